using System.Collections.Concurrent;
using Engine;
using plexon.sdk;
using static Game.Tests.Ads.AdsKit;

namespace Game.Tests.Ads;

/// <summary>Work handed over by other threads is only queued there: the main thread stamps it with the SDK
/// clock when it takes it, and no other thread ever reads that clock.</summary>
public class ThreadHandOverTests
{
    /// <summary>Runs <paramref name="work"/> on a real worker (a thread of its own, or the thread pool) and waits for it.</summary>
    private static void OnWorker(string kind, Action work)
    {
        int main = Environment.CurrentManagedThreadId, ranOn = main;
        void body() { ranOn = Environment.CurrentManagedThreadId; work(); }
        if (kind == "thread")
        {
            var t = new Thread(body);
            t.Start();
            t.Join();
        }
        else
        {
            // waited through its handle, so the task is never run inline on this thread
            var task = Task.Run(body);
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
            task.GetAwaiter().GetResult();
        }
        Assert.NotEqual(main, ranOn);
    }

    /// <summary>Replaces the SDK clock by <paramref name="read"/> and notes the thread of every read.</summary>
    private static ConcurrentBag<int> RecordClockReads(Func<long> read)
    {
        var readers = new ConcurrentBag<int>();
        SdkClock.Use(() =>
        {
            readers.Add(Environment.CurrentManagedThreadId);
            return read();
        });
        return readers;
    }

    [Theory]
    [InlineData("thread")]
    [InlineData("task")]
    public void A_callback_queued_by_a_worker_is_stamped_by_the_main_thread_clock_and_its_delay_counts_from_there(string worker)
    {
        using var h = Start();
        WaitIdle(h);
        int main = Environment.CurrentManagedThreadId;
        long clock = 1_000_000;
        var readers = RecordClockReads(() => clock);
        int ranOn = -1;
        long delayedAt = -1;

        // the worker queues while the clock reads 1 000 000
        OnWorker(worker, () =>
        {
            AdsProcessCB.Instance().Enqueue(() => ranOn = Environment.CurrentManagedThreadId);
            AdsProcessCB.Add(() => delayedAt = SdkClock.Now(), 1f);
        });
        var queued = AdsProcessCB.Snapshot();
        Assert.Equal(2, queued.Count);
        Assert.All(queued, e => Assert.Equal(AdsCBPro.NotStamped, e.tAddCb));

        // the main thread takes them when its clock reads 5 000 000
        clock = 5_000_000;
        h.Frames(1);
        Assert.Equal(main, ranOn);
        var left = Assert.Single(AdsProcessCB.Snapshot());
        Assert.Equal(5_000_000, left.tAddCb);
        Assert.Equal(1000, left.timeDelay);
        Assert.Equal(-1, delayedAt); // stamped on the worker's clock it would be long overdue

        clock = 5_000_999;
        h.Frames(1);
        Assert.Equal(-1, delayedAt);
        clock = 5_001_000;
        h.Frames(1);
        Assert.Equal(5_001_000, delayedAt);
        Assert.Equal(0, AdsProcessCB.Pending);
        Assert.All(readers, id => Assert.Equal(main, id));
    }

    [Fact]
    public void A_callback_queued_on_the_main_thread_counts_its_delay_from_when_it_was_queued()
    {
        using var h = Start();
        WaitIdle(h);
        long clock = 2_000_000;
        SdkClock.Use(() => clock);
        bool ran = false;
        AdsProcessCB.Add(() => ran = true, 0.5f);
        Assert.Equal(2_000_000, Assert.Single(AdsProcessCB.Snapshot()).tAddCb);
        clock = 2_000_499;
        h.Frames(1);
        Assert.False(ran);
        clock = 2_000_500;
        h.Frames(1);
        Assert.True(ran);
    }

    [Fact]
    public void Network_callbacks_from_worker_threads_never_read_the_clock_off_the_main_thread()
    {
        using var h = Start(prefs: new() { ["cf_step_full"] = "cir:0", ["cf_step_gift"] = "cir:0", ["cf_fullDeltatime"] = 0 });
        int main = Environment.CurrentManagedThreadId;
        var world = h.World;
        long start = SdkClock.Now();
        var readers = RecordClockReads(() => start + (long)Math.Round(world.Time.UnscaledTime * 1000.0));
        int delivered = SimWorker.Delivered;

        // AdMob loads, shows and closes an interstitial and a rewarded video; its plugin answers on workers
        Assert.True(h.Until(() => AdmobMy.isFullLoaded && AdmobMy.isGiftLoaded, 5));
        var full = ShowAndClose(h, where: "worker-test");
        Assert.Equal(new[] { AD_State.AD_CLOSE }, full.Where(s => s != AD_State.AD_SHOW_MISS_CB));
        var gift = new List<AD_State>();
        Assert.True(h.Until(() => AdmobMy.isGiftLoaded, 5));
        Assert.Equal(0, Orch.showGift(1, "worker-test", gift.Add));
        h.Frames(2);
        Sim.CloseCard();
        Assert.True(h.Until(() => gift.Contains(AD_State.AD_CLOSE), 3));

        Assert.True(SimWorker.Delivered - delivered >= 6, "the simulated plugin did not answer on workers");
        Assert.NotEqual(main, SimWorker.LastThreadId);
        Assert.NotEmpty(readers);
        Assert.All(readers, id => Assert.Equal(main, id));
    }

    [Fact]
    public void The_open_ads_plugin_thread_only_queues_the_loaded_flag()
    {
        using var h = Start();
        h.Frames(1);
        var listener = (IFMyAdsOpen)MyAdsOpenBridge.Instance!.client!;
        var sdk = SDKManager.Instance!;
        Assert.False(sdk.isMyAdsOpenLoaded);
        OnWorker("thread", listener.onLoaded);
        Assert.Contains("mysdk: Sdkmanager onMyAdsOpenLoaded", Log.Captured());
        Assert.False(sdk.isMyAdsOpenLoaded);
        h.Frames(1);
        Assert.True(sdk.isMyAdsOpenLoaded);
    }

    [Fact]
    public void An_admob_callback_from_a_worker_reaches_whoever_listens_when_the_main_thread_takes_it()
    {
        using var h = Start();
        h.Frames(1);
        int main = Environment.CurrentManagedThreadId;
#pragma warning disable CA1859 // the plugin calls the bridge through its listener interface
        IFAdsAdmobMy sink = AdsAdmobMyLowBridge.Instance!;
#pragma warning restore CA1859
        string? heard = null;
        int heardOn = -1;
        OnWorker("task", () => sink.onBannerLoadFail("late"));
        // subscribed after the worker queued the callback, before the main thread took it
        AdsAdmobMyLowBridge.onBNLoadFail += err => { heard = err; heardOn = Environment.CurrentManagedThreadId; };
        Assert.Null(heard);
        h.Frames(1);
        Assert.Equal("late", heard);
        Assert.Equal(main, heardOn);
    }
}
