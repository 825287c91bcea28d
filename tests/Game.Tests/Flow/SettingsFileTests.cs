/*
 * Checks how GameSettings.Load treats damaged, unknown and well-formed input, looking at both the
 * resulting values and the log lines it produces. The Load helper writes the given text to a
 * temporary file and returns the settings together with the lines captured while they were read.
 */
using Engine;
using Game.Tests.Sdk;

namespace Game.Tests.Flow;

/// <summary>"settings.json" of the data folder: every good setting survives a bad neighbour.</summary>
public class SettingsFileTests
{
    /// <summary>
    /// Tuple elements are evaluated left to right, so the captured lines are read after loading has
    /// logged them. The finally block stops the capture even when loading throws, because the log
    /// is static.
    /// </summary>
    private static (GameSettings s, List<string> lines) Load(string text)
    {
        using var d = new TempDir();
        var path = d.File("settings.json");
        File.WriteAllText(path, text);
        Log.ConsoleEnabled = false;
        Log.StartCapture();
        try { return (GameSettings.Load(path), Log.Captured()); }
        finally { Log.StopCapture(); }
    }

    [Fact]
    public void A_setting_of_the_wrong_type_is_named_and_every_other_setting_is_kept()
    {
        // The text also relies on tolerant parsing: a comment, a trailing comma and the lower-case
        // key adrewardseconds must all be accepted.
        var (s, lines) = Load("""
            {
              // the user's server, and a typo in a number
              "ApiBaseUrl": "http://127.0.0.1:8080/",
              "AdFillInterstitial": "lots",
              "adrewardseconds": 2.5,
              "PassReviewGame": false,
            }
            """);
        Assert.Equal("http://127.0.0.1:8080/", s.ApiBaseUrl);
        Assert.Equal(2.5f, s.AdRewardSeconds);
        Assert.False(s.PassReviewGame);
        // The rejected value falls back to the default, taken from a new instance so that the test
        // does not repeat the number.
        Assert.Equal(new GameSettings().AdFillInterstitial, s.AdFillInterstitial);
        var err = Assert.Single(lines, l => l.Contains("settings:", StringComparison.Ordinal));
        Assert.Contains("\"AdFillInterstitial\" ignored, it needs a number", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last column separates the cases, with 5 as the default reward. An unknown key leaves its
    /// neighbour's 4 in force, whereas the unclosed third text loses its 4 because the whole file
    /// is unreadable.
    /// </summary>
    [Theory]
    [InlineData("{\"NoSuchThing\": 3, \"AdRewardSeconds\": 4}", "unknown setting \"NoSuchThing\" ignored", 4f)]
    [InlineData("[1, 2]", "not an object of settings; using defaults", 5f)]
    [InlineData("{\"AdRewardSeconds\": 4", "is unreadable", 5f)]
    [InlineData("{\"AdRewardSeconds\": {\"x\": 1}, \"AdLoadDelaySeconds\": 0.25}", "\"AdRewardSeconds\" ignored", 5f)]
    public void Odd_files_are_reported_in_one_line_and_the_rest_is_read(string text, string message, float reward)
    {
        var (s, lines) = Load(text);
        Assert.Single(lines, l => l.Contains(message, StringComparison.Ordinal));
        Assert.Equal(reward, s.AdRewardSeconds);
    }

    [Fact]
    public void Settings_written_by_the_game_read_back_the_same()
    {
        using var d = new TempDir();
        var path = d.File("settings.json");
        var a = new GameSettings { ApiBaseUrl = "https://api.example.test/", AdRewardSeconds = 3f, PassReviewGame = false };
        a.Save(path);
        // The saved text goes through the helper, so the second read uses its own file and its log
        // lines can be checked for complaints.
        var (b, lines) = Load(File.ReadAllText(path));
        Assert.DoesNotContain(lines, l => l.Contains("settings:", StringComparison.Ordinal));
        Assert.Equal((a.ApiBaseUrl, a.AdRewardSeconds, a.PassReviewGame, a.AdFillRewarded), (b.ApiBaseUrl, b.AdRewardSeconds, b.PassReviewGame, b.AdFillRewarded));
    }
}
