using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>The kinds of value the physics takes from game code (and gets back from the simulation); a
/// body refuses a value that is not finite, and says so once per kind.</summary>
[Flags]
public enum PhysicsInput
{
    None = 0,
    Position = 1 << 0,
    Rotation = 1 << 1,
    Velocity = 1 << 2,
    AngularVelocity = 1 << 3,
    Force = 1 << 4,
    Torque = 1 << 5,
    Mass = 1 << 6,
    Drag = 1 << 7,
    ColliderSize = 1 << 8,
    Motion = 1 << 9,
    Gravity = 1 << 10,
    /// <summary>The simulation itself produced a pose or velocity that is not finite.</summary>
    Simulation = 1 << 11,
}

/// <summary>Where a physics body refuses a value that is not finite. Jitter checks what it is given and throws on
/// a NaN or an infinity, and a value that got past it would spread through every contact of the body; so every
/// value from game code is checked where the physics takes it (setters, forces, node poses read at the step,
/// collider shapes), a refused one leaves the body as it was, and the first refusal of each kind for each body
/// is logged as an error naming the body, the value and <see cref="Physics.DescribeContext"/> (the game tells
/// which day it is).</summary>
public sealed partial class PhysicsSystem
{
    /// <summary>Refusals logged so far in this world (every refusal counts, logged or not).</summary>
    public int RefusedCount { get; private set; }

    internal static bool Finite(float f) => float.IsFinite(f);
    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>A rotation the physics can use: finite and not (nearly) zero, so it normalises.</summary>
    internal static bool UsableRotation(Quaternion q) => Finite(q) && q.LengthSquared() > 1e-12f;

    /// <summary>True when every number of a world shape is finite (its pose, its sizes, its points).</summary>
    internal static bool Finite(in WorldShape s)
    {
        if (!Finite(s.Center) || !Finite(s.Rotation) || !Finite(s.Half) || !Finite(s.Radius) || !Finite(s.HalfLength)) return false;
        if (s.Points != null)
            foreach (var p in s.Points) if (!Finite(p)) return false;
        return Finite(s.Min) && Finite(s.Max);
    }

    /// <summary>Records a refused value of <paramref name="owner"/>: the first of each kind is logged.</summary>
    internal static void Refuse(Component owner, ref PhysicsInput seen, PhysicsInput kind, string value, Func<string>? detail = null)
    {
        var sys = owner.Node?.World?.FindSystem<PhysicsSystem>();
        if (sys != null) sys.RefusedCount++;
        if ((seen & kind) != 0) return;
        seen |= kind;
        Log.Error(RefusalLine(owner, kind, value, detail?.Invoke()));
    }

    internal static string RefusalLine(Component owner, PhysicsInput kind, string value, string? detail)
    {
        var sb = new StringBuilder("physics: ");
        sb.Append(kind == PhysicsInput.Simulation ? "the simulation gave a non-finite pose or velocity " : "refused a non-finite ")
          .Append(KindName(kind)).Append(' ').Append(value)
          .Append(" for '").Append(PathOf(owner.Node)).Append("' (").Append(owner.GetType().Name).Append(')');
        var w = owner.Node?.World;
        if (w != null) sb.Append(CultureInfo.InvariantCulture, $" at frame {w.Time.FrameCount}");
        string? context = null;
        try { context = Physics.DescribeContext?.Invoke(); }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException) { context = null; }
        if (!string.IsNullOrEmpty(context)) sb.Append(", ").Append(context);
        if (!string.IsNullOrEmpty(detail)) sb.Append("; ").Append(detail);
        sb.Append(kind == PhysicsInput.Simulation ? "; the body is put back where it was, at rest" : "; the body stays as it was");
        return sb.ToString();
    }

    private static string KindName(PhysicsInput k) => k switch
    {
        PhysicsInput.AngularVelocity => "angular velocity",
        PhysicsInput.ColliderSize => "collider size",
        PhysicsInput.Simulation => "state",
        _ => k.ToString().ToLowerInvariant(),
    };

    /// <summary>The node's path from the scene root ("GameMaster/GameHolder/HideNSeek/Player").</summary>
    internal static string PathOf(Node? n)
    {
        if (n == null) return "?";
        var parts = new List<string>();
        for (var p = n; p != null && p.Parent != null; p = p.Parent) parts.Add(p.Name);
        if (parts.Count == 0) parts.Add(n.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    internal static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R}, {v.Z:R})");
    internal static string Show(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:R}, {q.Y:R}, {q.Z:R}, {q.W:R})");
    internal static string Show(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>What a node's pose is made of, up its parents: the first non-finite part shows where a bad value
    /// came in.</summary>
    internal static string PoseChain(Node n)
    {
        var sb = new StringBuilder();
        int depth = 0;
        for (var p = n; p != null && p.Parent != null && depth < 12; p = p.Parent, depth++)
        {
            if (sb.Length > 0) sb.Append(" <- ");
            sb.Append(p.Name).Append(" local ").Append(Show(p.LocalPosition)).Append(' ').Append(Show(p.LocalRotation)).Append(" scale ").Append(Show(p.LocalScale));
        }
        return sb.ToString();
    }

    /// <summary>The body's first non-finite world shape, described, or null when all are finite.</summary>
    private static string? BadShape(PhysBody b)
    {
        foreach (var c in b.Colliders)
        {
            ref readonly var ws = ref c.Shape;
            if (!Finite(ws))
                return $"collider {c.GetType().Name} on '{c.Node.Name}': centre {Show(ws.Center)}, rotation {Show(ws.Rotation)}, half {Show(ws.Half)}, radius {Show(ws.Radius)}, half length {Show(ws.HalfLength)}; node {PoseChain(c.Node)}";
        }
        return null;
    }

    /// <summary>The component a body's refusals are counted on (its rigid body, or its one collider).</summary>
    private static Component OwnerOf(PhysBody b) => b.Rb != null ? b.Rb : b.Solo!;

    private static ref PhysicsInput SeenOf(PhysBody b)
    {
        if (b.Rb != null) return ref b.Rb.Refused;
        return ref b.Solo!.Refused;
    }

    private static void RefuseBody(PhysBody b, PhysicsInput kind, string value, Func<string>? detail = null) =>
        Refuse(OwnerOf(b), ref SeenOf(b), kind, value, detail);
}
