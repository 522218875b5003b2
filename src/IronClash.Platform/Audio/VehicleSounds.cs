namespace IronClash.Platform.Audio;

/// <summary>
/// The vehicle and level sounds. Every loop is built from partials whose periods divide the clip's length,
/// so its last sample runs on into its first without a click; noise is made the same way (many partials at
/// random phases), which keeps it seeded and loopable.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>Fundamental of the engine note at pitch 1 (idle); partials run up to about 2 kHz.</summary>
    public const float EngineHz = 100f;

    /// <summary>
    /// The engine at idle: a 100 Hz firing note whose energy sits in its partials (the 2nd to 6th strongest,
    /// a formant near 700 Hz, a rasp to about 2 kHz), so a small speaker that cannot play 100 Hz still plays
    /// the note. Each firing cycle differs a little, as a real engine's do. Half a second, looping.
    /// </summary>
    public static AudioClip EngineNote() => Harmonic("EngineNote", EngineHz, 0.5f, seed: 5, rasp: 0.05f, (k, f) =>
    {
        // A weak fundamental, strong low partials, a broad bump round 700 Hz, and a fall above it.
        float body = k == 1 ? 0.35f : 1f / MathF.Pow(k - 0.5f, 0.55f);
        float formant = 0.8f * MathF.Exp(-MathF.Pow((f - 700f) / 380f, 2));
        float top = f > 2000f ? MathF.Exp(-(f - 2000f) / 400f) : 1f;
        return (body + formant) * top;
    });

    /// <summary>
    /// The note under load: the same fundamental with the odd partials pushed and more rasp, mixed in by the
    /// throttle so a truck pulling hard growls over the idle note.
    /// </summary>
    public static AudioClip EngineLoad() => Harmonic("EngineLoad", EngineHz, 0.5f, seed: 9, rasp: 0.16f, (k, f) =>
    {
        float odd = k % 2 == 1 ? 1f : 0.45f;
        float body = k == 1 ? 0.2f : 1f / MathF.Pow(k, 0.45f);
        float formant = 0.7f * MathF.Exp(-MathF.Pow((f - 1200f) / 500f, 2));
        float top = f > 2200f ? MathF.Exp(-(f - 2200f) / 350f) : 1f;
        return (body * odd + formant) * top;
    });

    /// <summary>Tyres sliding: a wavering squeal near 1 kHz over scrubbing noise from 700 Hz to 3 kHz. One second, looping.</summary>
    public static AudioClip TyreSkid()
    {
        const float seconds = 1f;
        int n = (int)(Rate * seconds);
        var s = new float[n];
        uint rng = 0x2545F491u;
        // Scrub: partials at whole hertz (the clip is one second) with random phases and a hump of level.
        for (int f = 700; f <= 3000; f += 7)
        {
            float amp = 0.03f * MathF.Exp(-MathF.Pow((f - 1600f) / 900f, 2));
            float phase = NextUnit(ref rng) * MathF.Tau;
            AddSine(s, f, amp, phase);
        }
        // Squeal: 1 kHz swept by ±60 Hz four times a second (a whole number of sweeps per loop).
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float hz = 1000f + 60f * MathF.Sin(MathF.Tau * 4f * t);
            ph += hz / Rate;
            s[i] += 0.22f * MathF.Sin((float)(MathF.Tau * (ph % 1.0))) + 0.08f * MathF.Sin((float)(MathF.Tau * (2 * ph % 1.0)));
        }
        // The sweep's phase must come back round at the loop: 1000 Hz for 1 s plus a sine that integrates to zero.
        Normalise(s, 0.8f);
        return new AudioClip("TyreSkid", Rate, s);
    }

    /// <summary>
    /// The levels' music: eight bars of a driving bass line, off-beat chords and a kick at 128 beats a minute.
    /// Its loop is a whole number of beats, and each note ends before the next begins, so it loops cleanly.
    /// </summary>
    public static AudioClip LevelMusic()
    {
        const float bpm = 128f;
        float beat = 60f / bpm;
        int bars = 8;
        int n = (int)MathF.Round(Rate * beat * 4 * bars);
        var s = new float[n];
        int[] roots = { 40, 40, 43, 38, 40, 40, 45, 43 };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float inBeat = t % beat;
            int beatNo = (int)(t / beat);
            int bar = beatNo / 4 % bars;
            float eighth = beat / 2;
            float inEighth = t % eighth;
            // The bass sits an octave up from a club's: a laptop's speaker plays it, and its square's partials carry it.
            float bassHz = Midi(roots[bar] + 12);
            // Bass on every eighth, a plucked square softened at its edges.
            float bassEnv = MathF.Exp(-inEighth * 9f) * MathF.Min(1f, inEighth * 400f) * MathF.Min(1f, (eighth - inEighth) * 400f);
            float bass = MathF.Tanh(2.5f * MathF.Sin(MathF.Tau * bassHz * t)) * 0.28f * bassEnv;
            // Chord stabs on the off-beats: root, fifth and octave an octave and a half up.
            float chord = 0;
            if (inBeat >= eighth)
            {
                float u = inBeat - eighth;
                float env = MathF.Exp(-u * 14f) * MathF.Min(1f, u * 300f) * MathF.Min(1f, (eighth - u) * 300f);
                float c = Midi(roots[bar] + 24);
                chord = (Saw(c * t) + Saw(c * 1.4983f * t) + 0.6f * Saw(c * 2f * t)) * 0.06f * env;
            }
            // A light kick with a knock on top, so its beat is heard where its boom is not.
            float kick = inBeat < 0.14f ? (MathF.Sin(MathF.Tau * (80f + 120f * MathF.Exp(-inBeat * 40f)) * inBeat) * MathF.Exp(-inBeat * 30f) * 0.22f
                + MathF.Sin(MathF.Tau * 1800f * inBeat) * MathF.Exp(-inBeat * 180f) * 0.12f) * MathF.Min(1f, (0.14f - inBeat) * 200f) : 0f;
            // Hats on the off-beat eighths: a bright tick.
            float hat = inBeat >= eighth && inBeat < eighth + 0.03f ? MathF.Sin(MathF.Tau * 6200f * t) * MathF.Sin(MathF.Tau * 4700f * t) * MathF.Exp(-(inBeat - eighth) * 160f) * 0.08f * MathF.Min(1f, (eighth + 0.03f - inBeat) * 400f) : 0f;
            s[i] = bass + chord + kick + hat;
        }
        Normalise(s, 0.7f);
        return new AudioClip("LevelMusic", Rate, s);
    }

    // ---- helpers -------------------------------------------------------------------------------------------

    /// <summary>
    /// A periodic note: partials k·<paramref name="f0"/> weighted by <paramref name="level"/> (by number and
    /// frequency), each firing cycle (two periods) scaled a little at random and smoothly, plus a rasp of
    /// random-phase partials; peak-normalised. The firing cycles and the rasp's partials repeat exactly
    /// over <paramref name="seconds"/>.
    /// </summary>
    private static AudioClip Harmonic(string name, float f0, float seconds, int seed, float rasp, Func<int, float, float> level)
    {
        int n = (int)MathF.Round(Rate * seconds);
        var s = new float[n];
        uint rng = (uint)seed * 2654435761u | 1;
        for (int k = 1; k * f0 <= 2600f; k++)
        {
            float f = k * f0;
            AddSine(s, f, level(k, f), NextUnit(ref rng) * MathF.Tau);
        }
        // The combustion's rasp: partials on the loop's own grid (1/seconds Hz) from 300 Hz to 2.4 kHz.
        float grid = 1f / seconds;
        for (float f = 300f; f <= 2400f; f += grid * 3)
            AddSine(s, f, rasp * (1f - f / 3000f), NextUnit(ref rng) * MathF.Tau);
        // Cycle-to-cycle variation: a smooth gain that changes every firing cycle (half the fundamental).
        int cycles = (int)MathF.Round(seconds * f0 / 2f);
        var gains = new float[cycles];
        for (int c = 0; c < cycles; c++) gains[c] = 0.85f + 0.3f * NextUnit(ref rng);
        for (int i = 0; i < n; i++)
        {
            float pos = i / (float)n * cycles;
            int c = (int)pos;
            float frac = pos - c;
            float g0 = gains[c % cycles], g1 = gains[(c + 1) % cycles];
            float smooth = frac * frac * (3 - 2 * frac);
            s[i] *= g0 + (g1 - g0) * smooth;
        }
        Normalise(s, 0.8f);
        return new AudioClip(name, Rate, s);
    }

    private static void AddSine(float[] s, float hz, float amp, float phase)
    {
        if (amp == 0) return;
        // A rotating phasor: exact periodicity for whole-hertz-per-loop frequencies, and cheap.
        double w = Math.Tau * hz / Rate;
        double c = Math.Cos(w), sn = Math.Sin(w);
        double re = Math.Cos(phase), im = Math.Sin(phase);
        for (int i = 0; i < s.Length; i++)
        {
            s[i] += (float)(amp * im);
            double nr = re * c - im * sn;
            im = re * sn + im * c;
            re = nr;
            if ((i & 1023) == 1023)
            {
                // Keep the phasor on the unit circle over long clips.
                double m = Math.Sqrt(re * re + im * im);
                re /= m; im /= m;
            }
        }
    }

    private static void Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static float NextUnit(ref uint rng)
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) / 16777216f;
    }
}
