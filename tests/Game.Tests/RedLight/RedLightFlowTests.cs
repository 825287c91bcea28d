/*
 * Checks what surrounds a red-light run: retrying or skipping a lost day, the lose screen's
 * layouts, the contestant pool, and how the crowd, the player and the camera behave in play. Each
 * test builds its own RedDay, starts the run and drives it with the pointer, then reads screens,
 * analytics, saved preferences and scene nodes. Variants are chosen by preferences set in the
 * beforeScene action. Tests that begin from a lost day go through LoseRun, because the lose screen
 * must be up before its buttons can be pressed.
 */
using System.Numerics;
using Engine;
using Game;
using HideAndSeek;
using plexon.sdk;

namespace Game.Tests.RedLight;

public class RedLightFlowTests
{
    /// <summary>Loses the run (shot in red, second chance declined) and waits for the lose screen.</summary>
    private static void LoseRun(RedDay d)
    {
        // The order is fixed: dying needs a run in play, and declining waits for the second-chance
        // offer that follows the first death.
        d.StartRun();
        d.DieInRed();
        d.DeclineToLoseScreen();
        // The event's numbers go by season and zero-based day: level 1 is 1, 0 here, and level 7
        // is 2, 0 in the season-two test below.
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventLose, 1, 0)));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(2, false)]
    public void Retry_is_paid_as_cf_type_game_lose_says(int loseType, bool adAvailable)
    {
        using var d = new RedDay(s =>
        {
            // A fill of 1 makes an advert available and 0 makes none available, so both outcomes
            // can be forced.
            s.AdFillRewarded = adAvailable ? 1 : 0;
            s.AdFillInterstitial = adAvailable ? 1 : 0;
            s.AdRewardSeconds = 2f;
        }, beforeScene: () => Prefs.SetInt("cf_type_game_lose", loseType));
        LoseRun(d);
        var firstCrowd = d.LM.allCharacter.ToList();
        d.H.Click(d.ButtonIn(d.UI.gameLose, "RetryButton"));

        // The three conditions together tell a finished restart from a half-way state, such as an
        // advert still open over the lose screen.
        bool restarted() => d.GM.stateGame == GameState.Waiting && d.UI.mainMenu!.ActiveSelf && !d.UI.gameLose!.ActiveSelf;
        // Type 0 puts the retry behind a rewarded video. The press alone counts no try, and
        // without a video it only plays the no-ads notice and leaves the lose screen up, which
        // ends that case here.
        if (loseType == 0)
        {
            Assert.DoesNotContain(Harness.Ev(RoundFlow.EventTry, 1, 0), d.Analytics);
            if (!adAvailable)
            {
                Assert.Equal(1, d.H.Host.noAds!.PlayCount);
                Assert.True(d.UI.gameLose!.ActiveSelf);
                Assert.False(restarted());
                return;
            }
            Assert.True(d.H.Ads.ShowingRewarded);
            d.Seconds(d.H.Ads.RewardSeconds + 0.1f);
            // Sitting through the video is not enough: the day restarts only after the card has
            // been closed.
            Assert.False(restarted());
            d.H.Ads.CloseCard();
            d.Frames(2);
        }
        else
        {
            // the try is counted at the press, whether or not an advert is shown
            Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventTry, 1, 0)));
            if (adAvailable)
            {
                // Types 1 and 2 show an advert that is not a rewarded one, together with a popup.
                // The restart waits until the card is closed and the popup has gone.
                Assert.True(d.H.Ads.IsShowing);
                Assert.False(d.H.Ads.ShowingRewarded);
                Assert.True(SDKManager.Instance!.PopupShowFirstAds!.ActiveSelf);
                Assert.False(restarted());
                d.H.Ads.CloseCard();
                Assert.True(d.Until(() => !SDKManager.Instance.PopupShowFirstAds.ActiveSelf, 1f));
            }
        }
        // Every route but type 0 without a video arrives here, and each must have counted exactly
        // one try.
        Assert.True(restarted());
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventTry, 1, 0)));
        Assert.Equal(1, GameRes.Level);
        Assert.DoesNotContain(d.Analytics, e => e.StartsWith("next_", StringComparison.Ordinal));

        // the day is back at its start: a new crowd, the counter at 100, the player on its mark, no second chance
        Assert.Equal(100, d.LM.PlayerCount);
        Assert.Equal(RedLightScene.CrowdSize, d.LM.allCharacter.Count);
        Assert.All(d.LM.allCharacter, a => Assert.True(a.Node.ActiveInHierarchy && !a.isDeaded && !a.isDead));
        Assert.False(d.Player.isDeaded);
        Assert.Equal(RedLightScene.PlayerStartZ, d.Player.Node.Position.Z, 2);
        Assert.False(d.GM.IsSeconChance);
        Assert.True(d.GM.IsDefeat, "the day still counts as lost until the next result");
        // The pool may hand a contestant of the first run out again, so an active one is accepted
        // if it belongs to the new crowd; an active one outside it would be a leftover standing on
        // the field.
        Assert.All(firstCrowd, a => Assert.True(!a.Node.ActiveInHierarchy || d.LM.allCharacter.Contains(a)));

        // the second run: a death now goes straight to the lose screen
        d.StartRun();
        d.DieInRed();
        // DeclineToLoseScreen cannot be used here, since it first waits for the second-chance
        // offer, which must not appear in this run.
        Assert.True(d.Until(() => d.UI.gameLose!.ActiveSelf, 0.5f));
        Assert.False(d.UI.secondChance!.ActiveSelf);
        Assert.Equal(2, d.Count(Harness.Ev(RoundFlow.EventLose, 1, 0)));
    }

    [Fact]
    public void A_lost_and_skipped_day_goes_on_the_defeat_list_until_the_next_season_starts()
    {
        // With no interstitial to close, a press on Next takes effect at once, so the level can be
        // read right after the click.
        using var d = new RedDay(s => s.AdFillInterstitial = 0);
        LoseRun(d);
        d.H.Click(d.ButtonIn(d.UI.gameLose, "NextButton"));
        Assert.Equal(2, GameRes.Level);
        // The list holds zero-based days, so losing level 1 adds 0.
        Assert.Equal(new List<int> { 0 }, PrefsUtils.DefeatLevels);
        Assert.Contains(Harness.Ev(RoundFlow.EventNext, 1, 0), d.Analytics);
        Assert.DoesNotContain("aaaaa", Log.Captured());

        // the next season's first day clears the list when it is created
        GameRes.Level = 7;
        d.H.Host.LoadGame(PrefsUtils.Stage, false);
        d.Frames(2);
        Assert.NotNull(GameManager.Instance);
        Assert.Empty(PrefsUtils.DefeatLevels);
    }

    [Fact]
    public void In_game_mode_a_lost_first_day_of_season_two_is_played_again()
    {
        using var d = new RedDay(s => s.AdFillInterstitial = 0, level: 7, beforeScene: () => Prefs.SetInt("cf_game_mode", 1));
        d.StartRun();
        d.DieInRed();
        d.DeclineToLoseScreen();
        d.H.Click(d.ButtonIn(d.UI.gameLose, "NextButton"));
        // The next event carries 1, 5, which is level 6, and yet the level ends at 7. In effect
        // the press goes back one day and then forward again, so the first day of season two
        // starts anew and its play event is counted a second time.
        Assert.Equal(7, GameRes.Level);
        Assert.Contains(Harness.Ev(RoundFlow.EventNext, 1, 5), d.Analytics);
        Assert.Contains("aaaaa", Log.Captured());
        Assert.Equal(2, d.Count(Harness.Ev(RoundFlow.EventPlay, 2, 0)));
    }

    [Fact]
    public void Next_after_a_loss_with_lose_type_1_and_no_video_keeps_the_player_on_the_lose_screen()
    {
        using var d = new RedDay(s => s.AdFillRewarded = 0, beforeScene: () => Prefs.SetInt("cf_type_game_lose", 1));
        LoseRun(d);
        // In type 1 it is Next that needs the video, where type 0 asks one for Retry. With none to
        // show, a press changes neither the level nor the screen.
        d.H.Click(d.ButtonIn(d.UI.gameLose, "NextButton"));
        d.H.Click(d.ButtonIn(d.UI.gameLose, "NextButton"));
        Assert.Equal(1, GameRes.Level);
        Assert.True(d.UI.gameLose!.ActiveSelf);
        Assert.Equal(2, d.H.Host.noAds!.PlayCount);
        // listed at every press, as the defeat list allows duplicates
        Assert.Equal(new List<int> { 0, 0 }, PrefsUtils.DefeatLevels);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_lose_screen_layout_follows_the_lose_type_and_swaps_only_once(int t)
    {
        using var d = new RedDay(beforeScene: () => Prefs.SetInt("cf_type_game_lose", t));
        LoseRun(d);
        var sw = d.UI.gameLose!.GetComponent<SwitchGameLose>()!;
        var next = sw.rectCase1!; var retry = sw.rectCase2!;
        // The buttons' children are told apart by index alone, so reordering them in the scene
        // breaks the rows expected below.
        bool On(RectTransform r, int i) => r.Node.GetChild(i).ActiveSelf;
        void Check()
        {
            // Type 1 is the unswapped arrangement: Next keeps the solid image and Retry's image is
            // fully transparent.
            if (t == 1)
            {
                Assert.False(sw.IsSwap);
                Assert.Equal(new[] { true, false, false, false }, Enumerable.Range(0, 4).Select(i => On(next, i)));
                Assert.Equal(new[] { true, false, true }, Enumerable.Range(0, 3).Select(i => On(retry, i)));
                Assert.Equal(1f, next.Node.GetComponent<Image>()!.Color.A);
                Assert.Equal(0f, retry.Node.GetComponent<Image>()!.Color.A);
            }
            else
            {
                Assert.True(sw.IsSwap);
                // Only types 0 and 2 get here, so t != 2 means type 0. Type 0 expects false, true,
                // false, true and type 2 expects false, false, true, false.
                Assert.Equal(new[] { false, t == 0, t == 2, t != 2 }, Enumerable.Range(0, 4).Select(i => On(next, i)));
                Assert.Equal(new[] { false, true, false }, Enumerable.Range(0, 3).Select(i => On(retry, i)));
                // the retry button took the main place, size and solid look
                Assert.Equal(new Vector2(0, -640), retry.AnchoredPosition);
                Assert.Equal(new Vector2(600, 170), retry.SizeDelta);
                Assert.Equal(1f, retry.Node.GetComponent<Image>()!.Color.A);
                Assert.Equal(0f, next.Node.GetComponent<Image>()!.Color.A);
            }
        }
        Check();
        Assert.Equal(1, d.UI.gameLose.GetComponent<UiAnimation>()!.PlayCount);
        // shown a second time with the same variant: the same arrangement
        d.UI.gameLose.SetActive(false);
        d.UI.gameLose.SetActive(true);
        // A layout that toggled at every showing would be back in the unswapped form now, and this
        // check would catch it.
        Check();
        // a new variant read at the next showing rearranges it
        int other = t == 1 ? 0 : 1;
        // Types 0 and 2 change to 1, and 1 changes to 0, so each case crosses between the swapped
        // and the unswapped arrangement.
        Prefs.SetInt("cf_type_game_lose", other);
        d.UI.gameLose.SetActive(false);
        d.UI.gameLose.SetActive(true);
        Assert.Equal(other != 1, sw.IsSwap);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_win_and_lose_screens_neither_vibrate_nor_sound(bool win)
    {
        using var d = new RedDay(s => s.AdFillInterstitial = 0);
        d.StartRun();
        var screen = win ? d.UI.gameComplete! : d.UI.gameLose!;
        var audio = AudioManager.Instance!;
        if (win) d.PlayCarefully();
        else d.DieInRed();
        // Up to 360 frames, six seconds, are stepped one at a time so that the sound count is
        // checked on the way to the screen and not only once it is up.
        for (int i = 0; i < 60 * 6 && !screen.ActiveSelf; i++)
        {
            // A loss stops at the second-chance offer, so it is declined here; DeclineToLoseScreen
            // would skip the sound checks in between.
            if (!win && d.UI.secondChance!.ActiveSelf) d.H.Click(d.ButtonIn(d.UI.secondChance, "DeclineButton"));
            Assert.Equal(0, audio.countPlaying);
            d.Frames(1);
        }
        Assert.True(screen.ActiveSelf);
        // Ten more frames give a sound that starts with the screen time to show up in the count.
        d.Frames(10);
        Assert.Equal(0, audio.countPlaying);
        Assert.DoesNotContain(PluginBridge.Calls, c => c.Method == "vibrate");
        Assert.Equal(1, d.Count(Harness.Ev(win ? RoundFlow.EventWin : RoundFlow.EventLose, 1, 0)));
    }

    [Fact]
    public void The_pool_never_stacks_a_contestant_twice()
    {
        using var d = new RedDay(s => s.AdFillInterstitial = 0, beforeScene: () => Prefs.SetInt("cf_type_game_lose", 2));
        d.StartRun();
        d.DieInRed();
        // the shot contestants return themselves three seconds after they fall
        d.DeclineToLoseScreen();
        d.Seconds(3.5f);
        var pool = CrowdPool.Instance!;
        var returned = d.LM.allCharacter.Where(a => !a.Node.ActiveInHierarchy).ToList();
        Assert.NotEmpty(returned);
        // the retry returns every contestant of the run again, the self-returned ones included
        d.H.Click(d.ButtonIn(d.UI.gameLose, "RetryButton"));
        Assert.Equal(GameState.Waiting, d.GM.stateGame);
        // A contestant pushed twice would be handed out twice later and stand in the crowd as two
        // entries. Distinct drops repeats, so the two counts differ as soon as one exists.
        foreach (var (id, stack) in pool.cache) Assert.Equal(stack.Count, stack.Distinct().Count());
        var crowd = d.LM.allCharacter;
        Assert.Equal(crowd.Count, crowd.Distinct().Count());
        Assert.All(crowd, a => Assert.True(a.Node.ActiveInHierarchy));
        // A contestant in play must not lie in a stack as well, or the pool could hand it out
        // again while it is still running.
        foreach (var (id, stack) in pool.cache) Assert.DoesNotContain(stack, pb => crowd.Any(a => a.Node == pb.Node));
        // Handed-out objects are summed over the whole pool; a total above the crowd size would
        // mean that some of the first run were not returned.
        int handedOut = pool.activeObject.Values.Sum(l => l.Count);
        Assert.Equal(crowd.Count, handedOut);
    }

    /// <summary>The state the contestant's animator plays or is blending into.</summary>
    private static string Playing(AICharacter a)
    {
        var an = a.animator!;
        // During a blend the next state is taken, so a dance counts from the moment the blend into
        // it begins, and a blend out of it already counts as the state that follows.
        return (an.IsInTransition(0) ? an.GetNextAnimatorStateInfo(0) : an.GetCurrentAnimatorStateInfo(0)).name;
    }

    [Fact]
    public void Contestants_that_cross_the_line_dance_once_and_the_rest_fall()
    {
        using var d = new RedDay();
        d.StartRun();
        var passed = new HashSet<AICharacter>();
        // how often each contestant started a dance, and whether it moved on after one
        var dances = new Dictionary<AICharacter, int>();
        var was = new Dictionary<AICharacter, string>();
        var movedAfterDance = new HashSet<AICharacter>();
        var at = new Dictionary<AICharacter, Vector3>();
        for (int i = 0; i < 60 * 30 && d.GM.IsPlaying(); i++)
        {
            foreach (var a in d.ActiveCrowd)
            {
                if (a.isPass) passed.Add(a);
                Assert.False(a.isPass && a.isDeaded, "a contestant past the line is never shot");
                string now = Playing(a);
                bool dancing = now.StartsWith("Dance", StringComparison.Ordinal);
                // A dance is counted only on the change into it: the readings other, dance, dance,
                // other give one. Going straight from one dance state to another adds none, and a
                // first reading that is already a dance counts.
                if (dancing && !(was.TryGetValue(a, out var before) && before.StartsWith("Dance", StringComparison.Ordinal)))
                    dances[a] = dances.GetValueOrDefault(a) + 1;
                // Once a dance has been counted, the position is compared with the one read a
                // frame earlier; a shift of up to 0.01 units passes as standing still.
                if (dances.ContainsKey(a) && at.TryGetValue(a, out var p) && Vector3.Distance(p, a.Node.Position) > 0.01f) movedAfterDance.Add(a);
                // Both readings are stored last, because the checks above still need those of the
                // previous frame.
                was[a] = now;
                at[a] = a.Node.Position;
            }
            d.Frames(1);
        }
        Assert.NotEmpty(passed);
        Assert.NotEmpty(dances);
        Assert.All(dances.Keys, a => Assert.True(a.isPass, "only a contestant past the line dances"));
        // some set off again after their dance (red light stopped their glide); none of them dances a second time
        Assert.NotEmpty(movedAfterDance);
        Assert.All(dances, kv => Assert.Equal(1, kv.Value));
        // The runners move towards greater Z, so beyond LineZ means across the line.
        Assert.All(passed, a => Assert.True(a.Node.Position.Z > Player.LineZ));
        Assert.True(d.LM.ShotsAtContestants >= 9, "each red light takes some of the crowd");
    }

    [Fact]
    public void Steering_with_the_joystick_slides_along_an_obstacle_and_the_field_edge_keeps_the_runner_in()
    {
        using var d = new RedDay();
        d.StartRun();
        // a crate right in front of the player
        var p0 = d.Player.Node.Position;
        // The crate sits one unit ahead in the running direction and is wide in X, so the runner
        // meets it at once and has room to slide along it.
        var crate = new Node("TestCrate") { Layer = LayerMask.NameToLayer("Obstacle"), Position = p0 + new Vector3(0, 1, 1.0f), LocalScale = new Vector3(6, 2, 0.5f) };
        crate.AddComponent(new BoxCollider());
        crate.SetParent(d.H.World.Root, true);
        // hold and drag to the right: the joystick turns the run sideways
        var c = d.HoldPoint;
        d.Input.SetPosition(c);
        d.Input.SetHeld(true);
        // Two frames with the finger still let the press register at its starting point, so the
        // 120-pixel offset that follows is read as a drag to the right.
        d.Frames(2);
        d.Input.SetPosition(c + new Vector2(120, 0));
        d.Frames(30);
        Assert.True(d.Player.joystick!.Horizontal > 0.9f);
        var p1 = d.Player.Node.Position;
        Assert.True(p1.X > p0.X + 1.5f, "sideways motion is kept");
        Assert.True(p1.Z < p0.Z + 0.6f, "forward motion is cancelled by the obstacle");
        Assert.False(d.Player.isDeaded);
        // at the edge of the field the sideways part is dropped: the runner runs straight
        d.H.World.DestroyImmediate(crate);
        // The finger is still held to the right, so at X 17.5 the joystick keeps pushing the
        // runner towards the edge.
        d.Player.Node.Position = new Vector3(17.5f, 0, -40f);
        d.Frames(3);
        var e0 = d.Player.Node.Position;
        // Over these 12 frames, 0.2 s at 60 a second, Z has to grow by more than 0.4 while X may
        // drift by less than 0.05.
        d.Frames(12);
        var e1 = d.Player.Node.Position;
        Assert.True(e1.Z > e0.Z + 0.4f);
        Assert.True(MathF.Abs(e1.X - e0.X) < 0.05f);
        // letting go stops the runner and resets its speed
        d.Release();
        d.Frames(3);
        Assert.Equal(d.Player.speedMove, d.Player.curSpeedMove);
        Assert.False(d.Player.isMoving);
        Assert.Equal(Vector3.Zero, d.Player.rb!.Velocity);
    }

    [Fact]
    public void The_day_camera_draws_while_the_day_lives()
    {
        // day 2 is a stand-in without a camera of its own, so the main scene's camera must draw again
        using var d = new RedDay(s => s.AdFillInterstitial = 0, catalog: StageCatalog.Default with { CutCandy = () => PlaceholderTemplates.Day(1) });
        d.Frames(2);
        Assert.Same(CameraFollow.Instance!.Node.GetComponent<Camera>(), Camera.Main);
        var start = CameraFollow.Instance.Node.Position;
        d.StartRun();
        // The camera keeps a set offset from the player; half a unit of slack allows for it
        // trailing a little.
        Assert.True(Vector3.Distance(d.Player.Node.Position + CameraFollow.Instance.offset, CameraFollow.Instance.Node.Position) < 0.5f);
        d.PlayCarefully();
        // The next day can only be reached through the win screen, so the run has to be won before
        // the change of camera can be checked.
        Assert.True(d.Until(() => d.UI.gameComplete!.ActiveSelf, 4f));
        d.H.Click(d.ButtonIn(d.UI.gameComplete, "NextButton"));
        Assert.Equal(2, GameRes.Level);
        d.Frames(2);
        Assert.Equal("Main Camera", Camera.Main!.Node.Name);
    }
}
