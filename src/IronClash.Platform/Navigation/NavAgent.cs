using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Navigation;

/// <summary>
/// A walker that steers its object toward a destination on the ground plane at <see cref="Speed"/>, turning
/// to face where it goes. Levels have no baked navigation mesh: walkers follow way-point graphs laid along
/// pavements, so a straight line between points is the path.
/// </summary>
public sealed class NavAgent : Component
{
    public float Speed = 1.4f;
    /// <summary>Degrees per second the walker turns toward its heading.</summary>
    public float AngularSpeed = 360f;
    /// <summary>Distance at which the destination counts as reached.</summary>
    public float StoppingDistance = 0.3f;
    public bool IsStopped;

    public Vector3 Destination { get; private set; }
    public bool HasPath { get; private set; }
    /// <summary>The world velocity of the last frame's step.</summary>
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
        Destination = destination;
        HasPath = true;
    }

    public void ResetPath()
    {
        HasPath = false;
        Velocity = Vector3.Zero;
    }

    protected internal override void Update()
    {
        Velocity = Vector3.Zero;
        if (!HasPath || IsStopped || Speed <= 0f) return;
        var pos = Transform.Position;
        var to = Destination - pos;
        to.Y = 0;
        float dist = to.Length();
        if (dist <= StoppingDistance) return;
        var dir = to / dist;
        float step = MathF.Min(Speed * Time.DeltaTime, dist);
        Velocity = dir * Speed;
        Transform.Position = pos + dir * step;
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
