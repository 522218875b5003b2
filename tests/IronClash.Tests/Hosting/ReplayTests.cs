/*
 * Checks that a recorded run can be played back frame for frame, and that damaged recordings are
 * refused. Record runs an engine with a ReplayRecorder as its Tape, feeds it made-up input from
 * Feed and takes a state digest after each frame. The replay test parses the resulting bytes, sets
 * the player as the Tape of a second engine and compares digests frame by frame. This works only
 * because NewEngine builds the same scene with the same seed each time. The spoilt-file test cuts
 * or alters a good recording at offsets worked out from the file layout.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Input;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;

namespace IronClash.Tests.Hosting;

public sealed class ReplayTests
{
    /// <summary>Pushes a crate with what the input says, and counts the edges a rule would act on.</summary>
    private sealed class Driver : Component, IDigestState
    {
        /// <summary>
        /// These counts go into the state digest, so a press that is lost or doubled in a replay
        /// shows up as a different digest in that very frame.
        /// </summary>
        public int Taps, Clicks, PadPresses, Wheel;
        private Rigidbody? _rb;

        protected internal override void Awake() => _rb = GetComponent<Rigidbody>();

        protected internal override void Update()
        {
            var input = Engine.Input;
            if (input.WasPressed(Key.Space)) Taps++;
            if (input.WasMousePressed(MouseButton.Left)) Clicks++;
            if (input.WasPadPressed(PadButton.FaceDown)) PadPresses++;
            Wheel += (int)input.MouseWheel;
            // A held key, a pad axis and the mouse position all feed one force, so an error in
            // replaying any of them changes how the crate moves.
            float push = (input.IsDown(Key.W) ? 1 : 0) + input.PadAxisValue(PadAxis.RightTrigger) + input.MousePosition.X / 1000f;
            _rb?.AddForce(new Vector3(input.IsDown(Key.A) ? -20 : 0, 0, -40 * push));
        }

        void IDigestState.AddTo(StateDigest d) { d.Add(Taps); d.Add(Clicks); d.Add(PadPresses); d.Add(Wheel); }
    }

    /// <summary>
    /// The seed must equal the one in Header, and both the recording and the replaying engine must
    /// come from here; any difference in set-up would part their digests. Physics and the
    /// preference store are installed before the scene is loaded.
    /// </summary>
    private static Engine NewEngine()
    {
        var engine = new Engine(seed: 9) { Headless = true };
        PhysicsModule.Install(engine);
        engine.AddService<IPreferenceStore>(new InMemoryPreferenceStore());
        engine.Scenes.Register("Yard", s =>
        {
            var ground = s.CreateObject("Ground", new Vector3(0, -0.5f, 0));
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
            var crate = s.CreateObject("Crate", new Vector3(0, 0.6f, 0));
            crate.AddComponent<Rigidbody>(r => r.Mass = 2);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Driver>();
        });
        engine.Scenes.LoadImmediately("Yard");
        return engine;
    }

    private static readonly ReplayHeader Header = new() { Seed = 9, SeedGiven = true, Scene = "Yard", StartMoment = new DateTime(2031, 5, 6, 7, 8, 9) };

    /// <summary>A player's hands as a window feeds them: held keys, taps inside one frame, clicks, a pad, uneven frame lengths.</summary>
    private static double Feed(InputState input, int frame)
    {
        // Input depends on the frame number alone, so a given frame gets the same input in every
        // run. The ranges overlap in part, which mixes held keys, clicks and pad presses within
        // the same frames.
        input.SetKey(Key.W, frame is > 10 and < 200);
        input.SetKey(Key.A, frame % 50 < 12);
        // The tap goes down and up before the frame runs, so the recording has to keep the press
        // itself and not only which keys are held.
        if (frame % 37 == 0) input.Tap(Key.Space);
        input.MousePosition = new Vector2(frame * 3 % 1280, 200);
        input.SetMouseButton(MouseButton.Left, frame % 90 is > 40 and < 44);
        input.MouseWheel = frame % 70 == 0 ? 1 : 0;
        input.GamepadConnected = frame > 100;
        input.SetPadButton(PadButton.FaceDown, frame % 60 is > 20 and < 25);
        input.SetPadAxis(PadAxis.RightTrigger, frame > 220 ? 0.5f + 0.5f * MathF.Sin(frame * 0.1f) : 0);
        // The window is without focus from frame 150 to 160, while W is still being held.
        input.WindowFocused = frame is < 150 or > 160;
        // Every seventh frame lasts 41 ms; the others run from 16.7 to 28.7 ms.
        return frame % 7 == 0 ? 0.041 : 1.0 / 60 + (frame % 5) * 0.003;
    }

    private static (byte[] File, string Digest, string[] Trace) Record(int frames)
    {
        var engine = NewEngine();
        var recorder = new ReplayRecorder(Header);
        engine.Tape = recorder;
        var trace = new string[frames];
        for (int f = 0; f < frames; f++)
        {
            // Feed is evaluated as the argument, so the input is in place before the frame starts.
            engine.RunFrame(Feed(engine.Input, f));
            trace[f] = StateDigest.Of(engine);
        }
        var digest = StateDigest.Of(engine);
        // Bytes closes the recording with the digest of the final state, which Parse later gives
        // back as Replay.Digest.
        return (recorder.Bytes(digest), digest, trace);
    }

    [Fact]
    public void A_recording_replays_frame_for_frame_whatever_the_host_feeds_meanwhile()
    {
        var (file, digest, trace) = Record(300);
        var replay = Replay.Parse(file);
        Assert.Equal(300, replay.FrameCount);
        Assert.Equal(digest, replay.Digest);
        // The profile is taken over from the parsed header, so the comparison covers the header's
        // other values.
        Assert.Equal(Header with { Profile = replay.Header.Profile }, replay.Header);

        var engine = NewEngine();
        var player = replay.Player();
        engine.Tape = player;
        for (int f = 0; f < replay.FrameCount; f++)
        {
            // A window still delivers keys during a replay; none of them may drive.
            engine.Input.SetKey(Key.D, true);
            // Driver would count this tap and the click below, so any host input that leaked
            // through would change the digest.
            engine.Input.Tap(Key.Space);
            engine.Input.SetMouseButton(MouseButton.Left, f % 2 == 0);
            // The constant length differs from the recorded ones on purpose: the tape has to
            // supply the frame times as well as the input.
            engine.RunFrame(1.0 / 60);
            Assert.True(trace[f] == StateDigest.Of(engine), $"the replay parted from the recording at frame {f + 1}");
        }
        Assert.True(player.Finished);
        var driver = engine.Scene.FindObject("Crate")!.GetComponent<Driver>()!;
        // Two engines that both ignored their input would also agree frame by frame; this rules
        // that out.
        Assert.True(driver.Taps > 0 && driver.Clicks > 0 && driver.PadPresses > 0 && driver.Wheel > 0, "the recording's presses reached the rules");
    }

    [Fact]
    public void Recording_makes_no_garbage_in_play()
    {
        var engine = NewEngine();
        engine.Tape = new ReplayRecorder(Header);
        int f = 0;
        // The frame counter lives outside the local function, so each batch carries on where the
        // last one ended. The first 60 frames are a warm-up, outside the measurement.
        void Frames(int n) { for (int i = 0; i < n; i++, f++) engine.RunFrame(Feed(engine.Input, f)); }
        Frames(60);

        Assert.Equal(0, Allocations.SteadyState(() => Frames(120)));
    }

    [Fact]
    public void The_profile_is_recorded_and_a_replay_writes_only_to_its_own_copy()
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt("Coins", 1200);
        store.SetFloat("Volume", 0.25f);
        store.SetString("Name", "Ace");
        var recorder = new ReplayRecorder(Header with { Profile = ReplayHeader.Snapshot(store) });
        var header = Replay.Parse(recorder.Bytes("00")).Header;

        var copy = header.ProfileCopy();
        // The write goes to one copy. The copies made afterwards still hold 1200, so each
        // ProfileCopy call starts from the recorded values.
        copy.SetInt("Coins", 0);

        Assert.Equal((1200, 0.25f, "Ace"), (header.ProfileCopy().GetInt("Coins"), header.ProfileCopy().GetFloat("Volume"), header.ProfileCopy().GetString("Name")));
        Assert.Equal(1200, store.GetInt("Coins"));
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        // how the file is spoilt, what the message says
        { "empty", "not a replay file" },
        { "another file", "not a replay file" },
        { "cut in the header", "cut short" },
        { "cut in the frames", "cut short" },
        { "cut before its end", "cut short" },
        { "a newer version", "newer IronClash" },
        { "an unknown record", "damaged" },
        { "a frame of unknown fields", "damaged" },
        { "a wrong frame count", "damaged" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_spoilt_file_is_refused_with_a_message_saying_why(string spoilt, string message)
    {
        var good = Record(40).File;
        // Offsets into the frames count from here: the first byte is the record's tag, and the
        // byte two further on is where unknown fields are marked.
        int framesStart = FramesStart(good);
        // Each case spoils one thing and leaves the rest valid, so the message can be traced to
        // that spot. The frame count starts 69 bytes before the end: 4 bytes of count, 1 byte,
        // then 64 digits of digest. Raising its first byte makes it disagree with the 40 frames
        // present.
        byte[] bad = spoilt switch
        {
            "empty" => Array.Empty<byte>(),
            "another file" => "SQLite format 3\0 and so on"u8.ToArray(),
            "cut in the header" => good[..(framesStart - 3)],
            "cut in the frames" => good[..(framesStart + 30)],
            "cut before its end" => good[..^1],
            "a newer version" => With(good, 8, (byte)(Replay.Version + 1)),
            "an unknown record" => With(good, framesStart, (byte)'X'),
            "a frame of unknown fields" => With(good, framesStart + 2, 0x80),
            "a wrong frame count" => With(good, good.Length - 69, (byte)(good[good.Length - 69] + 1)), // after the end tag: the count, then the 64-digit digest
            _ => throw new ArgumentOutOfRangeException(nameof(spoilt)),
        };

        var ex = Assert.Throws<ReplayFileException>(() => Replay.Parse(bad));
        Assert.Contains(message, ex.Message);
    }

    private static int FramesStart(byte[] file)
    {
        // The header written alone ends where the frames begin.
        using var empty = new MemoryStream(new ReplayRecorder(Header).Bytes(""));
        // Takes off what closes a recording without frames: the tag, the 4-byte count and one more
        // byte. It must use the same Header as Record, or the header lengths would differ.
        return (int)empty.Length - 1 - 4 - 1;
    }

    private static byte[] With(byte[] file, int at, byte value)
    {
        // Works on a copy, so the good recording stays intact.
        var copy = file.ToArray();
        copy[at] = value;
        return copy;
    }
}
