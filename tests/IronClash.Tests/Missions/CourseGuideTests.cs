using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Hud;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Level;
using IronClash.Game;

namespace IronClash.Tests.Missions;

/// <summary>
/// Every mission with way-points counts them on the HUD ("GATE 1 / 3"), points at the one that is due,
/// and says what to do when the truck is held or comes to a goal out of order.
/// </summary>
[Collection("Game statics")]
public sealed class CourseGuideTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    private static void Place(SceneObject truck, Vector3 at, float yaw)
    {
        truck.Transform.Position = new Vector3(at.X, truck.Transform.Position.Y, at.Z);
        truck.Transform.Rotation = EulerMath.FromEuler(0, yaw, 0);
        var body = truck.GetComponent<Rigidbody>()!;
        body.Velocity = body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The heading (yaw, degrees) that faces from <paramref name="from"/> to <paramref name="to"/>, forward being -Z.</summary>
    private static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(-(to.X - from.X), -(to.Z - from.Z)) * 180f / MathF.PI;

    [Theory]
    [InlineData("1", "BAY")]
    [InlineData("2", "BAY")]
    [InlineData("3", "MARKET BAY")]
    [InlineData("6", "BAY")]
    public void The_course_line_counts_the_gates_points_at_the_due_one_and_then_names_the_goal(string mission, string goal)
    {
        var a = ArenaSceneTests.Start(mission, 1);
        var truck = a.Gm.Vehicle!;
        var guide = a.Scene.FindComponent<CourseGuide>()!;
        var rules = truck.GetComponent<VehicleCollision>()!;
        var gates = new[] { rules.FollowP1!, rules.FollowP2!, rules.FollowP3! };
        a.Host.RunFrames(2);

        for (int g = 0; g < 3; g++)
        {
            Assert.Equal($"GATE {g + 1} / 3", guide.LineText);
            // Facing the gate the arrow points straight up; with the gate on the right, to the right.
            var at = gates[g].Transform.Position;
            var back = at + new Vector3(0, 0, 30);
            Place(truck, back, YawTo(back, at));
            a.Host.RunFrames(2);
            Assert.InRange(guide.Bearing, -3f, 3f);
            Place(truck, back, YawTo(back, at) + 60);
            a.Host.RunFrames(2);
            Assert.InRange(guide.Bearing, 55f, 65f);
            // Through it.
            Place(truck, at, 0);
            a.Host.RunFrames(4);
        }
        Assert.Equal(goal, guide.LineText);
        Assert.Null(a.Ui.Result);
    }

    [Fact]
    public void At_the_bay_before_the_last_gate_the_hint_says_which_gate_is_due()
    {
        var a = ArenaSceneTests.Start("1", 1);
        var truck = a.Gm.Vehicle!;
        var guide = a.Scene.FindComponent<CourseGuide>()!;
        var rules = truck.GetComponent<VehicleCollision>()!;
        Place(truck, rules.FollowP1!.Transform.Position, 0);
        a.Host.RunFrames(4);
        Assert.Equal("", guide.HintText);

        Place(truck, rules.target!.Transform.Position + new Vector3(4, 0, 0), 0);
        a.Host.RunFrames(2);
        Assert.Equal("PASS GATE 2 FIRST  -  FOLLOW THE ARROW", guide.HintText);
    }

    [Fact]
    public void At_the_last_runs_barricade_the_truck_is_told_to_wait_and_the_road_opens_even_without_the_fuse_trip()
    {
        var a = ArenaSceneTests.Start(Game.Missions.Mission6Scene.Name, 1);
        var truck = a.Gm.Vehicle!;
        var guide = a.Scene.FindComponent<CourseGuide>()!;
        var reader = truck.GetComponent<VehicleInputReader>()!;
        // Put down between the fuse trip and the barricade, so the trip never fired: throttle on against it.
        Place(truck, new Vector3(0, 0, Game.Missions.Mission6Depot.BarricadeZ + 8), 0);
        a.Host.RunFrames(3);
        Assert.StartsWith("WAIT HERE: THE CHARGE BLOWS THE BARRICADE IN ", guide.HintText);

        bool through = false;
        for (int f = 0; f < 60 * 20 && !through; f++)
        {
            reader.SetOnScreen(0.6f, 0f, 0f, false, false);
            a.Host.Step();
            through = truck.Transform.Position.Z < Game.Missions.Mission6Depot.BarricadeZ - 8;
        }
        Assert.True(through, $"the truck is still at {truck.Transform.Position}, hint \"{guide.HintText}\"");
        Assert.DoesNotContain("BARRICADE", guide.HintText);
        Assert.Null(a.Ui.Result);
    }

    [Fact]
    public void A_truck_held_with_the_throttle_on_is_told_how_to_get_free()
    {
        var a = ArenaSceneTests.Start("2", 1);
        var truck = a.Gm.Vehicle!;
        var guide = a.Scene.FindComponent<CourseGuide>()!;
        var reader = truck.GetComponent<VehicleInputReader>()!;
        var body = truck.GetComponent<Rigidbody>()!;
        // Pinned: full throttle and going nowhere.
        body.IsKinematic = true;
        for (int f = 0; f < 60 * 2; f++) { reader.SetOnScreen(1f, 0f, 0f, false, false); a.Host.Step(); }
        Assert.Equal("", guide.HintText);
        for (int f = 0; f < 60 * 2; f++) { reader.SetOnScreen(1f, 0f, 0f, false, false); a.Host.Step(); }
        Assert.Equal(CourseGuide.HeldText, guide.HintText);
        // Free again: the hint goes.
        for (int f = 0; f < 10; f++) { reader.SetOnScreen(0f, 0f, 0f, false, false); a.Host.Step(); }
        Assert.Equal("", guide.HintText);
    }
}

/// <summary>The reset button sets a truck that ran into a wall down facing open road, and leaves a free truck's heading alone.</summary>
[Collection("Game statics")]
public sealed class ResetHeadingTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Theory]
    [InlineData(false, 90f)]  // free to go on: the heading is kept
    [InlineData(true, 0f)]    // a wall in front: it faces the gate that is due
    public void Reset_faces_open_road(bool wall, float expectedBearing)
    {
        var a = ArenaSceneTests.Start("2", 1);
        var truck = a.Gm.Vehicle!;
        var guide = a.Scene.FindComponent<CourseGuide>()!;
        var gate = truck.GetComponent<VehicleCollision>()!.FollowP1!.Transform.Position;
        var p = truck.Transform.Position;
        // Turned a quarter left of the gate (it lies 90 degrees to the right).
        float yaw = MathF.Atan2(-(gate.X - p.X), -(gate.Z - p.Z)) * 180f / MathF.PI + 90f;
        truck.Transform.Rotation = EulerMath.FromEuler(0, yaw, 0);
        if (wall)
        {
            var ahead = Vector3.Transform(-Vector3.UnitZ, truck.Transform.Rotation);
            var w = a.Scene.CreateObject("TestWall", p + ahead * 4.5f);
            w.Transform.Rotation = truck.Transform.Rotation;
            w.AddComponent<BoxCollider>(c => c.Size = new Vector3(12, 6, 1));
        }
        a.Host.RunFrames(2);

        a.Gm.RCar();
        a.Host.RunFrames(3);

        Assert.InRange(guide.Bearing, expectedBearing - 8f, expectedBearing + 8f);
    }
}
