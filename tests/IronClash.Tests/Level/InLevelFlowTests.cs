/*
 * Plays built arena scenes through their interface and checks what the player would meet. A test
 * starts an arena with ArenaSceneTests.Start, presses named buttons through Press, steps the
 * headless host by frames or seconds, then reads the current scene, the engine clock, the log and
 * the recorded analytics events. The host's seconds are real time, so waits behind a panel go on
 * even while TimeScale is 0. Level numbers, the tutorial flag and the menu-entry flags are statics
 * that outlive an engine, which is why the class sits in the shared collection and resets them
 * after a test.
 */
using IronClash.Game.Scenes;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Analytics;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>The level interface in the real arenas: start, tutorial, pause, restart, next and back to the menu.</summary>
[Collection("Game statics")]
public sealed class InLevelFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the statics
    /// are reset between the rows of a theory too.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// Finds the button by name under the panel, hidden objects included, and clicks it through the
    /// interface system. Single throws when the name is missing or occurs twice under that panel,
    /// and a refused click fails here with the button's path instead of later as a missing effect.
    /// </summary>
    private static void Press(ArenaSceneTests.Arena a, string panel, string button)
    {
        var b = a.Scene.FindObject(panel, includeInactive: true)!.GetComponentsInChildren<Button>(true).Single(x => x.Name == button);
        Assert.True(UiSystem.For(a.Engine).Click(b), $"{panel}/{button} could not be pressed");
    }

    private static IEnumerable<AnalyticsEvent> Events(ArenaSceneTests.Arena a) => AnalyticsService.For(a.Engine).Recorder.Events;

    [Fact]
    public void The_arena_waits_on_its_start_panel_with_the_clock_stopped_and_sends_Started()
    {
        ModeSelection.daLevelNum = 2;
        var a = ArenaSceneTests.Start("DemolitionArena", 2, play: false);
        Assert.Equal(0f, a.Engine.Clock.TimeScale);
        Assert.True(a.Scene.FindObject("levelStartPanel")!.ActiveSelf);
        // Sent while the start panel is still up, before any button has been pressed.
        Assert.Contains(Events(a), e => e is { Name: "LevelProgression_Demolition", ParameterName: "Started", ParameterValue: "Level2" });
        // With the flag cleared, StartContinue goes straight to play and the clock runs one frame
        // later. Left set, the tutorial would open and hold the clock at 0, as the next test
        // shows.
        UIController.tut = false;
        Press(a, "levelStartPanel", "StartContinue");
        a.Host.RunFrames(1);
        Assert.Equal(1f, a.Engine.Clock.TimeScale);
        // The second argument includes inactive objects; a hidden panel has to be found before its
        // ActiveSelf can be read.
        Assert.False(a.Scene.FindObject("levelStartPanel", true)!.ActiveSelf);
        Assert.False(a.Scene.FindObject("PausePanel", true)!.ActiveSelf);
        Assert.True(a.Scene.FindObject("InGameUI")!.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_runs_once_per_run_and_pausing_during_it_does_not_stop_it()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1, play: false);
        Assert.True(UIController.tut);
        Press(a, "levelStartPanel", "StartContinue");
        var tutorial = a.Scene.FindObject("TutorialPanel", true)!;
        // The checkpoints add up from the press: throttle is up at 0.7 s, airbrakes at 3.7 s, tilt
        // at 6.7 s, and the panel is gone at 9.9 s. The flag is already cleared at the first of
        // them, so it marks a tutorial begun, not one finished.
        a.Host.AdvanceSeconds(0.7);
        Assert.True(tutorial.ActiveSelf);
        Assert.True(a.Scene.FindObject("throttle", true)!.ActiveSelf);
        Assert.Equal(0f, a.Engine.Clock.TimeScale);
        Assert.False(UIController.tut);

        a.Ui.PauseGame(); // the tutorial's waits are real time: they go on behind the pause panel
        a.Host.AdvanceSeconds(3);
        Assert.True(a.Scene.FindObject("airbrakes", true)!.ActiveSelf);
        a.Host.AdvanceSeconds(3);
        Assert.True(a.Scene.FindObject("tilt", true)!.ActiveSelf);
        a.Host.AdvanceSeconds(3.2);
        Assert.False(tutorial.ActiveSelf);
        Assert.Equal(1f, a.Engine.Clock.TimeScale); // its last step starts the clock, pause or not

        // The second level of the run shows no tutorial.
        a.Engine.Scenes.Load("DemolitionArena");
        a.Host.RunFrames(2);
        Press(a, "levelStartPanel", "StartContinue");
        // Well past the 0.7 s at which the first level already showed its tutorial, so one that
        // opened again would be caught.
        a.Host.AdvanceSeconds(1.5);
        Assert.False(a.Scene.FindObject("TutorialPanel", true)!.ActiveSelf);
        Assert.Equal(1f, a.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Pause_and_resume_stop_the_clock_mute_the_tick_and_the_listener_and_send_their_events()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 5);
        // Listener and tick source are fetched before the pause and read again after the resume,
        // so both checks look at the same components.
        var listener = a.Scene.FindWithTag("MainCamera")!.GetComponent<AudioListener>()!;
        var tick = a.Scene.FindObject("TimerTick", true)!.GetComponent<AudioSource>()!;
        Press(a, "InGameUI", "PauseB");
        Assert.Equal(0f, a.Engine.Clock.TimeScale);
        Assert.True(a.Scene.FindObject("PausePanel")!.ActiveSelf);
        Assert.False(a.Scene.FindObject("InGameUI", true)!.ActiveSelf);
        Assert.False(listener.Enabled);
        Assert.Equal(0f, tick.Volume);
        Assert.Contains(Events(a), e => e is { Name: "LevelProgression_Demolition", ParameterName: "Paused", ParameterValue: "Level5" });
        // The progression event is there right after the press. The event named by build index,
        // which carries no parameter, and the log line are looked for two frames later.
        a.Host.RunFrames(2);
        int index = a.Scene.BuildIndex;
        Assert.Contains(Events(a), e => e.Name == $"Level{index}: PauseClicked" && e.ParameterName == null);
        Assert.True(a.Engine.Log.Contains("Pause"));

        Press(a, "PausePanel", "Resume");
        Assert.Equal(1f, a.Engine.Clock.TimeScale);
        Assert.True(listener.Enabled);
        Assert.Equal(1f, tick.Volume);
        Assert.False(a.Scene.FindObject("PausePanel", true)!.ActiveSelf);
    }

    /// <summary>
    /// levelAfter is the stored level number once the scene has changed: Next turns 1 into 2 and 2
    /// into 3, but leaves 3 alone because that row ends in the menu.
    /// </summary>
    [Theory]
    [InlineData(1, "DemolitionArena", 2)]
    [InlineData(2, "DemolitionArena", 3)]
    [InlineData(3, UIController.MenuScene, 3)] // the last straight-through level: back to the menu
    public void Next_leads_from_Demolition_levels_1_and_2_into_the_following_one_and_from_level_3_to_the_menu(int level, string scene, int levelAfter)
    {
        var a = ArenaSceneTests.Start("DemolitionArena", level);
        a.Ui.LevelComlete();
        a.Host.RunFrames(1);
        Press(a, "LevelCompleteP", "Next");
        Assert.True(a.Scene.FindObject("loading")!.ActiveSelf);
        Assert.Contains(Events(a), e => e is { Name: "LevelProgression_Demolition", ParameterName: "Next" } && e.ParameterValue == "Level" + level);
        // 4.8 s and then 0.4 s more put the two checks on either side of the 5 s wait.
        a.Host.AdvanceSeconds(4.8);
        Assert.Equal("DemolitionArena", a.Scene.Name); // 5 s of real time behind the loading panel first
        a.Host.AdvanceSeconds(0.4);
        Assert.Equal(scene, a.Scene.Name);
        Assert.Equal(levelAfter, ModeSelection.daLevelNum);
        // For levels 1 and 2 the scene has the same name before and after, so the name proves no
        // change. The new checker's level number does, and DirectLS_new is still set because no
        // menu has opened to clear it.
        if (scene == "DemolitionArena")
        {
            Assert.True(MMController.DirectLS_new);
            Assert.Equal(levelAfter, a.Scene.FindComponent<LevelChecker>()!.dalevelno);
        }
        else
        {
            // The menu took the direct entry (and cleared the flag): it opens on the mode selection.
            Assert.False(MMController.DirectLS_new);
            a.Host.RunFrames(2);
            Assert.True(a.Scene.FindComponent<MMController>(true)!.modeSelection!.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Restart_keeps_level_4_and_reports_Level4()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 4);
        a.Ui.LevelFailed();
        a.Host.RunFrames(1);
        // A restart loads a scene of the same name, so only comparing the instances shows that it
        // was replaced.
        var before = a.Scene;
        Press(a, "LevelFailedP", "Retry");
        a.Host.RunFrames(2);
        Assert.NotSame(before, a.Scene);
        Assert.Equal(4, a.Scene.FindComponent<LevelChecker>()!.dalevelno);
        Assert.Equal(3, a.ActiveEnemies.Count());
        Assert.Contains(Events(a), e => e is { Name: "LevelProgression_Demolition", ParameterName: "Restart", ParameterValue: "Level4" });
        // The entry is compared in full at error level, spacing included, so rewording that
        // message breaks this test.
        Assert.Contains(a.Engine.Log.Captured, e => e.Level == Platform.Logging.LogLevel.Error && e.Text == "TAVIKFIRE CHECK --Restart ()LevelProgression_Demolition   4");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_to_the_menu_loads_NewMainMenu1_when_the_build_has_it_and_otherwise_the_stand_in(bool menuInBuild)
    {
        // Without the menu in the build, only the arenas are registered.
        var a = ArenaSceneTests.Start("WhirlPool", 2, registerScenes: menuInBuild ? null : e =>
        {
            e.Scenes.Register(DemolitionArenaScene.Name, DemolitionArenaScene.Build);
            e.Scenes.Register(WhirlPoolScene.Name, WhirlPoolScene.Build);
        });
        a.Ui.LevelFailed();
        a.Host.RunFrames(1);
        Press(a, "LevelFailedP", "Menu");
        // Leaving by Menu sets DirectLS, whereas Next sets DirectLS_new. The flag is up and the
        // clock is running again straight after the press, while the old level is still loaded.
        Assert.True(MMController.DirectLS);
        Assert.Equal(1f, a.Engine.Clock.TimeScale);
        a.Host.AdvanceSeconds(2.9);
        Assert.Equal("WhirlPool", a.Scene.Name); // 3 s behind the loading panel first
        a.Host.AdvanceSeconds(0.3);
        Assert.True(a.Engine.Log.Contains("Interstitial"));
        Assert.Equal(menuInBuild ? UIController.MenuScene : "MenuStandIn", a.Scene.Name);
        if (menuInBuild) return;

        // The stand-in leads back into a level.
        var play = a.Scene.FindObject("PlayDemolitionArena")!.GetComponent<Button>()!;
        Assert.True(UiSystem.For(a.Engine).Click(play));
        a.Host.RunFrames(2);
        Assert.Equal("DemolitionArena", a.Scene.Name);
        Assert.Equal(1, ModeSelection.modeSelected);
    }

    [Fact]
    public void The_complete_panel_counts_its_coin_meter_to_1000_while_the_clock_is_stopped()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        a.Ui.LevelComlete();
        a.Host.RunFrames(1);
        var meter = a.Scene.FindObject("CoinMeter")!.GetComponent<Label>()!;
        Assert.Equal(0f, a.Engine.Clock.TimeScale);
        // The meter is still short of its target after 1 s and has reached it by 2.5 s; it could
        // not get there if it counted in game time, which stands still here.
        a.Host.AdvanceSeconds(1);
        Assert.NotEqual("1000", meter.Text);
        a.Host.AdvanceSeconds(1.5);
        Assert.Equal("1000", meter.Text);
        Assert.Equal("1000", a.Scene.FindObject("Coins", true)!.GetComponent<Label>()!.Text);
        Assert.NotNull(a.Scene.FindObject("HouseBanner")!.GetComponent<Image>()!.Texture);
    }

    [Fact]
    public void Drift_points_from_the_car_controller_reach_the_drift_label()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        var truck = a.Gm.Vehicle!;
        // The input reader is switched off and the enemies are removed so that neither driving
        // input nor a collision disturbs the slide set up below.
        truck.GetComponent<Platform.Vehicles.VehicleInputReader>()!.Enabled = false;
        foreach (var e in a.ActiveEnemies) e.Object.SetActive(false);
        a.Host.RunFrames(60); // settle on the springs
        // Sliding sideways well above the drift speed.
        var body = truck.GetComponent<Platform.Physics.Rigidbody>()!;
        // The velocity is written again before each frame because the simulation would otherwise
        // change it from one frame to the next. Twenty frames at 60 per second hold the slide for
        // a third of a second.
        for (int i = 0; i < 20; i++) { body.Velocity = new System.Numerics.Vector3(12, 0, 0); a.Host.RunFrames(1); }
        Assert.True(a.Ui.DriftScore > 0, "no drift point reached the interface");
        Assert.Equal("+" + a.Ui.DriftScore, a.Scene.FindObject("DriftText")!.GetComponent<Label>()!.Text);
    }
}
