using IronClash.Platform.Logging;
using Raylib_cs;

namespace IronClash.Platform.Audio;

/// <summary>
/// Sound files that stand in for synthesized clips: a file in <c>assets/sounds/</c> named like the clip
/// (<c>EngineNote.ogg</c>, <c>Crash.wav</c>, ...) is decoded once and used instead, so an artist can drop one in.
/// Only those fixed names in the game's own folder are looked at. A file that cannot be read is said once and
/// the synthesized clip plays.
/// </summary>
public static unsafe class SoundFiles
{
    public static readonly string[] Extensions = { ".ogg", ".wav" };

    /// <summary>Where the files are looked for (tests point it elsewhere).</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets", "sounds");

    /// <summary>Where what happened to a file is said (the game's log once it exists).</summary>
    public static GameLog? Log { get; set; }

    private static readonly Dictionary<string, AudioClip?> Loaded = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The clip called <paramref name="name"/>: the file's when there is a readable one, else <paramref name="synthesize"/>'s.</summary>
    public static AudioClip Clip(string name, Func<AudioClip> synthesize)
    {
        AudioClip? file;
        lock (Gate)
        {
            if (!Loaded.TryGetValue(name, out file))
            {
                file = TryLoad(name);
                Loaded[name] = file;
            }
        }
        return file ?? synthesize();
    }

    /// <summary>Forgets what was loaded (after <see cref="Folder"/> changed).</summary>
    public static void Reset()
    {
        lock (Gate) Loaded.Clear();
    }

    private static AudioClip? TryLoad(string name)
    {
        string? path = null;
        foreach (var ext in Extensions)
        {
            var p = Path.Combine(Folder, name + ext);
            if (File.Exists(p)) { path = p; break; }
        }
        if (path == null) return null;
        try
        {
            // The library reports each file it opens on the console; that goes to the debug level instead.
            var clip = Hosting.NativeOutput.Capture(() => Decode(name, path), out var native);
            foreach (var line in native.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                Log?.Debug("Sound library: " + line);
            if (clip == null) Log?.Warning($"Sound file {path} could not be read; the game's own {name} plays");
            else Log?.Info($"Sound file {path} replaces {name}");
            return clip;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            Log?.Warning($"Sound file {path} could not be read ({ex.Message}); the game's own {name} plays");
            return null;
        }
    }

    /// <summary>Any channel count and sample size the library reads, mixed down to mono floats.</summary>
    private static AudioClip? Decode(string name, string path)
    {
        var wave = Raylib.LoadWave(path);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.SampleRate == 0 || wave.Channels == 0) return null;
            float* frames = Raylib.LoadWaveSamples(wave);
            if (frames == null) return null;
            try
            {
                int channels = (int)wave.Channels;
                long count = wave.SampleCount;
                // A minute is plenty for any of the game's clips; a huge file is not read whole into memory.
                if (count > wave.SampleRate * 60L) count = wave.SampleRate * 60L;
                var mono = new float[count];
                for (long i = 0; i < count; i++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++) sum += frames[i * channels + c];
                    mono[i] = Math.Clamp(sum / channels, -1f, 1f);
                }
                return new AudioClip(name, (int)wave.SampleRate, mono);
            }
            finally { Raylib.UnloadWaveSamples(frames); }
        }
        finally { if (wave.Data != null) Raylib.UnloadWave(wave); }
    }
}
