using System.Numerics;
using System.Text.Json;
using Engine;

namespace FR;

/// <summary>The arena line-ups of every level, as the level file "level" holds them.</summary>
public sealed class LevelData
{
    public List<EnemyLevelData> enemyLevelDatas = new();
}

/// <summary>One level's arena: its number and the enemies in spawn order.</summary>
public sealed class EnemyLevelData
{
    public int level;
    public EnemyData[] enemies = Array.Empty<EnemyData>();
}

/// <summary>One enemy of an arena: the resource path of its template ("Enemies/" and its stats' name) and where it
/// stands, relative to the arena.</summary>
public sealed class EnemyData
{
    public string objPath = "";
    public Vector3 positionSpawn;
}

/// <summary>Authoring record of the line-ups (the editor tools write it out as the level file).</summary>
public sealed class LevelEndGame
{
    public List<EnemyLevelData> enemyLevelDatas = new();

    /// <summary>Puts a level's line-up in, replacing an entry of the same level, and keeps the entries sorted.</summary>
    public void Put(EnemyLevelData entry)
    {
        int i = enemyLevelDatas.FindIndex(e => e.level == entry.level);
        if (i >= 0) enemyLevelDatas[i] = entry; else enemyLevelDatas.Add(entry);
        enemyLevelDatas.Sort((a, b) => a.level.CompareTo(b.level));
    }

    /// <summary>The level file text of these entries.</summary>
    public string ToJson() => LevelFile.Write(new LevelData { enemyLevelDatas = enemyLevelDatas });
}

/// <summary>Reads and writes the level file. Reading never throws: text that is missing, not JSON, cut short or of
/// the wrong shape is logged and replaced by the built-in line-up, and a single bad entry or enemy is logged and
/// replaced (an entry) or skipped (an enemy), so every level still opens its arena.</summary>
public static class LevelFile
{
    public const string ResourceName = "level";

    /// <summary>The line-up an arena uses when the file gives none: two brawlers and a bruiser.</summary>
    public static EnemyLevelData FallbackEntry(int level) => new()
    {
        level = level,
        enemies = new[]
        {
            new EnemyData { objPath = "Enemies/Brawler", positionSpawn = new Vector3(-4f, 0f, 6f) },
            new EnemyData { objPath = "Enemies/Brawler", positionSpawn = new Vector3(4f, 0f, 6f) },
            new EnemyData { objPath = "Enemies/Bruiser", positionSpawn = new Vector3(0f, 0f, 9f) },
        },
    };

    /// <summary>The built-in line-ups used when the file cannot be read: six levels of the fallback arena.</summary>
    public static LevelData Fallback()
    {
        var d = new LevelData();
        for (int i = 1; i <= 6; i++) d.enemyLevelDatas.Add(FallbackEntry(i));
        return d;
    }

    /// <summary>Loads the resource "level"; see <see cref="Parse"/>.</summary>
    public static LevelData Load() => Parse(ReviewResources.LoadText(ResourceName), out _);

    /// <summary>Parses the level file text. <paramref name="problems"/> counts what was logged and replaced.</summary>
    public static LevelData Parse(string? text, out int problems)
    {
        problems = 0;
        if (string.IsNullOrWhiteSpace(text))
        {
            problems++;
            Log.Warn("level file: missing or empty, using the built-in line-ups");
            return Fallback();
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            problems++;
            Log.Warn($"level file: not readable JSON ({e.Message}), using the built-in line-ups");
            return Fallback();
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("enemyLevelDatas", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problems++;
                Log.Warn("level file: no \"enemyLevelDatas\" list, using the built-in line-ups");
                return Fallback();
            }
            var data = new LevelData();
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                index++;
                var entry = ReadEntry(e, index, ref problems);
                data.enemyLevelDatas.Add(entry);
            }
            if (data.enemyLevelDatas.Count == 0)
            {
                problems++;
                Log.Warn("level file: the list of levels is empty, using the built-in line-ups");
                return Fallback();
            }
            return data;
        }
    }

    private static EnemyLevelData ReadEntry(JsonElement e, int index, ref int problems)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems++;
            Log.Warn($"level file: entry {index} is not an object, the built-in line-up stands in");
            return FallbackEntry(index);
        }
        int level = index;
        if (e.TryGetProperty("level", out var lv))
        {
            if (lv.ValueKind == JsonValueKind.Number && lv.TryGetInt32(out int l)) level = l;
            else { problems++; Log.Warn($"level file: entry {index} has a \"level\" that is not a whole number"); }
        }
        if (!e.TryGetProperty("enemies", out var enemies) || enemies.ValueKind != JsonValueKind.Array)
        {
            problems++;
            Log.Warn($"level file: entry {index} (level {level}) has no \"enemies\" list, the built-in line-up stands in");
            return FallbackEntry(level);
        }
        var list = new List<EnemyData>();
        int k = 0;
        foreach (var en in enemies.EnumerateArray())
        {
            k++;
            if (TryReadEnemy(en, out var enemy, out string why)) list.Add(enemy);
            else { problems++; Log.Warn($"level file: level {level}, enemy {k} skipped: {why}"); }
        }
        return new EnemyLevelData { level = level, enemies = list.ToArray() };
    }

    private static bool TryReadEnemy(JsonElement en, out EnemyData enemy, out string why)
    {
        enemy = new EnemyData();
        if (en.ValueKind != JsonValueKind.Object) { why = "not an object"; return false; }
        if (!en.TryGetProperty("objPath", out var path) || path.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(path.GetString()))
        { why = "no \"objPath\" text"; return false; }
        if (!en.TryGetProperty("positionSpawn", out var pos) || pos.ValueKind != JsonValueKind.Object)
        { why = "no \"positionSpawn\" object"; return false; }
        if (!Num(pos, "x", out float x) || !Num(pos, "y", out float y) || !Num(pos, "z", out float z))
        { why = "\"positionSpawn\" needs finite numbers x, y and z"; return false; }
        enemy.objPath = path.GetString()!;
        enemy.positionSpawn = new Vector3(x, y, z);
        why = "";
        return true;
    }

    private static bool Num(JsonElement o, string name, out float v)
    {
        v = 0f;
        if (!o.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.Number || !p.TryGetDouble(out double d)) return false;
        if (double.IsNaN(d) || double.IsInfinity(d) || Math.Abs(d) > 1e6) return false;
        v = (float)d;
        return true;
    }

    /// <summary>The level file text of <paramref name="data"/> (field names as keys).</summary>
    public static string Write(LevelData data)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("enemyLevelDatas");
            foreach (var e in data.enemyLevelDatas)
            {
                w.WriteStartObject();
                w.WriteNumber("level", e.level);
                w.WriteStartArray("enemies");
                foreach (var en in e.enemies)
                {
                    w.WriteStartObject();
                    w.WriteString("objPath", en.objPath);
                    w.WriteStartObject("positionSpawn");
                    w.WriteNumber("x", en.positionSpawn.X);
                    w.WriteNumber("y", en.positionSpawn.Y);
                    w.WriteNumber("z", en.positionSpawn.Z);
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The entry that serves <paramref name="gameLevel"/>: entry level - 1 within the file; past its end the
    /// preference "level_index" counts on through the entries and falls back to entry 5 once it runs past them.</summary>
    public static int EntryFor(int gameLevel, int count)
    {
        if (count <= 0) return -1;
        if (gameLevel >= 1 && gameLevel <= count) return gameLevel - 1;
        int idx = Prefs.GetInt("level_index", -1) + 1;
        if (idx < 0 || idx >= count) idx = 5;
        Prefs.SetInt("level_index", idx);
        // a file of five entries or fewer has no entry 5: the last one stands in
        return Math.Min(idx, count - 1);
    }
}
