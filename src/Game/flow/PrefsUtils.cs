using System.Globalization;
using Engine;
using plexon.sdk;

namespace Game;

/// <summary>Day arithmetic over the stored day counter, and the list of stages lost this season.</summary>
public static class PrefsUtils
{
    /// <summary>The 1-based day counter; setting it stores it at once.</summary>
    public static int Level { get => GameRes.Level; set => GameRes.Level = value; }
    /// <summary>The season: (Level - 1) / 6 + 1.</summary>
    public static int Round => (Level - 1) / 6 + 1;
    /// <summary>The mini-game of the day, 0 to 5.</summary>
    public static int Stage => (Level - 1) % 6;

    /// <summary>Stages lost and left in the current season. Assigning stores the empty list.</summary>
    public static List<int> DefeatLevels
    {
        get
        {
            var l = new List<int>();
            foreach (var part in Prefs.GetString("DefeatLevels", "").Split(','))
            {
                if (part.Length == 0) continue;
                if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) l.Add(v);
            }
            return l;
        }
        set => Prefs.SetString("DefeatLevels", "");
    }

    public static void AddDefeatLevels(int stage)
    {
        var l = DefeatLevels;
        l.Add(stage);
        Prefs.SetString("DefeatLevels", string.Join(",", l.Select(x => x.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>1 after the glass bridge was won, 0 after it was lost.</summary>
    public static int isWinGlassBridge { get => Prefs.GetInt("isWinGlassBridge", 0); set => Prefs.SetInt("isWinGlassBridge", value); }

    /// <summary>Formats an analytics name with the current season and stage.</summary>
    public static string Event(string format) => string.Format(CultureInfo.InvariantCulture, format, Round, Stage);
}
