/*
 * Runs the simulated advertising network on a headless engine and checks loading, showing,
 * rewards, banners, pointer capture and the record of calls. A test builds an AdRig, subscribes to
 * an ad's events, calls LoadAd or Show, and then moves the engine on with Seconds or Frames,
 * because outcomes arrive on a later frame and not inside the call. The assertions read the
 * collected events, the presenter, the call record or the overlay's draw commands. Subscribing has
 * to come before the frames are run, and an assertion made too early would see no answer yet.
 */
using System.Numerics;
using IronClash.Platform.Ads;
using IronClash.Platform.Hosting;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;

namespace IronClash.Tests.Ads;

/// <summary>A headless engine with both simulated networks installed under one profile.</summary>
internal sealed class AdRig
{
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public SimulatedAdNetwork Ads { get; }
    public SimulatedVideoNetwork Video { get; }

    /// <summary>
    /// The screen size is set to 960 by 640 because the banner tests expect their unscaled sizes at
    /// exactly that window. The empty scene gives tests a place to add objects of their own.
    /// </summary>
    public AdRig(AdsMode mode = AdsMode.Fill, int seed = 1, AdsProfile? profile = null)
    {
        Engine = new Engine(seed: seed) { Headless = true };
        Engine.Log.StartCapture();
        Engine.Input.ScreenSize = new Vector2(960, 640);
        Host = new HeadlessHost(Engine);
        Engine.Scenes.Register("Empty", _ => { });
        Engine.Scenes.LoadImmediately("Empty");
        // A profile passed in replaces the mode and seed for both networks, so the mode argument
        // then has no effect, while the seed argument still seeds the engine.
        profile ??= new AdsProfile { Mode = mode, Seed = seed };
        Ads = SimulatedAdNetwork.Install(Engine, profile);
        Video = SimulatedVideoNetwork.Install(Engine, profile);
    }

    public void Seconds(double s) => Host.AdvanceSeconds(s);
    public void Frames(int n) => Host.RunFrames(n);

    public static AdRequest Npa(string value) => new AdRequest.Builder().AddExtra("npa", value).Build();
}

public class SimulatedNetworkTests
{
    /// <summary>
    /// Checks that the loaded event and IsLoaded agree for each profile, and that a load which does
    /// not fill reports the matching error.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Fill, true, 3, "")]
    [InlineData(AdsMode.Slow, true, 3, "")]
    [InlineData(AdsMode.NoFill, false, 3, "No fill.")]
    [InlineData(AdsMode.Offline, false, 2, "Network error")]
    public void Interstitial_load_outcome_follows_the_profile(AdsMode mode, bool fills, int errorCode, string message)
    {
        var rig = new AdRig(mode);
        var ad = rig.Ads.CreateInterstitial("unit-a");
        bool loaded = false;
        AdError? error = null;
        ad.OnAdLoaded += () => loaded = true;
        ad.OnAdFailedToLoad += e => error = e;
        ad.LoadAd(AdRig.Npa("1"));

        // One second is enough for the quick profiles to answer. The slow one gets four more, five
        // in all, and must then fill like the normal one.
        rig.Seconds(1.0);
        // The slow profile is still waiting after a second; the others have answered.
        if (mode == AdsMode.Slow) { Assert.False(loaded); Assert.Null(error); rig.Seconds(4); }
        Assert.Equal(fills, loaded);
        Assert.Equal(fills, ad.IsLoaded());
        if (!fills)
        {
            Assert.Equal(errorCode, error!.Code);
            Assert.Contains(message, error.Message);
        }
        // No fill is an answer from a network that was reached, so of the four modes tried only
        // Offline may report it unreachable.
        Assert.Equal(mode != AdsMode.Offline, rig.Ads.IsNetworkReachable);
    }

    [Fact]
    public void Events_never_run_inside_the_call_and_arrive_at_the_start_of_a_later_frame()
    {
        // With a latency of zero the answer could come at once, which makes this the strictest
        // case: the callback must still wait for the next frame.
        var rig = new AdRig(profile: new AdsProfile { InitLatency = 0 });
        bool done = false;
        rig.Ads.Initialize(_ => done = true);
        // Both the callback and the flag are checked before any frame runs, so IsInitialized may
        // not turn true ahead of the event.
        Assert.False(done);
        Assert.False(rig.Ads.IsInitialized);
        rig.Frames(1);
        Assert.True(done);
        Assert.True(rig.Ads.IsInitialized);
    }

    [Fact]
    public void Every_call_is_recorded_with_its_unit_and_extras()
    {
        var rig = new AdRig();
        rig.Ads.CreateBanner("banner-0", AdSize.SmartBanner, AdPosition.Top).LoadAd(AdRig.Npa("0"));
        rig.Ads.CreateRewarded("rew-0").LoadAd(AdRig.Npa("1"));
        rig.Ads.LoadAppOpenAd("open-0", ScreenOrientation.LandscapeLeft, AdRig.Npa("1"), (_, _) => { });

        var calls = rig.Ads.Calls.Calls;
        // The whole list is compared, so creating a banner or a rewarded ad must add no entry of
        // its own; only the three loads appear, in call order.
        Assert.Equal(new[] { AdCalls.BannerLoad, AdCalls.RewardedLoad, AdCalls.AppOpenLoad }, calls.Select(c => c.Method));
        Assert.Equal(new[] { "banner-0", "rew-0", "open-0" }, calls.Select(c => c.UnitId));
        Assert.Equal(new[] { "0", "1", "1" }, calls.Select(c => c.Extra("npa")));
        // The detail depends on the kind of call: size and position joined by @ for a banner, the
        // screen orientation for an app open ad.
        Assert.Equal("SmartBanner@Top", calls[0].Detail);
        Assert.Equal("LandscapeLeft", calls[2].Detail);
    }

    [Fact]
    public void Failing_units_fail_whatever_the_profile_and_a_seeded_flaky_run_replays()
    {
        // The rig uses the Fill profile, under which an ordinary unit would load, so the failure
        // can only come from the unit being listed in FailingUnits.
        var rig = new AdRig();
        rig.Ads.FailingUnits.Add("bad");
        AdError? error = null;
        var ad = rig.Ads.CreateInterstitial("bad");
        ad.OnAdFailedToLoad += e => error = e;
        ad.LoadAd(AdRig.Npa("1"));
        rig.Seconds(1);
        Assert.Equal("No fill.", error?.Message);

        // Builds a new rig per run so that nothing but the seed links two runs. Outcomes are added
        // in the order their events arrive, so the later comparison covers that order too.
        static List<bool> FlakyRun(int seed)
        {
            var r = new AdRig(AdsMode.Flaky, seed);
            var results = new List<bool>();
            for (int i = 0; i < 12; i++)
            {
                var a = r.Ads.CreateInterstitial("u" + i);
                a.OnAdLoaded += () => results.Add(true);
                a.OnAdFailedToLoad += _ => results.Add(false);
                a.LoadAd(AdRig.Npa("1"));
            }
            r.Seconds(3);
            return results;
        }
        var first = FlakyRun(7);
        // Twelve requests must give twelve results: one that never answered, or answered twice,
        // would change the count.
        Assert.Equal(12, first.Count);
        Assert.Equal(first, FlakyRun(7));
        // The seed has to produce both outcomes, otherwise the replay check would pass on a run
        // that was never flaky. Another seed or another number of requests may need checking for
        // this.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    public enum Ending { CloseEarly, RunOut, SkipToEnd, SkipThenClose }

    /// <summary>
    /// Runs the ways a rewarded ad can end and compares the full event list, so a missing, repeated
    /// or misplaced reward fails the test.
    /// </summary>
    [Theory]
    [InlineData(Ending.CloseEarly, false)]
    [InlineData(Ending.RunOut, true)]
    [InlineData(Ending.SkipToEnd, true)]
    [InlineData(Ending.SkipThenClose, true)]
    public void Rewarded_pays_only_when_the_countdown_reaches_zero(Ending ending, bool pays)
    {
        var rig = new AdRig();
        var ad = rig.Ads.CreateRewarded("rew");
        var events = new List<string>();
        ad.OnAdOpening += () => events.Add("opening");
        ad.OnUserEarnedReward += _ => events.Add("earned");
        ad.OnAdClosed += () => events.Add("closed");
        ad.LoadAd(AdRig.Npa("1"));
        rig.Seconds(1);
        // The game clock is stopped (a pause panel): the countdown runs in real time regardless.
        rig.Engine.Clock.TimeScale = 0;
        ad.Show();
        rig.Frames(2);
        Assert.True(rig.Ads.Presenter.IsShowing);
        switch (ending)
        {
            // Closes two seconds in, while the countdown is still running, so no reward is due.
            case Ending.CloseEarly: rig.Seconds(2); rig.Ads.CloseCurrentAd(); break;
            // Nobody closes the ad here: the wait covers the countdown, the delay before it closes
            // itself, and a tenth of a second of margin.
            case Ending.RunOut: rig.Seconds(rig.Ads.Profile.RewardedSeconds + rig.Ads.Profile.AutoCloseAfter + 0.1); break;
            case Ending.SkipToEnd: rig.Ads.SkipToEnd(); rig.Seconds(rig.Ads.Profile.AutoCloseAfter + 0.1); break;
            // No frame runs between the skip and the close, yet the reward must still be reported,
            // and ahead of the closed event.
            case Ending.SkipThenClose: rig.Ads.SkipToEnd(); rig.Ads.CloseCurrentAd(); break;
        }
        rig.Frames(2);
        Assert.False(rig.Ads.Presenter.IsShowing);
        Assert.Equal(pays ? new[] { "opening", "earned", "closed" } : new[] { "opening", "closed" }, events);
        Assert.False(ad.IsLoaded()); // shown once, a new one has to be loaded
    }

    /// <summary>
    /// The refused ad gets an error and keeps its loaded state, while the ad already on screen is
    /// left alone.
    /// </summary>
    [Fact]
    public void A_second_full_screen_ad_while_one_is_up_fails_to_show()
    {
        var rig = new AdRig();
        var first = rig.Ads.CreateInterstitial("i1");
        var second = rig.Ads.CreateRewarded("r1");
        first.LoadAd(AdRig.Npa("1"));
        second.LoadAd(AdRig.Npa("1"));
        rig.Seconds(1);
        AdError? failure = null;
        second.OnAdFailedToShow += e => failure = e;
        first.Show();
        second.Show();
        rig.Frames(1);
        Assert.Equal(AdError.AlreadyShowing().Code, failure?.Code);
        Assert.Equal("i1", rig.Ads.Presenter.Current?.UnitId);
        Assert.True(second.IsLoaded()); // still there for a later show
    }

    [Fact]
    public void Showing_a_rewarded_ad_that_never_loaded_reports_failed_to_show()
    {
        var rig = new AdRig();
        var ad = rig.Ads.CreateRewarded("r");
        AdError? failure = null;
        ad.OnAdFailedToShow += e => failure = e;
        ad.Show();
        rig.Frames(1);
        Assert.Equal(AdError.NotReady().Code, failure?.Code);
        Assert.False(rig.Ads.Presenter.IsShowing);
    }

    /// <summary>
    /// Follows one pointer through three presses: on the ad's body, on its close button, and on the
    /// same body spot after the ad has gone.
    /// </summary>
    [Fact]
    public void The_close_button_takes_the_mouse_and_nothing_under_the_overlay_sees_a_press()
    {
        var rig = new AdRig();
        var ad = rig.Ads.CreateInterstitial("i");
        bool closed = false;
        ad.OnAdClosed += () => closed = true;
        ad.LoadAd(AdRig.Npa("1"));
        rig.Seconds(1);
        ad.Show();
        // Checked with no frame run since Show, so the capture must take effect inside the call;
        // otherwise a press in that gap could reach the game.
        Assert.True(rig.Engine.Input.PointerCaptured);

        var seen = new List<bool>();
        var probe = rig.Engine.Scene.CreateObject("Probe").AddComponent<PressProbe>();

        // A press on the body of the advertisement: consumed, the advertisement stays.
        Press(rig, new Vector2(480, 320));
        Assert.True(rig.Ads.Presenter.IsShowing);
        // A press on the close button closes it.
        var close = AdLayout.CloseButtonRect(rig.Engine.Input.ScreenSize);
        // The target comes from AdLayout and not from fixed coordinates, so the test follows the
        // button if the layout moves. The extra frame gives the closed event time to arrive.
        Press(rig, close.Center);
        rig.Frames(1);
        Assert.False(rig.Ads.Presenter.IsShowing);
        Assert.True(closed);
        Assert.False(rig.Engine.Input.PointerCaptured);
        // Covers both earlier presses, including the one that closed the ad, which must not leak
        // through to the game as the overlay disappears.
        Assert.Equal(0, probe.Presses);

        // Once it is gone, presses reach the game again.
        Press(rig, new Vector2(480, 320));
        Assert.Equal(1, probe.Presses);
    }

    /// <summary>
    /// Holds the button for one frame and leaves it up for another, so the next call starts from a
    /// released button and counts as a new press.
    /// </summary>
    private static void Press(AdRig rig, Vector2 at)
    {
        rig.Engine.Input.MousePosition = at;
        rig.Engine.Input.SetMouseButton(MouseButton.Left, true);
        rig.Frames(1);
        rig.Engine.Input.SetMouseButton(MouseButton.Left, false);
        rig.Frames(1);
    }

    private sealed class PressProbe : Component
    {
        public int Presses;
        protected internal override void Update() { if (Engine.Input.WasMousePressed(MouseButton.Left)) Presses++; }
    }

    [Fact]
    public void The_overlay_is_marked_as_a_test_ad_with_its_unit_and_a_countdown()
    {
        var rig = new AdRig();
        var ad = rig.Ads.CreateRewarded("ca-test/rewarded-7");
        ad.LoadAd(AdRig.Npa("1"));
        rig.Seconds(1);
        ad.Show();
        // Two seconds into the countdown the label must read 4, so this text depends on the
        // profile's default rewarded length.
        rig.Seconds(2.0);
        var texts = rig.Engine.Overlay.Commands.Where(c => c.Kind == GuiCommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("TEST AD", texts);
        Assert.Contains("ca-test/rewarded-7", texts);
        Assert.Contains("Reward in 4", texts);
        Assert.Contains("X", texts);
        rig.Ads.SkipToEnd();
        rig.Frames(1);
        Assert.Contains("Reward earned", rig.Engine.Overlay.Commands.Select(c => c.Text));
    }

    [Fact]
    public void An_unattended_interstitial_closes_by_itself_after_its_countdown()
    {
        var rig = new AdRig();
        var ad = rig.Ads.CreateInterstitial("i");
        bool closed = false;
        ad.OnAdClosed += () => closed = true;
        ad.LoadAd(AdRig.Npa("1"));
        rig.Seconds(1);
        ad.Show();
        // Stops half a second before the countdown ends, when the ad must still be up. The next
        // wait passes the end of the countdown plus the closing delay by another half second.
        rig.Seconds(rig.Ads.Profile.InterstitialSeconds - 0.5);
        Assert.True(rig.Ads.Presenter.IsShowing);
        rig.Seconds(rig.Ads.Profile.AutoCloseAfter + 1);
        Assert.True(closed);
    }

    /// <summary>
    /// At 960 by 640 the scale is 1: a 320 wide banner is centred at (960 - 320) / 2 = 320, and a
    /// 300 wide rectangle sits right at 960 - 300 = 660. At 1920 by 1080 the scale is 1080 / 640 =
    /// 1.6875, which gives 300 * 1.6875 = 506.25 and 250 * 1.6875 = 421.875.
    /// </summary>
    public static TheoryData<AdSize, AdPosition, float, float, Rect> BannerPlaces => new()
    {
        { AdSize.SmartBanner, AdPosition.Top, 960, 640, new Rect(0, 0, 960, 50) },
        { AdSize.Banner, AdPosition.Top, 960, 640, new Rect(320, 0, 320, 50) },
        { AdSize.MediumRectangle, AdPosition.TopRight, 960, 640, new Rect(660, 0, 300, 250) },
        { AdSize.SmartBanner, AdPosition.Top, 1920, 1280, new Rect(0, 0, 1920, 100) },
        // A wide window scales by its height, so the rectangle keeps its shape in the corner.
        { AdSize.MediumRectangle, AdPosition.TopRight, 1920, 1080, new Rect(1920 - 506.25f, 0, 506.25f, 421.875f) },
    };

    [Theory]
    [MemberData(nameof(BannerPlaces))]
    public void Banners_draw_at_their_size_and_position_scaled_to_the_window(AdSize size, AdPosition pos, float w, float h, Rect expected)
    {
        var rig = new AdRig();
        rig.Engine.Input.ScreenSize = new Vector2(w, h);
        var banner = rig.Ads.CreateBanner("b", size, pos);
        banner.LoadAd(AdRig.Npa("1"));
        rig.Seconds(1);
        Assert.True(banner.IsOnScreen);
        // Takes the first filled rectangle as the banner's frame, so the test relies on the frame
        // being drawn before any other fill.
        var frame = rig.Engine.Overlay.Commands.First(c => c.Kind == GuiCommandKind.FillRect);
        Assert.Equal(expected.X, frame.Rect.X, 2);
        Assert.Equal(expected.Y, frame.Rect.Y, 2);
        Assert.Equal(expected.Width, frame.Rect.Width, 2);
        Assert.Equal(expected.Height, frame.Rect.Height, 2);
        Assert.Contains("TEST AD", rig.Engine.Overlay.Commands.Select(c => c.Text));

        banner.Hide();
        rig.Frames(1);
        Assert.Empty(rig.Engine.Overlay.Commands);
        // Show and Destroy run with no frame between them, so a banner that was just made visible
        // again must still leave nothing drawn.
        banner.Show();
        banner.Destroy();
        rig.Frames(1);
        Assert.Empty(rig.Engine.Overlay.Commands);
        Assert.Throws<InvalidOperationException>(banner.Show);
    }

    /// <summary>
    /// Destroys the view while its load is still pending. One second is ample for a Fill load to
    /// answer, so silence afterwards means the answer was dropped.
    /// </summary>
    [Fact]
    public void A_destroyed_view_hears_nothing_of_its_pending_load()
    {
        var rig = new AdRig();
        var banner = rig.Ads.CreateBanner("b", AdSize.Banner, AdPosition.Top);
        bool heard = false;
        banner.OnAdLoaded += () => heard = true;
        banner.LoadAd(AdRig.Npa("1"));
        banner.Destroy();
        rig.Seconds(1);
        Assert.False(heard);
        Assert.Empty(rig.Ads.VisibleBanners());
    }
}
