/*
 * Compares physics queries that go through the collider index with a plain loop over every
 * collider, which serves as the reference. RandomScene builds a repeatable scene from a seed, the
 * Brute methods compute the expected answers, and CompareQueries fires random rays, spheres, boxes
 * and sphere casts at both. Further tests read the index itself to check which candidates it hands
 * on and how deep it grows. The static Physics calls take no world, so each test depends on them
 * answering for the world it has just built.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Scene queries through the collider index: the same answers as a test of every collider, layer
/// filtering before the narrow test, and an index that stays shallow.</summary>
public class QueryIndexTests
{
    private static readonly string[] LayerNames = { "IdxA", "IdxB", "IdxC" };

    /// <summary>A field of boxes, spheres and capsules of mixed layers, sizes and turns, some of them triggers,
    /// some under moving holders.</summary>
    private static (World w, List<Node> movers, List<Node> holders) RandomScene(int seed, int count)
    {
        var w = PhysicsScene.NewWorld();
        var r = new Random(seed);
        // Layer 0 is added to the named ones, so colliders on the default layer take part as well.
        var layers = LayerNames.Select(LayerMask.NameToLayer).Append(0).ToArray();
        var holders = new List<Node>();
        for (int i = 0; i < 6; i++)
        {
            var h = w.CreateNode("holder" + i);
            h.Position = new Vector3(R(r, -20, 20), 0, R(r, -20, 20));
            h.Rotation = MathUtil.Euler(0, R(r, 0, 360), 0);
            holders.Add(h);
        }
        var movers = new List<Node>();
        for (int i = 0; i < count; i++)
        {
            // About one collider in four hangs under a holder, so that moving the holder later
            // shifts colliders whose own nodes were not touched.
            var n = w.CreateNode("c" + i, r.Next(4) == 0 ? holders[r.Next(holders.Count)] : null);
            n.Position = new Vector3(R(r, -30, 30), R(r, -2, 4), R(r, -30, 30));
            n.Rotation = MathUtil.Euler(R(r, 0, 360), R(r, 0, 360), R(r, 0, 360));
            n.LocalScale = new Vector3(R(r, 0.5f, 2f), R(r, 0.5f, 2f), R(r, 0.5f, 2f));
            n.Layer = layers[r.Next(layers.Length)];
            Collider c = r.Next(3) switch
            {
                0 => n.AddComponent(new BoxCollider { Size = new Vector3(R(r, 0.3f, 3), R(r, 0.3f, 3), R(r, 0.3f, 3)) }),
                1 => n.AddComponent(new SphereCollider { Radius = R(r, 0.2f, 1.5f) }),
                _ => n.AddComponent(new CapsuleCollider { Radius = R(r, 0.2f, 0.6f), Height = R(r, 1f, 3f), Direction = r.Next(3) }),
            };
            c.IsTrigger = r.Next(5) == 0;
            movers.Add(n);
        }
        return (w, movers, holders);
    }

    /// <summary>
    /// Uniform value from a up to b. Each call uses up one draw, so adding or reordering calls
    /// changes the whole scene that a seed stands for.
    /// </summary>
    private static float R(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    // the reference: every collider of the world tested one by one, as the queries did before the index
    private static bool Accept(Collider c, int mask, bool triggers) =>
        (triggers || !c.IsTrigger) && (mask & (1 << (c.Node.Layer & 31))) != 0;

    /// <summary>
    /// Takes a copy of the current list, so the reference sees colliders as they are at the moment
    /// of the query.
    /// </summary>
    private static List<Collider> All(World w) => w.GetSystem<PhysicsSystem>().Colliders.ToList();

    private static (Collider? c, float t) BruteRay(World w, Vector3 o, Vector3 dir, float max, int mask, bool triggers)
    {
        // The direction is normalized so that t is a distance in world units; Physics gets the raw
        // direction and has to arrive at the same distance.
        var d = Vector3.Normalize(dir);
        Collider? best = null; float bt = max;
        foreach (var c in All(w))
        {
            if (!Accept(c, mask, triggers)) continue;
            // The limit shrinks to the nearest hit so far. A hit exactly at the maximum counts,
            // and on an exact tie the later collider in the list wins.
            if (ShapeTests.Ray(c.Shape, o, d, out float t, out _) && t <= bt) { bt = t; best = c; }
        }
        return (best, bt);
    }

    private static HashSet<Collider> BruteSphere(World w, Vector3 center, float radius, int mask, bool triggers) =>
        All(w).Where(c => Accept(c, mask, triggers) && ShapeTests.SphereOverlaps(c.Shape, center, radius)).ToHashSet();

    private static HashSet<Collider> BruteBox(World w, Vector3 center, Vector3 half, Quaternion rot, int mask, bool triggers)
    {
        // The box is turned into a shape like that of a collider, so the general shape overlap
        // test serves for both sides.
        var q = WorldShape.Box(center, rot, half);
        return All(w).Where(c => Accept(c, mask, triggers) && ShapeTests.Overlap(q, c.Shape)).ToHashSet();
    }

    private static (Collider? c, float t) BruteSphereCast(World w, Vector3 o, float radius, Vector3 dir, float max, int mask, bool triggers)
    {
        var d = Vector3.Normalize(dir);
        Collider? best = null; float bt = max;
        foreach (var c in All(w))
        {
            if (!Accept(c, mask, triggers)) continue;
            // The best distance so far is passed as the cast length, so later colliders are tested
            // no further than the current nearest hit.
            if (ShapeTests.SphereCast(c.Shape, o, radius, d, bt, out float t, out _, out _) && t <= bt) { bt = t; best = c; }
        }
        return (best, bt);
    }

    private static void CompareQueries(World w, Random r, int queries)
    {
        // The last mask, 1, selects layer 0 alone, since bit n stands for layer n.
        var masks = new[] { Physics.AllLayers, Physics.DefaultRaycastLayers, LayerMask.GetMask("IdxA"), LayerMask.GetMask("IdxB", "IdxC"), 1 };
        for (int i = 0; i < queries; i++)
        {
            var o = new Vector3(R(r, -35, 35), R(r, -3, 5), R(r, -35, 35));
            var dir = new Vector3(R(r, -1, 1), R(r, -0.3f, 0.3f), R(r, -1, 1));
            // A direction shorter than 0.01 can't be normalized reliably, so a fixed one takes its
            // place.
            if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitX;
            // About a quarter of the rays have no end, which also tests infinity as a limit inside
            // the index.
            float max = r.Next(4) == 0 ? float.PositiveInfinity : R(r, 1, 60);
            int mask = masks[r.Next(masks.Length)];
            bool triggers = r.Next(2) == 0;

            var (bc, bt) = BruteRay(w, o, dir, max, mask, triggers);
            bool got = Physics.Raycast(o, dir, out var hit, max, mask, triggers);
            Assert.Equal(bc != null, got);
            // The same collider and the exact same distance are required, with no tolerance, so
            // both paths must share the same narrow test and tie rule.
            if (got) { Assert.Same(bc, hit.Collider); Assert.Equal(bt, hit.Distance); }

            var all = Physics.RaycastAll(o, dir, max, mask, triggers).Select(h => h.Collider).ToHashSet();
            var bruteAll = All(w).Where(c => Accept(c, mask, triggers) && ShapeTests.Ray(c.Shape, o, Vector3.Normalize(dir), out float t, out _) && t <= max).ToHashSet();
            Assert.True(bruteAll.SetEquals(all), $"ray all {i}: {bruteAll.Count} vs {all.Count}");

            float rad = R(r, 0.1f, 6f);
            Assert.True(BruteSphere(w, o, rad, mask, triggers).SetEquals(Physics.OverlapSphere(o, rad, mask, triggers)), $"sphere {i}");
            Assert.Equal(BruteSphere(w, o, rad, mask, triggers).Count > 0, Physics.CheckSphere(o, rad, mask, triggers));

            var half = new Vector3(R(r, 0.2f, 4), R(r, 0.2f, 4), R(r, 0.2f, 4));
            var rot = MathUtil.Euler(R(r, 0, 360), R(r, 0, 360), 0);
            Assert.True(BruteBox(w, o, half, rot, mask, triggers).SetEquals(Physics.OverlapBox(o, half, rot, mask, triggers)), $"box {i}");

            // Sphere casts run on every fourth pass, which is 38 of 150 queries or 15 of 60.
            if (i % 4 == 0)
            {
                float sr = R(r, 0.1f, 1f), smax = R(r, 1, 30);
                var (sc, st) = BruteSphereCast(w, o, sr, dir, smax, mask, triggers);
                bool sgot = Physics.SphereCast(o, sr, dir, out var sh, smax, mask, triggers);
                Assert.Equal(sc != null, sgot);
                if (sgot) { Assert.Same(sc, sh.Collider); Assert.Equal(st, sh.Distance); }
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Queries_answer_what_a_test_of_every_collider_answers_as_the_scene_moves(int seed)
    {
        var (w, movers, holders) = RandomScene(seed, 400);
        var r = new Random(seed * 31);
        w.StepFrames(1);
        CompareQueries(w, r, 150);

        // moves by code, holders carried away, layers changed, colliders switched off and on: seen at once
        for (int round = 0; round < 3; round++)
        {
            // Each round moves a different third of the nodes, so after three rounds every one has
            // been moved once.
            foreach (var n in movers.Where((_, i) => i % 3 == round))
                n.Position += new Vector3(R(r, -3, 3), 0, R(r, -3, 3));
            holders[round].Position += new Vector3(R(r, -15, 15), 0, R(r, -15, 15));
            // The turned holder is the next one along, so moving and turning are tried on
            // different holders within a round.
            holders[round + 1].Rotation = MathUtil.Euler(0, R(r, 0, 360), 0);
            for (int k = 0; k < 10; k++) movers[r.Next(movers.Count)].Layer = LayerMask.NameToLayer(LayerNames[r.Next(LayerNames.Length)]);
            for (int k = 0; k < 10; k++)
            {
                var c = movers[r.Next(movers.Count)].GetComponent<Collider>()!;
                // The same collider may be drawn twice and end up as it began; that does no harm,
                // because the reference reads the final state.
                c.Enabled = !c.Enabled;
            }
            // Compared before any step, so the index must take in moves, layers and switches at
            // query time; the second comparison covers the state after stepping.
            CompareQueries(w, r, 60);
            w.StepFrames(2);
            CompareQueries(w, r, 60);
        }
        foreach (var t in w.GetSystem<PhysicsSystem>().Indexes) t.Validate();
    }

    [Fact]
    public void A_query_reaches_only_colliders_of_its_layers_before_any_narrow_test()
    {
        var w = PhysicsScene.NewWorld();
        int crowd = LayerMask.NameToLayer("IdxA"), wall = LayerMask.NameToLayer("IdxB");
        // a thousand colliders on one layer all along the ray, one of another layer at its end
        for (int i = 0; i < 1000; i++) PhysicsScene.Box(w, "crowd" + i, new Vector3(0, 0, 2 + i * 0.5f), new Vector3(0.3f, 0.3f, 0.3f), crowd);
        PhysicsScene.Box(w, "wall", new Vector3(0, 0, 600), new Vector3(4, 4, 1), wall);
        var sys = w.GetSystem<PhysicsSystem>();

        var d = Vector3.UnitZ;
        // Dividing by the zero X and Y gives infinity, the usual form of an inverse direction for
        // box slab tests along an axis.
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        var onRay = sys.CandidatesOnRay(Vector3.Zero, inv, float.PositiveInfinity, 1 << wall, true);
        // Looks at the candidates before the narrow test: a correct final hit alone would not show
        // that the crowd had been skipped.
        Assert.Equal(new[] { "wall" }, onRay.Select(c => c.Node.Name));
        Assert.True(Physics.Raycast(Vector3.Zero, d, out var hit, float.PositiveInfinity, 1 << wall));
        Assert.Equal("wall", hit.Node.Name);
        Assert.Equal("crowd0", Physics.Raycast(Vector3.Zero, d, out hit, 10f, 1 << crowd) ? hit.Node.Name : "");

        // triggers: a solid-only query skips the subtrees that hold only triggers
        foreach (var c in w.FindAll<BoxCollider>().Where(c => c.Node.Layer == crowd)) c.IsTrigger = true;
        // The flags changed without a step in between, yet the next query must already find no
        // solid collider on this layer.
        Assert.Empty(sys.CandidatesOnRay(Vector3.Zero, inv, float.PositiveInfinity, 1 << crowd, false));
        Assert.Equal(1000, sys.CandidatesOnRay(Vector3.Zero, inv, float.PositiveInfinity, 1 << crowd, true).Count);

        // a box query far from the line touches nothing
        Assert.Empty(sys.CandidatesInBox(new Vector3(50, 0, 50), new Vector3(51, 1, 51), Physics.AllLayers, true));
    }

    [Fact]
    public void The_index_stays_shallow_when_colliders_come_in_a_row_and_move_about()
    {
        var w = PhysicsScene.NewWorld();
        var nodes = new List<Node>();
        // Boxes added in sorted order are the worst case for a tree without balancing, which would
        // grow into a chain about a thousand deep.
        for (int i = 0; i < 1024; i++) nodes.Add(PhysicsScene.Box(w, "b" + i, new Vector3(i * 1.5f, 0, 0), Vector3.One));
        // No step runs in this test, so a query is the only call into physics between a change and
        // the look at the index.
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _));
        var index = w.GetSystem<PhysicsSystem>().IndexOf(0)!;
        index.Validate();
        Assert.Equal(1024, index.LeafCount);
        // A binary tree with 1024 leaves needs at least 10 levels, as 2 to the 10th is 1024; the
        // upper limit leaves room for imperfect balance.
        Assert.InRange(index.Height, 10, 24);

        var r = new Random(5);
        for (int round = 0; round < 20; round++)
        {
            foreach (var n in nodes) n.Position += new Vector3(R(r, -2, 2), 0, R(r, -2, 2));
            // The sphere sits at the centre of a box that has just moved, so a stale position in
            // the index would show as a miss.
            Assert.True(Physics.CheckSphere(nodes[7].Position, 0.2f));
        }
        index.Validate();
        Assert.InRange(index.Height, 10, 24);
        foreach (var n in nodes.Take(1000)) n.SetActive(false);
        // Node 7 is among the thousand switched off. The 24 left began at x 1500 or beyond and can
        // have drifted 40 at most, so none can be near it.
        Assert.False(Physics.CheckSphere(nodes[7].Position, 0.2f));
        index.Validate();
        // 1024 less 1000 leaves 24, so switched-off colliders are taken out of the tree and not
        // just skipped.
        Assert.Equal(24, index.LeafCount);
    }
}
