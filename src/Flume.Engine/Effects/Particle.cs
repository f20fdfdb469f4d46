using System.Numerics;
using Flume.Engine.Rendering;

namespace Flume.Engine.Effects;

/// <summary>One live particle, drawn by the renderer as a camera-facing square.</summary>
public struct Particle
{
    /// <summary>World position (or position in the emitter's space when it simulates locally), scene units.</summary>
    public Vector3 Position;

    /// <summary>Scene units per second, in the same space as the position.</summary>
    public Vector3 Velocity;

    /// <summary>Side of the square now, scene units.</summary>
    public float Size;

    /// <summary>Size at emission, scene units.</summary>
    public float StartSize;

    /// <summary>Colour now (start colour with the alpha over lifetime applied).</summary>
    public Color Color;

    /// <summary>Colour at emission.</summary>
    public Color StartColor;

    /// <summary>Seconds of game time since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Seconds it has left.</summary>
    public readonly float RemainingLifetime => Lifetime - Age;

    /// <summary>Age as a fraction of the lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Mathx.Clamp01(Age / Lifetime) : 1f;
}
