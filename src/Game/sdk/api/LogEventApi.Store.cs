using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using plexon.sdk;

namespace Myapi;

/// <summary>The retry store "log.dat": one record per line, "logId;s;tryCount;s;url;s;jsonData".
///
/// A new record is appended (and flushed to the system) before it is posted, so a kill loses nothing. Every
/// other change (a try counted, a record delivered) marks the file stale; the whole file is rewritten through a
/// temporary file and a rename, at once when the last rewrite is older than <see cref="RewriteInterval"/> or a
/// resend chain has ended, otherwise on the next tick after that interval. So draining a long queue rewrites the
/// file about once a second instead of twice per record; a kill in between can only send a record again or lose
/// one counted try, never lose a record.</summary>
public sealed partial class LogEventApi
{
    /// <summary>Shortest time between two rewrites while a chain is running.</summary>
    public static readonly TimeSpan RewriteInterval = TimeSpan.FromSeconds(1);

    /// <summary>New records being posted for the first time (stored, not yet in the queue).</summary>
    private readonly List<ObjectLog> _inFlight = new();
    /// <summary>Stored records addressed to another server than the configured one: kept, never sent.</summary>
    private readonly List<ObjectLog> _held = new();
    private bool _stale;
    private long _lastRewrite = long.MinValue;

    /// <summary>Records kept in the file but not sent because they belong to another server.</summary>
    public IReadOnlyList<ObjectLog> HeldRecords => _held;

    /// <summary>True while changes wait for the next rewrite.</summary>
    public bool HasPendingWrite => _stale;

    /// <summary>How many times the whole file was rewritten by this instance (for measurements).</summary>
    public int RewriteCount { get; private set; }

    /// <summary>Stopwatch ticks spent reading and writing the file in this process (for measurements).</summary>
    public static long StoreTicks => Interlocked.Read(ref _storeTicks);
    private static long _storeTicks;

    private static void Spent(long since) => Interlocked.Add(ref _storeTicks, Stopwatch.GetTimestamp() - since);

    // ---------------- appending ----------------

    /// <summary>A new stored record (try count 0), appended to the file and flushed before it is posted.</summary>
    public ObjectLog saveLog(string url, string jsonData)
    {
        var rec = new ObjectLog { logId = SdkClock.Now(), url = url, jsonData = jsonData, tryCount = 0 };
        var path = LogPath;
        if (path == null) return rec;
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // a line cut short by a crash must not swallow the next record
            bool needBreak = false;
            if (fs.Length > 0)
            {
                fs.Seek(-1, SeekOrigin.End);
                needBreak = fs.ReadByte() != '\n';
            }
            fs.Seek(0, SeekOrigin.End);
            // one write call per line: a killed process leaves the line whole or absent
            var bytes = Encoding.UTF8.GetBytes((needBreak ? "\n" : "") + rec.toData() + "\n");
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("mysdk: log.dat: could not store a record: " + e.Message);
        }
        Spent(t0);
        return rec;
    }

    // ---------------- rewriting ----------------

    /// <summary>Rewrites the file from the records still undelivered (the queue, those in flight, those held
    /// for another server): written to a temporary file first, then renamed over the old one, so a crash leaves
    /// either the old or the new file whole.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void saveListLog()
    {
        _stale = false;
        _lastRewrite = Stopwatch.GetTimestamp();
        var path = LogPath;
        if (path == null) return;
        var tmp = path + ".tmp";
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var w = new StreamWriter(fs, new UTF8Encoding(false), 1 << 16))
            {
                w.NewLine = "\n";
                foreach (var r in _held) w.WriteLine(r.toData());
                foreach (var r in listQueueLog) w.WriteLine(r.toData());
                foreach (var r in _inFlight) w.WriteLine(r.toData());
                w.Flush();
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            RewriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("mysdk: log.dat: could not rewrite the stored records: " + e.Message);
        }
        Spent(t0);
    }

    private void MarkChanged() => _stale = true;

    private bool IntervalPassed() =>
        _lastRewrite == long.MinValue || Stopwatch.GetElapsedTime(_lastRewrite) >= RewriteInterval;

    /// <summary>Rewrites now when changes wait and either no chain is running or the interval has passed.</summary>
    private void FlushIfIdle()
    {
        if (!_stale) return;
        if (!IsResending || IntervalPassed()) saveListLog();
    }

    /// <summary>Called every frame by the API client: writes waiting changes once the interval has passed.</summary>
    public void FlushIfDue()
    {
        if (_stale && IntervalPassed()) saveListLog();
    }

    /// <summary>Writes waiting changes now (on quit).</summary>
    public void Flush()
    {
        if (_stale) saveListLog();
    }

    /// <summary>Keeps at most <see cref="MaxStoredRecords"/> records, dropping the oldest (held ones first,
    /// then the front of the queue) and logging how many went.</summary>
    private void TrimToBound()
    {
        int over = _held.Count + listQueueLog.Count + _inFlight.Count - MaxStoredRecords;
        if (over <= 0) return;
        int fromHeld = Math.Min(over, _held.Count);
        _held.RemoveRange(0, fromHeld);
        int fromQueue = Math.Min(over - fromHeld, Math.Max(0, listQueueLog.Count - (IsResending ? 1 : 0)));
        if (fromQueue > 0) listQueueLog.RemoveRange(IsResending ? 1 : 0, fromQueue);
        Log.Warn($"mysdk: log.dat holds more than {MaxStoredRecords} records: dropped the {fromHeld + fromQueue} oldest");
        MarkChanged();
        FlushIfIdle();
    }

    // ---------------- loading ----------------

    /// <summary>Loads the stored records. A corrupt line is skipped; a record tried 4 or more times and older
    /// than 3 days is dropped (the file keeps it until the next rewrite). With a server set, a record addressed
    /// anywhere but that server's API is kept aside, unsent, and written back with the others. Only the last
    /// <see cref="MaxFileBytes"/> of a larger file are read, and only the newest <see cref="MaxStoredRecords"/>
    /// records kept.</summary>
    // the loops below run once, cold, at start: compiled optimised straight away rather than tiered up
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void readLog()
    {
        var path = LogPath;
        if (path == null || !File.Exists(path)) return;
        listQueueLog.Clear();
        _held.Clear();
        long now = SdkClock.Now();
        var prefix = Enabled ? BaseUrl + "api/" : null;
        int skipped = 0, dropped = 0, overflow = 0;
        bool cutHead = false;
        long t0 = Stopwatch.GetTimestamp();
        var kept = new Queue<(ObjectLog rec, bool held)>();
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
            if (fs.Length > MaxFileBytes)
            {
                fs.Seek(-MaxFileBytes, SeekOrigin.End);
                cutHead = true;
            }
            // no encoding detection: a damaged first line must not turn the whole file into another encoding
            using var reader = new StreamReader(fs, new UTF8Encoding(false), false, 1 << 16);
            var lines = new LineReader(reader, MaxLineLength);
            bool first = true;
            while (lines.Next(out var line, out bool tooLong))
            {
                // reading from the middle of a file starts inside a line: that part is not a record
                if (first && cutHead) { first = false; continue; }
                first = false;
                if (tooLong) { skipped++; continue; }
                if (line.Length == 0) continue;
                var rec = new ObjectLog();
                if (!rec.fromData(line)) { skipped++; continue; }
                if (rec.tryCount >= MaxTries && now - rec.logId > MaxAgeMs) { dropped++; continue; }
                bool held = prefix != null && !rec.url.StartsWith(prefix, StringComparison.Ordinal);
                kept.Enqueue((rec, held));
                if (kept.Count > MaxStoredRecords) { kept.Dequeue(); overflow++; }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("mysdk: log.dat: could not read the stored records: " + e.Message);
        }
        foreach (var (rec, held) in kept) (held ? _held : listQueueLog).Add(rec);
        Spent(t0);
        if (skipped > 0 || dropped > 0 || _held.Count > 0)
            Log.Info($"mysdk: log.dat loaded {listQueueLog.Count} records, skipped {skipped} corrupt lines, dropped {dropped} expired records, kept {_held.Count} for another server");
        if (cutHead || overflow > 0)
        {
            Log.Warn($"mysdk: log.dat was larger than its bound: only the newest {kept.Count} records were kept");
            MarkChanged();
        }
    }

    /// <summary>Splits a text into lines ("\n" or "\r\n") from block reads, holding at most a bounded number of
    /// characters of any line.</summary>
    private sealed class LineReader
    {
        private readonly StreamReader _r;
        private readonly int _max;
        private readonly char[] _buf = new char[1 << 15];
        private readonly StringBuilder _line = new();
        private int _pos, _len;
        private bool _eof;

        public LineReader(StreamReader r, int max) { _r = r; _max = max; }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Next(out string line, out bool tooLong)
        {
            _line.Clear();
            tooLong = false;
            line = "";
            bool any = false;
            while (true)
            {
                if (_pos >= _len)
                {
                    if (_eof) break;
                    _len = _r.Read(_buf, 0, _buf.Length);
                    _pos = 0;
                    if (_len <= 0) { _eof = true; _len = 0; break; }
                }
                any = true;
                int nl = Array.IndexOf(_buf, '\n', _pos, _len - _pos);
                int end = nl < 0 ? _len : nl;
                int take = Math.Min(end - _pos, _max - _line.Length);
                if (take > 0) _line.Append(_buf, _pos, take);
                if (end - _pos > take) tooLong = true;
                _pos = end;
                if (nl >= 0) { _pos = nl + 1; break; }
            }
            if (!any) return false;
            if (_line.Length > 0 && _line[^1] == '\r') _line.Length--;
            if (_line.Length > 0 && _line[0] == '\uFEFF') _line.Remove(0, 1);
            line = _line.ToString();
            return true;
        }
    }
}
