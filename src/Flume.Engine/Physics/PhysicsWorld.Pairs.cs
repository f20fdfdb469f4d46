using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flume.Engine.Physics;

// Narrow phase, pair bookkeeping and messages of the physics step.
public sealed partial class PhysicsWorld
{
    private const ulong ContactKeyBit = 1UL << 63;

    private readonly PairTable _pairIndex = new(256);
    private ColliderPair[] _pairs = new ColliderPair[128];
    private int _pairCount;
    private int _stepStamp;
    // As long as the pair list: a step's enters are among its pairs and its exits among the last step's.
    private PhysicsMessage[] _enters = new PhysicsMessage[128];
    private PhysicsMessage[] _exits = new PhysicsMessage[128];
    private int _enterCount, _exitCount;
    private readonly Collision _collision = new();

    // The longest list of static colliders near a body so far: bodies registered later start with that much room.
    private int _nearCapacity;

    // This step's sweep entries of each layer in sorted order, and the layers that have any.
    private readonly SweepSlot[][] _layerLists = CreateLayerLists();
    private readonly int[] _layerCounts = new int[32];
    private uint _sweepLayers;

    private static SweepSlot[][] CreateLayerLists()
    {
        var lists = new SweepSlot[32][];
        for (int i = 0; i < lists.Length; i++) lists[i] = Array.Empty<SweepSlot>();
        return lists;
    }

    /// <summary>
    /// Sweep and prune among the colliders with a body, layer by layer: each layer's list against itself and against
    /// every other layer it meets, so layers that ignore each other cost nothing. Then each body's colliders against
    /// the static tree, skipping what their layers ignore.
    /// </summary>
    private void FindPairs()
    {
        UpdateSweep();
        uint present = _sweepLayers;
        for (uint la = present; la != 0; la &= la - 1)
        {
            int a = BitOperations.TrailingZeroCount(la);
            // Layers from a up that a meets (the matrix is symmetric, so each pair of layers is swept once).
            uint meets = ~_ignoredLayers[a] & present & ~((1u << a) - 1);
            for (uint lb = meets; lb != 0; lb &= lb - 1)
            {
                int b = BitOperations.TrailingZeroCount(lb);
                if (a == b) SweepLayer(_layerLists[a], _layerCounts[a]);
                else SweepLayers(_layerLists[a], _layerCounts[a], _layerLists[b], _layerCounts[b]);
            }
        }

        if (_staticTree.Root == AabbTree.Null) return;
        var margin = new Vector3(_contactOffset);
        SweepEntry[] sweep = _sweep;
        int version = _staticTree.Version;
        for (int g = 0; g < _groupCount; g++)
        {
            Rigidbody body = _groupBodies[g];
            int[] group = body.Broad.Group;
            int count = body.Broad.GroupCount;
            Vector3 gmin = sweep[group[0]].Min, gmax = sweep[group[0]].Max;
            uint groupMeets = ~sweep[group[0]].IgnoredLayers;
            for (int k = 1; k < count; k++)
            {
                gmin = Vector3.Min(gmin, sweep[group[k]].Min);
                gmax = Vector3.Max(gmax, sweep[group[k]].Max);
                groupMeets |= ~sweep[group[k]].IgnoredLayers;
            }
            gmin -= margin;
            gmax += margin;
            if (!ShapeMath.AabbContains(body.Broad.NearMin, body.Broad.NearMax, gmin, gmax) || (body.Broad.NearVersion != version && !NearStillExact(body)))
                FindNear(body, gmin, gmax);
            Collider[] near = body.Broad.Near;
            int[] nearPairs = body.Broad.NearPairs;
            for (int n = 0; n < body.Broad.NearCount; n++)
            {
                Collider c = near[n];
                if (!ShapeMath.AabbOverlap(gmin, gmax, c.BoundsMin, c.BoundsMax)) continue;
                uint bit = c.LayerBit;
                if ((groupMeets & bit) == 0) continue;
                Vector3 cmin = c.BoundsMin - margin, cmax = c.BoundsMax + margin;
                for (int k = 0; k < count; k++)
                {
                    ref SweepEntry e = ref sweep[group[k]];
                    if ((e.IgnoredLayers & bit) == 0 && ShapeMath.AabbOverlap(cmin, cmax, e.Min, e.Max)) Consider(e.Collider, c, ref nearPairs[n]);
                }
            }
        }
    }

    /// <summary>
    /// Whether the body's list of static colliders near it is still what querying the static tree with its box would
    /// give now, in the same order, after the tree changed: the listed colliders are still in the tree, in the order a
    /// query meets them, and those inserted again since still meet the box; and no other collider inserted since meets
    /// it. Moving static colliders (animated pads) change the tree at most steps, mostly far from any given body: unless
    /// the tree turned a part near the box, only the listed colliders inserted again since can be out of order.
    /// </summary>
    private bool NearStillExact(Rigidbody body)
    {
        int since = body.Broad.NearVersion;
        if (since == -1) return false;
        Collider[] near = body.Broad.Near;
        int count = body.Broad.NearCount;
        Vector3 qmin = body.Broad.NearMin, qmax = body.Broad.NearMax;
        AabbTree tree = _staticTree;
        AabbTree.Node[] nodes = tree.Nodes;
        bool moved = false;
        for (int n = 0; n < count; n++)
        {
            Collider c = near[n];
            if (!ReferenceEquals(c.Broad.ProxyTree, tree)) return false;
            int id = c.Broad.Proxy;
            if (!tree.InsertedSince(id, since)) continue;
            if (!ShapeMath.AabbOverlap(qmin, qmax, nodes[id].Min, nodes[id].Max)) return false;
            moved = true;
        }
        if (!tree.OrderKeptSince(since, qmin, qmax))
        {
            if (!InQueryOrder(near, count)) return false;
        }
        else if (moved && !MovedInOrder(near, count, since)) return false;
        if (!tree.InsertsOutsideOrListed(since, qmin, qmax, near, count)) return false;
        body.Broad.NearVersion = tree.Version;
        return true;
    }

    /// <summary>
    /// Whether the static tree's queries meet the listed colliders (all in the tree) in the order listed, from their
    /// paths to the root (false also when a path is too long to tell).
    /// </summary>
    private bool InQueryOrder(Collider[] list, int count)
    {
        ulong previous = 0;
        for (int n = 0; n < count; n++)
        {
            if (!_staticTree.PathKey(list[n].Broad.Proxy, out ulong key) || (n > 0 && key <= previous)) return false;
            previous = key;
        }
        return true;
    }

    /// <summary>
    /// The same when only the colliders inserted since <paramref name="since"/> can be out of order: the list is in
    /// order when each of them is in order with its neighbours.
    /// </summary>
    private bool MovedInOrder(Collider[] list, int count, int since)
    {
        AabbTree tree = _staticTree;
        bool previousMoved = false;
        for (int n = 0; n < count; n++)
        {
            int id = list[n].Broad.Proxy;
            bool moved = tree.InsertedSince(id, since);
            if ((moved || previousMoved) && n > 0 && !tree.MetBefore(list[n - 1].Broad.Proxy, id)) return false;
            previousMoved = moved;
        }
        return true;
    }

    /// <summary>
    /// Lists the static colliders whose tree boxes meet a box around <paramref name="gmin"/> to <paramref name="gmax"/>
    /// (a body's colliders) grown by some room and stretched along the body's motion for a few steps, so that the
    /// next steps can reuse the list.
    /// </summary>
    private void FindNear(Rigidbody body, Vector3 gmin, Vector3 gmax)
    {
        const float Room = 1f, RelativeRoom = 0.1f, StepsAhead = 8f;
        Vector3 size = gmax - gmin;
        float extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var room = new Vector3(Room + RelativeRoom * extent);
        Vector3 qmin = gmin - room, qmax = gmax + room;
        Vector3 ahead = body.PointVelocity * (_stepLength * StepsAhead);
        // A body thrown fast (or teleported) would ask for a huge box: beyond a few of its own sizes, just requery.
        float reach = 4f * (extent + Room);
        if (ahead.LengthSquared() > reach * reach) ahead = Vector3.Zero;
        qmin += Vector3.Min(ahead, Vector3.Zero);
        qmax += Vector3.Max(ahead, Vector3.Zero);

        int previous = body.Broad.NearCount, count = 0;
        Collider[] near = body.Broad.Near;
        var walk = _staticTree.Overlapping(qmin, qmax);
        while (walk.Next(out Collider c))
        {
            if (count == near.Length)
            {
                Array.Resize(ref body.Broad.Near, count * 2);
                Array.Resize(ref body.Broad.NearPairs, count * 2);
                near = body.Broad.Near;
                _nearCapacity = Math.Max(_nearCapacity, near.Length);
            }
            near[count++] = c;
        }
        if (count < previous) Array.Clear(near, count, previous - count);
        body.Broad.NearCount = count;
        body.Broad.NearMin = qmin;
        body.Broad.NearMax = qmax;
        body.Broad.NearVersion = _staticTree.Version;
    }

    /// <summary>Every overlapping pair within one layer's sorted list.</summary>
    private void SweepLayer(SweepSlot[] list, int n)
    {
        for (int i = 0; i < n; i++) SweepFrom(ref list[i], list, i + 1, n);
    }

    /// <summary>
    /// Every overlapping pair between two layers' sorted lists: the lists are walked together in order, and each
    /// entry is tested against the entries of the other list that start after it and before its end.
    /// </summary>
    private void SweepLayers(SweepSlot[] listA, int na, SweepSlot[] listB, int nb)
    {
        int i = 0, j = 0;
        while (i < na && j < nb)
        {
            ref SweepSlot ea = ref listA[i];
            ref SweepSlot eb = ref listB[j];
            if (ea.Lo <= eb.Lo)
            {
                SweepFrom(ref ea, listB, j, nb);
                i++;
            }
            else
            {
                SweepFrom(ref eb, listA, i, na);
                j++;
            }
        }
    }

    /// <summary>Tests <paramref name="e"/> against the entries of <paramref name="list"/> from <paramref name="from"/> on that start before it ends.</summary>
    private void SweepFrom(ref SweepSlot e, SweepSlot[] list, int from, int n)
    {
        SweepEntry[] sweep = _sweep;
        var margin = new Vector3(_contactOffset);
        Vector3 emin = e.Min - margin, emax = e.Max + margin;
        float reach = e.Hi + _contactOffset;
        for (int k = from; k < n; k++)
        {
            ref SweepSlot o = ref list[k];
            if (o.Lo > reach) break;
            if (e.Group == o.Group) continue;
            if (ShapeMath.AabbOverlap(emin, emax, o.Min, o.Max)) Consider(sweep[e.Entry].Collider, sweep[o.Entry].Collider);
        }
    }

    /// <summary>
    /// Brings the sweep up to this step: drops colliders that lost their body or left, copies the bounds in, keeps the
    /// sweep axis unless another one spreads the colliders much wider, re-sorts, and lists each layer's entries and
    /// each body's colliders. The entries stay where they are; what is sorted is the list of their places, so a
    /// reorder moves plain integers instead of entries with references (each reference store costs a GC write barrier).
    /// </summary>
    private void UpdateSweep()
    {
        int count = CompactAndCopyBounds(out bool dropped, out Vector3 spread);
        CarryOrder(count, dropped);
        KeepOrChangeAxis(count, spread);
        SortOrder(count);
        ListLayersAndGroups(count);
    }

    /// <summary>
    /// Moves the entries still listed this step to the front, in their order, with this step's bounds, body and
    /// layer; records where each old entry went (-1 for dropped ones). Returns how many remain; <paramref name="spread"/>
    /// is the extent of their centres.
    /// </summary>
    private int CompactAndCopyBounds(out bool dropped, out Vector3 spread)
    {
        int stamp = _stepStamp, w = 0, axis = _sweepAxis;
        dropped = false;
        SweepEntry[] a = _sweep;
        int[] place = _sweepPlace;
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int i = 0; i < _sweepCount; i++)
        {
            Collider c = a[i].Collider;
            if (c.Broad.SweepStamp != stamp || c.Id == 0)
            {
                c.Broad.InSweep = false;
                place[i] = -1;
                dropped = true;
                continue;
            }
            place[i] = w;
            ref SweepEntry e = ref a[w];
            if (w != i) e = a[i];
            w++;
            e.Min = c.BoundsMin;
            e.Max = c.BoundsMax;
            e.Lo = Axis(e.Min, axis);
            e.Hi = Axis(e.Max, axis);
            Rigidbody body = c.CachedBody!;
            if (!ReferenceEquals(e.Body, body)) e.Body = body;
            e.LayerBit = c.LayerBit;
            e.IgnoredLayers = _ignoredLayers[c.CachedLayer];
            Vector3 center = (e.Min + e.Max) * 0.5f;
            cmin = Vector3.Min(cmin, center);
            cmax = Vector3.Max(cmax, center);
        }
        spread = cmax - cmin;
        return w;
    }

    /// <summary>The sorted order to start from: last step's, without the dropped entries, then the entries new this step.</summary>
    private void CarryOrder(int count, bool dropped)
    {
        int[] order = _sweepOrder, place = _sweepPlace;
        int n = 0;
        if (dropped)
        {
            for (int k = 0; k < _sweepOrderCount; k++)
                if (place[order[k]] >= 0) order[n++] = place[order[k]];
            for (int i = _sweepOrderCount; i < _sweepCount; i++)
                if (place[i] >= 0) order[n++] = place[i];
            Array.Clear(_sweep, count, _sweepCount - count);
        }
        else
        {
            n = _sweepOrderCount;
            for (int i = _sweepOrderCount; i < _sweepCount; i++) order[n++] = i;
        }
        _sweepCount = _sweepOrderCount = count;
    }

    /// <summary>Sweeps along the axis of widest spread once it is half as wide again as the current one's.</summary>
    private void KeepOrChangeAxis(int count, Vector3 spread)
    {
        if (count <= 1) return;
        int axis = WidenedAxis(spread, _sweepAxis);
        if (axis == _sweepAxis) return;
        _sweepAxis = axis;
        SweepEntry[] a = _sweep;
        for (int i = 0; i < count; i++)
        {
            a[i].Lo = Axis(a[i].Min, axis);
            a[i].Hi = Axis(a[i].Max, axis);
        }
    }

    /// <summary>Insertion sort of the order by the entries' low ends: the order barely changes between steps.</summary>
    private void SortOrder(int count)
    {
        SweepEntry[] a = _sweep;
        int[] order = _sweepOrder;
        for (int i = 1; i < count; i++)
        {
            int item = order[i];
            float key = a[item].Lo;
            if (a[order[i - 1]].Lo <= key) continue;
            int j = i - 1;
            while (j >= 0 && a[order[j]].Lo > key)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
    }

    /// <summary>Each layer's entries (copies of their bounds) and each body's colliders, in sorted order.</summary>
    private void ListLayersAndGroups(int count)
    {
        int stamp = _stepStamp;
        SweepEntry[] a = _sweep;
        int[] order = _sweepOrder;
        uint present = 0;
        int previousGroups = _groupCount;
        _groupCount = 0;
        for (int i = 0; i < count; i++)
        {
            int index = order[i];
            ref SweepEntry e = ref a[index];
            Rigidbody body = e.Body;
            if (body.Broad.GroupStamp != stamp)
            {
                body.Broad.GroupStamp = stamp;
                body.Broad.GroupCount = 0;
                body.Broad.GroupIndex = _groupCount;
                if (_groupCount == _groupBodies.Length) Array.Resize(ref _groupBodies, _groupCount * 2);
                _groupBodies[_groupCount++] = body;
            }
            if (body.Broad.GroupCount == body.Broad.Group.Length) Array.Resize(ref body.Broad.Group, body.Broad.GroupCount * 2);
            body.Broad.Group[body.Broad.GroupCount++] = index;

            int layer = BitOperations.TrailingZeroCount(e.LayerBit);
            if ((present & e.LayerBit) == 0)
            {
                present |= e.LayerBit;
                _layerCounts[layer] = 0;
            }
            ref SweepSlot[] list = ref _layerLists[layer];
            if (_layerCounts[layer] == list.Length) Array.Resize(ref list, Math.Max(16, list.Length * 2));
            ref SweepSlot slot = ref list[_layerCounts[layer]++];
            slot.Min = e.Min;
            slot.Max = e.Max;
            slot.Lo = e.Lo;
            slot.Hi = e.Hi;
            slot.Group = body.Broad.GroupIndex;
            slot.Entry = index;
        }
        _sweepLayers = present;
        // Bodies no longer listed must not be held here.
        if (_groupCount < previousGroups) Array.Clear(_groupBodies, _groupCount, previousGroups - _groupCount);
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// The axis to sort along from now on: the one of widest <paramref name="spread"/> once it is half as wide again
    /// as <paramref name="current"/>'s (a hold, so the order does not flip back and forth), else <paramref name="current"/>.
    /// </summary>
    private static int WidenedAxis(Vector3 spread, int current)
    {
        int widest = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        return Axis(spread, widest) > 1.5f * Axis(spread, current) ? widest : current;
    }

    /// <summary>
    /// Tests a candidate pair whose boxes (with the contact offset) overlap; <paramref name="q"/> has a body. The callers
    /// only pass pairs whose layers meet (the sweep by its per-layer lists, the static pass by the entries' masks).
    /// </summary>
    private void Consider(Collider q, Collider c)
    {
        int none = -1;
        Consider(q, c, ref none);
    }

    /// <summary>
    /// <see cref="Consider(Collider, Collider)"/> for a caller that keeps where the pair was in the pair list last time
    /// (-1: nowhere), which spares the pair table a lookup while the pair stays put; left at where it is now when touching.
    /// </summary>
    private void Consider(Collider q, Collider c, ref int pairSlot)
    {
        Rigidbody qb = q.CachedBody!;
        Rigidbody? cb = c.CachedBody;
        // Colliders of one body never meet.
        if (ReferenceEquals(cb, qb)) return;

        if (q.IsTrigger || c.IsTrigger)
        {
            // Trigger messages carry no contact, so the narrow phase only answers yes or no.
            if (q.Kind == ColliderKind.Sphere && c.Kind >= ColliderKind.Mesh)
            {
                ConsiderSphereTrigger((SphereCollider)q, c, qb, cb, ref pairSlot);
                return;
            }
            // Boxes and spheres (sensors and racers) are the commonest pairs: straight to the yes-or-no test.
            bool hit = q.Kind == ColliderKind.Box && c.Kind == ColliderKind.Sphere ? SphereMeetsBox((SphereCollider)c, (BoxCollider)q)
                : q.Kind == ColliderKind.Sphere && c.Kind == ColliderKind.Box ? SphereMeetsBox((SphereCollider)q, (BoxCollider)c)
                : Overlap(q, c, 0f, out _, out _, out _, wantContact: false);
            // The bodies' velocities only matter to a pair that touches.
            if (hit) pairSlot = Touch(q, c, true, default, default, 0f, RelativeVelocity(qb, cb), PairAt(pairSlot, q, c, trigger: true));
            return;
        }

        bool qDynamic = !qb.IsKinematic;
        bool cDynamic = cb != null && !cb.IsKinematic;
        if (!qDynamic && !cDynamic && !(cb != null && ReportKinematicContacts)) return;
        if (!Overlap(q, c, _contactOffset, out Vector3 point, out Vector3 normal, out float depth)) return;
        // Taken before the response, which may stop a body.
        Vector3 relative = RelativeVelocity(qb, cb);
        if (depth > 0f) Respond(q, qb, qDynamic, c, cb, cDynamic, normal, depth);
        // The point found is on c's surface: report the one midway to q's, the same for both sides.
        pairSlot = Touch(q, c, false, point - normal * (depth * 0.5f), normal, -depth, relative, PairAt(pairSlot, q, c, trigger: false));
    }

    /// <summary><paramref name="slot"/> when the pair list holds the pair of <paramref name="key"/> there, else -1.</summary>
    private int PairAt(int slot, ulong key) => (uint)slot < (uint)_pairCount && _pairs[slot].Key == key ? slot : -1;

    /// <summary><paramref name="slot"/> when the pair list holds the trigger or contact pair of q and c there, else -1.</summary>
    private int PairAt(int slot, Collider q, Collider c, bool trigger)
    {
        if ((uint)slot >= (uint)_pairCount) return -1;
        ulong key = TriggerKey(q, c);
        return PairAt(slot, trigger ? key : key | ContactKeyBit);
    }

    /// <summary>Velocity of c's body (none: at rest) relative to q's, as the contacts see them.</summary>
    private static Vector3 RelativeVelocity(Rigidbody qb, Rigidbody? cb) => (cb?.PointVelocity ?? Vector3.Zero) - qb.PointVelocity;

    /// <summary>
    /// A trigger pair of a sphere and a mesh or tube volume: the search starts where the pair's last one ended
    /// (the triangle or centre-line segment found then), which is usually where the answer is again.
    /// </summary>
    private void ConsiderSphereTrigger(SphereCollider q, Collider c, Rigidbody qb, Rigidbody? cb, ref int pairSlot)
    {
        ulong key = TriggerKey(q, c);
        int known = PairAt(pairSlot, key);
        if (known < 0 && !_pairIndex.TryGet(key, out known)) known = -1;
        int hint = known >= 0 ? _pairs[known].Hint : -1;
        bool hit = c.Kind == ColliderKind.Mesh
            ? ((MeshCollider)c).SphereOverlaps(q.WorldCenter, q.WorldRadius, 0f, ref hint)
            : ((TubeVolumeCollider)c).SphereTest(q.WorldCenter, q.WorldRadius, wantContact: false, out _, out _, out _, ref hint);
        if (!hit) return;
        int index = Touch(q, c, true, default, default, 0f, RelativeVelocity(qb, cb), known);
        _pairs[index].Hint = hint;
        pairSlot = index;
    }

    private static bool SphereMeetsBox(SphereCollider s, BoxCollider b)
        => ShapeMath.SphereBoxOverlaps(s.WorldCenter, s.WorldRadius, b.WorldCenter, b.AxisX, b.AxisY, b.AxisZ, b.HalfSize, 0f);

    private static ulong TriggerKey(Collider q, Collider c)
        => q.Id < c.Id ? ((ulong)(uint)q.Id << 32) | (uint)c.Id : ((ulong)(uint)c.Id << 32) | (uint)q.Id;

    /// <summary>
    /// Pushes dynamic spheres out of what they touch and takes away the approaching part of their velocity
    /// (no bounce, no friction). Other dynamic shapes only report their contacts. <paramref name="normal"/> points from c to q.
    /// </summary>
    private static void Respond(Collider q, Rigidbody qb, bool qDynamic, Collider c, Rigidbody? cb, bool cDynamic, Vector3 normal, float depth)
    {
        bool qMoves = qDynamic && q.Kind == ColliderKind.Sphere && c.Kind != ColliderKind.Tube;
        bool cMoves = cDynamic && c.Kind == ColliderKind.Sphere && q.Kind != ColliderKind.Tube;
        if (qMoves && cMoves)
        {
            float wq = 1f / qb.Mass, wc = 1f / cb!.Mass, w = wq + wc;
            Shift((SphereCollider)q, qb, normal * (depth * wq / w));
            Shift((SphereCollider)c, cb, -normal * (depth * wc / w));
            float vn = Vector3.Dot(qb.Velocity - cb.Velocity, normal);
            if (vn < 0f)
            {
                float j = -vn / w;
                qb.Velocity += normal * (j * wq);
                cb.Velocity -= normal * (j * wc);
                qb.PointVelocity = qb.Velocity;
                cb.PointVelocity = cb.Velocity;
            }
        }
        else if (qMoves && !cDynamic)
        {
            Shift((SphereCollider)q, qb, normal * depth);
            StopApproach(qb, normal, cb?.PointVelocity ?? Vector3.Zero);
        }
        else if (cMoves && !qDynamic)
        {
            Shift((SphereCollider)c, cb!, -normal * depth);
            StopApproach(cb!, -normal, qb.PointVelocity);
        }
    }

    private static void Shift(SphereCollider s, Rigidbody body, Vector3 offset)
    {
        body.CachedTransform.Position += offset;
        // Keep the cached shape current for the rest of this step's tests.
        s.WorldCenter += offset;
        s.BoundsMin += offset;
        s.BoundsMax += offset;
    }

    private static void StopApproach(Rigidbody body, Vector3 normal, Vector3 otherVelocity)
    {
        float vn = Vector3.Dot(body.Velocity - otherVelocity, normal);
        if (vn >= 0f) return;
        body.Velocity -= normal * vn;
        body.PointVelocity = body.Velocity;
    }

    /// <summary>
    /// Records that q and c overlap this step; the pair is stored with the earlier-registered collider as A. Returns its
    /// place in the pair list; <paramref name="known"/> is that place when the caller already looked it up (-1: look).
    /// </summary>
    private int Touch(Collider q, Collider c, bool trigger, Vector3 point, Vector3 normalToQ, float separation, Vector3 velocityOfCMinusQ,
                      int known = -1)
    {
        Collider a = q, b = c;
        Vector3 normal = normalToQ, rel = velocityOfCMinusQ;
        if (c.Id < q.Id)
        {
            a = c;
            b = q;
            normal = -normal;
            rel = -rel;
        }
        int index = known >= 0 ? known : FindOrAddPair(a, b, trigger);
        ref ColliderPair p = ref _pairs[index];
        p.Stamp = _stepStamp;
        p.Point = point;
        p.Normal = normal;
        p.Separation = separation;
        p.RelativeVelocity = rel;
        return index;
    }

    private int FindOrAddPair(Collider a, Collider b, bool trigger)
    {
        ulong key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        if (!trigger) key |= ContactKeyBit;
        ref int index = ref _pairIndex.GetOrAdd(key, out bool exists);
        if (exists) return index;
        if (_pairCount == _pairs.Length) GrowPairs(_pairCount * 2);
        index = _pairCount++;
        _pairs[index] = new ColliderPair
        {
            Key = key, A = a, B = b, IdA = a.Id, IdB = b.Id, IsNew = true, IsTrigger = trigger, Hint = -1,
        };
        return index;
    }

    // The message lists grow with the pair list, so that building the messages never grows them.
    private void GrowPairs(int size)
    {
        Array.Resize(ref _pairs, size);
        Array.Resize(ref _enters, size);
        Array.Resize(ref _exits, size);
    }

    /// <summary>
    /// Makes room for twice as many pairs as there are colliders with a body (a race peaks at about one each), when
    /// a collider joins its body: bodies are set up with their objects, so the pair list, its index and the
    /// message lists stay put in mid-race.
    /// </summary>
    private void ReservePairs()
    {
        int wanted = 2 * _bodyColliders.Count;
        if (wanted <= _pairs.Length) return;
        int size = _pairs.Length;
        while (size < wanted) size *= 2;
        GrowPairs(size);
        _pairIndex.Reserve(size);
    }

    /// <summary>Compares this step's pairs with the last step's: new pairs enter, unseen ones exit, dead ones vanish.</summary>
    private void BuildMessages()
    {
        _enterCount = _exitCount = 0;
        int i = 0;
        while (i < _pairCount)
        {
            ref ColliderPair p = ref _pairs[i];
            if (!p.Alive)
            {
                RemovePairAt(i);
                continue;
            }
            if (p.Stamp == _stepStamp)
            {
                if (p.IsNew)
                {
                    p.IsNew = false;
                    Queue(ref _enters, ref _enterCount, p.IsTrigger ? PhysicsMessageKind.TriggerEnter : PhysicsMessageKind.CollisionEnter, p);
                }
                i++;
                continue;
            }
            Queue(ref _exits, ref _exitCount, p.IsTrigger ? PhysicsMessageKind.TriggerExit : PhysicsMessageKind.CollisionExit, p);
            RemovePairAt(i);
        }
    }

    private static void Queue(ref PhysicsMessage[] list, ref int count, PhysicsMessageKind kind, in ColliderPair p)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = new PhysicsMessage
        {
            Kind = kind, A = p.A, B = p.B, IdA = p.IdA, IdB = p.IdB,
            Point = p.Point, Normal = p.Normal, RelativeVelocity = p.RelativeVelocity, Separation = p.Separation,
        };
    }

    private void RemovePairAt(int i)
    {
        _pairIndex.Remove(_pairs[i].Key);
        int last = --_pairCount;
        if (i != last)
        {
            _pairs[i] = _pairs[last];
            _pairIndex.Set(_pairs[i].Key, i);
        }
        _pairs[last] = default;
    }

    /// <summary>Enters first, then exits, each in pair order; a message is skipped once either collider has left.</summary>
    private void SendMessages()
    {
        try
        {
            for (int i = 0; i < _enterCount; i++) Send(ref _enters[i]);
            for (int i = 0; i < _exitCount; i++) Send(ref _exits[i]);
        }
        finally
        {
            Array.Clear(_enters, 0, _enterCount);
            Array.Clear(_exits, 0, _exitCount);
            _enterCount = _exitCount = 0;
            _collision.Clear();
        }
    }

    private void Send(ref PhysicsMessage m)
    {
        if (!m.Alive) return;
        SendSide(m.Kind, m.A, m.B, m.Point, m.Normal, m.Separation, m.RelativeVelocity);
        if (!m.Alive) return;
        SendSide(m.Kind, m.B, m.A, m.Point, -m.Normal, m.Separation, -m.RelativeVelocity);
    }

    /// <summary>Delivers to the behaviours of <paramref name="self"/>'s object, then of its body's object when that is another one.</summary>
    private void SendSide(PhysicsMessageKind kind, Collider self, Collider other, Vector3 point, Vector3 normal, float separation, Vector3 relativeVelocity)
    {
        if (kind is PhysicsMessageKind.CollisionEnter or PhysicsMessageKind.CollisionExit)
            _collision.Set(self, other, point, normal, separation, relativeVelocity);
        GameObject go = self.CachedObject;
        Deliver(go, kind, other);
        Rigidbody? body = self.CachedBody;
        if (body != null && body.Registered && self.Id != 0)
        {
            GameObject bodyObject = body.CachedTransform.GameObject;
            if (!ReferenceEquals(bodyObject, go)) Deliver(bodyObject, kind, other);
        }
    }

    private void Deliver(GameObject go, PhysicsMessageKind kind, Collider other)
    {
        var comps = go.Components;
        int n = comps.Count;
        byte bit = Component.MessageBit(kind);
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            // Most components on a racer take none of the messages: skip them without a type test or a call.
            var c = comps[i];
            int hooks = c.MessageHooks;
            if (hooks == 0) c.MessageHooks = (byte)(hooks = World.MessageHooksOf(c));
            if ((hooks & bit) == 0) continue;
            var b = Unsafe.As<Behaviour>(c);
            if (!b.Awoken || b.IsDestroyed) continue;
            switch (kind)
            {
                case PhysicsMessageKind.TriggerEnter: b.OnTriggerEnter(other); break;
                case PhysicsMessageKind.TriggerExit: b.OnTriggerExit(other); break;
                case PhysicsMessageKind.CollisionEnter: b.OnCollisionEnter(_collision); break;
                case PhysicsMessageKind.CollisionExit: b.OnCollisionExit(_collision); break;
            }
        }
    }

    // ----- narrow phase -----

    /// <summary>
    /// Exact overlap of two colliders' world shapes (as of the last sync), counting a gap up to <paramref name="margin"/>.
    /// Gives a contact point, the normal from <paramref name="b"/> towards <paramref name="a"/> and the penetration depth
    /// (negative: the gap). Pairs of meshes and tube volumes among themselves never overlap.
    /// </summary>
    internal static bool Overlap(Collider a, Collider b, float margin, out Vector3 point, out Vector3 normal, out float depth, bool wantContact = true)
    {
        if (a.Kind > b.Kind)
        {
            bool hit = Overlap(b, a, margin, out point, out normal, out depth, wantContact);
            normal = -normal;
            return hit;
        }
        switch (a.Kind)
        {
            case ColliderKind.Sphere:
                var s = (SphereCollider)a;
                return SphereAgainst(b, s.WorldCenter, s.WorldRadius, margin, wantContact, out point, out normal, out depth);
            case ColliderKind.Box:
                var box = (BoxCollider)a;
                return BoxAgainst(box, b, margin, wantContact, out point, out normal, out depth);
            default:
                point = normal = default;
                depth = 0f;
                return false;
        }
    }

    /// <summary>A sphere against any collider: normal from the collider towards the sphere. Without <paramref name="wantContact"/> only the answer counts.</summary>
    internal static bool SphereAgainst(Collider c, Vector3 center, float radius, float margin, bool wantContact,
                                       out Vector3 point, out Vector3 normal, out float depth)
    {
        switch (c.Kind)
        {
            case ColliderKind.Sphere:
            {
                var s = (SphereCollider)c;
                Vector3 d = center - s.WorldCenter;
                float reach = radius + s.WorldRadius;
                float dist2 = d.LengthSquared();
                if (dist2 > (reach + margin) * (reach + margin))
                {
                    point = normal = default;
                    depth = 0f;
                    return false;
                }
                float dist = MathF.Sqrt(dist2);
                normal = dist > 1e-9f ? d / dist : Mathx.Up;
                point = s.WorldCenter + normal * s.WorldRadius;
                depth = reach - dist;
                return true;
            }
            case ColliderKind.Box:
            {
                var b = (BoxCollider)c;
                return ShapeMath.SphereBox(center, radius, b.WorldCenter, b.AxisX, b.AxisY, b.AxisZ, b.HalfSize, margin, out point, out normal, out depth);
            }
            case ColliderKind.Mesh:
                if (wantContact) return ((MeshCollider)c).SphereContact(center, radius, margin, out point, out normal, out depth);
                point = normal = default;
                depth = 0f;
                int none = -1;
                return ((MeshCollider)c).SphereOverlaps(center, radius, margin, ref none);
            default:
            {
                bool hit = ((TubeVolumeCollider)c).SphereTest(center, radius + margin, wantContact, out point, out normal, out depth);
                depth -= margin;
                return hit;
            }
        }
    }

    private static bool BoxAgainst(BoxCollider a, Collider b, float margin, bool wantContact, out Vector3 point, out Vector3 normal, out float depth)
    {
        point = normal = default;
        depth = 0f;
        switch (b.Kind)
        {
            case ColliderKind.Box:
            {
                var o = (BoxCollider)b;
                if (!ShapeMath.BoxBox(a.WorldCenter, a.AxisX, a.AxisY, a.AxisZ, a.HalfSize, o.WorldCenter, o.AxisX, o.AxisY, o.AxisZ, o.HalfSize, margin))
                    return false;
                if (!wantContact) return true;
                // Approximate contact: the point of b nearest a's centre.
                ShapeMath.SphereBox(a.WorldCenter, 0f, o.WorldCenter, o.AxisX, o.AxisY, o.AxisZ, o.HalfSize, float.MaxValue, out point, out normal, out _);
                return true;
            }
            case ColliderKind.Mesh:
            {
                var m = (MeshCollider)b;
                MeshBvh? tree = m.Tree;
                if (tree == null) return false;
                Vector3 lc = Vector3.Transform(a.WorldCenter, m.WorldToLocal);
                Vector3 lx = Mathx.NormalizedOrZero(Vector3.TransformNormal(a.AxisX, m.WorldToLocal));
                Vector3 ly = Mathx.NormalizedOrZero(Vector3.TransformNormal(a.AxisY, m.WorldToLocal));
                Vector3 lz = Mathx.NormalizedOrZero(Vector3.TransformNormal(a.AxisZ, m.WorldToLocal));
                Vector3 half = (a.HalfSize + new Vector3(margin)) / m.Scale;
                if (!tree.OverlapsBox(lc, lx, ly, lz, half, out Vector3 lp, out Vector3 face)) return false;
                point = Vector3.Transform(lp, m.LocalToWorld);
                normal = Mathx.NormalizedOrZero(Vector3.TransformNormal(face, m.NormalToWorld));
                if (Vector3.Dot(normal, a.WorldCenter - point) < 0f) normal = -normal;
                return true;
            }
            case ColliderKind.Tube:
                // A box meets a tube volume as its bounding sphere.
                return ((TubeVolumeCollider)b).SphereTest(a.WorldCenter, a.HalfSize.Length() + margin, wantContact, out point, out normal, out depth);
            default:
                return false;
        }
    }
}
