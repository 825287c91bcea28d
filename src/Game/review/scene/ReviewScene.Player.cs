/*
 * Builds the player in code. BuildPlayer makes the player's node with its collider, effects and
 * helper components, and hands PlayerManager templates for the two characters and the sword
 * instead of finished nodes. CharacterTemplate dresses a puppet through Outfit, and both
 * characters use the one AnimatorController given to BuildPlayer. The weapon templates start from
 * WeaponNode, and Shooter adds the firing part to the blaster and the rifle. Clip names are plain
 * strings, so the attack names a close weapon lists have to match the ones PlayerController gives
 * damage events.
 */
using System.Numerics;
using Engine;
using Game;

// scene data: each array is built once, with its template
#pragma warning disable CA1861

namespace FR;

/// <summary>The player of the road game: its body and colliders, the two characters to choose from with the outfit
/// pieces they can wear, the sword on the back, and its effects.</summary>
public static partial class ReviewScene
{
    /// <summary>
    /// Set on the character's top node, so the puppet and its outfit grow together. The collider
    /// and the effect nodes in BuildPlayer hang on another node and keep their own numbers; there
    /// only the Diff height is multiplied by this.
    /// </summary>
    public const float CharacterScale = 1.7f;

    /// <summary>The characters: 0 the girl (ponytail, pink), 1 the boy (short hair, blue).</summary>
    public static readonly PuppetLook[] CharacterLooks =
    {
        new() { Name = "Girl", Skin = new Color(0.98f, 0.82f, 0.7f), Shirt = new Color(1f, 0.45f, 0.6f), Trousers = new Color(0.3f, 0.35f, 0.6f), Shoe = Color.White, Hair = new Color(0.55f, 0.28f, 0.12f), HairStyle = HairStyle.Ponytail },
        new() { Name = "Boy", Skin = new Color(0.84f, 0.64f, 0.47f), Shirt = new Color(0.25f, 0.55f, 0.95f), Trousers = new Color(0.25f, 0.25f, 0.3f), Shoe = new Color(1f, 0.8f, 0.2f), Hair = new Color(0.1f, 0.08f, 0.06f), HairStyle = HairStyle.Short },
    };

    /// <summary>The player's animator: the humanoid states, and the action layer's empty state clears
    /// "isInteracting" when a move has played out. Each swing of a close weapon lands its blow ("SendDamage") just
    /// past its middle; the put-away clip lets go of the weapon ("UnequipWeapon").</summary>
    public static AnimatorController PlayerController()
    {
        // A new controller is set up on each call, so the behaviours and events below are added
        // once to it. Calling this again for a second player does not double them.
        var c = AnimatorController.Humanoid("RoadRunner");
        // The "!" relies on Humanoid providing both states: if either is renamed there, this
        // throws a null reference while the scene is being built.
        c.FindState("Empty")!.behaviours.Add(new SetBoolOnEnter("isInteracting", false));
        // Locomotion clears the flag as well, so returning to plain movement also ends an
        // interaction.
        c.FindState("Locomotion")!.behaviours.Add(new SetBoolOnEnter("isInteracting", false));
        // Four weapons times three swings gives twelve events, from "Sword_Attack1" to
        // "Spear_Attack3". A new close weapon needs its prefix here, or its swings get no
        // "SendDamage" from this method.
        foreach (var w in new[] { "Sword", "Axe", "Hammer", "Spear" })
            foreach (var a in new[] { "_Attack1", "_Attack2", "_Attack3" })
                c.AddEvent(w + a, BlowTime, "SendDamage");
        c.AddEvent("Unequip", 0.5f, "UnequipWeapon");
        return c;
    }

    /// <summary>Where in a swing the blow lands (a fraction of the clip).</summary>
    public const float BlowTime = 0.55f;

    /// <summary>
    /// The index picks the entry in CharacterLooks and also names the nodes. Only 0 and 1 are
    /// valid: the build function throws on anything else. The outfit knows just "0 or not 0", so a
    /// third look would be dressed as the boy.
    /// </summary>
    public static Template CharacterTemplate(int index, AnimatorController controller) => new("Character" + index, () =>
    {
        // The builder gets a clone, so the shared entry in CharacterLooks is not the object handed
        // over and can serve the next build.
        var look = CharacterLooks[index].Clone();
        // The scale sits on this outer node and not on the model, so the bone offsets and outfit
        // sizes below are written in unscaled puppet units.
        var top = new Node("Character" + index) { LocalScale = new Vector3(CharacterScale) };
        var model = PuppetBuilder.Build(look, controller);
        model.SetParent(top, false);
        var puppet = model.GetComponent<Puppet>()!;
        // beside the animator, so the clips' events reach it
        var handle = model.AddComponent(new PlayerAnimationHandle { animator = model.GetComponent<Animator>() });
        bool girl = index == 0;
        // Order matters for the first entry: the crown below is attached to pieces[0], which must
        // stay the hat. The boots take two entries, one for each foot, and both carry the same id,
        // so five nodes stand for four pieces. The boy's hat is a dome that hides the hair, while
        // the girl's flat brim leaves her ponytail showing.
        var pieces = new List<Equipment>
        {
            Outfit(puppet.Head, RoadPieces.Piece.Hat, girl, new Vector3(0, 0.27f, 0), girl ? new Vector3(0.5f, 0.05f, 0.5f) : new Vector3(0.3f, 0.2f, 0.31f), girl ? Shape.Cylinder : Shape.Sphere, disableHair: !girl),
            Outfit(puppet.Spine, RoadPieces.Piece.Vest, girl, new Vector3(0, 0.27f, 0), new Vector3(0.44f, 0.42f, 0.28f), Shape.Cube),
            Outfit(puppet.LeftFoot, RoadPieces.Piece.Boots, girl, new Vector3(0, 0.06f, 0.02f), new Vector3(0.14f, 0.18f, 0.26f), Shape.Cube, disableShoe: true),
            Outfit(puppet.RightFoot, RoadPieces.Piece.Boots, girl, new Vector3(0, 0.06f, 0.02f), new Vector3(0.14f, 0.18f, 0.26f), Shape.Cube, disableShoe: true),
            Outfit(puppet.Spine, RoadPieces.Piece.Pack, girl, new Vector3(0, 0.28f, -0.2f), new Vector3(0.34f, 0.4f, 0.16f), Shape.Cube),
        };
        if (girl)
        {
            // the sun hat's crown
            SceneKit.Shape(pieces[0].Node, "Crown", Shape.Cylinder, new Vector3(0, 2f, 0), new Vector3(0.55f, 3f, 0.55f), RoadPieces.OutfitColor(RoadPieces.Piece.Hat, true, 1));
        }
        // The character keeps direct references to the hair and both shoes, because the
        // disableHair and disableShoe flags on the equipment concern those nodes.
        top.AddComponent(new PlayerCharacter
        {
            hair = puppet.Hair,
            shoes = puppet.LeftShoe,
            shoes2 = puppet.RightShoe,
            equipments = pieces.ToArray(),
            playerAnimationHandle = handle,
        });
        return top;
    });

    /// <summary>
    /// Hangs one outfit piece on a bone and returns its Equipment. Position and size are relative
    /// to that bone, and the colour is the one for level 1.
    /// </summary>
    private static Equipment Outfit(Node bone, RoadPieces.Piece piece, bool girl, Vector3 pos, Vector3 size, Shape shape, bool disableHair = false, bool disableShoe = false)
    {
        var n = SceneKit.Shape(bone, "Outfit" + piece, shape, pos, size, RoadPieces.OutfitColor(piece, girl, 1));
        var stages = new List<Node>();
        // The pattern reads as "piece is (Hat or Vest)", so the test for the boy covers both. The
        // girl's pieces, the boots and the pack end up with an empty levelModel array, not null.
        if (!girl && piece is RoadPieces.Piece.Hat or RoadPieces.Piece.Vest)
            for (int s = 1; s <= 3; s++)
            {
                // A stage is a shell 6% larger than the piece it is parented to, so it covers the
                // base shape without flickering against it. Stage s lands at index s - 1 of
                // levelModel.
                var st = SceneKit.Shape(n, "Stage" + s, shape, Vector3.Zero, new Vector3(1.06f), RoadPieces.OutfitColor(piece, false, s));
                // The gold spike belongs to the third stage's node, so it shows and hides with
                // that stage.
                if (s == 3) SceneKit.Shape(st, "Spike", Shape.Cone, new Vector3(0, 0.6f, 0), new Vector3(0.3f, 0.5f, 0.3f), ReviewLooks.Gold);
                stages.Add(st);
            }
        // The id is the numeric value of the Piece enum, so reordering that enum changes the ids
        // given out here.
        var eq = n.AddComponent(new Equipment { id = (int)piece, disableHair = disableHair, disableShoe = disableShoe, levelModel = stages.ToArray() });
        return eq;
    }

    /// <summary>
    /// One array shared by the swords that are built, so code must not write into it. The names
    /// have to equal those composed in PlayerController.
    /// </summary>
    private static readonly string[] SwordAttacks = { "Sword_Attack1", "Sword_Attack2", "Sword_Attack3" };

    /// <summary>A weapon's node: carried on the back at <paramref name="backPos"/> and drawn into the right hand, where
    /// its model runs along the arm beyond the fist.</summary>
    private static Node WeaponNode(string name, Vector3 backPos, float backTilt, out Node model)
    {
        var n = new Node(name) { LocalPosition = backPos, LocalEulerAngles = new Vector3(180, 0, backTilt) };
        // The half turn about X undoes the one on the parent node. On the back the model's +Y
        // therefore points up again, leaning by backTilt, and the weapon parts can be laid out
        // along +Y from the grip at about 0.
        model = new Node("Model", n) { LocalPosition = new Vector3(0, -0.05f, 0), LocalEulerAngles = new Vector3(180, 0, 0) };
        return n;
    }

    /// <summary>
    /// A property and not a field: each read makes a new Material, so changing the steel of one
    /// part leaves the others alone.
    /// </summary>
    private static Material Steel => new(ReviewLooks.Spike) { Emission = new Color(0.1f, 0.1f, 0.12f) };

    /// <summary>The sword the player carries on its back and draws in the arena.</summary>
    public static Template SwordTemplate() => new("Sword", () =>
    {
        var n = WeaponNode("Sword", new Vector3(0.12f, 0.3f, -0.16f), 35f, out var m);
        // The blade is 0.8 long around 0.55, so it runs from 0.15 to 0.95 and starts just above
        // the guard, whose top is at 0.145.
        SceneKit.Shape(m, "Blade", Shape.Cube, new Vector3(0, 0.55f, 0), new Vector3(0.08f, 0.8f, 0.03f), Steel);
        SceneKit.Shape(m, "Guard", Shape.Cube, new Vector3(0, 0.12f, 0), new Vector3(0.3f, 0.05f, 0.06f), ReviewLooks.Gold);
        SceneKit.Shape(m, "Grip", Shape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(0.05f, 0.1f, 0.05f), ReviewLooks.Wood);
        n.AddComponent(new MeleeWeapon { bone = HumanBodyBones.RightHand, weaponType = WeaponType.AttackNear, attackAnimation = SwordAttacks, drawWeaponAnimation = "Sword_Draw", attackRange = 3.5f, attackSound = AudioClips.Get("sword_sound") });
        return n;
    });

    /// <summary>The weapons of the road pickups, in pickup order (gun1 to gun5): a blaster and a rifle that shoot, an
    /// axe and a hammer that reach farther than the sword, and a spear that strikes close and throws far.</summary>
    public static Template[] PickupWeapons() => new[] { BlasterTemplate(), RifleTemplate(), AxeTemplate(), HammerTemplate(), SpearTemplate() };

    /// <summary>The names the pickups show.</summary>
    public static readonly string[] PickupNames = { "BLASTER", "RIFLE", "AXE", "HAMMER", "SPEAR" };

    /// <summary>
    /// Adds the gun part to a weapon node. The fire point is a child of the model, so it turns with
    /// the gun, and the muzzle flash hangs on it. attackAnimation is empty instead of null: a gun
    /// has no swing clips, and so no "SendDamage" events either.
    /// </summary>
    private static RangeWeapon Shooter(Node n, Node model, float barrelEnd, float fireRate, float range, string draw)
    {
        var fire = new Node("FirePoint", model) { LocalPosition = new Vector3(0, barrelEnd, 0) };
        var muzzle = GameEffects.MuzzleFlash(new Node("Muzzle", fire));
        return n.AddComponent(new RangeWeapon
        {
            bone = HumanBodyBones.RightHand,
            weaponType = WeaponType.AttackFar,
            isRangeWeapon = true,
            attackRange = range,
            drawWeaponAnimation = draw,
            attackAnimation = Array.Empty<string>(),
            fireRate = fireRate,
            firePoint = fire,
            muzzle = muzzle,
            sfx_GunShot = AudioClips.Get("gun_rifle_shot_04"),
        });
    }

    public static Template BlasterTemplate() => new("Blaster", () =>
    {
        var n = WeaponNode("Blaster", new Vector3(0.2f, 0.05f, 0f), 0f, out var m);
        SceneKit.Shape(m, "Grip", Shape.Cube, new Vector3(0, 0.05f, 0), new Vector3(0.07f, 0.12f, 0.1f), new Color(0.2f, 0.2f, 0.25f));
        SceneKit.Shape(m, "Body", Shape.Cube, new Vector3(0, 0.2f, 0.04f), new Vector3(0.1f, 0.3f, 0.14f), new Color(0.95f, 0.45f, 0.15f));
        SceneKit.Shape(m, "Tip", Shape.Cylinder, new Vector3(0, 0.4f, 0.04f), new Vector3(0.07f, 0.08f, 0.07f), ReviewLooks.Glow(ReviewLooks.Energy));
        // The fire point at 0.48 lies 0.08 beyond the centre of the tip. The returned component
        // can be ignored, since Shooter has already attached it to the node.
        Shooter(n, m, 0.48f, 0.3f, 12f, "Pistol_Draw");
        return n;
    });

    public static Template RifleTemplate() => new("Rifle", () =>
    {
        // The negative tilt leans the rifle the opposite way to the sword, axe, hammer and spear.
        var n = WeaponNode("Rifle", new Vector3(0.1f, 0.3f, -0.18f), -30f, out var m);
        SceneKit.Shape(m, "Stock", Shape.Cube, new Vector3(0, 0.1f, 0), new Vector3(0.08f, 0.4f, 0.12f), ReviewLooks.Wood);
        SceneKit.Shape(m, "Barrel", Shape.Cylinder, new Vector3(0, 0.55f, 0.02f), new Vector3(0.05f, 0.3f, 0.05f), Steel);
        SceneKit.Shape(m, "Sight", Shape.Cube, new Vector3(0, 0.35f, 0.07f), new Vector3(0.04f, 0.12f, 0.05f), ReviewLooks.Glow(new Color(1f, 0.3f, 0.3f)));
        // The fire point at 0.86 is 0.31 beyond the barrel's centre at 0.55; move it along if the
        // barrel's length changes.
        Shooter(n, m, 0.86f, 0.12f, 15f, "Rifle_Draw");
        return n;
    });

    public static Template AxeTemplate() => new("Axe", () =>
    {
        var n = WeaponNode("Axe", new Vector3(0.12f, 0.3f, -0.16f), 35f, out var m);
        SceneKit.Shape(m, "Haft", Shape.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(0.06f, 0.35f, 0.06f), ReviewLooks.Wood);
        // Shifted by 0.12 to one side: the head spans -0.02 to 0.26 in X, which makes it a
        // one-sided axe.
        SceneKit.Shape(m, "Head", Shape.Cube, new Vector3(0.12f, 0.62f, 0), new Vector3(0.28f, 0.22f, 0.04f), Steel);
        n.AddComponent(new MeleeWeapon { bone = HumanBodyBones.RightHand, weaponType = WeaponType.AttackNear, attackAnimation = new[] { "Axe_Attack1", "Axe_Attack2", "Axe_Attack3" }, drawWeaponAnimation = "Axe_Draw", attackRange = 4.3f, attackSound = AudioClips.Get("sword_sound") });
        return n;
    });

    public static Template HammerTemplate() => new("Hammer", () =>
    {
        var n = WeaponNode("Hammer", new Vector3(0.12f, 0.3f, -0.16f), 35f, out var m);
        SceneKit.Shape(m, "Haft", Shape.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(0.07f, 0.35f, 0.07f), ReviewLooks.Wood);
        SceneKit.Shape(m, "Head", Shape.Cube, new Vector3(0, 0.7f, 0), new Vector3(0.22f, 0.22f, 0.4f), new Color(0.5f, 0.5f, 0.58f));
        // The hammer lists two swings where the other close weapons list three, so a combo has to
        // go by the array's length and not by a fixed three.
        n.AddComponent(new MeleeWeapon { bone = HumanBodyBones.RightHand, weaponType = WeaponType.AttackNear, attackAnimation = new[] { "Hammer_Attack1", "Hammer_Attack2" }, drawWeaponAnimation = "Hammer_Draw", attackRange = 4.8f, attackSound = AudioClips.Get("punch") });
        return n;
    });

    public static Template SpearTemplate() => new("Spear", () =>
    {
        var n = WeaponNode("Spear", new Vector3(0.1f, 0.35f, -0.18f), 25f, out var m);
        SceneKit.Shape(m, "Shaft", Shape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.04f, 0.6f, 0.04f), ReviewLooks.Wood);
        SceneKit.Shape(m, "Point", Shape.Cone, new Vector3(0, 1.15f, 0), new Vector3(0.1f, 0.12f, 0.1f), ReviewLooks.Glow(ReviewLooks.Energy));
        // "Bullet" is the name of a template in PoolTemplates, the player's own gold bolt;
        // renaming it there means changing it here too. The three clip names also need their
        // events from PlayerController, as for the other close weapons.
        n.AddComponent(new WeaponShoot { bone = HumanBodyBones.RightHand, weaponType = WeaponType.Both, attackAnimation = new[] { "Spear_Attack1", "Spear_Attack2", "Spear_Attack3" }, drawWeaponAnimation = "Spear_Draw", attackRange = 12f, distanceAttackShot = 4f, bulletShot = "Bullet", attackSound = AudioClips.Get("sword_sound") });
        return n;
    });

    /// <summary>
    /// Builds the player under the holder and returns its manager. The order is fixed by the links:
    /// nodes and effects come first because PlayerManager takes them, then the manager, then the
    /// helpers that need a reference to it.
    /// </summary>
    private static PlayerManager BuildPlayer(Node holder, AnimatorController controller)
    {
        var n = new Node("Player", holder) { Tag = "Player", Layer = LayerMask.NameToLayer("Player") };
        // A height of 3 centred at 1.5 puts the bottom of the collider at 0, so the node's origin
        // is at the feet.
        var cc = n.AddComponent(new CharacterController { Radius = 0.6f, Height = 3f, Center = new Vector3(0, 1.5f, 0) });
        var root = new Node("Root", n);
        // 2.05 * 1.7 is about 3.49, a little above the top of the 3-unit collider. This mark
        // follows CharacterScale, while the collider does not.
        var diff = new Node("Diff", n) { LocalPosition = new Vector3(0, 2.05f * CharacterScale, 0) };
        // This node serves both as the manager's lockTransform and as the combat controller's
        // cameraLookAt, so moving it affects both.
        var lockOn = new Node("LockOn", n) { LocalPosition = new Vector3(0, 3f, 0) };
        var levelUp = GameEffects.Heal(new Node("LevelUpFx", n), playOnAwake: false);
        var poisonNode = new Node("PoisonFx", n) { LocalPosition = new Vector3(0, 1.6f, 0) };
        var poison = poisonNode.AddComponent<ParticleEffect>();
        // The effect waits to be played and does not loop: a burst of 14, then 8 a second over 1.5
        // seconds, about 26 puffs in all.
        poison.PlayOnAwake = false; poison.Loop = false; poison.Duration = 1.5f; poison.BurstCount = 14; poison.EmissionRate = 8f;
        poison.Lifetime = new FloatRange(0.8f, 1.4f); poison.StartSpeed = new FloatRange(0.4f, 1f); poison.StartSize = new FloatRange(0.25f, 0.45f);
        poison.StartColor = new Color(0.6f, 0.25f, 0.85f, 0.8f); poison.Shape = ParticleShape.Smoke; poison.ConeAngle = 40f;
        var coinFxNode = new Node("MoneyFx", n) { LocalPosition = new Vector3(0, 1.5f, 0) };
        var coinFx = coinFxNode.AddComponent<ParticleEffect>();
        // With an emission rate of 0 only the burst remains, so one play gives 8 sparks. The
        // energy effect below works the same way with 10.
        coinFx.PlayOnAwake = false; coinFx.Loop = false; coinFx.Duration = 0.4f; coinFx.BurstCount = 8; coinFx.EmissionRate = 0f;
        coinFx.Lifetime = new FloatRange(0.25f, 0.45f); coinFx.StartSpeed = new FloatRange(2f, 4f); coinFx.StartSize = new FloatRange(0.1f, 0.18f);
        coinFx.StartColor = ReviewLooks.Gold; coinFx.Shape = ParticleShape.Spark; coinFx.ConeAngle = 70f; coinFx.Additive = true;
        var energyFxNode = new Node("EnergyFx", n) { LocalPosition = new Vector3(0, 1.5f, 0) };
        var energyFx = energyFxNode.AddComponent<ParticleEffect>();
        energyFx.PlayOnAwake = false; energyFx.Loop = false; energyFx.Duration = 0.4f; energyFx.BurstCount = 10; energyFx.EmissionRate = 0f;
        energyFx.Lifetime = new FloatRange(0.25f, 0.5f); energyFx.StartSpeed = new FloatRange(2f, 5f); energyFx.StartSize = new FloatRange(0.08f, 0.15f);
        energyFx.StartColor = ReviewLooks.Energy; energyFx.Shape = ParticleShape.Spark; energyFx.ConeAngle = 80f; energyFx.Additive = true;

        // speed lines that follow the player while a speed gate is on
        var speed = new Node("SpeedFx", holder);
        var lines = speed.AddComponent<ParticleEffect>();
        lines.PlayOnAwake = true; lines.Loop = true; lines.EmissionRate = 45f; lines.Lifetime = new FloatRange(0.2f, 0.35f);
        // The player faces +Z (the pack sits at negative Z), so lines flying toward -Z stream past
        // from front to back.
        lines.StartSpeed = new FloatRange(22f, 30f); lines.Direction = -Vector3.UnitZ; lines.ConeAngle = 4f;
        lines.EmitShape = EmitterShape.Box; lines.BoxSize = new Vector3(9f, 4f, 1f); lines.StartSize = new FloatRange(0.05f, 0.08f);
        lines.StartColor = new Color(1f, 1f, 1f, 0.8f); lines.Shape = ParticleShape.Spark; lines.SparkStretch = 0.06f; lines.Space = SimulationSpace.World;
        speed.AddComponent(new SpeedFX { target = n });
        // Switched off once it is fully set up. The effect has PlayOnAwake and Loop on, so it is
        // the node's active state that turns the lines on and off.
        speed.SetActive(false);

        // The fields filled in below are not yet set while this AddComponent call runs, so code in
        // the manager that runs that early cannot count on its helpers.
        var pm = n.AddComponent(new PlayerManager
        {
            root = root,
            controller = cc,
            characters = new[] { CharacterTemplate(0, controller), CharacterTemplate(1, controller) },
            weapon = new[] { SwordTemplate() },
            lockTransform = lockOn,
            diffPos = diff,
            levelUpFx = levelUp,
            poisonFX = poison,
        });
        // Links both ways: the helper gets the manager in its initializer, and the manager then
        // stores the helper. A new helper needs both halves if the manager is to call it.
        pm.playerColliderHandle = n.AddComponent(new PlayerColliderHandle { playerManager = pm, fxMoney = coinFx, fxEnergy = energyFx, fxSpeed = speed });
        pm.playerMovementX = n.AddComponent(new PlayerMovementX { playerManager = pm });
        pm.playerMovement = n.AddComponent(new PlayerMovement { playerManager = pm });
        // The heights and times given with JumpSpeed imply a gravity of about 85: 27 * 27 / (2 *
        // 85) is 4.3 units and 2 * 27 / 85 is 0.63 seconds. Height grows with the square of the
        // speed, so small changes here show.
        pm.playerJumping = n.AddComponent(new PlayerJumping { playerManager = pm, startJumpingSpeed = JumpSpeed, diff = diff });
        // The sparks appear 1.6 up and 1.2 in front of the player, where a swing meets its target.
        var hitFx = GameEffects.HitSparks(new Node("HitAttackFx", n) { LocalPosition = new Vector3(0, 1.6f, 1.2f) });
        pm.playerCombatController = n.AddComponent(new PlayerCombatController { playerManager = pm, cameraLookAt = lockOn, fxHitAttack = hitFx });
        n.AddComponent(new AimPose { playerManager = pm });
        n.AddComponent(new HitFeedback { flash = new Color(0.9f, 0.15f, 0.1f), numberColor = new Color(1f, 0.35f, 0.3f), numberHeight = 3.6f });
        return pm;
    }

    /// <summary>Take-off speed of a jump: about 4.3 units high and 0.63 s long (8 more for a far jump).</summary>
    public const float JumpSpeed = 27f;
}
