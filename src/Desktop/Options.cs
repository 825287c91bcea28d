/*
 * Turns the command line into one checked Options object, or into a message and an exit code when
 * the game should not start. Parse describes the options to System.CommandLine, whose custom
 * parsers refuse a bad number while the line is read. If no error came up, it invokes the root
 * action, which copies the values into a new Options and calls Check for the rules that span
 * several options or touch the disk. Two values wait as raw text in private fields until Check
 * converts them.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Desktop;

/// <summary>Command-line options of the game.</summary>
public sealed class Options
{
    /// <summary>
    /// A nullable field is null when its option was not given, which lets the settings file or a
    /// default decide instead. The plain bool switches have no third state and are false when
    /// absent.
    /// </summary>
    public string? DataDir;
    public int? Level;
    public int? Frames;
    public string? Screenshot;
    /// <summary>
    /// Counted from 0, so a run of 100 frames has frames 0 to 99. When null, the picture is taken
    /// at the last frame of --frames.
    /// </summary>
    public int? ScreenshotFrame;
    public bool Headless;
    public bool Gallery;
    public bool BenchRender;
    public bool NoVsync;
    public int Width = 540, Height = 960;
    public int? Seed;
    public string? Script;
    public bool? PassReview;
    /// <summary>
    /// The text as typed, kept so that Check can answer a bad value with its own message;
    /// PassReview stays null unless the text reads as true or false.
    /// </summary>
    private string? PassReviewText;
    public string? RemoteConfig;
    public string? ApiBaseUrl;
    public double? AdFill;
    public float? AdAutoClose;
    public bool Fresh;
    public int? RefocusAt;
    /// <summary>Draw the debug detail (ad networks, device cues) over the game.</summary>
    public bool DebugOverlay;
    /// <summary>SDK chatter on the console too, not only in game.log.</summary>
    public bool Verbose;
    /// <summary>The game plays itself in this mode (<c>--autoplay</c>); null: a person plays.</summary>
    public Game.AutoPlayMode? Autoplay;
    /// <summary>
    /// The mode as typed, or "mixed" when --autoplay came without a value; null when the option is
    /// absent. Check turns it into Autoplay.
    /// </summary>
    private string? AutoplayText;
    /// <summary>With <see cref="Autoplay"/>: quit after this many whole seasons.</summary>
    public int? Seasons;
    /// <summary>The folder <c>--tour</c> fills with a screenshot of every screen.</summary>
    public string? Tour;
    /// <summary>The steps of <see cref="Script"/>, read and checked while parsing.</summary>
    public ScriptInput? ScriptSteps;

    /// <summary>The highest start day <c>--level</c> takes.</summary>
    public const int MaxLevel = 9999;
    /// <summary>Smallest and largest window side <c>--size</c> takes.</summary>
    public const int MinSide = 200, MaxSide = 8192;

    /// <summary>
    /// Gives an empty string when the option has no token, which the number readers below then
    /// refuse like other bad input instead of failing on an index.
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    /// <summary>A whole-number option from <paramref name="min"/> to <paramref name="max"/>, with one clear
    /// line when the value is not one.</summary>
    private static Func<ArgumentResult, int?> IntIn(string name, int min, int max, string what) => r =>
    {
        var t = Token(r);
        // The invariant culture keeps the accepted form the same on every machine. A leading sign
        // is allowed, spaces and thousands separators are not, and a number too large for int
        // fails here too. Both limits are included.
        if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        // The wording follows the limits: with both at the ends of int no range is named, with an
        // open top just the minimum. For --level 0 the line is "--level: expected a day number
        // from 1 to 9999, got '0'".
        r.AddError(min == int.MinValue && max == int.MaxValue ? $"{name}: expected {what}, got '{t}'"
            : max == int.MaxValue ? $"{name}: expected {what} of {min} or more, got '{t}'" : $"{name}: expected {what} from {min} to {max}, got '{t}'");
        // AddError has already marked the parse as failed, so Parse stops before the action runs
        // and this null is not mistaken for an option left out.
        return null;
    };

    /// <summary>
    /// Reads a fraction the way IntIn reads a whole number; both limits are included, and a max of
    /// positive infinity means no upper limit.
    /// </summary>
    private static Func<ArgumentResult, double?> NumberIn(string name, double min, double max, string what) => r =>
    {
        var t = Token(r);
        // The finite test matters when max is infinite: "Infinity" parses as a double and would
        // pass v <= max. The decimal separator is a point whatever the system's language.
        if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= min && v <= max) return v;
        r.AddError(double.IsPositiveInfinity(max) ? $"{name}: expected {what} of {min.ToString(CultureInfo.InvariantCulture)} or more, got '{t}'"
            : $"{name}: expected {what} from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got '{t}'");
        return null;
    };


    /// <summary>Null when <paramref name="dir"/> is a folder the game can use (made when missing), otherwise
    /// why not. A folder that exists but cannot be written is usable: the game says on screen that progress
    /// can't be saved.</summary>
    public static string? CheckDataDir(string dir)
    {
        if (dir.Length == 0) return "--data: the folder name is empty";
        string full;
        // Resolved first so that a malformed path is reported here and the tests below look at the
        // same absolute folder.
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"--data: '{dir}' is not a usable path ({e.Message})"; }
        if (File.Exists(full)) return $"--data: '{dir}' is a file, not a folder";
        if (Directory.Exists(full)) return null;
        try { Directory.CreateDirectory(full); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--data: cannot create the folder '{dir}' ({e.Message})";
        }
    }
    public bool Stats;
    public bool? Msaa;

    /// <summary>Parses the command line; returns null after printing help or errors (exit code in <paramref name="exitCode"/>).</summary>
    public static Options? Parse(string[] args, out int exitCode, TextWriter? error = null, TextWriter? output = null)
    {
        var err = error ?? Console.Error;
        var data = new Option<string?>("--data") { HelpName = "DIR", Description = "Data folder (preferences, logs, events). Default: $XDG_DATA_HOME/season-game" };
        var level = new Option<int?>("--level") { HelpName = "N", Description = $"Start on day N, 1 to {MaxLevel} (stored as the current day)", CustomParser = IntIn("--level", 1, MaxLevel, "a day number") };
        var frames = new Option<int?>("--frames") { HelpName = "N", Description = "Run N frames, then quit (exit code 1 if an error line was logged)", CustomParser = IntIn("--frames", 1, int.MaxValue, "a number of frames") };
        var shot = new Option<string?>("--screenshot") { HelpName = "PATH", Description = "Save a PNG of the window to PATH (at the last frame, or at --screenshot-frame)" };
        var shotFrame = new Option<int?>("--screenshot-frame") { HelpName = "N", Description = "Frame at which --screenshot is taken (0 is the first)", CustomParser = IntIn("--screenshot-frame", 0, int.MaxValue, "a frame number") };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (simulation only)" };
        var benchRender = new Option<bool>("--bench-render") { Description = "Measure the renderer against a bare raylib loop (use with --no-vsync)" };
        var gallery = new Option<bool>("--gallery") { Description = "Open the gallery of puppet poses, easings and effects" };
        var novsync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display (for frame-time measurements)" };
        var size = new Option<string?>("--size") { HelpName = "WxH", Description = $"Window size WxH, each side {MinSide} to {MaxSide} (default 540x960)" };
        var seed = new Option<int?>("--seed") { HelpName = "N", Description = "Seed of the game's random draws", CustomParser = IntIn("--seed", int.MinValue, int.MaxValue, "a whole number") };
        var script = new Option<string?>("--script")
        {
            HelpName = "STEPS|FILE",
            Description = "Scripted input: a file, or inline steps separated by ';', each 'FRAME ACTION': down [X Y] (finger down, at window pixel X Y), " +
                          "up, move X Y, key NAME (held; Space holds the finger), keyup NAME. Example: \"100 down 270 750; 104 up\"",
        };
        var review = new Option<string?>("--pass-review") { Description = "Open (true) or close (false) the review gate for this run", HelpName = "true|false" };
        var remote = new Option<string?>("--remote-config") { HelpName = "SRC", Description = "Remote configuration source: a JSON file path or an http(s) URL" };
        var api = new Option<string?>("--api-base-url") { HelpName = "URL", Description = "Base URL of the event server (empty: nothing is sent)" };
        var fill = new Option<double?>("--ad-fill") { HelpName = "P", Description = "Fill rate 0..1 of the simulated ad network", CustomParser = NumberIn("--ad-fill", 0, 1, "a fill rate") };
        var autoClose = new Option<float?>("--ad-auto-close")
        {
            HelpName = "S",
            Description = "Seconds after which an advertisement card closes by itself",
            CustomParser = r => (float?)NumberIn("--ad-auto-close", 0, double.PositiveInfinity, "a number of seconds")(r),
        };
        var fresh = new Option<bool>("--fresh") { Description = "Start with empty preferences (the old file is kept aside)" };
        var refocus = new Option<int?>("--refocus-at") { HelpName = "N", Description = "At frame N the window loses and regains focus (a return to the foreground)", CustomParser = IntIn("--refocus-at", 0, int.MaxValue, "a frame number") };
        var debugOverlay = new Option<bool>("--debug-overlay") { Description = "Draw debug detail over the game: which ad network filled, vibration and review cues" };
        var verbose = new Option<bool>("--verbose") { Description = "Print the SDK's chatter on the console too (it always goes to game.log)" };
        var stats = new Option<bool>("--stats") { Description = "Show frame time, draw calls and triangles per frame over the window" };
        var msaa = new Option<bool?>("--msaa") { Description = "Multisample anti-aliasing on (true) or off (false); default from the settings file (on)" };
        // The value may be left out, as in "--autoplay --seed 5"; the action then fills in
        // "mixed".
        var autoplay = new Option<string?>("--autoplay")
        {
            HelpName = "win|lose|mixed",
            Arity = ArgumentArity.ZeroOrOne,
            Description = "The game plays itself: every day won, every day lost in each of its ways, or a mix of both with retries and skips (the default). " +
                          "An AUTOPLAY chip shows it; any key or click hands control back",
        };
        var seasons = new Option<int?>("--seasons") { HelpName = "N", Description = "With --autoplay: quit after N whole seasons", CustomParser = IntIn("--seasons", 1, 100000, "a number of seasons") };
        var tour = new Option<string?>("--tour") { HelpName = "DIR", Description = "Play through every screen of every day (menus, play, win, lose, retry, second chance, adverts, the end scene, the road game) and save a screenshot of each into DIR" };

        // An option is recognised once it is in the root command. A new one has to be declared
        // above, added here or below, and copied into Options in the action.
        var root = new RootCommand("Season game: six mini-games strung into days and seasons.")
        {
            data, level, frames, shot, shotFrame, headless, gallery, benchRender, novsync, size, seed, script, review, remote, api, fill, autoClose, fresh, refocus,
            debugOverlay, verbose,
        };
        root.Add(stats);
        root.Add(msaa);
        root.Add(autoplay);
        root.Add(seasons);
        root.Add(tour);
        // Set by the action through the closure. It stays null when the action does not run, as
        // with --help, or when Check finds a problem.
        Options? result = null;
        // Runs during Invoke below, not here; its return value becomes the exit code.
        root.SetAction(pr =>
        {
            var o = new Options
            {
                DataDir = pr.GetValue(data),
                Level = pr.GetValue(level),
                Frames = pr.GetValue(frames),
                Screenshot = pr.GetValue(shot),
                ScreenshotFrame = pr.GetValue(shotFrame),
                Headless = pr.GetValue(headless),
                Gallery = pr.GetValue(gallery),
                BenchRender = pr.GetValue(benchRender),
                NoVsync = pr.GetValue(novsync),
                Seed = pr.GetValue(seed),
                Script = pr.GetValue(script),
                PassReviewText = pr.GetValue(review),
                RemoteConfig = pr.GetValue(remote),
                ApiBaseUrl = pr.GetValue(api),
                AdFill = pr.GetValue(fill),
                AdAutoClose = pr.GetValue(autoClose),
                Fresh = pr.GetValue(fresh),
                RefocusAt = pr.GetValue(refocus),
                DebugOverlay = pr.GetValue(debugOverlay),
                Verbose = pr.GetValue(verbose),
                Stats = pr.GetValue(stats),
                Msaa = pr.GetValue(msaa),
                AutoplayText = pr.GetResult(autoplay) is { } ar ? (ar.Tokens.Count > 0 ? ar.Tokens[0].Value : "mixed") : null,
                Seasons = pr.GetValue(seasons),
                Tour = pr.GetValue(tour),
            };
            var problem = o.Check(pr.GetValue(size));
            if (problem != null) { err.WriteLine(problem); return 2; }
            result = o;
            return 0;
        });
        var parsed = root.Parse(args);
        // Syntax errors and values refused by the custom parsers end here with code 2, before the
        // action could touch the disk.
        if (parsed.Errors.Count > 0)
        {
            // one clear line, not the whole help
            err.WriteLine(parsed.Errors[0].Message + " (see --help)");
            exitCode = 2;
            return null;
        }
        exitCode = parsed.Invoke(new InvocationConfiguration { Output = output ?? Console.Out, Error = err });
        // Help also ends with code 0 but leaves result null, so a caller has to test for null and
        // not for the code.
        return exitCode == 0 ? result : null;
    }

    /// <summary>Checks the values that need more than one look: the window size, the screenshot frame against
    /// the frame count, the data folder and the script. Null when all is well, otherwise the one line to print.</summary>
    private string? Check(string? size)
    {
        if (!string.IsNullOrEmpty(size))
        {
            var p = size.ToLowerInvariant().Split('x');
            // Digits alone are accepted, so "-540x960" and "540 x 960" are refused, while
            // "540X960" passes thanks to the lower-casing.
            if (p.Length == 2 && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
                w >= MinSide && h >= MinSide && w <= MaxSide && h <= MaxSide) { Width = w; Height = h; }
            else return $"--size: expected WxH with each side from {MinSide} to {MaxSide}, such as 540x960, got '{size}'";
        }
        if (PassReviewText != null)
        {
            if (bool.TryParse(PassReviewText, out var pass)) PassReview = pass;
            else return $"--pass-review: expected true or false, got '{PassReviewText}'";
        }
        if (AutoplayText != null)
        {
            Autoplay = AutoplayText.ToLowerInvariant() switch
            {
                "win" => Game.AutoPlayMode.Win,
                "lose" => Game.AutoPlayMode.Lose,
                "mixed" => Game.AutoPlayMode.Mixed,
                _ => null,
            };
            // Null would otherwise mean that a person plays, so an unknown word has to stop here.
            if (Autoplay == null) return $"--autoplay: expected win, lose or mixed, got '{AutoplayText}'";
            if (Script != null) return "--autoplay: the game plays itself, so --script has nothing to drive; use one or the other";
        }
        // Has to follow the conversion above, which sets Autoplay. A tour leaves Autoplay null, so
        // --seasons is refused together with --tour too.
        if (Seasons != null && Autoplay == null) return "--seasons: only counts the seasons of --autoplay";
        if (Tour != null)
        {
            if (Headless) return "--tour: takes screenshots, so it needs the window (leave out --headless)";
            if (Autoplay != null || Script != null) return "--tour: plays the game itself; leave out --autoplay and --script";
            if (Tour.Length == 0) return "--tour: the folder name is empty";
            if (File.Exists(Tour)) return $"--tour: '{Tour}' is a file, not a folder";
        }
        // Frames count from 0: with --frames 100, frame 99 is accepted and frame 100 refused.
        // Without --frames there is no last frame to compare with.
        if (ScreenshotFrame is int sf && Frames is int f && sf >= f)
            return $"--screenshot-frame: frame {sf} never comes in a run of {f} frames (the last is {f - 1})";
        // This may create the folder, so it comes after the checks on plain values. A null DataDir
        // is passed over; App.Run checks the default folder itself.
        if (DataDir != null && CheckDataDir(DataDir) is { } bad) return bad;
        if (Script != null)
        {
            // Parsing now reports a bad script before a window opens. The exception's message is
            // the whole line printed.
            try { ScriptSteps = ScriptInput.Parse(Script); }
            catch (ScriptException e) { return e.Message; }
        }
        return null;
    }
}
