/*
 * Assembles the node tree of the bowls scene in code and wires its components together by
 * reference. Build creates the hall, characters, guards, bowls, dish, marbles, camera and screens
 * under one root, then gives the controller on the pivot the pieces it works with. That order
 * matters, as the controller and the camera component take nodes made earlier in the method.
 * Heights on the table derive from TableTop, BowlRadius and MarbleRadius, so the table, bowl mesh,
 * colliders and marbles must keep agreeing on these three.
 */
using System.Numerics;
using Engine;
using Game;

namespace Marbles;

/// <summary>Builds the bowls game: a small hall with a long table, four upturned bowls in a row on it, a dish
/// with two marbles in front of the opponent across the table, two guards behind the opponent, the camera that
/// glides in over the bowls, and the screens.</summary>
public static class BowlsScene
{
    /// <summary>
    /// Height of the table's upper face. The top slab, legs, cloth, bowls, dish and camera look
    /// point are all placed from it, so changing it moves them together, but not the camera
    /// positions, which are fixed numbers.
    /// </summary>
    public const float TableTop = 0.78f;
    /// <summary>Radius of a bowl and of a marble; an upturned bowl's node sits one marble radius above the
    /// table, so a marble flown to it rests on the table under the dome.</summary>
    public const float BowlRadius = 0.16f, MarbleRadius = 0.035f;
    /// <summary>
    /// The table reaches from z = -0.8 to 0.8, so the player stands 0.25 beyond its near edge and
    /// the rival 0.2 beyond its far one. Moving either inwards by more than that puts them into the
    /// table.
    /// </summary>
    public static readonly Vector3 PlayerAt = new(-0.45f, 0f, -1.05f);
    public static readonly Vector3 RivalAt = new(0f, 0f, 1.0f);
    public static readonly Vector3 CameraAt = new(1.9f, 2.6f, -3.2f);
    public static readonly Vector3 CameraPlay = new(0.4f, 2.05f, -1.45f);

    private static readonly Color Wood = new(0.55f, 0.36f, 0.22f);
    private static readonly Color Cloth = new(0.16f, 0.42f, 0.36f);

    /// <summary>
    /// Every read makes a fresh copy of the default theme with another accent, so the default
    /// itself stays unchanged.
    /// </summary>
    public static ScreenTheme Theme => ScreenTheme.Default with { Accent = new Color(0.95f, 0.45f, 0.2f) };

    public static Template Template() => new("Bowls", Build);

    public static Node Build()
    {
        var root = new Node("Bowls");
        root.AddComponent(new MarbleDayRoot());
        MarbleDay.Audio(root);
        BuildHall(root);

        var player = MarbleDay.Character(root, "Player", MarbleDay.PlayerLook(), PlayerAt, 0f, out var playerBody, out var playerBlood);
        var rival = MarbleDay.Character(root, "Rival", MarbleDay.RivalLook(), RivalAt, 180f, out var rivalBody, out var rivalBlood);
        MarbleDay.NameTag(rivalBody, "RIVAL", new Color(1f, 0.55f, 0.45f));
        // The two places mirror each other, 1.4 behind the rival, each turned 20° away from the
        // rival's 180°.
        var shooter = MarbleShooter.Build(root, new[]
        {
            new GuardPlace(new Vector3(-1.7f, 0f, 2.4f), 160f),
            new GuardPlace(new Vector3(1.7f, 0f, 2.4f), -160f),
        }, Wood);

        // the pivot of the swaps holds nothing but the bowls
        var pivot = new Node("BowlsPivot", root);
        // One spot shared by all the bowls. It hangs under the root instead of the pivot, so the
        // pivot's children remain just the bowls.
        var openSpot = new Node("OpenSpot", root) { LocalPosition = new Vector3(0f, TableTop + 0.55f, 0.42f) };
        // A single mesh serves all four bowls, so a later edit of its vertices would show on each
        // of them; the materials are separate.
        var mesh = UpturnableBowl();
        var bowls = new Node[4];
        // Centres are 0.4 apart and a bowl is 0.32 wide, which leaves 0.08 between neighbouring
        // rims.
        float[] xs = { -0.6f, -0.2f, 0.2f, 0.6f };
        for (int i = 0; i < 4; i++)
        {
            var b = new Node("Bowl" + i, pivot)
            {
                LocalPosition = new Vector3(xs[i], TableTop + MarbleRadius, 0f),
                LocalRotation = MathUtil.Euler(-180f, 0f, 0f),
            };
            b.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(Color.White) });
            // The box is given in the bowl's own space, before the half turn: y runs from -0.135
            // to 0.045. Turned over, it reaches from 0.77 to 0.95 in the scene, 0.01 past the rim
            // and the dome's top at 0.78 and 0.94. It starts disabled.
            b.AddComponent(new BoxCollider { Center = new Vector3(0f, MarbleRadius - BowlRadius / 2f, 0f), Size = new Vector3(BowlRadius * 2.1f, BowlRadius + 0.02f, BowlRadius * 2.1f) }).Enabled = false;
            b.AddComponent(new Bowls { positonOpenBowls = openSpot });
            bowls[i] = b;
        }
        // The fourth bowl starts hidden but stays in the array given to the controller, so index 3
        // is valid while three bowls show.
        bowls[3].SetActive(false);

        var dish = new Node("MarbleDish", root) { LocalPosition = new Vector3(0f, TableTop, 0.5f) };
        SceneKit.Shape(dish, "Dish", Shape.Cylinder, new Vector3(0f, 0.008f, 0f), new Vector3(0.24f, 0.016f, 0.24f), new Color(0.92f, 0.9f, 0.86f));
        var marbles = new Node[2];
        var colours = new[] { new Color(0.25f, 0.6f, 1f), new Color(1f, 0.8f, 0.2f) };
        for (int i = 0; i < 2; i++)
        {
            // Positions are relative to the dish: its disc is 0.016 thick, so a centre at 0.051
            // rests the marble on it. Centres 0.09 apart leave 0.02 between marbles 0.07 wide.
            var m = new Node("Marble" + i, dish) { LocalPosition = new Vector3(i == 0 ? -0.045f : 0.045f, MarbleRadius + 0.016f, 0f), LocalScale = new Vector3(MarbleRadius * 2f) };
            m.AddComponent(new ShapeRenderer { Shape = Shape.Sphere, Material = new Material(colours[i]) { Emission = colours[i] * 0.35f } });
            marbles[i] = m;
        }

        // This first pose is the one CameraSwapBowls captures in Start, before its glide to
        // CamPlay.
        var cam = SceneKit.DayCamera(root, CameraAt, new Vector3(0f, 0.9f, 0.3f), 60f, 80f);
        var playPos = new Node("CamPlay", root) { LocalPosition = CameraPlay };
        var lookBowls = new Node("CamLookBowls", root) { LocalPosition = new Vector3(0f, TableTop + 0.05f, 0.05f) };
        var endPos = new Node("CamEndGame", root) { LocalPosition = new Vector3(0.95f, 1.6f, -0.55f) };
        // Child of the rival's body, so the point moves along with it.
        var lookBot = new Node("CamLookAtRival", rivalBody) { LocalPosition = new Vector3(0f, 1.1f, 0f) };
        cam.Node.AddComponent(new CameraSwapBowls
        {
            CameraHandle = cam,
            m_PositonBowls = lookBowls,
            m_PositionMoveFirstgame = playPos,
            m_PositionMoveEndgame = endPos,
            m_Bot = lookBot,
        });

        var ui = BuildScreens(root);
        // The controller holds the screens by reference, while the screens reach it through
        // BowlsController.Instance.
        pivot.AddComponent(new BowlsController
        {
            uiBowlsController = ui,
            listBowls = bowls,
            listMarbles = marbles,
            ingameTransform = dish,
            animatorPlayer = player,
            animatorBot = rival,
            playerBody = playerBody,
            botBody = rivalBody,
            playerBlood = playerBlood,
            botBlood = rivalBlood,
            shooter = shooter,
        });
        return root;
    }

    /// <summary>The bowl's mesh for a node at its rim's centre plus a marble radius: upright (open side up) at no
    /// rotation, turned over by half a turn about x it stands on the table with its dome up.</summary>
    private static Mesh UpturnableBowl()
    {
        var m = MarbleMeshes.Bowl(BowlRadius, new Color(0.86f, 0.24f, 0.3f), new Color(0.98f, 0.82f, 0.78f), new Color(1f, 0.82f, 0.3f));
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            var v = m.Vertices[i];
            // Mirrors the height and shifts it by a marble radius: y = 0 becomes 0.035 and y =
            // 0.16 becomes -0.125. After the bowl's half turn these lie 0.035 below and 0.125
            // above the node at 0.815, so the rim meets the table at 0.78 and the dome peaks at
            // 0.94.
            m.Vertices[i] = new Vector3(v.X, MarbleRadius - v.Y, v.Z);
            // Needs one normal per vertex; a mesh without normals would throw here. Only y changes
            // sign, matching the mirrored height, since the shift doesn't affect directions.
            var n = m.Normals![i];
            m.Normals[i] = new Vector3(n.X, -n.Y, n.Z);
        }
        m.MarkChanged();
        return m;
    }

    private static void BuildHall(Node root)
    {
        var hall = new Node("Hall", root);
        SceneKit.Ground(hall, new Vector2(0f, 0f), new Vector2(16f, 16f), new Color(0.93f, 0.86f, 0.8f), "Floor");
        // Covers the cells whose indices add up to an even number, 25 of 49, like one colour of a
        // chessboard. The tiles lie 0.005 up so that they don't flicker against the floor.
        for (int i = -3; i <= 3; i++)
            for (int j = -3; j <= 3; j++)
                if (((i + j) & 1) == 0) SceneKit.Decal(hall, "Tile", new Vector3(i * 1.2f, 0.005f, j * 1.2f), new Vector2(1.2f, 1.2f), new Material(new Color(0.85f, 0.45f, 0.55f)));
        SceneKit.Shape(hall, "BackWall", Shape.Cube, new Vector3(0f, 2.5f, 4.5f), new Vector3(12f, 5f, 0.3f), new Color(0.98f, 0.78f, 0.55f));
        SceneKit.Shape(hall, "LeftWall", Shape.Cube, new Vector3(-4.5f, 2.5f, 0f), new Vector3(0.3f, 5f, 12f), new Color(0.6f, 0.8f, 0.85f));
        SceneKit.Shape(hall, "RightWall", Shape.Cube, new Vector3(4.5f, 2.5f, 0f), new Vector3(0.3f, 5f, 12f), new Color(0.6f, 0.8f, 0.85f));
        // big painted shapes on the back wall
        SceneKit.Shape(hall, "Circle", Shape.Cylinder, new Vector3(-2.2f, 2.6f, 4.3f), new Vector3(1.4f, 0.05f, 1.4f), new Color(1f, 1f, 1f), new Vector3(90f, 0f, 0f));
        // Reaches from z = 4.275 to 4.325, just clear of the wall's face at 4.35.
        SceneKit.Shape(hall, "Square", Shape.Cube, new Vector3(2.2f, 2.6f, 4.3f), new Vector3(1.2f, 1.2f, 0.05f), new Color(1f, 1f, 1f));

        var table = new Node("Table", hall);
        SceneKit.Shape(table, "Top", Shape.Cube, new Vector3(0f, TableTop - 0.03f, 0f), new Vector3(2.1f, 0.06f, 1.6f), Wood);
        // Lies directly on the wood, 0.002 thick, and leaves a 0.1 border of it on all sides.
        SceneKit.Shape(table, "Cloth", Shape.Cube, new Vector3(0f, TableTop + 0.001f, 0f), new Vector3(1.9f, 0.002f, 1.4f), Cloth);
        // Legs are 0.72 high, the table's height less the 0.06 slab, and centred at half that, so
        // they run from the floor to the slab's underside.
        foreach (var (x, z) in new[] { (-0.95f, -0.7f), (0.95f, -0.7f), (-0.95f, 0.7f), (0.95f, 0.7f) })
            SceneKit.Shape(table, "Leg", Shape.Cube, new Vector3(x, (TableTop - 0.06f) / 2f, z), new Vector3(0.08f, TableTop - 0.06f, 0.08f), Wood);
        // a lamp over the table
        SceneKit.Shape(hall, "Cord", Shape.Cylinder, new Vector3(0f, 4f, 0f), new Vector3(0.02f, 2f, 0.02f), new Color(0.2f, 0.2f, 0.2f));
        SceneKit.Shape(hall, "Lamp", Shape.Cone, new Vector3(0f, 2.85f, 0f), new Vector3(0.6f, 0.35f, 0.6f), new Material(new Color(1f, 0.9f, 0.5f)) { Emission = new Color(0.5f, 0.45f, 0.2f) });
    }

    private static UIBowlsController BuildScreens(Node root)
    {
        // Joins the root only at the end, once its button and texts are set, because its Start
        // hooks up the button and hides the instruction box.
        var ui = new UIBowlsController();
        var parts = MarbleScreens.Build(root, ui, Theme, "BOWLS",
            "Two marbles go under one bowl.\nFollow it through the shuffle, then tap it!", "START", "FOUND THEM!", "WRONG BOWL");
        ui.m_ButtonShowIngame = parts.Menu.Play;
        var hud = parts.Hud;
        var box = ScreenKit.Box(hud, "Instruction", new Color(0.08f, 0.06f, 0.12f, 0.72f), rt => rt.At(0.5f, 1f, new Vector2(980, 170), new Vector2(0, -50)), 34f);
        ui.TextInstruction = ScreenKit.Bold(Ui.Text(box.Node, "Text", "", 56, Color.White));
        ui.instructionBox = box.Node;
        var level = ScreenKit.Box(hud, "Level", Theme.Box.WithAlpha(0.9f), rt => rt.At(0.5f, 1f, new Vector2(560, 90), new Vector2(0, -240)), 26f);
        // Empty until ShowLevel writes the level's name and the number of swaps.
        ui.levelText = ScreenKit.Bold(Ui.Text(level.Node, "Text", "", 42, Theme.Accent));
        root.AddComponent(ui);
        return ui;
    }
}
