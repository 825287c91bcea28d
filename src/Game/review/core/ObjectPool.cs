using System.Numerics;
using Engine;

namespace FR;

/// <summary>The road game's object pools, each known by its name ("Game" holds the bullets and effects). A pool
/// hands out copies of templates by template name and takes them back; a copy that comes back waits, hidden,
/// under the pool's node for the next spawn of its template.</summary>
public sealed class SpawnPool : Component
{
    private static readonly Dictionary<string, SpawnPool> _pools = new(StringComparer.Ordinal);
    static SpawnPool() { World.RegisterReset(() => { lock (_pools) _pools.Clear(); }); }

    /// <summary>The pool of that name in the current world, or null.</summary>
    public static SpawnPool? Get(string name)
    {
        lock (_pools) return _pools.TryGetValue(name, out var p) && p.Alive() ? p : null;
    }

    public string poolName = "Game";
    /// <summary>Templates this pool can spawn; a name it does not hold is looked up with <see cref="Resources.Load"/>.</summary>
    public List<Template> prefabs = new();

    private readonly Dictionary<string, Stack<Node>> _free = new(StringComparer.Ordinal);
    private readonly Dictionary<Node, string> _owner = new();
    private readonly Dictionary<Node, Vector3> _scale = new();

    /// <summary>Copies made so far, over all templates.</summary>
    public int Created { get; private set; }
    /// <summary>Copies out of the pool now.</summary>
    public int Spawned => _owner.Count - FreeCount;
    public int FreeCount { get { int n = 0; foreach (var s in _free.Values) n += s.Count; return n; } }

    public override void Awake() { lock (_pools) _pools[poolName] = this; }

    public override void OnDestroy()
    {
        lock (_pools) if (_pools.TryGetValue(poolName, out var p) && p == this) _pools.Remove(poolName);
    }

    /// <summary>A copy of the template named <paramref name="templateName"/> at a world pose, under
    /// <paramref name="parent"/> (the pool's node when null), active; null when no such template exists.</summary>
    public Node? Spawn(string templateName, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        Node? n = null;
        if (_free.TryGetValue(templateName, out var stack))
            while (stack.Count > 0 && n == null) { var c = stack.Pop(); if (c.Alive()) n = c; else { _owner.Remove(c); _scale.Remove(c); } }
        if (n == null)
        {
            var t = prefabs.Find(p => p.Name == templateName) ?? Resources.Load(templateName);
            if (t == null)
            {
                Log.Warn($"pool \"{poolName}\": no template \"{templateName}\"");
                return null;
            }
            n = t.Build();
            _scale[n] = n.LocalScale;
            n.SetActive(false);
            n.SetParent(Node, false);
            _owner[n] = templateName;
            Created++;
        }
        n.SetParent(parent ?? Node, false);
        // a copy comes out at its template's size, whatever an earlier spawn made of it
        if (_scale.TryGetValue(n, out var scale)) n.LocalScale = scale;
        n.Position = position;
        n.Rotation = rotation;
        n.SetActive(true);
        return n;
    }

    /// <summary>Puts a copy back: hidden, under the pool's node. A node this pool did not make is destroyed.</summary>
    public void Despawn(Node? n)
    {
        if (!n.Alive()) return;
        if (!_owner.TryGetValue(n!, out var name)) { Destroy(n); return; }
        if (!_free.TryGetValue(name, out var stack)) _free[name] = stack = new Stack<Node>();
        if (stack.Contains(n!)) return;
        n!.SetActive(false);
        n.SetParent(Node, false);
        stack.Push(n);
    }

    /// <summary>True when the node is a copy of this pool that is out now.</summary>
    public bool IsSpawned(Node n) => _owner.ContainsKey(n) && n.ActiveSelf;
}
