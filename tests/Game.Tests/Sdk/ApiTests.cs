/*
 * Exercises the HTTP log uploader: sending, storing failed records in "log.dat", resending them
 * and loading them again at the next start. Tests pair a TempDir with a local TestServer or a
 * closed URL, build the SDK through Run, trigger a record and let Settle or Pump step frames until
 * the answer has been handled. They then compare three views of the outcome: the requests the
 * server saw, the in-memory listQueueLog and the lines on disk. Loading happens while the SDK is
 * being built, so a prepared file and a fixed clock must be in place before Run is called.
 */
using System.Globalization;
using Engine;
using Myapi;
using plexon.sdk;

namespace Game.Tests.Sdk;

public class ApiTests
{
    /// <summary>
    /// There is deliberately no space after the colon, since the uploader accepts only the exact
    /// form "status":1.
    /// </summary>
    private const string Ok = "{\"status\":1,\"msg\":\"ok\"}";
    /// <summary>
    /// Milliseconds. Serves as the fixed clock and as the base for record ids, so a record's age is
    /// simply T minus its id.
    /// </summary>
    private const long T = 1_700_000_000_000L;

    /// <summary>
    /// A property, not a field, so that each use fetches the current instance; some tests build two
    /// SDK runs one after the other.
    /// </summary>
    private static LogEventApi Api => LogEventApi.Instance;

    /// <summary>
    /// A missing file and blank lines both count as no records, so callers needn't know whether the
    /// file was ever created.
    /// </summary>
    private static string[] StoredLines(TempDir d) =>
        File.Exists(d.File("log.dat")) ? File.ReadAllLines(d.File("log.dat")).Where(l => l.Length > 0).ToArray() : Array.Empty<string>();

    /// <summary>
    /// The clock is replaced in beforeBuild because records are aged during the build; setting it
    /// afterwards would be too late for the load.
    /// </summary>
    private static SdkRun Run(TempDir d, string baseUrl, float timeout = 5f, long? clock = null) =>
        new(s => { s.ApiBaseUrl = baseUrl; s.ApiTimeoutSeconds = timeout; s.DeviceId = "dev-42"; }, dataDir: d.Path,
            beforeBuild: clock.HasValue ? () => LogEventApi.Clock = () => clock.Value : null);

    /// <summary>Steps without moving game time until every request sent so far has been answered.</summary>
    private static void Settle(SdkRun run, int answers)
    {
        // The count covers the whole run, so answers is a running total and not the number since
        // the last call. A delivered but refused body counts as an answer too.
        Assert.True(run.Pump(() => run.Lines.Count(l => l == "Form upload complete!" || l.StartsWith("error=", StringComparison.Ordinal)) >= answers), "requests never finished");
    }

    [Fact]
    public void Offline_start_stores_the_login_and_the_resend_raises_its_try_count()
    {
        using var d = new TempDir();
        using var run = Run(d, TestServer.ClosedUrl());
        // 1.9 s and then 0.2 s bracket the login at 2 s: nothing may be stored before it.
        run.Seconds(1.9f);
        Assert.Empty(StoredLines(d));
        run.Seconds(0.2f); // the login record goes out at about 2 s
        // Pumps without advancing game time, so waiting for the connection to fail doesn't bring
        // the resend closer.
        Assert.True(run.Pump(() => Api.listQueueLog.Count == 1));
        var line = Assert.Single(StoredLines(d));
        var rec = new ObjectLog();
        Assert.True(rec.fromData(line));
        Assert.Equal(0, rec.tryCount);
        Assert.Contains("/api/login?gameid=1025&deviceid=dev-42&version=19&platform=ANDROID&country=VN&createTime=", rec.url);
        Assert.Equal("{\"country\":\"VN\"}", rec.jsonData);

        // Brings game time to about 6.9 s, just short of the resend; the next 0.3 s carries it
        // past 7 s.
        run.Seconds(4.8f);
        Assert.Equal(0, Api.listQueueLog[0].tryCount);
        run.Seconds(0.3f); // the resend at about 7 s
        Assert.Equal(1, Api.listQueueLog[0].tryCount);
        Assert.True(run.Pump(() => !Api.IsResending));
        // Still one line: the resend replaces the stored record with its raised try count instead
        // of appending a second copy.
        Assert.True(new ObjectLog().fromData(Assert.Single(StoredLines(d))));
        Assert.Contains(";s;1;s;", StoredLines(d)[0]);
        Assert.Single(Api.listQueueLog);
    }

    [Theory]
    [InlineData(200, "{\"status\":1}", true)]
    [InlineData(200, "{\"code\":7,\"status\":1,\"data\":[]}", true)]
    [InlineData(200, "{\"status\": 1}", false)]
    [InlineData(200, "{\"status\":0}", false)]
    [InlineData(200, "{\"status\":10}", false)]
    [InlineData(200, "<html>service unavailable</html>", false)]
    [InlineData(200, "", false)]
    [InlineData(500, "{\"status\":1}", false)]
    [InlineData(404, "not found", false)]
    public void Only_an_exact_status_one_answer_counts_as_uploaded(int code, string body, bool uploaded)
    {
        using var server = new TestServer(_ => (code, body));
        using var d = new TempDir();
        using var run = Run(d, server.BaseUrl);
        // Called directly so that the test needn't reach the automatic login at 2 s, which would
        // add a second request.
        Api.logLogin();
        Settle(run, 1);
        // A refused record must be in both memory and the file, an accepted one in neither.
        // {"status":10} is refused although it begins like the accepted text.
        Assert.Equal(uploaded ? 0 : 1, Api.listQueueLog.Count);
        Assert.Equal(uploaded ? 0 : 1, StoredLines(d).Length);
        var req = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/api/login", "{\"country\":\"VN\"}"), (req.Method, req.Path, req.Body));
        Assert.Equal(new[] { "1025", "dev-42", "19", "ANDROID", "VN" }, new[] { "gameid", "deviceid", "version", "platform", "country" }.Select(k => req.Query[k]));
    }

    /// <summary>
    /// Builds a line through ObjectLog's own toData, so prepared files follow the real format. The
    /// what text goes into both URL and body, which lets tests recognise a record from either.
    /// </summary>
    private static string StoredLine(TempDir d, long id, int tries, string baseUrl, string what) =>
        new ObjectLog { logId = id, tryCount = tries, url = baseUrl + "api/logAd?gameid=1025&x=" + what, jsonData = "{\"where\":\"" + what + "\"}" }.toData();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_success_drains_the_stored_records_one_at_a_time_and_a_failure_stops_the_chain(bool firstFails)
    {
        // Only record A is refused; the new record sent first is accepted in both cases, and that
        // success is what starts the resends.
        using var server = new TestServer(r => (200, firstFails && r.Body.Contains("\"A\"") ? "{\"status\":0}" : Ok));
        using var d = new TempDir();
        File.WriteAllLines(d.File("log.dat"), new[] { StoredLine(d, T - 5000, 0, server.BaseUrl, "A"), StoredLine(d, T - 4000, 2, server.BaseUrl, "B") });
        using var run = Run(d, server.BaseUrl, clock: T);
        Assert.Equal(2, Api.listQueueLog.Count);
        Api.LogAds(AdsTypeLog.Interstitial, "next_round");
        // With a failure there are two answers, the new record and A, because B must not be tried.
        // Otherwise there are three.
        Settle(run, firstFails ? 2 : 3);
        // The last answer can be logged before the queue and file are updated, so wait for the
        // resend to finish before checking them.
        run.Pump(() => !Api.IsResending);
        var bodies = server.Requests.Select(r => r.Body).ToList();
        if (firstFails)
        {
            Assert.Equal(2, bodies.Count);
            Assert.Equal(new[] { "A", "B" }, Api.listQueueLog.Select(r => r.jsonData.Contains("\"A\"") ? "A" : "B"));
            // A went from 0 to 1 by being tried, while B keeps its 2 because the chain never
            // reached it.
            Assert.Equal(new[] { 1, 2 }, Api.listQueueLog.Select(r => r.tryCount));
            Assert.Equal(2, StoredLines(d).Length);
            Assert.Contains(";s;1;s;", StoredLines(d)[0]);
        }
        else
        {
            Assert.Equal(3, bodies.Count);
            // Stored records go out in file order, after the new one.
            Assert.Contains("\"A\"", bodies[1]);
            Assert.Contains("\"B\"", bodies[2]);
            Assert.Empty(Api.listQueueLog);
            Assert.Empty(StoredLines(d));
        }
        Assert.Equal("{\"level\":1,\"typeAd\":\"Interstitial\",\"where\":\"next_round\",\"count\":1}", bodies[0]);
        // resends go to the stored URL with the stored body
        Assert.Equal("/api/logAd", server.Requests[1].Path);
        Assert.Equal("A", server.Requests[1].Query["x"]);
        // A rewrite must not leave its temporary file behind.
        Assert.False(File.Exists(d.File("log.dat.tmp")));
    }

    [Theory]
    // tries, age in ms, kept
    [InlineData(4, 259_200_000L, true)]
    [InlineData(4, 259_200_001L, false)]
    [InlineData(3, 259_200_001L, true)]
    [InlineData(9, 10_000_000_000L, false)]
    [InlineData(9, 0L, true)]
    public void Records_tried_four_times_are_dropped_once_older_than_three_days(int tries, long age, bool kept)
    {
        const string baseUrl = "http://127.0.0.1:9/";
        using var d = new TempDir();
        // The fresh record stands beside the old one to show that dropping one leaves its
        // neighbour alone.
        var lines = new[] { StoredLine(d, T - 1, 0, baseUrl, "fresh"), StoredLine(d, T - age, tries, baseUrl, "old") };
        File.WriteAllLines(d.File("log.dat"), lines);
        using var run = Run(d, baseUrl, clock: T);
        Assert.Equal(kept ? new[] { "fresh", "old" } : new[] { "fresh" }, Api.listQueueLog.Select(r => r.url[(r.url.IndexOf("x=", StringComparison.Ordinal) + 2)..]));
        // loading never rewrites the file
        Assert.Equal(lines, StoredLines(d));
    }

    [Fact]
    public void Corrupt_lines_are_skipped_on_load_and_disappear_at_the_next_rewrite()
    {
        using var d = new TempDir();
        var baseUrl = TestServer.ClosedUrl();
        var good = StoredLine(d, T - 10, 1, baseUrl, "good");
        // In turn: no fields, a try count that isn't a number, too few fields, too many fields,
        // another server, a valid record ending in a carriage return, a blank line, and a record
        // whose body is cut off.
        File.WriteAllText(d.File("log.dat"), string.Join("\n", new[]
        {
            "garbage", "12;s;x;s;" + baseUrl + "api/logAd;s;{}", "1;s;2;s;3", "1;s;2;s;" + baseUrl + "api/a;s;{};s;extra",
            "1;s;0;s;http://elsewhere.example/api/login;s;{}", good + "\r", "", "9;s;0;s;" + baseUrl + "api/login;s;{\"cut",
        }));
        using var run = Run(d, baseUrl, timeout: 2f, clock: T);
        // The good record and the one with the cut body. The latter still has its four fields, and
        // loading does not check that the body is complete JSON.
        Assert.Equal(2, Api.listQueueLog.Count);
        Assert.Equal("good", Api.listQueueLog[0].url[(Api.listQueueLog[0].url.IndexOf("x=", StringComparison.Ordinal) + 2)..]);
        // the record for another server is kept aside, unsent
        Assert.Equal("http://elsewhere.example/api/login", Assert.Single(Api.HeldRecords).url);
        // Starts a resend, which raises the first record's try count from 1 to 2 and so forces the
        // file to be rewritten.
        Api.pushMemLog();
        run.Pump(() => !Api.IsResending);
        var lines = StoredLines(d);
        // The good record, the one with the cut body and the one for the other server; the corrupt
        // lines are gone.
        Assert.Equal(3, lines.Length);
        Assert.Contains(lines, l => l.EndsWith("{\"where\":\"good\"}", StringComparison.Ordinal) && l.Contains(";s;2;s;", StringComparison.Ordinal));
        Assert.Contains("1;s;0;s;http://elsewhere.example/api/login;s;{}", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("garbage", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_record_after_a_cut_off_line_starts_on_its_own_line()
    {
        using var d = new TempDir();
        var baseUrl = TestServer.ClosedUrl();
        // The second line stops inside its URL and has no line break, so a plain append would glue
        // the next record onto it.
        File.WriteAllText(d.File("log.dat"), StoredLine(d, T, 0, baseUrl, "a") + "\n1;s;0;s;" + baseUrl + "api/lo");
        using var run = Run(d, baseUrl, timeout: 2f, clock: T);
        Api.logLogin();
        Settle(run, 1);
        var lines = StoredLines(d);
        Assert.Equal(3, lines.Length);
        // The third line parses by itself, which is only possible if a line break was written
        // before it.
        Assert.True(new ObjectLog().fromData(lines[2]));
        Assert.Equal(2, Api.listQueueLog.Count);
    }

    [Fact]
    public void The_ad_record_count_rises_across_runs()
    {
        using var server = new TestServer(_ => (200, Ok));
        using var d = new TempDir();
        using (var run = Run(d, server.BaseUrl))
        {
            Api.LogAds(AdsTypeLog.Interstitial, "next_round");
            Api.LogAds(AdsTypeLog.Reward, "retry");
            Settle(run, 2);
        }
        // Reopens the same data folder after the first run was disposed, so the count has to come
        // from what that run saved.
        using (var run = Run(d, server.BaseUrl))
        {
            GameRes.Level = 8;
            Api.LogAds(AdsTypeLog.Reward, "second_chance");
            Settle(run, 1);
        }
        // Sorted because the requests of one run are sent without waiting for each other and may
        // reach the server in either order.
        var counts = server.Requests.Select(r => System.Text.Json.JsonDocument.Parse(r.Body).RootElement.GetProperty("count").GetInt32()).OrderBy(c => c);
        Assert.Equal(new[] { 1, 2, 3 }, counts);
        Assert.Contains("{\"level\":8,\"typeAd\":\"Reward\",\"where\":\"second_chance\",\"count\":3}", server.Requests.Select(r => r.Body));
        // The preference holds the next number to hand out, hence 4 after three records.
        Assert.Equal(4, Prefs.GetInt("gameResCountAds"));
    }

    [Fact]
    public void Resource_records_carry_every_member_in_order_and_the_create_time_of_the_clock()
    {
        using var server = new TestServer(_ => (200, Ok));
        using var d = new TempDir();
        // The extra 999 ms must vanish: createTime is in whole seconds and is cut down, not
        // rounded up.
        using var run = Run(d, server.BaseUrl, clock: T + 999);
        Api.logResource(3, "source", "gold", 1, "gold", 250, 10, 260, "day;s;won \"x\"");
        Settle(run, 1);
        var req = Assert.Single(server.Requests);
        Assert.Equal("/api/logResource", req.Path);
        Assert.Equal((T / 1000).ToString(CultureInfo.InvariantCulture), req.Query["createTime"]);
        var doc = System.Text.Json.JsonDocument.Parse(req.Body).RootElement;
        Assert.Equal(new[] { "level", "flowType", "itemType", "itemId", "currency", "amount", "valueBefore", "valueAfter", "dictionaryDetail" },
            doc.EnumerateObject().Select(p => p.Name));
        Assert.Equal("day;s;won \"x\"", doc.GetProperty("dictionaryDetail").GetString());
        Assert.Equal(260, doc.GetProperty("valueAfter").GetInt32());
    }

    [Fact]
    public void A_record_whose_text_holds_the_separator_survives_storage()
    {
        using var d = new TempDir();
        var baseUrl = TestServer.ClosedUrl();
        using (var run = Run(d, baseUrl, timeout: 2f))
        {
            // Stored as is, the ";s;" in this text would split the line into five fields, and a
            // line with an extra field is rejected on load.
            Api.logResource(1, "sink", "gold", 1, "gold", -5, 10, 5, "a;s;b");
            Settle(run, 1);
        }
        using (var run = Run(d, baseUrl, timeout: 2f))
        {
            var rec = Assert.Single(Api.listQueueLog);
            Assert.Equal("a;s;b", System.Text.Json.JsonDocument.Parse(rec.jsonData).RootElement.GetProperty("dictionaryDetail").GetString());
        }
    }

    [Fact]
    public void A_server_that_never_answers_times_out_and_the_record_is_kept_while_frames_go_on()
    {
        // A null answer makes the server accept the request and never reply, so only the 0.4 s
        // timeout can end it.
        using var server = new TestServer(_ => null);
        using var d = new TempDir();
        using var run = Run(d, server.BaseUrl, timeout: 0.4f);
        Api.logLogin();
        int frame0 = run.World.Time.FrameCount;
        // frames of 1 ms: game time stays below the start routine's own login at 2 s
        Assert.True(run.Pump(() => Api.listQueueLog.Count == 1, dt: 0.001f), "the record was not kept");
        // If sending blocked the main thread, the timeout would pass within a frame or two and
        // this count would stay small.
        Assert.True(run.World.Time.FrameCount - frame0 > 10, "frames did not keep stepping while the request was pending");
        Assert.Single(server.Requests);
        Assert.Contains("error=Request timeout", run.Lines);
        Assert.Single(StoredLines(d));
    }

    [Fact]
    public void A_slow_answer_arrives_in_a_later_frame_and_the_record_is_not_stored()
    {
        // 300 ms is well inside the default 5 s timeout, so the answer is late but still a
        // success.
        using var server = new TestServer(_ => { Thread.Sleep(300); return (200, Ok); });
        using var d = new TempDir();
        using var run = Run(d, server.BaseUrl);
        Api.logLogin();
        int frame0 = run.World.Time.FrameCount;
        Settle(run, 1);
        Assert.True(run.World.Time.FrameCount - frame0 > 10);
        Assert.Contains("Form upload complete!", run.Lines);
        Assert.Empty(Api.listQueueLog);
        Assert.Empty(StoredLines(d));
    }

    [Fact]
    public void Without_a_base_url_nothing_is_sent_or_stored()
    {
        using var server = new TestServer(_ => (200, Ok));
        using var d = new TempDir();
        using var run = Run(d, "");
        // Long enough to pass both the login at about 2 s and the resend at about 7 s, so the
        // timed routines are covered as well as the direct calls.
        run.Seconds(7.5f);
        Api.LogAds(AdsTypeLog.Interstitial, "x");
        Api.logResource(1, "source", "gold", 1, "gold", 1, 0, 1, "");
        run.Frames(5);
        Assert.Empty(server.Requests);
        Assert.Empty(Api.listQueueLog);
        Assert.False(File.Exists(d.File("log.dat")));
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("mysdk: postRequest=", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_data_folder_failed_records_are_kept_in_memory_only()
    {
        // No dataDir is given, so there is no file path and the failed login can only be kept in
        // the list.
        using var run = new SdkRun(s => { s.ApiBaseUrl = TestServer.ClosedUrl(); s.ApiTimeoutSeconds = 2f; });
        Api.logLogin();
        Assert.True(run.Pump(() => Api.listQueueLog.Count == 1));
        Assert.Null(LogEventApi.LogPath);
    }

    [Fact]
    public void Get_requests_hand_back_the_body_or_the_error()
    {
        using var server = new TestServer(r => r.Path == "/ok" ? (200, "hello") : (503, "busy"));
        using var run = new SdkRun();
        var got = new List<(bool, string)>();
        ApiManager.Instance!.getRequest(server.BaseUrl + "ok", (ok, t) => got.Add((ok, t)));
        ApiManager.Instance.getRequest(server.BaseUrl + "down", (ok, t) => got.Add((ok, t)));
        ApiManager.Instance.postRequest(server.BaseUrl + "ok", null);
        Assert.Empty(got); // never inside the call
        // The POST has no callback, so its arrival is checked at the server. The two GET answers
        // may come in either order, hence Contains below.
        Assert.True(run.Pump(() => got.Count == 2 && server.Requests.Count == 3));
        Assert.Contains((true, "hello"), got);
        Assert.Contains(got, g => !g.Item1 && g.Item2.Contains("503"));
        Assert.Contains("mysdk: get request=" + server.BaseUrl + "ok", run.Lines);
        // A null body is sent as an empty one.
        Assert.Equal("", server.Requests.Single(r => r.Method == "POST").Body);
    }
}
