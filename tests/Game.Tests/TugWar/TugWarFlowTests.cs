/*
 * Drives the shipped tug-of-war day through TugDay, using a scripted player and clicks on the real
 * buttons, and checks the board, the screens, the saved progress and the analytics. A test sets
 * advert fill and preferences before the scene is built, plays to an end screen, then presses
 * Retry or Next. Advert fill decides whether a button acts at once, waits for a video or is
 * refused, so it is fixed in the settings. Events are counted over the whole run, which is why a
 * second round expects a total of 2.
 */
using System.Numerics;
using Engine;
using Game;
using plexon.sdk;
using TugWar;

namespace Game.Tests.TugWar;

/// <summary>The tug-of-war day from start to leaving it: the start, retry (the board puts every piece back),
/// test mode's Next, and leaving a won or lost day in the order of stage 2.</summary>
public class TugWarFlowTests
{
    /// <summary>Loses the pull by not tapping and waits for the lose screen.</summary>
    private static float LoseByNotTapping(TugDay d)
    {
        // The time runs in game seconds from the first frame seen pulling to the first seen
        // finished, so the wait for the lose screen is not part of it. It is NaN if the pull never
        // finishes.
        float took = d.PlayUntilFinish(AutoSkill.Careless, TugAutoPlayer.NoTaps);
        // PlayUntilFinish stops stepping at the finish, before the lose screen is up, so the rest
        // has to be waited out here.
        Assert.True(d.Until(() => d.UI.losePannel!.ActiveSelf, 6f), "the lose screen shows");
        return took;
    }

    [Fact]
    public void The_start_button_preloads_the_adverts_cheers_and_starts_the_pull()
    {
        // With both fills at 0 no advert gets in the way, while the load requests still appear in
        // the call list counted below.
        using var d = new TugDay(s => { s.AdFillInterstitial = 0; s.AdFillRewarded = 0; });
        d.WaitForDay();
        Assert.True(d.Until(() => !d.H.Host.TransitionRunning, 10f));
        Assert.True(d.UI.TapFaster!.ActiveSelf);
        Assert.False(d.UI.inGamePannel!.ActiveSelf);
        Assert.False(d.Board.IsPulling);
        // nothing moves before the start
        d.Seconds(1f);
        Assert.Equal(0f, d.Board.MarkerZ);
        Assert.Equal(TugWarBoard.StartClock, d.Board.Clock);
        Assert.Equal("TugOfWarBgSound", AudioManager.Instance!.musicSource!.clip?.Name);
        Assert.True(AudioManager.Instance.musicSource.loop);

        // Loads made before the start button are already in the list, so the test compares counts
        // instead of expecting a fixed number.
        int loads = d.H.Ads.Max.Calls.Count(c => c.StartsWith("Load", StringComparison.Ordinal));
        d.StartPull();
        Assert.True(d.H.Ads.Max.Calls.Count(c => c.StartsWith("Load", StringComparison.Ordinal)) > loads, "an interstitial and a rewarded video are preloaded");
        Assert.False(d.UI.TapFaster.ActiveSelf);
        Assert.True(d.UI.inGamePannel.ActiveSelf);
        Assert.All(d.Members, m => Assert.True(m.animator!.GetBool("IsPull")));
        // The IsPull flag is set by the time the pull begins, but the animator gets half a second
        // to reach the Pull state.
        d.Seconds(0.5f);
        Assert.All(d.Members, m => Assert.Equal("Pull", m.animator!.GetCurrentAnimatorStateInfo(0).name));
        // A positive MarkerZ is the rivals' side: nobody has tapped, so their pull alone moves it
        // there.
        Assert.True(d.Board.MarkerZ > 0.5f, "the rivals pull at once");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Retry_puts_every_piece_back_and_a_second_round_plays_the_same_way(int loseType)
    {
        // Lose type 0 puts a rewarded video between Retry and the new round, so that advert must
        // fill; type 2 retries at once with no advert available.
        using var d = new TugDay(s =>
        {
            s.AdFillRewarded = loseType == 0 ? 1 : 0;
            s.AdFillInterstitial = 0;
            s.AdRewardSeconds = 1f;
        }, beforeScene: () => Prefs.SetInt("cf_type_game_lose", loseType));
        d.WaitForDay();
        // where everything starts
        var members = d.Members;
        // ToList and ToArray take the values now. A deferred query would read the transforms after
        // the round and compare the pieces with themselves.
        var homes = members.Select(m => (m.Node.Parent, m.Node.LocalPosition, m.Node.LocalRotation,
            limbs: m.rbRagDoll.Select(r => (r.Node.LocalPosition, r.Node.LocalRotation)).ToArray())).ToList();
        var ropeHome = d.Rope.segments.Select(s => (s.Node.LocalPosition, s.Node.LocalRotation)).ToList();
        var bladeHome = d.Blade.Node.LocalPosition;
        var camHome = (d.Cam.LocalPosition, d.Cam.LocalRotation);
        var markerHome = d.Board.ObjMove!.LocalPosition;

        float first = LoseByNotTapping(d);
        Assert.Equal(1, d.Count(d.Ev(RoundFlow.EventLose)));
        Assert.All(d.PlayerTeam, m => Assert.True(m.isDead));

        d.H.Click(d.ButtonIn(d.UI.losePannel, "RetryButton"));
        // The try event must not be logged when the video opens, but once it has run its full
        // length and its card is closed. The extra 0.1 s steps safely past the reward time.
        if (loseType == 0)
        {
            Assert.True(d.H.Ads.ShowingRewarded);
            Assert.Equal(0, d.Count(d.Ev(RoundFlow.EventTry)));
            d.Seconds(d.H.Ads.RewardSeconds + 0.1f);
            d.H.Ads.CloseCard();
            d.Frames(2);
        }
        Assert.Equal(1, d.Count(d.Ev(RoundFlow.EventTry)));
        // Retry stays on the same day: the level does not move and no next event is logged.
        Assert.Equal(3, GameRes.Level);
        Assert.DoesNotContain(d.Analytics, e => e.StartsWith("next_", StringComparison.Ordinal));

        // the board is back at its start
        Assert.False(d.UI.losePannel!.ActiveSelf);
        Assert.False(d.UI.winPannel!.ActiveSelf);
        Assert.True(d.UI.TapFaster!.ActiveSelf);
        Assert.False(d.Board.IsPulling || d.Board.IsFinished || d.Board.isDefeat);
        Assert.Equal(markerHome, d.Board.ObjMove.LocalPosition);
        Assert.Equal(5f, d.Board.TugEnemy);
        Assert.Equal(0.5f, d.Board.Fill);
        Assert.Equal((0.3f, 0.7f), (d.Board.WindowStart, d.Board.WindowEnd));
        Assert.Equal(("40:", "00"), (d.UI.clock!.text, d.UI.clockS!.text));
        Assert.Equal(bladeHome, d.Blade.Node.LocalPosition);
        Assert.Equal(camHome, (d.Cam.LocalPosition, d.Cam.LocalRotation));
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            Assert.Same(homes[i].Parent, m.Node.Parent);
            Assert.Equal(homes[i].LocalPosition, m.Node.LocalPosition);
            Assert.Equal(homes[i].LocalRotation, m.Node.LocalRotation);
            // Limb positions may differ by less than 1e-4, while the member's own node must match
            // exactly. Element 0 is left out here but is included in the kinematic check below.
            for (int k = 1; k < m.rbRagDoll.Length; k++)
                Assert.True(Vector3.Distance(homes[i].limbs[k].LocalPosition, m.rbRagDoll[k].Node.LocalPosition) < 1e-4f, $"{m.rbRagDoll[k].Node.Name} of {m.Node.Name} is back");
            // A body left non-kinematic would be moved by physics while the animator plays.
            Assert.All(m.rbRagDoll, rb => Assert.True(rb.IsKinematic && rb.FreezeRotation));
            Assert.True(m.animator!.enabled);
            Assert.False(m.animator.GetBool("IsPull") || m.animator.GetBool("IsFalling") || m.animator.GetBool("Victory"));
            Assert.Equal("Idle", m.animator.GetCurrentAnimatorStateInfo(0).name);
            Assert.False(m.isDead || m.grounded || m.FellOffEdge || m.FellAtFinish);
        }
        for (int i = 0; i < ropeHome.Count; i++)
        {
            Assert.Equal(ropeHome[i], (d.Rope.segments[i].Node.LocalPosition, d.Rope.segments[i].Node.LocalRotation));
            Assert.True(d.Rope.segments[i].IsKinematic);
        }
        Assert.All(d.Rope.Joints, j => Assert.False(j.Broken));
        // Straight after Retry the joints are only required not to be broken; that they are made
        // is checked after three more frames.
        d.Frames(3);
        Assert.All(d.Rope.Joints, j => Assert.True(j.IsMade));

        // the second round: the same pull, to the frame, and the same loss
        float second = LoseByNotTapping(d);
        // At 60 frames a second, 0.05 s is three frames. A round that never finished gives NaN,
        // for which the comparison is false, so the test fails then too.
        Assert.True(MathF.Abs(first - second) < 0.05f, $"first {first} s, second {second} s");
        Assert.Equal(2, d.Count(d.Ev(RoundFlow.EventLose)));
        Assert.All(d.PlayerTeam, m => Assert.True(m.isDead));
        Assert.All(d.EnemyTeam, m => Assert.True(m.IsStanding));
    }

    [Fact]
    public void In_test_mode_the_losers_stand_sad_and_Next_plays_the_board_again_without_leaving_the_day()
    {
        // The flag swaps in a board template built for test mode, and the filled interstitial lets
        // Next show an advert.
        using var d = new TugDay(s => s.AdFillInterstitial = 1, isTest: true);
        Assert.True(d.Play(AutoSkill.Careful));
        Assert.True(d.Board.isTest);
        Assert.True(d.UI.winPannel!.ActiveSelf);
        // the rivals taken at the finish do not fall: they stand on their deck, sad
        var taken = d.EnemyTeam.Where(m => m.FellAtFinish).ToList();
        // Assert.All passes on an empty list, so at least one rival must have been taken.
        Assert.NotEmpty(taken);
        Assert.All(taken, m =>
        {
            Assert.True(m.animator!.enabled && m.rbRagDoll.All(r => r.IsKinematic));
            Assert.Equal("Sad", m.animator.GetCurrentAnimatorStateInfo(0).name);
            Assert.True(m.Node.Position.Y > TugWarScene.DeckHeight - 0.1f);
        });
        // Read after the first win, so its prize is already included and a second payment would
        // show as a difference.
        long gold = GameRes.Gold;
        int shows = d.H.Ads.ShowCount;

        d.H.Click(d.ButtonIn(d.UI.winPannel, "NextButton"));
        Assert.False(d.UI.winPannel.ActiveSelf);
        Assert.False(d.UI.losePannel!.ActiveSelf);
        // Next hides the board at once; it is active again after the wait and once any advert
        // still showing is closed.
        Assert.False(d.Board.Node.ActiveSelf);
        Assert.True(d.H.Ads.ShowCount > shows || d.H.Ads.IsShowing, "an interstitial is asked for");
        d.Seconds(1.1f);
        if (d.H.Ads.IsShowing) d.H.Ads.CloseCard();
        d.Frames(2);
        Assert.True(d.Board.Node.ActiveSelf);
        Assert.True(d.UI.TapFaster!.ActiveSelf);
        Assert.Equal("TugOfWarBgSound", AudioManager.Instance!.musicSource!.clip?.Name);
        Assert.Equal(3, GameRes.Level);
        Assert.Same(d.Day, d.H.Host.CurrentGame);
        Assert.DoesNotContain(d.Analytics, e => e.StartsWith("next_", StringComparison.Ordinal));
        Assert.All(d.Members, m => Assert.True(m.IsStanding && !m.FellAtFinish));
        Assert.Equal(0f, d.Board.MarkerZ);

        // and it plays again; the prize of the first win is not paid twice
        Assert.True(d.Play(AutoSkill.Careful));
        // Day 3 is round (3 - 1) / 6 + 1 = 1, stage 2. Both wins are logged under that name, yet
        // the gold stays where the first left it.
        Assert.Equal(2, d.Count(Harness.Ev(RoundFlow.EventWin, 1, 2)));
        Assert.Equal(gold, GameRes.Gold);
    }

    /// <summary>
    /// The columns are whether the day is lost, the starting day, the day after Next and the defeat
    /// list. The list holds the stage, not the day: losing day 3 or day 9 gives 2 in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 4, new int[0])]
    [InlineData(true, 3, 4, new[] { 2 })]
    [InlineData(true, 9, 10, new[] { 2 })]
    public void Next_leaves_the_day_by_the_defeat_flag_with_the_host_first_and_the_defeat_list_second(bool lose, int level, int nextLevel, int[] defeats)
    {
        using var d = new TugDay(s => s.AdFillInterstitial = 0, level: level);
        if (lose)
        {
            LoseByNotTapping(d);
            d.H.Click(d.ButtonIn(d.UI.losePannel, "NextButton"));
        }
        else
        {
            Assert.True(d.Play(AutoSkill.Careful));
            d.H.Click(d.ButtonIn(d.UI.winPannel, "NextButton"));
        }
        Assert.Equal(nextLevel, GameRes.Level);
        Assert.Equal(defeats.ToList(), PrefsUtils.DefeatLevels);
        // Integer division gives the round: day 3 is (3 - 1) / 6 + 1 = 1 and day 9 is (9 - 1) / 6
        // + 1 = 2.
        Assert.Contains(Harness.Ev(RoundFlow.EventNext, (level - 1) / 6 + 1, 2), d.Analytics);
        Assert.Null(TugWarBoard.Instance);
    }

    [Fact]
    public void In_game_mode_a_lost_day_rolls_the_host_back_three_days_once_before_it_goes_on_the_defeat_list()
    {
        // "cf_type_game_lose" 1: Next asks for a rewarded video; refused, the player stays and may press again
        using var d = new TugDay(s => { s.AdFillInterstitial = 0; s.AdFillRewarded = 0; }, level: 9, beforeScene: () =>
        {
            Prefs.SetInt("cf_game_mode", 1);
            Prefs.SetInt("cf_type_game_lose", 1);
        });
        LoseByNotTapping(d);
        var next = d.ButtonIn(d.UI.losePannel, "NextButton");
        d.H.Click(next);
        // The first press takes the host from day 9 to 9 - 3 = 6 even though the video is refused.
        Assert.Equal(6, GameRes.Level);
        Assert.Equal(new List<int> { 2 }, PrefsUtils.DefeatLevels);
        Assert.True(d.UI.losePannel!.ActiveSelf, "no video: the lose screen stays");
        d.H.Click(next);
        // The second press must not roll back again to 3, but it does add another 2 to the defeat
        // list.
        Assert.Equal(6, GameRes.Level);
        Assert.Equal(new List<int> { 2, 2 }, PrefsUtils.DefeatLevels);
        Assert.Equal(2, d.H.Host.noAds!.PlayCount);
    }

    /// <summary>
    /// The columns are the skill, the way to lose (null for a win), whether the day is won and
    /// whether time was left at the end. Running out of time is the one loss with no time left.
    /// </summary>
    [Theory]
    [InlineData(AutoSkill.Careful, null, true, true)]
    [InlineData(AutoSkill.Careless, TugAutoPlayer.NoTaps, false, true)]
    [InlineData(AutoSkill.Careless, TugAutoPlayer.OutsideWindow, false, true)]
    [InlineData(AutoSkill.Careless, TugAutoPlayer.TimeOut, false, false)]
    public void The_scripted_player_wins_carefully_and_loses_each_way_through_the_real_buttons(AutoSkill skill, string? way, bool won, bool timeLeft)
    {
        using var d = new TugDay(s => s.AdFillInterstitial = 0);
        Assert.True(d.Play(skill, way), "an end screen shows");
        Assert.Equal(won, d.Board.LastWon);
        Assert.Equal(timeLeft, d.Board.LastHadTime);
        Assert.Equal(won, d.UI.winPannel!.ActiveSelf);
        Assert.Equal(!won, d.UI.losePannel!.ActiveSelf);
        Assert.Equal(TugWarBoard.Stage, d.Player!.Stage);
        // The three ways match the three losing rows above; a way added to the player needs a row
        // here and a new count.
        Assert.Equal(3, d.Player.LoseWays.Count);
        Assert.Equal(1, d.StartButton.ClickCount);
        switch (way)
        {
            case TugAutoPlayer.NoTaps: Assert.Equal(0, d.Board.Taps); break;
            // The division is whole-number: of 40 taps fewer than 8 may count, and with under 5
            // taps the limit is 0 and the check fails.
            case TugAutoPlayer.OutsideWindow: Assert.True(d.Board.CountedTaps < d.Board.Taps / 5, $"{d.Board.CountedTaps} of {d.Board.Taps} counted"); break;
            // A negative marker is the player's side, so this day is lost on the clock while the
            // player is ahead.
            case TugAutoPlayer.TimeOut: Assert.True(d.Board.MarkerZ < 0f); break;
        }
    }
}
