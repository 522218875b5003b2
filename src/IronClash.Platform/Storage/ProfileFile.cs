using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace IronClash.Platform.Storage;

/// <summary>
/// Whether a path may be used as the profile, decided before anything opens it for writing. The game takes
/// only what is its own: a missing or empty file, a database carrying the profile's application id and nothing
/// but the profile's table, or (when damaged) a file inside the game's data folder. Everything else (a
/// user's text file, another program's database, a FIFO, a device, a folder) is refused and left as it was.
/// Links are followed: the target is what is judged, and what is opened.
/// </summary>
public static class ProfileFile
{
    public enum Verdict
    {
        /// <summary>Nothing there yet: a fresh profile is created.</summary>
        Missing,
        /// <summary>An empty file or an empty database: nothing in it to lose.</summary>
        Empty,
        /// <summary>The game's profile, readable or not (a damaged one is moved aside).</summary>
        Ours,
        /// <summary>A regular file that is not the game's: refused.</summary>
        Foreign,
        /// <summary>A folder, FIFO, device or socket: refused.</summary>
        NotAFile,
    }

    /// <summary>The judgement: the path the game will open (links followed) and, when refused, why.</summary>
    public readonly record struct Look(string Path, Verdict Verdict, string? Problem)
    {
        public bool Refused => Verdict is Verdict.Foreign or Verdict.NotAFile;
    }

    private static ReadOnlySpan<byte> SqliteMagic => "SQLite format 3\0"u8;

    /// <summary>The full path with symbolic links on its last part followed to their final target.</summary>
    public static string Resolve(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        try
        {
            var target = File.ResolveLinkTarget(full, returnFinalTarget: true);
            if (target == null) return full;
            // A link of the system's own (/dev/stdout leads to "pipe:[…]") names no path: keep the link, which the system follows.
            if (!target.Exists && !Directory.Exists(target.FullName) && FileKind.Of(full) != FileKind.Kind.Missing) return full;
            return System.IO.Path.GetFullPath(target.FullName);
        }
        catch (IOException) { return full; } // a loop of links: judged (and refused) as what stat finds
        catch (UnauthorizedAccessException) { return full; }
    }

    /// <summary>Judges <paramref name="path"/>; <paramref name="dataFolder"/> is the game's own folder.</summary>
    public static Look Inspect(string path, string dataFolder)
    {
        var resolved = Resolve(path);
        // Asked of the path as given too: the system follows every link on the way, whatever it points at.
        var kind = FileKind.Of(resolved);
        var given = FileKind.Of(System.IO.Path.GetFullPath(path));
        if (given != FileKind.Kind.Missing && given != kind) kind = given;
        switch (kind)
        {
            case FileKind.Kind.Missing: return new Look(resolved, Verdict.Missing, null);
            case FileKind.Kind.Regular: break;
            default: return new Look(resolved, Verdict.NotAFile, $"is {FileKind.Describe(kind)}, not a file");
        }

        bool inDataFolder = IsInside(resolved, dataFolder);
        string? foreign = ForeignReason(resolved, out bool empty);
        if (foreign == null) return new Look(resolved, empty ? Verdict.Empty : Verdict.Ours, null);
        // Whatever lies in the game's own folder is the game's, and is moved aside if it cannot be read.
        return inDataFolder ? new Look(resolved, Verdict.Ours, null) : new Look(resolved, Verdict.Foreign, foreign);
    }

    /// <summary>Null when the file is (or may become) the game's profile; else what it is instead.</summary>
    private static string? ForeignReason(string path, out bool empty)
    {
        empty = false;
        var head = new byte[100];
        int read;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length == 0) { empty = true; return null; }
            read = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({ex.Message})";
        }
        if (read < SqliteMagic.Length || !head.AsSpan(0, SqliteMagic.Length).SequenceEqual(SqliteMagic))
            return "is not a profile of the game";
        bool headerSaysOurs = read >= 72 && BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(68, 4)) == SqlitePreferenceStore.ApplicationId;

        try
        {
            // Read-only and, without a log file beside it, immutable: looking must leave no trace.
            var source = File.Exists(path + "-wal") ? path : ImmutableUri(path);
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 5,
            }.ToString());
            conn.Open();
            long appId = Convert.ToInt64(Scalar(conn, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            var strangers = Strangers(conn, out int objects);
            if (appId == 0 && objects == 0) { empty = true; return null; }
            if (appId != SqlitePreferenceStore.ApplicationId) return $"is another program's database (application id 0x{appId:X8})";
            if (strangers != null) return $"holds more than a profile ({strangers})";
            return null;
        }
        catch (SqliteException)
        {
            // Damaged beyond reading: it is ours only if its header still says so.
            return headerSaysOurs ? null : "is a database that cannot be read";
        }
    }

    /// <summary>
    /// The schema objects that a profile does not have (the game makes one table, "preferences"), listed for
    /// a message; null when there are none. <paramref name="objects"/> counts every object.
    /// </summary>
    internal static string? Strangers(SqliteConnection conn, out int objects)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT type, name, tbl_name FROM sqlite_schema";
        using var r = cmd.ExecuteReader();
        var odd = new List<string>();
        objects = 0;
        while (r.Read())
        {
            objects++;
            var type = r.IsDBNull(0) ? "" : r.GetString(0);
            var name = r.IsDBNull(1) ? "" : r.GetString(1);
            var table = r.IsDBNull(2) ? "" : r.GetString(2);
            bool own = (type == "table" && name == "preferences")
                       || (type == "index" && table == "preferences" && name.StartsWith("sqlite_autoindex_preferences", StringComparison.Ordinal));
            if (!own) odd.Add($"{type} '{name}'");
        }
        return odd.Count == 0 ? null : string.Join(", ", odd);
    }

    /// <summary>
    /// SQLite's URI for reading <paramref name="path"/> without locks or log files. Every character but the
    /// unreserved ones and '/' is escaped, so a '#' or '?' in a file name stays part of the name.
    /// </summary>
    public static string ImmutableUri(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (OperatingSystem.IsWindows()) full = "/" + full.Replace('\\', '/');
        return "file:" + Uri.EscapeDataString(full).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
    }

    private static bool IsInside(string path, string folder)
    {
        var root = Resolve(folder).TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return path.StartsWith(root, comparison);
    }

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
