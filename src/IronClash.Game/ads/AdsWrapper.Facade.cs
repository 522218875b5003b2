using System.Collections;
using IronClash.Game.Profiles;
using IronClash.Game.Rewards;
using IronClash.Platform.Ads;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;

namespace IronClash.Game.Ads;

/// <summary>
/// The facade's requests: the small and big banner (clearing every banner first, in real-time steps so
/// they run while the game is paused), the interstitial, the rewarded advertisement with its fallback to
/// the rewarded interstitial, and hiding and restoring the banner that was up.
/// </summary>
public partial class AdsWrapper
{
    /// <summary>Not used by the facade.</summary>
    public SceneObject? _txtStatus;
    /// <summary>Whether <see cref="ShowPreviousCurrentBanner"/> may put a hidden banner back.</summary>
    public bool RespawnPreviousBanner;
    /// <summary>A panel telling the player no advertisement is available; the facade never shows it.</summary>
    public SceneObject? RewardedAdNotAv_Panel;

    public CurrentBanner _currentBanner = CurrentBanner.Nothing;
    public CurrentBanner _previousBanner = CurrentBanner.Nothing;
    public AdSize _prevoisAdSize = AdSize.SmartBanner;
    public AdPosition _prevoisAdPos = AdPosition.Top;

    /// <summary>Seconds of real time between hiding the small banner and hiding the big one.</summary>
    public const float BigBannerHideDelay = 0.05f;
    /// <summary>Seconds of real time between the big-banner hide and putting the requested banner up.</summary>
    public const float ShowAfterHideDelay = 0.01f;

    partial void AwakeClaimed() => KelvoAdsManager.engine = Engine;

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        // Consent is read once per run: an answer given later reaches the requests at the next launch.
        bool consent = this.Profile.ReadInt(ConsentValue, 0) == 1;
        KelvoAdsManager.InitializeAds(consent, () => Log.Debug("Initialized with consent : " + this.Profile.ReadInt(ConsentValue, 0)));
    }

    // ---- banners ---------------------------------------------------------------------------------------

    public void ShowBanner(AdSize _adSize, AdPosition _adpos) => StartSequence(PutUp(CurrentBanner.Smart, _adSize, _adpos), "ShowBanner");

    public void ShowBigBanner(AdSize _adSize, AdPosition _adpos) => StartSequence(PutUp(CurrentBanner.Big, _adSize, _adpos), "ShowBigBanner");

    private IEnumerator PutUp(CurrentBanner kind, AdSize size, AdPosition pos)
    {
        HideBanner();
        yield return Wait.RealSeconds(BigBannerHideDelay);
        HideBigBanner();
        yield return Wait.RealSeconds(ShowAfterHideDelay);
        if (kind == CurrentBanner.Smart) KelvoAdsManager.ShowBannerAd(size, pos);
        else KelvoAdsManager.ShowRectBanner(size, pos);
        _currentBanner = kind;
        _prevoisAdSize = size;
        _prevoisAdPos = pos;
    }

    public void HideBanner()
    {
        KelvoAdsManager.HideBannerAd();
        _currentBanner = CurrentBanner.Nothing;
    }

    public void HideBigBanner()
    {
        KelvoAdsManager.HideLargeBanner();
        _currentBanner = CurrentBanner.Nothing;
    }

    public void HideAllBanner()
    {
        HideBanner();
        WaitForSecondsAndExecuteRealTime(BigBannerHideDelay, HideBigBanner);
        _currentBanner = CurrentBanner.Nothing;
    }

    public void HideCurrentBanner()
    {
        switch (_currentBanner)
        {
            case CurrentBanner.Nothing: _previousBanner = CurrentBanner.Nothing; HideAllBanner(); break;
            case CurrentBanner.Smart: _previousBanner = CurrentBanner.Smart; HideBanner(); break;
            case CurrentBanner.Big: _previousBanner = CurrentBanner.Big; HideBigBanner(); break;
        }
        _currentBanner = CurrentBanner.Nothing;
    }

    public void ShowPreviousCurrentBanner()
    {
        if (RespawnPreviousBanner)
        {
            switch (_previousBanner)
            {
                case CurrentBanner.Nothing: Log.Debug("No Ad to show"); break;
                case CurrentBanner.Smart: ShowBanner(_prevoisAdSize, _prevoisAdPos); break;
                case CurrentBanner.Big: ShowBigBanner(_prevoisAdSize, _prevoisAdPos); break;
            }
        }
        Log.Debug("we will show their ads again");
    }

    public void TestingBannerButton() => ShowBanner(AdSize.Banner, AdPosition.Top);
    public void TestingBigBannerButton() => ShowBigBanner(AdSize.MediumRectangle, AdPosition.Top);
    public void ThoraAlagSeCallKAro() => KelvoAdsManager.ShowRectBanner(AdSize.MediumRectangle, AdPosition.Top);

    // ---- full screen -----------------------------------------------------------------------------------

    public void ShowInterstitial() => KelvoAdsManager.ShowInterstitialAd();

    /// <summary>
    /// A rewarded advertisement: <paramref name="callback"/> runs once the player has earned the reward.
    /// With none loaded, the rewarded interstitial stands in and pays through its own reward callback.
    /// <paramref name="callBack_Fail"/> is accepted for callers' symmetry and never called.
    /// </summary>
    public void ShowRewardedAd(Action? callback, Action? callBack_Fail = null)
    {
        var dispatcher = RewardedAdsManager.Instance;
        if (dispatcher != null && dispatcher.RewardWatchPopup != null) dispatcher.RewardWatchPopup.SetActive(false);
        var manager = AdMobManager.sharedManager();
        if (manager != null && manager.isRewardedAdAvailable())
        {
            Log.Debug(" IF+++ ShowRewardedAd of AdsWrapper Working");
            KelvoAdsManager.ShowRewardedAd(callback);
            return;
        }
        var ri = RewardedInterstitalManager.instance;
        if (ri != null && !ri.Object.IsDestroyed) ri.ShowRewardedInterstitialAd();
        Log.Debug(" ELSE +++ ShowRewardedAd of AdsWrapper Working");
    }

    /// <summary>The success callback the reward dispatcher passes: pays or offers the pending reward.</summary>
    public void RewardedAdSuccessCalled()
    {
        Log.Debug("RewardedAdSuccessCalled");
        RewardPayout.PayOrOffer(this);
    }

    public void RewardedAdNotAvailable() => Log.Debug("rewarded ad not available, show UI accordingly");

    public Sequence WaitForSecondsAndExecuteRealTime(float waitTime, Action _action) => StartSequence(AfterRealSeconds(waitTime, _action));

    private static IEnumerator AfterRealSeconds(float waitTime, Action action)
    {
        yield return Wait.RealSeconds(waitTime);
        action();
    }
}
