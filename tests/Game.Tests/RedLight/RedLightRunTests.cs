using System.Numerics;
using Engine;
using Game;
using HideAndSeek;
using plexon.sdk;

namespace Game.Tests.RedLight;

public class RedLightRunTests
{
    [Fact]
    public void A_careful_player_reaches_the_line_and_wins_the_prize()
    {
        using var d = new RedDay(s => s.AdFillInterstitial = 0, beforeScene: () => GameRes.Gold = 3999);
        d.StartRun();
        Assert.Equal(100, d.LM.PlayerCount);
        Assert.Equal(RedLightScene.CrowdSize, d.LM.allCharacter.Count);
        Assert.True(d.UI.hand!.ActiveSelf, "the hand tutorial is shown at the start of the run");

        d.PlayCarefully();
        Assert.True(d.Player.isComplete);
        Assert.False(d.Player.isDeaded);
        Assert.True(d.Until(() => d.GM.stateGame == GameState.EndGame, 3f));
        Assert.False(d.UI.hand.ActiveSelf);
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventWin, 1, 0)));
        Assert.DoesNotContain(Harness.Ev(RoundFlow.EventLose, 1, 0), d.Analytics);
        Assert.False(d.GM.IsDefeat);

        // the win screen follows two seconds later and pays its prize then
        Assert.Equal(3999, GameRes.Gold);
        d.Seconds(1.9f);
        Assert.False(d.UI.gameComplete!.ActiveSelf);
        d.Seconds(0.2f);
        Assert.True(d.UI.gameComplete.ActiveSelf);
        int prize = GameRes.Gold - 3999;
        Assert.InRange(prize, 1000000, 4999999);
        var win = d.UI.gameComplete.GetComponent<GameComplete>()!;
        Assert.Equal(prize, win.Prize);
        Assert.Equal("+" + SdkUtil.converMoney(prize * 1000L), win.prizeText!.text);
        Assert.Equal(SdkUtil.converMoney(GameRes.Gold * 1000L), win.moneyBar!.txt!.text);

        d.H.Click(d.ButtonIn(d.UI.gameComplete, "NextButton"));
        Assert.Equal(2, GameRes.Level);
        Assert.Contains(Harness.Ev(RoundFlow.EventNext, 1, 0), d.Analytics);
        Assert.Empty(PrefsUtils.DefeatLevels);
    }
}
