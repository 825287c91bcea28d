using System.Diagnostics;
using Bench;

return args.Length == 0 ? Usage() : args[0] switch
{
    "seasons" => SeasonBench.Run(args.Skip(1).ToArray()),
    "check-png" => PngCheck.Run(args.Skip(1).ToArray()),
    "redlight" => RedLightBench.Run(args.Skip(1).ToArray()),
    "scene" => SceneBench.Run(args.Skip(1).ToArray()),
    "glassbridge" => GlassBridgeBench.Run(args.Skip(1).ToArray()),
    "glassbridge-script" => GlassBridgeBench.Script(args.Skip(1).ToArray()),
    _ => Usage(),
};

static int Usage()
{
    Console.WriteLine("usage: bench seasons [--seasons N] [--runs N]   play whole seasons of days headless");
    Console.WriteLine("       bench scene [--runs N] [--frames N]      60 running puppets and 60 falling bodies, headless");
    Console.WriteLine("       bench redlight [--runs N]                the red-light day with its full crowd, ms per simulated frame");
    Console.WriteLine("       bench glassbridge [--runs N] [--pairs N]  the glass bridge's breaking wave, ms per simulated frame");
    Console.WriteLine("       bench glassbridge-script [--seed N] [--skill careful|careless] [--lose-way W]   pointer steps for a window run");
    Console.WriteLine("       bench check-png FILE                     fail when a screenshot is blank");
    return 2;
}
