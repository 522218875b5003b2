using IronClash.Platform.Storage;

namespace IronClash.Game.Profiles;

/// <summary>
/// The player's persistent profile: integer, text and flag values under the keys of <see cref="ProfileKeys"/>,
/// and the coin balance under "GetCoins". Every read passes its own default, because the same key is read
/// with different defaults in different places.
/// </summary>
public sealed class ProfileStore
{
    public IPreferenceStore Store { get; }

    public ProfileStore(IPreferenceStore store) { Store = store ?? throw new ArgumentNullException(nameof(store)); }

    /// <summary>True when progress lasts only until the game closes (the profile file cannot be written).</summary>
    public bool SavingDisabled => Store.SavingDisabled;

    public int ReadInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public void WriteInt(string key, int value) => Store.SetInt(key, value);

    public string ReadText(string key, string defaultValue) => Store.GetString(key, defaultValue);
    public void WriteText(string key, string value) => Store.SetString(key, value);

    /// <summary>Whether the key was ever written.</summary>
    public bool Contains(string key) => Store.HasKey(key);

    /// <summary>A boolean kept as the integer 1 (true) or 0 (false); only 1 reads as true.</summary>
    public bool ReadFlag(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;
    public void WriteFlag(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    // ---- coins ---------------------------------------------------------------------------------------
    // Each operation reads the stored balance and writes the result at once: nobody keeps a copy between
    // frames. Results beyond the 32-bit range stop at int.MinValue/int.MaxValue rather than wrapping, since a
    // wrapped balance would turn a rich player's coins negative (a large balance times 5 gets there).

    public int CoinBalance() => Store.GetInt(ProfileKeys.GetCoins, ProfileKeys.GetCoinsDefault);

    /// <summary>Adds <paramref name="n"/> coins (negative takes them away); returns the new balance.</summary>
    public int CreditCoins(int n)
    {
        var balance = Saturate((long)CoinBalance() + n);
        Store.SetInt(ProfileKeys.GetCoins, balance);
        return balance;
    }

    /// <summary>Takes <paramref name="price"/> when the balance covers it; otherwise changes nothing and returns false.</summary>
    public bool TrySpendCoins(int price)
    {
        var balance = CoinBalance();
        if (balance < price) return false;
        Store.SetInt(ProfileKeys.GetCoins, Saturate((long)balance - price));
        return true;
    }

    /// <summary>Multiplies the balance by <paramref name="factor"/>; returns the new balance.</summary>
    public int MultiplyCoins(int factor)
    {
        var balance = Saturate((long)CoinBalance() * factor);
        Store.SetInt(ProfileKeys.GetCoins, balance);
        return balance;
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
