using IronClash;
using IronClash.Game.Combat;
using IronClash.Game.Missions;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Level;
using IronClash.Game;
using IronClash.Game.DevTools;
using IronClash.Game.Cosmetic;

namespace IronClash.Tests.Missions.M2;

/// <summary>Mission 2 driven through: the truck to the drop-off bay, the hand-over, the bike to the gatehouse bay.</summary>
[Collection("Game statics")]
public sealed class Mission2Tests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Fact]
    public void The_truck_parks_hands_over_to_the_bike_and_the_bike_completes_the_mission()
    {
        // The chosen truck does not matter: the depot's truck starts the chain.
        var a = ArenaSceneTests.Start("2", 1, registerScenes: e => { GameRegistry.RegisterScenes(e); GameManagerScript.CurrentCar_active = 6; });
        Assert.Equal(0, a.Engine.ComponentFailures);
        var gm = a.Gm;
        Assert.Equal(GameManagerScript.LevelType.Transport, gm.Ltype);
        var truck = gm.Vehicles[0];
        var bike = gm.Vehicles[1];
        Assert.Same(truck, gm.Vehicle);
        Assert.Equal("PlayerTruck" + Mission2Depot.TruckIndex, truck.Name);
        Assert.True(truck.ActiveSelf);
        Assert.False(bike.ActiveSelf);
        var rules = truck.GetComponent<VehicleCollision>()!;
        var drop = a.Scene.FindObject("DropOffBay", includeInactive: true)!;
        var final = rules.target2!;
        Assert.False(final.ActiveSelf);
        var arrow = a.Scene.FindComponent<LookAt>()!;
        var gates = new[] { rules.FollowP1!, rules.FollowP2!, rules.FollowP3! };
        Assert.Equal(new[] { true, false, false, false }, new[] { gates[0].ActiveSelf, gates[1].ActiveSelf, gates[2].ActiveSelf, drop.ActiveSelf });
        Assert.Same(drop, rules.target);
        Assert.Same(drop, arrow.target[3]);

        // The game's course pilot works the truck's on-screen controls, then the bike's; nothing places either.
        var pilot = a.Scene.FindComponent<CoursePilot>()!;
        pilot.Active = true;
        var passed = new List<int>();
        bool dropShownAfterGates = false;
        for (int frame = 0; frame < 60 * 80 && gm.currentPickup == 0; frame++)
        {
            a.Host.RunFrames(1);
            if (passed.Count < 3 && !gates[passed.Count].ActiveSelf) passed.Add(arrow.i);
            if (drop.ActiveSelf && passed.Count == 3) dropShownAfterGates = true;
        }
        Assert.True(gm.currentPickup == 1, $"no hand-over: truck at {truck.Transform.Position}, point {pilot.Next}, gauge {rules.ParkingGauge}");
        Assert.Equal(new[] { 1, 2, 3 }, passed);
        Assert.True(dropShownAfterGates);

        // The hand-over: the bike is in control with its camera and controls, the truck parked for good.
        Assert.Same(bike, gm.Vehicle);
        Assert.True(bike.ActiveSelf);
        Assert.False(drop.ActiveSelf);
        Assert.True(final.ActiveSelf);
        Assert.Same(final, arrow.target[0]);
        Assert.Equal(0, arrow.i); // the truck's stage points the arrow back at its first target, now the gatehouse bay
        var ctl = bike.GetComponent<BikeController>()!;
        Assert.Same(ctl, gm.CurrentBike);
        Assert.True(ctl.Enabled);
        Assert.True(gm.bikecamera!.Object.ActiveSelf);
        Assert.Same(bike, gm.bikecamera.Target);
        Assert.False(gm.TruckCamera!.ActiveSelf);
        Assert.True(gm.BikeControls!.ActiveSelf);
        Assert.False(gm.CarControls!.ActiveSelf);
        Assert.True(bike.GetComponentInChildren<RiderAnimation>()!.Object.ActiveSelf);
        Assert.Same(bike, gm.radarCam!.GetComponent<followplane>()!.planeTarget);
        Assert.False(truck.GetComponent<VehicleInputReader>()!.Enabled);
        Assert.False(rules.Enabled);

        var bikeRules = bike.GetComponent<VehicleCollision>()!;
        for (int frame = 0; frame < 60 * 60 && a.Ui.Result == null; frame++) a.Host.RunFrames(1);
        Assert.True(a.Ui.Result == "LevelComlete",
            $"result {a.Ui.Result}: bike at {bike.Transform.Position} up {bike.Transform.Up.Y:F2}, point {pilot.Next}, gauge {bikeRules.ParkingGauge}, clock {gm.Level_clockTime}");
        Assert.True(a.Ui.LevelCompleteP!.ActiveSelf);
        Assert.True(gm.Level_clockTime > 1); // done inside the time limit
        Assert.False(bikeRules.trigcompleted); // the bike's zone is the final one: it completes the level, not a stage
        Assert.True(truck.GetComponent<Rigidbody>()!.Speed < 0.5f); // still parked where it stopped
        Assert.Equal(3, a.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
        Assert.Equal(0, a.Engine.ComponentFailures);
    }
}
