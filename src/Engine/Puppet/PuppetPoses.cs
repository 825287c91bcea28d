/*
 * Turns animation state names into motion ids and writes the matching humanoid pose for a moment
 * in a clip. Resolve packs a motion and its variant into one int, looking in the Exact table first
 * and then running an ordered word search. Prepare stores such ids on an AnimatorState, and
 * Evaluate splits an id again and calls the motion's method, which fills the PoseWriter it is
 * handed. The curve helpers shape values over clip time, while Plant reads angles from the writer
 * and so must run after the legs are posed. The static tables are filled once, at type
 * initialisation.
 */
using System.Numerics;
using static Engine.PuppetJoint;

namespace Engine;

/// <summary>The procedural motions of the humanoid puppet. A motion is found by state name (exact names
/// first, then by the words in it), and evaluated at a clip time t (0..1: wrapped for loops, clamped for
/// one-shots) and the seconds since the state started. Angles are degrees in each bone's parent space;
/// see <see cref="PoseWriter"/> for the sign conventions.</summary>
internal static partial class PuppetPoses
{
    /// <summary>
    /// The numeric value forms the high part of a motion id, so inserting or reordering members
    /// shifts the ids. That is harmless while ids are built through Id at run time, but an id must
    /// not be written down as a plain number.
    /// </summary>
    private enum K
    {
        Idle, Look, Walk, Run, FightIdle, Rolling, Crouch, Sit, Kneel, Dance, Victory, Cheer, Clap, Wave, Sad,
        Scared, Dizzy, Block, Aim, Draw, Pull, Push, LayDown, Falling, Swim, Fly, Hang, Swing, DeadForward,
        DeadBack, KO, Defeat, ShotBack, DeathFall, Jump, JumpOver, FallToRoll, Flip, Stumble, StandUp,
        Knockback, Impact, Roar, Unequip, DrawWeapon, Dive, Strike, Finish, Shoot, Throw, Melee, ArmedIdle, Empty,
    }

    /// <summary>
    /// Id slots reserved for each motion. Variants must stay within 0 to 7, because variant 8 would
    /// read back as variant 0 of the next motion.
    /// </summary>
    private const int V = 8;
    private const int L = PoseWriter.Left, R = PoseWriter.Right;
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Packs motion and variant into one number, undone by id / V and id % V. Run is 3 in the enum,
    /// so its variant 1 (sprint) becomes 3 * 8 + 1 = 25, and 25 / 8 = 3 with remainder 1 gives both
    /// back.
    /// </summary>
    private static int Id(K k, int variant = 0) => (int)k * V + variant;
    public static readonly int IdleId = Id(K.Idle);
    public static readonly int EmptyId = Id(K.Empty);

    private static readonly Dictionary<string, int> Exact = BuildExact();

    /// <summary>
    /// Keys must be written as Normalize leaves a name, in lower case with letters and digits only;
    /// a key with a space or underscore could not be matched.
    /// </summary>
    private static Dictionary<string, int> BuildExact()
    {
        var d = new Dictionary<string, int>();
        // Assigning through the indexer means a name listed twice takes the later motion instead
        // of throwing as Add would.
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
        // Only the bare name gets this motion; a longer unlisted name containing "draw" falls
        // through to the word search and becomes DrawWeapon.
        A(K.Draw, 0, "draw");
        A(K.DrawWeapon, 0, "drawweapon", "drawsword", "equip", "equipweapon", "unsheathe");
        A(K.Unequip, 0, "unequip", "unequipweapon", "sheathe", "holster");
        A(K.Pull, 0, "pull", "pulling", "ispull", "tug", "tugofwar");
        A(K.Push, 0, "push", "pushing");
        A(K.LayDown, 0, "laydown", "lying", "liedown", "lyingdown", "sleep", "sleeping");
        A(K.StandUp, 0, "standingup", "standup", "getup", "gettingup");
        A(K.Falling, 0, "falling", "fall", "fallingidle", "isfalling", "freefall");
        // "falling2" has to be listed, since the word search would find "fall" in it and return
        // the looping Falling motion.
        A(K.ShotBack, 0, "falling2", "shot", "fallback", "fallbackward");
        A(K.DeathFall, 0, "deathfall", "falldeath");
        A(K.Defeat, 0, "defeat", "defeated");
        A(K.Defeat, 1, "fallingdeath");
        A(K.Defeat, 2, "die");
        // "dead" and "dead1" differ here from "dead2" in the motion they play; the word search
        // alone would send all three to DeadBack.
        A(K.DeadForward, 0, "dead", "dead1");
        A(K.DeadBack, 0, "death", "dying", "dead2");
        A(K.KO, 0, "ko", "knockedout", "knockout");
        A(K.Jump, 0, "jump", "jumping", "jumpstart");
        A(K.JumpOver, 0, "jumpover", "leap", "vault");
        A(K.Hang, 0, "jumptohang", "hang", "hanging", "zipline", "ziplining", "climb");
        // Without its entry "runandswing" would end as Run, because the word search accepts
        // "swing" only in names with an underscore.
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
        // Variants 0 to 4 follow the numbers of hit1 to hit5, which Resolve relies on when it
        // turns a higher number into (num - 1) % 5. Variant 5, the front kick, lies outside that
        // cycle.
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

    /// <summary>
    /// Matches a ranged word anywhere in the name and regardless of case, so "Crossbow" counts
    /// through "bow".
    /// </summary>
    public static bool IsRangedName(string name)
    {
        var n = name.ToLowerInvariant();
        foreach (var w in RangedWords) if (n.Contains(w)) return true;
        return false;
    }

    private static string Normalize(string name)
    {
        // The buffer is capped at 128 characters to bound stack use. Longer names are cut after
        // 128 kept characters, so words beyond that point play no part in the lookup.
        Span<char> buf = stackalloc char[Math.Min(name.Length, 128)];
        int k = 0;
        foreach (var ch in name)
        {
            if (k >= buf.Length) break;
            // Dropping separators lets "Jump Over", "jump_over" and "JumpOver" share the key
            // "jumpover". A name without letters or digits becomes empty and ends up as Idle in
            // Resolve.
            if (char.IsLetterOrDigit(ch)) buf[k++] = char.ToLowerInvariant(ch);
        }
        return new string(buf[..k]);
    }

    private static int TrailingNumber(string n)
    {
        // Walks back over the digits at the end, so "attack12" gives 12 and "2attack" gives -1. A
        // number too large for an int also gives -1, the same answer as no number.
        int i = n.Length;
        while (i > 0 && char.IsDigit(n[i - 1])) i--;
        return i < n.Length && int.TryParse(n.AsSpan(i), out var v) ? v : -1;
    }

    /// <summary>The motion for a state name; names without a motion of their own get "Idle".</summary>
    public static int Resolve(string name)
    {
        // The separators are gone from n, so the underscore tests below must look at the untouched
        // name.
        var n = Normalize(name);
        if (Exact.TryGetValue(n, out var id)) return id;

        int num = TrailingNumber(n);
        int us = name.IndexOf('_');
        string prefix = us > 0 ? name[..us] : "";
        // With a prefix, only the prefix decides: "Pistol_Attack" is ranged through "Pistol",
        // while "Sword_LaserAttack" is not. A leading underscore (us = 0) leaves the prefix empty
        // and the whole name is tested.
        bool ranged = IsRangedName(prefix.Length > 0 ? prefix : name);
        // "Pistol_Idle" becomes ArmedIdle variant 1 and "Sword_Idle" variant 0. Names such as
        // "Fight_Idle" do not get this far, as "fightidle" is already in the table.
        if (n.EndsWith("idle", StringComparison.Ordinal) && us > 0) return Id(K.ArmedIdle, ranged ? 1 : 0);
        if (n.Contains("attack") || n.Contains("slash") || n.Contains("combo") || (n.Contains("swing") && us > 0)
            || n.Contains("stab") || n.Contains("smash") || n.Contains("chop"))
        {
            if (ranged) return Id(K.Shoot);
            // A telling word outranks the number. Otherwise the number wraps over the four melee
            // variants: "Sword_Attack7" gives 7 % 4 = 3, the spin.
            int v = n.Contains("stab") ? 2 : n.Contains("smash") || n.Contains("chop") ? 1 : num < 0 ? 0 : num % 4;
            return Id(K.Melee, v);
        }
        // Has to come before the next test, because "unequip" contains "equip" and would otherwise
        // play as drawing the weapon.
        if (n.Contains("unequip") || n.Contains("sheath") || n.Contains("holster")) return Id(K.Unequip);
        if (n.Contains("draw") || n.Contains("equip")) return Id(K.DrawWeapon);
        if (n.Contains("shoot") || n.Contains("fire") || n.Contains("shot")) return Id(K.Shoot);
        if (n.Contains("aim")) return Id(K.Aim);
        // Counts from 1 to agree with the table, where dance1 is variant 0: "dance6" gives (6 - 1)
        // % 4 = 1, the same as dance2.
        if (n.Contains("dance")) return Id(K.Dance, num <= 0 ? 0 : (num - 1) % 4);
        if (n.Contains("kick")) return Id(K.Strike, num == 2 ? 4 : 5);
        // "hit" is accepted only at the start, so a word that merely contains it, such as "white",
        // does not become a punch. "punch7" gives (7 - 1) % 5 = 1.
        if (n.Contains("punch") || n.Contains("jab") || n.StartsWith("hit", StringComparison.Ordinal)) return Id(K.Strike, num <= 0 ? 0 : (num - 1) % 5);
        if (n.Contains("finish")) return Id(K.Finish);
        if (n.Contains("knock")) return Id(K.Knockback);
        if (n.Contains("hurt") || n.Contains("damage") || n.Contains("impact")) return Id(K.Impact);
        if (n.Contains("death") || n.Contains("dead") || n.Contains("die") || n.Contains("dying")) return Id(K.DeadBack);
        // Tested before "fall", so an unlisted name with both words, such as "Fall_Roll_Long",
        // rolls instead of falling.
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
        // Counts from 0, unlike dances and punches: "idle7" gives 7 % 5 = 2. The breathing variant
        // 5 is reachable only through its table names.
        if (n.Contains("idle")) return Id(K.Idle, num < 0 ? 0 : num % 5);
        return IdleId;
    }

    /// <summary>
    /// Stores the ids on the state, so a name changed afterwards has no effect on them until this
    /// runs again. Missing blend names fall back to Idle and Run, but motionName has no fallback
    /// and must not be null. poseId is set last, so once it is non-negative the two blend ids are
    /// filled too.
    /// </summary>
    public static void Prepare(AnimatorState s)
    {
        s.blendFromPose = Resolve(s.blendFrom ?? "Idle");
        s.blendToPose = Resolve(s.blendTo ?? "Run");
        s.poseId = Resolve(s.motionName);
    }

    /// <summary>
    /// A negative poseId marks a state not yet resolved, since Resolve returns only ids from 0 up.
    /// A state with a blend parameter is never transparent, even if its own motion is Empty.
    /// </summary>
    public static bool IsTransparent(AnimatorState s)
    {
        if (s.poseId < 0) Prepare(s);
        return s.poseId == EmptyId && s.blendParameter == null;
    }

    /// <summary>Loops whose phase may differ from puppet to puppet.</summary>
    public static bool IsAmbient(int id)
    {
        // The division drops the variant, so all variants of a motion get the same answer.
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
    /// <summary>
    /// The phase is in cycles, not radians: 0.25 is a quarter turn. A whole number of cycles gives
    /// equal values at t = 0 and t = 1, which keeps a loop free of a jump.
    /// </summary>
    private static float Cos(float t, float cycles = 1f, float phase = 0f) => MathF.Cos(Tau * (t * cycles + phase));
    /// <summary>0 → 1 → 0 once per cycle.</summary>
    private static float Wave01(float t, float cycles = 1f, float phase = 0f) => 0.5f - 0.5f * Cos(t, cycles, phase);
    /// <summary>
    /// Does not clamp w, so a weight outside 0 to 1 goes past a or b.
    /// </summary>
    private static float Mix(float a, float b, float w) => a + (b - a) * w;

    /// <summary>
    /// Eased ramp from 0 at e0 to 1 at e1, flat outside. Smooth(0.2, 0.6, 0.3) scales x to 0.25 and
    /// returns 0.0625 * 2.5 = 0.156. With e0 above e1 the ramp falls instead; the two must differ,
    /// as their difference is the divisor.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        x = MathUtil.Clamp01((x - e0) / (e1 - e0));
        return x * x * (3f - 2f * x);
    }

    /// <summary>Smooth piecewise curve through (time, value) pairs.</summary>
    private static float Track(float t, ReadOnlySpan<float> kv)
    {
        // The pairs lie flat in one span, which needs at least one pair and times in rising order.
        // Outside the times the first or last value is held.
        if (t <= kv[0]) return kv[1];
        for (int i = 2; i + 1 < kv.Length; i += 2)
        {
            // Stops at the first key at or after t. Two keys with the same time therefore make a
            // step: the earlier value holds up to that time, the later one counts just after it.
            if (t > kv[i]) continue;
            float t0 = kv[i - 2], v0 = kv[i - 1], t1 = kv[i], v1 = kv[i + 1];
            float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            // Easing each segment by itself brings the curve to rest at every key. For the keys
            // (0, 0) and (0.5, 10), t = 0.125 gives u = 0.25, eased to 0.156, so the result is
            // about 1.56.
            u = u * u * (3f - 2f * u);
            return v0 + (v1 - v0) * u;
        }
        return kv[^1];
    }

    /// <summary>
    /// The straight leg, 0.42 + 0.40 + 0.06, equals HipJoint, so Plant leaves an upright stance at
    /// height 0. Changing one length without the others makes the standing puppet sink or float.
    /// </summary>
    private const float Thigh = 0.42f, Shin = 0.40f, Ankle = 0.06f, HipJoint = 0.88f;

    /// <summary>Moves the hips up or down so the lower foot rests on the ground (by <paramref name="weight"/>).</summary>
    private static void Plant(PoseWriter w, float weight = 1f)
    {
        float hx = w.E[(int)Hips].X;
        // Starting from 0 ignores a leg that points upwards, so at full weight the hips cannot
        // drop below -0.88.
        float best = 0f;
        for (int side = 0; side < 2; side++)
        {
            var ul = w.E[side == 0 ? (int)LeftUpperLeg : (int)RightUpperLeg];
            var ll = w.E[side == 0 ? (int)LeftLowerLeg : (int)RightLowerLeg];
            // Pitch adds up along the chain: hips plus thigh gives the thigh's angle, and the knee
            // on top gives the shin's.
            float a1 = (hx + ul.X) * MathUtil.Deg2Rad, a2 = a1 + ll.X * MathUtil.Deg2Rad;
            // Vertical reach of this leg, with sideways spread shortening thigh and shin alike.
            // With level hips, thighs at -30 and knees at 60, both parts stand 30 degrees off
            // vertical: 0.82 * 0.866 + 0.06 = 0.77, so the hips drop by about 0.11.
            float len = (Thigh * MathF.Cos(a1) + Shin * MathF.Cos(a2)) * MathF.Cos(ul.Z * MathUtil.Deg2Rad) + Ankle;
            best = MathF.Max(best, len);
        }
        w.HipsPos.Y = Mix(w.HipsPos.Y, best - HipJoint, weight);
    }

    // ---------------- evaluation ----------------
    public static void Evaluate(int id, float t, float sec, in PoseContext c, PoseWriter w)
    {
        // Expects an id made by Id or Resolve, which are never negative. Most motions depend on t
        // alone; the weapon in c and the seconds in sec reach just the cases that pass them on.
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
            // Both sines run one full cycle over the clip, so the loop closes. The tilt moves
            // between -15 and -5 and the roll between -6 and 6, offset by 0.3 of a cycle so they
            // do not peak together.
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
            // Plays the draw motion backwards: at t = 0.25 it shows the draw pose of 0.75.
            case K.Unequip: DrawWeapon(w, 1f - t); break;
            case K.DrawWeapon: DrawWeapon(w, t); break;
            case K.Dive: Dive(w, t); break;
            case K.Strike: Strike(w, t, v); break;
            case K.Finish: Finish(w, t, c); break;
            case K.Shoot: Shoot(w, t, false); break;
            case K.Throw: Throw(w, t); break;
            // The name may say nothing about the weapon, so a plain "attack" still becomes a shot
            // when the context holds a ranged one.
            case K.Melee: if (c.Weapon == PuppetWeapon.Ranged) Shoot(w, t, false); else Melee(w, t, v); break;
            case K.ArmedIdle: ArmedIdle(w, t, v == 1 || c.Weapon == PuppetWeapon.Ranged); break;
            default: Idle(w, t, 0); break;
        }
    }
}
