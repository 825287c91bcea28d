using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> interpret their vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous force (mass-dependent), applied over one fixed step.</summary>
    Force,
    /// <summary>Continuous acceleration (mass-independent), applied over one fixed step.</summary>
    Acceleration,
    /// <summary>Instant impulse (mass-dependent).</summary>
    Impulse,
    /// <summary>Instant change of velocity (mass-independent).</summary>
    VelocityChange,
}

/// <summary>World-axis motion locks of a rigid body.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Puts its node under the control of the physics simulation. The colliders on the node and
/// on child nodes without a rigid body of their own form its shape. A kinematic body follows its
/// node (or <see cref="MovePosition"/>) and pushes dynamic bodies; a dynamic body falls, collides
/// and writes its pose back to the node each fixed step. Angular velocities are in radians per second.</summary>
public sealed class Rigidbody : Component
{
    internal PhysicsSystem? System;
    internal PhysBody? Body;
    internal bool InPhysics;

    private Vector3 _velocity, _angularVelocity;
    private bool _isKinematic, _useGravity = true, _ccd, _detectCollisions = true;
    private float _mass = 1f, _drag, _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;

    // applied at the start of the next fixed step
    internal Vector3 PendingImpulse, PendingVelocityChange, PendingAngularImpulse, PendingAngularVelocityChange;
    internal List<(Vector3 Impulse, Vector3 Point)>? PendingPointImpulses;
    internal Vector3? MoveTargetPosition;
    internal Quaternion? MoveTargetRotation;
    internal bool SleepRequested;
    /// <summary>Kinds of non-finite value this body has refused (each is logged the first time).</summary>
    internal PhysicsInput Refused;

    /// <summary>Largest angular speed (rad/s) a dynamic body may reach.</summary>
    public float MaxAngularVelocity = 7f;

    public Vector3 Velocity
    {
        get => Body?.J is { } j ? (Vector3)j.Velocity : _velocity;
        set
        {
            if (!PhysicsSystem.Finite(value)) { Refuse(PhysicsInput.Velocity, PhysicsSystem.Show(value)); return; }
            _velocity = value;
            if (Body?.J is { } j && j.MotionType == MotionType.Dynamic)
            {
                j.Velocity = value;
                if (value != Vector3.Zero && !j.IsActive) j.SetActivationState(true);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body?.J is { } j ? (Vector3)j.AngularVelocity : _angularVelocity;
        set
        {
            if (!PhysicsSystem.Finite(value)) { Refuse(PhysicsInput.AngularVelocity, PhysicsSystem.Show(value)); return; }
            _angularVelocity = value;
            if (Body?.J is { } j && j.MotionType == MotionType.Dynamic)
            {
                j.AngularVelocity = value;
                if (value != Vector3.Zero && !j.IsActive) j.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body is moved by its node and ignores forces and gravity; turning this
    /// off lets it fall from where it is, at rest.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = _angularVelocity = Vector3.Zero;
            if (Body != null && System != null) PhysicsSystem.ApplyBodySettings(Body, motionChanged: true);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body?.J is { } j) { j.AffectedByGravity = value; if (value && j.MotionType == MotionType.Dynamic) j.SetActivationState(true); } }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value)) { Refuse(PhysicsInput.Mass, PhysicsSystem.Show(value)); return; }
            _mass = MathF.Max(1e-7f, value);
            if (Body != null && System != null) PhysicsSystem.ApplyMass(Body);
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set { if (float.IsFinite(value)) _drag = MathF.Max(0f, value); else Refuse(PhysicsInput.Drag, PhysicsSystem.Show(value)); }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { if (float.IsFinite(value)) _angularDrag = MathF.Max(0f, value); else Refuse(PhysicsInput.Drag, PhysicsSystem.Show(value)); }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body != null && System != null) PhysicsSystem.ApplyBodySettings(Body, motionChanged: false); }
    }

    /// <summary>Locks every rotation axis (shorthand over <see cref="Constraints"/>).</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Continuous collision detection for fast bodies.</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set { _ccd = value; if (Body?.J is { } j) j.EnableCcd = value; }
    }

    /// <summary>When false the body's colliders neither collide nor report contacts.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set { if (_detectCollisions != value) { _detectCollisions = value; System?.MarkStructureDirty(); } }
    }

    /// <summary>World rotation of the body (its node's); setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Node.Rotation;
        set { if (PhysicsSystem.UsableRotation(value)) Node.Rotation = value; else Refuse(PhysicsInput.Rotation, PhysicsSystem.Show(value)); }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Node.Position + Vector3.Transform(Body.Com, Node.Rotation) : Node.Position;

    // ---------------- forces ----------------
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) { Refuse(PhysicsInput.Force, PhysicsSystem.Show(force)); return; }
        if (_isKinematic) return;
        float dt = FixedDt;
        switch (mode)
        {
            case ForceMode.Force: PendingImpulse += force * dt; break;
            case ForceMode.Acceleration: PendingVelocityChange += force * dt; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            default: PendingVelocityChange += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the node's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Node.TransformDirection(force), mode);

    /// <summary>A force applied at a world point: pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) { Refuse(PhysicsInput.Force, PhysicsSystem.Show(force)); return; }
        if (!IsFinite(position)) { Refuse(PhysicsInput.Force, "at " + PhysicsSystem.Show(position)); return; }
        if (_isKinematic) return;
        float dt = FixedDt;
        Vector3 impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Impulse => force,
            ForceMode.Acceleration => force * dt * _mass,
            _ => force * _mass,
        };
        (PendingPointImpulses ??= new()).Add((impulse, position));
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) { Refuse(PhysicsInput.Torque, PhysicsSystem.Show(torque)); return; }
        if (_isKinematic) return;
        float dt = FixedDt;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * dt; break;
            case ForceMode.Acceleration: PendingAngularVelocityChange += torque * dt; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            default: PendingAngularVelocityChange += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Node.TransformDirection(torque), mode);

    /// <summary>Pushes the body away from <paramref name="explosionPosition"/>. The push falls off
    /// linearly to zero at <paramref name="explosionRadius"/> (measured to the nearest point of the
    /// body's colliders; a radius of 0 means no falloff). A non-zero
    /// <paramref name="upwardsModifier"/> lowers the explosion centre by that much, lifting bodies.</summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !IsFinite(explosionPosition) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier))
        {
            Refuse(PhysicsInput.Force, string.Create(global::System.Globalization.CultureInfo.InvariantCulture,
                $"explosion {explosionForce:R} at {PhysicsSystem.Show(explosionPosition)}, radius {explosionRadius:R}, upwards {upwardsModifier:R}"));
            return;
        }
        if (_isKinematic) return;
        var com = WorldCenterOfMass;
        float dist = float.PositiveInfinity;
        var cols = Body?.Colliders;
        if (cols != null)
            foreach (var c in cols) dist = MathF.Min(dist, Vector3.Distance(c.ClosestPoint(explosionPosition), explosionPosition));
        if (float.IsPositiveInfinity(dist)) dist = Vector3.Distance(com, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        var centre = explosionPosition;
        if (upwardsModifier != 0f) centre.Y -= upwardsModifier;
        var dir = com - centre;
        float len = dir.Length();
        dir = len > 1e-5f ? dir / len : Vector3.UnitY;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    // ---------------- kinematic motion ----------------
    /// <summary>Moves the body to a world position at the next fixed step (kinematic bodies sweep
    /// there and push what is in the way; dynamic bodies are placed there).</summary>
    public void MovePosition(Vector3 position)
    {
        if (IsFinite(position)) MoveTargetPosition = position;
        else Refuse(PhysicsInput.Position, PhysicsSystem.Show(position));
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (PhysicsSystem.UsableRotation(rotation)) MoveTargetRotation = Quaternion.Normalize(rotation);
        else Refuse(PhysicsInput.Rotation, PhysicsSystem.Show(rotation));
    }

    // ---------------- sleeping ----------------
    public void Sleep()
    {
        if (Body?.J is { } j) { if (j.MotionType == MotionType.Dynamic) j.SetActivationState(false); }
        else SleepRequested = true;
    }

    public void WakeUp()
    {
        SleepRequested = false;
        if (Body?.J is { } j && j.MotionType != MotionType.Static) j.SetActivationState(true);
    }

    public bool IsSleeping() => Body?.J is { } j ? !j.IsActive && j.MotionType == MotionType.Dynamic : SleepRequested;

    // ---------------- lifecycle ----------------
    public override void OnEnable() => JoinSystem(static (PhysicsSystem s) => s.Rigidbodies);
    public override void OnDisable() => LeaveSystem(static (PhysicsSystem s) => s.Rigidbodies);

    /// <summary>Keeps the last velocities and lets go of the Jitter body (its world is being freed).</summary>
    internal void ForgetBody()
    {
        if (Body?.J is { IsValid: true } j) { _velocity = j.Velocity; _angularVelocity = j.AngularVelocity; }
        Body = null;
    }

    /// <summary>A body leaving the simulation (disabled, deactivated) comes back at rest.</summary>
    internal void ClearMotion()
    {
        _velocity = _angularVelocity = Vector3.Zero;
        PendingImpulse = PendingVelocityChange = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        PendingPointImpulses?.Clear();
        MoveTargetPosition = null; MoveTargetRotation = null;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private void Refuse(PhysicsInput kind, string value) => PhysicsSystem.Refuse(this, ref Refused, kind, value);

    private float FixedDt => Node.World?.Time.FixedDeltaTime ?? 0.02f;
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
