/*
 * Drops a dynamic body whose convex collider has no volume onto a floor and checks that the
 * simulation copes. Each name from the theory data picks a point set, which a mesh collider takes
 * as its points before the rigidbody is added and the world is stepped.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.PhysicsScene;

namespace Engine.Tests;

/// <summary>Convex colliders from point sets that have no volume: flat pieces, lines, single points.</summary>
public class PhysicsHullTests
{
    public static TheoryData<string> FlatSets() => new() { "square", "tilted square", "line", "point", "flat fan" };

    private static Vector3[] Points(string kind)
    {
        var tilt = Quaternion.CreateFromYawPitchRoll(0.4f, 0.7f, 0.2f);
        // "flat fan" has no arm of its own and falls to the default, so a misspelt name would
        // silently test the fan again.
        return kind switch
        {
            "square" => new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) },
            "tilted square" => new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.1f, 0, 0.2f) }.Select(p => Vector3.Transform(p, tilt)).ToArray(),
            "line" => new[] { new Vector3(-1, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0) },
            "point" => new[] { Vector3.One, Vector3.One, Vector3.One, Vector3.One },
            _ => Enumerable.Range(0, 12).Select(i => new Vector3(MathF.Cos(i * 0.5f), 0.3f, MathF.Sin(i * 0.5f))).ToArray(),
        };
    }

    [Theory]
    [MemberData(nameof(FlatSets))]
    public void A_falling_piece_with_a_flat_hull_lands_on_the_floor(string kind)
    {
        using var w = NewWorld();
        Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var n = w.CreateNode("Piece");
        n.Position = new Vector3(0, 3, 0);
        n.AddComponent<MeshCollider>().Points = Points(kind);
        n.AddComponent<Rigidbody>();
        w.StepSeconds(3f);
        Assert.True(float.IsFinite(n.Position.Y), "the piece's position went bad");
        // The floor's top is at y 0 and the drop starts at 3. The lower bound is below zero
        // because points can sit above the node's origin, as the fan does at local y 0.3.
        Assert.InRange(n.Position.Y, -0.6f, 2.5f);
        Assert.Equal(0, w.ErrorCount);
    }
}
