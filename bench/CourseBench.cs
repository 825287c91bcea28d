/*
 * Builds a headless world for one day, drives it with a scripted player and either times its
 * frames or records its pointer. Both paths keep the same order: open the data, create the world,
 * attach the input source, step once, and only then read FightingGame.Instance. Run calls PlayDay
 * repeatedly, with Timed wrapped around the player so that its own thinking can be subtracted.
 * Script instead puts a Recorder between the world and the scripted input, and uses the recorder's
 * frame counter to date the moments it prints.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using FT;
using Game;

namespace Bench;

/// <summary>The run-and-fight day headless with the shipped catalog: the careful scripted player runs the
/// course (every trap and obstacle moves from the moment the course is built), fights the brawl and, when asked,
/// goes on through the season's end scene. <c>course</c> times every simulated frame; <c>course-script</c> writes
/// the pointer of such a run as a window script (the window replays it with the same seed) and prints the frames
/// of its moments, for screenshots.</summary>
public static class CourseBench
{
    public static readonly StageCatalog Catalog = StageCatalog.Default;

    public static int Run(string[] args)
    {
        int runs = SeasonBench.Arg(args, "--runs", 7);
        int level = SeasonBench.Arg(args, "--level", 6);
        // Warm-up days take seeds from 100 up and their results are dropped.
        int warmup = SeasonBench.Arg(args, "--warmup", 6);
        Log.ConsoleEnabled = false;
        // unmeasured days first: the code settles once the JIT has seen a few thousand frames
        for (int r = 0; r < warmup; r++) PlayDay(level, 100 + r);
        var running = new List<double>();
        var whole = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            // The seed is the run index, so repeating the command plays the same seeds again.
            var res = PlayDay(level, r);
            running.Add(res.RunMedian);
            whole.Add(res.DayMedian);
            Console.WriteLine($"run {r + 1}: {res.RunFrames} frames running ({res.Movers} moving obstacles), median {res.RunMedian:0.000} ms/frame (p95 {res.RunP95:0.000}); "
                + $"whole day {res.DayFrames} frames, median {res.DayMedian:0.000} ms/frame; {(res.Won ? "won" : "lost")}");
        }
        Console.WriteLine($"course day {level}, median over {runs} runs: {SeasonBench.Median(running):0.000} ms per simulated frame while running, {SeasonBench.Median(whole):0.000} over the whole day");
        return 0;
    }

    /// <summary>
    /// Times are in milliseconds. RunFrames counts the frames that began in the running state;
    /// DayFrames counts all that were timed.
    /// </summary>
    public readonly record struct DayResult(int RunFrames, double RunMedian, double RunP95, int DayFrames, double DayMedian, int Movers, bool Won);

    public static DayResult PlayDay(int level, int seed)
    {
        var settings = new GameSettings { AdLoadDelaySeconds = 0.2f, AdFillInterstitial = 0 };
        GameBoot.OpenData(settings, null);
        var world = GameBoot.CreateWorld(level, seed, Catalog);
        var input = new ScriptedInput();
        world.Input.Source = input;
        world.StepFrames(1);
        var game = FightingGame.Instance ?? throw new InvalidOperationException($"day {level} is not the course");
        var ctx = new AutoPlayContext(world, input, GameMaster.Instance!.CurrentGame!, AutoSkill.Careful, null, seed);
        var player = new Timed(new CourseAutoPlayer());
        int movers = CountMovers(game);
        var run = new List<double>();
        var day = new List<double>();
        var sw = new Stopwatch();
        // At most 5400 frames, 90 seconds at 60 a second, so a day that never reports done still
        // ends.
        for (int i = 0; i < 60 * 90; i++)
        {
            // Read before the step, so the frame in which the course ends still counts as a
            // running one.
            bool running = game.gameState == 1;
            sw.Restart();
            bool done = ctx.StepWith(player);
            // the frame's simulation only: the scripted player's own thinking is left out
            double ms = sw.Elapsed.TotalMilliseconds - player.LastTickMs;
            day.Add(ms);
            if (running) run.Add(ms);
            if (done) break;
        }
        // If no battle was ever created the left side is null, so the day counts as lost as long
        // as the player exists.
        bool won = game.battle?.Winner == game.player;
        run.Sort();
        // Takes the upper middle value, without averaging: of 4 sorted frames, the third. The
        // running median does the same, and p95 of 200 frames is the element at index 190.
        var dayMedian = day.OrderBy(x => x).ElementAt(day.Count / 2);
        return new DayResult(run.Count, run[run.Count / 2], run[(int)(run.Count * 0.95)], day.Count, dayMedian, movers, won);
    }

    /// <summary>A scripted player whose thinking time is measured.</summary>
    private sealed class Timed : IDayAutoPlayer
    {
        private readonly IDayAutoPlayer _inner;
        private readonly Stopwatch _sw = new();
        /// <summary>
        /// Holds the latest tick only, so it must be read after each step and before the next one.
        /// </summary>
        public double LastTickMs;
        public Timed(IDayAutoPlayer inner) { _inner = inner; }
        public int Stage => _inner.Stage;
        public IReadOnlyList<string> LoseWays => _inner.LoseWays;
        public bool Tick(AutoPlayContext ctx)
        {
            _sw.Restart();
            bool done = _inner.Tick(ctx);
            LastTickMs = _sw.Elapsed.TotalMilliseconds;
            return done;
        }
    }

    /// <summary>The obstacle and trap components that move something in the course's layout.</summary>
    private static int CountMovers(FightingGame game)
    {
        // Counts components, not nodes: a node carrying two of the listed types adds 2.
        int n = 0;
        foreach (var m in game.current)
            foreach (var c in m.Node.Descendants().SelectMany(d => d.Components))
                if (c is FTSaw or FTSpikeCylinder or FTHammerRotate or FTRollingBall or ObjectBoxing or ObjectMove or ObjectShake or ObstaclePatrol
                    or Obstacle_SelfSpinner or ObjectSpin or SelfRotate or Obstacle15_SpikeBarrier_Spin or Obstacle2_MobileSphere or SlamHammer
                    or GroundSpike or SpikeStatic or FTItem)
                    n++;
        return n;
    }

    // ------------------------------------------------------------------ window scripts

    /// <summary>Records the pointer of a scripted run into a window script.</summary>
    private sealed class Recorder : IInputSource
    {
        private readonly ScriptedInput _inner;
        private bool _held;
        private Vector2 _pos = new(float.NaN, float.NaN);
        public readonly StringBuilder Script = new();
        /// <summary>
        /// Number of polls so far, used as the frame number in the script and the marks. This holds
        /// only while the world polls its source once per step.
        /// </summary>
        public int Frame;

        public Recorder(ScriptedInput inner) { _inner = inner; }

        public void Poll(RawInput into)
        {
            // The inner source fills the input first; the recorder only reads it, so the world
            // sees the pointer unchanged.
            _inner.Poll(into);
            string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
            // Only changes are written. A press at 100,200 in frame 10, a drag to 100,210 in frame
            // 11, a still frame 12 and a release in frame 13 give "10 down 100 200", "11 move 100
            // 210" and "13 up".
            if (into.PointerHeld && !_held) Script.Append(CultureInfo.InvariantCulture, $"{Frame} down {F(into.PointerPosition.X)} {F(into.PointerPosition.Y)}\n");
            else if (into.PointerHeld && into.PointerPosition != _pos) Script.Append(CultureInfo.InvariantCulture, $"{Frame} move {F(into.PointerPosition.X)} {F(into.PointerPosition.Y)}\n");
            else if (!into.PointerHeld && _held) Script.Append(CultureInfo.InvariantCulture, $"{Frame} up\n");
            // Updated after the comparisons above, which need the previous frame's state.
            _held = into.PointerHeld;
            _pos = into.PointerPosition;
            Frame++;
        }
    }

    public static int Script(string[] args)
    {
        int level = SeasonBench.Arg(args, "--level", 6);
        int seed = SeasonBench.Arg(args, "--seed", 1);
        // A missing option, or one with no value after it, falls back to the default name.
        int i0 = Array.IndexOf(args, "--out");
        string outPath = i0 >= 0 && i0 + 1 < args.Length ? args[i0 + 1] : "course-script.txt";
        int iw = Array.IndexOf(args, "--lose");
        string? way = iw >= 0 && iw + 1 < args.Length ? args[iw + 1] : null;
        Log.ConsoleEnabled = false;

        // the window's own settings (a fresh data folder writes these defaults)
        GameBoot.OpenData(new GameSettings(), null);
        var world = GameBoot.CreateWorld(level, seed, Catalog);
        var input = new ScriptedInput();
        var rec = new Recorder(input);
        // Attached before the first step, so the script's frame 0 is the world's first poll.
        world.Input.Source = rec;
        world.Step(1f / 60f);
        var game = FightingGame.Instance ?? throw new InvalidOperationException($"day {level} is not the course");
        // Naming a way to lose also switches the player from careful to careless.
        var ctx = new AutoPlayContext(world, input, GameMaster.Instance!.CurrentGame!, way == null ? AutoSkill.Careful : AutoSkill.Careless, way, seed);
        var player = new CourseAutoPlayer();
        var marks = new SortedDictionary<string, int>();
        // Keeps only the first frame of each moment, so later checks can measure how long ago it
        // was. The leading letters put the sorted keys in order of play.
        void Mark(string what) { if (!marks.ContainsKey(what)) marks[what] = rec.Frame; }
        bool continued = false;
        for (int i = 0; i < 60 * 150; i++)
        {
            // Tells the bottom of the loop whether the player has already stepped the world, so
            // one pass doesn't step it both ways.
            bool stepped = false;
            var gm = GameMaster.Instance!;
            var end = gm.CurrentGame?.GetComponent<FTEndScene>();
            if (end != null)
            {
                Mark("end scene");
                if (end.UiShown)
                {
                    Mark("end scene panel");
                    // Runs on for 90 frames after the panel first shows, so the recording covers
                    // it.
                    if (rec.Frame - marks["end scene panel"] > 90) break;
                }
            }
            else if (FightingGame.Instance is { } g)
            {
                // Once the win panel is up the player is no longer ticked, and the plain step
                // below moves the world on.
                bool won = g.endUI!.winPanel!.ActiveSelf;
                bool done = false;
                if (!won)
                {
                    done = ctx.StepWith(player);
                    stepped = true;
                }
                var runner = g.player!;
                if (g.gameState == 1) Mark("a course start");
                if (g.gameState == 1 && runner.Node.Position.Z > 31f) Mark("b passing the saw");
                if (runner.isHanging && runner.Node.Position.Z > runner.playerJumping!.currentYpos + 3f) Mark("c zipline");
                // An exact comparison works here because 0.5 has an exact float value.
                if (g.battle?.battleState == 0.5f) Mark("d face-off");
                if (g.battle?.IsDecided == true) Mark("e finishing blow");
                if (g.endUI!.losePanel!.ActiveSelf) Mark("f lose panel");
                if (g.endUI.winPanel!.ActiveSelf && g.showEndScene!.Interactable)
                {
                    Mark("f win panel");
                    // Waits over 60 frames after the button becomes usable. Click's result is
                    // kept, so a click that returns false is tried again on the next pass.
                    if (!continued && rec.Frame - marks["f win panel"] > 60) { continued = ctx.Click(g.showEndScene); }
                }
                // Only a loss ends the loop here; after a win it goes on to the end scene or the
                // frame limit.
                if (done && g.endUI.losePanel.ActiveSelf && rec.Frame - marks["f lose panel"] > 90) break;
            }
            if (!stepped) world.Step(1f / 60f);
        }
        File.WriteAllText(outPath, rec.Script.ToString());
        Console.WriteLine($"script: {outPath} ({rec.Frame} frames)");
        // Drops the text up to the first space, so "c zipline" prints as "zipline".
        foreach (var (k, v) in marks) Console.WriteLine($"{k[(k.IndexOf(' ') + 1)..]}: frame {v}");
        return 0;
    }
}
