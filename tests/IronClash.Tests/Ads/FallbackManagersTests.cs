/*
 * Drives the app-open ad, the rewarded interstitial and the video network through a simulated
 * game, AdGame, whose clock moves only when a test calls Seconds or Frames. The tests set failing
 * units or placements before start-up, make a request, end or close the ad by hand, then compare
 * the recorded network calls, log lines and paid rewards. Order matters: SkipToEnd before
 * CloseCurrentAd counts as watched to the end, while closing alone counts as skipped. Much of the
 * tested state is static, such as RewardName and the AdSettings flags.
 */
using IronClash.Game.Ads;
using IronClash.Game.Content;
using IronClash.Game.Rewards;
using IronClash.Platform.Ads;
using IronClash.Platform.Hosting;
using IronClash.Platform.Core;

namespace IronClash.Tests.Ads;

/// <summary>The app-open advertisement, the rewarded interstitial and the video network's manager.</summary>
[Collection("Game statics")]
public sealed class FallbackManagersTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test case, so static state from one simulated launch doesn't
    /// leak into the next. The shared collection name keeps classes that use the same statics from
    /// running in parallel.
    /// </summary>
    public void Dispose() => IronClash.Game.CrossSceneState.ResetForNewLaunch();

    // ---- app-open ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(null, "1")]
    [InlineData(1, "1")]
    [InlineData(2, "0")]
    public void The_app_open_ad_shows_once_at_launch_with_npa_from_its_own_key(int? consentValue, string npa)
    {
        // setConsent stays at 1 in each case while npa changes, which shows that npa follows
        // consentValue: null and 1 give "1", and 2 gives "0".
        var g = new AdGame(setConsent: 1, consentValue: consentValue, appOpen: true);
        g.Seconds(1);
        Assert.Equal("App Open", g.Ads.Presenter.Current?.Kind);
        var load = Assert.Single(g.Calls(AdCalls.AppOpenLoad));
        Assert.Equal(("ironclash/app-open-high", npa, "LandscapeLeft"), (load.UnitId, load.Extra("npa"), load.Detail));
        Assert.True(g.Logged("KelvoPlugin:: Displayed app open ad"));

        g.Ads.CloseCurrentAd();
        g.Seconds(2);
        Assert.True(g.Logged("KelvoPlugin:: Closed app open ad"));
        Assert.True(g.Logged("No Ad to show"));
        Assert.True(g.Logged("we will show their ads again"));
        // One load for the ad that was shown and one for its replacement, fetched after the close.
        // With a single show recorded below, the replacement must still be waiting.
        Assert.Equal(2, g.Calls(AdCalls.AppOpenLoad).Count);
        Assert.True(g.Stack.AppOpen!.IsAdAvailable);
        Assert.False(g.Ads.Presenter.IsShowing); // kept, never shown again in this run
        Assert.Single(g.Calls(AdCalls.AppOpenShow));
    }

    [Fact]
    public void App_open_with_the_first_unit_failing_uses_the_second_and_a_second_copy_loads_nothing()
    {
        AppOpenAdManager? copy = null;
        var g = new AdGame(appOpen: true, prepare: (ads, _) => ads.FailingUnits.Add("ironclash/app-open-high"),
            secondScene: s => copy = s.CreateObject("AppOpenAdManager").AddComponent<AppOpenAdManager>(a => a.AppOpenID = new() { "other" }));
        // Long enough for the first unit to fail and the second to load and appear.
        g.Seconds(1.5);
        Assert.Equal(new[] { "ironclash/app-open-high", "ironclash/app-open-all" }, g.Calls(AdCalls.AppOpenLoad).Select(c => c.UnitId));
        Assert.True(g.Logged("KelvoPlugin:: Failed to load the ad. (reason: No fill.)"));
        Assert.Equal("ironclash/app-open-all", g.Ads.Presenter.Current?.UnitId);
        g.Ads.CloseCurrentAd();
        // The copy's Awake runs only with this scene, after the first manager already exists. Its
        // "other" unit must never appear among the loads.
        g.Engine.Scenes.Load("Second");
        g.Seconds(1);
        Assert.True(copy!.Object.IsDestroyed);
        // The third load, made after the close, goes straight to the second unit: the failed first
        // one is not tried again.
        Assert.Equal(new[] { "ironclash/app-open-high", "ironclash/app-open-all", "ironclash/app-open-all" }, g.Calls(AdCalls.AppOpenLoad).Select(c => c.UnitId));
    }

    [Fact]
    public void An_app_open_ad_that_cannot_present_is_dropped_and_its_replacement_is_kept_unshown()
    {
        // Something else is already on screen when the first app-open advertisement arrives.
        var g = new AdGame(appOpen: true, extra: s => s.CreateObject("Blocker").AddComponent<FullScreenBlocker>());
        g.Seconds(1);
        Assert.Equal("blocker", g.Ads.Presenter.Current?.UnitId);
        Assert.True(g.Logged("KelvoPlugin:: Failed to present the ad (reason: An ad is already showing.)"));
        // The refused ad is used up by the failed attempt, so a second load follows. That
        // replacement is the ad reported as available on the next line.
        Assert.Equal(2, g.Calls(AdCalls.AppOpenLoad).Count);
        Assert.True(g.Stack.AppOpen!.IsAdAvailable);
        g.Ads.CloseCurrentAd();
        g.Seconds(1);
        Assert.False(g.Ads.Presenter.IsShowing);
        // Freeing the screen doesn't trigger another attempt: the one recorded show is the one
        // that was refused.
        Assert.Single(g.Calls(AdCalls.AppOpenShow));
        Assert.False(AppOpenAdManager.firstRunOnly);
    }

    /// <summary>Puts a rewarded interstitial of its own on screen as soon as it can.</summary>
    private sealed class FullScreenBlocker : Component
    {
        /// <summary>
        /// Loading in Awake gets this ad on screen ahead of the app-open one. A failed load passes
        /// a null ad and shows nothing, and the null given to Show means no reward handler.
        /// </summary>
        protected internal override void Awake() =>
            SimulatedAdNetwork.For(Engine).LoadRewardedInterstitialAd("blocker", new AdRequest.Builder().Build(), (ad, _) => ad?.Show(null));
    }

    [Fact]
    public void The_app_open_ad_logs_its_impression_and_paid_event()
    {
        var g = new AdGame(appOpen: true);
        g.Seconds(1);
        Assert.True(g.Logged("KelvoPlugin:: Recorded ad impression"));
        // The expected text stops after the digits, so whatever follows the value in the log line
        // is left open.
        Assert.True(g.Logged("KelvoPlugin:: Received paid event. (currency: USD, value: 7000"));
        Assert.True(g.Logged("KelvoPlugin:: Functions Registered"));
        g.Stack.AppOpen!.ShowAdIfAvailable(); // already on screen
        // The count covers the whole run, so it includes lines logged before the direct call
        // above.
        Assert.Equal(2, g.LogCount("KelvoPlugin:: IsAdAvailable: True"));
    }

    [Fact]
    public void The_app_open_ad_restores_the_banner_hidden_before_it()
    {
        var g = new AdGame(appOpen: true);
        // The steps add up to 0.25 + 0.6 + 0.1 = 0.95 seconds, by which time the banner has been
        // shown and hidden and the app-open ad is up.
        g.Seconds(0.25);
        g.Facade.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        g.Seconds(0.6);
        Assert.Single(g.Ads.VisibleBanners());
        g.Facade.HideCurrentBanner();
        g.Seconds(0.1);
        Assert.Empty(g.Ads.VisibleBanners());
        Assert.True(g.Ads.Presenter.IsShowing);
        // Skipping to the end first lets the automatic close take effect, and the extra second
        // below leaves room for the banner to return.
        g.Ads.SkipToEnd();
        g.Seconds(g.Ads.Profile.AutoCloseAfter + 1); // unattended, it closes by itself
        Assert.False(g.Ads.Presenter.IsShowing);
        Assert.Equal(AdsWrapper.CurrentBanner.Smart, g.Facade._currentBanner);
        // The second load shows that the banner comes back through a new request, not by
        // uncovering the hidden one.
        Assert.Equal(2, g.Calls(AdCalls.BannerLoad).Count);
        Assert.Single(g.Ads.VisibleBanners());
    }

    // ---- rewarded interstitial -----------------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TestAds_puts_the_networks_test_units_in_place_of_the_scene_lists(bool testAds)
    {
        // A launch whose managers have TestAds set as scene data (and a stray second rewarded-interstitial
        // manager, which destroys itself and loads nothing).
        AdSettings.RewardedInterstitialTestAds = testAds;
        AdSettings.AppOpenTestAds = testAds;
        // The flags are static, so they must be restored even when an assertion throws, or later
        // tests would load the test units. They are set before AdGame is built because its
        // managers take them as scene data.
        try
        {
            var g = new AdGame(appOpen: true, extra: s => s.CreateObject("RI2").AddComponent<RewardedInterstitalManager>(r => r.RewardedInterstitialID = new() { "stray" }));
            g.Seconds(1);
            Assert.Equal(testAds ? AdSettings.TestRewardedInterstitialUnit : AdSettings.RewardedInterstitialUnits[0], Assert.Single(g.Calls(AdCalls.RewardedInterstitialLoad)).UnitId);
            Assert.Equal(testAds ? AdSettings.TestAppOpenUnit : AdSettings.AppOpenUnits[0], Assert.Single(g.Calls(AdCalls.AppOpenLoad)).UnitId);
            Assert.Equal(testAds ? AdSettings.TestAppOpenUnit : AdSettings.AppOpenUnits[0], g.Ads.Presenter.Current?.UnitId);
        }
        finally
        {
            AdSettings.RewardedInterstitialTestAds = false;
            AdSettings.AppOpenTestAds = false;
        }
    }

    [Fact]
    public void Rewarded_interstitial_moves_past_a_failing_unit_for_good_and_pays_a_lent_truck_at_once()
    {
        // Only unit 0 fails, so by the end of start-up the manager has moved to index 1 and holds
        // a loaded ad from there.
        var g = new AdGame(prepare: (ads, _) => ads.FailingUnits.Add(AdSettings.RewardedInterstitialUnits[0])).Started();
        var ri = g.Stack.RewardedInterstitial;
        Assert.Equal(1, ri.RewardedIndex);
        Assert.True(ri.IsAdAvailable);
        ri.CheckIFAdISAVAILABLE();
        Assert.True(g.Logged("Ads Availablility : True"));

        // The reward name is static and chosen before the show; it is the name that ends up in
        // PaidRewards.
        RewardedAdsManager.RewardName = "CarsReward";
        ri.ShowRewardedInterstitialAd();
        Assert.True(g.Logged("Showing Rewarded Interstital ad"));
        g.Frames(1);
        Assert.True(ri.isShowingAd);
        // A second request while the ad is on screen. It must not disturb the first, which still
        // pays exactly once.
        ri.ShowRewardedInterstitialAd();
        Assert.True(g.Logged("IsAdAvailable: True"));
        g.Ads.SkipToEnd();
        g.Frames(1);
        // Paid inside the network's event, not a frame later.
        Assert.Equal(new[] { "CarsReward" }, g.Dispatcher.PaidRewards);
        Assert.True(g.Logged("IMPLEMENT YOUR REWARD HERE"));
        g.Ads.CloseCurrentAd();
        g.Seconds(1);
        Assert.False(ri.isShowingAd);
        // One failed load of unit 0, then three of unit 1. Later loads keep the advanced index and
        // don't return to the start of the list.
        Assert.Equal(new[] { AdSettings.RewardedInterstitialUnits[0], AdSettings.RewardedInterstitialUnits[1], AdSettings.RewardedInterstitialUnits[1], AdSettings.RewardedInterstitialUnits[1] },
            g.Calls(AdCalls.RewardedInterstitialLoad).Select(c => c.UnitId));
        Assert.True(ri.IsAdAvailable);
    }

    [Fact]
    public void A_request_with_nothing_loaded_and_no_video_network_only_logs()
    {
        var g = new AdGame(AdsMode.NoFill).Started();
        // Removing the instance takes away the last fallback, so the request has nowhere to go and
        // can only log.
        SecondaryAdsManager.Instance = null;
        // Start-up makes calls of its own, so the counts are taken just before the request. Equal
        // counts afterwards mean neither a new load nor a hand-off to the video network.
        int loads = g.Calls(AdCalls.RewardedInterstitialLoad).Count;
        int videoShows = g.Video.Calls.Count(AdCalls.VideoShow);
        g.Stack.RewardedInterstitial.ShowRewardedInterstitialAd();
        g.Seconds(1);
        Assert.True(g.Logged("SHOW UI(POPUP) OF VIDEO NOT AVAILABLE"));
        Assert.Equal(loads, g.Calls(AdCalls.RewardedInterstitialLoad).Count);
        Assert.Equal(videoShows, g.Video.Calls.Count(AdCalls.VideoShow));
        Assert.False(g.Ads.Presenter.IsShowing);
    }

    // ---- the video network: the hand-off from the rewarded interstitial ----------------------------------

    public enum VideoEnd { Finished, Skipped, FailedShow }

    [Theory]
    [InlineData(VideoEnd.Finished, "LevelPlayedReward", new[] { "LevelPlayedReward" })]
    [InlineData(VideoEnd.Skipped, "LevelPlayedReward", new string[0])]
    [InlineData(VideoEnd.FailedShow, "LevelPlayedReward", new string[0])]
    [InlineData(VideoEnd.Finished, "CarsReward", new[] { "CarsReward" })]
    public void A_rewarded_video_of_the_video_network_pays_only_when_watched_to_the_end(VideoEnd end, string reward, string[] paid)
    {
        // With no rewarded interstitial available, the request falls from the rewarded ad past the
        // rewarded interstitial to the video network. FailedShow also makes that last step fail.
        var g = new AdGame(prepare: (ads, video) =>
        {
            foreach (var u in AdSettings.RewardedInterstitialUnits) ads.FailingUnits.Add(u);
            if (end == VideoEnd.FailedShow) video.FailingPlacements.Add(AdSettings.SecondaryRewardedPlacement);
        }).Started();
        var watch = g.Dispatcher.RewardWatchPopup!;
        // The popup is opened first so that finding it inactive later proves the hand-off closed
        // it, even when the video fails to show.
        watch.SetActive(true);
        RewardedAdsManager.RewardName = reward;
        g.Facade.ShowRewardedAd(g.Facade.RewardedAdSuccessCalled); // nothing loaded yet: down the fallbacks
        g.Frames(2);
        Assert.True(g.Logged("SHOW UI(POPUP) OF VIDEO NOT AVAILABLE"));
        Assert.Equal(AdSettings.SecondaryRewardedPlacement, g.Video.Calls.Of(AdCalls.VideoShow).Single().UnitId);
        Assert.False(watch.ActiveSelf);
        if (end != VideoEnd.FailedShow)
        {
            Assert.True(g.Video.Presenter.IsShowing);
            // Only the Finished case reaches the end. Skipped closes the video early, which must
            // log "Skipped" and pay nothing.
            if (end == VideoEnd.Finished) g.Video.SkipToEnd();
            g.Video.CloseCurrentAd();
            g.Frames(2);
            Assert.True(g.Logged($"Show Complete: [{(end == VideoEnd.Finished ? "Completed" : "Skipped")}] {AdSettings.SecondaryRewardedPlacement}"));
            // One load from start-up and one after the video closes, so a skipped video is
            // replaced just like a completed one.
            Assert.Equal(2, g.Video.Calls.Of(AdCalls.VideoLoad).Count(c => c.UnitId == AdSettings.SecondaryRewardedPlacement));
        }
        else
        {
            Assert.True(g.Logged("PLEASE SHOW NO ADS AVAILABLE UI"));
            Assert.False(g.Video.Presenter.IsShowing);
        }
        Assert.Equal(paid, g.Dispatcher.PaidRewards);
        // Skipping and a failed show end in the same failure callback, so both log this line; a
        // finished video must not.
        Assert.Equal(end != VideoEnd.Finished, g.Logged(KelvoAdsManager.TAG + "Secondary rewarded video skipped or failed: no reward"));
    }

    [Fact]
    public void Absent_callbacks_are_logged_and_a_completed_video_still_reloads_its_placement()
    {
        var g = new AdGame().Started();
        var sec = g.Stack.Secondary;
        var lines = new List<string>();
        SecondaryAdsManager.OnDebugLog += lines.Add;
        // Both callbacks are null: each absence is logged, and completing the video must neither
        // throw nor pay a reward.
        sec.ShowRewardedAd(null, null);
        Assert.Contains("callBackSuccess  is null", lines);
        Assert.Contains("callBackFail  is null", lines);
        g.Frames(1);
        g.Video.SkipToEnd();
        g.Video.CloseCurrentAd();
        g.Frames(2);
        Assert.Empty(g.Dispatcher.PaidRewards);
        Assert.Equal(2, g.Video.Calls.Of(AdCalls.VideoLoad).Count(c => c.UnitId == sec.REWARDED_VIDEO_PLACEMENT));
        // Initialisation may finish before the handler above is attached, so the engine's captured
        // log is searched as well.
        Assert.Contains("Init Success", lines.Concat(g.Engine.Log.Captured.Select(e => e.Text)));
    }

    [Fact]
    public void A_completed_non_rewarded_video_loads_the_next_one_only()
    {
        var g = new AdGame().Started();
        var sec = g.Stack.Secondary;
        Assert.Equal(AdSettings.SecondaryGameId, g.Video.GameId);
        Assert.True(g.Logged("Load Success: " + AdSettings.SecondaryVideoPlacement));
        sec.ShowNonRewardedAd();
        g.Frames(1);
        g.Video.CloseCurrentAd();
        g.Frames(2);
        var loads = g.Video.Calls.Of(AdCalls.VideoLoad).Select(c => c.UnitId).ToList();
        // The video placement has its start-up load plus one after the close, while the rewarded
        // placement keeps its single start-up load. Showing one placement reloads only that one.
        Assert.Equal(2, loads.Count(u => u == AdSettings.SecondaryVideoPlacement));
        Assert.Equal(1, loads.Count(u => u == AdSettings.SecondaryRewardedPlacement));
    }

    [Fact]
    public void With_nothing_loaded_online_an_interstitial_request_shows_the_video_network_first()
    {
        var g = new AdGame().Started();
        g.Facade.ShowInterstitial();
        g.Frames(1);
        // The video is found through the ad network's presenter, so both networks report to the
        // same screen.
        Assert.Equal(SimulatedVideoNetwork.NetworkName, g.Ads.Presenter.Current?.Network);
        Assert.False(g.House.isInterstitialShowing);
        g.Video.CloseCurrentAd();
        g.Seconds(1);
        g.Facade.ShowInterstitial();
        g.Frames(1);
        // By the second request the first interstitial unit is ready, and it takes precedence over
        // the video network.
        Assert.Equal(("Interstitial", "ironclash/interstitial-high"), (g.Ads.Presenter.Current?.Kind, g.Ads.Presenter.Current?.UnitId));
    }
    [Fact]
    public void The_video_networks_banner_toggles_at_its_position()
    {
        var g = new AdGame().Started();
        var sec = g.Stack.Secondary;
        sec.ToggleBanner();
        Assert.True(g.Video.Banner.IsShowing);
        Assert.Equal((VideoBannerPosition.BottomCenter, "banner"), (g.Video.Banner.Position, g.Video.Banner.PlacementId));
        sec.ToggleBanner();
        Assert.False(g.Video.Banner.IsShowing);
        sec.ShowRewardOn_A();
        g.Frames(1);
        // Watching to the end is what leads to the success callback, whose log line is checked
        // below.
        g.Video.SkipToEnd();
        g.Video.CloseCurrentAd();
        g.Frames(1);
        Assert.True(g.Logged("A ki sucess call kardi"));
    }
}
