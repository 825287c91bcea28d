/*
 * Measures how the stored API records and the preferences survive size, load and sudden process
 * death. Run picks a mode by its first argument; Load and Kill then start this same program again
 * in a child mode and learn the results from the lines the child prints, matched on their first
 * word. Parent and child share a temporary data folder, and Drain and Kill answer posts from a
 * LocalServer in the parent. The children open the data folder first, then create the world, and
 * only then touch LogEventApi.Instance, so that the store under test is the one in that folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Game;
using Myapi;
using plexon.sdk;

namespace Bench;

/// <summary>The API client's retry store "log.dat" and the preference file under load and under kills:
/// <list type="bullet">
/// <item><c>store load</c>: a cold process loads a file of N records and rewrites it (ms; one fresh process per run)</item>
/// <item><c>store drain</c>: N stored records drained against a local server; the longest time one frame spent in the store</item>
/// <item><c>store kill</c>: a child process stores and resends records and saves preferences while it is killed at random
/// moments; afterwards every record it stored must have reached the server, no line may be broken and the saved
/// counter may never go back</item>
/// </list></summary>
public static class StoreBench
{
    /// <summary>
    /// The answer for an accepted post. Kill's refusal is also sent with HTTP 200 and differs only
    /// in its status number, 0 instead of 1.
    /// </summary>
    private const string Ok = "{\"status\":1}";

    /// <summary>
    /// Expects the mode in args[0], so the caller must already have removed the leading word
    /// "store" that SelfStart's callers pass. The two child modes take positional arguments and are
    /// started by Load and Kill. The result is an exit code: 0 for success, 1 for a failed run, 2
    /// for an unknown mode.
    /// </summary>
    public static int Run(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        return mode switch
        {
            "load" => Load(Arg(args, "--records", 10000), Arg(args, "--runs", 5)),
            "load-child" => LoadChild(args[1]),
            "drain" => Drain(Arg(args, "--records", 1000)),
            "kill" => Kill(Arg(args, "--kills", 300), Arg(args, "--seed", 7)),
            "kill-child" => KillChild(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture), args.Length > 4 && args[4] == "drain"),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.WriteLine("usage: bench store load [--records N] [--runs N] | drain [--records N] | kill [--kills N] [--seed N]");
        return 2;
    }

    // ---------------------------------------------------------------- load

    private static int Load(int records, int runs)
    {
        var dir = TempDir();
        var url = "http://127.0.0.1:9/";
        // Records are written through toData, the counterpart of the fromData used to check lines
        // below. The ids rise by one and tryCount cycles through 0, 1 and 2.
        var lines = Enumerable.Range(0, records).Select(i => new ObjectLog
        {
            logId = 1_700_000_000_000L + i,
            tryCount = i % 3,
            url = url + "api/logResource?gameid=1025&deviceid=bench&version=19&platform=ANDROID&country=VN&createTime=" + (1_700_000_000 + i),
            jsonData = "{\"level\":" + (i % 40) + ",\"flowType\":\"source\",\"itemType\":\"gold\",\"itemId\":1,\"currency\":\"gold\",\"amount\":250,\"valueBefore\":1000,\"valueAfter\":1250,\"dictionaryDetail\":\"day won " + i + "\"}",
        }.toData());
        File.WriteAllLines(Path.Combine(dir, "log.dat"), lines);
        Console.WriteLine($"log.dat: {records} records, {new FileInfo(Path.Combine(dir, "log.dat")).Length / 1024} KiB");
        var ms = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            // A new process per run keeps the measurement cold: a second load in one process would
            // find compiled code and static state already there.
            var (code, output) = RunSelf(new[] { "store", "load-child", dir }, TimeSpan.FromSeconds(60));
            // Other output is ignored. From "cold 41.3 ms (load ..." the second word, 41.3, is the
            // time taken; both sides use the invariant culture, so the decimal point survives any
            // locale.
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("cold ", StringComparison.Ordinal));
            if (code != 0 || line == null) { Console.WriteLine("child failed: " + output); return 1; }
            Console.WriteLine($"run {r + 1}: {line}");
            ms.Add(double.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture));
        }
        Console.WriteLine($"median over {runs} fresh processes: cold load + rewrite {Median(ms):0.0} ms");
        Directory.Delete(dir, true);
        return 0;
    }

    /// <summary>
    /// The settings, data folder and world are set up before the clock starts. The first use of
    /// Instance is timed as the load; the rewrite is the total minus that, so 40 ms in all with a
    /// load of 25 ms prints a rewrite of 15 ms.
    /// </summary>
    private static int LoadChild(string dir)
    {
        Log.ConsoleEnabled = false;
        var settings = new GameSettings { ApiBaseUrl = "http://127.0.0.1:9/" };
        GameBoot.OpenData(settings, dir, logToFile: false);
        _ = new World(1);
        var sw = Stopwatch.StartNew();
        var api = LogEventApi.Instance;
        double load = sw.Elapsed.TotalMilliseconds;
        api.saveListLog();
        double total = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cold {total:0.0} ms (load {load:0.0} ms, rewrite {total - load:0.0} ms, {api.listQueueLog.Count} records)"));
        return 0;
    }

    // ---------------------------------------------------------------- drain

    private static int Drain(int records)
    {
        using var server = new LocalServer(_ => (200, Ok));
        var dir = TempDir();
        long now = 1_700_000_000_000L;
        // Ids end just below now: with 1000 records they run from now - 1000 to now - 1, ascending
        // in file order.
        File.WriteAllLines(Path.Combine(dir, "log.dat"), Enumerable.Range(0, records).Select(i => new ObjectLog
        {
            logId = now - records + i,
            url = server.BaseUrl + "api/logAd?gameid=1025&n=" + i,
            jsonData = "{\"level\":1,\"typeAd\":\"Interstitial\",\"where\":\"bench\",\"count\":" + i + "}",
        }.toData()));
        Log.ConsoleEnabled = false;
        var settings = new GameSettings { ApiBaseUrl = server.BaseUrl, ApiTimeoutSeconds = 10 };
        GameBoot.OpenData(settings, dir, logToFile: false);
        var world = new World(1);
        SdkRoot.Build(world);
        world.Step(1f / 60f);
        var api = LogEventApi.Instance;
        var frameStore = new List<double>();
        var sw = Stopwatch.StartNew();
        api.pushMemLog();
        // An empty queue alone does not end the drain, as a resend may be under way or a write
        // still pending. The three-minute limit ends a stalled run, and records left in the queue
        // then give exit code 1.
        while ((api.listQueueLog.Count > 0 || api.IsResending || api.HasPendingWrite) && sw.Elapsed < TimeSpan.FromMinutes(3))
        {
            // StoreTicks is a running total, so the difference across one step is that frame's
            // share. It is in Stopwatch ticks: at a frequency of 10,000,000, a difference of
            // 25,000 is 2.5 ms.
            long before = LogEventApi.StoreTicks;
            world.Step(1f / 60f);
            frameStore.Add((LogEventApi.StoreTicks - before) * 1000.0 / Stopwatch.Frequency);
            Thread.Sleep(1);
        }
        // Sorted so that the last element is the maximum printed below.
        frameStore.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drained {records} records in {sw.Elapsed.TotalSeconds:0.00} s over {frameStore.Count} frames; {server.Answered} answers; store time per frame: median {Median(frameStore):0.000} ms, max {frameStore[^1]:0.00} ms; {api.RewriteCount} rewrites"));
        Directory.Delete(dir, true);
        return api.listQueueLog.Count == 0 ? 0 : 1;
    }

    // ---------------------------------------------------------------- kill

    private static int Kill(int kills, int seed)
    {
        // The seed repeats the kill delays and the children's seeds; the server draws from
        // Random.Shared, so its refusals differ from run to run.
        var rnd = new Random(seed);
        // Counts accepted deliveries per record id. It is concurrent because several server loops
        // call the handler at once.
        var acked = new ConcurrentDictionary<string, int>();
        // Captured by the handler, so clearing it after the kills turns the same server healthy.
        bool fail = true;
        using var server = new LocalServer(body =>
        {
            // a flaky server while the child is being killed: half the answers fail, some are slow
            if (fail && Random.Shared.Next(2) == 0) return (200, "{\"status\":0}");
            if (fail && Random.Shared.Next(4) == 0) Thread.Sleep(Random.Shared.Next(60));
            var id = IdOf(body);
            // The delivery is noted before the answer leaves. A child killed in between may send
            // the record again, which shows as a count of 2, not as a loss.
            if (id != null) acked.AddOrUpdate(id, 1, (_, n) => n + 1);
            return (200, Ok);
        });
        var dir = TempDir();
        var made = new HashSet<string>();
        int savedCounter = 0, brokenLines = 0, counterWentBack = 0, starts = 0;
        var sw = Stopwatch.StartNew();
        for (int k = 0; k < kills; k++)
        {
            // Each child gets its own seed, which becomes part of its record ids: seed 7 and k 12
            // give 700012 and ids such as "r700012-0". Ids from different children therefore stay
            // distinct while k is below 100000.
            var psi = SelfStart(new[] { "store", "kill-child", dir, server.BaseUrl, (seed * 100000 + k).ToString(CultureInfo.InvariantCulture) });
            using var p = Process.Start(psi)!;
            var lines = new ConcurrentQueue<string>();
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
            p.BeginOutputReadLine();
            // The kill lands 150 to 899 ms after the launch, possibly before the child has printed
            // its start line, so the starts seen can be fewer than the kills.
            Thread.Sleep(rnd.Next(150, 900));
            try { p.Kill(); } catch (InvalidOperationException) { }
            // Waiting without a timeout also waits for the redirected output to end, so the queue
            // is complete before it is read.
            p.WaitForExit();
            foreach (var l in lines)
            {
                var parts = l.Split(' ');
                if (parts[0] == "made") made.Add(parts[1]);
                else if (parts[0] == "saved") savedCounter = Math.Max(savedCounter, int.Parse(parts[1], CultureInfo.InvariantCulture));
                else if (parts[0] == "start")
                {
                    starts++;
                    // The start line comes before the child's own saved lines, so it is compared
                    // with what earlier children reported: a highest save of 120 followed by a
                    // start at 118 counts as going back.
                    if (int.Parse(parts[1], CultureInfo.InvariantCulture) < savedCounter) counterWentBack++;
                }
            }
            // Checked after each kill and summed, before the next child can rewrite the file.
            brokenLines += BrokenLines(Path.Combine(dir, "log.dat"));
        }
        // a last run against a healthy server drains whatever is still stored
        fail = false;
        // The child gives up by itself after 15 minutes, inside this 20-minute limit, so a slow
        // drain normally ends with its own exit code 1 and not with RunSelf's -1. The seed "1"
        // names no records, as drain mode makes none.
        var (code, output) = RunSelf(new[] { "store", "kill-child", dir, server.BaseUrl, "1", "drain" }, TimeSpan.FromMinutes(20));
        foreach (var l in output.Split('\n'))
        {
            var parts = l.Trim().Split(' ');
            if (parts[0] == "start" && parts.Length > 1 && int.Parse(parts[1], CultureInfo.InvariantCulture) < savedCounter) counterWentBack++;
        }
        // whatever the drain run did not get to is still in the file: stored, not lost
        var stillStored = new HashSet<string>();
        var logPath = Path.Combine(dir, "log.dat");
        if (File.Exists(logPath))
            foreach (var l in File.ReadAllLines(logPath))
            {
                var rec = new ObjectLog();
                if (rec.fromData(l) && IdOf(rec.jsonData) is { } sid) stillStored.Add(sid);
            }
        // Only ids the child reported are held against the store. A record stored just before the
        // kill but never printed can still be delivered, so the delivered count may exceed the
        // stored one.
        var lost = made.Where(id => !acked.ContainsKey(id) && !stillStored.Contains(id)).ToList();
        int duplicates = acked.Values.Count(n => n > 1);
        Console.WriteLine($"{kills} kills in {sw.Elapsed.TotalSeconds:0} s ({starts} child starts seen): {made.Count} records stored, {acked.Count} delivered, {stillStored.Count} still stored, {lost.Count} lost, {duplicates} delivered more than once, {brokenLines} broken lines, counter saved up to {savedCounter}, went back {counterWentBack} times; drain run exit {code}");
        if (lost.Count > 0) Console.WriteLine("lost: " + string.Join(", ", lost.Take(20)));
        Directory.Delete(dir, true);
        // Duplicates are reported but do not fail the run; a loss, a broken line, a counter going
        // back or a failed drain does.
        return lost.Count == 0 && brokenLines == 0 && counterWentBack == 0 && code == 0 ? 0 : 1;
    }

    /// <summary>
    /// KillChild passes its id as the last argument of logResource, and it is looked up under this
    /// key both in posted bodies and in stored jsonData. The text up to the next quote is returned
    /// as it stands, without unescaping, which suits ids like "r700012-3"; null means no such
    /// field.
    /// </summary>
    private static string? IdOf(string body)
    {
        const string key = "\"dictionaryDetail\":\"";
        int i = body.IndexOf(key, StringComparison.Ordinal);
        if (i < 0) return null;
        int j = body.IndexOf('"', i + key.Length);
        return j < 0 ? null : body[(i + key.Length)..j];
    }

    /// <summary>
    /// A missing file counts as zero and empty lines are skipped; any other line that fromData
    /// rejects is broken.
    /// </summary>
    private static int BrokenLines(string path)
    {
        if (!File.Exists(path)) return 0;
        int broken = 0;
        foreach (var l in File.ReadAllLines(path))
            if (l.Length > 0 && !new ObjectLog().fromData(l)) broken++;
        return broken;
    }

    /// <summary>The killed program: stores a record every few frames, lets successes drain the queue, and counts
    /// a preference up every frame, printing what it has stored and saved once each call has returned.</summary>
    private static int KillChild(string dir, string url, int seed, bool drain)
    {
        Log.ConsoleEnabled = false;
        var settings = new GameSettings { ApiBaseUrl = url, ApiTimeoutSeconds = 2 };
        GameBoot.OpenData(settings, dir, logToFile: false);
        var world = new World(seed);
        SdkRoot.Build(world);
        var api = LogEventApi.Instance;
        int counter = Prefs.GetInt("bench_counter", 0);
        // Printed before the counter is first raised, so it shows what the previous process left
        // on disk.
        Console.WriteLine("start " + counter.ToString(CultureInfo.InvariantCulture));
        var sw = Stopwatch.StartNew();
        int n = 0;
        for (int frame = 0; ; frame++)
        {
            if (drain)
            {
                // One step runs before the push and another before the first check for completion,
                // so the drain is not judged finished before it has begun.
                if (frame == 1) api.pushMemLog();
                if (frame > 1 && api.listQueueLog.Count == 0 && !api.IsResending && !api.HasPendingWrite) break;
                if (sw.Elapsed > TimeSpan.FromMinutes(15)) return 1;
            }
            else
            {
                if (frame % 3 == 0)
                {
                    var id = $"r{seed}-{n++}";
                    api.logResource(1, "source", "gold", 1, "gold", 1, 0, 1, id);
                    // Printed only after logResource returns: the parent treats this line as a
                    // promise that the record is stored, so printing it earlier would report false
                    // losses.
                    Console.WriteLine("made " + id);
                }
                if (frame % 40 == 0) api.pushMemLog();
                Prefs.SetInt("bench_counter", ++counter);
                // As with "made", this line must follow the call it reports, since the parent
                // expects later starts to be at least this high.
                Console.WriteLine("saved " + counter.ToString(CultureInfo.InvariantCulture));
            }
            world.Step(1f / 60f);
            Thread.Sleep(drain ? 1 : 2);
        }
        Console.WriteLine("drained");
        return 0;
    }

    // ---------------------------------------------------------------- helpers

    private static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "store-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Starts the running program again with the given arguments. Redirecting the output requires
    /// UseShellExecute to be off, and ArgumentList takes care of quoting folders that contain
    /// spaces.
    /// </summary>
    private static ProcessStartInfo SelfStart(string[] args)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        // run through the host when this program was started as "dotnet Bench.dll"
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(StoreBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static (int code, string output) RunSelf(string[] args, TimeSpan timeout)
    {
        using var p = Process.Start(SelfStart(args))!;
        // Reading begins before the wait; otherwise a child that fills the output pipe would block
        // and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout)) { p.Kill(); return (-1, "timed out"); }
        return (p.ExitCode, output.Result);
    }

    /// <summary>
    /// Falls back to the default when the name is absent or comes last; a value that is not a whole
    /// number throws, unlike SeasonBench.Arg.
    /// </summary>
    private static int Arg(string[] a, string name, int def)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length ? int.Parse(a[i + 1], CultureInfo.InvariantCulture) : def;
    }

    /// <summary>
    /// Sorts a copy and leaves the caller's list alone. An even count gives the upper middle value:
    /// 1, 2, 3, 4 yields 3. An empty list yields 0.
    /// </summary>
    private static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    /// <summary>A small HTTP server on 127.0.0.1 answering every request with the handler's (status, body).</summary>
    internal sealed class LocalServer : IDisposable
    {
        private readonly HttpListener _l = new();
        private readonly Func<string, (int, string)> _handler;
        private int _answered;
        public readonly string BaseUrl;
        public int Answered => Volatile.Read(ref _answered);

        public LocalServer(Func<string, (int, string)> handler)
        {
            _handler = handler;
            // Port 0 makes the system choose a free port; the probe is stopped so that
            // HttpListener can bind the same number.
            var t = new TcpListener(IPAddress.Loopback, 0);
            t.Start();
            int port = ((IPEndPoint)t.LocalEndpoint).Port;
            t.Stop();
            BaseUrl = $"http://127.0.0.1:{port}/";
            _l.Prefixes.Add(BaseUrl);
            _l.Start();
            // Four loops keep one slow handler call from holding up the other posts, so handlers
            // must tolerate being called in parallel.
            for (int i = 0; i < 4; i++) _ = Task.Run(Loop);
        }

        private async Task Loop()
        {
            while (_l.IsListening)
            {
                HttpListenerContext ctx;
                // Closing the listener makes the pending wait throw, which is how a loop ends.
                try { ctx = await _l.GetContextAsync(); }
                catch (Exception) { return; }
                try
                {
                    string raw;
                    using (var r = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) raw = await r.ReadToEndAsync();
                    // The body is URL-decoded first, so handlers see plain quotes and IdOf can
                    // find its key.
                    var (status, body) = _handler(WebUtility.UrlDecode(raw));
                    ctx.Response.StatusCode = status;
                    var bytes = Encoding.UTF8.GetBytes(body);
                    // a known length: the answer goes out in one piece instead of waiting on the delayed ACK
                    ctx.Response.ContentLength64 = bytes.Length;
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                    ctx.Response.Close();
                    // Counted only once the answer has gone out. If the client has died, the write
                    // may throw and the post goes uncounted, although the handler has already run.
                    Interlocked.Increment(ref _answered);
                }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
            }
        }

        public void Dispose() { try { _l.Close(); } catch (Exception) { } }
    }
}
