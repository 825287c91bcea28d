using System.Diagnostics;
using Engine;
using Game.Demo;

namespace Bench;

/// <summary>60 running puppets and 60 falling bodies, headless: milliseconds per simulated frame.</summary>
public static class SceneBench
{
    public static int Run(string[] args)
    {
        int runs = SeasonBench.Arg(args, "--runs", 7), frames = SeasonBench.Arg(args, "--frames", 600);
        Log.ConsoleEnabled = false;
        var per = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var w = StressScene.Build();
            w.StepFrames(120); // warm up
            var sw = Stopwatch.StartNew();
            w.StepFrames(frames);
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            per.Add(ms);
            Console.WriteLine($"run {r + 1}: {ms:0.000} ms/frame");
        }
        Console.WriteLine($"median over {runs} runs of {frames} frames: {SeasonBench.Median(per):0.000} ms/frame (60 puppets running, 60 bodies falling)");
        return 0;
    }
}
