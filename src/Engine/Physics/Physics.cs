using System.Numerics;

namespace Engine;

/// <summary>What a ray or shape cast hit.</summary>
public readonly struct RaycastHit
{
    public Vector3 Point { get; }
    /// <summary>Surface normal at the hit point, facing the caster.</summary>
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Collider Collider { get; }
    public Node Node => Collider.Node;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point; Normal = normal; Distance = distance; Collider = collider;
    }

    public override string ToString() => Collider == null ? "RaycastHit(none)" : $"RaycastHit({Collider.Node.Name} at {Point}, d={Distance})";
}

/// <summary>A set of layers as a bit mask, plus the registry of named layers. Names map to indices
/// 0..31: "Default" 0, "TransparentFX" 1, "Ignore Raycast" 2, "Water" 4, "UI" 5 are built in; any
/// other name gets the next free index from 6 on first use. The registry lives for the process,
/// like a project's layer table, so indices stay stable for code that caches them.</summary>
public struct LayerMask
{
    public int Value;

    public LayerMask(int value) { Value = value; }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    private static readonly string?[] _names = new string?[32];
    private static readonly object _lock = new();

    static LayerMask()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>The index of a named layer, registering the name on first use; -1 for an empty
    /// name or when all 32 layers are taken.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (_lock)
        {
            for (int i = 0; i < 32; i++) if (_names[i] == layerName) return i;
            for (int i = 6; i < 32; i++)
                if (_names[i] == null) { _names[i] = layerName; return i; }
            return -1;
        }
    }

    /// <summary>The name of a layer, or "" when the index has none.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer > 31) return "";
        lock (_lock) return _names[layer] ?? "";
    }

    /// <summary>Gives a layer index a name (scene set-up); replaces what was there.</summary>
    public static void Define(int layer, string layerName)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (_lock)
        {
            for (int i = 0; i < 32; i++) if (_names[i] == layerName) _names[i] = null;
            _names[layer] = layerName;
        }
    }

    /// <summary>The mask of the named layers (names are registered on first use).</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public bool Contains(int layer) => layer >= 0 && layer < 32 && (Value & (1 << layer)) != 0;

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}

/// <summary>Scene queries and global settings of the current world's physics.</summary>
public static class Physics
{
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast" (2): the default of the ray and shape casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int IgnoreRaycastLayer = 1 << 2;

    private static PhysicsSystem? Sys => World.Current?.FindSystem<PhysicsSystem>();

    /// <summary>Where the game is, for the line the physics logs when it refuses a value that is not finite
    /// ("day 7, season 2"); null says nothing. Set once by the game, read only when something is refused.</summary>
    public static Func<string>? DescribeContext { get; set; }

    /// <summary>Gravity of the current world (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => World.Current?.GetSystem<PhysicsSystem>().Gravity ?? new Vector3(0, -9.81f, 0);
        set { if (World.Current != null) World.Current.GetSystem<PhysicsSystem>().Gravity = value; }
    }

    // ---------------- layer matrix (kept per world) ----------------
    /// <summary>Stops (or restores) contacts and trigger reports between two layers in the current world.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31) throw new ArgumentOutOfRangeException(nameof(layer1));
        if ((uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer2));
        World.Current?.GetSystem<PhysicsSystem>().IgnoreLayerCollision(layer1, layer2, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        Sys?.GetIgnoreLayerCollision(layer1, layer2) ?? false;

    /// <summary>Makes two colliders ignore each other (contacts and triggers).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) =>
        PhysicsSystem.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) =>
        PhysicsSystem.IsIgnored(a, b);

    // ---------------- rays ----------------
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        var s = Sys;
        return s != null && s.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        Sys?.RaycastAll(origin, direction, maxDistance, layerMask, hitTriggers) ?? Array.Empty<RaycastHit>();

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, hitTriggers);

    /// <summary>A ray along the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        var d = end - start;
        return Raycast(start, d, out hit, d.Length(), layerMask, hitTriggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        Linecast(start, end, out _, layerMask, hitTriggers);

    /// <summary>A ray from the main camera through a screen pixel (origin top-left).</summary>
    public static bool RaycastFromScreen(Vector2 screen, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        return Raycast(cam.ScreenPointToRay(screen), out hit, maxDistance, layerMask, hitTriggers);
    }

    // ---------------- sphere casts ----------------
    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/>; colliders the sphere already overlaps at the start are ignored.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        var s = Sys;
        return s != null && s.SphereCast(origin, radius, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        Sys?.SphereCastAll(origin, radius, direction, maxDistance, layerMask, hitTriggers) ?? Array.Empty<RaycastHit>();

    // ---------------- overlaps ----------------
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = true) =>
        Sys?.OverlapSphere(center, radius, layerMask, hitTriggers) ?? Array.Empty<Collider>();

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        Sys?.CheckSphere(center, radius, layerMask, hitTriggers) ?? false;

    /// <summary>Colliders overlapping an oriented box of half extents <paramref name="halfExtents"/>.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion? orientation = null, int layerMask = AllLayers, bool hitTriggers = true) =>
        Sys?.OverlapBox(center, halfExtents, orientation ?? Quaternion.Identity, layerMask, hitTriggers) ?? Array.Empty<Collider>();

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion? orientation = null, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        (Sys?.OverlapBox(center, halfExtents, orientation ?? Quaternion.Identity, layerMask, hitTriggers).Length ?? 0) > 0;

    /// <summary>Colliders overlapping a capsule between the centres of its two end spheres.</summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, bool hitTriggers = true) =>
        Sys?.OverlapCapsule(point0, point1, radius, layerMask, hitTriggers) ?? Array.Empty<Collider>();
}
