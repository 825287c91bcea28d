using System.Numerics;
using Engine;
using Game;

namespace TugWar;

/// <summary>The tug-of-war screens, built from the shared screen kit: the start screen, the HUD (clock, tug
/// meter, the tapping gauge with its window, arrow and warning) and the win and lose screens.</summary>
public static partial class TugWarScene
{
    public static ScreenTheme Theme => ScreenTheme.Default with { Accent = new Color(0.97f, 0.55f, 0.16f) };

    public const string HowTo = "Tap in rhythm to pull the rope.\nTaps only pull in the yellow zone!";

    private static void BuildUi(Node canvas, TugWarBoard board)
    {
        var ui = canvas.AddComponent(new UITugWar());
        var theme = Theme;

        // ---- in-game HUD
        var hud = ScreenKit.Hud(canvas);
        BuildClock(hud, theme, ui);
        BuildTugMeter(hud, theme, ui);
        BuildGauge(hud, ui);

        // ---- the screens
        var menu = ScreenKit.Menu<TugMenu>(canvas, theme, "TUG OF WAR", HowTo, "TAP TO START");
        var win = ScreenKit.Win<GameCompTug>(canvas, theme, "YOU WON!");
        var lose = ScreenKit.Lose<TugLose>(canvas, theme, "ELIMINATED");
        board.btnNextStage = new[] { lose.Next.Node.GetComponent<Button>()! };

        ui.TapFaster = menu.Panel;
        ui.inGamePannel = hud;
        ui.winPannel = win.Panel;
        ui.losePannel = lose.Panel;
        hud.SetActive(false);
        win.Panel.SetActive(false);
        lose.Panel.SetActive(false);
    }

    /// <summary>The clock at the top: "40:" and "00".</summary>
    private static void BuildClock(Node hud, ScreenTheme theme, UITugWar ui)
    {
        var box = ScreenKit.Box(hud, "ClockBox", theme.Box.WithAlpha(0.62f), rt => rt.At(0.5f, 1f, new Vector2(440, 150), new Vector2(0, -40)), 40);
        ui.clock = ScreenKit.Bold(Ui.Text(box.Node, "Clock", "40:", 110, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(240, 140), new Vector2(-75, 0)), TextAnchor.MiddleRight));
        ui.clockS = ScreenKit.Bold(Ui.Text(box.Node, "ClockS", "00", 80, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(150, 140), new Vector2(123, -8)), TextAnchor.MiddleLeft));
    }

    /// <summary>The tug meter under the clock: the marker's place between the two sides.</summary>
    private static void BuildTugMeter(Node hud, ScreenTheme theme, UITugWar ui)
    {
        var box = ScreenKit.Box(hud, "TugMeter", theme.Box.WithAlpha(0.9f), rt => rt.At(0.5f, 1f, new Vector2(860, 130), new Vector2(0, -210)), 36);
        ScreenKit.Bold(Ui.Text(box.Node, "Rivals", "RIVALS", 38, new Color(1f, 0.45f, 0.4f), rt => rt.At(0f, 1f, new Vector2(300, 56), new Vector2(40, -6)), TextAnchor.MiddleLeft));
        ScreenKit.Bold(Ui.Text(box.Node, "YourTeam", "YOUR TEAM", 38, UITugWar.Inside, rt => rt.At(1f, 1f, new Vector2(300, 56), new Vector2(-40, -6)), TextAnchor.MiddleRight));
        var bar = ScreenKit.Box(box.Node, "Bar", new Color(1, 1, 1, 0.2f), rt => rt.At(0.5f, 0f, new Vector2(660, 22), new Vector2(0, 26)), 11);
        ScreenKit.Box(bar.Node, "Theirs", UITugWar.Outside.WithAlpha(0.55f), rt => rt.At(0f, 0.5f, new Vector2(330, 22)), 11);
        ScreenKit.Box(bar.Node, "Ours", UITugWar.Inside.WithAlpha(0.55f), rt => rt.At(1f, 0.5f, new Vector2(330, 22)), 11);
        ScreenKit.Box(bar.Node, "Middle", Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(6, 44)), 2);
        var knob = ScreenKit.Icon(bar.Node, "Knob", "circle", new Color(0.95f, 0.15f, 0.18f), rt => rt.At(0.5f, 0.5f, new Vector2(54, 54)));
        ScreenKit.Icon(knob.Node, "Shine", "circle", new Color(1f, 1f, 1f, 0.9f), rt => rt.At(0.5f, 0.5f, new Vector2(22, 22)));
        ui.tugKnob = knob.Node.GetComponent<RectTransform>();
        ui.tugHalfWidth = 330f;
    }

    /// <summary>The tapping gauge, 660 units wide near the bottom: its fill (green inside the window, red out
    /// of it), the window as a yellow band between two white markers, the arrow over the fill, a line of what
    /// to do and the warning shown while taps do not pull.</summary>
    private static void BuildGauge(Node hud, UITugWar ui)
    {
        const float w = UITugWar.GaugeWidth, h = 72f;
        hud = ui.gaugeGroup = Ui.Panel(hud, "GaugeGroup");
        // a dark backing a little larger than the gauge and its lines, so they read over any scene
        ScreenKit.Box(hud, "GaugeBack", new Color(0.06f, 0.05f, 0.1f, 0.5f), rt => rt.At(0.5f, 0f, new Vector2(w + 100, 270), new Vector2(0, 160)), 40);
        var gauge = ScreenKit.Box(hud, "Gauge", new Color(0.06f, 0.05f, 0.1f, 0.82f), rt => rt.At(0.5f, 0f, new Vector2(w, h), new Vector2(0, 190)), 18);

        var fill = Ui.Image(gauge.Node, "Fill", UITugWar.Inside, rt => rt.Stretch(0, 8, 0, 8));
        fill.FillMethod = FillMethod.Horizontal; fill.FillAmount = 0.5f; fill.RaycastTarget = false;
        fill.Shape = ImageShape.Rounded; fill.CornerRadius = 12f;
        ui.fill = fill;

        var zone = Ui.Image(gauge.Node, "Zone", new Color(1f, 0.88f, 0.2f), rt => { rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f); rt.Pivot = new Vector2(0f, 0.5f); rt.SizeDelta = new Vector2(w * 0.4f, h + 8); rt.AnchoredPosition = new Vector2(w * 0.3f, 0); });
        zone.Shape = ImageShape.Frame; zone.RaycastTarget = false;
        var tint = Ui.Image(zone.Node, "Tint", new Color(1f, 0.9f, 0.3f, 0.28f));
        tint.RaycastTarget = false;
        ui.zone = zone.Node.GetComponent<RectTransform>();

        RectTransform Marker(string name, float at)
        {
            var m = Ui.Image(gauge.Node, name, Color.White, rt => { rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f); rt.Pivot = new Vector2(0.5f, 0.5f); rt.SizeDelta = new Vector2(10, h + 40); rt.AnchoredPosition = new Vector2(w * at, 0); });
            m.RaycastTarget = false;
            return m.Node.GetComponent<RectTransform>()!;
        }
        ui.start = Marker("Start", 0.3f);
        ui.end = Marker("End", 0.7f);

        // the arrow: a pin whose point sits in the gauge at the fill
        var arrow = new Node("Arrow", gauge.Node);
        var art = arrow.AddComponent(new RectTransform());
        art.AnchorMin = art.AnchorMax = new Vector2(0f, 0.5f); art.Pivot = new Vector2(0.5f, 0f);
        art.SizeDelta = new Vector2(70, 110); art.AnchoredPosition = new Vector2(w * 0.5f, 20f);
        var tip = Ui.Image(arrow, "Tip", Color.White, rt => rt.At(0.5f, 0f, new Vector2(40, 40), new Vector2(0, 4)));
        tip.Node.LocalRotation = MathUtil.Euler(0, 0, 45); tip.RaycastTarget = false;
        var head = ScreenKit.Icon(arrow, "Head", "circle", Color.White, rt => rt.At(0.5f, 1f, new Vector2(70, 70)));
        ScreenKit.Icon(head.Node, "Dot", "circle", new Color(0.95f, 0.15f, 0.18f), rt => rt.At(0.5f, 0.5f, new Vector2(34, 34)));
        ui.arrow = art;

        // the hint sits on its own dark strip: the 3D scene behind it can be any colour
        var hintBack = ScreenKit.Box(hud, "TapHintBack", new Color(0.07f, 0.07f, 0.09f, 0.85f), rt => rt.At(0.5f, 0f, new Vector2(w + 80, 76), new Vector2(0, 352)), 30);
        ScreenKit.Plain(ScreenKit.Bold(Ui.Text(hintBack.Node, "TapHint", "TAP! TAP! KEEP THE ARROW IN THE YELLOW ZONE", 36, Color.White)));
        var warn = ScreenKit.Box(hud, "Warning", new Color(0.85f, 0.12f, 0.14f, 0.92f), rt => rt.At(0.5f, 0f, new Vector2(620, 110), new Vector2(0, 450)), 30);
        ui.warningText = ScreenKit.Bold(Ui.Text(warn.Node, "Text", "TAP FASTER!", 64, Color.White));
        ui.warning = warn.Node;
        warn.Node.SetActive(false);
    }
}
