using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>
/// The broad phase: a balanced dynamic tree of loose ("fat") boxes around the colliders. A collider that moves
/// inside its fat box costs nothing; one that leaves it is reinserted, its new box stretched along its motion.
/// Static geometry is inserted once. Queries walk the tree with an explicit stack and do not allocate.
/// </summary>
internal sealed class AabbTree
{
    internal struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Parent; // next free node while on the free list
        public int Child1;
        public int Child2;
        public int Height; // -1 while free; 0 for leaves
        public int RayLayers; // layer bits of the leaves below that a ray can hit: a ray on other layers skips the subtree

        public readonly bool IsLeaf => Child1 == Null;
    }

    public const int Null = -1;

    /// <summary>How far a fat box reaches past the tight one, as a fraction of its size, plus a floor in world units.</summary>
    private const float RelativeMargin = 0.05f, MinimumMargin = 0.05f;

    /// <summary>A moving box is stretched ahead by this many steps of its last motion.</summary>
    private readonly float _displacementMultiplier;

    private Node[] _nodes;
    private Collider?[] _items;
    private int _root = Null;
    private int _free;
    private int[] _stack = new int[64];
    private float[] _entryStack = new float[64];

    // The latest leaf inserts (node and the version each left), so that a query result kept from an earlier version
    // can be checked against what changed since instead of being run again.
    private const int InsertLogSize = 64;
    private readonly int[] _logNode = new int[InsertLogSize];
    private readonly int[] _logVersion = new int[InsertLogSize];
    private int[] _insertVersion;
    private int _logHead, _logFilled;

    // The latest rotations that changed the order a query meets leaves in (the second child's subtree before the
    // first's), each with the boxes of the two or three subtrees it moved past each
    // other (empty boxes fill the unused third): the subtrees move as wholes, so leaves of one subtree keep their order.
    private const int ReorderLogSize = 64;
    private readonly int[] _reorderVersion = new int[ReorderLogSize];
    private readonly Vector3[] _reorderMin = new Vector3[ReorderLogSize * 3];
    private readonly Vector3[] _reorderMax = new Vector3[ReorderLogSize * 3];
    private int _reorderHead, _reorderFilled;

    /// <param name="capacity">Nodes to start with.</param>
    /// <param name="displacementMultiplier">How many steps of motion a moved box reaches ahead: more means fewer reinserts and looser boxes.</param>
    public AabbTree(int capacity, float displacementMultiplier)
    {
        _displacementMultiplier = displacementMultiplier;
        _nodes = new Node[capacity];
        _items = new Collider?[capacity];
        _insertVersion = new int[capacity];
        LinkFree(0, capacity);
    }

    public int Root => _root;

    /// <summary>Changes whenever a leaf goes in or out (a proxy made, destroyed or reinserted); leaves' boxes stay as they were while it holds.</summary>
    public int Version { get; private set; }
    public Node[] Nodes => _nodes;
    public Collider?[] Items => _items;
    public int ProxyCount { get; private set; }

    /// <summary>Height of the tree (0 for one leaf); a measure of balance for tests and diagnostics.</summary>
    public int Height => _root == Null ? 0 : _nodes[_root].Height;

    /// <summary>A traversal stack of at least <paramref name="size"/> entries, grown (rarely) as the tree deepens.</summary>
    public int[] Stack(int size)
    {
        if (_stack.Length < size) _stack = new int[Math.Max(size, _stack.Length * 2)];
        return _stack;
    }

    /// <summary>
    /// Walks the leaves whose boxes overlap [<paramref name="min"/>, <paramref name="max"/>], depth first, second
    /// child first (the order every box query of the physics relies on). Uses the tree's traversal stack, so one
    /// walk at a time per tree.
    /// </summary>
    public BoxWalk Overlapping(Vector3 min, Vector3 max) => new(this, min, max);

    /// <summary>A box query in progress: <see cref="Next"/> yields the next overlapping leaf's collider.</summary>
    public struct BoxWalk
    {
        private readonly Node[] _nodes;
        private readonly Collider?[] _items;
        private readonly int[] _stack;
        private readonly Vector3 _min, _max;
        private int _sp;

        internal BoxWalk(AabbTree tree, Vector3 min, Vector3 max)
        {
            _nodes = tree._nodes;
            _items = tree._items;
            _stack = tree.Stack(tree.Height + 2);
            _min = min;
            _max = max;
            _sp = 0;
            if (tree._root != Null) _stack[_sp++] = tree._root;
        }

        public bool Next(out Collider item)
        {
            while (_sp > 0)
            {
                int id = _stack[--_sp];
                ref Node node = ref _nodes[id];
                if (!ShapeMath.AabbOverlap(_min, _max, node.Min, node.Max)) continue;
                if (!node.IsLeaf)
                {
                    _stack[_sp++] = node.Child1;
                    _stack[_sp++] = node.Child2;
                    continue;
                }
                item = _items[id]!;
                return true;
            }
            item = null!;
            return false;
        }
    }

    /// <summary>A second stack beside <see cref="Stack"/>, for what a traversal keeps with each node (a ray's entry distance).</summary>
    public float[] EntryStack(int size)
    {
        if (_entryStack.Length < size) _entryStack = new float[Math.Max(size, _entryStack.Length * 2)];
        return _entryStack;
    }

    public int CreateProxy(Vector3 min, Vector3 max, Collider item)
    {
        int id = AllocateNode();
        Fatten(min, max, Vector3.Zero, out _nodes[id].Min, out _nodes[id].Max);
        _items[id] = item;
        _nodes[id].Height = 0;
        _nodes[id].RayLayers = RayLayersOf(item);
        InsertLeaf(id);
        ProxyCount++;
        return id;
    }

    /// <summary>Leaf <paramref name="id"/>'s collider moved to another layer: the layer bits up to the root follow.</summary>
    public void LayerChanged(int id)
    {
        _nodes[id].RayLayers = RayLayersOf(_items[id]!);
        for (int p = _nodes[id].Parent; p != Null; p = _nodes[p].Parent)
            _nodes[p].RayLayers = _nodes[_nodes[p].Child1].RayLayers | _nodes[_nodes[p].Child2].RayLayers;
    }

    // Tube volumes are never hit by a ray, whatever their layer.
    private static int RayLayersOf(Collider c) => c.Kind == ColliderKind.Tube ? 0 : (int)c.LayerBit;

    public void DestroyProxy(int id)
    {
        RemoveLeaf(id);
        _items[id] = null;
        FreeNode(id);
        ProxyCount--;
    }

    /// <summary>
    /// Updates a proxy to a new tight box; reinserts it only when it left its fat box. A box stretched by steady
    /// motion stays loose until the collider leaves it; after a teleport the new box is only the margin wider.
    /// </summary>
    public bool MoveProxy(int id, Vector3 min, Vector3 max, Vector3 displacement)
    {
        ref Node node = ref _nodes[id];
        if (node.Min.X <= min.X && node.Min.Y <= min.Y && node.Min.Z <= min.Z
            && node.Max.X >= max.X && node.Max.Y >= max.Y && node.Max.Z >= max.Z) return false;
        RemoveLeaf(id);
        Fatten(min, max, displacement, out _nodes[id].Min, out _nodes[id].Max);
        InsertLeaf(id);
        return true;
    }

    /// <summary>
    /// Whether queries meet leaf <paramref name="a"/> before leaf <paramref name="b"/>, from their paths to the root;
    /// false also when a path is too long to tell (see <see cref="PathKey"/>).
    /// </summary>
    public bool MetBefore(int a, int b) => PathKey(a, out ulong ka) && PathKey(b, out ulong kb) && ka < kb;

    /// <summary>
    /// The turns from the root down to <paramref name="leaf"/> as bits from the highest down (0: the second child,
    /// which queries enter first): of two leaves, the one with the lower key is met first. False when deeper than 64,
    /// which a balanced tree only gets with more than 2^44 leaves.
    /// </summary>
    public bool PathKey(int leaf, out ulong key)
    {
        key = 0;
        int depth = 0;
        for (int id = leaf, parent = _nodes[id].Parent; parent != Null; id = parent, parent = _nodes[id].Parent)
        {
            if (depth == 64) return false;
            if (_nodes[parent].Child1 == id) key |= 1UL << depth;
            depth++;
        }
        if (depth > 0) key <<= 64 - depth;
        return true;
    }

    /// <summary>True when leaf <paramref name="id"/> was last inserted (made or moved) after <paramref name="version"/>.</summary>
    public bool InsertedSince(int id, int version) => _insertVersion[id] - version > 0;

    /// <summary>
    /// True when no leaf inserted (made or moved) since <paramref name="version"/> has a box meeting
    /// <paramref name="qmin"/> to <paramref name="qmax"/> unless it is among <paramref name="listed"/>. False also when
    /// that many inserts are no longer known.
    /// </summary>
    public bool InsertsOutsideOrListed(int version, Vector3 qmin, Vector3 qmax, Collider[] listed, int listedCount)
    {
        for (int k = 1; k <= _logFilled; k++)
        {
            int slot = (_logHead - k) & (InsertLogSize - 1);
            if (_logVersion[slot] - version <= 0) return true;
            int id = _logNode[slot];
            // A node freed or inserted again since then is told of by a later entry (or by its absence from the tree).
            ref Node node = ref _nodes[id];
            if (node.Height != 0 || _insertVersion[id] != _logVersion[slot] || !ShapeMath.AabbOverlap(qmin, qmax, node.Min, node.Max)) continue;
            Collider? item = _items[id];
            bool isListed = false;
            for (int i = 0; i < listedCount && !isListed; i++) isListed = ReferenceEquals(listed[i], item);
            if (!isListed) return false;
        }
        // Older inserts than the log holds may have come after the version.
        return _logFilled < InsertLogSize;
    }

    /// <summary>
    /// True when every rotation since <paramref name="version"/> that changed the order queries meet leaves in moved at
    /// most one subtree meeting <paramref name="qmin"/> to <paramref name="qmax"/>: then leaves whose boxes meet that box
    /// and that were not inserted since are still met in the order they were then. False also when that many rotations
    /// are no longer known.
    /// </summary>
    public bool OrderKeptSince(int version, Vector3 qmin, Vector3 qmax)
    {
        for (int k = 1; k <= _reorderFilled; k++)
        {
            int slot = (_reorderHead - k) & (ReorderLogSize - 1);
            if (_reorderVersion[slot] - version <= 0) return true;
            int meeting = 0;
            for (int b = 3 * slot; b < 3 * slot + 3; b++)
                if (ShapeMath.AabbOverlap(qmin, qmax, _reorderMin[b], _reorderMax[b])) meeting++;
            if (meeting > 1) return false;
        }
        return _reorderFilled < ReorderLogSize;
    }

    private void LogReorder(int first, int second, int third)
    {
        int b = 3 * _reorderHead;
        _reorderVersion[_reorderHead] = Version;
        LogBlock(b, first);
        LogBlock(b + 1, second);
        LogBlock(b + 2, third);
        _reorderHead = (_reorderHead + 1) & (ReorderLogSize - 1);
        if (_reorderFilled < ReorderLogSize) _reorderFilled++;
    }

    private void LogBlock(int b, int node)
    {
        if (node == Null)
        {
            // An inverted box meets nothing.
            _reorderMin[b] = new Vector3(float.MaxValue);
            _reorderMax[b] = new Vector3(float.MinValue);
            return;
        }
        _reorderMin[b] = _nodes[node].Min;
        _reorderMax[b] = _nodes[node].Max;
    }

    private void Fatten(Vector3 min, Vector3 max, Vector3 displacement, out Vector3 fmin, out Vector3 fmax)
    {
        Vector3 size = max - min;
        float extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var margin = new Vector3(MinimumMargin + RelativeMargin * extent);
        fmin = min - margin;
        fmax = max + margin;
        // Stretch ahead along a steady motion. A jump by more than the box's own size is a teleport (a pooled track
        // piece laid out, a revive): it predicts nothing, and stretching for it would leave a huge box behind.
        float jump = extent + 1f;
        if (displacement.LengthSquared() > jump * jump) return;
        Vector3 d = displacement * _displacementMultiplier;
        fmin += Vector3.Min(d, Vector3.Zero);
        fmax += Vector3.Max(d, Vector3.Zero);
    }

    private int AllocateNode()
    {
        if (_free == Null)
        {
            int old = _nodes.Length;
            Array.Resize(ref _nodes, old * 2);
            Array.Resize(ref _items, old * 2);
            Array.Resize(ref _insertVersion, old * 2);
            LinkFree(old, _nodes.Length);
        }
        int id = _free;
        _free = _nodes[id].Parent;
        _nodes[id].Parent = Null;
        _nodes[id].Child1 = Null;
        _nodes[id].Child2 = Null;
        _nodes[id].Height = 0;
        return id;
    }

    private void FreeNode(int id)
    {
        _nodes[id].Parent = _free;
        _nodes[id].Height = -1;
        _free = id;
    }

    private void LinkFree(int from, int to)
    {
        for (int i = from; i < to - 1; i++)
        {
            _nodes[i].Parent = i + 1;
            _nodes[i].Height = -1;
        }
        _nodes[to - 1].Parent = Null;
        _nodes[to - 1].Height = -1;
        _free = from;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        Vector3 e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    private void InsertLeaf(int leaf)
    {
        Version++;
        _insertVersion[leaf] = Version;
        _logNode[_logHead] = leaf;
        _logVersion[_logHead] = Version;
        _logHead = (_logHead + 1) & (InsertLogSize - 1);
        if (_logFilled < InsertLogSize) _logFilled++;
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }

        // Descend to the sibling that grows the tree's surface least.
        Vector3 lmin = _nodes[leaf].Min, lmax = _nodes[leaf].Max;
        int index = _root;
        while (!_nodes[index].IsLeaf)
        {
            ref Node n = ref _nodes[index];
            int c1 = n.Child1, c2 = n.Child2;
            float area = Area(n.Min, n.Max);
            float combined = Area(Vector3.Min(n.Min, lmin), Vector3.Max(n.Max, lmax));
            float cost = 2f * combined;
            float inheritance = 2f * (combined - area);
            float cost1 = ChildCost(c1, lmin, lmax) + inheritance;
            float cost2 = ChildCost(c2, lmin, lmax) + inheritance;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }

        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        int newParent = AllocateNode();
        _nodes[newParent].Parent = oldParent;
        _nodes[newParent].Min = Vector3.Min(lmin, _nodes[sibling].Min);
        _nodes[newParent].Max = Vector3.Max(lmax, _nodes[sibling].Max);
        _nodes[newParent].Height = _nodes[sibling].Height + 1;
        _nodes[newParent].RayLayers = _nodes[leaf].RayLayers | _nodes[sibling].RayLayers;
        _items[newParent] = null;
        if (oldParent != Null)
        {
            if (_nodes[oldParent].Child1 == sibling) _nodes[oldParent].Child1 = newParent;
            else _nodes[oldParent].Child2 = newParent;
        }
        else
        {
            _root = newParent;
        }
        _nodes[newParent].Child1 = sibling;
        _nodes[newParent].Child2 = leaf;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;

        Refit(_nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 lmin, Vector3 lmax)
    {
        ref Node c = ref _nodes[child];
        float grown = Area(Vector3.Min(c.Min, lmin), Vector3.Max(c.Max, lmax));
        return c.IsLeaf ? grown : grown - Area(c.Min, c.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        Version++;
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        int parent = _nodes[leaf].Parent;
        int grandParent = _nodes[parent].Parent;
        int sibling = _nodes[parent].Child1 == leaf ? _nodes[parent].Child2 : _nodes[parent].Child1;
        if (grandParent != Null)
        {
            if (_nodes[grandParent].Child1 == parent) _nodes[grandParent].Child1 = sibling;
            else _nodes[grandParent].Child2 = sibling;
            _nodes[sibling].Parent = grandParent;
            FreeNode(parent);
            Refit(grandParent);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = Null;
            FreeNode(parent);
        }
    }

    /// <summary>Walks up from <paramref name="index"/>, rebalancing and refitting boxes and heights.</summary>
    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            ref Node n = ref _nodes[index];
            ref Node c1 = ref _nodes[n.Child1];
            ref Node c2 = ref _nodes[n.Child2];
            n.Height = 1 + Math.Max(c1.Height, c2.Height);
            n.Min = Vector3.Min(c1.Min, c2.Min);
            n.Max = Vector3.Max(c1.Max, c2.Max);
            n.RayLayers = c1.RayLayers | c2.RayLayers;
            index = n.Parent;
        }
    }

    /// <summary>One tree rotation at <paramref name="iA"/> if its subtrees differ in height by more than one; returns the subtree's new root.</summary>
    private int Balance(int iA)
    {
        ref Node a = ref _nodes[iA];
        if (a.IsLeaf || a.Height < 2) return iA;
        int iB = a.Child1, iC = a.Child2;
        int balance = _nodes[iC].Height - _nodes[iB].Height;
        if (balance > 1) return Rotate(iA, iC, iB, rightHeavy: true);
        if (balance < -1) return Rotate(iA, iB, iC, rightHeavy: false);
        return iA;
    }

    /// <summary>Lifts the taller child <paramref name="iUp"/> of <paramref name="iA"/> above it.</summary>
    private int Rotate(int iA, int iUp, int iOther, bool rightHeavy)
    {
        ref Node a = ref _nodes[iA];
        ref Node up = ref _nodes[iUp];
        int iF = up.Child1, iG = up.Child2;

        up.Child1 = iA;
        up.Parent = a.Parent;
        a.Parent = iUp;
        if (up.Parent != Null)
        {
            if (_nodes[up.Parent].Child1 == iA) _nodes[up.Parent].Child1 = iUp;
            else _nodes[up.Parent].Child2 = iUp;
        }
        else
        {
            _root = iUp;
        }

        // Keep the taller grandchild under the lifted node; hand the other one down to A.
        int keep, give;
        if (_nodes[iF].Height > _nodes[iG].Height) { keep = iF; give = iG; }
        else { keep = iG; give = iF; }
        // Queries meet G, F, other before a right-heavy lift and keep, give, other after it; other, G, F before a
        // left-heavy one and keep, other, give after it. Only a right-heavy lift that keeps G leaves that order alone.
        if (!rightHeavy) LogReorder(iOther, iG, keep == iF ? iF : Null);
        else if (keep == iF) LogReorder(iF, iG, Null);
        up.Child2 = keep;
        if (rightHeavy) a.Child2 = give;
        else a.Child1 = give;
        _nodes[give].Parent = iA;

        ref Node other = ref _nodes[iOther];
        ref Node g = ref _nodes[give];
        ref Node k = ref _nodes[keep];
        a.Min = Vector3.Min(other.Min, g.Min);
        a.Max = Vector3.Max(other.Max, g.Max);
        up.Min = Vector3.Min(a.Min, k.Min);
        up.Max = Vector3.Max(a.Max, k.Max);
        a.Height = 1 + Math.Max(other.Height, g.Height);
        up.Height = 1 + Math.Max(a.Height, k.Height);
        a.RayLayers = other.RayLayers | g.RayLayers;
        up.RayLayers = a.RayLayers | k.RayLayers;
        return iUp;
    }
}
