using System.Numerics;
using Engine;
using Game;

namespace FR;

/// <summary>A scripted player of the road game. From the menu it presses Play; on the road it reads each layout's
/// guide and drags the pointer so the runner is in the right lane at every hazard: the safe lane when careful, or,
/// when careless, the lane that loses the chosen way (into a trap, into a pit, or through bad fruit and barriers
/// until the power runs out). It reports the end once the reward panel or the lose panel shows; what comes next
/// (Continue, Try again) is up to the caller.</summary>
public sealed class ReviewAutoPlayer : IDayAutoPlayer
{
    /// <summary>The host's stage number of the review game.</summary>
    public int Stage => 99;

    public IReadOnlyList<string> LoseWays { get; } = new[] { "crash", "fall", "weak" };

    /// <summary>Pixels of finger travel per world unit of steering (the steering's own factor).</summary>
    public float pixelsPerUnit = 40f;
    /// <summary>Most the finger moves in one frame, in pixels.</summary>
    public float maxStepPx = 36f;

    private bool _held;
    private float _fingerX;
    private int _builds = -1;
    private readonly List<GuidePoint> _points = new();

    /// <summary>The lane the player steered for on the last frame.</summary>
    public float LastTarget { get; private set; }

    public bool Tick(AutoPlayContext ctx)
    {
        var root = ctx.Day;
        var gm = root.GetComponentInChildren<GameManager>(true);
        var ui = gm?.uiController;
        var pm = root.GetComponentInChildren<PlayerManager>(true);
        if (gm == null || ui == null || pm == null) return false;
        var end = ui.endGameUI;
        if (end?.endPanel != null && end.endPanel.Node.ActiveInHierarchy) { Lift(ctx); return true; }
        if (end?.losePanel != null && end.losePanel.ActiveInHierarchy) { Lift(ctx); return true; }

        switch (gm.gameStates)
        {
            case GAMESTATES.MENU:
                Lift(ctx);
                var play = ui.menuUI?.startBtn;
                if (pm.isDead || play == null || !play.IsActiveAndEnabled) return false;
                if (ctx.Frame % 20 == 10) ctx.Click(play);
                return false;
            case GAMESTATES.INGAME:
                Steer(ctx, pm);
                return false;
            default:
                Lift(ctx);
                return false;
        }
    }

    private void Lift(AutoPlayContext ctx)
    {
        if (!_held) return;
        _held = false;
        ctx.Lift();
    }

    private void Steer(AutoPlayContext ctx, PlayerManager pm)
    {
        var lc = LevelController.Existing;
        if (lc == null) return;
        if (lc.Builds != _builds) Gather(lc);
        float z = pm.Node.Position.Z;
        float target = 0f;
        foreach (var p in _points)
        {
            if (p.Z < z - 0.5f) continue;
            target = TargetOf(ctx, p);
            break;
        }
        if (_points.Count > 0 && z > _points[^1].Z) target = 0f;
        LastTarget = target;

        var mx = pm.playerMovementX;
        float pending = mx?.xAxis ?? 0f;
        float want = target - (pm.Node.Position.X + pending);
        int w = ctx.World.ScreenWidth;
        if (!_held)
        {
            _fingerX = w / 2f;
            _held = true;
            ctx.Hold(new Vector2(_fingerX, ctx.World.ScreenHeight * 0.7f));
            return;
        }
        if (MathF.Abs(want) < 0.15f) return;
        float step = Math.Clamp(want * pixelsPerUnit, -maxStepPx, maxStepPx);
        float next = _fingerX + step;
        if (next < 20f || next > w - 20f)
        {
            // out of room: lift, and press again in the middle next frame
            Lift(ctx);
            return;
        }
        _fingerX = next;
        ctx.Input.SetPosition(new Vector2(_fingerX, ctx.World.ScreenHeight * 0.7f));
    }

    private static float TargetOf(AutoPlayContext ctx, GuidePoint p)
    {
        if (ctx.Careful) return p.Safe;
        string way = ctx.LoseWay ?? "crash";
        float? bad = way switch { "fall" => p.Fall, "weak" => p.Weak, _ => p.Crash };
        return bad ?? p.Safe;
    }

    private void Gather(LevelController lc)
    {
        _builds = lc.Builds;
        _points.Clear();
        foreach (var layout in lc.BuiltLayouts)
        {
            if (!layout.Alive()) continue;
            var guide = layout.GetComponent<RoadGuide>();
            if (guide == null) continue;
            float z0 = layout.Position.Z;
            foreach (var p in guide.points) _points.Add(p with { Z = p.Z + z0 });
        }
        _points.Sort((a, b) => a.Z.CompareTo(b.Z));
    }
}
