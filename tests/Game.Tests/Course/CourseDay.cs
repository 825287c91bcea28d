using System.Numerics;
using Engine;
using FT;
using Game;

namespace Game.Tests.Course;

/// <summary>A headless run of the shipped game on a course day, with the course's scripted player and helpers to
/// start the run and to steer with the pointer.</summary>
public sealed class CourseDay : IDisposable
{
    public readonly Harness H;
    public readonly CourseAutoPlayer Auto = new();
    private AutoPlayContext? _ctx;

    public CourseDay(Action<GameSettings>? configure = null, int level = 6, Action? beforeScene = null, int seed = 1234, StageCatalog? catalog = null)
    {
        H = new Harness(configure ?? (s => s.AdFillInterstitial = 0), level, beforeScene, seed: seed, catalog: catalog ?? StageCatalog.Default);
    }

    public void Dispose() => H.Dispose();

    public FightingGame Game => FightingGame.Instance!;
    public FTPlayer Runner => Game.player!;
    public FTBattle Battle => Game.battle!;
    public FTEnemy Rival => Battle.enemy!;
    public ScriptedInput Input => H.Input;
    public List<string> Analytics => H.Analytics;
    public Node Day => H.Host.CurrentGame!;
    public int Count(string ev) => Analytics.Count(e => e == ev);

    public void Frames(int n) => H.Frames(n);
    public void Seconds(float s) => H.Seconds(s);
    public bool Until(Func<bool> cond, float maxSeconds = 40f) => H.Until(cond, maxSeconds);

    /// <summary>Waits out the transition and taps the start screen.</summary>
    public void Start()
    {
        Assert.True(Until(() => !H.Host.TransitionRunning && Game.startGameBtn!.Node.ActiveInHierarchy, 10f), "the start screen is up");
        Input.Tap(new Vector2(270, 620));
        Assert.True(Until(() => Game.gameState == 1, 1f), "the run starts at the tap");
    }

    /// <summary>Plays with the scripted player until it reports the end (or the time runs out).</summary>
    public bool Play(AutoSkill skill, string? way = null, float maxSeconds = 90f)
    {
        _ctx ??= new AutoPlayContext(H.World, Input, Day, skill, way);
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
            if (_ctx.StepWith(Auto)) return true;
        return false;
    }
}
