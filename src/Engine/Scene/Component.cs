using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>Base of every behaviour. The world calls the lifecycle hooks in this order:
/// Awake (once, when first active), OnEnable, Start (before the first Update), then each frame
/// FixedUpdate / Update / LateUpdate, and OnDisable / OnDestroy on the way out.</summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; internal set; } = null!;
    public World World => Node.World ?? throw new InvalidOperationException($"{GetType().Name} on {Node.Name} is not in a world");

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;   // OnEnable has run and OnDisable has not
    internal bool Registered;

    // which per-frame hooks the component's type overrides: the frame passes skip the empty ones
    internal const byte HookFixedUpdate = 1, HookUpdate = 2, HookLateUpdate = 4;
    internal readonly byte FrameHooks;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> _hookCache = new();

    protected Component() { FrameHooks = _hookCache.GetOrAdd(GetType(), static t => FindHooks(t)); }

    private static byte FindHooks(Type t)
    {
        byte m = 0;
        if (Overrides(t, nameof(FixedUpdate))) m |= HookFixedUpdate;
        if (Overrides(t, nameof(Update))) m |= HookUpdate;
        if (Overrides(t, nameof(LateUpdate))) m |= HookLateUpdate;
        return m;
    }

    private static bool Overrides(Type t, string name)
    {
        try
        {
            var mi = t.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
            return mi == null || mi.DeclaringType != typeof(Component);
        }
        catch (System.Reflection.AmbiguousMatchException) { return true; }   // when unsure, call it
    }
    public bool Destroyed { get; internal set; }

    public string Name => Node.Name;
    public string Tag => Node.Tag;
    public bool CompareTag(string tag) => Node.Tag == tag;

    /// <summary>Enabled and on an active node.</summary>
    public bool IsActiveAndEnabled => !Destroyed && _enabled && Node.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node.World?.EnabledChanged(this);
        }
    }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>Called by the physics layer on both nodes' components.</summary>
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    /// <summary>Called on a character controller's node when its Move runs into a collider.</summary>
    public virtual void OnControllerColliderHit(ControllerColliderHit hit) { }
    /// <summary>The pointer went down (or up) over this node's collider, with no UI in the way.</summary>
    public virtual void OnMouseDown() { }
    public virtual void OnMouseUp() { }
    /// <summary>Window focus / pause changes.</summary>
    public virtual void OnApplicationPause(bool paused) { }

    // ---------- system membership ----------
    /// <summary>Puts this component in the list that a world system keeps of its kind, creating the
    /// system if needed. Components that a system steps or draws call this from OnEnable and
    /// <see cref="LeaveSystem"/> from OnDisable, so a system holds exactly the enabled ones.</summary>
    internal void JoinSystem<TSystem, T>(Func<TSystem, SystemList<T>> list)
        where TSystem : class, IWorldSystem, new() where T : Component =>
        list(World.GetSystem<TSystem>()).Add((T)this);

    /// <summary>Takes this component out of a system's list (nothing to do when the system was never made).</summary>
    internal void LeaveSystem<TSystem, T>(Func<TSystem, SystemList<T>> list)
        where TSystem : class, IWorldSystem, new() where T : Component
    {
        var sys = Node?.World?.FindSystem<TSystem>();
        if (sys != null) list(sys).Remove((T)this);
    }

    // ---------- convenience ----------
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    public Vector3 Position { get => Node.Position; set => Node.Position = value; }

    // ---------- routines ----------
    /// <summary>Starts a timed routine owned by this component. Its first step runs now.
    /// The routine stops when the component is disabled or destroyed.</summary>
    public Routine StartCoroutine(IEnumerator body) => World.Routines.Start(body, this);

    [SuppressMessage("Performance", "CA1822", Justification = "instance member of the component API")]
    public void StopCoroutine(Routine? r) { if (r != null) r.Stop(); }

    public void StopAllCoroutines() => Node.World?.Routines.StopOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public Routine Invoke(Action action, float delay) => StartCoroutine(DelayRoutine(action, delay));

    private static IEnumerator DelayRoutine(Action action, float delay)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        action();
    }

    /// <summary>Destroys a node or component at the end of the frame.</summary>
    public static void Destroy(Node? node, float delay = 0f) { if (node != null) World.DestroyNode(node, delay); }
    public static void Destroy(Component? c) { if (c != null) World.DestroyComponent(c); }
}
