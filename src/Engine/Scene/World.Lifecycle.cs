namespace Engine;

// World: components joining and leaving the world as their nodes come and go, enabling and
// disabling, and the deferred destroys.
public sealed partial class World
{
    private int _registrations;   // components that joined so far (destroying a tree watches it)

    // ---------------- lifecycle bookkeeping ----------------
    internal void AttachTree(Node top)
    {
        var comps = new List<Component>();
        foreach (var n in top.Descendants())
        {
            n.World = this;
            comps.AddRange(n._components);
        }
        foreach (var c in comps) Register(c);
        foreach (var c in comps) Wake(c);
    }

    internal void DetachTree(Node top, bool wasActive)
    {
        // OnDisable may add components or child nodes: components are walked by index, so ones added
        // to a node being detached are detached with it, and children are read only once their parent
        // is done (a child added to a node already left behind stays out of this world)
        Walk(top, n =>
        {
            var comps = n._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (wasActive) Disable(c);
                Routines.StopOwnedBy(c);
                Unregister(c);
            }
            n.World = null;
        });
    }

    internal void ComponentAdded(Component c)
    {
        Register(c);
        Wake(c);
    }

    private void Register(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        _components.Add(c);
        _registrations++;
    }

    private void Unregister(Component c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _components.Remove(c);
        _pendingStart.Remove(c);
    }

    private void Wake(Component c)
    {
        if (c.Destroyed || !c.Node.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.Awake());
            if (c.Destroyed || !c.Node.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Guard(c, static x => x.OnEnable());
            if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Guard(c, static x => x.OnDisable());
    }

    internal void ActivationChanged(Node top, bool nowActive)
    {
        var comps = new List<Component>();
        CollectActive(top, comps, nowActive);
        foreach (var c in comps)
        {
            if (nowActive) Wake(c);
            else { Disable(c); Routines.StopOwnedBy(c); }
        }
    }

    private static void CollectActive(Node n, List<Component> into, bool nowActive)
    {
        // descend only into children whose own flag lets the change reach them
        into.AddRange(n._components);
        foreach (var ch in n.Children) if (ch.ActiveSelf) CollectActive(ch, into, nowActive);
    }

    internal void EnabledChanged(Component c)
    {
        if (!c.Node.ActiveInHierarchy || c.Destroyed) return;
        if (c.Enabled) Wake(c); else Disable(c);
    }

    // ---------------- destroy ----------------
    public static void DestroyNode(Node node, float delay = 0f)
    {
        if (node.Destroyed || node.DestroyQueued) return;
        var w = node.World;
        if (w == null) { node.Destroyed = true; return; }
        if (delay > 0f) { w._timedDestroys.Add((node, w.Time.TimeD + delay)); return; }
        node.DestroyQueued = true;
        w._destroyQueue.Add(node);
    }

    public static void DestroyComponent(Component c)
    {
        var w = c.Node?.World;
        if (w == null) { c.Destroyed = true; return; }
        if (!w._componentDestroyQueue.Contains(c)) w._componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys a node right now (used by the host when it clears a holder between frames).</summary>
    /// <summary>Node trees destroyed in this world so far: a system that keeps nodes between frames checks it to
    /// know when to look for destroyed ones.</summary>
    public int TreesDestroyed { get; private set; }

    public void DestroyImmediate(Node node)
    {
        if (node.Destroyed) return;
        TreesDestroyed++;
        bool wasActive = node.ActiveInHierarchy;
        // OnDisable and OnDestroy may add components and child nodes: components are walked by index,
        // children are read once their parent is done, and the tree is walked again while the callbacks
        // brought anything new into the world, so nothing added on the way out stays behind
        if (wasActive)
            Walk(node, n =>
            {
                for (int i = 0; i < n._components.Count; i++) { var c = n._components[i]; if (!c.Destroyed) Disable(c); }
            });
        var all = new List<Node>();
        for (int pass = 0; pass < 8; pass++)
        {
            int registered = _registrations;
            all.Clear();
            Walk(node, n =>
            {
                all.Add(n);
                for (int i = 0; i < n._components.Count; i++)
                {
                    var c = n._components[i];
                    if (c.Destroyed) continue;
                    Disable(c);
                    Routines.StopOwnedBy(c);
                    if (c.Awoken) Guard(c, static x => x.OnDestroy());
                    c.Destroyed = true;
                    Unregister(c);
                }
            });
            if (_registrations == registered) break;
        }
        node.Parent?.RemoveChildInternal(node);
        foreach (var n in all) { n.Destroyed = true; n.DestroyQueued = false; }
    }

    /// <summary>Visits a subtree depth first, parents before children, reading each node's children
    /// only after the visit (so children the visit adds are visited too).</summary>
    private static void Walk(Node top, Action<Node> visit)
    {
        var stack = new Stack<Node>();
        stack.Push(top);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            visit(n);
            var children = n.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
        }
    }

    private void ProcessDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].at <= Time.TimeD)
                {
                    var n = _timedDestroys[i].node;
                    _timedDestroys.RemoveAt(i);
                    if (!n.Destroyed) { n.DestroyQueued = true; _destroyQueue.Add(n); }
                }
            }
        }
        while (_componentDestroyQueue.Count > 0)
        {
            var c = _componentDestroyQueue[0];
            _componentDestroyQueue.RemoveAt(0);
            if (c.Destroyed) continue;
            Disable(c);
            Routines.StopOwnedBy(c);
            if (c.Awoken) Guard(c, static x => x.OnDestroy());
            c.Destroyed = true;
            c.Node._components.Remove(c);
            Unregister(c);
        }
        while (_destroyQueue.Count > 0)
        {
            var n = _destroyQueue[0];
            _destroyQueue.RemoveAt(0);
            DestroyImmediate(n);
        }
    }
}
