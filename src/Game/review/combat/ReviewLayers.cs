using Engine;

namespace FR;

/// <summary>The physics layers of the arena fight, and who touches whom: player bullets reach enemies (not the player
/// or other bullets), enemy bullets reach the player (not enemies or other bullets).</summary>
public static class ReviewLayers
{
    public static int Player => LayerMask.NameToLayer("Player");
    public static int Enemy => LayerMask.NameToLayer("Enemy");
    public static int PlayerBullet => LayerMask.NameToLayer("PlayerBullet");
    public static int EnemyBullet => LayerMask.NameToLayer("EnemyBullet");
    public static int Ground => LayerMask.NameToLayer("Ground");

    public static int EnemyMask => 1 << Enemy;

    /// <summary>What aiming lines and beams stop at: the player, the ground and the fences.</summary>
    public static int SightMask => (1 << Player) | (1 << Ground) | 1;

    /// <summary>Sets the layer matrix of the current world.</summary>
    public static void Setup()
    {
        Physics.IgnoreLayerCollision(PlayerBullet, Player);
        Physics.IgnoreLayerCollision(PlayerBullet, PlayerBullet);
        Physics.IgnoreLayerCollision(PlayerBullet, EnemyBullet);
        Physics.IgnoreLayerCollision(EnemyBullet, Enemy);
        Physics.IgnoreLayerCollision(EnemyBullet, EnemyBullet);
    }
}

/// <summary>Puts the arena's layer matrix in place when the game is created.</summary>
public sealed class ReviewPhysicsSetup : Component
{
    public override void Awake() => ReviewLayers.Setup();
}
