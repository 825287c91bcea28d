/*
 * Opens the simulated interstitial and rewarded cards, the banner, the waiting screen and the
 * vibration cue, and checks what a player would see of them. Each test builds its own Harness with
 * the debug overlay on or off and steps frames before it reads a screen. The first three tests
 * read visible texts and component states and compare them with the overlay setting. The last one
 * passes each screen to ScreenAudit and gathers the problems it returns, for each window size with
 * and without the overlay.
 */
using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests.Ads;

/// <summary>The simulated advertisements look like advertisements: a made-up product with a picture, an Ad
/// mark, Install and a close button, a countdown on rewarded videos; the banner is a banner. The network and
/// the device cues show only in the debug overlay. Every SDK screen holds in the four window shapes.</summary>
public class AdScreenTests
{
    /// <summary>
    /// Matched as case-sensitive substrings of the visible texts, so one name inside a longer label
    /// is enough to count as naming the network.
    /// </summary>
    private static readonly string[] Networks = { "MAX · AppLovin", "MAX · Facebook", "AdMob", "Mintegral" };

    /// <summary>
    /// Inactive, disabled and empty texts are dropped. The overlay tests rely on that: a network
    /// label that exists but is switched off has to count as absent.
    /// </summary>
    private static List<string> VisibleTexts(Node under) =>
        under.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled && t.text.Length > 0).Select(t => t.text).ToList();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_card_shows_a_product_and_names_the_network_only_in_the_debug_overlay(bool rewarded, bool overlay)
    {
        using var h = new Harness(s => { s.DebugOverlay = overlay; s.AdRewardSeconds = 5f; });
        h.Frames(2);
        Assert.True(h.Ads.OpenCard(rewarded, "MAX · Facebook", null, null, _ => { }));
        h.Frames(2);
        var card = h.Ads.Card!;
        var texts = VisibleTexts(card);
        var product = h.Ads.CardProduct!;
        Assert.Contains(product.Name, texts);
        Assert.Contains(product.Tagline, texts);
        // The product is picked from a list, so the test looks up its name there and expects no
        // particular one.
        Assert.Contains(AdCardUi.Products, p => p.Name == product.Name);
        Assert.Contains("Ad", texts);
        Assert.Contains("INSTALL", texts);
        Assert.True(h.Ads.CardUi!.Close.IsActiveAndEnabled);
        Assert.NotNull(h.Ads.CardUi.ArtPicture.Sprite);
        // The bare "Facebook" is searched for as well, so a shortened label also counts. Comparing
        // with the overlay flag checks both directions: named with it, not named without it.
        bool named = texts.Any(t => Networks.Any(n => t.Contains(n, StringComparison.Ordinal)) || t.Contains("Facebook", StringComparison.Ordinal));
        Assert.Equal(overlay, named);
        // a rewarded video counts down in its corner, an interstitial does not
        var ring = h.Ads.CardUi.CountdownRing.Node.Parent!;
        Assert.Equal(rewarded, ring.ActiveInHierarchy);
        if (rewarded)
        {
            Assert.Equal("5", h.Ads.CardUi.Countdown.text);
            // About 2.9 of the 5 seconds are left here. The label rounds up to 3, and the ring
            // holds roughly 2.9 / 5 = 0.58, inside the range below.
            h.Seconds(2.05f);
            Assert.Equal("3", h.Ads.CardUi.Countdown.text);
            Assert.InRange(h.Ads.CardUi.CountdownRing.FillAmount, 0.55f, 0.62f);
            // The total watched is now over 5.15 s, past the 5 s reward time, so the ring gives
            // way to the message.
            h.Seconds(3.1f);
            Assert.False(ring.ActiveInHierarchy);
            Assert.Equal("Reward earned - close the ad", h.Ads.CardTimer!.text);
        }
        // Install is a tap on the advertisement
        int clicks = 0;
        // The first card was opened without a click callback, so it is closed and a second one is
        // opened with the counter attached.
        h.Ads.CloseCard();
        h.Ads.OpenCard(rewarded, "AdMob", null, () => clicks++, _ => { });
        h.Click(h.Ads.CardUi.InstallButton);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_banner_is_a_banner_and_names_the_network_only_in_the_debug_overlay(bool overlay)
    {
        using var h = new Harness(s => s.DebugOverlay = overlay);
        h.Frames(2);
        h.Ads.ShowBannerStrip("test", "MAX · Mintegral", AD_BANNER_POS.BOTTOM);
        h.Frames(1);
        var texts = VisibleTexts(h.Ads.Banner!);
        var product = h.Ads.BannerProduct!;
        Assert.Contains(product.Name, texts);
        Assert.Contains("Ad", texts);
        Assert.Contains("INSTALL", texts);
        Assert.Contains(texts, t => t.Contains('★'));
        Assert.Equal(overlay, texts.Any(t => t.Contains("Mintegral", StringComparison.Ordinal)));
        Assert.DoesNotContain(texts, t => t.Contains("AD  ·", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_vibrate_and_review_cues_show_only_in_the_debug_overlay(bool overlay)
    {
        using var h = new Harness(s => s.DebugOverlay = overlay);
        h.Frames(2);
        GameHelper.Vibrate(Type_vibreate.Vib_Success);
        h.Frames(1);
        var cue = h.World.Root.FindDeep("Cue")!.GetComponent<DeviceCues>()!;
        // The cue node and its label exist in both cases. Only the label's Enabled flag follows
        // the overlay setting.
        Assert.Equal(overlay, cue.Label!.Enabled);
        if (overlay) Assert.Contains("vibrate", cue.Label.text);
        // the call still reaches the platform layer either way
        Assert.Contains(PluginBridge.Calls, c => c.Method == "vibrate");
    }

    /// <summary>
    /// Crosses each audited size with both overlay states, which gives two cases per size.
    /// </summary>
    public static IEnumerable<object[]> Shapes =>
        from s in ScreenAudit.Sizes from o in new[] { false, true } select new object[] { s.W, s.H, o };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_sdk_screen_holds_in_the_window(int w, int hgt, bool overlay)
    {
        using var h = new Harness(s => { s.DebugOverlay = overlay; s.AdRewardSeconds = 5f; });
        // The size is set before the first frames are stepped, so the screens are audited as laid
        // out for this window.
        h.World.ScreenWidth = w; h.World.ScreenHeight = hgt;
        h.Frames(2);
        // Problems are collected and asserted once at the end, so a single run reports the faults
        // of all the screens instead of stopping at the first.
        var problems = new List<string>();
        var sdk = h.World.Root.FindDeep("SdkCanvas")!;
        var banner = h.Ads.Banner!;
        string at = $"{w}x{hgt}{(overlay ? " with the overlay" : "")}";

        h.Ads.ShowBannerStrip("test", "MAX · AppLovin", AD_BANNER_POS.BOTTOM);
        h.Frames(2);
        problems.AddRange(ScreenAudit.Audit(h.World, new[] { banner }, "banner at " + at));
        // Guards against an empty pass: a banner with nothing on it would give the audit nothing
        // to complain about.
        Assert.True(ScreenAudit.ElementCount(h.World, banner) >= 4);

        foreach (bool rewarded in new[] { false, true })
        {
            h.Ads.OpenCard(rewarded, "MAX · AppLovin", null, null, _ => { });
            h.Frames(2);
            problems.AddRange(ScreenAudit.Audit(h.World, new[] { h.Ads.Card! }, $"{(rewarded ? "rewarded" : "interstitial")} card at {at}"));
            Assert.True(ScreenAudit.ElementCount(h.World, h.Ads.Card!) >= 7);
            h.Ads.CloseCard();
        }

        var wait = SDKManager.Instance!.PopupShowFirstAds!;
        // Switched on directly, without the flow that normally opens it, and off again so that it
        // does not lie over the cue audited next.
        wait.SetActive(true);
        problems.AddRange(ScreenAudit.Audit(h.World, new[] { wait }, "waiting screen at " + at));
        wait.SetActive(false);

        if (overlay)
        {
            GameHelper.Vibrate(Type_vibreate.Vib_Success);
            h.Frames(1);
            // The banner has stayed up since the first step, so cue and banner are audited
            // together as they share the window.
            problems.AddRange(ScreenAudit.Audit(h.World, new[] { sdk.FindDeep("Cue")!, banner }, "device cue at " + at));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
