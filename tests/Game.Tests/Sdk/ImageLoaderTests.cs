/*
 * Checks how pictures are fetched, decoded, cached under names derived from their URL and handed
 * to callbacks. A typical test creates a TempDir and a PictureServer, starts a run through Run,
 * calls ImageLoader, and pumps the run until the callback has delivered; a cache hit is instead
 * checked straight after the call, with no pump between. Runs that share one TempDir share its
 * cache folder, which is how a restart is simulated. Results are judged by the pixels received,
 * the paths the server recorded, the run's log lines and the files left on disk. Theories take
 * their bad replies and awkward URLs from tables, with FailureReply, Damage, HugeHeader and Crc
 * building the broken pictures; the remaining tests call the naming functions and ImageCodec
 * directly.
 */
using System.Text;
using Engine;
using plexon.sdk;

namespace Game.Tests.Sdk;

/// <summary>The image loader and the download cache against a real HTTP server on 127.0.0.1.</summary>
public class ImageLoaderTests
{
    /// <summary>One answer of a load: the texture (or null) and how many answers came.</summary>
    private sealed class Answer
    {
        /// <summary>
        /// A list rather than a single field, so a callback that fires twice is seen, and a null
        /// answer can be told from no answer yet.
        /// </summary>
        public readonly List<Texture?> Got = new();
        /// <summary>
        /// Single throws unless exactly one answer came, so reading this property also asserts that
        /// the callback ran once.
        /// </summary>
        public Texture? Texture => Got.Single();
        public void Take(Texture? t) => Got.Add(t);
    }

    /// <summary>
    /// The two-second timeout is set before configure runs, so a test can override it, as the
    /// failure theory does with 0.6. The data folder belongs to the caller's TempDir and outlives
    /// the run, so a second run on the same dir finds the first one's cache.
    /// </summary>
    private static SdkRun Run(TempDir dir, Action<Game.GameSettings>? configure = null) =>
        new(s => { s.DownloadTimeoutSeconds = 2f; configure?.Invoke(s); }, dataDir: dir.Path);

    /// <summary>
    /// Builds the path independently of DownLoadUtil, so comparing it with cacheFile's result is a
    /// real check. Saved avatars and faces go beside this folder, not into it.
    /// </summary>
    private static string CacheDir(TempDir dir) => Path.Combine(dir.Path, "caches");

    /// <summary>
    /// Compares size before bytes because the byte count alone is ambiguous: 8 × 2 and 4 × 4
    /// textures both hold 64 bytes. Expected pictures come from Pictures.Pattern with the size and
    /// seed the server used, so a picture delivered to the wrong request fails here.
    /// </summary>
    private static void AssertPixelsEqual(Texture expected, Texture? got)
    {
        Assert.NotNull(got);
        Assert.Equal((expected.Width, expected.Height), (got!.Width, got.Height));
        Assert.Equal(expected.Pixels, got.Pixels);
    }

    /// <summary>
    /// Covers three ways to get one picture: over the network, from the cache within the same run,
    /// and from the cache in a new run. The server's hit count must stay at 1 throughout.
    /// </summary>
    [Fact]
    public void A_first_load_downloads_and_caches_and_a_second_reads_the_cache_without_a_request()
    {
        using var dir = new TempDir();
        using var server = new PictureServer(new Dictionary<string, Reply> { ["/icons/hero.png"] = Reply.Ok(Pictures.Png(24, 16, 3)) });
        var url = server.Url("icons/hero.png");
        var expected = Pictures.Pattern(24, 16, 3);
        using (var run = Run(dir))
        {
            var first = new Answer();
            ImageLoader.loadImageTexture(url, 24, 16, first.Take);
            // The flag is read before the first pump, so it shows the request is under way once
            // the call returns, with the answer still to come.
            Assert.True(ImageLoader.Instance!.isloading);
            Assert.True(run.Pump(() => first.Got.Count > 0), "no answer");
            AssertPixelsEqual(expected, first.Texture);
            Assert.Equal(1, server.Hits);
            Assert.Contains("mysdk: imageLoader: Success", run.Lines);
            Assert.False(ImageLoader.Instance.isloading);

            // the cache file is named after the URL and holds the picture as PNG
            var file = Path.Combine(CacheDir(dir), DownLoadUtil.url2nameData(url, 1));
            Assert.EndsWith(".png", file);
            // Comparing the whole folder listing, not just testing that the file exists, also
            // proves that no temporary file stays behind after the download.
            Assert.Equal(new[] { Path.GetFileName(file) }, Pictures.FilesUnder(CacheDir(dir)));
            var bytes = File.ReadAllBytes(file);
            Assert.True(ImageCodec.IsPng(bytes));
            AssertPixelsEqual(expected, ImageCodec.Decode(bytes, out _));

            // the same URL again, as a sprite: read from the cache in the same frame, no request
            Sprite? sprite = null;
            // The counter is needed because the sprite variable alone would look the same after
            // one callback or two.
            int answers = 0;
            ImageLoader.LoadImageSprite(url, 24, 16, sp => { sprite = sp; answers++; });
            Assert.Equal(1, answers);
            Assert.Equal(1, server.Hits);
            // The loader's own count agrees with the server's: the single request is the first
            // download, and the sprite call added none.
            Assert.Equal(1, ImageLoader.Instance.RequestCount);
            AssertPixelsEqual(expected, sprite!.Texture);
            Assert.Equal(new PixelRect(0, 0, 24, 16), sprite.Rect);
            Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
        }
        // a later run finds the picture in the cache
        using (var run = Run(dir))
        {
            // Nothing is pumped in this run, so the answer must be delivered inside the call
            // itself.
            var again = new Answer();
            ImageLoader.loadImageTexture(url, 24, 16, again.Take);
            Assert.Single(again.Got);
            AssertPixelsEqual(expected, again.Texture);
            Assert.Equal(1, server.Hits);
            // The count belongs to the new run's loader and starts from zero; the hit count above
            // spans both runs because the server was kept.
            Assert.Equal(0, ImageLoader.Instance!.RequestCount);
        }
    }

    /// <summary>
    /// The loader handles one request at a time. While a.png is loading, b.png, c.jpg and the
    /// second b.png wait; a.png's callback then adds d.png, which must come last although it was
    /// asked for before b.png was served.
    /// </summary>
    [Fact]
    public void Requests_made_while_one_loads_wait_and_are_served_in_order()
    {
        using var dir = new TempDir();
        // each answer takes a while, so the later requests find the loader busy
        using var server = new PictureServer(p => p switch
        {
            "/a.png" => Reply.Ok(Pictures.Png(8, 8, 1)) with { DelayMs = 150 },
            "/b.png" => Reply.Ok(Pictures.Png(9, 7, 2)) with { DelayMs = 10 },
            "/c.jpg" => Reply.Ok(Pictures.GreyJpeg(), "image/jpeg"),
            "/d.png" => Reply.Ok(Pictures.Png(5, 5, 4)),
            _ => Reply.Code(404),
        });
        using var run = Run(dir);
        var order = new List<string>();
        var got = new Dictionary<string, Texture?>();
        // The requested size is 1 × 1 for each picture, yet the checks below expect the real sizes
        // such as 8 × 8 and 9 × 7: the size arguments neither scale nor crop the texture.
        void Load(string name) => ImageLoader.loadImageTexture(server.Url(name), 1, 1, t => { order.Add(name); got[name] = t; });
        // a request made from a callback queues behind the ones already waiting
        ImageLoader.loadImageTexture(server.Url("a.png"), 1, 1, t => { order.Add("a.png"); got["a.png"] = t; Load("d.png"); });
        Load("b.png");
        ImageLoader.LoadImageSprite(server.Url("c.jpg"), 1, 1, sp => { order.Add("c.jpg"); got["c.jpg"] = sp?.Texture; });
        ImageLoader.loadImageTexture(server.Url("b.png"), 1, 1, t => order.Add("b.png again"));
        // Three, not four: a.png found the loader idle and started at once, so only the later
        // requests logged as pending.
        Assert.Equal(3, run.Lines.Count(l => l == "mysdk: ImageLoader: pending"));
        Assert.Equal(3, ImageLoader.Instance!.listLoad.Count);
        Assert.True(run.Pump(() => order.Count == 5, 8000), "not all answered: " + string.Join(",", order));
        Assert.Equal(new[] { "a.png", "b.png", "c.jpg", "b.png again", "d.png" }, order);
        // The fourth pending line is d.png's, which shows that the loader still counts as busy
        // while it runs a.png's callback.
        Assert.Equal(4, run.Lines.Count(l => l == "mysdk: ImageLoader: pending"));
        // the second b.png came from the cache: the server saw each picture once, in the order asked
        Assert.Equal(new[] { "/a.png", "/b.png", "/c.jpg", "/d.png" }, server.Paths);
        AssertPixelsEqual(Pictures.Pattern(8, 8, 1), got["a.png"]);
        AssertPixelsEqual(Pictures.Pattern(9, 7, 2), got["b.png"]);
        AssertPixelsEqual(Pictures.Pattern(5, 5, 4), got["d.png"]);
        var grey = got["c.jpg"]!;
        Assert.Equal((16, 8), (grey.Width, grey.Height));
        // Both blocks of the test JPEG have coefficients of zero, which decode to 0 plus JPEG's
        // level shift of 128. Each pixel i occupies bytes i × 4 to i × 4 + 3, so grey becomes 128,
        // 128, 128 with alpha 255.
        Assert.All(Enumerable.Range(0, 16 * 8), i => Assert.Equal(new byte[] { 128, 128, 128, 255 }, grey.Pixels[(i * 4)..(i * 4 + 4)]));
        Assert.Empty(ImageLoader.Instance.listLoad);
        Assert.False(ImageLoader.Instance.isloading);
    }

    /// <summary>
    /// Each name must match an arm of the switch in FailureReply; the theory passes it there as the
    /// kind, so a new case needs an entry in both places.
    /// </summary>
    public static TheoryData<string> Failures => new()
    {
        "not found", "server error", "html page", "text with a png name", "over the size limit", "announced over the limit",
        "silent server", "stalls mid-body", "closed mid-body", "png cut off without a length", "jpeg cut off without a length",
        "damaged png chunk", "redirect", "huge dimensions",
    };

    /// <summary>
    /// Runs on the server's side, once per request for the bad picture. The sizes are chosen
    /// against the limits the theory sets, 65536 bytes and 0.6 seconds: the noise picture is
    /// roughly 160000 bytes, while the others stay small so that only their own defect can cause
    /// the refusal.
    /// </summary>
    private static Reply FailureReply(string kind, PictureServer srv)
    {
        var png = Pictures.Png(40, 30, 5);
        var jpg = Pictures.GreyJpeg();
        // Announce = -1 drops the length header, so an oversized body is noticed only while
        // reading and a short one only by examining the picture. The PNG loses 20 bytes, its
        // 12-byte end chunk and 8 before it; the JPEG loses 3, its end marker and the one byte of
        // scan data. The 500 reply carries a valid picture, so the status alone must reject it.
        return kind switch
        {
            "not found" => Reply.Code(404, "no such picture"),
            "server error" => new Reply(500, png),
            "html page" => Reply.Ok(Encoding.UTF8.GetBytes("<html><body>hello</body></html>"), "text/html"),
            "text with a png name" => Reply.Ok(Encoding.UTF8.GetBytes("PNG? not really")),
            "over the size limit" => Reply.Ok(Pictures.NoisePng(200, 200)) with { Announce = -1 },
            "announced over the limit" => Reply.Ok(Pictures.NoisePng(200, 200)),
            "silent server" => new Reply(200, png) { Silent = true },
            "stalls mid-body" => Reply.Ok(png) with { SendBytes = png.Length / 2, StallAfter = true },
            "closed mid-body" => Reply.Ok(png) with { SendBytes = png.Length / 2 },
            "png cut off without a length" => Reply.Ok(png) with { SendBytes = png.Length - 20, Announce = -1 },
            "jpeg cut off without a length" => Reply.Ok(jpg, "image/jpeg") with { SendBytes = jpg.Length - 3, Announce = -1 },
            "damaged png chunk" => Reply.Ok(Damage(png)),
            "redirect" => Reply.Code(302) with { Headers = new[] { "Location: " + srv.Url("good.png") } },
            "huge dimensions" => Reply.Ok(HugeHeader()),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>A PNG whose pixel data has one byte changed (its chunk checksum no longer matches).</summary>
    private static byte[] Damage(byte[] png)
    {
        // Works on a copy, so the caller's array stays a valid picture.
        var d = (byte[])png.Clone();
        // The signature takes 8 bytes and the header chunk 25, so the next chunk starts at 33 and
        // its data at 41, after length and type. Index 45 is thus the fifth data byte, provided
        // the encoder writes the pixel chunk directly after the header. XOR with a non-zero value
        // is certain to change it.
        d[45] ^= 0x55;
        return d;
    }

    /// <summary>A valid PNG of 1 × 1 whose header claims 30000 × 30000.</summary>
    private static byte[] HugeHeader()
    {
        // The real picture is tiny, so the reply is small and passes the byte limit; only the
        // claimed size, 900 million pixels or 3.6 billion bytes at four per pixel, is excessive.
        var t = new Texture(1, 1);
        var png = ImageCodec.EncodePng(t);
        // rewrite the header's size and its checksum
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 30000);
        // Width sits at offset 16 and height at 20, both big-endian, as the first two fields of
        // the header chunk's data.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 30000);
        // The checksum covers the chunk's type and data but not its length: 4 + 13 = 17 bytes from
        // offset 12, ending just before the stored checksum at 29. It must be computed after both
        // sizes are written, or the picture would be refused for a bad checksum rather than for
        // its dimensions.
        uint crc = Crc(png.AsSpan(12, 17));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), crc);
        return png;
    }

    /// <summary>
    /// The CRC-32 that PNG chunks use, computed bit by bit with the reflected polynomial. It is
    /// kept apart from ImageCodec, so the forged header does not depend on the code under test.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            // Each of the eight steps shifts one bit out to the right and folds in the polynomial
            // only when that bit was 1.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Asks for a bad picture and, straight after it, a good one. The good request waits behind the
    /// bad one, so its arrival proves that the failure released the queue.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_answers_null_leaves_no_cache_file_and_the_queue_goes_on(string kind)
    {
        using var dir = new TempDir();
        // Declared before it is assigned because the handler refers to the server it belongs to,
        // for the redirect's address. The handler first runs when a request arrives, by which time
        // the variable is set.
        PictureServer? srv = null;
        srv = new PictureServer(p => p == "/good.png" ? Reply.Ok(Pictures.Png(6, 6, 7)) : FailureReply(kind, srv!));
        using var server = srv;
        // The short timeout is what ends the silent and stalled cases, and it must stay well below
        // the time allowed to the pump further down.
        using var run = Run(dir, s => { s.DownloadMaxBytes = 64 * 1024; s.DownloadTimeoutSeconds = 0.6f; });
        var bad = new Answer();
        var good = new Answer();
        ImageLoader.loadImageTexture(server.Url("bad/picture.png"), 40, 30, bad.Take);
        ImageLoader.loadImageTexture(server.Url("good.png"), 6, 6, good.Take);
        Assert.True(run.Pump(() => good.Got.Count > 0, 6000), "the queue stopped");
        // Exactly one answer, and it is null: a failure is reported to the caller, not swallowed,
        // and not reported twice.
        Assert.Equal(new Texture?[] { null }, bad.Got);
        Assert.Contains(run.Lines, l => l.StartsWith("mysdk: imageLoader: err", StringComparison.Ordinal));
        AssertPixelsEqual(Pictures.Pattern(6, 6, 7), good.Texture);
        // only the good picture is in the cache: no file, and no partial file, for the failed one
        Assert.Equal(new[] { DownLoadUtil.url2nameData(server.Url("good.png"), 1) }, Pictures.FilesUnder(CacheDir(dir)));
        // a redirect is not followed: the good picture was asked for once, by the second request
        Assert.Equal(1, server.Paths.Count(p => p == "/good.png"));
    }

    /// <summary>
    /// The first run ends while /slow.png, delayed by 300 ms, is still outstanding, once as a
    /// picture and once as a plain download. Neither callback may fire in the run that follows.
    /// </summary>
    [Fact]
    public void Answers_come_on_the_main_thread_and_work_of_an_earlier_world_is_dropped()
    {
        using var dir = new TempDir();
        using var server = new PictureServer(p => Reply.Ok(Pictures.Png(4, 4, 1)) with { DelayMs = p == "/slow.png" ? 300 : 0 });
        // Taken on the test's own thread, which is also the one that pumps the run, so equal ids
        // mean the callback ran inside the pump and not on a network thread.
        int main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var stale = new List<string>();
        using (var run = Run(dir))
        {
            ImageLoader.loadImageTexture(server.Url("fast.png"), 4, 4, _ => threads.Add(Environment.CurrentManagedThreadId));
            Assert.True(run.Pump(() => threads.Count > 0));
            Assert.Equal(new[] { main }, threads);
            ImageLoader.loadImageTexture(server.Url("slow.png"), 4, 4, t => stale.Add("picture"));
            DownLoadUtil.download(server.Url("slow.png"), 0, ok => stale.Add("file " + ok));
        }
        // a new world starts while the slow picture is on its way: its answer must not reach the new world
        using (var run = Run(dir))
        {
            var fresh = new Answer();
            // Sleeping 500 ms outlasts the server's 300 ms delay, so a late answer would already
            // be waiting when the pump starts.
            Thread.Sleep(500);
            // The condition is never true, so the pump runs for its full limit and gives stale
            // work every chance to show itself.
            run.Pump(() => false, 300);
            Assert.Empty(stale);
            Assert.False(ImageLoader.Instance!.isloading);
            // The first run cached fast.png in the same folder, so the answer comes without a
            // pump, and the new loader is shown to work normally.
            ImageLoader.loadImageTexture(server.Url("fast.png"), 4, 4, fresh.Take);
            Assert.NotNull(fresh.Texture);
        }
    }

    /// <summary>
    /// The limit is set to the body's exact length, which pins it as inclusive: a body of that many
    /// bytes is accepted. With no length header, the loader has to judge by the bytes it reads.
    /// </summary>
    [Fact]
    public void A_body_just_under_the_limit_is_taken()
    {
        using var dir = new TempDir();
        var png = Pictures.Png(60, 60, 2);
        using var server = new PictureServer(new Dictionary<string, Reply> { ["/p.png"] = Reply.Ok(png) with { Announce = -1 } });
        using var run = Run(dir, s => s.DownloadMaxBytes = png.Length);
        var a = new Answer();
        ImageLoader.loadImageTexture(server.Url("p.png"), 1, 1, a.Take);
        Assert.True(run.Pump(() => a.Got.Count > 0));
        AssertPixelsEqual(Pictures.Pattern(60, 60, 2), a.Texture);
    }

    /// <summary>
    /// Each URL must be refused before a request is made. The file and path cases point at a real,
    /// readable PNG, so a loader that opened them would deliver a picture instead of null.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("path")]
    [InlineData("ftp")]
    [InlineData("www")]
    public void Only_http_and_https_are_fetched(string kind)
    {
        using var dir = new TempDir();
        var local = dir.File("secret.png");
        File.WriteAllBytes(local, Pictures.Png(4, 4));
        var url = kind switch { "file" => new Uri(local).AbsoluteUri, "path" => local, "ftp" => "ftp://127.0.0.1/secret.png", _ => "www.example.com/secret.png" };
        using var run = Run(dir);
        var a = new Answer();
        ImageLoader.loadImageTexture(url, 4, 4, a.Take);
        run.Frames(3);
        Assert.Equal(new Texture?[] { null }, a.Got);
        // Null alone could also mean a failed fetch; a request count of zero shows that nothing
        // was attempted.
        Assert.Equal(0, ImageLoader.Instance!.RequestCount);
        Assert.Empty(Pictures.FilesUnder(CacheDir(dir)));
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("mysdk: readBytes path=", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tails appended to the server's base URL. They mix raw and percent-encoded separators and dot
    /// segments, put separators where an extension would be taken from, and add an encoded null
    /// character, a 3000-character name and a query holding a path.
    /// </summary>
    public static TheoryData<string> HostilePaths => new()
    {
        "../../../../tmp/escape.png",
        "..%2F..%2F..%2Fescape.png",
        "a/..%2f..%5c..%5cescape.png",
        "x.p/..",
        "x./.png",
        "pic.a/b",
        "pic.%2F/",
        "pic.\\x",
        "pic.png%00.sh",
        "%2e%2e/%2e%2e/escape.png",
        new string('a', 3000) + ".png",
        "q?name=/etc/passwd&x=..",
    };

    /// <summary>
    /// Checks the name first, then the path built from it, then a real download. The server returns
    /// the same picture whatever the path, so the outcome does not depend on how the HTTP client
    /// rewrites dot segments.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostilePaths))]
    public void Hostile_urls_land_inside_the_cache_folder(string tail)
    {
        using var dir = new TempDir();
        using var server = new PictureServer(_ => Reply.Ok(Pictures.Png(3, 3, 1)));
        var url = server.BaseUrl + tail;
        var name = DownLoadUtil.url2nameData(url, 1);
        Assert.True(DownLoadUtil.isPlainName(name), name);
        // The 5 leaves room for the longest extension kept, a dot and four letters as in .jpeg.
        Assert.True(name.Length <= DownLoadUtil.MaxNameLength + 5, name);
        using var run = Run(dir);
        var path = DownLoadUtil.cacheFile(name);
        Assert.NotNull(path);
        // Compares the parent folder exactly, so a file in a subfolder of the cache would fail as
        // well as one outside it.
        Assert.Equal(Path.GetFullPath(CacheDir(dir)), Path.GetDirectoryName(path));
        var a = new Answer();
        ImageLoader.loadImageTexture(url, 3, 3, a.Take);
        Assert.True(run.Pump(() => a.Got.Count > 0));
        AssertPixelsEqual(Pictures.Pattern(3, 3, 1), a.Texture);
        // the only file written anywhere under the data folder is the picture, directly in the cache folder
        var written = Pictures.FilesUnder(dir.Path).Where(f => f != "prefs.json" && f != "events.jsonl").ToList();
        // Full equality shows both that the picture was saved and that nothing else was; the two
        // excluded files are not pictures and are ignored here.
        Assert.Equal(new[] { Path.Combine("caches", name) }, written);
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "escape.png")));
    }

    // "{abs}" stands for an absolute path inside the test's own folder, so even a broken guard writes nowhere else
    [Theory]
    [InlineData("x/../..")]
    [InlineData("../outside.png")]
    [InlineData("a.b/../../outside")]
    [InlineData("{abs}")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("a\\..\\b")]
    public void Names_that_are_not_plain_file_names_are_refused(string name)
    {
        // These names skip url2nameData and go straight to the functions that touch the disk, so
        // the guard is tested without the encoding that normally precedes it.
        using var dir = new TempDir();
        name = name.Replace("{abs}", dir.File("absolute.png"));
        using var run = Run(dir);
        Assert.Null(DownLoadUtil.cacheFile(name));
        Assert.False(DownLoadUtil.isPlainName(name));
        // nothing reads or writes outside the cache for such a name
        var loader = ImageLoader.Instance!;
        Assert.Null(loader.loadTexttureFromCache(name, 1, 1));
        // Saving does not throw for a refused name; the error appears only as a log line, which
        // the next check looks for.
        loader.saveTextturetocache(new Texture(1, 1), name);
        Assert.Contains(run.Lines, l => l.StartsWith("error: mysdk: ImageLoader-saveTextturetocache err=", StringComparison.Ordinal));
        Assert.Empty(Pictures.FilesUnder(CacheDir(dir)));
        Assert.DoesNotContain(Pictures.FilesUnder(dir.Path), f => f is not ("prefs.json" or "events.jsonl"));
    }

    /// <summary>
    /// A first load fills the cache, the file is then spoiled on disk, and a second load of the
    /// same URL must notice this, fetch the picture again and repair the file.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void A_damaged_cache_file_is_detected_and_downloaded_again(string damage)
    {
        using var dir = new TempDir();
        using var server = new PictureServer(new Dictionary<string, Reply> { ["/pic.png"] = Reply.Ok(Pictures.Png(30, 20, 6)) });
        var url = server.Url("pic.png");
        using var run = Run(dir);
        var first = new Answer();
        ImageLoader.loadImageTexture(url, 1, 1, first.Take);
        Assert.True(run.Pump(() => first.Got.Count > 0));
        var file = DownLoadUtil.cachePath(url, 1);
        var whole = File.ReadAllBytes(file);
        File.WriteAllBytes(file, damage switch
        {
            "truncated" => whole[..(whole.Length / 2)],
            "garbage" => Encoding.UTF8.GetBytes("this is not a picture"),
            _ => Array.Empty<byte>(),
        });
        var second = new Answer();
        ImageLoader.loadImageTexture(url, 1, 1, second.Take);
        // A pump is needed here, unlike for an intact cache hit, because the damaged file sends
        // the loader back to the network.
        Assert.True(run.Pump(() => second.Got.Count > 0));
        AssertPixelsEqual(Pictures.Pattern(30, 20, 6), second.Texture);
        Assert.Equal(2, server.Hits);
        Assert.Contains(run.Lines, l => l.StartsWith("mysdk: imageLoader: damaged cache file", StringComparison.Ordinal));
        // Reading the file again proves that the new download replaced the damaged copy, so the
        // next load can use the cache.
        AssertPixelsEqual(Pictures.Pattern(30, 20, 6), ImageCodec.Decode(File.ReadAllBytes(file), out _));
    }

    /// <summary>
    /// A suffix of two to four letters after the last dot is cut off and reused as the extension in
    /// these cases. Otherwise the whole URL is encoded and the data type picks the extension: 0
    /// gives .txt, 1 .jpg and 2 .dat. So icon.z, with one letter, stays inside the encoded part and
    /// gets .jpg.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/icons/icon.png", 1, "https://a.example/icons/icon", ".png")]
    [InlineData("https://a.example/icons/icon.jpeg", 1, "https://a.example/icons/icon", ".jpeg")]
    [InlineData("https://a.example/icons/icon.gz", 1, "https://a.example/icons/icon", ".gz")]
    [InlineData("https://a.example/icons/icon.z", 1, "https://a.example/icons/icon.z", ".jpg")]
    [InlineData("https://a.example/icons/icon.webpx", 1, "https://a.example/icons/icon.webpx", ".jpg")]
    [InlineData("https://a.example/picture", 1, "https://a.example/picture", ".jpg")]
    [InlineData("https://a.example/creative", 0, "https://a.example/creative", ".txt")]
    [InlineData("https://a.example/creative", 2, "https://a.example/creative", ".dat")]
    [InlineData("https://a.example/c.html", 0, "https://a.example/c", ".html")]
    [InlineData("https://a.example/x.a/b", 1, "https://a.example/x.a/b", ".jpg")]
    [InlineData("https://a.example/x.%2F", 1, "https://a.example/x.%2F", ".jpg")]
    public void Cache_names_follow_the_url(string url, int typeData, string named, string ext)
    {
        // Base64 can contain a slash, which would split the file name into folders, hence the
        // replacement by an underscore.
        var expected = Convert.ToBase64String(Encoding.UTF8.GetBytes(named)).Replace('/', '_') + ext;
        Assert.Equal(expected, DownLoadUtil.url2nameData(url, typeData));
    }

    [Fact]
    public void A_base64_name_never_holds_a_slash_but_keeps_plus_and_equals()
    {
        // in plain Base64 these addresses give '/' (and '='), and '+'
        const string slashy = "https://a.example/???~", plussy = "https://a.example/~~~";
        // The first 18 bytes of both addresses fill whole Base64 groups, so the tails encode on
        // their own: ??? gives Pz8/, the single ~ gives fg==, and ~~~ gives fn5+.
        var plain = Convert.ToBase64String(Encoding.UTF8.GetBytes(slashy));
        // Guards the test itself: without a slash in the plain encoding, the check on the name
        // would prove nothing.
        Assert.Contains('/', plain);
        var name = DownLoadUtil.url2nameData(slashy, 1);
        Assert.DoesNotContain('/', name);
        Assert.Equal(plain.Replace('/', '_') + ".jpg", name);
        Assert.Contains("==", name);
        Assert.Contains('+', DownLoadUtil.url2nameData(plussy, 1));
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes(plussy)) + ".jpg", DownLoadUtil.url2nameData(plussy, 1));
    }

    /// <summary>
    /// Two URLs that differ only by one x in the middle must get different names, which cutting the
    /// text short would not ensure.
    /// </summary>
    [Fact]
    public void A_very_long_url_gets_a_short_hashed_name()
    {
        var a = DownLoadUtil.url2nameData("https://a.example/" + new string('x', 400) + ".png", 1);
        var b = DownLoadUtil.url2nameData("https://a.example/" + new string('x', 401) + ".png", 1);
        Assert.StartsWith("u", a);
        Assert.EndsWith(".png", a);
        // One leading letter, 64 characters of hash and four for .png: 69 in total, however long
        // the URL is.
        Assert.Equal(1 + 64 + 4, a.Length);
        Assert.NotEqual(a, b);
        // The name must be repeatable, since a later load finds the cached file only by computing
        // the same name again.
        Assert.Equal(a, DownLoadUtil.url2nameData("https://a.example/" + new string('x', 400) + ".png", 1));
    }

    /// <summary>
    /// The id is escaped before it enters the path: slash, question mark, equals and hash become
    /// %2F, %3F, %3D and %23. Dots stay as they are, but without a raw slash they cannot form a
    /// segment of their own.
    /// </summary>
    [Fact]
    public void The_profile_picture_address_keeps_the_id_in_one_path_segment()
    {
        Assert.Equal("https://graph.facebook.com/12345/picture?width=64&height=48", ImageLoader.fbPictureUrl("12345", 64, 48));
        var hostile = ImageLoader.fbPictureUrl("../me?x=1#", 10, 10);
        Assert.StartsWith("https://graph.facebook.com/..%2Fme%3Fx%3D1%23/picture?", hostile);
    }

    /// <summary>
    /// These pictures are stored under a name the caller chooses, with .png added, directly in the
    /// data folder and not under a name derived from a URL.
    /// </summary>
    [Fact]
    public void Pictures_kept_in_the_data_folder_are_stored_and_read_back()
    {
        using var dir = new TempDir();
        using var run = Run(dir);
        var tex = Pictures.Pattern(12, 9, 4);
        ImageLoader.SaveTexture(tex, "avatar");
        Assert.True(File.Exists(dir.File("avatar.png")));
        Assert.Equal((FilterMode.Point, TextureWrapMode.Clamp), (tex.FilterMode, tex.WrapMode));
        Sprite? sp = null;
        ImageLoader.LoadSprite("avatar", 12, 9, s => sp = s);
        AssertPixelsEqual(Pictures.Pattern(12, 9, 4), sp?.Texture);
        Assert.Contains("mysdk: LoadSprite: nameavatar", run.Lines);
        // a name with separators is refused, nothing is written outside the folder
        ImageLoader.SaveTexture(tex, "../outside");
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(dir.Path)!, "outside.png")));
        Assert.Contains(run.Lines, l => l.StartsWith("error: mysdk: ImageLoader-SaveTexture err=", StringComparison.Ordinal));
        // Cleared because it still holds the avatar's sprite, which would hide the result of the
        // next load.
        sp = null;
        ImageLoader.LoadSprite("missing", 1, 1, s => sp = s);
        Assert.Null(sp);
    }

    /// <summary>
    /// Uses the LoadSprite overload that takes a URL as well as a name and runs as a coroutine. The
    /// file goes to the data folder under the given name, and its presence decides whether the
    /// second call needs the network.
    /// </summary>
    [Fact]
    public void The_persistent_sprite_routine_downloads_once_then_reads_its_file()
    {
        using var dir = new TempDir();
        using var server = new PictureServer(new Dictionary<string, Reply> { ["/face.png"] = Reply.Ok(Pictures.Png(10, 10, 8)) });
        using var run = Run(dir);
        var got = new List<Sprite?>();
        var loader = ImageLoader.Instance!;
        loader.StartCoroutine(loader.LoadSprite(server.Url("face.png"), "face", 10, 10, got.Add));
        Assert.True(run.Pump(() => got.Count > 0));
        AssertPixelsEqual(Pictures.Pattern(10, 10, 8), got[0]?.Texture);
        Assert.True(File.Exists(dir.File("face.png")));
        loader.StartCoroutine(loader.LoadSprite(server.Url("face.png"), "face", 10, 10, got.Add));
        // Read without a pump: with the file present, the coroutine reaches its callback inside
        // StartCoroutine.
        Assert.Equal(2, got.Count);
        Assert.Equal(1, server.Hits);
    }

    /// <summary>
    /// Check returns null for a whole picture and something else for a refusal, so the Null and
    /// NotNull assertions read the opposite way to a success flag. Decode returns null on failure
    /// and explains it in err, which is empty on success.
    /// </summary>
    [Fact]
    public void The_codec_reads_what_it_writes_and_refuses_bodies_that_are_not_whole_pictures()
    {
        var tex = Pictures.Pattern(33, 17, 9);
        var png = ImageCodec.EncodePng(tex);
        Assert.Null(ImageCodec.Check(png));
        AssertPixelsEqual(tex, ImageCodec.Decode(png, out var err));
        Assert.Equal("", err);
        // The cuts go from the smallest to the largest: one byte off the end, then only the 8-byte
        // signature, then an empty array.
        Assert.NotNull(ImageCodec.Check(png[..^1]));
        Assert.NotNull(ImageCodec.Check(png[..8]));
        Assert.NotNull(ImageCodec.Check(Array.Empty<byte>()));
        Assert.NotNull(ImageCodec.Check(null));
        Assert.NotNull(ImageCodec.Check(HugeHeader()));
        Assert.Null(ImageCodec.Decode(Damage(png), out err));
        Assert.NotEqual("", err);
        var jpg = Pictures.GreyJpeg();
        Assert.Null(ImageCodec.Check(jpg));
        // Dropping two bytes removes exactly the end-of-image marker; the pixel data is complete,
        // yet the picture must still be refused.
        Assert.NotNull(ImageCodec.Check(jpg[..^2]));
    }
}
