using System.Diagnostics;
using Engine;
using Game;
using Marbles;

namespace Bench;

/// <summary>The three marble games headless, each played to a win by its careful scripted player through the
/// pointer (throw marbles: the flick physics and the pit; bowls: the 30-swap shuffle of the hardest level;
/// hand game: the swinging arrows on the physics steps), timing every simulated frame from the end of the day's
/// transition to its end panel.</summary>
public static class MarblesBench
{
    /// <summary>The shipped games; the case picks the one it plays by catalog and day.</summary>
    public static StageCatalog Catalog(string game) => game switch
    {
        "bowls" => StageCatalog.Default with { MarbleGames = () => new[] { BowlsScene.Template() } },
        "hand" => StageCatalog.Default with { MarbleGames = () => new[] { HandGameScene.Template() } },
        _ => StageCatalog.Default with { MarbleGames = () => new[] { ThrowMarblesScene.Template() } },
    };

    public static readonly string[] Games = { "throw", "bowls", "hand" };

    public static int Run(string[] args)
    {
        int runs = SeasonBench.Arg(args, "--runs", 7);
        int at = Array.IndexOf(args, "--game");
        var games = at >= 0 && at + 1 < args.Length ? new[] { args[at + 1] } : Games;
        Log.ConsoleEnabled = false;
        foreach (var game in games)
        {
            var medians = new List<double>();
            var p95s = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                var (frames, ms, p95, won) = PlayDay(game, r);
                medians.Add(ms);
                p95s.Add(p95);
                Console.WriteLine($"{game} run {r + 1}: {frames} frames, {(won ? "won" : "not won")}, median {ms:0.000} ms/frame, p95 {p95:0.000} ms/frame");
            }
            Console.WriteLine($"{game}, median over {runs} runs: {SeasonBench.Median(medians):0.000} ms per simulated frame (p95 {SeasonBench.Median(p95s):0.000} ms)");
        }
        return 0;
    }

    public static (int frames, double medianMs, double p95Ms, bool won) PlayDay(string game, int seed)
    {
        var settings = new GameSettings { AdLoadDelaySeconds = 0.2f, AdFillInterstitial = 0 };
        GameBoot.OpenData(settings, null);
        // the bowls case plays the hardest level (30 swaps); the others their first
        if (game == "bowls") Prefs.SetInt(BowlsController.CounterKey, 7);
        var world = GameBoot.CreateWorld(4, seed, Catalog(game));
        var input = new ScriptedInput();
        world.Input.Source = input;
        world.Step(1f / 60f);
        var host = GameMaster.Instance ?? throw new InvalidOperationException("no season host");
        for (int i = 0; i < 60 * 8 && host.TransitionRunning; i++) world.Step(1f / 60f);
        var day = host.CurrentGame ?? throw new InvalidOperationException("no marble game on day 4");
        IDayAutoPlayer player = game switch
        {
            "bowls" => new BowlsAutoPlayer(),
            "hand" => new HandGameAutoPlayer(),
            _ => new ThrowMarblesAutoPlayer(),
        };
        var ctx = new AutoPlayContext(world, input, day, AutoSkill.Careful, seed: seed + 1);
        var times = new List<double>();
        var sw = new Stopwatch();
        bool done = false;
        for (int i = 0; i < 60 * 90 && !done; i++)
        {
            done = player.Tick(ctx);
            sw.Restart();
            world.Step(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        var ui = day.GetComponentInChildren<MarbleGameUi>();
        bool won = ui?.m_PanelCompleted?.ActiveSelf == true;
        times.Sort();
        return (times.Count, times[times.Count / 2], times[(int)(times.Count * 0.95)], won);
    }
}
