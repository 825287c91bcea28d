using System.Numerics;
using Engine;

namespace FR;

/// <summary>The animator side of an enemy: it plays the enemy's moves on the animator's action layer and receives
/// the events of the attack clips. <see cref="DealDamage"/> (at the moment a blow lands) hurts the player if the
/// player is within the enemy's reach.</summary>
public class EnemyAnimationHandle : Component
{
    public Animator? animator;
    public EnemyController? enemyController;
    public Camera? m_MainCamera;
    /// <summary>The animator layer the moves play on.</summary>
    public int actionLayer = 1;

    /// <summary>The animator bool that is up while a move plays out.</summary>
    public const string InteractingFlag = "isInteracting";

    /// <summary>Blows that reached the player.</summary>
    public int BlowsLanded { get; protected set; }

    public virtual void Init(EnemyController e)
    {
        enemyController = e;
        animator ??= Node.GetComponent<Animator>();
        m_MainCamera = Camera.Main;
    }

    public virtual void PlayAnimation(string animName, bool isInteracting, float CrossFadeTime)
    {
        var a = animator;
        if (a == null) return;
        a.SetBool(InteractingFlag, isInteracting);
        a.CrossFadeInFixedTime(animName, CrossFadeTime, actionLayer);
    }

    /// <summary>Animation event of the blows: the player takes the enemy's damage when within its reach.</summary>
    public virtual void DealDamage()
    {
        var e = enemyController;
        if (e == null || e.isDead) return;
        var p = Player;
        if (p == null) return;
        if (e.DistanceToTarget() <= e.dealDamageRange)
        {
            BlowsLanded++;
            p.TakeDamage(e.damage, p.Node.Position);
        }
    }

    protected PlayerManager? Player => enemyController?.target ?? PlayerManager.Existing;
    protected static SpawnPool? Pool => SpawnPool.Get("Game");
    protected static int EnemyBulletLayer => ReviewLayers.EnemyBullet;
    protected float Damage => enemyController?.damage ?? 0f;

    /// <summary>Spawns a projectile from the pool and launches it with the enemy's damage on "EnemyBullet".</summary>
    protected BulletController? Launch(string name, Vector3 position, Quaternion rotation, Vector3 direction, float? damage = null)
    {
        var n = Pool?.Spawn(name, position, rotation);
        var b = n?.GetComponent<BulletController>();
        b?.SetInfo(direction, damage ?? Damage, EnemyBulletLayer);
        return b;
    }

    /// <summary>The player is within <paramref name="reach"/> of <paramref name="from"/>.</summary>
    protected bool PlayerWithin(Node? from, float reach)
    {
        var p = Player;
        return p != null && from != null && Vector3.Distance(p.Node.Position, from.Position) <= reach;
    }
}

/// <summary>Turns on a part of an enemy (a beam, a glow) while a state of its animator plays, and off when it ends.</summary>
public sealed class ShowWhilePlaying : StateMachineBehaviour
{
    public readonly string partName;
    public ShowWhilePlaying(string partName) { this.partName = partName; }

    private Node? Part(Animator a) => a.Node.Parent?.FindDeep(partName) ?? a.Node.FindDeep(partName);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Part(animator)?.SetActive(true);
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Part(animator)?.SetActive(false);
}
