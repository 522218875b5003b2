using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Tests.Physics;

public class QueryTests
{
    private const int EnemyLayer = 11;

    /// <summary>Ground (top at y 0), a 2 m crate on the enemy layer centred at (0, 1, -10), a trigger zone around (0, 1, -5).</summary>
    private static PhysicsFixture Arena() => new(s =>
    {
        PhysicsFixture.Ground(s);
        var crate = s.CreateObject("Crate", new Vector3(0, 1, -10));
        crate.Layer = EnemyLayer;
        crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
        var zone = s.CreateObject("Zone", new Vector3(0, 1, -5));
        zone.AddComponent<SphereCollider>(c => { c.Radius = 1; c.IsTrigger = true; });
        var ghost = s.CreateObject("Ghost", new Vector3(0, 1, -14));
        ghost.Layer = 2; // "Ignore Raycast"
        ghost.AddComponent<BoxCollider>();
    });

    public static TheoryData<string, Vector3, Vector3, float, int, bool, string?, float> Rays => new()
    {
        // case, origin, direction, max distance, layer mask, include triggers, expected object (null: miss), expected distance
        { "down onto ground", new(3, 5, 3), new(0, -2, 0), float.PositiveInfinity, PhysicsSettings.DefaultRaycastLayers, false, "Ground", 5f },
        { "up into the sky", new(3, 5, 3), new(0, 1, 0), float.PositiveInfinity, PhysicsSettings.DefaultRaycastLayers, false, null, 0f },
        { "too short", new(3, 5, 3), new(0, -1, 0), 4.9f, PhysicsSettings.DefaultRaycastLayers, false, null, 0f },
        { "forward through trigger to crate", new(0, 1, 0), new(0, 0, -1), 100f, PhysicsSettings.DefaultRaycastLayers, false, "Crate", 9f },
        { "trigger when asked", new(0, 1, 0), new(0, 0, -1), 100f, PhysicsSettings.DefaultRaycastLayers, true, "Zone", 4f },
        { "crate's layer masked out", new(0, 1, 0), new(0, 0, -1), 100f, ~(1 << EnemyLayer) & PhysicsSettings.DefaultRaycastLayers, false, null, 0f },
        { "only the enemy layer", new(0, 1, -20), new(0, 0, 1), 100f, 1 << EnemyLayer, false, "Crate", 9f },
        { "ignore-raycast layer only with all layers", new(0, 1, -20), new(0, 0, 1), 100f, PhysicsSettings.AllLayers, false, "Ghost", 5.5f },
        { "zero direction", new(0, 1, 0), Vector3.Zero, 100f, PhysicsSettings.AllLayers, false, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastFindsTheNearestAcceptedCollider(string name, Vector3 origin, Vector3 direction, float max, int mask, bool triggers, string? expected, float distance)
    {
        var f = Arena();
        bool hit = f.Scene.Raycast(origin, direction, out var h, max, mask, triggers);
        Assert.True(hit == (expected != null), name);
        if (expected == null) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        var dir = Vector3.Normalize(direction);
        Assert.True(Vector3.Distance(origin + dir * distance, h.Point) < 1e-3f, $"{name}: point {h.Point}");
        Assert.True(Vector3.Dot(h.Normal, dir) < -0.99f, $"{name}: the normal {h.Normal} faces the ray");
        Assert.Null(h.Rigidbody);
    }

    [Fact]
    public void RaycastAllListsEveryColliderNearestFirstAndOverlapSphereFindsWhatItTouches()
    {
        var f = Arena();
        var hits = new List<RaycastHit>();
        int n = f.World.RaycastAll(new Vector3(0, 1, 0), new Vector3(0, 0, -1), hits, 100, PhysicsSettings.AllLayers, includeTriggers: true);
        Assert.Equal(new[] { "Zone", "Crate", "Ghost" }, hits.Select(h => h.Object.Name));
        Assert.Equal(3, n);
        Assert.Equal(new[] { 4f, 9f, 13.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));

        var found = new List<Collider>();
        f.Scene.OverlapSphere(new Vector3(0, 1.8f, -7.3f), 1.75f, found);
        Assert.Equal(new[] { "Crate" }, found.Select(c => c.Name)); // the zone is a trigger, the ground too far
        f.Scene.OverlapSphere(new Vector3(0, 1.8f, -7.3f), 1.75f, found, includeTriggers: true);
        Assert.Equal(new[] { "Crate", "Zone" }, found.Select(c => c.Name).OrderBy(x => x));
        f.Scene.OverlapSphere(new Vector3(0, 1.8f, -7.3f), 1.75f, found, layerMask: 1);
        Assert.Empty(found);
        Assert.Equal(3, f.World.OverlapSphere(new Vector3(0, 0, -10), 4f).Count); // ground, crate, ghost; not the zone
    }

    [Fact]
    public void QueriesFollowStaticObjectsMovedOrHiddenByGameCode()
    {
        var f = Arena();
        var crate = f.Find("Crate");
        var forward = new Vector3(0, 0, -1);
        crate.Transform.Position = new Vector3(0, 1, -20);
        f.Steps(1);
        Assert.True(f.Scene.Raycast(new Vector3(0, 1, 0), forward, out var h, 100, 1 << EnemyLayer));
        Assert.Equal(19f, h.Distance, 3);
        crate.SetActive(false);
        Assert.False(f.Scene.Raycast(new Vector3(0, 1, 0), forward, 100, 1 << EnemyLayer));
        crate.SetActive(true);
        Assert.True(f.Scene.Raycast(new Vector3(0, 1, 0), forward, 100, 1 << EnemyLayer));
    }

    [Fact]
    public void SteppingAndCastingMakeNoGarbageOnceSettled()
    {
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Ground(s).AddComponent<ContactRecorderless>();
            for (int i = 0; i < 6; i++)
            {
                var o = s.CreateObject("Truck" + i, new Vector3(i * 4 - 10, 1, 0));
                o.AddComponent<Rigidbody>(r => { r.Mass = 2000; r.AngularDrag = 0.5f; });
                o.AddComponent<BoxCollider>(b => b.Size = new Vector3(2.5f, 1.5f, 5));
                o.AddComponent<ContactRecorderless>();
            }
            var zone = s.CreateObject("Zone", new Vector3(0, 1, 0));
            zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(30, 2, 3); b.IsTrigger = true; });
        });
        var world = f.World;
        var trucks = Enumerable.Range(0, 6).Select(i => f.Find("Truck" + i).GetComponent<Rigidbody>()!).ToArray();
        var hits = new List<RaycastHit>(16);
        var found = new List<Collider>(16);
        void Step()
        {
            foreach (var t in trucks)
            {
                // Keep them busy near the middle: a shove that turns and a pull back home.
                t.AddForce(t.Transform.Forward * 8000f - t.Transform.Position * 2000f);
                t.AddTorque(new Vector3(0, 20000, 0));
                world.Raycast(t.Transform.Position, -Vector3.UnitY, out _, 3f);
            }
            world.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY, hits, 10, includeTriggers: true);
            world.OverlapSphere(new Vector3(0, 1, 0), 5, found);
            world.Step(0.02f);
        }
        for (int i = 0; i < 300; i++) Step();
        Assert.True(world.ContactPairCount >= 6, $"{world.ContactPairCount} pairs");
        Assert.Contains(trucks, t => !t.IsSleeping);
        Assert.Equal(0, Allocations.SteadyState(() => { for (int i = 0; i < 200; i++) Step(); }));
    }

    /// <summary>Listens to every report without keeping anything.</summary>
    private sealed class ContactRecorderless : Component
    {
        public float Sum;
        protected internal override void OnCollisionStay(Collision c)
        {
            foreach (var p in c.Contacts) Sum += p.Separation;
            Sum += c.RelativeVelocity.X + c.Impulse.Y;
        }
        protected internal override void OnTriggerStay(Collider other) => Sum += 1;
    }
}
