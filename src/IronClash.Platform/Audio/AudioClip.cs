namespace IronClash.Platform.Audio;

/// <summary>Mono PCM samples (-1..1) made in code or loaded; the audio backend uploads them on first play.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    internal object? NativeHandle;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name; SampleRate = sampleRate; Samples = samples;
    }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}

/// <summary>
/// The game's sounds, synthesized at start-up so nothing ships but code: an engine hum that loops without a
/// click, a crash (noise burst through a falling low-pass), a UI click, the low-time tick and a short menu loop.
/// The same call gives the same samples.
/// </summary>
public static partial class SoundSynth
{
    public const int Rate = 22050;

    /// <summary>One second of a diesel-like hum at 55 Hz with harmonics; the period divides the length so it loops cleanly.</summary>
    public static AudioClip EngineHum(float baseHz = 55f)
    {
        int n = Rate;
        var s = new float[n];
        float f = MathF.Round(baseHz);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float firing = MathF.Sin(MathF.Tau * f * 0.5f * t);
            float v = 0.55f * MathF.Sin(MathF.Tau * f * t) + 0.25f * MathF.Sin(MathF.Tau * f * 2 * t + 0.3f) + 0.12f * MathF.Sin(MathF.Tau * f * 3 * t + 1.1f);
            v *= 0.75f + 0.25f * firing;
            s[i] = v * 0.6f;
        }
        return new AudioClip("EngineHum", Rate, s);
    }

    public static AudioClip Crash(int seed = 11)
    {
        int n = (int)(Rate * 0.7f);
        var s = new float[n];
        uint rng = (uint)seed * 2654435761u | 1;
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            float noise = (rng >> 8) / 8388608f - 1f;
            float cutoff = 0.55f * (1 - t) + 0.04f;
            lp += (noise - lp) * cutoff;
            float thump = MathF.Sin(MathF.Tau * 60f * i / Rate) * MathF.Exp(-t * 9f);
            s[i] = Math.Clamp((lp * 0.75f + thump * 0.5f) * MathF.Exp(-t * 4.5f), -1f, 1f);
        }
        return new AudioClip("Crash", Rate, s);
    }

    public static AudioClip Click()
    {
        int n = (int)(Rate * 0.05f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            s[i] = MathF.Sin(MathF.Tau * 1800f * i / Rate) * MathF.Exp(-t * 10f) * 0.6f;
        }
        return new AudioClip("Click", Rate, s);
    }

    public static AudioClip Tick()
    {
        int n = (int)(Rate * 0.09f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            s[i] = (MathF.Sin(MathF.Tau * 1000f * i / Rate) * 0.7f + MathF.Sin(MathF.Tau * 2000f * i / Rate) * 0.3f) * MathF.Exp(-t * 7f) * 0.55f;
        }
        return new AudioClip("Tick", Rate, s);
    }

    /// <summary>Eight bars of a bass line and arpeggio at 120 beats per minute (16 s, loops).</summary>
    public static AudioClip MenuMusic()
    {
        const float beat = 0.5f;
        int bars = 8, n = (int)(Rate * beat * 4 * bars);
        var s = new float[n];
        int[] roots = { 45, 45, 41, 43, 45, 45, 48, 43 };
        int[] arp = { 0, 7, 12, 7, 3, 7, 12, 15 };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int bar = (int)(t / (beat * 4)) % bars;
            float inEighth = t / (beat / 2) % 1f;
            int eighth = (int)(t / (beat / 2)) % 8;
            float inBeat = t % beat;
            // The bass line at its own octave, where laptop speakers still play it.
            float bassHz = Midi(roots[bar]);
            float leadHz = Midi(roots[bar] + 12 + arp[eighth]);
            // Doubled an octave up, so most of the line is heard where a small speaker still plays.
            float bass = (Saw(bassHz * t) * 0.4f + Saw(2f * bassHz * t) * 0.6f) * 0.3f * (0.6f + 0.4f * MathF.Exp(-inBeat * 6f));
            float lead = MathF.Sin(MathF.Tau * leadHz * t) * 0.18f * MathF.Exp(-inEighth * 3.5f);
            // A light kick with a knock on top: its beat carries on speakers that drop its boom.
            float kick = inBeat < 0.12f ? (MathF.Sin(MathF.Tau * (90f - inBeat * 400f) * inBeat) * MathF.Exp(-inBeat * 30f) * 0.22f
                + MathF.Sin(MathF.Tau * 1600f * inBeat) * MathF.Exp(-inBeat * 160f) * 0.12f) : 0f;
            s[i] = Math.Clamp(bass + lead + kick, -1f, 1f) * 0.7f;
        }
        return new AudioClip("MenuMusic", Rate, s);
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
    private static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));
}
