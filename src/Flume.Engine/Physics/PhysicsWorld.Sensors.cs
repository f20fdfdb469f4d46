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

    // Static colliders on the layers looked for: listed again only when a collider comes, goes, or changes layer or body.
    private readonly List<Collider> _staticTargets = new();
    private int _staticTargetsEpoch;
    private int _listedStaticEpoch = -1;
    private uint _listedStaticLayers;

    // What the sets look for, sorted by Lo along _targetAxis; kept from step to step, so the order is nearly right.
    private SensorTarget[] _targets = new SensorTarget[64];
    private int _targetCount;
    private int _targetAxis = 2;
    // The longest target along the axis: how far before a set's box a target that reaches into it may start.
    private float _longestTarget;

    /// <summary>Number of colliders the sensor sets looked for in the last step.</summary>
    internal int SensorTargetCount => _targetCount;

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

    /// <summary>Lists this step's targets (static ones, then those with a body), refreshes their bounds and re-sorts them.</summary>
    private void UpdateTargets()
    {
        uint layers = _sensorLayers;
        int stamp = _stepStamp;
        if (layers != 0)
        {
            if (_listedStaticEpoch != _staticTargetsEpoch || _listedStaticLayers != layers) ListStaticTargets(layers);
            for (int i = 0; i < _staticTargets.Count; i++) MarkTarget(_staticTargets[i], stamp);
            for (int i = 0; i < _bodyColliders.Count; i++)
            {
                Collider c = _bodyColliders[i];
                if ((c.LayerBit & layers) != 0 && !(c.IsTrigger && c.CachedBody!.SensorMask != 0)) MarkTarget(c, stamp);
            }
        }

        SensorTarget[] t = _targets;
        int w = 0, axis = _targetAxis;
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int i = 0; i < _targetCount; i++)
        {
            Collider c = t[i].Collider;
            if (c.TargetStamp != stamp || c.Id == 0)
            {
                c.InSensorTargets = false;
                continue;
            }
            ref SensorTarget e = ref t[w];
            if (w != i) e = t[i];
            w++;
            e.Min = c.BoundsMin;
            e.Max = c.BoundsMax;
            Vector3 center = (e.Min + e.Max) * 0.5f;
            cmin = Vector3.Min(cmin, center);
            cmax = Vector3.Max(cmax, center);
        }
        if (w < _targetCount) Array.Clear(t, w, _targetCount - w);
        _targetCount = w;

        Vector3 spread = cmax - cmin;
        int widest = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        if (w > 1 && Axis(spread, widest) > 1.5f * Axis(spread, axis)) _targetAxis = axis = widest;
        float longest = 0f;
        for (int i = 0; i < w; i++)
        {
            ref SensorTarget e = ref t[i];
            e.Lo = Axis(e.Min, axis);
            e.Hi = Axis(e.Max, axis);
            longest = MathF.Max(longest, e.Hi - e.Lo);
        }
        _longestTarget = longest;

        for (int i = 1; i < w; i++)
        {
            if (t[i - 1].Lo <= t[i].Lo) continue;
            SensorTarget item = t[i];
            int j = i - 1;
            while (j >= 0 && t[j].Lo > item.Lo)
            {
                t[j + 1] = t[j];
                j--;
            }
            t[j + 1] = item;
        }
    }

    private void MarkTarget(Collider c, int stamp)
    {
        c.TargetStamp = stamp;
        if (c.InSensorTargets) return;
        c.InSensorTargets = true;
        if (_targetCount == _targets.Length) Array.Resize(ref _targets, _targetCount * 2);
        _targets[_targetCount++].Collider = c;
    }

    private void ListStaticTargets(uint layers)
    {
        _listedStaticEpoch = _staticTargetsEpoch;
        _listedStaticLayers = layers;
        _staticTargets.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!c.InBodyTree && (c.LayerBit & layers) != 0) _staticTargets.Add(c);
        }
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
        int axis = _targetAxis;
        float lo = Axis(fmin, axis), hi = Axis(fmax, axis);
        uint wanted = body.SensorMask;
        SensorTarget[] t = _targets;
        for (int k = FirstTargetFrom(lo - _longestTarget); k < _targetCount; k++)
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

    /// <summary>The first place in the sorted targets whose Lo is at least <paramref name="lo"/>.</summary>
    private int FirstTargetFrom(float lo)
    {
        int a = 0, b = _targetCount;
        SensorTarget[] t = _targets;
        while (a < b)
        {
            int mid = (a + b) >> 1;
            if (t[mid].Lo < lo) a = mid + 1;
            else b = mid;
        }
        return a;
    }
}
