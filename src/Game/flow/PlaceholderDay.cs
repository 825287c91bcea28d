using System.Numerics;
using Engine;
using plexon.sdk;

namespace Game;

/// <summary>A stand-in day for a mini-game that is not built yet: a small diorama and a screen with
/// Win and Lose buttons that goes through the same end-of-day flow as a real mini-game.</summary>
public sealed class PlaceholderDay : Component, ISeasonCourse
{
    public string Title = "";
    public string Placement = "cutCandyTry";
    public int StageIndex;
    public Node? PlayPanel, WinPanel, LosePanel;
    public Text? TitleText, PrizeText, GoldText, RetryLabel;
    public Node? Diorama;

    public bool isDefeat;
    private bool _rolledBack;
    public int RestartCount { get; private set; }
    public int CourseRound { get; private set; }

    public override void Start()
    {
        if (TitleText != null) TitleText.text = $"DAY {PrefsUtils.Level}\n{Title}";
        ShowPlay();
    }

    public void CreateGame(int round) => CourseRound = round;

    private void ShowPlay()
    {
        PlayPanel?.SetActive(true);
        WinPanel?.SetActive(false);
        LosePanel?.SetActive(false);
    }

    public void OnClickWin()
    {
        isDefeat = false;
        if (StageIndex == 5)
        {
            // the course pays no prize; its win leaves through the season's end scene
            FIRhelper.logEvent(PrefsUtils.Event("Seasion_{0}_{1}_win"));
            GameMaster.Instance?.ShowEndScene();
            return;
        }
        int prize = RoundFlow.Win(World.Random);
        if (PrizeText != null) PrizeText.text = "+" + SdkUtil.converMoney((long)prize * 1000);
        if (GoldText != null) GoldText.text = SdkUtil.converMoney((long)GameRes.Gold * 1000);
        PlayPanel?.SetActive(false);
        WinPanel?.SetActive(true);
        GameHelper.Vibrate(Type_vibreate.Vib_Success);
    }

    public void OnClickLose()
    {
        isDefeat = true;
        RoundFlow.Lose();
        if (RetryLabel != null) RetryLabel.text = RoundFlow.LoseType == 0 ? "▶ RETRY" : "RETRY";
        PlayPanel?.SetActive(false);
        LosePanel?.SetActive(true);
        GameHelper.Vibrate(Type_vibreate.Vib_Error);
    }

    public void OnClickRetry() => RoundFlow.Retry(Placement, Restart);

    public void Restart()
    {
        RestartCount++;
        ShowPlay();
    }

    public void OnClickNext()
    {
        if (StageIndex == 5)
        {
            // the course's lose screen: no defeat list entry, the host first, then always a lost day
            var gm = GameMaster.Instance;
            if (!_rolledBack) { _rolledBack = true; gm?.OnLoseGame(6); }
            gm?.OnNextGame(false);
            return;
        }
        bool hostFirst = StageIndex == 2 || StageIndex == 4;
        RoundFlow.LeaveDay(isDefeat, StageIndex, ref _rolledBack, hostFirst);
    }

    public override void Update()
    {
        if (Diorama != null) Diorama.Rotate(new Vector3(0, 20f * Time.deltaTime, 0));
    }
}

/// <summary>Builds the stand-in day templates and the season end scene.</summary>
public static class PlaceholderTemplates
{
    public static readonly string[] Names =
    {
        "RED LIGHT, GREEN LIGHT", "CANDY CUTTING", "TUG OF WAR", "MARBLES", "GLASS BRIDGE", "RUN AND FIGHT",
    };

    private static readonly Color[] Tints =
    {
        new(0.92f, 0.3f, 0.45f), new(0.95f, 0.75f, 0.3f), new(0.55f, 0.4f, 0.3f), new(0.4f, 0.7f, 0.95f), new(0.5f, 0.85f, 0.9f), new(0.6f, 0.85f, 0.4f),
    };

    private static readonly string[] Placements = { "HideSeekTry", "cutCandyTry", "tugTry", "MablesTry", "bridgeTry", "fighting_try" };

    public static Template Day(int stage, string? subtitle = null, string? placement = null) => new($"Day{stage}{subtitle}", () => BuildDay(stage, subtitle, placement));

    private static Node BuildDay(int stage, string? subtitle, string? placement)
    {
        var root = new Node($"PlaceholderDay{stage}");
        var tint = Tints[stage];

        // a small diorama: a platform, a few figures of the day's colour
        var dio = new Node("Diorama", root);
        var ground = new Node("Ground", dio) { LocalScale = new Vector3(14, 0.4f, 14), LocalPosition = new Vector3(0, -0.2f, 0) };
        ground.AddComponent(new ShapeRenderer { Shape = Shape.Cylinder, Color = new Color(0.72f, 0.62f, 0.5f) });
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.Tau;
            var p = new Node("Pillar" + i, dio) { LocalPosition = new Vector3(MathF.Cos(a) * 4.5f, 0.9f, MathF.Sin(a) * 4.5f), LocalScale = new Vector3(0.9f, 1.8f, 0.9f) };
            p.AddComponent(new ShapeRenderer { Shape = i % 2 == 0 ? Shape.Capsule : Shape.Cube, Color = i == stage ? tint : new Color(0.3f, 0.55f, 0.6f) });
        }
        var centre = new Node("Centre", dio) { LocalPosition = new Vector3(0, 1.6f, 0), LocalScale = new Vector3(2.4f, 2.4f, 2.4f) };
        centre.AddComponent(new ShapeRenderer { Shape = Shape.Sphere, Color = tint });

        var canvas = Ui.Canvas("DayCanvas", 10);
        canvas.SetParent(root, false);
        var day = root.AddComponent(new PlaceholderDay { StageIndex = stage, Title = subtitle ?? Names[stage], Placement = placement ?? Placements[stage], Diorama = dio });

        // play panel
        var play = Ui.Panel(canvas, "PlayPanel");
        var head = Ui.Image(play, "Header", new Color(0.1f, 0.08f, 0.14f, 0.75f), rt => rt.At(0.5f, 1f, new Vector2(1000, 300), new Vector2(0, -180)));
        head.Shape = ImageShape.Rounded;
        day.TitleText = Ui.Text(head.Node, "Title", "", 80, Color.White);
        day.TitleText.Bold = true;
        var hint = Ui.Image(play, "HintBack", new Color(0.1f, 0.08f, 0.14f, 0.6f), rt => rt.At(0.5f, 0f, new Vector2(900, 170), new Vector2(0, 600)));
        hint.Shape = ImageShape.Rounded;
        Ui.Text(hint.Node, "Hint", "This game is still being built.\nDecide the day:", 46, Color.White);
        Ui.Button(play, "WinButton", "WIN", new Color(0.2f, 0.7f, 0.35f), rt => rt.At(0.5f, 0f, new Vector2(420, 170), new Vector2(-230, 380)), day.OnClickWin, 72);
        Ui.Button(play, "LoseButton", "LOSE", new Color(0.85f, 0.25f, 0.3f), rt => rt.At(0.5f, 0f, new Vector2(420, 170), new Vector2(230, 380)), day.OnClickLose, 72);
        day.PlayPanel = play;

        // win panel
        var win = Ui.Panel(canvas, "WinPanel");
        win.AddComponent(new Image { Color = new Color(0, 0, 0, 0.55f) });
        var wcard = Ui.Image(win, "Card", new Color(0.98f, 0.96f, 0.9f), rt => rt.At(0.5f, 0.5f, new Vector2(880, 900)));
        wcard.Shape = ImageShape.Rounded; wcard.CornerRadius = 48;
        var wt = Ui.Text(wcard.Node, "Title", "YOU WIN!", 110, new Color(0.2f, 0.65f, 0.3f), rt => rt.At(0.5f, 1f, new Vector2(800, 180), new Vector2(0, -60)));
        wt.Bold = true;
        Ui.Text(wcard.Node, "PrizeLabel", "PRIZE", 44, new Color(0.4f, 0.4f, 0.45f), rt => rt.At(0.5f, 0.5f, new Vector2(800, 80), new Vector2(0, 150))).Outline = null;
        day.PrizeText = Ui.Text(wcard.Node, "Prize", "", 84, new Color(0.95f, 0.7f, 0.1f), rt => rt.At(0.5f, 0.5f, new Vector2(800, 130), new Vector2(0, 60)));
        day.PrizeText.Bold = true;
        Ui.Text(wcard.Node, "GoldLabel", "TOTAL", 40, new Color(0.4f, 0.4f, 0.45f), rt => rt.At(0.5f, 0.5f, new Vector2(800, 70), new Vector2(0, -50))).Outline = null;
        day.GoldText = Ui.Text(wcard.Node, "Gold", "", 60, new Color(0.25f, 0.25f, 0.3f), rt => rt.At(0.5f, 0.5f, new Vector2(800, 100), new Vector2(0, -120)));
        day.GoldText.Outline = null;
        Ui.Button(wcard.Node, "NextButton", "NEXT", new Color(0.2f, 0.55f, 0.9f), rt => rt.At(0.5f, 0f, new Vector2(520, 160), new Vector2(0, 70)), day.OnClickNext, 70);
        day.WinPanel = win;

        // lose panel
        var lose = Ui.Panel(canvas, "LosePanel");
        lose.AddComponent(new Image { Color = new Color(0.2f, 0, 0, 0.55f) });
        var lcard = Ui.Image(lose, "Card", new Color(0.98f, 0.94f, 0.94f), rt => rt.At(0.5f, 0.5f, new Vector2(880, 800)));
        lcard.Shape = ImageShape.Rounded; lcard.CornerRadius = 48;
        var lt = Ui.Text(lcard.Node, "Title", "ELIMINATED", 100, new Color(0.85f, 0.2f, 0.25f), rt => rt.At(0.5f, 1f, new Vector2(800, 180), new Vector2(0, -60)));
        lt.Bold = true;
        var retry = Ui.Button(lcard.Node, "RetryButton", "RETRY", new Color(0.95f, 0.6f, 0.15f), rt => rt.At(0.5f, 0f, new Vector2(520, 160), new Vector2(0, 260)), day.OnClickRetry, 70);
        day.RetryLabel = retry.Node.GetComponentInChildren<Text>();
        Ui.Button(lcard.Node, "NextButton", "NEXT", new Color(0.45f, 0.45f, 0.5f), rt => rt.At(0.5f, 0f, new Vector2(520, 140), new Vector2(0, 80)), day.OnClickNext, 60);
        day.LosePanel = lose;

        return root;
    }

    /// <summary>The screen after the last day of a season.</summary>
    public static Template EndScene() => new("EndScene", () =>
    {
        var root = new Node("EndScene");
        var canvas = Ui.Canvas("EndCanvas", 10);
        canvas.SetParent(root, false);
        var end = root.AddComponent(new EndSceneScreen());
        var bg = Ui.Panel(canvas, "Back");
        bg.AddComponent(new Image { Color = new Color(0.08f, 0.06f, 0.12f, 0.92f) });
        end.Title = Ui.Text(bg, "Title", "", 96, new Color(1f, 0.85f, 0.3f), rt => rt.At(0.5f, 0.5f, new Vector2(1000, 400), new Vector2(0, 300)));
        end.Title.Bold = true;
        Ui.Text(bg, "Sub", "You survived all six games.", 52, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(1000, 120), new Vector2(0, 60)));
        Ui.Button(bg, "NextButton", "NEXT SEASON", new Color(0.2f, 0.65f, 0.35f), rt => rt.At(0.5f, 0f, new Vector2(640, 170), new Vector2(0, 420)), end.OnClickNext, 64);
        return root;
    });
}

/// <summary>Season end: its Next button leaves the last day as a win.</summary>
public sealed class EndSceneScreen : Component
{
    public Text? Title;
    public override void Start() { if (Title != null) Title.text = $"SEASON {PrefsUtils.Round}\nCOMPLETE"; }
    public void OnClickNext() => GameMaster.Instance?.OnNextGame(true);
}
