using Engine;
using Game;

namespace plexon.sdk;

/// <summary>An analytics event logged before the analytics back end was ready.</summary>
public sealed class QueueLogFir
{
    /// <summary>Value of <see cref="vaInt"/> for an event without an integer parameter.</summary>
    public const int NoInt = -1000000;

    public string nameevent = "";
    public string? paramName;
    public int vaInt = NoInt;
    public string vaString = "";
}

public enum RemoteFetchStatus { None, Pending, Success, Failure }

/// <summary>Analytics and remote configuration. Starts the analytics back end, queues events logged
/// before it is ready and flushes them after its login event, and fetches the remote configuration once
/// per run (off the main thread, answered through <see cref="MainThreadDispatcher"/>), handing the values
/// to the parsers that fill the ad configuration and the game switches. Its other parts, beside this file:
/// FIRhelper.Parser.cs (the parsers), FIRhelper.Update.cs (the update notice) and FIRhelper.OpenAds.cs
/// (the in-house open-ad record).</summary>
public sealed partial class FIRhelper : Component
{
    public static FIRhelper? Instance { get; private set; }

    /// <summary>0 until the analytics back end has been initialised, then 1.</summary>
    public static int statusInitFir { get; set; }
    /// <summary>Events waiting for the back end, oldest first.</summary>
    public static readonly List<QueueLogFir> listWaitLog = new();

    private static int _run;
    private static bool _fetchStarted;

    static FIRhelper()
    {
        World.RegisterReset(() =>
        {
            Instance = null;
            statusInitFir = 0;
            listWaitLog.Clear();
            _fetchStarted = false;
            Interlocked.Increment(ref _run);
        });
    }

    /// <summary>The push token read at creation ("get_gcm_id").</summary>
    public string gcmId = "";
    /// <summary>Outcome of this run's remote-configuration fetch.</summary>
    public RemoteFetchStatus LastFetchStatus { get; private set; }
    /// <summary>Number of completed <see cref="parserConfig"/> runs (one per successful fetch).</summary>
    public int ParseCount { get; private set; }

    private Dictionary<string, string> _activated = new(StringComparer.Ordinal);

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
        statusInitFir = 0;
        gcmId = Prefs.GetString("get_gcm_id", "");
        EventsFile.WriteRecord(EventsFile.KindEngine, "Login", new List<KeyValuePair<string, object>> { new("Login", 1) });
        prunePromoClicks();
        listWaitLog.Clear();
    }

    public override void Start()
    {
        Log.Info("mysdk: fir Start 0");
        Invoke(() => checkCountry(), 30f);
        Invoke(() => downloadPromoIcons(), 15f);
        guard("update notice", checkShowUpdate);
        checkDependencies();
    }

    // ---------------- start-up ----------------

    /// <summary>The back end's dependency check answers on a worker thread; when available, the
    /// initialisation is queued to the main thread.</summary>
    private void checkDependencies()
    {
        int run = _run;
        bool available = GameSettings.Current.FirebaseAvailable;
        MainThreadDispatcher.BeginHandover();
        Task.Run(() => available ? "Available" : "UnavailableMissing").ContinueWith(t =>
        {
            try
            {
                if (run != Volatile.Read(ref _run)) return;
                var status = t.Result;
                if (status == "Available")
                    MainThreadDispatcher.Enqueue(() => { if (run == _run && Instance == this && !Destroyed) InitializeFirebase(); });
                else
                    MainThreadDispatcher.Enqueue(() => { if (run == _run) Log.Info("mysdk: Could not resolve all Firebase dependencies: " + status); });
            }
            finally { MainThreadDispatcher.EndHandover(); }
        }, TaskScheduler.Default);
    }

    private void InitializeFirebase()
    {
        Log.Info("mysdk: firHelper InitializeFirebase");
        statusInitFir = 1;
        // push tokens arrive through onTokenReceived; messages are not used by this game
        startFetch();
        flushWaitLog();
    }

    /// <summary>The messaging back end's new push token.</summary>
    public void onTokenReceived(string token)
    {
        gcmId = token ?? "";
        Prefs.SetString("get_gcm_id", gcmId);
    }

    // ---------------- remote configuration fetch ----------------

    private void startFetch()
    {
        if (_fetchStarted) return;
        _fetchStarted = true;
        LastFetchStatus = RemoteFetchStatus.Pending;
        int run = _run;
        var s = GameSettings.Current;
        MainThreadDispatcher.BeginHandover();
        RemoteConfigService.FetchAsync(s.RemoteConfigSource, s.RemoteConfigTimeoutSeconds).ContinueWith(t =>
        {
            try
            {
                if (run != Volatile.Read(ref _run)) return;
                var r = t.Result;
                MainThreadDispatcher.Enqueue(() => onFetchDone(run, r));
            }
            finally { MainThreadDispatcher.EndHandover(); }
        }, TaskScheduler.Default);
    }

    private void onFetchDone(int run, RemoteConfigService.FetchResult r)
    {
        if (run != _run || Instance != this || Destroyed) return;
        var values = r.Ok ? RemoteConfigService.Decode(r.Text) : null;
        if (values == null)
        {
            LastFetchStatus = RemoteFetchStatus.Failure;
            Log.Info("mysdk: fir fetch failed: " + (r.Ok ? "the answer is not a JSON object" : r.Error) + "; the stored configuration stays");
            return;
        }
        LastFetchStatus = RemoteFetchStatus.Success;
        Log.Info("mysdk: fir fetch ok, values=" + values.Count);
        activate(values);
        parserConfig();
    }

    /// <summary>Makes fetched values the active ones (replacing the previous set).</summary>
    public void activate(Dictionary<string, string> values) => _activated = new Dictionary<string, string>(values, StringComparer.Ordinal);

    /// <summary>The active remote value of <paramref name="key"/>; "" when there is none.</summary>
    public string getRemoteString(string key) => _activated.TryGetValue(key, out var v) ? v : "";

    /// <summary>The active remote value of <paramref name="key"/> on the live instance; "" without one.</summary>
    public static string getString(string key) => Instance.Alive() ? Instance!.getRemoteString(key) : "";

    // ---------------- analytics ----------------

    private static bool Ready => Instance.Alive() && statusInitFir == 1;

    public static void logEvent(string title)
    {
        title ??= "";
        if (Ready) sendBackend(title, null, null);
        else
        {
            listWaitLog.Add(new QueueLogFir { nameevent = title });
            Log.Info("mysdk: firhelper memlog=" + title);
        }
        EventsFile.WriteRecord(EventsFile.KindAnalytics, title, null);
        Log.Info("mysdk: fir log1 event=" + title);
    }

    public static void logEvent(string name, string parameter, int value)
    {
        name ??= ""; parameter ??= "";
        if (Ready) sendBackend(name, parameter, value);
        else
        {
            listWaitLog.Add(new QueueLogFir { nameevent = name, paramName = parameter, vaInt = value });
            Log.Info("mysdk: firhelper memlog=" + name + ", param=" + parameter + ", int value=" + value);
        }
        EventsFile.WriteRecord(EventsFile.KindAnalytics, name, new List<KeyValuePair<string, object>> { new(parameter, value) });
        Log.Info("mysdk: fir log2 event=" + name);
    }

    public static void logEvent(string name, string parameter, string value)
    {
        name ??= ""; parameter ??= ""; value ??= "";
        if (Ready) sendBackend(name, parameter, value);
        else
        {
            listWaitLog.Add(new QueueLogFir { nameevent = name, paramName = parameter, vaString = value });
            Log.Info("mysdk: firhelper memlog=" + name + ", param=" + parameter + ", string value=" + value);
        }
        EventsFile.WriteRecord(EventsFile.KindAnalytics, name, new List<KeyValuePair<string, object>> { new(parameter, value) });
        Log.Info("mysdk: fir log3 event=" + name);
    }

    /// <summary>Sets a user property of the analytics back end; before it is ready nothing happens.</summary>
    public static void setUserProperty(string name, string property)
    {
        if (!Ready) return;
        EventsFile.WriteRecord(EventsFile.KindUserProperty, name ?? "", new List<KeyValuePair<string, object>> { new("value", property ?? "") });
        SdkUtil.logd("mysdk: fir user property " + name + "=" + property);
    }

    /// <summary>One event as the analytics back end receives it: a bare name, or one integer or text parameter.</summary>
    private static void sendBackend(string name, string? parameter, object? value)
    {
        var ps = parameter == null ? null : new List<KeyValuePair<string, object>> { new(parameter, value ?? "") };
        EventsFile.WriteRecord(EventsFile.KindFirebase, name, ps);
    }

    /// <summary>The back end's login event, then every queued event in order, each keeping its kind.</summary>
    private static void flushWaitLog()
    {
        sendBackend("login", null, null);
        foreach (var q in listWaitLog)
        {
            if (q.vaInt != QueueLogFir.NoInt) sendBackend(q.nameevent, q.paramName ?? "", q.vaInt);
            else if (!string.IsNullOrEmpty(q.vaString)) sendBackend(q.nameevent, q.paramName ?? "", q.vaString);
            else sendBackend(q.nameevent, null, null);
        }
        listWaitLog.Clear();
    }

    // ---------------- hooks of the cross promotion and the in-house open ads ----------------

    /// <summary>Prunes the stored promotion clicks (cross promotion).</summary>
    partial void prunePromoClicks();
    /// <summary>The country checks, 30 s after start.</summary>
    partial void checkCountry();
    /// <summary>Downloads the promotion icons, 15 s after start.</summary>
    partial void downloadPromoIcons();
    /// <summary>Parses "cf_my_game_promo_android".</summary>
    partial void parserGamePromo(string data);
    /// <summary>Parses "cf_my_open_ads_android" (the in-house open ad).</summary>
    partial void parserMyOpenAds(string data);
    /// <summary>Parses "cf_more_game_android".</summary>
    partial void parserMoreGame(string data);

    /// <summary>Runs one parsing step; a fault in it is logged and the remaining steps still run.</summary>
    private static void guard(string what, Action step)
    {
        try { step(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"mysdk: {what} threw: {e.GetType().Name}: {e.Message}");
        }
    }
}
