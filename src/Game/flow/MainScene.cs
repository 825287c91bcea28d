using System.Numerics;
using Engine;
using plexon.sdk;

namespace Game;

/// <summary>The templates of each stage. Mini-games that exist replace their placeholder here.</summary>
public static class StageCatalog
{
    public static Func<Template> HideNSeek = HideAndSeek.RedLightScene.Template;
    public static Func<Template> CutCandy = () => PlaceholderTemplates.Day(1);
    public static Func<Template> TugWarBoard = () => PlaceholderTemplates.Day(2);
    public static Func<Template[]> MarbleGames = () => new[]
    {
        PlaceholderTemplates.Day(3, "THROW MARBLES", "MablesTry"),
        PlaceholderTemplates.Day(3, "BOWLS", "bowlsTry"),
        PlaceholderTemplates.Day(3, "HAND GAME", "HandGameTry"),
    };
    public static Func<Template> GlassBridge = () => PlaceholderTemplates.Day(4);
    public static Func<Template> FightingGame = () => PlaceholderTemplates.Day(5);
    public static Func<Template> EndScene = PlaceholderTemplates.EndScene;
    /// <summary>What the holder shows while the review gate is closed.</summary>
    public static Func<Template> ReviewGame = ReviewPlaceholder.Template;
}

/// <summary>Builds the main scene: camera and light, the SDK, and the season host with its holder,
/// transition and notice.</summary>
public static class MainScene
{
    public static GameMaster Build(World world)
    {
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

        var gm = new GameMaster
        {
            gameHolder = holder,
            hideNSeek = StageCatalog.HideNSeek(),
            cutCandy = StageCatalog.CutCandy(),
            tugWarBoard = StageCatalog.TugWarBoard(),
            marbleGames = StageCatalog.MarbleGames(),
            glassBridge = StageCatalog.GlassBridge(),
            fightingGame = StageCatalog.FightingGame(),
            endScene = StageCatalog.EndScene(),
            transition = transition,
            noAds = noAds,
            day = day,
            round = round,
        };
        hostNode.AddComponent(gm);

        // the review-mode game sits in the holder until the first regular load replaces it
        var review = StageCatalog.ReviewGame().Build();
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
