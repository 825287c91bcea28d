using System.Globalization;
using Engine;
using Game;

namespace plexon.sdk;

public enum AdjustEventName
{
    AdsFull = 0, AdsGift = 1, AdsTotal = 2, Unused3 = 3, LevelFail = 4, LevelPass = 5, ResGet = 6, ResSpend = 7, Retention = 8,
}

public enum AdjustLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }
public enum AdjustEnvironment { Sandbox, Production }

/// <summary>An attribution event and its tokens.</summary>
public sealed class MyAdjustEvent
{
    public string name = "";
    public string TokenAndroid = "";
    public string TokenIOS = "";
    public string getEventToken() => TokenAndroid;
}

/// <summary>Attribution events. Each event carries the common partner parameters (ads shown, push
/// token) before its own. The app token and the event tokens come from the settings.</summary>
public sealed class AdjustHelper : Component
{
    public static AdjustHelper? Instance { get; private set; }
    static AdjustHelper() { World.RegisterReset(() => Instance = null); }

    public bool eventBuffering;
    public bool sendInBackground;
    public bool launchDeferredDeeplink = true;
    public string appTokenAndroid = "{YourAppToken}";
    public string appTokeniOS = "{YourAppToken}";
    public AdjustLogLevel logLevel = AdjustLogLevel.Info;
    public AdjustEnvironment environment = AdjustEnvironment.Production;
    /// <summary>One entry per <see cref="AdjustEventName"/>, in enumeration order.</summary>
    public List<MyAdjustEvent> listEvent = new()
    {
        new MyAdjustEvent { name = "AdsFull" }, new MyAdjustEvent { name = "AdsGift" }, new MyAdjustEvent { name = "AdsTotal" },
    };
    public bool isInit;

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
        isInit = false;
        applySettings(GameSettings.Current);
        // starting the attribution client: app token, environment, log level, buffering, deep links
        bool suppress = logLevel == AdjustLogLevel.Suppress;
        Log.Info($"mysdk: adjust start environment={environment} loglevel={(suppress ? "suppress" : logLevel.ToString())} background={sendInBackground} buffering={eventBuffering} deeplink={launchDeferredDeeplink}");
        isInit = true;
    }

    /// <summary>The app token and one event entry per event name, tokens from the settings ("" when unset).</summary>
    private void applySettings(GameSettings s)
    {
        if (!string.IsNullOrWhiteSpace(s.AdjustAppToken)) appTokenAndroid = appTokeniOS = s.AdjustAppToken.Trim();
        if (Enum.TryParse<AdjustEnvironment>(s.AdjustEnvironment, true, out var env)) environment = env;
        var tokens = s.AdjustEventTokens ?? new Dictionary<string, string>();
        listEvent = Enum.GetValues<AdjustEventName>().Select(n =>
        {
            tokens.TryGetValue(n.ToString(), out var t);
            return new MyAdjustEvent { name = n.ToString(), TokenAndroid = t ?? "", TokenIOS = t ?? "" };
        }).ToList();
    }

    public override void OnApplicationPause(bool paused) =>
        SdkUtil.logd(paused ? "mysdk: adjust onPause" : "mysdk: adjust onResume");

    /// <summary>Tracks an attribution event with "Count_show_full", "Count_show_gift", "gcm_key" and then
    /// the entries of <paramref name="dicparam"/>. Dropped when the client is not started.</summary>
    public static void LogEvent(AdjustEventName nameEvent, Dictionary<string, string>? dicparam = null)
    {
        var h = Instance;
        if (!h.Alive() || !h!.isInit) return;
        int idx = (int)nameEvent;
        if (idx < 0 || idx >= h.listEvent.Count)
        {
            Log.Warn("mysdk: adjust event " + nameEvent + " has no token entry; dropped");
            return;
        }
        var common = AnalyticCommonParam.Instance;
        int full = common.Alive() ? common!.countShowAdsFull : Prefs.GetInt(AnalyticCommonParam.KeyCountShowAdsFull, 0);
        int gift = common.Alive() ? common!.countShowAdsGift : Prefs.GetInt(AnalyticCommonParam.KeyCountShowAdsGift, 0);
        var ps = new List<KeyValuePair<string, object>>
        {
            new("Count_show_full", full.ToString(CultureInfo.InvariantCulture)),
            new("Count_show_gift", gift.ToString(CultureInfo.InvariantCulture)),
            new("gcm_key", Prefs.GetString("get_gcm_id", "")),
        };
        if (dicparam != null)
            foreach (var (k, v) in dicparam) ps.Add(new(k ?? "", v ?? ""));
        EventsFile.WriteRecord(EventsFile.KindAttribution, nameEvent.ToString(), ps, h.listEvent[idx].getEventToken());
        Log.Info("mysdk: adjust event=" + nameEvent);
    }
}
