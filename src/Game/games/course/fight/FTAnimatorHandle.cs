using Engine;

namespace FT;

/// <summary>On a fighter's animated model: every animation change of the course goes through
/// <see cref="PlayAnimation"/>, and the events placed in the fighters' clips land here.</summary>
public sealed class FTAnimatorHandle : Component
{
    public Animator? animator;
    public FTCharacter? character;
    /// <summary>Speed of this fighter's attack clips (the animator float "speedAttack").</summary>
    public float attackSpeed = 1f;

    /// <summary>Cross-fades to <paramref name="stateName"/> over <paramref name="fadeTime"/> seconds on
    /// <paramref name="layer"/>, then sets the animator bool "isInteracting".</summary>
    public void PlayAnimation(string stateName, float fadeTime, int layer, bool isInteracting)
    {
        if (animator == null) return;
        if (fadeTime <= 0f) animator.Play(stateName, layer);
        else animator.CrossFadeInFixedTime(stateName, fadeTime, layer);
        animator.SetBool(InteractingBool, isInteracting);
    }

    /// <summary>The animator bool that says a move is playing.</summary>
    public const string InteractingBool = "isInteracting";

    /// <summary>The model at rest: running blend on the base layer, nothing on the others, not interacting.</summary>
    public void ResetPose()
    {
        if (animator == null) return;
        animator.Play("Locomotion", 0);
        for (int l = 1; l < animator.layerCount; l++) animator.Play("Empty", l);
        animator.SetBool(InteractingBool, false);
        animator.SetBool("candoCombo", false);
        animator.SetFloat("moveAmount", 0f);
        animator.SetFloat("speedAttack", attackSpeed);
    }

    // ------------------------------------------------------------------ clip events

    /// <summary>A blow lands: the impact effect at the striking bone, then the opponent takes the damage.</summary>
    public void Hit(HumanBodyBones bone) => Strike(bone, false);

    /// <summary>A knockback blow lands: as <see cref="Hit"/>, and the opponent staggers.</summary>
    public void KnockBack(HumanBodyBones bone) => Strike(bone, true);

    private void Strike(HumanBodyBones bone, bool stun)
    {
        if (character == null) return;
        var fx = character.impact;
        var at = animator?.GetBoneTransform(bone);
        if (fx != null)
        {
            if (at != null) fx.Node.Position = at.Position;
            fx.Play();
        }
        character.SendDamage(stun);
    }

    /// <summary>The stagger is over: the fight goes on (unless a finishing blow has decided it meanwhile).</summary>
    public void RecoverStagger()
    {
        var battle = character?.battle;
        if (battle != null && !battle.IsDecided) battle.battleState = 1f;
    }

    public void ResetStun() => character?.ResetStun();

    public void ActiveCombo() => animator?.SetBool("candoCombo", true);

    public void DeactiveCombo() => animator?.SetBool("candoCombo", false);

    /// <summary>The finishing blow slows time down...</summary>
    public void DoSlow() => FightingGame.Instance?.SetTimeScale(0.05f, 0.5f);

    /// <summary>...and lets it run again.</summary>
    public void TurnOffSlow() => FightingGame.Instance?.SetTimeScale(1f, 0.5f);

    /// <summary>A footstep while running the course or walking into and out of the arena.</summary>
    public void PlayFootStep()
    {
        var game = FightingGame.Instance;
        if (game == null) return;
        float bs = game.battle?.battleState ?? -1f;
        if (game.gameState == 1 || bs == 0f || bs == 2f)
            game.PlaySound("run" + World.Random.Next(1, 5), 0.3f);
    }

    public void SwimmingSound() => FightingGame.Instance?.PlaySound("Swimming", 1f);
}

/// <summary>Sets an animator bool when its state is entered (the fighters' "isInteracting" goes back to false
/// when the action layer returns to rest).</summary>
public sealed class FTResetStateAnim : StateMachineBehaviour
{
    public string stateName;
    public bool status;

    public FTResetStateAnim(string stateName, bool status)
    {
        this.stateName = stateName;
        this.status = status;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool(stateName, status);
}
