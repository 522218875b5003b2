/*
 * Drives the second video network and receives its answers as the listener for starting, loading
 * and showing. Awake in the class's other part calls AwakeClaimed for the one instance that holds
 * the slot; that starts the network, and its completion loads both videos. A show request only
 * asks the network: the outcome arrives later through the OnVideoShow methods, which run the
 * stored callbacks and load the next video.
 */
using IronClash.Game.Rewards;
using IronClash.Platform.Ads;

namespace IronClash.Game.Ads;

/// <summary>
/// The second video network: started once per run, one non-rewarded and one rewarded video kept loaded by
/// placement, shown on request. A rewarded video pays only when it was watched to the end.
/// </summary>
public partial class SecondaryAdsManager : IVideoInitializationListener, IVideoLoadListener, IVideoShowListener
{
    /// <summary>Listeners that receive every log line of this manager.</summary>
    public static event Action<string>? OnDebugLog;

    /// <summary>
    /// Read only when Initialize runs, as is testMode, so a later change through the field handlers
    /// has no effect on a network already started.
    /// </summary>
    public string GAME_ID = "";
    public string BANNER_PLACEMENT = "banner";
    public string VIDEO_PLACEMENT = "Interstitial_Android";
    /// <summary>
    /// The placement names are also compared with the ids the network reports, so changing one
    /// while its video plays would stop the completion from being recognised.
    /// </summary>
    public string REWARDED_VIDEO_PLACEMENT = "Rewarded_Android";
    public VideoBannerPosition bannerPosition = VideoBannerPosition.BottomCenter;
    public bool testMode = true;
    public bool showBanner;

    /// <summary>
    /// One pair for the whole manager: each ShowRewardedAd replaces it, and it stays set after use.
    /// </summary>
    public Action? CurrentCallBackSucess;
    public Action? CurrentCallBackFailure;

    private SimulatedVideoNetwork Network => SimulatedVideoNetwork.For(Engine);

    /// <summary>
    /// Clearing the event drops subscribers left over from an earlier run, which a static event
    /// would otherwise keep alive.
    /// </summary>
    static partial void ResetMoreStatics() => OnDebugLog = null;

    partial void AwakeClaimed()
    {
        // The network belongs to the engine, so it may already be up; it is then not started
        // again.
        if (!Network.IsInitialized) Initialize();
    }

    public void Initialize()
    {
        var net = Network;
        if (net.IsSupported) DebugLog(net.PlatformName + " supported by Advertisement");
        // Passing this makes the result arrive in OnInitializationComplete or
        // OnInitializationFailed. The support check above only logs.
        net.Initialize(GAME_ID, testMode, this);
    }

    public void DebugLog(string msg)
    {
        OnDebugLog?.Invoke(msg);
        Log.Debug(msg);
    }

    public void LoadNonRewardedAd() => Network.Load(VIDEO_PLACEMENT, this);
    public void LoadRewardedAd() => Network.Load(REWARDED_VIDEO_PLACEMENT, this);

    public void ShowNonRewardedAd() => Network.Show(VIDEO_PLACEMENT, this);

    public void ShowRewardedAd(Action? callback, Action? callBackFail)
    {
        DebugLog("Success callback: " + Describe(callback));
        DebugLog("Failure callback: " + Describe(callBackFail));
        if (callback == null) DebugLog("callBackSuccess  is null");
        if (callBackFail == null) DebugLog("callBackFail  is null");
        // Stored before Show, so that the listener methods find this request's callbacks however
        // soon the network answers. A null callback is logged but does not stop the video.
        CurrentCallBackSucess = callback;
        CurrentCallBackFailure = callBackFail;
        Network.Show(REWARDED_VIDEO_PLACEMENT, this);
    }

    private static string Describe(Action? a) => a == null ? "none" : a.Method.DeclaringType?.Name + "." + a.Method.Name;

    public void ToggleBanner()
    {
        showBanner = !showBanner;
        if (showBanner)
        {
            // The position is set before the banner is shown, so it appears in the right place at
            // once.
            Network.Banner.SetPosition(bannerPosition);
            Network.Banner.Show(BANNER_PLACEMENT);
        }
        else Network.Banner.Hide();
    }

    /// <summary>
    /// Both callbacks only write to the log, so this shows a rewarded video without paying
    /// anything.
    /// </summary>
    public void ShowRewardOn_A() => ShowRewardedAd(() => DebugLog("A ki sucess call kardi"), () => DebugLog("UI shown from A fail"));

    public void OnGameIDFieldChanged(string id) => GAME_ID = id;
    public void ToggleTestMode(bool on) => testMode = on;

    // ---- network listeners -----------------------------------------------------------------------------

    public void OnInitializationComplete()
    {
        DebugLog("Init Success");
        // Loading waits for this point because the network must be initialised before it can load
        // a placement.
        LoadRewardedAd();
        LoadNonRewardedAd();
    }

    public void OnInitializationFailed(VideoInitializationError error, string message) => DebugLog(string.Format("Init Failed: [{0}]: {1}", error, message));

    public void OnVideoAdLoaded(string placementId) => DebugLog("Load Success: " + placementId);

    public void OnVideoFailedToLoad(string placementId, VideoLoadError error, string message) =>
        DebugLog(string.Format("Load Failed: [{0}:{1}] {2}", error, placementId, message));

    public void OnVideoShowStart(string placementId)
    {
        // The popup is closed for either placement, as the video now takes its place.
        HideWatchPopup();
        DebugLog("Show Start: " + placementId);
    }

    public void OnVideoShowClick(string placementId) => DebugLog("Show Click: " + placementId);

    public void OnVideoShowComplete(string placementId, VideoCompletionState state)
    {
        // A shown video is used up, so its placement is loaded again here. The completion state
        // matters only for the rewarded placement: Completed runs the success callback, any other
        // state the failure callback, and the reload follows in both cases.
        DebugLog($"Show Complete: [{state}] {placementId}");
        if (placementId == VIDEO_PLACEMENT) LoadNonRewardedAd();
        if (placementId == REWARDED_VIDEO_PLACEMENT)
        {
            // Only a video watched to the end pays; a skipped one is treated like a failed show.
            if (state == VideoCompletionState.Completed) CurrentCallBackSucess?.Invoke();
            else
            {
                DebugLog("Rewarded video skipped: no reward");
                CurrentCallBackFailure?.Invoke();
            }
            LoadRewardedAd();
        }
    }

    public void OnVideoShowFailure(string placementId, VideoShowError error, string message)
    {
        DebugLog($"Show Failure: [{error}] {message}");
        // A failed non-rewarded video has no callback to run, so it is only logged.
        if (placementId != REWARDED_VIDEO_PLACEMENT) return;
        // A failed show may never have reached OnVideoShowStart, so the popup is closed here as
        // well.
        HideWatchPopup();
        DebugLog("PLEASE SHOW NO ADS AVAILABLE UI");
        if (CurrentCallBackFailure == null) DebugLog("CurrentCallBackFailure IS NULL");
        CurrentCallBackFailure?.Invoke();
    }

    private static void HideWatchPopup()
    {
        // The rewards manager and its popup are both optional; without either, nothing happens.
        var popup = RewardedAdsManager.Instance?.RewardWatchPopup;
        popup?.SetActive(false);
    }
}
