/*
 * Drives interstitial, banner, large banner and rewarded advertisements as four similar state
 * machines, each made of a list of units, an index, a loading flag and the current network object.
 * initializeAds must succeed first, because the load and show methods return early until
 * isInitialized is true. A fresh request resets the index to 0, raises the loading flag and loads
 * the first unit; the loaded handler lowers the flag, while the failure handler advances the index
 * and tries the next unit. Full-screen formats are loaded ahead and shown by a later call, whereas
 * banners are shown as soon as their load is started. Earned rewards pass through isRewarded from
 * the network's event to Update.
 */
using IronClash.Platform.Ads;
using IronClash.Platform.Core;

namespace IronClash.Game.Ads;

/// <summary>
/// Owns the advertising network's objects: starts the network with the consent flag, loads and shows the
/// interstitial, both banners and the rewarded advertisement, walks each format's list of unit identifiers
/// when a load fails, falls back to the house advertisements, and hands an earned reward to the game in
/// the first frame after the network reports it.
/// </summary>
public partial class AdMobManager : IronClash.Platform.Core.Component
{
    public const string TAG = "Kelvo Plugin:: AdMobManager:: ";

    /// <summary>What to run when the rewarded advertisement has paid.</summary>
    public Action? RewardHandle;

    // Scene data: the unit identifiers of each format, in the order they are tried.
    public string AppID = "";
    /// <summary>
    /// The retry overloads of the interstitial and both banners turn away index 3 and above, so a
    /// fourth entry in those lists is not loaded. The rewarded walk is bounded by its list length
    /// alone.
    /// </summary>
    public List<string> interID = new();
    public List<string> bannerID = new();
    public List<string> BigBannerID = new();
    public List<string> rewardedID = new();

    /// <summary>
    /// Each object is null until its first load and again after its Destroy method. A load replaces
    /// the object instead of reusing it, so don't hold on to a reference across loads.
    /// </summary>
    public InterstitialAd? interstitial;
    public BannerView? bannerView;
    public BannerView? largeBannerView;
    public RewardedAd? rewardedAd;

    /// <summary>
    /// Read each time a request is built, so a change affects the next load and not an
    /// advertisement already loaded.
    /// </summary>
    public bool consent;
    /// <summary>
    /// Raised in the network's start-up callback, not when initializeAds returns.
    /// </summary>
    public bool isInitialized;
    /// <summary>
    /// A one-shot signal between the reward event and Update; ShowRewardedAd also lowers it before
    /// a new show.
    /// </summary>
    public bool isRewarded;
    /// <summary>
    /// Position of the unit being tried in each list. The interstitial and banner indexes may step
    /// one past the end, which is how their retry overloads learn that the list is used up.
    /// </summary>
    public int interIndex, rewardedIndex, bannerIndex, BigBannerIndex;
    /// <summary>
    /// True from the start of a walk until a unit loads, staying up between retries so that a
    /// second request can't restart the walk at index 0.
    /// </summary>
    public bool isInterLoading, isRewardedLoading, isBannerLoading, isBigBannerLoading;
    /// <summary>
    /// The size and position of the latest accepted banner request, kept so that retries with later
    /// units use the same layout as the first.
    /// </summary>
    public AdSize bannerAdSize = AdSize.SmartBanner, largeBannerAdSize = AdSize.MediumRectangle;
    public AdPosition bannerAdPosition = AdPosition.Top, largeBannerAdPosition = AdPosition.TopRight;

    public bool IsInitialized => isInitialized;

    private SimulatedAdNetwork Network => SimulatedAdNetwork.For(Engine);

    /// <summary>
    /// Publishes the engine in a static, since sharedManager and log are static too and need a
    /// scene and a log even while no manager is stored.
    /// </summary>
    partial void AwakeClaimed()
    {
        KelvoAdsManager.engine = Engine;
        KelvoAdsManager.ScreenNeverSleeps = true;
    }

    static partial void ResetMoreStatics()
    {
        // The rest of the advertising stack's statics go back to launch values with the manager's.
        KelvoAdsManager.ResetStatics();
        AnalyticsStarter.ResetStatics();
    }

    /// <summary>The live manager; when none is stored, the one in the loaded scene is found, kept and stored.</summary>
    public static AdMobManager? sharedManager()
    {
        // The static reference can outlive its scene object, so a destroyed manager counts as
        // absent and triggers a new search.
        if (adManager != null && !adManager.Object.IsDestroyed) return adManager;
        // With no engine published yet the search gives null. Inactive objects are included, so a
        // manager that is switched off is still found.
        var found = KelvoAdsManager.engine?.Scene.FindComponent<AdMobManager>(includeInactive: true);
        if (found != null)
        {
            adManager = found;
            found.KeepAcrossScenes();
            KelvoAdsManager.ScreenNeverSleeps = true;
        }
        return adManager;
    }

    /// <summary>The TAG-prefixed log of this manager.</summary>
    public static void log(string msg) => (adManager?.Engine.Log ?? KelvoAdsManager.engine?.Log)?.Debug(TAG + msg);

    /// <summary>A line without the TAG, as a few network events write.</summary>
    private void Plain(string msg) => Log.Debug(msg);

    /// <summary>
    /// The "npa" extra asks the network for non-personalised advertisements: consent false sends
    /// "1", consent true sends "0".
    /// </summary>
    private AdRequest CreateRequest() => new AdRequest.Builder().AddExtra("npa", consent ? "0" : "1").Build();

    private bool DeviceHasNetwork => Network.IsNetworkReachable;

    // ---- start-up --------------------------------------------------------------------------------------

    public void initializeAds(bool consent, Action? callBack)
    {
        log("InitializationCalling");
        // Stored before start-up begins, so requests made from callBack already carry the right
        // consent value.
        this.consent = consent;
        Network.Initialize(_ =>
        {
            log("Initialization Successful");
            // Must precede callBack, which may load advertisements at once and would be refused
            // while the flag is false.
            isInitialized = true;
            callBack?.Invoke();
        });
    }

    // ---- interstitial ----------------------------------------------------------------------------------

    private void RequestInterstitial()
    {
        if (!isInitialized) { log("InterstitialLoad! AdMob is Not Initialized yet."); return; }
        if (isInterLoading) return;
        // Index and flag are set before the load, so a result reported during LoadAd would already
        // find the walk's state in place.
        interIndex = 0;
        isInterLoading = true;
        LoadInterstitialUnit(0);
    }

    /// <summary>
    /// Continues a walk after a failure. It doesn't test isInterLoading, because the flag is still
    /// up from the first unit and the test would stop every retry.
    /// </summary>
    private void RequestInterstitial(int index)
    {
        if (!isInitialized) { log("InterstitialLoad! AdMob is Not Initialized yet."); return; }
        // Ends the walk with the house interstitial when the device is offline or no unit is left.
        // With two units index 2 fails the Count test; with four units index 3 fails the fixed
        // limit.
        if (!DeviceHasNetwork || index > 2 || index >= interID.Count)
        {
            if (CPAdManager.instance != null) CPAdManager.instance.ShowInterstitialCP();
            else log("CPAdManager is missing; no house interstitial");
            return;
        }
        LoadInterstitialUnit(index);
    }

    private void LoadInterstitialUnit(int index)
    {
        // Failures while creating or loading, including an index beyond the list, end as a log
        // line and don't reach the caller.
        try
        {
            if (index >= interID.Count) throw new InvalidOperationException($"no interstitial unit at index {index}");
            // The old object goes first, so a late event from it can't move interIndex or the
            // loading flag of the new load.
            DestroyInterstitial();
            interstitial = Network.CreateInterstitial(interID[index]);
            // Handlers are attached before LoadAd so that no result can be missed.
            interstitial.OnAdLoaded += HandleInterstitialAdLoaded;
            interstitial.OnAdFailedToLoad += HandleInterstitialAdFailedToLoad;
            interstitial.OnAdOpening += HandleInterstitialAdOpened;
            interstitial.OnAdClosed += HandleInterstitialAdClosed;
            interstitial.LoadAd(CreateRequest());
        }
        catch (Exception e)
        {
            log("InterstitialAd Load Failed with errorr: " + e.Message);
        }
    }

    /// <summary>
    /// Detaches before destroying: a close event raised during Destroy would otherwise reach
    /// HandleInterstitialAdClosed and request another interstitial. Clearing the field makes a
    /// repeated call harmless.
    /// </summary>
    private void DestroyInterstitial()
    {
        if (interstitial == null) return;
        interstitial.OnAdLoaded -= HandleInterstitialAdLoaded;
        interstitial.OnAdFailedToLoad -= HandleInterstitialAdFailedToLoad;
        interstitial.OnAdOpening -= HandleInterstitialAdOpened;
        interstitial.OnAdClosed -= HandleInterstitialAdClosed;
        interstitial.Destroy();
        interstitial = null;
    }

    /// <summary>
    /// More than a query: when nothing is loaded it starts a load and still answers false, so a
    /// later call can succeed.
    /// </summary>
    public bool isInterstitialAdAvailable()
    {
        if (!isInitialized) { log("isInterstitialAvailable! AdMob is Not Initialized yet."); return false; }
        if (interstitial != null && interstitial.IsLoaded()) return true;
        RequestInterstitial();
        return false;
    }

    public void ShowInterstitialAd()
    {
        if (!isInitialized) { log("InterstitialShow! AdMob is Not Initialized yet."); return; }
        // If nothing is ready this call merely starts the load. The loaded handler doesn't show
        // the advertisement, so the caller has to ask again.
        if (!isInterstitialAdAvailable()) return;
        try { interstitial!.Show(); }
        catch (Exception e) { log("InterstitialShow Failed! " + e.Message); }
    }

    public void HandleInterstitialAdLoaded()
    {
        isInterLoading = false;
        log("HandleInterstitialAdLoaded event received");
    }

    public void HandleInterstitialAdFailedToLoad(AdError error)
    {
        // The test comes before the increment, so the index can reach Count. With two units,
        // failures move it 0, 1, 2, and the request for 2 brings up the house interstitial.
        if (interIndex < interID.Count) { interIndex++; RequestInterstitial(interIndex); }
        else isInterLoading = false;
        log("HandleFailedToReceiveInterstitialAd event received with message: " + error.GetMessage());
    }

    public void HandleInterstitialAdOpened() => log("HandleInterstitialAdOpened event received");

    public void HandleInterstitialAdClosed()
    {
        log("HandleInterstitialAdClosed event received");
        // Loads the next interstitial ahead of time; the closed one is destroyed on the way.
        RequestInterstitial();
    }

    // ---- small banner ----------------------------------------------------------------------------------

    public void ShowBannerAd(AdSize size, AdPosition position)
    {
        if (!isInitialized) { log("BannerShow! AdMob is Not Initialized yet."); return; }
        // The house banner goes up first, so something is visible while the network banner loads,
        // and it is all that is shown when the device is offline.
        if (CPAdManager.instance != null) CPAdManager.instance.ShowBannerCP();
        if (DeviceHasNetwork) RequestBanner(size, position);
    }

    private void RequestBanner(AdSize size, AdPosition position)
    {
        if (!isInitialized) { log("BannerLoad! AdMob is Not Initialized yet."); return; }
        // A request made during a load is dropped together with its size and position.
        if (isBannerLoading) return;
        bannerAdSize = size;
        bannerAdPosition = position;
        bannerIndex = 0;
        isBannerLoading = true;
        LoadBannerUnit(0);
    }

    private void RequestBanner(int index)
    {
        // Takes the house banner down before the next unit is tried; the branch for a finished
        // walk puts it back.
        CPAdManager.instance?.HideBannerCP();
        if (!isInitialized) { log("BannerLoad! AdMob is Not Initialized yet."); return; }
        if (!DeviceHasNetwork || index >= 3 || index >= bannerID.Count)
        {
            if (index >= 3) bannerIndex = 0;
            CPAdManager.instance?.ShowBannerCP();
            return;
        }
        LoadBannerUnit(index);
    }

    private void LoadBannerUnit(int index)
    {
        // Checked before DestroyBanner, so an index beyond the list leaves the current banner in
        // place.
        if (index >= bannerID.Count) { log("BannerLoad! no banner unit at index " + index); return; }
        DestroyBanner();
        bannerView = Network.CreateBanner(bannerID[index], bannerAdSize, bannerAdPosition);
        bannerView.OnAdLoaded += HandleBannerAdLoaded;
        bannerView.OnAdFailedToLoad += HandleBannerAdFailedToLoad;
        bannerView.OnAdOpening += HandleBannerAdOpened;
        bannerView.OnAdClosed += HandleBannerAdClosed;
        bannerView.LoadAd(CreateRequest());
        Plain("<color=red>===================Banner Request==================</color>");
        // Show follows the load request directly and doesn't wait for OnAdLoaded.
        try { bannerView.Show(); }
        catch (Exception e) { log("BannerShow! " + e.Message); }
    }

    private void DestroyBanner()
    {
        if (bannerView == null) return;
        bannerView.OnAdLoaded -= HandleBannerAdLoaded;
        bannerView.OnAdFailedToLoad -= HandleBannerAdFailedToLoad;
        bannerView.OnAdOpening -= HandleBannerAdOpened;
        bannerView.OnAdClosed -= HandleBannerAdClosed;
        bannerView.Destroy();
        bannerView = null;
    }

    /// <summary>
    /// Destroys the network banner instead of hiding it, so showing it again means a new load.
    /// Before start-up it does nothing, not even to the house banner.
    /// </summary>
    public void HideBannerAd()
    {
        if (!isInitialized) return;
        DestroyBanner();
        CPAdManager.instance?.HideBannerCP();
    }

    public void HandleBannerAdLoaded()
    {
        isBannerLoading = false;
        log("HandleBannerAdLoaded event received");
    }

    public void HandleBannerAdFailedToLoad(AdError error)
    {
        // With one unit, its failure moves bannerIndex from 0 to 1, which is past the list, and
        // the house banner returns.
        if (bannerIndex < bannerID.Count) { bannerIndex++; RequestBanner(bannerIndex); }
        else isBannerLoading = false;
        log("HandleFailedToReceiveBannerAd event received with message: " + error.GetMessage());
    }

    public void HandleBannerAdOpened() => log("HandleBannerAdOpened event received");
    public void HandleBannerAdClosed() => log("HandleBannerAdClosed event received");

    // ---- large banner ----------------------------------------------------------------------------------

    public void ShowLargeBannerAd(AdSize size, AdPosition position)
    {
        if (!isInitialized) { log("LargeBannerShow! AdMob is Not Initialized yet."); return; }
        if (CPAdManager.instance != null) CPAdManager.instance.ShowBigBannerCP();
        if (DeviceHasNetwork) RequestLargeBanner(size, position);
    }

    private void RequestLargeBanner(AdSize size, AdPosition position)
    {
        if (!isInitialized) { log("LargeBannerLoad! AdMob is Not Initialized yet."); return; }
        // As with the small banner, a call during a load keeps the earlier size and position.
        if (isBigBannerLoading) return;
        largeBannerAdSize = size;
        largeBannerAdPosition = position;
        BigBannerIndex = 0;
        isBigBannerLoading = true;
        LoadLargeBannerUnit(0);
    }

    private void RequestLargeBanner(int index)
    {
        CPAdManager.instance?.HideBigBannerCP();
        if (!isInitialized) { log("LargeBannerLoad! AdMob is Not Initialized yet."); return; }
        // Indexes 0 to 2 are tried as far as the list reaches; after that, or offline, the house
        // large banner takes over.
        if (!DeviceHasNetwork || index > 2 || index >= BigBannerID.Count)
        {
            CPAdManager.instance?.ShowBigBannerCP();
            return;
        }
        LoadLargeBannerUnit(index);
    }

    private void LoadLargeBannerUnit(int index)
    {
        if (index >= BigBannerID.Count) { log("LargeBannerLoad! no large banner unit at index " + index); return; }
        DestroyLargeBanner();
        largeBannerView = Network.CreateBanner(BigBannerID[index], largeBannerAdSize, largeBannerAdPosition);
        largeBannerView.OnAdLoaded += HandleLargeBannerAdLoaded;
        largeBannerView.OnAdFailedToLoad += HandleLargeBannerAdFailedToLoad;
        largeBannerView.OnAdOpening += HandleLargeBannerAdOpened;
        largeBannerView.OnAdClosed += HandleLargeBannerAdClosed;
        largeBannerView.LoadAd(CreateRequest());
        Plain("<color=red>===================Large Rectangele Banner Request==================</color>");
        try { largeBannerView.Show(); }
        catch (Exception e) { log("LargebannerShow! " + e.Message); }
    }

    /// <summary>
    /// Detaching first keeps events of the discarded view from changing BigBannerIndex or
    /// isBigBannerLoading for its successor.
    /// </summary>
    private void DestroyLargeBanner()
    {
        if (largeBannerView == null) return;
        largeBannerView.OnAdLoaded -= HandleLargeBannerAdLoaded;
        largeBannerView.OnAdFailedToLoad -= HandleLargeBannerAdFailedToLoad;
        largeBannerView.OnAdOpening -= HandleLargeBannerAdOpened;
        largeBannerView.OnAdClosed -= HandleLargeBannerAdClosed;
        largeBannerView.Destroy();
        largeBannerView = null;
    }

    public void HideLargeBannerAd()
    {
        if (!isInitialized) return;
        DestroyLargeBanner();
        CPAdManager.instance?.HideBigBannerCP();
    }

    public void HandleLargeBannerAdLoaded()
    {
        isBigBannerLoading = false;
        log("HandleLargeBannerAdLoaded event received");
    }

    public void HandleLargeBannerAdFailedToLoad(AdError error)
    {
        // With three units, failures move the index 0, 1, 2, 3, and the request for 3 shows the
        // house large banner.
        if (BigBannerIndex < BigBannerID.Count) { BigBannerIndex++; RequestLargeBanner(BigBannerIndex); }
        else isBigBannerLoading = false;
        log("HandleFailedToReceiveLargeBannerAd event received with message: " + error.GetMessage());
    }

    public void HandleLargeBannerAdOpened() => log("HandleLargeBannerAdOpened event received");
    public void HandleLargeBannerAdClosed() => log("HandleLargeBannerAdClosed event received");

    // ---- rewarded --------------------------------------------------------------------------------------

    public void LoadRewardedAd()
    {
        if (!isInitialized) { log("RewardedLoad! AdMob is Not Initialized yet."); return; }
        if (isRewardedLoading) return;
        rewardedIndex = 0;
        isRewardedLoading = true;
        LoadRewardedUnit(0);
    }

    /// <summary>
    /// Loads exactly the given unit and leaves rewardedIndex and isRewardedLoading alone. The
    /// failure handler advances rewardedIndex before calling; after a call from elsewhere, a
    /// failure continues from whatever rewardedIndex holds.
    /// </summary>
    public void LoadRewardedAd(int index)
    {
        if (!isInitialized) { log("RewardedLoad! AdMob is Not Initialized yet."); return; }
        LoadRewardedUnit(index);
    }

    private void LoadRewardedUnit(int index)
    {
        // The index can come from a public method, so both ends are checked. Lowering the flag
        // lets a later LoadRewardedAd start again, for instance after an empty list.
        if (index < 0 || index >= rewardedID.Count)
        {
            log("RewardedLoad! no rewarded unit at index " + index);
            isRewardedLoading = false;
            return;
        }
        DestroyRewarded();
        rewardedAd = Network.CreateRewarded(rewardedID[index]);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateRequest());
    }

    private void DestroyRewarded()
    {
        if (rewardedAd == null) return;
        rewardedAd.OnAdLoaded -= HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad -= HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening -= HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow -= HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward -= HandleUserEarnedReward;
        rewardedAd.OnAdClosed -= HandleRewardedAdClosed;
        rewardedAd.Destroy();
        rewardedAd = null;
    }

    /// <summary>
    /// Like the interstitial check, this starts a load when nothing is ready and answers false for
    /// now.
    /// </summary>
    public bool isRewardedAdAvailable()
    {
        if (!isInitialized) { log("RewaredAvailable! AdMob is Not Initialized yet."); return false; }
        if (rewardedAd != null && rewardedAd.IsLoaded()) return true;
        LoadRewardedAd();
        return false;
    }

    public void ShowRewardedAd(Action? callBack)
    {
        // Drops a reward still waiting from an earlier advertisement, so that Update can't pay the
        // new callBack for it.
        isRewarded = false;
        if (!isInitialized) { log("RewardedShow! AdMob is Not Initialized yet."); return; }
        // The check has already started a load; callBack isn't stored, and the caller must ask
        // again once an advertisement is ready.
        if (!isRewardedAdAvailable())
        {
            NotAvailable();
            return;
        }
        // Set before Show so that the action is in place when the reward event arrives.
        RewardHandle = callBack;
        try { rewardedAd!.Show(); }
        catch (Exception e) { log("RewardedVideoShow! " + e.Message); }
    }

    private void NotAvailable()
    {
        if (AdsWrapper.Instance != null) AdsWrapper.Instance.RewardedAdNotAvailable();
        else log("AdsWrapper is missing");
    }

    public void HandleRewardedAdLoaded()
    {
        isRewardedLoading = false;
        log("HandleRewardedAdLoaded event received");
        Plain("HandleRewardedAdLoaded");
    }

    public void HandleRewardedAdFailedToLoad(AdError error)
    {
        // Stops at the last unit, with no step past the end, as there is no house advertisement to
        // fall back on here. With three units the index goes 0, 1, 2, and the third failure lowers
        // the flag.
        if (rewardedIndex < rewardedID.Count - 1) { rewardedIndex++; LoadRewardedAd(rewardedIndex); }
        else isRewardedLoading = false;
        log("HandleRewardedAdFailedToLoad event received with message: " + error.GetMessage());
        Plain("rewarded ad failed");
        NotAvailable();
    }

    public void HandleRewardedAdOpening()
    {
        log("HandleRewardedAdOpening event received");
        Plain("HandleRewardedAdOpening");
    }

    public void HandleRewardedAdFailedToShow(AdError error)
    {
        log("HandleRewardedAdFailedToShow event received with message: " + error.GetMessage());
        Plain("HandleRewardedAdFailedToShow");
        NotAvailable();
    }

    /// <summary>Only raises the flag: the reward is handed over in the next per-frame step, never inside the network's event.</summary>
    public void HandleUserEarnedReward(Reward reward)
    {
        log("HandleRewardedAdRewarded event received");
        isRewarded = true;
    }

    public void HandleRewardedAdClosed() => log("HandleRewardedAdClosed event received");

    protected override void Update()
    {
        if (!isRewarded) return;
        log("Giving Reward");
        // Lowered before the action runs, so one earned reward pays once even if the action throws
        // or shows another advertisement.
        isRewarded = false;
        RewardHandle?.Invoke();
        // Fetches the next rewarded advertisement after the payout, even when RewardHandle is
        // null.
        LoadRewardedAd();
    }
}
