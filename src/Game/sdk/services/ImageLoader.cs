using System.Collections;
using System.Numerics;
using Engine;

namespace plexon.sdk;

public delegate void onLoadImageTexture(Texture? texture);
public delegate void onLoadImageSprite(Sprite? sprite);

/// <summary>A request waiting in the image loader's queue.</summary>
public sealed class Object4Imageloadder
{
    public string url = "";
    /// <summary>Size of the texture made for a cache read (the picture's own size replaces it).</summary>
    public int wImg, hImg;
    /// <summary>Deliver a texture rather than a sprite.</summary>
    public bool isTexture;
    public int type;
    public onLoadImageTexture? cbTT;
    public onLoadImageSprite? cbSP;
    /// <summary>Carried with the request; never set here.</summary>
    public Image? spRender;
}

/// <summary>Fetches pictures one at a time, keeps each in the download cache under the name of its URL and hands
/// it to the caller as a texture or a sprite. Requests made while one is in progress wait in arrival order.
/// A picture already in the cache is read from there without a request; a cache file that no longer reads as
/// a picture is deleted and fetched again. The download, the check and decoding of the body and the cache
/// write run on a worker thread; the outcome comes back through the main-thread dispatcher and the caller's
/// callback runs on the main thread, with the picture or with null when there is none (a refused URL, a
/// network error, an error status, a body that is not a whole picture, too large or too slow).</summary>
public sealed class ImageLoader : Component
{
    public static ImageLoader? Instance { get; private set; }
    static ImageLoader() { World.RegisterReset(() => Instance = null); }

    public readonly List<Object4Imageloadder> listLoad = new();
    public bool isloading;
    public onLoadImageTexture? cbTT;
    public onLoadImageSprite? cbSP;

    /// <summary>Web requests started by this loader (the cache reads start none).</summary>
    public int RequestCount { get; private set; }

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
        listLoad.Clear();
        isloading = false;
        cbTT = null; cbSP = null;
    }

    // ---------------------------------------------------------------- entries

    public static void loadImageTexture(string url, int w, int h, onLoadImageTexture? cb)
    {
        var me = Instance;
        if (me.Alive()) me!._loadimageTexture(url, w, h, cb);
        else
        {
            Log.Error("mysdk: ImageLoader missing, url=" + url);
            cb?.Invoke(null);
        }
    }

    public static void LoadImageSprite(string url, int w, int h, onLoadImageSprite? cb)
    {
        var me = Instance;
        if (me.Alive()) me!._loadimageSprite(url, w, h, cb);
        else
        {
            Log.Error("mysdk: ImageLoader missing, url=" + url);
            cb?.Invoke(null);
        }
    }

    /// <summary>The profile picture of a social-network user, w × h, as a sprite.</summary>
    public static void loadImageFB(string fbId, Action<Sprite?>? action, int w, int h)
    {
        var url = fbPictureUrl(fbId, w, h);
        LoadImageSprite(url, w, h, sp => action?.Invoke(sp));
    }

    /// <summary>The graph endpoint's picture address; the id is escaped so it stays one path segment.</summary>
    public static string fbPictureUrl(string fbId, int w, int h) =>
        "https://graph.facebook.com/" + Uri.EscapeDataString(fbId ?? "") + "/picture?width=" + w + "&height=" + h;

    public void _loadimageTexture(string url, int w, int h, onLoadImageTexture? cb)
    {
        Log.Info("mysdk: _loadimageTexture: url=" + url);
        if (isloading)
        {
            Log.Info("mysdk: ImageLoader: pending");
            listLoad.Add(new Object4Imageloadder { url = url, wImg = w, hImg = h, isTexture = true, cbTT = cb, type = 0 });
            return;
        }
        cbTT = cb;
        isloading = true;
        StartCoroutine(coDownloadImage(url, true, w, h));
    }

    public void _loadimageSprite(string url, int w, int h, onLoadImageSprite? cb)
    {
        Log.Info("mysdk: _loadimageSprite: url=" + url);
        if (isloading)
        {
            Log.Info("mysdk: ImageLoader: pending");
            listLoad.Add(new Object4Imageloadder { url = url, wImg = w, hImg = h, isTexture = false, cbSP = cb, type = 0 });
            return;
        }
        cbSP = cb;
        isloading = true;
        StartCoroutine(coDownloadImage(url, false, w, h));
    }

    // ---------------------------------------------------------------- the routine

    private sealed class Outcome
    {
        public Texture? texture;
        public string error = "";
    }

    private IEnumerator coDownloadImage(string url, bool isTexture, int w, int h)
    {
        Log.Info("mysdk: coDownloadImage: imageUrl=" + url);
        url ??= "";
        var name = DownLoadUtil.url2nameData(url, 1);
        var path = DownLoadUtil.cacheFile(name);
        if (path != null && File.Exists(path))
        {
            var cached = loadTexttureFromCache(name, w, h);
            if (cached != null)
            {
                finish(cached, isTexture);
                yield break;
            }
            // a cache file that does not read as a picture is dropped and fetched again
            Log.Info("mysdk: imageLoader: damaged cache file " + name);
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        if (!DownLoadUtil.isFetchable(url))
        {
            Log.Info("mysdk: imageLoader: err refused url=" + url);
            finish(null, isTexture);
            yield break;
        }

        RequestCount++;
        Outcome? outcome = null;
        if (path != null) DownLoadUtil.checkDirecCache();
        var limits = DownLoadUtil.Limits.FromSettings();
        DownLoadUtil.runOnWorker(() => fetchPicture(url, path, limits), o => outcome = o ?? new Outcome { error = "failed" });
        while (outcome == null) yield return null;

        if (outcome.texture != null)
        {
            Log.Info("mysdk: imageLoader: Success");
            if (outcome.error.Length > 0) Log.Error("mysdk: ImageLoader-saveTextturetocache err=" + outcome.error);
        }
        else Log.Info("mysdk: imageLoader: err " + outcome.error);
        finish(outcome.texture, isTexture);
    }

    /// <summary>Worker side: fetch, check, decode, and keep the picture in the cache as PNG.</summary>
    private static async Task<Outcome> fetchPicture(string url, string? path, DownLoadUtil.Limits limits)
    {
        var (data, err) = await DownLoadUtil.fetchAsync(url, limits).ConfigureAwait(false);
        if (data == null) return new Outcome { error = err };
        var tex = ImageCodec.Decode(data, out var derr);
        if (tex == null) return new Outcome { error = derr };
        prepareForCache(tex);
        if (path != null && !DownLoadUtil.writeFile(path, ImageCodec.EncodePng(tex), out var werr))
            return new Outcome { texture = tex, error = werr };
        return new Outcome { texture = tex };
    }

    /// <summary>Hands the picture to the callback of the request that finished, then clears the busy flag and
    /// starts the next queued request. The flag stays set during the callback, so a request the callback makes
    /// queues behind the ones already waiting and answers come in the order asked.</summary>
    private void finish(Texture? tex, bool isTexture)
    {
        var tt = cbTT; var sp = cbSP;
        cbTT = null; cbSP = null;
        try
        {
            if (isTexture) tt?.Invoke(tex);
            else sp?.Invoke(CreateSprite(tex));
        }
        catch (Exception e) when (!World.RethrowExceptions)
        {
            Log.Error("mysdk: ImageLoader callback err=" + e.Message);
        }
        finally
        {
            isloading = false;
        }
        if (listLoad.Count == 0) return;
        var next = listLoad[0];
        listLoad.RemoveAt(0);
        if (next.isTexture) loadImageTexture(next.url, next.wImg, next.hImg, next.cbTT);
        else LoadImageSprite(next.url, next.wImg, next.hImg, next.cbSP);
    }

    // ---------------------------------------------------------------- cache

    /// <summary>A texture read from the cache file <paramref name="name"/>; null when it is missing or is not a
    /// picture. The picture keeps its own size (w × h is only the size asked for).</summary>
    public Texture? loadTexttureFromCache(string name, int w, int h)
    {
        var path = DownLoadUtil.cacheFile(name);
        if (path == null || !File.Exists(path)) return null;
        var bytes = FileHandler.readBytes(path);
        var tex = ImageCodec.Decode(bytes, out var err);
        if (tex == null)
        {
            Log.Info("mysdk: ImageLoader cache read err=" + err);
            return null;
        }
        return tex;
    }

    private static void prepareForCache(Texture t)
    {
        t.FilterMode = FilterMode.Point;
        t.WrapMode = TextureWrapMode.Clamp;
        t.Apply();
    }

    /// <summary>Stores a texture in the cache as PNG under <paramref name="name"/>.</summary>
    public void saveTextturetocache(Texture? texture, string name)
    {
        if (texture == null) return;
        try
        {
            var path = DownLoadUtil.cacheFile(name) ?? throw new IOException("no cache file for name " + name);
            DownLoadUtil.checkDirecCache();
            prepareForCache(texture);
            if (!DownLoadUtil.writeFile(path, ImageCodec.EncodePng(texture), out var err)) throw new IOException(err);
        }
        catch (Exception e)
        {
            Log.Error("mysdk: ImageLoader-saveTextturetocache err=" + e.Message);
        }
    }

    /// <summary>A sprite over the whole texture with its pivot at (0, 0); null for none.</summary>
    public static Sprite? CreateSprite(Texture? texture) =>
        texture == null ? null : Sprite.Create(texture, new PixelRect(0, 0, texture.Width, texture.Height), Vector2.Zero);

    // ---------------------------------------------------------------- pictures kept outside the cache

    /// <summary>name + ".png" in the data folder, or null when there is none or the name is not a plain file name.</summary>
    private static string? persistentFile(string name)
    {
        var dir = Game.GameSettings.Current.DataDir;
        if (string.IsNullOrEmpty(dir) || !DownLoadUtil.isPlainName(name + ".png")) return null;
        return Path.Combine(dir, name + ".png");
    }

    /// <summary>Stores a texture as name + ".png" in the data folder.</summary>
    public static void SaveTexture(Texture? texture, string name)
    {
        if (texture == null) return;
        try
        {
            var path = persistentFile(name) ?? throw new IOException("no file for name " + name);
            prepareForCache(texture);
            if (!DownLoadUtil.writeFile(path, ImageCodec.EncodePng(texture), out var err)) throw new IOException(err);
        }
        catch (Exception e)
        {
            Log.Error("mysdk: ImageLoader-SaveTexture err=" + e.Message);
        }
    }

    /// <summary>Reads name + ".png" from the data folder and passes a whole-texture sprite to
    /// <paramref name="action"/>; nothing when the file is missing or is not a picture.</summary>
    public static void LoadSprite(string name, int w, int h, Action<Sprite?>? action)
    {
        Log.Info("mysdk: LoadSprite: name" + name);
        var path = persistentFile(name);
        if (path == null || !File.Exists(path)) return;
        var tex = ImageCodec.Decode(FileHandler.readBytes(path), out _);
        if (tex == null) return;
        action?.Invoke(CreateSprite(tex));
    }

    /// <summary>The timed routine of a picture kept in the data folder under <paramref name="name"/>: read from
    /// there when it exists, otherwise fetched from <paramref name="path"/> (http and https only) and stored.</summary>
    public IEnumerator LoadSprite(string path, string name, int width, int height, Action<Sprite?>? action)
    {
        Log.Info("mysdk: LoadSprite: path=" + path + ", name=" + name);
        if (!string.IsNullOrEmpty(name))
        {
            var file = persistentFile(name);
            if (file != null && File.Exists(file))
            {
                var tex = ImageCodec.Decode(FileHandler.readBytes(file), out _);
                if (tex != null) { action?.Invoke(CreateSprite(tex)); yield break; }
            }
        }
        var lower = (path ?? "").ToLowerInvariant();
        if (!(lower.Contains("http://") || lower.Contains("https://") || lower.Contains("www"))) yield break;
        if (!DownLoadUtil.isFetchable(path))
        {
            Log.Info("mysdk: LoadSprite refused path=" + path);
            yield break;
        }
        RequestCount++;
        Outcome? outcome = null;
        var limits = DownLoadUtil.Limits.FromSettings();
        DownLoadUtil.runOnWorker(async () =>
        {
            var (data, err) = await DownLoadUtil.fetchAsync(path!, limits).ConfigureAwait(false);
            if (data == null) return new Outcome { error = err };
            var t = ImageCodec.Decode(data, out var derr);
            return new Outcome { texture = t, error = derr };
        }, o => outcome = o ?? new Outcome { error = "failed" });
        while (outcome == null) yield return null;
        if (outcome.texture == null) yield break;
        action?.Invoke(CreateSprite(outcome.texture));
        if (!string.IsNullOrEmpty(name)) SaveTexture(outcome.texture, name);
    }
}
