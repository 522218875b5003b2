/*
 * Plays the part of a video advertising network in-process, feeding listeners from the engine's
 * frame loop. Initialize and Load queue their outcomes as timers on the engine's real-time clock,
 * and FrameStart posts those that are due to the engine, which runs the listener calls. Show needs
 * a finished start-up and a finished load; it opens a session on the full-screen presenter shared
 * with the other simulated network, and that session's callbacks post the click and completion
 * events. The banner takes no part in this: it has no load step or listener, and BeforeDraw paints
 * it from its current state.
 */
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.Ads;

public enum VideoInitializationError { Unknown, InternalError, InvalidArgument, AdBlockerDetected }
public enum VideoLoadError { Unknown, InitializeFailed, InternalError, InvalidArgument, NoFill, Timeout }
public enum VideoShowError { Unknown, NotInitialized, NotReady, VideoPlayerError, InvalidArgument, NoConnection, AlreadyShowing, InternalError }
public enum VideoCompletionState { Unknown, Skipped, Completed }

/// <summary>Banner positions of the video network; 4 is bottom centre.</summary>
public enum VideoBannerPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, BottomLeft = 3, BottomCenter = 4, BottomRight = 5, Center = 6 }

public interface IVideoInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(VideoInitializationError error, string message);
}

/// <summary>
/// Each Load with a listener leads to one of these two calls, after the load's latency has passed.
/// </summary>
public interface IVideoLoadListener
{
    void OnVideoAdLoaded(string placementId);
    void OnVideoFailedToLoad(string placementId, VideoLoadError error, string message);
}

/// <summary>
/// A Show that is refused raises only OnVideoShowFailure. An accepted one raises OnVideoShowStart,
/// then a click event for each press on the video's body, and OnVideoShowComplete when the video
/// closes.
/// </summary>
public interface IVideoShowListener
{
    void OnVideoShowFailure(string placementId, VideoShowError error, string message);
    void OnVideoShowStart(string placementId);
    void OnVideoShowClick(string placementId);
    void OnVideoShowComplete(string placementId, VideoCompletionState state);
}

/// <summary>
/// The second, video-only network: start-up with a game identifier and a test switch, placements loaded
/// and shown by identifier with their listeners, and a banner at a position. Closing a video before its
/// countdown ends completes it as skipped. Events reach the game at the start of a frame.
/// </summary>
public sealed class SimulatedVideoNetwork : IEngineSystem
{
    public const string NetworkName = "VideoNetwork";

    /// <summary>
    /// Work waiting for its real-time due moment, in the order it was scheduled rather than by due
    /// time.
    /// </summary>
    private readonly List<(double Due, Action Work)> _timers = new();
    /// <summary>
    /// Placements ready to show. Being a set, it holds a placement once however often it is loaded,
    /// so two loads in a row still allow one showing.
    /// </summary>
    private readonly HashSet<string> _loaded = new();
    private readonly Random _random;

    public Engine Engine { get; }
    public AdsProfile Profile { get; }
    public AdCallLog Calls { get; } = new();
    public FullScreenAdPresenter Presenter { get; }
    public VideoBanner Banner { get; }

    public bool IsSupported => true;
    public string PlatformName => OperatingSystem.IsWindows() ? "WindowsDesktop" : OperatingSystem.IsMacOS() ? "OSXDesktop" : "LinuxDesktop";
    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool IsNetworkReachable => Profile.NetworkReachable;

    /// <summary>Placements that never fill (tests).</summary>
    public HashSet<string> FailingPlacements { get; } = new();

    private SimulatedVideoNetwork(Engine engine, AdsProfile profile)
    {
        Engine = engine;
        Profile = profile;
        // The seed is derived so that this network does not replay the random sequence of the
        // other one, which uses the profile's seed directly: seed 1 gives 38 here. Large seeds
        // wrap around instead of throwing.
        _random = new Random(unchecked(profile.Seed * 31 + 7));
        // An engine has one presenter, so a video and the other network's advertisements exclude
        // each other. If it already exists, it keeps the profile it was created with.
        Presenter = FullScreenAdPresenter.For(engine, profile);
        Banner = new VideoBanner(this);
    }

    public static SimulatedVideoNetwork Install(Engine engine, AdsProfile? profile = null)
    {
        var n = new SimulatedVideoNetwork(engine, profile ?? AdsProfile.Default);
        engine.AddService(n);
        engine.AddSystem(n);
        // Adding this system put its banner drawing after the presenter's; moving the presenter to
        // the end keeps full-screen advertisements on top.
        n.Presenter.DrawLast();
        return n;
    }

    public static SimulatedVideoNetwork For(Engine engine)
    {
        var n = engine.GetService<SimulatedVideoNetwork>();
        if (n != null) return n;
        engine.Log.Warning("No video network installed; using the simulated one with the fill profile");
        return Install(engine);
    }

    public bool IsLoaded(string placementId) => _loaded.Contains(placementId);

    /// <summary>
    /// The identifier and test switch are stored at once, but IsInitialized turns true only when
    /// the scheduled work runs: 2 seconds later in slow mode, otherwise after InitLatency. A null
    /// listener is allowed and the state still changes.
    /// </summary>
    public void Initialize(string gameId, bool testMode, IVideoInitializationListener? listener)
    {
        Record(AdCalls.VideoInitialize, gameId, $"testMode={testMode}");
        GameId = gameId;
        TestMode = testMode;
        Schedule(Profile.Mode == AdsMode.Slow ? 2.0 : Profile.InitLatency, () =>
        {
            // Arguments are judged after the latency, so even an empty identifier is reported
            // through the listener and not inside the call. A failure leaves IsInitialized as it
            // was.
            if (string.IsNullOrWhiteSpace(gameId)) { listener?.OnInitializationFailed(VideoInitializationError.InvalidArgument, "The game identifier is empty."); return; }
            if (!Profile.NetworkReachable) { listener?.OnInitializationFailed(VideoInitializationError.InternalError, "No network connection."); return; }
            IsInitialized = true;
            listener?.OnInitializationComplete();
        });
    }

    /// <summary>
    /// The outcome is fixed when the call is made; only its delivery waits. A load requested before
    /// start-up has completed therefore fails with InitializeFailed, even if start-up finishes
    /// during the load's latency.
    /// </summary>
    public void Load(string placementId, IVideoLoadListener? listener)
    {
        Record(AdCalls.VideoLoad, placementId, null);
        VideoLoadError? error;
        string message;
        if (!IsInitialized) { error = VideoLoadError.InitializeFailed; message = "The network is not initialized."; }
        else if (!Profile.NetworkReachable) { error = VideoLoadError.InternalError; message = "No network connection."; }
        else if (FailingPlacements.Contains(placementId) || Profile.Mode == AdsMode.NoFill
                 || (Profile.Mode == AdsMode.Flaky && _random.NextDouble() < Profile.FlakyFailureRate))
        { error = VideoLoadError.NoFill; message = "No fill for placement " + placementId; }
        else { error = null; message = ""; }
        // The latency is drawn after the fill decision from the same random source, so changing
        // that order changes what a seeded flaky run replays. Flaky latencies run from 0.2 to just
        // under 1.5 seconds, so a later load can finish before an earlier one.
        Schedule(Profile.LoadLatency(_random), () =>
        {
            if (error != null) { listener?.OnVideoFailedToLoad(placementId, error.Value, message); return; }
            _loaded.Add(placementId);
            listener?.OnVideoAdLoaded(placementId);
        });
    }

    /// <summary>Shows a loaded placement. Videos whose identifier names a reward run the rewarded countdown.</summary>
    public void Show(string placementId, IVideoShowListener? listener)
    {
        Record(AdCalls.VideoShow, placementId, null);
        if (!IsInitialized) { Fail(VideoShowError.NotInitialized, "The network is not initialized."); return; }
        if (!_loaded.Contains(placementId)) { Fail(VideoShowError.NotReady, "Placement " + placementId + " is not ready."); return; }
        // The identifier alone picks the countdown: with the default profile "rewardedVideo" runs
        // 6 seconds and "intro" runs 5.
        bool rewarded = placementId.Contains("reward", StringComparison.OrdinalIgnoreCase);
        var session = Presenter.Open(NetworkName, rewarded ? "Rewarded Video" : "Video", placementId, rewarded,
            rewarded ? Profile.RewardedSeconds : Profile.InterstitialSeconds);
        if (session == null) { Fail(VideoShowError.AlreadyShowing, "Another advertisement is showing."); return; }
        // The load is used up only once the presenter has accepted the video, so a placement
        // refused with AlreadyShowing stays loaded and can be shown later without another load.
        _loaded.Remove(placementId);
        session.Clicked = () => Engine.Post(() => listener?.OnVideoShowClick(placementId));
        // Completion is reported when the video closes, not when its countdown ends. With a
        // 6-second countdown, closing at 4 seconds gives Skipped; left alone, it closes itself at
        // 8 seconds by default and gives Completed.
        session.Ended = done => Engine.Post(() => listener?.OnVideoShowComplete(placementId, done ? VideoCompletionState.Completed : VideoCompletionState.Skipped));
        Engine.Post(() => listener?.OnVideoShowStart(placementId));

        void Fail(VideoShowError e, string m) => Engine.Post(() => listener?.OnVideoShowFailure(placementId, e, m));
    }

    // ---- test hooks -------------------------------------------------------------------------------------

    public bool CloseCurrentAd() => Presenter.CloseCurrentAd();
    public bool SkipToEnd() => Presenter.SkipToEnd();
    /// <summary>A click on the video's body.</summary>
    public bool ClickCurrentAd() => Presenter.ClickCurrentAd();

    // ---- internals --------------------------------------------------------------------------------------

    internal void Record(string method, string? id, string? detail) => Calls.Add(NetworkName, method, id, null, detail, Engine.Clock.RealTime);

    /// <summary>
    /// A load made at real time 10.0 with a 0.3-second latency is posted by the first FrameStart at
    /// or after 10.3. Without a delay the work skips the timer list, but still goes through the
    /// engine's queue.
    /// </summary>
    private void Schedule(double delay, Action work)
    {
        if (delay <= 0) { Engine.Post(work); return; }
        _timers.Add((Engine.Clock.RealTime + delay, work));
    }

    void IEngineSystem.FrameStart(Engine engine)
    {
        if (_timers.Count == 0) return;
        var now = engine.Clock.RealTime;
        for (int i = 0; i < _timers.Count; i++)
        {
            // The small tolerance keeps floating-point rounding from holding work back for another
            // frame.
            if (_timers[i].Due > now + 1e-9) continue;
            engine.Post(_timers[i].Work);
            _timers.RemoveAt(i);
            // Removal shifts the next timer into this slot, so the index steps back to avoid
            // skipping it.
            i--;
        }
    }

    void IEngineSystem.BeforeDraw(Engine engine)
    {
        if (!Banner.IsShowing) return;
        var pass = engine.Overlay;
        AdLayout.DrawBanner(pass, Banner.ScreenRect(pass.ScreenSize), NetworkName, Banner.PlacementId ?? "", new Color(120, 60, 150));
    }
}

/// <summary>The video network's banner: one at a time, at a position, shown by placement and hidden.</summary>
public sealed class VideoBanner
{
    private readonly SimulatedVideoNetwork _network;

    public VideoBannerPosition Position { get; private set; } = VideoBannerPosition.BottomCenter;
    public string? PlacementId { get; private set; }
    public bool IsShowing { get; private set; }

    internal VideoBanner(SimulatedVideoNetwork network) { _network = network; }

    /// <summary>
    /// Takes effect on a visible banner at the next draw, because its rectangle is worked out from
    /// Position every frame.
    /// </summary>
    public void SetPosition(VideoBannerPosition position)
    {
        _network.Record(AdCalls.VideoBannerPosition, null, position.ToString());
        Position = position;
    }

    public void Show(string placementId)
    {
        _network.Record(AdCalls.VideoBannerShow, placementId, Position.ToString());
        PlacementId = placementId;
        // Visibility is decided here and not revisited: a banner requested before start-up
        // completes stays hidden until Show is called again.
        IsShowing = _network.IsInitialized && _network.IsNetworkReachable;
    }

    public void Hide()
    {
        _network.Record(AdCalls.VideoBannerHide, PlacementId, null);
        // PlacementId is kept, so it still names the last banner requested.
        IsShowing = false;
    }

    public Rendering.Rect ScreenRect(System.Numerics.Vector2 screen)
    {
        // Translates to the shared layout's positions; BottomCenter, and any value outside the
        // enum, falls through to Bottom.
        var pos = Position switch
        {
            VideoBannerPosition.TopLeft => AdPosition.TopLeft,
            VideoBannerPosition.TopCenter => AdPosition.Top,
            VideoBannerPosition.TopRight => AdPosition.TopRight,
            VideoBannerPosition.BottomLeft => AdPosition.BottomLeft,
            VideoBannerPosition.BottomRight => AdPosition.BottomRight,
            VideoBannerPosition.Center => AdPosition.Center,
            _ => AdPosition.Bottom,
        };
        return AdLayout.BannerRect(AdSize.Banner, pos, screen);
    }
}
