/*
 * Checks how rigid bodies and colliders move, by building a small scene in a PhysicsFixture
 * callback, advancing it with Steps and comparing positions and velocities with figures worked out
 * by hand. The callback sets up objects and starting velocities; the test then fetches objects by
 * name with Find, because the callback's locals are out of reach. A step lasts 0.02 s, so 50 steps
 * are one second, and the step counts and tolerances rest on that. Each test has its own fixture,
 * so no physics state passes between them. The later class covers bodies that change kind, appear
 * or go during a run, and rays against a sloped mesh.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Rest height is the shape's half height times the scale, with the ground's top at y = 0. A
    /// sphere of radius 0.5 at scale 3 rests at 1.5. The capsule lying along X rests on its radius,
    /// 0.5, whatever its length, while the upright one of height 2 rests at 1.0.
    /// </summary>
    public static TheoryData<string, string, float, float> Landings => new()
    {
        // shape, ground kind, object scale, expected height of the object's origin at rest
        { "box", "box", 1f, 0.5f },
        { "box", "mesh", 1f, 0.5f },
        { "sphere", "box", 1f, 0.5f },
        { "capsuleX", "box", 1f, 0.5f },
        { "capsuleY", "mesh", 1f, 1.0f },
        { "hull", "box", 1f, 0.5f },
        { "box", "box", 2f, 1.0f },
        { "sphere", "mesh", 3f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void FallingBodyLandsOnStaticGroundAndComesToRest(string shape, string ground, float scale, float restHeight)
    {
        var f = new PhysicsFixture(s =>
        {
            if (ground == "box") PhysicsFixture.Ground(s);
            else
            {
                var g = s.CreateObject("Ground");
                // The index order 0, 2, 1 and 0, 3, 2 gives both triangles a normal of +Y by the
                // right-hand rule, so the mesh faces the falling body. Swapping two indices would
                // turn a triangle's face downwards.
                g.AddComponent<MeshCollider>(m => m.SetMesh(
                    new[] { new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(20, 0, 20), new Vector3(-20, 0, 20) },
                    new[] { 0, 2, 1, 0, 3, 2 }));
            }
            var o = s.CreateObject("Body", new Vector3(0.3f, 4, -0.2f));
            o.Transform.LocalScale = new Vector3(scale);
            o.AddComponent<Rigidbody>(r => r.Mass = 5);
            switch (shape)
            {
                case "box": o.AddComponent<BoxCollider>(); break;
                case "sphere": o.AddComponent<SphereCollider>(); break;
                case "capsuleX": o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3; c.Axis = CapsuleAxis.X; }); break;
                case "capsuleY": o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2; }); break;
                case "hull":
                    var pts = new List<Vector3>();
                    // These are the eight corners of a 1 m cube, so the hull must rest at the same
                    // 0.5 as the box. The index array can be empty because a convex shape is made
                    // from the points alone.
                    foreach (var x in new[] { -0.5f, 0.5f }) foreach (var y in new[] { -0.5f, 0.5f }) foreach (var z in new[] { -0.5f, 0.5f }) pts.Add(new(x, y, z));
                    pts.Add(Vector3.Zero); // interior points are fine
                    o.AddComponent<MeshCollider>(m => m.SetMesh(pts.ToArray(), Array.Empty<int>(), convex: true));
                    break;
            }
            // An upright capsule balances on a round end. If it toppled it would come to rest at
            // 0.5 and miss the expected 1.0, so its rotation is locked.
            if (shape == "capsuleY") o.GetComponent<Rigidbody>()!.FreezeRotation = true;
        });
        var body = f.Find("Body");
        var rb = body.GetComponent<Rigidbody>()!;

        // Half a second of fall is about 1.2 m, from 4 to roughly 2.8. That is clear of the 3.5
        // limit and still above the highest rest height, 1.5.
        f.Steps(25);
        Assert.True(body.Transform.Position.Y < 3.5f, "the body falls under gravity");
        f.Steps(225);

        // The range allows more below than above, since a resting body may sink slightly into the
        // ground but has little reason to hover.
        Assert.InRange(body.Transform.Position.Y, restHeight - 0.06f, restHeight + 0.03f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"at rest, not moving at {rb.Velocity}");
        // The body started at x = 0.3, so this catches one that slid or rolled away while landing.
        Assert.InRange(body.Transform.Position.X, 0.2f, 0.4f);
        Assert.DoesNotContain(f.Engine.Log.Captured, e => e.Level >= IronClash.Platform.Logging.LogLevel.Warning);
    }

    [Fact]
    public void NothingMovesAtTimeScaleZeroAndGameCodeMovesAreHonoured()
    {
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Ground(s);
            PhysicsFixture.Ball(s, "Ball", new Vector3(0, 5, 0));
        });
        var ball = f.Find("Ball");
        f.Engine.Clock.TimeScale = 0;
        // Steps still advances the engine here, but with a time scale of zero no physics step
        // comes due, which the step count of 0 confirms.
        f.Steps(100);
        Assert.Equal(0, f.World.StepCount);
        Assert.Equal(new Vector3(0, 5, 0), ball.Transform.Position);

        f.Engine.Clock.TimeScale = 1;
        f.Steps(20);
        Assert.Equal(20, f.World.StepCount);
        Assert.True(ball.Transform.Position.Y < 4.7f);

        // A reset by game code: the body jumps there and the simulation goes on from it.
        ball.Transform.Position = new Vector3(7, 10, 0);
        // After 20 steps the ball falls at about 3.9 m/s, which would carry it 0.08 m in the next
        // step and out of the range below. From rest, one step moves it only about 0.004 m.
        ball.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        f.Steps(1);
        Assert.InRange(ball.Transform.Position.Y, 9.98f, 10f);
        Assert.Equal(7f, ball.Transform.Position.X, 3);
    }

    /// <summary>
    /// Expected speeds for a 1 kg ball: Force gives 10 * 0.02 / 1 = 0.2 and Acceleration 10 * 0.02
    /// = 0.2, as both act over the step. Impulse gives 2 / 1 = 2 and VelocityChange adds 3
    /// directly, with no step time in either.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.2f)]          // 10 N on 1 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 2f, 2f)]
    [InlineData(ForceMode.VelocityChange, 3f, 3f)]
    public void ForceModesChangeVelocityAsTheirUnitsSay(ForceMode mode, float amount, float expectedSpeed)
    {
        var f = new PhysicsFixture(s =>
        {
            var o = PhysicsFixture.Ball(s, "Ball", new Vector3(0, 5, 0));
            o.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        var rb = f.Find("Ball").GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        f.Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);

        // A push off the centre also turns the body.
        rb.AddForceAtPosition(new Vector3(0, 0, -1), rb.WorldCenterOfMass + Vector3.UnitX, ForceMode.Impulse);
        // No step runs between the push and this read, so an impulse has to show in the angular
        // velocity at once. An arm along +X and a push along -Z turn the body about +Y.
        Assert.True(rb.AngularVelocity.Length() > 0.1f);
        var p = rb.WorldCenterOfMass + Vector3.UnitX;
        // The velocity of a point on a rigid body is v + w x r, where r runs from the centre of
        // mass to the point, here one metre along X.
        var expected = rb.Velocity + Vector3.Cross(rb.AngularVelocity, Vector3.UnitX);
        Assert.True(Vector3.Distance(expected, rb.GetPointVelocity(p)) < 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ContinuousCollisionStopsAFastBulletAtAThinWall(bool continuous)
    {
        var f = new PhysicsFixture(s =>
        {
            var wall = s.CreateObject("Wall", new Vector3(0, 1, -10));
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 4, 0.2f));
            var bullet = PhysicsFixture.Ball(s, "Bullet", new Vector3(0, 1, 0), radius: 0.05f, mass: 0.1f);
            var rb = bullet.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.ContinuousCollision = continuous;
            // Without continuous collision the bullet stands at z = 0, -6, -12 and so on after
            // each step. It is never inside the wall, which spans only -9.9 to -10.1, so no
            // overlap is found.
            rb.Velocity = new Vector3(0, 0, -300); // 6 m per step
        });
        f.Steps(10);
        var z = f.Find("Bullet").Transform.Position.Z;
        // Ten steps of free flight reach z = -60, so the two limits leave a wide gap between a
        // stopped bullet and one that went through.
        if (continuous) Assert.True(z > -10.5f, $"stopped at the wall, z = {z}");
        else Assert.True(z < -20f, $"tunnelled through, z = {z}");
    }

    [Fact]
    public void DragBringsABodyToRest()
    {
        var f = new PhysicsFixture(s =>
        {
            var o = PhysicsFixture.Ball(s, "Ball", new Vector3(0, 5, 0));
            var rb = o.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Velocity = new Vector3(10, 0, 0);
            // Drag times step time is 20 here. Taking v * drag * dt off the velocity would
            // multiply it by -19 each step and make it grow, so the test holds drag to slowing a
            // body down however large it is.
            rb.Drag = 1000;
        });
        f.Steps(10);
        Assert.True(f.Find("Ball").GetComponent<Rigidbody>()!.Velocity.Length() < 0.01f);
    }

    /// <summary>
    /// The pusher is moved both through MovePosition and by writing its transform, and both ways
    /// must shove the crate. Moving 0.05 m per step amounts to 2.5 m/s.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicBodyMovedByCodePushesADynamicOne(bool useMovePosition)
    {
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Ground(s);
            var pusher = s.CreateObject("Pusher", new Vector3(-3, 1, 0));
            pusher.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            pusher.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 2, 2));
            var crate = s.CreateObject("Crate", new Vector3(0, 0.5f, 0));
            crate.AddComponent<Rigidbody>(r => r.Mass = 2);
            crate.AddComponent<BoxCollider>();
        });
        var pusher = f.Find("Pusher");
        var prb = pusher.GetComponent<Rigidbody>()!;
        var crate = f.Find("Crate");
        f.Steps(30); // settle
        for (int i = 0; i < 100; i++)
        {
            // The next target is built from the position reached so far, so a step that fell short
            // would add up. Ending at x = -3 + 100 * 0.05 = 2 shows that each move arrived in
            // full.
            var next = pusher.Transform.Position + new Vector3(0.05f, 0, 0);
            if (useMovePosition) prb.MovePosition(next); else pusher.Transform.Position = next;
            f.Steps(1);
        }
        // The pusher went where it was told; the crate was shoved ahead of it, never through it.
        Assert.Equal(2f, pusher.Transform.Position.X, 2);
        Assert.Equal(1f, pusher.Transform.Position.Y, 3);
        // The pusher's front face ends at x = 2.5, so a crate it had passed through would be left
        // well behind this limit.
        Assert.True(crate.Transform.Position.X > 2.4f, $"crate at {crate.Transform.Position}");
        Assert.InRange(crate.Transform.Position.Y, 0.3f, 1.2f);
    }

    /// <summary>
    /// Runs with the Rigidbody added before the colliders and after them. Either way the child's
    /// collider must join the body on its parent.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChildCollidersFormOneCompoundBody(bool bodyAddedLast)
    {
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Ground(s);
            var root = s.CreateObject("Truck", new Vector3(0, 3, 0));
            if (!bodyAddedLast) root.AddComponent<Rigidbody>(r => r.Mass = 10);
            root.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 2));
            root.AddComponent<ContactRecorder>();
            // The position is local to the truck. The two origins are therefore sqrt(3 * 3 + 0.5 *
            // 0.5) = 3.04 m apart, the distance checked after the landing.
            var wheel = s.CreateObject("Wheel", new Vector3(3, -0.5f, 0), root);
            wheel.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            wheel.AddComponent<ContactRecorder>();
            if (bodyAddedLast) root.AddComponent<Rigidbody>(r => r.Mass = 10);
        });
        var truck = f.Find("Truck");
        var wheel = f.Find("Wheel");
        var rb = truck.GetComponent<Rigidbody>()!;
        Assert.Same(rb, wheel.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Null(f.Find("Ground").GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(1, f.World.RigidbodyCount);
        // The centre of mass lies between the box and the wheel, nearer the heavier box.
        Assert.InRange(rb.CenterOfMass.X, 0.1f, 1.5f);

        f.Steps(250);
        // Wheel and box both rest on the ground, so the body tips toward the wheel and stays whole.
        Assert.InRange(wheel.Transform.Position.Y, 0.4f, 0.56f);
        Assert.InRange(Vector3.Distance(truck.Transform.Position, wheel.Transform.Position), 3.03f, 3.05f);
        // The wheel's contact goes to the wheel's object and to the body's object, naming the wheel collider.
        var onWheel = wheel.GetComponent<ContactRecorder>()!;
        var onTruck = truck.GetComponent<ContactRecorder>()!;
        // The wheel hears only of its own collider, and once, while the truck's recorder also
        // hears of the box because the truck holds the shared body.
        Assert.Equal(1, onWheel.Count("enter"));
        Assert.Contains(onTruck.Of("enter"), e => e.Collider == "Wheel");
        Assert.Contains(onTruck.Of("enter"), e => e.Collider == "Truck");

        Assert.True(f.World.Raycast(wheel.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        // A hit names the object that carries the collider, while its Rigidbody is the one on the
        // parent. Callers must not expect both to be on one object.
        Assert.Equal("Wheel", hit.Object.Name);
        Assert.Same(rb, hit.Rigidbody);
    }
}

public class BodyLifecycleTests
{
    [Fact]
    public void KinematicSwitchAndRemovedBodyLeaveCollidersBehaving()
    {
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Ground(s);
            PhysicsFixture.Ball(s, "Ball", new Vector3(0, 5, 0));
        });
        var ball = f.Find("Ball");
        var rb = ball.GetComponent<Rigidbody>()!;
        // Ten steps leave the ball in mid-air and falling, so the hold that follows shows that
        // neither gravity nor the speed it had moves a kinematic body.
        f.Steps(10);
        rb.IsKinematic = true;
        var held = ball.Transform.Position;
        f.Steps(20);
        Assert.Equal(held, ball.Transform.Position); // a kinematic body stays where code puts it
        rb.IsKinematic = false;
        f.Steps(100);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.55f);

        // Spawned kinematic bodies placed after creation jump to their place, pushing nothing on the way.
        var crate = f.Scene.Instantiate(new ObjectTemplate("Crate", (sc, parent) =>
        {
            // The crate is created without a position, and Instantiate supplies (0, 0.5, 8). The
            // ball rests near the origin, so a crate swept from there to its place would knock it.
            var o = sc.CreateObject("Crate", parent);
            o.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            o.AddComponent<BoxCollider>();
            return o;
        }), new Vector3(0, 0.5f, 8), Quaternion.Identity);
        var ballBefore = ball.Transform.Position;
        f.Steps(3);
        Assert.Equal(new Vector3(0, 0.5f, 8), crate.Transform.Position);
        Assert.True(Vector3.Distance(ballBefore, ball.Transform.Position) < 0.01f);

        // Without its rigid body the collider stays as a static obstacle where the object is.
        ball.Transform.Position = new Vector3(0, 3, 0);
        // Removal takes effect only after the coming frame's step, so gravity acts once more and
        // the ball ends slightly below 3. Hence the range further down, and the later comparison
        // with a position read afterwards.
        f.Scene.DestroyComponent(rb);
        f.Steps(5);
        Assert.Equal(1, f.World.RigidbodyCount); // the crate
        Assert.InRange(ball.Transform.Position.Y, 2.99f, 3f); // the frame's step ran before the removal
        var after = ball.Transform.Position;
        f.Steps(5);
        Assert.Equal(after, ball.Transform.Position);
        Assert.Null(ball.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ball", hit.Object.Name);
        // The ray starts at y = 10 and meets the top of the ball, 0.5 above its centre. With the
        // centre at 2.996 the distance is 6.504.
        Assert.Equal(10 - after.Y - 0.5f, hit.Distance, 3);
    }

    [Fact]
    public void TriangleMeshRampAnswersRaysWithItsSlope()
    {
        var f = new PhysicsFixture(s =>
        {
            var ramp = s.CreateObject("Ramp", new Vector3(0, 0, 0));
            ramp.Transform.LocalScale = new Vector3(2, 1, 1);
            // Rises 1 m over 1 m of x before scaling (so 1 m over 2 m after).
            ramp.AddComponent<MeshCollider>(m => m.SetMesh(
                new[] { new Vector3(0, 0, -5), new Vector3(1, 1, -5), new Vector3(1, 1, 5), new Vector3(0, 0, 5) },
                new[] { 0, 2, 1, 0, 3, 2 }));
        });
        // At x = 1 the scaled ramp, 2 m long and 1 m high, stands at 0.5, so a ray from y = 5
        // travels 4.5 m.
        Assert.True(f.World.Raycast(new Vector3(1, 5, 2.5f), -Vector3.UnitY, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // Normals do not scale as points do. The unscaled normal (-1, 1, 0) must be divided by the
        // scale, giving (-0.5, 1, 0), the same direction as (-1, 2, 0). Multiplying would give
        // (-2, 1, 0), whose dot product with the right one is only 0.8.
        var expected = Vector3.Normalize(new Vector3(-1, 2, 0));
        Assert.True(Vector3.Dot(expected, hit.Normal) > 0.999f, $"normal {hit.Normal}");
        // x = 3 lies past the scaled ramp's edge at x = 2, so the ray meets nothing.
        Assert.False(f.World.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out _));
    }
}
