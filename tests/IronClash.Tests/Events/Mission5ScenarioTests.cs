/*
 * Plays mission 5 as a whole on a headless engine, with real physics, UI, profile and scene
 * registration. Start sets up the engine, loads the scene, presses START and adds a Mission5Pilot,
 * which then drives while the host runs frames. The long test watches the scene from inside the
 * RunUntil condition and notes when each event is first seen, then checks those times once a
 * result is in. Level and truck choice live in statics, so the class shares the "Game statics"
 * collection and resets them before and after a run.
 */
using System.Numerics;
using IronClash;
using IronClash.Game.Events;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Scenes.Missions;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;

namespace IronClash.Tests.Events;

/// <summary>Mission 5, the stunt yard, loaded by name and driven from the start panel to the complete panel.</summary>
[Collection("Game statics")]
public sealed class Mission5ScenarioTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    private sealed class Run
    {
        public Engine Engine = null!;
        public HeadlessHost Host = null!;
        public ProfileStore Profile = null!;
        public Mission5Pilot Pilot = null!;
        public Scene Scene => Engine.Scene;
        public UIController Ui => Scene.FindComponent<UIController>(true)!;
        /// <summary>
        /// Searches hidden objects too, because the bomb and the start boom are still looked up
        /// after they have been switched off.
        /// </summary>
        public SceneObject Find(string name) => Scene.FindObject(name, includeInactive: true)!;
        public double Clock => Engine.Clock.Time;
    }

    /// <summary>Loads "5" with the chosen truck as the menu would, presses START and lets the pilot drive.</summary>
    private static Run Start(int truck)
    {
        CrossSceneState.ResetForNewLaunch();
        var r = new Run { Engine = new Engine(seed: 11) { Headless = true } };
        r.Engine.Log.StartCapture();
        r.Engine.Input.ScreenSize = new Vector2(960, 640);
        r.Profile = new ProfileStore(new InMemoryPreferenceStore());
        r.Engine.AddService(r.Profile);
        PhysicsModule.Install(r.Engine);
        UiModule.Install(r.Engine);
        GameRegistry.RegisterScenes(r.Engine);
        // The truck is chosen after the reset and before the load, so the scene comes up with the
        // matching PlayerTruck as its vehicle.
        GameManagerScript.CurrentCar_active = truck;
        r.Engine.Scenes.LoadImmediately(Mission5Scene.Name);
        r.Host = new HeadlessHost(r.Engine);
        r.Host.RunFrames(2);
        // Cleared before the click below, so the flag is already down when START is handled.
        UIController.tut = false;
        var start = r.Scene.FindObject("StartContinue")!.GetComponent<Button>()!;
        Assert.True(UiSystem.For(r.Engine).Click(start));
        r.Pilot = r.Engine.AddSystem(new Mission5Pilot());
        return r;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_stunt_yard_is_driven_from_the_start_to_the_complete_panel(int truck)
    {
        var r = Start(truck);
        var gm = GameManagerScript.instance!;
        Assert.Equal(GameManagerScript.LevelType.Stunt, gm.Ltype);
        Assert.Same(r.Find("PlayerTruck" + truck), gm.Vehicle);
        // Compared to the whole second, which leaves room for the few frames already run.
        Assert.Equal(Mission5Scene.ClockSeconds, gm.Level_clockTime, 0);

        var rivals = new[] { r.Find("Rival1"), r.Find("Rival2") };
        var rivalStart = rivals.Select(x => x.Transform.Position).ToArray();
        var hinge = r.Find("YardGateHingeL");
        var bollards = r.Find("Bollards");
        float widestGate = 0;
        // -1 stands for "not seen yet"; otherwise each holds the game time at which the event was
        // first noticed.
        double gateOpenedAt = -1, barricadeGoneAt = -1, firstFireAt = -1, cratesAt = -1;
        bool gateShutBehind = false;

        // The condition doubles as a probe: it records and asserts each time it is evaluated, and
        // ends the run when the UI has a result. The cap of 9000 frames is 150 s at 60 frames a
        // second.
        bool done = r.Host.RunUntil(() =>
        {
            double t = r.Clock;
            float yaw = hinge.Transform.LocalEulerAngles.Y;
            yaw = yaw > 180 ? yaw - 360 : yaw;
            widestGate = MathF.Max(widestGate, yaw);
            if (gateOpenedAt < 0 && yaw > 95) gateOpenedAt = t;
            // The gate also stands at 0 before anyone arrives, so being shut counts only after it
            // has been seen open.
            if (gateOpenedAt > 0 && MathF.Abs(yaw) < 1f) gateShutBehind = true;
            if (firstFireAt < 0 && r.Scene.FindObject("BonFire") != null) firstFireAt = t;
            if (cratesAt < 0 && r.Scene.AllObjects(false).Any(o => o.CompareTag("Crate"))) cratesAt = t;
            if (barricadeGoneAt < 0 && !r.Find("Bomb").ActiveSelf) barricadeGoneAt = t;

            // The rivals sit in their pens for 6 s, then come for the player.
            if (t < 5.8) Assert.All(rivals, x => Assert.False(x.GetComponent<AiDriver>()!.Enabled));
            // Nothing is checked between 5.8 and 6.2 s, so a frame's difference in the release
            // does not matter. The boom gets the same slack around 3 s.
            if (t > 6.2) Assert.All(rivals, x => Assert.True(x.GetComponent<AiDriver>()!.Enabled));
            // The start boom lifts after 3 s.
            if (t < 2.8) Assert.True(r.Find("StartBoom").ActiveSelf);
            if (t > 3.2) Assert.False(r.Find("StartBoom").ActiveSelf);
            return r.Ui.Result != null;
        }, maxFrames: 60 * 150);

        Assert.True(done, $"no result after 150 s: leg {r.Pilot.Leg}, truck at {gm.Vehicle!.Transform.Position}, holding {r.Pilot.Holding}, in bay {r.Pilot.InBay}");
        // The spelling is the value the controller reports, so it has to match letter for letter.
        Assert.Equal("LevelComlete", r.Ui.Result);
        Assert.True(r.Find("LevelCompleteP").ActiveSelf);
        Assert.Equal(6, r.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
        // The profile starts on an empty in-memory store, so the balance is the completion reward
        // and nothing else.
        Assert.Equal(UIController.CompletionCoins, r.Profile.CoinBalance());

        Assert.True(gateOpenedAt > 0, $"the gate opened to {widestGate} degrees at most");
        Assert.True(gateShutBehind, "the gate did not shut behind the player");
        Assert.True(firstFireAt is > 4 and < 6.5, $"the first fire came at {firstFireAt}");
        Assert.True(cratesAt > 0, "no crates dropped in the drop zone");
        Assert.Equal(0f, bollards.Transform.LocalPosition.Y, 2);
        // Rounded to whole seconds, because the probe sees the bomb gone on a frame and not at the
        // exact moment.
        Assert.Equal(Mission5Scene.BombSeconds, barricadeGoneAt, 0);
        Assert.True(r.Find("BombBlast").ActiveSelf);
        Assert.All(rivals.Zip(rivalStart), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) > 5f, $"{p.First.Name} never left its pen"));
        Assert.Equal(0, r.Engine.ComponentFailures);
        Assert.DoesNotContain(r.Engine.Log.Captured, e => e.Level >= Platform.Logging.LogLevel.Error);
    }

    [Fact]
    public void The_rivals_stay_behind_the_yard_gate()
    {
        var r = Start(0);
        // Runs to 45 s of game time, with a cap of 3600 frames, or 60 s, in case the clock stalls.
        r.Host.RunUntil(() => r.Clock > 45, maxFrames: 60 * 60);
        foreach (var name in new[] { "Rival1", "Rival2" })
            Assert.True(r.Find(name).Transform.Position.Z > Mission5Scene.GateZ - 2f, $"{name} got through to z {r.Find(name).Transform.Position.Z}");
    }
}
