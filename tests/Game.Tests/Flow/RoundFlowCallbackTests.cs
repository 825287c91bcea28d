using System.Runtime.CompilerServices;
using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests.Flow;

/// <summary>The retry and the second chance hand the SDK a callback that it keeps until its next advert of the
/// kind: the callback runs the day's action once, and once the advert is over it no longer holds the day.</summary>
public class RoundFlowCallbackTests
{
    /// <summary>What a day hands over: its own method, counting its runs in a box the test keeps.</summary>
    private sealed class DayStandIn
    {
        private readonly StrongBox<int> _runs;
        public readonly byte[] Weight = new byte[1 << 16];
        public DayStandIn(StrongBox<int> runs) { _runs = runs; }
        public void Run() => _runs.Value++;
    }

    public enum Offer { Retry, SecondChance }

    /// <summary>Starts the offer with an action on a fresh object and hands back a weak reference to it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Start(Offer offer, StrongBox<int> runs)
    {
        var day = new DayStandIn(runs);
        if (offer == Offer.Retry) RoundFlow.Retry("test_retry", day.Run);
        else RoundFlow.SecondChance("test_chance", day.Run);
        return new WeakReference(day);
    }

    private static bool Collected(WeakReference w)
    {
        for (int i = 0; i < 3 && w.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return !w.IsAlive;
    }

    [Theory]
    [InlineData(Offer.Retry, true)]
    [InlineData(Offer.Retry, false)]
    [InlineData(Offer.SecondChance, true)]
    [InlineData(Offer.SecondChance, false)]
    public void The_advert_callback_runs_once_and_then_lets_go_of_the_day(Offer offer, bool watchedToTheEnd)
    {
        using var h = new Harness(s =>
        {
            s.AdFillRewarded = 1;
            s.AdFillInterstitial = 0;
            s.AdRewardSeconds = 1f;
            s.AdAutoCloseSeconds = 0f;
        }, beforeScene: () => Prefs.SetInt("cf_type_game_lose", 0));
        Assert.True(h.Until(() => AdsHelper.Instance?.isGift4Show() == true, 20f), "a rewarded video is loaded");

        var runs = new StrongBox<int>();
        var day = Start(offer, runs);
        Assert.True(h.Ads.ShowingRewarded);
        if (watchedToTheEnd) h.Seconds(h.Ads.RewardSeconds + 0.2f);
        h.Ads.CloseCard();
        h.Frames(5);

        Assert.Equal(watchedToTheEnd ? 1 : 0, runs.Value);
        Assert.True(Collected(day), "the SDK's callback still holds the day after its advert closed");
    }
}
