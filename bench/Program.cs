using Bench;

return args.Length == 0 ? Usage() : args[0] switch
{
    "seasons" => SeasonBench.Run(args.Skip(1).ToArray()),
    "check-png" => PngCheck.Run(args.Skip(1).ToArray()),
    "redlight" => RedLightBench.Run(args.Skip(1).ToArray()),
    "candy" => CandyBench.Run(args.Skip(1).ToArray()),
    "tugwar" => TugWarBench.Run(args.Skip(1).ToArray()),
    "scene" => SceneBench.Run(args.Skip(1).ToArray()),
    "store" => StoreBench.Run(args.Skip(1).ToArray()),
    "marbles" => MarblesBench.Run(args.Skip(1).ToArray()),
    "soak" => SoakBench.Run(args.Skip(1).ToArray()),
    _ => Usage(),
};

static int Usage()
{
    Console.WriteLine("usage: bench seasons [--seasons N] [--runs N] [--warmup N]   whole seasons headless, stand-in days and the real day 1");
    Console.WriteLine("       bench scene [--runs N] [--frames N] [--puppets N]      running puppets and 60 falling bodies, headless");
    Console.WriteLine("       bench redlight [--crowd N[,N...]] [--runs N] [--warmup N] the red-light day headless at each crowd size");
    Console.WriteLine("       bench store load|drain|kill [...]        the retry store and preferences: cold load, drain, kills");
    Console.WriteLine("       bench candy [--runs N]                   the candy day cut by the careful player, ms per simulated frame");
    Console.WriteLine("       bench tugwar [--runs N]                  the tug-of-war day: ms per simulated frame of the pull and of the fall");
    Console.WriteLine("       bench tugwar --script careful|careless [WAY] [--seed N]   the scripted player's taps as a window script");
    Console.WriteLine("       bench marbles [--game throw|bowls|hand] [--runs N]   the three marble games played to a win, ms per simulated frame");
    Console.WriteLine("       bench soak [--frames N] [--seed N] [--level N] [--data DIR]   the shipped game day after day in one process, errors counted");
    Console.WriteLine("       bench check-png FILE                                   fail when a screenshot is blank");
    return 2;
}
