using Engine;

namespace FT;

/// <summary>The rival in the arena: once the fight has begun it gets a chance to attack about once a second
/// and takes it when it is free; when the runner's health is within one blow it plays its finishing blow.</summary>
public sealed class FTEnemy : FTCharacter
{
    /// <summary>May attack (set when the fight starts).</summary>
    public bool active;
    /// <summary>Seconds to the next attack chance.</summary>
    public float refreshTimer;

    public override void ResetCharacter()
    {
        base.ResetCharacter();
        active = false;
        refreshTimer = 0f;
        var game = FightingGame.Instance;
        if (game?.enemyHBBar != null) hpBar = game.enemyHBBar;
        SetHealth(currentHealth, maxHealth);
    }

    protected override bool ReportsLoss => false;

    public override void DoUpdate()
    {
        if (isDead) return;
        base.DoUpdate();
        if (refreshTimer > 0f) refreshTimer -= Time.deltaTime;
        else refreshTimer = 1f;

        var game = FightingGame.Instance;
        if (game == null || battle == null || target == null) return;
        if (game.gameState != 2 || !active || refreshTimer > 0f || battle.battleState != 1f || isInteracting) return;

        if (target.currentHealth <= damage)
        {
            animatorHandle?.PlayAnimation("Finish", 0.1f, 1, true);
            battle.SetUpCameraFinish(false);
        }
        else animatorHandle?.PlayAnimation("Hit" + currentCombo, 0.1f, 1, true);
        currentCombo = currentCombo >= 5 ? 1 : currentCombo + 1;
    }
}
