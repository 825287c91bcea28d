using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Game;
using plexon.sdk;
using TugWar;

namespace Bench;

/// <summary>The tug-of-war day headless, timing every simulated frame: the pull, played by the scripted player
/// that holds the rope near the middle until the clock runs out, and the fall that follows, when both teams
/// (20 ragdolls) and the rope tumble into the drop. With <c>--script</c> it prints instead the taps of a
/// scripted player as a window script (frame-stamped presses), so a window run can replay that game.</summary>
public static class TugWarBench
{
    /// <summary>The shipped games: day 3 is the tug-of-war day.</summary>
    public static readonly StageCatalog Catalog = StageCatalog.Default;

    public static int Run(string[] args)
    {
        int scriptAt = Array.IndexOf(args, "--script");
        if (scriptAt >= 0) return PrintScript(args, scriptAt);
        int runs = SeasonBench.Arg(args, "--runs", 5);
        Log.ConsoleEnabled = false;
        var pulls = new List<double>();
        var falls = new List<double>();
        var fallP95 = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var res = PlayDay(r + 1);
            pulls.Add(res.PullMs);
            falls.Add(res.FallMs);
            fallP95.Add(res.FallP95);
            Console.WriteLine($"run {r + 1}: pull {res.PullFrames} frames, median {res.PullMs:0.000} ms/frame; fall {res.FallFrames} frames with {res.Ragdolls} ragdolls moving, median {res.FallMs:0.000} ms/frame, p95 {res.FallP95:0.000} ms/frame");
        }
        Console.WriteLine($"tug of war, median over {runs} runs: pull {SeasonBench.Median(pulls):0.000} ms per simulated frame, fall {SeasonBench.Median(falls):0.000} ms (p95 {SeasonBench.Median(fallP95):0.000} ms)");
        return 0;
    }

    public readonly record struct Result(int PullFrames, double PullMs, int FallFrames, double FallMs, double FallP95, int Ragdolls);

    public static Result PlayDay(int seed)
    {
        var settings = new GameSettings { AdLoadDelaySeconds = 0.2f, AdFillInterstitial = 0 };
        GameBoot.OpenData(settings, null);
        var world = GameBoot.CreateWorld(3, seed, Catalog);
        var input = new ScriptedInput();
        world.Input.Source = input;
        world.Step(1f / 60f);
        var day = GameMaster.Instance?.CurrentGame ?? throw new InvalidOperationException("no day on day 3");
        var board = day.GetComponentInChildren<TugWarBoard>(true) ?? throw new InvalidOperationException("no tug-of-war day on day 3");
        var ctx = new AutoPlayContext(world, input, day, AutoSkill.Careless, TugAutoPlayer.TimeOut, seed);
        var player = new TugAutoPlayer();
        var pull = new List<double>();
        var fall = new List<double>();
        var sw = new Stopwatch();
        int guard = 60 * 120;
        while (guard-- > 0 && !board.IsFinished)
        {
            bool pulling = board.IsPulling;
            sw.Restart();
            ctx.StepWith(player);
            if (pulling) pull.Add(sw.Elapsed.TotalMilliseconds);
        }
        // the camera turn and the blade, then the four seconds of falling until the lose screen
        var rope = board.rope!.GetComponent<Rope>()!;
        int moving = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            bool falling = rope.HasFallen;
            if (falling && !board.FinishScreenPending) break;
            sw.Restart();
            ctx.StepWith(player);
            if (falling) fall.Add(sw.Elapsed.TotalMilliseconds);
            moving = Math.Max(moving, board.Members.Count(m => m.IsLimp));
        }
        world.Dispose();
        pull.Sort();
        fall.Sort();
        return new Result(pull.Count, pull[pull.Count / 2], fall.Count, fall[fall.Count / 2], fall[(int)(fall.Count * 0.95)], moving);
    }

    /// <summary>Plays the day headless with the scripted player of the given skill (and way to lose) on day 3
    /// with the window's default size, and prints its presses as a window script.</summary>
    private static int PrintScript(string[] args, int at)
    {
        var skill = at + 1 < args.Length && args[at + 1].Equals("careless", StringComparison.OrdinalIgnoreCase) ? AutoSkill.Careless : AutoSkill.Careful;
        string? way = at + 2 < args.Length && !args[at + 2].StartsWith("--", StringComparison.Ordinal) ? args[at + 2].Replace('-', ' ') : null;
        int seed = SeasonBench.Arg(args, "--seed", 7);
        int maxFrames = SeasonBench.Arg(args, "--frames", 60 * 60);
        Log.ConsoleEnabled = false;
        GameBoot.OpenData(new GameSettings(), null);
        var world = GameBoot.CreateWorld(3, seed, Catalog);
        var recorder = new PressRecorder();
        world.Input.Source = recorder;
        world.Step(1f / 60f);
        var day = GameMaster.Instance!.CurrentGame!;
        var ctx = new AutoPlayContext(world, recorder.Input, day, skill, way, seed);
        var player = new TugAutoPlayer();
        for (int i = 1; i < maxFrames; i++)
        {
            recorder.Frame = i;
            if (ctx.StepWith(player)) break;
        }
        Console.WriteLine(recorder.Script());
        world.Dispose();
        return 0;
    }

    /// <summary>Passes a scripted input through and writes down the frame of every press and release.</summary>
    private sealed class PressRecorder : IInputSource
    {
        public readonly ScriptedInput Input = new();
        private readonly RawInput _raw = new();
        private bool _held;
        private readonly StringBuilder _sb = new();
        public int Frame;

        public void Poll(RawInput into)
        {
            Input.Poll(_raw);
            into.PointerHeld = _raw.PointerHeld;
            into.PointerPosition = _raw.PointerPosition;
            if (_raw.PointerHeld != _held)
            {
                _held = _raw.PointerHeld;
                if (_sb.Length > 0) _sb.Append("; ");
                _sb.Append(Frame.ToString(CultureInfo.InvariantCulture));
                _sb.Append(_held
                    ? string.Create(CultureInfo.InvariantCulture, $" down {_raw.PointerPosition.X:0} {_raw.PointerPosition.Y:0}")
                    : " up");
            }
        }

        public string Script() => _sb.ToString();
    }
}
