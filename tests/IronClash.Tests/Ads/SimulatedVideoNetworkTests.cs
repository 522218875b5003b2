/*
 * Checks the simulated video network from start-up through loading, showing and completion, along
 * with its separate banner. Started builds an AdRig, initializes the network and waits for the
 * answer, and a single Listener collects the callbacks of every phase as short strings. Tests
 * compare that whole list, so both the order and the absence of extra callbacks matter. Frames
 * have to be run after a call before its callback is expected.
 */
using IronClash.Platform.Ads;
using IronClash.Platform.Hosting;

namespace IronClash.Tests.Ads;

public class SimulatedVideoNetworkTests
{
    /// <summary>
    /// One object implements the three listener interfaces, so callbacks from different phases land
    /// in one list and keep their relative order. The message texts are left out, and tests compare
    /// only identifiers and enum values.
    /// </summary>
    private sealed class Listener : IVideoInitializationListener, IVideoLoadListener, IVideoShowListener
    {
        public readonly List<string> Events = new();
        public void OnInitializationComplete() => Events.Add("init");
        public void OnInitializationFailed(VideoInitializationError error, string message) => Events.Add("init-failed:" + error);
        public void OnVideoAdLoaded(string placementId) => Events.Add("loaded:" + placementId);
        public void OnVideoFailedToLoad(string placementId, VideoLoadError error, string message) => Events.Add($"load-failed:{placementId}:{error}");
        public void OnVideoShowFailure(string placementId, VideoShowError error, string message) => Events.Add($"show-failed:{placementId}:{error}");
        public void OnVideoShowStart(string placementId) => Events.Add("start:" + placementId);
        public void OnVideoShowClick(string placementId) => Events.Add("click:" + placementId);
        public void OnVideoShowComplete(string placementId, VideoCompletionState state) => Events.Add($"complete:{placementId}:{state}");
    }

    /// <summary>
    /// Half a second covers the initialization answer, whether success or failure, so the list
    /// returned already holds its first entry.
    /// </summary>
    private static (AdRig, Listener) Started(AdsMode mode = AdsMode.Fill, string gameId = "1234567")
    {
        var rig = new AdRig(mode);
        var l = new Listener();
        rig.Video.Initialize(gameId, true, l);
        rig.Seconds(0.5);
        return (rig, l);
    }

    [Theory]
    [InlineData(AdsMode.Fill, "1234567", "init")]
    [InlineData(AdsMode.Fill, "", "init-failed:InvalidArgument")]
    [InlineData(AdsMode.Offline, "1234567", "init-failed:InternalError")]
    public void Start_up_needs_a_game_identifier_and_a_network(AdsMode mode, string gameId, string expected)
    {
        var (rig, l) = Started(mode, gameId);
        Assert.Equal(new[] { expected }, l.Events);
        Assert.Equal(expected == "init", rig.Video.IsInitialized);
        // The initialize call must be recorded exactly once even when start-up fails.
        var call = Assert.Single(rig.Video.Calls.Calls);
        Assert.Equal((AdCalls.VideoInitialize, gameId, "testMode=True"), (call.Method, call.UnitId, call.Detail));
    }

    [Theory]
    [InlineData(false, "complete:Rewarded_Android:Skipped")]
    [InlineData(true, "complete:Rewarded_Android:Completed")]
    public void A_video_closed_before_its_end_is_skipped(bool watchToEnd, string completion)
    {
        var (rig, l) = Started();
        rig.Video.Load("Rewarded_Android", l);
        rig.Seconds(1);
        rig.Video.Show("Rewarded_Android", l);
        rig.Frames(1);
        // A click is reported but must not end the video, since the completion entry comes only
        // after the close.
        rig.Video.ClickCurrentAd();
        if (watchToEnd) rig.Video.SkipToEnd();
        rig.Video.CloseCurrentAd();
        rig.Frames(1);
        Assert.Equal(new[] { "init", "loaded:Rewarded_Android", "start:Rewarded_Android", "click:Rewarded_Android", completion }, l.Events);
        // Showing uses up the loaded video whether it was skipped or completed, so another show
        // needs a new load.
        Assert.False(rig.Video.IsLoaded("Rewarded_Android"));
    }

    [Fact]
    public void Showing_a_placement_that_is_not_loaded_fails()
    {
        // Under NoFill initialization still succeeds and only the load fails, which is why the
        // later show reports NotReady.
        var (rig, l) = Started(AdsMode.NoFill);
        rig.Video.Load("Interstitial_Android", l);
        rig.Seconds(1);
        rig.Video.Show("Interstitial_Android", l);
        rig.Frames(1);
        Assert.Equal(new[] { "init", "load-failed:Interstitial_Android:NoFill", "show-failed:Interstitial_Android:NotReady" }, l.Events);
        Assert.False(rig.Video.Presenter.IsShowing);
    }

    [Fact]
    public void The_banner_shows_at_its_position_and_hides()
    {
        var (rig, _) = Started();
        rig.Video.Banner.SetPosition(VideoBannerPosition.TopCenter);
        // The banner is shown without a load call first. At 960 wide, a 320 wide banner is centred
        // at (960 - 320) / 2 = 320.
        rig.Video.Banner.Show("banner");
        rig.Frames(1);
        var frame = rig.Engine.Overlay.Commands.First();
        Assert.Equal((320f, 0f, 320f, 50f), (frame.Rect.X, frame.Rect.Y, frame.Rect.Width, frame.Rect.Height));
        rig.Video.Banner.Hide();
        rig.Frames(1);
        Assert.Empty(rig.Engine.Overlay.Commands);
    }
}
