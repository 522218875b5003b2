using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Analytics;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>
/// A leaving button always leaves: whatever ends the level behind the loading panel (a failure straight
/// to the results, a failure through the run manager's wait, the clock running out, the last kill), the
/// scene changes on time and nothing is shown, paid or reported for the level left behind.
/// </summary>
[Collection("Game statics")]
public sealed class LeavingTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>What happens around the press; <c>before</c> runs on the pause panel, <c>after</c> right after the press.</summary>
    private static readonly Dictionary<string, (Action<ArenaSceneTests.Arena> Before, Action<ArenaSceneTests.Arena> After)> Endings = new()
    {
        // A kill zone or a lost race calls the failed results at once.
        ["failed at once"] = (_ => { }, a => a.Ui.LevelFailed()),
        // Water, a run-over customer or the last hit point: the run manager's 2 s wait, begun before the pause.
        ["failure already waiting"] = (a => { }, _ => { }),
        ["failure after the press"] = (_ => { }, a => a.Gm.StartSequence(a.Gm.LevelFailed(), nameof(GameManagerScript.LevelFailed))),
        // The clock below 1 s at the moment of the press: the next frame would fail the level.
        ["clock runs out at the press"] = (a => a.Gm.Level_clockTime = 0.5f, _ => { }),
        // The last enemy destroyed 5.5 s before the press: the completion would land 0.5 s after it.
        ["completion already waiting"] = (_ => { }, _ => { }),
    };

    public static TheoryData<string, string, string> Cases()
    {
        var d = new TheoryData<string, string, string>();
        foreach (var ending in Endings.Keys)
        {
            d.Add("Menu", ending, UIController.MenuScene);
            d.Add("Restart", ending, "DemolitionArena");
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_leaving_button_on_the_pause_panel_leaves_whatever_ends_behind_the_loading_panel(string button, string ending, string target)
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        int coins = a.Profile.CoinBalance();
        var before = a.Scene;
        var gm = a.Gm;
        var ui = a.Ui;
        if (ending == "failure already waiting")
        {
            gm.StartSequence(gm.LevelFailed(), nameof(GameManagerScript.LevelFailed));
            a.Host.AdvanceSeconds(1);
        }
        if (ending == "completion already waiting")
        {
            for (int i = 0; i < gm.Total_Enemies; i++) gm.IncreamentEnemies();
            a.Host.AdvanceSeconds(5.5);
        }
        var pause = a.Scene.FindObject("InGameUI")!.GetComponentsInChildren<Button>(true).Single(b => b.Name == "PauseB");
        Assert.True(UiSystem.For(a.Engine).Click(pause));
        a.Host.RunFrames(2);
        Endings[ending].Before(a);

        var leave = a.Scene.FindObject("PausePanel")!.GetComponentsInChildren<Button>(true).Single(b => b.Name == button);
        Assert.True(UiSystem.For(a.Engine).Click(leave));
        Endings[ending].After(a);
        Assert.True(a.Host.RunUntil(() => !ReferenceEquals(a.Scene, before), 60 * 4), $"still in the level 4 s after {button}");

        Assert.Equal(target, a.Scene.Name);
        Assert.Null(ui.Result);
        Assert.False(ui.LevelFailedP!.ActiveSelf);
        Assert.False(ui.LevelCompleteP!.ActiveSelf);
        Assert.Equal(coins, a.Profile.CoinBalance());
        Assert.Equal(1, ModeSelection.daLevelNum);
        var events = AnalyticsService.For(a.Engine).Recorder.Events;
        Assert.DoesNotContain(events, e => e.Name.StartsWith("LevelFailed") || e.ParameterName is "Failed" or "Completed");
        Assert.Equal(1f, a.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_second_leaving_button_changes_nothing_and_the_first_one_still_leaves()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        a.Ui.PauseGame();
        a.Ui.BackToMM();
        a.Ui.LoadNextLevel();
        a.Host.AdvanceSeconds(3.2);
        Assert.Equal(UIController.MenuScene, a.Scene.Name);
        Assert.True(a.Engine.Log.Contains("UIController: LoadNextLevel ignored, the level is already being left (BackToMM)"));
    }

    [Fact]
    public void Back_to_the_menu_leaves_on_time_when_something_behind_the_panel_stops_the_game_clock()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        a.Ui.BackToMM();
        a.Engine.Clock.TimeScale = 0; // a mid-level briefing opened by a trigger behind the panel
        a.Host.AdvanceSeconds(3.2);
        Assert.Equal(UIController.MenuScene, a.Scene.Name);
    }
}
