using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Game.Track.Scenery;

/// <summary>Flowing water: scrolls the texture of the renderer's own material copy with the game clock, while the world is drawn.</summary>
public sealed class waterAnimation : Behaviour
{
    /// <summary>The water's renderer; it gets its own material instance on the first frame.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>Scroll speed, texture heights per second of game time.</summary>
    public float speed = 0.05f;

    /// <summary>Every frame, after the other updates: texture offset = (0, clock × speed).</summary>
    protected override void LateUpdate()
    {
        if (meshRenderer == null || !World.IsDrawn) return;
        meshRenderer.MaterialInstance.TextureOffset = new Vector2(0f, World.Time.Time * speed);
    }
}
