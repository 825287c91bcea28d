using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>Ties the rigid body on its node to <see cref="connectedBody"/> at a shared pivot (a ball joint),
/// optionally keeping an axis of this node within <see cref="swingLimit"/> degrees of where it pointed when the
/// joint was made: the limbs of a ragdoll, the links of a rope. The pivot is <see cref="anchor"/> in this node's
/// space (its origin by default). The joint acts whenever one of the two bodies is dynamic; between two
/// kinematic bodies it waits. It is made at the first fixed step after both bodies are in the simulation, made
/// again when either body is rebuilt (its node disabled and enabled), and undone while <see cref="Broken"/>.
/// Unless <see cref="enableCollision"/> is set, the colliders of the two bodies stop colliding with each other.</summary>
public sealed class CharacterJoint : Component
{
    /// <summary>The body this node's body hangs from (the parent limb, the previous rope link).</summary>
    public Rigidbody? connectedBody;
    /// <summary>The pivot in this node's space.</summary>
    public Vector3 anchor;
    /// <summary>The axis, in this node's space, whose swing the limit holds (a limb hangs down its -Y).</summary>
    public Vector3 axis = -Vector3.UnitY;
    /// <summary>Largest swing of <see cref="axis"/> in degrees; 0 or less leaves the swing free.</summary>
    public float swingLimit;
    /// <summary>Whether the two joined bodies still collide with each other (they do not by default).</summary>
    public bool enableCollision;

    private bool _broken;
    private JBody? _j1, _j2;
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private PhysicsInput _refused;

    /// <summary>A broken joint holds nothing until it is mended (set back to false).</summary>
    public bool Broken
    {
        get => _broken;
        set
        {
            if (_broken == value) return;
            _broken = value;
            if (value) Release();
        }
    }

    /// <summary>True while the joint exists in the simulation.</summary>
    public bool IsMade => _socket != null && InLiveWorld && _socket.IsValid;

    private bool InLiveWorld => Node?.GetComponent<Rigidbody>() is { System: { IsDisposed: false } };

    /// <summary>Distance between the pivot as seen by each body (0 while the joint holds perfectly).</summary>
    public float PivotGap
    {
        get
        {
            var rb = Node.GetComponent<Rigidbody>();
            if (rb == null || connectedBody == null) return 0f;
            var a = Node.TransformPoint(anchor);
            var b = connectedBody.Node.TransformPoint(_pivotOnConnected);
            return Vector3.Distance(a, b);
        }
    }

    private Vector3 _pivotOnConnected;

    public override void FixedUpdate() => Sync();

    public override void OnDisable() => Release();

    public override void OnDestroy() => Release();

    private void Sync()
    {
        if (_broken) return;
        var rb = Node.GetComponent<Rigidbody>();
        var j2 = rb?.Body?.J;
        var j1 = connectedBody.Alive() && connectedBody!.IsActiveAndEnabled ? connectedBody.Body?.J : null;
        if (j1 == null || j2 == null || rb!.System == null || rb.System.IsDisposed)
        {
            Release();
            return;
        }
        if (_socket != null && (_j1 != j1 || _j2 != j2 || !_socket.IsValid)) Release();
        if (_socket == null) Make(rb, j1, j2);
    }

    private void Make(Rigidbody rb, JBody j1, JBody j2)
    {
        var world = j2.World;
        if (!ReferenceEquals(world, j1.World)) return;
        // the simulation's poses may lag the nodes (a kinematic body moved or a body put back by code since the
        // last step): both bodies are placed where their nodes are, so the joint starts satisfied
        var pivot = Node.TransformPoint(anchor);
        var worldAxis = swingLimit > 0f && axis != Vector3.Zero ? Vector3.Normalize(Node.TransformDirection(axis)) : Vector3.UnitY;
        if (!PhysicsSystem.Finite(pivot) || !PhysicsSystem.Finite(worldAxis) || !float.IsFinite(swingLimit))
        {
            PhysicsSystem.Refuse(this, ref _refused, PhysicsInput.Position, $"pivot {PhysicsSystem.Show(pivot)}, axis {PhysicsSystem.Show(worldAxis)}, swing {PhysicsSystem.Show(swingLimit)}");
            return;
        }
        PlaceAtNode(rb.Body!, j2);
        PlaceAtNode(connectedBody!.Body!, j1);
        _socket = world.CreateConstraint<BallSocket>(j1, j2);
        _socket.Initialize(pivot);
        if (swingLimit > 0f && axis != Vector3.Zero)
        {
            _cone = world.CreateConstraint<ConeLimit>(j1, j2);
            _cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, MathF.Min(swingLimit, 179f)));
        }
        _pivotOnConnected = connectedBody.Node.InverseTransformPoint(pivot);
        _j1 = j1;
        _j2 = j2;
        if (!enableCollision)
            foreach (var a in rb.Body!.Colliders)
                foreach (var b in connectedBody!.Body!.Colliders)
                    PhysicsSystem.IgnoreCollision(a, b, true);
    }

    private static void PlaceAtNode(PhysBody b, JBody j)
    {
        var n = b.Node;
        var p = n.Position;
        var q = n.Rotation;
        if (!PhysicsSystem.Finite(p) || !PhysicsSystem.UsableRotation(q)) return;
        j.Position = p + Vector3.Transform(b.Com, q);
        j.Orientation = q;
    }

    /// <summary>Takes the joint out of the simulation (when the bodies still live there) and forgets it.</summary>
    private void Release()
    {
        if (InLiveWorld && _j2 != null && _j2.IsValid)
        {
            var world = _j2!.World;
            if (_cone != null && _cone.IsValid) world.Remove(_cone);
            if (_socket != null && _socket.IsValid) world.Remove(_socket);
        }
        _socket = null;
        _cone = null;
        _j1 = _j2 = null;
    }
}
