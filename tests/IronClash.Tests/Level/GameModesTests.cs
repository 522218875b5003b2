/*
 * Checks the table of arena modes and the phases a level passes through. The table tests look each
 * row up by scene and by number and compare it with the menu's own statics. The phase tests play a
 * launched game by key presses and read GameManagerScript's Phase and the engine log. The last
 * test makes a row that is not in the table and completes a level with it, to show that a mode can
 * work from its row alone.
 */
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Input;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>The arena modes' table and the level's phase.</summary>
[Collection("Game statics")]
public sealed class GameModesTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Fact]
    public void Every_mode_has_its_own_number_and_a_scene_of_the_build_and_is_found_both_ways()
    {
        var scenes = GameRegistry.SceneNames();
        // Compared as a sequence, so the rows must also stand in the order of their numbers.
        Assert.Equal(new[] { 1, 2, 3 }, GameModes.All.Select(m => m.Number));
        foreach (var m in GameModes.All)
        {
            Assert.Contains(m.Scene, scenes);
            Assert.Same(m, GameModes.Of(m.Scene));
            Assert.Same(m, GameModes.ByNumber(m.Number));
            Assert.Equal(m.Scene, MMController.ArenaSceneFor(m.Number));
            Assert.Equal(m.Number, ArenaLaunch.ModeOf(m.Scene));
            // A mode either has no enemy table or one with exactly ten counts.
            Assert.True(m.Enemies == null || m.Enemies.Length == 10, $"{m.Scene}: {m.Enemies?.Length} enemy counts");
        }
        // A driving mission, a null scene and number 0 all give null instead of throwing; ModeOf
        // gives 0 for a scene that is no arena mode.
        Assert.Null(GameModes.Of("1"));
        Assert.Null(GameModes.Of(null));
        Assert.Null(GameModes.ByNumber(0));
        Assert.Equal(0, ArenaLaunch.ModeOf("EngineDemo"));
    }

    [Fact]
    public void A_mode_level_is_the_menus_static()
    {
        // Written through the row and read from the static, then the other way round: both must be
        // the same storage, not copies that could drift apart.
        GameModes.WhirlPool.Level = 7;
        Assert.Equal(7, ModeSelection.wpLevelNum);
        ModeSelection.dmLevelNum = 2;
        Assert.Equal(2, GameModes.DeathMatch.Level);
    }

    [Fact]
    public void A_level_goes_from_briefing_to_play_to_its_end_and_result_and_the_log_says_each_once()
    {
        var g = TestGame.Launch("DemolitionArena", level: 1);
        UIController.tut = false; // the first-run tutorial has tests of its own
        g.Frames(2);
        Assert.Equal(LevelPhase.Briefing, g.Gm.Phase);
        g.Tap("press START", Key.Enter)
         .Until("play begins", () => g.Gm.Phase == LevelPhase.Playing, 5);
        g.Tap("pause", Key.Escape);
        Assert.Equal(LevelPhase.Playing, g.Gm.Phase); // a pause is not a phase of its own
        g.Press("resume", "Resume");
        // Reports as many kills as the level has enemies, which is what moves it from playing to
        // ending.
        g.Step("the last enemy goes down", () => { for (int i = 0; i < g.Gm.Total_Enemies; i++) g.Gm.IncreamentEnemies(); });
        Assert.Equal(LevelPhase.Ending, g.Gm.Phase);
        g.Until("the result shows", () => g.Gm.Phase == LevelPhase.Result, 60 * 8);
        g.Frames(2);

        var phases = g.Engine.Log.Captured.Select(e => e.Text).Where(t => t.StartsWith("Level phase: ", StringComparison.Ordinal)).ToList();
        // Equality with the whole list proves both the order and that no phase was logged twice,
        // the pause and resume included.
        Assert.Equal(new[] { "Level phase: briefing", "Level phase: playing", "Level phase: ending", "Level phase: result" }, phases);
        Assert.Equal("LevelComlete", g.Level.Result);
    }

    [Fact]
    public void Death_match_has_no_briefing_its_rivals_start_at_once()
    {
        var g = TestGame.Launch("DeathMatch", level: 1);
        g.Frames(2);
        Assert.Equal(LevelPhase.Playing, g.Gm.Phase);
        Assert.False(g.Engine.Log.Contains("Level phase: briefing"));
        Assert.True(g.Engine.Log.Contains("Level phase: playing"));
    }

    [Fact]
    public void A_row_with_no_routines_of_its_own_keeps_its_level_and_completes_by_its_row()
    {
        var row = new GameMode
        {
            Scene = "MonsterJam", Number = 9, Title = "MONSTER JAM", CompleteName = "MJLevelComplete",
            UnlockKey = "MonsterJamLevelsUnlocked", ProgressionEvent = "LevelProgression_MonsterJam",
            CompletedEvent = "LevelProgression_MonsterJam", WaitsForStartPanel = true,
        };
        // No menu static belongs to this row, so it has to hold the level itself.
        row.Level = 4;
        Assert.Equal(4, row.Level);

        var f = new LevelFixture("MonsterJam");
        f.Frames(1);
        row.TakeLevel(f.Checker, row.Level);
        Assert.Equal(4, row.CheckedLevel(f.Checker));
        Assert.Equal(0, f.Checker.dalevelno); // the arenas' own fields are left alone
        // Runs the completion sequence straight from the row with a delay of 1, and the 1.1 s that
        // follow take it just past that.
        f.Gm.StartSequence(f.Gm.ModeLevelCompleteDirect(row, 1), "MJ");
        f.Seconds(1.1);

        Assert.Equal("MJLevelComplete", f.Ui.Result);
        Assert.True(f.CompleteP.ActiveSelf);
        // Completing level 4 unlocks 4 + 1 = 5. The fallback of 0 means the value must really have
        // been written under the row's UnlockKey.
        Assert.Equal(5, f.Profile.ReadInt("MonsterJamLevelsUnlocked", 0));
    }
}

