namespace Flume.Engine.Effects;

/// <summary>How many particles a playing system emits; the game keeps this object and changes its rates.</summary>
public sealed class EmissionModule
{
    private float _rateOverTime = 10f;
    private float _rateOverDistance;

    /// <summary>When cleared nothing is emitted by rate or burst (explicit Emit calls still work).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second of game time.</summary>
    public float RateOverTime
    {
        get => _rateOverTime;
        set => _rateOverTime = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Particles per scene unit the emitter's transform moves.</summary>
    public float RateOverDistance
    {
        get => _rateOverDistance;
        set => _rateOverDistance = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Bursts per cycle, in any order.</summary>
    public List<ParticleBurst> Bursts { get; } = new();
}
