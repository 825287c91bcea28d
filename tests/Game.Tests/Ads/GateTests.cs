/*
 * Exercises the decisions the ad orchestrator takes before and around a show: whether an
 * interstitial may interrupt play, which networks are excluded, which loads a failed rewarded walk
 * starts, and how being offline is reported. Two further tests cover a return to the foreground,
 * where an in-house ad is tried before the networks. Settings and stored records are written
 * before the scene is built. Results are then read from return values, analytics events, the
 * captured log and the simulator's state.
 */
using Engine;
using Game;
using Game.Tests.Sdk;
using plexon.sdk;
using static Game.Tests.Ads.AdsKit;

namespace Game.Tests.Ads;

/// <summary>The orchestrator's gates and failure paths: the in-play gate and its exclusion list, the loads the
/// rewarded walk asks for, the offline path, and the foreground requests of the open ads.</summary>
public class GateTests
{
    private static List<string> Sent(Harness h, Action act)
    {
        // Only what is logged while act runs is returned, so events of earlier or later work
        // cannot disturb the exact comparisons.
        int mark = h.Analytics.Count;
        act();
        return h.Analytics.Skip(mark).ToList();
    }

    /// <summary>
    /// Plays a trip to the background and back. The two frames let the work queued by the return
    /// run before the caller looks at the result.
    /// </summary>
    private static void Foreground(Harness h)
    {
        h.World.SendApplicationPause(true);
        h.World.SendApplicationPause(false);
        h.Frames(2);
    }

    /// <summary>
    /// Only the setting value 1 opens the gate during play; 0 and 2 both refuse. The exclusion list
    /// is matched against the key of the network that filled: "6" stops AppLovin but lets Google
    /// AdMob through, "6,0" stops both. It applies during play or when isExcluse is set, and the
    /// last row shows it ignored with neither.
    /// </summary>
    [Theory]
    // "cf_fullShowPlaying", "cf_full_excluse_run", network filling the MAX ad (its key), isShowOnPlaying, isExcluse, shown
    [InlineData(0, "", "AppLovin", 6, true, false, false)]
    [InlineData(2, "", "AppLovin", 6, true, false, false)]
    [InlineData(1, "", "AppLovin", 6, true, false, true)]
    [InlineData(1, "6", "AppLovin", 6, true, false, false)]
    [InlineData(1, "6", "Google AdMob", 0, true, false, true)]
    [InlineData(1, "6,0", "Google AdMob", 0, true, false, false)]
    [InlineData(0, "6", "AppLovin", 6, false, true, false)]
    [InlineData(0, "6", "Google AdMob", 0, false, true, true)]
    [InlineData(0, "6", "AppLovin", 6, false, false, true)]
    public void An_interstitial_asked_for_during_play_needs_the_setting_and_skips_excluded_networks(
        int showPlaying, string excluded, string network, int subType, bool onPlaying, bool isExcluse, bool shown)
    {
        // Naming a single network for MAX decides who fills, and with that the key the exclusion
        // list is compared with.
        using var h = Start(s => s.AdMaxNetworks = network, new() { ["cf_fullShowPlaying"] = showPlaying, ["cf_full_excluse_run"] = excluded });
        WaitMaxLoaded(h);
        Assert.Equal(subType, Max.adsFullSubType);
        int before = Orch.deltaloverCountFull;
        var sent = Sent(h, () => Assert.Equal(shown, Orch.showFull(false, 5, onPlaying, isExcluse, "play", true, null)));
        bool gated = onPlaying && showPlaying != 1;
        // A refusal by the gate and one by the exclusion list both return false. This log line
        // tells them apart.
        Assert.Equal(gated, Log.Captured().Contains("mysdk: showFull return when not allow show on playing"));
        if (gated)
        {
            // refused before any counter or event
            Assert.Empty(sent);
            Assert.Equal(before, Orch.deltaloverCountFull);
            // The look-ahead check has to agree with the show itself, or callers would prepare for
            // an ad that is then refused.
            Assert.False(Orch.checkFullWillShow(false, 5, true, false, true));
            Assert.Contains("mysdk: ads helper checkFullWillShow return when not allow show on playing", Log.Captured());
            return;
        }
        // Beyond the gate the call event is sent even if the exclusion list then refuses. The
        // network's event goes out only for an ad that is shown.
        Assert.Contains(AdsEvents.ShowAdsFullCall, sent);
        Assert.Equal(shown, sent.Contains(AdsEvents.fullNetworkName(6)));
        // The card may open slightly after the call, so up to 0.2 s is allowed. In a refused case
        // that whole time has to pass without one.
        Assert.Equal(shown, Sim.IsShowing || h.Until(() => Sim.IsShowing, 0.2f));
    }

    [Fact]
    public void The_rewarded_walk_asks_every_circle_network_without_an_ad_to_load()
    {
        // Puts MAX, key 6, and the low AdMob adapter, key 10, in the rewarded circle with no fill,
        // so the walk finds nothing and has to visit both.
        using var h = Start(s => s.AdFillRewarded = 0, new() { ["cf_step_gift"] = "cir:6,10" });
        WaitIdle(h);
        // WaitIdle watches the MAX loads only, so the second adapter is waited for here. A load
        // still running would spoil the counts taken below.
        Assert.True(h.Until(() => !AdmobLow.isGiftLoading && !Max.isGiftLoading && AdsProcessCB.Pending == 0, 5));
        Assert.Equal(new[] { 6, 10 }, Orch.listStepShowGiftCircle.Select(a => a.adsType));
        int maxLoads = MaxSdk.LoadCount(Max.giftId);
        var low = AdmobClient("admoblow");
        int lowLoads = low.Calls.Count(c => c == "loadGift:" + AdmobLow.giftId);

        // The result -2 means that no network had a video. The loads it started are counted before
        // any frame is stepped.
        Assert.Equal(-2, Orch.showGift(3, "next_round", null));
        Assert.True(Orch.giftIsloadWhenErr);
        // both asked during the walk, inside the call (the preload that follows a failure starts with the first
        // network only and reaches the second one after the first has failed)
        Assert.Equal(maxLoads + 1, MaxSdk.LoadCount(Max.giftId));
        Assert.Equal(lowLoads + 1, low.Calls.Count(c => c == "loadGift:" + AdmobLow.giftId));
        Assert.True(Max.isGiftLoading);
        Assert.True(AdmobLow.isGiftLoading);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Not_connected_events_mark_failures_only_while_offline(bool offline)
    {
        // online, nothing fills; offline, nothing can load at all
        using var h = Start(s => { s.AdOffline = offline; s.AdFillInterstitial = 0; s.AdFillRewarded = 0; });
        // Both cases come out of this wait without an ad, so the connection is the only difference
        // between the two runs.
        WaitIdle(h);
        Assert.Equal(!offline, AdsHelper.isConnected);
        Assert.False(Sim.FullLoaded);
        Assert.False(Sim.GiftLoaded);
        var full = Sent(h, () => Assert.False(Orch.showFull(false, 1, false, false, "next", true, null)));
        var gift = Sent(h, () => Assert.Equal(-2, Orch.showGift(1, "gift", null)));
        // The call event is sent either way. The not-connected event is added only when the device
        // is offline, not for a mere lack of fill.
        Assert.Equal(offline ? new[] { AdsEvents.ShowAdsFullCall, AdsEvents.ShowAdsFullFailNotCon } : new[] { AdsEvents.ShowAdsFullCall }, full);
        Assert.Equal(offline ? new[] { AdsEvents.ShowAdsRewardCall, AdsEvents.ShowAdsRewardFailNotCon } : new[] { AdsEvents.ShowAdsRewardCall }, gift);
        // the ads that the simulated networks would fill arrive only when online
        Assert.True(h.Until(() => !Max.isFullLoading && !Max.isGiftLoading && !AdmobMy.isFullLoading && AdsProcessCB.Pending == 0, 5));
        Sim.FillFull = Sim.FillGift = 1;
        Orch.loadFull4ThisTurn(false, 1, false, null);
        Orch.loadGift4ThisTurn(1, null);
        // Enough time for an online load to fill. Offline the same requests end empty although the
        // fill rate is 1.
        h.Seconds(1.5f);
        Assert.Equal(!offline, Sim.FullLoaded);
        Assert.Equal(!offline, Sim.GiftLoaded);
    }

    [Fact]
    public void Offline_a_won_day_moves_on_at_once_and_a_paid_retry_plays_the_notice()
    {
        using var h = new Harness(s => s.AdOffline = true, level: 2);
        h.Settle();
        h.Click(h.DayButton("LoseButton"));
        // "cf_type_game_lose" 0: the retry costs a rewarded video, which cannot load offline
        h.Click(h.DayButton("RetryButton"));
        Assert.Equal(1, h.Host.noAds!.PlayCount);
        Assert.Contains(AdsEvents.ShowAdsRewardFailNotCon, h.Analytics);
        // With no connection there is no interstitial to wait for: the level goes from 2 to 3 and
        // the waiting popup is not left open.
        h.Click(h.DayButton("NextButton"));
        Assert.Equal(3, GameRes.Level);
        Assert.Contains(AdsEvents.ShowAdsFullFailNotCon, h.Analytics);
        Assert.False(SDKManager.Instance!.PopupShowFirstAds!.ActiveSelf);
    }

    [Fact]
    public void A_foreground_return_while_an_ad_is_on_screen_asks_for_nothing()
    {
        // A static in-house ad with two shows left. Its address serves nothing, so the popup
        // opening at the end does not depend on a finished download.
        var record = new MyOpenAdsOb { idOb = 4, status = 1, countShow = 2, isStatic = 1, linkAds = TestServer.ClosedUrl() + "house.png" };
        using var h = Start(prefs: new()
        {
            ["cf_open_ad_showat"] = 1,
            ["my_open_ads_data_mem"] = record.ToString(),
            ["my_open_ads_show_count_mem"] = 2,
            ["my_open_ads_id_mem"] = 4,
        }, level: 5);
        WaitMaxLoaded(h);
        var got = new List<AD_State>();
        Assert.True(Orch.showFull(false, 5, false, false, "next", true, got.Add));
        h.Frames(2);
        Assert.True(Sim.IsShowing);
        var popup = SDKManager.Instance!.popupMyOpenAds!;
        // Only log lines written from here on are examined, because start-up may have logged the
        // same messages.
        int lines = Log.Captured().Count;
        var sent = Sent(h, () => Foreground(h));
        var log = Log.Captured().Skip(lines).ToList();
        Assert.Contains("mysdk: call here=applicationDidBecomeActive", log);
        Assert.Contains("mysdk: isAdsShowing=True", log);
        // neither the in-house ad nor the network chain is asked, and the first request is still to come
        Assert.DoesNotContain(log, l => l.StartsWith("mysdk: Sdkmanager showMyOpenAds", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("mysdk: isShowOpenAds", StringComparison.Ordinal));
        Assert.False(popup.IsOpen);
        Assert.Empty(sent);
        Assert.Equal(2, Prefs.GetInt("my_open_ads_show_count_mem", 0));
        // The ignored return uses up neither the first foreground request nor one of the two
        // stored shows. The return after the close does both: the flag drops and the count goes
        // from 2 to 1.
        Assert.True(MyAdsHelperBridge.isFirst);
        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.DoesNotContain(AD_State.AD_CLOSE, got);

        // once the ad is closed the next return shows the in-house ad
        Sim.CloseCard();
        Assert.True(h.Until(() => got.Contains(AD_State.AD_CLOSE), 2));
        Foreground(h);
        Assert.True(popup.IsOpen);
        Assert.Equal(1, Prefs.GetInt("my_open_ads_show_count_mem", 0));
        Assert.False(MyAdsHelperBridge.isFirst);
    }

    [Fact]
    public void An_in_house_creative_that_never_loaded_is_never_shown_and_the_networks_serve()
    {
        using var dir = new TempDir();
        // a played creative whose download cannot succeed: nothing listens at its address
        var record = new MyOpenAdsOb { idOb = 6, status = 1, countShow = 2, isStatic = 0, linkAds = TestServer.ClosedUrl() + "creative.html" };
        try
        {
            using var h = new Harness(level: 5, beforeScene: () =>
            {
                // An empty directory of its own means that no earlier copy of the creative can be
                // found in the cache. It has to be set before the scene starts its download.
                GameSettings.Current.DataDir = dir.Path;
                Prefs.SetInt("cf_open_ad_showat", 1);
                Prefs.SetString("my_open_ads_data_mem", record.ToString());
                Prefs.SetInt("my_open_ads_show_count_mem", 2);
            });
            WaitMaxLoaded(h);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // The download runs in real time, which stepping the harness does not advance. The
            // loop therefore waits half a second on the wall clock and keeps stepping frames, so
            // that a result could be delivered.
            while (sw.ElapsedMilliseconds < 500) { h.Frames(1); Thread.Sleep(1); }
            Assert.False(SDKManager.Instance!.isMyAdsOpenLoaded);
            Assert.False(DownLoadUtil.isCached(record.linkAds, 0));
            Foreground(h);
            // The in-house path was tried and found the creative not loaded. Together with the
            // next line this proves that the ad was skipped at the show and not left out earlier.
            Assert.Contains("mysdk: Sdkmanager showMyOpenAds isStatic=0, isload=False", Log.Captured());
            Assert.DoesNotContain(PluginBridge.Calls, c => c.ClassName == PluginBridge.MyAdsOpenClass && c.Method == "show");
            // the show is counted all the same, and the network chain serves the return
            Assert.Equal(1, Prefs.GetInt("my_open_ads_show_count_mem", 0));
            Assert.True(Sim.IsShowing);
            Assert.StartsWith("MAX", Sim.LastNetwork);
            Assert.Contains(AdsEvents.ShowAdsFullOpen, h.Analytics);
        }
        finally
        {
            // The directory is set back before the temporary folder is disposed, so later tests do
            // not inherit a path that belonged to this one.
            GameSettings.Current.DataDir = "";
        }
    }
}
