using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>The key-value preference store: ints, floats and strings under string keys.
/// Every setter writes the whole store through to its file; the file is replaced atomically
/// (temporary file, flush, rename) so a crash mid-write leaves the previous version intact.
/// A file with bad entries (or cut short) is moved aside for inspection and the store keeps every entry it
/// could read. When the file cannot be written (a read-only or full disk) the store says so once, keeps its
/// values in memory, tries again at the next change, and says when saving works again.</summary>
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
    /// <summary>Set when the file was unreadable at load (wholly or in part) and has been moved aside.</summary>
    public string? QuarantinedPath { get; private set; }
    /// <summary>Keys of the file's entries that could not be read at load.</summary>
    public IReadOnlyList<string> BadEntries => _bad;
    private readonly List<string> _bad = new();

    /// <summary>The last write failed (or the folder is known not to be writable): what is set now lives
    /// only until the game quits.</summary>
    public bool SaveFailing { get; private set; }
    /// <summary>Why saving fails, while it does.</summary>
    public string? SaveProblem { get; private set; }
    /// <summary>Changes of <see cref="SaveFailing"/>, counted (a screen shows its notice once per failing spell).</summary>
    public int SaveFailures { get; private set; }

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
        string? whole = null;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            ReadEntries(bytes, out whole);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            whole = e.Message;
        }
        if (whole == null && _bad.Count == 0) return;

        // set the file aside as it is, then write back what was read so the next start reads clean
        var aside = _path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try { File.Move(_path, aside, true); QuarantinedPath = aside; }
        catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { Log.Error($"preferences: could not move the unreadable file aside: {e2.Message}"); }
        string kept = _map.Count == 0 ? "the game starts with empty preferences" : $"the {_map.Count} readable entries are kept";
        string what = _bad.Count > 0
            ? $"{_bad.Count} bad {(_bad.Count == 1 ? "entry" : "entries")} ({string.Join(", ", _bad.Take(5).Select(k => "'" + k + "'"))}{(_bad.Count > 5 ? ", ..." : "")})" + (whole != null ? $" and {whole}" : "")
            : whole!;
        Log.Error($"preferences: {_path} is unreadable{(_map.Count > 0 ? " in part" : "")}: {what}; it was kept as {aside} and {kept}");
        if (_map.Count > 0) { _dirty = true; Flush(); }
    }

    /// <summary>Reads the entries of a preferences file one by one: a bad entry is skipped (its key noted), and
    /// where the text itself breaks off (a file cut short) the entries before the break are kept.
    /// <paramref name="broken"/> tells why the rest could not be read, or null when the whole file was read.</summary>
    private void ReadEntries(byte[] bytes, out string? broken)
    {
        broken = null;
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        try
        {
            // text that is not UTF-8 at all is not a preferences file
            _ = new UTF8Encoding(false, true).GetCharCount(span);
        }
        catch (DecoderFallbackException) { broken = "the file is not UTF-8 text"; return; }
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) { broken = "the file is empty"; return; }
            if (reader.TokenType != JsonTokenType.StartObject) { broken = "the file is not a JSON object"; return; }
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return;
                string key = reader.GetString() ?? "";
                if (!reader.Read()) break;
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    reader.Skip();
                    _bad.Add(key);
                    continue;
                }
                using var entry = JsonDocument.ParseValue(ref reader);
                if (TryEntry(entry.RootElement, out var e)) _map[key] = e;
                else _bad.Add(key);
            }
            broken = "the file breaks off";
        }
        catch (JsonException ex)
        {
            broken = $"the file breaks off ({ex.Message})";
        }
    }

    private static bool TryEntry(JsonElement v, out Entry e)
    {
        e = default;
        if (!v.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String || !v.TryGetProperty("v", out var val)) return false;
        switch (t.GetString())
        {
            case "i" when val.ValueKind == JsonValueKind.Number && val.TryGetInt32(out var i): e = new Entry(Kind.Int, i, 0, null); return true;
            // a number beyond the float range reads as infinity: not a value the game can have stored
            case "f" when val.ValueKind == JsonValueKind.Number && val.TryGetSingle(out var f) && float.IsFinite(f): e = new Entry(Kind.Float, 0, f, null); return true;
            case "s" when val.ValueKind == JsonValueKind.String: e = new Entry(Kind.String, 0, 0, val.GetString() ?? ""); return true;
            default: return false;
        }
    }

    /// <summary>Tells the store its file cannot be written (the folder was found read-only at start):
    /// <see cref="SaveFailing"/> turns on; nothing is logged here, the caller has said it.</summary>
    public void MarkUnsaved(string reason)
    {
        lock (_lock)
        {
            if (SaveFailing) return;
            SaveFailing = true; SaveProblem = reason; SaveFailures++;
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
    /// <summary>Stores a float. NaN and the infinities are refused (logged, the old value kept): the file format
    /// has no way to write them, and one would stop every later save.</summary>
    public void SetFloat(string key, float v)
    {
        if (!float.IsFinite(v))
        {
            Log.Error($"preferences: refused {v.ToString(CultureInfo.InvariantCulture)} for '{key}'; it keeps {GetFloat(key).ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        Set(key, new Entry(Kind.Float, 0, v, null));
    }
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
            bool recovered;
            lock (_lock) { recovered = SaveFailing; SaveFailing = false; SaveProblem = null; }
            if (recovered) Log.Info($"preferences: saving to {_path} works again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            bool first;
            lock (_lock)
            {
                _dirty = true;
                first = !SaveFailing;
                if (first) { SaveFailing = true; SaveProblem = e.Message; SaveFailures++; }
            }
            // said once: until a write works again, the values live in memory only
            if (first) Log.Warn($"preferences: could not write {_path}: {e.Message}; progress can't be saved until this is fixed");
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
                    case Kind.Float: w.WriteString("t", "f"); w.WriteNumber("v", float.IsFinite(e.F) ? e.F : 0f); break;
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
