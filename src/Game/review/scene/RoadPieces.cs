/*
 * Makes the parts from which road layouts are put together, each as a small node tree under a
 * given parent. Most pieces combine a trigger box, some coloured shapes for the eye, and a
 * behaviour component that acts when the runner touches the trigger; a few rely on a tag or layer
 * alone. Trigger and the two Shape helpers are the base for the rest, and HalfWidth keeps
 * full-width pieces in line with the road. Pieces do not check one another, so the layout must
 * leave gaps in the floor for pits and pools and pair each start marker with its end. RunnerMath
 * holds the jump constant used to lay coins along a jump.
 */
using System.Numerics;
using Engine;
using Game;

namespace FR;

/// <summary>The building blocks of the road layouts: road slabs with curbs and rails, coins, energy bolts, fruit,
/// barriers, stampers, spinners, springboards and pits, a zipline, a ramp, speed gates, a fly pad, a drawbridge,
/// split lanes, water and advertisement spots. Every piece is placed in the layout's own coordinates (the road
/// runs along +z, its surface at y = 0, lanes at x = -4, 0 and 4) and returns its node.</summary>
public static class RoadPieces
{
    /// <summary>
    /// The default road spans x = -7 to 7. Pieces that must not be steered around use twice this
    /// value as their trigger width, so a change here alters them too, while the lane positions
    /// below stay put.
    /// </summary>
    public const float HalfWidth = 7f;
    /// <summary>
    /// Lane centres are 4 apart, which is why single-lane obstacles are 3.6 to 3.8 wide by default.
    /// The array's elements are writable, so callers should only read them.
    /// </summary>
    public static readonly float[] Lanes = { -4f, 0f, 4f };

    /// <summary>
    /// Layers are looked up by name, so "Wall" and "Obstacle" must be defined under exactly those
    /// names.
    /// </summary>
    private static int L(string name) => LayerMask.NameToLayer(name);

    /// <summary>
    /// Inside this class the name Shape means these helper methods in an expression, which is why
    /// the shape kinds are written in full as Engine.Shape.Cube and so on.
    /// </summary>
    private static Node Shape(Node parent, string name, Shape s, Vector3 pos, Vector3 size, Material m, Vector3 euler = default) =>
        SceneKit.Shape(parent, name, s, pos, size, m, euler);

    private static Node Shape(Node parent, string name, Shape s, Vector3 pos, Vector3 size, Color c, Vector3 euler = default) =>
        SceneKit.Shape(parent, name, s, pos, size, c, euler);

    /// <summary>A trigger box (not drawn) at <paramref name="pos"/> of <paramref name="size"/>.</summary>
    public static Node Trigger(Node parent, string name, Vector3 pos, Vector3 size, string tag = "Untagged", int layer = 0)
    {
        // The position is the middle of the box, not its foot: a box 2 high needs y + 1 to stand
        // on the road. Shapes added under the returned node are placed relative to that middle,
        // which explains the negative heights in many pieces.
        var n = new Node(name, parent) { LocalPosition = pos, Tag = tag, Layer = layer };
        n.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return n;
    }

    // ------------------------------------------------------------------ road

    /// <summary>A road slab from <paramref name="z0"/> to <paramref name="z1"/> at height <paramref name="y"/>, with
    /// lane marks, striped curbs and solid side rails on the layer "Wall".</summary>
    public static Node Floor(Node parent, float z0, float z1, float y = 0f, float halfWidth = HalfWidth, bool rails = true)
    {
        var n = new Node("Floor", parent);
        // For z0 = -30 and z1 = 0 the length is 30 and the centre is -15. z1 has to be greater
        // than z0, or the slab gets no length or a negative one.
        float len = z1 - z0, zc = (z0 + z1) / 2f;
        // The slab is 1 thick and centred half a unit below `y`, so its upper face lies exactly at
        // `y`.
        var slab = Shape(n, "Slab", Engine.Shape.Cube, new Vector3(0, y - 0.5f, zc), new Vector3(halfWidth * 2f, 1f, len), ReviewLooks.Road);
        slab.AddComponent(new BoxCollider());
        // Spans 1.0 to 2.2 below the surface, so it begins where the slab ends. It is 1 unit
        // narrower, which leaves the slab overhanging by half a unit on each side.
        Shape(n, "Under", Engine.Shape.Cube, new Vector3(0, y - 1.6f, zc), new Vector3(halfWidth * 2f - 1f, 1.2f, len), ReviewLooks.RoadSide);
        // Lane marks lie at x = -2 and 2, midway between the lanes, so floors with a half width
        // below 5 get none. Dashes are 3 long and start every 8 units, and a dash that would pass
        // z1 is left out: from 0 to 30 they start at 2, 10, 18 and 26. They rise 0.02 above the
        // road so that they do not flicker against it.
        if (halfWidth >= 5f)
            for (float z = z0 + 2f; z + 3f <= z1; z += 8f)
            {
                Shape(n, "LaneL", Engine.Shape.Cube, new Vector3(-2f, y + 0.01f, z + 1.5f), new Vector3(0.25f, 0.02f, 3f), ReviewLooks.Flat(ReviewLooks.Lane));
                Shape(n, "LaneR", Engine.Shape.Cube, new Vector3(2f, y + 0.01f, z + 1.5f), new Vector3(0.25f, 0.02f, 3f), ReviewLooks.Flat(ReviewLooks.Lane));
            }
        int k = 0;
        // Curbs are laid in pieces of 4 with alternating colours, and the last is cut to fit: a
        // length of 30 gives seven full pieces and one of 2. The 0.01 margin prevents a sliver at
        // the end when the float sum falls just short of z1.
        for (float z = z0; z < z1 - 0.01f; z += 4f, k++)
        {
            float l = MathF.Min(4f, z1 - z);
            var c = k % 2 == 0 ? ReviewLooks.Curb : ReviewLooks.CurbAlt;
            Shape(n, "CurbL", Engine.Shape.Cube, new Vector3(-halfWidth - 0.3f, y + 0.15f, z + l / 2f), new Vector3(0.6f, 0.3f, l), c);
            Shape(n, "CurbR", Engine.Shape.Cube, new Vector3(halfWidth + 0.3f, y + 0.15f, z + l / 2f), new Vector3(0.6f, 0.3f, l), c);
        }
        if (rails)
        {
            // The rails stand just outside the curbs and have solid colliders, unlike the curbs,
            // which are only drawn. With `rails` false nothing solid closes the sides.
            var wl = Shape(n, "RailL", Engine.Shape.Cube, new Vector3(-halfWidth - 0.7f, y + 0.7f, zc), new Vector3(0.3f, 0.5f, len), ReviewLooks.Rail);
            wl.Layer = L("Wall"); wl.AddComponent(new BoxCollider());
            var wr = Shape(n, "RailR", Engine.Shape.Cube, new Vector3(halfWidth + 0.7f, y + 0.7f, zc), new Vector3(0.3f, 0.5f, len), ReviewLooks.Rail);
            wr.Layer = L("Wall"); wr.AddComponent(new BoxCollider());
        }
        return n;
    }

    /// <summary>A pit from <paramref name="z0"/> to <paramref name="z1"/>: whoever runs into it falls.</summary>
    public static Node Pit(Node parent, float z0, float z1, float y = 0f, float halfWidth = HalfWidth)
    {
        // Places only the trigger; the hole itself is the gap the layout leaves between two
        // floors. The box is 0.3 shorter at each end, so for 0 to 10 it covers 0.3 to 9.7 and does
        // not catch a runner still on the edge. It reaches from 2.2 below to 0.2 above the road,
        // so a jumping runner passes over it. The pit must be longer than 0.6.
        var n = Trigger(parent, "TriggerFallPit", new Vector3(0, y - 1f, (z0 + z1) / 2f), new Vector3(halfWidth * 2f + 2f, 2.4f, z1 - z0 - 0.6f));
        n.AddComponent(new TriggerFallDown());
        // warning stripes on both lips
        Shape(parent, "Lip", Engine.Shape.Cube, new Vector3(0, y + 0.02f, z0 - 0.4f), new Vector3(halfWidth * 2f, 0.04f, 0.8f), ReviewLooks.Flat(ReviewLooks.Danger));
        return n;
    }

    // ------------------------------------------------------------------ pickups

    /// <summary>A spinning gold coin at (x, y + 1, z).</summary>
    public static Node Coin(Node parent, float x, float z, float y = 0f)
    {
        var n = Trigger(parent, "Coin", new Vector3(x, y + 1f, z), new Vector3(1.6f, 2.2f, 1.6f), "Money");
        // The visible part gets its own node so that the spin turns the picture while the trigger
        // box above it stays still. The other spinning pickups are built the same way.
        var model = new Node("Model", n);
        // The quarter turn about X stands the disc on its edge, so that turning about Y shows its
        // faces in turn. The star is a child of the face and therefore needs no rotation of its
        // own.
        var face = Shape(model, "Face", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.14f, 0.9f), ReviewLooks.Glow(ReviewLooks.Gold), new Vector3(90, 0, 0));
        Shape(face, "Star", Engine.Shape.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.5f, 0.2f, 0.5f), new Color(1f, 0.92f, 0.45f));
        model.AddComponent(new BaseRotation { spinningAxis = SpinAxis.Y, timePerRound = 1.4f });
        n.AddComponent(new Money { model = model, isAimModel = true });
        return n;
    }

    /// <summary>A row of coins along z.</summary>
    public static void Coins(Node parent, float x, float z0, int count, float step = 3f, float y = 0f)
    {
        // Starting at z0 = 10 with the default step, three coins land at 10, 13 and 16. A count of
        // zero or less places none.
        for (int i = 0; i < count; i++) Coin(parent, x, z0 + i * step, y);
    }

    /// <summary>Coins along the arc of a jump from a springboard at <paramref name="z0"/>.</summary>
    public static void CoinArc(Node parent, float x, float z0, float speed, float jumpSpeed, float y = 0f, int count = 6)
    {
        // The height along the jump is v * t - JumpPull * t * t, which returns to zero at t = v /
        // JumpPull. For a jump speed of 20 that is about 0.47 seconds.
        float landT = jumpSpeed / RunnerMath.JumpPull;
        for (int i = 1; i <= count; i++)
        {
            // Dividing by count + 1 spreads the coins inside the jump and puts none at take-off or
            // landing. With jump speed 20, running speed 10 and six coins, the third is at t =
            // 0.2, so it lies 2.0 past z0 and 2.29 up, and Coin adds 1 more. A layout must pass
            // the speeds the runner really has there, or the coins miss the path.
            float t = landT * i / (count + 1);
            float h = t * jumpSpeed - RunnerMath.JumpPull * t * t;
            Coin(parent, x, z0 + speed * t, y + h);
        }
    }

    /// <summary>A glowing energy bolt at (x, z).</summary>
    public static Node EnergyBolt(Node parent, float x, float z, float y = 0f)
    {
        var n = Trigger(parent, "Energy", new Vector3(x, y + 1.1f, z), new Vector3(1.6f, 2.2f, 1.6f), "ItemEnergy");
        var model = new Node("Model", n);
        var m = ReviewLooks.Glow(ReviewLooks.Energy);
        // Two bars leaning the same way, shifted to opposite sides and joined by a short middle
        // piece, read as a lightning bolt.
        Shape(model, "Top", Engine.Shape.Cube, new Vector3(0.08f, 0.25f, 0), new Vector3(0.22f, 0.6f, 0.18f), m, new Vector3(0, 0, -25));
        Shape(model, "Bottom", Engine.Shape.Cube, new Vector3(-0.08f, -0.25f, 0), new Vector3(0.22f, 0.6f, 0.18f), m, new Vector3(0, 0, -25));
        Shape(model, "Mid", Engine.Shape.Cube, Vector3.Zero, new Vector3(0.45f, 0.14f, 0.18f), m);
        var rot = model.AddComponent(new BaseRotation { spinningAxis = SpinAxis.Y, timePerRound = 1.1f });
        // Energy receives the rotation as well as the model, so it can act on the spin separately
        // from the picture.
        n.AddComponent(new Energy { model = model, objRot = rot });
        return n;
    }

    /// <summary>Outfit pieces a fruit can give: hat (girl) / helmet (man), vest / armour, boots, backpack.</summary>
    public enum Piece { Hat = 0, Vest = 1, Boots = 2, Pack = 3 }

    /// <summary>A fruit on a glowing pad. A good one (green glow) adds power and an outfit piece of
    /// <paramref name="piece"/>; a bad one (purple, a poisoned apple) costs power.</summary>
    public static Node Fruit(Node parent, float x, float z, bool good, Piece piece = Piece.Hat, int levelItem = 1, float y = 0f)
    {
        // Good and bad fruit differ in tag as well as in looks: a bad one is tagged "Obstacle" and
        // a good one is left untagged. Code that reacts to tags therefore treats them differently
        // even though both carry FruitItem.
        var n = Trigger(parent, good ? "Fruit" : "BadFruit", new Vector3(x, y + 1f, z), new Vector3(2.2f, 2.4f, 1.6f), good ? "Untagged" : "Obstacle");
        // The trigger's centre is 1 above the road, so -0.95 puts the glowing pad just clear of
        // the surface.
        var glowNode = new Node("Glow", n) { LocalPosition = new Vector3(0, -0.95f, 0) };
        Shape(glowNode, "Pad", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(1.8f, 0.06f, 1.8f), ReviewLooks.Glow(good ? ReviewLooks.GoodGlow : ReviewLooks.BadGlow));
        var glow = glowNode.AddComponent<ParticleEffect>();
        glow.PlayOnAwake = true; glow.Loop = true; glow.EmissionRate = 6f; glow.Lifetime = new FloatRange(0.8f, 1.2f);
        glow.StartSpeed = new FloatRange(0.6f, 1.2f); glow.StartSize = new FloatRange(0.08f, 0.14f); glow.ConeAngle = 5f;
        glow.EmitShape = EmitterShape.Disc; glow.Radius = 0.8f; glow.Additive = true;
        glow.StartColor = good ? ReviewLooks.GoodGlow : ReviewLooks.BadGlow;
        var burst = new Node("Burst", n);
        // The burst waits to be played by FruitItem, while the glow above it runs from the start.
        // The smoke is also told not to loop, so it ends after one puff.
        var fx = good ? GameEffects.Heal(burst, playOnAwake: false) : GameEffects.Smoke(burst, playOnAwake: false, loop: false);

        // One model for each character. They go into outfitCharacter as index 0 for the girl and 1
        // for the man, so the order of that array matters.
        var girl = new Node("ForGirl", n);
        var man = new Node("ForMan", n);
        ItemOutfit? meshGirl = null;
        var meshMen = new List<ItemOutfit>();
        if (good)
        {
            // a floating fruit with the piece it gives hanging under it
            Fruitball(girl, new Color(1f, 0.35f, 0.45f));
            Fruitball(man, new Color(1f, 0.6f, 0.15f));
            var gm = PieceModel(girl, piece, girlLook: true);
            meshGirl = gm.AddComponent(new ItemOutfit { id = (int)piece });
            // The man's piece comes in three stages, stored so that meshMen[0] is stage 1 and
            // meshMen[2] is stage 3. PieceModel hides stages 2 and 3, so one shows at first. The
            // girl has a single model. For a bad fruit meshGirl stays null and meshMen is empty,
            // which FruitItem has to allow for.
            for (int lv = 1; lv <= 3; lv++)
            {
                var mm = PieceModel(man, piece, girlLook: false, stage: lv);
                meshMen.Add(mm.AddComponent(new ItemOutfit { id = (int)piece }));
            }
        }
        else
        {
            Fruitball(girl, new Color(0.55f, 0.2f, 0.75f), poison: true);
            Fruitball(man, new Color(0.55f, 0.2f, 0.75f), poison: true);
        }
        // The girl's model is the one shown by default; hiding the man's stops the two from
        // overlapping.
        man.SetActive(false);
        var spinner = new Node("Spin", n);
        // Both models move under one spinning node and keep their local placement, because the
        // second argument is false. The pad, the glow and the trigger stay outside it and do not
        // turn.
        girl.SetParent(spinner, false); man.SetParent(spinner, false);
        spinner.AddComponent(new BaseRotation { spinningAxis = SpinAxis.Y, timePerRound = 2.5f });
        n.AddComponent(new FruitItem
        {
            point = good ? 10f : -15f,
            isObstacle = !good,
            meshGirl = meshGirl,
            meshMen = meshMen.ToArray(),
            outfitCharacter = new[] { girl, man },
            fx = fx,
            fxGlow = glow,
            levelItem = Math.Clamp(levelItem, 1, 3),
        });
        return n;
    }

    private static void Fruitball(Node parent, Color c, bool poison = false)
    {
        // The emission is a quarter of the fruit's own colour, so it looks slightly lit from
        // within. Stem and leaf are children of the ball and follow its scale.
        var ball = Shape(parent, "Fruit", Engine.Shape.Sphere, new Vector3(0, 0.55f, 0), new Vector3(0.8f, 0.75f, 0.8f), new Material(c) { Emission = c * 0.25f });
        Shape(ball, "Stem", Engine.Shape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.08f, 0.3f, 0.08f), ReviewLooks.Wood);
        Shape(ball, "Leaf", Engine.Shape.Sphere, new Vector3(0.18f, 0.62f, 0), new Vector3(0.3f, 0.08f, 0.18f), new Color(0.3f, 0.8f, 0.3f));
        if (poison)
        {
            // The white spots sit on the -z side, toward the oncoming runner, until the spin turns
            // them away. They use a flat material so that they stand out on the dark fruit.
            Shape(ball, "SkullL", Engine.Shape.Sphere, new Vector3(-0.15f, 0.1f, -0.45f), new Vector3(0.16f, 0.16f, 0.05f), ReviewLooks.Flat(Color.White));
            Shape(ball, "SkullR", Engine.Shape.Sphere, new Vector3(0.15f, 0.1f, -0.45f), new Vector3(0.16f, 0.16f, 0.05f), ReviewLooks.Flat(Color.White));
        }
    }

    /// <summary>The little model of an outfit piece shown with a fruit.</summary>
    private static Node PieceModel(Node parent, Piece piece, bool girlLook, int stage = 1)
    {
        // Hangs the piece a little under the fruit at 0.7 of its size. The stage is part of the
        // node's name, which keeps the man's three models apart.
        var holder = new Node("Piece" + stage, parent) { LocalPosition = new Vector3(0, -0.25f, 0), LocalScale = new Vector3(0.7f) };
        // Only the man's hat and vest change colour with the stage; boots, backpack and the girl's
        // pieces look alike at each stage.
        var c = OutfitColor(piece, girlLook, stage);
        switch (piece)
        {
            case Piece.Hat:
                Shape(holder, "Brim", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(girlLook ? 0.9f : 0.6f, 0.05f, girlLook ? 0.9f : 0.6f), c);
                Shape(holder, "Crown", girlLook ? Engine.Shape.Cylinder : Engine.Shape.Sphere, new Vector3(0, 0.15f, 0), new Vector3(0.45f, 0.3f, 0.45f), c);
                break;
            case Piece.Vest:
                Shape(holder, "Vest", Engine.Shape.Cube, new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.5f, 0.3f), c);
                break;
            case Piece.Boots:
                Shape(holder, "BootL", Engine.Shape.Cube, new Vector3(-0.15f, 0.05f, 0), new Vector3(0.18f, 0.3f, 0.3f), c);
                Shape(holder, "BootR", Engine.Shape.Cube, new Vector3(0.15f, 0.05f, 0), new Vector3(0.18f, 0.3f, 0.3f), c);
                break;
            default:
                Shape(holder, "Pack", Engine.Shape.Cube, new Vector3(0, 0.1f, 0), new Vector3(0.45f, 0.55f, 0.25f), c);
                break;
        }
        // Later stages for the man start hidden because three models occupy the same place. The
        // girl's model is left visible whatever the stage.
        if (!girlLook && stage > 1) holder.SetActive(false);
        return holder;
    }

    /// <summary>Colour of an outfit piece at an upgrade stage.</summary>
    public static Color OutfitColor(Piece piece, bool girl, int stage) => (piece, girl) switch
    {
        (Piece.Hat, true) => new Color(1f, 0.55f, 0.75f),
        (Piece.Hat, false) => stage >= 3 ? ReviewLooks.Gold : stage == 2 ? new Color(0.75f, 0.78f, 0.85f) : new Color(0.3f, 0.5f, 0.9f),
        (Piece.Vest, true) => new Color(0.55f, 0.35f, 0.95f),
        (Piece.Vest, false) => stage >= 3 ? ReviewLooks.Gold : stage == 2 ? new Color(0.75f, 0.78f, 0.85f) : new Color(0.2f, 0.65f, 0.45f),
        (Piece.Boots, _) => new Color(0.45f, 0.28f, 0.15f),
        _ => new Color(0.95f, 0.45f, 0.2f),
    };

    /// <summary>A speed-up bottle for the arena's attacks.</summary>
    public static Node AttackBoostItem(Node parent, float x, float z, float y = 0f)
    {
        // The trigger has no special tag or layer, so the AttackBoost component is what identifies
        // this pickup.
        var n = Trigger(parent, "AttackBoost", new Vector3(x, y + 1f, z), new Vector3(1.6f, 2.2f, 1.6f));
        var model = new Node("Model", n);
        Shape(model, "Bottle", Engine.Shape.Capsule, Vector3.Zero, new Vector3(0.5f, 0.45f, 0.5f), ReviewLooks.Glow(new Color(1f, 0.3f, 0.3f)));
        Shape(model, "Cork", Engine.Shape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.2f, 0.12f, 0.2f), ReviewLooks.Wood);
        model.AddComponent(new BaseRotation { spinningAxis = SpinAxis.Y, timePerRound = 1.6f });
        n.AddComponent(new AttackBoost { speedBoost = 1.5f });
        return n;
    }

    /// <summary>
    /// The weapon templates, made on the first pickup and then shared by later ones, so placing
    /// several pickups does not repeat that work. Code that receives this array must not change its
    /// entries.
    /// </summary>
    private static Template[]? _pickupWeapons;

    /// <summary>A weapon on a turning stand: running into it swaps the player's weapon for it (see
    /// <see cref="ReviewScene.PickupWeapons"/> for the five kinds). Its name floats above it.</summary>
    public static Node WeaponPickup(Node parent, float x, float z, GunType gun, float y = 0f)
    {
        var n = Trigger(parent, "WeaponPickup", new Vector3(x, y + 1.2f, z), new Vector3(1.8f, 2.4f, 1.8f));
        Shape(n, "Stand", Engine.Shape.Cylinder, new Vector3(0, -1.1f, 0), new Vector3(1.6f, 0.1f, 1.6f), ReviewLooks.Glow(new Color(0.95f, 0.35f, 0.25f)));
        var beam = Shape(n, "Glow", Engine.Shape.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(1.3f, 1.3f, 1.3f), new Material(new Color(1f, 0.5f, 0.3f, 0.22f)) { Unlit = true });
        beam.GetComponent<ShapeRenderer>()!.CastShadow = false;
        var list = new Node("Guns", n);
        var weapons = _pickupWeapons ??= ReviewScene.PickupWeapons();
        foreach (var w in weapons)
        {
            // the weapon's own model, upright and twice its size, without its weapon parts
            var shown = new Node(w.Name, list) { LocalScale = new Vector3(1.7f), LocalEulerAngles = new Vector3(0, 0, 20) };
            // Builds a full weapon and takes just its "Model" child, so its working parts do not
            // end up on the stand. If there is no such child, the empty named node stays in the
            // list, which keeps the list's positions in step with the weapons array.
            var copy = w.Build().Find("Model");
            if (copy != null)
            {
                copy.SetParent(shown, false);
                copy.LocalPosition = new Vector3(0, -0.4f, 0);
            }
        }
        var spin = list.AddComponent(new BaseRotation { spinningAxis = SpinAxis.Y, timePerRound = 2f });
        var label = new Node("Name", n) { LocalPosition = new Vector3(0, 1.7f, 0) };
        // The name is found by the number of the gun type, so PickupNames must have an entry for
        // each GunType used in a layout; a missing one throws here.
        label.AddComponent(new TextLabel { Text = ReviewScene.PickupNames[(int)gun], Size = 0.55f, Color = ReviewLooks.Gold });
        // Models of the whole weapon list have been placed under "Guns". The component gets that
        // list, the templates and the chosen type, so it can match the model on show with the
        // weapon it hands over.
        n.AddComponent(new WeaponGroundItem { weapons = weapons, listGun = list, guntype = gun, spin = spin });
        return n;
    }

    // ------------------------------------------------------------------ obstacles

    /// <summary>A striped barrier across a lane that costs power (<paramref name="cost"/>) when run into.</summary>
    public static Node Barrier(Node parent, float x, float z, float width = 3.6f, int cost = -20, float y = 0f)
    {
        // The default width of 3.6 fits one lane and leaves room to pass in the next, whose centre
        // is 4 away. The box is 1.4 high and stands on the road.
        var n = Trigger(parent, "Barrier", new Vector3(x, y + 0.7f, z), new Vector3(width, 1.4f, 0.8f), layer: L("Obstacle"));
        Shape(n, "Board", Engine.Shape.Cube, new Vector3(0, 0.1f, 0), new Vector3(width, 0.7f, 0.35f), ReviewLooks.Barrier);
        // With a width of 3.6 the three stripes are centred at -1.2, 0 and 1.2. They sit at z =
        // -0.18, just in front of the board's face at -0.175, so they are visible to the runner.
        for (int i = 0; i < 3; i++)
            Shape(n, "Stripe" + i, Engine.Shape.Cube, new Vector3(-width / 3f + i * width / 3f, 0.1f, -0.18f), new Vector3(0.35f, 0.72f, 0.02f), ReviewLooks.BarrierStripe, new Vector3(0, 0, 35));
        Shape(n, "LegL", Engine.Shape.Cube, new Vector3(-width / 2f + 0.2f, -0.45f, 0), new Vector3(0.2f, 0.6f, 0.2f), ReviewLooks.Metal);
        Shape(n, "LegR", Engine.Shape.Cube, new Vector3(width / 2f - 0.2f, -0.45f, 0), new Vector3(0.2f, 0.6f, 0.2f), ReviewLooks.Metal);
        // The cost is passed on with its sign, so a penalty has to be given as a negative number,
        // such as the default -20.
        n.AddComponent(new Obstacle { decreasePoint = cost });
        return n;
    }

    /// <summary>A spiked stamper over a lane: deadly while it is down (see <see cref="SpikeTrap"/>).</summary>
    public static Node Stamper(Node parent, float x, float z, float delay = 0f, float width = 3.8f, float y = 0f)
    {
        // stretched up a little, so that the raised block clears a runner's head
        var frame = new Node("StamperFrame", parent) { LocalPosition = new Vector3(x, y, z), LocalScale = new Vector3(1f, 1.3f, 1f) };
        Shape(frame, "PostL", Engine.Shape.Cube, new Vector3(-width / 2f - 0.25f, 2.2f, 0), new Vector3(0.3f, 4.4f, 0.3f), ReviewLooks.Metal);
        Shape(frame, "PostR", Engine.Shape.Cube, new Vector3(width / 2f + 0.25f, 2.2f, 0), new Vector3(0.3f, 4.4f, 0.3f), ReviewLooks.Metal);
        Shape(frame, "Beam", Engine.Shape.Cube, new Vector3(0, 4.5f, 0), new Vector3(width + 0.9f, 0.3f, 0.5f), ReviewLooks.Danger);
        // The moving part is a separate node on the "Obstacle" layer, while the posts and beam
        // have no colliders and stay still. It starts in the lowered position defined by
        // SpikeTrap.
        var head = new Node("Stamper", frame) { LocalPosition = new Vector3(0, SpikeTrap.Down, 0), Layer = L("Obstacle") };
        // the block spans 1 to 2.4 above the node: on the road while down, over the runner's head while up
        var col = head.AddComponent(new BoxCollider { Center = new Vector3(0, 1.7f, 0), Size = new Vector3(width, 1.4f, 1.6f), IsTrigger = true });
        Shape(head, "Block", Engine.Shape.Cube, new Vector3(0, 1.9f, 0), new Vector3(width, 1.0f, 1.6f), ReviewLooks.Trap);
        // Spaces four spikes evenly, half a unit in from the block's edges: for a width of 3.8
        // they stand at about -1.4, -0.47, 0.47 and 1.4. They are turned over to point at the
        // road.
        for (int i = 0; i < 4; i++)
            Shape(head, "Spike" + i, Engine.Shape.Cone, new Vector3(-width / 2f + 0.5f + i * (width - 1f) / 3f, 1.2f, 0), new Vector3(0.45f, 0.5f, 0.45f), ReviewLooks.Spike, new Vector3(180, 0, 0));
        // SpikeTrap gets the collider together with the delay. The delay belongs to this stamper
        // alone, so a layout can give neighbouring ones different timing.
        head.AddComponent(new SpikeTrap { delay = delay, coll = col });
        return frame;
    }

    /// <summary>A row of fixed spikes across a lane: deadly to run into.</summary>
    public static Node Spikes(Node parent, float x, float z, float width = 3.8f, float y = 0f)
    {
        // No behaviour component is added. The "Obstacle" layer on the trigger is what marks the
        // spikes, so removing it would leave only decoration.
        var n = Trigger(parent, "Spikes", new Vector3(x, y + 0.6f, z), new Vector3(width, 1.2f, 1.2f), layer: L("Obstacle"));
        Shape(n, "Base", Engine.Shape.Cube, new Vector3(0, -0.5f, 0), new Vector3(width, 0.2f, 1.2f), ReviewLooks.Trap);
        // One spike for each 0.8 of width, rounded down: 3.8 gives 4. The minimum of 2 matters
        // because the spacing below divides by count - 1, which would be zero for a single spike.
        int count = Math.Max(2, (int)(width / 0.8f));
        for (int i = 0; i < count; i++)
            for (int row = -1; row <= 1; row += 2)
                Shape(n, "Spike", Engine.Shape.Cone, new Vector3(-width / 2f + 0.4f + i * (width - 0.8f) / (count - 1), 0f, row * 0.3f), new Vector3(0.45f, 1f, 0.45f), ReviewLooks.Spike);
        // A painted strip on the runner's side of the spikes. It lies outside the trigger box, so
        // stepping on it does no harm.
        Shape(n, "Warn", Engine.Shape.Cube, new Vector3(0, -0.58f, -1.2f), new Vector3(width, 0.02f, 0.8f), ReviewLooks.Flat(ReviewLooks.Danger));
        return n;
    }

    /// <summary>A spinner: a striped bar of <paramref name="radius"/> turning about a post at (x, z); deadly.</summary>
    public static Node Spinner(Node parent, float x, float z, float radius = 3.5f, float period = 2.2f, bool clockwise = true, float y = 0f)
    {
        var post = new Node("Spinner", parent) { LocalPosition = new Vector3(x, y, z) };
        Shape(post, "Post", Engine.Shape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.6f, 0.6f, 0.6f), ReviewLooks.Trap);
        var pivot = new Node("Pivot", post) { LocalPosition = new Vector3(0, 0.8f, 0) };
        // The bar is twice the radius long and centred on the pivot, so at the default radius it
        // covers 3.5 to each side. It sweeps the same distance along the road as it turns, so
        // other pieces need to keep that far away in z as well.
        var bar = Shape(pivot, "Bar", Engine.Shape.Cube, new Vector3(0, 0, 0), new Vector3(radius * 2f, 0.45f, 0.45f), ReviewLooks.Danger);
        bar.Layer = L("Obstacle");
        // The trigger belongs to the bar and turns with it. The post and the end caps have no
        // collider, so brushing them does nothing.
        bar.AddComponent(new BoxCollider { IsTrigger = true });
        for (int i = -1; i <= 1; i += 2)
            Shape(pivot, "Cap" + i, Engine.Shape.Sphere, new Vector3(i * radius, 0, 0), new Vector3(0.7f, 0.7f, 0.7f), ReviewLooks.BarrierStripe);
        // The rotation sits on the post but is pointed at the pivot, so the bar turns and the post
        // stands still.
        post.AddComponent(new BaseRotation { pivotRotate = pivot, spinningAxis = SpinAxis.Y, timePerRound = period, clockwise = clockwise });
        return post;
    }

    /// <summary>A springboard across the road at <paramref name="z"/> (a far jump with <paramref name="far"/>).</summary>
    public static Node Springboard(Node parent, float z, bool far = false, float y = 0f)
    {
        // The trigger covers the whole road width, so the runner cannot steer around the board.
        // The layout has to put it before the gap that it is meant to clear.
        var n = Trigger(parent, "Springboard", new Vector3(0, y + 0.8f, z), new Vector3(HalfWidth * 2f, 1.6f, 1.2f));
        var pad = Shape(n, "Pad", Engine.Shape.Cube, new Vector3(0, -0.7f, 0), new Vector3(HalfWidth * 2f - 0.4f, 0.25f, 2f), ReviewLooks.Spring);
        pad.LocalScale = new Vector3(HalfWidth * 2f - 0.4f, 0.25f, 2f);
        var arrow = new Node("Arrow", n) { LocalPosition = new Vector3(0, 1.2f, 0) };
        // One cone over each lane centre, all under a single node, so the row turns as one about
        // the middle of the road. Gold marks the far jump.
        for (int i = -1; i <= 1; i++)
            Shape(arrow, "Chevron" + i, Engine.Shape.Cone, new Vector3(i * 4f, 0, 0), new Vector3(0.8f, 0.9f, 0.8f), ReviewLooks.Flat(far ? ReviewLooks.Gold : ReviewLooks.Spring));
        arrow.AddComponent(new BaseRotation { spinningAxis = SpinAxis.Y, timePerRound = 1.5f });
        // TriggerJumping decides the jump from isJumpFar and gets the pad and the arrows so that
        // it can act on them.
        n.AddComponent(new TriggerJumping { target = pad, arrowHint = arrow, isJumpFar = far });
        return n;
    }

    // ------------------------------------------------------------------ set pieces

    /// <summary>A zipline over a pit: poles at both ends, the cable, the handle; the runner grabs it at
    /// <paramref name="z0"/> and drops off after <paramref name="z1"/>.</summary>
    public static Node Zipline(Node parent, float z0, float z1, float x = 0f, float height = 5.5f, float y = 0f)
    {
        var n = new Node("Zipline", parent);
        var wood = new Material(ReviewLooks.Wood);
        Shape(n, "PoleA", Engine.Shape.Cube, new Vector3(x, y + height / 2f + 0.5f, z0 + 1.5f), new Vector3(0.5f, height + 1f, 0.5f), wood);
        Shape(n, "PoleB", Engine.Shape.Cube, new Vector3(x, y + height / 2f, z1 + 0.5f), new Vector3(0.5f, height, 0.5f), wood);
        float dz = z1 - z0;
        var mid = new Vector3(x, y + height - 0.5f, (z0 + z1) / 2f + 0.5f);
        // The line drops by 1 over its length, and this is the matching angle: about 2.9 degrees
        // for a length of 20. The cylinder stands upright by default, so 90 degrees lays it along
        // the road and the tilt lowers its far end.
        float tilt = MathF.Atan2(1f, dz) * 180f / MathF.PI;
        // A cylinder is 2 units long at scale 1, so its Y scale is half the wanted length. The
        // extra 0.6 lets the cable pass both poles.
        Shape(n, "Cable", Engine.Shape.Cylinder, mid, new Vector3(0.08f, dz / 2f + 0.6f, 0.08f), new Color(0.15f, 0.15f, 0.18f), new Vector3(90f + tilt, 0, 0));
        // These three nodes define the ride: it starts at full height just past z0, ends 1 lower
        // at z1, and puts the runner down on the road 5 beyond z1. The layout therefore needs
        // floor at z1 + 5, not just from z1.
        var start = new Node("StartPos", n) { LocalPosition = new Vector3(x, y + height, z0 + 1.5f) };
        var end = new Node("EndPos", n) { LocalPosition = new Vector3(x, y + height - 1f, z1) };
        var drop = new Node("DropDownPos", n) { LocalPosition = new Vector3(x, y, z1 + 5f) };
        // The handle begins at the start point. It is a separate node from the cable and poles so
        // that TriggerZipline can move it along.
        var stick = new Node("Stick", n) { LocalPosition = start.LocalPosition };
        Shape(stick, "Handle", Engine.Shape.Cylinder, new Vector3(0, -0.2f, 0), new Vector3(1.2f, 0.08f, 0.08f), ReviewLooks.Danger, new Vector3(0, 0, 90));
        Shape(stick, "Pulley", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.1f, 0.3f), ReviewLooks.Metal, new Vector3(0, 0, 90));
        // Spans the road at ground height, so the runner takes the line from any lane. The grab
        // point is 1.5 further on.
        var t = Trigger(n, "TriggerZipline", new Vector3(0, y + 1f, z0), new Vector3(HalfWidth * 2f, 2f, 1.2f));
        t.AddComponent(new TriggerZipline { startPos = start, endPos = end, dropDownPos = drop, stick = stick });
        return n;
    }

    /// <summary>A ramp from <paramref name="z0"/> up (or down) to height <paramref name="height"/> at
    /// <paramref name="z1"/>; the runner follows its points.</summary>
    public static Node Ramp(Node parent, float z0, float z1, float y0, float height)
    {
        var n = new Node("Ramp", parent);
        // The parameter `height` is the level at the far end, not the rise, so the rise is its
        // difference from y0. It may be negative, and then the ramp leads down.
        float dz = z1 - z0, dy = height - y0;
        float len = MathF.Sqrt(dz * dz + dy * dy);
        // Example: a run of 12 with a rise of 5 gives a slab 13 long and an angle of -22.6
        // degrees. The sign is negative because a negative turn about X lifts the far end.
        float ang = -MathF.Atan2(dy, dz) * 180f / MathF.PI;
        // The slab has no collider. The runner is carried by the path points below, so the shape
        // and the points must be changed together.
        Shape(n, "RampSlab", Engine.Shape.Cube, new Vector3(0, (y0 + height) / 2f - 0.5f, (z0 + z1) / 2f), new Vector3(HalfWidth * 2f, 1f, len), ReviewLooks.RoadAlt, new Vector3(ang, 0, 0));
        for (int i = 0; i < 4; i++)
        {
            // Places the four arrows at 1/8, 3/8, 5/8 and 7/8 of the way, and the same fraction
            // sets both their height and their distance.
            float f = (i + 0.5f) / 4f;
            Shape(n, "Arrow" + i, Engine.Shape.Cone, new Vector3(0, y0 + dy * f + 0.05f, z0 + dz * f), new Vector3(1.2f, 0.05f, 1.6f), ReviewLooks.Flat(ReviewLooks.Spring), new Vector3(90, 0, 0));
        }
        // The points run from the foot of the ramp to its top and then 2 units further on the
        // level, so the runner is over the next floor when the path ends. Their order in the array
        // is the order of travel.
        var p0 = new Node("Path0", n) { LocalPosition = new Vector3(0, y0, z0 + 0.5f) };
        var p1 = new Node("Path1", n) { LocalPosition = new Vector3(0, height, z1) };
        var p2 = new Node("Path2", n) { LocalPosition = new Vector3(0, height, z1 + 2f) };
        var t = Trigger(n, "PathUp", new Vector3(0, y0 + 1f, z0 + 0.5f), new Vector3(HalfWidth * 2f, 2f, 1.2f), "Untagged");
        t.AddComponent(new PathUp { path = new[] { p0, p1, p2 } });
        return n;
    }

    /// <summary>A speed gate: the start gate (purple) doubles the speed, the end gate (blue) brings it back.</summary>
    public static Node SpeedGate(Node parent, float z, bool start, float y = 0f)
    {
        // The gate has no component; its tag, "StartSpeed" or "EndSpeed", is what the runner's
        // code can recognise. A layout should close a start gate with an end gate, as the end one
        // restores the speed.
        var n = Trigger(parent, start ? "StartSpeed" : "EndSpeed", new Vector3(0, y + 1.5f, z), new Vector3(HalfWidth * 2f, 3f, 1f), start ? "StartSpeed" : "EndSpeed");
        var c = start ? ReviewLooks.Gate : ReviewLooks.GateEnd;
        var m = ReviewLooks.Glow(c);
        // Heights are relative to the trigger's centre, 1.5 above the road. A post 5 high and
        // centred at 1 therefore stands from the road surface up to 5.
        Shape(n, "Left", Engine.Shape.Cube, new Vector3(-HalfWidth - 0.2f, 1f, 0), new Vector3(0.5f, 5f, 0.5f), m);
        Shape(n, "Right", Engine.Shape.Cube, new Vector3(HalfWidth + 0.2f, 1f, 0), new Vector3(0.5f, 5f, 0.5f), m);
        Shape(n, "Top", Engine.Shape.Cube, new Vector3(0, 3.5f, 0), new Vector3(HalfWidth * 2f + 0.9f, 0.5f, 0.5f), m);
        Shape(n, "Sheet", Engine.Shape.Cube, new Vector3(0, 0.9f, 0), new Vector3(HalfWidth * 2f, 4.6f, 0.05f), new Material(c.WithAlpha(0.25f)) { Unlit = true });
        for (int i = -1; i <= 1; i++)
            Shape(n, "Chev" + i, Engine.Shape.Cone, new Vector3(i * 4f, -1.45f, 0), new Vector3(1.4f, 0.05f, 1.4f), ReviewLooks.Flat(c), new Vector3(90, 0, 0));
        return n;
    }

    /// <summary>The fly pad: a balloon bundle the runner grabs to soar over the next stretch.</summary>
    public static Node FlyPad(Node parent, float z, float y = 0f)
    {
        var n = Trigger(parent, "StartFly", new Vector3(0, y + 1f, z), new Vector3(HalfWidth * 2f, 2f, 1.2f));
        // The balloons are grouped under one node because StartFly takes them as a unit. The pad
        // stays outside the group and remains on the road.
        var items = new Node("Balloons", n);
        var cols = new[] { new Color(1f, 0.35f, 0.45f), new Color(1f, 0.8f, 0.2f), new Color(0.35f, 0.7f, 1f), new Color(0.5f, 0.9f, 0.4f) };
        for (int i = 0; i < 4; i++)
        {
            // Four balloons at x = -3, -1, 1 and 3, with every second one 0.6 higher. The loop
            // count has to match the number of colours above.
            float bx = -3f + i * 2f;
            Shape(items, "Balloon" + i, Engine.Shape.Sphere, new Vector3(bx, 3.2f + (i % 2) * 0.6f, 0), new Vector3(1.1f, 1.3f, 1.1f), ReviewLooks.Glow(cols[i]));
            Shape(items, "String" + i, Engine.Shape.Cylinder, new Vector3(bx, 1.6f, 0), new Vector3(0.03f, 1.2f, 0.03f), Color.White);
        }
        Shape(n, "Pad", Engine.Shape.Cylinder, new Vector3(0, -0.9f, 0), new Vector3(5f, 0.1f, 2f), ReviewLooks.Glow(ReviewLooks.Gold));
        var hit = new Node("Hit", n) { LocalPosition = new Vector3(0, 1f, 0) };
        // Waits until StartFly plays it, so the confetti marks the moment of the grab.
        var fx = GameEffects.Confetti(hit, playOnAwake: false);
        n.AddComponent(new StartFly { ItemsFly = items, fxHitItem = fx });
        return n;
    }

    /// <summary>Where a fly section ends: the runner glides down from here.</summary>
    public static Node FlyEnd(Node parent, float z, float y = 0f)
    {
        // The box is 50 high and reaches from 1 below to 49 above `y`, so a flying runner crosses
        // it at whatever height the flight has. It is also 4 wider than the road.
        var n = Trigger(parent, "EndFly", new Vector3(0, y + 24f, z), new Vector3(HalfWidth * 2f + 4f, 50f, 1.5f));
        n.AddComponent(new EndFly());
        var ring = new Node("Ring", n) { LocalPosition = new Vector3(0, 17.5f, 0) };
        for (int i = 0; i < 12; i++)
        {
            // Twelve beads at steps of 30 degrees form a ring of radius 4. Its centre is 24 + 17.5
            // = 41.5 above `y`.
            float a = i / 12f * MathF.Tau;
            Shape(ring, "Bead" + i, Engine.Shape.Sphere, new Vector3(MathF.Cos(a) * 4f, MathF.Sin(a) * 4f, 0), new Vector3(0.7f), ReviewLooks.Glow(ReviewLooks.GateEnd));
        }
        return n;
    }

    /// <summary>A pit with a drawbridge held up over it; the pressure plate in lane <paramref name="buttonX"/> a little
    /// before lowers it.</summary>
    public static Node Drawbridge(Node parent, float z0, float z1, float buttonX, float y = 0f)
    {
        var n = new Node("Drawbridge", parent);
        var pit = Pit(n, z0, z1, y);
        // The hinge lies on the near edge of the pit and is tilted by 75 degrees, so the bridge
        // stands up in front of the runner. Turned back to zero, the deck's top is level with the
        // road.
        var hinge = new Node("Bridge", n) { LocalPosition = new Vector3(0, y, z0), LocalEulerAngles = new Vector3(-75, 0, 0) };
        // The deck is shifted forward by half its length, so turning the hinge swings it about its
        // near end and not its middle.
        Shape(hinge, "Deck", Engine.Shape.Cube, new Vector3(0, -0.2f, (z1 - z0) / 2f), new Vector3(HalfWidth * 2f - 1f, 0.4f, z1 - z0 + 0.4f), new Material(ReviewLooks.Wood));
        // Spreads five planks from 1 unit after the hinge to 1 before the far end: for a pit 10
        // long they lie at 1, 3, 5, 7 and 9.
        for (int i = 0; i < 5; i++)
            Shape(hinge, "Plank" + i, Engine.Shape.Cube, new Vector3(0, 0.01f, 1f + i * (z1 - z0 - 2f) / 4f), new Vector3(HalfWidth * 2f - 1f, 0.02f, 0.2f), new Color(0.45f, 0.28f, 0.15f));
        // The plate is 7 before the pit, and its box is 1.6 to each side of buttonX. With lanes 4
        // apart, a runner in the middle of another lane misses it and the bridge stays up.
        var plate = Trigger(n, "BridgeButton", new Vector3(buttonX, y + 0.3f, z0 - 7f), new Vector3(3.2f, 1.6f, 2.4f));
        Shape(plate, "Plate", Engine.Shape.Cylinder, new Vector3(0, -0.2f, 0), new Vector3(2.6f, 0.2f, 1.8f), ReviewLooks.Glow(ReviewLooks.Danger));
        Shape(plate, "Ring", Engine.Shape.Cylinder, new Vector3(0, -0.28f, 0), new Vector3(3.2f, 0.1f, 2.3f), ReviewLooks.Flat(Color.White));
        // BridgeTrigger gets the pit's trigger as well as the hinge, because lowering the deck
        // does not by itself stop the pit from catching the runner.
        plate.AddComponent(new BridgeTrigger { bridge = hinge, triggerFall = pit });
        return n;
    }

    /// <summary>A split: a wall of spikes down the middle from <paramref name="z0"/> to <paramref name="z1"/>; the
    /// runner picks the left or right track, and steering keeps it there until the tracks join again.</summary>
    public static Node Split(Node parent, float z0, float z1, float y = 0f)
    {
        var n = new Node("Split", parent);
        // The left and right boxes meet at x = 0 and lie 1 before the wall, so the side the runner
        // is on at that point decides the track.
        var left = Trigger(n, "PathLeft", new Vector3(-3.6f, y + 1f, z0 - 1f), new Vector3(7.2f, 2f, 1f));
        left.AddComponent(new A_Path { OnPath = OnPathPlay.Left });
        var right = Trigger(n, "PathRight", new Vector3(3.6f, y + 1f, z0 - 1f), new Vector3(7.2f, 2f, 1f));
        right.AddComponent(new A_Path { OnPath = OnPathPlay.Right });
        // Full width, so a runner from either track meets it. It gives the End value that closes
        // the choice made at the start; without it the steering limit would have nothing to lift
        // it.
        var end = Trigger(n, "PathEnd", new Vector3(0, y + 1f, z1 + 1f), new Vector3(HalfWidth * 2f, 2f, 1f));
        end.AddComponent(new A_Path { OnPath = OnPathPlay.End });
        var wall = new Node("SpikeWall", n) { LocalPosition = new Vector3(0, y, (z0 + z1) / 2f), Layer = L("Obstacle") };
        // The wall covers x = -2.7 to 2.7. The middle lane is blocked, while the outer lanes at -4
        // and 4 have 1.3 between their centre and the wall.
        wall.AddComponent(new BoxCollider { Center = new Vector3(0, 0.8f, 0), Size = new Vector3(5.4f, 1.6f, z1 - z0), IsTrigger = true });
        Shape(wall, "Base", Engine.Shape.Cube, new Vector3(0, 0.3f, 0), new Vector3(5.4f, 0.6f, z1 - z0), ReviewLooks.Trap);
        // Rows of three spikes every 2 units, beginning 1 inside the wall: for a length of 10 the
        // rows are at -4, -2, 0, 2 and 4 from its centre. They are decoration, as the single box
        // above does the hitting.
        for (float z = -(z1 - z0) / 2f + 1f; z < (z1 - z0) / 2f; z += 2f)
            for (int i = -1; i <= 1; i++)
                Shape(wall, "Spike", Engine.Shape.Cone, new Vector3(i * 1.6f, 1.1f, z), new Vector3(0.7f, 1f, 0.7f), ReviewLooks.Spike);
        return n;
    }

    /// <summary>A narrow stretch: steering narrows to the middle lane (-2 to 2) until it ends.</summary>
    public static Node Narrow(Node parent, float z0, float z1, float y = 0f)
    {
        // Adds two triggers and nothing to see, so the narrow floor has to come from the layout.
        // The end marker uses the same End value as a split, so these two pieces should not
        // overlap.
        var n = new Node("Narrow", parent);
        var a = Trigger(n, "PathT", new Vector3(0, y + 1f, z0 - 1f), new Vector3(HalfWidth * 2f, 2f, 1f));
        a.AddComponent(new A_Path { OnPath = OnPathPlay.PathT });
        var b = Trigger(n, "PathEnd", new Vector3(0, y + 1f, z1 + 1f), new Vector3(HalfWidth * 2f, 2f, 1f));
        b.AddComponent(new A_Path { OnPath = OnPathPlay.End });
        return n;
    }

    /// <summary>A pool the runner dives into at <paramref name="z0"/> and climbs out of at <paramref name="z1"/>.</summary>
    public static Node Pool(Node parent, float z0, float z1, float y = 0f)
    {
        var n = new Node("Pool", parent);
        // Basin and water each reach 2 units past both ends, under the edges of the neighbouring
        // floors, so no gap shows. The basin's floor is 3 below `y`, and neither shape has a
        // collider.
        Shape(n, "Basin", Engine.Shape.Cube, new Vector3(0, y - 3.5f, (z0 + z1) / 2f), new Vector3(HalfWidth * 2f, 1f, z1 - z0 + 4f), new Color(0.6f, 0.75f, 0.85f));
        Shape(n, "Water", Engine.Shape.Cube, new Vector3(0, y - 0.6f, (z0 + z1) / 2f), new Vector3(HalfWidth * 2f, 0.1f, z1 - z0 + 4f), new Material(ReviewLooks.Water) { Emission = new Color(0.05f, 0.15f, 0.3f) });
        // Entry and exit share this one ripple node, which lies at the far end of the pool. Its
        // splash is silent until played.
        var swing = new Node("Ripples", n) { LocalPosition = new Vector3(0, y - 0.5f, z1 + 1f) };
        GameEffects.Splash(swing, playOnAwake: false);
        var entry = Trigger(n, "WaterIn", new Vector3(0, y + 1f, z0), new Vector3(HalfWidth * 2f, 2f, 1f));
        entry.AddComponent(new TriggerWater { isJumpOut = false, ItemSwing = swing });
        // The exit box lies between 1 and 3 below the road level, so it meets a runner in the
        // water and not one at road height. The entry box stands on the road instead.
        var exit = Trigger(n, "WaterOut", new Vector3(0, y - 2f, z1), new Vector3(HalfWidth * 2f, 2f, 1f));
        exit.AddComponent(new TriggerWater { isJumpOut = true, ItemSwing = swing });
        return n;
    }

    /// <summary>A rolling log at head height over the pool: deadly to a runner that is not diving.</summary>
    public static Node Log(Node parent, float z, float y = 0f)
    {
        var n = new Node("Log", parent) { LocalPosition = new Vector3(0, y + 1.2f, z), Layer = L("Obstacle") };
        // The box covers heights 0.6 to 1.8 above `y`, so a diving runner passes beneath it. It
        // sits on the outer node, which does not turn.
        n.AddComponent(new BoxCollider { Size = new Vector3(HalfWidth * 2f, 1.2f, 1.2f), IsTrigger = true });
        // Laid across the road by a quarter turn about Z. Its Y scale of HalfWidth gives the full
        // road width, as a cylinder is 2 units long at scale 1, and its long axis is still its own
        // Y, so the spin below rolls it in place.
        var log = Shape(n, "Wood", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(1.2f, HalfWidth, 1.2f), ReviewLooks.Wood, new Vector3(0, 0, 90));
        log.AddComponent(new BaseRotation { spinningAxis = SpinAxis.Y, timePerRound = 1.2f });
        return n;
    }

    /// <summary>A spot where the road may show an interstitial.</summary>
    public static Node AdSpot(Node parent, float z, float y = 0f)
    {
        // The trigger spans the road, so the runner crosses it in any lane. Nothing is drawn here.
        var n = Trigger(parent, "OnShowAds", new Vector3(0, y + 1f, z), new Vector3(HalfWidth * 2f, 2f, 1f));
        n.AddComponent(new OnShowAds());
        return n;
    }
}

/// <summary>The jump curve's numbers, for placing things along a jump.</summary>
public static class RunnerMath
{
    /// <summary>
    /// The factor of t squared in the jump height, so it equals half of the downward acceleration.
    /// A jump at speed v lands after v / JumpPull and peaks at v * v / (4 * JumpPull): for v = 20
    /// that is 0.47 seconds and a height of 2.34. It has to agree with the runner's real jump, or
    /// the coin arcs drift off the path.
    /// </summary>
    public const float JumpPull = 42.685f;
}
