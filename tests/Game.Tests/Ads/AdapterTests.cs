/*
 * Drives the MAX and AdMob adapters against the simulated networks and checks which AD_State
 * values they report, in what order and in which frame. Many tests start with a fill rate of zero
 * so that the start-up preloads leave nothing loaded, wait for the adapters to settle, then raise
 * the fill or force outcomes for a slot such as "max.full". Each load or show gets a callback that
 * appends to a list. Most answers travel through the AdsProcessCB queue, so the number of frames
 * stepped between two assertions is part of what is tested.
 */
using Engine;
using Game;
using plexon.sdk;
using static Game.Tests.Ads.AdsKit;

namespace Game.Tests.Ads;

public class AdapterTests
{
    /// <summary>
    /// X and Y carry the AdMob prefix, which lets them into the floor lists. An entry without it is
    /// dropped, as the floor test shows.
    /// </summary>
    private const string X = "ca-app-pub-1111111111111111/1111111111";
    private const string Y = "ca-app-pub-2222222222222222/2222222222";

    [Fact]
    public void A_second_loadFull_while_loading_replaces_the_callback_and_a_loaded_ad_answers_at_once()
    {
        // With no fill at start-up the preloads end empty. Raising the fill after WaitIdle makes
        // the load below the first one that can succeed.
        using var h = Start(s => s.AdFillInterstitial = 0);
        WaitIdle(h);
        Sim.FillFull = 1;
        int loads = MaxSdk.LoadCount(Max.fullId);
        var a = new List<AD_State>(); var b = new List<AD_State>();
        Max.loadFull(false, a.Add);
        // The adapter keeps one pending callback. The second call starts no new request, so the
        // load count rises by one and only b is answered.
        Max.loadFull(false, b.Add);
        Assert.Equal(loads + 1, MaxSdk.LoadCount(Max.fullId));
        Assert.True(h.Until(() => Max.isFullLoaded, 2));
        Assert.Empty(b); // the loaded event answers through the main-thread queue, a frame later
        h.Frames(1);
        Assert.Equal(new[] { AD_State.AD_LOAD_OK }, b);
        Assert.Empty(a);
        var c = new List<AD_State>();
        Max.loadFull(false, c.Add);
        Assert.Equal(new[] { AD_State.AD_LOAD_OK }, c); // inside the call
        Assert.Equal(loads + 1, MaxSdk.LoadCount(Max.fullId));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(12, false)]
    public void Rule_1_holds_back_an_AppLovin_fill_at_low_levels_for_60_s(int level, bool held)
    {
        // The value 1 turns on the hold-back rule. The two cases lie on either side of its level
        // limit: 3 is held back, 12 is not.
        using var h = Start(s => s.AdFillInterstitial = 0, new() { ["cf_state_show_applovin"] = 1 });
        WaitIdle(h);
        Sim.FillFull = 1;
        Sim.ForceLoads("max.full", SimLoad.Fill("AppLovin"));
        // Set before the load, so that the rule has this level when the fill arrives.
        Orch.level4ApplovinFull = level;
        var got = new List<AD_State>();
        Max.loadFull(false, got.Add);
        Assert.True(h.Until(() => got.Count > 0, 2));
        Assert.Equal(new[] { held ? AD_State.AD_LOAD_OK_WAIT : AD_State.AD_LOAD_OK }, got);
        Assert.True(Max.isFullLoaded);
        if (!held) { Assert.True(Max.getFullLoaded(false) > 0); return; }

        // A held ad is loaded for the adapter but reported as 0, so the orchestrator's isFull4Show
        // treats it as nothing to show.
        Assert.Equal(0, Max.getFullLoaded(false));
        Assert.False(Orch.isFull4Show(false, true, false));
        var again = new List<AD_State>();
        // Unlike a freely available ad, a held one does not answer inside the call. The wait state
        // comes through the queue a frame later, and no second fill is needed.
        Max.loadFull(false, again.Add);
        Assert.Empty(again);
        h.Frames(1);
        Assert.Equal(new[] { AD_State.AD_LOAD_OK_WAIT }, again);
        // One frame plus 58.5 s is still inside the 60 s window. Two more seconds make about 60.5
        // s, and the same ad becomes available without another load.
        h.Seconds(58.5f);
        Assert.Equal(0, Max.getFullLoaded(false));
        h.Seconds(2f);
        Assert.Equal(1, Max.getFullLoaded(false));
    }

    [Fact]
    public void Rule_3_discards_one_AppLovin_fill_at_a_low_level_and_keeps_the_next()
    {
        // The value 3 selects the discard rule and the second setting allows one retry, which is
        // why the second AppLovin fill is kept although it comes from the same network.
        using var h = Start(s => s.AdFillInterstitial = 0, new() { ["cf_state_show_applovin"] = 3, ["cf_try_reload_applovin"] = 1 });
        WaitIdle(h);
        Sim.FillFull = 1;
        // Forced outcomes are used up in order: the first fill is the one thrown away, the second
        // is its replacement.
        Sim.ForceLoads("max.full", SimLoad.Fill("AppLovin"), SimLoad.Fill("AppLovin"));
        Orch.level4ApplovinFull = 3;
        int loads = MaxSdk.LoadCount(Max.fullId);
        var got = new List<AD_State>();
        Max.loadFull(false, got.Add);
        Assert.True(h.Until(() => got.Count > 0, 3));
        Assert.Equal(new[] { AD_State.AD_LOAD_OK }, got); // the replacement answers the caller
        // Two requests but a single answer: the discarded fill is not reported to the caller.
        Assert.Equal(loads + 2, MaxSdk.LoadCount(Max.fullId));
        Assert.Equal("AppLovin", Max.nameFullCurr);
        Assert.Equal(6, Max.adsFullSubType);
        Assert.True(Max.getFullLoaded(false) > 0);
    }

    /// <summary>
    /// The 9-character id is passed over and the interstitial unit serves the request, with ready
    /// value 1. The 16-character id is used itself, with ready value 2.
    /// </summary>
    [Theory]
    [InlineData("123456789", false, 1)]
    [InlineData("a1b2c3d4e5f60004", true, 2)]
    public void An_app_open_request_uses_the_app_open_unit_only_when_its_id_has_10_characters(string splash, bool fromSplashUnit, int readyValue)
    {
        using var h = Start(s => { s.AdFillInterstitial = 0; s.AdFillAppOpen = 0; s.AdsMaxSplashId = splash; });
        WaitIdle(h);
        // Both kinds may fill, so a successful load does not show which unit was asked. The unit
        // id in the SDK's call log does.
        Sim.FillFull = 1; Sim.FillAppOpen = 1;
        var unit = fromSplashUnit ? splash : Max.fullId;
        var got = new List<AD_State>();
        Max.loadFull(true, got.Add);
        // Read before any frame is stepped: the request goes out inside loadFull.
        Assert.Equal("LoadInterstitial:" + unit, MaxSdk.Calls.Last(c => c.StartsWith("LoadInterstitial:", StringComparison.Ordinal)));
        Assert.True(h.Until(() => got.Count > 0, 2));
        Assert.Equal(new[] { AD_State.AD_LOAD_OK }, got);
        Assert.Equal(readyValue, Max.getFullLoaded(true));
        Assert.True(Max.showFull(true, null));
        Assert.Equal("ShowInterstitial:" + unit, MaxSdk.Calls.Last());
    }

    /// <summary>
    /// The reward is due after 2 s, so 2.5 s of watching pays and 1 s does not. The reward state
    /// comes before AD_CLOSE in both cases, so a caller knows the outcome by the time the ad
    /// closes.
    /// </summary>
    [Theory]
    [InlineData("max", 2.5f, new[] { AD_State.AD_SHOW, AD_State.AD_REWARD_OK, AD_State.AD_CLOSE })]
    [InlineData("max", 1f, new[] { AD_State.AD_SHOW, AD_State.AD_REWARD_FAIL, AD_State.AD_CLOSE })]
    [InlineData("admob", 2.5f, new[] { AD_State.AD_SHOW, AD_State.AD_REWARD_OK, AD_State.AD_CLOSE })]
    [InlineData("admob", 1f, new[] { AD_State.AD_SHOW, AD_State.AD_REWARD_FAIL, AD_State.AD_CLOSE })]
    public void Rewarded_states_arrive_in_order_and_pay_only_after_the_reward(string network, float watched, AD_State[] expected)
    {
        // "cir:0" leaves AdMob, key 0, as the only network in the rewarded order, so showGift has
        // to use it. Without the setting MAX serves the request.
        var prefs = network == "admob" ? new Dictionary<string, object> { ["cf_step_gift"] = "cir:0" } : null;
        using var h = Start(s => s.AdRewardSeconds = 2f, prefs);
        var adapter = network == "admob" ? (AdsBase)AdmobMy : Max;
        Assert.True(h.Until(() => adapter.getGiftLoaded(), 5));
        var got = new List<AD_State>();
        // The result 0 means that the show has started. What became of it arrives later through
        // the callback.
        Assert.Equal(0, Orch.showGift(1, "next_round", got.Add));
        Assert.Contains("show_ads_reward_" + adapter.adsType, h.Analytics);
        Assert.True(Sim.ShowingRewarded);
        h.Seconds(watched);
        Sim.CloseCard();
        // The states after the close come through the main-thread queue, so a few frames are
        // needed to drain it.
        h.Frames(3);
        Assert.Equal(expected, got);
        Assert.False(Orch.isAdsShowing);
        // The counter is 1 in the unpaid cases too: it counts videos shown, not rewards earned.
        Assert.Equal(1, Prefs.GetInt("count_gift_4_point", 0));
    }

    [Fact]
    public void Interstitial_display_failure_reports_show_fail_through_the_queue_and_loads_again()
    {
        using var h = Start();
        WaitIdle(h);
        WaitMaxLoaded(h);
        Sim.ForceShows("max.full", SimShow.Fail);
        // Taken before the show, so the reload after the failure appears as an increase over this
        // number.
        int loads = MaxSdk.LoadCount(Max.fullId);
        var got = new List<AD_State>();
        // True means only that the show was accepted. At this point the ad is used up and the
        // on-screen flag is set, though the display is about to fail.
        Assert.True(Orch.showFull(false, 1, false, false, "x", true, got.Add));
        Assert.True(Orch.isAdsShowing);
        Assert.False(Max.isFullLoaded);
        Assert.Empty(got); // the failure comes back from the SDK's event, on the main-thread queue
        h.Frames(3);
        Assert.Equal(new[] { AD_State.AD_SHOW_FAIL }, got);
        Assert.False(Sim.IsShowing);
        Assert.False(Orch.isAdsShowing);
        Assert.True(Orch.isFullCallMissCB);
        // the close handling asks for the next interstitial 0.05 s later
        Assert.True(h.Until(() => MaxSdk.LoadCount(Max.fullId) > loads, 1));
        // the missed-callback check finds the terminal state delivered and adds nothing
        h.Seconds(3.2f);
        Assert.Equal(new[] { AD_State.AD_SHOW_FAIL }, got);
    }

    [Fact]
    public void Rewarded_display_failure_reports_reward_fail_then_show_fail()
    {
        using var h = Start();
        WaitMaxLoaded(h);
        Sim.ForceShows("max.gift", SimShow.Fail);
        var got = new List<AD_State>();
        Assert.Equal(0, Orch.showGift(1, "x", got.Add));
        h.Frames(3);
        // The reward is settled first and the failed show is reported second. A caller that pays
        // or refuses on the reward state therefore has its answer before the closing state.
        Assert.Equal(new[] { AD_State.AD_REWARD_FAIL, AD_State.AD_SHOW_FAIL }, got);
        Assert.False(Orch.isAdsShowing);
    }

    [Fact]
    public void A_rewarded_load_that_never_answers_times_out_after_15_s_then_45_s()
    {
        using var h = Start();
        // Forced before any frame is stepped, so the start-up preload takes the first hang and the
        // explicit request further down takes the second.
        Sim.ForceLoads("max.gift", SimLoad.Hang, SimLoad.Hang);
        Assert.Equal(15, Max.tLoadGiftErr);
        h.Seconds(1.3f); // past the start-up preloads
        Assert.True(Max.isGiftLoading);
        // The time limit counts from the start of the preload. Replacing the callback a moment
        // later neither starts a new load nor extends the 15 s.
        long startMs = Max.timeLoadGift;
        var first = new List<AD_State>();
        Max.loadGift(first.Add); // replaces the pending callback
        Assert.True(h.Until(() => !Max.isGiftLoading, 20));
        Assert.InRange(AdsClock.Now() - startMs, 14900, 15200);
        Assert.Equal(new[] { AD_State.AD_LOAD_FAIL }, first);
        // The first timeout raises the limit for the next load from 15 s to 45 s.
        Assert.Equal(45, Max.tLoadGiftErr);

        var second = new List<AD_State>();
        Max.loadGift(second.Add);
        Assert.True(Max.isGiftLoading);
        // This load starts with the call just above, so its 45 s can be measured from here on the
        // world's unscaled clock.
        float t1 = h.World.Time.UnscaledTime;
        Assert.True(h.Until(() => !Max.isGiftLoading, 60));
        Assert.InRange(h.World.Time.UnscaledTime - t1, 44.9f, 45.2f);
        Assert.Equal(new[] { AD_State.AD_LOAD_FAIL }, second);
    }

    [Fact]
    public void A_rewarded_no_fill_is_reported_so_the_walk_moves_on()
    {
        // The order is MAX, key 6, then AdMob, key 0. With no rewarded fill at start-up neither
        // has a video when the walk begins.
        using var h = Start(s => s.AdFillRewarded = 0, new() { ["cf_step_gift"] = "cir:6,0" });
        WaitIdle(h);
        var got = new List<AD_State>();
        Sim.FillGift = 1;
        Sim.ForceLoads("max.gift", SimLoad.NoFill);
        // Clears the AdMob flag so the walk has to load there. MAX is forced to fail once, so the
        // OK below can only come from the second network.
        AdmobMy.isGiftLoaded = false;
        Orch.loadGift4ThisTurn(5, got.Add);
        Assert.True(h.Until(() => got.Count > 0, 3));
        // One state only: the MAX failure stays inside the walk, and the caller hears the final
        // result.
        Assert.Equal(new[] { AD_State.AD_LOAD_OK }, got);
        Assert.True(AdmobMy.getGiftLoaded());
        Assert.False(Max.getGiftLoaded());
    }

    [Fact]
    public void Floor_steps_go_X_Y_default_and_fail_0_01_s_after_the_default_unit_fails()
    {
        // The third entry lacks the AdMob prefix and is dropped. The adapter's own unit is added
        // as the last step, so the list is X, Y, default.
        using var h = Start(prefs: new() { ["conf_full_floor_ecpm"] = X + ";" + Y + ";not-an-admob-unit" });
        h.Frames(2);
        Assert.Equal(new[] { X, Y, AdmobMy.fullId }, AdmobMy.listFullEcpm.Select(e => e.adsid));
        Sim.ForceLoads("admob.full", SimLoad.NoFill, SimLoad.NoFill, SimLoad.NoFill);
        var client = AdmobClient("admob");
        // Earlier calls are skipped by this count, so only the requests of this load are compared.
        int before = client.Calls.Count;
        var got = new List<AD_State>();
        AdmobMy.loadFull(false, got.Add);
        int failFrame = -1, answerFrame = -1;
        for (int i = 0; i < 120 && answerFrame < 0; i++)
        {
            h.Frames(1);
            int loads = client.Calls.Skip(before).Count(c => c.StartsWith("loadFull:", StringComparison.Ordinal));
            // Requiring three requests ties the cleared loading flag to the failure of the default
            // unit and not to a step before it.
            if (failFrame < 0 && loads == 3 && !AdmobMy.isFullLoading) failFrame = i;
            if (got.Count > 0) answerFrame = i;
        }
        Assert.Equal(new[] { "loadFull:" + X, "loadFull:" + Y, "loadFull:" + AdmobMy.fullId },
            client.Calls.Skip(before).Where(c => c.StartsWith("loadFull:", StringComparison.Ordinal)));
        Assert.Equal(new[] { AD_State.AD_LOAD_FAIL }, got);
        Assert.True(failFrame >= 0);
        // The 0.01 s delay is shorter than a frame of about 16.7 ms, so an answer delayed from
        // frame 10 is delivered in frame 11.
        Assert.Equal(failFrame + 1, answerFrame); // 0.01 s later: the next frame
    }

    [Fact]
    public void An_interstitial_unit_without_the_AdMob_prefix_is_silently_unavailable()
    {
        // The id lacks the AdMob prefix, so loadFull returns without a request, a loading flag or
        // an answer. Code that waits only for the callback would hear nothing for such a unit.
        using var h = Start(s => s.AdsAdmobFullId = "house-unit-0000000002");
        h.Frames(2);
        var client = AdmobClient("admob");
        var got = new List<AD_State>();
        AdmobMy.loadFull(false, got.Add);
        Assert.False(AdmobMy.isFullLoading);
        h.Seconds(2);
        Assert.Empty(got);
        // The whole call log is searched, so the start-up preload must not have asked for this
        // unit either.
        Assert.DoesNotContain(client.Calls, c => c.StartsWith("loadFull:", StringComparison.Ordinal));
        Assert.Equal(0, AdmobMy.getFullLoaded(false));
        Assert.False(AdmobMy.showFull(false, got.Add));
    }

    [Fact]
    public void A_banner_that_loaded_on_floor_step_2_is_shown_again_at_once()
    {
        using var h = Start(prefs: new() { ["conf_banner_floor_ecpm"] = X + ";" + Y });
        h.Frames(2);
        // The first floor step fails and the second fills, so of the three entries X, Y and
        // default only the middle one ends up loaded.
        Sim.ForceLoads("admob.banner", SimLoad.NoFill, SimLoad.Fill("Google AdMob"));
        var got = new List<AD_State>();
        // False means that no loaded banner was at hand. The request goes on in the background and
        // answers with AD_LOAD_OK.
        Assert.False(AdmobMy.showBanner(0, (int)AD_BANNER_POS.BOTTOM, 320, got.Add, 0));
        Assert.True(h.Until(() => got.Count > 0, 2));
        Assert.Equal(new[] { AD_State.AD_LOAD_OK }, got);
        Assert.Equal(new[] { false, true, false }, AdmobMy.listBannerEcpm.Select(e => e.isLoaded));
        Assert.Equal("admob", Sim.BannerOwner);
        AdmobMy.hideBanner(0);
        Assert.False(Sim.BannerVisible);

        var again = new List<AD_State>();
        // Hiding keeps the loaded step, so this call returns true and shows Y again. AD_SHOW
        // reaches the callback by the next frame.
        Assert.True(AdmobMy.showBanner(0, (int)AD_BANNER_POS.BOTTOM, 320, again.Add, 0));
        Assert.Equal("showBanner:" + Y, AdmobClient("admob").Calls.Last());
        Assert.True(Sim.BannerVisible);
        h.Frames(1);
        Assert.Equal(new[] { AD_State.AD_SHOW }, again);
    }

    [Fact]
    public void Queued_callbacks_from_another_thread_run_on_the_main_thread_in_a_later_frame()
    {
        using var h = Start();
        h.Frames(1);
        int main = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 reliably means that the action has not run.
        int ranOn = -1, delayedOn = -1;
        var t = new Thread(() =>
        {
            AdsProcessCB.Instance().Enqueue(() => ranOn = Environment.CurrentManagedThreadId);
            AdsProcessCB.Instance().Enqueue(() => delayedOn = Environment.CurrentManagedThreadId, 0.1f);
        });
        t.Start();
        // After the join both actions are queued. The check that follows proves that Enqueue did
        // not run the first one on the worker itself.
        t.Join();
        Assert.Equal(-1, ranOn);
        h.Frames(1);
        Assert.Equal(main, ranOn);
        // Four frames are still short of the 0.1 s delay. Three more make about 117 ms and release
        // the action.
        h.Frames(4);
        Assert.Equal(-1, delayedOn); // 67 ms
        h.Frames(3);
        Assert.Equal(main, delayedOn);

        // the AdMob plugin calls its listener on a worker; the adapter hears it on the main thread
        int heardOn = -1;
        AdsAdmobMyBridge.onInterstitialLoaded += () => heardOn = Environment.CurrentManagedThreadId;
        AdmobMy.loadFull(false, null);
        Assert.True(h.Until(() => AdmobMy.isFullLoaded, 2));
        Assert.Equal(main, heardOn);
        // Shows that the plugin really answered on another thread. Without it the check above
        // would also pass if no thread switch had taken place.
        Assert.NotEqual(main, SimWorker.LastThreadId);
    }
}
