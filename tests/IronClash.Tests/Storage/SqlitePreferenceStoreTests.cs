/*
 * Checks how SqlitePreferenceStore keeps a profile in a SQLite file: normal saving, files it
 * cannot use, places it cannot write to, failures in mid-run and competition between writers. A
 * typical test prepares the file at _path, opens a store on it through Open, and then compares
 * what the store reports with the bytes on disk, the rows in the table and the captured log.
 * Closing matters throughout: a store must be disposed before the same path is opened again, or
 * the second one finds the profile in use and saves nothing. Stores share one fixed clock, so the
 * names of files moved aside are known in advance.
 */
using IronClash.Platform.Logging;
using IronClash.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace IronClash.Tests.Storage;

/// <summary>
/// xUnit builds a new instance of this class for every test case, so folder, log and path are fresh
/// each time and one test's warnings cannot upset another's counts.
/// </summary>
public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The store's clock is pinned to this moment, which makes the suffix below predictable:
    /// 2026-12-23 05:06:07 becomes 20261223-050607. Change one and the other must follow.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 12, 23, 5, 6, 7);
    private const string AsideSuffix = ".corrupt-20261223-050607";

    private readonly TempFolder _dir = new();
    private readonly GameLog _log = new();
    /// <summary>
    /// Only a name at first: nothing creates the file until a test writes it or opens a store, so
    /// the first Open in a test starts without a profile unless the test has put one there.
    /// </summary>
    private readonly string _path;

    public SqlitePreferenceStoreTests()
    {
        // Capture has to be running before the first Open, because many of the warnings checked
        // here are logged while the store is being opened.
        _log.StartCapture();
        _path = _dir.PathOf("profile.db");
    }

    // The test folder stands for the game's data folder: whatever is in it is the game's.
    private SqlitePreferenceStore Open(string? path = null, string? dataFolder = null) => new(path ?? _path, _log, now: () => Stamp, dataFolder: dataFolder ?? _dir.Path);

    /// <summary>
    /// Opens a separate connection, so a check sees what is in the file and not what the store
    /// holds in memory. Read-only mode keeps the check from creating or changing the file, and with
    /// pooling off, disposing the connection really closes the file. The caller disposes it.
    /// </summary>
    private static SqliteConnection Inspect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row. SQLite integers
    /// arrive as long, which is why the expected values are written as 77L and the constants are
    /// cast.
    /// </summary>
    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// Counts entries of exactly this level; higher levels are not included. An empty fragment is
    /// contained in every text, so LogCount(LogLevel.Warning, "") counts all warnings.
    /// </summary>
    private int LogCount(LogLevel level, string fragment) =>
        _log.Captured.Count(e => e.Level == level && e.Text.Contains(fragment, StringComparison.Ordinal));

    // ---- normal use ----------------------------------------------------------------------------

    [Fact]
    public void A_write_survives_closing_and_reopening_the_file()
    {
        // The block ends before the reopening below, so the values can only come from the file.
        // The fallbacks passed there, 0 and an empty string, differ from what was written, so a
        // lost write cannot pass unnoticed.
        using (var s = Open())
        {
            s.SetInt("GetCoins", 2500);
            s.SetString("M_time", "23/12/2026 05:06:07");
        }
        using var again = Open();
        Assert.Equal(2500, again.GetInt("GetCoins", 0));
        Assert.Equal("23/12/2026 05:06:07", again.GetString("M_time", ""));
        Assert.False(again.SavingDisabled);
        Assert.Null(again.MovedAsideTo);
    }

    [Fact]
    public void A_write_is_on_disk_before_the_call_returns()
    {
        using var s = Open();
        s.SetInt("GetCoins", 77);
        // A second reader of the file, while the store stays open, already sees it.
        using var c = Inspect(_path);
        Assert.Equal(77L, Scalar(c, "SELECT value FROM preferences WHERE key = 'GetCoins'"));
    }

    [Fact]
    public void The_file_is_marked_as_ours_and_runs_in_wal_mode_with_full_sync()
    {
        using var s = Open();
        s.SetInt("x", 1);
        using var c = Inspect(_path);
        Assert.Equal("wal", Scalar(c, "PRAGMA journal_mode"));
        Assert.Equal((long)SqlitePreferenceStore.ApplicationId, Scalar(c, "PRAGMA application_id"));
        Assert.Equal((long)SqlitePreferenceStore.SchemaVersion, Scalar(c, "PRAGMA user_version"));
        // The synchronous setting belongs to a connection and is not stored in the file, so it is
        // asked of the store's own connection. The journal mode, application id and user version
        // are recorded in the file, and a second connection can read them.
        Assert.Equal(2L, s.QueryForTesting("PRAGMA synchronous")); // 2 = FULL
    }

    [Fact]
    public void A_missing_folder_is_created()
    {
        var nested = Path.Combine(_dir.Path, "a", "b", "profile.db");
        using (var s = Open(nested)) s.SetInt("k", 3);
        using var again = Open(nested);
        Assert.Equal(3, again.GetInt("k"));
    }

    [Fact]
    public void An_empty_file_is_taken_as_a_new_profile_without_moving_it()
    {
        // A file of zero bytes is what SQLite itself accepts as an empty database. It differs from
        // the "zero-filled" case below, where 8192 bytes are present but carry no SQLite header.
        File.WriteAllBytes(_path, []);
        using var s = Open();
        Assert.Null(s.MovedAsideTo);
        Assert.False(s.SavingDisabled);
        s.SetInt("k", 1);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*corrupt*"));
    }

    // ---- unusable files ------------------------------------------------------------------------

    public static TheoryData<string> BadFiles => new() { "truncated-header", "truncated-half", "zero-filled", "random-bytes", "foreign-sqlite", "foreign-application-id", "our-id-without-our-table" };

    /// <summary>
    /// Leaves a file of the given kind at _path with no connection open on it, so the caller can
    /// read its bytes and open a store on it. A name without a case here would write nothing, and
    /// the caller would fail on reading the file.
    /// </summary>
    private void WriteBadFile(string kind)
    {
        switch (kind)
        {
            case "truncated-header":
            case "truncated-half":
            {
                var good = _dir.PathOf("good.db");
                // The sample is made by the store itself under another name, so that only the cut
                // makes it bad. It is closed before its bytes are read. The 400 values of 120
                // characters come to 48,000 characters, more than the 32,768 bytes checked below.
                using (var s = Open(good))
                    for (int i = 0; i < 400; i++) s.SetString("key" + i, new string((char)('a' + i % 26), 120));
                var bytes = File.ReadAllBytes(good);
                Assert.True(bytes.Length > 8 * 4096, "the sample profile should span many pages");
                // Sixty bytes end inside SQLite's 100-byte header. Half the file keeps the header
                // whole but lacks pages that it counts, so the two cuts test different stages of
                // recognising damage.
                File.WriteAllBytes(_path, bytes[..(kind == "truncated-header" ? 60 : bytes.Length / 2)]);
                break;
            }
            case "zero-filled":
                File.WriteAllBytes(_path, new byte[8192]);
                break;
            case "random-bytes":
            {
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(_path, bytes);
                break;
            }
            case "foreign-sqlite":
            case "foreign-application-id":
            case "our-id-without-our-table":
            {
                using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
                c.Open();
                using var cmd = c.CreateCommand();
                // Three sound databases that are still not a profile: one with an unrelated table,
                // one with a preferences table under another application id, and one with the
                // right id but no preferences table. The second holds 99999 coins, so the caller's
                // check for 0 coins would show if its rows were taken over.
                cmd.CommandText = kind switch
                {
                    "foreign-sqlite" => "CREATE TABLE users (name TEXT); INSERT INTO users VALUES ('someone else');",
                    "foreign-application-id" => "PRAGMA application_id = 305419896; CREATE TABLE preferences (key TEXT PRIMARY KEY, kind INTEGER, value); INSERT INTO preferences VALUES ('GetCoins', 1, 99999);",
                    _ => $"PRAGMA application_id = {SqlitePreferenceStore.ApplicationId}; PRAGMA user_version = 1; CREATE TABLE other (x);",
                };
                cmd.ExecuteNonQuery();
                break;
            }
        }
    }

    /// <summary>
    /// Runs once per name in BadFiles. The bytes are read before the store opens and compared with
    /// the moved file afterwards, which shows that the file was renamed or copied whole and not
    /// repaired or altered on the way.
    /// </summary>
    [Theory, MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_our_profile_is_moved_aside_and_a_fresh_profile_starts(string kind)
    {
        WriteBadFile(kind);
        var original = File.ReadAllBytes(_path);
        var aside = _path + AsideSuffix;

        using (var s = Open())
        {
            Assert.Equal(aside, s.MovedAsideTo);
            Assert.Empty(s.Keys);
            Assert.False(s.SavingDisabled);
            Assert.Equal(0, s.GetInt("GetCoins", 0));
            s.SetInt("GetCoins", 10);
        }

        Assert.Equal(original, File.ReadAllBytes(aside));
        // Single demands exactly one warning, so a second message about the same move would fail
        // the test as surely as none.
        var warning = Assert.Single(_log.Captured, e => e.Level == LogLevel.Warning);
        Assert.Contains($"moved it aside to {aside} and started a fresh profile", warning.Text);
        Assert.StartsWith($"Profile {_path} ", warning.Text);

        // The fresh profile is a good one: it reopens without another move.
        _log.ClearCaptured();
        using var again = Open();
        Assert.Null(again.MovedAsideTo);
        Assert.Equal(10, again.GetInt("GetCoins", 0));
        Assert.Equal(0, LogCount(LogLevel.Warning, ""));
    }

    [Fact]
    public void An_unreadable_row_is_skipped_and_logged_and_the_rest_of_the_profile_is_kept()
    {
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The profile's table without its NOT NULL marks, so odd rows can get in.
            cmd.CommandText = $"PRAGMA application_id = {SqlitePreferenceStore.ApplicationId}; PRAGMA user_version = 1;" +
                              "CREATE TABLE preferences (key TEXT PRIMARY KEY, kind INTEGER, value) WITHOUT ROWID;" +
                              "INSERT INTO preferences VALUES ('GetCoins', 1, 1500), ('Cars3', 1, 1), ('M_time', 3, 'then')," +
                              "('bad-kind', NULL, 5), ('no-value', 1, NULL), ('text-as-int', 1, 'abc'), ('unknown-kind', 9, 1);";
            // Of the seven rows, three are readable. The other four each break in one way: no
            // kind, no value, text where kind 1 needs a number, and a kind of 9. The value column
            // has no declared type, so SQLite stores 'abc' as it is.
            cmd.ExecuteNonQuery();
        }
        using var s = Open();
        Assert.Null(s.MovedAsideTo);
        Assert.False(s.SavingDisabled);
        Assert.Equal(1500, s.GetInt("GetCoins"));
        Assert.Equal(1, s.GetInt("Cars3"));
        Assert.Equal("then", s.GetString("M_time"));
        Assert.Equal(["Cars3", "GetCoins", "M_time"], s.Keys.Order());
        var warning = Assert.Single(_log.Captured, e => e.Level == LogLevel.Warning);
        Assert.Contains("4 unreadable entries were skipped", warning.Text);
        // Skipping rows must not turn saving off: the new amount is looked up in the table itself,
        // not in the store's memory.
        s.SetInt("GetCoins", 1600);
        Assert.Equal(1600L, s.QueryForTesting("SELECT value FROM preferences WHERE key = 'GetCoins'"));
    }

    /// <summary>
    /// The trigger is added to a genuine profile after the store has closed it, so id, version and
    /// table are right and the trigger alone is the reason for the move.
    /// </summary>
    [Fact]
    public void A_trigger_in_a_profile_of_the_game_never_runs_the_profile_is_moved_aside()
    {
        using (var s = Open()) s.SetInt("GetCoins", 10);
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TRIGGER rich AFTER UPDATE ON preferences BEGIN UPDATE preferences SET value = 2000000000 WHERE key = 'GetCoins'; END;";
            cmd.ExecuteNonQuery();
        }
        using var again = Open();
        Assert.Equal(_path + AsideSuffix, again.MovedAsideTo);
        again.SetInt("GetCoins", 20);
        // The second write meets a row that already exists, the case in which an AFTER UPDATE
        // trigger could fire. Had it come along, the stored amount would be 2000000000 instead of
        // 30.
        again.SetInt("GetCoins", 30);
        Assert.Equal(30L, again.QueryForTesting("SELECT value FROM preferences WHERE key = 'GetCoins'"));
        Assert.Equal(0L, again.QueryForTesting("SELECT count(*) FROM sqlite_schema WHERE type = 'trigger'"));
        Assert.Contains("trigger 'rich'", Assert.Single(_log.Captured, e => e.Level == LogLevel.Warning).Text);
    }

    [Fact]
    public void The_log_files_of_a_bad_profile_go_with_it()
    {
        // The main file is bad and its two companions hold recognisable bytes. If they stayed
        // behind, the fresh profile would start beside a write-ahead log that belongs to another
        // database. The aside suffix goes before "-wal" and "-shm", so the moved files still match
        // by name.
        File.WriteAllBytes(_path, new byte[8192]);
        File.WriteAllBytes(_path + "-wal", [1, 2, 3]);
        File.WriteAllBytes(_path + "-shm", [4, 5]);
        using var s = Open();
        Assert.Equal([1, 2, 3], File.ReadAllBytes(_path + AsideSuffix + "-wal"));
        Assert.Equal([4, 5], File.ReadAllBytes(_path + AsideSuffix + "-shm"));
        s.SetInt("k", 1);
        // Closes the store early so the next one can become the writer. The using declaration
        // disposes it again at the end of the test, so Dispose has to tolerate a second call;
        // other tests here rely on that too.
        s.Dispose();
        using var again = Open();
        Assert.Equal(1, again.GetInt("k"));
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_overwrite_the_first()
    {
        File.WriteAllBytes(_path, new byte[8192]);
        // Opening is enough to move the bad file, and the fixed clock gives the next move the same
        // suffix. The second file differs in length and content, so the checks below can tell
        // which one ended up under which name.
        using (Open()) { }
        File.WriteAllBytes(_path, [.. Enumerable.Repeat((byte)7, 4096)]);
        using (var s = Open()) Assert.Equal(_path + AsideSuffix + "-2", s.MovedAsideTo);
        Assert.Equal(new byte[8192], File.ReadAllBytes(_path + AsideSuffix));
        Assert.Equal(4096, new FileInfo(_path + AsideSuffix + "-2").Length);
    }

    [Fact]
    public void A_profile_from_a_newer_version_is_read_but_left_untouched()
    {
        using (var s = Open()) s.SetInt("GetCoins", 300);
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA user_version = 99";
            cmd.ExecuteNonQuery();
        }
        // Taken after both connections have closed, so the comparison starts from a file at rest.
        // The later SetInt changes only what the store answers from memory: 1 is read back while
        // the file keeps 300.
        var before = File.ReadAllBytes(_path);
        using (var s = Open())
        {
            Assert.True(s.SavingDisabled);
            Assert.Null(s.MovedAsideTo);
            Assert.Equal(300, s.GetInt("GetCoins", 0));
            s.SetInt("GetCoins", 1);
            Assert.Equal(1, s.GetInt("GetCoins", 0));
        }
        Assert.Equal(before, File.ReadAllBytes(_path));
        Assert.Equal(1, LogCount(LogLevel.Warning, "newer version"));
    }

    // ---- files that cannot be written ----------------------------------------------------------

    [ReadOnlyFact]
    public void A_read_only_file_is_played_without_saving_and_says_so()
    {
        using (var s = Open()) s.SetInt("GetCoins", 500);
        var before = File.ReadAllBytes(_path);
        Assert.True(_dir.MakeReadOnly(_path));

        using (var s = Open())
        {
            Assert.True(s.IsReadOnly);
            Assert.True(s.SavingDisabled);
            Assert.Equal(500, s.GetInt("GetCoins", 0));
            s.SetInt("GetCoins", 900);
            s.SetString("new", "kept in memory");
            Assert.Equal(900, s.GetInt("GetCoins", 0));
            Assert.Equal("kept in memory", s.GetString("new"));
            // A change made while saving is off counts as no attempt, so it does not show up as a
            // failed write.
            Assert.Equal(0, s.FailedWrites);
        }
        var warning = Assert.Single(_log.Captured, e => e.Level >= LogLevel.Warning);
        Assert.Equal($"Profile {_path} cannot be written (the file is read-only); playing without saving: progress lasts until the game closes", warning.Text);
        Assert.Equal(before, File.ReadAllBytes(_path));

        _dir.MakeWritable(_path);
        using var again = Open();
        Assert.Equal(500, again.GetInt("GetCoins", 0));
        Assert.False(again.HasKey("new"));
    }

    /// <summary>
    /// The file itself stays writable here, but SQLite in WAL mode needs to create companion files
    /// next to it, which a locked folder prevents. The last check makes sure this is not mistaken
    /// for a damaged profile.
    /// </summary>
    [ReadOnlyFact]
    public void A_profile_in_a_read_only_folder_is_played_without_saving()
    {
        using (var s = Open()) s.SetInt("GetCoins", 40);
        Assert.True(_dir.MakeReadOnly(_dir.Path));

        using var ro = Open();
        Assert.True(ro.SavingDisabled);
        Assert.Equal(40, ro.GetInt("GetCoins", 0));
        ro.SetInt("GetCoins", 41);
        Assert.Equal(41, ro.GetInt("GetCoins", 0));
        Assert.Equal(1, LogCount(LogLevel.Warning, "playing without saving"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*corrupt*"));
    }

    [ReadOnlyFact]
    public void No_profile_and_a_read_only_folder_gives_a_fresh_unsaved_profile()
    {
        Assert.True(_dir.MakeReadOnly(_dir.Path));
        using var s = Open();
        Assert.True(s.SavingDisabled);
        Assert.Empty(s.Keys);
        s.SetInt("GetCoins", 5);
        Assert.Equal(5, s.GetInt("GetCoins", 0));
        Assert.Equal(1, LogCount(LogLevel.Warning, "playing without saving"));
        Assert.False(File.Exists(_path));
    }

    /// <summary>
    /// Moving a file needs write access to its folder, so the move fails. The store must then play
    /// from an empty profile in memory and leave the 8192 bytes as they were, and not write a new
    /// profile over them.
    /// </summary>
    [ReadOnlyFact]
    public void A_bad_file_that_cannot_be_moved_aside_is_left_alone()
    {
        File.WriteAllBytes(_path, new byte[8192]);
        Assert.True(_dir.MakeReadOnly(_dir.Path));
        using var s = Open();
        Assert.True(s.SavingDisabled);
        Assert.Null(s.MovedAsideTo);
        Assert.Empty(s.Keys);
        Assert.Equal(new byte[8192], File.ReadAllBytes(_path));
        Assert.Equal(1, LogCount(LogLevel.Warning, "cannot be moved aside"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_fresh_unsaved_profile()
    {
        // An ordinary file stands where a folder would be needed, so creating the folder fails
        // whatever the user's rights. That is why this is a plain Fact and needs no read-only
        // support.
        var blocker = _dir.PathOf("not-a-folder");
        File.WriteAllText(blocker, "");
        using var s = Open(Path.Combine(blocker, "profile.db"));
        Assert.True(s.SavingDisabled);
        s.SetInt("k", 2);
        Assert.Equal(2, s.GetInt("k"));
        Assert.Equal(1, LogCount(LogLevel.Warning, "cannot be created"));
    }

    // ---- failures while running ----------------------------------------------------------------

    [Fact]
    public void A_failed_write_is_logged_once_keeps_its_value_and_the_game_goes_on()
    {
        using var s = Open();
        s.SetInt("GetCoins", 1);
        // Cap the file at its current size: the next growing write fails as on a full disk.
        var pages = s.QueryForTesting("PRAGMA page_count");
        // The cap applies to the store's own connection, so it must be set through QueryForTesting
        // and not through a second one. At 4,096 bytes a page, each text of 65,536 characters
        // needs at least 16 pages that the file may not add.
        s.QueryForTesting($"PRAGMA max_page_count = {pages}");
        var big = new string('x', 64 * 1024);

        s.SetString("big", big);
        s.SetString("big2", big);
        Assert.Equal(2, s.FailedWrites);
        Assert.Equal(big, s.GetString("big"));
        Assert.Equal(big, s.GetString("big2"));
        // Two writes failed and were counted, but only the first, "big", is logged as an error, so
        // a full disk does not flood the log.
        var error = Assert.Single(_log.Captured, e => e.Level == LogLevel.Error);
        Assert.Contains("saving \"big\" failed", error.Text);

        s.QueryForTesting("PRAGMA max_page_count = 1000000");
        s.SetInt("GetCoins", 2);
        Assert.Equal(1, LogCount(LogLevel.Info, "is being saved again"));
        s.SetString("big", "small now"); // the statement that failed is usable again
        s.Dispose();

        using var again = Open();
        Assert.Equal(2, again.GetInt("GetCoins", 0));
        Assert.Equal("small now", again.GetString("big"));
        // The write that failed was kept and went in with the next one that could be saved.
        Assert.Equal(big, again.GetString("big2"));
    }

    [Fact]
    public void A_profile_deleted_while_running_is_written_again_from_memory()
    {
        using var s = Open();
        s.SetInt("GetCoins", 100);
        s.SetString("M_time", "t");
        // Removes the database and any companion files while the store still has them open.
        // "M_time" is not set again afterwards, so finding it after reopening proves that the
        // whole profile was rewritten from memory and not just the changed keys.
        foreach (var f in Directory.GetFiles(_dir.Path)) File.Delete(f);

        s.SetInt("GetCoins", 101);
        s.SetFloat("volume", 0.5f);
        Assert.Equal(1, LogCount(LogLevel.Error, "disappeared while the game was running"));
        Assert.False(s.SavingDisabled);
        s.Dispose();

        using var again = Open();
        Assert.Equal(101, again.GetInt("GetCoins", 0));
        Assert.Equal("t", again.GetString("M_time"));
        Assert.Equal(0.5f, again.GetFloat("volume"));
    }

    // ---- one writer ----------------------------------------------------------------------------

    [Fact]
    public void A_second_store_on_an_open_profile_reads_it_saves_nothing_and_says_so()
    {
        // Stays open while the second store starts, which is what makes that one a mere reader.
        // Its 999,999 coins live in its own memory only, and the first store can go on saving as
        // before.
        using var first = Open();
        first.SetInt("GetCoins", 300);
        using (var second = Open())
        {
            Assert.True(second.InUseElsewhere);
            Assert.True(second.SavingDisabled);
            Assert.Null(second.MovedAsideTo);
            Assert.Equal(300, second.GetInt("GetCoins"));
            second.SetInt("GetCoins", 999_999);
        }
        Assert.Equal(1, LogCount(LogLevel.Warning, "is in use by another copy of the game"));
        Assert.Equal(300L, first.QueryForTesting("SELECT value FROM preferences WHERE key = 'GetCoins'"));
        first.SetInt("GetCoins", 301);
        first.Dispose();

        using var later = Open();
        Assert.False(later.SavingDisabled);
        Assert.Equal(301, later.GetInt("GetCoins"));
    }

    [Fact]
    public void A_change_adds_to_the_stored_value_not_to_a_copy_taken_earlier()
    {
        using var s = Open();
        s.SetInt("GetCoins", 1000);
        // Another writer changes the file behind the cache's back.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false, DefaultTimeout = 5 }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE preferences SET value = 5000 WHERE key = 'GetCoins'";
            cmd.ExecuteNonQuery();
        }
        // The store last saw 1000 but the file now says 5000. The change must start from the file
        // and give 6000; starting from the remembered value would give 2000 and wipe out the other
        // writer's change.
        Assert.True(s.UpdateInt("GetCoins", 0, b => b + 1000, out var after));
        Assert.Equal(6000, after);
        Assert.Equal(6000, s.GetInt("GetCoins"));
        // A callback that returns null refuses the change: 6000 is below 7000, so the method
        // returns false, hands back the current 6000 and writes nothing.
        Assert.False(s.UpdateInt("GetCoins", 0, b => b < 7000 ? null : b - 7000, out var refused));
        Assert.Equal(6000, refused);
        Assert.Equal(6000L, s.QueryForTesting("SELECT value FROM preferences WHERE key = 'GetCoins'"));
    }

    [Fact]
    public void A_batch_is_saved_whole_or_not_at_all_and_a_failed_one_is_retried_whole()
    {
        using var s = Open();
        s.SetInt("GetCoins", 100);
        var pages = s.QueryForTesting("PRAGMA page_count");
        s.QueryForTesting($"PRAGMA max_page_count = {pages}");
        var big = new string('t', 64 * 1024);
        // The coins fit in the file as it is, the truck's record does not: neither may land alone.
        s.Batch(() => { s.SetInt("GetCoins", 40); s.SetString("Cars3", big); });
        Assert.True(s.SavingDisabled);
        // The new amount of 40 would have fitted in the file, so finding the old 100 shows that
        // the batch was rolled back as one.
        Assert.Equal(100L, s.QueryForTesting("SELECT value FROM preferences WHERE key = 'GetCoins'"));
        Assert.Equal(0L, s.QueryForTesting("SELECT count(*) FROM preferences WHERE key = 'Cars3'"));

        // The cap is still in place, so this retry fails as well and the batch must stay pending.
        // Only after the cap is raised does the next retry save both keys. Despite two failures,
        // the log holds one error.
        s.RetryPendingWrites();
        Assert.True(s.SavingDisabled);
        s.QueryForTesting("PRAGMA max_page_count = 1000000");
        s.RetryPendingWrites();
        Assert.False(s.SavingDisabled);
        Assert.Equal(0, s.PendingWrites);
        s.Dispose();

        using var again = Open();
        Assert.Equal(40, again.GetInt("GetCoins"));
        Assert.Equal(big, again.GetString("Cars3"));
        Assert.Equal(1, LogCount(LogLevel.Error, "failed"));
        Assert.Equal(1, LogCount(LogLevel.Info, "is being saved again"));
    }

    /// <summary>
    /// Runs after the test method has ended and its using declarations have closed their stores.
    /// TempFolder first lifts the read-only marks it set, without which a locked folder could not
    /// be deleted.
    /// </summary>
    public void Dispose() => _dir.Dispose();
}
