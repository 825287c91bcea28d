using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game;

/// <summary>Settings of one run: read from "settings.json" in the data folder, then overridden by the
/// command line. Areas of the SDK add their own members in partial declarations next to their code.</summary>
public sealed partial class GameSettings
{
    /// <summary>Folder of preferences, logs, event files and caches.</summary>
    [JsonIgnore] public string DataDir { get; set; } = "";

    /// <summary>False closes the review gate (the review-mode game keeps the screen).</summary>
    public bool PassReviewGame { get; set; } = true;

    /// <summary>Simulated ad service: probability that a request fills, and load delay in seconds.</summary>
    public double AdFillInterstitial { get; set; } = 1.0;
    public double AdFillRewarded { get; set; } = 1.0;
    public float AdLoadDelaySeconds { get; set; } = 0.5f;
    /// <summary>Seconds a rewarded card must stay open before it pays.</summary>
    public float AdRewardSeconds { get; set; } = 5f;
    /// <summary>Seconds after which the advertisement card closes by itself (0: stays until closed).</summary>
    public float AdAutoCloseSeconds { get; set; }

    /// <summary>Vibration and store review cues drawn on screen (in the debug overlay).</summary>
    public bool ShowDeviceCues { get; set; } = true;

    /// <summary>Draws what a player should not see: which ad network filled, the device cues of the platform
    /// layer. Off by default; <c>--debug-overlay</c> turns it on for a run.</summary>
    public bool DebugOverlay { get; set; }

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the settings file; a missing file gives defaults. Each setting is read on its own: one of
    /// the wrong type or an unknown name is reported by name and the others are kept; a file that is not a JSON
    /// object at all is reported and the defaults are used.</summary>
    public static GameSettings Load(string path)
    {
        var s = new GameSettings();
        if (!File.Exists(path)) return s;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"settings: {path} is unreadable ({e.Message}); using defaults");
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"settings: {path} holds a JSON {doc.RootElement.ValueKind}, not an object of settings; using defaults");
                return s;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (!Settable.TryGetValue(member.Name, out var prop))
                {
                    Log.Warn($"settings: {path}: unknown setting \"{member.Name}\" ignored");
                    continue;
                }
                try
                {
                    prop.SetValue(s, member.Value.Deserialize(prop.PropertyType, JsonOptions));
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
                {
                    Log.Error($"settings: {path}: \"{member.Name}\" ignored, it needs {Describe(prop.PropertyType)} ({e.Message}); the other settings are kept");
                }
            }
        }
        return s;
    }

    /// <summary>The settings a file may set, by name in any case.</summary>
    private static readonly Dictionary<string, System.Reflection.PropertyInfo> Settable =
        typeof(GameSettings).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(p => p.CanWrite && p.GetCustomAttributes(typeof(JsonIgnoreAttribute), true).Length == 0)
            .ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);

    private static string Describe(Type t) =>
        t == typeof(string) ? "a text" : t == typeof(bool) ? "true or false" :
        t == typeof(int) || t == typeof(long) ? "a whole number" :
        t == typeof(float) || t == typeof(double) ? "a number" : "a JSON object";

    public void Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, JsonOptions));
            File.Move(tmp, path, true);
        }
        catch (Exception e) { Log.Error($"settings: could not write {path}: {e.Message}"); }
    }

    /// <summary>The settings of the running game (defaults until the host sets them).</summary>
    public static GameSettings Current { get; set; } = new();
}
