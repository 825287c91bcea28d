using System.CommandLine;

namespace Desktop;

/// <summary>Command-line options of the game.</summary>
public sealed class Options
{
    public string? DataDir;
    public int? Level;
    public int? Frames;
    public string? Screenshot;
    public int? ScreenshotFrame;
    public bool Headless;
    public bool Gallery;
    public bool BenchRender;
    public bool NoVsync;
    public int Width = 540, Height = 960;
    public int? Seed;
    public string? Script;
    public bool? PassReview;
    public string? RemoteConfig;
    public string? ApiBaseUrl;
    public double? AdFill;
    public float? AdAutoClose;
    public bool Fresh;
    public bool Stats;
    public bool? Msaa;

    /// <summary>Parses the command line; returns null after printing help or errors (exit code in <paramref name="exitCode"/>).</summary>
    public static Options? Parse(string[] args, out int exitCode)
    {
        var data = new Option<string?>("--data") { Description = "Data folder (preferences, logs, events). Default: $XDG_DATA_HOME/season-game" };
        var level = new Option<int?>("--level") { Description = "Start on day N (stored as the current day)" };
        var frames = new Option<int?>("--frames") { Description = "Run N frames, then quit (exit code 1 if the game reported errors)" };
        var shot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window to PATH (at the last frame, or at --screenshot-frame)" };
        var shotFrame = new Option<int?>("--screenshot-frame") { Description = "Frame at which --screenshot is taken" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (simulation only)" };
        var benchRender = new Option<bool>("--bench-render") { Description = "Measure the renderer against a bare raylib loop (use with --no-vsync)" };
        var gallery = new Option<bool>("--gallery") { Description = "Open the gallery of puppet poses, easings and effects" };
        var novsync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display (for frame-time measurements)" };
        var size = new Option<string?>("--size") { Description = "Window size WxH (default 540x960)" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random draws" };
        var script = new Option<string?>("--script") { Description = "Scripted input: a file, or inline steps 'FRAME down X Y; FRAME up; FRAME key NAME' separated by ';'" };
        var review = new Option<bool?>("--pass-review") { Description = "Open (true) or close (false) the review gate for this run" };
        var remote = new Option<string?>("--remote-config") { Description = "Remote configuration source: a JSON file path or an http(s) URL" };
        var api = new Option<string?>("--api-base-url") { Description = "Base URL of the event server (empty: nothing is sent)" };
        var fill = new Option<double?>("--ad-fill") { Description = "Fill rate 0..1 of the simulated ad network" };
        var autoClose = new Option<float?>("--ad-auto-close") { Description = "Seconds after which an advertisement card closes by itself" };
        var fresh = new Option<bool>("--fresh") { Description = "Start with empty preferences (the old file is kept aside)" };
        var stats = new Option<bool>("--stats") { Description = "Show frame time, draw calls and triangles per frame over the window" };
        var msaa = new Option<bool?>("--msaa") { Description = "Multisample anti-aliasing on (true) or off (false); default from the settings file (on)" };

        var root = new RootCommand("Season game: six mini-games strung into days and seasons.")
        {
            data, level, frames, shot, shotFrame, headless, gallery, benchRender, novsync, size, seed, script, review, remote, api, fill, autoClose, fresh,
        };
        root.Add(stats);
        root.Add(msaa);
        Options? result = null;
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
                PassReview = pr.GetValue(review),
                RemoteConfig = pr.GetValue(remote),
                ApiBaseUrl = pr.GetValue(api),
                AdFill = pr.GetValue(fill),
                AdAutoClose = pr.GetValue(autoClose),
                Fresh = pr.GetValue(fresh),
                Stats = pr.GetValue(stats),
                Msaa = pr.GetValue(msaa),
            };
            var sz = pr.GetValue(size);
            if (!string.IsNullOrEmpty(sz))
            {
                var p = sz.ToLowerInvariant().Split('x');
                if (p.Length == 2 && int.TryParse(p[0], out var w) && int.TryParse(p[1], out var h) && w >= 100 && h >= 100) { o.Width = w; o.Height = h; }
                else { Console.Error.WriteLine($"--size: expected WxH, got '{sz}'"); return 2; }
            }
            result = o;
            return 0;
        });
        exitCode = root.Parse(args).Invoke();
        return exitCode == 0 ? result : null;
    }
}
