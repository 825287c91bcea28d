using Engine;

namespace FT;

/// <summary>The traps below are set off by the player of the road and bridge games: a node carrying a component
/// named PlayerManager (the glass bridge's contestant, the review game's runner).</summary>
internal static class PlayerManagers
{
    public const string TypeName = "PlayerManager";

    /// <summary>The collider's node carries a PlayerManager.</summary>
    public static bool Carries(Collider other)
    {
        foreach (var c in other.Node.Components)
            if (!c.Destroyed && c.GetType().Name == TypeName) return true;
        return false;
    }
}

/// <summary>Releases balls down the road toward the player and drops the gate that held them.</summary>
public sealed class TriggerRollingBall : Component
{
    public Node[] balls = Array.Empty<Node>();
    public Node? wall;

    public override void OnTriggerEnter(Collider other)
    {
        if (!PlayerManagers.Carries(other)) return;
        float z = Node.Position.Z;
        foreach (var ball in balls)
        {
            if (ball == null) continue;
            ball.DOMoveZ(z, MathF.Max(0f, (ball.Position.Z - z) / FTTriggerRollingBall.BallSpeed)).SetEase(Ease.Linear);
        }
        wall?.DOLocalMoveY(-5f, 0.3f).SetEase(Ease.Linear);
        DisableOwn(this);
    }

    internal static void DisableOwn(Component c)
    {
        var own = c.GetComponent<Collider>();
        if (own != null) own.Enabled = false;
    }
}

/// <summary>Raises a row of saws one after another; each then slides down the road.</summary>
public sealed class TriggerSawTrap : Component
{
    public Saw[] saws = Array.Empty<Saw>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!PlayerManagers.Carries(other)) return;
        for (int i = 0; i < saws.Length; i++) saws[i]?.Activate(0.2f * i);
        TriggerRollingBall.DisableOwn(this);
    }
}

/// <summary>A saw of <see cref="TriggerSawTrap"/>: once raised it slides toward -z at 40 units per second.</summary>
public sealed class Saw : Component
{
    public const float SlideSpeed = 40f;

    public bool sliding;

    /// <summary>Rises to local y 0 over <paramref name="time"/> seconds, then slides.</summary>
    public void Activate(float time)
    {
        if (time <= 0f) { Node.LocalPosition = Node.LocalPosition with { Y = 0f }; sliding = true; return; }
        Node.DOLocalMoveY(0f, time).SetEase(Ease.Linear).OnComplete(() => sliding = true);
    }

    public override void Update()
    {
        if (!sliding) return;
        var p = Node.LocalPosition;
        Node.LocalPosition = p with { Z = p.Z - SlideSpeed * Time.deltaTime };
    }
}

/// <summary>Raises its throwing stars, which then fly down the road.</summary>
public sealed class ShurikenTrigger : Component
{
    public Shuriken[] shurikens = Array.Empty<Shuriken>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!PlayerManagers.Carries(other)) return;
        foreach (var s in shurikens) s?.Activate();
        TriggerRollingBall.DisableOwn(this);
    }
}

/// <summary>A throwing star on its holder: the holder rises, the star flies 200 units toward -z, the holder sinks away.</summary>
public sealed class Shuriken : Component
{
    public Node? shuriken;
    public float speed = 40f;
    public bool active;

    public const float FlightLength = 200f;

    public void Activate()
    {
        active = true;
        Node.DOLocalMoveY(0f, 0.15f).SetEase(Ease.Linear).OnComplete(() =>
        {
            DOVirtual.DelayedCall(0.5f, Fly).SetTarget(Node);
        });
    }

    private void Fly()
    {
        if (!Node.Alive()) return;
        if (shuriken != null)
            shuriken.DOLocalMoveZ(shuriken.LocalPosition.Z - FlightLength, FlightLength / MathF.Max(0.01f, speed)).SetEase(Ease.Linear);
        Node.DOLocalMoveY(-5f, 0.5f).SetDelay(1f);
    }
}

/// <summary>A wall of loose bricks that bursts when the player (a collider tagged "Player") runs into it.</summary>
public sealed class WallControler : Component
{
    public Node? Wall;
    public float force = 20f;
    public float radius = 10f;

    public bool Burst { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || Wall == null) return;
        Burst = true;
        var from = Node.Position;
        foreach (var brick in Wall.Children)
        {
            var rb = brick.GetComponent<Rigidbody>();
            if (rb == null) continue;
            rb.IsKinematic = false;
            rb.AddExplosionForce(force, from, radius);
        }
    }
}

/// <summary>A row of walls of which one (two on the first fifteen levels of the road game) sinks when the
/// player reaches it, opening a way through.</summary>
public sealed class WallTrigger : Component
{
    public Node[] walls = Array.Empty<Node>();
    public bool isTrigger;

    public override void OnTriggerEnter(Collider other)
    {
        if (isTrigger || walls.Length == 0 || !PlayerManagers.Carries(other)) return;
        int i = World.Random.Next(walls.Length);
        Lower(walls[i]);
        if (FR.GameManager.GameLevel <= 15) Lower(walls[(i + 1) % walls.Length]);
        isTrigger = true;
    }

    private static void Lower(Node? wall) => wall?.DOLocalMoveY(-6f, 0.5f).SetEase(Ease.Linear);
}
