using System.Numerics;
using Engine;

namespace FR;

/// <summary>A breakable object. A press of the pointer shatters it: its mesh is cut by random planes, each round
/// cutting every piece in two, and every piece becomes an object of its own (renderer, convex collider, rigid body
/// and this component again) pushed away from the middle, while the object itself goes. Pieces break again on the
/// next press. So that presses cannot multiply the pieces without end, empty pieces are not made and the live
/// pieces of a world are capped at <see cref="MaxLivePieces"/>: past the cap the oldest pieces are cleared away
/// before new ones appear.</summary>
public sealed class CutMeshDestroyed : Component
{
    /// <summary>Cutting rounds; each round cuts every current piece in two.</summary>
    public int CutCascades = 1;
    /// <summary>Scale of the push given to each piece.</summary>
    public float ExplodeForce = 10f;
    /// <summary>The cap of the current submesh has its first point.</summary>
    public bool edgeSet;
    public Vector3 edgeVertex = Vector3.Zero;
    public Vector2 edgeUV = Vector2.Zero;
    /// <summary>Scratch plane orienting the cap's triangles.</summary>
    public Plane edgePlane;

    /// <summary>Most pieces alive at once in a world.</summary>
    public static int MaxLivePieces { get; set; } = DefaultMaxLivePieces;
    public const int DefaultMaxLivePieces = 120;
    /// <summary>Pieces with no triangles are dropped instead of becoming objects.</summary>
    public bool skipEmptyPieces = true;
    /// <summary>Draws for the planes; the world's random source when null.</summary>
    public Random? random;

    // the live pieces of the current world, oldest first
    private static readonly LinkedList<CutMeshDestroyed> _live = new();
    private static int _shatters;
    static CutMeshDestroyed()
    {
        World.RegisterReset(() =>
        {
            lock (_live) _live.Clear();
            MaxLivePieces = DefaultMaxLivePieces;
            _shatters = 0;
        });
    }

    private LinkedListNode<CutMeshDestroyed>? _liveEntry;
    private int _bornFrame = -1;

    /// <summary>True for a piece made by a shatter.</summary>
    public bool IsPiece { get; private set; }
    /// <summary>Pieces alive now in the current world.</summary>
    public static int LivePieces { get { lock (_live) return _live.Count; } }
    /// <summary>Objects shattered so far in the current world.</summary>
    public static int Shatters => _shatters;
    /// <summary>Pieces the last <see cref="DestroyMesh"/> of this object made (after empty ones were dropped).</summary>
    public List<Node> LastPieces { get; } = new();
    /// <summary>The planes of the last <see cref="Shatter"/>, in the order they were drawn: the point each passes
    /// through and the grown bounds the point was drawn in.</summary>
    public List<(Plane Plane, Vector3 Point, Bounds Grown)> LastCuts { get; } = new();

    /// <summary>A piece that has fallen this far below where it was made is gone (it fell off the world).</summary>
    public const float FallLimit = 60f;
    private float _bornY;

    public override void Update()
    {
        if (IsPiece && Node.Position.Y < _bornY - FallLimit)
        {
            Unlist();
            Destroy(Node);
            return;
        }
        // a piece made in this frame waits for the next press
        if (Input.PointerDown && Time.frameCount != _bornFrame) DestroyMesh();
    }

    public override void OnDestroy() => Unlist();

    private void Unlist()
    {
        lock (_live)
        {
            if (_liveEntry != null && _liveEntry.List != null) _live.Remove(_liveEntry);
            _liveEntry = null;
        }
    }

    /// <summary>Shatters this object into 2^<see cref="CutCascades"/> pieces (empty ones left out) and destroys it.</summary>
    public void DestroyMesh()
    {
        if (Destroyed || Node.Destroyed) return;
        var filter = Node.GetComponent<MeshFilter>();
        var originalMesh = filter?.sharedMesh;
        if (originalMesh == null) return;
        originalMesh.RecalculateBounds();
        Unlist();
        LastPieces.Clear();

        var parts = Shatter(originalMesh);

        // room for the new pieces: the oldest live pieces are cleared away first
        int coming = 0;
        foreach (var p in parts) if (!skipEmptyPieces || !p.IsEmpty) coming++;
        MakeRoom(coming);

        var renderer = Node.GetComponent<PropMeshRenderer>();
        foreach (var part in parts)
        {
            if (skipEmptyPieces && part.IsEmpty) continue;
            part.MakeGameobject(this, originalMesh, renderer);
            var rb = part.GameObject!.GetComponent<Rigidbody>();
            rb?.AddForceAtPosition(part.Bounds.center * ExplodeForce, Node.Position);
            LastPieces.Add(part.GameObject);
        }
        _shatters++;
        Destroy(Node);
    }

    /// <summary>The cutting rounds over a mesh: the parts, in order (empty ones included).</summary>
    public List<PartMesh> Shatter(PropMesh originalMesh)
    {
        var rnd = random ?? World.Random;
        var mainPart = new PartMesh
        {
            UV = originalMesh.uv,
            Vertices = originalMesh.vertices,
            Normals = originalMesh.normals,
            Triangles = new int[originalMesh.subMeshCount][],
            Bounds = originalMesh.bounds,
        };
        for (int i = 0; i < originalMesh.subMeshCount; i++) mainPart.Triangles[i] = originalMesh.GetTriangles(i);

        var parts = new List<PartMesh> { mainPart };
        LastCuts.Clear();
        for (int c = 0; c < CutCascades; c++)
        {
            var subParts = new List<PartMesh>(parts.Count * 2);
            foreach (var part in parts)
            {
                var bounds = part.Bounds;
                bounds.Expand(0.5f);
                var plane = RandomPlane(bounds, rnd, out var point);
                LastCuts.Add((plane, point, bounds));
                subParts.Add(GenerateMesh(part, plane, true));
                subParts.Add(GenerateMesh(part, plane, false));
            }
            parts = subParts;
        }
        return parts;
    }

    /// <summary>A plane with a normal drawn uniformly on the sphere through a point drawn uniformly in the box.</summary>
    public static Plane RandomPlane(Bounds bounds, Random rnd, out Vector3 point)
    {
        var normal = OnUnitSphere(rnd);
        var mn = bounds.min; var mx = bounds.max;
        point = new Vector3(Range(rnd, mn.X, mx.X), Range(rnd, mn.Y, mx.Y), Range(rnd, mn.Z, mx.Z));
        return PlaneThrough(normal, point);
    }

    /// <summary>The plane with unit normal <paramref name="normal"/> through <paramref name="point"/>.</summary>
    public static Plane PlaneThrough(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    private static float Range(Random rnd, float a, float b) => a + (b - a) * (float)rnd.NextDouble();

    private static Vector3 OnUnitSphere(Random rnd)
    {
        // uniform on the sphere: z uniform in [-1, 1], the angle around it uniform
        float z = (float)(rnd.NextDouble() * 2.0 - 1.0);
        float a = (float)(rnd.NextDouble() * Math.PI * 2.0);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>True when <paramref name="p"/> lies strictly on the positive side of the plane.</summary>
    public static bool GetSide(Plane plane, Vector3 p) => Plane.DotCoordinate(plane, p) > 0f;

    /// <summary>Distance along a ray (unit direction) at which it meets the plane; 0 when parallel.</summary>
    public static float RayEnter(Plane plane, Vector3 origin, Vector3 direction)
    {
        float vdot = Vector3.Dot(direction, plane.Normal);
        float ndot = -Vector3.Dot(origin, plane.Normal) - plane.D;
        if (MathF.Abs(vdot) < 1e-12f) return 0f;
        return ndot / vdot;
    }

    /// <summary>The part of <paramref name="original"/> on one side of <paramref name="plane"/> (the positive side
    /// when <paramref name="left"/>, else the rest, points on the plane included), closed by a cap on the cut.</summary>
    public PartMesh GenerateMesh(PartMesh original, Plane plane, bool left)
    {
        var partMesh = new PartMesh();
        var V = original.Vertices; var N = original.Normals; var UV = original.UV;
        var sides = new bool[3];
        for (int i = 0; i < original.Triangles.Length; i++)
        {
            var triangles = original.Triangles[i];
            edgeSet = false;
            for (int j = 0; j + 2 < triangles.Length; j += 3)
            {
                int a = triangles[j], b = triangles[j + 1], c = triangles[j + 2];
                sides[0] = GetSide(plane, V[a]) == left;
                sides[1] = GetSide(plane, V[b]) == left;
                sides[2] = GetSide(plane, V[c]) == left;
                int sideCount = (sides[0] ? 1 : 0) + (sides[1] ? 1 : 0) + (sides[2] ? 1 : 0);
                if (sideCount == 0) continue;
                if (sideCount == 3)
                {
                    partMesh.AddTriangle(i, V[a], V[b], V[c], At(N, a), At(N, b), At(N, c), At(UV, a), At(UV, b), At(UV, c));
                    continue;
                }

                // the corner alone on its side, and the two after it in the triangle's order
                int singleIndex = sides[1] == sides[2] ? 0 : sides[0] == sides[2] ? 1 : 2;
                int s = triangles[j + singleIndex];
                int u = triangles[j + (singleIndex + 1) % 3];
                int w = triangles[j + (singleIndex + 2) % 3];

                var toU = V[u] - V[s];
                var toW = V[w] - V[s];
                float lenU = toU.Length(), lenW = toW.Length();
                var dirU = lenU > 0f ? toU / lenU : Vector3.Zero;
                var dirW = lenW > 0f ? toW / lenW : Vector3.Zero;
                float enter1 = RayEnter(plane, V[s], dirU);
                float lerp1 = lenU > 0f ? enter1 / lenU : 0f;
                float enter2 = RayEnter(plane, V[s], dirW);
                float lerp2 = lenW > 0f ? enter2 / lenW : 0f;
                var p1 = V[s] + dirU * enter1;
                var p2 = V[s] + dirW * enter2;
                var uv1 = Lerp(At(UV, s), At(UV, u), lerp1);
                var uv2 = Lerp(At(UV, s), At(UV, w), lerp2);
                var n1 = Lerp(At(N, s), At(N, u), lerp1);
                var n2 = Lerp(At(N, s), At(N, w), lerp2);

                // the cap faces out of the kept part
                AddEdge(i, partMesh, left ? -plane.Normal : plane.Normal, p1, p2, uv1, uv2);

                if (sideCount == 1)
                {
                    partMesh.AddTriangle(i, V[s], p1, p2, At(N, s), n1, n2, At(UV, s), uv1, uv2);
                    continue;
                }
                partMesh.AddTriangle(i, p1, V[u], V[w], n1, At(N, u), At(N, w), uv1, At(UV, u), At(UV, w));
                partMesh.AddTriangle(i, p1, V[w], p2, n1, At(N, w), n2, uv1, At(UV, w), uv2);
            }
        }
        partMesh.FillArrays();
        return partMesh;
    }

    private static Vector3 At(Vector3[] a, int i) => i < a.Length ? a[i] : Vector3.Zero;
    private static Vector2 At(Vector2[] a, int i) => i < a.Length ? a[i] : Vector2.Zero;
    private static Vector3 Lerp(Vector3 x, Vector3 y, float t) => x + (y - x) * MathUtil.Clamp01(t);
    private static Vector2 Lerp(Vector2 x, Vector2 y, float t) => x + (y - x) * MathUtil.Clamp01(t);

    /// <summary>One cut segment of the current submesh's cap: the cap is a fan around the first cut point met.</summary>
    public void AddEdge(int subMesh, PartMesh partMesh, Vector3 normal, Vector3 vertex1, Vector3 vertex2, Vector2 uv1, Vector2 uv2)
    {
        if (!edgeSet)
        {
            edgeSet = true;
            edgeVertex = vertex1;
            edgeUV = uv1;
            return;
        }
        var cross = Vector3.Cross(vertex1 - edgeVertex, vertex2 - edgeVertex);
        var planeNormal = cross.LengthSquared() > 0f ? Vector3.Normalize(cross) : Vector3.Zero;
        edgePlane = new Plane(planeNormal, -Vector3.Dot(planeNormal, edgeVertex));
        if (GetSide(edgePlane, edgeVertex + normal))
            partMesh.AddTriangle(subMesh, edgeVertex, vertex1, vertex2, normal, normal, normal, edgeUV, uv1, uv2);
        else
            partMesh.AddTriangle(subMesh, edgeVertex, vertex2, vertex1, normal, normal, normal, edgeUV, uv1, uv2);
    }

    private static void MakeRoom(int coming)
    {
        int cap = Math.Max(0, MaxLivePieces);
        var old = new List<CutMeshDestroyed>();
        lock (_live)
        {
            while (_live.Count > 0 && _live.Count + coming > cap)
            {
                var first = _live.First!;
                _live.RemoveFirst();
                first.Value._liveEntry = null;
                old.Add(first.Value);
            }
        }
        foreach (var o in old) if (o.Alive()) Destroy(o.Node);
    }

    /// <summary>The points of a piece's convex collider: its vertices, or, for a sliver whose points lie in one plane
    /// (or on a line), the vertices spread a centimetre to both sides so that the hull has a volume.</summary>
    public static Vector3[] ColliderPoints(Vector3[] vertices)
    {
        const float pad = 0.01f;
        var pts = vertices.Distinct().ToArray();
        if (pts.Length == 0) return new[] { Vector3.Zero, new Vector3(pad, 0, 0), new Vector3(0, pad, 0), new Vector3(0, 0, pad) };
        var a = pts[0];
        var b = pts.MaxBy(p => Vector3.DistanceSquared(p, a));
        var ab = b - a;
        var c = pts.MaxBy(p => Vector3.Cross(ab, p - a).LengthSquared());
        var n = Vector3.Cross(ab, c - a);
        Vector3 normal;
        if (n.LengthSquared() > 1e-12f)
        {
            normal = Vector3.Normalize(n);
            float depth = 0f;
            foreach (var p in pts) depth = MathF.Max(depth, MathF.Abs(Vector3.Dot(p - a, normal)));
            if (depth > 1e-3f && pts.Length >= 4) return pts;
        }
        else
        {
            // on a line (or a single point): a little star around each point
            var star = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
            return pts.SelectMany(p => star.Select(d => p + d * pad)).ToArray();
        }
        return pts.Select(p => p + normal * pad).Concat(pts.Select(p => p - normal * pad)).ToArray();
    }

    private void Enlist()
    {
        lock (_live) _liveEntry = _live.AddLast(this);
    }

    /// <summary>One piece: built triangle by triangle (three fresh vertices each), then turned into arrays and into
    /// an object of its own.</summary>
    public sealed class PartMesh
    {
        private readonly List<Vector3> _Verticies = new();
        private readonly List<Vector3> _Normals = new();
        private readonly List<List<int>> _Triangles = new();
        private readonly List<Vector2> _UVs = new();
        public Vector3[] Vertices = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public int[][] Triangles = Array.Empty<int[]>();
        public Vector2[] UV = Array.Empty<Vector2>();
        public Node? GameObject;
        public Bounds Bounds;

        /// <summary>True when the piece has no triangle.</summary>
        public bool IsEmpty
        {
            get
            {
                foreach (var t in Triangles) if (t.Length >= 3) return false;
                return true;
            }
        }

        public int TriangleCount
        {
            get { int n = 0; foreach (var t in Triangles) n += t.Length / 3; return n; }
        }

        public void AddTriangle(int submesh, Vector3 vert1, Vector3 vert2, Vector3 vert3, Vector3 normal1, Vector3 normal2, Vector3 normal3, Vector2 uv1, Vector2 uv2, Vector2 uv3)
        {
            while (_Triangles.Count < submesh + 1) _Triangles.Add(new List<int>());
            var list = _Triangles[submesh];
            list.Add(_Verticies.Count); _Verticies.Add(vert1);
            list.Add(_Verticies.Count); _Verticies.Add(vert2);
            list.Add(_Verticies.Count); _Verticies.Add(vert3);
            _Normals.Add(normal1); _Normals.Add(normal2); _Normals.Add(normal3);
            _UVs.Add(uv1); _UVs.Add(uv2); _UVs.Add(uv3);
            Grow(vert1); Grow(vert2); Grow(vert3);
        }

        private void Grow(Vector3 p)
        {
            var mn = Vector3.Min(Bounds.min, p);
            var mx = Vector3.Max(Bounds.max, p);
            Bounds = Bounds.FromMinMax(mn, mx);
        }

        public void FillArrays()
        {
            Vertices = _Verticies.ToArray();
            Normals = _Normals.ToArray();
            UV = _UVs.ToArray();
            Triangles = new int[_Triangles.Count][];
            for (int i = 0; i < _Triangles.Count; i++) Triangles[i] = _Triangles[i].ToArray();
        }

        /// <summary>The finished piece as a mesh of its own.</summary>
        public PropMesh ToMesh(string name)
        {
            var mesh = new PropMesh { name = name, vertices = Vertices, normals = Normals, uv = UV };
            mesh.subMeshCount = Triangles.Length;
            for (int i = 0; i < Triangles.Length; i++) mesh.SetTriangles(Triangles[i], i, true);
            mesh.bounds = Bounds;
            return mesh;
        }

        /// <summary>Turns the piece into an object beside the shattered one: same pose and scale, the piece's mesh
        /// drawn with the same materials, a convex collider, a rigid body and a breakable component of the same
        /// settings.</summary>
        public void MakeGameobject(CutMeshDestroyed original, PropMesh originalMesh, PropMeshRenderer? originalRenderer)
        {
            var src = original.Node;
            var go = new Node(src.Name) { Layer = src.Layer, Tag = src.Tag };
            var mesh = ToMesh(originalMesh.name);
            go.AddComponent(new MeshFilter { sharedMesh = mesh });
            go.AddComponent(new PropMeshRenderer { materials = originalRenderer?.materials ?? Array.Empty<Material>() });
            go.AddComponent(new MeshCollider { Points = ColliderPoints(Vertices), Convex = true });
            go.AddComponent(new Rigidbody());
            var piece = go.AddComponent(new CutMeshDestroyed
            {
                CutCascades = original.CutCascades,
                ExplodeForce = original.ExplodeForce,
                skipEmptyPieces = original.skipEmptyPieces,
                random = original.random,
            });
            piece.IsPiece = true;
            piece._bornFrame = Time.frameCount;
            piece._bornY = src.Position.Y;
            var parent = src.Parent ?? src.World?.Root;
            var pos = src.Position; var rot = src.Rotation; var scale = src.LocalScale;
            go.SetParent(parent, false);
            go.Position = pos;
            go.Rotation = rot;
            go.LocalScale = scale;
            piece.Enlist();
            GameObject = go;
        }
    }
}
