using System.Numerics;
using Engine;
using FR;
using plexon.sdk;

namespace Game.Tests.Review;

/// <summary>A headless run of the real game with the review gate closed: the host leaves the road game on screen.
/// It plays through the road game's own buttons and the pointer, and steps the world frame by frame.</summary>
public sealed class ReviewRun : IDisposable
{
    public static readonly StageCatalog Catalog = Harness.StandIns with { ReviewGame = ReviewScene.Template };

    public readonly Harness H;

    public ReviewRun(Action<GameSettings>? configure = null, int seed = 1234, Action? beforeScene = null, PrefsStore? store = null)
    {
        H = new Harness(s =>
        {
            s.PassReviewGame = false;
            s.AdFillInterstitial = 0;
            s.AdFillRewarded = 0;
            configure?.Invoke(s);
        }, catalog: Catalog, seed: seed, beforeScene: beforeScene, store: store);
        H.Frames(2);
    }

    public World World => H.World;
    /// <summary>The road game's root node in the host's holder.</summary>
    public Node Root => H.Host.gameHolder.GetChild(0);
    public FR.GameManager Game => FR.GameManager.Instance!;
    public PlayerManager Player => PlayerManager.Instance!;
    public LevelController Level => LevelController.Instance!;
    public UIController Ui => UIController.Instance!;
    public PlayerMovementX Steering => Player.playerMovementX!;
    public Vector3 Pos => Player.Node.Position;

    public void Frames(int n) => H.Frames(n);
    public void Seconds(float s) => H.Seconds(s);
    public bool Until(Func<bool> cond, float maxSeconds = 30f) => H.Until(cond, maxSeconds);

    public Engine.Button ButtonNamed(string name) =>
        Root.GetComponentsInChildren<Engine.Button>().First(x => x.Node.Name == name && x.IsActiveAndEnabled);

    /// <summary>Clicks a button of the road game by name, through the pointer.</summary>
    public void Click(string name) => H.Click(ButtonNamed(name));

    public bool Showing(string name) => Root.FindDeep(name)?.ActiveInHierarchy ?? false;

    /// <summary>The next level is built from this one layout (index into the modules).</summary>
    public void UseLayout(int index)
    {
        Level.currentLevel = new List<Template> { Level.modules[index] };
        Level.GenMap();
        Frames(8);
    }

    /// <summary>Plays with the scripted player until it reports the end (reward or lose panel); false on time out.</summary>
    public bool Play(AutoSkill skill, string? way = null, float maxSeconds = 90f)
    {
        var ap = new ReviewAutoPlayer();
        var ctx = new AutoPlayContext(World, H.Input, Root, skill, way);
        int frames = (int)(maxSeconds * 60);
        for (int f = 0; f < frames; f++) if (ctx.StepWith(ap)) return true;
        return false;
    }

    /// <summary>Presses Play and holds the pointer in the middle of the screen.</summary>
    public void StartRun()
    {
        Click("PlayButton");
        Assert.Equal(GAMESTATES.INGAME, Game.gameStates);
        H.Input.SetPosition(new Vector2(270, 700));
        H.Input.SetHeld(true);
        Frames(2);
    }

    /// <summary>Moves the held pointer sideways by <paramref name="px"/> window pixels over a few frames.</summary>
    public void Drag(float px, int frames = 6)
    {
        var p = World.Input.PointerPosition;
        for (int i = 1; i <= frames; i++)
        {
            H.Input.SetPosition(new Vector2(p.X + px * i / frames, p.Y));
            Frames(1);
        }
    }

    public static List<string> LogLines(string contains) => Log.Captured().Where(l => l.Contains(contains, StringComparison.Ordinal)).ToList();

    public void Dispose() => H.Dispose();
}
