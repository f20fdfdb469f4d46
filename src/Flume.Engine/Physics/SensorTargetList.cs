using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>
/// Colliders the sensor sets look for, sorted by the low end of their boxes along one axis. Members are marked with
/// the step's stamp; <see cref="Refresh"/> drops the unmarked, copies the bounds in and re-sorts (the order from the
/// last refresh is kept, so it is nearly right).
/// </summary>
internal sealed class SensorTargetList
{
    private SensorTarget[] _items = new SensorTarget[32];

    /// <summary>The targets, sorted, as of the last refresh.</summary>
    public SensorTarget[] Items => _items;
    public int Count { get; private set; }

    /// <summary>Bumped by every refresh: places in <see cref="Items"/> taken before it may no longer hold.</summary>
    public int Version { get; private set; }

    /// <summary>The longest target along the axis: how far before a box a target that reaches into it may start.</summary>
    public float Longest { get; private set; }

    /// <summary>Lists <paramref name="c"/> for the refresh stamped <paramref name="stamp"/>.</summary>
    public void Mark(Collider c, int stamp)
    {
        c.TargetStamp = stamp;
        if (ReferenceEquals(c.TargetList, this)) return;
        c.TargetList = this;
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        _items[Count++].Collider = c;
    }

    /// <summary>Keeps the targets marked with <paramref name="stamp"/>, sorted along <paramref name="axis"/>; gives the spread of their centres.</summary>
    public Vector3 Refresh(int stamp, int axis)
    {
        Version++;
        SensorTarget[] t = _items;
        int w = 0;
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        float longest = 0f;
        for (int i = 0; i < Count; i++)
        {
            Collider c = t[i].Collider;
            if (!ReferenceEquals(c.TargetList, this)) continue;
            if (c.TargetStamp != stamp || c.Id == 0)
            {
                c.TargetList = null;
                continue;
            }
            ref SensorTarget e = ref t[w];
            if (w != i) e = t[i];
            w++;
            e.Min = c.BoundsMin;
            e.Max = c.BoundsMax;
            e.Lo = Axis(e.Min, axis);
            e.Hi = Axis(e.Max, axis);
            longest = MathF.Max(longest, e.Hi - e.Lo);
            Vector3 center = (e.Min + e.Max) * 0.5f;
            cmin = Vector3.Min(cmin, center);
            cmax = Vector3.Max(cmax, center);
        }
        if (w < Count) Array.Clear(t, w, Count - w);
        Count = w;
        Longest = longest;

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
        return w > 0 ? cmax - cmin : Vector3.Zero;
    }

    /// <summary>The first place whose Lo is at least <paramref name="lo"/>.</summary>
    public int FirstFrom(float lo)
    {
        int a = 0, b = Count;
        SensorTarget[] t = _items;
        while (a < b)
        {
            int mid = (a + b) >> 1;
            if (t[mid].Lo < lo) a = mid + 1;
            else b = mid;
        }
        return a;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
