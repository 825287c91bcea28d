using System.Numerics;
using Engine;
using FT;
using Game;

namespace Game.Tests.Course;

/// <summary>A headless run of the game on a course day: the shipped catalog, or the shipped day with a layout
/// of the test's own (<see cref="WithLayout"/>), with the course's scripted player and helpers to start the run,
/// steer with the pointer and touch things.</summary>
public sealed class CourseDay : IDisposable
{
    public readonly Harness H;
    public readonly CourseAutoPlayer Auto = new();
    /// <summary>What the day would have been heard playing.</summary>
    public readonly RecordingAudioBackend Audio = new();
    private AutoPlayContext? _ctx;

    public CourseDay(Action<GameSettings>? configure = null, int level = 6, Action? beforeScene = null, int seed = 1234, StageCatalog? catalog = null)
    {
        H = new Harness(configure ?? (s => s.AdFillInterstitial = 0), level, beforeScene, seed: seed, catalog: catalog ?? StageCatalog.Default);
        H.World.GetSystem<AudioSystem>().Backend = Audio;
    }

    /// <summary>How often the clip named <paramref name="clip"/> was started.</summary>
    public int Played(string clip) => Audio.Played().Count(c => c == clip);

    /// <summary>The shipped game whose course day plays one layout of <paramref name="length"/> units: a plain road
    /// from -6 to the length, and what <paramref name="build"/> puts on it.</summary>
    public static StageCatalog WithLayout(Action<CourseKit> build, int length = 120, bool road = true) =>
        StageCatalog.Default with { FightingGame = () => CourseScene.Template(new[] { Layout(build, length, road) }) };

    public static Template Layout(Action<CourseKit> build, int length = 120, bool road = true) => new("TestModule", () =>
    {
        var root = new Node("TestModule");
        root.AddComponent(new FTModule { length = length });
        var kit = new CourseKit(root);
        if (road) kit.Road(-6, length);
        build(kit);
        return root;
    });

    public void Dispose() => H.Dispose();

    public FightingGame Game => FightingGame.Instance!;
    public FTPlayer Runner => Game.player!;
    public FTBattle Battle => Game.battle!;
    public FTEnemy Rival => Battle.enemy!;
    public ScriptedInput Input => H.Input;
    public List<string> Analytics => H.Analytics;
    public Node Day => H.Host.CurrentGame!;
    public Vector3 Pos => Runner.Node.Position;
    public int Count(string ev) => Analytics.Count(e => e == ev);
    public string Ev(string format) => Harness.Ev(format, PrefsUtils.Round, PrefsUtils.Stage);

    public void Frames(int n) => H.Frames(n);
    public void Seconds(float s) => H.Seconds(s);
    public bool Until(Func<bool> cond, float maxSeconds = 40f) => H.Until(cond, maxSeconds);

    /// <summary>The start screen is up (the transition is over).</summary>
    public void WaitForStart()
    {
        Assert.True(Until(() => !H.Host.TransitionRunning && FightingGame.Instance?.startGameBtn?.Node.ActiveInHierarchy == true, 10f), "the start screen is up");
    }

    /// <summary>Waits out the transition and taps the start screen.</summary>
    public void Start()
    {
        WaitForStart();
        Input.Tap(new Vector2(270, 620));
        Assert.True(Until(() => Game.gameState == 1, 1f), "the run starts at the tap");
        Frames(1);
    }

    /// <summary>Waits out the transition and starts the run with the finger down, held at <paramref name="x"/>.</summary>
    public void StartHolding(float x = 270f)
    {
        WaitForStart();
        Hold(x);
        Assert.True(Until(() => Game.gameState == 1, 1f), "the run starts at the press");
        Frames(1);
    }

    public void Hold(float x, float y = 700f) { Input.SetPosition(new Vector2(x, y)); Input.SetHeld(true); }
    public void Lift() => Input.SetHeld(false);

    /// <summary>Moves the held finger to <paramref name="x"/> and plays one frame.</summary>
    public void DragTo(float x) { Hold(x); Frames(1); }

    /// <summary>Puts the runner's feet at <paramref name="at"/> for a couple of frames, so whatever is there touches it.</summary>
    public void Touch(Vector3 at, int frames = 2)
    {
        for (int i = 0; i < frames; i++)
        {
            Runner.Node.Position = at;
            Frames(1);
        }
    }

    /// <summary>The animator state playing on a layer of the runner.</summary>
    public string RunnerState(int layer) => StateOf(Runner, layer);

    public static string StateOf(FTCharacter c, int layer)
    {
        var a = c.Animator!;
        return a.IsInTransition(layer) ? a.GetNextAnimatorStateInfo(layer).name : a.GetCurrentAnimatorStateInfo(layer).name;
    }

    /// <summary>Plays with the scripted player until it reports the end (or the time runs out).</summary>
    public bool Play(AutoSkill skill, string? way = null, float maxSeconds = 90f)
    {
        _ctx ??= new AutoPlayContext(H.World, Input, Day, skill, way);
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
            if (_ctx.StepWith(Auto)) return true;
        return false;
    }

    /// <summary>Plays until <paramref name="cond"/> holds (false when the time ran out or the player reported the end first).</summary>
    public bool PlayUntil(Func<bool> cond, AutoSkill skill = AutoSkill.Careful, string? way = null, float maxSeconds = 60f)
    {
        _ctx ??= new AutoPlayContext(H.World, Input, Day, skill, way);
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (cond()) return true;
            if (_ctx.StepWith(Auto)) return cond();
        }
        return cond();
    }
}
