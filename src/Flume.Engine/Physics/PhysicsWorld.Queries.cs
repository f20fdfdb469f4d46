using System.Numerics;

namespace Flume.Engine.Physics;

// Ray casts and overlap queries. Each first brings the broad phase up to date with the current transforms,
// then walks both trees (static colliders and colliders with a body).
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) for at most
    /// <paramref name="maxDistance"/> world units and reports the nearest collider hit on <paramref name="layerMask"/>.
    /// Triggers are passed through unless <paramref name="queryTriggers"/> says otherwise; a ray starting inside a
    /// sphere or box does not hit it; meshes are hit from either side; tube volumes are never hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
                        int layerMask = LayerMask.All, QueryTriggers queryTriggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance)) return false;
        SyncForQuery(queryTriggers);
        Vector3 inv = ShapeMath.SafeInverse(direction);
        float best = maxDistance;
        bool found = RaycastTree(_staticTree, origin, direction, inv, ref best, ref hit, layerMask, queryTriggers);
        found |= RaycastTree(_bodyTree, origin, direction, inv, ref best, ref hit, layerMask, queryTriggers);
        if (queryTriggers == QueryTriggers.Collide)
            found |= RaycastTree(_bodyTriggerTree, origin, direction, inv, ref best, ref hit, layerMask, queryTriggers);
        return found;
    }

    /// <summary>True when the ray hits anything; see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggers)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
                        int layerMask = LayerMask.All, QueryTriggers queryTriggers = QueryTriggers.Ignore)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>Nearest hit in one tree closer than <paramref name="best"/>, which it shortens.</summary>
    private static bool RaycastTree(AabbTree tree, Vector3 origin, Vector3 direction, Vector3 inv, ref float best, ref RaycastHit hit,
                                    int layerMask, QueryTriggers queryTriggers)
    {
        if (tree.Root == AabbTree.Null) return false;
        AabbTree.Node[] nodes = tree.Nodes;
        Collider?[] items = tree.Items;
        int[] stack = tree.Stack(tree.Height + 2);
        float[] entries = tree.EntryStack(tree.Height + 2);
        bool found = false;
        RaycastHit candidate = default;
        int root = tree.Root;
        if ((nodes[root].RayLayers & layerMask) == 0
            || !ShapeMath.RayAabb(origin, inv, nodes[root].Min, nodes[root].Max, best, out entries[0])) return false;
        stack[0] = root;
        int sp = 1;
        while (sp > 0)
        {
            int id = stack[--sp];
            // The ray met this box when it was pushed; a hit found since may have cut the ray short of it.
            if (entries[sp] > best) continue;
            ref AabbTree.Node node = ref nodes[id];
            if (node.IsLeaf)
            {
                Collider c = items[id]!;
                if (!Passes(c, layerMask, queryTriggers)) continue;
                if (c.RaycastShape(origin, direction, best, ref candidate) && (!found || candidate.Distance < best))
                {
                    best = candidate.Distance;
                    hit = candidate;
                    found = true;
                }
                continue;
            }
            // Nearer child on top of the stack, so that its hit shortens the ray for the other. A child holding
            // nothing on the mask's layers that a ray can hit is not entered.
            int c1 = node.Child1, c2 = node.Child2;
            float t1 = 0f, t2 = 0f;
            bool h1 = (nodes[c1].RayLayers & layerMask) != 0 && ShapeMath.RayAabb(origin, inv, nodes[c1].Min, nodes[c1].Max, best, out t1);
            bool h2 = (nodes[c2].RayLayers & layerMask) != 0 && ShapeMath.RayAabb(origin, inv, nodes[c2].Min, nodes[c2].Max, best, out t2);
            if (h1 && h2)
            {
                if (t1 <= t2)
                {
                    entries[sp] = t2;
                    stack[sp++] = c2;
                    entries[sp] = t1;
                    stack[sp++] = c1;
                }
                else
                {
                    entries[sp] = t1;
                    stack[sp++] = c1;
                    entries[sp] = t2;
                    stack[sp++] = c2;
                }
            }
            else if (h1)
            {
                entries[sp] = t1;
                stack[sp++] = c1;
            }
            else if (h2)
            {
                entries[sp] = t2;
                stack[sp++] = c2;
            }
        }
        return found;
    }

    /// <summary>
    /// Every collider the ray hits (its nearest hit on each), nearest first, into <paramref name="results"/>; when there
    /// are more hits than room, the nearest ones are kept. Returns how many were written. Filters as
    /// <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggers)"/>.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
                          int layerMask = LayerMask.All, QueryTriggers queryTriggers = QueryTriggers.Ignore)
    {
        if (results.Length == 0 || !PrepareRay(ref direction, maxDistance)) return 0;
        SyncForQuery(queryTriggers);
        Vector3 inv = ShapeMath.SafeInverse(direction);
        int count = 0;
        float limit = maxDistance;
        RaycastAllTree(_staticTree, origin, direction, inv, results, ref count, ref limit, layerMask, queryTriggers);
        RaycastAllTree(_bodyTree, origin, direction, inv, results, ref count, ref limit, layerMask, queryTriggers);
        if (queryTriggers == QueryTriggers.Collide)
            RaycastAllTree(_bodyTriggerTree, origin, direction, inv, results, ref count, ref limit, layerMask, queryTriggers);
        return count;
    }

    private static void RaycastAllTree(AabbTree tree, Vector3 origin, Vector3 direction, Vector3 inv, Span<RaycastHit> results,
                                       ref int count, ref float limit, int layerMask, QueryTriggers queryTriggers)
    {
        if (tree.Root == AabbTree.Null) return;
        AabbTree.Node[] nodes = tree.Nodes;
        Collider?[] items = tree.Items;
        int[] stack = tree.Stack(tree.Height + 2);
        RaycastHit candidate = default;
        int sp = 0;
        stack[sp++] = tree.Root;
        while (sp > 0)
        {
            int id = stack[--sp];
            ref AabbTree.Node node = ref nodes[id];
            if ((node.RayLayers & layerMask) == 0 || !ShapeMath.RayAabb(origin, inv, node.Min, node.Max, limit, out _)) continue;
            if (!node.IsLeaf)
            {
                stack[sp++] = node.Child1;
                stack[sp++] = node.Child2;
                continue;
            }
            Collider c = items[id]!;
            if (!Passes(c, layerMask, queryTriggers) || !c.RaycastShape(origin, direction, limit, ref candidate)) continue;
            int j;
            if (count < results.Length) j = count++;
            else if (candidate.Distance < results[count - 1].Distance) j = count - 1; // the farthest drops out
            else continue;
            while (j > 0 && results[j - 1].Distance > candidate.Distance)
            {
                results[j] = results[j - 1];
                j--;
            }
            results[j] = candidate;
            // Once the buffer is full, only hits nearer than its farthest entry matter.
            if (count == results.Length) limit = results[count - 1].Distance;
        }
    }

    /// <summary>
    /// Every collider on <paramref name="layerMask"/> touching the sphere (world centre and radius) into
    /// <paramref name="results"/>, up to its length; returns how many were written. Triggers (tube volumes among
    /// them) only when asked.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = LayerMask.All,
                             QueryTriggers queryTriggers = QueryTriggers.Ignore)
    {
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        SyncForQuery(queryTriggers);
        int count = SphereTree(_staticTree, center, radius, results, 0, layerMask, queryTriggers);
        count = SphereTree(_bodyTree, center, radius, results, count, layerMask, queryTriggers);
        if (queryTriggers == QueryTriggers.Collide) count = SphereTree(_bodyTriggerTree, center, radius, results, count, layerMask, queryTriggers);
        return count;
    }

    /// <summary>True when any collider on <paramref name="layerMask"/> touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.All, QueryTriggers queryTriggers = QueryTriggers.Ignore)
    {
        if (!(radius >= 0f)) return false;
        SyncForQuery(queryTriggers);
        return SphereTree(_staticTree, center, radius, Span<Collider>.Empty, 0, layerMask, queryTriggers) > 0
            || SphereTree(_bodyTree, center, radius, Span<Collider>.Empty, 0, layerMask, queryTriggers) > 0
            || (queryTriggers == QueryTriggers.Collide
                && SphereTree(_bodyTriggerTree, center, radius, Span<Collider>.Empty, 0, layerMask, queryTriggers) > 0);
    }

    /// <summary>Adds the touching colliders of one tree after <paramref name="count"/>; with an empty buffer, returns 1 at the first found.</summary>
    private static int SphereTree(AabbTree tree, Vector3 center, float radius, Span<Collider> results, int count, int layerMask, QueryTriggers queryTriggers)
    {
        if (tree.Root == AabbTree.Null || (results.Length > 0 && count == results.Length)) return count;
        var r = new Vector3(radius);
        Vector3 qmin = center - r, qmax = center + r;
        var walk = tree.Overlapping(qmin, qmax);
        while (walk.Next(out Collider c))
        {
            if (!Passes(c, layerMask, queryTriggers) || !ShapeMath.AabbOverlap(qmin, qmax, c.BoundsMin, c.BoundsMax)) continue;
            if (!SphereAgainst(c, center, radius, 0f, wantContact: false, out _, out _, out _)) continue;
            if (results.Length == 0) return 1;
            results[count++] = c;
            if (count == results.Length) break;
        }
        return count;
    }

    /// <summary>The object of <paramref name="t"/> moved to another layer: the trees' layer bits over its colliders follow.</summary>
    internal void LayerChanged(Transform t)
    {
        for (Collider? c = t.FirstCollider; c != null; c = c.NextOnTransform)
        {
            CacheLayer(c);
            c.Broad.ProxyTree?.LayerChanged(c.Broad.Proxy);
        }
        _staticTargetsEpoch++;
    }

    /// <summary>Syncs what a query sees: solid colliders always, triggers (and their tree boxes) when it hits them.</summary>
    private void SyncForQuery(QueryTriggers queryTriggers)
    {
        bool triggers = queryTriggers == QueryTriggers.Collide;
        // The triggers' tree boxes follow the sensors that moved with their carriers too.
        if (triggers && _anyQuiet) CatchUpQuiet(forget: false);
        SyncColliders(triggers);
        if (triggers) RefreshTriggerProxies();
    }

    private static bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 0f) || !float.IsFinite(len) || !(maxDistance >= 0f)) return false;
        direction /= len;
        return true;
    }

    private static bool Passes(Collider c, int layerMask, QueryTriggers queryTriggers)
        => (layerMask & (int)c.LayerBit) != 0 && (queryTriggers == QueryTriggers.Collide || !c.IsTrigger);
}
