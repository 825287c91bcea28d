using System.Globalization;
using System.Numerics;
using Engine;
using Game;
using HideAndSeek;
using plexon.sdk;

namespace Bench;

/// <summary>The red-light day headless: the menu, then a run played by a careful scripted player (holds while
/// the watcher sings, lets go when it turns) until the day ends or the time runs out, timing every simulated
/// frame of the run. <c>--crowd</c> sets the number of contestants (one size or a comma list); the shipped
/// field is used at its own size, other sizes get a jittered grid of spawn points over the start area.
/// Each size first plays unmeasured warm-up days in the same process.</summary>
public static class RedLightBench
{
    /// <summary>The shipped games: day 1 is the red-light day.</summary>
    public static readonly StageCatalog Catalog = StageCatalog.Default;

    public static int Run(string[] args)
    {
        int runs = SeasonBench.Arg(args, "--runs", 5), warmup = SeasonBench.Arg(args, "--warmup", 5);
        var crowds = Crowds(args);
        Log.ConsoleEnabled = false;
        var results = new List<(int crowd, RunSummary sum)>();
        foreach (int crowd in crowds)
        {
            // the first size warms the code up; later sizes only need their own crowd built once
            int days = results.Count == 0 ? warmup : Math.Min(warmup, 1);
            for (int w = 0; w < days; w++) PlayDay(100 + w, crowd);
            var sum = new RunSummary();
            for (int r = 0; r < runs; r++)
            {
                var (stats, actual, won) = PlayDay(r, crowd);
                sum.Add(stats);
                Console.WriteLine($"crowd {actual}, run {r + 1}: {(won ? "won" : "lost")}, {stats.Line()}");
            }
            Console.WriteLine($"red-light day, crowd {crowd}, median over {runs} runs after {days} warm-up days: {sum.Line()}");
            results.Add((crowd, sum));
        }
        if (results.Count > 1)
        {
            // a shot contestant leaves the field, and the guards shoot about as many per turn whatever the crowd,
            // so a small crowd thins out faster: the cost per contestant on the field tells whether cost is linear
            Console.WriteLine("cost per simulated frame relative to the first size (wall time / frames), and per contestant on the field:");
            double baseCost = 1.0 / results[0].sum.MedianThroughput;
            double baseLive = baseCost / results[0].sum.MeanLive;
            foreach (var (crowd, sum) in results)
            {
                double cost = 1.0 / sum.MedianThroughput;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  crowd {crowd,4}: {sum.MedianThroughput,7:0} frames/s, {1000.0 * cost:0.000} ms/frame, {cost / baseCost,5:0.00}x; {sum.MeanLive,5:0.0} on the field on average, {1e6 * cost / sum.MeanLive:0.00} us per contestant-frame ({cost / sum.MeanLive / baseLive:0.00}x)"));
            }
        }
        return 0;
    }

    private static int[] Crowds(string[] args)
    {
        int i = Array.IndexOf(args, "--crowd");
        if (i < 0 || i + 1 >= args.Length) return new[] { RedLightScene.CrowdSize };
        return args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    public static (FrameStats stats, int crowd, bool won) PlayDay(int seed, int crowd = RedLightScene.CrowdSize)
    {
        var settings = new GameSettings { AdLoadDelaySeconds = 0.2f, AdFillInterstitial = 0 };
        GameBoot.OpenData(settings, null);
        var world = GameBoot.CreateWorld(1, seed, Catalog);
        var input = new ScriptedInput();
        world.Input.Source = input;
        // the transition and the menu
        for (int i = 0; i < 60 * 6; i++) world.Step(1f / 60f);
        var gm = GameManager.Instance ?? throw new InvalidOperationException("no red-light day on day 1");
        var lm = LevelManager.Instance!;
        if (crowd != lm.root.ChildCount) Respawn(lm, crowd, seed);
        UIManager.Instance!.mainMenu!.GetComponent<MainMenu>()!.OnClickPlay();
        for (int i = 0; i < 120 && !gm.IsPlaying(); i++) world.Step(1f / 60f);

        var timer = UIManager.Instance.timer!;
        var doll = lm.annabelleDoll;
        input.SetPosition(new Vector2(270, 600));
        var stats = new FrameStats();
        long live = 0;
        for (int i = 0; i < 60 * 40 && gm.IsPlaying(); i++)
        {
            bool safe = timer.StateLockAt == 0 && !lm.isLockAt && !doll.IsOpen && !lm.player.isComplete;
            input.SetHeld(safe);
            stats.Time(() => world.Step(1f / 60f));
            live += LiveCount(lm);
        }
        // the end of the day: the last shots, the screens
        for (int i = 0; i < 60 * 4; i++) { stats.Time(() => world.Step(1f / 60f)); live += LiveCount(lm); }
        stats.MeanLive = (double)live / Math.Max(1, stats.Count);
        int n = lm.allCharacter.Count;
        bool won = lm.player.isComplete;
        world.Dispose();
        return (stats, n, won);
    }

    /// <summary>Contestants on the field (shot ones go back to the pool three seconds after they fall).</summary>
    private static int LiveCount(LevelManager lm)
    {
        int n = 0;
        foreach (var a in lm.allCharacter) if (a.Alive() && a.Node.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Gives the field <paramref name="crowd"/> spawn points in a jittered grid over the start area
    /// (clear of the player's mark) and loads the layout again with that crowd.</summary>
    private static void Respawn(LevelManager lm, int crowd, int seed)
    {
        var rnd = new Random(1000 + seed);
        var spawn = new Node("BenchSpawnPoints", lm.Node);
        const float x0 = -15.5f, x1 = 15.5f, z0 = -70f, z1 = -53.5f;
        int cols = (int)MathF.Ceiling(MathF.Sqrt(crowd * (x1 - x0) / (z1 - z0)));
        int rows = (crowd + cols - 1) / cols + 1;
        float dx = (x1 - x0) / Math.Max(1, cols - 1), dz = (z1 - z0) / Math.Max(1, rows - 1);
        var mark = new Vector2(0, RedLightScene.PlayerStartZ);
        int made = 0;
        for (int r = 0; r < rows && made < crowd; r++)
            for (int c = 0; c < cols && made < crowd; c++)
            {
                var p = new Vector3(x0 + c * dx + ((float)rnd.NextDouble() - 0.5f) * dx * 0.3f, 0,
                    z1 - r * dz + ((float)rnd.NextDouble() - 0.5f) * dz * 0.3f);
                if (Vector2.Distance(new Vector2(p.X, p.Z), mark) < 1.3f) continue;
                var point = new Node("Spawn" + made++, spawn);
                point.Position = p;
            }
        lm.root = spawn;
        lm.PutAllPool();
        lm.LoadLevel();
    }
}
