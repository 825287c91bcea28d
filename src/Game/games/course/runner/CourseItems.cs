using System.Numerics;
using Engine;

namespace FT;

/// <summary>Finds the course runner behind a collider that touched a course trigger.</summary>
internal static class Runner
{
    public static FTPlayer? Of(Collider other) => other.Node.GetComponent<FTPlayer>();
}

/// <summary>A pickup (positive <see cref="healthPoint"/>) or a harmful item (negative). Its model spins unless it
/// is an obstacle; the runner takes it once.</summary>
public sealed class FTItem : Component
{
    public int healthPoint = 10;
    public Node? renderObj;
    /// <summary>The model does not spin.</summary>
    public bool isObstance;

    public override void Start()
    {
        if (isObstance || renderObj == null) return;
        renderObj.DOLocalRotate(new Vector3(0, 90, 0), 1f, RotateMode.FastBeyond360)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var runner = Runner.Of(other);
        if (runner == null) return;
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        renderObj?.SetActive(false);
        var game = FightingGame.Instance;
        if (healthPoint < 0 && game != null && game.gameState == 1 && !runner.isHanging)
            runner.animatorHandle?.PlayAnimation("Stumble", 0.1f, 1, true);
        runner.AddHealth(healthPoint);
    }
}

/// <summary>A weapon: as a pickup on the course it goes into the runner's hand; the copy in the hand carries the
/// same definition (its name, its attack states and where it sits in the hand).</summary>
public sealed class FTWeapon : Component
{
    public string weaponName = "";
    /// <summary>Animator states of its attacks, in combo order (at least two).</summary>
    public string[] attackAnimation = Array.Empty<string>();
    /// <summary>The bone that holds it.</summary>
    public HumanBodyBones parentPosition = HumanBodyBones.RightHand;
    public Vector3 equipedPosition, equipedRotation, equipedScale = Vector3.One;
    /// <summary>The model the hand holds.</summary>
    public Template? model;
    /// <summary>This is the copy in a hand, not a pickup.</summary>
    public bool held;

    public override void OnTriggerEnter(Collider other)
    {
        if (held) return;
        var runner = Runner.Of(other);
        if (runner == null) return;
        runner.EquipWeapon(this);
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        Node.SetActive(false);
    }
}

/// <summary>A springboard: it throws the runner into a jump (a far one with <see cref="isJumpFar"/>; none when it
/// is a fake) and bounces.</summary>
public sealed class FTTriggerJumping : Component
{
    /// <summary>The board that bounces.</summary>
    public Node? target;
    public Node? arrowHint;
    public bool isFakeJump;
    public bool isJumpFar;

    /// <summary>Extra take-off speed of a far jump.</summary>
    public const float FarJumpBoost = 8f;

    public override void OnTriggerEnter(Collider other)
    {
        var runner = Runner.Of(other);
        if (runner == null) return;
        if (!isFakeJump) runner.playerJumping?.StartJumping(isJumpFar ? FarJumpBoost : 0f);
        if (target != null)
        {
            var board = target;
            board.DOScaleY(1f, 0.2f).SetEase(Ease.OutBounce)
                .OnComplete(() => board.DOScaleY(0.25f, 0.2f).SetEase(Ease.Linear).SetDelay(0.15f));
        }
        arrowHint?.SetActive(false);
    }
}

/// <summary>The edge of the water: the runner dives in (down by 3) or jumps out (up by 3).</summary>
public sealed class FTTriggerWater : Component
{
    /// <summary>The way out rather than the way in.</summary>
    public bool isJumpOut;

    public override void OnTriggerEnter(Collider other)
    {
        var runner = Runner.Of(other);
        if (runner == null) return;
        runner.isSwimming = !isJumpOut;
        var body = runner.Node;
        float y = body.Position.Y;
        if (!isJumpOut)
        {
            runner.animatorHandle?.PlayAnimation("Run To Dive", 0.1f, 1, false);
            body.DOMoveY(y - 3f, 1f).SetEase(Ease.InQuad);
        }
        else
        {
            runner.animatorHandle?.PlayAnimation("Jump Over", 0.1f, 1, true);
            body.DOMoveY(y + 3f, 1f).SetEase(Ease.OutQuint);
        }
    }
}

/// <summary>The foot of a zipline: the runner takes the handle, rides the cable and drops at the far end.</summary>
public sealed class FTTriggerZipline : Component
{
    public Node? startPos, endPos, dropDownPos;
    /// <summary>The handle that slides along the cable.</summary>
    public Node? stick;

    public override void OnTriggerEnter(Collider other)
    {
        var jumping = other.Node.GetComponent<FTPlayerJumping>();
        if (jumping == null || startPos == null || endPos == null || dropDownPos == null || stick == null) return;
        var game = FightingGame.Instance;
        if (game != null && game.gameState != 1) return;
        // one ride per zipline: the runner leaving the trigger toward the handle must not start it again
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        jumping.JumpToZipline(startPos.Position, endPos.Position, dropDownPos.Position, stick);
    }
}

/// <summary>A drop off the course: the runner falls to its death.</summary>
public sealed class FTTriggerFallDown : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var runner = Runner.Of(other);
        if (runner == null) return;
        runner.DieOfTrap();
        runner.animatorHandle?.PlayAnimation("DeathFall", 0f, 1, true);
        runner.Node.DOMoveY(RunnerJumping.FallDepth, 1.5f).SetEase(Ease.Linear);
    }
}

/// <summary>Sets balls rolling down the course toward the runner and drops the gate that held them.</summary>
public sealed class FTTriggerRollingBall : Component
{
    public Node[] balls = Array.Empty<Node>();
    public Node? wall;

    /// <summary>Speed of the released balls, units per second.</summary>
    public const float BallSpeed = 30f;

    public override void OnTriggerEnter(Collider other)
    {
        if (Runner.Of(other) == null) return;
        float z = Node.Position.Z;
        foreach (var ball in balls)
        {
            if (ball == null) continue;
            ball.DOMoveZ(z, MathF.Max(0f, (ball.Position.Z - z) / BallSpeed)).SetEase(Ease.Linear);
        }
        wall?.DOLocalMoveY(-5f, 0.3f).SetEase(Ease.Linear);
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
    }
}

/// <summary>A pressure plate that lowers a bridge over a gap and closes the drop under it.</summary>
public sealed class FTBridgeTrigger : Component
{
    public Node? bridge;
    /// <summary>The drop under the bridge (a node with an <see cref="FTTriggerFallDown"/>).</summary>
    public Node? triggerFall;

    public override void OnTriggerEnter(Collider other)
    {
        if (Runner.Of(other) == null) return;
        bridge?.DOLocalRotate(Vector3.Zero, 0.35f).SetEase(Ease.OutQuint);
        triggerFall?.SetActive(false);
        Node.DOMoveY(0f, 0.15f).SetEase(Ease.OutBounce);
    }
}

/// <summary>The gate of the arena: the runner's arrival starts the fight's sequence.</summary>
public sealed class FTTriggerBattle : Component
{
    public FTBattle? battle;

    public override void OnTriggerEnter(Collider other)
    {
        var runner = Runner.Of(other);
        if (runner == null || battle == null) return;
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        battle.OnPreBattle(runner);
    }
}
