using System.Numerics;
using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests;

/// <summary>A headless run of the real game: in-memory preferences, the main scene, scripted input.</summary>
public sealed class Harness : IDisposable
{
    /// <summary>The catalog the host's tests play: a stand-in day on every stage, so every day is decided through
    /// the stand-in's Win and Lose buttons. Day tests pass the catalog they play.</summary>
    public static readonly StageCatalog StandIns = StageCatalog.StandIns;

    public readonly World World;
    public readonly ScriptedInput Input = new();
    public GameMaster Host => GameMaster.Instance!;
    public AdSimulator Ads => AdsHelper.Instance!.Sim;

    /// <summary>With <paramref name="dataDir"/> the run keeps its preferences and events in that folder (no log
    /// file is opened); without it nothing touches the disk. <paramref name="onWorld"/> runs on the new world
    /// before the scene is built.</summary>
    public Harness(Action<GameSettings>? configure = null, int? level = null, Action? beforeScene = null, PrefsStore? store = null, int seed = 1234, StageCatalog? catalog = null, string? dataDir = null, Action<World>? onWorld = null)
    {
        Log.ConsoleEnabled = false;
        Log.StartCapture();
        var s = new GameSettings { AdLoadDelaySeconds = 0.1f };
        configure?.Invoke(s);
        GameBoot.OpenData(s, dataDir, logToFile: false);
        if (store != null) Prefs.Store = store;
        EventsFile.Clear();
        PluginBridge.ClearCalls();
        beforeScene?.Invoke();
        World = new World(seed) { RethrowExceptions = true };
        onWorld?.Invoke(World);
        if (level.HasValue) GameRes.Level = level.Value;
        MainScene.Build(World, catalog ?? StandIns);
        World.Input.Source = Input;
    }

    public void Frames(int n) => World.StepFrames(n);
    public void Seconds(float s) => World.StepSeconds(s);
    public bool Until(Func<bool> cond, float maxSeconds = 20f) => World.StepUntil(cond, maxSeconds);

    public List<string> Analytics => EventsFile.Names("analytics");

    /// <summary>A day's analytics name as it is sent: one of <see cref="RoundFlow"/>'s formats with the season
    /// and the stage filled in.</summary>
    public static string Ev(string format, int round, int stage) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, round, stage);

    public PlaceholderDay? Day => Host.CurrentGame?.GetComponent<PlaceholderDay>();

    /// <summary>Clicks a button through the pointer: press over its centre, release, then a frame for the click.</summary>
    public void Click(Button b)
    {
        var ui = World.GetSystem<UiSystem>();
        ui.Layout();
        var item = ui.Items.First(i => i.Graphic.Node == b.Node);
        var screen = item.Canvas.ToScreen(item.Rect.Center);
        Input.Press(screen);
        Input.Release();
        Frames(3);
    }

    public Button ButtonNamed(string name, Node? under = null)
    {
        var root = under ?? World.Root;
        var n = root.FindDeep(name) ?? throw new InvalidOperationException($"no node {name}");
        return n.GetComponent<Button>() ?? throw new InvalidOperationException($"{name} is not a button");
    }

    /// <summary>The first active button of that name in the current day.</summary>
    public Button DayButton(string name) =>
        Host.CurrentGame!.GetComponentsInChildren<Button>().First(b => b.Node.Name == name && b.IsActiveAndEnabled);

    /// <summary>Waits for the transition and the ad slots, so a day can be played.</summary>
    public void Settle() { Seconds(5.5f); }

    public void Dispose()
    {
        Log.StopCapture();
    }
}
