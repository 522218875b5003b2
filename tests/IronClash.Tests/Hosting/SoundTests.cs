/*
 * Checks the game's sounds by their samples instead of by ear. Spectrum turns a stretch of samples
 * into power per frequency, which the clip tests use on synthesized sounds and the level test on
 * audio captured from a bot's run. Further tests cover crash loudness, pausing, sound files that
 * replace synthesized clips, and the executable's recording option. Classes that touch the game's
 * statics or the sounds folder belong to named collections and put those back when disposed, so
 * that tests don't disturb each other.
 */
using System.Numerics;
using IronClash.Game.Level;
using IronClash.Platform.Audio;
using IronClash.Platform.Logging;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Level;
using IronClash.Tests.DevTools;

namespace IronClash.Tests.Hosting;

/// <summary>Power spectrum of a stretch of samples (radix-2 FFT over a Hann window).</summary>
internal static class Spectrum
{
    /// <summary>
    /// Needs n to be a power of two above 1. Reading past the end wraps to the start, so s must not
    /// be empty. The result has n / 2 bins, each covering rate / n hertz.
    /// </summary>
    public static double[] Power(IReadOnlyList<float> s, int start, int n)
    {
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < n; i++) re[i] = s[(start + i) % s.Count] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        // Puts the samples in bit-reversed order, which the in-place passes below rely on. With n
        // = 8, index 1 (001) changes places with 4 (100); the i < j test makes each pair swap
        // once, not twice.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        // Each pass joins pairs of finished transforms of len / 2 into one of len, so after the
        // last pass the arrays hold the whole spectrum.
        for (int len = 2; len <= n; len <<= 1)
        {
            double a = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(a * k), wi = Math.Sin(a * k);
                    int p = i + k, q = p + len / 2;
                    double xr = re[q] * wr - im[q] * wi, xi = re[q] * wi + im[q] * wr;
                    re[q] = re[p] - xr; im[q] = im[p] - xi;
                    re[p] += xr; im[p] += xi;
                }
        }
        var power = new double[n / 2];
        for (int i = 0; i < n / 2; i++) power[i] = re[i] * re[i] + im[i] * im[i];
        return power;
    }

    /// <summary>Share of the power between <paramref name="lo"/> and <paramref name="hi"/> hertz.</summary>
    public static double Share(double[] power, int rate, double lo, double hi)
    {
        // Bin 0, the constant offset, is left out of both sums. The upper limit is exclusive, and
        // silence gives 0 instead of a division by zero.
        double all = 0, band = 0, hzPerBin = rate / (2.0 * power.Length);
        for (int i = 1; i < power.Length; i++)
        {
            all += power[i];
            double f = i * hzPerBin;
            if (f >= lo && f < hi) band += power[i];
        }
        return all > 0 ? band / all : 0;
    }

    /// <summary>Power-weighted mean frequency between 60 Hz and 3 kHz.</summary>
    public static double Centroid(double[] power, int rate)
    {
        // The limits keep rumble and hiss from pulling the mean; with no power between them the
        // result is 0.
        double sum = 0, weighted = 0, hzPerBin = rate / (2.0 * power.Length);
        for (int i = 1; i < power.Length; i++)
        {
            double f = i * hzPerBin;
            if (f < 60 || f > 3000) continue;
            sum += power[i];
            weighted += power[i] * f;
        }
        return sum > 0 ? weighted / sum : 0;
    }
}

public class SoundTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Above150 and Band1To25k are the smallest shares of the energy accepted; 0 asks for nothing.
    /// Make is a function, so the clip is built when its test runs.
    /// </summary>
    public sealed record ClipCase(string Name, Func<AudioClip> Make, bool Loops, double Above150, double Band1To25k)
    {
        /// <summary>
        /// Shows the clip's name in the test list instead of the whole record.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<ClipCase> Clips => new()
    {
        new("engine note", SoundSynth.EngineNote, true, 0.85, 0.03),
        new("engine under load", SoundSynth.EngineLoad, true, 0.85, 0.05),
        new("tyre skid", SoundSynth.TyreSkid, true, 0.95, 0.3),
        new("level music", SoundSynth.LevelMusic, true, 0.6, 0),
        new("menu music", SoundSynth.MenuMusic, true, 0.6, 0),
        new("crash", () => SoundSynth.Crash(11), false, 0.6, 0),
        new("click", SoundSynth.Click, false, 0.95, 0.5),
        new("tick", SoundSynth.Tick, false, 0.95, 0.5),
        new("propeller drone", () => AircraftEffects.PropellerDrone(), true, 0.85, 0.03),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_heard_above_150_hz_never_clips_and_a_loop_has_no_click_at_its_seam(ClipCase c)
    {
        var clip = c.Make();
        var s = clip.Samples;
        // This has to be checked apart from the peak, because Max passes over NaN values and would
        // hide them.
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        float peak = s.Max(MathF.Abs);
        Assert.True(peak < 0.99f, $"peak {peak:F3}: the clip clips");
        Assert.True(peak > 0.2f, $"peak {peak:F3}: the clip is nearly silent");

        // Takes the largest power of two that fits the clip, up to 32768: a clip of 30000 samples
        // is analysed over its first 16384.
        int n = 1;
        while (n * 2 <= s.Length && n < 1 << 15) n *= 2;
        var power = Spectrum.Power(s, 0, n);
        double above = Spectrum.Share(power, clip.SampleRate, 150, clip.SampleRate / 2.0);
        Assert.True(above >= c.Above150, $"{above:P0} of the energy is above 150 Hz (at least {c.Above150:P0} wanted)");
        double band = Spectrum.Share(power, clip.SampleRate, 1000, 2500);
        output.WriteLine($"{c.Name}: peak {peak:F2}, {above:P1} above 150 Hz, {band:P1} in 1-2.5 kHz");
        Assert.True(band >= c.Band1To25k, $"{band:P1} of the energy is between 1 and 2.5 kHz (at least {c.Band1To25k:P1} wanted)");

        if (!c.Loops) return;
        // The step from the last sample back to the first is no bigger than the clip's ordinary steps.
        double rms = Math.Sqrt(Enumerable.Range(1, s.Length - 1).Average(i => (double)(s[i] - s[i - 1]) * (s[i] - s[i - 1])));
        // A looping clip jumps from its last sample to its first, and a jump far above the usual
        // step is heard as a click.
        double seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= 4 * rms, $"seam step {seam:F4} against a typical step of {rms:F4}");
    }

    [Fact]
    public void The_engine_note_at_idle_has_its_fundamental_near_100_hz_and_partials_to_2_khz()
    {
        var clip = SoundSynth.EngineNote();
        var power = Spectrum.Power(clip.Samples, 0, 8192);
        double hzPerBin = clip.SampleRate / 8192.0;
        // Looks for the strongest bin within about 6 Hz of the wanted frequency, since a partial
        // rarely falls exactly on a bin.
        double Peak(double hz) => Enumerable.Range((int)((hz - 6) / hzPerBin), (int)(12 / hzPerBin) + 1).Max(i => power[i]);
        double strongest = power.Max();
        // The fundamental may be far weaker than the strongest partial, down to a thousandth of
        // its power.
        Assert.True(Peak(100) > strongest * 1e-3, "no fundamental at 100 Hz");
        // Partials all the way up: each of 200 Hz .. 1.9 kHz stands well over the floor between them.
        for (int k = 2; k <= 19; k++)
            Assert.True(Peak(100 * k) > 20 * power[(int)((100 * k + 50) / hzPerBin)], $"partial {k} ({100 * k} Hz) is missing");
    }

    /// <summary>
    /// At 2 and below the loudness rests at its floor of 0.15, and from 18 up it is full. A speed
    /// that is not a number counts as full loudness.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.15f)]
    [InlineData(2f, 0.15f)]
    [InlineData(18f, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Crash_loudness_at_its_ends(float speed, float loudness) =>
        Assert.Equal(loudness, CarController.CrashLoudness(speed), 3);

    [Fact]
    public void A_harder_impact_plays_a_louder_crash()
    {
        var f = new Fixture(s =>
        {
            var car = s.CreateObject("Truck").AddComponent<CarController>();
            car.CrashClips.Add(SoundSynth.Crash(11));
        });
        var truck = f.Scene.FindComponent<CarController>()!;
        // All four speeds lie between the ends of the loudness curve, 2 and 18, so each must come
        // out strictly louder than the one before.
        var volumes = new[] { 3f, 6f, 10f, 15f }.Select(v =>
        {
            var src = truck.PlayCrashClip(v)!;
            // The volume is read before the frames run, while the source still belongs to this
            // crash.
            float vol = src.Volume;
            f.Frames(60); // the source is free again
            return vol;
        }).ToArray();
        for (int i = 1; i < volumes.Length; i++) Assert.True(volumes[i] > volumes[i - 1], string.Join(", ", volumes));
    }

}

/// <summary>The sound of a level as a null sink records it (the level's run uses the game's statics).</summary>
[Collection("Game statics")]
public class LevelSoundTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void A_recording_of_level_one_is_heard_above_150_hz_and_the_engine_climbs_with_speed_and_dips_at_each_change_up()
    {
        var rec = new RecordingAudioBackend();
        // These lists are stamped with the recorder's own seconds, so they can be matched to
        // positions in the recorded track.
        var speeds = new List<(double Time, float Share)>();
        var shifts = new List<(int Gear, float PitchBefore, double Time)>();
        var pitches = new List<(double Time, float Pitch)>();
        int lastGear = 0;
        var a = AutoplayTests.PlayWithBot("DemolitionArena", 1, 0, 24, a =>
        {
            var audio = AudioSystem.Of(a.Engine);
            // The recorder is opened on the first call that finds no device. Music is turned off
            // so that only the effects are measured.
            if (!audio.DeviceReady) { audio.OpenDevice(_ => rec); audio.MusicVolume = 0; }
            var truck = a.Gm.Vehicle;
            var car = truck?.GetComponent<CarController>();
            var fx = truck?.GetComponent<VehicleEffects>();
            if (car == null || fx == null) return;
            speeds.Add((rec.Seconds, car.SpeedFraction));
            pitches.Add((rec.Seconds, fx.EnginePitch));
            // The current pitch has just been added, so the second from the end is the pitch one
            // step before the change.
            if (fx.Gear > lastGear) shifts.Add((fx.Gear, pitches.Count > 1 ? pitches[^2].Pitch : fx.EnginePitch, rec.Seconds));
            // This is set on changes down too, so a later change up into the same gear counts
            // again.
            lastGear = fx.Gear;
        });
        Assert.True(rec.Seconds > 20, $"only {rec.Seconds:F1} s recorded");

        // A power of two, as Spectrum.Power requires. Windows don't overlap, and a remainder
        // shorter than a window is left out.
        const int window = 4096;
        var rows = new List<(double Share, double Above150, double Centroid)>();
        for (int start = 0; start + window <= rec.Track.Count; start += window)
        {
            double mid = (start + window / 2.0) / rec.SampleRate;
            // Averages the speeds noted within 0.05 s of the window's middle. With none there the
            // result is NaN, which fails both comparisons below, so the window counts as neither
            // slow nor fast but still adds to the overall share.
            var near = speeds.Where(x => Math.Abs(x.Time - mid) < 0.05).Select(x => x.Share).DefaultIfEmpty(float.NaN).Average();
            var power = Spectrum.Power(rec.Track, start, window);
            if (power.Sum() < 1e-6) continue; // silence (before the first frame)
            rows.Add((near, Spectrum.Share(power, rec.SampleRate, 150, 11025), Spectrum.Centroid(power, rec.SampleRate)));
        }
        double heard = rows.Average(r => r.Above150);
        Assert.True(heard > 0.8, $"{heard:P0} of the recording's energy is above 150 Hz");

        // Speeds between 0.1 and 0.35 are left out, which keeps the two groups clearly apart.
        var slow = rows.Where(r => r.Share < 0.1).ToList();
        var fast = rows.Where(r => r.Share > 0.35).ToList();
        Assert.True(slow.Count > 2 && fast.Count > 2, $"{slow.Count} slow and {fast.Count} fast stretches");
        double slowHz = slow.Average(r => r.Centroid), fastHz = fast.Average(r => r.Centroid);
        output.WriteLine($"{rec.Seconds:F1} s recorded; {heard:P1} above 150 Hz; centre {slowHz:F0} Hz in {slow.Count} slow stretches, {fastHz:F0} Hz in {fast.Count} fast ones; changes up: {string.Join(", ", shifts.Select(x => $"{x.Gear + 1} at {x.Time:F1} s"))}");
        Assert.True(fastHz > slowHz * 1.15, $"the sound's centre is {slowHz:F0} Hz slow and {fastHz:F0} Hz fast");

        // Each change up brings the note down within a few tenths of a second.
        Assert.NotEmpty(shifts);
        // The lowest pitch in the 0.4 s after a change must be under 90% of the one before: from
        // 1.50 it has to drop below 1.35. With no samples after the change, the old pitch stands
        // in and the check fails.
        foreach (var (gear, before, t) in shifts)
        {
            float after = pitches.Where(p => p.Time > t && p.Time < t + 0.4).Select(p => p.Pitch).DefaultIfEmpty(before).Min();
            Assert.True(after < before * 0.9f, $"into gear {gear + 1} at {t:F1} s the pitch went from {before:F2} to {after:F2}");
        }
        Assert.DoesNotContain(a.Engine.Log.Captured, e => e.Level >= LogLevel.Error && e.Text.Contains("Exception", StringComparison.Ordinal));
    }
}

/// <summary>What a paused level sounds like.</summary>
[Collection("Game statics")]
public class PausedLevelSoundTests : IDisposable
{
    /// <summary>
    /// Clears the state the level leaves in statics, so the next test in the collection starts as a
    /// new launch would.
    /// </summary>
    public void Dispose() => Game.CrossSceneState.ResetForNewLaunch();

    [Fact]
    public void Paused_the_trucks_fall_silent_and_the_music_plays_on_then_resume_brings_them_back()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        a.Host.RunFrames(30);
        // The same source is read before, during and after the pause, so the three volumes can be
        // compared directly.
        var engine = a.Gm.Vehicle!.GetComponent<VehicleEffects>()!.EngineSound!;
        var music = a.Scene.FindObject("LevelMusic")!.GetComponent<AudioSource>()!;
        Assert.True(engine.EffectiveVolume > 0.1f, $"engine at {engine.EffectiveVolume}");
        Assert.True(music.IsPlaying && music.Channel == AudioChannel.Music);

        Assert.True(Platform.UI.UiSystem.For(a.Engine).ClickByName("PauseB"));
        // A few frames let the pause reach the sources before their volumes are read.
        a.Host.RunFrames(3);
        Assert.Equal(0f, engine.EffectiveVolume);
        Assert.True(music.EffectiveVolume > 0.1f, $"music at {music.EffectiveVolume}");

        a.Ui.ResumeGame();
        a.Host.RunFrames(3);
        Assert.True(engine.EffectiveVolume > 0.1f, $"engine at {engine.EffectiveVolume} after resuming");
    }
}

/// <summary>
/// The sounds folder and its log are statics that every booting game sets, so these tests run on their own,
/// after the parallel ones, rather than beside a game that points them elsewhere mid-test.
/// </summary>
[CollectionDefinition("Sound files", DisableParallelization = true)]
public sealed class SoundFilesCollection { }

/// <summary>A sound file dropped into the sounds folder stands in for the synthesized clip of its name.</summary>
[Collection("Sound files")]
public sealed class SoundFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ironclash-sounds-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the folder set before the
    /// test points it elsewhere.
    /// </summary>
    private readonly string _before = SoundFiles.Folder;

    public SoundFileTests()
    {
        SoundFiles.Folder = _folder;
        // Clips already loaded are remembered by name, so changing the folder also calls for a
        // reset, here and in Dispose.
        SoundFiles.Reset();
    }

    public void Dispose()
    {
        SoundFiles.Folder = _before;
        SoundFiles.Reset();
        SoundFiles.Log = null;
        // A file still held open must not fail a test that has passed; the folder is then left
        // behind.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A 16-bit PCM WAV of a sine, <paramref name="channels"/> channels.</summary>
    private static byte[] Wav(int rate, int channels, float hz, float seconds)
    {
        // One frame holds a sample for each channel. Half a second at 44100 in stereo is 22050
        // frames, or 22050 x 2 x 2 = 88200 bytes of data.
        int frames = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int data = frames * channels * 2;
        // The RIFF size counts everything after its own first 8 bytes: 36 bytes of the remaining
        // header plus the data.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + data); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(data);
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) w.Write((short)(MathF.Sin(MathF.Tau * hz * i / rate) * 16000));
        // Buffered bytes must reach the stream before it is copied out.
        w.Flush();
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_readable_file_replaces_the_clip_of_its_name_and_says_so(int channels)
    {
        var log = new GameLog();
        log.StartCapture();
        SoundFiles.Log = log;
        // At 441 Hz a period is exactly 100 samples, so a sample falls right on the crest and the
        // peak is 16000 of 32768.
        File.WriteAllBytes(Path.Combine(_folder, "TestTone.wav"), Wav(44100, channels, 441f, 0.5f));
        var clip = SoundFiles.Clip("TestTone", SoundSynth.Click);
        Assert.Equal(44100, clip.SampleRate);
        // The length is the same for one and two channels, so a stereo file has to be brought down
        // to a single channel.
        Assert.Equal(22050, clip.Samples.Length);
        Assert.Equal(16000 / 32768f, clip.Samples.Max(), 2);
        // The same clip again, without reading the file twice or saying it twice.
        Assert.Same(clip, SoundFiles.Clip("TestTone", SoundSynth.Click));
        Assert.Single(log.Captured, e => e.Text.Contains("replaces TestTone", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_file_leaves_the_synthesized_clip_playing_and_says_so_once()
    {
        var log = new GameLog();
        log.StartCapture();
        SoundFiles.Log = log;
        File.WriteAllBytes(Path.Combine(_folder, "Broken.ogg"), "not a sound at all"u8.ToArray());
        var made = SoundSynth.Tick();
        Assert.Same(made, SoundFiles.Clip("Broken", () => made));
        // The second request must neither fail nor log another warning.
        SoundFiles.Clip("Broken", () => made);
        Assert.Single(log.Captured, e => e.Level == LogLevel.Warning && e.Text.Contains("Broken.ogg", StringComparison.Ordinal));
        // No file at all: quietly the game's own.
        Assert.Equal("Click", SoundFiles.Clip("NoSuchClip", SoundSynth.Click).Name);
        // The broken file's warning is the one entry at this level, so a clip without a file adds
        // nothing at Info or above.
        Assert.Single(log.Captured, e => e.Level >= LogLevel.Info);
    }
}

/// <summary>The executable's recording of a headless run.</summary>
public sealed class RecordingOptionTests : IDisposable
{
    private readonly string _home = Smoke.GameProcess.TempHome();

    public void Dispose()
    {
        // Failing to remove the temporary home is ignored and does not change the test's result.
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_headless_run_writes_what_it_played_and_will_not_write_over_a_file_that_is_not_a_recording()
    {
        var wav = Path.Combine(_home, "menu.wav");
        // At sixty frames a second, 300 frames come to 5 s of sound, which the length check below
        // expects within 0.1 s.
        var r = Smoke.GameProcess.Run(_home, display: false, TimeSpan.FromMinutes(3), "--headless", "--frames", "300", "--seed", "3", "--record-audio", wav);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // After a 44-byte header come 16-bit samples in one channel, 22050 to the second.
        int samples = (bytes.Length - 44) / 2;
        Assert.InRange(samples / 22050.0, 4.9, 5.1);
        // The menu's music was playing: not a silent file.
        Assert.Contains(Enumerable.Range(0, samples), i => Math.Abs(BitConverter.ToInt16(bytes, 44 + 2 * i)) > 1000);

        // A second run may replace its own recording, never another file.
        var notes = Path.Combine(_home, "notes.wav");
        // The name ends in .wav but the content is plain text, so a refusal has to come from
        // looking inside the file.
        File.WriteAllText(notes, "my notes");
        var refused = Smoke.GameProcess.Run(_home, display: false, TimeSpan.FromMinutes(1), "--headless", "--frames", "10", "--record-audio", notes);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("not a WAV file", refused.Error);
        // Refusing is not enough: the file must also be left as it was.
        Assert.Equal("my notes", File.ReadAllText(notes));
        var again = Smoke.GameProcess.Run(_home, display: false, TimeSpan.FromMinutes(1), "--headless", "--frames", "10", "--record-audio", wav);
        Assert.Equal(0, again.ExitCode);
    }
}
