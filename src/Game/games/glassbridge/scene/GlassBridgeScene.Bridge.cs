using System.Numerics;
using Engine;
using Game;

namespace GlassBridgeGame;

/// <summary>The bridge template: the start platform on its tower, the two rows of panes, the end platform with its
/// landing collider "win", the crowd, the player, two guards, the camera and the clock. And the pane template: a
/// steel frame, the glass, the broken glass with its shards, the shatter effect and the side rails.</summary>
public static partial class GlassBridgeScene
{
    private static readonly Color Concrete = new(0.5f, 0.5f, 0.56f);
    private static readonly Color ConcreteDark = new(0.32f, 0.32f, 0.4f);
    private static readonly Color Steel = new(0.28f, 0.3f, 0.36f);
    private static readonly Color Hazard = new(1f, 0.78f, 0.1f);
    /// <summary>The glass: pale, see-through, with a faint glow so it reads against the dark.</summary>
    public static readonly Color GlassColour = new(0.55f, 0.9f, 1f, 0.5f);
    private static readonly Color GlassGlow = new(0.22f, 0.45f, 0.55f);

    /// <summary>How far the camera looks down: the crowd at the bottom of the screen, the bridge above it.</summary>
    public const float CameraPitch = 36f;

    public static Template BridgeTemplate() => new("GlassBridgeSet", BuildBridge);

    private static Node BuildBridge()
    {
        var set = new Node("GlassBridgeSet");
        var setUp = set.AddComponent(new SetUpBridge { timeSeeAll = 1f });

        BuildStartPlatform(set);
        var pane = PaneTemplate();
        var row1 = new Node("Bridge1", set) { LocalPosition = new Vector3(-RowX, Deck, 0) };
        var row2 = new Node("Bridge2", set) { LocalPosition = new Vector3(RowX, Deck, 0) };
        row1.AddComponent(new SpawnGlass { SetUpBridge = setUp, GlassPrefab = pane, RootGlass = row1 });
        row2.AddComponent(new SpawnGlass { SetUpBridge = setUp, GlassPrefab = pane, RootGlass = row2 });
        setUp.Bridge1 = row1;
        setUp.Bridge2 = row2;
        var (end, landing) = BuildEndPlatform(set);
        setUp.EndGame = end;
        setUp.ColliderEnd = landing;

        var guns = BuildGuards(set);
        var bots = new Node("Bots", set);
        var controller = bots.AddComponent(new BotController { gun = guns, SetUpBridge = setUp, Bot = BotTemplate() });
        var player = BuildPlayer(set, setUp, controller);

        var cam = SceneKit.DayCamera(set, CameraControler.FollowPoint(PlayerStart), PlayerStart + new Vector3(0, 0, 6f), 60f, 150f);
        cam.Node.Rotation = MathUtil.Euler(CameraPitch, 0, 0);
        var follow = cam.Node.AddComponent(new CameraControler { SetUpBridge = setUp });
        cam.Node.AddComponent(new CameraOverview { Camera = follow, Player = player.Node, SetUpBridge = setUp, FollowPitch = CameraPitch });
        player.MainCamera = cam;

        BuildHud(ScreenKit.Canvas(set, "BridgeHud", 9), setUp);
        return set;
    }

    // ------------------------------------------------------------------ platforms

    private static void BuildStartPlatform(Node set)
    {
        var start = new Node("StartPlatform", set);
        var top = Shape3(start, "Top", Shape.Cube, new Vector3(0, Deck - 0.5f, -2.8f), new Vector3(7f, 1f, 4f), Concrete);
        top.AddComponent(new BoxCollider());
        Shape3(start, "Tower", Shape.Cube, new Vector3(0, (Deck - 1f + FloorY) / 2f, -2.9f), new Vector3(6f, Deck - 1f - FloorY, 3.6f), ConcreteDark);
        Shape3(start, "EdgeStripe", Shape.Cube, new Vector3(0, Deck + 0.005f, -0.95f), new Vector3(7f, 0.012f, 0.25f), Hazard);
        Shape3(start, "WaitArea", Shape.Cube, new Vector3(0, Deck + 0.004f, -2.8f), new Vector3(3.4f, 0.01f, 2.6f), new Color(0.42f, 0.42f, 0.5f));
        Shape3(start, "Sign", Shape.Cube, new Vector3(0, Deck + 0.006f, -4.3f), new Vector3(2.4f, 0.01f, 0.5f), Glow(new Color(0.2f, 0.9f, 0.4f), 0.5f));
        // lamps at the front corners
        for (int side = -1; side <= 1; side += 2)
        {
            Shape3(start, "LampPost" + side, Shape.Cylinder, new Vector3(side * 3.3f, Deck + 0.6f, -1.0f), new Vector3(0.08f, 1.2f, 0.08f), Steel);
            Shape3(start, "Lamp" + side, Shape.Sphere, new Vector3(side * 3.3f, Deck + 1.25f, -1.0f), new Vector3(0.22f, 0.22f, 0.22f), Glow(new Color(1f, 0.85f, 0.5f)));
        }
    }

    private static (Node End, Collider Landing) BuildEndPlatform(Node set)
    {
        var end = new Node("EndPlatform", set) { LocalPosition = new Vector3(0, 0, 9f) };
        Shape3(end, "Top", Shape.Cube, new Vector3(0, Deck - 0.5f, 1.2f), new Vector3(7f, 1f, 4f), Concrete);
        Shape3(end, "Tower", Shape.Cube, new Vector3(0, (Deck - 1f + FloorY) / 2f, 1.3f), new Vector3(6f, Deck - 1f - FloorY, 3.6f), ConcreteDark);
        Shape3(end, "EdgeStripe", Shape.Cube, new Vector3(0, Deck + 0.005f, -0.65f), new Vector3(7f, 0.012f, 0.25f), Hazard);
        Shape3(end, "Finish", Shape.Cube, new Vector3(0, Deck + 0.006f, 0.3f), new Vector3(3f, 0.01f, 1.4f), Glow(new Color(0.2f, 0.9f, 0.4f), 0.6f));
        // an arch of lights over the finish
        var arch = Glow(new Color(0.3f, 1f, 0.5f), 0.9f);
        Shape3(end, "ArchL", Shape.Cube, new Vector3(-2.2f, Deck + 1.6f, 3.05f), new Vector3(0.2f, 3.2f, 0.2f), arch);
        Shape3(end, "ArchR", Shape.Cube, new Vector3(2.2f, Deck + 1.6f, 3.05f), new Vector3(0.2f, 3.2f, 0.2f), arch);
        Shape3(end, "ArchTop", Shape.Cube, new Vector3(0, Deck + 3.2f, 3.05f), new Vector3(4.6f, 0.2f, 0.2f), arch);

        // the landing collider: tapped to finish, off until somebody jumps onto the last pair
        var win = new Node(PlayerManager.WinNode, end) { LocalPosition = new Vector3(0, Deck, 0.3f), Tag = PlayerManager.PaneTag };
        win.Layer = PaneLayer;
        var landing = win.AddComponent(new BoxCollider { Center = new Vector3(0, -0.5f, 0.9f), Size = new Vector3(6.8f, 1f, 3.8f) });
        landing.Enabled = false;
        return (end, landing);
    }

    // ------------------------------------------------------------------ panes

    /// <summary>A pane, its top at the node's origin: the frame, the glass ("Intact"), the broken glass ("Broken":
    /// jagged edges left in the frame and the shards), the shatter effect and the rails on either side.</summary>
    public static Template PaneTemplate() => new("Glass", BuildPane);

    private static Node BuildPane()
    {
        var rnd = World.Current?.Random ?? new Random();
        var pane = new Node("Glass") { Tag = PlayerManager.PaneTag, Layer = PaneLayer };
        pane.AddComponent(new BoxCollider { Center = new Vector3(0, -0.1f, 0), Size = new Vector3(PaneSize, 0.2f, PaneSize) });
        var glass = pane.AddComponent(new Glass());

        // steel frame round the glass
        var steel = new Material(Steel);
        float h = PaneSize / 2f;
        Shape3(pane, "FrameN", Shape.Cube, new Vector3(0, -0.03f, h), new Vector3(PaneSize + 0.08f, 0.1f, 0.08f), steel);
        Shape3(pane, "FrameS", Shape.Cube, new Vector3(0, -0.03f, -h), new Vector3(PaneSize + 0.08f, 0.1f, 0.08f), steel);
        Shape3(pane, "FrameE", Shape.Cube, new Vector3(h, -0.03f, 0), new Vector3(0.08f, 0.1f, PaneSize), steel);
        Shape3(pane, "FrameW", Shape.Cube, new Vector3(-h, -0.03f, 0), new Vector3(0.08f, 0.1f, PaneSize), steel);

        var intact = new Node("Intact", pane);
        // the glass ignores the light: a clear cyan pane over the dark, and a pure green flash
        var thisGlass = SeeThrough(intact, "ThisGlass", Shape.Cube, new Vector3(0, -0.025f, 0), new Vector3(PaneSize - 0.04f, 0.05f, PaneSize - 0.04f),
            new Material(GlassColour) { Unlit = true, Emission = GlassGlow });
        // a bright rim and two glints: it reads as glass against the dark below
        var rim = new Material(new Color(0.8f, 0.97f, 1f)) { Unlit = true };
        float r = (PaneSize - 0.1f) / 2f;
        Shape3(intact, "RimN", Shape.Cube, new Vector3(0, 0.002f, r), new Vector3(PaneSize - 0.1f, 0.004f, 0.05f), rim);
        Shape3(intact, "RimS", Shape.Cube, new Vector3(0, 0.002f, -r), new Vector3(PaneSize - 0.1f, 0.004f, 0.05f), rim);
        Shape3(intact, "RimE", Shape.Cube, new Vector3(r, 0.002f, 0), new Vector3(0.05f, 0.004f, PaneSize - 0.1f), rim);
        Shape3(intact, "RimW", Shape.Cube, new Vector3(-r, 0.002f, 0), new Vector3(0.05f, 0.004f, PaneSize - 0.1f), rim);
        var glint = new Material(new Color(1f, 1f, 1f, 0.5f)) { Unlit = true };
        SeeThrough(intact, "Glint", Shape.Cube, new Vector3(-0.18f, 0.003f, 0.08f), new Vector3(0.08f, 0.004f, 0.75f), glint, new Vector3(0, 40, 0));
        SeeThrough(intact, "Glint2", Shape.Cube, new Vector3(0.02f, 0.003f, 0.2f), new Vector3(0.035f, 0.004f, 0.45f), glint, new Vector3(0, 40, 0));

        var broken = new Node("Broken", pane);
        var pattern = ShardPatterns[rnd.Next(ShardPatterns.Length)];
        var shardMat = new Material(GlassColour) { Emission = GlassGlow };
        // jagged glass left in the frame: a gap with teeth
        foreach (var tooth in pattern.Teeth)
        {
            var t = new Node("Tooth", broken) { LocalPosition = new Vector3(0, -0.025f, 0) };
            t.AddComponent(new MeshRenderer { Mesh = tooth, Material = shardMat });
        }
        var shards = new Node("BrokenGlass", broken);
        for (int i = 0; i < pattern.Shards.Length; i++)
        {
            var (mesh, centre, size) = pattern.Shards[i];
            var s = new Node("Shard" + i, shards) { LocalPosition = new Vector3(centre.X, -0.025f, centre.Y), Layer = ShardLayer };
            s.AddComponent(new MeshRenderer { Mesh = mesh, Material = shardMat });
            s.AddComponent(new BoxCollider { Size = new Vector3(size.X, 0.04f, size.Y) });
            s.AddComponent(new Rigidbody { IsKinematic = true, Mass = 0.2f, AngularDrag = 0.3f });
        }
        broken.SetActive(false);

        var fxNode = new Node("Fx", pane) { LocalPosition = new Vector3(0, -0.05f, 0) };
        var fx = GameEffects.GlassShards(fxNode);

        var left = BuildRail(pane, "Left", -1);
        var right = BuildRail(pane, "Right", 1);
        left.SetActive(false);
        right.SetActive(false);

        glass.ThisGlass = thisGlass;
        glass.OnGlass = new Node?[] { intact, broken };
        glass.BrokenGlass = shards;
        glass.Fx = fx;
        glass.Left = left;
        glass.Right = right;
        return pane;
    }

    /// <summary>The rail on one side of a pane, one pair long: posts, a top rail, the girder under the deck, a
    /// blue lamp; the left row's also carries the spine between the rows.</summary>
    private static Node BuildRail(Node pane, string name, int side)
    {
        var rail = new Node(name, pane);
        var steel = new Material(Steel);
        float x = side * (PaneSize / 2f + 0.16f);
        float seg = 1.5f;
        Shape3(rail, "Girder", Shape.Cube, new Vector3(x, -0.18f, 0), new Vector3(0.16f, 0.3f, seg), steel);
        Shape3(rail, "Post", Shape.Cube, new Vector3(x, 0.45f, -0.55f), new Vector3(0.06f, 0.9f, 0.06f), steel);
        Shape3(rail, "Top", Shape.Cube, new Vector3(x, 0.9f, 0), new Vector3(0.06f, 0.06f, seg), new Material(new Color(0.85f, 0.2f, 0.3f)));
        Shape3(rail, "Mid", Shape.Cube, new Vector3(x, 0.45f, 0), new Vector3(0.03f, 0.03f, seg), steel);
        Shape3(rail, "Lamp", Shape.Sphere, new Vector3(x + side * 0.05f, -0.18f, 0.3f), new Vector3(0.1f, 0.1f, 0.1f), Glow(new Color(0.35f, 0.7f, 1f)));
        if (side < 0)
        {
            // under the gap between the rows, from this pane to the other row's
            Shape3(rail, "Spine", Shape.Cube, new Vector3(RowX, -0.2f, 0), new Vector3(0.2f, 0.26f, seg), steel);
            Shape3(rail, "CrossN", Shape.Cube, new Vector3(RowX, -0.22f, 0.55f), new Vector3(2f * RowX + PaneSize, 0.1f, 0.1f), steel);
        }
        return rail;
    }

    // ------------------------------------------------------------------ shards

    private sealed record ShardPattern((Mesh Mesh, Vector2 Centre, Vector2 Size)[] Shards, Mesh[] Teeth);

    /// <summary>A few crack patterns shared by all panes: a fan of triangles round a point near the middle, and
    /// the small teeth of glass that stay in the frame.</summary>
    private static readonly ShardPattern[] ShardPatterns = BuildPatterns(4, 8);

    private static ShardPattern[] BuildPatterns(int patterns, int pieces)
    {
        var rnd = new Random(3917);
        var list = new ShardPattern[patterns];
        float h = (PaneSize - 0.04f) / 2f;
        for (int p = 0; p < patterns; p++)
        {
            var c = new Vector2((float)(rnd.NextDouble() - 0.5) * 0.3f, (float)(rnd.NextDouble() - 0.5) * 0.3f);
            var rim = new Vector2[pieces];
            float a0 = (float)rnd.NextDouble() * MathF.Tau;
            for (int i = 0; i < pieces; i++)
            {
                float a = a0 + (i + 0.2f + 0.6f * (float)rnd.NextDouble()) * MathF.Tau / pieces;
                rim[i] = OnSquare(a, h);
            }
            var shards = new (Mesh, Vector2, Vector2)[pieces];
            for (int i = 0; i < pieces; i++)
            {
                var a = rim[i];
                var b = rim[(i + 1) % pieces];
                // the rim between two points may turn a corner of the square: take the corner in
                var corner = CornerBetween(a, b, h);
                var pts = corner.HasValue ? new[] { c, a, corner.Value, b } : new[] { c, a, b };
                shards[i] = Prism(pts, 0.04f);
            }
            var teeth = new Mesh[4];
            for (int e = 0; e < 4; e++) teeth[e] = Teeth(e, h, rnd);
            list[p] = new ShardPattern(shards, teeth);
        }
        return list;
    }

    private static Vector2 OnSquare(float angle, float h)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float k = h / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d * k;
    }

    private static Vector2? CornerBetween(Vector2 a, Vector2 b, float h)
    {
        bool ax = MathF.Abs(MathF.Abs(a.X) - h) < 1e-4f, bx = MathF.Abs(MathF.Abs(b.X) - h) < 1e-4f;
        bool ay = MathF.Abs(MathF.Abs(a.Y) - h) < 1e-4f, by = MathF.Abs(MathF.Abs(b.Y) - h) < 1e-4f;
        if (ax && by && !(ay && bx)) return new Vector2(a.X, b.Y);
        if (ay && bx && !(ax && by)) return new Vector2(b.X, a.Y);
        return null;
    }

    /// <summary>A flat convex piece of glass of <paramref name="thick"/> over the polygon <paramref name="poly"/>
    /// (x, z), centred on its middle; returns the mesh, the middle and the size of its bounds.</summary>
    private static (Mesh, Vector2, Vector2) Prism(Vector2[] poly, float thick)
    {
        var min = poly[0]; var max = poly[0];
        foreach (var p in poly) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var mid = (min + max) / 2f;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        float y = thick / 2f;
        int k = poly.Length;
        // top and bottom fans
        for (int face = 0; face < 2; face++)
        {
            float fy = face == 0 ? y : -y;
            int b0 = v.Count;
            foreach (var p in poly) { v.Add(new Vector3(p.X - mid.X, fy, p.Y - mid.Y)); n.Add(new Vector3(0, face == 0 ? 1 : -1, 0)); }
            for (int i = 1; i + 1 < k; i++)
                if (face == 0) t.AddRange(new[] { b0, b0 + i + 1, b0 + i }); else t.AddRange(new[] { b0, b0 + i, b0 + i + 1 });
        }
        // sides
        for (int i = 0; i < k; i++)
        {
            var p = poly[i] - mid; var q = poly[(i + 1) % k] - mid;
            var e = q - p;
            var nn = Vector3.Normalize(new Vector3(e.Y, 0, -e.X));
            int b0 = v.Count;
            v.Add(new Vector3(p.X, y, p.Y)); v.Add(new Vector3(q.X, y, q.Y)); v.Add(new Vector3(q.X, -y, q.Y)); v.Add(new Vector3(p.X, -y, p.Y));
            for (int j = 0; j < 4; j++) n.Add(nn);
            t.AddRange(new[] { b0, b0 + 1, b0 + 2, b0, b0 + 2, b0 + 3 });
        }
        var mesh = new Mesh { Name = "shard", Vertices = v.ToArray(), Normals = n.ToArray(), Triangles = t.ToArray() };
        return (mesh, mid, max - min);
    }

    /// <summary>Jagged teeth of glass along one edge of the frame (0 north, 1 east, 2 south, 3 west).</summary>
    private static Mesh Teeth(int edge, float h, Random rnd)
    {
        var pieces = new List<Vector2[]>();
        int count = 3;
        for (int i = 0; i < count; i++)
        {
            float s0 = -h + (2f * h) * i / count, s1 = -h + (2f * h) * (i + 1) / count;
            float tip = (s0 + s1) / 2f + (float)(rnd.NextDouble() - 0.5) * 0.15f;
            float depth = 0.06f + (float)rnd.NextDouble() * 0.12f;
            Vector2 P(float along, float inward) => edge switch
            {
                0 => new Vector2(along, h - inward),
                1 => new Vector2(h - inward, -along),
                2 => new Vector2(-along, -h + inward),
                _ => new Vector2(-h + inward, along),
            };
            pieces.Add(new[] { P(s0, 0), P(tip, depth), P(s1, 0) });
        }
        var v = new List<Vector3>(); var t = new List<int>();
        foreach (var tri in pieces)
        {
            int b0 = v.Count;
            foreach (var p in tri) v.Add(new Vector3(p.X, 0.02f, p.Y));
            t.AddRange(new[] { b0, b0 + 1, b0 + 2 });
        }
        var mesh = new Mesh { Name = "teeth", Vertices = v.ToArray(), Triangles = t.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
