using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Game.Track;

/// <summary>Scrolls the shared water material along the tubes every frame, so the water flows the way racers slide.</summary>
public sealed class TubeWaterFlow : Behaviour
{
    /// <summary>The water material shared by every segment's water strip.</summary>
    public Material? waterMaterial;

    /// <summary>Texture lengths per second of game time.</summary>
    public float flowSpeed = 1f;

    protected override void Update()
    {
        if (waterMaterial == null) return;
        // Kept within one repeat so the offset never loses precision over a long session.
        float v = Mathx.Repeat(World.Time.Time * flowSpeed, 1f);
        waterMaterial.TextureOffset = new Vector2(0f, -v);
    }
}
