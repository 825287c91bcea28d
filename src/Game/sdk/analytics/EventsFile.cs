using System.Globalization;
using System.Text.Json;
using Engine;

namespace plexon.sdk;

/// <summary>One reported event: where it went (<see cref="Kind"/>), its name, its parameters (text or
/// integer values, in the order they were added) and, for attribution, its event token.</summary>
public sealed record EventRecord(long Time, string Kind, string Name, IReadOnlyList<KeyValuePair<string, object>>? Params, string? Token)
{
    /// <summary>The parameters as text (integers in decimal).</summary>
    public IReadOnlyDictionary<string, string>? Data =>
        Params == null ? null : Params.GroupBy(p => p.Key).ToDictionary(g => g.Key, g => Convert.ToString(g.Last().Value, CultureInfo.InvariantCulture) ?? "");
}

/// <summary>Reported events, one JSON object per line in "events.jsonl" of the data folder, so a person can
/// read what the game reported, and the most recent ones in memory (for tests; a new world starts them
/// afresh). Each record has one of the kinds below.</summary>
public static class EventsFile
{
    /// <summary>Every event logged through <see cref="FIRhelper.logEvent(string)"/>, as the engine's analytics service receives it.</summary>
    public const string KindAnalytics = "analytics";
    /// <summary>Other custom events of the engine's analytics service.</summary>
    public const string KindEngine = "engine";
    /// <summary>What reached the analytics back end (directly, or flushed after its "login" event).</summary>
    public const string KindFirebase = "firebase";
    /// <summary>User properties of the analytics back end.</summary>
    public const string KindUserProperty = "user_property";
    /// <summary>Attribution events with their partner parameters.</summary>
    public const string KindAttribution = "attribution";
    /// <summary>The resource records of the API client.</summary>
    public const string KindResource = "resource";

    private static readonly object _lock = new();
    private static string? _path;
    private static RotatingFile? _file;
    private static bool _failed;

    /// <summary>Size at which "events.jsonl" starts over; the older part is kept as "events.1.jsonl" and so on.</summary>
    public const long FileMaxBytes = 4L * 1024 * 1024;
    public const int FileKeep = 2;
    private static readonly List<EventRecord> _recent = new();

    /// <summary>How many records the memory keeps (the oldest fifth goes when it is full); the file keeps them all.
    /// A new world puts it back to 5000.</summary>
    public static int RecentLimit { get; set; } = DefaultRecentLimit;
    public const int DefaultRecentLimit = 5000;

    static EventsFile() { World.RegisterReset(() => { Clear(); RecentLimit = DefaultRecentLimit; }); }

    public static void Open(string? path)
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
            _failed = false;
            _path = path;
        }
    }

    public static IReadOnlyList<(string kind, string name, IReadOnlyDictionary<string, string>? data)> Recent
    {
        get { lock (_lock) return _recent.Select(r => (r.Kind, r.Name, r.Data)).ToList(); }
    }

    /// <summary>The recent records with their typed parameters and tokens, oldest first.</summary>
    public static IReadOnlyList<EventRecord> Records { get { lock (_lock) return _recent.ToList(); } }

    /// <summary>Names of the recorded events of one kind, oldest first.</summary>
    public static List<string> Names(string kind) { lock (_lock) return _recent.Where(e => e.Kind == kind).Select(e => e.Name).ToList(); }

    public static void Clear() { lock (_lock) _recent.Clear(); }

    /// <summary>Records an event whose parameters are all text.</summary>
    public static void Write(string kind, string name, IReadOnlyDictionary<string, string>? data = null) =>
        WriteRecord(kind, name, data?.Select(p => new KeyValuePair<string, object>(p.Key, p.Value)).ToList());

    /// <summary>Records an event with text or integer parameters (kept in the given order) and an optional token.</summary>
    public static void WriteRecord(string kind, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters, string? token = null)
    {
        var rec = new EventRecord(SdkClock.Now(), kind ?? "", name ?? "", parameters?.ToList(), token);
        lock (_lock)
        {
            _recent.Add(rec);
            int limit = Math.Max(10, RecentLimit);
            if (_recent.Count > limit) _recent.RemoveRange(0, Math.Max(1, limit / 5));
            if (_path == null || _failed) return;
            try
            {
                _file ??= new RotatingFile(_path, FileMaxBytes, FileKeep, append: true);
                _file.WriteLine(ToJson(rec));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                // said once: the events of this run stay in memory only
                _failed = true;
                Log.Error("mysdk: events file: " + e.Message + "; events are no longer written this run");
            }
        }
    }

    private static string ToJson(EventRecord r)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("t", r.Time);
            w.WriteString("kind", r.Kind);
            w.WriteString("name", r.Name);
            if (r.Token != null) w.WriteString("token", r.Token);
            if (r.Params != null)
            {
                w.WriteStartObject("data");
                foreach (var (k, v) in r.Params)
                {
                    if (v is int i) w.WriteNumber(k, i);
                    else if (v is long l) w.WriteNumber(k, l);
                    else w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture));
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
