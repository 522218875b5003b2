using IronClash.Tests.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace IronClash.Tests.Reliability;

/// <summary>
/// The game executable started on a profile that is damaged, foreign, unwritable or in an odd place: it plays
/// its frames and exits cleanly, says once in its log what it did with the file, and never shows an exception.
/// </summary>
[Trait("Category", "Reliability")]
public sealed class ProfileAtLaunchTests
{
    private readonly ITestOutputHelper _output;

    public ProfileAtLaunchTests(ITestOutputHelper output) { _output = output; }

    private const string MovedAside = "and started a fresh profile";
    private const string Unsaved = "playing without saving";
    private const string Unsaved2 = "without saving";

    /// <summary>Runs the menu headless for a few seconds of play on <paramref name="profile"/>.</summary>
    private (int Code, string[] Lines, string Errors) Launch(TempFolder home, string profile, int frames = 420)
    {
        using var p = new ChildProcess(ChildProcess.GameDll, home.Path, ["--headless", "--frames", frames.ToString(), "--seed", "4", "--profile", profile]);
        int code = p.RunToEnd(TimeSpan.FromMinutes(2));
        // Warnings and errors go to standard error, the rest to standard output; the checks read both.
        var lines = p.Lines.Concat(p.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        _output.WriteLine(ChildProcess.Tail(string.Join('\n', lines), 12));
        return (code, lines, p.StandardError);
    }

    private static void MakeSqlite(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A real profile of the game with a balance in it, written by the game's own store.</summary>
    private static void MakeProfile(string path, int coins)
    {
        using var s = new IronClash.Platform.Storage.SqlitePreferenceStore(path, new IronClash.Platform.Logging.GameLog());
        s.SetInt("GetCoins", coins);
        for (int i = 0; i < 200; i++) s.SetString("pad" + i, new string('p', 100));
    }

    // What is at the profile path, and the one thing the log must say about it.
    [Theory]
    [InlineData("truncated", MovedAside)]
    [InlineData("header-only", MovedAside)]
    [InlineData("zero-filled", MovedAside)]
    [InlineData("random-bytes", MovedAside)]
    [InlineData("text-file", MovedAside)]
    [InlineData("another-sqlite-database", MovedAside)]
    [InlineData("stale-wal-without-database", null)]
    [InlineData("read-only-file", Unsaved)]
    [InlineData("read-only-folder", Unsaved)]
    [InlineData("missing-folders", null)]
    [InlineData("parent-is-a-file", Unsaved2)]
    [InlineData("unwritable-system-place", Unsaved2)]
    public void The_game_starts_on_a_bad_profile_says_once_what_it_did_and_exits_cleanly(string kind, string? said)
    {
        using var home = new TempFolder();
        var path = home.PathOf("profile.db");
        byte[]? kept = null;
        switch (kind)
        {
            case "truncated":
            {
                MakeProfile(home.PathOf("good.db"), 700);
                var bytes = File.ReadAllBytes(home.PathOf("good.db"));
                File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]);
                break;
            }
            case "header-only": File.WriteAllBytes(path, "SQLite format 3\0"u8.ToArray()); break;
            case "zero-filled": File.WriteAllBytes(path, new byte[16384]); break;
            case "random-bytes":
            {
                var b = new byte[20000];
                new Random(99).NextBytes(b);
                File.WriteAllBytes(path, b);
                break;
            }
            case "text-file": File.WriteAllText(path, "GetCoins=1000000\nLevelsUnlocked=10\n"); break;
            case "another-sqlite-database": MakeSqlite(path, "CREATE TABLE contacts (name TEXT, phone TEXT); INSERT INTO contacts VALUES ('a', '1');"); break;
            case "stale-wal-without-database": File.WriteAllBytes(path + "-wal", new byte[4096]); break;
            case "read-only-file":
                MakeProfile(path, 700);
                if (!home.MakeReadOnly(path)) { _output.WriteLine(TempFolder.ReadOnlyUnsupported); return; }
                kept = File.ReadAllBytes(path);
                break;
            case "read-only-folder":
            {
                var dir = home.PathOf("ro");
                Directory.CreateDirectory(dir);
                path = Path.Combine(dir, "profile.db");
                MakeProfile(path, 700);
                if (!home.MakeReadOnly(dir)) { _output.WriteLine(TempFolder.ReadOnlyUnsupported); return; }
                kept = File.ReadAllBytes(path);
                break;
            }
            case "missing-folders": path = Path.Combine(home.Path, "a", "b", "c", "profile.db"); break;
            case "parent-is-a-file":
                File.WriteAllText(home.PathOf("plain"), "x");
                path = Path.Combine(home.PathOf("plain"), "profile.db");
                break;
            case "unwritable-system-place": path = "/proc/ironclash/profile.db"; break;
        }
        if (TempFolder.ReadOnlyUnsupported != null && kind.StartsWith("read-only", StringComparison.Ordinal)) return;

        var (code, lines, errors) = Launch(home, path);

        Assert.True(code == 0, $"exit {code}\n{ChildProcess.Tail(string.Join('\n', lines))}\n{errors}");
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Headless run finished", StringComparison.Ordinal));
        var profileWarnings = lines.Where(l => l.Contains("Profile ", StringComparison.Ordinal) && l.Contains("Warning", StringComparison.OrdinalIgnoreCase)).ToList();
        if (said == null) Assert.Empty(profileWarnings);
        else Assert.Contains(said, Assert.Single(profileWarnings));

        if (said == MovedAside)
        {
            // The bad file is kept beside the fresh profile, which the next launch opens without a word.
            Assert.Single(Directory.GetFiles(home.Path, "profile.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
            var (again, againLines, _) = Launch(home, path, 60);
            Assert.Equal(0, again);
            Assert.DoesNotContain(againLines, l => l.Contains("Profile ", StringComparison.Ordinal) && l.Contains("Warning", StringComparison.OrdinalIgnoreCase));
        }
        if (kept != null)
        {
            // Nothing was written into a file the game was told it may not write.
            Assert.Equal(kept, File.ReadAllBytes(path));
        }
        if (kind == "missing-folders") Assert.True(File.Exists(path));
    }
}
