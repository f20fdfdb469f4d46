using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flume.Engine.Physics;

/// <summary>
/// Base of every collider. A collider takes part in physics while it is enabled and its object is active:
/// it registers with the world's <see cref="PhysicsWorld"/> on enable and leaves it on disable or destroy
/// (without sending exit messages: the world simply forgets its pairs). Its layer and tag are its object's.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Transform[] _chain = Array.Empty<Transform>();
    private int _chainCount;
    private int _bodyEpoch = -1;
    private int _hierarchyEpoch = -1;

    private protected Collider(ColliderKind kind) => Kind = kind;

    internal readonly ColliderKind Kind;

    // Registration with the world; Id is 0 while unregistered and never reused, so stale pairs can be told apart.
    internal int Id;
    internal int Slot = -1;

    /// <summary>The broad phase's bookkeeping of this collider: tree proxy, list places, sweep stamp.</summary>
    internal ColliderBroadPhase Broad = new();

    /// <summary>Which broad-phase tree holds the proxy: the one of colliders with a body, or the static one.</summary>
    internal bool InBodyTree => Broad.BodySlot >= 0;

    /// <summary>The list of what the sensor sets look for that holds this collider (null: none), and the stamp it was last listed with.</summary>
    internal SensorTargetList? TargetList;
    internal int TargetStamp;
    internal Transform CachedTransform = null!;
    internal GameObject CachedObject = null!;

    // The object's layer and its bit, kept while registered (the world hears of layer changes): the broad phase and
    // queries test them for every candidate, and the object is one more load each time.
    internal int CachedLayer;
    internal uint LayerBit;

    /// <summary>The next collider registered on the same transform (the transform holds the first).</summary>
    internal Collider? NextOnTransform;

    // World-space state, valid as of the last sync (or, while ShapeStale, of the last refresh).
    internal Vector3 BoundsMin, BoundsMax;

    /// <summary>
    /// The world shape lags behind the transform: a sensor's sync leaves the refresh to the sensor pass (for the
    /// members that come near a target) or to the first query that hits triggers.
    /// </summary>
    internal bool ShapeStale;

    /// <summary>A sensor's box in its body's frame, kept while its pose in that frame holds.</summary>
    internal SensorFrameBox FrameBox;

    /// <summary>The sensor set this collider is a member of, as of the world's last listing (null: none).</summary>
    internal SensorSet? SensorSet;
    internal int SyncedVersion;
    internal Rigidbody? CachedBody;
    internal PhysicsWorld? Owner;

    /// <summary>A trigger reports overlaps (OnTriggerEnter / OnTriggerExit) and is never solid.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Owner?.TriggerChanged(this);
        }
    }

    /// <summary>The physics layer (0 to 31): its object's layer.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The rigid body on this object or on the nearest ancestor that has an enabled one, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => ResolveBody(World.Physics.BodyEpoch, World.Physics.HierarchyEpoch);

    /// <summary>World-space bounds of the shape, from the current transform.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return new Bounds(BoundsMin, BoundsMax);
        }
    }

    /// <summary>
    /// Casts a ray against this collider alone (trigger or not, whatever its layer), against the current transform.
    /// <paramref name="maxDistance"/> is in world units.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 0f) || !(maxDistance >= 0f)) return false;
        RefreshShape();
        return RaycastShape(origin, direction / len, maxDistance, ref hit);
    }

    protected internal override void OnEnable() => World.Physics.Register(this);

    protected internal override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>Recomputes the world shape from the transform now, whether or not it moved.</summary>
    internal void RefreshShape() => RefreshShape(CachedTransformOrOwn);

    /// <summary><see cref="RefreshShape()"/> for a caller that holds the collider's transform already.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RefreshShape(Transform t)
    {
        if (!t.TryGetWorldPlacement(out Vector3 position, out Quaternion rotation, out Vector3 scale)
            || !UpdateWorldShape(position, rotation, scale))
            UpdateWorldShape(t.LocalToWorldMatrix);
        SyncedVersion = t.Version;
        ShapeStale = false;
    }

    /// <summary>Refreshes the world shape when a sync left it behind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RefreshIfStale()
    {
        if (ShapeStale) RefreshStale();
    }

    /// <summary>
    /// <see cref="RefreshIfStale"/> for a member of a sensor set, whose transform may also have moved with its carrier
    /// without a sync (see <see cref="Transform.PhysicsQuietUnderParent"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RefreshMemberIfStale()
    {
        if (ShapeStale || CachedTransform.Version != SyncedVersion) RefreshStale();
    }

    // Out of line: the callers' loops keep their registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RefreshStale() => RefreshShape(CachedTransform);

    /// <summary>
    /// Brings <see cref="FrameBox"/> up to date for the frame of <paramref name="frame"/> (its body's transform):
    /// from this collider's shape when it sits on the frame itself, from its local pose when it sits right under it;
    /// anywhere else it has no box in that frame.
    /// </summary>
    internal void KeepFrameBox(Transform frame)
    {
        Transform t = CachedTransform;
        ref SensorFrameBox box = ref FrameBox;
        if (ReferenceEquals(t, frame))
        {
            // The collider's own pose is the frame's: only its shape counts.
            if (!ReferenceEquals(box.Frame, frame))
                SetFrameBox(ShapeInFrame(Vector3.Zero, Quaternion.Identity, Vector3.One, ref box) ? frame : null);
            return;
        }
        if (!ReferenceEquals(t.Parent, frame))
        {
            if (box.Frame != null) SetFrameBox(null);
            return;
        }
        Vector3 position = t.LocalPosition, scale = t.LocalScale;
        Quaternion rotation = t.LocalRotation;
        if (ReferenceEquals(box.Frame, frame) && position == box.Position && rotation == box.Rotation && scale == box.Scale) return;
        box.Position = position;
        box.Rotation = rotation;
        box.Scale = scale;
        SetFrameBox(ShapeInFrame(position, rotation, scale, ref box) ? frame : null);
    }

    /// <summary>Says in which frame <see cref="FrameBox"/> now holds (null: none), and tells the set it belongs to.</summary>
    internal void SetFrameBox(Transform? frame)
    {
        FrameBox.Frame = frame;
        if (SensorSet != null) SensorSet.BoxesChanged = true;
    }

    /// <summary>
    /// This shape placed at <paramref name="position"/>, <paramref name="rotation"/> and <paramref name="scale"/> in a
    /// frame, and the box around it, in that frame's units, into <paramref name="box"/>; false when the shape has no
    /// such form (meshes, volumes).
    /// </summary>
    internal virtual bool ShapeInFrame(Vector3 position, Quaternion rotation, Vector3 scale, ref SensorFrameBox box) => false;

    /// <summary>Called by shape setters: the world re-reads the shape at its next sync.</summary>
    private protected void ShapeChanged() => Owner?.Invalidate(this);

    private Transform CachedTransformOrOwn => CachedTransform ?? Transform;

    /// <summary>Sets the world bounds and the shape's world data from the local-to-world matrix.</summary>
    internal abstract void UpdateWorldShape(in Matrix4x4 localToWorld);

    /// <summary>
    /// The same from the world placement (position, rotation, per-axis scale) when the transform is exactly that,
    /// which spares building its matrix; false when this shape (or this scale) needs the matrix.
    /// </summary>
    internal virtual bool UpdateWorldShape(Vector3 position, Quaternion rotation, Vector3 scale) => false;

    /// <summary>Ray (unit direction) against the world shape; fills the hit when it is nearer than <paramref name="maxDistance"/>.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit);

    /// <summary>
    /// The nearest body up the hierarchy. Cached: the ancestor chain up to the body (or the root) is remembered and
    /// the answer holds while the chain and the world's body epoch are unchanged; while no transform changed parent
    /// (the <paramref name="hierarchy"/> epoch) the chain is not even looked at.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Rigidbody? ResolveBody(int epoch, int hierarchy)
    {
        // Every sync of a moved collider asks; almost always nothing changed since it last did.
        if (epoch == _bodyEpoch && hierarchy == _hierarchyEpoch) return CachedBody;
        return ResolveBodyAgain(epoch, hierarchy);
    }

    private Rigidbody? ResolveBodyAgain(int epoch, int hierarchy)
    {
        if (epoch == _bodyEpoch && ChainUnchanged())
        {
            _hierarchyEpoch = hierarchy;
            return CachedBody;
        }
        _hierarchyEpoch = hierarchy;
        Rigidbody? body = null;
        int count = 0;
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (count == _chain.Length) Array.Resize(ref _chain, Math.Max(4, count * 2));
            _chain[count++] = t;
            body = FindBody(t.GameObject);
            if (body != null) break;
        }
        _chainCount = count;
        _bodyEpoch = epoch;
        // Which set the collider belongs to may change with its body.
        if (!ReferenceEquals(body, CachedBody)) Owner?.SensorSetsChanged();
        CachedBody = body;
        return body;
    }

    private bool ChainUnchanged()
    {
        Transform? t = CachedTransformOrOwn;
        for (int i = 0; i < _chainCount; i++)
        {
            if (!ReferenceEquals(_chain[i], t)) return false;
            t = t!.Parent;
        }
        // Without a body the chain ran to the root, which must still be the root.
        return CachedBody != null || t == null;
    }

    private static Rigidbody? FindBody(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody rb && rb.Registered) return rb;
        return null;
    }
}
