using Engine;
using Game;
using Marbles;

namespace Game.Tests.Marbles;

/// <summary>A headless run of the shipped game on a marble day (day 4 is season 1's throw marbles, day 10 season
/// 2's bowls), with helpers to let a scripted player play the day through the real pointer.</summary>
public sealed class MarblesRun : IDisposable
{
    public readonly Harness H;

    public MarblesRun(int level = 4, Action<GameSettings>? configure = null, Action? beforeScene = null, int seed = 1234, StageCatalog? catalog = null)
    {
        H = new Harness(configure, level, beforeScene, seed: seed, catalog: catalog ?? StageCatalog.Default);
        // the host loads the day on its first frame
        H.Frames(1);
    }

    public void Dispose() => H.Dispose();

    public Node Day => H.Host.CurrentGame!;
    public List<string> Analytics => H.Analytics;
    public int Count(string ev) => Analytics.Count(e => e == ev);

    /// <summary>The events of stage 3 in season <paramref name="round"/>.</summary>
    public static string Ev(string format, int round = 1) => Harness.Ev(format, round, MarbleDay.Stage);

    public void Frames(int n) => H.Frames(n);
    public void Seconds(float s) => H.Seconds(s);
    public bool Until(Func<bool> cond, float maxSeconds = 30f) => H.Until(cond, maxSeconds);

    /// <summary>Waits out the day/season transition.</summary>
    public void Settle() => Assert.True(Until(() => !H.Host.TransitionRunning, 8f), "the transition ends");

    /// <summary>Lets <paramref name="player"/> play the day until its end panel shows; returns the context.</summary>
    public AutoPlayContext Play(IDayAutoPlayer player, AutoSkill skill, string? loseWay = null, float maxSeconds = 90f)
    {
        var ctx = new AutoPlayContext(H.World, H.Input, Day, skill, loseWay);
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
            if (ctx.StepWith(player)) return ctx;
        Assert.Fail($"the scripted player did not reach an end panel within {maxSeconds} s");
        return ctx;
    }
}
