using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>The key-value preference store: ints, floats and strings under string keys.
/// Every setter writes the whole store through to its file; the file is replaced atomically
/// (temporary file, flush, rename) so a crash mid-write leaves the previous version intact.
/// A file that cannot be read is moved aside and the store starts empty.</summary>
public sealed class PrefsStore
{
    private enum Kind : byte { Int, Float, String }
    private readonly record struct Entry(Kind Kind, int I, float F, string? S);

    private readonly Dictionary<string, Entry> _map = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly string? _path;
    private int _batchDepth;
    private bool _dirty;

    /// <summary>Number of times the file was written (for tests and benchmarks).</summary>
    public int WriteCount { get; private set; }
    /// <summary>Set when the file was unreadable at load and has been moved aside.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>An in-memory store with no file.</summary>
    public PrefsStore() { }

    /// <summary>A store backed by <paramref name="path"/>; loads it when it exists.</summary>
    public PrefsStore(string path)
    {
        _path = path;
        Load();
    }

    public string? FilePath => _path;

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var text = File.ReadAllText(_path, Encoding.UTF8);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("preferences file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("t", out var t) || !v.TryGetProperty("v", out var val))
                    throw new FormatException($"bad entry '{p.Name}'");
                switch (t.GetString())
                {
                    case "i": _map[p.Name] = new Entry(Kind.Int, val.GetInt32(), 0, null); break;
                    case "f": _map[p.Name] = new Entry(Kind.Float, 0, val.GetSingle(), null); break;
                    case "s": _map[p.Name] = new Entry(Kind.String, 0, 0, val.GetString() ?? ""); break;
                    default: throw new FormatException($"bad type of '{p.Name}'");
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or DecoderFallbackException or UnauthorizedAccessException)
        {
            _map.Clear();
            var aside = _path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(_path, aside, true); QuarantinedPath = aside; }
            catch (Exception e2) { Log.Error($"preferences: could not move the unreadable file aside: {e2.Message}"); }
            Log.Error($"preferences: {_path} is unreadable ({e.Message}); it was kept as {aside} and the game starts with empty preferences");
        }
    }

    public bool HasKey(string key) { lock (_lock) return _map.ContainsKey(key); }

    public int GetInt(string key, int def = 0)
    {
        lock (_lock)
            return _map.TryGetValue(key, out var e) ? e.Kind switch { Kind.Int => e.I, Kind.Float => (int)e.F, _ => def } : def;
    }

    public float GetFloat(string key, float def = 0f)
    {
        lock (_lock)
            return _map.TryGetValue(key, out var e) ? e.Kind switch { Kind.Float => e.F, Kind.Int => e.I, _ => def } : def;
    }

    public string GetString(string key, string def = "")
    {
        lock (_lock)
            return _map.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S ?? "" : def;
    }

    public void SetInt(string key, int v) => Set(key, new Entry(Kind.Int, v, 0, null));
    public void SetFloat(string key, float v) => Set(key, new Entry(Kind.Float, 0, v, null));
    public void SetString(string key, string? v) => Set(key, new Entry(Kind.String, 0, 0, v ?? ""));

    public void DeleteKey(string key)
    {
        lock (_lock) { if (!_map.Remove(key)) return; _dirty = true; }
        Flush();
    }

    public void DeleteAll()
    {
        lock (_lock) { _map.Clear(); _dirty = true; }
        Flush();
    }

    public IReadOnlyList<string> Keys { get { lock (_lock) return _map.Keys.ToList(); } }
    public int Count { get { lock (_lock) return _map.Count; } }

    private void Set(string key, Entry e)
    {
        lock (_lock)
        {
            if (_map.TryGetValue(key, out var old) && old.Equals(e)) return;
            _map[key] = e;
            _dirty = true;
        }
        Flush();
    }

    /// <summary>Groups several setters into one file write.</summary>
    public IDisposable Batch()
    {
        lock (_lock) _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope : IDisposable
    {
        private PrefsStore? _s;
        public BatchScope(PrefsStore s) { _s = s; }
        public void Dispose()
        {
            if (_s == null) return;
            lock (_s._lock) _s._batchDepth--;
            _s.Flush();
            _s = null;
        }
    }

    /// <summary>Writes the store to its file when something changed.</summary>
    public void Flush()
    {
        if (_path == null) { lock (_lock) _dirty = false; return; }
        string json;
        lock (_lock)
        {
            if (!_dirty || _batchDepth > 0) return;
            json = Serialize();
            _dirty = false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path))!;
            Directory.CreateDirectory(dir);
            var tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(json);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(tmp, _path, true);
            WriteCount++;
        }
        catch (Exception e)
        {
            lock (_lock) _dirty = true;
            Log.Error($"preferences: could not write {_path}: {e.Message}");
        }
    }

    private string Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, e) in _map.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(k);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteString("t", "i"); w.WriteNumber("v", e.I); break;
                    case Kind.Float: w.WriteString("t", "f"); w.WriteNumber("v", e.F); break;
                    default: w.WriteString("t", "s"); w.WriteString("v", e.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

/// <summary>The process-wide preference store the game reads and writes (an in-memory one until the host opens a file).</summary>
public static class Prefs
{
    private static PrefsStore _store = new();
    public static PrefsStore Store { get => _store; set => _store = value ?? new PrefsStore(); }

    public static int GetInt(string key, int def = 0) => _store.GetInt(key, def);
    public static float GetFloat(string key, float def = 0f) => _store.GetFloat(key, def);
    public static string GetString(string key, string def = "") => _store.GetString(key, def);
    public static void SetInt(string key, int v) => _store.SetInt(key, v);
    public static void SetFloat(string key, float v) => _store.SetFloat(key, v);
    public static void SetString(string key, string v) => _store.SetString(key, v);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();
    public static void Save() => _store.Flush();
}
