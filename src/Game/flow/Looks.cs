using System.Numerics;
using Engine;

namespace Game;

/// <summary>Stand-ins for the game's textures: a texture is known by its resource name and drawn as a colour.</summary>
public static class TextureLook
{
    private static readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public static void Register(string name, Color color) { lock (_colors) _colors[name] = color; }
    public static bool TryGet(string name, out Color c) { lock (_colors) return _colors.TryGetValue(name, out c); }

    /// <summary>Sets the material's main texture; a known texture also gives the material its colour.</summary>
    public static void SetMainTexture(Material? m, string name)
    {
        if (m == null) return;
        m.Texture = name;
        if (TryGet(name, out var c)) m.Color = c;
    }
}

/// <summary>The hair pieces and hair textures the resources hold: templates "Hair/Hair1" to "Hair/Hair6"
/// (coloured primitives shaped as caps, tails, buns, spikes...) and textures "TextHair/Hair{id}/Text{1..3}".</summary>
public static class HairLibrary
{
    public const int Count = 6;
    private static Mesh[]? _meshes;
    private static bool _registered;

    private static readonly Color[][] Shades =
    {
        new[] { new Color(0.1f, 0.07f, 0.05f), new Color(0.35f, 0.2f, 0.1f), new Color(0.85f, 0.7f, 0.38f) },
        new[] { new Color(0.22f, 0.14f, 0.08f), new Color(0.6f, 0.25f, 0.1f), new Color(0.15f, 0.15f, 0.18f) },
        new[] { new Color(0.92f, 0.78f, 0.45f), new Color(0.4f, 0.26f, 0.14f), new Color(0.75f, 0.2f, 0.45f) },
        new[] { new Color(0.08f, 0.08f, 0.1f), new Color(0.55f, 0.55f, 0.58f), new Color(0.5f, 0.3f, 0.15f) },
        new[] { new Color(0.2f, 0.45f, 0.85f), new Color(0.12f, 0.09f, 0.06f), new Color(0.95f, 0.5f, 0.15f) },
        new[] { new Color(0.3f, 0.18f, 0.1f), new Color(0.7f, 0.55f, 0.3f), new Color(0.1f, 0.1f, 0.1f) },
    };

    /// <summary>The hair shapes, placed for the puppet's "Hair" node (at the skull centre, skull about 0.26 across).</summary>
    public static Mesh[] Meshes => _meshes ??= BuildMeshes();

    public static Color Shade(int id, int variant) => Shades[(id - 1) % Count][(variant - 1) % 3];

    private static Mesh[] BuildMeshes()
    {
        var cap = new MeshKit.Piece(Shape.Sphere, new(0, 0.06f, -0.025f), new(0.275f, 0.19f, 0.285f));
        return new[]
        {
            MeshKit.Combine("hair1", cap),
            MeshKit.Combine("hair2", cap, new(Shape.Cube, new(0, -0.08f, -0.12f), new(0.26f, 0.28f, 0.07f))),
            MeshKit.Combine("hair3", cap, new(Shape.Sphere, new(0, -0.05f, -0.17f), new(0.09f, 0.22f, 0.09f))),
            MeshKit.Combine("hair4", cap, new(Shape.Sphere, new(0, 0.14f, -0.07f), new(0.13f, 0.13f, 0.13f))),
            MeshKit.Combine("hair5", cap,
                new(Shape.Cone, new(-0.07f, 0.15f, 0), new(0.07f, 0.13f, 0.07f), new(0, 0, 15)),
                new(Shape.Cone, new(0, 0.17f, -0.02f), new(0.07f, 0.14f, 0.07f)),
                new(Shape.Cone, new(0.07f, 0.15f, 0), new(0.07f, 0.13f, 0.07f), new(0, 0, -15))),
            MeshKit.Combine("hair6", new MeshKit.Piece(Shape.Cube, new(0, 0.13f, -0.01f), new(0.055f, 0.11f, 0.26f))),
        };
    }

    /// <summary>Registers the hair templates and texture names (once per process).</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        for (int id = 1; id <= Count; id++)
        {
            int k = id;
            Resources.Register(new Template("Hair/Hair" + k, () =>
            {
                var n = new Node("Hair" + k);
                n.AddComponent(new MeshRenderer { Mesh = Meshes[k - 1], Material = new Material(Shade(k, 1)) });
                return n;
            }));
            for (int v = 1; v <= 3; v++) TextureLook.Register(TextureName(k, v), Shade(k, v));
        }
    }

    public static string TextureName(int id, int variant) => "TextHair/Hair" + id + "/Text" + variant;

    /// <summary>The hair templates as a list (what a scene gives <see cref="EnemyHair.HairBot"/>).</summary>
    public static List<Template> Templates()
    {
        Register();
        var l = new List<Template>();
        for (int id = 1; id <= Count; id++) l.Add(Resources.Load("Hair/Hair" + id)!);
        return l;
    }
}

/// <summary>The player's hair: on the first frame a random hair piece (1 to 6) in a random colour variant (1 to 3).</summary>
public sealed class HeadEquip : Component
{
    public static HeadEquip? Instance { get; private set; }
    static HeadEquip() { World.RegisterReset(() => Instance = null); }

    public int IDHair;
    public Material? MatHair;
    private Node? _hair;

    public Node? CurrentHair => _hair;

    public override void Awake() { Instance = this; HairLibrary.Register(); }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start()
    {
        var rnd = World.Random;
        IDHair = rnd.Next(1, 7);
        Equip(IDHair, rnd.Next(1, 4));
    }

    public void Equip(int id, int variant)
    {
        if (_hair != null) { World.DestroyImmediate(_hair); _hair = null; }
        var t = Resources.Load("Hair/Hair" + id);
        if (t == null) return;
        _hair = World.Instantiate(t, Node);
        _hair.SetActive(true);
        if (MatHair != null)
        {
            foreach (var r in _hair.GetComponentsInChildren<MeshRenderer>(true)) r.Material = MatHair;
            TextureLook.SetMainTexture(MatHair, HairLibrary.TextureName(id, variant));
        }
    }
}

/// <summary>A contestant's hair: a random piece of <see cref="HairBot"/>, not the player's, in a random colour variant.</summary>
public sealed class EnemyHair : Component
{
    public List<Template> HairBot = new();
    public int ID;
    public Node? Hair { get; private set; }

    public override void Start()
    {
        var rnd = World.Random;
        int n = HairBot.Count;
        ID = n > 0 ? rnd.Next(n) : 0;
        var head = HeadEquip.Instance;
        if (head.Alive() && head!.IDHair == ID + 1 && ID != n) ID = head.IDHair + 1;
        if (ID >= n) { ID = n - 2; if (ID < 0) ID = 1; }
        if (ID < 0 || ID >= n) return;
        Hair = World.Instantiate(HairBot[ID], Node);
        var r = Hair.GetComponentInChildren<MeshRenderer>(true);
        if (r != null)
        {
            r.Material = r.Material.Clone();
            TextureLook.SetMainTexture(r.Material, HairLibrary.TextureName(ID + 1, rnd.Next(1, 4)));
        }
    }
}

/// <summary>Gives the background materials one randomly chosen set of textures (the i-th texture to the i-th material).</summary>
public sealed class BackGroungControler : Component
{
    public Material[] matBackGround = Array.Empty<Material>();
    public List<string[]> listTextures = new();
    public int ChosenSet { get; private set; } = -1;

    public override void Start()
    {
        if (listTextures.Count == 0) return;
        ChosenSet = World.Random.Next(listTextures.Count);
        var set = listTextures[ChosenSet];
        for (int i = 0; i < matBackGround.Length && i < set.Length; i++) TextureLook.SetMainTexture(matBackGround[i], set[i]);
    }
}
