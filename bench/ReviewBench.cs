using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using FR;
using Game;
using plexon.sdk;

namespace Bench;

/// <summary>The road game (the screen while the review gate is closed) headless. <c>review</c> times every simulated
/// frame of a careful run down a long road of three layouts, so that the roadside scenery is at its fullest (every
/// preloaded element of the theme in use); <c>review-script</c> plays levels with the scripted player and prints the
/// pointer steps as a window script, with the frames worth a screenshot.</summary>
public static class ReviewBench
{
    /// <summary>The shipped games with the gate closed: the holder keeps the road game.</summary>
    public static readonly StageCatalog Catalog = StageCatalog.Default;

    /// <summary>The long road of the benchmark: warm-up, springboards and the cable crossing (700 units).</summary>
    public static readonly int[] BenchLayouts = { 0, 1, 2 };

    private static World Boot(int seed)
    {
        var settings = new GameSettings { PassReviewGame = false, AdFillInterstitial = 0, AdFillRewarded = 0 };
        GameBoot.OpenData(settings, null);
        var world = GameBoot.CreateWorld(null, seed, Catalog);
        return world;
    }

    public static int Run(string[] args)
    {
        int runs = SeasonBench.Arg(args, "--runs", 5);
        Log.ConsoleEnabled = false;
        var medians = new List<double>();
        var p95s = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var (frames, ms, p95, shown, made, won) = PlayRoad(r + 1);
            medians.Add(ms);
            p95s.Add(p95);
            Console.WriteLine($"run {r + 1}: {frames} frames, scenery {shown} shown of {made} made, {(won ? "reached the arena" : "lost")}, median {ms:0.000} ms/frame, p95 {p95:0.000} ms/frame");
        }
        Console.WriteLine($"road game, median over {runs} runs: {SeasonBench.Median(medians):0.000} ms per simulated frame on the road (p95 {SeasonBench.Median(p95s):0.000} ms)");
        return 0;
    }

    public static (int frames, double medianMs, double p95Ms, int shown, int made, bool won) PlayRoad(int seed)
    {
        var world = Boot(seed);
        var input = new ScriptedInput();
        world.Input.Source = input;
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        var lc = LevelController.Instance ?? throw new InvalidOperationException("the road game is not on screen");
        lc.currentLevel = BenchLayouts.Select(i => lc.modules[i]).ToList();
        lc.GenMap();
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        var root = GameMaster.Instance!.gameHolder.GetChild(0);
        var ctx = new AutoPlayContext(world, input, root, AutoSkill.Careful);
        var player = new ReviewAutoPlayer();
        var gm = FR.GameManager.Instance!;
        var times = new List<double>();
        var sw = new Stopwatch();
        int frames = 0;
        for (; frames < 60 * 120; frames++)
        {
            bool road = gm.gameStates == GAMESTATES.INGAME;
            sw.Restart();
            bool done = ctx.StepWith(player);
            if (road) times.Add(sw.Elapsed.TotalMilliseconds);
            if (done || (times.Count > 0 && gm.gameStates != GAMESTATES.INGAME && !road && gm.gameStates == GAMESTATES.MENU)) break;
        }
        var pool = EnvironmentPooling.Instance!;
        int shown = pool.usedElements.Count, made = pool.Created;
        bool won = !PlayerManager.Instance!.isDead;
        world.Dispose();
        times.Sort();
        if (times.Count == 0) times.Add(0);
        return (times.Count, times[times.Count / 2], times[(int)(times.Count * 0.95)], shown, made, won);
    }

    /// <summary>Plays <c>--levels</c> levels carefully from a fresh start and prints the pointer steps as a window
    /// script (one step a line), then the frames worth a screenshot.</summary>
    public static int Script(string[] args)
    {
        int levels = SeasonBench.Arg(args, "--levels", 3);
        int seed = SeasonBench.Arg(args, "--seed", 7);
        string? outPath = null;
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--out") outPath = args[i + 1];
        Log.ConsoleEnabled = false;
        var world = Boot(seed);
        var input = new ScriptedInput();
        var rec = new Recorder(input);
        world.Input.Source = rec;
        var root = GameMaster.Instance!.gameHolder.GetChild(0);
        var ctx = new AutoPlayContext(world, input, root, AutoSkill.Careful);
        var player = new ReviewAutoPlayer();
        var marks = new List<string>();
        int played = 0;
        bool wasJump = false, wasHang = false, wasArena = false, wasReward = false, wasFly = false;
        for (int f = 0; f < 60 * 60 * levels && played < levels; f++)
        {
            bool end = ctx.StepWith(player);
            var pm = PlayerManager.Instance;
            var gm = FR.GameManager.Instance;
            if (pm == null || gm == null) break;
            int lv = FR.GameManager.GameLevel;
            bool jump = pm.playerJumping?.isJumping ?? false, hang = pm.isHanging, fly = pm.playerJumping?.dieIsFly ?? false;
            bool arena = gm.gameStates == GAMESTATES.ENDGAME;
            bool reward = gm.uiController?.endGameUI?.endPanel?.Node.ActiveInHierarchy ?? false;
            if (jump && !wasJump) marks.Add($"{rec.Frame + 12} jump (level {lv})");
            if (hang && !wasHang) marks.Add($"{rec.Frame + 60} zipline (level {lv})");
            if (fly && !wasFly) marks.Add($"{rec.Frame + 90} flight (level {lv})");
            if (arena && !wasArena) marks.Add($"{rec.Frame + 40} arena (level {lv})");
            if (reward && !wasReward) marks.Add($"{rec.Frame + 40} reward panel (level {lv})");
            wasJump = jump; wasHang = hang; wasArena = arena; wasReward = reward; wasFly = fly;
            if (end && reward)
            {
                // Continue: back to the menu and on to the next level
                for (int k = 0; k < 200 && !(gm.uiController?.endGameUI?.endPanel?.continueBtn?.ActiveInHierarchy ?? false)
                     && !(gm.uiController?.endGameUI?.endPanel?.skipBtn?.ActiveInHierarchy ?? false); k++) ctx.StepWith(new Idle());
                var skip = root.FindDeep("SkipButton")?.GetComponent<Engine.Button>();
                if (skip != null) ctx.Click(skip);
                for (int k = 0; k < 30; k++) ctx.StepWith(new Idle());
                played++;
                marks.Add($"{rec.Frame} menu of level {FR.GameManager.GameLevel}");
            }
        }
        var text = rec.Script();
        if (outPath != null) File.WriteAllText(outPath, text);
        else Console.Write(text);
        foreach (var m in marks) Console.Error.WriteLine(m);
        Console.Error.WriteLine($"{rec.Frame} frames recorded");
        return 0;
    }

    private sealed class Idle : IDayAutoPlayer
    {
        public int Stage => 99;
        public IReadOnlyList<string> LoseWays { get; } = Array.Empty<string>();
        public bool Tick(AutoPlayContext ctx) => false;
    }

    /// <summary>Passes a scripted input on and writes down what changed each frame, as window script steps.</summary>
    private sealed class Recorder : IInputSource
    {
        private readonly ScriptedInput _inner;
        private readonly StringBuilder _sb = new();
        private bool _held;
        private Vector2 _pos = new(-1, -1);
        public int Frame { get; private set; }

        public Recorder(ScriptedInput inner) { _inner = inner; }

        public void Poll(RawInput into)
        {
            _inner.Poll(into);
            var p = into.PointerPosition;
            string P(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.##} {v.Y:0.##}");
            if (into.PointerHeld && !_held) _sb.Append(Frame).Append(" down ").Append(P(p)).Append('\n');
            else if (!into.PointerHeld && _held) _sb.Append(Frame).Append(" up\n");
            else if (into.PointerHeld && p != _pos) _sb.Append(Frame).Append(" move ").Append(P(p)).Append('\n');
            _held = into.PointerHeld;
            _pos = p;
            Frame++;
        }

        public string Script() => _sb.ToString();
    }
}
