using System.Numerics;
using Flume.Engine;
using Flume.Game.Track;
using Flume.Game.Data;

namespace Flume.Game.Scenes;

/// <summary>
/// Where things stand in the environment scenes, from the environment and track data. The start scene's frame is the
/// start segment's (its entry at the origin, travel along +z); the finish scene's pool frame has its origin on the
/// water surface below the finish segment's exit, level with it and facing its exit heading, the water reaching from
/// <see cref="PoolNear"/> to <see cref="PoolFar"/> along +z.
/// </summary>
public sealed class EnvironmentLayout
{
    /// <summary>Works the layout out from the pool data and the track's tube profile and finish segment.</summary>
    public EnvironmentLayout(EnvironmentPoolData pool, TrackData track)
    {
        Pool = pool;
        var finish = TubeLibrary.For(track).Finish.Shape;
        TubeRadius = track.tube.radius;
        TubeOuter = track.tube.radius + track.tube.wallThickness;
        FinishExit = finish.ExitPosition;
        FinishExitYaw = finish.ExitYaw;
        float surface = FinishExit.Y - TubeOuter - pool.surfaceDrop;
        PoolOrigin = new Vector3(FinishExit.X, surface, FinishExit.Z);
        PoolRotation = Mathx.Euler(0f, FinishExitYaw, 0f);
        TubeAxisAbovePool = FinishExit.Y - surface;
    }

    /// <summary>The pool data.</summary>
    public EnvironmentPoolData Pool { get; }

    /// <summary>Inner radius of the tubes, metres.</summary>
    public float TubeRadius { get; }

    /// <summary>Outer radius of the tubes (walls included), metres.</summary>
    public float TubeOuter { get; }

    /// <summary>The finish segment's exit in its own frame.</summary>
    public Vector3 FinishExit { get; }

    /// <summary>The finish segment's heading at its exit, degrees about the vertical.</summary>
    public float FinishExitYaw { get; }

    /// <summary>The pool frame's origin in the finish scene's frame.</summary>
    public Vector3 PoolOrigin { get; }

    /// <summary>The pool frame's rotation in the finish scene's frame.</summary>
    public Quaternion PoolRotation { get; }

    /// <summary>Height of the finish tube's axis at its exit above the water.</summary>
    public float TubeAxisAbovePool { get; }

    /// <summary>Near edge of the water along the pool frame's z.</summary>
    public float PoolNear => Pool.gap;

    /// <summary>Far edge of the water along the pool frame's z.</summary>
    public float PoolFar => Pool.gap + Pool.length;

    /// <summary>Middle of the water surface in the pool frame.</summary>
    public Vector3 WaterCentre => new(0f, 0f, (PoolNear + PoolFar) * 0.5f);

    /// <summary>Height of the deck and the plain above the water, pool frame.</summary>
    public float DeckTop => Pool.deckHeight;

    /// <summary>Half the width of the whole pool complex (water, deck and stands), metres.</summary>
    public float ComplexHalfWidth => Pool.width * 0.5f + Pool.deckWidth + StandDepth + 2f;

    /// <summary>Depth of a spectator stand, metres.</summary>
    public const float StandDepth = 9f;

    /// <summary>Top of the start hill, below the start tube (start frame).</summary>
    public float StartHillTop => -TubeOuter - 0.25f;

    /// <summary>True where props may stand round the pool: off the pool complex and off the corridor the track comes in by.</summary>
    public bool FreeForProps(Vector3 p, float clearance)
    {
        float half = ComplexHalfWidth + clearance;
        if (MathF.Abs(p.X) < half && p.Z > -12f - clearance && p.Z < PoolFar + Pool.deckWidth + 40f + clearance) return false;
        // The track arrives from behind the finish, high above at first and lower as it nears.
        if (p.Z < 10f && MathF.Abs(p.X) < 45f + clearance) return false;
        return true;
    }
}
