/*
 * Assembles the whole game scene in code as one tree of nodes, with no scene file behind it. Build
 * attaches the shared managers to the root, then has a helper build each branch, and passes on
 * what the helpers return: the line material, the watcher, the guns and the player go to
 * LevelManager, and the player also to the camera and the UI. That makes the order matter, because
 * each step uses objects from earlier ones. Contestants and obstacle layouts are wrapped in
 * templates, whose factory code runs when a template is instantiated and not while the scene is
 * described.
 */
using System.Numerics;
using Engine;
using Game;

namespace HideAndSeek;

/// <summary>Builds the red-light day: a sand field between high pastel walls, the watcher and a tree at the far
/// end, four guards with rifles, the crowd, the player, the follow camera and the screens.</summary>
public static class RedLightScene
{
    /// <summary>
    /// Equals the 6 rows of 8 points laid out by BuildSpawnPoints, so change the two together.
    /// </summary>
    public const int CrowdSize = 48;
    /// <summary>
    /// Lies inside the start area, which spans z -71.5 to -52.5, and level with the first crowd row
    /// at about -56.5. The player stands at x 0, between the spawn columns at -2 and 2.
    /// </summary>
    public const float PlayerStartZ = -57f;
    /// <summary>
    /// The model number runs from 0 to 3 and serves as index into the model array, as the
    /// contestant's PoolId and as the choice of scale and shoe colour in ContestantTemplate. A
    /// further model needs a look there too.
    /// </summary>
    public const int ContestantModels = 4;

    /// <summary>
    /// Looked up by name at each use, so the layer "Obstacle" has to exist under exactly this
    /// spelling.
    /// </summary>
    private static int ObstacleLayer => LayerMask.NameToLayer("Obstacle");

    /// <summary>
    /// Hands over Build as a delegate; the node tree comes into being only when the template is
    /// instantiated.
    /// </summary>
    public static Template Template() => new("HideNSeek", Build);

    /// <summary>
    /// Returns the root with every branch attached. Managers come first, then scenery, pool, level
    /// and camera, and the UI last, because BuildUi writes the joystick into the finished player.
    /// </summary>
    public static Node Build()
    {
        // Hair and wall looks are registered before anything below refers to them: the GameManager
        // takes HairLibrary.Meshes, and BuildField names the wall textures by string.
        HairLibrary.Register();
        RegisterWallTextures();
        var rnd = World.Current?.Random ?? new Random();

        var root = new Node("HideNSeek");
        var gm = root.AddComponent(new GameManager
        {
            allName = RedLightLooks.Names,
            hair = HairLibrary.Meshes,
            hairTexture = RedLightLooks.HairColors(),
            flags = RedLightLooks.Flags,
            IsSeconChance = true,
            durationMoveByTurn = 5.4f,
        });
        // Each contestant template is created once, and the same instance goes to ResourceData
        // here and to CrowdPool below. Both lists therefore keep the same order, and index i means
        // the same model in each.
        var models = new CharacterModel[ContestantModels];
        for (int i = 0; i < ContestantModels; i++) models[i] = new CharacterModel { template = ContestantTemplate(i) };
        root.AddComponent(new ResourceData { characterData = new CharacterData { models = models } });

        var audio = new Node("Audio", root);
        audio.AddComponent(new AudioManager
        {
            soundsFX = AudioClips.GetMany("Victory", "AppError", "Death", "Win"),
            musics = new List<AudioClip>(),
        });

        var scenery = new Node("Scenery", root);
        // The three results are live objects inside the scenery, not descriptions of it. The line
        // material, for instance, is the very instance the finish line is drawn with, so a colour
        // set on it later shows on the field.
        var lineMat = BuildField(scenery);
        var doll = BuildWatcher(scenery);
        var guns = BuildGuards(scenery);

        var pool = new Node("Pool", root);
        // One pool base per model in model order, matching the PoolId the templates set. With 4
        // models at 14 each the starting capacity is 56, which covers a crowd of 48.
        pool.AddComponent(new CrowdPool
        {
            poolBases = models.Select(m => new PoolBaseInfo { poolBase = m.template, startCapacity = 14 }).ToArray(),
        });

        var lmNode = new Node("LevelManager", root);
        // The spawn points get a node of their own because LevelManager receives it as its root.
        // Keep the player and other helpers out of it, so that its children are spawn points and
        // nothing else.
        var spawn = new Node("SpawnPoints", lmNode);
        BuildSpawnPoints(spawn);
        var player = BuildPlayer(lmNode);
        var lm = lmNode.AddComponent(new LevelManager
        {
            levels = Layouts(),
            gun = guns,
            player = player,
            line = lineMat,
            annabelleDoll = doll,
            root = spawn,
        });

        // Starts 11 units up at z -75, just in front of the back wall, whose inner face is at z
        // -77. The position has to be set before LookAt, which derives the rotation from it.
        var camNode = new Node("DayCamera", root) { Position = new Vector3(0, 11f, -75f) };
        camNode.LookAt(new Vector3(0, 0f, -38f));
        camNode.Tag = "MainCamera";
        camNode.AddComponent(new Camera { FieldOfView = 55, FarClip = 400 });
        camNode.AddComponent(new DayCamera());
        // With the player at z -57, the offset puts the follow position at height 5.2 and z -65.5,
        // which is behind the runner and still inside the walls. The rotation tilts the view 14
        // degrees about X.
        camNode.AddComponent(new CameraFollow { target = player.Node, offset = new Vector3(0, 5.2f, -8.5f), rotation = new Vector3(14f, 0, 0) });

        // The canvas is created on its own and then hung under the root, so that the screens
        // belong to the same tree as the rest of the scene.
        var canvas = Ui.Canvas("RedLightCanvas", 10);
        canvas.SetParent(root, false);
        BuildUi(canvas, player);
        return root;
    }

    // ------------------------------------------------------------------ field

    private static readonly Color Sand = new(0.84f, 0.68f, 0.45f);
    private static readonly Color SandLight = new(0.9f, 0.76f, 0.54f);

    /// <summary>
    /// Registers a side and an end colour for each wall theme under keys such as "Wall/Rose/End".
    /// BuildField repeats these keys as plain strings in listTextures, so a theme renamed or added
    /// here must be changed there as well. The Sky pair has the same colours the wall materials
    /// start with.
    /// </summary>
    private static void RegisterWallTextures()
    {
        var sets = new (string name, Color side, Color end)[]
        {
            ("Sky", new Color(0.6f, 0.8f, 0.95f), new Color(0.68f, 0.85f, 0.97f)),
            ("Rose", new Color(0.97f, 0.72f, 0.78f), new Color(0.99f, 0.8f, 0.84f)),
            ("Mint", new Color(0.68f, 0.9f, 0.8f), new Color(0.78f, 0.94f, 0.86f)),
        };
        foreach (var (name, side, end) in sets)
        {
            TextureLook.Register($"Wall/{name}/Side", side);
            TextureLook.Register($"Wall/{name}/End", end);
        }
    }

    /// <summary>
    /// Creates one drawn shape without any collider. Position, size and Euler degrees are local to
    /// the parent, and the size becomes the node's scale, so whatever is parented to the result is
    /// scaled along with it. The other builders rely on that, for example for barrel bands and
    /// crate slats.
    /// </summary>
    private static Node Shape3(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Material m, Vector3 euler = default)
    {
        var n = new Node(name, parent) { LocalPosition = pos, LocalScale = size, LocalRotation = MathUtil.Euler(euler) };
        n.AddComponent(new ShapeRenderer { Shape = shape, Material = m });
        return n;
    }

    /// <summary>
    /// Makes a new material on every call. Use the overload with a Material where several shapes
    /// should share one, or where code has to recolour the shape later.
    /// </summary>
    private static Node Shape3(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Color c, Vector3 euler = default) =>
        Shape3(parent, name, shape, pos, size, new Material(c), euler);

    /// <summary>A solid obstacle on the layer "Obstacle".</summary>
    private static Node Obstacle(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Color c, float yaw = 0f)
    {
        // The obstacle turns about the vertical axis only, so it stays upright on the ground.
        var n = Shape3(parent, name, shape, pos, size, c, new Vector3(0, yaw, 0));
        n.Layer = ObstacleLayer;
        // Cylinders get a box collider as well, so a barrel collides as a box and not as a round
        // shape.
        n.AddComponent(new BoxCollider());
        return n;
    }

    /// <summary>
    /// Lays out the static field and returns the material of the finish line. The ground is a cube
    /// of height 1 centred at y -0.5, so its top is exactly y 0, the level on which runners, props
    /// and towers stand. It covers x -20 to 20 and z -77 to 23.
    /// </summary>
    private static Material BuildField(Node scenery)
    {
        // ground, start area and the line
        Shape3(scenery, "Ground", Shape.Cube, new Vector3(0, -0.5f, -27f), new Vector3(40, 1, 100), Sand);
        // The flat markings lie at slightly different heights so that overlapping surfaces do not
        // flicker. Their tops are at about 0.0065 for the tracks, 0.01 for the start area, 0.017
        // for the start line and 0.035 for the finish line. Keep the steps apart when adding
        // another marking.
        var start = new Material(SandLight);
        Shape3(scenery, "StartArea", Shape.Cube, new Vector3(0, 0.005f, -62f), new Vector3(37, 0.01f, 19), start);
        Shape3(scenery, "StartLine", Shape.Cube, new Vector3(0, 0.012f, -52.5f), new Vector3(37, 0.01f, 0.25f), new Color(1, 1, 1));
        // Kept in a variable because it is the return value. The glow is 45 percent of the line
        // colour, so code that recolours the line has both colour and emission to consider.
        var lineMat = new Material(LevelManager.LineGreen) { Emission = LevelManager.LineGreen * 0.45f };
        Shape3(scenery, "Line", Shape.Cube, new Vector3(0, 0.02f, Player.LineZ), new Vector3(37, 0.03f, 0.35f), lineMat);
        // tracks in the sand
        for (int i = 0; i < 9; i++)
            Shape3(scenery, "Track" + i, Shape.Cube, new Vector3(-16 + i * 4, 0.004f, -27f), new Vector3(0.06f, 0.005f, 48f), new Color(0.78f, 0.62f, 0.4f));

        // high pastel walls with painted clouds
        var side = new Material(new Color(0.6f, 0.8f, 0.95f));
        // One material serves both side walls and another both end walls. Changing these two is
        // enough to recolour all four walls, which is what makes the theme switch below possible.
        var end = new Material(new Color(0.68f, 0.85f, 0.97f));
        var walls = new Node("Walls", scenery);
        // The side walls are 1 thick and centred at x -19.5 and 19.5, which puts their inner faces
        // at -19 and 19, just outside the 37 wide field markings.
        var left = Shape3(walls, "LeftWall", Shape.Cube, new Vector3(-19.5f, 7, -27f), new Vector3(1, 14, 100), side);
        var right = Shape3(walls, "RightWall", Shape.Cube, new Vector3(19.5f, 7, -27f), new Vector3(1, 14, 100), side);
        // Only the two long walls become obstacles with colliders; the far and back walls are
        // drawn shapes.
        foreach (var w in new[] { left, right }) { w.Layer = ObstacleLayer; w.AddComponent(new BoxCollider()); }
        Shape3(walls, "FarWall", Shape.Cube, new Vector3(0, 7, 23.5f), new Vector3(40, 14, 1), end);
        Shape3(walls, "BackWall", Shape.Cube, new Vector3(0, 7, -77.5f), new Vector3(40, 14, 1), end);
        var cloud = new Material(new Color(1, 1, 1));
        // The fixed seed gives the same clouds on every build and leaves the world's own random
        // sequence untouched.
        var crand = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            // Clouds are spaced 6.5 apart with up to 2 units of jitter, so they run from z -70 to
            // at most 16.5 and stay in order along the wall.
            float z = -70 + i * 6.5f + (float)crand.NextDouble() * 2f;
            float y = 7 + (float)crand.NextDouble() * 5f;
            float s = 2.2f + (float)crand.NextDouble() * 2f;
            // Even clouds go on the left wall, odd ones on the right. At 18.95 with a thickness of
            // 0.2 a cloud is half sunk into the wall face at 19 and shows as a flat painted patch.
            // The puff is a touch thicker, 0.22, so the two do not share a surface.
            float sx = i % 2 == 0 ? -18.95f : 18.95f;
            Shape3(walls, "Cloud" + i, Shape.Sphere, new Vector3(sx, y, z), new Vector3(0.2f, s * 0.55f, s * 1.6f), cloud);
            Shape3(walls, "CloudPuff" + i, Shape.Sphere, new Vector3(sx, y + s * 0.18f, z + s * 0.45f), new Vector3(0.22f, s * 0.5f, s * 0.9f), cloud);
        }
        // The same trick on the far wall: its face is at z 23 and the clouds sit at 22.95. The
        // height alternates between 9.5 and 11.1.
        for (int i = 0; i < 5; i++)
            Shape3(walls, "FarCloud" + i, Shape.Sphere, new Vector3(-15 + i * 7.5f, 9.5f + (i % 2) * 1.6f, 22.95f), new Vector3(4.5f, 1.6f, 0.2f), cloud);
        // Each texture pair is listed in the order of matBackGround, side first and end second.
        // Swapping one of the two lists alone would put the wrong shade on the walls.
        walls.AddComponent(new BackGroungControler
        {
            matBackGround = new[] { side, end },
            listTextures = new List<string[]>
            {
                new[] { "Wall/Sky/Side", "Wall/Sky/End" },
                new[] { "Wall/Rose/Side", "Wall/Rose/End" },
                new[] { "Wall/Mint/Side", "Wall/Mint/End" },
            },
        });

        // the lone tree behind the watcher
        var tree = new Node("Tree", scenery) { LocalPosition = new Vector3(0, 0, 19.5f) };
        // The tree parts are placed relative to a node at z 19.5, between the watcher at z 14 and
        // the far wall at z 23. Crown pieces need to stay within that gap.
        var bark = new Material(new Color(0.42f, 0.3f, 0.2f));
        var leaves = new Material(new Color(0.33f, 0.55f, 0.28f));
        var leaves2 = new Material(new Color(0.42f, 0.63f, 0.3f));
        Shape3(tree, "Trunk", Shape.Cylinder, new Vector3(0, 3.5f, 0), new Vector3(0.9f, 7, 0.9f), bark);
        Shape3(tree, "BranchL", Shape.Cylinder, new Vector3(-1.3f, 6.8f, 0), new Vector3(0.35f, 3.2f, 0.35f), bark, new Vector3(0, 0, 45));
        Shape3(tree, "BranchR", Shape.Cylinder, new Vector3(1.4f, 7.2f, 0.2f), new Vector3(0.35f, 3.4f, 0.35f), bark, new Vector3(0, 0, -40));
        Shape3(tree, "Crown", Shape.Sphere, new Vector3(0, 9.5f, 0), new Vector3(6, 4.2f, 5), leaves);
        Shape3(tree, "CrownL", Shape.Sphere, new Vector3(-2.8f, 8.6f, 0.4f), new Vector3(3.6f, 2.8f, 3.4f), leaves2);
        Shape3(tree, "CrownR", Shape.Sphere, new Vector3(2.9f, 8.9f, -0.3f), new Vector3(3.8f, 3f, 3.4f), leaves2);

        // a drone filming the field
        var drone = new Node("Drone", scenery) { LocalPosition = new Vector3(6, 9, 4) };
        Shape3(drone, "Body", Shape.Cube, Vector3.Zero, new Vector3(0.8f, 0.25f, 0.8f), new Color(0.2f, 0.2f, 0.22f));
        Shape3(drone, "Lens", Shape.Sphere, new Vector3(0, -0.15f, -0.35f), new Vector3(0.22f, 0.22f, 0.22f), new Material(new Color(0.9f, 0.1f, 0.1f)) { Emission = new Color(0.6f, 0, 0) });
        for (int i = 0; i < 4; i++)
        {
            // Puts the rotors at 45, 135, 225 and 315 degrees. At radius 0.6 each offset is about
            // 0.42, just beyond the corner of the body, whose half width is 0.4.
            float a = MathF.PI / 4 + i * MathF.PI / 2;
            Shape3(drone, "Rotor" + i, Shape.Cylinder, new Vector3(MathF.Cos(a) * 0.6f, 0.16f, MathF.Sin(a) * 0.6f), new Vector3(0.6f, 0.03f, 0.6f), new Color(0.75f, 0.75f, 0.78f));
        }
        // The movement sits on the drone's parent node, so body, lens and rotors travel together.
        drone.AddComponent(new Figure8Movement { speed = 0.6f, xScale = 5f, yScale = 0.8f });
        return lineMat;
    }

    private static void BuildSpawnPoints(Node spawn)
    {
        // A fixed seed again, so the crowd's starting grid is identical on every build. The order
        // of the calls matters too: each point draws first for x and then for z.
        var r = new Random(11);
        int k = 0;
        float[] xs = { -14, -10, -6, -2, 2, 6, 10, 14 };
        for (int row = 0; row < 6; row++)
            foreach (var x in xs)
            {
                // Rows go backwards from the start line, from z -56.5 for row 0 to -67 for row 5,
                // all inside the start area.
                float z = -56.5f - row * 2.1f;
                // The jitter is at most 0.6 in x and 0.4 in z. Neighbours therefore keep at least
                // 2.8 between columns and 1.3 between rows, and two runners of radius 0.28 cannot
                // start inside each other. Names run from Spawn0 to Spawn47.
                var p = new Node("Spawn" + k++, spawn)
                {
                    LocalPosition = new Vector3(x + (float)(r.NextDouble() - 0.5) * 1.2f, 0, z + (float)(r.NextDouble() - 0.5) * 0.8f),
                };
            }
    }

    // ------------------------------------------------------------------ watcher

    private static AnnabelleDoll BuildWatcher(Node scenery)
    {
        // The parent of both watcher figures, the doll and the monster, which stand on the same
        // spot. Both are built here and left active, and AnnabelleDoll receives both. Child
        // positions count from z 14, so the red range at local z -52.25 is centred on world z
        // -38.25.
        var w = new Node("Watcher", scenery) { LocalPosition = new Vector3(0, 0, 14f) };
        // One animator on the watcher node is shared by the motion components of both figures and
        // by AnnabelleDoll.
        var animator = w.AddComponent(new Animator { controller = AnimatorController.SharedHumanoid });
        var source = w.AddComponent(new AudioSource { playOnAwake = false, loop = false, volume = 0.9f });
        Shape3(w, "Pedestal", Shape.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(3.4f, 0.3f, 3.4f), new Color(0.75f, 0.7f, 0.62f));

        // the doll: tall, a big head that turns, back to the field while she sings
        var doll = new Node("Doll", w);
        // The body and the head pivot are siblings under the doll. The head can therefore turn
        // while the body keeps still, and body motion does not carry the head along.
        var dollBody = new Node("Body", doll);
        var skin = new Material(new Color(0.98f, 0.84f, 0.72f));
        var yellow = new Material(new Color(0.98f, 0.82f, 0.2f));
        var orange = new Material(new Color(0.95f, 0.45f, 0.12f));
        var black = new Material(new Color(0.06f, 0.05f, 0.05f));
        var white = new Material(new Color(0.97f, 0.97f, 0.97f));
        Shape3(dollBody, "LegL", Shape.Cylinder, new Vector3(-0.45f, 1.4f, 0), new Vector3(0.55f, 2.5f, 0.55f), skin);
        Shape3(dollBody, "LegR", Shape.Cylinder, new Vector3(0.45f, 1.4f, 0), new Vector3(0.55f, 2.5f, 0.55f), skin);
        Shape3(dollBody, "SockL", Shape.Cylinder, new Vector3(-0.45f, 0.75f, 0), new Vector3(0.6f, 0.7f, 0.6f), white);
        Shape3(dollBody, "SockR", Shape.Cylinder, new Vector3(0.45f, 0.75f, 0), new Vector3(0.6f, 0.7f, 0.6f), white);
        Shape3(dollBody, "ShoeL", Shape.Cube, new Vector3(-0.45f, 0.45f, 0.15f), new Vector3(0.65f, 0.3f, 1.0f), new Color(0.35f, 0.2f, 0.1f));
        Shape3(dollBody, "ShoeR", Shape.Cube, new Vector3(0.45f, 0.45f, 0.15f), new Vector3(0.65f, 0.3f, 1.0f), new Color(0.35f, 0.2f, 0.1f));
        Shape3(dollBody, "Skirt", Shape.Cone, new Vector3(0, 3.55f, 0), new Vector3(3.3f, 2.9f, 3.0f), orange);
        Shape3(dollBody, "Shirt", Shape.Cylinder, new Vector3(0, 4.6f, 0), new Vector3(1.5f, 1.6f, 1.3f), yellow);
        Shape3(dollBody, "Bib", Shape.Cube, new Vector3(0, 4.5f, 0.6f), new Vector3(1.1f, 1.2f, 0.12f), orange);
        Shape3(dollBody, "StrapL", Shape.Cube, new Vector3(-0.45f, 4.9f, 0), new Vector3(0.2f, 0.9f, 1.36f), orange);
        Shape3(dollBody, "StrapR", Shape.Cube, new Vector3(0.45f, 4.9f, 0), new Vector3(0.2f, 0.9f, 1.36f), orange);
        // The arm node is placed at the shoulder and the arm hangs below it at y -1.1. Rotating
        // the node swings the arm from the shoulder; rotating the shape itself would spin it about
        // its middle.
        var armL = new Node("ArmL", dollBody) { LocalPosition = new Vector3(-0.85f, 5.2f, 0) };
        Shape3(armL, "Sleeve", Shape.Sphere, new Vector3(-0.1f, -0.15f, 0), new Vector3(0.7f, 0.7f, 0.7f), yellow);
        Shape3(armL, "Arm", Shape.Capsule, new Vector3(-0.15f, -1.1f, 0), new Vector3(0.38f, 1.9f, 0.38f), skin);
        var armR = new Node("ArmR", dollBody) { LocalPosition = new Vector3(0.85f, 5.2f, 0) };
        Shape3(armR, "Sleeve", Shape.Sphere, new Vector3(0.1f, -0.15f, 0), new Vector3(0.7f, 0.7f, 0.7f), yellow);
        Shape3(armR, "Arm", Shape.Capsule, new Vector3(0.15f, -1.1f, 0), new Vector3(0.38f, 1.9f, 0.38f), skin);
        Shape3(dollBody, "Neck", Shape.Cylinder, new Vector3(0, 5.55f, 0), new Vector3(0.5f, 0.4f, 0.5f), skin);

        // The pivot is at neck height on the centre line, so turning it about Y makes the head
        // look around in place. Hair, face and eyes must be its children to turn with it. The face
        // is on the positive z side, which makes yaw 0 face the tree and 180 the field.
        var dollHead = new Node("HeadPivot", doll) { LocalPosition = new Vector3(0, 5.7f, 0) };
        Shape3(dollHead, "Head", Shape.Sphere, new Vector3(0, 1.2f, 0), new Vector3(2.5f, 2.45f, 2.4f), skin);
        Shape3(dollHead, "HairBack", Shape.Sphere, new Vector3(0, 1.4f, -0.2f), new Vector3(2.7f, 2.5f, 2.5f), black);
        Shape3(dollHead, "Fringe", Shape.Cube, new Vector3(0, 2.2f, 0.85f), new Vector3(1.9f, 0.55f, 0.6f), black, new Vector3(-20, 0, 0));
        Shape3(dollHead, "BunL", Shape.Sphere, new Vector3(-1.35f, 1.15f, -0.1f), new Vector3(0.9f, 0.9f, 0.9f), black);
        Shape3(dollHead, "BunR", Shape.Sphere, new Vector3(1.35f, 1.15f, -0.1f), new Vector3(0.9f, 0.9f, 0.9f), black);
        Shape3(dollHead, "TieL", Shape.Sphere, new Vector3(-1.05f, 1.2f, -0.05f), new Vector3(0.35f, 0.35f, 0.35f), orange);
        Shape3(dollHead, "TieR", Shape.Sphere, new Vector3(1.05f, 1.2f, -0.05f), new Vector3(0.35f, 0.35f, 0.35f), orange);
        Shape3(dollHead, "CheekL", Shape.Sphere, new Vector3(-0.62f, 0.85f, 1.02f), new Vector3(0.4f, 0.22f, 0.1f), new Color(0.98f, 0.6f, 0.6f));
        Shape3(dollHead, "CheekR", Shape.Sphere, new Vector3(0.62f, 0.85f, 1.02f), new Vector3(0.4f, 0.22f, 0.1f), new Color(0.98f, 0.6f, 0.6f));
        Shape3(dollHead, "Mouth", Shape.Sphere, new Vector3(0, 0.62f, 1.12f), new Vector3(0.3f, 0.12f, 0.1f), new Color(0.8f, 0.2f, 0.25f));
        // Used for both of the doll's pupils and for the monster's, so a change to this material
        // shows in all three.
        var eyeGlow = new Material(new Color(0.1f, 0.05f, 0.05f)) { Emission = new Color(0.9f, 0.05f, 0.05f) };
        // An open eye consists of a white and a pupil, grouped under one node so that a single
        // SetActive switches both. The shut eye needs only one shape and is passed on directly.
        var openL = new Node("EyeOpenL", dollHead);
        Shape3(openL, "White", Shape.Sphere, new Vector3(-0.42f, 1.3f, 1.08f), new Vector3(0.5f, 0.42f, 0.15f), white);
        Shape3(openL, "Pupil", Shape.Sphere, new Vector3(-0.42f, 1.3f, 1.16f), new Vector3(0.26f, 0.28f, 0.08f), eyeGlow);
        var openR = new Node("EyeOpenR", dollHead);
        Shape3(openR, "White", Shape.Sphere, new Vector3(0.42f, 1.3f, 1.08f), new Vector3(0.5f, 0.42f, 0.15f), white);
        Shape3(openR, "Pupil", Shape.Sphere, new Vector3(0.42f, 1.3f, 1.16f), new Vector3(0.26f, 0.28f, 0.08f), eyeGlow);
        var shutL = Shape3(dollHead, "EyeShutL", Shape.Cube, new Vector3(-0.42f, 1.25f, 1.12f), new Vector3(0.45f, 0.06f, 0.06f), black);
        var shutR = Shape3(dollHead, "EyeShutR", Shape.Cube, new Vector3(0.42f, 1.25f, 1.12f), new Vector3(0.45f, 0.06f, 0.06f), black);
        // Gets the body and the two arm pivots but not the head, which is left to HeadTurnAnim.
        doll.AddComponent(new WatcherMotion { animator = animator, body = dollBody, leftArm = armL, rightArm = armR });

        // the monster: hunched, horned, one big eye
        var monster = new Node("Monster", w);
        // Built on the same plan as the doll, with body, two shoulder pivots and a separate head
        // pivot, so that WatcherMotion and HeadTurnAnim can handle either figure.
        var monsterBody = new Node("Body", monster);
        var hide = new Material(new Color(0.36f, 0.22f, 0.45f));
        var belly = new Material(new Color(0.55f, 0.4f, 0.62f));
        var claw = new Material(new Color(0.95f, 0.92f, 0.85f));
        Shape3(monsterBody, "LegL", Shape.Capsule, new Vector3(-0.9f, 1.2f, 0), new Vector3(1.1f, 2.6f, 1.1f), hide);
        Shape3(monsterBody, "LegR", Shape.Capsule, new Vector3(0.9f, 1.2f, 0), new Vector3(1.1f, 2.6f, 1.1f), hide);
        Shape3(monsterBody, "Torso", Shape.Capsule, new Vector3(0, 4.0f, 0), new Vector3(3.2f, 4.4f, 2.6f), hide);
        Shape3(monsterBody, "Belly", Shape.Sphere, new Vector3(0, 3.8f, 0.9f), new Vector3(2.2f, 2.8f, 1.2f), belly);
        var marmL = new Node("ArmL", monsterBody) { LocalPosition = new Vector3(-1.7f, 5.3f, 0) };
        Shape3(marmL, "Arm", Shape.Capsule, new Vector3(-0.3f, -1.5f, 0), new Vector3(0.8f, 3.4f, 0.8f), hide);
        // The half turn about X flips the cone, so the claws point down. The teeth are flipped in
        // the same way, while the horns keep the upright cone with a slight tilt.
        Shape3(marmL, "Claw", Shape.Cone, new Vector3(-0.35f, -3.4f, 0), new Vector3(0.5f, 0.6f, 0.5f), claw, new Vector3(180, 0, 0));
        var marmR = new Node("ArmR", monsterBody) { LocalPosition = new Vector3(1.7f, 5.3f, 0) };
        Shape3(marmR, "Arm", Shape.Capsule, new Vector3(0.3f, -1.5f, 0), new Vector3(0.8f, 3.4f, 0.8f), hide);
        Shape3(marmR, "Claw", Shape.Cone, new Vector3(0.35f, -3.4f, 0), new Vector3(0.5f, 0.6f, 0.5f), claw, new Vector3(180, 0, 0));
        // Sits a little higher than the doll's pivot, 6.0 against 5.7, to suit the taller torso.
        var monsterHead = new Node("HeadPivot", monster) { LocalPosition = new Vector3(0, 6.0f, 0) };
        Shape3(monsterHead, "Head", Shape.Sphere, new Vector3(0, 1.1f, 0), new Vector3(2.6f, 2.3f, 2.4f), hide);
        Shape3(monsterHead, "HornL", Shape.Cone, new Vector3(-0.9f, 2.4f, 0), new Vector3(0.45f, 1.2f, 0.45f), claw, new Vector3(0, 0, 25));
        Shape3(monsterHead, "HornR", Shape.Cone, new Vector3(0.9f, 2.4f, 0), new Vector3(0.45f, 1.2f, 0.45f), claw, new Vector3(0, 0, -25));
        for (int i = 0; i < 5; i++)
            Shape3(monsterHead, "Tooth" + i, Shape.Cone, new Vector3(-0.5f + i * 0.25f, 0.45f, 1.05f), new Vector3(0.16f, 0.25f, 0.16f), claw, new Vector3(180, 0, 0));
        var mOpen = new Node("EyeOpen", monsterHead);
        Shape3(mOpen, "White", Shape.Sphere, new Vector3(0, 1.35f, 1.05f), new Vector3(1.0f, 0.8f, 0.3f), new Material(new Color(1f, 0.9f, 0.3f)) { Emission = new Color(0.6f, 0.45f, 0f) });
        Shape3(mOpen, "Pupil", Shape.Sphere, new Vector3(0, 1.35f, 1.2f), new Vector3(0.35f, 0.6f, 0.1f), eyeGlow);
        var mShut = Shape3(monsterHead, "EyeShut", Shape.Sphere, new Vector3(0, 1.35f, 1.0f), new Vector3(1.0f, 0.5f, 0.3f), belly);
        monster.AddComponent(new WatcherMotion { animator = animator, body = monsterBody, leftArm = marmL, rightArm = marmR });

        // the red glare of its gaze over the field
        var range = Shape3(w, "Range", Shape.Plane, new Vector3(0, 0.03f, -52.25f), new Vector3(37.5f, 1f, 99f),
            new Material(new Color(1f, 0.05f, 0.05f, 0.16f)) { Unlit = true });

        // One component takes both head pivots, so the turn is handled in one place whichever
        // figure is in use.
        var anim = w.AddComponent(new HeadTurnAnim { dollHead = dollHead, monsterHead = monsterHead });
        // The eye arrays run in parallel: entries 0 and 1 are the doll's left and right eye, entry
        // 2 is the monster's single one. Keep openEyes and closedEyes in the same order and
        // length.
        return w.AddComponent(new AnnabelleDoll
        {
            range = range,
            doll = doll,
            monster = monster,
            animator = animator,
            dollAnim = anim,
            source = source,
            dollCounterClip = AudioClips.Get("DollSong"),
            monsterCounterClip = AudioClips.Get("MonsterSong"),
            openEyes = new[] { openL, openR, mOpen },
            closedEyes = new[] { shutL, shutR, mShut },
        });
    }

    // ------------------------------------------------------------------ guards

    private static Gun[] BuildGuards(Node scenery)
    {
        // Builds four armed guards and returns their guns in the order of the places table. This
        // node also becomes the home of all bullets.
        var guards = new Node("Guards", scenery);
        // Yaw is in degrees, with 0 facing positive z. The first two guards look down the field at
        // 180, and the pair at the side walls look inwards at 90 and -90. A platform of 0 means
        // the guard stands on the ground without a tower.
        var places = new (Vector3 pos, float yaw, float platform)[]
        {
            (new Vector3(-7.5f, 0, 10.5f), 180f, 0f),
            (new Vector3(7.5f, 0, 10.5f), 180f, 0f),
            (new Vector3(-17.9f, 0, -30f), 90f, 2.6f),
            (new Vector3(17.9f, 0, -30f), -90f, 2.6f),
        };
        var guns = new List<Gun>();
        var tower = new Color(0.85f, 0.35f, 0.5f);
        for (int i = 0; i < places.Length; i++)
        {
            var (pos, yaw, platform) = places[i];
            var spot = new Node("GuardSpot" + i, guards) { LocalPosition = pos, LocalRotation = MathUtil.Euler(0, yaw, 0) };
            if (platform > 0f)
            {
                // The tower's centre is at half its height so that it stands on the ground: 2.6
                // high gives a centre at 1.3. At x 17.9 with width 2.2 it reaches exactly to the
                // wall face at 19. It is an obstacle, so runners have to go round it.
                var t = Obstacle(guards, "Tower" + i, Shape.Cube, new Vector3(pos.X, platform / 2f, pos.Z), new Vector3(2.2f, platform, 2.6f), tower);
                // Lifts the guard onto the top of the tower; the yaw set when the spot was created
                // is kept.
                spot.LocalPosition = new Vector3(pos.X, platform, pos.Z);
            }
            var look = new PuppetLook
            {
                Name = "Guard" + i,
                Skin = new Color(0.9f, 0.75f, 0.62f),
                Shirt = new Color(0.12f, 0.12f, 0.14f),
                Trousers = new Color(0.1f, 0.1f, 0.12f),
                Shoe = new Color(0.05f, 0.05f, 0.05f),
                // a black hood over the head, the mask over the face
                Hair = new Color(0.07f, 0.07f, 0.08f),
                HairStyle = HairStyle.Long,
                Mask = new Color(0.05f, 0.05f, 0.06f),
                Scale = 1.05f,
            };
            // The puppet is hung under the spot and takes height and direction from it, so the
            // guard itself needs no placement.
            var guard = PuppetBuilder.Build(look);
            guard.SetParent(spot, false);
            var gAnim = guard.GetComponent<Animator>()!;
            guard.AddComponent(new GuardPose { animator = gAnim, state = "Rifle_Idle" });
            // PuppetBuilder has to deliver the Puppet on the node it returns, because the rifle is
            // attached to its weapon slot. Without the component the next line would throw.
            var puppet = guard.GetComponent<Puppet>()!;
            // The rifle follows the hand, but its bullets are parented to the guards node. In
            // flight they are thus not dragged along by the arm or by the rifle.
            guns.Add(BuildRifle(puppet.WeaponSlot, guards));
        }
        return guns.ToArray();
    }

    /// <summary>
    /// Builds the weapon in the given slot, its bullets under bulletHome, and returns the Gun
    /// component that ties sound, muzzle flash and bullets together.
    /// </summary>
    private static Gun BuildRifle(Node slot, Node bulletHome)
    {
        var rifle = new Node("Rifle", slot) { LocalRotation = MathUtil.Euler(25, 0, 0) };
        var metal = new Material(new Color(0.15f, 0.15f, 0.16f));
        var wood = new Material(new Color(0.4f, 0.26f, 0.15f));
        Shape3(rifle, "Stock", Shape.Cube, new Vector3(0, 0.02f, -0.18f), new Vector3(0.07f, 0.12f, 0.3f), wood);
        Shape3(rifle, "Body", Shape.Cube, new Vector3(0, 0.02f, 0.12f), new Vector3(0.07f, 0.1f, 0.35f), metal);
        Shape3(rifle, "Mag", Shape.Cube, new Vector3(0, -0.08f, 0.12f), new Vector3(0.05f, 0.14f, 0.07f), metal, new Vector3(15, 0, 0));
        // Turned 90 degrees about X so that the cylinder's length lies along z, the direction of
        // fire.
        Shape3(rifle, "Barrel", Shape.Cylinder, new Vector3(0, 0.04f, 0.5f), new Vector3(0.035f, 0.45f, 0.035f), metal, new Vector3(90, 0, 0));
        // Just beyond the end of the barrel, which reaches to 0.5 plus half of 0.45, that is
        // 0.725. Move the two together.
        var muzzleNode = new Node("Muzzle", rifle) { LocalPosition = new Vector3(0, 0.04f, 0.74f) };
        var muzzle = ParticlePresets.MuzzleFlash(muzzleNode);
        var bullets = new List<ParticleEffect>();
        // Gives each gun a fixed set of four bullets to draw on, so no nodes need to be created
        // when it fires.
        for (int b = 0; b < 4; b++)
        {
            var bn = new Node("Bullet" + b, bulletHome);
            Shape3(bn, "Core", Shape.Sphere, Vector3.Zero, new Vector3(0.07f, 0.07f, 0.07f), new Material(new Color(1f, 0.9f, 0.5f)) { Unlit = true, Emission = new Color(1f, 0.8f, 0.3f) });
            var tr = ParticlePresets.Tracer(bn);
            // Bullets start switched off so that none shows at the origin before a shot. The Gun
            // receives the tracer effects, not the bullet nodes.
            bn.SetActive(false);
            bullets.Add(tr);
        }
        var source = rifle.AddComponent(new AudioSource { playOnAwake = false, clip = AudioClips.Get("gun_rifle_shot_04"), volume = 0.7f });
        return rifle.AddComponent(new Gun { source = source, muzzle = muzzle, bullet = bullets.ToArray() });
    }

    // ------------------------------------------------------------------ runners

    private static Node BuildRunnerBody(Node top, PuppetLook look, out Animator animator, out Puppet puppet)
    {
        // Shared by the player and the contestants. The ground has no collider, so gravity is off
        // and the height is frozen; otherwise runners would sink through the field. Frozen
        // rotation keeps collisions from tipping or spinning them.
        var body = top.AddComponent(new Rigidbody
        {
            UseGravity = false,
            Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY,
        });
        // A capsule 1.8 high centred at 0.9 has its foot exactly at y 0. It sits on the top node,
        // so the model's Scale does not alter it and all runners collide with the same size.
        top.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.9f, 0), Radius = 0.28f, Height = 1.8f });
        var model = PuppetBuilder.Build(look);
        model.Name = "Model";
        model.SetParent(top, false);
        // The animator and the puppet live on the model node, not on the top node with the
        // physics, so they are handed out separately for the callers to wire up.
        animator = model.GetComponent<Animator>()!;
        puppet = model.GetComponent<Puppet>()!;
        return model;
    }

    /// <summary>A contestant template: body, puppet in the green tracksuit, hair, name and flag above the head.</summary>
    public static Template ContestantTemplate(int model) => new("Contestant" + model, () =>
    {
        // Runs once per instance, since it is inside the factory. Each contestant therefore gets a
        // skin and a number of its own. The world's random source is used if there is a world,
        // otherwise a fresh one.
        var rnd = World.Current?.Random ?? new Random();
        var top = new Node("Contestant" + model);
        // The upper limit of Next is exclusive, so numbers run from 001 to 455 and the player's
        // 456 is never dealt to a contestant; 7 becomes "007". Two contestants may share a number.
        // Scale and shoe colour depend on the model, the rest does not.
        var look = new PuppetLook
        {
            Name = "Contestant",
            Skin = RedLightLooks.Skins[rnd.Next(RedLightLooks.Skins.Length)],
            Shirt = RedLightLooks.Tracksuit,
            Trousers = RedLightLooks.Tracksuit,
            HairStyle = HairStyle.None,
            Number = rnd.Next(1, 456).ToString("000"),
            Scale = model switch { 1 => 1.06f, 2 => 0.94f, 3 => 1.0f, _ => 1.0f },
            Shoe = model == 3 ? new Color(0.2f, 0.2f, 0.22f) : new Color(0.95f, 0.95f, 0.95f),
        };
        // Has to equal the model's position in the pool list, which Build creates in the same
        // order.
        top.AddComponent(new Character { PoolId = model });
        // Created early but attached only at the end, once the renderers, label and body it refers
        // to exist. It is thus never part of the node with its fields still empty.
        var ai = new AICharacter();
        BuildRunnerBody(top, look, out var animator, out var puppet);
        // The renderer starts with the first mesh and gets a material of its own, so recolouring
        // one contestant's hair leaves the others alone.
        var hair = puppet.Hair.AddComponent(new MeshRenderer { Mesh = HairLibrary.Meshes[0], Material = new Material(HairLibrary.Shade(1, 1)) });

        // The scale of 0.55 applies to everything below it: the name at local height 3.87 ends up
        // about 2.13 above the ground, clear of the 1.8 high body.
        var labelRoot = new Node("LabelRoot", top) { LocalScale = new Vector3(0.55f) };
        var name = new Node("Name", labelRoot) { LocalPosition = new Vector3(0, 3.87f, 0) };
        // Left aligned so that a longer name grows to the right, away from the flag on its left.
        var label = name.AddComponent(new TextLabel { Size = 0.24f, Alignment = TextAnchor.MiddleLeft, Color = Color.White, MaxDistance = 45f });
        // Dividing by 0.55 cancels the scale of the label root, so the flag really sits 0.2 to the
        // left and is scaled by 0.8. Change the divisor if the root's scale changes.
        var flag = new Node("Flag", name) { LocalPosition = new Vector3(-0.2f / 0.55f, 0, 0), LocalScale = new Vector3(0.8f / 0.55f) };
        var flagRenderer = flag.AddComponent(new MeshRenderer { Mesh = RedLightLooks.Flags[0], Material = new Material(Color.White) { Unlit = true } });
        var fx = new Node("DeadFx", top) { LocalPosition = new Vector3(0, 1.0f, 0) };
        var blood = ParticlePresets.Blood(fx, playOnAwake: false);

        ai.deadFx = blood;
        ai.animator = animator;
        ai.body = top.GetComponent<Rigidbody>();
        ai.flags = flagRenderer;
        ai.hair = hair;
        ai.textMeshPro = label;
        ai.flagNode = flag;
        top.AddComponent(ai);
        return top;
    });

    /// <summary>
    /// Uses the same runner body as the crowd but no AI and no PoolId, since the player is not
    /// pooled. The joystick is still unset on return; BuildUi fills it in when the HUD exists.
    /// </summary>
    private static Player BuildPlayer(Node parent)
    {
        var top = new Node("Player", parent) { LocalPosition = new Vector3(0, 0, PlayerStartZ) };
        var look = new PuppetLook
        {
            Name = "Player",
            Skin = new Color(0.94f, 0.78f, 0.64f),
            Shirt = RedLightLooks.Tracksuit,
            Trousers = RedLightLooks.Tracksuit,
            HairStyle = HairStyle.None,
            Number = "456",
            NumberColor = new Color(0.1f, 0.1f, 0.1f),
        };
        BuildRunnerBody(top, look, out var animator, out var puppet);
        // the crowd bumps into the player without shoving it down the field
        top.GetComponent<Rigidbody>()!.Mass = 80f;
        // The player's hair goes through HeadEquip, unlike the contestants, whose hair renderer is
        // handed to their AICharacter.
        puppet.Hair.AddComponent(new HeadEquip { MatHair = new Material(HairLibrary.Shade(1, 1)) });
        // A thin disc at the feet, parented to the player so that it follows along.
        var ring = Shape3(top, "Marker", Shape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(1.1f, 0.02f, 1.1f),
            new Material(new Color(1f, 0.85f, 0.1f, 0.75f)) { Unlit = true });
        var labelRoot = new Node("LabelRoot", top) { LocalScale = new Vector3(0.55f) };
        // At scale 0.55 this is about 2.17 above the ground, slightly higher than the contestants'
        // names.
        var name = new Node("Name", labelRoot) { LocalPosition = new Vector3(0, 3.95f, 0) };
        name.AddComponent(new TextLabel { Text = "YOU", Size = 0.34f, Color = new Color(1f, 0.88f, 0.2f) });
        var fx = new Node("DeadFx", top) { LocalPosition = new Vector3(0, 1.0f, 0) };
        var blood = ParticlePresets.Blood(fx, playOnAwake: false);
        var source = top.AddComponent(new AudioSource { playOnAwake = false, clip = AudioClips.Get("Win") });
        return top.AddComponent(new Player
        {
            nameTxt = name,
            rb = top.GetComponent<Rigidbody>(),
            deadFx = blood,
            source = source,
            animator = animator,
        });
    }

    // ------------------------------------------------------------------ layouts

    private static readonly Color[] PropColors =
    {
        new(0.72f, 0.52f, 0.32f), new(0.9f, 0.4f, 0.5f), new(0.4f, 0.65f, 0.85f), new(0.95f, 0.78f, 0.3f), new(0.55f, 0.78f, 0.5f),
    };

    /// <summary>The five field layouts: crates, barrels, pillars and low walls between the start and the line.</summary>
    public static Template[] Layouts() => new[]
    {
        Layout(0, new[]
        {
            P("Crate", -8, -42, 2, 2, 0), P("Crate", 9, -36, 2, 2, 10), P("Barrel", -11.5f, -30, 1.6f, 1.6f, 0),
            P("Crate", -14, -20, 2, 2, 25), P("Crate", 5, -22, 2.2f, 2.2f, 0), P("Barrel", 13, -14, 1.6f, 1.6f, 0),
            P("Crate", -5, -12, 2, 2, 15), P("Wall", 11, -44, 4, 0.8f, 0), P("Barrel", -16, -46, 1.5f, 1.5f, 0),
        }),
        Layout(1, new[]
        {
            P("Crate", 0, -30, 2.2f, 2.2f, 0), P("Wall", -8, -40, 5, 0.8f, 0), P("Wall", 8, -40, 5, 0.8f, 0),
            P("Barrel", -13, -24, 1.6f, 1.6f, 0), P("Barrel", 13, -24, 1.6f, 1.6f, 0), P("Crate", -5, -15, 2, 2, 20),
            P("Crate", 6, -10, 2, 2, -15), P("Pillar", -15, -34, 1.4f, 1.4f, 0), P("Pillar", 15, -34, 1.4f, 1.4f, 0),
        }),
        Layout(2, new[]
        {
            P("Pillar", -12, -44, 1.4f, 1.4f, 0), P("Pillar", -4, -44, 1.4f, 1.4f, 0), P("Pillar", 4, -44, 1.4f, 1.4f, 0), P("Pillar", 12, -44, 1.4f, 1.4f, 0),
            P("Pillar", -8, -30, 1.4f, 1.4f, 0), P("Pillar", 0, -30, 1.4f, 1.4f, 0), P("Pillar", 8, -30, 1.4f, 1.4f, 0),
            P("Pillar", -12, -16, 1.4f, 1.4f, 0), P("Pillar", -4, -16, 1.4f, 1.4f, 0), P("Pillar", 4, -16, 1.4f, 1.4f, 0), P("Pillar", 12, -16, 1.4f, 1.4f, 0),
        }),
        Layout(3, new[]
        {
            P("Wall", -10, -38, 12, 0.8f, 0), P("Wall", 10, -26, 12, 0.8f, 0), P("Wall", -9, -14, 10, 0.8f, 0),
            P("Barrel", 4, -44, 1.6f, 1.6f, 0), P("Barrel", -3, -20, 1.6f, 1.6f, 0), P("Crate", 14, -40, 2, 2, 30), P("Crate", 2, -8, 2, 2, 0),
        }),
        Layout(4, new[]
        {
            P("Crate", -3, -46, 2, 2, 45), P("Crate", 3, -38, 2, 2, 45), P("Crate", -3, -30, 2, 2, 45), P("Crate", 3, -22, 2, 2, 45), P("Crate", -3, -14, 2, 2, 45),
            P("Barrel", -12, -40, 1.6f, 1.6f, 0), P("Barrel", 12, -34, 1.6f, 1.6f, 0), P("Barrel", -12, -22, 1.6f, 1.6f, 0), P("Barrel", 12, -12, 1.6f, 1.6f, 0),
        }),
    };

    /// <summary>
    /// X and Z are the centre on the field, W and D the footprint along x and z before turning, and
    /// Yaw is in degrees. Height is not stored; it follows from the kind.
    /// </summary>
    private readonly record struct Prop(string Kind, float X, float Z, float W, float D, float Yaw);
    private static Prop P(string kind, float x, float z, float w, float d, float yaw) => new(kind, x, z, w, d, yaw);

    /// <summary>
    /// The props are captured now, but nodes are created only when the template is instantiated,
    /// each time as a fresh set. The index names the layout and shifts its colours.
    /// </summary>
    private static Template Layout(int index, Prop[] props) => new("Layout" + index, () =>
    {
        var n = new Node("Layout" + index);
        int k = 0;
        foreach (var p in props)
        {
            // Cycles through the five colours, starting one further in each layout: prop 0 of
            // layout 1 takes colour 1, and its prop 4 wraps round to colour 0. Crates use a slot
            // without showing its colour.
            var c = PropColors[(k + index) % PropColors.Length];
            switch (p.Kind)
            {
                case "Barrel":
                {
                    // A barrel is 1.6 high, so its centre is at 0.8. Yaw is not passed on, as a
                    // turned cylinder would look the same.
                    var b = Obstacle(n, "Barrel" + k, Shape.Cylinder, new Vector3(p.X, 0.8f, p.Z), new Vector3(p.W, 1.6f, p.D), c);
                    // Measured in units of the scaled barrel: 1.04 makes the band 4 percent wider
                    // than the barrel so that it stands out, and 0.25 of 1.6 places it 0.4 above
                    // the middle.
                    Shape3(b, "Band", Shape.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(1.04f, 0.08f, 1.04f), new Color(0.25f, 0.25f, 0.28f));
                    break;
                }
                case "Pillar":
                    // At 3.2 a pillar is taller than the 1.8 high runners, while the low walls
                    // below stop at 1.4. Each centre is half the height, so both stand on the
                    // ground.
                    Obstacle(n, "Pillar" + k, Shape.Cube, new Vector3(p.X, 1.6f, p.Z), new Vector3(p.W, 3.2f, p.D), c, p.Yaw);
                    break;
                case "Wall":
                    Obstacle(n, "LowWall" + k, Shape.Cube, new Vector3(p.X, 0.7f, p.Z), new Vector3(p.W, 1.4f, p.D), c, p.Yaw);
                    break;
                // Every kind not named above becomes a crate, so a misspelt kind shows up as a
                // crate and raises no error.
                default:
                {
                    // The width doubles as the height: a crate with W 2.2 is 2.2 high and has its
                    // centre at 1.1.
                    var cr = Obstacle(n, "Crate" + k, Shape.Cube, new Vector3(p.X, p.W / 2f, p.Z), new Vector3(p.W, p.W, p.D), new Color(0.74f, 0.55f, 0.34f), p.Yaw);
                    // At 1.02 of the crate's size the slat sticks out 1 percent on each side and
                    // is visible as a belt around it.
                    Shape3(cr, "Slat", Shape.Cube, new Vector3(0, 0, 0), new Vector3(1.02f, 0.12f, 1.02f), new Color(0.55f, 0.38f, 0.22f));
                    break;
                }
            }
            // Counts props of all kinds, so the number in a node's name is the prop's position in
            // the list and not a count per kind.
            k++;
        }
        return n;
    });

    // ------------------------------------------------------------------ screens

    private static readonly Color Ink = new(0.12f, 0.08f, 0.16f);
    private static readonly Color Pink = new(0.93f, 0.27f, 0.48f);
    private static readonly Color Teal = new(0.08f, 0.55f, 0.5f);

    /// <summary>
    /// One array shared by the strips on the menu, win and lose screens. Changing an entry changes
    /// all three.
    /// </summary>
    public static readonly SpriteLook[] StripSprites =
    {
        new("circle", new Color(0.25f, 0.8f, 0.4f)),
        new("star", new Color(1f, 0.82f, 0.2f)),
        new("ring", new Color(1f, 1f, 1f, 0.7f)),
        new("skull", new Color(0.95f, 0.25f, 0.25f)),
    };

    /// <summary>
    /// Builds the row of six day icons, shifted vertically by y from the parent's centre, with a
    /// Stage component to run it.
    /// </summary>
    private static Stage SeasonStrip(Node parent, float y)
    {
        var back = Ui.Image(parent, "SeasonStrip", new Color(0.08f, 0.06f, 0.12f, 0.7f), rt => rt.At(0.5f, 0.5f, new Vector2(780, 170), new Vector2(0, y)));
        back.Shape = ImageShape.Rounded; back.CornerRadius = 40; back.RaycastTarget = false;
        var strip = back.Node;
        var icons = Ui.Panel(strip, "Icons");
        // Six icons of 84 and five gaps of 34 make 674, which fits into the 780 wide strip. More
        // days need a smaller gap or a wider strip.
        var group = icons.AddComponent(new HorizontalOrVerticalLayoutGroup { spacing = 34 });
        icons.AddComponent(new RefreshLayoutGroup { layoutGroup = group, delay = 0f });
        for (int i = 0; i < 6; i++)
        {
            var img = Ui.Image(icons, "Day" + (i + 1), Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(84, 84), new Vector2(0, 14)));
            img.RaycastTarget = false;
            var t = Ui.Text(img.Node, "Number", (i + 1).ToString(), 30, Color.White, rt => rt.At(0.5f, 0f, new Vector2(90, 36), new Vector2(0, -40)));
        }
        // The icons are all created at the same x; the group was added before them, so it has to
        // be rebuilt once they exist to spread them out.
        group.Rebuild();
        return strip.AddComponent(new Stage { sprites = StripSprites });
    }

    /// <summary>
    /// Builds the screens first, then hands them to UIManager, and finally hides all but the menu.
    /// The player must already exist, because its joystick is set here.
    /// </summary>
    private static void BuildUi(Node canvas, Player player)
    {
        var ui = canvas.AddComponent(new UIManager());

        // ---- in-game HUD
        var inGame = Ui.Panel(canvas, "InGame");
        inGame.AddComponent(new CanvasPropertyOverrider { isSafeCanvas = true });
        var joyNode = Ui.Panel(inGame, "Joystick");
        var joyBase = Ui.Image(joyNode, "Base", new Color(1, 1, 1, 0.35f), rt => rt.At(0.5f, 0.5f, new Vector2(300, 300)));
        // The picture does not take raycasts, so it cannot catch a touch in front of the controls.
        // Decorative images throughout the UI are set the same way.
        joyBase.Sprite = "ring"; joyBase.RaycastTarget = false;
        var joyKnob = Ui.Image(joyNode, "Knob", new Color(1, 1, 1, 0.7f), rt => rt.At(0.5f, 0.5f, new Vector2(130, 130)));
        joyKnob.Sprite = "circle"; joyKnob.RaycastTarget = false;
        // The radius of 140 stays just inside the ring, which is 300 across.
        var joystick = joyNode.AddComponent(new Joystick
        {
            Radius = 140f,
            Base = joyBase.Node.GetComponent<RectTransform>(),
            Knob = joyKnob.Node.GetComponent<RectTransform>(),
        });
        // Completes the player built earlier, which could not know the HUD's joystick.
        player.joystick = joystick;

        // Anchors are fractions of the parent with 1 at the top, so elements hung from the top
        // edge have negative y offsets.
        var timeBox = Ui.Image(inGame, "TimeBox", new Color(0.08f, 0.06f, 0.12f, 0.6f), rt => rt.At(0.5f, 1f, new Vector2(420, 150), new Vector2(0, -40)));
        timeBox.Shape = ImageShape.Rounded; timeBox.CornerRadius = 40; timeBox.RaycastTarget = false;
        // Right aligned and ending at x -10, while the hundredths are left aligned and begin at x
        // 10. The digits thus stay close to the colon between them, whatever their width.
        var timeText = Ui.Text(timeBox.Node, "Seconds", "30", 110, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(170, 140), new Vector2(-95, 0)), TextAnchor.MiddleRight);
        timeText.Bold = true;
        var twoDots = Ui.Text(timeBox.Node, "Dots", ":", 100, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(40, 140), new Vector2(0, 6)));
        twoDots.Bold = true;
        var timeTick = Ui.Text(timeBox.Node, "Hundredths", "00", 80, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(170, 140), new Vector2(95, -8)), TextAnchor.MiddleLeft);
        timeTick.Bold = true;

        var label = Ui.Text(inGame, "LightLabel", "GREEN LIGHT", 84, Timer.GreenText, rt => rt.At(0.5f, 1f, new Vector2(760, 120), new Vector2(0, -205)));
        label.Bold = true; label.Outline = new Color(0, 0, 0, 0.8f);
        // Negative insets let the frame reach 30 beyond the label at the sides and 10 above and
        // below. Frame and skulls are children of the label and start hidden; Timer is given only
        // the label.
        var frame = Ui.Image(label.Node, "RedFrame", new Color(1f, 0.2f, 0.2f, 0.9f), rt => rt.Stretch(-30, -10, -30, -10));
        frame.Shape = ImageShape.Frame; frame.RaycastTarget = false;
        frame.Node.SetActive(false);
        var skulls = Ui.Panel(label.Node, "Skulls");
        var sk1 = Ui.Image(skulls, "SkullL", new Color(1f, 0.25f, 0.25f), rt => rt.At(0f, 0.5f, new Vector2(90, 90), new Vector2(-110, 0)));
        sk1.Sprite = "skull"; sk1.RaycastTarget = false;
        var sk2 = Ui.Image(skulls, "SkullR", new Color(1f, 0.25f, 0.25f), rt => rt.At(1f, 0.5f, new Vector2(90, 90), new Vector2(110, 0)));
        sk2.Sprite = "skull"; sk2.RaycastTarget = false;
        skulls.SetActive(false);

        var fillBack = Ui.Image(inGame, "FillBack", new Color(0, 0, 0, 0.45f), rt => rt.At(0.5f, 1f, new Vector2(620, 30), new Vector2(0, -330)));
        fillBack.Shape = ImageShape.Rounded; fillBack.CornerRadius = 15; fillBack.RaycastTarget = false;
        // Inset by 4 on all sides so that the dark backing shows as a border. The bar starts empty
        // and grows sideways through FillAmount.
        var fill = Ui.Image(fillBack.Node, "Fill", new Color(0.3f, 0.95f, 0.45f), rt => rt.Stretch(4, 4, 4, 4));
        fill.FillMethod = FillMethod.Horizontal; fill.FillAmount = 0f; fill.RaycastTarget = false;

        var counterBox = Ui.Image(inGame, "Counter", new Color(0.08f, 0.06f, 0.12f, 0.6f), rt => rt.At(0f, 1f, new Vector2(250, 110), new Vector2(40, -60)));
        counterBox.Shape = ImageShape.Rounded; counterBox.CornerRadius = 30; counterBox.RaycastTarget = false;
        var personIcon = Ui.Image(counterBox.Node, "Icon", Pink, rt => rt.At(0f, 0.5f, new Vector2(70, 70), new Vector2(20, 0)));
        personIcon.Sprite = "heart"; personIcon.RaycastTarget = false;
        var counterText = Ui.Text(counterBox.Node, "Count", "100", 64, Color.White, rt => rt.At(1f, 0.5f, new Vector2(150, 100), new Vector2(-16, 0)), TextAnchor.MiddleRight);
        counterText.Bold = true;
        var counter = counterBox.Node.AddComponent(new PlayerCounter { text = counterText });

        // The clip lasts half a second and loops, which gives two ticks per second while it plays.
        // It does not start by itself; Timer holds the source.
        var tickSource = inGame.AddComponent(new AudioSource { playOnAwake = false, loop = true, volume = 0.6f, clip = TickClip() });
        var timer = inGame.AddComponent(new Timer
        {
            source = tickSource,
            colorText = label,
            fillImage = fill,
            timeText = timeText,
            timeTick = timeTick,
            twoDots = twoDots,
            moveStateTime = 6f,
            killStateTime = 2.5f,
        });

        var hand = Ui.Panel(inGame, "Hand");
        var handImg = Ui.Image(hand, "HandImage", Color.White, rt => rt.At(0.5f, 0f, new Vector2(190, 190), new Vector2(0, 330)));
        handImg.Sprite = "hand"; handImg.RaycastTarget = false;
        var hint = Ui.Text(hand, "Hint", "HOLD TO RUN\nLET GO BEFORE IT LOOKS!", 54, Color.White, rt => rt.At(0.5f, 0f, new Vector2(960, 180), new Vector2(0, 560)));
        hint.Bold = true;
        hand.AddComponent(new HandTutorial { handImage = handImg.Node.GetComponent<RectTransform>() });

        // ---- main menu
        var menu = Ui.Panel(canvas, "MainMenu");
        // The component is created before the button, because the button needs its OnClickPlay as
        // callback.
        var menuComp = menu.AddComponent(new MainMenu());
        var title = Ui.Image(menu, "TitleBox", new Color(0.08f, 0.06f, 0.12f, 0.55f), rt => rt.At(0.5f, 1f, new Vector2(900, 290), new Vector2(0, -40)));
        title.Shape = ImageShape.Rounded; title.CornerRadius = 50; title.RaycastTarget = false;
        menuComp.roundText = Ui.Text(title.Node, "Round", "ROUND 1", 130, Color.White, rt => rt.At(0.5f, 1f, new Vector2(860, 160), new Vector2(0, -20)));
        menuComp.roundText.Bold = true;
        var sub = Ui.Text(title.Node, "Game", "RED LIGHT, GREEN LIGHT", 62, new Color(1f, 0.45f, 0.6f), rt => rt.At(0.5f, 0f, new Vector2(860, 90), new Vector2(0, 30)));
        sub.Bold = true;
        var stripHome = Ui.Panel(menu, "StripHome");
        stripHome.GetComponent<RectTransform>()!.At(0.5f, 0f, new Vector2(820, 190), new Vector2(0, 760));
        SeasonStrip(stripHome, 0);
        var money = Ui.Image(menu, "Money", new Color(0.08f, 0.06f, 0.12f, 0.6f), rt => rt.At(1f, 1f, new Vector2(360, 90), new Vector2(-40, -350)));
        money.Shape = ImageShape.Rounded; money.CornerRadius = 30; money.RaycastTarget = false;
        var coin = Ui.Image(money.Node, "Coin", new Color(1f, 0.85f, 0.2f), rt => rt.At(0f, 0.5f, new Vector2(70, 70), new Vector2(16, 0)));
        coin.Sprite = "coin"; coin.RaycastTarget = false;
        var moneyText = Ui.Text(money.Node, "Gold", "0", 48, Color.White, rt => rt.At(1f, 0.5f, new Vector2(280, 90), new Vector2(-16, 0)), TextAnchor.MiddleRight);
        money.Node.AddComponent(new MoneyBar { txt = moneyText });
        var howToBack = Ui.Image(menu, "HowToBack", new Color(0.1f, 0.08f, 0.14f, 0.62f), rt => rt.At(0.5f, 0f, new Vector2(940, 160), new Vector2(0, 565)));
        howToBack.Shape = ImageShape.Rounded;
        howToBack.RaycastTarget = false;
        Ui.Text(howToBack.Node, "HowTo", "Hold the screen to run, drag to steer.\nStand still when it turns!", 46, Color.White);
        Ui.Button(menu, "PlayButton", "PLAY", Teal, rt => rt.At(0.5f, 0f, new Vector2(560, 190), new Vector2(0, 330)), menuComp.OnClickPlay, 90);

        // ---- win screen
        var win = Ui.Panel(canvas, "GameComplete");
        // A half transparent image on the full panel dims the field behind the card. The lose and
        // second chance screens do the same in their own shades.
        win.AddComponent(new Image { Color = new Color(0, 0, 0, 0.5f) });
        var winComp = win.AddComponent(new GameComplete());
        var wcard = Ui.Image(win, "Card", new Color(0.99f, 0.96f, 0.9f), rt => rt.At(0.5f, 0.5f, new Vector2(900, 1080)));
        wcard.Shape = ImageShape.Rounded; wcard.CornerRadius = 56;
        Ui.Text(wcard.Node, "Title", "YOU SURVIVED!", 104, Teal, rt => rt.At(0.5f, 1f, new Vector2(840, 170), new Vector2(0, -50))).Bold = true;
        SeasonStrip(wcard.Node, 260);
        Ui.Text(wcard.Node, "PrizeLabel", "PRIZE", 44, new Color(0.4f, 0.4f, 0.45f), rt => rt.At(0.5f, 0.5f, new Vector2(800, 70), new Vector2(0, 120))).Outline = null;
        winComp.prizeText = Ui.Text(wcard.Node, "Prize", "", 88, new Color(0.95f, 0.68f, 0.08f), rt => rt.At(0.5f, 0.5f, new Vector2(820, 130), new Vector2(0, 30)));
        winComp.prizeText.Bold = true;
        var total = Ui.Image(wcard.Node, "Total", new Color(0.08f, 0.06f, 0.12f, 0.8f), rt => rt.At(0.5f, 0.5f, new Vector2(560, 100), new Vector2(0, -100)));
        total.Shape = ImageShape.Rounded; total.CornerRadius = 30; total.RaycastTarget = false;
        var tcoin = Ui.Image(total.Node, "Coin", new Color(1f, 0.85f, 0.2f), rt => rt.At(0f, 0.5f, new Vector2(70, 70), new Vector2(16, 0)));
        tcoin.Sprite = "coin"; tcoin.RaycastTarget = false;
        var totalText = Ui.Text(total.Node, "Gold", "", 50, Color.White, rt => rt.At(1f, 0.5f, new Vector2(460, 90), new Vector2(-20, 0)), TextAnchor.MiddleRight);
        // A second MoneyBar beside the one in the menu; this one is handed to the win screen so
        // that it can address it directly.
        winComp.moneyBar = total.Node.AddComponent(new MoneyBar { txt = totalText });
        Ui.Button(wcard.Node, "NextButton", "NEXT", new Color(0.2f, 0.55f, 0.9f), rt => rt.At(0.5f, 0f, new Vector2(540, 170), new Vector2(0, 80)), winComp.OnNextStage, 76);

        // ---- lose screen
        var lose = Ui.Panel(canvas, "GameLose");
        lose.AddComponent(new Image { Color = new Color(0.25f, 0f, 0.02f, 0.55f) });
        var loseComp = lose.AddComponent(new GameLose());
        lose.AddComponent(new UiAnimation());
        var lcard = Ui.Image(lose, "Card", Pink, rt => rt.At(0.5f, 0.5f, new Vector2(900, 1080)));
        lcard.Shape = ImageShape.Rounded; lcard.CornerRadius = 56;
        Ui.Text(lcard.Node, "Title", "ELIMINATED", 110, Color.White, rt => rt.At(0.5f, 1f, new Vector2(840, 170), new Vector2(0, -50))).Bold = true;
        var skull = Ui.Image(lcard.Node, "Skull", new Color(1, 1, 1, 0.95f), rt => rt.At(0.5f, 1f, new Vector2(150, 150), new Vector2(0, -230)));
        skull.Sprite = "skull"; skull.RaycastTarget = false;
        SeasonStrip(lcard.Node, 90);
        var buttons = Ui.Panel(lcard.Node, "Buttons");
        // the main slot (upper) starts with Next, the second slot (lower) with Retry; the layout switch trades them
        var next = LoseButton(buttons, "NextButton", new Vector2(0, -640), new Vector2(600, 170), 1f, loseComp.OnNextStage,
            ("▶ SKIP DAY", 64), ("NO, THANKS", 52), ("NEXT", 64), ("lose this day", 34));
        // Alpha 0 leaves the button's background invisible, so the second choice appears as text
        // only, while Next has a full background.
        var retry = LoseButton(buttons, "RetryButton", new Vector2(0, -870), new Vector2(460, 130), 0f, loseComp.OnRestart,
            ("RETRY", 56), ("TRY AGAIN", 60), ("with a short ad", 30));
        // Takes the RectTransforms of both buttons, each with a pop clip of its own, which is why
        // LoseButton returns the rectangle and not the node.
        lose.AddComponent(new SwitchGameLose
        {
            rectCase1 = next,
            rectCase2 = retry,
            anicase1 = UiClip.Pop("LoseCase1", 0.35f, 0.7f),
            anicase2 = UiClip.Pop("LoseCase2", 0.35f, 0.7f),
        });

        // ---- second chance
        var sc = Ui.Panel(canvas, "SecondChance");
        sc.AddComponent(new Image { Color = new Color(0, 0, 0, 0.6f) });
        var scComp = sc.AddComponent(new SecondChance());
        var scard = Ui.Image(sc, "Card", new Color(0.99f, 0.96f, 0.9f), rt => rt.At(0.5f, 0.5f, new Vector2(880, 900)));
        scard.Shape = ImageShape.Rounded; scard.CornerRadius = 56;
        Ui.Text(scard.Node, "Title", "SECOND CHANCE?", 96, Pink, rt => rt.At(0.5f, 1f, new Vector2(820, 160), new Vector2(0, -50))).Bold = true;
        var heart = Ui.Image(scard.Node, "Heart", Pink, rt => rt.At(0.5f, 1f, new Vector2(150, 150), new Vector2(0, -220)));
        heart.Sprite = "heart"; heart.RaycastTarget = false;
        // The heart's node is passed as the object to pulse, so the rest of the card stays still.
        scComp.pulse = heart.Node;
        Ui.Text(scard.Node, "Body", "Watch a video to get back up\nand +10 seconds.", 50, Ink, rt => rt.At(0.5f, 0.5f, new Vector2(800, 150), new Vector2(0, 0))).Outline = null;
        Ui.Button(scard.Node, "AcceptButton", "▶ REVIVE", Teal, rt => rt.At(0.5f, 0f, new Vector2(560, 160), new Vector2(0, 195)), scComp.OnAccept, 72);
        var decline = Ui.Button(scard.Node, "DeclineButton", "NO, THANKS", new Color(0.5f, 0.5f, 0.55f), rt => rt.At(0.5f, 0f, new Vector2(420, 110), new Vector2(0, 60)), scComp.OnDecline, 46);

        // The wiring comes after all screens are built, since every reference must point to a
        // finished object.
        ui.inGame = inGame;
        ui.mainMenu = menu;
        ui.gameComplete = win;
        ui.gameLose = lose;
        ui.secondChance = sc;
        ui.hand = hand;
        ui.playerCounter = counter;
        ui.timer = timer;
        // Done last, and it leaves only the menu visible. The hand, the timer and the joystick are
        // under the HUD and are hidden with it.
        inGame.SetActive(false);
        win.SetActive(false);
        lose.SetActive(false);
        sc.SetActive(false);
    }

    /// <summary>The clock's tick of the last seconds: a short wooden click twice a second (looped).</summary>
    public static AudioClip TickClip()
    {
        const string name = "RedLightTick";
        // The clip is looked up by name first, so a second build of the scene reuses the
        // registered one.
        var c = AudioClips.Find(name);
        if (c != null) return c;
        c = new AudioClip(name, 0.5f, ClipLibrary.SampleRate, rate =>
        {
            // Covers the full loop of 0.5 seconds, and a new array is all zeros. At 44,100 samples
            // per second that is 22,050 samples, of which only about the first 1,323 are filled;
            // the rest is the silence between two clicks.
            var buf = new float[(int)MathF.Round(0.5f * rate)];
            int n = (int)(0.03f * rate);
            for (int i = 0; i < n && i < buf.Length; i++)
            {
                float t = i / (float)rate;
                // The decay takes the click down to under 1 percent after 0.03 seconds, so
                // stopping there causes no audible jump. The two tones add up to at most 0.9,
                // which stays below full scale.
                float env = MathF.Exp(-t * 160f);
                buf[i] = env * (0.6f * MathF.Sin(MathF.Tau * 1900f * t) + 0.3f * MathF.Sin(MathF.Tau * 3100f * t));
            }
            return buf;
        });
        // Registering under the same name is what makes the lookup at the top succeed next time.
        AudioClips.Register(c);
        return c;
    }

    /// <summary>
    /// Makes a button with several labels, named Label0, Label1 and so on in the order given. Alpha
    /// affects only the background, not the text.
    /// </summary>
    private static RectTransform LoseButton(Node parent, string name, Vector2 pos, Vector2 size, float alpha, Action onClick, params (string text, float size)[] labels)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent(new RectTransform());
        rt.At(0.5f, 1f, size, pos);
        n.AddComponent(new Image { Color = new Color(1, 1, 1, alpha), Shape = ImageShape.Rounded, CornerRadius = 40, Gloss = true });
        n.AddComponent(new Button()).AddListener(onClick);
        for (int i = 0; i < labels.Length; i++)
        {
            var (text, fs) = labels[i];
            // The font size decides the role: below 40 a label is a side note, such as "lose this
            // day" at 34, and hangs under the button's lower edge without bold. Larger ones fill
            // the button with a small margin, on top of each other.
            bool small = fs < 40;
            var t = Ui.Text(n, "Label" + i, text, fs, Ink, r => { if (small) r.At(0.5f, 0f, new Vector2(size.X, 40), new Vector2(0, -44)); else r.Stretch(16, 8, 16, 8); });
            t.Bold = !small;
            t.Outline = null;
        }
        return rt;
    }
}

/// <summary>Keeps a guard in its armed stance.</summary>
public sealed class GuardPose : Component
{
    /// <summary>
    /// May be null, in which case Start does nothing and the guard keeps the pose it was built
    /// with.
    /// </summary>
    public Animator? animator;
    /// <summary>
    /// Must be the name of a state in the guard's animator controller.
    /// </summary>
    public string state = "Rifle_Idle";
    public override void Start() => animator?.Play(state);
}
