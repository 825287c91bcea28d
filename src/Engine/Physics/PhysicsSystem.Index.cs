using System.Numerics;

namespace Engine;

// Physics: the index scene queries walk. Colliders join it when they join the simulation and hear of their
// nodes' moves and layer changes through the nodes; the moved ones are brought up to date in the index
// right before the next query, so a query sees every move made since the last one, in the same frame.
public sealed partial class PhysicsSystem
{
    private readonly QueryTree _index = new();
    private readonly List<Collider> _indexQueue = new();
    private readonly List<Collider> _unbounded = new();      // colliders whose bounds are not finite
    private readonly List<Collider> _contentWatched = new(); // colliders whose shape data may change in place
    private readonly List<Collider> _candidates = new();
    private int _joinSerial;

    /// <summary>The index over the colliders (tests).</summary>
    internal QueryTree Index => _index;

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
        if (c.IndexLeaf >= 0) { _index.Remove(c.IndexLeaf); c.IndexLeaf = -1; }
        if (c.Unbounded) { _unbounded.Remove(c); c.Unbounded = false; }
        if (c is MeshCollider) _contentWatched.Remove(c);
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
            uint bit = 1u << (c.Node.Layer & 31);
            if (!IsFinite(s.Min) || !IsFinite(s.Max))
            {
                if (c.IndexLeaf >= 0) { _index.Remove(c.IndexLeaf); c.IndexLeaf = -1; }
                if (!c.Unbounded) { _unbounded.Add(c); c.Unbounded = true; }
                continue;
            }
            if (c.Unbounded) { _unbounded.Remove(c); c.Unbounded = false; }
            if (c.IndexLeaf < 0) c.IndexLeaf = _index.Insert(c, s.Min, s.Max, bit, c.IsTrigger);
            else _index.Update(c.IndexLeaf, s.Min, s.Max, bit, c.IsTrigger);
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
        _index.QueryAabb(min, max, (uint)mask, triggers, list);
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
        _index.QueryRay(origin, invDir, maxDistance, (uint)mask, triggers, list);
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
