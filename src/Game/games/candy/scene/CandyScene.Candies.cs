using System.Numerics;
using Engine;
using Game;

// recipes and scene data: each array is built once, where it is used
#pragma warning disable CA1861

namespace CutCandy;

/// <summary>The four candies: a tray with a numbered lid, the candy disc, the shape pressed into it (its parts
/// under the core node), the outline pieces (trigger colliders) along the shape's line, the waypoints of that
/// line, and the cracks a broken disc shows.</summary>
public static partial class CandyScene
{
    // heights above the floor
    private const float DiscTop = 1.33f;
    private const float PartThickness = 0.006f;
    private const float PieceHeight = 0.015f;
    /// <summary>Outline pieces are this wide as a line, and their trigger boxes this wide and tall.</summary>
    private const float LineWidth = 0.012f, TriggerWidth = 0.05f, TriggerHeight = 0.12f;

    private static readonly Color[] DiscColours =
    {
        new(0.9f, 0.58f, 0.2f), new(0.86f, 0.42f, 0.16f), new(0.88f, 0.45f, 0.52f), new(0.52f, 0.72f, 0.22f),
    };
    private static readonly Color[] LidColours =
    {
        new(0.82f, 0.36f, 0.44f), new(0.22f, 0.58f, 0.58f), new(0.86f, 0.64f, 0.2f), new(0.5f, 0.42f, 0.78f),
    };
    private static readonly Color Tray = new(0.98f, 0.96f, 0.92f);

    private static CandyOrigin BuildCandy(Node parent, int index, CandyShape shape)
    {
        var c = CandyCentres[index];
        var candy = new Node("Candy" + (index + 1), parent) { LocalPosition = new Vector3(c.X, 0, c.Y) };
        var origin = candy.AddComponent(new CandyOrigin { delPaths = new Vector3(c.X, 0, c.Y), shapeName = shape.Name });

        BuildBox(candy, index);

        var disc = DiscColours[index];
        Shape3(candy, "Disc", Shape.Cylinder, new Vector3(0, DiscTop - 0.04f, 0), new Vector3(0.84f, 0.08f, 0.84f), disc);
        Shape3(candy, "DiscRim", Shape.Cylinder, new Vector3(0, DiscTop - 0.045f, 0), new Vector3(0.86f, 0.07f, 0.86f), disc * 0.85f);

        var paths = new Node("Paths", candy);
        paths.AddComponent(new CandyPath { wps = shape.Outline.Select(p => new Vector3(p.X, 0, p.Y)).ToList() });

        origin.coreCandy = BuildCore(candy, shape, Lighter(disc));
        origin.listBounds = BuildPieces(candy, shape, disc);
        origin.crackLines = BuildCracks(candy, index);
        return origin;
    }

    /// <summary>The pressed shape: the disc's colour blended most of the way to cream.</summary>
    private static Color Lighter(Color c) => Color.Lerp(c, new Color(1f, 0.96f, 0.82f), 0.6f);

    /// <summary>The box "CANDY BOX n": its node sits 0.2 in front of the candy's middle; the lid is its first
    /// child, at local zero, and slides off to the left.</summary>
    private static void BuildBox(Node candy, int index)
    {
        var box = new Node(CutCandyManager.BoxName + " " + (index + 1), candy) { LocalPosition = new Vector3(0, TableTop, -0.2f) };
        box.AddComponent(new BoxCollider { Center = new Vector3(0, 0.1f, 0.2f), Size = new Vector3(1.0f, 0.2f, 1.12f) });
        var lidColour = LidColours[index];

        var lid = new Node("Lid", box);
        Shape3(lid, "Top", Shape.Cube, new Vector3(0, 0.175f, 0.2f), new Vector3(1.02f, 0.03f, 1.14f), lidColour);
        Shape3(lid, "Edge", Shape.Cube, new Vector3(0, 0.188f, 0.2f), new Vector3(0.94f, 0.006f, 1.06f), lidColour * 1.08f);
        Shape3(lid, "Badge", Shape.Cylinder, new Vector3(0, 0.196f, 0.2f), new Vector3(0.36f, 0.008f, 0.36f), new Color(1f, 1f, 1f));
        var number = new Node("Number", lid) { LocalPosition = new Vector3(0, 0.205f, 0.2f), LocalRotation = MathUtil.Euler(90, 0, 0) };
        number.AddComponent(new TextLabel { Text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Size = 0.22f, Color = lidColour * 0.8f, Outline = null, FaceCamera = false });

        var tray = new Material(Tray);
        var rim = new Material(lidColour * 0.9f);
        Shape3(box, "Base", Shape.Cube, new Vector3(0, 0.025f, 0.2f), new Vector3(0.98f, 0.05f, 1.1f), tray);
        Shape3(box, "WallL", Shape.Cube, new Vector3(-0.475f, 0.08f, 0.2f), new Vector3(0.03f, 0.16f, 1.1f), rim);
        Shape3(box, "WallR", Shape.Cube, new Vector3(0.475f, 0.08f, 0.2f), new Vector3(0.03f, 0.16f, 1.1f), rim);
        Shape3(box, "WallF", Shape.Cube, new Vector3(0, 0.08f, -0.335f), new Vector3(0.98f, 0.16f, 0.03f), rim);
        Shape3(box, "WallB", Shape.Cube, new Vector3(0, 0.08f, 0.735f), new Vector3(0.98f, 0.16f, 0.03f), rim);
    }

    /// <summary>The shape's core: one child per part, each a thin slab standing on the disc with its own middle as
    /// its origin (so a part shrinks in place when the candy breaks). The umbrella's core, "Um", lies upside down
    /// (turned half round about x) with its parts turned back, so the lift turns it the other way.</summary>
    private static Node BuildCore(Node candy, CandyShape shape, Color colour)
    {
        bool flipped = shape.CoreName == "Um";
        var core = new Node(shape.CoreName, candy)
        {
            LocalPosition = new Vector3(0, DiscTop, 0),
            LocalScale = new Vector3(0.97f),
            LocalRotation = MathUtil.Euler(flipped ? 180f : 0f, 0, 0),
        };
        var m = new Material(colour);
        for (int k = 0; k < shape.Parts.Length; k++)
        {
            var poly = shape.Parts[k];
            var mid = CandyShapes.Centroid(poly);
            var part = new Node("Part" + k, core)
            {
                LocalPosition = flipped ? new Vector3(mid.X, 0, -mid.Y) : new Vector3(mid.X, 0, mid.Y),
                LocalRotation = MathUtil.Euler(flipped ? 180f : 0f, 0, 0),
            };
            part.AddComponent(new MeshRenderer { Mesh = Slab(poly, mid, PartThickness, shape.Name + "Part" + k), Material = m });
        }
        return core;
    }

    /// <summary>A flat slab over a polygon (seen from above), from y = 0 to <paramref name="thickness"/>, with
    /// <paramref name="origin"/> at the local origin. The polygon is fanned from its origin.</summary>
    public static Mesh Slab(Vector2[] poly, Vector2 origin, float thickness, string name)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        int count = poly.Length;
        Vector3 P(Vector2 p, float y) => new(p.X - origin.X, y, p.Y - origin.Y);
        void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            int i0 = v.Count;
            v.Add(a); v.Add(b); v.Add(c);
            n.Add(normal); n.Add(normal); n.Add(normal);
            // wound counter-clockwise as seen from the side the normal points to
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0) t.AddRange(new[] { i0, i0 + 1, i0 + 2 });
            else t.AddRange(new[] { i0, i0 + 2, i0 + 1 });
        }
        var top = new Vector3(0, thickness, 0);
        for (int i = 0; i < count; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % count];
            Tri(top, P(a, thickness), P(b, thickness), Vector3.UnitY);
            Tri(Vector3.Zero, P(b, 0), P(a, 0), -Vector3.UnitY);
            var side = Vector3.Normalize(new Vector3(b.Y - a.Y, 0, -(b.X - a.X)));
            var mid = (P(a, 0) + P(b, 0)) * 0.5f;
            if (Vector3.Dot(side, mid) < 0) side = -side;
            Tri(P(a, 0), P(b, 0), P(b, thickness), side);
            Tri(P(a, 0), P(b, thickness), P(a, thickness), side);
        }
        return new Mesh { Name = name, Vertices = v.ToArray(), Normals = n.ToArray(), Triangles = t.ToArray() };
    }

    /// <summary>The outline pieces "Piece 00", "Piece 01", ... in the order of the line: each a raised printed
    /// line over one stretch, with a trigger box around it.</summary>
    private static List<Node> BuildPieces(Node candy, CandyShape shape, Color disc)
    {
        var list = new List<Node>();
        var spans = CandyShapes.Pieces(shape.Outline);
        var home = new Node("Outline", candy);
        for (int k = 0; k < spans.Length; k++)
        {
            var s = spans[k];
            var d = s.To - s.From;
            float len = MathF.Max(s.Length, 0.005f);
            var piece = new Node("Piece " + k.ToString("00", System.Globalization.CultureInfo.InvariantCulture), home)
            {
                LocalPosition = new Vector3(s.Middle.X, DiscTop + PieceHeight / 2f, s.Middle.Y),
                LocalRotation = MathUtil.Euler(0, MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg, 0),
            };
            var line = Shape3(piece, "Line", Shape.Cube, Vector3.Zero, new Vector3(LineWidth, PieceHeight, len + LineWidth * 0.8f), disc * 0.55f);
            line.AddComponent(new PieceTint { line = line.GetComponent<ShapeRenderer>(), whole = disc * 0.55f, cut = new Color(0.28f, 0.12f, 0.05f) });
            piece.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(TriggerWidth, TriggerHeight, len) });
            piece.AddComponent(new CandyPice());
            list.Add(piece);
        }
        return list;
    }

    /// <summary>Zig-zag cracks across the disc (hidden until it breaks).</summary>
    private static Node BuildCracks(Node candy, int index)
    {
        var crack = new Node("Crack", candy);
        var rnd = new Random(31 + index);
        var m = new Material(new Color(0.3f, 0.14f, 0.06f));
        for (int c = 0; c < 5; c++)
        {
            float a = c * MathF.Tau / 5f + (float)rnd.NextDouble() * 0.6f;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.05f;
            for (int s = 0; s < 5; s++)
            {
                float turn = a + ((float)rnd.NextDouble() - 0.5f) * 1.2f;
                var q = p + new Vector2(MathF.Cos(turn), MathF.Sin(turn)) * (0.06f + 0.02f * (float)rnd.NextDouble());
                if (q.Length() > 0.41f) break;
                var mid = (p + q) * 0.5f; var d = q - p;
                Shape3(crack, $"Crack{c}_{s}", Shape.Cube, new Vector3(mid.X, DiscTop + 0.009f, mid.Y), new Vector3(0.008f, 0.018f, d.Length() + 0.006f), m,
                    new Vector3(0, MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg, 0));
                p = q;
            }
        }
        crack.SetActive(false);
        return crack;
    }
}
