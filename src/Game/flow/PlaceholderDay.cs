using System.Numerics;
using Engine;
using plexon.sdk;

namespace Game;

/// <summary>A stand-in day for a mini-game that is not built yet: a small diorama and the kit's screens, whose
/// menu has Win and Lose buttons instead of Play. It goes through the same end-of-day flow as a real
/// mini-game: the win screen with its prize, the lose screen with Retry and Next, and leaving the day in the
/// order of its stage.</summary>
public sealed class PlaceholderDay : Component, ISeasonCourse
{
    public string Title = "";
    public string Placement = "cutCandyTry";
    public int StageIndex;
    public Node? PlayPanel, WinPanel, LosePanel;
    public Node? Diorama;

    private DayOutcome? _outcome;
    private bool _courseRolledBack;
    public int RestartCount { get; private set; }
    public int CourseRound { get; private set; }

    /// <summary>Tug of war and the glass bridge let the host roll back before the defeat list is written.</summary>
    private DayOutcome Outcome => _outcome ??= new DayOutcome(StageIndex, StageIndex is 2 or 4 ? LeaveOrder.HostFirst : LeaveOrder.DefeatListFirst);

    public bool IsDefeat => Outcome.IsDefeat;

    public override void Start() => ShowPlay();

    public void CreateGame(int round) => CourseRound = round;

    private void ShowPlay()
    {
        PlayPanel?.SetActive(true);
        WinPanel?.SetActive(false);
        LosePanel?.SetActive(false);
    }

    public void OnClickWin()
    {
        Outcome.Won();
        if (StageIndex == 5)
        {
            // the course pays no prize; its win leaves through the season's end scene
            GameMaster.Instance?.ShowEndScene();
            return;
        }
        PlayPanel?.SetActive(false);
        WinPanel?.SetActive(true);   // the win screen adds its prize as it is shown
        GameHelper.Vibrate(Type_vibreate.Vib_Success);
    }

    public void OnClickLose()
    {
        Outcome.Lost();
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
        // the course's Next sits on its lose screen only
        if (StageIndex == 5) RoundFlow.LeaveLostCourse(ref _courseRolledBack);
        else Outcome.Leave();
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

    /// <summary>Stand-ins for the three marble games, in the catalog's order.</summary>
    public static Template[] MarbleDays() => new[]
    {
        Day(3, "THROW MARBLES", "MablesTry"),
        Day(3, "BOWLS", "bowlsTry"),
        Day(3, "HAND GAME", "HandGameTry"),
    };

    private static Node BuildDay(int stage, string? subtitle, string? placement)
    {
        var root = new Node($"PlaceholderDay{stage}");
        var tint = Tints[stage];
        var day = root.AddComponent(new PlaceholderDay { StageIndex = stage, Title = subtitle ?? Names[stage], Placement = placement ?? Placements[stage] });
        day.Diorama = BuildDiorama(root, stage, tint);

        var theme = ScreenTheme.Default with { Accent = tint };
        var canvas = ScreenKit.Canvas(root, "DayCanvas");

        var menu = ScreenKit.Menu<DayMenu>(canvas, theme, day.Title, "This game is still being built.\nDecide the day:", playLabel: null);
        Ui.Button(menu.Panel, "WinButton", "WIN", new Color(0.2f, 0.7f, 0.35f), rt => rt.At(0.5f, 0f, new Vector2(420, 170), new Vector2(-230, 340)), day.OnClickWin, 72);
        Ui.Button(menu.Panel, "LoseButton", "LOSE", new Color(0.85f, 0.25f, 0.3f), rt => rt.At(0.5f, 0f, new Vector2(420, 170), new Vector2(230, 340)), day.OnClickLose, 72);
        day.PlayPanel = menu.Panel;

        var win = ScreenKit.Win<WinScreen>(canvas, theme, "YOU WIN!");
        win.Screen.next = day.OnClickNext;
        day.WinPanel = win.Panel;

        var lose = ScreenKit.Lose<LoseScreen>(canvas, theme, "ELIMINATED");
        lose.Screen.placement = day.Placement;
        lose.Screen.restart = day.Restart;
        lose.Screen.next = day.OnClickNext;
        day.LosePanel = lose.Panel;

        // screens wait hidden: the win screen pays its prize the first time it is shown
        win.Panel.SetActive(false);
        lose.Panel.SetActive(false);
        return root;
    }

    /// <summary>A small diorama: a platform with pillars around a sphere of the day's colour.</summary>
    private static Node BuildDiorama(Node root, int stage, Color tint)
    {
        var dio = new Node("Diorama", root);
        SceneKit.Shape(dio, "Ground", Shape.Cylinder, new Vector3(0, -0.2f, 0), new Vector3(14, 0.4f, 14), new Color(0.72f, 0.62f, 0.5f));
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.Tau;
            SceneKit.Shape(dio, "Pillar" + i, i % 2 == 0 ? Shape.Capsule : Shape.Cube, new Vector3(MathF.Cos(a) * 4.5f, 0.9f, MathF.Sin(a) * 4.5f),
                new Vector3(0.9f, 1.8f, 0.9f), i == stage ? tint : new Color(0.3f, 0.55f, 0.6f));
        }
        SceneKit.Shape(dio, "Centre", Shape.Sphere, new Vector3(0, 1.6f, 0), new Vector3(2.4f, 2.4f, 2.4f), tint);
        return dio;
    }

    /// <summary>The screen after the last day of a season.</summary>
    public static Template EndScene() => new("EndScene", () =>
    {
        var root = new Node("EndScene");
        var canvas = ScreenKit.Canvas(root, "EndCanvas");
        var end = root.AddComponent(new EndSceneScreen());
        var bg = ScreenKit.Overlay(canvas, "Back", new Color(0.08f, 0.06f, 0.12f, 0.92f));
        end.Title = ScreenKit.Bold(Ui.Text(bg, "Title", "", 96, new Color(1f, 0.85f, 0.3f), rt => rt.At(0.5f, 0.5f, new Vector2(1000, 400), new Vector2(0, 300))));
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
