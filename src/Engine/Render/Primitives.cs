/*
 * Builds the vertex, normal and index arrays of the basic shapes in code, giving the caller a new
 * Mesh on each call. Build and BuildLow choose a shape and its detail; cube, plane and quad are
 * written out as flat faces, the sphere is a grid of rings, and cylinder, cone and capsule are
 * profiles turned around Y by Lathe. Lathe then sets rounded normals itself for the capsule or has
 * RecalculateFlatish derive them from the finished triangles.
 */
using System.Numerics;

namespace Engine;

/// <summary>The unit primitives, each fitting the cube from -0.5 to 0.5 (plane and quad: 1 x 1, flat).</summary>
public static class Primitives
{
    /// <summary>
    /// An undefined Shape value falls back to a cube. The numbers set the detail: Sphere(18, 12)
    /// has 19 * 13 = 247 vertices and 432 triangles, against 88 and 140 for the low version.
    /// </summary>
    public static Mesh Build(Shape s) => s switch
    {
        Shape.Cube => Cube(),
        Shape.Sphere => Sphere(18, 12),
        Shape.Cylinder => Cylinder(20),
        Shape.Capsule => Capsule(16, 6),
        Shape.Plane => Plane(),
        Shape.Quad => Quad(),
        Shape.Cone => Cone(20),
        _ => Cube(),
    };

    /// <summary>Coarser round primitives, for far or tiny parts.</summary>
    public static Mesh BuildLow(Shape s) => s switch
    {
        Shape.Sphere => Sphere(10, 7),
        Shape.Cylinder => Cylinder(8),
        Shape.Capsule => Capsule(8, 3),
        Shape.Cone => Cone(8),
        _ => Build(s),
    };

    public static Mesh Cube()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        // Expects u and w to be unit vectors at right angles to the normal. Each face adds its own
        // four corners, 24 in total, because a shared corner could not hold three different flat
        // normals.
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            // Must be read before the corners are added, as the indices below count from this
            // face's first vertex.
            int b = v.Count;
            var c = normal * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f + w * 0.5f); v.Add(c - u * 0.5f + w * 0.5f);
            for (int i = 0; i < 4; i++) n.Add(normal);
            // counter-clockwise seen from outside
            if (Vector3.Dot(Vector3.Cross(u, w), normal) > 0) t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            else t.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        // Opposite faces pass the same u and w, so their cross product fits only one of them; the
        // sign test in Face reverses the triangles of the other.
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ); Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX); Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY); Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh { Name = "cube", Vertices = v.ToArray(), Normals = n.ToArray(), Triangles = t.ToArray() };
    }

    /// <summary>
    /// Both counts are divisors and must not be 0; a closed solid needs at least 3 slices and 2
    /// stacks.
    /// </summary>
    public static Mesh Sphere(int slices, int stacks)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            // Runs one step past the last slice, repeating the first column at the seam, so the
            // index arithmetic below needs no wrap-around.
            for (int j = 0; j <= slices; j++)
            {
                float th = MathF.Tau * j / slices;
                // d has length 1, so it serves as the normal directly and, halved, as the position
                // at radius 0.5. phi runs from the top pole at 0 to the bottom pole at pi.
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(d * 0.5f); n.Add(d);
            }
        }
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                // A ring holds slices + 1 vertices: with 18 slices, i = 1 and j = 2 give a = 21
                // and b = 40 right below it. At the poles a ring shrinks to a point, so one
                // triangle of each quad there has practically no area.
                int a = i * (slices + 1) + j, b = a + slices + 1;
                t.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        return new Mesh { Name = "sphere", Vertices = v.ToArray(), Normals = n.ToArray(), Triangles = t.ToArray() };
    }

    /// <summary>
    /// Profiles run from the bottom centre outwards and up to the top; Lathe's triangle order
    /// depends on this, and a reversed profile would turn the faces inward.
    /// </summary>
    public static Mesh Cylinder(int slices) => Lathe(slices, new[] { (0f, -0.5f), (0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (0.5f, 0.5f), (0f, 0.5f) }, "cylinder");

    public static Mesh Cone(int slices) => Lathe(slices, new[] { (0f, -0.5f), (0.5f, -0.5f), (0.5f, -0.5f), (0f, 0.5f) }, "cone");

    /// <summary>
    /// capRings is a divisor and must be at least 1. The caps are flattened, 0.5 wide but 0.25
    /// high, to stay within the unit cube.
    /// </summary>
    public static Mesh Capsule(int slices, int capRings)
    {
        var profile = new List<(float r, float y)>();
        // radius 0.5 would make a sphere in a unit box; the caps take a quarter of the height each
        float cap = 0.25f;
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile.Add((0.5f * MathF.Cos(a), -0.25f + cap * MathF.Sin(a)));
        }
        // Starts at (0.5, 0.25) while the lower cap ended at (0.5, -0.25); the segment joining
        // these two points is the straight wall.
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile.Add((0.5f * MathF.Cos(a), 0.25f + cap * MathF.Sin(a)));
        }
        return Lathe(slices, profile.ToArray(), "capsule", smooth: true);
    }

    /// <summary>Revolves a (radius, y) profile around Y. Consecutive equal points make a hard edge.</summary>
    private static Mesh Lathe(int slices, (float r, float y)[] prof, string name, bool smooth = false)
    {
        var v = new List<Vector3>(); var t = new List<int>();
        for (int k = 0; k + 1 < prof.Length; k++)
        {
            var (r0, y0) = prof[k]; var (r1, y1) = prof[k + 1];
            // A repeated point would give quads without area, so it is skipped. Edges stay apart
            // regardless, because every quad below gets four vertices of its own.
            if (r0 == r1 && y0 == y1) continue;
            for (int j = 0; j < slices; j++)
            {
                float a0 = MathF.Tau * j / slices, a1 = MathF.Tau * (j + 1) / slices;
                var p00 = new Vector3(r0 * MathF.Cos(a0), y0, r0 * MathF.Sin(a0));
                var p01 = new Vector3(r0 * MathF.Cos(a1), y0, r0 * MathF.Sin(a1));
                var p10 = new Vector3(r1 * MathF.Cos(a0), y1, r1 * MathF.Sin(a0));
                var p11 = new Vector3(r1 * MathF.Cos(a1), y1, r1 * MathF.Sin(a1));
                int b = v.Count;
                v.Add(p00); v.Add(p01); v.Add(p10); v.Add(p11);
                t.AddRange(new[] { b, b + 2, b + 1, b + 1, b + 2, b + 3 });
            }
        }
        var m = new Mesh { Name = name, Vertices = v.ToArray(), Triangles = t.ToArray() };
        if (smooth)
        {
            // normals from the centre line for the rounded capsule
            var n = new Vector3[m.Vertices.Length];
            // Normals come from position alone, so coinciding vertices of neighbouring quads agree
            // and the surface looks smooth without sharing them.
            for (int i = 0; i < n.Length; i++)
            {
                var p = m.Vertices[i];
                // Picks the nearest height on the straight section, whose limits match Capsule's
                // 0.25. On the wall the difference is 0 and the normal is horizontal; a cap point
                // at radius 0.354 and y = -0.427 gets about 0.89 outward and -0.45 down.
                float cy = Math.Clamp(p.Y, -0.25f, 0.25f);
                n[i] = MathUtil.NormalizeSafe(new Vector3(p.X, p.Y - cy, p.Z));
            }
            m.Normals = n;
        }
        else m.RecalculateFlatish();
        return m;
    }

    /// <summary>
    /// Lies flat at y = 0; the index order makes both triangles' cross products point along +Y, in
    /// agreement with the normals.
    /// </summary>
    public static Mesh Plane() => new()
    {
        Name = "plane",
        Vertices = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) },
        Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        UVs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        Triangles = new[] { 0, 2, 1, 0, 3, 2 },
    };

    /// <summary>
    /// Stands upright at z = 0 with its normals along -Z; the UVs grow with X and Y.
    /// </summary>
    public static Mesh Quad() => new()
    {
        Name = "quad",
        Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
        Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        UVs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        Triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };
}

/// <summary>
/// Normal calculation for meshes that already have their vertices and triangles filled in.
/// </summary>
public static class MeshExtensions
{
    /// <summary>Face normals per triangle (vertices are not shared between faces of a lathe strip).</summary>
    public static void RecalculateFlatish(this Mesh m)
    {
        var n = new Vector3[m.Vertices.Length];
        for (int i = 0; i + 2 < m.Triangles.Length; i += 3)
        {
            int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
            // The cross product's length is twice the triangle's area, so where triangles share a
            // vertex the larger one weighs more, and one without area adds nothing.
            var f = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathUtil.NormalizeSafe(n[i]);
        m.Normals = n;
        // Raises Version, which is how the renderer learns that the arrays have changed.
        m.MarkChanged();
    }
}
