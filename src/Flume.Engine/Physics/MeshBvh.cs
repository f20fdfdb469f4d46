using System.Numerics;
using System.Runtime.CompilerServices;
using Flume.Engine.Rendering;

namespace Flume.Engine.Physics;

/// <summary>
/// The triangles of one <see cref="Mesh"/> in a <see cref="Bvh"/>, in the mesh's local space. Built once per mesh
/// version and shared by every collider using the mesh; queries take local-space rays and shapes.
/// </summary>
internal sealed class MeshBvh
{
    private static readonly ConditionalWeakTable<Mesh, MeshBvh> Cache = new();

    private readonly Bvh _tree = new();
    private readonly object _buildLock = new();
    private volatile int _builtVersion = int.MinValue;

    // Triangle data in leaf order, so that a leaf reads consecutive entries.
    private Vector3[] _v0 = Array.Empty<Vector3>();
    private Vector3[] _e1 = Array.Empty<Vector3>();
    private Vector3[] _e2 = Array.Empty<Vector3>();
    private int[] _index = Array.Empty<int>();

    /// <summary>The tree of <paramref name="mesh"/>, rebuilt first if the mesh changed since it was built.</summary>
    public static MeshBvh For(Mesh mesh)
    {
        var bvh = Cache.GetValue(mesh, static _ => new MeshBvh());
        bvh.EnsureBuilt(mesh);
        return bvh;
    }

    public int BuiltVersion => _builtVersion;
    public int TriangleCount => _index.Length;

    public void EnsureBuilt(Mesh mesh)
    {
        if (_builtVersion == mesh.Version) return;
        lock (_buildLock)
        {
            if (_builtVersion == mesh.Version) return;
            Build(mesh);
            _builtVersion = mesh.Version;
        }
    }

    private void Build(Mesh mesh)
    {
        Vector3[] verts = mesh.Vertices;
        int[] tris = mesh.Triangles;
        int n = tris.Length / 3;
        var mins = new Vector3[n];
        var maxs = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            int a = tris[3 * i], b = tris[3 * i + 1], c = tris[3 * i + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length)
                throw new ArgumentException($"Mesh '{mesh.Name}': triangle {i} refers to a vertex that does not exist.");
            mins[i] = Vector3.Min(verts[a], Vector3.Min(verts[b], verts[c]));
            maxs[i] = Vector3.Max(verts[a], Vector3.Max(verts[b], verts[c]));
        }
        _tree.Build(mins, maxs, maxLeaf: 4);

        var v0 = new Vector3[n];
        var e1 = new Vector3[n];
        var e2 = new Vector3[n];
        var index = new int[n];
        for (int k = 0; k < n; k++)
        {
            int i = _tree.Order[k];
            Vector3 a = verts[tris[3 * i]], b = verts[tris[3 * i + 1]], c = verts[tris[3 * i + 2]];
            v0[k] = a;
            e1[k] = b - a;
            e2[k] = c - a;
            index[k] = i;
        }
        _v0 = v0;
        _e1 = e1;
        _e2 = e2;
        _index = index;
    }

    /// <summary>
    /// Nearest triangle hit along a local ray (both faces). Distances are in units of <paramref name="dir"/>, so a
    /// world ray carried into local space without normalising keeps world distances.
    /// </summary>
    [SkipLocalsInit] // traversal stacks are written before they are read
    public bool Raycast(Vector3 origin, Vector3 dir, float tMax, out float tHit, out int triangle, out Vector3 faceNormal)
    {
        tHit = tMax;
        triangle = -1;
        faceNormal = default;
        if (_index.Length == 0) return false;
        BvhNode[] nodes = _tree.Nodes;
        Vector3 inv = ShapeMath.SafeInverse(dir);
        if (!ShapeMath.RayAabb(origin, inv, nodes[0].Min, nodes[0].Max, tHit, out float rootEntry)) return false;
        Span<int> stack = stackalloc int[Bvh.StackSize];
        Span<float> entries = stackalloc float[Bvh.StackSize];
        stack[0] = 0;
        entries[0] = rootEntry;
        int sp = 1;
        int best = -1;
        while (sp > 0)
        {
            ref BvhNode node = ref nodes[stack[--sp]];
            // Met when pushed; skip it if a hit found since is nearer than where the ray enters it.
            if (entries[sp] > tHit) continue;
            if (node.IsLeaf)
            {
                int end = node.LeftFirst + node.Count;
                for (int k = node.LeftFirst; k < end; k++)
                {
                    if (ShapeMath.RayTriangle(origin, dir, _v0[k], _e1[k], _e2[k], tHit, out float t))
                    {
                        tHit = t;
                        best = k;
                    }
                }
                continue;
            }
            // Visit the nearer child first so that its hit prunes the farther one.
            int left = node.LeftFirst;
            bool hl = ShapeMath.RayAabb(origin, inv, nodes[left].Min, nodes[left].Max, tHit, out float tl);
            bool hr = ShapeMath.RayAabb(origin, inv, nodes[left + 1].Min, nodes[left + 1].Max, tHit, out float tr);
            if (hl && hr)
            {
                if (tl <= tr)
                {
                    entries[sp] = tr;
                    stack[sp++] = left + 1;
                    entries[sp] = tl;
                    stack[sp++] = left;
                }
                else
                {
                    entries[sp] = tl;
                    stack[sp++] = left;
                    entries[sp] = tr;
                    stack[sp++] = left + 1;
                }
            }
            else if (hl)
            {
                entries[sp] = tl;
                stack[sp++] = left;
            }
            else if (hr)
            {
                entries[sp] = tr;
                stack[sp++] = left + 1;
            }
        }
        if (best < 0) return false;
        triangle = _index[best];
        faceNormal = Vector3.Cross(_e1[best], _e2[best]);
        return true;
    }

    /// <summary>
    /// The point of the mesh nearest <paramref name="p"/> if it lies within <paramref name="radius"/> (local units),
    /// with the face normal of its triangle (not normalised; front side).
    /// </summary>
    [SkipLocalsInit] // traversal stacks are written before they are read
    public bool ClosestPointWithin(Vector3 p, float radius, out Vector3 closest, out Vector3 faceNormal)
    {
        closest = default;
        faceNormal = default;
        if (_index.Length == 0) return false;
        BvhNode[] nodes = _tree.Nodes;
        float best2 = radius * radius;
        int best = -1;
        Span<int> stack = stackalloc int[Bvh.StackSize];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref BvhNode node = ref nodes[stack[--sp]];
            if (ShapeMath.PointAabbDistanceSquared(p, node.Min, node.Max) > best2) continue;
            if (node.IsLeaf)
            {
                int end = node.LeftFirst + node.Count;
                for (int k = node.LeftFirst; k < end; k++)
                {
                    Vector3 a = _v0[k];
                    Vector3 q = ShapeMath.ClosestPointOnTriangle(p, a, a + _e1[k], a + _e2[k]);
                    float d2 = Vector3.DistanceSquared(p, q);
                    if (d2 <= best2)
                    {
                        best2 = d2;
                        best = k;
                        closest = q;
                    }
                }
                continue;
            }
            Bvh.PushNearerLast(nodes, node.LeftFirst, p, best2, stack, ref sp);
        }
        if (best < 0) return false;
        faceNormal = Vector3.Cross(_e1[best], _e2[best]);
        return true;
    }

    /// <summary>
    /// True when some point of the mesh lies within <paramref name="radius"/> of <paramref name="p"/> (local units);
    /// stops at the first. Triangle <paramref name="hint"/> (a place in leaf order, -1 for none: where the last
    /// such test of this sphere succeeded) is tried first, and the one found is left in it.
    /// </summary>
    [SkipLocalsInit] // traversal stacks are written before they are read
    public bool AnyWithin(Vector3 p, float radius, ref int hint)
    {
        if (_index.Length == 0) return false;
        BvhNode[] nodes = _tree.Nodes;
        float r2 = radius * radius;
        if ((uint)hint < (uint)_index.Length)
        {
            Vector3 h = _v0[hint];
            if (Vector3.DistanceSquared(p, ShapeMath.ClosestPointOnTriangle(p, h, h + _e1[hint], h + _e2[hint])) <= r2) return true;
        }
        // The hint missed: the sphere has moved on, most often to a triangle close by. Nearer boxes first finds one
        // sooner; the children are measured as they are pushed, so no box is measured twice.
        Span<int> stack = stackalloc int[Bvh.StackSize];
        int sp = 0;
        if (ShapeMath.PointAabbDistanceSquared(p, nodes[0].Min, nodes[0].Max) <= r2) stack[sp++] = 0;
        while (sp > 0)
        {
            ref BvhNode node = ref nodes[stack[--sp]];
            if (!node.IsLeaf)
            {
                Bvh.PushNearerLast(nodes, node.LeftFirst, p, r2, stack, ref sp);
                continue;
            }
            int end = node.LeftFirst + node.Count;
            for (int k = node.LeftFirst; k < end; k++)
            {
                if (k == hint) continue;
                Vector3 a = _v0[k];
                if (Vector3.DistanceSquared(p, ShapeMath.ClosestPointOnTriangle(p, a, a + _e1[k], a + _e2[k])) > r2) continue;
                hint = k;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// True when an oriented box (local centre, unit local axes, half sizes in local units) touches a triangle; gives
    /// the touched point nearest the box centre and that triangle's face normal.
    /// </summary>
    [SkipLocalsInit] // traversal stacks are written before they are read
    public bool OverlapsBox(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half, out Vector3 point, out Vector3 faceNormal)
    {
        point = default;
        faceNormal = default;
        if (_index.Length == 0) return false;
        var reach = new Vector3(
            MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y + MathF.Abs(az.X) * half.Z,
            MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y + MathF.Abs(az.Y) * half.Z,
            MathF.Abs(ax.Z) * half.X + MathF.Abs(ay.Z) * half.Y + MathF.Abs(az.Z) * half.Z);
        Vector3 qmin = center - reach, qmax = center + reach;
        BvhNode[] nodes = _tree.Nodes;
        Span<int> stack = stackalloc int[Bvh.StackSize];
        int sp = 0;
        stack[sp++] = 0;
        float best2 = float.MaxValue;
        bool found = false;
        while (sp > 0)
        {
            ref BvhNode node = ref nodes[stack[--sp]];
            if (!ShapeMath.AabbOverlap(qmin, qmax, node.Min, node.Max)) continue;
            if (node.IsLeaf)
            {
                int end = node.LeftFirst + node.Count;
                for (int k = node.LeftFirst; k < end; k++)
                {
                    Vector3 a = _v0[k], b = a + _e1[k], c = a + _e2[k];
                    Vector3 la = ToBox(a - center, ax, ay, az), lb = ToBox(b - center, ax, ay, az), lc = ToBox(c - center, ax, ay, az);
                    if (!ShapeMath.TriangleAabb(la, lb, lc, half)) continue;
                    Vector3 q = ShapeMath.ClosestPointOnTriangle(center, a, b, c);
                    float d2 = Vector3.DistanceSquared(center, q);
                    if (d2 < best2)
                    {
                        best2 = d2;
                        point = q;
                        faceNormal = Vector3.Cross(_e1[k], _e2[k]);
                        found = true;
                    }
                }
                continue;
            }
            stack[sp++] = node.LeftFirst + 1;
            stack[sp++] = node.LeftFirst;
        }
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 ToBox(Vector3 d, Vector3 ax, Vector3 ay, Vector3 az)
        => new(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
}
