using System.Numerics;
using Engine;

namespace FR;

/// <summary>The bomb thrower (boss, or its smaller variant): single bombs two or three times, then a fan of three.</summary>
public sealed class AnimBossBomberHandle : EnemyAnimationHandle
{
    public RangeWeapon? weapon;
    public int amountBullet = 1;
    public Node? posFirePoints;
    /// <summary>The smaller non-boss variant (smaller bombs).</summary>
    public bool isEnemy;
    /// <summary>Volleys since the last fan of three.</summary>
    public int attackTime;

    public int Volleys { get; private set; }
    public int Fans { get; private set; }

    /// <summary>Animation event of the throw.</summary>
    public void SpawnBullet()
    {
        Volleys++;
        if (attackTime < World.Random.Next(2, 4))
        {
            attackTime++;
            CreateBomb(0f);
            return;
        }
        attackTime = 0;
        Fans++;
        CreateBomb(0f);
        CreateBomb(-20f);
        CreateBomb(20f);
    }

    public BulletBomber? CreateBomb(float offset)
    {
        var fp = weapon?.firePoint ?? posFirePoints ?? Node;
        var n = Pool?.Spawn("BulletBomber", fp.Position - new Vector3(0, 0.5f, 0), Quaternion.Identity);
        if (n == null) return null;
        if (isEnemy) n.LocalScale /= 1.5f;
        var p = Player;
        if (p != null)
        {
            var to = p.Node.Position - n.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-8f) n.Rotation = MathUtil.LookRotation(Vector3.Normalize(to));
        }
        float yaw = n.EulerAngles.Y + offset;
        n.Rotation = MathUtil.Euler(0, yaw, 0);
        var bomb = n.GetComponent<BulletBomber>();
        if (bomb == null) return null;
        bomb.SetInfo(n.Forward, Damage, EnemyBulletLayer);
        bomb.bounceTime = 2;
        if (bomb.colliderBullet != null) bomb.colliderBullet.Enabled = true;
        return bomb;
    }
}

/// <summary>The flame thrower: small fire blobs in a stream, or one big blob.</summary>
public sealed class AnimBossFlameHandle : EnemyAnimationHandle
{
    public RangeWeapon? weapon;

    public void SpawnBulletType1() => Flame(1f);
    public void SpawnBulletType2() { }
    public void SpawnBulletType3() => Flame(4f);

    private void Flame(float scale)
    {
        weapon?.muzzle?.Play();
        AudioManager.Instance?.PlayOneShot("Gun_Flame", 0.5f);
        var fp = weapon?.firePoint ?? Node;
        var n = Pool?.Spawn("BulletFlameType1", fp.Position, fp.Rotation);
        if (n == null) return;
        n.LocalScale *= scale;
        n.GetComponent<BulletController>()?.SetInfo(fp.Forward, Damage, EnemyBulletLayer);
    }
}

/// <summary>The spell caster: a bolt at the player, five meteors around the player, or a ring of ten shards.</summary>
public sealed class AnimBossMagicHandle : EnemyAnimationHandle
{
    public RangeWeapon? weapon;
    public int amountBullet = 1;

    public const int Meteors = 5, Shards = 10;

    public void SpawnBullet()
    {
        var e = enemyController;
        var p = Player;
        if (e != null && p != null)
        {
            var at = p.Node.Position;
            e.Node.LookAt(new Vector3(at.X, e.Node.Position.Y + 3f, at.Z));
        }
        var fp = weapon?.firePoint ?? Node;
        Launch("BulletMagic", fp.Position, MathUtil.Euler(0, -115f, 0), fp.Forward);
    }

    public void SpawnBullet2()
    {
        var p = Player;
        if (p == null) return;
        var at = p.Node.Position;
        var rnd = World.Random;
        for (int i = 0; i < Meteors; i++)
            Launch("BulletMagic2", new Vector3(at.X + rnd.Next(-10, 10), at.Y + 0.1f, at.Z + rnd.Next(-10, 10)), Quaternion.Identity, Vector3.Zero);
    }

    public void SpawnBullet3()
    {
        var fp = weapon?.firePoint ?? Node;
        float floor = enemyController?.Node.Position.Y ?? 0f;
        var at = new Vector3(fp.Position.X, floor + 0.5f * (fp.Position.Y - floor), fp.Position.Z);
        for (int k = 0; k < Shards; k++)
        {
            var rot = MathUtil.Euler(0, 36f * k, 0);
            Launch("BulletMagic3", at, rot, Vector3.Transform(Vector3.UnitZ, rot));
        }
    }
}

/// <summary>The star thrower: a throwing star along its aim, or a faster one.</summary>
public sealed class AnimBossNinjaHandle : EnemyAnimationHandle
{
    public RangeWeapon? weapon;
    public int amountBullet = 1;

    public void SpawnBulletType1() => Dart(0f);
    public void SpawnBulletType2() => Dart(0.5f);

    private void Dart(float extra)
    {
        AudioManager.Instance?.PlayOneShot("KnifeHit", 0.5f);
        var fp = weapon?.firePoint ?? Node;
        var n = Pool?.Spawn("Darts", fp.Position, fp.Rotation);
        var d = n?.GetComponent<BulletDarts>();
        if (d == null) return;
        d.SetInfo(fp.Forward, Damage, EnemyBulletLayer);
        d.timePlus = extra;
    }
}

/// <summary>The shotgun: a fan of pellets, amountBullet + 1 of them, 30 / amountBullet degrees apart from a yaw of
/// 155 (145 for the smaller variant); each pellet flies along its own yaw.</summary>
public sealed class AnimBossNovaHandle : EnemyAnimationHandle
{
    public RangeWeapon? weapon;
    public int amountBullet = 3;
    public bool isEnemy;

    /// <summary>Yaws of the last volley.</summary>
    public List<float> LastYaws { get; } = new();

    public void SpawnBullet()
    {
        weapon?.muzzle?.Play();
        AudioManager.Instance?.PlayOneShot("Shotgun", 0.5f);
        var fp = weapon?.firePoint ?? Node;
        float a = isEnemy ? 145f : 155f;
        int step = amountBullet == 0 ? 0 : 30 / amountBullet;
        LastYaws.Clear();
        for (int i = 0; i <= amountBullet; i++)
        {
            var rot = MathUtil.Euler(0, a, 0);
            LastYaws.Add(a);
            Launch("BulletNova", fp.Position, rot, Vector3.Transform(Vector3.UnitZ, rot));
            a += step;
        }
    }
}

/// <summary>The clawed brawler: its blows are its claws' hitboxes (<see cref="MeleeClawsWolverine"/>); the receiver
/// adds nothing to the base.</summary>
public sealed class AnimBossWolverineHandle : EnemyAnimationHandle
{
}

/// <summary>The mechanical dinosaur: rocket volleys from its back pods, a bite, a tail sweep, a claw slash, a roar, a
/// charge at the player (which stuns it when it runs into a fence) and a chain of explosions when it dies.</summary>
public sealed class DinoAnimationHandle : EnemyAnimationHandle
{
    public Node[] leftFirePoints = Array.Empty<Node>();
    public Node[] rightFirePoints = Array.Empty<Node>();
    public Node? mouth, tail, hand;
    public Node? chargeCollider;
    public Node[] gearPart = Array.Empty<Node>();
    public ParticleEffect? explosionFX, slashFX;
    public bool isCharging;
    public bool isDead;

    public const float BiteReach = 7f, TailReach = 10f, SlashReach = 10f, ChargeSpeed = 40f;

    public int RocketsFired { get; private set; }
    public int Explosions { get; private set; }
    public Tween? ChargeTween { get; private set; }

    public void DeployRocket(int index) =>
        Pair(index, new Vector3(-90, 0, 0), new Vector3(-90, 0, 0), 1f + 0.1f * index);

    public void BurstRocket(int index)
    {
        var rnd = World.Random;
        Pair(index, new Vector3(0, rnd.Next(0, 40), 0), new Vector3(0, rnd.Next(-40, 0), 0), 0.5f + 0.1f * index);
    }

    private void Pair(int index, Vector3 leftAngle, Vector3 rightAngle, float lockTime)
    {
        var p = Player;
        float dmg = Damage / 5f;
        if (index >= 0 && index < leftFirePoints.Length) Rocket(leftFirePoints[index], leftAngle, lockTime, dmg, p);
        if (index >= 0 && index < rightFirePoints.Length) Rocket(rightFirePoints[index], rightAngle, lockTime, dmg, p);
    }

    private void Rocket(Node from, Vector3 angle, float lockTime, float dmg, PlayerManager? p)
    {
        var n = Pool?.Spawn("Rocket", from.Position, Quaternion.Identity);
        var r = n?.GetComponent<RocketController>();
        if (r == null) return;
        RocketsFired++;
        r.SetInfo(p?.Node, angle, lockTime, dmg);
    }

    public void Bite()
    {
        AudioManager.Instance?.PlayOneShot("DinoBite", 1f);
        Blow(mouth, BiteReach);
    }

    public void TailAttack() => Blow(tail, TailReach);

    public void SlashAttack()
    {
        slashFX?.Play();
        Blow(hand, SlashReach);
    }

    private void Blow(Node? from, float reach)
    {
        var p = Player;
        if (p == null || enemyController == null || !PlayerWithin(from, reach)) return;
        BlowsLanded++;
        p.TakeDamage(Damage, p.Node.Position);
    }

    public void Roar() => AudioManager.Instance?.PlayOneShot("Roar", 1f);

    public void Charging()
    {
        var e = enemyController;
        var p = Player;
        if (isCharging || e == null || p == null) return;
        isCharging = true;
        chargeCollider?.SetActive(true);
        var me = e.Node;
        var to = p.Node.Position;
        var dir = to - me.Position; dir.Y = 0f;
        if (dir.LengthSquared() > 1e-8f) me.Rotation = MathUtil.LookRotation(Vector3.Normalize(dir));
        if (e.agent != null) e.agent.Enabled = false;
        float dist = Vector3.Distance(me.Position, new Vector3(to.X, me.Position.Y, to.Z));
        ChargeTween = me.DOMove(new Vector3(to.X, me.Position.Y, to.Z), dist / ChargeSpeed).SetEase(Ease.Linear).OnComplete(() =>
        {
            isCharging = false;
            // the charge is over: its hitbox goes with it
            chargeCollider?.SetActive(false);
            if (e.agent != null && !e.isDead) e.agent.Enabled = true;
            animator?.CrossFadeInFixedTime("Empty", 0.1f, actionLayer);
        });
    }

    public void DieExplosion()
    {
        if (Explosions == 0) AudioManager.Instance?.PlayOneShot("BossDeath", 0.8f);
        Explosions++;
        AudioManager.Instance?.PlayOneShot("Explosion", 0.6f);
        explosionFX?.Play();
    }
}
