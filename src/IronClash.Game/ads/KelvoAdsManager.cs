using IronClash.Game.Rewards;
using IronClash.Platform.Ads;
using IronClash.Platform.Core;

namespace IronClash.Game.Ads;

/// <summary>
/// The one entry point per advertising request below the facade: logs the request and, for interstitials,
/// picks the fallback (the network, then the video network, then the house interstitial).
/// </summary>
public static class KelvoAdsManager
{
    public const string TAG = "Kelvo Plugin:: KelvoAdsManager:: ";

    /// <summary>The consent passed to <see cref="InitializeAds"/>.</summary>
    public static bool m_consent;

    /// <summary>
    /// Handed to the video network's rewarded video by the rewarded interstitial's fallback: a finished
    /// video pays the pending reward as the rewarded interstitial's earned reward does.
    /// </summary>
    public static Action? CB_S = DefaultSuccess;
    /// <summary>A skipped or failed video of the video network: nothing is paid.</summary>
    public static Action? CB_F = DefaultFailure;

    /// <summary>Set once the network manager exists: the screen must not sleep while advertisements play (the window host may read it).</summary>
    public static bool ScreenNeverSleeps { get; internal set; }

    /// <summary>The engine of the running game, for the log and the device's reachability; set by the managers when they wake.</summary>
    internal static Engine? engine;

    private static void DefaultSuccess()
    {
        Log("Secondary rewarded video finished: paying the reward");
        var host = (Component?)RewardedInterstitalManager.instance ?? AdsWrapper.Instance;
        RewardPayout.PayOrOffer(host);
    }

    private static void DefaultFailure() => Log("Secondary rewarded video skipped or failed: no reward");

    internal static void ResetStatics()
    {
        m_consent = false;
        CB_S = DefaultSuccess;
        CB_F = DefaultFailure;
        engine = null;
        ScreenNeverSleeps = false;
    }

    private static void Log(string msg) => engine?.Log.Debug(TAG + msg);

    private static AdMobManager? Manager()
    {
        var m = AdMobManager.sharedManager();
        if (m == null) engine?.Log.Warning(TAG + "AdMobManager is missing; the request is dropped");
        return m;
    }

    /// <summary>Whether the device reports a network.</summary>
    internal static bool DeviceHasNetwork()
    {
        var e = engine;
        if (e == null) return false;
        return SimulatedAdNetwork.For(e).IsNetworkReachable;
    }

    public static void InitializeAds(bool consent, Action? callBack)
    {
        m_consent = consent;
        Manager()?.initializeAds(consent, callBack);
    }

    public static void ShowBannerAd(AdSize size, AdPosition position)
    {
        Log("ShowBanner Called");
        Manager()?.ShowBannerAd(size, position);
    }

    public static void HideBannerAd()
    {
        Log("HideBanner Called");
        Manager()?.HideBannerAd();
    }

    public static void ShowRectBanner(AdSize size, AdPosition position)
    {
        Log("ShowLargeBanner Called");
        Manager()?.ShowLargeBannerAd(size, position);
    }

    public static void HideLargeBanner()
    {
        Log("HideLargeBanner Called");
        Manager()?.HideLargeBannerAd();
    }

    public static void ShowRewardedAd(Action? callback)
    {
        Log("RewardedAd Called");
        var m = Manager();
        if (m != null && m.isRewardedAdAvailable()) m.ShowRewardedAd(callback);
    }

    /// <summary>The network's interstitial when one is loaded; else the video network's video when online; else the house interstitial.</summary>
    public static void ShowInterstitialAd()
    {
        Log("InterstitialAd Called");
        var m = Manager();
        if (m != null && m.isInterstitialAdAvailable()) { m.ShowInterstitialAd(); return; }
        if (DeviceHasNetwork() && SecondaryAdsManager.Instance != null) { SecondaryAdsManager.Instance.ShowNonRewardedAd(); return; }
        if (CPAdManager.instance != null) CPAdManager.instance.ShowInterstitialCP();
        else engine?.Log.Warning(TAG + "CPAdManager is missing; no interstitial is shown");
    }
}
