using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;
using HideAndSeek;
using plexon.sdk;

namespace Bench;

/// <summary>The red-light day headless with its full crowd: the menu, then a run played by a careful scripted
/// player (holds while the watcher sings, lets go when it turns) until the day ends or the time runs out,
/// timing every simulated frame of the run.</summary>
public static class RedLightBench
{
    /// <summary>The shipped games: day 1 is the red-light day.</summary>
    public static readonly StageCatalog Catalog = StageCatalog.Default;

    public static int Run(string[] args)
    {
        int runs = SeasonBench.Arg(args, "--runs", 7);
        Log.ConsoleEnabled = false;
        var medians = new List<double>();
        var p95s = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var (frames, ms, p95, crowd, won) = PlayDay(r);
            medians.Add(ms);
            p95s.Add(p95);
            Console.WriteLine($"run {r + 1}: {frames} frames of play, crowd {crowd}, {(won ? "won" : "lost")}, median {ms:0.000} ms/frame, p95 {p95:0.000} ms/frame");
        }
        Console.WriteLine($"red-light day, median over {runs} runs: {SeasonBench.Median(medians):0.000} ms per simulated frame (p95 {SeasonBench.Median(p95s):0.000} ms)");
        return 0;
    }

    public static (int frames, double medianMs, double p95Ms, int crowd, bool won) PlayDay(int seed)
    {
        var settings = new GameSettings { AdLoadDelaySeconds = 0.2f, AdFillInterstitial = 0 };
        GameBoot.OpenData(settings, null);
        var world = GameBoot.CreateWorld(1, seed, Catalog);
        var input = new ScriptedInput();
        world.Input.Source = input;
        // the transition and the menu
        for (int i = 0; i < 60 * 6; i++) world.Step(1f / 60f);
        var gm = GameManager.Instance ?? throw new InvalidOperationException("no red-light day on day 1");
        UIManager.Instance!.mainMenu!.GetComponent<MainMenu>()!.OnClickPlay();
        for (int i = 0; i < 120 && !gm.IsPlaying(); i++) world.Step(1f / 60f);

        var lm = LevelManager.Instance!;
        var timer = UIManager.Instance.timer!;
        var doll = lm.annabelleDoll;
        input.SetPosition(new Vector2(270, 600));
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 60 * 40 && gm.IsPlaying(); i++)
        {
            bool safe = timer.StateLockAt == 0 && !lm.isLockAt && !doll.IsOpen && !lm.player.isComplete;
            input.SetHeld(safe);
            sw.Restart();
            world.Step(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // the end of the day: the last shots, the screens
        for (int i = 0; i < 60 * 4; i++) { sw.Restart(); world.Step(1f / 60f); times.Add(sw.Elapsed.TotalMilliseconds); }
        times.Sort();
        return (times.Count, times[times.Count / 2], times[(int)(times.Count * 0.95)], lm.allCharacter.Count, lm.player.isComplete);
    }
}
