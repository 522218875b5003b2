using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace IronClash.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) centred on <see cref="Center"/> in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override RigidBodyShape? CreateConvexShape(out Vector3 offset, out Quaternion rotation)
    {
        offset = _center;
        rotation = Quaternion.Identity;
        var s = Vector3.Abs(_size);
        if (!(s.X > 0 && s.Y > 0 && s.Z > 0) || !float.IsFinite(s.X + s.Y + s.Z)) return null;
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override RigidBodyShape? CreateConvexShape(out Vector3 offset, out Quaternion rotation)
    {
        offset = _center;
        rotation = Quaternion.Identity;
        var r = MathF.Abs(_radius);
        return r > 0 && float.IsFinite(r) ? new SphereShape(r) : null;
    }
}

public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule of total <see cref="Height"/> (end to end, caps included) along <see cref="Axis"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public CapsuleAxis Axis { get => _axis; set { _axis = value; ShapeChanged(); } }

    internal override RigidBodyShape? CreateConvexShape(out Vector3 offset, out Quaternion rotation)
    {
        offset = _center;
        // The physics capsule runs along its local Y axis.
        rotation = _axis switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        var r = MathF.Abs(_radius);
        if (!(r > 0) || !float.IsFinite(r)) return null;
        // A height below the diameter is a sphere, as with any capsule.
        var length = MathF.Max(0, MathF.Abs(_height) - 2 * r);
        return length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
    }
}

/// <summary>
/// A mesh collider: with <see cref="Convex"/> the convex hull of <see cref="Vertices"/>; otherwise a triangle
/// mesh from <see cref="Vertices"/> and <see cref="Indices"/>, which only static (or kinematic) objects can carry;
/// on a dynamic body it falls back to the hull, with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private bool _convex;

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); ShapeChanged(); } }
    public int[] Indices { get => _indices; set { _indices = value ?? Array.Empty<int>(); ShapeChanged(); } }
    public bool Convex { get => _convex; set { _convex = value; ShapeChanged(); } }

    /// <summary>Sets a triangle mesh in one go (one rebuild).</summary>
    public void SetMesh(Vector3[] vertices, int[] indices, bool convex = false)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        _indices = indices ?? Array.Empty<int>();
        _convex = convex;
        ShapeChanged();
    }

    internal override bool IsTriangleMesh => !_convex;

    internal override RigidBodyShape? CreateConvexShape(out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (_vertices.Length < 4) return null;
        var pts = new JVector[_vertices.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = new JVector(_vertices[i].X, _vertices[i].Y, _vertices[i].Z);
        try { return new PointCloudShape(pts); }
        catch (Exception) { return null; }
    }

    /// <summary>The mesh's triangles with <paramref name="transform"/> applied to the vertices; null if there are none.</summary>
    internal TriangleMesh? CreateTriangleMesh(Matrix4x4 transform)
    {
        if (_vertices.Length < 3 || _indices.Length < 3) return null;
        int count = _indices.Length - _indices.Length % 3;
        var tris = new List<JTriangle>(count / 3);
        for (int i = 0; i < count; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            if ((uint)a >= (uint)_vertices.Length || (uint)b >= (uint)_vertices.Length || (uint)c >= (uint)_vertices.Length) return null;
            var va = PhysicsMath.J(Vector3.Transform(_vertices[a], transform));
            var vb = PhysicsMath.J(Vector3.Transform(_vertices[b], transform));
            var vc = PhysicsMath.J(Vector3.Transform(_vertices[c], transform));
            tris.Add(new JTriangle(va, vb, vc));
        }
        try { return new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris), true); }
        catch (Exception) { return null; }
    }
}
