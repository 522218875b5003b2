using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.Vehicles;

/// <summary>
/// The car controller's dust and sounds. Dust emitters kick up more the faster the grounded vehicle goes (and
/// while it slides). The engine runs through <see cref="Gears"/> gears: its note climbs with the revs inside a
/// gear, drops back and dips in level at each change up, and a load note joins under throttle; the tyres
/// squeal while they slide sideways or the hand-brake locks the rear.
/// </summary>
public sealed class VehicleEffects : Component
{
    private CarController? _car;
    private float _pitch = -1f, _dip, _load, _skid;
    private int _gear;
    private float _engineVolume = -1f, _loadVolume = -1f, _skidVolume = -1f;

    public readonly List<ParticleSystem> DustEmitters = new();
    /// <summary>Dust particles per second per emitter at top speed.</summary>
    public float DustAtTopSpeed { get; set; } = 28f;
    public AudioSource? EngineSound { get; set; }
    /// <summary>The note under load, mixed in by the throttle at the engine's pitch.</summary>
    public AudioSource? LoadSound { get; set; }
    public AudioSource? SkidSound { get; set; }
    /// <summary>Pitch at idle and at the top of a gear (1 plays the clip as made).</summary>
    public float IdlePitch { get; set; } = 0.9f;
    public float TopPitch { get; set; } = 2.1f;
    public int Gears { get; set; } = 4;
    /// <summary>Where the revs fall to after a change up, 0 (idle) to 1 (the top of the gear).</summary>
    public float RevsAfterShift { get; set; } = 0.35f;
    /// <summary>Sideways slip, metres per second, where the squeal starts and where it is at its loudest.</summary>
    public float SkidFrom { get; set; } = 1.5f;
    public float SkidFull { get; set; } = 6f;

    /// <summary>The gear the engine is in, 0 first.</summary>
    public int Gear => _gear;
    /// <summary>The engine's pitch this frame.</summary>
    public float EnginePitch => _pitch < 0 ? IdlePitch : _pitch;
    /// <summary>0..1: how far the last gear change has pulled the engine's level down (it recovers in a few tenths).</summary>
    public float ShiftDip => _dip;

    protected internal override void Awake() => _car = GetComponent<CarController>();

    protected internal override void Start()
    {
        if (EngineSound != null && EngineSound.Clip != null && !EngineSound.IsPlaying) EngineSound.Play();
        if (LoadSound != null && LoadSound.Clip != null && !LoadSound.IsPlaying) LoadSound.Play();
    }

    protected internal override void OnDisable()
    {
        // A wreck falls silent: its load note and squeal go with the engine.
        LoadSound?.Stop();
        SkidSound?.Stop();
    }

    protected internal override void LateUpdate()
    {
        var car = _car;
        if (car == null) return;
        float dt = Time.DeltaTime;
        float share = car.SpeedFraction;
        float slide = 0;
        var states = car.WheelStates;
        for (int i = 0; i < states.Length; i++)
            if (states[i].Grounded) slide = MathF.Max(slide, MathF.Abs(states[i].LateralSlip));
        float rate = car.IsGrounded && car.SpeedKmh > 8f ? DustAtTopSpeed * MathF.Min(1f, share + slide * 0.08f) : 0f;
        for (int i = 0; i < DustEmitters.Count; i++) DustEmitters[i].EmissionRate = rate;

        float throttle = MathF.Abs(car.Throttle);
        RunEngine(car, share, throttle, dt);
        Skid(car, slide, share, dt);
    }

    private void RunEngine(CarController car, float share, float throttle, float dt)
    {
        int gears = Math.Max(1, Gears);
        // Change up a little past a gear's top and down a little below its bottom, so the box does not hunt.
        float band = 1f / gears;
        if (_gear < gears - 1 && share > (_gear + 1) * band + 0.02f) { _gear++; _dip = 1f; }
        else if (_gear > 0 && share < _gear * band - 0.04f) _gear--;
        float inGear = Math.Clamp((share - _gear * band) / band, 0f, 1f);
        float revs = _gear == 0 ? inGear : RevsAfterShift + (1f - RevsAfterShift) * inGear;
        // Revs climb with the throttle before the truck gets going, and freely with the wheels in the air.
        revs = MathF.Max(revs, throttle * (car.IsGrounded ? 0.15f : 0.6f));
        float target = IdlePitch + (TopPitch - IdlePitch) * revs;
        if (_pitch < 0) _pitch = target;
        _pitch += (target - _pitch) * MathF.Min(1f, dt * 8f);
        _dip *= MathF.Exp(-dt * 9f);
        _load += (throttle * (car.IsGrounded ? 1f : 0.5f) - _load) * MathF.Min(1f, dt * 6f);

        float level = 1f - 0.45f * _dip;
        if (EngineSound != null)
        {
            if (_engineVolume < 0) _engineVolume = EngineSound.Volume;
            EngineSound.Pitch = _pitch;
            // Louder with the revs and under load.
            EngineSound.Volume = _engineVolume * (0.6f + 0.25f * revs + 0.15f * _load) * level;
        }
        if (LoadSound != null)
        {
            if (_loadVolume < 0) _loadVolume = LoadSound.Volume;
            LoadSound.Pitch = _pitch;
            LoadSound.Volume = _loadVolume * _load * level;
        }
    }

    private void Skid(CarController car, float slide, float share, float dt)
    {
        var s = SkidSound;
        if (s == null || s.Clip == null) return;
        if (_skidVolume < 0) _skidVolume = s.Volume;
        float want = Math.Clamp((slide - SkidFrom) / MathF.Max(0.1f, SkidFull - SkidFrom), 0f, 1f);
        // A locked rear at speed squeals even when the truck runs straight.
        if (car.Handbrake && car.IsGrounded && car.SpeedKmh > 12f) want = MathF.Max(want, 0.6f);
        _skid += (want - _skid) * MathF.Min(1f, dt * 12f);
        s.Volume = _skidVolume * _skid;
        s.Pitch = 0.9f + 0.25f * share;
        if (_skid > 0.02f) { if (!s.IsPlaying) s.Play(); }
        else if (s.IsPlaying) s.Stop();
    }
}
