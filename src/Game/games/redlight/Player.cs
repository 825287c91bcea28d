/*
 * Moves the player one physics step at a time and looks for obstacles ahead of it. FixedUpdate
 * takes the first case that fits: not playing or dead, past the line, pointer held, pointer
 * released. LevelManager reads the flags set here: during red it shoots a runner whose isMoving is
 * true and calls OnDie, which ignores one that has finished. Reset and Revive share ClearFlags,
 * but only Reset returns to the pose stored in Awake.
 */
using System.Numerics;
using Engine;

namespace HideAndSeek;

/// <summary>Ray probes against the layer "Obstacle": one ray and two shifted sideways by <c>w</c>.</summary>
public static class ObstacleProbe
{
    /// <summary>
    /// Zero means not looked up yet, so Mask asks LayerMask on first use and again after a world
    /// reset.
    /// </summary>
    private static int _mask;

    static ObstacleProbe() { World.RegisterReset(() => _mask = 0); }

    public static int Mask => _mask != 0 ? _mask : (_mask = LayerMask.GetMask("Obstacle"));

    /// <summary>True when any of the three rays, from 0.4 above <paramref name="position"/> along
    /// <paramref name="direction"/>, hits an obstacle within <paramref name="length"/>.</summary>
    public static bool Blocked(Vector3 position, Vector3 direction, float length, float w)
    {
        var o = position + new Vector3(0, 0.4f, 0);
        // The offset lies along world X and goes into both origin and direction, so the outer rays
        // fan outwards. With direction (0, 0, 0.55) and w 0.25 they lean about 24 degrees.
        var side = new Vector3(w, 0, 0);
        return Ray(o, direction, length) || Ray(o - side, direction - side, length) || Ray(o + side, direction + side, length);
    }

    private static bool Ray(Vector3 o, Vector3 d, float length)
    {
        // Normalising a zero vector gives NaN, so a missing direction counts as nothing in the
        // way.
        if (d.LengthSquared() < 1e-8f || length <= 0f) return false;
        return Physics.Raycast(o, Vector3.Normalize(d), length, Mask, false);
    }
}

/// <summary>The player's runner: runs while the screen is held (steered by the joystick), stops when it is
/// released, glides and dances past the line, falls when shot.</summary>
public sealed class Player : Character
{
    public const float FieldHalfWidth = 17.3f;
    public const float LineZ = -2.5f;

    public Node? nameTxt;
    public Rigidbody? rb;
    public ParticleEffect? deadFx;
    public AudioSource? source;
    public Joystick? joystick;
    public Animator? animator;
    public float speedRotation = 5f;
    public float speedMove = 5f;
    public float curSpeedMove = 5f;
    public bool isMoving;
    private Vector3 startPoint, startAngle;
    private Vector3 targetDir;
    public bool isComplete;
    private Vector3 dir;
    private float offEnd;
    public bool isDance, isDeaded, isIdle, isRuning;
    private int preIdleState;

    public Vector3 TargetDir => targetDir;
    public float OffEnd => offEnd;

    public override void Awake()
    {
        // Reset depends on this pose, so Awake has to run before the first LevelManager.LoadLevel.
        startPoint = Node.Position;
        startAngle = Node.EulerAngles;
    }

    public void Reset()
    {
        Node.Position = startPoint;
        Node.EulerAngles = startAngle;
        ClearFlags();
        if (rb != null) rb.Velocity = Vector3.Zero;
    }

    /// <summary>Back on its feet where it fell, at the base speed.</summary>
    public void Revive()
    {
        ClearFlags();
        curSpeedMove = speedMove;
        if (rb != null) rb.Velocity = Vector3.Zero;
    }

    private void ClearFlags()
    {
        dir = Vector3.Zero;
        offEnd = 0f;
        isMoving = isComplete = isDance = isDeaded = isRuning = false;
        // Play below already starts the plain idle clip, so IdleAnim must stay quiet until a run
        // has cleared this flag.
        isIdle = true;
        targetDir = Vector3.Zero;
        animator?.Play("Idle");
    }

    public override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if (gm == null || !gm.IsPlaying() || isDeaded)
        {
            if (rb != null) rb.Velocity = Vector3.Zero;
            if (joystick != null && joystick.Held) joystick.ResetInput();
            return;
        }
        if (nameTxt != null) nameTxt.Rotation = Quaternion.Identity;
        float dt = Time.deltaTime;

        if (isComplete)
        {
            if (rb != null) rb.Velocity = Vector3.Zero;
            // An obstacle at the crossing can leave dir.Z at 0, and the runner would then never
            // get past offEnd.
            if (dir.Z == 0f) dir.Z = 1f;
            var p = Node.Position;
            float ax = p.X + dir.X;
            if (ax < -FieldHalfWidth) ax = -17f; else if (ax > FieldHalfWidth) ax = 17f;
            var aim = new Vector3(ax, p.Y + dir.Y, MathF.Max(p.Z + dir.Z, -32.15f));
            // The aim is rebuilt from the current position each step, so this is a steady glide,
            // not an easing one: with dir.Z 1, speedMove 5 and a 0.02 s step it advances 0.1.
            Node.Position = Vector3.Lerp(p, aim, MathUtil.Clamp01(dt * speedMove));
            if (Node.Position.Z > offEnd)
            {
                if (!isDance)
                {
                    isDance = true;
                    source?.Play();
                    animator?.CrossFadeInFixedTime("Dance" + World.Random.Next(1, 4), 0.1f);
                    Node.EulerAngles = new Vector3(0, 180, 0);
                }
                // Only the dance is guarded by isDance; this call repeats on each step past offEnd
                // for as long as IsPlaying holds.
                gm.OnCompleteGame();
            }
            return;
        }

        if (Input.PointerHeld)
        {
            UIManager.Instance?.HideHand();
            targetDir = new Vector3(joystick?.Horizontal ?? 0f, 0f, 1f);
            RunAnim();
            // Turning comes before the blocked axes are zeroed, so the look direction still has Z
            // 1 and cannot be a zero vector.
            Node.Rotation = Quaternion.Slerp(Node.Rotation, MathUtil.LookRotation(targetDir), MathUtil.Clamp01(dt * speedRotation));
            var p = Node.Position;
            if (p.X < -FieldHalfWidth || p.X > FieldHalfWidth) targetDir.X = 0f;
            // Only the forward part is dropped, which lets the runner slide sideways along an
            // obstacle. The probe uses X after the field-edge check above.
            if (DirIsNotMoving(new Vector3(targetDir.X, 0f, 1f), 0.55f)) targetDir.Z = 0f;
            if (rb != null) rb.Velocity = curSpeedMove * targetDir;
            // Speed grows by 0.5 per second only from a base below 3.15: a speedMove of 2 gets
            // there in 2.3 s, while the default 5 stays as it is. Releasing the pointer restores
            // the base.
            if (curSpeedMove < 3.15f) curSpeedMove += dt * 0.5f;
            // Holding counts as moving even when an obstacle has zeroed the velocity, so pressing
            // against a crate in red light is deadly too.
            if (p.Z <= LineZ) { isMoving = true; return; }
            dir = targetDir;
            // The glide ends at a random Z between -1 and 0, so the dance does not start at one
            // fixed spot.
            offEnd = -(float)World.Random.NextDouble();
            isComplete = true;
            animator?.CrossFadeInFixedTime("Rolling", 0.1f);
        }
        else
        {
            IdleAnim();
            isMoving = false;
            curSpeedMove = speedMove;
            targetDir = Vector3.Zero;
            if (rb != null) rb.Velocity = Vector3.Zero;
            if (joystick != null && joystick.Held) joystick.ResetInput();
        }
    }

    /// <summary>True when an obstacle lies ahead along <paramref name="direction"/> within <paramref name="dis"/>.</summary>
    public bool DirIsNotMoving(Vector3 direction, float dis) =>
        ObstacleProbe.Blocked(Node.Position, new Vector3(direction.X, direction.Y, direction.Z * dis), dis, 0.25f);

    private void RunAnim()
    {
        if (isRuning) return;
        isRuning = true;
        isIdle = false;
        animator?.CrossFadeInFixedTime("Run", 0.05f);
    }

    private void IdleAnim()
    {
        if (isIdle) return;
        isIdle = true;
        isRuning = false;
        int k;
        // Draws again until the clip differs from the last one. preIdleState starts at 0, so the
        // first pick is one of Idle_1 to Idle_4.
        do k = World.Random.Next(5); while (k == preIdleState);
        preIdleState = k;
        animator?.CrossFadeInFixedTime(k == 0 ? "Idle" : "Idle_" + k, 0.25f);
    }

    /// <summary>Shot: falls, and the day is lost (ignored once dead or finished).</summary>
    public void OnDie()
    {
        // LevelManager.KillPlayer calls this even for a dead player, and the guard keeps the loss
        // from being reported twice.
        if (isDeaded || isComplete) return;
        deadFx?.Play();
        isDeaded = true;
        isMoving = false;
        isRuning = false;
        isIdle = false;
        curSpeedMove = speedMove;
        if (rb != null) rb.Velocity = Vector3.Zero;
        animator?.CrossFadeInFixedTime("Dead", 0.05f);
        GameManager.Instance?.OnLoseGame();
    }
}
