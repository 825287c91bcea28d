using System.Numerics;
using CutCandy;
using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests.Candy;

/// <summary>A headless run of the shipped game on a candy day (day 2 unless told otherwise), with helpers to get
/// through the menu, the intro and the choice of a box with the pointer, and to hold and release.</summary>
public sealed class CandyDay : IDisposable
{
    public readonly Harness H;

    public CandyDay(Action<GameSettings>? configure = null, int level = 2, Action? beforeScene = null, int seed = 1234)
    {
        H = new Harness(configure, level, beforeScene, seed: seed, catalog: StageCatalog.Default);
        // the host creates the day on its first frame
        H.Frames(1);
        Assert.NotNull(CutCandyManager.Instance);
    }

    public void Dispose() => H.Dispose();

    public CutCandyManager M => CutCandyManager.Instance!;
    public ScriptedInput Input => H.Input;
    public List<string> Analytics => H.Analytics;
    public Node Day => H.Host.CurrentGame!;
    public World World => H.World;

    /// <summary>A point of the window away from every button: where the finger presses and holds.</summary>
    public Vector2 HoldPoint => new(World.ScreenWidth * 0.5f, World.ScreenHeight * 0.55f);

    public void Frames(int n) => H.Frames(n);
    public void Seconds(float s) => H.Seconds(s);
    public bool Until(Func<bool> cond, float maxSeconds = 40f) => H.Until(cond, maxSeconds);
    public int Count(string ev) => Analytics.Count(e => e == ev);

    public void Hold() { Input.SetPosition(HoldPoint); Input.SetHeld(true); }
    public void Release() => Input.SetHeld(false);

    /// <summary>A tap at the hold point: pressed on the next frame, released on the one after.</summary>
    public void Tap() => Input.Tap(HoldPoint);

    /// <summary>The window pixel of a world point through the day's camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = M.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Waits out the day/season transition with the menu up.</summary>
    public void WaitForMenu()
    {
        Assert.True(Until(() => !H.Host.TransitionRunning && M.UIMenu!.ActiveSelf, 10f), "the menu is up after the transition");
    }

    /// <summary>Taps the menu and waits until the view from above asks for a box.</summary>
    public void ToChoosing()
    {
        WaitForMenu();
        Tap();
        Assert.True(Until(() => M.stateGame == 2, 5f), "the intro ends above the table");
    }

    /// <summary>Taps box <paramref name="index"/> on the table and waits until the needle waits for the first press.</summary>
    public void ToCutting(int index = 0)
    {
        ToChoosing();
        var box = M.listCandy[index].Box!;
        Input.Tap(ScreenOf(box.Position + new Vector3(0, 0.2f, 0.2f)));
        Assert.True(Until(() => M.stateGame == 3, 1f), "the box was hit");
        Assert.True(Until(() => M.stateSub == 1, 3f), "the lid is off and the needle waits");
    }

    /// <summary>Plays frames with <paramref name="player"/> until it reports an end screen.</summary>
    public bool PlayWith(IDayAutoPlayer player, AutoSkill skill, string? way = null, float maxSeconds = 80f)
    {
        var ctx = new AutoPlayContext(World, Input, Day, skill, way, seed: 5);
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
            if (ctx.StepWith(player)) return true;
        return false;
    }
}
