namespace Flume.Engine.Physics;

/// <summary>
/// What the broad phase keeps of one collider while it is registered: its proxy in a tree, its places in the world's
/// lists and its sweep bookkeeping. Lives inside the collider; only <see cref="PhysicsWorld"/> touches it.
/// </summary>
internal struct ColliderBroadPhase
{
    public ColliderBroadPhase() { }

    /// <summary>The collider's proxy in <see cref="ProxyTree"/> (the tree of colliders with a body, or the static one).</summary>
    public int Proxy = AabbTree.Null;
    public AabbTree? ProxyTree;

    /// <summary>Place in the world's list of body triggers whose tree box lags, or -1.</summary>
    public int StaleSlot = -1;

    /// <summary>Index in the world's list of colliders that have a body (-1 when it has none).</summary>
    public int BodySlot = -1;

    /// <summary>Step that last listed this collider among the body colliders; entries of the sweep list left unlisted leave it.</summary>
    public int SweepStamp;
    public bool InSweep;
}
