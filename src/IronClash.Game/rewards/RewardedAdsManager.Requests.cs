using System.Collections;
using IronClash.Game.Ads;
using IronClash.Platform.Ads;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;

namespace IronClash.Game.Rewards;

/// <summary>
/// Asking for a rewarded advertisement: the controls name their reward here, the facade (or the rewarded
/// interstitial) shows one, and when nothing at all could go on screen the player is told so briefly.
/// </summary>
public partial class RewardedAdsManager
{
    /// <summary>Real seconds the "no video" popup stays up unless closed first.</summary>
    public const float NotAvailableSeconds = 2.5f;

    public const string NotAvailableMessage = "No video available right now";

    private Sequence? _notAvailableClose;

    protected override void Start()
    {
        // The facade lives for the whole run; its "not available" panel is this scene's popup.
        var ads = AdsWrapper.Instance;
        if (ads != null && RewardNotAvailablePopup != null) ads.RewardedAdNotAv_Panel = RewardNotAvailablePopup;
    }

    /// <summary>A reward button: remembers what the advertisement pays and asks the facade for one.</summary>
    public void CallReward(string name)
    {
        RewardName = name;
        var ads = AdsWrapper.Instance;
        if (ads == null)
        {
            Log.Warning("RewardedAdsManager: no ad facade in this run; \"" + name + "\" cannot be offered");
            TellNotAvailable();
            return;
        }
        RequestAndCheck(() => ads.ShowRewardedAd(ads.RewardedAdSuccessCalled, null));
    }

    /// <summary>A reward button that asks for the rewarded interstitial directly.</summary>
    public void CallRewardedInterstitial(string name)
    {
        RewardName = name;
        var ri = RewardedInterstitalManager.instance;
        if (ri == null || ri.Object.IsDestroyed)
        {
            Log.Warning("RewardedAdsManager: no rewarded interstitial in this run; \"" + name + "\" cannot be offered");
            TellNotAvailable();
            return;
        }
        RequestAndCheck(ri.ShowRewardedInterstitialAd);
    }

    /// <summary>Bound before <c>CallReward("LevelPlayedReward")</c> on a locked level's button.</summary>
    public void SelectUnlockedLevelToPlayOnce(int level) => LevelNo = level;

    /// <summary>Bound before <c>CallReward("CarsReward")</c> on a truck's try button.</summary>
    public void SelectUnlockedCarToPlayOnce(int car) => carNo = car;

    /// <summary>Adds an object to hide when the collect popup opens (bound before a request).</summary>
    public void AddObjectToClose(SceneObject? o)
    {
        if (o == null) { Log.Warning("RewardedAdsManager: no object given to close"); return; }
        toClose.Add(o);
    }

    /// <summary>Opens the prompt that offers a video (its watch button makes the request).</summary>
    public void OpenRewardWatchPopup()
    {
        if (RewardWatchPopup == null) { Log.Warning("RewardedAdsManager: no watch prompt in this scene"); return; }
        RewardWatchPopup.SetActive(true);
    }

    public void CloseRewardWatchPopup() => RewardWatchPopup?.SetActive(false);

    public void CloseRewardNotAvailablePopup()
    {
        StopSequence(_notAvailableClose);
        _notAvailableClose = null;
        NotAvailablePanel()?.SetActive(false);
    }

    /// <summary>
    /// Makes the request, then looks whether an advertisement went on screen. The simulated networks open
    /// their full-screen view within the show call, so no new one means nothing could be shown.
    /// </summary>
    private void RequestAndCheck(Action request)
    {
        var presenter = FullScreenAdPresenter.For(Engine);
        if (presenter.IsShowing)
        {
            Log.Info("RewardedAdsManager: an advertisement is already on screen; \"" + RewardName + "\" waits for it");
            request();
            return;
        }
        int before = presenter.History.Count;
        request();
        if (presenter.History.Count == before) TellNotAvailable();
    }

    private SceneObject? NotAvailablePanel() => RewardNotAvailablePopup ?? AdsWrapper.Instance?.RewardedAdNotAv_Panel;

    /// <summary>Nothing is paid; the player sees a short message instead of a button that seems to do nothing.</summary>
    private void TellNotAvailable()
    {
        Log.Info("RewardedAdsManager: " + NotAvailableMessage + " (\"" + RewardName + "\" stays unpaid)");
        RewardWatchPopup?.SetActive(false);
        var panel = NotAvailablePanel();
        if (panel == null || panel.IsDestroyed) return;
        panel.SetActive(true);
        StopSequence(_notAvailableClose);
        _notAvailableClose = StartSequence(CloseNotAvailableLater(panel), nameof(CloseNotAvailableLater));
    }

    // Real time: the level's result panels stop the game clock.
    private IEnumerator CloseNotAvailableLater(SceneObject panel)
    {
        yield return Wait.RealSeconds(NotAvailableSeconds);
        if (!panel.IsDestroyed) panel.SetActive(false);
        _notAvailableClose = null;
    }
}
