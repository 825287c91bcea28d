using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.Demo;
using Raylib_cs;

namespace Desktop;

/// <summary>Frame time of our renderer on the measuring scene against a bare raylib loop that draws the
/// same primitives with raylib's own material, both with vsync off in the open window.</summary>
public static class RenderBench
{
    public static int Run(Renderer renderer, int frames)
    {
        var world = StressScene.Build();
        world.ScreenWidth = Raylib.GetScreenWidth(); world.ScreenHeight = Raylib.GetScreenHeight();
        world.StepFrames(60);

        // ours: the world is stepped outside the timed part; the timed part draws it
        var ours = new List<double>();
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            world.Step(1f / 60f);
            var sw = Stopwatch.StartNew();
            Raylib.BeginDrawing();
            renderer.DrawWorld(world);
            Raylib.EndDrawing();
            ours.Add(sw.Elapsed.TotalMilliseconds);
        }

        // bare: the same primitives (unit meshes, world matrices, colours) straight through raylib
        var items = new List<(Raylib_cs.Mesh mesh, Matrix4x4 m, Raylib_cs.Color c)>();
        foreach (var sr in world.FindAll<ShapeRenderer>())
            items.Add((renderer.Meshes.Primitive(sr.Shape), Matrix4x4.Transpose(sr.Node.LocalToWorld * Matrix4x4.CreateScale(-1, 1, 1)), Renderer.ToRl(sr.Material.Color)));
        var cam = Renderer.MakeCamera(Engine.Camera.Main!);
        var mat = Raylib.LoadMaterialDefault();
        var bare = new List<double>();
        unsafe
        {
            for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
            {
                var sw = Stopwatch.StartNew();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Raylib.BeginMode3D(cam);
                foreach (var (mesh, m, c) in items)
                {
                    mat.Maps[(int)MaterialMapIndex.Albedo].Color = c;
                    Raylib.DrawMesh(mesh, mat, m);
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                bare.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        double mo = Median(ours), mb = Median(bare);
        Console.WriteLine($"render bench: {items.Count} primitives, {frames} frames each, vsync off");
        Console.WriteLine($"  our renderer: median {mo:0.00} ms/frame");
        Console.WriteLine($"  bare raylib:  median {mb:0.00} ms/frame");
        Console.WriteLine($"  ratio ours/bare: {mo / mb:0.00}");
        return 0;
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
