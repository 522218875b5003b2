/*
 * Drives trucks, a bike and their cameras through simulated physics and checks where they end up,
 * with margins instead of exact paths. Each test builds its scene in a callback given to the
 * fixture, finds objects by name, sets controls or an AI target, steps the host and then measures.
 * Vehicles face -Z when unrotated, so +Z is behind them, and many of the checks rest on that.
 * Values set on a component take effect over the following steps, except where a test reads the
 * controls right after disabling what drives them.
 */
using System.Numerics;
using IronClash.Game.Content;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;
using Xunit;

namespace IronClash.Tests.Vehicles;

public class AiDriverTests
{
    /// <summary>
    /// Leaves out height, so trucks with different ride heights, or one bouncing on its springs,
    /// measure the same.
    /// </summary>
    private static float FlatDistance(SceneObject a, SceneObject b)
    {
        var d = a.Transform.Position - b.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>An enemy truck at the origin facing -Z, and the player's truck parked at (x, z).</summary>
    private static (VehicleFixture f, SceneObject enemy, SceneObject target, AiDriver ai) Pair(AiAttitude attitude, float tx, float tz, float enemyYaw = 0)
    {
        var f = new VehicleFixture(s =>
        {
            VehicleFixture.Truck(s, 0, tx, tz, TruckRole.Display);
            // Starts the truck 5 cm above its ride height so that it drops onto its wheels and
            // does not begin inside the ground. The yaw is in degrees about +Y: 90 turns the nose
            // from -Z to -X.
            var e = TruckFactory.Build(s, 3, new Vector3(0, TruckFactory.RideHeight(3) + 0.05f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, enemyYaw * MathF.PI / 180f), TruckRole.Enemy, new Color(40, 40, 200));
        }, 400f);
        var enemy = f.Find("Truck3");
        var target = f.Find("Truck0");
        var ai = enemy.GetComponent<AiDriver>()!;
        ai.Attitude = attitude;
        ai.Target = target;
        ai.HomeCenter = Vector3.Zero;
        // Wide enough to hold the targets used with it, so the pull towards home doesn't compete
        // with the attitude under test. Tests about the home set their own radius afterwards.
        ai.HomeRadius = 150f;
        return (f, enemy, target, ai);
    }

    /// <summary>
    /// The three cases put the target straight ahead, behind and to the right, and nearly ahead of
    /// a truck turned to face -X. The second forces it to turn round before it can ram.
    /// </summary>
    [Theory]
    [InlineData(0f, -40f, 0f)]
    [InlineData(30f, 25f, 0f)]
    [InlineData(-35f, 5f, 90f)]
    public void Attack_closes_in_and_rams_the_target(float tx, float tz, float yaw)
    {
        var (f, enemy, target, _) = Pair(AiAttitude.Attack, tx, tz, yaw);
        var car = VehicleFixture.Car(enemy);
        int rams = 0;
        // Compares the root object, so a hit on any part of the target counts and contact with
        // anything else does not.
        car.CollisionReported += c => { if (c.Other.Root == target) rams++; };
        float start = FlatDistance(enemy, target);
        float closest = start;
        // Stops at the first ram or after 600 steps. The smallest distance is kept because the
        // trucks may bounce apart after touching.
        for (int i = 0; i < 12 * 50 && rams == 0; i++) { f.Host.Step(); closest = MathF.Min(closest, FlatDistance(enemy, target)); }
        Assert.True(closest < 7f, $"closest approach {closest:F1} m from {start:F1} m");
        Assert.True(rams > 0, "it never hit the target");
        Assert.Equal("Enemy", enemy.Tag);
    }

    [Fact]
    public void Run_keeps_away_from_the_target()
    {
        var (f, enemy, target, _) = Pair(AiAttitude.Run, 0, 12f);
        float start = FlatDistance(enemy, target);
        f.Seconds(8f);
        // Starting 12 m apart, the gap must exceed 27 m after eight seconds, so merely standing
        // still fails.
        Assert.True(FlatDistance(enemy, target) > start + 15f, $"only {FlatDistance(enemy, target):F1} m away");
    }

    [Fact]
    public void None_wanders_inside_its_home()
    {
        var (f, enemy, _, ai) = Pair(AiAttitude.None, 0, 60f);
        // The target at 60 m now lies outside the 40 m home, so going after it would show up as
        // straying.
        ai.HomeRadius = 40f;
        var start = enemy.Transform.Position;
        float farthest = 0, travelled = 0;
        var last = start;
        for (int i = 0; i < 25 * 50; i++)
        {
            f.Host.Step();
            var p = enemy.Transform.Position;
            // Sums the length of each step, so driving to and fro counts even when the truck ends
            // near its start.
            travelled += Vector3.Distance(p, last);
            last = p;
            farthest = MathF.Max(farthest, new Vector2(p.X, p.Z).Length());
        }
        Assert.True(travelled > 60f, $"travelled only {travelled:F1} m");
        // The 25 m beyond the radius leaves room to turn round after crossing the edge.
        Assert.True(farthest < 40f + 25f, $"strayed {farthest:F1} m from home");
    }

    [Fact]
    public void Outside_its_home_it_heads_back()
    {
        var (f, enemy, _, ai) = Pair(AiAttitude.None, 0, 80f);
        // Moves the home away from the truck, which now stands 100 m from its centre and 70 m
        // outside its edge. The target is on the opposite side, so heading for it would fail the
        // check.
        ai.HomeCenter = new Vector3(0, 0, -100f);
        ai.HomeRadius = 30f;
        f.Seconds(10f);
        var p = enemy.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(0, -100f)) < 45f, $"ended at {p}");
    }

    [Fact]
    public void A_stuck_truck_backs_out()
    {
        // Nose against a heavy wall, target straight through it.
        var f = new VehicleFixture(s =>
        {
            // The wall is 1 m thick and centred at -4.6, so its near face is at -4.1, just in
            // front of the nose. It reaches 15 m to either side, which leaves no short way round.
            var wall = s.CreateObject("Wall", new Vector3(0, 2, -4.6f));
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(30, 4, 1));
            VehicleFixture.Truck(s, 0, 0, -30f);
            TruckFactory.Build(s, 3, new Vector3(0, TruckFactory.RideHeight(3) + 0.05f, 0), Quaternion.Identity, TruckRole.Enemy);
        }, 200f);
        var enemy = f.Find("Truck3");
        var ai = enemy.GetComponent<AiDriver>()!;
        ai.Target = f.Find("Truck0");
        ai.HomeRadius = 100f;
        var car = VehicleFixture.Car(enemy);
        bool reversed = false;
        float startZ = enemy.Transform.Position.Z;
        for (int i = 0; i < 4 * 50; i++)
        {
            f.Host.Step();
            // Both must hold in the same step: the driver says it is reversing and the truck
            // really rolls backwards. The flag alone could be set while the truck stays wedged.
            if (ai.IsReversing && car.ForwardSpeedKmh < -2f) reversed = true;
        }
        Assert.True(reversed, "never backed out");
        Assert.True(enemy.Transform.Position.Z > startZ + 0.5f, "did not move back from the wall");
    }

    [Fact]
    public void Disabling_the_driver_releases_the_controls()
    {
        var (f, enemy, _, ai) = Pair(AiAttitude.Attack, 0, -40f);
        f.Seconds(1f);
        var car = VehicleFixture.Car(enemy);
        Assert.Equal(1f, car.Throttle);
        ai.Enabled = false;
        // Read with no step in between, so the release has to happen as the driver is disabled.
        // Otherwise the truck would drive on with its last throttle.
        Assert.Equal(0f, car.Throttle);
        Assert.Equal(0f, car.Steer);
    }
}

public class MeshDeformationTests
{
    [Fact]
    public void A_dent_moves_only_vertices_near_the_impact_and_no_further_than_the_limit()
    {
        var f = new VehicleFixture(s => VehicleFixture.Truck(s, 2, 0, 0), 100f);
        var truck = f.Find("Truck2");
        f.Seconds(0.2f);
        var dent = truck.GetComponent<MeshDeformation>()!;
        var paint = truck.Transform.Find("Visual/Body/Paint")!.Object.GetComponent<MeshRenderer>()!;
        var mesh = paint.Mesh!;
        // A copy, because the vertex array may be changed in place and would then be compared with
        // itself.
        var before = (Vector3[])mesh.Vertices.Clone();
        int version = mesh.Version;
        // Taken before the hit, to place the undented vertices in the world, where the radius is
        // measured.
        var toWorld = paint.Transform.LocalToWorld;

        // Front face of the cab, straight in.
        var hitPoint = truck.Transform.TransformPoint(new Vector3(0.3f, 0.9f, -2.3f));
        int moved = dent.DeformAt(hitPoint, truck.Transform.Forward * -1f, 0.25f);

        Assert.True(moved > 10, $"only {moved} vertices moved");
        Assert.True(mesh.Version > version);
        int near = 0;
        for (int i = 0; i < before.Length; i++)
        {
            float shift = Vector3.Distance(before[i], mesh.Vertices[i]);
            float dist = Vector3.Distance(Vector3.Transform(before[i], toWorld), hitPoint);
            // Outside the radius the shift must be exactly zero; the small margin only absorbs
            // rounding in the transform. Inside it a vertex may move or stay, so those are just
            // counted.
            if (dist >= dent.Radius + 1e-3f) Assert.Equal(0f, shift);
            else if (shift > 0) near++;
            Assert.True(shift <= dent.MaxDent + 1e-4f);
            // Pushed backward, the way the hit went (+Z in the truck's frame).
            if (shift > 0) Assert.True(mesh.Vertices[i].Z > before[i].Z);
        }
        Assert.True(near > 0);
        // Wheels are left alone.
        var tyre = truck.Transform.Find("Visual/Wheel0/Tyre")!.Object.GetComponent<MeshRenderer>()!;
        Assert.DoesNotContain(tyre.Mesh!, dent.Meshes);
    }

    [Fact]
    public void Repeated_dents_stop_at_the_limit_and_make_no_garbage()
    {
        var f = new VehicleFixture(s => VehicleFixture.Truck(s, 5, 0, 0), 100f);
        var truck = f.Find("Truck5");
        f.Seconds(0.2f);
        var dent = truck.GetComponent<MeshDeformation>()!;
        var p = truck.Transform.TransformPoint(new Vector3(1.25f, 0.6f, 0.5f));
        var dir = -truck.Transform.Right;
        var mesh = dent.Meshes[0];
        var before = (Vector3[])mesh.Vertices.Clone();
        // The first hit stays outside the measurement, so anything allocated once on first use is
        // not counted against the repeats.
        dent.DeformAt(p, dir, 0.3f);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) dent.DeformAt(p, dir, 0.3f);
        // The counter covers this thread only, so tests running in parallel don't disturb it. The
        // difference is worked out before the assertion is entered, which keeps the assertion's
        // own allocations out.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        float deepest = 0;
        for (int i = 0; i < before.Length; i++) deepest = MathF.Max(deepest, Vector3.Distance(before[i], mesh.Vertices[i]));
        // Equality, not just an upper bound: repeated hits must reach the limit and then stay
        // there.
        Assert.Equal(dent.MaxDent, deepest, 3);
    }

    [Fact]
    public void Ramming_a_wall_dents_the_body()
    {
        var f = new VehicleFixture(s =>
        {
            var wall = s.CreateObject("Wall", new Vector3(0, 2, -40));
            // The near face is at z = -39, so the truck has a run-up of nearly 40 m, and the dent
            // must come from a real collision with no direct call to the deformation.
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(30, 4, 2));
            VehicleFixture.Truck(s, 1, 0, 0);
        }, 200f);
        var truck = f.Find("Truck1");
        var car = VehicleFixture.Car(truck);
        var dent = truck.GetComponent<MeshDeformation>()!;
        f.Seconds(0.5f);
        car.Throttle = 1;
        f.Seconds(6f);
        Assert.True(dent.DentCount > 0, "no dent after hitting the wall");
    }
}

public class FollowCameraTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Camera_ends_behind_and_above_a_driving_truck(bool turn)
    {
        SceneObject? cam = null;
        var f = new VehicleFixture(s =>
        {
            var t = VehicleFixture.Truck(s, 0, 0, 0);
            // Starts far from the truck and off to one side, so the camera has to travel to its
            // place and can't pass by standing still.
            cam = s.CreateObject("Main Camera", new Vector3(30, 30, 30));
            cam.AddComponent<Camera>();
            cam.AddComponent<FollowCamera>(c => c.Target = t).ForTruck();
        }, 1000f);
        var truck = f.Find("Truck0");
        var car = VehicleFixture.Car(truck);
        car.Throttle = 0.7f;
        car.Steer = turn ? 0.4f : 0f;
        f.Host.FrameStep = 1 / 60.0;
        f.Host.RunFrames(60 * 6);
        // Three seconds of straight driving let the camera swing in behind after the turn, before
        // its place is judged.
        car.Steer = 0;
        f.Host.RunFrames(60 * 3);
        var rel = cam!.Transform.Position - truck.Transform.Position;
        var fwd = truck.Transform.Forward;
        // The dot product is the camera's offset along the nose: a camera 8 m behind gives -8,
        // which passes, and one beside the truck gives about 0, which fails.
        Assert.True(Vector3.Dot(rel, fwd) < -5f, $"camera is {Vector3.Dot(rel, fwd):F1} m along the truck's nose");
        Assert.True(rel.Y > 2f, $"camera only {rel.Y:F1} m above");
        // Looking at the truck: it is in front of the camera.
        Assert.True(Vector3.Dot(cam.Transform.Forward, -rel) > 0);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-150f)]
    public void On_a_hard_turn_the_camera_trails_by_no_more_than_its_bound(float turnDegrees)
    {
        SceneObject? cam = null, target = null;
        FollowCamera? follow = null;
        var f = new VehicleFixture(s =>
        {
            target = s.CreateObject("Target", new Vector3(0, 1, 0));
            cam = s.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            follow = cam.AddComponent<FollowCamera>(c => { c.Target = target; c.Distance = 9f; c.Height = 3f; });
        }, 100f);
        f.Seconds(1f);
        // The target is a bare object with no physics, so its heading can jump in a single step,
        // harsher than a truck could turn.
        target!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        for (int i = 0; i < 30; i++)
        {
            f.Host.RunFrames(1);
            var back = -target.Transform.Forward;
            var rel = cam!.Transform.Position - target.Transform.Position;
            // Both directions are flattened to the ground plane and normalised, so the camera's
            // height doesn't widen the angle.
            var a = Vector2.Normalize(new Vector2(back.X, back.Z));
            var b = Vector2.Normalize(new Vector2(rel.X, rel.Z));
            // Rounding can push the dot product slightly past 1, where Acos gives NaN and the
            // comparison below would fail. The result runs from 0 to 180 degrees, so left and
            // right turns share one bound.
            float off = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
            // The position spring lags a little behind the heading; the swing stays near the bound.
            Assert.True(off <= follow!.MaxHeadingLag + 15f, $"frame {i}: camera {off:F0} degrees off the truck's back");
        }
    }

    [Fact]
    public void A_wall_behind_the_target_pulls_the_camera_in()
    {
        SceneObject? cam = null;
        var f = new VehicleFixture(s =>
        {
            var t = VehicleFixture.Truck(s, 0, 0, 0);
            // The near face is at z = 5.5, while the camera wants to sit 10 m behind, near z = 10.
            // The wall stands from 0 to 6 m, so at a height of 3 m it blocks the view.
            var wall = s.CreateObject("Wall", new Vector3(0, 3, 6));
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 6, 1));
            cam = s.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<FollowCamera>(c => { c.Target = t; c.Distance = 10f; c.Height = 3f; });
        }, 100f);
        f.Seconds(2f);
        Assert.True(cam!.Transform.Position.Z < 5.5f, $"camera at {cam.Transform.Position} is through the wall");
    }

    [Fact]
    public void Cinematic_orbits_at_the_wider_distance()
    {
        SceneObject? cam = null;
        FollowCamera? follow = null;
        var f = new VehicleFixture(s =>
        {
            var t = VehicleFixture.Truck(s, 0, 0, 0);
            cam = s.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            follow = cam.AddComponent<FollowCamera>(c => c.Target = t).ForTruck();
        }, 200f);
        f.Seconds(1f);
        follow!.Cinematic = true;
        // Gives the camera time to move out to the wider orbit before the two positions are
        // sampled.
        f.Seconds(4f);
        var a = cam!.Transform.Position;
        f.Seconds(3f);
        var b = cam.Transform.Position;
        var truck = f.Find("Truck0").Transform.Position;
        float r = new Vector2(b.X - truck.X, b.Z - truck.Z).Length();
        // A float as third argument is a tolerance, here 1.5 m, and not a number of decimals. A
        // camera standing still at this radius would pass, which is why the next check asks for
        // movement.
        Assert.Equal(follow.CinematicDistance, r, 1.5f);
        Assert.True(Vector3.Distance(a, b) > 3f, "the camera is not orbiting");
    }
}

/// <summary>
/// Checks that keys, gamepad and on-screen controls each reach the truck through the reader, and
/// that their values are dropped when it is disabled.
/// </summary>
public class VehicleInputReaderTests
{
    [Fact]
    public void Keys_pad_and_screen_buttons_drive_and_disabling_releases()
    {
        var f = new VehicleFixture(s => VehicleFixture.Truck(s, 0, 0, 0, TruckRole.Player), 200f);
        var truck = f.Find("Truck0");
        var car = VehicleFixture.Car(truck);
        var reader = truck.GetComponent<VehicleInputReader>()!;
        Assert.Equal("Player", truck.Tag);
        var input = f.Engine.Input;

        input.SetKey(Key.W, true); input.SetKey(Key.D, true); input.SetKey(Key.Space, true); input.SetKey(Key.LeftShift, true);
        // The reader passes input on during a step, so the car shows nothing of the keys until one
        // has run.
        f.Host.Step();
        Assert.Equal(1f, car.Throttle); Assert.Equal(1f, car.Steer); Assert.True(car.Handbrake); Assert.True(car.Boost);
        // Clears the keys before the next device is tried; a W still held would hide the trigger's
        // 0.8 behind a full throttle.
        input.ReleaseAll();

        input.GamepadConnected = true;
        input.SetPadAxis(PadAxis.LeftX, -0.6f);
        input.SetPadAxis(PadAxis.RightTrigger, 0.8f);
        f.Host.Step();
        Assert.Equal(0.8f, car.Throttle, 3); Assert.Equal(-0.6f, car.Steer, 3); Assert.False(car.Handbrake);
        input.ReleaseAll();
        input.GamepadConnected = false;

        // As the checks below show, the first value ends up as throttle, the third as steer and
        // the last as boost.
        reader.SetOnScreen(0.5f, 0f, 0.25f, false, true);
        f.Host.Step();
        Assert.Equal(0.5f, car.Throttle); Assert.Equal(0.25f, car.Steer); Assert.True(car.Boost);

        input.SetKey(Key.I, true);
        f.Host.Step();
        Assert.Equal(1f, car.AirPitch);

        reader.Enabled = false;
        Assert.Equal(0f, car.Throttle); Assert.Equal(0f, car.Steer); Assert.False(car.Boost); Assert.Equal(0f, car.AirPitch);
        f.Host.Step();
        Assert.Equal(0f, car.Throttle);
    }

    [Fact]
    public void Reverse_key_reverses_from_rest_and_R_resets()
    {
        var f = new VehicleFixture(s => VehicleFixture.Truck(s, 0, 0, 0, TruckRole.Player), 200f);
        var truck = f.Find("Truck0");
        var car = VehicleFixture.Car(truck);
        var input = f.Engine.Input;
        input.SetKey(Key.S, true);
        f.Seconds(2f);
        Assert.True(car.ForwardSpeedKmh < -3f, $"forward speed {car.ForwardSpeedKmh:F1}");
        input.SetKey(Key.S, false);
        // Read after reversing and just before the reset, so the rise of more than 0.7 m within
        // one step can only come from the reset lifting the truck.
        float y = truck.Transform.Position.Y;
        input.Tap(Key.R);
        f.Host.Step();
        Assert.True(truck.Transform.Position.Y > y + 0.7f);
    }
}

public class BikeTests
{
    [Fact]
    public void Bike_rides_forward_upright_and_leans_into_a_turn()
    {
        var f = new VehicleFixture(s =>
        {
            var b = s.CreateObject("Bike", new Vector3(0, 0.65f, 0));
            // The centre of mass sits 0.2 m below the bike's origin, which helps it to stay
            // upright.
            b.AddComponent<Rigidbody>(r => { r.Mass = 220; r.AngularDrag = 1f; r.CenterOfMass = new Vector3(0, -0.2f, 0); });
            b.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.5f, 1.8f));
            b.AddComponent<BikeController>();
            var rider = s.CreateObject("Rider", new Vector3(0, 0.3f, 0.1f), b);
            rider.AddComponent<RiderAnimation>();
            var cam = s.CreateObject("BikeCam");
            cam.AddComponent<Camera>();
            cam.AddComponent<BikeCamera>(c => { c.Target = b; c.Bike = b.GetComponent<BikeController>(); });
        }, 600f);
        var bike = f.Find("Bike");
        var ctl = bike.GetComponent<BikeController>()!;
        f.Seconds(1f);
        ctl.ForwardThrottle = 1;
        f.Seconds(4f);
        Assert.True(ctl.SpeedKmh > 30f, $"speed {ctl.SpeedKmh:F1}");
        // The Y of the up vector is the cosine of the tilt: 0.95 allows about 18 degrees when
        // going straight, and 0.6 in the turn below about 53, since leaning is wanted there.
        Assert.True(bike.Transform.Up.Y > 0.95f, "fell over going straight");
        ctl.Shift = true;
        f.Seconds(3f);
        // Shift is set once and not cleared here, so after three seconds the gear must be 2 and
        // not have climbed further.
        Assert.Equal(2, ctl.Gear);
        ctl.Steering = 1;
        f.Seconds(1.5f);
        Assert.True(bike.Transform.Up.Y > 0.6f, "fell over in the turn");
        Assert.True(ctl.Lean > 5f, $"lean {ctl.Lean:F1}");
        ctl.Steering = 0; ctl.ForwardThrottle = 0; ctl.Brake = true;
        f.Seconds(5f);
        Assert.True(ctl.SpeedKmh < 2f);
        var cam = f.Find("BikeCam");
        Assert.True(Vector3.Distance(cam.Transform.Position, bike.Transform.Position) < 9f);
        // The test adds no torso, so finding one shows that the rider's animation component builds
        // the body parts under its own object.
        Assert.NotNull(bike.Transform.Find("Rider/Torso"));
    }
}
