using System.Numerics;
using Engine;
using Game;

namespace GlassBridgeGame;

/// <summary>Builds the glass-bridge day: a night hall with a chasm whose floor lies far below, the day's panels,
/// and, under the root, the bridge (start platform with its crowd, guards and player, two rows of panes, the end
/// platform, the camera and the clock). The parts are built in the files next to this one.</summary>
public static partial class GlassBridgeScene
{
    /// <summary>Height of the deck (the top of the platforms and panes) above the root.</summary>
    public const float Deck = 1f;
    /// <summary>Height of the chasm floor.</summary>
    public const float FloorY = -18f;
    /// <summary>Where the rows run: the left row at -x, the right at +x.</summary>
    public const float RowX = 0.8f;
    public const float PaneSize = 1.2f;
    public static readonly Vector3 PlayerStart = new(0.6f, 1.1f, -1.6f);

    /// <summary>The layers of the day: contestants, panes and the landing collider, flying shards.</summary>
    public static int ContestantLayer => LayerMask.NameToLayer("Contestant");
    public static int PaneLayer => LayerMask.NameToLayer("BridgeGlass");
    public static int ShardLayer => LayerMask.NameToLayer("GlassShard");

    public static Template Template() => new("GlassBridge", Build);

    public static Node Build()
    {
        var root = new Node("GlassBridge");
        var gb = root.AddComponent(new GlassBridge { GlassBridgePrefab = BridgeTemplate() });

        // child 0: what stays while bridges come and go (the hall, the sound, the panels)
        var place = new Node("Place", root);
        place.AddComponent(new BridgeAtmosphere());
        var audio = new Node("Audio", place);
        audio.AddComponent(new AudioManager
        {
            soundsFX = AudioClips.GetMany("Scream", "Glass1", "Glass2", "Jump", "Victory", "gun_rifle_shot_04"),
            musics = new List<AudioClip>(),
        });
        var stage = BuildHall(place);
        gb.stage = stage;
        gb.heo = BuildSpotlights(place);
        gb.logo = BuildLogo(place);
        BuildPanels(ScreenKit.Canvas(place, "GlassBridgeCanvas", 10), gb);
        return root;
    }

    private static Node Shape3(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Material m, Vector3 euler = default) =>
        SceneKit.Shape(parent, name, shape, pos, size, m, euler);

    private static Node Shape3(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Color c, Vector3 euler = default) =>
        SceneKit.Shape(parent, name, shape, pos, size, c, euler);

    private static Material Glow(Color c, float glow = 1f) => new(c) { Unlit = true, Emission = c * glow };

    private static readonly Dictionary<Shape, Mesh> SeeThroughMeshes = new();

    /// <summary>A see-through primitive (glass, light beams): drawn as a mesh of its own, blended over the scene.</summary>
    private static Node SeeThrough(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Material m, Vector3 euler = default)
    {
        Mesh? mesh;
        lock (SeeThroughMeshes)
            if (!SeeThroughMeshes.TryGetValue(shape, out mesh)) SeeThroughMeshes[shape] = mesh = Primitives.Build(shape);
        var n = new Node(name, parent) { LocalPosition = pos, LocalScale = size, LocalRotation = MathUtil.Euler(euler) };
        n.AddComponent(new MeshRenderer { Mesh = mesh, Material = m });
        return n;
    }
}

/// <summary>The hall's night: fog that swallows the chasm floor and a dark sky, put back as they were when the
/// day goes, so the next day keeps its own light.</summary>
public sealed class BridgeAtmosphere : Component
{
    public Color SkyTop = new(0.03f, 0.04f, 0.12f);
    public Color SkyBottom = new(0.16f, 0.1f, 0.26f);
    public Color FogColor = new(0.07f, 0.06f, 0.16f);
    public float FogStart = 14f, FogEnd = 48f;

    private RenderSettings? _saved;

    public override void OnEnable()
    {
        var rs = World.RenderSettings;
        _saved = new RenderSettings();
        Copy(rs, _saved);
        rs.SkyTop = SkyTop; rs.SkyBottom = SkyBottom;
        rs.Fog = true; rs.FogColor = FogColor; rs.FogStart = FogStart; rs.FogEnd = FogEnd;
        // the chasm stops the contestants from pushing each other and the shards from hitting them
        Physics.IgnoreLayerCollision(GlassBridgeScene.ContestantLayer, GlassBridgeScene.ContestantLayer);
        Physics.IgnoreLayerCollision(GlassBridgeScene.ContestantLayer, GlassBridgeScene.ShardLayer);
        Physics.IgnoreLayerCollision(GlassBridgeScene.ShardLayer, GlassBridgeScene.ShardLayer);
    }

    public override void OnDisable()
    {
        if (_saved == null) return;
        Copy(_saved, World.RenderSettings);
        _saved = null;
    }

    private static void Copy(RenderSettings from, RenderSettings to)
    {
        to.Fog = from.Fog; to.FogColor = from.FogColor; to.FogStart = from.FogStart; to.FogEnd = from.FogEnd;
        to.AmbientMode = from.AmbientMode;
        to.AmbientSkyColor = from.AmbientSkyColor; to.AmbientEquatorColor = from.AmbientEquatorColor; to.AmbientGroundColor = from.AmbientGroundColor;
        to.SkyTop = from.SkyTop; to.SkyBottom = from.SkyBottom;
    }
}
