using System.Numerics;
using Engine;

namespace FR;

public partial class PlayerAnimationHandle
{
    /// <summary>Blows of the player's attack clips that found something to hurt.</summary>
    public int BlowsLanded { get; private set; }

    /// <summary>Animation event of the attack clips, at the moment the blow lands: every enemy within the weapon's
    /// reach takes the attack value; a near-or-far weapon instead strikes or throws at the combat target.</summary>
    public void SendDamage()
    {
        var pm = PlayerManager.Existing;
        var weapon = pm?.currentWeapon;
        if (pm == null || weapon == null) return;
        AudioManager.Instance?.PlayOneShotByClip(weapon.attackSound, 1f);
        var around = Physics.OverlapSphere(pm.Node.Position, weapon.attackRange, ReviewLayers.EnemyMask, false);
        float power = pm.AttackValue;
        if (weapon.weaponType == WeaponType.Both)
        {
            var target = pm.playerCombatController?.target;
            if (target == null || weapon is not WeaponShoot both) return;
            float distance = Vector3.Distance(target.Position, pm.Node.Position);
            both.Attack(distance, Node.Position + new Vector3(0, 3.25f, 0), Node.Forward, power, ReviewLayers.PlayerBullet);
            BlowsLanded++;
            return;
        }
        bool any = false;
        foreach (var c in around)
        {
            var d = BulletController.DamageOf(c);
            if (d == null) continue;
            d.TakeDamage(power, c.Node.Position);
            any = true;
        }
        if (any)
        {
            BlowsLanded++;
            pm.playerCombatController?.fxHitAttack?.Play();
        }
    }

    /// <summary>Animation event of the put-away clip.</summary>
    public void UnequipWeapon() => PlayerManager.Existing?.Unequip();
}
