using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Missions;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Tests.Level;
using IronClash.Game;
using IronClash.Game.DevTools;
using IronClash.Game.Cosmetic;

namespace IronClash.Tests.Missions.M1;

/// <summary>Mission 1 driven from the start line through the three gates into the bay.</summary>
[Collection("Game statics")]
public sealed class Mission1Tests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Driving_through_the_gates_and_holding_still_in_the_bay_completes_the_mission(int truckIndex)
    {
        var a = ArenaSceneTests.Start("1", 1, registerScenes: e => { GameRegistry.RegisterScenes(e); GameManagerScript.CurrentCar_active = truckIndex; });
        Assert.Equal(0, a.Engine.ComponentFailures);
        var truck = a.Gm.Vehicle!;
        Assert.Equal("PlayerTruck" + truckIndex, truck.Name);
        var rules = truck.GetComponent<VehicleCollision>()!;
        var arrow = a.Scene.FindComponent<LookAt>()!;
        var gates = new[] { rules.FollowP1!, rules.FollowP2!, rules.FollowP3! };
        var bay = rules.target!;
        Assert.True(gates[0].ActiveSelf);
        Assert.Equal(new[] { false, false, false }, new[] { gates[1].ActiveSelf, gates[2].ActiveSelf, bay.ActiveSelf });

        // The game's own course pilot works the truck's on-screen controls; nothing places the truck.
        var pilot = a.Scene.FindComponent<CoursePilot>()!;
        Assert.False(pilot.Active); // only under --autoplay
        pilot.Active = true;
        var passed = new List<int>();
        float clockAtStart = a.Gm.Level_clockTime;
        for (int frame = 0; frame < 60 * 110 && a.Ui.Result == null; frame++)
        {
            a.Host.RunFrames(1);
            if (passed.Count < 3 && !gates[passed.Count].ActiveSelf) { passed.Add(arrow.i); }
        }
        Assert.True(a.Ui.Result == "LevelComlete", $"result {a.Ui.Result}, truck at {truck.Transform.Position}, heading for point {pilot.Next}, gauge {rules.ParkingGauge}, clock {a.Gm.Level_clockTime}");
        Assert.Equal(new[] { 1, 2, 3 }, passed);
        Assert.True(bay.ActiveSelf); // shown after the third gate
        Assert.True(a.Ui.LevelCompleteP!.ActiveSelf);
        Assert.Equal(2, a.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
        Assert.True(a.Gm.Level_clockTime > 1 && a.Gm.Level_clockTime < clockAtStart);
        Assert.Equal(0, a.Engine.ComponentFailures);
        Assert.Equal(200, rules.HP);
    }

    // Places off the haul road where a truck driven in at full boost used to end up wedged nose-first: the pocket
    // between a heap and the south-west face, the slot between the west bench and the yard, the gap between the
    // fuel tank and the yard fence, the container stack, the gap between the east bench and a heap, and a face
    // met head-on. Yaw turns the truck's nose from -Z toward -X.
    [Theory]
    [InlineData("heap and south-west face", -45f, -35f, 45f)]
    [InlineData("west bench and site office", -75f, -50f, 180f)]
    [InlineData("fuel tank and fence", -75f, -5f, 315f)]
    [InlineData("container stack", 30f, 27f, 90f)]
    [InlineData("east bench and heap", 50f, 44f, 315f)]
    [InlineData("east heap", 56f, 12f, 45f)]
    [InlineData("north face head-on", -20f, 80f, 180f)]
    [InlineData("behind the east bench", 80f, 20f, 270f)]
    public void A_truck_driven_nose_first_into_the_rocks_backs_out_within_seconds(string place, float x, float z, float yaw)
    {
        var a = ArenaSceneTests.Start("1", 1, registerScenes: e => { GameRegistry.RegisterScenes(e); GameManagerScript.CurrentCar_active = 0; });
        var truck = a.Gm.Vehicle!;
        var car = truck.GetComponent<IronClash.Platform.Vehicles.CarController>()!;
        var input = truck.GetComponent<IronClash.Platform.Vehicles.VehicleInputReader>()!;
        var body = truck.GetComponent<IronClash.Platform.Physics.Rigidbody>()!;
        // Only the driving matters here: no gates, bay or damage to end the run.
        truck.GetComponent<VehicleCollision>()!.Enabled = false;
        truck.Transform.Position = new Vector3(x, 1.2f, z);
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        car.ResetPose();
        a.Host.RunFrames(20);

        // Six seconds of full throttle and boost, into whatever is in front of it.
        input.SetOnScreen(1, 0, 0, false, true);
        a.Host.RunFrames(60 * 6);
        var stopAt = truck.Transform.Position;
        var stopTurn = truck.Transform.Rotation;

        // From there, backing out straight or on either lock takes it clear within four seconds.
        foreach (float steer in new[] { 0f, 1f, -1f })
        {
            truck.Transform.Position = stopAt;
            truck.Transform.Rotation = stopTurn;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            input.SetOnScreen(0, 1, steer, false, false);
            a.Host.RunFrames(60 * 4);
            var at = truck.Transform.Position;
            float moved = new Vector2(at.X - stopAt.X, at.Z - stopAt.Z).Length();
            Assert.True(moved > 4f && truck.Transform.Up.Y > 0.5f,
                $"{place}: stuck at {stopAt}; backing out with steer {steer} moved it {moved:F1} m, up {truck.Transform.Up}");
        }
        Assert.Equal(0, a.Engine.ComponentFailures);
    }
}
