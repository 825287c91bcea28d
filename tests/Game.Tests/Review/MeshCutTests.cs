/*
 * Tests CutMeshDestroyed at two levels. The first half works on bare geometry: Whole wraps a mesh
 * as a part, GenerateMesh keeps one side of a plane, Shatter repeats random cuts, and the helpers
 * Tris, Volume and VectorArea measure whether the results are closed and complete. The second half
 * puts the component into a small physics world through Stage, taps the pointer and inspects the
 * nodes that replace the broken object. Random generators get fixed seeds, so the same planes are
 * drawn on each run, and frames have to be stepped after a tap before the pieces can be examined.
 */
using System.Numerics;
using Engine;
using FR;

namespace Game.Tests.Review;

/// <summary>Breakable objects: the cut of a mesh by a plane (sides, caps, three vertices per triangle, volumes), the
/// rounds of random planes, and the shatter in a world on a pointer press with the pieces it leaves and their cap.</summary>
public sealed class MeshCutTests
{
    /// <summary>
    /// The fixed seed makes the random planes repeatable, so a failing case can be run again with
    /// the same cuts.
    /// </summary>
    private static CutMeshDestroyed Cutter(int cascades = 1, int seed = 1) => new() { CutCascades = cascades, random = new Random(seed) };

    /// <summary>
    /// Keeps one triangle list per submesh, because the cut treats submeshes separately and caps
    /// each of them on its own.
    /// </summary>
    private static CutMeshDestroyed.PartMesh Whole(PropMesh m)
    {
        var p = new CutMeshDestroyed.PartMesh { Vertices = m.vertices, Normals = m.normals, UV = m.uv, Bounds = m.bounds, Triangles = new int[m.subMeshCount][] };
        for (int i = 0; i < m.subMeshCount; i++) p.Triangles[i] = m.GetTriangles(i);
        return p;
    }

    /// <summary>
    /// Resolves the index lists of all submeshes into corner positions. The order of corners is
    /// kept, as the winding decides the sign of the volume and the direction of the normals.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Tris(CutMeshDestroyed.PartMesh p)
    {
        foreach (var sub in p.Triangles)
            for (int i = 0; i + 2 < sub.Length; i += 3) yield return (p.Vertices[sub[i]], p.Vertices[sub[i + 1]], p.Vertices[sub[i + 2]]);
    }

    /// <summary>
    /// Adds the signed volumes of the tetrahedra between the origin and each triangle, a · (b × c)
    /// / 6. For a closed surface wound outwards the parts outside the solid cancel and the sum is
    /// its volume, 1 for a unit cube; a solid turned inside out gives a negative value.
    /// </summary>
    private static double Volume(CutMeshDestroyed.PartMesh p)
    {
        double v = 0;
        foreach (var (a, b, c) in Tris(p)) v += Vector3.Dot(a, Vector3.Cross(b, c));
        return v / 6.0;
    }

    /// <summary>The sum of the triangles' area vectors: zero for a closed surface.</summary>
    private static Vector3 VectorArea(CutMeshDestroyed.PartMesh p)
    {
        var s = Vector3.Zero;
        // Half the cross product is the triangle's area along its normal. A missing cap therefore
        // shows as a remainder: a unit cube without one face would leave a vector of length 1.
        foreach (var (a, b, c) in Tris(p)) s += Vector3.Cross(b - a, c - a) * 0.5f;
        return s;
    }

    /// <summary>
    /// The small margin keeps points lying on a face from failing through rounding.
    /// </summary>
    private static bool Holds(Bounds b, Vector3 p)
    {
        var mn = b.min - new Vector3(1e-5f); var mx = b.max + new Vector3(1e-5f);
        return p.X >= mn.X && p.Y >= mn.Y && p.Z >= mn.Z && p.X <= mx.X && p.Y <= mx.Y && p.Z <= mx.Z;
    }

    private static float Area(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a).Length() * 0.5f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_plane_that_misses_the_part_gives_one_empty_part_and_one_full_copy(bool planeAbove)
    {
        var cube = PropShapes.Box(Vector3.One);
        var cut = Cutter();
        // The unit cube reaches from -0.5 to 0.5, so a plane at height 3 has all of it on the
        // negative side and one at -3 has all of it on the positive side.
        var plane = CutMeshDestroyed.PlaneThrough(Vector3.UnitY, new Vector3(0, planeAbove ? 3f : -3f, 0));
        // The last argument chooses the side to keep: true for the side the normal points to,
        // false for the other.
        var pos = cut.GenerateMesh(Whole(cube), plane, true);
        var neg = cut.GenerateMesh(Whole(cube), plane, false);
        var (empty, full) = planeAbove ? (pos, neg) : (neg, pos);
        Assert.True(empty.IsEmpty);
        Assert.Empty(empty.Vertices);
        // A box has six faces of two triangles each; any other number would mean that a cap or a
        // split had been added without a cut.
        Assert.Equal(12, full.TriangleCount);
        Assert.Single(full.Triangles);
        // the full part is the cube's triangles, corner for corner in order
        var want = Tris(Whole(cube)).ToList();
        Assert.Equal(want, Tris(full).ToList());
        Assert.Equal(1.0, Volume(full), 5);
    }

    [Fact]
    public void A_vertex_exactly_on_the_plane_counts_on_the_non_positive_side()
    {
        var plane = CutMeshDestroyed.PlaneThrough(Vector3.UnitY, Vector3.Zero);
        // Only points strictly in front of the plane are on the positive side, so distance 0 gives
        // false. With one fixed answer for such points both halves agree about each vertex, and no
        // triangle is lost or kept twice.
        Assert.False(CutMeshDestroyed.GetSide(plane, new Vector3(0.3f, 0f, -2f)));
        Assert.True(CutMeshDestroyed.GetSide(plane, new Vector3(0f, 1e-4f, 0f)));

        // a triangle below the plane touching it with one corner: all of it on the non-positive side, no cut
        var touching = new CutMeshDestroyed.PartMesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, -1, 0), new Vector3(-1, -1, 0) },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            UV = new Vector2[3],
            Triangles = new[] { new[] { 0, 1, 2 } },
        };
        var cut = Cutter();
        Assert.True(cut.GenerateMesh(touching, plane, true).IsEmpty);
        var below = cut.GenerateMesh(touching, plane, false);
        // Exactly one triangle in the original corner order shows that the touching corner started
        // neither a split nor a cap.
        Assert.Equal(1, below.TriangleCount);
        Assert.Equal(touching.Vertices, below.Vertices);

        // one corner on the plane, one above and one below: the corner on the plane goes with the one below, so the
        // part above is one triangle (the corner above alone) and the part below two
        var straddling = new CutMeshDestroyed.PartMesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
            Normals = new Vector3[3],
            UV = new Vector2[3],
            Triangles = new[] { new[] { 0, 1, 2 } },
        };
        var up = cut.GenerateMesh(straddling, plane, true);
        var down = cut.GenerateMesh(straddling, plane, false);
        Assert.Equal(1, up.TriangleCount);
        Assert.Equal(2, down.TriangleCount);
        // The corner that stands alone on its side is written first, followed by the two points
        // where its edges meet the plane.
        Assert.Equal(new Vector3(1, 1, 0), up.Vertices[0]);
        // The triangle has a base of 2 and a height of 1, so its area is 1. The plane meets the
        // far edge at (1, 0, 0) and the other edge at the corner on the plane, leaving 0.5 above.
        // Below, one of the two triangles has no area, since that corner and the crossing point
        // coincide, and the total is still 1.
        float total = Area(straddling.Vertices[0], straddling.Vertices[1], straddling.Vertices[2]);
        float split = Tris(up).Concat(Tris(down)).Sum(t => Area(t.A, t.B, t.C));
        Assert.Equal(total, split, 4);
        Assert.Equal(0.5f, Tris(up).Sum(t => Area(t.A, t.B, t.C)), 4);
    }

    [Fact]
    public void Every_piece_has_three_fresh_vertices_per_triangle_with_a_normal_and_a_texture_coordinate_each()
    {
        var sphere = PropShapes.Sphere(0.5f, 9, 12);
        foreach (int cascades in new[] { 1, 2, 3 })
        {
            var parts = Cutter(cascades, 40 + cascades).Shatter(sphere);
            // Each round replaces a part by two, so 1, 2 and 3 rounds give 2, 4 and 8 parts. Empty
            // parts count as well.
            Assert.Equal(1 << cascades, parts.Count);
            foreach (var p in parts)
            {
                int tris = p.TriangleCount;
                Assert.Equal(tris * 3, p.Vertices.Length);
                Assert.Equal(p.Vertices.Length, p.Normals.Length);
                Assert.Equal(p.Vertices.Length, p.UV.Length);
                var used = p.Triangles.SelectMany(t => t).OrderBy(i => i).ToArray();
                // Sorted, the indices must be exactly 0 to n - 1. That rules out a vertex shared
                // by two corners as well as one that is left unused.
                Assert.Equal(Enumerable.Range(0, p.Vertices.Length), used);
                // the bounds hold every vertex and the origin
                Assert.True(Holds(p.Bounds, Vector3.Zero));
                Assert.All(p.Vertices, v => Assert.True(Holds(p.Bounds, v)));
            }
        }
    }

    /// <summary>
    /// The columns are the plane's normal, its distance from the cube's centre and the expected
    /// area. Across the x axis the section is a unit square; along the diagonal it is 1 by √2. In
    /// the last case the area comes to √2 - 0.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.1f, 1.0)]
    [InlineData(1f, 1f, 0f, 0f, 1.41421356)]
    // off the middle the section is 1 by √2·(1 − 0.05·√2)
    [InlineData(0f, 1f, 1f, 0.05f, 1.31421356)]
    public void A_convex_cut_is_closed_by_a_cap_whose_area_is_the_cross_section(float nx, float ny, float nz, float offset, double area)
    {
        var cube = PropShapes.Box(Vector3.One);
        // Normalised so that offset is a true distance; with (0, 1, 1) taken as it is, the plane
        // would lie √2 times too far out.
        var n = Vector3.Normalize(new Vector3(nx, ny, nz));
        var plane = CutMeshDestroyed.PlaneThrough(n, n * offset);
        var cut = Cutter();
        foreach (bool left in new[] { true, false })
        {
            var part = cut.GenerateMesh(Whole(cube), plane, left);
            // The kept part lies in front of the plane when left is true, so its outside is
            // against the normal there, and along the normal for the other part.
            var capNormal = left ? -n : n;
            // Picks out cap triangles by their direction. Triangles with almost no area are left
            // out first, because normalising their cross product would give a meaningless
            // direction.
            var cap = Tris(part).Where(t =>
            {
                var c = Vector3.Cross(t.B - t.A, t.C - t.A);
                return c.LengthSquared() > 1e-12f && Vector3.Dot(Vector3.Normalize(c), capNormal) > 0.9999f;
            }).ToList();
            // the cap is wound to face out of the part, lies in the plane and covers the cross-section
            Assert.NotEmpty(cap);
            Assert.All(cap, t => Assert.True(MathF.Abs(Plane.DotCoordinate(plane, t.A)) < 1e-4f && MathF.Abs(Plane.DotCoordinate(plane, t.C)) < 1e-4f));
            Assert.Equal(area, cap.Sum(t => (double)Area(t.A, t.B, t.C)), 4);
            // closed: the area vectors of all triangles cancel
            Assert.True(VectorArea(part).Length() < 1e-4f, $"open surface, vector area {VectorArea(part)}");
            Assert.True(Volume(part) > 0);
        }
    }

    /// <summary>
    /// Each row is the solid, the number of rounds and the seed. More rounds cut pieces that
    /// already have caps, so those caps get cut and closed again.
    /// </summary>
    public static TheoryData<string, int, int> Solids => new()
    {
        { "cube", 1, 3 }, { "cube", 2, 17 }, { "cube", 3, 5 }, { "sphere", 1, 8 }, { "sphere", 2, 21 }, { "sphere", 3, 2024 },
        { "barrel", 2, 12 }, { "barrel", 3, 31 },
    };

    /// <summary>A barrel of two colours: a body and a band around it, two closed solids in two submeshes (each
    /// submesh is capped on its own).</summary>
    private static PropMesh Barrel() => PropShapes.Combine("Barrel",
        PropShapes.Cylinder(0.45f, 1.2f, 14),
        PropShapes.Cylinder(0.5f, 0.2f, 14, new Vector3(0, 0.1f, 0)));

    /// <summary>
    /// Volume is meaningful only for closed surfaces, so this depends on the caps. The two caps of
    /// one cut face opposite ways and cancel in the sum, which leaves the volume of the whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void The_pieces_volumes_add_up_to_the_whole(string solid, int cascades, int seed)
    {
        var mesh = solid switch
        {
            "cube" => PropShapes.Box(new Vector3(1.2f, 0.8f, 1f)),
            "sphere" => PropShapes.Sphere(0.6f, 16, 24),
            _ => Barrel(),
        };
        double whole = mesh.Volume();
        Assert.True(whole > 0);
        var parts = Cutter(cascades, seed).Shatter(mesh);
        Assert.Equal(1 << cascades, parts.Count);
        double sum = parts.Sum(Volume);
        Assert.Equal(whole, sum, 3);
        // Zero has to be allowed, as a plane may miss a part and leave an empty one; the small
        // negative margin covers rounding.
        Assert.All(parts, p => Assert.True(Volume(p) >= -1e-6, "a piece turned inside out"));
        // The limit is wider than for a single cut because rounding from up to three rounds adds
        // up in one piece.
        Assert.All(parts, p => Assert.True(VectorArea(p).Length() < 2e-3f, "a piece is not closed"));
    }

    [Fact]
    public void Each_round_cuts_every_piece_by_its_own_plane_through_a_point_of_its_grown_bounds()
    {
        var cube = PropShapes.Box(new Vector3(2f, 1f, 1f));
        var cut = Cutter(2, 99);
        var parts = cut.Shatter(cube);
        Assert.Equal(4, parts.Count);
        // The first round makes one cut and the second cuts both halves, so the list holds 1 + 2 =
        // 3 cuts in that order.
        Assert.Equal(3, cut.LastCuts.Count);
        // the first plane goes through the grown box of the whole mesh
        var first = cut.LastCuts[0];
        // Repeats the growth expected of the cutter; the plane's point is drawn from this larger
        // box, which is why a plane can miss the mesh altogether.
        var grown = cube.bounds; grown.Expand(0.5f);
        Assert.Equal(grown.min, first.Grown.min);
        Assert.Equal(grown.max, first.Grown.max);
        foreach (var c in cut.LastCuts)
        {
            Assert.True(Holds(c.Grown, c.Point));
            Assert.Equal(1f, c.Plane.Normal.Length(), 4);
            // With a normal of length 1, which the line before checks, this is the distance of the
            // point from the plane.
            Assert.True(MathF.Abs(Plane.DotCoordinate(c.Plane, c.Point)) < 1e-4f);
        }
        // the second round's planes lie in the halves' own grown bounds, not the whole's
        Assert.NotEqual(cut.LastCuts[1].Grown.center, cut.LastCuts[2].Grown.center);
        Assert.NotEqual(cut.LastCuts[1].Plane.Normal, cut.LastCuts[2].Plane.Normal);
    }

    [Fact]
    public void A_submesh_that_falls_wholly_on_the_dropped_side_leaves_an_empty_list_or_none_when_last()
    {
        var cut = Cutter();
        // submeshes 0 and 2 lie above the plane y = 0, submesh 1 below it
        var flat = new CutMeshDestroyed.PartMesh
        {
            Vertices = new[] { new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 1), new Vector3(0, -1, 0), new Vector3(1, -1, 0), new Vector3(0, -1, 1) },
            Normals = new Vector3[6],
            UV = new Vector2[6],
            Triangles = new[] { new[] { 0, 1, 2 }, new[] { 3, 4, 5 }, new[] { 0, 2, 1 } },
        };
        var up = cut.GenerateMesh(flat, CutMeshDestroyed.PlaneThrough(Vector3.UnitY, Vector3.Zero), true);
        // submesh 1 lies below: an empty list in the middle, submesh 2 kept
        Assert.Equal(3, up.Triangles.Length);
        Assert.Empty(up.Triangles[1]);
        var down = cut.GenerateMesh(flat, CutMeshDestroyed.PlaneThrough(Vector3.UnitY, Vector3.Zero), false);
        // only submesh 1 lies below: nothing after it
        Assert.Equal(2, down.Triangles.Length);
        // The leading list is kept as an empty place for submesh 0, while the list of submesh 2
        // isn't added because nothing follows that needs a place.
        Assert.Empty(down.Triangles[0]);
        Assert.Single(down.Triangles[1].Chunk(3));
    }

    // ------------------------------------------------------------------ in a world

    private sealed class Stage : IDisposable
    {
        public readonly World World;
        public readonly ScriptedInput Input = new();

        /// <summary>
        /// Exceptions thrown while the world steps are passed on to the test instead of being
        /// swallowed. The floor is 1 thick and centred at -0.5, so its top is at height 0.
        /// </summary>
        public Stage(int seed = 5)
        {
            Log.ConsoleEnabled = false;
            World = new World(seed) { RethrowExceptions = true };
            World.Input.Source = Input;
            var floor = World.CreateNode("Floor");
            floor.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
        }

        /// <summary>
        /// The components are attached before the node joins the world, so the cutter finds its
        /// mesh and renderer there from its first frame. The position is set last, after the node
        /// has its parent.
        /// </summary>
        public CutMeshDestroyed Prop(PropMesh mesh, Vector3 at, int cascades = 1, float force = 10f, int seed = 3)
        {
            var n = new Node("Crate");
            n.AddComponent(new MeshFilter { sharedMesh = mesh });
            n.AddComponent(new PropMeshRenderer { materials = new[] { new Material(Color.Red), new Material(Color.Blue) } });
            var c = n.AddComponent(new CutMeshDestroyed { CutCascades = cascades, ExplodeForce = force, random = new Random(seed) });
            n.SetParent(World.Root, false);
            n.Position = at;
            return c;
        }

        /// <summary>
        /// The tap isn't aimed at an object: one press breaks each live object, wherever it stands.
        /// The two frames give the press time to be read and the pieces time to be made.
        /// </summary>
        public void Press()
        {
            Input.Tap(new Vector2(100, 100));
            World.StepFrames(2);
        }

        /// <summary>
        /// Filters out destroyed nodes, so an object that has just been replaced by its pieces
        /// isn't counted along with them.
        /// </summary>
        public List<CutMeshDestroyed> Alive() => World.FindAll<CutMeshDestroyed>().Where(c => !c.Node.Destroyed).ToList();

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    public void A_press_shatters_the_object_into_pieces_that_are_objects_of_their_own_and_break_again_on_the_next_press(int cascades, int pieces)
    {
        using var s = new Stage();
        var prop = s.Prop(PropShapes.Box(new Vector3(1.5f, 1f, 1f)), new Vector3(0, 2f, 0), cascades, force: 40f);
        // every part becomes a piece, even one a plane missed
        prop.skipEmptyPieces = false;
        // Held separately so that the destroyed state can be read after the object has been
        // replaced.
        var node = prop.Node;
        s.World.StepFrames(3);
        // Frames without a press must leave the object whole.
        Assert.Single(s.Alive());

        s.Press();
        Assert.True(node.Destroyed);
        var made = s.Alive();
        Assert.Equal(pieces, made.Count);
        Assert.Equal(pieces, prop.LastPieces.Count);
        foreach (var p in made)
        {
            Assert.Equal("Crate", p.Node.Name);
            Assert.True(p.IsPiece);
            Assert.Equal(cascades, p.CutCascades);
            Assert.Equal(40f, p.ExplodeForce);
            var mesh = p.Node.GetComponent<MeshFilter>()!.sharedMesh!;
            Assert.Equal(mesh.TriangleCount * 3, mesh.vertices.Length);
            Assert.True(p.Node.GetComponent<MeshCollider>()!.Convex);
            Assert.NotNull(p.Node.GetComponent<Rigidbody>());
            var r = p.Node.GetComponent<PropMeshRenderer>()!;
            // Both materials are handed on, but the box has a single submesh, so a piece draws one
            // part, or none when it is empty.
            Assert.Equal(2, r.materials.Length);
            Assert.Equal(mesh.TriangleCount > 0 ? 1 : 0, r.Parts.Count);
        }
        // a piece stays whole until the next press, then breaks again
        s.World.StepFrames(20);
        Assert.Equal(pieces, s.Alive().Count);
        s.Press();
        // The second press breaks all pieces at once: 2 become 4, and 4 become 16.
        Assert.Equal(pieces * pieces, s.Alive().Count);
        // Counts broken objects, not presses: one at the first press and each piece at the second,
        // so 3 or 5 in total.
        Assert.Equal(1 + pieces, CutMeshDestroyed.Shatters);
    }

    [Fact]
    public void Each_piece_is_pushed_by_its_centre_times_the_explode_force()
    {
        using var s = new Stage();
        // Without gravity, the speed measured later comes from the push and from contact between
        // the pieces, not from falling.
        Physics.Gravity = Vector3.Zero;
        var prop = s.Prop(PropShapes.Box(new Vector3(2f, 2f, 2f)), new Vector3(0, 3f, 0), cascades: 2, force: 200f, seed: 11);
        s.World.StepFrames(2);
        s.Press();
        var pieces = prop.LastPieces.Select(n => n.GetComponent<CutMeshDestroyed>()!).ToList();
        Assert.Equal(4, pieces.Count);
        // The push takes effect in a physics step, so a few frames have to pass before the
        // velocity can be read.
        s.World.StepFrames(3);
        int checkedPieces = 0;
        foreach (var p in pieces)
        {
            var centre = p.Node.GetComponent<MeshFilter>()!.sharedMesh!.bounds.center;
            var v = p.Node.GetComponent<Rigidbody>()!.Velocity;
            // A centre close to the origin gives hardly any push and no reliable direction, so
            // such a piece says nothing about the rule.
            if (centre.Length() < 0.05f) continue;
            // the push is along the centre (in the mesh's own space), about force × step / mass in size
            Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(centre)) > 0.7f, $"piece at {centre} moves {v}");
            // For a centre 0.5 away from the origin this is 100 times the step length. The wide
            // range leaves room for pieces knocking against each other as they separate.
            float want = centre.Length() * 200f * Time.fixedDeltaTime;
            Assert.InRange(v.Length(), want * 0.5f, want * 1.5f);
            checkedPieces++;
        }
        // Guards against a pass in which the loop skipped nearly all the pieces.
        Assert.True(checkedPieces >= 2);
    }

    [Fact]
    public void Repeated_presses_keep_the_live_pieces_under_the_cap_and_empty_pieces_are_not_made()
    {
        using var s = new Stage();
        // Four objects cut in two rounds give at most 16 pieces on the first press. The second
        // could make 64, so the limit of 40 is reached early and the remaining presses run against
        // it.
        CutMeshDestroyed.MaxLivePieces = 40;
        for (int i = 0; i < 4; i++) s.Prop(PropShapes.Sphere(0.5f, 8, 10), new Vector3(i * 3f - 4.5f, 1f, 0), cascades: 2, seed: 7 + i);
        s.World.StepFrames(2);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        int most = 0;
        for (int press = 0; press < 12; press++)
        {
            s.Press();
            int alive = s.Alive().Count;
            most = Math.Max(most, alive);
            Assert.True(CutMeshDestroyed.LivePieces <= 40, $"press {press}: {CutMeshDestroyed.LivePieces} live pieces");
            // This count also includes objects that aren't pieces, and four whole ones were placed
            // at the start, hence the extra 4.
            Assert.True(alive <= 40 + 4);
            Assert.All(s.Alive(), c => Assert.False(c.Node.GetComponent<MeshFilter>()!.sharedMesh!.TriangleCount == 0));
        }
        // Without a lower bound the test would also pass if the presses made almost no pieces and
        // never came near the limit.
        Assert.True(most >= 30, $"the presses should fill the cap, most alive {most}");
        // without the cap twelve presses of four pieces each would leave 4 × 4^12 pieces; with it the presses stay quick
        Assert.True(sw.Elapsed.TotalSeconds < 10, $"twelve presses took {sw.Elapsed.TotalSeconds:0.0} s");
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void A_plane_that_misses_leaves_only_the_full_piece_unless_empty_pieces_are_kept(bool skip, int pieces)
    {
        using var s = new Stage();
        // a small box far from its mesh's origin: many planes through its grown bounds miss it
        var small = PropShapes.Box(new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0.4f, 0.4f, 0.4f));
        // The seed is found on a separate cutter first. The object gets a new generator with the
        // same seed, so it draws the same plane, one that misses the box.
        int seed = FirstMissSeed(small);
        var prop = s.Prop(small, new Vector3(0, 1, 0), 1, seed: seed);
        prop.skipEmptyPieces = skip;
        s.World.StepFrames(2);
        s.Press();
        Assert.Equal(pieces, prop.LastPieces.Count);
        Assert.Equal(pieces, s.Alive().Count);
        // Single also proves that at most one piece has triangles: in the case that keeps both,
        // the other one must be empty.
        var full = prop.LastPieces.Select(n => n.GetComponent<MeshFilter>()!.sharedMesh!).Single(m => m.TriangleCount > 0);
        Assert.Equal(12, full.TriangleCount);
    }

    [Fact]
    public void A_flat_sliver_gets_a_collider_with_a_volume_and_a_solid_piece_its_own_vertices()
    {
        var box = PropShapes.Box(Vector3.One);
        // Positions that occur more than once are dropped and nothing is added, as a box already
        // has a volume.
        Assert.Equal(box.vertices.Distinct().Count(), CutMeshDestroyed.ColliderPoints(box.vertices).Length);
        // a single triangle, two points and one point all come out with points off their plane
        foreach (var flat in new[]
        {
            new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(0.5f, 0.5f, 0) },
            new[] { Vector3.Zero, Vector3.UnitX },
            new[] { new Vector3(1, 2, 3) },
        })
        {
            var pts = CutMeshDestroyed.ColliderPoints(flat);
            Assert.True(pts.Length >= 4);
            var a = pts[0];
            var n = Vector3.Zero;
            // Looks for two points that form a triangle with the first one and takes the normal of
            // that triangle. The outer loop ends once a normal is found. If all points lay on one
            // line the normal would stay zero, each distance below would be 0 and the check would
            // fail.
            for (int i = 1; i < pts.Length && n == Vector3.Zero; i++)
                for (int k = i + 1; k < pts.Length; k++)
                {
                    var c = Vector3.Cross(pts[i] - a, pts[k] - a);
                    if (c.LengthSquared() > 1e-10f) { n = Vector3.Normalize(c); break; }
                }
            // At least one point must stand clearly off that plane, by more than 0.005, so the
            // hull has a real thickness.
            Assert.Contains(pts, p => MathF.Abs(Vector3.Dot(p - a, n)) > 5e-3f);
        }
        // and the physics takes such a piece
        using var s = new Stage();
        var n2 = new Node("Sliver");
        // The four points are the corners of a unit square at height 0, a shape with no thickness
        // of its own.
        n2.AddComponent(new MeshCollider { Points = CutMeshDestroyed.ColliderPoints(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One with { Y = 0 } }) });
        n2.AddComponent(new Rigidbody());
        n2.SetParent(s.World.Root, false);
        n2.Position = new Vector3(0, 2, 0);
        s.World.StepFrames(60);
        Assert.True(float.IsFinite(n2.Position.Y));
        // The piece starts at height 2 and the floor's top is at 0. Below 1.9 it has really
        // fallen, and above -0.1 it was stopped by the floor instead of dropping through.
        Assert.InRange(n2.Position.Y, -0.1f, 1.9f);
    }

    /// <summary>
    /// Tries seeds in order and returns the first whose cut leaves an empty part. If none of the
    /// 200 does, it throws, because any seed returned then would make the calling test check an
    /// ordinary cut.
    /// </summary>
    private static int FirstMissSeed(PropMesh m)
    {
        for (int seed = 0; seed < 200; seed++)
            if (new CutMeshDestroyed { random = new Random(seed) }.Shatter(m).Any(p => p.IsEmpty)) return seed;
        throw new InvalidOperationException("no seed misses");
    }
}
