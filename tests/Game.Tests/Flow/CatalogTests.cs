using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests.Flow;

/// <summary>The catalog given to the main scene decides what the host creates.</summary>
public class CatalogTests
{
    /// <summary>A marker on the root of every template of the test catalog.</summary>
    private sealed class Marker : Component, ISeasonCourse
    {
        public string Id = "";
        /// <summary>
        /// Stays 0 until CreateGame is called, so reading 2 proves that the host passed the round
        /// on.
        /// </summary>
        public int CourseRound;
        public void CreateGame(int round) => CourseRound = round;
    }

    /// <summary>
    /// The inner function makes a new node and Marker on each call, so instances built from one
    /// template share no state.
    /// </summary>
    private static Func<Template> Marked(string id) => () => new Template(id, () =>
    {
        var n = new Node(id);
        n.AddComponent(new Marker { Id = id });
        return n;
    });

    /// <summary>
    /// Ids are distinct, so a swapped slot shows up as a wrong id. The marble slot returns an array
    /// instead of one template: level 4 (round 1) gets the first, level 10 (round 2) the second.
    /// </summary>
    private static readonly StageCatalog Custom = new()
    {
        HideNSeek = Marked("T-red"),
        CutCandy = Marked("T-candy"),
        TugWarBoard = Marked("T-tug"),
        MarbleGames = () => new[] { Marked("T-marbles-a")(), Marked("T-marbles-b")() },
        GlassBridge = Marked("T-bridge"),
        FightingGame = Marked("T-course"),
        EndScene = Marked("T-end"),
        ReviewGame = Marked("T-review"),
    };

    /// <summary>
    /// Gives null both when no game is up and when the game carries no Marker, so a wrong game
    /// fails the id comparison instead of throwing.
    /// </summary>
    private static Marker? Current(Harness h) => h.Host.CurrentGame?.GetComponent<Marker>();

    [Theory]
    [InlineData(1, "T-red")]
    [InlineData(2, "T-candy")]
    [InlineData(3, "T-tug")]
    [InlineData(4, "T-marbles-a")]
    [InlineData(10, "T-marbles-b")]
    [InlineData(5, "T-bridge")]
    [InlineData(12, "T-course")]
    public void The_host_creates_the_days_of_the_catalog_given_to_the_main_scene(int level, string id)
    {
        using var h = new Harness(level: level, catalog: Custom);
        h.Frames(1);
        Assert.Equal(id, Current(h)?.Id);
        // These slots hold the catalog's templates whatever level is being played. The marble
        // games come as an array and are not in this list.
        Assert.Equal(new[] { "T-red", "T-candy", "T-tug", "T-bridge", "T-course", "T-end" },
            new[] { h.Host.hideNSeek, h.Host.cutCandy, h.Host.tugWarBoard, h.Host.glassBridge, h.Host.fightingGame, h.Host.endScene }.Select(t => t!.Name));
        // Level 12 is round (12 - 1) / 6 + 1 = 2, handed to the course through
        // ISeasonCourse.CreateGame.
        if (id == "T-course") Assert.Equal(2, Current(h)!.CourseRound);
        h.Host.ShowEndScene();
        Assert.Equal("T-end", Current(h)?.Id);
    }

    [Fact]
    public void The_review_game_of_the_catalog_holds_the_screen_while_the_gate_is_closed()
    {
        using var h = new Harness(s => s.PassReviewGame = false, catalog: Custom);
        h.Frames(1);
        Assert.Equal("T-review", Current(h)?.Id);
    }

    [Fact]
    public void Without_a_catalog_the_main_scene_plays_the_shipped_game()
    {
        // The right side is a new object, so this passes only if catalogs compare by their
        // contents.
        Assert.Equal(StageCatalog.Default, new StageCatalog());
        using var h = new Harness(catalog: StageCatalog.Default);
        h.Frames(1);
        Assert.NotNull(HideAndSeek.GameManager.Instance);
        Assert.Null(h.Day);
        // and the main scene built without one is the same game
        var w = new World(seed: 5);
        MainScene.Build(w);
        w.StepFrames(1);
        Assert.Equal("HideNSeek", GameMaster.Instance!.CurrentGame!.Name);
    }
}

/// <summary>Leaving a lost day of each stage, and the kit's screens on a stand-in day.</summary>
public class LeavingDaysTests
{
    /// <summary>
    /// The listed number is the stage, (level - 1) % 6: level 9 gives 8 % 6 = 2, hence "2,2".
    /// </summary>
    [Theory]
    // level of season 2, defeat list after leaving it lost twice (listed at each press); the course keeps the
    // list as it was
    [InlineData(7, "0,0")]
    [InlineData(8, "1,1")]
    [InlineData(9, "2,2")]
    [InlineData(10, "3,3")]
    [InlineData(11, "4,4")]
    [InlineData(12, "")]
    public void In_game_mode_a_lost_day_left_twice_is_listed_twice_and_rolled_back_once(int level, string list)
    {
        // lose type 1 with no video: Next asks for a rewarded video, so the player can press it again
        using var h = new Harness(s => s.AdFillRewarded = 0, level: level, beforeScene: () => { Prefs.SetInt("cf_game_mode", 1); Prefs.SetInt("cf_type_game_lose", 1); });
        h.Settle();
        h.Click(h.DayButton("LoseButton"));
        h.Click(h.DayButton("NextButton"));
        h.Click(h.DayButton("NextButton"));
        // Each row ends on level 6, the last of season 1, however far into season 2 the loss came;
        // the second press takes nothing more.
        Assert.Equal(6, GameRes.Level);
        Assert.Equal(list, Prefs.GetString("DefeatLevels", ""));
        // The no-advert notice plays once per press, as no rewarded video can be filled.
        Assert.Equal(2, h.Host.noAds!.PlayCount);
        Assert.Single(Log.Captured(), l => l.Contains("aaaaa"));
    }

    [Fact]
    public void A_stand_in_day_pays_its_prize_when_its_win_screen_is_shown_not_before()
    {
        using var h = new Harness(s => s.AdFillInterstitial = 0, level: 2);
        h.Settle();
        Assert.Equal(0, GameRes.Gold);
        h.Click(h.DayButton("WinButton"));
        var win = h.Day!.WinPanel!.GetComponent<WinScreen>()!;
        Assert.InRange(win.Prize, 1000000, 4999999);
        // Gold was 0 before the click, so equality here means the prize was paid exactly once,
        // before Next is pressed.
        Assert.Equal(win.Prize, GameRes.Gold);
        Assert.Equal(1, h.Analytics.Count(e => e == Harness.Ev(RoundFlow.EventWin, 1, 1)));
    }

    /// <summary>
    /// Type 2 separates the two checks: its label has no video mark, yet IsSwap is true as for type
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, "▶ TRY AGAIN")]
    [InlineData(1, "TRY AGAIN")]
    [InlineData(2, "TRY AGAIN")]
    public void The_retry_label_carries_the_video_mark_only_while_a_retry_costs_a_rewarded_video(int t, string label)
    {
        using var h = new Harness(level: 3, beforeScene: () => Prefs.SetInt("cf_type_game_lose", t));
        h.Settle();
        h.Click(h.DayButton("LoseButton"));
        var retry = h.Day!.LosePanel!.FindDeep("RetryButton")!;
        // The label is the button's second child, so reordering the children breaks this lookup.
        Assert.Equal(label, retry.GetChild(1).GetComponent<Text>()!.text);
        Assert.Equal(t != 1, h.Day.LosePanel.GetComponent<SwitchGameLose>()!.IsSwap);
    }
}

/// <summary>The table of the day's analytics names, pinned as they are sent.</summary>
public class EventNamesTests
{
    /// <summary>
    /// Exact spelling matters here, because the constants are the format strings of the sent names:
    /// {0} takes the season and {1} the stage.
    /// </summary>
    [Fact]
    public void The_event_table_reads_as_the_names_sent()
    {
        Assert.Equal("Seasion_{0}_{1}_play", RoundFlow.EventPlay);
        Assert.Equal("Seasion_{0}_{1}_win", RoundFlow.EventWin);
        Assert.Equal("Seasion_{0}_{1}_lose", RoundFlow.EventLose);
        Assert.Equal("Seasion_{0}_{1}_try", RoundFlow.EventTry);
        Assert.Equal("click_second_chance_{0}_{1}", RoundFlow.EventClickSecondChance);
        Assert.Equal("Seasion_{0}_{1}_second_chance", RoundFlow.EventSecondChance);
        Assert.Equal("next_{0}_{1}", RoundFlow.EventNext);
    }

    [Fact]
    public void The_host_sends_play_and_next_from_the_table_with_season_and_stage()
    {
        using var h = new Harness(s => s.AdFillInterstitial = 0, level: 11);
        h.Settle();
        // Compares the whole list, so nothing else may be sent before the first click.
        Assert.Equal(new[] { "Seasion_2_4_play" }, h.Analytics);
        h.Click(h.DayButton("WinButton"));
        h.Click(h.DayButton("NextButton"));
        // the day's names among the SDK's own
        var day = h.Analytics.Where(e => e.StartsWith("Seasion_", StringComparison.Ordinal) || e.StartsWith("next_", StringComparison.Ordinal));
        // Order counts: win, then next for the day being left, then play for level 12, which is
        // season 2, stage 5.
        Assert.Equal(new[] { "Seasion_2_4_play", "Seasion_2_4_win", "next_2_4", "Seasion_2_5_play" }, day);
    }
}
