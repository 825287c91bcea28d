/*
 * Drives the season host through its on-screen buttons and checks when ads appear and what they
 * change in the game. Each test starts a host, clicks or lets time pass, then reads the outcome
 * from static state such as Sim, GameRes, Prefs and EventsFile, so the order of steps matters. In
 * the interstitial and rewarded tests, progress hangs on closing the card: the next day or the
 * retry is checked only after the Close click.
 */
using Engine;
using Game;
using plexon.sdk;
using static Game.Tests.Ads.AdsKit;

namespace Game.Tests.Ads;

/// <summary>The ads through the season host, as a player meets them.</summary>
public class ScenarioTests
{
    [Fact]
    public void A_won_day_shows_an_interstitial_card_and_the_next_day_loads_on_close()
    {
        using var h = Start();
        h.Settle();
        h.Click(h.DayButton("WinButton"));
        h.Click(h.DayButton("NextButton"));
        Assert.True(Sim.IsShowing);
        Assert.False(Sim.ShowingRewarded);
        Assert.Equal("ADVERTISEMENT", Sim.CardTitle!.text);
        Assert.True(SDKManager.Instance!.PopupShowFirstAds!.ActiveSelf);
        // Still day 1 while the card is up; the level moves on only after the close below.
        Assert.Equal(1, GameRes.Level);
        Assert.Contains("show_ads_full", h.Analytics);
        // Single fails on a duplicate as well as on a missing record, so an ad counted twice is
        // caught here.
        var full = Assert.Single(EventsFile.Recent, e => e.kind == "attribution" && e.name == "AdsFull");
        Assert.Equal("1", full.data!["Count_show_full"]);
        Assert.Single(EventsFile.Recent, e => e.kind == "attribution" && e.name == "AdsTotal");
        Assert.Equal(1, Prefs.GetInt("analy_pr_countShowAdsFull", 0));
        Assert.Equal(2, Prefs.GetInt("gameResCountAds", 0)); // the API's ad record went out with count 1

        h.Click(h.ButtonNamed("Close"));
        Assert.True(h.Until(() => GameRes.Level == 2, 1));
        Assert.False(Sim.IsShowing);
        Assert.False(SDKManager.Instance.PopupShowFirstAds.ActiveSelf);
        // The stage index counts from 0, so level 2 is stage 1.
        Assert.Equal(1, h.Day!.StageIndex);
        // the closed ad is replaced by a fresh one for the next day
        Assert.True(h.Until(() => Max.getFullLoaded(false) > 0, 2));
    }

    [Fact]
    public void A_lost_day_with_lose_type_0_pays_a_retry_with_a_watched_rewarded_card()
    {
        using var h = Start(s => s.AdRewardSeconds = 2f, new() { ["cf_type_game_lose"] = 0 }, level: 2);
        h.Settle();
        h.Click(h.DayButton("LoseButton"));
        h.Click(h.DayButton("RetryButton"));
        Assert.True(Sim.ShowingRewarded);
        Assert.Equal("REWARDED VIDEO", Sim.CardTitle!.text);
        // Showing the card must not restart the day by itself.
        Assert.Equal(0, h.Day!.RestartCount);
        // 2.2 s runs just past the 2 s reward time set above, so the reward is earned before the
        // close.
        h.Seconds(2.2f);
        Assert.Equal("Reward earned - close the ad", Sim.CardTimer!.text);
        h.Click(h.ButtonNamed("Close"));
        Assert.True(h.Until(() => h.Day!.RestartCount == 1, 1));
        Assert.Contains("Seasion_1_1_try", h.Analytics);
        Assert.Contains("show_ads_reward_6", h.Analytics);
        Assert.Equal(2, GameRes.Level);
        Assert.Equal(1, Prefs.GetInt("count_gift_4_point", 0));
        Assert.Equal(1, Prefs.GetInt("analy_pr_countShowAdsGift", 0));
        Assert.Contains(EventsFile.Recent, e => e.kind == "attribution" && e.name == "AdsGift");
    }

    [Fact]
    public void Closing_the_rewarded_card_early_pays_nothing_and_keeps_the_lose_screen()
    {
        using var h = Start(s => s.AdRewardSeconds = 2f, new() { ["cf_type_game_lose"] = 0 }, level: 2);
        h.Settle();
        h.Click(h.DayButton("LoseButton"));
        h.Click(h.DayButton("RetryButton"));
        Assert.True(Sim.ShowingRewarded);
        // 0.5 s of the required 2 s, so the close comes before the reward is earned.
        h.Seconds(0.5f);
        h.Click(h.ButtonNamed("Close"));
        // Gives a wrongly granted retry some frames to take effect; without them the checks below
        // could pass too early.
        h.Frames(5);
        Assert.Equal(0, h.Day!.RestartCount);
        Assert.True(h.Day.LosePanel!.ActiveSelf);
        Assert.DoesNotContain("Seasion_1_1_try", h.Analytics);
    }

    [Fact]
    public void The_bottom_banner_appears_after_three_seconds()
    {
        using var h = Start();
        // The two waits bracket the delay: hidden at 2.9 s, visible by 3.4 s.
        h.Seconds(2.9f);
        Assert.False(Sim.BannerVisible);
        h.Seconds(0.5f);
        Assert.True(Sim.BannerVisible);
        Assert.Equal("max", Sim.BannerOwner);
        Assert.Contains("mysdk: adshelper listbn=6,", Log.Captured());
    }
}
