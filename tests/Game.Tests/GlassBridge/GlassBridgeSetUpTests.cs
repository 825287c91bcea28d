/*
 * Checks the bridge as the scene builds it from the stored preferences and the seed, mostly
 * without playing a round. Preferences that shape the bridge go in through beforeScene, since the
 * pair count is settled before the rows exist. Glasses and GlassesBreak are indexed by pair and
 * are compared with the panes found as children of the two rows. The last test also plays, losing
 * by the clock and retrying to see each bridge replaced.
 */
using System.Numerics;
using Engine;
using Game;
using GlassBridgeGame;
using plexon.sdk;

namespace Game.Tests.GlassBridge;

/// <summary>The bridge as it is built: the pair count, the rows, the layout, the safe path and the lighting.</summary>
public class GlassBridgeSetUpTests
{
    /// <summary>
    /// Writes the safe path as one letter a pair, L when the holding pane hangs under Bridge1 and R
    /// otherwise; LRLLR means left, right, left, left, right.
    /// </summary>
    private static string Path(SetUpBridge b) =>
        string.Concat(Enumerable.Range(0, b.glassCount).Select(i => b.Glasses[i].Node.Parent == b.Bridge1 ? 'L' : 'R'));

    [Fact]
    public void A_fresh_install_plays_five_pairs_laid_out_along_two_rows()
    {
        using var d = new GlassDay();
        d.Frames(2);
        var b = d.Bridge;
        Assert.Equal(5, b.glassCount);
        Assert.Equal(5, Prefs.GetInt("glassCount", 5));
        Assert.Equal(5, b.Bridge1!.ChildCount);
        Assert.Equal(5, b.Bridge2!.ChildCount);
        for (int i = 0; i < 5; i++)
        {
            // Panes are fetched by child index, so the id checks also prove that the children
            // stand in pair order.
            var l = d.Pane(1, i); var r = d.Pane(2, i);
            Assert.Equal(i, l.id);
            Assert.Equal(i, r.id);
            Assert.Equal(new Vector3(0, 0, i * b.distance), l.Node.LocalPosition);
            Assert.Equal(new Vector3(0, 0, i * b.distance), r.Node.LocalPosition);
            // the left row shows its left rail, the right row its right rail
            Assert.True(l.Left!.ActiveSelf && !l.Right!.ActiveSelf);
            Assert.True(r.Right!.ActiveSelf && !r.Left!.ActiveSelf);
            // the intact glass shows, the broken glass waits
            Assert.True(l.OnGlass[0]!.ActiveSelf && !l.OnGlass[1]!.ActiveSelf);
            Assert.Equal("Glass", l.Node.Tag);
        }
        // The end platform sits at pair count plus one spacings: 1.5 x 6 = 9, while the last pair
        // is at 1.5 x 4 = 6.
        Assert.Equal(new Vector3(0, 0, b.distance * 6), b.EndGame!.LocalPosition);
        Assert.False(b.ColliderEnd!.Enabled);
        Assert.Equal("win", b.ColliderEnd.Node.Name);
        Assert.Contains("glasscount" + (5 / 12f).ToString(System.Globalization.CultureInfo.InvariantCulture), Log.Captured());
        Assert.Equal((0.2f, 1.5f), (b.timeFlicker, b.distance));

        var rs = d.H.World.RenderSettings;
        Assert.Equal(AmbientMode.Trilight, rs.AmbientMode);
        Assert.Equal(new Color(78 / 255f, 99 / 255f, 177 / 255f, 1f), rs.AmbientSkyColor);
        Assert.Equal(new Color(49 / 255f, 71 / 255f, 111 / 255f, 1f), rs.AmbientEquatorColor);
        Assert.Equal(new Color(115 / 255f, 124 / 255f, 161 / 255f, 1f), rs.AmbientGroundColor);
    }

    [Fact]
    public void Each_pair_has_exactly_one_holding_pane_and_the_coin_is_fair()
    {
        int left = 0, total = 0;
        // The seeds are fixed, so the tosses come out the same on each run. Twelve seeds with five
        // pairs give 60; a fair coin averages 30, and 18 to 42 is about three standard deviations
        // either way.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var d = new GlassDay(seed: seed);
            d.Frames(2);
            var b = d.Bridge;
            Assert.Equal(5, b.Glasses.Count);
            Assert.Equal(5, b.GlassesBreak.Count);
            for (int i = 0; i < 5; i++)
            {
                var pair = new[] { d.Pane(1, i), d.Pane(2, i) };
                Assert.Single(pair, g => g.status == Glass.Holds);
                Assert.Single(pair, g => g.status == Glass.Breaks);
                // Both lists must hold the panes of pair i at index i, because other tests pick
                // the safe or the breaking pane by pair number.
                Assert.Same(pair.Single(g => g.status == Glass.Holds), b.Glasses[i]);
                Assert.Same(pair.Single(g => g.status == Glass.Breaks), b.GlassesBreak[i]);
                if (b.Glasses[i] == pair[0]) left++;
                total++;
            }
        }
        // 60 tosses: both sides come up often
        Assert.InRange(left, 18, 42);
    }

    /// <summary>
    /// Each row gives the win flag, the stored count and the lowest and highest count allowed; null
    /// leaves that preference unset. With a win on 10, adding one gives 11 and adding two gives 12,
    /// which is cut to 11.
    /// </summary>
    [Theory]
    [InlineData(null, null, 5, 5)]   // fresh install
    [InlineData(0, 7, 7, 7)]         // after a loss the count stays
    [InlineData(1, 5, 6, 7)]         // after a win one or two more
    [InlineData(1, 9, 10, 11)]
    [InlineData(1, 10, 11, 11)]      // never more than eleven
    [InlineData(1, 11, 11, 11)]
    [InlineData(0, 14, 11, 11)]      // a stored count above the limit is cut back
    public void The_pair_count_is_adjusted_before_the_rows_are_built(int? won, int? stored, int min, int max)
    {
        // Collects the counts over the eight seeds, so the check after the loop can tell that both
        // outcomes were really drawn.
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 8; seed++)
        {
            using var d = new GlassDay(seed: seed, beforeScene: () =>
            {
                if (won.HasValue) Prefs.SetInt("isWinGlassBridge", won.Value);
                if (stored.HasValue) Prefs.SetInt("glassCount", stored.Value);
            });
            d.Frames(2);
            int n = d.Bridge.glassCount;
            Assert.InRange(n, min, max);
            Assert.Equal(n, d.Bridge.Bridge1!.ChildCount);
            Assert.Equal(n, d.Bridge.Bridge2!.ChildCount);
            Assert.Equal(n, d.Bridge.Glasses.Count);
            Assert.Equal(new Vector3(0, 0, 1.5f * (n + 1)), d.Bridge.EndGame!.LocalPosition);
            seen.Add(n);
        }
        // a win adds one or two, each of them drawn
        if (won == 1 && stored + 2 <= SetUpBridge.MaxCount) Assert.Equal(new HashSet<int> { min, max }, seen);
    }

    [Fact]
    public void The_caption_reads_round_4_in_every_season()
    {
        // These levels differ by multiples of six and all land on the bridge day, each in another
        // season.
        foreach (int level in new[] { 5, 11, 23 })
        {
            using var d = new GlassDay(level: level);
            d.AtMenu();
            Assert.Equal("ROUND 4", d.GB.textRound!.text);
            Assert.True(d.GB.UIMenu!.ActiveSelf);
            Assert.False(d.GB.UILose!.ActiveSelf || d.GB.UIGameComplete!.ActiveSelf || d.GB.UISecondChange!.ActiveSelf);
            // the decorations as the day sets them
            Assert.True(d.GB.heo!.ActiveSelf && d.GB.stage!.ActiveSelf && !d.GB.logo!.ActiveSelf);
            Assert.Equal(Color.White, d.GB.bgpass!.Color);
        }
    }

    [Fact]
    public void The_host_clears_the_variant_flag_before_it_creates_the_bridge()
    {
        using var d = new GlassDay(level: 4);
        d.Frames(1);
        // The flag is static and would outlive the old day, so it is set by hand here; only a
        // reset during the load can make it false below.
        GlassBridgeGame.GlassBridge.isRiver = true;
        GameRes.Level = 5;
        d.H.Host.LoadGame(4, false);
        d.Frames(1);
        Assert.False(GlassBridgeGame.GlassBridge.isRiver);
        Assert.NotNull(GlassBridgeGame.GlassBridge.Instance);
        Assert.Equal("GlassBridgeSet", d.GB.Bridge!.Name);
    }

    [Fact]
    public void A_retry_keeps_the_count_and_draws_a_new_safe_path()
    {
        using var d = new GlassDay(s => { s.AdFillInterstitial = 0; }, beforeScene: () => Prefs.SetInt("cf_type_game_lose", 2));
        d.StartRound();
        var paths = new List<string> { Path(d.Bridge) };
        var bridges = new List<SetUpBridge> { d.Bridge };
        // Each pass expects a round already running, which is why the pass ends with StartRound.
        // Nobody jumps, so the 20 s clock of five pairs runs out within the 30 s limit.
        for (int k = 0; k < 4; k++)
        {
            // lose by the clock, then retry
            Assert.True(d.Until(() => d.GB.UILose!.ActiveSelf, 30f));
            Assert.Equal(0, PrefsUtils.isWinGlassBridge);
            d.H.Click(d.H.ButtonNamed("RetryButton", d.GB.UILose));
            Assert.True(d.GB.UIMenu!.ActiveSelf);
            Assert.False(d.GB.UILose!.ActiveSelf);
            Assert.False(d.GB.isDefeat);
            Assert.Equal(5, d.Bridge.glassCount);
            Assert.DoesNotContain(d.Bridge, bridges);
            // The child count must stay the same after each retry, or old bridges would pile up
            // under the day.
            Assert.Equal(2, d.GB.Node.ChildCount);
            bridges.Add(d.Bridge);
            paths.Add(Path(d.Bridge));
            d.StartRound();
        }
        Assert.Equal(4, d.Count(GlassDay.Ev(RoundFlow.EventTry)));
        Assert.Equal(5, d.GB.BridgesBuilt);
        // Five pairs allow 32 paths, so a repeat now and then is legitimate; the test only asks
        // that the five are not all alike.
        Assert.True(paths.Distinct().Count() > 1, "the safe path is drawn again: " + string.Join(" ", paths));
        // The first four bridges were replaced by retries and must be gone; the fifth is left out
        // because its round is still running.
        Assert.All(bridges.Take(4), b => Assert.False(b.Alive()));
    }
}
