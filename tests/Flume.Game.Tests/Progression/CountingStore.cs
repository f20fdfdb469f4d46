/*
 * Wraps another store and passes each call on to it, counting writes on the way, so that tests can
 * check how often a record is saved.
 */
using Flume.Engine.Storage;

namespace Flume.Game.Tests.Progression;

/// <summary>A store that counts the writes of each key.</summary>
public sealed class CountingStore : IKeyValueStore
{
    private readonly IKeyValueStore _inner;
    /// <summary>
    /// Integer and text writes to a key share one count. Deleting keys does not reset it, and a key
    /// never written reads as 0.
    /// </summary>
    private readonly Dictionary<string, int> _writes = new();

    public CountingStore(IKeyValueStore inner) => _inner = inner;

    public int Writes(string key) => _writes.GetValueOrDefault(key);

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) { Count(key); _inner.SetInt(key, value); }
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetString(string key, string value) { Count(key); _inner.SetString(key, value); }
    public StoredValue Peek(string key) => _inner.Peek(key);
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();

    private void Count(string key) => _writes[key] = Writes(key) + 1;
}
