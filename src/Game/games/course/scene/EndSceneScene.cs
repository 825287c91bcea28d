/*
 * Builds the closing scene as one node tree: grounds, bus, winner, camera, canvas panels and a
 * black cover image. Nothing moves here; Build creates the pieces first and then hands references
 * to them to an FTEndScene component, added last because its fields need them all. The positions
 * are shared constants, so the bus, its two waypoints, the winner, the flowers and the confetti
 * stay consistent when one is changed. PlayOnShow links the season panel to the confetti through
 * the panel's enable event.
 */
using System.Numerics;
using Engine;
using Game;

// recipes and scene data: each array is built once, where it is used
#pragma warning disable CA1861

namespace FT;

/// <summary>Builds the season's end: a lawn at sunset by a road, a little bus that brings the winner home, the
/// winner lying on the grass, the camera, the fade, the season's panel with its next button, and the panel of
/// more games.</summary>
public static class EndSceneScene
{
    /// <summary>
    /// On the lawn, 2 units short of the road, whose near edge is at z 4.5 (centre 7, width 5).
    /// </summary>
    public static readonly Vector3 WinnerSpot = new(0, 0, 2.5f);
    /// <summary>
    /// The three bus points share z 7, the centre line of the road, and x rises from -45 through 0
    /// to 48. The bus is therefore modelled with its windscreen on the +x side; reversing the route
    /// would make it drive backwards.
    /// </summary>
    public static readonly Vector3 BusStart = new(-45, 0, 7f);
    public static readonly Vector3 BusStop = new(0, 0, 7f);
    public static readonly Vector3 BusGone = new(48, 0, 7f);
    public static readonly Vector3 CameraStart = new(0, 7f, -13f);

    public static Template Template() => new("EndScene", Build);

    public static Node Build()
    {
        var root = new Node("EndScene");
        BuildGrounds(root);

        var car = BuildBus(root);
        // The waypoints are children of the root, not of the bus, so they stay put when the bus
        // moves.
        var stop = new Node("Stop", root) { LocalPosition = BusStop };
        var gone = new Node("Gone", root) { LocalPosition = BusGone };

        var winner = PuppetBuilder.Build(CourseLooks.Runner());
        winner.Name = "Winner";
        // Parented without keeping the world pose, then placed by local values; the root is at its
        // default pose, so WinnerSpot is used directly in root space.
        winner.SetParent(root, false);
        winner.LocalPosition = WinnerSpot;
        winner.LocalEulerAngles = new Vector3(0, 160, 0);

        var cam = SceneKit.DayCamera(root, CameraStart, new Vector3(0, 1, 4), 55f);

        var canvas = ScreenKit.Canvas(root, "EndCanvas", 20);
        var ui = Ui.Panel(canvas, "SeasonPanel");
        var card = ScreenKit.Box(ui, "Card", ScreenTheme.Default.Box.WithAlpha(0.78f), rt => rt.At(0.5f, 1f, new Vector2(900, 430), new Vector2(0, -150)), 56);
        var season = ScreenKit.Bold(Ui.Text(card.Node, "Season", "SEASON 1", 140, new Color(1f, 0.85f, 0.3f), rt => rt.At(0.5f, 1f, new Vector2(860, 180), new Vector2(0, -40))));
        Ui.Text(card.Node, "Done", "COMPLETE!", 84, Color.White, rt => rt.At(0.5f, 1f, new Vector2(860, 110), new Vector2(0, -220)));
        Ui.Text(card.Node, "Sub", "Six games survived. A new season awaits.", 40, new Color(0.85f, 0.85f, 0.9f), rt => rt.At(0.5f, 0f, new Vector2(860, 70), new Vector2(0, 30)));
        Ui.Button(ui, "NextButton", "NEXT SEASON", CourseScene.Theme.Go, rt => rt.At(0.5f, 0f, new Vector2(640, 180), new Vector2(0, 420)), null, 72);
        // The effect's node hangs under the root rather than the panel, so hiding the panel does
        // not deactivate it. It sits 3 units beyond the winner in z, at z 5.5.
        var confettiNode = new Node("Confetti", root) { LocalPosition = WinnerSpot + new Vector3(0, 0.2f, 3f) };
        var confetti = GameEffects.Confetti(confettiNode);
        confetti.BurstCount = 90;
        // The effect is set in the initialiser, so it is already there when the component is first
        // enabled.
        ui.AddComponent(new PlayOnShow { effect = confetti });

        var others = Ui.Panel(canvas, "OtherGames");
        var ob = ScreenKit.Box(others, "Card", new Color(1f, 1f, 1f, 0.9f), rt => rt.At(0.5f, 0f, new Vector2(760, 130), new Vector2(0, 230)), 36);
        Ui.Text(ob.Node, "Title", "MORE GAMES FROM US - SOON", 40, ScreenTheme.Default.Ink, rt => rt.Stretch(20, 10, 20, 10)).Outline = null;

        // Opaque black from the start and created after both panels. Raycasts are off so that this
        // cover does not take pointer input meant for the next button.
        var open = Ui.Image(canvas, "OpenScene", Color.Black);
        open.RaycastTarget = false;

        var audio = root.AddComponent(new AudioSource { playOnAwake = false });
        root.AddComponent(new FTEndScene
        {
            cam = cam.Node,
            animator = winner.GetComponent<Animator>(),
            car = car,
            paths = new[] { stop, gone },
            openScene = open,
            seasonText = season,
            ui = ui,
            audioSource = audio,
            win = AudioClips.Find("Win"),
            Othergames = others,
        });
        return root;
    }

    /// <summary>
    /// Depth runs away from the winner: road from z 4.5 to 9.5, fence at 11, house around 18 and
    /// trees between 16 and 24. Keep these bands apart when moving anything, or the pieces will cut
    /// into each other.
    /// </summary>
    private static void BuildGrounds(Node root)
    {
        SceneKit.Ground(root, new Vector2(0, 10), new Vector2(120, 80), new Color(0.45f, 0.75f, 0.38f), "Lawn");
        // The road lies 0.01 above the lawn and the dashes 0.02, so the flat surfaces do not share
        // a plane and flicker.
        SceneKit.Decal(root, "Road", new Vector3(0, 0.01f, 7f), new Vector2(120, 5f), new Material(new Color(0.35f, 0.35f, 0.4f)));
        // Fifteen dashes 8 apart, centred from x -56 to 56, which fits the 120-long road.
        for (int i = 0; i < 15; i++)
            SceneKit.Decal(root, "Dash", new Vector3(-56 + i * 8f, 0.02f, 7f), new Vector2(3f, 0.25f), new Material(Color.White));
        // a house, trees and a fence behind the road
        var house = new Node("House", root) { LocalPosition = new Vector3(-9, 0, 18) };
        SceneKit.Shape(house, "Walls", Shape.Cube, new Vector3(0, 2.2f, 0), new Vector3(8, 4.4f, 6), new Color(0.98f, 0.9f, 0.78f));
        SceneKit.Shape(house, "Roof", Shape.Cube, new Vector3(0, 5.1f, 0), new Vector3(8.8f, 1.6f, 6.8f), new Color(0.85f, 0.35f, 0.3f));
        // The front wall is at z -3, so the door and window, centred at -3.01 and 0.05 thick,
        // stand out by 0.035 instead of being buried in it.
        SceneKit.Shape(house, "Door", Shape.Cube, new Vector3(1.5f, 1.1f, -3.01f), new Vector3(1.3f, 2.2f, 0.05f), new Color(0.5f, 0.32f, 0.2f));
        SceneKit.Shape(house, "Window", Shape.Cube, new Vector3(-1.8f, 2.6f, -3.01f), new Vector3(1.6f, 1.2f, 0.05f), new Color(0.6f, 0.85f, 1f));
        // The fixed seed gives the same trees on each build.
        var rng = new Random(3);
        for (int i = 0; i < 9; i++)
        {
            float x = -30 + i * 7.5f + (float)rng.NextDouble() * 2f;
            // Leaves room for the house at x -9. For i = 3, x falls between -7.5 and -5.5, at most
            // 3.5 from the house, so that tree is dropped. The skip comes before the second random
            // draw, so changing this test also shifts the trees after it.
            if (MathF.Abs(x + 9) < 6) continue;
            float z = 16 + (float)rng.NextDouble() * 8f;
            SceneKit.Shape(root, "Trunk", Shape.Cylinder, new Vector3(x, 1.4f, z), new Vector3(0.5f, 2.8f, 0.5f), new Color(0.45f, 0.3f, 0.2f));
            SceneKit.Shape(root, "Crown", Shape.Sphere, new Vector3(x, 3.8f, z), new Vector3(3.2f, 3.4f, 3.2f), new Color(0.3f + 0.1f * (i % 3), 0.6f, 0.3f));
        }
        // Pickets stand every 2 units from x -23 to 23; the 48-long rail reaches 1 unit past each
        // end.
        for (int i = 0; i < 24; i++)
            SceneKit.Shape(root, "Picket", Shape.Cube, new Vector3(-23 + i * 2f, 0.5f, 11f), new Vector3(0.15f, 1f, 0.15f), Color.White);
        SceneKit.Shape(root, "Rail", Shape.Cube, new Vector3(0, 0.75f, 11f), new Vector3(48f, 0.12f, 0.1f), Color.White);
        // flowers around the winner
        for (int i = 0; i < 14; i++)
        {
            // The float divisor avoids integer division, which would give 0 for each i. The last
            // flower, i = 13, stops one step short of the full turn, so it does not land on the
            // first.
            float a = i / 14f * MathF.Tau;
            // An ellipse, 3.8 wide and 1.8 deep each way: its far edge is at z 4.3, just short of
            // the road at 4.5.
            var p = WinnerSpot + new Vector3(MathF.Cos(a) * 3.8f, 0.15f, MathF.Sin(a) * 1.8f);
            SceneKit.Shape(root, "Flower", Shape.Sphere, p, new Vector3(0.3f), i % 2 == 0 ? new Color(1f, 0.85f, 0.3f) : new Color(1f, 0.5f, 0.7f));
        }
    }

    /// <summary>A rounded little bus: body, roof, windows, wheels.</summary>
    private static Node BuildBus(Node root)
    {
        // Parts are placed in the bus's own space, with y 0 at road level, so moving this one node
        // carries the whole bus.
        var bus = new Node("Bus", root) { LocalPosition = BusStart };
        var paint = new Color(0.2f, 0.7f, 0.75f);
        SceneKit.Shape(bus, "Body", Shape.Cube, new Vector3(0, 1.5f, 0), new Vector3(6f, 2.2f, 2.6f), paint);
        SceneKit.Shape(bus, "Roof", Shape.Cube, new Vector3(-0.3f, 2.75f, 0), new Vector3(5.2f, 0.4f, 2.4f), Color.White);
        // Slightly larger than the body (6.05 against 6, 2.65 against 2.6), so the band shows on
        // the outside instead of coinciding with the paint.
        SceneKit.Shape(bus, "Stripe", Shape.Cube, new Vector3(0, 1.1f, 0), new Vector3(6.05f, 0.3f, 2.65f), Color.White);
        // Windows go only on the -z side, the one facing the winner and the camera's starting
        // point.
        for (int i = 0; i < 4; i++)
            SceneKit.Shape(bus, "Window", Shape.Cube, new Vector3(-2f + i * 1.25f, 2f, -1.31f), new Vector3(1f, 0.8f, 0.04f), new Color(0.7f, 0.9f, 1f));
        SceneKit.Shape(bus, "Windscreen", Shape.Cube, new Vector3(3.01f, 2f, 0), new Vector3(0.04f, 0.9f, 2.2f), new Color(0.7f, 0.9f, 1f));
        foreach (var (x, z) in new[] { (-2f, -1.3f), (2f, -1.3f), (-2f, 1.3f), (2f, 1.3f) })
        {
            // The 90 degree turn about x lays the cylinder's axis along z, across the bus, so the
            // wheel faces sideways.
            SceneKit.Shape(bus, "Wheel", Shape.Cylinder, new Vector3(x, 0.5f, z), new Vector3(1f, 0.4f, 1f), new Color(0.12f, 0.12f, 0.14f), new Vector3(90, 0, 0));
            SceneKit.Shape(bus, "Hub", Shape.Cylinder, new Vector3(x, 0.5f, z * 1.12f), new Vector3(0.4f, 0.06f, 0.4f), CourseLooks.Metal, new Vector3(90, 0, 0));
        }
        SceneKit.Shape(bus, "Light", Shape.Sphere, new Vector3(3.02f, 1.2f, 0.9f), new Vector3(0.3f), new Material(new Color(1f, 1f, 0.8f)) { Emission = new Color(1f, 1f, 0.7f) });
        SceneKit.Shape(bus, "Light2", Shape.Sphere, new Vector3(3.02f, 1.2f, -0.9f), new Vector3(0.3f), new Material(new Color(1f, 1f, 0.8f)) { Emission = new Color(1f, 1f, 0.7f) });
        return bus;
    }
}

/// <summary>Plays an effect each time its node is shown.</summary>
public sealed class PlayOnShow : Component
{
    public ParticleEffect? effect;

    /// <summary>
    /// Runs on each enable, so hiding and showing the node again replays the effect; with no effect
    /// set it does nothing.
    /// </summary>
    public override void OnEnable() => effect?.Play();
}
