using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>A navigation agent on flat ground: it walks its node straight toward the destination
/// in the horizontal plane (the node keeps its height), accelerating up to <see cref="Speed"/>,
/// braking to stop within <see cref="StoppingDistance"/>, and turning to face its motion at
/// <see cref="AngularSpeed"/> degrees per second. Agents move after Update and before LateUpdate.</summary>
public sealed class NavMeshAgent : Component
{
    public float Speed = 3.5f;
    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed = 120f;
    public float Acceleration = 8f;
    public float StoppingDistance;
    /// <summary>Slow down before the destination so as not to overshoot it.</summary>
    public bool AutoBraking = true;
    public bool UpdatePosition = true;
    public bool UpdateRotation = true;
    public float Radius = 0.5f;
    public float Height = 2f;

    private Vector3 _destination;
    private bool _isStopped;
    private PhysicsInput _refused;

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasPath { get; private set; }
    /// <summary>Paths are found at once here, so a path is never pending.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "instance member of the component API")]
    public bool PathPending => false;
    public bool IsOnNavMesh => IsActiveAndEnabled;
    public Vector3 Velocity { get; set; }
    /// <summary>The velocity the agent wants this frame, before acceleration limits.</summary>
    public Vector3 DesiredVelocity { get; private set; }
    public Vector3 NextPosition => Node.Position;
    public Vector3 SteeringTarget => HasPath ? new Vector3(_destination.X, Node.Position.Y, _destination.Z) : Node.Position;

    /// <summary>Stops the agent where it is (keeping its path) or lets it walk on.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set { _isStopped = value; if (value) Velocity = Vector3.Zero; }
    }

    /// <summary>Horizontal distance left to the destination; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Node.Position;
            var d = new Vector2(_destination.X - p.X, _destination.Z - p.Z);
            return d.Length();
        }
    }

    /// <summary>Sets the point to walk to. Returns false when the agent is not active.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!PhysicsSystem.Finite(target)) { PhysicsSystem.Refuse(this, ref _refused, PhysicsInput.Position, "destination " + PhysicsSystem.Show(target)); return false; }
        _destination = target;
        HasPath = true;
        return IsActiveAndEnabled || Node.World == null;
    }

    /// <summary>Forgets the destination; the agent stops.</summary>
    public void ResetPath()
    {
        HasPath = false;
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }

    /// <summary>Places the agent at <paramref name="position"/> at once, without a path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!PhysicsSystem.Finite(position)) { PhysicsSystem.Refuse(this, ref _refused, PhysicsInput.Position, "warp " + PhysicsSystem.Show(position)); return false; }
        Node.Position = position;
        ResetPath();
        return true;
    }

    /// <summary>Moves the agent by an offset right now (no path following).</summary>
    public void Move(Vector3 offset)
    {
        if (PhysicsSystem.Finite(offset)) Node.Position += new Vector3(offset.X, 0, offset.Z);
        else PhysicsSystem.Refuse(this, ref _refused, PhysicsInput.Motion, "move " + PhysicsSystem.Show(offset));
    }

    public void Stop() => IsStopped = true;
    public void Resume() => IsStopped = false;

    public override void OnEnable() => JoinSystem(static (NavigationSystem s) => s.Agents);
    public override void OnDisable()
    {
        Velocity = Vector3.Zero;
        LeaveSystem(static (NavigationSystem s) => s.Agents);
    }

    internal void Tick(float dt)
    {
        if (dt <= 0f) return;
        if (!HasPath || _isStopped)
        {
            Velocity = Vector3.Zero;
            DesiredVelocity = Vector3.Zero;
            return;
        }
        var pos = Node.Position;
        var to = new Vector3(_destination.X - pos.X, 0, _destination.Z - pos.Z);
        float dist = to.Length();
        float stop = MathF.Max(0f, StoppingDistance);
        if (dist <= stop + 1e-4f)
        {
            Velocity = Vector3.Zero;
            DesiredVelocity = Vector3.Zero;
            return;
        }
        var dir = to / dist;
        float speed = MathF.Max(0f, Speed);
        float left = dist - stop;
        if (AutoBraking && Acceleration > 0f) speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * left));
        DesiredVelocity = dir * speed;
        var v = Acceleration > 0f ? MathUtil.MoveTowards(Velocity, DesiredVelocity, Acceleration * dt) : DesiredVelocity;
        // never step past the stopping point
        if (Vector3.Dot(v, dir) * dt >= left) v = dir * (left / dt);
        Velocity = v;
        if (UpdatePosition) Node.Position = pos + v * dt;
        Face(v, dt);
    }

    private void Face(Vector3 direction, float dt)
    {
        if (!UpdateRotation) return;
        var d = new Vector3(direction.X, 0, direction.Z);
        if (d.LengthSquared() < 1e-8f) return;
        float targetYaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float yaw = Node.EulerAngles.Y;
        float delta = MathUtil.DeltaAngle(yaw, targetYaw);
        float maxTurn = MathF.Max(0f, AngularSpeed) * dt;
        float turn = MathF.Abs(delta) <= maxTurn ? delta : MathF.Sign(delta) * maxTurn;
        var e = Node.EulerAngles;
        Node.EulerAngles = new Vector3(e.X, yaw + turn, e.Z);
    }
}

/// <summary>Moves every active <see cref="NavMeshAgent"/> once per frame.</summary>
public sealed class NavigationSystem : IWorldSystem, IFrameSystem
{
    private World _world = null!;

    internal SystemList<NavMeshAgent> Agents { get; } = new();

    public int AgentCount => Agents.Count;

    public void Attach(World world) { _world = world; }

    public void FrameStep()
    {
        float dt = _world.Time.DeltaTime;
        foreach (var a in Agents)
            if (!a.Destroyed && a.IsActiveAndEnabled) _world.Guard((a, dt), static s => s.a.Tick(s.dt), static s => World.Describe(s.a));
    }
}
