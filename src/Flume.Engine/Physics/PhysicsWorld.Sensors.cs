using System.Numerics;

namespace Flume.Engine.Physics;

// Sensor sets: the triggers of bodies with SensorLayers, tested each step against a list of the colliders on those
// layers sorted along one axis, instead of going through the general sweep. A racer's fans of long boxes would
// otherwise fill most of the sweep and meet everything that lies along the track. Pairs found here go into the same
// pair table, so enters, exits and forgotten pairs follow the same rules as every other trigger pair.
public sealed partial class PhysicsWorld
{
    // This step's bodies with a sensor set, and the union of the layers they look for.
    private Rigidbody[] _sensorBodies = new Rigidbody[16];
    private int _sensorBodyCount, _listedSensorBodies;
    private uint _sensorLayers;

    // What the sets look for, in two sorted lists: the static colliders, listed and sorted again only when a collider
    // comes, goes, changes layer or body, or one of them moves; and the colliders with a body, every step.
    private readonly SensorTargetList _staticTargets = new(), _bodyTargets = new();
    private int _staticTargetsEpoch;
    private int _listedStaticEpoch = -1;
    private uint _listedStaticLayers;
    private int _listedStaticAxis = -1;
    private bool _staticTargetMoved;
    private int _targetAxis = 2;

    private void BeginSensorSets()
    {
        _sensorBodyCount = 0;
        _sensorLayers = 0;
    }

    /// <summary>A trigger of a body with a sensor set joins this step's set.</summary>
    private void AddSensor(Collider c)
    {
        Rigidbody body = c.CachedBody!;
        if (body.SensorStamp != _stepStamp)
        {
            body.SensorStamp = _stepStamp;
            Array.Clear(body.Sensors, 0, body.SensorCount);
            body.SensorCount = 0;
            if (_sensorBodyCount == _sensorBodies.Length) Array.Resize(ref _sensorBodies, _sensorBodyCount * 2);
            _sensorBodies[_sensorBodyCount++] = body;
            _sensorLayers |= body.SensorMask;
        }
        if (body.SensorCount == body.Sensors.Length) Array.Resize(ref body.Sensors, Math.Max(4, body.SensorCount * 2));
        body.Sensors[body.SensorCount++] = c;
    }

    /// <summary>Tests every sensor set against what it looks for, after the general pairs of the step.</summary>
    private void FindSensorPairs()
    {
        // Bodies no longer listed must not be held here.
        if (_sensorBodyCount < _listedSensorBodies) Array.Clear(_sensorBodies, _sensorBodyCount, _listedSensorBodies - _sensorBodyCount);
        _listedSensorBodies = _sensorBodyCount;
        UpdateTargets();
        for (int i = 0; i < _sensorBodyCount; i++) TestSensorSet(_sensorBodies[i]);
    }

    /// <summary>Brings the two target lists up to date: the body colliders on the layers looked for every step, the static ones when needed.</summary>
    private void UpdateTargets()
    {
        uint layers = _sensorLayers;
        int stamp = _stepStamp;
        if (layers != 0)
            for (int i = 0; i < _bodyColliders.Count; i++)
            {
                Collider c = _bodyColliders[i];
                if ((c.LayerBit & layers) != 0 && !(c.IsTrigger && c.CachedBody!.SensorMask != 0)) _bodyTargets.Mark(c, stamp);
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
    /// One body's set: the targets whose boxes meet the box around all its members (found by binary search on the
    /// sorted list), then each member against each of those, with the same exact tests as the general pairs.
    /// </summary>
    private void TestSensorSet(Rigidbody body)
    {
        Collider[] members = body.Sensors;
        int n = body.SensorCount;
        var margin = new Vector3(_contactOffset);
        Vector3 fmin = members[0].BoundsMin, fmax = members[0].BoundsMax;
        for (int m = 1; m < n; m++)
        {
            fmin = Vector3.Min(fmin, members[m].BoundsMin);
            fmax = Vector3.Max(fmax, members[m].BoundsMax);
        }
        fmin -= margin;
        fmax += margin;
        float lo = Axis(fmin, _targetAxis), hi = Axis(fmax, _targetAxis);
        TestAgainst(_staticTargets, body, members, n, fmin, fmax, lo, hi);
        TestAgainst(_bodyTargets, body, members, n, fmin, fmax, lo, hi);
    }

    /// <summary>The set's members against the targets of one list whose boxes meet the set's box (fmin to fmax, lo to hi along the axis).</summary>
    private void TestAgainst(SensorTargetList list, Rigidbody body, Collider[] members, int n, Vector3 fmin, Vector3 fmax, float lo, float hi)
    {
        var margin = new Vector3(_contactOffset);
        uint wanted = body.SensorMask;
        SensorTarget[] t = list.Items;
        int count = list.Count;
        for (int k = list.FirstFrom(lo - list.Longest); k < count; k++)
        {
            ref SensorTarget e = ref t[k];
            if (e.Lo > hi) break;
            if (e.Hi < lo || !ShapeMath.AabbOverlap(fmin, fmax, e.Min, e.Max)) continue;
            Collider c = e.Collider;
            uint bit = c.LayerBit;
            if ((wanted & bit) == 0 || ReferenceEquals(c.CachedBody, body)) continue;
            for (int m = 0; m < n; m++)
            {
                Collider s = members[m];
                if ((_ignoredLayers[s.CachedLayer] & bit) != 0) continue;
                if (ShapeMath.AabbOverlap(s.BoundsMin - margin, s.BoundsMax + margin, e.Min, e.Max)) Consider(s, c);
            }
        }
    }
}
