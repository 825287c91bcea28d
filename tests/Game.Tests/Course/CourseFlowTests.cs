/*
 * Checks what surrounds a course run: which layout a level gets, how a run starts, and where the
 * buttons of the lose panel and the end scene lead. Each test builds its own day, often with
 * preferences written before the scene exists or with ads made available or refused. The losing
 * tests share a helper that dies at the traps and leaves the lose panel open; they then click its
 * buttons and follow the level number, the analytics and the log. The winning test plays on
 * through the end scene into the next season, and the last two tests call for the end scene
 * directly.
 */
using System.Numerics;
using Engine;
using FT;
using Game;
using plexon.sdk;

namespace Game.Tests.Course;

/// <summary>The day around the course: its layout per season, the start, retries, leaving a lost day, the end
/// scene and the season after it.</summary>
public class CourseFlowTests
{
    /// <summary>
    /// Seasons are six levels long, so levels 6, 12 and 18 map to layouts 0, 1 and 2. A module of
    /// -1 marks a level whose layout is random, where only the range of the index can be checked.
    /// </summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(12, 1)]
    [InlineData(18, 2)]
    [InlineData(24, -1)]
    [InlineData(30, -1)]
    public void Each_season_has_its_layout_later_ones_a_random_one_and_the_arena_stands_35_past_its_end(int level, int module)
    {
        using var d = new CourseDay(level: level);
        d.Frames(1);
        var g = d.Game;
        if (module >= 0) Assert.Equal(module, g.lastLevel);
        else Assert.InRange(g.lastLevel, 0, CourseModules.All.Length - 1);
        var m = Assert.Single(g.current);
        Assert.Equal(CourseModules.Lengths[g.lastLevel], m.length);
        // The first build puts the arena at height 0.1 and a replay at 0. With a module of length
        // 100 it would stand at z = 135.
        Assert.Equal(new Vector3(0, 0.1f, m.length + 35f), g.battle!.Node.Position);
        Assert.Equal(0, g.gameState);
        Assert.Equal(70f, d.Runner.currentHealth);
        Assert.False(g.playerHBBar!.Node.Parent!.ActiveSelf);

        // a replay builds the same layout afresh, the arena at height 0 this time
        int layout = g.lastLevel;
        // These references outlive the replay, so the test can tell rebuilt objects from ones
        // merely moved back.
        var oldModule = m;
        var oldArena = g.battle;
        d.Start();
        d.Seconds(1f);
        g.Replay();
        d.Frames(1);
        Assert.Equal(layout, g.lastLevel);
        Assert.False(oldModule.Alive());
        Assert.False(oldArena.Alive());
        var again = Assert.Single(g.current);
        Assert.Equal(CourseModules.Lengths[layout], again.length);
        Assert.Equal(new Vector3(0, 0f, again.length + 35f), g.battle!.Node.Position);
        // -1 is the state before the runner reaches the gate; arrival sets it to 0.
        Assert.Equal(-1f, g.battle.battleState);
        Assert.Equal(0, g.gameState);
        Assert.True(g.startGameBtn!.Node.ActiveSelf);
        Assert.Equal(Vector3.Zero, d.Pos);
        Assert.Equal(70f, d.Runner.currentHealth);
        Assert.False(g.endUI!.losePanel!.ActiveSelf);
    }

    [Fact]
    public void Only_the_first_press_on_the_start_screen_starts_the_run()
    {
        using var d = new CourseDay();
        d.WaitForStart();
        Assert.Equal("RUN AND FIGHT", d.Day.FindDeep("Game")!.GetComponent<Text>()!.text);
        Assert.Equal(0, d.Game.gameState);
        d.Start();
        Assert.False(d.Game.startGameBtn!.Node.ActiveSelf);
        Assert.True(d.Game.playerHBBar!.Node.Parent!.ActiveSelf);
        Assert.Equal(1, d.Game.startGameBtn.PressCount);
        // a second start does nothing, neither while running nor once the run is over
        float z = d.Pos.Z;
        // The button is hidden by now, so the handler is called directly. It must leave state 1
        // alone while running and state 2 alone once the run is over.
        d.Game.ClickToStart();
        Assert.Equal(1, d.Game.gameState);
        d.Runner.DieOfTrap();
        d.Game.ClickToStart();
        Assert.Equal(2, d.Game.gameState);
        Assert.True(d.Pos.Z >= z);
    }

    /// <summary>Dies on the course at the first bear traps and waits for the lose panel.</summary>
    private static void LoseRun(CourseDay d)
    {
        // The scripted player returns true when it reports the end of the run, so a false here
        // means that ten seconds were not enough to lose.
        Assert.True(d.Play(AutoSkill.Careless, "trap", 10f));
        Assert.True(d.Game.endUI!.losePanel!.ActiveSelf);
        d.Seconds(1.1f);
    }

    private static Button LoseButton(CourseDay d, string name) => d.Game.endUI!.losePanel!.FindDeep(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Type 0 asks for a rewarded video before the replay. Types 1 and 2 replay in any case and
    /// show an ordinary ad first when there is one.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(2, false)]
    public void Retry_is_paid_as_cf_type_game_lose_says_and_replays_the_course(int loseType, bool adAvailable)
    {
        Assert.Equal("fighting_try", FightingGame.TryPlacement);
        using var d = new CourseDay(s =>
        {
            s.AdFillRewarded = adAvailable ? 1 : 0;
            s.AdFillInterstitial = adAvailable ? 1 : 0;
            // A short reward time keeps the video case quick; the wait below is derived from the
            // same setting.
            s.AdRewardSeconds = 2f;
        }, beforeScene: () => Prefs.SetInt("cf_type_game_lose", loseType));
        // The preference has to be written before the scene is built, hence the beforeScene hook
        // above; from here on the run is simply lost.
        LoseRun(d);
        var oldModule = d.Game.current[0];
        string tryEvent = d.Ev(RoundFlow.EventTry);
        Assert.Equal("Seasion_1_5_try", tryEvent);
        d.H.Click(LoseButton(d, "RetryButton"));

        // A replay counts as done only when the old module is gone, the start screen is back and
        // the lose panel is closed. Game state 0 alone would not show that the course was rebuilt.
        bool replayed() => d.Game.gameState == 0 && !oldModule.Alive() && d.Game.startGameBtn!.Node.ActiveSelf && !d.Game.endUI!.losePanel!.ActiveSelf;
        if (loseType == 0)
        {
            // For type 0 the try event must wait for the reward, so the click alone logs nothing.
            Assert.DoesNotContain(tryEvent, d.Analytics);
            if (!adAvailable)
            {
                // With no video to show, the player gets the no-ads notice and stays on the lose
                // panel; the retry is not granted.
                Assert.Equal(1, d.H.Host.noAds!.PlayCount);
                Assert.True(d.Game.endUI!.losePanel!.ActiveSelf);
                Assert.False(replayed());
                return;
            }
            Assert.True(d.H.Ads.ShowingRewarded);
            d.Seconds(d.H.Ads.RewardSeconds + 0.1f);
            // Watching long enough is not sufficient by itself: the replay starts after the ad's
            // card is closed.
            Assert.False(replayed());
            d.H.Ads.CloseCard();
            d.Frames(2);
        }
        else
        {
            // Here the event is logged at the click, before the ad is closed.
            Assert.Equal(1, d.Count(tryEvent));
            if (adAvailable)
            {
                Assert.True(d.H.Ads.IsShowing);
                Assert.False(d.H.Ads.ShowingRewarded);
                Assert.False(replayed());
                d.H.Ads.CloseCard();
                Assert.True(d.Until(() => !SDKManager.Instance!.PopupShowFirstAds!.ActiveSelf, 1f));
            }
        }
        Assert.True(d.Until(replayed, 1f));
        // Counted again after the replay, so that neither path logs the try twice. The level stays
        // at 6, since a retry is not a move to another day.
        Assert.Equal(1, d.Count(tryEvent));
        Assert.Equal(6, GameRes.Level);
        Assert.DoesNotContain(d.Analytics, e => e.StartsWith("next_", StringComparison.Ordinal));
        // the same course again from its start
        Assert.Equal(70f, d.Runner.currentHealth);
        Assert.False(d.Runner.isDead);
        // Play keeps the context made by its first call, so the same scripted player carries on
        // with the skill and way given in LoseRun. Losing again shows that the traps are back.
        Assert.True(d.Play(AutoSkill.Careless, "trap", 10f));
    }

    [Fact]
    public void Next_after_a_loss_moves_on_to_the_next_day_without_a_defeat_list_entry()
    {
        using var d = new CourseDay(s => s.AdFillInterstitial = 0);
        LoseRun(d);
        d.H.Click(LoseButton(d, "NextButton"));
        Assert.Equal(7, GameRes.Level);
        Assert.Contains("next_1_5", d.Analytics);
        Assert.Empty(PrefsUtils.DefeatLevels);
        // The game-mode tests find this text in the log once per rollback, so its absence means
        // that no days were taken back.
        Assert.DoesNotContain("aaaaa", Log.Captured());
        d.Frames(2);
        Assert.NotNull(HideAndSeek.GameManager.Instance);
    }

    /// <summary>
    /// The level first drops by six and then moves on by one: 12 goes to 6 and then 7.
    /// </summary>
    [Theory]
    [InlineData(12, 7)]
    [InlineData(6, 1)]
    public void In_game_mode_a_lost_course_goes_back_six_days_to_the_start_of_its_season(int level, int next)
    {
        using var d = new CourseDay(s => s.AdFillInterstitial = 0, level: level, beforeScene: () => Prefs.SetInt("cf_game_mode", 1));
        LoseRun(d);
        d.H.Click(LoseButton(d, "NextButton"));
        Assert.Equal(next, GameRes.Level);
        // The event carries the level after the rollback: level 6 is round 1, stage 5, whereas
        // level 12 would be stage 5 of round 2.
        if (level == 12) Assert.Contains("next_1_5", d.Analytics);
        Assert.Single(Log.Captured(), l => l.Contains("aaaaa"));
    }

    [Fact]
    public void With_a_refused_video_a_second_Next_rolls_back_only_once()
    {
        // The rollback happens at the click, before the video is asked for. Since the video is
        // refused, the level stays at 6 without the step to 7, and a second rollback would show up
        // as a level below 6.
        using var d = new CourseDay(s => s.AdFillRewarded = 0, level: 12, beforeScene: () => { Prefs.SetInt("cf_game_mode", 1); Prefs.SetInt("cf_type_game_lose", 1); });
        LoseRun(d);
        d.H.Click(LoseButton(d, "NextButton"));
        d.H.Click(LoseButton(d, "NextButton"));
        Assert.Equal(6, GameRes.Level);
        Assert.Equal(2, d.H.Host.noAds!.PlayCount);
        Assert.Single(Log.Captured(), l => l.Contains("aaaaa"));
        Assert.True(d.Game.endUI!.losePanel!.ActiveSelf);
    }

    [Fact]
    public void The_won_season_ends_in_its_end_scene_whose_next_button_comes_up_after_the_winner_stood_up_and_starts_the_next_season()
    {
        using var d = new CourseDay(s => s.AdFillInterstitial = 0);
        Assert.True(d.Play(AutoSkill.Careful));
        Assert.Equal(1, d.Count("Seasion_1_5_win"));
        Assert.True(d.Until(() => d.Game.showEndScene!.Interactable, 3f));
        d.H.Click(d.Game.showEndScene!);
        var end = d.H.Host.CurrentGame!.GetComponent<FTEndScene>();
        Assert.NotNull(end);
        // The fighting game is gone from here on, so the day's Game, Runner and Battle helpers can
        // no longer be used.
        Assert.Null(FightingGame.Instance);
        // Winning does not advance the level by itself; the Next button of the end scene does.
        Assert.Equal(6, GameRes.Level);
        Assert.Equal("SEASON 1", end!.seasonText!.text);
        Assert.False(end.ui!.ActiveSelf);
        Assert.False(end.animator!.Node.ActiveSelf);
        // it starts black and fades in linearly over a second: the fade says how old the scene is
        Assert.InRange(end.openScene!.Color.A, 0.9f, 1f);
        // Works out when the scene began: an alpha of 0.97 means it is 0.03 s old. The later times
        // are measured from there and not from the click.
        float t0 = d.H.World.Time.Time - (1f - end.openScene.Color.A);
        float Since() => d.H.World.Time.Time - t0;
        // the fade from black, the vehicle driving in, the winner lying there
        d.Seconds(1.05f);
        Assert.Equal(0f, end.openScene.Color.A, 2);
        Assert.True(d.Until(() => end.animator.Node.ActiveSelf, 3.2f));
        // The vehicle takes about 4 s to arrive, the close-up lasts 5 s more and the panel follows
        // 5 s later, which gives the checks at about 4, 9 and 14 s.
        Assert.InRange(Since(), 3.9f, 4.2f);
        Assert.True(Vector3.Distance(end.paths[0].Position, end.car!.Position) < 0.01f);
        d.Frames(2);
        Assert.Equal("LayDown", end.animator.IsInTransition(1) ? end.animator.GetNextAnimatorStateInfo(1).name : end.animator.GetCurrentAnimatorStateInfo(1).name);
        // the camera closes in for 5 s, then the winner gets up
        Assert.True(d.Until(() => end.animator.GetCurrentAnimatorStateInfo(1).name == "StandingUp" || end.animator.GetNextAnimatorStateInfo(1).name == "StandingUp", 5.5f));
        Assert.InRange(Since(), 8.9f, 9.3f);
        Assert.True(Vector3.Distance(end.animator.Node.Position + FTEndScene.CloseUp, end.cam!.Position) < 0.01f);
        Assert.True(Vector3.Distance(end.paths[1].Position, end.car.Position) < 0.01f, "the vehicle has gone");
        // the panel comes up 5 s after that, not before
        Assert.True(d.Until(() => Since() >= 13.9f, 6f));
        Assert.False(end.ui.ActiveSelf);
        Assert.True(d.Until(() => end.ui.ActiveSelf, 0.5f));
        Assert.InRange(Since(), 13.95f, 14.3f);
        Assert.True(end.Othergames!.ActiveSelf);
        Assert.Equal(1, d.Played("Win"));

        d.H.Click(end.ui.FindDeep("NextButton")!.GetComponent<Button>()!);
        Assert.Equal(7, GameRes.Level);
        Assert.Contains("next_1_5", d.Analytics);
        d.Frames(2);
        Assert.NotNull(HideAndSeek.GameManager.Instance);
        // Level 7 opens the second season, so its play event reads round 2, stage 0.
        Assert.Contains("Seasion_2_0_play", d.Analytics);
    }

    [Fact]
    public void Slow_motion_never_outlives_the_day_or_its_attempt()
    {
        using var d = new CourseDay();
        d.Start();
        var clock = d.H.World.Time;
        d.Game.SetTimeScale(0.05f, 0.5f);
        Assert.Equal(0.05f, clock.TimeScale);
        Assert.Equal(0.001f, clock.FixedDeltaTime, 5);
        // No frame runs between setting the slow motion and the replay, so the normal speed can
        // only come from the replay itself.
        d.Game.Replay();
        Assert.Equal(1f, clock.TimeScale);
        Assert.Equal(0.02f, clock.FixedDeltaTime, 5);
        // Slowed again because the replay has just restored it; this time leaving the day must
        // bring back both the time scale and the physics step.
        d.Game.SetTimeScale(0.05f, 0.5f);
        d.H.Host.ShowEndScene();
        d.Frames(1);
        Assert.Equal(1f, clock.TimeScale);
        Assert.Equal(0.02f, clock.FixedDeltaTime, 5);
    }

    [Fact]
    public void The_end_scene_shows_the_season_of_the_day_it_follows()
    {
        using var d = new CourseDay(level: 12);
        d.Frames(1);
        // Shown directly, without playing the course, since the season depends only on the level:
        // 12 is the last day of season 2.
        d.H.Host.ShowEndScene();
        d.Frames(1);
        Assert.Equal("SEASON 2", d.H.Host.CurrentGame!.GetComponent<FTEndScene>()!.seasonText!.text);
        Assert.Equal(1f, d.H.World.Time.TimeScale);
    }
}
