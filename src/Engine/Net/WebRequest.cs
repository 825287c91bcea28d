using System.Collections;
using System.Net;
using System.Text;

namespace Engine;

/// <summary>One HTTP request run off the main thread. <see cref="Send"/> is a timed routine that
/// starts the request and waits, frame by frame, until it has finished, so a slow or silent server
/// never holds up a frame. Results are read on the main thread once the routine resumes.</summary>
public sealed class WebRequest
{
    /// <summary>One client for the whole process (sockets are pooled); per-request time-outs are
    /// applied with a cancellation token, so the client's own time-out is off.</summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AllowAutoRedirect = false,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    public string Url { get; }
    public string Method { get; }
    /// <summary>Body of a POST (sent as is) and its content type.</summary>
    public string? Body { get; }
    public string ContentType { get; }

    /// <summary>Seconds of real time after which the request is abandoned and reported as an error.</summary>
    public float TimeoutSeconds { get; set; } = 30f;
    /// <summary>Longest response body kept; a longer one is an error (keeps a bad server from filling memory).</summary>
    public int MaxResponseBytes { get; set; } = 1 << 20;

    private Task? _task;

    public bool IsDone { get; private set; }
    /// <summary>True when the request completed with a success status (2xx).</summary>
    public bool Ok { get; private set; }
    /// <summary>HTTP status code, 0 when no response arrived.</summary>
    public int ResponseCode { get; private set; }
    /// <summary>Response body (also set for an error status); empty for a <see cref="Binary"/> request.</summary>
    public string Text { get; private set; } = "";
    /// <summary>Keep the body as bytes in <see cref="Data"/> instead of decoding it as text.</summary>
    public bool Binary { get; set; }
    /// <summary>The body's bytes of a <see cref="Binary"/> request that completed in full.</summary>
    public byte[] Data { get; private set; } = Array.Empty<byte>();
    /// <summary>Error text when <see cref="Ok"/> is false: a network failure, a time-out or "HTTP/1.1 {code} {reason}".</summary>
    public string Error { get; private set; } = "";

    private WebRequest(string url, string method, string? body, string contentType)
    {
        Url = url; Method = method; Body = body; ContentType = contentType;
    }

    public static WebRequest Get(string url) => new(url, "GET", null, "");

    /// <summary>A form post: <paramref name="data"/> is URL-escaped and sent as
    /// "application/x-www-form-urlencoded".</summary>
    public static WebRequest PostForm(string url, string data) =>
        new(url, "POST", WebUtility.UrlEncode(data ?? ""), "application/x-www-form-urlencoded");

    /// <summary>True for an absolute http or https URL (nothing else is ever requested).</summary>
    public static bool IsHttpUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>Starts the request in the background (once); the returned task never faults.</summary>
    public Task Start() => _task ??= Task.Run(RunAsync);

    /// <summary>The routine: starts the request and resumes in the first frame after it finished.</summary>
    public IEnumerator Send()
    {
        var t = Start();
        if (!t.IsCompleted) yield return new WaitUntil(() => t.IsCompleted);
    }

    private async Task RunAsync()
    {
        try
        {
            if (!IsHttpUrl(Url)) { Finish(false, 0, "", "Invalid URL"); return; }
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Clamp(TimeoutSeconds, 0.05f, 3600f)));
            using var msg = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, Url);
            if (Body != null)
            {
                var content = new StringContent(Body, Encoding.UTF8);
                content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(ContentType);
                msg.Content = content;
            }
            using var resp = await Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var body = await ReadLimited(resp, cts.Token).ConfigureAwait(false);
            int code = (int)resp.StatusCode;
            if (Binary) Data = body;
            string text = Binary ? "" : Encoding.UTF8.GetString(body);
            if (code >= 200 && code < 300) Finish(true, code, text, "");
            else Finish(false, code, text, $"HTTP/{resp.Version.Major}.{resp.Version.Minor} {code} {resp.ReasonPhrase}".TrimEnd());
        }
        catch (OperationCanceledException) { Finish(false, ResponseCode, "", "Request timeout"); }
        catch (HttpRequestException e) { Finish(false, 0, "", "Cannot connect to destination host: " + e.Message); }
        catch (ResponseTooLargeException) { Finish(false, 0, "", "Response too large"); }
        catch (ResponseCutOffException) { Finish(false, 0, "", "Response cut off"); }
        catch (Exception e) { Finish(false, 0, "", e.GetType().Name + ": " + e.Message); }
    }

    private sealed class ResponseTooLargeException : Exception { }
    private sealed class ResponseCutOffException : Exception { }

    /// <summary>Reads the body up to <see cref="MaxResponseBytes"/>; a body shorter than its announced length
    /// (the connection closed mid-body) is an error rather than a short result.</summary>
    private async Task<byte[]> ReadLimited(HttpResponseMessage resp, CancellationToken ct)
    {
        long? announced = resp.Content.Headers.ContentLength;
        if (announced is long len && len > MaxResponseBytes) throw new ResponseTooLargeException();
        await using var stream = await resp.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buf = new byte[8192];
        while (true)
        {
            int n = await stream.ReadAsync(buf, ct).ConfigureAwait(false);
            if (n == 0) break;
            if (ms.Length + n > MaxResponseBytes) throw new ResponseTooLargeException();
            ms.Write(buf, 0, n);
        }
        if (announced is long want && ms.Length != want) throw new ResponseCutOffException();
        return ms.ToArray();
    }

    private void Finish(bool ok, int code, string text, string error)
    {
        Ok = ok; ResponseCode = code; Text = text; Error = error;
        IsDone = true;
    }
}
