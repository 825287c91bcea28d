using System.Numerics;
using Engine;
using plexon.sdk;

namespace Game;

/// <summary>The template of each stage: which game the season host creates for each day of a season, the
/// season's end scene and what the holder shows while the review gate is closed. A catalog is given to
/// <see cref="MainScene.Build(World, StageCatalog?)"/>; <see cref="Default"/> is the game as it ships. A day's
/// game that exists replaces its placeholder here; tests and benchmarks make their own catalogs with
/// <c>with</c> (<c>StageCatalog.Default with { HideNSeek = ... }</c>).</summary>
public sealed record StageCatalog
{
    public Func<Template> HideNSeek { get; init; } = HideAndSeek.RedLightScene.Template;
    public Func<Template> CutCandy { get; init; } = global::CutCandy.CandyScene.Template;
    public Func<Template> TugWarBoard { get; init; } = TugWar.TugWarScene.Template;
    /// <summary>The marble games, in the order seasons 1 and 2 play them.</summary>
    public Func<Template[]> MarbleGames { get; init; } = () => new[]
    {
        Marbles.ThrowMarblesScene.Template(),
        Marbles.BowlsScene.Template(),
        Marbles.HandGameScene.Template(),
    };
    public Func<Template> GlassBridge { get; init; } = GlassBridgeGame.GlassBridgeScene.Template;
    public Func<Template> FightingGame { get; init; } = FT.CourseScene.Template;
    public Func<Template> EndScene { get; init; } = FT.EndSceneScene.Template;
    /// <summary>What the holder shows while the review gate is closed.</summary>
    public Func<Template> ReviewGame { get; init; } = FR.ReviewScene.Template;

    /// <summary>The game as it ships.</summary>
    public static StageCatalog Default { get; } = new();

    /// <summary>A stand-in day with Win and Lose buttons on every stage, the stand-in end scene and review screen:
    /// the host's own tests and the season benchmark play the flow through it.</summary>
    public static StageCatalog StandIns { get; } = new()
    {
        HideNSeek = () => PlaceholderTemplates.Day(0),
        CutCandy = () => PlaceholderTemplates.Day(1),
        TugWarBoard = () => PlaceholderTemplates.Day(2),
        MarbleGames = () => new[]
        {
            PlaceholderTemplates.Day(3, "THROW MARBLES", "MablesTry"),
            PlaceholderTemplates.Day(3, "BOWLS", "bowlsTry"),
            PlaceholderTemplates.Day(3, "HAND GAME", "HandGameTry"),
        },
        GlassBridge = () => PlaceholderTemplates.Day(4),
        FightingGame = () => PlaceholderTemplates.Day(5),
        EndScene = PlaceholderTemplates.EndScene,
        ReviewGame = ReviewPlaceholder.Template,
    };
}

/// <summary>Builds the main scene: camera and light, the SDK, and the season host with its holder,
/// transition and notice.</summary>
public static class MainScene
{
    /// <summary>Builds the main scene into <paramref name="world"/> with the games of <paramref name="catalog"/>
    /// (the shipped game when null).</summary>
    public static GameMaster Build(World world, StageCatalog? catalog = null)
    {
        catalog ??= StageCatalog.Default;
        GameClips.Register();
        MoreGamesText.Register();
        Camera.CreateMain(world, new Vector3(0, 9, -13), new Vector3(0, 1, 0), 55);
        Light.CreateSun(world, 1.1f, "Directional Light");

        SdkRoot.Build(world);

        var hostNode = new Node("GameMaster");
        var holder = new Node("GameHolder", hostNode);

        var canvas = Ui.Canvas("HostCanvas", 500);
        canvas.SetParent(hostNode, false);
        var transition = Ui.Panel(canvas, "Transition");
        transition.AddComponent(new Image { Color = Color.Black });
        var day = Ui.Text(transition, "Day", "DAY 1", 150, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(1000, 220), new Vector2(0, 130)));
        day.Bold = true; day.Outline = null;
        var round = Ui.Text(transition, "Round", "SEASON 1", 96, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(1000, 160), new Vector2(0, -60)));
        round.Outline = null;

        var notice = Ui.Panel(canvas, "NoAds");
        notice.GetComponent<RectTransform>()!.At(0.5f, 0.5f, new Vector2(860, 180), new Vector2(0, -300));
        var nimg = notice.AddComponent(new Image { Color = new Color(0.1f, 0.1f, 0.12f, 0.9f), Shape = ImageShape.Rounded, RaycastTarget = false });
        Ui.Text(notice, "Text", "No video available right now.\nTry again in a moment.", 46, Color.White);
        var noAds = notice.AddComponent(new NoticeAnimation());
        SaveNotice.Build(canvas);

        var gm = new GameMaster
        {
            gameHolder = holder,
            hideNSeek = catalog.HideNSeek(),
            cutCandy = catalog.CutCandy(),
            tugWarBoard = catalog.TugWarBoard(),
            marbleGames = catalog.MarbleGames(),
            glassBridge = catalog.GlassBridge(),
            fightingGame = catalog.FightingGame(),
            endScene = catalog.EndScene(),
            transition = transition,
            noAds = noAds,
            day = day,
            round = round,
        };
        hostNode.AddComponent(gm);

        // the review-mode game sits in the holder until the first regular load replaces it
        var review = catalog.ReviewGame().Build();
        review.SetParent(holder, false);

        hostNode.SetParent(world.Root, false);
        return gm;
    }
}

/// <summary>Stand-in for the review-mode game: a screen whose button finishes a level.</summary>
public sealed class ReviewPlaceholder : Component
{
    public int LevelsFinished { get; private set; }

    public void FinishLevel()
    {
        LevelsFinished++;
        GameMaster.Instance?.OnNextGame(true);
    }

    public static Template Template() => new("ReviewGame", () =>
    {
        var root = new Node("ReviewGame");
        var comp = root.AddComponent(new ReviewPlaceholder());
        var canvas = Ui.Canvas("ReviewCanvas", 5);
        canvas.SetParent(root, false);
        var bg = Ui.Panel(canvas, "Back");
        bg.AddComponent(new Image { Color = new Color(0.15f, 0.2f, 0.3f) });
        Ui.Text(bg, "Title", "ROAD RUNNER", 110, new Color(1f, 0.8f, 0.3f), rt => rt.At(0.5f, 0.5f, new Vector2(1000, 200), new Vector2(0, 300))).Bold = true;
        Ui.Button(bg, "Finish", "FINISH LEVEL", new Color(0.2f, 0.6f, 0.9f), rt => rt.At(0.5f, 0.5f, new Vector2(640, 170), new Vector2(0, -200)), comp.FinishLevel, 60);
        return root;
    });
}
