using IronClash.Platform.Hosting;
using IronClash.Platform.Logging;
using Raylib_cs;

namespace IronClash.Platform.Audio;

/// <summary>Raylib's sound device: one loaded sound per clip, and aliases of it as voices so a clip can overlap itself.</summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int VoiceCount = 32;
    private readonly Sound[] _voices = new Sound[VoiceCount];
    private readonly bool[] _used = new bool[VoiceCount];
    private readonly List<AudioClip> _loaded = new();

    private RaylibAudioBackend() { }

    /// <summary>Opens the default device; null when there is none (no sound card, no server).</summary>
    public static IAudioBackend? TryOpen(GameLog log)
    {
        // Where there is no device the system's sound library prints dozens of lines of its own; the game's
        // log says it once, and keeps the library's words at the debug level.
        bool ready = NativeOutput.Capture(() => { Raylib.InitAudioDevice(); return Raylib.IsAudioDeviceReady(); }, out var native);
        foreach (var line in native.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            log.Debug("Sound library: " + line);
        return ready ? new RaylibAudioBackend() : null;
    }

    private Sound BaseSound(AudioClip clip)
    {
        if (clip.NativeHandle is Sound s) return s;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        clip.NativeHandle = s;
        _loaded.Add(clip);
        return s;
    }

    public int Start(AudioClip clip, float volume, float pitch, float pan)
    {
        int slot = -1;
        for (int i = 0; i < VoiceCount; i++)
        {
            if (_used[i] && !Raylib.IsSoundPlaying(_voices[i])) Free(i);
            if (!_used[i] && slot < 0) slot = i;
        }
        if (slot < 0) return -1;
        var alias = Raylib.LoadSoundAlias(BaseSound(clip));
        _voices[slot] = alias;
        _used[slot] = true;
        Update(slot, volume, pitch, pan);
        Raylib.PlaySound(alias);
        return slot;
    }

    public void Update(int voice, float volume, float pitch, float pan)
    {
        if (voice < 0 || voice >= VoiceCount || !_used[voice]) return;
        Raylib.SetSoundVolume(_voices[voice], volume);
        Raylib.SetSoundPitch(_voices[voice], Math.Clamp(pitch, 0.1f, 4f));
        // Raylib pans 1 = left, 0 = right.
        Raylib.SetSoundPan(_voices[voice], 0.5f - pan * 0.5f);
    }

    public bool IsPlaying(int voice) => voice >= 0 && voice < VoiceCount && _used[voice] && Raylib.IsSoundPlaying(_voices[voice]);

    public void Stop(int voice)
    {
        if (voice < 0 || voice >= VoiceCount || !_used[voice]) return;
        Raylib.StopSound(_voices[voice]);
        Free(voice);
    }

    private void Free(int i)
    {
        Raylib.UnloadSoundAlias(_voices[i]);
        _used[i] = false;
    }

    public void Dispose()
    {
        for (int i = 0; i < VoiceCount; i++) if (_used[i]) { Raylib.StopSound(_voices[i]); Free(i); }
        foreach (var c in _loaded) if (c.NativeHandle is Sound s) { Raylib.UnloadSound(s); c.NativeHandle = null; }
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
