/*
 * Answers ray casts and sphere overlaps against the colliders of one physics world, with extension
 * methods that let callers start from a scene. A query writes its layer mask and trigger choice
 * into fields, asks the dynamic tree for shapes, and turns accepted shapes back into their owning
 * colliders. Lists are then put in an order that depends on distance or collider Id, not on the
 * tree. Because the filter fields and the candidate buffer are shared by the whole world, queries
 * on it must run one at a time.
 */
using System.Numerics;
using IronClash.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static IronClash.Platform.Physics.PhysicsMath;

namespace IronClash.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Kept in a field so that each cast hands the tree the same delegate.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    /// <summary>
    /// Scratch list shared with TestKinematicTriggers. Users clear it before filling it and again
    /// afterwards, so it holds no shapes between uses.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Filter of the query in progress. It lives in fields because RayPre receives just the proxy;
    /// set both before calling the tree, or the previous query's filter applies.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// Number of the current sphere query. A collider carrying the same number is already in the
    /// results.
    /// </summary>
    private int _queryStamp;

    // The tree hands out candidates in an order that differs between processes, so equal distances fall back on
    // the colliders' creation order and every run sees the same list.
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id);

    /// <summary>
    /// The mask has one bit per layer: DefaultRaycastLayers has bit 2 clear, so a collider on layer
    /// 2 gives zero here and is refused. Comparing with != 0 matters for layer 31, whose bit makes
    /// the int negative.
    /// </summary>
    private bool Accepts(Collider c) =>
        c.World == this && (_queryMask & (1 << c.Object.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accepts(s.Owner);

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, on a layer in
    /// <paramref name="layerMask"/>; triggers only when asked. A ray starting inside a collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsSettings.DefaultRaycastLayers, bool includeTriggers = false)
    {
        hit = default;
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // distances.
        if (_disposed || !(maxDistance > 0)) return false;
        var len = direction.Length();
        // Refuses a direction too short to normalize, and any NaN or infinite coordinate, since
        // one of those makes the whole sum non-finite.
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 5) and a
        // surface 3 units away give 3, not 0.6.
        var d = direction / len;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(J(origin), J(d), _rayPre, null, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(J(origin), J(d), maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        hit = new RaycastHit(s.Owner, origin + d * lambda, V(normal), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsSettings.DefaultRaycastLayers, bool includeTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>Every collider along the ray, nearest first, one hit per collider, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsSettings.DefaultRaycastLayers, bool includeTriggers = false)
    {
        // Cleared ahead of the checks, so a refused query also leaves the list empty.
        results.Clear();
        if (_disposed || !(maxDistance > 0)) return 0;
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return 0;
        var d = direction / len;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        var jo = J(origin);
        var jd = J(d);
        _candidates.Clear();
        // This call takes neither filter nor length limit, so the loop applies Accepts and
        // maxDistance itself.
        _world.DynamicTree.Query(_candidates, jo, jd);
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape s || !Accepts(s.Owner) || proxy is not IRayCastable cast) continue;
            if (!cast.RayCast(jo, jd, out var normal, out var lambda) || lambda > maxDistance) continue;
            var h = new RaycastHit(s.Owner, origin + d * lambda, V(normal), lambda);
            int existing = -1;
            // A collider may own several shapes. If two are hit at 4 and 2.5, its single entry
            // ends up at 2.5, whichever came first.
            for (int i = 0; i < results.Count; i++) if (results[i].Collider == s.Owner) { existing = i; break; }
            // On equal distances the normals decide, so the kept hit does not depend on candidate
            // order.
            if (existing < 0) results.Add(h);
            else if (lambda < results[existing].Distance || (lambda == results[existing].Distance && Before(h.Normal, results[existing].Normal))) results[existing] = h;
        }
        _candidates.Clear();
        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>Colliders touching or inside the sphere, on layers in <paramref name="layerMask"/>, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = PhysicsSettings.AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        // A zero radius is allowed; negative, NaN and infinite ones return nothing.
        if (_disposed || !(radius >= 0) || !float.IsFinite(radius)) return 0;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryStamp++;
        var jc = J(center);
        // The box only preselects: for radius 1 its corners lie about 1.73 from the center, so
        // each shape still needs the exact test below.
        var box = new JBoundingBox(jc - new JVector(radius), jc + new JVector(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        // The floor gives a zero radius a tiny sphere to test with, in effect a point query.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape s || !Accepts(s.Owner) || s.Owner.QueryStamp == _queryStamp) continue;
            if (proxy is not RigidBodyShape shape || shape.RigidBody == null) continue;
            var ori = shape.RigidBody.Orientation;
            var pos = shape.RigidBody.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, ori, jc, pos)) continue;
            // Stamped only after a real overlap, so when one shape of a collider misses, its other
            // shapes are still tried.
            s.Owner.QueryStamp = _queryStamp;
            results.Add(s.Owner);
        }
        _candidates.Clear();
        // In creation order, not the tree's (which differs between processes).
        for (int i = 1; i < results.Count; i++)
        {
            // Insertion sort in place by Id: 7, 3, 5 becomes 3, 7, 5 and then 3, 5, 7.
            var c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Id > c.Id) { results[j + 1] = results[j]; j--; }
            results[j + 1] = c;
        }
        return results.Count;
    }

    /// <summary>A fixed choice between two normals of one collider hit at the same distance (a mesh edge).</summary>
    private static bool Before(Vector3 a, Vector3 b) =>
        a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;

    /// <summary>A new list of the colliders in the sphere (convenient; allocates).</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = PhysicsSettings.AllLayers, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list;
    }
}

/// <summary>Ray casts and overlap tests on a scene's physics world; without physics installed they find nothing.</summary>
public static class PhysicsQueries
{
    public static bool Raycast(this Scene scene, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsSettings.DefaultRaycastLayers, bool includeTriggers = false)
    {
        // Assigned first because the call below is skipped when the scene has no world, and the
        // caller must still get a default hit.
        hit = default;
        return PhysicsWorld.Of(scene)?.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers) ?? false;
    }

    public static bool Raycast(this Scene scene, Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsSettings.DefaultRaycastLayers, bool includeTriggers = false) =>
        Raycast(scene, origin, direction, out _, maxDistance, layerMask, includeTriggers);

    public static int RaycastAll(this Scene scene, Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsSettings.DefaultRaycastLayers, bool includeTriggers = false)
    {
        var w = PhysicsWorld.Of(scene);
        // Clears here because the world's own method, which normally does it, is not reached; old
        // results would otherwise remain.
        if (w == null) { results.Clear(); return 0; }
        return w.RaycastAll(origin, direction, results, maxDistance, layerMask, includeTriggers);
    }

    public static int OverlapSphere(this Scene scene, Vector3 center, float radius, List<Collider> results,
        int layerMask = PhysicsSettings.AllLayers, bool includeTriggers = false)
    {
        var w = PhysicsWorld.Of(scene);
        if (w == null) { results.Clear(); return 0; }
        return w.OverlapSphere(center, radius, results, layerMask, includeTriggers);
    }
}
