using Engine;
using Game;

namespace FT;

/// <summary>What both fighters of the course share: health with its bar, the damage they deal, the animator
/// handle every animation goes through, the combo counter, taking and sending hits and dying.</summary>
public abstract class FTCharacter : Component
{
    /// <summary>The day's event of a runner knocked out: "Seasion_{0}_{1}_lose_running".</summary>
    public const string EventLoseRunning = "Seasion_{0}_{1}_lose_running";

    /// <summary>Full health of the bar.</summary>
    public static readonly Color HealthFull = new(0.3812497f, 1f, 0f, 1f);
    public static readonly Color HealthEmpty = new(1f, 0f, 0f, 1f);

    public float maxHealth = 200f;
    public float currentHealth;
    public float damage = 20f;
    /// <summary>Mirrors the animator bool "isInteracting" (a move is playing).</summary>
    public bool isInteracting;
    /// <summary>Where the camera looks at this fighter.</summary>
    public Node? lookAtTransform;
    public FTAnimatorHandle? animatorHandle;
    /// <summary>Played where a hit lands.</summary>
    public ParticleEffect? impact;
    public FTCharacter? target;
    public FTBattle? battle;
    public Image? hpBar;
    public int currentCombo = 1;
    public bool isDead;

    public Animator? Animator => animatorHandle?.animator;

    /// <summary>A fresh fighter: full health, no target, alive, the first combo step, the animator at rest.</summary>
    public virtual void ResetCharacter()
    {
        isDead = false;
        isInteracting = false;
        currentHealth = maxHealth;
        currentCombo = 1;
        target = null;
        battle = null;
        animatorHandle?.ResetPose();
        SetHealth(currentHealth, maxHealth);
    }

    /// <summary>The arena sequence begins: the opponent and the arena are remembered.</summary>
    public virtual void OnPreBattle(FTCharacter target, FTBattle battle)
    {
        this.target = target;
        this.battle = battle;
    }

    /// <summary>Every frame: the interacting flag is read back from the animator.</summary>
    public virtual void DoUpdate()
    {
        if (isDead) return;
        var a = Animator;
        if (a != null) isInteracting = a.GetBool("isInteracting");
    }

    public override void Update() => DoUpdate();

    /// <summary>Knocked out: "KO" on the action layer. A runner's knock-out is sent as
    /// "Seasion_{0}_{1}_lose_running".</summary>
    public virtual void Die()
    {
        if (isDead) return;
        isDead = true;
        animatorHandle?.PlayAnimation("KO", 0.1f, 1, true);
        if (ReportsLoss) RoundFlow.LogDayEvent(EventLoseRunning);
    }

    /// <summary>Whether this fighter's knock-out is the player's loss (the runner's is; the rival's is not).</summary>
    protected virtual bool ReportsLoss => true;

    /// <summary>A hit of <paramref name="damage"/> lands (from the opponent's clip events): health, a punch sound,
    /// the knock-out at 0, then a stagger (with <paramref name="isStun"/>) or a flinch, and the bar.</summary>
    public void TakeDamage(float damage, bool isStun)
    {
        currentHealth -= damage;
        FightingGame.Instance?.PlaySound("punch" + World.Random.Next(1, 5), 1f);
        if (currentHealth <= 0f) Die();
        if (isStun)
        {
            // a knocked-out fighter stays down: no stagger over its knock-out, and the fight is not held up
            if (!isDead)
            {
                animatorHandle?.PlayAnimation("Knockback", 0.1f, 1, true);
                if (battle != null) battle.battleState = 1.5f;
            }
        }
        else animatorHandle?.PlayAnimation("Impact", 0.1f, 2, false);
        SetHealth(currentHealth, maxHealth);
    }

    /// <summary>The opponent takes this fighter's damage (an animation event of this fighter's attack). Once the
    /// brawl is decided against this fighter, its blows still in the air do no harm.</summary>
    public void SendDamage(bool isStunHit)
    {
        if (target == null || isDead) return;
        if (battle != null && battle.IsDecided && battle.Winner != this) return;
        target.TakeDamage(damage, isStunHit);
    }

    /// <summary>The bar: filled by current / max, from red when empty to green when full.</summary>
    public void SetHealth(float current, float max)
    {
        if (hpBar == null) return;
        float k = max <= 0f ? 0f : MathUtil.Clamp01(current / max);
        hpBar.FillAmount = k;
        hpBar.Color = Color.Lerp(HealthEmpty, HealthFull, k);
    }

    /// <summary>An animation event: a stagger is over.</summary>
    public void ResetStun()
    {
        if (battle != null && battle.battleState == 1.5f && !battle.IsDecided) battle.battleState = 1f;
    }
}
