namespace IronClash.Platform.Storage;

/// <summary>
/// The persistent key-value preference store: 32-bit integers, floats and texts under case-sensitive keys.
/// A key holds one type at a time; writing another type under it replaces the old value, and reading it
/// as the wrong type gives the caller's default. Main thread only.
/// </summary>
public interface IPreferenceStore
{
    bool TryGetInt(string key, out int value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    bool TryGetFloat(string key, out float value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);

    bool TryGetString(string key, out string value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    /// <summary>Whether the key holds a value of any type.</summary>
    bool HasKey(string key);

    IReadOnlyCollection<string> Keys { get; }

    /// <summary>
    /// Reads the integer under <paramref name="key"/> (or <paramref name="defaultValue"/>), and stores what
    /// <paramref name="change"/> makes of it in the same step; a null from <paramref name="change"/> stores
    /// nothing and returns false. <paramref name="result"/> is the value the key now holds.
    /// </summary>
    bool UpdateInt(string key, int defaultValue, Func<int, int?> change, out int result);

    /// <summary>Runs <paramref name="writes"/> so that its writes are saved together or not at all.</summary>
    void Batch(Action writes);

    /// <summary>Removes a key (tools only: the game never deletes). True when it existed.</summary>
    bool DeleteKey(string key);

    /// <summary>
    /// True while writes are not reaching storage (a read-only profile, no profile file at all, or failing
    /// writes that are being retried), so the game can tell the player that progress is not being saved.
    /// </summary>
    bool SavingDisabled { get; }
}

public enum PreferenceKind : byte { Int = 1, Float = 2, Text = 3 }

/// <summary>One stored value; only the field matching <see cref="Kind"/> is meaningful.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceValue OfInt(int v) => new(PreferenceKind.Int, v, 0f, null);
    public static PreferenceValue OfFloat(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue OfText(string v) => new(PreferenceKind.Text, 0, 0f, v);
}
