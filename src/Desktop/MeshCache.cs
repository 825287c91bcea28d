using System.Numerics;
using Engine;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Desktop;

/// <summary>GPU copies of the unit primitives and of code-built meshes (re-uploaded when a mesh changes).</summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<Shape, RlMesh> _prims = new();
    private readonly Dictionary<Engine.Mesh, (int version, RlMesh mesh)> _meshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Bytes of vertex data uploaded so far, and how many of them were freed on the CPU side after upload.</summary>
    public static long UploadedBytes { get; private set; }
    public static long FreedBytes { get; private set; }

    public RlMesh Primitive(Shape s)
    {
        if (_prims.TryGetValue(s, out var m)) return m;
        m = Upload(Primitives.Build(s));
        _prims[s] = m;
        return m;
    }

    private readonly Dictionary<Shape, RlMesh> _low = new();

    /// <summary>A coarser version of the round primitives for things that cover few pixels.</summary>
    public RlMesh PrimitiveLow(Shape s)
    {
        if (s is not (Shape.Sphere or Shape.Capsule or Shape.Cylinder or Shape.Cone)) return Primitive(s);
        if (_low.TryGetValue(s, out var m)) return m;
        m = Upload(Primitives.BuildLow(s));
        _low[s] = m;
        return m;
    }

    public RlMesh? Get(Engine.Mesh mesh)
    {
        if (mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3) return null;
        if (_meshes.TryGetValue(mesh, out var e))
        {
            if (e.version == mesh.Version) return e.mesh;
            Raylib.UnloadMesh(e.mesh);
        }
        var up = Upload(mesh);
        _meshes[mesh] = (mesh.Version, up);
        return up;
    }

    /// <summary>Uploads a mesh; indexed when its vertices fit 16-bit indices, as plain triangles otherwise.</summary>
    public static RlMesh Upload(Engine.Mesh src)
    {
        if (src.Normals == null || src.Normals.Length != src.Vertices.Length) src.RecalculateNormals();
        bool colors = src.Colors != null && src.Colors.Length == src.Vertices.Length;
        int tris = src.Triangles.Length / 3;
        bool indexed = src.Vertices.Length <= ushort.MaxValue;
        int vcount = indexed ? src.Vertices.Length : tris * 3;
        var m = new RlMesh(vcount, tris);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (colors) m.AllocColors();
        if (indexed) m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var c = colors ? m.ColorsAs<Raylib_cs.Color>() : default;
        for (int i = 0; i < vcount; i++)
        {
            int idx = indexed ? i : src.Triangles[i];
            v[i] = src.Vertices[idx];
            n[i] = src.Normals![idx];
            uv[i] = src.UVs != null && idx < src.UVs.Length ? src.UVs[idx] : Vector2.Zero;
            if (colors)
            {
                var col = src.Colors![idx];
                c[i] = new Raylib_cs.Color((byte)(Math.Clamp(col.R, 0, 1) * 255), (byte)(Math.Clamp(col.G, 0, 1) * 255), (byte)(Math.Clamp(col.B, 0, 1) * 255), (byte)(Math.Clamp(col.A, 0, 1) * 255));
            }
        }
        if (indexed)
        {
            var ix = m.IndicesAs<ushort>();
            for (int i = 0; i < tris * 3; i++) ix[i] = (ushort)src.Triangles[i];
        }
        Raylib.UploadMesh(ref m, false);
        // the GPU has the vertices now; drawing needs only the buffers and the index pointer (raylib draws
        // indexed when it is set), so the CPU copies of positions, normals, UVs and colours go
        long per = vcount * (12L + 12 + 8 + (colors ? 4 : 0));
        UploadedBytes += per + (indexed ? tris * 6L : 0);
        FreedBytes += per;
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        if (colors) { Raylib.MemFree(m.Colors); m.Colors = null; }
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _prims.Values) Raylib.UnloadMesh(m);
        foreach (var m in _low.Values) Raylib.UnloadMesh(m);
        foreach (var e in _meshes.Values) Raylib.UnloadMesh(e.mesh);
        _prims.Clear(); _meshes.Clear();
    }
}
