using System.Numerics;
using Engine;

namespace FT;

/// <summary>The course camera: it trails the runner while it runs and while it walks into the arena, is placed by
/// the fight (face-off view, finishing blow) and can be told to keep looking at something for a while.</summary>
public sealed class FTCameraController : Component
{
    public Camera? mainCamera;
    public FightingGame? manager;
    /// <summary>Where the camera trails the runner while it runs.</summary>
    public Vector3 offset = new(0, 7, -10);
    /// <summary>The smoothing's running velocity.</summary>
    public Vector3 velocity;
    /// <summary>Seconds left to look at <see cref="target"/>.</summary>
    public float lookAtTime;
    public Node? target;

    /// <summary>Trailing offset while walking into the arena.</summary>
    public static readonly Vector3 ArenaOffset = new(0, 4, -7);
    /// <summary>Pitch of the course view.</summary>
    public static readonly Vector3 CourseAngles = new(15, 0, 0);
    public const float SmoothTime = 0.2f;

    private FightingGame? Manager => manager ??= FightingGame.Instance;

    /// <summary>Back behind the runner at the start of the course.</summary>
    public void ResetCamera()
    {
        manager ??= FightingGame.Instance;
        Node.DOKill();
        velocity = Vector3.Zero;
        lookAtTime = 0f;
        target = null;
        Node.EulerAngles = CourseAngles;
        var runner = Manager?.player;
        if (runner != null) Node.Position = runner.Node.Position + offset;
    }

    public override void LateUpdate()
    {
        var game = Manager;
        var runner = game?.player;
        if (game == null || runner == null) return;
        float dt = Time.deltaTime;
        if (game.gameState == 1) Follow(runner.Node.Position + offset, dt);
        else if (game.gameState == 2 && game.battle != null && game.battle.battleState == 0f) Follow(runner.Node.Position + ArenaOffset, dt);
        if (lookAtTime > 0f)
        {
            lookAtTime -= dt;
            if (target.Alive()) Node.LookAt(target!.Position);
        }
    }

    private void Follow(Vector3 to, float dt) => Node.Position = SmoothDamp(Node.Position, to, ref velocity, SmoothTime, dt);

    /// <summary>The face-off view: position and angles over 0.5 s.</summary>
    public void SetUpCameraEndBattle(Vector3 pos, Vector3 rot) => MoveTo(pos, rot, 0.5f);

    /// <summary>The finishing blow's close-up: position and angles over 0.2 s.</summary>
    public void CameraFinishBlow(Vector3 pos, Vector3 rot) => MoveTo(pos, rot, 0.2f);

    private void MoveTo(Vector3 pos, Vector3 rot, float seconds)
    {
        Node.DOKill();
        Node.DOMove(pos, seconds).SetEase(Ease.Linear);
        Node.DORotate(rot, seconds).SetEase(Ease.Linear);
    }

    /// <summary>Keeps looking at <paramref name="lookAt"/> for <paramref name="duration"/> seconds.</summary>
    public void SetTargetLookAt(Node? lookAt, float duration)
    {
        target = lookAt;
        lookAtTime = duration;
    }

    /// <summary>A critically damped approach of <paramref name="current"/> to <paramref name="goal"/> that takes
    /// about <paramref name="smoothTime"/> seconds; <paramref name="vel"/> carries its velocity between frames.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 vel, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (vel + omega * change) * dt;
        vel = (vel - omega * temp) * exp;
        var result = goal + (change + temp) * exp;
        // no overshoot past the goal
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            vel = (result - goal) / dt;
        }
        return result;
    }
}
