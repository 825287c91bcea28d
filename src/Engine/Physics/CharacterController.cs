using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>Which sides of a character controller touched something during its last Move.</summary>
[Flags]
[SuppressMessage("Naming", "CA1711", Justification = "the controller API names its result flags so")]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>What <see cref="Component.OnControllerColliderHit"/> receives.</summary>
public sealed class ControllerColliderHit
{
    public CharacterController Controller { get; internal set; } = null!;
    public Collider Collider { get; internal set; } = null!;
    public Node Node => Collider.Node;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 Point { get; internal set; }
    /// <summary>Surface normal, pointing toward the controller.</summary>
    public Vector3 Normal { get; internal set; }
    public Vector3 MoveDirection { get; internal set; }
    public float MoveLength { get; internal set; }
}

/// <summary>An upright capsule moved by code. <see cref="Move"/> slides it along static and
/// kinematic colliders, climbs steps up to <see cref="StepOffset"/> and walkable slopes up to
/// <see cref="SlopeLimit"/>; it does not fall by itself (callers add gravity to the motion).
/// It counts as a collider for ray casts and triggers, and as a kinematic body that pushes
/// dynamic bodies out of its way.</summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private Vector3 _center;
    private float _fallSpeed;
    private readonly List<Collider> _candidates = new();
    private readonly List<ControllerColliderHit> _hits = new();

    public float Radius { get => _radius; set { if (Accept(value, PhysicsInput.ColliderSize, "radius")) { _radius = MathF.Max(1e-3f, value); ShapeChanged(); } } }
    /// <summary>Total height, caps included.</summary>
    public float Height { get => _height; set { if (Accept(value, PhysicsInput.ColliderSize, "height")) { _height = MathF.Max(0f, value); ShapeChanged(); } } }
    public Vector3 Center { get => _center; set { if (Accept(value, PhysicsInput.ColliderSize, "centre")) { _center = value; ShapeChanged(); } } }
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit = 45f;
    /// <summary>Highest ledge the controller steps onto while walking.</summary>
    public float StepOffset = 0.3f;
    public float SkinWidth = 0.08f;

    private bool _detect = true;
    /// <summary>When false other bodies and triggers ignore the capsule (Move still collides).</summary>
    public bool DetectCollisions
    {
        get => _detect;
        set { if (_detect != value) { _detect = value; System?.MarkStructureDirty(); } }
    }

    public bool IsGrounded { get; private set; }
    /// <summary>Velocity of the last Move (displacement over the frame time).</summary>
    public Vector3 Velocity { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }

    internal override WorldShape ComputeShape()
    {
        var s = Vector3.Abs(Node.LossyScale);
        float r = _radius * MathF.Max(s.X, s.Z);
        float h = _height * s.Y;
        return WorldShape.Capsule(Node.TransformPoint(_center), Quaternion.Identity, r, MathF.Max(0f, h * 0.5f - r));
    }

    /// <summary>Moves by <paramref name="motion"/> (world units), stopping at and sliding along
    /// colliders. Returns which sides touched something.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Accept(motion, PhysicsInput.Motion, "move")) return CollisionFlags.None;
        if (!IsActiveAndEnabled || Node.World == null) return CollisionFlags.None;
        var world = Node.World;
        var sys = world.GetSystem<PhysicsSystem>();
        var startPos = Node.Position;
        var start = Shape;
        float r = start.Radius, hl = start.HalfLength;
        float cosSlope = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad);

        // everything the swept capsule could touch
        var pad = new Vector3(r + StepOffset + SkinWidth);
        var mn = Vector3.Min(start.Min, start.Min + motion) - pad;
        var mx = Vector3.Max(start.Max, start.Max + motion) + pad;
        _candidates.Clear();
        foreach (var c in sys.CandidatesInBox(mn, mx, Physics.AllLayers, false))
        {
            if (c == this || c.IsTrigger) continue;
            if (c.Attached != null && !c.Attached.IsKinematic) continue; // dynamic bodies get pushed instead
            if (c is CharacterController { DetectCollisions: false }) continue;
            if (c.Node.IsChildOf(Node)) continue;
            if (!sys.LayersCollide(Node.Layer, c.Node.Layer) || PhysicsSystem.IsIgnored(this, c)) continue;
            ref readonly var s = ref c.Shape;
            if (ShapeTests.AabbOverlap(mn, mx, s.Min, s.Max)) _candidates.Add(c);
        }

        var flags = CollisionFlags.None;
        _hits.Clear();
        var center = start.Center;
        float len = motion.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(r * 0.5f, 0.01f)), 1, 64);
        var step = motion / steps;
        bool grounded = IsGrounded;
        var horiz = new Vector3(motion.X, 0, motion.Z);
        for (int i = 0; i < steps; i++)
        {
            center += step;
            Resolve(ref center, r, hl, cosSlope, horiz, ref flags, ref grounded, motion, len);
        }

        Node.Position = startPos + (center - start.Center);
        float dt = world.Time.DeltaTime;
        Velocity = dt > 0f ? (Node.Position - startPos) / dt : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        CollisionFlags = flags;

        if (_hits.Count > 0)
        {
            var hits = _hits.ToArray();
            foreach (var h in hits)
                foreach (var comp in Node.Components.ToArray())
                    if (!comp.Destroyed && comp.Enabled)
                        world.Guard((comp, h), static s => s.comp.OnControllerColliderHit(s.h), static s => World.Describe(s.comp));
        }
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (units per second) over the ground, ignoring its
    /// y part and adding gravity. Returns whether the controller is grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!Accept(speed, PhysicsInput.Motion, "speed")) return IsGrounded;
        if (!IsActiveAndEnabled || Node.World == null) return false;
        float dt = Node.World.Time.DeltaTime;
        var g = Node.World.GetSystem<PhysicsSystem>().Gravity.Y;
        _fallSpeed = IsGrounded ? g * dt : _fallSpeed + g * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        return IsGrounded;
    }

    private void Resolve(ref Vector3 center, float r, float hl, float cosSlope, Vector3 horiz,
        ref CollisionFlags flags, ref bool grounded, Vector3 motion, float len)
    {
        for (int iter = 0; iter < 4; iter++)
        {
            bool any = false;
            for (int k = 0; k < _candidates.Count; k++)
            {
                var c = _candidates[k];
                var ws = c.Shape;
                var cap = WorldShape.Capsule(center, Quaternion.Identity, r, hl);
                if (!ShapeTests.Penetration(ws, cap, out var n, out float depth, out var point) || depth < 1e-5f) continue;
                any = true;
                if (n.Y >= cosSlope - 1e-4f && n.Y > 0.05f)
                {
                    flags |= CollisionFlags.Below;
                    grounded = true;
                    center.Y += MathF.Min(depth / n.Y, depth * 4f);
                }
                else if (n.Y < -0.7f)
                {
                    flags |= CollisionFlags.Above;
                    center += n * depth;
                }
                else
                {
                    // a low ledge in the way: step onto it
                    float feet = center.Y - hl - r;
                    float rise = ws.Max.Y - feet;
                    if (StepOffset > 0f && grounded && rise > 0f && rise <= StepOffset + 1e-4f && horiz.LengthSquared() > 1e-10f)
                    {
                        var up = center + new Vector3(0, rise + 0.01f, 0);
                        if (!Blocked(up, r, hl))
                        {
                            center = up;
                            flags |= CollisionFlags.Below;
                            continue;
                        }
                    }
                    flags |= CollisionFlags.Sides;
                    var nh = new Vector3(n.X, 0, n.Z);
                    float l2 = nh.LengthSquared();
                    // walls and too-steep slopes push back horizontally only, so they cannot be climbed
                    center += l2 > 0.09f ? nh * (depth / l2) : n * depth;
                }
                AddHit(c, point, n, motion, len);
            }
            if (!any) break;
        }
    }

    private bool Blocked(Vector3 center, float r, float hl)
    {
        var cap = WorldShape.Capsule(center, Quaternion.Identity, r, hl);
        foreach (var c in _candidates)
            if (ShapeTests.Penetration(c.Shape, cap, out _, out float d, out _) && d > 1e-3f) return true;
        return false;
    }

    private void AddHit(Collider c, Vector3 point, Vector3 normal, Vector3 motion, float len)
    {
        foreach (var h in _hits) if (h.Collider == c) return;
        _hits.Add(new ControllerColliderHit
        {
            Controller = this,
            Collider = c,
            Point = point,
            Normal = normal,
            MoveDirection = len > 0 ? motion / len : Vector3.Zero,
            MoveLength = len,
        });
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
