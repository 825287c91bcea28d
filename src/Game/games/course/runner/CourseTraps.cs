using System.Numerics;
using Engine;

namespace FT;

/// <summary>A course trap: touching it kills the runner. Subclasses move their parts from the moment they are
/// created and may harm instead of kill.</summary>
public class FTTrap : Component
{
    public override void Start() => BeginMotion();

    /// <summary>Starts the trap's endless motion (none for a plain trap).</summary>
    protected virtual void BeginMotion() { }

    public override void OnTriggerEnter(Collider other)
    {
        var runner = Runner.Of(other);
        if (runner != null) OnCollision(runner);
    }

    /// <summary>The runner touched the trap.</summary>
    public virtual void OnCollision(FTPlayer runner) => runner.DieOfTrap();

    /// <summary>Spins <paramref name="part"/> by <paramref name="by"/> degrees every <paramref name="seconds"/>, for ever.</summary>
    protected static void Spin(Node? part, Vector3 by, float seconds)
    {
        part?.DOLocalRotate(by, seconds, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    /// <summary>Slides this node in local x from where it stands to + <paramref name="xMove"/> and back, each leg
    /// over <paramref name="legSeconds"/> after a 1 s pause, for ever.</summary>
    protected void Shuttle(float xMove, float legSeconds)
    {
        float start = Node.LocalPosition.X;
        DOTween.Sequence()
            .AppendInterval(1f).Append(Node.DOLocalMoveX(start + xMove, legSeconds).SetEase(Ease.Linear))
            .AppendInterval(1f).Append(Node.DOLocalMoveX(start, legSeconds).SetEase(Ease.Linear))
            .SetLoops(-1).SetTarget(Node);
    }
}

/// <summary>A rolling ball: it spins as it comes.</summary>
public sealed class FTRollingBall : FTTrap
{
    public Node? ball;

    protected override void BeginMotion() => Spin(ball, new Vector3(0, 90, -180), 0.5f);
}

/// <summary>A circular saw that spins and shuttles across the course.</summary>
public sealed class FTSaw : FTTrap
{
    public Node? saw;
    public float xMove = 5f;

    protected override void BeginMotion()
    {
        Spin(saw, new Vector3(0, 0, -180), 0.5f);
        Shuttle(xMove, 2f);
    }
}

/// <summary>An upright spiked cylinder that turns and shuttles across the course.</summary>
public sealed class FTSpikeCylinder : FTTrap
{
    public Node? saw;
    public float xMove = 5f;
    public float speedTime = 2f;

    protected override void BeginMotion()
    {
        Spin(saw, new Vector3(0, -180, 0), 0.5f);
        Shuttle(xMove, speedTime);
    }
}

/// <summary>A pendulum hammer swinging across the course: a blow costs 50 health.</summary>
public sealed class FTHammerRotate : FTTrap
{
    public float delayStart;
    public float speedTime = 1f;

    /// <summary>Health a blow costs.</summary>
    public const float Blow = 50f;
    /// <summary>The swing's amplitude in degrees.</summary>
    public const float Swing = 75f;

    protected override void BeginMotion()
    {
        Node.DOLocalRotate(new Vector3(0, 0, -Swing), speedTime).SetEase(Ease.InOutSine).SetDelay(delayStart)
            .OnComplete(() => SwingTo(Swing));
    }

    private void SwingTo(float z)
    {
        Node.DOLocalRotate(new Vector3(0, 0, z), speedTime).SetEase(Ease.InOutSine).OnComplete(() => SwingTo(-z));
    }

    public override void OnCollision(FTPlayer runner) => runner.AddHealth(-Blow);
}
