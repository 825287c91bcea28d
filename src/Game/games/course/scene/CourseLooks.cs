using System.Numerics;
using Engine;
using Game;

// recipes and scene data: each array is built once, where it is used
#pragma warning disable CA1861

namespace FT;

/// <summary>The look of the course: colours of the road and its traps, the fighters, the pickups' meshes, and the
/// animator the fighters share (its clip events drive the brawl).</summary>
public static class CourseLooks
{
    // road
    public static readonly Color RoadA = new(0.52f, 0.42f, 0.8f);
    public static readonly Color RoadB = new(0.6f, 0.5f, 0.87f);
    public static readonly Color Kerb = new(0.98f, 0.98f, 1f);
    public static readonly Color KerbStripe = new(0.95f, 0.35f, 0.55f);
    public static readonly Color Under = new(0.55f, 0.5f, 0.7f);
    // traps
    public static readonly Color Metal = new(0.62f, 0.66f, 0.72f);
    public static readonly Color DarkMetal = new(0.25f, 0.27f, 0.32f);
    public static readonly Color Hazard = new(1f, 0.78f, 0.1f);
    public static readonly Color Danger = new(0.93f, 0.22f, 0.28f);
    public static readonly Color Wood = new(0.72f, 0.5f, 0.3f);
    public static readonly Color WoodDark = new(0.52f, 0.34f, 0.2f);
    public static readonly Color Spring = new(1f, 0.86f, 0.2f);
    public static readonly Color Go = new(0.25f, 0.85f, 0.45f);
    public static readonly Color Water = new(0.25f, 0.62f, 0.95f, 0.72f);
    public static readonly Color PoolTile = new(0.55f, 0.85f, 0.95f);
    // items
    public static readonly Color Heart = new(1f, 0.2f, 0.35f);
    public static readonly Color Poison = new(0.52f, 0.2f, 0.72f);
    public static readonly Color PoisonSpike = new(0.55f, 1f, 0.35f);
    // arena
    public static readonly Color Mat = new(0.2f, 0.45f, 0.9f);
    public static readonly Color MatEdge = new(0.95f, 0.95f, 1f);
    public static readonly Color Rope = new(0.95f, 0.25f, 0.35f);

    /// <summary>The runner: a contestant's tracksuit with short dark hair.</summary>
    public static PuppetLook Runner()
    {
        var l = ContestantLooks.Player();
        l.Name = "Runner";
        l.HairStyle = HairStyle.Short;
        l.Hair = new Color(0.16f, 0.1f, 0.06f);
        return l;
    }

    /// <summary>The rival of the arena: a big brawler in a red vest with a black mask.</summary>
    public static PuppetLook Rival() => new()
    {
        Name = "Rival",
        Skin = new Color(0.78f, 0.58f, 0.42f),
        Shirt = new Color(0.85f, 0.16f, 0.2f),
        Trousers = new Color(0.12f, 0.12f, 0.15f),
        Shoe = new Color(0.1f, 0.1f, 0.1f),
        Hair = new Color(0.1f, 0.08f, 0.06f),
        HairStyle = HairStyle.Mohawk,
        Mask = new Color(0.12f, 0.1f, 0.12f),
        Scale = 1.12f,
    };

    private static Mesh? _heart, _poison;

    /// <summary>A heart about 1 unit wide, facing -z.</summary>
    public static Mesh HeartMesh => _heart ??= MeshKit.Combine("CourseHeart",
        new MeshKit.Piece(Shape.Sphere, new Vector3(-0.22f, 0.12f, 0), new Vector3(0.56f, 0.56f, 0.36f)),
        new MeshKit.Piece(Shape.Sphere, new Vector3(0.22f, 0.12f, 0), new Vector3(0.56f, 0.56f, 0.36f)),
        new MeshKit.Piece(Shape.Cube, new Vector3(0, -0.1f, 0), new Vector3(0.56f, 0.56f, 0.34f), new Vector3(0, 0, 45)));

    /// <summary>A poison orb with spikes, about 1 unit across.</summary>
    public static Mesh PoisonMesh => _poison ??= BuildPoison();

    private static Mesh BuildPoison()
    {
        var pieces = new List<MeshKit.Piece> { new(Shape.Sphere, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f), default, Poison) };
        var dirs = new[]
        {
            new Vector3(0, 0, 0), new Vector3(180, 0, 0), new Vector3(90, 0, 0), new Vector3(-90, 0, 0), new Vector3(0, 0, 90), new Vector3(0, 0, -90),
            new Vector3(45, 45, 0), new Vector3(-45, 45, 0), new Vector3(135, 45, 0), new Vector3(-135, 45, 0),
        };
        foreach (var e in dirs)
        {
            var q = MathUtil.Euler(e);
            var up = Vector3.Transform(Vector3.UnitY, q);
            pieces.Add(new MeshKit.Piece(Shape.Cone, up * 0.42f, new Vector3(0.16f, 0.26f, 0.16f), e, PoisonSpike));
        }
        return MeshKit.Combine("CoursePoison", pieces.ToArray());
    }

    private static readonly Lazy<AnimatorController> _fighter = new(BuildFighter);

    /// <summary>The fighters' animator: the humanoid states with the brawl's clip events (blows, knockbacks,
    /// combo windows, the slow finishing blow, the end of a stagger, footsteps, strokes) and a rest state of the
    /// action layer that clears "isInteracting".</summary>
    public static AnimatorController Fighter => _fighter.Value;

    /// <summary>The weapons the course hands out, with their attack states.</summary>
    public static readonly string[] Weapons = { "Bat", "Sword" };

    private static AnimatorController BuildFighter()
    {
        var c = AnimatorController.Humanoid("CourseFighter");
        // the action layer's rest gets its own state, so clearing the flag there leaves the other layers alone
        var rest = new AnimatorState("Empty", 1f, true);
        c.layers[1].Add(rest);
        rest.AddBehaviour(new FTResetStateAnim(FTAnimatorHandle.InteractingBool, false));

        for (int i = 1; i <= 5; i++)
        {
            string s = "Hit" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var hand = i % 2 == 1 ? HumanBodyBones.RightHand : HumanBodyBones.LeftHand;
            c.AddEvent(s, 0.3f, "ActiveCombo");
            c.AddEvent(s, 0.5f, i == 5 ? "KnockBack" : "Hit", hand);
            c.AddEvent(s, 0.9f, "DeactiveCombo");
        }
        foreach (var w in Weapons)
        {
            c.AddEvent(w + "_Attack", 0.5f, "Hit", HumanBodyBones.RightHand);
            c.AddEvent(w + "_Attack1", 0.5f, "Hit", HumanBodyBones.RightHand);
            c.AddEvent(w + "_Attack2", 0.5f, "Hit", HumanBodyBones.RightHand);
            c.AddEvent(w + "_Attack3", 0.55f, "KnockBack", HumanBodyBones.RightHand);
        }
        c.AddEvent("Finish", 0.36f, "DoSlow");
        c.AddEvent("Finish", 0.42f, "KnockBack", HumanBodyBones.RightHand);
        c.AddEvent("Finish", 0.46f, "TurnOffSlow");
        c.AddEvent("Knockback", 0.9f, "RecoverStagger");
        c.AddEvent("Impact", 0.95f, "ResetStun");
        c.AddEvent("Locomotion", 0.25f, "PlayFootStep");
        c.AddEvent("Locomotion", 0.75f, "PlayFootStep");
        c.AddEvent("Walk", 0.25f, "PlayFootStep");
        c.AddEvent("Walk", 0.75f, "PlayFootStep");
        c.AddEvent("Swimming", 0.1f, "SwimmingSound");
        return c;
    }
}
