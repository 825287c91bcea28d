using System.Numerics;
using Engine;

namespace FR;

/// <summary>Where a lane limiter sends the player's steering.</summary>
public enum OnPathPlay { Left = 0, Right = 1, Death = 2, End = 3, PathT = 4 }

/// <summary>Road trigger helpers: the player behind a collider.</summary>
public static class RoadContact
{
    public static PlayerManager? Player(Collider other) =>
        other.Node.Tag == "Player" ? other.GetComponent<PlayerManager>() ?? other.Node.GetComponentInParent<PlayerManager>() : null;

    public static bool Running => GameManager.Existing?.gameStates == GAMESTATES.INGAME;
}

/// <summary>A lane limiter: from here on the player steers within the limits it names (or dies, for
/// <see cref="OnPathPlay.Death"/>).</summary>
public sealed class A_Path : Component
{
    public OnPathPlay OnPath = OnPathPlay.End;

    public static (float left, float right) EdgesOf(OnPathPlay p) => p switch
    {
        OnPathPlay.Left => (-7f, -4f),
        OnPathPlay.Right => (4f, 7f),
        OnPathPlay.PathT => (-2f, 2f),
        _ => (-6f, 6f),
    };

    public override void OnTriggerEnter(Collider other)
    {
        var pm = RoadContact.Player(other);
        if (pm == null) return;
        var (l, r) = EdgesOf(OnPath);
        pm.playerMovementX?.SetEdges(l, r);
        if (OnPath == OnPathPlay.Death)
        {
            pm.Die();
            pm.playerJumping?.CheckDie(1f);
        }
    }
}

/// <summary>A ramp: the player follows its points up (or down), each leg at the arena walking speed.</summary>
public sealed class PathUp : Component
{
    public Node[] path = Array.Empty<Node>();
    public Vector3[] pathMove = Array.Empty<Vector3>();
    public bool Used { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Used) return;
        var pm = RoadContact.Player(other);
        if (pm == null || pm.playerJumping == null) return;
        Used = true;
        pathMove = new Vector3[path.Length];
        for (int i = 0; i < path.Length; i++) pathMove[i] = path[i].Position;
        pm.playerJumping.PlayerUp(pathMove);
    }
}

/// <summary>The take-off pad of a fly section: the player soars 40 units up and races on at double speed.</summary>
public sealed class StartFly : Component
{
    public Node? ItemsFly;
    public ParticleEffect? fxHitItem;
    public bool Used { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Used) return;
        var pm = RoadContact.Player(other);
        if (pm == null || !RoadContact.Running) return;
        Used = true;
        ItemsFly?.SetActive(false);
        fxHitItem?.Play();
        AudioManager.Instance?.PlayOneShot("Jump", 1f);
        pm.playerJumping?.SpringBoard();
        var anim = pm.Animator;
        anim?.SetBool("IsFly", true);
        anim?.SetFloat("isFly", 0f);
    }
}

/// <summary>The end of a fly section: the player glides back down and rolls on at the normal speed.</summary>
public sealed class EndFly : Component
{
    public bool Used { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Used) return;
        var pm = RoadContact.Player(other);
        if (pm == null || pm.isDead) return;
        Used = true;
        pm.playerJumping?.EndSpringBoard();
    }
}

/// <summary>A springboard: the player jumps (farther with <see cref="isJumpFar"/>) and the board springs.</summary>
public sealed class TriggerJumping : Component
{
    public Node? target;
    public Node? arrowHint;
    public bool isFakeJump;
    public bool isJumpFar;
    public int Jumps { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        var pm = RoadContact.Player(other);
        if (pm == null || !RoadContact.Running) return;
        AudioManager.Instance?.PlayOneShot("Jump", 1f);
        if (!isFakeJump)
        {
            Jumps++;
            pm.playerJumping?.StartJumping(isJumpFar ? 8f : 0f);
        }
        if (target != null)
        {
            var t = target;
            t.DOKill();
            t.DOScaleY(1f, 0.2f).SetEase(Ease.OutBounce).OnComplete(() => t.DOScaleY(0.25f, 0.2f).SetEase(Ease.Linear).SetDelay(0.15f));
        }
        arrowHint?.SetActive(false);
    }
}

/// <summary>A rope swing: the player swings over.</summary>
public sealed class TriggerJumpSwing : Component
{
    public Node? swingPosition;

    public override void OnTriggerEnter(Collider other)
    {
        var pm = RoadContact.Player(other);
        if (pm == null || !RoadContact.Running) return;
        pm.PlayAction("Run And Swing", 0.1f, true);
    }
}

/// <summary>Water: the entry makes the player dive 3 units down, the exit brings it back up.</summary>
public sealed class TriggerWater : Component
{
    public bool isJumpOut;
    public Node? ItemSwing;

    public override void OnTriggerEnter(Collider other)
    {
        var pm = other.GetComponent<PlayerManager>();
        if (pm == null || pm.playerJumping == null) return;
        pm.isSwimming = !isJumpOut;
        if (isJumpOut)
        {
            ItemSwing?.SetActive(true);
            AudioManager.Instance?.PlayOneShot("JumpOutWater", 1f);
            pm.PlayAction("Jump Over", 0.1f, true);
            pm.Node.DOMoveY(pm.Node.Position.Y + 3f, 1f).SetEase(Ease.OutQuint);
        }
        else
        {
            ItemSwing?.SetActive(false);
            pm.PlayAction("Run To Dive", 0.1f, true);
            pm.Node.DOMoveY(pm.Node.Position.Y - 3f, 1f).SetEase(Ease.InQuad);
        }
    }
}

/// <summary>The start of a zipline: the player grabs the handle and rides the cable to its end.</summary>
public sealed class TriggerZipline : Component
{
    public Node? startPos, endPos, dropDownPos, stick;
    public bool Used { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Used) return;
        var pm = other.GetComponent<PlayerManager>();
        if (pm?.playerJumping == null || startPos == null || endPos == null || dropDownPos == null || stick == null) return;
        if (!RoadContact.Running) return;
        Used = true;
        pm.playerJumping.JumpToZipline(startPos.Position, endPos.Position, dropDownPos.Position, stick);
    }
}

/// <summary>A pit: a player who runs into it screams and falls.</summary>
public sealed class TriggerFallDown : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var pm = other.GetComponent<PlayerManager>();
        if (pm == null || pm.isDead || !RoadContact.Running) return;
        AudioManager.Instance?.PlayOneShot("Scream", 1f);
        pm.Die();
        pm.PlayAction("DeathFall", 0f, true);
        pm.Node.DOMoveY(RunnerFall.Depth, 1.5f).SetEase(Ease.Linear);
    }
}

/// <summary>Depth a falling runner ends at.</summary>
public static class RunnerFall
{
    public const float Depth = -7.5f;
}

/// <summary>A pressure plate that lowers a drawbridge over a pit (and closes the pit's fall zone).</summary>
public sealed class BridgeTrigger : Component
{
    public Node? bridge;
    public Node? triggerFall;
    public bool Pressed { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Pressed) return;
        var pm = other.GetComponent<PlayerManager>();
        if (pm == null) return;
        Pressed = true;
        AudioManager.Instance?.PlayOneShot("ButtonTrigger", 2f);
        bridge?.DOLocalRotate(Vector3.Zero, 0.35f).SetEase(Ease.OutQuint);
        triggerFall?.SetActive(false);
        Node.DOLocalMoveY(0f, 0.15f).SetEase(Ease.OutBounce);
    }
}
