using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests.Flow;

/// <summary>Saves that survive: a data folder that refuses writes is said once on screen and once in the log,
/// and the game plays on from memory.</summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "save-test-" + Guid.NewGuid().ToString("N"));

    public SaveFailureTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        Prefs.Store = new PrefsStore();
    }

    public enum Folder
    {
        /// <summary>No new file can be made in it (read-only): found at start.</summary>
        RefusesNewFiles,
        /// <summary>It takes the probe but every save fails (a disk that fills up during the run).</summary>
        FailsEverySave,
    }

    /// <summary>Wins the stand-in day and leaves it, closing the interstitial.</summary>
    private static void WinDay(Harness h)
    {
        Assert.True(h.Until(() => h.Day != null && h.Day.PlayPanel!.ActiveSelf && !h.Host.TransitionRunning));
        h.Click(h.DayButton("WinButton"));
        h.Click(h.DayButton("NextButton"));
        if (h.Ads.IsShowing) { h.Ads.CloseCard(); h.Frames(3); }
    }

    [Theory]
    [InlineData(Folder.RefusesNewFiles)]
    [InlineData(Folder.FailsEverySave)]
    public void A_folder_that_cannot_be_written_gives_one_notice_and_one_log_line(Folder kind)
    {
        string dir = _dir;
        if (kind == Folder.RefusesNewFiles)
        {
            // a folder of the system that no process may add files to, not even the superuser's
            dir = "/proc/self";
            Assert.True(Directory.Exists(dir), "the test runs on Linux");
        }
        else
        {
            // the save's temporary file cannot be made: its name is taken by a folder
            Directory.CreateDirectory(Path.Combine(dir, "prefs.json.tmp"));
        }
        using var h = new Harness(dataDir: dir);
        for (int day = 0; day < 3; day++) WinDay(h);
        h.Seconds(1f);
        Assert.Equal(4, GameRes.Level);                 // the game plays on from memory

        var notice = h.World.Root.GetComponentsInChildren<SaveNotice>(true).Single();
        Assert.Equal(1, notice.ShowCount);
        var lines = Log.Captured();
        var saving = lines.Where(l => l.Contains("can't be saved", StringComparison.Ordinal) || l.Contains("can't be written", StringComparison.Ordinal) ||
                                      l.Contains("could not write", StringComparison.Ordinal)).ToList();
        Assert.True(saving.Count == 1, "one line about saving:\n" + string.Join("\n", saving));
        Assert.StartsWith("warning: ", saving[0]);
        Assert.DoesNotContain(lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.True(Prefs.Store.SaveFailing);
    }

    [Fact]
    public void The_notice_is_up_on_screen_and_reads()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "prefs.json.tmp"));
        using var h = new Harness(dataDir: _dir);
        Assert.True(h.Until(() => h.World.Root.GetComponentsInChildren<SaveNotice>(true).Single().IsShowing, 10f));
        h.Seconds(0.5f);
        var notice = h.World.Root.GetComponentsInChildren<SaveNotice>(true).Single();
        var texts = notice.Node.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains(SaveNotice.Title, texts);
        foreach (var (w, hh) in ScreenAudit.Sizes)
        {
            h.World.ScreenWidth = w; h.World.ScreenHeight = hh;
            var problems = ScreenAudit.Audit(h.World, new[] { notice.Node }, $"notice at {w}x{hh}");
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            Assert.True(ScreenAudit.ElementCount(h.World, notice.Node) == 2);
        }
        // it goes again after a few seconds, and stays gone while saving keeps failing
        h.Seconds(notice.Duration);
        Assert.False(notice.IsShowing);
        GameRes.Gold += 5;
        h.Seconds(1f);
        Assert.Equal(1, notice.ShowCount);
    }
}
