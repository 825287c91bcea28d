namespace Engine;

/// <summary>The engine log: every line goes to the console (unless muted) and to a file in the data folder.</summary>
public static class Log
{
    private static readonly object _lock = new();
    private static RotatingFile? _file;

    /// <summary>Size at which the log file starts over (the older part kept as "game.1.log" and so on).</summary>
    public const long FileMaxBytes = 4L * 1024 * 1024;
    /// <summary>Older log files kept beside the current one (the previous runs' logs among them).</summary>
    public const int FileKeep = 3;
    private static readonly List<string> _capture = new();
    private static bool _captureOn;

    /// <summary>Console output; tests turn it off to stay quiet.</summary>
    public static bool ConsoleEnabled { get; set; } = true;
    public static event Action<string>? LineWritten;

    /// <summary>Which lines also reach the console (all when null); the file and the capture get every line.
    /// The desktop keeps the SDK's chatter off the console unless asked for it.</summary>
    public static Func<string, bool>? ConsoleFilter { get; set; }

    private static int _errors;
    /// <summary>Error lines written since the start (or the last <see cref="ResetErrorCount"/>).</summary>
    public static int ErrorCount => Volatile.Read(ref _errors);
    public static void ResetErrorCount() => Interlocked.Exchange(ref _errors, 0);

    private static List<string>? _early;
    /// <summary>Lines written before the log file opens are kept (up to this many) and written into the file
    /// when it opens, so messages of the start-up reach it too.</summary>
    public const int EarlyLines = 500;

    /// <summary>Keeps the lines written from now on until <see cref="OpenFile"/> (or <see cref="CloseFile"/>).</summary>
    public static void KeepUntilFileOpens() { lock (_lock) _early ??= new List<string>(); }

    /// <summary>Writes the log into <paramref name="path"/> as well, a new file for this run (the last
    /// <see cref="FileKeep"/> older ones are kept), none growing past <see cref="FileMaxBytes"/>.</summary>
    public static void OpenFile(string path)
    {
        lock (_lock)
        {
            try
            {
                _file?.Dispose();
                // one file per run: the previous run's log becomes the first older copy
                _file = new RotatingFile(path, FileMaxBytes, FileKeep, append: false);
                if (_early != null) foreach (var l in _early) _file.WriteLine(l);
            }
            catch (Exception e) { _file = null; Console.Error.WriteLine($"log file {path}: {e.Message}"); }
            _early = null;
        }
    }

    public static void CloseFile() { lock (_lock) { _file?.Dispose(); _file = null; _early = null; } }

    /// <summary>Keeps lines in memory so tests can assert on them.</summary>
    public static void StartCapture() { lock (_lock) { _captureOn = true; _capture.Clear(); } }
    public static List<string> Captured() { lock (_lock) return _capture.ToList(); }
    public static void StopCapture() { lock (_lock) { _captureOn = false; _capture.Clear(); } }

    public static void Info(string msg) => Write("", msg);
    public static void Warn(string msg) => Write("warning: ", msg);
    public static void Error(string msg) => Write("error: ", msg);

    private static void Write(string level, string msg)
    {
        var line = level + msg;
        if (level.Length > 0 && level[0] == 'e') Interlocked.Increment(ref _errors);
        var filter = ConsoleFilter;
        bool toConsole = ConsoleEnabled && (filter == null || filter(line));
        lock (_lock)
        {
            if (toConsole) Console.WriteLine(line);
            var stamped = $"{DateTime.Now:HH:mm:ss.fff} {line}";
            if (_file != null) _file.WriteLine(stamped);
            else if (_early != null && _early.Count < EarlyLines) _early.Add(stamped);
            if (_captureOn) _capture.Add(line);
        }
        var listeners = LineWritten;
        if (listeners == null) return;
        // listeners are game or test code; one that throws must not break the code that logged
        // (the world's guard itself logs), so its failure is written down and the others still hear
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<string>)d)(line); }
            catch (Exception e)
            {
                lock (_lock)
                {
                    var note = $"error: log listener failed: {e.GetType().Name}: {e.Message}";
                    if (ConsoleEnabled) Console.WriteLine(note);
                    _file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {note}");
                }
            }
        }
    }
}
