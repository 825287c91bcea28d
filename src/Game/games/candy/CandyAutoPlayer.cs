using System.Numerics;
using Engine;
using Game;

namespace CutCandy;

/// <summary>Plays the candy day through the pointer, as a person would: taps the menu, taps a box on the table,
/// then holds and lets go to keep the needle's speed in a band read off the day. Careful: a band well inside the
/// safe part of the gauge, so the cut is finished in time. Careless "crack": holds and never lets go. Careless
/// "time out": barely moves the needle, so the clock runs out.</summary>
public sealed class CandyAutoPlayer : IDayAutoPlayer, IDayLeaver
{
    public const string Crack = "crack";
    public const string TimeOut = "time out";
    private static readonly string[] Ways = { Crack, TimeOut };

    /// <summary>The box to pick (0 to 3), or -1 for one drawn from the context's random source.</summary>
    public int box = -1;
    /// <summary>The careful band of speed, as fractions of the top speed.</summary>
    public float safeLow = 0.55f, safeHigh = 0.7f;
    /// <summary>The slow band of a careless player who lets the time run out.</summary>
    public float slowLow = 0.13f, slowHigh = 0.18f;

    private int _lastTap = -1000;
    private int _chosen = -1;

    public int Stage => 1;
    public IReadOnlyList<string> LoseWays => Ways;

    /// <summary>The box this player picked (or will pick).</summary>
    public int ChosenBox => _chosen;

    public bool Tick(AutoPlayContext ctx)
    {
        var m = CutCandyManager.Instance;
        if (m == null) return false;
        if ((m.UIWin?.ActiveSelf ?? false) || (m.UILose?.ActiveSelf ?? false))
        {
            ctx.Lift();
            return true;
        }
        var neutral = new Vector2(ctx.World.ScreenWidth * 0.5f, ctx.World.ScreenHeight * 0.55f);
        switch (m.stateGame)
        {
            case 0:
                // the menu answers once the day's title has faded out
                if (GameMaster.Instance is { TransitionRunning: true } || !(m.UIMenu?.ActiveSelf ?? false)) break;
                TapEvery(ctx, neutral, 20);
                break;
            case 2:
                if (_chosen < 0) _chosen = box >= 0 ? box : ctx.Random.Next(m.listCandy.Count);
                var target = m.listCandy[Math.Clamp(_chosen, 0, m.listCandy.Count - 1)].Box;
                if (target == null) break;
                var p = ctx.ScreenPointOf(target.Position + new Vector3(0, 0.2f, 0.2f));
                if (p != null) TapEvery(ctx, p.Value, 20);
                break;
            case 3:
                if (m.stateSub == 0) { ctx.Lift(); break; }
                Steer(ctx, m, neutral);
                break;
            default:
                // the day is decided: the finger comes off while the ending plays
                ctx.Lift();
                break;
        }
        return false;
    }

    private void TapEvery(AutoPlayContext ctx, Vector2 at, int frames)
    {
        if (ctx.Frame - _lastTap < frames || ctx.Input.Pending) return;
        _lastTap = ctx.Frame;
        ctx.Tap(at);
    }

    /// <summary>Holds below the band and lets go above it; in between it keeps doing what it did.</summary>
    private void Steer(AutoPlayContext ctx, CutCandyManager m, Vector2 at)
    {
        if (ctx.LosesBy(Crack, Ways)) { ctx.Hold(at); return; }
        bool slow = ctx.LosesBy(TimeOut, Ways);
        float lo = (slow ? slowLow : safeLow) * m.MaxSpeedMove;
        float hi = (slow ? slowHigh : safeHigh) * m.MaxSpeedMove;
        if (m.speedMove < lo) ctx.Hold(at);
        else if (m.speedMove > hi) ctx.Lift();
        else if (m.isHoldNeedle) ctx.Hold(at);
        else ctx.Lift();
    }

    private static KitScreens Screens => new(CutCandyManager.Instance?.UIWin, CutCandyManager.Instance?.UILose);

    public DayEnd Shown(AutoPlayContext ctx) => Screens.Shown;

    public Button? ExitButton(AutoPlayContext ctx, DayExit exit) => Screens.Button(exit);
}
