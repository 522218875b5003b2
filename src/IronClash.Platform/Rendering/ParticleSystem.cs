using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Rendering;

public enum ParticleShape { Point, Cone, Sphere }

/// <summary>A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A key of a colour or size curve over a particle's life (T from 0, born, to 1, gone).</summary>
public readonly record struct ColorKey(float T, Color Color);
public readonly record struct FloatKey(float T, float Value);

/// <summary>One live particle. Positions are world space, or local to the emitter when it is not world-space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
    public float Rotation;
    public float AngularVelocity;
}

/// <summary>
/// CPU particles: emitted at a rate and in bursts from a point, cone or sphere; they age, fall with
/// gravity, slow with drag, and change colour and size over their life. The pool is allocated once
/// (<see cref="MaxParticles"/>), so a running system makes no garbage. Simulated in Update on game
/// time, so it runs headless too; the window host draws the particles as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[256];
    private int _count;
    private float _cycleTime;
    private float _emitCarry;
    private uint _rng = 2463534242u;
    private bool _playing;

    // ---- settings (set by the scene or a preset) -------------------------------------------------

    private int _maxParticles = 256;
    /// <summary>Size of the pool; emission past it is dropped. Changing it clears the particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            value = Math.Max(1, value);
            if (value == _maxParticles) return;
            _maxParticles = value;
            _particles = new Particle[value];
            _count = 0;
        }
    }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    public ParticleBurst[] Bursts { get; set; } = Array.Empty<ParticleBurst>();
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 2f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 2f;
    public float StartSizeMin { get; set; } = 0.5f;
    public float StartSizeMax { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Second start colour; each particle picks a blend between the two.</summary>
    public Color StartColor2 { get; set; } = Color.White;
    public float StartRotationRange { get; set; } = 360f;
    public float AngularSpeedMax { get; set; } = 30f;

    /// <summary>Multiplies the start colour over the particle's life; empty keeps it unchanged.</summary>
    public ColorKey[] ColorOverLifetime { get; set; } = Array.Empty<ColorKey>();
    /// <summary>Multiplies the start size over the particle's life; empty keeps it unchanged.</summary>
    public FloatKey[] SizeOverLifetime { get; set; } = Array.Empty<FloatKey>();

    /// <summary>Acceleration in world units per second squared (0, -9.81, 0 for falling debris).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees; the cone opens along the emitter's up axis.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Radius of the cone's base or of the sphere particles start in.</summary>
    public float ShapeRadius { get; set; } = 0.2f;

    /// <summary>True: particles stay where they were born when the emitter moves (smoke trails).</summary>
    public bool WorldSpace { get; set; } = true;
    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    /// <summary>Sprite for each particle; none means a soft round puff.</summary>
    public Texture? Texture { get; set; }
    /// <summary>Stretch sparks along their velocity instead of facing the camera as squares.</summary>
    public float VelocityStretch { get; set; }

    /// <summary>Seed of this system's own random source; particles never disturb the game's seeded random.</summary>
    public uint Seed { set => _rng = value == 0 ? 2463534242u : value; }

    // ---- state ----------------------------------------------------------------------------------------

    /// <summary>True while emitting (until <see cref="Stop"/>, or the end of a one-shot cycle).</summary>
    public bool IsPlaying => _playing;
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;
    /// <summary>The live particles (the first <see cref="ParticleCount"/> entries of the pool), their colour and size up to date.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (_looksStale) UpdateLooks();
            return new(_particles, 0, _count);
        }
    }

    // Colour and size follow from a particle's age alone and only the drawing reads them: they are worked out
    // when the particles are read, once, rather than on every step (headless, never).
    private bool _looksStale;

    private void UpdateLooks()
    {
        _looksStale = false;
        var colours = ColorOverLifetime;
        var sizes = SizeOverLifetime;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            p.Color = colours.Length == 0 ? p.StartColor : p.StartColor * Evaluate(colours, t);
            p.Size = p.StartSize * (sizes.Length == 0 ? 1f : Evaluate(sizes, t));
        }
    }

    protected internal override void Awake()
    {
        if (_rng == 2463534242u) _rng = StableHash(Name) | 1;
        if (PlayOnAwake) _playing = true;
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Engine).Particles, this);
    protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(Engine).Particles, this);

    /// <summary>FNV-1a of the name: the same in every process, unlike <see cref="string.GetHashCode()"/>.</summary>
    internal static uint StableHash(string text)
    {
        uint h = 2166136261u;
        foreach (char ch in text) { h ^= ch; h *= 16777619u; }
        return h;
    }

    public void Play()
    {
        if (!_playing) { _cycleTime = 0; _emitCarry = 0; }
        _playing = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count) =>
        EmitAt(WorldSpace ? Transform.Position : Vector3.Zero, WorldSpace ? Transform.Rotation : Quaternion.Identity, count);

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (Update calls it with the frame's game time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0 || (!_playing && _count == 0)) return;

        if (_playing)
        {
            // Where new particles start, read only when some are due: most systems idle between bursts.
            var origin = Vector3.Zero;
            var rotation = Quaternion.Identity;
            if (WorldSpace && (EmissionRate > 0 || Bursts.Length > 0))
            {
                origin = Transform.Position;
                rotation = Transform.Rotation;
            }
            float before = _cycleTime;
            float after = before + dt;
            foreach (var b in Bursts)
                if (b.Time >= before && b.Time < after) EmitAt(origin, rotation, b.Count);
            _emitCarry += EmissionRate * dt;
            int n = (int)_emitCarry;
            if (n > 0) { _emitCarry -= n; EmitAt(origin, rotation, n); }
            _cycleTime = after;
            if (_cycleTime >= Duration)
            {
                if (Looping)
                {
                    _cycleTime -= Duration;
                    // A burst at time 0 of the new cycle is due now.
                    foreach (var b in Bursts)
                        if (b.Time < _cycleTime) EmitAt(origin, rotation, b.Count);
                }
                else _playing = false;
            }
        }

        float dragFactor = Drag > 0 ? MathF.Max(0, 1f - Drag * dt) : 1f;
        var g = Gravity * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * dragFactor;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
        _looksStale = true;
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    private void EmitAt(Vector3 origin, Quaternion rotation, int count)
    {
        for (int k = 0; k < count && _count < _particles.Length; k++)
        {
            Vector3 offset, dir;
            switch (Shape)
            {
                case ParticleShape.Sphere:
                    dir = RandomUnit();
                    offset = dir * ShapeRadius * Next();
                    break;
                case ParticleShape.Cone:
                {
                    float a = Next() * MathF.Tau;
                    float r = MathF.Sqrt(Next());
                    float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathF.PI / 180f) * r;
                    dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, 1f, MathF.Sin(a) * spread));
                    offset = new Vector3(MathF.Cos(a) * r * ShapeRadius, 0, MathF.Sin(a) * r * ShapeRadius);
                    break;
                }
                default:
                    dir = Vector3.UnitY;
                    offset = Vector3.Zero;
                    break;
            }
            float speed = Lerp(StartSpeedMin, StartSpeedMax, Next());
            float size = Lerp(StartSizeMin, StartSizeMax, Next());
            var col = Color.Lerp(StartColor, StartColor2, Next());
            ref var p = ref _particles[_count++];
            p.Position = origin + Vector3.Transform(offset, rotation);
            p.Velocity = Vector3.Transform(dir, rotation) * speed;
            p.Age = 0;
            p.Lifetime = MathF.Max(0.01f, Lerp(StartLifetimeMin, StartLifetimeMax, Next()));
            p.StartSize = size;
            p.Size = SizeOverLifetime.Length == 0 ? size : size * Evaluate(SizeOverLifetime, 0);
            p.StartColor = col;
            p.Color = ColorOverLifetime.Length == 0 ? col : col * Evaluate(ColorOverLifetime, 0);
            p.Rotation = (Next() - 0.5f) * StartRotationRange;
            p.AngularVelocity = (Next() * 2f - 1f) * AngularSpeedMax;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Color Evaluate(ColorKey[] keys, float t)
    {
        if (t <= keys[0].T) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].T)
            {
                var a = keys[i - 1]; var b = keys[i];
                return Color.Lerp(a.Color, b.Color, (t - a.T) / MathF.Max(b.T - a.T, 1e-6f));
            }
        return keys[^1].Color;
    }

    private static float Evaluate(FloatKey[] keys, float t)
    {
        if (t <= keys[0].T) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].T)
            {
                var a = keys[i - 1]; var b = keys[i];
                return Lerp(a.Value, b.Value, (t - a.T) / MathF.Max(b.T - a.T, 1e-6f));
            }
        return keys[^1].Value;
    }

    /// <summary>Uniform in [0, 1): xorshift, cheap and reproducible.</summary>
    private float Next()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnit()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

public enum ParticlePreset { Smoke, Fire, Explosion, Sparks, Dust }

/// <summary>Ready-made looks for the game's effects; apply one, then adjust what the scene needs.</summary>
public static class ParticlePresets
{
    public static void Apply(ParticleSystem p, ParticlePreset preset)
    {
        switch (preset)
        {
            case ParticlePreset.Smoke:
                p.MaxParticles = 120; p.EmissionRate = 14; p.Looping = true; p.Duration = 5;
                p.StartLifetimeMin = 2.2f; p.StartLifetimeMax = 3.4f;
                p.StartSpeedMin = 0.8f; p.StartSpeedMax = 1.8f;
                p.StartSizeMin = 0.6f; p.StartSizeMax = 1.1f;
                p.StartColor = new Color(70, 70, 72, 200); p.StartColor2 = new Color(110, 108, 104, 180);
                p.ColorOverLifetime = new[] { new ColorKey(0, Color.White.WithAlpha(0)), new ColorKey(0.12f, Color.White), new ColorKey(1, Color.White.WithAlpha(0)) };
                p.SizeOverLifetime = new[] { new FloatKey(0, 0.6f), new FloatKey(1, 2.8f) };
                p.Gravity = new Vector3(0.25f, 0.6f, 0); p.Drag = 0.4f;
                p.Shape = ParticleShape.Cone; p.ConeAngle = 12; p.ShapeRadius = 0.3f;
                p.Blend = BlendMode.Alpha; p.WorldSpace = true;
                break;
            case ParticlePreset.Fire:
                p.MaxParticles = 90; p.EmissionRate = 34; p.Looping = true; p.Duration = 2;
                p.StartLifetimeMin = 0.5f; p.StartLifetimeMax = 0.9f;
                p.StartSpeedMin = 1.2f; p.StartSpeedMax = 2.6f;
                p.StartSizeMin = 0.5f; p.StartSizeMax = 0.9f;
                p.StartColor = new Color(255, 200, 90); p.StartColor2 = new Color(255, 120, 40);
                p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(0.5f, new Color(255, 140, 60, 200)), new ColorKey(1, new Color(120, 30, 10, 0)) };
                p.SizeOverLifetime = new[] { new FloatKey(0, 1f), new FloatKey(1, 0.3f) };
                p.Gravity = new Vector3(0, 2.2f, 0); p.Drag = 0.8f;
                p.Shape = ParticleShape.Cone; p.ConeAngle = 15; p.ShapeRadius = 0.35f;
                p.Blend = BlendMode.Additive; p.WorldSpace = true;
                break;
            case ParticlePreset.Explosion:
                p.MaxParticles = 160; p.EmissionRate = 0; p.Looping = false; p.Duration = 1.5f;
                p.Bursts = new[] { new ParticleBurst(0, 90), new ParticleBurst(0.08f, 40) };
                p.StartLifetimeMin = 0.6f; p.StartLifetimeMax = 1.4f;
                p.StartSpeedMin = 4f; p.StartSpeedMax = 11f;
                p.StartSizeMin = 0.8f; p.StartSizeMax = 1.8f;
                p.StartColor = new Color(255, 220, 120); p.StartColor2 = new Color(255, 110, 30);
                p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(0.35f, new Color(255, 120, 40)), new ColorKey(0.7f, new Color(60, 50, 45, 160)), new ColorKey(1, new Color(40, 40, 40, 0)) };
                p.SizeOverLifetime = new[] { new FloatKey(0, 0.5f), new FloatKey(0.3f, 1.4f), new FloatKey(1, 2.2f) };
                p.Gravity = new Vector3(0, -2f, 0); p.Drag = 2.2f;
                p.Shape = ParticleShape.Sphere; p.ShapeRadius = 0.6f;
                p.Blend = BlendMode.Additive; p.WorldSpace = true;
                break;
            case ParticlePreset.Sparks:
                p.MaxParticles = 80; p.EmissionRate = 0; p.Looping = false; p.Duration = 0.6f;
                p.Bursts = new[] { new ParticleBurst(0, 30) };
                p.StartLifetimeMin = 0.25f; p.StartLifetimeMax = 0.6f;
                p.StartSpeedMin = 5f; p.StartSpeedMax = 10f;
                p.StartSizeMin = 0.06f; p.StartSizeMax = 0.12f;
                p.StartColor = new Color(255, 240, 170); p.StartColor2 = new Color(255, 170, 60);
                p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(1, new Color(255, 90, 20, 0)) };
                p.Gravity = new Vector3(0, -14f, 0); p.Drag = 0.5f;
                p.Shape = ParticleShape.Cone; p.ConeAngle = 60; p.ShapeRadius = 0.05f;
                p.Blend = BlendMode.Additive; p.VelocityStretch = 0.05f; p.WorldSpace = true;
                break;
            case ParticlePreset.Dust:
                p.MaxParticles = 100; p.EmissionRate = 12; p.Looping = true; p.Duration = 4;
                p.StartLifetimeMin = 1.2f; p.StartLifetimeMax = 2.2f;
                p.StartSpeedMin = 0.4f; p.StartSpeedMax = 1.4f;
                p.StartSizeMin = 0.5f; p.StartSizeMax = 1.0f;
                p.StartColor = new Color(168, 140, 104, 150); p.StartColor2 = new Color(196, 172, 132, 120);
                p.ColorOverLifetime = new[] { new ColorKey(0, Color.White.WithAlpha(0)), new ColorKey(0.15f, Color.White), new ColorKey(1, Color.White.WithAlpha(0)) };
                p.SizeOverLifetime = new[] { new FloatKey(0, 0.7f), new FloatKey(1, 2.2f) };
                p.Gravity = new Vector3(0, 0.15f, 0); p.Drag = 1.2f;
                p.Shape = ParticleShape.Cone; p.ConeAngle = 50; p.ShapeRadius = 0.4f;
                p.Blend = BlendMode.Alpha; p.WorldSpace = true;
                break;
        }
    }
}
