using System.Numerics;
using IronClash.Platform.Animation;
using IronClash.Platform.Core;
using IronClash.Platform.Navigation;
using IronClash.Platform.Physics;

namespace IronClash.Game.Pedestrians;

/// <summary>
/// Moves a person model from its animator: a walk cycle whose stride follows float "Speed" (legs swing with
/// bending knees, arms swing against them, the body bobs), and with bool "Dead" a fall onto the ground in the
/// direction the person was shoved, arms thrown out, after a short slide.
/// </summary>
public sealed class PedestrianPose : Component
{
    public const string DeadParameter = "Dead";

    public Animator? animator;
    public Transform? Model, LegL, LegR, ShinL, ShinR, ArmL, ArmR;
    /// <summary>Metres covered by one full cycle of both legs.</summary>
    public float StrideLength = 1.5f;
    public float FallSeconds = 0.45f;

    private float _phase;
    private bool _fallen;
    private float _fall;
    private Vector3 _fallAxis = Vector3.UnitX;
    private Vector3 _slide;

    /// <summary>0 standing, 1 lying on the ground.</summary>
    public float FallAmount => _fall;
    public bool Fallen => _fallen;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (animator == null) Log.Warning($"{Name}: PedestrianPose has no Animator to read");
    }

    protected override void OnEnable() => _phase = Random.Range(0f, MathF.PI * 2);

    // Before each physics step, so a body knocked down in the last step does not fall through the ground
    // once its collider is gone.
    protected override void FixedUpdate()
    {
        if (!_fallen && animator != null && animator.GetBool(DeadParameter)) BeginFall();
    }

    protected override void LateUpdate()
    {
        if (animator == null) return;
        float dt = Time.DeltaTime;
        if (animator.GetBool(DeadParameter))
        {
            if (!_fallen) BeginFall();
            Fall(dt);
            return;
        }
        Walk(animator.GetFloat(CharacterWalker.SpeedParameter) * animator.Speed, dt);
    }

    private void Walk(float speed, float dt)
    {
        float amp = Math.Clamp(speed / 1.3f, 0f, 1.4f);
        _phase = (_phase + speed / MathF.Max(StrideLength, 0.1f) * MathF.PI * 2 * dt) % (MathF.PI * 2);
        float s = MathF.Sin(_phase), c = MathF.Cos(_phase);
        const float deg = MathF.PI / 180f;
        // Positive turns about X swing a limb forward (toward -Z).
        Set(LegL, RotX(s * 28 * deg * amp));
        Set(LegR, RotX(-s * 28 * deg * amp));
        // A knee bends while its leg swings forward through the air.
        Set(ShinL, RotX(-MathF.Max(0, c) * 50 * deg * amp));
        Set(ShinR, RotX(-MathF.Max(0, -c) * 50 * deg * amp));
        float idle = (1 - MathF.Min(amp, 1)) * 4 * deg;
        Set(ArmL, RotX(-s * 26 * deg * amp) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -idle - 3 * deg));
        Set(ArmR, RotX(s * 26 * deg * amp) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, idle + 3 * deg));
        if (Model != null)
        {
            // Highest as the legs pass each other, lowest at full stride.
            Model.LocalPosition = new Vector3(0, (1 - MathF.Abs(s)) * 0.035f * MathF.Min(amp, 1), 0);
            Model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s * 4 * deg * MathF.Min(amp, 1));
        }
    }

    private void BeginFall()
    {
        _fallen = true;
        _fall = 0;
        var body = GetComponent<Rigidbody>();
        var push = Vector3.Zero;
        if (body != null)
        {
            push = body.Velocity;
            push.Y = 0;
            // It lies where it fell: no gravity without its collider, no more shoving.
            body.IsKinematic = true;
        }
        float speed = push.Length();
        var dir = speed > 0.5f ? push / speed : -Transform.Forward;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitZ;
        dir = Vector3.Normalize(dir);
        _slide = dir * MathF.Min(speed, 6f);
        var local = Vector3.Transform(dir, Quaternion.Conjugate(Transform.Rotation));
        local.Y = 0;
        var axis = Vector3.Cross(Vector3.UnitY, local.LengthSquared() > 1e-6f ? Vector3.Normalize(local) : Vector3.UnitZ);
        _fallAxis = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitX;
    }

    private void Fall(float dt)
    {
        _fall = MathF.Min(1, _fall + dt / MathF.Max(FallSeconds, 0.05f));
        // Accelerating like a body toppling under its own weight.
        float e = _fall * _fall;
        const float deg = MathF.PI / 180f;
        if (_slide.LengthSquared() > 1e-4f)
        {
            Transform.Position += _slide * dt;
            float v = _slide.Length();
            _slide = v > 6f * dt ? _slide * ((v - 6f * dt) / v) : Vector3.Zero;
        }
        if (Model != null)
        {
            Model.LocalRotation = Quaternion.CreateFromAxisAngle(_fallAxis, 90 * deg * e);
            Model.LocalPosition = new Vector3(0, 0.12f * e, 0);
        }
        Set(ArmL, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -75 * deg * e) * RotX(20 * deg * e));
        Set(ArmR, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60 * deg * e) * RotX(-30 * deg * e));
        Set(LegL, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -12 * deg * e) * RotX(25 * deg * e));
        Set(LegR, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 8 * deg * e));
        Set(ShinL, RotX(-40 * deg * e));
        Set(ShinR, RotX(-10 * deg * e));
    }

    private static Quaternion RotX(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);

    private static void Set(Transform? t, Quaternion q)
    {
        if (t != null) t.LocalRotation = q;
    }
}
