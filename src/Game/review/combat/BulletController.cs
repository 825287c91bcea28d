using System.Numerics;
using Engine;

namespace FR;

/// <summary>A shot taken from the object pool "Game". Launched along a direction with a damage on a layer (player
/// bullets reach enemies, enemy bullets the player), it flies level, hurts the first thing that can be hurt and goes
/// back to the pool; it goes back anyway after its lifetime.</summary>
public class BulletController : Component
{
    public Vector3 direction;
    public float speed = 30f;
    public float damage;
    /// <summary>The visible parts, hidden while the bullet waits in the pool.</summary>
    public Node[] mesh = Array.Empty<Node>();
    public bool isPlayer;

    /// <summary>Seconds after launch at which the bullet goes back to the pool.</summary>
    public virtual float Lifetime => 5f;

    /// <summary>Launches so far (each launch is one flight; a late return of an earlier flight is ignored).</summary>
    public int Launches { get; private set; }
    /// <summary>Things this bullet hurt over all its flights.</summary>
    public int Hits { get; protected set; }
    /// <summary>True between a launch and the return to the pool.</summary>
    public bool Flying { get; private set; }

    /// <summary>Launches the bullet along <paramref name="direction"/> with <paramref name="damage"/>, flying on the
    /// layer <paramref name="layerMask"/> (a layer index).</summary>
    public virtual void SetInfo(Vector3 direction, float damage, int layerMask)
    {
        this.direction = direction;
        this.damage = damage;
        SetLayer(Node, layerMask);
        foreach (var m in mesh) m.SetActive(true);
        if (isPlayer)
        {
            var flat = new Vector3(direction.X, 0f, direction.Z);
            if (flat.LengthSquared() > 1e-8f) Node.Rotation = MathUtil.LookRotation(Vector3.Normalize(flat));
        }
        Flying = true;
        int flight = ++Launches;
        Invoke(() => { if (Launches == flight) DeSpawnBullet(); }, Lifetime);
    }

    private static void SetLayer(Node n, int layer)
    {
        if (layer < 0) return;
        n.Layer = layer;
        foreach (var c in n.Children) if (c.GetComponent<Collider>() != null) c.Layer = layer;
    }

    public override void Update()
    {
        if (Flying) Step(Time.deltaTime);
    }

    /// <summary>The motion of one frame: level along the direction at <see cref="speed"/>.</summary>
    protected virtual void Step(float dt)
    {
        Node.Position += new Vector3(direction.X, 0f, direction.Z) * speed * dt;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!Flying) return;
        OnHit(other);
    }

    /// <summary>What a contact does: whatever can be hurt takes the damage and the bullet goes back.</summary>
    protected virtual void OnHit(Collider other)
    {
        var d = DamageOf(other);
        if (d == null) return;
        Hits++;
        d.TakeDamage(damage, Node.Position);
        DeSpawnBullet();
    }

    /// <summary>The hurtable thing a collider belongs to, or null.</summary>
    public static IDamage? DamageOf(Collider other) =>
        other.GetComponent<IDamage>() ?? other.Node.GetComponentInParent<IDamage>();

    /// <summary>True when the collider is on the layer "Ground" (the arena's floor and fences).</summary>
    public static bool IsGround(Collider other) => other.Node.Layer == ReviewLayers.Ground;

    /// <summary>Back to the pool (only while flying): the visible parts are hidden.</summary>
    public virtual void DeSpawnBullet()
    {
        if (!Flying) return;
        Flying = false;
        foreach (var m in mesh) if (m.Alive()) m.SetActive(false);
        OnReturn();
        var pool = SpawnPool.Get("Game");
        if (pool != null) pool.Despawn(Node);
        else Node.SetActive(false);
    }

    /// <summary>Re-arms the bullet for its next launch.</summary>
    protected virtual void OnReturn() { }

    /// <summary>Goes back to the pool after <paramref name="seconds"/> unless it was launched again meanwhile.</summary>
    protected void DeSpawnLater(float seconds)
    {
        int flight = Launches;
        Invoke(() => { if (Launches == flight) DeSpawnBullet(); }, seconds);
    }
}
