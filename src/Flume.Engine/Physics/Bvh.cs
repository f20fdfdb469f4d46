using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flume.Engine.Physics;

/// <summary>A node of a <see cref="Bvh"/>: a leaf holds <see cref="Count"/> primitives from <see cref="LeftFirst"/>, an inner node its two children at <see cref="LeftFirst"/> and the next index.</summary>
internal struct BvhNode
{
    public Vector3 Min;
    public int LeftFirst;
    public Vector3 Max;
    public int Count;

    public readonly bool IsLeaf => Count > 0;
}

/// <summary>
/// A static bounding-volume hierarchy over primitive boxes, built top-down with binned surface-area splits.
/// Built once per shape (mesh version, tube centre line); queried without allocating by its owners.
/// </summary>
internal sealed class Bvh
{
    private const int BinCount = 12;

    /// <summary>Below this depth only median splits are made, so no tree is deeper than about 32 + log2(count).</summary>
    private const int SahDepthLimit = 32;

    /// <summary>Traversal stacks of this many entries always suffice (see <see cref="SahDepthLimit"/>).</summary>
    public const int StackSize = 96;

    /// <summary>
    /// For a nearest-point search: pushes the children of an inner node (the first at <paramref name="left"/>) that
    /// lie within <paramref name="bound2"/> (squared) of <paramref name="p"/>, the farther first, so the nearer is
    /// searched next and tightens the bound for the other.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNearerLast(BvhNode[] nodes, int left, Vector3 p, float bound2, Span<int> stack, ref int sp)
    {
        float dl = ShapeMath.PointAabbDistanceSquared(p, nodes[left].Min, nodes[left].Max);
        float dr = ShapeMath.PointAabbDistanceSquared(p, nodes[left + 1].Min, nodes[left + 1].Max);
        if (dl <= dr)
        {
            if (dr <= bound2) stack[sp++] = left + 1;
            if (dl <= bound2) stack[sp++] = left;
        }
        else
        {
            if (dl <= bound2) stack[sp++] = left;
            if (dr <= bound2) stack[sp++] = left + 1;
        }
    }

    /// <summary>Nodes; the root is node 0.</summary>
    public BvhNode[] Nodes = Array.Empty<BvhNode>();
    public int NodeCount;

    /// <summary>Primitive indices in leaf order: a leaf's primitives are Order[LeftFirst .. LeftFirst + Count).</summary>
    public int[] Order = Array.Empty<int>();

    private Vector3[] _min = Array.Empty<Vector3>();
    private Vector3[] _max = Array.Empty<Vector3>();
    private Vector3[] _centroid = Array.Empty<Vector3>();
    private float[] _keys = Array.Empty<float>();

    /// <summary>Builds over the primitive boxes <paramref name="mins"/>[i] to <paramref name="maxs"/>[i], with at most <paramref name="maxLeaf"/> primitives per leaf.</summary>
    public void Build(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs, int maxLeaf)
    {
        int n = mins.Length;
        if (Order.Length != n) Order = new int[n];
        if (_min.Length < n)
        {
            _min = new Vector3[n];
            _max = new Vector3[n];
            _centroid = new Vector3[n];
            _keys = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            Order[i] = i;
            _min[i] = mins[i];
            _max[i] = maxs[i];
            _centroid[i] = (mins[i] + maxs[i]) * 0.5f;
        }
        int capacity = Math.Max(1, 2 * n);
        if (Nodes.Length < capacity) Nodes = new BvhNode[capacity];
        NodeCount = 1;
        if (n == 0)
        {
            Nodes[0] = new BvhNode { Min = Vector3.Zero, Max = Vector3.Zero, LeftFirst = 0, Count = 0 };
            return;
        }
        Subdivide(0, 0, n, Math.Max(1, maxLeaf), 0);
    }

    /// <summary>True when there is nothing to query.</summary>
    public bool IsEmpty => Order.Length == 0;

    private void Subdivide(int nodeIndex, int first, int count, int maxLeaf, int depth)
    {
        Vector3 bmin = new(float.MaxValue), bmax = new(float.MinValue);
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            int p = Order[i];
            bmin = Vector3.Min(bmin, _min[p]);
            bmax = Vector3.Max(bmax, _max[p]);
            cmin = Vector3.Min(cmin, _centroid[p]);
            cmax = Vector3.Max(cmax, _centroid[p]);
        }
        ref BvhNode node = ref Nodes[nodeIndex];
        node.Min = bmin;
        node.Max = bmax;
        if (count <= maxLeaf)
        {
            node.LeftFirst = first;
            node.Count = count;
            return;
        }

        Vector3 ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        float lo = Axis(cmin, axis), span = Axis(ext, axis);
        int split = first + count / 2;
        if (span > 1e-9f && depth < SahDepthLimit)
            split = BinnedSplit(first, count, axis, lo, span);
        if (split <= first || split >= first + count)
            split = MedianSplit(first, count, axis);

        int left = NodeCount;
        NodeCount += 2;
        node.LeftFirst = left;
        node.Count = 0;
        Subdivide(left, first, split - first, maxLeaf, depth + 1);
        Subdivide(left + 1, split, first + count - split, maxLeaf, depth + 1);
    }

    /// <summary>Partitions by the cheapest of the bin planes; returns the first index of the right half.</summary>
    private int BinnedSplit(int first, int count, int axis, float lo, float span)
    {
        Span<int> binCount = stackalloc int[BinCount];
        Span<Vector3> binMin = stackalloc Vector3[BinCount];
        Span<Vector3> binMax = stackalloc Vector3[BinCount];
        for (int b = 0; b < BinCount; b++)
        {
            binMin[b] = new Vector3(float.MaxValue);
            binMax[b] = new Vector3(float.MinValue);
        }
        float scale = BinCount / span;
        for (int i = first; i < first + count; i++)
        {
            int p = Order[i];
            int b = Math.Min(BinCount - 1, (int)((Axis(_centroid[p], axis) - lo) * scale));
            binCount[b]++;
            binMin[b] = Vector3.Min(binMin[b], _min[p]);
            binMax[b] = Vector3.Max(binMax[b], _max[p]);
        }

        // Sweep from the right, then from the left, to price each plane.
        Span<float> rightCost = stackalloc float[BinCount];
        Vector3 rmin = new(float.MaxValue), rmax = new(float.MinValue);
        int rc = 0;
        for (int b = BinCount - 1; b > 0; b--)
        {
            rc += binCount[b];
            if (binCount[b] > 0) { rmin = Vector3.Min(rmin, binMin[b]); rmax = Vector3.Max(rmax, binMax[b]); }
            rightCost[b] = rc == 0 ? 0f : Area(rmin, rmax) * rc;
        }
        Vector3 lmin = new(float.MaxValue), lmax = new(float.MinValue);
        int lc = 0, bestPlane = -1;
        float bestCost = float.MaxValue;
        for (int b = 0; b < BinCount - 1; b++)
        {
            lc += binCount[b];
            if (binCount[b] > 0) { lmin = Vector3.Min(lmin, binMin[b]); lmax = Vector3.Max(lmax, binMax[b]); }
            if (lc == 0 || lc == count) continue;
            float cost = Area(lmin, lmax) * lc + rightCost[b + 1];
            if (cost < bestCost) { bestCost = cost; bestPlane = b; }
        }
        if (bestPlane < 0) return -1;

        int i0 = first, j = first + count - 1;
        while (i0 <= j)
        {
            int b = Math.Min(BinCount - 1, (int)((Axis(_centroid[Order[i0]], axis) - lo) * scale));
            if (b <= bestPlane)
            {
                i0++;
                continue;
            }
            int swap = Order[i0];
            Order[i0] = Order[j];
            Order[j] = swap;
            j--;
        }
        return i0;
    }

    private int MedianSplit(int first, int count, int axis)
    {
        for (int i = first; i < first + count; i++) _keys[i] = Axis(_centroid[Order[i]], axis);
        Array.Sort(_keys, Order, first, count);
        return first + count / 2;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        Vector3 e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
