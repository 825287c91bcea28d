using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CutCandy;
using Engine;
using Game;
using HideAndSeek;
using Marbles;
using plexon.sdk;
using TugWar;

namespace Bench;

/// <summary>The shipped game headless in one process, day after day, for a set number of frames: every built day is
/// played by its scripted player (careful most of the time, careless in one of the day's ways otherwise), the days
/// not built yet are decided through their Win and Lose buttons, and every end screen is answered through its own
/// buttons (Next, or Retry now and then), so retries, skips and the advertisements they cost go through the real
/// round flow; the simulated network closes every advertisement by itself. The run keeps a data folder on disk
/// (preferences, "log.dat" against a local API server that refuses one post in ten, game.log, events.jsonl), prints
/// a line at the end of every season and, at the end, the files of the data folder with their sizes. It exits 1
/// when anything logged an error, 3 when a day got stuck (ten minutes of game time on one day without its end).</summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        long frames = LongArg(args, "--frames", 2_000_000);
        int seed = SeasonBench.Arg(args, "--seed", 42);
        int level = SeasonBench.Arg(args, "--level", 1);
        int at = Array.IndexOf(args, "--data");
        string dir = at >= 0 && at + 1 < args.Length ? args[at + 1] : Path.Combine(Path.GetTempPath(), "season-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);

        int posts = 0;
        using var server = new StoreBench.LocalServer(_ => Interlocked.Increment(ref posts) % 10 == 0 ? (500, "busy") : (200, "{\"status\":1}"));
        var settings = new GameSettings
        {
            ApiBaseUrl = server.BaseUrl,
            AdLoadDelaySeconds = 0.3f,
            AdRewardSeconds = 1.5f,
            AdAutoCloseSeconds = 2f,
            AdSimSeed = seed,
        };
        Log.ConsoleEnabled = false;
        GameBoot.OpenData(settings, dir);
        var world = GameBoot.CreateWorld(level, seed, StageCatalog.Default);
        var driver = new SoakDriver(world, seed);
        Console.WriteLine($"soak: {frames} frames, seed {seed}, from day {level}, data folder {dir}, API server {server.BaseUrl}");

        var sw = Stopwatch.StartNew();
        double lastSecs = 0;
        long lastFrames = 0, frame = 0;
        int seasonsSeen = 0;
        for (; frame < frames; frame++)
        {
            driver.Step();
            if (driver.SeasonsDone != seasonsSeen)
            {
                seasonsSeen = driver.SeasonsDone;
                double secs = sw.Elapsed.TotalSeconds;
                Console.WriteLine(Line(world, driver, server, frame + 1, (frame + 1 - lastFrames) / Math.Max(1e-6, secs - lastSecs)));
                lastSecs = secs; lastFrames = frame + 1;
            }
        }
        Prefs.Save();
        double total = sw.Elapsed.TotalSeconds;
        Console.WriteLine(Line(world, driver, server, frame, frame / Math.Max(1e-6, total)) + " (whole run)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"days on screen {driver.Visits} (season ends included): won {driver.Won}, lost {driver.Lost}, retries {driver.Retries}, skips {driver.Skips}, stuck {driver.Stuck}; {frame / 60.0 / 3600:0.0} h of game time in {total / 60:0.0} min"));
        int errors = Math.Max(Log.ErrorCount, world.ErrorCount);
        foreach (var e in world.Errors.Take(3)) Console.WriteLine("first errors: " + e.Split('\n')[0]);
        world.Dispose();
        Log.CloseFile();
        Console.WriteLine("data folder at the end:");
        foreach (var f in new DirectoryInfo(dir).GetFiles("*", SearchOption.AllDirectories).OrderBy(f => f.FullName, StringComparer.Ordinal))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Path.GetRelativePath(dir, f.FullName),-28} {f.Length,12:N0} bytes"));
        // a stuck day is the scripted player's failure, not the game's: told apart from errors
        return errors > 0 ? 1 : driver.Stuck > 0 ? 3 : 0;
    }

    private static string Line(World world, SoakDriver d, StoreBench.LocalServer server, long frames, double fps)
    {
        using var p = Process.GetCurrentProcess();
        const double mb = 1024 * 1024;
        return string.Create(CultureInfo.InvariantCulture,
            $"season {d.SeasonsDone,4} done (day {GameRes.Level}): {frames,10} frames, {fps,6:0} frames/s, errors {Log.ErrorCount}, exceptions {world.ErrorCount}, preference writes {Prefs.Store.WriteCount}, ads shown {AdsHelper.Instance?.Sim.ShowCount ?? 0}, posts answered {server.Answered}; {Census(world)}; working set {p.WorkingSet64 / mb:0} MB, managed heap {GC.GetTotalMemory(false) / mb:0.0} MB");
    }

    /// <summary>What the world holds now: a count that grows from season to season is a leak.</summary>
    private static string Census(World w)
    {
        var phys = w.FindSystem<PhysicsSystem>();
        var tweens = w.FindSystem<TweenSystem>();
        int nodes = 0;
        var stack = new Stack<Node>();
        stack.Push(w.Root);
        while (stack.Count > 0) { var n = stack.Pop(); nodes++; foreach (var c in n.Children) stack.Push(c); }
        return $"{nodes} nodes, {w.ComponentCount} components, {phys?.ColliderCount ?? 0} colliders, {phys?.RigidbodyCount ?? 0} bodies, {w.Routines.Count} routines, {tweens?.ActiveCount ?? 0} tweens";
    }

    private static long LongArg(string[] a, string name, long def)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length && long.TryParse(a[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : def;
    }
}

/// <summary>Decides each frame of the soak before it is stepped: which scripted player plays the day on screen, and
/// how its end screen is answered.</summary>
internal sealed class SoakDriver
{
    private readonly World _world;
    private readonly ScriptedInput _input = new();
    private readonly Random _rnd;
    private Node? _day;
    private IDayAutoPlayer? _player;
    private AutoPlayContext? _ctx;
    private bool _ended, _endCounted;
    private int _retriesThisVisit, _cooldown, _idleFrames, _visitFrames;

    public int SeasonsDone, Visits, Won, Lost, Retries, Skips, Stuck;

    public SoakDriver(World world, int seed)
    {
        _world = world;
        _rnd = new Random(seed);
        world.Input.Source = _input;
    }

    /// <summary>Steps one frame: the day's player ticks first when it is the one playing.</summary>
    public void Step()
    {
        if (!Decide()) _world.Step(1f / 60f);
    }

    /// <summary>True when the frame was stepped through the day's player.</summary>
    private bool Decide()
    {
        var gm = GameMaster.Instance;
        var ads = AdsHelper.Instance?.Sim;
        if (gm == null) return false;
        var day = gm.CurrentGame;
        if (day != _day) NewVisit(day);
        if (day == null || gm.TransitionRunning || ads is { IsShowing: true }) { Lift(); return false; }
        if (++_visitFrames > 60 * 60 * 10)
        {
            // ten minutes on one day: the player is stuck; a new one takes over
            Stuck++;
            Log.Warn($"soak: stuck on {day.Name} at day {GameRes.Level} ({_player?.GetType().Name}, ended {_ended}; {Describe(day)})");
            Start(day);
        }
        if (_player == null || _ctx == null) return false;
        if (!_ended)
        {
            if (_ctx.StepWith(_player)) { _ended = true; _cooldown = 20; Lift(); }
            return true;
        }
        Answer(day);
        return false;
    }

    private static string Describe(Node day) => string.Join(", ", day.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).Select(b => b.Node.Name))
        + (HideAndSeek.GameManager.Instance is { } g ? $"; state {g.stateGame}, menu {UIManager.Instance?.mainMenu?.ActiveSelf}" : "")
        + (ThrowMarblesController.Instance is { } t ? $"; marble in hand {t.MarbleInHand?.Node.Position.ToString() ?? "none"}, throws judged {t.Judged}, decided {t.Decided}, thrown marbles at {string.Join(" ", t.arrPrefabMarble.Where(m => m != null && m.ActiveInHierarchy).Select(m => m.Position.ToString()))}" : "");

    private void Lift() { if (!_input.Pending) _input.SetHeld(false); }

    private void NewVisit(Node? day)
    {
        _day = day;
        _player = null; _ctx = null;
        if (day == null) return;
        if (day.GetComponent<EndSceneScreen>() != null) SeasonsDone++;
        Visits++;
        _retriesThisVisit = 0;
        Start(day);
    }

    /// <summary>A new scripted player for the day on screen (a new visit, or the same day after Retry).</summary>
    private void Start(Node day)
    {
        _ended = _endCounted = false;
        _idleFrames = _visitFrames = 0;
        _player = PlayerFor(day);
        if (_player == null) { _ctx = null; return; }
        bool careful = _rnd.NextDouble() < 0.7;
        var ways = _player.LoseWays;
        string? way = careful || ways.Count == 0 ? null : ways[_rnd.Next(ways.Count)];
        _ctx = new AutoPlayContext(_world, _input, day, careful ? AutoSkill.Careful : AutoSkill.Careless, way, _rnd.Next());
    }

    private IDayAutoPlayer? PlayerFor(Node day)
    {
        if (day.GetComponent<EndSceneScreen>() != null) return new EndScenePlayer();
        if (day.GetComponent<PlaceholderDay>() is { } stand) return new StandInPlayer(stand.StageIndex);
        if (day.GetComponentInChildren<HideAndSeek.GameManager>(true) != null) return new RedLightPlayer();
        if (day.GetComponentInChildren<CutCandyManager>(true) != null) return new CandyAutoPlayer { box = _rnd.Next(4) };
        if (day.GetComponentInChildren<TugWarBoard>(true) != null) return new TugAutoPlayer();
        if (day.GetComponentInChildren<ThrowMarblesController>(true) != null) return new ThrowMarblesAutoPlayer();
        if (day.GetComponentInChildren<BowlsController>(true) != null) return new BowlsAutoPlayer();
        if (day.GetComponentInChildren<HandGameController>(true) != null) return new HandGameAutoPlayer();
        return null;
    }

    /// <summary>The day's end screen: Next on a win; on a loss Retry about half the time (twice at most), else Next.</summary>
    private void Answer(Node day)
    {
        if (_cooldown > 0) { _cooldown--; return; }
        var next = _ctx!.DayButton("NextButton");
        var retry = _ctx.DayButton("RetryButton");
        if (next == null && retry == null)
        {
            // the screen went away without a new day: the day started over after Retry
            if (++_idleFrames > 30) Start(day);
            return;
        }
        _idleFrames = 0;
        if (!_endCounted)
        {
            _endCounted = true;
            if (retry != null) Lost++; else Won++;
        }
        if (retry != null && _retriesThisVisit < 2 && _rnd.NextDouble() < 0.5 && _ctx.Click(retry))
        {
            _retriesThisVisit++;
            Retries++;
        }
        else if (next != null && _ctx.Click(next))
        {
            if (retry != null) Skips++;
        }
        _cooldown = 90;
    }
}

/// <summary>A day not built yet: its Win or Lose button, as the skill says.</summary>
internal sealed class StandInPlayer : IDayAutoPlayer
{
    private static readonly string[] Ways = { "lose button" };
    public StandInPlayer(int stage) { Stage = stage; }
    public int Stage { get; }
    public IReadOnlyList<string> LoseWays => Ways;

    public bool Tick(AutoPlayContext ctx)
    {
        if (ctx.DayButton("NextButton") != null) return true;
        if (ctx.Input.Pending) return false;
        var b = ctx.DayButton(ctx.Careful ? "WinButton" : "LoseButton");
        if (b != null) ctx.Click(b);
        return false;
    }
}

/// <summary>The season's end scene: its Next button.</summary>
internal sealed class EndScenePlayer : IDayAutoPlayer
{
    public int Stage => 5;
    public IReadOnlyList<string> LoseWays => Array.Empty<string>();

    public bool Tick(AutoPlayContext ctx)
    {
        if (!ctx.Input.Pending && ctx.Frame % 60 == 0 && ctx.DayButton("NextButton") is { } next) ctx.Click(next);
        return false;
    }
}

/// <summary>The red-light day through the pointer: Play on the menu; careful, it holds while the watcher sings with
/// its back turned and lets go when it turns; careless, it holds through the red light ("shot") or never moves
/// ("time out"). A second chance is taken about half the time.</summary>
internal sealed class RedLightPlayer : IDayAutoPlayer
{
    private static readonly string[] Ways = { "shot", "time out" };
    public int Stage => 0;
    public IReadOnlyList<string> LoseWays => Ways;

    public bool Tick(AutoPlayContext ctx)
    {
        var ui = UIManager.Instance;
        var gm = HideAndSeek.GameManager.Instance;
        var lm = LevelManager.Instance;
        if (ui == null || gm == null || lm == null) return false;
        if (ui.gameComplete?.ActiveSelf == true || ui.gameLose?.ActiveSelf == true) return true;
        if (gm.IsPlaying())
        {
            var hold = new Vector2(ctx.World.ScreenWidth * 0.5f, ctx.World.ScreenHeight * 0.62f);
            bool safe = ui.timer!.StateLockAt == 0 && !lm.isLockAt && !lm.annabelleDoll.IsOpen && !lm.player.isComplete;
            bool run = ctx.LosesBy("shot", Ways) || (ctx.Careful && safe);
            if (run) ctx.Hold(hold); else ctx.Lift();
            return false;
        }
        // a click queued last frame is still being pressed and released
        if (ctx.Input.Pending) return false;
        ctx.Lift();
        if (ui.secondChance?.ActiveSelf == true)
        {
            var b = ctx.DayButton(ctx.Random.Next(2) == 0 ? "AcceptButton" : "DeclineButton");
            if (b != null) ctx.Click(b);
        }
        else if (ui.mainMenu?.ActiveSelf == true && gm.stateGame == GameState.Waiting && ctx.DayButton("PlayButton") is { } play) ctx.Click(play);
        return false;
    }
}
