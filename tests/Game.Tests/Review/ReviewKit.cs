using Engine;
using FR;
using plexon.sdk;

namespace Game.Tests.Review;

/// <summary>A headless run of the real game with the review gate closed: the host leaves the road game on screen.</summary>
public sealed class ReviewRun : IDisposable
{
    public static readonly StageCatalog Catalog = Harness.StandIns with { ReviewGame = ReviewScene.Template };

    public readonly Harness H;

    public ReviewRun(Action<GameSettings>? configure = null, int seed = 1234, Action? beforeScene = null)
    {
        H = new Harness(s => { s.PassReviewGame = false; configure?.Invoke(s); }, catalog: Catalog, seed: seed, beforeScene: beforeScene);
        H.Frames(2);
    }

    public World World => H.World;
    public Node Root => H.Host.gameHolder.GetChild(0);
    public FR.GameManager Game => FR.GameManager.Instance!;
    public PlayerManager Player => PlayerManager.Instance!;
    public LevelController Level => LevelController.Instance!;
    public UIController Ui => UIController.Instance!;

    public void Frames(int n) => H.Frames(n);
    public void Seconds(float s) => H.Seconds(s);
    public bool Until(Func<bool> cond, float maxSeconds = 30f) => H.Until(cond, maxSeconds);

    /// <summary>Clicks a button of the road game by name.</summary>
    public void Click(string name)
    {
        var b = Root.GetComponentsInChildren<Engine.Button>().First(x => x.Node.Name == name && x.IsActiveAndEnabled);
        H.Click(b);
    }

    public void Dispose() => H.Dispose();
}
