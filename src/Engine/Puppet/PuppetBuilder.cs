/*
 * Assembles a puppet from nested nodes: Bone makes the unscaled joints, and Mesh hangs the visible
 * shapes off them as scaled leaves. Build works from the hips outward, since each node needs its
 * parent, then hands the nodes to the Puppet, calls InitSkeleton and adds the components to the
 * top node. With the joint rotations at identity the figure stands upright with its arms hanging,
 * and this is the rest pose that the animated rotations start from.
 */
using System.Numerics;

namespace Engine;

/// <summary>Builds humanoid puppets out of primitives. The result is a detached node tree:
/// <code>
/// top (Animator, Puppet) / Body (look scale) / Armature (whole-body pose) / Hips
///   Hips / Spine / Neck / Head / Hair
///   Spine / LeftUpperArm / LeftLowerArm / LeftHand           (and the right side; WeaponSlot under RightHand)
///   Hips / LeftUpperLeg / LeftLowerLeg / LeftFoot            (and the right side)
/// </code>
/// About 1.8 units tall with the feet at local y = 0, facing +Z (its right hand on +X).</summary>
public static class PuppetBuilder
{
    /// <summary>
    /// Puts the soles at y = 0: 0.92 less the leg offsets 0.04, 0.42 and 0.4 leaves the ankle at
    /// 0.06, and the shoe reaches 0.0225 + 0.0375 below that. A change to a leg length has to be
    /// matched here.
    /// </summary>
    public const float HipsHeight = 0.92f;
    /// <summary>
    /// Top of the skull at scale 1, hair not counted: the head joint is at 0.92 + 0.07 + 0.48 +
    /// 0.09 = 1.56, the skull's centre 0.12 higher, and half its height is 0.135.
    /// </summary>
    public const float Height = 1.815f;

    /// <summary>Builds a puppet with an <see cref="Animator"/> on the top node playing <paramref name="controller"/>
    /// (the shared humanoid controller when null). With <paramref name="withAnimator"/> false the puppet follows
    /// the animator on the node it is put under (or idles without one).</summary>
    public static Node Build(PuppetLook? look = null, AnimatorController? controller = null, bool withAnimator = true)
    {
        // The puppet keeps this object itself, not a copy, so a look passed to several Build calls
        // is shared by those puppets. Template clones it for each build.
        look ??= new PuppetLook();
        var top = new Node(look.Name);
        var p = new Puppet { look = look };

        var skin = new Material(look.Skin);
        var shirt = new Material(look.Shirt);
        var trousers = new Material(look.Trousers);
        var shoe = new Material(look.Shoe);
        var hair = new Material(look.Hair);
        var dark = new Material(new Color(0.08f, 0.06f, 0.06f));
        var white = new Material(new Color(0.97f, 0.97f, 0.97f));
        var lips = new Material(new Color(0.55f, 0.2f, 0.2f));
        var nose = new Material(look.Skin * 0.88f);
        // SetColors recolours these five. They are new for each Build, so a change affects this
        // puppet alone.
        p.SkinMaterial = skin; p.ShirtMaterial = shirt; p.TrousersMaterial = trousers; p.ShoeMaterial = shoe; p.HairMaterial = hair;

        // The look's scale sits here rather than on the top node, whose own scale stays free for
        // the caller. Bones, shapes and pose offsets below all scale with it.
        var body = new Node("Body", top) { LocalScale = new Vector3(look.Scale) };
        var armature = new Node("Armature", body);
        var hips = Bone("Hips", armature, 0, HipsHeight, 0);
        Mesh(p, "Pelvis", hips, Shape.Cube, trousers, new(0, -0.02f, 0), new(0.34f, 0.2f, 0.22f));

        var spine = Bone("Spine", hips, 0, 0.07f, 0);
        Mesh(p, "Torso", spine, Shape.Cube, shirt, new(0, 0.25f, 0), new(0.4f, 0.5f, 0.24f));
        if (!string.IsNullOrEmpty(look.Number))
        {
            var badgeMat = new Material(look.BadgeColor);
            // The torso's front face is at z = 0.12 and the badge spans 0.118 to 0.128, so it is
            // sunk in slightly and stands out by 0.008, leaving neither a gap nor coincident
            // faces.
            var front = Mesh(p, "BadgeFront", spine, Shape.Cube, badgeMat, new(-0.1f, 0.36f, 0.123f), new(0.13f, 0.11f, 0.01f));
            front.AddComponent(new PuppetBadge { Text = look.Number!, TextColor = look.NumberColor });
            var back = Mesh(p, "BadgeBack", spine, Shape.Cube, badgeMat, new(0, 0.3f, -0.123f), new(0.22f, 0.18f, 0.01f));
            back.AddComponent(new PuppetBadge { Text = look.Number!, TextColor = look.NumberColor });
            p.BadgeFront = front; p.BadgeBack = back;
        }

        var neck = Bone("Neck", spine, 0, 0.48f, 0);
        Mesh(p, "NeckSkin", neck, Shape.Cylinder, skin, new(0, 0.04f, 0), new(0.1f, 0.08f, 0.1f));
        var head = Bone("Head", neck, 0, 0.09f, 0);
        Mesh(p, "Skull", head, Shape.Sphere, skin, new(0, 0.12f, 0), new(0.25f, 0.27f, 0.26f));
        // A mask takes the place of the eyes, nose and mouth, which are then not built. The sign
        // reaches z = 0.147, just past the mask's front at 0.14.
        if (look.Mask is { } maskColour)
        {
            Mesh(p, "Mask", head, Shape.Cube, new Material(maskColour), new(0, 0.11f, 0.12f), new(0.22f, 0.22f, 0.04f));
            Mesh(p, "MaskSign", head, Shape.Sphere, white, new(0, 0.12f, 0.142f), new(0.075f, 0.075f, 0.01f));
        }
        else
        {
            Mesh(p, "LeftEyeWhite", head, Shape.Sphere, white, new(-0.055f, 0.14f, 0.108f), new(0.065f, 0.055f, 0.04f));
            Mesh(p, "RightEyeWhite", head, Shape.Sphere, white, new(0.055f, 0.14f, 0.108f), new(0.065f, 0.055f, 0.04f));
            // The pupils reach z = 0.137 and the whites only 0.128, so the pupils show in front.
            Mesh(p, "LeftPupil", head, Shape.Sphere, dark, new(-0.055f, 0.14f, 0.127f), new(0.032f, 0.036f, 0.02f));
            Mesh(p, "RightPupil", head, Shape.Sphere, dark, new(0.055f, 0.14f, 0.127f), new(0.032f, 0.036f, 0.02f));
            Mesh(p, "Nose", head, Shape.Cube, nose, new(0, 0.095f, 0.13f), new(0.035f, 0.05f, 0.04f));
            Mesh(p, "Mouth", head, Shape.Cube, lips, new(0, 0.045f, 0.118f), new(0.07f, 0.016f, 0.02f));
        }
        var hairSlot = new Node("Hair", head) { LocalPosition = new Vector3(0, 0.12f, 0) };   // at the skull centre
        // The slot node is made for every style, so Puppet.Hair is set even when no hair shapes
        // are added.
        BuildHair(p, hairSlot, look.HairStyle, hair);

        // At 0.26 from the middle, a sleeve of radius 0.055 clears the torso's side at 0.2 by
        // 0.005. The right arm differs only in the sign of x, which suits PoseWriter's mirroring
        // of sideways angles for left limbs.
        var lua = Bone("LeftUpperArm", spine, -0.26f, 0.45f, 0);
        Mesh(p, "LeftSleeve", lua, Shape.Capsule, shirt, new(0, -0.14f, 0), new(0.11f, 0.3f, 0.11f));
        var lla = Bone("LeftLowerArm", lua, 0, -0.28f, 0);
        Mesh(p, "LeftForearm", lla, Shape.Capsule, shirt, new(0, -0.13f, 0), new(0.095f, 0.27f, 0.095f));
        var lh = Bone("LeftHand", lla, 0, -0.26f, 0);
        Mesh(p, "LeftFist", lh, Shape.Sphere, skin, new(0, -0.05f, 0), new(0.09f, 0.11f, 0.08f));

        var rua = Bone("RightUpperArm", spine, 0.26f, 0.45f, 0);
        Mesh(p, "RightSleeve", rua, Shape.Capsule, shirt, new(0, -0.14f, 0), new(0.11f, 0.3f, 0.11f));
        var rla = Bone("RightLowerArm", rua, 0, -0.28f, 0);
        Mesh(p, "RightForearm", rla, Shape.Capsule, shirt, new(0, -0.13f, 0), new(0.095f, 0.27f, 0.095f));
        var rh = Bone("RightHand", rla, 0, -0.26f, 0);
        Mesh(p, "RightFist", rh, Shape.Sphere, skin, new(0, -0.05f, 0), new(0.09f, 0.11f, 0.08f));
        // held items: +Y points out of the fist (forward while the arm hangs), +Z along the arm beyond the hand
        var slot = new Node("WeaponSlot", rh) { LocalPosition = new Vector3(0, -0.06f, 0), LocalRotation = MathUtil.Euler(90, 0, 0) };

        var lul = Bone("LeftUpperLeg", hips, -0.1f, -0.04f, 0);
        Mesh(p, "LeftThigh", lul, Shape.Capsule, trousers, new(0, -0.21f, 0), new(0.15f, 0.44f, 0.15f));
        var lll = Bone("LeftLowerLeg", lul, 0, -0.42f, 0);
        Mesh(p, "LeftShin", lll, Shape.Capsule, trousers, new(0, -0.2f, 0), new(0.125f, 0.42f, 0.125f));
        var lf = Bone("LeftFoot", lll, 0, -0.4f, 0);
        Mesh(p, "LeftShoe", lf, Shape.Cube, shoe, new(0, -0.0225f, 0.05f), new(0.12f, 0.075f, 0.25f));

        var rul = Bone("RightUpperLeg", hips, 0.1f, -0.04f, 0);
        Mesh(p, "RightThigh", rul, Shape.Capsule, trousers, new(0, -0.21f, 0), new(0.15f, 0.44f, 0.15f));
        var rll = Bone("RightLowerLeg", rul, 0, -0.42f, 0);
        Mesh(p, "RightShin", rll, Shape.Capsule, trousers, new(0, -0.2f, 0), new(0.125f, 0.42f, 0.125f));
        var rf = Bone("RightFoot", rll, 0, -0.4f, 0);
        Mesh(p, "RightShoe", rf, Shape.Cube, shoe, new(0, -0.0225f, 0.05f), new(0.12f, 0.075f, 0.25f));

        p.Body = body; p.Armature = armature; p.Hips = hips; p.Spine = spine; p.Neck = neck; p.Head = head; p.Hair = hairSlot;
        p.LeftUpperArm = lua; p.LeftLowerArm = lla; p.LeftHand = lh;
        p.RightUpperArm = rua; p.RightLowerArm = rla; p.RightHand = rh; p.WeaponSlot = slot;
        p.LeftUpperLeg = lul; p.LeftLowerLeg = lll; p.LeftFoot = lf;
        p.RightUpperLeg = rul; p.RightLowerLeg = rll; p.RightFoot = rf;
        // Found by name, so these strings must match the ones given to Mesh above.
        p.LeftShoe = lf.Find("LeftShoe")!; p.RightShoe = rf.Find("RightShoe")!;
        // Has to follow the assignments above, since it copies the nodes into an array, and the
        // creation of the fist and slot, since it counts the right hand's children.
        p.InitSkeleton();

        // Without an animator here, DrivingAnimator searches on upward, so the puppet follows
        // whatever node it is placed under.
        if (withAnimator) top.AddComponent(new Animator { controller = controller ?? AnimatorController.SharedHumanoid });
        top.AddComponent(p);
        // The shadow is on the top node, outside Body's scale, so the scale is multiplied in: 1.5
        // gives a radius of 0.63.
        top.AddComponent(new BlobShadow { Radius = 0.42f * look.Scale });
        return top;
    }

    /// <summary>A template that builds a fresh puppet with that look each time.</summary>
    public static Template Template(string name, PuppetLook look, AnimatorController? controller = null) =>
        new(name, () => { var l = look.Clone(); l.Name = name; return Build(l, controller); });

    private static void BuildHair(Puppet p, Node slot, HairStyle style, Material m)
    {
        if (style == HairStyle.None) return;
        if (style == HairStyle.Mohawk)
        {
            Mesh(p, "HairRidge", slot, Shape.Cube, m, new(0, 0.12f, -0.01f), new(0.05f, 0.1f, 0.25f));
            return;
        }
        Mesh(p, "HairCap", slot, Shape.Sphere, m, new(0, 0.06f, -0.025f), new(0.27f, 0.18f, 0.28f));
        // Short has no case because the cap alone makes up that style.
        switch (style)
        {
            case HairStyle.Long:
                Mesh(p, "HairBack", slot, Shape.Cube, m, new(0, -0.08f, -0.12f), new(0.25f, 0.26f, 0.07f));
                break;
            case HairStyle.Ponytail:
                Mesh(p, "HairTail", slot, Shape.Sphere, m, new(0, -0.06f, -0.16f), new(0.08f, 0.2f, 0.08f));
                break;
            case HairStyle.Bun:
                Mesh(p, "HairBun", slot, Shape.Sphere, m, new(0, 0.13f, -0.07f), new(0.12f, 0.12f, 0.12f));
                break;
            case HairStyle.Spiky:
                Mesh(p, "HairSpike1", slot, Shape.Cone, m, new(-0.07f, 0.14f, 0), new(0.07f, 0.12f, 0.07f));
                Mesh(p, "HairSpike2", slot, Shape.Cone, m, new(0, 0.16f, -0.02f), new(0.07f, 0.13f, 0.07f));
                Mesh(p, "HairSpike3", slot, Shape.Cone, m, new(0.07f, 0.14f, 0), new(0.07f, 0.12f, 0.07f));
                break;
        }
    }

    private static Node Bone(string name, Node parent, float x, float y, float z) =>
        new(name, parent) { LocalPosition = new Vector3(x, y, z) };

    /// <summary>
    /// The size goes on this leaf node and not on the joint, so its uneven scale cannot stretch the
    /// joints further down. The shape is also added to the puppet's Renderers, which therefore
    /// follow build order.
    /// </summary>
    private static Node Mesh(Puppet p, string name, Node parent, Shape shape, Material m, Vector3 pos, Vector3 size)
    {
        var n = new Node(name, parent) { LocalPosition = pos, LocalScale = size };
        var r = n.AddComponent(new ShapeRenderer { Shape = shape, Material = m });
        p.Renderers.Add(r);
        return n;
    }
}
