using System.Numerics;
using Engine;

namespace FR;

/// <summary>A bomb: thrown along its forward, it falls under its rigid body's gravity, bounces twice (a strong push up,
/// then a weaker one) and explodes on the third touch, or at once when it hits something that can be hurt.</summary>
public sealed class BulletBomber : BulletController
{
    public Rigidbody? rbBody;
    public Node? meshBoom;
    public ParticleEffect? fxExplosion;
    public int bounceTime = 2;
    public Collider? colliderBullet;

    public override float Lifetime => 4f;
    public bool Exploded { get; private set; }
    public int Bounces { get; private set; }

    public override void SetInfo(Vector3 direction, float damage, int layerMask)
    {
        base.SetInfo(direction, damage, layerMask);
        Exploded = false;
    }

    protected override void Step(float dt)
    {
        if (!Exploded) Node.Position += direction * speed * dt;
    }

    protected override void OnHit(Collider other)
    {
        if (Exploded) return;
        var d = DamageOf(other);
        if (d != null)
        {
            Hits++;
            d.TakeDamage(damage, Node.Position);
            Explode();
            return;
        }
        if (bounceTime >= 1)
        {
            rbBody?.AddForce(new Vector3(0, bounceTime == 2 ? 1000f : 750f, 0));
            bounceTime--;
            Bounces++;
            return;
        }
        Explode();
    }

    private void Explode()
    {
        Exploded = true;
        fxExplosion?.Play();
        if (colliderBullet != null) colliderBullet.Enabled = false;
        AudioManager.Instance?.PlayOneShot("ExplodeBomb", 0.5f);
        meshBoom?.SetActive(false);
        if (rbBody != null)
        {
            rbBody.Velocity = Vector3.Zero;
            rbBody.IsKinematic = true;
        }
        DeSpawnLater(0.25f);
    }

    protected override void OnReturn()
    {
        bounceTime = 2;
        Exploded = false;
        if (rbBody != null)
        {
            rbBody.IsKinematic = false;
            rbBody.Velocity = Vector3.Zero;
            rbBody.AngularVelocity = Vector3.Zero;
        }
        meshBoom?.SetActive(true);
        if (colliderBullet != null) colliderBullet.Enabled = true;
    }
}

/// <summary>A throwing star: it flies a fixed distance each frame (faster by <see cref="timePlus"/>), hurts what it
/// hits, and sticks in the ground or a fence for a second.</summary>
public sealed class BulletDarts : BulletController
{
    public float timePlus;
    public TrailRenderer? trail;
    private bool _stuck;

    /// <summary>Stuck in the ground or a fence, waiting to go.</summary>
    public bool Stuck => _stuck;

    public override void SetInfo(Vector3 direction, float damage, int layerMask)
    {
        _stuck = false;
        base.SetInfo(direction, damage, layerMask);
    }

    protected override void Step(float dt)
    {
        if (_stuck) return;
        Node.Position += new Vector3(direction.X, 0f, direction.Z) * (speed + timePlus);
        foreach (var m in mesh) m.LocalRotation *= MathUtil.Euler(0, 25f, 0);
    }

    protected override void OnHit(Collider other)
    {
        if (_stuck) return;
        if (DamageOf(other) != null) { base.OnHit(other); return; }
        if (IsGround(other)) { _stuck = true; DeSpawnLater(1f); }
    }

    protected override void OnReturn()
    {
        trail?.Clear();
        timePlus = 0f;
        _stuck = false;
    }
}

/// <summary>A fire blob flying level; it hurts what it hits and fizzles on the ground or a fence a second later.</summary>
public sealed class BulletFlame : BulletController
{
    private bool _spent;

    /// <summary>Fizzling on the ground or a fence, waiting to go.</summary>
    public bool Spent => _spent;

    public override void SetInfo(Vector3 direction, float damage, int layerMask)
    {
        _spent = false;
        base.SetInfo(direction, damage, layerMask);
    }

    protected override void Step(float dt)
    {
        if (!_spent) Node.Position += new Vector3(direction.X, 0f, direction.Z) * speed * dt;
    }

    protected override void OnHit(Collider other)
    {
        if (_spent) return;
        if (DamageOf(other) != null) { base.OnHit(other); return; }
        if (IsGround(other)) { _spent = true; DeSpawnLater(1f); }
    }

    protected override void OnReturn() => _spent = false;
}

/// <summary>A lobbed fire blob moved only by its rigid body (thrown at launch, then falling).</summary>
public sealed class BulletFlame2 : BulletController
{
    public Rigidbody? projectileBody;

    public override void SetInfo(Vector3 direction, float damage, int layerMask)
    {
        base.SetInfo(direction, damage, layerMask);
        if (projectileBody != null)
        {
            projectileBody.IsKinematic = false;
            projectileBody.Velocity = direction * speed;
        }
    }

    protected override void Step(float dt) { }

    protected override void OnReturn()
    {
        if (projectileBody == null) return;
        projectileBody.Velocity = Vector3.Zero;
        projectileBody.AngularVelocity = Vector3.Zero;
    }
}

/// <summary>A magic bolt: it flies its direction's length every frame, fast, for four seconds.</summary>
public sealed class BulletMagic1 : BulletController
{
    public override float Lifetime => 4f;

    protected override void Step(float dt) => Node.Position += new Vector3(direction.X, 0f, direction.Z);
}

/// <summary>A meteor: a warning circle marks where it will land; a moment later the rock drops from high up, and only
/// once it is down does it hurt (the circle goes); after three seconds it is gone.</summary>
public sealed class BulletMagic2 : BulletController
{
    public Node? thienThach;
    public Node? warningCircle;
    public Tween? fallTween;
    public Collider? rockCollider;

    public const float StartHeight = 40f;
    public override float Lifetime => 3f;
    public bool Landed { get; private set; }

    public override void OnEnable()
    {
        Landed = false;
        if (rockCollider != null) rockCollider.Enabled = false;
        warningCircle?.SetActive(true);
        if (thienThach != null)
        {
            thienThach.SetActive(true);
            thienThach.LocalPosition = new Vector3(0, StartHeight, 0);
        }
        fallTween?.Kill();
        var rock = thienThach;
        Invoke(() =>
        {
            if (rock == null || !Node.ActiveInHierarchy) return;
            fallTween = rock.DOLocalMoveY(0f, speed).SetDelay(1f).SetEase(Ease.InExpo).OnComplete(() =>
            {
                Landed = true;
                if (rockCollider != null) rockCollider.Enabled = true;
                warningCircle?.SetActive(false);
            });
        }, 0.1f);
    }

    protected override void Step(float dt) { }

    protected override void OnReturn()
    {
        fallTween?.Kill();
        fallTween = null;
        warningCircle?.SetActive(true);
        if (thienThach != null)
        {
            thienThach.SetActive(false);
            thienThach.LocalPosition = new Vector3(0, StartHeight, 0);
        }
        if (rockCollider != null) rockCollider.Enabled = false;
        Landed = false;
    }
}

/// <summary>A magic shard of a ring burst, flying level along its own forward for four seconds.</summary>
public sealed class BulletMagic3 : BulletController
{
    public override float Lifetime => 4f;
}

/// <summary>A shotgun pellet: it hurts what it hits and stops at the ground or a fence.</summary>
public sealed class BulletNova : BulletController
{
    protected override void OnHit(Collider other)
    {
        if (DamageOf(other) != null) { base.OnHit(other); return; }
        if (IsGround(other)) DeSpawnBullet();
    }
}

/// <summary>The claws of a clawed boss: a hitbox on its hands. Whatever can be hurt that they touch takes their
/// damage; then they go dull for half a second (off 0.1 s after the blow, on again 0.5 s later).</summary>
public sealed class MeleeClawsWolverine : BulletController
{
    public Collider? colliderClaws;

    public override void Start()
    {
        // the claws are always out; they never fly
        colliderClaws ??= Node.GetComponent<Collider>();
    }

    protected override void Step(float dt) { }

    public override void OnTriggerEnter(Collider other) => OnHit(other);

    protected override void OnHit(Collider other)
    {
        var d = DamageOf(other);
        if (d == null) return;
        Hits++;
        d.TakeDamage(damage, Node.Position);
        if (colliderClaws == null) return;
        colliderClaws.Enabled = true;
        var c = colliderClaws;
        Invoke(() =>
        {
            if (c.Alive()) c.Enabled = false;
            Invoke(() => { if (c.Alive()) c.Enabled = true; }, 0.5f);
        }, 0.1f);
    }
}
