/*
 * Launches the arena scenes without a window and checks what each level puts in play, how a level
 * is won or lost, and what a restart brings back. Start does the launch and, unless told
 * otherwise, clicks through the start panel; the Arena it returns is the tests' way to the engine,
 * the scene and its main components. Other test classes start their levels through it too, so a
 * change to its frames or clicks moves their timing as well. The chosen mode, level and truck
 * travel in statics, which Dispose resets and the shared collection keeps from being used by two
 * tests at once.
 */
using System.Numerics;
using IronClash;
using IronClash.Game.Combat;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>The three arena scenes built headless, as the command line starts them.</summary>
[Collection("Game statics")]
public sealed class ArenaSceneTests : IDisposable
{
    /// <summary>
    /// Theory rows count as separate tests here, so a level or truck chosen by one row does not
    /// reach the next.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// Stores only the engine, host and profile. The other members search the engine's current
    /// scene on each read, so after a reload they answer for the new scene, while a value kept in a
    /// local still belongs to the old one.
    /// </summary>
    internal sealed class Arena
    {
        public Engine Engine = null!;
        public HeadlessHost Host = null!;
        public ProfileStore Profile = null!;
        public Scene Scene => Engine.Scene;
        public GameManagerScript Gm => Scene.FindComponent<GameManagerScript>()!;
        public UIController Ui => Scene.FindComponent<UIController>(true)!;

        /// <summary>
        /// A lazy query, run again each time it is enumerated. Take a list first when the same
        /// enemies are needed after some of them are wrecked or switched off. An enemy under an
        /// inactive parent is left out even if its own flag is on.
        /// </summary>
        public IEnumerable<HealthScript> ActiveEnemies =>
            Scene.FindComponents<HealthScript>().Where(h => h.CompareTag("Enemy") && h.Object.ActiveInHierarchy);
    }

    /// <summary>
    /// Loads an arena as the command line does; with <paramref name="play"/> it presses the start panel's
    /// button, with the once-per-run tutorial already seen (its own tests cover it).
    /// </summary>
    internal static Arena Start(string scene, int level, int truck = 0, bool play = true, Action<Engine>? registerScenes = null)
    {
        // A registerScenes callback is only passed on to the launch.
        var g = TestGame.Launch(scene, level, truck, registerScenes: registerScenes);
        var a = new Arena { Engine = g.Engine, Host = g.Host, Profile = g.Profile };
        a.Host.RunFrames(2);
        if (play)
        {
            UIController.tut = false;
            var start = a.Scene.FindObject("StartContinue")?.GetComponent<Button>();
            // A scene without this button simply goes on. Where it exists the click has to be
            // accepted, or the level would stay on its start panel with the clock stopped and
            // later checks would fail for an unclear reason. The extra frame lets the click take
            // effect.
            if (start != null) { Assert.True(UiSystem.For(a.Engine).Click(start)); a.Host.RunFrames(1); }
        }
        return a;
    }

    /// <summary>
    /// Gives 23 rows: ten levels each for two arenas and three for DeathMatch.
    /// </summary>
    public static TheoryData<string, int> ArenaLevels()
    {
        var d = new TheoryData<string, int>();
        for (int l = 1; l <= 10; l++) { d.Add("DemolitionArena", l); d.Add("WhirlPool", l); }
        for (int l = 1; l <= 3; l++) d.Add("DeathMatch", l);
        return d;
    }

    /// <summary>
    /// The truck is the level modulo 8, so ten levels take in all eight trucks: level 7 drives
    /// truck 7, level 8 truck 0 and level 10 truck 2.
    /// </summary>
    [Theory, MemberData(nameof(ArenaLevels))]
    public void Every_level_shows_its_content_and_has_enough_enemies(string scene, int level)
    {
        var a = Start(scene, level, truck: level % 8);
        Assert.Equal(0, a.Engine.ComponentFailures);
        // The tables start at index 0, so level 1 reads the first entry. DeathMatch has no table
        // here and expects 3 on each level.
        int expected = scene switch
        {
            "DemolitionArena" => LevelChecker.DemolitionEnemies[level - 1],
            "WhirlPool" => LevelChecker.WhirlPoolEnemies[level - 1],
            _ => 3,
        };
        Assert.Equal(expected, a.Gm.Total_Enemies);
        // The target is a minimum: a level may hold more enemies than must be wrecked, but with
        // fewer it could not be won.
        Assert.True(a.ActiveEnemies.Count() >= expected, $"{a.ActiveEnemies.Count()} enemies for a target of {expected}");
        Assert.All(a.ActiveEnemies, e => Assert.NotNull(e.Object.Children.FirstOrDefault(c => c.Name == "Collider")));

        // The chosen truck alone is in play, and the camera and enemies follow it.
        var trucks = a.Gm.Vehicles;
        Assert.Equal(8, trucks.Length);
        for (int i = 0; i < 8; i++) Assert.Equal(i == level % 8, trucks[i].ActiveSelf);
        Assert.Same(trucks[level % 8], a.Gm.Vehicle);
        Assert.Same(a.Gm.Vehicle, a.Gm.rccamera!.Target);
        if (scene != "DeathMatch") Assert.All(a.ActiveEnemies, e => Assert.Same(a.Gm.Vehicle, e.GetComponent<AiDriver>()!.Target));

        // The HUD shows the clock and the kill counter.
        Assert.Matches(@"^\d\d:\d\d$", a.Gm.timerText!.Text);
        Assert.Equal("0 / " + expected, a.Scene.FindObject("EnemyCounter")!.GetComponent<Label>()!.Text);
        Assert.NotNull(a.Scene.FindObject("ResetB"));
    }

    [Theory]
    [InlineData("DemolitionArena", 1, 1, 0)]
    [InlineData("WhirlPool", 7, 2, 5)]
    [InlineData("DeathMatch", 2, 3, 7)]
    public void The_command_line_sets_the_statics_the_menu_would(string scene, int level, int mode, int truck)
    {
        // Clears the statics first, so the values checked below can only come from Apply. No scene
        // is loaded.
        CrossSceneState.ResetForNewLaunch();
        ArenaLaunch.Apply(new LaunchOptions { Scene = scene, Level = level, Truck = truck });
        Assert.Equal(mode, ModeSelection.modeSelected);
        // Each mode keeps its level number in a static of its own, so the mode decides which one
        // to read: WhirlPool level 7 gives mode 2 and has to leave 7 in wpLevelNum.
        Assert.Equal(level, mode switch { 1 => ModeSelection.daLevelNum, 2 => ModeSelection.wpLevelNum, _ => ModeSelection.dmLevelNum });
        Assert.Equal(truck, GameManagerScript.CurrentCar_active);
    }

    // A level scene opened with no level chosen: no level's content, the scene's own enemy count, and play goes on.
    [Theory]
    [InlineData("DemolitionArena", 0)]
    [InlineData("WhirlPool", 0)]
    [InlineData("DeathMatch", 3)]
    public void Level_number_0_shows_no_level_and_plays_on(string scene, int sceneEnemies)
    {
        var a = Start(scene, 0);
        var checker = a.Scene.FindComponent<LevelChecker>()!;
        Assert.Equal(0, a.Engine.ComponentFailures);
        Assert.All(checker.lm, content => Assert.False(content!.ActiveSelf, content.Name + " is shown"));
        Assert.Equal(sceneEnemies, a.Gm.Total_Enemies);
        if (scene == "DeathMatch")
        {
            // Not level 1 or 2: the first stage set-up.
            Assert.True(a.Scene.FindObject("Open1", includeInactive: true)!.ActiveSelf);
            Assert.False(a.Scene.FindObject("Open2", includeInactive: true)!.ActiveSelf);
        }
        string clock = a.Gm.timerText!.Text;
        // The clock text shows whole seconds, so two seconds are enough to change it if time is
        // running.
        a.Host.AdvanceSeconds(2);
        Assert.NotEqual(clock, a.Gm.timerText.Text);
        Assert.Null(a.Ui.Result);
        Assert.Equal(0, a.Engine.ComponentFailures);
    }

    [Fact]
    public void Demolition_level_4_completes_6_s_after_the_last_wreck_on_the_cinematic_camera()
    {
        var a = Start("DemolitionArena", 4);
        // The list fixes the three enemies, so the indexes below keep meaning the same ones as
        // they are wrecked.
        var enemies = a.ActiveEnemies.ToList();
        Assert.Equal(3, enemies.Count);
        enemies[0].Damage(1000);
        enemies[1].Damage(1000);
        a.Host.AdvanceSeconds(1);
        // Two wrecks of three must leave the camera alone; only the last one switches it.
        Assert.False(a.Gm.rccamera!.Cinematic);
        enemies[2].Damage(1000);
        // No frame runs between the damage and this check, so the switch has to happen inside the
        // Damage call.
        Assert.True(a.Gm.rccamera.Cinematic);
        a.Host.AdvanceSeconds(0.5);
        Assert.True(enemies[2].Object.Children.First(c => c.Name == "Wreck").ActiveSelf);
        Assert.Equal("3 / 3", a.Scene.FindObject("EnemyCounter")!.GetComponent<Label>()!.Text);
        // Together with the half second above this makes 5.9 s after the last wreck, still without
        // a result; the next 0.2 s pass the 6 s mark.
        a.Host.AdvanceSeconds(5.4);
        Assert.Null(a.Ui.Result);
        a.Host.AdvanceSeconds(0.2);
        Assert.Equal("LevelComlete", a.Ui.Result);
        Assert.True(a.Scene.FindObject("LevelCompleteP")!.ActiveSelf);
        Assert.Equal(1000, a.Profile.CoinBalance());
        Assert.Equal(0, a.Engine.ComponentFailures);
    }

    [Fact]
    public void Driving_into_the_whirlpool_fails_the_level()
    {
        var a = Start("WhirlPool", 1);
        var truck = a.Gm.Vehicle!;
        truck.Transform.Position = new Vector3(0, 2, 0);
        var body = truck.GetComponent<Rigidbody>()!;
        // Starts the truck at rest, so it can't coast away from the middle on speed it already
        // had.
        body.Velocity = Vector3.Zero;
        a.Host.AdvanceSeconds(3);
        Assert.Equal("LevelFailed", a.Ui.Result);
        Assert.True(a.Scene.FindObject("LevelFailedP")!.ActiveSelf);
    }

    [Fact]
    public void The_result_panel_restart_button_reloads_the_arena()
    {
        var a = Start("DemolitionArena", 2);
        // Calls the failure directly, as only the panel and its button matter here; the frame
        // after it lets the panel appear.
        a.Ui.LevelFailed();
        a.Host.RunFrames(1);
        var restart = a.Scene.FindObject("LevelFailedP")!.GetComponentsInChildren<Button>().Single(b => b.Name == "Retry");
        // Kept in a local because a.Scene will return the new scene once the reload is done.
        var before = a.Scene;
        UiSystem.For(a.Engine).Click(restart);
        a.Host.RunFrames(2);
        Assert.NotSame(before, a.Scene);
        Assert.Equal("DemolitionArena", a.Scene.Name);
        // The reloaded level waits on its start panel with the clock stopped.
        Assert.True(a.Scene.FindObject("levelStartPanel")!.ActiveSelf);
        Assert.Equal(0f, a.Engine.Clock.TimeScale);
        // The controller is looked up in the new scene, so this shows that the earlier failure did
        // not carry over.
        Assert.Null(a.Ui.Result);
    }
}
