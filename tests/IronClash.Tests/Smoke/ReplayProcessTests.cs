/*
 * Runs the game in a process of its own to record a run, then plays the recording back in another
 * process and checks that both end on the same state digest. Digest takes that value from a run's
 * output and is how two runs are compared. Another test gives the replay options files or paths
 * they must refuse, and checks the exit code, the message and the untouched bytes. Each case makes
 * a temporary home and deletes it in a finally block, whether or not the checks pass.
 */
using System.Text.RegularExpressions;

namespace IronClash.Tests.Smoke;

/// <summary>--record, --replay and the last level's recording, through the game's own process.</summary>
public sealed partial class ReplayProcessTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);

    /// <summary>
    /// With Multiline, $ matches just before a line feed or at the end of the text, so the 64 hex
    /// digits must be the last thing on their line.
    /// </summary>
    [GeneratedRegex(@"state digest: ([0-9a-f]{64})$", RegexOptions.Multiline)]
    private static partial Regex DigestLine();

    /// <summary>
    /// Requires exactly one digest line: none means the run never reached its end, and with several
    /// it would be unclear which to compare. The message carries the exit code and error output,
    /// since the count alone explains little.
    /// </summary>
    private static string Digest(GameProcess.Result r)
    {
        var m = DigestLine().Matches(r.Output);
        Assert.True(m.Count == 1, $"{m.Count} digest lines; exit {r.ExitCode}: {r.Error}");
        return m[0].Groups[1].Value;
    }

    [Fact]
    public void A_recorded_run_and_the_last_level_kept_in_the_data_folder_replay_to_the_digest_they_ended_on()
    {
        var home = GameProcess.TempHome();
        try
        {
            var file = Path.Combine(home, "run.replay");
            var recorded = GameProcess.Run(home, display: false, Timeout,
                "--headless", "--autoplay", "--seed", "8", "--frames", "900", "--scene", "DemolitionArena", "--level", "2", "--record", file);
            Assert.Equal(0, recorded.ExitCode);
            var digest = Digest(recorded);

            // The replay is given no seed, scene, level or frame count, so what it needs to reach
            // the same digest has to come from the file.
            var replayed = GameProcess.Run(home, display: false, Timeout, "--headless", "--replay", file);
            Assert.Equal(0, replayed.ExitCode);
            Assert.Equal(digest, Digest(replayed));
            Assert.Contains("Replay ended on the recorded state digest", replayed.Output);

            // The run ended inside the level, so the data folder keeps it too.
            var lastRun = Path.Combine(home, "data", "ironclash", "last-run.replay");
            Assert.True(File.Exists(lastRun), "no last-run.replay in the data folder");
            var again = GameProcess.Run(home, display: false, Timeout, "--headless", "--replay", lastRun);
            Assert.Equal(0, again.ExitCode);
            Assert.Equal(digest, Digest(again));
        }
        finally { Directory.Delete(home, recursive: true); }
    }

    /// <summary>
    /// A profile appears under both options because recording must not overwrite a file that is not
    /// a replay, just as playback must not accept it.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // what the file is, the option given it, what the message says
        { "missing", "--replay", "does not exist" },
        { "a profile", "--replay", "not a replay file" },
        { "cut short", "--replay", "cut short" },
        { "from a newer game", "--replay", "newer IronClash" },
        { "a profile", "--record", "not a replay file" },
        { "a folder", "--record", "is a folder" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_that_is_not_a_playable_recording_is_refused_and_left_as_it_was(string what, string option, string message)
    {
        var home = GameProcess.TempHome();
        try
        {
            var path = Path.Combine(home, "x.replay");
            // These two start from a genuine recording of 30 frames, so the damage alone can cause
            // the refusal: either the second half is dropped, or the byte at offset 8 becomes 99.
            if (what is "cut short" or "from a newer game")
            {
                var made = GameProcess.Run(home, display: false, Timeout, "--headless", "--seed", "1", "--frames", "30", "--scene", "DemolitionArena", "--record", path);
                Assert.Equal(0, made.ExitCode);
                var bytes = File.ReadAllBytes(path);
                if (what == "cut short") bytes = bytes[..(bytes.Length / 2)];
                else bytes[8] = 99;
                File.WriteAllBytes(path, bytes);
            }
            else if (what == "a profile") File.WriteAllText(path, "SQLite format 3 -- somebody's file");
            else if (what == "a folder") Directory.CreateDirectory(path);
            // Stays null for the missing file and the folder, which have no bytes to compare
            // afterwards.
            byte[]? before = File.Exists(path) ? File.ReadAllBytes(path) : null;

            // Recording needs a run to record, so that case also gets a frame count; 5 frames keep
            // it short if the path were accepted.
            var r = option == "--replay"
                ? GameProcess.Run(home, display: false, Timeout, "--headless", option, path)
                : GameProcess.Run(home, display: false, Timeout, "--headless", "--frames", "5", option, path);

            Assert.Equal(2, r.ExitCode);
            Assert.Contains(message, r.Error);
            if (before != null) Assert.Equal(before, File.ReadAllBytes(path));
        }
        finally { Directory.Delete(home, recursive: true); }
    }

    // The window's frames are as long as they happen to be; the recording keeps each length, so the same fixed
    // physics steps run when it plays back headless.
    [XvfbFact]
    public void A_run_recorded_in_the_window_replays_headless_to_the_same_digest()
    {
        var home = GameProcess.TempHome();
        try
        {
            var file = Path.Combine(home, "window.replay");
            var recorded = GameProcess.Run(home, display: true, Timeout,
                "--autoplay", "--seed", "4", "--frames", "400", "--scene", "DemolitionArena", "--level", "3", "--record", file);
            Assert.True(recorded.ExitCode == 0, recorded.Error);

            var replayed = GameProcess.Run(home, display: false, Timeout, "--headless", "--replay", file);

            Assert.Equal(0, replayed.ExitCode);
            // Here the comparison is left to the game: this line in the replay's output stands for
            // the match, and no digest is read from the windowed run.
            Assert.Contains("Replay ended on the recorded state digest", replayed.Output);
        }
        finally { Directory.Delete(home, recursive: true); }
    }
}
