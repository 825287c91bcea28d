using System.Numerics;

namespace Engine;

/// <summary>A dynamic bounding-volume tree over colliders that scene queries can hit (the physics keeps one per
/// layer). Each leaf holds a
/// collider's world bounds grown by a margin, so a collider that moves a little stays where it is in the
/// tree; one that leaves its grown bounds is taken out and put back. Every node also keeps the layers of
/// the colliders below it, twice: all of them, and the solid (non-trigger) ones, so a query skips a whole
/// subtree that holds nothing of its layer mask before any bounds test. Insertion picks the sibling by the
/// least growth of surface area and the tree is kept balanced by rotations, so queries stay logarithmic
/// whatever the order the colliders come in.</summary>
internal sealed class QueryTree
{
    private struct TreeNode
    {
        public Vector3 Min, Max;
        public int Parent, Left, Right, Height;
        public uint All, Solid;
        public Collider? Leaf;
        public bool IsLeaf => Left < 0;
    }

    private TreeNode[] _nodes = new TreeNode[16];
    private int _root = -1, _free = -1, _count;
    private int[] _stack = new int[64];

    /// <summary>How far a leaf's bounds reach beyond its collider's.</summary>
    public float Margin { get; set; } = 0.2f;

    public int LeafCount { get; private set; }

    /// <summary>Height of the tree (0 for a single leaf, -1 when empty).</summary>
    public int Height => _root < 0 ? -1 : _nodes[_root].Height;

    // ---------------- leaves ----------------
    public int Insert(Collider c, Vector3 min, Vector3 max, uint layerBit, bool trigger)
    {
        int leaf = Allocate();
        ref var n = ref _nodes[leaf];
        n.Leaf = c;
        n.Left = n.Right = -1;
        n.Height = 0;
        n.All = layerBit;
        n.Solid = trigger ? 0u : layerBit;
        n.Min = min - new Vector3(Margin);
        n.Max = max + new Vector3(Margin);
        InsertLeaf(leaf);
        LeafCount++;
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        Release(leaf);
        LeafCount--;
    }

    /// <summary>Brings a leaf up to date with its collider's bounds and layer; true when it had to be moved.</summary>
    public bool Update(int leaf, Vector3 min, Vector3 max, uint layerBit, bool trigger)
    {
        ref var n = ref _nodes[leaf];
        uint solid = trigger ? 0u : layerBit;
        bool inside = n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z;
        if (inside)
        {
            if (n.All == layerBit && n.Solid == solid) return false;
            n.All = layerBit;
            n.Solid = solid;
            for (int p = n.Parent; p >= 0; p = _nodes[p].Parent) Refit(p);
            return false;
        }
        RemoveLeaf(leaf);
        ref var m = ref _nodes[leaf];
        m.All = layerBit;
        m.Solid = solid;
        m.Min = min - new Vector3(Margin);
        m.Max = max + new Vector3(Margin);
        InsertLeaf(leaf);
        return true;
    }

    // ---------------- queries ----------------
    /// <summary>Adds the colliders whose leaf bounds overlap the box and whose layer is in the mask
    /// (solid ones only unless <paramref name="triggers"/>).</summary>
    public void QueryAabb(Vector3 min, Vector3 max, uint mask, bool triggers, List<Collider> into)
    {
        if (_root < 0) return;
        int sp = 0;
        _stack[sp++] = _root;
        while (sp > 0)
        {
            int i = _stack[--sp];
            ref var n = ref _nodes[i];
            if (((triggers ? n.All : n.Solid) & mask) == 0) continue;
            if (n.Min.X > max.X || n.Max.X < min.X || n.Min.Y > max.Y || n.Max.Y < min.Y || n.Min.Z > max.Z || n.Max.Z < min.Z) continue;
            if (n.IsLeaf) { into.Add(n.Leaf!); continue; }
            Push(ref sp, n.Left, n.Right);
        }
    }

    /// <summary>Adds the colliders whose leaf bounds the ray (origin, inverse unit direction) crosses within
    /// <paramref name="maxT"/> and whose layer is in the mask.</summary>
    public void QueryRay(Vector3 origin, Vector3 invDir, float maxT, uint mask, bool triggers, List<Collider> into)
    {
        if (_root < 0) return;
        int sp = 0;
        _stack[sp++] = _root;
        while (sp > 0)
        {
            int i = _stack[--sp];
            ref var n = ref _nodes[i];
            if (((triggers ? n.All : n.Solid) & mask) == 0) continue;
            if (!ShapeTests.RayAabb(origin, invDir, n.Min, n.Max, maxT)) continue;
            if (n.IsLeaf) { into.Add(n.Leaf!); continue; }
            Push(ref sp, n.Left, n.Right);
        }
    }

    private void Push(ref int sp, int a, int b)
    {
        if (sp + 2 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[sp++] = a;
        _stack[sp++] = b;
    }

    // ---------------- structure ----------------
    private int Allocate()
    {
        if (_free < 0)
        {
            if (_count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            _nodes[_count] = new TreeNode { Parent = -1, Left = -1, Right = -1 };
            return _count++;
        }
        int i = _free;
        _free = _nodes[i].Parent;
        _nodes[i] = new TreeNode { Parent = -1, Left = -1, Right = -1 };
        return i;
    }

    private void Release(int i)
    {
        _nodes[i] = new TreeNode { Parent = _free, Left = -1, Right = -1, Height = -1 };
        _free = i;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root < 0)
        {
            _root = leaf;
            _nodes[leaf].Parent = -1;
            return;
        }
        var lMin = _nodes[leaf].Min;
        var lMax = _nodes[leaf].Max;

        // the sibling: walk down while a child costs less than pairing with the node itself
        int s = _root;
        while (!_nodes[s].IsLeaf)
        {
            ref var n = ref _nodes[s];
            float area = Area(n.Min, n.Max);
            float combined = Area(Vector3.Min(n.Min, lMin), Vector3.Max(n.Max, lMax));
            float cost = 2f * combined;
            float inherited = 2f * (combined - area);
            float costLeft = ChildCost(n.Left, lMin, lMax) + inherited;
            float costRight = ChildCost(n.Right, lMin, lMax) + inherited;
            if (cost < costLeft && cost < costRight) break;
            s = costLeft < costRight ? n.Left : n.Right;
        }

        int oldParent = _nodes[s].Parent;
        int parent = Allocate();
        ref var p = ref _nodes[parent];
        p.Parent = oldParent;
        p.Left = s;
        p.Right = leaf;
        _nodes[s].Parent = parent;
        _nodes[leaf].Parent = parent;
        if (oldParent < 0) _root = parent;
        else if (_nodes[oldParent].Left == s) _nodes[oldParent].Left = parent;
        else _nodes[oldParent].Right = parent;
        FixUpward(parent);
    }

    private float ChildCost(int c, Vector3 lMin, Vector3 lMax)
    {
        ref var n = ref _nodes[c];
        float grown = Area(Vector3.Min(n.Min, lMin), Vector3.Max(n.Max, lMax));
        return n.IsLeaf ? grown : grown - Area(n.Min, n.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = -1;
            return;
        }
        int parent = _nodes[leaf].Parent;
        int grand = _nodes[parent].Parent;
        int sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        if (grand < 0)
        {
            _root = sibling;
            _nodes[sibling].Parent = -1;
        }
        else
        {
            if (_nodes[grand].Left == parent) _nodes[grand].Left = sibling; else _nodes[grand].Right = sibling;
            _nodes[sibling].Parent = grand;
        }
        Release(parent);
        _nodes[leaf].Parent = -1;
        if (grand >= 0) FixUpward(grand);
    }

    /// <summary>Refits bounds, layers and heights from <paramref name="i"/> up to the root, rotating where a
    /// node's subtrees differ in height by more than one.</summary>
    private void FixUpward(int i)
    {
        while (i >= 0)
        {
            Refit(i);
            i = Balance(i);
            i = _nodes[i].Parent;
        }
    }

    private void Refit(int i)
    {
        ref var n = ref _nodes[i];
        ref var a = ref _nodes[n.Left];
        ref var b = ref _nodes[n.Right];
        n.Min = Vector3.Min(a.Min, b.Min);
        n.Max = Vector3.Max(a.Max, b.Max);
        n.All = a.All | b.All;
        n.Solid = a.Solid | b.Solid;
        n.Height = 1 + Math.Max(a.Height, b.Height);
    }

    private int Balance(int a)
    {
        ref var n = ref _nodes[a];
        if (n.IsLeaf || n.Height < 2) return a;
        int l = n.Left, r = n.Right;
        int diff = _nodes[r].Height - _nodes[l].Height;
        if (diff > 1) return RotateUp(a, r);
        if (diff < -1) return RotateUp(a, l);
        return a;
    }

    /// <summary>Lifts the taller child <paramref name="up"/> of <paramref name="a"/> into a's place: a keeps its
    /// other child and takes up's shorter child; up keeps its taller child and has a as the other.</summary>
    private int RotateUp(int a, int up)
    {
        int f = _nodes[up].Left, g = _nodes[up].Right;
        int taller = _nodes[f].Height > _nodes[g].Height ? f : g;
        int shorter = taller == f ? g : f;

        int parent = _nodes[a].Parent;
        _nodes[up].Parent = parent;
        if (parent < 0) _root = up;
        else if (_nodes[parent].Left == a) _nodes[parent].Left = up;
        else _nodes[parent].Right = up;

        _nodes[up].Left = a;
        _nodes[up].Right = taller;
        _nodes[a].Parent = up;

        if (_nodes[a].Left == up) _nodes[a].Left = shorter; else _nodes[a].Right = shorter;
        _nodes[shorter].Parent = a;

        Refit(a);
        Refit(up);
        return up;
    }

    /// <summary>Checks parent links, bounds, layers and heights of the whole tree (tests).</summary>
    internal void Validate()
    {
        if (_root < 0) { if (LeafCount != 0) throw new InvalidOperationException("empty tree with leaves"); return; }
        if (_nodes[_root].Parent != -1) throw new InvalidOperationException("root has a parent");
        int leaves = ValidateNode(_root);
        if (leaves != LeafCount) throw new InvalidOperationException($"{leaves} leaves reachable, {LeafCount} counted");
    }

    private int ValidateNode(int i)
    {
        ref var n = ref _nodes[i];
        if (n.IsLeaf)
        {
            if (n.Height != 0 || n.Leaf == null) throw new InvalidOperationException("bad leaf");
            return 1;
        }
        ref var a = ref _nodes[n.Left];
        ref var b = ref _nodes[n.Right];
        if (a.Parent != i || b.Parent != i) throw new InvalidOperationException("bad parent link");
        if (n.Height != 1 + Math.Max(a.Height, b.Height)) throw new InvalidOperationException("bad height");
        if (n.Min != Vector3.Min(a.Min, b.Min) || n.Max != Vector3.Max(a.Max, b.Max)) throw new InvalidOperationException("bad bounds");
        if (n.All != (a.All | b.All) || n.Solid != (a.Solid | b.Solid)) throw new InvalidOperationException("bad layers");
        return ValidateNode(n.Left) + ValidateNode(n.Right);
    }
}
