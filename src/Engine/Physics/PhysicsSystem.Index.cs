using System.Numerics;

namespace Engine;

// Physics: the index scene queries walk, one tree per layer, so that a query walks only the layers of its mask
// and costs in proportion to what it can hit (a probe for obstacles does not walk the crowd). Colliders join
// it when they join the simulation and hear of their nodes' moves and layer changes through the nodes; the
// moved ones are brought up to date right before the next query, so a query sees every move made since the
// last one, in the same frame.
public sealed partial class PhysicsSystem
{
    private readonly QueryTree?[] _trees = new QueryTree?[32];
    private readonly List<Collider> _indexQueue = new();
    private readonly List<Collider> _unbounded = new();      // colliders whose bounds are not finite
    private readonly List<Collider> _contentWatched = new(); // colliders whose shape data may change in place
    private readonly List<Collider> _candidates = new();
    private int _joinSerial;

    /// <summary>The tree of one layer, made on first use.</summary>
    private QueryTree Tree(int layer) => _trees[layer] ??= new QueryTree();

    /// <summary>The trees of the layers that have colliders (tests).</summary>
    internal IEnumerable<QueryTree> Indexes => _trees.Where(t => t != null && t.LeafCount > 0)!;

    /// <summary>The tree of a layer, null when no collider of it has been indexed (tests).</summary>
    internal QueryTree? IndexOf(int layer) => _trees[layer & 31];

    private void IndexJoin(Collider c)
    {
        c.JoinSerial = ++_joinSerial;
        c.Node.AddWatcher(c);
        if (c is MeshCollider) _contentWatched.Add(c);
        c.IndexQueued = false;
        QueueIndex(c);
    }

    private void IndexLeave(Collider c)
    {
        c.Node?.RemoveWatcher(c);
        Unindex(c);
        if (c.Unbounded) { _unbounded.Remove(c); c.Unbounded = false; }
        if (c is MeshCollider) _contentWatched.Remove(c);
    }

    private void Unindex(Collider c)
    {
        if (c.IndexLeaf < 0) return;
        _trees[c.IndexLayer]!.Remove(c.IndexLeaf);
        c.IndexLeaf = -1;
    }

    /// <summary>Marks a collider for an update of its entry before the next query.</summary>
    internal void QueueIndex(Collider c)
    {
        if (c.IndexQueued || !c.InPhysics) return;
        c.IndexQueued = true;
        _indexQueue.Add(c);
    }

    /// <summary>Brings the entries of the colliders that moved or changed up to date.</summary>
    internal void RefreshIndex()
    {
        for (int i = 0; i < _contentWatched.Count; i++)
        {
            var c = _contentWatched[i];
            if (c.ContentVersion != c.IndexedContent) QueueIndex(c);
        }
        if (_indexQueue.Count == 0) return;
        for (int i = 0; i < _indexQueue.Count; i++)
        {
            var c = _indexQueue[i];
            c.IndexQueued = false;
            if (!c.InPhysics) continue;
            ref readonly var s = ref c.Shape;
            c.IndexedContent = c.ContentVersion;
            int layer = c.Node.Layer & 31;
            uint bit = 1u << layer;
            if (!Finite(s.Min) || !Finite(s.Max))
            {
                Unindex(c);
                if (!c.Unbounded) { _unbounded.Add(c); c.Unbounded = true; }
                continue;
            }
            if (c.Unbounded) { _unbounded.Remove(c); c.Unbounded = false; }
            if (c.IndexLeaf >= 0 && c.IndexLayer != layer) Unindex(c);
            if (c.IndexLeaf < 0)
            {
                c.IndexLeaf = Tree(layer).Insert(c, s.Min, s.Max, bit, c.IsTrigger);
                c.IndexLayer = layer;
            }
            else _trees[layer]!.Update(c.IndexLeaf, s.Min, s.Max, bit, c.IsTrigger);
        }
        _indexQueue.Clear();
    }

    /// <summary>Colliders of the mask whose bounds may overlap the box, in the order they joined (the order a
    /// scan of every collider would meet them in).</summary>
    internal List<Collider> CandidatesInBox(Vector3 min, Vector3 max, int mask, bool triggers)
    {
        RefreshIndex();
        var list = _candidates;
        list.Clear();
        for (int l = 0; l < 32; l++)
            if ((mask & (1 << l)) != 0 && _trees[l] is { LeafCount: > 0 } t) t.QueryAabb(min, max, (uint)mask, triggers, list);
        AddUnbounded(mask, triggers, list);
        SortByJoin(list);
        return list;
    }

    /// <summary>Colliders of the mask whose bounds the ray may cross within <paramref name="maxDistance"/>,
    /// in the order they joined.</summary>
    internal List<Collider> CandidatesOnRay(Vector3 origin, Vector3 invDir, float maxDistance, int mask, bool triggers)
    {
        RefreshIndex();
        var list = _candidates;
        list.Clear();
        for (int l = 0; l < 32; l++)
            if ((mask & (1 << l)) != 0 && _trees[l] is { LeafCount: > 0 } t) t.QueryRay(origin, invDir, maxDistance, (uint)mask, triggers, list);
        AddUnbounded(mask, triggers, list);
        SortByJoin(list);
        return list;
    }

    private void AddUnbounded(int mask, bool triggers, List<Collider> list)
    {
        foreach (var c in _unbounded) if (Accept(c, mask, triggers)) list.Add(c);
    }

    private static void SortByJoin(List<Collider> list)
    {
        if (list.Count > 1) list.Sort(static (a, b) => a.JoinSerial.CompareTo(b.JoinSerial));
    }
}
