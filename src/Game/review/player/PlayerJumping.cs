using System.Numerics;
using Engine;
using FT;

namespace FR;

/// <summary>The road game's jumps, zipline rides, ramps and flights. Jumps and the zipline are the runner's shared
/// ones: the player cannot be hurt while it is in the air, it flips without a sound, and after a ride or in a fall it
/// comes back under the game's holder. On a brick bridge a landing breaks the brick (and bounces on) or, over a
/// gap, is a fall.</summary>
public sealed class PlayerJumping : RunnerJumping
{
    public static PlayerJumping? Instance { get; private set; }
    static PlayerJumping() { World.RegisterReset(() => Instance = null); }

    public PlayerManager? playerManager;
    public bool isBridgeJump;
    public Vector3[] path = Array.Empty<Vector3>();
    public int currentPath;
    public Tween? tweenMoveZ, tweenMoveY;
    public bool dieIsFly;
    private Tween? _flight;

    /// <summary>Ramp legs started so far.</summary>
    public int PathLegs { get; private set; }
    public bool Flying => _flight != null && _flight.IsActive();

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override bool RunnerDead => playerManager?.isDead ?? false;
    protected override Node HomeParent => GameManager.Existing?.parentHolder ?? Node.Parent ?? Node;

    protected override void SetHanging(bool hanging)
    {
        if (playerManager != null) playerManager.isHanging = hanging;
    }

    // the road player's moves cut in at once
    protected override void PlayAction(string state, float fade) => playerManager?.PlayAction(state, 0f, true);

    protected override void OnTakeOff()
    {
        if (playerManager != null) playerManager.isInvulnerable = true;
        PlayAction("Flip", 0f);
    }

    protected override void OnLanded()
    {
        if (playerManager != null) playerManager.isInvulnerable = false;
        if (!isBridgeJump) return;
        // straight down from the feet, past the player's own body
        int mask = Physics.DefaultRaycastLayers & ~LayerMask.GetMask("Player");
        if (!Physics.Raycast(Node.Position + new Vector3(0, 0.3f, 0), -Vector3.UnitY, out var hit, 5f, mask)) return;
        if (hit.Node.Name.StartsWith("TriggerFall", StringComparison.Ordinal))
        {
            playerManager?.Die();
            PlayAction("DeathFall", 0f);
            Node.DOMoveY(FallDepth, 1.5f).SetEase(Ease.Linear);
            return;
        }
        var brick = hit.Node.GetComponent<WoodBrick>() ?? hit.Node.GetComponentInParent<WoodBrick>();
        brick?.Break();
        StartJumping(0f);
    }

    /// <summary>Follows a ramp's points: z and y tween to each point in turn, at the arena walking speed.</summary>
    public void PlayerUp(Vector3[] points)
    {
        KillAllTweenerMovePath();
        path = points;
        currentPath = 0;
        NextLeg();
    }

    private void NextLeg()
    {
        if (currentPath >= path.Length) return;
        var p = path[currentPath];
        float speed = playerManager?.playerMovement?.speed ?? 15f;
        float dur = MathF.Max(0f, (p.Z - Node.Position.Z) / speed);
        PathLegs++;
        tweenMoveZ = Node.DOMoveZ(p.Z, dur).SetEase(Ease.Linear).OnUpdate(CheckPathDeath).OnComplete(() =>
        {
            currentPath++;
            NextLeg();
        });
        tweenMoveY = Node.DOMoveY(p.Y, dur).SetEase(Ease.Linear).OnUpdate(CheckPathDeath).OnComplete(() => currentYpos = Node.Position.Y);
    }

    private void CheckPathDeath()
    {
        if (!RunnerDead) return;
        Log.Info("Die in move path");
        KillAllTweenerMovePath();
    }

    public void KillAllTweenerMovePath()
    {
        tweenMoveZ?.Kill();
        tweenMoveY?.Kill();
        tweenMoveZ = tweenMoveY = null;
    }

    /// <summary>Take-off of a fly section: 40 units up over 2 s at double speed.</summary>
    public void SpringBoard()
    {
        dieIsFly = true;
        if (playerManager?.playerMovementX != null) playerManager.playerMovementX.SpeedZ = 40f;
        _flight?.Kill();
        _flight = Node.DOMoveY(Node.Position.Y + 40f, 2f).SetEase(Ease.Linear);
    }

    /// <summary>End of a fly section: 40 units down over 2 s, then a roll and the normal speed.</summary>
    public void EndSpringBoard()
    {
        dieIsFly = false;
        _flight?.Kill();
        _flight = Node.DOMoveY(Node.Position.Y - 40f, 2f).SetEase(Ease.Linear).OnComplete(() =>
        {
            _flight = null;
            if (playerManager?.playerMovementX != null) playerManager.playerMovementX.SpeedZ = 20f;
            PlayAction("Falling To Roll", 0f);
            playerManager?.Animator?.SetBool("IsFly", false);
        });
    }

    /// <summary>The player died: a flight or ramp in progress stops where it is.</summary>
    public void StopMoves()
    {
        _flight?.Kill();
        _flight = null;
        KillAllTweenerMovePath();
    }

    /// <summary>Back to the ground for a new level: no jump, ride, ramp or flight.</summary>
    public new void ResetJumping()
    {
        base.ResetJumping();
        StopMoves();
        dieIsFly = false;
        isJumping = false;
    }
}
