using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Engine;
using Game;
using plexon.sdk;

namespace Bench;

/// <summary>The long soak: the shipped game plays itself headless for N seasons in one world, the season driver
/// pressing the real buttons (mixed mode by default: wins, every way of losing, retries, skips, second chances,
/// adverts watched or closed early), with a real data folder so preferences, the log and the event file are
/// written as in a person's run. Every season it prints the time, the frames, the process's memory and the
/// preference writes; at the end the seasons per minute, the simulated frames per second, the exceptions and the
/// error lines (expected 0), whether memory stayed flat (the last ten seasons within 5 % of the first ten after
/// the warm-up) and the run's hashes: the same seed gives the same run, so two runs print the same hashes.</summary>
public static class SoakBench
{
    private sealed record SeasonRow(int Season, double Wall, long Frames, double WorkingSetMb, double PrivateMb, double HeapMb, double LargeMb, double ClipsMb, int PrefsWrites, int Errors, long JitMethods);

    public static int Run(string[] args)
    {
        int seasons = SeasonBench.Arg(args, "--seasons", 100);
        int seed = SeasonBench.Arg(args, "--seed", 1);
        int warmup = SeasonBench.Arg(args, "--warmup", 10);
        int recent = SeasonBench.Arg(args, "--recent-events", 1000);
        var mode = ArgText(args, "--mode", "mixed") switch { "win" => AutoPlayMode.Win, "lose" => AutoPlayMode.Lose, _ => AutoPlayMode.Mixed };
        var dir = ArgText(args, "--data", Path.Combine(Path.GetTempPath(), "season-soak-" + seed.ToString(CultureInfo.InvariantCulture)));
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);

        Log.ConsoleEnabled = false;
        int warnings = 0, errors = 0;
        var firstProblems = new List<string>();
        Log.LineWritten += line =>
        {
            bool warn = line.StartsWith("warning: ", StringComparison.Ordinal), err = line.StartsWith("error: ", StringComparison.Ordinal);
            if (warn) warnings++;
            if (err) errors++;
            if ((warn || err) && firstProblems.Count < 10) firstProblems.Add(line);
        };
        int thrown = 0;
        AppDomain.CurrentDomain.FirstChanceException += (_, _) => Interlocked.Increment(ref thrown);

        // --api: uploads go to a local server that refuses one post in ten, so the retry store works through the
        // run; off by default, as a server's timing is the one thing the seed cannot repeat
        int posts = 0;
        using var server = Array.IndexOf(args, "--api") >= 0
            ? new StoreBench.LocalServer(_ => Interlocked.Increment(ref posts) % 10 == 0 ? (500, "busy") : (200, "{\"status\":1}"))
            : null;
        var settings = new GameSettings();
        if (server != null) settings.ApiBaseUrl = server.BaseUrl;
        GameBoot.OpenData(settings, dir);
        var world = GameBoot.CreateWorld(1, seed, StageCatalog.Default, Environment.GetEnvironmentVariable("SOAK_NO_PIN") == "1" ? null : DeterministicRun.Apply);
        // the events the memory keeps for tests, and the driver's own lines, are kept short: both are bounded
        // buffers, and a small bound fills during the warm-up instead of over half the run
        EventsFile.RecentLimit = recent;
        var driver = new SeasonAutoPlay(world, mode, seed) { LogToEngine = true, MaxEvents = 200 };
        var rows = new List<SeasonRow>();
        var wall = Stopwatch.StartNew();
        long frames = 0;
        double lastWall = 0;
        long lastFrames = 0;
        Console.WriteLine($"soak: {seasons} seasons of the shipped game, {mode.ToString().ToLowerInvariant()} mode, seed {seed}, data folder {dir}, {recent} events kept in memory, warm-up {warmup} seasons{(server != null ? ", API server " + server.BaseUrl : "")}");
        Console.WriteLine("season   wall s  frames  sim fps  working set  anon RSS  managed heap (large objects, sounds made)  prefs writes  errors  methods compiled  world");
        driver.SeasonFinished += n =>
        {
            double w = wall.Elapsed.TotalSeconds;
            // the managed heap after a full collection: what the run keeps, not what it has yet to free
            double heap = GC.GetTotalMemory(true) / 1048576.0;
            var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
            double large = info.GenerationInfo.Length > 3 ? info.GenerationInfo[3].SizeAfterBytes / 1048576.0 : 0;
            var (resident, priv) = Resident();
            var row = new SeasonRow(n, w, frames, resident, priv, heap, large, SoundsMb(), Prefs.Store.WriteCount, Math.Max(errors, world.ErrorCount), System.Runtime.JitInfo.GetCompiledMethodCount());
            rows.Add(row);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,6}  {w - lastWall,7:0.0}  {frames - lastFrames,6}  {(frames - lastFrames) / Math.Max(w - lastWall, 1e-9),7:0}  {row.WorkingSetMb,8:0.0} MB  {row.PrivateMb,4:0} MB  {row.HeapMb,9:0.0} MB ({row.LargeMb:0.0} MB, {row.ClipsMb:0.0} MB)  {row.PrefsWrites,12}  {row.Errors,6}  {row.JitMethods,16}  {Census(world)}"));
            lastWall = w;
            lastFrames = frames;
        };
        var eventsOut = ArgText(args, "--events", "");
        using var eventsFile = eventsOut.Length > 0 ? new StreamWriter(eventsOut) : null;
        if (eventsFile != null) driver.Noted += l => eventsFile.WriteLine(l);
        driver.Start();
        long guard = (long)seasons * 60 * 60 * 20;
        while (driver.Stats.Seasons < seasons && frames < guard)
        {
            driver.Step();
            frames++;
        }
        wall.Stop();
        Prefs.Save();
        double secs = wall.Elapsed.TotalSeconds;
        int exceptions = world.ErrorCount;
        world.Dispose();
        Log.CloseFile();

        Console.WriteLine();
        Console.WriteLine(driver.Stats.Line());
        Console.WriteLine("losses by way: " + string.Join(", ", driver.Stats.LossesByWay.Select(kv => $"{kv.Key} {kv.Value}")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{driver.Stats.Seasons} seasons in {secs:0.0} s: {driver.Stats.Seasons / (secs / 60.0):0.0} seasons per minute, {frames / secs:0} simulated frames/s ({frames} frames, {frames / 60.0 / 3600.0:0.00} hours of play)"));
        Console.WriteLine($"exceptions caught by the world: {exceptions}; error lines: {errors}; warnings: {warnings}; first-chance exceptions (any thrown and caught, the runtime's own included): {thrown}");
        foreach (var l in firstProblems) Console.WriteLine("  " + l);
        int prefsWrites = rows.Count > 0 ? rows[^1].PrefsWrites : Prefs.Store.WriteCount;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"preference writes: {prefsWrites} ({prefsWrites / (double)Math.Max(1, driver.Stats.Seasons):0.0} per season, {prefsWrites / Math.Max(frames / 60.0 / 60.0, 1e-9):0.0} per minute of play)"));
        bool flat = Flat(rows, warmup);
        Console.WriteLine($"run hash {driver.EventHash:x16}, event file hash {EventFileHash(dir)}");
        bool ok = exceptions == 0 && errors == 0 && driver.Stats.Seasons >= seasons && flat && driver.Stats.Stuck == 0;
        if (server != null) Console.WriteLine($"API server: {server.Answered} posts answered (one in ten refused)");
        Console.WriteLine("data folder at the end:");
        foreach (var f in new DirectoryInfo(dir).GetFiles("*", SearchOption.AllDirectories).OrderBy(f => f.FullName, StringComparer.Ordinal))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Path.GetRelativePath(dir, f.FullName),-28} {f.Length,12:N0} bytes"));
        Console.WriteLine(ok ? "soak: OK" : "soak: FAILED");
        return ok ? 0 : 1;
    }

    /// <summary>Memory is flat when the mean of the last ten seasons is within 5 % of the mean of the first ten after
    /// the warm-up. The managed heap (after a full collection) is what the game keeps: growth there fails the run.
    /// The process's resident memory also holds the runtime's compiled code, which keeps growing for a long while
    /// as the tiered compiler recompiles methods that became hot (the same run in two processes grows by 2 % in
    /// one and 6 % in another): its growth is told, next to the methods compiled meanwhile, and fails the run only
    /// when the code is fixed from the start (DOTNET_TieredCompilation=0), where it can only be the game's.</summary>
    private static bool Flat(List<SeasonRow> rows, int warmup)
    {
        if (rows.Count < warmup + 20)
        {
            Console.WriteLine($"memory: {rows.Count} seasons are too few to compare ten after a warm-up of {warmup} with the last ten");
            return true;
        }
        var first = rows.Skip(warmup).Take(10).ToList();
        var last = rows.TakeLast(10).ToList();
        bool tiered = Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") != "0";
        long compiled = last[^1].JitMethods - first[0].JitMethods;
        bool all = true;
        foreach (var (name, get, counts) in new (string, Func<SeasonRow, double>, bool)[]
        {
            ("working set", r => r.WorkingSetMb, !tiered), ("private resident", r => r.PrivateMb, !tiered), ("managed heap", r => r.HeapMb, true),
        })
        {
            double a = first.Average(get), b = last.Average(get);
            double change = (b - a) / a * 100.0;
            bool ok = Math.Abs(change) <= 5.0;
            if (counts) all &= ok;
            string verdict = ok ? "flat" : counts ? "NOT FLAT" : $"grew, with {compiled} methods compiled meanwhile (tiered compilation; DOTNET_TieredCompilation=0 keeps code out of it)";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory, {name}: seasons {first[0].Season}-{first[^1].Season} {a:0.0} MB, seasons {last[0].Season}-{last[^1].Season} {b:0.0} MB ({Math.Round(change, 1):+0.0;-0.0;0.0} %) {verdict}"));
        }
        return all;
    }

    /// <summary>The process's resident memory and the part of it that is its own (not mapped from files), in MB:
    /// VmRSS and RssAnon from /proc/self/status on Linux, the working set and private bytes elsewhere.</summary>
    private static (double Resident, double Private) Resident()
    {
        try
        {
            double rss = -1, anon = -1;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
            }
            if (rss >= 0 && anon >= 0) return (rss / 1024.0, anon / 1024.0);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        using var p = Process.GetCurrentProcess();
        return (p.WorkingSet64 / 1048576.0, p.PrivateMemorySize64 / 1048576.0);

        static double Kb(string line) =>
            double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>Megabytes of sound the synthesiser has made so far (clips are made the first time they play and
    /// kept for the process).</summary>
    private static double SoundsMb()
    {
        long samples = 0;
        foreach (var name in AudioClips.Names)
            if (AudioClips.Find(name) is { IsSynthesised: true } c) samples += c.SampleCount;
        return samples * 4 / 1048576.0;
    }

    /// <summary>SHA-256 of the event file and its older parts, oldest first.</summary>
    private static string EventFileHash(string dir)
    {
        // "events.2.jsonl" is older than "events.1.jsonl", which is older than "events.jsonl"
        static int Age(string f)
        {
            var mid = Path.GetFileNameWithoutExtension(f)["events".Length..].TrimStart('.');
            return int.TryParse(mid, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        }
        var parts = Directory.GetFiles(dir, "events*.jsonl").OrderByDescending(Age).ToList();
        using var sha = SHA256.Create();
        foreach (var f in parts)
        {
            var bytes = File.ReadAllBytes(f);
            sha.TransformBlock(bytes, 0, bytes.Length, null, 0);
        }
        sha.TransformFinalBlock(Array.Empty<byte>(), 0, 0);
        return Convert.ToHexString(sha.Hash!)[..16].ToLowerInvariant() + $" ({parts.Count} files)";
    }

    /// <summary>What the world holds now: a count that grows from season to season is a leak.</summary>
    private static string Census(World w)
    {
        var phys = w.FindSystem<PhysicsSystem>();
        var tweens = w.FindSystem<TweenSystem>();
        int nodes = 0;
        var stack = new Stack<Node>();
        stack.Push(w.Root);
        while (stack.Count > 0) { var n = stack.Pop(); nodes++; foreach (var c in n.Children) stack.Push(c); }
        return $"{nodes} nodes, {w.ComponentCount} components, {phys?.ColliderCount ?? 0} colliders, {phys?.RigidbodyCount ?? 0} bodies, {w.Routines.Count} routines, {tweens?.ActiveCount ?? 0} tweens";
    }

    private static string ArgText(string[] a, string name, string def)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length ? a[i + 1] : def;
    }
}
