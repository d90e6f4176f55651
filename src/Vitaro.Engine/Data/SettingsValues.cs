namespace Vitaro.Engine.Data;

/// <summary>
/// The typed values behind a settings store; one key holds one value. Not thread-safe on its
/// own: the stores lock around it.
/// </summary>
internal sealed class SettingsValues
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    public IEnumerable<KeyValuePair<string, object>> All => values;

    public T Get<T>(string key, T defaultValue) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v is T typed ? typed : defaultValue;
    }

    /// <summary>Sets a value; returns false when the key already held exactly this value.</summary>
    public bool Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old.GetType() == value.GetType() && old.Equals(value))
            return false;
        values[key] = value;
        return true;
    }

    public bool Has(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.Remove(key);
    }

    public bool Clear()
    {
        if (values.Count == 0) return false;
        values.Clear();
        return true;
    }
}
