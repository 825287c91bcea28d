using System.Numerics;
using static Engine.PuppetJoint;

namespace Engine;

/// <summary>The procedural motions of the humanoid puppet. A motion is found by state name (exact names
/// first, then by the words in it), and evaluated at a clip time t (0..1: wrapped for loops, clamped for
/// one-shots) and the seconds since the state started. Angles are degrees in each bone's parent space;
/// see <see cref="PoseWriter"/> for the sign conventions.</summary>
internal static class PuppetPoses
{
    private enum K
    {
        Idle, Look, Walk, Run, FightIdle, Rolling, Crouch, Sit, Kneel, Dance, Victory, Cheer, Clap, Wave, Sad,
        Scared, Dizzy, Block, Aim, Draw, Pull, Push, LayDown, Falling, Swim, Fly, Hang, Swing, DeadForward,
        DeadBack, KO, Defeat, ShotBack, DeathFall, Jump, JumpOver, FallToRoll, Flip, Stumble, StandUp,
        Knockback, Impact, Roar, Unequip, DrawWeapon, Dive, Strike, Finish, Shoot, Throw, Melee, ArmedIdle, Empty,
    }

    private const int V = 8;
    private const int L = PoseWriter.Left, R = PoseWriter.Right;
    private const float Tau = MathF.PI * 2f;

    private static int Id(K k, int variant = 0) => (int)k * V + variant;
    public static readonly int IdleId = Id(K.Idle);
    public static readonly int EmptyId = Id(K.Empty);

    private static readonly Dictionary<string, int> Exact = BuildExact();

    private static Dictionary<string, int> BuildExact()
    {
        var d = new Dictionary<string, int>();
        void A(K k, int v, params string[] names) { foreach (var n in names) d[n] = Id(k, v); }
        A(K.Idle, 0, "idle", "newstate", "idle0", "standing", "stand");
        A(K.Idle, 1, "idle1", "idlelook", "lookaround");
        A(K.Idle, 2, "idle2", "handsonhips");
        A(K.Idle, 3, "idle3", "armscrossed");
        A(K.Idle, 4, "idle4", "scratchhead");
        A(K.Idle, 5, "breathingidle", "breathing");
        A(K.Look, 0, "look", "looking", "watch");
        A(K.Empty, 0, "empty");
        A(K.Walk, 0, "walk", "walking");
        A(K.Run, 0, "run", "running", "jog", "runforward");
        A(K.Run, 1, "sprint", "sprinting", "fastrun");
        A(K.Run, 2, "charge", "charging", "rush");
        A(K.FightIdle, 0, "fightingidle", "fightidle", "boxingidle", "combatidle", "fighting", "fightstance", "boxing");
        A(K.Rolling, 0, "rolling", "roll", "forwardroll");
        A(K.Crouch, 0, "crouch", "crouching", "sneak", "sneaking");
        A(K.Sit, 0, "sit", "sitting", "sitdown");
        A(K.Kneel, 0, "kneel", "kneeling");
        A(K.Dance, 0, "dance", "dance1", "dancing");
        A(K.Dance, 1, "dance2");
        A(K.Dance, 2, "dance3");
        A(K.Dance, 3, "dance4");
        A(K.Victory, 0, "victory", "win", "winning", "celebrate", "celebration", "victoryidle");
        A(K.Cheer, 0, "cheer", "cheering", "fistpump");
        A(K.Clap, 0, "clap", "clapping", "applause");
        A(K.Wave, 0, "wave", "waving", "hello");
        A(K.Sad, 0, "sad", "sadidle", "crying", "cry", "disappointed", "sorrow", "lose", "lost");
        A(K.Scared, 0, "scared", "afraid", "terrified", "fear", "cower", "cowering");
        A(K.Dizzy, 0, "dizzy", "stunned", "stun", "stagger");
        A(K.Block, 0, "block", "blocking", "defend", "guard");
        A(K.Aim, 0, "aim", "aiming");
        A(K.Draw, 0, "draw");
        A(K.DrawWeapon, 0, "drawweapon", "drawsword", "equip", "equipweapon", "unsheathe");
        A(K.Unequip, 0, "unequip", "unequipweapon", "sheathe", "holster");
        A(K.Pull, 0, "pull", "pulling", "ispull", "tug", "tugofwar");
        A(K.Push, 0, "push", "pushing");
        A(K.LayDown, 0, "laydown", "lying", "liedown", "lyingdown", "sleep", "sleeping");
        A(K.StandUp, 0, "standingup", "standup", "getup", "gettingup");
        A(K.Falling, 0, "falling", "fall", "fallingidle", "isfalling", "freefall");
        A(K.ShotBack, 0, "falling2", "shot", "fallback", "fallbackward");
        A(K.DeathFall, 0, "deathfall", "falldeath");
        A(K.Defeat, 0, "defeat", "defeated");
        A(K.Defeat, 1, "fallingdeath");
        A(K.Defeat, 2, "die");
        A(K.DeadForward, 0, "dead", "dead1");
        A(K.DeadBack, 0, "death", "dying", "dead2");
        A(K.KO, 0, "ko", "knockedout", "knockout");
        A(K.Jump, 0, "jump", "jumping", "jumpstart");
        A(K.JumpOver, 0, "jumpover", "leap", "vault");
        A(K.Hang, 0, "jumptohang", "hang", "hanging", "zipline", "ziplining", "climb");
        A(K.Swing, 0, "runandswing", "swing", "swinging", "ropeswing");
        A(K.FallToRoll, 0, "fallingtoroll", "landroll", "landing", "land");
        A(K.Flip, 0, "flip", "backflip", "somersault", "frontflip");
        A(K.Stumble, 0, "stumble", "trip", "tripping", "stumbling");
        A(K.Dive, 0, "runtodive", "dive", "diving");
        A(K.Swim, 0, "swim", "swimming");
        A(K.Fly, 0, "flying", "fly", "isfly", "superman");
        A(K.Knockback, 0, "knockback", "knockdown", "pushedback");
        A(K.Impact, 0, "impact", "hurt", "gethit", "damage", "hitreaction", "flinch", "takehit", "takedamage");
        A(K.Roar, 0, "roar", "taunt", "shout", "yell");
        A(K.Strike, 0, "hit", "hit1", "punch1", "jab", "leftpunch");
        A(K.Strike, 1, "hit2", "punch", "punch2", "cross", "rightpunch");
        A(K.Strike, 2, "hit3", "hook", "punch3");
        A(K.Strike, 3, "hit4", "uppercut", "punch4");
        A(K.Strike, 4, "hit5", "kick2", "roundhouse", "roundhousekick", "sidekick");
        A(K.Strike, 5, "kick", "kick1", "frontkick");
        A(K.Finish, 0, "finish", "finisher", "finishingblow", "fatality");
        A(K.Shoot, 0, "shoot", "fire", "shooting", "gunshot");
        A(K.Throw, 0, "throw", "throwing", "toss");
        A(K.Melee, 0, "attack", "attack1", "slash", "melee", "swordattack");
        A(K.Melee, 1, "attack2", "chop", "smash", "overhead", "slam");
        A(K.Melee, 2, "attack3", "stab", "thrust", "poke");
        A(K.Melee, 3, "attack4", "spin", "spinattack", "whirlwind");
        return d;
    }

    private static readonly string[] RangedWords =
        { "gun", "pistol", "rifle", "shotgun", "bow", "blaster", "uzi", "smg", "sniper", "cannon", "launcher", "laser", "revolver", "bazooka" };

    public static bool IsRangedName(string name)
    {
        var n = name.ToLowerInvariant();
        foreach (var w in RangedWords) if (n.Contains(w)) return true;
        return false;
    }

    private static string Normalize(string name)
    {
        Span<char> buf = stackalloc char[Math.Min(name.Length, 128)];
        int k = 0;
        foreach (var ch in name)
        {
            if (k >= buf.Length) break;
            if (char.IsLetterOrDigit(ch)) buf[k++] = char.ToLowerInvariant(ch);
        }
        return new string(buf[..k]);
    }

    private static int TrailingNumber(string n)
    {
        int i = n.Length;
        while (i > 0 && char.IsDigit(n[i - 1])) i--;
        return i < n.Length && int.TryParse(n.AsSpan(i), out var v) ? v : -1;
    }

    /// <summary>The motion for a state name; names without a motion of their own get "Idle".</summary>
    public static int Resolve(string name)
    {
        var n = Normalize(name);
        if (Exact.TryGetValue(n, out var id)) return id;

        int num = TrailingNumber(n);
        int us = name.IndexOf('_');
        string prefix = us > 0 ? name[..us] : "";
        bool ranged = IsRangedName(prefix.Length > 0 ? prefix : name);
        if (n.EndsWith("idle") && us > 0) return Id(K.ArmedIdle, ranged ? 1 : 0);
        if (n.Contains("attack") || n.Contains("slash") || n.Contains("combo") || (n.Contains("swing") && us > 0)
            || n.Contains("stab") || n.Contains("smash") || n.Contains("chop"))
        {
            if (ranged) return Id(K.Shoot);
            int v = n.Contains("stab") ? 2 : n.Contains("smash") || n.Contains("chop") ? 1 : num < 0 ? 0 : num % 4;
            return Id(K.Melee, v);
        }
        if (n.Contains("unequip") || n.Contains("sheath") || n.Contains("holster")) return Id(K.Unequip);
        if (n.Contains("draw") || n.Contains("equip")) return Id(K.DrawWeapon);
        if (n.Contains("shoot") || n.Contains("fire") || n.Contains("shot")) return Id(K.Shoot);
        if (n.Contains("aim")) return Id(K.Aim);
        if (n.Contains("dance")) return Id(K.Dance, num <= 0 ? 0 : (num - 1) % 4);
        if (n.Contains("kick")) return Id(K.Strike, num == 2 ? 4 : 5);
        if (n.Contains("punch") || n.Contains("jab") || n.StartsWith("hit")) return Id(K.Strike, num <= 0 ? 0 : (num - 1) % 5);
        if (n.Contains("finish")) return Id(K.Finish);
        if (n.Contains("knock")) return Id(K.Knockback);
        if (n.Contains("hurt") || n.Contains("damage") || n.Contains("impact")) return Id(K.Impact);
        if (n.Contains("death") || n.Contains("dead") || n.Contains("die") || n.Contains("dying")) return Id(K.DeadBack);
        if (n.Contains("roll")) return Id(K.Rolling);
        if (n.Contains("fall")) return Id(K.Falling);
        if (n.Contains("hang") || n.Contains("zipline")) return Id(K.Hang);
        if (n.Contains("jump")) return Id(K.Jump);
        if (n.Contains("swim")) return Id(K.Swim);
        if (n.Contains("fly")) return Id(K.Fly);
        if (n.Contains("run") || n.Contains("sprint")) return Id(K.Run);
        if (n.Contains("walk")) return Id(K.Walk);
        if (n.Contains("victory") || n.Contains("win")) return Id(K.Victory);
        if (n.Contains("cheer")) return Id(K.Cheer);
        if (n.Contains("sad") || n.Contains("cry")) return Id(K.Sad);
        if (n.Contains("throw")) return Id(K.Throw);
        if (n.Contains("fight")) return Id(K.FightIdle);
        if (n.Contains("idle")) return Id(K.Idle, num < 0 ? 0 : num % 5);
        return IdleId;
    }

    public static void Prepare(AnimatorState s)
    {
        s.blendFromPose = Resolve(s.blendFrom ?? "Idle");
        s.blendToPose = Resolve(s.blendTo ?? "Run");
        s.poseId = Resolve(s.motionName);
    }

    public static bool IsTransparent(AnimatorState s)
    {
        if (s.poseId < 0) Prepare(s);
        return s.poseId == EmptyId && s.blendParameter == null;
    }

    /// <summary>Loops whose phase may differ from puppet to puppet.</summary>
    public static bool IsAmbient(int id)
    {
        switch ((K)(id / V))
        {
            case K.Idle:
            case K.Look:
            case K.Walk:
            case K.Run:
            case K.FightIdle:
            case K.Sad:
            case K.Scared:
            case K.Dizzy:
            case K.LayDown:
            case K.Falling:
            case K.Hang:
            case K.Swim:
            case K.Aim:
            case K.ArmedIdle:
            case K.Draw:
            case K.Crouch:
            case K.Sit:
            case K.Block:
            case K.Pull:
            case K.Push:
            case K.Empty:
                return true;
            default:
                return false;
        }
    }

    // ---------------- curve helpers ----------------
    private static float Sin(float t, float cycles = 1f, float phase = 0f) => MathF.Sin(Tau * (t * cycles + phase));
    private static float Cos(float t, float cycles = 1f, float phase = 0f) => MathF.Cos(Tau * (t * cycles + phase));
    /// <summary>0 → 1 → 0 once per cycle.</summary>
    private static float Wave01(float t, float cycles = 1f, float phase = 0f) => 0.5f - 0.5f * Cos(t, cycles, phase);
    private static float Mix(float a, float b, float w) => a + (b - a) * w;

    private static float Smooth(float e0, float e1, float x)
    {
        x = MathUtil.Clamp01((x - e0) / (e1 - e0));
        return x * x * (3f - 2f * x);
    }

    /// <summary>Smooth piecewise curve through (time, value) pairs.</summary>
    private static float Track(float t, ReadOnlySpan<float> kv)
    {
        if (t <= kv[0]) return kv[1];
        for (int i = 2; i + 1 < kv.Length; i += 2)
        {
            if (t > kv[i]) continue;
            float t0 = kv[i - 2], v0 = kv[i - 1], t1 = kv[i], v1 = kv[i + 1];
            float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            u = u * u * (3f - 2f * u);
            return v0 + (v1 - v0) * u;
        }
        return kv[^1];
    }

    private const float Thigh = 0.42f, Shin = 0.40f, Ankle = 0.06f, HipJoint = 0.88f;

    /// <summary>Moves the hips up or down so the lower foot rests on the ground (by <paramref name="weight"/>).</summary>
    private static void Plant(PoseWriter w, float weight = 1f)
    {
        float hx = w.E[(int)Hips].X;
        float best = 0f;
        for (int side = 0; side < 2; side++)
        {
            var ul = w.E[side == 0 ? (int)LeftUpperLeg : (int)RightUpperLeg];
            var ll = w.E[side == 0 ? (int)LeftLowerLeg : (int)RightLowerLeg];
            float a1 = (hx + ul.X) * MathUtil.Deg2Rad, a2 = a1 + ll.X * MathUtil.Deg2Rad;
            float len = (Thigh * MathF.Cos(a1) + Shin * MathF.Cos(a2)) * MathF.Cos(ul.Z * MathUtil.Deg2Rad) + Ankle;
            best = MathF.Max(best, len);
        }
        w.HipsPos.Y = Mix(w.HipsPos.Y, best - HipJoint, weight);
    }

    // ---------------- evaluation ----------------
    public static void Evaluate(int id, float t, float sec, in PoseContext c, PoseWriter w)
    {
        int v = id % V;
        switch ((K)(id / V))
        {
            case K.Idle: case K.Empty: Idle(w, t, v); break;
            case K.Look: Look(w, t); break;
            case K.Walk: Walk(w, t); break;
            case K.Run: Run(w, t, v); break;
            case K.FightIdle: Guard(w, t); break;
            case K.Rolling: Roll(w, t); break;
            case K.Crouch: Crouch(w, t); break;
            case K.Sit: Sit(w, t); break;
            case K.Kneel: Kneel(w, t); break;
            case K.Dance: Dance(w, t, v); break;
            case K.Victory: Victory(w, t); break;
            case K.Cheer: Cheer(w, t); break;
            case K.Clap: Clap(w, t); break;
            case K.Wave: Wave(w, t); break;
            case K.Sad: Sad(w, t); break;
            case K.Scared: Scared(w, t); break;
            case K.Dizzy: Dizzy(w, t); break;
            case K.Block: Block(w, t); break;
            case K.Aim: Shoot(w, t, true); break;
            case K.Draw: Draw(w, t); break;
            case K.Pull: Pull(w, t); break;
            case K.Push: Push(w, t); break;
            case K.LayDown: LayDown(w, t); break;
            case K.Falling: Flail(w, t, 1f); w.Body(new Vector3(0, 0.9f, 0), -10f + 5f * Sin(t), 0, 6f * Sin(t, 1, 0.3f)); break;
            case K.Swim: Swim(w, t); break;
            case K.Fly: Fly(w, t); break;
            case K.Hang: Hang(w, t); break;
            case K.Swing: Swing(w, t); break;
            case K.DeadForward: DeadForward(w, t); break;
            case K.DeadBack: DeadBack(w, t); break;
            case K.KO: KO(w, t); break;
            case K.Defeat: Defeat(w, t, v); break;
            case K.ShotBack: ShotBack(w, t); break;
            case K.DeathFall: DeathFall(w, t, sec); break;
            case K.Jump: Jump(w, t); break;
            case K.JumpOver: JumpOver(w, t); break;
            case K.FallToRoll: FallToRoll(w, t); break;
            case K.Flip: Flip(w, t); break;
            case K.Stumble: Stumble(w, t); break;
            case K.StandUp: StandUp(w, t); break;
            case K.Knockback: Knockback(w, t); break;
            case K.Impact: Impact(w, t); break;
            case K.Roar: Roar(w, t); break;
            case K.Unequip: DrawWeapon(w, 1f - t); break;
            case K.DrawWeapon: DrawWeapon(w, t); break;
            case K.Dive: Dive(w, t); break;
            case K.Strike: Strike(w, t, v); break;
            case K.Finish: Finish(w, t, c); break;
            case K.Shoot: Shoot(w, t, false); break;
            case K.Throw: Throw(w, t); break;
            case K.Melee: if (c.Weapon == PuppetWeapon.Ranged) Shoot(w, t, false); else Melee(w, t, v); break;
            case K.ArmedIdle: ArmedIdle(w, t, v == 1 || c.Weapon == PuppetWeapon.Ranged); break;
            default: Idle(w, t, 0); break;
        }
    }

    // ---------------- standing ----------------
    private static void Stand(PoseWriter w, float t, float breath = 1f)
    {
        float b = Sin(t) * breath;
        w.Set(Spine, 2f + 1.2f * b);
        w.Set(Head, -2f - 0.8f * b);
        w.Arm(L, 0, 0, 7f + b, -10f);
        w.Arm(R, 0, 0, 7f + b, -10f);
        w.Leg(L, 0, 3, 2, -2);
        w.Leg(R, 0, 3, 2, -2);
    }

    private static void Idle(PoseWriter w, float t, int v)
    {
        switch (v)
        {
            case 1: // looking around
                Stand(w, t);
                w.Set(Head, -2f, 50f * Sin(t), 0);
                w.Set(Spine, 2f, 10f * Sin(t), 0);
                break;
            case 2: // hands on hips, weight on one leg
                Stand(w, t);
                w.Arm(L, 10, 0, 40, -20, 0, -100);
                w.Arm(R, 10, 0, 40, -20, 0, -100);
                w.Set(Hips, 0, 0, 3f + 1.5f * Sin(t));
                w.Leg(R, 0, 5, 10, -10);
                Plant(w);
                break;
            case 3: // arms crossed, tapping a foot
                Stand(w, t);
                w.Arm(L, -32, 0, 12, -95, -70);
                w.Arm(R, -28, 0, 14, -100, -75);
                w.Leg(R, 0, 4, 4, -4 - 18f * MathF.Max(0f, Sin(t, 6)));
                break;
            case 4: // scratching the head
            {
                Stand(w, t);
                float k = Smooth(0.1f, 0.25f, t) * (1f - Smooth(0.65f, 0.8f, t));
                w.Arm(R, -30f * k, 0, Mix(7, 105, k), Mix(-10, -15, k), 0, 120f * k);
                w.Hand(R, 15f * Sin(t, 10) * k);
                w.Set(Head, -2f + 6f * k, 0, -8f * k);
                break;
            }
            case 5: // deep breathing
                Stand(w, t, 2.5f);
                w.HipsPos.Y = -0.006f * Sin(t);
                break;
            default:
                Stand(w, t);
                w.Set(Hips, 0, 0, 1.5f * Sin(t));
                w.Set(Spine, 2f + 1.2f * Sin(t), 0, -1.5f * Sin(t));
                break;
        }
    }

    private static void Look(PoseWriter w, float t)
    {
        Stand(w, t, 0.5f);
        w.Set(Spine, -2f);
        w.Set(Head, 0, 25f * Sin(t), 0);
        w.Arm(L, 0, 0, 4, -4);
        w.Arm(R, 0, 0, 4, -4);
    }

    private static void Walk(PoseWriter w, float t)
    {
        float s = Sin(t), c = Cos(t);
        float tl = -25f * s, tr = 25f * s;
        float kl = 5f + 35f * MathF.Max(0f, c), kr = 5f + 35f * MathF.Max(0f, -c);
        w.Leg(L, tl, 3, kl, -(tl + kl) * 0.6f);
        w.Leg(R, tr, 3, kr, -(tr + kr) * 0.6f);
        w.Arm(L, 22f * s, 0, 8, -15f - 10f * MathF.Max(0f, -s));
        w.Arm(R, -22f * s, 0, 8, -15f - 10f * MathF.Max(0f, s));
        w.Set(Hips, 0, -6f * s, 0);
        w.Set(Spine, 3f, 9f * s, 0);
        w.Set(Head, -2f, -3f * s, 0);
        Plant(w);
    }

    private static void Run(PoseWriter w, float t, int v)
    {
        float s = Sin(t), c = Cos(t);
        float lean = v == 2 ? 28f : v == 1 ? 16f : 10f;
        float amp = v == 1 ? 52f : 45f;
        float tl = -20f - amp * s, tr = -20f + amp * s;
        float kl = 25f + 75f * MathF.Max(0f, c), kr = 25f + 75f * MathF.Max(0f, -c);
        w.Leg(L, tl, 4, kl, 15f - (tl + kl) * 0.4f);
        w.Leg(R, tr, 4, kr, 15f - (tr + kr) * 0.4f);
        if (v == 2)
        {
            w.Arm(L, 35, 0, 18, -40);
            w.Arm(R, 35, 0, 18, -40);
        }
        else
        {
            w.Arm(L, 45f * s, 0, 10, -85);
            w.Arm(R, -45f * s, 0, 10, -85);
        }
        w.Set(Hips, 0, -10f * s, 0);
        w.Set(Spine, lean, 10f * s, 0);
        w.Set(Head, -lean * 0.6f, -4f * s, 0);
        Plant(w);
        w.HipsPos.Y += 0.05f * MathF.Abs(s) - 0.02f;
    }

    private static void GuardLegs(PoseWriter w, float bounce)
    {
        w.Set(Hips, 0, 25f, 0);
        w.Leg(L, -22f, 8, 30f + 6f * bounce, -8f - 6f * bounce);
        w.Leg(R, 12f, 8, 26f + 6f * bounce, -38f - 6f * bounce);
        Plant(w);
    }

    private static void Guard(PoseWriter w, float t)
    {
        float b = Sin(t, 2);
        GuardLegs(w, b);
        w.Set(Spine, 8f, -5f, 0);
        w.Set(Head, 5f, -20f, 0);
        w.Arm(L, -65f + 3f * b, -10, 18, -110);
        w.Arm(R, -50f + 3f * b, -15, 22, -125);
    }

    private static void Crouch(PoseWriter w, float t)
    {
        w.Leg(L, -70, 6, 110, -40);
        w.Leg(R, -62, 6, 100, -38);
        Plant(w);
        w.Set(Spine, 28f, 5f * Sin(t), 0);
        w.Set(Head, -18f);
        w.Arm(L, -35, 0, 12, -40);
        w.Arm(R, -30, 0, 12, -45);
    }

    private static void Sit(PoseWriter w, float t)
    {
        w.Leg(L, -90, 5, 4, 5);
        w.Leg(R, -88, 7, 10, 5);
        w.HipsPos.Y = -0.76f;
        w.Set(Spine, -15f + 1.5f * Sin(t));
        w.Set(Head, 8f);
        w.Arm(L, 35, 0, 15, 0);
        w.Arm(R, 35, 0, 15, 0);
    }

    private static void Kneel(PoseWriter w, float t)
    {
        w.Leg(L, -90, 6, 90, 0);
        w.Leg(R, 0, 6, 90, 50);
        Plant(w);
        w.Set(Spine, 5f + Sin(t));
        w.Set(Head, 3f);
        w.Arm(L, -40, 0, 10, -70);
        w.Arm(R, 0, 0, 8, -15);
    }

    // ---------------- dances and moods ----------------
    private static void Dance(PoseWriter w, float t, int v)
    {
        switch (v)
        {
            case 1: // the twist
            {
                float tw = Sin(t, 4);
                w.Set(Hips, 0, 35f * tw, 0);
                w.Set(Spine, 6f, -45f * tw, 0);
                w.Set(Head, -4f, 12f * tw, 0);
                w.Leg(L, -25, 6, 50, -25 + 22f * MathF.Max(0f, -tw));
                w.Leg(R, -25, 6, 50, -25 + 22f * MathF.Max(0f, tw));
                Plant(w);
                w.Arm(L, -30f + 25f * tw, 0, 35, -95);
                w.Arm(R, -30f - 25f * tw, 0, 35, -95);
                break;
            }
            case 2: // jumping jacks
            {
                float j = Wave01(t, 2);
                float hop = MathF.Abs(Sin(t, 2));
                w.Arm(L, 0, 0, Mix(12, 168, j), Mix(-10, -4, j));
                w.Arm(R, 0, 0, Mix(12, 168, j), Mix(-10, -4, j));
                float knee = 8f + 22f * (1f - hop);
                w.Leg(L, -knee * 0.4f, Mix(3, 17, j), knee, -knee * 0.6f);
                w.Leg(R, -knee * 0.4f, Mix(3, 17, j), knee, -knee * 0.6f);
                Plant(w);
                w.RootPos.Y += 0.12f * hop;
                w.Set(Head, -12f * j);
                w.Set(Spine, -4f * j);
                break;
            }
            case 3: // hip-hop bounce with both arms sweeping side to side
            {
                float s = Sin(t, 2), kb = Wave01(t, 4);
                w.Set(Spine, 15f, 0, -10f * s);
                w.Set(Head, 10f * kb - 4f, 20f * s, 0);
                w.Arm(L, -50, -35f * s, 20, -85);
                w.Arm(R, -50, 35f * s, 20, -85);
                w.Leg(L, -10f * kb - 5f, 8f - 6f * s, 25f * kb + 10f, -(25f * kb + 10f) * 0.6f);
                w.Leg(R, -10f * kb - 5f, 8f + 6f * s, 25f * kb + 10f, -(25f * kb + 10f) * 0.6f);
                Plant(w);
                w.RootPos.X += 0.08f * s;
                break;
            }
            default: // disco: point up to the right, then down across, hand on the hip
            {
                float pt = Wave01(t, 2), kb = Wave01(t, 4);
                w.Arm(R, Mix(-45, -20, pt), Mix(-35, 0, pt), Mix(-5, 150, pt), Mix(-20, 0, pt));
                w.Arm(L, 10, 0, 40, -20, 0, -100);
                w.Set(Hips, 0, 0, 8f * Sin(t, 2));
                w.Set(Spine, 3f, 0, -6f * Sin(t, 2));
                w.Set(Head, -6f + 6f * kb, 0, 8f * Sin(t, 2));
                w.Leg(L, -8f * kb - 6f * pt, 5f + 12f * pt, 18f * kb, -10f * kb);
                w.Leg(R, -8f * kb, 5, 18f * kb, -10f * kb);
                Plant(w);
                break;
            }
        }
    }

    private static void Victory(PoseWriter w, float t)
    {
        float pump = Wave01(t, 2), hop = MathF.Max(0f, Sin(t, 2));
        w.Arm(L, -15, 0, 150f + 12f * pump, -15f - 25f * pump);
        w.Arm(R, -15, 0, 150f + 12f * pump, -15f - 25f * pump);
        float knee = 10f + 18f * (1f - hop);
        w.Leg(L, -knee * 0.4f, 4, knee, -knee * 0.6f);
        w.Leg(R, -knee * 0.4f, 4, knee, -knee * 0.6f);
        Plant(w);
        w.RootPos.Y += 0.08f * hop;
        w.Set(Spine, -8f);
        w.Set(Head, -15f);
    }

    private static void Cheer(PoseWriter w, float t)
    {
        float p = Wave01(t, 2);
        Stand(w, t);
        w.Arm(R, Mix(-150, -175, p), 0, 25, Mix(-60, -5, p));
        w.Arm(L, -40, 0, 15, -100f + 20f * p);
        w.Set(Spine, -6f);
        w.Set(Head, -10f);
        w.HipsPos.Y = -0.02f * p;
    }

    private static void Clap(PoseWriter w, float t)
    {
        float clap = Wave01(t);
        Stand(w, t);
        w.Arm(L, -40, 0, 12, -75, Mix(-10, -40, clap));
        w.Arm(R, -40, 0, 12, -75, Mix(-10, -40, clap));
        w.Set(Spine, 5f);
        w.Set(Head, -6f);
        w.HipsPos.Y = -0.015f * clap;
    }

    private static void Wave(PoseWriter w, float t)
    {
        Stand(w, t);
        w.Arm(R, -15, 0, 140, -25, 0, 25f * Sin(t, 2));
        w.Set(Head, -3f, 0, -6f);
    }

    private static void Sad(PoseWriter w, float t)
    {
        float s = Sin(t);
        w.Set(Spine, 12f + 3f * s);
        w.Set(Neck, 8f);
        w.Set(Head, 26f + 3f * s, 0, 3f * Sin(t, 1, 0.3f));
        w.Arm(L, -6, 0, 3, -6);
        w.Arm(R, -6, 0, 3, -6);
        w.Leg(L, 0, 2, 8, -8);
        w.Leg(R, 0, 2, 8, -8);
        Plant(w);
    }

    private static void Scared(PoseWriter w, float t)
    {
        float tr = 2f * Sin(t, 8);
        w.Leg(L, -45, 8, 70, -25);
        w.Leg(R, -45, 8, 70, -25);
        Plant(w);
        w.Set(Spine, 30f, 0, tr);
        w.Set(Head, 20f, 0, -tr);
        w.Arm(L, -140, -20, 45, -140);
        w.Arm(R, -140, -20, 45, -140);
    }

    private static void Dizzy(PoseWriter w, float t)
    {
        w.Set(Head, 10f * Sin(t), 0, 14f * Cos(t));
        w.Set(Spine, 6f, 0, 6f * Sin(t));
        w.Set(Hips, 0, 0, -4f * Sin(t));
        w.Arm(L, 5f * Sin(t), 0, 18f + 6f * Cos(t), -20);
        w.Arm(R, -5f * Sin(t), 0, 18f - 6f * Cos(t), -20);
        w.Leg(L, 0, 7, 12, -12);
        w.Leg(R, 0, 7, 12, -12);
        Plant(w);
    }

    private static void Block(PoseWriter w, float t)
    {
        GuardLegs(w, Sin(t, 2) * 0.5f);
        w.Set(Spine, 15f, -5f, 0);
        w.Set(Head, 18f, -20f, 0);
        w.Arm(L, -100, -28, 10, -125);
        w.Arm(R, -100, -28, 10, -125);
    }

    private static void Roar(PoseWriter w, float t)
    {
        float build = Smooth(0f, 0.25f, t) * (1f - Smooth(0.85f, 1f, t));
        float shake = 3f * Sin(t, 9) * build;
        w.Set(Spine, -18f * build);
        w.Set(Head, -28f * build + shake);
        w.Arm(L, -20f * build, 0, 10f + 50f * build, -10f - 50f * build);
        w.Arm(R, -20f * build, 0, 10f + 50f * build, -10f - 50f * build);
        w.Leg(L, -5f * build, 4f + 10f * build, 10f + 20f * build, -8f - 14f * build);
        w.Leg(R, -5f * build, 4f + 10f * build, 10f + 20f * build, -8f - 14f * build);
        Plant(w);
    }

    // ---------------- tasks ----------------
    private static void Draw(PoseWriter w, float t)
    {
        float tremble = 1.5f * Sin(t, 12);
        w.Leg(L, -55, 6, 85, -30);
        w.Leg(R, -25, 6, 65, -40);
        Plant(w);
        w.Set(Spine, 28f, 4f * Sin(t), 0);
        w.Set(Head, -8f);
        w.Arm(R, -78f + tremble, 0, 6, -18);
        w.Hand(R, -10);
        w.Arm(L, -35, -20, 15, -100);
    }

    private static void Pull(PoseWriter w, float t)
    {
        // pelvis tipped back, front leg braced straight, back leg bent under, arms reaching for the rope
        float s = Sin(t);
        w.Set(Hips, -20f - 3f * s);
        w.Leg(L, -15, 6, 2, 33);
        w.Leg(R, 20, 6, 45 + 5f * s, -45 - 5f * s);
        Plant(w);
        w.Set(Spine, -10f + 3f * s);
        w.Set(Head, 22f);
        w.Arm(L, -50f + 5f * s, -8, 6, -12);
        w.Arm(R, -50f + 5f * s, -8, 6, -12);
    }

    private static void Push(PoseWriter w, float t)
    {
        // leaning into it: one leg bent in front, the other straight behind, slow steps
        float s = Sin(t);
        w.Set(Hips, 15f);
        w.Leg(L, -35f - 8f * s, 5, 40f + 8f * s, -20);
        w.Leg(R, 15f + 8f * s, 5, 2, -20f);
        Plant(w);
        w.Set(Spine, 15f);
        w.Set(Head, -28f);
        w.Arm(L, -68, -10, 5, -25f - 10f * Sin(t, 2));
        w.Arm(R, -68, -10, 5, -25f - 10f * Sin(t, 2, 0.5f));
    }

    // ---------------- on the ground ----------------
    private static void LieFront(PoseWriter w, float k)
    {
        w.Body(Vector3.Zero, 90f * k);
        w.RootPos.Y += 0.12f * k;
    }

    private static void LieBack(PoseWriter w, float k)
    {
        w.Body(Vector3.Zero, -90f * k);
        w.RootPos.Y += 0.13f * k;
    }

    private static void LayDown(PoseWriter w, float t)
    {
        LieBack(w, 1f);
        w.Set(Spine, 1.5f * Sin(t));
        w.Set(Head, -6f, 15f, 0);
        w.Arm(L, -5, 0, 25, -15);
        w.Arm(R, -5, 0, 25, -15);
        w.Leg(L, -50, 4, 95, -30);
        w.Leg(R, 0, 6, 4, 20);
    }

    private static float Fall(float t, float start, float end)
    {
        float k = MathUtil.Clamp01((t - start) / (end - start));
        return k * k;          // gravity: slow start, fast finish
    }

    private static void DeadForward(PoseWriter w, float t)
    {
        float j = Track(t, [0f, 0f, 0.08f, 1f, 0.25f, 0f]);
        float k = Fall(t, 0.1f, 0.6f);
        float b = Track(t, [0f, 0f, 0.3f, 1f, 0.6f, 0.3f, 1f, 0.15f]);
        w.Set(Spine, -15f * j + 3f * k);
        w.Set(Head, -20f * j, 70f * k, 0);
        w.Arm(L, Mix(0, -150, k), 0, 8f + 40f * j + 40f * k, Mix(-10, -35, k));
        w.Arm(R, Mix(0, -120, k), 0, 8f + 40f * j + 55f * k, Mix(-10, -60, k));
        w.Leg(L, -12f * b, 4f + 5f * k, 35f * b, 10f + 30f * k);
        w.Leg(R, -6f * b, 4f + 8f * k, 25f * b + 20f * k, 10f + 30f * k);
        LieFront(w, k);
    }

    private static void DeadBack(PoseWriter w, float t)
    {
        float j = Track(t, [0f, 0f, 0.08f, 1f, 0.25f, 0f]);
        float k = Fall(t, 0.1f, 0.6f);
        float b = Track(t, [0f, 0f, 0.3f, 1f, 0.6f, 0.2f, 1f, 0.1f]);
        w.Set(Spine, 15f * j);
        w.Set(Head, 20f * j - 5f * k, 35f * k, 0);
        w.Arm(L, -30f * j, 0, 8f + 75f * k, -10f - 20f * k);
        w.Arm(R, -30f * j, 0, 8f + 60f * k, -10f - 45f * k);
        w.Leg(L, -10f * b, 4f + 8f * k, 30f * b, 0);
        w.Leg(R, -10f * b - 25f * k, 4f + 4f * k, 30f * b + 45f * k, 0);
        LieBack(w, k);
    }

    private static void ShotBack(PoseWriter w, float t)
    {
        float j = Track(t, [0f, 0f, 0.1f, 1f, 0.3f, 0.3f, 1f, 0f]);
        float k = Fall(t, 0.15f, 0.6f);
        float b = Track(t, [0f, 0f, 0.35f, 1f, 0.6f, 0.15f, 1f, 0.05f]);
        w.Set(Spine, -25f * j);
        w.Set(Head, -25f * j, -30f * k, 0);
        w.Arm(L, -70f * j + 20f * k, 0, 10f + 40f * j + 45f * k, -20f);
        w.Arm(R, -70f * j + 20f * k, 0, 10f + 40f * j + 70f * k, -20f);
        w.Leg(L, -15f * b, 4f + 10f * k, 40f * b, 5f);
        w.Leg(R, -5f * b, 4f + 6f * k, 25f * b, 5f);
        LieBack(w, k);
    }

    private static void KO(PoseWriter w, float t)
    {
        float j = Track(t, [0f, 0f, 0.1f, 1f, 0.35f, 0.5f, 1f, 0f]);
        float twist = Smooth(0.05f, 0.5f, t);
        float k = Fall(t, 0.2f, 0.65f);
        w.Set(Spine, -20f * j);
        w.Set(Head, -30f * j, -40f * k, 0);
        w.Arm(L, -40f * j, 0, 12f + 60f * j + 30f * k, -30);
        w.Arm(R, -20f * j, 0, 12f + 40f * j + 60f * k, -30);
        w.Leg(L, -20f * k, 6f + 6f * k, 10f + 35f * k, 0);
        w.Leg(R, 0, 6f + 8f * k, 8, 0);
        w.Body(Vector3.Zero, -90f * k, 50f * twist, 0);
        w.RootPos.Y += 0.13f * k;
    }

    private static void Defeat(PoseWriter w, float t, int v)
    {
        float kn, k;
        switch (v)
        {
            case 1: kn = Smooth(0f, 0.3f, t); k = Fall(t, 0.35f, 0.7f); break;
            case 2: kn = Smooth(0f, 0.25f, t); k = Fall(t, 0.25f, 0.6f); break;
            default: kn = Smooth(0.05f, 0.4f, t); k = Fall(t, 0.55f, 0.85f); break;
        }
        float knee = kn * (1f - k);
        w.Leg(L, 0, 4, 90f * knee + 5f * k, 50f * knee + 30f * k);
        w.Leg(R, 0, 4, 90f * knee + 10f * k, 50f * knee + 30f * k);
        Plant(w);
        w.Set(Spine, 20f * kn * (1f - k));
        w.Set(Head, 30f * kn * (1f - k), 70f * k, 0);
        w.Arm(L, Mix(-10f * kn, -150f, k), 0, 6f + 40f * k, Mix(-10, -35, k));
        w.Arm(R, Mix(-10f * kn, -110f, k), 0, 6f + 55f * k, Mix(-10, -60, k));
        w.Body(new Vector3(0, 0.05f, 0), 90f * k);
        w.RootPos.Y += 0.12f * k;
    }

    /// <summary>Sits up from lying on the back, draws the feet in, then rises over them.</summary>
    private static void StandUp(PoseWriter w, float t)
    {
        if (t < 0.3f)
        {
            // sitting up, still in the lying frame
            float u = Smooth(0f, 0.3f, t);
            LieBack(w, 1f);
            w.Set(Spine, 80f * u);
            w.Set(Head, -10f + 20f * u);
            w.Leg(L, -30f * u, 5, 60f * u, 0);
            w.Leg(R, -25f * u, 5, 50f * u, 0);
            w.Arm(L, 25f * u, 0, 15, -15);
            w.Arm(R, 25f * u, 0, 15, -15);
            return;
        }
        float thigh = Track(t, [0.3f, -120f, 0.5f, -115f, 0.7f, -80f, 1f, 0f]);
        float knee = Track(t, [0.3f, 60f, 0.5f, 140f, 0.7f, 110f, 1f, 2f]);
        w.Set(Spine, Track(t, [0.3f, -10f, 0.5f, 45f, 0.7f, 35f, 1f, 2f]));
        w.Set(Head, Track(t, [0.3f, 10f, 0.5f, -15f, 1f, -2f]));
        float armX = Track(t, [0.3f, 25f, 0.5f, -40f, 0.8f, -20f, 1f, 0f]);
        w.Arm(L, armX, 0, 15, -15);
        w.Arm(R, armX, 0, 15, -15);
        w.Leg(L, thigh, 5, knee, -(thigh + knee));
        w.Leg(R, thigh * 0.95f, 5, knee * 0.95f, -(thigh + knee) * 0.95f);
        Plant(w);
        // the feet stay where they were drawn in; the body rises over them and settles on the spot at the end
        w.RootPos.Z = Mix(-0.21f, 0f, Smooth(0.85f, 1f, t)) - FootZ(thigh, knee);
    }

    /// <summary>How far in front of the hip joint a leg puts its foot.</summary>
    private static float FootZ(float thigh, float knee)
    {
        float a1 = thigh * MathUtil.Deg2Rad, a2 = (thigh + knee) * MathUtil.Deg2Rad;
        return -(Thigh * MathF.Sin(a1) + Shin * MathF.Sin(a2));
    }

    // ---------------- air and water ----------------
    private static void Flail(PoseWriter w, float t, float amount)
    {
        w.Arm(L, -20f * Sin(t, 2), 0, 120f + 35f * Sin(t, 2, 0.25f), -30f - 20f * Sin(t, 2, 0.1f));
        w.Arm(R, -20f * Sin(t, 2, 0.5f), 0, 120f + 35f * Sin(t, 2, 0.75f), -30f - 20f * Sin(t, 2, 0.6f));
        w.Leg(L, -30f + 30f * Sin(t, 2), 8, 40f + 25f * Sin(t, 2, 0.25f), 10);
        w.Leg(R, -30f + 30f * Sin(t, 2, 0.5f), 8, 40f + 25f * Sin(t, 2, 0.75f), 10);
        w.Set(Spine, -12f * amount);
        w.Set(Head, -25f * amount);
    }

    private static void DeathFall(PoseWriter w, float t, float sec)
    {
        Flail(w, sec / 0.6f, 1.2f);
        float tilt = Smooth(0f, 1f, t);
        w.Body(new Vector3(0, 0.9f, 0), -40f * tilt, 0, 10f * tilt);
    }

    private static void Swim(PoseWriter w, float t)
    {
        w.Body(new Vector3(0, 0.9f, 0), 80f);
        w.Set(Neck, -10f);
        w.Set(Head, -45f, 10f * Sin(t), 0);
        float a = -360f * t;
        w.Arm(L, a, 0, 12, -15);
        w.Arm(R, a - 180f, 0, 12, -15);
        w.Leg(L, 10f * Sin(t, 3), 3, 10, 40);
        w.Leg(R, -10f * Sin(t, 3), 3, 10, 40);
    }

    private static void Fly(PoseWriter w, float t)
    {
        w.Body(new Vector3(0, 0.9f, 0), 80f);
        w.Set(Head, -60f);
        w.Set(Spine, 3f * Sin(t));
        w.Arm(R, -175, 0, 5, 0);
        w.Arm(L, 5, 0, 10, -5);
        w.Leg(L, 5, 3, 5f + 5f * Sin(t), 40);
        w.Leg(R, 0, 3, 20f + 5f * Sin(t, 1, 0.5f), 40);
    }

    private static void Hang(PoseWriter w, float t)
    {
        w.Arm(L, -172, 0, 12, -8);
        w.Arm(R, -172, 0, 12, -8);
        w.Leg(L, -15f + 8f * Sin(t), 4, 20, 20);
        w.Leg(R, -10f + 8f * Sin(t, 1, 0.5f), 4, 25, 20);
        w.Set(Head, -10f);
        w.Body(new Vector3(0, 2.2f, 0), 5f * Sin(t));
    }

    private static void Swing(PoseWriter w, float t)
    {
        float k = MathF.Max(0f, Sin(t));
        w.Arm(L, -172, 0, 10, -5);
        w.Arm(R, -172, 0, 10, -5);
        w.Leg(L, -20f - 50f * k, 4, 20f + 60f * k, 10);
        w.Leg(R, -20f - 50f * k, 4, 20f + 60f * k, 10);
        w.Set(Head, -10f);
        w.Body(new Vector3(0, 2.2f, 0), 35f * Sin(t));
    }

    private static void Tuck(PoseWriter w, float k)
    {
        w.HipsPos.Y = -0.42f * k;
        w.Leg(L, -125f * k, 5, 140f * k, 15f * k);
        w.Leg(R, -125f * k, 5, 140f * k, 15f * k);
        w.Set(Spine, 55f * k);
        w.Set(Neck, 15f * k);
        w.Set(Head, 25f * k);
        w.Arm(L, -75f * k, 0, 10, -80f * k);
        w.Arm(R, -75f * k, 0, 10, -80f * k);
    }

    private static void FallToRoll(PoseWriter w, float t)
    {
        float r = Smooth(0.15f, 0.75f, t);
        float k = Track(t, [0f, 0.5f, 0.12f, 1f, 0.72f, 1f, 1f, 0f]);
        Tuck(w, k);
        w.Body(new Vector3(0, 0.5f, 0.1f), 360f * r);
    }

    // The tucked ball: knees pulled to the chest, the arms round the shins, the chin on the knees. In the
    // hips' frame its middle sits at BallMid (y, z from the hips joint), and nothing reaches further than
    // about 0.45 from it, so turning it about that point keeps it inside a 0.45 circle. The soles point
    // BallSole degrees behind straight down: the ball sits on its feet after pitching back that much.
    private const float BallCy = -0.02f, BallCz = 0.35f, BallSole = 40f;

    /// <summary>Mixes the limbs from a plain pose (thigh, knee, foot, spine, upper arm and elbow pitch) into the
    /// tucked ball by <paramref name="k"/>.</summary>
    private static void Ball(PoseWriter w, float k, float thigh = 0f, float knee = 2f, float foot = -2f,
        float spine = 2f, float armX = 0f, float elbow = -10f)
    {
        w.Leg(L, Mix(thigh, -100f, k), Mix(3, 6, k), Mix(knee, 155f, k), Mix(foot, 25f, k));
        w.Leg(R, Mix(thigh, -100f, k), Mix(3, 6, k), Mix(knee, 155f, k), Mix(foot, 25f, k));
        w.Set(Spine, Mix(spine, 68f, k));
        w.Set(Neck, 30f * k);
        w.Set(Head, Mix(-2f, 50f, k));
        w.Arm(L, Mix(armX, -9f, k), 0, Mix(7, -8, k), Mix(elbow, -71f, k), -25f * k);
        w.Arm(R, Mix(armX, -9f, k), 0, Mix(7, -8, k), Mix(elbow, -71f, k), -25f * k);
    }

    /// <summary>A forward roll: squats into the ball, rolls once over the head and back about a point 0.45 up
    /// (the ball's radius, so it stays on the ground), and stands up again.</summary>
    private static void Roll(PoseWriter w, float t)
    {
        const float PivotY = 0.45f, PivotZ = 0.05f;
        float k = Track(t, [0f, 0f, 0.16f, 1f, 0.84f, 1f, 1f, 0f]);
        float r = Smooth(0.08f, 0.92f, t);
        Ball(w, k);
        // the hands reach for the ground while the ball tips forward over its front, then hug the shins again
        float hands = Track(t, [0.08f, 0f, 0.18f, 1f, 0.32f, 1f, 0.42f, 0f]);
        float turn = -BallSole * k + 360f * r;
        if (hands > 0f)
        {
            float down = -(turn + 68f * k + 15f);   // the upper arm pointing at the ground a little ahead
            w.Arm(L, Mix(-9, down, hands), 0, Mix(-8, 12, hands), Mix(-71, -15, hands), -25f * (1f - hands));
            w.Arm(R, Mix(-9, down, hands), 0, Mix(-8, 12, hands), Mix(-71, -15, hands), -25f * (1f - hands));
        }
        // put the ball's middle on the pivot
        // (while folding, the feet stay planted until the ball takes over)
        Plant(w);
        float m = k * k;
        w.HipsPos.Y = Mix(w.HipsPos.Y, PivotY - PuppetBuilder.HipsHeight - BallCy, m);
        w.HipsPos.Z = m * (PivotZ - BallCz);
        // the ball's front is flatter than its back: it sinks a little while it tips onto the hands
        float dip = 0.06f * Track(t, [0.2f, 0f, 0.27f, 1f, 0.31f, 1f, 0.37f, 0f]);
        w.Body(new Vector3(0, PivotY, PivotZ), turn);
        w.RootPos.Y -= dip;
    }

    /// <summary>A back somersault: dips, springs up with the arms, tucks, turns over backwards about the
    /// ball's middle some 0.6 up, opens out and lands on the feet with a give in the knees.</summary>
    private static void Flip(PoseWriter w, float t)
    {
        const float Up = 0.6f, Off = 0.2f, Land = 0.84f;
        float dip = Track(t, [0f, 0f, 0.14f, 1f, 0.22f, 0f, Land - 0.02f, 0f, 0.9f, 0.8f, 1f, 0f]);
        float k = Track(t, [0f, 0f, 0.22f, 0f, 0.34f, 1f, 0.64f, 1f, 0.78f, 0f, 1f, 0f]);
        float r = Smooth(0.22f, 0.78f, t);
        float armX = Track(t, [0f, 0f, 0.14f, 45f, 0.22f, -165f, 0.3f, -120f, 0.78f, -90f, 0.9f, -40f, 1f, 0f]);
        float u = MathUtil.Clamp01((t - Off) / (Land - Off));
        float thigh = -70f * dip;
        Ball(w, k, thigh, 110f * dip + 2f, -(thigh + 110f * dip) - 2f, 2f + 30f * dip, armX, -15f);
        float ground = 1f - Smooth(Off - 0.02f, Off + 0.04f, t) + Smooth(Land - 0.02f, Land + 0.02f, t);
        Plant(w, MathUtil.Clamp01(ground) * (1f - k));
        w.HipsPos.Z -= k * BallCz;
        var mid = new Vector3(0, PuppetBuilder.HipsHeight + w.HipsPos.Y + BallCy * k, w.HipsPos.Z + BallCz * k);
        w.Body(mid, -360f * r);
        w.RootPos.Y += Up * 4f * u * (1f - u);
    }

    private static void Jump(PoseWriter w, float t)
    {
        float crouch = Track(t, [0f, 0f, 0.3f, 1f, 0.45f, 1f, 0.52f, 0f, 0.95f, 0.25f, 1f, 0f]);
        float air = Track(t, [0f, 0f, 0.5f, 0f, 0.58f, 1f, 0.9f, 1f, 1f, 0f]);
        float armX = Track(t, [0f, 0f, 0.3f, 35f, 0.45f, 40f, 0.53f, -160f, 0.7f, -90f, 0.95f, -40f, 1f, 0f]);
        float thigh = -55f * crouch - 40f * air, knee = 95f * crouch + 70f * air;
        w.Leg(L, thigh, 4, knee, -(thigh + knee) * (1f - air) + 20f * air);
        w.Leg(R, thigh * 0.9f, 4, knee * 0.95f, -(thigh + knee) * (1f - air) + 20f * air);
        Plant(w, 1f - air);
        w.RootPos.Y += 0.1f * air;
        w.Set(Spine, 25f * crouch + 10f * air);
        w.Set(Head, -15f * crouch);
        w.Arm(L, armX, 0, 12, -15);
        w.Arm(R, armX, 0, 12, -15);
    }

    private static void JumpOver(PoseWriter w, float t)
    {
        float air = Track(t, [0f, 0f, 0.15f, 1f, 0.75f, 1f, 1f, 0f]);
        w.Leg(L, Mix(-10, -80, air), 4, Mix(25, 15, air), 0);
        w.Leg(R, Mix(10, 40, air), 4, Mix(30, 60, air), 20f * air);
        Plant(w, 1f - air);
        w.RootPos.Y += 0.3f * MathF.Sin(MathF.PI * Smooth(0.1f, 0.8f, t));
        w.Arm(L, Mix(10, 40, air), 0, 15, -30);
        w.Arm(R, Mix(-10, -80, air), 0, 15, -20);
        w.Set(Spine, 20f * air + 10f);
        w.Set(Head, -15f * air - 5f);
    }

    private static void Dive(PoseWriter w, float t)
    {
        float a = Smooth(0f, 0.35f, t), tilt = Smooth(0.3f, 0.95f, t);
        float crouch = Track(t, [0f, 0f, 0.25f, 1f, 0.4f, 0f]);
        w.Arm(L, Mix(0, -175, a), 0, 8, -5);
        w.Arm(R, Mix(0, -175, a), 0, 8, -5);
        w.Leg(L, -40f * crouch + 12f * tilt, 3, 60f * crouch, 30f * tilt);
        w.Leg(R, -40f * crouch + 12f * tilt, 3, 60f * crouch, 30f * tilt);
        Plant(w, 1f - tilt);
        w.Set(Spine, 20f * crouch + 5f * (1f - tilt));
        w.Set(Head, -30f * tilt);
        w.Body(new Vector3(0, 0.9f, 0), 80f * tilt);
        w.RootPos.Y += 0.25f * MathF.Sin(MathF.PI * tilt);
    }

    private static void Stumble(PoseWriter w, float t)
    {
        float trip = Track(t, [0f, 0f, 0.15f, 1f, 0.45f, 0.8f, 0.85f, 0f, 1f, 0f]);
        w.Arm(L, -60f * trip, 0, 8f + 45f * trip, -10f - 30f * trip);
        w.Arm(R, -75f * trip, 0, 8f + 35f * trip, -10f - 20f * trip);
        w.Leg(R, -50f * trip, 4, 50f * trip + 2f, -5f);
        w.Leg(L, 15f * trip, 4, 20f * trip + 2f, -20f * trip);
        Plant(w);
        w.Set(Spine, 25f * trip + 2f);
        w.Set(Head, -25f * trip);
        w.Body(Vector3.Zero, 20f * trip);
        w.RootPos.Z += 0.15f * trip;
    }

    // ---------------- fighting ----------------
    private static void Knockback(PoseWriter w, float t)
    {
        float h = Track(t, [0f, 0f, 0.1f, 1f, 0.45f, 0.8f, 0.85f, 0f, 1f, 0f]);
        float back = Track(t, [0f, 0f, 0.3f, 1f, 0.8f, 1f, 1f, 0f]);
        Guard(w, t);
        w.Set(Spine, Mix(8, -30, h), -5f, 0);
        w.Set(Head, Mix(5, -25, h), -20f * (1f - h), 0);
        w.Arm(L, Mix(-65, -80, h), -10f * (1f - h), Mix(18, 45, h), Mix(-110, -20, h));
        w.Arm(R, Mix(-50, -80, h), -15f * (1f - h), Mix(22, 45, h), Mix(-125, -20, h));
        w.Leg(L, Mix(-22, -35, h), 8, Mix(30, 15, h), Mix(-8, 15, h));
        w.Leg(R, Mix(12, 30, h), 8, Mix(26, 40, h), Mix(-38, -40, h));
        Plant(w);
        w.Body(Vector3.Zero, -14f * h);
        w.RootPos.Z -= 0.25f * back;
    }

    private static void Impact(PoseWriter w, float t)
    {
        float e = Track(t, [0f, 0f, 0.15f, 1f, 1f, 0f]);
        Guard(w, t);
        w.Set(Spine, 8f - 22f * e, -5f, 0);
        w.Set(Head, 5f - 25f * e, -20f, 0);
        w.Arm(L, -65f + 20f * e, -10, 18f + 15f * e, -110f + 30f * e);
        w.Arm(R, -50f + 20f * e, -15, 22f + 15f * e, -125f + 30f * e);
    }

    private static void Strike(PoseWriter w, float t, int v)
    {
        Guard(w, t);
        float e = Track(t, [0f, 0f, 0.12f, -0.25f, 0.3f, 1f, 0.5f, 1f, 0.8f, 0f, 1f, 0f]);
        float s = MathF.Max(0f, e), wind = MathF.Max(0f, -e) * 4f;
        switch (v)
        {
            case 0: // left jab
                w.Arm(L, Mix(-65, -88, s), Mix(-10, 0, s), Mix(18, 4, s), Mix(-110, -4, s));
                w.Set(Hips, 0, 25f + 8f * s, 0);
                w.Set(Spine, 8f, -5f + 12f * s, 0);
                break;
            case 1: // right cross
                w.Arm(R, Mix(-50, -90, s), Mix(-15, -8, s), Mix(22, 2, s), Mix(-125, -4, s));
                w.Set(Hips, 0, 25f - 55f * s, 0);
                w.Set(Spine, 8f, -5f - 15f * s, 0);
                w.Set(Head, 5f, -20f + 40f * s, 0);
                w.Leg(R, 12f - 6f * s, 8, 26f + 10f * s, -38f + 25f * s);
                break;
            case 2: // left hook
                w.Arm(L, Mix(-65, -35, s), Mix(-10, 0, s), Mix(18, 80, s), Mix(-110, -100, s));
                w.Set(Spine, 8f, -5f - 15f * wind + 40f * s, 0);
                w.Set(Hips, 0, 25f - 10f * s, 0);
                break;
            case 3: // right uppercut
                w.HipsPos.Y -= 0.1f * wind + 0.06f * (1f - s) * Smooth(0f, 0.2f, t);
                w.Arm(R, Mix(Mix(-50, -20, wind), -150, s), -15, 22, Mix(-125, -95, s));
                w.Set(Spine, 8f + 12f * wind - 20f * s, -5f - 20f * s, 0);
                w.Set(Hips, 0, 25f - 30f * s, 0);
                break;
            case 4: // roundhouse kick
            {
                float ext = Smooth(0.25f, 0.4f, t);
                w.Leg(R, Mix(12, -60, s), Mix(8, 55, s), Mix(26, Mix(90, 8, ext), s), Mix(-38, 40, s));
                w.Set(Spine, 8f - 18f * s, -5f, 25f * s);
                w.Set(Hips, 0, 25f - 50f * s, 0);
                break;
            }
            default: // front kick
            {
                float ext = Smooth(0.25f, 0.4f, t);
                w.Leg(R, Mix(12, -95, s), 8, Mix(26, Mix(100, 5, ext), s), Mix(-38, 30, s));
                w.Set(Spine, 8f - 20f * s, -5f, 0);
                w.Set(Hips, 0, 25f - 20f * s, 0);
                break;
            }
        }
        if (v >= 4) w.HipsPos.Y = Mix(w.HipsPos.Y, -0.07f, s);
    }

    private static void Finish(PoseWriter w, float t, in PoseContext c)
    {
        if (c.Weapon == PuppetWeapon.Melee)
        {
            Melee(w, t, 1);
            w.RootPos.Y += 0.3f * MathF.Sin(MathF.PI * Smooth(0.2f, 0.55f, t));
            return;
        }
        Guard(w, t);
        float wind = Track(t, [0f, 0f, 0.2f, 1f, 0.3f, 0f]);
        float spin = Smooth(0.22f, 0.62f, t);
        float kick = Track(t, [0f, 0f, 0.35f, 0f, 0.5f, 1f, 0.68f, 1f, 0.85f, 0f, 1f, 0f]);
        float air = MathF.Sin(MathF.PI * spin);
        w.HipsPos.Y -= 0.12f * wind;
        w.Leg(R, Mix(12, -15, kick), Mix(8, 80, kick), Mix(26, 5, kick), Mix(-38, 10, kick));
        w.Leg(L, Mix(-22, -10, air), 8, Mix(30, 50, air), 10f * air);
        w.Set(Spine, 8f - 10f * kick, -5f, 30f * kick);
        w.Arm(L, Mix(-65, -10, air), -10f * (1f - air), Mix(18, 70, air), Mix(-110, -20, air));
        w.Arm(R, Mix(-50, -10, air), -15f * (1f - air), Mix(22, 60, air), Mix(-125, -20, air));
        w.Body(Vector3.Zero, 0, -360f * spin, 0);
        w.RootPos.Y += 0.35f * air;
    }

    private static void Shoot(PoseWriter w, float t, bool aimOnly)
    {
        float r = aimOnly ? 0f : Track(t, [0f, 0f, 0.08f, 1f, 0.35f, 0f, 1f, 0f]);
        float sway = aimOnly ? 1.5f * Sin(t) : 0f;
        w.Leg(L, -15, 6, 12, 3);
        w.Leg(R, 10, 6, 10, -20);
        Plant(w);
        w.Set(Hips, 0, 10f, 0);
        w.Set(Spine, -4f * r, -10f + sway, 0);
        w.Set(Head, 4f, 0, 0);
        w.Arm(R, -88f - 14f * r, 0, 3, -3f - 10f * r);
        w.Arm(L, -80f - 10f * r, -28, 5, -30);
    }

    private static void ArmedIdle(PoseWriter w, float t, bool ranged)
    {
        float b = Sin(t, 2);
        if (ranged)
        {
            Stand(w, t);
            w.Leg(L, -10, 6, 8, 2);
            w.Leg(R, 6, 6, 8, -14);
            Plant(w);
            w.Set(Spine, 5f + b);
            w.Arm(R, -40, -8, 8, -45);
            w.Arm(L, -50, -30, 8, -60);
            return;
        }
        GuardLegs(w, b);
        w.Set(Spine, 8f, -5f, 0);
        w.Set(Head, 5f, -20f, 0);
        w.Arm(R, -35f + 3f * b, 10, 18, -75);
        w.Arm(L, -60f + 3f * b, -10, 18, -110);
    }

    private static void Melee(PoseWriter w, float t, int v)
    {
        ArmedIdle(w, t, false);
        float e = Track(t, [0f, 0f, 0.3f, -1f, 0.48f, 1f, 0.62f, 1f, 0.9f, 0f, 1f, 0f]);
        float wind = MathF.Max(0f, -e), s = MathF.Max(0f, e);
        switch (v)
        {
            case 1: // overhead chop, both hands
            {
                float x = Mix(Mix(-35, -175, wind), -55, s), ex = Mix(Mix(-75, -70, wind), -5, s);
                w.Arm(R, x, 10, 18f - 10f * wind, ex);
                w.Arm(L, x + 5f, -25, 12, ex - 10f);
                w.Set(Spine, 8f - 18f * wind + 25f * s, -5f, 0);
                w.Set(Head, 5f + 10f * s, -20f, 0);
                w.HipsPos.Y -= 0.1f * s;
                break;
            }
            case 2: // stab
                w.Arm(R, Mix(Mix(-35, -30, wind), -92, s), Mix(10, -5, s), 18, Mix(Mix(-75, -120, wind), -3, s));
                w.Leg(L, Mix(-22, -40, s), 8, Mix(30, 40, s), Mix(-8, 0, s));
                Plant(w);
                w.Set(Spine, 8f + 15f * s, -5f, 0);
                w.Set(Hips, 0, 25f - 20f * s, 0);
                w.RootPos.Z += 0.12f * s;
                break;
            case 3: // spinning slash
            {
                float spin = Smooth(0.25f, 0.7f, t), k = MathF.Sin(MathF.PI * spin);
                w.Arm(R, Mix(-35, -85, k), Mix(10, 60, k), 18, Mix(-75, -5, k));
                w.Body(Vector3.Zero, 0, -360f * spin, 0);
                break;
            }
            default: // horizontal slash, right to left
                w.Arm(R, Mix(Mix(-35, -70, wind), -75, s), 10f + 65f * wind - 65f * s, 18, Mix(Mix(-75, -35, wind), -5, s));
                w.Set(Spine, 8f, -5f + 35f * wind - 40f * s, 0);
                w.Set(Hips, 0, 25f + 10f * wind - 30f * s, 0);
                break;
        }
    }

    private static void Throw(PoseWriter w, float t)
    {
        float wind = Track(t, [0f, 0f, 0.35f, 1f, 0.45f, 1f, 0.55f, 0f, 1f, 0f]);
        float rel = Track(t, [0f, 0f, 0.45f, 0f, 0.55f, 1f, 0.8f, 1f, 1f, 0f]);
        Stand(w, t);
        w.Arm(R, Mix(Mix(-5, -160, wind), -55, rel), 0, Mix(8, 35, wind), Mix(Mix(-10, -100, wind), -5, rel));
        w.Arm(L, Mix(-5, -70, wind), 0, 10, -20);
        w.Leg(L, -30f * rel - 10f * wind, 4, 15f * rel + 5f, -5f);
        Plant(w);
        w.Set(Spine, -10f * wind + 20f * rel, 35f * wind - 25f * rel, 0);
    }

    private static void DrawWeapon(PoseWriter w, float t)
    {
        float r = Track(t, [0f, 0f, 0.35f, 1f, 0.5f, 1f, 1f, 0f]);
        float a = Smooth(0.45f, 1f, t);
        Stand(w, t);
        w.Arm(R, Mix(Mix(0, -165, r), -35, a), Mix(0, 10, a), Mix(Mix(8, 25, r), 18, a), Mix(Mix(-10, -110, r), -75, a));
        w.Arm(L, Mix(0, -60, a), -10f * a, Mix(7, 18, a), Mix(-10, -110, a));
        w.Set(Hips, 0, 25f * a, 0);
        w.Leg(L, -22f * a, Mix(3, 8, a), Mix(2, 30, a), Mix(-2, -8, a));
        w.Leg(R, 12f * a, Mix(3, 8, a), Mix(2, 26, a), Mix(-2, -38, a));
        Plant(w);
        w.Set(Spine, Mix(2, 8, a), -5f * a, 0);
        w.Set(Head, Mix(-2, 5, a), -20f * a, 0);
    }
}
