/*
 * Checks the pedestrian system by stepping a headless engine and reading the state of its
 * components. Most tests build a Town, whose callback places way-points and a PedestrianManager;
 * one frame is run so the pool exists, then Shoot, called directly or by the sensor, brings a
 * pedestrian out at a way-point. The knock-down tests use CrashScene instead, which puts a truck
 * and one person into a level fixture, because the outcome is also read from the level's result.
 * Dispose resets the game's static state after each test, since it would otherwise carry over into
 * the next.
 */
using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Pedestrians;
using IronClash.Game.Profiles;
using IronClash.Platform.Animation;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Navigation;
using IronClash.Platform.Physics;
using IronClash.Tests.Level;
using IronClash.Game;

namespace IronClash.Tests.Pedestrians;

/// <summary>Way-point graph, pool and spawning, the sensor, wandering, and the player vehicle knocking people down.</summary>
[Collection("Game statics")]
public sealed class PedestrianTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>A headless engine with physics, a 60 x 60 floor whose top is y = 0 and whatever the test builds.</summary>
    private sealed class Town
    {
        public readonly Engine Engine;
        public readonly HeadlessHost Host;
        public Scene Scene => Engine.Scene;

        public Town(Action<Scene> build, int seed = 1)
        {
            // The seed is fixed, so random picks repeat from run to run. Log capture starts before
            // the scene is loaded, so warnings given while it is being built are kept for
            // Warnings.
            Engine = new Engine(seed: seed) { Headless = true };
            Engine.Log.StartCapture();
            PhysicsModule.Install(Engine);
            Host = new HeadlessHost(Engine);
            Engine.Scenes.Register("Town", s =>
            {
                // The floor is made before the test's own callback runs, so a callback can look it
                // up and change it, as the rough ground test does.
                var g = s.CreateObject("Floor", new Vector3(0, -0.5f, 0));
                g.AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
                build(s);
            });
            Engine.Scenes.LoadImmediately("Town");
        }

        public void Seconds(double s) => Host.AdvanceSeconds(s);
        /// <summary>
        /// The query is evaluated afresh whenever it is enumerated, so it also sees warnings logged
        /// after it was obtained.
        /// </summary>
        public IEnumerable<string> Warnings => Engine.Log.Captured.Where(e => e.Level == IronClash.Platform.Logging.LogLevel.Warning).Select(e => e.Text);
    }

    private static ObjectTemplate Walker(string tag = "Customer", float speed = 1.3f, int look = 1) =>
        PersonModel.Template("Walker", tag, PersonModel.Civilian(look), speed);

    /// <summary>
    /// Passing no templates means one default Walker, not an empty list. A test that wants no
    /// templates has to clear pedsToPool itself afterwards, before the first frame.
    /// </summary>
    private static PedestrianManager Manager(Scene s, int pool, int limit, params ObjectTemplate?[] templates) =>
        s.CreateObject("PedestrianManager").AddComponent<PedestrianManager>(m =>
        {
            m.pedsToPool = templates.Length == 0 ? new ObjectTemplate?[] { Walker() } : templates;
            m.noOfPeds = pool;
            m.PedsToSpawn = limit;
        });

    /// <summary>
    /// Counts the manager's active children rather than pooledObjects, so a pedestrian that has
    /// been dropped from the pool but still walks is included.
    /// </summary>
    private static List<SceneObject> Shown(PedestrianManager m) => m.Object.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    // ---- pool and spawning -----------------------------------------------------------------------------------

    [Fact]
    public void The_pool_is_made_hidden_under_the_manager_from_the_templates()
    {
        // Here and below, such variables are filled in by the build callback, which runs as the
        // scene loads, so they must not be read before Town has been constructed.
        PedestrianManager m = null!;
        var t = new Town(s => m = Manager(s, 6, 3, Walker("Customer"), Walker("soldier")));
        t.Host.RunFrames(1);
        Assert.Equal(6, m.pooledObjects.Count);
        Assert.All(m.pooledObjects, p => { Assert.False(p.ActiveSelf); Assert.Same(m.Object, p.Parent); });
        Assert.All(m.pooledObjects, p => Assert.Contains(p.Tag, new[] { "Customer", "soldier" }));
        // Six entries could still be one object listed several times; this proves they are
        // separate copies.
        Assert.Equal(6, m.pooledObjects.Distinct().Count());
    }

    [Theory]
    [InlineData(4, 0, 1)] // limit 0: nobody is ever shown
    [InlineData(0, 5, 1)] // an empty pool has nothing to show
    [InlineData(3, 5, 0)] // no templates: the pool stays empty, logged
    public void Nothing_is_shown_without_a_limit_a_pool_or_templates(int pool, int limit, int templates)
    {
        PedestrianManager m = null!;
        Nodes a = null!;
        var t = new Town(s =>
        {
            a = Nodes.Create(s, "A", new Vector3(0, 0, 0));
            var b = Nodes.Create(s, "B", new Vector3(5, 0, 0));
            Nodes.LinkBoth(a, b);
            m = Manager(s, pool, limit);
            // Manager has just put in the default walker, so the list is emptied here, still ahead
            // of the frame in which the pool is made.
            if (templates == 0) m.pedsToPool = Array.Empty<ObjectTemplate?>();
        });
        t.Host.RunFrames(1);
        // Several requests are made so that one slipping past the limit, or a count that rises
        // with nobody shown, would be noticed.
        for (int i = 0; i < 5; i++) m.Shoot(a.Object);
        t.Seconds(1);
        Assert.Empty(Shown(m));
        Assert.Equal(0, m.CurrentSpawnPeds);
        Assert.Equal(0, t.Engine.ComponentFailures);
        if (templates == 0) Assert.Contains(t.Warnings, w => w.Contains("no pedestrian templates"));
    }

    [Fact]
    public void Shoot_shows_a_pedestrian_on_the_way_point_headed_for_one_of_its_links()
    {
        PedestrianManager m = null!;
        Nodes a = null!, b = null!, c = null!;
        var t = new Town(s =>
        {
            a = Nodes.Create(s, "A", new Vector3(2, 0, 3));
            b = Nodes.Create(s, "B", new Vector3(8, 0, 3));
            c = Nodes.Create(s, "C", new Vector3(2, 0, -5));
            a.connect_Nodes.Add(b.Object);
            a.connect_Nodes.Add(c.Object);
            m = Manager(s, 3, 5, Walker(speed: 1.6f));
        });
        t.Host.RunFrames(1);
        m.Shoot(a.Object);
        var p = Assert.Single(Shown(m));
        Assert.Equal(1, m.CurrentSpawnPeds);
        // Read before another frame runs, so the position must be exactly the way-point's, with no
        // walking mixed in.
        Assert.Equal(new Vector3(2, 0, 3), p.Transform.Position);
        var ped = p.GetComponent<PedestrianBehaviour>()!;
        Assert.Same(a.Object, ped.ParentNode);
        Assert.Contains(ped.currentTargetNode, new[] { b.Object, c.Object });
        var agent = p.GetComponent<NavAgent>()!;
        Assert.Equal(0.5f, agent.Speed);
        Assert.Equal(0.3f, agent.StoppingDistance);
        // Its first frame gives the agent the pedestrian's own speed.
        t.Host.RunFrames(1);
        Assert.Equal(1.6f, agent.Speed);
        Assert.Equal(0.3f, ped.nmaStoppingDistance);
        Assert.True(ped.allowMovement);
    }

    [Fact]
    public void The_same_way_point_twice_spawns_twice_within_the_limit()
    {
        PedestrianManager m = null!;
        Nodes a = null!;
        var t = new Town(s =>
        {
            a = Nodes.Create(s, "A", Vector3.Zero);
            Nodes.LinkBoth(a, Nodes.Create(s, "B", new Vector3(6, 0, 0)));
            m = Manager(s, 8, 2);
        });
        t.Host.RunFrames(1);
        // Three requests against a limit of 2, with a pool of 8, so it is the limit and not a
        // shortage of pedestrians that refuses the third.
        m.Shoot(a.Object);
        m.Shoot(a.Object);
        m.Shoot(a.Object);
        Assert.Equal(2, Shown(m).Count);
        Assert.Equal(2, m.CurrentSpawnPeds);
    }

    [Fact]
    public void A_shown_pedestrian_the_pick_lands_on_leaves_the_pool_and_a_fresh_copy_takes_its_place()
    {
        PedestrianManager m = null!;
        Nodes a = null!;
        var t = new Town(s =>
        {
            a = Nodes.Create(s, "A", Vector3.Zero);
            Nodes.LinkBoth(a, Nodes.Create(s, "B", new Vector3(6, 0, 0)));
            // With a pool of one, the random pick has no choice but to land on the pedestrian
            // already out, which makes this case certain.
            m = Manager(s, 1, 5);
        });
        t.Host.RunFrames(1);
        var first = m.pooledObjects[0];
        m.Shoot(a.Object);
        Assert.True(first.ActiveSelf);
        // The only pooled one is out: it is dropped (count 0), replaced, and the copy is shown (count 1).
        m.Shoot(a.Object);
        Assert.Equal(1, m.CurrentSpawnPeds);
        Assert.DoesNotContain(first, m.pooledObjects);
        Assert.Single(m.pooledObjects);
        Assert.True(m.pooledObjects[0].ActiveSelf);
        // Two are visible while the count is 1: the first keeps walking under the manager but is
        // no longer pooled or counted. The limit therefore does not cap the number visible in this
        // case.
        Assert.Equal(2, Shown(m).Count);
        Assert.True(first.ActiveSelf);
    }

    [Fact]
    public void A_way_point_without_links_leaves_the_pedestrian_standing_and_the_game_going()
    {
        PedestrianManager m = null!;
        Nodes a = null!;
        var t = new Town(s =>
        {
            a = Nodes.Create(s, "Dead end", new Vector3(1, 0, 1));
            m = Manager(s, 2, 2);
        });
        t.Host.RunFrames(1);
        m.Shoot(a.Object);
        t.Seconds(2);
        var p = Assert.Single(Shown(m));
        var ped = p.GetComponent<PedestrianBehaviour>()!;
        Assert.Null(ped.currentTargetNode);
        // Two seconds at the default 1.3 units a second would be about 2.6 units of walking, so a
        // drift below 0.05 means it stood still.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), p.Transform.Position) < 0.05f);
        Assert.Contains(t.Warnings, w => w.Contains("links nowhere"));
        Assert.Equal(0, t.Engine.ComponentFailures);
    }

    // ---- the sensor and walking -------------------------------------------------------------------------

    [Fact]
    public void The_sensor_asks_for_a_pedestrian_at_each_way_point_it_meets_and_a_vehicle_hears_none_of_them()
    {
        PedestrianManager m = null!;
        SceneObject vehicle = null!;
        var heard = new List<string>();
        var t = new Town(s =>
        {
            // The way-points are 8 apart in a row along X, so the sensor meets them one after
            // another.
            var nodes = new[] { -12f, -4f, 4f, 12f }.Select((x, i) => Nodes.Create(s, "N" + i, new Vector3(x, 0, 3))).ToArray();
            for (int i = 0; i + 1 < nodes.Length; i++) Nodes.LinkBoth(nodes[i], nodes[i + 1]);
            m = Manager(s, 10, 10);
            // A sliding box carries the sensor along the row; its own body passes straight through the way-points.
            vehicle = s.CreateObject("Vehicle", new Vector3(-20, 0.6f, 3));
            // Without gravity the box stays at its height: centre 0.6 less half of 1 leaves its
            // underside 0.1 above the floor, so it slides without rubbing.
            vehicle.AddComponent<Rigidbody>(r => { r.Mass = 1000; r.UseGravity = false; });
            vehicle.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 4));
            vehicle.AddComponent<TriggerLog>(l => l.Heard = heard);
            enemyInSight.Mount(vehicle, new Vector3(-3, 0, 0), new Vector3(2, 3, 2));
        });
        t.Host.RunFrames(1);
        Assert.Same(m, vehicle.GetComponentInChildren<enemyInSight>()!.pm);
        vehicle.GetComponent<Rigidbody>()!.Velocity = new Vector3(10, 0, 0);
        // At 10 units a second the vehicle goes from x = -20 to about 16. The sensor, mounted 3
        // behind, ends near 13, just past the last way-point at 12.
        t.Seconds(3.6);
        var shown = Shown(m);
        Assert.Equal(4, shown.Count);
        Assert.Equal(4, m.CurrentSpawnPeds);
        var parents = shown.Select(p => p.GetComponent<PedestrianBehaviour>()!.ParentNode!.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "N0", "N1", "N2", "N3" }, parents);
        // The way-points are named N0 to N3, and TriggerLog writes exits as the name plus a
        // suffix, so this one prefix test covers both entering and leaving.
        Assert.DoesNotContain(heard, h => h.StartsWith('N'));
    }

    [Fact]
    public void A_pedestrian_wanders_the_graph_along_its_one_way_links()
    {
        PedestrianManager m = null!;
        Nodes[] loop = null!;
        var t = new Town(s =>
        {
            // A one-way square, so the order is fixed: A B C D A ...
            var corners = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) };
            loop = corners.Select((c, i) => Nodes.Create(s, ((char)('A' + i)).ToString(), c)).ToArray();
            // The remainder closes the square: for i = 3, (3 + 1) % 4 = 0, so D links back to A.
            for (int i = 0; i < 4; i++) loop[i].connect_Nodes.Add(loop[(i + 1) % 4].Object);
            m = Manager(s, 1, 1, Walker(speed: 2f));
        });
        t.Host.RunFrames(1);
        m.Shoot(loop[0].Object);
        var p = Shown(m).Single();
        var ped = p.GetComponent<PedestrianBehaviour>()!;
        var goals = new List<string>();
        float worstOffPath = 0;
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            t.Host.RunFrames(1);
            var goal = ped.currentTargetNode?.Name;
            // A goal is noted only when it differs from the last one, so many frames spent walking
            // to B give a single entry.
            if (goal != null && (goals.Count == 0 || goals[^1] != goal)) goals.Add(goal);
            var pos = p.Transform.Position;
            // On the square's outline: one coordinate at +-5.
            worstOffPath = MathF.Max(worstOffPath, MathF.Min(MathF.Abs(MathF.Abs(pos.X) - 5), MathF.Abs(MathF.Abs(pos.Z) - 5)));
        }
        // 25 s at 2 m/s is 50 m: more than one lap of 40 m.
        Assert.True(goals.Count >= 6, string.Join(" ", goals));
        // The walk starts at A, so the first goal is B: index 0 gives 'A' + 1, and index 3 wraps
        // round to A.
        for (int i = 0; i < goals.Count; i++) Assert.Equal(((char)('A' + (i + 1) % 4)).ToString(), goals[i]);
        Assert.True(worstOffPath < 0.8f, $"strayed {worstOffPath:0.00} m from the links");
        Assert.InRange(p.Transform.Position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void A_pedestrian_walks_at_its_own_pace_on_rough_ground()
    {
        PedestrianManager m = null!;
        Nodes a = null!;
        var t = new Town(s =>
        {
            s.FindObject("Floor")!.GetComponent<BoxCollider>()!.Friction = 0.9f;
            a = Nodes.Create(s, "A", new Vector3(0, 0, 20));
            Nodes.LinkBoth(a, Nodes.Create(s, "B", new Vector3(0, 0, -20)));
            m = Manager(s, 1, 1, Walker(speed: 1.5f));
        });
        t.Host.RunFrames(1);
        m.Shoot(a.Object);
        var p = Shown(m).Single();
        // The first second is left out so that setting off does not affect the measurement. Four
        // seconds at 1.5 should then cover 6.0 units toward -Z, and a walker held back by the
        // floor's friction would fall below 5.6.
        t.Seconds(1);
        float z0 = p.Transform.Position.Z;
        t.Seconds(4);
        Assert.InRange(z0 - p.Transform.Position.Z, 5.6f, 6.2f);
    }

    [Fact]
    public void A_pedestrian_steps_up_a_kerb_onto_the_pavement()
    {
        PedestrianManager m = null!;
        Nodes road = null!;
        var t = new Town(s =>
        {
            // The slab is centred at 0.06 and 0.12 thick, so its top is at 0.12, and it spans z =
            // -9 to -3. The walker comes from z = 2 and meets the edge at -3.
            var kerb = s.CreateObject("Pavement", new Vector3(0, 0.06f, -6));
            kerb.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 0.12f, 6));
            road = Nodes.Create(s, "Road", new Vector3(0, 0, 2));
            var walk = Nodes.Create(s, "Pavement", new Vector3(0, 0.12f, -6));
            // Linked one way only, so the pedestrian is not sent back to the road before it is
            // checked.
            road.connect_Nodes.Add(walk.Object);
            m = Manager(s, 1, 1);
        });
        t.Host.RunFrames(1);
        m.Shoot(road.Object);
        // The way is 8 units long, and at 1.3 a second it takes a little over 6 seconds, which
        // leaves some slack for the step.
        t.Seconds(8);
        var p = Shown(m).Single();
        Assert.True(Vector3.Distance(p.Transform.Position, new Vector3(0, 0.12f, -6)) < 0.6f, $"stuck at {p.Transform.Position}");
        // The lower bound matters: a walker stopped at the foot of the kerb would be near 0.
        Assert.InRange(p.Transform.Position.Y, 0.08f, 0.2f);
    }

    [Fact]
    public void A_disabled_pedestrian_ignores_the_way_points_it_walks_into()
    {
        PedestrianManager m = null!;
        Nodes a = null!;
        var t = new Town(s =>
        {
            a = Nodes.Create(s, "A", Vector3.Zero);
            Nodes.LinkBoth(a, Nodes.Create(s, "B", new Vector3(5, 0, 0)));
            m = Manager(s, 1, 1);
        });
        t.Host.RunFrames(1);
        var p = m.pooledObjects[0];
        // Only the behaviour is switched off, and before the pedestrian is shown, so the object
        // still appears on the way-point with its other components running.
        p.GetComponent<PedestrianBehaviour>()!.Enabled = false;
        m.Shoot(a.Object);
        t.Seconds(1);
        Assert.False(p.GetComponent<PedestrianBehaviour>()!.allowMovement);
        Assert.Null(p.GetComponent<CharacterWalker>()!.target);
    }

    // ---- knock-downs ----------------------------------------------------------------------------------------

    private sealed class Crash
    {
        public LevelFixture Level = null!;
        public VehicleCollision Rules = null!;
        public SceneObject Person = null!, Killed = null!;
        public Rigidbody Body = null!;
        /// <summary>
        /// Builds a contact by hand from the truck's current velocity and a person at rest, so the
        /// impact rules can be tried at an exact speed without simulating a crash.
        /// </summary>
        public Collision Touch() => Collision.Made(Rules.GetComponent<BoxCollider>()!, Person.GetComponent<CapsuleCollider>()!, Body.Velocity, Vector3.Zero);
    }

    private static Crash CrashScene(string tag, Vector3 personAt)
    {
        var c = new Crash();
        c.Level = new LevelFixture("3", physics: true, extra: (fx, s) =>
        {
            var g = s.CreateObject("Floor", new Vector3(0, -0.5f, 0));
            g.AddComponent<BoxCollider>(b => b.Size = new Vector3(80, 1, 80));
            c.Killed = s.CreateObject("killedpanel");
            // Hidden from the outset, so finding it active later shows that the impact rules
            // opened it.
            c.Killed.SetActive(false);
            var truck = s.CreateObject("Truck", new Vector3(0, 1.0f, 10));
            truck.Tag = "Player";
            // With no gravity and no friction on its collider, the truck holds the velocity a test
            // gives it. Its underside is at 1.0 - 0.8 = 0.2, clear of the floor.
            c.Body = truck.AddComponent<Rigidbody>(r => { r.Mass = 3000; r.UseGravity = false; });
            truck.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2.4f, 1.6f, 5f); b.Friction = 0f; });
            c.Rules = truck.AddComponent<VehicleCollision>(v => { v.gameManager = fx.Gm; v.killedpanel = c.Killed; });
            c.Person = PersonModel.BuildWalker(s, null, "Person", tag, PersonModel.Civilian(3), 1.3f);
            c.Person.Transform.Position = personAt;
        });
        // Lets the components start before a test gives the truck a speed or reports a contact.
        c.Level.Frames(2);
        return c;
    }

    [Theory]
    [InlineData("Customer", 0.5f, false)]
    [InlineData("Customer", 0.51f, true)]
    [InlineData("soldier", 0.5f, false)]
    [InlineData("soldier", 4f, true)]
    [InlineData("Untagged", 6f, false)]
    public void Touching_a_person_above_half_a_unit_a_second_knocks_it_down_and_only_a_customer_fails(string tag, float speed, bool down)
    {
        // The person stands 20 units ahead. Even at 6 units a second the truck covers only 15 in
        // the 2.5 seconds below, taking its nose from 7.5 to -7.5, so the handmade contact is the
        // only one.
        var c = CrashScene(tag, new Vector3(0, 0, -10));
        c.Body.Velocity = new Vector3(0, 0, -speed);
        c.Rules.ImpactRules(c.Touch());

        var animator = c.Person.GetComponent<Animator>()!;
        Assert.Equal(down, animator.GetBool("Dead"));
        Assert.Equal(down ? 0f : 1.3f, c.Person.GetComponent<NavAgent>()!.Speed);
        Assert.Equal(!down, c.Person.GetComponent<CapsuleCollider>()!.Enabled);
        bool fails = down && tag == "Customer";
        Assert.Equal(fails, c.Killed.ActiveSelf);
        // The result is read after a wait, so a failure that arrives with a delay is seen, and its
        // absence in the other rows means something.
        c.Level.Seconds(2.5);
        Assert.Equal(fails ? "LevelFailed" : null, c.Level.Ui.Result);
    }

    [Fact]
    public void A_truck_ploughs_through_a_soldier_who_falls_where_he_was_hit_and_stays_on_the_ground()
    {
        var c = CrashScene("soldier", new Vector3(0, 0, 0));
        c.Level.Frames(30);
        c.Body.Velocity = new Vector3(0, 0, -12);
        float speedBefore = 0;
        // The speed is noted while the soldier is still upright, so the last value kept is the one
        // just before the hit. The nose starts about 7.5 units away and needs well under a second
        // at 12, so 120 frames are ample.
        bool hit = c.Level.Host.RunUntil(() =>
        {
            bool dead = c.Person.GetComponent<Animator>()!.GetBool("Dead");
            if (!dead) speedBefore = c.Body.Velocity.Length();
            return dead;
        }, 120);
        Assert.True(hit, "the truck never touched the soldier");
        c.Level.Frames(5);
        float speedAfter = c.Body.Velocity.Length();
        var pose = c.Person.GetComponent<PedestrianPose>()!;
        c.Level.Seconds(1.5);
        Assert.True(pose.Fallen);
        Assert.Equal(1f, pose.FallAmount);
        // A person is not a bollard: the truck keeps most of its speed.
        Assert.True(speedAfter > speedBefore * 0.85f, $"truck slowed from {speedBefore:0.0} to {speedAfter:0.0}");
        // Lying on the ground, not sunk through it, head toward the push (-Z).
        Assert.InRange(c.Person.Transform.Position.Y, -0.05f, 0.15f);
        // Converts a point 1.65 up the model into world space. For a standing figure it would be
        // high above the feet; here it must be near the ground and over a unit further along -Z.
        var head = c.Person.Transform.Find("Model")!.TransformPoint(new Vector3(0, 1.65f, 0));
        Assert.InRange(head.Y, 0f, 0.5f);
        Assert.True(head.Z < c.Person.Transform.Position.Z - 1f, $"head at {head}, feet at {c.Person.Transform.Position}");
        Assert.Null(c.Level.Ui.Result);
        // Waits again because a failure may be reported late; hitting a soldier must not end the
        // level then either.
        c.Level.Seconds(2.5);
        Assert.Null(c.Level.Ui.Result);
        Assert.Equal(0, c.Level.Engine.ComponentFailures);
    }

    [Fact]
    public void Legs_and_arms_swing_while_walking_and_rest_when_standing()
    {
        PedestrianManager m = null!;
        Nodes a = null!;
        var t = new Town(s =>
        {
            a = Nodes.Create(s, "A", Vector3.Zero);
            Nodes.LinkBoth(a, Nodes.Create(s, "B", new Vector3(0, 0, -20)));
            m = Manager(s, 1, 1);
        });
        t.Host.RunFrames(1);
        m.Shoot(a.Object);
        var p = Shown(m).Single();
        var legL = p.Transform.Find("Model/LegL")!;
        var armL = p.Transform.Find("Model/ArmL")!;
        float maxLeg = 0, maxArm = 0;
        // A swinging limb keeps passing through its rest position, so the largest angle over 120
        // frames is kept instead of sampling one moment.
        for (int i = 0; i < 120; i++)
        {
            t.Host.RunFrames(1);
            maxLeg = MathF.Max(maxLeg, AngleOf(legL.LocalRotation));
            maxArm = MathF.Max(maxArm, AngleOf(armL.LocalRotation));
        }
        Assert.InRange(maxLeg, 20f, 45f);
        Assert.InRange(maxArm, 15f, 45f);
        Assert.True(p.GetComponent<Animator>()!.GetFloat("Speed") > 1f);

        // Stopping the agent, not the animation, shows that the pose follows the actual movement.
        // Half a second is allowed for the limbs to come to rest.
        p.GetComponent<NavAgent>()!.IsStopped = true;
        t.Seconds(0.5);
        Assert.Equal(0f, p.GetComponent<Animator>()!.GetFloat("Speed"));
        Assert.True(AngleOf(legL.LocalRotation) < 2f);
    }

    /// <summary>
    /// Turns a quaternion into its rotation angle in degrees, from 0 to 180, without direction. The
    /// absolute value is needed because q and -q are the same rotation, and the cap at 1 because
    /// rounding slightly above it would make Acos return NaN. A quarter turn has W of about 0.707,
    /// whose arc cosine is 45 degrees, giving 90.
    /// </summary>
    private static float AngleOf(Quaternion q) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(q.W))) * 180f / MathF.PI;

    /// <summary>Writes down the trigger volumes its object hears of.</summary>
    private sealed class TriggerLog : Component
    {
        /// <summary>
        /// A test can put its own list here, as the sensor test does, and read it without looking
        /// the component up again.
        /// </summary>
        public List<string> Heard = new();
        protected internal override void OnTriggerEnter(Collider other) => Heard.Add(other.Object.Name);
        protected internal override void OnTriggerExit(Collider other) => Heard.Add(other.Object.Name + " exit");
    }
}
