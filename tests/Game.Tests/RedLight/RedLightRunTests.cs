/*
 * Plays red-light days from start to end screen. The first class steers the player with RedDay's
 * careful play and follows the win through its event, the delayed prize and the step to the next
 * level. The second lets RedLightAutoPlayer drive through an AutoPlayContext, frame by frame,
 * until it reports an end, then checks the screen it names and the exit buttons it offers there.
 */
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
        // The gold is set before the scene is built, so the prize can be measured as the
        // difference from 3999.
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
        // 1.9 seconds and then 0.2 more bracket the two-second delay: the screen must be absent
        // before it and present after it.
        d.Seconds(1.9f);
        Assert.False(d.UI.gameComplete!.ActiveSelf);
        d.Seconds(0.2f);
        Assert.True(d.UI.gameComplete.ActiveSelf);
        int prize = GameRes.Gold - 3999;
        Assert.InRange(prize, 1000000, 4999999);
        var win = d.UI.gameComplete.GetComponent<GameComplete>()!;
        Assert.Equal(prize, win.Prize);
        // The factor is a long because the product outgrows an int: 4,999,999 times 1000 is nearly
        // five billion.
        Assert.Equal("+" + SdkUtil.converMoney(prize * 1000L), win.prizeText!.text);
        Assert.Equal(SdkUtil.converMoney(GameRes.Gold * 1000L), win.moneyBar!.txt!.text);

        d.H.Click(d.ButtonIn(d.UI.gameComplete, "NextButton"));
        Assert.Equal(2, GameRes.Level);
        Assert.Contains(Harness.Ev(RoundFlow.EventNext, 1, 0), d.Analytics);
        Assert.Empty(PrefsUtils.DefeatLevels);
    }
}

/// <summary>The red-light day played by the game's own scripted runner, the one the self-playing run uses.</summary>
public class RedLightAutoPlayerTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(RedLightAutoPlayer.ShotInRed)]
    [InlineData(RedLightAutoPlayer.TimeOut)]
    public void The_scripted_runner_wins_carefully_and_loses_each_way_carelessly(string? way)
    {
        using var d = new RedDay(s => s.AdFillInterstitial = 0);
        var player = new RedLightAutoPlayer();
        // No given way means a careful runner that should win; a named way makes it careless and
        // tells it how to lose.
        var ctx = new AutoPlayContext(d.H.World, d.Input, d.Day, way == null ? AutoSkill.Careful : AutoSkill.Careless, way, seed: 5);
        // The loop below gives up after 5400 frames, 90 seconds of play, so a stuck runner fails
        // the next check instead of hanging.
        bool ended = false;
        while (!ended && ctx.Frame < 60 * 90) ended = ctx.StepWith(player);
        Assert.True(ended, "an end screen came up");

        Assert.True(player.HeldFrames > 0, "the runner was moved by the finger");
        if (way == null)
        {
            Assert.Equal(DayEnd.Won, player.Shown(ctx));
            Assert.True(d.Player.isComplete);
            // ExitButton returns null for an exit the shown screen does not have, so the win
            // screen must offer Next and no Retry.
            Assert.NotNull(player.ExitButton(ctx, DayExit.Next));
            Assert.Null(player.ExitButton(ctx, DayExit.Retry));
            return;
        }
        // day 1 of an odd season: the first loss offers a second chance
        Assert.Equal(DayEnd.SecondChance, player.Shown(ctx));
        Assert.True(d.Player.isDeaded);
        Assert.False(d.Player.isComplete);
        Assert.DoesNotContain(Harness.Ev(RoundFlow.EventLose, 1, 0), d.Analytics);
        // The clock tells the two losses apart: a runner shot in red falls with time left, while a
        // time-out leaves practically none.
        if (way == RedLightAutoPlayer.ShotInRed) Assert.True(d.Timer.totalTime > 1f, $"shot with {d.Timer.totalTime:0.0} s on the clock");
        else Assert.True(d.Timer.totalTime <= 0.05f, $"the clock ran out ({d.Timer.totalTime:0.00} s left)");

        // declining leads to the lose screen, whose Retry and Next are the leaver's
        ctx.Click(player.ExitButton(ctx, DayExit.DeclineSecondChance)!);
        // The lose screen follows the click after a delay, so the day is stepped until the runner
        // reports it.
        Assert.True(d.Until(() => player.Shown(ctx) == DayEnd.Lost, 5f));
        Assert.Contains(Harness.Ev(RoundFlow.EventLose, 1, 0), d.Analytics);
        Assert.NotNull(player.ExitButton(ctx, DayExit.Retry));
        Assert.NotNull(player.ExitButton(ctx, DayExit.Next));
        Assert.Null(player.ExitButton(ctx, DayExit.AcceptSecondChance));
    }
}
