using System.Diagnostics;
using Bench;

return args.Length == 0 ? Usage() : args[0] switch
{
    // the season runner drives the stand-in days' buttons; day 1 is a stand-in there too (the real red-light day has its own case)
    "seasons" => WithStandInDayOne(() => SeasonBench.Run(args.Skip(1).ToArray())),
    "check-png" => PngCheck.Run(args.Skip(1).ToArray()),
    "redlight" => RedLightBench.Run(args.Skip(1).ToArray()),
    "scene" => SceneBench.Run(args.Skip(1).ToArray()),
    _ => Usage(),
};

static int WithStandInDayOne(Func<int> run)
{
    Game.StageCatalog.HideNSeek = () => Game.PlaceholderTemplates.Day(0);
    return run();
}

static int Usage()
{
    Console.WriteLine("usage: bench seasons [--seasons N] [--runs N]   play whole seasons of days headless");
    Console.WriteLine("       bench scene [--runs N] [--frames N]      60 running puppets and 60 falling bodies, headless");
    Console.WriteLine("       bench redlight [--runs N]                the red-light day with its full crowd, ms per simulated frame");
    Console.WriteLine("       bench check-png FILE                     fail when a screenshot is blank");
    return 2;
}
