/*
 * Times a stress scene built by StressScene. Run first plays the scene untallied as warm-up, then
 * adds the stats of each counted run to a RunSummary, whose line closes the report. Play builds a
 * new world per call, so runs share no scene state.
 */
using Engine;
using Game.Demo;

namespace Bench;

/// <summary>60 running puppets and 60 falling bodies, headless: every frame timed after a warm-up run.</summary>
public static class SceneBench
{
    public static int Run(string[] args)
    {
        int runs = SeasonBench.Arg(args, "--runs", 7), frames = SeasonBench.Arg(args, "--frames", 600);
        int warmup = SeasonBench.Arg(args, "--warmup", 6), puppets = SeasonBench.Arg(args, "--puppets", 60);
        Log.ConsoleEnabled = false;
        for (int r = 0; r < warmup; r++) Play(puppets, frames);
        var sum = new RunSummary();
        for (int r = 0; r < runs; r++)
        {
            var s = Play(puppets, frames);
            sum.Add(s);
            Console.WriteLine($"run {r + 1}: {s.Line()}");
        }
        Console.WriteLine($"scene ({puppets} puppets running, 60 bodies falling), median over {runs} runs of {frames} frames after {warmup} warm-up runs: {sum.Line()}");
        return 0;
    }

    private static FrameStats Play(int puppets, int frames)
    {
        var w = StressScene.Build(puppets);
        w.StepFrames(120); // the bodies land, the first poses are built
        var s = new FrameStats();
        // Only the step itself is timed; the 120 settling frames and the disposal stay out of the
        // stats.
        for (int i = 0; i < frames; i++) s.Time(() => w.Step(1f / 60f));
        w.Dispose();
        return s;
    }
}
