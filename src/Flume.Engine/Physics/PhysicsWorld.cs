using System.Numerics;
using System.Runtime.CompilerServices;
using Flume.Engine.Rendering;

namespace Flume.Engine.Physics;

/// <summary>
/// The world's rigid bodies and colliders. <see cref="World"/> steps it once per physics step, after FixedUpdate
/// and before routines waiting for the step. A step:
/// <list type="number">
/// <item>moves bodies: pending MovePosition / MoveRotation, then integration of dynamic bodies;</item>
/// <item>brings the broad phase up to date with every collider whose transform version or shape changed
/// (unmoved colliders cost one version compare);</item>
/// <item>finds candidate pairs: colliders with a body against each other by sweep and prune along the axis of
/// their widest spread, and each body's colliders against the static tree in one query per body; only pairs
/// with a body on at least one side ever matter, so static geometry never meets static geometry;</item>
/// <item>tests the candidates exactly: trigger overlaps and solid contacts, pushing dynamic spheres out of what they hit;</item>
/// <item>sends OnTriggerEnter / OnCollisionEnter for pairs new this step, then OnTriggerExit / OnCollisionExit for
/// pairs gone since the last step, to every behaviour (enabled or not, as in the host engine) on each collider's
/// object and on its body's object, with the other collider as argument. Pairs whose collider was disabled or
/// destroyed are forgotten without a message.</item>
/// </list>
/// Queries (ray casts, overlaps) run against the current transforms at any time.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Registered colliders by slot, with the transform versions last synced side by side.
    private readonly SlotList<Collider, ColliderSlot> _colliders = new();
    private int[] _syncVersions = new int[256];
    private readonly List<MeshCollider> _meshColliders = new();
    // Mesh edits counted when the mesh colliders were last looked at: until another edit they cannot have changed.
    private int _seenMeshEdits = -1;
    // Transforms of registered colliders whose version changed since the last sync (each listed once), and those
    // whose moved triggers a query left for the next full sync.
    private Transform[] _moved = new Transform[64];
    private int _movedCount;
    private Transform[] _waiting = new Transform[64];
    private int _waitingCount;
    // Body triggers whose tree box lags behind their shape: only queries that hit triggers read that tree, so it is
    // brought up to date by them and not at every step.
    private Collider[] _staleProxies = new Collider[64];
    private int _staleProxyCount;
    private readonly SlotList<Collider, BodyColliderSlot> _bodyColliders = new();
    private readonly SlotList<Rigidbody, BodySlot> _bodies = new();

    // Colliders without a body (track geometry, volumes) and colliders with one, in two trees: queries walk both,
    // pair finding queries the static one per body and sweeps the body colliders against each other.
    private readonly AabbTree _staticTree = new(256, displacementMultiplier: 4f);
    private readonly AabbTree _bodyTree = new(64, displacementMultiplier: 6f);
    // Triggers with a body (sensors riding with racers) live apart, so that rays and overlaps that pass through
    // triggers (the usual kind) never walk them.
    private readonly AabbTree _bodyTriggerTree = new(64, displacementMultiplier: 6f);
    private readonly uint[] _ignoredLayers = new uint[32];
    private Rigidbody[] _groupBodies = new Rigidbody[32];
    private int _groupCount;
    private SweepEntry[] _sweep = new SweepEntry[64];
    private int _sweepCount;
    // Places in _sweep sorted along the sweep axis (the first _sweepOrderCount entries were sorted last step, the
    // rest arrived since), and each entry's place after dropping those that left (-1: dropped).
    private int[] _sweepOrder = new int[64];
    private int _sweepOrderCount;
    private int[] _sweepPlace = new int[64];
    private int _sweepAxis = 2;
    private int _nextColliderId = 1;
    private int _syncedEpoch = -1;
    private float _stepLength = 0.02f;
    private float _contactOffset = 0.01f;

    internal PhysicsWorld(World world) => World = world;

    /// <summary>The world this physics belongs to.</summary>
    public World World { get; }

    /// <summary>Acceleration of bodies that use gravity, in units per second squared (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// Whether two kinematic bodies' solid colliders report contacts to each other (default on: racers ride
    /// kinematically and still bump). Contacts with a dynamic body are always reported.
    /// </summary>
    public bool ReportKinematicContacts { get; set; } = true;

    /// <summary>Solid colliders closer than this (world units) already count as touching, so resting contacts do not flicker.</summary>
    public float ContactOffset
    {
        get => _contactOffset;
        set => _contactOffset = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The contact offset cannot be negative.");
    }

    /// <summary>Colliders taking part now.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Bodies taking part now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Overlapping or touching pairs as of the last step.</summary>
    public int PairCount => _pairCount;

    /// <summary>Changes whenever a body joins or leaves, so colliders know to look for their body again.</summary>
    internal int BodyEpoch { get; private set; }

    /// <summary>Changes whenever a transform of this world changes parent (or leaves it to be destroyed).</summary>
    internal int HierarchyEpoch { get; private set; }

    internal void HierarchyChanged() => HierarchyEpoch++;

    internal AabbTree StaticTree => _staticTree;
    internal AabbTree BodyTree => _bodyTree;

    /// <summary>The tree a new proxy of <paramref name="c"/> goes into; an existing proxy is in <see cref="ColliderBroadPhase.ProxyTree"/>.</summary>
    private AabbTree TreeOf(Collider c) => c.InBodyTree ? (c.IsTrigger ? _bodyTriggerTree : _bodyTree) : _staticTree;

    private static void CreateProxy(AabbTree tree, Collider c)
    {
        c.RefreshIfStale();
        c.Broad.Proxy = tree.CreateProxy(c.BoundsMin, c.BoundsMax, c);
        c.Broad.ProxyTree = tree;
    }

    private void DestroyProxy(Collider c)
    {
        c.Broad.ProxyTree!.DestroyProxy(c.Broad.Proxy);
        c.Broad.Proxy = AabbTree.Null;
        c.Broad.ProxyTree = null;
        // Out of the stale list at once: a collider that leaves must not be held there (with its whole object tree).
        int slot = c.Broad.StaleSlot;
        if (slot < 0) return;
        Collider last = _staleProxies[--_staleProxyCount];
        _staleProxies[slot] = last;
        last.Broad.StaleSlot = slot;
        _staleProxies[_staleProxyCount] = null!;
        c.Broad.StaleSlot = -1;
    }

    /// <summary>A registered collider became a trigger or stopped being one: its proxy changes trees if it has a body.</summary>
    internal void TriggerChanged(Collider c)
    {
        if (c.Id == 0) return;
        SensorSetsChanged();
        if (ReferenceEquals(TreeOf(c), c.Broad.ProxyTree)) return;
        DestroyProxy(c);
        CreateProxy(TreeOf(c), c);
    }

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> ignore each other (triggers and contacts), or not.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        _ignoreEpoch++;
        if (ignore)
        {
            _ignoredLayers[layer1] |= 1u << layer2;
            _ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1u << layer2);
            _ignoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>True when the two layers ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_ignoredLayers[layer1] & (1u << layer2)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
    }

    // ----- registration -----

    internal void Register(Collider c)
    {
        if (c.Id != 0) return;
        c.CachedTransform = c.Transform;
        c.CachedObject = c.GameObject;
        CacheLayer(c);
        c.Owner = this;
        c.Id = _nextColliderId++;
        if (_nextColliderId == int.MaxValue) _nextColliderId = 1;
        _colliders.Add(c);
        int slot = c.Slot;
        if (slot == _syncVersions.Length) Array.Resize(ref _syncVersions, slot * 2);
        c.RefreshShape();
        c.SetFrameBox(null);
        LinkToTransform(c);
        _syncVersions[slot] = c.SyncedVersion;
        if (c is MeshCollider mesh) _meshColliders.Add(mesh);
        c.ResolveBody(BodyEpoch, HierarchyEpoch);
        if (c.CachedBody != null) AddBodyCollider(c);
        CreateProxy(TreeOf(c), c);
        _staticTargetsEpoch++;
    }

    internal void Unregister(Collider c)
    {
        if (c.Id == 0) return;
        DestroyProxy(c);
        if (c.InBodyTree) RemoveBodyCollider(c);
        if (c is MeshCollider mesh) _meshColliders.Remove(mesh);
        _colliders.Remove(c, out int slot, out int last);
        _syncVersions[slot] = _syncVersions[last];
        UnlinkFromTransform(c);
        c.Id = 0;
        c.Owner = null;
        _staticTargetsEpoch++;
    }

    private static void CacheLayer(Collider c)
    {
        c.CachedLayer = c.CachedObject.Layer;
        c.LayerBit = 1u << c.CachedLayer;
    }

    /// <summary>Adds a registering collider at the end of its transform's list, so a sync visits them in registration order.</summary>
    private void LinkToTransform(Collider c)
    {
        Transform t = c.CachedTransform;
        t.PhysicsQuietUnderParent = false;
        c.NextOnTransform = null;
        if (t.FirstCollider == null)
        {
            t.FirstCollider = c;
            t.ColliderWorld = this;
            return;
        }
        Collider last = t.FirstCollider;
        while (last.NextOnTransform != null) last = last.NextOnTransform;
        last.NextOnTransform = c;
    }

    private static void UnlinkFromTransform(Collider c)
    {
        Transform t = c.CachedTransform;
        if (ReferenceEquals(t.FirstCollider, c))
        {
            t.FirstCollider = c.NextOnTransform;
            if (t.FirstCollider == null) t.ColliderWorld = null;
        }
        else
        {
            for (Collider? p = t.FirstCollider; p != null; p = p.NextOnTransform)
                if (ReferenceEquals(p.NextOnTransform, c))
                {
                    p.NextOnTransform = c.NextOnTransform;
                    break;
                }
        }
        c.NextOnTransform = null;
    }

    /// <summary>A shape setter ran: forget the synced version so that the next sync re-reads the collider.</summary>
    internal void Invalidate(Collider c)
    {
        if (c.Id == 0) return;
        _syncVersions[c.Slot] = unchecked(c.CachedTransform.Version - 1);
        c.SetFrameBox(null);
        if (!c.CachedTransform.InPhysicsMoved) TransformMoved(c.CachedTransform);
    }

    /// <summary>A transform with registered colliders changed its version: the next sync looks at its colliders.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] // part of marking every moved transform
    internal void TransformMoved(Transform t)
    {
        t.InPhysicsMoved = true;
        if (_movedCount == _moved.Length) GrowMoved();
        _moved[_movedCount++] = t;
    }

    private void GrowMoved() => Array.Resize(ref _moved, _movedCount * 2);

    private void AddBodyCollider(Collider c)
    {
        _bodyColliders.Add(c);
        ReservePairs();
        SensorSetsChanged();
    }

    private void RemoveBodyCollider(Collider c)
    {
        _bodyColliders.Remove(c);
        SensorSetsChanged();
    }

    internal void Register(Rigidbody b)
    {
        if (b.Registered) return;
        b.Registered = true;
        b.CachedTransform = b.Transform;
        b.HasLastStepPosition = false;
        b.PointVelocity = b.IsKinematic ? Vector3.Zero : b.Velocity;
        _bodies.Add(b);
        b.Broad.NearVersion = -1;
        // Bodies built for a race start with the room others needed, instead of growing their list as they ride.
        b.Broad.ReserveNear(_nearCapacity);
        BodyEpoch++;
        ForgetQuiet();
    }

    internal void Unregister(Rigidbody b)
    {
        if (!b.Registered) return;
        _bodies.Remove(b);
        b.Registered = false;
        // Let go of the static colliders it had near it (they may be destroyed while it is away).
        Array.Clear(b.Broad.Near, 0, b.Broad.NearCount);
        b.Broad.NearCount = 0;
        b.Broad.NearVersion = -1;
        BodyEpoch++;
        ForgetQuiet();
    }

    // ----- the step -----

    /// <summary>Integrates bodies and sends trigger and contact messages. Runs inside the physics step; <paramref name="dt"/> in seconds.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        _stepStamp++;
        _stepLength = dt;
        Vector3 g = Gravity;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Step(dt, g);
        SyncColliders();
        CollectBodyColliders();
        FindPairs();
        FindSensorPairs();
        BuildMessages();
        SendMessages();
    }

    /// <summary>
    /// Brings every collider's world shape, body and broad-phase box up to date with its transform; only colliders
    /// whose transform moved since the last sync are looked at. Without <paramref name="triggers"/> (queries that pass
    /// through triggers) moved triggers wait for the next full sync.
    /// </summary>
    private void SyncColliders(bool triggers = true)
    {
        int epoch = BodyEpoch;
        if (epoch != _syncedEpoch)
        {
            // A body came or went: every collider looks for its body again (rare: bodies are set up with their objects).
            _syncedEpoch = epoch;
            for (int i = 0; i < _colliders.Count; i++)
            {
                Collider c = _colliders[i];
                c.ResolveBody(epoch, HierarchyEpoch);
                PlaceInTree(c);
            }
        }
        int edits = Volatile.Read(ref Mesh.EditCount);
        if (edits != _seenMeshEdits)
        {
            // Read before looking, so that an edit made meanwhile is looked for next time.
            _seenMeshEdits = edits;
            for (int i = 0; i < _meshColliders.Count; i++)
                if (_meshColliders[i].SourceChanged) Invalidate(_meshColliders[i]);
        }

        for (int m = 0; m < _movedCount; m++)
        {
            Transform t = _moved[m];
            _moved[m] = null!;
            t.InPhysicsMoved = false;
            bool waiting = SyncTransform(t, triggers, epoch);
            if (!waiting && QuietUnderParent(t))
            {
                t.PhysicsQuietUnderParent = true;
                _anyQuiet = true;
            }
            else t.PhysicsQuietUnderParent = false;
            if (waiting && !t.InPhysicsWaiting)
            {
                t.InPhysicsWaiting = true;
                if (_waitingCount == _waiting.Length) Array.Resize(ref _waiting, _waitingCount * 2);
                _waiting[_waitingCount++] = t;
            }
        }
        _movedCount = 0;
        if (!triggers) return;
        for (int m = 0; m < _waitingCount; m++)
        {
            Transform t = _waiting[m];
            _waiting[m] = null!;
            t.InPhysicsWaiting = false;
            SyncTransform(t, triggers: true, epoch);
            t.PhysicsQuietUnderParent = QuietUnderParent(t);
            _anyQuiet |= t.PhysicsQuietUnderParent;
        }
        _waitingCount = 0;
    }

    /// <summary>Syncs the colliders on a moved transform; true when it left moved triggers for later.</summary>
    private bool SyncTransform(Transform t, bool triggers, int epoch)
    {
        int[] versions = _syncVersions;
        bool waiting = false;
        for (Collider? c = t.FirstCollider; c != null; c = c.NextOnTransform)
        {
            int i = c.Slot;
            if (t.Version == versions[i]) continue;
            if (!triggers && c.IsTrigger)
            {
                waiting = true;
                continue;
            }
            Rigidbody? before = c.CachedBody;
            // A move may be a change of parent, and so of body.
            Rigidbody? body = c.ResolveBody(epoch, HierarchyEpoch);
            bool sameBody = ReferenceEquals(body, before);
            if (sameBody && body != null && body.SensorMask != 0 && c.IsTrigger && ReferenceEquals(c.Broad.ProxyTree, _bodyTriggerTree))
            {
                // A sensor: its world shape waits for the sensor pass or a query; what it needs now is its box in the body's frame.
                versions[i] = t.Version;
                c.ShapeStale = true;
                c.KeepFrameBox(body.CachedTransform);
                MarkProxyStale(c);
                continue;
            }
            Vector3 oldMin = c.BoundsMin, oldMax = c.BoundsMax;
            c.RefreshShape(t);
            versions[i] = c.SyncedVersion;
            if (ReferenceEquals(c.TargetList, _staticTargets)) _staticTargetMoved = true;
            if (!sameBody && PlaceInTree(c)) continue;
            if (ReferenceEquals(c.Broad.ProxyTree, _bodyTriggerTree))
            {
                MarkProxyStale(c);
                continue;
            }
            c.Broad.ProxyTree!.MoveProxy(c.Broad.Proxy, c.BoundsMin, c.BoundsMax, (c.BoundsMin + c.BoundsMax) * 0.5f - (oldMin + oldMax) * 0.5f);
        }
        return waiting;
    }

    /// <summary>Lists a body trigger whose tree box lags behind its shape (once).</summary>
    private void MarkProxyStale(Collider c)
    {
        if (c.Broad.StaleSlot >= 0) return;
        if (_staleProxyCount == _staleProxies.Length) Array.Resize(ref _staleProxies, _staleProxyCount * 2);
        c.Broad.StaleSlot = _staleProxyCount;
        _staleProxies[_staleProxyCount++] = c;
    }

    /// <summary>Brings the boxes of the body triggers' tree (and the shapes of sensors left behind) up to date, for a query that hits triggers.</summary>
    private void RefreshTriggerProxies()
    {
        for (int i = 0; i < _staleProxyCount; i++)
        {
            Collider c = _staleProxies[i];
            _staleProxies[i] = null!;
            c.Broad.StaleSlot = -1;
            c.RefreshIfStale();
            if (ReferenceEquals(c.Broad.ProxyTree, _bodyTriggerTree)) _bodyTriggerTree.MoveProxy(c.Broad.Proxy, c.BoundsMin, c.BoundsMax, Vector3.Zero);
        }
        _staleProxyCount = 0;
    }

    /// <summary>Moves a collider whose body came or went into the other tree; true when it moved.</summary>
    private bool PlaceInTree(Collider c)
    {
        bool hasBody = c.CachedBody != null;
        if (hasBody == c.InBodyTree) return false;
        DestroyProxy(c);
        if (hasBody) AddBodyCollider(c);
        else RemoveBodyCollider(c);
        CreateProxy(TreeOf(c), c);
        _staticTargetsEpoch++;
        return true;
    }

    /// <summary>
    /// Puts this step's colliders with a body into the sweep list (new ones at its end), but for the triggers of
    /// bodies with a sensor set, which are in their set.
    /// </summary>
    private void CollectBodyColliders()
    {
        if (_listedSetsEpoch != _sensorSetsEpoch || _listedSetsBodyEpoch != BodyEpoch) ListSensorSets();
        int stamp = _stepStamp;
        Collider[] sources = _sweepSources;
        for (int i = 0; i < _sweepSourceCount; i++)
        {
            Collider c = sources[i];
            // A sensor until now (its set switched off) has its shape left behind by the sync.
            c.RefreshIfStale();
            c.Broad.SweepStamp = stamp;
            if (c.Broad.InSweep) continue;
            if (_sweepCount == _sweep.Length)
            {
                Array.Resize(ref _sweep, _sweepCount * 2);
                Array.Resize(ref _sweepOrder, _sweepCount * 2);
                Array.Resize(ref _sweepPlace, _sweepCount * 2);
            }
            _sweep[_sweepCount++].Collider = c;
            c.Broad.InSweep = true;
        }
    }

    /// <summary>Brings the broad phase up to date with transforms moved since the last step or query (queries do this themselves).</summary>
    internal void SyncTransforms() => SyncColliders();

    private struct ColliderSlot : ISlotIndex<Collider>
    {
        public static ref int Of(Collider c) => ref c.Slot;
    }

    private struct BodyColliderSlot : ISlotIndex<Collider>
    {
        public static ref int Of(Collider c) => ref c.Broad.BodySlot;
    }

    private struct BodySlot : ISlotIndex<Rigidbody>
    {
        public static ref int Of(Rigidbody b) => ref b.Slot;
    }
}
