using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Platform.Vehicles;

/// <summary>One leg of the landing gear: a ray-cast wheel hanging from its mount in the aircraft's frame.</summary>
public sealed class GearLeg
{
    /// <summary>Top of the leg in the aircraft's local frame; the wheel hangs below it by up to the travel.</summary>
    public Vector3 Mount;
    public float Radius = 0.3f;
    /// <summary>The nose (or tail) wheel turns with the rudder on the ground.</summary>
    public bool Steers;
    /// <summary>Main wheels carry the brakes.</summary>
    public bool Brakes = true;
    /// <summary>Drawn wheel (moved with the leg and spun with the roll), may be absent.</summary>
    public SceneObject? Visual;
    /// <summary>Reading: the wheel touches the ground.</summary>
    public bool Grounded { get; internal set; }
    /// <summary>Reading: how far the leg hangs out, metres (0 = fully compressed).</summary>
    public float Extension { get; internal set; }
    /// <summary>Reading: rolling angle, degrees.</summary>
    public float SpinAngle { get; internal set; }
}

/// <summary>
/// A light propeller aircraft on the rigid body of its object. Each physics step the wing makes lift from
/// the airspeed and the angle of attack (losing most of it past the stall angle), the airframe drags, the
/// propeller pulls, and the control surfaces turn the body with an authority that grows with the airflow.
/// Weathercock and pitch stability keep the nose into the wind, so a released stick flies level-ish.
/// On the ground it rolls on ray-cast gear legs with springs, tyre grip, brakes and a steering nose wheel.
/// Inputs are set each frame by an input reader or an autopilot. Axes: nose toward -Z, +Y up, +X right wing.
/// </summary>
public sealed class AircraftController : Component
{
    private const float AirDensity = 1.225f;
    private const float Rad = MathF.PI / 180f;

    // ---- inputs ----------------------------------------------------------------------------------------
    private float _throttle, _pitch, _roll, _yaw, _brake;
    /// <summary>Throttle lever, 0 (idle) to 1 (full power).</summary>
    public float Throttle { get => _throttle; set => _throttle = Clamp(value, 0, 1); }
    /// <summary>-1..1: positive pulls the nose up.</summary>
    public float Pitch { get => _pitch; set => _pitch = Clamp(value, -1, 1); }
    /// <summary>-1..1: positive rolls right (right wing down).</summary>
    public float Roll { get => _roll; set => _roll = Clamp(value, -1, 1); }
    /// <summary>-1..1: positive yaws right (rudder, and the nose wheel on the ground).</summary>
    public float Yaw { get => _yaw; set => _yaw = Clamp(value, -1, 1); }
    /// <summary>Wheel brakes, 0..1.</summary>
    public float Brake { get => _brake; set => _brake = Clamp(value, 0, 1); }
    /// <summary>When clear, the engine idles and the controls stay centred (after a crash, for instance).</summary>
    public bool CanControl { get; set; } = true;

    // ---- airframe --------------------------------------------------------------------------------------
    /// <summary>Wing area, m².</summary>
    public float WingArea { get; set; } = 16f;
    /// <summary>Lift coefficient with the fuselage along the airflow (wing incidence and camber).</summary>
    public float LiftAtZeroAngle { get; set; } = 0.45f;
    /// <summary>Lift coefficient gained per radian of angle of attack.</summary>
    public float LiftSlope { get; set; } = 4.6f;
    /// <summary>Angle of attack at which the wing stalls, degrees.</summary>
    public float StallAngle { get; set; } = 15f;
    /// <summary>Share of the lift left once fully stalled.</summary>
    public float StalledLiftShare { get; set; } = 0.45f;
    /// <summary>Drag coefficient of the clean airframe with its gear.</summary>
    public float ParasiteDrag { get; set; } = 0.032f;
    /// <summary>Drag that comes with lift (k in k·CL²).</summary>
    public float InducedDrag { get; set; } = 0.055f;
    /// <summary>Side-force coefficient per radian of sideslip (the fuselage's flank against the air).</summary>
    public float SideForceSlope { get; set; } = 1.2f;

    // ---- engine ----------------------------------------------------------------------------------------
    /// <summary>Propeller pull at full throttle standing still, newtons.</summary>
    public float MaxThrust { get; set; } = 4800f;
    /// <summary>Airspeed at which the propeller stops pulling, m/s.</summary>
    public float PropellerTopSpeed { get; set; } = 95f;
    /// <summary>How fast the engine follows the lever, per second.</summary>
    public float SpoolRate { get; set; } = 1.6f;

    // ---- handling (angular accelerations at full control authority, degrees/s²) ------------------------
    public float PitchAuthority { get; set; } = 110f;
    public float RollAuthority { get; set; } = 260f;
    public float YawAuthority { get; set; } = 70f;
    /// <summary>Pitch stability: nose-down acceleration per degree of angle of attack, 1/s².</summary>
    public float PitchStability { get; set; } = 6f;
    /// <summary>Weathercock stability: yaw acceleration per degree of sideslip, 1/s².</summary>
    public float YawStability { get; set; } = 5f;
    /// <summary>Wings creep back level while the roll input is centred, 1/s².</summary>
    public float RollLeveling { get; set; } = 1.2f;
    /// <summary>Aerodynamic damping of turning (pitch, roll, yaw), 1/s.</summary>
    public Vector3 RateDamping { get; set; } = new(3.5f, 5f, 2.5f);
    /// <summary>Airspeed at which the control surfaces have their full authority, m/s.</summary>
    public float ControlReferenceSpeed { get; set; } = 38f;

    // ---- gear ------------------------------------------------------------------------------------------
    public readonly List<GearLeg> Gear = new();
    /// <summary>How far a leg can stretch below its mount, metres.</summary>
    public float GearTravel { get; set; } = 0.35f;
    /// <summary>Share of the travel compressed when standing.</summary>
    public float GearSag { get; set; } = 0.35f;
    public float GearDamping { get; set; } = 0.6f;
    public float TyreFriction { get; set; } = 0.9f;
    /// <summary>Deceleration of full braking on the main wheels, m/s².</summary>
    public float BrakeDeceleration { get; set; } = 5.5f;
    public float RollingResistance { get; set; } = 0.25f;
    /// <summary>Nose wheel angle at full rudder while taxiing, degrees; it narrows with speed.</summary>
    public float NoseWheelAngle { get; set; } = 30f;

    /// <summary>Parent of the drawn parts; placed between physics steps each frame so the aircraft glides. May be absent.</summary>
    public SceneObject? VisualRoot { get; set; }
    /// <summary>Above this airspeed the body is swept between steps so it cannot pass through a thin wall, m/s.</summary>
    public float ContinuousAbove { get; set; } = 25f;

    // ---- readings --------------------------------------------------------------------------------------
    private Rigidbody? _body;
    private StepInterpolator _visualInterp;
    private readonly List<RaycastHit> _hits = new(8);
    private float _engine;
    private float _aoa, _slip;
    private bool _stalled;
    private int _groundedLegs;

    public Rigidbody? Body => _body;
    /// <summary>Speed through the air (no wind), m/s.</summary>
    public float Airspeed => _body?.Velocity.Length() ?? 0f;
    public float SpeedKmh => Airspeed * 3.6f;
    /// <summary>Angle between the nose and the airflow in the aircraft's vertical plane, degrees (positive nose above).</summary>
    public float AngleOfAttack => _aoa;
    public float Sideslip => _slip;
    public bool IsStalled => _stalled;
    /// <summary>Engine power actually delivered, 0..1 (follows the lever with a short lag).</summary>
    public float EnginePower => _engine;
    public int GroundedLegs => _groundedLegs;
    public bool IsGrounded => _groundedLegs > 0;
    /// <summary>Climb rate, m/s.</summary>
    public float VerticalSpeed => _body?.Velocity.Y ?? 0f;

    /// <summary>Adds a gear leg (before the first frame).</summary>
    public GearLeg AddGear(Vector3 mount, float radius, bool steers, bool brakes, SceneObject? visual = null)
    {
        var g = new GearLeg { Mount = mount, Radius = radius, Steers = steers, Brakes = brakes, Visual = visual, Extension = GearTravel };
        Gear.Add(g);
        return g;
    }

    protected internal override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body == null) Log.Warning($"{Name}: AircraftController has no Rigidbody on its object, so it cannot fly");
    }

    /// <summary>Starts the aircraft in flight: engine at the lever's setting, moving along its nose at <paramref name="speed"/>.</summary>
    public void StartAirborne(float speed)
    {
        _body ??= GetComponent<Rigidbody>();
        _engine = _throttle;
        if (_body != null) _body.Velocity = Transform.Forward * speed;
        _visualInterp.Reset();
    }

    /// <summary>Height of the lowest gear wheel (or the origin, without gear) above what lies below, metres; +∞ when nothing is below.</summary>
    public float HeightAboveGround(float maxDistance = 2000f)
    {
        var origin = Transform.Position;
        if (!FirstHitBelow(origin, maxDistance, out var d)) return float.PositiveInfinity;
        float lowest = 0;
        foreach (var g in Gear) lowest = MathF.Min(lowest, g.Mount.Y - GearTravel - g.Radius);
        return MathF.Max(0, d + lowest);
    }

    // ---- the physics step ------------------------------------------------------------------------------

    protected internal override void FixedUpdate()
    {
        _visualInterp.BeforeStep(Transform);
        var rb = _body;
        if (rb == null || rb.IsKinematic) return;
        float dt = Time.DeltaTime;
        if (!(dt > 0)) return;

        var rot = Transform.Rotation;
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var v = rb.Velocity;
        float speed = v.Length();
        float mass = rb.Mass;

        float lever = CanControl ? _throttle : 0f;
        float pitchIn = CanControl ? _pitch : 0f, rollIn = CanControl ? _roll : 0f, yawIn = CanControl ? _yaw : 0f;
        float brake = CanControl ? _brake : 0f;
        _engine += Math.Clamp(lever - _engine, -SpoolRate * dt, SpoolRate * dt);

        // Airflow in the aircraft's frame.
        float vf = Vector3.Dot(v, fwd), vu = Vector3.Dot(v, up), vr = Vector3.Dot(v, right);
        float alpha = speed > 0.5f ? MathF.Atan2(-vu, MathF.Max(0.1f, MathF.Abs(vf))) : 0f;
        float beta = speed > 0.5f ? MathF.Atan2(vr, MathF.Max(0.1f, MathF.Abs(vf))) : 0f;
        if (vf < 0) alpha = beta = 0; // flying backwards (a tail slide): no sensible wing
        _aoa = alpha / Rad;
        _slip = beta / Rad;

        float q = 0.5f * AirDensity * speed * speed;
        float stall = StallAngle * Rad;
        float cl = LiftAtZeroAngle + LiftSlope * alpha;
        float clMax = LiftAtZeroAngle + LiftSlope * stall;
        float clMin = LiftAtZeroAngle - LiftSlope * stall;
        _stalled = false;
        if (cl > clMax || cl < clMin)
        {
            // Past the stall the flow breaks away: the lift sags toward a fraction and the drag climbs.
            _stalled = speed > 3f;
            float over = alpha > 0 ? alpha - stall : -stall - alpha;
            float share = MathF.Max(StalledLiftShare, 1f - over / (12f * Rad) * (1f - StalledLiftShare));
            cl = (cl > 0 ? clMax : clMin) * share;
        }
        float cd = ParasiteDrag + InducedDrag * cl * cl + (_stalled ? 0.15f : 0f) + MathF.Abs(MathF.Sin(beta)) * 0.3f;

        if (speed > 0.5f)
        {
            var dir = v / speed;
            var liftDir = Vector3.Cross(right, dir);
            float ll = liftDir.Length();
            if (ll > 1e-4f) rb.AddForce(liftDir / ll * (q * WingArea * cl));
            rb.AddForce(-dir * (q * WingArea * cd));
            rb.AddForce(-right * (q * WingArea * 0.25f * SideForceSlope * beta));
        }

        float pull = MaxThrust * _engine * MathF.Max(0f, 1f - MathF.Max(0f, vf) / PropellerTopSpeed);
        rb.AddForce(fwd * pull);

        // Control surfaces and stability, as angular accelerations: their bite grows with the airflow
        // (the propeller wash gives the tail a little even when standing).
        float flow = speed / ControlReferenceSpeed;
        float authority = Math.Clamp(flow * flow, 0f, 1.3f);
        float tailWash = 0.25f * _engine;
        float tail = MathF.Min(1.3f, authority + tailWash);
        if (_stalled) authority *= 0.6f;
        var w = rb.AngularVelocity;
        float wPitch = Vector3.Dot(w, right), wRoll = Vector3.Dot(w, fwd), wYaw = Vector3.Dot(w, -up);
        float bank = right.Y; // > 0: right wing up
        float pitchAcc = pitchIn * PitchAuthority * Rad * tail - PitchStability * alpha * authority - RateDamping.X * wPitch * MathF.Max(authority, 0.2f);
        float rollAcc = rollIn * RollAuthority * Rad * authority + RollLeveling * bank * (1f - MathF.Abs(rollIn)) * authority - RateDamping.Y * wRoll * MathF.Max(authority, 0.2f);
        float yawAcc = yawIn * YawAuthority * Rad * tail + YawStability * beta * authority - RateDamping.Z * wYaw * MathF.Max(authority, 0.2f);
        var torque = right * pitchAcc + fwd * rollAcc - up * yawAcc;
        if (float.IsFinite(torque.X + torque.Y + torque.Z)) rb.AddTorque(torque, ForceMode.Acceleration);

        StepGear(rb, up, fwd, mass, dt, yawIn, brake, speed);

        bool sweep = speed > ContinuousAbove;
        if (rb.ContinuousCollision != sweep) rb.ContinuousCollision = sweep;
    }

    private void StepGear(Rigidbody rb, Vector3 up, Vector3 fwd, float mass, float dt, float yawIn, float brake, float speed)
    {
        int n = Gear.Count;
        _groundedLegs = 0;
        if (n == 0) return;
        float travel = MathF.Max(0.05f, GearTravel);
        float perLeg = mass / n;
        float k = perLeg * 9.81f / (travel * Math.Clamp(GearSag, 0.05f, 0.95f));
        float c = 2f * GearDamping * MathF.Sqrt(k * perLeg);
        // Full nose-wheel angle when taxiing, a few degrees at take-off speed.
        float steerAngle = yawIn * NoseWheelAngle * Math.Clamp(1f - speed / 30f, 0.15f, 1f);

        for (int i = 0; i < n; i++)
        {
            var g = Gear[i];
            var mount = Transform.TransformPoint(g.Mount);
            float reach = travel + g.Radius;
            if (!FirstHitBelow(mount, reach, out float distance, -up, out var hit))
            {
                g.Grounded = false;
                g.Extension = MathF.Min(travel, g.Extension + travel * dt * 6f);
                g.SpinAngle = Wrap(g.SpinAngle * 0.999f);
                continue;
            }
            _groundedLegs++;
            g.Grounded = true;
            float length = Math.Clamp(distance - g.Radius, 0f, travel);
            float compression = travel - length;
            var contact = hit.Point;
            var pointVel = rb.GetPointVelocity(contact);
            float closing = -Vector3.Dot(pointVel, up);
            g.Extension = length;
            float spring = k * compression + c * closing;
            // Bottoming out: the leg's stop takes the rest, hard.
            if (distance < g.Radius) spring += k * 6f * (g.Radius - distance);
            if (spring < 0) spring = 0;
            rb.AddForceAtPosition(up * spring, mount);

            var normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
            var wheelFwd = fwd;
            if (g.Steers && steerAngle != 0) wheelFwd = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -steerAngle * Rad));
            wheelFwd -= normal * Vector3.Dot(wheelFwd, normal);
            float lf = wheelFwd.Length();
            if (lf < 1e-4f) continue;
            wheelFwd /= lf;
            var side = Vector3.Cross(wheelFwd, normal);
            float vLong = Vector3.Dot(pointVel, wheelFwd), vLat = Vector3.Dot(pointVel, side);
            float load = MathF.Max(spring, perLeg * 9.81f * 0.2f);
            float friction = TyreFriction * load;
            float lateral = Math.Clamp(-vLat * perLeg / dt * 0.6f, -friction, friction);
            float stopAll = perLeg * MathF.Abs(vLong) / dt;
            float resist = RollingResistance * perLeg + (g.Brakes ? brake * BrakeDeceleration * perLeg * n / MathF.Max(1, BrakingLegs) : 0f);
            float longitudinal = -MathF.Sign(vLong) * MathF.Min(MathF.Min(resist, friction), stopAll);
            rb.AddForceAtPosition(side * lateral + wheelFwd * longitudinal, contact + up * (g.Radius * 0.5f));
            g.SpinAngle = Wrap(g.SpinAngle + vLong / g.Radius * dt / Rad);
        }
    }

    private int BrakingLegs
    {
        get { int b = 0; foreach (var g in Gear) if (g.Brakes) b++; return b; }
    }

    private bool FirstHitBelow(Vector3 origin, float maxDistance, out float distance) =>
        FirstHitBelow(origin, maxDistance, out distance, -Vector3.UnitY, out _);

    /// <summary>The nearest hit along <paramref name="dir"/> that is not part of this aircraft.</summary>
    private bool FirstHitBelow(Vector3 origin, float maxDistance, out float distance, Vector3 dir, out RaycastHit hit)
    {
        Scene.RaycastAll(origin, dir, _hits, maxDistance);
        for (int i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            if (_body != null && h.Rigidbody == _body) continue;
            distance = h.Distance;
            hit = h;
            return true;
        }
        distance = 0;
        hit = default;
        return false;
    }

    // ---- visuals ---------------------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        var root = VisualRoot;
        if (root != null && !root.IsDestroyed && root.Parent == Object)
        {
            _visualInterp.Sample(Transform, Time.DeltaTime, out var pos, out var rot);
            var inv = Quaternion.Inverse(Transform.Rotation);
            root.Transform.LocalRotation = Quaternion.Normalize(inv * rot);
            root.Transform.LocalPosition = Vector3.Transform(pos - Transform.Position, inv);
        }
        foreach (var g in Gear)
        {
            var vis = g.Visual;
            if (vis == null || vis.IsDestroyed) continue;
            vis.Transform.LocalPosition = new Vector3(g.Mount.X, g.Mount.Y - g.Extension, g.Mount.Z);
            vis.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -g.SpinAngle * Rad);
        }
    }

    protected internal override void OnDisable()
    {
        if (VisualRoot is { IsDestroyed: false } root && root.Parent == Object)
        {
            root.Transform.LocalPosition = Vector3.Zero;
            root.Transform.LocalRotation = Quaternion.Identity;
        }
        _visualInterp.Reset();
    }

    private static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;
    private static float Wrap(float d) => d >= 360f || d <= -360f ? d % 360f : d;
}
