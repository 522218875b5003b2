/*
 * Drives the advertising facade of a headless game from outside. Each test builds an AdGame, calls
 * the facade for banners, interstitials or rewards, advances simulated time, then reads back the
 * network's recorded calls, the visible banners, the log and the facade's own fields. Time moves
 * only when a test steps it, so an assertion placed straight after a call checks what that call
 * did synchronously, and one placed after a step checks the delayed part. The reward name and the
 * facade instance are static, so the tests share a collection that is not run in parallel with
 * itself and reset the cross-scene state after each case.
 */
using IronClash.Game.Ads;
using IronClash.Game.Rewards;
using IronClash.Platform.Ads;
using IronClash.Platform.Hosting;
using IronClash.Platform.UI;

namespace IronClash.Tests.Ads;

[Collection("Game statics")]
public sealed class AdFacadeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case and disposes it afterwards, so
    /// the reset also runs between the rows of a theory and after a failed assertion.
    /// </summary>
    public void Dispose() => IronClash.Game.CrossSceneState.ResetForNewLaunch();

    [Fact]
    public void ShowBigBanner_clears_the_small_banner_at_once_and_puts_the_big_one_up_0_06_s_of_real_time_later()
    {
        var g = new AdGame().Started();
        g.Facade.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        g.Seconds(1);
        Assert.Single(g.Ads.VisibleBanners());
        Assert.Equal(AdsWrapper.CurrentBanner.Smart, g.Facade._currentBanner);

        // The game is paused: the steps run in real time all the same.
        g.Engine.Clock.TimeScale = 0;
        // Steps of 5 ms are fine enough to stop once before and once after the 0.06 s delay; a
        // coarse frame would jump over both checkpoints.
        g.Host.FrameStep = 0.005;
        double t0 = g.Engine.Clock.RealTime;
        g.Facade.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
        // No frame has run since the call, so the old banner must go down inside ShowBigBanner
        // itself; only putting up the big one is delayed.
        Assert.Empty(g.Ads.VisibleBanners());
        Assert.Equal(AdsWrapper.CurrentBanner.Nothing, g.Facade._currentBanner);

        static bool BigRequested(AdGame g) => g.Calls(AdCalls.BannerLoad).Any(c => c.UnitId == "ironclash/mrec-high");
        // The threshold lies between two multiples of 0.005, so rounding in the summed clock
        // cannot move the stop to a neighbouring frame.
        g.Host.RunUntil(() => g.Engine.Clock.RealTime - t0 >= 0.053); // the frame at 0.055 s
        // On failure the message lists each recorded call with its offset from t0, which shows how
        // early the request came.
        Assert.False(BigRequested(g), string.Join("\n", g.Ads.Calls.Calls.Select(c => c + " @" + (c.RealTime - t0))));
        Assert.True(g.Logged("Kelvo Plugin:: KelvoAdsManager:: HideLargeBanner Called"));
        // 0.0651 is just past the frame at 0.065 s, so the run stops at 0.070 s, when the delay is
        // surely over.
        g.Host.RunUntil(() => g.Engine.Clock.RealTime - t0 >= 0.0651);
        Assert.True(BigRequested(g));
        Assert.Equal(AdsWrapper.CurrentBanner.Big, g.Facade._currentBanner);
        g.Seconds(1);
        var big = Assert.Single(g.Ads.VisibleBanners());
        Assert.Equal((AdSize.MediumRectangle, AdPosition.TopRight), (big.Size, big.Position));
        Assert.Equal((AdSize.MediumRectangle, AdPosition.TopRight), (g.Facade._prevoisAdSize, g.Facade._prevoisAdPos));
    }

    /// <summary>
    /// Each row gives whether respawning is allowed, the kind shown before hiding, and the units
    /// the restore must request. With respawn off nothing is requested for either kind; with
    /// "Nothing" there is nothing to bring back even when it is allowed.
    /// </summary>
    public static TheoryData<bool, string, string[]> HideAndRestore => new()
    {
        { true, "Smart", new[] { "ironclash/banner-high" } },
        { true, "Big", new[] { "ironclash/mrec-high" } },
        { true, "Nothing", new string[0] },
        { false, "Smart", new string[0] },
        { false, "Big", new string[0] },
    };

    [Theory]
    [MemberData(nameof(HideAndRestore))]
    public void HideCurrentBanner_then_ShowPreviousCurrentBanner_puts_back_the_same_kind_when_allowed(bool respawn, string kind, string[] restoredUnits)
    {
        var g = new AdGame(respawn: respawn).Started();
        var k = Enum.Parse<AdsWrapper.CurrentBanner>(kind);
        // The "Nothing" row takes neither branch, so the facade keeps its starting state.
        if (k == AdsWrapper.CurrentBanner.Smart) g.Facade.ShowBanner(AdSize.Banner, AdPosition.Top);
        if (k == AdsWrapper.CurrentBanner.Big) g.Facade.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
        g.Seconds(1);
        Assert.Equal(k, g.Facade._currentBanner);

        g.Facade.HideCurrentBanner();
        g.Seconds(0.2);
        Assert.Equal(k, g.Facade._previousBanner);
        Assert.Equal(AdsWrapper.CurrentBanner.Nothing, g.Facade._currentBanner);
        Assert.Empty(g.Ads.VisibleBanners());
        // The first showing already recorded a banner load; clearing the list leaves only the
        // loads made by the restore.
        g.Ads.Calls.Clear();

        g.Facade.ShowPreviousCurrentBanner();
        g.Seconds(1);
        Assert.True(g.Logged("we will show their ads again"));
        // This text is expected in one row only, respawn allowed with nothing hidden; the refused
        // rows log just the general message checked above.
        Assert.Equal(respawn && k == AdsWrapper.CurrentBanner.Nothing, g.Logged("No Ad to show"));
        Assert.Equal(restoredUnits, g.Calls(AdCalls.BannerLoad).Select(c => c.UnitId));
        // A restore that requests no unit leaves the current kind at Nothing: the row (false,
        // "Smart") ends there although Smart is remembered as the previous kind.
        Assert.Equal(restoredUnits.Length == 0 ? AdsWrapper.CurrentBanner.Nothing : k, g.Facade._currentBanner);
        if (restoredUnits.Length == 1)
        {
            var view = Assert.Single(g.Ads.VisibleBanners());
            Assert.Equal(k == AdsWrapper.CurrentBanner.Smart ? AdSize.Banner : AdSize.MediumRectangle, view.Size);
        }
    }

    [Fact]
    public void A_second_facade_in_a_later_scene_destroys_itself_and_the_first_keeps_its_state_and_consent()
    {
        AdsWrapper? second = null;
        var g = new AdGame(setConsent: 1, secondScene: s => second = s.CreateObject("AdsWrapper").AddComponent<AdsWrapper>()).Started();
        g.Facade.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        g.Seconds(0.5);
        // The stored consent flips from 1 to 0 before the second scene loads. A second facade that
        // started up would show as another Initialize call; the surviving one must go on sending
        // npa "0", the value for consent 1.
        g.Profile.WriteInt(AdsWrapper.ConsentValue, 0);
        g.Engine.Scenes.Load("Second");
        g.Seconds(1);
        Assert.Equal("Second", g.Engine.Scene.Name);
        Assert.True(second!.Object.IsDestroyed);
        Assert.Same(g.Facade, AdsWrapper.Instance);
        Assert.False(g.Facade.Object.IsDestroyed);
        Assert.Equal(AdsWrapper.CurrentBanner.Smart, g.Facade._currentBanner);
        Assert.Equal(1, g.Ads.Calls.Count(AdCalls.Initialize));
        Assert.Equal(1, g.LogCount("Initialized with consent : 1"));
        g.Facade.ShowInterstitial();
        g.Seconds(1);
        Assert.All(g.Calls(AdCalls.InterstitialLoad), c => Assert.Equal("0", c.Extra("npa")));
    }

    /// <summary>
    /// The first two names are paid inside the success call and open no popup. The three coin kinds
    /// leave PaidRewards empty and only open the popup, a little later.
    /// </summary>
    [Theory]
    [InlineData("LevelPlayedReward", true, false)]
    [InlineData("CarsReward", true, false)]
    [InlineData("RewardedCoins", false, true)]
    [InlineData("MainMenuCoins", false, true)]
    [InlineData("Claim5x", false, true)]
    public void A_reward_is_paid_at_once_unless_it_is_a_coin_kind_which_opens_the_popup_in_real_time(string reward, bool paidAtOnce, bool popup)
    {
        IronClash.Platform.Core.SceneObject? rewardPopup = null;
        var g = new AdGame(extra: s =>
        {
            rewardPopup = s.CreateObject("RewardPopup");
            var child = s.CreateObject("Window", rewardPopup);
            // The window starts at scale zero, so finding it at 1 later proves that opening the
            // popup also scaled it up.
            child.Transform.LocalScale = System.Numerics.Vector3.Zero;
            rewardPopup.SetActive(false);
        }).Started();
        g.Dispatcher.RewardPopup = rewardPopup;
        RewardedAdsManager.RewardName = reward;
        // With game time stopped, the popup can only open within 0.3 s if its delay and scaling
        // run on real time.
        g.Engine.Clock.TimeScale = 0;
        g.Facade.RewardedAdSuccessCalled();
        Assert.Equal(paidAtOnce ? new[] { reward } : Array.Empty<string>(), g.Dispatcher.PaidRewards);
        Assert.False(rewardPopup!.ActiveSelf);
        g.Seconds(0.3);
        Assert.Equal(popup, rewardPopup.ActiveSelf);
        if (popup) Assert.Equal(1f, rewardPopup.Children[0].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Without_a_reward_popup_a_coin_reward_sets_the_level_text_hides_the_listed_objects_and_opens_the_collect_popup()
    {
        IronClash.Platform.Core.SceneObject? collect = null, hud = null;
        Label? text = null;
        var g = new AdGame(extra: s =>
        {
            collect = s.CreateObject("RewardCollectPopup");
            s.CreateObject("Window", collect);
            collect.SetActive(false);
            hud = s.CreateObject("Hud");
            // The label is never handed to the dispatcher; the name of its object is the only link
            // by which the payout can find it.
            text = s.CreateObject(RewardPayout.RewardTextObjectName).AddComponent<Label>();
        }).Started();
        // RewardPopup is left unset here, which is what sends a coin reward down the collect-popup
        // path.
        g.Dispatcher.RewardCollectPopup = collect;
        g.Dispatcher.toClose.Add(hud!);
        RewardedAdsManager.RewardName = "RewardedCoins";
        g.Facade.RewardedAdSuccessCalled();
        Assert.Equal("5000", text!.Text);
        Assert.False(hud!.ActiveSelf);
        g.Seconds(0.3);
        Assert.True(collect!.ActiveSelf);
        Assert.Empty(g.Dispatcher.PaidRewards);
    }

    [Fact]
    public void The_rewarded_path_hides_the_watch_prompt_and_with_nothing_anywhere_the_player_gets_nothing()
    {
        var g = new AdGame(AdsMode.NoFill).Started();
        // The prompt is switched on first, so that finding it inactive later shows the rewarded
        // path hid it.
        g.Dispatcher.RewardWatchPopup!.SetActive(true);
        RewardedAdsManager.RewardName = "LevelPlayedReward";
        // The callback passed in would pay LevelPlayedReward at once, so an empty PaidRewards
        // below proves it was never called.
        g.Facade.ShowRewardedAd(g.Facade.RewardedAdSuccessCalled);
        g.Seconds(2);
        Assert.False(g.Dispatcher.RewardWatchPopup.ActiveSelf);
        Assert.True(g.Logged(" ELSE +++ ShowRewardedAd of AdsWrapper Working"));
        Assert.True(g.Logged("SHOW UI(POPUP) OF VIDEO NOT AVAILABLE"));
        Assert.True(g.Logged("PLEASE SHOW NO ADS AVAILABLE UI"));
        Assert.Empty(g.Dispatcher.PaidRewards);
        Assert.False(g.Ads.Presenter.IsShowing);
    }
}
