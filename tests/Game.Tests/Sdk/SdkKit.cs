using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Web;
using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests.Sdk;

/// <summary>A headless run of the SDK alone: settings, preferences (in memory, or in a data folder), a
/// world with the SDK components, and ways to step it while real sockets and threads answer.</summary>
public sealed class SdkRun : IDisposable
{
    public readonly World World;
    public readonly GameSettings Settings;

    /// <param name="configure">settings of the run (country "VN" unless changed)</param>
    /// <param name="dataDir">a data folder (preferences file, log.dat); null keeps everything in memory</param>
    /// <param name="store">a preference store to use instead (to carry preferences into a next run)</param>
    /// <param name="beforeBuild">runs after the world reset its statics and before the SDK is built</param>
    public SdkRun(Action<GameSettings>? configure = null, string? dataDir = null, PrefsStore? store = null, Action? beforeBuild = null)
    {
        Log.ConsoleEnabled = false;
        Log.StartCapture();
        Settings = new GameSettings { CountryCode = "VN" };
        configure?.Invoke(Settings);
        GameBoot.OpenData(Settings, dataDir, logToFile: false);
        if (store != null) Prefs.Store = store;
        EventsFile.Clear();
        World = new World(7) { RethrowExceptions = true };
        beforeBuild?.Invoke();
        SdkRoot.Build(World);
    }

    public void Frames(int n) => World.StepFrames(n);
    public void Seconds(float s) => World.StepSeconds(s);

    /// <summary>Steps frames of <paramref name="dt"/> (0: game time stands still) until the condition
    /// holds, waiting a little between frames for sockets and worker threads; false after <paramref name="maxMs"/>.</summary>
    public bool Pump(Func<bool> cond, int maxMs = 4000, float dt = 0f)
    {
        var end = DateTime.UtcNow.AddMilliseconds(maxMs);
        while (DateTime.UtcNow < end)
        {
            if (cond()) return true;
            World.Step(dt);
            if (cond()) return true;
            Thread.Sleep(1);
        }
        return cond();
    }

    /// <summary>Steps until this run's remote-configuration fetch has been answered and applied.</summary>
    public void WaitFetch()
    {
        Assert.True(Pump(() => FIRhelper.Instance!.LastFetchStatus is RemoteFetchStatus.Success or RemoteFetchStatus.Failure, dt: 1f / 60), "fetch never finished");
        Frames(1);
    }

    public List<string> Lines => Log.Captured();

    public void Dispose() => Log.StopCapture();
}

/// <summary>A temporary folder removed at the end.</summary>
public sealed class TempDir : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sdk10-" + Guid.NewGuid().ToString("N"));
    public TempDir() { Directory.CreateDirectory(Path); }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
}

/// <summary>A small HTTP server on 127.0.0.1 and a free port. The handler answers each request with
/// (status, body), or null to never answer. It stops when disposed, or by itself after 30 s.</summary>
public sealed class TestServer : IDisposable
{
    public sealed record Request(string Method, string Path, NameValueCollection Query, string Body);

    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<Request> _requests = new();
    private readonly ConcurrentBag<HttpListenerContext> _held = new();
    private readonly Timer _selfStop;
    public readonly string BaseUrl;
    public Func<Request, (int status, string body)?> Handler;

    public TestServer(Func<Request, (int status, string body)?> handler)
    {
        Handler = handler;
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _ = Task.Run(Loop);
        _selfStop = new Timer(_ => Dispose(), null, 30000, Timeout.Infinite);
    }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A base URL on which nothing listens (connections are refused).</summary>
    public static string ClosedUrl() => $"http://127.0.0.1:{FreePort()}/";

    public List<Request> Requests => _requests.ToList();

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            try
            {
                string raw;
                using (var r = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) raw = await r.ReadToEndAsync();
                var req = new Request(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, HttpUtility.ParseQueryString(ctx.Request.Url.Query), WebUtility.UrlDecode(raw));
                _requests.Enqueue(req);
                var answer = Handler(req);
                if (answer == null) { _held.Add(ctx); continue; }
                ctx.Response.StatusCode = answer.Value.status;
                var bytes = Encoding.UTF8.GetBytes(answer.Value.body);
                ctx.Response.ContentType = "application/json";
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
        }
    }

    public void Dispose()
    {
        _selfStop.Dispose();
        foreach (var c in _held) { try { c.Response.Abort(); } catch (Exception) { } }
        try { _listener.Close(); } catch (Exception) { }
    }
}
