/*
 * Checks how level data travels from text to enemies standing in an arena. LevelFile.Parse turns
 * text into entries and counts what it had to replace or skip, EntryFor chooses an entry for a
 * level, and CreateLevel builds the arena that spawns the entry's enemies. Tests that need other
 * text swap ReviewResources.Reader before they create the level, so the parser and the arena see
 * the same input. The choice of entry past the end of the file depends on the stored preference
 * level_index, which carries over from one level to the next.
 */
using System.Numerics;
using Engine;
using FR;

namespace Game.Tests.Review;

/// <summary>The level file: the shipped copy, damaged copies, and which entry serves a level.</summary>
public sealed class LevelFileTests
{
    [Fact]
    public void The_shipped_level_file_loads_whole_and_every_enemy_it_names_has_a_template()
    {
        using var r = new ReviewRun();
        var text = ReviewResources.Shipped(LevelFile.ResourceName);
        Assert.NotNull(text);
        var data = LevelFile.Parse(text, out int problems);
        // Parse returns usable data even for bad text, so only a count of zero shows that nothing
        // was replaced by the built-in entries.
        Assert.Equal(0, problems);
        Assert.Equal(20, data.enemyLevelDatas.Count);
        // The levels run from 1 to 20 without gaps, which is what lets an entry be found at index
        // level - 1.
        Assert.Equal(Enumerable.Range(1, 20), data.enemyLevelDatas.Select(e => e.level));
        foreach (var e in data.enemyLevelDatas)
        {
            Assert.NotEmpty(e.enemies);
            foreach (var en in e.enemies)
            {
                Assert.StartsWith("Enemies/", en.objPath, StringComparison.Ordinal);
                Assert.NotNull(Resources.Load(en.objPath));
            }
        }
        // the written form reads back the same
        var again = LevelFile.Parse(LevelFile.Write(data), out int p2);
        Assert.Equal(0, p2);
        // Enemies are flattened across the entries and compared as pairs of path and position, so
        // a lost, added or reordered enemy fails the check.
        Assert.Equal(data.enemyLevelDatas.SelectMany(e => e.enemies).Select(en => (en.objPath, en.positionSpawn)),
            again.enemyLevelDatas.SelectMany(e => e.enemies).Select(en => (en.objPath, en.positionSpawn)));
    }

    /// <summary>
    /// Each row is a label and the text to read. The label only names the case in a failure
    /// message, and the truncated case cuts the shipped text at half its length so that the JSON
    /// stops in the middle.
    /// </summary>
    public static TheoryData<string, string?> Damaged()
    {
        var shipped = ReviewResources.Shipped(LevelFile.ResourceName)!;
        return new TheoryData<string, string?>
        {
            { "missing", null },
            { "empty", "" },
            { "not JSON", "enemies: brawler, brawler" },
            { "truncated", shipped[..(shipped.Length / 2)] },
            { "a list at the top", "[1, 2, 3]" },
            { "levels not a list", "{\"enemyLevelDatas\": 5}" },
            { "empty list", "{\"enemyLevelDatas\": []}" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_level_file_is_logged_and_the_arena_still_opens_with_the_built_in_line_up(string what, string? text)
    {
        using var r = new ReviewRun();
        // The reader ignores the requested name and returns the damaged text. It has to be in
        // place before CreateLevel, which reads the file again through it.
        ReviewResources.Reader = _ => text;
        var data = LevelFile.Parse(text, out int problems);
        Assert.True(problems > 0, what);
        Assert.Equal(LevelFile.Fallback().enemyLevelDatas.Count, data.enemyLevelDatas.Count);

        // the real arena of a new level reads the same damaged text
        r.Level.CreateLevel(FR.GameManager.GameLevel);
        r.Frames(3);
        var arena = r.Level.Arena!;
        Assert.Equal(LevelFile.FallbackEntry(1).enemies.Length, arena.listEnemy.Count);
        // Spawn positions are compared in order with the nodes' local positions, so the built-in
        // line-up must stand exactly where its entry puts it.
        Assert.Equal(LevelFile.FallbackEntry(1).enemies.Select(e => e.positionSpawn), arena.listEnemy.Select(e => e.Node.LocalPosition));
        Assert.NotEmpty(ReviewRun.LogLines("level file:"));
        Assert.Equal(0, r.World.ErrorCount);
    }

    [Fact]
    public void Bad_entries_and_bad_enemies_are_replaced_or_skipped_one_by_one()
    {
        const string text = """
        { "enemyLevelDatas": [
            { "level": 1, "enemies": [ { "objPath": "Enemies/Brawler", "positionSpawn": { "x": 1, "y": 0, "z": 20 } },
                                       { "objPath": 7, "positionSpawn": { "x": 1, "y": 0, "z": 20 } },
                                       { "objPath": "Enemies/Slinger", "positionSpawn": { "x": "far", "y": 0, "z": 20 } },
                                       { "objPath": "Enemies/Bruiser", "positionSpawn": { "x": 2, "y": 0 } } ] },
            "two",
            { "level": 3 },
            { "level": 4, "enemies": [ { "objPath": "Enemies/Nobody", "positionSpawn": { "x": 0, "y": 0, "z": 25 } } ] }
        ] }
        """;
        var data = LevelFile.Parse(text, out int problems);
        // Three enemies are dropped (a number as path, a word as x, a missing z) and two entries
        // are replaced (the string "two" and level 3 without enemies), which makes 5. The unknown
        // path Enemies/Nobody is well formed, so parsing keeps it and doesn't count it.
        Assert.Equal(5, problems);
        Assert.Equal(4, data.enemyLevelDatas.Count);
        var first = Assert.Single(data.enemyLevelDatas[0].enemies);
        Assert.Equal(("Enemies/Brawler", new Vector3(1, 0, 20)), (first.objPath, first.positionSpawn));
        // The string "two" carries no level, so its place in the list decides: the second entry
        // gets the built-in line-up of level 2.
        Assert.Equal(LevelFile.FallbackEntry(2).enemies.Length, data.enemyLevelDatas[1].enemies.Length);
        Assert.Equal(3, data.enemyLevelDatas[2].level);
        Assert.Equal(LevelFile.FallbackEntry(3).enemies.Length, data.enemyLevelDatas[2].enemies.Length);

        // an entry whose only enemy has no template: the arena logs it and stands up the built-in line-up
        using var r = new ReviewRun();
        ReviewResources.Reader = _ => text;
        FR.GameManager.GameLevel = 4;
        r.Level.CreateLevel(4);
        r.Frames(3);
        Assert.Equal(3, r.Level.Arena!.EntryIndex);
        Assert.Equal(1, r.Level.Arena.MissingEnemies);
        Assert.Equal(LevelFile.FallbackEntry(4).enemies.Length, r.Level.Arena.listEnemy.Count);
        Assert.Single(ReviewRun.LogLines("no enemy template \"Enemies/Nobody\""));
    }

    /// <summary>
    /// The file is taken to have 15 entries. Level 15 uses its own entry 14 and leaves the index
    /// alone. Level 16 raises the index from -1 to 0, and level 40 raises it from 13 to 14. At
    /// level 41 the next index would be 15, outside the file, so it becomes 5; starting from -7
    /// also lands on 5, because -6 is out of range too.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 0, -1)]
    [InlineData(15, -1, 14, -1)]
    [InlineData(16, -1, 0, 0)]
    [InlineData(17, 0, 1, 1)]
    [InlineData(40, 13, 14, 14)]
    [InlineData(41, 14, 5, 5)]
    [InlineData(42, 5, 6, 6)]
    [InlineData(20, -7, 5, 5)]
    public void The_entry_of_a_level_is_its_own_within_the_file_and_past_it_level_index_counts_on_and_falls_back_to_5(int level, int indexBefore, int entry, int indexAfter)
    {
        using var r = new ReviewRun();
        Prefs.SetInt("level_index", indexBefore);
        Assert.Equal(entry, LevelFile.EntryFor(level, 15));
        Assert.Equal(indexAfter, Prefs.GetInt("level_index", -1));
    }

    [Fact]
    public void Arenas_past_the_file_walk_the_entries_by_level_index_and_stand_up_their_line_ups()
    {
        using var r = new ReviewRun();
        var data = LevelFile.Load();
        var seen = new List<int>();
        int count = data.enemyLevelDatas.Count;
        // With 20 entries this walks levels 19 to 23. The first two use their own entries 18 and
        // 19, and the next three raise level_index from -1 and use 0, 1 and 2.
        for (int level = count - 1; level <= count + 3; level++)
        {
            FR.GameManager.GameLevel = level;
            r.Level.CreateLevel(level);
            r.Frames(2);
            var arena = r.Level.Arena!;
            seen.Add(arena.EntryIndex);
            var want = data.enemyLevelDatas[arena.EntryIndex].enemies;
            Assert.Equal(want.Select(e => e.positionSpawn), arena.listEnemy.Select(e => e.Node.LocalPosition));
            // The angle is wrapped to 0 to 360 first, so that -180 and 180 count as the same half
            // turn.
            Assert.All(arena.listEnemy, e => Assert.Equal(180f, MathUtil.Wrap360(e.Node.LocalEulerAngles.Y), 1));
        }
        Assert.Equal(new[] { count - 2, count - 1, 0, 1, 2 }, seen);
        Assert.Equal(2, Prefs.GetInt("level_index", -1));
    }
}
