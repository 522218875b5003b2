using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Platform.Vehicles;

/// <summary>How an AI driver behaves toward its target.</summary>
public enum AiAttitude { Attack = 0, Run = 1, None = 2 }

/// <summary>
/// Drives the car controller on its object. Attack chases the <see cref="Target"/> and rams it, aiming a little
/// ahead of where it is going; Run keeps away from it; None wanders between random points. Three rays ahead
/// steer round walls and obstacles; a truck that stays stuck while throttling backs out; one that strays
/// beyond <see cref="HomeRadius"/> of <see cref="HomeCenter"/> heads back in.
/// </summary>
public sealed class AiDriver : Component
{
    private CarController? _car;
    private Rigidbody? _body;
    private float _halfLength = 2.5f;
    private float _stuckTime;
    private float _reverseTime;
    private float _reverseSteer;
    private float _avoidSteer;
    private bool _avoidBlocked;
    private int _stepCounter;
    private Vector3 _wanderPoint;
    private float _wanderTime;
    private bool _hasWander;
    private float _backOff;

    public AiAttitude Attitude { get; set; } = AiAttitude.Attack;
    public SceneObject? Target { get; set; }
    /// <summary>Centre of the arena the driver stays in.</summary>
    public Vector3 HomeCenter { get; set; }
    public float HomeRadius { get; set; } = 60f;

    /// <summary>Seconds of the target's motion to aim ahead by when attacking.</summary>
    public float LeadTime { get; set; } = 0.45f;
    /// <summary>How far a running driver tries to stay from its target, metres.</summary>
    public float RunDistance { get; set; } = 35f;
    public float AvoidRayLength { get; set; } = 9f;
    public float StuckSpeedKmh { get; set; } = 3f;
    public float StuckSeconds { get; set; } = 1.5f;
    public float ReverseSeconds { get; set; } = 1.3f;
    /// <summary>Throttle share while cruising (Attack uses full throttle).</summary>
    public float CruiseThrottle { get; set; } = 0.65f;
    public bool UseBoost { get; set; } = true;
    /// <summary>
    /// Attack: after each hit on its target the driver pulls away for this many seconds (0: it never lets up),
    /// then comes round for another run, so a pack of attackers takes turns instead of pinning the target.
    /// </summary>
    public float BackOffSeconds { get; set; }
    /// <summary>Seconds of pulling away still to go.</summary>
    public float BackingOff => _backOff;

    /// <summary>An attacker keeps its distance for at least <paramref name="seconds"/> (another has its turn).</summary>
    public void PullAway(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > _backOff) _backOff = seconds;
    }

    // ---- readings ----
    public bool IsReversing => _reverseTime > 0;
    /// <summary>The point it drives at this step.</summary>
    public Vector3 Destination { get; private set; }
    public CarController? Car => _car;

    protected internal override void Awake()
    {
        _car = GetComponent<CarController>();
        _body = GetComponent<Rigidbody>();
        if (_car == null) Log.Warning($"{Name}: AiDriver found no CarController to drive");
        var box = GetComponent<BoxCollider>();
        if (box != null) _halfLength = box.Size.Z * 0.5f * Transform.LossyScale.Z;
    }

    protected internal override void OnDisable()
    {
        if (_car == null) return;
        _car.Throttle = 0; _car.Steer = 0; _car.Brake = 0; _car.Boost = false; _car.Handbrake = false;
    }

    protected internal override void FixedUpdate()
    {
        var car = _car;
        if (car == null) return;
        float dt = Time.DeltaTime;
        var t = Transform;
        var pos = t.Position;
        var fwd = t.Forward;
        float speedKmh = car.SpeedKmh;

        if (_backOff > 0) _backOff = MathF.Max(0, _backOff - dt);
        var dest = ChooseDestination(pos, dt);
        Destination = dest;

        // Steer by the angle to the destination in the truck's own frame (positive = to the right).
        var local = t.InverseTransformDirection(dest - pos);
        float angle = MathF.Atan2(local.X, -local.Z) * (180f / MathF.PI);
        float steer = Math.Clamp(angle / 30f, -1f, 1f);
        bool behind = MathF.Abs(angle) > 110f;

        // Obstacle rays, every other step: cheap enough and still quick to react.
        if ((_stepCounter++ & 1) == 0) Avoid(pos, fwd, speedKmh);
        if (_avoidSteer != 0) steer = Math.Clamp(steer * 0.3f + _avoidSteer, -1f, 1f);

        bool charging = Attitude == AiAttitude.Attack && _backOff <= 0;
        float throttle = charging ? 1f : CruiseThrottle;
        if (Attitude == AiAttitude.Run || (Attitude == AiAttitude.Attack && !charging)) throttle = 0.9f;
        // Sharp turns at speed: lift off so it does not plough straight on.
        if (speedKmh > 35f) throttle *= 1f - 0.55f * MathF.Abs(steer);
        if (_avoidBlocked && speedKmh > 25f) throttle = 0.2f;

        // Backing out of a jam: reverse with the wheel turned the other way, then go again.
        if (_reverseTime > 0)
        {
            _reverseTime -= dt;
            car.Throttle = -1f;
            car.Steer = _reverseSteer;
            car.Brake = 0;
            car.Boost = false;
            car.Handbrake = false;
            return;
        }
        if (throttle > 0.3f && speedKmh < StuckSpeedKmh && car.CanControl) _stuckTime += dt;
        else _stuckTime = 0;
        if (_stuckTime >= StuckSeconds)
        {
            _stuckTime = 0;
            _reverseTime = ReverseSeconds;
            _reverseSteer = steer >= 0 ? -1f : 1f;
        }

        car.Throttle = throttle;
        car.Steer = steer;
        car.Brake = 0;
        car.Handbrake = behind && speedKmh > 30f;
        car.Boost = UseBoost && charging && MathF.Abs(angle) < 8f && !_avoidBlocked
                    && Target != null && Vector3.DistanceSquared(Target.Transform.Position, pos) > 400f;
    }

    private Vector3 ChooseDestination(Vector3 pos, float dt)
    {
        var flatFromHome = new Vector3(pos.X - HomeCenter.X, 0, pos.Z - HomeCenter.Z);
        bool outside = flatFromHome.Length() > HomeRadius;
        var target = Target != null && !Target.IsDestroyed && Target.ActiveInHierarchy ? Target : null;
        var attitude = target == null && Attitude != AiAttitude.None ? AiAttitude.None : Attitude;
        // Pulling away after a hit: it drives as a runner would until it comes round again.
        if (attitude == AiAttitude.Attack && _backOff > 0) attitude = AiAttitude.Run;

        switch (attitude)
        {
            case AiAttitude.Attack:
            {
                var tp = target!.Transform.Position;
                var rb = target.GetComponent<Rigidbody>();
                var lead = rb != null ? rb.Velocity * LeadTime : Vector3.Zero;
                // Aim ahead less when close, so it rams the body instead of the space in front.
                float dist = Vector3.Distance(tp, pos);
                float share = Math.Clamp(dist / 25f, 0.2f, 1f);
                var dest = tp + lead * share;
                return outside && Vector3.Distance(dest, HomeCenter) > HomeRadius ? HomeCenter : dest;
            }
            case AiAttitude.Run:
            {
                if (outside) return HomeCenter;
                var tp = target!.Transform.Position;
                var away = new Vector3(pos.X - tp.X, 0, pos.Z - tp.Z);
                float d = away.Length();
                away = d > 1e-3f ? away / d : Transform.Forward;
                var dest = pos + away * RunDistance;
                // Keep the escape inside the arena: slide the point back in along the rim.
                var fromHome = new Vector3(dest.X - HomeCenter.X, 0, dest.Z - HomeCenter.Z);
                float r = fromHome.Length();
                float limit = HomeRadius * 0.85f;
                if (r > limit)
                {
                    var tangent = Vector3.Normalize(new Vector3(-fromHome.Z, 0, fromHome.X));
                    if (Vector3.Dot(tangent, away) < 0) tangent = -tangent;
                    dest = HomeCenter + fromHome / r * limit + tangent * 15f;
                }
                return dest;
            }
            default:
            {
                _wanderTime -= dt;
                if (!_hasWander || _wanderTime <= 0 || Vector3.DistanceSquared(_wanderPoint, pos) < 36f)
                {
                    float a = Random.Range(0f, MathF.Tau);
                    float r = MathF.Sqrt(Random.Value) * HomeRadius * 0.8f;
                    _wanderPoint = HomeCenter + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                    _wanderTime = 12f;
                    _hasWander = true;
                }
                return _wanderPoint;
            }
        }
    }

    private void Avoid(Vector3 pos, Vector3 fwd, float speedKmh)
    {
        _avoidSteer = 0;
        _avoidBlocked = false;
        var physics = PhysicsWorld.Of(Scene);
        if (physics == null) return;
        var up = Transform.Up;
        var origin = pos + fwd * (_halfLength + 0.4f) + up * 0.2f;
        float reach = AvoidRayLength + speedKmh / 3.6f * 0.6f;
        var rightDir = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -0.5f));
        var leftDir = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, 0.5f));

        float centre = Probe(physics, origin, fwd, reach);
        float right = Probe(physics, origin + Transform.Right * 0.8f, rightDir, reach * 0.8f);
        float left = Probe(physics, origin - Transform.Right * 0.8f, leftDir, reach * 0.8f);

        if (centre < 1f)
        {
            _avoidBlocked = centre < 0.5f;
            // Turn toward the side with more room.
            _avoidSteer = (right >= left ? 1f : -1f) * (1.2f - centre);
        }
        else if (left < 1f || right < 1f)
            _avoidSteer = (left < right ? 1f : -1f) * (1f - MathF.Min(left, right)) * 0.8f;
    }

    /// <summary>0 (blocked at once) to 1 (clear) along the ray; the target and the floor do not count.</summary>
    private float Probe(PhysicsWorld physics, Vector3 origin, Vector3 dir, float reach)
    {
        if (!physics.Raycast(origin, dir, out var hit, reach)) return 1f;
        if (hit.Rigidbody != null && hit.Rigidbody == _body) return 1f;
        // Ramps and gentle slopes are driveable.
        if (hit.Normal.Y > 0.6f) return 1f;
        if (Target != null && Attitude == AiAttitude.Attack && IsPartOf(hit.Object, Target)) return 1f;
        return hit.Distance / reach;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (BackOffSeconds <= 0 || Attitude != AiAttitude.Attack || Target == null || _backOff > 0) return;
        if (IsPartOf(collision.Other, Target)) _backOff = BackOffSeconds;
    }

    private static bool IsPartOf(SceneObject? o, SceneObject root)
    {
        for (; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }
}
