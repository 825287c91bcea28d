/*
 * Builds the node tree of throw marbles in code: yard, ground with its pit, player, guards,
 * marbles, camera and screens. Build is the entry point and calls the private builders in turn,
 * passing on what they return: the pit goes to the camera script, and the ground, marbles and
 * screens go to the controller, which is attached last. World axes are x to the right, y up and z
 * from the player towards the far fence, with the ground's top at y = 0. The constants at the top
 * tie the parts together, so pit size, marble size and spawn point have to be changed with each
 * other in mind.
 */
using System.Numerics;
using Engine;
using Game;

namespace Marbles;

/// <summary>Builds throw marbles: a dirt yard inside a plank fence, a small pit dug in the ground a few steps
/// ahead of the player, five glass marbles, two guards by the fence, the camera over the player's shoulder and
/// the screens.</summary>
public static class ThrowMarblesScene
{
    /// <summary>The pit's centre on the ground before any move, and its half width and depth.</summary>
    public static readonly Vector3 PitCentre = new(0f, 0f, 2.6f);
    /// <summary>
    /// PitHalf is half the side of a square hole, so the hole is 0.3 wide and takes a 0.1 marble
    /// with 0.1 to spare on either side when centred. A marble on the floor has its centre at -0.14
    /// + 0.05 = -0.09 and its top at -0.04, below the ground's surface.
    /// </summary>
    public const float PitHalf = 0.15f, PitDepth = 0.14f;
    /// <summary>Where the marble in hand hangs, in front of the player's right hand.</summary>
    public static readonly Vector3 Spawn = new(0f, 0.95f, 0.3f);
    /// <summary>
    /// The body stands left of x = 0 so that Spawn and the unmoved pit share x = 0, and a straight
    /// throw needs no sideways part.
    /// </summary>
    public static readonly Vector3 PlayerAt = new(-0.38f, 0f, 0f);
    public static readonly Vector3 CameraAt = new(0.1f, 2.5f, -1.7f);
    public static readonly Vector3 CameraLook = new(0f, 0f, 2.7f);

    /// <summary>The marbles' body: a 10 cm glass ball.</summary>
    public const float MarbleMass = 0.02f, MarbleDrag = 0.35f, MarbleAngularDrag = 1.2f, MarbleFriction = 0.7f, MarbleBounce = 0.15f;
    public const float GroundFriction = 0.9f;

    /// <summary>
    /// Has to agree with the controller's amountMarble, which starts at 4, the marbles left after
    /// the one in hand. With fewer marbles here the controller would run past the end of its array,
    /// put nothing in hand and never judge the throw that loses the game.
    /// </summary>
    public const int MarbleCount = 5;

    private static readonly Color Dirt = new(0.8f, 0.64f, 0.43f);
    private static readonly Color DirtDark = new(0.62f, 0.47f, 0.3f);
    private static readonly Color PitFloor = new(0.22f, 0.14f, 0.08f);
    private static readonly Color Plank = new(0.62f, 0.44f, 0.28f);

    /// <summary>
    /// Marble i and icon i on the screen both take colour i, wrapping round by modulo, so the two
    /// rows match for any count.
    /// </summary>
    public static readonly Color[] MarbleColours =
    {
        new(0.2f, 0.55f, 1f), new(1f, 0.35f, 0.45f), new(0.3f, 0.85f, 0.45f), new(1f, 0.8f, 0.2f), new(0.7f, 0.45f, 1f),
    };

    public static ScreenTheme Theme => ScreenTheme.Default with { Accent = new Color(0.2f, 0.6f, 1f) };

    public static Template Template() => new("ThrowMarbles", Build);

    public static Node Build()
    {
        var root = new Node("ThrowMarbles");
        root.AddComponent(new MarbleDayRoot());
        MarbleDay.Audio(root);

        BuildYard(root);
        var ground = BuildGround(root, out var pit);

        var player = MarbleDay.Character(root, "Player", MarbleDay.PlayerLook(), PlayerAt, 0f, out var body, out var blood);
        // Each guard's second value is a yaw that turns him back towards the player. From (-1.9,
        // 5.8) to the player at (-0.38, 0) the way is (1.52, -5.8), an angle of about 165 degrees.
        var shooter = MarbleShooter.Build(root, new[]
        {
            new GuardPlace(new Vector3(-1.9f, 0f, 5.8f), 165f),
            new GuardPlace(new Vector3(2.1f, 0f, 6.4f), -160f),
        }, Plank);

        // The controller reads this node's local position as a world position, so it must stay a
        // direct child of a root that sits unrotated at the origin.
        var spawn = new Node("PositionSpawn", root) { LocalPosition = Spawn };
        var marbles = BuildMarbles(root);

        var cam = SceneKit.DayCamera(root, CameraAt, CameraLook, 62f, 120f);
        var endPos = new Node("CamEndGame", root) { LocalPosition = new Vector3(-1.7f, 1.45f, -1.6f) };
        // A child of the body, one unit above its origin, so the point goes wherever the body
        // goes.
        var bot = new Node("CamLookAtPlayer", body) { LocalPosition = new Vector3(0, 1.0f, 0) };
        var firstPos = new Node("CamFirstGame", root) { LocalPosition = new Vector3(0f, 1.2f, 1.0f) };
        cam.Node.AddComponent(new CameraThrowMarbles
        {
            CameraHandle = cam,
            m_PositionMoveEndgame = endPos,
            m_Bot = bot,
            m_PositionMoveFirstgame = firstPos,
            m_PositonPitBall = pit.Node,
        });

        var ui = BuildScreens(root, marbles);
        // The initialiser fills the references before AddComponent receives the controller, so its
        // Awake, which records where the ground and marbles start, finds them set.
        root.AddComponent(new ThrowMarblesController
        {
            uIThrowMarblesController = ui,
            animatorPlayer = player,
            playerBody = body,
            playerBlood = blood,
            shooter = shooter,
            positionSpawn = spawn,
            arrPrefabMarble = marbles,
            positionGround = ground,
        });
        return root;
    }

    // ------------------------------------------------------------------ yard

    private static void BuildYard(Node root)
    {
        var yard = new Node("Yard", root);
        // a plank fence round the yard, open towards the camera
        for (int i = -6; i <= 6; i++)
        {
            // i & 1 is 1 for negative odd numbers too, where i % 2 would give -1, so heights
            // alternate between 1.1 and 1.22 along the whole row. A step of 0.62 with planks 0.5
            // wide leaves gaps of 0.12.
            SceneKit.Shape(yard, "FenceL" + i, Shape.Cube, new Vector3(-4.6f, 0.55f, 3f + i * 0.62f), new Vector3(0.12f, 1.1f + (i & 1) * 0.12f, 0.5f), Plank);
            SceneKit.Shape(yard, "FenceR" + i, Shape.Cube, new Vector3(4.6f, 0.55f, 3f + i * 0.62f), new Vector3(0.12f, 1.1f + (i & 1) * 0.12f, 0.5f), Plank);
        }
        for (int i = -7; i <= 7; i++)
            SceneKit.Shape(yard, "FenceFar" + i, Shape.Cube, new Vector3(i * 0.62f, 0.6f, 9.2f), new Vector3(0.5f, 1.2f + (i & 1) * 0.12f, 0.12f), Plank);
        SceneKit.Shape(yard, "RailL", Shape.Cube, new Vector3(-4.6f, 0.85f, 3f), new Vector3(0.08f, 0.1f, 8f), DirtDark);
        SceneKit.Shape(yard, "RailR", Shape.Cube, new Vector3(4.6f, 0.85f, 3f), new Vector3(0.08f, 0.1f, 8f), DirtDark);
        SceneKit.Shape(yard, "RailFar", Shape.Cube, new Vector3(0f, 0.95f, 9.2f), new Vector3(9.3f, 0.1f, 0.08f), DirtDark);
        // trees and a shed beyond the fence
        var leaf = new Color(0.35f, 0.65f, 0.35f);
        foreach (var (x, z, s) in new[] { (-6.5f, 11f, 1.3f), (-2.5f, 13f, 1.6f), (3.5f, 12f, 1.4f), (7f, 10f, 1.2f), (-8f, 6f, 1.1f), (8.5f, 5f, 1.3f) })
        {
            SceneKit.Shape(yard, "Trunk", Shape.Cylinder, new Vector3(x, 0.9f * s, z), new Vector3(0.3f, 1.8f * s, 0.3f), new Color(0.45f, 0.3f, 0.2f));
            SceneKit.Shape(yard, "Crown", Shape.Sphere, new Vector3(x, 2.2f * s, z), new Vector3(1.8f * s, 1.6f * s, 1.8f * s), leaf);
        }
        SceneKit.Shape(yard, "Shed", Shape.Cube, new Vector3(6.5f, 1.2f, 14f), new Vector3(4f, 2.4f, 3f), new Color(0.86f, 0.45f, 0.42f));
        SceneKit.Shape(yard, "ShedRoof", Shape.Cube, new Vector3(6.5f, 2.55f, 14f), new Vector3(4.4f, 0.3f, 3.4f), new Color(0.35f, 0.3f, 0.35f));
        // the throwing line in chalk
        SceneKit.Decal(yard, "ThrowLine", new Vector3(0f, 0.012f, 0.55f), new Vector2(1.6f, 0.05f), new Material(new Color(0.97f, 0.95f, 0.9f)));
    }

    /// <summary>The ground that carries the pit: four slabs round a square hole, the hole's floor, and pebbles.
    /// Its node moves as one piece; the pit's node sits where a marble in the hole comes to rest.</summary>
    private static Node BuildGround(Node root, out BallPit pit)
    {
        // Children are placed relative to the pit's centre, so the controller can shift this one
        // node and the hole, its floor, the rings and the pebbles keep together.
        var ground = new Node("Ground", root) { LocalPosition = PitCentre };
        const float far = 24f, h = PitHalf;
        void Slab(string name, float x0, float x1, float z0, float z1)
        {
            // Turns edges into a centre and a size. GroundLeft runs from x = -24 to -0.15, giving
            // centre -12.075 and width 23.85; a cube 1 high centred at -0.5 has its top at y = 0.
            var n = SceneKit.Shape(ground, name, Shape.Cube, new Vector3((x0 + x1) / 2f, -0.5f, (z0 + z1) / 2f), new Vector3(x1 - x0, 1f, z1 - z0), Dirt);
            n.AddComponent(new BoxCollider { Friction = GroundFriction });
        }
        Slab("GroundLeft", -far, -h, -far, far);
        Slab("GroundRight", h, far, -far, far);
        // The near and far slabs span only the hole's width, so they fill the strip between the
        // left and right slabs without overlapping them and leave a square from -h to h open.
        Slab("GroundNear", -h, h, -far, -h);
        Slab("GroundFar", -h, h, h, far);
        // Centred at -0.64 and 1 thick, so its top lies at -PitDepth.
        var floor = SceneKit.Shape(ground, "PitFloor", Shape.Cube, new Vector3(0f, -PitDepth - 0.5f, 0f), new Vector3(2f * h, 1f, 2f * h), PitFloor);
        floor.AddComponent(new BoxCollider { Friction = GroundFriction });
        // a ring of darker earth round the hole so it reads from afar, and the hole's dark bottom
        var rim = new Node("PitRim", ground) { LocalPosition = new Vector3(0f, 0.004f, 0f) };
        // The inner radius 0.2175 is just over the hole's half diagonal, 0.15 * 1.414 = 0.212, so
        // the flat ring does not cover the corners.
        rim.AddComponent(new MeshRenderer { Mesh = MarbleMeshes.Ring(h * 1.45f, h * 2.6f), Material = new Material(DirtDark) });
        // dark earth lining the hole's walls (drawn only; the slabs are the walls)
        var liner = new Color(0.3f, 0.2f, 0.12f);
        // Each liner lies between 1 and 5 mm inside its wall, clear of the slab's face, so the two
        // surfaces do not flicker against each other.
        SceneKit.Shape(ground, "LinerNear", Shape.Cube, new Vector3(0f, -PitDepth / 2f, -h + 0.003f), new Vector3(2f * h, PitDepth, 0.004f), liner);
        SceneKit.Shape(ground, "LinerFar", Shape.Cube, new Vector3(0f, -PitDepth / 2f, h - 0.003f), new Vector3(2f * h, PitDepth, 0.004f), liner);
        SceneKit.Shape(ground, "LinerLeft", Shape.Cube, new Vector3(-h + 0.003f, -PitDepth / 2f, 0f), new Vector3(0.004f, PitDepth, 2f * h), liner);
        SceneKit.Shape(ground, "LinerRight", Shape.Cube, new Vector3(h - 0.003f, -PitDepth / 2f, 0f), new Vector3(0.004f, PitDepth, 2f * h), liner);
        SceneKit.Shape(ground, "PitShade", Shape.Cube, new Vector3(0f, -PitDepth + 0.002f, 0f), new Vector3(2f * h - 0.01f, 0.004f, 2f * h - 0.01f), new Color(0.12f, 0.08f, 0.05f));
        // pebbles that do not get in the way of the marbles
        var rnd = new Random(7);
        // The fixed seed gives the same pebbles on every build and draws nothing from
        // World.Random.
        for (int i = 0; i < 40; i++)
        {
            float x = -6f + 12f * (float)rnd.NextDouble(), z = -3f + 9f * (float)rnd.NextDouble();
            // Keeps the lane from the player to beyond the pit bare. Draws of 0.5 and 0.5 give x =
            // 0, z = 1.5, which is skipped, so fewer than 40 pebbles may appear and their names
            // can have gaps.
            if (MathF.Abs(x) < 1.4f && z > -3f && z < 3.2f) continue;
            float s = 0.05f + 0.08f * (float)rnd.NextDouble();
            SceneKit.Shape(ground, "Pebble" + i, Shape.Sphere, new Vector3(x, 0.01f, z), new Vector3(s, s * 0.5f, s * 0.8f), new Color(0.6f, 0.58f, 0.55f));
        }

        // Height -0.09 is the centre of a marble resting on the floor. The auto player takes this
        // position as its landing height and measures its misses from it, so it must follow
        // PitDepth and the marble's radius.
        var pitNode = new Node("BallPit", ground) { LocalPosition = new Vector3(0f, -PitDepth + 0.05f, 0f) };
        pit = pitNode.AddComponent(new BallPit());
        // the aiming ring: the pit's first child, lit while a marble is held ready
        var ring = new Node("AimRing", pitNode) { LocalPosition = new Vector3(0f, PitDepth - 0.05f + 0.012f, 0f) };
        ring.AddComponent(new RingPulse());
        // Lies 0.012 above the ground, over the rim's 0.004, and its radii of 0.24 to 0.345 fall
        // inside the rim's band.
        ring.AddComponent(new MeshRenderer { Mesh = MarbleMeshes.Ring(h * 1.6f, h * 2.3f), Material = new Material(new Color(1f, 0.92f, 0.25f)) { Unlit = true } });
        ring.SetActive(false);
        return ground;
    }

    private static Node[] BuildMarbles(Node root)
    {
        var box = new Node("MarbleBox", root);
        SceneKit.Shape(box, "Tin", Shape.Cylinder, new Vector3(0.7f, 0.05f, -0.45f), new Vector3(0.35f, 0.1f, 0.35f), new Color(0.55f, 0.6f, 0.7f));
        var marbles = new Node[MarbleCount];
        for (int i = 0; i < MarbleCount; i++)
        {
            // Neighbours are 0.03 apart though each marble is 0.1 wide, so they overlap in the
            // tin. That does no harm while they are inactive: the controller moves a marble to the
            // spawn point before switching it on.
            var m = new Node("Marble" + i, box) { LocalPosition = new Vector3(0.64f + i * 0.03f, 0.12f, -0.45f), LocalScale = new Vector3(0.1f) };
            var c = MarbleColours[i % MarbleColours.Length];
            m.AddComponent(new ShapeRenderer { Shape = Shape.Sphere, Material = new Material(c) { Emission = c * 0.25f } });
            var core = SceneKit.Shape(m, "Swirl", Shape.Sphere, new Vector3(0.12f, 0.1f, -0.1f), new Vector3(0.45f, 0.3f, 0.45f), new Material(Color.White) { Emission = new Color(0.4f, 0.4f, 0.4f) });
            core.GetComponent<ShapeRenderer>()!.CastShadow = false;
            // The radius is in the node's own scale: 0.5 * 0.1 = 0.05 in the world.
            m.AddComponent(new SphereCollider { Radius = 0.5f, Friction = MarbleFriction, Bounciness = MarbleBounce });
            // Without gravity an activated marble hangs at the spawn point instead of dropping.
            // Continuous collision keeps a small, fast ball from passing through a surface between
            // two steps. The auto player reads Drag from here to forecast the flight.
            m.AddComponent(new Rigidbody { Mass = MarbleMass, Drag = MarbleDrag, AngularDrag = MarbleAngularDrag, UseGravity = false, ContinuousCollision = true });
            m.AddComponent(new DragMarble());
            m.AddComponent(new BlobShadow { Radius = 0.06f, Strength = 0.3f });
            m.SetActive(false);
            marbles[i] = m;
        }
        return marbles;
    }

    // ------------------------------------------------------------------ screens

    private static UIThrowMarblesController BuildScreens(Node root, Node[] marbles)
    {
        var ui = new UIThrowMarblesController();
        var parts = MarbleScreens.Build(root, ui, Theme, "THROW MARBLES",
            "Swipe up to flick a marble into the pit.\nFive marbles: one in the pit wins!", null, "IN THE PIT!", "ELIMINATED");
        // no start button: the strip and the how-to line sit under the title, clear of the yard
        MarbleScreens.MenuHigh(parts.Menu);
        var hud = parts.Hud;

        // the marbles left: icon 0 is the one in hand
        var box = ScreenKit.Box(hud, "MarblesLeft", Theme.Box.WithAlpha(0.62f), rt => rt.At(0.5f, 0f, new Vector2(820, 150), new Vector2(0, 190)), 40f);
        ScreenKit.Bold(Ui.Text(box.Node, "Label", "MARBLES", 46, Color.White, rt => rt.At(0f, 0.5f, new Vector2(250, 100), new Vector2(24, 0)), TextAnchor.MiddleLeft));
        var icons = new Node[MarbleCount];
        for (int i = 0; i < MarbleCount; i++)
        {
            var c = MarbleColours[i % MarbleColours.Length];
            var icon = ScreenKit.Icon(box.Node, "Marble" + i, "circle", c, rt => rt.At(0f, 0.5f, new Vector2(84, 84), new Vector2(290 + i * 102, 0)));
            ScreenKit.Icon(icon.Node, "Shine", "circle", new Color(1f, 1f, 1f, 0.7f), rt => rt.At(0.5f, 0.5f, new Vector2(26, 26), new Vector2(14, 16)));
            if (i == 0) ScreenKit.Icon(icon.Node, "InHand", "ring", new Color(1f, 1f, 1f, 0.95f), rt => rt.At(0.5f, 0.5f, new Vector2(112, 112)));
            icons[i] = icon.Node;
        }
        ui.arrMarbles = icons;

        // the hints: a hand swiping up from the bottom, and a ring round the marble in hand
        var tutorial = Ui.Panel(hud, "Tutorial");
        var hand = ScreenKit.Icon(tutorial, "HandImage", "hand", Color.White, rt => rt.At(0.5f, 0f, new Vector2(170, 170), new Vector2(160, 420)));
        tutorial.AddComponent(new SwipeHint { hand = hand.Node.GetComponent<RectTransform>() });
        MarbleScreens.Banner(tutorial, "HintBox", "SWIPE UP TO THROW", 370, 56, 640, 110, 0f);
        ui.tutorial = tutorial;

        var circle = ScreenKit.Icon(hud, "TutorialCircle", "ring", new Color(1f, 0.95f, 0.3f, 0.9f), rt => rt.At(0f, 0f, new Vector2(170, 170)));
        // The lookup runs anew at each call, so it does not matter that the controller is attached
        // after the screens. It gives null when there is no controller or no marble in hand.
        circle.Node.AddComponent(new ScreenMarker { follow = () => ThrowMarblesController.Instance?.MarbleInHand?.Node.Position });
        ui.tutorialCircle = circle.Node;

        // Attached only after its icons and hint nodes are assigned, so the component never sits
        // on the root without them.
        root.AddComponent(ui);
        return ui;
    }
}
