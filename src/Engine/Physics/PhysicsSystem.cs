using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>One Jitter body and the colliders whose shapes it carries: a rigid body with its
/// compound of colliders, a static collider, or a character controller's capsule.</summary>
internal sealed class PhysBody
{
    public JBody J = null!;
    public Rigidbody? Rb;
    public Collider? Solo;
    public readonly List<Collider> Colliders = new();
    public bool Dirty = true;
    /// <summary>Body origin (centre of mass) relative to the node, in the node's rotated frame.</summary>
    public Vector3 Com;
    public int SeenPose = int.MinValue;
    public Vector3 PreVelocity;
    public int Depth;
    public bool HasTarget;
    public Vector3 TargetPos;
    public Quaternion TargetRot = Quaternion.Identity;
    public float LinDamp = -1, AngDamp = -1;
    /// <summary>The position locks this layer holds itself (Jitter gets the rotation locks only), and the body
    /// origin they hold it to during the current step.</summary>
    public RigidbodyConstraints Held;
    public Vector3 HeldAt;

    public Node Node => Rb != null ? Rb.Node : Solo!.Node;
    public bool IsController => Solo is CharacterController;
}

/// <summary>The world's physics: keeps a Jitter world in step with the nodes, dispatches trigger
/// and collision callbacks, and answers scene queries. Each fixed step it pushes poses that code
/// changed into Jitter (static colliders, kinematic bodies, teleported dynamic bodies), steps
/// Jitter, pulls dynamic poses back to the nodes, then finds trigger overlaps and contact changes
/// and calls the components. Queries test the colliders' current node poses directly, so they see
/// colliders moved by code since the last step.</summary>
public sealed partial class PhysicsSystem : IWorldSystem, IFixedStepSystem, IDisposable
{
    private World _world = null!;
    private JWorld? _jw;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private PhysicsInput _refusedHere;

    /// <summary>The enabled colliders, in the order they were enabled.</summary>
    internal readonly SystemList<Collider> Colliders;
    internal SystemList<Rigidbody> Rigidbodies => _rigidbodies;
    private readonly SystemList<Rigidbody> _rigidbodies;
    private int _controllers;
    private readonly List<PhysBody> _moving = new();   // rigid bodies and controllers, parents first
    private readonly List<PhysBody> _statics = new();
    private readonly List<PhysBody> _dirty = new();
    private bool _structureDirty = true, _orderDirty = true;
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(ReferenceEqualityComparer.Instance);

    // contacts and triggers
    private Dictionary<long, ContactRec> _contactsNow = new(), _contactsPrev = new();
    private Dictionary<long, (Collider A, Collider B)> _triggersNow = new(), _triggersPrev = new();
    private readonly List<Entry> _entries = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<Component> _receivers = new();

    /// <summary>Fixed steps simulated so far.</summary>
    public int StepCount { get; private set; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!Finite(value))
            {
                RefusedCount++;
                if ((_refusedHere & PhysicsInput.Gravity) == 0)
                {
                    _refusedHere |= PhysicsInput.Gravity;
                    Log.Error($"physics: refused a non-finite gravity {Show(value)}; gravity stays {Show(_gravity)}");
                }
                return;
            }
            _gravity = value;
            if (_jw != null) _jw.Gravity = value;
            WakeAll();
        }
    }

    /// <summary>Solver iterations per step (Jitter's default is 6).</summary>
    public int SolverIterations { get; set; } = 6;

    /// <summary>Number of colliders currently taking part in the simulation and in queries.</summary>
    public int ColliderCount => Colliders.Count;
    public int RigidbodyCount => _rigidbodies.Count;

    public PhysicsSystem()
    {
        Colliders = new SystemList<Collider>(ColliderJoined, ColliderLeft);
        _rigidbodies = new SystemList<Rigidbody>(RigidbodyJoined, RigidbodyLeft);
    }

    public void Attach(World world) { _world = world; }

    ~PhysicsSystem()
    {
        try { _jw?.Dispose(); } catch { /* finalizer: nothing to report to */ }
    }

    /// <summary>True once the Jitter world has been freed; the system then simulates nothing.</summary>
    internal bool IsDisposed { get; private set; }

    /// <summary>True while a Jitter world exists (it is made on the first step that needs one).</summary>
    internal bool HasJitterWorld => _jw != null;

    /// <summary>Frees the underlying Jitter world (also done when the system is collected). The
    /// components let go of their Jitter bodies first, so reading a body's velocity afterwards gives
    /// its last value instead of touching freed memory. Calling it again does nothing.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var rb in _rigidbodies) rb.ForgetBody();
        foreach (var c in Colliders) { c.Body = null; c.SoloBody = null; c.JShape = null; }
        _moving.Clear(); _statics.Clear(); _dirty.Clear();
        _shapeOwner.Clear();
        _contactsNow.Clear(); _contactsPrev.Clear();
        _jw?.Dispose();
        _jw = null;
        GC.SuppressFinalize(this);
    }

    private readonly uint[] _ignoreLayers = new uint[32];

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (ignore) { _ignoreLayers[a] |= 1u << b; _ignoreLayers[b] |= 1u << a; }
        else { _ignoreLayers[a] &= ~(1u << b); _ignoreLayers[b] &= ~(1u << a); }
        WakeAll();
    }

    internal bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a <= 31 && (uint)b <= 31 && (_ignoreLayers[a] & (1u << b)) != 0;

    internal bool LayersCollide(int a, int b) => (_ignoreLayers[a & 31] & (1u << (b & 31))) == 0;

    /// <summary>Each collider keeps the colliders it ignores, so a pair goes when either of its colliders is
    /// destroyed (a set of pairs kept here would only grow, with every ragdoll of every day).</summary>
    internal static void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == b) return;
        if (ignore)
        {
            (a.IgnoredWith ??= new HashSet<Collider>(ReferenceEqualityComparer.Instance)).Add(b);
            (b.IgnoredWith ??= new HashSet<Collider>(ReferenceEqualityComparer.Instance)).Add(a);
        }
        else
        {
            a.IgnoredWith?.Remove(b);
            b.IgnoredWith?.Remove(a);
        }
    }

    internal static bool IsIgnored(Collider a, Collider b) => a.IgnoredWith is { Count: > 0 } set && set.Contains(b);

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.Id, y = b.Id;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>Whether two colliders may collide or trigger (layers, ignore list, shared body).</summary>
    internal bool CanInteract(Collider a, Collider b)
    {
        if (a == b) return false;
        if (a.BodyKey != null && a.BodyKey == b.BodyKey) return false;
        if (!LayersCollide(a.Node.Layer, b.Node.Layer)) return false;
        return !IsIgnored(a, b);
    }

    // ---------------- the fixed step ----------------
    public void FixedStep(float dt)
    {
        // no step of no time, nor of a time that is not a number
        if (!(dt > 0f) || !float.IsFinite(dt) || IsDisposed) return;
        StepCount++;
        // the last query's answer is read at once by its caller; a step later it only keeps colliders alive
        _candidates.Clear();
        SyncStructure();
        if (_jw != null)
        {
            PreStep(dt);
            _contactsNow.Clear();
            _jw.SolverIterations = (Math.Max(1, SolverIterations), Math.Max(0, SolverIterations * 2 / 3));
            _jw.Step(dt, false);
            PostStep();
        }
        else _contactsNow.Clear();
        CollectContactEvents();
        CollectTriggerEvents();
        Dispatch();
    }

    private void EnsureJitter()
    {
        if (_jw != null) return;
        _jw = new JWorld();
        // Jitter's broad phase keeps its candidate pairs in a hash set placed by HashCode.Combine, whose seed .NET
        // draws at random for every process; the narrow phase walks that set in slot order, so contacts found in the
        // same step join the contact buffer in an order that changes from one process to the next. The regular
        // solver solves them in buffer order, and sequential impulses round differently in another order: two
        // processes given the same inputs part by a last bit, which grows. The deterministic solver sorts the
        // contacts of each island by their shapes' ids first, so the same inputs give the same step everywhere.
        _jw.SolveMode = SolveMode.Deterministic;
        _jw.Gravity = _gravity;
        _jw.BroadPhaseFilter = new BroadFilter(this);
        _jw.NarrowPhaseFilter = new NarrowFilter(this);
        _structureDirty = true;
        foreach (var c in Colliders) c.SeenPose = int.MinValue;
    }
}
