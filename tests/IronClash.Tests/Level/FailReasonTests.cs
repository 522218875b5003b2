/*
 * Checks the texts of the failed panel: the reason line, the advice under it and the subtitle. A
 * LevelFixture is built with those labels under its failed panel, a cause may be noted through
 * FailureText.Note, and the level is then failed directly or by letting its clock run out. A cause
 * has to be noted before the failure, because the panel reports the first one it was given.
 */
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>The failed panel says why the level was lost, with advice for an arena or for a driving mission.</summary>
[Collection("Game statics")]
public sealed class FailReasonTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// Starting text of the hint label. Comparing with it later tells whether the game kept the
    /// arena's advice or put its own in place.
    /// </summary>
    private const string ArenaHint = "Hit rivals from the side and keep clear of the hazards";

    private static (LevelFixture F, Label Reason, Label Hint) Level(string scene) => LevelWithSubtitle(scene).Ui;

    private static ((LevelFixture F, Label Reason, Label Hint) Ui, Label Subtitle) LevelWithSubtitle(string scene)
    {
        // Filled in by the callback below, which the fixture has to run before its constructor
        // returns; otherwise the tuple would carry nulls.
        Label reason = null!, hint = null!, subtitle = null!;
        var f = new LevelFixture(scene, clock: 3, extra: (fx, s) =>
        {
            reason = s.CreateObject("Reason", fx.FailedP).AddComponent<Label>();
            hint = s.CreateObject("Hint", fx.FailedP).AddComponent<Label>(l => l.Text = ArenaHint);
            subtitle = s.CreateObject("Subtitle", fx.FailedP).AddComponent<Label>(l => l.Text = FailureText.ArenaSubtitle);
        });
        return ((f, reason, hint), subtitle);
    }

    [Theory]
    [InlineData("DemolitionArena", FailureText.ArenaSubtitle)]
    [InlineData("1", FailureText.MissionSubtitle)]
    public void Only_an_arena_failure_says_the_crowd_wants_a_rematch(string scene, string expected)
    {
        var ((f, _, _), subtitle) = LevelWithSubtitle(scene);
        FailureText.Note(f.Scene, FailReason.Wrecked);
        f.Ui.LevelFailed();
        Assert.True(f.FailedP.ActiveSelf);
        Assert.Equal(expected, subtitle.Text);
    }

    [Theory]
    // scene, reason noted before the clock runs out (None: the clock fails it), reason line, whether the arena hint stays
    [InlineData("DemolitionArena", FailReason.None, "TIME RAN OUT", false)]
    [InlineData("1", FailReason.None, "TIME RAN OUT", false)]
    [InlineData("DemolitionArena", FailReason.Wrecked, "YOUR TRUCK WAS WRECKED", true)]
    [InlineData("1", FailReason.Wrecked, "YOUR TRUCK WAS WRECKED", false)]
    [InlineData("3", FailReason.Customer, "YOU HIT A CUSTOMER", false)]
    [InlineData("2", FailReason.Water, "YOUR TRUCK FELL IN THE WATER", false)] // the first cause wins over the clock
    public void The_failed_panel_names_the_first_cause_and_fits_its_advice(string scene, FailReason noted, string line, bool arenaHintKept)
    {
        var (f, reason, hint) = Level(scene);
        if (noted != FailReason.None) FailureText.Note(f.Scene, noted);
        // The clock runs out in each row, so rows with a noted cause have two. In the Water row
        // the truck is already in the water when time ends, and the line must not become TIME RAN
        // OUT.
        Assert.True(f.RunUntilClock("00:00"));
        // The panel comes up some time after the clock reaches zero, hence the wait.
        f.Seconds(2.1);
        Assert.True(f.FailedP.ActiveSelf);
        Assert.Equal(line, reason.Text);
        Assert.True(reason.Object.ActiveSelf);
        Assert.Equal(arenaHintKept, hint.Text == ArenaHint);
        // A replaced hint must still give some advice, which the comparison above would not
        // notice.
        Assert.False(string.IsNullOrEmpty(hint.Text));
    }

    [Fact]
    public void A_failure_with_no_cause_noted_hides_the_reason_line()
    {
        var (f, reason, hint) = Level("DemolitionArena");
        // Fails the level directly, with no note and no clock running out, so there is no cause to
        // show.
        f.Ui.LevelFailed();
        Assert.True(f.FailedP.ActiveSelf);
        Assert.False(reason.Object.ActiveSelf);
        Assert.Equal(ArenaHint, hint.Text);
    }
}
