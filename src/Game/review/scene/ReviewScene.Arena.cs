/*
 * Builds the battle ground that closes a road as a template whose factory lambda makes a new node
 * tree when it runs. Scenery comes first, then the barriers, the entrance trigger and the anchors.
 * The EndGameBattle component goes on the root last, because it is handed the barriers, both
 * anchors and the confetti made before it. Barriers start inactive and confetti starts silent, so
 * the arena is open and quiet until something switches them on. Positions run along +z from the
 * root, with the round floor spanning z 10 to 42.
 */
using System.Numerics;
using Engine;
using Game;

namespace FR;

/// <summary>The arena at the end of every road, and the enemy templates its line-ups name.</summary>
public static partial class ReviewScene
{
    public const float ArenaRadius = 16f;
    public static readonly Vector3 ArenaCentre = new(0, 0, 26f);

    /// <summary>The arena: a short approach, the entrance trigger, a round sand floor with a red ring, stands and
    /// flags around it, fences that rise when the fight starts, the player's mark and the confetti.</summary>
    public static Template ArenaTemplate() => new("EndGameBattle", () =>
    {
        var root = new Node("EndGameBattle");
        // The approach runs to z 10.5 while the disc begins at 26 - 16 = 10, so the two overlap by
        // half a unit and leave no gap.
        RoadPieces.Floor(root, 0f, 10.5f);
        SceneKit.Shape(root, "ArenaFloor", Shape.Cylinder, new Vector3(ArenaCentre.X, -0.5f, ArenaCentre.Z), new Vector3(ArenaRadius * 2f, 0.5f, ArenaRadius * 2f), ReviewLooks.ArenaFloor);
        // The ring is as thick as the floor but 0.05 lower and 1 unit wider in radius, so just its
        // rim shows and the two top faces do not flicker.
        SceneKit.Shape(root, "Ring", Shape.Cylinder, new Vector3(ArenaCentre.X, -0.55f, ArenaCentre.Z), new Vector3(ArenaRadius * 2f + 2f, 0.5f, ArenaRadius * 2f + 2f), ReviewLooks.ArenaRing);
        SceneKit.Shape(root, "Base", Shape.Cone, new Vector3(ArenaCentre.X, -5f, ArenaCentre.Z), new Vector3(ArenaRadius * 2f, 8f, ArenaRadius * 2f), new Color(0.72f, 0.52f, 0.38f), new Vector3(180, 0, 0));
        SceneKit.Shape(root, "Circle", Shape.Cylinder, new Vector3(ArenaCentre.X, 0.01f, ArenaCentre.Z), new Vector3(10f, 0.01f, 10f), ReviewLooks.Flat(new Color(1f, 0.92f, 0.7f)));
        // One flat box carries both approach and disc: centred on z 20 and 46 long it covers z -3
        // to 43, and its top face lies at y 0.
        var ground = new Node("FloorCollider", root) { LocalPosition = new Vector3(ArenaCentre.X, -0.5f, ArenaCentre.Z - 6f), Layer = ReviewLayers.Ground };
        ground.AddComponent(new BoxCollider { Size = new Vector3(ArenaRadius * 2f + 4f, 1f, ArenaRadius * 2f + 14f) });

        // stands and flags around the far side
        var stands = new Node("Stands", root);
        var crowd = new[] { new Color(1f, 0.4f, 0.4f), new Color(0.4f, 0.7f, 1f), new Color(1f, 0.85f, 0.3f), new Color(0.5f, 0.9f, 0.5f), new Color(0.85f, 0.5f, 1f) };
        for (int i = 0; i < 9; i++)
        {
            // Angles run from 18 to 162 degrees in steps of 18, where the sine is positive, so the
            // stands keep to the side away from the entrance. For i = 4 the angle is 90 degrees,
            // the place (0, 0, 46) and the yaw 0.
            float a = MathF.PI * (0.1f + 0.8f * i / 8f);
            var p = ArenaCentre + new Vector3(MathF.Cos(a) * (ArenaRadius + 4f), 0, MathF.Sin(a) * (ArenaRadius + 4f));
            float yaw = 90f - a * 180f / MathF.PI;
            var st = SceneKit.Shape(stands, "Stand" + i, Shape.Cube, p + new Vector3(0, 1.2f, 0), new Vector3(5.4f, 2.4f, 3f), new Color(0.9f, 0.9f, 0.95f), new Vector3(0, yaw, 0));
            for (int k = 0; k < 4; k++)
                SceneKit.Shape(st, "Fan" + k, Shape.Sphere, new Vector3(-0.36f + k * 0.24f, 0.75f, 0), new Vector3(0.12f, 0.4f, 0.25f), crowd[(i + k) % crowd.Length]);
            var pole = SceneKit.Shape(stands, "FlagPole" + i, Shape.Cylinder, p + new Vector3(0, 4f, 0), new Vector3(0.15f, 2f, 0.15f), ReviewLooks.Metal);
            SceneKit.Shape(pole, "Flag", Shape.Cube, new Vector3(4f, 0.7f, 0), new Vector3(8f, 0.25f, 0.2f), GameEffects.ConfettiColors[i % GameEffects.ConfettiColors.Length]);
        }

        // the fences that close the arena once the fight starts
        var walls = new List<Node>();
        int segments = 14;
        for (int i = 0; i < segments; i++)
        {
            // Fourteen pieces go right round at radius 16.4. Neighbouring centres are about 7.3
            // apart and a piece is 7.4 wide, so the ring has no gaps; fewer segments would need
            // wider pieces.
            float a = MathF.Tau * i / segments;
            var p = ArenaCentre + new Vector3(MathF.Cos(a) * (ArenaRadius + 0.4f), 0.9f, MathF.Sin(a) * (ArenaRadius + 0.4f));
            float yaw = 90f - a * 180f / MathF.PI;
            var w = SceneKit.Shape(root, "Fence" + i, Shape.Cube, p, new Vector3(7.4f, 1.8f, 0.5f), new Color(0.95f, 0.3f, 0.35f, 0.85f), new Vector3(0, yaw, 0));
            w.Layer = ReviewLayers.Ground;
            w.AddComponent(new BoxCollider());
            w.SetActive(false);
            walls.Add(w);
        }
        // The gate is the fifteenth entry of the wall list. It stands at z 8, past the trigger at
        // z 4, so a player who has set off the trigger still has to get beyond it.
        var gate = SceneKit.Shape(root, "Gate", Shape.Cube, new Vector3(0, 1.2f, 8f), new Vector3(14f, 2.4f, 0.6f), new Color(0.95f, 0.3f, 0.35f, 0.85f));
        gate.Layer = ReviewLayers.Ground;
        gate.AddComponent(new BoxCollider());
        gate.SetActive(false);
        walls.Add(gate);

        var entrance = RoadPieces.Trigger(root, "TriggerBattle", new Vector3(0, 1f, 4f), new Vector3(RoadPieces.HalfWidth * 2f + 2f, 2f, 1.2f));
        entrance.AddComponent(new TriggerBattle());
        // an arch over the entrance
        SceneKit.Shape(root, "ArchL", Shape.Cube, new Vector3(-7.6f, 2.5f, 4f), new Vector3(0.8f, 5f, 0.8f), ReviewLooks.ArenaRing);
        SceneKit.Shape(root, "ArchR", Shape.Cube, new Vector3(7.6f, 2.5f, 4f), new Vector3(0.8f, 5f, 0.8f), ReviewLooks.ArenaRing);
        SceneKit.Shape(root, "ArchTop", Shape.Cube, new Vector3(0, 5.2f, 4f), new Vector3(16f, 1.2f, 0.8f), ReviewLooks.ArenaRing);
        // The sign hangs at z 3.5 because the front of the arch beam is at 3.6; further back the
        // text would sink into it.
        var sign = new Node("Sign", root) { LocalPosition = new Vector3(0, 5.2f, 3.5f) };
        sign.AddComponent(new TextLabel { Text = "ARENA", Size = 0.9f, Color = Color.White, FaceCamera = false });

        // The player's mark is 11 units short of the enemy spawn point at the centre, and both lie
        // inside the fence ring.
        var anchor = new Node("PlayerAnchor", root) { LocalPosition = new Vector3(0, 0, 15f) };
        var spawn = new Node("AnchorSpawnEnemy", root) { LocalPosition = ArenaCentre };
        ArenaProps(root);
        var confettiNode = new Node("Confetti", root) { LocalPosition = anchor.LocalPosition + new Vector3(0, 15, 0) };
        var confetti = GameEffects.Confetti(confettiNode, playOnAwake: false);
        root.AddComponent(new EndGameBattle
        {
            playerAnchor = anchor,
            anchorSpawnEnemy = spawn,
            wall = walls.ToArray(),
            confettiFX = confetti,
        });
        return root;
    });
}
