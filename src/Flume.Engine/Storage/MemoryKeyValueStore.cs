namespace Flume.Engine.Storage;

/// <summary>A store that lives only as long as the object: for tests and headless runs that must leave no trace.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var entry) && entry.Text is null ? entry.Number : defaultValue;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = new Entry(value, null);
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var entry) && entry.Text is not null ? entry.Text : defaultValue;
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = new Entry(0, value ?? "");
    }

    /// <inheritdoc />
    public StoredValue Peek(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.TryGetValue(key, out var entry)) return StoredValue.None;
        return entry.Text is null
            ? new StoredValue(StoredKind.Int, System.Text.Encoding.UTF8.GetBytes(entry.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            : new StoredValue(StoredKind.Text, System.Text.Encoding.UTF8.GetBytes(entry.Text));
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries.Remove(key);
    }

    /// <inheritdoc />
    public void DeleteAll() => _entries.Clear();

    // Text null marks an integer entry, so no boxing and no second dictionary.
    private readonly record struct Entry(int Number, string? Text);
}
