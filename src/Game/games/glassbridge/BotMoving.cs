using System.Collections;
using System.Numerics;
using Engine;

namespace GlassBridgeGame;

/// <summary>A computer-controlled contestant. On its turn it waits, tosses a coin for the pane of the next pair
/// and jumps; it never learns the safe path, but a pair whose breaking pane has already gone is safe for it.</summary>
public sealed class BotMoving : Component
{
    /// <summary>Below this local height a bot is falling.</summary>
    public const float FallHeight = 0.5f;

    public int id;
    public SetUpBridge? SetUpBridge;
    /// <summary>Lets the bot walk about on the start platform while it waits.</summary>
    public bool a;
    public Animator? animator;
    public bool isJumping, isWin, isFail;
    public int JumpCount;
    public ParticleEffect? FXDeath;
    /// <summary>The bot has completed at least one jump.</summary>
    public bool botMove;
    public float speed = 2f;
    public float xPos, zPos;
    public Vector3 desiredPos;
    public float timer;
    public bool b;

    private bool _grounded;

    /// <summary>Jumps started, with the pane or platform each went to.</summary>
    public List<Node> Targets { get; } = new();
    /// <summary>The waits the turn loop drew, in order.</summary>
    public List<float> Waits { get; } = new();
    /// <summary>The turn loop is running.</summary>
    public bool InTurnLoop { get; private set; }
    /// <summary>The guards shot this bot.</summary>
    public bool WasShot { get; private set; }
    /// <summary>Where the bot's turns are decided; the bot's own draws come from here (tests may set a source).</summary>
    public Random? Coin;

    private Random Rnd => Coin ?? World.Random;

    public override void Awake() => animator = Node.GetComponentInChildren<Animator>();

    public override void Start()
    {
        xPos = BotController.Range(Rnd, -1.5f, 1.5f);
        zPos = BotController.Range(Rnd, -4f, -2f);
        desiredPos = targetMove();
    }

    /// <summary>A new point to walk to on the start platform, at the bot's own height.</summary>
    public Vector3 targetMove()
    {
        xPos = BotController.Range(Rnd, -1.5f, 1.5f);
        zPos = BotController.Range(Rnd, -4f, -2f);
        return new Vector3(xPos, Node.Position.Y, zPos);
    }

    /// <summary>Starts the turn loop after <paramref name="delay"/> seconds.</summary>
    public void StartTurns(float delay) => StartCoroutine(Turns(delay));

    private IEnumerator Turns(float delay)
    {
        yield return new WaitSeconds(delay);
        InTurnLoop = true;
        var setUp = SetUpBridge;
        if (setUp == null) { InTurnLoop = false; yield break; }
        int count = setUp.glassCount;
        while (true)
        {
            float w;
            if (JumpCount >= count || setUp.Glasses[JumpCount].isBlock || id is 1 or 2 or 3) w = 2.5f;
            else
            {
                int lo = id / 2, hi = Prefs.GetInt("timePlay", 60) / Math.Max(1, count);
                w = lo >= hi ? lo : Rnd.Next(lo, hi);
            }
            Waits.Add(w);
            yield return new WaitSeconds(w);

            Node target;
            if (JumpCount >= count)
            {
                target = setUp.ColliderEnd?.Node ?? setUp.EndGame ?? Node;
                isWin = true;
            }
            else
            {
                var holding = setUp.Glasses[JumpCount];
                var breaking = setUp.GlassesBreak[JumpCount];
                bool pickBreaking = Rnd.Next(2) == 1 && breaking.status != Glass.Broken && !holding.isBlock;
                target = (pickBreaking ? breaking : holding).Node;
            }
            if (isJumping) continue;
            var player = PlayerManager.Instance;
            if (player != null && player.OnPlay)
            {
                if (GlassBridge.Instance?.isDefeat == true) break;
                BotJump(target);
                if (isWin || isFail) break;
            }
        }
        InTurnLoop = false;
    }

    /// <summary>Jumps to <paramref name="target"/>: a 1 s wind-up, then a 1 s jump.</summary>
    public void BotJump(Node target)
    {
        isJumping = true;
        JumpCount++;
        Targets.Add(target);
        var setUp = SetUpBridge;
        if (setUp != null && JumpCount == setUp.glassCount && setUp.ColliderEnd != null) setUp.ColliderEnd.Enabled = true;
        StartCoroutine(Jump(target.Position));
    }

    private IEnumerator Jump(Vector3 target)
    {
        animator?.CrossFadeInFixedTime("Jump", 0.1f);
        yield return new WaitSeconds(1f);
        var body = Node.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        var local = Node.Parent != null ? Node.Parent.InverseTransformPoint(target) : target;
        Node.DOLocalJump(local, 1f, 1, 1f).OnComplete(Landed);
    }

    private void Landed()
    {
        var body = Node.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
        botMove = true;
        isJumping = false;
        var glasses = SetUpBridge?.Glasses;
        if (JumpCount > 1 && glasses != null && JumpCount - 2 < glasses.Count) glasses[JumpCount - 2].isBlock = false;
        if (!isWin) return;
        Node.DOLocalRotate(new Vector3(0, 180, 0), 1f);
        Node.DOMove(Node.Position + Vector3.UnitX * Rnd.Next(0, 2), 0.2f);
        animator?.CrossFadeInFixedTime("Dance" + Rnd.Next(1, 5), 0.1f);
    }

    public override void Update()
    {
        if (!b && Node.LocalPosition.Y < FallHeight)
        {
            b = true;
            StopAllCoroutines();
            InTurnLoop = false;
            animator?.CrossFadeInFixedTime("Falling", 0.1f);
        }
        if (a) Mill();
    }

    private void Mill()
    {
        timer += Time.deltaTime;
        if (timer < 3f) return;
        var pos = Node.Position;
        Node.Position = pos + (desiredPos - pos) * Math.Clamp(Time.deltaTime * speed, 0f, 1f);
        // the height is the platform's business (the bot stands on it): the point is reached across the ground
        var left = desiredPos - Node.Position;
        if (new Vector2(left.X, left.Z).Length() < 0.1f)
        {
            desiredPos = targetMove();
            rotation(desiredPos);
            timer = 0f;
        }
    }

    /// <summary>Turns towards <paramref name="target"/> and walks.</summary>
    public void rotation(Vector3 target)
    {
        var d = target - Node.Position;
        float angle = AngleTo(d, Vector3.UnitZ);
        if (target.X < Node.Position.X) angle += 90f;
        animator?.CrossFadeInFixedTime("Walk", 0.1f);
        Node.DORotate(new Vector3(0, angle, 0), 0.2f);
    }

    /// <summary>The angle between two directions in degrees, 0 to 180.</summary>
    public static float AngleTo(Vector3 from, Vector3 to)
    {
        float l = from.Length() * to.Length();
        if (l < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / l, -1f, 1f)) * (180f / MathF.PI);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Node.Name != PlayerManager.GroundNode || _grounded) return;
        _grounded = true;
        FXDeath?.Play();
    }

    /// <summary>Marks the bot as shot by the guards.</summary>
    public void Shot() => WasShot = true;
}
