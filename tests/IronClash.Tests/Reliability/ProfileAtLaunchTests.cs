using IronClash.Tests.Storage;
using IronClash;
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
        // A damaged file is the game's to move aside when it lies in the game's data folder (or carries the
        // profile's mark, as the truncated profile does wherever it is).
        if (kind is "header-only" or "zero-filled" or "random-bytes" or "text-file" or "another-sqlite-database")
            path = Path.Combine(Directory.CreateDirectory(Path.Combine(home.Path, "data", "ironclash")).FullName, "profile.db");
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
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "profile.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
            var (again, againLines, _) = Launch(home, path, 60);
            Assert.Equal(0, again);
            Assert.DoesNotContain(againLines, l => l.Contains("Profile ", StringComparison.Ordinal) && l.Contains("Warning", StringComparison.OrdinalIgnoreCase));
        }
        if (kept != null)
        {
            // Nothing was written into a file the game was told it may not write.
            Assert.Equal(kept, File.ReadAllBytes(path));
        }
        if (kind == "missing-folders")
        {
            Assert.True(File.Exists(path));
            if (!OperatingSystem.IsWindows())
            {
                // What the game made is the player's alone.
                const UnixFileMode rwx = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, rw = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                var state = Path.Combine(home.Path, "state", "ironclash");
                foreach (var folder in new[] { Path.GetDirectoryName(path)!, state })
                    Assert.True(File.GetUnixFileMode(folder) == rwx, $"{folder}: {File.GetUnixFileMode(folder)}");
                foreach (var file in new[] { path, Path.Combine(state, "ironclash.log") })
                    Assert.True(File.GetUnixFileMode(file) == rw, $"{file}: {File.GetUnixFileMode(file)}");
            }
        }
    }

    /// <summary>Every file in <paramref name="folder"/> (links not followed), with its bytes where it is a regular file.</summary>
    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(f);
            string what = info.LinkTarget != null ? "link to " + info.LinkTarget
                : Directory.Exists(f) ? "folder"
                : UnixFile.IsRegular(f) ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))
                : "special";
            all[Path.GetRelativePath(folder, f)] = what;
        }
        return all;
    }

    // What a launch is given that is not the game's to touch: it is refused at once with exit code 2, a
    // message naming it, and the folder holding it is left exactly as it was (no journal files, no lock,
    // nothing moved aside).
    [Theory]
    [InlineData("text-file")]
    [InlineData("short-file")]
    [InlineData("foreign-database")]
    [InlineData("profile-with-a-trigger")]
    [InlineData("own-damaged-profile-and-a-mistyped-scene")]
    [InlineData("fifo")]
    [InlineData("fifo-screenshot")]
    [InlineData("device")]
    [InlineData("link-to-standard-output")]
    [InlineData("folder")]
    [InlineData("folder-screenshot")]
    [InlineData("test-hook")]
    [InlineData("no-display")]
    public void What_is_not_the_games_own_is_refused_with_code_2_and_left_as_it_was(string kind)
    {
        using var home = new TempFolder();
        var place = Directory.CreateDirectory(home.PathOf("place")).FullName;
        var path = Path.Combine(place, "notes.txt");
        var args = new List<string> { "--headless", "--frames", "30", "--profile", path };
        string named = path;
        var env = new Dictionary<string, string>();
        switch (kind)
        {
            case "text-file": File.WriteAllText(path, "shopping: milk, eggs\nGetCoins=1000000\n"); break;
            case "short-file": File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]); break;
            case "foreign-database": MakeSqlite(path, "CREATE TABLE contacts (name TEXT, phone TEXT); INSERT INTO contacts VALUES ('a', '1');"); break;
            case "profile-with-a-trigger":
                MakeProfile(path, 700);
                MakeSqlite(path, "CREATE TRIGGER rich AFTER UPDATE ON preferences BEGIN UPDATE preferences SET value = 2000000000 WHERE key = 'GetCoins'; END;");
                break;
            case "own-damaged-profile-and-a-mistyped-scene":
            {
                // In the game's own data folder, a damaged profile would be moved aside, but not by a run that is refused.
                place = Directory.CreateDirectory(Path.Combine(home.Path, "data", "ironclash")).FullName;
                path = named = Path.Combine(place, "profile.db");
                File.WriteAllBytes(path, new byte[5000]);
                args = ["--headless", "--frames", "30", "--scene", "DemolitionArenna"];
                named = "DemolitionArenna";
                break;
            }
            case "fifo":
            case "fifo-screenshot":
                if (!UnixFile.MakeFifo(path)) { _output.WriteLine("skipped: mkfifo is not available here"); return; }
                if (kind == "fifo-screenshot") { path = named = Path.Combine(place, "shot.png"); File.Move(Path.Combine(place, "notes.txt"), path); args = ["--frames", "30", "--screenshot", path]; }
                break;
            case "device":
                if (!Environment.IsPrivilegedProcess || !UnixFile.MakeNullDevice(path)) { _output.WriteLine("skipped: making a device file needs root and mknod"); return; }
                break;
            case "link-to-standard-output":
                // As /dev/stdout is: a link that leads to whatever the process's output is (here a pipe).
                if (OperatingSystem.IsWindows()) return;
                File.CreateSymbolicLink(path, "/proc/self/fd/1");
                break;
            case "folder": Directory.CreateDirectory(path); break;
            case "folder-screenshot":
                path = named = Path.Combine(place, "shots.png");
                Directory.CreateDirectory(path);
                args = ["--frames", "30", "--screenshot", path];
                break;
            case "test-hook":
                MakeProfile(path, 700);
                args = ["--profile-stress", "--profile", path, "--ops", "50"];
                named = "--profile-stress";
                break;
            case "no-display":
                MakeProfile(path, 700);
                args = ["--frames", "30", "--profile", path];
                env["DISPLAY"] = "";
                env["WAYLAND_DISPLAY"] = "";
                named = "--headless";
                break;
        }
        var before = Snapshot(place);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var p = new ChildProcess(ChildProcess.GameDll, home.Path, args, environment: env);
        int code = p.RunToEnd(TimeSpan.FromMinutes(1));
        var said = p.StandardOutput + p.StandardError;
        _output.WriteLine($"exit {code} after {watch.ElapsedMilliseconds} ms\n{ChildProcess.Tail(said, 8)}");

        Assert.True(code == CommandLine.BadUsageExitCode, $"exit {code}\n{ChildProcess.Tail(said)}");
        Assert.Contains(named, said);
        Assert.DoesNotContain("Exception", said);
        Assert.Equal(before, Snapshot(place));
        Assert.False(File.Exists(Path.Combine(home.Path, "state", "ironclash", "ironclash.log")), "a refused run opens no log file");
    }

    [Fact]
    public void A_second_game_on_a_profile_in_use_saves_nothing_says_so_and_no_coin_is_lost()
    {
        using var home = new TempFolder();
        var path = home.PathOf("profile.db");
        MakeProfile(path, 700);
        var committed = "700";
        var inFlight = "700";
        using var opened = new ManualResetEventSlim();
        // The first copy credits and spends coins as fast as it can; the second plays the menu (whose daily
        // reward and first-start flags would write) on the same file at the same time.
        using (var writer = new ChildProcess(ChildProcess.WorkerDll, home.Path, ["profile-stress", "--profile", path, "--seed", "5"], line =>
               {
                   if (line.StartsWith("O ", StringComparison.Ordinal)) opened.Set();
                   var parts = line.Split(' ');
                   if (parts.Length == 4 && parts[0] == "W" && parts[2] == "GetCoins") Volatile.Write(ref inFlight, parts[3]);
                   if (parts.Length == 4 && parts[0] == "C" && parts[2] == "GetCoins") Volatile.Write(ref committed, parts[3]);
               }))
        {
            Assert.True(opened.Wait(TimeSpan.FromSeconds(60)), writer.StandardError);
            var (code, lines, errors) = Launch(home, path, 600);
            Assert.Equal(0, code);
            Assert.Contains(lines, l => l.Contains("in use by another copy of the game", StringComparison.Ordinal) && l.Contains("without saving", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
            Assert.False(writer.Process.HasExited, "the first copy kept running:\n" + writer.StandardError);
            writer.Kill();
        }
        using var store = new IronClash.Platform.Storage.SqlitePreferenceStore(path, new IronClash.Platform.Logging.GameLog());
        // The first copy's last committed balance, or the one it was writing when it was stopped.
        Assert.Contains(store.GetInt("GetCoins").ToString(), new[] { committed, inFlight });
        Assert.False(store.HasKey("DailyOpen"), "the second copy wrote into the profile");
    }

    [Fact]
    public void On_a_full_disk_the_game_starts_plays_says_it_is_not_saving_and_loses_nothing_already_saved()
    {
        if (OperatingSystem.IsWindows() || !Environment.IsPrivilegedProcess) { _output.WriteLine("skipped: a small disk to fill is a tmpfs mount, which needs root"); return; }
        using var home = new TempFolder();
        var disk = Directory.CreateDirectory(home.PathOf("disk")).FullName;
        if (!IronClash.Tests.Smoke.GameProcess.Tool("mount", "-t", "tmpfs", "-o", "size=2m,mode=0700", "tmpfs", disk)) { _output.WriteLine("skipped: tmpfs cannot be mounted here"); return; }
        try
        {
            var path = Path.Combine(disk, "profile.db");
            MakeProfile(path, 700);
            // The log's folder and a log that has started, as on a machine that has run the game before.
            var state = Directory.CreateDirectory(Path.Combine(disk, "state", "ironclash")).FullName;
            // (A whole page of it: the disk counts pages, so the next line needs a page that is not there.)
            File.WriteAllText(Path.Combine(state, "ironclash.log"), new string('.', 4095) + "\n");
            using (var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                // Large blocks, then ever smaller ones, until not one byte more fits.
                for (int size = 64 * 1024; size >= 1; size /= 4)
                {
                    var block = new byte[size];
                    try { while (true) filler.Write(block); } catch (IOException) { }
                }
            }
            var env = new Dictionary<string, string> { ["XDG_STATE_HOME"] = Path.Combine(disk, "state") };
            using var p = new ChildProcess(ChildProcess.GameDll, home.Path, ["--headless", "--frames", "900", "--seed", "4", "--scene", "DemolitionArena", "--autoplay", "--profile", path], environment: env);
            int code = p.RunToEnd(TimeSpan.FromMinutes(2));
            var said = p.StandardOutput + p.StandardError;
            _output.WriteLine(ChildProcess.Tail(said, 12));
            Assert.True(code == 0, $"exit {code}\n{ChildProcess.Tail(said)}");
            Assert.DoesNotContain("Exception", said);
            Assert.Contains("Headless run finished", said);
            Assert.Matches("without saving|saved as soon as the file can be written again", said);

            File.Delete(Path.Combine(disk, "filler"));
            using var store = new IronClash.Platform.Storage.SqlitePreferenceStore(path, new IronClash.Platform.Logging.GameLog());
            Assert.Null(store.MovedAsideTo);
            Assert.True(store.GetInt("GetCoins") >= 700, $"the balance went down to {store.GetInt("GetCoins")}");
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            IronClash.Tests.Smoke.GameProcess.Tool("umount", "-l", disk);
        }
    }

    [Fact]
    public void A_profile_reached_through_a_link_is_opened_as_it_is_and_keeps_its_progress()
    {
        if (OperatingSystem.IsWindows()) return;
        using var home = new TempFolder();
        var real = Path.Combine(Directory.CreateDirectory(home.PathOf("sync")).FullName, "profile.db");
        MakeProfile(real, 700);
        var link = home.PathOf("profile.db");
        File.CreateSymbolicLink(link, real);

        var (code, lines, errors) = Launch(home, link, 120);
        Assert.True(code == 0, errors);
        Assert.DoesNotContain(lines, l => l.Contains("Profile ", StringComparison.Ordinal) && l.Contains("Warning", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        Assert.Empty(Directory.GetFiles(home.Path, "*corrupt*", SearchOption.AllDirectories));
        using var store = new IronClash.Platform.Storage.SqlitePreferenceStore(real, new IronClash.Platform.Logging.GameLog());
        Assert.Equal(700, store.GetInt("GetCoins"));
        Assert.Equal(200, store.Keys.Count(k => k.StartsWith("pad", StringComparison.Ordinal)));
    }
}
