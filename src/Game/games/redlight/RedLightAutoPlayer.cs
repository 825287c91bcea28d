using System.Numerics;
using Engine;
using Game;

namespace HideAndSeek;

/// <summary>A scripted red-light runner. It presses Play once the day's title has faded, then holds the finger
/// down (the runner runs, steered round the crates and walls by dragging the stick) and lifts it (the runner stands) by watching the light clock and the watcher, the way a
/// person watches the doll. Careful, it runs only while the watcher sings with its back turned and stands still
/// the moment it starts to turn: it crosses the line. Careless, it loses one of two ways: "shot in red" keeps
/// running when the light turns red and is shot; "time out" is too timid, taking only a step at the start of
/// each green, so the clock runs out short of the line. It reports the end once the win screen, the lose screen
/// or the second-chance offer is up; answering them is up to the caller (<see cref="IDayLeaver"/>).</summary>
public sealed class RedLightAutoPlayer : IDayAutoPlayer, IDayLeaver
{
    public const string ShotInRed = "shot in red";
    public const string TimeOut = "time out";
    private static readonly string[] Ways = { ShotInRed, TimeOut };

    /// <summary>Frames a timid ("time out") runner holds at the start of each green phase.</summary>
    public int TimidFrames = 8;

    private int _lastPlay = -1000;
    private int _greenCycle = -1;
    private int _greenFrames;
    private int _lockFrames;
    private bool _down;
    private float _lane;
    private int _laneFrame = -1000;

    /// <summary>Frames a careful runner keeps running after the watcher starts to turn (it looks 36 frames later).</summary>
    public int LockFrames = 15;

    public int Stage => 0;
    public IReadOnlyList<string> LoseWays => Ways;

    /// <summary>Frames the finger was down so far.</summary>
    public int HeldFrames { get; private set; }

    public bool Tick(AutoPlayContext ctx)
    {
        var gm = GameManager.Instance;
        var ui = UIManager.Instance;
        var lm = LevelManager.Instance;
        if (gm == null || ui == null || lm == null) return false;
        if (Shown(ctx) != DayEnd.None)
        {
            ctx.Lift();
            return true;
        }
        if (!gm.IsPlaying())
        {
            ctx.Lift();
            _down = false;
            // the menu answers once the day's title has faded out
            if (ui.mainMenu is { ActiveSelf: true } && gm.stateGame == GameState.Waiting && GameMaster.Instance is not { TransitionRunning: true }
                && !ctx.Input.Pending && ctx.Frame - _lastPlay >= 30 && KitScreens.Named(ui.mainMenu, "PlayButton") is { } play && ctx.Click(play))
                _lastPlay = ctx.Frame;
            return false;
        }
        var timer = ui.timer;
        if (timer == null) return false;
        var player = lm.player;
        if (timer.StateLockAt != 1) _lockFrames = 0; else _lockFrames++;
        // the watcher turns at the lock and looks 0.6 s later: a careful runner uses a little of that turn
        bool green = !lm.isLockAt && (timer.StateLockAt == 0 || (timer.StateLockAt == 1 ? _lockFrames < LockFrames : !lm.annabelleDoll.IsOpen));
        bool hold;
        if (player.isComplete || player.isDeaded) hold = false;
        else if (ctx.LosesBy(ShotInRed, Ways)) hold = true;
        else if (ctx.LosesBy(TimeOut, Ways))
        {
            if (timer.Cycles != _greenCycle) { _greenCycle = timer.Cycles; _greenFrames = 0; }
            hold = green && _greenFrames++ < TimidFrames;
        }
        else hold = green;
        if (!hold)
        {
            ctx.Lift();
            _down = false;
            return false;
        }
        HeldFrames++;
        var at = new Vector2(ctx.World.ScreenWidth * 0.5f, ctx.World.ScreenHeight * 0.62f);
        if (!_down)
        {
            // the joystick centres where the finger goes down
            _down = true;
            ctx.Hold(at);
            return false;
        }
        ctx.Hold(at + new Vector2(Steer(ctx, player) * JoystickPixels(ctx), 0f));
        return false;
    }

    /// <summary>The joystick's reach in window pixels (its radius is in the 1080 x 1920 layout).</summary>
    private static float JoystickPixels(AutoPlayContext ctx) =>
        140f * MathF.Min(ctx.World.ScreenWidth / 1080f, ctx.World.ScreenHeight / 1920f);

    /// <summary>How far to push the stick sideways (-1 to 1): toward the nearest lane with nothing in the way from
    /// here to the line.</summary>
    private float Steer(AutoPlayContext ctx, Player player)
    {
        var p = player.Node.Position;
        if (ctx.Frame - _laneFrame >= 20 || !Clear(_lane, p.Z))
        {
            _laneFrame = ctx.Frame;
            _lane = p.X;
            for (int k = 0; k <= 60; k++)
            {
                float x = p.X + (k % 2 == 0 ? 1 : -1) * 0.25f * ((k + 1) / 2);
                if (MathF.Abs(x) > Player.FieldHalfWidth - 1.5f || !Clear(x, p.Z)) continue;
                _lane = x;
                break;
            }
        }
        float d = _lane - p.X;
        return MathF.Abs(d) < 0.1f ? 0f : Math.Clamp(d * 0.6f, -1f, 1f);
    }

    /// <summary>Nothing on the layer "Obstacle" along the lane at <paramref name="x"/> from <paramref name="z"/> to
    /// the line, a runner's width wide.</summary>
    private static bool Clear(float x, float z)
    {
        float length = Player.LineZ + 1f - z;
        if (length <= 0f) return true;
        foreach (float dx in LaneRays)
            if (Physics.Raycast(new Vector3(x + dx, 0.4f, z), Vector3.UnitZ, length, ObstacleProbe.Mask, false)) return false;
        return true;
    }

    private static readonly float[] LaneRays = { -0.55f, 0f, 0.55f };

    private static KitScreens Screens
    {
        get
        {
            var ui = UIManager.Instance;
            return new KitScreens(ui?.gameComplete, ui?.gameLose, ui?.secondChance);
        }
    }

    public DayEnd Shown(AutoPlayContext ctx) => Screens.Shown;

    public Button? ExitButton(AutoPlayContext ctx, DayExit exit) => Screens.Button(exit);
}
