/*
 * Fills a new world with a camera, a sun, a ground slab, rows of animated puppets and layers of
 * bodies above the ground, then returns it without stepping it. The one seed feeds both the world
 * and the generator that varies the puppets.
 */
using System.Numerics;
using Engine;

namespace Game.Demo;

/// <summary>A measuring scene: 60 running puppets and 60 bodies dropped on the ground, with a camera
/// that sees them all. Used by the benchmarks, headless and in the window.</summary>
public static class StressScene
{
    public static World Build(int puppets = 60, int bodies = 60, int seed = 7)
    {
        var w = new World(seed);
        var rnd = new Random(seed);
        Camera.CreateMain(w, new Vector3(0, 14, -22), new Vector3(0, 0, 2), 60);
        Light.CreateSun(w);

        var ground = w.CreateNode("Ground");
        ground.LocalScale = new Vector3(40, 1, 40);
        // Lowered by half its thickness of 1, so the top face lies at y = 0, the height the
        // puppets are placed at.
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new ShapeRenderer { Shape = Shape.Cube, Color = new Color(0.76f, 0.66f, 0.5f) });
        ground.AddComponent(new BoxCollider());

        for (int i = 0; i < puppets; i++)
        {
            var p = PuppetBuilder.Build(ContestantLooks.Contestant(i + 1, rnd));
            p.SetParent(w.Root, false);
            // Integer division starts a new row every ten puppets: i = 25 gives x = 1.5, z = 0.
            p.Position = new Vector3(-13.5f + (i % 10) * 3f, 0, -6 + (i / 10) * 3f);
            var anim = p.GetComponent<Animator>()!;
            // This draw shares the generator with the looks, so adding or reordering draws changes
            // every later puppet.
            anim.Play("Run", 0, (float)rnd.NextDouble());
        }
        for (int i = 0; i < bodies; i++)
        {
            var b = w.CreateNode("Ball" + i);
            // Ten per layer, starting in the air: i = 59 gives x = 9, y = 11.5, z = 16.
            b.Position = new Vector3(-9 + (i % 10) * 2f, 4 + (i / 10) * 1.5f, 14 + (i % 3));
            b.LocalScale = new Vector3(0.8f);
            b.AddComponent(new ShapeRenderer { Shape = i % 2 == 0 ? Shape.Sphere : Shape.Cube, Color = new Color(0.3f + 0.1f * (i % 7), 0.4f, 0.9f - 0.1f * (i % 5)) });
            if (i % 2 == 0) b.AddComponent(new SphereCollider { Radius = 0.5f }); else b.AddComponent(new BoxCollider());
            b.AddComponent(new Rigidbody { Mass = 1 });
        }
        return w;
    }
}
