using Engine;

namespace plexon.sdk;

/// <summary>Listener of the AdMob plugin client; callbacks may arrive on the plugin's own thread.</summary>
public interface IFAdsAdmobMy
{
    void onBannerLoaded();
    void onBannerLoadFail(string err);
    void onBannerClose();
    void onBannerOpen();
    void onBannerClick();
    void onBannerImpression();
    void onFullLoaded();
    void onFullLoadFail(string err);
    void onFullFailedToShow(string err);
    void onFullShowed();
    void onFullDismissed();
    void onFullImpresstion();
    void onGiftLoaded();
    void onGiftLoadFail(string err);
    void onGiftFailedToShow(string err);
    void onGiftShowed();
    void onGiftDismissed();
    void onGiftImpresstion();
    void onGiftReward();
}

/// <summary>The AdMob plugin client object ("plexon.plugin.myads.adsmob.AdsAdmobMy").</summary>
public interface IAdsAdmobMyPlugin
{
    void Initialize();
    void setBannerPos(int pos, float dxCenter);
    void showBanner(string adsId, int pos, bool iPad, float dxCenter);
    void hideBanner();
    void loadFull(string adsId);
    bool showFull();
    void loadGift(string adsId);
    bool showGift();
}

/// <summary>Listener of the in-house open ads ("plexon.plugin.myopenads.IFMyAdsOpen").</summary>
public interface IFMyAdsOpen
{
    void onLoaded();
    void onLoadFail(string err);
    void onStart();
    void onClose();
}

/// <summary>The in-house open ads client ("plexon.plugin.myopenads.MyAdsOpen").</summary>
public interface IMyAdsOpenPlugin
{
    void load(string path, bool isCache);
    bool show(string path, int flagBtNo, int isFull);
    void loadAndShow(string path, bool isCache, int flagBtNo, int isFull);
}

/// <summary>Device utilities ("plexon.plugin.util.GameUtil").</summary>
public interface IGameUtilPlugin
{
    void vibrate(object activity, int amplitude, int length);
    void appReview(object activity);
}

/// <summary>One call that crossed into the platform plugin (kept for inspection and tests).</summary>
public readonly record struct PluginCall(string ClassName, string Method, object?[] Args);

/// <summary>The bridge to the platform plugin classes. The platform installs its implementation
/// through the factories; every call is recorded with its class name, method and arguments.</summary>
public static class PluginBridge
{
    public const string GameUtilClass = "plexon.plugin.util.GameUtil";
    public const string AdsAdmobMyClass = "plexon.plugin.myads.adsmob.AdsAdmobMy";
    public const string AdmobListenerClass = "plexon.plugin.myads.adsmob.IFAdsAdmobMy";
    public const string MyAdsOpenClass = "plexon.plugin.myopenads.MyAdsOpen";
    public const string MyAdsOpenListenerClass = "plexon.plugin.myopenads.IFMyAdsOpen";

    private static readonly object _lock = new();
    private static readonly List<PluginCall> _calls = new();

    private const string DesktopActivity = "desktop";

    /// <summary>The current activity handed to every plugin call.</summary>
    public static object CurrentActivity { get; set; } = DesktopActivity;

    public static Func<IGameUtilPlugin> CreateGameUtil { get; set; } = () => new LoggingGameUtil();
    public static Func<object, IFAdsAdmobMy, IAdsAdmobMyPlugin> CreateAdsAdmobMy { get; set; } = (a, l) => new LoggingAdmob(l);
    public static Func<object, IFMyAdsOpen, IMyAdsOpenPlugin> CreateMyAdsOpen { get; set; } = (a, l) => new LoggingOpenAds(l);
    /// <summary>Static "configAppOpenAd" of the utility class.</summary>
    public static Action<object, int, int, int, int> ConfigAppOpenAd { get; set; } = (a, t, s, f, d) => { };
    /// <summary>Static "showAppOpenAd" of the utility class.</summary>
    public static Action ShowAppOpenAd { get; set; } = () => { };
    /// <summary>Shows a short on-screen note of what the plugin did (set by the running scene).</summary>
    public static Action<string>? Cue { get; set; }

    static PluginBridge()
    {
        World.RegisterReset(() =>
        {
            lock (_lock) _calls.Clear();
            // a new scene installs its own platform; until then nothing of the last one is reached
            CurrentActivity = DesktopActivity;
            CreateGameUtil = () => new LoggingGameUtil();
            CreateAdsAdmobMy = (a, l) => new LoggingAdmob(l);
            CreateMyAdsOpen = (a, l) => new LoggingOpenAds(l);
            ConfigAppOpenAd = (a, t, s, f, d) => { };
            ShowAppOpenAd = () => { };
            Cue = null;
        });
    }

    public static void Record(string cls, string method, params object?[] args)
    {
        lock (_lock)
        {
            _calls.Add(new PluginCall(cls, method, args));
            if (_calls.Count > 2000) _calls.RemoveRange(0, 500);
        }
        Log.Info($"mysdk: plugin {cls}.{method}({string.Join(", ", args.Select(a => a?.ToString() ?? "null"))})");
    }

    public static List<PluginCall> Calls { get { lock (_lock) return _calls.ToList(); } }
    public static void ClearCalls() { lock (_lock) _calls.Clear(); }

    public static void configAppOpenAd(int typeShow, int showat, int isShowFirstOpen, int deltime)
    {
        Record(GameUtilClass, "configAppOpenAd", CurrentActivity, typeShow, showat, isShowFirstOpen, deltime);
        ConfigAppOpenAd(CurrentActivity, typeShow, showat, isShowFirstOpen, deltime);
    }

    public static void showAppOpenAd()
    {
        Record(GameUtilClass, "showAppOpenAd");
        ShowAppOpenAd();
    }

    /// <summary>The desktop's utility class: vibration and review become on-screen cues.</summary>
    private sealed class LoggingGameUtil : IGameUtilPlugin
    {
        public void vibrate(object activity, int amplitude, int length)
        {
            Record(GameUtilClass, "vibrate", activity, amplitude, length);
            Cue?.Invoke($"~ vibrate {length} ms ~");
        }

        public void appReview(object activity)
        {
            Record(GameUtilClass, "appReview", activity);
            Cue?.Invoke("★ Rate this game ★");
        }
    }

    /// <summary>Desktop AdMob client until a simulated network is installed: it logs, never fills.</summary>
    private sealed class LoggingAdmob : IAdsAdmobMyPlugin
    {
        private readonly IFAdsAdmobMy _l;
        public LoggingAdmob(IFAdsAdmobMy l) { _l = l; Record(AdsAdmobMyClass, "<init>", CurrentActivity, AdmobListenerClass); }
        public void Initialize() => Record(AdsAdmobMyClass, "Initialize");
        public void setBannerPos(int pos, float dxCenter) => Record(AdsAdmobMyClass, "setBannerPos", pos, dxCenter);
        public void showBanner(string adsId, int pos, bool iPad, float dxCenter) { Record(AdsAdmobMyClass, "showBanner", adsId, pos, iPad, dxCenter); ThreadPool.QueueUserWorkItem(_ => _l.onBannerLoadFail("no network")); }
        public void hideBanner() => Record(AdsAdmobMyClass, "hideBanner");
        public void loadFull(string adsId) { Record(AdsAdmobMyClass, "loadFull", adsId); ThreadPool.QueueUserWorkItem(_ => _l.onFullLoadFail("no network")); }
        public bool showFull() { Record(AdsAdmobMyClass, "showFull"); return false; }
        public void loadGift(string adsId) { Record(AdsAdmobMyClass, "loadGift", adsId); ThreadPool.QueueUserWorkItem(_ => _l.onGiftLoadFail("no network")); }
        public bool showGift() { Record(AdsAdmobMyClass, "showGift"); return false; }
    }

    private sealed class LoggingOpenAds : IMyAdsOpenPlugin
    {
        private readonly IFMyAdsOpen _l;
        public LoggingOpenAds(IFMyAdsOpen l) { _l = l; Record(MyAdsOpenClass, "<init>", CurrentActivity, MyAdsOpenListenerClass); }
        public void load(string path, bool isCache) { Record(MyAdsOpenClass, "load", path, isCache); ThreadPool.QueueUserWorkItem(_ => _l.onLoadFail("no network")); }
        public bool show(string path, int flagBtNo, int isFull) { Record(MyAdsOpenClass, "show", path, flagBtNo, isFull); return false; }
        public void loadAndShow(string path, bool isCache, int flagBtNo, int isFull) { Record(MyAdsOpenClass, "loadAndShow", path, isCache, flagBtNo, isFull); ThreadPool.QueueUserWorkItem(_ => _l.onLoadFail("no network")); }
    }
}
