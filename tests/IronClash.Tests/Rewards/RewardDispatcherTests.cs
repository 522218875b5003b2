/*
 * Presses reward buttons in the real menu, garage and level scenes and checks what is shown, what
 * is pending and what reaches the profile. Each case builds its harness first (RewardGame, or an
 * arena scene in the last test), then brings up a simulated advertisement, lets game time run
 * until it has paid, and reads the dispatcher, the labels and the ProfileStore. A few tests call
 * the dispatcher directly to reach a path that no visible button offers. The pending reward name,
 * the truck index and the dispatcher instance are static, so the class belongs to a shared
 * collection, whose tests do not run in parallel with each other.
 */
using IronClash.Game.Ads;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Rewards;
using IronClash.Platform.Ads;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.UI;
using IronClash.Tests.Frontend;
using IronClash.Game;
using IronClash.Game.Hud;

namespace IronClash.Tests.Rewards;

/// <summary>
/// The reward dispatcher on the real menu and level scenes: the buttons ask for a rewarded advertisement,
/// the simulated network plays it to the end, and the payout of the reward's name follows.
/// </summary>
[Collection("Game statics")]
public sealed class RewardDispatcherTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case and disposes it afterwards, also when an assertion
    /// failed, so static state left half way through a reward does not reach the next test.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    // ---- main menu ------------------------------------------------------------------------------------

    [Fact]
    public void Free_coins_on_the_main_menu_are_offered_after_the_video_and_paid_once_on_collect()
    {
        // Starting from 40 instead of zero tells adding from overwriting: a payout of 500 must
        // give 540.
        var g = new RewardGame(p => p.WriteInt(ProfileKeys.GetCoins, 40));
        g.Press("MMPanel/FreeCoinsButton");
        Assert.True(g.Shown("RewardWatchPopup"));
        g.PressAndWatch("RewardWatchPopup/Window/WatchButton");
        Assert.False(g.Shown("RewardWatchPopup"));

        // The video has paid: the popup offers the coins, which arrive only on collect.
        Assert.True(g.Shown("RewardPopup"));
        // The watch time also covers the popup's opening animation, so its window must have
        // reached full scale, to three decimals.
        Assert.Equal(1f, g.Find("RewardPopup").Children[0].Transform.LocalScale.X, 3);
        Assert.Equal(40, g.Profile.CoinBalance());
        // The name stays set while the popup waits for an answer. Collect pays by it and then
        // clears it, and that clearing is what makes a second confirm pay nothing.
        Assert.Equal("MainMenuCoins", RewardedAdsManager.RewardName);

        // Held now so that its click handler can be invoked at the end of the test, when the popup
        // is hidden and there is no button on view to press.
        var collect = g.Find("RewardPopup/Window/CollectButton").GetComponent<Button>()!;
        g.Press("RewardPopup/Window/CollectButton");
        Assert.Equal(540, g.Profile.CoinBalance());
        Assert.Equal("540", g.Game.Mm.coinText[0].Text);
        Assert.Equal("", RewardedAdsManager.RewardName);
        // A tenth of a second lands inside the counter's pulse. The 1.2 s wait further down lets
        // the pulse end and the popup close, so the order of these waits and checks matters.
        g.Seconds(0.1);
        Assert.True(g.Dispatcher.coins!.Transform.LocalScale.X > 1.05f, "the coin counter does not pulse");
        g.Seconds(1.2);
        Assert.False(g.Shown("RewardPopup"));
        Assert.Equal(1f, g.Dispatcher.coins.Transform.LocalScale.X, 2);

        // A second confirm finds nothing pending.
        collect.OnClick.Invoke();
        Assert.Equal(540, g.Profile.CoinBalance());
        Assert.Equal(0, g.Engine.ComponentFailures);
    }

    /// <summary>
    /// The two modes fail in different ways but must look the same to the player: no advertisement
    /// is recorded, the notice appears, and the balance stays at 40.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.NoFill)]
    [InlineData(AdsMode.Offline)]
    public void Without_any_video_the_player_is_told_briefly_and_nothing_is_paid(AdsMode mode)
    {
        var g = new RewardGame(p => p.WriteInt(ProfileKeys.GetCoins, 40), mode);
        g.Press("MMPanel/FreeCoinsButton");
        // Counted just before the Watch press, so the comparison concerns that press alone,
        // whatever the presenter has recorded earlier.
        int before = g.Presenter.History.Count;
        g.Press("RewardWatchPopup/Window/WatchButton");
        Assert.Equal(before, g.Presenter.History.Count);
        Assert.False(g.Shown("RewardWatchPopup"));
        Assert.True(g.Shown("RewardNotAvailablePopup"));
        Assert.Contains(RewardedAdsManager.NotAvailableMessage.ToUpperInvariant(), g.LabelOf("RewardNotAvailablePopup/Window/Title").Text);
        // The popup found in the scene and the panel held by AdsWrapper must be one object;
        // otherwise the wrapper would open or close a panel the player does not see.
        Assert.Same(g.Find("RewardNotAvailablePopup"), AdsWrapper.Instance!.RewardedAdNotAv_Panel);

        g.Seconds(RewardedAdsManager.NotAvailableSeconds + 0.2);
        Assert.False(g.Shown("RewardNotAvailablePopup"));
        // Waits well beyond the notice, so that a payout arriving late would still be caught by
        // the checks below.
        g.Seconds(8);
        Assert.False(g.Shown("RewardPopup"));
        Assert.Equal(40, g.Profile.CoinBalance());
        Assert.Equal("MainMenuCoins", RewardedAdsManager.RewardName); // pending until the next request

        // Its OK button closes it at once.
        g.Press("MMPanel/FreeCoinsButton");
        g.Press("RewardWatchPopup/Window/WatchButton");
        g.Press("RewardNotAvailablePopup/Window/OkButton");
        Assert.False(g.Shown("RewardNotAvailablePopup"));
    }

    [Fact]
    public void The_doubled_daily_reward_counts_up_in_game_time_and_pays_the_days_coins_again()
    {
        var g = new RewardGame();
        var daily = g.Game.Mm.dailyRewardPanel!.GetComponent<DailyRewared>()!;
        // RewardGame marks the daily panel as already opened, so it does not come up by itself and
        // has to be opened by its button.
        g.Press("DailyRewardButton");
        g.Seconds(1);
        g.Press("DailyRewardPanel/Card/Claim");
        g.Seconds(2.5);
        // rewaredNo counts days from one and Coins is indexed from zero: day 1 reads Coins[0]. It
        // is read after the claim, so it names the day that was just paid.
        int day = daily.Coins[daily.rewaredNo - 1];
        Assert.Equal(day, g.Profile.CoinBalance());

        g.PressAndWatch("DailyRewardPanel/Card/Claim2x");
        // 8.5 s of watching: the 2 s count-up of +50 steps is over and the day's coins are paid again.
        Assert.Equal(2 * day, g.Profile.CoinBalance());
        Assert.Equal((2 * day).ToString(), g.Game.Mm.coinText[0].Text);
        Assert.Equal((2 * day).ToString(), daily.txt_rewaredquantity!.Text); // the card's balance line follows
        // The doubling offer disappears with its payout, so the same day cannot be doubled again
        // from this card.
        Assert.False(MenuGame.Shown(daily.coins2x));
        Assert.Equal("", RewardedAdsManager.RewardName);
    }

    [Fact]
    public void A_locked_mission_is_lent_for_one_play_by_the_offer_on_its_lock()
    {
        var g = new RewardGame();
        g.Press("MissionsButton");
        g.Seconds(2);
        // allLevels is indexed from zero, so index 2 is the object Level3, while LevelNo and
        // LevelsTrial use the level's own number, 3.
        var level3 = g.Game.Mm.allLevels[2];
        Assert.False(level3.GetComponent<Button>()!.Interactable);
        Assert.False(g.Game.CanPress("Level1/Lock/LevelPlayedReward"));
        g.PressAndWatch("Level3/Lock/LevelPlayedReward");
        Assert.Equal(3, RewardedAdsManager.LevelNo);
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.LevelsTrial(3), 0));
        Assert.True(level3.GetComponent<Button>()!.Interactable);
        Assert.False(level3.Children[0].ActiveSelf);
        Assert.True(g.Game.CanPress("TransportMissionPanel/Grid/Level3"));
        // The neighbouring level is checked as well, to show that the loan is written for the
        // requested level only.
        Assert.Equal(0, g.Profile.ReadInt(ProfileKeys.LevelsTrial(4), 0));
    }

    [Fact]
    public void A_reward_asked_of_the_rewarded_interstitial_directly_is_offered_as_through_the_facade()
    {
        var g = new RewardGame();
        // The dispatcher is called directly here, so there is no press for PressAndWatch to wrap:
        // the history count is taken by hand and passed to Watch, which expects exactly one new
        // advertisement.
        int before = g.Presenter.History.Count;
        g.Dispatcher.CallRewardedInterstitial("MainMenuCoins");
        g.Watch(before);
        Assert.Equal("Rewarded Interstitial", g.Presenter.History[^1].Kind);
        Assert.True(g.Shown("RewardPopup"));
        g.Press("RewardPopup/Window/CollectButton");
        Assert.Equal(500, g.Profile.CoinBalance());
    }

    // ---- truck selection -------------------------------------------------------------------------------

    [Fact]
    public void Trying_a_locked_truck_lends_it_and_shows_the_start_button()
    {
        var g = new RewardGame();
        var sw = g.ToGarage();
        g.Press("CarSelectPanel/RightArrow");
        // Gives the swipe time to settle before the truck on view is checked or its buttons are
        // pressed.
        g.Seconds(0.7);
        Assert.Equal(1, swipejhaz.currentIndex);
        Assert.False(MenuGame.Shown(sw.StartLevel_button));
        g.PressAndWatch("CarSelectPanel/TryButton1");
        Assert.Equal(1, RewardedAdsManager.carNo);
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.Cars(1), 0));
        // Cars(1) at 1 is the same mark that a purchase leaves, so CarsTrial(1) is what tells a
        // lent truck from a bought one. Both have to be written for the loan to work and still be
        // recognised.
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.CarsTrial(1), 0));
        Assert.True(MenuGame.Shown(sw.StartLevel_button));
        Assert.False(MenuGame.Shown(sw.tryButtons[1]));
        Assert.False(MenuGame.Shown(sw.coins_Button));
        Assert.False(MenuGame.Shown(sw.CoinsBuyImages[1]));
        Assert.True(g.Game.CanPress("CarSelectPanel/StartButton"));
    }

    [Fact]
    public void A_lent_truck_says_it_is_lent_and_its_sign_does_not_follow_to_the_next_locked_truck()
    {
        var g = new RewardGame();
        var sw = g.ToGarage();
        for (int i = 0; i < 2; i++) { g.Press("CarSelectPanel/RightArrow"); g.Seconds(0.7); }
        g.PressAndWatch("CarSelectPanel/TryButton2");
        // The search includes inactive objects, because the sign is hidden for part of the test.
        // The same label is read again after the purchase to see its text change.
        var sign = sw.NewCarsUnlocked!.GetComponentInChildren<Label>(true)!;
        Assert.Equal(swipejhaz.LentTruckText, sign.Text);

        // Leaving the lent truck for a locked one: the locked truck is offered for sale, with no sign over it.
        g.Seconds(2);
        g.Press("CarSelectPanel/RightArrow");
        g.Seconds(0.7);
        Assert.Equal(3, swipejhaz.currentIndex);
        Assert.False(MenuGame.Shown(sw.NewCarsUnlocked));
        Assert.False(MenuGame.Shown(sw.StartLevel_button));
        Assert.True(MenuGame.Shown(sw.coins_Button));

        // Back on the lent truck it may still start; buying another with videos says "unlocked" again.
        g.Press("CarSelectPanel/LeftArrow");
        g.Seconds(0.7);
        Assert.True(MenuGame.Shown(sw.StartLevel_button));
        g.Profile.WriteInt(ProfileKeys.CarRewardedAdsWatched(4), 4); // the fifth of five buys truck number four
        g.Press("CarSelectPanel/RightArrow");
        g.Seconds(0.7);
        g.PressAndWatch("CarSelectPanel/WatchAdsButton");
        // Two numberings meet here: watched videos are stored by truck number from one, ownership
        // by index from zero. Truck number 4 therefore counts in CarRewardedAdsWatched(4) and is
        // owned in Cars(3).
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.Cars(3), 0));
        Assert.Equal(swipejhaz.NewTruckText, sign.Text);
    }

    [Fact]
    public void Truck_videos_count_on_the_networks_earned_reward_of_either_kind_and_not_when_closed_early()
    {
        var g = new RewardGame();
        g.ToGarage();
        for (int i = 0; i < 2; i++) { g.Press("CarSelectPanel/RightArrow"); g.Seconds(0.7); }
        // Reads the profile afresh on each call. Two presses of the right arrow lead from index 0
        // to index 2, which is truck number 3 in the count's key.
        int Watched() => g.Profile.ReadInt(ProfileKeys.CarRewardedAdsWatched(3), 0);

        // The launch's first rewarded request starts the video's load, so the rewarded interstitial plays it.
        g.PressAndWatch("CarSelectPanel/WatchAdsButton");
        Assert.Equal("Rewarded Interstitial", g.Presenter.History[^1].Kind);
        Assert.Equal(1, Watched());

        // The next one is the rewarded video itself, paid from its network's earned-reward event.
        g.PressAndWatch("CarSelectPanel/WatchAdsButton");
        Assert.Equal("Rewarded", g.Presenter.History[^1].Kind);
        Assert.True(g.Engine.Log.ContainsFragment("HandleRewardedAdRewarded event received"));
        Assert.Equal(2, Watched());
        Assert.Equal("2/4 Unlock", g.Dispatcher.AdWatch!.Text);

        // Closed before its countdown ends, a video has earned nothing.
        int shown = g.Presenter.History.Count;
        // A plain press is used because PressAndWatch would let the countdown run out, and this
        // advertisement has to be closed while it is still counting.
        g.Press("CarSelectPanel/WatchAdsButton");
        Assert.Equal(shown + 1, g.Presenter.History.Count);
        g.Seconds(1);
        Assert.True(g.Presenter.CloseCurrentAd());
        // Waits a full watch time after the early close, so that a reward still on its way would
        // have arrived before the count is read.
        g.Seconds(RewardGame.WatchSeconds);
        Assert.Equal(2, Watched());
        Assert.Equal("2/4 Unlock", g.Dispatcher.AdWatch.Text);
    }

    [Fact]
    public void The_fourth_advertisement_of_four_buys_truck_three_on_view()
    {
        var g = new RewardGame(p => p.WriteInt(ProfileKeys.CarRewardedAdsWatched(3), 3));
        var sw = g.ToGarage();
        for (int i = 0; i < 2; i++) { g.Press("CarSelectPanel/RightArrow"); g.Seconds(0.7); }
        // carOnView is the truck number, one more than the swipe index: two steps from index 0
        // give index 2 and number 3.
        Assert.Equal(3, g.Dispatcher.carOnView);
        Assert.Equal("3/4 Unlock", g.Dispatcher.AdWatch!.Text);
        Assert.True(g.Game.CanPress("CarSelectPanel/WatchAdsButton"));

        g.PressAndWatch("CarSelectPanel/WatchAdsButton");
        Assert.Equal(4, g.Profile.ReadInt(ProfileKeys.CarRewardedAdsWatched(3), 0));
        Assert.Equal("4/4 Unlock", g.Dispatcher.AdWatch.Text);
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.Cars(2), 0));
        Assert.True(MenuGame.Shown(sw.StartLevel_button));
        Assert.False(MenuGame.Shown(sw.CoinsBuyImages_WithAds));
        // The truck was paid for with videos alone, so the purchase must not touch the coin
        // balance.
        Assert.Equal(0, g.Profile.CoinBalance());
    }

    [Fact]
    public void Truck_eight_needs_ten_truck_six_seven_and_the_seventh_for_six_buys_it()
    {
        var g = new RewardGame(p => p.WriteInt(ProfileKeys.CarRewardedAdsWatched(6), 6));
        var sw = g.ToGarage();
        // Seven steps go from index 0 to index 7, the last truck, number 8. The six videos seeded
        // for truck number 6 must not appear in its text, which starts at 0/10.
        for (int i = 0; i < 7; i++) { g.Press("CarSelectPanel/RightArrow"); g.Seconds(0.7); }
        Assert.Equal(8, g.Dispatcher.carOnView);
        Assert.Equal("0/10 Unlock", g.Dispatcher.AdWatch!.Text);
        Assert.Equal(10, g.Dispatcher.currentCarAds);

        // The right arrow is gone at the last truck; pressing past the end changes nothing.
        Assert.False(g.Game.CanPress("CarSelectPanel/RightArrow"));
        for (int i = 0; i < 2; i++) { g.Press("CarSelectPanel/LeftArrow"); g.Seconds(0.7); }
        Assert.Equal(6, g.Dispatcher.carOnView);
        // Two steps back lead from index 7 to index 5, truck number 6. The text, the requirement
        // and the truck number must all follow the swipe, since the next video is booked by them.
        Assert.Equal(5, swipejhaz.currentIndex);
        Assert.Equal("6/7 Unlock", g.Dispatcher.AdWatch.Text);
        Assert.Equal(7, g.Dispatcher.currentCarAds);

        g.PressAndWatch("CarSelectPanel/WatchAdsButton");
        Assert.Equal("7/7 Unlock", g.Dispatcher.AdWatch.Text);
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.Cars(5), 0));
        Assert.True(MenuGame.Shown(sw.StartLevel_button));

        // Truck number 1 has no count: the text and requirement stay those of the last truck that had one.
        g.Dispatcher.CurrentCarBuyAds(1);
        Assert.Equal("7/7 Unlock", g.Dispatcher.AdWatch.Text);
        Assert.Equal(7, g.Dispatcher.currentCarAds);
    }

    [Fact]
    public void Truck_number_one_on_view_counts_nothing_and_buys_nothing()
    {
        var g = new RewardGame();
        var sw = g.ToGarage();
        Assert.Equal(1, g.Dispatcher.carOnView);
        // A marker text: any write to the label, even one repeating its old count, would replace
        // it and show up below.
        g.Dispatcher.AdWatch!.Text = "before";
        RewardedAdsManager.RewardName = "carBuy";
        // The pending name and a requirement are set by hand and the completion callback is called
        // without an advertisement, so the truck number is what must keep the payout from
        // counting.
        g.Dispatcher.currentCarAds = 3;
        g.Dispatcher.RewardedAdCompletedCallback();
        Assert.Equal("before", g.Dispatcher.AdWatch.Text);
        // Goes through the keys of trucks 1 to 8, so a video booked on the wrong truck would be
        // noticed too.
        for (int n = 1; n <= 8; n++) Assert.Equal(0, g.Profile.ReadInt(ProfileKeys.CarRewardedAdsWatched(n), 0));
        Assert.Equal(0, g.Profile.ReadInt(ProfileKeys.Cars(0), 0));
        // The name is cleared even though nothing was paid, so the reward does not stay pending
        // for a later callback.
        Assert.Equal("", RewardedAdsManager.RewardName);
    }

    // ---- level complete panel ---------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1200, 6000)]
    [InlineData(1_000_000_000, int.MaxValue)] // saturates, never wraps to a negative balance
    public void Claim5x_multiplies_the_whole_balance_after_the_collect_popup(int balance, int expected)
    {
        var g = new RewardGame();
        var ui = g.CompleteArenaLevel(1);
        // Written after the level is completed, so the claim works on exactly this number and not
        // on coins paid by the level: 1200 x 5 = 6000, while 1,000,000,000 x 5 is beyond an int
        // and stops at int.MaxValue.
        g.Profile.WriteInt(ProfileKeys.GetCoins, balance);
        var claimHolder = g.Find("Claim5xBHolder");

        g.PressAndWatch("Claim5xB");
        Assert.True(g.Shown("RewardCollectPopup"));
        Assert.False(g.Shown("RewardPopup"));
        Assert.False(claimHolder.ActiveSelf); // hidden as the collect popup opened: the claim is taken once
        // The label reads 5000 for each of the three balances, so it is a fixed text and says
        // nothing about what will be paid.
        Assert.Equal("5000", ui.coinTextReward!.Text);
        Assert.Equal(balance, g.Profile.CoinBalance());

        g.Press("RewardCollectPopup/Plate/CollectHolder/Collect");
        Assert.Equal(expected, g.Profile.CoinBalance());
        Assert.Equal("5000", ui.coinTextReward.Text);
        // The list is emptied by the Collect press itself, before the closing animation has run;
        // the 0.3 s that follow are for the window to shrink to zero and hide.
        Assert.Empty(g.Dispatcher.toClose);
        g.Seconds(0.3);
        Assert.False(g.Shown("RewardCollectPopup"));
        Assert.Equal(0f, g.Find("RewardCollectPopup").Children[0].Transform.LocalScale.X, 3);
        Assert.Equal(0, g.Engine.ComponentFailures);
    }

    [Fact]
    public void Rewarded_coins_in_a_level_pay_a_thousand_in_all_show_1500_and_ask_for_the_big_banner()
    {
        var g = new RewardGame();
        var ui = g.CompleteArenaLevel(3); // every third level shows no big banner at the result
        // A precondition for the last part of the test: if the big banner were already up, finding
        // it after the payout would prove nothing.
        Assert.NotEqual(AdsWrapper.CurrentBanner.Big, AdsWrapper.Instance!._currentBanner);
        // Read after the level is completed, so that only the reward is measured by the
        // difference.
        int before = g.Profile.CoinBalance();

        g.PressAndWatch("RewardedCoinsB");
        Assert.True(g.Shown("RewardPopup"));
        Assert.Equal(before, g.Profile.CoinBalance());
        g.Press("RewardPopup/Plate/CollectHolder/Collect");
        Assert.Equal(before + 1000, g.Profile.CoinBalance());
        Assert.Equal("1500", ui.coinTextReward!.Text);
        Assert.True(ui.coinTextReward.Object.ActiveInHierarchy);
        g.Seconds(0.3);
        Assert.Equal(AdsWrapper.CurrentBanner.Big, AdsWrapper.Instance._currentBanner);
        Assert.False(g.Shown("RewardPopup"));
    }

    [Fact]
    public void Two_level_complete_bonuses_count_the_meter_on_from_where_it_stopped()
    {
        var g = new RewardGame();
        g.CompleteArenaLevel(2);
        var meter = g.Engine.Scene.FindComponent<CoinMeter>(includeInactive: true)!.coinText!;
        int before = g.Profile.CoinBalance();
        var seen = new List<string>();
        // Adds a text only when it differs from the last one, so a value that stays on the meter
        // for many frames is listed once.
        void Record() { if (seen.Count == 0 || seen[^1] != meter.Text) seen.Add(meter.Text); }

        // This button opens the watch popup first and no advertisement yet, so PressAndWatch would
        // fail here; the count is taken between the two presses.
        g.Press("LevelCompleteCoinsB");
        Assert.True(g.Shown("RewardWatchPopup"));
        int ads = g.Presenter.History.Count;
        g.Press("RewardWatchPopup/Plate/WatchHolder/Watch");
        Assert.Equal(ads + 1, g.Presenter.History.Count);
        // Steps single frames, 540 in all, so that no value of the meter is missed; one long wait
        // would show only the final text.
        for (int i = 0; i < 60 * 9; i++) { g.Game.Frames(1); Record(); }
        Assert.Equal(before + 2000, g.Profile.CoinBalance());
        // Expected are 10, 20 and so on up to 200, then 1500. SkipWhile drops whatever the meter
        // showed before its first step.
        Assert.Equal(Enumerable.Range(1, 20).Select(k => (k * 10).ToString()).Append("1500"), seen.SkipWhile(t => t != "10"));
        Assert.False(g.Find("LevelCompleteCoinsBHolder").ActiveSelf);
        Assert.True(MenuGame.Shown(g.Find("BonusCard/Collected")));

        // A second bonus in the same level (asked for again) counts on from 210.
        seen.Clear();
        ads = g.Presenter.History.Count;
        // The offer was hidden by the first payout, so the second request goes straight to the
        // dispatcher and brings up the advertisement without the watch popup.
        g.Dispatcher.CallReward("LevelCompleteCoins");
        Assert.Equal(ads + 1, g.Presenter.History.Count);
        for (int i = 0; i < 60 * 9; i++) { g.Game.Frames(1); Record(); }
        Assert.Equal(before + 4000, g.Profile.CoinBalance());
        // Range(21, 20) gives 21 to 40, so the steps run from 210 to 400. A meter that restarted
        // would never show 210 and the sequence would come out empty.
        Assert.Equal(Enumerable.Range(21, 20).Select(k => (k * 10).ToString()).Append("1500"), seen.SkipWhile(t => t != "210"));
        // The running value outlives each payout: 20 steps of 10, twice, make 400.
        Assert.Equal(400, g.Dispatcher.coin);
    }

    [Fact]
    public void A_level_without_any_video_tells_the_player_and_leaves_the_claim_on_the_panel()
    {
        var g = new RewardGame(ads: AdsMode.NoFill);
        g.CompleteArenaLevel(1);
        int before = g.Profile.CoinBalance();
        g.Press("Claim5xB");
        Assert.True(g.Shown("RewardNotAvailablePopup"));
        g.Seconds(8);
        Assert.False(g.Shown("RewardNotAvailablePopup"));
        Assert.False(g.Shown("RewardCollectPopup"));
        // The claim is hidden only when its reward is offered, so after a failed request it is
        // still there to be tried again.
        Assert.True(g.Shown("Claim5xBHolder"));
        Assert.Equal(before, g.Profile.CoinBalance());
    }

    // ---- every level scene ------------------------------------------------------------------------------

    [Theory]
    [InlineData("DemolitionArena")]
    [InlineData("WhirlPool")]
    [InlineData("DeathMatch")]
    [InlineData("1")]
    [InlineData("4")]
    [InlineData("6")]
    public void Every_level_has_its_dispatcher_popups_and_the_bonus_offer_where_the_payout_hides_it(string scene)
    {
        var a = IronClash.Tests.Level.ArenaSceneTests.Start(scene, 1, play: false);
        var d = RewardedAdsManager.Instance!;
        Assert.NotNull(d);
        // Instance is static and a scene brings its own dispatcher, so it must belong to the scene
        // just loaded and not to one left from an earlier scene.
        Assert.Same(a.Scene, d.Scene);
        // All four popups must be wired, hidden at the start and have content, because payouts
        // open them through these fields in whichever level is running.
        foreach (var popup in new[] { d.RewardPopup, d.RewardCollectPopup, d.RewardWatchPopup, d.RewardNotAvailablePopup })
        {
            Assert.NotNull(popup);
            Assert.False(popup.ActiveSelf);
            Assert.NotEmpty(popup.Children);
        }
        Assert.Same(a.Ui.coinTextReward, d.coins);
        // The offer is reached by its position among the panel's children, so adding or reordering
        // siblings breaks the lookup. The checks below make sure that this position still holds
        // the bonus button.
        var offer = a.Ui.LevelCompleteP!.Children[1].Children[5];
        Assert.NotNull(offer.GetComponentInChildren<Button>(true));
        Assert.Equal(LevelRewardUi.BonusButtonName, offer.GetComponentInChildren<Button>(true)!.Object.Name);
        // Without a visit to the garage the truck on view stays number 1, the one for which no
        // videos are counted.
        Assert.Equal(1, d.carOnView);
    }
}
