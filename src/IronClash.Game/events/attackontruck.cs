#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using System.Collections;
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Timing;

namespace IronClash.Game.Events;

/// <summary>
/// A truck that keeps setting the ground alight: every 4 to 6 s it swings to a new heading within 60 degrees
/// of straight ahead and, where the line ahead of it meets the terrain, a fire starts, lying on the slope.
/// </summary>
public sealed class attackontruck : Component
{
    public SceneObject? BigRigGameobject;
    public ObjectTemplate? BonFire;

    public const float MinWait = 4f, MaxWait = 6f;
    public const int MinYaw = -60, MaxYawExclusive = 60;

    private readonly List<RaycastHit> _hits = new();

    protected override void Start() => StartSequence(Attackontruck(), nameof(Attackontruck));

    public IEnumerator Attackontruck()
    {
        while (true)
        {
            yield return Wait.Seconds(Random.Range(MinWait, MaxWait));
            var truck = BigRigGameobject;
            if (truck == null || truck.IsDestroyed)
            {
                Log.Warning($"attackontruck on {Name}: no truck in BigRigGameobject");
                continue;
            }
            var t = truck.Transform;
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, Random.Range(MinYaw, MaxYawExclusive), e.Z);
            if (FirstHitAhead(truck, out var hit) && hit.Object.CompareTag("Terrain")) Ignite(hit);
        }
    }

    /// <summary>
    /// The nearest collider along the truck's forward line, with no length limit. The line starts inside the
    /// truck, so its own shapes do not count.
    /// </summary>
    private bool FirstHitAhead(SceneObject truck, out RaycastHit hit)
    {
        hit = default;
        var t = truck.Transform;
        Scene.RaycastAll(t.Position, t.Forward, _hits);
        foreach (var h in _hits)
        {
            if (IsPartOf(h.Object, truck)) continue;
            hit = h;
            return true;
        }
        return false;
    }

    private void Ignite(RaycastHit hit)
    {
        if (BonFire == null)
        {
            Log.Warning($"attackontruck on {Name}: no BonFire template to spawn");
            return;
        }
        var fire = Instantiate(BonFire, hit.Point, Quaternion.Identity);
        fire.Transform.Rotation = FromToRotation(Transform.Up, hit.Normal);
    }

    private static bool IsPartOf(SceneObject? o, SceneObject root)
    {
        for (; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(a, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        float s = MathF.Sqrt((1f + d) * 2f);
        return Quaternion.Normalize(new Quaternion(c / s, s * 0.5f));
    }
}
