/*
 * Builds the playing field from fixed coordinates in one frame: x runs across, y is up with the
 * ground at 0, and z runs from the start area (negative) to the arch at 19.5. RegisterWallTextures
 * registers colours under the keys that BuildField later lists for its wall controller. BuildField
 * hangs the scenery under one node and returns the material of the line. BuildSpawnPoints fills a
 * separate node, but its positions must stay inside the start area BuildField draws. Random
 * offsets come from fixed seeds, so each build repeats the same layout.
 */
using System.Numerics;
using Engine;
using Game;

// recipes and scene data: each array is built once, where it is used
#pragma warning disable CA1861

namespace HideAndSeek;

/// <summary>The field: sand between high pastel walls painted with clouds, the start area, the line, the
/// finish arch with its pennants behind the watcher, a drone filming, and the crowd's spawn points.</summary>
public static partial class RedLightScene
{
    private static readonly Color Sand = new(0.84f, 0.68f, 0.45f);
    private static readonly Color SandLight = new(0.9f, 0.76f, 0.54f);

    private static void RegisterWallTextures()
    {
        // The names become parts of the keys, such as "Wall/Sky/Side". BuildField spells the same
        // keys out by hand, so a renamed or added set has to be changed in both places.
        var sets = new (string name, Color side, Color end)[]
        {
            ("Sky", new Color(0.6f, 0.8f, 0.95f), new Color(0.68f, 0.85f, 0.97f)),
            ("Peach", new Color(0.99f, 0.8f, 0.66f), new Color(1f, 0.86f, 0.74f)),
            ("Mint", new Color(0.68f, 0.9f, 0.8f), new Color(0.78f, 0.94f, 0.86f)),
        };
        foreach (var (name, side, end) in sets)
        {
            TextureLook.Register($"Wall/{name}/Side", side);
            TextureLook.Register($"Wall/{name}/End", end);
        }
    }

    private static Material BuildField(Node scenery)
    {
        // ground, start area and the line
        SceneKit.Ground(scenery, new Vector2(0, -27f), new Vector2(40, 100), Sand);
        // The flat pieces lie at slightly different heights, 0.005 here and 0.012 for the start
        // line, so they don't flicker against the ground or each other. The area covers z -71.5 to
        // -52.5, which puts the start line on its front edge.
        SceneKit.Decal(scenery, "StartArea", new Vector3(0, 0.005f, -62f), new Vector2(37, 19), new Material(SandLight));
        SceneKit.Decal(scenery, "StartLine", new Vector3(0, 0.012f, -52.5f), new Vector2(37, 0.25f), new Material(new Color(1, 1, 1)));
        var lineMat = new Material(LevelManager.LineGreen) { Emission = LevelManager.LineGreen * 0.45f };
        Shape3(scenery, "Line", Shape.Cube, new Vector3(0, 0.02f, Player.LineZ), new Vector3(37, 0.03f, 0.35f), lineMat);
        // tracks in the sand
        for (int i = 0; i < 9; i++)
            Shape3(scenery, "Track" + i, Shape.Cube, new Vector3(-16 + i * 4, 0.004f, -27f), new Vector3(0.06f, 0.005f, 48f), new Color(0.78f, 0.62f, 0.4f));

        // high pastel walls with painted clouds
        var side = new Material(new Color(0.6f, 0.8f, 0.95f));
        var end = new Material(new Color(0.68f, 0.85f, 0.97f));
        var walls = SceneKit.Walls(scenery, new Vector2(0, -27f), new Vector2(39, 100), 14, side, end);
        var cloud = new Material(new Color(1, 1, 1));
        // Each cloud draws three numbers in the order z, y, size. An extra draw or a changed order
        // would shift every later cloud.
        var crand = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            float z = -70 + i * 6.5f + (float)crand.NextDouble() * 2f;
            float y = 7 + (float)crand.NextDouble() * 5f;
            float s = 2.2f + (float)crand.NextDouble() * 2f;
            // Even clouds go on the left wall and odd ones on the right, just inside the walls at
            // x = ±19.5.
            float sx = i % 2 == 0 ? -18.95f : 18.95f;
            Shape3(walls, "Cloud" + i, Shape.Sphere, new Vector3(sx, y, z), new Vector3(0.2f, s * 0.55f, s * 1.6f), cloud);
            Shape3(walls, "CloudPuff" + i, Shape.Sphere, new Vector3(sx, y + s * 0.18f, z + s * 0.45f), new Vector3(0.22f, s * 0.5f, s * 0.9f), cloud);
        }
        for (int i = 0; i < 5; i++)
            Shape3(walls, "FarCloud" + i, Shape.Sphere, new Vector3(-15 + i * 7.5f, 9.5f + (i % 2) * 1.6f, 22.95f), new Vector3(4.5f, 1.6f, 0.2f), cloud);
        // an advertisement board on the far wall, left of the tree
        var board = plexon.sdk.AdBoards.OneFace().Build();
        board.Name = "AdBoard";
        board.SetParent(walls, false);
        board.LocalPosition = new Vector3(-11f, 7.5f, 22.85f);
        board.LocalRotation = MathUtil.Euler(0, 180, 0);
        board.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        // The controller gets the same two material objects as the walls. Each key pair keeps the
        // order of matBackGround, side first and end second. The walls start in the colours
        // registered for the Sky set.
        walls.AddComponent(new BackGroungControler
        {
            matBackGround = new[] { side, end },
            listTextures = new List<string[]>
            {
                new[] { "Wall/Sky/Side", "Wall/Sky/End" },
                new[] { "Wall/Peach/Side", "Wall/Peach/End" },
                new[] { "Wall/Mint/Side", "Wall/Mint/End" },
            },
        });

        // the finish arch behind the watcher: two striped posts, a crossbar and a string of pennants
        var arch = new Node("FinishArch", scenery) { LocalPosition = new Vector3(0, 0, 19.5f) };
        var post = new Material(new Color(0.97f, 0.95f, 0.9f));
        var stripe = new Material(ContestantLooks.Tracksuit);
        var bar = new Material(ContestantLooks.StewardSuit);
        for (int sgn = -1; sgn <= 1; sgn += 2)
        {
            Shape3(arch, sgn < 0 ? "PostL" : "PostR", Shape.Cylinder, new Vector3(sgn * 7f, 5f, 0), new Vector3(0.7f, 10f, 0.7f), post);
            // The stripes are 0.74 wide against the post's 0.7, so they show around it instead of
            // being hidden inside.
            for (int k = 0; k < 4; k++)
                Shape3(arch, $"Stripe{(sgn < 0 ? "L" : "R")}{k}", Shape.Cylinder, new Vector3(sgn * 7f, 1.5f + k * 2.4f, 0), new Vector3(0.74f, 0.7f, 0.74f), stripe);
            Shape3(arch, sgn < 0 ? "KnobL" : "KnobR", Shape.Sphere, new Vector3(sgn * 7f, 10.2f, 0), new Vector3(1f, 1f, 1f), new Material(ContestantLooks.StewardVisor));
        }
        Shape3(arch, "Crossbar", Shape.Cube, new Vector3(0, 9.4f, 0), new Vector3(14.6f, 1.3f, 0.4f), bar);
        Color[] pennants = { ContestantLooks.PlayerTop, ContestantLooks.StewardVisor, ContestantLooks.Tracksuit, new(0.97f, 0.95f, 0.9f) };
        // Half a sine wave makes the string sag: pennants 0 and 10 hang at 8.3, the middle one (k
        // = 5) at 8.05. The 45 degree roll stands each on a corner.
        for (int k = 0; k < 11; k++)
            Shape3(arch, "Pennant" + k, Shape.Cube, new Vector3(-6f + k * 1.2f, 8.3f - 0.25f * MathF.Sin(k / 10f * MathF.PI), -0.1f), new Vector3(0.75f, 0.9f, 0.05f), pennants[k % pennants.Length], new Vector3(0, 0, 45));

        // a drone filming the field
        var drone = new Node("Drone", scenery) { LocalPosition = new Vector3(6, 9, 4) };
        Shape3(drone, "Body", Shape.Cube, Vector3.Zero, new Vector3(0.8f, 0.25f, 0.8f), new Color(0.2f, 0.2f, 0.22f));
        Shape3(drone, "Lens", Shape.Sphere, new Vector3(0, -0.15f, -0.35f), new Vector3(0.22f, 0.22f, 0.22f), new Material(new Color(0.9f, 0.1f, 0.1f)) { Emission = new Color(0.6f, 0, 0) });
        for (int i = 0; i < 4; i++)
        {
            // Starting at 45 degrees and stepping by 90 puts the rotors over the body's corners,
            // at about ±0.42 in x and z.
            float a = MathF.PI / 4 + i * MathF.PI / 2;
            Shape3(drone, "Rotor" + i, Shape.Cylinder, new Vector3(MathF.Cos(a) * 0.6f, 0.16f, MathF.Sin(a) * 0.6f), new Vector3(0.6f, 0.03f, 0.6f), new Color(0.75f, 0.75f, 0.78f));
        }
        drone.AddComponent(new Figure8Movement { speed = 0.6f, xScale = 5f, yScale = 0.8f });
        return lineMat;
    }

    private static void BuildSpawnPoints(Node spawn)
    {
        // Each point draws its x offset before its z offset, so swapping the two initializer terms
        // would change the layout.
        var r = new Random(11);
        int k = 0;
        float[] xs = { -14, -10, -6, -2, 2, 6, 10, 14 };
        for (int row = 0; row < 6; row++)
            foreach (var x in xs)
            {
                // Rows go backwards from the line, z -56.5 to -67, giving 48 points numbered from
                // the front row. Offsets reach 0.6 in x and 0.4 in z, so neighbours stay at least
                // 2.8 apart across and 1.3 between rows.
                float z = -56.5f - row * 2.1f;
                var p = new Node("Spawn" + k++, spawn)
                {
                    LocalPosition = new Vector3(x + (float)(r.NextDouble() - 0.5) * 1.2f, 0, z + (float)(r.NextDouble() - 0.5) * 0.8f),
                };
            }
    }
}
