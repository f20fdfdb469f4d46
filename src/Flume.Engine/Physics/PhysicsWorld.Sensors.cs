using System.Numerics;

namespace Flume.Engine.Physics;

// Sensor sets: the triggers of bodies with SensorLayers, tested each step against a list of the colliders on those
// layers sorted along one axis, instead of going through the general sweep. A racer's fans of long boxes would
// otherwise fill most of the sweep and meet everything that lies along the track. Pairs found here go into the same
// pair table, so enters, exits and forgotten pairs follow the same rules as every other trigger pair.
//
// A member's world shape is not kept up to date by the sync: most members meet nothing most of the time, and the
// members of a fan only move with their carrier. The sync keeps each member's box in the carrier's frame instead
// (made again only when the member moves on the carrier), a target near the set is brought into that frame, and only
// a member whose frame box (and, for a sphere, whose shape) it may meet has its world shape refreshed, for the same
// tests as the general pairs. Each set also keeps the static targets of its neighbourhood, found again only when it
// leaves it, so that it does not search the whole static list every step.
public sealed partial class PhysicsWorld
{
    // The sets as last listed (in the order of their first member among the body colliders), the body colliders
    // that are no members (the sweep's sources, in the same order), and the union of the layers the sets look for.
    // Listed again when a collider joins or leaves a body, turns trigger, or a body's sensor layers change.
    private SensorSet[] _sets = new SensorSet[16];
    private int _setCount, _setListing;
    private Collider[] _sweepSources = new Collider[64];
    private int _sweepSourceCount;
    private uint _sensorLayers;
    private int _sensorSetsEpoch, _listedSetsEpoch = -1, _listedSetsBodyEpoch = -1;
    // Bumped with the layer collision matrix; the sets read their members' ignored layers again.
    private int _ignoreEpoch;

    // What the sets look for, in two sorted lists: the static colliders, listed and sorted again only when a collider
    // comes, goes, changes layer or body, or one of them moves; and the colliders with a body, every step.
    private readonly SensorTargetList _staticTargets = new(), _bodyTargets = new();
    private int _staticTargetsEpoch;
    private int _listedStaticEpoch = -1;
    private uint _listedStaticLayers;
    private int _listedStaticAxis = -1;
    private bool _staticTargetMoved;
    private int _targetAxis = 2;

    /// <summary>The sets' membership may have changed: they are listed again before the next step's pairs.</summary>
    internal void SensorSetsChanged()
    {
        _sensorSetsEpoch++;
        ForgetQuiet();
    }

    // Whether some member's transform may be quiet under its parent (see Transform.PhysicsQuietUnderParent).
    private bool _anyQuiet;

    /// <summary>
    /// Whether every collider on <paramref name="t"/> is a member of a listed set that the sync leaves to the sensor
    /// pass, with its box in its carrier's frame and the carrier as <paramref name="t"/>'s parent: then only its own
    /// pose matters to the sync. Never while the sets wait to be listed again, as only listed members are caught up.
    /// </summary>
    private bool QuietUnderParent(Transform t)
    {
        if (_listedSetsEpoch != _sensorSetsEpoch || _listedSetsBodyEpoch != BodyEpoch) return false;
        for (Collider? c = t.FirstCollider; c != null; c = c.NextOnTransform)
        {
            Rigidbody? body = c.CachedBody;
            if (c.SensorSet == null || body == null || body.SensorMask == 0 || !c.IsTrigger || !ReferenceEquals(c.Broad.ProxyTree, _bodyTriggerTree)
                || !ReferenceEquals(c.FrameBox.Frame, body.CachedTransform) || !ReferenceEquals(t.Parent, body.CachedTransform))
                return false;
        }
        return t.FirstCollider != null;
    }

    /// <summary>
    /// Lists again, as moved, the members' transforms that moved with their carriers without a notice, so that the
    /// next sync treats them as it would have; with <paramref name="forget"/> they get notices again from now on
    /// (what made them quiet may no longer hold).
    /// </summary>
    private void CatchUpQuiet(bool forget)
    {
        for (int i = 0; i < _setCount; i++)
        {
            SensorSet set = _sets[i];
            for (int m = 0; m < set.Count; m++)
            {
                Transform t = set.Members[m].CachedTransform;
                if (!t.PhysicsQuietUnderParent) continue;
                if (forget) t.PhysicsQuietUnderParent = false;
                bool moved = false;
                for (Collider? c = t.FirstCollider; c != null; c = c.NextOnTransform)
                    if (_syncVersions[c.Slot] != t.Version)
                    {
                        moved = true;
                        // The sync would have left its shape for later at the carrier's first move since its refresh.
                        if (c.SyncedVersion != t.Version) c.ShapeStale = true;
                    }
                if (moved && !t.InPhysicsMoved) TransformMoved(t);
            }
        }
    }

    /// <summary>Gives every quiet member's transform its notices back (a body, set or collider changed).</summary>
    private void ForgetQuiet()
    {
        if (!_anyQuiet) return;
        _anyQuiet = false;
        CatchUpQuiet(forget: true);
    }

    /// <summary>Sorts the body colliders into the sets (the triggers of bodies with sensor layers) and the sweep's sources.</summary>
    private void ListSensorSets()
    {
        _listedSetsEpoch = _sensorSetsEpoch;
        _listedSetsBodyEpoch = BodyEpoch;
        int listing = ++_setListing;
        for (int i = 0; i < _setCount; i++) _sets[i].Clear();
        Array.Clear(_sets, 0, _setCount);
        int sets = 0, sources = 0;
        uint layers = 0;
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            Collider c = _bodyColliders[i];
            Rigidbody body = c.CachedBody!;
            if (c.IsTrigger && body.SensorMask != 0)
            {
                // Made once per body, when it first carries a set.
                SensorSet set = body.SensorSet ??= new SensorSet(body);
                if (set.Listing != listing)
                {
                    set.Listing = listing;
                    if (sets == _sets.Length) Array.Resize(ref _sets, sets * 2);
                    _sets[sets++] = set;
                    layers |= body.SensorMask;
                }
                set.Add(c);
                continue;
            }
            if (sources == _sweepSources.Length) Array.Resize(ref _sweepSources, sources * 2);
            _sweepSources[sources++] = c;
        }
        // Colliders no longer listed must not be held here.
        if (sources < _sweepSourceCount) Array.Clear(_sweepSources, sources, _sweepSourceCount - sources);
        _setCount = sets;
        _sweepSourceCount = sources;
        _sensorLayers = layers;
    }

    /// <summary>Tests every sensor set against what it looks for, after the general pairs of the step.</summary>
    private void FindSensorPairs()
    {
        UpdateTargets();
        for (int i = 0; i < _setCount; i++) TestSensorSet(_sets[i]);
    }

    /// <summary>Brings the two target lists up to date: the body colliders on the layers looked for every step, the static ones when needed.</summary>
    private void UpdateTargets()
    {
        uint layers = _sensorLayers;
        int stamp = _stepStamp;
        if (layers != 0)
            for (int i = 0; i < _sweepSourceCount; i++)
            {
                Collider c = _sweepSources[i];
                if ((c.LayerBit & layers) != 0) _bodyTargets.Mark(c, stamp);
            }
        // The axis follows the racers' spread (with some hold, so it does not flip back and forth).
        Vector3 spread = _bodyTargets.Refresh(stamp, _targetAxis);
        int axis = _bodyTargets.Count > 1 ? WidenedAxis(spread, _targetAxis) : _targetAxis;
        if (axis != _targetAxis)
        {
            _targetAxis = axis;
            _bodyTargets.Refresh(stamp, axis);
        }

        if (_listedStaticEpoch == _staticTargetsEpoch && _listedStaticLayers == layers && _listedStaticAxis == _targetAxis && !_staticTargetMoved) return;
        _listedStaticEpoch = _staticTargetsEpoch;
        _listedStaticLayers = layers;
        _listedStaticAxis = _targetAxis;
        _staticTargetMoved = false;
        if (layers != 0)
            for (int i = 0; i < _colliders.Count; i++)
            {
                Collider c = _colliders[i];
                if (!c.InBodyTree && (c.LayerBit & layers) != 0) _staticTargets.Mark(c, stamp);
            }
        _staticTargets.Refresh(stamp, _targetAxis);
    }

    /// <summary>
    /// One body's set: the targets whose boxes meet the box around all its members (the static ones from its
    /// neighbourhood, the others by binary search on their sorted list), then each member against each of those. The framed members make up that box from their frame
    /// boxes; the others (all of them when the carrier's placement is no position, rotation and one scale) are
    /// refreshed at once and add their world boxes.
    /// </summary>
    private void TestSensorSet(SensorSet set)
    {
        int layerEpoch = _ignoreEpoch + _staticTargetsEpoch;
        if (set.LayersSeen != layerEpoch) set.ReadLayers(_ignoredLayers, layerEpoch);
        if (set.BoxesChanged) set.ReadBoxes();
        Collider[] members = set.Members;
        SensorMember[] boxes = set.Boxes;
        int n = set.Count;
        BodyFrame frame = default;
        bool framed = set.FramedCount > 0
            && BodyFrame.TryMake(set.Body.CachedTransform, MathF.Max(BodyFrame.MaxAbs(set.FramedMin), BodyFrame.MaxAbs(set.FramedMax)), out frame);
        Vector3 fmin = new(float.MaxValue), fmax = new(float.MinValue);
        if (framed) frame.ToWorld(set.FramedMin, set.FramedMax, out fmin, out fmax);
        if (!framed || set.FramedCount < n)
            for (int m = 0; m < n; m++)
            {
                if (framed && boxes[m].Framed) continue;
                Collider s = members[m];
                s.RefreshMemberIfStale();
                fmin = Vector3.Min(fmin, s.BoundsMin);
                fmax = Vector3.Max(fmax, s.BoundsMax);
            }
        var margin = new Vector3(_contactOffset);
        var pass = new SetPass { Set = set, Min = fmin - margin, Max = fmax + margin, Framed = framed, Frame = frame };
        TestStaticTargets(ref pass);
        TestBodyTargets(ref pass);
    }

    /// <summary>
    /// The static targets near the set, from its list of those near it (made again when the set leaves the box it was
    /// made for, or the static list changed), in the list's order.
    /// </summary>
    private void TestStaticTargets(ref SetPass pass)
    {
        SensorSet set = pass.Set;
        SensorTargetList list = _staticTargets;
        if (set.StaticNearVersion != list.Version || !ShapeMath.AabbContains(set.StaticNearMin, set.StaticNearMax, pass.Min, pass.Max))
            ListStaticNear(set, pass.Min, pass.Max);
        SensorTarget[] t = list.Items;
        int[] near = set.StaticNear;
        for (int i = 0; i < set.StaticNearCount; i++) TestTarget(ref pass, ref t[near[i]]);
    }

    // How far (world units) the box of a set's static neighbourhood reaches past the set's box: the set moves about
    // half a unit a step, so the neighbourhood is found again every few steps.
    private const float StaticNearReach = 4f;

    /// <summary>Lists the static targets whose boxes meet the set's box (<paramref name="min"/> to <paramref name="max"/>) widened by <see cref="StaticNearReach"/>.</summary>
    private void ListStaticNear(SensorSet set, Vector3 min, Vector3 max)
    {
        SensorTargetList list = _staticTargets;
        var reach = new Vector3(StaticNearReach);
        min -= reach;
        max += reach;
        set.StaticNearMin = min;
        set.StaticNearMax = max;
        set.StaticNearVersion = list.Version;
        float lo = Axis(min, _targetAxis), hi = Axis(max, _targetAxis);
        SensorTarget[] t = list.Items;
        int count = 0;
        for (int k = list.FirstFrom(lo - list.Longest); k < list.Count; k++)
        {
            ref SensorTarget e = ref t[k];
            if (e.Lo > hi) break;
            if (!ShapeMath.AabbOverlap(min, max, e.Min, e.Max)) continue;
            if (count == set.StaticNear.Length) Array.Resize(ref set.StaticNear, count * 2);
            set.StaticNear[count++] = k;
        }
        set.StaticNearCount = count;
    }

    /// <summary>The targets with a body near the set, found by binary search on their list sorted along the axis.</summary>
    private void TestBodyTargets(ref SetPass pass)
    {
        SensorTargetList list = _bodyTargets;
        float lo = Axis(pass.Min, _targetAxis), hi = Axis(pass.Max, _targetAxis);
        SensorTarget[] t = list.Items;
        int count = list.Count;
        for (int k = list.FirstFrom(lo - list.Longest); k < count; k++)
        {
            ref SensorTarget e = ref t[k];
            if (e.Lo > hi) break;
            if (e.Hi >= lo) TestTarget(ref pass, ref e);
        }
    }

    /// <summary>
    /// The set's members against one target, when its box meets the set's. When the set is framed, the target is first
    /// brought into the carrier's frame, and a framed member it does not meet there is passed over: its world shape,
    /// refreshed, would not meet it either. The others get the same world-box and exact tests as the general pairs.
    /// </summary>
    private void TestTarget(ref SetPass pass, ref SensorTarget e)
    {
        if (!ShapeMath.AabbOverlap(pass.Min, pass.Max, e.Min, e.Max)) return;
        SensorSet set = pass.Set;
        Rigidbody body = set.Body;
        Collider c = e.Collider;
        uint bit = c.LayerBit;
        if ((body.SensorMask & bit) == 0 || ReferenceEquals(c.CachedBody, body)) return;
        SensorMember[] boxes = set.Boxes;
        int n = set.Count;
        // A tube volume meets a box as the box's bounding sphere, which the frame box does not hold.
        bool inFrame = pass.Framed && c.Kind != ColliderKind.Tube;
        Vector3 tmin = default, tmax = default, sphereCenter = default;
        float sphereRadius = -1f;
        if (inFrame)
        {
            pass.Frame.ToFrame(e.Min, e.Max, out tmin, out tmax);
            if (set.FramedCount == n && !ShapeMath.AabbOverlap(set.FramedMin, set.FramedMax, tmin, tmax)) return;
            // A sphere (a racer) is tested as a sphere against the members' shapes, not only as its box.
            if (c.Kind == ColliderKind.Sphere)
            {
                var sphere = (SphereCollider)c;
                pass.Frame.SphereToFrame(sphere.WorldCenter, sphere.WorldRadius, out sphereCenter, out sphereRadius);
            }
        }
        var margin = new Vector3(_contactOffset);
        Collider[] members = set.Members;
        // The members near the target, 64 at a time, in their order.
        for (int first = 0; first < n; first += 64)
        {
            ulong near = NearMembers(boxes, first, Math.Min(n, first + 64), bit, inFrame, tmin, tmax);
            if (sphereRadius >= 0f && near != 0) near = NearSphere(set.Shapes, boxes, first, near, sphereCenter, sphereRadius);
            while (near != 0)
            {
                Collider s = members[first + BitOperations.TrailingZeroCount(near)];
                near &= near - 1;
                s.RefreshMemberIfStale();
                if (ShapeMath.AabbOverlap(s.BoundsMin - margin, s.BoundsMax + margin, e.Min, e.Max)) Consider(s, c);
            }
        }
    }

    /// <summary>
    /// Bit i set for member <paramref name="first"/> + i (up to <paramref name="end"/>) when its layer does not ignore
    /// the target's <paramref name="bit"/> and, framed and <paramref name="inFrame"/>, its frame box meets the target's
    /// (<paramref name="tmin"/> to <paramref name="tmax"/>).
    /// </summary>
    private static ulong NearMembers(SensorMember[] boxes, int first, int end, uint bit, bool inFrame, Vector3 tmin, Vector3 tmax)
    {
        ulong near = 0;
        for (int m = first; m < end; m++)
        {
            ref SensorMember b = ref boxes[m];
            if ((b.Ignored & bit) != 0 || (inFrame && b.Framed && !ShapeMath.AabbOverlap(b.Min, b.Max, tmin, tmax))) continue;
            near |= 1ul << (m - first);
        }
        return near;
    }

    /// <summary>Clears the bits of <paramref name="near"/> (members from <paramref name="first"/> on) whose framed shape cannot reach the sphere in the frame.</summary>
    private static ulong NearSphere(SensorMemberShape[] shapes, SensorMember[] boxes, int first, ulong near, Vector3 center, float radius)
    {
        for (ulong left = near; left != 0; left &= left - 1)
        {
            int bitIndex = BitOperations.TrailingZeroCount(left);
            int m = first + bitIndex;
            if (boxes[m].Framed && !shapes[m].MayReach(center, radius)) near &= ~(1ul << bitIndex);
        }
        return near;
    }

    /// <summary>One set's part of the sensor pass: its box in the world (with the contact offset) and, when framed, its carrier's frame.</summary>
    private struct SetPass
    {
        public SensorSet Set;
        public Vector3 Min, Max;
        public bool Framed;
        public BodyFrame Frame;
    }
}
