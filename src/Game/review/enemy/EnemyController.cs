using System.Numerics;
using Engine;

namespace FR;

/// <summary>Something that can be hurt: enemies and the player.</summary>
public interface IDamage
{
    void TakeDamage(float damage, Vector3 pos);
}

/// <summary>Base of the arena's fighters: the node marking the body, which the camera and the lock-on marker use.</summary>
public class Character : Component
{
    public Node? lockTransform;
}

/// <summary>Base values of an enemy kind; its name is the last part of the enemy's template path.</summary>
public sealed class EnemyStats
{
    public string name = "";
    public float baseHealth = 100f;
    public float baseDamage = 10f;
    public float speed = 4f;
}

/// <summary>An enemy of the arena line-up. It waits where the arena put it until the fight starts; then its state
/// machine runs every frame (idle, pursuit, and its attack state: melee blows, combat-stance actions or sniping), its
/// strength follows the level, it is slowed for a moment by each hit (bosses are not), and it dies telling the
/// arena. Its navigation agent moves it; the states turn it.</summary>
public partial class EnemyController : Character, IDamage
{
    public PlayerManager? target;
    public int IDBoss, IDEnemy;
    public NavMeshAgent? agent;
    public EnemyStats enemyStats = new();
    public EnemyAnimationHandle? enemyAnimationHandle;
    public List<AudioClip> impactSound = new();
    public EndGameBattle? endGameBattle;
    public ParticleEffect? fxHit, fxDie;
    public State? currentState;
    public List<EnemyAction> enemyActions = new();
    public EnemyAction? currentAction;
    public bool active;
    /// <summary>An attack is running; cleared when <see cref="recoveryTime"/> runs out.</summary>
    public bool isPreformingAction;
    public bool isInteracting;
    public bool isDead;
    public float health, maxHealth;
    public float damage;
    public float maxAttackRange = 3f;
    public float dealDamageRange = 3f;
    public float stopDistance = 2f;
    public float recoveryTime;
    public float stunTime;
    public bool isBoss;

    /// <summary>How long a hit slows a (non-boss) enemy.</summary>
    public const float StunAfterHit = 0.35f;

    /// <summary>The animator of the enemy's model.</summary>
    public Animator? animator => enemyAnimationHandle?.animator;
    /// <summary>The state the machine started in (for a reset).</summary>
    public State? initialState;
    /// <summary>Hits taken so far.</summary>
    public int HitsTaken { get; private set; }

    public override void Awake()
    {
        health = maxHealth = enemyStats.baseHealth;
        damage = enemyStats.baseDamage;
        initialState ??= currentState;
        if (enemyAnimationHandle != null) enemyAnimationHandle.Init(this);
        else Log.Error("Null Scripts Anim Handle");
    }

    public override void Start()
    {
        if (agent != null)
        {
            agent.Speed = enemyStats.speed;
            agent.UpdateRotation = false;
        }
        target = PlayerManager.Instance;
        // a boss shows off while it waits
        var anim = enemyAnimationHandle?.animator;
        if (!isDead && isBoss && anim != null && anim.HasState(1, "Taunt")) enemyAnimationHandle!.PlayAnimation("Taunt", false, 0.1f);
    }

    /// <summary>The fight starts: the enemy remembers its arena, shows itself and takes the strength of the level.</summary>
    public virtual void InitBattle(EndGameBattle battle)
    {
        endGameBattle = battle;
        Node.SetActive(true);
        var (h, d) = StrengthFor(GameManager.GameLevel, Prefs.GetInt("level_enemy", 0), enemyStats.baseHealth, enemyStats.baseDamage, isBoss);
        health = maxHealth = h;
        damage = d;
    }

    /// <summary>Health and damage of an enemy of base health <paramref name="h"/> and damage <paramref name="d"/> at game
    /// level <paramref name="level"/> with the enemy level <paramref name="e"/>; bosses follow the level alone.</summary>
    public static (float health, float damage) StrengthFor(int level, int e, float h, float d, bool boss)
    {
        if (boss)
        {
            if (level <= 9) return (h, d);
            if (level <= 19) return (1.25f * h, 1.5f * d);
            if (level <= 29) return (3f * h, 3f * d);
            return (4.5f * h, 4.5f * d);
        }
        if (level <= 9) return (h + 10f * e, d + 3f * e);
        if (level <= 14) return (h + 20f * e, d + 3.5f * e);
        if (level <= 24) return (h + 30f * e, d + 4f * e);
        if (level <= 29) return (h + 40f * e, d + 4.5f * e);
        return (2f * h + 200f, d + 6f * e);
    }

    public override void Update()
    {
        if (isDead) return;
        float dt = Time.deltaTime;
        var anim = animator;
        if (anim != null) isInteracting = anim.GetBool("isInteracting");
        if (recoveryTime > 0f) recoveryTime -= dt;
        if (isPreformingAction && recoveryTime <= 0f) isPreformingAction = false;
        if (currentState != null)
        {
            var next = currentState.Tick(this, enemyStats, enemyAnimationHandle);
            if (next != null) currentState = next;
        }
        if (!isBoss && agent != null)
        {
            if (stunTime > 0f)
            {
                stunTime = MathF.Max(0f, stunTime - dt);
                agent.Speed = enemyStats.speed / 2f;
            }
            else agent.Speed = enemyStats.speed;
        }
        if (isBoss) ShowBossHealth();
    }

    /// <summary>A boss's health on the boss bar.</summary>
    private void ShowBossHealth()
    {
        var bar = GameManager.Existing?.uiController?.battleUI?.bossHPBar;
        if (bar != null) bar.FillAmount = MathUtil.Clamp01(getHealthNormalized());
    }

    public float getHealthNormalized() => maxHealth <= 0f ? 0f : health / maxHealth;

    /// <summary>Distance to the player on the ground plane (infinity without one).</summary>
    public float DistanceToTarget()
    {
        if (!target.Alive()) return float.PositiveInfinity;
        var d = target!.Node.Position - Node.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>Turns toward the player by <paramref name="factor"/> of the way (a spherical blend), about y only.</summary>
    public void RotateTowardsTarget(float factor)
    {
        var dir = DirectionToTarget();
        var look = MathUtil.LookRotation(dir);
        Node.Rotation = Quaternion.Normalize(Quaternion.Slerp(Node.Rotation, look, MathUtil.Clamp01(factor)));
    }

    /// <summary>Unit direction to the player on the ground plane; the enemy's forward when there is none.</summary>
    public Vector3 DirectionToTarget()
    {
        var fwd = Node.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        if (!target.Alive()) return fwd;
        var d = target!.Node.Position - Node.Position;
        d.Y = 0f;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : fwd;
    }

    /// <summary>The agent stops where it is and forgets its path (when it is enabled).</summary>
    public void StopAgent()
    {
        if (agent == null || !agent.Enabled) return;
        agent.IsStopped = true;
        agent.ResetPath();
    }

    /// <summary>The agent walks to the player (when it is enabled).</summary>
    public void ChaseTarget()
    {
        if (agent == null || !agent.Enabled || !target.Alive()) return;
        agent.IsStopped = false;
        agent.SetDestination(target!.Node.Position);
    }

    public void SetMoveAmount(float value, float damp = 0f)
    {
        var anim = animator;
        if (anim == null) return;
        if (damp > 0f) anim.SetFloat("MoveAmount", value, damp, Time.deltaTime);
        else anim.SetFloat("MoveAmount", value);
    }

    public virtual void TakeDamage(float damage, Vector3 pos)
    {
        health -= damage;
        HitsTaken++;
        fxHit?.Play();
        if (impactSound.Count > 0) AudioManager.Instance?.PlayOneShotByClip(impactSound[World.Random.Next(impactSound.Count)], 1f);
        stunTime = StunAfterHit;
        Node.GetComponent<HitFeedback>()?.Hit(damage);
        if (health <= 0f && !isDead) Die();
    }

    public virtual void Die()
    {
        if (isDead) return;
        isDead = true;
        active = false;
        fxDie?.Play();
        AudioManager.Instance?.PlayOneShot("GORE_Splat_Hit_Bubbles_mono", 1f);
        enemyAnimationHandle?.PlayAnimation("Die", true, 0.1f);
        var line = Node.GetComponentInChildren<LineRenderer>();
        if (line != null) line.Enabled = false;
        endGameBattle?.OnEnemyDie(this);
        var col = Node.GetComponent<Collider>();
        if (col != null) col.Enabled = false;
        StopAgent();
        lockTransform?.SetActive(false);
        Node.GetComponent<EnemyHealthBar>()?.Hide();
        // the bar shows the last blow too (a dead boss no longer updates it)
        if (isBoss) ShowBossHealth();
    }
}
