/*
 * Turns short calls such as "a saw here" into nodes under one root: visible shapes, trigger
 * colliders, the component that gives the piece its behaviour and, for traps and must-take spots,
 * a HazardZone. The public methods each build one piece and lean on the private helpers Shape,
 * Glow, Trigger and N. The kit keeps no list of what it built; its only changing state is the
 * counter behind the node names. Calls may come in any order, but the caller has to lay the road
 * around a gap, and JumpGap and Zipline return the z where that road goes on. Visible size,
 * trigger size and zone bounds are separate numbers, so a change to one usually has to be carried
 * to the others.
 */
using System.Numerics;
using Engine;
using Game;

// recipes and scene data: each array is built once, where it is used
#pragma warning disable CA1861

namespace FT;

/// <summary>Builds the pieces of a course module under its root, in the module's space (the course runs along
/// +z, the road spans x from -7 to 7 with the runner kept within ±6.5, its top at y = 0): road, gaps, pickups,
/// harmful items, weapons, springboards, water, the zipline, the falling bridge, rolling balls, the traps and the
/// moving obstacles. Every trap and every must-take spot is also marked with a <see cref="HazardZone"/>.</summary>
public sealed class CourseKit
{
    /// <summary>
    /// Half the road's width. Kerbs, gantries, posts and full-width triggers are placed from it,
    /// but some zones and trap positions are plain numbers and would not follow a change.
    /// </summary>
    public const float Half = 7f;
    /// <summary>Height of a pickup's centre above the runner's feet.</summary>
    public const float ItemLift = 0.95f;

    /// <summary>
    /// Pieces are placed in this node's local space, so moving the root moves the whole module.
    /// </summary>
    public readonly Node Root;
    /// <summary>
    /// Counts up over the pieces of this kit only; a second kit on the same root starts again at 0,
    /// so names are unique within one kit, not within the root.
    /// </summary>
    private int _n;

    public CourseKit(Node root) { Root = root; }

    /// <summary>
    /// A road followed by a zone gives "Road0" and "Zone1": the number is shared between kinds and
    /// is no count per kind. The invariant culture keeps the names the same under any system
    /// language.
    /// </summary>
    private string N(string what) => what + (_n++).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Because this method is called Shape too, the enum has to be written Engine.Shape in
    /// expressions inside this class.
    /// </summary>
    private static Node Shape(Node parent, string name, Shape s, Vector3 pos, Vector3 size, Color c, Vector3 euler = default) =>
        SceneKit.Shape(parent, name, s, pos, size, c, euler);

    /// <summary>
    /// Makes a material of its own with an emission of the colour times glow, so 0.5 gives off half
    /// the colour's strength.
    /// </summary>
    private static Node Glow(Node parent, string name, Shape s, Vector3 pos, Vector3 size, Color c, float glow, Vector3 euler = default) =>
        SceneKit.Shape(parent, name, s, pos, size, new Material(c) { Emission = c * glow }, euler);

    /// <summary>
    /// Adds a collider that reports contact without blocking. The meaning of size depends on the
    /// type: a box takes it as full width, height and depth, a sphere takes only X, as its radius
    /// and not its diameter. Another collider type would be added with neither size nor centre set.
    /// </summary>
    private static T Trigger<T>(Node n, Vector3 size, Vector3 center = default) where T : Collider, new()
    {
        var col = new T { IsTrigger = true };
        n.AddComponent(col);
        if (col is BoxCollider b) { b.Size = size; b.Center = center; }
        else if (col is SphereCollider s) { s.Radius = size.X; s.Center = center; }
        return col;
    }

    /// <summary>Marks a stretch for the scripted runner and the checks.</summary>
    public HazardZone Zone(HazardKind kind, float x0, float x1, float z0, float z1, Node? watched, string label)
    {
        // The zone's node stays at the root's origin; its place is given only by the bounds, which
        // are in module space.
        var n = new Node(N("Zone"), Root);
        // The bounds are sorted here, so callers may pass the ends in either order. Glove relies
        // on it: for a left-hand glove both x values are negated and arrive larger one first.
        return n.AddComponent(new HazardZone { Kind = kind, XMin = MathF.Min(x0, x1), XMax = MathF.Max(x0, x1), ZMin = MathF.Min(z0, z1), ZMax = MathF.Max(z0, z1), Watched = watched, Label = label });
    }

    // ------------------------------------------------------------------ road

    /// <summary>Road from <paramref name="z0"/> to <paramref name="z1"/>: pastel tiles, kerbs, the underside, and a
    /// solid top that loose bricks land on.</summary>
    public Node Road(float z0, float z1)
    {
        var road = new Node(N("Road"), Root);
        const float tile = 8f;
        int k = 0;
        // Tiles are 8 long and the last one is cut to fit: from 9 to 44 they start at 9, 17, 25,
        // 33 and 41, and the last is 3 long. The 0.01 margin keeps rounding from adding a sliver
        // at the end.
        for (float z = z0; z < z1 - 0.01f; z += tile, k++)
        {
            float len = MathF.Min(tile, z1 - z);
            float zc = z + len / 2f;
            Shape(road, "Tile", Engine.Shape.Cube, new Vector3(0, -0.5f, zc), new Vector3(Half * 2f, 1f, len), k % 2 == 0 ? CourseLooks.RoadA : CourseLooks.RoadB);
        }
        float mid = (z0 + z1) / 2f, length = z1 - z0;
        // Its top is at -1, where the tiles end, and it is 0.6 narrower on each side.
        Shape(road, "Under", Engine.Shape.Cube, new Vector3(0, -1.6f, mid), new Vector3(Half * 2f - 1.2f, 1.2f, length), CourseLooks.Under);
        const float block = 4f;
        int b = 0;
        // Kerb blocks are half as long as the tiles and are cut to fit in the same way, so both
        // sides end exactly with the road.
        for (float z = z0; z < z1 - 0.01f; z += block, b++)
        {
            float len = MathF.Min(block, z1 - z);
            var col = b % 2 == 0 ? CourseLooks.Kerb : CourseLooks.KerbStripe;
            // The kerbs stand outside the road proper, from x 7 to 7.5 on each side, and rise to y
            // 0.4.
            Shape(road, "KerbL", Engine.Shape.Cube, new Vector3(-Half - 0.25f, 0.15f, z + len / 2f), new Vector3(0.5f, 0.5f, len), col);
            Shape(road, "KerbR", Engine.Shape.Cube, new Vector3(Half + 0.25f, 0.15f, z + len / 2f), new Vector3(0.5f, 0.5f, len), col);
        }
        // One box serves the whole stretch, so there are no seams between tiles. It is 1 high and
        // centred at -0.5, which puts its top at y 0, and the extra unit of width takes in both
        // kerbs.
        var top = new Node("Top", road) { LocalPosition = new Vector3(0, -0.5f, mid) };
        top.AddComponent(new BoxCollider { Size = new Vector3(Half * 2f + 1f, 1f, length) });
        return road;
    }

    /// <summary>A drop with nothing under it from <paramref name="z0"/> to <paramref name="z1"/>: falling in kills.</summary>
    public Node Gap(float z0, float z1, string name = "Gap")
    {
        // The node is centred at y -3 and its box is 6.3 high, so it reaches from -6.15 to 0.15,
        // just above the road surface. A runner well up in a jump passes over it. The node is
        // returned so that Bridge can hand it to the plate that lowers the bridge.
        var gap = new Node(N(name), Root) { LocalPosition = new Vector3(0, -3f, (z0 + z1) / 2f) };
        Trigger<BoxCollider>(gap, new Vector3(Half * 2f + 2f, 6.3f, z1 - z0));
        gap.AddComponent(new FTTriggerFallDown());
        // warning stripes on the edge before the drop
        for (int i = 0; i < 7; i++)
            Shape(Root, "EdgeStripe", Engine.Shape.Cube, new Vector3(-6f + i * 2f, 0.01f, z0 - 0.4f), new Vector3(1f, 0.02f, 0.6f), i % 2 == 0 ? CourseLooks.Hazard : CourseLooks.DarkMetal);
        return gap;
    }

    // ------------------------------------------------------------------ items

    /// <summary>A heart worth <paramref name="hp"/> health, spinning, at (x, z) and <paramref name="y"/> above the feet.</summary>
    public FTItem Heart(float x, float z, float y = 0f, int hp = 10)
    {
        // The y passed in is the height of the feet, not of the heart: 0 puts the heart at 0.95.
        // That lets JumpGap and Zipline pass the runner's own height straight in.
        var n = new Node(N("Heart"), Root) { LocalPosition = new Vector3(x, y + ItemLift, z) };
        // The mesh sits on a child, apart from the trigger, so the item can deal with its look
        // through renderObj without touching the node that carries the collider.
        var model = new Node("Model", n);
        model.AddComponent(new MeshRenderer { Mesh = CourseLooks.HeartMesh, Material = new Material(CourseLooks.Heart) { Emission = CourseLooks.Heart * 0.35f } });
        Trigger<SphereCollider>(n, new Vector3(0.6f, 0, 0));
        return n.AddComponent(new FTItem { healthPoint = hp, renderObj = model });
    }

    /// <summary>A poison orb that costs <paramref name="hp"/> (negative) health.</summary>
    public FTItem Poison(float x, float z, float y = 0f, int hp = -20)
    {
        // Uses the same FTItem as a heart; only the sign of hp makes it harmful, so a positive
        // value here would build a poison orb that heals.
        var n = new Node(N("Poison"), Root) { LocalPosition = new Vector3(x, y + ItemLift, z) };
        var model = new Node("Model", n);
        model.AddComponent(new MeshRenderer { Mesh = CourseLooks.PoisonMesh, Material = new Material(Color.White) { Emission = CourseLooks.Poison * 0.25f } });
        Trigger<SphereCollider>(n, new Vector3(0.55f, 0, 0));
        return n.AddComponent(new FTItem { healthPoint = hp, renderObj = model });
    }

    /// <summary>A row of hearts along z.</summary>
    public void Hearts(float x, float z0, float step, int count, float y = 0f)
    {
        // Starting at 10 with step 1.5 and count 3, the hearts are at z 10, 11.5 and 13. A count
        // of zero or less places none.
        for (int i = 0; i < count; i++) Heart(x, z0 + i * step, y);
    }

    /// <summary>A weapon floating over the road, turning; the runner takes it on contact.</summary>
    public FTWeapon Weapon(string weaponName, float x, float z)
    {
        var n = new Node(N("Weapon"), Root) { LocalPosition = new Vector3(x, 1.1f, z) };
        // The floating model is shown 1.6 times its held size. The scale is on this child, so the
        // ring and the trigger on the parent keep their own sizes and do not turn.
        var spin = new Node("Spin", n) { LocalScale = new Vector3(1.6f) };
        WeaponModel(spin, weaponName);
        spin.AddComponent(new ObjectSpin { spinningAxis = spinAxis.y, timePerRound = 2f });
        // Lies at 1.1 - 1.05 = 0.05 above the road, as a marker under the weapon.
        Glow(n, "Ring", Engine.Shape.Cylinder, new Vector3(0, -1.05f, 0), new Vector3(1.8f, 0.04f, 1.8f), CourseLooks.Hazard, 0.6f);
        Trigger<BoxCollider>(n, new Vector3(1.6f, 2.2f, 1.6f));
        // The animation names are put together from weaponName, "Sword_Attack" to "Sword_Attack3"
        // for a sword, so renaming a weapon also changes which animations are asked for.
        return n.AddComponent(new FTWeapon
        {
            weaponName = weaponName,
            attackAnimation = new[] { weaponName + "_Attack", weaponName + "_Attack1", weaponName + "_Attack2", weaponName + "_Attack3" },
            parentPosition = HumanBodyBones.RightHand,
            equipedPosition = new Vector3(0, -0.06f, 0),
            equipedRotation = new Vector3(90, 0, 0),
            equipedScale = Vector3.One,
            model = WeaponTemplate(weaponName),
        });
    }

    /// <summary>The held model of a weapon: its grip at the origin, the blade or barrel along +z.</summary>
    public static Template WeaponTemplate(string weaponName) => new("Held" + weaponName, () =>
    {
        // The factory makes a fresh node on each run and uses the same WeaponModel as the pickup,
        // so the held weapon looks like the one taken from the road.
        var n = new Node(weaponName);
        WeaponModel(n, weaponName);
        return n;
    });

    private static void WeaponModel(Node n, string weaponName)
    {
        // Only the exact name "Sword" gets the blade; any other name, misspelt ones included, gets
        // the wooden club below.
        if (weaponName == "Sword")
        {
            // Cylinders stand along y, so the grip is tipped 90 degrees about x to follow the
            // weapon's +z axis. It runs from z -0.06 to 0.10, which keeps the origin inside it.
            Shape(n, "Grip", Engine.Shape.Cylinder, new Vector3(0, 0, 0.02f), new Vector3(0.05f, 0.16f, 0.05f), CourseLooks.WoodDark, new Vector3(90, 0, 0));
            Shape(n, "Guard", Engine.Shape.Cube, new Vector3(0, 0, 0.12f), new Vector3(0.24f, 0.04f, 0.04f), CourseLooks.Hazard);
            Glow(n, "Blade", Engine.Shape.Cube, new Vector3(0, 0, 0.5f), new Vector3(0.07f, 0.02f, 0.72f), new Color(0.85f, 0.9f, 1f), 0.25f);
        }
        else
        {
            // The handle covers z -0.03 to 0.33 and the barrel 0.30 to 0.80; the small overlap
            // hides the joint.
            Shape(n, "Handle", Engine.Shape.Cylinder, new Vector3(0, 0, 0.15f), new Vector3(0.06f, 0.36f, 0.06f), CourseLooks.WoodDark, new Vector3(90, 0, 0));
            Shape(n, "Barrel", Engine.Shape.Cylinder, new Vector3(0, 0, 0.55f), new Vector3(0.12f, 0.5f, 0.12f), CourseLooks.Wood, new Vector3(90, 0, 0));
            Shape(n, "Band", Engine.Shape.Cylinder, new Vector3(0, 0, 0.36f), new Vector3(0.1f, 0.04f, 0.1f), CourseLooks.Danger, new Vector3(90, 0, 0));
        }
    }

    // ------------------------------------------------------------------ springboards, water, zipline, bridge

    /// <summary>A springboard <paramref name="width"/> wide at (x, z): it throws the runner into a jump (far, or none
    /// for a fake). A real one is a must-take spot.</summary>
    public FTTriggerJumping Springboard(float x, float z, float width, bool far = false, bool fake = false)
    {
        // A fake differs in its node name, in the flag given to the trigger and in having no
        // Required zone, but it looks the same as a real board.
        var n = new Node(N(fake ? "FakeSpring" : "Springboard"), Root) { LocalPosition = new Vector3(x, 0, z) };
        Shape(n, "Base", Engine.Shape.Cube, new Vector3(0, 0.04f, 0), new Vector3(width + 0.4f, 0.08f, 2f), CourseLooks.DarkMetal);
        // The board is squashed to a quarter of its height, so its top at local 0.65 is really at
        // about 0.16. The trigger component receives it as target, so the shapes on the board move
        // and stretch with that node.
        var board = new Node("Board", n) { LocalScale = new Vector3(1, 0.25f, 1) };
        Shape(board, "Top", Engine.Shape.Cube, new Vector3(0, 0.35f, 0), new Vector3(width, 0.6f, 1.6f), far ? CourseLooks.Danger : CourseLooks.Spring);
        for (int i = 0; i < 3; i++)
            Shape(board, "Chevron", Engine.Shape.Cube, new Vector3(0, 0.66f, -0.45f + i * 0.45f), new Vector3(width * 0.5f, 0.02f, 0.14f), Color.White, new Vector3(0, 0, 0));
        var arrow = new Node("Arrow", n) { LocalPosition = new Vector3(0, 2.6f, 0) };
        Glow(arrow, "Tip", Engine.Shape.Cone, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f), CourseLooks.Go, 0.5f);
        Glow(arrow, "Stem", Engine.Shape.Cube, new Vector3(0, -0.7f, 0), new Vector3(0.35f, 0.6f, 0.35f), CourseLooks.Go, 0.5f);
        arrow.AddComponent(new ObjectSpin { spinningAxis = spinAxis.y, timePerRound = 1.5f });
        // Reaches from the road to y 1.2 and is as wide as the board, while the base plate sticks
        // out by 0.2 on each side without setting anything off.
        Trigger<BoxCollider>(n, new Vector3(width, 1.2f, 1.5f), new Vector3(0, 0.6f, 0));
        var spring = n.AddComponent(new FTTriggerJumping { target = board, arrowHint = arrow, isFakeJump = fake, isJumpFar = far });
        // The zone is 0.5 narrower than the board at each side, so aiming anywhere in it is a sure
        // hit: a width of 4 at x 0 gives -1.5 to 1.5. A board must therefore be wider than 1.
        if (!fake) Zone(HazardKind.Required, x - width / 2f + 0.5f, x + width / 2f - 0.5f, z - 0.75f, z + 0.75f, null, "springboard");
        return spring;
    }

    /// <summary>A springboard and the drop it clears (7 units for a jump, 11 for a far jump); the road around is
    /// the caller's. Hearts hang along the jump's arc. Returns where the road starts again.</summary>
    public float JumpGap(float x, float zBoard, float width, bool far)
    {
        Springboard(x, zBoard, width, far);
        // With the board at z 20 the drop runs from 21.5 to 28.5, or to 32.5 for a far jump. The
        // 1.5 leaves half a unit of road behind the base plate, so the caller's road has to reach
        // g0.
        float g0 = zBoard + 1.5f, g1 = g0 + (far ? 11f : 7f);
        Gap(g0, g1);
        // Has to be the same take-off speed the runner gets, or the hearts leave the path of the
        // jump.
        float speed = CourseScene.JumpSpeed + (far ? FTTriggerJumping.FarJumpBoost : 0f);
        // Seconds after take-off at which a heart is placed.
        foreach (float t in new[] { 0.2f, 0.4f })
        {
            // Uses the runner's own jump curve, so a change to the pull moves the hearts too. The
            // pull takes off about 1.71 units at 0.2 s and 6.83 at 0.4 s.
            float h = RunnerJumping.JumpHeight(t, speed);
            // Take-off is reckoned 1.1 before the board's centre, a little ahead of the trigger's
            // near face at 0.75; from there the runner covers RunSpeed * t.
            Heart(x, zBoard - 1.1f + CourseScene.RunSpeed * t, h);
        }
        return g1;
    }

    /// <summary>Water from <paramref name="z0"/> to <paramref name="z1"/>: the runner dives in at the start, swims
    /// three units down and jumps out 22 units before the end.</summary>
    public void Pool(float z0, float z1)
    {
        var pool = new Node(N("Pool"), Root);
        float mid = (z0 + z1) / 2f, len = z1 - z0;
        // The floor's top is at y -5 and the water's surface at -2, so the water is three units
        // deep.
        Shape(pool, "Floor", Engine.Shape.Cube, new Vector3(0, -5.5f, mid), new Vector3(Half * 2f, 1f, len), CourseLooks.PoolTile);
        Shape(pool, "WallL", Engine.Shape.Cube, new Vector3(-Half - 0.25f, -2.5f, mid), new Vector3(0.5f, 6f, len), CourseLooks.Kerb);
        Shape(pool, "WallR", Engine.Shape.Cube, new Vector3(Half + 0.25f, -2.5f, mid), new Vector3(0.5f, 6f, len), CourseLooks.Kerb);
        // The end walls stand inside the pool's length and stop at y 0, level with the road, so
        // they make no step for the runner.
        Shape(pool, "WallNear", Engine.Shape.Cube, new Vector3(0, -2.75f, z0 + 0.25f), new Vector3(Half * 2f, 5.5f, 0.5f), CourseLooks.PoolTile);
        Shape(pool, "WallFar", Engine.Shape.Cube, new Vector3(0, -2.75f, z1 - 0.25f), new Vector3(Half * 2f, 5.5f, 0.5f), CourseLooks.PoolTile);
        for (int i = 0; i < 3; i++)
            Shape(pool, "Lane", Engine.Shape.Cube, new Vector3(-3.5f + i * 3.5f, -4.98f, mid), new Vector3(0.3f, 0.02f, len - 2f), new Color(0.2f, 0.45f, 0.8f));
        // Is 0.3 shorter at each end, which hides its edges inside the half-unit end walls.
        var water = Shape(pool, "Water", Engine.Shape.Cube, new Vector3(0, -2.05f, mid), new Vector3(Half * 2f, 0.1f, len - 0.6f), CourseLooks.Water);
        // Without this the sheet of water would throw its shadow on the pool's floor.
        water.GetComponent<ShapeRenderer>()!.CastShadow = false;

        var inTrig = new Node("DiveIn", pool) { LocalPosition = new Vector3(0, 0.9f, z0 + 0.5f) };
        // Covers the first unit of the pool, up to y 1.9 and wider than the road, so the runner
        // can't miss it.
        Trigger<BoxCollider>(inTrig, new Vector3(Half * 2f + 2f, 2f, 1f));
        inTrig.AddComponent(new FTTriggerWater { isJumpOut = false });
        // Sits at the water's surface, y -3 to -1, where the swimmer passes. The pool must be
        // longer than 22.5 units, or this trigger would come before the dive: from 0 to 60 the
        // dive is at 0.5 and the way out at 38.
        var outTrig = new Node("JumpOut", pool) { LocalPosition = new Vector3(0, -2f, z1 - 22f) };
        Trigger<BoxCollider>(outTrig, new Vector3(Half * 2f + 2f, 2f, 1f));
        outTrig.AddComponent(new FTTriggerWater { isJumpOut = true });
    }

    /// <summary>A zipline over a drop: the foot at <paramref name="z0"/>, the cable from z0 + 4 for
    /// <paramref name="length"/> units at x = 0, the landing 3 units past its end. Hearts hang along the cable and
    /// poison to its sides. Returns where the road starts again.</summary>
    public float Zipline(float z0, float length)
    {
        var zip = new Node(N("Zipline"), Root);
        // With z0 at 100 and a length of 50, the cable runs from 104 to 154. At
        // RunnerJumping.ZiplineSpeed, 25 units per second, that is a ride of 2 s.
        float zs = z0 + 4f, ze = zs + length;
        // The hands hold on 0.6 below the cable; the trolley and the rod of the stick bridge that
        // distance.
        const float cableY = 6.7f, gripY = 6.1f;
        foreach (float zp in new[] { zs - 0.6f, ze + 0.6f })
        {
            Shape(zip, "PostL", Engine.Shape.Cylinder, new Vector3(-Half - 0.6f, 4f, zp), new Vector3(0.5f, 8f, 0.5f), CourseLooks.DarkMetal);
            Shape(zip, "PostR", Engine.Shape.Cylinder, new Vector3(Half + 0.6f, 4f, zp), new Vector3(0.5f, 8f, 0.5f), CourseLooks.DarkMetal);
            Shape(zip, "Beam", Engine.Shape.Cube, new Vector3(0, 7.4f, zp), new Vector3(Half * 2f + 1.8f, 0.4f, 0.4f), CourseLooks.Hazard);
        }
        // The extra 1.2 carries the cable to the posts, which stand 0.6 beyond each end.
        Shape(zip, "Cable", Engine.Shape.Cylinder, new Vector3(0, cableY, (zs + ze) / 2f), new Vector3(0.08f, ze - zs + 1.2f, 0.08f), CourseLooks.DarkMetal, new Vector3(90, 0, 0));

        var start = new Node("Start", zip) { LocalPosition = new Vector3(0, gripY, zs) };
        var end = new Node("End", zip) { LocalPosition = new Vector3(0, gripY, ze) };
        // Lies at road height and 2 units past the far edge of the chasm, so the runner comes down
        // on the road and not in the drop.
        var drop = new Node("Drop", zip) { LocalPosition = new Vector3(0, 0, ze + 3f) };
        // Starts at the same spot as the start node, because the slide moves the stick from where
        // it is to the end.
        var stick = new Node("Stick", zip) { LocalPosition = new Vector3(0, gripY, zs) };
        Shape(stick, "Trolley", Engine.Shape.Cube, new Vector3(0, cableY - gripY, 0), new Vector3(0.3f, 0.3f, 0.5f), CourseLooks.Danger);
        Shape(stick, "Rod", Engine.Shape.Cylinder, new Vector3(0, (cableY - gripY) / 2f, 0), new Vector3(0.06f, cableY - gripY, 0.06f), CourseLooks.Metal);
        Shape(stick, "Grip", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(0.07f, 0.9f, 0.07f), CourseLooks.Danger, new Vector3(0, 0, 90));

        // The trigger is 4 units before the cable, which leaves room for the jump up to the
        // handle.
        var foot = new Node("Foot", zip) { LocalPosition = new Vector3(0, 1f, z0) };
        Trigger<BoxCollider>(foot, new Vector3(Half * 2f + 2f, 2f, 1f));
        foot.AddComponent(new FTTriggerZipline { startPos = start, endPos = end, dropDownPos = drop, stick = stick });
        Glow(zip, "FootPad", Engine.Shape.Cube, new Vector3(0, 0.01f, z0), new Vector3(Half * 2f, 0.02f, 1.2f), CourseLooks.Go, 0.4f);

        // The chasm opens 2 units after the foot, so the runner is still over road when the
        // trigger fires.
        Gap(z0 + 2f, ze + 1f, "Chasm");
        // The height of the feet while the hands are on the grip, which is what Heart and Poison
        // expect as y.
        float hangY = gripY - CourseScene.HandsHeight;
        // For a length of 30 the hearts are 4, 10, 16, 22 and 28 units along the cable; the last
        // unit is kept free.
        for (float z = zs + 4f; z < ze - 1f; z += 6f) Heart(0, z, hangY);
        Poison(2.4f, zs + length * 0.5f, hangY);
        Poison(-2.4f, zs + length * 0.5f + 3f, hangY);
        // The same z as the far edge of the chasm; the caller's road must begin here to be under
        // the drop point.
        return ze + 1f;
    }

    /// <summary>A bridge raised over a drop from <paramref name="z0"/> to <paramref name="z1"/>, lowered by a plate at
    /// (<paramref name="plateX"/>, <paramref name="plateZ"/>): a must-take spot.</summary>
    public void Bridge(float plateX, float plateZ, float z0, float z1)
    {
        // The drop is there from the start, under the raised bridge; its node goes to the plate's
        // trigger, which needs it to deal with the fall once the bridge is down.
        var fall = Gap(z0, z1, "BridgeGap");
        // The node sits on the near edge and the planks run along its own +z, so turning its pitch
        // from -75 back to 0 lays them exactly over z0 to z1.
        var bridge = new Node(N("Bridge"), Root) { LocalPosition = new Vector3(0, 0, z0), LocalEulerAngles = new Vector3(-75, 0, 0) };
        float len = z1 - z0;
        // Rounding up keeps a plank's share at 1.2 or less: a length of 10 gives 9 planks at a
        // pitch of 1.11, each 0.12 shorter than that to show a slit.
        int planks = (int)MathF.Ceiling(len / 1.2f);
        for (int i = 0; i < planks; i++)
            Shape(bridge, "Plank", Engine.Shape.Cube, new Vector3(0, -0.2f, 0.6f + i * (len / planks)), new Vector3(Half * 2f - 0.4f, 0.35f, len / planks - 0.12f), i % 2 == 0 ? CourseLooks.Wood : CourseLooks.WoodDark);
        Shape(bridge, "RailL", Engine.Shape.Cube, new Vector3(-Half + 0.2f, 0.3f, len / 2f), new Vector3(0.3f, 0.6f, len), CourseLooks.WoodDark);
        Shape(bridge, "RailR", Engine.Shape.Cube, new Vector3(Half - 0.2f, 0.3f, len / 2f), new Vector3(0.3f, 0.6f, len), CourseLooks.WoodDark);

        var plate = new Node(N("Plate"), Root) { LocalPosition = new Vector3(plateX, 0.3f, plateZ) };
        Shape(plate, "Base", Engine.Shape.Cylinder, new Vector3(0, -0.15f, 0), new Vector3(2.6f, 0.3f, 2.6f), CourseLooks.DarkMetal);
        Glow(plate, "Button", Engine.Shape.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(2.1f, 0.2f, 2.1f), CourseLooks.Danger, 0.4f);
        // The centre is raised by 0.5 from a node at 0.3, so the box covers y 0 to 1.6, the body
        // of a runner on the road.
        Trigger<BoxCollider>(plate, new Vector3(2.4f, 1.6f, 1.6f), new Vector3(0, 0.5f, 0));
        plate.AddComponent(new FTBridgeTrigger { bridge = bridge, triggerFall = fall });
        // In x the zone is 0.4 smaller than the trigger on each side, so a runner steered to its
        // edge still presses the plate.
        Zone(HazardKind.Required, plateX - 0.8f, plateX + 0.8f, plateZ - 0.8f, plateZ + 0.8f, null, "bridge plate");
    }

    /// <summary>Balls waiting behind a gate at <paramref name="zBalls"/>, one per lane of <paramref name="xs"/>,
    /// released toward the runner when it reaches <paramref name="zTrigger"/>.</summary>
    public void RollingBalls(float zTrigger, float zBalls, float[] xs)
    {
        // The expected order along z is trigger, gate, balls, so zTrigger should be well below
        // zBalls - 2.5. An empty xs leaves only the gate and its release.
        var group = new Node(N("RollingBalls"), Root);
        var balls = new Node[xs.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            // A ball is 2.6 across, so a centre at y 1.3 rests it on the road.
            var b = new Node("Ball" + i, group) { LocalPosition = new Vector3(xs[i], 1.3f, zBalls) };
            // The visible ball is a child of its own, so it can roll without turning the node that
            // carries the trigger and travels.
            var spin = new Node("Spin", b);
            Shape(spin, "Core", Engine.Shape.Sphere, Vector3.Zero, new Vector3(2.6f), CourseLooks.Danger);
            Shape(spin, "Band", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(2.65f, 0.5f, 2.65f), Color.White);
            Shape(spin, "Band2", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(2.65f, 0.5f, 2.65f), Color.White, new Vector3(90, 0, 0));
            // A radius of 1.2 against the visible 1.3 forgives a slight graze.
            Trigger<SphereCollider>(b, new Vector3(1.2f, 0, 0));
            b.AddComponent(new FTRollingBall { ball = spin });
            balls[i] = b;
            // Marks the lane from the release point to behind the ball, as the ball comes down
            // that whole stretch; the ball itself is passed along as the thing to watch.
            Zone(HazardKind.Deadly, xs[i] - 1.3f, xs[i] + 1.3f, zTrigger, zBalls + 1.3f, b, "rolling ball");
        }
        // The fence stands 2.5 before the centres of the balls, leaving about a unit between it
        // and their fronts.
        var gate = new Node("Gate", group) { LocalPosition = new Vector3(0, 1.5f, zBalls - 2.5f) };
        Shape(gate, "Fence", Engine.Shape.Cube, Vector3.Zero, new Vector3(Half * 2f, 3f, 0.4f), CourseLooks.Hazard);
        for (int i = 0; i < 7; i++) Shape(gate, "Bar", Engine.Shape.Cube, new Vector3(-6f + i * 2f, 0, -0.22f), new Vector3(0.5f, 3.05f, 0.05f), CourseLooks.DarkMetal);
        var trig = new Node("Release", group) { LocalPosition = new Vector3(0, 1f, zTrigger) };
        Trigger<BoxCollider>(trig, new Vector3(Half * 2f + 2f, 2f, 1f));
        trig.AddComponent(new FTTriggerRollingBall { balls = balls, wall = gate });
    }

    // ------------------------------------------------------------------ the course's own traps

    /// <summary>Bear traps in a row across x from <paramref name="x0"/> to <paramref name="x1"/> at z: they kill and snap shut.</summary>
    public void BearTraps(float x0, float x1, float z)
    {
        // Traps are about 1.6 apart: from -3 to 3 the 3.75 steps round to 4, which makes 5 traps
        // 1.5 apart. The Max keeps at least one when the row is very short.
        int count = Math.Max(1, (int)MathF.Round((x1 - x0) / 1.6f) + 1);
        for (int i = 0; i < count; i++)
        {
            // A single trap stands at x0; without this case count - 1 would be a division by zero.
            float x = count == 1 ? x0 : x0 + (x1 - x0) * i / (count - 1);
            var n = new Node(N("BearTrap"), Root) { LocalPosition = new Vector3(x, 0.02f, z) };
            Shape(n, "Plate", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(1.3f, 0.05f, 1.3f), CourseLooks.DarkMetal);
            // The node lies on the plate's near edge and the teeth reach out from it along +z, so
            // turning the node swings them as on a hinge.
            var jaw = new Node("Jaw", n) { LocalPosition = new Vector3(0, 0.05f, -0.55f) };
            Shape(jaw, "Teeth", Engine.Shape.Cube, new Vector3(0, 0, 0.55f), new Vector3(1.2f, 0.12f, 1.1f), CourseLooks.Metal);
            for (int t = 0; t < 5; t++) Shape(jaw, "Tooth", Engine.Shape.Cone, new Vector3(-0.5f + t * 0.25f, 0.14f, 0.1f), new Vector3(0.12f, 0.2f, 0.12f), CourseLooks.Metal);
            // The jaw and the plate each get a trigger over the same spot, one for BearTrap and
            // one for FTTrap, since each component sits on its own node. The 0.55 offset brings
            // the jaw's box back over the plate.
            Trigger<BoxCollider>(jaw, new Vector3(1.2f, 0.6f, 1.2f), new Vector3(0, 0.25f, 0.55f));
            jaw.AddComponent(new BearTrap());
            Trigger<BoxCollider>(n, new Vector3(1.2f, 0.6f, 1.2f), new Vector3(0, 0.3f, 0));
            n.AddComponent(new FTTrap());
        }
        // One zone covers the whole row, with no path between the traps.
        Zone(HazardKind.Deadly, x0 - 0.6f, x1 + 0.6f, z - 0.6f, z + 0.6f, null, "bear traps");
    }

    /// <summary>A circular saw at z shuttling from <paramref name="startX"/> to startX + <paramref name="xMove"/>.</summary>
    public FTSaw Saw(float startX, float z, float xMove = 5f)
    {
        // The slot covers the blade at both ends of its run: from -2.5 with xMove 5 it spans -3.8
        // to 3.8. This sum and the zone below expect xMove to be positive.
        var slot = Shape(Root, N("SawSlot"), Engine.Shape.Cube, new Vector3(startX + xMove / 2f, 0.01f, z), new Vector3(xMove + 2.6f, 0.02f, 0.5f), CourseLooks.DarkMetal);
        // At 0.9 the blade, 1.25 in radius, dips below the road, as if it ran in the slot.
        var n = new Node(N("Saw"), Root) { LocalPosition = new Vector3(startX, 0.9f, z) };
        var blade = new Node("Blade", n);
        Shape(blade, "Disc", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(2.5f, 0.18f, 2.5f), CourseLooks.Metal, new Vector3(90, 0, 0));
        Shape(blade, "Hub", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.3f, 0.6f), CourseLooks.Danger, new Vector3(90, 0, 0));
        for (int t = 0; t < 10; t++)
        {
            // Ten teeth at 36 degrees close the circle. Each cube is turned 45 degrees further
            // than its direction, so a corner points outward.
            float a = t * 36f;
            var dir = new Vector3(MathF.Cos(a * MathUtil.Deg2Rad), MathF.Sin(a * MathUtil.Deg2Rad), 0);
            Shape(blade, "Tooth", Engine.Shape.Cube, dir * 1.3f, new Vector3(0.32f, 0.32f, 0.12f), CourseLooks.Metal, new Vector3(0, 0, a + 45));
        }
        // Only 0.45 deep in z, so the runner can pass close in front of or behind the blade.
        Trigger<BoxCollider>(n, new Vector3(2.5f, 2.2f, 0.45f), new Vector3(0, 0.2f, 0));
        var saw = n.AddComponent(new FTSaw { saw = blade, xMove = xMove });
        // Has 0.1 to spare beyond the blade's edge at both ends of the run, and the saw's node is
        // watched for where it is now.
        Zone(HazardKind.Deadly, startX - 1.35f, startX + xMove + 1.35f, z - 0.3f, z + 0.3f, n, "saw");
        _ = slot;
        return saw;
    }

    /// <summary>A spiked cylinder at z shuttling from <paramref name="startX"/> to startX + <paramref name="xMove"/>.</summary>
    public FTSpikeCylinder SpikeCylinder(float startX, float z, float xMove = 5f, float speedTime = 2f)
    {
        var n = new Node(N("SpikeCylinder"), Root) { LocalPosition = new Vector3(startX, 0, z) };
        var body = new Node("Body", n);
        Shape(body, "Drum", Engine.Shape.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(1.3f, 2.4f, 1.3f), CourseLooks.DarkMetal);
        for (int r = 0; r < 3; r++)
            for (int t = 0; t < 6; t++)
            {
                // Spikes are 60 degrees apart, and each ring is turned 30 degrees against the one
                // below to fill its gaps.
                float a = t * 60f + r * 30f;
                // Sine goes to x and cosine to z, so the angle counts from +z about y. That
                // matches the yaw given to the cone below, which would otherwise not point
                // outward.
                var dir = new Vector3(MathF.Sin(a * MathUtil.Deg2Rad), 0, MathF.Cos(a * MathUtil.Deg2Rad));
                Shape(body, "Spike", Engine.Shape.Cone, dir * 0.75f + new Vector3(0, 0.5f + r * 0.7f, 0), new Vector3(0.2f, 0.35f, 0.2f), CourseLooks.Metal,
                    new Vector3(90, a, 0));
            }
        Shape(body, "Cap", Engine.Shape.Cylinder, new Vector3(0, 2.45f, 0), new Vector3(1.4f, 0.12f, 1.4f), CourseLooks.Hazard);
        Trigger<BoxCollider>(n, new Vector3(1.8f, 2.4f, 1.8f), new Vector3(0, 1.2f, 0));
        var c = n.AddComponent(new FTSpikeCylinder { saw = body, xMove = xMove, speedTime = speedTime });
        // Reaches 0.05 beyond the trigger's half width of 0.9 at both ends of the run; like the
        // saw, it expects a positive xMove.
        Zone(HazardKind.Deadly, startX - 0.95f, startX + xMove + 0.95f, z - 0.95f, z + 0.95f, n, "spike cylinder");
        return c;
    }

    /// <summary>A pendulum hammer swinging across the road at z from a gantry: a blow costs 50 health.</summary>
    public FTHammerRotate Hammer(float z, float delayStart = 0f, float speedTime = 1f)
    {
        Gantry(z, 9.6f);
        // The node is the point of swing, high up, with the parts hung below it: the head's
        // centre, 7 down, passes at y 2 and its underside at 1.2.
        var pivot = new Node(N("Hammer"), Root) { LocalPosition = new Vector3(0, 9f, z) };
        Shape(pivot, "Arm", Engine.Shape.Cylinder, new Vector3(0, -3.3f, 0), new Vector3(0.3f, 6.6f, 0.3f), CourseLooks.WoodDark);
        Shape(pivot, "Head", Engine.Shape.Cylinder, new Vector3(0, -7f, 0), new Vector3(1.6f, 2.4f, 1.6f), CourseLooks.Danger, new Vector3(90, 0, 0));
        Shape(pivot, "CapA", Engine.Shape.Cylinder, new Vector3(0, -7f, 1.22f), new Vector3(1.7f, 0.1f, 1.7f), CourseLooks.DarkMetal, new Vector3(90, 0, 0));
        Shape(pivot, "CapB", Engine.Shape.Cylinder, new Vector3(0, -7f, -1.22f), new Vector3(1.7f, 0.1f, 1.7f), CourseLooks.DarkMetal, new Vector3(90, 0, 0));
        // Covers the head only, so the arm does no harm.
        Trigger<BoxCollider>(pivot, new Vector3(1.6f, 1.6f, 2.4f), new Vector3(0, -7f, 0));
        var h = pivot.AddComponent(new FTHammerRotate { delayStart = delayStart, speedTime = speedTime });
        // Marked Harmful and not Deadly. It has no watched node, so the zone is a fixed strip; the
        // road beyond 4.4 on each side is left unmarked.
        Zone(HazardKind.Harmful, -4.4f, 4.4f, z - 1.2f, z + 1.2f, null, "hammer");
        return h;
    }

    /// <summary>
    /// The frame shared by Hammer and Axe, which hang their pivots 0.6 below the height given here.
    /// The posts stand at x ±7.7, beside the road.
    /// </summary>
    private void Gantry(float z, float height)
    {
        Shape(Root, N("GantryL"), Engine.Shape.Cube, new Vector3(-Half - 0.7f, height / 2f, z), new Vector3(0.6f, height, 0.6f), CourseLooks.DarkMetal);
        Shape(Root, N("GantryR"), Engine.Shape.Cube, new Vector3(Half + 0.7f, height / 2f, z), new Vector3(0.6f, height, 0.6f), CourseLooks.DarkMetal);
        Shape(Root, N("GantryTop"), Engine.Shape.Cube, new Vector3(0, height, z), new Vector3(Half * 2f + 2f, 0.6f, 0.6f), CourseLooks.Hazard);
    }

    // ------------------------------------------------------------------ moving obstacles with their harm

    /// <summary>A spinning bar of <paramref name="radius"/> around a post at (x, z).</summary>
    public void Spinner(float x, float z, float radius, float timePerRound = 2f, bool clockwise = true)
    {
        var n = new Node(N("Spinner"), Root) { LocalPosition = new Vector3(x, 0, z) };
        Shape(n, "Post", Engine.Shape.Cylinder, new Vector3(0, 0.75f, 0), new Vector3(0.7f, 1.5f, 0.7f), CourseLooks.DarkMetal);
        var pivot = new Node("Pivot", n);
        // The scale turns a unit cube into the bar, so the trigger of size one below fits it
        // without numbers of its own.
        var bar = new Node("Bar", pivot) { LocalPosition = new Vector3(0, 1f, 0), LocalScale = new Vector3(radius * 2f, 0.5f, 0.5f) };
        bar.AddComponent(new ShapeRenderer { Shape = Engine.Shape.Cube, Material = new Material(CourseLooks.Danger) });
        Trigger<BoxCollider>(bar, Vector3.One);
        bar.AddComponent(new FTTrap());
        // The tips hang on the pivot and not on the bar, whose uneven scale would stretch the
        // balls.
        Shape(pivot, "TipA", Engine.Shape.Sphere, new Vector3(radius, 1f, 0), new Vector3(0.7f), CourseLooks.Hazard);
        Shape(pivot, "TipB", Engine.Shape.Sphere, new Vector3(-radius, 1f, 0), new Vector3(0.7f), CourseLooks.Hazard);
        n.AddComponent(new Obstacle_SelfSpinner { pivotRotate = pivot, spinningAxis = SpinAxis.y, timePerRound = timePerRound, clockwise = clockwise });
        // A square around the full circle, with 0.4 over for the tips; the corners are marked
        // although the bar does not reach them.
        Zone(HazardKind.Deadly, x - radius - 0.4f, x + radius + 0.4f, z - radius - 0.4f, z + radius + 0.4f, bar, "spinner");
    }

    /// <summary>A cross of spiked bars turning steadily about y at (x, z).</summary>
    public void Turnstile(float x, float z, float radius, float degreesPerSecond = 120f)
    {
        var n = new Node(N("Turnstile"), Root) { LocalPosition = new Vector3(x, 0, z) };
        Shape(n, "Post", Engine.Shape.Cylinder, new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f), CourseLooks.Hazard);
        var rot = new Node("Rotor", n);
        rot.AddComponent(new SelfRotate { yRotate = true, speed = degreesPerSecond, clockWise = true });
        // Two bars through the centre, a quarter turn apart, give four arms; both hang on the
        // rotor and turn as one.
        for (int i = 0; i < 2; i++)
        {
            var bar = new Node("Bar" + i, rot) { LocalPosition = new Vector3(0, 1.1f, 0), LocalEulerAngles = new Vector3(0, i * 90f, 0), LocalScale = new Vector3(radius * 2f, 0.4f, 0.4f) };
            bar.AddComponent(new ShapeRenderer { Shape = Engine.Shape.Cube, Material = new Material(CourseLooks.Metal) });
            Trigger<BoxCollider>(bar, Vector3.One);
            bar.AddComponent(new FTTrap());
        }
        Zone(HazardKind.Deadly, x - radius - 0.4f, x + radius + 0.4f, z - radius - 0.4f, z + radius + 0.4f, rot, "turnstile");
    }

    /// <summary>A block sliding between its start x and start ± <paramref name="range"/>.</summary>
    public void Slider(float startX, float z, float range, bool fromLeft, float width = 3f)
    {
        // The node itself is scaled to the block's size, so the child and the trigger below are in
        // unit-cube measures: z -0.51 is just in front of the near face.
        var n = new Node(N("Slider"), Root) { LocalPosition = new Vector3(startX, 1f, z), LocalScale = new Vector3(width, 2f, 1.2f) };
        n.AddComponent(new ShapeRenderer { Shape = Engine.Shape.Cube, Material = new Material(CourseLooks.Danger) });
        Shape(n, "Stripe", Engine.Shape.Cube, new Vector3(0, 0.2f, -0.51f), new Vector3(1f, 0.2f, 0.02f), CourseLooks.Hazard);
        Trigger<BoxCollider>(n, Vector3.One);
        n.AddComponent(new FTTrap());
        n.AddComponent(new ObjectMove { moving = true, moveFromLeft = fromLeft, movementRange = range, speed = 1.1f, delay = 0.4f });
        // The far end of the run. Starting at -4 with a range of 8 from the left it is 4, and with
        // a width of 3 the zone becomes -5.5 to 5.5. Keep it in step with the range and direction
        // given to ObjectMove.
        float other = fromLeft ? startX + range : startX - range;
        Zone(HazardKind.Deadly, MathF.Min(startX, other) - width / 2f, MathF.Max(startX, other) + width / 2f, z - 0.6f, z + 0.6f, n, "slider");
    }

    /// <summary>A saw sliding in world x between its start and start ± <paramref name="range"/>.</summary>
    public void SlidingSaw(float startX, float z, float range, bool fromLeft)
    {
        var n = new Node(N("SlidingSaw"), Root) { LocalPosition = new Vector3(startX, 0.9f, z) };
        var blade = new Node("Blade", n);
        Shape(blade, "Disc", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(2.3f, 0.16f, 2.3f), CourseLooks.Metal, new Vector3(90, 0, 0));
        for (int t = 0; t < 8; t++)
        {
            float a = t * 45f;
            var dir = new Vector3(MathF.Cos(a * MathUtil.Deg2Rad), MathF.Sin(a * MathUtil.Deg2Rad), 0);
            Shape(blade, "Tooth", Engine.Shape.Cube, dir * 1.2f, new Vector3(0.3f, 0.3f, 0.1f), CourseLooks.Danger, new Vector3(0, 0, a + 45));
        }
        // Only the blade turns, while the parent slides, so the trigger stays upright.
        blade.AddComponent(new ObjectSpin { spinningAxis = spinAxis.z, timePerRound = 0.6f, clockwise = false });
        Trigger<BoxCollider>(n, new Vector3(2.3f, 2.0f, 0.4f), new Vector3(0, 0.1f, 0));
        n.AddComponent(new FTTrap());
        n.AddComponent(new Obstacle5_Saw_Horizontal_Movement { moving = true, moveFromLeft = fromLeft, movementRange = range, speed = 1.2f });
        // The same sum as in Slider, with 1.25 as the margin for a blade 1.15 in radius and its
        // teeth.
        float other = fromLeft ? startX + range : startX - range;
        Zone(HazardKind.Deadly, MathF.Min(startX, other) - 1.25f, MathF.Max(startX, other) + 1.25f, z - 0.3f, z + 0.3f, n, "sliding saw");
    }

    /// <summary>An axe swinging across the road at z from a gantry: it kills.</summary>
    public void Axe(float z, float timeARound = 1.3f, float delay = 0f)
    {
        Gantry(z, 8.6f);
        // The blade's centre hangs 6.4 below a pivot at y 8, so it passes at 1.6 and the edge
        // comes down to about 0.9.
        var pivot = new Node(N("Axe"), Root) { LocalPosition = new Vector3(0, 8f, z), LocalEulerAngles = new Vector3(0, 0, 0) };
        Shape(pivot, "Arm", Engine.Shape.Cylinder, new Vector3(0, -3f, 0), new Vector3(0.25f, 6f, 0.25f), CourseLooks.WoodDark);
        Shape(pivot, "Blade", Engine.Shape.Cube, new Vector3(0, -6.4f, 0), new Vector3(2.2f, 1.3f, 0.2f), CourseLooks.Metal);
        Shape(pivot, "Edge", Engine.Shape.Cube, new Vector3(0, -7.05f, 0), new Vector3(2.3f, 0.12f, 0.22f), Color.White);
        // Fits the blade and leaves the arm harmless.
        Trigger<BoxCollider>(pivot, new Vector3(2.2f, 1.4f, 0.5f), new Vector3(0, -6.4f, 0));
        pivot.AddComponent(new FTTrap());
        pivot.AddComponent(new ObjectShake { timeARound = timeARound, timeDelay = delay, angleTarget = 60f });
        Zone(HazardKind.Deadly, -4.6f, 4.6f, z - 0.6f, z + 0.6f, null, "axe");
    }

    /// <summary>A spiked log hinged on the left edge at z: it lies across the left half, flips off the road and back.</summary>
    public void SpikeBarrier(float z)
    {
        // The hinge is at x -6.9; the log's centre is 3.3 further on and the log 6.6 long, so it
        // lies from -6.9 to -0.3 and the right half stays free.
        var pivot = new Node(N("SpikeBarrier"), Root) { LocalPosition = new Vector3(-Half + 0.1f, 0.5f, z) };
        // Is put under the root and not the pivot, so it stands still while the log flips.
        Shape(Root, N("Hinge"), Engine.Shape.Cube, new Vector3(-Half + 0.1f, 0.4f, z), new Vector3(0.8f, 0.8f, 1.2f), CourseLooks.DarkMetal);
        var log = new Node("Log", pivot) { LocalPosition = new Vector3(3.3f, 0, 0) };
        Shape(log, "Body", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(0.8f, 6.6f, 0.8f), CourseLooks.WoodDark, new Vector3(0, 0, 90));
        for (int i = 0; i < 8; i++)
        {
            Shape(log, "SpikeUp", Engine.Shape.Cone, new Vector3(-2.8f + i * 0.8f, 0.55f, 0), new Vector3(0.22f, 0.4f, 0.22f), CourseLooks.Metal);
            // Tipped by -90 degrees, these cones point along -z, at the oncoming runner.
            Shape(log, "SpikeFront", Engine.Shape.Cone, new Vector3(-2.8f + i * 0.8f, 0, -0.55f), new Vector3(0.22f, 0.4f, 0.22f), CourseLooks.Metal, new Vector3(-90, 0, 0));
        }
        Trigger<BoxCollider>(log, new Vector3(6.6f, 1.4f, 1.2f));
        log.AddComponent(new FTTrap());
        pivot.AddComponent(new Obstacle15_SpikeBarrier_Spin());
        Zone(HazardKind.Deadly, -Half, 0f, z - 0.6f, z + 0.6f, null, "spike barrier");
    }

    /// <summary>A heavy ball pounding the road at (x, z).</summary>
    public void Pounder(float x, float z, bool startInAir)
    {
        // The ball has a radius of 1.5, so 1.5 rests it on the road and 13.5 holds it 12 units
        // above.
        float y = startInAir ? 13.5f : 1.5f;
        var n = new Node(N("Pounder"), Root) { LocalPosition = new Vector3(x, y, z) };
        Shape(n, "Ball", Engine.Shape.Sphere, Vector3.Zero, new Vector3(3f), CourseLooks.DarkMetal);
        Shape(n, "Band", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(3.05f, 0.5f, 3.05f), CourseLooks.Hazard);
        // Belongs to the root, so the mark stays on the road while the ball goes up and down.
        Shape(Root, N("Target"), Engine.Shape.Cylinder, new Vector3(x, 0.01f, z), new Vector3(3.2f, 0.02f, 3.2f), CourseLooks.Danger);
        Trigger<SphereCollider>(n, new Vector3(1.5f, 0, 0));
        n.AddComponent(new FTTrap());
        n.AddComponent(new Obstacle2_MobileSphere { initOnAir = startInAir });
        // Marked as deadly at all times, since no node is watched; the margin is 0.25 beyond the
        // ball.
        Zone(HazardKind.Deadly, x - 1.75f, x + 1.75f, z - 1.75f, z + 1.75f, null, "pounder");
    }

    /// <summary>A hammer hinged on the left edge that slams down across the left half at z.</summary>
    public void Slammer(float z)
    {
        // Begins raised by 45 degrees. Lying flat, the head is centred at -7.6 + 5 = -2.6 and
        // reaches x -1.8, which the zone's end at -1.4 clears by 0.4.
        var pivot = new Node(N("Slammer"), Root) { LocalPosition = new Vector3(-Half - 0.6f, 1.6f, z), LocalEulerAngles = new Vector3(0, 0, 45) };
        Shape(Root, N("SlamBase"), Engine.Shape.Cube, new Vector3(-Half - 0.6f, 0.8f, z), new Vector3(1f, 1.6f, 1.4f), CourseLooks.DarkMetal);
        Shape(pivot, "Arm", Engine.Shape.Cube, new Vector3(2.4f, 0, 0), new Vector3(4.8f, 0.35f, 0.35f), CourseLooks.WoodDark);
        var head = new Node("Head", pivot) { LocalPosition = new Vector3(5f, 0, 0) };
        Shape(head, "Block", Engine.Shape.Cube, Vector3.Zero, new Vector3(1.6f, 1.6f, 2.2f), CourseLooks.Danger);
        Trigger<BoxCollider>(head, new Vector3(1.6f, 1.6f, 2.2f));
        head.AddComponent(new FTTrap());
        pivot.AddComponent(new SlamHammer { slamTime = 0.9f, delay = 0.5f });
        Zone(HazardKind.Deadly, -Half, -1.4f, z - 1.2f, z + 1.2f, null, "slammer");
    }

    /// <summary>A spiked block going round a rectangle from (x0, z0) to (x1, z1).</summary>
    public void Patrol(float x0, float x1, float z0, float z1, float legTime = 0.9f)
    {
        var group = new Node(N("Patrol"), Root);
        // The corners are listed in order around the rectangle; swapping two neighbours would send
        // the block across the diagonal.
        var pts = new[] { new Vector3(x0, 1f, z0), new Vector3(x1, 1f, z0), new Vector3(x1, 1f, z1), new Vector3(x0, 1f, z1) };
        var path = new Node[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            path[i] = new Node("Point" + i, group) { LocalPosition = pts[i] };
            Shape(group, "Mark", Engine.Shape.Cylinder, pts[i] with { Y = 0.01f }, new Vector3(0.6f, 0.02f, 0.6f), CourseLooks.Danger);
        }
        // Starts on the first point of the path, so the patrol begins without a jump.
        var block = new Node("Block", group) { LocalPosition = pts[0] };
        Shape(block, "Body", Engine.Shape.Cube, Vector3.Zero, new Vector3(1.6f, 2f, 1.6f), CourseLooks.DarkMetal);
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // A cone points along +y, so each side needs its own turn: -90 degrees about z brings
            // the tip to +x, 90 about x brings it to +z.
            var e = d.X > 0 ? new Vector3(0, 0, -90) : d.X < 0 ? new Vector3(0, 0, 90) : d.Z > 0 ? new Vector3(90, 0, 0) : new Vector3(-90, 0, 0);
            Shape(block, "Spike", Engine.Shape.Cone, d * 0.95f, new Vector3(0.4f, 0.5f, 0.4f), CourseLooks.Metal, e);
        }
        Trigger<BoxCollider>(block, new Vector3(2f, 2f, 2f));
        block.AddComponent(new FTTrap());
        group.AddComponent(new ObstaclePatrol { targetObj = block, path = path, time = legTime, timeDelay = 0.15f, ease = Ease.InOutSine });
        // Half the block's trigger is 1, so 1.1 leaves a small margin around the path; the inside
        // of the rectangle is marked as well.
        Zone(HazardKind.Deadly, MathF.Min(x0, x1) - 1.1f, MathF.Max(x0, x1) + 1.1f, MathF.Min(z0, z1) - 1.1f, MathF.Max(z0, z1) + 1.1f, block, "patrol");
    }

    /// <summary>Spikes popping out of the road over x from <paramref name="x0"/> to <paramref name="x1"/> at z.</summary>
    public void PopSpikes(float x0, float x1, float z, float delay = 0.8f)
    {
        Shape(Root, N("SpikeHoles"), Engine.Shape.Cube, new Vector3((x0 + x1) / 2f, 0.01f, z), new Vector3(x1 - x0, 0.02f, 1.4f), CourseLooks.DarkMetal);
        // The spikes are 1.4 high, so at -1.6 their tips are hidden 0.2 below the road. The holder
        // stays put and the child moves, which keeps the child's own heights free of this offset.
        var holder = new Node(N("PopSpikes"), Root) { LocalPosition = new Vector3((x0 + x1) / 2f, -1.6f, z) };
        var spikes = new Node("Spikes", holder);
        // A width of 4 gives 6 spikes, 0.68 apart. At least two are made, because the spacing
        // divides by count - 1.
        int count = Math.Max(2, (int)((x1 - x0) / 0.6f));
        for (int i = 0; i < count; i++)
            Shape(spikes, "Spike", Engine.Shape.Cone, new Vector3(-(x1 - x0) / 2f + 0.3f + i * ((x1 - x0 - 0.6f) / (count - 1)), 0.7f, (i % 2) * 0.5f - 0.25f), new Vector3(0.3f, 1.4f, 0.3f), CourseLooks.Metal);
        // The collider is kept so that GroundSpike can be given it along with the movement.
        var col = Trigger<BoxCollider>(spikes, new Vector3(x1 - x0, 1.4f, 1.3f), new Vector3(0, 0.7f, 0));
        spikes.AddComponent(new FTTrap());
        spikes.AddComponent(new GroundSpike { delay = delay, isMove = true, coll = col });
        Zone(HazardKind.Deadly, x0 - 0.2f, x1 + 0.2f, z - 0.7f, z + 0.7f, spikes, "pop-up spikes");
    }

    /// <summary>A bed of spikes over x from <paramref name="x0"/> to <paramref name="x1"/> at z that sink and rise.</summary>
    public void SinkSpikes(float x0, float x1, float z)
    {
        // Unlike the pop-up spikes these begin raised, with their feet on the road, and move as a
        // single node.
        var spikes = new Node(N("SinkSpikes"), Root) { LocalPosition = new Vector3((x0 + x1) / 2f, 0, z) };
        // A width of 4 gives 5 columns, 0.825 apart, in two rows; the minimum of two again keeps
        // count - 1 above zero.
        int count = Math.Max(2, (int)((x1 - x0) / 0.7f));
        for (int i = 0; i < count; i++)
            for (int r = 0; r < 2; r++)
                Shape(spikes, "Spike", Engine.Shape.Cone, new Vector3(-(x1 - x0) / 2f + 0.35f + i * ((x1 - x0 - 0.7f) / (count - 1)), 0.55f, r * 0.7f - 0.35f), new Vector3(0.34f, 1.1f, 0.34f), CourseLooks.Metal);
        Trigger<BoxCollider>(spikes, new Vector3(x1 - x0, 1.1f, 1.4f), new Vector3(0, 0.55f, 0));
        spikes.AddComponent(new FTTrap());
        spikes.AddComponent(new SpikeStatic { speed = 0.45f, delay = 1.1f });
        Zone(HazardKind.Deadly, x0 - 0.2f, x1 + 0.2f, z - 0.8f, z + 0.8f, spikes, "sinking spikes");
    }

    /// <summary>A spiked star turning about z at (x, z) on a stand.</summary>
    public void Star(float x, float z, float radius = 1.4f)
    {
        Shape(Root, N("StarStand"), Engine.Shape.Cylinder, new Vector3(x, 0.4f, z + 0.6f), new Vector3(0.4f, 0.8f, 0.4f), CourseLooks.DarkMetal);
        // The centre is the radius plus 0.2 up, so the points turn just clear of the road. Four
        // bars through the centre at 45 degree steps make eight points.
        var n = new Node(N("Star"), Root) { LocalPosition = new Vector3(x, radius + 0.2f, z) };
        for (int i = 0; i < 4; i++)
            Shape(n, "Point", Engine.Shape.Cube, Vector3.Zero, new Vector3(radius * 2f, 0.35f, 0.35f), i % 2 == 0 ? CourseLooks.Danger : CourseLooks.Hazard, new Vector3(0, 0, i * 45f));
        // A square that does not turn square with the bars' reach: at radius 1.4 it extends 1.12
        // from the centre, so the very tips do no harm.
        Trigger<BoxCollider>(n, new Vector3(radius * 1.6f, radius * 1.6f, 0.5f));
        n.AddComponent(new FTTrap());
        n.AddComponent(new ObjectSpin { spinningAxis = spinAxis.z, timePerRound = 1.2f });
        Zone(HazardKind.Deadly, x - radius - 0.1f, x + radius + 0.1f, z - 0.4f, z + 0.4f, null, "spinning star");
    }

    /// <summary>A glove on a spring punching in from the road's side at z (from the right, or from the left).</summary>
    public void Glove(float z, bool fromRight)
    {
        float side = fromRight ? 1f : -1f;
        // The mount is scaled by 40, so the numbers of its children are fortieths: 0.056 is 2.24
        // units. For the left side it is turned by 180 degrees, so local -x points at the road on
        // both sides.
        var mount = new Node(N("Glove"), Root)
        {
            LocalPosition = new Vector3(side * (Half + 0.4f), 1.2f, z),
            LocalEulerAngles = new Vector3(0, fromRight ? 0 : 180, 0),
            LocalScale = new Vector3(40f),
        };
        Shape(Root, N("GloveBox"), Engine.Shape.Cube, new Vector3(side * (Half + 0.9f), 1.2f, z), new Vector3(1.2f, 2.4f, 1.8f), CourseLooks.Hazard);
        // The coil reaches from this node toward the road; at an x scale of 0.1 it is folded up,
        // and stretching the scale draws it out after the fist.
        var spring = new Node("Spring", mount) { LocalPosition = new Vector3(0.056f, 0, 0), LocalScale = new Vector3(0.1f, 1, 1) };
        Shape(spring, "Coil", Engine.Shape.Cube, new Vector3(-0.066f, 0, 0), new Vector3(0.132f, 0.008f, 0.008f), CourseLooks.Metal);
        var glove = new Node("Fist", mount) { LocalPosition = new Vector3(0.056f, 0, 0) };
        Shape(glove, "Mitt", Engine.Shape.Sphere, Vector3.Zero, new Vector3(0.04f, 0.036f, 0.036f), CourseLooks.Danger);
        Shape(glove, "Cuff", Engine.Shape.Cylinder, new Vector3(0.022f, 0, 0), new Vector3(0.03f, 0.012f, 0.03f), Color.White, new Vector3(0, 0, 90));
        // A radius of 0.02 times the scale of 40 is 0.8 units, the mitt's half width.
        Trigger<SphereCollider>(glove, new Vector3(0.02f, 0, 0));
        glove.AddComponent(new FTTrap());
        mount.AddComponent(new ObjectBoxing { spring = spring, boxing = glove, speed = 0.12f, delay = 0.9f });
        // Punched out, the fist gets to 7.4 - 3.04 - 0.8 = 3.56; drawn back, its far side is at
        // 10.44. The 0.076 stands for the end of the punch in the mount's units and must agree
        // with ObjectBoxing's movement.
        float reach = Half + 0.4f - 0.076f * 40f - 0.8f, back = Half + 0.4f + 0.056f * 40f + 0.8f;
        Zone(HazardKind.Deadly, side * reach, side * back, z - 0.9f, z + 0.9f, glove, "glove");
    }

    /// <summary>A wall of loose bricks across the road at z that bursts when the runner reaches it.</summary>
    public void BrickWall(float z, Color colour)
    {
        // The trigger lies 1.2 before the wall and the bricks are moved 1.2 forward again, so they
        // stand at z while the runner is noticed just before touching them.
        var ctl = new Node(N("BrickWall"), Root) { LocalPosition = new Vector3(0, 1.2f, z - 1.2f) };
        Trigger<BoxCollider>(ctl, new Vector3(Half * 2f, 2.4f, 1f));
        var wall = new Node("Wall", ctl);
        const int cols = 7, rows = 3;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                // Odd rows are shifted by half a unit for a bond. The rows are centred at y 0.45,
                // 1.2 and 1.95, and with bricks of 1.9 by 0.7 on a grid of 2 by 0.75 neighbours do
                // not touch.
                var b = new Node("Brick", wall) { LocalPosition = new Vector3(-6f + c * 2f + (r % 2) * 0.5f - 0.25f, -0.75f + r * 0.75f, 1.2f) };
                Shape(b, "Body", Engine.Shape.Cube, Vector3.Zero, new Vector3(1.9f, 0.7f, 0.6f), (r + c) % 2 == 0 ? colour : colour * 0.85f);
                b.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 0.7f, 0.6f) });
                // A kinematic body is not moved by gravity or pushes, so the wall keeps its shape
                // until it is made to burst.
                b.AddComponent(new Rigidbody { IsKinematic = true, Mass = 1f });
            }
        ctl.AddComponent(new WallControler { Wall = wall, force = 700f, radius = 10f });
    }
}
