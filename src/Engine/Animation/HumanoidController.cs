namespace Engine;

public sealed partial class AnimatorController
{
    private static readonly Lazy<AnimatorController> _sharedHumanoid = new(() => Humanoid("Humanoid (shared)"));

    /// <summary>One humanoid controller shared by every puppet that is not given its own. Do not add events
    /// or behaviours to it; take a fresh <see cref="Humanoid"/> for that.</summary>
    public static AnimatorController SharedHumanoid => _sharedHumanoid.Value;

    // the shared controller outlives worlds; the warnings it has given start again with each world
    static AnimatorController()
    {
        World.RegisterReset(static () => { if (_sharedHumanoid.IsValueCreated) _sharedHumanoid.Value.ClearWarnings(); });
    }

    /// <summary>Weapons that get "_Idle", "_Attack", "_Attack1".."_Attack3" and "_Draw" states in <see cref="Humanoid"/>.</summary>
    public static readonly string[] HumanoidWeapons =
        { "Sword", "Axe", "Hammer", "Bat", "Knife", "Katana", "Spear", "Pistol", "Gun", "Rifle", "Shotgun" };

    private enum After { Loop, Hold, Return }

    // name, clip seconds, what happens at the end, attack (speed follows "speedAttack")
    private static readonly (string name, float length, After after, bool attack)[] HumanoidTable =
    {
        ("Idle", 3f, After.Loop, false), ("Idle_1", 4f, After.Loop, false), ("Idle_2", 4f, After.Loop, false),
        ("Idle_3", 4f, After.Loop, false), ("Idle_4", 4f, After.Loop, false),
        ("Idle1", 4f, After.Loop, false), ("Idle2", 4f, After.Loop, false), ("Idle3", 4f, After.Loop, false), ("Idle4", 4f, After.Loop, false),
        ("Idle Look", 4f, After.Loop, false), ("Breathing Idle", 3.5f, After.Loop, false), ("Look", 2f, After.Loop, false),
        ("New State", 1f, After.Loop, false), ("Empty", 1f, After.Loop, false),
        ("Fighting Idle", 1f, After.Loop, false), ("Walk", 1f, After.Loop, false), ("Run", 0.7f, After.Loop, false),
        ("Running", 0.7f, After.Loop, false), ("Sprint", 0.55f, After.Loop, false), ("Charge", 0.6f, After.Loop, false),
        ("Rolling", 0.8f, After.Loop, false), ("Crouch", 2f, After.Loop, false), ("Sit", 3f, After.Loop, false),
        ("Dance", 2f, After.Loop, false), ("Dance1", 2f, After.Loop, false), ("Dance2", 2f, After.Loop, false),
        ("Dance3", 2f, After.Loop, false), ("Dance4", 2f, After.Loop, false),
        ("Victory", 1.2f, After.Loop, false), ("Cheer", 1f, After.Loop, false), ("Clap", 0.6f, After.Loop, false),
        ("Wave", 1.2f, After.Loop, false), ("Sad", 3f, After.Loop, false), ("Scared", 1f, After.Loop, false),
        ("Dizzy", 1.5f, After.Loop, false), ("Block", 1f, After.Loop, false), ("Aim", 1f, After.Loop, false),
        ("Draw", 2f, After.Loop, false), ("Pull", 1f, After.Loop, false), ("Push", 1.2f, After.Loop, false),
        ("LayDown", 3f, After.Loop, false), ("Falling", 0.8f, After.Loop, false), ("Falling Idle", 0.8f, After.Loop, false),
        ("Swim", 1.2f, After.Loop, false), ("Swimming", 1.2f, After.Loop, false), ("Flying", 1f, After.Loop, false),
        ("Jump To Hang", 1f, After.Loop, false), ("Hanging", 1f, After.Loop, false), ("Zipline", 1f, After.Loop, false),
        ("Run And Swing", 1.6f, After.Loop, false),

        ("Dead", 1.2f, After.Hold, false), ("Death", 1.2f, After.Hold, false), ("Die", 1.2f, After.Hold, false),
        ("KO", 1.5f, After.Hold, false), ("Defeat", 2f, After.Hold, false), ("FallingDeath", 1.5f, After.Hold, false),
        ("Falling 2", 1.5f, After.Hold, false), ("DeathFall", 1.5f, After.Hold, false), ("Kneel", 1f, After.Hold, false),

        ("Jump", 2f, After.Return, false), ("Jump Over", 0.9f, After.Return, false), ("Falling To Roll", 1f, After.Return, false),
        ("Flip", 0.8f, After.Return, false), ("Stumble", 1f, After.Return, false), ("StandingUp", 2.5f, After.Return, false),
        ("Knockback", 1f, After.Return, false), ("Impact", 0.4f, After.Return, false), ("Get Hit", 0.5f, After.Return, false),
        ("Hurt", 0.5f, After.Return, false), ("Roar", 1.5f, After.Return, false), ("Taunt", 1.5f, After.Return, false),
        ("Unequip", 0.8f, After.Return, false), ("Draw Weapon", 0.8f, After.Return, false),
        ("Run To Dive", 0.8f, After.Return, false),

        ("Hit", 0.6f, After.Return, true), ("Hit1", 0.6f, After.Return, true), ("Hit2", 0.6f, After.Return, true),
        ("Hit3", 0.7f, After.Return, true), ("Hit4", 0.7f, After.Return, true), ("Hit5", 0.8f, After.Return, true),
        ("Punch", 0.6f, After.Return, true), ("Punch1", 0.6f, After.Return, true), ("Punch2", 0.6f, After.Return, true),
        ("Jab", 0.5f, After.Return, true), ("Cross", 0.6f, After.Return, true), ("Hook", 0.7f, After.Return, true),
        ("Uppercut", 0.7f, After.Return, true), ("Kick", 0.8f, After.Return, true), ("Kick1", 0.8f, After.Return, true),
        ("Kick2", 0.9f, After.Return, true), ("Finish", 1.6f, After.Return, true), ("Shoot", 0.5f, After.Return, true),
        ("Throw", 0.8f, After.Return, true), ("Attack", 0.8f, After.Return, true), ("Attack1", 0.8f, After.Return, true),
        ("Attack2", 0.8f, After.Return, true), ("Attack3", 0.9f, After.Return, true), ("Slash", 0.8f, After.Return, true),
        ("Stab", 0.7f, After.Return, true), ("Smash", 0.9f, After.Return, true),
    };

    /// <summary>Every state name of <see cref="Humanoid"/>, weapons included.</summary>
    public static IReadOnlyList<string> HumanoidStateNames
    {
        get
        {
            var l = new List<string>();
            foreach (var e in HumanoidTable) l.Add(e.name);
            l.Add("Locomotion");
            foreach (var w in HumanoidWeapons) foreach (var suffix in WeaponSuffixes) l.Add(w + suffix.suffix);
            return l;
        }
    }

    private static readonly (string suffix, float length, bool loop)[] WeaponSuffixes =
    {
        ("_Idle", 1f, true), ("_Attack", 0.8f, false), ("_Attack1", 0.8f, false), ("_Attack2", 0.8f, false),
        ("_Attack3", 0.9f, false), ("_Draw", 0.8f, false),
    };

    /// <summary>The standard humanoid controller: three layers ("Base Layer" starting in "Idle", "Action" and
    /// "Overlay" starting in "Empty") that all hold every humanoid state, so any state can be played on any
    /// layer. One-shot moves (hits, attacks, jumps, flips, stumbles, getting up) go back to the layer's
    /// default state when their clip ends; deaths and knock-outs hold their last pose; the rest loop.
    /// Parameters and the transitions they drive (layer 0):
    /// "IsPull" (Idle to Pull), "IsFalling" (any to Falling), "Victory" (any to Victory), "IsFly" (any to
    /// Flying, back when cleared), trigger "Dead" (any to Dead); floats "moveAmount" (blend of the
    /// "Locomotion" state from Idle to Run), "MoveAmount", "horizontal", "vertical", "isFly", "speedAttack"
    /// (default 1, speed of the attack states); bools "isInteracting", "isFight", "isLockOn", "candoCombo".</summary>
    public static AnimatorController Humanoid(string controllerName = "Humanoid")
    {
        var c = new AnimatorController(controllerName);
        c.AddLayer("Action");
        c.AddLayer("Overlay");

        c.AddBool("IsPull").AddBool("IsFalling").AddBool("Victory").AddBool("IsFly").AddTrigger("Dead")
         .AddFloat("moveAmount").AddFloat("MoveAmount").AddFloat("horizontal").AddFloat("vertical").AddFloat("isFly")
         .AddFloat("speedAttack", 1f)
         .AddBool("isInteracting").AddBool("isFight").AddBool("isLockOn").AddBool("candoCombo");

        foreach (var (n, len, after, attack) in HumanoidTable)
        {
            var s = c.AddSharedState(n, len, after == After.Loop);
            if (attack) s.speedParameter = "speedAttack";
            if (after == After.Return && n != "Run To Dive") s.AddExitTransition(1f, 0.15f);
        }
        c.FindState("Run To Dive")!.AddTransition("Swimming", 0.2f).WithExitTime(1f);
        var loco = c.AddSharedState("Locomotion", 0.7f, true);
        loco.blendParameter = "moveAmount"; loco.blendFrom = "Idle"; loco.blendTo = "Run";

        foreach (var w in HumanoidWeapons) c.AddWeapon(w);

        for (int i = 0; i < c.layers.Count; i++) c.layers[i].defaultStateName = i == 0 ? "Idle" : "Empty";

        c.AddTransition("Idle", "Pull", 0.2f).If("IsPull");
        c.AddAnyStateTransition("Falling", 0.1f).If("IsFalling");
        c.AddAnyStateTransition("Victory", 0.2f).If("Victory");
        c.AddAnyStateTransition("Dead", 0.05f).If("Dead");
        c.AddAnyStateTransition("Flying", 0.2f).If("IsFly");
        c.FindState("Flying")!.AddExitTransition(0f, 0.2f).IfNot("IsFly").hasExitTime = false;
        return c;
    }

    /// <summary>Adds a state present on every layer (one shared definition).</summary>
    public AnimatorState AddSharedState(string stateName, float duration = 1f, bool loop = true)
    {
        AnimatorState? s = null;
        foreach (var l in layers) { s = l.Find(stateName); if (s != null) break; }
        s ??= new AnimatorState(stateName, duration, loop);
        s.length = duration; s.loop = loop;
        foreach (var l in layers) if (l.Find(stateName) != s) l.Add(s);
        return s;
    }

    /// <summary>Adds a weapon's states on every layer: weaponName + "_Idle" (loop), "_Attack", "_Attack1".."_Attack3"
    /// and "_Draw" (one-shots that go back to the layer's default state). Attacks follow "speedAttack".</summary>
    public AnimatorController AddWeapon(string weaponName)
    {
        foreach (var (suffix, len, loop) in WeaponSuffixes)
        {
            var s = AddSharedState(weaponName + suffix, len, loop);
            if (!loop)
            {
                if (s.transitions.Count == 0) s.AddExitTransition(1f, 0.15f);
                if (suffix != "_Draw") s.speedParameter = "speedAttack";
            }
        }
        return this;
    }
}
