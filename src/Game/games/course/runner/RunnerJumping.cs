using System.Numerics;
using Engine;

namespace FT;

/// <summary>The jumps and the zipline ride of an auto-runner, on the runner's own node. A jump follows
/// h = t × (take-off speed) - 42.685 t² above the ground height it started from and never ends before 0.6 s.
/// The zipline ride jumps up to the handle, slides with it to the end of the cable, then drops to the landing
/// point; a runner that dies on the way lets go and falls. The course runner and the road runner of the review
/// game derive from this and say how they animate, what they play and where they return after hanging.</summary>
public abstract class RunnerJumping : Component
{
    /// <summary>Downward pull of the jump curve, in units per second squared (halved).</summary>
    public const float JumpPull = 42.685f;
    /// <summary>No jump ends earlier than this.</summary>
    public const float MinJumpTime = 0.6f;
    /// <summary>Below this height (after <see cref="MinJumpTime"/>) the runner has landed.</summary>
    public const float LandHeight = 0.1f;
    /// <summary>Speed of the handle along the cable, units per second.</summary>
    public const float ZiplineSpeed = 25f;
    /// <summary>Where a falling runner ends up.</summary>
    public const float FallDepth = -7.5f;

    public bool isJumping;
    /// <summary>Seconds since take-off.</summary>
    public float jumpingTime;
    /// <summary>Upward speed at take-off.</summary>
    public float startJumpingSpeed;
    /// <summary>The ground height the jump starts and ends at.</summary>
    public float currentYpos;
    /// <summary>A node at the runner's hands (the grip on the zipline).</summary>
    public Node? diff;
    /// <summary>Extra upward speed of the current jump.</summary>
    public float offsetSpeedJump;
    /// <summary>The running slide or drop of the zipline.</summary>
    public Tween? killJumpWhenDie;
    /// <summary>The running death fall.</summary>
    public Tween? killMoveDown;

    /// <summary>Height above the take-off ground <paramref name="t"/> seconds into a jump of take-off speed
    /// <paramref name="speed"/>.</summary>
    public static float JumpHeight(float t, float speed) => t * speed - JumpPull * t * t;

    /// <summary>The runner is dead (it lets go of the zipline).</summary>
    protected abstract bool RunnerDead { get; }
    /// <summary>Where the runner belongs after hanging or falling.</summary>
    protected abstract Node HomeParent { get; }
    /// <summary>The runner hangs from the zipline (no forward motion).</summary>
    protected abstract void SetHanging(bool hanging);
    /// <summary>Cross-fades the runner's animator to <paramref name="state"/> over <paramref name="fade"/>
    /// seconds on its action layer, as an interacting move.</summary>
    protected abstract void PlayAction(string state, float fade);
    /// <summary>Take-off: sounds and the jump's animation.</summary>
    protected virtual void OnTakeOff() { }
    /// <summary>The jump has landed.</summary>
    protected virtual void OnLanded() { }
    /// <summary>The runner grabs the zipline's handle.</summary>
    protected virtual void OnGrip() { }

    /// <summary>Starts a jump with <paramref name="offsetJump"/> added to the take-off speed.</summary>
    public void StartJumping(float offsetJump)
    {
        jumpingTime = 0f;
        isJumping = true;
        offsetSpeedJump = offsetJump;
        OnTakeOff();
    }

    /// <summary>One frame of the jump: the runner's height from the jump curve; x and z are left alone.</summary>
    public void WhileJumping()
    {
        float t = jumpingTime + Time.deltaTime;
        jumpingTime = t;
        float h = JumpHeight(t, startJumpingSpeed + offsetSpeedJump);
        if (t > MinJumpTime && h < LandHeight)
        {
            isJumping = false;
            h = 0f;
        }
        var p = Node.Position;
        Node.Position = new Vector3(p.X, currentYpos + h, p.Z);
        if (!isJumping) OnLanded();
    }

    /// <summary>Rides the zipline: a jump up to the handle at <paramref name="startPos"/> (less the height of the
    /// hands), the slide to <paramref name="endPos"/> with <paramref name="stick"/>, then the drop to
    /// <paramref name="dropPos"/>'s height and depth.</summary>
    public void JumpToZipline(Vector3 startPos, Vector3 endPos, Vector3 dropPos, Node stick)
    {
        PlayAction("Jump To Hang", 0.1f);
        var grip = startPos;
        grip.Y -= diff?.Position.Y ?? 0f;
        SetHanging(true);
        Node.LocalEulerAngles = Vector3.Zero;
        Node.SetParent(stick, true);
        OnGrip();
        Node.DOJump(grip, 4f, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => Slide(startPos, endPos, dropPos, stick));
    }

    private void Slide(Vector3 startPos, Vector3 endPos, Vector3 dropPos, Node stick)
    {
        if (RunnerDead) { CheckDie(1f); return; }
        stick.SetActive(true);
        float seconds = MathF.Max(0f, (endPos.Z - startPos.Z) / ZiplineSpeed);
        killJumpWhenDie = stick.DOMove(endPos, seconds).SetEase(Ease.Linear)
            .OnUpdate(() => CheckDie(1f))
            .OnComplete(() => Drop(dropPos));
    }

    private void Drop(Vector3 dropPos)
    {
        Node.SetParent(HomeParent, true);
        killJumpWhenDie = Node.DOMoveY(dropPos.Y, 0.3f).SetEase(Ease.Linear)
            .OnUpdate(() => CheckDie(1f))
            .OnComplete(() =>
            {
                killJumpWhenDie = null;
                PlayAction("Falling To Roll", 0.1f);
                SetHanging(false);
                currentYpos = Node.Position.Y;
            });
        Node.DOMoveZ(dropPos.Z, 0.3f).SetEase(Ease.Linear);
    }

    /// <summary>A dead runner lets go: the slide or drop stops, the runner returns home and falls to y -7.5 over
    /// <paramref name="duration"/> seconds. A live runner is left alone.</summary>
    public void CheckDie(float duration)
    {
        if (!RunnerDead) return;
        if (killMoveDown != null && killMoveDown.IsActive()) return;
        killJumpWhenDie?.Kill();
        killJumpWhenDie = null;
        Node.SetParent(HomeParent, true);
        SetHanging(false);
        killMoveDown = Node.DOMoveY(FallDepth, duration).SetEase(Ease.Linear).OnComplete(() => killMoveDown = null);
    }

    /// <summary>Stops the death fall, if one is running.</summary>
    public void KillCheckDie()
    {
        killMoveDown?.Kill();
        killMoveDown = null;
    }

    /// <summary>Back to the ground: no jump, no ride, no fall, ground height 0.</summary>
    public void ResetJumping()
    {
        isJumping = false;
        jumpingTime = 0f;
        offsetSpeedJump = 0f;
        currentYpos = 0f;
        killJumpWhenDie?.Kill();
        killJumpWhenDie = null;
        KillCheckDie();
    }
}
