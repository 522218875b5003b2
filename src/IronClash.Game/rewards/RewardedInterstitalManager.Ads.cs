using IronClash.Game.Ads;
using IronClash.Platform.Ads;
using IronClash.Platform.Core;

namespace IronClash.Game.Rewards;

/// <summary>
/// Keeps one rewarded interstitial loaded and shows it on request; it stands in when no rewarded
/// advertisement is loaded, pays the pending reward when earned, and hands the request to the video
/// network when it has nothing loaded itself.
/// </summary>
public partial class RewardedInterstitalManager
{
    public bool TestAds;
    public List<string> RewardedInterstitialID = new();
    public RewardedInterstitialAd? _ad;
    public bool isShowingAd;
    /// <summary>Unit to load; moves on at each failure and never goes back.</summary>
    public int RewardedIndex;
    /// <summary>Not used.</summary>
    public SceneObject? _txtStatus;

    public static RewardedInterstitalManager? Instance => instance;

    public bool IsAdAvailable => _ad != null;

    private SimulatedAdNetwork Network => SimulatedAdNetwork.For(Engine);

    protected override void OnEnable()
    {
        if (TestAds) RewardedInterstitialID = new List<string> { AdSettings.TestRewardedInterstitialUnit };
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        LoadRewardedInterstitial();
    }

    public void LoadRewardedInterstitial()
    {
        Log.Debug("Runnign LoadRewardedInterstitial");
        if (RewardedIndex >= RewardedInterstitialID.Count) { Log.Warning("No rewarded interstitial unit at index " + RewardedIndex); return; }
        var request = new AdRequest.Builder().AddExtra("npa", KelvoAdsManager.m_consent ? "0" : "1").Build();
        Network.LoadRewardedInterstitialAd(RewardedInterstitialID[RewardedIndex], request, (loaded, error) =>
        {
            if (error != null || loaded == null)
            {
                Log.Debug("Failed to load the ad. (reason: " + (error?.GetMessage() ?? "unknown") + ")");
                if (RewardedIndex < RewardedInterstitialID.Count - 1)
                {
                    RewardedIndex++;
                    LoadRewardedInterstitial();
                }
                return;
            }
            Log.Debug("AdLoaded Successfully");
            _ad = loaded;
        });
    }

    public void ShowRewardedInterstitialAd()
    {
        if (_ad == null)
        {
            Log.Debug("SHOW UI(POPUP) OF VIDEO NOT AVAILABLE");
            if (SecondaryAdsManager.Instance != null) SecondaryAdsManager.Instance.ShowRewardedAd(KelvoAdsManager.CB_S, KelvoAdsManager.CB_F);
            return;
        }
        if (isShowingAd)
        {
            Log.Debug("IsAdAvailable: " + true);
            return;
        }
        Log.Debug("Functions Registered");
        _ad.OnAdDidDismissFullScreenContent += HandleAdDismissed;
        _ad.OnAdDidPresentFullScreenContent += HandleAdPresented;
        Log.Debug("Show Ad Successfully Called");
        _ad.Show(HandleUserEarnedReward);
        LoadRewardedInterstitial();
        Log.Debug("Showing Rewarded Interstital ad");
    }

    public void CheckIFAdISAVAILABLE() => Log.Debug("Ads Availablility : " + IsAdAvailable);

    public void HandleAdPresented()
    {
        Log.Debug("Displayed Rewarded Interstitial ad");
        isShowingAd = true;
    }

    public void HandleAdDismissed()
    {
        Log.Debug("Closed rewarded ad");
        _ad = null;
        isShowingAd = false;
        LoadRewardedInterstitial();
    }

    /// <summary>Pays at once, inside the network's event, as the facade's reward-received step does.</summary>
    public void HandleUserEarnedReward(Reward reward)
    {
        Log.Debug("IMPLEMENT YOUR REWARD HERE");
        RewardPayout.PayOrOffer(this);
    }
}
