/*
 * Supplies the roadside islands as templates, grouped by theme. SceneryThemes pairs each name with
 * a dressing method, and Island wraps the pair in a builder that makes the ground first and then
 * lets the method put its shapes on it. The dressing methods work in the island node's own space,
 * with the ground near y 0, and share the Tree and Cactus helpers. Random placement comes from a
 * generator with a fixed seed, so an island looks the same each time it is built.
 */
using System.Numerics;
using Engine;
using Game;

namespace FR;

/// <summary>The roadside scenery: floating islands beside the road, green meadows with trees, houses and fences
/// (theme 0) or a warm canyon with cacti, rocks and mesas (theme 1, every third level). Each element stands to the
/// right of its node (x 9 to 24); the element placed for the left side is turned half a round.</summary>
public static partial class ReviewScene
{
    /// <summary>
    /// The position in the array equals the theme number given to its islands: 0 meadow, 1 canyon.
    /// The braces add to the list that environmentPrefabs already holds, so it must not be null.
    /// </summary>
    public static ListMapEnvironment[] SceneryThemes() => new[]
    {
        new ListMapEnvironment { environmentPrefabs = { Island("MeadowTrees", 0, MeadowTrees), Island("MeadowHouse", 0, MeadowHouse), Island("MeadowFence", 0, MeadowFence), Island("MeadowPond", 0, MeadowPond) } },
        new ListMapEnvironment { environmentPrefabs = { Island("CanyonCacti", 1, CanyonCacti), Island("CanyonRocks", 1, CanyonRocks), Island("CanyonMesa", 1, CanyonMesa), Island("CanyonTent", 1, CanyonTent) } },
    };

    /// <summary>
    /// Nothing is built here: the nodes are made when the template runs the function, and each run
    /// gives a new island.
    /// </summary>
    private static Template Island(string name, int theme, Action<Node, Random> dress) => new(name, () =>
    {
        var n = new Node(name);
        n.AddComponent(new EnvoirmentType { type = theme });
        var top = theme == 0 ? ReviewLooks.Meadow : ReviewLooks.Canyon;
        var side = theme == 0 ? new Color(0.55f, 0.42f, 0.3f) : new Color(0.75f, 0.45f, 0.3f);
        // Spans x 9 to 24 and y -0.5 to 0.1. The cliff starts at -0.5 and ends at -4.5, where the
        // upturned cone takes over, so the three leave no gap.
        SceneKit.Shape(n, "Top", Shape.Cube, new Vector3(16.5f, -0.2f, 0), new Vector3(15f, 0.6f, 26f), top);
        SceneKit.Shape(n, "Cliff", Shape.Cube, new Vector3(16.5f, -2.5f, 0), new Vector3(14f, 4f, 25f), side);
        SceneKit.Shape(n, "Root", Shape.Cone, new Vector3(16.5f, -6.5f, 0), new Vector3(12f, 4f, 20f), side, new Vector3(180, 0, 0));
        // The seed depends on the name's length and the theme: CanyonCacti and CanyonRocks both
        // give 11 * 97 + 1 = 1068. A name of another length changes the layout.
        dress(n, new Random(name.Length * 97 + theme));
        return n;
    });

    /// <summary>
    /// Sizes follow h: at h = 4 the crown's centre is at 3 and it is 2.4 tall, reaching from 1.8 to
    /// 4.2.
    /// </summary>
    private static void Tree(Node n, float x, float z, float h, Color crown)
    {
        SceneKit.Shape(n, "Trunk", Shape.Cylinder, new Vector3(x, h * 0.3f, z), new Vector3(0.5f, h * 0.3f, 0.5f), ReviewLooks.Wood);
        SceneKit.Shape(n, "Crown", Shape.Sphere, new Vector3(x, h * 0.75f, z), new Vector3(h * 0.55f, h * 0.6f, h * 0.55f), crown);
    }

    private static void MeadowTrees(Node n, Random r)
    {
        var greens = new[] { new Color(0.25f, 0.65f, 0.3f), new Color(0.35f, 0.75f, 0.25f), new Color(0.2f, 0.55f, 0.35f) };
        // Only x (11 to 22) and height (3.5 to 6) are random; z steps from -10 to 10 so the trees
        // stay spread. An extra draw from r here would move everything placed after it.
        for (int i = 0; i < 6; i++) Tree(n, 11f + (float)r.NextDouble() * 11f, -10f + i * 4f, 3.5f + (float)r.NextDouble() * 2.5f, greens[i % 3]);
        for (int i = 0; i < 5; i++)
            SceneKit.Shape(n, "Flower", Shape.Sphere, new Vector3(10f + (float)r.NextDouble() * 12f, 0.2f, -11f + (float)r.NextDouble() * 22f), new Vector3(0.4f), i % 2 == 0 ? new Color(1f, 0.9f, 0.3f) : new Color(1f, 0.5f, 0.7f));
    }

    private static void MeadowHouse(Node n, Random r)
    {
        SceneKit.Shape(n, "Walls", Shape.Cube, new Vector3(16f, 1.6f, 0), new Vector3(5f, 3.2f, 5f), new Color(0.98f, 0.95f, 0.85f));
        SceneKit.Shape(n, "Roof", Shape.Cone, new Vector3(16f, 4.3f, 0), new Vector3(6.5f, 2.4f, 6.5f), new Color(0.9f, 0.3f, 0.3f));
        // The wall facing the road is at x 16 - 2.5 = 13.5, so door and window at 13.45 stand out
        // from it instead of vanishing inside.
        SceneKit.Shape(n, "Door", Shape.Cube, new Vector3(13.45f, 0.8f, 0), new Vector3(0.1f, 1.6f, 1f), ReviewLooks.Wood);
        SceneKit.Shape(n, "Window", Shape.Cube, new Vector3(13.45f, 2f, 1.6f), new Vector3(0.1f, 0.8f, 0.8f), new Color(0.55f, 0.8f, 1f));
        Tree(n, 21f, -7f, 4.5f, new Color(0.3f, 0.7f, 0.3f));
        Tree(n, 20f, 8f, 3.8f, new Color(0.25f, 0.6f, 0.3f));
    }

    private static void MeadowFence(Node n, Random r)
    {
        // Nine posts run from z -12 to 12, which is just the length of the 24 long rail.
        for (int i = 0; i < 9; i++) SceneKit.Shape(n, "Post", Shape.Cube, new Vector3(10.5f, 0.6f, -12f + i * 3f), new Vector3(0.25f, 1.2f, 0.25f), new Color(0.95f, 0.95f, 0.95f));
        SceneKit.Shape(n, "Rail", Shape.Cube, new Vector3(10.5f, 0.9f, 0), new Vector3(0.15f, 0.15f, 24f), new Color(0.95f, 0.95f, 0.95f));
        for (int i = 0; i < 3; i++)
        {
            float x = 15f + i * 3f, z = -6f + i * 5f;
            SceneKit.Shape(n, "Sheep", Shape.Sphere, new Vector3(x, 0.8f, z), new Vector3(1.6f, 1.1f, 1.1f), Color.White);
            SceneKit.Shape(n, "Head", Shape.Sphere, new Vector3(x - 0.9f, 1f, z), new Vector3(0.5f), new Color(0.2f, 0.2f, 0.22f));
        }
    }

    private static void MeadowPond(Node n, Random r)
    {
        // Lies slightly above the ground's surface at 0.1, or the grass would hide it. The trees
        // keep to z -10 and 10, clear of its 11 length.
        SceneKit.Shape(n, "Pond", Shape.Cylinder, new Vector3(16f, 0.12f, 0), new Vector3(8f, 0.05f, 11f), new Color(0.35f, 0.7f, 0.95f));
        for (int i = 0; i < 4; i++) Tree(n, 12f + i * 3.5f, i % 2 == 0 ? -10f : 10f, 3.2f, new Color(0.3f, 0.7f, 0.35f));
        SceneKit.Shape(n, "Duck", Shape.Sphere, new Vector3(17f, 0.35f, 1f), new Vector3(0.6f, 0.45f, 0.8f), new Color(1f, 0.95f, 0.3f));
    }

    /// <summary>
    /// The stem's centre and its scale are both h / 2, so it stands on the ground and grows with h;
    /// the arm is on the +x side.
    /// </summary>
    private static void Cactus(Node n, float x, float z, float h)
    {
        var c = new Color(0.3f, 0.65f, 0.35f);
        SceneKit.Shape(n, "Stem", Shape.Capsule, new Vector3(x, h / 2f, z), new Vector3(0.8f, h / 2f, 0.8f), c);
        SceneKit.Shape(n, "Arm", Shape.Capsule, new Vector3(x + 0.7f, h * 0.6f, z), new Vector3(0.45f, h * 0.2f, 0.45f), c);
    }

    private static void CanyonCacti(Node n, Random r)
    {
        for (int i = 0; i < 5; i++) Cactus(n, 11f + (float)r.NextDouble() * 11f, -10f + i * 5f, 2.5f + (float)r.NextDouble() * 2f);
        SceneKit.Shape(n, "Skull", Shape.Sphere, new Vector3(14f, 0.3f, 3f), new Vector3(0.6f, 0.5f, 0.6f), new Color(0.95f, 0.93f, 0.88f));
    }

    private static void CanyonRocks(Node n, Random r)
    {
        var rock = new Color(0.78f, 0.45f, 0.3f);
        for (int i = 0; i < 6; i++)
        {
            // With a size from 1.2 to 3.4, the centre at 0.35 s and a height of 0.8 s sink the
            // underside by 0.05 s, so no rock floats.
            float s = 1.2f + (float)r.NextDouble() * 2.2f;
            SceneKit.Shape(n, "Rock", Shape.Sphere, new Vector3(11f + (float)r.NextDouble() * 11f, s * 0.35f, -10f + i * 4f), new Vector3(s, s * 0.8f, s), rock);
        }
    }

    private static void CanyonMesa(Node n, Random r)
    {
        SceneKit.Shape(n, "Mesa", Shape.Cube, new Vector3(18f, 3f, -2f), new Vector3(8f, 6f, 10f), new Color(0.85f, 0.5f, 0.32f));
        // Rests on the mesa's top at y 6 and juts out 0.2 on each side.
        SceneKit.Shape(n, "MesaTop", Shape.Cube, new Vector3(18f, 6.15f, -2f), new Vector3(8.4f, 0.3f, 10.4f), new Color(0.95f, 0.7f, 0.45f));
        Cactus(n, 12f, 8f, 3f);
    }

    private static void CanyonTent(Node n, Random r)
    {
        SceneKit.Shape(n, "Tent", Shape.Cone, new Vector3(15f, 1.6f, 0), new Vector3(4f, 3.2f, 4f), new Color(0.95f, 0.9f, 0.75f));
        // Shares the tent's tip at y 3.2 but is wider than the tent at that height, so the colour
        // shows outside the cloth.
        SceneKit.Shape(n, "Stripe", Shape.Cone, new Vector3(15f, 2.6f, 0), new Vector3(2f, 1.2f, 2f), new Color(0.85f, 0.3f, 0.25f));
        SceneKit.Shape(n, "Fire", Shape.Sphere, new Vector3(12f, 0.3f, 3f), new Vector3(0.6f), ReviewLooks.Glow(new Color(1f, 0.55f, 0.1f)));
        Cactus(n, 20f, -8f, 3.5f);
    }
}
