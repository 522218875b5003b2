using System.Text;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;
using IronClash.Platform.Storage;

namespace IronClash.Platform.Hosting;

/// <summary>Sees or supplies each frame's raw input and length before anything in the frame runs.</summary>
public interface IFrameTape
{
    /// <summary>Called first in every frame; returns the frame's length in real seconds.</summary>
    double BeforeFrame(InputState input, double realSeconds);
}

/// <summary>What a run starts from, besides its input: the launch options that shape it, the seed, the date, the profile.</summary>
public sealed record ReplayHeader
{
    public int Seed { get; init; }
    public bool SeedGiven { get; init; }
    public string Scene { get; init; } = "";
    public int Level { get; init; } = 1;
    public bool LevelGiven { get; init; }
    public int Truck { get; init; }
    public bool TruckGiven { get; init; }
    public AdsMode Ads { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>The local date and time the run's calendar started at.</summary>
    public DateTime StartMoment { get; init; }
    /// <summary>Every profile key and value as the run found them, in key order.</summary>
    public IReadOnlyList<KeyValuePair<string, PreferenceValue>> Profile { get; init; } = Array.Empty<KeyValuePair<string, PreferenceValue>>();

    /// <summary>The profile's keys now, in ordinal key order.</summary>
    public static List<KeyValuePair<string, PreferenceValue>> Snapshot(IPreferenceStore store)
    {
        var keys = store.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        var list = new List<KeyValuePair<string, PreferenceValue>>(keys.Length);
        foreach (var k in keys)
        {
            if (store.TryGetInt(k, out var i)) list.Add(new(k, PreferenceValue.OfInt(i)));
            else if (store.TryGetFloat(k, out var f)) list.Add(new(k, PreferenceValue.OfFloat(f)));
            else if (store.TryGetString(k, out var s)) list.Add(new(k, PreferenceValue.OfText(s)));
        }
        return list;
    }

    /// <summary>A profile that starts as the recorded one and keeps what the replay writes to itself.</summary>
    public InMemoryPreferenceStore ProfileCopy()
    {
        var store = new InMemoryPreferenceStore();
        foreach (var (k, v) in Profile)
        {
            switch (v.Kind)
            {
                case PreferenceKind.Int: store.SetInt(k, v.Int); break;
                case PreferenceKind.Float: store.SetFloat(k, v.Float); break;
                default: store.SetString(k, v.Text ?? ""); break;
            }
        }
        return store;
    }
}

/// <summary>A replay file that cannot be played: the message says why.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// The replay file. Little-endian binary: the 8 bytes "ICREPLAY", a 16-bit version (<see cref="Version"/>), the
/// header, then one record per frame ('F', a 16-bit mask of what changed since the previous frame, then those
/// fields), then the end ('E', the frame count, the state digest the run ended on). A file without its end was cut
/// short and is refused.
/// </summary>
public sealed class Replay
{
    public const int Version = 1;
    public const string Extension = ".replay";
    private static readonly byte[] Magic = "ICREPLAY"u8.ToArray();
    private const byte FrameTag = (byte)'F', EndTag = (byte)'E';
    /// <summary>Larger than any session could record; a bigger file is not one of ours.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    public ReplayHeader Header { get; }
    public int FrameCount { get; }
    /// <summary>The state digest the recorded run ended on.</summary>
    public string Digest { get; }
    private readonly byte[] _data;
    private readonly int _framesStart;

    private Replay(ReplayHeader header, int frames, string digest, byte[] data, int framesStart)
    {
        Header = header;
        FrameCount = frames;
        Digest = digest;
        _data = data;
        _framesStart = framesStart;
    }

    /// <summary>True when the file starts like a replay file (a path --record may overwrite).</summary>
    public static bool LooksLikeReplay(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            var head = new byte[Magic.Length];
            return f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.AsSpan().SequenceEqual(Magic);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public static Replay Read(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFileException($"'{path}' does not exist");
            if (info.Length > MaxBytes) throw new ReplayFileException($"'{path}' is {info.Length} bytes, too large to be a replay file");
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"'{path}' cannot be read ({ex.Message})");
        }
        return Parse(data, path);
    }

    public static Replay Parse(byte[] data, string name = "the replay")
    {
        if (data.Length < Magic.Length + 2 || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFileException($"{name} is not a replay file");
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, writable: false), Encoding.UTF8);
            r.BaseStream.Position = Magic.Length;
            int version = r.ReadUInt16();
            if (version > Version)
                throw new ReplayFileException($"{name} was recorded by a newer IronClash (replay version {version}; this one plays version {Version} and older)");
            if (version < 1) throw new ReplayFileException($"{name} has no valid version ({version})");
            var header = ReadHeader(r, name);
            int framesStart = (int)r.BaseStream.Position;
            // Walk every frame now, so a damaged file is refused before anything plays.
            var decoder = new FrameDecoder(r, name);
            int frames = 0;
            while (true)
            {
                byte tag = r.ReadByte();
                if (tag == EndTag) break;
                if (tag != FrameTag) throw new ReplayFileException($"{name} is damaged: an unknown record at byte {r.BaseStream.Position - 1}");
                decoder.Next();
                frames++;
            }
            int count = r.ReadInt32();
            string digest = r.ReadString();
            if (count != frames) throw new ReplayFileException($"{name} is damaged: it ends after {frames} frames but says {count}");
            return new Replay(header, frames, digest, data, framesStart);
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFileException($"{name} is cut short: it ends before its last frame (was the recording interrupted?)");
        }
        catch (FormatException ex)
        {
            throw new ReplayFileException($"{name} is damaged ({ex.Message})");
        }
    }

    private static ReplayHeader ReadHeader(BinaryReader r, string name)
    {
        int seed = r.ReadInt32();
        byte flags = r.ReadByte();
        string scene = r.ReadString();
        int level = r.ReadInt32();
        int truck = r.ReadInt32();
        byte ads = r.ReadByte();
        long ticks = r.ReadInt64();
        int keys = r.ReadInt32();
        if (!Enum.IsDefined((AdsMode)ads) || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks || keys < 0 || scene.Length == 0)
            throw new ReplayFileException($"{name} is damaged: its header does not read");
        var profile = new List<KeyValuePair<string, PreferenceValue>>(Math.Min(keys, 4096));
        for (int i = 0; i < keys; i++)
        {
            string key = r.ReadString();
            var kind = (PreferenceKind)r.ReadByte();
            var value = kind switch
            {
                PreferenceKind.Int => PreferenceValue.OfInt(r.ReadInt32()),
                PreferenceKind.Float => PreferenceValue.OfFloat(r.ReadSingle()),
                PreferenceKind.Text => PreferenceValue.OfText(r.ReadString()),
                _ => throw new ReplayFileException($"{name} is damaged: profile key '{key}' has no known type"),
            };
            profile.Add(new(key, value));
        }
        return new ReplayHeader
        {
            Seed = seed, SeedGiven = (flags & 1) != 0, LevelGiven = (flags & 2) != 0, TruckGiven = (flags & 4) != 0, Autoplay = (flags & 8) != 0,
            Scene = scene, Level = level, Truck = truck, Ads = (AdsMode)ads, StartMoment = new DateTime(ticks, DateTimeKind.Local), Profile = profile,
        };
    }

    internal static void WriteHeader(BinaryWriter w, ReplayHeader h)
    {
        w.Write(Magic);
        w.Write((ushort)Version);
        w.Write(h.Seed);
        w.Write((byte)((h.SeedGiven ? 1 : 0) | (h.LevelGiven ? 2 : 0) | (h.TruckGiven ? 4 : 0) | (h.Autoplay ? 8 : 0)));
        w.Write(h.Scene);
        w.Write(h.Level);
        w.Write(h.Truck);
        w.Write((byte)h.Ads);
        w.Write(h.StartMoment.Ticks);
        w.Write(h.Profile.Count);
        foreach (var (k, v) in h.Profile)
        {
            w.Write(k);
            w.Write((byte)v.Kind);
            switch (v.Kind)
            {
                case PreferenceKind.Int: w.Write(v.Int); break;
                case PreferenceKind.Float: w.Write(v.Float); break;
                default: w.Write(v.Text ?? ""); break;
            }
        }
    }

    internal static void WriteEnd(BinaryWriter w, int frames, string digest)
    {
        w.Write(EndTag);
        w.Write(frames);
        w.Write(digest);
    }

    internal static void WriteFrameTag(BinaryWriter w) => w.Write(FrameTag);

    /// <summary>Plays the recorded frames in order; past the last one, it leaves the input as the host fed it.</summary>
    public ReplayPlayer Player() => new(this, _data, _framesStart);

    // ---- one frame's fields -------------------------------------------------------------------------------

    [Flags]
    internal enum Field : ushort
    {
        Length = 1, Keys = 2, MouseButtons = 4, MousePosition = 8, Wheel = 16, Pad = 32, Axes = 64, ScreenSize = 128, Tilt = 256, Flags = 512,
        All = 1023,
    }

    internal static void WriteFrame(BinaryWriter w, InputFrame prev, double prevLength, InputFrame f, double length)
    {
        var mask = (Field)0;
        if (BitConverter.DoubleToInt64Bits(length) != BitConverter.DoubleToInt64Bits(prevLength)) mask |= Field.Length;
        if (!f.Down.SequenceEqual(prev.Down) || !f.Pressed.SequenceEqual(prev.Pressed) || !f.Released.SequenceEqual(prev.Released)) mask |= Field.Keys;
        if (f.Mouse != prev.Mouse) mask |= Field.MouseButtons;
        if (!Same(f.MousePosition.X, prev.MousePosition.X) || !Same(f.MousePosition.Y, prev.MousePosition.Y)) mask |= Field.MousePosition;
        if (!Same(f.Wheel, prev.Wheel)) mask |= Field.Wheel;
        if (f.PadDown != prev.PadDown || f.PadPressed != prev.PadPressed || f.PadReleased != prev.PadReleased || f.GamepadConnected != prev.GamepadConnected) mask |= Field.Pad;
        for (int i = 0; i < f.Axes.Length; i++) if (!Same(f.Axes[i], prev.Axes[i])) { mask |= Field.Axes; break; }
        if (!Same(f.ScreenSize.X, prev.ScreenSize.X) || !Same(f.ScreenSize.Y, prev.ScreenSize.Y)) mask |= Field.ScreenSize;
        if (!Same(f.Tilt.X, prev.Tilt.X) || !Same(f.Tilt.Y, prev.Tilt.Y)) mask |= Field.Tilt;
        if (FlagsOf(f) != FlagsOf(prev)) mask |= Field.Flags;

        w.Write((ushort)mask);
        if ((mask & Field.Length) != 0) w.Write(length);
        if ((mask & Field.Keys) != 0) { Keys(w, f.Down); Keys(w, f.Pressed); Keys(w, f.Released); }
        if ((mask & Field.MouseButtons) != 0) w.Write((ushort)f.Mouse);
        if ((mask & Field.MousePosition) != 0) { w.Write(f.MousePosition.X); w.Write(f.MousePosition.Y); }
        if ((mask & Field.Wheel) != 0) w.Write(f.Wheel);
        if ((mask & Field.Pad) != 0) { w.Write(f.PadDown); w.Write(f.PadPressed); w.Write(f.PadReleased); w.Write(f.GamepadConnected); }
        if ((mask & Field.Axes) != 0) foreach (var a in f.Axes) w.Write(a);
        if ((mask & Field.ScreenSize) != 0) { w.Write(f.ScreenSize.X); w.Write(f.ScreenSize.Y); }
        if ((mask & Field.Tilt) != 0) { w.Write(f.Tilt.X); w.Write(f.Tilt.Y); }
        if ((mask & Field.Flags) != 0) w.Write(FlagsOf(f));
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static byte FlagsOf(InputFrame f) => (byte)((f.PointerCaptured ? 1 : 0) | (f.WindowFocused ? 2 : 0) | ((int)f.LastDevice << 2));

    private static void Keys(BinaryWriter w, List<Key> keys)
    {
        w.Write((ushort)keys.Count);
        foreach (var k in keys) w.Write((ushort)k);
    }

    /// <summary>Reads frame after frame, each onto the last (the first onto an empty frame).</summary>
    internal sealed class FrameDecoder(BinaryReader r, string name)
    {
        public readonly InputFrame Frame = new() { ScreenSize = new(1280, 720) };
        public double Length = 1.0 / 60.0;

        public void Next()
        {
            var mask = (Field)r.ReadUInt16();
            if ((mask & ~Field.All) != 0) throw new ReplayFileException($"{name} is damaged: a frame holds fields this version does not know");
            if ((mask & Field.Length) != 0)
            {
                Length = r.ReadDouble();
                if (!double.IsFinite(Length) || Length < 0 || Length > 60) throw new ReplayFileException($"{name} is damaged: a frame lasts {Length} s");
            }
            if ((mask & Field.Keys) != 0) { ReadKeys(Frame.Down); ReadKeys(Frame.Pressed); ReadKeys(Frame.Released); }
            if ((mask & Field.MouseButtons) != 0) Frame.Mouse = r.ReadUInt16() & 0x1FF;
            if ((mask & Field.MousePosition) != 0) Frame.MousePosition = new(r.ReadSingle(), r.ReadSingle());
            if ((mask & Field.Wheel) != 0) Frame.Wheel = r.ReadSingle();
            if ((mask & Field.Pad) != 0)
            {
                Frame.PadDown = r.ReadUInt32(); Frame.PadPressed = r.ReadUInt32(); Frame.PadReleased = r.ReadUInt32();
                Frame.GamepadConnected = r.ReadBoolean();
            }
            if ((mask & Field.Axes) != 0) for (int i = 0; i < Frame.Axes.Length; i++) Frame.Axes[i] = Math.Clamp(r.ReadSingle(), -1f, 1f);
            if ((mask & Field.ScreenSize) != 0) Frame.ScreenSize = new(r.ReadSingle(), r.ReadSingle());
            if ((mask & Field.Tilt) != 0) Frame.Tilt = new(r.ReadSingle(), r.ReadSingle());
            if ((mask & Field.Flags) != 0)
            {
                byte b = r.ReadByte();
                Frame.PointerCaptured = (b & 1) != 0;
                Frame.WindowFocused = (b & 2) != 0;
                int device = b >> 2;
                if (!Enum.IsDefined((InputDevice)device)) throw new ReplayFileException($"{name} is damaged: an unknown input device");
                Frame.LastDevice = (InputDevice)device;
            }
        }

        private void ReadKeys(List<Key> keys)
        {
            keys.Clear();
            int n = r.ReadUInt16();
            if (n > 512) throw new ReplayFileException($"{name} is damaged: a frame holds {n} keys");
            for (int i = 0; i < n; i++) keys.Add((Key)r.ReadUInt16());
        }
    }
}

/// <summary>
/// Records a run: every frame's raw input and length, after the header it was given. <see cref="Bytes"/> gives the
/// file so far, ending on the digest it is handed, and can be taken again later in the run.
/// </summary>
public sealed class ReplayRecorder : IFrameTape
{
    private readonly ReplayHeader _header;
    // Room for several minutes of frames, so recording makes no garbage in play.
    private readonly MemoryStream _frames = new(256 * 1024);
    private readonly BinaryWriter _w;
    private InputFrame _prev = new() { ScreenSize = new(1280, 720) }, _cur = new();
    private double _prevLength = 1.0 / 60.0;

    public int FrameCount { get; private set; }

    /// <summary>Runs at the start of every frame before it is recorded: the state is then the previous frame's end.</summary>
    public Action? BetweenFrames { get; set; }

    public ReplayRecorder(ReplayHeader header)
    {
        _header = header;
        _w = new BinaryWriter(_frames, Encoding.UTF8, leaveOpen: true);
    }

    double IFrameTape.BeforeFrame(InputState input, double realSeconds)
    {
        BetweenFrames?.Invoke();
        input.SaveTo(_cur);
        Replay.WriteFrameTag(_w);
        Replay.WriteFrame(_w, _prev, _prevLength, _cur, realSeconds);
        (_prev, _cur) = (_cur, _prev);
        _prevLength = realSeconds;
        FrameCount++;
        return realSeconds;
    }

    /// <summary>The replay file of everything recorded so far, ending on <paramref name="digest"/>.</summary>
    public byte[] Bytes(string digest)
    {
        _w.Flush();
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            Replay.WriteHeader(w, _header);
            w.Flush();
            _frames.WriteTo(file);
            Replay.WriteEnd(w, FrameCount, digest);
        }
        return file.ToArray();
    }

    /// <summary>Writes the file whole, through a temporary file beside it, so a reader never sees half of it.</summary>
    public void WriteTo(string path, string digest)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) PrivateFiles.CreateFolder(dir);
        var temp = full + ".part";
        File.Delete(temp);
        // The player's alone, like the game's other files.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options)) f.Write(Bytes(digest));
        File.Move(temp, full, overwrite: true);
    }
}

/// <summary>
/// Plays a recording back: each frame's input replaces what the host fed, and the frame lasts as long as it did
/// when recorded. In the window it shows REPLAY in a corner.
/// </summary>
public sealed class ReplayPlayer : IFrameTape, IEngineSystem
{
    private readonly Replay _replay;
    private readonly BinaryReader _r;
    private readonly Replay.FrameDecoder _decoder;

    public int FramesPlayed { get; private set; }
    public bool Finished => FramesPlayed >= _replay.FrameCount;
    public Replay Replay => _replay;

    internal ReplayPlayer(Replay replay, byte[] data, int framesStart)
    {
        _replay = replay;
        _r = new BinaryReader(new MemoryStream(data, writable: false), Encoding.UTF8);
        _r.BaseStream.Position = framesStart;
        _decoder = new Replay.FrameDecoder(_r, "the replay");
    }

    double IFrameTape.BeforeFrame(InputState input, double realSeconds)
    {
        if (Finished) return realSeconds;
        _r.ReadByte(); // the frame tag, checked when the file was read
        _decoder.Next();
        FramesPlayed++;
        input.LoadFrom(_decoder.Frame);
        return _decoder.Length;
    }

    void IEngineSystem.BeforeDraw(Engine engine)
    {
        var o = engine.Overlay;
        var size = o.ScreenSize;
        var box = new Rect(size.X - 178, 14, 160, 44);
        o.FillRect(box, new Color(150, 20, 20, 210));
        o.Label(box, "REPLAY", 28, Color.White, TextAlign.Center);
    }
}
