using System.Numerics;
using Engine;
using Game;
using GlassBridgeGame;
using plexon.sdk;

namespace Game.Tests.GlassBridge;

/// <summary>The day from menu to end screen with the scripted player, and leaving it by the round outcome table.</summary>
public class GlassBridgeFlowTests
{
    [Fact]
    public void A_player_who_remembers_the_preview_crosses_and_wins()
    {
        using var d = new GlassDay(s => s.AdFillInterstitial = 0, beforeScene: () => GameRes.Gold = 2000);
        var p = d.Play(AutoSkill.Careful);

        // it saw every holding pane light up and only those
        Assert.Equal(5, p.Remembered.Count);
        for (int i = 0; i < 5; i++) Assert.Same(d.Bridge.Glasses[i], p.Remembered[i]);
        Assert.True(d.GB.UIGameComplete!.ActiveSelf);
        Assert.False(d.GB.UILose!.ActiveSelf);
        Assert.False(d.Ui.UIIngame!.ActiveSelf);
        Assert.True(d.Player.isWin);
        Assert.False(d.Player.isFail);
        Assert.Equal(6, d.Player.JumpCount);
        Assert.Equal(6, p.Taps);
        Assert.Equal(1, d.Count(GlassDay.Ev(RoundFlow.EventWin)));
        Assert.DoesNotContain(GlassDay.Ev(RoundFlow.EventLose), d.Analytics);
        Assert.Equal(1, PrefsUtils.isWinGlassBridge);
        Assert.False(d.GB.isDefeat);

        // the prize was paid as the panel came up
        var win = d.GB.UIGameComplete.GetComponent<BridgeWin>()!;
        Assert.InRange(win.Prize, 1000000, 4999999);
        Assert.Equal(2000 + win.Prize, GameRes.Gold);
        Assert.Equal("+" + SdkUtil.converMoney(win.Prize * 1000L), d.GB.textMoneyComplete!.text);

        // the victory: the player faces back along the bridge, the camera rides on it, the bridge is gone
        Assert.True(Vector3.Distance(-Vector3.UnitZ, d.Player.Node.Forward) < 0.01f, "the player faces the start");
        Assert.Same(d.Player.Node, d.Cam.Node.Parent);
        Assert.All(d.Bridge.Glasses.Concat(d.Bridge.GlassesBreak), g => Assert.True(g.IsShattered));

        d.H.Click(d.GB.buttonNext!);
        Assert.Equal(6, GameRes.Level);
        Assert.Contains(GlassDay.Ev(RoundFlow.EventNext), d.Analytics);
        Assert.Empty(PrefsUtils.DefeatLevels);
    }

    [Fact]
    public void A_wrong_pane_shatters_and_the_player_falls_and_loses()
    {
        using var d = new GlassDay(s => s.AdFillInterstitial = 0);
        var ap = new GlassAutoPlayer { WrongPair = 2 };
        d.Play(AutoSkill.Careless, GlassAutoPlayer.WrongPane, player: ap);

        // the first pair from the third on whose breaking pane was still there
        Assert.InRange(d.Player.JumpCount, 3, 5);
        var broken = d.Bridge.GlassesBreak[d.Player.JumpCount - 1];
        Assert.True(broken.IsShattered);
        Assert.Equal(Glass.Broken, broken.status);
        Assert.False(broken.Collider!.Enabled);
        Assert.False(broken.OnGlass[0]!.ActiveSelf);
        Assert.True(broken.OnGlass[1]!.ActiveSelf);
        Assert.True(d.Player.isFail);
        Assert.True(d.Player.b, "the fall below the bridge was seen");
        Assert.True(d.Player.Node.Position.Y < 0f);
        Assert.True(d.Cam.LookingDown);
        Assert.False(d.Ui.OnTime, "the clock stops when the player falls");
        Assert.True(d.GB.UILose!.ActiveSelf);
        Assert.Equal(1, d.Count(GlassDay.Ev(RoundFlow.EventLose)));
        Assert.DoesNotContain(GlassDay.Ev(RoundFlow.EventWin), d.Analytics);
        Assert.Equal(0, PrefsUtils.isWinGlassBridge);
        Assert.Equal(0, d.Player.ShotsTaken);
    }

    [Fact]
    public void A_player_who_never_jumps_is_shot_when_the_time_runs_out()
    {
        using var d = new GlassDay(s => s.AdFillInterstitial = 0);
        d.Play(AutoSkill.Careless, GlassAutoPlayer.TimeOut);
        Assert.True(d.Ui.TimedOut);
        Assert.False(d.Player.StartJump);
        Assert.True(d.Player.ShotsTaken > 0);
        Assert.True(d.Bots.gun.Sum(g => g!.ShotCount) >= d.Player.ShotsTaken);
        Assert.True(d.Player.isFail);
        Assert.True(d.GB.UILose!.ActiveSelf);
        Assert.Equal(1, d.Count(GlassDay.Ev(RoundFlow.EventLose)));
        Assert.Equal(0, PrefsUtils.isWinGlassBridge);
    }

    [Fact]
    public void The_loss_acts_once_however_often_it_is_reported()
    {
        using var d = new GlassDay(s => s.AdFillInterstitial = 0);
        d.StartRound();
        d.GB.OnLose();
        d.GB.OnLose();
        d.Frames(2);
        d.GB.OnLose();
        Assert.Equal(1, d.GB.LossCount);
        Assert.Equal(1, d.Count(GlassDay.Ev(RoundFlow.EventLose)));
        Assert.True(d.GB.UILose!.ActiveSelf);
        Assert.False(d.Ui.UIIngame!.ActiveSelf);
        // the clock and a fall reporting it later change nothing
        Assert.True(d.Until(() => d.Ui.isFail, 30f));
        d.Seconds(3f);
        Assert.Equal(1, d.Count(GlassDay.Ev(RoundFlow.EventLose)));
    }

    [Fact]
    public void A_won_bridge_makes_the_next_one_longer_and_a_lost_one_keeps_it()
    {
        using (var d = new GlassDay(s => s.AdFillInterstitial = 0))
        {
            d.Play(AutoSkill.Careful);
            // the next bridge day, a season later
            GameRes.Level = 11;
            d.H.Host.LoadGame(PrefsUtils.Stage, false);
            d.Frames(2);
            Assert.InRange(d.Bridge.glassCount, 6, 7);
            int n = d.Bridge.glassCount;
            Assert.Equal(n, d.Bridge.Bridge1!.ChildCount);

            // lost: the count stays for the bridge after
            d.Play(AutoSkill.Careless, GlassAutoPlayer.TimeOut, maxSeconds: 120f);
            Assert.Equal(0, PrefsUtils.isWinGlassBridge);
            GameRes.Level = 17;
            d.H.Host.LoadGame(PrefsUtils.Stage, false);
            d.Frames(2);
            Assert.Equal(n, d.Bridge.glassCount);
        }
    }

    /// <summary>Next on the lose panel, by game mode and "cf_type_game_lose": the host rolls back first (game mode),
    /// then the stage goes on the defeat list, once however often Next is pressed, and the host moves on as the
    /// table says. (Day 1 is a stand-in here, so the new season's first day leaves the list as it is.)</summary>
    [Theory]
    [InlineData(0, 0, true, 12)]   // interstitial, next day
    [InlineData(1, 0, true, 7)]    // game mode: back to the last day of season 1, then day 1 of season 2
    [InlineData(0, 1, false, 11)]  // rewarded and none available: the player stays
    [InlineData(1, 1, false, 6)]   // game mode rolled back at the press, the player stays
    [InlineData(0, 1, true, 12)]   // rewarded and watched: next day
    public void Next_after_a_loss_follows_the_stage_4_row(int gameMode, int loseType, bool video, int levelAfter)
    {
        using var d = new GlassDay(s =>
        {
            s.AdFillInterstitial = 0;
            s.AdFillRewarded = video ? 1 : 0;
            s.AdRewardSeconds = 1f;
        }, level: 11, beforeScene: () =>
        {
            Prefs.SetInt("cf_game_mode", gameMode);
            Prefs.SetInt("cf_type_game_lose", loseType);
        }, catalog: GlassDay.WithStandInRedLight);
        d.Play(AutoSkill.Careless, GlassAutoPlayer.WrongPane);
        Assert.True(d.GB.isDefeat);
        var next = d.GB.buttonNext2!;
        d.H.Click(next);
        if (loseType == 1 && !video)
        {
            Assert.True(d.GB.UILose!.ActiveSelf);
            d.H.Click(next);
            Assert.Equal(2, d.H.Host.noAds!.PlayCount);
        }
        if (loseType == 1 && video)
        {
            Assert.True(d.H.Ads.ShowingRewarded);
            d.Seconds(1.2f);
            d.H.Ads.CloseCard();
            d.Frames(3);
        }
        Assert.Equal(levelAfter, GameRes.Level);
        // listed at every press of Next (duplicates are allowed); only the roll-back happens once per visit
        Assert.Equal(loseType == 1 && !video ? new List<int> { 4, 4 } : new List<int> { 4 }, PrefsUtils.DefeatLevels);
        Assert.Equal(gameMode == 1 ? 1 : 0, Log.Captured().Count(l => l.Contains("aaaaa", StringComparison.Ordinal)));
        bool left = levelAfter != 11 && !(gameMode == 1 && loseType == 1 && !video);
        // the host logs where it leaves from: after the roll-back in game mode
        if (left) Assert.Contains(Harness.Ev(RoundFlow.EventNext, gameMode == 1 ? 1 : 2, gameMode == 1 ? 5 : 4), d.Analytics);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Retry_is_paid_as_cf_type_game_lose_says(int loseType, bool adAvailable)
    {
        using var d = new GlassDay(s =>
        {
            s.AdFillRewarded = adAvailable ? 1 : 0;
            s.AdFillInterstitial = adAvailable ? 1 : 0;
            s.AdRewardSeconds = 1f;
        }, beforeScene: () => Prefs.SetInt("cf_type_game_lose", loseType));
        d.Play(AutoSkill.Careless, GlassAutoPlayer.WrongPane);
        var first = d.Bridge;
        d.H.Click(d.GB.buttonReStart!);
        string tryEv = GlassDay.Ev(RoundFlow.EventTry);
        if (loseType == 0)
        {
            Assert.DoesNotContain(tryEv, d.Analytics);
            if (!adAvailable)
            {
                Assert.Equal(1, d.H.Host.noAds!.PlayCount);
                Assert.True(d.GB.UILose!.ActiveSelf);
                Assert.Same(first, d.Bridge);
                return;
            }
            Assert.True(d.H.Ads.ShowingRewarded);
            d.Seconds(1.2f);
            Assert.Same(first, d.Bridge);
            d.H.Ads.CloseCard();
            d.Frames(2);
        }
        else
        {
            Assert.Equal(1, d.Count(tryEv));
            if (adAvailable)
            {
                Assert.True(d.H.Ads.IsShowing);
                Assert.Same(first, d.Bridge);
                d.H.Ads.CloseCard();
                d.Frames(3);
            }
        }
        Assert.Equal(1, d.Count(tryEv));
        Assert.NotSame(first, d.Bridge);
        Assert.True(d.GB.UIMenu!.ActiveSelf);
        Assert.False(d.GB.UILose!.ActiveSelf);
        Assert.True(d.Ui.UIIngame!.ActiveSelf);
        Assert.True(d.Ui.BntPlay!.Node.ActiveSelf);
        Assert.Equal(5, GameRes.Level);

        // and the new round can be won
        d.Play(AutoSkill.Careful);
        Assert.True(d.GB.UIGameComplete!.ActiveSelf);
        Assert.Equal(1, d.Count(GlassDay.Ev(RoundFlow.EventWin)));
    }
}
