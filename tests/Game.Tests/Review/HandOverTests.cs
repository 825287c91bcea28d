/*
 * Drives a complete game through ReviewRun: Play lets a scripted player finish a level, Click
 * presses the buttons of the panel that follows, and Seconds or Frames pass the time the interface
 * needs. Each test then compares what the click left behind, such as the hand-over count, the
 * number of level builds, the host's preview flag, the level counters and the logged lines. Order
 * matters within a test, because a panel has to be showing before its button is pressed and the
 * build count has to be read before the click that raises it.
 */
using Engine;
using FR;
using plexon.sdk;

namespace Game.Tests.Review;

/// <summary>The road game played end to end by its scripted player through the real buttons: a won level and the
/// hand-over to the season host, each way of losing and the retry.</summary>
public sealed class HandOverTests
{
    [Fact]
    public void A_careful_player_wins_the_level_and_the_way_back_reports_to_the_host_which_keeps_the_road_game_on_screen()
    {
        using var r = new ReviewRun();
        Assert.Equal(0, r.Game.HandOvers);
        Assert.DoesNotContain(r.H.Analytics, n => n.StartsWith("next_", StringComparison.Ordinal));
        var root = r.Root;

        // Play reports whether the player reached the asked outcome. The level counter already
        // reads 2 at the reward panel, so the win moves it on and the button below only leads
        // back.
        Assert.True(r.Play(AutoSkill.Careful));
        Assert.True(r.Showing("RewardPanel"));
        Assert.Equal("VICTORY", r.Ui.endGameUI!.endPanel!.battleResult!.text);
        Assert.Equal(2, FR.GameManager.GameLevel);
        Assert.False(r.Player.isDead);
        Assert.Empty(r.Level.Arena!.listEnemy);
        Assert.True(r.Level.Arena.Outcome);

        // "No, thanks" shows up after two seconds and goes back through the host
        Assert.False(r.Showing("SkipButton"));
        r.Seconds(2.1f);
        // Taken just before the click, so that the count of one more afterwards belongs to the
        // click and not to the play.
        int builds = r.Level.Builds;
        r.Click("SkipButton");
        Assert.Equal(1, r.Game.HandOvers);
        Assert.Contains(Harness.Ev(RoundFlow.EventNext, 1, 0), r.H.Analytics);
        Assert.True(r.H.Host.IsPreviewGame);
        // The same node is still the first child of the holder, so the host kept the running game
        // instead of making a new one. GameRes.Level stays 1 while FR.GameManager.GameLevel is 2:
        // the two counters are separate.
        Assert.Same(root, r.H.Host.gameHolder.GetChild(0));
        Assert.True(root.Alive());
        Assert.Equal(1, GameRes.Level);
        // and the next level waits at the menu
        Assert.Equal(builds + 1, r.Level.Builds);
        Assert.Equal("LayoutSpringGaps", r.Level.BuiltLayouts[0].Name);
        Assert.True(r.Showing("Menu"));
        Assert.False(r.Showing("RewardPanel"));
        Assert.Equal("Level 2", r.Ui.menuUI!.levelText!.text);
        Assert.Equal(GAMESTATES.MENU, r.Game.gameStates);
        Assert.Equal(0, r.World.ErrorCount);

        // the second level is played the same way
        Assert.True(r.Play(AutoSkill.Careful));
        Assert.Equal(3, FR.GameManager.GameLevel);
    }

    [Fact]
    public void Once_the_gate_opens_the_way_back_from_a_level_hands_the_screen_to_the_stored_day()
    {
        using var r = new ReviewRun();
        // Stored level 5 appears as StageIndex 4 after the hand-over, since the stage index counts
        // from zero.
        GameRes.Level = 5;
        var root = r.Root;
        Assert.True(r.Play(AutoSkill.Careful));
        r.Seconds(2.1f);
        // Switched on only after the win, so the level itself is played with the gate shut and the
        // way back meets it open.
        GameSettings.Current.PassReviewGame = true;
        r.Click("SkipButton");
        r.Frames(2);
        Assert.False(r.H.Host.IsPreviewGame);
        Assert.False(root.Alive());
        Assert.Equal(5, GameRes.Level);
        Assert.Equal(4, r.H.Day!.StageIndex);
        Assert.Equal(0, r.World.ErrorCount);
    }

    [Theory]
    [InlineData("crash")]
    [InlineData("fall")]
    [InlineData("weak")]
    public void A_careless_player_loses_the_level_each_way_and_trying_again_rebuilds_the_same_level(string way)
    {
        using var r = new ReviewRun();
        // Used only to confirm that the name in the test data is one the player knows; the play
        // itself goes through the run.
        var ap = new ReviewAutoPlayer();
        Assert.Contains(way, ap.LoseWays);
        Assert.True(r.Play(AutoSkill.Careless, way));
        Assert.True(r.Showing("LosePanel"));
        Assert.True(r.Player.isDead);
        Assert.Equal(1, r.Player.Deaths);
        Assert.Equal(1, FR.GameManager.GameLevel);
        // The end position and strength tell the causes apart. A fall ends at height -7.5, while
        // the other two end above -1, on the road. A crash leaves strength above DeathStrength, so
        // weakness can't have been the cause, and weakness ends at exactly 0.
        switch (way)
        {
            case "fall":
                Assert.Equal(-7.5f, r.Pos.Y, 2);
                break;
            case "crash":
                Assert.True(r.Pos.Y > -1f);
                Assert.True(r.Player.strengthPoint > PlayerManager.DeathStrength);
                break;
            default:
                Assert.True(r.Pos.Y > -1f);
                Assert.Equal(0f, r.Player.strengthPoint);
                break;
        }

        int builds = r.Level.Builds;
        r.Click("TryAgainButton");
        // This log line belongs to trying again: it appears once here and not at all when the menu
        // button is used.
        Assert.Single(ReviewRun.LogLines("aaaaa3"));
        Assert.Equal(1, r.Game.HandOvers);
        Assert.Contains(Harness.Ev(RoundFlow.EventNext, 1, 0), r.H.Analytics);
        Assert.True(r.H.Host.IsPreviewGame);
        Assert.Equal(builds + 1, r.Level.Builds);
        Assert.Equal("LayoutWarmUp", r.Level.BuiltLayouts[0].Name);
        Assert.False(r.Player.isDead);
        // The retry has to undo the lost run completely, so the player is back at the origin,
        // alive and with a strength of 30.
        Assert.Equal(System.Numerics.Vector3.Zero, r.Pos);
        Assert.Equal(30f, r.Player.strengthPoint);

        // the second try is won
        Assert.True(r.Play(AutoSkill.Careful));
        Assert.True(r.Showing("RewardPanel"));
        Assert.Equal(2, FR.GameManager.GameLevel);
    }

    [Fact]
    public void The_menu_button_of_the_lose_panel_also_goes_back_through_the_host()
    {
        using var r = new ReviewRun();
        Assert.True(r.Play(AutoSkill.Careless, "fall"));
        r.Click("MenuButton");
        Assert.Equal(1, r.Game.HandOvers);
        Assert.True(r.Showing("Menu"));
        Assert.False(r.Showing("LosePanel"));
        Assert.Empty(ReviewRun.LogLines("aaaaa3"));
    }

    [Fact]
    public void An_interstitial_after_the_reward_panel_holds_the_way_back_until_it_closes()
    {
        // With the automatic close at 0 the ad stays open until CloseCard is called, which lets
        // the test look at the state in between.
        using var r = new ReviewRun(s => { s.AdFillInterstitial = 1; s.AdAutoCloseSeconds = 0; });
        Assert.True(r.Play(AutoSkill.Careful));
        // The ad has to be loaded before the click, otherwise there would be nothing to hold the
        // way back.
        Assert.True(r.Until(() => r.H.Ads.FullLoaded, 10));
        r.Seconds(2.1f);
        r.Click("SkipButton");
        Assert.Single(ReviewRun.LogLines("aaaaa2"));
        Assert.True(r.H.Ads.IsShowing);
        Assert.Equal(0, r.Ui.BackToMenus);
        Assert.True(r.Showing("RewardPanel"));
        r.H.Ads.CloseCard();
        r.Frames(5);
        Assert.Equal(1, r.Ui.BackToMenus);
        Assert.True(r.Showing("Menu"));
    }
}
