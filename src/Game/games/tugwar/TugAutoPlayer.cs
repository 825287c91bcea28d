using System.Numerics;
using Engine;
using Game;

namespace TugWar;

/// <summary>A scripted tug-of-war player. It waits for the start screen, presses its button, then taps the
/// screen by reading the gauge and its window. Careful: about four taps a second with the gauge held in the
/// middle of the window (faster to climb into it, slower when near its top) — it wins. Careless, in one of
/// three ways: "no taps" never taps and is dragged off; "outside the window" taps far too fast, so the gauge
/// sits above the window and no tap pulls; "time out" taps well but lets go whenever the marker is two units
/// on its own side, so the clock runs out with the rope still on the player's side.</summary>
public sealed class TugAutoPlayer : IDayAutoPlayer, IDayLeaver
{
    public const string NoTaps = "no taps";
    public const string OutsideWindow = "outside the window";
    public const string TimeOut = "time out";

    private static readonly string[] Ways = { NoTaps, OutsideWindow, TimeOut };

    /// <summary>Where the "time out" player holds the marker (on the player's side).</summary>
    public float holdAt = -2f;

    private int _lastTapFrame = -1000;
    private bool _startPressed;

    public int Stage => TugWarBoard.Stage;
    public IReadOnlyList<string> LoseWays => Ways;

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    public bool Tick(AutoPlayContext ctx)
    {
        var board = ctx.Day.GetComponentInChildren<TugWarBoard>(true);
        var ui = ctx.Day.GetComponentInChildren<UITugWar>(true);
        if (board == null || ui == null) return false;
        if (ui.winPannel is { ActiveSelf: true } || ui.losePannel is { ActiveSelf: true }) return true;

        if (!board.IsPulling)
        {
            if (board.IsFinished || ui.TapFaster is not { ActiveInHierarchy: true }) return false;
            // the start screen is up once the day's transition has cleared
            if (GameMaster.Instance is { TransitionRunning: true }) return false;
            var play = ctx.DayButton("PlayButton");
            if (play != null && !_startPressed && ctx.Click(play)) _startPressed = true;
            return false;
        }
        _startPressed = false;

        float interval = Interval(ctx, board);
        if (float.IsPositiveInfinity(interval)) return false;
        if ((ctx.Frame - _lastTapFrame) / 60f + 1e-4f >= interval)
        {
            ctx.Tap(TapPoint(ctx));
            _lastTapFrame = ctx.Frame;
            Taps++;
        }
        return false;
    }

    /// <summary>Seconds to wait since the last tap before the next; infinity means "do not tap now".</summary>
    private float Interval(AutoPlayContext ctx, TugWarBoard board)
    {
        if (ctx.LosesBy(NoTaps, Ways)) return float.PositiveInfinity;
        if (ctx.LosesBy(OutsideWindow, Ways)) return 0.1f;
        if (ctx.LosesBy(TimeOut, Ways) && board.MarkerZ < holdAt) return float.PositiveInfinity;
        return Steer(board.Fill, board.WindowStart, board.WindowEnd);
    }

    /// <summary>The careful rhythm: a tap every quarter second holds the gauge still (each tap adds 0.05, the
    /// gauge drains 0.2 a second); below the window's middle it taps faster, above it slower, and it never taps
    /// the gauge out past the window's top.</summary>
    public static float Steer(float fill, float start, float end)
    {
        if (fill + TugWarBoard.TapFill >= end - 0.015f) return float.PositiveInfinity;
        float mid = (start + end) / 2f;
        if (fill < mid - 0.06f) return 0.1f;
        if (fill > mid + 0.06f) return 0.4f;
        return 0.25f;
    }

    /// <summary>A point in the middle of the screen, away from every button.</summary>
    private static Vector2 TapPoint(AutoPlayContext ctx) => new(ctx.World.ScreenWidth * 0.5f, ctx.World.ScreenHeight * 0.55f);

    private static KitScreens Screens(AutoPlayContext ctx)
    {
        var ui = ctx.Day.GetComponentInChildren<UITugWar>(true);
        return new KitScreens(ui?.winPannel, ui?.losePannel);
    }

    public DayEnd Shown(AutoPlayContext ctx) => Screens(ctx).Shown;

    public Button? ExitButton(AutoPlayContext ctx, DayExit exit) => Screens(ctx).Button(exit);
}
