using Flume.Engine.Randomness;

namespace Flume.Engine.Effects;

/// <summary>A start value drawn uniformly from [Min, Max] per particle; a plain float converts to a constant range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A constant range.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>A value in the range; a constant range draws nothing from the random source.</summary>
    public float Sample(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
