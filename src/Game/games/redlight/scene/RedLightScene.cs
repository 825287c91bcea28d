using System.Numerics;
using Engine;
using Game;

namespace HideAndSeek;

/// <summary>Builds the red-light day: a sand field between high pastel walls, the watcher and a tree at the far
/// end, four guards with rifles, the crowd, the player, the follow camera and the screens. The parts are
/// built in the files next to this one (field, watcher, guards, runners, layouts, screens).</summary>
public static partial class RedLightScene
{
    public const int CrowdSize = 48;
    public const float PlayerStartZ = -57f;
    public const int ContestantModels = 4;

    /// <summary>The looks of the season strip's icons (the strips on the menu, win and lose screens).</summary>
    public static readonly SpriteLook[] StripSprites = ScreenKit.StripSprites;

    public static Template Template() => new("HideNSeek", Build);

    public static Node Build()
    {
        HairLibrary.Register();
        RegisterWallTextures();

        var root = new Node("HideNSeek");
        root.AddComponent(new GameManager
        {
            allName = RedLightLooks.Names,
            hair = HairLibrary.Meshes,
            hairTexture = RedLightLooks.HairColors(),
            flags = RedLightLooks.Flags,
            IsSeconChance = true,
            durationMoveByTurn = 5.4f,
        });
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
        var lineMat = BuildField(scenery);
        var doll = BuildWatcher(scenery);
        var guns = BuildGuards(scenery);

        var pool = new Node("Pool", root);
        pool.AddComponent(new CrowdPool
        {
            poolBases = models.Select(m => new PoolBaseInfo { poolBase = m.template, startCapacity = 14 }).ToArray(),
        });

        var lmNode = new Node("LevelManager", root);
        var spawn = new Node("SpawnPoints", lmNode);
        BuildSpawnPoints(spawn);
        var player = BuildPlayer(lmNode);
        lmNode.AddComponent(new LevelManager
        {
            levels = Layouts(),
            gun = guns,
            player = player,
            line = lineMat,
            annabelleDoll = doll,
            root = spawn,
        });

        var cam = SceneKit.DayCamera(root, new Vector3(0, 11f, -75f), new Vector3(0, 0f, -38f));
        cam.Node.AddComponent(new CameraFollow { target = player.Node, offset = new Vector3(0, 5.2f, -8.5f), rotation = new Vector3(14f, 0, 0) });
        cam.Node.AddComponent(new CrowdView { youLabel = player.nameTxt?.GetComponent<TextLabel>() });

        BuildUi(ScreenKit.Canvas(root, "RedLightCanvas"), player);
        return root;
    }

    // shape helpers shared by the part files
    private static Node Shape3(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Material m, Vector3 euler = default) =>
        SceneKit.Shape(parent, name, shape, pos, size, m, euler);

    private static Node Shape3(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Color c, Vector3 euler = default) =>
        SceneKit.Shape(parent, name, shape, pos, size, c, euler);
}
