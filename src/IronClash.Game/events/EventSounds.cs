using IronClash.Platform.Audio;

namespace IronClash.Game.Events;

/// <summary>
/// Sounds of the scripted events, made in code like the rest of the game's audio: a bomb's boom, a burning
/// fuse, a crackling fire, a gate hinge and a gunshot. The same call gives the same samples; a scene makes each once and shares it.
/// </summary>
public static class EventSounds
{
    public const int Rate = SoundSynth.Rate;

    /// <summary>A deep boom: a thump that drops in pitch under a long rumble of darkening noise (2 s).</summary>
    public static AudioClip Explosion() => MakeExplosion();

    /// <summary>Half a second of sputtering hiss that loops.</summary>
    public static AudioClip FuseHiss() => MakeFuse();

    /// <summary>Two seconds of low roar with sharp crackles; loops.</summary>
    public static AudioClip FireCrackle() => MakeFire();

    /// <summary>A metal hinge groaning through a rising then falling pitch (0.9 s).</summary>
    public static AudioClip GateCreak() => MakeCreak();

    public static AudioClip Gunshot() => MakeShot();

    private static float Noise(ref uint rng)
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) / 8388608f - 1f;
    }

    private static AudioClip MakeExplosion()
    {
        int n = Rate * 2;
        var s = new float[n];
        uint rng = 90001;
        float lp = 0, lp2 = 0, phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float noise = Noise(ref rng);
            float cutoff = 0.35f * MathF.Exp(-t * 2.2f) + 0.015f;
            lp += (noise - lp) * cutoff;
            lp2 += (lp - lp2) * 0.2f;
            phase += MathF.Tau * (70f * MathF.Exp(-t * 3f) + 28f) / Rate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t * 3.5f);
            float crack = t < 0.05f ? noise * (1f - t / 0.05f) : 0f;
            float v = lp2 * 2.4f * MathF.Exp(-t * 1.6f) + thump * 0.8f + crack * 0.6f;
            s[i] = Math.Clamp(v, -1f, 1f) * 0.9f;
        }
        return new AudioClip("Explosion", Rate, s);
    }

    private static AudioClip MakeFuse()
    {
        int n = Rate / 2;
        var s = new float[n];
        uint rng = 4242;
        float hp = 0, prev = 0;
        for (int i = 0; i < n; i++)
        {
            float noise = Noise(ref rng);
            hp = 0.8f * (hp + noise - prev);
            prev = noise;
            // Sputter: the hiss swells and dips a few times a second, the same at both ends so it loops.
            float sputter = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 8f * i / n) * MathF.Sin(MathF.Tau * 2f * i / n);
            s[i] = hp * 0.28f * sputter;
        }
        return new AudioClip("FuseHiss", Rate, s);
    }

    private static AudioClip MakeFire()
    {
        int n = Rate * 2;
        var s = new float[n];
        uint rng = 777;
        float lp = 0;
        var pops = new Random(31);
        var popAt = new int[26];
        for (int k = 0; k < popAt.Length; k++) popAt[k] = pops.Next(n - 400);
        for (int i = 0; i < n; i++)
        {
            float noise = Noise(ref rng);
            lp += (noise - lp) * 0.04f;
            // A fade at the ends keeps the loop seamless.
            float edge = MathF.Min(1f, MathF.Min(i, n - 1 - i) / (Rate * 0.05f));
            s[i] = lp * 1.6f * edge;
        }
        foreach (int at in popAt)
        {
            float amp = 0.25f + (float)pops.NextDouble() * 0.35f;
            for (int j = 0; j < 300; j++) s[at + j] += Noise(ref rng) * amp * MathF.Exp(-j / 40f);
        }
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f) * 0.6f;
        return new AudioClip("FireCrackle", Rate, s);
    }

    private static AudioClip MakeCreak()
    {
        int n = (int)(Rate * 0.9f);
        var s = new float[n];
        float phase = 0;
        uint rng = 1234;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float hz = 180f + 140f * MathF.Sin(MathF.PI * t);
            phase += MathF.Tau * hz / Rate;
            // A rough, stick-slip tone: a buzz gated by jitter.
            float buzz = MathF.Sin(phase) + 0.5f * MathF.Sin(phase * 2.01f) + 0.3f * MathF.Sin(phase * 3.03f);
            float grit = 0.7f + 0.3f * Noise(ref rng);
            float env = MathF.Sin(MathF.PI * t);
            s[i] = Math.Clamp(buzz * grit * env * 0.3f, -1f, 1f);
        }
        return new AudioClip("GateCreak", Rate, s);
    }

    private static AudioClip MakeShot()
    {
        int n = (int)(Rate * 0.25f);
        var s = new float[n];
        uint rng = 555;
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float noise = Noise(ref rng);
            lp += (noise - lp) * (0.6f * (1 - t) + 0.05f);
            s[i] = Math.Clamp((lp * 0.9f + noise * 0.3f * MathF.Exp(-t * 30f)) * MathF.Exp(-t * 9f), -1f, 1f);
        }
        return new AudioClip("Gunshot", Rate, s);
    }
}
