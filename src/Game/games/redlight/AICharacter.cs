using System.Numerics;
using Engine;

namespace HideAndSeek;

/// <summary>A computer contestant: follows the move orders of each green phase, never moves in red light,
/// steers around obstacles by ray casts, glides and dances past the line, falls when shot and goes back to
/// the pool three seconds later. Dressed anew (name, flag, hair) each time it leaves the pool.</summary>
public sealed class AICharacter : Component
{
    public ParticleEffect? deadFx;
    public Animator? animator;
    public Rigidbody? body;
    public MeshRenderer? flags, hair;
    public TextLabel? textMeshPro;
    /// <summary>The flag sits to the left of the name.</summary>
    public Node? flagNode;
    public float movingDuration, delayMovingDuration;
    public float speedRotation = 5f, speedMove = 5f;
    private Vector3 targetDir;
    private float minX = -0.5f, MaxX = 0.5f;
    private int moveFrame;
    public float DelayKill;
    public bool isDead, isDeaded, isPass;
    private bool isDance, isIdle, isRuning, isHitObstacle;
    private Character? _character;

    public bool IsDancing => isDance;
    public bool IsRunning => isRuning;
    public Vector3 TargetDir => targetDir;
    /// <summary>Height of the name above the feet in the label holder's units.</summary>
    public float labelHeight = 3.87f;

    public override void Awake()
    {
        _character = Node.GetComponent<Character>();
        if (flags != null) flags.Material = flags.Material.Clone();
        if (hair != null) hair.Material = hair.Material.Clone();
        Dress();
    }

    public override void OnEnable()
    {
        Dress();
        var gm = GameManager.Instance;
        if (textMeshPro != null && gm != null && gm.allName.Length > 0)
        {
            textMeshPro.text = gm.allName[World.Random.Next(gm.allName.Length)];
            var n = textMeshPro.Node;
            float x = -0.5f * PreferredWidth(textMeshPro) + 0.185f;
            n.LocalPosition = new Vector3(x, labelHeight, 0);
        }
        ClearOrders();
        targetDir = Vector3.Zero;
        isDance = isRuning = isHitObstacle = false;
        isIdle = false;
    }

    /// <summary>Width of the label's text in its parent's units.</summary>
    public static float PreferredWidth(TextLabel label) => PreferredWidthAt(label, label.Size);

    /// <summary>Width the label's text would have at line height <paramref name="size"/>, in its parent's units.</summary>
    public static float PreferredWidthAt(TextLabel label, float size)
    {
        float scale = label.Node.Parent?.LossyScale.X ?? 1f;
        if (MathF.Abs(scale) < 1e-4f) scale = 1f;
        return label.text.Length * size * 0.55f / scale;
    }

    private void Dress()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var rnd = World.Random;
        if (flags != null && gm.flags.Length > 0) flags.Mesh = gm.flags[rnd.Next(gm.flags.Length)];
        if (hair != null && gm.hair.Length > 0)
        {
            int h = rnd.Next(gm.hair.Length);
            hair.Mesh = gm.hair[h];
            int k = 3 * h + rnd.Next(3);
            if (k < gm.hairTexture.Length) hair.Material.Color = gm.hairTexture[k];
        }
    }

    private void ClearOrders()
    {
        movingDuration = delayMovingDuration = 0f;
        DelayKill = 0f;
        moveFrame = 0;
        isDead = isDeaded = isPass = false;
    }

    /// <summary>An order of the green phase; a doomed order also fixes how far into red light it is shot.</summary>
    public void UpDateMoving(float moveDuration, float delayMoveDuration, bool isDie)
    {
        movingDuration = moveDuration;
        delayMovingDuration = delayMoveDuration;
        if (!isDie) return;
        DelayKill = RedLightRules.UseDoll ? RedLightRules.Range(World.Random, 0.65f, 1.15f) : RedLightRules.Range(World.Random, 0.4f, 1.0f);
        isDead = true;
    }

    public override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        var lm = LevelManager.Instance;
        bool idleForDeath = gm != null && !gm.IsPlaying() && (lm?.isPlayerDead() ?? false);
        float dt = Time.deltaTime;

        if (isDeaded)
        {
            // The fallen stay down: no idle animation over a fall, also once the player is dead and the day is
            // over, since one that was shot while running would otherwise get up again.
            Stop();
            KeepLabelUpright();
            return;
        }
        if (!isPass && idleForDeath)
        {
            Stop();
            IdleAnim();
            KeepLabelUpright();
            return;
        }

        delayMovingDuration -= dt;
        bool locked = lm?.isLockAt ?? false;
        if (delayMovingDuration < 0f && movingDuration > 0f && !locked)
        {
            movingDuration -= dt;
            moveFrame++;
            targetDir.Z = 1f;
            var rnd = World.Random;
            int k = rnd.Next(15, 25);
            if (moveFrame % k == 0 && !isHitObstacle)
            {
                var d = targetDir;
                if (rnd.Next(100) < 80) d.X = RedLightRules.Range(rnd, minX, MaxX);
                if (!DirIsNotMoving(d, 5f)) targetDir = d;
            }
            RunAnim();
            if (DirIsNotMoving(targetDir, 0f)) targetDir = CheckForwordObstacle();
            if (targetDir.LengthSquared() > 1e-6f)
                Node.Rotation = Quaternion.Slerp(Node.Rotation, MathUtil.LookRotation(targetDir), MathUtil.Clamp01(dt * speedRotation));
            if (body != null) body.Velocity = speedMove * targetDir;
            if (Node.Position.Z > Player.LineZ && !isPass)
            {
                animator?.CrossFadeInFixedTime("Rolling", 0.1f);
                movingDuration = RedLightRules.Range(rnd, 0.7f, 2.3f);
                isPass = true;
            }
        }
        else
        {
            Stop();
            isHitObstacle = false;
            if (isPass)
            {
                if (!isDance)
                {
                    isDance = true;
                    animator?.CrossFadeInFixedTime("Dance" + World.Random.Next(1, 4), 0.1f);
                    Node.EulerAngles = new Vector3(0, 180, 0);
                }
            }
            else IdleAnim();
        }
        KeepLabelUpright();
    }

    private void Stop() { if (body != null) body.Velocity = Vector3.Zero; }

    private void KeepLabelUpright()
    {
        if (textMeshPro != null) textMeshPro.Node.Rotation = Quaternion.Identity;
    }

    /// <summary>True when an obstacle lies ahead along <paramref name="direction"/>; a distance of 0 draws one in 0..2.</summary>
    public bool DirIsNotMoving(Vector3 direction, float dis)
    {
        if (dis == 0f) dis = RedLightRules.Range(World.Random, 0f, 2f);
        return ObstacleProbe.Blocked(Node.Position, new Vector3(direction.X, direction.Y, direction.Z * dis), 3f, 0.21f);
    }

    /// <summary>Looks for a free way around an obstacle ahead: fourteen sideways tries, one side first.</summary>
    public Vector3 CheckForwordObstacle()
    {
        int s = World.Random.Next(2);
        for (int i = 0; i < 14; i++)
        {
            float v = i < 7 ? 0.1f * i : 0.1f * (i - 7);
            bool positive = i < 7 ? s == 1 : s == 0;
            if (!positive) v = -v;
            var d = new Vector3(v, targetDir.Y, 4f * targetDir.Z);
            if (!ObstacleProbe.Blocked(Node.Position, d, 5f, 0.21f))
            {
                isHitObstacle = true;
                return new Vector3(v, targetDir.Y, 1f);
            }
        }
        return s == 1 ? new Vector3(-1, 0, 0) : new Vector3(1, 0, 0);
    }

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
        int k = World.Random.Next(5);
        animator?.CrossFadeInFixedTime(k == 0 ? "Idle" : "Idle_" + k, 0.25f);
    }

    /// <summary>Shot: falls, and three seconds later goes back to the pool.</summary>
    public void OnDie()
    {
        deadFx?.Play();
        isDeaded = true;
        animator?.CrossFadeInFixedTime("Dead", 0.05f);
        Invoke(PutToPool, 3f);
    }

    /// <summary>Back to the pool through its body; order and life flags are cleared.</summary>
    public void PutToPool()
    {
        if (_character != null) _character.PutToPool();
        else Node.SetActive(false);
        ClearOrders();
        isDance = isRuning = isHitObstacle = false;
        isIdle = true;
    }
}
