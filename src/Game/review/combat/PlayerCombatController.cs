using System.Numerics;
using Engine;

namespace FR;

/// <summary>The player's fight in the arena, without any input: each frame it takes the nearest enemy within the
/// current weapon's reach, faces it, marks it and attacks it (a gun fires at its rate once the first 0.6 s have
/// passed, a close weapon swings its combo); the camera leans toward the fight. The player only steers.</summary>
public sealed class PlayerCombatController : Component
{
    public PlayerManager? playerManager;
    /// <summary>The enemy attacked now.</summary>
    public Node? target;
    /// <summary>What the camera turns to (the player's lock-on point, between the player and the target).</summary>
    public Node? cameraLookAt;
    public ParticleEffect? fxHitAttack;
    /// <summary>Delay before a gun's first shot of a fight.</summary>
    public float timeDelayShot = 0.6f;
    public float timeDelayShakeCamera = 0.25f;
    public int combo;
    /// <summary>The marker over the enemy attacked (follows its lock-on point).</summary>
    public Node? lockOnMarker;

    public const float StartDelayShot = 0.6f;
    public const float FightFieldOfView = 85f;

    /// <summary>Swings started so far.</summary>
    public int Swings { get; private set; }

    public void ResetFight()
    {
        timeDelayShot = StartDelayShot;
        combo = 0;
        target = null;
        lockOnMarker?.SetActive(false);
    }

    /// <summary>One frame of the fight (the player's frame calls it while the game is in the arena).</summary>
    public void UpdateScript(float dt)
    {
        var pm = playerManager;
        if (pm == null) return;
        var weapon = pm.currentWeapon;
        float reach = weapon?.attackRange ?? 3f;
        var me = pm.Node.Position;
        target = Nearest(me, reach);
        if (target == null) combo = 0;

        if (target != null)
        {
            Attack(pm, weapon, dt);
            if (pm.lockTransform != null) pm.lockTransform.Position = Vector3.Lerp(me, target.Position, 0.2f);
            pm.isLockOn = true;
            var to = target.Position - me;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-8f) pm.Node.Rotation = MathUtil.LookRotation(Vector3.Normalize(to));
            if (!target.ActiveInHierarchy) target = null;
            var cam = CameraController.Existing;
            cam?.virtualCamera?.m_FiewOfView(FightFieldOfView, 1f);
            var look = cameraLookAt ?? pm.lockTransform;
            if (look != null) cam?.LookAtOver(look.Position, 1.25f);
        }
        else
        {
            if (pm.lockTransform != null)
            {
                var lp = pm.lockTransform.LocalPosition;
                pm.lockTransform.LocalPosition = lp + (new Vector3(0, 3f, 0) - lp) * 0.1f;
            }
            pm.isLockOn = false;
        }
        ShowMarker();
    }

    /// <summary>The nearest living enemy whose collider lies within <paramref name="reach"/> of <paramref name="from"/>.</summary>
    public static Node? Nearest(Vector3 from, float reach)
    {
        Node? best = null;
        float bestD = float.MaxValue;
        foreach (var c in Physics.OverlapSphere(from, reach, ReviewLayers.EnemyMask, false))
        {
            var n = c.Node;
            var e = n.GetComponent<EnemyController>() ?? n.GetComponentInParent<EnemyController>();
            if (e != null && e.isDead) continue;
            var owner = e?.Node ?? n;
            float d = Vector3.DistanceSquared(owner.Position, from);
            if (d < bestD) { bestD = d; best = owner; }
        }
        return best;
    }

    private void Attack(PlayerManager pm, Weapon? weapon, float dt)
    {
        if (weapon == null) return;
        float power = pm.AttackValue;
        if (weapon is RangeWeapon gun)
        {
            if (timeDelayShot >= 0f)
            {
                timeDelayShot -= dt;
                return;
            }
            // from the muzzle, so the shot flies at the enemy and not beside it
            var dir = target!.Position - (gun.firePoint?.Position ?? pm.Node.Position);
            dir.Y = 0f;
            dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : pm.Node.Forward;
            gun.Attack(dir, power, ReviewLayers.PlayerBullet);
            return;
        }
        if (pm.isInteracting || weapon.attackAnimation.Length == 0) return;
        pm.PlayAction(weapon.attackAnimation[combo % weapon.attackAnimation.Length], 0.1f, true);
        // the swing has started: the flag is up until the clip has played out
        pm.isInteracting = true;
        Swings++;
        combo = (combo + 1) % weapon.attackAnimation.Length;
    }

    private void ShowMarker()
    {
        var m = lockOnMarker;
        if (m == null) return;
        var e = target?.GetComponent<EnemyController>();
        var at = e?.lockTransform ?? target;
        if (at == null || !at.ActiveInHierarchy)
        {
            m.SetActive(false);
            return;
        }
        m.SetActive(true);
        // over the head of the enemy's body
        var col = target!.GetComponent<Collider>();
        float top = col != null && col.Enabled ? col.Bounds.Max.Y : at.Position.Y + 1f;
        m.Position = new Vector3(at.Position.X, top + 1.9f + 0.3f * MathF.Sin(Time.time * 6f), at.Position.Z);
        m.Rotation = MathUtil.Euler(0, Time.time * 180f, 0);
    }
}
