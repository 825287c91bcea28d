using System.Numerics;
using Engine;
using Game;

namespace CutCandy;

/// <summary>The candy day's screens: the menu (tap anywhere to start, a more-games button), the hints (pick a
/// box; hold to cut), the in-game HUD (clock, the shape's name, the speed gauge with its warning and crack zones),
/// the too-fast warning, and the kit's win and lose screens.</summary>
public static partial class CandyScene
{
    public static readonly ScreenTheme Theme = ScreenTheme.Default with
    {
        Accent = new Color(0.93f, 0.36f, 0.22f),
        Go = new Color(0.85f, 0.45f, 0.1f),
    };

    /// <summary>Gauge units (-120 to 120) where its zones begin: the needle moves past -94, the warning starts
    /// at 76, the crack at 86.</summary>
    public const float GaugeMove = 26f - 120f, GaugeWarn = 76f, GaugeCrack = 86f;

    private static readonly Color Dark = new(0.08f, 0.06f, 0.12f);

    private static void BuildUi(Node canvas, CutCandyManager manager)
    {
        var theme = Theme;

        // ---- menu
        var menu = ScreenKit.Menu<CandyMenu>(canvas, theme, "CANDY CUTTING",
            "Pick a box, then hold to cut out the shape.\nToo fast cracks it, too slow runs out of time!", playLabel: null);
        var tap = ScreenKit.Box(menu.Panel, "TapToStartBack", Color.Lerp(theme.Go, Color.Black, 0.3f), rt => rt.At(0.5f, 0f, new Vector2(720, 170), new Vector2(0, 330)), 60);
        ScreenKit.Bold(Ui.Text(tap.Node, "TapToStart", "TAP TO START", 78, Color.White));
        tap.Node.AddComponent(new Pulse { speed = 4f, amount = 0.05f });
        var moreCard = ScreenKit.Box(menu.Panel, "MoreGamesCard", Dark.WithAlpha(0.85f), rt => rt.At(0f, 1f, new Vector2(560, 130), new Vector2(40, -460)), 26);
        ScreenKit.Plain(Ui.Text(moreCard.Node, "Text", "More games are on the way!", 38, Color.White));
        moreCard.Node.SetActive(false);
        var more = menu.Panel.AddComponent(new MoreGamesButton { card = moreCard.Node });
        Ui.Button(menu.Panel, "OtherGameButton", "MORE GAMES", new Color(0.16f, 0.36f, 0.72f), rt => rt.At(0f, 1f, new Vector2(330, 90), new Vector2(40, -350)), more.OnPress, 40);

        // ---- hints: child 0 picks a box, child 1 says how to cut
        var tut = Ui.Panel(canvas, "Tutorial");
        var pick = Ui.Panel(tut, "PickHint");
        var pickBox = ScreenKit.Box(pick, "Back", Dark.WithAlpha(0.72f), rt => rt.At(0.5f, 0f, new Vector2(900, 150), new Vector2(0, 175)), 36);
        ScreenKit.Bold(Ui.Text(pickBox.Node, "Text", "TAP A BOX TO PICK YOUR CANDY", 50, Color.White));
        pickBox.Node.AddComponent(new Pulse { speed = 3f, amount = 0.03f });
        var hold = Ui.Panel(tut, "HoldHint");
        var holdBox = ScreenKit.Box(hold, "Back", Dark.WithAlpha(0.72f), rt => rt.At(0.5f, 0f, new Vector2(940, 190), new Vector2(0, 440)), 36);
        ScreenKit.Bold(Ui.Text(holdBox.Node, "Text", "HOLD ANYWHERE TO PUSH THE NEEDLE\nLET GO TO SLOW IT DOWN", 46, Color.White));
        var hand = ScreenKit.Icon(hold, "Hand", "hand", Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(200, 200), new Vector2(60, -120)));
        hold.AddComponent(new PressingHand { hand = hand.Node.GetComponent<RectTransform>() });
        pick.SetActive(false);
        hold.SetActive(false);

        // ---- in-game HUD
        var hud = ScreenKit.Hud(canvas);
        var clock = ScreenKit.TimeBox(hud, theme, "35");
        var shapeBox = ScreenKit.Box(hud, "ShapeBox", Dark.WithAlpha(0.6f), rt => rt.At(0.5f, 1f, new Vector2(760, 100), new Vector2(0, -205)), 30);
        var shapeName = ScreenKit.Bold(Ui.Text(shapeBox.Node, "Shape", "", 54, new Color(1f, 0.86f, 0.4f)));
        var pointer = BuildGauge(hud, manager.gaugeUnit);

        // ---- the too-fast warning
        var warning = Ui.Panel(canvas, "Warning");
        // below the notch like the HUD, so the banner sits under the clock and the shape's name
        warning.AddComponent(new CanvasPropertyOverrider { isSafeCanvas = true });
        var frame = Ui.Image(warning, "Frame", new Color(1f, 0.15f, 0.1f, 0.85f), rt => rt.Stretch(10, 10, 10, 10));
        frame.Shape = ImageShape.Frame; frame.RaycastTarget = false;
        var banner = ScreenKit.Box(warning, "Banner", new Color(0.85f, 0.08f, 0.08f, 0.92f), rt => rt.At(0.5f, 1f, new Vector2(860, 150), new Vector2(0, -325)), 40);
        ScreenKit.Bold(Ui.Text(banner.Node, "Text", "TOO FAST! LET GO!", 80, Color.White));
        banner.Node.AddComponent(new Pulse { speed = 14f, amount = 0.05f });

        // ---- end screens
        var win = ScreenKit.Win<CandyWin>(canvas, theme, "SWEET CUT!");
        var lose = ScreenKit.Lose<CandyLose>(canvas, theme, "IT CRACKED!");

        manager.UIMenu = menu.Panel;
        manager.UITut = tut;
        manager.UIIngame = hud;
        manager.UIWarning = warning;
        manager.UILose = lose.Panel;
        manager.UIWin = win.Panel;
        manager.RowSpeed = pointer;
        manager.txtTimePlay1 = clock.Seconds;
        manager.txtTimePlay2 = clock.Hundredths;
        manager.txtShape = shapeName;
        manager.txtWinMoney = win.Screen.prizeText;
        manager.txtTotalMoney = win.Screen.moneyBar?.txt;
        manager.txtLoseTitle = lose.Card.Node.Find("Title")?.GetComponent<Text>();

        tut.SetActive(false);
        hud.SetActive(false);
        warning.SetActive(false);
        win.Panel.SetActive(false);
        lose.Panel.SetActive(false);
    }

    /// <summary>The speed gauge at the bottom of the HUD: a track from -120 (still) to 120 units, grey where the
    /// needle does not move yet, green where it cuts safely, orange from the warning at 76 and red from the crack
    /// at 86; labels under it and the pointer over it. Returns the pointer (its parent is the gauge).</summary>
    private static RectTransform BuildGauge(Node hud, float unit)
    {
        var back = ScreenKit.Box(hud, "SpeedGauge", Dark.WithAlpha(0.72f), rt => rt.At(0.5f, 0f, new Vector2(860, 230), new Vector2(0, 170)), 40);
        var gauge = back.Node;
        ScreenKit.Bold(Ui.Text(gauge, "Title", "NEEDLE SPEED", 40, Color.White, rt => rt.At(0.5f, 1f, new Vector2(600, 60), new Vector2(0, -8))));
        const float y = 10f, h = 56f;
        void Zone(string name, float from, float to, Color c)
        {
            var z = Ui.Image(gauge, name, c, rt => rt.At(0.5f, 0.5f, new Vector2((to - from) * unit, h), new Vector2((from + to) * 0.5f * unit, y)));
            z.RaycastTarget = false;
        }
        Zone("ZoneStill", -120f, GaugeMove, new Color(0.55f, 0.55f, 0.6f));
        Zone("ZoneSafe", GaugeMove, 20f, new Color(0.3f, 0.78f, 0.4f));
        Zone("ZoneFast", 20f, GaugeWarn, new Color(0.62f, 0.86f, 0.3f));
        Zone("ZoneWarning", GaugeWarn, GaugeCrack, new Color(1f, 0.6f, 0.1f));
        Zone("ZoneCrack", GaugeCrack, 120f, new Color(0.9f, 0.15f, 0.12f));
        ScreenKit.Icon(gauge, "CrackSkull", "skull", Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(44, 44), new Vector2(103f * unit, y)));
        void Label(string name, string text, float at, Color c)
        {
            var t = ScreenKit.Bold(Ui.Text(gauge, name, text, 30, c, rt => rt.At(0.5f, 0f, new Vector2(220, 46), new Vector2(at * unit, 14))));
            t.Outline = null;
        }
        Label("LabelSlow", "SLOW", -80f, new Color(0.8f, 0.95f, 0.8f));
        Label("LabelSafe", "SAFE", 0f, new Color(0.6f, 1f, 0.6f));
        Label("LabelWarn", "TOO FAST", GaugeWarn + 5f, new Color(1f, 0.75f, 0.3f));
        var ptr = Ui.Image(gauge, "Pointer", Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(22, 96), new Vector2(-120f * unit, y)));
        ptr.Outline = new Color(0.05f, 0.05f, 0.08f);
        ptr.RaycastTarget = false;
        return ptr.Node.GetComponent<RectTransform>()!;
    }
}
