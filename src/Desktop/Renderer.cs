/*
 * Turns a World into one frame: background, 3D pass, 2D passes, then UI. DrawWorld drives this and
 * Draw3D orders the 3D part: opaque shapes, custom meshes, blob shadows, see-through parts from
 * far to near, then the extra 3D passes. Untextured opaque shapes and shadows are gathered into
 * instanced batches when instancing is available; the rest goes through DrawMesh with one shared
 * material. Light values are uploaded to the lit shader and also kept in _lighting, so both paths
 * shade alike. Matrices and positions stay in game coordinates until they are handed to the GPU,
 * where X is mirrored.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using EColor = Engine.Color;
using RCamera = Raylib_cs.Camera3D;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>Something that draws extra 3D content (effects) inside the camera pass.</summary>
public interface IRenderPass3D
{
    /// <summary>
    /// Runs last in the 3D pass, with depth writes on and culling off. Positions given straight to
    /// raylib must be mirrored with Renderer.M; DrawMesh and DrawShape mirror by themselves.
    /// </summary>
    void Draw3D(Renderer r, World world, Engine.Camera cam);
}

/// <summary>Something that draws over the 3D view, before the UI (3D text labels).</summary>
public interface IRenderPass2D
{
    /// <summary>
    /// Called after the 3D mode has ended, so coordinates are window pixels. It is skipped when
    /// there is no active main camera.
    /// </summary>
    void Draw2D(Renderer r, World world, Engine.Camera cam);
}

/// <summary>Draws a world: sky, lit primitives and meshes seen by the main camera, then the UI canvases.
/// The game's coordinates put +X on the right of the screen for a camera looking along +Z; the drawing
/// mirrors X once so that holds in OpenGL's right-handed view.</summary>
public sealed unsafe class Renderer : IDisposable
{
    public readonly MeshCache Meshes = new();
    public readonly TextureCache Textures = new();
    public readonly Fonts Fonts;
    public readonly UiRenderer Ui;
    /// <summary>
    /// The renderer disposes the passes added here if they are disposable. An object may be in both
    /// lists.
    /// </summary>
    public readonly List<IRenderPass3D> Passes3D = new();
    public readonly List<IRenderPass2D> Passes2D = new();
    private Shader _lit;
    private Raylib_cs.Material _mat;
    /// <summary>The default material's white texture: what untextured surfaces sample.</summary>
    private Texture2D _white;
    private readonly Instancing _instancing;
    private int _locLightDir, _locLightColor, _locAmbSky, _locAmbEq, _locAmbGround, _locEmission, _locUnlit, _locViewPos, _locFogOn, _locFogColor, _locFogRange;
    /// <summary>
    /// Multiplied on the right of a world matrix, so X flips after the part has been placed.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>Draw calls and triangles of the last frame's 3D pass (the UI not counted).</summary>
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }
    /// <summary>
    /// Holds mirrored coordinates. It keeps its previous value on frames without an active camera.
    /// </summary>
    public RCamera LastCamera { get; private set; }

    /// <summary>The lit shader of parts drawn one by one (the render benchmark draws with it too).</summary>
    public Shader LitShader => _lit;

    /// <summary>
    /// Keys that keep the opaque shapes and the shadows apart in the instancer, so each can be
    /// flushed at its own point in the frame.
    /// </summary>
    private const int OpaqueBatch = 0, ShadowBatch = 1;

    /// <summary>
    /// Needs an open raylib window, because loading shaders requires a graphics context.
    /// </summary>
    public Renderer()
    {
        Fonts = new Fonts();
        Ui = new UiRenderer(Fonts, Textures);
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVs, Shaders.LitFs);
        // DrawMesh uploads the model and normal matrices through these slots; the other uniforms
        // are set by hand through the locations looked up below.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_lit, "matNormal");
        _locLightDir = Raylib.GetShaderLocation(_lit, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _locAmbSky = Raylib.GetShaderLocation(_lit, "ambSky");
        _locAmbEq = Raylib.GetShaderLocation(_lit, "ambEquator");
        _locAmbGround = Raylib.GetShaderLocation(_lit, "ambGround");
        _locEmission = Raylib.GetShaderLocation(_lit, "emission");
        _locUnlit = Raylib.GetShaderLocation(_lit, "unlit");
        _locViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _locFogOn = Raylib.GetShaderLocation(_lit, "fogOn");
        _locFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        _mat = Raylib.LoadMaterialDefault();
        _mat.Shader = _lit;
        // Remembered now because DrawMesh overwrites this slot with the texture of whatever it
        // draws.
        _white = _mat.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _instancing = new Instancing();
    }

    /// <summary>
    /// Clamps before scaling, since a channel above 1 would not fit a byte, and adds 0.5 to round:
    /// 0.5 becomes 128, and 1.7 becomes 255.
    /// </summary>
    public static RColor ToRl(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    private static Vector3 V(EColor c) => new(c.R, c.G, c.B);
    /// <summary>
    /// Game position or direction to drawing space: (2, 1, 5) becomes (-2, 1, 5).
    /// </summary>
    public static Vector3 M(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>
    /// Draws one frame without beginning or ending it: the caller wraps it in BeginDrawing and
    /// EndDrawing.
    /// </summary>
    public void DrawWorld(World world)
    {
        DrawCalls = 0;
        Triangles = 0;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var cam = Engine.Camera.Main;
        // Without a usable camera the window gets a plain dark background, and the UI below is
        // still drawn.
        if (cam == null || !cam.IsActiveAndEnabled)
        {
            Raylib.ClearBackground(new RColor(30, 30, 36, 255));
        }
        else
        {
            if (cam.Clear == CameraClear.Sky)
            {
                var rs = world.RenderSettings;
                Raylib.ClearBackground(ToRl(rs.SkyBottom));
                Raylib.DrawRectangleGradientV(0, 0, w, h, ToRl(rs.SkyTop), ToRl(rs.SkyBottom));
            }
            else Raylib.ClearBackground(ToRl(cam.BackgroundColor));
            Draw3D(world, cam);
            foreach (var p in Passes2D) p.Draw2D(this, world, cam);
        }
        Ui.Draw(world);
        // Comes after the UI because the UI renderer draws from the same texture cache.
        Textures.EndFrame();
    }

    /// <summary>
    /// The light values of the current frame in drawing space, kept for the instanced batches,
    /// which receive them as arguments and not through the uniforms of _lit.
    /// </summary>
    private readonly record struct Lighting(Vector3 Dir, Vector3 Color, Vector3 Sky, Vector3 Equator, Vector3 Ground, Vector3 Eye, bool Fog, Vector3 FogColor, Vector2 FogRange);
    private Lighting _lighting;

    /// <summary>Sets the light, ambient, eye and fog uniforms of the lit shader for a world and camera.</summary>
    public void SetSceneUniforms(World world, Engine.Camera cam) => SetLightUniforms(world, cam.Node.Position);

    /// <summary>
    /// Works out light, ambient and fog, uploads them to _lit and stores the same values in
    /// _lighting. It must run before any lit part is drawn or any batch flushed.
    /// </summary>
    private void SetLightUniforms(World world, Vector3 eye)
    {
        // Only the first light found counts. If it is missing or inactive, a dim grey light from a
        // fixed slanting direction takes its place.
        var light = world.FindFirst<Engine.Light>();
        Vector3 dir = light != null && light.IsActiveAndEnabled ? light.Direction : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lc = light != null && light.IsActiveAndEnabled ? light.Color * light.Intensity : new EColor(0.4f, 0.4f, 0.4f);
        // Shading happens in mirrored space, so the direction is flipped like the geometry;
        // otherwise parts would be lit from the wrong side.
        dir = Vector3.Normalize(M(dir));
        Raylib.SetShaderValue(_lit, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locLightColor, V(lc), ShaderUniformDataType.Vec3);
        var rs = world.RenderSettings;
        EColor sky, eq, gr;
        // Trilight takes three separate colours and Flat uses the equator colour for all three.
        // Any other mode derives them: a white SkyTop stays white in the blend and gives 0.62
        // grey, a black one gives 0.35 * 0.62 = 0.217.
        switch (rs.AmbientMode)
        {
            case AmbientMode.Trilight: sky = rs.AmbientSkyColor; eq = rs.AmbientEquatorColor; gr = rs.AmbientGroundColor; break;
            case AmbientMode.Flat: sky = eq = gr = rs.AmbientEquatorColor; break;
            default:
                // ambient taken from the sky gradient
                sky = EColor.Lerp(rs.SkyTop, EColor.White, 0.35f) * 0.62f;
                eq = EColor.Lerp(rs.SkyBottom, EColor.White, 0.2f) * 0.5f;
                gr = new EColor(0.28f, 0.26f, 0.24f);
                break;
        }
        Raylib.SetShaderValue(_lit, _locAmbSky, V(sky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locAmbEq, V(eq), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locAmbGround, V(gr), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locViewPos, M(eye), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogOn, rs.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _locFogColor, V(rs.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogRange, new Vector2(rs.FogStart, rs.FogEnd), ShaderUniformDataType.Vec2);
        _lighting = new Lighting(dir, V(lc), V(sky), V(eq), V(gr), M(eye), rs.Fog, V(rs.FogColor), new Vector2(rs.FogStart, rs.FogEnd));
    }

    /// <summary>View times projection, as raylib sets them up for the camera (row-vector form).</summary>
    private static Matrix4x4 ViewProjection(Raylib_cs.Camera3D c, float near, float far)
    {
        // This has to agree with what BeginMode3D sets up, or instanced parts would shift against
        // those drawn one by one.
        var view = Matrix4x4.CreateLookAt(c.Position, c.Target, c.Up);
        // Max avoids a division by zero when the height is 0.
        float aspect = (float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetRenderHeight());
        // Cotangent of half the vertical field of view: 90 degrees gives 1, and a narrower angle
        // gives a larger value, which magnifies.
        float f = 1f / MathF.Tan(c.FovY * MathUtil.Deg2Rad / 2f);
        // Maps depth to OpenGL's -1 to 1 range. With near 1 and far 3 the last two rows hold -2
        // and -3: z = -1 gives (2 - 3) / 1 = -1, and z = -3 gives (6 - 3) / 3 = 1.
        var proj = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
        return view * proj;
    }

    /// <summary>
    /// Position, target and up are all mirrored, to match the mirrored geometry. The target is the
    /// eye moved along the node's forward direction.
    /// </summary>
    public static RCamera MakeCamera(Engine.Camera cam)
    {
        var n = cam.Node;
        var eye = n.Position;
        return new RCamera
        {
            Position = M(eye),
            Target = M(eye + n.Forward),
            Up = M(n.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// The unlit flag and emission last sent to the shader, which let SetPartUniforms skip repeats.
    /// The flag is only ever 0 or 1, so -1 forces the next upload.
    /// </summary>
    private int _lastUnlit = -1;
    private Vector3 _lastEmission = new(-1, -1, -1);

    private void Draw3D(World world, Engine.Camera cam)
    {
        var rc = MakeCamera(cam);
        LastCamera = rc;
        // Must precede BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Raylib.BeginMode3D(rc);
        // The mirror reverses triangle winding, so with culling on the front faces would vanish.
        Rlgl.DisableBackfaceCulling();
        SetLightUniforms(world, cam.Node.Position);
        // Forgetting the cached values makes the first part of each frame upload its uniforms
        // again.
        _lastUnlit = -1; _lastEmission = new Vector3(-1);

        var transparent = _transparent;
        // The list is a field reused from frame to frame, which saves allocating it anew; last
        // frame's entries must go first.
        transparent.Clear();
        var eye = cam.Node.Position;
        _instancing.Begin();
        float lodScale = LodScale(cam);
        foreach (var sr in world.FindAll<ShapeRenderer>())
        {
            if (!sr.Enabled) continue;
            var m = sr.Node.LocalToWorld;
            var mesh = MeshFor(sr.Shape, m, eye, lodScale);
            // Alpha decides the route: 0.003 or less is not drawn, below 0.999 waits for the
            // sorted pass, the rest is opaque.
            if (sr.Material.Color.A < 0.999f)
            {
                if (sr.Material.Color.A <= 0.003f) continue;
                // The squared distance gives the same order as the distance and saves a square
                // root.
                transparent.Add((Vector3.DistanceSquared(eye, sr.Node.Position), m, mesh, sr.Material));
                continue;
            }
            // A shape with its own texture cannot join the batch and is drawn singly. The
            // instancer gets the mirrored matrix untransposed, unlike raylib's DrawMesh.
            if (_instancing.Available && sr.Material.MainTexture == null) _instancing.Add(mesh, m * Mirror, sr.Material, OpaqueBatch);
            else DrawMesh(mesh, m, sr.Material);
        }
        // the blob shadows: flat discs under the puppets, all in one batch when instancing is there
        var disc = Meshes.Primitive(Shape.Cylinder);
        foreach (var bs in world.FindAll<BlobShadow>())
        {
            if (!bs.Enabled) continue;
            var m = ShadowMatrix(bs);
            var black = new EColor(0, 0, 0, bs.Strength);
            // Without instancing the shadow joins the see-through list at distance float.MaxValue,
            // so the far-to-near sort puts it ahead of the real parts and they blend over it.
            if (_instancing.Available) _instancing.Add(disc, m * Mirror, black, default, true, ShadowBatch);
            else transparent.Add((float.MaxValue, m, disc, new Engine.Material(black) { Unlit = true }));
        }
        var vp = _instancing.Available ? ViewProjection(rc, cam.NearClip, cam.FarClip) : default;
        // Flushed before anything see-through, so that the opaque depth is there to hide what lies
        // behind it.
        if (_instancing.Available) Count(FlushBatch(OpaqueBatch, vp));
        // Custom meshes are not batched. Those without a GPU mesh are skipped, and the alpha
        // limits are the same as for shapes.
        foreach (var mr in world.FindAll<MeshRenderer>())
        {
            if (!mr.Enabled || mr.Mesh == null) continue;
            var mesh = Meshes.Get(mr.Mesh);
            if (mesh == null) continue;
            var m = mr.Node.LocalToWorld;
            if (mr.Material.Color.A < 0.999f)
            {
                if (mr.Material.Color.A <= 0.003f) continue;
                transparent.Add((Vector3.DistanceSquared(eye, mr.Node.Position), m, mesh.Value, mr.Material));
                continue;
            }
            DrawMesh(mesh.Value, m, mr.Material);
        }
        if (_instancing.Available)
        {
            // the shadows lie under everything transparent, so they go first of the see-through things
            Rlgl.DisableDepthMask();
            Count(FlushBatch(ShadowBatch, vp));
            Rlgl.EnableDepthMask();
        }
        if (transparent.Count > 0)
        {
            // Farthest first, because blending needs what lies behind to be on screen already:
            // squared distance 25 is drawn before 9.
            transparent.Sort((a, b) => b.d.CompareTo(a.d));
            // Depth is still tested but not written, so one see-through part cannot cut holes into
            // another.
            Rlgl.DisableDepthMask();
            foreach (var t in transparent) DrawMesh(t.mesh, t.m, t.mat);
            Rlgl.EnableDepthMask();
        }
        foreach (var p in Passes3D) p.Draw3D(this, world, cam);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private readonly List<(float d, Matrix4x4 m, Raylib_cs.Mesh mesh, Engine.Material mat)> _transparent = new();

    /// <summary>
    /// Reads _lighting, so SetLightUniforms must have run earlier in the frame. Returns the calls
    /// and triangles for Count to add.
    /// </summary>
    private (int, long) FlushBatch(int batch, Matrix4x4 vp)
    {
        var l = _lighting;
        return _instancing.Flush(batch, vp, l.Dir, l.Color, l.Sky, l.Equator, l.Ground, l.Eye, l.Fog, l.FogColor, l.FogRange);
    }

    private void Count((int calls, long triangles) c) { DrawCalls += c.calls; Triangles += c.triangles; }

    /// <summary>Screen height over the size a part must have at unit distance to span about 24 pixels: parts
    /// smaller than that get the coarse mesh of their shape.</summary>
    public static float LodScale(Engine.Camera cam) =>
        Raylib.GetScreenHeight() / (2f * MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2f)) / 24f;

    /// <summary>The mesh a part is drawn with: round parts that cover only a few pixels get the coarse one.</summary>
    public Raylib_cs.Mesh MeshFor(Shape shape, in Matrix4x4 m, Vector3 eye, float lodScale)
    {
        // The first three rows are the part's axes, and their lengths its scale. The largest
        // counts: a scale of (1, 2, 0.5) gives 2.
        float size = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        float dist = Vector3.Distance(eye, new Vector3(m.M41, m.M42, m.M43));
        // At a height of 1080 and a 60 degree view lodScale is about 39, so a part of size 1 turns
        // coarse beyond about 39 units and one of size 2 beyond 78.
        return size * lodScale < dist ? Meshes.PrimitiveLow(shape) : Meshes.Primitive(shape);
    }

    /// <summary>The flat disc of a blob shadow, at the node's feet.</summary>
    public static Matrix4x4 ShadowMatrix(BlobShadow bs)
    {
        var pos = bs.Node.Position;
        // The node's rotation and scale are left out, so the disc stays level when the puppet
        // tilts. A radius of 0.4 gives a width scale of 0.8, and Lift raises the disc above the
        // node's position.
        return Matrix4x4.CreateScale(bs.Radius * 2, 0.001f, bs.Radius * 2) * Matrix4x4.CreateTranslation(pos.X, pos.Y + bs.Lift, pos.Z);
    }

    /// <summary>Draws a GPU mesh with a world matrix of the game's coordinates.</summary>
    public void DrawMesh(Raylib_cs.Mesh mesh, Matrix4x4 world, Engine.Material mat)
    {
        SetPartUniforms(mat.Emission, mat.Unlit);
        _mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.Color);
        // White multiplies to no change, so an untextured part shows its plain colour. Setting the
        // slot on every call also stops the previous part's texture from carrying over.
        _mat.Maps[(int)MaterialMapIndex.Albedo].Texture = Textures.Get(mat.MainTexture) ?? _white;
        // The matrix is mirrored after the world transform, then transposed from row-vector form
        // for raylib.
        Raylib.DrawMesh(mesh, _mat, Matrix4x4.Transpose(world * Mirror));
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    /// <summary>
    /// Uses the detailed mesh at any distance, since it does not go through MeshFor.
    /// </summary>
    public void DrawShape(Shape s, Matrix4x4 world, Engine.Material mat) => DrawMesh(Meshes.Primitive(s), world, mat);

    /// <summary>The per-part uniforms of the lit shader (set only when they change).</summary>
    public void SetPartUniforms(EColor emission, bool unlit)
    {
        int u = unlit ? 1 : 0;
        // The comparison relies on these two uniforms being set nowhere else; a direct
        // SetShaderValue would leave the remembered value stale.
        if (u != _lastUnlit) { Raylib.SetShaderValue(_lit, _locUnlit, u, ShaderUniformDataType.Int); _lastUnlit = u; }
        var em = V(emission);
        if (em != _lastEmission) { Raylib.SetShaderValue(_lit, _locEmission, em, ShaderUniformDataType.Vec3); _lastEmission = em; }
    }

    /// <summary>Window pixel of a world point, or null behind the camera.</summary>
    public static Vector2? WorldToScreen(Vector3 p)
    {
        var cam = Engine.Camera.Main;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(p);
        // Z serves as the depth in front of the camera. The small margin also rejects points
        // almost level with the eye.
        if (s.Z <= 0.01f) return null;
        return new Vector2(s.X, s.Y);
    }

    public void Dispose()
    {
        foreach (var p in Passes3D) (p as IDisposable)?.Dispose();
        // A pass registered in both lists was already disposed by the loop above, so it is skipped
        // here.
        foreach (var p in Passes2D) if (p is not IRenderPass3D p3 || !Passes3D.Contains(p3)) (p as IDisposable)?.Dispose();
        _instancing.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
        // The slot may still name a texture from the cache just disposed, so the default white one
        // is put back.
        _mat.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Fonts.Dispose();
        Raylib.UnloadShader(_lit);
    }
}
