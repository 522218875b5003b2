/*
 * Holds the in-memory and SQLite preference stores to one contract on types, defaults,
 * overwriting, key case and deletion. Each test passes its writes to Arrange, which runs them on a
 * new store and returns the store to read from. For the reopened kind that is a second store on
 * the same file, so its checks see what was really saved. SQLite stores handed out are kept in a
 * list and closed by Dispose.
 */
using IronClash.Platform.Logging;
using IronClash.Platform.Storage;

namespace IronClash.Tests.Storage;

/// <summary>The same behaviour from every store; the SQLite store is also checked after a reopen of its file.</summary>
public sealed class PreferenceStoreContractTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly GameLog _log = new();
    private readonly List<IDisposable> _open = new();

    /// <summary>
    /// Each name is a case in Arrange. A name it does not know would be treated like the reopened
    /// kind, since that is where its checks fall through.
    /// </summary>
    public static TheoryData<string> Stores => new() { "memory", "sqlite", "sqlite-reopened" };

    /// <summary>Runs <paramref name="write"/> on a new store, then hands back the store to read from.</summary>
    private IPreferenceStore Arrange(string kind, Action<IPreferenceStore> write)
    {
        if (kind == "memory")
        {
            var m = new InMemoryPreferenceStore();
            write(m);
            return m;
        }
        var path = _dir.PathOf("profile.db");
        var s = new SqlitePreferenceStore(path, _log);
        write(s);
        if (kind == "sqlite") { _open.Add(s); return s; }
        // Closing the first store before the second opens the file means the values can only come
        // from disk, not from memory the two might share.
        s.Dispose();
        var again = new SqlitePreferenceStore(path, _log);
        _open.Add(again);
        return again;
    }

    [Theory, MemberData(nameof(Stores))]
    public void Values_of_each_type_read_back(string kind)
    {
        var s = Arrange(kind, w =>
        {
            // The values sit at the edges: a negative number, the largest int, a float with no
            // exact binary form, text that looks like a date, an empty string and characters
            // outside ASCII.
            w.SetInt("GetCoins", -123456);
            w.SetInt("max", int.MaxValue);
            w.SetFloat("volume", 0.1f);
            w.SetString("M_time", "12/06/2019 18:32:00");
            w.SetString("empty", "");
            w.SetString("unicode", "Größe ✓ 車");
        });
        Assert.Equal(-123456, s.GetInt("GetCoins", 0));
        Assert.Equal(int.MaxValue, s.GetInt("max"));
        Assert.Equal(0.1f, s.GetFloat("volume"));
        Assert.Equal("12/06/2019 18:32:00", s.GetString("M_time", "x"));
        // TryGetString tells a stored empty string from a missing key, which the value alone could
        // not.
        Assert.True(s.TryGetString("empty", out var empty));
        Assert.Equal("", empty);
        Assert.Equal("Größe ✓ 車", s.GetString("unicode"));
        Assert.Equal(6, s.Keys.Count);
    }

    [Theory, MemberData(nameof(Stores))]
    public void A_missing_key_or_a_key_of_another_type_reads_as_the_callers_default(string kind)
    {
        var s = Arrange(kind, w => { w.SetString("text", "7"); w.SetInt("int", 7); });
        Assert.Equal(42, s.GetInt("absent", 42));
        Assert.False(s.TryGetInt("absent", out _));
        // The stored text is "7", yet it is not parsed as a number: the type it was written with
        // decides, and the caller's default comes back.
        Assert.Equal(-1, s.GetInt("text", -1));
        Assert.Equal("dflt", s.GetString("int", "dflt"));
        Assert.Equal(2.5f, s.GetFloat("int", 2.5f));
        Assert.False(s.HasKey("absent"));
        Assert.True(s.HasKey("text"));
    }

    [Theory, MemberData(nameof(Stores))]
    public void Writing_another_type_under_a_key_replaces_the_old_value(string kind)
    {
        var s = Arrange(kind, w => { w.SetInt("k", 5); w.SetString("k", "five"); w.SetFloat("f", 1f); w.SetInt("f", 9); });
        Assert.False(s.TryGetInt("k", out _));
        Assert.Equal("five", s.GetString("k"));
        Assert.False(s.TryGetFloat("f", out _));
        Assert.Equal(9, s.GetInt("f"));
        // Four writes to two keys leave two entries, so the old value is replaced and not kept
        // beside the new one.
        Assert.Equal(2, s.Keys.Count);
    }

    [Theory, MemberData(nameof(Stores))]
    public void Keys_are_case_sensitive(string kind)
    {
        var s = Arrange(kind, w => { w.SetInt("Cars1", 1); w.SetInt("cars1", 2); });
        Assert.Equal(1, s.GetInt("Cars1"));
        Assert.Equal(2, s.GetInt("cars1"));
        Assert.False(s.HasKey("CARS1"));
    }

    [Theory, MemberData(nameof(Stores))]
    public void A_deleted_key_is_gone(string kind)
    {
        // The results of DeleteKey are checked during the writes, where the deletion happens; the
        // checks below then show that it also holds after a reopen.
        var s = Arrange(kind, w => { w.SetInt("a", 1); w.SetInt("b", 2); Assert.True(w.DeleteKey("a")); Assert.False(w.DeleteKey("never")); });
        Assert.False(s.HasKey("a"));
        Assert.Equal(["b"], s.Keys);
    }

    public void Dispose()
    {
        // Stores are closed before the folder is deleted, because Windows refuses to delete files
        // that are still open.
        foreach (var d in _open) d.Dispose();
        _dir.Dispose();
    }
}
