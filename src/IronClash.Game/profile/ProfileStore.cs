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
        // Added to the stored balance in one step, never written as a copy taken earlier.
        Store.UpdateInt(ProfileKeys.GetCoins, ProfileKeys.GetCoinsDefault, b => Saturate((long)b + n), out var balance);
        return balance;
    }

    /// <summary>Takes <paramref name="price"/> when the balance covers it; otherwise changes nothing and returns false.</summary>
    public bool TrySpendCoins(int price) =>
        Store.UpdateInt(ProfileKeys.GetCoins, ProfileKeys.GetCoinsDefault, b => b < price ? null : Saturate((long)b - price), out _);

    /// <summary>Multiplies the balance by <paramref name="factor"/>; returns the new balance.</summary>
    public int MultiplyCoins(int factor)
    {
        Store.UpdateInt(ProfileKeys.GetCoins, ProfileKeys.GetCoinsDefault, b => Saturate((long)b * factor), out var balance);
        return balance;
    }

    /// <summary>
    /// Buys with coins: takes <paramref name="price"/> and runs <paramref name="grant"/> (the truck's flag) as
    /// one save, so the coins are never taken without the truck, nor the truck given without the coins.
    /// False, with nothing changed, when the balance does not cover the price.
    /// </summary>
    public bool Purchase(int price, Action grant)
    {
        ArgumentNullException.ThrowIfNull(grant);
        bool bought = false;
        Store.Batch(() =>
        {
            if (!TrySpendCoins(price)) return;
            grant();
            bought = true;
        });
        return bought;
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
