using System.Globalization;
using IronClash.Game.Content;
using IronClash.Game.Profiles;
using IronClash.Game.Rewards;
using IronClash.Platform.Core;
using IronClash.Platform.UI;
using IronClash.Tests.Frontend;
using Xunit;
using IronClash.Game;

namespace IronClash.Tests.Rewards;

/// <summary>The menu's daily reward on a clock the test moves: which day is offered, the countdown, the claim.</summary>
[Collection("Game statics")]
public class DailyRewardTests
{
    private static readonly DateTime T0 = new(2026, 3, 10, 12, 0, 0);

    private sealed class Fixture
    {
        public readonly MenuGame Game;
        public readonly DailyRewared Daily;
        public DateTime Clock = T0;

        public Fixture(Action<ProfileStore>? prepare = null)
        {
            Game = new MenuGame(prepare);
            Daily = Game.Engine.Scenes.Active.FindComponent<DailyRewared>(includeInactive: true)!;
            Assert.NotNull(Daily);
            Daily.Now = () => Clock;
            // The panel's menu comes up behind the start screen; bring it up without the timed auto-opening.
            for (var o = Panel.Parent; o != null; o = o.Parent) o.SetActive(true);
        }

        public SceneObject Panel => Daily.Object;
        public void Open() { Panel.SetActive(true); Game.Frames(2); }
        public void Close() { Panel.SetActive(false); Game.Frames(1); }
        public int MDay => Game.Profile.ReadInt(ProfileKeys.MDay, -1);
        public string MTime => Game.Profile.ReadText(ProfileKeys.MTime, "");
        public bool DayButton(int day) => Daily._dailyPanels[day - 1].GetComponent<Button>()!.Interactable;
        public bool Offered => Daily._rewaredReady && MenuGame.Shown(Daily.Claimbtn);
    }

    /// <summary>A time as earlier versions wrote it: the player's culture's general format.</summary>
    private static string Stamp(DateTime t) => t.ToString("G", CultureInfo.CurrentCulture);

    /// <summary>T0 as the game writes it now, the same in every language.</summary>
    private const string WrittenT0 = "2026-03-10T12:00:00";

    [Fact]
    public void First_opening_offers_day_one_and_shows_the_first_visit_badge_only_then()
    {
        CrossSceneState.ResetForNewLaunch();
        var f = new Fixture();
        Assert.Equal(DailyRewaredPattern.System_3, f.Daily._DailyRewardPAttern);
        f.Open();
        Assert.True(f.Offered);
        Assert.Equal(1, f.Daily.rewaredNo);
        Assert.Equal(1, f.MDay);
        Assert.Equal(WrittenT0, f.MTime);
        Assert.True(f.DayButton(1));
        Assert.All(Enumerable.Range(2, 6), d => Assert.False(f.DayButton(d)));
        Assert.Same(DailyRewardSettings.Picture(1), f.Daily.rewardBigImage!.Texture);
        Assert.True(f.Daily._dailyPanels[0].Children[2].ActiveSelf);
        Assert.True(f.Game.Engine.Log.Contains("Rewared No : 1"));

        f.Close();
        f.Open();
        Assert.False(f.Daily._dailyPanels[0].Children[2].ActiveSelf);
    }

    // M_Day before, hours since the last offer, day offered, M_Day after, day offered one day later.
    [Theory]
    [InlineData(3, 25, 4, 4, 5)]
    [InlineData(6, 24, 7, 0, 1)]
    [InlineData(5, 96, 7, 1, 2)]
    [InlineData(1, 30, 2, 2, 3)]
    public void Days_elapsed_move_the_seven_day_cycle(int mDay, int hours, int offered, int mDayAfter, int nextOffered)
    {
        CrossSceneState.ResetForNewLaunch();
        var f = new Fixture(p => { p.WriteInt(ProfileKeys.MDay, mDay); p.WriteText(ProfileKeys.MTime, Stamp(T0.AddHours(-hours))); });
        f.Open();
        Assert.True(f.Offered);
        Assert.Equal(offered, f.Daily.rewaredNo);
        Assert.Equal(mDayAfter, f.MDay);
        Assert.Equal(WrittenT0, f.MTime);
        Assert.True(f.DayButton(offered));

        f.Close();
        f.Clock = T0.AddHours(24);
        f.Open();
        Assert.True(f.Offered);
        Assert.Equal(nextOffered, f.Daily.rewaredNo);
    }

    [Fact]
    public void An_unclaimed_offer_is_gone_after_reopening_the_same_day()
    {
        CrossSceneState.ResetForNewLaunch();
        var f = new Fixture();
        f.Open();
        Assert.True(f.Offered);
        f.Close();
        f.Clock = T0.AddHours(3);
        f.Open();
        Assert.False(f.Daily._rewaredReady);
        Assert.False(MenuGame.Shown(f.Daily.Claimbtn));
        Assert.False(f.Daily.rewardBigImage!.Object.ActiveSelf);
        Assert.All(Enumerable.Range(1, 7), d => Assert.False(f.DayButton(d)));
        Assert.True(MenuGame.Shown(f.Daily.nextRewardTime));
        f.Game.Seconds(1.05);
        Assert.Equal("21:00:00", f.Daily.remainingTimetxt!.Text);
    }

    [Fact]
    public void Countdown_reads_five_seconds_then_offers_the_next_day_while_open()
    {
        CrossSceneState.ResetForNewLaunch();
        var f = new Fixture(p => { p.WriteInt(ProfileKeys.MDay, 2); p.WriteText(ProfileKeys.MTime, Stamp(T0.AddSeconds(-86400 + 6))); });
        f.Open();
        Assert.False(f.Daily._rewaredReady);
        f.Clock = T0.AddSeconds(1);
        f.Game.Seconds(1.05);
        Assert.Equal("00:00:05", f.Daily.remainingTimetxt!.Text);
        Assert.False(f.Daily._rewaredReady);

        f.Clock = T0.AddSeconds(6);
        f.Game.Seconds(1.0);
        Assert.True(f.Offered);
        Assert.Equal(3, f.Daily.rewaredNo);
        Assert.Equal(3, f.MDay);
    }

    [Fact]
    public void Claiming_counts_up_flies_coins_then_credits_once_and_offers_the_double_for_fifteen_seconds()
    {
        CrossSceneState.ResetForNewLaunch();
        var f = new Fixture(p => p.WriteInt(ProfileKeys.GetCoins, 500));
        f.Open();
        f.Daily.ClaimRewared();
        f.Game.Frames(2);
        Assert.False(MenuGame.Shown(f.Daily.Claimbtn));
        Assert.True(f.Daily._dailyPanels[0].Children[0].ActiveSelf);
        Assert.False(f.DayButton(1));
        Assert.True(MenuGame.Shown(f.Daily.coins2x));
        f.Game.Seconds(0.5);
        Assert.Equal(500, f.Game.Profile.CoinBalance());
        Assert.Equal("", f.Daily.coins2x!.GetComponent<OfferCountdown>()!.Label!.Text); // no count before the coins land
        Assert.Contains(f.Game.Engine.Scenes.Active.FindComponents<Image>(), i => i.Object.Name == "FlyingCoin");
        Assert.NotEqual("500", f.Game.Mm.coinText[0].Text);

        f.Game.Seconds(2.5);
        int expected = 500 + DailyRewardSettings.Coins[0];
        Assert.Equal(expected, f.Game.Profile.CoinBalance());
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), f.Daily.txt_rewaredquantity!.Text);
        Assert.All(f.Game.Mm.coinText, l => Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), l.Text));
        Assert.DoesNotContain(f.Game.Engine.Scenes.Active.FindComponents<Image>(), i => i.Object.Name == "FlyingCoin");
        Assert.True(MenuGame.Shown(f.Daily.nextRewardTime));
        Assert.Equal(1, f.Game.Profile.ReadInt(DailyRewardSettings.LastCollectedGiftKey, -1));

        // The offer says how long it has left, counted from the coins landing.
        var endsIn = f.Daily.coins2x!.GetComponent<OfferCountdown>()!.Label!;
        f.Game.Seconds(0.5); // the coins landed about 1.5 s ago
        Assert.Equal("OFFER ENDS IN 14 S", endsIn.Text);
        f.Game.Seconds(5);
        Assert.Equal("OFFER ENDS IN 9 S", endsIn.Text);

        f.Daily.ClaimRewared(); // a second press pays nothing
        f.Game.Seconds(9); // the doubling offer lasts 15 s from the end of the count-up
        Assert.Equal(expected, f.Game.Profile.CoinBalance());
        Assert.False(MenuGame.Shown(f.Daily.coins2x));
    }

    [Fact]
    public void The_flying_coins_leave_the_days_picture_and_land_on_the_menus_coin_counter()
    {
        CrossSceneState.ResetForNewLaunch();
        var f = new Fixture();
        f.Open();
        var from = f.Daily.rewardBigImage!.Object.GetComponent<UIRect>()!.ScreenCenter;
        var icon = f.Game.Mm.coinText[0].Object.Parent!.Children.First(c => c.Name == "CoinIcon").GetComponent<UIRect>()!.ScreenCenter;
        f.Daily.ClaimRewared();
        var seen = new List<System.Numerics.Vector2>();
        for (int i = 0; i < 150; i++)
        {
            if (i > 0) f.Game.Frames(1);
            seen.AddRange(f.Game.Engine.Scenes.Active.FindComponents<Image>().Where(im => im.Object.Name == "FlyingCoin")
                .Select(im => im.Object.GetComponent<UIRect>()!.ScreenCenter));
        }
        Assert.NotEmpty(seen);
        Assert.True(seen.Min(p => System.Numerics.Vector2.Distance(p, from)) < 20, $"no coin starts at the picture {from}: {string.Join(" ", seen.Take(8))} ... {icon}");
        Assert.True(seen.Min(p => System.Numerics.Vector2.Distance(p, icon)) < 12, $"no coin reaches the counter {icon}");
        // Every coin stays on the way between the two.
        Assert.All(seen, p => Assert.InRange(p.X, Math.Min(from.X, icon.X) - 20, Math.Max(from.X, icon.X) + 20));
        Assert.All(seen, p => Assert.InRange(p.Y, Math.Min(from.Y, icon.Y) - 20, Math.Max(from.Y, icon.Y) + 20));
    }

    [Fact]
    public void Hiding_the_panel_during_the_count_up_credits_nothing()
    {
        CrossSceneState.ResetForNewLaunch();
        var f = new Fixture(p => p.WriteInt(ProfileKeys.GetCoins, 500));
        f.Open();
        f.Daily.ClaimRewared();
        f.Game.Seconds(0.8);
        f.Close();
        f.Game.Seconds(3);
        Assert.Equal(500, f.Game.Profile.CoinBalance());
    }

    // What the profile holds, whether a reward is offered now, and whether the time is replaced by now. A clock
    // set back pays nothing; a time that cannot be used is replaced, so a reward comes at most a day late; a
    // day after either, one is offered.
    [Theory]
    [InlineData("2 h ahead", false, null)]            // waits out the day from the time it holds
    [InlineData("3 days ahead", false, "ahead")]      // replaced by now: no lock for three days, no pay
    [InlineData("25 h behind", true, null)]
    [InlineData("en-GB text 2 h ago", false, "ahead")] // the language switched to en-US: 10 March reads as 3 October
    [InlineData("not a date", false, "unreadable")]
    [InlineData("", false, "unreadable")]
    [InlineData("31/31/2031 99:99:99", false, "unreadable")]
    public void The_last_offer_time_against_the_clock(string stored, bool offeredNow, string? replaced)
    {
        CrossSceneState.ResetForNewLaunch();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            string text = stored switch
            {
                "2 h ahead" => DailyRewared.TimeText(T0.AddHours(2)),
                "3 days ahead" => DailyRewared.TimeText(T0.AddDays(3)),
                "25 h behind" => DailyRewared.TimeText(T0.AddHours(-25)),
                "en-GB text 2 h ago" => T0.AddHours(-2).ToString("G", new CultureInfo("en-GB")),
                _ => stored,
            };
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            var f = new Fixture(p => { p.WriteInt(ProfileKeys.MDay, 3); p.WriteText(ProfileKeys.MTime, text); });
            f.Open();
            Assert.Equal(offeredNow, f.Offered);
            if (offeredNow) Assert.Equal(4, f.Daily.rewaredNo);
            var message = replaced switch { "ahead" => DailyRewared.MTimeAheadMessage, "unreadable" => DailyRewared.MTimeUnreadableMessage, _ => null };
            if (message != null || offeredNow) Assert.Equal(DailyRewared.TimeText(f.Clock), f.MTime);
            else Assert.Equal(text, f.MTime);
            Assert.Equal(message != null, f.Game.Engine.Log.ContainsFragment(DailyRewared.MTimeUnreadableMessage)
                                          || f.Game.Engine.Log.ContainsFragment(DailyRewared.MTimeAheadMessage));
            if (message != null) Assert.True(f.Game.Engine.Log.ContainsFragment(message));

            // Reopened at once nothing more is paid; a day (and two hours, for the time held ahead) later it is.
            f.Close();
            f.Open();
            Assert.False(f.Offered);
            f.Close();
            f.Clock = f.Clock.AddHours(26);
            f.Open();
            Assert.True(f.Offered);
            Assert.Equal(offeredNow ? 5 : 4, f.Daily.rewaredNo);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    // The current culture must fail on the invariant text, or the fallback is never reached: "de-DE" reads
    // "03/10/2026" as 3 October and so is no case for it.
    [Theory]
    [InlineData("ar-SA")]
    public void A_time_written_in_another_culture_is_read_with_the_invariant_culture(string culture)
    {
        CrossSceneState.ResetForNewLaunch();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            string written = T0.AddHours(-2).ToString("G", CultureInfo.InvariantCulture);
            Assert.False(DateTime.TryParse(written, CultureInfo.CurrentCulture, DateTimeStyles.None, out _));
            var f = new Fixture(p => { p.WriteInt(ProfileKeys.MDay, 3); p.WriteText(ProfileKeys.MTime, written); });
            f.Open();
            Assert.False(f.Daily._rewaredReady); // two hours ago, read back: no reward yet
            Assert.False(f.Game.Engine.Log.ContainsFragment(DailyRewared.MTimeUnreadableMessage));
            f.Close();
            f.Clock = T0.AddHours(22);
            f.Open();
            Assert.True(f.Offered); // a day after the time it held
            Assert.Equal(4, f.Daily.rewaredNo);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_double_button_names_the_daily_reward_for_the_advertisement()
    {
        CrossSceneState.ResetForNewLaunch();
        var f = new Fixture();
        f.Open();
        f.Daily.ClaimRewared();
        f.Game.Frames(2);
        Assert.True(MenuGame.Shown(f.Daily.coins2x));
        f.Daily.coins2x!.GetComponent<Button>()!.OnClick.Invoke(); // the start screen still covers the menu here
        Assert.Equal("DailyRewardCoins", RewardedAdsManager.RewardName);
    }
}
