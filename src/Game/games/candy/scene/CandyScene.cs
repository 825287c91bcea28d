using System.Numerics;
using Engine;
using Game;

namespace CutCandy;

/// <summary>Builds the candy day: a candy workshop with a long table, four boxes with lids on it (each holding a
/// candy disc with a shape pressed into it), the needles, the player and the other contestants, guards, the
/// camera and the screens. The parts are built in the files next to this one (room, candies, needle, screens).</summary>
public static partial class CandyScene
{
    /// <summary>Top of the table.</summary>
    public const float TableTop = 1.2f;
    /// <summary>Height at which the moving needle is carried (its tip hangs 0.38 lower, on the candy).</summary>
    public const float NeedleHeight = CutCandyManager.DotHeight + 0.38f;

    /// <summary>The middles of the four candies (x, z), in box order: the top row, then the bottom row as seen
    /// from above.</summary>
    public static readonly Vector2[] CandyCentres =
    {
        new(-0.55f, 0.65f), new(0.55f, 0.65f), new(-0.55f, -0.65f), new(0.55f, -0.65f),
    };

    /// <summary>People are drawn a little larger than the puppets' default, to suit the table's height.</summary>
    public const float PeopleScale = 1.25f;

    public static Template Template() => new("CutCandy", Build);

    public static Node Build()
    {
        var root = new Node("CutCandy");
        var manager = new CutCandyManager { MaxSpeedMove = 10f };

        var audio = new Node("Audio", root);
        audio.AddComponent(new AudioManager
        {
            soundsFX = AudioClips.GetMany("AppError", "Victory"),
            musics = AudioClips.GetMany(CutCandyManager.MusicName),
        });

        var scenery = new Node("Scenery", root);
        BuildRoom(scenery);
        var (player, blood, others, shooter) = BuildPeople(scenery);

        var candies = new Node("Candies", root);
        for (int i = 0; i < CandyCentres.Length; i++) manager.listCandy.Add(BuildCandy(candies, i, CandyShapes.All[i]));

        BuildNeedles(root, manager);

        var dots = new Node("TrailDots", root);
        manager.dotPoint = DotTemplate();
        manager.dotParent = dots;

        var cam = SceneKit.DayCamera(root, CutCandyManager.MenuCameraPosition, new Vector3(0, TableTop, 3f), 60f, 200f);
        cam.Node.LocalRotation = MathUtil.Euler(CutCandyManager.MenuCameraEuler);
        manager.mainCamera = cam;

        manager.mainCharacter = player;
        manager.blood = blood;
        manager.othersChar = others;
        manager.gunSound = AudioClips.Get("gun_rifle_shot_04");
        manager.audioSource = root.AddComponent(new AudioSource { playOnAwake = false, volume = 0.9f });
        manager.ShotFired = () =>
        {
            if (shooter.Alive() && player.Alive()) shooter!.OnActive(new[] { shooter.MuzzlePosition, player!.Node.Position + new Vector3(0, 1.4f, 0) });
        };

        BuildUi(ScreenKit.Canvas(root, "CandyCanvas"), manager);
        root.AddComponent(manager);
        return root;
    }

    // shape helpers shared by the part files
    private static Node Shape3(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Material m, Vector3 euler = default) =>
        SceneKit.Shape(parent, name, shape, pos, size, m, euler);

    private static Node Shape3(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Color c, Vector3 euler = default) =>
        SceneKit.Shape(parent, name, shape, pos, size, c, euler);
}
