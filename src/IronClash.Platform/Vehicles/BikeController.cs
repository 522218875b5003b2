/*
 * Simulates a self-balancing two-wheeler in the fixed physics step, then uses the results each
 * frame to turn its wheels, place a follow camera and pose a rider. BikeController turns its
 * inputs into spring, grip and drive forces per wheel, adds a balancing torque, and leaves steer,
 * lean, spin and grounded state in fields. Its LateUpdate only draws those fields. BikeCamera
 * records its target's pose in FixedUpdate and samples it in LateUpdate, while RiderAnimation
 * reads the controller's speed and lean. Inputs hold their last value until set again, so whoever
 * sets one must also clear it.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Platform.Vehicles;

/// <summary>
/// A light two-wheel vehicle on the rigid body of its object: a suspension ray under each wheel, grip across
/// the wheels, a throttle, a reverse throttle and a brake, two gears (<see cref="Shift"/> held selects the
/// tall one). It balances itself: a controller holds the body at the lean its speed and steering call for.
/// Wheel pivots named in <see cref="FrontWheel"/> and <see cref="RearWheel"/> spin; the front one steers.
/// </summary>
public sealed class BikeController : Component
{
    private const float Gravity = 9.81f;
    private Rigidbody? _body;
    private float _forward, _reverse, _steering;
    private float _steerNow, _lean, _frontSpin, _rearSpin;
    private bool _grounded;

    public float ForwardThrottle { get => _forward; set => _forward = Clamp(value, 0, 1); }
    public float ReverseThrottle { get => _reverse; set => _reverse = Clamp(value, 0, 1); }
    public float Steering { get => _steering; set => _steering = Clamp(value, -1, 1); }
    public bool Brake { get; set; }
    /// <summary>Held: the tall gear (more top speed, less pull).</summary>
    public bool Shift { get; set; }

    public float TopSpeedKmh { get; set; } = 110f;
    public float Acceleration { get; set; } = 7f;
    public float BrakeDeceleration { get; set; } = 9f;
    public float MaxLean { get; set; } = 35f;
    public float MaxSteerAngle { get; set; } = 28f;
    /// <summary>Front and rear wheel centres at full compression, local frame.</summary>
    public Vector3 FrontMount { get; set; } = new(0, -0.3f, -0.75f);
    public Vector3 RearMount { get; set; } = new(0, -0.3f, 0.75f);
    public float WheelRadius { get; set; } = 0.34f;
    public float SuspensionTravel { get; set; } = 0.25f;
    public SceneObject? FrontWheel { get; set; }
    public SceneObject? RearWheel { get; set; }

    // ---- readings ----
    public float SpeedKmh => _body != null ? _body.Velocity.Length() * 3.6f : 0f;
    public bool IsGrounded => _grounded;
    /// <summary>1 or 2.</summary>
    public int Gear => Shift ? 2 : 1;
    /// <summary>Current lean, degrees (positive leans right).</summary>
    public float Lean => _lean;
    public float SteerAngle => _steerNow;

    protected internal override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body == null) Log.Warning($"{Name}: BikeController has no Rigidbody on its object, so it cannot ride");
    }

    protected internal override void FixedUpdate()
    {
        var rb = _body;
        // Leaving here keeps the last steer, lean, spin and grounded readings, so a bike made
        // kinematic while riding still reports them.
        if (rb == null || rb.IsKinematic) return;
        float dt = Time.DeltaTime;
        var rot = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        float mass = rb.Mass;
        var v = rb.Velocity;
        float fwdSpeed = Vector3.Dot(v, fwd);
        float speedShare = Math.Clamp(MathF.Abs(fwdSpeed) / (TopSpeedKmh / 3.6f), 0, 1);

        // The steering limit narrows linearly from MaxSteerAngle at rest to 8 degrees at top
        // speed: with the defaults, 55 km/h gives 18 degrees. The next line then moves the wheel
        // toward it by at most 120 degrees per second.
        float steerTarget = _steering * (MaxSteerAngle + (8f - MaxSteerAngle) * speedShare);
        _steerNow += Math.Clamp(steerTarget - _steerNow, -120f * dt, 120f * dt);

        float travel = MathF.Max(0.05f, SuspensionTravel);
        float perWheel = mass * 0.5f;
        // The spring rate follows from the mass, so half the weight compresses a wheel by 40% of
        // the travel: 0.1 m of the default 0.25 m. The damper below is half of critical damping
        // for the same load.
        float k = perWheel * Gravity / (travel * 0.4f);
        float c = 2f * 0.5f * MathF.Sqrt(k * perWheel);
        int grounded = 0;

        for (int i = 0; i < 2; i++)
        {
            var mount = Transform.TransformPoint(i == 0 ? FrontMount : RearMount);
            // A miss, or a hit on the bike's own body, counts as airborne: the wheel gets no
            // spring, grip, drive or brake this step, and its spin angle stays where it was.
            if (!Scene.Raycast(mount, -up, out var hit, travel + WheelRadius) || hit.Rigidbody == rb) continue;
            grounded++;
            float compression = travel - Math.Clamp(hit.Distance - WheelRadius, 0, travel);
            var pv = rb.GetPointVelocity(mount);
            // The damper works against the mount's speed along the body's up axis, so a rising
            // mount weakens the push. The floor at zero keeps the spring from pulling the bike
            // down to the ground.
            float f = MathF.Max(0, k * compression - c * Vector3.Dot(pv, up));
            rb.AddForceAtPosition(up * f, mount);

            var wf = i == 0 ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -_steerNow * MathF.PI / 180f)) : fwd;
            var side = Vector3.Normalize(Vector3.Cross(wf, hit.Normal));
            float lat = Vector3.Dot(rb.GetPointVelocity(hit.Point), side);
            // Aims to cancel 60% of this wheel's sideways speed in one step, capped by the spring
            // load. The perWheel * 3 term leaves some grip when the spring is nearly unloaded.
            float grip = Math.Clamp(-lat * perWheel / dt * 0.6f, -1.3f * f - perWheel * 3, 1.3f * f + perWheel * 3);
            float along = 0;
            if (i == 1)
            {
                // Only the rear wheel drives. The low gear tops out at 60% of TopSpeedKmh, and
                // pull fades linearly to zero at the gear's top speed. With the defaults the low
                // gear starts at 7 m/s² and the tall one at 4.55, but above about 38 km/h the tall
                // gear pulls harder.
                float top = TopSpeedKmh / 3.6f * (Shift ? 1f : 0.6f);
                float pull = Acceleration * (Shift ? 0.65f : 1f) * mass;
                if (_forward > 0 && fwdSpeed < top) along += _forward * pull * (1f - MathF.Max(0, fwdSpeed) / top);
                // Reverse pushes at half pull without fading, and also slows a bike still rolling
                // forward. It cuts out at 20% of the gear's top speed, 13.2 km/h in the low gear
                // by default.
                if (_reverse > 0 && fwdSpeed > -top * 0.2f) along -= _reverse * pull * 0.5f;
            }
            // The second limit is the force that would stop this wheel's share of the mass within
            // one step, so braking does not throw the bike into reverse.
            if (Brake) along -= MathF.Sign(fwdSpeed) * MathF.Min(BrakeDeceleration * perWheel, perWheel * MathF.Abs(fwdSpeed) / dt);
            // At the height of the centre of mass: the balance controller alone decides the lean.
            var com = rb.WorldCenterOfMass;
            // The point moves only along the body's up axis and keeps its distance ahead of or
            // behind the centre of mass, so side grip can still yaw the bike through a turn.
            rb.AddForceAtPosition(side * grip + wf * along, hit.Point + up * Vector3.Dot(com - hit.Point, up));

            float spin = fwdSpeed / WheelRadius * dt * 57.29578f;
            if (i == 0) _frontSpin = (_frontSpin + spin) % 360f; else _rearSpin = (_rearSpin + spin) % 360f;
        }
        _grounded = grounded > 0;

        // Balance: lean into the turn by the speed and steering; a PD torque holds that roll and levels the pitch in the air.
        float targetLean = _grounded ? _steerNow / MathF.Max(1f, MaxSteerAngle) * MaxLean * Math.Clamp(fwdSpeed / 8f, 0, 1) : 0f;
        // The tiny Y keeps the vector from being zero when the nose points straight up or down,
        // where Normalize would give NaN.
        var flatFwd = Vector3.Normalize(new Vector3(fwd.X, 0.0001f, fwd.Z));
        // A positive angle about the nose tips the up vector to the right, matching positive
        // steer. Because steering narrows with speed, full steer asks for about 28 degrees of lean
        // at 8 m/s but only 10 at top speed; rolling backward asks for none.
        var wantUp = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(flatFwd, targetLean * MathF.PI / 180f));
        var err = Vector3.Cross(up, wantUp);
        var w = rb.AngularVelocity;
        var rollRate = flatFwd * Vector3.Dot(w, flatFwd);
        // Only the components along the nose are used, so this torque corrects and damps roll
        // without opposing the yaw of a turn.
        rb.AddTorque((flatFwd * Vector3.Dot(err, flatFwd)) * 120f - rollRate * 18f, ForceMode.Acceleration);
        var right = Vector3.Cross(flatFwd, Vector3.UnitY);
        if (!_grounded) rb.AddTorque(right * Vector3.Dot(err, right) * 20f, ForceMode.Acceleration);
        // The dot product with the rightward axis is the sine of the lean. The clamp stops
        // rounding just past 1 from making Asin return NaN. The reading stays within 90 degrees,
        // so a bike rolled to 120 reads 60.
        _lean = MathF.Asin(Math.Clamp(Vector3.Dot(up, Vector3.Cross(Vector3.UnitY, flatFwd) * -1f), -1, 1)) * 180f / MathF.PI;
    }

    protected internal override void LateUpdate()
    {
        if (FrontWheel is { IsDestroyed: false } f)
            f.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_frontSpin * MathF.PI / 180f)
                                        * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_steerNow * MathF.PI / 180f);
        if (RearWheel is { IsDestroyed: false } r)
            r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_rearSpin * MathF.PI / 180f);
    }

    /// <summary>
    /// NaN and both infinities become 0 rather than the nearest limit, so a bad input releases the
    /// control instead of spreading into the forces.
    /// </summary>
    private static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;
}

/// <summary>Follow camera for a bike: <see cref="Target"/> is followed, <see cref="Bike"/> sets how far it swings with the lean.</summary>
public sealed class BikeCamera : Component
{
    private StepInterpolator _interp;
    private Vector3 _position;
    private float _heading;
    private bool _placed;
    private SceneObject? _lastTarget;

    public SceneObject? Target;
    /// <summary>
    /// Only its speed is read, to pull the camera back by up to 1.5 m at 100 km/h; null leaves
    /// Distance as set.
    /// </summary>
    public BikeController? Bike;
    public float Distance = 5f;
    public float Height = 2f;
    public float LookAhead = 2.5f;
    public float Smoothing = 7f;

    protected internal override void FixedUpdate()
    {
        if (Target is { IsDestroyed: false } t) _interp.BeforeStep(t.Transform);
    }

    protected internal override void LateUpdate()
    {
        var target = Target;
        if (target == null || target.IsDestroyed) return;
        // A new target clears the stored poses and _placed, so the camera jumps to it instead of
        // gliding across the scene.
        if (target != _lastTarget) { _lastTarget = target; _placed = false; _interp.Reset(); }
        float dt = Time.DeltaTime;
        _interp.Sample(target.Transform, dt, out var pos, out var rot);
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        // With the nose within about 11 degrees of vertical its horizontal direction is
        // unreliable, so the last heading is kept.
        float heading = fwd.X * fwd.X + fwd.Z * fwd.Z > 0.04f ? MathF.Atan2(-fwd.X, -fwd.Z) : _heading;
        if (!_placed) _heading = heading;
        else
        {
            // Wrapping the difference makes the camera turn the short way: from 170 to -170
            // degrees gives -340, which becomes 20.
            float d = heading - _heading;
            while (d > MathF.PI) d -= MathF.Tau;
            while (d < -MathF.PI) d += MathF.Tau;
            // The exponential makes the easing independent of frame rate; at 60 frames per second
            // it closes about 6% of the gap per frame.
            _heading += d * (1f - MathF.Exp(-4f * dt));
        }
        var dir = new Vector3(-MathF.Sin(_heading), 0, -MathF.Cos(_heading));
        // Faster bikes pull the camera back a little.
        float extra = Bike != null ? Math.Clamp(Bike.SpeedKmh / 100f, 0, 1) * 1.5f : 0f;
        var desired = pos - dir * (Distance + extra) + Vector3.UnitY * Height;
        _position = _placed ? Vector3.Lerp(_position, desired, 1f - MathF.Exp(-Smoothing * dt)) : desired;
        _placed = true;
        Transform.Position = _position;
        Transform.LookAt(pos + dir * LookAhead + Vector3.UnitY * 0.8f);
    }
}

/// <summary>
/// A simple rider figure: builds a torso, head, arms and legs under its object on first use (unless children
/// named "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR" exist) and sways them with the bike's speed and lean.
/// </summary>
public sealed class RiderAnimation : Component
{
    private SceneObject? _torso, _head, _armL, _armR, _legL, _legR;
    private BikeController? _bike;
    private float _phase;

    public bool Playing { get; set; } = true;
    /// <summary>
    /// Read only while Awake builds the parts, so a later change does not recolour them.
    /// </summary>
    public Rendering.Color SuitColour { get; set; } = new(220, 40, 30);

    protected internal override void Awake()
    {
        _bike = GetComponentInParent<BikeController>();
        _torso = Part("Torso", new Vector3(0, 0.55f, 0.05f), new Vector3(0.38f, 0.55f, 0.25f), SuitColour);
        _head = Part("Head", new Vector3(0, 0.98f, -0.02f), new Vector3(0.26f, 0.28f, 0.28f), new Rendering.Color(30, 30, 34));
        _armL = Part("ArmL", new Vector3(-0.25f, 0.6f, -0.22f), new Vector3(0.1f, 0.1f, 0.5f), SuitColour);
        _armR = Part("ArmR", new Vector3(0.25f, 0.6f, -0.22f), new Vector3(0.1f, 0.1f, 0.5f), SuitColour);
        _legL = Part("LegL", new Vector3(-0.18f, 0.2f, -0.05f), new Vector3(0.13f, 0.45f, 0.13f), new Rendering.Color(40, 40, 60));
        _legR = Part("LegR", new Vector3(0.18f, 0.2f, -0.05f), new Vector3(0.13f, 0.45f, 0.13f), new Rendering.Color(40, 40, 60));
    }

    private SceneObject Part(string name, Vector3 at, Vector3 size, Rendering.Color colour)
    {
        // The check is made per part, so a partly built figure gets only what it lacks. A child
        // found here keeps its own mesh and size, but LateUpdate still overwrites its rotation, or
        // the position for the head.
        foreach (var ch in Object.Children) if (ch.Name == name) return ch;
        var o = Scene.CreateObject(name, at, Object);
        o.AddComponent<Rendering.MeshRenderer>(r => { r.Mesh = Rendering.MeshBuilder.Box(size, colour); r.Material = new Rendering.Material("Rider", Rendering.Color.White); });
        return o;
    }

    protected internal override void LateUpdate()
    {
        if (!Playing) return;
        float speed = _bike?.SpeedKmh ?? 0f;
        float lean = _bike?.Lean ?? 0f;
        float dt = Time.DeltaTime;
        // Adding up the phase lets the sway quicken with speed without jumping, from 1.5 radians
        // per second at rest to 5.5 at 80 km/h.
        _phase += dt * (1.5f + speed * 0.05f);
        float tuck = Math.Clamp(speed / 80f, 0, 1);
        float sway = MathF.Sin(_phase) * (0.02f + 0.03f * tuck);
        // Tuck forward with speed, hang into the lean, bob a little.
        if (_torso != null) _torso.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -0.15f - 0.45f * tuck, -lean * MathF.PI / 180f * 0.5f + sway);
        if (_head != null) _head.Transform.LocalPosition = new Vector3(-lean * 0.004f, 0.98f - 0.12f * tuck, -0.02f - 0.22f * tuck);
        if (_armL != null) _armL.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f * tuck + sway);
        if (_armR != null) _armR.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f * tuck - sway);
        if (_legL != null) _legL.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f + sway * 2f);
        if (_legR != null) _legR.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f - sway * 2f);
    }
}
