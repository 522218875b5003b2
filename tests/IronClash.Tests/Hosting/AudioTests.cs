/*
 * Checks the audio system through a headless game fixture, first with no sound device and then
 * with a fake one. The device-less tests build a small scene with a listener and a speaker, open a
 * null device, then play, step frames and read the source's state and the play history. The
 * backend test opens a recording device after a loop has begun and checks which calls reach it.
 * Playback time moves only as the fixture runs frames, so the frame counts in the tests are really
 * durations.
 */
using System.Numerics;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;

namespace IronClash.Tests.Hosting;

public class AudioTests
{
    /// <summary>
    /// Holds what the scene callback creates so the tests can reach it. Audio is looked up from F's
    /// engine on each read, so F must be set first.
    /// </summary>
    private sealed class Rig
    {
        public Fixture F = null!;
        public AudioSource Source = null!;
        public AudioListener Listener = null!;
        public AudioSystem Audio => AudioSystem.Of(F.Engine);
    }

    private static Rig Make(Action<AudioSource> configure, Vector3 sourceAt = default)
    {
        // The rig must exist before the fixture, because the scene callback writes the listener
        // and source into it while the scene is being built.
        var rig = new Rig();
        rig.F = new Fixture(s =>
        {
            rig.Listener = s.CreateObject("Ears").AddComponent<AudioListener>();
            rig.Source = s.CreateObject("Speaker", sourceAt).AddComponent<AudioSource>(configure);
        });
        // A null factory means there is no device, which puts every test built on this rig on the
        // silent path.
        rig.Audio.OpenDevice(null);
        return rig;
    }

    [Fact]
    public void Without_a_device_sources_still_track_what_plays_and_when_it_ends()
    {
        var clip = new AudioClip("Beep", 1000, new float[500]); // half a second
        var rig = Make(a => a.Clip = clip);
        Assert.False(rig.Audio.DeviceReady);
        Assert.Equal(1, rig.F.Engine.Log.Count("No sound device; the game runs silent"));

        rig.Source.Play();
        Assert.True(rig.Source.IsPlaying);
        // A frame is about 1/60 s, so 20 frames reach 0.33 s of the 0.5 s clip, and the 12 after
        // them reach 0.53 s, past its end.
        rig.F.Frames(20);
        Assert.True(rig.Source.IsPlaying);
        rig.F.Frames(12);
        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(1, rig.Audio.CountPlays("Beep"));

        // Opening again without a device must not repeat the message, so the count stays at one.
        rig.Audio.OpenDevice(null);
        Assert.Equal(1, rig.F.Engine.Log.Count("No sound device; the game runs silent"));
    }

    [Fact]
    public void Loops_keep_playing_until_stopped_and_pitch_speeds_playback()
    {
        var clip = new AudioClip("Hum", 1000, new float[100]);
        var rig = Make(a => { a.Clip = clip; a.Loop = true; a.Pitch = 2f; });
        rig.Source.Play();
        rig.F.Frames(2);
        // Two frames at pitch 2 give 2 × 1/60 × 2 = 0.067 s of clip time, twice the time that
        // passed. After four frames it would be 0.133 s, which wraps to 0.033 s in a 0.1 s clip.
        Assert.InRange(rig.Source.PlaybackTime, 0.066f, 0.067f);
        rig.F.Frames(2);
        // Past the end of the 0.1 s clip: wrapped round, still playing.
        Assert.InRange(rig.Source.PlaybackTime, 0.033f, 0.034f);
        // Another 120 frames cover about 4 s of clip time, some 40 rounds, so a loop that ended
        // after a few passes would be caught here.
        rig.F.Frames(120);
        Assert.True(rig.Source.IsPlaying);
        rig.Source.Stop();
        Assert.False(rig.Source.IsPlaying);
    }

    [Fact]
    public void One_shots_are_recorded_and_a_missing_clip_is_logged()
    {
        var rig = Make(_ => { });
        var click = SoundSynth.Click();
        rig.Source.PlayOneShot(click);
        rig.Source.PlayOneShot(click, 0.5f);
        Assert.Equal(2, rig.Audio.CountPlays("Click"));
        Assert.All(rig.Audio.History, p => Assert.True(p.OneShot));
        // History names the scene object that played the sound, while CountPlays goes by the
        // clip's name.
        Assert.Equal("Speaker", rig.Audio.History[0].Source);

        // The rig was configured without a clip, so Play must log the problem and leave the source
        // stopped instead of throwing.
        rig.Source.Play();
        Assert.False(rig.Source.IsPlaying);
        Assert.True(rig.F.Engine.Log.ContainsFragment("has no clip"));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(12.5f, 0.5f)]
    [InlineData(20f, 0f)]
    [InlineData(50f, 0f)]
    public void Spatial_volume_rolls_off_between_min_and_max(float distance, float expected)
    {
        // The listener is placed without a position and the speaker lies along x, so x is the
        // distance. The fall is linear between the limits: at 12.5 it is (20 − 12.5) / (20 − 5) =
        // 0.5, with full volume up to 5 and none from 20 on.
        var rig = Make(a => { a.Clip = SoundSynth.EngineHum(); a.Loop = true; a.Spatial = true; a.MinDistance = 5; a.MaxDistance = 20; }, new Vector3(distance, 0, 0));
        rig.Source.Play();
        rig.F.Frames(1);
        Assert.Equal(expected, rig.Source.EffectiveVolume, 3);
    }

    [Fact]
    public void Mute_silences_without_stopping()
    {
        var rig = Make(a => { a.Clip = SoundSynth.EngineHum(); a.Loop = true; a.Mute = true; });
        rig.Source.Play();
        rig.F.Frames(2);
        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(0f, rig.Source.EffectiveVolume);
    }

    [Fact]
    public void Synthesized_clips_are_audible_bounded_and_repeatable()
    {
        foreach (var make in new Func<AudioClip>[] { () => SoundSynth.EngineHum(), () => SoundSynth.Crash(), SoundSynth.Click, SoundSynth.Tick, SoundSynth.MenuMusic })
        {
            var a = make();
            // Each clip is made twice and compared sample by sample, so a generator that used an
            // unseeded random source would fail.
            var b = make();
            Assert.Equal(a.Samples, b.Samples);
            Assert.All(a.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(a.Samples.Max(MathF.Abs) > 0.1f, $"{a.Name} is silent");
        }
        // The hum loops without a click: its end meets its start.
        var hum = SoundSynth.EngineHum();
        // Samples span −1 to 1, so the jump at the loop point may be at most a fortieth of the
        // full range.
        Assert.True(MathF.Abs(hum.Samples[^1] - hum.Samples[0]) < 0.05f);
    }
}

public class AudioBackendTests
{
    /// <summary>
    /// Records what the audio system asks of a device. A voice never ends by itself: it stays in
    /// Playing until Stop is called or the test clears the set.
    /// </summary>
    private sealed class FakeDevice : IAudioBackend
    {
        public readonly List<string> Started = new();
        public readonly HashSet<int> Playing = new();
        public float LastVolume;
        /// <summary>
        /// The voice number is the count of starts so far, so the first is 1 and no number is used
        /// twice.
        /// </summary>
        public int Start(AudioClip clip, float volume, float pitch, float pan) { Started.Add(clip.Name); Playing.Add(Started.Count); LastVolume = volume; return Started.Count; }
        public void Update(int voice, float volume, float pitch, float pan) => LastVolume = volume;
        public bool IsPlaying(int voice) => Playing.Contains(voice);
        public void Stop(int voice) => Playing.Remove(voice);
        public void Dispose() { }
    }

    [Fact]
    public void A_loop_started_before_the_device_opened_is_heard_once_it_opens()
    {
        AudioSource? src = null;
        // PlayOnAwake starts the loop while the scene is built, before any device exists, so no
        // voice has been requested yet.
        var f = new Fixture(s => src = s.CreateObject("Truck").AddComponent<AudioSource>(a => { a.Clip = SoundSynth.EngineHum(); a.Loop = true; a.PlayOnAwake = true; a.Volume = 0.4f; }));
        var device = new FakeDevice();
        AudioSystem.Of(f.Engine).OpenDevice(_ => device);
        Assert.True(f.Engine.Log.Contains("Audio device ready"));
        f.Frames(1);
        Assert.Equal(new[] { "EngineHum" }, device.Started);
        Assert.Equal(0.4f, device.LastVolume, 3);

        // The device's voice ran out: the loop starts it again rather than falling silent.
        device.Playing.Clear();
        f.Frames(1);
        Assert.Equal(2, device.Started.Count);
        src!.Stop();
        // The restarted loop has voice 2, so the set is empty only if Stop passed on the new
        // number and not the old one.
        Assert.Empty(device.Playing);
    }
}
