using System.Numerics;

namespace IronClash.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// Axes follow the drawing library: +X right, +Y up, -Z forward (right-handed).
/// Euler angles are degrees, applied roll (Z), then pitch (X), then yaw (Y).
/// </summary>
public sealed class Transform
{
    public SceneObject Object { get; }

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) { Object = owner; }

    // World matrices and rotations are kept until any transform anywhere moves: the drawing pass reads each
    // object's matrix several times, and up the whole chain of parents, while nothing moves. One count for all
    // transforms (rather than flags pushed down to children) keeps every change a single increment; a cached
    // value is the same computation's result, so nothing the simulation sees differs.
    private static long _moves;
    private long _matrixAt = -1, _rotationAt = -1;
    private Matrix4x4 _matrix;
    private Quaternion _rotation;

    /// <summary>Something moved, was re-parented or rescaled: every cached world value is stale.</summary>
    internal static void Moved() => Interlocked.Increment(ref _moves);

    public Transform? Parent => Object.Parent?.Transform;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Moved(); } }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = SafeNormalize(value); Moved(); }
    }

    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Moved(); } }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set { _localRotation = EulerMath.FromEuler(value); Moved(); }
    }

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            long now = Volatile.Read(ref _moves);
            if (_matrixAt == now) return _matrix;
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            var p = Parent;
            _matrix = p == null ? local : local * p.LocalToWorld;
            _matrixAt = now;
            return _matrix;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get
        {
            var p = Parent;
            return p == null ? _localPosition : p.TransformPoint(_localPosition);
        }
        set
        {
            var p = Parent;
            _localPosition = p == null ? value : p.InverseTransformPoint(value);
            Moved();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var p = Parent;
            if (p == null) return _localRotation;
            long now = Volatile.Read(ref _moves);
            if (_rotationAt == now) return _rotation;
            _rotation = SafeNormalize(p.Rotation * _localRotation);
            _rotationAt = now;
            return _rotation;
        }
        set
        {
            var p = Parent;
            _localRotation = p == null ? SafeNormalize(value) : SafeNormalize(Quaternion.Inverse(p.Rotation) * value);
            Moved();
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>Product of the scales up the hierarchy (ignores skew, as gameplay needs).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var p = Parent;
            return p == null ? _localScale : _localScale * p.LossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        if (worldSpace) Position += delta;
        else Position += TransformDirection(delta);
    }

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees)
    {
        _localRotation = SafeNormalize(_localRotation * EulerMath.FromEuler(eulerDegrees));
        Moved();
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the forward axis toward <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(Vector3.Normalize(dir), up);
    }

    /// <summary>Child by name, or a path of names separated by '/'. Inactive children count.</summary>
    public Transform? Find(string path)
    {
        SceneObject? cur = Object;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in cur!.Children) if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur?.Transform;
    }

    public int ChildCount => Object.Children.Count;
    public Transform GetChild(int i) => Object.Children[i].Transform;

    public void SetParent(Transform? parent, bool keepWorld = true) => Object.SetParent(parent?.Object, keepWorld);

    private static Quaternion SafeNormalize(Quaternion q)
    {
        var l = q.LengthSquared();
        if (!float.IsFinite(l) || l < 1e-12f) return Quaternion.Identity;
        return Math.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }
}

/// <summary>Euler-angle conversions in degrees (yaw about Y, pitch about X, roll about Z).</summary>
public static class EulerMath
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * Rad, deg.X * Rad, deg.Z * Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Inverse of <see cref="FromEuler(Vector3)"/>; angles in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // q = Ry * Rx * Rz; extract pitch from the rotated forward's vertical part.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * Deg), Wrap(yaw * Deg), Wrap(roll * Deg));
    }

    /// <summary>Wraps degrees to [0, 360).</summary>
    public static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 359.9995f) deg = 0f;
        return deg;
    }

    /// <summary>Rotation whose forward (-Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(f, up);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(f, MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(r, f);
        // Columns: right = +X, up = +Y, back = +Z (= -forward).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
