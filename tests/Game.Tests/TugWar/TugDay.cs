using System.Numerics;
using Engine;
using Game;
using plexon.sdk;
using TugWar;

namespace Game.Tests.TugWar;

/// <summary>A headless run of the shipped game on a tug-of-war day (day 3 unless told otherwise), with the day's
/// scripted player and helpers to start the pull, tap, and wait for the finish.</summary>
public sealed class TugDay : IDisposable
{
    public readonly Harness H;
    public AutoPlayContext? Ctx { get; private set; }
    public TugAutoPlayer? Player { get; private set; }

    public TugDay(Action<GameSettings>? configure = null, int level = 3, Action? beforeScene = null, int seed = 1234, bool isTest = false)
    {
        var catalog = isTest ? StageCatalog.Default with { TugWarBoard = () => TugWarScene.Template(true) } : StageCatalog.Default;
        H = new Harness(configure, level, beforeScene, seed: seed, catalog: catalog);
    }

    public void Dispose() => H.Dispose();

    public TugWarBoard Board => TugWarBoard.Instance!;
    public UITugWar UI => UITugWar.Instance!;
    public Node Day => H.Host.CurrentGame!;
    public List<Character> Members => Board.Members.ToList();
    public IEnumerable<Character> PlayerTeam => Members.Take(10);
    public IEnumerable<Character> EnemyTeam => Members.Skip(10);
    public Rope Rope => Board.rope!.GetComponent<Rope>()!;
    public CutRope Blade => Board.cutRope!.GetComponent<CutRope>()!;
    public Node Cam => Board.cam!;
    public ScriptedInput Input => H.Input;
    public List<string> Analytics => H.Analytics;
    public int Count(string ev) => Analytics.Count(e => e == ev);
    public string Ev(string format) => Harness.Ev(format, PrefsUtils.Round, PrefsUtils.Stage);

    public void Frames(int n) => H.Frames(n);
    public void Seconds(float s) => H.Seconds(s);
    public bool Until(Func<bool> cond, float maxSeconds = 60f) => H.Until(cond, maxSeconds);

    /// <summary>A point of the screen away from every button.</summary>
    public Vector2 TapPoint => new(H.World.ScreenWidth * 0.5f, H.World.ScreenHeight * 0.55f);

    /// <summary>One tap: pressed on the next frame, released on the one after.</summary>
    public void Tap() { Input.Tap(TapPoint); Frames(2); }

    public Button StartButton => UI.TapFaster!.GetComponentsInChildren<Button>(true).First(b => b.Node.Name == "PlayButton");
    public Button ButtonIn(Node? screen, string name) => screen!.GetComponentsInChildren<Button>().First(b => b.Node.Name == name);

    /// <summary>Waits out the transition and presses the start button; returns once the pull has begun.</summary>
    public void StartPull()
    {
        Assert.True(Until(() => !H.Host.TransitionRunning && UI.TapFaster!.ActiveSelf, 10f), "the start screen is up after the transition");
        H.Click(StartButton);
        Assert.True(Until(() => Board.IsPulling, 1f), "the pull begins at the start button");
    }

    /// <summary>Steps until the host has created the day (its first frame).</summary>
    public void WaitForDay() => Assert.True(Until(() => TugWarBoard.Instance != null && H.Host.CurrentGame?.GetComponentInChildren<TugWarBoard>(true) != null, 2f), "the tug-of-war day is created");

    /// <summary>Plays with the scripted player until its end screen shows (or the time runs out).</summary>
    public bool Play(AutoSkill skill, string? loseWay = null, float maxSeconds = 60f, Action? eachFrame = null)
    {
        WaitForDay();
        Player = new TugAutoPlayer();
        Ctx = new AutoPlayContext(H.World, Input, Day, skill, loseWay);
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (Ctx.StepWith(Player)) return true;
            eachFrame?.Invoke();
        }
        return false;
    }

    /// <summary>Plays with the scripted player until the pull has ended (the finish begins).</summary>
    public float PlayUntilFinish(AutoSkill skill, string? loseWay = null, float maxSeconds = 60f)
    {
        WaitForDay();
        Player = new TugAutoPlayer();
        Ctx = new AutoPlayContext(H.World, Input, Day, skill, loseWay);
        float pullStart = -1f;
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            Ctx.StepWith(Player);
            if (pullStart < 0f && Board.IsPulling) pullStart = H.World.Time.Time;
            if (pullStart >= 0f && Board.IsFinished) return H.World.Time.Time - pullStart;
        }
        return float.NaN;
    }
}
