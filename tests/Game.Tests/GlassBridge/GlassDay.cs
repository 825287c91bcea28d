using System.Numerics;
using Engine;
using Game;
using GlassBridgeGame;
using plexon.sdk;

namespace Game.Tests.GlassBridge;

/// <summary>A headless run of the shipped game on a glass-bridge day (day 5 unless told otherwise), with helpers to
/// start the round, tap panes through the pointer and let the scripted player play.</summary>
public sealed class GlassDay : IDisposable
{
    public readonly Harness H;

    /// <summary>The shipped games with a stand-in on day 1 (the real red-light day clears the defeat list).</summary>
    public static readonly StageCatalog WithStandInRedLight = StageCatalog.Default with { HideNSeek = () => PlaceholderTemplates.Day(0) };

    public GlassDay(Action<GameSettings>? configure = null, int level = 5, Action? beforeScene = null, int seed = 1234, StageCatalog? catalog = null)
    {
        H = new Harness(configure, level, beforeScene, seed: seed, catalog: catalog ?? StageCatalog.Default);
    }

    public void Dispose() => H.Dispose();

    public GlassBridgeGame.GlassBridge GB => GlassBridgeGame.GlassBridge.Instance!;
    public SetUpBridge Bridge => SetUpBridge.Instance!;
    public PlayerManager Player => PlayerManager.Instance!;
    public BotController Bots => BotController.Instance!;
    public UiControler Ui => UiControler.Instance!;
    public CameraControler Cam => CameraControler.Instance!;
    public int Pairs => Bridge.glassCount;
    public ScriptedInput Input => H.Input;
    public List<string> Analytics => H.Analytics;

    public void Frames(int n) => H.Frames(n);
    public void Seconds(float s) => H.Seconds(s);
    public bool Until(Func<bool> cond, float maxSeconds = 30f) => H.Until(cond, maxSeconds);
    public int Count(string ev) => Analytics.Count(e => e == ev);

    public static string Ev(string format, int round = 1) => Harness.Ev(format, round, 4);

    /// <summary>Waits out the transition; the menu with its Play button is up.</summary>
    public void AtMenu()
    {
        Assert.True(Until(() => !H.Host.TransitionRunning && GlassBridgeGame.GlassBridge.Instance?.UIMenu?.ActiveSelf == true, 10f), "the menu is up after the transition");
    }

    /// <summary>Presses Play through the pointer.</summary>
    public void PressPlay() => H.Click(Ui.BntPlay!);

    /// <summary>Presses Play and waits until the preview is over and the player may jump.</summary>
    public void StartRound()
    {
        AtMenu();
        PressPlay();
        Assert.True(Until(() => Player.OnPlay, 5f), "play begins after the preview");
    }

    /// <summary>The pane of pair <paramref name="pair"/> in row 1 or 2.</summary>
    public Glass Pane(int row, int pair) => (row == 1 ? Bridge.Bridge1 : Bridge.Bridge2)!.GetChild(pair).GetComponent<Glass>()!;

    /// <summary>Taps a world point through the pointer (press and release), then a frame for the release.</summary>
    public void TapAt(Vector3 world)
    {
        var cam = Player.MainCamera!;
        var p = cam.WorldToScreenPoint(world);
        Input.Tap(new Vector2(p.X, p.Y));
        Frames(3);
    }

    public void Tap(Glass g) => TapAt(g.Node.Position);

    /// <summary>Taps a pane and waits until its jump has landed.</summary>
    public void JumpTo(Glass g)
    {
        int before = Player.JumpCount;
        Tap(g);
        Assert.Equal(before + 1, Player.JumpCount);
        Assert.True(Until(() => !Player.isJumping, 3f), "the jump lands");
        Frames(6);
    }

    /// <summary>Lets a scripted player play until the day's end screen is up.</summary>
    public GlassAutoPlayer Play(AutoSkill skill, string? loseWay = null, float maxSeconds = 90f, GlassAutoPlayer? player = null)
    {
        player ??= new GlassAutoPlayer();
        var ctx = new AutoPlayContext(H.World, Input, H.Host.CurrentGame!, skill, loseWay);
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
            if (ctx.StepWith(player)) return player;
        Assert.Fail("the scripted player did not reach an end screen");
        return player;
    }
}
