using System.Numerics;

namespace Engine;

/// <summary>Systems the world owns and steps at fixed points of the frame.</summary>
public interface IWorldSystem { void Attach(World world); }
/// <summary>Stepped once per fixed step, after every FixedUpdate (physics).</summary>
public interface IFixedStepSystem { void FixedStep(float dt); }
/// <summary>Stepped once per frame after Update and the routines (tweens, animators, particles).</summary>
public interface IFrameSystem { void FrameStep(); }

/// <summary>One scene and its frame loop. A frame runs: input, fixed steps (FixedUpdate, fixed
/// routines, physics and its callbacks), Start of new components, Update, routines, frame systems,
/// LateUpdate, the render callback, end-of-frame routines and finally the deferred destroys.</summary>
public sealed class World
{
    [ThreadStatic] private static World? _threadCurrent;
    private static World? _current;
    /// <summary>The world that is being stepped or was created last.</summary>
    public static World? Current { get => _threadCurrent ?? _current; private set { _current = value; _threadCurrent = value; } }

    private static readonly List<Action> _resets = new();
    /// <summary>Statics that must not leak from one world into the next register a reset here.</summary>
    public static void RegisterReset(Action reset) { lock (_resets) _resets.Add(reset); }

    public Node Root { get; }
    public Clock Time { get; } = new();
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public Random Random { get; set; }

    public int ScreenWidth = 540;
    public int ScreenHeight = 960;
    public int TargetFrameRate = 60;

    /// <summary>When true, exceptions from component callbacks are rethrown (tests); otherwise logged and counted.</summary>
    public bool RethrowExceptions;
    public int ErrorCount { get; private set; }
    public readonly List<string> Errors = new();

    private readonly List<Component> _components = new();
    private Component[] _snapshot = Array.Empty<Component>();
    private bool _snapshotDirty = true;
    private readonly List<Component> _pendingStart = new();
    private readonly List<Node> _destroyQueue = new();
    private readonly List<(Node node, double at)> _timedDestroys = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly Dictionary<Type, IWorldSystem> _systems = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IFrameSystem> _frameSystems = new();
    private readonly List<Action> _inputHooks = new();
    private double _fixedAccumulator;
    private bool _inFixed;

    public bool InFixedStep => _inFixed;

    public World(int? seed = null)
    {
        Action[] resets;
        lock (_resets) resets = _resets.ToArray();
        foreach (var r in resets) r();
        Random = seed.HasValue ? new Random(seed.Value) : new Random();
        Routines = new RoutineScheduler(this);
        Root = new Node("<root>") { World = this };
        Current = this;
    }

    public void MakeCurrent() => Current = this;

    // ---------------- systems ----------------
    public T GetSystem<T>() where T : class, IWorldSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        _systems[typeof(T)] = sys;
        if (sys is IFixedStepSystem f) _fixedSystems.Add(f);
        if (sys is IFrameSystem fr) _frameSystems.Add(fr);
        sys.Attach(this);
        return sys;
    }

    /// <summary>Runs right after input is read, before anything else of the frame (UI pointer handling).</summary>
    public void AddInputHook(Action hook) => _inputHooks.Add(hook);

    public T? FindSystem<T>() where T : class, IWorldSystem =>
        _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---------------- node creation ----------------
    /// <summary>Creates a node under <paramref name="parent"/> (the root when null).</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(name);
        n.SetParent(parent ?? Root, false);
        return n;
    }

    /// <summary>Builds a template and places the result under <paramref name="parent"/>; the new
    /// components wake up (Awake, OnEnable) once the whole tree is in place.</summary>
    public Node Instantiate(Template template, Node? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        var node = template.Build();
        if (position.HasValue) node.LocalPosition = position.Value;
        if (rotation.HasValue) node.LocalRotation = rotation.Value;
        if (parent != null && (position.HasValue || rotation.HasValue))
        {
            // position/rotation are world values, as callers expect
            var p = node.LocalPosition; var r = node.LocalRotation;
            node.SetParent(parent, false);
            if (position.HasValue) node.Position = p;
            if (rotation.HasValue) node.Rotation = r;
        }
        else node.SetParent(parent ?? Root, false);
        return node;
    }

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
        foreach (var n in top.Descendants())
        {
            foreach (var c in n._components)
            {
                if (wasActive) Disable(c);
                Routines.StopOwnedBy(c);
                Unregister(c);
            }
            n.World = null;
        }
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
        _snapshotDirty = true;
    }

    private void Unregister(Component c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _components.Remove(c);
        _pendingStart.Remove(c);
        _snapshotDirty = true;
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
    public void DestroyImmediate(Node node)
    {
        if (node.Destroyed) return;
        bool wasActive = node.ActiveInHierarchy;
        var all = node.Descendants().ToList();
        if (wasActive)
            foreach (var n in all) foreach (var c in n._components.ToArray()) if (!c.Destroyed) Disable(c);
        foreach (var n in all)
        {
            foreach (var c in n._components.ToArray())
            {
                if (c.Destroyed) continue;
                Routines.StopOwnedBy(c);
                if (c.Awoken) Guard(c, static x => x.OnDestroy());
                c.Destroyed = true;
                Unregister(c);
            }
        }
        node.Parent?.RemoveChildInternal(node);
        foreach (var n in all) { n.Destroyed = true; n.DestroyQueued = false; }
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

    // ---------------- frame ----------------
    private Component[] Snapshot()
    {
        if (_snapshotDirty) { _snapshot = _components.ToArray(); _snapshotDirty = false; }
        return _snapshot;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds of real time.</summary>
    public void Step(float dt, Action? render = null)
    {
        Current = this;
        Time.BeginFrame(dt);
        Input.BeginFrame();
        for (int hi = 0; hi < _inputHooks.Count; hi++) GuardSystem(_inputHooks[hi]);

        // fixed steps
        _fixedAccumulator += Time.DeltaTime;
        int guard = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-9 && Time.FixedDeltaTime > 0 && guard++ < 16)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            _inFixed = true;
            Time.InFixed = true;
            foreach (var c in Snapshot())
                if (c.Started && c.EnabledCalled && !c.Destroyed) Guard(c, static x => x.FixedUpdate());
            Routines.ResumeFixed();
            for (int si = 0; si < _fixedSystems.Count; si++) { var s = _fixedSystems[si]; GuardSystem(() => s.FixedStep(Time.FixedDeltaTime)); }
            Time.InFixed = false;
            _inFixed = false;
            Time.FixedTimeD += Time.FixedDeltaTime;
        }
        if (guard >= 16) _fixedAccumulator = 0;

        RunStarts();
        foreach (var c in Snapshot())
            if (c.Started && c.EnabledCalled && !c.Destroyed) Guard(c, static x => x.Update());
        RunStarts();

        Routines.ResumeFrame();
        for (int si = 0; si < _frameSystems.Count; si++) GuardSystem(_frameSystems[si].FrameStep);

        foreach (var c in Snapshot())
            if (c.Started && c.EnabledCalled && !c.Destroyed) Guard(c, static x => x.LateUpdate());

        if (render != null) GuardSystem(render);
        Routines.ResumeEndOfFrame();
        ProcessDestroys();
        Time.EndFrame();
    }

    /// <summary>Steps <paramref name="frames"/> frames of 1/60 s.</summary>
    public void StepFrames(int frames, float dt = 1f / 60f) { for (int i = 0; i < frames; i++) Step(dt); }

    /// <summary>Steps frames of 1/60 s until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        StepFrames(n, dt);
    }

    /// <summary>Steps until the condition holds; false when <paramref name="maxSeconds"/> ran out first.</summary>
    public bool StepUntil(Func<bool> cond, float maxSeconds, float dt = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < n; i++) { if (cond()) return true; Step(dt); }
        return cond();
    }

    private void RunStarts()
    {
        int guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || c.Destroyed || !c.EnabledCalled) continue;
                c.Started = true;
                Guard(c, static x => x.Start());
            }
        }
    }

    /// <summary>Components that were disabled before their Start get it when they are enabled again.</summary>
    internal void QueueStart(Component c) { if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c); }

    /// <summary>Tells every component that the application was paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (var c in Snapshot()) if (!c.Destroyed && c.Awoken) Guard(c, x => x.OnApplicationPause(paused));
    }

    internal void Guard(Component c, Action<Component> call)
    {
        if (RethrowExceptions) { call(c); return; }
        try { call(c); }
        catch (Exception e) { ReportError($"{c.GetType().Name} on '{c.Node?.Name}': {e}"); }
    }

    internal void GuardSystem(Action call)
    {
        if (RethrowExceptions) { call(); return; }
        try { call(); }
        catch (Exception e) { ReportError(e.ToString()); }
    }

    public void ReportError(string message)
    {
        ErrorCount++;
        if (Errors.Count < 100) Errors.Add(message);
        Log.Error(message);
    }

    /// <summary>All live components of type T in the world (active or not).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        foreach (var c in _components) if (c is T t && !c.Destroyed && (includeInactive || c.Node.ActiveInHierarchy)) l.Add(t);
        return l;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.Destroyed && (includeInactive || c.Node.ActiveInHierarchy)) return t;
        return null;
    }

    public Node? FindNode(string name) => Root.FindDeep(name);

    public int ComponentCount => _components.Count;
}
