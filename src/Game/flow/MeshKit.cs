/*
 * Merges several primitive shapes into one mesh, so that a prop made of many parts becomes a
 * single vertex and triangle list. Combine builds each piece's shape, moves its vertices and
 * normals into the shared space, and appends them to lists that grow across pieces.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Builds meshes out of placed unit primitives (hair pieces, flags, props), optionally coloured per piece.</summary>
public static class MeshKit
{
    public readonly record struct Piece(Shape Shape, Vector3 Position, Vector3 Size, Vector3 Euler = default, Color? Color = null);

    public static Mesh Combine(string name, params Piece[] pieces)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>(); var c = new List<Color>();
        // One coloured piece is enough to give the whole mesh a colour array; uncoloured pieces
        // then fill in white, keeping one colour per vertex.
        bool coloured = pieces.Any(p => p.Color.HasValue);
        foreach (var p in pieces)
        {
            var src = Primitives.Build(p.Shape);
            var m = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(p.Euler)) * Matrix4x4.CreateTranslation(p.Position);
            var rot = MathUtil.Euler(p.Euler);
            // Triangle indices count from zero within each shape, so they shift by the vertices
            // already added: after a 24-vertex piece, index 0 becomes 24.
            int b = v.Count;
            for (int i = 0; i < src.Vertices.Length; i++)
            {
                v.Add(Vector3.Transform(src.Vertices[i], m));
                var sn = src.Normals != null && i < src.Normals.Length ? src.Normals[i] : Vector3.UnitY;
                // normals under a non-uniform scale: divide by the scale, then turn
                var ns = new Vector3(sn.X / MathF.Max(p.Size.X, 1e-4f), sn.Y / MathF.Max(p.Size.Y, 1e-4f), sn.Z / MathF.Max(p.Size.Z, 1e-4f));
                n.Add(MathUtil.NormalizeSafe(Vector3.Transform(ns, rot)));
                if (coloured) c.Add(p.Color ?? Color.White);
            }
            foreach (var i in src.Triangles) t.Add(b + i);
        }
        return new Mesh { Name = name, Vertices = v.ToArray(), Normals = n.ToArray(), Triangles = t.ToArray(), Colors = coloured ? c.ToArray() : null };
    }
}
