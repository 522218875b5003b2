/*
 * Start begins the first load, and LoadAd walks the unit list until one unit delivers an
 * advertisement. The first success of the run goes straight to ShowAdIfAvailable; after that, the
 * dismiss and failure handlers drop the used advertisement and load another, which waits in the ad
 * field until something asks to show it.
 */
using IronClash.Game.Profiles;
using IronClash.Platform.Ads;

namespace IronClash.Game.Ads;

/// <summary>
/// The app-open advertisement: loaded through its own unit list and shown once per run, when the first
/// load succeeds; later loads only refill it. Closing it puts back the banner the facade last hid.
/// </summary>
public partial class AppOpenAdManager
{
    /// <summary>The first loaded advertisement of this run is still to be shown.</summary>
    public static bool firstRunOnly = true;

    public List<string> AppOpenID = new();
    public bool TestAds;
    public AppOpenAd? ad;
    public bool isShowingAd;
    /// <summary>
    /// LoadAd only ever moves this forward, so a refill starts at the unit reached last, not at the
    /// top of the list.
    /// </summary>
    public int appOpenIndex;

    public bool IsAdAvailable => ad != null;

    private SimulatedAdNetwork Network => SimulatedAdNetwork.For(Engine);

    static partial void ResetMoreStatics() => firstRunOnly = true;

    public void Debugger(string msg) => Log.Debug("KelvoPlugin:: " + msg);

    protected override void OnEnable()
    {
        // Has to happen before Start, whose LoadAd reads the list. With a single test unit there
        // is nothing to fall back to.
        if (TestAds) AppOpenID = new List<string> { AdSettings.TestAppOpenUnit };
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        LoadAd();
    }

    public void LoadAd()
    {
        // Also covers an empty list, where index 0 already equals the count.
        if (appOpenIndex >= AppOpenID.Count) { Debugger("No app open unit at index " + appOpenIndex); return; }
        // Read again on every load, so a changed answer counts from the next request. Only a
        // stored 2 sends "0"; other values send "1", which asks for non-personalised ads.
        var npa = this.Profile.ReadInt(ProfileKeys.ConsentValue, ProfileKeys.ConsentValueDefault) == 2 ? "0" : "1";
        var request = new AdRequest.Builder().AddExtra("npa", npa).Build();
        Network.LoadAppOpenAd(AppOpenID[appOpenIndex], ScreenOrientation.LandscapeLeft, request, (loaded, error) =>
        {
            if (error != null || loaded == null)
            {
                Debugger("Failed to load the ad. (reason: " + (error?.GetMessage() ?? "unknown") + ")");
                // With two units, a failure at index 0 moves on to index 1; a failure there ends
                // the attempt, with no timed retry.
                if (appOpenIndex < AppOpenID.Count - 1)
                {
                    appOpenIndex++;
                    LoadAd();
                }
                return;
            }
            Debugger("AdLoaded Successfully");
            ad = loaded;
            if (firstRunOnly)
            {
                // Cleared before showing, so later loads only store their advertisement.
                firstRunOnly = false;
                ShowAdIfAvailable();
            }
        });
    }

    public void ShowAdIfAvailable()
    {
        if (ad == null || isShowingAd)
        {
            Debugger("IsAdAvailable: " + IsAdAvailable);
            Debugger("IsAdAvailable: " + IsAdAvailable);
            return;
        }
        Debugger("Functions Registered");
        // The handlers are attached before Show so that no event it raises is missed.
        ad.OnAdDidDismissFullScreenContent += HandleAdDidDismissFullScreenContent;
        ad.OnAdFailedToPresentFullScreenContent += HandleAdFailedToPresentFullScreenContent;
        ad.OnAdDidPresentFullScreenContent += HandleAdDidPresentFullScreenContent;
        ad.OnAdDidRecordImpression += HandleAdDidRecordImpression;
        ad.OnPaidEvent += HandlePaidEvent;
        Debugger("Show Ad Successfully Called");
        ad.Show();
    }

    public void HandleAdDidDismissFullScreenContent()
    {
        Debugger("Closed app open ad");
        if (AdsWrapper.Instance != null) AdsWrapper.Instance.ShowPreviousCurrentBanner();
        else Debugger("AdsWrapper is missing");
        // Cleared before LoadAd, so a load that answers at once is not overwritten.
        ad = null;
        isShowingAd = false;
        LoadAd();
    }

    public void HandleAdFailedToPresentFullScreenContent(AdError error)
    {
        Debugger("Failed to present the ad (reason: " + error.GetMessage() + ")");
        ad = null;
        LoadAd();
    }

    public void HandleAdDidPresentFullScreenContent()
    {
        Debugger("Displayed app open ad");
        isShowingAd = true;
    }

    public void HandleAdDidRecordImpression() => Debugger("Recorded ad impression");

    public void HandlePaidEvent(AdValue value) =>
        Debugger("Received paid event. (currency: " + value.CurrencyCode + ", value: " + value.Value);
}
