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
            }
            catch (Exception e) { _file = null; Console.Error.WriteLine($"log file {path}: {e.Message}"); }
        }
    }

    public static void CloseFile() { lock (_lock) { _file?.Dispose(); _file = null; } }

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
        lock (_lock)
        {
            if (ConsoleEnabled) Console.WriteLine(line);
            _file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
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
