using Engine;
using plexon.sdk;

namespace Game;

/// <summary>Starts a run of the game: data folder, log file, preferences, events file, the world and
/// the main scene. The window, the benchmarks and the tests all start the game through here.</summary>
public static class GameBoot
{
    /// <summary>The XDG data folder of the game (~/.local/share/season-game by default).</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = string.IsNullOrEmpty(home) ? Path.Combine(Path.GetTempPath(), "season-game-data") : Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, "season-game");
    }

    /// <summary>Opens the data folder's files. With <paramref name="dataDir"/> null nothing touches the disk
    /// (an in-memory preference store), which is what tests and benchmarks want. The game's sounds are
    /// registered with the engine here, before any world plays one.</summary>
    public static void OpenData(GameSettings settings, string? dataDir, bool logToFile = true)
    {
        GameSettings.Current = settings;
        GameClips.Register();
        if (dataDir == null)
        {
            settings.DataDir = "";
            Prefs.Store = new PrefsStore();
            EventsFile.Open(null);
            return;
        }
        Directory.CreateDirectory(dataDir);
        settings.DataDir = dataDir;
        var problem = WriteProblem(dataDir);
        if (problem != null)
        {
            // one line for the whole folder: no log file, events kept in memory, preferences read but not saved
            Log.Warn($"data folder {dataDir} can't be written ({problem}): progress can't be saved this run, and game.log and events.jsonl are not written");
            Prefs.Store = new PrefsStore(Path.Combine(dataDir, "prefs.json"));
            Prefs.Store.MarkUnsaved(problem);
            EventsFile.Open(null);
            return;
        }
        if (logToFile) Log.OpenFile(Path.Combine(dataDir, "game.log"));
        Prefs.Store = new PrefsStore(Path.Combine(dataDir, "prefs.json"));
        EventsFile.Open(Path.Combine(dataDir, "events.jsonl"));
    }

    /// <summary>Null when a file can be made in <paramref name="dir"/>, otherwise why not (read-only, full,
    /// not allowed). The probe file is removed again.</summary>
    public static string? WriteProblem(string dir)
    {
        var probe = Path.Combine(dir, ".write-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                fs.WriteByte(0);
                fs.Flush(true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
        finally
        {
            try { if (File.Exists(probe)) File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Creates the world with the main scene and the games of <paramref name="catalog"/> (the shipped
    /// game when null). A start day other than null is stored first; <paramref name="prepare"/> runs on the new,
    /// empty world before the scene is built.</summary>
    public static World CreateWorld(int? startLevel = null, int? seed = null, StageCatalog? catalog = null, Action<World>? prepare = null)
    {
        var world = new World(seed);
        prepare?.Invoke(world);
        // a value the physics refuses is logged with the day it happened on
        Physics.DescribeContext = static () => $"day {GameRes.Level} (season {PrefsUtils.Round}, stage {PrefsUtils.Stage})";
        if (startLevel.HasValue) GameRes.Level = Math.Max(1, startLevel.Value);
        MainScene.Build(world, catalog);
        return world;
    }
}
