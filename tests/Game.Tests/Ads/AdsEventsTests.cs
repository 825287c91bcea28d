/*
 * Checks the names and the order of the analytics events sent when ads are shown, fail offline or
 * reach a milestone. Each test wraps one orchestrator call in Sent, which returns the events
 * logged during that call, and compares them with names taken from AdsEvents. InTable goes the
 * other way: it rebuilds the permitted names from the constants and name builders, so that a
 * logged name can be checked against the whole table.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using plexon.sdk;
using static Game.Tests.Ads.AdsKit;

namespace Game.Tests.Ads;

/// <summary>The analytics names the orchestrator sends are those of the ad layer's table.</summary>
public class AdsEventsTests
{
    /// <summary>The analytics events logged while <paramref name="act"/> runs.</summary>
    private static List<string> Sent(Harness h, Action act)
    {
        // Remembers the length of the log and returns what was added after it. Events sent in
        // later frames are left out unless act itself steps them.
        int mark = h.Analytics.Count;
        act();
        return h.Analytics.Skip(mark).ToList();
    }

    /// <summary>Every name of the table: its constant names, the per-network names and the milestones.</summary>
    private static bool InTable(string name)
    {
        // IsLiteral keeps the const fields, whose values reflection can read directly. The prefix
        // filter leaves out constants that are not event names, such as OpenAdsPlacement.
        var consts = typeof(AdsEvents).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && (f.Name.StartsWith("ShowAds", StringComparison.Ordinal) || f.Name == nameof(AdsEvents.ErrShowBanner)))
            .Select(f => (string)f.GetRawConstantValue()!).ToList();
        if (consts.Contains(name)) return true;
        var keyed = new Regex("^(" + Regex.Escape(AdsEvents.ShowAdsFullNetworkPrefix) + "|" + Regex.Escape(AdsEvents.ShowAdsRewardNetworkPrefix) + @")\d+$");
        // A milestone name has to survive a round trip: SR_015 gives 15, which builds SR_015
        // again. SR_0015 fits the pattern too, but builds SR_015 and is refused.
        return keyed.IsMatch(name) || (Regex.IsMatch(name, @"^SR_\d{3,}$") && name == AdsEvents.vipMilestoneName(int.Parse(name[3..], CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void An_interstitial_sends_the_tables_names_and_the_open_ads_placement_adds_its_own()
    {
        using var h = Start();
        WaitMaxLoaded(h);
        var plain = Sent(h, () => Assert.True(Orch.showFull(false, 1, false, false, "next", true, null)));
        Assert.Equal(new[] { AdsEvents.ShowAdsFullCall, AdsEvents.ShowAdsFull, AdsEvents.fullNetworkName(6), AdsEvents.ShowAdsTotal }, plain);
        h.Frames(2);
        Sim.CloseCard();
        // The second show needs the first ad off the screen and a new one loaded, otherwise it
        // would fail for another reason than the one under test.
        Assert.True(h.Until(() => !Orch.isAdsShowing && Max.getFullLoaded(false) > 0, 3));
        // Moves the SDK clock past the interstitial interval without stepping the world, so the
        // next show is not refused as too early.
        SdkClock.Advance(Orch.currConfig.fullDeltatime);

        var open = Sent(h, () => Assert.True(Orch.showFull(false, 99, false, false, AdsEvents.OpenAdsPlacement, false, null)));
        Assert.Equal(new[]
        {
            AdsEvents.ShowAdsFullCall, AdsEvents.ShowAdsFullOpenCall,
            AdsEvents.ShowAdsFull, AdsEvents.ShowAdsFullOpen, AdsEvents.fullNetworkName(6), AdsEvents.ShowAdsTotal,
        }, open);
        // Looks at the whole run, including start-up. Events outside these three name patterns do
        // not belong to the ad table and are skipped.
        Assert.All(h.Analytics.Where(n => n.StartsWith("show_ads", StringComparison.Ordinal) || n.StartsWith("SR_", StringComparison.Ordinal) || n == "ErrShowBanner"), n => Assert.True(InTable(n), n));
    }

    [Fact]
    public void A_rewarded_video_sends_the_tables_names()
    {
        using var h = Start();
        WaitMaxLoaded(h);
        var sent = Sent(h, () => Assert.Equal(0, Orch.showGift(1, "gift", null)));
        Assert.Equal(new[] { AdsEvents.ShowAdsRewardCall, AdsEvents.ShowAdsReward, AdsEvents.giftNetworkName(6), AdsEvents.ShowAdsTotal }, sent);
    }

    [Fact]
    public void Offline_failures_and_an_empty_banner_order_send_the_tables_names()
    {
        using var h = Start(s => s.AdOffline = true);
        h.Seconds(3.5f); // the host asks for the bottom banner after 3 s; nothing loads offline
        Assert.Contains(AdsEvents.ErrShowBanner, h.Analytics);
        // The call event is sent before the failure is known, so a refused show still logs two
        // names: the call and the missing connection.
        Assert.Equal(new[] { AdsEvents.ShowAdsFullCall, AdsEvents.ShowAdsFullFailNotCon },
            Sent(h, () => Assert.False(Orch.showFull(false, 1, false, false, "next", true, null))));
        Assert.Equal(new[] { AdsEvents.ShowAdsRewardCall, AdsEvents.ShowAdsRewardFailNotCon },
            Sent(h, () => Assert.Equal(-2, Orch.showGift(1, "gift", null))));
    }

    [Fact]
    public void A_milestone_is_sent_under_the_tables_format()
    {
        // The stored count is set before the scene is built, so that a single show is enough to
        // reach the milestone sent as 15.
        using var h = Start(prefs: new() { ["count_full_4_point"] = 7 });
        WaitMaxLoaded(h);
        var sent = Sent(h, () => Assert.True(Orch.showFull(false, 1, false, false, "next", true, null)));
        Assert.Equal(AdsEvents.vipMilestoneName(15), Assert.Single(sent, n => n.StartsWith("SR_", StringComparison.Ordinal)));
        // Pins the literal text. The assertion above takes both sides from the same builder and
        // would accept any format.
        Assert.Equal("SR_015", AdsEvents.vipMilestoneName(15));
    }
}
