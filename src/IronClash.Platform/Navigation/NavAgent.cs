using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Platform.Navigation;

/// <summary>
/// A walker that steers its object toward a destination on the ground plane at <see cref="Speed"/>, turning
/// to face where it goes. Levels have no baked navigation mesh: walkers follow way-point graphs laid along
/// pavements, so a straight line between points is the path.
/// <para>
/// On an object with a dynamic <see cref="Rigidbody"/> the agent walks by setting the body's horizontal
/// velocity each physics step, so the body keeps gravity, climbs kerbs and can be shoved by a vehicle;
/// without one (or with a kinematic one) it moves the transform each frame.
/// </para>
/// </summary>
public sealed class NavAgent : Component
{
    public float Speed = 1.4f;
    /// <summary>Degrees per second the walker turns toward its heading.</summary>
    public float AngularSpeed = 360f;
    /// <summary>Distance at which the destination counts as reached.</summary>
    public float StoppingDistance = 0.3f;
    public bool IsStopped;
    /// <summary>A driven body climbs ledges up to this high (kerbs) instead of walking into them.</summary>
    public float StepHeight = 0.3f;
    /// <summary>How far ahead of the object's centre the ledge is looked for (a little beyond the body's radius).</summary>
    public float StepProbe = 0.36f;
    /// <summary>Layers the ground and ledges can be on; leave out the walker's own layer.</summary>
    public int GroundMask = PhysicsSettings.DefaultRaycastLayers;
    /// <summary>
    /// A driven body without gravity is held on the ground by the agent itself (following kerbs up and down,
    /// falling where there is none), so its collider never drags along the floor and it walks at its speed.
    /// </summary>
    public bool KeepOnGround;

    private Rigidbody? _body;

    public Vector3 Destination { get; private set; }
    public bool HasPath { get; private set; }
    /// <summary>The world velocity the agent walks at now (zero while stopped or arrived).</summary>
    public Vector3 Velocity { get; private set; }

    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var d = Destination - Transform.Position;
            d.Y = 0;
            return d.Length();
        }
    }

    public void SetDestination(Vector3 destination)
    {
        if (!float.IsFinite(destination.X + destination.Y + destination.Z)) return;
        Destination = destination;
        HasPath = true;
    }

    public void ResetPath()
    {
        HasPath = false;
        Velocity = Vector3.Zero;
    }

    protected internal override void Awake() => _body = GetComponent<Rigidbody>();

    private bool DrivesBody => _body != null && !_body.IsKinematic && _body.Enabled && _body.Object.ActiveInHierarchy;

    /// <summary>Direction and length of the step toward the destination, or false when there is none to take.</summary>
    private bool Heading(out Vector3 dir)
    {
        dir = Vector3.Zero;
        if (!HasPath || IsStopped || !(Speed > 0f)) return false;
        var to = Destination - Transform.Position;
        to.Y = 0;
        float dist = to.Length();
        if (dist <= StoppingDistance || dist < 1e-5f) return false;
        dir = to / dist;
        return true;
    }

    protected internal override void FixedUpdate()
    {
        if (!DrivesBody) return;
        var v = _body!.Velocity;
        float vy = KeepOnGround ? GroundSpeed(v.Y) : v.Y;
        if (Heading(out var dir))
        {
            Velocity = dir * Speed;
            _body.Velocity = new Vector3(Velocity.X, MathF.Max(vy, StepUp(dir)), Velocity.Z);
        }
        else
        {
            Velocity = Vector3.Zero;
            // Left alone at rest, so a standing walker can fall asleep.
            if (v.X * v.X + v.Z * v.Z > 1e-6f || MathF.Abs(vy - v.Y) > 1e-4f) _body.Velocity = new Vector3(0, vy, 0);
        }
    }

    /// <summary>The vertical speed that brings the feet to the ground under them within a few steps, or a fall.</summary>
    private float GroundSpeed(float current)
    {
        var feet = Transform.Position;
        var origin = feet + new Vector3(0, StepHeight + 0.05f, 0);
        if (Scene.Raycast(origin, -Vector3.UnitY, out var hit, StepHeight + 1.05f, GroundMask) &&
            (hit.Rigidbody == null || hit.Rigidbody.IsKinematic))
            return Math.Clamp((hit.Point.Y - feet.Y) / 0.06f, -4f, 4f);
        return current - 9.81f * Time.DeltaTime;
    }

    /// <summary>The upward speed that lifts the feet onto a ledge just ahead within about a tenth of a second; minus infinity when there is none.</summary>
    private float StepUp(Vector3 dir)
    {
        const float none = float.NegativeInfinity;
        if (!(StepHeight > 0)) return none;
        var feet = Transform.Position;
        var origin = feet + dir * StepProbe + new Vector3(0, StepHeight + 0.05f, 0);
        if (!Scene.Raycast(origin, -Vector3.UnitY, out var hit, StepHeight + 0.1f, GroundMask)) return none;
        // Only the ground lifts a walker, never a body that is moving about.
        if (hit.Rigidbody != null && !hit.Rigidbody.IsKinematic) return none;
        float rise = hit.Point.Y - feet.Y;
        return rise > 0.01f ? rise / 0.1f : none;
    }

    protected internal override void Update()
    {
        if (DrivesBody)
        {
            if (Velocity != Vector3.Zero) Face(Velocity / Velocity.Length());
            return;
        }
        Velocity = Vector3.Zero;
        if (!Heading(out var dir)) return;
        var pos = Transform.Position;
        var to = Destination - pos;
        to.Y = 0;
        float step = MathF.Min(Speed * Time.DeltaTime, to.Length());
        Velocity = dir * Speed;
        Transform.Position = pos + dir * step;
        Face(dir);
    }

    private void Face(Vector3 dir)
    {
        // Forward is -Z: the yaw that points -Z along dir.
        float yaw = MathF.Atan2(-dir.X, -dir.Z);
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        float maxTurn = AngularSpeed * MathF.PI / 180f * Time.DeltaTime;
        Transform.Rotation = RotateTowards(Transform.Rotation, want, maxTurn);
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxRadians)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        float angle = 2f * MathF.Acos(dot);
        if (angle <= maxRadians || angle < 1e-5f) return to;
        return Quaternion.Slerp(from, to, maxRadians / angle);
    }
}
