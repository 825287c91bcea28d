/*
 * Runs the game from start to exit code. Main holds early log lines, parses the options, puts the
 * gallery in place of the game's scene if asked, and hands over to App.Run, catching what escapes
 * from it. Run settles the data folder and settings, opens window, renderer and sound unless
 * headless, builds the world, steps it frame by frame, then closes up and logs a summary. App's
 * fields carry the state that the loop shares with its helpers: the pause and focus flags, the
 * self-playing driver, and the name of a tour picture waiting to be taken.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Engine;
using Game;
using Raylib_cs;

namespace Desktop;

public static class Program
{
    /// <summary>
    /// Exit codes set here and in App.Run: 0 for a run without logged errors, 1 when errors were
    /// logged, 2 for refused options or an unusable data folder, 3 for an exception that escaped
    /// the run, 4 when the window did not open. The render benchmark returns a code of its own.
    /// </summary>
    public static int Main(string[] args)
    {
        // what is said before the data folder's log opens still reaches game.log
        Log.KeepUntilFileOpens();
        var opt = Options.Parse(args, out int code);
        if (opt == null) return code;
        Log.ConsoleFilter = opt.Verbose ? null : ForConsole;
        // A hook that is already set wins over the gallery. Run then asks the hook for its world
        // in place of GameBoot.CreateWorld, and self-play stays off.
        if (opt.Gallery) App.SceneOverride ??= Gallery.Create;
        try
        {
            return new App(opt).Run();
        }
        catch (Exception e)
        {
            // one line on the console; the whole story in game.log
            Log.ConsoleFilter = l => !l.StartsWith(TracePrefix, StringComparison.Ordinal) && ForConsole(l);
            Log.Error($"fatal: {e.GetType().Name}: {e.Message} (the trace is in game.log)");
            Log.Info(TracePrefix + e);
            Log.CloseFile();
            return 3;
        }
    }

    private const string TracePrefix = "trace: ";

    /// <summary>The lines a player sees on the console: everything but the SDK's and the ad simulation's
    /// routine chatter and the self-playing run's every decision, which stay in game.log (warnings and errors
    /// always show).</summary>
    public static bool ForConsole(string line) =>
        !(line.StartsWith("mysdk: ", StringComparison.Ordinal) || line.StartsWith("adsim: ", StringComparison.Ordinal) || line.StartsWith("autoplay: ", StringComparison.Ordinal));
}

/// <summary>One run of the game in a window (or headless): settings, data folder, world, main loop.</summary>
[SuppressMessage("Design", "CA1001", Justification = "Run opens the window, sound and renderer and closes them in its finally block")]
public sealed class App
{
    private readonly Options _o;
    private World _world = null!;
    /// <summary>
    /// Null in a headless run; the loop and the closing code test this field to tell the two kinds
    /// of run apart.
    /// </summary>
    private Renderer? _renderer;
    private RaylibAudioBackend? _audio;
    private bool _paused;
    private bool _focused = true;
    private string _dataDir = "";
    /// <summary>
    /// The driver of a self-playing run. In a tour it is the tour's own driver, so that the result
    /// lines at the end cover both.
    /// </summary>
    private SeasonAutoPlay? _auto;
    private AutoPlayTour? _tour;
    /// <summary>
    /// Name of the picture the tour has asked for, null when none is waiting. The Shot handler sets
    /// it, TakeTourShot clears it, and while it is set the frame is drawn.
    /// </summary>
    private string? _tourShot;
    private int _tourShots;

    public App(Options o) { _o = o; }

    /// <summary>Hook for other screens (the gallery) that replace the game's scene.</summary>
    public static Func<Options, World>? SceneOverride { get; set; }
    /// <summary>Called once the window is open so extra render passes can be added.</summary>
    public static Action<Renderer>? RendererCreated { get; set; }

    private GameSettings LoadSettings(bool writable)
    {
        var path = Path.Combine(_dataDir, "settings.json");
        var s = GameSettings.Load(path);
        if (!File.Exists(path) && writable) s.Save(path); // a settings file a person can edit
        // The overrides come after the save above, so values meant for one run do not end up in a
        // newly written settings file. An option left out keeps the file's value.
        if (_o.DebugOverlay) s.DebugOverlay = true;
        if (_o.PassReview.HasValue) s.PassReviewGame = _o.PassReview.Value;
        if (_o.AdFill.HasValue) { s.AdFillInterstitial = _o.AdFill.Value; s.AdFillRewarded = _o.AdFill.Value; }
        if (_o.AdAutoClose.HasValue) s.AdAutoCloseSeconds = _o.AdAutoClose.Value;
        ApplySdkOptions(s);
        return s;
    }

    /// <summary>Command-line overrides of the SDK's own settings (remote source, API server).</summary>
    private void ApplySdkOptions(GameSettings s)
    {
        if (_o.RemoteConfig != null) s.RemoteConfigSource = _o.RemoteConfig;
        if (_o.ApiBaseUrl != null) s.ApiBaseUrl = _o.ApiBaseUrl;
    }

    public int Run()
    {
        _dataDir = _o.DataDir ?? GameBoot.DefaultDataDir();
        if (Options.CheckDataDir(_dataDir) is { } bad)
        {
            // the default folder (no --data given) cannot be used either
            Console.Error.WriteLine(bad.Replace("--data:", "data folder:", StringComparison.Ordinal) + " (choose one with --data DIR)");
            return 2;
        }
        bool writable = GameBoot.WriteProblem(_dataDir) == null;
        var settings = LoadSettings(writable);
        // Done before OpenData receives the folder. The old file is renamed with the UTC time to
        // the second, and in a folder that cannot be written the option has no effect.
        if (_o.Fresh && writable)
        {
            var p = Path.Combine(_dataDir, "prefs.json");
            if (File.Exists(p)) File.Move(p, p + ".old-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), true);
        }
        GameBoot.OpenData(settings, _dataDir);
        Log.Info($"data folder: {_dataDir}");

        if (!_o.Headless)
        {
            var flags = ConfigFlags.ResizableWindow;
            // --msaa wins over the settings file, and SEASON_NO_MSAA=1 in the environment turns it
            // off whatever both say.
            bool msaa = (_o.Msaa ?? settings.Msaa) && Environment.GetEnvironmentVariable("SEASON_NO_MSAA") != "1";
            if (msaa) flags |= ConfigFlags.Msaa4xHint;
            if (!_o.NoVsync) flags |= ConfigFlags.VSyncHint;
            // raylib reads these flags while it creates the window, so they are set before
            // InitWindow.
            Raylib.SetConfigFlags(flags);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(_o.Width, _o.Height, "Season Game");
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("error: the window could not be opened");
                return 4;
            }
            Raylib.SetWindowMinSize(270, 480);
            // raylib closes the window on Escape by default; here Escape pauses, in
            // HandleWindowKeys.
            Raylib.SetExitKey(KeyboardKey.Null);
            if (!_o.NoVsync) Raylib.SetTargetFPS(60);
            _renderer = new Renderer();
            EffectsPass.Install(_renderer);
            _audio = new RaylibAudioBackend();
            AudioSystem.DefaultBackend = _audio;
            RendererCreated?.Invoke(_renderer);
            Log.Info(_renderer.Fonts.IsSystemFont ? "font: system TrueType" : "font: raylib default");
            if (_o.BenchRender)
            {
                int rc = RenderBench.Run(_renderer, _o.Frames ?? 300);
                _renderer.Dispose();
                Raylib.CloseWindow();
                return rc;
            }
        }

        // a self-playing run repeats itself: its seed is said, so the same run can be played again
        bool selfPlaying = SceneOverride == null && (_o.Autoplay != null || _o.Tour != null);
        // --seed wins. Otherwise a self-playing run draws a seed of at least 1, which makes the
        // seed!.Value below valid, and a normal run passes null on.
        int? seed = _o.Seed ?? (selfPlaying ? Random.Shared.Next(1, int.MaxValue) : null);
        _world = SceneOverride != null ? SceneOverride(_o) : GameBoot.CreateWorld(_o.Level, seed, prepare: selfPlaying ? DeterministicRun.Apply : null);
        _world.ScreenWidth = _o.Width; _world.ScreenHeight = _o.Height;
        IInputSource input = _o.Headless ? new ScriptedInput() : new RaylibInput();
        if (_o.ScriptSteps != null)
        {
            _o.ScriptSteps.Fallthrough = _o.Headless ? null : input;
            input = _o.ScriptSteps;
        }
        _world.Input.Source = input;
        if (selfPlaying) StartSelfPlay(seed!.Value);

        int frames = 0;
        int limit = _o.Frames ?? int.MaxValue;
        bool shotTaken = false;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var frameWatch = System.Diagnostics.Stopwatch.StartNew();
        var frameTimes = new List<double>();
        try
        {
            while (frames < limit)
            {
                if (frames == _o.RefocusAt)
                {
                    _world.SendApplicationPause(true);
                    _world.SendApplicationPause(false);
                }
                if (_renderer != null)
                {
                    if (Raylib.WindowShouldClose()) break;
                    _world.ScreenWidth = Raylib.GetScreenWidth();
                    _world.ScreenHeight = Raylib.GetScreenHeight();
                    HandleWindowKeys();
                    // A counted run or a tour steps by a fixed 1/60 s, so its course does not hang
                    // on the machine's speed. Otherwise real time is used, capped: a stall of 2 s
                    // moves the world by 0.1 s.
                    float dt = _o.Frames.HasValue || _tour != null ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
                    if (frames == 0) dt = 1f / 60f;
                    // PersonTookOver empties raylib's key queue, so it stands last and is called
                    // just while autoplay runs outside a tour.
                    if (_auto is { Running: true } && _tour == null && PersonTookOver())
                    {
                        _auto.Stop();
                        Log.Info("autoplay stopped: you have control now");
                    }
                    if (!_paused) BeforeSelfPlayFrame();
                    if (_tour != null && _tour.Done) break;
                    // With TourDrawEvery at 6, frames 0, 6 and 12 are drawn and 1 to 5 are merely
                    // stepped. Leaving out EndDrawing also leaves out its wait for the display. A
                    // waiting picture fails this test, so its frame is drawn.
                    if (_tour != null && _tourShot == null && frames % TourDrawEvery != 0 && !_paused)
                    {
                        // the tour draws only some frames (and every frame it takes a picture of): it gets round faster
                        _world.Step(dt);
                        frames++;
                        continue;
                    }
                    Raylib.BeginDrawing();
                    if (!_paused) _world.Step(dt, () => _renderer.DrawWorld(_world));
                    else _renderer.DrawWorld(_world);
                    if (_paused) DrawPaused();
                    if (_o.Stats) StatsOverlay.Draw(_renderer, frameWatch.Elapsed.TotalMilliseconds);
                    Raylib.EndDrawing();
                    if (_tourShot != null) TakeTourShot();
                    if (frames >= 60) frameTimes.Add(frameWatch.Elapsed.TotalMilliseconds);
                    frameWatch.Restart();
                    bool shotNow = _o.Screenshot != null && !shotTaken && (_o.ScreenshotFrame.HasValue ? frames == _o.ScreenshotFrame.Value : frames == limit - 1);
                    if (shotNow) { SaveScreenshot(_o.Screenshot!); shotTaken = true; }
                }
                else
                {
                    BeforeSelfPlayFrame();
                    _world.Step(1f / 60f);
                }
                frames++;
                if (_auto != null && _o.Seasons is int seasons && _auto.Stats.Seasons >= seasons) break;
            }
        }
        finally
        {
            // Also reached when a frame throws, so the preferences are saved before the exception
            // goes on to Main.
            Prefs.Save();
            if (_renderer != null)
            {
                // The silent backend goes in before the real one is disposed, so the default does
                // not point at a closed device. The renderer is released while its window, and
                // with it the graphics context, still exists.
                AudioSystem.DefaultBackend = NullAudioBackend.Instance;
                _audio?.Dispose();
                _renderer.Dispose();
                Raylib.CloseWindow();
            }
        }
        double secs = sw.Elapsed.TotalSeconds;
        if (frameTimes.Count > 0)
        {
            // Sorted, so a position gives a percentile: with 200 times the median is entry 100 and
            // p95 entry 190.
            frameTimes.Sort();
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"window frame time after the first 60 frames: median {frameTimes[frameTimes.Count / 2]:0.00} ms, p95 {frameTimes[(int)(frameTimes.Count * 0.95)]:0.00} ms"));
        }
        if (_auto != null)
        {
            Log.Info($"autoplay result: {_auto.Stats.Line()}");
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"autoplay result: seed {_auto.Seed}, {_auto.Frames} frames, run hash {_auto.EventHash:x16}"));
        }
        if (_tour != null) Log.Info($"tour: {_tourShots} screenshots in {Path.GetFullPath(_o.Tour!)}{(_tour.Done ? "" : " (the run ended before the tour did)")}");
        LogMemory();
        if (_o.Screenshot != null && !shotTaken && _renderer == null) Log.Warn("--screenshot needs a window; none was taken in --headless mode");
        // every error line counts, whoever wrote it (the world's guard logs the errors it catches)
        int errors = Math.Max(Log.ErrorCount, _world.ErrorCount);
        Log.Info($"ran {frames} frames in {secs:0.00} s ({frames / Math.Max(secs, 1e-6):0} fps), errors: {errors}");
        Log.CloseFile();
        return errors > 0 ? 1 : 0;
    }

    /// <summary>Frames the tour steps for each one it draws.</summary>
    private const int TourDrawEvery = 6;

    /// <summary>The game plays itself (<c>--autoplay</c>), or the tour starts.</summary>
    private void StartSelfPlay(int seed)
    {
        if (_o.Tour != null)
        {
            Directory.CreateDirectory(_o.Tour);
            _tour = new AutoPlayTour(_world, seed);
            _auto = _tour.Driver;
            // Hooked up before Start so that an early request is not missed. With ??= the first
            // name stays if a second comes before the picture is taken.
            _tour.Shot += name => _tourShot ??= name;
            File.WriteAllText(Path.Combine(_o.Tour, "index.txt"), $"tour of the game, seed {seed}\n");
            _tour.Start();
            Log.Info($"tour: screenshots go to {Path.GetFullPath(_o.Tour)} (seed {seed})");
            return;
        }
        _auto = new SeasonAutoPlay(_world, _o.Autoplay!.Value, seed) { ShowChip = !_o.Headless };
        _auto.Start();
        Log.Info($"autoplay started: the game plays itself ({_o.Autoplay.Value.ToString().ToLowerInvariant()}, seed {seed}){(_o.Headless ? "" : "; press any key or click to take over")}");
    }

    /// <summary>
    /// In a tour _auto is set as well, so the tour is tested first and the driver is not advanced
    /// from here.
    /// </summary>
    private void BeforeSelfPlayFrame()
    {
        if (_tour != null) _tour.BeforeFrame();
        else _auto?.BeforeFrame();
    }

    /// <summary>A key (other than fullscreen and screenshot) or a mouse button pressed by the person.</summary>
    private static bool PersonTookOver()
    {
        bool taken = false;
        int k;
        // Reads the queue to its end, so a key pressed in this frame is not left over to count in
        // a later one. Escape counts too, so it both pauses the game and ends autoplay.
        while ((k = Raylib.GetKeyPressed()) != 0)
            if (k != (int)KeyboardKey.F11 && k != (int)KeyboardKey.F12) taken = true;
        return taken || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Middle);
    }

    private void TakeTourShot()
    {
        var name = _tourShot!;
        _tourShot = null;
        _tourShots++;
        // Makes a file name from the picture's name: "Win: day 3!" becomes "win--day-3-", then
        // "win-day-3-", and as the third picture it is saved as 003-win-day-3.png.
        var slug = new string(name.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray());
        while (slug.Contains("--", StringComparison.Ordinal)) slug = slug.Replace("--", "-", StringComparison.Ordinal);
        var file = string.Create(CultureInfo.InvariantCulture, $"{_tourShots:000}-{slug.Trim('-')}.png");
        SaveScreenshot(Path.Combine(_o.Tour!, file));
        File.AppendAllText(Path.Combine(_o.Tour!, "index.txt"), $"{file}  {name}\n");
    }

    /// <summary>Where the memory went: the managed heap against the whole process (the rest is native:
    /// the GL driver, raylib's buffers, sound, the runtime's code).</summary>
    private static void LogMemory()
    {
        var gc = GC.GetGCMemoryInfo();
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        const double mb = 1024 * 1024;
        // GetTotalMemory(false) reads the heap without forcing a collection, so garbage not yet
        // collected is counted.
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"memory: peak working set {p.PeakWorkingSet64 / mb:0} MB, now {p.WorkingSet64 / mb:0} MB; managed heap {GC.GetTotalMemory(false) / mb:0.0} MB in use, {gc.TotalCommittedBytes / mb:0.0} MB committed; meshes uploaded {MeshCache.UploadedBytes / mb:0.0} MB ({MeshCache.FreedBytes / mb:0.0} MB CPU copies freed); font atlases {Fonts.AtlasBytes / mb:0.0} MB ({Fonts.GlyphBytesFreed / mb:0.0} MB glyph bitmaps freed)"));
    }

    /// <summary>
    /// Called in paused frames too, or Escape could not resume.
    /// </summary>
    private void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            var path = Path.Combine(_dataDir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
            SaveScreenshot(path);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) SetPaused(!_paused);
        bool focused = Raylib.IsWindowFocused();
        // Reports a change once, not in each frame. Unlike Escape it leaves _paused alone, so the
        // loop goes on stepping the world.
        if (focused != _focused)
        {
            _focused = focused;
            _world.SendApplicationPause(!focused);
        }
    }

    private void SetPaused(bool p)
    {
        _paused = p;
        _world.SendApplicationPause(p);
    }

    private void DrawPaused()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(0, 0, 0, 140));
        var f = _renderer!.Fonts.Bold;
        // A tenth of the width but at least 24: a 540 pixel window gives 54, and 21.6 for the line
        // below.
        float size = MathF.Max(24, w / 10f);
        var m = Raylib.MeasureTextEx(f, "PAUSED", size, 1);
        Raylib.DrawTextEx(f, "PAUSED", new Vector2((w - m.X) / 2, h / 2f - m.Y), size, 1, Raylib_cs.Color.White);
        var sub = "Esc to resume";
        var m2 = Raylib.MeasureTextEx(_renderer.Fonts.Normal, sub, size * 0.4f, 1);
        Raylib.DrawTextEx(_renderer.Fonts.Normal, sub, new Vector2((w - m2.X) / 2, h / 2f + 10), size * 0.4f, 1, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Failures are logged and do not end the run, but an error line makes its exit code 1. Missing
    /// folders are created, and the image lives in native memory, so it has to be unloaded by hand.
    /// </summary>
    private static void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            Log.Info($"screenshot: {full}");
        }
        catch (Exception e) { Log.Error("screenshot failed: " + e.Message); }
    }
}
