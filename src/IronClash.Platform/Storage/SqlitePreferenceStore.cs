using System.Globalization;
using IronClash.Platform.Logging;
using Microsoft.Data.Sqlite;

namespace IronClash.Platform.Storage;

/// <summary>How hard each commit pushes to the disk.</summary>
public enum SqliteDurability
{
    /// <summary>The write-ahead log is synced on every commit: a power cut loses nothing already written.</summary>
    Full,
    /// <summary>Synced only at checkpoints: a crash of the game loses nothing, a power cut may lose the last writes.</summary>
    Normal,
}

/// <summary>
/// The profile file: one SQLite database in WAL mode. Reads come from the in-memory cache; every write is
/// committed before the call returns. The store never throws at the game:
/// <list type="bullet">
/// <item>a damaged profile of ours (it carries our application id, or lies in the game's data folder) is moved
/// aside as <c>profile.db.corrupt-yyyyMMdd-HHmmss</c> and a fresh profile starts;</item>
/// <item>anything else (a user's file, another program's database, a FIFO, a device) is left exactly as it
/// was, and the run goes on without saving (the command line refuses such a path before we get here);</item>
/// <item>a file or folder that cannot be written is read into the cache and the run goes on without saving
/// (<see cref="SavingDisabled"/>);</item>
/// <item>a write that fails later (disk full, file gone) is logged and its value stays in the cache.</item>
/// </list>
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStoreBase, IDisposable
{
    /// <summary>Written into the database header so we never mistake another program's database for a profile ("IrCl").</summary>
    public const int ApplicationId = 0x4972436C;
    public const int SchemaVersion = 1;

    private static ReadOnlySpan<byte> SqliteMagic => "SQLite format 3\0"u8;
    private const int SqliteHeaderSize = 100;

    // SQLite result codes (primary codes; extended codes carry them in the low byte).
    private const int SqliteError = 1, SqliteCorrupt = 11, SqliteNotADb = 26;

    private readonly GameLog _log;
    private readonly Func<DateTime> _now;

    private SqliteConnection? _connection;
    private SqliteCommand? _upsertInt, _upsertFloat, _upsertText, _delete, _read;
    private SqliteParameter? _intKey, _intValue, _floatKey, _floatValue, _textKey, _textValue, _deleteKey, _readKey;
    private bool _writeFailing;
    private FileStream? _lock;
    // Writes not yet committed (null: a deletion). Kept until a commit succeeds, however many tries it takes.
    private readonly Dictionary<string, PreferenceValue?> _pending = new(StringComparer.Ordinal);
    private int _batchDepth;

    /// <summary>The profile file (a link given as the path is followed to its target).</summary>
    public string FilePath { get; }

    /// <summary>The game's own folder: a damaged file in it is ours to move aside, wherever else it is not.</summary>
    public string DataFolder { get; }

    public SqliteDurability Durability { get; }

    /// <summary>True when the file or its folder could not be written: the profile was read and the run goes on unsaved.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>
    /// True when writes are not reaching the file: read-only, no usable file at all, or the last commit failed
    /// (disk full); in the last case the writes are kept and retried, and this turns false once they land.
    /// </summary>
    public override bool SavingDisabled => _connection == null || _writeFailing;

    /// <summary>Writes waiting for a commit that has not yet succeeded.</summary>
    public int PendingWrites => _pending.Count;

    /// <summary>Where an unusable file was moved at open time, if it was.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>Commits that failed since the store opened (their values stayed in the cache and are retried).</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Opens (or creates) the profile at <see cref="DataFolders.DefaultProfilePath"/>.</summary>
    public static SqlitePreferenceStore OpenDefault(GameLog log) => new(DataFolders.DefaultProfilePath(), log);

    /// <param name="path">The profile file; its folder is created when missing.</param>
    /// <param name="log">Where problems with the file are reported.</param>
    /// <param name="durability">Sync policy of each commit.</param>
    /// <param name="now">Clock for the timestamp of a moved-aside file (local time by default).</param>
    /// <param name="dataFolder">The game's own folder (<see cref="DataFolders.DataFolder()"/> by default).</param>
    public SqlitePreferenceStore(string path, GameLog log, SqliteDurability durability = SqliteDurability.Full, Func<DateTime>? now = null, string? dataFolder = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = ProfileFile.Resolve(path);
        DataFolder = dataFolder ?? DataFolders.DataFolder();
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Durability = durability;
        _now = now ?? (() => DateTime.Now);
        Open();
    }

    // ---- opening -----------------------------------------------------------------------------------

    private enum Outcome { Ready, Unusable, CannotWrite }

    private void Open()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        try { PrivateFiles.CreateFolder(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            RunUnsaved($"Profile folder {folder} cannot be created ({ex.Message}); playing without saving: progress lasts until the game closes");
            return;
        }

        var look = ProfileFile.Inspect(FilePath, DataFolder);
        if (look.Refused)
        {
            RunUnsaved($"Profile {FilePath} {look.Problem}; it is not the game's, so it is left as it is; playing without saving: progress lasts until the game closes");
            return;
        }

        // One writer: a second copy of the game on the same profile reads it and saves nothing, so the two
        // can never overwrite each other's coins. Taken before anything is moved aside or written.
        if (!TakeLock())
        {
            IsReadOnly = true;
            InUseElsewhere = true;
            LoadReadOnly();
            _log.Warning($"Profile {FilePath} is in use by another copy of the game; playing without saving: progress lasts until the game closes");
            return;
        }

        var headerProblem = InspectHeader();
        if (headerProblem != null && !MoveAside(headerProblem)) return;

        var outcome = TryOpen(out var reason);
        if (outcome == Outcome.Unusable)
        {
            if (!MoveAside(reason)) return;
            outcome = TryOpen(out reason);
            if (outcome == Outcome.Unusable)
            {
                // A brand-new file that SQLite still rejects: nothing of the player's is at stake any more.
                RunUnsaved($"Profile {FilePath} cannot be created ({reason}); playing without saving: progress lasts until the game closes");
                return;
            }
        }
        if (outcome == Outcome.CannotWrite)
        {
            IsReadOnly = true;
            LoadReadOnly();
            _log.Warning($"Profile {FilePath} cannot be written ({reason}); playing without saving: progress lasts until the game closes");
        }
    }

    /// <summary>The lock file beside the profile; held (exclusively) for as long as the store is open.</summary>
    public string LockPath => FilePath + ".lock";

    /// <summary>True when another copy of the game held the profile at open time: this one saves nothing.</summary>
    public bool InUseElsewhere { get; private set; }

    /// <summary>
    /// False only when another process holds the lock. A lock file that cannot be made (a read-only folder) is
    /// no obstacle: nothing will be written there anyway, as the open then finds.
    /// </summary>
    private bool TakeLock()
    {
        try
        {
            var lockOptions = new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                // None is an exclusive lock on the file (flock on Unix), released by the system when the process ends, however it ends.
                Share = FileShare.None,
            };
            // Set under a guard the platform analyser sees (Release builds treat its warning as an error).
            if (!OperatingSystem.IsWindows()) lockOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            _lock = new FileStream(LockPath, lockOptions);
            _lock.SetLength(0);
            // Who holds it, for a person looking at the folder.
            var me = System.Text.Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n");
            _lock.Write(me);
            _lock.Flush();
            return true;
        }
        catch (UnauthorizedAccessException) { return true; }
        // The lock is held by another process: the file exists and refuses us.
        catch (IOException) when (File.Exists(LockPath)) { return false; }
        catch (IOException) { return true; }
    }

    /// <summary>A non-empty file must at least carry SQLite's header; null when it does (or there is no file yet).</summary>
    private string? InspectHeader()
    {
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists || info.Length == 0) return null; // nothing written yet: nothing to lose
            if (info.Length < SqliteHeaderSize) return $"is truncated ({info.Length} bytes)";
            Span<byte> head = stackalloc byte[16];
            using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            f.ReadExactly(head);
            return head.SequenceEqual(SqliteMagic) ? null : "is not a database file";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({ex.Message})";
        }
    }

    private string ConnectionString(SqliteOpenMode mode, string? dataSource = null) => new SqliteConnectionStringBuilder
    {
        DataSource = dataSource ?? FilePath,
        Mode = mode,
        // Pooling would keep the file open after Dispose, and a moved-aside or reopened file must really be closed.
        Pooling = false,
        // Another copy of the game may hold the write lock for a moment; wait briefly rather than fail.
        DefaultTimeout = 5,
    }.ToString();

    private Outcome TryOpen(out string reason)
    {
        reason = "";
        ClearCache();
        bool existed = File.Exists(FilePath) && new FileInfo(FilePath).Length > 0;
        // Made by us first, so it is the player's alone; SQLite gives its log files the same mode.
        if (!File.Exists(FilePath))
        {
            try { PrivateFiles.CreateEmpty(FilePath); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* SQLite will say why */ }
        }
        var conn = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
        bool reading = false;
        try
        {
            conn.Open();
            if (existed)
            {
                reading = true;
                var problem = Verify(conn, out bool newer, out bool empty);
                if (problem != null)
                {
                    reason = problem;
                    conn.Dispose();
                    return newer ? Outcome.CannotWrite : Outcome.Unusable;
                }
                // A first start killed before its tables were committed leaves a bare database: nothing to read.
                if (!empty) LoadAll(conn);
                reading = false;
            }
            // SQLite quietly opens a file it may not write as read-only; ask rather than find out on the first write.
            if (SQLitePCL.raw.sqlite3_db_readonly(conn.Handle, "main") == 1)
            {
                reason = "the file is read-only";
                conn.Dispose();
                return Outcome.CannotWrite;
            }
            var journal = Scalar(conn, "PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            {
                reason = $"the write-ahead log cannot be used (journal mode {journal})";
                conn.Dispose();
                return Outcome.CannotWrite;
            }
            Execute(conn, Durability == SqliteDurability.Full ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL");
            // The folder may refuse the log files even when the database file itself is writable.
            Execute(conn, "BEGIN IMMEDIATE; ROLLBACK;");
            Execute(conn,
                "BEGIN IMMEDIATE;" +
                "CREATE TABLE IF NOT EXISTS preferences (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;" +
                $"PRAGMA application_id={ApplicationId};" +
                $"PRAGMA user_version={SchemaVersion};" +
                "COMMIT;");
            PrepareWrites(conn);
            _connection = conn;
            _log.Info($"Profile {FilePath} opened ({Keys.Count} keys)");
            return Outcome.Ready;
        }
        catch (SqliteException ex)
        {
            conn.Dispose();
            ClearCache();
            reason = ex.Message;
            // A plain SQL error while reading our own file means its tables are not what we wrote.
            bool wrongSchema = reading && (ex.SqliteErrorCode & 0xFF) == SqliteError;
            if (wrongSchema) reason = $"does not hold a readable profile ({ex.Message})";
            return IsDamage(ex) || wrongSchema ? Outcome.Unusable : Outcome.CannotWrite;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            conn.Dispose();
            ClearCache();
            reason = ex.Message;
            return Outcome.CannotWrite;
        }
    }

    /// <summary>Null when the open database is one of our profiles (or an empty database we may adopt).</summary>
    private static string? Verify(SqliteConnection conn, out bool newer, out bool empty)
    {
        newer = false;
        var appId = Convert.ToInt64(Scalar(conn, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var tables = Convert.ToInt64(Scalar(conn, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        empty = appId == 0 && tables == 0;
        if (appId != ApplicationId)
        {
            if (empty) return null; // an empty database: created but never initialised
            return $"is another program's database (application id 0x{appId:X8})";
        }
        var check = Scalar(conn, "PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal)) return $"is damaged ({check})";
        // A trigger or view added to the file would run (or answer) with every write of ours.
        if (ProfileFile.Strangers(conn, out _) is { } strangers) return $"holds more than a profile ({strangers})";
        var version = Convert.ToInt64(Scalar(conn, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            // Keep a newer game's profile intact: read what we understand, write nothing.
            newer = true;
            return $"was written by a newer version of the game (schema {version})";
        }
        return null;
    }

    private void LoadAll(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM preferences";
        using var r = cmd.ExecuteReader();
        var skipped = new List<string>();
        while (r.Read())
        {
            // One odd row (a NULL kind, a text where a number belongs) is skipped; the rest of the profile stays.
            var key = r.IsDBNull(0) ? null : r.GetValue(0) as string;
            var kind = r.IsDBNull(1) ? null : r.GetValue(1) as long?;
            var value = r.IsDBNull(2) ? null : r.GetValue(2);
            PreferenceValue? loaded = (kind, value) switch
            {
                ((long)PreferenceKind.Int, long i) => PreferenceValue.OfInt((int)Math.Clamp(i, int.MinValue, int.MaxValue)),
                ((long)PreferenceKind.Float, double d) => PreferenceValue.OfFloat((float)d),
                ((long)PreferenceKind.Float, long i) => PreferenceValue.OfFloat(i),
                ((long)PreferenceKind.Text, string t) => PreferenceValue.OfText(t),
                _ => null,
            };
            if (key != null && loaded is { } v) Load(key, v);
            else skipped.Add(key == null ? "a row without a key" : $"\"{key}\"");
        }
        if (skipped.Count > 0)
            _log.Warning($"Profile {FilePath}: {skipped.Count} unreadable entries were skipped ({string.Join(", ", skipped.Take(5))}{(skipped.Count > 5 ? ", ..." : "")}); the rest is kept");
    }

    /// <summary>Fills the cache from a file we may not write; SQLite still needs its log files, so fall back to an immutable open.</summary>
    private void LoadReadOnly()
    {
        ClearCache();
        if (!File.Exists(FilePath)) return;
        foreach (var source in new[] { FilePath, ImmutableUri() })
        {
            try
            {
                using var conn = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly, source));
                conn.Open();
                if (Verify(conn, out bool newer, out bool empty) != null && !newer) { ClearCache(); return; }
                if (!empty) LoadAll(conn);
                return;
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                ClearCache();
            }
        }
        _log.Warning($"Profile {FilePath} cannot be read either; starting from a fresh profile");
    }

    private string ImmutableUri() => ProfileFile.ImmutableUri(FilePath);

    /// <summary>Moves the unusable file (with its log files) aside; false when that fails and the run goes on unsaved.</summary>
    private bool MoveAside(string problem)
    {
        var stamp = _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            if (File.Exists(FilePath)) File.Move(FilePath, target);
            // The log files travel with it: left behind, SQLite would replay them into the fresh profile.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            RunUnsaved($"Profile {FilePath} {problem} and cannot be moved aside ({ex.Message}); playing on a fresh profile without saving");
            return false;
        }
        MovedAsideTo = target;
        _log.Warning($"Profile {FilePath} {problem}; moved it aside to {target} and started a fresh profile");
        return true;
    }

    private void RunUnsaved(string message)
    {
        ClearCache();
        IsReadOnly = true;
        _log.Warning(message);
    }

    private static bool IsDamage(SqliteException ex) => (ex.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb;

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // ---- writing -----------------------------------------------------------------------------------

    private void PrepareWrites(SqliteConnection conn)
    {
        _upsertInt = Upsert(conn, PreferenceKind.Int, SqliteType.Integer, out _intKey, out _intValue);
        _upsertFloat = Upsert(conn, PreferenceKind.Float, SqliteType.Real, out _floatKey, out _floatValue);
        _upsertText = Upsert(conn, PreferenceKind.Text, SqliteType.Text, out _textKey, out _textValue);
        _read = conn.CreateCommand();
        _read.CommandText = "SELECT kind, value FROM preferences WHERE key = $key";
        _readKey = _read.Parameters.Add("$key", SqliteType.Text);
        _read.Prepare();
        _delete = conn.CreateCommand();
        _delete.CommandText = "DELETE FROM preferences WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    private static SqliteCommand Upsert(SqliteConnection conn, PreferenceKind kind, SqliteType type, out SqliteParameter key, out SqliteParameter value)
    {
        var cmd = conn.CreateCommand();
        // One statement in autocommit mode: committed (and, with FULL, synced) before ExecuteNonQuery returns.
        cmd.CommandText = $"INSERT INTO preferences (key, kind, value) VALUES ($key, {(int)kind}, $value) " +
                          "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        key = cmd.Parameters.Add("$key", SqliteType.Text);
        value = cmd.Parameters.Add("$value", type);
        cmd.Prepare();
        return cmd;
    }

    protected override void Persist(string key, PreferenceValue value)
    {
        if (_connection == null) return; // running unsaved: the cache is all there is
        _pending[key] = value;
        if (_batchDepth == 0) Flush();
    }

    protected override void Unpersist(string key)
    {
        if (_connection == null) return;
        _pending[key] = null;
        if (_batchDepth == 0) Flush();
    }

    /// <summary>Commits every pending write in one transaction; on failure they all stay pending.</summary>
    private void Flush()
    {
        if (_connection == null || _pending.Count == 0) return;
        // SQLite keeps writing into a deleted file without complaint, so look before each write (a stat,
        // small beside the commit's sync).
        if (!File.Exists(FilePath)) { RecreateVanishedFile(); return; }
        string first = "";
        foreach (var k in _pending.Keys) { first = k; break; }
        try
        {
            if (_pending.Count == 1)
            {
                // One statement in autocommit mode is its own transaction: the common case stays one round trip.
                Command(first, _pending[first]).ExecuteNonQuery();
            }
            else
            {
                Execute(_connection, "BEGIN IMMEDIATE");
                try
                {
                    foreach (var (k, v) in _pending) Command(k, v).ExecuteNonQuery();
                    Execute(_connection, "COMMIT");
                }
                catch
                {
                    Rollback();
                    throw;
                }
            }
            _pending.Clear();
            if (_writeFailing)
            {
                _writeFailing = false;
                _log.Info($"Profile {FilePath} is being saved again");
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            FailedWrites++;
            // One line per run of failures, not one per write: a full disk would otherwise flood the log.
            if (_writeFailing) return;
            _writeFailing = true;
            _log.Error($"Profile {FilePath}: saving \"{first}\" failed ({ex.Message}); the values are kept and saved as soon as the file can be written again");
        }
    }

    private SqliteCommand Command(string key, PreferenceValue? value)
    {
        switch (value?.Kind)
        {
            case null: _deleteKey!.Value = key; return _delete!;
            case PreferenceKind.Int: _intKey!.Value = key; _intValue!.Value = value.Value.Int; return _upsertInt!;
            case PreferenceKind.Float: _floatKey!.Value = key; _floatValue!.Value = (double)value.Value.Float; return _upsertFloat!;
            default: _textKey!.Value = key; _textValue!.Value = value.Value.Text; return _upsertText!;
        }
    }

    private void Rollback()
    {
        try { Execute(_connection!, "ROLLBACK"); }
        catch (SqliteException) { /* nothing was open: SQLite already rolled back */ }
    }

    /// <summary>Tries the pending writes again (the game calls this every few seconds while saving fails).</summary>
    public override void RetryPendingWrites()
    {
        if (_batchDepth == 0 && (_pending.Count > 0 || (_connection != null && !File.Exists(FilePath)))) Flush();
    }

    /// <summary>The writes of <paramref name="writes"/> are committed together, or not at all (and then retried together).</summary>
    public override void Batch(Action writes)
    {
        _batchDepth++;
        try { writes(); }
        finally
        {
            if (--_batchDepth == 0) Flush();
        }
    }

    /// <summary>
    /// Reads the stored integer and writes its successor inside one transaction, so no other writer can come
    /// between the two. Falls back to the cache (and a pending write) when the file cannot be written now.
    /// </summary>
    public override bool UpdateInt(string key, int defaultValue, Func<int, int?> change, out int result)
    {
        if (_connection == null || _batchDepth > 0 || _pending.Count > 0 || !File.Exists(FilePath))
            return base.UpdateInt(key, defaultValue, change, out result);
        try
        {
            Execute(_connection, "BEGIN IMMEDIATE");
            try
            {
                _readKey!.Value = key;
                int current = defaultValue;
                using (var r = _read!.ExecuteReader())
                    if (r.Read() && !r.IsDBNull(0) && r.GetInt64(0) == (long)PreferenceKind.Int && r.GetValue(1) is long stored)
                        current = (int)Math.Clamp(stored, int.MinValue, int.MaxValue);
                var next = change(current);
                if (next is not int value)
                {
                    Rollback();
                    result = current;
                    return false;
                }
                Command(key, PreferenceValue.OfInt(value)).ExecuteNonQuery();
                Execute(_connection, "COMMIT");
                Load(key, PreferenceValue.OfInt(value));
                result = value;
                return true;
            }
            catch
            {
                Rollback();
                throw;
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The cached value is the stored one (we are the only writer): change it there, and save it later.
            return base.UpdateInt(key, defaultValue, change, out result);
        }
    }

    /// <summary>The file was deleted under us: write a new one holding everything in the cache (the new value included).</summary>
    private void RecreateVanishedFile()
    {
        FailedWrites++;
        var values = SnapshotCache();
        CloseConnection();
        _log.Error($"Profile {FilePath} disappeared while the game was running; writing a new one from the values in memory");
        string reason;
        try
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(FilePath)!);
            reason = TryOpen(out var why) == Outcome.Ready ? "" : why;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { reason = ex.Message; }
        foreach (var (k, v) in values) Load(k, v);
        if (_connection == null)
        {
            _log.Error($"Profile {FilePath} cannot be written again ({reason}); playing without saving: progress lasts until the game closes");
            return;
        }
        try
        {
            Execute(_connection, "BEGIN IMMEDIATE");
            foreach (var (k, v) in values) Command(k, v).ExecuteNonQuery();
            Execute(_connection, "COMMIT");
            _pending.Clear();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or InvalidOperationException)
        {
            Rollback();
            // Everything in memory waits for the next try.
            foreach (var (k, v) in values) _pending[k] = v;
            _writeFailing = true;
            _log.Error($"Profile {FilePath}: rewriting the profile failed ({ex.Message}); the values are kept until the game closes and later writes try again");
        }
    }

    private void CloseConnection()
    {
        _upsertInt?.Dispose();
        _upsertFloat?.Dispose();
        _upsertText?.Dispose();
        _delete?.Dispose();
        _read?.Dispose();
        _upsertInt = _upsertFloat = _upsertText = _delete = _read = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Closes the file; closing the last connection checkpoints the log into it and removes the log.</summary>
    public void Dispose()
    {
        // A last try for writes that failed: the disk may have room again by now.
        if (_pending.Count > 0) RetryPendingWrites();
        CloseConnection();
        // The lock file stays: deleting it could let a third copy lock a new file while a second still waits on this one.
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>Runs a statement on the open file (tests use it to inspect settings and to make writes fail on purpose).</summary>
    internal object? QueryForTesting(string sql) => _connection == null ? null : Scalar(_connection, sql);
}
