using System.Numerics;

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
    // Registered colliders by slot, with their transforms and the transform versions last synced side by side,
    // so that finding what moved is one compact pass.
    private readonly List<Collider> _colliders = new();
    private Transform[] _syncTransforms = new Transform[256];
    private int[] _syncVersions = new int[256];
    private readonly List<MeshCollider> _meshColliders = new();
    private readonly List<Collider> _bodyColliders = new();
    private readonly List<Rigidbody> _bodies = new();

    // Colliders without a body (track geometry, volumes) and colliders with one, in two trees: queries walk both,
    // pair finding queries the static one per body and sweeps the body colliders against each other.
    private readonly AabbTree _staticTree = new(256, displacementMultiplier: 4f);
    private readonly AabbTree _bodyTree = new(64, displacementMultiplier: 6f);
    private readonly uint[] _ignoredLayers = new uint[32];
    private Rigidbody[] _groupBodies = new Rigidbody[32];
    private int _groupCount;
    private SweepEntry[] _sweep = new SweepEntry[64];
    private int _sweepCount;
    private int _sweepAxis = 2;
    private int _nextColliderId = 1;
    private int _syncedEpoch = -1;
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

    internal AabbTree StaticTree => _staticTree;
    internal AabbTree BodyTree => _bodyTree;

    private AabbTree TreeOf(Collider c) => c.InBodyTree ? _bodyTree : _staticTree;

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> ignore each other (triggers and contacts), or not.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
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
        c.Owner = this;
        c.Id = _nextColliderId++;
        if (_nextColliderId == int.MaxValue) _nextColliderId = 1;
        int slot = _colliders.Count;
        c.Slot = slot;
        _colliders.Add(c);
        if (slot == _syncTransforms.Length)
        {
            Array.Resize(ref _syncTransforms, slot * 2);
            Array.Resize(ref _syncVersions, slot * 2);
        }
        c.RefreshShape();
        _syncTransforms[slot] = c.CachedTransform;
        _syncVersions[slot] = c.SyncedVersion;
        if (c is MeshCollider mesh) _meshColliders.Add(mesh);
        c.ResolveBody(BodyEpoch);
        if (c.CachedBody != null) AddBodyCollider(c);
        c.Proxy = TreeOf(c).CreateProxy(c.BoundsMin, c.BoundsMax, c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Id == 0) return;
        TreeOf(c).DestroyProxy(c.Proxy);
        c.Proxy = AabbTree.Null;
        if (c.InBodyTree) RemoveBodyCollider(c);
        if (c is MeshCollider mesh) _meshColliders.Remove(mesh);
        int slot = c.Slot, last = _colliders.Count - 1;
        if (slot != last)
        {
            Collider moved = _colliders[last];
            _colliders[slot] = moved;
            moved.Slot = slot;
            _syncTransforms[slot] = _syncTransforms[last];
            _syncVersions[slot] = _syncVersions[last];
        }
        _colliders.RemoveAt(last);
        _syncTransforms[last] = null!;
        c.Slot = -1;
        c.Id = 0;
        c.Owner = null;
    }

    /// <summary>A shape setter ran: forget the synced version so that the next sync re-reads the collider.</summary>
    internal void Invalidate(Collider c)
    {
        if (c.Id != 0) _syncVersions[c.Slot] = unchecked(c.CachedTransform.Version - 1);
    }

    private void AddBodyCollider(Collider c)
    {
        c.BodySlot = _bodyColliders.Count;
        _bodyColliders.Add(c);
    }

    private void RemoveBodyCollider(Collider c)
    {
        int slot = c.BodySlot, last = _bodyColliders.Count - 1;
        if (slot != last)
        {
            Collider moved = _bodyColliders[last];
            _bodyColliders[slot] = moved;
            moved.BodySlot = slot;
        }
        _bodyColliders.RemoveAt(last);
        c.BodySlot = -1;
    }

    internal void Register(Rigidbody b)
    {
        if (b.Registered) return;
        b.Registered = true;
        b.CachedTransform = b.Transform;
        b.HasLastStepPosition = false;
        b.PointVelocity = b.IsKinematic ? Vector3.Zero : b.Velocity;
        b.Slot = _bodies.Count;
        _bodies.Add(b);
        BodyEpoch++;
    }

    internal void Unregister(Rigidbody b)
    {
        if (!b.Registered) return;
        int slot = b.Slot, last = _bodies.Count - 1;
        if (slot != last)
        {
            Rigidbody moved = _bodies[last];
            _bodies[slot] = moved;
            moved.Slot = slot;
        }
        _bodies.RemoveAt(last);
        b.Slot = -1;
        b.Registered = false;
        BodyEpoch++;
    }

    // ----- the step -----

    /// <summary>Integrates bodies and sends trigger and contact messages. Runs inside the physics step; <paramref name="dt"/> in seconds.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        _stepStamp++;
        Vector3 g = Gravity;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Step(dt, g);
        SyncColliders();
        CollectBodyColliders();
        FindPairs();
        BuildMessages();
        SendMessages();
    }

    /// <summary>
    /// Brings every collider's world shape, body and broad-phase box up to date with its transform. A collider that
    /// did not move costs one version compare.
    /// </summary>
    private void SyncColliders()
    {
        int epoch = BodyEpoch;
        if (epoch != _syncedEpoch)
        {
            // A body came or went: every collider looks for its body again (rare: bodies are set up with their objects).
            _syncedEpoch = epoch;
            for (int i = 0; i < _colliders.Count; i++)
            {
                Collider c = _colliders[i];
                c.ResolveBody(epoch);
                PlaceInTree(c);
            }
        }
        for (int i = 0; i < _meshColliders.Count; i++)
            if (_meshColliders[i].SourceChanged) Invalidate(_meshColliders[i]);

        Transform[] transforms = _syncTransforms;
        int[] versions = _syncVersions;
        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            if (transforms[i].Version == versions[i]) continue;
            Collider c = _colliders[i];
            Vector3 oldCenter = (c.BoundsMin + c.BoundsMax) * 0.5f;
            c.RefreshShape();
            versions[i] = c.SyncedVersion;
            Rigidbody? before = c.CachedBody;
            // A move may be a change of parent, and so of body.
            if (!ReferenceEquals(c.ResolveBody(epoch), before) && PlaceInTree(c)) continue;
            TreeOf(c).MoveProxy(c.Proxy, c.BoundsMin, c.BoundsMax, (c.BoundsMin + c.BoundsMax) * 0.5f - oldCenter);
        }
    }

    /// <summary>Moves a collider whose body came or went into the other tree; true when it moved.</summary>
    private bool PlaceInTree(Collider c)
    {
        bool hasBody = c.CachedBody != null;
        if (hasBody == c.InBodyTree) return false;
        TreeOf(c).DestroyProxy(c.Proxy);
        if (hasBody) AddBodyCollider(c);
        else RemoveBodyCollider(c);
        c.Proxy = TreeOf(c).CreateProxy(c.BoundsMin, c.BoundsMax, c);
        return true;
    }

    /// <summary>Puts this step's colliders with a body into the sweep list (new ones at its end).</summary>
    private void CollectBodyColliders()
    {
        int stamp = _stepStamp;
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            Collider c = _bodyColliders[i];
            c.SweepStamp = stamp;
            if (c.InSweep) continue;
            if (_sweepCount == _sweep.Length) Array.Resize(ref _sweep, _sweepCount * 2);
            _sweep[_sweepCount++].Collider = c;
            c.InSweep = true;
        }
    }

    /// <summary>Brings the broad phase up to date with transforms moved since the last step or query (queries do this themselves).</summary>
    internal void SyncTransforms() => SyncColliders();
}
