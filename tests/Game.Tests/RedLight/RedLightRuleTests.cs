/*
 * Plays red-light days through RedDay and checks who is shot, how long the clock runs and what
 * follows a death. After StartRun the tests step frames and read the live timer, level, player and
 * watcher. A cycle runs from green, with MoveTime counting down, through a short warning in which
 * IsRedState is set but isLockAt is not, to the lock, when moving is deadly. The two draw tables
 * are checked on RedLightRules directly, without a day. Waits carry a limit in seconds, so a
 * stalled game fails rather than hangs.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game;
using HideAndSeek;
using plexon.sdk;

namespace Game.Tests.RedLight;

public class RedLightRuleTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holding_after_SetRed_kills_in_the_frame_the_player_moves(bool doll)
    {
        // The preference is written before the scene is built, so the day starts with the chosen
        // watcher.
        using var d = new RedDay(beforeScene: () => Prefs.SetInt("is_use_doll", doll ? 1 : 0));
        d.StartRun();
        Assert.True(d.Until(() => d.LM.isLockAt, 10f));
        Assert.False(d.Player.isDeaded);
        d.Hold();
        // Noted after the finger goes down, to tell whether the next frame contains a physics
        // step.
        float fixedBefore = d.H.World.Time.FixedTime;
        d.Frames(1);
        if (d.H.World.Time.FixedTime == fixedBefore) d.Frames(1); // a frame without a physics step does not move anyone
        Assert.True(d.Player.isDeaded);
        Assert.Equal(GameState.EndGame, d.GM.stateGame);
        // Summed over the guns because any of them may have fired, and contestants may be shot in
        // the same frame.
        Assert.True(d.LM.gun.Sum(g => g.ShotCount) >= 1);
    }

    [Fact]
    public void Holding_between_the_red_label_and_SetRed_is_safe()
    {
        using var d = new RedDay();
        d.StartRun();
        // The label turns red before the lock closes; this test lives in the gap between the two.
        Assert.True(d.Until(() => d.Timer.IsRedState, 10f));
        Assert.False(d.LM.isLockAt);
        float z0 = d.Player.Node.Position.Z;
        d.Hold();
        // hold through the label's window and let go just before the guards may shoot
        Assert.True(d.Until(() => d.Timer.MoveTime <= 0.04f || d.LM.isLockAt, 1f));
        Assert.False(d.LM.isLockAt);
        d.Release();
        Assert.True(d.Until(() => d.LM.isLockAt, 0.5f));
        // Ten frames into the lock would be enough to kill a player who was still moving, so
        // surviving them shows that the release came in time.
        d.Frames(10);
        Assert.False(d.Player.isDeaded);
        Assert.True(d.Player.Node.Position.Z > z0 + 0.5f, "the player ran during the window");
        Assert.True(d.GM.IsPlaying());
    }

    [Theory]
    [InlineData(1, 30f, "ROUND 1", 0)]
    [InlineData(7, 28f, "ROUND 2", 1)]
    public void The_time_limit_menu_and_layout_follow_the_season(int level, float limit, string round, int layout)
    {
        using var d = new RedDay(level: level);
        Assert.True(d.Until(() => UIManager.Instance?.mainMenu?.ActiveSelf == true, 2f));
        d.Frames(2);
        Assert.Equal(round, d.UI.mainMenu!.GetComponent<MainMenu>()!.roundText!.text);
        Assert.Equal(layout, d.LM.LevelIndex);
        d.StartRun();
        // Starting the run may already use up a few frames of the clock, hence the tenth of a
        // second of slack below the limit.
        Assert.InRange(d.Timer.totalTime, limit - 0.1f, limit);
        // The cast cuts off the fraction, so 29.98 seconds left reads "29", not "30".
        Assert.Equal(((int)d.Timer.totalTime).ToString("00", CultureInfo.InvariantCulture), d.Timer.timeText!.text);
    }

    /// <summary>
    /// The rows sit on the edges of the draw: from round 3 on, 0 to 49 gives 30 seconds, 50 to 85
    /// gives 27 and 86 to 99 gives 25. Rounds 1 and 2 keep 30 and 28 whatever is drawn.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 30f)]
    [InlineData(3, 49, 30f)]
    [InlineData(3, 50, 27f)]
    [InlineData(3, 85, 27f)]
    [InlineData(3, 86, 25f)]
    [InlineData(9, 99, 25f)]
    [InlineData(1, 99, 30f)]
    [InlineData(2, 0, 28f)]
    public void Time_limit_from_the_third_season_on_is_drawn(int round, int r, float limit) =>
        Assert.Equal(limit, RedLightRules.TimeLimitFor(round, r));

    /// <summary>
    /// The edges again: 0 to 69 gives speed 1, 70 to 90 gives 1.5 and 91 to 99 gives 1.25, so the
    /// speed does not rise steadily with the draw.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(69, 1f)]
    [InlineData(70, 1.5f)]
    [InlineData(90, 1.5f)]
    [InlineData(91, 1.25f)]
    [InlineData(99, 1.25f)]
    public void Green_speed_draw(int r, float speed) => Assert.Equal(speed, RedLightRules.SpeedFor(r));

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Speed_is_always_one_in_season_one_and_drawn_later(int level)
    {
        using var d = new RedDay(level: level);
        d.StartRun();
        var speeds = new List<float>();
        int seen = 0;
        // At 60 frames a second this is 29 seconds, just inside the 30 of season one; where the
        // limit is shorter, IsPlaying ends the loop.
        for (int i = 0; i < 60 * 29 && d.GM.IsPlaying(); i++)
        {
            // A changed cycle count marks a new green phase, so each phase adds one speed to the
            // list, however many frames it lasts.
            if (d.Timer.Cycles != seen)
            {
                seen = d.Timer.Cycles;
                speeds.Add(d.GM.speed);
                // A faster phase is also a shorter one: at speed 1.5 green lasts two thirds of
                // moveStateTime. Compared to three decimals.
                Assert.Equal(d.Timer.moveStateTime / d.GM.speed, d.Timer.GreenLength, 3);
            }
            d.Frames(1);
        }
        Assert.True(speeds.Count >= 3, "several green phases were seen");
        if (level == 1) Assert.All(speeds, s => Assert.Equal(1f, s));
        else Assert.All(speeds, s => Assert.Contains(s, new[] { 1f, 1.25f, 1.5f }));
    }

    [Fact]
    public void Nobody_moves_in_red_light_and_the_crowd_counter_drops_two_per_shot()
    {
        using var d = new RedDay();
        d.StartRun();
        Assert.Equal("100", d.UI.playerCounter!.text!.text);
        Assert.True(d.Until(() => d.LM.isLockAt, 10f));
        d.Frames(3);
        // Positions are noted three frames into the lock, so steps taken in those frames do not
        // count as moving in red.
        var before = d.ActiveCrowd.Where(a => !a.isDeaded).ToDictionary(a => a, a => a.Node.Position);
        d.Frames(20);
        foreach (var (ai, p) in before)
            if (!ai.isDeaded) Assert.True(Vector3.Distance(p, ai.Node.Position) < 0.02f, "a contestant moved in red light");
        // the first second of red light has passed: the doomed movers are down
        Assert.True(d.Until(() => !d.LM.isLockAt, 4f));
        // The player has not moved, so the shots of this red phase all belong to contestants, and
        // the guns' total below must match.
        int shot = d.LM.ShotsAtContestants;
        Assert.True(shot > 0);
        Assert.Equal(shot, d.LM.allCharacter.Count(a => a.isDeaded));
        // The counter shows a hundred while fewer runners are on the field, so one shot takes two
        // off it: 5 shots leave 90.
        Assert.Equal(100 - 2 * shot, d.LM.PlayerCount);
        Assert.Equal((100 - 2 * shot).ToString(CultureInfo.InvariantCulture), d.UI.playerCounter.text.text);
        Assert.Equal(shot, d.LM.gun.Sum(g => g.ShotCount));
    }

    [Theory]
    [InlineData(1, 0.65f, 1.15f)]
    [InlineData(0, 0.4f, 1.0f)]
    public void The_watcher_look_and_the_shot_delay_follow_is_use_doll(int useDoll, float min, float max)
    {
        using var d = new RedDay(beforeScene: () => Prefs.SetInt("is_use_doll", useDoll));
        d.StartRun();
        Assert.Equal(useDoll == 1, d.Doll.doll!.ActiveSelf);
        Assert.Equal(useDoll == 0, d.Doll.monster!.ActiveSelf);
        Assert.Equal(useDoll == 1 ? "DollSong" : "MonsterSong", d.Doll.source!.clip!.Name);
        // isDead marks a contestant picked to be shot, isDeaded one already down; read right after
        // the start, this list still holds the whole first pick.
        var doomed = d.LM.allCharacter.Where(a => a.isDead).ToList();
        Assert.InRange(doomed.Count, 1, 14);
        Assert.All(doomed, a => Assert.InRange(a.DelayKill, min, max));

        // the watcher turns 0.6 s before the end of green and looks at the field during red
        var face = useDoll == 1 ? d.Doll.dollAnim!.dollHead! : d.Doll.dollAnim!.monsterHead!;
        // The runners head towards positive Z, so a head facing that way has its back to them, and
        // one near -1 looks at them.
        Assert.True(face.Forward.Z > 0.9f, "its back is turned while it sings");
        // StateLockAt reaches 1 while isLockAt is still false: the watcher opens its eyes first,
        // and shooting starts within the next 0.7 seconds.
        Assert.True(d.Until(() => d.Timer.StateLockAt == 1, 10f));
        Assert.True(d.Doll.IsOpen);
        Assert.False(d.LM.isLockAt);
        Assert.True(d.Until(() => d.LM.isLockAt, 0.7f));
        var head = useDoll == 1 ? d.Doll.dollAnim!.dollHead! : d.Doll.dollAnim!.monsterHead!;
        Assert.True(head.Forward.Z < -0.9f, "the face looks down the field");
        Assert.True(d.Doll.range!.ActiveSelf);
        Assert.Equal("Look", d.Doll.animator!.GetCurrentAnimatorStateInfo(0).name);
        var body = (useDoll == 1 ? d.Doll.doll : d.Doll.monster)!.FindDeep("Body")!;
        // An exact match is meant: any leftover sway would show here, and the same body must
        // differ from identity once the song is back.
        Assert.Equal(Quaternion.Identity, body.LocalRotation); // it stands still while it looks
        // and turns back 0.1 s before the end of red
        Assert.True(d.Until(() => !d.LM.isLockAt, 4f));
        Assert.False(d.Doll.IsOpen);
        Assert.Equal(useDoll == 1 ? "headr" : "flipheadr", d.Doll.dollAnim!.LastClip);
        Assert.True(d.Doll.source.isPlaying, "the song starts again with the green light");
        // closing its eyes turns the head only: the animator stays in its look until the next one
        Assert.Equal("Look", d.Doll.animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.False(d.Doll.animator.IsInTransition(0));
        // while it sings with its back turned it sways again
        d.Frames(20);
        Assert.NotEqual(Quaternion.Identity, body.LocalRotation);
    }

    [Fact]
    public void A_player_who_finishes_during_red_is_not_shot()
    {
        using var d = new RedDay(s => s.AdFillInterstitial = 0);
        d.StartRun();
        Assert.True(d.Until(() => d.Timer.IsRedState, 10f));
        // a step before the line as the label turns red; keep holding through the red light
        d.Player.Node.Position = new Vector3(0, 0, -3.1f);
        d.Hold();
        Assert.True(d.Until(() => d.Player.isComplete, 0.5f));
        // Accepts whichever comes first, since the win may end the game before the lock closes.
        Assert.True(d.Until(() => d.LM.isLockAt || d.GM.stateGame == GameState.EndGame, 1f));
        d.Frames(30);
        d.Release();
        Assert.False(d.Player.isDeaded);
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventWin, 1, 0)));
    }

    [Fact]
    public void Time_out_shoots_the_player_and_the_crowd_falls_within_three_seconds()
    {
        using var d = new RedDay();
        d.StartRun();
        Assert.True(d.GM.IsSeconChance);
        // never move: the time runs out
        var start = d.Player.Node.Position;
        // The limit of this first level is 30 seconds, so 31 covers the whole clock.
        Assert.True(d.Until(() => d.Player.isDeaded, 31f));
        Assert.True(Vector3.Distance(start, d.Player.Node.Position) < 0.3f, "the crowd does not shove a player who stands still");
        Assert.Equal(0f, d.Timer.totalTime);
        Assert.Equal(GameState.EndGame, d.GM.stateGame);
        d.Seconds(2.5f);
        // Contestants who have passed the line are spared by the time-out and left out of the
        // check.
        var standing = d.ActiveCrowd.Where(a => !a.isPass && !a.isDeaded).ToList();
        Assert.Empty(standing);
        // the fallen stay down while the field waits
        Assert.All(d.ActiveCrowd.Where(a => a.isDeaded), a => Assert.True(a.animator!.GetCurrentAnimatorStateInfo(0).IsName("Dead")));
        Assert.True(d.Player.animator!.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
        Assert.Equal(100 - 2 * d.LM.ShotsAtContestants, d.LM.PlayerCount);
        // Even if the whole crowd is shot the counter loses no more than two for each of them,
        // which sets its floor.
        Assert.True(d.LM.PlayerCount >= 100 - 2 * RedLightScene.CrowdSize);
        // the second chance is offered three seconds after the death; declining it loses the day 0.3 s later
        Assert.False(d.UI.secondChance!.ActiveSelf);
        // 2.5 seconds have passed since the death, so 0.7 more reaches just beyond the
        // three-second mark.
        Assert.True(d.Until(() => d.UI.secondChance.ActiveSelf, 0.7f));
        // The loss is logged after the offer is declined, not at the death; an accepted offer must
        // leave no lose event behind.
        Assert.DoesNotContain(Harness.Ev(RoundFlow.EventLose, 1, 0), d.Analytics);
        d.H.Click(d.ButtonIn(d.UI.secondChance, "DeclineButton"));
        Assert.False(d.UI.gameLose!.ActiveSelf);
        Assert.True(d.Until(() => d.UI.gameLose.ActiveSelf, 0.4f));
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventLose, 1, 0)));
        Assert.True(d.GM.IsDefeat);
    }

    [Fact]
    public void A_contestant_the_time_out_shoots_while_it_runs_stays_down_until_it_leaves_the_field()
    {
        using var d = new RedDay();
        d.StartRun();
        // early in a green phase the time is nearly up; the first one the time-out will shoot is sent running
        Assert.True(d.Until(() => d.Timer.StateLockAt == 0 && d.Timer.MoveTime < d.Timer.GreenLength - 0.5f, 10f));
        // Adding the difference sets the clock to 0.4 seconds: with 25 left it adds -24.6. The
        // time-out then falls inside this green phase.
        d.Timer.AddTime(0.4f - d.Timer.totalTime);
        // A kill delay of practically zero means this contestant is shot at once, while it is
        // still running.
        var first = d.ActiveCrowd.First(a => !a.isDeaded && !a.isPass && a.DelayKill < 0.01f);
        first.UpDateMoving(5f, 0f, false);
        d.Frames(3);
        Assert.True(first.IsRunning);
        Assert.True(d.Until(() => d.Player.isDeaded, 1f));
        // it falls in the frame the player falls, before anything has stopped it
        Assert.True(first.isDeaded);
        int frames = 0;
        while (first.Node.ActiveInHierarchy && frames++ < 60 * 4)
        {
            var an = first.animator!;
            // During a cross-fade the current state is still the old one, so the state being
            // entered is what tells whether the fall goes on.
            var playing = an.IsInTransition(0) ? an.GetNextAnimatorStateInfo(0) : an.GetCurrentAnimatorStateInfo(0);
            Assert.Equal("Dead", playing.name);
            d.Frames(1);
        }
        // About three seconds at 60 frames a second, 174 to 186 frames. If the body never leaves,
        // the loop stops at its cap with 241 and fails here.
        Assert.InRange(frames, 60 * 2.9f, 60 * 3.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_second_chance_adds_ten_seconds_and_revives_in_place(bool videoAvailable)
    {
        // A rewarded fill of 0 means no video can be served, and the two-second reward keeps the
        // other case short.
        using var d = new RedDay(s => { s.AdFillRewarded = videoAvailable ? 1 : 0; s.AdRewardSeconds = 2f; });
        d.StartRun();
        Assert.True(d.Until(() => d.Player.isDeaded, 31f));
        var fell = d.Player.Node.Position;
        var screen = d.UI.secondChance!;
        Assert.True(d.Until(() => screen.ActiveSelf, 3.5f));
        d.H.Click(d.ButtonIn(screen, "AcceptButton"));
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventClickSecondChance, 1, 0)));
        // Without a video the click is logged and the no-ads notice plays, but the offer stays
        // open and nobody is revived.
        if (!videoAvailable)
        {
            Assert.Equal(1, d.H.Host.noAds!.PlayCount);
            Assert.True(screen.ActiveSelf);
            Assert.True(d.Player.isDeaded);
            Assert.DoesNotContain(Harness.Ev(RoundFlow.EventSecondChance, 1, 0), d.Analytics);
            return;
        }
        Assert.True(d.H.Ads.ShowingRewarded);
        // Watching long enough is not sufficient: the revival waits until the advert's card is
        // closed.
        d.Seconds(d.H.Ads.RewardSeconds + 0.1f);
        Assert.True(d.Player.isDeaded, "nothing happens before the reward");
        d.H.Ads.CloseCard();
        d.Frames(2);
        Assert.False(screen.ActiveSelf);
        Assert.False(d.Player.isDeaded);
        Assert.True(d.GM.IsPlaying());
        // The clock stood at 0, gained ten seconds and has run for about two frames since.
        Assert.InRange(d.Timer.totalTime, 9.8f, 10f);
        Assert.True(Vector3.Distance(fell, d.Player.Node.Position) < 0.05f, "revived where it fell");
        // the watcher goes on: its animator at the phase's speed and its song from the start
        Assert.Equal(d.GM.speed * 1.45f, d.Doll.animator!.speed, 3);
        Assert.True(d.Doll.source!.isPlaying);
        Assert.InRange(d.Doll.source.time, 0f, 0.2f);
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventSecondChance, 1, 0)));
        Assert.DoesNotContain(Harness.Ev(RoundFlow.EventLose, 1, 0), d.Analytics);
        // the clock runs on from there; a second time-out is final
        Assert.True(d.Until(() => d.Player.isDeaded, 11f));
        // The chance has been spent, so the lose screen comes within half a second, without the
        // three-second wait for an offer.
        Assert.True(d.Until(() => d.UI.gameLose!.ActiveSelf, 0.5f));
        Assert.False(screen.ActiveSelf);
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventLose, 1, 0)));
    }
}
