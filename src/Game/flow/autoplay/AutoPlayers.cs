using Engine;
using FT;

namespace Game;

/// <summary>One game on screen as the season driver sees it: a name for its log, the host's stage (99 for the
/// road game, -1 for the end scene), the scripted player and how its end screens are left.</summary>
public sealed record DayPlayer(string Name, int Stage, IDayAutoPlayer Player, IDayLeaver Leaver)
{
    /// <summary>True for the season's end scene.</summary>
    public bool IsEndScene => Stage == AutoPlayers.EndSceneStage;
    /// <summary>True for the road game the host shows while the review gate is closed.</summary>
    public bool IsReview => Stage == 99;
}

/// <summary>Finds the game on screen by its root component and makes its scripted player: the days of the
/// season, the season's end scene, the road game of review mode, and the stand-in days and screens the tests
/// and benchmarks play.</summary>
public static class AutoPlayers
{
    public const int EndSceneStage = -1;

    /// <summary>A new player for the game whose root node is <paramref name="day"/>, or null for a node that is no
    /// game the driver knows.</summary>
    public static DayPlayer? For(Node day)
    {
        if (day.GetComponent<HideAndSeek.GameManager>() != null) return Of("red light", new HideAndSeek.RedLightAutoPlayer());
        if (day.GetComponent<CutCandy.CutCandyManager>() != null) return Of("candy", new CutCandy.CandyAutoPlayer());
        if (day.GetComponentInChildren<TugWar.TugWarBoard>(true) != null) return Of("tug of war", new TugWar.TugAutoPlayer());
        if (day.GetComponent<Marbles.UIThrowMarblesController>() != null) return Of("throw marbles", new Marbles.ThrowMarblesAutoPlayer());
        if (day.GetComponent<Marbles.UIBowlsController>() != null) return Of("bowls", new Marbles.BowlsAutoPlayer());
        if (day.GetComponent<Marbles.UIHandGameController>() != null) return Of("hand game", new Marbles.HandGameAutoPlayer());
        if (day.GetComponent<GlassBridgeGame.GlassBridge>() != null) return Of("glass bridge", new GlassBridgeGame.GlassAutoPlayer());
        if (day.GetComponent<FightingGame>() != null) return Of("course", new CourseAutoPlayer());
        if (day.GetComponent<FTEndScene>() != null || day.GetComponent<EndSceneScreen>() != null)
        {
            var end = new EndSceneAutoPlayer();
            return new DayPlayer("end scene", EndSceneStage, end, end);
        }
        if (day.GetComponent<FR.GameManager>() != null) return new DayPlayer("road game", 99, new FR.ReviewAutoPlayer(), new ReviewLeaver());
        if (day.GetComponent<PlaceholderDay>() is { } stand)
        {
            var p = new StandInAutoPlayer(stand.StageIndex);
            return new DayPlayer("stand-in " + stand.StageIndex, stand.StageIndex, p, p);
        }
        if (day.GetComponent<ReviewPlaceholder>() != null)
        {
            var p = new ReviewStandInPlayer();
            return new DayPlayer("road game stand-in", 99, p, p);
        }
        return null;
    }

    private static DayPlayer Of<T>(string name, T p) where T : IDayAutoPlayer, IDayLeaver => new(name, p.Stage, p, p);
}

/// <summary>Watches the season's end scene play through and reports its end once the panel with the next button is
/// up; its only exit is that Next.</summary>
public sealed class EndSceneAutoPlayer : IDayAutoPlayer, IDayLeaver
{
    public int Stage => AutoPlayers.EndSceneStage;
    public IReadOnlyList<string> LoseWays { get; } = Array.Empty<string>();

    public bool Tick(AutoPlayContext ctx)
    {
        ctx.Lift();
        return Shown(ctx) == DayEnd.Won;
    }

    public DayEnd Shown(AutoPlayContext ctx)
    {
        if (ctx.Day.GetComponent<FTEndScene>() is { } end) return end.UiShown && end.ui is { ActiveInHierarchy: true } ? DayEnd.Won : DayEnd.None;
        return ctx.Day.GetComponent<EndSceneScreen>() != null ? DayEnd.Won : DayEnd.None;
    }

    public Button? ExitButton(AutoPlayContext ctx, DayExit exit) =>
        exit == DayExit.Next && Shown(ctx) == DayEnd.Won ? KitScreens.Named(ctx.Day, "NextButton") : null;
}

/// <summary>The end panels of the road game: the reward panel after the arena (won or lost: Next is its Continue,
/// or its "no, thanks" while Continue waits for a bonus video) and the lose panel of the road (Retry is its Try
/// again, Next its Menu). Both go back to the road game's menu, which tells the host that a level was played.</summary>
public sealed class ReviewLeaver : IDayLeaver
{
    public DayEnd Shown(AutoPlayContext ctx)
    {
        var end = ctx.Day.GetComponentInChildren<FR.GameManager>(true)?.uiController?.endGameUI;
        if (end?.endPanel is { } reward && reward.Node.ActiveInHierarchy)
            return reward.battleResult?.text == "DEFEAT" ? DayEnd.Lost : DayEnd.Won;
        return end?.losePanel is { ActiveInHierarchy: true } ? DayEnd.Lost : DayEnd.None;
    }

    public Button? ExitButton(AutoPlayContext ctx, DayExit exit)
    {
        var end = ctx.Day.GetComponentInChildren<FR.GameManager>(true)?.uiController?.endGameUI;
        if (end?.endPanel is { } reward && reward.Node.ActiveInHierarchy)
            return exit == DayExit.Next ? KitScreens.Named(reward.Node, "ContinueButton") ?? KitScreens.Named(reward.Node, "SkipButton") : null;
        if (end?.losePanel is { ActiveInHierarchy: true } lose)
            return exit switch { DayExit.Retry => KitScreens.Named(lose, "TryAgainButton"), DayExit.Next => KitScreens.Named(lose, "MenuButton"), _ => null };
        return null;
    }

    /// <summary>The reward panel's bonus video button, while it is offered.</summary>
    public static Button? BonusButton(AutoPlayContext ctx)
    {
        var reward = ctx.Day.GetComponentInChildren<FR.GameManager>(true)?.uiController?.endGameUI?.endPanel;
        return reward != null && reward.Node.ActiveInHierarchy ? KitScreens.Named(reward.Node, "BonusButton") : null;
    }
}

/// <summary>Plays a stand-in day: its Win button when careful, its Lose button when careless.</summary>
public sealed class StandInAutoPlayer : IDayAutoPlayer, IDayLeaver
{
    private static readonly string[] Ways = { "lose button" };
    private int _last = -1000;

    public StandInAutoPlayer(int stage) { Stage = stage; }

    public int Stage { get; }
    public IReadOnlyList<string> LoseWays => Ways;

    public bool Tick(AutoPlayContext ctx)
    {
        var day = ctx.Day.GetComponent<PlaceholderDay>();
        if (day == null) return false;
        if (Shown(ctx) != DayEnd.None) return true;
        if (day.PlayPanel is not { ActiveInHierarchy: true } || GameMaster.Instance is { TransitionRunning: true } || ctx.Input.Pending || ctx.Frame - _last < 30) return false;
        var b = KitScreens.Named(day.PlayPanel, ctx.Careful ? "WinButton" : "LoseButton");
        if (b != null && ctx.Click(b)) _last = ctx.Frame;
        return false;
    }

    private static KitScreens Screens(AutoPlayContext ctx)
    {
        var day = ctx.Day.GetComponent<PlaceholderDay>();
        return new KitScreens(day?.WinPanel, day?.LosePanel);
    }

    public DayEnd Shown(AutoPlayContext ctx) => Screens(ctx).Shown;
    public Button? ExitButton(AutoPlayContext ctx, DayExit exit) => Screens(ctx).Button(exit);
}

/// <summary>Plays the stand-in of the road game: its Finish button ends a level.</summary>
public sealed class ReviewStandInPlayer : IDayAutoPlayer, IDayLeaver
{
    private int _last = -1000;

    public int Stage => 99;
    public IReadOnlyList<string> LoseWays { get; } = Array.Empty<string>();

    /// <summary>Levels it finished.</summary>
    public int Finished { get; private set; }

    public bool Tick(AutoPlayContext ctx)
    {
        if (ctx.Input.Pending || ctx.Frame - _last < 120) return false;
        var b = KitScreens.Named(ctx.Day, "Finish");
        if (b != null && ctx.Click(b)) { _last = ctx.Frame; Finished++; }
        return false;
    }

    public DayEnd Shown(AutoPlayContext ctx) => DayEnd.None;
    public Button? ExitButton(AutoPlayContext ctx, DayExit exit) => null;
}
