using System.Numerics;

namespace Engine;

public enum Shape { Cube, Sphere, Cylinder, Capsule, Plane, Cone, Quad }

/// <summary>Surface look of a renderer; shared between renderers or owned by one.</summary>
public sealed class Material
{
    public Color Color = Color.White;
    /// <summary>Light-independent glow added to the lit colour.</summary>
    public Color Emission = Color.Black;
    /// <summary>Unlit materials ignore the light (flags, glows, UI-like signs).</summary>
    public bool Unlit;
    public string? Texture;
    /// <summary>A picture drawn over the surface (multiplied by <see cref="Color"/>); null for a plain colour.</summary>
    public Texture? MainTexture;
    public Material() { }
    public Material(Color c) { Color = c; }
    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Draws a unit primitive (size 1 on each axis) with the node's world matrix.</summary>
public sealed class ShapeRenderer : Component
{
    public Shape Shape = Shape.Cube;
    public Material Material = new();
    public bool CastShadow = true;
    public Color Color { get => Material.Color; set => Material.Color = value; }
}

/// <summary>A triangle mesh built in code (candy discs, bridge panes, terrain strips).</summary>
public sealed class Mesh
{
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[]? Normals;
    public Color[]? Colors;
    public Vector2[]? UVs;
    public int[] Triangles = Array.Empty<int>();
    /// <summary>Bumped by <see cref="MarkChanged"/> so the renderer re-uploads the mesh.</summary>
    public int Version { get; private set; }
    public string Name = "mesh";

    public void MarkChanged() => Version++;

    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var f = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathUtil.NormalizeSafe(n[i]);
        Normals = n;
        MarkChanged();
    }

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var mn = Vertices[0]; var mx = Vertices[0];
        foreach (var v in Vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        return (mn, mx);
    }
}

public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material Material = new();
    public bool DoubleSided = true;
    public Color Color { get => Material.Color; set => Material.Color = value; }
}

public enum AmbientMode { Skybox, Trilight, Flat }

/// <summary>Scene-wide lighting, fog and sky of one world (<see cref="World.RenderSettings"/>); a new
/// world starts from these defaults.</summary>
public sealed class RenderSettings
{
    public bool Fog;
    public Color FogColor = new(0.75f, 0.8f, 0.9f);
    public float FogStart = 30f, FogEnd = 120f;
    public AmbientMode AmbientMode = AmbientMode.Skybox;
    public Color AmbientSkyColor = new(0.55f, 0.6f, 0.7f);
    public Color AmbientEquatorColor = new(0.45f, 0.45f, 0.45f);
    public Color AmbientGroundColor = new(0.25f, 0.22f, 0.2f);
    /// <summary>Background gradient drawn when the camera clears to the sky.</summary>
    public Color SkyTop = new(0.36f, 0.62f, 0.92f);
    public Color SkyBottom = new(0.85f, 0.92f, 1f);

    /// <summary>Puts every setting back to its default.</summary>
    public void Reset()
    {
        var d = new RenderSettings();
        Fog = d.Fog; AmbientMode = d.AmbientMode;
        FogColor = d.FogColor; FogStart = d.FogStart; FogEnd = d.FogEnd;
        AmbientSkyColor = d.AmbientSkyColor;
        AmbientEquatorColor = d.AmbientEquatorColor;
        AmbientGroundColor = d.AmbientGroundColor;
        SkyTop = d.SkyTop; SkyBottom = d.SkyBottom;
    }
}

public enum LightKind { Directional }

/// <summary>The scene's directional light: its node's forward is the light direction.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float ShadowStrength = 0.6f;
    public Vector3 Direction => Node.Forward;

    /// <summary>Adds the scene's sun: a directional light coming down from the front left.</summary>
    public static Light CreateSun(World world, float intensity = 1f, string name = "Sun")
    {
        var n = world.CreateNode(name);
        n.Rotation = MathUtil.Euler(50, -30, 0);
        return n.AddComponent(new Light { Intensity = intensity });
    }
}

public enum CameraClear { Sky, SolidColor }

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float d) => Origin + Direction * d;
}

/// <summary>A perspective camera looking along its node's +Z with +Y up and +X to the right of the screen.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;    // vertical, degrees
    public float NearClip = 0.1f;
    public float FarClip = 1000f;
    public CameraClear Clear = CameraClear.Sky;
    public Color BackgroundColor = new(0.2f, 0.25f, 0.3f);
    public int Depth;

    /// <summary>The camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var w = World.Current;
            if (w == null) return null;
            Camera? first = null;
            foreach (var c in w.FindAll<Camera>())
            {
                if (!c.Enabled) continue;
                if (c.Node.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Adds the camera tagged "MainCamera" at <paramref name="position"/>, looking at <paramref name="lookAt"/>.</summary>
    public static Camera CreateMain(World world, Vector3 position, Vector3 lookAt, float fieldOfView = 60f)
    {
        var n = world.CreateNode("Main Camera");
        n.Tag = "MainCamera";
        n.Position = position;
        n.LookAt(lookAt);
        return n.AddComponent(new Camera { FieldOfView = fieldOfView });
    }

    public float Aspect => World.ScreenHeight <= 0 ? 1f : (float)World.ScreenWidth / World.ScreenHeight;

    /// <summary>World point to screen pixels (origin top-left); Z is the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        var local = Node.InverseTransformPoint(p);
        var s = Node.LossyScale;
        local *= s; // undo scale so the camera's own scale does not distort the view
        float f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        float z = local.Z;
        float zz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / zz * f / Aspect;
        float ny = local.Y / zz * f;
        float sx = (nx * 0.5f + 0.5f) * World.ScreenWidth;
        float sy = (1f - (ny * 0.5f + 0.5f)) * World.ScreenHeight;
        return new Vector3(sx, sy, z);
    }

    /// <summary>A ray from the camera through a screen pixel (origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float f = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        float nx = screen.X / Math.Max(1, World.ScreenWidth) * 2f - 1f;
        float ny = 1f - screen.Y / Math.Max(1, World.ScreenHeight) * 2f;
        var dirLocal = new Vector3(nx * f * Aspect, ny * f, 1f);
        var dir = Vector3.Normalize(Node.TransformDirection(dirLocal));
        return new Ray(Node.Position, dir);
    }
}

/// <summary>A soft dark disc on the ground under a figure, so it reads as standing on something.
/// Drawn flat at the node's height (plus <see cref="Lift"/>), following the node in x and z.</summary>
public sealed class BlobShadow : Component
{
    public float Radius = 0.42f;
    public float Strength = 0.35f;
    public float Lift = 0.015f;
}
