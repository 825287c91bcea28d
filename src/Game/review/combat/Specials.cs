using System.Numerics;
using Engine;

namespace FR;

/// <summary>A homing rocket. It leaves its launcher at its start angle; after its lock time it fixes the point where
/// its target stands then, marks it on the ground with a warning sign and dives at it, exploding within a unit of
/// it: the target is hurt only if it is still within 3 units of the blast.</summary>
public sealed class RocketController : Component
{
    public float rocketFlySpeed = 50f;
    public float rocketRotateSpeed = 50f;
    public Node? rocketLocalTrans;
    public Node? targetPosition;
    /// <summary>The warning marker on the ground.</summary>
    public Node? sign;
    public Vector3 endPos;
    public float damage;
    public bool aimToTarget;
    public bool active;

    public const float BlastRadius = 3f;
    private int _flight;

    public bool Exploded { get; private set; }
    public bool HitTarget { get; private set; }

    public void SetInfo(Node? targetPos, Vector3 startAngle, float lockTime, float damage)
    {
        aimToTarget = false;
        active = true;
        Exploded = false;
        HitTarget = false;
        this.damage = damage;
        targetPosition = targetPos;
        Node.LocalEulerAngles = startAngle;
        int flight = ++_flight;
        Invoke(() => { if (flight == _flight && active) AimToTarget(); }, lockTime);
    }

    public void AimToTarget()
    {
        aimToTarget = true;
        endPos = targetPosition.Alive() ? targetPosition!.Position : Node.Position + Node.Forward * 10f;
        endPos.Y = MathF.Max(endPos.Y, 0f);
        sign = SpawnPool.Get("Game")?.Spawn("WarningMissleSign", new Vector3(endPos.X, endPos.Y + 0.05f, endPos.Z), Quaternion.Identity);
    }

    public override void Update()
    {
        if (!active) return;
        float dt = Time.deltaTime;
        if (aimToTarget)
        {
            Node.Position += Node.Forward * rocketFlySpeed * dt * 2f;
            var to = endPos - Node.Position;
            if (to.LengthSquared() > 1e-8f)
            {
                var look = MathUtil.LookRotation(Vector3.Normalize(to));
                Node.Rotation = Quaternion.Normalize(Quaternion.Slerp(Node.Rotation, look, MathUtil.Clamp01(rocketRotateSpeed * dt)));
            }
        }
        // within a unit of the mark it explodes; so does a fast rocket that would step past it this frame
        float reach = MathF.Max(1f, aimToTarget ? rocketFlySpeed * dt * 3f : 0f);
        if (!aimToTarget || Vector3.Distance(Node.Position, endPos) > reach) Node.Position += Node.Forward * rocketFlySpeed * dt;
        else Explode();
    }

    private void Explode()
    {
        active = false;
        Exploded = true;
        Node.Position = endPos;
        var pool = SpawnPool.Get("Game");
        pool?.Despawn(Node);
        var boom = pool?.Spawn("NukeConeExplosionFire", endPos, Quaternion.Identity);
        if (boom != null)
        {
            var b = boom;
            Invoke(() => SpawnPool.Get("Game")?.Despawn(b), 3f);
        }
        AudioManager.Instance?.PlayOneShot("Explosion", 0.6f);
        if (targetPosition.Alive() && Vector3.Distance(targetPosition!.Position, endPos) <= BlastRadius)
        {
            HitTarget = true;
            var d = targetPosition.GetComponent<IDamage>() ?? targetPosition.GetComponentInParent<IDamage>();
            d?.TakeDamage(damage, Node.Position);
        }
        pool?.Despawn(sign);
        sign = null;
    }
}

/// <summary>A beam that swings slowly after the player's body and burns whatever it rests on (50 a second); the
/// line and the spark at its end show where it falls.</summary>
public sealed class LaserBeam : Component
{
    public LineRenderer? laser;
    public Node? hitFX;
    public float maxLength = 100f;
    public int layerCheck = Physics.DefaultRaycastLayers;
    public Vector3 targetPosition;

    public const float DamagePerSecond = 50f;
    /// <summary>Damage dealt so far.</summary>
    public float Dealt { get; private set; }

    public override void Update()
    {
        var pm = PlayerManager.Existing;
        var aim = pm?.lockTransform;
        if (aim.Alive()) targetPosition = aim!.Position;
        var to = targetPosition - Node.Position;
        if (to.LengthSquared() > 1e-8f)
        {
            var look = MathUtil.LookRotation(Vector3.Normalize(to));
            Node.Rotation = Quaternion.Normalize(Quaternion.Slerp(Node.Rotation, look, 0.05f));
        }
        var from = Node.Position;
        var fwd = Node.Forward;
        Vector3 end;
        if (Physics.Raycast(from, fwd, out var hit, maxLength, layerCheck, false))
        {
            end = hit.Point;
            var d = BulletController.DamageOf(hit.Collider);
            if (d != null)
            {
                float amount = DamagePerSecond * Time.deltaTime;
                Dealt += amount;
                d.TakeDamage(amount, hit.Point);
            }
        }
        else end = from + fwd * maxLength;
        if (hitFX != null) hitFX.Position = end;
        if (laser != null)
        {
            laser.PositionCount = 2;
            laser.SetPosition(0, from);
            laser.SetPosition(1, end);
        }
    }
}

/// <summary>The hitbox of a charging enemy: it hurts the player it runs into and, when it hits the ground or a fence,
/// stuns the enemy (its next action is the stun) and goes away.</summary>
public sealed class ChargeCollider : Component
{
    public EnemyController? enemyController;
    public EnemyAction? stunAction;

    public int PlayerHits { get; private set; }
    public int Stuns { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        var e = enemyController;
        if (e == null) return;
        var pm = other.GetComponent<PlayerManager>() ?? other.Node.GetComponentInParent<PlayerManager>();
        if (pm != null)
        {
            PlayerHits++;
            pm.TakeDamage(e.damage, Node.Position);
            return;
        }
        if (!BulletController.IsGround(other)) return;
        Stuns++;
        e.currentAction = stunAction;
        e.recoveryTime = 0f;
        e.isInteracting = false;
        e.animator?.SetBool("isInteracting", false);
        Node.SetActive(false);
    }
}
