using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>
/// What the broad phase keeps of one rigid body between steps: its colliders of this step, and the static colliders
/// near it. Lives inside the body (no extra load on the step's hot path); only <see cref="PhysicsWorld"/> touches it.
/// </summary>
internal struct BodyBroadPhase
{
    public BodyBroadPhase() { }

    /// <summary>This step's colliders of the body (as places in the sweep list), for one static-tree query around all of them.</summary>
    public int[] Group = new int[2];
    public int GroupCount;
    public int GroupStamp;
    public int GroupIndex;

    /// <summary>
    /// Static colliders whose tree boxes met the box <see cref="NearMin"/> to <see cref="NearMax"/> (around this body's
    /// colliders, with room to move on) when the static tree was at version <see cref="NearVersion"/>. While the
    /// colliders stay inside that box and the tree keeps its version, the step tests these instead of walking the tree.
    /// </summary>
    // Room for what a racer has near it on a track; once any body needed more, bodies registered later start with that.
    public Collider[] Near = new Collider[16];

    /// <summary>Beside each of <see cref="Near"/>: where the body's pair with it was in the pair list when last touched (checked before use).</summary>
    public int[] NearPairs = new int[16];
    public int NearCount;
    public Vector3 NearMin, NearMax;
    public int NearVersion = -1;

    /// <summary>Makes room for <paramref name="capacity"/> static colliders near the body, forgetting those listed.</summary>
    public void ReserveNear(int capacity)
    {
        if (Near.Length >= capacity) return;
        Near = new Collider[capacity];
        NearPairs = new int[capacity];
    }
}
