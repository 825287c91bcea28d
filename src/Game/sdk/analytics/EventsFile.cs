using System.Text.Json;
using Engine;

namespace plexon.sdk;

/// <summary>Reported events, one JSON object per line in "events.jsonl" of the data folder, so a
/// person can read what the game reported. Tests read <see cref="Recent"/>.</summary>
public static class EventsFile
{
    private static readonly object _lock = new();
    private static string? _path;
    private static readonly List<(string kind, string name, IReadOnlyDictionary<string, string>? data)> _recent = new();

    public static void Open(string? path) { lock (_lock) _path = path; }

    public static IReadOnlyList<(string kind, string name, IReadOnlyDictionary<string, string>? data)> Recent
    {
        get { lock (_lock) return _recent.ToList(); }
    }

    /// <summary>Names of the recorded events of one kind ("analytics", "attribution", "resource", ...), oldest first.</summary>
    public static List<string> Names(string kind) { lock (_lock) return _recent.Where(e => e.kind == kind).Select(e => e.name).ToList(); }

    public static void Clear() { lock (_lock) _recent.Clear(); }

    public static void Write(string kind, string name, IReadOnlyDictionary<string, string>? data = null)
    {
        lock (_lock)
        {
            _recent.Add((kind, name, data == null ? null : new Dictionary<string, string>(data)));
            if (_recent.Count > 5000) _recent.RemoveRange(0, 1000);
            if (_path == null) return;
            try
            {
                var rec = new Dictionary<string, object?>
                {
                    ["t"] = SdkUtil.systemCurrentMiliseconds(),
                    ["kind"] = kind,
                    ["name"] = name,
                };
                if (data != null) rec["data"] = data;
                File.AppendAllText(_path, JsonSerializer.Serialize(rec) + "\n");
            }
            catch (Exception e) { Log.Error("mysdk: events file: " + e.Message); }
        }
    }
}
