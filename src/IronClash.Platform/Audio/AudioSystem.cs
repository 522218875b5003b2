using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Logging;

namespace IronClash.Platform.Audio;

/// <summary>A sound device: starts, adjusts and stops voices. Without one the game runs silent.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a clip; returns a voice number, or -1 when none is free.</summary>
    int Start(AudioClip clip, float volume, float pitch, float pan);
    /// <summary>Starts a clip that the device may loop by itself (a device that cannot is restarted when it ends).</summary>
    int Start(AudioClip clip, float volume, float pitch, float pan, bool loop) => Start(clip, volume, pitch, pan);
    /// <summary>The game's time moved on by <paramref name="seconds"/> (a device that plays in real time ignores it).</summary>
    void Advance(float seconds) { }
    void Update(int voice, float volume, float pitch, float pan);
    bool IsPlaying(int voice);
    void Stop(int voice);
}

/// <summary>One thing that played, for tests and the log.</summary>
public readonly record struct AudioPlay(string Source, string Clip, bool OneShot, double RealTime);

/// <summary>
/// Mixes the audio sources each frame (after LateUpdate, so listener and sources have moved): tracks
/// their play time, ends clips that finished, applies distance roll-off and pan, and drives the device
/// when there is one. One per engine, reached with <see cref="Of"/>.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<AudioSource> _sources = new(128);
    private readonly List<AudioPlay> _history = new(HistoryLimit);
    private bool _deviceChecked;

    public const int HistoryLimit = 256;

    public AudioListener? Listener { get; internal set; }
    public IAudioBackend? Backend { get; private set; }
    public bool DeviceReady => Backend != null;
    /// <summary>Master volume 0..1.</summary>
    public float MasterVolume { get => _master; set => _master = Unit(value); }
    /// <summary>Volume of the music sources 0..1, under the master volume.</summary>
    public float MusicVolume { get => _music; set => _music = Unit(value); }
    /// <summary>Volume of every other source 0..1, under the master volume.</summary>
    public float EffectsVolume { get => _effects; set => _effects = Unit(value); }
    /// <summary>Silences everything without forgetting the volumes.</summary>
    public bool Muted { get; set; }

    private float _master = 1f, _music = 1f, _effects = 1f;
    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>What the settings make of a source's own volume: master, its channel and mute.</summary>
    public float ChannelGain(AudioChannel channel) => Muted ? 0f : _master * (channel == AudioChannel.Music ? _music : _effects);

    /// <summary>Recent plays, oldest first (at most <see cref="HistoryLimit"/>).</summary>
    public IReadOnlyList<AudioPlay> History => _history;

    private AudioSystem(Engine engine) { _engine = engine; }

    public static AudioSystem Of(Engine engine)
    {
        var s = engine.GetService<AudioSystem>();
        if (s != null) return s;
        s = new AudioSystem(engine);
        engine.AddService(s);
        engine.AddSystem(s);
        return s;
    }

    /// <summary>Opens the sound device once (null: stay silent); logs exactly one line about the outcome.</summary>
    public void OpenDevice(Func<GameLog, IAudioBackend?>? open)
    {
        if (_deviceChecked) return;
        _deviceChecked = true;
        try { Backend = open?.Invoke(_engine.Log); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException) { Backend = null; }
        _engine.Log.Info(Backend != null ? "Audio device ready" : "No sound device; the game runs silent");
    }

    public void CloseDevice()
    {
        Backend?.Dispose();
        Backend = null;
    }

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void StartVoice(AudioSource s, AudioClip clip, bool loop)
    {
        Record(s, clip, false);
        var (vol, pan) = Mix(s, 1f);
        s.EffectiveVolume = vol;
        if (Backend != null) s.Voice = Backend.Start(clip, vol, s.Pitch, pan, loop);
    }

    internal void StopVoice(AudioSource s)
    {
        if (s.Voice >= 0) Backend?.Stop(s.Voice);
        s.Voice = -1;
    }

    internal void OneShot(AudioSource s, AudioClip clip, float scale)
    {
        Record(s, clip, true);
        var (vol, pan) = Mix(s, scale);
        if (Backend != null && vol > 0) Backend.Start(clip, vol, s.Pitch, pan);
    }

    private void Record(AudioSource s, AudioClip clip, bool oneShot)
    {
        if (_history.Count >= HistoryLimit) _history.RemoveAt(0);
        _history.Add(new AudioPlay(s.Name, clip.Name, oneShot, _engine.Clock.RealTime));
    }

    public int CountPlays(string clipName)
    {
        int n = 0;
        foreach (var p in _history) if (p.Clip == clipName) n++;
        return n;
    }

    /// <summary>
    /// Volume after mute, the volume settings and distance; pan -1 (left) to 1 (right). A positional source
    /// needs ears: with no listener (a level switches its listener off while paused) it is not heard, where it
    /// used to play at full volume from everywhere at once.
    /// </summary>
    internal (float Volume, float Pan) Mix(AudioSource s, float scale)
    {
        if (s.Mute) return (0, 0);
        if (s.Spatial && Listener == null) return (0, 0);
        float v = Math.Clamp(s.Volume * scale, 0f, 1f) * ChannelGain(s.Channel);
        float pan = 0;
        if (s.Spatial && Listener != null)
        {
            var lp = Listener.Transform.Position;
            var to = s.Transform.Position - lp;
            v *= RollOff(to.Length(), s.MinDistance, s.MaxDistance);
            var side = Vector3.Dot(Listener.Transform.Right, to);
            float len = to.Length();
            pan = len > 1e-3f ? Math.Clamp(side / len, -1f, 1f) * 0.8f : 0f;
        }
        return (v, pan);
    }

    /// <summary>Full volume up to min, silent from max, linear in between.</summary>
    public static float RollOff(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max || max <= min) return 0f;
        return 1f - (distance - min) / (max - min);
    }

    void IEngineSystem.BeforeDraw(Engine engine)
    {
        float dt = engine.Clock.UnscaledDeltaTime;
        Backend?.Advance(dt);
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.IsPlaying || s.Clip == null) continue;
            s.PlaybackTime += dt * MathF.Max(0.01f, s.Pitch);
            float len = s.Clip.Length;
            if (s.PlaybackTime >= len)
            {
                if (!s.Loop)
                {
                    s.IsPlaying = false;
                    StopVoice(s);
                    continue;
                }
                s.PlaybackTime %= MathF.Max(len, 1e-3f);
            }
            var (vol, pan) = Mix(s, 1f);
            s.EffectiveVolume = vol;
            if (Backend == null) continue;
            // A loop started before the device opened (scenes build before the window) joins now.
            if (s.Voice < 0 && s.Loop) { s.Voice = Backend.Start(s.Clip, vol, s.Pitch, pan, true); continue; }
            if (s.Voice >= 0 && !Backend.IsPlaying(s.Voice) && s.Loop)
            {
                Backend.Stop(s.Voice);
                s.Voice = Backend.Start(s.Clip, vol, s.Pitch, pan, true);
            }
            else if (s.Voice >= 0) Backend.Update(s.Voice, vol, s.Pitch, pan);
        }
    }
}
