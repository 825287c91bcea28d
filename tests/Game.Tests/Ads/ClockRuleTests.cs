/*
 * Moves the SDK clock by hand and checks that the ad intervals, the on-screen guard, the hold-back
 * window, queue delays and the banner watchdog follow it. Most tests bring a rule to one
 * millisecond before its limit, assert the refusal, add the last millisecond and assert that the
 * rule lets go. World time is stepped only to load, show and close ads, or to let queued work run.
 */
using Engine;
using plexon.sdk;
using static Game.Tests.Ads.AdsKit;

namespace Game.Tests.Ads;

/// <summary>The ads layer's time rules follow the SDK clock alone: moving that clock moves them, while the
/// world (and the simulated networks) stand almost still.</summary>
public class ClockRuleTests
{
    [Fact]
    public void The_interstitial_interval_is_measured_on_the_sdk_clock()
    {
        using var h = Start();
        WaitMaxLoaded(h);
        ShowAndClose(h);
        Assert.True(h.Until(() => Max.getFullLoaded(false) > 0, 3));
        // Time already spent since the last show, mostly on closing the card and reloading. It has
        // to be subtracted to land exactly on the limit.
        long since = SdkClock.Now() - Orch.tFullShow;
        int interval = Orch.currConfig.fullDeltatime;
        Assert.InRange(since, 0, 5000); // a few seconds of world time at most

        // With an interval of 30000 ms and 2000 ms gone, this adds 27999 and leaves 29999, still
        // too early (result 2). One more millisecond reaches 30000 and is allowed (result 1), so
        // the limit itself counts as elapsed.
        SdkClock.Advance(interval - since - 1);
        Assert.Equal(2, Orch.checkShowFull(false, 1));
        var blocked = new List<AD_State>();
        Assert.False(Orch.showFull(false, 1, false, false, "x", false, blocked.Add));
        // A show refused for the interval returns false and sends no state to the callback.
        Assert.Empty(blocked);

        SdkClock.Advance(1);
        Assert.Equal(1, Orch.checkShowFull(false, 1));
        Assert.True(Orch.showFull(false, 1, false, false, "x", false, null));
    }

    [Fact]
    public void The_rewarded_interval_is_measured_on_the_sdk_clock()
    {
        using var h = Start();
        WaitMaxLoaded(h);
        Assert.Equal(0, Orch.showGift(1, "g", null));
        h.Frames(2);
        Sim.CloseCard();
        // Waits for the close and the reload, so that the interval is the only thing left that can
        // refuse the next video.
        Assert.True(h.Until(() => !Orch.isAdsShowing && Max.getGiftLoaded(), 3));
        long since = SdkClock.Now() - Orch.tGiftShow;
        int interval = Orch.currConfig.giftDeltatime;
        // Also ensures that the step below is not negative, which would turn the clock back.
        Assert.InRange(since, 0, interval - 1);

        SdkClock.Advance(interval - since - 1);
        Assert.Equal(2, Orch.checkShowGift());
        // The result -1 stands for the interval. A missing ad gives -2 and an ad still on screen
        // gives -3.
        Assert.Equal(-1, Orch.showGift(1, "g", null));

        SdkClock.Advance(1);
        Assert.Equal(1, Orch.checkShowGift());
        Assert.Equal(0, Orch.showGift(1, "g", null));
    }

    [Fact]
    public void The_on_screen_guard_gives_up_after_30_s_of_the_sdk_clock()
    {
        using var h = Start();
        WaitMaxLoaded(h);
        Assert.True(Orch.showFull(false, 1, false, false, "x", true, null));
        h.Frames(2);
        Assert.Equal(-3, Orch.showGift(1, "g", null));
        // The first card is left open for the whole test. At one millisecond before the timeout it
        // still blocks, and at the timeout the next show may start regardless.
        SdkClock.Set(Orch.tShowAdsCheckContinue + AdsHelper.AdsShowingTimeoutMs - 1);
        Assert.Equal(-3, Orch.showGift(1, "g", null));
        SdkClock.Advance(1);
        Assert.Equal(0, Orch.showGift(1, "g", null));
    }

    [Fact]
    public void The_MAX_hold_back_window_runs_on_the_sdk_clock()
    {
        using var h = Start(s => s.AdFillInterstitial = 0, new() { ["cf_state_show_applovin"] = 1 });
        WaitIdle(h);
        Sim.FillFull = 1;
        Sim.ForceLoads("max.full", SimLoad.Fill("AppLovin"));
        Orch.level4ApplovinFull = 3;
        var got = new List<AD_State>();
        Max.loadFull(false, got.Add);
        Assert.True(h.Until(() => got.Count > 0, 2));
        Assert.Equal(new[] { AD_State.AD_LOAD_OK_WAIT }, got);
        // No frame is stepped between the two reads, so availability is worked out from the clock
        // at each call and not switched by a timer.
        SdkClock.Set(Max.timeLoadFull4Wait + Max.timewaitload - 1);
        Assert.Equal(0, Max.getFullLoaded(false));
        SdkClock.Advance(1);
        Assert.Equal(1, Max.getFullLoaded(false));
    }

    [Fact]
    public void Queue_delays_and_the_banner_watchdog_wait_on_the_sdk_clock()
    {
        // The host's own banner request has to fail first, because the watchdog acts on a recorded
        // failure. Fill is restored afterwards so that its retry can succeed.
        using var h = Start(s => s.AdFillBanner = 0);
        h.Seconds(3.5f); // the host asks for the bottom banner after 3 s
        Assert.Equal(-1, Orch.statusLoadBanner);
        Sim.FillBanner = 1;
        bool ran = false;
        AdsProcessCB.Add(() => ran = true, 60f);
        h.Frames(1);
        Assert.False(ran);
        // a minute of the SDK clock in one step: the delayed callback runs, and the watchdog's pass comes at
        // once and finds a failure older than 20 s
        SdkClock.Advance(60_000);
        h.Frames(1);
        Assert.True(ran);
        // A full minute passes in one step, yet the watchdog reshows the banner only once.
        Assert.Single(Log.Captured(), l => l == "ads helper destroy banner and reshow");
        Assert.True(h.Until(() => Orch.statusLoadBanner == 1, 2));
        Assert.True(Sim.BannerVisible);
    }
}
