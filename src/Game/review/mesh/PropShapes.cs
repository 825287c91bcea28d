/*
 * Builds prop meshes from a few dimensions: each shape method fills a private Builder with
 * vertices and triangles, and Done copies its lists into a PropMesh. The shape methods leave
 * winding to Builder.Tri, which checks a triangle against the solid's centre, so they may hand
 * over corners in either order. That check holds only for a convex solid with the centre inside
 * it. Corners are repeated where neighbouring faces need another normal or texture coordinate.
 * Combine works on finished meshes and keeps their submeshes apart.
 */
using System.Numerics;

namespace FR;

/// <summary>Closed convex meshes for the breakable props (crates, barrels, balls, crystals), each with outward
/// winding, flat or smooth normals and texture coordinates, in one submesh. A cut caps each submesh on its own, so
/// a prop of several colours is made of several closed convex solids, one submesh each (<see cref="Combine"/>).</summary>
public static class PropShapes
{
    /// <summary>
    /// Collects one mesh while it is being built. V, N and UV run in parallel, so one index names a
    /// position, its normal and its texture coordinate; Sub holds one index list per submesh,
    /// created when Tri first needs it.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<List<int>> Sub = new();
        /// <summary>
        /// Must be set before the first Tri call and lie inside the solid, because the winding of
        /// every triangle is decided against it.
        /// </summary>
        public Vector3 Centre;

        /// <summary>
        /// Appends to the three lists together to keep them the same length, and returns the new
        /// vertex's index for Tri. Equal corners are not merged.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p); N.Add(n); UV.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle to a submesh, wound so that it faces away from the centre.</summary>
        public void Tri(int sub, int a, int b, int c)
        {
            while (Sub.Count <= sub) Sub.Add(new List<int>());
            // The cross product gives the side the triangle faces, and mid points from Centre to
            // the triangle's middle. A negative dot product means it faces inward, so b and c are
            // swapped. With Centre at the origin, corners (0,0,1), (0,1,1), (1,0,1) give cross
            // (0,0,-1) and dot -1, and are stored as a, c, b.
            var cross = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            var mid = (V[a] + V[b] + V[c]) / 3f - Centre;
            if (Vector3.Dot(cross, mid) < 0f) (b, c) = (c, b);
            Sub[sub].Add(a); Sub[sub].Add(b); Sub[sub].Add(c);
        }

        /// <summary>
        /// Vertices go in first, then the submesh count, then the index lists that refer to both;
        /// bounds are worked out once at the end.
        /// </summary>
        public PropMesh Done(string name)
        {
            var m = new PropMesh { name = name, vertices = V.ToArray(), normals = N.ToArray(), uv = UV.ToArray() };
            m.subMeshCount = Sub.Count;
            for (int i = 0; i < Sub.Count; i++) m.SetTriangles(Sub[i].ToArray(), i, false);
            m.RecalculateBounds();
            return m;
        }
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="centre"/> (12 triangles).</summary>
    public static PropMesh Box(Vector3 size, Vector3 centre = default, string name = "Box")
    {
        var b = new Builder { Centre = centre };
        var h = size * 0.5f;
        // Adds one side with four corners of its own, so its normal stays flat. The dot product
        // with the absolute axis picks the half extent along it: for size (2,4,6), h is (1,2,3),
        // so the -X side sits 1 from the centre and reaches 3 along z and 2 along y.
        void Face(Vector3 n, Vector3 u, Vector3 v, int sub)
        {
            var c = centre + n * Vector3.Dot(h, Vector3.Abs(n));
            var du = u * Vector3.Dot(h, Vector3.Abs(u));
            var dv = v * Vector3.Dot(h, Vector3.Abs(v));
            int i0 = b.Vertex(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + du - dv, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + du + dv, n, new Vector2(1, 1));
            int i3 = b.Vertex(c - du + dv, n, new Vector2(0, 1));
            b.Tri(0, i0, i1, i2);
            b.Tri(sub, i0, i2, i3);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 0);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 0);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 0);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 0);
        return b.Done(name);
    }

    /// <summary>A sphere of <paramref name="radius"/> with <paramref name="stacks"/> rings and <paramref name="slices"/>
    /// segments, smooth normals, one submesh (2·slices·(stacks − 1) triangles).</summary>
    public static PropMesh Sphere(float radius, int stacks, int slices, Vector3 centre = default, string name = "Sphere")
    {
        // Fewer than 2 stacks or 3 slices would enclose no volume, so smaller values are raised.
        stacks = Math.Max(2, stacks); slices = Math.Max(3, slices);
        var b = new Builder { Centre = centre };
        // One extra column repeats the first meridian: the positions meet, but u is 0 on one side
        // of the seam and 1 on the other, which keeps the texture from running backwards across
        // the last slice.
        var idx = new int[stacks + 1, slices + 1];
        for (int i = 0; i <= stacks; i++)
        {
            float th = MathF.PI * i / stacks;
            for (int j = 0; j <= slices; j++)
            {
                float ph = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph));
                idx[i, j] = b.Vertex(centre + n * radius, n, new Vector2((float)j / slices, 1f - (float)i / stacks));
            }
        }
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = idx[i, j], c = idx[i + 1, j], d = idx[i + 1, j + 1], e = idx[i, j + 1];
                // Each grid cell is two triangles, except at the poles, where one edge shrinks to
                // a point. In the top row a and e coincide, in the bottom row c and d do, so the
                // triangle using both is left out. With 2 stacks and 3 slices that leaves 3 + 3 =
                // 6 triangles.
                if (i > 0) b.Tri(0, a, c, e);
                if (i < stacks - 1) b.Tri(0, e, c, d);
            }
        return b.Done(name);
    }

    /// <summary>A closed cylinder along y.</summary>
    public static PropMesh Cylinder(float radius, float height, int segments, Vector3 centre = default, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new Builder { Centre = centre };
        float hy = height * 0.5f;
        for (int j = 0; j < segments; j++)
        {
            // Each segment has its own four side corners, yet the wall shades smoothly because
            // neighbours use the same radial normal at their common edge. The last segment ends at
            // u = 1 instead of returning to 0.
            float a0 = MathF.Tau * j / segments, a1 = MathF.Tau * (j + 1) / segments;
            var n0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            float u0 = (float)j / segments, u1 = (float)(j + 1) / segments;
            int p0 = b.Vertex(centre + n0 * radius - new Vector3(0, hy, 0), n0, new Vector2(u0, 0));
            int p1 = b.Vertex(centre + n1 * radius - new Vector3(0, hy, 0), n1, new Vector2(u1, 0));
            int p2 = b.Vertex(centre + n1 * radius + new Vector3(0, hy, 0), n1, new Vector2(u1, 1));
            int p3 = b.Vertex(centre + n0 * radius + new Vector3(0, hy, 0), n0, new Vector2(u0, 1));
            b.Tri(0, p0, p1, p2);
            b.Tri(0, p0, p2, p3);
        }
        // The caps repeat the rim corners with a straight up or down normal, which keeps the edge
        // to the wall sharp. Their texture is a disc around (0.5, 0.5).
        foreach (float sy in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sy, 0);
            int mid = b.Vertex(centre + n * hy, n, new Vector2(0.5f, 0.5f));
            for (int j = 0; j < segments; j++)
            {
                float a0 = MathF.Tau * j / segments, a1 = MathF.Tau * (j + 1) / segments;
                int q0 = b.Vertex(centre + new Vector3(MathF.Cos(a0) * radius, sy * hy, MathF.Sin(a0) * radius), n, new Vector2(0.5f + 0.5f * MathF.Cos(a0), 0.5f + 0.5f * MathF.Sin(a0)));
                int q1 = b.Vertex(centre + new Vector3(MathF.Cos(a1) * radius, sy * hy, MathF.Sin(a1) * radius), n, new Vector2(0.5f + 0.5f * MathF.Cos(a1), 0.5f + 0.5f * MathF.Sin(a1)));
                b.Tri(0, mid, q0, q1);
            }
        }
        return b.Done(name);
    }

    /// <summary>A crystal: a six-sided double pyramid along y with flat faces.</summary>
    public static PropMesh Crystal(float radius, float height, Vector3 centre = default, string name = "Crystal")
    {
        var b = new Builder { Centre = centre };
        var top = centre + new Vector3(0, height * 0.5f, 0);
        var bottom = centre - new Vector3(0, height * 0.5f, 0);
        var ring = new Vector3[6];
        for (int j = 0; j < 6; j++)
        {
            float a = MathF.Tau * j / 6;
            ring[j] = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
        }
        for (int j = 0; j < 6; j++)
        {
            var r0 = ring[j]; var r1 = ring[(j + 1) % 6];
            foreach (var tip in new[] { top, bottom })
            {
                // The corner order gives opposite normal directions for the top and bottom tips,
                // so the normal is turned outward by the same centre test that Tri applies to the
                // winding. Every face has three corners of its own to stay flat.
                var n = Vector3.Normalize(Vector3.Cross(r1 - r0, tip - r0));
                if (Vector3.Dot(n, (r0 + r1 + tip) / 3f - centre) < 0f) n = -n;
                int i0 = b.Vertex(r0, n, new Vector2(0, 0));
                int i1 = b.Vertex(r1, n, new Vector2(1, 0));
                int i2 = b.Vertex(tip, n, new Vector2(0.5f, 1));
                b.Tri(0, i0, i1, i2);
            }
        }
        return b.Done(name);
    }

    /// <summary>The meshes side by side in one mesh, each its own submesh (in order).</summary>
    public static PropMesh Combine(string name, params PropMesh[] parts)
    {
        var v = new List<System.Numerics.Vector3>(); var n = new List<System.Numerics.Vector3>(); var uv = new List<System.Numerics.Vector2>();
        var subs = new List<int[]>();
        foreach (var p in parts)
        {
            // Indices of a part count from its own first vertex, so they are shifted by the
            // vertices already added: after a box of 24 vertices, index 0 of the next part becomes
            // 24. The shifted indices go into new arrays.
            int at = v.Count;
            v.AddRange(p.vertices); n.AddRange(p.normals); uv.AddRange(p.uv);
            for (int i = 0; i < p.subMeshCount; i++) subs.Add(p.GetTriangles(i).Select(k => k + at).ToArray());
        }
        var m = new PropMesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray() };
        m.subMeshCount = subs.Count;
        for (int i = 0; i < subs.Count; i++) m.SetTriangles(subs[i], i, false);
        m.RecalculateBounds();
        return m;
    }
}
