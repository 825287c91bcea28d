/*
 * Runs Program.Main inside the test process and judges it by its exit code, its console lines and
 * the game.log left in the data folder. The Run helper swaps the console writers for one string
 * writer and puts them back afterwards. The console, Log and GameSettings.Current are static state
 * shared by successive runs, which is why Run resets the error count first and Dispose clears the
 * console filter. The last test goes round Main: it creates a world, attaches a script as its
 * input and steps the frames itself.
 */
using System.Numerics;
using Desktop;
using Engine;
using Game;
using HideAndSeek;

namespace Desktop.Tests;

/// <summary>Whole runs of the executable's entry point, headless: a quiet console with the SDK's chatter in
/// game.log, start-up messages in game.log, the exit code of a run that logged errors, a read-only data
/// folder, and a scripted Space that plays the red-light day.</summary>
public sealed class RunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "run-test-" + Guid.NewGuid().ToString("N"));

    public RunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The filter is static, so one set during a test would outlast it and affect what later
        // tests see.
        Log.ConsoleFilter = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Output and error share one writer, so the returned lines keep the order in which they were
    /// written and a line count covers both streams.
    /// </summary>
    private static (int code, string[] console) Run(params string[] args)
    {
        var oldOut = Console.Out; var oldErr = Console.Error;
        using var sink = new StringWriter();
        Console.SetOut(sink); Console.SetError(sink);
        int code;
        // Errors logged by an earlier test must not count towards this run's exit code. The
        // finally block gives the console back even when Main throws.
        try { Log.ResetErrorCount(); code = Program.Main(args); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
        return (code, sink.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_headless_autoplay_run_plays_whole_seasons_by_itself_and_stops_after_the_ones_asked_for()
    {
        var (code, console) = Run("--headless", "--fresh", "--autoplay", "win", "--seasons", "1", "--seed", "3", "--data", _dir);
        Assert.Equal(0, code);
        Assert.Contains(console, l => l.StartsWith("autoplay started: the game plays itself (win, seed 3)", StringComparison.Ordinal));
        // Single also fails when the result line is printed twice, not only when it is missing.
        var result = console.Single(l => l.StartsWith("autoplay result: 1 seasons", StringComparison.Ordinal));
        Assert.Contains("6 won, 0 lost", result);
        Assert.Contains(console, l => l.EndsWith("errors: 0", StringComparison.Ordinal));
        // the driver's every decision went to game.log, not to the console
        Assert.DoesNotContain(console, l => l.StartsWith("autoplay: ", StringComparison.Ordinal));
        // Lines in the log carry something before the message, so the text is searched for within
        // the line, while console lines are matched from their start.
        Assert.Contains(File.ReadAllLines(Path.Combine(_dir, "game.log")), l => l.Contains(" autoplay: ", StringComparison.Ordinal));
        // the season ended with its end scene and the run stopped once it had
        Assert.Contains("1 end scenes", result);
    }

    [Fact]
    public void A_normal_run_says_a_handful_of_lines_and_keeps_the_chatter_in_game_log()
    {
        var (code, console) = Run("--headless", "--frames", "240", "--data", _dir);
        Assert.Equal(0, code);
        Assert.InRange(console.Length, 2, 6);
        Assert.DoesNotContain(console, l => l.StartsWith("mysdk:", StringComparison.Ordinal) || l.StartsWith("adsim:", StringComparison.Ordinal));
        Assert.Contains(console, l => l.StartsWith("ran 240 frames", StringComparison.Ordinal) && l.EndsWith("errors: 0", StringComparison.Ordinal));
        var log = File.ReadAllLines(Path.Combine(_dir, "game.log"));
        Assert.Contains(log, l => l.Contains(" mysdk: ", StringComparison.Ordinal));

        // The second run differs in --verbose, which must let the same chatter through to the
        // console.
        var (_, verbose) = Run("--headless", "--frames", "60", "--data", _dir, "--verbose");
        Assert.Contains(verbose, l => l.StartsWith("mysdk:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_start_up_message_reaches_game_log_and_an_error_line_makes_the_exit_code_1()
    {
        // a settings file a person broke: its complaint comes before the log file opens
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ \"AdRewardSeconds\": ");
        // The JSON breaks off after a colon and can't be parsed. The run must still finish its 30
        // frames, count that one error and return 1.
        var (code, console) = Run("--headless", "--frames", "30", "--data", _dir);
        Assert.Equal(1, code);
        Assert.Contains(console, l => l.StartsWith("error: settings:", StringComparison.Ordinal));
        Assert.Contains(console, l => l.StartsWith("ran 30 frames", StringComparison.Ordinal) && l.EndsWith("errors: 1", StringComparison.Ordinal));
        var log = File.ReadAllText(Path.Combine(_dir, "game.log"));
        Assert.Contains("error: settings:", log);
    }

    /// <summary>
    /// Uses /proc/self, which exists on Linux. The problem is a warning and not an error, so the
    /// exit code stays 0 even though nothing can be saved there.
    /// </summary>
    [Fact]
    public void A_read_only_data_folder_is_said_once_and_the_run_goes_on()
    {
        // a folder no process may add files to
        var (code, console) = Run("--headless", "--frames", "400", "--data", "/proc/self", "--script", "330 down 270 747; 332 up");
        Assert.Equal(0, code);
        // Either wording of a failed write is collected, so a second complaint phrased differently
        // would break the single-line rule too.
        var saving = console.Where(l => l.Contains("can't be", StringComparison.Ordinal) || l.Contains("could not write", StringComparison.Ordinal)).ToList();
        Assert.Single(saving);
        Assert.StartsWith("warning: data folder /proc/self can't be written", saving[0]);
        Assert.DoesNotContain(console, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_debug_overlay_option_turns_the_setting_on()
    {
        Run("--headless", "--frames", "5", "--data", _dir, "--debug-overlay");
        Assert.True(GameSettings.Current.DebugOverlay);
        // The same folder is used without the option, so a setting that had been saved or left
        // over from the first run would show up here.
        Run("--headless", "--frames", "5", "--data", _dir);
        Assert.False(GameSettings.Current.DebugOverlay);
    }

    [Fact]
    public void A_scripted_space_runs_the_player_as_a_held_finger_does()
    {
        // the red-light day's menu, then Play pressed and Space held for two seconds of green light
        GameBoot.OpenData(new GameSettings(), null);
        var world = GameBoot.CreateWorld(1, 5);
        // The scripted x of 270 is the middle of this 540 width; another size could move Play away
        // from the press.
        world.ScreenWidth = 540; world.ScreenHeight = 960;
        var steps = ScriptInput.Parse("330 down 270 747; 332 up; 420 key Space; 540 keyup Space");
        world.Input.Source = steps;
        world.StepFrames(400);
        Assert.True(GameManager.Instance!.IsPlaying(), "Play was pressed by the script");
        var player = LevelManager.Instance!.player;
        // Taken at frame 400, 20 frames before Space goes down, so it is the resting position.
        float z0 = player.Node.Position.Z;
        // Reaches frame 460, inside the hold from 420 to 540; the next 90 frames end at 550, just
        // after the release.
        world.StepFrames(60);
        Assert.True(player.isMoving, "Space holds the finger: the player runs");
        world.StepFrames(90);
        Assert.False(player.isMoving, "Space released: the player stops");
        Assert.True(player.Node.Position.Z > z0 + 2f, $"the player ran forward ({z0} to {player.Node.Position.Z})");
        world.Dispose();
    }
}
