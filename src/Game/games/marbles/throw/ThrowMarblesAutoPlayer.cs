using System.Numerics;
using Engine;
using Game;

namespace Marbles;

/// <summary>Plays throw marbles with the pointer. It looks at the pit and the marble in hand, works out the
/// flick that carries the marble there (the flick's speed rule, gravity and the marble's drag, step by step)
/// and swipes it; after a miss it shifts its aim by where the marble came to rest. A careless player aims
/// well to the side of the pit every time and loses all five throws.</summary>
public sealed class ThrowMarblesAutoPlayer : IDayAutoPlayer, IDayLeaver
{
    public const string Miss = "miss";
    private static readonly string[] Ways = { Miss };

    private Vector3 _aimShift;
    private DragMarble? _thrown;
    private int _throws;
    private int _wait;

    public int Stage => MarbleDay.Stage;
    public IReadOnlyList<string> LoseWays => Ways;

    /// <summary>Flicks swiped so far.</summary>
    public int Throws => _throws;

    public bool Tick(AutoPlayContext ctx)
    {
        var ui = ctx.Day.GetComponentInChildren<UIThrowMarblesController>();
        var game = ThrowMarblesController.Instance;
        if (ui == null || game == null) return false;
        if (ui.m_PanelCompleted?.ActiveSelf == true || ui.m_PanelLose?.ActiveSelf == true) return true;
        if (ctx.Input.Pending) return false;
        if (_wait > 0) { _wait--; return false; }

        // learn from the last throw once it has been judged (its marble is frozen for the check, then lies still)
        if (_thrown != null && _thrown.m_IsStopMove && game.MarbleInHand != null)
        {
            var pit = BallPit.Instance;
            if (pit != null && ctx.Careful)
            {
                var err = pit.Node.Position - _thrown.Node.Position;
                _aimShift += new Vector3(err.X, 0f, err.Z) * 0.8f;
            }
            _thrown = null;
        }

        var marble = game.MarbleInHand;
        if (marble == null || _thrown != null || game.Decided) return false;
        // wait for the transition to clear before the first swipe
        if (GameMaster.Instance?.TransitionRunning == true) return false;

        var pitNode = BallPit.Instance?.Node;
        var cam = Camera.Main;
        if (pitNode == null || cam == null) return false;
        var target = pitNode.Position;
        if (ctx.Careful) target += _aimShift;
        else target += new Vector3((_throws % 2 == 0 ? 1f : -1f) * 1.1f, 0f, 0.3f);

        var flick = PlanFlick(ctx.World, marble, target, cam.Node.Rotation);
        if (flick == null)
        {
            // no upward swipe reaches that spot (the ground moved with the pit, or the learnt shift grew too far):
            // a careful player forgets what it learnt and aims at the pit itself, a careless one throws short of it;
            // failing both, a plain straight swipe, so a throw always comes
            if (ctx.Careful) _aimShift = Vector3.Zero;
            var again = ctx.Careful ? pitNode.Position : pitNode.Position + new Vector3(0f, 0f, -1.2f);
            flick = PlanFlick(ctx.World, marble, again, cam.Node.Rotation) ?? StraightFlick(ctx.World);
        }
        var (from, to) = flick.Value;
        ctx.Input.Press(from);
        ctx.Input.MoveTo(to);
        ctx.Input.Release();
        _thrown = marble;
        _throws++;
        _wait = 3;
        return false;
    }

    /// <summary>The swipe (window pixels, from and to) that throws <paramref name="marble"/> to land on
    /// <paramref name="target"/>, or null when no upward swipe on the screen reaches it.</summary>
    public static (Vector2 From, Vector2 To)? PlanFlick(World w, DragMarble marble, Vector3 target, Quaternion camera)
    {
        var start = marble.Node.Position;
        var right = Vector3.Transform(Vector3.UnitX, camera);
        var lift = Vector3.Transform(new Vector3(0f, 1.5f, 1f), camera);
        var toTarget = new Vector2(target.X - start.X, target.Z - start.Z);
        if (toTarget.LengthSquared() < 1e-6f) return null;
        // the sideways part of the flick that points the throw at the target: the horizontal part of
        // (-nx * right + lift) must be parallel to the way to the target
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        var rh = new Vector2(right.X, right.Z);
        var lh = new Vector2(lift.X, lift.Z);
        float denom = Cross(rh, toTarget);
        float sx = MathF.Abs(denom) < 1e-6f ? 0f : -Cross(lh, toTarget) / denom; // sx = -nx
        float nx = -sx;
        if (MathF.Abs(nx) > 0.95f) return null;
        float ny = -MathF.Sqrt(1f - nx * nx);
        var unit = -nx * right + lift;

        var rb = marble.m_rigidbody;
        float drag = rb?.Drag ?? 0f;
        float dist = toTarget.Length();
        float lo = 20f, hi = Math.Max(60f, w.ScreenHeight * 0.8f);
        if (Reach(start, unit * (hi / DragMarble.PixelsPerSpeed), drag, target.Y) < dist) return null;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Reach(start, unit * (mid / DragMarble.PixelsPerSpeed), drag, target.Y) < dist) lo = mid; else hi = mid;
        }
        float len = (lo + hi) / 2f;
        var from = new Vector2(w.ScreenWidth * 0.5f, w.ScreenHeight * 0.86f);
        // the flick measures d = press − release with y counted upwards: release = press − n × L
        var to = new Vector2(from.X - nx * len, from.Y + ny * len);
        return (from, to);
    }

    /// <summary>A swipe straight up over a quarter of the screen's height.</summary>
    public static (Vector2 From, Vector2 To) StraightFlick(World w)
    {
        var from = new Vector2(w.ScreenWidth * 0.5f, w.ScreenHeight * 0.86f);
        return (from, from - new Vector2(0f, w.ScreenHeight * 0.25f));
    }

    /// <summary>How far (horizontally) a marble thrown from <paramref name="p"/> with <paramref name="v"/> flies
    /// before its centre comes down to <paramref name="floorY"/>, stepping the way the physics does.</summary>
    private static float Reach(Vector3 p, Vector3 v, float drag, float floorY)
    {
        var g = Physics.Gravity;
        const float dt = 0.02f;
        var start = p;
        for (int i = 0; i < 600; i++)
        {
            v += g * dt;
            v *= 1f - Math.Clamp(drag * dt, 0f, 1f);
            p += v * dt;
            if (p.Y <= floorY && v.Y < 0f) break;
        }
        return new Vector2(p.X - start.X, p.Z - start.Z).Length();
    }

    public DayEnd Shown(AutoPlayContext ctx) => MarbleDay.Screens(ctx.Day.GetComponentInChildren<UIThrowMarblesController>()).Shown;

    public Button? ExitButton(AutoPlayContext ctx, DayExit exit) => MarbleDay.Screens(ctx.Day.GetComponentInChildren<UIThrowMarblesController>()).Button(exit);
}
