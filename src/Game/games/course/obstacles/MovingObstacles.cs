using System.Numerics;
using Engine;

namespace FT;

// Obstacles that move their own nodes in endless loops. They only move: harm comes from the trap components
// and colliders the scene puts on the same nodes.

/// <summary>A punching glove on a spring: it shoots out and pulls back, pausing before each.</summary>
public sealed class ObjectBoxing : Component
{
    public Node? spring, boxing;
    public float speed = 0.1f;
    public float delay = 1f;

    public override void Start()
    {
        if (spring == null || boxing == null) return;
        DOTween.Sequence()
            .AppendInterval(delay)
            .Append(spring.DOScaleX(1f, speed).SetEase(Ease.Linear)).Join(boxing.DOLocalMoveX(-0.076f, speed).SetEase(Ease.Linear))
            .AppendInterval(delay)
            .Append(spring.DOScaleX(0.1f, speed).SetEase(Ease.Linear)).Join(boxing.DOLocalMoveX(0.056f, speed).SetEase(Ease.Linear))
            .SetLoops(-1).SetTarget(Node);
    }
}

/// <summary>A block that slides sideways by <see cref="movementRange"/> and back, each leg measured from where the
/// last one ended, so it swings between its start and start ± the range.</summary>
public class ObjectMove : Component
{
    public bool moving;
    /// <summary>The first leg goes right (+x) rather than left.</summary>
    public bool moveFromLeft;
    public float movementRange;
    public float speed = 1f;
    public float delay = 0.5f;

    public override void Start()
    {
        if (moving) Leg(moveFromLeft);
    }

    /// <summary>The pause before a leg.</summary>
    protected virtual float LegDelay => delay;

    /// <summary>One leg of <see cref="movementRange"/> to the right or to the left of where the node is now.</summary>
    protected virtual Tweener MoveBy(float dx) => Node.DOLocalMoveX(Node.LocalPosition.X + dx, speed);

    private void Leg(bool right)
    {
        DOVirtual.DelayedCall(LegDelay, () =>
        {
            if (!Node.Alive()) return;
            MoveBy(right ? movementRange : -movementRange).SetEase(Ease.InOutQuad).OnComplete(() => Leg(!right));
        }).SetTarget(Node);
    }
}

/// <summary>A saw sliding sideways in world x, as <see cref="ObjectMove"/> with a 1 s pause before each leg.</summary>
public sealed class Obstacle5_Saw_Horizontal_Movement : ObjectMove
{
    protected override float LegDelay => 1f;

    protected override Tweener MoveBy(float dx) => Node.DOMoveX(Node.Position.X + dx, speed);
}

/// <summary>A pendulum or stamper: it swings to <see cref="angleTarget"/> and back (to <see cref="angleBegin"/>,
/// or across to -<see cref="angleTarget"/>), for ever.</summary>
public sealed class ObjectShake : Component
{
    public float timeARound = 3f;
    public float timeDelay;
    public float angleBegin;
    public float angleTarget = 75f;
    public bool oneDir;
    /// <summary>Stamps about x instead of swinging about z.</summary>
    public bool isStamping;

    public override void Start()
    {
        var to = isStamping ? new Vector3(angleTarget, 0, 0) : new Vector3(0, 0, angleTarget);
        var back = oneDir ? (isStamping ? new Vector3(angleBegin, 0, 0) : new Vector3(0, 0, angleBegin)) : new Vector3(0, 0, -angleTarget);
        DOTween.Sequence()
            .Append(Node.DOLocalRotate(to, timeARound).SetEase(Ease.InOutSine))
            .Append(Node.DOLocalRotate(back, timeARound).SetEase(Ease.InOutSine))
            .SetLoops(-1).SetDelay(timeDelay).SetTarget(Node);
    }
}

/// <summary>Moves <see cref="targetObj"/> round its path: to each point in turn and back to the first, each leg
/// over <see cref="time"/> after <see cref="timeDelay"/>.</summary>
public sealed class ObstaclePatrol : Component
{
    public Node? targetObj;
    public Node[] path = Array.Empty<Node>();
    public float time = 1f;
    public float timeDelay;
    public Ease ease = Ease.Linear;

    public override void Start()
    {
        if (targetObj != null && path.Length > 1) Leg(1);
    }

    private void Leg(int i)
    {
        if (!targetObj.Alive()) return;
        int k = i % path.Length;
        targetObj!.DOMove(path[k].Position, time).SetEase(ease).SetDelay(timeDelay).OnComplete(() => Leg(k + 1));
    }
}

public enum SpinAxis { x, y, z, xyz }

public enum spinAxis { x, y, z }

/// <summary>Turns a pivot a full round every <see cref="timePerRound"/> seconds on the chosen axes.</summary>
public sealed class Obstacle_SelfSpinner : Component
{
    public Node? pivotRotate;
    public bool isRotate = true;
    public SpinAxis spinningAxis = SpinAxis.y;
    public float timePerRound = 1f;
    public bool clockwise = true;

    public override void Start()
    {
        if (!isRotate) return;
        var axes = spinningAxis switch
        {
            SpinAxis.x => Vector3.UnitX,
            SpinAxis.y => Vector3.UnitY,
            SpinAxis.z => Vector3.UnitZ,
            _ => Vector3.One,
        };
        SpinKit.Round(pivotRotate ?? Node, axes, timePerRound, clockwise);
    }
}

/// <summary>Its own node turns a full round every <see cref="timePerRound"/> seconds about one axis.</summary>
public sealed class ObjectSpin : Component
{
    public spinAxis spinningAxis = spinAxis.y;
    public float timePerRound = 1f;
    public bool clockwise = true;

    public override void Start()
    {
        var axis = spinningAxis switch { spinAxis.x => Vector3.UnitX, spinAxis.z => Vector3.UnitZ, _ => Vector3.UnitY };
        SpinKit.Round(Node, axis, timePerRound, clockwise);
    }
}

internal static class SpinKit
{
    /// <summary>From its current angles, ±360 degrees on <paramref name="axes"/> per round, linear, restarting for ever.</summary>
    public static void Round(Node n, Vector3 axes, float seconds, bool clockwise)
    {
        n.DOLocalRotate(axes * (clockwise ? 360f : -360f), MathF.Max(0.01f, seconds), RotateMode.FastBeyond360)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }
}

/// <summary>Turns its node steadily about the chosen axes, <see cref="speed"/> degrees per second.</summary>
public sealed class SelfRotate : Component
{
    public bool xRotate, yRotate, zRotate;
    public float speed = 10f;
    public bool clockWise;

    private Vector3 _dir;
    private Vector3 _angles;

    public override void Start()
    {
        float d = clockWise ? -1f : 1f;
        _dir = new Vector3(xRotate ? d : 0f, yRotate ? d : 0f, zRotate ? d : 0f);
        _angles = Node.LocalEulerAngles;
    }

    public override void Update()
    {
        // the angles are kept here and written whole, so a turn past 90 degrees on one axis stays a plain turn
        _angles += _dir * speed * Time.deltaTime;
        Node.LocalEulerAngles = _angles;
    }
}

/// <summary>A spiked barrier that flips over and back: 2 s still, half a turn (and a little more) over 2 s, a
/// settle, 2 s still, back, a settle — one cycle every 8 2/3 s.</summary>
public sealed class Obstacle15_SpikeBarrier_Spin : Component
{
    public const float Cycle = 2f + 2f + 1f / 3f + 2f + 2f + 1f / 3f;

    public override void Start()
    {
        DOTween.Sequence()
            .AppendInterval(2f)
            .Append(Turn(182.5f, 2f, Ease.InSine))
            .Append(Turn(-2.5f, 1f / 3f, Ease.OutCubic))
            .AppendInterval(2f)
            .Append(Turn(-182.5f, 2f, Ease.InSine))
            .Append(Turn(2.5f, 1f / 3f, Ease.OutCubic))
            .SetLoops(-1).SetTarget(Node);
    }

    private Tweener Turn(float z, float seconds, Ease ease) =>
        Node.DOLocalRotate(new Vector3(0, 0, z), seconds, RotateMode.FastBeyond360).SetRelative().SetEase(ease);
}

/// <summary>A sphere that pounds the ground: down 12 units, a squash, then up again and down again, for ever.</summary>
public sealed class Obstacle2_MobileSphere : Component
{
    /// <summary>Starts in the air (going down) rather than on the ground.</summary>
    public bool initOnAir;

    public static readonly Vector3 Squash = new(1.15f, 0.65f, 1f);

    public override void Start()
    {
        if (initOnAir) Down(); else Up();
    }

    private void Down()
    {
        if (!Node.Alive()) return;
        Node.DOMoveY(Node.Position.Y - 12f, 0.7f).SetEase(Ease.InCubic).OnComplete(() =>
            Node.DOScale(Squash, 0.175f).OnComplete(() =>
            {
                Node.DOScale(Vector3.One, 0.175f);
                Up();
            }));
    }

    private void Up()
    {
        if (!Node.Alive()) return;
        Node.DOMoveY(Node.Position.Y + 12f, 0.7f).SetEase(Ease.OutCubic).OnComplete(Down);
    }
}

/// <summary>A hammer that slams down 45 degrees with a bounce and lifts again, for ever.</summary>
public sealed class SlamHammer : Component
{
    public float slamTime = 1f;
    public float delay = 1f;

    public override void Start()
    {
        DOTween.Sequence()
            .Append(Node.DORotate(new Vector3(0, 0, -45f), slamTime, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.OutBounce))
            .Append(Node.DORotate(new Vector3(0, 0, 45f), slamTime, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.InCubic))
            .SetLoops(-1).SetDelay(delay).SetTarget(Node);
    }
}

/// <summary>Spikes that pop out of the ground: harmless while rising, harmful from when they are up until they
/// rise again.</summary>
public sealed class GroundSpike : Component
{
    public float time;
    public float delay = 1f;
    public bool isMove;
    public Collider? coll;

    public override void Start()
    {
        if (!isMove) return;
        coll ??= GetComponent<Collider>();
        DOTween.Sequence()
            .AppendCallback(() => { if (coll != null) coll.Enabled = false; })
            .AppendInterval(delay)
            .Append(Node.DOLocalMoveY(1.5f, 0.3f).SetEase(Ease.Linear))
            .AppendCallback(() => { if (coll != null) coll.Enabled = true; })
            .AppendInterval(delay)
            .Append(Node.DOLocalMoveY(0f, 0.3f).SetEase(Ease.Linear))
            .SetLoops(-1).SetTarget(Node);
    }
}

/// <summary>Spikes that sink into the ground and come back up, unless they stay put.</summary>
public sealed class SpikeStatic : Component
{
    public float speed = 0.5f;
    public float delay = 1f;
    public bool isStatic;

    public override void Start()
    {
        if (isStatic) return;
        DOTween.Sequence()
            .AppendInterval(delay).Append(Node.DOLocalMoveY(-2f, speed))
            .AppendInterval(delay).Append(Node.DOLocalMoveY(0f, speed))
            .SetLoops(-1).SetTarget(Node);
    }
}

/// <summary>A spiked ball that starts rolling down the course.</summary>
public sealed class SpikeBall : Component
{
    public Rigidbody? body;
    public bool isRoll = true;
    public float speed = 10f;

    public override void Start()
    {
        if (isRoll && body != null) body.Velocity = new Vector3(0, 0, speed);
    }
}

/// <summary>A bear trap: it snaps shut on anything that touches it.</summary>
public sealed class BearTrap : Component
{
    public bool Snapped { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        Snapped = true;
        Node.DOLocalRotate(new Vector3(170, 0, 0), 0.1f);
    }
}
