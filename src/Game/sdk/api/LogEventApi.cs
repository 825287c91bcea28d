using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Game;
using plexon.sdk;

namespace Myapi;

/// <summary>Record kinds; the member name is the last segment of the request path.</summary>
public enum MyEventLog { login = 0, logLevel = 1, logInApp = 2, logResource = 3, logSessionMode = 4, logAd = 5, logDie = 6 }

public enum AdsTypeLog { Interstitial = 0, Reward = 1 }

/// <summary>A record waiting to be sent again, stored as one line "logId;s;tryCount;s;url;s;jsonData".</summary>
public sealed class ObjectLog
{
    public const string Separator = ";s;";

    /// <summary>Wall-clock milliseconds when the record was stored.</summary>
    public long logId;
    public string url = "";
    public string jsonData = "";
    /// <summary>Resend attempts so far.</summary>
    public int tryCount;

    public string toData() =>
        logId.ToString(CultureInfo.InvariantCulture) + Separator + tryCount.ToString(CultureInfo.InvariantCulture) + Separator + url + Separator + jsonData;

    /// <summary>Reads a stored line; false (and nothing set) for a line that is not exactly four pieces
    /// with two integers first.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool fromData(string? line)
    {
        if (string.IsNullOrEmpty(line)) return false;
        var p = line.Split(Separator);
        if (p.Length != 4) return false;
        if (!long.TryParse(p[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) return false;
        if (!int.TryParse(p[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var tries)) return false;
        logId = id; tryCount = tries; url = p[2]; jsonData = p[3];
        return true;
    }
}

/// <summary>Event records for the maker's API server: a login record, one per advertisement shown and
/// one per resource change. Each record is posted once; a failed one is kept in "log.dat" of the data
/// folder and sent again later, one at a time, oldest first. Nothing waits for an upload and no failure
/// reaches the game. With no API base URL nothing is sent or stored.</summary>
public sealed partial class LogEventApi
{
    /// <summary>Age in ms up to which a record tried <see cref="MaxTries"/> or more times is still kept.</summary>
    public const long MaxAgeMs = 259_200_000L;
    public const int MaxTries = 4;
    /// <summary>Longest stored line read back; longer lines are treated as corrupt.</summary>
    public const int MaxLineLength = 256 * 1024;
    /// <summary>Most records kept in "log.dat"; beyond it the oldest are dropped (and logged).</summary>
    public const int MaxStoredRecords = 20_000;
    /// <summary>Most bytes of "log.dat" read at start: a larger file is read from this far before its end.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static LogEventApi? _instance;
    /// <summary>The single instance; created on first use, which loads the stored records.</summary>
    public static LogEventApi Instance => _instance ??= new LogEventApi();
    /// <summary>The instance when one was made, without making one.</summary>
    internal static LogEventApi? Existing => _instance;

    /// <summary>The clock of record times and ages: the SDK's one clock (<see cref="SdkClock"/>).
    /// Assigning a source replaces that clock's source for the whole SDK.</summary>
    public static Func<long> Clock
    {
        get => SdkClock.Now;
        set => SdkClock.Use(value);
    }

    static LogEventApi()
    {
        World.RegisterReset(() => _instance = null);
    }

    public string platform = "ANDROID";
    /// <summary>Stored records awaiting upload, oldest first.</summary>
    public readonly List<ObjectLog> listQueueLog = new();
    /// <summary>A resend is in flight (resends form a single chain).</summary>
    public bool IsResending { get; private set; }

    private LogEventApi()
    {
        var raw = GameSettings.Current.ApiBaseUrl?.Trim() ?? "";
        if (raw.Length > 0 && BaseUrl.Length == 0)
            Log.Warn("mysdk: the API base URL setting is refused: it must be an http or https URL without '?', '#' or ';s;'; no record is sent or stored");
        readLog();
    }

    // ---------------- settings ----------------

    /// <summary>The API base URL ending in "/", or "" when none (or not an http/https URL) is set.</summary>
    public static string BaseUrl
    {
        get
        {
            var b = GameSettings.Current.ApiBaseUrl?.Trim() ?? "";
            if (b.Length == 0 || !WebRequest.IsHttpUrl(b) || b.Contains(ObjectLog.Separator, StringComparison.Ordinal)
                || b.Contains('\n') || b.Contains('\r') || b.Contains('?') || b.Contains('#')) return "";
            return b.EndsWith('/') ? b : b + "/";
        }
    }

    public static bool Enabled => BaseUrl.Length > 0;

    /// <summary>"log.dat" in the data folder; null when there is no data folder.</summary>
    public static string? LogPath
    {
        get
        {
            var dir = GameSettings.Current.DataDir;
            return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, "log.dat");
        }
    }

    // ---------------- records ----------------

    /// <summary>The request URL of a record kind with the common query.</summary>
    public string getbaseParam(MyEventLog eventLog)
    {
        var ads = DeviceInfo.advertisingId;
        var id = ads.Length >= 3 ? ads : DeviceInfo.deviceId;
        long sec = SdkClock.Now() / 1000L;
        return BaseUrl + "api/" + eventLog + "?gameid=" + AppConfig.gameID.ToString(CultureInfo.InvariantCulture)
            + "&deviceid=" + Uri.EscapeDataString(id)
            + "&version=" + AppConfig.verapp.ToString(CultureInfo.InvariantCulture)
            + "&platform=" + Uri.EscapeDataString(platform)
            + "&country=" + Uri.EscapeDataString(DeviceInfo.countryCode)
            + "&createTime=" + sec.ToString(CultureInfo.InvariantCulture);
    }

    public void logLogin()
    {
        var body = Json(w => w.WriteString("country", DeviceInfo.countryCode));
        SdkUtil.logd("logLogin:=" + body);
        LogEvent(MyEventLog.login, body);
    }

    /// <summary>The record of an advertisement shown; its count (preference "gameResCountAds", from 1)
    /// rises by one per advertisement.</summary>
    public void LogAds(AdsTypeLog typeLog, string where)
    {
        int count = Prefs.GetInt("gameResCountAds", 1);
        Prefs.SetInt("gameResCountAds", count + 1);
        var body = Json(w =>
        {
            w.WriteNumber("level", GameRes.Level);
            w.WriteString("typeAd", typeLog.ToString());
            w.WriteString("where", where ?? "");
            w.WriteNumber("count", count);
        });
        SdkUtil.logd("logads:=" + body);
        LogEvent(MyEventLog.logAd, body);
    }

    public void logResource(int lv, string flowtype, string itemtype, int itemid, string currency, int amount, int vaB, int vaA, string des)
    {
        // a readable trace of every resource record, also when no server is configured
        EventsFile.Write(EventsFile.KindResource, flowtype, new Dictionary<string, string>
        {
            ["lv"] = lv.ToString(CultureInfo.InvariantCulture),
            ["flowtype"] = flowtype,
            ["itemtype"] = itemtype,
            ["itemid"] = itemid.ToString(CultureInfo.InvariantCulture),
            ["currency"] = currency,
            ["amount"] = amount.ToString(CultureInfo.InvariantCulture),
            ["vaB"] = vaB.ToString(CultureInfo.InvariantCulture),
            ["vaA"] = vaA.ToString(CultureInfo.InvariantCulture),
            ["des"] = des,
        });
        var body = Json(w =>
        {
            w.WriteNumber("level", lv);
            w.WriteString("flowType", flowtype ?? "");
            w.WriteString("itemType", itemtype ?? "");
            w.WriteNumber("itemId", itemid);
            w.WriteString("currency", currency ?? "");
            w.WriteNumber("amount", amount);
            w.WriteNumber("valueBefore", vaB);
            w.WriteNumber("valueAfter", vaA);
            w.WriteString("dictionaryDetail", des ?? "");
        });
        SdkUtil.logd("logresource:=" + body);
        LogEvent(MyEventLog.logResource, body);
    }

    /// <summary>Compact JSON. ';' appears only inside strings there and is written as \u003B, so the
    /// stored line's ";s;" separator can never occur inside a body.</summary>
    private static string Json(Action<Utf8JsonWriter> members)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()).Replace(";", "\\u003B");
    }

    /// <summary>Posts a new record; on failure it is stored for a later resend, on success the stored ones are resent.</summary>
    public void LogEvent(MyEventLog eventLog, string jsonData)
    {
        if (!Enabled) { SdkUtil.logd("LogEvent skipped: no API server"); return; }
        var url = getbaseParam(eventLog);
        // stored before it is posted, so that neither a kill nor an exit while it is in flight loses it
        var rec = saveLog(url, jsonData);
        var api = ApiManager.Instance;
        if (!api.Alive()) { newFailed(rec); return; }
        _inFlight.Add(rec);
        api!.postRequest(url, jsonData, (ok, text) =>
        {
            if (!_inFlight.Remove(rec)) return; // the store was reset meanwhile
            if (isSuccess(ok, text))
            {
                SdkUtil.logd("LogEvent new ok");
                MarkChanged();
                pushMemLog();
                FlushIfIdle();
            }
            else newFailed(rec);
        });
    }

    /// <summary>A new record that could not be delivered joins the end of the queue; it is already in the file.</summary>
    private void newFailed(ObjectLog rec)
    {
        SdkUtil.logd("LogEvent new err");
        listQueueLog.Add(rec);
        TrimToBound();
    }

    /// <summary>A successful upload: the call succeeded and the answer holds "status":1 exactly (no
    /// spaces; a longer number such as 10 is not 1).</summary>
    public static bool isSuccess(bool ok, string? text)
    {
        if (!ok || string.IsNullOrEmpty(text)) return false;
        const string key = "\"status\":1";
        int i = 0;
        while ((i = text.IndexOf(key, i, StringComparison.Ordinal)) >= 0)
        {
            int end = i + key.Length;
            if (end >= text.Length) return true;
            char c = text[end];
            if (!char.IsAsciiDigit(c) && c != '.' && c != 'e' && c != 'E') return true;
            i = end;
        }
        return false;
    }

    /// <summary>Resends the oldest stored record: its try count rises and is stored first; on success it
    /// is removed and the next one follows. Nothing when a resend is already in flight.</summary>
    public void pushMemLog()
    {
        if (!Enabled || IsResending || listQueueLog.Count == 0) return;
        var rec = listQueueLog[0];
        rec.tryCount++;
        MarkChanged();
        var api = ApiManager.Instance;
        if (!api.Alive()) { FlushIfIdle(); return; }
        IsResending = true;
        api!.postRequest(rec.url, rec.jsonData, (ok, text) =>
        {
            IsResending = false;
            if (isSuccess(ok, text))
            {
                SdkUtil.logd("LogEvent try ok");
                listQueueLog.Remove(rec);
                MarkChanged();
                pushMemLog();
            }
            else SdkUtil.logd("LogEvent try err");
            // the end of a chain (nothing left, or a failure) writes the file at once
            FlushIfIdle();
        });
    }
}
