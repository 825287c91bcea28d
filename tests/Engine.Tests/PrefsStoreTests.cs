using Engine;

namespace Engine.Tests;

public class PrefsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public PrefsStoreTests() { Directory.CreateDirectory(_dir); Log.ConsoleEnabled = false; }
    public void Dispose()
    {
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
        Assert.Equal(0, a.WriteCount);
        Assert.False(File.Exists(FilePath));
        var b = new PrefsStore(FilePath);
        Assert.Equal(0, b.Count);
    }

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
        Assert.Equal(content, File.ReadAllText(s.QuarantinedPath!));
        Assert.Contains(lines, l => l.Contains("unreadable"));
        // and the game goes on writing a good file
        s.SetInt("k", 7);
        Assert.Equal(7, new PrefsStore(FilePath).GetInt("k", 0));
    }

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
            Assert.Equal(0, a.WriteCount);
        }
        Assert.Equal(1, a.WriteCount);
        Assert.Equal(9, new PrefsStore(FilePath).GetInt("k9", 0));
    }
}
