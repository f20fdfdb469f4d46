namespace Flume.Engine.Physics;

/// <summary>
/// A set of physics layers (0 to 31) as a bit mask: bit <c>1 &lt;&lt; layer</c> is set for each layer in the set.
/// Converts to and from <see cref="int"/>, so a designer-set mask passes straight to the queries.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Every layer.</summary>
    public const int All = -1;

    /// <summary>No layer.</summary>
    public const int None = 0;

    public LayerMask(int value) => Value = value;

    /// <summary>The raw bit mask.</summary>
    public int Value { get; }

    /// <summary>The mask holding just <paramref name="layer"/>.</summary>
    public static LayerMask Of(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
        return new LayerMask(1 << layer);
    }

    /// <summary>The mask holding both layers.</summary>
    public static LayerMask Of(int layer1, int layer2) => Of(layer1) | Of(layer2);

    /// <summary>The mask holding the three layers.</summary>
    public static LayerMask Of(int layer1, int layer2, int layer3) => Of(layer1) | Of(layer2) | Of(layer3);

    /// <summary>True when <paramref name="layer"/> is in the set.</summary>
    public bool Contains(int layer) => (uint)layer < 32u && (Value & (1 << layer)) != 0;

    /// <summary>This set plus <paramref name="layer"/>.</summary>
    public LayerMask With(int layer) => this | Of(layer);

    /// <summary>This set less <paramref name="layer"/>.</summary>
    public LayerMask Without(int layer) => new(Value & ~Of(layer).Value);

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);
    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);
    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
