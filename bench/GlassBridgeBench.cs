using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Game;
using GlassBridgeGame;
using plexon.sdk;

namespace Bench;

/// <summary>The glass-bridge day headless: a careful scripted player crosses a bridge of the longest kind (eleven
/// pairs unless told otherwise) and wins; every simulated frame is timed from the start of the final wave, which
/// shatters the bridge pair by pair, until its shards have fallen to the floor.
/// <para><c>glassbridge-script</c> plays the same way in a world built like the window's and prints the pointer
/// steps as a <c>--script</c> for a window run of the same seed.</para></summary>
public static class GlassBridgeBench
{
    /// <summary>The shipped games: day 5 is the glass bridge.</summary>
    public static readonly StageCatalog Catalog = StageCatalog.Default;

    public static int Run(string[] args)
    {
        int runs = SeasonBench.Arg(args, "--runs", 7);
        int pairs = Math.Clamp(SeasonBench.Arg(args, "--pairs", SetUpBridge.MaxCount), SetUpBridge.MinCount, SetUpBridge.MaxCount);
        Log.ConsoleEnabled = false;
        var medians = new List<double>();
        var p95s = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var res = PlayDay(r, pairs);
            medians.Add(res.MedianMs);
            p95s.Add(res.P95Ms);
            Console.WriteLine($"run {r + 1}: {res.Pairs} pairs, {res.Shards} shards ({res.PeakMoving} moving at once), {res.Frames} frames of the wave, " +
                $"{(res.Won ? "won" : "lost")}, median {res.MedianMs:0.000} ms/frame, p95 {res.P95Ms:0.000} ms/frame, max {res.MaxMs:0.000} ms");
        }
        Console.WriteLine($"glass bridge, breaking wave, median over {runs} runs: {SeasonBench.Median(medians):0.000} ms per simulated frame (p95 {SeasonBench.Median(p95s):0.000} ms)");

        // the worst case of the same scene: every pane shatters in one frame, so every shard is in the air at once
        var allMedians = new List<double>();
        var allP95s = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var res = ShatterAll(r, pairs);
            allMedians.Add(res.MedianMs);
            allP95s.Add(res.P95Ms);
            Console.WriteLine($"all at once {r + 1}: {res.Shards} shards ({res.PeakMoving} moving at once), {res.Frames} frames until they lie still, " +
                $"median {res.MedianMs:0.000} ms/frame, p95 {res.P95Ms:0.000} ms/frame, max {res.MaxMs:0.000} ms");
        }
        Console.WriteLine($"glass bridge, every shard moving, median over {runs} runs: {SeasonBench.Median(allMedians):0.000} ms per simulated frame (p95 {SeasonBench.Median(allP95s):0.000} ms)");
        return 0;
    }

    /// <summary>Shatters every pane of a fresh bridge in one frame, right after the preview, and times the frames
    /// until the shards lie still.</summary>
    public static WaveResult ShatterAll(int seed, int pairs)
    {
        var settings = new GameSettings { AdLoadDelaySeconds = 0.2f, AdFillInterstitial = 0 };
        GameBoot.OpenData(settings, null);
        Prefs.SetInt("glassCount", pairs);
        var world = GameBoot.CreateWorld(5, seed, Catalog);
        var input = new ScriptedInput();
        world.Input.Source = input;
        var player = new GlassAutoPlayer();
        var ctx = new AutoPlayContext(world, input, GameMaster.Instance!.CurrentGame!, AutoSkill.Careless, GlassAutoPlayer.TimeOut);
        for (int i = 0; i < 60 * 20 && PlayerManager.Instance?.OnPlay != true; i++) ctx.StepWith(player);
        var bridge = SetUpBridge.Instance ?? throw new InvalidOperationException("no glass bridge on day 5");
        var panes = bridge.Glasses.Concat(bridge.GlassesBreak).ToList();
        foreach (var g in panes) g.DestroyGlass();
        var shards = panes.SelectMany(g => g.BrokenGlass!.Children).Select(n => n.GetComponent<Rigidbody>()!).ToList();
        var times = new List<double>();
        var sw = new Stopwatch();
        int peak = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            sw.Restart();
            ctx.StepWith(player);
            times.Add(sw.Elapsed.TotalMilliseconds);
            int moving = shards.Count(rb => rb.Velocity.LengthSquared() > 0.01f);
            peak = Math.Max(peak, moving);
            if (i > 10 && moving == 0) break;
        }
        var sorted = times.OrderBy(x => x).ToList();
        return new WaveResult(bridge.glassCount, shards.Count, peak, times.Count, sorted[sorted.Count / 2], sorted[(int)(sorted.Count * 0.95)], sorted[^1], false);
    }

    public readonly record struct WaveResult(int Pairs, int Shards, int PeakMoving, int Frames, double MedianMs, double P95Ms, double MaxMs, bool Won);

    public static WaveResult PlayDay(int seed, int pairs)
    {
        var settings = new GameSettings { AdLoadDelaySeconds = 0.2f, AdFillInterstitial = 0 };
        GameBoot.OpenData(settings, null);
        Prefs.SetInt("glassCount", pairs);
        var world = GameBoot.CreateWorld(5, seed, Catalog);
        var input = new ScriptedInput();
        world.Input.Source = input;
        var player = new GlassAutoPlayer();
        var ctx = new AutoPlayContext(world, input, GameMaster.Instance!.CurrentGame!, AutoSkill.Careful);
        // up to the final wave
        for (int i = 0; i < 60 * 120; i++)
        {
            ctx.StepWith(player);
            var b = SetUpBridge.Instance;
            if (b != null && b.isbreaking) break;
        }
        var bridge = SetUpBridge.Instance ?? throw new InvalidOperationException("no glass bridge on day 5");
        var shards = new List<Rigidbody>();
        foreach (var row in new[] { bridge.Bridge1!, bridge.Bridge2! })
            foreach (var pane in row.Children)
                foreach (var s in pane.GetComponent<Glass>()!.BrokenGlass!.Children)
                    if (s.GetComponent<Rigidbody>() is { } rb) shards.Add(rb);

        var times = new List<double>();
        var sw = new Stopwatch();
        int peak = 0;
        bool started = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            sw.Restart();
            bool done = ctx.StepWith(player);
            times.Add(sw.Elapsed.TotalMilliseconds);
            int moving = 0;
            foreach (var rb in shards)
                if (rb.Node.ActiveInHierarchy && !rb.IsKinematic && rb.Velocity.LengthSquared() > 0.01f) moving++;
            peak = Math.Max(peak, moving);
            started |= moving > 0;
            // the wave is over once every pane has gone and the shards lie still on the floor
            if (started && moving == 0 && shards.All(s => !s.IsKinematic)) break;
            if (done && i > 60 * 6) break;
        }
        var sorted = times.OrderBy(x => x).ToList();
        bool won = GlassBridgeGame.GlassBridge.Instance?.UIGameComplete?.ActiveSelf == true || PlayerManager.Instance?.isWin == true;
        return new WaveResult(bridge.glassCount, shards.Count, peak, times.Count, sorted[sorted.Count / 2], sorted[(int)(sorted.Count * 0.95)], sorted[^1], won);
    }

    /// <summary>Prints the pointer steps of a scripted player for a window run: same day, seed and window size.</summary>
    public static int Script(string[] args)
    {
        int seed = SeasonBench.Arg(args, "--seed", 1);
        int frames = SeasonBench.Arg(args, "--frames", 60 * 40);
        string skill = Value(args, "--skill") ?? "careful";
        string? way = Value(args, "--lose-way");
        Log.ConsoleEnabled = false;
        GameBoot.OpenData(new GameSettings(), null);
        var world = GameBoot.CreateWorld(5, seed);
        world.ScreenWidth = 540; world.ScreenHeight = 960;
        var input = new ScriptedInput();
        world.Input.Source = input;
        var player = new GlassAutoPlayer();
        var ctx = new AutoPlayContext(world, input, GameMaster.Instance!.CurrentGame!, skill == "careless" ? AutoSkill.Careless : AutoSkill.Careful, way);
        var sb = new StringBuilder();
        var seen = new HashSet<string>();
        void Note(int f, string what, bool now)
        {
            // the first frame of each moment, for picking screenshot frames
            if (now && seen.Add(what)) Console.Error.WriteLine($"{f} {what}");
        }
        for (int f = 0; f < frames; f++)
        {
            ctx.StepWith(player);
            var pm = PlayerManager.Instance;
            var su = SetUpBridge.Instance;
            var bc = BotController.Instance;
            var gb = GlassBridgeGame.GlassBridge.Instance;
            Note(f, "menu", gb?.UIMenu?.ActiveSelf == true && GameMaster.Instance?.TransitionRunning == false);
            Note(f, "preview", su?.PreviewRunning == true);
            Note(f, "play", pm?.OnPlay == true);
            Note(f, "player in flight", pm?.InFlight == true);
            Note(f, "a pane shatters under a bot", bc?.BotMovings.Any(b => b.isFail) == true);
            Note(f, "player falls", pm?.isFail == true);
            Note(f, "final wave", su?.isbreaking == true);
            Note(f, "volley", bc?.VolleyStarted == true);
            Note(f, "win panel", gb?.UIGameComplete?.ActiveSelf == true);
            Note(f, "lose panel", gb?.UILose?.ActiveSelf == true);
            var st = world.Input;
            var p = st.PointerPosition;
            if (st.PointerDown) sb.Append(CultureInfo.InvariantCulture, $"{f} down {p.X:0} {p.Y:0}; ");
            if (st.PointerUp) sb.Append(CultureInfo.InvariantCulture, $"{f} up; ");
        }
        Console.WriteLine(sb.ToString().TrimEnd(' ', ';'));
        return 0;
    }

    private static string? Value(string[] a, string name)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length ? a[i + 1] : null;
    }
}
