using Engine;

namespace FT;

/// <summary>The course runner's jumps and zipline ride: a flip with the two jump sounds at take-off, the grip
/// sound on the zipline, and the runner returns to the game's node after hanging or falling.</summary>
public sealed class FTPlayerJumping : RunnerJumping
{
    public FTPlayer? playerManager;

    protected override bool RunnerDead => playerManager?.isDead ?? false;

    protected override Node HomeParent => FightingGame.Instance?.Node ?? Node.Parent ?? Node;

    protected override void SetHanging(bool hanging)
    {
        if (playerManager != null) playerManager.isHanging = hanging;
    }

    protected override void PlayAction(string state, float fade) =>
        playerManager?.animatorHandle?.PlayAnimation(state, fade, 1, true);

    protected override void OnTakeOff()
    {
        var game = FightingGame.Instance;
        game?.PlaySound("Jump", 1f);
        game?.PlaySound("Jump1", 1f);
        PlayAction("Flip", 0.1f);
    }

    protected override void OnGrip() => FightingGame.Instance?.PlaySound("Jump1", 1f);
}
