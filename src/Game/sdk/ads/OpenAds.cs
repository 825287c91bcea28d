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
    /// thread; <paramref name="done"/> runs on the main thread with the outcome.</summary>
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
                Log.Error("mysdk: open ads download err=" + e.Message);
            }
            if (done != null) AdsProcessCB.Add(() => done(ok));
        });
    }
}

/// <summary>The app-open side of the device helper: the first-start ad and the plugin's own app-open ads.</summary>
public sealed partial class GameHelper
{
    /// <summary>Asks for the advertising identifier; answers whether the answer comes later through the bridge.
    /// Only iOS asks, so here it is always false and the orchestrator initialises the networks at once.</summary>
    public static bool requestIDFA() => false;

    /// <summary>Preloads the first-start ad through the interstitial chain.</summary>
    public static void loadAppOpenAdFull4First()
    {
        var ads = AdsHelper.Instance;
        if (!ads.Alive()) return;
        if (!ads!.isShowOpenAds(true)) return;
        if (Prefs.GetInt("cf_open_ad_type", ads.typeShowAnd) == 0) return;
        ads.loadFull4ThisTurn(true, 99, false, null);
    }

    /// <summary>Shows the first-start ad; true when an interstitial is showing.</summary>
    public static bool showAppOpenAdFirst()
    {
        var gh = Instance;
        bool allowed = gh == null || gh.isAlowShowOpen;
        Log.Info(string.Format("mysdk: showAppOpenAdFirst isAlowShowOpen={0}", allowed));
        if (!allowed)
        {
            gh!.isAlowShowOpen = true;
            return false;
        }
        var ads = AdsHelper.Instance;
        if (!ads.Alive() || !ads!.isShowOpenAds(true)) return false;
        if (Prefs.GetInt("cf_open_ad_type", ads.typeShowAnd) == 0)
        {
            PluginBridge.showAppOpenAd();
            return false;
        }
        return ads.showFull(true, 99, false, true, "OpenAds_first", false, st =>
        {
            if (st != AD_State.AD_SHOW_FAIL && st != AD_State.AD_CLOSE) return;
            var sdk = SDKManager.Instance;
            if (sdk != null) sdk.flagTimeScale = 0;
            Time.timeScale = 1f;
            sdk?.CBPauseGame?.Invoke(false);
        });
    }

    /// <summary>Passes the app-open settings to the plugin's own app-open ads.</summary>
    public static void configAppOpenAd(int typeShow, int showat, int isShowFirstOpen, int deltime) =>
        PluginBridge.configAppOpenAd(typeShow, showat, isShowFirstOpen, deltime);
}

/// <summary>Receiver of the native layer's messages (node "MyAdsHelperBridge"): foreground returns, the
/// identifier answer, and the pause and resume notices.</summary>
public sealed class MyAdsHelperBridge : Component
{
    public static MyAdsHelperBridge? Instance { get; private set; }
    /// <summary>True until the first foreground request gets past its checks: that one asks for the app-open unit.</summary>
    public static bool isFirst = true;

    static MyAdsHelperBridge() { World.RegisterReset(() => { Instance = null; isFirst = true; }); }

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
    }

    /// <summary>The game came back to the foreground.</summary>
    public void showOpenAds(string description) => AdsProcessCB.Add(() => doShowOpenAds(description));

    private void doShowOpenAds(string description)
    {
        Log.Info("mysdk: call here=" + description);
        var ads = AdsHelper.Instance;
        bool showing = ads.Alive() && ads!.isAdsShowing;
        Log.Info("mysdk: isAdsShowing=" + showing);
        var gh = GameHelper.Instance;
        if (gh != null && !gh.isAlowShowOpen)
        {
            gh.isAlowShowOpen = true;
            return;
        }
        if (showing || !ads.Alive() || !ads!.isShowOpenAds(false)) return;

        var sdk = SDKManager.Instance;
        if (sdk != null && sdk.showMyOpenAds())
        {
            isFirst = false;
            return;
        }
        bool shown = ads.showFull(isFirst, 99, false, false, "OpenAds", false, st =>
        {
            if (st != AD_State.AD_CLOSE && st != AD_State.AD_SHOW_FAIL) return;
            var m = SDKManager.Instance;
            if (m != null) m.flagTimeScale = 0;
            Time.timeScale = 1f;
            m?.CBPauseGame?.Invoke(false);
        });
        if (shown && sdk != null)
        {
            sdk.flagTimeScale = 1;
            Time.timeScale = 0f;
            var popup = sdk.PopupShowFirstAds;
            popup?.SetActive(true);
            AdsProcessCB.Add(() => popup?.SetActive(false), 3f);
            sdk.CBPauseGame?.Invoke(true);
        }
        isFirst = false;
    }

    public void requestIDFACallBack(string text)
    {
        Log.Info("mysdk: MyAdsHelperBridge requestIDFACallBack=" + text);
        AdsHelper.Instance?.initAds();
    }

    public void gameIsResignActive(string text)
    {
        var ads = AdsHelper.Instance;
        if (ads == null) return;
        if (ads.statuschekAdsFullErr == 1) ads.statuschekAdsFullErr = 2;
        if (ads.statuschekAdsGiftErr == 1) ads.statuschekAdsGiftErr = 2;
    }

    public void gameIsBecomeActive(string text)
    {
        Log.Info("MyAdsHelperBridge gameIsBecomeActive");
        var ads = AdsHelper.Instance;
        if (ads != null && (ads.statuschekAdsFullErr == 2 || ads.statuschekAdsGiftErr == 2))
            StartCoroutine(waitCheckAdsCloseErr());
    }

    private IEnumerator waitCheckAdsCloseErr()
    {
        yield return new WaitRealtime(2f);
        Log.Info("MyAdsHelperBridge waitCheckAdsCloseErr");
        AdsHelper.Instance?.waitStatusAdsCloseErr();
    }

    public void iOSCBOnShowCMP(string text) => Log.Info("mysdk: MyAdsHelperBridge iOSCBOnShowCMP=" + text);
    public void iOSCBCMP(string text) => Log.Info("mysdk: MyAdsHelperBridge iOSCBCMP=" + text);
}

/// <summary>The desktop's native layer: when the window loses or regains focus it sends the messages the
/// phone's native layer sends to "MyAdsHelperBridge".</summary>
public sealed class DesktopNativeLayer : Component
{
    public override void OnApplicationPause(bool paused)
    {
        var bridge = World.Root.FindDeep("MyAdsHelperBridge");
        if (bridge == null) return;
        if (paused) bridge.SendMessage("gameIsResignActive", "");
        else
        {
            bridge.SendMessage("gameIsBecomeActive", "");
            bridge.SendMessage("showOpenAds", "applicationDidBecomeActive");
        }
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
/// listener; the plugin's callbacks are raised as the bridge's events on the plugin's own thread.</summary>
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
    static MyOpenAdsStaticCtrl() { World.RegisterReset(() => Instance = null); }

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
        yield return new WaitRealtime(3f);
        btCclose?.Node.SetActive(true);
    }

    public void onClickAds()
    {
        if (isClose) closePopup();
        openUrl(_link);
    }

    /// <summary>Opens a link with the system's URL opener; only http and https links are opened.</summary>
    public static Action<string> OpenUrl = url =>
    {
        Log.Info("url: open " + url);
        PluginBridge.Cue?.Invoke("↗ " + url);
    };

    private static void openUrl(string url)
    {
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) OpenUrl(url);
        else if (url.Length > 0) Log.Info("url: refused " + url);
    }
}

/// <summary>The open-ads part of the SDK manager: the launch counter, the first-start ad window and the
/// in-house open ad.</summary>
public sealed partial class SDKManager
{
    public MyOpenAdsOb myAdsOpen = new();
    public bool isMyAdsOpenLoaded;
    public float tcheckFirstShow, tpreCheck;
    public int flagTimeScale;
    /// <summary>Told when an open ad pauses (true) or resumes (false) the game; nothing registers it here.</summary>
    public Action<bool>? CBPauseGame;
    /// <summary>The static in-house open-ad popup (scene value).</summary>
    public MyOpenAdsStaticCtrl? popupMyOpenAds;

    private int _newDay = -1;

    /// <summary>The calendar day changed since the last run (kept in "mem_day_4new", "mem_month_4new", "mem_year_4new").</summary>
    public bool flagNewDay
    {
        get
        {
            if (_newDay < 0) _newDay = checkNewDay() ? 1 : 0;
            return _newDay == 1;
        }
    }

    private static bool checkNewDay()
    {
        var today = DateTime.Now;
        bool isNew = Prefs.GetInt("mem_day_4new", 0) != today.Day || Prefs.GetInt("mem_month_4new", 0) != today.Month
                     || Prefs.GetInt("mem_year_4new", 0) != today.Year;
        if (isNew)
        {
            Prefs.SetInt("mem_day_4new", today.Day);
            Prefs.SetInt("mem_month_4new", today.Month);
            Prefs.SetInt("mem_year_4new", today.Year);
            Log.Info("mysdk: Adjust Helper log retention");
            AdjustHelper.LogEvent(AdjustEventName.Retention, null);
        }
        return isNew;
    }

    // ---------------- first-start window ----------------

    internal void openAdsStart()
    {
        Prefs.SetInt("mem_gl_count_play", Prefs.GetInt("mem_gl_count_play", 0) + 1);
        _ = flagNewDay;
        var ads = AdsHelper.Instance;
        tcheckFirstShow = ads.Alive() && ads!.isShowOpenAds(true) ? 0f : 1000f;
        tpreCheck = 0f;
        MyAdsOpenBridge.onLoaded += onMyAdsOpenLoaded;
        MyAdsOpenBridge.onLoadFail += onMyAdsOpenLoadFail;
        MyAdsOpenBridge.onOpen += onMyAdsOpenOpen;
        MyAdsOpenBridge.onClose += onMyAdsOpenClose;
        loadMyOpenAds();
    }

    internal void openAdsStop()
    {
        MyAdsOpenBridge.onLoaded -= onMyAdsOpenLoaded;
        MyAdsOpenBridge.onLoadFail -= onMyAdsOpenLoadFail;
        MyAdsOpenBridge.onOpen -= onMyAdsOpenOpen;
        MyAdsOpenBridge.onClose -= onMyAdsOpenClose;
    }

    internal void openAdsFrame()
    {
        var ads = AdsHelper.Instance;
        if (ads.Alive() && tcheckFirstShow < ads!.currConfig.OpenAdTimeWaitShowFirst)
        {
            tcheckFirstShow += Time.deltaTime;
            if (!ads.isShowFulled)
            {
                if (tcheckFirstShow - tpreCheck >= 0.5f)
                {
                    tpreCheck = tcheckFirstShow;
                    if (ads.isFull4Show(true, true, true))
                    {
                        tcheckFirstShow = 10000f;
                        StartCoroutine(showFirstAds());
                    }
                }
            }
            else tcheckFirstShow = 10000f;
        }
        // a stopped clock is released by a touch once the ad has had 200 frames
        if (flagTimeScale > 0 && Time.timeScale == 0f)
        {
            flagTimeScale++;
            if (Input.PointerHeld && flagTimeScale > 200)
            {
                flagTimeScale = 0;
                Time.timeScale = 1f;
            }
        }
    }

    private IEnumerator showFirstAds()
    {
        PopupShowFirstAds?.SetActive(true);
        yield return new WaitSeconds(1.5f);
        PopupShowFirstAds?.SetActive(false);
        var ads = AdsHelper.Instance;
        if (ads.Alive() && ads!.isShowFulled) yield break;
        if (GameHelper.showAppOpenAdFirst())
        {
            flagTimeScale = 1;
            Time.timeScale = 0f;
            CBPauseGame?.Invoke(true);
        }
        else flagTimeScale = 0;
    }

    // ---------------- in-house open ad ----------------

    private void onMyAdsOpenLoaded()
    {
        Log.Info("mysdk: Sdkmanager onMyAdsOpenLoaded");
        isMyAdsOpenLoaded = true;
    }

    private void onMyAdsOpenLoadFail(string err) => Log.Info("mysdk: Sdkmanager onMyAdsOpenLoadFail");
    private void onMyAdsOpenOpen() => Log.Info("mysdk: Sdkmanager onMyAdsOpenOpen");
    private void onMyAdsOpenClose() => Log.Info("mysdk: Sdkmanager onMyAdsOpenClose");

    /// <summary>Reads the stored record and gets its creative ready (from the cache, or downloaded).</summary>
    public void loadMyOpenAds()
    {
        var text = Prefs.GetString("my_open_ads_data_mem", "");
        myAdsOpen = new MyOpenAdsOb();
        myAdsOpen.fromString(text);
        int count = Prefs.GetInt("my_open_ads_show_count_mem", 0);
        Log.Info("mysdk: Sdkmanager loadMyOpenAds data=" + text + ", countshow=" + count);
        if (count <= 0 || myAdsOpen.status <= 0 || myAdsOpen.linkAds.Length < 11) return;
        if (myAdsOpen.isStatic != 1)
        {
            if (MyOpenAdsFiles.isCached(myAdsOpen.linkAds, 0)) MyAdsOpenBridge.Instance?.load(MyOpenAdsFiles.cachePath(myAdsOpen.linkAds, 0), true);
            else downMyopenAds();
        }
        else MyOpenAdsFiles.download(myAdsOpen.linkAds, 1, null);
    }

    /// <summary>Downloads the current record's creative (and its "no" button picture) into the cache.</summary>
    public void downMyopenAds()
    {
        Log.Info("mysdk: Sdkmanager downMyopenAds");
        var ob = myAdsOpen;
        if (ob.linkAds.Length >= 11)
        {
            if (ob.isStatic == 1) MyOpenAdsFiles.download(ob.linkAds, 1, null);
            else
            {
                var link = ob.linkAds;
                MyOpenAdsFiles.download(link, 0, ok =>
                {
                    if (ok) MyAdsOpenBridge.Instance?.load(MyOpenAdsFiles.cachePath(link, 0), true);
                });
            }
        }
        if (ob.btNo.Length >= 11 && !MyOpenAdsFiles.isCached(ob.btNo, 1)) MyOpenAdsFiles.download(ob.btNo, 1, null);
    }

    /// <summary>Tries the in-house open ad; true when it is shown. Each call spends one of the record's shows.</summary>
    public bool showMyOpenAds()
    {
        Log.Info("mysdk: Sdkmanager showMyOpenAds");
        int count = Prefs.GetInt("my_open_ads_show_count_mem", 0);
        Log.Info("mysdk: Sdkmanager showMyOpenAds countshow=" + count);
        if (count <= 0) return false;
        Prefs.SetInt("my_open_ads_show_count_mem", count - 1);
        var ob = myAdsOpen;
        if (ob.status < 1 || ob.linkAds.Length < 11) return false;
        Log.Info("mysdk: Sdkmanager showMyOpenAds isStatic=" + ob.isStatic + ", isload=" + isMyAdsOpenLoaded);
        if (ob.isStatic == 1)
        {
            var popup = popupMyOpenAds ?? MyOpenAdsStaticCtrl.Instance;
            if (popup == null) return false;
            popup.open();
            popup.initAds(ob.status == 1, ob.linkAds, ob.linkStore);
            return true;
        }
        if (!isMyAdsOpenLoaded) return false;
        MyAdsOpenBridge.Instance?.show(MyOpenAdsFiles.cachePath(ob.linkAds, 0), ob.status == 2 ? 0 : 1, 0);
        return true;
    }
}

/// <summary>Runs the SDK manager's open-ads work: at start (the launch counter first) and every frame.</summary>
public sealed class SdkOpenAdsRunner : Component
{
    public override void Start() => SDKManager.Instance?.openAdsStart();
    public override void Update() => SDKManager.Instance?.openAdsFrame();
    public override void OnDestroy() => SDKManager.Instance?.openAdsStop();
}
