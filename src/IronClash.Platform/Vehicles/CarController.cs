using System.Numerics;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Platform.Vehicles;

/// <summary>What one wheel is doing, for the visuals and for tests.</summary>
public struct WheelState
{
    /// <summary>0 (fully extended) to 1 (fully compressed).</summary>
    public float Compression;
    /// <summary>Distance from the mount down to the wheel centre, metres (0 = fully compressed).</summary>
    public float SuspensionLength;
    /// <summary>Rolling angle, degrees; grows while rolling forward.</summary>
    public float SpinAngle;
    /// <summary>Steering angle, degrees (positive turns right).</summary>
    public float SteerAngle;
    public bool Grounded;
    /// <summary>Sideways slip at the contact, metres per second.</summary>
    public float LateralSlip;
}

/// <summary>
/// One wheel: its mount in the vehicle's local frame (the wheel centre at full compression; the suspension
/// hangs below it) and its size. Mounts must sit below the vehicle's own colliders, so the suspension ray
/// starts outside them.
/// </summary>
public sealed class Wheel
{
    public Vector3 Mount;
    public float Radius = 0.6f;
    public bool Steers;
    public bool Driven = true;
    /// <summary>Rear wheels lose grip under the hand-brake.</summary>
    public bool Rear;
    /// <summary>The wheel's visual pivot (moved with the suspension, turned with steer and spin), may be absent.</summary>
    public SceneObject? Visual;
    /// <summary>A shock absorber drawn from <see cref="StrutTop"/> (local) down to the hub, one unit tall along Y; may be absent.</summary>
    public SceneObject? Strut;
    public Vector3 StrutTop;
}

/// <summary>
/// A ray-cast wheel vehicle on the rigid body of its object. Each physics step every wheel casts a ray down
/// from its mount: the spring and damper push the body up there, grip pushes along and across the wheel,
/// the engine drives the driven wheels. With no wheel on the ground, air control turns the body.
/// Inputs are set each frame by an input reader or an AI driver.
/// </summary>
public sealed class CarController : Component
{
    private const float Gravity = 9.81f;

    // ---- inputs ----------------------------------------------------------------------------------------
    private float _throttle, _steer, _brake, _airPitch, _airYaw;
    /// <summary>-1..1; negative reverses (and brakes while still rolling forward).</summary>
    public float Throttle { get => _throttle; set => _throttle = Clamp(value, -1, 1); }
    /// <summary>-1..1, positive steers right.</summary>
    public float Steer { get => _steer; set => _steer = Clamp(value, -1, 1); }
    public float Brake { get => _brake; set => _brake = Clamp(value, 0, 1); }
    public bool Handbrake { get; set; }
    public bool Boost { get; set; }
    /// <summary>-1..1 in the air: positive pitches the nose up.</summary>
    public float AirPitch { get => _airPitch; set => _airPitch = Clamp(value, -1, 1); }
    /// <summary>-1..1 in the air: positive yaws right.</summary>
    public float AirYaw { get => _airYaw; set => _airYaw = Clamp(value, -1, 1); }
    /// <summary>When clear, the inputs are ignored (the vehicle coasts and the parking brake holds it).</summary>
    public bool CanControl { get; set; } = true;

    // ---- ratings ---------------------------------------------------------------------------------------
    /// <summary>Engine strength, 1 = a plain truck.</summary>
    public float EngineRating { get; set; } = 1f;
    public float TopSpeedKmh { get; set; } = 90f;
    /// <summary>1 = plain; heavier armour adds mass (set by the builder) and blunts acceleration.</summary>
    public float ArmourRating { get; set; } = 1f;

    // ---- tuning ----------------------------------------------------------------------------------------
    public readonly List<Wheel> Wheels = new();
    /// <summary>How far the wheel can drop below its mount, metres.</summary>
    public float SuspensionTravel { get; set; } = 0.5f;
    /// <summary>Fraction of the travel compressed at rest; sets the spring rate from the mass.</summary>
    public float RideSag { get; set; } = 0.4f;
    /// <summary>Damping as a fraction of critical damping.</summary>
    public float DampingRatio { get; set; } = 0.45f;
    /// <summary>Forward acceleration at full throttle from rest for rating 1, m/s².</summary>
    public float BaseAcceleration { get; set; } = 6f;
    public float BrakeDeceleration { get; set; } = 11f;
    /// <summary>Friction coefficient of the tyres (caps grip by load).</summary>
    public float TyreFriction { get; set; } = 1.25f;
    /// <summary>Share of the sideways slide cancelled each step (1 = rails).</summary>
    public float LateralGrip { get; set; } = 0.55f;
    /// <summary>Rear grip multiplier while the hand-brake is held.</summary>
    public float HandbrakeGrip { get; set; } = 0.22f;
    public float MaxSteerAngle { get; set; } = 34f;
    /// <summary>Steer angle left at top speed, degrees, so fast trucks stay stable.</summary>
    public float HighSpeedSteerAngle { get; set; } = 11f;
    public float SteerSpeed { get; set; } = 4f;
    public float BoostMultiplier { get; set; } = 1.6f;
    public float BoostTopSpeedMultiplier { get; set; } = 1.25f;
    public float ReverseTopSpeedShare { get; set; } = 0.35f;
    /// <summary>Roll stiffness per axle, as a multiple of one wheel's spring rate.</summary>
    public float AntiRoll { get; set; } = 0.8f;
    /// <summary>Air control, degrees per second squared.</summary>
    public float AirControl { get; set; } = 160f;
    /// <summary>Rolling resistance and engine braking while off the throttle, m/s².</summary>
    public float RollingResistance { get; set; } = 0.6f;
    /// <summary>
    /// Above this speed the body is swept between steps so it cannot pass through a thin wall. Sweeping costs
    /// several times a plain step, and below it a truck moves well under a metre a step.
    /// </summary>
    public float ContinuousAboveKmh { get; set; } = 110f;
    /// <summary>Centre of mass in the object's frame; the builder sets it low.</summary>
    public Vector3? CenterOfMass { get; set; }

    /// <summary>
    /// Parent of the vehicle's drawn parts (body, wheels, struts), a child of this object. Each frame it is
    /// placed where the body is between physics steps, so the vehicle glides at any frame rate instead of
    /// jumping 50 times a second; the follow cameras track the same pose. May be absent.
    /// </summary>
    public SceneObject? VisualRoot { get; set; }
    private StepInterpolator _visualInterp;

    // ---- collisions and sounds -------------------------------------------------------------------------
    /// <summary>Relative speed (m/s) a collision needs to be reported.</summary>
    public float MinimumCollisionForce { get; set; } = 5f;
    public List<AudioClip> CrashClips { get; } = new();
    public float CrashVolume { get; set; } = 1f;

    // ---- drifting --------------------------------------------------------------------------------------
    public float DriftMinimumSpeedKmh { get; set; } = 25f;
    public float DriftMinimumAngle { get; set; } = 20f;
    public float DriftPointInterval { get; set; } = 0.1f;

    // ---- readings --------------------------------------------------------------------------------------
    private Rigidbody? _body;
    private WheelState[] _states = Array.Empty<WheelState>();
    private float[] _previousCompression = Array.Empty<float>();
    private Vector3[] _restVisual = Array.Empty<Vector3>();
    private float _steerNow;
    private float _driftTime;
    private bool _grounded;
    private int _groundedWheels;

    /// <summary>A speed reading in km/h is the rigid body's speed times this.</summary>
    public const float KmhPerUnit = 3.6f;

    /// <summary>Rigid-body speed × 3.6.</summary>
    public float SpeedKmh => _body != null ? _body.Velocity.Length() * KmhPerUnit : 0f;
    /// <summary>Speed along the vehicle's nose, km/h (negative in reverse).</summary>
    public float ForwardSpeedKmh => _body != null ? Vector3.Dot(_body.Velocity, Transform.Forward) * 3.6f : 0f;
    public bool IsGrounded => _grounded;
    public int GroundedWheelCount => _groundedWheels;
    public WheelState[] WheelStates => _states;
    public Rigidbody? Body => _body;
    /// <summary>0..1 of the way to top speed, for engine sound pitch.</summary>
    public float SpeedFraction => TopSpeedKmh > 0 ? Math.Clamp(SpeedKmh / TopSpeedKmh, 0, 1.5f) : 0;

    /// <summary>A collision with at least one contact and a relative speed at or above <see cref="MinimumCollisionForce"/>.</summary>
    public event Action<Collision>? CollisionReported;
    /// <summary>One point per <see cref="DriftPointInterval"/> of sliding sideways above the drift speed.</summary>
    public event Action? DriftPoint;

    /// <summary>Adds a wheel (call before the first frame, or call <see cref="RebuildWheels"/> after).</summary>
    public Wheel AddWheel(Vector3 mount, float radius, bool steers, bool driven, bool rear, SceneObject? visual = null)
    {
        var w = new Wheel { Mount = mount, Radius = radius, Steers = steers, Driven = driven, Rear = rear, Visual = visual };
        Wheels.Add(w);
        RebuildWheels();
        return w;
    }

    /// <summary>Sizes the per-wheel arrays to <see cref="Wheels"/>.</summary>
    public void RebuildWheels()
    {
        int n = Wheels.Count;
        if (_states.Length != n)
        {
            Array.Resize(ref _states, n);
            Array.Resize(ref _previousCompression, n);
        }
        _restVisual = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _restVisual[i] = Wheels[i].Mount;
            _states[i].SuspensionLength = SuspensionTravel;
        }
    }

    protected internal override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body == null) Log.Warning($"{Name}: CarController has no Rigidbody on its object, so it cannot drive");
        if (_states.Length != Wheels.Count) RebuildWheels();
        // What the engine learns of a component type the first time one is added, learnt now rather than at the first crash.
        ComponentCallbacks.For(typeof(HideWhenDue));
    }

    protected internal override void Start()
    {
        _body ??= GetComponent<Rigidbody>();
        if (_body != null && CenterOfMass is { } com) _body.CenterOfMass = com;
    }

    // ---- the physics step ------------------------------------------------------------------------------

    protected internal override void FixedUpdate()
    {
        _visualInterp.BeforeStep(Transform);
        var rb = _body;
        if (rb == null || rb.IsKinematic || Wheels.Count == 0) return;
        if (_states.Length != Wheels.Count) RebuildWheels();

        float dt = Time.DeltaTime;
        var rot = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var velocity = rb.Velocity;
        float mass = rb.Mass;
        int n = Wheels.Count;
        float massPerWheel = mass / n;

        float throttle = CanControl ? _throttle : 0f;
        float brake = CanControl ? _brake : 0f;
        bool handbrake = CanControl && Handbrake;
        bool boost = CanControl && Boost && throttle > 0;
        float steerInput = CanControl ? _steer : 0f;

        float forwardSpeed = Vector3.Dot(velocity, fwd);
        float speed = velocity.Length();
        float top = TopSpeedKmh / 3.6f * (boost ? BoostTopSpeedMultiplier : 1f);

        // Steering eases toward the input and narrows with speed.
        float speedShare = top > 0 ? Math.Clamp(MathF.Abs(forwardSpeed) / (TopSpeedKmh / 3.6f), 0, 1) : 0;
        float maxSteer = MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * speedShare;
        float targetSteer = steerInput * maxSteer;
        float steerStep = SteerSpeed * MaxSteerAngle * dt;
        _steerNow += Math.Clamp(targetSteer - _steerNow, -steerStep, steerStep);

        // Spring rate from the mass so every truck rides at the same sag.
        float travel = MathF.Max(0.05f, SuspensionTravel);
        float k = massPerWheel * Gravity / (travel * Math.Clamp(RideSag, 0.05f, 0.95f));
        float c = 2f * DampingRatio * MathF.Sqrt(k * massPerWheel);

        // Engine: armour blunts it; the pull fades toward top speed.
        float drive = 0f;
        if (throttle > 0)
        {
            float fade = top > 0 ? Math.Clamp(1f - forwardSpeed / top, 0f, 1f) : 0f;
            drive = throttle * BaseAcceleration * EngineRating / MathF.Max(0.5f, ArmourRating) * (boost ? BoostMultiplier : 1f) * MathF.Sqrt(fade) * mass;
        }
        else if (throttle < 0)
        {
            if (forwardSpeed > 1f) brake = MathF.Max(brake, -throttle);
            else
            {
                float rtop = top * ReverseTopSpeedShare;
                float fade = rtop > 0 ? Math.Clamp(1f + forwardSpeed / rtop, 0f, 1f) : 0f;
                drive = throttle * BaseAcceleration * 0.7f * EngineRating / MathF.Max(0.5f, ArmourRating) * MathF.Sqrt(fade) * mass;
            }
        }

        int driven = 0, grounded = 0;
        for (int i = 0; i < n; i++) if (Wheels[i].Driven) driven++;
        var scene = Scene;

        for (int i = 0; i < n; i++)
        {
            var w = Wheels[i];
            ref var st = ref _states[i];
            var mount = Transform.TransformPoint(w.Mount);
            float reach = travel + w.Radius;
            bool hit = scene.Raycast(mount, -up, out var ray, reach);
            // A ray can meet the vehicle's own parts when it tumbles; that is not ground.
            if (hit && ray.Rigidbody == rb) hit = false;

            st.SteerAngle = w.Steers ? _steerNow : 0f;
            if (!hit)
            {
                st.Grounded = false;
                st.SuspensionLength = MathF.Min(travel, st.SuspensionLength + travel * dt * 8f);
                st.Compression = 1f - st.SuspensionLength / travel;
                _previousCompression[i] = 0;
                st.LateralSlip = 0;
                // A driven wheel in the air spins with the throttle.
                float airSpin = w.Driven && !handbrake ? forwardSpeed + throttle * 6f : forwardSpeed * 0.98f;
                st.SpinAngle = WrapDegrees(st.SpinAngle + airSpin / w.Radius * dt * 57.29578f);
                continue;
            }

            grounded++;
            st.Grounded = true;
            float length = Math.Clamp(ray.Distance - w.Radius, 0f, travel);
            float compression = travel - length;
            float compressionSpeed = (compression - _previousCompression[i]) / dt;
            _previousCompression[i] = compression;
            st.SuspensionLength = length;
            st.Compression = compression / travel;

            float springForce = k * compression + c * compressionSpeed;
            // Bump stop: a hard landing bottoms out on rubber rather than sinking through.
            if (ray.Distance < w.Radius) springForce += k * 4f * (w.Radius - ray.Distance);
            if (springForce < 0) springForce = 0;
            var contact = ray.Point;
            rb.AddForceAtPosition(up * springForce, mount);

            // Wheel axes on the ground plane.
            var normal = ray.Normal.LengthSquared() > 0.5f ? ray.Normal : up;
            var wheelFwd = fwd;
            if (st.SteerAngle != 0)
                wheelFwd = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -st.SteerAngle * (MathF.PI / 180f)));
            wheelFwd -= normal * Vector3.Dot(wheelFwd, normal);
            float lf = wheelFwd.Length();
            if (lf < 1e-4f) continue;
            wheelFwd /= lf;
            var wheelSide = Vector3.Cross(wheelFwd, normal);

            var pointVel = rb.GetPointVelocity(contact);
            float vLong = Vector3.Dot(pointVel, wheelFwd);
            float vLat = Vector3.Dot(pointVel, wheelSide);
            st.LateralSlip = vLat;

            float load = MathF.Max(springForce, massPerWheel * Gravity * 0.25f);
            float friction = TyreFriction * load;
            float grip = LateralGrip;
            if (handbrake && w.Rear) { grip *= HandbrakeGrip; friction *= HandbrakeGrip * 1.4f; }

            // Sideways: cancel a share of this wheel's slide, no more than the tyre holds.
            float lateral = -vLat * massPerWheel / dt * grip;
            lateral = Math.Clamp(lateral, -friction, friction);

            // Along: engine, brakes, rolling resistance.
            float longitudinal = 0f;
            if (w.Driven && driven > 0) longitudinal += drive / driven;
            float stopAll = massPerWheel * MathF.Abs(vLong) / dt;
            float brakeForce = brake * BrakeDeceleration * massPerWheel;
            if (handbrake && w.Rear) brakeForce = MathF.Max(brakeForce, BrakeDeceleration * massPerWheel * 0.9f);
            if (throttle == 0 && brake == 0 && !handbrake) brakeForce += RollingResistance * massPerWheel;
            if (!CanControl) brakeForce = MathF.Max(brakeForce, BrakeDeceleration * 0.5f * massPerWheel);
            longitudinal -= MathF.Sign(vLong) * MathF.Min(brakeForce, stopAll);
            longitudinal = Math.Clamp(longitudinal, -friction, friction);

            // Forces act at the axle height rather than the contact, so grip does not roll the truck over.
            var at = contact + up * (w.Radius * 0.9f);
            rb.AddForceAtPosition(wheelSide * lateral + wheelFwd * longitudinal, at);

            float spin = handbrake && w.Rear ? 0f : vLong;
            st.SpinAngle = WrapDegrees(st.SpinAngle + spin / w.Radius * dt * 57.29578f);
        }

        // Anti-roll: wheels come in left/right pairs; the more compressed side pulls the other down.
        for (int i = 0; i + 1 < n; i += 2)
        {
            if (!_states[i].Grounded && !_states[i + 1].Grounded) continue;
            float diff = (_states[i].Compression - _states[i + 1].Compression) * travel;
            float f = diff * k * AntiRoll;
            rb.AddForceAtPosition(up * f, Transform.TransformPoint(Wheels[i].Mount));
            rb.AddForceAtPosition(-up * f, Transform.TransformPoint(Wheels[i + 1].Mount));
        }

        _groundedWheels = grounded;
        _grounded = grounded > 0;

        if (!_grounded && CanControl)
        {
            // Air control: tilt keys turn the body about its own pitch and yaw axes.
            float a = AirControl * (MathF.PI / 180f);
            var torque = right * (_airPitch * a) - up * (_airYaw * a);
            if (torque != Vector3.Zero) rb.AddTorque(torque, ForceMode.Acceleration);
        }
        else if (_grounded && up.Y < 0.75f)
        {
            // Tipping on two wheels: a gentle hand pulls it back upright so a heavy truck rarely flips.
            var axis = Vector3.Cross(up, Vector3.UnitY);
            rb.AddTorque(axis * 6f, ForceMode.Acceleration);
        }

        bool sweep = speed * 3.6f > ContinuousAboveKmh;
        if (rb.ContinuousCollision != sweep) rb.ContinuousCollision = sweep;

        UpdateDrift(velocity, fwd, speed, dt);
    }

    private void UpdateDrift(Vector3 velocity, Vector3 fwd, float speed, float dt)
    {
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        var flatFwd = new Vector3(fwd.X, 0, fwd.Z);
        float fl = flat.Length(), ff = flatFwd.Length();
        bool sliding = false;
        if (_grounded && speed * 3.6f > DriftMinimumSpeedKmh && fl > 1e-3f && ff > 1e-3f)
        {
            float cos = Vector3.Dot(flat, flatFwd) / (fl * ff);
            float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
            // Reversing fast is not a drift.
            sliding = angle > DriftMinimumAngle && angle < 180f - DriftMinimumAngle;
        }
        if (!sliding) { _driftTime = 0; return; }
        _driftTime += dt;
        while (_driftTime >= DriftPointInterval - 1e-5f)
        {
            _driftTime -= DriftPointInterval;
            DriftPoint?.Invoke();
        }
    }

    // ---- visuals ---------------------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        var root = VisualRoot;
        if (root != null && !root.IsDestroyed && root.Parent == Object)
        {
            _visualInterp.Sample(Transform, Time.DeltaTime, out var pos, out var rot);
            var inv = Quaternion.Inverse(Transform.Rotation);
            var rt = root.Transform;
            rt.LocalRotation = Quaternion.Normalize(inv * rot);
            rt.LocalPosition = Vector3.Transform(pos - Transform.Position, inv);
        }
        for (int i = 0; i < Wheels.Count && i < _states.Length; i++)
        {
            var w = Wheels[i];
            ref var st = ref _states[i];
            var strut = w.Strut;
            if (strut != null && !strut.IsDestroyed)
            {
                var bottom = new Vector3(w.StrutTop.X, w.Mount.Y - st.SuspensionLength, w.StrutTop.Z);
                var span = w.StrutTop - bottom;
                float len = span.Length();
                var st2 = strut.Transform;
                st2.LocalPosition = (w.StrutTop + bottom) * 0.5f;
                st2.LocalScale = new Vector3(1, MathF.Max(0.05f, len), 1);
                st2.LocalRotation = len > 1e-4f ? FromUp(span / len) : Quaternion.Identity;
            }
            var v = w.Visual;
            if (v == null || v.IsDestroyed) continue;
            var t = v.Transform;
            t.LocalPosition = new Vector3(w.Mount.X, w.Mount.Y - st.SuspensionLength, w.Mount.Z);
            // Spin about the axle first, then steer, so a turned wheel rolls along its own heading.
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -st.SpinAngle * (MathF.PI / 180f))
                              * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -st.SteerAngle * (MathF.PI / 180f));
        }
    }

    protected internal override void OnDisable()
    {
        // A stopped controller leaves its visuals on the body, not a step behind it.
        if (VisualRoot is { IsDestroyed: false } root && root.Parent == Object)
        {
            root.Transform.LocalPosition = Vector3.Zero;
            root.Transform.LocalRotation = Quaternion.Identity;
        }
        _visualInterp.Reset();
    }

    // ---- collisions ------------------------------------------------------------------------------------

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount < 1) return;
        if (collision.RelativeSpeed < MinimumCollisionForce) return;
        CollisionReported?.Invoke(collision);
    }

    // Crash sources are kept and shown again rather than rebuilt on every impact: a ramming match would
    // otherwise make a new object (and garbage) for each hit.
    private readonly List<AudioSource> _crashSources = new();

    /// <summary>Closing speed, metres per second, of the softest knock heard and of a crash at full volume.</summary>
    public const float QuietCrashSpeed = 2f, LoudCrashSpeed = 18f;

    /// <summary>How loud a crash at <paramref name="impactSpeed"/> (the speed the two met with) sounds, 0.15 to 1.</summary>
    public static float CrashLoudness(float impactSpeed)
    {
        if (!float.IsFinite(impactSpeed)) return 1f;
        float t = Math.Clamp((impactSpeed - QuietCrashSpeed) / (LoudCrashSpeed - QuietCrashSpeed), 0f, 1f);
        return 0.15f + 0.85f * MathF.Sqrt(t);
    }

    /// <summary>A crash clip as loud as an impact at <paramref name="impactSpeed"/> sounds.</summary>
    public AudioSource? PlayCrashClip(float impactSpeed)
    {
        var src = PlayCrashClip();
        if (src != null)
        {
            src.Volume = CrashVolume * CrashLoudness(impactSpeed);
            src.Pitch = 1.1f - 0.2f * CrashLoudness(impactSpeed); // a hard hit sounds heavier
        }
        return src;
    }

    /// <summary>Plays one crash clip, chosen at random, once, on a positional source at the vehicle that goes away when it is done.</summary>
    public AudioSource? PlayCrashClip()
    {
        if (CrashClips.Count == 0) { Log.Info($"{Name}: no crash clips to play"); return null; }
        var clip = CrashClips[Random.Range(0, CrashClips.Count)];
        AudioSource? src = null;
        for (int i = _crashSources.Count - 1; i >= 0; i--)
        {
            var s = _crashSources[i];
            if (s.Object.IsDestroyed) { _crashSources.RemoveAt(i); continue; }
            if (!s.Object.ActiveSelf) { src = s; break; }
        }
        if (src == null)
        {
            var made = Scene.CreateObject("Crash Sound AudioSource", Transform.Position);
            made.SetActive(false);
            src = made.AddComponent<AudioSource>();
            made.AddComponent<HideWhenDue>();
            _crashSources.Add(src);
        }
        var go = src.Object;
        go.Transform.Position = Transform.Position;
        src.Clip = clip;
        src.Spatial = true;
        src.MinDistance = 5f;
        src.MaxDistance = 20f;
        src.Volume = CrashVolume;
        src.Pitch = 1f;
        src.Loop = false;
        go.GetComponent<HideWhenDue>()!.Due = Engine.Clock.Time + (clip != null ? clip.Length + 0.1f : 0.1f);
        go.SetActive(true);
        src.Play();
        return src;
    }

    protected internal override void OnDestroy()
    {
        // The sources are not children of the vehicle: one still sounding finishes, then goes with the rest.
        foreach (var s in _crashSources)
        {
            if (s.Object.IsDestroyed) continue;
            var due = s.Object.ActiveSelf ? s.Object.GetComponent<HideWhenDue>()!.Due - Engine.Clock.Time : 0;
            Scene.Destroy(s.Object, (float)Math.Max(0, due));
        }
        _crashSources.Clear();
    }

    /// <summary>Puts the vehicle upright where it stands, 1 m up, at rest.</summary>
    public void ResetPose()
    {
        var f = Transform.Forward;
        float yaw = f.X * f.X + f.Z * f.Z > 1e-8f ? MathF.Atan2(-f.X, -f.Z) : 0f;
        Transform.Position += Vector3.UnitY * 1f;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        if (_body != null)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        _steerNow = 0;
        _driftTime = 0;
        _visualInterp.Reset();
    }

    private static Quaternion FromUp(Vector3 dir)
    {
        float d = dir.Y;
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var c = Vector3.Cross(Vector3.UnitY, dir);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    private static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;
    private static float WrapDegrees(float d) => d >= 360f || d <= -360f ? d % 360f : d;
}

/// <summary>Hides its object once the clock reaches <see cref="Due"/>, so the object can be shown again instead of rebuilt.</summary>
public sealed class HideWhenDue : Component
{
    public double Due;

    protected internal override void Update()
    {
        if (Engine.Clock.Time >= Due) Object.SetActive(false);
    }
}
