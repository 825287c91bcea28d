using System.Numerics;
using Engine;
using Game;

namespace FR;

/// <summary>A scripted player of the road game. From the menu it presses Play; on the road it reads each layout's
/// guide and drags the pointer so the runner is in the right lane at every hazard: the safe lane when careful, or,
/// when careless, the lane that loses the chosen way (into a trap, into a pit, or through bad fruit and barriers
/// until the power runs out). In the arena it only steers with the joystick, as a person does (the weapon strikes
/// by itself): careful, it keeps the nearest enemy at the edge of its weapon's reach, backs off from blows being
/// wound up, sidesteps shots, leaves warning circles and beams and keeps off the fences; careless ("beaten"), it
/// walks into the line-up and stands there. It reports the end once the reward panel or the lose panel shows;
/// what comes next (Continue, Try again) is up to the caller.</summary>
public sealed class ReviewAutoPlayer : IDayAutoPlayer
{
    /// <summary>The host's stage number of the review game.</summary>
    public int Stage => 99;

    public IReadOnlyList<string> LoseWays { get; } = new[] { "crash", "fall", "weak", "beaten" };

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
                if (ctx.Frame % 20 != 10 || ctx.Input.Pending) return false;
                // a careful player spends its gold on the menu's upgrades first, the cheaper one each time
                if (ctx.Careful && Upgrade(ui.menuUI) is { } buy) { if (ctx.Click(buy)) UpgradesBought++; }
                else ctx.Click(play);
                return false;
            case GAMESTATES.INGAME:
                _arenaHeld = false;
                Steer(ctx, pm);
                return false;
            case GAMESTATES.ENDGAME:
                Fight(ctx, pm);
                return false;
            default:
                Lift(ctx);
                return false;
        }
    }

    /// <summary>The menu's upgrade that gold pays for now, the cheaper of the two; null when neither.</summary>
    private static Button? Upgrade(MenuUI? menu)
    {
        var stats = PlayerStats.Instance;
        if (menu == null || stats == null) return null;
        UpgradeButton? best = null;
        int bestPrice = int.MaxValue;
        foreach (var (u, price) in new[] { (menu.atkUpgradeBtn, stats.levelAttack.coinRequire), (menu.healthUpgradeBtn, stats.levelHealth.coinRequire) })
        {
            if (u?.button is not { IsActiveAndEnabled: true, Interactable: true } || u.Current != UpgradeButton.Look.Affordable) continue;
            if (price < bestPrice) { best = u; bestPrice = price; }
        }
        return best?.button;
    }

    /// <summary>Upgrades bought from the menu so far.</summary>
    public int UpgradesBought { get; private set; }

    // ------------------------------------------------------------------ the arena

    private bool _arenaHeld;
    private Vector2 _stick;

    /// <summary>The joystick direction asked for on the last arena frame (x right, y forward on screen).</summary>
    public Vector2 LastStick { get; private set; }

    private void Fight(AutoPlayContext ctx, PlayerManager pm)
    {
        var w = ctx.World;
        var anchor = new Vector2(w.ScreenWidth * 0.5f, w.ScreenHeight * 0.72f);
        if (!_arenaHeld)
        {
            // a fresh press puts the joystick under the finger
            if (_held) { Lift(ctx); return; }
            _held = true;
            _arenaHeld = true;
            _stick = Vector2.Zero;
            ctx.Hold(anchor);
            return;
        }
        var want = ctx.LosesBy("beaten", LoseWays) ? Careless(pm) : Careful(w, pm);
        var stick = ToStick(want);
        // the finger moves smoothly, as a thumb does
        _stick += (stick - _stick) * 0.35f;
        LastStick = _stick;
        float px = 140f * StickScale(w);
        ctx.Input.SetPosition(anchor + new Vector2(_stick.X, -_stick.Y) * px);
    }

    private static float StickScale(World w) => MathF.Min(w.ScreenWidth / 1080f, w.ScreenHeight / 1920f);

    /// <summary>A wanted world direction (x, z) as joystick axes, through the camera's right and forward.</summary>
    private static Vector2 ToStick(Vector2 want)
    {
        if (want.LengthSquared() < 1e-6f) return Vector2.Zero;
        var rig = CameraController.Existing?.virtualCamera?.Node;
        var r = rig?.Right ?? Vector3.UnitX;
        var f = rig?.Forward ?? Vector3.UnitZ;
        // solve want = jx·r + jy·f on the ground plane
        float a = r.X, b = f.X, c = r.Z, d = f.Z;
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-5f) return Vector2.Zero;
        var j = new Vector2((want.X * d - b * want.Y) / det, (a * want.Y - c * want.X) / det);
        float len = j.Length();
        return len > 1f ? j / len : j;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static List<EnemyController> LiveEnemies(PlayerManager pm)
    {
        var arena = pm.endGame ?? EndGameBattle.Existing;
        return arena == null ? new List<EnemyController>() : arena.listEnemy.FindAll(e => e.Alive() && !e.isDead);
    }

    /// <summary>Careless: straight into the line-up's middle, and stay.</summary>
    private static Vector2 Careless(PlayerManager pm)
    {
        var live = LiveEnemies(pm);
        if (live.Count == 0) return Vector2.Zero;
        var mid = Vector2.Zero;
        foreach (var e in live) mid += Flat(e.Node.Position);
        mid /= live.Count;
        var to = mid - Flat(pm.Node.Position);
        return to.Length() > 1.5f ? Vector2.Normalize(to) : Vector2.Zero;
    }

    /// <summary>Moves of the enemies that send something flying (the player steps aside from them).</summary>
    private static readonly HashSet<string> RangedMoves = new(StringComparer.Ordinal)
    {
        "Shoot", "Throw", "Flurry", "Cast", "Summon", "Burst", "Blast", "Flamethrower", "Barrage", "Charge", "Beam",
    };

    /// <summary>Careful: hold the nearest enemy at the edge of the weapon's reach and keep out of harm's way.</summary>
    private static Vector2 Careful(World w, PlayerManager pm)
    {
        var me = Flat(pm.Node.Position);
        var live = LiveEnemies(pm);
        var push = Vector2.Zero;
        EnemyController? nearest = null;
        float nd = float.MaxValue;
        foreach (var e in live)
        {
            float d = Vector2.Distance(Flat(e.Node.Position), me);
            if (d < nd) { nd = d; nearest = e; }
        }
        var weapon = pm.currentWeapon;
        float reach = weapon?.attackRange ?? 3f;
        bool gun = weapon is RangeWeapon || weapon?.weaponType == WeaponType.Both;
        bool threatened = false;
        foreach (var e in live)
        {
            var away = me - Flat(e.Node.Position);
            float d = away.Length();
            var dir = d > 1e-4f ? away / d : Vector2.UnitX;
            if (!e.isInteracting)
            {
                if (e != nearest && d < 4f) push += dir * (4f - d) / 4f;
                continue;
            }
            string move = e.animator?.GetCurrentAnimatorStateInfo(1).name ?? "";
            if (RangedMoves.Contains(move))
            {
                // circle round it, so what it sends lands where the player was; away from a charge or a ring burst
                var side = new Vector2(-dir.Y, dir.X) * ((e.IDEnemy & 1) == 0 ? 1f : -1f);
                push += side * 1.6f;
                if (move is "Charge" or "Burst") { push += dir * 1.2f; threatened = true; }
                continue;
            }
            float reachE = BlowReach(e, move) + 1.3f;
            var from = me - Flat(BlowOrigin(e));
            float df = from.Length();
            if (df < reachE)
            {
                push += (df > 1e-4f ? from / df : dir) * 3f * (1.5f - df / reachE);
                threatened = true;
            }
        }
        var danger = Dodge(w, me);
        if (danger.Length() > 0.3f) threatened = true;
        if (nearest != null && !threatened)
        {
            var toE = Flat(nearest.Node.Position) - me;
            float radius = nearest.agent?.Radius ?? 0.7f;
            float want = gun ? reach * 0.7f : reach + radius - 1.1f;
            float d = toE.Length();
            var dir = d > 1e-4f ? toE / d : Vector2.UnitY;
            push += dir * Math.Clamp((d - want) / 1.2f, -1f, 1f);
        }
        push += danger;
        // keep off the fences
        var arena = pm.endGame ?? EndGameBattle.Existing;
        if (arena != null)
        {
            var c = Flat(arena.anchorSpawnEnemy?.Position ?? arena.Node.Position);
            var fromC = me - c;
            float r = fromC.Length();
            float edge = arena.arenaRadius - 4f;
            if (r > edge && r > 1e-4f) push -= fromC / r * (r - edge) * 0.9f;
        }
        return push.Length() > 1f ? Vector2.Normalize(push) : push;
    }

    /// <summary>How far an enemy's blow reaches from where it comes from.</summary>
    private static float BlowReach(EnemyController e, string move) => e.enemyAnimationHandle is DinoAnimationHandle
        ? move switch { "Bite" => DinoAnimationHandle.BiteReach, "TailAttack" => DinoAnimationHandle.TailReach, "SlashAttack" => DinoAnimationHandle.SlashReach, _ => 0f }
        : e.dealDamageRange;

    /// <summary>Where an enemy's blow comes from: the dinosaur's jaw, tail or claw for its moves, else its body.</summary>
    private static Vector3 BlowOrigin(EnemyController e)
    {
        if (e.enemyAnimationHandle is not DinoAnimationHandle dino) return e.Node.Position;
        string move = e.animator?.GetCurrentAnimatorStateInfo(1).name ?? "";
        var n = move switch { "Bite" => dino.mouth, "TailAttack" => dino.tail, "SlashAttack" => dino.hand, _ => null };
        return n?.Position ?? e.Node.Position;
    }

    /// <summary>Away from enemy shots about to pass close, warning circles and signs, and beams.</summary>
    private static Vector2 Dodge(World w, Vector2 me)
    {
        var push = Vector2.Zero;
        int enemyBullet = ReviewLayers.EnemyBullet;
        foreach (var b in w.FindAll<BulletController>())
        {
            if (!b.Flying || b.Node.Layer != enemyBullet || b is MeleeClawsWolverine) continue;
            var p = Flat(b.Node.Position);
            if (b is BulletMagic2)
            {
                push += Away(me, p, 3.4f) * 2.5f;
                continue;
            }
            if (b is BulletBomber) push += Away(me, p, 3f) * 2f;
            var dir = Flat(b.direction);
            if (dir.LengthSquared() < 1e-6f) { push += Away(me, p, 2.5f); continue; }
            dir = Vector2.Normalize(dir);
            var rel = me - p;
            float along = Vector2.Dot(rel, dir);
            if (along < -1f || along > 16f) continue;
            var side = rel - dir * along;
            float off = side.Length();
            if (off > 2.4f) continue;
            var sideDir = off > 1e-3f ? side / off : new Vector2(-dir.Y, dir.X);
            push += sideDir * 2.5f * (1f - off / 2.4f + 0.3f);
        }
        foreach (var r in w.FindAll<RocketController>())
        {
            if (!r.active) continue;
            if (r.aimToTarget) push += Away(me, Flat(r.endPos), RocketController.BlastRadius + 2f) * 5f;
        }
        foreach (var d in w.FindAll<DinoAnimationHandle>())
        {
            // a charge runs straight ahead: off its line
            if (!d.isCharging || d.enemyController == null) continue;
            var from = Flat(d.enemyController.Node.Position);
            var dir = Flat(d.enemyController.Node.Forward);
            if (dir.LengthSquared() < 1e-6f) continue;
            dir = Vector2.Normalize(dir);
            var rel = me - from;
            if (Vector2.Dot(rel, dir) < -2f) continue;
            var side = rel - dir * Vector2.Dot(rel, dir);
            float off = side.Length();
            if (off < 4.5f) push += (off > 1e-3f ? side / off : new Vector2(-dir.Y, dir.X)) * 3f;
        }
        foreach (var l in w.FindAll<LaserBeam>())
        {
            var from = Flat(l.Node.Position);
            var dir = Flat(l.Node.Forward);
            if (dir.LengthSquared() < 1e-6f) continue;
            dir = Vector2.Normalize(dir);
            var rel = me - from;
            var side = rel - dir * Vector2.Dot(rel, dir);
            float off = side.Length();
            if (off < 4f) push += (off > 1e-3f ? side / off : new Vector2(-dir.Y, dir.X)) * 2.5f;
        }
        return push;
    }

    private static Vector2 Away(Vector2 me, Vector2 from, float radius)
    {
        var d = me - from;
        float len = d.Length();
        if (len >= radius) return Vector2.Zero;
        return (len > 1e-3f ? d / len : Vector2.UnitX) * (1f - len / radius + 0.4f);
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
        string way = ctx.LoseWay ?? "crash";
        // a player who means to lose the arena runs the road well
        if (ctx.Careful || way == "beaten") return p.Safe;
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
