namespace Flume.Engine.Storage;

/// <summary>The kind of value a store holds under a key.</summary>
public enum StoredKind
{
    /// <summary>Nothing is stored under the key.</summary>
    None,

    /// <summary>An integer (set with SetInt).</summary>
    Int,

    /// <summary>A text (set with SetString).</summary>
    Text,
}
