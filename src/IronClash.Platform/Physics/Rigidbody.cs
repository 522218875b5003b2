using System.Numerics;
using IronClash.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static IronClash.Platform.Physics.PhysicsMath;

namespace IronClash.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step.</summary>
    Force,
    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse,
    /// <summary>Metres per second added at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>Metres per second squared over the next physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>
/// Gives its object mass, velocity and gravity. Colliders on the object and its descendants (down to the next
/// rigid body) form the body. Drag values are damping per second; positions come from the physics after each step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;
    private Vector3 _centerOfMass;
    private bool _autoCenterOfMass = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal bool MassDirty;
    /// <summary>Body origin (centre of mass) in the body frame: the object's position rotated, unscaled.</summary>
    internal Vector3 BodyCenter;
    internal Vector3 PushedPosition;
    internal Quaternion PushedRotation;
    internal Vector3 AccumulatedForce;
    internal Vector3 AccumulatedTorque;
    internal Vector3? MoveTarget;
    internal bool AwakeBeforeStep;
    /// <summary>The body's motion as the current step began, before the solver met any of its contacts.</summary>
    internal Vector3 VelocityBeforeStep, AngularVelocityBeforeStep, CenterBeforeStep;
    /// <summary>Not yet stepped since it joined the world (spawned objects get placed after their components).</summary>
    internal bool Fresh;
    internal Quaternion? RotateTarget;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { Log.Warning($"{Name}: rigid body mass {value} ignored, it must be positive"); return; }
            _mass = value;
            MarkMassDirty();
        }
    }

    /// <summary>Linear damping per second (0 = none; large values bring the body to rest quickly).</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0, float.IsFinite(value) ? value : 0); }

    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0, float.IsFinite(value) ? value : 0); }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) { Body.AffectedByGravity = value; Body.SetActivationState(true); } }
    }

    /// <summary>A kinematic body follows its transform (or MovePosition) and pushes dynamic bodies; forces do nothing.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body == null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
            MarkMassDirty();
            Body.SetActivationState(true);
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body == null) return;
            Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
            if (value) Body.AngularVelocity = JVector.Zero;
        }
    }

    private bool _continuous;

    /// <summary>Sweeps the body between steps so a fast one (a bullet) cannot pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Body != null) Body.EnableCcd = value; }
    }

    /// <summary>Centre of mass in the object's local frame. Computed from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (!_autoCenterOfMass || Body == null) return _centerOfMass;
            if (MassDirty) World?.RebuildMassNow(this);
            var s = Transform.LossyScale;
            return new Vector3(Div(BodyCenter.X, s.X), Div(BodyCenter.Y, s.Y), Div(BodyCenter.Z, s.Z));
        }
        set { _centerOfMass = value; _autoCenterOfMass = false; MarkMassDirty(); }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass() { _autoCenterOfMass = true; MarkMassDirty(); }

    internal bool AutoCenterOfMass => _autoCenterOfMass;
    internal Vector3 UserCenterOfMass => _centerOfMass;

    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Body == null) return Transform.Position + Vector3.Transform(_centerOfMass * Transform.LossyScale, Transform.Rotation);
            if (MassDirty) World?.RebuildMassNow(this);
            return V(Body.Position);
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? V(Body.Velocity) : _velocity;
        set
        {
            if (!IsFinite(value)) return;
            _velocity = value;
            if (Body == null || _isKinematic) return;
            Body.Velocity = J(value);
            Body.SetActivationState(true);
        }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? V(Body.AngularVelocity) : _angularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            _angularVelocity = value;
            if (Body == null || _isKinematic) return;
            Body.AngularVelocity = J(_freezeRotation ? Vector3.Zero : value);
            Body.SetActivationState(true);
        }
    }

    public float Speed => Velocity.Length();

    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);
    public void Sleep() => Body?.SetActivationState(false);

    // ---- forces --------------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: AccumulatedForce += force; break;
            case ForceMode.Acceleration: AccumulatedForce += force * _mass; break;
            case ForceMode.Impulse: Body.Velocity += J(force / _mass); break;
            case ForceMode.VelocityChange: Body.Velocity += J(force); break;
        }
        Body.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force along the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A force at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic || !IsFinite(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - V(Body.Position), force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic || !IsFinite(torque) || _freezeRotation) return;
        switch (mode)
        {
            case ForceMode.Force: AccumulatedTorque += torque; break;
            case ForceMode.Impulse: Body.AngularVelocity += J(InverseInertiaWorld(torque)); break;
            case ForceMode.VelocityChange: Body.AngularVelocity += J(torque); break;
            case ForceMode.Acceleration: AccumulatedTorque += InertiaFromAcceleration(torque); break;
        }
        Body.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Moves the body to <paramref name="position"/> (the object's position) during the next step; a kinematic body pushes what it meets.</summary>
    public void MovePosition(Vector3 position) { if (IsFinite(position)) MoveTarget = position; }

    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.LengthSquared()) || rotation.LengthSquared() < 1e-12f) return;
        RotateTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>Velocity of the body at a world point, turning included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return _velocity;
        return V(Body.Velocity) + Vector3.Cross(V(Body.AngularVelocity), worldPoint - V(Body.Position));
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>World-space inverse inertia applied to <paramref name="v"/>.</summary>
    internal Vector3 InverseInertiaWorld(Vector3 v)
    {
        if (Body == null) return Vector3.Zero;
        var q = Body.Orientation;
        var local = JVector.ConjugatedTransform(J(v), q);
        var inv = Body.InverseInertia;
        local = JVector.Transform(local, inv);
        return V(JVector.Transform(local, q));
    }

    private Vector3 InertiaFromAcceleration(Vector3 alpha)
    {
        if (Body == null) return Vector3.Zero;
        var inv = Body.InverseInertia;
        if (!JSymmetricMatrix.Inverse(inv, out var inertia)) return Vector3.Zero;
        var q = Body.Orientation;
        var local = JVector.ConjugatedTransform(J(alpha), q);
        local = JVector.Transform(local, inertia);
        return V(JVector.Transform(local, q));
    }

    // ---- lifecycle ------------------------------------------------------------------------------------

    protected internal override void OnEnable() => PhysicsWorld.For(this)?.AddRigidbody(this);
    protected internal override void OnDisable() => World?.RemoveRigidbody(this);

    internal void MarkMassDirty()
    {
        MassDirty = true;
        World?.MarkMassDirty(this);
    }

    /// <summary>Settings made before the body existed.</summary>
    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
