using BenchmarkDotNet.Attributes;
using IronClash.Game.Profiles;
using IronClash.Platform.Logging;
using IronClash.Platform.Storage;

namespace IronClash.Bench;

/// <summary>
/// The cost of one saved write: an int into the SQLite profile (committed, WAL synced with FULL), and a
/// coin credit (a cached read plus that write). The in-memory credit shows what is logic and what is disk.
/// </summary>
[MemoryDiagnoser]
public class ProfileBench
{
    private string _folder = "";
    private SqlitePreferenceStore _sqlite = null!;
    private ProfileStore _profile = null!;
    private ProfileStore _memoryProfile = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "ironclash-bench-" + Guid.NewGuid().ToString("N"));
        _sqlite = new SqlitePreferenceStore(Path.Combine(_folder, "profile.db"), new GameLog());
        _profile = new ProfileStore(_sqlite);
        _memoryProfile = new ProfileStore(new InMemoryPreferenceStore());
        for (int i = 0; i < 40; i++) _sqlite.SetInt(ProfileKeys.Cars(i % 8) + "x" + i, i); // a lived-in profile
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sqlite.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void WriteInt() => _sqlite.SetInt(ProfileKeys.LevelsUnlocked, ++_n & 0xFFFF);

    [Benchmark]
    public int CreditCoins()
    {
        // Keep the balance bounded so every call writes a new value.
        return _profile.CoinBalance() > 1_000_000 ? _profile.MultiplyCoins(0) : _profile.CreditCoins(1000);
    }

    [Benchmark]
    public int CreditCoinsInMemory() => _memoryProfile.CoinBalance() > 1_000_000 ? _memoryProfile.MultiplyCoins(0) : _memoryProfile.CreditCoins(1000);
}
