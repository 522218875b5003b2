/*
 * Checks how the chosen level number turns into scene content: which level object is shown, how
 * many enemies count as the target, which Death Match stage opens and what the kill counter reads.
 * Level numbers are statics that the set-up picks according to the scene's name, so tests set them
 * inside the fixture's extra callback, after its reset and before the first frame.
 */
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Game;

namespace IronClash.Tests.Level;

[Collection("Game statics")]
public sealed class LevelSetupTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// Builds a scene with hidden level objects and runs the frame in which the set-up acts. The
    /// default of 11 entries keeps level 10 below the length of lm, which it must be for its object
    /// to be shown.
    /// </summary>
    private static (LevelFixture F, SceneObject[] Lm) Arena(string scene, int da, int wp, int dm, int entries = 11)
    {
        SceneObject[] lm = null!;
        var f = new LevelFixture(scene, extra: (fx, s) =>
        {
            ModeSelection.daLevelNum = da;
            ModeSelection.wpLevelNum = wp;
            ModeSelection.dmLevelNum = dm;
            lm = new SceneObject[entries];
            for (int i = 0; i < entries; i++) { lm[i] = s.CreateObject("Level" + (i + 1)); lm[i].SetActive(false); }
            fx.Checker.lm = lm;
            // A number the scene does not take keeps its scene value, out of 1..10.
            fx.Checker.dalevelno = fx.Checker.wplevelno = fx.Checker.dmlevelno = 0;
            // A count that none of the tested levels sets, so a result of 99 means the set-up left
            // it alone.
            fx.Gm.Total_Enemies = 99;
        });
        f.Frames(1);
        return (f, lm);
    }

    [Theory]
    [InlineData("DemolitionArena", 5, 3)]
    [InlineData("DemolitionArena", 1, 1)]
    [InlineData("DemolitionArena", 10, 6)]
    [InlineData("WhirlPool", 5, 4)]   // the Whirlpool table differs from Demolition's at level 5
    [InlineData("WhirlPool", 4, 3)]
    [InlineData("WhirlPool", 10, 6)]
    public void The_chosen_level_shows_its_content_and_sets_the_enemies(string scene, int level, int enemies)
    {
        // The number for the other arena is fixed at 3, so reading the wrong static would show the
        // wrong object in these rows.
        var (f, lm) = Arena(scene, scene == "DemolitionArena" ? level : 3, scene == "WhirlPool" ? level : 3, 3);
        Assert.Equal(enemies, f.Gm.Total_Enemies);
        // Levels count from 1 and lm from 0: level 5 must show lm[4] and leave the rest hidden.
        for (int k = 0; k < lm.Length; k++) Assert.Equal(k == level - 1, lm[k].ActiveSelf);
    }

    [Fact]
    public void A_level_number_equal_to_the_length_of_lm_shows_nothing_but_sets_the_count()
    {
        var (f, lm) = Arena("DemolitionArena", 10, 0, 0, entries: 10);
        Assert.All(lm, o => Assert.False(o.ActiveSelf));
        Assert.Equal(6, f.Gm.Total_Enemies);
    }

    [Fact]
    public void Level_0_shows_nothing_and_keeps_the_scene_count()
    {
        var (f, lm) = Arena("DemolitionArena", 0, 0, 0);
        Assert.All(lm, o => Assert.False(o.ActiveSelf));
        Assert.Equal(99, f.Gm.Total_Enemies);
    }

    [Fact]
    public void Both_numbers_in_range_let_the_Whirlpool_count_win()
    {
        // This scene name selects neither arena's number, so both fields keep the 5 given here.
        // Demolition's level 5 would set 3 enemies and Whirlpool's sets 4.
        var f = new LevelFixture("SomeOtherScene", extra: (fx, s) =>
        {
            fx.Checker.dalevelno = 5;
            fx.Checker.wplevelno = 5;
        });
        f.Frames(1);
        Assert.Equal(4, f.Gm.Total_Enemies);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(7, false)]
    public void Death_Match_levels_1_and_2_race_on_the_second_stage(int level, bool second)
    {
        SceneObject open1 = null!, open2 = null!;
        var f = new LevelFixture("DeathMatch", extra: (fx, s) =>
        {
            ModeSelection.dmLevelNum = level;
            open1 = s.CreateObject("Open1"); open1.SetActive(false);
            open2 = s.CreateObject("Open2"); open2.SetActive(false);
            // Created before the level set-up's object would start: the order must not matter.
            s.CreateObject("Stages").AddComponent<ManagingStages>(m => { m.Open1 = open1; m.Open2 = open2; m.lc = fx.Checker; });
        });
        f.Frames(1);
        Assert.Equal(second, open2.ActiveSelf);
        Assert.Equal(!second, open1.ActiveSelf);
    }

    [Fact]
    public void The_kill_counter_shows_wrecks_over_the_target()
    {
        var f = new LevelFixture(extra: (fx, s) => ModeSelection.daLevelNum = 4);
        f.Frames(1);
        var label = f.Counter.enemyCount!;
        Assert.Equal("0 / 3", label.Text);
        f.Counter.EnemyIncreament();
        // The label follows on the next frame, not within the call.
        f.Frames(1);
        Assert.Equal("1 / 3", label.Text);
        Assert.Equal(0, f.Gm.EnemiesKilled); // separate from the count that decides completion
    }
}
