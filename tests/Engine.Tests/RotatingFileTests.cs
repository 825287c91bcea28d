/*
 * Checks that a rotating log file keeps its size limit, shifts full files into numbered copies and
 * drops the oldest copy. Two tests drive RotatingFile directly and one drives the static Log,
 * whose open file is shared state and is therefore closed in a finally block. Each test closes its
 * writer before reading the files back, and Dispose then removes the directory they were written
 * to.
 */
namespace Engine.Tests;

public sealed class RotatingFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so even the two theory rows get separate
    /// directories.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rot-" + Guid.NewGuid().ToString("N"));

    public RotatingFileTests() { Directory.CreateDirectory(_dir); }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private string F(string name) => Path.Combine(_dir, name);

    [Fact]
    public void A_full_file_moves_up_the_copies_and_the_oldest_falls_off()
    {
        using (var f = new RotatingFile(F("game.log"), 1024, keep: 2, append: true))
            for (int i = 0; i < 100; i++) f.WriteLine($"line {i:000} " + new string('x', 40));
        // 100 lines of 49 bytes: about 20 per file; the current file and two older copies remain
        Assert.Equal(new[] { "game.1.log", "game.2.log", "game.log" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        foreach (var p in Directory.GetFiles(_dir)) Assert.InRange(new FileInfo(p).Length, 1, 1024);
        // Read from the oldest copy to the current file, since a higher number means an older
        // copy; any other order would break the consecutive check below.
        var all = File.ReadAllLines(F("game.2.log")).Concat(File.ReadAllLines(F("game.1.log"))).Concat(File.ReadAllLines(F("game.log"))).ToList();
        // the newest lines are all there, in order, with nothing cut
        Assert.EndsWith("line 099 " + new string('x', 40), all[^1]);
        var numbers = all.Select(l => int.Parse(l.AsSpan(5, 3), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.True(numbers[0] > 0, "nothing was dropped");
    }

    [Theory]
    [InlineData(true, 2, 0)]
    [InlineData(false, 1, 1)]
    public void A_new_run_appends_or_starts_a_new_file_keeping_the_last_one(bool append, int linesInCurrent, int copies)
    {
        // 1 << 20 bytes is far above what is written, so only opening can rotate. With append
        // false the first open finds nothing to move, and the second moves "first run" to copy 1.
        using (var f = new RotatingFile(F("events.jsonl"), 1 << 20, keep: 3, append: append)) f.WriteLine("first run");
        using (var f = new RotatingFile(F("events.jsonl"), 1 << 20, keep: 3, append: append)) f.WriteLine("second run");
        Assert.Equal(linesInCurrent, File.ReadAllLines(F("events.jsonl")).Length);
        Assert.Equal(copies, Directory.GetFiles(_dir, "events.*.jsonl").Length);
        if (!append) Assert.Equal("first run", File.ReadAllText(F("events.1.jsonl")).Trim());
    }

    [Fact]
    public void The_engine_log_keeps_the_previous_runs_and_stays_bounded()
    {
        var path = F("game.log");
        try
        {
            Log.ConsoleEnabled = false;
            Log.OpenFile(path);
            Log.Info("run one");
            Log.OpenFile(path);
            var line = new string('y', 1000);
            // 5000 lines of 1000 characters pass the 4 MB limit once but not twice; a second
            // rotation would push "run one" out of game.2.log.
            for (int i = 0; i < 5000; i++) Log.Info(line);
            Log.CloseFile();
        }
        finally { Log.CloseFile(); }
        // the second run wrote about 5 MB: its first 4 MB became copy 1, the first run's log copy 2
        Assert.Contains("run one", File.ReadAllText(F("game.2.log")), StringComparison.Ordinal);
        var files = Directory.GetFiles(_dir, "game*.log");
        Assert.Equal(3, files.Length); // this run, its first 4 MB, and the first run
        Assert.All(files, p => Assert.True(new FileInfo(p).Length <= Log.FileMaxBytes));
    }
}
