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

    /// <summary>Colour of the picture's place until the creative arrives.</summary>
    public static readonly Color WaitingColor = new(0.16f, 0.18f, 0.24f);

    /// <summary>Counts the pictures asked for, so a late answer for an earlier creative is not shown.</summary>
    private int _ticket;

    /// <summary>Shows the creative <paramref name="imgurl"/> (through the image loader, from the cache when it is
    /// there) with <paramref name="linkstore"/> behind a tap; the close button comes after 3 s when
    /// <paramref name="close"/> is set.</summary>
    public void initAds(bool close, string imgurl, string linkstore)
    {
        _link = linkstore ?? "";
        btCclose?.Node.SetActive(false);
        _showClose?.Stop();
        if (close) _showClose = StartCoroutine(showCloseLater());
        if (label != null) label.text = "AD";
        if (imgBg != null)
        {
            imgBg.Picture = null;
            imgBg.Color = WaitingColor;
        }
        int ticket = ++_ticket;
        ImageLoader.LoadImageSprite(imgurl ?? "", 720, 1280, sp =>
        {
            if (ticket != _ticket || !this.Alive() || sp == null || imgBg == null) return;
            imgBg.Picture = sp;
            imgBg.Color = Color.White;
        });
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
