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

    /// <summary>Vibration and store review cues drawn on screen.</summary>
    public bool ShowDeviceCues { get; set; } = true;

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the settings file; a missing file gives defaults, an unreadable one is reported and ignored.</summary>
    public static GameSettings Load(string path)
    {
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            var s = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), JsonOptions);
            return s ?? new GameSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            Log.Error($"settings: {path} is unreadable ({e.Message}); using defaults");
            return new GameSettings();
        }
    }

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
