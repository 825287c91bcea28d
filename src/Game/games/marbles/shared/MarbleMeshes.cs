using System.Numerics;
using Engine;

namespace Marbles;

/// <summary>Meshes the marble games draw that the unit primitives do not give: a flat ring, a flat fan of
/// coloured sectors, and an open bowl.</summary>
public static class MarbleMeshes
{
    /// <summary>A flat ring in the XZ plane between radii <paramref name="inner"/> and <paramref name="outer"/>.</summary>
    public static Mesh Ring(float inner, float outer, int segments = 40)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            v.Add(dir * inner); v.Add(dir * outer);
            n.Add(Vector3.UnitY); n.Add(Vector3.UnitY);
        }
        for (int i = 0; i < segments; i++)
        {
            int b = i * 2;
            t.AddRange(new[] { b, b + 2, b + 1, b + 1, b + 2, b + 3 });
        }
        return new Mesh { Name = "ring", Vertices = v.ToArray(), Normals = n.ToArray(), Triangles = t.ToArray() };
    }

    /// <summary>A flat fan in the XY plane (normal −Z) from the centre out to <paramref name="radius"/>, made of
    /// sectors given by their start and end angles in degrees (0 is +Y, positive angles turn towards −X, the way
    /// a rotation about +Z turns the +Y axis) and their colours.</summary>
    public static Mesh Fan(float radius, IReadOnlyList<(float From, float To, Color Colour)> sectors, float inner = 0f, int stepsPerSector = 12)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
        foreach (var (from, to, colour) in sectors)
        {
            int b = v.Count;
            for (int i = 0; i <= stepsPerSector; i++)
            {
                float a = (from + (to - from) * i / stepsPerSector) * MathUtil.Deg2Rad;
                var dir = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
                v.Add(dir * inner); v.Add(dir * radius);
                n.Add(-Vector3.UnitZ); n.Add(-Vector3.UnitZ);
                c.Add(colour); c.Add(colour);
            }
            for (int i = 0; i < stepsPerSector; i++)
            {
                int k = b + i * 2;
                t.AddRange(new[] { k, k + 1, k + 2, k + 1, k + 3, k + 2 });
            }
        }
        return new Mesh { Name = "fan", Vertices = v.ToArray(), Normals = n.ToArray(), Colors = c.ToArray(), Triangles = t.ToArray() };
    }

    /// <summary>An open bowl: a half sphere shell of <paramref name="radius"/> whose rim lies at y = 0 and whose
    /// dome rises to +Y, with a lip round the rim and a small foot on top of the dome (upturned, the foot is
    /// the bowl's base).</summary>
    public static Mesh Bowl(float radius, Color outside, Color inside, Color lip, int rings = 10, int segments = 28)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
        void Shell(float r, Color col, bool outward)
        {
            int b = v.Count;
            for (int i = 0; i <= rings; i++)
            {
                float phi = i / (float)rings * MathF.PI / 2f; // 0 at the rim, 90° at the top
                for (int j = 0; j <= segments; j++)
                {
                    float th = j / (float)segments * MathF.Tau;
                    var dir = new Vector3(MathF.Cos(phi) * MathF.Cos(th), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(th));
                    v.Add(dir * r);
                    n.Add(outward ? dir : -dir);
                    c.Add(col);
                }
            }
            for (int i = 0; i < rings; i++)
                for (int j = 0; j < segments; j++)
                {
                    int a = b + i * (segments + 1) + j, d = a + segments + 1;
                    if (outward) t.AddRange(new[] { a, d, a + 1, a + 1, d, d + 1 });
                    else t.AddRange(new[] { a, a + 1, d, a + 1, d + 1, d });
                }
        }
        Shell(radius, outside, true);
        Shell(radius * 0.92f, inside, false);
        // the lip between the two shells
        int lb = v.Count;
        for (int j = 0; j <= segments; j++)
        {
            float th = j / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
            v.Add(dir * radius * 0.9f); v.Add(dir * radius * 1.03f);
            n.Add(-Vector3.UnitY); n.Add(-Vector3.UnitY);
            c.Add(lip); c.Add(lip);
        }
        for (int j = 0; j < segments; j++)
        {
            int k = lb + j * 2;
            t.AddRange(new[] { k, k + 2, k + 1, k + 1, k + 2, k + 3 });
        }
        // the foot: a short ring on the dome's top
        int fb = v.Count;
        float fr = radius * 0.42f;
        for (int j = 0; j <= segments; j++)
        {
            float th = j / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
            v.Add(dir * fr + new Vector3(0, radius * 0.9f, 0)); v.Add(dir * fr + new Vector3(0, radius * 1.06f, 0));
            n.Add(dir); n.Add(dir);
            c.Add(lip); c.Add(lip);
        }
        for (int j = 0; j < segments; j++)
        {
            int k = fb + j * 2;
            t.AddRange(new[] { k, k + 1, k + 2, k + 1, k + 3, k + 2 });
        }
        return new Mesh { Name = "bowl", Vertices = v.ToArray(), Normals = n.ToArray(), Colors = c.ToArray(), Triangles = t.ToArray() };
    }
}
