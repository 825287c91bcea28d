using System.Numerics;
using Engine;
using Game;

namespace TugWar;

/// <summary>The place: the ground far below, the two tall platforms with their decks, the striped edges and the
/// "Lose" zones just past them, the gantry over the drop with the blade, and the hall around it all.</summary>
public static partial class TugWarScene
{
    private static readonly Color Sand = new(0.86f, 0.72f, 0.5f);
    private static readonly Color PlayerTower = new(0.42f, 0.78f, 0.72f);
    private static readonly Color EnemyTower = new(0.96f, 0.6f, 0.55f);
    private static readonly Color Steel = new(0.27f, 0.29f, 0.33f);
    private static readonly Color Hazard = new(1f, 0.8f, 0.15f);

    private static Node Shape3(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Color c, Vector3 euler = default) =>
        SceneKit.Shape(parent, name, shape, pos, size, c, euler);

    private static void BuildPlace(Node board)
    {
        var place = new Node("Place", board);

        // the ground: a thick slab, so a fast fall cannot pass through it
        var ground = Shape3(place, "Ground", Shape.Cube, new Vector3(Gap.X, -2f, Gap.Z), new Vector3(300, 4, 300), Sand);
        ground.Layer = GroundLayer;
        ground.AddComponent(new BoxCollider());
        // the landing mat at the bottom of the drop, a new colour each round
        var mat = Shape3(place, "LandingMat", Shape.Cylinder, new Vector3(Gap.X, 0.03f, Gap.Z), new Vector3(16, 0.06f, 12), new Color(0.75f, 0.3f, 0.35f));
        mat.AddComponent(new ChangeMat
        {
            rend = mat.GetComponent<ShapeRenderer>(),
            mats = new[] { new Material(new Color(0.75f, 0.3f, 0.35f)), new Material(new Color(0.35f, 0.45f, 0.8f)), new Material(new Color(0.55f, 0.35f, 0.7f)) },
        });
        for (int i = 0; i < 3; i++)
            Shape3(place, "MatRing" + i, Shape.Cylinder, new Vector3(Gap.X, 0.07f + i * 0.005f, Gap.Z), new Vector3(12 - i * 4, 0.01f, 9 - i * 3), i % 2 == 0 ? new Color(1, 1, 1) : new Color(0.9f, 0.85f, 0.8f));

        BuildPlatform(place, -1, PlayerTower);
        BuildPlatform(place, 1, EnemyTower);
        BuildLoseZones(place);
        BuildGantry(place);
        BuildHall(place);
    }

    /// <summary>One team's platform: a tower from the ground to the deck on the <paramref name="side"/> of the
    /// drop (-1 the player's, +1 the enemy's), its deck, bands round the tower and a striped edge.</summary>
    private static void BuildPlatform(Node place, int side, Color tower)
    {
        var p = new Node(side < 0 ? "PlayerPlatform" : "EnemyPlatform", place);
        float zc = Gap.Z + side * (GapHalf + PlatformLength / 2f);
        float w = PlatformHalfWidth * 2f;
        SceneKit.Solid(Shape3(p, "Tower", Shape.Cube, new Vector3(Gap.X, DeckHeight / 2f, zc), new Vector3(w, DeckHeight, PlatformLength), tower));
        var deck = Shape3(p, "Deck", Shape.Cube, new Vector3(Gap.X, DeckHeight + 0.05f, zc), new Vector3(w + 0.3f, 0.1f, PlatformLength + 0.3f), new Color(0.97f, 0.93f, 0.84f));
        deck.AddComponent(new ChangeMat
        {
            rend = deck.GetComponent<ShapeRenderer>(),
            mats = new[] { new Material(new Color(0.97f, 0.93f, 0.84f)), new Material(new Color(0.9f, 0.95f, 0.98f)), new Material(new Color(0.98f, 0.9f, 0.93f)) },
        });
        // a painted lane down the middle of the deck
        Shape3(p, "Lane", Shape.Cube, new Vector3(Gap.X, DeckHeight + 0.11f, zc), new Vector3(2.2f, 0.01f, PlatformLength - 1f), new Color(0.88f, 0.84f, 0.76f));
        // bands round the tower, darker toward the ground
        for (int b = 1; b <= 3; b++)
        {
            float y = DeckHeight * b / 4f;
            Shape3(p, "Band" + b, Shape.Cube, new Vector3(Gap.X, y, zc), new Vector3(w + 0.12f, 0.35f, PlatformLength + 0.12f), tower * (0.7f + 0.06f * b));
        }
        // yellow and black stripes along the edge over the drop
        float edgeZ = Gap.Z + side * (GapHalf + 0.2f);
        for (int i = 0; i < 8; i++)
        {
            float x = Gap.X - PlatformHalfWidth + 0.5f + i * 1f;
            Shape3(p, "Stripe" + i, Shape.Cube, new Vector3(x, DeckHeight + 0.12f, edgeZ), new Vector3(1f, 0.04f, 0.4f), i % 2 == 0 ? Hazard : new Color(0.1f, 0.1f, 0.1f));
        }
        // the team's flag at the far end of the deck
        float farZ = Gap.Z + side * (GapHalf + PlatformLength - 1.2f);
        Shape3(p, "FlagPole", Shape.Cylinder, new Vector3(Gap.X + PlatformHalfWidth - 0.5f, DeckHeight + 2.5f, farZ), new Vector3(0.12f, 5f, 0.12f), new Color(0.85f, 0.85f, 0.88f));
        Shape3(p, "Flag", Shape.Cube, new Vector3(Gap.X + PlatformHalfWidth - 1.3f, DeckHeight + 4.4f, farZ), new Vector3(1.6f, 1f, 0.05f), side < 0 ? ContestantLooks.Tracksuit : EnemySuit);
    }

    /// <summary>A trigger tagged "Lose" over the drop just past each platform's edge: a member dragged into one
    /// falls.</summary>
    private static void BuildLoseZones(Node place)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float inner = GapHalf - TriggerInset;
            var n = new Node(side < 0 ? "LoseZonePlayer" : "LoseZoneEnemy", place)
            {
                LocalPosition = new Vector3(Gap.X, DeckHeight + 1f, Gap.Z + side * (inner - 0.75f)),
                Tag = "Lose",
            };
            n.AddComponent(new BoxCollider { Size = new Vector3(6f, 4f, 1.5f), IsTrigger = true });
        }
    }

    /// <summary>The crane over the drop: a tower on the far side of the drop (away from the cameras), an arm
    /// reaching over the rope and the two rails the blade runs in.</summary>
    private static void BuildGantry(Node place)
    {
        var g = new Node("Gantry", place);
        float top = DeckHeight + RopeHeight + BladeRise + 3.5f;
        float postX = Gap.X + PlatformHalfWidth + 6f;
        var red = new Color(0.85f, 0.2f, 0.25f);
        Shape3(g, "Post", Shape.Cube, new Vector3(postX, top / 2f, Gap.Z), new Vector3(1.2f, top, 1.2f), Steel);
        Shape3(g, "PostCap", Shape.Cube, new Vector3(postX, top + 0.5f, Gap.Z), new Vector3(1.6f, 1f, 1.6f), red);
        float armFrom = Gap.X - 2.6f;
        Shape3(g, "Arm", Shape.Cube, new Vector3((armFrom + postX) / 2f, top, Gap.Z), new Vector3(postX - armFrom, 0.8f, 0.8f), red);
        Shape3(g, "Strut", Shape.Cube, new Vector3(postX - 2.6f, top - 2.6f, Gap.Z), new Vector3(0.3f, 7.3f, 0.3f), Steel, new Vector3(0, 0, -45));
        for (int s = -1; s <= 1; s += 2)
            Shape3(g, "Rail" + (s < 0 ? "L" : "R"), Shape.Cube, new Vector3(Gap.X + s * 1.95f, (DeckHeight + 2.5f + top) / 2f, Gap.Z), new Vector3(0.16f, top - DeckHeight - 2.5f, 0.3f), Steel * 1.2f);
        // a few rungs on the tower
        for (int i = 1; i < 8; i++)
            Shape3(g, "Rung" + i, Shape.Cube, new Vector3(postX - 0.65f, i * top / 8f, Gap.Z), new Vector3(0.12f, 0.12f, 0.9f), Steel * 1.4f);
    }

    /// <summary>The blade: a heavy steel plate between the rails, resting above the rope. Its slide down to the
    /// cut is measured in the frame of its rig, which turns the rig's -z up.</summary>
    private static CutRope BuildBlade(Node board)
    {
        var cut = Gap + new Vector3(0, RopeHeight, 0);
        var rig = new Node("BladeRig", board)
        {
            LocalPosition = cut - new Vector3(TugWarBoard.BladeCutLocal.X, -TugWarBoard.BladeCutLocal.Z, TugWarBoard.BladeCutLocal.Y),
            LocalRotation = MathUtil.Euler(90, 0, 0),
        };
        var blade = new Node("Blade", rig) { LocalPosition = TugWarBoard.BladeCutLocal - new Vector3(0, 0, BladeRise) };
        // the look is built upright, in world-aligned axes
        var look = new Node("BladeLook", blade) { LocalRotation = MathUtil.Euler(-90, 0, 0) };
        var metal = new Material(new Color(0.72f, 0.75f, 0.8f));
        Shape3(look, "Plate", Shape.Cube, new Vector3(0, 1.05f, 0), new Vector3(3.4f, 1.9f, 0.12f), new Color(0.6f, 0.63f, 0.68f));
        SceneKit.Shape(look, "Edge", Shape.Cube, new Vector3(0, 0.06f, 0), new Vector3(3.4f, 0.14f, 0.05f), metal);
        Shape3(look, "Weight", Shape.Cube, new Vector3(0, 2.25f, 0), new Vector3(3.7f, 0.5f, 0.42f), new Color(0.85f, 0.2f, 0.25f));
        Shape3(look, "Bolt1", Shape.Cylinder, new Vector3(-1.2f, 1.6f, 0), new Vector3(0.22f, 0.16f, 0.22f), Steel, new Vector3(90, 0, 0));
        Shape3(look, "Bolt2", Shape.Cylinder, new Vector3(1.2f, 1.6f, 0), new Vector3(0.22f, 0.16f, 0.22f), Steel, new Vector3(90, 0, 0));
        var sparksNode = new Node("Sparks", board) { LocalPosition = cut };
        var sparks = GameEffects.HitSparks(sparksNode);
        return blade.AddComponent(new CutRope { sparks = sparks });
    }

    /// <summary>Far walls round the ground, in soft colours, with a few pillars: the hall the game is played in.</summary>
    private static void BuildHall(Node place)
    {
        var hall = new Node("Hall", place);
        const float r = 80f, h = 45f;
        var wallA = new Color(0.62f, 0.78f, 0.93f);
        var wallB = new Color(0.97f, 0.8f, 0.84f);
        Shape3(hall, "WallN", Shape.Cube, new Vector3(Gap.X, h / 2f, Gap.Z + r), new Vector3(2 * r, h, 1), wallA);
        Shape3(hall, "WallS", Shape.Cube, new Vector3(Gap.X, h / 2f, Gap.Z - r), new Vector3(2 * r, h, 1), wallA);
        Shape3(hall, "WallE", Shape.Cube, new Vector3(Gap.X + r, h / 2f, Gap.Z), new Vector3(1, h, 2 * r), wallB);
        Shape3(hall, "WallW", Shape.Cube, new Vector3(Gap.X - r, h / 2f, Gap.Z), new Vector3(1, h, 2 * r), wallB);
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.Tau + 0.3f;
            var pos = new Vector3(Gap.X + MathF.Cos(a) * 55f, 9f, Gap.Z + MathF.Sin(a) * 55f);
            Shape3(hall, "Pillar" + i, Shape.Cylinder, pos, new Vector3(3f, 18f, 3f), i % 2 == 0 ? new Color(0.98f, 0.88f, 0.6f) : new Color(0.7f, 0.88f, 0.75f));
            Shape3(hall, "PillarTop" + i, Shape.Sphere, pos + new Vector3(0, 9.5f, 0), new Vector3(3.6f, 3.6f, 3.6f), new Color(0.95f, 0.45f, 0.5f));
        }
    }
}
