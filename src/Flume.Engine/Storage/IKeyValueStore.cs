namespace Flume.Engine.Storage;

/// <summary>
/// The settings store: integers and texts under text keys. A key holds one kind at a time; reading it as
/// the other kind gives the default. Every set is durable by the time it returns.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer under <paramref name="key"/>, replacing whatever was there.</summary>
    void SetInt(string key, int value);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a text under <paramref name="key"/>, replacing whatever was there; null is stored as "".</summary>
    void SetString(string key, string value);

    /// <summary>What <paramref name="key"/> holds, of either kind, exactly as stored (<see cref="StoredValue.None"/> when absent).</summary>
    StoredValue Peek(string key);

    /// <summary>Whether <paramref name="key"/> holds a value of either kind.</summary>
    bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/>; nothing happens when it is absent.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();
}
