/*
 * Exercises the level controller and the scenery pool on a real scene made by ReviewRun.
 * CreateLevel chooses a layout, builds it and puts the arena at its end; the first levels take
 * fixed layouts, and later ones draw an index through a short memory of recent draws. FinishLevel
 * and FinishBonus then write the progress that is read back from preferences. Scenery is shown by
 * EnvironmentController, which takes elements from EnvironmentPooling and returns them, so the
 * tests follow the used, free and created counts across several levels.
 */
using System.Numerics;
using Engine;
using FR;

namespace Game.Tests.Review;

/// <summary>Building levels: the start layouts, random layouts without recent repeats, the arena at the road's end,
/// the level counter and the roadside scenery with its pool.</summary>
public sealed class LevelFlowTests
{
    [Fact]
    public void The_first_levels_play_the_start_layouts_in_order_with_the_arena_at_the_end_of_the_road()
    {
        using var r = new ReviewRun();
        var names = new List<string>();
        for (int level = 1; level <= ReviewScene.StartMaps; level++)
        {
            r.Level.CreateLevel(level);
            var layout = Assert.Single(r.Level.BuiltLayouts);
            names.Add(layout.Name);
            var map = layout.GetComponent<ItemMap>()!;
            Assert.Equal(map.length, r.Level.mapLength);
            // The arena takes its height from lastPosY and its distance from length, so a layout
            // with either value wrong would leave a step or a gap before the arena.
            Assert.Equal(new Vector3(0, map.lastPosY, map.length), r.Level.Arena!.Node.Position);
        }
        Assert.Equal(new[] { "LayoutWarmUp", "LayoutSpringGaps", "LayoutCableCrossing" }, names);
        Assert.True(r.Level.modules.Count >= 6);
        // the modules are sorted by hard level as well
        Assert.Equal(r.Level.modules.Count, r.Level.listHardLevel1.Count + r.Level.listHardLevel2.Count + r.Level.listHardLevel3.Count);
        Assert.All(new[] { r.Level.listHardLevel1, r.Level.listHardLevel2, r.Level.listHardLevel3 }, l => Assert.NotEmpty(l));
    }

    [Fact]
    public void A_layout_that_rises_puts_the_arena_at_its_height()
    {
        using var r = new ReviewRun();
        r.UseLayout(4);
        Assert.Equal("LayoutHillClimb", r.Level.BuiltLayouts[0].Name);
        Assert.Equal(new Vector3(0, 4, 230), r.Level.Arena!.Node.Position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(2024)]
    public void Random_layouts_are_never_one_drawn_since_the_memory_was_last_emptied_which_is_every_third_build(int seed)
    {
        using var r = new ReviewRun(seed: seed);
        var lc = r.Level;
        int mylogBefore = ReviewRun.LogLines("mylog ").Count;
        var draws = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            // Read before the build, which changes both the counter and the list. A counter above
            // 1 means this build empties the memory first, so nothing is forbidden; otherwise the
            // list is copied, because the build adds its own draw to it.
            int count = lc.countRanMap;
            var remembered = count > 1 ? new List<int>() : new List<int>(lc.listRandomNumber);
            lc.CreateLevel(10 + i);
            // The drawn index isn't returned, so it is recovered by matching the name of the built
            // layout against the modules.
            int drawn = lc.modules.FindIndex(t => t.Name == lc.BuiltLayouts[0].Name);
            Assert.DoesNotContain(drawn, remembered);
            Assert.Equal(drawn, lc.listRandomNumber[^1]);
            Assert.True(lc.listRandomNumber.Count <= 3);
            draws.Add(drawn);
        }
        // every layout shows up, and each draw logs how often it was already remembered
        Assert.True(draws.Distinct().Count() >= 6);
        Assert.True(ReviewRun.LogLines("mylog ").Count - mylogBefore >= 30);
    }

    [Fact]
    public void RandomNum_redraws_a_remembered_value_and_never_hangs_when_all_are_remembered()
    {
        using var r = new ReviewRun();
        var lc = r.Level;
        lc.listRandomNumber = new List<int> { 0, 1 };
        // The upper bound is exclusive, so 0, 1 and 2 can be drawn and only 2 is free. Twenty
        // tries make it very unlikely that plain luck gives 2 each time.
        for (int i = 0; i < 20; i++)
        {
            lc.listRandomNumber = new List<int> { 0, 1 };
            Assert.Equal(2, lc.RandomNum(0, 3));
        }
        lc.listRandomNumber = new List<int> { 0, 1, 2 };
        // No free value is left, so the call has to give up redrawing and return some value that
        // is still in range.
        int v = lc.RandomNum(0, 3);
        Assert.InRange(v, 0, 2);
    }

    /// <summary>
    /// Each case starts from fresh preferences. Levels 3 and 6 both raise boss_level from its
    /// default 2 to 3 and level_enemy from 0 to 1; the other levels leave the defaults. The theme
    /// is 1 for levels 3 and 6 and back to 0 at level 7.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, 0, 2)]
    [InlineData(2, 0, 2, 0, 3)]
    [InlineData(3, 1, 3, 1, 4)]
    [InlineData(6, 1, 3, 1, 7)]
    [InlineData(7, 0, 2, 0, 8)]
    public void A_won_arena_moves_the_level_on_and_every_third_level_makes_the_enemies_stronger(int level, int theme, int bossAfter, int enemyAfter, int levelAfter)
    {
        using var r = new ReviewRun();
        FR.GameManager.GameLevel = level;
        r.Level.CreateLevel(level);
        Assert.Equal(theme, EnvironmentController.ThemeFor(level));
        Assert.All(EnvironmentPooling.Instance!.usedElements, e => Assert.Equal(theme, e.GetComponent<EnvoirmentType>()!.type));
        r.Level.FinishLevel();
        Assert.Equal(levelAfter, FR.GameManager.GameLevel);
        Assert.Equal(bossAfter, Prefs.GetInt("boss_level", 2));
        Assert.Equal(enemyAfter, Prefs.GetInt("level_enemy", 0));
        r.Level.FinishBonus();
        Assert.Equal(-2, Prefs.GetInt("play_level_bonus", 0));
    }

    [Fact]
    public void The_scenery_pool_makes_twenty_of_each_theme_and_reuses_them_level_after_level()
    {
        using var r = new ReviewRun();
        var pool = EnvironmentPooling.Instance!;
        var env = EnvironmentController.Instance!;
        Assert.True(pool.preloaded);
        Assert.Equal(2 * pool.preloadNumb, pool.Created);
        Assert.Equal(pool.Created, pool.Node.ChildCount);

        // every level shows pairs 30 units apart over the first half of its road, from the free elements
        foreach (var (length, level) in new[] { (230f, 1), (300f, 2), (600f, 3), (120f, 4), (600f, 1), (450f, 3) })
        {
            FR.GameManager.GameLevel = level;
            env.DisplayElements(length);
            int pairs = (int)MathF.Ceiling(length / 60f);
            Assert.Equal(2 * pairs, pool.usedElements.Count);
            Assert.Equal(pool.Created, pool.usedElements.Count + pool.freeElements.Count);
            Assert.Equal(2 * pool.preloadNumb, pool.Created);
            Assert.Equal(pool.Created, pool.Node.ChildCount);
            var zs = pool.usedElements.Select(e => e.Position.Z).Distinct().OrderBy(z => z).ToArray();
            Assert.Equal(Enumerable.Range(0, pairs).Select(k => 15f + 30f * k), zs);
            Assert.All(pool.usedElements, e => Assert.True(e.ActiveSelf));
            Assert.All(pool.freeElements, e => Assert.False(e.ActiveSelf));
            // One element of each pair is turned by more than 90 degrees, so the two sides of the
            // road face opposite ways.
            Assert.Equal(pool.usedElements.Count / 2, pool.usedElements.Count(e => MathF.Abs(MathUtil.WrapSigned(e.EulerAngles.Y)) > 90f));
        }

        // a road longer than the pool covers makes the missing elements once, then reuses them too
        FR.GameManager.GameLevel = 1;
        env.DisplayElements(900f);
        // A length of 900 needs 15 pairs, or 30 elements. Only twenty of the theme exist, so 10
        // are made even though the other theme's elements are free.
        Assert.Equal(30, pool.usedElements.Count);
        int made = pool.Created;
        Assert.Equal(2 * pool.preloadNumb + 10, made);
        for (int i = 0; i < 3; i++) env.DisplayElements(900f);
        Assert.Equal(made, pool.Created);
        Assert.Equal(made, pool.Node.ChildCount);
    }
}
