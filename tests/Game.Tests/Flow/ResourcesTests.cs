/*
 * Pins how the stored values behave: the defaults of a fresh store, gold changes and their log
 * entries, money formatting, the defeat list and the split of a level into round and stage. The
 * tests go through static accessors such as GameRes and PrefsUtils, so those that touch the store
 * first create a Harness to get a fresh one. Some then read the raw Prefs key to see what was
 * really written.
 */
using System.Globalization;
using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests.Flow;

public class ResourcesTests
{
    [Fact]
    public void A_fresh_store_reads_the_documented_defaults()
    {
        using var h = new Harness();
        Assert.Equal(1, GameRes.Level);
        Assert.Equal(0, GameRes.Gold);
        Assert.Equal(2, GameRes.Heart);
        // keys read with their own defaults are absent from a fresh store, and stay absent through a start
        foreach (var key in new[] { "glassCount", "mem_gcount_glb", "TimeDownCheck", "isWinGlassBridge" })
            Assert.False(Prefs.HasKey(key), key);
        // Runs the scene's start-up, so the second look at the keys shows that reading a default
        // does not write it back.
        h.Frames(2);
        foreach (var key in new[] { "glassCount", "mem_gcount_glb", "TimeDownCheck", "isWinGlassBridge" })
            Assert.False(Prefs.HasKey(key), key);
        // the readers of the game answer the defaults: the host's start-up check of the bridge marker, the hand
        // game's countdown and the bridge's win flag
        Assert.Contains("mysdk: checkrv start memgl=-1", Log.Captured());
        Assert.Equal(120f, global::Marbles.UIHandGameController.startingTimeDown);
        Assert.Equal(0, PrefsUtils.isWinGlassBridge);
        Assert.Equal(2, PlayerPrefsUtil.BossLevel);
        Assert.Equal(-1, PlayerPrefsUtil.levelIndex);
        Assert.Equal(-2, PlayerPrefsUtil.memBonus);
        Assert.Equal("head1", PlayerPrefsUtil.CurrentBonusGift);
        Assert.Equal(15, PlayerPrefsUtil.levelShowRating1);
        Assert.Empty(PrefsUtils.DefeatLevels);
    }

    /// <summary>
    /// The refused row shows the order of work: -50 from 30 leaves 30 stored but still logs vaA as
    /// 30 - 50 = -20. Spending the exact balance is allowed, 0 is logged as a sink, and adding 1 to
    /// int.MaxValue stays at the maximum instead of wrapping.
    /// </summary>
    [Theory]
    // gold, balance, result, stored after, logged event slot, flow type, vaA
    [InlineData(100, 30, true, 130, AdjustEventName.ResGet, "source", 130)]
    [InlineData(-20, 30, true, 10, AdjustEventName.ResSpend, "sink", 10)]
    [InlineData(-30, 30, true, 0, AdjustEventName.ResSpend, "sink", 0)]
    [InlineData(-50, 30, false, 30, AdjustEventName.ResSpend, "sink", -20)]
    [InlineData(0, 30, true, 30, AdjustEventName.ResSpend, "sink", 30)]
    [InlineData(1, int.MaxValue, true, int.MaxValue, AdjustEventName.ResGet, "source", int.MaxValue)]
    public void AddGold_logs_before_checking_and_refuses_a_spend_larger_than_the_balance(int g, int balance, bool ok, int after, AdjustEventName slot, string flow, int vaA)
    {
        using var h = new Harness();
        GameRes.Gold = balance;
        // Clears after the balance is set, so the two entries counted below come from AddGold
        // alone.
        EventsFile.Clear();
        Assert.Equal(ok, GameRes.AddGold(g, "shop", true, 0));
        Assert.Equal(after, GameRes.Gold);
        var recent = EventsFile.Recent;
        Assert.Equal(2, recent.Count);
        // The attribution entry comes first and the resource entry second; the checks below rely
        // on these positions.
        Assert.Equal(("attribution", slot.ToString()), (recent[0].kind, recent[0].name));
        Assert.Equal(g.ToString(CultureInfo.InvariantCulture), recent[0].data!["gold"]);
        Assert.Equal("shop", recent[0].data!["des"]);
        Assert.Equal("resource", recent[1].kind);
        Assert.Equal(flow, recent[1].data!["flowtype"]);
        // The amount keeps its sign, so a spend of 20 is logged as "-20" with the sink flow type.
        Assert.Equal(g.ToString(CultureInfo.InvariantCulture), recent[1].data!["amount"]);
        Assert.Equal(balance.ToString(CultureInfo.InvariantCulture), recent[1].data!["vaB"]);
        Assert.Equal(vaA.ToString(CultureInfo.InvariantCulture), recent[1].data!["vaA"]);
    }

    [Fact]
    public void AddGold_without_logging_reports_nothing_and_a_delay_defers_the_change()
    {
        using var h = new Harness();
        h.Frames(1);
        GameRes.Gold = 5;
        EventsFile.Clear();
        Assert.True(GameRes.AddGold(10, "pickup", false, 0));
        Assert.Equal(15, GameRes.Gold);
        Assert.Empty(EventsFile.Recent);
        // Returns true at once although the balance is still 15; the 10 arrives only when the
        // world has run for the one-second delay.
        Assert.True(GameRes.AddGold(10, "later", false, 1f));
        Assert.Equal(15, GameRes.Gold);
        h.Seconds(1.2f);
        Assert.Equal(25, GameRes.Gold);
    }

    /// <summary>
    /// Checks that the minus sign is not counted as a digit: -123 gets no dot, -1234 gets one.
    /// long.MinValue has no positive counterpart in a long, so simply negating the input would
    /// break that row.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234, "1.234")]
    [InlineData(123456, "123.456")]
    [InlineData(1234567, "1.234.567")]
    [InlineData(4999999000, "4.999.999.000")]
    [InlineData(-123, "-123")]
    [InlineData(-1234, "-1.234")]
    [InlineData(long.MinValue, "-9.223.372.036.854.775.808")]
    public void ConverMoney_groups_digits_by_three_from_the_right(long money, string text)
    {
        Assert.Equal(text, SdkUtil.converMoney(money));
    }

    [Fact]
    public void SystemCurrentMiliseconds_is_unix_time_in_milliseconds()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The second of slack on each side absorbs the time between the two clock readings.
        Assert.InRange(SdkUtil.systemCurrentMiliseconds(), now - 1000, now + 1000);
    }

    [Fact]
    public void Defeat_list_appends_with_duplicates_skips_empty_entries_and_clears_on_assignment()
    {
        using var h = new Harness();
        PrefsUtils.AddDefeatLevels(0);
        PrefsUtils.AddDefeatLevels(1);
        PrefsUtils.AddDefeatLevels(1);
        Assert.Equal("0,1,1", Prefs.GetString("DefeatLevels", ""));
        // Written raw to put empty entries at the start, middle and end; the reader drops them and
        // returns 2 and 3.
        Prefs.SetString("DefeatLevels", ",2,,3,");
        Assert.Equal(new List<int> { 2, 3 }, PrefsUtils.DefeatLevels);
        PrefsUtils.DefeatLevels = new List<int> { 9 };
        // Assigning a list holding 9 stores an empty string, not "9". The fallback "x" would come
        // back if the key had been removed instead.
        Assert.Equal("", Prefs.GetString("DefeatLevels", "x"));
    }

    /// <summary>
    /// Round is (level - 1) / 6 + 1 and stage is (level - 1) % 6. Level 36 gives 35 / 6 + 1 = 6 and
    /// 35 % 6 = 5; level 37 opens round 7 at stage 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(6, 1, 5)]
    [InlineData(7, 2, 0)]
    [InlineData(11, 2, 4)]
    [InlineData(36, 6, 5)]
    [InlineData(37, 7, 0)]
    public void Day_arithmetic(int level, int round, int stage)
    {
        using var h = new Harness();
        PrefsUtils.Level = level;
        // Set through PrefsUtils and read through GameRes, so both must use the same stored level.
        Assert.Equal(level, GameRes.Level);
        Assert.Equal(round, PrefsUtils.Round);
        Assert.Equal(stage, PrefsUtils.Stage);
    }
}
