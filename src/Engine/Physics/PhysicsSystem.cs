using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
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

    public Node Node => Rb != null ? Rb.Node : Solo!.Node;
    public bool IsController => Solo is CharacterController;
}

/// <summary>The world's physics: keeps a Jitter world in step with the nodes, dispatches trigger
/// and collision callbacks, and answers scene queries. Each fixed step it pushes poses that code
/// changed into Jitter (static colliders, kinematic bodies, teleported dynamic bodies), steps
/// Jitter, pulls dynamic poses back to the nodes, then finds trigger overlaps and contact changes
/// and calls the components. Queries test the colliders' current node poses directly, so they see
/// colliders moved by code since the last step.</summary>
public sealed class PhysicsSystem : IWorldSystem, IFixedStepSystem, IDisposable
{
    private World _world = null!;
    private JWorld? _jw;
    private Vector3 _gravity = new(0, -9.81f, 0);

    internal readonly List<Collider> Colliders = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private int _controllers;
    private readonly List<PhysBody> _moving = new();   // rigid bodies and controllers, parents first
    private readonly List<PhysBody> _statics = new();
    private readonly List<PhysBody> _dirty = new();
    private bool _structureDirty = true, _orderDirty = true;
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<long> _ignoredPairs = new();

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
        set { _gravity = value; if (_jw != null) _jw.Gravity = value; WakeAll(); }
    }

    /// <summary>Solver iterations per step (Jitter's default is 6).</summary>
    public int SolverIterations { get; set; } = 6;

    /// <summary>Number of colliders currently taking part in the simulation and in queries.</summary>
    public int ColliderCount => Colliders.Count;
    public int RigidbodyCount => _rigidbodies.Count;

    public void Attach(World world) { _world = world; }

    ~PhysicsSystem()
    {
        try { _jw?.Dispose(); } catch { /* finalizer: nothing to report to */ }
    }

    /// <summary>Frees the underlying Jitter world (also done when the system is collected).</summary>
    public void Dispose()
    {
        _jw?.Dispose();
        _jw = null;
        GC.SuppressFinalize(this);
    }

    // ---------------- registration ----------------
    internal void Register(Collider c)
    {
        if (c.System == this && c.RegIndex >= 0) return;
        c.System = this;
        c.RegIndex = Colliders.Count;
        Colliders.Add(c);
        c.SeenPose = int.MinValue;
        if (c is CharacterController) _controllers++;
        _structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.RegIndex < 0 || c.System != this) return;
        int i = c.RegIndex;
        int last = Colliders.Count - 1;
        if (i != last) { Colliders[i] = Colliders[last]; Colliders[i].RegIndex = i; }
        Colliders.RemoveAt(last);
        c.RegIndex = -1;
        if (c is CharacterController) _controllers--;
        DetachFromBody(c);
        _structureDirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.System == this && rb.RegIndex >= 0) return;
        rb.System = this;
        rb.RegIndex = _rigidbodies.Count;
        _rigidbodies.Add(rb);
        _structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.RegIndex < 0 || rb.System != this) return;
        int i = rb.RegIndex;
        int last = _rigidbodies.Count - 1;
        if (i != last) { _rigidbodies[i] = _rigidbodies[last]; _rigidbodies[i].RegIndex = i; }
        _rigidbodies.RemoveAt(last);
        rb.RegIndex = -1;
        rb.ClearMotion();
        if (rb.Body != null)
        {
            foreach (var c in rb.Body.Colliders) { c.Body = null; c.JShape = null; }
            rb.Body.Colliders.Clear();
            RemoveBody(rb.Body);
            rb.Body = null;
        }
        _structureDirty = true;
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    private void DetachFromBody(Collider c)
    {
        var b = c.Body;
        if (b == null) return;
        b.Colliders.Remove(c);
        c.Body = null;
        MarkDirty(b);
    }

    private void MarkDirty(PhysBody b)
    {
        if (b.Dirty) return;
        b.Dirty = true;
        _dirty.Add(b);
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

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        long k = PairKey(a, b);
        if (ignore) _ignoredPairs.Add(k); else _ignoredPairs.Remove(k);
    }

    internal bool IsIgnored(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b));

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
        if (dt <= 0f) return;
        StepCount++;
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
        _jw.Gravity = _gravity;
        _jw.BroadPhaseFilter = new BroadFilter(this);
        _jw.NarrowPhaseFilter = new NarrowFilter(this);
        _structureDirty = true;
        foreach (var c in Colliders) c.SeenPose = int.MinValue;
    }

    /// <summary>Brings owners, bodies and shapes up to date with the scene.</summary>
    internal void SyncStructure()
    {
        if (_rigidbodies.Count > 0 || _controllers > 0) EnsureJitter();
        bool full = _structureDirty;
        _structureDirty = false;

        if (_jw != null)
            foreach (var rb in _rigidbodies)
                if (rb.Body == null) CreateRigidBody(rb);

        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            int pv = c.Node.PoseVersion;
            bool moved = pv != c.SeenPose;
            if (full || moved) ResolveOwner(c);
            if (_jw == null) { c.SeenPose = pv; continue; }
            var want = DesiredBody(c);
            if (want != c.Body)
            {
                DetachFromBody(c);
                if (want != null)
                {
                    want.Colliders.Add(c);
                    c.Body = want;
                    MarkDirty(want);
                }
            }
            else if (want != null && !want.Dirty && (moved || full || c.ShapeVersion != c.BuiltShapeVersion))
            {
                if (ShapeDiffers(c, want)) MarkDirty(want);
            }
            c.SeenPose = pv;
        }

        if (_dirty.Count > 0)
        {
            for (int i = 0; i < _dirty.Count; i++) Rebuild(_dirty[i]);
            _dirty.Clear();
        }
        if (_orderDirty)
        {
            foreach (var b in _moving) b.Depth = DepthOf(b.Node);
            _moving.Sort((a, b) => a.Depth.CompareTo(b.Depth));
            _orderDirty = false;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static int DepthOf(Node n) { int d = 0; for (var p = n.Parent; p != null; p = p.Parent) d++; return d; }

    private static void ResolveOwner(Collider c)
    {
        Rigidbody? rb = null;
        Component? mover = null;
        for (var n = c.Node; n != null && (rb == null || mover == null); n = n.Parent)
        {
            var comps = n.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var x = comps[k];
                if (x.Destroyed) continue;
                if (rb == null && x is Rigidbody r && r.Enabled && r.RegIndex >= 0) rb = r;
                else if (mover == null && (x is CharacterController || x is NavMeshAgent) && x.Enabled) mover = x;
            }
            if (rb != null) break;
        }
        c.Attached = rb;
        if (c is CharacterController) mover = c;
        c.BodyKey = (object?)rb ?? mover;
        c.IsMover = c.BodyKey != null;
    }

    private PhysBody? DesiredBody(Collider c)
    {
        if (c.IsTrigger) return null;
        if (c is CharacterController cc) return cc.DetectCollisions ? SoloBody(c) : null;
        if (c.Attached != null) return c.Attached.DetectCollisions ? c.Attached.Body : null;
        return SoloBody(c);
    }

    private PhysBody SoloBody(Collider c)
    {
        if (c.SoloBody != null) return c.SoloBody;
        var b = new PhysBody { Solo = c, J = _jw!.CreateRigidBody() };
        b.J.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
        b.J.Tag = b;
        c.SoloBody = b;
        if (c is CharacterController) { _moving.Add(b); _orderDirty = true; }
        else _statics.Add(b);
        b.Dirty = false;
        MarkDirty(b);
        return b;
    }

    private void CreateRigidBody(Rigidbody rb)
    {
        var b = new PhysBody { Rb = rb, J = _jw!.CreateRigidBody() };
        b.J.Tag = b;
        rb.Body = b;
        _moving.Add(b);
        _orderDirty = true;
        var n = rb.Node;
        b.J.Position = n.Position;
        b.J.Orientation = n.Rotation;
        b.Dirty = false;
        MarkDirty(b);
        ApplyBodySettings(b, motionChanged: false);
        if (!rb.IsKinematic)
        {
            b.J.Velocity = rb.StoredVelocity;
            b.J.AngularVelocity = rb.StoredAngularVelocity;
        }
        if (rb.SleepRequested) { b.J.SetActivationState(false); rb.SleepRequested = false; }
    }

    private void RemoveBody(PhysBody b)
    {
        if (_jw == null || b.J == null) return;
        foreach (var sh in b.J.Shapes) _shapeOwner.Remove(sh);
        foreach (var arb in b.J.Contacts)
        {
            var other = arb.Body1 == b.J ? arb.Body2 : arb.Body1;
            if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
        }
        if (b.J.IsValid) _jw.Remove(b.J);
        if (b.Rb != null || b.IsController) _moving.Remove(b); else _statics.Remove(b);
        if (b.Solo != null && b.Solo.SoloBody == b) b.Solo.SoloBody = null;
        b.Dirty = false;
    }

    private bool ShapeDiffers(Collider c, PhysBody b)
    {
        if (c.ShapeVersion != c.BuiltShapeVersion) return true;
        var ws = c.Shape;
        var old = c.BuiltShape;
        if (ws.Kind != old.Kind || ws.Points != old.Points) return true;
        if (!Near(ws.Half, old.Half) || MathF.Abs(ws.Radius - old.Radius) > 1e-5f || MathF.Abs(ws.HalfLength - old.HalfLength) > 1e-5f) return true;
        if (b.Rb != null)
        {
            RelativePose(b, ws, out var rp, out var rq);
            if (!Near(rp, c.BuiltRelPos) || MathF.Abs(Quaternion.Dot(rq, c.BuiltRelRot)) < 0.99999f) return true;
        }
        return false;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-8f * (1f + a.LengthSquared());

    /// <summary>Shape pose relative to the body origin (node position + COM) in the node's frame.</summary>
    private static void RelativePose(PhysBody b, in WorldShape ws, out Vector3 pos, out Quaternion rot)
    {
        var n = b.Node;
        var inv = Quaternion.Conjugate(n.Rotation);
        pos = Vector3.Transform(ws.Center - n.Position, inv) - b.Com;
        rot = Quaternion.Normalize(inv * ws.Rotation);
    }

    private void Rebuild(PhysBody b)
    {
        b.Dirty = false;
        if (_jw == null) return;
        if (b.Solo != null && b.Colliders.Count == 0) { RemoveBody(b); return; }
        if (b.Rb != null && b.Rb.Body != b) return;
        var j = b.J;
        foreach (var sh in j.Shapes) _shapeOwner.Remove(sh);
        if (j.Shapes.Count > 0) j.ClearShapes(MassInertiaUpdateMode.Preserve);

        if (b.Rb != null)
        {
            var n = b.Node;
            var np = n.Position; var nq = n.Rotation; var inv = Quaternion.Conjugate(nq);
            // centre of mass from the volumes of the colliders
            var sum = Vector3.Zero; float vol = 0;
            foreach (var c in b.Colliders)
            {
                var ws = c.Shape;
                float v = ws.Volume;
                sum += Vector3.Transform(ws.Center - np, inv) * v; vol += v;
            }
            var oldCom = b.Com;
            b.Com = vol > 0 ? sum / vol : Vector3.Zero;
            var shapes = new List<RigidBodyShape>(b.Colliders.Count);
            foreach (var c in b.Colliders)
            {
                var ws = c.Shape;
                RelativePose(b, ws, out var rp, out var rq);
                var sh = MakeShape(ws, rp, rq);
                shapes.Add(sh);
                Remember(c, sh, ws, rp, rq);
            }
            if (shapes.Count > 0) j.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            // keep the body where the node is; a changed COM moves the Jitter origin, not the node
            if ((oldCom != b.Com || b.SeenPose == int.MinValue) && IsFinite(np))
            {
                j.Position = np + Vector3.Transform(b.Com, nq);
                j.Orientation = nq;
                b.SeenPose = n.PoseVersion;
            }
            ApplyMass(b);
            ApplyMaterial(b);
        }
        else
        {
            var c = b.Solo!;
            var ws = c.Shape;
            var sh = MakeShape(ws, Vector3.Zero, Quaternion.Identity);
            j.AddShape(sh, MassInertiaUpdateMode.Preserve);
            Remember(c, sh, ws, Vector3.Zero, Quaternion.Identity);
            if (IsFinite(ws.Center))
            {
                j.Position = ws.Center;
                j.Orientation = ws.Rotation;
            }
            ApplyMaterial(b);
            b.SeenPose = c.Node.PoseVersion;
            b.TargetPos = ws.Center; b.TargetRot = ws.Rotation;
        }
    }

    private void Remember(Collider c, RigidBodyShape sh, in WorldShape ws, Vector3 rp, Quaternion rq)
    {
        _shapeOwner[sh] = c;
        c.JShape = sh;
        c.BuiltShape = ws;
        c.BuiltRelPos = rp;
        c.BuiltRelRot = rq;
        c.BuiltShapeVersion = c.ShapeVersion;
    }

    private static RigidBodyShape MakeShape(in WorldShape ws, Vector3 pos, Quaternion rot)
    {
        RigidBodyShape inner = ws.Kind switch
        {
            ShapeKind.Sphere => new SphereShape(MathF.Max(ws.Radius, 1e-4f)),
            ShapeKind.Box => new BoxShape(Vector3.Max(ws.Half * 2f, new Vector3(1e-4f))),
            ShapeKind.Capsule => new CapsuleShape(MathF.Max(ws.Radius, 1e-4f), ws.HalfLength * 2f),
            _ => MakeHullShape(ws.Points!),
        };
        bool noRot = MathF.Abs(rot.W) > 0.999999f;
        if (pos.LengthSquared() < 1e-12f && noRot) return inner;
        if (ws.Kind == ShapeKind.Sphere) return new TransformedShape(inner, pos);
        var m = JMatrix.CreateFromQuaternion(rot);
        JVector t = pos;
        return new TransformedShape(inner, t, m);
    }

    private static RigidBodyShape MakeHullShape(Vector3[] points)
    {
        if (points.Length < 4)
        {
            // degenerate point sets still need a volume: a tiny box around them
            var mn = points.Length > 0 ? points[0] : Vector3.Zero; var mx = mn;
            foreach (var p in points) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
            var box = new BoxShape(Vector3.Max(mx - mn, new Vector3(1e-3f)));
            return new TransformedShape(box, (JVector)((mn + mx) * 0.5f));
        }
        var jv = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) jv[i] = points[i];
        var pc = new PointCloudShape(jv);
        pc.Shift = JVector.Zero;
        return pc;
    }

    internal void ApplyMass(PhysBody b)
    {
        if (b.Rb == null || b.J == null) return;
        try { b.J.SetMassInertia(b.Rb.Mass); }
        catch (InvalidOperationException) { b.J.SetMassInertia(JSymmetricMatrix.Identity, b.Rb.Mass); }
        catch (ArgumentException) { b.J.SetMassInertia(JSymmetricMatrix.Identity, b.Rb.Mass); }
    }

    private static void ApplyMaterial(PhysBody b)
    {
        float f = 0.6f, r = 0f;
        if (b.Colliders.Count > 0) { f = b.Colliders[0].Friction; r = b.Colliders[0].Bounciness; }
        b.J.Friction = f;
        b.J.Restitution = r;
    }

    internal void ApplyBodySettings(PhysBody b, bool motionChanged)
    {
        var rb = b.Rb;
        if (rb == null || b.J == null) return;
        var j = b.J;
        var mt = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != mt)
        {
            j.MotionType = mt;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            // a body that stops following its node starts from the node's pose
            b.SeenPose = int.MinValue;
        }
        else if (motionChanged)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        j.AffectedByGravity = rb.UseGravity;
        j.EnableCcd = rb.ContinuousCollision;
        var axes = mt == MotionType.Dynamic ? ToAxes(rb.Constraints) : MotionAxes.All;
        if (j.AllowedMotion != axes) j.AllowedMotion = axes;
        if (mt == MotionType.Dynamic) j.SetActivationState(true);
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    private void WakeAll()
    {
        foreach (var b in _moving) if (b.J.MotionType == MotionType.Dynamic) b.J.SetActivationState(true);
    }

    private void PreStep(float dt)
    {
        // static colliders moved by code are placed where their nodes are now
        for (int i = 0; i < _statics.Count; i++)
        {
            var b = _statics[i];
            var n = b.Solo!.Node;
            if (n.PoseVersion == b.SeenPose) continue;
            ref readonly var ws = ref b.Solo.Shape;
            b.SeenPose = n.PoseVersion;
            if (!IsFinite(ws.Center)) continue;
            b.J.Position = ws.Center;
            b.J.Orientation = ws.Rotation;
        }

        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            var j = b.J;
            var rb = b.Rb;
            if (rb == null)
            {
                // character controller: a kinematic capsule that follows its node
                var ws = b.Solo!.Shape;
                FollowTarget(b, ws.Center, ws.Rotation, dt);
                continue;
            }
            var n = rb.Node;
            if (rb.IsKinematic)
            {
                var p = rb.MoveTargetPosition ?? n.Position;
                var q = rb.MoveTargetRotation ?? n.Rotation;
                FollowTarget(b, p + Vector3.Transform(b.Com, q), q, dt);
                continue;
            }

            b.HasTarget = false;
            if (n.PoseVersion != b.SeenPose || rb.MoveTargetPosition.HasValue || rb.MoveTargetRotation.HasValue)
            {
                var q = rb.MoveTargetRotation ?? n.Rotation;
                var p = rb.MoveTargetPosition ?? n.Position;
                if (!IsFinite(p)) { rb.MoveTargetPosition = null; rb.MoveTargetRotation = null; b.SeenPose = n.PoseVersion; continue; }
                j.Orientation = q;
                j.Position = p + Vector3.Transform(b.Com, q);
                j.SetActivationState(true);
                rb.MoveTargetPosition = null; rb.MoveTargetRotation = null;
                b.SeenPose = int.MinValue; // write the pose back after the step
            }

            // forces gathered since the last step
            float invMass = 1f / MathF.Max(rb.Mass, 1e-7f);
            bool pushed = false;
            Vector3 v = j.Velocity;
            Vector3 w = j.AngularVelocity;
            if (rb.PendingImpulse != Vector3.Zero || rb.PendingVelocityChange != Vector3.Zero)
            {
                v += rb.PendingImpulse * invMass + rb.PendingVelocityChange;
                rb.PendingImpulse = rb.PendingVelocityChange = Vector3.Zero;
                pushed = true;
            }
            if (rb.PendingAngularImpulse != Vector3.Zero || rb.PendingAngularVelocityChange != Vector3.Zero || rb.PendingPointImpulses is { Count: > 0 })
            {
                var invI = j.Data.InverseInertiaWorld;
                var L = rb.PendingAngularImpulse;
                if (rb.PendingPointImpulses is { Count: > 0 } list)
                {
                    Vector3 com = j.Position;
                    foreach (var (imp, pt) in list) { v += imp * invMass; L += Vector3.Cross(pt - com, imp); }
                    list.Clear();
                }
                JVector jl = L;
                w += (Vector3)JVector.Transform(jl, invI) + rb.PendingAngularVelocityChange;
                rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
                pushed = true;
            }
            float wl = w.Length();
            if (wl > rb.MaxAngularVelocity && rb.MaxAngularVelocity > 0f) { w *= rb.MaxAngularVelocity / wl; pushed = true; }
            if (pushed)
            {
                j.Velocity = v;
                j.AngularVelocity = w;
                if (!j.IsActive) j.SetActivationState(true);
            }
            float ld = Math.Clamp(rb.Drag * dt, 0f, 1f), ad = Math.Clamp(rb.AngularDrag * dt, 0f, 1f);
            if (ld != b.LinDamp || ad != b.AngDamp) { j.Damping = (ld, ad); b.LinDamp = ld; b.AngDamp = ad; }
            b.PreVelocity = j.Velocity;
        }
    }

    /// <summary>Gives a kinematic body the velocity that carries it to the target in one step.</summary>
    private static void FollowTarget(PhysBody b, Vector3 pos, Quaternion rot, float dt)
    {
        var j = b.J;
        if (!IsFinite(pos)) { b.HasTarget = false; return; }
        Vector3 cur = j.Position;
        Quaternion cq = j.Orientation;
        var v = (pos - cur) / dt;
        var dq = Quaternion.Normalize(rot * Quaternion.Conjugate(cq));
        if (dq.W < 0) dq = -dq;
        Vector3 w = Vector3.Zero;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
        }
        // large jumps (spawning, warping) are teleports rather than sweeps
        if ((pos - cur).LengthSquared() > 25f)
        {
            j.Position = pos; j.Orientation = rot;
            v = Vector3.Zero; w = Vector3.Zero;
        }
        if (v != (Vector3)j.Velocity) j.Velocity = v;
        if (w != (Vector3)j.AngularVelocity) j.AngularVelocity = w;
        b.HasTarget = true;
        b.TargetPos = pos;
        b.TargetRot = rot;
        b.PreVelocity = v;
    }

    private void PostStep()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            var j = b.J;
            if (b.HasTarget)
            {
                // kinematic: land exactly on the target
                Vector3 p = j.Position;
                Quaternion q = j.Orientation;
                if (Vector3.DistanceSquared(p, b.TargetPos) > 1e-8f) j.Position = b.TargetPos;
                if (MathF.Abs(Quaternion.Dot(q, b.TargetRot)) < 0.9999999f) j.Orientation = b.TargetRot;
                var rb = b.Rb;
                if (rb != null && (rb.MoveTargetPosition.HasValue || rb.MoveTargetRotation.HasValue))
                {
                    var n = rb.Node;
                    if (rb.MoveTargetRotation.HasValue) n.Rotation = rb.MoveTargetRotation.Value;
                    if (rb.MoveTargetPosition.HasValue) n.Position = rb.MoveTargetPosition.Value;
                    rb.MoveTargetPosition = null; rb.MoveTargetRotation = null;
                }
                continue;
            }
            if (b.Rb == null) continue;
            if (!j.IsActive && b.SeenPose != int.MinValue) continue;
            var node = b.Rb.Node;
            Quaternion r = j.Orientation;
            Vector3 pos = j.Position;
            node.Rotation = r;
            node.Position = pos - Vector3.Transform(b.Com, r);
        }
        // versions are read after every write, since moving a parent bumps its children
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            if (b.Rb != null && !b.HasTarget) b.SeenPose = b.Rb.Node.PoseVersion;
        }
    }

    // ---------------- contacts ----------------
    private struct ContactRec
    {
        public Collider A, B;
        public Vector3 Point, Normal; // normal from A toward B
        public float Separation;
    }

    private sealed class BroadFilter : IBroadPhaseFilter
    {
        private readonly PhysicsSystem _s;
        public BroadFilter(PhysicsSystem s) { _s = s; }
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (!_s._shapeOwner.TryGetValue(a, out var ca) || !_s._shapeOwner.TryGetValue(b, out var cb)) return true;
            return _s.CanInteract(ca, cb);
        }
    }

    private sealed class NarrowFilter : INarrowPhaseFilter
    {
        private readonly PhysicsSystem _s;
        public NarrowFilter(PhysicsSystem s) { _s = s; }
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var ba = shapeA.RigidBody; var bb = shapeB.RigidBody;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            if (!_s._shapeOwner.TryGetValue(shapeA, out var ca) || !_s._shapeOwner.TryGetValue(shapeB, out var cb)) return true;
            if (!_s.CanInteract(ca, cb)) return false;
            if (penetration >= -0.005f)
            {
                long k = PairKey(ca, cb);
                if (!_s._contactsNow.ContainsKey(k))
                {
                    Vector3 pa = pointA, pb = pointB;
                    _s._contactsNow[k] = new ContactRec { A = ca, B = cb, Point = (pa + pb) * 0.5f, Normal = normal, Separation = -penetration };
                }
            }
            return true;
        }
    }

    private static bool Resting(Collider c) =>
        c.Body?.J is { } j && (!j.IsActive || j.MotionType == MotionType.Static);

    private void CollectContactEvents()
    {
        // pairs whose bodies are both asleep are not re-tested by Jitter: they still touch
        foreach (var (k, rec) in _contactsPrev)
        {
            if (_contactsNow.ContainsKey(k)) continue;
            bool live = rec.A.RegIndex >= 0 && rec.B.RegIndex >= 0 && rec.A.JShape != null && rec.B.JShape != null;
            if (live && Resting(rec.A) && Resting(rec.B)) _contactsNow[k] = rec;
        }
        foreach (var (k, rec) in _contactsNow)
        {
            bool had = _contactsPrev.ContainsKey(k);
            AddCollisionEvents(had ? EventKind.CollisionStay : EventKind.CollisionEnter, rec);
        }
        foreach (var (k, rec) in _contactsPrev)
            if (!_contactsNow.ContainsKey(k)) AddCollisionEvents(EventKind.CollisionExit, rec);
        (_contactsPrev, _contactsNow) = (_contactsNow, _contactsPrev);
        _contactsNow.Clear();
    }

    private void AddCollisionEvents(EventKind kind, in ContactRec rec)
    {
        int bit = 1 << (int)kind;
        bool toA = (SideHooks(rec.A) & bit) != 0, toB = (SideHooks(rec.B) & bit) != 0;
        if (!toA && !toB) return;
        var va = rec.A.Body?.PreVelocity ?? Vector3.Zero;
        var vb = rec.B.Body?.PreVelocity ?? Vector3.Zero;
        if (toA)
            _events.Add(new PendingEvent(kind, rec.A, rec.B, new Collision
            {
                Collider = rec.B,
                Rigidbody = rec.B.Attached,
                RelativeVelocity = vb - va,
                Contacts = new[] { new ContactPoint(rec.Point, -rec.Normal, rec.Separation, rec.A, rec.B) },
            }));
        if (toB)
            _events.Add(new PendingEvent(kind, rec.B, rec.A, new Collision
            {
                Collider = rec.A,
                Rigidbody = rec.A.Attached,
                RelativeVelocity = va - vb,
                Contacts = new[] { new ContactPoint(rec.Point, rec.Normal, rec.Separation, rec.B, rec.A) },
            }));
    }

    private void AddTriggerEvents(EventKind kind, Collider a, Collider b)
    {
        int bit = 1 << (int)kind;
        if ((SideHooks(a) & bit) != 0) _events.Add(new PendingEvent(kind, a, b, null));
        if ((SideHooks(b) & bit) != 0) _events.Add(new PendingEvent(kind, b, a, null));
    }

    // which callbacks the components of a collider's nodes actually implement, so that nobody
    // pays for building contact reports that no component reads
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> _hookMasks = new();

    private static int HookMask(Type t) => _hookMasks.GetOrAdd(t, static type =>
    {
        int m = 0;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider))) m |= 1 << (int)EventKind.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider))) m |= 1 << (int)EventKind.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider))) m |= 1 << (int)EventKind.TriggerExit;
        if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision))) m |= 1 << (int)EventKind.CollisionEnter;
        if (Overrides(type, nameof(Component.OnCollisionStay), typeof(Collision))) m |= 1 << (int)EventKind.CollisionStay;
        if (Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision))) m |= 1 << (int)EventKind.CollisionExit;
        return m;
    });

    private static bool Overrides(Type t, string name, Type arg)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, new[] { arg });
        return mi != null && mi.DeclaringType != typeof(Component);
    }

    private static int NodeHooks(Node n)
    {
        int m = 0;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Destroyed && c.Enabled) m |= HookMask(c.GetType());
        }
        return m;
    }

    private static int SideHooks(Collider c)
    {
        int m = NodeHooks(c.Node);
        var rn = c.Attached?.Node;
        if (rn != null && rn != c.Node) m |= NodeHooks(rn);
        return m;
    }

    // ---------------- triggers ----------------
    private struct Entry
    {
        public Collider C;
        public Vector3 Min, Max;
        public bool Trigger, Mover;
    }

    private void CollectTriggerEvents()
    {
        _triggersNow.Clear();
        bool anyTrigger = false;
        _entries.Clear();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.Attached != null && !c.Attached.DetectCollisions) continue;
            if (c is CharacterController { DetectCollisions: false }) continue;
            ref readonly var s = ref c.Shape;
            _entries.Add(new Entry { C = c, Min = s.Min, Max = s.Max, Trigger = c.IsTrigger, Mover = c.IsMover });
            anyTrigger |= c.IsTrigger;
        }
        if (anyTrigger)
        {
            _entries.Sort(static (a, b) => a.Min.X.CompareTo(b.Min.X));
            int n = _entries.Count;
            for (int i = 0; i < n; i++)
            {
                var ei = _entries[i];
                for (int k = i + 1; k < n; k++)
                {
                    var ek = _entries[k];
                    if (ek.Min.X > ei.Max.X) break;
                    if (!(ei.Trigger || ek.Trigger) || !(ei.Mover || ek.Mover)) continue;
                    if (ek.Min.Y > ei.Max.Y || ek.Max.Y < ei.Min.Y || ek.Min.Z > ei.Max.Z || ek.Max.Z < ei.Min.Z) continue;
                    if (!CanInteract(ei.C, ek.C)) continue;
                    if (!ShapeTests.Overlap(ei.C.Shape, ek.C.Shape)) continue;
                    // the trigger side comes first so its components hear about the other collider first
                    var (a, b) = ei.Trigger ? (ei.C, ek.C) : (ek.C, ei.C);
                    _triggersNow[PairKey(a, b)] = (a, b);
                }
            }
        }
        foreach (var (k, p) in _triggersNow)
        {
            AddTriggerEvents(_triggersPrev.ContainsKey(k) ? EventKind.TriggerStay : EventKind.TriggerEnter, p.A, p.B);
        }
        foreach (var (k, p) in _triggersPrev)
        {
            if (!_triggersNow.ContainsKey(k)) AddTriggerEvents(EventKind.TriggerExit, p.A, p.B);
        }
        (_triggersPrev, _triggersNow) = (_triggersNow, _triggersPrev);
    }

    /// <summary>Colliders currently overlapping <paramref name="c"/> as trigger pairs (as of the last step).</summary>
    public IEnumerable<Collider> TriggerContacts(Collider c)
    {
        foreach (var p in _triggersPrev.Values)
        {
            if (p.A == c) yield return p.B;
            else if (p.B == c) yield return p.A;
        }
    }

    // ---------------- dispatch ----------------
    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly record struct PendingEvent(EventKind Kind, Collider Self, Collider Other, Collision? Collision);

    private void Dispatch()
    {
        if (_events.Count == 0) return;
        var list = _events.ToArray();
        _events.Clear();
        foreach (var e in list)
        {
            var self = e.Self;
            SendTo(self.Node, e);
            var rbNode = self.Attached?.Node;
            if (rbNode != null && rbNode != self.Node) SendTo(rbNode, e);
        }
    }

    private void SendTo(Node node, PendingEvent e)
    {
        if (node.Destroyed || node.World != _world || !node.ActiveInHierarchy) return;
        _receivers.Clear();
        _receivers.AddRange(node.Components);
        foreach (var c in _receivers)
        {
            if (c.Destroyed || !c.Enabled) continue;
            var other = e.Other;
            var col = e.Collision;
            switch (e.Kind)
            {
                case EventKind.TriggerEnter: _world.Guard(c, x => x.OnTriggerEnter(other)); break;
                case EventKind.TriggerStay: _world.Guard(c, x => x.OnTriggerStay(other)); break;
                case EventKind.TriggerExit: _world.Guard(c, x => x.OnTriggerExit(other)); break;
                case EventKind.CollisionEnter: _world.Guard(c, x => x.OnCollisionEnter(col!)); break;
                case EventKind.CollisionStay: _world.Guard(c, x => x.OnCollisionStay(col!)); break;
                case EventKind.CollisionExit: _world.Guard(c, x => x.OnCollisionExit(col!)); break;
            }
        }
    }

    // ---------------- queries ----------------
    private static bool Accept(Collider c, int mask, bool triggers) =>
        (triggers || !c.IsTrigger) && (mask & (1 << (c.Node.Layer & 31))) != 0;

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        var d = MathUtil.NormalizeSafe(direction);
        if (d == Vector3.Zero || !(maxDistance > 0f)) return false;
        var invD = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Accept(c, mask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeTests.RayAabb(origin, invD, s.Min, s.Max, best)) continue;
            if (ShapeTests.Ray(s, origin, d, out float t, out var n) && t <= best)
            {
                best = t; found = true;
                hit = new RaycastHit(origin + d * t, n, t, c);
            }
        }
        return found;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers)
    {
        var d = MathUtil.NormalizeSafe(direction);
        if (d == Vector3.Zero || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        var invD = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        var hits = new List<RaycastHit>();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Accept(c, mask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeTests.RayAabb(origin, invD, s.Min, s.Max, maxDistance)) continue;
            if (ShapeTests.Ray(s, origin, d, out float t, out var n) && t <= maxDistance)
                hits.Add(new RaycastHit(origin + d * t, n, t, c));
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        var d = MathUtil.NormalizeSafe(direction);
        if (d == Vector3.Zero || !(maxDistance > 0f)) return false;
        float best = maxDistance;
        bool found = false;
        SweepBounds(origin, radius, d, maxDistance, out var mn, out var mx);
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Accept(c, mask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeTests.AabbOverlap(mn, mx, s.Min, s.Max)) continue;
            if (ShapeTests.SphereCast(s, origin, radius, d, best, out float t, out var p, out var n) && t <= best)
            {
                best = t; found = true;
                hit = new RaycastHit(p, n, t, c);
            }
        }
        return found;
    }

    internal RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool triggers)
    {
        var d = MathUtil.NormalizeSafe(direction);
        if (d == Vector3.Zero || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        SweepBounds(origin, radius, d, maxDistance, out var mn, out var mx);
        var hits = new List<RaycastHit>();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Accept(c, mask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeTests.AabbOverlap(mn, mx, s.Min, s.Max)) continue;
            if (ShapeTests.SphereCast(s, origin, radius, d, maxDistance, out float t, out var p, out var n))
                hits.Add(new RaycastHit(p, n, t, c));
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    private static void SweepBounds(Vector3 o, float r, Vector3 d, float maxDistance, out Vector3 mn, out Vector3 mx)
    {
        float len = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        var e = o + d * len;
        mn = Vector3.Min(o, e) - new Vector3(r);
        mx = Vector3.Max(o, e) + new Vector3(r);
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, bool triggers)
    {
        var list = new List<Collider>();
        var mn = center - new Vector3(radius); var mx = center + new Vector3(radius);
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Accept(c, mask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeTests.AabbOverlap(mn, mx, s.Min, s.Max)) continue;
            if (ShapeTests.SphereOverlaps(s, center, radius)) list.Add(c);
        }
        return list.ToArray();
    }

    internal bool CheckSphere(Vector3 center, float radius, int mask, bool triggers)
    {
        var mn = center - new Vector3(radius); var mx = center + new Vector3(radius);
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Accept(c, mask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            if (ShapeTests.AabbOverlap(mn, mx, s.Min, s.Max) && ShapeTests.SphereOverlaps(s, center, radius)) return true;
        }
        return false;
    }

    internal Collider[] OverlapBox(Vector3 center, Vector3 half, Quaternion rot, int mask, bool triggers) =>
        OverlapShape(WorldShape.Box(center, Quaternion.Normalize(rot), half), mask, triggers);

    internal Collider[] OverlapCapsule(Vector3 p0, Vector3 p1, float radius, int mask, bool triggers)
    {
        var axis = p1 - p0;
        float len = axis.Length();
        var rot = len > 1e-6f ? FromTo(Vector3.UnitY, axis / len) : Quaternion.Identity;
        return OverlapShape(WorldShape.Capsule((p0 + p1) * 0.5f, rot, radius, len * 0.5f), mask, triggers);
    }

    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    private Collider[] OverlapShape(WorldShape q, int mask, bool triggers)
    {
        var list = new List<Collider>();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Accept(c, mask, triggers)) continue;
            if (ShapeTests.Overlap(q, c.Shape)) list.Add(c);
        }
        return list.ToArray();
    }
}
