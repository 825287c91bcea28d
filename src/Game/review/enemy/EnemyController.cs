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

/// <summary>An enemy of the arena line-up. It waits where the arena put it until the fight starts
/// (<see cref="InitBattle"/>), takes damage and dies, telling the arena. The fight itself (pursuit, attacks) is
/// added by the arena combat; until then an enemy stands its ground.</summary>
public partial class EnemyController : Character, IDamage
{
    public PlayerManager? target;
    public int IDBoss, IDEnemy;
    public EnemyStats enemyStats = new();
    public Animator? animator;
    public EndGameBattle? endGameBattle;
    public ParticleEffect? fxHit, fxDie;
    public bool active;
    public bool isInteracting;
    public bool isDead;
    public float health, maxHealth;
    public float damage;
    public bool isBoss;

    public override void Awake()
    {
        health = maxHealth = enemyStats.baseHealth;
        damage = enemyStats.baseDamage;
    }

    public override void Start()
    {
        target = PlayerManager.Instance;
        if (animator != null && !isDead) animator.Play(isBoss ? "Taunt" : "Fighting Idle");
    }

    /// <summary>The fight starts: the enemy remembers its arena and shows itself.</summary>
    public virtual void InitBattle(EndGameBattle battle)
    {
        endGameBattle = battle;
        Node.SetActive(true);
    }

    public float getHealthNormalized() => maxHealth <= 0f ? 0f : health / maxHealth;

    public virtual void TakeDamage(float damage, Vector3 pos)
    {
        if (isDead) return;
        health -= damage;
        fxHit?.Play();
        if (health <= 0f) Die();
    }

    public virtual void Die()
    {
        if (isDead) return;
        isDead = true;
        active = false;
        fxDie?.Play();
        AudioManager.Instance?.PlayOneShot("GORE_Splat_Hit_Bubbles_mono", 1f);
        if (animator != null)
        {
            animator.SetBool("isInteracting", true);
            animator.CrossFadeInFixedTime("Die", 0.1f);
        }
        endGameBattle?.OnEnemyDie(this);
        var col = Node.GetComponent<Collider>();
        if (col != null) col.Enabled = false;
        lockTransform?.SetActive(false);
    }
}
