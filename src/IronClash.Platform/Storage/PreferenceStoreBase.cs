namespace IronClash.Platform.Storage;

/// <summary>
/// The typed cache every store reads from. Writes update the cache first, then hand the value to
/// <see cref="Persist"/>, so a failed save never loses the value for the rest of the run.
/// </summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public abstract bool SavingDisabled { get; }

    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    public bool TryGetInt(string key, out int value)
    {
        if (key != null && _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int) { value = v.Int; return true; }
        value = 0;
        return false;
    }

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var v) ? v : defaultValue;

    public bool TryGetFloat(string key, out float value)
    {
        if (key != null && _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float) { value = v.Float; return true; }
        value = 0f;
        return false;
    }

    public float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out var v) ? v : defaultValue;

    public bool TryGetString(string key, out string value)
    {
        if (key != null && _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text) { value = v.Text!; return true; }
        value = "";
        return false;
    }

    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));
    // A null text is stored as empty: readers always get a text back.
    public void SetString(string key, string value) => Set(key, PreferenceValue.OfText(value ?? ""));

    public bool DeleteKey(string key)
    {
        if (key == null || !_values.Remove(key)) return false;
        Unpersist(key);
        return true;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        Persist(key, value);
    }

    /// <summary>
    /// Applies <paramref name="change"/> to the integer under <paramref name="key"/> (or its default) and stores
    /// the result, as one step; a null result changes nothing and returns false.
    /// </summary>
    public virtual bool UpdateInt(string key, int defaultValue, Func<int, int?> change, out int result)
    {
        ArgumentNullException.ThrowIfNull(change);
        var current = GetInt(key, defaultValue);
        var next = change(current);
        result = next ?? current;
        if (next == null) return false;
        SetInt(key, next.Value);
        return true;
    }

    /// <summary>Groups writes so they are saved together or not at all (a purchase: the coins and the truck).</summary>
    public virtual void Batch(Action writes) => writes();

    /// <summary>Tries again to save writes that failed; nothing to do for a store that cannot fail.</summary>
    public virtual void RetryPendingWrites() { }

    /// <summary>Fills the cache from storage at open time, without persisting.</summary>
    protected void Load(string key, PreferenceValue value) => _values[key] = value;

    protected void ClearCache() => _values.Clear();

    /// <summary>A copy of every cached entry (for rewriting a lost file).</summary>
    protected KeyValuePair<string, PreferenceValue>[] SnapshotCache() => _values.ToArray();

    /// <summary>Saves one write; must not throw (failures are the store's to report).</summary>
    protected abstract void Persist(string key, PreferenceValue value);

    protected abstract void Unpersist(string key);
}
