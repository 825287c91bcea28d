/*
 * Checks the retry store of LogEventApi by writing or reading log.dat in a temporary data folder
 * and answering its posts from a local server. On loading, records whose URL belongs to the
 * current base URL go to listQueueLog and the others to HeldRecords. A successful post starts a
 * chain that resends the queue. File writes may lag behind the queue, so the tests pump frames
 * until the file, and not just the list, has the expected content.
 */
using System.Diagnostics;
using Engine;
using Myapi;
using plexon.sdk;

namespace Game.Tests.Sdk;

/// <summary>The retry store "log.dat": records are stored before they are sent, nothing is thrown away when the
/// server setting changes, the file stays bounded, and a long drain does not rewrite the file per record.</summary>
public class RetryStoreTests
{
    /// <summary>
    /// The body the test servers send when a record is to count as delivered.
    /// </summary>
    private const string Ok = "{\"status\":1}";
    /// <summary>
    /// A fixed time for the run's clock; the records written by the tests get ids shortly before
    /// it.
    /// </summary>
    private const long T = 1_700_000_000_000L;

    /// <summary>
    /// Looked up on each use, so a test with two runs talks to the instance of the current one.
    /// </summary>
    private static LogEventApi Api => LogEventApi.Instance;

    /// <summary>
    /// A missing file and an empty one both count as no records.
    /// </summary>
    private static string[] StoredLines(TempDir d) =>
        File.Exists(d.File("log.dat")) ? File.ReadAllLines(d.File("log.dat")).Where(l => l.Length > 0).ToArray() : Array.Empty<string>();

    /// <summary>
    /// The clock is replaced in beforeBuild, so it is already in place when the run loads log.dat.
    /// Without `clock` nothing is replaced.
    /// </summary>
    private static SdkRun Run(TempDir d, string baseUrl, float timeout = 5f, long? clock = null) =>
        new(s => { s.ApiBaseUrl = baseUrl; s.ApiTimeoutSeconds = timeout; s.DeviceId = "dev-42"; }, dataDir: d.Path,
            beforeBuild: clock.HasValue ? () => LogEventApi.Clock = () => clock.Value : null);

    /// <summary>
    /// Uses the store's own toData, so the lines have the format it reads. The full base URL is
    /// part of each record and decides which server it belongs to, and `x` lets a test recognise it
    /// later.
    /// </summary>
    private static string Line(long id, int tries, string baseUrl, string what) =>
        new ObjectLog { logId = id, tryCount = tries, url = baseUrl + "api/logAd?gameid=1025&x=" + what, jsonData = "{\"where\":\"" + what + "\"}" }.toData();

    [Fact]
    public void A_new_record_is_in_the_file_while_it_is_in_flight_and_leaves_it_once_delivered()
    {
        // The server waits on this event, which keeps the record in flight while the file is
        // examined.
        var answer = new ManualResetEventSlim(false);
        using var server = new TestServer(_ => { answer.Wait(5000); return (200, Ok); });
        using var d = new TempDir();
        using var run = Run(d, server.BaseUrl);
        Api.logLogin();
        Assert.True(run.Pump(() => server.Requests.Count == 1), "the record was never posted");
        // posted and not answered yet: a kill now must not lose it
        var rec = new ObjectLog();
        Assert.True(rec.fromData(Assert.Single(StoredLines(d))));
        Assert.Equal((0, "{\"country\":\"VN\"}"), (rec.tryCount, rec.jsonData));
        // A first post in flight is in the file but not in the retry queue.
        Assert.Empty(Api.listQueueLog);
        answer.Set();
        // Pumped and not checked at once, since the file is rewritten some time after the answer
        // arrives.
        Assert.True(run.Pump(() => StoredLines(d).Length == 0), "the delivered record stayed in the file");
        Assert.Empty(Api.listQueueLog);
    }

    [Fact]
    public void A_record_in_flight_at_exit_is_sent_by_the_next_run()
    {
        // Read by the server at each request, so flipping it later changes the behaviour for the
        // second run. A null result means no answer is given.
        bool answering = false;
        using var server = new TestServer(_ => answering ? (200, Ok) : null);
        using var d = new TempDir();
        // The long timeout keeps the post from failing, so the run ends with it truly unanswered.
        using (var run = Run(d, server.BaseUrl, timeout: 30f))
        {
            Api.LogAds(AdsTypeLog.Interstitial, "next_round");
            Assert.True(run.Pump(() => server.Requests.Count == 1));
        } // the process ends with the post unanswered
        Assert.Single(StoredLines(d));
        answering = true;
        using var run2 = Run(d, server.BaseUrl);
        var stored = Assert.Single(Api.listQueueLog);
        Assert.Contains("\"where\":\"next_round\"", stored.jsonData);
        // the start routine's login succeeds and drains the stored record
        Assert.True(run2.Pump(() => Api.listQueueLog.Count == 0 && !Api.IsResending, maxMs: 15000, dt: 1f / 60), "the stored record was never resent");
        // One unanswered post from the first run and one resend; a third would mean the record was
        // sent twice.
        Assert.Equal(2, server.Requests.Count(r => r.Path == "/api/logAd" && r.Body.Contains("next_round", StringComparison.Ordinal)));
        Assert.True(run2.Pump(() => StoredLines(d).Length == 0, dt: 1f / 60));
    }

    [Fact]
    public void Records_for_another_server_stay_in_the_file_unsent_and_go_out_when_that_server_is_back()
    {
        using var d = new TempDir();
        using var first = new TestServer(_ => (200, Ok));
        using var second = new TestServer(_ => (200, Ok));
        File.WriteAllLines(d.File("log.dat"), new[] { Line(T - 9000, 1, first.BaseUrl, "one"), Line(T - 8000, 0, first.BaseUrl, "two") });
        using (var run = Run(d, second.BaseUrl, clock: T))
        {
            Assert.Empty(Api.listQueueLog);
            // Records for another base URL are kept apart from the queue, so the resend chain does
            // not meet them.
            Assert.Equal(2, Api.HeldRecords.Count);
            Api.logLogin(); // a success on the new server starts a resend chain: nothing of the old server goes
            // The login is stored too while it is in flight, so two lines with no write pending
            // means it was delivered and removed again.
            Assert.True(run.Pump(() => second.Requests.Count >= 1 && StoredLines(d).Length == 2 && !Api.HasPendingWrite));
            // A few more frames give a wrongly sent record the chance to show up.
            run.Frames(3);
            Assert.All(second.Requests, r => Assert.Equal("/api/login", r.Path));
            Assert.Empty(first.Requests);
            // the file was rewritten with the held records in it, unchanged
            Assert.Equal(new[] { Line(T - 9000, 1, first.BaseUrl, "one"), Line(T - 8000, 0, first.BaseUrl, "two") }, StoredLines(d));
        }
        using (var run = Run(d, first.BaseUrl, clock: T))
        {
            Assert.Equal(2, Api.listQueueLog.Count);
            Api.logLogin();
            Assert.True(run.Pump(() => Api.listQueueLog.Count == 0 && !Api.IsResending && StoredLines(d).Length == 0), "the old records were not delivered");
            // The oldest goes out first. The filter is needed because logins reach this server as
            // well.
            Assert.Equal(new[] { "one", "two" }, first.Requests.Where(r => r.Path == "/api/logAd").Select(r => r.Query["x"]));
        }
    }

    /// <summary>
    /// A base URL with a query, with a fragment or with a scheme other than http is refused.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9/?token=1")]
    [InlineData("http://127.0.0.1:9/base#frag")]
    [InlineData("file:///tmp/x/")]
    public void A_refused_base_url_says_so_once_at_start_and_nothing_is_stored(string baseUrl)
    {
        using var d = new TempDir();
        using var run = Run(d, baseUrl);
        run.Seconds(7.5f);
        // Two records are offered after the wait, so the single log line and the missing file
        // cover later use and not just the start.
        Api.LogAds(AdsTypeLog.Interstitial, "x");
        Api.logLogin();
        run.Frames(3);
        Assert.Single(run.Lines, l => l.Contains("mysdk: the API base URL setting is refused", StringComparison.Ordinal));
        // The log line must not repeat the refused setting's query.
        Assert.DoesNotContain(run.Lines, l => l.Contains("token=1", StringComparison.Ordinal));
        Assert.False(File.Exists(d.File("log.dat")));
    }

    [Fact]
    public void The_store_keeps_the_newest_records_within_its_bound()
    {
        const string baseUrl = "http://127.0.0.1:9/";
        using var d = new TempDir();
        // Fifty too many: r0 to r49 must go, which makes r50 the oldest one left.
        int n = LogEventApi.MaxStoredRecords + 50;
        File.WriteAllLines(d.File("log.dat"), Enumerable.Range(0, n).Select(i => Line(T - n + i, 0, baseUrl, "r" + i)));
        // No answer is expected at this address, so the login further down fails quickly and joins
        // the queue.
        using var run = Run(d, baseUrl, timeout: 1f, clock: T);
        Assert.Equal(LogEventApi.MaxStoredRecords, Api.listQueueLog.Count);
        Assert.EndsWith("x=r50", Api.listQueueLog[0].url, StringComparison.Ordinal);
        Assert.EndsWith("x=r" + (n - 1), Api.listQueueLog[^1].url, StringComparison.Ordinal);
        Assert.Contains(run.Lines, l => l.Contains("mysdk: log.dat was larger than its bound", StringComparison.Ordinal));
        // the bound reaches the file at the next write
        Api.Flush();
        Assert.Equal(LogEventApi.MaxStoredRecords, StoredLines(d).Length);
        // a new failed record pushes the oldest out
        Api.logLogin();
        // The failed login takes the last place and pushes out r50, so the list keeps its length
        // and now begins with r51.
        Assert.True(run.Pump(() => Api.listQueueLog.Count == LogEventApi.MaxStoredRecords && Api.listQueueLog[^1].url.Contains("/api/login", StringComparison.Ordinal)));
        Assert.EndsWith("x=r51", Api.listQueueLog[0].url, StringComparison.Ordinal);
        Assert.Contains(run.Lines, l => l.Contains("mysdk: log.dat holds more than", StringComparison.Ordinal));
    }

    [Fact]
    public void A_huge_file_is_read_from_its_end_only()
    {
        const string baseUrl = "http://127.0.0.1:9/";
        using var d = new TempDir();
        // far more than the byte bound: mostly padding that is not a record, then three good records
        using (var w = new StreamWriter(d.File("log.dat")))
        {
            // A valid record, yet it lies before the part that is read, so it must be missing from
            // the queue below.
            w.WriteLine(Line(T - 10, 0, baseUrl, "ancient"));
            var pad = new string('z', 1000);
            long bytes = 0;
            // Goes 1 MiB past the byte bound, counting one more byte per line for the line break.
            while (bytes < LogEventApi.MaxFileBytes + (1 << 20)) { w.WriteLine(pad); bytes += pad.Length + 1; }
            for (int i = 0; i < 3; i++) w.WriteLine(Line(T - 3 + i, 0, baseUrl, "new" + i));
        }
        // Started before the run is built, because log.dat is loaded while building it.
        var sw = Stopwatch.StartNew();
        using var run = Run(d, baseUrl, clock: T);
        Assert.Equal(new[] { "new0", "new1", "new2" }, Api.listQueueLog.Select(r => r.url[(r.url.IndexOf("x=", StringComparison.Ordinal) + 2)..]));
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), "loading took " + sw.Elapsed);
    }

    [Fact]
    public void Draining_a_long_queue_rewrites_the_file_far_less_than_once_per_record()
    {
        using var server = new TestServer(_ => (200, Ok));
        using var d = new TempDir();
        const int n = 300;
        File.WriteAllLines(d.File("log.dat"), Enumerable.Range(0, n).Select(i => Line(T - n + i, 0, server.BaseUrl, "q" + i)));
        using var run = Run(d, server.BaseUrl, clock: T);
        Assert.Equal(n, Api.listQueueLog.Count);
        // Starts the drain directly, so no login is needed to set it off.
        Api.pushMemLog();
        Assert.True(run.Pump(() => Api.listQueueLog.Count == 0 && !Api.IsResending, maxMs: 30000), "the queue did not drain");
        // The queue can be empty while the last rewrite is still due, so the file is read only
        // after this.
        Assert.True(run.Pump(() => !Api.HasPendingWrite));
        Assert.Empty(StoredLines(d));
        // Compares the whole request list, so a lost, repeated or reordered record would fail, and
        // so would any other request.
        Assert.Equal(Enumerable.Range(0, n).Select(i => "q" + i), server.Requests.Select(r => r.Query["x"]));
        // one rewrite per record would be 2 × 300; a drain at local speed takes a few seconds at most
        Assert.InRange(Api.RewriteCount, 1, 40);
    }
}
