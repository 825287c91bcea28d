using System.Numerics;
using Engine;
using Game;

namespace FT;

/// <summary>A scripted player of the run-and-fight day. It reads the course (the runner, the marked stretches of
/// the traps and must-take spots, the hearts and poison ahead) and steers with the finger as a person does: it
/// holds the pointer and drags it sideways by the pixels that make up the distance it wants to travel. In the
/// arena it taps to punch. Careful, it keeps clear of the traps, takes the springboards and the bridge plates,
/// picks hearts and the weapons and taps fast; careless, it loses the way it is told: running straight into the
/// first trap ("trap"), avoiding the hearts until the drain ends the run ("drain"), seeking out the poison
/// ("poison"), missing a springboard ("fall") or standing still in the brawl ("brawl").</summary>
public sealed class CourseAutoPlayer : IDayAutoPlayer, IDayLeaver
{
    public int Stage => 5;

    public static readonly string[] Ways = { "trap", "drain", "poison", "fall", "brawl" };

    public IReadOnlyList<string> LoseWays => Ways;

    /// <summary>Frames between two taps in the arena.</summary>
    public int TapEvery = 7;
    /// <summary>How far ahead the runner looks, in seconds of running.</summary>
    public float LookAhead = 1.35f;

    private float _finger = -1f;
    private float _lastTarget;
    private int _lastTap = -100;
    private bool _started;

    /// <summary>The x the runner was steering for on the last frame (for tests and tools).</summary>
    public float TargetX { get; private set; }

    /// <summary>The cost of each candidate lane (x from -6.2 in steps of 0.1) at the last plan.</summary>
    public readonly float[] LastCosts = new float[125];

    public bool Tick(AutoPlayContext ctx)
    {
        var game = ctx.Day.GetComponent<FightingGame>() ?? FightingGame.Instance;
        if (game == null || game.player == null) return false;
        var ui = game.endUI;
        if (ui?.losePanel?.ActiveSelf == true || ui?.winPanel?.ActiveSelf == true)
        {
            ctx.Lift();
            return true;
        }
        switch (game.gameState)
        {
            case 0: Start(ctx, game); return false;
            case 1: Run(ctx, game); return false;
            default: Fight(ctx, game); return false;
        }
    }

    // ------------------------------------------------------------------ the start

    private void Start(AutoPlayContext ctx, FightingGame game)
    {
        _finger = -1f;
        var gm = GameMaster.Instance;
        if (gm != null && gm.TransitionRunning) return;
        var area = game.startGameBtn;
        if (area == null || !area.Node.ActiveInHierarchy) return;
        if (_started && ctx.Input.Pending) return;
        _started = true;
        // press where the finger will steer from: the middle of the lower screen
        var at = new Vector2(ctx.World.ScreenWidth * 0.5f, ctx.World.ScreenHeight * 0.7f);
        ctx.Hold(at);
        _finger = at.X;
    }

    // ------------------------------------------------------------------ the run

    private void Run(AutoPlayContext ctx, FightingGame game)
    {
        var runner = game.player!;
        float w = ctx.World.ScreenWidth;
        if (ctx.LosesBy("trap", Ways))
        {
            // no steering at all: straight down the middle
            ctx.Lift();
            return;
        }
        var pos = runner.Node.Position;
        float target = Plan(ctx, game, runner);
        TargetX = target;

        float home = w * 0.5f + pos.X * runner.kConvertPxtoWorldUnit;
        if (!ctx.Input.Pending && !ctx.World.Input.PointerHeld)
        {
            // finger up: put it down where it maps to the runner's lane (a fresh press drops what was pending)
            _finger = Math.Clamp(home, 8f, w - 8f);
            ctx.Hold(new Vector2(_finger, ctx.World.ScreenHeight * 0.7f));
            return;
        }
        if (_finger < 0f) _finger = ctx.World.Input.PointerPosition.X;

        float pending = runner.xAxis;
        float total = target - pos.X;
        float px;
        if (pending * total < 0f && MathF.Abs(total) > 0.05f)
        {
            // the other way: a move of more than the reversal's pixels drops what is pending, then counts afresh
            px = total * runner.kConvertPxtoWorldUnit;
            if (MathF.Abs(px) <= runner.kcheckpx) px = MathF.Sign(px) * (runner.kcheckpx + 0.5f);
        }
        else if (MathF.Abs(pending) > MathF.Abs(total) + 0.05f)
        {
            // more is pending than wanted: take it back a little at a time, below the reversal's pixels
            px = -MathF.Sign(pending) * MathF.Min(runner.kcheckpx - 0.25f, (MathF.Abs(pending) - MathF.Abs(total)) * runner.kConvertPxtoWorldUnit);
        }
        else px = (total - pending) * runner.kConvertPxtoWorldUnit;
        if (MathF.Abs(total) < 0.12f && MathF.Abs(pending) < 0.05f)
        {
            // settled: bring the finger back over the lane while nothing is asked of it
            if (MathF.Abs(_finger - home) > 120f) { ctx.Lift(); _finger = -1f; }
            return;
        }
        if (MathF.Abs(px) < 0.5f) return;
        px = Math.Clamp(px, -90f, 90f);
        float next = _finger + px;
        if (next < 4f || next > w - 4f)
        {
            // out of room on the screen: lift, and press again over the lane next frame
            ctx.Lift();
            _finger = -1f;
            return;
        }
        _finger = next;
        ctx.Hold(new Vector2(_finger, ctx.World.ScreenHeight * 0.7f));
    }

    /// <summary>The x to steer for: the lowest cost over candidate lanes, weighing the marked stretches ahead (the
    /// nearer, the heavier), the hearts and poison in reach and the distance from where the runner is.</summary>
    private float Plan(AutoPlayContext ctx, FightingGame game, FTPlayer runner)
    {
        var pos = runner.Node.Position;
        float z = pos.Z, x = pos.X;
        float ahead = LookAhead * runner.SpeedZ;
        bool seekPoison = ctx.LosesBy("poison", Ways);
        bool avoidHearts = ctx.LosesBy("drain", Ways) || seekPoison;
        bool avoidPoison = !seekPoison;
        bool skipRequired = ctx.LosesBy("fall", Ways);

        var zones = new List<HazardZone>();
        var items = new List<FTItem>();
        var weapons = new List<FTWeapon>();
        foreach (var m in game.current)
        {
            if (!m.Alive()) continue;
            zones.AddRange(m.Node.GetComponentsInChildren<HazardZone>());
            items.AddRange(m.Node.GetComponentsInChildren<FTItem>());
            weapons.AddRange(m.Node.GetComponentsInChildren<FTWeapon>());
        }
        float best = x, bestCost = float.MaxValue;
        for (float cx = -6.2f; cx <= 6.21f; cx += 0.1f)
        {
            // near where the runner is, and near where it was heading (no dithering between two lanes)
            float cost = MathF.Abs(cx - x) * 0.6f + MathF.Abs(cx - _lastTarget) * 1.5f;
            foreach (var zn in zones)
            {
                float zoff = zn.Node.Parent?.Position.Z ?? 0f;
                float z0 = zn.ZMin + zoff - 1.2f, z1 = zn.ZMax + zoff + 0.6f;
                bool required = zn.Kind == HazardKind.Required;
                if (z1 < z || z0 > z + ahead * (required ? 1.6f : 1f)) continue;
                float dz = MathF.Max(0f, z0 - z);
                if (required)
                {
                    float need = cx < zn.XMin ? zn.XMin - cx : cx > zn.XMax ? cx - zn.XMax : 0f;
                    if (skipRequired)
                    {
                        // keep well clear of the spot
                        float clear = MathF.Max(0f, 1.2f - MathF.Min(MathF.Abs(cx - zn.XMin), MathF.Abs(cx - zn.XMax)));
                        if (need <= 0f || clear > 0f) cost += 2000f * MathF.Exp(-dz / 20f);
                    }
                    else if (need > 0f)
                    {
                        // a spot to be taken: out of reach in time is out of the question, a long way off only a pull
                        float capacity = 0.8f * Reach(dz);
                        cost += need >= capacity - 0.5f ? 2000f : 60f + 200f * MathF.Exp(-dz / 20f);
                    }
                    continue;
                }
                float lo = zn.XMin - 0.65f, hi = zn.XMax + 0.65f;
                float reach = Reach(dz);
                float k = zn.Kind == HazardKind.Deadly ? 3000f : 1500f;
                if (cx > lo && cx < hi)
                {
                    // inside a trap's stretch: fine while there is still time to get out, not once there is not
                    float escape = MathF.Min(cx - lo, hi - cx);
                    cost += escape >= reach - 0.8f ? k : k * 0.04f;
                }
                else if (x > lo && x < hi || x <= lo && cx >= hi || x >= hi && cx <= lo)
                {
                    // a lane beyond the stretch, across it from here: only if the runner gets clear in time (and
                    // trying is still better than staying in it)
                    float edge = cx >= hi ? hi : lo;
                    if (MathF.Abs(edge - x) >= reach) cost += k * 0.6f;
                }
            }
            foreach (var it in items)
            {
                if (it.renderObj == null || !it.renderObj.ActiveSelf) continue;
                var ip = it.Node.Position;
                float dz = ip.Z - z;
                if (dz < 0.3f || dz > ahead) continue;
                float near = MathF.Abs(cx - ip.X);
                bool good = it.healthPoint > 0;
                float weight = MathF.Exp(-dz / 12f);
                if (good)
                {
                    if (avoidHearts) { if (near < 1.3f) cost += 900f * weight; }
                    else if (near < 0.9f) cost -= 60f * weight;
                }
                else
                {
                    if (seekPoison) { if (near < 0.7f) cost -= 1200f * weight; }
                    else if (avoidPoison && near < 1.3f) cost += (avoidHearts ? 900f : 300f) * weight;
                }
            }
            foreach (var wp in weapons)
            {
                if (wp.held || !wp.Node.ActiveInHierarchy || avoidHearts) continue;
                var p = wp.Node.Position;
                float dz = p.Z - z;
                if (dz < 0.3f || dz > ahead || MathF.Abs(cx - p.X) > 0.8f) continue;
                cost -= 150f * MathF.Exp(-dz / 12f);
            }
            LastCosts[(int)MathF.Round((cx + 6.2f) * 10f)] = cost;
            if (cost < bestCost - 0.01f) { bestCost = cost; best = cx; }
        }
        _lastTarget = best;
        return best;
    }

    /// <summary>How far sideways the runner surely gets while it runs <paramref name="dz"/> units forward (the
    /// lateral speed needs a few frames to build up).</summary>
    private static float Reach(float dz) => MathF.Max(0.25f * dz, 0.5f * (dz - 2f));

    // ------------------------------------------------------------------ the brawl

    private void Fight(AutoPlayContext ctx, FightingGame game)
    {
        if (ctx.Input.Pending) return;
        if (ctx.World.Input.PointerHeld) { ctx.Lift(); return; }
        var battle = game.battle;
        if (battle == null || battle.battleState != 1f || ctx.LosesBy("brawl", Ways)) return;
        if (ctx.Frame - _lastTap < TapEvery) return;
        _lastTap = ctx.Frame;
        ctx.Tap(new Vector2(ctx.World.ScreenWidth * 0.5f, ctx.World.ScreenHeight * 0.6f));
    }

    /// <summary>The champion's card (its Continue goes on to the season's end scene) or the lose screen.</summary>
    public DayEnd Shown(AutoPlayContext ctx)
    {
        var ui = (ctx.Day.GetComponent<FightingGame>() ?? FightingGame.Instance)?.endUI;
        return ui?.winPanel is { ActiveInHierarchy: true } ? DayEnd.Won : ui?.losePanel is { ActiveInHierarchy: true } ? DayEnd.Lost : DayEnd.None;
    }

    public Button? ExitButton(AutoPlayContext ctx, DayExit exit)
    {
        var game = ctx.Day.GetComponent<FightingGame>() ?? FightingGame.Instance;
        var b = (Shown(ctx), exit) switch
        {
            (DayEnd.Won, DayExit.Next) => game?.showEndScene,
            (DayEnd.Lost, DayExit.Next) => game?.next,
            (DayEnd.Lost, DayExit.Retry) => game?.replay,
            _ => null,
        };
        return b is { IsActiveAndEnabled: true } ? b : null;
    }
}
