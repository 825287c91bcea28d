/*
 * Dispatches the benchmark executable: the first argument picks a command, and the number that
 * command returns becomes the exit code of the process. The chosen method receives the remaining
 * arguments without the command name, so it parses its own options from index 0. A missing or
 * unknown command ends in Usage, which prints the help and yields 2. No state is kept here, and
 * one launch runs one command.
 */
using Bench;

// The length is tested first because args[0] would throw on an empty array. Names are matched
// exactly, case included, so "Soak" falls through to the usage text. Skip(1) matters to the
// callee: for "check-png shot.png" PngCheck.Run sees shot.png as its args[0]. Several names can
// lead to one class through different methods, as the review and course families do.
return args.Length == 0 ? Usage() : args[0] switch
{
    "seasons" => SeasonBench.Run(args.Skip(1).ToArray()),
    "soak" => SoakBench.Run(args.Skip(1).ToArray()),
    "check-png" => PngCheck.Run(args.Skip(1).ToArray()),
    "sheet" => ContactSheet.Run(args.Skip(1).ToArray()),
    "redlight" => RedLightBench.Run(args.Skip(1).ToArray()),
    "candy" => CandyBench.Run(args.Skip(1).ToArray()),
    "tugwar" => TugWarBench.Run(args.Skip(1).ToArray()),
    "scene" => SceneBench.Run(args.Skip(1).ToArray()),
    "store" => StoreBench.Run(args.Skip(1).ToArray()),
    "marbles" => MarblesBench.Run(args.Skip(1).ToArray()),
    "review" => ReviewBench.Run(args.Skip(1).ToArray()),
    "review-script" => ReviewBench.Script(args.Skip(1).ToArray()),
    "review-arena" => ReviewBench.Arena(args.Skip(1).ToArray()),
    "review-cut" => ReviewBench.Cut(args.Skip(1).ToArray()),
    "course" => CourseBench.Run(args.Skip(1).ToArray()),
    "course-script" => CourseBench.Script(args.Skip(1).ToArray()),
    "glassbridge" => GlassBridgeBench.Run(args.Skip(1).ToArray()),
    "glassbridge-script" => GlassBridgeBench.Script(args.Skip(1).ToArray()),
    _ => Usage(),
};

// Returns 2 so that a calling script can tell a wrong command line from a failed check;
// PngCheck.Run uses the same number when its file argument is missing.
static int Usage()
{
    // The text is kept by hand apart from the switch above, so a new command or option has to be
    // added in both places. The options of review-script are spread over two entries.
    Console.WriteLine("usage: bench seasons [--seasons N] [--runs N] [--warmup N]   whole seasons headless, stand-in days and the real day 1");
    Console.WriteLine("       bench soak [--seasons N] [--seed N] [--mode mixed|win|lose] [--warmup N] [--data DIR] [--events FILE] [--api]");
    Console.WriteLine("                                                the shipped game plays itself for N seasons headless: time, memory, writes, errors");
    Console.WriteLine("       bench scene [--runs N] [--frames N] [--puppets N]      running puppets and 60 falling bodies, headless");
    Console.WriteLine("       bench redlight [--crowd N[,N...]] [--runs N] [--warmup N] the red-light day headless at each crowd size");
    Console.WriteLine("       bench store load|drain|kill [...]        the retry store and preferences: cold load, drain, kills");
    Console.WriteLine("       bench candy [--runs N]                   the candy day cut by the careful player, ms per simulated frame");
    Console.WriteLine("       bench tugwar [--runs N]                  the tug-of-war day: ms per simulated frame of the pull and of the fall");
    Console.WriteLine("       bench tugwar --script careful|careless [WAY] [--seed N]   the scripted player's taps as a window script");
    Console.WriteLine("       bench marbles [--game throw|bowls|hand] [--runs N]   the three marble games played to a win, ms per simulated frame");
    Console.WriteLine("       bench review [--runs N]                  the road game on a long road, scenery at its fullest, ms per simulated frame");
    Console.WriteLine("       bench review-script [--levels N] [--seed N] [--out FILE]   a window script of careful road-game levels");
    Console.WriteLine("       bench course [--runs N] [--level N] [--warmup N]   the run-and-fight day played carefully, ms per simulated frame");
    Console.WriteLine("       bench course-script [--out FILE] [--level N] [--seed N] [--lose WAY]");
    Console.WriteLine("                                                a window script of such a run, and the frames of its moments");
    Console.WriteLine("       bench glassbridge [--runs N] [--pairs N]  the glass bridge's breaking wave, ms per simulated frame");
    Console.WriteLine("       bench glassbridge-script [--seed N] [--skill careful|careless] [--lose-way W]   pointer steps for a window run");
    Console.WriteLine("       bench review-script ... [--level N] [--lose beaten]   a road-game script from level N, the arena lost if asked");
    Console.WriteLine("       bench review-arena [--runs N] [--frames N]  the arena with every enemy kind and projectile kind at once");
    Console.WriteLine("       bench review-cut [--runs N] [--cascades N]  a 5,000-triangle mesh shattered, ms per cut");
    Console.WriteLine("       bench check-png FILE                                   fail when a screenshot is blank");
    Console.WriteLine("       bench sheet OUT.png [--across N] [--shrink N] FILE.png...   screenshots side by side in one picture");
    return 2;
}
