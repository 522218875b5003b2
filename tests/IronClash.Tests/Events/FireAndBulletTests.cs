/*
 * Drives attackontruck and the bullet template through a headless EventFixture and checks what the
 * scene holds after a stretch of simulated time. The scene is built inside the fixture's
 * constructor, so objects caught in the build lambda are ready as soon as it returns. The truck
 * turns after a random wait, so those tests bracket the shortest and longest wait instead of
 * expecting an exact moment. The bullet tests change Clock.TimeScale to pull game time and real
 * time apart, and the last test calls FromToRotation directly, without a scene.
 */
using System.Numerics;
using IronClash.Game.Events;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Tests.Events;

/// <summary>The fire-setting truck's turns and ray, and the bullets' two clocks.</summary>
public sealed class FireAndBulletTests
{
    private static ObjectTemplate FireMarker() => new("BonFire", (s, parent) => s.CreateObject("BonFire", parent));

    /// <summary>A truck on a tower with its own collider, nose down by <paramref name="pitch"/> degrees, facing -Z.</summary>
    /// <summary>The component sits on an upright controller beside the truck, so fires lie flat on what was hit.</summary>
    private static SceneObject Truck(Scene s, float pitch, float roll = 0)
    {
        var truck = s.CreateObject("BigRig", new Vector3(0, 6, 0));
        // A negative X angle points the nose down, so the tests that need a hit on the ground use
        // -30 or -40, and 0 keeps the ray level.
        truck.Transform.LocalEulerAngles = new Vector3(pitch, 0, roll);
        truck.AddComponent<BoxCollider>(b => b.Size = new Vector3(2.5f, 2, 6));
        s.CreateObject("FireControl").AddComponent<attackontruck>(a => { a.BigRigGameobject = truck; a.BonFire = FireMarker(); });
        return truck;
    }

    /// <summary>
    /// Fires are recognised by the name that FireMarker gives its copies, so the two names must
    /// stay the same.
    /// </summary>
    private static List<SceneObject> Fires(EventFixture f) => f.Scene.AllObjects().Where(o => o.Name == "BonFire").ToList();

    public static TheoryData<string, bool> Misses => new() { { "Wall", true }, { "Nothing", false } };

    [Theory, MemberData(nameof(Misses))]
    public void A_ray_that_finds_no_terrain_sets_no_fire_and_the_truck_keeps_turning(string what, bool wall)
    {
        SceneObject truck = null!;
        var f = new EventFixture(s =>
        {
            truck = Truck(s, pitch: 0, roll: 4);
            if (wall)
            {
                // Wide enough for every heading: at 60 degrees a ray over 30 m of depth drifts
                // about 52 m sideways, inside the wall's half width of 100. A miss here therefore
                // comes from the tag, not from the ray passing the wall.
                var w = s.CreateObject(what, new Vector3(0, 6, -30));
                w.Tag = what;
                w.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 40, 2));
            }
        });
        var yaws = new List<float>();
        float lastYaw = 0;
        int changes = 0;
        for (int i = 0; i < 31 * 10; i++)
        {
            f.Seconds(0.1);
            var e = truck.Transform.LocalEulerAngles;
            // Folds 0 to 360 into -180 to 180, so a heading read as 300 becomes -60 and can be
            // compared with the range.
            float yaw = e.Y > 180 ? e.Y - 360 : e.Y;
            // Pitch and roll are kept; the heading is a whole number of degrees in [-60, 59].
            Assert.Equal(0f, e.X, 2);
            Assert.Equal(4f, e.Z, 2);
            Assert.Equal(MathF.Round(yaw), yaw, 2);
            Assert.InRange(yaw, -60f, 59f);
            // Headings are whole degrees, so a real turn moves at least 1 and half a degree is
            // enough to tell it from rounding noise.
            if (MathF.Abs(yaw - lastYaw) > 0.5f) { changes++; yaws.Add(yaw); }
            lastYaw = yaw;
        }
        // 31 s of 4 to 6 s cycles: five to seven turns (one may land on the same heading).
        Assert.InRange(changes, 4, 7);
        Assert.Empty(Fires(f));
        Assert.Equal(0, f.Engine.ComponentFailures);
    }

    [Fact]
    public void The_first_turn_comes_between_4_and_6_s_and_each_hit_on_terrain_starts_a_fire_lying_on_it()
    {
        SceneObject truck = null!;
        Vector3 slopeNormal = default;
        var f = new EventFixture(s =>
        {
            truck = Truck(s, pitch: -30);
            // A slope tilted toward the truck, tagged as terrain, wide enough for every heading.
            var slope = s.CreateObject("Hill", new Vector3(0, 0, -10));
            slope.Tag = "Terrain";
            slope.Transform.LocalEulerAngles = new Vector3(12, 0, 0);
            slopeNormal = slope.Transform.Up;
            // The centre is lowered by half the thickness, so the top face passes through the
            // object's origin. A point on the surface then has local Y 0, which the check on the
            // fires relies on.
            slope.AddComponent<BoxCollider>(b => { b.Size = new Vector3(300, 1, 300); b.Center = new Vector3(0, -0.5f, 0); });
        });
        // 3.95 s is just short of the shortest wait. The next step reaches 6.05 s, past the
        // longest wait but before a second turn could come at 8 s, so exactly one fire is due.
        f.Seconds(3.95);
        Assert.Empty(Fires(f));
        Assert.Equal(0f, truck.Transform.LocalEulerAngles.Y);
        f.Seconds(2.1);
        var fires = Fires(f);
        Assert.Single(fires);
        f.Seconds(30);
        fires = Fires(f);
        // About 36 s have run by now: waits of 6 s give 6 fires and waits of 4 s give 9.
        Assert.InRange(fires.Count, 6, 9);
        foreach (var fire in fires)
        {
            // Lying on the slope (its up is the surface normal) and on the slope's surface, ahead of the truck.
            Assert.True(Vector3.Dot(fire.Transform.Up, slopeNormal) > 0.999f, $"fire up {fire.Transform.Up}");
            var hill = f.Find("Hill")!.Transform;
            Assert.Equal(0f, hill.InverseTransformPoint(fire.Transform.Position).Y, 2);
            Assert.True(fire.Transform.Position.Z < -3f);
        }
        Assert.Equal(0, f.Engine.ComponentFailures);
    }

    [Fact]
    public void Without_a_truck_or_a_fire_template_the_cycle_logs_and_goes_on()
    {
        var f = new EventFixture(s =>
        {
            var ground = s.CreateObject("Ground", new Vector3(0, -1, 0));
            ground.Tag = "Terrain";
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 2, 200));
            s.CreateObject("NoTruck").AddComponent<attackontruck>();
            var rig = s.CreateObject("Rig", new Vector3(0, 5, 0));
            rig.Transform.LocalEulerAngles = new Vector3(-40, 0, 0);
            rig.AddComponent<attackontruck>(a => a.BigRigGameobject = rig);
        });
        // Two of the longest waits take 12 s, so 13 s guarantees at least two messages from each
        // component and shows that the cycle survives the first one.
        f.Seconds(13);
        Assert.True(f.LogCount("attackontruck on NoTruck: no truck in BigRigGameobject") >= 2);
        Assert.True(f.LogCount("attackontruck on Rig: no BonFire template to spawn") >= 2);
        Assert.Equal(0, f.Engine.ComponentFailures);
    }

    [Theory]
    [InlineData(1f, 0.8f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(0f, 0f)]
    public void A_bullet_moves_in_game_time_along_its_forward_axis_and_expires_after_2_s_of_real_time(float scale, float metresPerRealSecond)
    {
        SceneObject bullet = null!;
        var f = new EventFixture(s => { });
        f.Engine.Clock.TimeScale = scale;
        // Half a second passes before the bullet exists. A lifetime counted from the engine's
        // start instead of the bullet's would end too early and fail the check at 1.95 s.
        f.Host.RunFrames(30);
        bullet = f.Scene.Instantiate(EventProps.BulletTemplate(), new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var forward = bullet.Transform.Forward;
        f.Host.RunFrames(1);
        var start = bullet.Transform.Position;
        f.Seconds(1.5);
        var moved = bullet.Transform.Position - start;
        Assert.Equal(1.5f * metresPerRealSecond, Vector3.Dot(moved, forward), 2);
        Assert.True(Vector3.Cross(moved, forward).Length() < 1e-4f, "the bullet left its forward line");
        Assert.False(bullet.IsDestroyed);
        // With the single frame above, the bullet is now about 1.97 s old, and the next step takes
        // it to about 2.07 s. The times are the same for each scale, even 0, where it never moves.
        f.Seconds(0.45);
        Assert.False(bullet.IsDestroyed);
        f.Seconds(0.1);
        Assert.True(bullet.IsDestroyed);
        Assert.Null(f.Scene.FindObject("Bullet", includeInactive: true));
    }

    [Fact]
    public void A_bullet_takes_its_start_time_from_the_real_clock()
    {
        var f = new EventFixture(s => { });
        // Freezing game time for 3 s leaves the clocks at 3 and 0, so a start time taken from the
        // wrong one is plain to see.
        f.Engine.Clock.TimeScale = 0;
        f.Seconds(3);
        var bullet = f.Scene.Instantiate(EventProps.BulletTemplate(), Vector3.Zero, Quaternion.Identity);
        f.Host.RunFrames(1);
        Assert.Equal(f.Engine.Clock.RealTime, bullet.GetComponent<Bullet>()!.startTime, 2);
        Assert.Equal(0, f.Engine.Clock.Time, 6);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 1f, 0f, 0.3f, 0.9f, -0.2f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]
    public void FromToRotation_turns_the_first_direction_onto_the_second(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        // The cases cover equal, opposite, slanted and perpendicular directions. Opposite ones
        // matter most, since their cross product is zero and gives no axis to turn about.
        var b = Vector3.Normalize(new Vector3(bx, by, bz));
        var q = attackontruck.FromToRotation(a, b);
        var turned = Vector3.Transform(Vector3.Normalize(a), q);
        Assert.True(Vector3.Distance(turned, b) < 1e-4f, $"{turned} is not {b}");
    }
}
