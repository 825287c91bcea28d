namespace Engine;

// Physics: the pairs of colliders told to ignore each other, kept by collider as well, so that a destroyed
// collider's pairs are dropped with it. Without that, every ragdoll a long run builds and destroys (its joints
// make each limb ignore its neighbour) leaves its pairs behind for the life of the world.
public sealed partial class PhysicsSystem
{
    private readonly Dictionary<int, List<int>> _ignoredWith = new();

    /// <summary>Pairs of colliders that ignore each other now.</summary>
    internal int IgnoredPairCount => _ignoredPairs.Count;

    private void NoteIgnored(int a, int b)
    {
        Partners(a).Add(b);
        Partners(b).Add(a);
    }

    private List<int> Partners(int id)
    {
        if (!_ignoredWith.TryGetValue(id, out var l)) _ignoredWith[id] = l = new List<int>(2);
        return l;
    }

    private void ForgetIgnored(int a, int b)
    {
        Drop(a, b);
        Drop(b, a);
    }

    private void Drop(int id, int partner)
    {
        if (!_ignoredWith.TryGetValue(id, out var l)) return;
        l.Remove(partner);
        if (l.Count == 0) _ignoredWith.Remove(id);
    }

    /// <summary>Drops every ignored pair of <paramref name="c"/> (it is being destroyed).</summary>
    internal void ForgetIgnored(Collider c)
    {
        if (!_ignoredWith.Remove(c.Id, out var partners)) return;
        foreach (int p in partners)
        {
            int x = c.Id, y = p;
            if (x > y) (x, y) = (y, x);
            _ignoredPairs.Remove(((long)x << 32) | (uint)y);
            Drop(p, c.Id);
        }
    }
}
