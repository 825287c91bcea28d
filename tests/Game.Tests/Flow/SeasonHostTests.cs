/*
 * Drives the season host from start-up through days, ads, losses and the review gate, mostly by
 * clicking the buttons a player would click. A test seeds stored state through the Harness
 * arguments (level, settings, beforeScene), lets the scene settle, then checks the stored level,
 * the host's labels, the analytics events and the preferences. Levels count from 1 and split into
 * seasons of six days, so the zero-based stage is (level - 1) % 6; level 11 is season 2, stage 4.
 * Preferences, settings and logs are static, so they must be written before the step that reads
 * them.
 */
using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests.Flow;

public class SeasonHostTests
{
    /// <summary>Wins the current placeholder day and leaves it through its Next button, closing any interstitial.</summary>
    private static void WinDay(Harness h)
    {
        // the transition's backdrop takes the pointer until it has faded
        h.Until(() => h.Day != null && h.Day.PlayPanel!.ActiveSelf && !h.Host.TransitionRunning);
        h.Click(h.DayButton("WinButton"));
        // Stage 5 is the sixth day of a season. Winning it swaps in an end scene as CurrentGame,
        // whose NextButton has to be pressed instead of the day's own.
        if (PrefsUtils.Stage == 5)
        {
            h.Until(() => h.Host.CurrentGame?.GetComponent<EndSceneScreen>() != null);
            h.Click(h.ButtonNamed("NextButton", h.Host.CurrentGame));
        }
        else h.Click(h.DayButton("NextButton"));
        // An interstitial opened by Next holds the day change until it closes; the three frames
        // let that close reach the host.
        if (h.Ads.IsShowing) { h.Ads.CloseCard(); h.Frames(3); }
    }

    /// <summary>The analytics events of the days (the ad layer's own left out).</summary>
    private static List<string> DayEvents(Harness h) => h.Analytics.Where(e => !e.StartsWith("show_ads", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Fresh_store_starts_on_day_one_of_season_one_and_logs_the_play_event()
    {
        using var h = new Harness();
        h.Frames(2);
        Assert.Equal(1, GameRes.Level);
        Assert.Equal(new[] { "Seasion_1_0_play" }, h.Analytics);   // the name as it is sent, literally
        Assert.Equal("DAY 1", h.Host.day!.text);
        Assert.Equal("SEASON 1", h.Host.round!.text);
        Assert.True(h.Host.transition!.ActiveSelf);
        // The label counts days from 1 while StageIndex counts from 0, so DAY 1 is stage 0.
        Assert.Equal(0, h.Day!.StageIndex);
        // the transition lasts about five seconds and then hides itself
        h.Seconds(4.8f);
        Assert.True(h.Host.transition.ActiveSelf);
        h.Seconds(0.5f);
        Assert.False(h.Host.transition.ActiveSelf);
    }

    [Fact]
    public void Playing_days_one_to_six_lands_on_day_seven_of_season_two_with_one_rating_prompt()
    {
        // With no interstitial to fill, each Next advances directly and the loop measures day
        // progress alone.
        using var h = new Harness(s => s.AdFillInterstitial = 0);
        h.Frames(2);
        for (int d = 1; d <= 6; d++)
        {
            Assert.Equal(d, GameRes.Level);
            WinDay(h);
        }
        // Six wins cross the season boundary: level 7 gives (7 - 1) % 6 = 0, the first stage of
        // season 2.
        Assert.Equal(7, GameRes.Level);
        h.Frames(2);
        Assert.Equal("SEASON 2", h.Host.round!.text);
        Assert.Equal("DAY 7", h.Host.day!.text);
        Assert.Single(PluginBridge.Calls, c => c.Method == "appReview");
        Assert.False(GameHelper.Instance!.isAlowShowOpen);
        // The preference remembers which prompts were given as separate bits: day 7 leaves 1 here,
        // while the theory below expects 2 for day 13 and 4 for day 25.
        Assert.Equal(1, Prefs.GetInt("mem_r_show_rate", 0));
        // Event arguments are the season and the zero-based stage, so leaving day 6 is (1, 5) and
        // starting day 7 is (2, 0).
        Assert.Contains(Harness.Ev(RoundFlow.EventNext, 1, 5), h.Analytics);
        Assert.Contains(Harness.Ev(RoundFlow.EventPlay, 2, 0), h.Analytics);
    }

    [Theory]
    [InlineData(13, 2)]
    [InlineData(25, 4)]
    public void Days_13_and_25_prompt_once_and_never_again_after_a_roll_back(int day, int bit)
    {
        using var h = new Harness(level: day);
        h.Frames(2);
        Assert.Single(PluginBridge.Calls, c => c.Method == "appReview");
        Assert.Equal(bit, Prefs.GetInt("mem_r_show_rate", 0));
        // back to the same day later: no second prompt
        GameRes.Level = day;
        // Loading the same day again runs the prompt check a second time; the stored bit has to
        // suppress it, so the call count stays at one.
        h.Host.LoadGame(PrefsUtils.Stage, false);
        h.Frames(2);
        Assert.Single(PluginBridge.Calls, c => c.Method == "appReview");
    }

    /// <summary>
    /// Levels 4 and 10 are both stage 3, in seasons 1 and 2: (4 - 1) % 6 = (10 - 1) % 6 = 3. The
    /// same slot must therefore give a different game by season.
    /// </summary>
    [Theory]
    [InlineData(4, "THROW MARBLES")]
    [InlineData(10, "BOWLS")]
    public void Marble_day_plays_the_template_of_its_season(int level, string title)
    {
        using var h = new Harness(level: level);
        h.Frames(2);
        Assert.Equal(title, h.Day!.Title);
    }

    [Fact]
    public void Marble_day_from_season_three_on_draws_among_the_templates()
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            // Level 16 is stage 3 of season 3. A new harness per seed makes each draw repeatable,
            // and its using scope ends before the next one starts.
            using var h = new Harness(level: 16, seed: seed);
            h.Frames(2);
            seen.Add(h.Day!.Title);
        }
        // The draw is random by seed, so the test asks for at least two different titles over
        // twelve seeds and then rejects any title outside the three templates.
        Assert.True(seen.Count >= 2, "a random marble game is drawn from the third season on");
        Assert.Subset(new HashSet<string> { "THROW MARBLES", "BOWLS", "HAND GAME" }, seen);
    }

    [Fact]
    public void A_won_day_without_an_interstitial_advances_at_once_without_the_overlay()
    {
        using var h = new Harness(s => s.AdFillInterstitial = 0);
        h.Settle();
        h.Click(h.DayButton("WinButton"));
        int goldAfterWin = GameRes.Gold;
        // The prize is random, so the bounds are checked, both inclusive, rather than an exact
        // amount.
        Assert.InRange(goldAfterWin, 1000000, 4999999);
        h.Input.Press(null); // nothing: the next click is the Next button
        h.Input.Release();
        h.Frames(2);
        var next = h.DayButton("NextButton");
        h.Click(next);
        Assert.Equal(2, GameRes.Level);
        // With no ad to wait for, the overlay's counter stays at 0 and the popup remains hidden,
        // while the level has already moved to 2.
        Assert.Equal(0, SDKManager.Instance!.isShowWaitShowfull);
        Assert.False(SDKManager.Instance.PopupShowFirstAds!.ActiveSelf);
        Assert.Equal(1, h.Day!.StageIndex);
    }

    [Fact]
    public void A_won_day_with_an_interstitial_waits_for_its_close_before_loading_the_next_day()
    {
        using var h = new Harness();
        h.Settle();
        h.Click(h.DayButton("WinButton"));
        h.Click(h.DayButton("NextButton"));
        // The level must still be 1 while the ad is up; the close is what advances the day and
        // removes the overlay.
        Assert.True(h.Ads.IsShowing);
        Assert.True(SDKManager.Instance!.PopupShowFirstAds!.ActiveSelf);
        Assert.Equal(1, GameRes.Level);
        h.Click(h.ButtonNamed("Close"));
        h.Frames(2);
        Assert.Equal(2, GameRes.Level);
        Assert.False(SDKManager.Instance.PopupShowFirstAds.ActiveSelf);
        Assert.Contains(Harness.Ev(RoundFlow.EventNext, 1, 0), h.Analytics);
    }

    [Fact]
    public void Game_mode_loss_on_day_11_rolls_back_to_day_6_then_loads_day_7()
    {
        // The game mode preference is written in beforeScene so that it is already stored when the
        // scene starts.
        using var h = new Harness(s => s.AdFillInterstitial = 0, level: 11, beforeScene: () => Prefs.SetInt("cf_game_mode", 1));
        h.Settle();
        h.Click(h.DayButton("LoseButton"));
        h.Click(h.DayButton("NextButton"));
        // Day 11 is stage 4, so the loss takes off 4 + 1 = 5 days and lands on 6, the last day of
        // season 1. The ordinary advance then adds one, giving 7, and the events show both halves:
        // next for (1, 5) and play for (2, 0).
        Assert.Equal(7, GameRes.Level);
        Assert.Contains(Harness.Ev(RoundFlow.EventNext, 1, 5), h.Analytics);
        Assert.Contains(Harness.Ev(RoundFlow.EventPlay, 2, 0), h.Analytics);
        // This line is logged on a roll-back, which makes it a usable marker; the test of a loss
        // outside game mode checks that it is absent.
        Assert.Contains("aaaaa", Log.Captured());
        Assert.Equal(new List<int> { 4 }, PrefsUtils.DefeatLevels);
    }

    [Fact]
    public void Outside_game_mode_a_lost_day_is_left_behind_and_the_next_day_played()
    {
        using var h = new Harness(s => s.AdFillInterstitial = 0, level: 2);
        h.Settle();
        h.Click(h.DayButton("LoseButton"));
        h.Click(h.DayButton("NextButton"));
        Assert.Equal(3, GameRes.Level);
        Assert.DoesNotContain("aaaaa", Log.Captured());
        // The defeat list stores the zero-based stage, so the loss on day 2 is recorded as 1
        // although the player moves on to day 3.
        Assert.Equal(new List<int> { 1 }, PrefsUtils.DefeatLevels);
    }

    [Fact]
    public void Lose_type_1_with_no_rewarded_video_keeps_the_level_and_plays_the_notice()
    {
        // With cf_type_game_lose at 1, Next on the lose screen asks for a rewarded video. A fill
        // of 0 leaves none, so the host plays its noAds notice and stays put.
        using var h = new Harness(s => s.AdFillRewarded = 0, level: 3, beforeScene: () => Prefs.SetInt("cf_type_game_lose", 1));
        h.Settle();
        h.Click(h.DayButton("LoseButton"));
        h.Click(h.DayButton("NextButton"));
        Assert.Equal(3, GameRes.Level);
        Assert.Equal(1, h.Host.noAds!.PlayCount);
        Assert.True(h.Day!.LosePanel!.ActiveSelf);
        // The player has not left the day, so no next event may be logged either.
        Assert.DoesNotContain(h.Analytics, e => e.StartsWith("next_", StringComparison.Ordinal));
    }

    [Fact]
    public void Lose_type_1_in_game_mode_rolls_back_only_once_however_often_next_is_pressed()
    {
        using var h = new Harness(s => s.AdFillRewarded = 0, level: 9, beforeScene: () => { Prefs.SetInt("cf_type_game_lose", 1); Prefs.SetInt("cf_game_mode", 1); });
        h.Settle();
        h.Click(h.DayButton("LoseButton"));
        h.Click(h.DayButton("NextButton"));
        h.Click(h.DayButton("NextButton"));
        // Day 9 is stage 2, so the roll-back takes off 3 days and stores 6. A second roll-back
        // from there would change the level again, which this check would catch.
        Assert.Equal(9 - 3, GameRes.Level);
        Assert.Equal(2, h.Host.noAds!.PlayCount);
        // the roll-back is not repeated, the defeat-list entry is
        Assert.Equal(new List<int> { 2, 2 }, PrefsUtils.DefeatLevels);
        // Two presses of Next still give a single roll-back line in the log.
        Assert.Single(Log.Captured(), l => l == "aaaaa");
    }

    [Fact]
    public void Lose_type_1_with_a_rewarded_video_watched_to_the_end_moves_on()
    {
        // no minimum time between rewarded videos, so the second try may follow the first at once
        using var h = new Harness(level: 3, beforeScene: () => { Prefs.SetInt("cf_type_game_lose", 1); Prefs.SetInt("cf_giftDeltatime", 0); });
        h.Settle();
        // Losing shows the screen whose Next button, in this lose type, starts the rewarded video.
        h.Click(h.DayButton("LoseButton"));
        h.Click(h.DayButton("NextButton"));
        Assert.True(h.Ads.ShowingRewarded);
        // closing early pays nothing and leaves the player on the lose screen
        h.Seconds(1f);
        h.Ads.CloseCard();
        h.Frames(3);
        Assert.Equal(3, GameRes.Level);
        h.Click(h.DayButton("NextButton"));
        // Another video has to load before the second try. The wait also accepts one that is
        // already showing, and the click is then skipped so that Next is not pressed underneath an
        // open ad.
        h.Until(() => h.Ads.GiftLoaded || h.Ads.ShowingRewarded, 10);
        if (!h.Ads.ShowingRewarded) h.Click(h.DayButton("NextButton"));
        // A tenth of a second past the reward time makes sure the video counts as watched to the
        // end.
        h.Seconds(h.Ads.RewardSeconds + 0.1f);
        h.Ads.CloseCard();
        h.Frames(3);
        Assert.Equal(4, GameRes.Level);
    }

    [Fact]
    public void Review_gate_closed_at_start_logs_play_hides_the_transition_and_keeps_the_holder()
    {
        // A closed gate at start-up puts a review placeholder in the holder instead of a day, yet
        // the play event is still logged for stored level 5, which is season 1, stage 4.
        using var h = new Harness(s => s.PassReviewGame = false, level: 5);
        h.Frames(2);
        Assert.Equal(new[] { Harness.Ev(RoundFlow.EventPlay, 1, 4) }, h.Analytics);
        Assert.False(h.Host.transition!.ActiveSelf);
        Assert.True(h.Host.IsPreviewGame);
        var review = h.Host.gameHolder.GetChild(0).GetComponent<ReviewPlaceholder>();
        Assert.NotNull(review);

        // the gate opens; the review game's next level loads the stored day without advancing it, and the
        // glass-bridge memory is reset (marker 1 is one the start-up check would leave alone)
        GameSettings.Current.PassReviewGame = true;
        Prefs.SetInt("isWinGlassBridge", 1);
        Prefs.SetInt("glassCount", 3);
        Prefs.SetInt("mem_gcount_glb", 1);
        // Finishing the review level goes through the host's leave path, which now finds the gate
        // open and loads the stored day.
        review!.FinishLevel();
        h.Frames(2);
        Assert.Equal(5, GameRes.Level);
        Assert.False(h.Host.IsPreviewGame);
        Assert.Equal(4, h.Day!.StageIndex);
        // The reset treats the three keys differently: the win flag is written as 0 and its key
        // stays, the glass count returns to 5, and the marker key is deleted.
        Assert.Equal(0, PrefsUtils.isWinGlassBridge);
        Assert.True(Prefs.HasKey("isWinGlassBridge"));
        Assert.Equal(5, Prefs.GetInt("glassCount", 0));
        Assert.False(Prefs.HasKey("mem_gcount_glb"));
        // The middle next event carries the same season and stage as both play events, because
        // leaving the review game does not advance the day.
        Assert.Equal(new[] { Harness.Ev(RoundFlow.EventPlay, 1, 4), Harness.Ev(RoundFlow.EventNext, 1, 4), Harness.Ev(RoundFlow.EventPlay, 1, 4) }, DayEvents(h));
    }

    [Fact]
    public void Leaving_a_day_in_season_play_leaves_the_glass_bridge_memory_alone()
    {
        using var h = new Harness(s => s.AdFillInterstitial = 0, level: 2);
        h.Settle();
        // These values all differ from what a reset would leave (0, 5 and no marker), so any reset
        // during the day change would show up below.
        Prefs.SetInt("isWinGlassBridge", 1);
        Prefs.SetInt("glassCount", 3);
        Prefs.SetInt("mem_gcount_glb", 1);
        h.Click(h.DayButton("WinButton"));
        h.Click(h.DayButton("NextButton"));
        Assert.Equal(3, GameRes.Level);
        Assert.Equal(1, PrefsUtils.isWinGlassBridge);
        Assert.Equal(3, Prefs.GetInt("glassCount", 0));
        Assert.Equal(1, Prefs.GetInt("mem_gcount_glb", 0));
    }

    [Theory]
    // stored marker (null: none), whether the start-up resets it
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    [InlineData(null, false)]
    public void Start_up_resets_the_glass_bridge_count_only_for_marker_2(int? marker, bool reset)
    {
        // Start-up reads the marker as the scene starts, so it has to be stored beforehand. For
        // the null case the key is not written at all, and the log then reports -1.
        using var h = new Harness(beforeScene: () =>
        {
            Prefs.SetInt("glassCount", 3);
            if (marker.HasValue) Prefs.SetInt("mem_gcount_glb", marker.Value);
        });
        h.Frames(2);
        var log = Log.Captured();
        Assert.Contains("mysdk: checkrv start memgl=" + (marker ?? -1), log);
        Assert.Equal(reset, log.Contains("mysdk: checkrv start memgl reset"));
        Assert.Equal(reset ? 5 : 3, Prefs.GetInt("glassCount", 0));
        // Marker 2 is consumed by the reset and its key disappears; markers 1 and -1 stay stored,
        // and a missing marker is not created.
        Assert.Equal(marker.HasValue && !reset, Prefs.HasKey("mem_gcount_glb"));
        if (marker.HasValue && !reset) Assert.Equal(marker.Value, Prefs.GetInt("mem_gcount_glb", 0));
    }

    [Fact]
    public void Start_up_with_the_review_gate_closed_leaves_the_marker_alone()
    {
        // Marker 2 is the value that triggers a reset when the gate is open, so finding it
        // untouched shows that the closed gate skips the whole check.
        using var h = new Harness(s => s.PassReviewGame = false, beforeScene: () => { Prefs.SetInt("glassCount", 3); Prefs.SetInt("mem_gcount_glb", 2); });
        h.Frames(2);
        Assert.DoesNotContain(Log.Captured(), l => l.StartsWith("mysdk: checkrv start", StringComparison.Ordinal));
        Assert.Equal(3, Prefs.GetInt("glassCount", 0));
        Assert.Equal(2, Prefs.GetInt("mem_gcount_glb", 0));
    }

    [Fact]
    public void The_review_gate_closing_mid_season_keeps_the_day_and_the_holder_until_it_opens_again()
    {
        using var h = new Harness(s => s.AdFillInterstitial = 0, level: 2);
        h.Settle();
        // The node is kept so that the test can later tell whether this very day survived or was
        // destroyed, and not merely that some day is loaded.
        var day2 = h.Host.CurrentGame!;
        Assert.Equal(1, h.Day!.StageIndex);
        // Events logged while day 2 loaded are dropped here, so the list below holds just what
        // follows the gate closing.
        EventsFile.Clear();

        // the gate closes while day 2 is played: leaving it loads nothing and does not advance the day
        GameSettings.Current.PassReviewGame = false;
        h.Click(h.DayButton("WinButton"));
        h.Click(h.DayButton("NextButton"));
        Assert.Equal(2, GameRes.Level);
        Assert.True(h.Host.IsPreviewGame);
        Assert.False(h.Host.transition!.ActiveSelf);
        Assert.Same(day2, h.Host.CurrentGame);
        Assert.False(day2.Destroyed);
        // Stage 1 appears in all three events: the win and the leave are logged as usual, and the
        // play event repeats the same day because the gate kept it from advancing.
        Assert.Equal(new[] { Harness.Ev(RoundFlow.EventWin, 1, 1), Harness.Ev(RoundFlow.EventNext, 1, 1), Harness.Ev(RoundFlow.EventPlay, 1, 1) }, DayEvents(h));
        // a lost day does not roll back while the gate is closed, even in game mode
        Prefs.SetInt("cf_game_mode", 1);
        // Calling the host directly tests the roll-back decision without needing a lose screen.
        h.Host.OnLoseGame(2);
        Assert.Equal(2, GameRes.Level);

        // the gate opens again: the next leave plays the stored day again, without advancing it
        GameSettings.Current.PassReviewGame = true;
        h.Host.OnNextGame(true);
        h.Frames(2);
        Assert.Equal(2, GameRes.Level);
        Assert.False(h.Host.IsPreviewGame);
        // The old day goes only now, when its replacement is loaded. Stage 1 again shows that the
        // replacement is the same day 2.
        Assert.True(day2.Destroyed);
        Assert.Equal(1, h.Day!.StageIndex);
        Assert.True(h.Host.transition.ActiveSelf);
    }

    [Fact]
    public void A_won_day_whose_interstitial_fails_to_display_moves_on_when_the_failure_arrives()
    {
        using var h = new Harness();
        h.Settle();
        // An interstitial must be ready first; otherwise Next would advance without trying to show
        // one and the failure path would not run.
        Assert.True(h.Ads.FullLoaded);
        h.Ads.ForceShows("max.full", SimShow.Fail);
        // Index 6 of the adapter list is the one under test, which matches the 6 in the
        // show_ads_full_6 event checked below.
        var max = (AdsMax)AdsHelper.Instance!.listAds[6];
        // Taken before the failure as a baseline, so that a later, higher count proves a new
        // request was made.
        int loads = h.Ads.Max.LoadCount(max.fullId);
        h.Click(h.DayButton("WinButton"));
        var next = h.DayButton("NextButton");
        // the press hands the interstitial over; the host covers the screen and waits for its outcome
        var ui = h.World.GetSystem<UiSystem>();
        // Layout runs before the items are searched, and the button's centre is converted to a
        // screen point because the input is pressed in screen coordinates. Counting frames by hand
        // matters here: after two the outcome is still pending, and one more delivers it.
        ui.Layout();
        var item = ui.Items.First(i => i.Graphic.Node == next.Node);
        h.Input.Press(item.Canvas.ToScreen(item.Rect.Center));
        h.Input.Release();
        h.Frames(2);
        Assert.Contains("show_ads_full_6", h.Analytics);
        Assert.True(SDKManager.Instance!.PopupShowFirstAds!.ActiveSelf);
        Assert.Equal(1, GameRes.Level);
        Assert.False(h.Ads.IsShowing);
        // the display failure comes back through the adapter as AD_SHOW_FAIL: the next day loads, the overlay goes
        h.Frames(1);
        Assert.Equal(2, GameRes.Level);
        Assert.Equal(1, h.Day!.StageIndex);
        Assert.False(SDKManager.Instance.PopupShowFirstAds.ActiveSelf);
        Assert.Equal(0, SDKManager.Instance.isShowWaitShowfull);
        // The showing flag must be cleared on failure as well as on close.
        Assert.False(AdsHelper.Instance.isAdsShowing);
        // and the adapter asks for a new interstitial after the failure
        Assert.True(h.Until(() => h.Ads.Max.LoadCount(max.fullId) > loads, 1f), "no new load after the failure");
    }

    [Fact]
    public void The_more_games_text_template_is_loaded_once_and_cached()
    {
        using var h = new Harness();
        h.Frames(1);
        // The cache has to be empty at this point so that the first getAdText call is the one that
        // loads the template.
        Assert.Null(GameMaster.PrefabTextAd);
        var t = GameMaster.getAdText();
        Assert.NotNull(t);
        Assert.Equal("TextAdPre", t!.Name);
        Assert.Same(t, GameMaster.PrefabTextAd);
        Assert.Same(t, GameMaster.getAdText());
        // The cached object is a template; Build turns it into a node whose children must include
        // a Text component.
        var entry = t.Build();
        Assert.NotNull(entry.GetComponentInChildren<Text>());
    }

    [Fact]
    public void Stored_level_of_zero_is_repaired_and_the_banner_is_requested_after_three_seconds()
    {
        // Zero is below the first valid level, so start-up must store 1 in its place.
        using var h = new Harness(level: 0);
        h.Frames(2);
        Assert.Equal(1, GameRes.Level);
        Assert.False(AdsHelper.Instance!.isBannerShowing);
        // Waiting slightly over three seconds steps past the delay without depending on the exact
        // frame it ends in.
        h.Seconds(3.1f);
        Assert.True(AdsHelper.Instance.isBannerShowing);
    }

    [Fact]
    public void The_season_end_scene_leaves_day_six_as_a_win()
    {
        // Level 6 is stage 5, the last day of season 1, whose win leads to the end scene.
        using var h = new Harness(s => s.AdFillInterstitial = 0, level: 6);
        h.Settle();
        h.Click(h.DayButton("WinButton"));
        Assert.NotNull(h.Host.CurrentGame!.GetComponent<EndSceneScreen>());
        Assert.Equal(0, GameRes.Gold); // the course pays no prize
        h.Click(h.ButtonNamed("NextButton", h.Host.CurrentGame));
        // Next on the end scene must count as a win and advance to day 7, just as an ordinary
        // day's button would.
        Assert.Equal(7, GameRes.Level);
    }

    [Fact]
    public void Delay_runs_its_callback_once_after_the_time_and_skips_a_null_one()
    {
        using var h = new Harness();
        h.Frames(1);
        int calls = 0;
        h.Host.Delay(1f, () => calls++);
        // The null callback comes due at 0.5 s, inside the first wait below, so an exception from
        // it would surface there.
        h.Host.Delay(0.5f, null);
        h.Seconds(0.9f);
        Assert.Equal(0, calls);
        // This brings the total to 1.1 s, just past the one-second delay; the further 2 s
        // afterwards would reveal a timer that repeats.
        h.Seconds(0.2f);
        Assert.Equal(1, calls);
        h.Seconds(2f);
        Assert.Equal(1, calls);
    }
}
