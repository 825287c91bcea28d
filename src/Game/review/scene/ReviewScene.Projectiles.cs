/*
 * Makes the templates for the shots, blasts and warning signs that fly or appear in the game.
 * PoolTemplates gathers them: the simple glowing shots come from Shot with different settings,
 * while the star, bomb, meteor, rocket, sign and explosion have builders of their own. A builder
 * assembles the visible shapes under child nodes, then gives the behaviour component its
 * references, so that the component can move or hide those parts. The template names are the keys
 * other code asks for, and Pulse animates the two kinds of ground warning.
 */
using System.Numerics;
using Engine;
using Game;

namespace FR;

/// <summary>What the pool "Game" holds: the player's bolts, the enemies' bullets, bombs, fire blobs, magic bolts,
/// meteors, shards, pellets, throwing stars, rockets, the rockets' warning sign and their blast. Every enemy shot
/// glows in a warm or violet colour and is big enough to see coming.</summary>
public static partial class ReviewScene
{
    /// <summary>Flight speeds (units a second; the star and the magic bolt move a fixed distance a frame).</summary>
    public const float PlayerBulletSpeed = 45f, SniperSpeed = 34f, BombSpeed = 9f, FlameSpeed = 15f, Flame2Speed = 9f,
        ShardSpeed = 13f, PelletSpeed = 22f, DartStep = 0.4f, MeteorFall = 0.9f, RocketSpeed = 22f;

    /// <summary>
    /// Returns a new list on each call. "Bullet" is the only shot marked as the player's, and
    /// "BulletFlame2" the only one from Shot with a body that physics moves. A new kind of shot has
    /// to be added here to be among the templates.
    /// </summary>
    public static List<Template> PoolTemplates() => new()
    {
        Shot("Bullet", ReviewLooks.Gold, 0.3f, 0.35f, PlayerBulletSpeed, isPlayer: true, stretch: 2.2f),
        Shot("SniperBullet", new Color(1f, 0.2f, 0.2f), 0.5f, 0.45f, SniperSpeed, stretch: 2.6f),
        Shot("BulletMagic", new Color(0.75f, 0.35f, 1f), 0.8f, 0.6f, 1f, make: () => new BulletMagic1()),
        Shot("BulletMagic3", new Color(0.95f, 0.45f, 1f), 0.6f, 0.45f, ShardSpeed, make: () => new BulletMagic3(), stretch: 1.8f),
        Shot("BulletNova", new Color(1f, 0.85f, 0.3f), 0.45f, 0.4f, PelletSpeed, make: () => new BulletNova()),
        Shot("BulletFlameType1", new Color(1f, 0.5f, 0.1f), 0.7f, 0.5f, FlameSpeed, make: () => new BulletFlame(), flames: true),
        Shot("BulletFlame2", new Color(1f, 0.25f, 0.1f), 0.8f, 0.6f, Flame2Speed, make: () => new BulletFlame2(), flames: true, body: true),
        Dart(),
        Bomb(),
        Meteor(),
        Rocket(),
        WarningSign(),
        Blast(),
    };

    /// <summary>
    /// The common base of a shot that its own component moves: being kinematic and free of gravity,
    /// the body is not pushed by physics.
    /// </summary>
    private static Node ShotRoot(string name, float radius, out SphereCollider col)
    {
        var n = new Node(name);
        col = n.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true });
        // a moving trigger: it meets fences and the floor as well as fighters
        n.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        return n;
    }

    /// <summary>
    /// Here size is the width of the bright core and radius that of the collider, so looks and
    /// reach are tuned apart. The behaviour comes in as a factory and not as an object, because
    /// each node built needs a component of its own.
    /// </summary>
    private static Template Shot(string name, Color c, float size, float radius, float speed, bool isPlayer = false,
        Func<BulletController>? make = null, float stretch = 1f, bool flames = false, bool body = false) => new(name, () =>
    {
        var n = new Node(name);
        n.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true });
        // With body set, the Rigidbody keeps its default motion settings and can be driven by
        // forces or velocity; otherwise the bullet's component has to move the node.
        var rb = body ? new Rigidbody { Mass = 1f } : new Rigidbody { IsKinematic = true, UseGravity = false };
        n.AddComponent(rb);
        var look = new Node("Look", n);
        // Only Z, the direction of flight, is stretched: "Bullet" is 0.3 wide and 0.3 * 2.2 = 0.66
        // long. The collider is a sphere on the root and does not stretch with it.
        var core = SceneKit.Shape(look, "Core", Shape.Sphere, Vector3.Zero, new Vector3(size, size, size * stretch), new Material(Color.Lerp(c, Color.White, 0.45f)) { Unlit = true });
        core.GetComponent<ShapeRenderer>()!.CastShadow = false;
        // The halo is 1.7 times the core in all directions, so for "Bullet" it is 0.51 wide and
        // about 1.12 long, and see-through enough to let the core show.
        var halo = SceneKit.Shape(look, "Halo", Shape.Sphere, Vector3.Zero, new Vector3(size * 1.7f, size * 1.7f, size * 1.7f * stretch), new Material(c.WithAlpha(0.45f)) { Unlit = true, Emission = c * 0.6f });
        halo.GetComponent<ShapeRenderer>()!.CastShadow = false;
        // The trail sits on the root and not under Look, so it is not among the nodes handed over
        // in mesh.
        n.AddComponent(new TrailRenderer { Time = 0.18f, StartWidth = size * 0.8f, EndWidth = 0f, StartColor = c.WithAlpha(0.8f), EndColor = c.WithAlpha(0f), Additive = true, MinVertexDistance = 0.2f });
        if (flames)
        {
            var fx = look.AddComponent<ParticleEffect>();
            fx.PlayOnAwake = true; fx.Loop = true; fx.EmissionRate = 30f; fx.Lifetime = new FloatRange(0.2f, 0.4f);
            fx.StartSpeed = new FloatRange(0.3f, 1f); fx.StartSize = new FloatRange(size * 0.5f, size); fx.ConeAngle = 180f;
            fx.StartColor = new Color(1f, 0.7f, 0.2f); fx.EndColor = new Color(0.8f, 0.15f, 0.05f, 0f); fx.Shape = ParticleShape.Smoke;
            // In world space the puffs stay where they were emitted, which draws the flame out
            // behind the moving shot.
            fx.Additive = true; fx.Space = SimulationSpace.World;
        }
        // Without a factory the shot gets the plain BulletController. The fields are set before
        // AddComponent, so they are in place for whatever the component does on being added.
        var b = make?.Invoke() ?? new BulletController();
        b.speed = speed;
        b.isPlayer = isPlayer;
        b.mesh = new[] { look };
        // BulletFlame2 drives its Rigidbody itself, so it goes with body: true; with the kinematic
        // body, forces would not move it.
        if (b is BulletFlame2 f2) f2.projectileBody = rb;
        n.AddComponent(b);
        return n;
    });

    private static Template Dart() => new("Darts", () =>
    {
        var n = ShotRoot("Darts", 0.55f, out _);
        var look = new Node("Look", n);
        var steel = new Material(new Color(0.8f, 0.85f, 0.95f)) { Emission = new Color(0.3f, 0.3f, 0.4f) };
        // Two bars turned 45 degrees either way cross at a right angle and give a star with four
        // points.
        SceneKit.Shape(look, "BladeA", Shape.Cube, Vector3.Zero, new Vector3(0.9f, 0.05f, 0.18f), steel, new Vector3(0, 45, 0));
        SceneKit.Shape(look, "BladeB", Shape.Cube, Vector3.Zero, new Vector3(0.9f, 0.05f, 0.18f), steel, new Vector3(0, -45, 0));
        SceneKit.Shape(look, "Hub", Shape.Cylinder, Vector3.Zero, new Vector3(0.2f, 0.07f, 0.2f), new Color(0.9f, 0.1f, 0.15f));
        var trail = n.AddComponent(new TrailRenderer { Time = 0.2f, StartWidth = 0.25f, EndWidth = 0f, StartColor = new Color(0.9f, 0.9f, 1f, 0.7f), EndColor = new Color(0.9f, 0.9f, 1f, 0f), Additive = true });
        // DartStep is a distance for each frame, not each second: 0.4 at 60 frames a second is 24
        // units a second. It cannot be compared directly with the other speeds.
        n.AddComponent(new BulletDarts { speed = DartStep, mesh = new[] { look }, trail = trail });
        return n;
    });

    private static Template Bomb() => new("BulletBomber", () =>
    {
        var n = new Node("BulletBomber");
        var col = n.AddComponent(new SphereCollider { Radius = 0.45f, IsTrigger = true });
        // Unlike the star's, this body is not kinematic, so physics carries the bomb. The collider
        // is a trigger, so it reports what it touches and does not bounce off it.
        var rb = n.AddComponent(new Rigidbody { Mass = 2f });
        var look = new Node("Look", n);
        SceneKit.Shape(look, "Ball", Shape.Sphere, Vector3.Zero, new Vector3(0.75f, 0.75f, 0.75f), new Color(0.14f, 0.14f, 0.17f));
        SceneKit.Shape(look, "Band", Shape.Cylinder, Vector3.Zero, new Vector3(0.78f, 0.08f, 0.78f), new Color(0.9f, 0.2f, 0.15f));
        SceneKit.Shape(look, "Fuse", Shape.Sphere, new Vector3(0, 0.42f, 0), new Vector3(0.14f, 0.14f, 0.14f), ReviewLooks.Glow(new Color(1f, 0.7f, 0.15f)));
        var spark = new Node("Spark", look) { LocalPosition = new Vector3(0, 0.5f, 0) };
        var sp = spark.AddComponent<ParticleEffect>();
        sp.PlayOnAwake = true; sp.Loop = true; sp.EmissionRate = 25f; sp.Lifetime = new FloatRange(0.15f, 0.3f);
        sp.StartSpeed = new FloatRange(1f, 2.5f); sp.StartSize = new FloatRange(0.04f, 0.07f); sp.ConeAngle = 60f;
        sp.StartColor = new Color(1f, 0.85f, 0.3f); sp.Shape = ParticleShape.Spark; sp.Additive = true; sp.Space = SimulationSpace.World;
        // The explosion hangs on the root, beside Look and not under it, so the ball can be hidden
        // while the blast still plays.
        var boomNode = new Node("Boom", n);
        var boom = GameEffects.Explosion(boomNode);
        n.AddComponent(new BulletBomber { speed = BombSpeed, rbBody = rb, meshBoom = look, fxExplosion = boom, colliderBullet = col, mesh = new[] { look } });
        return n;
    });

    private static Template Meteor() => new("BulletMagic2", () =>
    {
        var n = new Node("BulletMagic2");
        // The collider belongs to the root on the ground and not to the falling rock. Its radius
        // of 1.8 matches the ring's width of 3.6 below; change both together, or the warning no
        // longer shows the area that is hit.
        var col = n.AddComponent(new SphereCollider { Radius = 1.8f, Center = new Vector3(0, 0.6f, 0), IsTrigger = true });
        n.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var circle = new Node("Warning", n);
        var ring = SceneKit.Shape(circle, "Ring", Shape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(3.6f, 0.02f, 3.6f), new Material(new Color(1f, 0.2f, 0.25f, 0.55f)) { Unlit = true });
        ring.GetComponent<ShapeRenderer>()!.CastShadow = false;
        // The dot lies 0.01 higher than the ring, so the two flat discs do not flicker through
        // each other.
        var dot = SceneKit.Shape(circle, "Dot", Shape.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(1.2f, 0.02f, 1.2f), new Material(new Color(1f, 0.9f, 0.3f, 0.8f)) { Unlit = true });
        dot.GetComponent<ShapeRenderer>()!.CastShadow = false;
        // The pulse acts on the parent of ring and dot, so they swell together: the ring goes
        // between 3.06 and 4.14 wide. The collider is outside this node and keeps its size.
        circle.AddComponent(new Pulse { amount = 0.15f, rate = 8f });
        // The rock starts at the height set by BulletMagic2, which also receives it to bring it
        // down, so start and fall share one number.
        var rock = new Node("Meteor", n) { LocalPosition = new Vector3(0, BulletMagic2.StartHeight, 0) };
        SceneKit.Shape(rock, "Rock", Shape.Sphere, new Vector3(0, 0.9f, 0), new Vector3(1.8f, 1.6f, 1.7f), new Material(new Color(0.45f, 0.3f, 0.25f)) { Emission = new Color(0.5f, 0.15f, 0.05f) });
        var fire = new Node("Fire", rock) { LocalPosition = new Vector3(0, 1.6f, 0) };
        var fx = fire.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = true; fx.Loop = true; fx.EmissionRate = 30f; fx.Lifetime = new FloatRange(0.3f, 0.5f);
        fx.StartSpeed = new FloatRange(1f, 3f); fx.Direction = Vector3.UnitY; fx.ConeAngle = 25f; fx.StartSize = new FloatRange(0.4f, 0.8f);
        fx.StartColor = new Color(1f, 0.6f, 0.2f); fx.EndColor = new Color(0.6f, 0.1f, 0.05f, 0f); fx.Shape = ParticleShape.Smoke; fx.Additive = true; fx.Space = SimulationSpace.World;
        // mesh is empty, not null, because this shot's visible parts are handed over separately as
        // the rock and the circle.
        n.AddComponent(new BulletMagic2 { speed = MeteorFall, thienThach = rock, warningCircle = circle, rockCollider = col, mesh = Array.Empty<Node>() });
        return n;
    });

    private static Template Rocket() => new("Rocket", () =>
    {
        var n = new Node("Rocket");
        var body = new Node("Body", n);
        // Cylinders and cones stand along Y, so a quarter turn about X lays the tube and the nose
        // along Z, the way the rocket flies.
        SceneKit.Shape(body, "Tube", Shape.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.45f, 0.3f), new Color(0.85f, 0.87f, 0.9f), new Vector3(90, 0, 0));
        SceneKit.Shape(body, "Nose", Shape.Cone, new Vector3(0, 0, 0.6f), new Vector3(0.3f, 0.35f, 0.3f), new Color(0.95f, 0.2f, 0.2f), new Vector3(90, 0, 0));
        SceneKit.Shape(body, "FinL", Shape.Cube, new Vector3(-0.2f, 0, -0.35f), new Vector3(0.2f, 0.02f, 0.25f), new Color(0.95f, 0.2f, 0.2f));
        SceneKit.Shape(body, "FinR", Shape.Cube, new Vector3(0.2f, 0, -0.35f), new Vector3(0.2f, 0.02f, 0.25f), new Color(0.95f, 0.2f, 0.2f));
        var flame = new Node("Exhaust", n) { LocalPosition = new Vector3(0, 0, -0.5f) };
        var fx = flame.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = true; fx.Loop = true; fx.EmissionRate = 60f; fx.Lifetime = new FloatRange(0.2f, 0.4f);
        fx.StartSpeed = new FloatRange(1f, 2f); fx.Direction = -Vector3.UnitZ; fx.ConeAngle = 15f; fx.StartSize = new FloatRange(0.2f, 0.35f);
        fx.StartColor = new Color(1f, 0.75f, 0.3f); fx.EndColor = new Color(0.4f, 0.4f, 0.42f, 0f); fx.Shape = ParticleShape.Smoke; fx.Space = SimulationSpace.World;
        n.AddComponent(new TrailRenderer { Time = 0.35f, StartWidth = 0.3f, EndWidth = 0f, StartColor = new Color(1f, 0.8f, 0.5f, 0.7f), EndColor = new Color(0.6f, 0.6f, 0.6f, 0f) });
        // Only Body is passed as the part to turn. The exhaust and the trail are on the root's
        // side, so they do not turn with it.
        n.AddComponent(new RocketController { rocketFlySpeed = RocketSpeed, rocketRotateSpeed = 50f, rocketLocalTrans = body });
        return n;
    });

    private static Template WarningSign() => new("WarningMissleSign", () =>
    {
        var n = new Node("WarningMissleSign");
        // The width is twice the rocket's blast radius, so the sign follows when that constant
        // changes. The pulse then swings it 20% either way around the true size.
        var ring = SceneKit.Shape(n, "Ring", Shape.Cylinder, Vector3.Zero, new Vector3(RocketController.BlastRadius * 2f, 0.02f, RocketController.BlastRadius * 2f), new Material(new Color(1f, 0.15f, 0.15f, 0.5f)) { Unlit = true });
        ring.GetComponent<ShapeRenderer>()!.CastShadow = false;
        var cross = SceneKit.Shape(n, "Mark", Shape.Cube, new Vector3(0, 0.02f, 0), new Vector3(1.6f, 0.02f, 0.3f), new Material(new Color(1f, 0.9f, 0.2f)) { Unlit = true }, new Vector3(0, 45, 0));
        cross.GetComponent<ShapeRenderer>()!.CastShadow = false;
        var cross2 = SceneKit.Shape(n, "Mark2", Shape.Cube, new Vector3(0, 0.02f, 0), new Vector3(1.6f, 0.02f, 0.3f), new Material(new Color(1f, 0.9f, 0.2f)) { Unlit = true }, new Vector3(0, -45, 0));
        cross2.GetComponent<ShapeRenderer>()!.CastShadow = false;
        n.AddComponent(new Pulse { amount = 0.2f, rate = 10f });
        return n;
    });

    private static Template Blast() => new("NukeConeExplosionFire", () =>
    {
        var n = new Node("NukeConeExplosionFire");
        // The explosion is put on the root itself and plays as soon as the node wakes, so placing
        // it is all a caller has to do.
        GameEffects.Explosion(n, playOnAwake: true);
        return n;
    });
}

/// <summary>Breathes its node's size in and out (warning signs).</summary>
public sealed class Pulse : Component
{
    /// <summary>
    /// amount is the share of the size added and taken away, and rate is in radians a second: 8
    /// gives a beat of 2 * pi / 8, about 0.79 seconds.
    /// </summary>
    public float amount = 0.15f, rate = 8f;
    private Vector3 _base;

    /// <summary>
    /// Takes the resting size once, so the scale must be set before the component wakes; a later
    /// change is overwritten by Update.
    /// </summary>
    public override void Awake() => _base = Node.LocalScale;
    /// <summary>
    /// A node switched off in mid-beat comes back at its resting size. Awake has to run first, or
    /// _base would still be zero and the node would shrink to nothing.
    /// </summary>
    public override void OnEnable() => Node.LocalScale = _base;

    public override void Update()
    {
        // With an amount of 0.15 the factor runs from 0.85 to 1.15. It comes from the game clock
        // and not from the moment of enabling, so signs with the same rate beat in step.
        float k = 1f + amount * MathF.Sin(Time.time * rate);
        // Scales from _base and not from the current size, so errors do not add up from frame to
        // frame. Y is left alone, which keeps flat signs at their thickness and height above the
        // ground.
        Node.LocalScale = new Vector3(_base.X * k, _base.Y, _base.Z * k);
    }
}
