/*
 * Exercises a preferences store that keeps typed values in a JSON file, through its public calls
 * and through the file itself. The usual pattern is to write with one store, or plant a file by
 * hand, and then open a second store on the same path, so that what is read must have come from
 * disk. Damaged files, failing writes and non-finite floats are covered as well as plain round
 * trips. Log capture is switched on around the step under test and its lines are read before it is
 * switched off.
 */
using Engine;

namespace Engine.Tests;

public class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and no file carries over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public PrefsStoreTests() { Directory.CreateDirectory(_dir); Log.ConsoleEnabled = false; }
    public void Dispose()
    {
        // Clean-up is best effort: a folder that can't be deleted must not turn a passing test
        // into a failing one.
        try { Directory.Delete(_dir, true); } catch { }
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var a = new PrefsStore(FilePath);
        a.SetInt("level", 12);
        a.SetFloat("time", 120.5f);
        a.SetString("list", "0,1");
        a.SetString("unicode", "été ★");
        // The second store shares no memory with the first, so its answers come from the file; the
        // fallbacks passed to it differ from the stored values, so a lost key would show.
        var b = new PrefsStore(FilePath);
        Assert.Equal(12, b.GetInt("level", 1));
        Assert.Equal(120.5f, b.GetFloat("time", 0));
        Assert.Equal("0,1", b.GetString("list", ""));
        Assert.Equal("été ★", b.GetString("unicode", ""));
        Assert.Equal(3, b.GetInt("missing", 3));
    }

    [Fact]
    public void Getters_never_write_defaults_back()
    {
        var a = new PrefsStore(FilePath);
        Assert.Equal(1, a.GetInt("game_res_level", 1));
        Assert.Equal("x", a.GetString("s", "x"));
        // Reading a missing key hands back the caller's default without storing it. Otherwise a
        // default changed later in code would be hidden by the old one on disk.
        Assert.Equal(0, a.WriteCount);
        Assert.False(File.Exists(FilePath));
        var b = new PrefsStore(FilePath);
        Assert.Equal(0, b.Count);
    }

    /// <summary>
    /// WriteCount follows real changes: 1 after the first set, still 1 after setting the same
    /// value, 2 after a different one. The last check shows that the temporary file is gone once a
    /// save is done.
    /// </summary>
    [Fact]
    public void A_setter_writes_through_and_an_unchanged_value_does_not_rewrite()
    {
        var a = new PrefsStore(FilePath);
        a.SetInt("k", 1);
        Assert.Equal(1, a.WriteCount);
        a.SetInt("k", 1);
        Assert.Equal(1, a.WriteCount);
        a.SetInt("k", 2);
        Assert.Equal(2, a.WriteCount);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Delete_key_removes_it_from_the_file()
    {
        var a = new PrefsStore(FilePath);
        a.SetInt("mem_gcount_glb", 2);
        a.DeleteKey("mem_gcount_glb");
        Assert.False(new PrefsStore(FilePath).HasKey("mem_gcount_glb"));
    }

    /// <summary>
    /// In each of these inputs no entry at all can be read, so the count is 0. An empty file counts
    /// as unreadable too, not as a fresh start.
    /// </summary>
    [Theory]
    [InlineData("{\"game_res_level\": {\"t\":\"i\",\"v\":")]         // truncated mid-write
    [InlineData("\u0000\u0001garbage\u00ff")]                         // garbage
    [InlineData("[1,2,3]")]                                           // not an object
    [InlineData("{\"k\": {\"t\":\"i\",\"v\":\"text\"}}")]             // wrong type
    [InlineData("{\"k\": 5}")]                                        // entry of the wrong shape
    [InlineData("")]                                                  // empty file
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        Log.StartCapture();
        var s = new PrefsStore(FilePath);
        var lines = Log.Captured();
        Log.StopCapture();
        Assert.Equal(0, s.Count);
        Assert.NotNull(s.QuarantinedPath);
        Assert.True(File.Exists(s.QuarantinedPath));
        // The copy set aside must match the planted text exactly, so the player's data can still
        // be inspected or rescued.
        Assert.Equal(content, File.ReadAllText(s.QuarantinedPath!));
        Assert.Contains(lines, l => l.Contains("unreadable"));
        // and the game goes on writing a good file
        s.SetInt("k", 7);
        Assert.Equal(7, new PrefsStore(FilePath).GetInt("k", 0));
    }

    /// <summary>
    /// Saves go through a ".tmp" file beside the real one. A leftover there must be ignored on
    /// opening, since it may be cut off in the middle of an entry.
    /// </summary>
    [Fact]
    public void A_crash_before_the_rename_leaves_the_previous_file_intact()
    {
        var a = new PrefsStore(FilePath);
        a.SetInt("level", 5);
        // a half-written temporary file from an interrupted save
        File.WriteAllText(FilePath + ".tmp", "{\"level\": {\"t\":\"i\",");
        Assert.Equal(5, new PrefsStore(FilePath).GetInt("level", 0));
    }

    [Fact]
    public void A_batch_groups_setters_into_one_write()
    {
        var a = new PrefsStore(FilePath);
        using (a.Batch())
        {
            for (int i = 0; i < 10; i++) a.SetInt("k" + i, i);
            // Inside the batch the setters change memory alone; disposing the batch does the one
            // write that holds all ten keys.
            Assert.Equal(0, a.WriteCount);
        }
        Assert.Equal(1, a.WriteCount);
        Assert.Equal(9, new PrefsStore(FilePath).GetInt("k9", 0));
    }
    [Fact]
    public void One_bad_entry_keeps_every_good_entry_and_the_file_is_set_aside()
    {
        // a save on day 3 with one entry spoiled by hand
        var content = "{\n" +
            "  \"game_res_level\": {\"t\":\"i\",\"v\":3},\n" +
            "  \"game_res_gold\": {\"t\":\"i\",\"v\":4200},\n" +
            "  \"cf_type_game_lose\": {\"t\":\"i\",\"v\":\"two\"},\n" +
            "  \"volume\": {\"t\":\"f\",\"v\":0.5},\n" +
            "  \"list\": {\"t\":\"s\",\"v\":\"0,1\"}\n" +
            "}";
        File.WriteAllText(FilePath, content);
        Log.StartCapture();
        var s = new PrefsStore(FilePath);
        var lines = Log.Captured();
        Log.StopCapture();
        // Five entries go in and one has text where its type promises an integer, so four survive
        // with their types and values.
        Assert.Equal(3, s.GetInt("game_res_level", 1));
        Assert.Equal(4200, s.GetInt("game_res_gold", 0));
        Assert.Equal(0.5f, s.GetFloat("volume", 0));
        Assert.Equal("0,1", s.GetString("list", ""));
        Assert.False(s.HasKey("cf_type_game_lose"));
        Assert.Equal(new[] { "cf_type_game_lose" }, s.BadEntries);
        // the file as it was is kept for inspection, and one line says what happened
        Assert.Equal(content, File.ReadAllText(s.QuarantinedPath!));
        // Exactly one error line is allowed, and it has to name the bad key, so a damaged file
        // gives a single message and not one for each entry.
        var line = Assert.Single(lines, l => l.StartsWith("error: preferences:", StringComparison.Ordinal));
        Assert.Contains("'cf_type_game_lose'", line);
        Assert.Contains("4 readable entries are kept", line);
        // the good entries were written back: the next start reads them without a complaint
        Log.StartCapture();
        var again = new PrefsStore(FilePath);
        var second = Log.Captured();
        Log.StopCapture();
        Assert.Equal(3, again.GetInt("game_res_level", 1));
        Assert.Equal(4, again.Count);
        // The first start replaced the damaged file with the four good entries, so the second has
        // nothing to report. This also needs StartCapture to begin with no lines left from the
        // earlier capture.
        Assert.Empty(second);
    }

    /// <summary>
    /// The number is how many entries survive. In the first two texts "a" and "b" are complete
    /// before the cut, giving 2. In the third "b" is a bare number, "c" has an unknown type and "d"
    /// has no type, which leaves "a" and gives 1.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": {\"t\":\"i\",\"v\":1}, \"b\": {\"t\":\"s\",\"v\":\"x\"}, \"c\": {\"t\":\"i\",\"v\":", 2)]   // cut short in an entry
    [InlineData("{\"a\": {\"t\":\"i\",\"v\":1}, \"b\": {\"t\":\"s\",\"v\":\"x\"},", 2)]                        // cut short between entries
    [InlineData("{\"a\": {\"t\":\"i\",\"v\":1}, \"b\": 7, \"c\": {\"t\":\"q\",\"v\":1}, \"d\": {\"v\":1}}", 1)] // entries of the wrong shape or type
    public void A_damaged_file_keeps_what_can_be_read(string content, int kept)
    {
        File.WriteAllText(FilePath, content);
        var s = new PrefsStore(FilePath);
        Assert.Equal(kept, s.Count);
        Assert.Equal(1, s.GetInt("a", 0));
        Assert.NotNull(s.QuarantinedPath);
        Assert.Equal(content, File.ReadAllText(s.QuarantinedPath!));
        // Opening the path again gives the same count, which shows that the rescued entries were
        // written back as a valid file.
        Assert.Equal(kept, new PrefsStore(FilePath).Count);
    }

    [Fact]
    public void A_store_that_cannot_write_says_so_once_and_says_when_it_can_again()
    {
        var s = new PrefsStore(FilePath);
        // One good save comes first, so there is a known value on disk to compare with while later
        // writes fail.
        s.SetInt("level", 1);
        // the temporary file's name is taken by a folder: every write fails as on a read-only or full disk
        Directory.CreateDirectory(FilePath + ".tmp");
        Log.StartCapture();
        // Eleven integer sets and one string set make twelve failing changes, yet a single warning
        // and a failure count of 1 are expected, so a full disk doesn't flood the log.
        for (int i = 2; i <= 12; i++) s.SetInt("level", i);
        s.SetString("name", "x");
        var failing = Log.Captured();
        Assert.True(s.SaveFailing);
        Assert.Equal(1, s.SaveFailures);
        Assert.Single(failing);
        Assert.StartsWith("warning: preferences: could not write", failing[0]);
        Assert.Equal(12, s.GetInt("level", 0));                       // the values live on in memory
        Assert.Equal(1, new PrefsStore(FilePath).GetInt("level", 0));   // the file still holds the last good save

        Directory.Delete(FilePath + ".tmp");
        // With the obstacle gone the next setter is enough to recover; no reopening or explicit
        // retry is needed.
        s.SetInt("level", 13);
        var lines = Log.Captured();
        Log.StopCapture();
        Assert.False(s.SaveFailing);
        Assert.Contains(lines, l => l.Contains("works again", StringComparison.Ordinal));
        var back = new PrefsStore(FilePath);
        Assert.Equal(13, back.GetInt("level", 0));
        // The name was set while writes were failing and not set again, so a successful save must
        // write the whole store and not just the key that changed.
        Assert.Equal("x", back.GetString("name", ""));
    }
}

/// <summary>
/// Covers floats that are not finite, which have no plain JSON number form: they must be turned
/// away both when read from a file and when set from code, without blocking later saves.
/// </summary>
public class PrefsNonFiniteTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-nf-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public PrefsNonFiniteTests() { Directory.CreateDirectory(_dir); Log.ConsoleEnabled = false; }
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The largest float is about 3.4028e38, so each number is valid JSON but too large for the
    /// type; 3.5e38 lies just past the edge.
    /// </summary>
    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("3.5e38")]
    public void A_float_beyond_range_in_the_file_is_a_bad_entry_and_saving_goes_on(string number)
    {
        File.WriteAllText(FilePath, "{\"x\":{\"t\":\"f\",\"v\":" + number + "},\"level\":{\"t\":\"i\",\"v\":4}}");
        var s = new PrefsStore(FilePath);
        Assert.False(s.HasKey("x"));
        Assert.Equal(new[] { "x" }, s.BadEntries);
        Assert.Equal(4, s.GetInt("level"));
        // every later write still reaches the file
        s.SetInt("level", 5);
        s.SetFloat("volume", 0.25f);
        var back = new PrefsStore(FilePath);
        Assert.Equal(5, back.GetInt("level"));
        Assert.Equal(0.25f, back.GetFloat("volume"));
        // The later saves wrote a file without the bad entry, so a fresh store finds nothing wrong
        // with it.
        Assert.Empty(back.BadEntries);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_from_code_is_refused_and_the_store_stays_writable(float v)
    {
        var s = new PrefsStore(FilePath);
        s.SetFloat("speed", 2.5f);
        Log.StartCapture();
        s.SetFloat("speed", v);
        var lines = Log.Captured();
        Log.StopCapture();
        // A refused set leaves the earlier 2.5 in place; it neither clears the key nor stores
        // zero.
        Assert.Equal(2.5f, s.GetFloat("speed"));
        Assert.Single(lines, l => l.StartsWith("error: preferences: refused", StringComparison.Ordinal));
        s.SetInt("level", 9);
        var back = new PrefsStore(FilePath);
        // A later, unrelated set still reaches the disk, so the refused value did not get into
        // what is saved.
        Assert.Equal((2.5f, 9), (back.GetFloat("speed"), back.GetInt("level")));
        Assert.False(s.SaveFailing);
    }
}
