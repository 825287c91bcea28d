using System.Numerics;
using Engine;
using Game;

namespace TugWar;

/// <summary>One member of a team. While animated it hangs under the rope's centre marker and its rigid bodies
/// (its own capsule and one per limb) follow the animation, kinematic with frozen rotation. Walking into a
/// trigger tagged "Lose" during the pull drops it off the platform: its own body falls while it flails. The
/// first time the ground below is within a sphere of 0.5 at its feet it thuds, kicks up dust and goes limp:
/// the animator stops and every body tumbles freely, held together by the limbs' joints.</summary>
public sealed class Character : Component
{
    public const float GroundRadius = 0.5f;

    /// <summary>Every rigid body of the member: its own first, then the limbs.</summary>
    public Rigidbody[] rbRagDoll = Array.Empty<Rigidbody>();
    public Animator? animator;
    /// <summary>The point at its feet where the ground is looked for.</summary>
    public Node? m_GroundCheck;
    /// <summary>The layers of the ground below the platforms.</summary>
    public LayerMask m_WhatIsGround;
    public ParticleEffect? FxDead;
    public bool isDead;
    /// <summary>The ground was touched (the fall is over).</summary>
    public bool grounded;

    private bool _falling;
    private Node? _home;
    private Vector3 _startLocalPos;
    private Quaternion _startLocalRot;
    private (Node node, Vector3 pos, Quaternion rot)[] _limbPoses = Array.Empty<(Node, Vector3, Quaternion)>();
    private Vector3 _fallVelocity;

    /// <summary>The member's own body (the first of <see cref="rbRagDoll"/>).</summary>
    public Rigidbody? Body => rbRagDoll.Length > 0 ? rbRagDoll[0] : null;

    /// <summary>Still on its feet under the marker: not falling and its body kinematic.</summary>
    public bool IsStanding => !_falling && (Body?.IsKinematic ?? true);

    /// <summary>It walked off the edge during the pull.</summary>
    public bool FellOffEdge { get; private set; }

    /// <summary>It was dragged to the blade at the finish (or, in test mode, stood there sad).</summary>
    public bool FellAtFinish { get; private set; }

    /// <summary>Limp: the animator is off and the bodies are free.</summary>
    public bool IsLimp => animator != null && !animator.enabled && rbRagDoll.All(r => !r.IsKinematic);

    public override void Awake()
    {
        _home = Node.Parent;
        _startLocalPos = Node.LocalPosition;
        _startLocalRot = Node.LocalRotation;
        var limbs = new List<(Node, Vector3, Quaternion)>();
        foreach (var rb in rbRagDoll)
            if (rb.Node != Node) limbs.Add((rb.Node, rb.Node.LocalPosition, rb.Node.LocalRotation));
        _limbPoses = limbs.ToArray();
    }

    /// <summary>Back in line under the marker, animated, alive.</summary>
    public override void OnEnable()
    {
        Node.DOKill();
        if (_home != null && Node.Parent != _home) Node.SetParent(_home, false);
        Node.LocalPosition = _startLocalPos;
        Node.LocalRotation = _startLocalRot;
        foreach (var (n, p, r) in _limbPoses)
        {
            n.LocalPosition = p;
            n.LocalRotation = r;
        }
        GetRagdoll(true);
        animator?.Rebind();
        isDead = false;
        grounded = false;
        _falling = false;
        FellOffEdge = FellAtFinish = false;
        _fallVelocity = Vector3.Zero;
    }

    /// <summary>True: animated, every body kinematic with frozen rotation. False: limp, the animator off and
    /// every body free.</summary>
    public void GetRagdoll(bool isEnable)
    {
        if (animator != null) animator.enabled = isEnable;
        foreach (var rb in rbRagDoll)
        {
            rb.IsKinematic = isEnable;
            rb.FreezeRotation = isEnable;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Lose") || _falling) return;
        var board = TugWarBoard.Instance;
        if (board == null || !board.IsPulling) return;
        StartFalling(board);
    }

    private void StartFalling(TugWarBoard board)
    {
        _falling = true;
        FellOffEdge = true;
        board.MemberFell(this, Node.LocalPosition.Z);
        Node.SetParent(board.Node, true);
        animator?.SetBool("IsFalling", true);
        var own = Body;
        if (own != null)
        {
            own.IsKinematic = false;
            // a small step out over the drop
            own.Velocity = new Vector3(0f, 0.5f, MathF.Sign(Node.Forward.Z) * 1.2f);
        }
    }

    /// <summary>The finish takes the member: dragged to the blade over 0.3 s, then limp; in test mode it only
    /// stands there sad.</summary>
    public void FallAtFinish(Vector3 blade, bool isTest)
    {
        if (!IsStanding) return;
        _falling = true;
        FellAtFinish = true;
        if (isTest)
        {
            animator?.CrossFadeInFixedTime("Sad", 0.2f);
            return;
        }
        var board = TugWarBoard.Instance;
        if (board != null) Node.SetParent(board.Node, true);
        // the members land in a loose heap, not on one point
        var rnd = World.Random;
        var spread = new Vector3((float)(rnd.NextDouble() - 0.5) * 1.6f, (float)rnd.NextDouble() * 0.6f - 0.9f, (float)(rnd.NextDouble() - 0.5) * 1.2f);
        Node.DOMove(blade + spread, 0.3f).SetEase(Ease.InQuad).OnComplete(() =>
        {
            GetRagdoll(false);
            Tumble(new Vector3(0, -2f, 0));
        });
    }

    public override void FixedUpdate()
    {
        var own = Body;
        if (_falling && own != null && !own.IsKinematic && !grounded) _fallVelocity = own.Velocity;
    }

    public override void Update()
    {
        if (grounded || m_GroundCheck == null || m_WhatIsGround.Value == 0) return;
        var hits = Physics.OverlapSphere(m_GroundCheck.Position, GroundRadius, m_WhatIsGround, false);
        foreach (var c in hits)
        {
            if (c.Node == Node || c.Node.IsChildOf(Node)) continue;
            Landed();
            return;
        }
    }

    private void Landed()
    {
        grounded = true;
        AudioManager.Instance?.PlayOneShot("Death", 0.8f);
        FxDead?.Play();
        isDead = true;
        bool wasLimp = IsLimp;
        GetRagdoll(false);
        if (!wasLimp) Tumble(_fallVelocity * 0.35f);
    }

    /// <summary>Sets the freed limbs moving the way the member was going, with a little spin each.</summary>
    private void Tumble(Vector3 velocity)
    {
        var rnd = World.Random;
        foreach (var rb in rbRagDoll)
        {
            rb.Velocity = velocity;
            rb.AngularVelocity = new Vector3((float)(rnd.NextDouble() - 0.5) * 6f, (float)(rnd.NextDouble() - 0.5) * 3f, (float)(rnd.NextDouble() - 0.5) * 6f);
        }
    }
}
