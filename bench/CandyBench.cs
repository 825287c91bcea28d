using System.Diagnostics;
using CutCandy;
using Engine;
using Game;
using plexon.sdk;

namespace Bench;

/// <summary>The candy day headless: the menu, the flight over the table and a box picked by the careful scripted
/// player, who then cuts the whole outline; every simulated frame of the cut is timed. The last second before the
/// finish is reported on its own: the trail is at its longest there.</summary>
public static class CandyBench
{
    /// <summary>The shipped games: day 2 is the candy day.</summary>
    public static readonly StageCatalog Catalog = StageCatalog.Default;

    public static int Run(string[] args)
    {
        int runs = SeasonBench.Arg(args, "--runs", 7);
        Log.ConsoleEnabled = false;
        var medians = new List<double>();
        var lastSecond = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var (frames, ms, p95, tail, dots, box, won) = PlayDay(r);
            medians.Add(ms);
            lastSecond.Add(tail);
            Console.WriteLine($"run {r + 1}: box {box + 1}, {frames} frames of cutting, {dots} trail dots, {(won ? "won" : "lost")}, median {ms:0.000} ms/frame, p95 {p95:0.000} ms/frame, last second {tail:0.000} ms/frame");
        }
        Console.WriteLine($"candy day, median over {runs} runs: {SeasonBench.Median(medians):0.000} ms per simulated frame while cutting, {SeasonBench.Median(lastSecond):0.000} ms with the trail at its longest");
        return 0;
    }

    public static (int frames, double medianMs, double p95Ms, double lastSecondMs, int dots, int box, bool won) PlayDay(int seed)
    {
        var settings = new GameSettings { AdLoadDelaySeconds = 0.2f, AdFillInterstitial = 0 };
        GameBoot.OpenData(settings, null);
        Prefs.SetInt(CutCandyManager.WinCountKey, 0);
        var world = GameBoot.CreateWorld(2, seed, Catalog);
        var input = new ScriptedInput();
        world.Input.Source = input;
        world.Step(1f / 60f);
        var m = CutCandyManager.Instance ?? throw new InvalidOperationException("no candy day on day 2");
        var player = new CandyAutoPlayer { box = seed % 4 };
        var ctx = new AutoPlayContext(world, input, GameMaster.Instance!.CurrentGame!, AutoSkill.Careful, seed: seed);

        // menu, intro and the box, untimed
        for (int i = 0; i < 60 * 20 && !(m.stateGame == 3 && m.stateSub == 2); i++) ctx.StepWith(player);

        var times = new List<double>();
        var sw = new Stopwatch();
        int maxDots = 0;
        for (int i = 0; i < 60 * 40 && m.stateGame == 3; i++)
        {
            sw.Restart();
            ctx.StepWith(player);
            times.Add(sw.Elapsed.TotalMilliseconds);
            maxDots = Math.Max(maxDots, m.listDotUse.Count);
        }
        bool won = m.stateGame == 6;
        var tail = times.Skip(Math.Max(0, times.Count - 60)).ToList();
        var sorted = times.OrderBy(x => x).ToList();
        return (times.Count, SeasonBench.Median(times), sorted[(int)(sorted.Count * 0.95)], SeasonBench.Median(tail), maxDots, player.ChosenBox, won);
    }
}
