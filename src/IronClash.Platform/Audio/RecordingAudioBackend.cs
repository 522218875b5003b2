namespace IronClash.Platform.Audio;

/// <summary>
/// A sound device that plays into memory: it mixes its voices (pitch by resampling, volume, loops) into one
/// mono track at <see cref="SampleRate"/> as the game's time goes by, so a headless run can be listened to,
/// or measured. Pan is ignored.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public double Position;
        public float Volume, Pitch;
        public bool Loop, Playing;
    }

    private readonly List<Voice?> _voices = new();
    private readonly List<float> _track = new();
    private double _owed;

    public int SampleRate { get; }
    /// <summary>Longest recording kept, in seconds; later sound is not written.</summary>
    public double MaxSeconds { get; set; } = 600;

    public RecordingAudioBackend(int sampleRate = SoundSynth.Rate) { SampleRate = sampleRate; }

    /// <summary>What was heard so far.</summary>
    public IReadOnlyList<float> Track => _track;
    public double Seconds => _track.Count / (double)SampleRate;

    public int Start(AudioClip clip, float volume, float pitch, float pan) => Start(clip, volume, pitch, pan, loop: false);

    public int Start(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        var v = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, Playing = true };
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i] == null) { _voices[i] = v; return i; }
        _voices.Add(v);
        return _voices.Count - 1;
    }

    public void Update(int voice, float volume, float pitch, float pan)
    {
        if (voice < 0 || voice >= _voices.Count || _voices[voice] is not { } v) return;
        v.Volume = volume;
        v.Pitch = pitch;
    }

    public bool IsPlaying(int voice) => voice >= 0 && voice < _voices.Count && _voices[voice] is { Playing: true };

    public void Stop(int voice)
    {
        if (voice >= 0 && voice < _voices.Count) _voices[voice] = null;
    }

    /// <summary>Mixes <paramref name="seconds"/> more of what the voices play onto the track.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0)) return;
        _owed += seconds * SampleRate;
        int n = (int)_owed;
        _owed -= n;
        long room = (long)(MaxSeconds * SampleRate) - _track.Count;
        if (room <= 0) return;
        if (n > room) n = (int)room;
        int start = _track.Count;
        for (int i = 0; i < n; i++) _track.Add(0f);
        foreach (var v in _voices)
        {
            if (v == null || !v.Playing) continue;
            var src = v.Clip.Samples;
            int len = src.Length;
            if (len == 0) { v.Playing = false; continue; }
            double step = v.Clip.SampleRate / (double)SampleRate * Math.Clamp(v.Pitch, 0.1f, 4f);
            for (int i = 0; i < n; i++)
            {
                if (v.Position >= len)
                {
                    if (!v.Loop) { v.Playing = false; break; }
                    v.Position %= len;
                }
                int a = (int)v.Position;
                int b = a + 1 < len ? a + 1 : (v.Loop ? 0 : a);
                float t = (float)(v.Position - a);
                _track[start + i] += (src[a] + (src[b] - src[a]) * t) * v.Volume;
                v.Position += step;
            }
        }
    }

    /// <summary>Writes the track as a 16-bit mono WAV file; false (logged) when it cannot be written.</summary>
    public bool SaveWav(string path, Logging.GameLog log)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var w = new BinaryWriter(new FileStream(path, FileMode.Create, FileAccess.Write));
            int data = _track.Count * 2;
            w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SampleRate);
            w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(data);
            foreach (var v in _track) w.Write((short)(Math.Clamp(v, -1f, 1f) * 32767f));
            log.Info($"Sound recording of {Seconds:F1} s saved to {path}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Sound recording could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    public void Dispose() => _voices.Clear();
}
