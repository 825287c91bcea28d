/*
 * Checks how Orch decides whether an interstitial, rewarded video or banner is shown, preloaded or
 * refused, and which adapter serves it. The decisions rest on level, interval, call count, daily
 * caps, the no-ads window and the adapter order, a circle list backed by a fallback list. Tests
 * seed these through Prefs or set them on Orch, then let the startup loads settle so that load
 * counters have a stable baseline. Sim decides what fills and closes the cards. Outcomes are read
 * from return values, AD_State callbacks, the analytics and the MaxSdk counters.
 */
using Engine;
using Game;
using plexon.sdk;
using static Game.Tests.Ads.AdsKit;

namespace Game.Tests.Ads;

public class OrchestratorTests
{
    /// <summary>
    /// Walks through one interstitial's life: shown, refused while on screen, refused inside the
    /// interval with a preload, and shown again afterwards.
    /// </summary>
    [Fact]
    public void First_interstitial_shows_and_a_second_within_the_interval_preloads_instead()
    {
        using var h = Start();
        WaitMaxLoaded(h);
        var first = new List<AD_State>();
        Assert.True(Orch.showFull(false, 1, false, false, "first", true, first.Add));
        Assert.Contains("show_ads_full_call", h.Analytics);
        Assert.Contains("show_ads_full_6", h.Analytics);
        // The daily allowance counts down: it starts at 200, so one show leaves 199, while the
        // lifetime counter goes up from 0 to 1.
        Assert.Equal(199, Prefs.GetInt("mem_ads_count_showFull", -1));
        Assert.Equal(1, Prefs.GetInt("count_full_4_point", 0));

        // while it is on screen another call is refused without a preload
        int loads = MaxSdk.LoadCount(Max.fullId);
        var second = new List<AD_State>();
        Assert.False(Orch.showFull(false, 1, false, false, "second", true, second.Add));
        Assert.Equal(loads, MaxSdk.LoadCount(Max.fullId));

        // Turns off the reload at close. Otherwise that load would raise the same counter, and the
        // extra load expected from the refused call could not be told apart.
        Orch.isFullLoadWhenClose = false;
        Sim.CloseCard();
        Assert.True(h.Until(() => first.Contains(AD_State.AD_CLOSE), 2));
        Assert.Equal(0, Max.getFullLoaded(false));

        // closed, but the 30000 ms interval has not passed: no show, a preload instead
        Assert.False(Orch.showFull(false, 1, false, false, "second", true, second.Add));
        Assert.Equal(loads + 1, MaxSdk.LoadCount(Max.fullId));
        h.Seconds(2);
        // The preload started by a refused show does not report to the caller's callback; the
        // false return value is the whole answer.
        Assert.Empty(second);
        Assert.True(Max.getFullLoaded(false) > 0);

        // once the interval has passed it shows
        h.Seconds(28.5f);
        // 2 s plus 28.5 s make 30.5 s since the close, just past the 30000 ms interval, and the ad
        // preloaded by the refused call is there to be shown.
        Assert.True(Orch.showFull(false, 1, false, false, "third", true, second.Add));
    }

    /// <summary>
    /// The list holds level ranges with their step: levels 1 to 10 show on each call, 11 to 100 on
    /// the third. Level 200 is in neither range and takes the default of 2.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(50, 3)]
    [InlineData(200, 2)]
    public void Every_nth_call_follows_the_interval_list_and_the_default(int level, int expectedCalls)
    {
        // An interval of 0 takes the time rule out, so a refusal below can come from the call
        // count alone.
        using var h = Start(prefs: new() { ["cf_fullNumover"] = "1,10,1;11,100,3", ["cf_fulldefaultnumover"] = 2, ["cf_fullDeltatime"] = 0 });
        WaitMaxLoaded(h);
        ShowAndClose(h, level); // the first eligible call is never held back
        // The next ad must be loaded before counting starts, or a call could be refused for lack
        // of an ad and inflate the count.
        Assert.True(h.Until(() => Max.getFullLoaded(false) > 0, 3));
        int calls = 0;
        bool shown = false;
        // The limit of 6 is above the largest expected step, so a show that never comes ends in a
        // failed assert and not in an endless loop.
        while (!shown && calls < 6)
        {
            calls++;
            shown = Orch.showFull(false, level, false, false, "n", true, null);
        }
        Assert.True(shown);
        Assert.Equal(expectedCalls, calls);
    }

    [Fact]
    public void Default_numover_3_holds_back_two_calls_after_a_show()
    {
        using var h = Start(prefs: new() { ["cf_fulldefaultnumover"] = 3, ["cf_fullDeltatime"] = 0 });
        WaitMaxLoaded(h);
        ShowAndClose(h);
        Assert.True(h.Until(() => Max.getFullLoaded(false) > 0, 3));
        // Asking is not counted as a call. If it were, this question plus the two calls below
        // would make three, and the second showFull would already show.
        Assert.False(Orch.checkFullWillShow(false, 1, false, false, true));
        Assert.False(Orch.showFull(false, 1, false, false, "n", true, null));
        Assert.False(Orch.showFull(false, 1, false, false, "n", true, null));
        Assert.True(Orch.checkFullWillShow(false, 1, false, false, true));
        Assert.True(Orch.showFull(false, 1, false, false, "n", true, null));
    }

    [Fact]
    public void Splash_calls_skip_level_cap_and_interval_but_need_5_s_since_the_last_interstitial()
    {
        // Sets up three obstacles for ordinary calls: a start level of 50, an interval of 1000000
        // ms and, below, a used-up daily cap. The splash call at level 1 has to get past them all.
        using var h = Start(prefs: new() { ["cf_fullLevelStart"] = 50, ["cf_fullDeltatime"] = 1000000 });
        WaitMaxLoaded(h);
        Orch.countFullShowOfDay = 0;
        // Level 1 is below the start level and gives 0. Level 60 passes that rule and then meets
        // the cap of 0, which gives -1.
        Assert.Equal(0, Orch.checkShowFull(false, 1));
        Assert.Equal(-1, Orch.checkShowFull(false, 60));
        Assert.False(Orch.showFull(false, 1, false, false, "game", true, null));
        var got = new List<AD_State>();
        Assert.True(Orch.showFull(true, 1, false, false, "OpenAds", false, got.Add));
        Assert.Contains("show_ads_full_open_call", h.Analytics);
        Assert.Contains("show_ads_full_open", h.Analytics);
        Sim.CloseCard();
        Assert.True(h.Until(() => got.Contains(AD_State.AD_CLOSE), 2));
        Max.loadFull(false, null); // the daily cap stops the orchestrator's own preloads
        Assert.True(h.Until(() => Max.getFullLoaded(false) > 0, 2));
        // An ad is loaded at this point, so the refusal comes from the 5 s rule; after 5.1 s the
        // same call succeeds.
        Assert.False(Orch.showFull(true, 1, false, false, "OpenAds", false, null));
        h.Seconds(5.1f);
        Assert.True(Orch.showFull(true, 1, false, false, "OpenAds", false, null));
        // Two splash shows have taken place with the cap at 0, and the count has not gone below
        // it.
        Assert.Equal(0, Orch.countFullShowOfDay);
    }

    [Fact]
    public void ShowGift_answers_minus_3_while_an_interstitial_is_on_screen_for_30_s()
    {
        using var h = Start();
        WaitMaxLoaded(h);
        Assert.True(Orch.showFull(false, 1, false, false, "x", true, null));
        var gift = new List<AD_State>();
        // A refusal is told by the return value alone: the callback list is still empty after 29
        // s.
        Assert.Equal(-3, Orch.showGift(1, "y", gift.Add));
        h.Seconds(29f);
        Assert.Equal(-3, Orch.showGift(1, "y", gift.Add));
        Assert.Empty(gift);
        // after 30000 ms the stuck flag expires: the rewarded video is handed over, and fails to display
        // because the interstitial still covers the screen
        h.Seconds(1.1f);
        Assert.Equal(0, Orch.showGift(1, "y", gift.Add));
        h.Frames(3);
        Assert.Equal(new[] { AD_State.AD_REWARD_FAIL, AD_State.AD_SHOW_FAIL }, gift);
    }

    /// <summary>
    /// Covers a network that loses its close event: the caller still has to get a final state, or
    /// game code waiting for one would hang.
    /// </summary>
    [Fact]
    public void A_show_without_a_terminal_state_gets_AD_SHOW_MISS_CB_after_3_s()
    {
        using var h = Start();
        WaitMaxLoaded(h);
        Sim.ForceShows("max.full", SimShow.LostClose);
        var got = new List<AD_State>();
        Assert.True(Orch.showFull(false, 1, false, false, "x", true, got.Add));
        h.Frames(2);
        Sim.CloseCard();
        // Brackets the 3 s limit: nothing new after 2.8 s, the substitute state after 3.1 s. The
        // further 4 s show that it is sent just once.
        h.Seconds(2.8f);
        Assert.Equal(new[] { AD_State.AD_SHOW }, got);
        h.Seconds(0.3f);
        Assert.Equal(new[] { AD_State.AD_SHOW, AD_State.AD_SHOW_MISS_CB }, got);
        h.Seconds(4f);
        Assert.Single(got, AD_State.AD_SHOW_MISS_CB);
        Assert.True(Orch.isAdsShowing); // the close never came; it expires after 30000 ms
    }

    [Fact]
    public void An_empty_circle_takes_every_enabled_adapter_and_re_6_fills_the_fallback()
    {
        using var h = Start(prefs: new() { ["cf_step_full"] = "re:6" });
        h.Frames(1);
        // The logged form puts a comma after each circle entry and an underscore before each
        // fallback entry, so key 6 appears here in both lists.
        Assert.Contains("mysdk: adshelper listfull=0,10,6,_6", Log.Captured());
        Assert.Equal(new[] { 0, 10, 6 }, Orch.listStepShowFullCircle.Select(a => a.adsType));
        Assert.Equal(new[] { 6 }, Orch.listStepShowFullRe.Select(a => a.adsType));
    }

    /// <summary>
    /// The rows are an empty order, one without prefixes and one with unknown prefixes. None names
    /// a cir or re list, so there is nothing to replace the stored order with.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("6,0")]
    [InlineData("first:6#second:0")]
    public void An_empty_or_prefix_less_order_keeps_the_previous_lists(string order)
    {
        using var h = Start(prefs: new() { ["cf_step_full"] = "cir:6,0#re:10" });
        h.Frames(1);
        Assert.Equal(new[] { 6, 0 }, Orch.listStepShowFullCircle.Select(a => a.adsType));
        int logged = Log.Captured().Count(l => l == "mysdk: adshelper listfull=6,0,_10");
        Assert.True(logged >= 1);
        Orch.currConfig.parserStepFull(order);
        Orch.reinit();
        Assert.Equal(new[] { 6, 0 }, Orch.listStepShowFullCircle.Select(a => a.adsType));
        Assert.Equal(new[] { 10 }, Orch.listStepShowFullRe.Select(a => a.adsType));
        // Exactly one more log line with the same content shows that reinit did rebuild the lists
        // and arrived at the old order, as opposed to not running.
        Assert.Equal(logged + 1, Log.Captured().Count(l => l == "mysdk: adshelper listfull=6,0,_10"));
    }

    [Fact]
    public void Static_ads_mode_puts_the_in_house_AdMob_adapter_alone_in_the_circle_at_low_levels()
    {
        const string splash = "ca-app-pub-0000000000000000/0000000009";
        // AdMob starts without fill so that its regular unit stays empty. The ad shown later must
        // then come from the load made in static mode.
        using var h = Start(s => { s.AdsAdmobSplashId = splash; s.AdFillAdmob = 0; }, new()
        {
            ["cf_step_full"] = "cir:6,0",
            ["cf_fullLoadAdsMobStatic"] = 1,
            ["cf_lv_static_ads"] = 5,
        });
        h.Frames(1);
        Assert.Contains("mysdk: adshelper listfull=6,0,_10", Log.Captured()); // the low-floor fallback
        WaitIdle(h);
        // Waits until the AdMob load has ended and its queued callbacks are delivered; a late
        // failure could otherwise mix with the load made after the fill is switched on.
        Assert.True(h.Until(() => !AdmobMy.isFullLoading && AdsProcessCB.Pending == 0, 2));
        Assert.False(AdmobMy.isFullLoaded); // its regular unit did not fill
        Sim.FillAdmob = 1;
        var got = new List<AD_State>();
        // Level 3 lies under the static limit of 5, so key 0 moves alone into the circle and 6
        // joins 10 in the fallback. Level 6 further down undoes this and restores the order 6, 0.
        Orch.loadFull4ThisTurn(false, 3, false, got.Add);
        Assert.True(Orch.isChangeToStaticAds);
        Assert.Contains("mysdk: ads helper add static Ads", Log.Captured());
        Assert.Contains("mysdk: adshelper listfull=0,_6_10", Log.Captured());
        Assert.True(h.Until(() => got.Count > 0, 3));
        Assert.Equal(new[] { AD_State.AD_LOAD_OK }, got);
        Assert.Contains("loadFull:" + splash, AdmobClient("admob").Calls); // static mode loads the app-open unit
        Assert.True(Orch.showFull(false, 3, false, false, "low", true, null));
        Assert.Contains("show_ads_full_0", h.Analytics);

        Orch.loadFull4ThisTurn(false, 6, false, null);
        Assert.False(Orch.isChangeToStaticAds);
        Assert.Equal(new[] { 6, 0 }, Orch.listStepShowFullCircle.Select(a => a.adsType));
    }

    [Fact]
    public void Rule_2_passes_MAX_over_in_the_preload_walk_at_low_levels()
    {
        using var h = Start(s => s.AdFillInterstitial = 0, new() { ["cf_step_full"] = "cir:6,0", ["cf_state_show_applovin"] = 2 });
        WaitIdle(h);
        h.Seconds(0.5f);
        // MAX could fill from here on, so an unchanged load counter below means that it was not
        // asked, not that it was asked and failed.
        Sim.FillFull = 1;
        int maxLoads = MaxSdk.LoadCount(Max.fullId);
        var got = new List<AD_State>();
        Orch.loadFull4ThisTurn(false, 3, false, got.Add);
        Assert.True(h.Until(() => got.Count > 0, 3));
        Assert.Equal(new[] { AD_State.AD_LOAD_OK }, got);
        Assert.Equal(maxLoads, MaxSdk.LoadCount(Max.fullId));
        Assert.True(AdmobMy.getFullLoaded(false) > 0);
        // at a level above the rule's level MAX is asked again
        Orch.loadFull4ThisTurn(false, 30, false, null);
        Assert.Equal(maxLoads + 1, MaxSdk.LoadCount(Max.fullId));
    }

    /// <summary>
    /// Key 6 is MAX and key 0 AdMob. An excluded MAX is judged by the network that filled its ad:
    /// Facebook is not in the list "6", so MAX shows. AppLovin counts as 6, so AdMob takes over.
    /// With "6,0", a MAX ad filled by Google AdMob and the AdMob adapter are both barred, and
    /// nothing shows.
    /// </summary>
    [Theory]
    [InlineData("Facebook", "6", 6)]
    [InlineData("Google AdMob", "6", 6)]
    [InlineData("AppLovin", "6", 0)]
    [InlineData("Google AdMob", "6,0", -1)]
    public void Excluded_MAX_still_shows_an_ad_filled_by_a_network_outside_the_list(string network, string exclusion, int shownKey)
    {
        using var h = Start(prefs: new() { ["cf_step_full"] = "cir:6,0" });
        Sim.ForceLoads("max.full", SimLoad.Fill(network));
        // Both adapters must hold an ad, so that the outcome depends on the exclusion list and not
        // on which load finished first.
        Assert.True(h.Until(() => Max.getFullLoaded(false) > 0 && AdmobMy.getFullLoaded(false) > 0, 5));
        Assert.Equal(AdsMax.getAdsType(network), Max.adsFullSubType);
        Orch.currConfig.parserExcluseFull(exclusion);
        bool shown = Orch.showFull(false, 20, false, true, "play", true, null);
        Assert.Equal(shownKey >= 0, shown);
        if (shown)
        {
            Assert.Contains("show_ads_full_" + shownKey, h.Analytics);
            Assert.Equal(shownKey == 6 ? "MAX · " + network : "AdMob", Sim.LastNetwork);
        }
        // without the exclusion the same call would have shown
        Assert.True(Orch.isFull4Show(false, true, false));
    }

    [Fact]
    public void Placeholder_key_3_before_6_leaves_only_MAX_ads()
    {
        using var h = Start(prefs: new() { ["cf_step_full"] = "cir:3,6", ["cf_fullDeltatime"] = 0 });
        var iron = Orch.listAds[3];
        var answer = new List<AD_State>();
        iron.loadFull(false, answer.Add);
        Assert.Equal(new[] { AD_State.AD_LOAD_FAIL }, answer); // answered inside the call
        Assert.Equal(0, iron.getFullLoaded(false));
        // The callback would add AD_NONE if it were called. The final Assert.Single shows that
        // neither this refusal nor the later turns added an entry to the list.
        Assert.False(iron.showFull(false, _ => answer.Add(AD_State.AD_NONE)));
        WaitMaxLoaded(h);
        // This is the whole logged line: key 3 has been dropped, 6 stands alone in the circle and
        // the fallback is empty.
        Assert.Contains("mysdk: adshelper listfull=6,", Log.Captured());
        for (int turn = 0; turn < 3; turn++)
        {
            ShowAndClose(h);
            Assert.True(h.Until(() => Max.getFullLoaded(false) > 0, 3));
        }
        Assert.Equal(3, h.Analytics.Times("show_ads_full_6"));
        Assert.Equal(0, h.Analytics.Times("show_ads_full_3"));
        Assert.Single(answer);
    }

    /// <summary>
    /// The two kinds behave differently at a cap of 0: the interstitial preload reports
    /// AD_LOAD_FAIL inside the call, while the rewarded one stays silent, so its caller must not
    /// wait for an answer.
    /// </summary>
    [Fact]
    public void Daily_cap_0_fails_the_interstitial_preload_at_once_and_never_answers_the_rewarded_one()
    {
        using var h = Start();
        WaitIdle(h);
        Orch.countFullShowOfDay = 0;
        Orch.countGiftShowOfDay = 0;
        var full = new List<AD_State>(); var gift = new List<AD_State>();
        Orch.loadFull4ThisTurn(false, 5, false, full.Add);
        Assert.Equal(new[] { AD_State.AD_LOAD_FAIL }, full);
        Orch.loadGift4ThisTurn(5, gift.Add);
        h.Seconds(3);
        Assert.Empty(gift);
        Assert.Equal(-1, Orch.showGift(5, "x", gift.Add));
        Assert.False(Orch.showFull(false, 5, false, false, "x", true, full.Add));
        // The refused showFull was given the same list and added nothing; the one entry is still
        // the preload's failure.
        Assert.Single(full);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 200)]
    public void Daily_counts_are_kept_within_a_day_and_reset_on_a_new_one(bool newDay, int expected)
    {
        // The stored date decides: today's keeps the stored 3, yesterday's brings both counters
        // back to 200. Day, month and year are stored as separate values.
        var day = newDay ? DateTime.Now.AddDays(-1) : DateTime.Now;
        using var h = Start(prefs: new()
        {
            ["mem_ads_count_showFull"] = 3,
            ["mem_ads_count_showGift"] = 3,
            ["mem_day_4new"] = day.Day,
            ["mem_month_4new"] = day.Month,
            ["mem_year_4new"] = day.Year,
        });
        h.Frames(1);
        Assert.Equal(expected, Orch.countFullShowOfDay);
        Assert.Equal(expected, Orch.countGiftShowOfDay);
        Assert.Equal(newDay, Log.Captured().Contains("mysdk: ads helper reset TotalShowGift"));
        Assert.Equal(expected, Prefs.GetInt("mem_ads_count_showFull", -1));
    }

    [Fact]
    public void Ad_value_milestone_SR_015_is_reported_once()
    {
        // An interstitial is worth 2 points. Seven stored ones give 14, just short of 15, so the
        // next show brings 16 and crosses the milestone.
        using var h = Start(prefs: new() { ["count_full_4_point"] = 7, ["cf_fullDeltatime"] = 0 });
        WaitMaxLoaded(h);
        ShowAndClose(h);
        Assert.Equal(8, Prefs.GetInt("count_full_4_point", 0));
        Assert.Contains("SR_015", h.Analytics);
        // The last reported milestone is stored, not the point total of 16; this is what keeps the
        // show at 18 points from reporting 15 again.
        Assert.Equal(15, Prefs.GetInt("point_last_log_vipads", 0));
        Assert.True(h.Until(() => Max.getFullLoaded(false) > 0, 3));
        ShowAndClose(h); // 18 points: still the 15 milestone
        Assert.Single(h.Analytics, e => e.StartsWith("SR_", StringComparison.Ordinal));
        // a rewarded video adds 3: 21 points, milestone 20
        Assert.True(h.Until(() => Max.getGiftLoaded(), 3));
        Assert.Equal(0, Orch.showGift(1, "g", null));
        Assert.Contains("SR_020", h.Analytics);
    }

    [Fact]
    public void The_no_ads_window_stops_interstitials_and_banners_for_240_minutes_but_not_rewarded_videos()
    {
        using var h = Start();
        WaitMaxLoaded(h);
        long t0 = AdsClock.Now();
        long offset = 0;
        // The lambda captures the variable, so each later assignment to offset moves the clock,
        // forwards or back, without waiting.
        AdsClock.Use(() => t0 + offset);
        Orch.setStartTimeNoAds();
        var full = new List<AD_State>();
        Assert.False(Orch.showFull(false, 1, false, false, "x", true, full.Add));
        Orch.loadFull4ThisTurn(false, 1, false, full.Add);
        // One entry, from the preload: the refused showFull before it was given the same list and
        // did not call back.
        Assert.Equal(new[] { AD_State.AD_LOAD_FAIL }, full);
        Orch.showBanner(AD_BANNER_POS.BOTTOM, 320, 0);
        Assert.False(Orch.isBannerShowing);
        Assert.Contains("mysdk: isNoAdsTime true", Log.Captured());
        // The window includes its end: at exactly 240 minutes it still holds, and at 241 it is
        // over.
        offset = 240L * 60000;
        Assert.True(Orch.isNoAdsTime());
        offset = 241L * 60000;
        Assert.False(Orch.isNoAdsTime());
        offset = 0;
        // The offset is back at 0, inside the window, so this success shows that rewarded videos
        // ignore it.
        Assert.Equal(0, Orch.showGift(1, "g", null));
    }

    [Fact]
    public void The_banner_watchdog_reshows_a_banner_that_failed_and_never_loaded()
    {
        using var h = Start(s => s.AdFillBanner = 0);
        h.Seconds(3.5f); // the host asks for the bottom banner after 3 s
        Assert.True(Orch.isBannerShowing);
        // A status of -1 marks a failed load and 1 a successful one. isBannerShowing records that
        // a banner is wanted, so it is true even though none is visible.
        Assert.Equal(-1, Orch.statusLoadBanner);
        Assert.Contains("ErrShowBanner", h.Analytics);
        Assert.False(Sim.BannerVisible);
        // Making fill available changes nothing by itself; the banner stays away until the
        // watchdog's second pass creates it anew.
        Sim.FillBanner = 1;
        h.Seconds(20f); // first watchdog pass: the failure is not 20 s old yet
        Assert.DoesNotContain("ads helper destroy banner and reshow", Log.Captured());
        h.Seconds(20f);
        Assert.Single(Log.Captured(), l => l == "ads helper destroy banner and reshow");
        h.Seconds(1f);
        Assert.True(Sim.BannerVisible);
        Assert.Equal(1, Orch.statusLoadBanner);
        Assert.True(Orch.isLoadBannerok);
        var calls = MaxSdk.Calls.Where(c => c.Contains("Banner")).ToList();
        Assert.Equal(2, calls.Times("CreateBanner:" + Max.bannerId));
        int destroyed = calls.IndexOf("DestroyBanner:" + Max.bannerId);
        // Searching from the position of the destroy call proves the order create, destroy,
        // create. The count of two above does not show that the failed banner was removed before
        // its successor was made.
        Assert.True(destroyed > 0 && calls.IndexOf("CreateBanner:" + Max.bannerId, destroyed) > destroyed);

        Orch.hideBanner(0);
        Assert.False(Sim.BannerVisible);
        Assert.False(Orch.isBannerShowing);
    }
}
