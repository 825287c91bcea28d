using System.Numerics;
using Engine;

namespace FR;

/// <summary>An axis-aligned box given by its centre and size, as a breakable object's mesh keeps it.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }

    public readonly Vector3 extents => size * 0.5f;
    public readonly Vector3 min => center - size * 0.5f;
    public readonly Vector3 max => center + size * 0.5f;

    /// <summary>The box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>Grows the size by <paramref name="amount"/> on every axis (half of it on each side).</summary>
    public void Expand(float amount) => size += new Vector3(amount);

    /// <summary>Grows the box so it holds <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point)
    {
        var mn = Vector3.Min(min, point);
        var mx = Vector3.Max(max, point);
        center = (mn + mx) * 0.5f;
        size = mx - mn;
    }

    public readonly bool Contains(Vector3 p)
    {
        var mn = min; var mx = max;
        return p.X >= mn.X && p.Y >= mn.Y && p.Z >= mn.Z && p.X <= mx.X && p.Y <= mx.Y && p.Z <= mx.Z;
    }

    public override readonly string ToString() => $"Bounds(centre {center}, size {size})";
}

/// <summary>A mesh of a breakable object: positions, normals and texture coordinates, and one index list per
/// submesh (each submesh is drawn with its own material), with its bounds.</summary>
public sealed class PropMesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public Bounds bounds;
    private readonly List<int[]> _submeshes = new();

    /// <summary>Changes each time the triangles change (the renderer rebuilds its parts).</summary>
    public int Version { get; private set; }

    public int subMeshCount
    {
        get => _submeshes.Count;
        set
        {
            while (_submeshes.Count < value) _submeshes.Add(Array.Empty<int>());
            if (_submeshes.Count > value) _submeshes.RemoveRange(value, _submeshes.Count - value);
            Version++;
        }
    }

    public int[] GetTriangles(int submesh) => _submeshes[submesh];

    /// <summary>Sets the index list of a submesh (three per triangle), optionally recomputing the bounds.</summary>
    public void SetTriangles(int[] triangles, int submesh, bool calculateBounds = true)
    {
        if (submesh >= _submeshes.Count) subMeshCount = submesh + 1;
        _submeshes[submesh] = triangles;
        Version++;
        if (calculateBounds) RecalculateBounds();
    }

    /// <summary>Triangles over every submesh.</summary>
    public int TriangleCount
    {
        get { int n = 0; foreach (var s in _submeshes) n += s.Length / 3; return n; }
    }

    /// <summary>Bounds of the vertices (the zero box for no vertices).</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var mn = vertices[0]; var mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>The engine mesh of one submesh: only the vertices its triangles use, renumbered.</summary>
    public Mesh ToEngineMesh(int submesh)
    {
        var tris = _submeshes[submesh];
        var map = new Dictionary<int, int>();
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<Vector2>();
        var idx = new int[tris.Length];
        for (int i = 0; i < tris.Length; i++)
        {
            int src = tris[i];
            if (!map.TryGetValue(src, out int dst))
            {
                dst = v.Count;
                map[src] = dst;
                v.Add(vertices[src]);
                n.Add(src < normals.Length ? normals[src] : Vector3.UnitY);
                t.Add(src < uv.Length ? uv[src] : Vector2.Zero);
            }
            idx[i] = dst;
        }
        return new Mesh { Name = name + "#" + submesh, Vertices = v.ToArray(), Normals = n.ToArray(), UVs = t.ToArray(), Triangles = idx };
    }

    /// <summary>Volume enclosed by the triangles (outward winding counts positive).</summary>
    public double Volume()
    {
        double sum = 0;
        foreach (var s in _submeshes)
            for (int i = 0; i + 2 < s.Length; i += 3)
            {
                var a = vertices[s[i]]; var b = vertices[s[i + 1]]; var c = vertices[s[i + 2]];
                sum += Vector3.Dot(a, Vector3.Cross(b, c));
            }
        return sum / 6.0;
    }
}

/// <summary>Holds the mesh of a breakable object.</summary>
public sealed class MeshFilter : Component
{
    public PropMesh? sharedMesh;
    public PropMesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws a <see cref="MeshFilter"/>'s mesh: one engine mesh renderer per submesh, each with the material of
/// that index (the last material serves any submesh beyond the list).</summary>
public sealed class PropMeshRenderer : Component
{
    public Material[] materials = Array.Empty<Material>();
    private readonly List<MeshRenderer> _parts = new();
    private PropMesh? _shown;
    private int _shownVersion = -1;

    public IReadOnlyList<MeshRenderer> Parts => _parts;

    public override void Awake() => Refresh();
    public override void LateUpdate() => Refresh();

    /// <summary>Rebuilds the drawn parts when the mesh or its triangles changed.</summary>
    public void Refresh()
    {
        var m = Node.GetComponent<MeshFilter>()?.sharedMesh;
        if (m == _shown && (m == null || m.Version == _shownVersion)) return;
        _shown = m;
        _shownVersion = m?.Version ?? -1;
        foreach (var p in _parts) Destroy(p);
        _parts.Clear();
        if (m == null) return;
        for (int i = 0; i < m.subMeshCount; i++)
        {
            if (m.GetTriangles(i).Length < 3) continue;
            var mat = materials.Length == 0 ? new Material() : materials[Math.Min(i, materials.Length - 1)];
            _parts.Add(Node.AddComponent(new MeshRenderer { Mesh = m.ToEngineMesh(i), Material = mat }));
        }
    }
}
