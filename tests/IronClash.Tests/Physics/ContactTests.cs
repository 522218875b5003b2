/*
 * Checks what collision and trigger callbacks report, to whom and in which step. Scenes are built
 * in a PhysicsFixture callback, and ContactRecorder components on the objects of interest log each
 * callback with its step, the other object and the contact figures. Tests run the fixture with
 * Steps and then count or read entries by kind: enter, stay and exit for collisions, and tenter,
 * tstay and texit for triggers. Several scenes put a recorder on both objects of a pair, because
 * the two sides must agree, with signs mirrored. Other tests end pairs by removal, filter them by
 * layer or carry a body into another scene.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void CollisionEnterStayExitReachBothSidesAfterTheStep()
    {
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Ground(s).AddComponent<ContactRecorder>();
            PhysicsFixture.Ball(s, "Ball", new Vector3(0, 5.5f, 0)).AddComponent<ContactRecorder>();
        });
        var ball = f.Find("Ball");
        var onBall = ball.GetComponent<ContactRecorder>()!;
        var onGround = f.Find("Ground").GetComponent<ContactRecorder>()!;

        // The ball's underside starts 5 m up and lands after about one second, or 50 steps. That
        // leaves nearly 50 steps at rest, which is what the limit of 40 stays below counts on.
        f.Steps(100);
        Assert.Equal(1, onBall.Count("enter"));
        Assert.Equal(1, onGround.Count("enter"));
        var enter = onBall.Of("enter").Single();
        var groundEnter = onGround.Of("enter").Single();
        Assert.Equal("Ground", enter.Other);
        Assert.Equal("Ball", groundEnter.Other);
        // Both sides are told in the same step, so game code on either one can act without waiting
        // for the other.
        Assert.Equal(enter.Step, groundEnter.Step);

        // Impact speed after a 5 m fall is about 9.9 m/s, measured before the solver stopped the ball.
        Assert.InRange(enter.RelativeVelocity.Y, -10.5f, -9.2f);
        Assert.True(MathF.Abs(enter.RelativeVelocity.X) < 0.01f);
        // Relative velocity is the receiver's own minus the other's, so the two sides hold
        // opposite vectors.
        Assert.Equal(-enter.RelativeVelocity, groundEnter.RelativeVelocity);
        // Stopping 1 kg at 9.9 m/s takes an impulse of about 9.9, so 5 is a loose lower limit that
        // mainly checks size and direction.
        Assert.True(enter.Impulse.Y > 5f, $"the ground pushed the ball up: {enter.Impulse} {string.Join(",", onBall.Entries.Take(5).Select(e => e.Impulse))}");

        var c = Assert.Single(enter.Contacts);
        // At landing speed the ball covers about 0.2 m in a step, so the first contact found may
        // already lie that far below the surface.
        Assert.InRange(c.Point.Y, -0.3f, 0.05f);
        Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, "the ball's normal points away from the ground");
        Assert.True(c.Separation <= 0.01f);
        Assert.True(Vector3.Dot(groundEnter.Contacts[0].Normal, -Vector3.UnitY) > 0.99f);

        // Reported after the step: the object already stands where the physics put it.
        Assert.True(enter.OwnPosition.Y < 0.6f, $"ball at {enter.OwnPosition} when told of the contact");
        Assert.True(onBall.Count("stay") > 40, string.Join(" ", onBall.Entries.Where(e => e.Kind != "stay").Select(e => e.Kind + "@" + e.Step)) + " stays " + onBall.Count("stay"));
        // A pair's first step brings enter alone, and stays begin with a later step.
        Assert.True(onBall.Of("stay").All(e => e.Step > enter.Step));
        Assert.Equal(0, onBall.Count("exit"));

        // Lifted away by game code: both sides hear the contact end, once.
        ball.Transform.Position = new Vector3(0, 20, 0);
        f.Steps(3);
        Assert.Equal(1, onBall.Count("exit"));
        Assert.Equal(1, onGround.Count("exit"));
        // An exit carries no contact points, so a handler that reads the first one without
        // checking would fail here.
        Assert.Empty(onBall.Of("exit").Single().Contacts);
    }

    // A box driven head-on into a wall (mass 0), a standing box of the same mass and a heavier one. By the time the
    // report arrives the solver has already slowed the mover; the report still gives the speeds they met with.
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 10f)]
    [InlineData(4f, 8f)]
    [InlineData(1f, 2.5f)]
    public void A_collision_reports_the_velocities_from_before_the_step_it_began_in(float otherMass, float speed)
    {
        var f = new PhysicsFixture(s =>
        {
            var mover = s.CreateObject("Mover", new Vector3(-3, 0, 0));
            mover.AddComponent<Rigidbody>(r => { r.Mass = 1; r.UseGravity = false; });
            mover.AddComponent<BoxCollider>();
            mover.AddComponent<ContactRecorder>();
            var target = s.CreateObject("Target", new Vector3(0, 0, 0));
            // Mass 0 leaves the target without a Rigidbody, which makes it a static wall. The
            // heavier and equal masses give it a body that can be pushed away.
            if (otherMass > 0) target.AddComponent<Rigidbody>(r => { r.Mass = otherMass; r.UseGravity = false; });
            target.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 3, 3));
            target.AddComponent<ContactRecorder>();
        });
        f.Find("Mover").GetComponent<Rigidbody>()!.Velocity = new Vector3(speed, 0, 0);
        // The gap between the facing sides is 2 m. The slowest mover, at 2.5 m/s, needs 0.8 s or
        // 40 steps to cross it, so 60 steps cover every row.
        f.Steps(60);

        var hit = f.Find("Mover").GetComponent<ContactRecorder>()!.Of("enter").Single();
        // Guards the test itself. If the mover still had nearly its full speed during the
        // callback, a report that simply read the live velocity would pass the checks below too.
        Assert.True(hit.SpeedNow < speed * 0.8f, $"the solver had not slowed the mover yet ({hit.SpeedNow}): the table proves nothing");
        Assert.Equal(speed, hit.Velocity.X, 3);
        Assert.Equal(0f, hit.Velocity.Y, 3);
        Assert.Equal(Vector3.Zero, hit.OtherVelocity);
        Assert.Equal(speed, hit.RelativeVelocity.X, 3);

        var taken = f.Find("Target").GetComponent<ContactRecorder>()!.Of("enter").Single();
        Assert.Equal(Vector3.Zero, taken.Velocity);
        Assert.Equal(speed, taken.OtherVelocity.X, 3);
        Assert.Equal(-hit.RelativeVelocity, taken.RelativeVelocity);
        // Later reports of the same contact keep the figures of the step it began in.
        var mover = f.Find("Mover").GetComponent<ContactRecorder>()!;
        // A stay repeats the meeting velocity and not the current one, so code that needs the
        // present speed has to read it from the body.
        Assert.All(mover.Of("stay"), e => Assert.Equal(hit.Velocity, e.Velocity));
    }

    [Fact]
    public void RulesThatHideOrDestroyBodiesInTheirCallbacksAreSafe()
    {
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Ground(s);
            for (int i = 0; i < 4; i++)
            {
                // The balls start at different heights and 2 m apart, so they land in different
                // steps and do not touch each other.
                var b = PhysicsFixture.Ball(s, "Ball" + i, new Vector3(i * 2, 1 + i * 0.5f, 0));
                b.AddComponent<ContactRecorder>();
                // The lambda captures the loop variable, so it has to run within AddComponent. Run
                // after the loop it would see i = 4 in each ball, and the odd ones would be
                // destroyed instead of hidden.
                b.AddComponent<VanishOnHit>(v => v.Destroy_ = i % 2 == 0);
            }
        });
        f.Steps(80);
        for (int i = 0; i < 4; i++)
        {
            // Hidden balls are inactive, and a search without includeInactive would make them look
            // the same as destroyed ones.
            var b = f.Scene.FindObject("Ball" + i, includeInactive: true);
            if (i % 2 == 0) Assert.Null(b);
            else Assert.False(b!.ActiveSelf);
        }
        // A deactivated object gives up its place in the world just as a destroyed one does, so
        // neither bodies nor contact pairs remain.
        Assert.Equal(0, f.World.RigidbodyCount);
        Assert.Equal(0, f.World.ContactPairCount);
        Assert.Equal(0, f.Engine.ComponentFailures);
    }

    /// <summary>
    /// Removes its own object from inside the collision callback, while the step's contacts are
    /// still being reported, either for good or by deactivating it.
    /// </summary>
    private sealed class VanishOnHit : Component
    {
        public bool Destroy_;
        protected internal override void OnCollisionEnter(Collision c)
        {
            if (Destroy_) Destroy(Object); else Object.SetActive(false);
        }
    }

    /// <summary>
    /// Ways in which an overlapping pair can end: by moving apart, or by one side losing its
    /// collider, its activity or its existence. The switches in the test match these strings
    /// exactly.
    /// </summary>
    public static TheoryData<string> Endings => new() { "leave", "deactivate", "destroy", "disableCollider", "deactivateTrigger" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void TriggerReportsEnterStayEachStepAndExitHoweverThePairEnds(string ending)
    {
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Ground(s);
            var zone = s.CreateObject("Zone", new Vector3(0, 1.5f, 0));
            zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3, 3, 3); b.IsTrigger = true; });
            zone.AddComponent<ContactRecorder>();
            // The car floats 0.25 m above the ground with gravity off, so it never touches the
            // ground and a collision entry could only come from the trigger.
            var car = s.CreateObject("Car", new Vector3(-5, 0.75f, 0));
            car.AddComponent<Rigidbody>(r => { r.Mass = 100; r.UseGravity = false; });
            car.AddComponent<BoxCollider>();
            car.AddComponent<ContactRecorder>();
        });
        var car = f.Find("Car");
        var rb = car.GetComponent<Rigidbody>()!;
        var onZone = f.Find("Zone").GetComponent<ContactRecorder>()!;
        var onCar = car.GetComponent<ContactRecorder>()!;

        rb.Velocity = new Vector3(5, 0, 0);
        // The car's front reaches the zone's edge at x = -1.5 after 3 m, so it enters around step
        // 30 and stops with its centre at x = -1.
        f.Steps(40); // 4 m: well inside
        rb.Velocity = Vector3.Zero;
        Assert.Equal(1, onZone.Count("tenter"));
        Assert.Equal(1, onCar.Count("tenter"));
        Assert.Equal("Car", onZone.Of("tenter").Single().Other);
        Assert.Equal("Zone", onCar.Of("tenter").Single().Other);
        Assert.Equal(0, onCar.Count("enter")); // triggers never collide

        // Stays come every step, also after the car has fallen asleep inside the zone.
        int before = onZone.Count("tstay");
        f.Steps(120);
        // The exact count rules out both a missed step and a doubled report, for a moving body and
        // for a sleeping one.
        Assert.Equal(before + 120, onZone.Count("tstay"));
        Assert.Equal(before + 120, onCar.Count("tstay"));

        switch (ending)
        {
            // At 10 m/s along z the car clears the zone after 2 m, well within the 30 steps that
            // follow.
            case "leave": rb.Velocity = new Vector3(0, 0, 10); break;
            case "deactivate": car.SetActive(false); break;
            case "destroy": f.Scene.Destroy(car); break;
            case "disableCollider": car.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivateTrigger": f.Find("Zone").SetActive(false); break;
        }
        f.Steps(30);
        int zoneExits = onZone.Count("texit"), carExits = onCar.Count("texit");
        switch (ending)
        {
            case "leave": Assert.True((1, 1) == (zoneExits, carExits), string.Join(" ", onCar.Entries.Where(e => e.Kind != "tstay").Select(e => e.Kind + "@" + e.Step))); break;
            // The side that went away hears nothing and the one that stays gets the exit. Here the
            // zone is gone, so only the car is told. In the default case it is the car that lost
            // its object or collider, so only the zone is told.
            case "deactivateTrigger": Assert.Equal((0, 1), (zoneExits, carExits)); break;
            default: Assert.Equal((1, 0), (zoneExits, carExits)); break;
        }
        // Once the exit has been sent, no further stay may arrive and the pair must be forgotten,
        // however it ended.
        int stays = onZone.Count("tstay");
        f.Steps(10);
        Assert.Equal(stays, onZone.Count("tstay"));
        Assert.Equal(0, f.World.ContactPairCount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void LayerMatrixFiltersCollisionsAndTriggers(bool ignore, bool thenRestore)
    {
        const int Player = 10, Ground = 12;
        var f = new PhysicsFixture(s =>
        {
            var g = PhysicsFixture.Ground(s);
            g.Layer = Ground;
            var zone = s.CreateObject("Zone", new Vector3(0, 3, 0));
            zone.Layer = Ground;
            // The trigger sphere spans y = 2 to 4 on the ball's path, so one fall passes through a
            // trigger and then lands on a solid. That tests the layer rule on both.
            zone.AddComponent<SphereCollider>(c => { c.Radius = 1; c.IsTrigger = true; });
            var ball = PhysicsFixture.Ball(s, "Ball", new Vector3(0, 5, 0));
            ball.Layer = Player;
            ball.AddComponent<ContactRecorder>();
        }, settings => settings.IgnoreLayerCollision(Player, Ground, ignore));
        // The pair was set as (Player, Ground) and is read back as (Ground, Player), so the order
        // of the two layers must not matter.
        Assert.Equal(ignore, f.Settings.GetIgnoreLayerCollision(Ground, Player));
        if (thenRestore)
        {
            // The change is made on a live world, after the scene was built, and must hold from
            // the next step on.
            f.Settings.IgnoreLayerCollision(Player, Ground, false);
            Assert.False(f.Settings.GetIgnoreLayerCollision(Player, Ground));
        }
        f.Steps(100);
        var ball = f.Find("Ball");
        var rec = ball.GetComponent<ContactRecorder>()!;
        bool ignored = ignore && !thenRestore;
        if (ignored)
        {
            // Two seconds of free fall cover almost 20 m, so an unhindered ball is far below -5.
            Assert.True(ball.Transform.Position.Y < -5, "fell through the ground");
            Assert.Empty(rec.Entries);
        }
        else
        {
            Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.55f);
            Assert.Equal(1, rec.Count("tenter"));
            Assert.Equal(1, rec.Count("texit"));
            Assert.Equal(1, rec.Count("enter"));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Settings.IgnoreLayerCollision(32, 0));
    }
}

public class MovingTriggerTests
{
    [Fact]
    public void KinematicTriggerMovedByCodeMeetsStaticVolumes()
    {
        var f = new PhysicsFixture(s =>
        {
            var node = s.CreateObject("Node", new Vector3(0, 1, 0));
            node.Tag = "PedestrianNode";
            node.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
            var wall = s.CreateObject("Wall", new Vector3(0, 1, -6));
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 2, 1));
            var walker = s.CreateObject("Walker", new Vector3(-5, 1, 0));
            walker.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            // The walker is a kinematic trigger and the node has no body at all, so no dynamic
            // body takes part in this pair. It must be reported all the same.
            walker.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
            walker.AddComponent<ContactRecorder>();
        });
        var walker = f.Find("Walker");
        var rec = walker.GetComponent<ContactRecorder>()!;
        for (int i = 0; i < 100; i++)
        {
            // The walker goes from x = -5 to 5 in 0.1 m moves. With its radius of 0.5 it overlaps
            // the node, which spans -1 to 1, from about x = -1.5 to 1.5, giving one enter and one
            // exit.
            walker.Transform.Position += new Vector3(0.1f, 0, 0);
            f.Steps(1);
        }
        Assert.Equal(1, rec.Count("tenter"));
        Assert.Equal("Node", rec.Of("tenter").Single().Other);
        Assert.Equal(1, rec.Count("texit"));
        // Back along z through the (solid) wall: a trigger meets solids too.
        walker.Transform.Position = new Vector3(0, 1, 0);
        f.Steps(1);
        for (int i = 0; i < 100; i++)
        {
            walker.Transform.Position += new Vector3(0, 0, -0.1f);
            f.Steps(1);
        }
        // The return trip starts inside the node, which adds another trigger enter, so the wall is
        // looked for among the entries and not by count.
        Assert.Contains(rec.Of("tenter"), e => e.Other == "Wall");
        // The walker ends at the full 10 m, so the wall reported the overlap without holding it
        // back.
        Assert.Equal(-10f, walker.Transform.Position.Z, 3);
    }

    [Fact]
    public void KeptObjectsTakeTheirBodiesIntoTheNextScene()
    {
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Ground(s);
            var keeper = PhysicsFixture.Ball(s, "Keeper", new Vector3(0, 3, 0));
            keeper.AddComponent<ContactRecorder>();
            // Keep marks the ball to survive the scene change, while the ground it rests on goes
            // with the old scene.
            s.Engine.Scenes.Keep(keeper);
        });
        f.Engine.Scenes.Register("Next", s => PhysicsFixture.Ground(s, "NewGround"));
        // The ball lands after about 36 steps and is at rest by step 60, so a contact is open when
        // the scene changes.
        f.Steps(60);
        var keeper = f.Find("Keeper");
        var rec = keeper.GetComponent<ContactRecorder>()!;
        Assert.Equal(1, rec.Count("enter"));
        f.Engine.Scenes.LoadImmediately("Next");
        Assert.Equal(0, rec.Count("exit")); // the old scene went quietly
        // Lifting the ball makes it fall again, so the contact with the new ground has to begin
        // afresh with its own enter.
        keeper.Transform.Position = new Vector3(0, 3, 0);
        f.Steps(80);
        Assert.InRange(keeper.Transform.Position.Y, 0.4f, 0.55f);
        Assert.Contains(rec.Of("enter"), e => e.Other == "NewGround");
        // A count of one shows that the kept body moved over without being lost or registered
        // twice.
        Assert.Equal(1, f.World.RigidbodyCount);
    }
}
