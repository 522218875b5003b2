/*
 * Starts the menu on a profile holding one odd value and checks what the player then sees, what
 * the profile holds and that nothing failed. The theory prepares the profile before boot, runs the
 * menu for a few seconds, then lets the row's expected text choose the checks; checks common to
 * the rows follow. The notice tests start the same menu with saving on or off, or change the
 * store's report while the menu is up. The tests begin by resetting the cross-scene state, which
 * is static, and share one collection so that they don't run in parallel.
 */
using System.Globalization;
using IronClash.Game.Frontend;
using IronClash.Game.Profiles;
using IronClash.Game.Rewards;
using IronClash.Platform.Logging;
using IronClash.Platform.Storage;
using IronClash.Platform.UI;
using IronClash.Tests.Frontend;
using IronClash.Game;

namespace IronClash.Tests.Reliability;

/// <summary>
/// Values no version of the game writes (a hand-edited or damaged profile) going through the real menu: the
/// launch goes on, the level and mode buttons stay within what exists (level 1 always open), a negative balance
/// is the balance (it buys nothing and credits count up from it, saturating), and the daily reward still
/// offers a day that has coins.
/// </summary>
[Collection("Game statics")]
public sealed class StoredValueRangeTests
{
    /// <summary>
    /// The text depends on the current culture and carries whole seconds only, so it must be
    /// written and read under the same culture.
    /// </summary>
    private static string Stamp(DateTime t) => t.ToString("G", CultureInfo.CurrentCulture);

    // Key, stored value (int unless quoted), what the player should then see.
    [Theory]
    [InlineData("GetCoins", "-500", "a debt that buys nothing")]
    [InlineData("GetCoins", "-2147483648", "a debt that buys nothing")]
    [InlineData("GetCoins", "2147483647", "coins 2147483647, no wrap")]
    [InlineData("LevelsUnlocked", "9999", "all levels open, whirlpool open")]
    [InlineData("LevelsUnlocked", "-5", "level 1 open, whirlpool closed")]
    [InlineData("WhirlPoolLevelsUnlocked", "9999", "all levels open, death match open")]
    [InlineData("DeathMatchLevelsUnlocked", "-1", "level 1 open")]
    [InlineData("M_Day", "-3", "day 1 offered")]
    [InlineData("M_Day", "9999", "day 7 offered")]
    [InlineData("M_time", "'not a date'", "now stored, no day offered")]
    [InlineData("M_time", "''", "now stored, no day offered")]
    [InlineData("M_time", "'31/02/2026 99:99:99'", "now stored, no day offered")]
    [InlineData("M_time", "a year ahead", "now stored, no day offered")]
    [InlineData("M_time", "an hour ahead", "no day offered")]
    public void A_value_out_of_its_range_is_handled_and_the_menu_stays_usable(string key, string stored, string expected)
    {
        CrossSceneState.ResetForNewLaunch();
        // Decided before the two replacements below, while the "ahead" labels are still
        // recognisable. Quoted rows and "ahead" rows are stored as text; a row such as "-500" is
        // neither and goes through int.Parse.
        bool text = stored.StartsWith('\'') || stored.EndsWith(" ahead", StringComparison.Ordinal);
        // Worked out at run time because the menu compares with the real clock. The two distances
        // take different paths: a year ahead is replaced by now, an hour ahead only means waiting.
        if (stored == "a year ahead") stored = "'" + Stamp(DateTime.Now.AddDays(365)) + "'";
        if (stored == "an hour ahead") stored = "'" + Stamp(DateTime.Now.AddHours(1)) + "'";
        var g = new MenuGame(p =>
        {
            // Runs before boot, so the menu meets the value as if an earlier session had left it.
            // An M_Day row also needs a last offer 25 hours old, past the one-day wait, or no day
            // would be offered; M_time rows bring their own time.
            p.WriteInt(ProfileKeys.ConsentOpenOnce, 1);
            // The daily keys are looked at through the panel's automatic first opening; the rest without it.
            if (!key.StartsWith("M_", StringComparison.Ordinal)) p.WriteInt(ProfileKeys.DailyOpen, 1);
            else if (key == ProfileKeys.MDay) p.WriteText(ProfileKeys.MTime, Stamp(DateTime.Now.AddHours(-25)));
            // Trimming the quotes turns "''" into a stored empty text, which is a different case
            // from a key that was never written.
            if (text) p.WriteText(key, stored.Trim('\''));
            else p.WriteInt(key, int.Parse(stored, CultureInfo.InvariantCulture));
        });
        g.BootToMenu();
        // Gives the daily panel time to open by itself in the M_ rows; the checks below read what
        // that opening left behind.
        g.Seconds(3);

        // Inactive objects are searched too, because the panel stays closed in the rows that set
        // DailyOpen.
        var daily = g.Engine.Scenes.Active.FindComponent<DailyRewared>(includeInactive: true)!;
        var modes = g.Menu.Modes;
        var checker = modes.GetComponent<ModeChecker>()!;
        static bool Open(Platform.Core.SceneObject b) => b.GetComponent<Button>()!.Interactable;
        // The suffix matches all three level keys, the two with a mode's name in front included.
        if (key.EndsWith("LevelsUnlocked", StringComparison.Ordinal))
        {
            // The mode panel applies its gates and opens its level buttons as it comes up.
            g.Mm.MMPanel!.SetActive(false);
            g.Mm.modeSelection!.SetActive(true);
            g.Frames(2);
            // Progress in one mode opens the next: 9999 in LevelsUnlocked opens the whirlpool
            // button and -5 leaves it shut; WhirlPoolLevelsUnlocked does the same for death match.
            bool big = stored == "9999";
            if (key == "LevelsUnlocked") Assert.Equal(big, modes.whirlPool!.Interactable);
            if (key == "WhirlPoolLevelsUnlocked") Assert.Equal(big, modes.deathMatch!.Interactable);
        }
        // The expected text is both the description in the test's name and the selector, so a new
        // row must reuse one of these texts exactly or end in the exception.
        switch (expected)
        {
            case "a debt that buys nothing":
            {
                int balance = int.Parse(stored, CultureInfo.InvariantCulture);
                Assert.All(g.Mm.coinText, l => Assert.Equal(stored, l.Text));
                // A price of 1 is the smallest there is, so a refusal here shows that a debt buys
                // nothing; the next line checks that the refusal left the balance alone.
                Assert.False(g.Profile.TrySpendCoins(0 + 1));
                Assert.Equal(balance, g.Profile.CoinBalance());
                // The sum is made in long so that the expected value can't wrap: -500 gives 500,
                // and -2147483648 gives -2147482648. The credit pays off the debt instead of
                // starting from zero.
                Assert.Equal((int)Math.Max(int.MinValue, (long)balance + 1000), g.Profile.CreditCoins(1000));
                break;
            }
            case "coins 2147483647, no wrap":
                Assert.All(g.Mm.coinText, l => Assert.Equal("2147483647", l.Text));
                // Plain int addition would wrap to -2147482649 here. The multiplication after it
                // starts from the same full balance, so both ways of gaining coins meet the
                // ceiling.
                Assert.Equal(int.MaxValue, g.Profile.CreditCoins(1000));
                Assert.Equal(int.MaxValue, g.Profile.MultiplyCoins(5));
                break;
            case "all levels open, whirlpool open":
                Assert.All(g.Mm.allLevels, b => Assert.True(Open(b)));
                Assert.All(checker.daAllLevels, b => Assert.True(Open(b)));
                g.Mm.RewardComplete(); // an extra level from an advertisement: nothing left to open
                // The stored number stays as it was, neither raised to 10000 nor cut down to the
                // number of levels that exist.
                Assert.Equal(9999, g.Profile.ReadInt(key, 0));
                break;
            case "level 1 open, whirlpool closed":
                Assert.True(Open(g.Mm.allLevels[0]));
                Assert.True(Open(checker.daAllLevels[0]));
                // The second button shows that -5 opens the first level alone, not the whole list.
                Assert.False(Open(checker.daAllLevels[1]));
                break;
            case "all levels open, death match open":
                Assert.All(checker.wpAllLevels, b => Assert.True(Open(b)));
                break;
            case "level 1 open":
                Assert.True(Open(checker.dmAllLevels[0]));
                break;
            case "day 1 offered":
                Assert.Equal(1, daily.rewaredNo);
                // The default of -1 can't pass for a stored day, so a missing key would fail here.
                // The offer writes its day back, which replaces the -3.
                Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.MDay, -1));
                break;
            case "day 7 offered":
                Assert.Equal(7, daily.rewaredNo);
                // Offering day 7 from 9999 also brings the stored day back into the cycle, so the
                // damaged value is gone after one offer.
                Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.MDay, -1));
                break;
            case "a day offered":
                Assert.InRange(daily.rewaredNo, 1, 7);
                break;
            case "now stored, no day offered":
            {
                // Nothing paid for a damaged or far-ahead time; the next reward comes a day from now.
                Assert.False(daily._rewaredReady);
                // ParseExact throws on other layouts, so this also proves that the replacement was
                // written in the game's own format.
                var held = DateTime.ParseExact(g.Profile.ReadText(ProfileKeys.MTime, ""), DailyRewared.TimeFormat, CultureInfo.InvariantCulture);
                // The time was stored moments ago, during the run above. Five minutes leave room
                // for a slow machine, and the minute below zero for rounding.
                Assert.InRange((DateTime.Now - held).TotalMinutes, -1, 5);
                break;
            }
            case "no day offered":
                // A clock a little behind (a time zone, a correction) waits out the day as usual.
                Assert.False(daily._rewaredReady);
                break;
            default:
                throw new ArgumentException(expected);
        }
        if (expected.StartsWith("day", StringComparison.Ordinal) || expected == "a day offered")
        {
            Assert.True(daily._rewaredReady && MenuGame.Shown(daily.Claimbtn), "the claim button should be up");
            int before = g.Profile.CoinBalance();
            g.Press("Claim");
            // Coins are credited only when the count-up ends, so reading the balance right after
            // the press would still find the old amount.
            g.Seconds(3);
            Assert.True(g.Profile.CoinBalance() > before, "the claim should pay coins");
        }

        // These hold for each row: a screen can show the right value while a component has failed
        // behind it.
        Assert.Equal(0, g.Engine.ComponentFailures);
        Assert.DoesNotContain(g.Engine.Log.Captured, e => e.Level >= LogLevel.Error || e.Text.Contains("Exception", StringComparison.Ordinal));
        Assert.NotEmpty(g.Ui.VisibleInteractableButtons());
    }
}

/// <summary>The main menu tells the player when nothing is being saved, and only then.</summary>
[Collection("Game statics")]
public sealed class SavingNoticeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_menu_says_not_saving_exactly_when_the_profile_cannot_be_written(bool savingDisabled)
    {
        CrossSceneState.ResetForNewLaunch();
        var g = new MenuGame(p => { p.WriteInt(ProfileKeys.ConsentOpenOnce, 1); p.WriteInt(ProfileKeys.DailyOpen, 1); }, savingDisabled: savingDisabled);
        g.BootToMenu();
        g.Seconds(2);
        var notice = g.Engine.Scenes.Active.FindComponent<SavingNotice>(includeInactive: true)!.Notice;
        // The notice object exists and carries its text in both cases; only its being active tells
        // them apart.
        Assert.NotNull(notice);
        Assert.Equal(savingDisabled, notice!.ActiveInHierarchy);
        Assert.Equal(SavingNotice.Text, notice.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_menus_notice_comes_when_a_write_fails_and_goes_when_saving_works_again()
    {
        CrossSceneState.ResetForNewLaunch();
        var g = new MenuGame(p => { p.WriteInt(ProfileKeys.ConsentOpenOnce, 1); p.WriteInt(ProfileKeys.DailyOpen, 1); });
        g.BootToMenu();
        g.Seconds(1);
        var notice = g.Engine.Scenes.Active.FindComponent<SavingNotice>(includeInactive: true)!.Notice!;
        Assert.False(notice.ActiveInHierarchy);
        // The in-memory store lets the test report a failure directly, without making a real write
        // fail.
        var store = (InMemoryPreferenceStore)g.Profile.Store;
        store.ReportSavingDisabled(true);
        // A few frames are enough for the notice to follow the store, with no reload of the menu.
        g.Seconds(0.2);
        Assert.True(notice.ActiveInHierarchy);
        store.ReportSavingDisabled(false);
        g.Seconds(0.2);
        Assert.False(notice.ActiveInHierarchy);
    }
}
