/*
 * Assembles the rock-paper-scissors scene in code and wires its pieces together by reference.
 * Build works from the ground up: room, table with two dials, characters and guards, camera,
 * screens, and last the controller that refers to them. BuildDial returns the selector component
 * of a dial, and BuildScreens hands those same selectors their cards, icons and button, so the
 * dials must exist before the screens. Along places limit lines and pictures by the same angles as
 * the coloured sectors, while HandIcons draws the screen pictures in the matching colours. The
 * static fields hold fixed positions and colours, so nothing carries over from one build to the
 * next.
 */
using System.Numerics;
using Engine;
using Game;

namespace Marbles;

/// <summary>Builds the hand game: a games room with a small table, on it two spinner dials (one in front of each
/// player) drawn with three sectors, paper, rock and scissors, each with its swinging arrow; the player and the
/// opponent across the table, two guards, the camera behind the player's shoulder, and the screens.</summary>
public static class HandGameScene
{
    /// <summary>
    /// Height of the playing surface. The table parts, the dials and two camera targets are placed
    /// from it, so changing it moves them together; the characters stand on the floor at height 0
    /// and do not follow.
    /// </summary>
    public const float TableTop = 0.79f;
    public const float DialRadius = 0.34f;
    public static readonly Vector3 PlayerAt = new(-0.3f, 0f, -0.95f);
    public static readonly Vector3 RivalAt = new(0f, 0f, 0.95f);
    public static readonly Vector3 CameraAt = new(1.15f, 2.55f, -1.75f);
    public static readonly Vector3 CameraLook = new(0.05f, TableTop, 0.02f);

    /// <summary>
    /// The three hand colours are shared by the dial sectors, the wall signs and the screen icons,
    /// so a change here keeps all of them matching.
    /// </summary>
    public static readonly Color PaperColour = new(0.3f, 0.62f, 1f);
    public static readonly Color RockColour = new(0.62f, 0.56f, 0.5f);
    public static readonly Color ScissorsColour = new(1f, 0.38f, 0.45f);

    /// <summary>The colour of a hand (its sector, its picture).</summary>
    public static Color ColourOf(TypeHand hand) => hand switch
    {
        TypeHand.Paper => PaperColour,
        TypeHand.Rock => RockColour,
        _ => ScissorsColour,
    };

    private static readonly Color Felt = new(0.2f, 0.3f, 0.55f);
    private static readonly Color Wood = new(0.42f, 0.27f, 0.17f);

    public static ScreenTheme Theme => ScreenTheme.Default with { Accent = new Color(0.6f, 0.4f, 1f) };

    /// <summary>
    /// Passes Build as a delegate without calling it; no node exists until the template runs it.
    /// </summary>
    public static Template Template() => new("HandGame", Build);

    public static Node Build()
    {
        var root = new Node("HandGame");
        root.AddComponent(new MarbleDayRoot());
        MarbleDay.Audio(root);
        BuildRoom(root);

        // Stays at x 0, the place HandGameController.InitGame slides it back to after a game has
        // moved it to x -3. Whatever must leave with the table, such as both dials, has to be its
        // child.
        var table = new Node("Table", root);
        // The slab is 0.06 thick and centred 0.03 below TableTop, so it fills 0.73 to 0.79. The
        // legs are TableTop - 0.06 = 0.73 high and centred at half of that, which makes them end
        // at its underside.
        SceneKit.Shape(table, "Top", Shape.Cube, new Vector3(0f, TableTop - 0.03f, 0f), new Vector3(1.5f, 0.06f, 1.4f), Wood);
        // The felt reaches 0.002 above the slab and the dials lie at 0.004, so the layers never
        // share a plane and do not flicker through each other.
        SceneKit.Shape(table, "Felt", Shape.Cube, new Vector3(0f, TableTop + 0.001f, 0f), new Vector3(1.36f, 0.002f, 1.26f), Felt);
        foreach (var (x, z) in new[] { (-0.68f, -0.63f), (0.68f, -0.63f), (-0.68f, 0.63f), (0.68f, 0.63f) })
            SceneKit.Shape(table, "Leg", Shape.Cube, new Vector3(x, (TableTop - 0.06f) / 2f, z), new Vector3(0.07f, TableTop - 0.06f, 0.07f), Wood);
        // The type argument decides whose turn logic drives the dial. The yaws of 0 and 180 point
        // the two zero angles at each other: with a radius of 0.34 from z -0.44 and 0.44, the rims
        // stop at about -0.10 and 0.10 and do not overlap.
        var playerSelector = BuildDial<CheckHandPlayer>(table, "PlayerDial", new Vector3(0.08f, TableTop + 0.004f, -0.44f), 0f, new Color(1f, 0.86f, 0.2f));
        var botSelector = BuildDial<CheckHandBot>(table, "RivalDial", new Vector3(0f, TableTop + 0.004f, 0.44f), 180f, new Color(1f, 0.45f, 0.4f));

        // The yaw of 0 agrees with HandGameController.Idle, which sets the player's body back to
        // the identity rotation; another yaw here would clash with that reset. The body and blood
        // references go on to the camera targets and the controller.
        var player = MarbleDay.Character(root, "Player", MarbleDay.PlayerLook(), PlayerAt, 0f, out var playerBody, out var playerBlood);
        var rival = MarbleDay.Character(root, "Rival", MarbleDay.RivalLook(), RivalAt, 180f, out var rivalBody, out var rivalBlood);
        MarbleDay.NameTag(rivalBody, "RIVAL", new Color(1f, 0.55f, 0.45f));
        var shooter = MarbleShooter.Build(root, new[]
        {
            new GuardPlace(new Vector3(-1.45f, 0f, 2.2f), 155f),
            new GuardPlace(new Vector3(1.45f, 0f, 2.2f), -155f),
        }, Wood);

        var cam = SceneKit.DayCamera(root, CameraAt, CameraLook, 60f, 80f);
        var endPos = new Node("CamEndGame", root) { LocalPosition = new Vector3(0.75f, 1.6f, -0.35f) };
        // Parented to the rival's body, so the look target goes where the body goes; the end,
        // first and follow points hang on the root and stay put.
        var lookBot = new Node("CamLookAtRival", rivalBody) { LocalPosition = new Vector3(0f, 1.1f, 0f) };
        var firstPos = new Node("CamFirstGame", root) { LocalPosition = new Vector3(0f, 1.9f, -1.8f) };
        var follow = new Node("CamFollowFirst", root) { LocalPosition = new Vector3(0f, TableTop, 0.4f) };
        // Lies on the body's vertical axis (x and z are 0), so the turn the player makes on a win
        // does not shift the point the camera looks at.
        var lookPlayer = new Node("CamLookAtPlayer", playerBody) { LocalPosition = new Vector3(0f, 1.1f, 0f) };
        cam.Node.AddComponent(new CameraHandGame
        {
            CameraHandle = cam,
            m_Bot = lookBot,
            m_PostionEndGame = endPos,
            m_FirstCam = firstPos,
            m_CamFollowFirst = follow,
            m_Player = lookPlayer,
        });

        var ui = BuildScreens(root, playerSelector, botSelector);
        // Comes last because it takes references to nearly everything built above. The initializer
        // fills the fields before AddComponent attaches the controller, so none of its callbacks
        // can meet them half set.
        root.AddComponent(new HandGameController
        {
            uiHandGame = ui,
            animatorPlayer = player,
            animatorBot = rival,
            table = table,
            playerBody = playerBody,
            botBody = rivalBody,
            playerBlood = playerBlood,
            botBlood = rivalBlood,
            shooter = shooter,
        });
        return root;
    }

    /// <summary>A spinner dial lying on the table, its zero pointing across the table: the three sectors with
    /// their pictures, and the selector (the arrow and its hub) of type <typeparamref name="T"/>.</summary>
    private static T BuildDial<T>(Node table, string name, Vector3 at, float yaw, Color arrowColour) where T : BaseCheckHand, new()
    {
        // the dial's XY plane lies on the table; angle 0 points along its +Y, across the table
        var dial = new Node(name, table) { LocalPosition = at, LocalRotation = MathUtil.Euler(90f, yaw, 0f) };
        // The limits come from BaseCheckHand instead of being repeated here. m is the angle at
        // which a swinging arrow turns back, so the sectors span its swing from -m to m; separate
        // numbers could let the picture and the judged hand drift apart.
        float m = BaseCheckHand.ANGLE_ARROW_MAX, l = BaseCheckHand.ROCK_LIMIT;
        dial.AddComponent(new MeshRenderer
        {
            Mesh = MarbleMeshes.Fan(DialRadius, new[]
            {
                (-m, -l, PaperColour), (-l, l, RockColour), (l, m, ScissorsColour),
            }, 0.02f),
            Material = new Material(Color.White),
        });
        // thin white lines on the sector limits
        foreach (float a in new[] { -m, -l, l, m })
            SceneKit.Shape(dial, "Limit", Shape.Cube, Along(a, DialRadius / 2f, -0.002f), new Vector3(0.008f, DialRadius, 0.003f), new Color(1f, 1f, 1f), new Vector3(0f, 0f, a));
        // Paper and scissors sit halfway between the rock limit and the end of the swing, the
        // middle of their sectors; rock spans -l to l, so its middle is 0.
        DialPicture(dial, TypeHand.Paper, -(m + l) / 2f);
        DialPicture(dial, TypeHand.Rock, 0f);
        DialPicture(dial, TypeHand.Scissors, (m + l) / 2f);

        // The arrow and hub hang on a node of their own, while the sectors and pictures belong to
        // the dial. ActivePanelHand switches the selector's node off during the rival's turn,
        // which hides the player's arrow but leaves the dial visible.
        var selector = new Node(name + "Selector", dial);
        var arrow = new Node("Arrow", selector);
        var mat = new Material(arrowColour) { Emission = arrowColour * 0.35f };
        // Centred at 0.45 of the radius and 0.8 long, the shaft runs from 0.05 to 0.85 of it. It
        // therefore starts almost at the pivot, and turning the arrow node swings it like a clock
        // hand instead of spinning it about its middle.
        SceneKit.Shape(arrow, "Shaft", Shape.Cube, new Vector3(0f, DialRadius * 0.45f, -0.02f), new Vector3(0.026f, DialRadius * 0.8f, 0.014f), mat);
        SceneKit.Shape(arrow, "Tip", Shape.Cone, new Vector3(0f, DialRadius * 0.9f, -0.02f), new Vector3(0.07f, 0.09f, 0.02f), mat);
        SceneKit.Shape(selector, "Hub", Shape.Cylinder, new Vector3(0f, 0f, -0.02f), new Vector3(0.07f, 0.03f, 0.07f), new Color(0.15f, 0.15f, 0.18f), new Vector3(90f, 0f, 0f));
        // The component sits on the selector node, so its Node is the selector and not the dial.
        // Arrow is set before the component is attached.
        return selector.AddComponent(new T { Arrow = arrow });
    }

    /// <summary>A point of the dial at <paramref name="angle"/> and <paramref name="radius"/>, <paramref name="lift"/>
    /// above its face.</summary>
    private static Vector3 Along(float angle, float radius, float lift)
    {
        // Turns the dial's +Y axis by the angle about Z, the same turn that a Z rotation gives a
        // node, so a shape placed here and rotated by the same angle points outward. Angle 0 gives
        // (0, radius); 30 degrees at radius 0.34 gives about (-0.17, 0.29). The lift goes straight
        // into local Z, and since the dial is tipped 90 degrees about X, negative values rise from
        // the table.
        float a = angle * MathUtil.Deg2Rad;
        return new Vector3(-MathF.Sin(a) * radius, MathF.Cos(a) * radius, lift);
    }

    /// <summary>The hand drawn on its sector, and its name over it.</summary>
    private static void DialPicture(Node dial, TypeHand hand, float angle)
    {
        // Rotated by its sector's angle, so the top of the picture points to the rim; the shapes
        // below can then be laid out as if the sector were upright.
        var pic = new Node(hand + "Picture", dial) { LocalPosition = Along(angle, DialRadius * 0.62f, -0.006f), LocalRotation = MathUtil.Euler(0f, 0f, angle) };
        switch (hand)
        {
            case TypeHand.Rock:
                SceneKit.Shape(pic, "Stone", Shape.Sphere, new Vector3(0f, 0f, -0.02f), new Vector3(0.09f, 0.08f, 0.05f), new Color(0.45f, 0.42f, 0.4f));
                break;
            case TypeHand.Paper:
                SceneKit.Shape(pic, "Sheet", Shape.Cube, Vector3.Zero, new Vector3(0.08f, 0.1f, 0.004f), new Color(0.98f, 0.98f, 0.95f));
                for (int i = 0; i < 3; i++)
                    SceneKit.Shape(pic, "Line", Shape.Cube, new Vector3(0f, 0.025f - i * 0.022f, -0.003f), new Vector3(0.055f, 0.006f, 0.002f), new Color(0.6f, 0.65f, 0.75f));
                break;
            default:
                // The blades cross, so each meets the ring on the opposite side: turned by 22
                // degrees, the lower end of BladeA lands near (0.019, -0.031), next to RingB at x
                // 0.028. Changing the angle means moving the rings as well.
                SceneKit.Shape(pic, "BladeA", Shape.Cube, new Vector3(0f, 0.015f, -0.004f), new Vector3(0.012f, 0.1f, 0.006f), new Color(0.85f, 0.87f, 0.9f), new Vector3(0f, 0f, 22f));
                SceneKit.Shape(pic, "BladeB", Shape.Cube, new Vector3(0f, 0.015f, -0.004f), new Vector3(0.012f, 0.1f, 0.006f), new Color(0.85f, 0.87f, 0.9f), new Vector3(0f, 0f, -22f));
                SceneKit.Shape(pic, "RingA", Shape.Cylinder, new Vector3(-0.028f, -0.045f, -0.004f), new Vector3(0.035f, 0.006f, 0.035f), new Color(0.15f, 0.15f, 0.18f), new Vector3(90f, 0f, 0f));
                SceneKit.Shape(pic, "RingB", Shape.Cylinder, new Vector3(0.028f, -0.045f, -0.004f), new Vector3(0.035f, 0.006f, 0.035f), new Color(0.15f, 0.15f, 0.18f), new Vector3(90f, 0f, 0f));
                break;
        }
    }

    private static void BuildRoom(Node root)
    {
        var room = new Node("Room", root);
        SceneKit.Ground(room, Vector2.Zero, new Vector2(14f, 14f), new Color(0.35f, 0.3f, 0.42f), "Floor");
        // Three stacked layers make the striped border. The band is 0.2 in from the rug's edge and
        // the inner piece, in the rug's own colour, covers all but 0.1 of it. The rising heights
        // of 0.004, 0.006 and 0.008 fix which layer shows on top.
        SceneKit.Decal(room, "Rug", new Vector3(0f, 0.004f, 0f), new Vector2(3.2f, 3.6f), new Material(new Color(0.85f, 0.35f, 0.45f)));
        SceneKit.Decal(room, "RugBand", new Vector3(0f, 0.006f, 0f), new Vector2(2.8f, 3.2f), new Material(new Color(0.95f, 0.75f, 0.35f)));
        SceneKit.Decal(room, "RugInner", new Vector3(0f, 0.008f, 0f), new Vector2(2.6f, 3.0f), new Material(new Color(0.85f, 0.35f, 0.45f)));
        SceneKit.Shape(room, "BackWall", Shape.Cube, new Vector3(0f, 2.5f, 3.8f), new Vector3(10f, 5f, 0.3f), new Color(0.45f, 0.75f, 0.7f));
        SceneKit.Shape(room, "LeftWall", Shape.Cube, new Vector3(-4f, 2.5f, 0f), new Vector3(0.3f, 5f, 10f), new Color(0.98f, 0.8f, 0.5f));
        SceneKit.Shape(room, "RightWall", Shape.Cube, new Vector3(4f, 2.5f, 0f), new Vector3(0.3f, 5f, 10f), new Color(0.98f, 0.8f, 0.5f));
        // three big signs on the back wall: a fist, a sheet and a pair of blades
        SceneKit.Shape(room, "SignRock", Shape.Cylinder, new Vector3(-1.8f, 2.7f, 3.62f), new Vector3(0.9f, 0.05f, 0.9f), RockColour, new Vector3(90f, 0f, 0f));
        // The wall's front face is at z 3.65 and this sheet's back at 3.645, so the sign hangs
        // just clear of the wall.
        SceneKit.Shape(room, "SignPaper", Shape.Cube, new Vector3(0f, 2.7f, 3.62f), new Vector3(0.75f, 0.95f, 0.05f), PaperColour);
        SceneKit.Shape(room, "SignScissorsA", Shape.Cube, new Vector3(1.8f, 2.7f, 3.62f), new Vector3(0.16f, 1f, 0.05f), ScissorsColour, new Vector3(0f, 0f, 25f));
        // Set 0.02 nearer than the first blade, so the crossing faces do not lie in one plane.
        SceneKit.Shape(room, "SignScissorsB", Shape.Cube, new Vector3(1.8f, 2.7f, 3.6f), new Vector3(0.16f, 1f, 0.05f), ScissorsColour, new Vector3(0f, 0f, -25f));
    }

    // ------------------------------------------------------------------ screens

    private static UIHandGameController BuildScreens(Node root, CheckHandPlayer player, CheckHandBot bot)
    {
        var ui = new UIHandGameController { handCheckPlayer = player, handCheckBot = bot };
        var parts = MarbleScreens.Build(root, ui, Theme, "HAND GAME",
            "Rock beats scissors, scissors beat paper,\npaper beats rock. Stop your arrow on the winner!", "START", "YOU WIN!", "ELIMINATED");
        // No listener is added here: UIHandGameController.Start clears the button's listeners and
        // adds the one that begins a fresh game, so a listener added here would be lost.
        ui.m_ButtonShowIngame = parts.Menu.Play;
        var hud = parts.Hud;
        var ink = Theme.Box;

        // the countdown
        var clock = ScreenKit.Box(hud, "Clock", ink.WithAlpha(0.65f), rt => rt.At(0.5f, 1f, new Vector2(520, 150), new Vector2(0, -40)), 40f);
        ScreenKit.Plain(Ui.Text(clock.Node, "Label", "TIME", 30, new Color(1f, 1f, 1f, 0.7f), rt => rt.At(0.5f, 1f, new Vector2(200, 40), new Vector2(0, -6))));
        // The text only holds the place until UIHandGameController.Start writes the stored time;
        // with the default of 120 seconds that gives the same 02:00:000.
        ui.m_TextTimeDownCheck = ScreenKit.Bold(Ui.Text(clock.Node, "Time", "02:00:000", 84, Color.White, rt => rt.At(0.5f, 0f, new Vector2(500, 100), new Vector2(0, 10))));

        // the opponent's hand, and the bar of the opponent's turn
        var rivalCard = ScreenKit.Box(hud, "RivalHand", ink.WithAlpha(0.65f), rt => rt.At(0.5f, 1f, new Vector2(620, 150), new Vector2(0, -215)), 36f);
        HandCard(rivalCard.Node, bot, "RIVAL", new Color(1f, 0.55f, 0.45f));
        var bar = ScreenKit.Box(hud, "RivalTurn", new Color(0.85f, 0.25f, 0.3f, 0.9f), rt => rt.At(0.5f, 1f, new Vector2(720, 100), new Vector2(0, -385)), 30f);
        ScreenKit.Bold(Ui.Text(bar.Node, "Text", "RIVAL IS CHOOSING...", 50, Color.White));
        bot.bar = bar.Node;
        // Hidden at first; it belongs to the rival's turn, which ActivePanelHand opens and closes
        // through the selector's Enable and Disable.
        bar.Node.SetActive(false);

        // the player's part: the hand, the turn's hint and the stop button
        var mine = Ui.Panel(hud, "PlayerPanel");
        var myCard = ScreenKit.Box(mine, "PlayerHand", ink.WithAlpha(0.65f), rt => rt.At(0.5f, 0f, new Vector2(620, 150), new Vector2(0, 420)), 36f);
        HandCard(myCard.Node, player, "YOU", new Color(1f, 0.88f, 0.2f));
        MarbleScreens.Banner(mine, "YourTurn", "YOUR TURN: STOP YOUR ARROW!", 590, 46, 880, 90, 0f);
        // The press goes straight to this player's selector. The button is also kept on the
        // selector, where EndRounds finds it to make it uninteractable once a game is decided, and
        // where the auto player finds it to click.
        var stop = Ui.Button(mine, "StopButton", "STOP!", new Color(0.92f, 0.22f, 0.3f), rt => rt.At(0.5f, 0f, new Vector2(520, 200), new Vector2(0, 200)), player.StopArowCheckHand, 96);
        player.m_BtnCheckHandType = stop;
        player.panel = mine;

        // the draw panel
        var draw = ScreenKit.Overlay(parts.Canvas, "DrawPanel", new Color(0f, 0f, 0f, 0.45f));
        var card = ScreenKit.Card(draw, new Vector2(860, 520), Theme.Card);
        ScreenKit.CardTitle(card.Node, "DRAW!", 130, Theme.Accent);
        ScreenKit.Plain(Ui.Text(card.Node, "Again", "Same hand: play again", 50, Theme.Ink, rt => rt.At(0.5f, 0.5f, new Vector2(800, 80), new Vector2(0, -20))));
        // Left empty because DrawRoutine fills it before showing the panel: each draw adds 50, so
        // the first reads +50 and a second in a row +100.
        ui.bonusText = ScreenKit.Bold(Ui.Text(card.Node, "Bonus", "", 58, new Color(0.9f, 0.3f, 0.35f), rt => rt.At(0.5f, 0f, new Vector2(800, 100), new Vector2(0, 50))));
        draw.SetActive(false);
        ui.m_PanelDraw = draw;

        // Attached after its fields are filled: Start skips the start button and the clock text
        // when they are null, so attaching it earlier could leave START without its action.
        root.AddComponent(ui);
        return ui;
    }

    /// <summary>A hand card: the owner's name, the picture of the current hand and its name.</summary>
    private static void HandCard(Node card, BaseCheckHand selector, string owner, Color ownerColour)
    {
        ScreenKit.Bold(Ui.Text(card, "Owner", owner, 46, ownerColour, rt => rt.At(0f, 0.5f, new Vector2(190, 100), new Vector2(24, 0)), TextAnchor.MiddleLeft));
        var holder = ScreenKit.Icon(card, "CurrentHand", "circle", new Color(1f, 1f, 1f, 0.95f), rt => rt.At(0.5f, 0.5f, new Vector2(120, 120), new Vector2(-10, 0)));
        selector.CurrentIconHand = holder;
        // The icons are children of the round holder, so they move with it; the selector gets them
        // as an array indexed by hand.
        selector.IconTypeHands = HandIcons.Build(holder.Node);
        selector.TextCurrentHand = ScreenKit.Bold(Ui.Text(card, "HandName", "?", 52, Color.White, rt => rt.At(1f, 0.5f, new Vector2(230, 100), new Vector2(-24, 0)), TextAnchor.MiddleRight));
    }
}

/// <summary>The pictures of the three hands for the screen, drawn from simple shapes: two crossed blades with
/// their rings, a fist, a sheet of paper. Each is hidden until its hand is shown.</summary>
public static class HandIcons
{
    public static Image[] Build(Node holder)
    {
        // Indexed by the numeric value of TypeHand, so the values must be 0, 1 and 2. A fourth
        // hand needs a larger array and a picture of its own.
        var icons = new Image[3];
        // scissors
        var sc = Ui.Image(holder, "Scissors", new Color(0, 0, 0, 0), rt => rt.Stretch());
        // The fully transparent image draws nothing itself; it groups the shapes so that switching
        // one node shows or hides the whole hand. With raycasts off it does not catch the pointer.
        sc.RaycastTarget = false;
        Blade(sc.Node, 24f);
        Blade(sc.Node, -24f);
        ScreenKit.Icon(sc.Node, "RingA", "ring", new Color(0.15f, 0.15f, 0.2f), rt => rt.At(0.5f, 0.5f, new Vector2(40, 40), new Vector2(-22, -30)));
        ScreenKit.Icon(sc.Node, "RingB", "ring", new Color(0.15f, 0.15f, 0.2f), rt => rt.At(0.5f, 0.5f, new Vector2(40, 40), new Vector2(22, -30)));
        icons[(int)TypeHand.Scissors] = sc;
        // rock: a fist with its knuckles
        var rock = Ui.Image(holder, "Rock", new Color(0, 0, 0, 0), rt => rt.Stretch());
        rock.RaycastTarget = false;
        ScreenKit.Icon(rock.Node, "Fist", "circle", HandGameScene.RockColour, rt => rt.At(0.5f, 0.5f, new Vector2(80, 74), new Vector2(0, -6)));
        // Steps of 18 from -27 give -27, -9, 9 and 27, a row centred on the fist.
        for (int i = 0; i < 4; i++)
            ScreenKit.Icon(rock.Node, "Knuckle", "circle", HandGameScene.RockColour * 0.8f, rt => rt.At(0.5f, 0.5f, new Vector2(24, 24), new Vector2(-27 + i * 18, 26)));
        icons[(int)TypeHand.Rock] = rock;
        // paper: a sheet with lines
        var paper = Ui.Image(holder, "Paper", new Color(0, 0, 0, 0), rt => rt.Stretch());
        paper.RaycastTarget = false;
        var sheet = Ui.Image(paper.Node, "Sheet", HandGameScene.PaperColour, rt => rt.At(0.5f, 0.5f, new Vector2(66, 84)));
        sheet.Shape = ImageShape.Rounded; sheet.CornerRadius = 8f; sheet.RaycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            var line = Ui.Image(sheet.Node, "Line", Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(44, 7), new Vector2(0, 18 - i * 18)));
            line.RaycastTarget = false;
        }
        icons[(int)TypeHand.Paper] = paper;
        // Runs after all three slots are filled; an empty slot would throw here.
        foreach (var ic in icons) ic.Node.SetActive(false);
        return icons;
    }

    private static void Blade(Node parent, float angle)
    {
        var blade = Ui.Image(parent, "Blade", HandGameScene.ScissorsColour, rt => rt.At(0.5f, 0.5f, new Vector2(16, 86), new Vector2(0, 10)));
        blade.RaycastTarget = false;
        blade.Node.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }
}
