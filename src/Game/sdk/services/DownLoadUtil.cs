using System.Security.Cryptography;
using System.Text;
using Engine;

namespace plexon.sdk;

/// <summary>The download cache: the folder "caches" under the data folder, file names derived from URLs, and
/// downloads into it. Only http and https URLs are fetched, through the engine's web request (no redirects,
/// the body capped at <see cref="Game.GameSettings.DownloadMaxBytes"/>, a time-out of
/// <see cref="Game.GameSettings.DownloadTimeoutSeconds"/>), on a worker thread; a body is written to a temporary
/// file next to its place and moved there only once it is complete and valid, so a failed download leaves
/// nothing in the cache. Outcomes are handed to the main thread through <see cref="MainThreadDispatcher"/>.</summary>
public static class DownLoadUtil
{
    public const string CacheFolderName = "caches";
    /// <summary>Longest cache file name; a longer name is replaced by one made from a hash of the URL.</summary>
    public const int MaxNameLength = 160;

    /// <summary>Bumped by every new world: work that finishes after its world was replaced is dropped.</summary>
    private static int _generation;

    static DownLoadUtil() { World.RegisterReset(() => Interlocked.Increment(ref _generation)); }

    /// <summary>The cache folder (data folder + "/caches"), or "" when the run keeps nothing on disk.</summary>
    public static string pathCache()
    {
        var dir = Game.GameSettings.Current.DataDir;
        return string.IsNullOrEmpty(dir) ? "" : dir.TrimEnd('/', '\\') + "/" + CacheFolderName;
    }

    /// <summary>Creates the cache folder when it does not exist; false when there is none or it cannot be made.</summary>
    private static readonly System.Buffers.SearchValues<char> PathSeparators = System.Buffers.SearchValues.Create("/\\:");

    public static bool checkDirecCache()
    {
        var dir = pathCache();
        if (dir.Length == 0) return false;
        try
        {
            if (!Directory.Exists(dir + "/")) Directory.CreateDirectory(dir + "/");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("mysdk: checkDirecCache err=" + e.Message);
            return false;
        }
    }

    /// <summary>A dot followed by 1 to 4 ASCII letters or digits.</summary>
    private static bool isCleanExtension(string ext) =>
        ext.Length is >= 2 and <= 5 && ext[0] == '.' && ext.Skip(1).All(char.IsAsciiLetterOrDigit);

    /// <summary>Cache file name of a URL. With k the index of the URL's last "." and n its length, a URL with
    /// n-6 &lt; k &lt; n-2 keeps the part from k on as its extension and is named by the part before k; any other
    /// URL is named whole with ".jpg" (typeData 1), ".txt" (0) or ".dat" (other values). The name is the
    /// Base64 text of the UTF-8 bytes with "/" written as "_", then the extension. An extension that is not a
    /// dot and 1 to 4 letters or digits is not kept (the URL is then named whole), and a name longer than
    /// <see cref="MaxNameLength"/> becomes "u" + a SHA-256 of the URL + the extension, so a name is always a
    /// plain file name inside the cache folder.</summary>
    public static string url2nameData(string url, int typeData)
    {
        url ??= "";
        int k = url.LastIndexOf('.');
        int n = url.Length;
        string b, ext;
        if (n - 6 < k && k < n - 2 && isCleanExtension(url[k..])) { b = url[..k]; ext = url[k..]; }
        else { b = url; ext = typeData == 1 ? ".jpg" : typeData == 0 ? ".txt" : ".dat"; }
        var name = Convert.ToBase64String(Encoding.UTF8.GetBytes(b)).Replace('/', '_') + ext;
        if (name.Length > MaxNameLength)
            name = "u" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(url))).ToLowerInvariant() + ext;
        return name;
    }

    /// <summary>Full path of the cache file <paramref name="name"/>, or null when there is no cache folder or the
    /// name is not a plain file name that stays inside it.</summary>
    public static string? cacheFile(string name)
    {
        var dir = pathCache();
        if (dir.Length == 0 || !isPlainName(name)) return null;
        try
        {
            var root = Path.GetFullPath(dir);
            var full = Path.GetFullPath(Path.Combine(root, name));
            return string.Equals(Path.GetDirectoryName(full), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>A name without separators, not "." or "..", of valid file-name characters and a sane length.</summary>
    public static bool isPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 200 || name == "." || name == "..") return false;
        if (name.AsSpan().IndexOfAny(PathSeparators) >= 0) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>Cache path of a URL ("" when there is no cache folder).</summary>
    public static string cachePath(string url, int typeData) => cacheFile(url2nameData(url, typeData)) ?? "";

    public static bool isCached(string url, int typeData)
    {
        var p = cachePath(url, typeData);
        return p.Length > 0 && File.Exists(p);
    }

    // ---------------------------------------------------------------- downloads

    /// <summary>True for an absolute http or https URL: the only kind the SDK fetches.</summary>
    public static bool isFetchable(string? url) => WebRequest.IsHttpUrl(url);

    /// <summary>The time-out and size cap of downloads, read from the settings on the main thread and handed
    /// to the worker.</summary>
    internal readonly record struct Limits(float TimeoutSeconds, int MaxBytes)
    {
        public static Limits FromSettings()
        {
            var s = Game.GameSettings.Current;
            return new Limits(s.DownloadTimeoutSeconds, Math.Max(1, s.DownloadMaxBytes));
        }
    }

    /// <summary>Worker side: GETs the URL as bytes within <paramref name="limits"/>. Returns the body, or null with
    /// the reason (refused URL, network error, error status, too large, cut off, time-out).</summary>
    internal static async Task<(byte[]? data, string error)> fetchAsync(string url, Limits limits)
    {
        if (!isFetchable(url)) return (null, "only http and https URLs are fetched");
        var req = WebRequest.Get(url);
        req.Binary = true;
        req.TimeoutSeconds = limits.TimeoutSeconds;
        req.MaxResponseBytes = limits.MaxBytes;
        await req.Start().ConfigureAwait(false);
        if (!req.Ok) return (null, req.Error.Length > 0 ? req.Error : "HTTP " + req.ResponseCode);
        return (req.Data, "");
    }

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/> through a temporary file in the same folder
    /// (replacing what was there in one step); false with the reason on failure, leaving no temporary file.</summary>
    internal static bool writeFile(string path, byte[] data, out string error)
    {
        var tmp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(data, 0, data.Length);
                f.Flush(true);
            }
            File.Move(tmp, path, true);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { File.Delete(tmp); } catch (Exception) { }
            error = e.Message;
            return false;
        }
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread; its result is handed to <paramref name="deliver"/> on
    /// the main thread through the dispatcher, unless a new world started in between.</summary>
    internal static void runOnWorker<T>(Func<Task<T>> work, Action<T> deliver)
    {
        int gen = Volatile.Read(ref _generation);
        Task.Run(async () =>
        {
            T result;
            try { result = await work().ConfigureAwait(false); }
            catch (Exception e) { result = default!; MainThreadDispatcher.Enqueue(() => Log.Error("mysdk: download worker err=" + e.Message)); }
            MainThreadDispatcher.Enqueue(() =>
            {
                if (Volatile.Read(ref _generation) == gen) deliver(result);
            });
        });
    }

    /// <summary>Downloads a file (a played creative) into the cache under the name of its URL. Only http and https
    /// URLs are fetched; the outcome is logged and passed to <paramref name="done"/> on the main thread.</summary>
    public static void download(string url, int typeData, Action<bool>? done)
    {
        var path = cachePath(url, typeData);
        if (path.Length == 0 || !isFetchable(url))
        {
            Log.Error("mysdk: download refused url=" + url + (path.Length == 0 ? " (no cache folder)" : " (only http and https)"));
            if (done != null) MainThreadDispatcher.Enqueue(() => done(false));
            return;
        }
        checkDirecCache();
        var limits = Limits.FromSettings();
        // the worker answers "" for a file in place, else the reason (null when it failed unexpectedly)
        runOnWorker<string?>(async () =>
        {
            var (data, err) = await fetchAsync(url, limits).ConfigureAwait(false);
            if (data == null) return err;
            return writeFile(path, data, out var werr) ? "" : werr;
        }, err =>
        {
            bool ok = err != null && err.Length == 0;
            if (ok) Log.Info("mysdk: download ok url=" + url);
            else Log.Error("mysdk: download err=" + (err ?? "failed") + ", url=" + url);
            done?.Invoke(ok);
        });
    }
}
