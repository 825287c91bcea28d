/*
 * Builds the dinosaur boss in code: RexAnimator makes one state machine that the bosses share, and
 * Rex makes a fresh node tree around it. Under the top node, Model carries the moving parts, the
 * Animator, the DinoRig and the DinoAnimationHandle; the top node itself carries the body
 * collider, the agent, the AI states and the EnemyController. Names tie the two together: the
 * actions given to the EnemyController match states of the action layer, and the Beam state names
 * the Beam node. Parts are made before the components that take them, so the order of steps
 * matters.
 */
using System.Numerics;
using Engine;
using Game;

namespace FR;

/// <summary>The mechanical dinosaur boss: a plated body on two legs, a jaw that bites, a swinging tail, small clawed
/// arms, two rocket pods on its back, a beam from its mouth and a ram for its charge.</summary>
public static partial class ReviewScene
{
    /// <summary>
    /// Null until the first RexAnimator call; after that each boss holds this same object, so a
    /// change made to it reaches them all.
    /// </summary>
    private static AnimatorController? _rexController;

    /// <summary>The dinosaur's animator: it walks by "MoveAmount"; its moves play on the action layer.</summary>
    public static AnimatorController RexAnimator()
    {
        if (_rexController != null) return _rexController;
        var c = new AnimatorController("Rex");
        c.AddBool("isInteracting").AddFloat("MoveAmount");
        c.AddState("Idle", 1.2f, true, 0);
        // The added layer takes index 1, the number passed with the states below, so it has to
        // come before them.
        c.AddLayer("Action");
        var empty = c.AddState("Empty", 1f, true, 1);
        // Empty carries the reset of isInteracting to false, so a move has to lead back here for
        // that reset to apply.
        empty.behaviours.Add(new ResetState("isInteracting", false));
        c.SetDefaultState("Empty", 1);
        // Adds a one-shot move to layer 1 with its events and an exit transition, and returns the
        // state so that Beam can take a behaviour as well.
        AnimatorState M(string name, float len, params (float t, string fn, object? arg)[] ev)
        {
            var s = c.AddState(name, len, false, 1);
            s.AddExitTransition(1f, 0.15f);
            foreach (var (t, fn, arg) in ev) s.AddEvent(t, fn, arg);
            return s;
        }
        M("Bite", 1.2f, E(0.6f, "Bite"));
        M("TailAttack", 1.4f, E(0.55f, "TailAttack"));
        M("SlashAttack", 1.2f, E(0.55f, "SlashAttack"));
        // The arguments 0 to 3 are the valid indexes of leftFirePoints and rightFirePoints, which
        // Rex fills with four nodes each; change the counts together.
        M("Barrage", 1.6f, E(0.2f, "DeployRocket", 0), E(0.35f, "DeployRocket", 1), E(0.5f, "DeployRocket", 2), E(0.65f, "DeployRocket", 3));
        M("Burst", 1.2f, E(0.2f, "BurstRocket", 0), E(0.35f, "BurstRocket", 1), E(0.5f, "BurstRocket", 2), E(0.65f, "BurstRocket", 3));
        M("Charge", 1.6f, E(0.3f, "Charging"));
        // Beam has no timed events. The string equals the name of the node Rex hangs under the
        // mouth, so a rename has to be made in both places.
        M("Beam", 3f).behaviours.Add(new ShowWhilePlaying("Beam"));
        M("Roar", 1.4f, E(0.2f, "Roar"));
        M("Stunned", 2f);
        // Added directly and not through M, which would give it an exit transition: a dead boss
        // must not be led back to Empty.
        var die = c.AddState("Die", 2.4f, false, 1);
        die.AddEvent(0.1f, "DieExplosion").AddEvent(0.35f, "DieExplosion").AddEvent(0.6f, "DieExplosion").AddEvent(0.85f, "DieExplosion");
        // Stored only when complete, so an exception on the way leaves the field null and the next
        // call builds it again.
        _rexController = c;
        return c;
    }

    /// <summary>
    /// Builds one boss from the name, health, damage and speed in k; id becomes both IDBoss and
    /// IDEnemy. The node comes back without a parent, with its origin at ground level between the
    /// feet.
    /// </summary>
    private static Node Rex(EnemyKind k, int id)
    {
        var plate = Metal(new Color(0.25f, 0.45f, 0.32f));
        var dark = Metal(new Color(0.16f, 0.2f, 0.2f));
        var belly = Metal(new Color(0.75f, 0.7f, 0.45f));
        var glow = ReviewLooks.Glow(new Color(1f, 0.2f, 0.15f));
        var steel = Metal(new Color(0.85f, 0.87f, 0.9f));

        var top = new Node(k.Name) { Layer = ReviewLayers.Enemy };
        var model = new Node("Model", top);
        var rig = new DinoRig();

        // This height follows from the legs: 3.3 - 0.5 (thigh) - 1.7 (shin) - 1.05 (foot) puts the
        // foot's centre at 0.05. Longer legs need a higher body.
        var body = new Node("Body", model) { LocalPosition = new Vector3(0, 3.3f, 0) };
        SceneKit.Shape(body, "Torso", Shape.Cube, Vector3.Zero, new Vector3(2.6f, 2.3f, 4.2f), plate);
        SceneKit.Shape(body, "Belly", Shape.Cube, new Vector3(0, -0.9f, 0.3f), new Vector3(2.1f, 0.7f, 3.2f), belly);
        for (int i = 0; i < 4; i++)
            SceneKit.Shape(body, "Spine" + i, Shape.Cone, new Vector3(0, 1.35f, 1.4f - i * 0.95f), new Vector3(0.5f, 0.6f, 0.5f), dark);

        // Joints are plain nodes at the pivot, with the plates set off from them. Turning a joint
        // swings all that hangs below it, and sizes go to the shapes so that child joints are not
        // stretched.
        var neck = new Node("Neck", body) { LocalPosition = new Vector3(0, 0.7f, 2f) };
        SceneKit.Shape(neck, "NeckPlate", Shape.Cube, new Vector3(0, 0.5f, 0.5f), new Vector3(1.3f, 1.5f, 1.4f), plate, new Vector3(-25, 0, 0));
        var head = new Node("Head", neck) { LocalPosition = new Vector3(0, 1.2f, 1.2f) };
        SceneKit.Shape(head, "Skull", Shape.Cube, new Vector3(0, 0.2f, 0.8f), new Vector3(1.6f, 1.1f, 2.2f), plate);
        SceneKit.Shape(head, "EyeL", Shape.Sphere, new Vector3(-0.6f, 0.5f, 1.2f), new Vector3(0.3f, 0.3f, 0.3f), glow);
        SceneKit.Shape(head, "EyeR", Shape.Sphere, new Vector3(0.6f, 0.5f, 1.2f), new Vector3(0.3f, 0.3f, 0.3f), glow);
        for (int i = 0; i < 5; i++)
            SceneKit.Shape(head, "Tooth" + i, Shape.Cone, new Vector3(-0.5f + i * 0.25f, -0.45f, 1.75f), new Vector3(0.14f, 0.25f, 0.14f), steel, new Vector3(180, 0, 0));
        var jaw = new Node("Jaw", head) { LocalPosition = new Vector3(0, -0.4f, -0.1f) };
        SceneKit.Shape(jaw, "JawPlate", Shape.Cube, new Vector3(0, -0.2f, 0.95f), new Vector3(1.4f, 0.4f, 2f), dark);
        // The lower teeth stand at x -0.4, -0.13, 0.14 and 0.41, between the upper ones at -0.5 to
        // 0.5 in steps of 0.25, so the rows interlock when the jaw shuts.
        for (int i = 0; i < 4; i++)
            SceneKit.Shape(jaw, "LowTooth" + i, Shape.Cone, new Vector3(-0.4f + i * 0.27f, 0.1f, 1.7f), new Vector3(0.13f, 0.22f, 0.13f), steel);
        // A child of the head and not of the jaw, so opening the jaw does not tilt the beam.
        var mouth = new Node("Mouth", head) { LocalPosition = new Vector3(0, -0.3f, 1.9f) };

        // Each tail segment is a child of the one before, so their turns add up towards the tip.
        // Unturned, TailTip lies 2 + 2.2 + 2 + 2 = 8.2 behind the body's centre.
        var tail1 = new Node("Tail1", body) { LocalPosition = new Vector3(0, 0.3f, -2f) };
        SceneKit.Shape(tail1, "Seg", Shape.Cube, new Vector3(0, 0, -1.1f), new Vector3(1.6f, 1.4f, 2.4f), plate);
        var tail2 = new Node("Tail2", tail1) { LocalPosition = new Vector3(0, -0.1f, -2.2f) };
        SceneKit.Shape(tail2, "Seg", Shape.Cube, new Vector3(0, 0, -1f), new Vector3(1.1f, 1f, 2.2f), plate);
        var tail3 = new Node("Tail3", tail2) { LocalPosition = new Vector3(0, -0.1f, -2f) };
        SceneKit.Shape(tail3, "Seg", Shape.Cube, new Vector3(0, 0, -0.9f), new Vector3(0.7f, 0.6f, 2f), plate);
        SceneKit.Shape(tail3, "Spike", Shape.Cone, new Vector3(0, 0.5f, -1.2f), new Vector3(0.4f, 0.6f, 0.4f), steel);
        var tailTip = new Node("TailTip", tail3) { LocalPosition = new Vector3(0, 0, -2f) };

        // Returns the thigh and hands out the shin, because the rig needs both joints; side is -1
        // for left and 1 for right and mirrors only the x offset.
        Node Leg(float side, out Node shin)
        {
            var thigh = new Node(side < 0 ? "ThighL" : "ThighR", body) { LocalPosition = new Vector3(side * 1.25f, -0.5f, -0.5f) };
            SceneKit.Shape(thigh, "Thigh", Shape.Cube, new Vector3(0, -0.8f, 0.1f), new Vector3(0.9f, 2f, 1.3f), plate);
            shin = new Node("Shin", thigh) { LocalPosition = new Vector3(0, -1.7f, 0.3f) };
            SceneKit.Shape(shin, "ShinPlate", Shape.Cube, new Vector3(0, -0.5f, -0.2f), new Vector3(0.7f, 1.3f, 0.7f), dark);
            SceneKit.Shape(shin, "Foot", Shape.Cube, new Vector3(0, -1.05f, 0.25f), new Vector3(1f, 0.35f, 1.6f), dark);
            return thigh;
        }
        var legL = Leg(-1f, out var shinL);
        var legR = Leg(1f, out var shinR);

        Node Arm(float side)
        {
            var arm = new Node(side < 0 ? "ArmL" : "ArmR", body) { LocalPosition = new Vector3(side * 1.1f, 0.1f, 1.9f) };
            SceneKit.Shape(arm, "Upper", Shape.Cube, new Vector3(0, -0.4f, 0.2f), new Vector3(0.4f, 0.9f, 0.4f), plate);
            for (int i = 0; i < 3; i++)
                SceneKit.Shape(arm, "Claw" + i, Shape.Cone, new Vector3(-0.12f + i * 0.12f, -0.95f, 0.45f), new Vector3(0.1f, 0.3f, 0.1f), steel, new Vector3(150, 0, 0));
            return arm;
        }
        var armL = Arm(-1f);
        var armR = Arm(1f);
        // Only the right arm gets a hand node; the slash sparks hang from it and so follow that
        // arm.
        var hand = new Node("Hand", armR) { LocalPosition = new Vector3(0, -0.9f, 0.5f) };

        var left = new List<Node>();
        var right = new List<Node>();
        var pods = new List<Node>();
        // Left comes first, so index 0 of gearPart and of rig.pods is the left pod and index 1 the
        // right.
        foreach (float side in new[] { -1f, 1f })
        {
            var pod = new Node(side < 0 ? "PodL" : "PodR", body) { LocalPosition = new Vector3(side * 0.95f, 1.3f, -0.6f) };
            SceneKit.Shape(pod, "Box", Shape.Cube, new Vector3(0, 0.35f, 0), new Vector3(0.8f, 0.7f, 1.4f), dark);
            for (int i = 0; i < 4; i++)
            {
                // Lays the tubes out two by two: i % 2 picks the column and the whole-number i / 2
                // the row, so i = 3 gives x 0.18, z 0.3. Each fire point sits 0.3 above its place
                // in the grid.
                var at = new Vector3(-0.18f + (i % 2) * 0.36f, 0.72f, -0.3f + (i / 2) * 0.6f);
                SceneKit.Shape(pod, "Tube" + i, Shape.Cylinder, at - new Vector3(0, 0.02f, 0), new Vector3(0.26f, 0.04f, 0.26f), glow);
                (side < 0 ? left : right).Add(new Node("Fire" + i, pod) { LocalPosition = at + new Vector3(0, 0.3f, 0) });
            }
            pods.Add(pod);
        }

        // The ram hangs from the top node and not from Model, so body animation does not shift it.
        // Its glow is a child and is shown and hidden with it.
        var charge = new Node("ChargeCollider", top) { LocalPosition = new Vector3(0, 2.6f, 2.6f), Layer = ReviewLayers.EnemyBullet };
        charge.AddComponent(new BoxCollider { Size = new Vector3(3.2f, 3.4f, 3f), IsTrigger = true });
        charge.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var ram = SceneKit.Shape(charge, "RamGlow", Shape.Sphere, Vector3.Zero, new Vector3(2.6f, 2.6f, 1.2f), new Material(new Color(1f, 0.4f, 0.2f, 0.35f)) { Unlit = true });
        ram.GetComponent<ShapeRenderer>()!.CastShadow = false;
        charge.SetActive(false);

        var beam = new Node("Beam", mouth);
        var line = beam.AddComponent(new LineRenderer { Width = 0.35f, StartColor = new Color(1f, 0.35f, 0.3f), EndColor = new Color(1f, 0.8f, 0.4f), Additive = true });
        var spark = new Node("BeamHit", beam);
        GameEffects.HitSparks(spark, playOnAwake: true, loop: true);
        SceneKit.Shape(spark, "Glow", Shape.Sphere, Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f), new Material(new Color(1f, 0.5f, 0.3f)) { Unlit = true, Emission = new Color(1f, 0.4f, 0.2f) });
        beam.AddComponent(new LaserBeam { laser = line, hitFX = spark, maxLength = 60f, layerCheck = ReviewLayers.SightMask });
        // Starts hidden. Its hit sparks are set to play on awake and to loop, so no separate call
        // starts them here.
        beam.SetActive(false);

        var boomNode = new Node("ExplosionFx", top) { LocalPosition = new Vector3(0, 3.5f, 0) };
        var boom = GameEffects.Explosion(boomNode);
        var slashNode = new Node("SlashFx", hand);
        var slash = GameEffects.HitSparks(slashNode);

        var anim = model.AddComponent(new Animator { controller = RexAnimator() });
        var handle = model.AddComponent(new DinoAnimationHandle
        {
            animator = anim,
            leftFirePoints = left.ToArray(),
            rightFirePoints = right.ToArray(),
            mouth = mouth,
            tail = tailTip,
            hand = hand,
            chargeCollider = charge,
            gearPart = pods.ToArray(),
            explosionFX = boom,
            slashFX = slash,
        });
        rig.animator = anim;
        rig.body = body; rig.neck = neck; rig.head = head; rig.jaw = jaw;
        rig.tail = new[] { tail1, tail2, tail3 };
        rig.legL = legL; rig.legR = legR; rig.shinL = shinL; rig.shinR = shinR;
        rig.armL = armL; rig.armR = armR; rig.pods = pods.ToArray();
        // Added only after its fields are filled, so nothing it does on being added can meet a
        // missing part.
        model.AddComponent(rig);
        model.AddComponent(new BlobShadow { Radius = 3f, Strength = 0.4f });

        top.AddComponent(new CapsuleCollider { Center = new Vector3(0, 3f, 0.4f), Radius = 1.7f, Height = 7.5f, Direction = 2 });
        // The agent moves the boss but does not turn it, so facing has to be set elsewhere.
        // StoppingDistance equals the controller's stopDistance of 6; keep the two in step.
        var agent = top.AddComponent(new NavMeshAgent { Speed = k.Speed, StoppingDistance = 6f, Acceleration = 20f, AngularSpeed = 0f, Radius = 2f, UpdateRotation = false });
        var lockNode = new Node("LockOn", top) { LocalPosition = new Vector3(0, 3.5f, 0) };
        var ring = SceneKit.Shape(top, "Ring", Shape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(6f, 0.02f, 7f), ReviewLooks.Flat(ReviewLooks.Gold));
        ring.GetComponent<ShapeRenderer>()!.CastShadow = false;
        var hitFx = GameEffects.HitSparks(new Node("HitFx", top) { LocalPosition = new Vector3(0, 3.5f, 1f) });
        var dieFx = GameEffects.Smoke(new Node("DieFx", top) { LocalPosition = new Vector3(0, 1f, 0) }, playOnAwake: false, loop: false);
        // The states are linked idle to pursue to stance, and the controller starts in idle. All
        // three are added first so that the links have something to point to.
        var idle = top.AddComponent(new IdleState());
        var pursue = top.AddComponent(new PursueState());
        var stance = top.AddComponent(new CombatStanceState());
        idle.pursueState = pursue;
        pursue.attackState = stance;
        // Action names must match the states in RexAnimator. The second value of each action is a
        // little longer than its state: Bite has 1.4 against 1.2, Beam 3.2 against 3.
        var e = top.AddComponent(new EnemyController
        {
            enemyStats = new EnemyStats { name = k.Name, baseHealth = k.Health, baseDamage = k.Damage, speed = k.Speed },
            enemyAnimationHandle = handle,
            agent = agent,
            lockTransform = lockNode,
            isBoss = true,
            IDBoss = id,
            IDEnemy = id,
            fxHit = hitFx,
            fxDie = dieFx,
            currentState = idle,
            stopDistance = 6f,
            maxAttackRange = 30f,
            dealDamageRange = 7f,
            impactSound = AudioClips.GetMany("Impact"),
            enemyActions = new List<EnemyAction>
            {
                new("Bite", 1.4f, 7f), new("TailAttack", 1.6f, 8f), new("SlashAttack", 1.5f, 7.5f), new("Barrage", 2.5f, 40f),
                new("Burst", 2.2f, 40f), new("Charge", 2f, 28f), new("Beam", 3.2f, 30f), new("Roar", 1.5f, 40f, false),
            },
        });
        // Has to wait for the controller it points to, though the node was made and switched off
        // earlier. Stunned is not in the enemyActions list; it is handed over only here.
        charge.AddComponent(new ChargeCollider { enemyController = e, stunAction = new EnemyAction("Stunned", 2.2f, 999f) });
        // The skull's centre is at 3.3 + 0.7 + 1.2 + 0.2 = 5.4, so a height of 7 keeps the numbers
        // above the head.
        top.AddComponent(new HitFeedback { numberHeight = 7f });
        HealthBar(top, e, 7.6f, 3.2f);
        return top;
    }
}
