using System.Numerics;
using Engine;
using Game;

namespace FT;

/// <summary>The lose panel of the course: the game wires its Retry and Next buttons itself when it is created, so
/// the screen's own handlers stay idle.</summary>
public sealed class FTLoseScreen : LoseScreen
{
    public override void OnRetry() { }
    public override void OnNext() { }
}

/// <summary>The course's screens: the start screen (a tap anywhere starts the run), the health bars, the fight
/// hint, and the win and lose panels.</summary>
public static partial class CourseScene
{
    public static readonly ScreenTheme Theme = ScreenTheme.Default with
    {
        Accent = new Color(0.93f, 0.33f, 0.25f),
        Go = new Color(0.12f, 0.62f, 0.42f),
    };

    public const string HowTo = "Drag left and right to steer.\nGrab hearts, dodge the traps,\nthen win the brawl!";

    private static void BuildUi(Node canvas, FightingGame game)
    {
        var theme = Theme;
        var endUI = canvas.AddComponent(new FTEndUI());
        game.endUI = endUI;

        // ---- HUD: the runner's and the rival's health
        var hud = ScreenKit.Hud(canvas);
        game.playerHBBar = HealthBar(hud, "PlayerBar", "YOU", "heart", CourseLooks.Heart, left: true);
        game.enemyHBBar = HealthBar(hud, "RivalBar", "RIVAL", "skull", new Color(0.95f, 0.95f, 0.95f), left: false);
        game.playerHBBar.Node.Parent!.SetActive(false);
        game.enemyHBBar.Node.Parent!.SetActive(false);

        // ---- the fight hint of the face-off
        var tutorial = Ui.Panel(hud, "FightHint");
        var tbox = ScreenKit.Box(tutorial, "Back", theme.Box.WithAlpha(0.72f), rt => rt.At(0.5f, 0f, new Vector2(860, 200), new Vector2(0, 420)), 40);
        ScreenKit.Bold(Ui.Text(tbox.Node, "Text", "TAP FAST TO PUNCH!", 78, Color.White, rt => rt.Stretch(150, 10, 20, 10)));
        ScreenKit.Icon(tbox.Node, "Hand", "hand", Color.White, rt => rt.At(0f, 0.5f, new Vector2(130, 130), new Vector2(30, 0)));
        game.endTutorial = tutorial;

        // ---- the start: a tap anywhere
        var menu = ScreenKit.Menu<DayMenu>(canvas, theme, "RUN AND FIGHT", HowTo, playLabel: null);
        menu.Panel.AddComponent(new Image { Color = new Color(0, 0, 0, 0.02f) });
        var tapBack = ScreenKit.Box(menu.Panel, "TapToStartBack", new Color(0.07f, 0.07f, 0.1f, 0.85f), rt => rt.At(0.5f, 0f, new Vector2(760, 170), new Vector2(0, 330)), 60);
        var tap = ScreenKit.Bold(Ui.Text(tapBack.Node, "TapToStart", "TAP TO START", 92, Color.White));
        tap.Outline = new Color(0, 0, 0, 0.8f);
        tap.Node.AddComponent(new PulseText());
        game.startGameBtn = menu.Panel.AddComponent(new PointerDownArea());

        // ---- lose: retry or skip
        var lose = ScreenKit.Lose<FTLoseScreen>(canvas, theme, "KNOCKED OUT");
        lose.Screen.placement = FightingGame.TryPlacement;
        lose.Panel.AddComponent(new CanvasGroup());
        game.replay = lose.Retry.GetComponent<Button>();
        game.next = lose.Next.GetComponent<Button>();
        endUI.losePanel = lose.Panel;

        // ---- win: the screen darkens, then the champion's card
        var win = Ui.Panel(canvas, "WinPanel");
        win.AddComponent(new Image { Color = new Color(0, 0, 0, 0) });
        var content = Ui.Panel(win, "Content");
        // the card stays readable while the screen behind it is still darkening
        ScreenKit.Box(content, "Card", new Color(0.08f, 0.08f, 0.12f, 0.92f), rt => rt.At(0.5f, 0.5f, new Vector2(940, 1300), new Vector2(0, 60)), 50);
        ScreenKit.Icon(content, "Trophy", "star", new Color(1f, 0.82f, 0.2f), rt => rt.At(0.5f, 0.5f, new Vector2(300, 300), new Vector2(0, 420)));
        ScreenKit.Bold(Ui.Text(content, "Title", "CHAMPION!", 150, new Color(1f, 0.85f, 0.3f), rt => rt.At(0.5f, 0.5f, new Vector2(1000, 200), new Vector2(0, 160))));
        Ui.Text(content, "Sub", "You won the last brawl\nof the season!", 60, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(1000, 200), new Vector2(0, -40)));
        var cont = Ui.Button(content, "ContinueButton", "CONTINUE", Color.Lerp(theme.Go, Color.Black, 0.35f), rt => rt.At(0.5f, 0.5f, new Vector2(620, 190), new Vector2(0, -320)), null, 84);
        game.showEndScene = cont;
        endUI.winPanel = win;

        lose.Panel.SetActive(false);
        win.SetActive(false);
        game.endTutorial.SetActive(false);
    }

    /// <summary>A health bar at the top (the runner's on the left, the rival's on the right); returns its fill,
    /// whose parent is the bar that is shown and hidden.</summary>
    private static Image HealthBar(Node hud, string name, string label, string sprite, Color iconColor, bool left)
    {
        float ax = left ? 0f : 1f, sx = left ? 1f : -1f;
        var bar = ScreenKit.Box(hud, name, ScreenTheme.Default.Box.WithAlpha(0.62f), rt => rt.At(ax, 1f, new Vector2(500, 130), new Vector2(sx * 30, -110)), 36);
        ScreenKit.Icon(bar.Node, "Icon", sprite, iconColor, rt => rt.At(left ? 0f : 1f, 0.5f, new Vector2(90, 90), new Vector2(sx * 55, 0)));
        ScreenKit.Bold(Ui.Text(bar.Node, "Label", label, 40, Color.White, rt => rt.At(0.5f, 1f, new Vector2(300, 50), new Vector2(sx * 40, -28)),
            left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight));
        var back = Ui.Image(bar.Node, "Back", new Color(0, 0, 0, 0.55f), rt => rt.At(0.5f, 0f, new Vector2(360, 40), new Vector2(sx * 40, 22)));
        back.Shape = ImageShape.Rounded; back.CornerRadius = 20; back.RaycastTarget = false;
        var fill = Ui.Image(bar.Node, "Fill", FTCharacter.HealthFull, rt => rt.At(0.5f, 0f, new Vector2(352, 32), new Vector2(sx * 40, 26)));
        fill.Shape = ImageShape.Rounded; fill.CornerRadius = 16; fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = left ? 0 : 1;
        return fill;
    }
}

/// <summary>A text that fades gently in and out (the start screen's call to tap).</summary>
public sealed class PulseText : Component
{
    private float _t;
    private Text? _text;

    public override void Awake() => _text = GetComponent<Text>();

    public override void Update()
    {
        if (_text == null) return;
        _t += Time.unscaledDeltaTime;
        _text.Color = _text.Color.WithAlpha(0.7f + 0.3f * MathF.Sin(_t * 5f));
    }
}
