using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace IronClash.Platform.Physics;

/// <summary>Conversions between the game's vectors and the physics library's.</summary>
internal static class PhysicsMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Column-vector matrix of rotation times scale, as the physics library applies it.</summary>
    public static JMatrix RotationScale(Quaternion rotation, Vector3 scale)
    {
        var r = JMatrix.CreateFromQuaternion(J(rotation));
        var s = JMatrix.CreateScale(scale.X, scale.Y, scale.Z);
        return JMatrix.Multiply(r, s);
    }
}

/// <summary>A shape that knows which collider it belongs to.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>
/// A collider's convex shape placed in its body's frame: rotation and the object's scale as the linear part,
/// the collider's offset (less the body's centre of mass) as the translation.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    private JMatrix _inverse;
    private readonly RigidBodyShape _inner;

    public Collider Owner { get; }

    /// <summary>Translation before the centre-of-mass shift.</summary>
    public JVector BaseTranslation;

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix linear)
        : base(inner, translation, linear)
    {
        Owner = owner;
        _inner = inner;
        BaseTranslation = translation;
        if (!JMatrix.Inverse(linear, out _inverse)) _inverse = JMatrix.Identity;
    }

    /// <summary>Casts in the inner shape's own frame, so boxes keep their exact, cheap ray test.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = JVector.Transform(origin - Translation, _inverse);
        var d = JVector.Transform(direction, _inverse);
        if (!_inner.LocalRayCast(o, d, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        // Normals transform by the inverse transpose.
        normal = JVector.TransposedTransform(n, _inverse);
        var len = normal.Length();
        if (len > 1e-12f) normal *= 1f / len;
        return true;
    }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public Collider Owner { get; }

    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) { Owner = owner; }
}
