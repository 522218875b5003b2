/*
 * Turns the argument list into a LaunchOptions record or one error message. A single loop walks
 * the arguments: each option takes its value, checks it and replaces the record with a changed
 * copy, and the first problem ends the parse. Rules about combinations wait until the loop is
 * over, so the order of the options does not matter to them. Path options are also checked against
 * the disk here, so an unsuitable target is refused before the game starts.
 */
using System.Globalization;
using IronClash.Platform.Hosting;
using IronClash.Platform.Storage;

namespace IronClash;

/// <summary>The outcome of parsing: options, or a message naming what was wrong.</summary>
public sealed record CommandLineResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two members, so Options can be used without a null check once
    /// this is true.
    /// </summary>
    public bool Ok => Error == null;
}

/// <summary>
/// Parses the executable's options. Values follow the option (<c>--frames 90</c>) or an equals sign
/// (<c>--frames=90</c>). Any problem yields a message that names the option; the caller exits with code 2.
/// </summary>
public static class CommandLine
{
    public const int BadUsageExitCode = 2;

    /// <summary>
    /// Plain text that is not built from the checks below: a new option, range or default has to be
    /// changed both here and in Parse.
    /// </summary>
    public const string Usage = """
        Usage: IronClash [options]

          --headless          run without a window or GPU (manual clock, 1/60 s per frame)
          --frames N          quit after N frames
          --scene NAME        start in scene NAME
          --level N           level number 1 to 10 for an arena scene (default 1)
          --truck N           truck index 0 to 7 (default 0)
          --profile PATH      profile database (default: profile.db in the data folder)
          --screenshot PATH   save the last frame as a PNG before quitting (needs a window)
          --seed N            seed for the game's random source
          --ads MODE          simulated ad networks: fill, nofill, offline, slow, flaky (default fill)
          --size WxH          window size in pixels (default 1280x720)
          --fullscreen        start fullscreen (F11 or Alt+Enter toggles)
          --low-quality       no multisampling, for slow machines
          --autoplay          a built-in bot drives the truck and presses the result buttons
          --record FILE       record the run (seed, options, profile, input per frame) to FILE
          --replay FILE       play a recorded run back, here or with --headless, taking no input
          --verbose           also log the debug lines (simulated ad networks, sound library)
          --record-audio PATH headless: write what the game played as a .wav file (mono, 22050 Hz)
          --version           print the game's version
          -h, --help          show this text
        """;

    /// <summary>
    /// The position in this array is cast straight to AdsMode, so the order must match the enum's
    /// values. Entries are lower case because the typed mode is lowered before the lookup.
    /// </summary>
    private static readonly string[] AdsModes = { "fill", "nofill", "offline", "slow", "flaky" };

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // Options that are not given keep the record's defaults. A repeated option overwrites the
        // earlier one, so "--seed 1 --seed 2" runs with 2.
        var o = new LaunchOptions();
        string? shaping = null; // the last option given that a replay takes from its file
        for (int i = 0; i < args.Count; i++)
        {
            // The one short option: -h is what players try first.
            var arg = args[i] == "-h" ? "--help" : args[i];
            // The length test catches a bare "--", which passes the prefix test but names nothing.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return Fail($"Unexpected argument '{arg}': options start with -- (see --help)");
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first equals sign splits, so a value may hold more of them:
            // "--profile=a=b.db" gives the name "--profile" and the value "a=b.db".
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            string? error = null;
            // Fetches the current option's value, and moves i past the next argument when it takes
            // that one, so call it once per option. A following argument that starts with "--"
            // counts as the next option, not as a value; a single dash is accepted, which lets
            // "--seed -5" work. On failure it sets error and returns a filler, so callers must
            // test error before using the result.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"{name} needs a value (see --help)";
                return "";
            }

            switch (name)
            {
                // A flag changes the record even when NoValue complains, as in "--headless=1"; the
                // error check after the switch then drops the whole record.
                case "--headless": error = NoValue(name, inline); o = o with { Headless = true }; break;
                case "--fullscreen": error = NoValue(name, inline); o = o with { Fullscreen = true }; break;
                case "--low-quality": error = NoValue(name, inline); o = o with { LowQuality = true }; break;
                case "--autoplay": error = NoValue(name, inline); o = o with { Autoplay = true }; break;
                case "--verbose": error = NoValue(name, inline); o = o with { Verbose = true }; break;
                case "--help": error = NoValue(name, inline); o = o with { Help = true }; break;
                case "--version": error = NoValue(name, inline); o = o with { ShowVersion = true }; break;
                case "--frames":
                {
                    var v = Value();
                    // Int returns null on success, and only then does the right side of ?? run and
                    // store the number. A failed check leaves the options untouched and its
                    // message becomes the error.
                    if (error == null) error = Int(name, v, 1, int.MaxValue, out var n) ?? Set(ref o, o with { Frames = n });
                    break;
                }
                case "--level":
                {
                    var v = Value();
                    // LevelGiven records that the player chose the level, which the number alone
                    // cannot tell when it equals the default.
                    if (error == null) error = Int(name, v, 1, ArenaLevelCount, out var n) ?? Set(ref o, o with { Level = n, LevelGiven = true });
                    break;
                }
                case "--truck":
                {
                    var v = Value();
                    if (error == null) error = Int(name, v, 0, 7, out var n) ?? Set(ref o, o with { Truck = n, TruckGiven = true });
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (error == null) error = Int(name, v, int.MinValue, int.MaxValue, out var n) ?? Set(ref o, o with { Seed = n });
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (error == null) error = string.IsNullOrWhiteSpace(v) ? $"{name} needs a scene name" : Set(ref o, o with { Scene = v });
                    break;
                }
                case "--profile":
                {
                    var v = Value();
                    if (error == null) error = ProfilePathProblem(name, v) ?? Set(ref o, o with { ProfilePath = v });
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    // Leaves before the checks below, which would otherwise replace the "needs a
                    // value" message with their own.
                    if (error != null) break;
                    if (string.IsNullOrWhiteSpace(v)) error = $"{name} needs a file path";
                    else if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) error = $"{name}: '{v}' must be a .png file";
                    else error = ScreenshotPathProblem(name, v) ?? Set(ref o, o with { ScreenshotPath = v });
                    break;
                }
                case "--record-audio":
                {
                    var v = Value();
                    if (error != null) break;
                    if (string.IsNullOrWhiteSpace(v)) error = $"{name} needs a file path";
                    else if (!v.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) error = $"{name}: '{v}' must be a .wav file";
                    else error = RecordingPathProblem(name, v) ?? Set(ref o, o with { RecordAudioPath = v });
                    break;
                }
                case "--ads":
                {
                    var v = Value();
                    if (error != null) break;
                    // The index doubles as the enum value: "NoFill" is lowered to "nofill", found
                    // at 1 and cast to (AdsMode)1. An unknown word gives -1.
                    int k = Array.IndexOf(AdsModes, v.ToLowerInvariant());
                    if (k < 0) error = $"{name}: '{v}' is not a mode; use one of {string.Join(", ", AdsModes)}";
                    else o = o with { Ads = (AdsMode)k };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (error != null) break;
                    var parts = v.ToLowerInvariant().Split('x');
                    // The limits are 320 to 16384 wide and 240 to 16384 high. Int's own messages
                    // are dropped for one that shows the expected form, so "1280", "1280x720x2"
                    // and "100x720" get the same answer.
                    if (parts.Length != 2 || Int(name, parts[0], 320, 16384, out var w) != null || Int(name, parts[1], 240, 16384, out var h) != null)
                        error = $"{name}: '{v}' is not a window size like 1280x720 (at least 320x240)";
                    else o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                }
                case "--record":
                case "--replay":
                {
                    var v = Value();
                    if (error != null) break;
                    // Both options share the check and differ only in the property they set.
                    // Whether the file exists or can be opened is not tested here.
                    if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0) error = $"{name} needs a file path";
                    else o = name == "--record" ? o with { RecordPath = v } : o with { ReplayPath = v };
                    break;
                }
                default:
                    // Shows the name without its inline value: "--fast=3" is reported as "--fast".
                    error = $"Unknown option {name} (see --help)";
                    break;
            }
            if (error != null) return Fail(error);
            // Remembers an option that would compete with what a replay takes from its recording.
            // Options left out of this list, such as --size or --profile, may accompany --replay.
            // Only the last one is kept, so "--truck 2 --seed 5 --replay run" names --seed.
            if (name is "--seed" or "--scene" or "--level" or "--truck" or "--ads" or "--autoplay" or "--frames" or "--record") shaping = name;
        }
        // Tested after the loop because --replay may come before or after the option it clashes
        // with.
        if (o.ReplayPath != null && shaping != null)
            return Fail($"--replay plays the run as it was recorded (its seed, scene, options and length): {shaping} cannot be combined with it");
        if (o.Headless && o.ScreenshotPath != null)
            return Fail("--screenshot needs a window: it cannot be combined with --headless, which draws nothing");
        if (!o.Headless && o.RecordAudioPath != null)
            return Fail("--record-audio records a headless run: add --headless (a window plays through the sound device)");
        if (o.Headless && o.Fullscreen)
            return Fail("--fullscreen needs a window: it cannot be combined with --headless");
        return new CommandLineResult(o, null);
    }

    /// <summary>Levels each arena has; a higher number would start an arena with nothing to fight.</summary>
    public static int ArenaLevelCount => IronClash.Game.Level.LevelChecker.DemolitionEnemies.Length;

    /// <summary>
    /// The profile must name a file that is the game's or none at all. A folder (or a path ending in a
    /// separator) is refused rather than played unsaved, since the player plainly meant a file in it; so is
    /// any existing file that is not one of the game's profiles, which is left as it is. A folder that does
    /// not exist yet is fine (it is created), and a place that cannot be written is played without saving.
    /// </summary>
    private static string? ProfilePathProblem(string name, string v)
    {
        // Reached with an empty value by "--profile=", which Value accepts because an inline value
        // was present.
        if (string.IsNullOrWhiteSpace(v)) return $"{name} needs a file path";
        if (v.IndexOf('\0') >= 0) return $"{name}: the path holds a NUL character";
        // The trailing separator is tested as well because a folder that does not exist yet would
        // pass Directory.Exists.
        if (Directory.Exists(v) || v.EndsWith(Path.DirectorySeparatorChar) || v.EndsWith(Path.AltDirectorySeparatorChar))
            return $"{name}: '{v}' is a folder; give a file in it, such as {Path.Combine(v, "profile.db")}";
        // Called only for the exceptions it throws on a malformed path; the result is discarded.
        // It runs before ProfileRefusal so that a bad path ends in a message.
        try { _ = Path.GetFullPath(v); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{name}: '{v}' is not a usable path ({ex.Message})";
        }
        return ProfileRefusal(name, v);
    }

    /// <summary>Why the game will not use <paramref name="path"/> as its profile, or null when it may.</summary>
    public static string? ProfileRefusal(string name, string path)
    {
        var look = ProfileFile.Inspect(path, DataFolders.DataFolder());
        return look.Refused ? $"{name}: '{path}' {look.Problem}; it is not a profile of this game, so it is left as it is" : null;
    }

    /// <summary>An existing screenshot target must be a file we may replace: a folder or a FIFO is refused now, not after the run.</summary>
    private static string? ScreenshotPathProblem(string name, string v)
    {
        if (Directory.Exists(v) || v.EndsWith(Path.DirectorySeparatorChar) || v.EndsWith(Path.AltDirectorySeparatorChar))
            return $"{name}: '{v}' is a folder; give a .png file";
        // The kind is taken from the resolved path, while the message quotes the path as the
        // player typed it. A missing target is fine, since the file will be created.
        var kind = FileKind.Of(ProfileFile.Resolve(v));
        return kind is FileKind.Kind.Missing or FileKind.Kind.Regular ? null : $"{name}: '{v}' is {FileKind.Describe(kind)}, not a file";
    }

    /// <summary>A recording may replace a .wav file, never anything else: a folder, a device or a file that is not a WAV is refused.</summary>
    private static string? RecordingPathProblem(string name, string v)
    {
        // Shares the folder and file kind checks with screenshots and rewords the one message that
        // mentions .png.
        var problem = ScreenshotPathProblem(name, v);
        if (problem != null) return problem.Replace("give a .png file", "give a .wav file", StringComparison.Ordinal);
        var target = ProfileFile.Resolve(v);
        // Only an existing regular file has a header to check; a missing one has nothing to lose.
        if (FileKind.Of(target) != FileKind.Kind.Regular) return null;
        try
        {
            // Sharing for read and write lets the header be read while another program holds the
            // file open for writing.
            using var f = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var head = new byte[12];
            int got = f.Read(head, 0, 12);
            // A WAV file starts with "RIFF", four bytes of size that are skipped here, then
            // "WAVE". An empty file, or one shorter than 12 bytes, fails the count and is refused.
            bool wav = got == 12 && head.AsSpan(0, 4).SequenceEqual("RIFF"u8) && head.AsSpan(8, 4).SequenceEqual("WAVE"u8);
            return wav ? null : $"{name}: '{v}' exists and is not a WAV file; it is left as it is";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{name}: '{v}' cannot be read ({ex.Message})";
        }
    }

    private static CommandLineResult Fail(string message) => new(null, message);

    /// <summary>
    /// Does an assignment inside an expression: the null it returns means "no error", so it can
    /// stand on the right of ?? after a check.
    /// </summary>
    private static string? Set(ref LaunchOptions target, LaunchOptions value)
    {
        target = value;
        return null;
    }

    private static string? NoValue(string name, string? inline) => inline == null ? null : $"{name} takes no value";

    /// <summary>
    /// Returns null when the text is a whole number from min to max, both included. Parsing is
    /// culture independent, so the system's language does not change what is accepted.
    /// </summary>
    private static string? Int(string name, string text, int min, int max, out int value)
    {
        // A number too large for an int also fails here, so "99999999999" is reported as not a
        // whole number.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
            return $"{name}: '{text}' is not a whole number";
        // With no real upper limit the message names only the least value: "--frames 0" answers "0
        // is too small; the least is 1", while "--truck 9" answers "9 is outside 0 to 7".
        if (value < min || value > max)
            return max == int.MaxValue ? $"{name}: {value} is too small; the least is {min}" : $"{name}: {value} is outside {min} to {max}";
        return null;
    }
}
