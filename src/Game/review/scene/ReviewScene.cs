/*
 * Assembles the whole road game as one node tree and connects its parts. Template wraps Build,
 * which creates the manager, sound, pool, level, scenery, player, camera and screens in that
 * order, then fills in the references between them. The order matters where one part is passed to
 * another: the camera follows the player, the stats need the screens, and the last block looks up
 * nodes that the screens created. The remaining members supply the sound list, the backdrop
 * colours, the target marker and two item templates.
 */
using System.Numerics;
using Engine;
using Game;

namespace FR;

/// <summary>Builds the road game: the game manager and its sound, the object pool "Game", the level builder with
/// the road layouts and the arena, the roadside scenery and its pool, the player, the camera rig and the screens.
/// The season host keeps it in its holder while the review gate is closed.</summary>
public static partial class ReviewScene
{
    /// <summary>
    /// Passes Build as a delegate, so nothing is created until the template is built.
    /// </summary>
    public static Template Template() => new("ReviewGame", Build);

    /// <summary>The level's backdrop far below the road (its colour follows the scenery's theme).</summary>
    public static readonly Color[] BackdropColors = { new(0.55f, 0.82f, 0.45f), new(0.93f, 0.75f, 0.5f) };

    public static Node Build()
    {
        RegisterEnemies();
        var root = new Node("ReviewGame");
        // The manager is added first, but its references are set near the end of Build, once the
        // objects they point to exist.
        var gm = root.AddComponent(new GameManager());
        root.AddComponent(new ReviewLight());
        root.AddComponent(new ReviewPhysicsSetup());

        var audioNode = new Node("Audio", root);
        audioNode.AddComponent(new AudioManager
        {
            soundsFX = AudioClips.GetMany(SoundNames),
            musics = AudioClips.GetMany("BGMusic", "BG_Boss"),
        });

        var poolNode = new Node("Pool", root);
        poolNode.AddComponent(new SpawnPool { poolName = "Game", prefabs = PoolTemplates() });

        // Parent of the player, and also given to the game manager as parentHolder.
        var holder = new Node("Holder", root);

        var levelNode = new Node("Level", root);
        // ToList makes each layout's template once. The starting maps and the full module list
        // then share the same Template objects, with the first StartMaps entries appearing in
        // both.
        var layouts = Layouts.Select(LayoutTemplate).ToList();
        int startLevel = GameSettings.Current.ReviewStartLevel;
        levelNode.AddComponent(new LevelController
        {
            statusTest = startLevel > 0 ? 1 : 0,
            levelTest = startLevel,
            startMap = layouts.Take(StartMaps).ToList(),
            modules = layouts,
            endgameBattle = ArenaTemplate(),
            keyItemPrefab = KeyTemplate(),
            giftItemPrefab = GiftTemplate(),
        });

        // the start of the road, where the player waits at the menu
        RoadPieces.Floor(new Node("StartPad", root), -30f, 0f);
        var envNode = new Node("Environment", root);
        // Centred at z = 300 and 1000 long, the backdrop reaches from -200 to 800. Its top is at
        // -11.5, well under the road, so it does not cut through the pits and the pool. It starts
        // with the first colour, and its renderer goes to EnvironmentController along with the
        // colour list.
        var backdrop = SceneKit.Shape(envNode, "Backdrop", Shape.Cube, new Vector3(0, -12f, 300f), new Vector3(700f, 1f, 1000f), BackdropColors[0]);
        envNode.AddComponent(new EnvironmentController { yPosition = 0.3f, ground = backdrop.GetComponent<ShapeRenderer>(), groundColors = BackdropColors });
        var poolEnv = new Node("SceneryPool", envNode);
        poolEnv.AddComponent(new EnvironmentPooling { ListMap = SceneryThemes(), preloadNumb = 20 });

        var player = BuildPlayer(holder, PlayerController());

        var camNode = new Node("CameraRig", root) { Position = GameManager.MenuOffset, Tag = "MainCamera" };
        camNode.EulerAngles = GameManager.MenuAngle;
        var cam = camNode.AddComponent(new Camera { FieldOfView = 65f, FarClip = 700f });
        camNode.AddComponent(new DayCamera());
        // The rig follows the player's node, which is why the player is built before the camera.
        var rig = camNode.AddComponent(new CameraUpdate { cameraMain = cam, followTarget = player.Node });
        var camCtl = camNode.AddComponent(new CameraController { virtualCamera = rig });

        var ui = BuildScreens(root);
        var statsNode = new Node("PlayerStats", root);
        var stats = statsNode.AddComponent(new PlayerStats { uiController = ui });

        // Final wiring. The asserted members of the player must have been set by BuildPlayer, or
        // this block throws.
        gm.uiController = ui;
        gm.cameraController = camCtl;
        gm.pool = poolNode;
        gm.parentHolder = holder;
        player.playerStats = stats;
        player.playerColliderHandle!.textDecreasePower = root.FindDeep("Minus")?.GetComponent<Text>();
        // BattleBar has already been switched off by BuildScreens, so the search is told to
        // include inactive nodes.
        player.playerMovement!.joystick = root.FindDeep("BattleBar")?.GetComponentInChildren<Joystick>(true);
        player.playerMovement.cameraRig = camNode;
        player.playerCombatController!.lockOnMarker = LockOnMarker(root);
        return root;
    }

    /// <summary>The one-shots the road game plays.</summary>
    public static readonly string[] SoundNames =
    {
        "Jump", "Boost", "Scream", "hurt", "hurt0", "hurt1", "Cough0", "Cough1", "DeadSound", "GORE_Splat_Hit_Bubbles_mono",
        "money_pickup_1", "money_pickup_2", "CoinsAdd", "pickUpEnergy", "PickUpItemOutfit", "PickupItems", "Upgrade",
        "weapon_pickup2", "OpenVali", "ButtonTrigger", "CrowdCheer", "JumpOutWater",
        "SniperShoot", "Gun_Flame", "KnifeHit", "Shotgun", "DinoBite", "Roar", "BossDeath", "Explosion", "ExplodeBomb",
        "punch", "Impact", "sword_sound", "gun_rifle_shot_04",
    };

    /// <summary>The marker over the enemy the player is attacking: a glowing arrow pointing down at it.</summary>
    private static Node LockOnMarker(Node root)
    {
        var m = new Node("LockOnMarker", root);
        var mat = new Material(new Color(1f, 0.25f, 0.2f)) { Unlit = true, Emission = new Color(0.6f, 0.1f, 0.1f) };
        // Half a turn about X makes the cone point down at the enemy. The arrow and the ring share
        // one unlit material, so a colour change affects both.
        var tip = SceneKit.Shape(m, "Arrow", Shape.Cone, Vector3.Zero, new Vector3(1.1f, 1.3f, 1.1f), mat, new Vector3(180, 0, 0));
        tip.GetComponent<ShapeRenderer>()!.CastShadow = false;
        var ring = SceneKit.Shape(m, "Ring", Shape.Cylinder, new Vector3(0, 0.85f, 0), new Vector3(1.6f, 0.08f, 1.6f), mat);
        ring.GetComponent<ShapeRenderer>()!.CastShadow = false;
        // Hidden until the combat controller, which gets this node from Build, has a target to
        // mark.
        m.SetActive(false);
        return m;
    }

    /// <summary>A golden key (kept for bonus levels).</summary>
    public static Template KeyTemplate() => new("KeyItem", () =>
    {
        var n = new Node("KeyItem");
        var m = ReviewLooks.Glow(ReviewLooks.Gold);
        // A cylinder stands along Y, so a quarter turn about X makes its flat side face along the
        // road and the disc reads as the key's head.
        SceneKit.Shape(n, "Ring", Shape.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.7f, 0.12f, 0.7f), m, new Vector3(90, 0, 0));
        SceneKit.Shape(n, "Shaft", Shape.Cube, new Vector3(0, 0.9f, 0), new Vector3(0.15f, 1f, 0.1f), m);
        SceneKit.Shape(n, "Bit", Shape.Cube, new Vector3(0.15f, 0.5f, 0), new Vector3(0.25f, 0.15f, 0.1f), m);
        return n;
    });

    /// <summary>A gift box (kept for bonus levels).</summary>
    public static Template GiftTemplate() => new("GiftItem", () =>
    {
        var n = new Node("GiftItem");
        SceneKit.Shape(n, "Box", Shape.Cube, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.9f, 0.3f, 0.5f));
        // The ribbons are 1.25 against the box's 1.2, so they stand out by 0.025 on each side and
        // do not flicker against its faces.
        SceneKit.Shape(n, "RibbonA", Shape.Cube, new Vector3(0, 0.6f, 0), new Vector3(1.25f, 1.25f, 0.25f), ReviewLooks.Gold);
        SceneKit.Shape(n, "RibbonB", Shape.Cube, new Vector3(0, 0.6f, 0), new Vector3(0.25f, 1.25f, 1.25f), ReviewLooks.Gold);
        return n;
    });
}
