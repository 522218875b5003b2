using System.Numerics;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Platform.Vehicles;

/// <summary>What one wheel is doing, for the visuals.</summary>
public struct WheelState
{
    /// <summary>0 (fully extended) to 1 (fully compressed).</summary>
    public float Compression;
    /// <summary>Current suspension length from the mount, metres.</summary>
    public float SuspensionLength;
    /// <summary>Rolling angle, degrees.</summary>
    public float SpinAngle;
    /// <summary>Steering angle, degrees (positive turns right).</summary>
    public float SteerAngle;
    public bool Grounded;
}

/// <summary>One wheel's mount and size, in the vehicle's local frame.</summary>
public sealed class Wheel
{
    public Vector3 Mount;
    public float Radius = 0.6f;
    public bool Steers;
    public bool Driven = true;
    public bool Rear;
    /// <summary>The wheel's visual object (rotated each frame), may be absent.</summary>
    public SceneObject? Visual;
}

/// <summary>
/// Ray-cast wheel vehicle on a rigid body.
/// </summary>
public sealed class CarController : Component
{
    // ---- inputs ----
    public float Throttle { get; set; }
    public float Steer { get; set; }
    public float Brake { get; set; }
    public bool Handbrake { get; set; }
    public bool Boost { get; set; }
    public float AirPitch { get; set; }
    public float AirYaw { get; set; }
    public bool CanControl { get; set; } = true;

    // ---- ratings ----
    public float EngineRating { get; set; } = 1f;
    public float TopSpeedKmh { get; set; } = 90f;
    public float ArmourRating { get; set; } = 1f;

    // ---- set-up ----
    public readonly List<Wheel> Wheels = new();
    public float SuspensionTravel = 0.5f;
    public float SpringStiffness = 60000f;
    public float SpringDamping = 6000f;
    public float MinimumCollisionForce { get; set; } = 5f;
    public List<AudioClip> CrashClips { get; } = new();
    public float CrashVolume { get; set; } = 1f;

    // ---- readings ----
    public float SpeedKmh => 0;
    public bool IsGrounded => false;
    public WheelState[] WheelStates { get; private set; } = Array.Empty<WheelState>();

    public event Action<Collision>? CollisionReported;
    public event Action? DriftPoint;

    public void PlayCrashClip() { }
    public void ResetPose() { }

    internal void RaiseCollision(Collision c) => CollisionReported?.Invoke(c);
    internal void RaiseDrift() => DriftPoint?.Invoke();
}
