/*
 * Checks the permissions and size limits of the files the game writes: the profile with its
 * companion files, the log, and the analytics file. Each test lets the real writer create its file
 * in a folder that does not exist yet, then looks at the result on disk. The two that grow are
 * written far past a small limit, to show that one older file is kept and no more. Mode checks are
 * skipped on Windows, which has no Unix file modes.
 */
using IronClash.Platform.Analytics;
using IronClash.Platform.Logging;
using IronClash.Platform.Storage;

namespace IronClash.Tests.Storage;

/// <summary>The game's folders and files are the player's alone, and the ones that grow with play are capped.</summary>
public sealed class PrivateFilesTests : IDisposable
{
    private readonly TempFolder _dir = new();

    /// <summary>
    /// Rwx is 0700 and Rw is 0600: nothing for the group or for others. Folders need the execute
    /// bit to be entered.
    /// </summary>
    private const UnixFileMode Rwx = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode Rw = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void Folders_are_made_0700_and_the_profile_with_its_log_files_0600()
    {
        if (OperatingSystem.IsWindows()) return;
        var data = _dir.PathOf("share/ironclash");
        using (var s = new SqlitePreferenceStore(Path.Combine(data, "profile.db"), new GameLog(), dataFolder: data))
        {
            // The modes are read while the store is open and has written something, because SQLite
            // normally removes the -wal and -shm files when the last connection closes.
            s.SetInt("GetCoins", 5);
            Assert.Equal(Rwx, File.GetUnixFileMode(data));
            foreach (var f in new[] { "profile.db", "profile.db-wal", "profile.db-shm", "profile.db.lock" })
                Assert.True(File.GetUnixFileMode(Path.Combine(data, f)) == Rw, $"{f}: {File.GetUnixFileMode(Path.Combine(data, f))}");
        }
    }

    [Fact]
    public void The_log_is_0600_and_moves_to_one_older_file_past_its_cap()
    {
        var path = _dir.PathOf("state/ironclash.log");
        var sink = GameLog.FileSink(path, out var problem, limit: 10_000)!;
        Assert.Null(problem);
        // A thousand lines of at least 47 characters come to over 47,000 bytes, so the cap of
        // 10,000 is passed several times.
        for (int i = 0; i < 1000; i++) sink(new LogEntry(LogLevel.Info, $"line {i} " + new string('x', 40), 0));

        Assert.InRange(new FileInfo(path).Length, 1, 10_200);
        // The older file is at least as long as the cap, so a file is moved only once it is full.
        // The extra 200 bytes leave room for the entry that crosses the line.
        Assert.InRange(new FileInfo(path + ".1").Length, 10_000, 10_200);
        Assert.Equal(["ironclash.log", "ironclash.log.1"], Directory.GetFiles(_dir.PathOf("state")).Select(Path.GetFileName).Order());
        Assert.Contains("line 999 ", File.ReadAllText(path));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(Rwx, File.GetUnixFileMode(_dir.PathOf("state")));
            Assert.Equal(Rw, File.GetUnixFileMode(path));
            Assert.Equal(Rw, File.GetUnixFileMode(path + ".1"));
        }
    }

    [Fact]
    public void The_analytics_file_is_0600_and_capped_the_same_way()
    {
        var path = _dir.PathOf("data/analytics.jsonl");
        var sink = new JsonLinesAnalyticsSink(path) { Limit = 5_000 };
        for (int i = 0; i < 400; i++)
            sink.Write(new AnalyticsEvent(AnalyticsChannel.Custom, "event" + i, null, null, null, 0, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));

        Assert.InRange(new FileInfo(path).Length, 1, 5_200);
        Assert.InRange(new FileInfo(path + ".1").Length, 5_000, 5_200);
        Assert.Equal(2, Directory.GetFiles(_dir.PathOf("data")).Length);
        // The newest event must be in the current file, not the older one; the quotes make the
        // name match in full.
        Assert.Contains("\"event399\"", File.ReadAllText(path));
        if (!OperatingSystem.IsWindows()) Assert.Equal(Rw, File.GetUnixFileMode(path));
    }

    public void Dispose() => _dir.Dispose();
}
