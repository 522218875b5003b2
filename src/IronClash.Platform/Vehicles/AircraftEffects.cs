using System.Numerics;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;

namespace IronClash.Platform.Vehicles;

/// <summary>
/// The aircraft's propeller and engine note: the propeller turns with the engine power (a blurred disc
/// takes over from the blades when it is fast), and the looping drone rises in pitch with power and airspeed.
/// </summary>
public sealed class AircraftEffects : Component
{
    private AircraftController? _plane;
    private float _angle, _pitch = 0.6f;
    private AudioClip? _drone;

    /// <summary>The propeller's pivot; it turns about its local Z axis.</summary>
    public SceneObject? Propeller { get; set; }
    /// <summary>A see-through disc shown instead of the blades at high revs, may be absent.</summary>
    public SceneObject? PropellerDisc { get; set; }
    public AudioSource? EngineSound { get; set; }
    /// <summary>Propeller turns per second at idle and at full power.</summary>
    public float IdleRevs { get; set; } = 8f;
    public float FullRevs { get; set; } = 40f;
    public float IdlePitch { get; set; } = 0.6f;
    public float TopPitch { get; set; } = 1.5f;

    /// <summary>Current propeller angle, degrees.</summary>
    public float PropellerAngle => _angle;

    protected internal override void Awake() => _plane = GetComponent<AircraftController>();

    protected internal override void Start()
    {
        _drone = EngineSound?.Clip;
        if (EngineSound != null && EngineSound.Clip != null && !EngineSound.IsPlaying) EngineSound.Play();
    }

    protected internal override void LateUpdate()
    {
        var plane = _plane;
        if (plane == null) return;
        float power = plane.CanControl ? plane.EnginePower : 0f;
        float revs = plane.CanControl ? IdleRevs + (FullRevs - IdleRevs) * power : 0f;
        _angle = (_angle + revs * 360f * Time.DeltaTime) % 360f;
        if (Propeller is { IsDestroyed: false } prop)
        {
            prop.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * (MathF.PI / 180f));
            bool blur = PropellerDisc != null && revs > 20f;
            if (PropellerDisc is { IsDestroyed: false } disc && disc.ActiveSelf != blur) disc.SetActive(blur);
        }
        // Once the source plays something else (the crash), the engine note is no longer ours to shape.
        if (EngineSound != null && EngineSound.Clip == _drone)
        {
            float speedShare = MathF.Min(1f, plane.Airspeed / 70f);
            float target = plane.CanControl ? IdlePitch + (TopPitch - IdlePitch) * MathF.Min(1f, power * 0.75f + speedShare * 0.25f) : 0.3f;
            _pitch += (target - _pitch) * MathF.Min(1f, Time.DeltaTime * 4f);
            EngineSound.Pitch = _pitch;
            EngineSound.Volume = plane.CanControl ? 0.55f + 0.45f * power : 0f;
        }
    }

    /// <summary>
    /// One second of a piston engine's drone behind a propeller: a buzzing fundamental with its harmonics,
    /// beating against the blade passes. Whole cycles fit the second, so it loops without a click.
    /// </summary>
    public static AudioClip PropellerDrone(float baseHz = 88f)
    {
        int rate = SoundSynth.Rate, n = rate;
        var s = new float[n];
        float f = MathF.Round(baseHz);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float blade = 0.5f + 0.5f * MathF.Sin(MathF.Tau * f * 0.5f * t);
            // A thin fundamental and a buzz of partials to about 2 kHz, so small speakers carry the drone.
            float v = 0.2f * MathF.Sin(MathF.Tau * f * t);
            for (int k = 2; k * f <= 2000f; k++) v += 0.34f / MathF.Pow(k - 1, 0.7f) * MathF.Sin(MathF.Tau * f * k * t + k * 0.9f);
            s[i] = v * (0.65f + 0.35f * blade);
        }
        float peak = 0;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0) for (int i = 0; i < n; i++) s[i] *= 0.6f / peak;
        return new AudioClip("PropellerDrone", rate, s);
    }
}
