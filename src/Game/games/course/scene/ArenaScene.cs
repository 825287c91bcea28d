/*
 * Builds the arena as a node tree whose root carries the FTBattle component; positions are in the
 * root's own space and the approach comes in from -z. Build makes the root and the battle first,
 * because the gate's trigger needs a reference to the battle, then fills in the battle's anchors
 * and its enemy before it returns the root. The scenery methods only add children to the root,
 * while BuildRival hands back the enemy that the battle keeps. Both stretches of road come from
 * CourseKit, so they have the course's width and tiles.
 */
using System.Numerics;
using Engine;
using Game;

// recipes and scene data: each array is built once, where it is used
#pragma warning disable CA1861

namespace FT;

/// <summary>The arena past the end of the course: the approach road, a roped ring with an open gate at each end,
/// the gate's trigger, the rival, the fighting spots and camera spots, floodlights and a cheering crowd.</summary>
public static class ArenaScene
{
    /// <summary>The ring is this wide (and deep); its centre is the arena's origin.</summary>
    public const float Ring = 15f;
    /// <summary>The gate that starts the arena sequence, in front of the ring.</summary>
    public const float GateZ = -14f;

    /// <summary>
    /// The two fighting spots lie 1.5 units apart, mirrored about the ring's centre; move one and
    /// the camera spot at z 0 no longer looks at their middle.
    /// </summary>
    public static readonly Vector3 PlayerSpot = new(0, 0, -0.75f);
    public static readonly Vector3 RivalSpot = new(0, 0, 0.75f);
    public static readonly Vector3 RivalStart = new(0, 0, 6f);
    public static readonly Vector3 CameraSpot = new(5.2f, 1.55f, 0f);
    /// <summary>
    /// Must stay on the road behind the ring, which BuildRing lays from z 9 to z 44.
    /// </summary>
    public static readonly Vector3 ExitSpot = new(0, 0, 40f);

    public static Template Template() => new("Arena", Build);

    public static Node Build()
    {
        var root = new Node("Arena");
        var battle = root.AddComponent(new FTBattle());
        BuildApproach(root);
        BuildRing(root);
        BuildCrowd(root);

        // The box is 2 high and centred at y 1, so it reaches from the road to y 2. Its width is 7
        // * 2 + 2 = 16, one unit past each road edge, so the runner can't slip by at the side.
        var gate = new Node("Gate", root) { LocalPosition = new Vector3(0, 1f, GateZ) };
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(CourseKit.Half * 2f + 2f, 2f, 1f) });
        gate.AddComponent(new FTTriggerBattle { battle = battle });

        battle.playerAnchor = Spot(root, "PlayerAnchor", PlayerSpot, Vector3.Zero);
        battle.enemyAnchor = Spot(root, "EnemyAnchor", RivalSpot, Vector3.Zero);
        battle.camAnchor = Spot(root, "CamAnchor", CameraSpot, new Vector3(0, -90, 0));
        battle.endAnchor = Spot(root, "EndAnchor", ExitSpot, Vector3.Zero);
        battle.playerEndBlowAnchor = Spot(root, "PlayerEndBlowAnchor", new Vector3(2.7f, 1.7f, -2.6f), new Vector3(14, -42, 0));
        battle.enemyEndBlowAnchor = Spot(root, "EnemyEndBlowAnchor", new Vector3(2.7f, 1.7f, 2.8f), new Vector3(14, -138, 0));
        battle.enemy = BuildRival(root);
        return root;
    }

    private static Node Spot(Node root, string name, Vector3 pos, Vector3 euler) =>
        new(name, root) { LocalPosition = pos, LocalEulerAngles = euler };

    private static FTEnemy BuildRival(Node root)
    {
        var n = new Node("Rival", root) { LocalPosition = RivalStart, LocalEulerAngles = new Vector3(0, 180, 0) };
        var model = PuppetBuilder.Build(CourseLooks.Rival(), CourseLooks.Fighter);
        model.SetParent(n, false);
        var look = new Node("LookAt", n) { LocalPosition = new Vector3(0, 1.5f, 0) };
        // Hangs under the arena's root and not under the rival, so moving the rival does not drag
        // the sparks along.
        var impactNode = new Node("RivalImpact", root);
        var enemy = n.AddComponent(new FTEnemy
        {
            maxHealth = 200f,
            damage = 10f,
            lookAtTransform = look,
            impact = GameEffects.HitSparks(impactNode),
        });
        // The handle and the enemy refer to each other, so the enemy has to exist first and gets
        // its handle afterwards. The handle sits on the model because the Animator is there.
        enemy.animatorHandle = model.AddComponent(new FTAnimatorHandle { animator = model.GetComponent<Animator>(), character = enemy });
        return enemy;
    }

    private static void BuildApproach(Node root)
    {
        var kit = new CourseKit(root);
        kit.Road(-FightingGame.ArenaGap, -Ring / 2f);
        // an arch over the gate
        var arch = new Node("Arch", root) { LocalPosition = new Vector3(0, 0, GateZ + 1f) };
        SceneKit.Shape(arch, "PostL", Shape.Cube, new Vector3(-CourseKit.Half - 0.5f, 3.5f, 0), new Vector3(0.8f, 7f, 0.8f), CourseLooks.Rope);
        SceneKit.Shape(arch, "PostR", Shape.Cube, new Vector3(CourseKit.Half + 0.5f, 3.5f, 0), new Vector3(0.8f, 7f, 0.8f), CourseLooks.Rope);
        SceneKit.Shape(arch, "Top", Shape.Cube, new Vector3(0, 7.2f, 0), new Vector3(CourseKit.Half * 2f + 2f, 1.2f, 0.8f), CourseLooks.Hazard);
        // The beam is 0.8 deep, so its near face is at z -0.4; the sign at -0.45 stands just clear
        // of it and is not swallowed by the beam.
        var sign = new Node("Sign", arch) { LocalPosition = new Vector3(0, 7.2f, -0.45f) };
        sign.AddComponent(new TextLabel { Text = "FINAL BRAWL", Size = 0.9f, Color = CourseLooks.Rope, FaceCamera = false, Outline = Color.White });
        sign.LocalEulerAngles = new Vector3(0, 180, 0);
    }

    private static void BuildRing(Node root)
    {
        float h = Ring / 2f;
        // Stage, apron and mat are each sunk by half their thickness, which puts their tops at y
        // 0, level with the road. A thicker slab needs a lower centre to match.
        SceneKit.Shape(root, "Stage", Shape.Cube, new Vector3(0, -0.6f, 0), new Vector3(Ring + 3f, 1.2f, Ring + 3f), CourseLooks.Under);
        SceneKit.Shape(root, "Apron", Shape.Cube, new Vector3(0, -0.3f, 0), new Vector3(Ring + 1f, 0.6f, Ring + 1f), CourseLooks.MatEdge);
        SceneKit.Shape(root, "Mat", Shape.Cube, new Vector3(0, -0.05f, 0), new Vector3(Ring, 0.1f, Ring), CourseLooks.Mat);
        SceneKit.Shape(root, "Centre", Shape.Cylinder, new Vector3(0, 0.005f, 0), new Vector3(4f, 0.01f, 4f), new Color(0.3f, 0.6f, 1f));
        foreach (var (x, z) in new[] { (-h, -h), (h, -h), (-h, h), (h, h) })
        {
            SceneKit.Shape(root, "Post", Shape.Cylinder, new Vector3(x, 1.1f, z), new Vector3(0.35f, 2.2f, 0.35f), CourseLooks.MatEdge);
            SceneKit.Shape(root, "Pad", Shape.Cube, new Vector3(x, 1.3f, z), new Vector3(0.5f, 1.4f, 0.5f), CourseLooks.Rope);
        }
        var white = new Material(Color.White);
        var red = new Material(CourseLooks.Rope);
        for (int r = 0; r < 3; r++)
        {
            // Ropes run at heights 0.7, 1.2 and 1.7, below the 2.2 top of the posts. At the ends
            // each half is 7.5 - 2.2 = 5.3 long and centred at 4.85, so it covers 2.2 to 7.5 and
            // leaves an opening 4.4 wide.
            float y = 0.7f + r * 0.5f;
            var m = r % 2 == 0 ? red : white;
            // the sides along z
            SceneKit.Shape(root, "RopeL", Shape.Cylinder, new Vector3(-h, y, 0), new Vector3(0.08f, Ring, 0.08f), m, new Vector3(90, 0, 0));
            // A cylinder's length is its y size, so the 90 degree turn about x lays it along z.
            SceneKit.Shape(root, "RopeR", Shape.Cylinder, new Vector3(h, y, 0), new Vector3(0.08f, Ring, 0.08f), m, new Vector3(90, 0, 0));
            // the ends along x, open in the middle for the gates
            foreach (float z in new[] { -h, h })
                foreach (float s in new[] { -1f, 1f })
                    SceneKit.Shape(root, "RopeEnd", Shape.Cylinder, new Vector3(s * (h + 2.2f) / 2f, y, z), new Vector3(0.08f, h - 2.2f, 0.08f), m, new Vector3(0, 0, 90));
        }
        // floodlights
        foreach (var (x, z) in new[] { (-11f, -9f), (11f, -9f), (-11f, 9f), (11f, 9f) })
        {
            SceneKit.Shape(root, "LightPole", Shape.Cylinder, new Vector3(x, 4f, z), new Vector3(0.3f, 8f, 0.3f), CourseLooks.DarkMetal);
            SceneKit.Shape(root, "Lamp", Shape.Cube, new Vector3(x * 0.95f, 8.2f, z * 0.95f), new Vector3(1.6f, 0.9f, 0.5f),
                new Material(new Color(1f, 0.97f, 0.85f)) { Emission = new Color(1f, 0.95f, 0.75f), Unlit = true });
        }
        // the road on past the ring, where the winner walks off
        var kit = new CourseKit(root);
        // Starts at 7.5 + 1.5 = 9, the far edge of the 18 unit deep stage, so there is no hole
        // between them.
        kit.Road(h + 1.5f, 44f);
    }

    private static void BuildCrowd(Node root)
    {
        var stands = new Node("Stands", root);
        // The fixed seed gives the same sequence of numbers on each build.
        var rng = new Random(5);
        for (int side = -1; side <= 1; side += 2)
        {
            SceneKit.Shape(stands, "Tier", Shape.Cube, new Vector3(side * 11.5f, 0.4f, 0), new Vector3(3f, 0.8f, 16f), CourseLooks.Under);
            for (int i = 0; i < 4; i++)
            {
                // The first argument differs for each fan: 100 to 103 on the left stand, 120 to
                // 123 on the right.
                var look = ContestantLooks.Contestant(100 + (side + 1) * 10 + i, rng);
                var fan = PuppetBuilder.Build(look);
                fan.SetParent(stands, false);
                // The feet are at 0.8, the top of the tier; the four fans stand at z -5.4, -1.8,
                // 1.8 and 5.4, and the yaw below turns them toward the ring.
                fan.LocalPosition = new Vector3(side * 11.5f, 0.8f, -5.4f + i * 3.6f);
                fan.LocalEulerAngles = new Vector3(0, side > 0 ? -90 : 90, 0);
                fan.AddComponent(new GuardPose { animator = fan.GetComponent<Animator>(), state = i % 2 == 0 ? "Cheer" : "Clap" });
            }
        }
    }
}
