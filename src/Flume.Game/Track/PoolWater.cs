using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;

namespace Flume.Game.Track;

/// <summary>
/// The finish pool's water: its object's origin is the middle of the water surface, and its trigger volume (tagged
/// "poolWater") fills the basin from the surface down. Racers dive to a depth measured from <see cref="SurfaceY"/>.
/// </summary>
public sealed class PoolWater : Behaviour
{
    /// <summary>Tag of the water's trigger volume.</summary>
    public const string PoolWaterTag = "poolWater";

    /// <summary>Width (local x) and length (local z) of the water surface, world units.</summary>
    public Vector2 Size = new(30f, 40f);

    /// <summary>Depth of the basin below the surface, world units.</summary>
    public float Depth = 18f;

    /// <summary>The trigger volume; sized from <see cref="Size"/> and <see cref="Depth"/> when the pool is created.</summary>
    public BoxCollider volume = null!;

    /// <summary>World height of the water surface.</summary>
    public float SurfaceY => Transform.Position.Y;

    /// <summary>When created: fits the trigger volume to the basin, from just above the surface to its floor.</summary>
    protected override void Awake()
    {
        if (volume == null) return;
        volume.IsTrigger = true;
        // Half a unit above the surface, so a racer skimming in is taken as in the water.
        volume.Size = new Vector3(Size.X, Depth + 0.5f, Size.Y);
        volume.Center = new Vector3(0f, (0.5f - Depth) * 0.5f, 0f);
    }
}
