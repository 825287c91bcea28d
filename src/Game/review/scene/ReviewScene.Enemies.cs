/*
 * Turns a table of enemy kinds into registered templates. RegisterEnemies gives each row a
 * factory, BuildEnemy picks the builder by name, and the builder first gets its animator
 * controller, then calls Humanoid for the shared body, then adds costume, weapon and attack state.
 * Behaviour is a chain of state components: idle leads to pursuit, and pursuit leads to the attack
 * state that the builder must link in. Controllers are cached by kind name and shared between
 * enemies of that kind, while nodes and components are made anew for each enemy.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Game;

namespace FR;

/// <summary>The enemies of the arena line-ups, each a template at the resource path "Enemies/" + its name: five
/// fighters (a brawler, a bruiser, a sniper, a bomb thrower and a shotgunner) and seven bosses, big, masked and
/// ringed in gold, each with its own weapon and moves, the last of them a mechanical dinosaur.</summary>
public static partial class ReviewScene
{
    /// <summary>What makes an enemy kind: its numbers, its look and how it fights.</summary>
    public sealed record EnemyKind(string Name, float Health, float Damage, float Speed, float Scale, bool Boss, string Blurb);

    /// <summary>
    /// A row's index is its id: it becomes IDEnemy, and IDBoss for a boss, so inserting or
    /// reordering rows renumbers the enemies after them. Warden, for example, has 5 for both. The
    /// name also serves as resource path, controller key and switch case in BuildEnemy.
    /// </summary>
    public static readonly EnemyKind[] EnemyKinds =
    {
        new("Brawler", 80f, 10f, 5f, 1.6f, false, "punches up close"),
        new("Bruiser", 140f, 16f, 3.5f, 2.0f, false, "hooks, uppercuts and kicks"),
        new("Slinger", 60f, 12f, 4.5f, 1.5f, false, "aims a rifle from afar"),
        new("Bomber", 90f, 12f, 3.5f, 1.7f, false, "lobs bouncing bombs"),
        new("Gunner", 80f, 8f, 4f, 1.6f, false, "fires a fan of pellets"),
        new("Warden", 320f, 18f, 4f, 2.8f, true, "claws"),
        new("Grenadier", 340f, 18f, 3f, 3.0f, true, "bomb fans and a ground smash"),
        new("Scorcher", 320f, 7f, 3.2f, 2.8f, true, "a flame stream and fireballs"),
        new("Hexer", 300f, 14f, 3f, 2.7f, true, "bolts, meteors and a shard ring"),
        new("Shade", 280f, 10f, 5.5f, 2.6f, true, "throwing stars and a blade"),
        new("Buckshot", 320f, 9f, 3.5f, 2.9f, true, "a shotgun"),
        new("Rex", 420f, 12f, 4.5f, 1f, true, "rockets, bite, tail, charge and a beam"),
    };

    /// <summary>
    /// The match is exact and case-sensitive, and an unknown name yields the first row, Brawler,
    /// instead of null.
    /// </summary>
    public static EnemyKind Kind(string name) => Array.Find(EnemyKinds, k => k.Name == name) ?? EnemyKinds[0];

    /// <summary>Registers the enemy templates under their resource paths.</summary>
    public static void RegisterEnemies()
    {
        for (int i = 0; i < EnemyKinds.Length; i++)
        {
            // Row and index are copied into locals of the loop body because the factory runs
            // later. A lambda that captured i itself would see its final value, 12, and index past
            // the table.
            var kind = EnemyKinds[i];
            int id = i;
            Resources.Register(new Template("Enemies/" + kind.Name, () => BuildEnemy(kind, id)));
        }
    }

    /// <summary>
    /// The last arm takes whatever the others do not name, so a new row without an arm of its own
    /// is built as Rex. Bomber and Gunner each serve two kinds, told apart by the boss flag.
    /// </summary>
    private static Node BuildEnemy(EnemyKind kind, int id) => kind.Name switch
    {
        "Brawler" => Brawler(kind, id),
        "Bruiser" => Bruiser(kind, id),
        "Slinger" => Slinger(kind, id),
        "Bomber" => Bomber(kind, id, boss: false),
        "Gunner" => Gunner(kind, id, boss: false),
        "Warden" => Warden(kind, id),
        "Grenadier" => Bomber(kind, id, boss: true),
        "Scorcher" => Scorcher(kind, id),
        "Hexer" => Hexer(kind, id),
        "Shade" => Shade(kind, id),
        "Buckshot" => Gunner(kind, id, boss: true),
        _ => Rex(kind, id),
    };

    // ------------------------------------------------------------------ animators

    private static readonly ConcurrentDictionary<string, AnimatorController> _enemyControllers = new();

    /// <summary>The humanoid animator of an enemy kind: its base layer walks by "MoveAmount" between a fighting
    /// stance and a run, its action layer plays the moves (with their events) and clears "isInteracting" when it
    /// is empty again.</summary>
    private static AnimatorController EnemyAnimator(string kind, Action<AnimatorController> moves) => _enemyControllers.GetOrAdd(kind, k =>
    {
        // This body runs when the kind has no cached controller yet. Later enemies of the kind get
        // the stored one and their moves callback is ignored, so a callback may depend on the kind
        // but not on the single enemy. ConcurrentDictionary may run the factory twice under a race
        // but hands out one result.
        var c = AnimatorController.Humanoid("Enemy" + k);
        var stalk = c.AddSharedState("Stalk", 0.7f, true);
        stalk.blendParameter = "MoveAmount"; stalk.blendFrom = "Fighting Idle"; stalk.blendTo = "Run";
        c.SetDefaultState("Stalk", 0);
        // ResetState goes on each state named "Empty", so the flag is cleared whichever of them
        // the finished move falls back to.
        foreach (var s in c.FindStates("Empty")) s.behaviours.Add(new ResetState("isInteracting", false));
        moves(c);
        return c;
    });

    /// <summary>A one-shot move of <paramref name="length"/> seconds shown as <paramref name="motion"/>, with events at
    /// normalised times.</summary>
    private static AnimatorState Move(AnimatorController c, string name, float length, string? motion, params (float t, string fn, object? arg)[] events)
    {
        // A state of that name already on layer 1 is reused, otherwise one is added. That is why
        // length and loop are set again below: a reused state would otherwise keep its own values.
        var s = c.FindState(name, 1) ?? c.AddSharedState(name, length, false);
        s.length = length;
        s.loop = false;
        // A null motion leaves the state's own motion in place; a name borrows another one, as
        // when "Cast" is shown as "Throw".
        if (motion != null) s.motion = motion;
        // The exit leads back out of the move. It is added only where the state has no transition
        // yet, so a reused state keeps the ones it came with.
        if (s.transitions.Count == 0) s.AddExitTransition(1f, 0.15f);
        // Times are fractions of the length, so changing the length shifts the moment of the hit:
        // 0.45 of a 0.7 second punch is 0.315 seconds.
        foreach (var (t, fn, arg) in events) s.AddEvent(t, fn, arg);
        return s;
    }

    /// <summary>
    /// Gives the event tuple its exact type, so the moves below can leave out the argument, which
    /// is then null.
    /// </summary>
    private static (float, string, object?) E(float t, string fn, object? arg = null) => (t, fn, arg);

    // ------------------------------------------------------------------ the common body

    private sealed class Built
    {
        /// <summary>
        /// Humanoid fills each of these fields in one initializer before returning, so the builders
        /// can use them without null checks despite the null! defaults.
        /// </summary>
        public Node Top = null!;
        public Node Model = null!;
        public Puppet Puppet = null!;
        public EnemyController Enemy = null!;
        public Node FirePoint = null!;
        public IdleState Idle = null!;
        public PursueState Pursue = null!;
    }

    /// <summary>A humanoid enemy: the puppet, its capsule on the layer "Enemy", its agent, the controller with idle and
    /// pursuit, the fire point at chest height, the health bar, the hit feedback and the effects.</summary>
    private static Built Humanoid(EnemyKind kind, int id, PuppetLook look, AnimatorController controller, EnemyAnimationHandle handle,
        float stop, float attackRange, float reach)
    {
        // The scale multiplies body measures such as capsule, lock point and ring, while speeds
        // and the three distances passed in are used as they are. Changing a kind's scale
        // therefore leaves its ranges alone, and they may need retuning by hand.
        float s = kind.Scale;
        var top = new Node(kind.Name) { Layer = ReviewLayers.Enemy };
        // Name and scale are written into the look that was passed in, so a caller must supply one
        // of its own; Look creates a new one on each call.
        look.Name = kind.Name + "Model";
        look.Scale = s;
        var model = PuppetBuilder.Build(look, controller);
        model.SetParent(top, false);
        var puppet = model.GetComponent<Puppet>()!;
        // The handle goes on the model, beside the Animator it is given, and not on the top node
        // that holds collider, agent and states. Builders keep their reference to it and set its
        // weapon later, once the fire point exists.
        handle.animator = model.GetComponent<Animator>();
        model.AddComponent(handle);
        // Centre 0.9 and height 1.8 times the scale put the capsule's foot at y 0. Warden, at 2.8,
        // gets a capsule 5.04 high with radius 1.26.
        top.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.9f * s, 0), Radius = 0.45f * s, Height = 1.8f * s });
        // The agent moves the node but does not turn it: angular speed is 0 and UpdateRotation is
        // off, so facing is left to other code. The stop distance is given to both agent and
        // controller, and the two should stay equal.
        var agent = top.AddComponent(new NavMeshAgent { Speed = kind.Speed, StoppingDistance = stop, Acceleration = 24f, AngularSpeed = 0f, Radius = 0.45f * s, UpdateRotation = false });
        var lockNode = new Node("LockOn", top) { LocalPosition = new Vector3(0, 1.2f * s, 0) };
        // Height is fixed at 1.6 while the sideways and forward offsets grow with the scale. The
        // forward part, 0.35 s + 0.4, stays beyond the capsule radius 0.45 s for scales under 4,
        // so shots start outside the shooter's own collider; for Warden that is 1.38 against 1.26.
        var fire = new Node("FirePoint", top) { LocalPosition = new Vector3(0.15f * s, 1.6f, 0.35f * s + 0.4f) };
        var ring = SceneKit.Shape(top, "Ring", Shape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(1.5f * s, 0.02f, 1.5f * s),
            ReviewLooks.Flat(kind.Boss ? ReviewLooks.Gold : new Color(1f, 0.35f, 0.3f, 0.85f)));
        ring.GetComponent<ShapeRenderer>()!.CastShadow = false;
        var fxNode = new Node("HitFx", top) { LocalPosition = new Vector3(0, 1f * s, 0) };
        var hit = GameEffects.HitSparks(fxNode);
        // The smoke neither plays on awake nor loops, so it waits for the controller that receives
        // it as fxDie.
        var die = GameEffects.Smoke(new Node("DieFx", top) { LocalPosition = new Vector3(0, 0.5f, 0) }, playOnAwake: false, loop: false);
        var idle = top.AddComponent(new IdleState());
        var pursue = top.AddComponent(new PursueState());
        // This is the first link of the state chain. The second, pursue.attackState, is still
        // unset when Humanoid returns, and each builder sets it, directly or through Stance.
        idle.pursueState = pursue;
        // The enemy starts in idle. The builders below pass a stop distance smaller than the
        // attack range, so a chasing enemy comes within range before it halts; keep that order
        // when tuning. IDBoss is -1 for ordinary fighters, which cannot be mistaken for a row
        // index.
        var e = top.AddComponent(new EnemyController
        {
            enemyStats = new EnemyStats { name = kind.Name, baseHealth = kind.Health, baseDamage = kind.Damage, speed = kind.Speed },
            enemyAnimationHandle = handle,
            agent = agent,
            lockTransform = lockNode,
            isBoss = kind.Boss,
            IDBoss = kind.Boss ? id : -1,
            IDEnemy = id,
            fxHit = hit,
            fxDie = die,
            currentState = idle,
            stopDistance = stop,
            maxAttackRange = attackRange,
            dealDamageRange = reach,
            impactSound = AudioClips.GetMany("punch", "Impact"),
        });
        // Damage numbers and health bar both clear the head, whose capsule ends at 1.8 times the
        // scale. For Brawler, at 1.6, that top is 2.88, the bar sits at 3.63 and the numbers at
        // 3.76.
        top.AddComponent(new HitFeedback { numberHeight = 2.1f * s + 0.4f });
        HealthBar(top, e, 2.05f * s + 0.35f, kind.Boss ? 2.4f : 1.6f);
        return new Built { Top = top, Model = model, Puppet = puppet, Enemy = e, FirePoint = fire, Idle = idle, Pursue = pursue };
    }

    private static void HealthBar(Node top, EnemyController e, float height, float width)
    {
        var bar = new Node("HealthBar", top) { LocalPosition = new Vector3(0, height, 0) };
        // The back plate is 0.12 wider and 0.1 taller than the fill, which leaves a dark border of
        // 0.06 at the sides and 0.05 above and below.
        var back = SceneKit.Shape(bar, "Back", Shape.Cube, Vector3.Zero, new Vector3(width + 0.12f, 0.26f, 0.02f), ReviewLooks.Flat(new Color(0.08f, 0.06f, 0.1f)));
        back.GetComponent<ShapeRenderer>()!.CastShadow = false;
        // The fill is shifted 0.01 towards -z so that its front face stands proud of the equally
        // thick back plate and is not hidden in it.
        var fill = SceneKit.Shape(bar, "Fill", Shape.Cube, new Vector3(0, 0, -0.01f), new Vector3(width, 0.16f, 0.02f), ReviewLooks.Flat(EnemyHealthBar.Full));
        var fr = fill.GetComponent<ShapeRenderer>()!;
        fr.CastShadow = false;
        // The full width is handed over along with the fill, because the fill's size alone no
        // longer tells it once the bar has shrunk.
        top.AddComponent(new EnemyHealthBar { enemy = e, bar = bar, fill = fill, fillRenderer = fr, width = width });
    }

    /// <summary>
    /// The skin index wraps round the palette, so a number past its end still picks a tone. Without
    /// a hair colour a dark brown is used; a null mask or number is passed on as null.
    /// </summary>
    private static PuppetLook Look(Color shirt, Color trousers, HairStyle hair, int skin, Color? mask = null, Color? hairColour = null, string? number = null) => new()
    {
        Skin = ContestantLooks.Skins[skin % ContestantLooks.Skins.Length],
        Shirt = shirt,
        Trousers = trousers,
        Shoe = new Color(0.15f, 0.12f, 0.1f),
        Hair = hairColour ?? new Color(0.12f, 0.08f, 0.06f),
        HairStyle = hair,
        Mask = mask,
        Number = number,
        BadgeColor = new Color(1f, 0.85f, 0.25f),
    };

    private static Material Metal(Color c) => new(c) { Emission = c * 0.08f };

    /// <summary>A weapon model in the enemy's right hand (its +z runs along the arm beyond the fist).</summary>
    private static Node Held(Built b, string name) => new(name, b.Puppet.WeaponSlot);

    private static RangeWeapon Gun(Built b, Node model, float fireRate = 0.5f)
    {
        // The flash hangs from the body's fire point, not from the weapon model, and the weapon
        // fires from that same point. The model is thus free to be a bomb, a staff or a sword. The
        // caller must still hand the returned weapon to its handle or state.
        var muzzle = GameEffects.MuzzleFlash(new Node("Muzzle", b.FirePoint));
        return model.AddComponent(new RangeWeapon { firePoint = b.FirePoint, muzzle = muzzle, fireRate = fireRate, isRangeWeapon = true, weaponType = WeaponType.AttackFar });
    }

    private static CombatStanceState Stance(Built b, params EnemyAction[] actions)
    {
        var stance = b.Top.AddComponent(new CombatStanceState());
        // Makes the stance the state that follows pursuit and gives the controller its choice of
        // actions. Action names repeat the names of moves in the kind's animator, so rename them
        // in both places.
        b.Pursue.attackState = stance;
        b.Enemy.enemyActions = actions.ToList();
        return stance;
    }

    // ------------------------------------------------------------------ fighters

    private static Node Brawler(EnemyKind k, int id)
    {
        // The single move hits at 0.45 of 0.7 seconds through "DealDamage", and the reach of 3.4
        // passed below goes to dealDamageRange.
        var ctl = EnemyAnimator(k.Name, c => Move(c, "Punch", 0.7f, null, E(0.45f, "DealDamage")));
        var b = Humanoid(k, id, Look(new Color(0.9f, 0.25f, 0.25f), new Color(0.25f, 0.22f, 0.3f), HairStyle.Spiky, 1), ctl, new EnemyAnimationHandle(), 2.4f, 3.2f, 3.4f);
        // boxing gloves
        SceneKit.Shape(b.Puppet.RightHand, "GloveR", Shape.Sphere, new Vector3(0, -0.06f, 0), new Vector3(0.17f, 0.19f, 0.17f), new Color(0.95f, 0.85f, 0.2f));
        SceneKit.Shape(b.Puppet.LeftHand, "GloveL", Shape.Sphere, new Vector3(0, -0.06f, 0), new Vector3(0.17f, 0.19f, 0.17f), new Color(0.95f, 0.85f, 0.2f));
        // With one action there is nothing to choose, so a MeleeState takes the place of the
        // stance. It is linked both ways, from pursuit and back to it.
        var melee = b.Top.AddComponent(new MeleeState { pursueState = b.Pursue, enemyAction = new EnemyAction("Punch", 1.3f, 3.2f) });
        b.Pursue.attackState = melee;
        return b.Top;
    }

    private static Node Bruiser(EnemyKind k, int id)
    {
        var ctl = EnemyAnimator(k.Name, c =>
        {
            // The three blows land at about 0.38, 0.44 and 0.43 seconds, each through the same
            // "DealDamage" event, so they share one reach.
            Move(c, "Hook", 0.75f, null, E(0.5f, "DealDamage"));
            Move(c, "Uppercut", 0.8f, null, E(0.55f, "DealDamage"));
            Move(c, "Kick", 0.85f, null, E(0.5f, "DealDamage"));
        });
        var b = Humanoid(k, id, Look(new Color(0.5f, 0.3f, 0.75f), new Color(0.2f, 0.2f, 0.25f), HairStyle.Mohawk, 3, hairColour: new Color(0.95f, 0.3f, 0.6f)), ctl, new EnemyAnimationHandle(), 3f, 5f, 4.2f);
        SceneKit.Shape(b.Puppet.Spine, "Belt", Shape.Cube, new Vector3(0, 0.02f, 0), new Vector3(0.44f, 0.09f, 0.28f), ReviewLooks.Gold);
        Stance(b, new EnemyAction("Hook", 1.2f, 3.9f), new EnemyAction("Uppercut", 1.5f, 3.9f), new EnemyAction("Kick", 1.4f, 4.3f));
        return b.Top;
    }

    private static Node Slinger(EnemyKind k, int id)
    {
        // "Shoot" has no event, so the animation does not release the shot. The gun goes to the
        // SniperState instead of the handle, together with the aim line and the sight mask.
        var ctl = EnemyAnimator(k.Name, c => Move(c, "Shoot", 0.5f, null));
        var b = Humanoid(k, id, Look(new Color(0.3f, 0.6f, 0.3f), new Color(0.35f, 0.3f, 0.2f), HairStyle.Ponytail, 5), ctl, new EnemyAnimationHandle(), 3f, 18f, 2.5f);
        var rifle = Held(b, "Rifle");
        SceneKit.Shape(rifle, "Stock", Shape.Cube, new Vector3(0, 0, 0.1f), new Vector3(0.08f, 0.12f, 0.5f), ReviewLooks.Wood);
        // Cylinders on held weapons are turned 90 degrees about x so that their length follows the
        // slot's +z, along the arm.
        SceneKit.Shape(rifle, "Barrel", Shape.Cylinder, new Vector3(0, 0.03f, 0.6f), new Vector3(0.05f, 0.35f, 0.05f), Metal(new Color(0.2f, 0.2f, 0.22f)), new Vector3(90, 0, 0));
        SceneKit.Shape(rifle, "Scope", Shape.Cylinder, new Vector3(0, 0.1f, 0.25f), new Vector3(0.06f, 0.12f, 0.06f), Metal(new Color(0.1f, 0.1f, 0.12f)), new Vector3(90, 0, 0));
        var gun = Gun(b, rifle, 1.5f);
        var aim = new Node("AimLine", b.Top);
        var line = aim.AddComponent(new LineRenderer { Width = 0.06f, Color = SniperState.AimColor, Additive = true });
        var sniper = b.Top.AddComponent(new SniperState { rangeWeapon = gun, line = line, layerMask = ReviewLayers.SightMask, enemyAction = new EnemyAction("Shoot", 0.3f, 18f, false) });
        b.Pursue.attackState = sniper;
        return b.Top;
    }

    private static Node Bomber(EnemyKind k, int id, bool boss)
    {
        // Controllers are keyed by kind name, so Bomber and Grenadier get separate ones and the
        // captured boss flag cannot mix their moves. The bomb leaves the hand at 0.55 seconds for
        // the fighter and at about 0.5 for the boss.
        var ctl = EnemyAnimator(k.Name, c =>
        {
            Move(c, "Throw", boss ? 0.9f : 1f, null, E(0.55f, "SpawnBullet"));
            if (boss) Move(c, "Smash", 1.1f, null, E(0.6f, "DealDamage"));
        });
        var look = boss
            ? Look(new Color(0.35f, 0.42f, 0.2f), new Color(0.22f, 0.2f, 0.15f), HairStyle.None, 2, mask: new Color(0.12f, 0.14f, 0.1f), number: "B")
            : Look(new Color(0.55f, 0.6f, 0.3f), new Color(0.3f, 0.28f, 0.2f), HairStyle.Short, 4);
        var handle = new AnimBossBomberHandle { isEnemy = !boss };
        var b = Humanoid(k, id, look, ctl, handle, boss ? 4f : 5f, boss ? 24f : 16f, 5f);
        var sack = SceneKit.Shape(b.Puppet.Spine, "BombSack", Shape.Sphere, new Vector3(0, 0.3f, -0.2f), new Vector3(0.36f, 0.4f, 0.24f), new Color(0.45f, 0.35f, 0.22f));
        for (int i = 0; i < 3; i++)
            SceneKit.Shape(sack, "Bomb" + i, Shape.Sphere, new Vector3(-0.3f + i * 0.3f, 0.45f, 0), new Vector3(0.35f, 0.35f, 0.35f), new Color(0.12f, 0.12f, 0.14f));
        var inHand = Held(b, "Bomb");
        SceneKit.Shape(inHand, "Ball", Shape.Sphere, new Vector3(0, 0, 0.12f), new Vector3(0.2f, 0.2f, 0.2f), new Color(0.12f, 0.12f, 0.14f));
        SceneKit.Shape(inHand, "Fuse", Shape.Sphere, new Vector3(0, 0.1f, 0.12f), new Vector3(0.06f, 0.06f, 0.06f), ReviewLooks.Glow(new Color(1f, 0.6f, 0.1f)));
        // The handle was attached inside Humanoid, but its weapon can be set only now, since the
        // gun needs the body's fire point. "SpawnBullet" has to find it there by the time the
        // first throw plays.
        handle.weapon = Gun(b, inHand);
        handle.posFirePoints = b.FirePoint;
        var actions = new List<EnemyAction> { new("Throw", boss ? 1.4f : 1.8f, boss ? 22f : 15f) };
        // "Smash" is added under the same boss test as its animator move above. Loosening one test
        // without the other would offer an action that has no prepared move.
        if (boss) actions.Add(new EnemyAction("Smash", 1.6f, 5f));
        Stance(b, actions.ToArray());
        return b.Top;
    }

    private static Node Gunner(EnemyKind k, int id, bool boss)
    {
        var ctl = EnemyAnimator(k.Name, c =>
        {
            // The shot goes off early, at about 0.25 of the 0.7 seconds, and the rest of the move
            // is recoil. As with the bomber, the boss alone gets a close move, and its animator
            // entry and action depend on the same flag.
            Move(c, "Shoot", 0.7f, null, E(0.35f, "SpawnBullet"));
            if (boss) Move(c, "Kick", 0.85f, null, E(0.5f, "DealDamage"));
        });
        var look = boss
            ? Look(new Color(0.75f, 0.45f, 0.15f), new Color(0.25f, 0.18f, 0.12f), HairStyle.Long, 0, mask: new Color(0.25f, 0.12f, 0.05f), number: "12")
            : Look(new Color(0.2f, 0.6f, 0.65f), new Color(0.2f, 0.25f, 0.3f), HairStyle.Bun, 2);
        // Fighter and boss share the pellet count of 3; they differ in the isEnemy flag, ranges
        // and action list.
        var handle = new AnimBossNovaHandle { isEnemy = !boss, amountBullet = 3 };
        var b = Humanoid(k, id, look, ctl, handle, boss ? 4f : 5f, boss ? 18f : 14f, 4.5f);
        var gunModel = Held(b, "Shotgun");
        SceneKit.Shape(gunModel, "Body", Shape.Cube, new Vector3(0, 0, 0.15f), new Vector3(0.1f, 0.14f, 0.45f), ReviewLooks.Wood);
        SceneKit.Shape(gunModel, "BarrelL", Shape.Cylinder, new Vector3(-0.03f, 0.04f, 0.55f), new Vector3(0.05f, 0.3f, 0.05f), Metal(new Color(0.25f, 0.25f, 0.28f)), new Vector3(90, 0, 0));
        SceneKit.Shape(gunModel, "BarrelR", Shape.Cylinder, new Vector3(0.03f, 0.04f, 0.55f), new Vector3(0.05f, 0.3f, 0.05f), Metal(new Color(0.25f, 0.25f, 0.28f)), new Vector3(90, 0, 0));
        handle.weapon = Gun(b, gunModel);
        var actions = new List<EnemyAction> { new("Shoot", boss ? 1.3f : 1.6f, boss ? 16f : 12f) };
        if (boss) actions.Add(new EnemyAction("Kick", 1.3f, 4.5f));
        Stance(b, actions.ToArray());
        return b.Top;
    }

    // ------------------------------------------------------------------ bosses

    private static Node Warden(EnemyKind k, int id)
    {
        var ctl = EnemyAnimator(k.Name, c =>
        {
            // These moves carry no events. Damage comes from the claw triggers built below, so the
            // timing of a hit depends on where the hands are and not on a normalised time.
            Move(c, "Slash", 0.8f, null);
            Move(c, "Stab", 0.7f, null);
            Move(c, "Taunt", 1.5f, null);
        });
        var b = Humanoid(k, id, Look(new Color(0.15f, 0.15f, 0.2f), new Color(0.6f, 0.45f, 0.1f), HairStyle.Spiky, 3, mask: new Color(0.95f, 0.8f, 0.1f)), ctl, new AnimBossWolverineHandle(), 3.4f, 6f, 4f);
        foreach (var hand in new[] { b.Puppet.RightHand, b.Puppet.LeftHand })
        {
            // Each hand gets its own trigger sphere on the bullet layer for enemies. The body is
            // kinematic and without gravity, so the claws follow the hand and do not fall away
            // from it.
            var claws = new Node("Claws", hand) { LocalPosition = new Vector3(0, -0.12f, 0), Layer = ReviewLayers.EnemyBullet };
            for (int i = 0; i < 3; i++)
                SceneKit.Shape(claws, "Blade" + i, Shape.Cube, new Vector3(-0.05f + i * 0.05f, -0.18f, 0.02f), new Vector3(0.02f, 0.32f, 0.02f), Metal(new Color(0.85f, 0.88f, 0.95f)));
            var col = claws.AddComponent(new SphereCollider { Radius = 0.32f, Center = new Vector3(0, -0.15f, 0), IsTrigger = true });
            claws.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            // The damage is written here as a number equal to Warden's entry in the table;
            // changing the table does not change the claws.
            claws.AddComponent(new MeleeClawsWolverine { colliderClaws = col, damage = 18f });
        }
        Stance(b, new EnemyAction("Slash", 1f, 4.6f), new EnemyAction("Stab", 1.2f, 4.6f), new EnemyAction("Taunt", 1.5f, 30f, false));
        return b.Top;
    }

    private static Node Scorcher(EnemyKind k, int id)
    {
        var ctl = EnemyAnimator(k.Name, c =>
        {
            var ev = new List<(float, string, object?)>();
            // Eight flame events at 0.15 to 0.85 of 1.6 seconds come every 0.16 seconds, from 0.24
            // to 1.36, which makes the stream. The second kind is fired once in the middle, at 0.8
            // seconds, although it is added to the list last.
            for (int i = 0; i < 8; i++) ev.Add(E(0.15f + i * 0.1f, "SpawnBulletType1"));
            ev.Add(E(0.5f, "SpawnBulletType2"));
            Move(c, "Flamethrower", 1.6f, "Aim", ev.ToArray());
            Move(c, "Blast", 1.1f, "Shoot", E(0.6f, "SpawnBulletType3"));
        });
        var handle = new AnimBossFlameHandle();
        var b = Humanoid(k, id, Look(new Color(0.85f, 0.3f, 0.1f), new Color(0.3f, 0.12f, 0.08f), HairStyle.Mohawk, 1, mask: new Color(0.2f, 0.2f, 0.2f), hairColour: new Color(1f, 0.55f, 0.1f)), ctl, handle, 5f, 20f, 4f);
        var tank = SceneKit.Shape(b.Puppet.Spine, "Tank", Shape.Capsule, new Vector3(0, 0.3f, -0.2f), new Vector3(0.22f, 0.3f, 0.22f), Metal(new Color(0.9f, 0.15f, 0.1f)));
        SceneKit.Shape(tank, "Cap", Shape.Sphere, new Vector3(0, 1.1f, 0), new Vector3(0.6f, 0.3f, 0.6f), Metal(new Color(0.25f, 0.25f, 0.28f)));
        var thrower = Held(b, "Flamer");
        SceneKit.Shape(thrower, "Body", Shape.Cylinder, new Vector3(0, 0, 0.3f), new Vector3(0.09f, 0.35f, 0.09f), Metal(new Color(0.3f, 0.3f, 0.33f)), new Vector3(90, 0, 0));
        SceneKit.Shape(thrower, "Nozzle", Shape.Cone, new Vector3(0, 0, 0.7f), new Vector3(0.14f, 0.12f, 0.14f), Metal(new Color(0.9f, 0.5f, 0.1f)), new Vector3(90, 0, 0));
        var pilot = new Node("Pilot", thrower) { LocalPosition = new Vector3(0, 0, 0.78f) };
        var flame = pilot.AddComponent<ParticleEffect>();
        // Purely a look: 20 particles a second that live 0.15 to 0.3 seconds keep about 3 to 6
        // alive, enough for a small standing flame at the nozzle.
        flame.PlayOnAwake = true; flame.Loop = true; flame.EmissionRate = 20f; flame.Lifetime = new FloatRange(0.15f, 0.3f);
        flame.StartSpeed = new FloatRange(0.4f, 0.8f); flame.StartSize = new FloatRange(0.08f, 0.14f); flame.StartColor = new Color(1f, 0.6f, 0.15f);
        flame.Shape = ParticleShape.Smoke; flame.Additive = true;
        handle.weapon = Gun(b, thrower);
        Stance(b, new EnemyAction("Flamethrower", 1.2f, 14f), new EnemyAction("Blast", 1.8f, 20f));
        return b.Top;
    }

    private static Node Hexer(EnemyKind k, int id)
    {
        var ctl = EnemyAnimator(k.Name, c =>
        {
            // Each spell calls a different handler, so the event name decides what is cast while
            // the motions are borrowed from other gestures. The releases come at 0.6, 0.7 and 0.55
            // seconds.
            Move(c, "Cast", 1f, "Throw", E(0.6f, "SpawnBullet"));
            Move(c, "Summon", 1.4f, "Cheer", E(0.5f, "SpawnBullet2"));
            Move(c, "Burst", 1.1f, "Victory", E(0.5f, "SpawnBullet3"));
        });
        var handle = new AnimBossMagicHandle();
        var b = Humanoid(k, id, Look(new Color(0.45f, 0.2f, 0.7f), new Color(0.3f, 0.12f, 0.45f), HairStyle.Long, 5, mask: new Color(0.1f, 0.05f, 0.15f), hairColour: new Color(0.92f, 0.92f, 0.98f)), ctl, handle, 6f, 25f, 3.5f);
        // a robe and a pointed hat
        SceneKit.Shape(b.Puppet.Hips, "Robe", Shape.Cone, new Vector3(0, -0.45f, 0), new Vector3(0.6f, 0.9f, 0.5f), new Color(0.4f, 0.15f, 0.65f), new Vector3(180, 0, 0));
        SceneKit.Shape(b.Puppet.Head, "Hat", Shape.Cone, new Vector3(0, 0.38f, 0), new Vector3(0.4f, 0.4f, 0.4f), new Color(0.3f, 0.1f, 0.5f));
        var staff = Held(b, "Staff");
        SceneKit.Shape(staff, "Pole", Shape.Cylinder, new Vector3(0, 0, 0.2f), new Vector3(0.05f, 0.7f, 0.05f), ReviewLooks.Wood, new Vector3(90, 0, 0));
        SceneKit.Shape(staff, "Orb", Shape.Sphere, new Vector3(0, 0, 0.92f), new Vector3(0.2f, 0.2f, 0.2f), ReviewLooks.Glow(new Color(0.8f, 0.4f, 1f)));
        handle.weapon = Gun(b, staff);
        Stance(b, new EnemyAction("Cast", 1.2f, 25f), new EnemyAction("Summon", 2.5f, 30f), new EnemyAction("Burst", 1.8f, 10f));
        return b.Top;
    }

    private static Node Shade(EnemyKind k, int id)
    {
        var ctl = EnemyAnimator(k.Name, c =>
        {
            // Three events give three throws in one move, at 0.27, 0.45 and 0.63 seconds. "Flurry"
            // reuses the throwing motion with two events of the other type, and "Slash" alone
            // deals its damage by reach.
            Move(c, "Throw", 0.9f, null, E(0.3f, "SpawnBulletType1"), E(0.5f, "SpawnBulletType1"), E(0.7f, "SpawnBulletType1"));
            Move(c, "Flurry", 0.8f, "Throw", E(0.4f, "SpawnBulletType2"), E(0.6f, "SpawnBulletType2"));
            Move(c, "Slash", 0.7f, null, E(0.5f, "DealDamage"));
        });
        var handle = new AnimBossNinjaHandle();
        var b = Humanoid(k, id, Look(new Color(0.12f, 0.12f, 0.16f), new Color(0.1f, 0.1f, 0.13f), HairStyle.None, 0, mask: new Color(0.08f, 0.08f, 0.1f)), ctl, handle, 4f, 20f, 4.2f);
        SceneKit.Shape(b.Puppet.Head, "Band", Shape.Cylinder, new Vector3(0, 0.18f, 0), new Vector3(0.27f, 0.03f, 0.27f), new Color(0.9f, 0.1f, 0.15f));
        SceneKit.Shape(b.Puppet.Spine, "Sash", Shape.Cube, new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.08f, 0.26f), new Color(0.9f, 0.1f, 0.15f));
        var blade = Held(b, "Katana");
        SceneKit.Shape(blade, "Blade", Shape.Cube, new Vector3(0, 0, 0.5f), new Vector3(0.03f, 0.06f, 0.85f), Metal(new Color(0.85f, 0.88f, 0.95f)));
        SceneKit.Shape(blade, "Grip", Shape.Cube, new Vector3(0, 0, 0.02f), new Vector3(0.05f, 0.05f, 0.2f), new Color(0.9f, 0.1f, 0.15f));
        // The sword model carries the RangeWeapon needed for the thrown attacks, which start from
        // the fire point and not from the blade.
        handle.weapon = Gun(b, blade);
        Stance(b, new EnemyAction("Throw", 1.2f, 20f), new EnemyAction("Flurry", 1.4f, 20f), new EnemyAction("Slash", 1f, 4.3f));
        return b.Top;
    }
}
