using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using plexon.sdk;

namespace Game.Tests.Sdk;

/// <summary>What a <see cref="PictureServer"/> answers to one request.</summary>
public sealed record Reply(int Status, byte[] Body)
{
    public string ContentType { get; init; } = "image/png";
    /// <summary>Bytes of the body actually sent before the connection is closed (null: all of it).</summary>
    public int? SendBytes { get; init; }
    /// <summary>Length announced in the headers (null: the body's length; -1: no length header, the end of the
    /// body is the end of the connection).</summary>
    public long? Announce { get; init; }
    /// <summary>Never answer: the connection stays open and silent until the server stops.</summary>
    public bool Silent { get; init; }
    /// <summary>After the bytes sent, keep the connection open and send nothing more.</summary>
    public bool StallAfter { get; init; }
    /// <summary>Wait this long before answering.</summary>
    public int DelayMs { get; init; }
    /// <summary>Extra header lines ("Location: ...").</summary>
    public string[] Headers { get; init; } = Array.Empty<string>();

    public static Reply Ok(byte[] body, string type = "image/png") => new(200, body) { ContentType = type };
    public static Reply Code(int code, string text = "") => new(code, Encoding.UTF8.GetBytes(text)) { ContentType = "text/plain" };
}

/// <summary>A small HTTP/1.1 server on 127.0.0.1 written on a TCP listener, so a test controls every byte: the
/// status, the announced length, a body cut short, a connection that stays silent. One request per connection.
/// It records the paths asked for, in order, and stops when disposed (or by itself after 60 s).</summary>
public sealed class PictureServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly ConcurrentQueue<string> _paths = new();
    private readonly ConcurrentBag<TcpClient> _held = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Timer _selfStop;
    public readonly string BaseUrl;
    public Func<string, Reply> Handler;

    public PictureServer(Func<string, Reply> handler)
    {
        Handler = handler;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = Task.Run(AcceptLoop);
        _selfStop = new Timer(_ => Dispose(), null, 60000, Timeout.Infinite);
    }

    /// <summary>A server answering each path from a table (404 for the others).</summary>
    public PictureServer(Dictionary<string, Reply> table) : this(p => table.TryGetValue(p, out var r) ? r : Reply.Code(404, "not found")) { }

    public string Url(string path) => BaseUrl + path.TrimStart('/');
    public List<string> Paths => _paths.ToList();
    public int Hits => _paths.Count;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient c)
    {
        bool keep = false;
        try
        {
            var s = c.GetStream();
            var head = await ReadHead(s);
            if (head == null) return;
            var first = head.Split("\r\n")[0].Split(' ');
            var path = first.Length > 1 ? first[1] : "/";
            _paths.Enqueue(path);
            var r = Handler(path);
            if (r.Silent) { keep = true; _held.Add(c); return; }
            if (r.DelayMs > 0) await Task.Delay(r.DelayMs, _stop.Token);
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {r.Status} {Reason(r.Status)}\r\n");
            sb.Append(CultureInfo.InvariantCulture, $"Content-Type: {r.ContentType}\r\n");
            long announce = r.Announce ?? r.Body.Length;
            if (announce >= 0) sb.Append(CultureInfo.InvariantCulture, $"Content-Length: {announce}\r\n");
            foreach (var h in r.Headers) sb.Append(h).Append("\r\n");
            sb.Append("Connection: close\r\n\r\n");
            await s.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token);
            int n = Math.Min(r.SendBytes ?? r.Body.Length, r.Body.Length);
            await s.WriteAsync(r.Body.AsMemory(0, n), _stop.Token);
            await s.FlushAsync(_stop.Token);
            if (r.StallAfter) { keep = true; _held.Add(c); }
        }
        catch (Exception) { }
        finally
        {
            if (!keep) { try { c.Client.Shutdown(SocketShutdown.Both); } catch (Exception) { } c.Dispose(); }
        }
    }

    private static async Task<string?> ReadHead(NetworkStream s)
    {
        var buf = new List<byte>();
        var one = new byte[1];
        while (buf.Count < 16384)
        {
            int n = await s.ReadAsync(one);
            if (n == 0) return null;
            buf.Add(one[0]);
            int k = buf.Count;
            if (k >= 4 && buf[k - 4] == '\r' && buf[k - 3] == '\n' && buf[k - 2] == '\r' && buf[k - 1] == '\n')
                return Encoding.ASCII.GetString(buf.ToArray());
        }
        return null;
    }

    private static string Reason(int code) => code switch
    {
        200 => "OK",
        302 => "Found",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _selfStop.Dispose();
        try { _listener.Stop(); } catch (Exception) { }
        foreach (var c in _held) { try { c.Dispose(); } catch (Exception) { } }
    }
}

/// <summary>Pictures made in code for the tests.</summary>
public static class Pictures
{
    /// <summary>A w × h texture whose pixel (x, y) encodes its position and <paramref name="seed"/>, so two
    /// pictures differ and a mix-up shows.</summary>
    public static Texture Pattern(int w, int h, int seed = 0)
    {
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                t.Pixels[i] = (byte)(x * 7 + seed);
                t.Pixels[i + 1] = (byte)(y * 11 + seed * 3);
                t.Pixels[i + 2] = (byte)(seed * 29);
                t.Pixels[i + 3] = 255;
            }
        return t;
    }

    public static byte[] Png(int w, int h, int seed = 0) => ImageCodec.EncodePng(Pattern(w, h, seed));

    /// <summary>A PNG of random pixels: it hardly compresses, so its size is about 4 × w × h bytes.</summary>
    public static byte[] NoisePng(int w, int h)
    {
        var t = new Texture(w, h);
        new Random(5).NextBytes(t.Pixels);
        return ImageCodec.EncodePng(t);
    }

    /// <summary>A baseline greyscale JPEG of 16 × 8 mid-grey pixels, put together byte by byte: one quantisation
    /// table, one-code Huffman tables (DC difference 0, end of block) and two blocks.</summary>
    public static byte[] GreyJpeg()
    {
        var b = new List<byte>();
        void Add(params int[] xs) { foreach (var x in xs) b.Add((byte)x); }
        Add(0xFF, 0xD8);
        Add(0xFF, 0xDB, 0x00, 0x43, 0x00); for (int i = 0; i < 64; i++) Add(1);
        Add(0xFF, 0xC0, 0x00, 0x0B, 0x08, 0x00, 0x08, 0x00, 0x10, 0x01, 0x01, 0x11, 0x00);
        Add(0xFF, 0xC4, 0x00, 0x14, 0x00, 1); for (int i = 0; i < 15; i++) Add(0); Add(0x00);
        Add(0xFF, 0xC4, 0x00, 0x14, 0x10, 1); for (int i = 0; i < 15; i++) Add(0); Add(0x00);
        Add(0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x3F, 0x00);
        Add(0x0F);
        Add(0xFF, 0xD9);
        return b.ToArray();
    }

    /// <summary>The files under <paramref name="dir"/> (all depths), relative to it; none when it does not exist.</summary>
    public static List<string> FilesUnder(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).ToList() : new List<string>();
}
