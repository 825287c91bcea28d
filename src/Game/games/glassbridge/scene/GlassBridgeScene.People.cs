using System.Globalization;
using System.Numerics;
using Engine;
using Game;

namespace GlassBridgeGame;

/// <summary>The people on the bridge: the numbered contestants of the crowd, the player with its marker, and the two
/// guards with rifles at the sides of the start platform.</summary>
public static partial class GlassBridgeScene
{
    /// <summary>The player's tracksuit, so it stands out of the crowd.</summary>
    public static readonly Color PlayerSuit = new(0.93f, 0.33f, 0.55f);

    private static readonly GuardPlace[] GuardPlaces =
    {
        new(new Vector3(-2.4f, Deck, -1.3f), 135f),
        new(new Vector3(2.4f, Deck, -1.3f), -135f),
    };

    private static Gun?[] BuildGuards(Node set)
    {
        var guns = SceneKit.Guards(set, GuardPlaces, ContestantLooks.Guard, ConcreteDark);
        return guns.Cast<Gun?>().ToArray();
    }

    /// <summary>A contestant's body: tagged "Player" for the panes, on the contestants' layer, a rigid body that
    /// falls when the glass goes, and the puppet.</summary>
    private static Node Contestant(string name, PuppetLook look, out Animator animator, out ParticleEffect blood)
    {
        var top = new Node(name) { Tag = Glass.ContestantTag, Layer = ContestantLayer };
        top.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeRotation, Mass = 1f });
        top.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.9f, 0), Radius = 0.28f, Height = 1.8f });
        var model = PuppetBuilder.Build(look);
        model.Name = "Model";
        model.SetParent(top, false);
        model.AddComponent(new BlobShadow());
        animator = model.GetComponent<Animator>()!;
        var fx = new Node("DeadFx", top) { LocalPosition = new Vector3(0, 1.0f, 0) };
        blood = GameEffects.Blood(fx, playOnAwake: false);
        return top;
    }

    /// <summary>A bot of the crowd: a random contestant with its number on the shirt and above the head.</summary>
    public static Template BotTemplate() => new("Bot", () =>
    {
        var rnd = World.Current?.Random ?? new Random();
        int number = rnd.Next(2, 457);
        var top = Contestant("Bot", ContestantLooks.Contestant(number, rnd), out var animator, out var blood);
        var label = new Node("Number", top) { LocalPosition = new Vector3(0, 2.25f, 0) };
        var tag = label.AddComponent(new TextLabel { Text = number.ToString("000", CultureInfo.InvariantCulture), Size = 0.13f, Color = Color.White, MaxDistance = 30f });
        label.AddComponent(new NearLabelHider { label = tag });
        top.AddComponent(new BotMoving { animator = animator, FXDeath = blood, a = false });
        return top;
    });

    private static PlayerManager BuildPlayer(Node set, SetUpBridge setUp, BotController bots)
    {
        var look = ContestantLooks.Player();
        look.HairStyle = HairStyle.Short;
        look.Hair = new Color(0.12f, 0.08f, 0.05f);
        var top = Contestant("Player", look, out var animator, out var blood);
        top.LocalPosition = PlayerStart;
        top.SetParent(set, false);
        var name = new Node("Name", top) { LocalPosition = new Vector3(0, 2.3f, 0) };
        name.AddComponent(new TextLabel { Text = "YOU", Size = 0.18f, Color = new Color(1f, 0.88f, 0.2f) });
        var arrow = new Node("Arrow", top) { LocalPosition = new Vector3(0, 2.75f, 0) };
        Shape3(arrow, "Tip", Shape.Cone, Vector3.Zero, new Vector3(0.2f, 0.24f, 0.2f), Glow(new Color(1f, 0.85f, 0.1f), 0.6f), new Vector3(180, 0, 0));
        arrow.AddComponent(new Bob { Amplitude = 0.08f, Speed = 4f });
        return top.AddComponent(new PlayerManager
        {
            SetUpBridge = setUp,
            BotController = bots,
            animator = animator,
            FXDeath = blood,
            Arrow = arrow,
            MatBody = new Material(PlayerSuit),
            tapIgnoreMask = (1 << ContestantLayer) | (1 << ShardLayer),
        });
    }
}

/// <summary>Hides a number label while it is right in front of the camera, where it would cover the screen.</summary>
public sealed class NearLabelHider : Component
{
    public TextLabel? label;
    public float MinDistance = 4f;

    public override void LateUpdate()
    {
        var cam = Camera.Main;
        if (label == null || cam == null) return;
        label.Enabled = Vector3.Distance(cam.Node.Position, Node.Position) >= MinDistance;
    }
}

/// <summary>Moves its node gently up and down (the player's marker).</summary>
public sealed class Bob : Component
{
    public float Amplitude = 0.1f, Speed = 3f;
    private Vector3 _home;
    private float _t;

    public override void Awake() => _home = Node.LocalPosition;

    public override void Update()
    {
        _t += Time.deltaTime;
        Node.LocalPosition = _home + new Vector3(0, MathF.Sin(_t * Speed) * Amplitude, 0);
    }
}
