using System.Numerics;
using Engine;
using Game;

namespace FT;

/// <summary>Builds the run-and-fight day: the game with its course layouts and arena, the runner, the course
/// camera, a drizzle of confetti over the runner, the sounds and the screens (start, health bars, the fight hint,
/// the win and lose panels).</summary>
public static partial class CourseScene
{
    /// <summary>Forward speed of the runner.</summary>
    public const float RunSpeed = 20f;
    /// <summary>Take-off speed of a jump (a far jump adds 8): about 0.6 s in the air and 4 units high.</summary>
    public const float JumpSpeed = 26f;
    /// <summary>Height of the runner's hands (the zipline's grip) above its feet.</summary>
    public const float HandsHeight = 2.15f;
    /// <summary>The runner's full health (the course starts at 70 of it).</summary>
    public const float RunnerMaxHealth = 100f;
    /// <summary>The runner's punches play this much faster than the rival's.</summary>
    public const float RunnerAttackSpeed = 1.3f;

    public static readonly string[] Clips =
    {
        "PickUp", "hurt", "Jump", "Jump1", "Swimming",
        "punch1", "punch2", "punch3", "punch4", "run1", "run2", "run3", "run4",
    };

    public static Template Template() => Template(CourseModules.All);

    /// <summary>The day with the given course layouts (tests give their own).</summary>
    public static Template Template(IReadOnlyList<Template> modules) => new("FightingGame", () => Build(modules));

    public static Node Build(IReadOnlyList<Template> modules)
    {
        var root = new Node("FightingGame");
        var sound = root.AddComponent(new AudioSource { playOnAwake = false });
        var game = root.AddComponent(new FightingGame
        {
            soundPlayer = sound,
            audioClips = AudioClips.GetMany(Clips),
            modules = modules.ToList(),
            battlePrefab = ArenaScene.Template(),
        });
        game.mapHolder = new Node("MapHolder", root);

        var runner = BuildRunner(root);
        game.player = runner;
        runner.rain = BuildRain(root);

        var cam = SceneKit.DayCamera(root, new Vector3(0, 7, -10), new Vector3(0, 1, 6), 60f, 500f);
        game.cameraController = cam.Node.AddComponent(new FTCameraController { mainCamera = cam, manager = game });

        BuildScenery(root);
        BuildUi(ScreenKit.Canvas(root, "CourseCanvas"), game);
        return root;
    }

    /// <summary>The runner: a kinematic body tagged "Player" with its capsule, the jumping and steering parts,
    /// the puppet that plays the fighters' animator, its hands, where the camera looks, and its effects.</summary>
    private static FTPlayer BuildRunner(Node root)
    {
        var n = new Node("Runner", root) { Tag = "Player" };
        n.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        n.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var model = PuppetBuilder.Build(CourseLooks.Runner(), CourseLooks.Fighter);
        model.SetParent(n, false);
        var hands = new Node("Hands", n) { LocalPosition = new Vector3(0, HandsHeight, 0) };
        var look = new Node("LookAt", n) { LocalPosition = new Vector3(0, 1.4f, 0) };
        var healNode = new Node("HealFX", n) { LocalPosition = new Vector3(0, 0.1f, 0) };
        var heal = GameEffects.Heal(healNode);
        var evilNode = new Node("PoisonFX", n) { LocalPosition = new Vector3(0, 1.1f, 0) };
        var evil = PoisonBurst(evilNode);
        var impactNode = new Node("RunnerImpact", root);
        var impact = GameEffects.HitSparks(impactNode);

        var jumping = n.AddComponent(new FTPlayerJumping { startJumpingSpeed = JumpSpeed, diff = hands });
        var player = n.AddComponent(new FTPlayer
        {
            maxHealth = RunnerMaxHealth,
            damage = 20f,
            playerJumping = jumping,
            healFX = heal,
            evilDeath = evil,
            lookAtTransform = look,
            impact = impact,
        });
        jumping.playerManager = player;
        var handle = model.AddComponent(new FTAnimatorHandle { animator = model.GetComponent<Animator>(), character = player, attackSpeed = RunnerAttackSpeed });
        player.animatorHandle = handle;
        return player;
    }

    /// <summary>A purple puff of spikes when poison or a hammer hurts.</summary>
    private static ParticleEffect PoisonBurst(Node node)
    {
        var e = GameEffects.HitSparks(node);
        e.StartColor = new Color(0.75f, 0.35f, 1f);
        e.EndColor = new Color(0.4f, 1f, 0.3f, 0f);
        e.BurstCount = 30;
        return e;
    }

    /// <summary>Pastel confetti drifting down around the runner (kept 10 units above it).</summary>
    private static Node BuildRain(Node root)
    {
        var n = new Node("Rain", root) { LocalPosition = new Vector3(0, 10, 0) };
        var e = n.AddComponent(new ParticleEffect
        {
            PlayOnAwake = true,
            Loop = true,
            Duration = 2f,
            EmissionRate = 26f,
            Lifetime = new FloatRange(2.2f, 3.2f),
            StartSpeed = new FloatRange(0f, 0.5f),
            Direction = -Vector3.UnitY,
            EmitShape = EmitterShape.Box,
            BoxSize = new Vector3(22f, 1f, 36f),
            StartSize = new FloatRange(0.1f, 0.18f),
            StartRotation = new FloatRange(0f, 360f),
            AngularSpeed = new FloatRange(-300f, 300f),
            Palette = GameEffects.ConfettiColors,
            Gravity = new Vector3(0, -3.2f, 0),
            Drag = 0.6f,
            Shape = ParticleShape.Quad,
            Space = SimulationSpace.World,
            MaxParticles = 200,
        });
        _ = e;
        return n;
    }

    /// <summary>Clouds below and beside the course, so the road reads as high up.</summary>
    private static void BuildScenery(Node root)
    {
        var sky = new Node("Scenery", root);
        var cloud = new Material(new Color(1f, 1f, 1f)) { Emission = new Color(0.15f, 0.15f, 0.18f) };
        var rng = new Random(11);
        for (int i = 0; i < 26; i++)
        {
            float z = -20 + i * 17f + (float)rng.NextDouble() * 6f;
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (22f + (float)rng.NextDouble() * 18f);
            float y = -14f - (float)rng.NextDouble() * 10f;
            float s = 6f + (float)rng.NextDouble() * 6f;
            SceneKit.Shape(sky, "Cloud", Shape.Sphere, new Vector3(x, y, z), new Vector3(s * 1.8f, s * 0.7f, s), cloud);
            SceneKit.Shape(sky, "Puff", Shape.Sphere, new Vector3(x + s * 0.6f, y + s * 0.25f, z + s * 0.3f), new Vector3(s, s * 0.6f, s * 0.8f), cloud);
        }
        for (int i = 0; i < 12; i++)
        {
            float z = 10 + i * 34f;
            SceneKit.Shape(sky, "LowCloud", Shape.Sphere, new Vector3((i % 3 - 1) * 6f, -26f, z), new Vector3(24f, 5f, 18f), cloud);
        }
    }
}
