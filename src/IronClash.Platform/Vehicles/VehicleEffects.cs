using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.Vehicles;

/// <summary>
/// The car controller's dust and engine note: dust emitters kick up more the faster the grounded vehicle goes
/// (and while it slides), and the looping engine sound rises in pitch with speed.
/// </summary>
public sealed class VehicleEffects : Component
{
    private CarController? _car;
    private float _pitch = 0.7f;

    public readonly List<ParticleSystem> DustEmitters = new();
    /// <summary>Dust particles per second per emitter at top speed.</summary>
    public float DustAtTopSpeed { get; set; } = 28f;
    public AudioSource? EngineSound { get; set; }
    public float IdlePitch { get; set; } = 0.7f;
    public float TopPitch { get; set; } = 1.7f;

    protected internal override void Awake() => _car = GetComponent<CarController>();

    protected internal override void Start()
    {
        if (EngineSound != null && EngineSound.Clip != null && !EngineSound.IsPlaying) EngineSound.Play();
    }

    protected internal override void LateUpdate()
    {
        var car = _car;
        if (car == null) return;
        float share = car.SpeedFraction;
        float slide = 0;
        var states = car.WheelStates;
        for (int i = 0; i < states.Length; i++) slide = MathF.Max(slide, MathF.Abs(states[i].LateralSlip));
        float rate = car.IsGrounded && car.SpeedKmh > 8f ? DustAtTopSpeed * MathF.Min(1f, share + slide * 0.08f) : 0f;
        for (int i = 0; i < DustEmitters.Count; i++) DustEmitters[i].EmissionRate = rate;

        if (EngineSound != null)
        {
            // Revs climb with the throttle before the truck gets going, then follow the road speed.
            float load = MathF.Abs(car.Throttle) * (car.IsGrounded ? 0.15f : 0.45f);
            float target = IdlePitch + (TopPitch - IdlePitch) * MathF.Min(1f, share + load);
            _pitch += (target - _pitch) * MathF.Min(1f, Time.DeltaTime * 6f);
            EngineSound.Pitch = _pitch;
        }
    }
}
