/*
 * Exercises the static Physics queries (rays, overlaps, sphere casts, screen rays) and the
 * LayerMask name table. Each physics test builds its own world through PhysicsScene, places
 * colliders by hand and then asks Physics, which takes no world argument. Apart from the test that
 * moves a box, nothing is stepped before querying, so a collider has to be found as soon as it has
 * been added. Expected distances follow from the geometry: centre minus half the size or radius
 * along the ray. Custom layer names are looked up by name, never by a fixed index.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class PhysicsQueryTests
{
    [Fact]
    public void A_ray_cast_ignores_colliders_on_other_layers_and_hits_the_one_on_its_layer()
    {
        var w = PhysicsScene.NewWorld();
        // Looking up a new custom name also gives it an index, so this runs before GetMask uses
        // the same name below.
        int obstacle = LayerMask.NameToLayer("PhysTestC");
        PhysicsScene.Box(w, "near", new Vector3(0, 0, 3), Vector3.One, layer: 0);
        PhysicsScene.Box(w, "far", new Vector3(0, 0, 8), Vector3.One, layer: obstacle);

        // With no mask the nearer box wins: its centre is at z = 3 and its half size is 0.5, so
        // the face is met at 2.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var any));
        Assert.Equal("near", any.Node.Name);
        Assert.Equal(2.5f, any.Distance, 3);

        // The mask lets the ray pass through "near", which stands in the way on layer 0, and reach
        // the far box's face at 8 - 0.5 = 7.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, LayerMask.GetMask("PhysTestC")));
        Assert.Equal("far", hit.Node.Name);
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 7.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // A maximum distance of 5 ends the ray before the face at 7.5, so the right layer alone is
        // not enough.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, LayerMask.GetMask("PhysTestC")));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ));
    }

    [Fact]
    public void A_collider_moved_by_code_is_found_at_its_new_place_in_the_same_frame()
    {
        var w = PhysicsScene.NewWorld();
        var box = PhysicsScene.Box(w, "pane", new Vector3(10, 0, 0), Vector3.One);
        // Stepping with the box at x = 10 makes the engine work with the old place first, so the
        // ray after the move would expose a stale pose.
        w.StepFrames(2);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));

        box.Position = new Vector3(0, 0, 0);
        // No step runs between the move and this ray. The unit box at the origin has its top at y
        // = 0.5.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("pane", hit.Node.Name);
        Assert.Equal(0.5f, hit.Point.Y, 3);

        // scaling the node scales the collider
        box.LocalScale = new Vector3(1, 4, 1);
        // The size stays 1 and the Y scale is 4, so the box is 4 high and its top is at y = 2,
        // again without a step.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(2f, hit.Point.Y, 3);

        // an inactive node is not hit
        box.SetActive(false);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
    }

    public static IEnumerable<object[]> RayShapes()
    {
        // shape, ray origin, direction, expected distance, expected normal
        yield return new object[] { "sphere", new Vector3(0, 0, -5), Vector3.UnitZ, 4f, -Vector3.UnitZ };
        // The straight part of the capsule reaches from y = -0.5 to 0.5, so a ray at 0.3 meets the
        // side at x = 0.5, after 4.5 units.
        yield return new object[] { "capsule", new Vector3(5, 0.3f, 0), -Vector3.UnitX, 4.5f, Vector3.UnitX };
        // The cap's centre is at y = 0.5, so this ray runs 0.3 above it. It meets the cap at x =
        // sqrt(0.25 - 0.09) = 0.4, hence 5 - 0.4 = 4.6, and the normal is (0.4, 0.3) / 0.5.
        yield return new object[] { "capsule", new Vector3(5, 0.8f, 0), -Vector3.UnitX, 4.6f, new Vector3(0.8f, 0.6f, 0) }; // on the upper cap
        yield return new object[] { "capsule", new Vector3(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY };
        // a 2-unit cube turned 45 degrees about Y: the face on the +z side of its -x corner
        yield return new object[] { "rotatedBox", new Vector3(-5, 0, 0.5f), Vector3.UnitX, 5.5f - MathF.Sqrt(2f), new Vector3(-1, 0, 1) / MathF.Sqrt(2f) };
        yield return new object[] { "mesh", new Vector3(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY };
        yield return new object[] { "mesh", new Vector3(-5, 0.5f, 0), Vector3.UnitX, 4f, -Vector3.UnitX };
    }

    [Theory]
    [MemberData(nameof(RayShapes))]
    public void Rays_hit_each_collider_shape_at_the_exact_surface(string shape, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var w = PhysicsScene.NewWorld();
        var n = w.CreateNode(shape);
        switch (shape)
        {
            case "sphere": n.AddComponent<SphereCollider>().Radius = 1f; break;
            case "capsule": n.AddComponent<CapsuleCollider>(); break; // radius 0.5, height 2 along Y
            case "rotatedBox":
                n.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
                // After the turn the face that is hit satisfies z - x = sqrt(2). At z = 0.5 that
                // gives x = 0.5 - sqrt(2), which is 5.5 - sqrt(2), about 4.09, from the origin at
                // x = -5.
                n.Rotation = MathUtil.Euler(0, 45, 0);
                break;
            case "mesh":
                // a unit cube's corners, from -1 to 1
                var pts = new List<Vector3>();
                // Bits 0, 1 and 2 of i choose the sign of x, y and z, so i = 5 gives (1, -1, 1)
                // and the eight values cover each corner once.
                for (int i = 0; i < 8; i++) pts.Add(new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
                n.AddComponent<MeshCollider>().Points = pts.ToArray();
                break;
        }
        Assert.True(Physics.Raycast(origin, dir, out var hit), $"{shape} is hit");
        Assert.Equal(distance, hit.Distance, 2);
        // Normals are compared by the length of their difference, which tolerates small numeric
        // error in any component.
        Assert.True(Vector3.Distance(normal, hit.Normal) < 0.02f, $"normal {hit.Normal}");
        // Ties the reported point to the reported distance. This works because the directions in
        // the table have unit length.
        Assert.True(Vector3.Distance(origin + dir * distance, hit.Point) < 0.02f);
        // a ray starting inside a collider does not report it
        Assert.False(Physics.Raycast(n.Position, Vector3.UnitY, out _));
    }

    [Fact]
    public void OverlapSphere_and_CheckSphere_respect_layer_masks()
    {
        var w = PhysicsScene.NewWorld();
        int enemy = LayerMask.NameToLayer("PhysTestA");
        int ground = LayerMask.NameToLayer("PhysTestB");
        var e1 = PhysicsScene.Ball(w, "e1", new Vector3(2, 0, 0), body: false, layer: enemy);
        // The centre lies outside the radius of 4 used below, but the ball's surface begins at 4.4
        // - 0.5 = 3.9. It is found only if the overlap tests the shape and not the node position.
        var e2 = PhysicsScene.Ball(w, "e2", new Vector3(0, 0, 4.4f), body: false, layer: enemy);
        PhysicsScene.Ball(w, "e3", new Vector3(0, 0, 9), body: false, layer: enemy);
        PhysicsScene.Box(w, "floor", new Vector3(0, -1, 0), new Vector3(20, 1, 20), layer: ground);

        var enemies = Physics.OverlapSphere(Vector3.Zero, 4f, LayerMask.GetMask("PhysTestA"));
        // Names are sorted first, so the test does not depend on the order in which overlaps come
        // back.
        Assert.Equal(new[] { "e1", "e2" }, enemies.Select(c => c.Node.Name).OrderBy(x => x));

        // Without a mask the floor counts too, giving e1, e2 and floor; e3 begins at z = 8.5 and
        // stays out.
        var all = Physics.OverlapSphere(Vector3.Zero, 4f);
        Assert.Equal(3, all.Length);

        // The floor's top is at -1 + 0.5 = -0.5, so a radius of 0.6 reaches it and 0.4 does not.
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 0), 0.6f, LayerMask.GetMask("PhysTestB")));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 0), 0.4f, LayerMask.GetMask("PhysTestB")));
        // The point is the top of e1's surface, and a shifted bit is an equally valid mask as one
        // from GetMask.
        Assert.True(Physics.CheckSphere(new Vector3(2, 0.5f, 0), 0.2f, 1 << enemy));
        Assert.False(Physics.CheckSphere(new Vector3(2, 0.5f, 0), 0.2f, 1 << ground));

        // triggers can be left out
        e1.GetComponent<SphereCollider>()!.IsTrigger = true;
        // Both e1 and e2 are in range and on the layer, so the single result is e2, with e1 left
        // out as a trigger.
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 4f, 1 << enemy, hitTriggers: false));

        var boxHits = Physics.OverlapBox(new Vector3(0, 0, 4.4f), new Vector3(0.1f, 0.1f, 0.1f));
        Assert.Equal("e2", Assert.Single(boxHits).Node.Name);
        Assert.Equal(e2.GetComponent<SphereCollider>(), boxHits[0]);
    }

    [Fact]
    public void SphereCast_and_RaycastAll_report_hits_in_order()
    {
        var w = PhysicsScene.NewWorld();
        PhysicsScene.Box(w, "a", new Vector3(0, 0, 3), Vector3.One);
        // The ball spans x from 0.3 to 1.3, so a ray along the z axis misses it. A sphere of
        // radius 0.4 touches it because 0.8 is less than 0.4 + 0.5.
        PhysicsScene.Ball(w, "b", new Vector3(0.8f, 0, 6), 0.5f, body: false);
        PhysicsScene.Box(w, "c", new Vector3(0, 0, 9), Vector3.One, layer: 2); // "Ignore Raycast"

        // AllLayers is needed to see "c", because the default mask in the next call skips layer 2
        // and returns only "a".
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, Physics.AllLayers);
        Assert.Equal(new[] { "a", "c" }, all.Select(h => h.Node.Name));
        Assert.Single(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f));

        // a thin ray misses the offset ball, a fat sphere hits it
        Assert.True(Physics.SphereCast(new Vector3(0, 0, 4.5f), 0.4f, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("b", hit.Node.Name);
        // Contact comes when the centres are 0.9 apart: sqrt(0.81 - 0.64) is about 0.41 along z,
        // so the sphere travels about 6 - 0.41 - 4.5 = 1.09.
        Assert.InRange(hit.Distance, 0.5f, 1.3f);
        Assert.True(hit.Normal.Z < 0f);
        Assert.False(Physics.Raycast(new Vector3(0, 0, 4.5f), Vector3.UnitZ, 3f));
    }

    [Fact]
    public void RaycastFromScreen_uses_the_main_camera()
    {
        var w = PhysicsScene.NewWorld();
        var cam = w.CreateNode("cam");
        // The query is given no camera; this tag is what marks the one to use.
        cam.Tag = "MainCamera";
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        PhysicsScene.Box(w, "target", Vector3.Zero, Vector3.One);

        // The middle of the screen looks straight along the camera's forward, from z = -10 to the
        // box at the origin. Pixel (5, 5) lies near a corner and looks past it.
        Assert.True(Physics.RaycastFromScreen(new Vector2(w.ScreenWidth / 2f, w.ScreenHeight / 2f), out var hit));
        Assert.Equal("target", hit.Node.Name);
        Assert.False(Physics.RaycastFromScreen(new Vector2(5, 5), out _));
    }

    [Fact]
    public void Layer_names_are_registered_once_and_built_ins_keep_their_indices()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        int a = LayerMask.NameToLayer("PhysTestA");
        int b = LayerMask.NameToLayer("PhysTestB");
        // Only the range is checked, because the index depends on which names were registered
        // earlier in the process. The upper end is 31 since a mask is a 32-bit int.
        Assert.InRange(a, 6, 31);
        Assert.InRange(b, 6, 31);
        Assert.NotEqual(a, b);
        Assert.Equal(a, LayerMask.NameToLayer("PhysTestA"));
        Assert.Equal("PhysTestB", LayerMask.LayerToName(b));
        // Default is layer 0 and so adds the bit 1. With indices 6 and 7, for example, the mask
        // would be 64 + 128 + 1 = 193, whatever the order of the names.
        Assert.Equal((1 << a) | (1 << b) | 1, LayerMask.GetMask("PhysTestA", "Default", "PhysTestB"));
        Assert.Equal(-1, LayerMask.NameToLayer(""));
        // Index 40 is past the last layer, 31, and must be answered without an exception.
        Assert.Equal("", LayerMask.LayerToName(40));
    }
}
