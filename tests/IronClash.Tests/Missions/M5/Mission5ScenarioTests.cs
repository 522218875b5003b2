/*
 * Drives mission 5 with Mission5Pilot and checks the yard's timed events, the parking bay, the
 * level result and the rivals. Start launches the scene, presses START and then adds the pilot as
 * an engine system, so running the host's frames does the driving. Drive runs those frames until
 * the caller's condition holds, records in a Watch when things were first seen, and asserts the
 * opening timings on the way. The tests then read the scene through Run and the history through
 * Watch. Parking needs a rule in the vehicle code, so its theory carries an attribute that can
 * skip it.
 */
using System.Numerics;
using IronClash;
using IronClash.Game.Events;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Missions;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using IronClash.Game.DevTools;
using IronClash.Game;

namespace IronClash.Tests.Missions.M5;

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
        /// Includes inactive objects, because the checks ask about things that get switched off,
        /// such as the start boom and the bomb.
        /// </summary>
        public SceneObject Find(string name) => Scene.FindObject(name, includeInactive: true)!;
        public double Clock => Engine.Clock.Time;
    }

    /// <summary>Loads "5" with the chosen truck as the menu would, presses START and lets the pilot drive.</summary>
    private static Run Start(int truck)
    {
        // The truck is chosen as the truck selection does it; the launch options set it only for the arenas.
        var g = TestGame.Launch(Mission5Scene.Name, seed: 11, registerScenes: e =>
        {
            GameRegistry.RegisterScenes(e);
            GameManagerScript.CurrentCar_active = truck;
        });
        var r = new Run { Engine = g.Engine, Host = g.Host, Profile = g.Profile };
        r.Host.RunFrames(2);
        UIController.tut = false;
        var start = r.Scene.FindObject("StartContinue")!.GetComponent<Button>()!;
        Assert.True(UiSystem.For(r.Engine).Click(start));
        r.Pilot = r.Engine.AddSystem(new Mission5Pilot());
        return r;
    }

    /// <summary>What the drive saw on the way, sampled every frame.</summary>
    private sealed class Watch
    {
        public float WidestGate;
        /// <summary>
        /// A value of -1 means not seen yet. The first four keep their first time, while InBaySince
        /// goes back to -1 when the truck leaves the bay, so it measures one unbroken stay.
        /// </summary>
        public double GateOpenedAt = -1, BarricadeGoneAt = -1, FirstFireAt = -1, CratesAt = -1, InBaySince = -1;
        public bool GateShutBehind, GaugeSeen;
    }

    /// <summary>Lets the pilot drive until <paramref name="stop"/> holds, checking the timed events as it goes.</summary>
    private static bool Drive(Run r, Watch w, Func<bool> stop, int seconds)
    {
        var rivals = new[] { r.Find("Rival1"), r.Find("Rival2") };
        var hinge = r.Find("YardGateHingeL");
        return r.Host.RunUntil(() =>
        {
            double t = r.Clock;
            float yaw = hinge.Transform.LocalEulerAngles.Y;
            // Maps 0 to 360 onto a signed angle: 350 becomes -10, so a gate swung slightly past
            // shut does not read as wide open.
            yaw = yaw > 180 ? yaw - 360 : yaw;
            w.WidestGate = MathF.Max(w.WidestGate, yaw);
            if (w.GateOpenedAt < 0 && yaw > 95) w.GateOpenedAt = t;
            // Being shut counts after the gate has been seen beyond 95°; otherwise its closed
            // state at the start would pass.
            if (w.GateOpenedAt > 0 && MathF.Abs(yaw) < 1f) w.GateShutBehind = true;
            if (w.FirstFireAt < 0 && r.Scene.FindObject("BonFire") != null) w.FirstFireAt = t;
            if (w.CratesAt < 0 && r.Scene.AllObjects(false).Any(o => o.CompareTag("Crate"))) w.CratesAt = t;
            if (w.BarricadeGoneAt < 0 && !r.Find("Bomb").ActiveSelf) w.BarricadeGoneAt = t;
            if ((r.Scene.FindObject("parkingSplash", includeInactive: true)?.GetComponent<Image>()?.FillAmount ?? 0) > 0.5f) w.GaugeSeen = true;
            if (r.Pilot.InBay) { if (w.InBaySince < 0) w.InBaySince = t; }
            else w.InBaySince = -1;

            // The rivals sit in their pens for 6 s, then come for the player.
            if (t < 5.8) Assert.All(rivals, x => Assert.False(x.GetComponent<AiDriver>()!.Enabled));
            // Times from 5.8 to 6.2 s are left unchecked, so the switch may fall a few frames to
            // either side of 6 s.
            if (t > 6.2) Assert.All(rivals, x => Assert.True(x.GetComponent<AiDriver>()!.Enabled));
            // The start boom lifts after 3 s.
            if (t < 2.8) Assert.True(r.Find("StartBoom").ActiveSelf);
            if (t > 3.2) Assert.False(r.Find("StartBoom").ActiveSelf);
            // The caller's condition is asked last, so the frame that ends the run has been
            // recorded and checked too.
            return stop();
        }, maxFrames: 60 * seconds);
    }

    [Fact]
    public void The_yard_is_driven_to_the_bay_through_its_gate_fires_drop_zone_and_bomb()
    {
        var r = Start(0);
        var gm = GameManagerScript.instance!;
        Assert.Equal(GameManagerScript.LevelType.Stunt, gm.Ltype);
        Assert.Same(r.Find("PlayerTruck0"), gm.Vehicle);
        Assert.Equal(Mission5Scene.ClockSeconds, gm.Level_clockTime, 0);
        Assert.Equal("CompleteTag", r.Find("FinishBayZone").Tag);
        var rivals = new[] { r.Find("Rival1"), r.Find("Rival2") };
        var rivalStart = rivals.Select(x => x.Transform.Position).ToArray();

        var w = new Watch();
        bool parked = Drive(r, w, () => w.InBaySince > 0 && r.Clock - w.InBaySince > 1, 120);

        Assert.True(parked, $"not parked after 120 s: leg {r.Pilot.Leg}, truck at {gm.Vehicle!.Transform.Position}, holding {r.Pilot.Holding}");
        Assert.True(w.GateOpenedAt > 0, $"the gate opened to {w.WidestGate} degrees at most");
        Assert.True(w.GateShutBehind, "the gate did not shut behind the player");
        Assert.True(w.FirstFireAt is > 4 and < 6.5, $"the first fire came at {w.FirstFireAt}");
        Assert.True(w.CratesAt > 0, "no crates dropped in the drop zone");
        Assert.True(r.Engine.Log.Contains("Player"), "the table's sparks never went up");
        Assert.Equal(0f, r.Find("Bollards").Transform.LocalPosition.Y, 2);
        // Precision 0 compares whole seconds on the game clock, so the blast may come some frames
        // off BombSeconds.
        Assert.Equal(Mission5Scene.BombSeconds, w.BarricadeGoneAt, 0);
        Assert.True(r.Find("BombBlast").ActiveSelf);
        Assert.All(rivals.Zip(rivalStart), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) > 5f, $"{p.First.Name} never left its pen"));
        Assert.Equal(0, r.Engine.ComponentFailures);
        Assert.DoesNotContain(r.Engine.Log.Captured, e => e.Level >= Platform.Logging.LogLevel.Error);
    }

    [ParkingRuleTheory]
    [InlineData(0)]
    [InlineData(5)]
    public void Parking_still_in_the_bay_completes_the_level_and_opens_level_6(int truck)
    {
        var r = Start(truck);
        Assert.Same(r.Find("PlayerTruck" + truck), GameManagerScript.instance!.Vehicle);
        var w = new Watch();
        bool done = Drive(r, w, () => r.Ui.Result != null, 150);

        Assert.True(done, $"no result after 150 s: leg {r.Pilot.Leg}, truck at {GameManagerScript.instance.Vehicle!.Transform.Position}, in bay {r.Pilot.InBay}");
        Assert.Equal("LevelComlete", r.Ui.Result);
        Assert.True(r.Find("LevelCompleteP").ActiveSelf);
        // InBaySince is reset on leaving, so a positive value here shows that the truck was in the
        // bay when the result came; the second half shows that the barricade had gone by then.
        Assert.True(w.InBaySince > 0 && w.BarricadeGoneAt > 0);
        Assert.True(w.GaugeSeen, "the hold-still gauge never filled");
        Assert.Equal(6, r.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
        Assert.Equal(UIController.CompletionCoins, r.Profile.CoinBalance());
        Assert.Equal(0, r.Engine.ComponentFailures);
    }

    [Fact]
    public void The_rivals_stay_behind_the_yard_gate()
    {
        var r = Start(0);
        // Stopping past 45 s on the game clock gives the rivals about 39 s of driving after their
        // 6 s wait; 3600 frames is the upper limit.
        r.Host.RunUntil(() => r.Clock > 45, maxFrames: 60 * 60);
        // The rivals belong on the greater-Z side of the gate; a position up to 2 m past its line
        // still passes.
        foreach (var name in new[] { "Rival1", "Rival2" })
            Assert.True(r.Find(name).Transform.Position.Z > Mission5Scene.GateZ - 2f, $"{name} got through to z {r.Find(name).Transform.Position.Z}");
    }
}

/// <summary>A theory that needs the player's "CompleteTag" parking rule: skipped, saying why, until the vehicle rules carry it.</summary>
public sealed class ParkingRuleTheoryAttribute : TheoryAttribute
{
    public ParkingRuleTheoryAttribute()
    {
        // GetProperty goes by the string and sees public properties, so this compiles whether or
        // not the property exists. Renaming ParkingGauge without changing the string would skip
        // the theory, not break the build.
        if (typeof(IronClash.Game.Combat.VehicleCollision).GetProperty("ParkingGauge") == null)
            Skip = "the player's vehicle rules have no parking zones yet (VehicleCollision.ParkingGauge), so the bay cannot complete the level";
    }
}
