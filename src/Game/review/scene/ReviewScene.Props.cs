using System.Numerics;
using Engine;
using Game;

namespace FR;

/// <summary>Breakable props: crates, barrels, crystals and lantern balls that shatter on a press of the pointer, by
/// the road and around the arena. They wake (and so can break) only while the player is near.</summary>
public static partial class ReviewScene
{
    public enum PropKind { Crate, Barrel, Crystal, Ball }

    /// <summary>How the props break: two cut rounds (four pieces), a push that throws them a few metres.</summary>
    public const int PropCascades = 2;
    public const float PropExplodeForce = 700f;

    private static readonly Dictionary<PropKind, PropMesh> _propMeshes = new();

    public static PropMesh PropMeshOf(PropKind kind)
    {
        lock (_propMeshes)
        {
            if (_propMeshes.TryGetValue(kind, out var m)) return m;
            m = kind switch
            {
                PropKind.Crate => PropShapes.Combine("Crate", PropShapes.Box(new Vector3(1.3f, 1.3f, 1.3f)), PropShapes.Box(new Vector3(1.36f, 0.22f, 1.36f), new Vector3(0, 0.45f, 0)), PropShapes.Box(new Vector3(1.36f, 0.22f, 1.36f), new Vector3(0, -0.45f, 0))),
                PropKind.Barrel => PropShapes.Combine("Barrel", PropShapes.Cylinder(0.55f, 1.5f, 16), PropShapes.Cylinder(0.6f, 0.16f, 16, new Vector3(0, 0.45f, 0)), PropShapes.Cylinder(0.6f, 0.16f, 16, new Vector3(0, -0.45f, 0))),
                PropKind.Crystal => PropShapes.Crystal(0.6f, 2f),
                _ => PropShapes.Sphere(0.7f, 10, 14, default, "Ball"),
            };
            _propMeshes[kind] = m;
            return m;
        }
    }

    private static Material[] PropMaterials(PropKind kind) => kind switch
    {
        PropKind.Crate => new[] { new Material(new Color(0.78f, 0.55f, 0.3f)), new Material(new Color(0.55f, 0.36f, 0.18f)), new Material(new Color(0.55f, 0.36f, 0.18f)) },
        PropKind.Barrel => new[] { new Material(new Color(0.2f, 0.55f, 0.85f)), new Material(new Color(0.85f, 0.85f, 0.9f)), new Material(new Color(0.85f, 0.85f, 0.9f)) },
        PropKind.Crystal => new[] { new Material(new Color(0.45f, 0.9f, 1f)) { Emission = new Color(0.1f, 0.3f, 0.4f) } },
        _ => new[] { new Material(new Color(1f, 0.45f, 0.7f)) { Emission = new Color(0.3f, 0.08f, 0.15f) } },
    };

    /// <summary>A breakable prop standing on the ground at <paramref name="pos"/> (its feet there).</summary>
    public static CutMeshDestroyed BreakableProp(Node parent, PropKind kind, Vector3 pos, float yaw = 0f)
    {
        var mesh = PropMeshOf(kind);
        float lift = -mesh.bounds.min.Y;
        var n = new Node("Prop" + kind, parent) { LocalPosition = pos + new Vector3(0, lift, 0), LocalRotation = MathUtil.Euler(0, yaw, 0) };
        n.AddComponent(new MeshFilter { sharedMesh = mesh });
        n.AddComponent(new PropMeshRenderer { materials = PropMaterials(kind) });
        n.AddComponent(new MeshCollider { Mesh = null, Points = mesh.vertices, Convex = true });
        return n.AddComponent(new CutMeshDestroyed { CutCascades = PropCascades, ExplodeForce = PropExplodeForce });
    }

    /// <summary>Props by the road: at each z, one on the left or right shoulder (alternating), at the road's height.</summary>
    public static Node RoadProps(Node layout, float y, params float[] zs)
    {
        var holder = new Node("Props", layout);
        holder.AddComponent(new NearPlayerSwitch());
        var kinds = new[] { PropKind.Crate, PropKind.Barrel, PropKind.Crystal, PropKind.Ball };
        for (int i = 0; i < zs.Length; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            BreakableProp(holder, kinds[i % kinds.Length], new Vector3(side * 6.1f, y, zs[i]), 25f * i);
        }
        return holder;
    }

    /// <summary>Props around the arena's edge, clear of the entrance.</summary>
    private static void ArenaProps(Node arena)
    {
        var holder = new Node("ArenaProps", arena);
        holder.AddComponent(new NearPlayerSwitch { distance = 80f });
        var angles = new[] { 5f, 40f, 70f, 90f, 110f, 140f, 175f, 205f, 335f };
        var kinds = new[] { PropKind.Crate, PropKind.Barrel, PropKind.Crystal, PropKind.Ball };
        for (int i = 0; i < angles.Length; i++)
        {
            float a = angles[i] * MathUtil.Deg2Rad;
            var p = ArenaCentre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (ArenaRadius - 2.2f);
            BreakableProp(holder, kinds[i % kinds.Length], p, angles[i]);
        }
    }
}

/// <summary>Keeps each thing it holds awake only while the player is within <see cref="distance"/> of it along the
/// road, so a press breaks the props near the player and not every prop of the level.</summary>
public sealed class NearPlayerSwitch : Component
{
    public float distance = 45f;

    /// <summary>Things awake after the last check.</summary>
    public int AwakeCount { get; private set; }

    public override void Start() => Apply();
    public override void LateUpdate() => Apply();

    private void Apply()
    {
        var p = PlayerManager.Existing;
        float pz = p?.Node.Position.Z ?? float.NaN;
        int awake = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var c = Node.GetChild(i);
            bool near = p != null && MathF.Abs(pz - c.Position.Z) <= distance;
            if (c.ActiveSelf != near) c.SetActive(near);
            if (near) awake++;
        }
        AwakeCount = awake;
    }
}
