/*
 * Measures how long frames take for growing crowds and prints median, 95th percentile, draw calls
 * and triangles for three ways of drawing the same world. Run builds one world per crowd size and
 * passes three draw actions in turn to Loop, which steps the world, times the drawing and returns
 * the samples. The bare variants go through DrawBare, which borrows meshes, matrices and uniforms
 * from the Renderer but issues each draw itself. The three loops share one world, each carrying on
 * from the state the previous one left.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Demo;
using Raylib_cs;

namespace Desktop;

/// <summary>Frame time of our renderer on the measuring scene (15, 60 and 120 running puppets and the falling
/// bodies) against a bare raylib loop that draws the same parts, with the same meshes at the same detail and
/// the same lit shader, one by one with <c>DrawMesh</c> as a raylib user would; a second bare line draws them
/// with raylib's default material. Every loop steps the world outside its timed part, warms up first, and
/// runs with vsync off in the open window.</summary>
public static class RenderBench
{
    private static readonly int[] Crowds = { 15, 60, 120 };
    /// <summary>
    /// Leading iterations of each loop whose times are thrown away.
    /// </summary>
    private const int Warmup = 30;

    public static int Run(Renderer renderer, int frames)
    {
        Console.WriteLine($"render bench: {frames} frames per loop after {Warmup} warm-up frames, vsync off, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        foreach (int puppets in Crowds)
        {
            // Closing the window ends the bench before the next crowd is built; results already
            // printed stand.
            if (Raylib.WindowShouldClose()) break;
            var world = StressScene.Build(puppets);
            world.ScreenWidth = Raylib.GetScreenWidth(); world.ScreenHeight = Raylib.GetScreenHeight();
            world.StepFrames(60);

            var ours = Loop(world, frames, () => renderer.DrawWorld(world));
            // DrawWorld zeroes these counters at its start, so they describe the last frame drawn,
            // not a sum over the loop.
            int oursCalls = renderer.DrawCalls;
            long oursTris = renderer.Triangles;

            var lit = Raylib.LoadMaterialDefault();
            lit.Shader = renderer.LitShader;
            var plain = Raylib.LoadMaterialDefault();
            var bareLit = new BareStats();
            var bare = Loop(world, frames, () => DrawBare(renderer, world, lit, true, bareLit));
            var bareDefault = new BareStats();
            var bareDef = Loop(world, frames, () => DrawBare(renderer, world, plain, false, bareDefault));
            // Only the map arrays allocated by LoadMaterialDefault are freed. UnloadMaterial would
            // also unload the lit shader, which belongs to the renderer and is needed for the next
            // crowd.
            unsafe { Raylib.MemFree(lit.Maps); Raylib.MemFree(plain.Maps); }
            world.Dispose();

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{puppets} puppets:"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  our renderer:               median {Median(ours):0.00} ms/frame, p95 {P95(ours):0.00} ms, {oursCalls} draw calls, {oursTris} triangles"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  bare raylib, our lit shader: median {Median(bare):0.00} ms/frame, p95 {P95(bare):0.00} ms, {bareLit.Calls} draw calls, {bareLit.Triangles} triangles"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  bare raylib, default material: median {Median(bareDef):0.00} ms/frame, p95 {P95(bareDef):0.00} ms, {bareDefault.Calls} draw calls, {bareDefault.Triangles} triangles"));
            // A ratio below 1 means our renderer is faster: 4 ms against 8 ms prints 0.50.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ratio ours/bare (same meshes and shader): {Median(ours) / Median(bare):0.00}; ours/bare with raylib's default material: {Median(ours) / Median(bareDef):0.00}"));
        }
        return 0;
    }

    /// <summary>
    /// Returns one time in milliseconds per measured frame. With frames = 100 it runs 130
    /// iterations and keeps those from i = 30 to 129. Closing the window stops it early, so the
    /// list can be shorter or empty.
    /// </summary>
    private static List<double> Loop(World world, int frames, Action draw)
    {
        var times = new List<double>();
        for (int i = 0; i < frames + Warmup && !Raylib.WindowShouldClose(); i++)
        {
            world.Step(1f / 60f);
            var sw = Stopwatch.StartNew();
            // The timed span includes EndDrawing, where raylib submits its batched work and swaps
            // buffers, so it covers more than the draw calls alone.
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            if (i >= Warmup) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    /// <summary>
    /// A class, not a struct, so that the figures written inside the draw action reach Run.
    /// </summary>
    private sealed class BareStats { public int Calls; public long Triangles; }

    /// <summary>The scene drawn part by part: the sky, the opaque parts with the mesh our renderer picks for
    /// them, the code-built meshes, then the blob shadows and see-through parts without depth writes.</summary>
    private static unsafe void DrawBare(Renderer r, World world, Raylib_cs.Material mat, bool litShader, BareStats stats)
    {
        // Reset on each frame, so that after the loop the counts are those of the last frame, like
        // the renderer's own.
        stats.Calls = 0; stats.Triangles = 0;
        var cam = Engine.Camera.Main!;
        var rs = world.RenderSettings;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(Renderer.ToRl(rs.SkyBottom));
        Raylib.DrawRectangleGradientV(0, 0, w, h, Renderer.ToRl(rs.SkyTop), Renderer.ToRl(rs.SkyBottom));
        var rc = Renderer.MakeCamera(cam);
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Raylib.BeginMode3D(rc);
        // Mirroring X reverses the winding of the triangles, so culling would remove the faces
        // turned to the viewer.
        Rlgl.DisableBackfaceCulling();
        if (litShader) { r.SetSceneUniforms(world, cam); r.SetPartUniforms(default, false); }
        var eye = cam.Node.Position;
        float lod = Renderer.LodScale(cam);
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        // See-through parts wait here until the opaque ones have filled the depth buffer; they are
        // drawn in the order found, without sorting.
        var see = new List<(Raylib_cs.Mesh mesh, Matrix4x4 m, Raylib_cs.Color c)>();

        void Draw(Raylib_cs.Mesh mesh, Matrix4x4 m, Raylib_cs.Color c)
        {
            // Maps is a pointer, so this writes into the material's one shared array; the colour
            // has to be set before each DrawMesh.
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = c;
            // The mirror is multiplied on the right and so applies after the world transform. The
            // transpose turns the row-vector matrix into the layout raylib expects.
            Raylib.DrawMesh(mesh, mat, Matrix4x4.Transpose(m * mirror));
            stats.Calls++;
            stats.Triangles += mesh.TriangleCount;
        }

        foreach (var sr in world.FindAll<ShapeRenderer>())
        {
            if (!sr.Enabled) continue;
            var m = sr.Node.LocalToWorld;
            var mesh = r.MeshFor(sr.Shape, m, eye, lod);
            var c = sr.Material.Color;
            // Nearly invisible parts are dropped, and those below 0.999 alpha are put off: 0.5
            // waits in the list, 1 is drawn at once.
            if (c.A <= 0.003f) continue;
            if (c.A < 0.999f) { see.Add((mesh, m, Renderer.ToRl(c))); continue; }
            Draw(mesh, m, Renderer.ToRl(c));
        }
        foreach (var mr in world.FindAll<MeshRenderer>())
        {
            if (!mr.Enabled || mr.Mesh == null || r.Meshes.Get(mr.Mesh) is not { } mesh) continue;
            Draw(mesh, mr.Node.LocalToWorld, Renderer.ToRl(mr.Material.Color));
        }
        Rlgl.DisableDepthMask();
        // Shadows are drawn unlit to stay plain black; lighting is switched back on below for the
        // see-through parts.
        if (litShader) r.SetPartUniforms(default, true);
        var disc = r.Meshes.Primitive(Shape.Cylinder);
        foreach (var bs in world.FindAll<BlobShadow>())
            if (bs.Enabled) Draw(disc, Renderer.ShadowMatrix(bs), new Raylib_cs.Color(0, 0, 0, (int)(bs.Strength * 255f + 0.5f)));
        if (litShader) r.SetPartUniforms(default, false);
        foreach (var (mesh, m, c) in see) Draw(mesh, m, c);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private static double Median(List<double> v) => Pick(v, 0.5);
    private static double P95(List<double> v) => Pick(v, 0.95);

    /// <summary>
    /// Takes the sample at index count times q of the sorted values, without interpolation. Of 100
    /// samples, q = 0.95 gives index 95, the 96th smallest; of 4, the median is the third. Min
    /// keeps q = 1 inside the list, and an empty list yields NaN.
    /// </summary>
    private static double Pick(List<double> v, double q)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s[Math.Min(s.Count - 1, (int)(s.Count * q))];
    }
}
