using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>Systems the world owns and steps at fixed points of the frame.</summary>
public interface IWorldSystem { void Attach(World world); }
/// <summary>Stepped once per fixed step, after every FixedUpdate (physics).</summary>
public interface IFixedStepSystem { void FixedStep(float dt); }
/// <summary>Stepped once per frame after Update and the routines (tweens, animators, particles).</summary>
public interface IFrameSystem { void FrameStep(); }

/// <summary>One scene and its frame loop. A frame runs: input, fixed steps (FixedUpdate, fixed
/// routines, physics and its callbacks), Start of new components, Update, routines, frame systems,
/// LateUpdate, the render callback, end-of-frame routines and finally the deferred destroys.
/// <para>Every call the loop makes into component code (lifecycle hooks, routines and their wait
/// conditions, delayed calls, tween callbacks, physics and pointer callbacks, animation events, button
/// listeners, input hooks) runs through one guard: an exception is logged, counted in
/// <see cref="ErrorCount"/> and the rest of the frame goes on (tests set <see cref="RethrowExceptions"/>
/// to see it thrown instead).</para>
/// <para>The rule is one live world per process: the static entry points game code uses
/// (<c>Time</c>, <c>Input</c>, <c>Physics</c>, <c>DOTween</c>, <c>Camera.Main</c>, <c>AudioListener</c>)
/// act on <see cref="Current"/>, and creating a world makes it current. Everything a scene sets up lives
/// in its world (nodes, systems, routines, tweens, physics, <see cref="RenderSettings"/>). Statics that
/// would otherwise carry over from an earlier world register a reset with <see cref="RegisterReset"/>,
/// and every new world runs those resets before anything else: in the engine the puppet build counter
/// (the phase offsets of idle loops), the warned-once sets of audio clip names and of the shared humanoid
/// controller; in the game its singletons' instances. What stays process-wide on purpose: the log, the
/// preference store, registered templates, layer names, audio clips, the default audio backend and
/// collider ids (they only need to be unique). <see cref="Dispose"/> frees what a finished world holds
/// outside managed memory (the physics world, sounding voices).</para></summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _threadCurrent;
    private static World? _current;
    /// <summary>The world that is being stepped or was created last.</summary>
    public static World? Current { get => _threadCurrent ?? _current; private set { _current = value; _threadCurrent = value; } }

    private static readonly List<Action> _resets = new();
    /// <summary>Statics that must not leak from one world into the next register a reset here; every new
    /// world runs the resets registered so far.</summary>
    public static void RegisterReset(Action reset) { lock (_resets) _resets.Add(reset); }

    public Node Root { get; }
    public Clock Time { get; } = new();
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public Random Random { get; set; }
    /// <summary>Lighting, fog and sky of this world's scene.</summary>
    public RenderSettings RenderSettings { get; } = new();

    public int ScreenWidth = 540;
    public int ScreenHeight = 960;
    public int TargetFrameRate = 60;

    /// <summary>When true, exceptions from component callbacks are rethrown (tests); otherwise logged and counted.</summary>
    public bool RethrowExceptions;
    public int ErrorCount { get; private set; }
    public readonly List<string> Errors = new();

    private readonly SystemList<Component> _components = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Node> _destroyQueue = new();
    private readonly List<(Node node, double at)> _timedDestroys = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly Dictionary<Type, IWorldSystem> _systems = new();
    private readonly List<IWorldSystem> _systemOrder = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IFrameSystem> _frameSystems = new();
    private readonly List<Action> _inputHooks = new();
    private double _fixedAccumulator;
    private bool _inFixed;

    public bool InFixedStep => _inFixed;
    /// <summary>True once <see cref="Dispose"/> has run; a disposed world cannot be stepped.</summary>
    public bool IsDisposed { get; private set; }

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
        _systemOrder.Add(sys);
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

    // ---------------- frame ----------------
    /// <summary>Runs one frame of <paramref name="dt"/> seconds of real time.</summary>
    public void Step(float dt, Action? render = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Current = this;
        Time.BeginFrame(dt);
        Input.BeginFrame(this);
        for (int hi = 0; hi < _inputHooks.Count; hi++) GuardSystem(_inputHooks[hi]);

        // fixed steps
        _fixedAccumulator += Time.DeltaTime;
        int guard = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-9 && Time.FixedDeltaTime > 0 && guard++ < 16)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            _inFixed = true;
            Time.InFixed = true;
            foreach (var c in _components)
                if ((c.FrameHooks & Component.HookFixedUpdate) != 0 && c.Started && c.EnabledCalled && !c.Destroyed) Guard(c, static x => x.FixedUpdate());
            Routines.ResumeFixed();
            for (int si = 0; si < _fixedSystems.Count; si++) Guard((s: _fixedSystems[si], dt: Time.FixedDeltaTime), static x => x.s.FixedStep(x.dt), static x => x.s.GetType().Name);
            Time.InFixed = false;
            _inFixed = false;
            Time.FixedTimeD += Time.FixedDeltaTime;
        }
        if (guard >= 16) _fixedAccumulator = 0;

        RunStarts();
        foreach (var c in _components)
            if ((c.FrameHooks & Component.HookUpdate) != 0 && c.Started && c.EnabledCalled && !c.Destroyed) Guard(c, static x => x.Update());
        RunStarts();

        Routines.ResumeFrame();
        for (int si = 0; si < _frameSystems.Count; si++) Guard(_frameSystems[si], static s => s.FrameStep(), static s => s.GetType().Name);

        foreach (var c in _components)
            if ((c.FrameHooks & Component.HookLateUpdate) != 0 && c.Started && c.EnabledCalled && !c.Destroyed) Guard(c, static x => x.LateUpdate());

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
        foreach (var c in _components) if (!c.Destroyed && c.Awoken) Guard(c, x => x.OnApplicationPause(paused));
    }

    // ---------------- the guard ----------------
    /// <summary>Calls a component hook through the guard (the frame's hot path, so written out).</summary>
    internal void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!RethrowExceptions) { Report(e, Describe(c)); }
    }

    /// <summary>Calls into game code that is not tied to one component (input hooks, the render callback).</summary>
    internal void GuardSystem(Action call) => Guard(call, static a => a(), static _ => "");

    /// <summary>The one guard of every call the frame loop makes into game code: with
    /// <see cref="RethrowExceptions"/> the exception goes to the caller (unwrapped when it came through
    /// reflection); otherwise it is reported as "<paramref name="where"/>: exception" and false is
    /// returned, so the caller can drop what failed and go on with the others. <paramref name="state"/>
    /// carries what the call needs, so that hot paths pass static lambdas and allocate nothing.</summary>
    internal bool Guard<TState>(TState state, Action<TState> call, Func<TState, string> where)
    {
        try
        {
            call(state);
            return true;
        }
        catch (TargetInvocationException tie) when (tie.InnerException != null && RethrowExceptions)
        {
            ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
            throw;
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Report(e, where(state));
            return false;
        }
    }

    /// <summary>The guard for a call that returns a value (a routine step, a wait condition);
    /// <paramref name="result"/> is default when the call failed.</summary>
    internal bool Guard<TState, TResult>(TState state, Func<TState, TResult> call, Func<TState, string> where, out TResult result)
    {
        try
        {
            result = call(state);
            return true;
        }
        catch (TargetInvocationException tie) when (tie.InnerException != null && RethrowExceptions)
        {
            ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
            throw;
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Report(e, where(state));
            result = default!;
            return false;
        }
    }

    private void Report(Exception e, string where)
    {
        var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
        ReportError(where.Length == 0 ? inner.ToString() : $"{where}: {inner}");
    }

    internal static string Describe(Component c) => $"{c.GetType().Name} on '{c.Node?.Name}'";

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

    // ---------------- disposal ----------------
    /// <summary>Frees what the world's systems hold outside managed memory (the physics world, the
    /// voices its sources play) and stops the world: it can no longer be stepped, and it stops being
    /// <see cref="Current"/>. Components get no callbacks. Calling it again does nothing.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        for (int i = _systemOrder.Count - 1; i >= 0; i--)
            if (_systemOrder[i] is IDisposable d) GuardSystem(d.Dispose);
        if (_current == this) _current = null;
        if (_threadCurrent == this) _threadCurrent = null;
    }
}
