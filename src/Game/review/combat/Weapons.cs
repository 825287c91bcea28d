using System.Numerics;
using Engine;

namespace FR;

/// <summary>A weapon that strikes in reach: its blows land through the attack clips' damage event.</summary>
public sealed class MeleeWeapon : Weapon
{
}

/// <summary>A gun: each shot spawns its bullet from the pool "Game" at the muzzle and sends it along the aim. The
/// damage of a shot is its fire interval × 3 × the attack, so a gun deals three times the attack per second
/// whatever its rate.</summary>
public sealed class RangeWeapon : Weapon
{
    /// <summary>Seconds between shots.</summary>
    public float fireRate = 0.25f;
    public float timer;
    public Node? firePoint;
    public ParticleEffect? muzzle;
    public string nameBullet = "Bullet";
    public AudioClip? sfx_GunShot;

    /// <summary>Shots fired so far.</summary>
    public int Shots { get; private set; }

    public void Attack(Vector3 dir, float damage, int layer)
    {
        if (timer <= 0f)
        {
            timer = fireRate;
            AudioManager.Instance?.PlayOneShotByClip(sfx_GunShot, 1f);
            muzzle?.Play();
            var fp = firePoint ?? Node;
            var pool = SpawnPool.Get("Game");
            var b = pool?.Spawn(nameBullet, fp.Position, Quaternion.Identity, fp);
            if (b == null) return;
            // held by the muzzle for a moment, at its own size
            var ls = fp.LossyScale;
            b.LocalScale = new Vector3(b.LocalScale.X / ls.X, b.LocalScale.Y / ls.Y, b.LocalScale.Z / ls.Z);
            Shots++;
            b.GetComponent<BulletController>()?.SetInfo(dir, fireRate * 3f * damage, layer);
            var bullet = b;
            Invoke(() =>
            {
                var p = SpawnPool.Get("Game");
                if (bullet.Alive() && p != null && p.IsSpawned(bullet)) bullet.SetParent(p.Node, true);
            }, 0.05f);
        }
        else timer -= Time.deltaTime;
    }
}

/// <summary>A weapon for near and far: within <see cref="distanceAttackShot"/> its blow hurts every enemy around it;
/// farther off it throws a bolt that carries 0.6 of the damage.</summary>
public sealed class WeaponShoot : Weapon
{
    public float distanceAttackShot = 4f;
    public string bulletShot = "Bullet";

    public int Throws { get; private set; }
    public int Blows { get; private set; }

    public void Attack(float distance, Vector3 pos, Vector3 dir, float damage, int layer)
    {
        if (distance > distanceAttackShot)
        {
            var b = SpawnPool.Get("Game")?.Spawn(bulletShot, pos, Quaternion.Identity);
            b?.GetComponent<BulletController>()?.SetInfo(dir, 0.6f * damage, layer);
            Throws++;
            return;
        }
        Blows++;
        foreach (var c in Physics.OverlapSphere(Node.Position, distanceAttackShot, ReviewLayers.EnemyMask, false))
            BulletController.DamageOf(c)?.TakeDamage(damage, c.Node.Position);
    }
}

/// <summary>The five weapons a road pickup can give.</summary>
public enum GunType { gun1 = 0, gun2 = 1, gun3 = 2, gun4 = 3, gun5 = 4 }

/// <summary>A weapon lying on the road, turning on its stand: running into it swaps the player's weapon for the one
/// it shows.</summary>
public sealed class WeaponGroundItem : Component
{
    public Template[] weapons = Array.Empty<Template>();
    /// <summary>Its children are the pickup's models, one per weapon.</summary>
    public Node? listGun;
    public GunType guntype;
    public BaseRotation? spin;

    public bool Taken { get; private set; }

    public override void Start() => ActiveGun();

    /// <summary>Shows only the model of the weapon this pickup gives.</summary>
    public void ActiveGun()
    {
        Log.Info("index: " + (int)guntype);
        if (listGun == null) return;
        for (int i = 0; i < listGun.ChildCount; i++) listGun.GetChild(i).SetActive(i == (int)guntype);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (Taken) return;
        var pm = other.GetComponent<PlayerManager>();
        if (pm == null) return;
        Taken = true;
        (spin ?? listGun?.GetComponent<BaseRotation>())?.StopRotate();
        AudioManager.Instance?.PlayOneShot("weapon_pickup2", 2f);
        pm.levelUpFx?.Play();
        int i = (int)guntype;
        if (i >= 0 && i < weapons.Length) pm.ChangeWeapon(weapons[i]);
        Destroy(Node);
    }
}
