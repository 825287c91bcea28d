using System.Globalization;
using System.Numerics;
using Engine;
using Game;

namespace TugWar;

/// <summary>The teams, the rope and the centre marker. Each member is a puppet with a rigid body of its own
/// (a capsule) and a ragdoll of eleven limb bodies tied by joints; the rope is a chain of jointed segments.</summary>
public static partial class TugWarScene
{
    /// <summary>The enemy team's tracksuit.</summary>
    public static readonly Color EnemySuit = new(0.78f, 0.2f, 0.24f);
    private static readonly Color RopeA = new(0.78f, 0.62f, 0.38f);
    private static readonly Color RopeB = new(0.68f, 0.52f, 0.3f);

    /// <summary>The red centre marker hanging from the rope.</summary>
    private static void BuildMarker(Node marker)
    {
        var red = new Material(new Color(0.95f, 0.15f, 0.18f)) { Emission = new Color(0.25f, 0.02f, 0.02f) };
        SceneKit.Shape(marker, "Knot", Shape.Sphere, Vector3.Zero, new Vector3(0.45f, 0.45f, 0.45f), red);
        SceneKit.Shape(marker, "Ribbon", Shape.Cube, new Vector3(0, -1.0f, 0), new Vector3(0.08f, 1.8f, 0.9f), red);
        SceneKit.Shape(marker, "Stripe", Shape.Cube, new Vector3(0, -1.0f, 0), new Vector3(0.1f, 0.3f, 0.92f), new Color(1f, 1f, 1f));
        SceneKit.Shape(marker, "RibbonTip", Shape.Cube, new Vector3(0, -2.0f, 0), new Vector3(0.1f, 0.25f, 0.5f), new Color(1f, 1f, 1f));
    }

    /// <summary>The rope: segments of one unit along the z axis through the marker, each a kinematic body
    /// jointed to the one before.</summary>
    private static Rope BuildRope(Node marker)
    {
        var ropeNode = new Node("Rope", marker);
        int n = (int)(RopeHalfLength * 2f);
        var segments = new Rigidbody[n];
        var matA = new Material(RopeA);
        var matB = new Material(RopeB);
        for (int i = 0; i < n; i++)
        {
            var seg = new Node("Segment" + i.ToString("00", CultureInfo.InvariantCulture), ropeNode)
            {
                LocalPosition = new Vector3(0, 0, -RopeHalfLength + 0.5f + i),
                Layer = RopeLayer,
            };
            SceneKit.Shape(seg, "Strand", Shape.Cylinder, Vector3.Zero, new Vector3(0.11f, 1.02f, 0.11f), i % 2 == 0 ? matA : matB, new Vector3(90, 0, 0));
            seg.AddComponent(new CapsuleCollider { Direction = 2, Radius = 0.06f, Height = 1f });
            var rb = seg.AddComponent(new Rigidbody { IsKinematic = true, Mass = 0.4f, Drag = 0.2f, AngularDrag = 0.5f });
            if (i > 0) seg.AddComponent(new CharacterJoint { connectedBody = segments[i - 1], anchor = new Vector3(0, 0, -0.5f), axis = Vector3.UnitZ });
            segments[i] = rb;
        }
        return ropeNode.AddComponent(new Rope { segments = segments });
    }

    /// <summary>Both teams under the marker: the player's ten at negative z facing the drop, the enemy's ten at
    /// positive z; side by side of the rope in turn.</summary>
    private static List<Character> BuildTeams(Node marker)
    {
        var rnd = World.Current?.Random ?? new Random(3);
        var all = new List<Character>();
        for (int team = 0; team < 2; team++)
        {
            for (int k = 0; k < TeamSize; k++)
            {
                bool player = team == 0;
                float side = player ? -1f : 1f;
                float x = (k % 2 == 0 ? -0.3f : 0.3f) * (player ? 1f : -1f);
                var look = player ? PlayerTeamLook(k, rnd) : EnemyLook(k, rnd);
                var m = BuildMember(marker, look, new Vector3(x, -RopeHeight, side * (FirstMember + k * Spacing)), player ? 0f : 180f, team * TeamSize + k);
                if (player && k == PlayerIndex) MarkPlayer(m.Node);
                all.Add(m);
            }
        }
        return all;
    }

    private static PuppetLook PlayerTeamLook(int k, Random rnd)
    {
        var look = ContestantLooks.Contestant(k == PlayerIndex ? 1 : rnd.Next(2, 230), rnd);
        look.Name = "Team" + k;
        if (k == PlayerIndex) look.NumberColor = new Color(0.1f, 0.1f, 0.1f);
        return look;
    }

    private static PuppetLook EnemyLook(int k, Random rnd)
    {
        var look = ContestantLooks.Contestant(rnd.Next(230, 456), rnd);
        look.Name = "Rival" + k;
        look.Shirt = EnemySuit;
        look.Trousers = EnemySuit * 0.85f;
        look.BadgeColor = new Color(0.15f, 0.12f, 0.12f);
        look.NumberColor = Color.White;
        return look;
    }

    /// <summary>"YOU" over the player's member and a ring at its feet.</summary>
    private static void MarkPlayer(Node member)
    {
        var label = new Node("YouLabel", member) { LocalPosition = new Vector3(0, 2.35f, 0) };
        label.AddComponent(new TextLabel { Text = "YOU", Size = 0.5f, Color = new Color(1f, 0.88f, 0.2f) });
        SceneKit.Shape(member, "YouRing", Shape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(1.1f, 0.02f, 1.1f),
            new Material(new Color(1f, 0.85f, 0.1f, 0.8f)) { Unlit = true });
    }

    /// <summary>One member: the puppet, its own kinematic capsule, the limb bodies and their joints, the point at
    /// its feet, the dust of its landing and its <see cref="Character"/>.</summary>
    private static Character BuildMember(Node marker, PuppetLook look, Vector3 localPos, float yaw, int index)
    {
        var top = PuppetBuilder.Build(look);
        top.Name = "Member" + index.ToString("00", CultureInfo.InvariantCulture);
        top.SetParent(marker, false);
        top.LocalPosition = localPos;
        top.LocalRotation = MathUtil.Euler(0, yaw, 0);
        top.Layer = MemberLayer;
        var puppet = top.GetComponent<Puppet>()!;
        var animator = top.GetComponent<Animator>()!;

        var own = top.AddComponent(new Rigidbody { IsKinematic = true, FreezeRotation = true, Mass = 5f, Drag = 0.05f });
        top.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.92f, 0), Radius = 0.3f, Height = 1.8f });

        var bodies = new List<Rigidbody> { own };
        Rigidbody Limb(Node bone, Collider col, float mass, Rigidbody? parent, float swing, Vector3 axis)
        {
            bone.Layer = MemberLayer;
            bone.AddComponent(col);
            var rb = bone.AddComponent(new Rigidbody { IsKinematic = true, FreezeRotation = true, Mass = mass, Drag = 0.05f, AngularDrag = 0.8f });
            if (parent != null) bone.AddComponent(new CharacterJoint { connectedBody = parent, axis = axis, swingLimit = swing });
            bodies.Add(rb);
            return rb;
        }
        var down = -Vector3.UnitY;
        var hips = Limb(puppet.Hips, new BoxCollider { Center = new Vector3(0, -0.02f, 0), Size = new Vector3(0.34f, 0.22f, 0.22f) }, 3f, null, 0f, down);
        var spine = Limb(puppet.Spine, new BoxCollider { Center = new Vector3(0, 0.25f, 0), Size = new Vector3(0.4f, 0.5f, 0.24f) }, 4f, hips, 30f, Vector3.UnitY);
        Limb(puppet.Head, new SphereCollider { Center = new Vector3(0, 0.12f, 0), Radius = 0.14f }, 1.5f, spine, 40f, Vector3.UnitY);
        foreach (var (upper, lower) in new[] { (puppet.LeftUpperArm, puppet.LeftLowerArm), (puppet.RightUpperArm, puppet.RightLowerArm) })
        {
            var u = Limb(upper, new CapsuleCollider { Center = new Vector3(0, -0.14f, 0), Radius = 0.065f, Height = 0.34f }, 1f, spine, 100f, down);
            Limb(lower, new CapsuleCollider { Center = new Vector3(0, -0.16f, 0), Radius = 0.055f, Height = 0.36f }, 0.8f, u, 80f, down);
        }
        foreach (var (upper, lower) in new[] { (puppet.LeftUpperLeg, puppet.LeftLowerLeg), (puppet.RightUpperLeg, puppet.RightLowerLeg) })
        {
            var u = Limb(upper, new CapsuleCollider { Center = new Vector3(0, -0.21f, 0), Radius = 0.08f, Height = 0.46f }, 2f, hips, 75f, down);
            Limb(lower, new CapsuleCollider { Center = new Vector3(0, -0.22f, 0), Radius = 0.065f, Height = 0.48f }, 1.5f, u, 80f, down);
        }

        var feet = new Node("GroundCheck", top) { LocalPosition = new Vector3(0, 0.05f, 0) };
        var fxNode = new Node("FxDead", puppet.Hips);
        var fx = GameEffects.Dust(fxNode, playOnAwake: false, loop: false);
        fx.EmissionRate = 0f;
        fx.BurstCount = 22;
        fx.StartSpeed = new FloatRange(1.2f, 3f);
        fx.StartSize = new FloatRange(0.35f, 0.6f);

        return top.AddComponent(new Character
        {
            rbRagDoll = bodies.ToArray(),
            animator = animator,
            m_GroundCheck = feet,
            m_WhatIsGround = LayerMask.GetMask("TugGround"),
            FxDead = fx,
        });
    }
}
