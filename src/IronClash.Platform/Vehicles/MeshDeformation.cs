using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.Vehicles;

/// <summary>
/// Dents the vehicle's body meshes (every mesh renderer below it except the wheels and struts of its car
/// controller) where it is hit: vertices within <see cref="Radius"/> of the impact move along the impact
/// direction, most at the centre, and never more than <see cref="MaxDent"/> from where they started.
/// The first dent sets up the per-mesh buffers; later dents make no garbage.
/// </summary>
public sealed class MeshDeformation : Component
{
    private sealed class Target
    {
        public required MeshRenderer Renderer;
        public required MeshData Mesh;
        public required Vector3[] Original;
        public required Vector3[] NormalScratch;
    }

    private readonly List<Target> _targets = new();
    private bool _prepared;

    /// <summary>Impacts slower than this (relative speed, m/s) leave no mark.</summary>
    public float MinimumImpactSpeed { get; set; } = 4f;
    public float Radius { get; set; } = 0.9f;
    /// <summary>Deepest a vertex can be pushed from its original place, metres.</summary>
    public float MaxDent { get; set; } = 0.35f;
    /// <summary>Dent depth per m/s of impact speed above the minimum.</summary>
    public float DentPerSpeed { get; set; } = 0.015f;
    /// <summary>Set when the meshes belong to this vehicle alone; otherwise they are copied before the first dent.</summary>
    public bool OwnsMeshes { get; set; }

    /// <summary>Dents made so far.</summary>
    public int DentCount { get; private set; }
    public IReadOnlyList<MeshData> Meshes
    {
        get { Prepare(); var list = new List<MeshData>(_targets.Count); foreach (var t in _targets) list.Add(t.Mesh); return list; }
    }

    protected internal override void Start() => Prepare();

    /// <summary>Collects the body meshes. Wheels and struts are left out: they spin and stretch every frame.</summary>
    public void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        var car = GetComponent<CarController>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null || r.Mesh.VertexCount == 0) continue;
            if (car != null && IsWheelPart(r.Object, car)) continue;
            var mesh = r.Mesh;
            if (!OwnsMeshes)
            {
                mesh = mesh.Clone(mesh.Name + " (dented)");
                r.Mesh = mesh;
            }
            _targets.Add(new Target
            {
                Renderer = r,
                Mesh = mesh,
                Original = (Vector3[])mesh.Vertices.Clone(),
                NormalScratch = new Vector3[mesh.VertexCount],
            });
        }
    }

    private static bool IsWheelPart(SceneObject o, CarController car)
    {
        for (var p = o; p != null && p != car.Object; p = p.Parent)
            foreach (var w in car.Wheels)
                if (p == w.Visual || p == w.Strut) return true;
        return false;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount < 1) return;
        float speed = collision.RelativeVelocity.Length();
        if (speed < MinimumImpactSpeed) return;
        var contact = collision.GetContact(0);
        // The floor pushing up under the chassis at a landing is not a dent.
        if (collision.OtherRigidbody == null && contact.Normal.Y > 0.7f) return;
        float amount = MathF.Min(MaxDent, 0.04f + (speed - MinimumImpactSpeed) * DentPerSpeed);
        DeformAt(contact.Point, contact.Normal, amount);
    }

    /// <summary>
    /// Pushes the body in around <paramref name="worldPoint"/> along <paramref name="worldDirection"/> (the way
    /// the body is pushed) by up to <paramref name="amount"/> metres, fading to nothing at <see cref="Radius"/>.
    /// Returns how many vertices moved.
    /// </summary>
    public int DeformAt(Vector3 worldPoint, Vector3 worldDirection, float amount)
    {
        Prepare();
        if (!(amount > 0) || !float.IsFinite(amount)) return 0;
        float dl = worldDirection.Length();
        if (!(dl > 1e-6f) || !float.IsFinite(dl)) return 0;
        var dir = worldDirection / dl;
        amount = MathF.Min(amount, MaxDent);
        int moved = 0;
        for (int ti = 0; ti < _targets.Count; ti++)
        {
            var t = _targets[ti];
            if (t.Renderer.Object.IsDestroyed) continue;
            var tr = t.Renderer.Transform;
            var toLocal = tr.WorldToLocal;
            var p = Vector3.Transform(worldPoint, toLocal);
            var d = Vector3.TransformNormal(dir, toLocal);
            float scale = d.Length();
            if (scale < 1e-6f) continue;
            d /= scale;
            // The radius and depth are metres in the world; the mesh may be scaled.
            float r = Radius * scale, depth = amount * scale, limit = MaxDent * scale;
            float r2 = r * r;
            var verts = t.Mesh.Vertices;
            var orig = t.Original;
            int before = moved;
            for (int i = 0; i < verts.Length; i++)
            {
                var off = verts[i] - p;
                float dist2 = off.LengthSquared();
                if (dist2 >= r2) continue;
                float fall = 1f - MathF.Sqrt(dist2) / r;
                var nv = verts[i] + d * (depth * fall * fall * (3f - 2f * fall));
                var total = nv - orig[i];
                float tl = total.Length();
                if (tl > limit) nv = orig[i] + total * (limit / tl);
                verts[i] = nv;
                moved++;
            }
            if (moved != before)
            {
                RecalculateNormals(t);
                t.Mesh.MarkChanged();
            }
        }
        if (moved > 0) DentCount++;
        return moved;
    }

    /// <summary>Puts every vertex back where it started.</summary>
    public void Restore()
    {
        foreach (var t in _targets)
        {
            Array.Copy(t.Original, t.Mesh.Vertices, t.Original.Length);
            RecalculateNormals(t);
            t.Mesh.MarkChanged();
        }
        DentCount = 0;
    }

    /// <summary>Per-vertex normals from the triangles, into buffers kept from the start.</summary>
    private static void RecalculateNormals(Target t)
    {
        var n = t.NormalScratch;
        Array.Clear(n);
        var v = t.Mesh.Vertices;
        var idx = t.Mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        var normals = t.Mesh.Normals;
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            if (l > 1e-12f) normals[i] = n[i] / l;
        }
    }
}
