using Bench;

return args.Length == 0 ? Usage() : args[0] switch
{
    "seasons" => SeasonBench.Run(args.Skip(1).ToArray()),
    "check-png" => PngCheck.Run(args.Skip(1).ToArray()),
    "redlight" => RedLightBench.Run(args.Skip(1).ToArray()),
    "scene" => SceneBench.Run(args.Skip(1).ToArray()),
    _ => Usage(),
};

static int Usage()
{
    Console.WriteLine("usage: bench seasons [--seasons N] [--runs N] [--warmup N]   whole seasons headless, stand-in days and the real day 1");
    Console.WriteLine("       bench scene [--runs N] [--frames N] [--puppets N]      running puppets and 60 falling bodies, headless");
    Console.WriteLine("       bench redlight [--crowd N[,N...]] [--runs N] [--warmup N] the red-light day headless at each crowd size");
    Console.WriteLine("       bench check-png FILE                                   fail when a screenshot is blank");
    return 2;
}
