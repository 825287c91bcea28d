using System.Numerics;

namespace Engine;

/// <summary>Base of the colliders (box, sphere, capsule, mesh, character controller).
/// A collider without a <see cref="Rigidbody"/> on its node or above it is static: moving its node
/// by code moves it. Disabling it, or deactivating its node, takes it out of the simulation.
/// Its size follows the node's lossy scale.</summary>
public abstract class Collider : Component, INodeWatcher
{
    private static int _nextId;
    internal readonly int Id = Interlocked.Increment(ref _nextId);

    private bool _isTrigger;
    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and never blocks anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    private float _friction = 0.6f, _bounciness;
    /// <summary>Friction coefficient of contacts with this collider.</summary>
    public float Friction
    {
        get => _friction;
        set { if (!Accept(value, PhysicsInput.ColliderSize, "friction")) return; _friction = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>Bounciness (restitution) from 0 (none) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { if (!Accept(value, PhysicsInput.ColliderSize, "bounciness")) return; _bounciness = Math.Clamp(value, 0f, 1f); ShapeChanged(); }
    }

    /// <summary>The colliders this one does not collide with (both sides hold the pair).</summary>
    internal HashSet<Collider>? IgnoredWith;

    /// <summary>Kinds of non-finite value this collider has refused (each is logged the first time).</summary>
    internal PhysicsInput Refused;

    /// <summary>True when <paramref name="v"/> is finite; otherwise the value is refused (logged once per kind).</summary>
    protected bool Accept(float v, PhysicsInput kind, string what)
    {
        if (float.IsFinite(v)) return true;
        PhysicsSystem.Refuse(this, ref Refused, kind, what + " " + PhysicsSystem.Show(v));
        return false;
    }

    /// <summary>True when <paramref name="v"/> is finite; otherwise the value is refused (logged once per kind).</summary>
    protected bool Accept(Vector3 v, PhysicsInput kind, string what)
    {
        if (PhysicsSystem.Finite(v)) return true;
        PhysicsSystem.Refuse(this, ref Refused, kind, what + " " + PhysicsSystem.Show(v));
        return false;
    }

    // ---- bookkeeping of the physics system ----
    internal PhysicsSystem? System;
    internal bool InPhysics;
    internal Rigidbody? Attached;
    internal object? BodyKey;
    internal bool IsMover;
    internal PhysBody? Body;
    internal PhysBody? SoloBody;
    internal Jitter2.Collision.Shapes.RigidBodyShape? JShape;
    internal int ShapeVersion;
    internal int SeenPose = -1;
    internal int BuiltShapeVersion = -1;
    internal WorldShape BuiltShape;
    internal Vector3 BuiltRelPos;
    internal Quaternion BuiltRelRot = Quaternion.Identity;
    // the query index's entry
    internal int IndexLeaf = -1;
    internal bool IndexQueued, Unbounded;
    internal int JoinSerial, IndexedContent, IndexLayer;

    private WorldShape _shape;
    private int _shapePose = int.MinValue, _shapeVer = int.MinValue;

    /// <summary>Call after changing a parameter that alters the shape.</summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        if (InPhysics) System?.QueueIndex(this);
    }

    void INodeWatcher.NodeChanged(Node node)
    {
        if (InPhysics) System?.QueueIndex(this);
    }

    /// <summary>Builds the world-space shape from the node's current pose and scale.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>Version of data the shape is built from that may change in place (a mesh).</summary>
    internal virtual int ContentVersion => 0;

    /// <summary>The world shape at the node's current pose (cached until the pose or a parameter changes).</summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            int pv = Node.PoseVersion;
            int sv = ShapeVersion * 397 ^ ContentVersion;
            if (pv != _shapePose || sv != _shapeVer)
            {
                _shape = ComputeShape();
                _shapePose = pv; _shapeVer = sv;
            }
            return ref _shape;
        }
    }

    /// <summary>The rigid body this collider belongs to: the nearest enabled one on its node or above.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var n = Node; n != null; n = n.Parent)
                foreach (var c in n.Components)
                    if (c is Rigidbody rb && !rb.Destroyed && rb.Enabled) return rb;
            return null;
        }
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get { ref readonly var s = ref Shape; return (s.Min, s.Max); } }

    /// <summary>The point on the collider closest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeTests.ClosestPoint(Shape, point);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var d = MathUtil.NormalizeSafe(ray.Direction);
        if (d == Vector3.Zero) return false;
        if (!ShapeTests.Ray(Shape, ray.Origin, d, out float t, out var n) || t > maxDistance) return false;
        hit = new RaycastHit(ray.Origin + d * t, n, t, this);
        return true;
    }

    public sealed override void OnEnable() => JoinSystem(static (PhysicsSystem s) => s.Colliders);
    public sealed override void OnDisable() => LeaveSystem(static (PhysicsSystem s) => s.Colliders);

    /// <summary>A destroyed collider is forgotten by the colliders that ignored it.</summary>
    public sealed override void OnDestroy()
    {
        if (IgnoredWith == null) return;
        foreach (var other in IgnoredWith) other.IgnoredWith?.Remove(this);
        IgnoredWith = null;
    }
}

/// <summary>One contact point of a collision, with the normal pointing toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>What a collision callback receives: the other collider and where they touch.</summary>
public sealed class Collision
{
    public Collider Collider = null!;
    public Node Node => Collider.Node;
    /// <summary>The other side's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody;
    /// <summary>Velocity of the other side relative to the receiver at the moment of contact.</summary>
    public Vector3 RelativeVelocity;
    public ContactPoint[] Contacts = Array.Empty<ContactPoint>();
    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int i) => Contacts[i];
}

/// <summary>An oriented box: <see cref="Size"/> around <see cref="Center"/> in the node's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;
    public Vector3 Center { get => _center; set { if (Accept(value, PhysicsInput.ColliderSize, "centre")) { _center = value; ShapeChanged(); } } }
    public Vector3 Size { get => _size; set { if (Accept(value, PhysicsInput.ColliderSize, "size")) { _size = value; ShapeChanged(); } } }

    internal override WorldShape ComputeShape()
    {
        var s = Node.LossyScale;
        return WorldShape.Box(Node.TransformPoint(_center), Node.Rotation, Vector3.Abs(_size * s) * 0.5f);
    }
}

/// <summary>A sphere; its radius scales with the largest axis of the node's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    public Vector3 Center { get => _center; set { if (Accept(value, PhysicsInput.ColliderSize, "centre")) { _center = value; ShapeChanged(); } } }
    public float Radius { get => _radius; set { if (Accept(value, PhysicsInput.ColliderSize, "radius")) { _radius = value; ShapeChanged(); } } }

    internal override WorldShape ComputeShape()
    {
        var s = Vector3.Abs(Node.LossyScale);
        return WorldShape.Sphere(Node.TransformPoint(_center), MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>A capsule of total <see cref="Height"/> (caps included) along the local axis
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;
    public Vector3 Center { get => _center; set { if (Accept(value, PhysicsInput.ColliderSize, "centre")) { _center = value; ShapeChanged(); } } }
    public float Radius { get => _radius; set { if (Accept(value, PhysicsInput.ColliderSize, "radius")) { _radius = value; ShapeChanged(); } } }
    public float Height { get => _height; set { if (Accept(value, PhysicsInput.ColliderSize, "height")) { _height = value; ShapeChanged(); } } }
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override WorldShape ComputeShape()
    {
        var s = Vector3.Abs(Node.LossyScale);
        float along, radial;
        Quaternion axisRot;
        switch (_direction)
        {
            case 0: along = s.X; radial = MathF.Max(s.Y, s.Z); axisRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); break;
            case 2: along = s.Z; radial = MathF.Max(s.X, s.Y); axisRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); break;
            default: along = s.Y; radial = MathF.Max(s.X, s.Z); axisRot = Quaternion.Identity; break;
        }
        float r = MathF.Abs(_radius) * radial;
        float hl = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - r);
        return WorldShape.Capsule(Node.TransformPoint(_center), Quaternion.Normalize(Node.Rotation * axisRot), r, hl);
    }
}

/// <summary>A convex collider built from a mesh's vertices or from a point list (node space).
/// Meshes that are not convex are treated as their convex hull.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private Vector3[]? _points;
    private int _meshVersion = -1;
    private Vector3[] _hull = Array.Empty<Vector3>();
    private Vector3 _hullScale = new(float.NaN);
    private Vector3[] _scaled = Array.Empty<Vector3>();
    private Vector3 _localCentroid;

    /// <summary>Always convex here; kept for scene code that sets it.</summary>
    public bool Convex = true;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; _meshVersion = -1; ShapeChanged(); } }
    /// <summary>Points in node space used instead of a mesh.</summary>
    public Vector3[]? Points { get => _points; set { _points = value; _meshVersion = -1; ShapeChanged(); } }

    internal override int ContentVersion => _points == null ? _mesh?.Version ?? 0 : 0;

    /// <summary>Call after editing the point array in place.</summary>
    public void Refresh() { _meshVersion = -1; ShapeChanged(); }

    internal override WorldShape ComputeShape()
    {
        var src = _points ?? _mesh?.Vertices ?? Array.Empty<Vector3>();
        int ver = _points != null ? -2 : _mesh?.Version ?? -3;
        if (ver != _meshVersion)
        {
            _hull = ReducePoints(src);
            _meshVersion = ver;
            _hullScale = new Vector3(float.NaN);
        }
        var s = Node.LossyScale;
        if (s != _hullScale)
        {
            _hullScale = s;
            if (_hull.Length == 0) { _scaled = new[] { Vector3.Zero }; _localCentroid = Vector3.Zero; }
            else
            {
                var mn = _hull[0]; var mx = _hull[0];
                foreach (var p in _hull) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
                _localCentroid = (mn + mx) * 0.5f;
                _scaled = new Vector3[_hull.Length];
                for (int i = 0; i < _hull.Length; i++) _scaled[i] = (_hull[i] - _localCentroid) * s;
            }
        }
        return WorldShape.Hull(Node.TransformPoint(_localCentroid), Node.Rotation, _scaled);
    }

    /// <summary>Drops duplicates and, for large meshes, keeps only points on the hull.</summary>
    private static Vector3[] ReducePoints(Vector3[] src)
    {
        var set = new HashSet<Vector3>(src);
        var pts = set.ToArray();
        if (pts.Length <= 128) return pts;
        var jv = new Jitter2.LinearMath.JVector[pts.Length];
        for (int i = 0; i < pts.Length; i++) jv[i] = pts[i];
        var sampled = Jitter2.Collision.Shapes.ShapeHelper.SampleHull(jv, 4);
        var outSet = new HashSet<Vector3>();
        foreach (var v in sampled) outSet.Add(v);
        return outSet.ToArray();
    }
}
