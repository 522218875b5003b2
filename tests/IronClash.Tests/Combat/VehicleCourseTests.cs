/*
 * Drives vehicles through trigger volumes in a physics scene and checks the parking gauge, the
 * level clock, the way-point arrow, the level result and the change to the next vehicle. Each test
 * builds its objects in the callback given to LevelFixture, then advances frames with Frames,
 * Seconds or RunUntil and reads the state left behind. Volume and Vehicle make the parts, and
 * BuildChain joins them into a two-vehicle level, returned as a Chain. The game keeps static
 * state, so the tests share one xUnit collection, which keeps them from running in parallel, and
 * reset that state after each case.
 */
using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Hud;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Level;
using IronClash.Game;
using IronClash.Game.Cosmetic;

namespace IronClash.Tests.Combat;

/// <summary>Parking zones, way-points, the end trigger and the hand-over, with real triggers in a physics scene.</summary>
[Collection("Game statics")]
public sealed class VehicleCourseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so this runs
    /// between the rows of a theory too and no static state carries over.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// The tag decides what a volume does to a vehicle: "Target" ends a stage, "CompleteTag" ends
    /// the level, and "point1" to "point3" and "endtrigger" mark the course. As a trigger the box
    /// reports overlaps without blocking the vehicle.
    /// </summary>
    private static SceneObject Volume(Scene s, string name, Vector3 at, Vector3 size, string tag)
    {
        var o = s.CreateObject(name, at);
        o.Tag = tag;
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
        return o;
    }

    /// <summary>A floating vehicle of two colliders (as trucks have several), no gravity, so a set velocity holds.</summary>
    private static VehicleCollision Vehicle(LevelFixture fx, Scene s, string name, Vector3 at, VehicleCollision.VehicleType kind = VehicleCollision.VehicleType.HeavyTruck)
    {
        var o = s.CreateObject(name, at);
        o.Tag = "Player";
        o.AddComponent<Rigidbody>(r => { r.Mass = 100; r.UseGravity = false; r.FreezeRotation = true; });
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 1, 1));
        // The cab is a second collider on a child object, so one vehicle enters and leaves a
        // volume with two colliders. Measured from the vehicle's origin it spans z -1.1 to -0.5
        // and meets the body box, which ends at -0.5.
        s.CreateObject("Cab", new Vector3(0, 0, -0.8f), o).AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f, 0.8f, 0.6f));
        return o.AddComponent<VehicleCollision>(v =>
        {
            v.gameManager = fx.Gm; v.mycar = kind; v.applydamage = false;
            // Each vehicle built here gets a gauge image of its own, so a test reads the fill of
            // exactly that vehicle.
            v.parkingSplash = s.CreateObject(name + "Gauge").AddComponent<Image>();
        });
    }

    /// <summary>
    /// Sets the velocity once, along +x. It is not renewed per frame, so it relies on the body
    /// having no gravity and nothing solid in its way.
    /// </summary>
    private static void Roll(VehicleCollision v, float speed) => v.GetComponent<Rigidbody>()!.Velocity = new Vector3(speed, 0, 0);

    /// <summary>
    /// The zone spans x -30 to 30 and the truck starts at -10. It covers about 7.8 units in 4.1 s
    /// at 1.9, and 12 units in 6 s at 2.0, so it stays inside in each row and the outcome rests on
    /// speed and time alone.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 3.9, false)]
    [InlineData(1.9f, 4.1, true)]  // a full gauge takes 4 s of standing still
    [InlineData(2.0f, 6.0, false)] // rolling at 2 is not standing still
    public void Standing_in_a_target_zone_fills_the_gauge_and_completes_the_stage(float speed, double seconds, bool completes)
    {
        VehicleCollision v = null!;
        int events = 0;
        var f = new LevelFixture(physics: true, extra: (fx, s) =>
        {
            Volume(s, "Zone", Vector3.Zero, new Vector3(60, 4, 8), "Target");
            v = Vehicle(fx, s, "Truck", new Vector3(-10, 0, 0));
            v.OnTrg.Add(() => events++);
            fx.Gm.Pickups = 0; // no hand-over in this level
        });
        // Two frames contain a physics step, which the trigger needs to report the truck. The 2.0
        // row later expects a gauge of exactly 0, so these frames must not add to it before the
        // truck rolls.
        f.Frames(2);
        Assert.False(f.Gm.allowTimer); // the clock stands while the vehicle waits in the zone
        Roll(v, speed);
        f.Seconds(seconds);
        Assert.Equal(completes, v.trigcompleted);
        Assert.Equal(completes ? 1 : 0, events);
        Assert.Equal(completes, f.Gm.allowTimer);
        // A full gauge stops at exactly 1. After 3.9 of the 4 s it stands near 0.98, inside the
        // range below; at speed 2 nothing was added at all.
        if (completes) Assert.Equal(1f, v.parkingSplash!.FillAmount);
        else if (speed >= 2) Assert.Equal(0f, v.parkingSplash!.FillAmount);
        else Assert.InRange(v.parkingSplash!.FillAmount, 0.9f, 0.999f);
        Assert.Null(f.Ui.Result); // a target zone completes a stage, not the level
        // An exception in a component is logged and the frame goes on, so it would not fail the
        // test by itself; this count brings it to light.
        Assert.Equal(0, f.Engine.ComponentFailures);
    }

    [Fact]
    public void Rolling_at_2_keeps_the_gauge_where_it_is_and_leaving_resets_it_and_restarts_the_clock()
    {
        VehicleCollision v = null!;
        var f = new LevelFixture(physics: true, extra: (fx, s) =>
        {
            // The zone spans x -6 to 6. From -3 the body, half a unit long to each side, has left
            // it at x 6.5, which takes 4.75 s at speed 2.
            Volume(s, "Zone", Vector3.Zero, new Vector3(12, 4, 8), "CompleteTag");
            v = Vehicle(fx, s, "Truck", new Vector3(-3, 0, 0));
        });
        f.Seconds(2);
        float held = v.parkingSplash!.FillAmount;
        // Two of the four seconds are done, so the gauge is about half full.
        Assert.InRange(held, 0.45f, 0.55f);
        Assert.False(f.Gm.allowTimer);
        Roll(v, 2f);
        f.Seconds(1);
        // Exact equality is meant: at speed 2 the gauge neither grows nor drains while the truck
        // is still inside, now near x -1.
        Assert.Equal(held, v.parkingSplash.FillAmount);
        Assert.True(f.Host.RunUntil(() => f.Gm.allowTimer, 400)); // out of the zone: the clock runs again
        Assert.Equal(0f, v.parkingSplash.FillAmount);
        // Even a "CompleteTag" zone gives no result when it is left before the gauge is full.
        Assert.Null(f.Ui.Result);
    }

    [Fact]
    public void The_final_zone_completes_the_level_hides_the_next_zone_and_empties_the_gauge()
    {
        VehicleCollision v = null!;
        SceneObject next = null!;
        var f = new LevelFixture(physics: true, extra: (fx, s) =>
        {
            Volume(s, "Final", Vector3.Zero, new Vector3(8, 4, 8), "CompleteTag");
            next = s.CreateObject("Target2");
            v = Vehicle(fx, s, "Truck", Vector3.Zero);
            // The next zone starts out visible, so its disappearance can serve below as the sign
            // that the final zone has completed.
            v.target2 = next;
        });
        Assert.True(f.Host.RunUntil(() => !next.ActiveSelf, 60 * 5));
        // The level clock starts at zero with the truck already in the zone, so completion falls
        // at about the 4 s that a full gauge takes.
        Assert.InRange(f.Engine.Clock.Time, 3.9, 4.2);
        // The truck still stands in the zone here, so the bound is not zero: 0.05 of a 4 s gauge
        // is 0.2 s of filling.
        Assert.True(v.parkingSplash!.FillAmount < 0.05f);
        f.Seconds(2.2);
        Assert.Equal("LevelComlete", f.Ui.Result);
    }

    /// <summary>
    /// The gates stand 6 units apart, which is 4 s of travel at 1.5, as long as a full gauge takes.
    /// A slower roll or wider spacing would give the gauge more time to fill between two resets and
    /// could change the last assertion.
    /// </summary>
    [Fact]
    public void Way_points_advance_the_arrow_and_leaving_any_volume_resets_the_gauge()
    {
        VehicleCollision v = null!;
        SceneObject p1 = null!, p2 = null!, p3 = null!, goal = null!, end = null!;
        LookAt arrow = null!;
        var f = new LevelFixture(physics: true, extra: (fx, s) =>
        {
            // A long parking zone with the gates and the end trigger standing in it.
            Volume(s, "Zone", new Vector3(20, 0, 0), new Vector3(60, 4, 8), "Target");
            p1 = Volume(s, "Gate1", new Vector3(4, 0, 0), new Vector3(0.5f, 4, 8), "point1");
            p2 = Volume(s, "Gate2", new Vector3(10, 0, 0), new Vector3(0.5f, 4, 8), "point2");
            p3 = Volume(s, "Gate3", new Vector3(16, 0, 0), new Vector3(0.5f, 4, 8), "point3");
            end = Volume(s, "End", new Vector3(22, 0, 0), new Vector3(0.5f, 4, 8), "endtrigger");
            goal = s.CreateObject("Goal", new Vector3(40, 0, 0));
            // Later gates and the goal start hidden, so each one that turns up active below was
            // shown by the vehicle passing the gate before it.
            p2.SetActive(false); p3.SetActive(false); goal.SetActive(false);
            // The order of this array must match the order of the gates, since the arrow's index i
            // moves on by one at each gate: 1 after the first, 3 for the goal.
            arrow = s.CreateObject("Arrow").AddComponent<LookAt>(a => a.target = new SceneObject?[] { p1, p2, p3, goal });
            v = Vehicle(fx, s, "Truck", new Vector3(-1, 0, 0));
            v.FollowP1 = p1; v.FollowP2 = p2; v.FollowP3 = p3; v.target = goal; v.arrow = arrow; v.Endtrigger = end;
            fx.Gm.Pickups = 0;
        });
        f.Frames(2);
        // 1.5 is below the limit of 2, so the gauge fills while the truck moves.
        Roll(v, 1.5f);
        // Half a gauge takes 2 s, when the truck is near x 2. Its front reaches the gate at x 3.75
        // after about 2.8 s, so there is a filled gauge for the gate to reset.
        Assert.True(f.Host.RunUntil(() => v.parkingSplash!.FillAmount > 0.5f, 60 * 4)); // filling on the way to gate 1
        Assert.True(f.Host.RunUntil(() => !p1.ActiveSelf, 60 * 4));
        Assert.True(p2.ActiveSelf);
        Assert.Equal(1, arrow.i);
        // The gate hides itself as the vehicle goes through, which counts as leaving it.
        f.Frames(2);
        Assert.True(v.parkingSplash!.FillAmount < 0.05f, $"gauge {v.parkingSplash.FillAmount}");
        // Six seconds' worth of frames, against about four of travel between gates.
        Assert.True(f.Host.RunUntil(() => !p2.ActiveSelf, 60 * 6));
        Assert.True(p3.ActiveSelf);
        Assert.Equal(2, arrow.i);
        Assert.True(f.Host.RunUntil(() => !p3.ActiveSelf, 60 * 6));
        Assert.True(goal.ActiveSelf);
        Assert.Equal(3, arrow.i);
        Assert.True(f.Host.RunUntil(() => !end.ActiveSelf, 60 * 6));
        Assert.False(v.trigcompleted); // rolling all the way, never standing 4 s
    }

    // ---- hand-over ------------------------------------------------------------------------------

    private sealed class Chain
    {
        /// <summary>
        /// Set when the LevelFixture constructor returns, which is after the build callback has
        /// run. Code in the callback must therefore use its fx argument, not F.
        /// </summary>
        public LevelFixture F = null!;
        public VehicleCollision First = null!;
        public SceneObject Next = null!, Zone = null!, Target2 = null!, TruckCam = null!, BikeControls = null!, CarControls = null!, Radar = null!;
        public BikeCamera BikeCam = null!;
        public FollowCamera CarCam = null!;
        /// <summary>
        /// Stays null when the chain is built without a scene arrow.
        /// </summary>
        public LookAt Arrow = null!;
        /// <summary>
        /// Null when the first vehicle is a bike, which gets a BikeController in its place; tests
        /// check for null before reading it.
        /// </summary>
        public VehicleInputReader? Reader;
    }

    /// <summary>
    /// Hangs the rider under the bike, so that it can be shown or hidden apart from the bike
    /// itself.
    /// </summary>
    private static SceneObject Rider(Scene s, SceneObject bike, bool shown)
    {
        var r = s.CreateObject("Rider", new Vector3(0, 0.3f, 0), bike);
        r.AddComponent<RiderAnimation>();
        r.SetActive(shown);
        return r;
    }

    /// <summary>Vehicle 0 of <paramref name="from"/> kind parked in a "Target" zone, vehicle 1 of <paramref name="to"/> kind hidden beside it.</summary>
    private static Chain BuildChain(VehicleCollision.VehicleType from, VehicleCollision.VehicleType to, bool nextRules = true, bool nextBody = true,
        bool bikeParts = true, bool sceneArrow = true, int pickups = 1)
    {
        var c = new Chain();
        c.F = new LevelFixture(physics: true, extra: (fx, s) =>
        {
            // The zone reaches 4 units from the origin, where the first vehicle stands still, so
            // the gauge fills from the start with no driving and the stage completes after about 4
            // s.
            c.Zone = Volume(s, "Zone1", Vector3.Zero, new Vector3(8, 4, 8), "Target");
            c.Target2 = Volume(s, "Zone2", new Vector3(40, 0, 0), new Vector3(8, 4, 8), "CompleteTag");
            c.Target2.SetActive(false);
            c.First = Vehicle(fx, s, "First", Vector3.Zero, from);
            c.First.target2 = c.Target2;
            if (from == VehicleCollision.VehicleType.Bike) { c.First.Object.AddComponent<BikeController>(); Rider(s, c.First.Object, true); }
            else c.Reader = c.First.Object.AddComponent<VehicleInputReader>();

            // At x 6, z 6 the next vehicle is outside the first zone, so that zone has no part in
            // what it does once shown.
            c.Next = s.CreateObject("Next", new Vector3(6, 0, 6));
            // Values the hand-over has to change: the tests expect drag 0 and gravity on
            // afterwards, which these could not give by chance.
            if (nextBody) c.Next.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Drag = 1000; });
            // The next vehicle gets no gauge, zone or arrow of its own, so the hand-over must work
            // with those unset.
            if (nextRules) c.Next.AddComponent<VehicleCollision>(v => { v.gameManager = fx.Gm; v.mycar = to; });
            if (to == VehicleCollision.VehicleType.Bike && bikeParts)
            {
                // Controller off and rider hidden, so a test that finds both on knows the
                // hand-over did it.
                c.Next.AddComponent<BikeController>(b => b.Enabled = false);
                Rider(s, c.Next, false);
            }
            c.Next.SetActive(false);

            c.TruckCam = s.CreateObject("TruckCamera");
            // Follows the first vehicle at the start; when a truck comes next, the camera is
            // expected to be aimed at it.
            c.TruckCam.AddComponent<FollowCamera>(cam => cam.Target = c.First.Object);
            c.BikeCam = s.CreateObject("BikeCamera").AddComponent<BikeCamera>();
            c.CarCam = s.CreateObject("CarCamera").AddComponent<FollowCamera>();
            c.BikeCam.Object.SetActive(false);
            c.CarCam.Object.SetActive(false);
            c.BikeControls = s.CreateObject("BikeControls");
            c.BikeControls.SetActive(false);
            c.CarControls = s.CreateObject("CarControls");
            c.Radar = s.CreateObject("RadarCam");
            c.Radar.AddComponent<followplane>(p => p.planeTarget = c.First.Object);
            if (sceneArrow)
            {
                // The arrow points at the current zone. The hand-over is expected to put the
                // second zone into slot 0 and set the index back to 0.
                c.Arrow = s.CreateObject("Arrow").AddComponent<LookAt>(a => a.target = new SceneObject?[] { c.Zone });
                c.First.arrow = c.Arrow;
            }

            var gm = fx.Gm;
            // The order is the order of driving: currentPickup starts at 0 and becomes 1 when the
            // second entry takes over.
            gm.Vehicles = new[] { c.First.Object, c.Next };
            gm.Vehicle = c.First.Object;
            // Completing a stage hands over while currentPickup differs from this number. With the
            // default 1 there is one hand-over; with 0 the two are equal from the start and there
            // is none.
            gm.Pickups = pickups;
            gm.TruckCamera = c.TruckCam; gm.bikecamera = c.BikeCam; gm.carcamera = c.CarCam;
            gm.BikeControls = c.BikeControls; gm.CarControls = c.CarControls; gm.radarCam = c.Radar;
        });
        return c;
    }

    /// <summary>
    /// Each kind appears at least once as the next vehicle, since that kind selects the camera and
    /// controls. Bike to bike is the one pair in which the old rider must vanish.
    /// </summary>
    public static TheoryData<VehicleCollision.VehicleType, VehicleCollision.VehicleType> Kinds => new()
    {
        { VehicleCollision.VehicleType.HeavyTruck, VehicleCollision.VehicleType.Bike },
        { VehicleCollision.VehicleType.Bike, VehicleCollision.VehicleType.Bike },
        { VehicleCollision.VehicleType.Bike, VehicleCollision.VehicleType.Car },
        { VehicleCollision.VehicleType.Car, VehicleCollision.VehicleType.HeavyTruck },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_completed_target_zone_hands_over_to_the_next_vehicle(VehicleCollision.VehicleType from, VehicleCollision.VehicleType to)
    {
        var c = BuildChain(from, to);
        var f = c.F;
        // Looked up before the hand-over and kept, because the object may be inactive by the time
        // it is checked. It is null for a truck or car.
        var oldRider = c.First.GetComponentInChildren<RiderAnimation>(includeInactive: true)?.Object;
        Assert.True(f.Host.RunUntil(() => f.Gm.currentPickup == 1, 60 * 5));
        var gm = f.Gm;

        Assert.Same(c.Next, gm.Vehicle);
        Assert.True(c.Next.ActiveSelf);
        var body = c.Next.GetComponent<Rigidbody>()!;
        Assert.Equal(0f, body.Drag);
        Assert.True(body.UseGravity);
        // The old body is held by high drag instead of being removed, as the vehicle stays visible
        // in the level.
        Assert.Equal(VehicleCollision.ParkedDrag, c.First.GetComponent<Rigidbody>()!.Drag);
        Assert.True(c.First.Object.ActiveSelf);         // the old vehicle stays where it parked
        Assert.False(c.First.Enabled);
        Assert.True(c.First.trigcompleted);
        Assert.True(gm.allowTimer);
        if (c.Reader != null) Assert.False(c.Reader.Enabled);
        Assert.False(c.Zone.ActiveSelf);
        Assert.True(c.Target2.ActiveSelf);
        Assert.Same(c.Next, c.Radar.GetComponent<followplane>()!.planeTarget);
        Assert.Same(c.Target2, c.Arrow.target[0]);
        Assert.Equal(0, c.Arrow.i);
        Assert.Equal(0f, c.First.parkingSplash!.FillAmount);

        bool bike = to == VehicleCollision.VehicleType.Bike;
        Assert.Equal(bike, c.BikeCam.Object.ActiveSelf);
        Assert.Equal(to == VehicleCollision.VehicleType.Car, c.CarCam.Object.ActiveSelf);
        Assert.Equal(to == VehicleCollision.VehicleType.HeavyTruck, c.TruckCam.ActiveSelf);
        Assert.Equal(bike, c.BikeControls.ActiveSelf);
        Assert.Equal(!bike, c.CarControls.ActiveSelf);
        if (bike)
        {
            var ctl = c.Next.GetComponent<BikeController>()!;
            Assert.True(ctl.Enabled);
            Assert.Same(ctl, gm.CurrentBike);
            Assert.Same(ctl, c.BikeCam.Bike);
            Assert.Same(c.Next, c.BikeCam.Target);
            Assert.True(c.Next.GetComponentInChildren<RiderAnimation>()!.Object.ActiveSelf);
        }
        if (to == VehicleCollision.VehicleType.Car) Assert.Same(c.Next, c.CarCam.Target);
        if (to == VehicleCollision.VehicleType.HeavyTruck) Assert.Same(c.Next, c.TruckCam.GetComponent<FollowCamera>()!.Target);
        // A rider handing over to a rider gets off; a truck had no rider to hide.
        if (oldRider != null) Assert.Equal(!(from == VehicleCollision.VehicleType.Bike && bike), oldRider.ActiveSelf);

        // The parked vehicle is out of play: its rules stay quiet while the next one drives.
        f.Seconds(5);
        // Five seconds is longer than a full gauge takes, so a parked vehicle that still counted
        // would have had time to complete again.
        Assert.Equal(1, gm.currentPickup);
        Assert.Null(f.Ui.Result);
        Assert.Equal(0, f.Engine.ComponentFailures);
    }

    [Fact]
    public void With_currentPickup_equal_to_Pickups_the_zone_completes_without_a_hand_over()
    {
        int events = 0;
        var c = BuildChain(VehicleCollision.VehicleType.HeavyTruck, VehicleCollision.VehicleType.Bike, pickups: 0);
        // Added after the build but before the first frame runs, so the event cannot be missed.
        c.First.OnTrg.Add(() => events++);
        var f = c.F;
        Assert.True(f.Host.RunUntil(() => c.First.trigcompleted, 60 * 5));
        // The truck goes on standing in the zone for another second, which shows that a completed
        // stage does not raise its event again.
        f.Seconds(1);
        Assert.Equal(1, events);
        Assert.True(f.Gm.allowTimer);
        Assert.Equal(0, f.Gm.currentPickup);
        Assert.Same(c.First.Object, f.Gm.Vehicle);
        Assert.False(c.Next.ActiveSelf);
        Assert.True(c.Zone.ActiveSelf);
        Assert.True(c.First.Enabled);
        Assert.Equal(1f, c.First.parkingSplash!.FillAmount); // completed: the gauge stays full, the rule stops adding
    }

    /// <summary>
    /// The first string chooses what to leave out of the chain, the second is a fragment that the
    /// log must then contain.
    /// </summary>
    public static TheoryData<string, string> MissingParts => new()
    {
        { "no rules", "has no VehicleCollision" },
        { "no body", "has no Rigidbody" },
        { "no bike parts", "has no BikeController" },
        { "no arrow", "no direction arrow in the scene" },
        { "no next vehicle", "to hand over to" },
    };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void Missing_parts_of_the_next_vehicle_are_skipped_with_a_log_line(string missing, string logged)
    {
        // Each flag is false for its own row alone, so the log line can be traced to one missing
        // part.
        var c = BuildChain(VehicleCollision.VehicleType.HeavyTruck, VehicleCollision.VehicleType.Bike,
            nextRules: missing != "no rules", nextBody: missing != "no body", bikeParts: missing != "no bike parts", sceneArrow: missing != "no arrow");
        var f = c.F;
        // BuildChain has no switch for this case, so the list is cut to one entry after the build,
        // before a frame has run. The hand-over then finds nothing at index 1.
        if (missing == "no next vehicle") f.Gm.Vehicles = new[] { c.First.Object };
        Assert.True(f.Host.RunUntil(() => c.First.trigcompleted, 60 * 5));
        f.Frames(30);
        // The row's name is the failure message, which tells the cases apart in a test report.
        Assert.True(f.Engine.Log.ContainsFragment(logged), missing);
        Assert.Equal(0, f.Engine.ComponentFailures);
        if (missing == "no next vehicle")
        {
            Assert.Equal(0, f.Gm.currentPickup);
            Assert.Same(c.First.Object, f.Gm.Vehicle); // the level goes on with the vehicle it has
            Assert.True(c.First.Enabled);
        }
        else
        {
            // One absent part must not stop the rest: the index moves on, the vehicle is shown and
            // the second zone opens all the same.
            Assert.Equal(1, f.Gm.currentPickup);
            Assert.Same(c.Next, f.Gm.Vehicle);
            Assert.True(c.Next.ActiveSelf);
            Assert.True(c.Target2.ActiveSelf);
        }
    }
}
