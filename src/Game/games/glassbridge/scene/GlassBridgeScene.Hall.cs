using System.Numerics;
using Engine;
using Game;

namespace GlassBridgeGame;

/// <summary>The hall around the chasm: the chasm floor "Plane" far below with its grid of lamps, dark walls with
/// rows of windows on both sides, hanging spotlights over the bridge, and the hidden logo.</summary>
public static partial class GlassBridgeScene
{
    private static readonly Color FloorColour = new(0.1f, 0.1f, 0.16f);
    private static readonly Color WallColour = new(0.14f, 0.13f, 0.24f);

    private static Node BuildHall(Node place)
    {
        var hall = new Node("Stage", place);
        // the chasm floor: the contestants land here
        var floor = Shape3(hall, "Plane", Shape.Cube, new Vector3(0, FloorY - 1f, 20f), new Vector3(90f, 2f, 140f), FloorColour);
        floor.AddComponent(new BoxCollider());
        var lamp = Glow(new Color(0.4f, 0.6f, 1f), 1.2f);
        for (int x = -4; x <= 4; x++)
            Shape3(hall, "FloorLineX" + (x + 4), Shape.Cube, new Vector3(x * 6f, FloorY + 0.02f, 20f), new Vector3(0.3f, 0.02f, 120f), lamp);
        for (int z = 0; z < 16; z++)
            Shape3(hall, "FloorLineZ" + z, Shape.Cube, new Vector3(0, FloorY + 0.02f, -20f + z * 6f), new Vector3(54f, 0.02f, 0.3f), lamp);

        // walls on both sides with windows of light
        var wall = new Material(WallColour);
        var window = Glow(new Color(1f, 0.8f, 0.45f), 0.6f);
        var windowCool = Glow(new Color(0.55f, 0.75f, 1f), 0.5f);
        foreach (int side in new[] { -1, 1 })
        {
            string s = side < 0 ? "L" : "R";
            Shape3(hall, "Wall" + s, Shape.Cube, new Vector3(side * 13f, -3f, 20f), new Vector3(1f, 40f, 140f), wall);
            for (int row = 0; row < 3; row++)
                for (int k = 0; k < 12; k++)
                {
                    var m = (k + row) % 3 == 0 ? windowCool : window;
                    Shape3(hall, $"Window{s}{row}_{k}", Shape.Cube, new Vector3(side * 12.45f, -6f + row * 5f, -14f + k * 6f), new Vector3(0.1f, 1.6f, 2.4f), m);
                }
        }
        // far wall with a big door of light
        Shape3(hall, "FarWall", Shape.Cube, new Vector3(0, -3f, 70f), new Vector3(27f, 40f, 1f), wall);
        Shape3(hall, "FarDoor", Shape.Cube, new Vector3(0, 4f, 69.4f), new Vector3(6f, 9f, 0.1f), Glow(new Color(1f, 0.9f, 0.6f), 0.9f));
        Shape3(hall, "BackWall", Shape.Cube, new Vector3(0, -3f, -20f), new Vector3(27f, 40f, 1f), wall);
        return hall;
    }

    /// <summary>Spotlights hanging high over the bridge, turned towards the deck (light cones are left out: large
    /// see-through shapes cost the window more than they add).</summary>
    private static Node BuildSpotlights(Node place)
    {
        var lights = new Node("Spotlights", place);
        var head = new Material(new Color(0.2f, 0.2f, 0.24f));
        var bulb = Glow(new Color(1f, 0.95f, 0.8f), 1f);
        for (int i = 0; i < 6; i++)
        {
            float z = -2f + i * 4.5f;
            foreach (int side in new[] { -1, 1 })
            {
                var n = new Node($"Spot{i}{(side < 0 ? "L" : "R")}", lights) { LocalPosition = new Vector3(side * 5.5f, 9f, z) };
                Shape3(n, "Head", Shape.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.5f, 0.6f), head, new Vector3(0, 0, side * -30f));
                Shape3(n, "Bulb", Shape.Sphere, new Vector3(side * -0.15f, -0.25f, 0), new Vector3(0.4f, 0.15f, 0.4f), bulb);
            }
        }
        return lights;
    }

    /// <summary>The show's logo board above the end of the hall; the day keeps it hidden.</summary>
    private static Node BuildLogo(Node place)
    {
        var logo = new Node("Logo", place) { LocalPosition = new Vector3(0, 10f, 40f) };
        Shape3(logo, "Board", Shape.Cube, Vector3.Zero, new Vector3(8f, 2.5f, 0.2f), new Color(0.1f, 0.1f, 0.12f));
        Shape3(logo, "PaneA", Shape.Cube, new Vector3(-1.2f, 0, -0.12f), new Vector3(1.6f, 1.6f, 0.05f), Glow(new Color(0.2f, 1f, 0.4f)));
        Shape3(logo, "PaneB", Shape.Cube, new Vector3(1.2f, 0, -0.12f), new Vector3(1.6f, 1.6f, 0.05f), Glow(new Color(0.6f, 0.85f, 1f)));
        logo.SetActive(false);
        return logo;
    }
}
