using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

namespace plexon.sdk;


/// <summary>The in-house open-ad record of the remote value "cf_my_open_ads_android".</summary>
public sealed class MyOpenAdsOb
{
    public int idOb;
    /// <summary>≤ 0 off; 1 the static popup shows its close button after 3 s; 2 the plugin shows no "no" button.</summary>
    public int status;
    public int countShow;
    public int playOnClient;
    /// <summary>1 a static image popup; other values a creative file played by the plugin.</summary>
    public int isStatic;
    public string linkAds = "";
    public string btNo = "";
    public string posBtNo = "";
    /// <summary>Click-through link of the static popup (no remote field fills it).</summary>
    public string linkStore = "";

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("id:").Append(idOb).Append(",sta:").Append(status).Append(",cou:").Append(countShow)
          .Append(",play:").Append(playOnClient).Append(",stic:").Append(isStatic).Append(",link:").Append(linkAds);
        if (!string.IsNullOrEmpty(btNo)) sb.Append(",btn:").Append(btNo);
        if (!string.IsNullOrEmpty(posBtNo)) sb.Append(",pno:").Append(posBtNo);
        return sb.ToString();
    }

    /// <summary>Reads the stored text form; false for text under 11 characters or with fewer than 6 pieces.</summary>
    public bool fromString(string? data)
    {
        if (data == null || data.Length < 11) return false;
        var pieces = data.Split(',');
        if (pieces.Length < 6) return false;
        foreach (var p in pieces)
        {
            if (p.StartsWith("id:", StringComparison.Ordinal)) readInt(p[3..], ref idOb);
            else if (p.StartsWith("sta:", StringComparison.Ordinal)) readInt(p[4..], ref status);
            else if (p.StartsWith("cou:", StringComparison.Ordinal)) readInt(p[4..], ref countShow);
            else if (p.StartsWith("play:", StringComparison.Ordinal)) readInt(p[5..], ref playOnClient);
            else if (p.StartsWith("stic:", StringComparison.Ordinal)) readInt(p[5..], ref isStatic);
            else if (p.StartsWith("link:", StringComparison.Ordinal)) linkAds = p[5..];
            else if (p.StartsWith("btn:", StringComparison.Ordinal)) btNo = p[4..];
            else if (p.StartsWith("pno:", StringComparison.Ordinal)) posBtNo = p[4..];
        }
        return true;
    }

    private static void readInt(string s, ref int field)
    {
        if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) field = v;
        else Log.Error("mysdk: MyOpenAdsOb bad number=" + s);
    }
}

/// <summary>Files of the in-house open ads in the download cache ("caches" under the data folder), named
/// after their URL.</summary>
public static class MyOpenAdsFiles
{
    /// <summary>The cache folder, or "" when the run keeps nothing on disk.</summary>
    public static string pathCache()
    {
        var dir = Game.GameSettings.Current.DataDir;
        return string.IsNullOrEmpty(dir) ? "" : dir + "/caches";
    }

    /// <summary>Cache file name of a URL: Base64 of the URL without its short extension ('/' as '_'), then the
    /// extension (or ".jpg" for images, ".txt" for text, ".dat" otherwise).</summary>
    public static string url2nameData(string url, int typeData)
    {
        int k = url.LastIndexOf('.');
        int n = url.Length;
        string b, ext;
        if (n - 6 < k && k < n - 2) { b = url[..k]; ext = url[k..]; }
        else { b = url; ext = typeData == 1 ? ".jpg" : typeData == 0 ? ".txt" : ".dat"; }
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(b)).Replace('/', '_') + ext;
    }

    /// <summary>Full cache path of a URL ("" when there is no cache folder).</summary>
    public static string cachePath(string url, int typeData)
    {
        var dir = pathCache();
        return dir.Length == 0 ? "" : dir + "/" + url2nameData(url, typeData);
    }

    public static bool isCached(string url, int typeData)
    {
        var p = cachePath(url, typeData);
        return p.Length > 0 && File.Exists(p);
    }

    private static readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Downloads <paramref name="url"/> (http/https, or a local file path) into the cache off the main
    /// thread; the worker only writes the file and queues the outcome, which is logged and handed to
    /// <paramref name="done"/> on the main thread.</summary>
    public static void download(string url, int typeData, Action<bool>? done)
    {
        var path = cachePath(url, typeData);
        if (path.Length == 0)
        {
            SdkUtil.logd("mysdk: open ads download skipped (no cache folder) url=" + url);
            if (done != null) AdsProcessCB.Add(() => done(false));
            return;
        }
        Task.Run(async () =>
        {
            bool ok = false;
            string? err = null;
            try
            {
                byte[] bytes;
                if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
                    bytes = await _http.GetByteArrayAsync(url).ConfigureAwait(false);
                else
                    bytes = await File.ReadAllBytesAsync(url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(url).LocalPath : url).ConfigureAwait(false);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var tmp = path + ".part";
                await File.WriteAllBytesAsync(tmp, bytes).ConfigureAwait(false);
                File.Move(tmp, path, true);
                ok = true;
            }
            catch (Exception e)
            {
                err = e.Message;
            }
            AdsProcessCB.Add(() =>
            {
                if (err != null) Log.Error("mysdk: open ads download err=" + err);
                done?.Invoke(ok);
            });
        });
    }
}

/// <summary>The in-house open-ad client contract.</summary>
public interface MyAdsOpenIF
{
    void load(string path, bool isCache);
    bool show(string path, int flagBtNo, int isFull);
    void loadAndShow(string path, bool isCache, int flagBtNo, int isFull);
}

/// <summary>The platform client: the plugin object "plexon.plugin.myopenads.MyAdsOpen" with this client as its
/// listener. The plugin's callbacks are raised as the bridge's events on the plugin's own thread, so their
/// handlers only log or queue work for the main thread.</summary>
public sealed class MyAdsOpenAndroid : MyAdsOpenIF, IFMyAdsOpen
{
    private readonly IMyAdsOpenPlugin _obj;
    public MyAdsOpenAndroid() { _obj = PluginBridge.CreateMyAdsOpen(PluginBridge.CurrentActivity, this); }

    public void load(string path, bool isCache) => _obj.load(path, isCache);
    public bool show(string path, int flagBtNo, int isFull) => _obj.show(path, flagBtNo, isFull);
    public void loadAndShow(string path, bool isCache, int flagBtNo, int isFull) => _obj.loadAndShow(path, isCache, flagBtNo, isFull);

    public void onLoaded() => MyAdsOpenBridge.raiseLoaded();
    public void onLoadFail(string err) => MyAdsOpenBridge.raiseLoadFail(err);
    public void onStart() => MyAdsOpenBridge.raiseOpen();
    public void onClose() => MyAdsOpenBridge.raiseClose();
}

/// <summary>Bridge of the in-house open ads (node "MyAdsOpenBridge").</summary>
public sealed class MyAdsOpenBridge : Component
{
    public static MyAdsOpenBridge? Instance { get; private set; }
    public static event Action? onLoaded;
    public static event Action<string>? onLoadFail;
    public static event Action? onOpen;
    public static event Action? onClose;

    public MyAdsOpenIF? client;

    static MyAdsOpenBridge()
    {
        World.RegisterReset(() => { Instance = null; onLoaded = null; onLoadFail = null; onOpen = null; onClose = null; });
    }

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
        client ??= new MyAdsOpenAndroid();
    }

    // raised on the plugin's thread: a handler may only log or queue its work (AdsProcessCB)
    internal static void raiseLoaded() => onLoaded?.Invoke();
    internal static void raiseLoadFail(string err) => onLoadFail?.Invoke(err);
    internal static void raiseOpen() => onOpen?.Invoke();
    internal static void raiseClose() => onClose?.Invoke();

    public void load(string path, bool isCache)
    {
        if (path == null || path.Length <= 4) { onLoadFail?.Invoke("Path not correct"); return; }
        client?.load(path, isCache);
    }

    public bool show(string path, int flagBtNo, int isFull) => client?.show(path, flagBtNo, isFull) ?? false;

    public void loadAndShow(string path, bool isCache, int flagBtNo, int isFull) => client?.loadAndShow(path, isCache, flagBtNo, isFull);
}

/// <summary>The static in-house open ad: a full-screen picture with a store link and a close button.</summary>
public sealed class MyOpenAdsStaticCtrl : Component
{
    public static MyOpenAdsStaticCtrl? Instance { get; private set; }
    static MyOpenAdsStaticCtrl() { World.RegisterReset(() => { Instance = null; OpenUrl = systemOpenUrl; }); }

    /// <summary>A tap on the picture also closes the popup.</summary>
    public bool isClose = true;
    public Button? btCclose;
    public Image? imgBg;
    public Button? btAds;
    public Text? label;
    public string _link = "";
    private Routine? _showClose;

    private bool _wired;

    public override void Awake()
    {
        Instance = this;
        wire();
    }

    private void wire()
    {
        if (_wired) return;
        _wired = true;
        btCclose?.AddListener(closePopup);
        btAds?.AddListener(onClickAds);
    }

    public bool IsOpen => Node.ActiveSelf;

    public void open()
    {
        wire();
        Node.SetActive(true);
    }

    public void closePopup()
    {
        _showClose?.Stop();
        Node.SetActive(false);
    }

    public void initAds(bool close, string imgurl, string linkstore)
    {
        _link = linkstore ?? "";
        btCclose?.Node.SetActive(false);
        if (close) _showClose = StartCoroutine(showCloseLater());
        if (label != null) label.text = "AD\n" + imgurl;
        // the picture comes from the download cache when it is there (the renderer shows its name as a tint)
        if (imgBg != null) imgBg.Color = MyOpenAdsFiles.isCached(imgurl, 1) ? new Color(0.95f, 0.75f, 0.3f) : new Color(0.3f, 0.35f, 0.45f);
    }

    private IEnumerator showCloseLater()
    {
        yield return SdkClock.Wait(3f);
        btCclose?.Node.SetActive(true);
    }

    public void onClickAds()
    {
        if (isClose) closePopup();
        openUrl(_link);
    }

    /// <summary>Opens a link with the system's URL opener; only http and https links are opened.</summary>
    public static Action<string> OpenUrl { get; set; } = systemOpenUrl;

    private static void systemOpenUrl(string url)
    {
        Log.Info("url: open " + url);
        PluginBridge.Cue?.Invoke("↗ " + url);
    }

    private static void openUrl(string url)
    {
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) OpenUrl(url);
        else if (url.Length > 0) Log.Info("url: refused " + url);
    }
}
