/*
 * Checks how Options.Parse turns an argument array into options, an exit code and text on two
 * writers, without starting the game. The tests reach it through the Parse helper, which passes
 * string writers in place of the console and returns all four results together. xUnit builds a new
 * instance for each test case, so each case has its own temporary folder, made in the constructor
 * and deleted in Dispose. Two tests hold hand-written name lists against the help text and
 * README.md, so renaming a listed option means changing those lists as well.
 */
using Desktop;
using Engine;
using Game;
using HideAndSeek;

namespace Desktop.Tests;

/// <summary>The command line: plain mistakes give one clear line and exit code 2; the help documents every
/// option and every script action.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cli-test-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// Only an IOException is swallowed: a file still in use leaves the folder behind instead of
    /// failing a test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Attribute arguments must be compile-time constants, while the folder is known only at run
    /// time, so rows write {dir} and it is replaced here. Because callers split a row before this
    /// replacement, a temporary path that contains a blank still arrives as one argument.
    /// </summary>
    private (Options? o, int code, string err, string @out) Parse(params string[] args)
    {
        using var err = new StringWriter();
        using var output = new StringWriter();
        var o = Options.Parse(args.Select(a => a.Replace("{dir}", _dir, StringComparison.Ordinal)).ToArray(), out int code, err, output);
        return (o, code, err.ToString(), output.ToString());
    }

    /// <summary>
    /// Rows are split at blanks, so no single value in them can contain one; that is why the
    /// scripts here are written with underscores. The numeric rows sit at or beyond a limit: 0 and
    /// 99999 fall outside 1 to 9999, and screenshot frame 10 fails in a run of 10 frames, which
    /// ends at frame 9 when counted from 0.
    /// </summary>
    [Theory]
    [InlineData("--level abc", "--level: expected a day number from 1 to 9999, got 'abc'")]
    [InlineData("--level 0", "--level: expected a day number from 1 to 9999, got '0'")]
    [InlineData("--level -5", "--level: expected a day number from 1 to 9999, got '-5'")]
    [InlineData("--level 99999", "--level: expected a day number from 1 to 9999, got '99999'")]
    [InlineData("--frames -3", "--frames: expected a number of frames of 1 or more, got '-3'")]
    [InlineData("--frames 0", "--frames: expected a number of frames of 1 or more, got '0'")]
    [InlineData("--frames 10 --screenshot-frame 10", "--screenshot-frame: frame 10 never comes in a run of 10 frames")]
    [InlineData("--size 10x10", "--size: expected WxH with each side from 200 to 8192")]
    [InlineData("--size big", "--size: expected WxH")]
    [InlineData("--seed x", "--seed: expected a whole number, got 'x'")]
    [InlineData("--ad-fill 2", "--ad-fill: expected a fill rate from 0 to 1, got '2'")]
    [InlineData("--ad-auto-close -1", "--ad-auto-close: expected a number of seconds of 0 or more")]
    [InlineData("--pass-review maybe", "--pass-review: expected true or false, got 'maybe'")]
    [InlineData("--data {dir}/a-file", "is a file, not a folder")]
    [InlineData("--data {dir}/a-file/below", "--data: cannot create the folder")]
    [InlineData("--script 10_jump", "--script: line 1, step 1 \"10_jump\"")]
    [InlineData("--script steps.txt", "--script: no such file 'steps.txt'")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--autoplay sometimes", "--autoplay: expected win, lose or mixed, got 'sometimes'")]
    [InlineData("--seasons 3", "--seasons: only counts the seasons of --autoplay")]
    [InlineData("--autoplay --seasons 0", "--seasons: expected a number of seasons")]
    [InlineData("--autoplay win --script 0_down_10_10", "--autoplay: the game plays itself, so --script has nothing to drive")]
    [InlineData("--headless --tour {dir}/shots", "--tour: takes screenshots, so it needs the window")]
    [InlineData("--tour {dir}/a-file", "--tour: '")]
    public void A_plain_mistake_gives_one_clear_line_and_exit_code_2(string args, string message)
    {
        // A plain file placed where a folder is expected makes both a-file itself and a path below
        // it unusable as a data folder.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "not a folder");
        var (o, code, err, _) = Parse(args.Split(' '));
        Assert.Null(o);
        Assert.Equal(2, code);
        // Dropping empty entries removes the piece after the final line break, so one written line
        // counts as one.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "one line: " + err);
        Assert.Contains(message, lines[0]);
        // An exception's type name or its stack trace lines would give away a mistake that was
        // reported as a crash.
        Assert.DoesNotContain("System.", lines[0]);
        Assert.DoesNotContain("   at ", err);
    }

    /// <summary>
    /// A bare --autoplay means Mixed, and LOSE shows that the mode is read without regard to case.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", Game.AutoPlayMode.Mixed)]
    [InlineData("--autoplay win", Game.AutoPlayMode.Win)]
    [InlineData("--autoplay LOSE", Game.AutoPlayMode.Lose)]
    [InlineData("--autoplay mixed --seasons 2", Game.AutoPlayMode.Mixed)]
    public void The_autoplay_mode_is_read_from_the_command_line(string args, Game.AutoPlayMode mode)
    {
        var (o, code, err, _) = Parse(args.Split(' '));
        Assert.True(o != null, err);
        Assert.Equal(0, code);
        Assert.Equal(mode, o!.Autoplay);
        // Without --seasons the count must stay null rather than take a default number, so a
        // caller can tell that none was asked for.
        Assert.Equal(args.Contains("--seasons", StringComparison.Ordinal) ? 2 : null, o.Seasons);
    }

    [Fact]
    public void A_bad_step_in_an_inline_script_is_caught_before_the_run()
    {
        // The arguments are passed one by one because the script contains blanks. Its bad step is
        // at frame 10, beyond the 5 frames of the run, and is still reported, so the check can't
        // depend on the run reaching that frame.
        var (o, code, err, _) = Parse("--headless", "--frames", "5", "--script", "0 down 10 10; 10 jump");
        Assert.Null(o);
        Assert.Equal(2, code);
        Assert.Contains("step 2 \"10 jump\": unknown action 'jump'", err);
    }

    [Fact]
    public void Good_values_are_taken()
    {
        // The seed -3 begins with a dash and must still be taken as the value of --seed, not as
        // another option. The script's two semicolons separate three steps, which gives the
        // StepCount expected below.
        var (o, code, err, _) = Parse("--level", "7", "--frames", "300", "--size", "1280x720", "--seed", "-3", "--ad-fill", "0.5",
            "--pass-review", "false", "--debug-overlay", "--verbose", "--data", _dir, "--script", "10 down 5 5; 12 up; 20 key Space");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.NotNull(o);
        Assert.Equal(7, o!.Level);
        Assert.Equal(300, o.Frames);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(-3, o.Seed);
        Assert.Equal(0.5, o.AdFill);
        Assert.False(o.PassReview);
        Assert.True(o.DebugOverlay);
        Assert.True(o.Verbose);
        Assert.Equal(3, o.ScriptSteps!.StepCount);
    }

    [Fact]
    public void The_help_lists_every_option_and_every_script_action()
    {
        // Help returns no options, as a mistake does; only the exit code, 0 against 2, tells the
        // two apart.
        var (o, code, _, help) = Parse("--help");
        Assert.Null(o);
        Assert.Equal(0, code);
        foreach (var opt in new[] { "--data", "--level", "--frames", "--screenshot", "--screenshot-frame", "--headless", "--gallery", "--bench-render",
                     "--no-vsync", "--size", "--seed", "--script", "--pass-review", "--remote-config", "--api-base-url", "--ad-fill", "--ad-auto-close",
                     "--fresh", "--refocus-at", "--debug-overlay", "--verbose" })
            Assert.Contains(opt, help);
        foreach (var action in new[] { "down [X Y]", "up", "move X Y", "key NAME", "keyup NAME", "Space holds the finger" })
            Assert.Contains(action, help);
    }

    [Fact]
    public void The_readme_documents_every_option_and_script_action()
    {
        var readme = File.ReadAllText(FindUp("README.md"));
        // The opening backtick is matched without a closing one, so the README may put a value
        // after the option's name inside the same code span.
        foreach (var opt in new[] { "--data", "--level", "--frames", "--screenshot", "--screenshot-frame", "--headless", "--gallery", "--bench-render",
                     "--no-vsync", "--size", "--seed", "--script", "--pass-review", "--remote-config", "--api-base-url", "--ad-fill", "--ad-auto-close",
                     "--fresh", "--refocus-at", "--debug-overlay", "--verbose" })
            Assert.Contains("`" + opt, readme);
        foreach (var action in new[] { "down", "up", "move", "key", "keyup" })
            Assert.Contains("`FRAME " + action, readme);
    }

    /// <summary>
    /// Climbs from the test's output folder towards the root and throws when no parent is left.
    /// </summary>
    private static string FindUp(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, name);
            // The solution file must lie beside the match, so a file of the same name in a nested
            // folder is passed over.
            if (File.Exists(p) && File.Exists(Path.Combine(d.FullName, "SeasonGame.slnx"))) return p;
        }
        throw new FileNotFoundException(name);
    }
}
