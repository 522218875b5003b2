/*
 * Checks how the game decides whether a file is its own profile, and that it leaves other files
 * alone. Make builds a file of a named kind, with Sql and MakeProfile writing the databases, and
 * ProfileFile.Inspect or a real SqlitePreferenceStore is then pointed at it. Where the file lies
 * matters, so the tests use two folders: _data is passed as the game's data folder, and _elsewhere
 * is any other place. Files are compared byte for byte before and after. The remaining tests cover
 * special files and links.
 */
using IronClash.Platform.Logging;
using IronClash.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace IronClash.Tests.Storage;

/// <summary>What the store may take as its profile, and what it must leave exactly as it found it.</summary>
public sealed class ProfileFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly string _data, _elsewhere;

    public ProfileFileTests()
    {
        _data = Directory.CreateDirectory(_dir.PathOf("data")).FullName;
        _elsewhere = Directory.CreateDirectory(_dir.PathOf("elsewhere")).FullName;
    }

    private static void Sql(string path, string sql)
    {
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // would stay open and could disturb the byte comparisons and the clean-up.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Lets the store itself write the profile, so the file carries whatever marks a genuine one
    /// has. The path may lie outside _data, which gives a valid profile in a foreign place.
    /// </summary>
    private void MakeProfile(string path, int coins)
    {
        using var s = new SqlitePreferenceStore(path, new GameLog(), dataFolder: _data);
        s.SetInt("GetCoins", coins);
    }

    /// <summary>
    /// A kind with no case here, such as "missing", creates nothing, and the tests rely on that.
    /// </summary>
    private void Make(string kind, string path)
    {
        switch (kind)
        {
            case "text": File.WriteAllText(path, "GetCoins=5\n"); break;
            case "short": File.WriteAllBytes(path, [9, 9, 9]); break;
            case "zeros": File.WriteAllBytes(path, new byte[8192]); break;
            case "foreign-db": Sql(path, "CREATE TABLE t (x); INSERT INTO t VALUES (1);"); break;
            // The table has the name the game uses but the database has a different application
            // id, so a familiar table name is not enough to be accepted.
            case "foreign-id": Sql(path, "PRAGMA application_id = 7; CREATE TABLE preferences (key TEXT PRIMARY KEY, kind INTEGER, value);"); break;
            case "trigger":
                MakeProfile(path, 10);
                // A profile with something added: after any insert this trigger would set the
                // coins to 2,000,000,000. Outside the data folder such a file has to count as
                // foreign, although the game made the rest of it.
                Sql(path, "CREATE TRIGGER t AFTER INSERT ON preferences BEGIN UPDATE preferences SET value = 2000000000 WHERE key = 'GetCoins'; END;");
                break;
            case "extra-table": MakeProfile(path, 10); Sql(path, "CREATE TABLE extra (x);"); break;
            case "profile": MakeProfile(path, 10); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "empty-db": Sql(path, "PRAGMA user_version = 0; VACUUM;"); break;
        }
    }

    // The file, and what it is judged to be outside and inside the game's data folder.
    [Theory]
    [InlineData("text", ProfileFile.Verdict.Foreign, ProfileFile.Verdict.Ours)]
    [InlineData("short", ProfileFile.Verdict.Foreign, ProfileFile.Verdict.Ours)]
    [InlineData("zeros", ProfileFile.Verdict.Foreign, ProfileFile.Verdict.Ours)]
    [InlineData("foreign-db", ProfileFile.Verdict.Foreign, ProfileFile.Verdict.Ours)]
    [InlineData("foreign-id", ProfileFile.Verdict.Foreign, ProfileFile.Verdict.Ours)]
    [InlineData("trigger", ProfileFile.Verdict.Foreign, ProfileFile.Verdict.Ours)]
    [InlineData("extra-table", ProfileFile.Verdict.Foreign, ProfileFile.Verdict.Ours)]
    [InlineData("profile", ProfileFile.Verdict.Ours, ProfileFile.Verdict.Ours)]
    [InlineData("empty", ProfileFile.Verdict.Empty, ProfileFile.Verdict.Empty)]
    [InlineData("missing", ProfileFile.Verdict.Missing, ProfileFile.Verdict.Missing)]
    public void A_file_is_the_games_only_when_it_carries_the_profiles_mark_or_lies_in_its_folder(string kind, ProfileFile.Verdict outside, ProfileFile.Verdict inside)
    {
        // The same kind of file is judged in both places. Text, for instance, is foreign elsewhere
        // but counts as the game's own inside its data folder, while an empty or missing file gets
        // the same verdict in both.
        foreach (var (folder, expected) in new[] { (_elsewhere, outside), (_data, inside) })
        {
            var path = Path.Combine(folder, "p.db");
            Make(kind, path);
            // Taken after Make and over the whole folder, so a journal or lock file left behind by
            // the look would show up as a new name.
            var before = Directory.GetFiles(folder).ToDictionary(f => f, File.ReadAllBytes);
            var look = ProfileFile.Inspect(path, _data);
            Assert.Equal(expected, look.Verdict);
            // A problem text is present exactly when the file is refused, so a caller can rely on
            // either one.
            Assert.Equal(look.Refused, look.Problem != null);
            // Looking leaves no trace: the same files with the same bytes.
            Assert.Equal(before.Keys.Order(), Directory.GetFiles(folder).Order());
            foreach (var (f, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f));
        }
    }

    /// <summary>
    /// The characters #, ? and % have a meaning in URIs, so a path put into one without escaping
    /// would point to another file.
    /// </summary>
    [Theory]
    [InlineData("a#b?c.db")]
    [InlineData("100%.db")]
    [InlineData("space and ünïcode.db")]
    public void A_profile_with_odd_characters_in_its_name_is_still_recognised(string name)
    {
        var path = Path.Combine(_elsewhere, name);
        MakeProfile(path, 10);
        Assert.Equal(ProfileFile.Verdict.Ours, ProfileFile.Inspect(path, _data).Verdict);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("foreign-db")]
    [InlineData("trigger")]
    public void The_store_given_a_file_that_is_not_its_own_plays_unsaved_and_leaves_it_byte_for_byte(string kind)
    {
        var path = Path.Combine(_elsewhere, "p.db");
        Make(kind, path);
        var before = File.ReadAllBytes(path);
        var listing = Directory.GetFiles(_elsewhere).Order().ToList();
        var log = new GameLog();
        // Capture starts before the store is made, because the warning checked at the end may
        // already be logged by its constructor.
        log.StartCapture();
        using (var s = new SqlitePreferenceStore(path, log, dataFolder: _data))
        {
            Assert.True(s.SavingDisabled);
            Assert.Null(s.MovedAsideTo);
            // With saving disabled the store still works for the session: the value reads back,
            // though the file must not receive it.
            s.SetInt("GetCoins", 3);
            Assert.Equal(3, s.GetInt("GetCoins"));
        }
        // Compared after the store is closed, so anything written while closing would be caught
        // too.
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(listing, Directory.GetFiles(_elsewhere).Order());
        Assert.Contains(log.Captured, e => e.Level == LogLevel.Warning && e.Text.Contains("left as it is", StringComparison.Ordinal));
    }

    [Fact]
    public void Special_files_are_told_from_files_without_opening_them()
    {
        var file = Path.Combine(_elsewhere, "f");
        File.WriteAllText(file, "x");
        Assert.Equal(FileKind.Kind.Regular, FileKind.Of(file));
        Assert.Equal(FileKind.Kind.Directory, FileKind.Of(_elsewhere));
        Assert.Equal(FileKind.Kind.Missing, FileKind.Of(Path.Combine(_elsewhere, "none")));
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(FileKind.Kind.CharacterDevice, FileKind.Of("/dev/null")); // a look, nothing opened
        // Opening a named pipe to read can block until another process writes to it, so its kind
        // has to be known first.
        var fifo = Path.Combine(_elsewhere, "fifo");
        // The pipe checks run only if one could be made; on a system that refuses, the rest of the
        // test still counts.
        if (UnixFile.MakeFifo(fifo))
        {
            Assert.Equal(FileKind.Kind.Fifo, FileKind.Of(fifo));
            Assert.Equal(ProfileFile.Verdict.NotAFile, ProfileFile.Inspect(fifo, _data).Verdict);
        }
        Assert.Equal(ProfileFile.Verdict.NotAFile, ProfileFile.Inspect(_elsewhere, _data).Verdict);
    }

    [Fact]
    public void A_linked_profile_is_opened_through_its_link_and_keeps_its_progress()
    {
        if (OperatingSystem.IsWindows()) return;
        var real = Path.Combine(_elsewhere, "real.db");
        MakeProfile(real, 4200);
        var link = Path.Combine(_dir.Path, "link.db");
        // Two steps lead to the profile, chain.db to link.db to real.db, so following a single
        // link would not be enough.
        var chain = Path.Combine(_dir.Path, "chain.db");
        File.CreateSymbolicLink(link, real);
        File.CreateSymbolicLink(chain, link);

        var log = new GameLog();
        log.StartCapture();
        using (var s = new SqlitePreferenceStore(chain, log, dataFolder: _data))
        {
            // The store reports the file at the end of the chain, so what it keeps beside the
            // profile can be placed by the real name and not by the link's.
            Assert.Equal(real, s.FilePath);
            Assert.Null(s.MovedAsideTo);
            Assert.False(s.SavingDisabled);
            Assert.Equal(4200, s.GetInt("GetCoins"));
            s.SetInt("GetCoins", 4300);
        }
        Assert.DoesNotContain(log.Captured, e => e.Level >= LogLevel.Warning);
        // The link must still be a link: replacing it with a regular file would cut it off from
        // the real profile.
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        // Opening the real file directly shows that 4300 was written through the links and did not
        // end up in a copy.
        using var again = new SqlitePreferenceStore(real, new GameLog(), dataFolder: _data);
        Assert.Equal(4300, again.GetInt("GetCoins"));
    }

    public void Dispose() => _dir.Dispose();
}
