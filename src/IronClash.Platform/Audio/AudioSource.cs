using IronClash.Platform.Core;

namespace IronClash.Platform.Audio;

/// <summary>Which volume setting a source follows besides the master volume.</summary>
public enum AudioChannel { Effects, Music }

/// <summary>
/// Plays a clip from its object. Spatial sources fade from full volume at <see cref="MinDistance"/> to
/// silence at <see cref="MaxDistance"/> from the listener and pan with it. State is tracked here whether
/// or not a sound device exists, so tests can assert what played.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Spatial { get; set; }
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;
    public float MinDistance { get; set; } = 5f;
    public float MaxDistance { get; set; } = 20f;

    /// <summary>Seconds into the clip (at its own rate, pitch applied).</summary>
    public float PlaybackTime { get; internal set; }
    public bool IsPlaying { get; internal set; }
    /// <summary>How many times Play or PlayOneShot was called on this source.</summary>
    public int PlayCount { get; private set; }
    public AudioClip? LastPlayed { get; private set; }

    /// <summary>Volume after mute and distance, as last mixed.</summary>
    public float EffectiveVolume { get; internal set; }

    internal int Voice = -1;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable() => AudioSystem.Of(Engine).Register(this);

    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Of(Engine).Unregister(this);
    }

    public void Play()
    {
        var sys = AudioSystem.Of(Engine);
        if (Clip == null)
        {
            Log.Warning($"{Name}: AudioSource has no clip to play");
            return;
        }
        sys.StopVoice(this);
        PlaybackTime = 0;
        IsPlaying = true;
        PlayCount++;
        LastPlayed = Clip;
        sys.StartVoice(this, Clip, Loop);
    }

    /// <summary>Fire-and-forget: plays over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"{Name}: PlayOneShot without a clip");
            return;
        }
        PlayCount++;
        LastPlayed = clip;
        AudioSystem.Of(Engine).OneShot(this, clip, volumeScale);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        AudioSystem.Of(Engine).StopVoice(this);
    }
}

/// <summary>The ears: spatial sources are heard relative to this object (usually the camera).</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioSystem.Of(Engine).Listener = this;

    protected internal override void OnDisable()
    {
        var sys = AudioSystem.Of(Engine);
        if (sys.Listener == this) sys.Listener = null;
    }
}
