/*
 * Runs the throw, bowls and hand games through the steps they share: being picked by the host,
 * ending, and being retried or left. A Case describes one game; the theories pass its short name,
 * and Named finds the record again. Run loads the day and checks its root, Lose takes it to the
 * lose panel, and AssertRestarted checks the starting state and then wins the new game. Around
 * these the tests press retry or next and read the analytics, the level and the defeat list.
 */
using System.Numerics;
using Engine;
using Game;
using Game.Tests.Sdk;
using Marbles;
using plexon.sdk;

namespace Game.Tests.Marbles;

/// <summary>What the three marble games share: the host picks them by season, and a finished game is left or
/// retried through the round outcome flow of stage 3.</summary>
public class MarbleFlowTests
{
    /// <summary>One of the marble games: the day that plays it, the catalog, its scripted player, its retry
    /// placement and its root's name.</summary>
    public sealed record Case(string Name, int Level, string Placement, string Root)
    {
        /// <summary>
        /// By default day 4 is the throw game, so the hand game needs the catalog that puts it
        /// first.
        /// </summary>
        public StageCatalog Catalog => Name == "hand" ? HandGameTests.HandFirst : StageCatalog.Default;
        /// <summary>
        /// Returns a new player at each call, because a player keeps what it did in one game and
        /// the retry tests play two.
        /// </summary>
        public IDayAutoPlayer Player() => Name switch
        {
            "throw" => new ThrowMarblesAutoPlayer(),
            "bowls" => new BowlsAutoPlayer(),
            _ => new HandGameAutoPlayer(),
        };
        /// <summary>
        /// Read from the stored progress when asked, not from Level, so it fits the case only while
        /// the run is still on that case's day or season.
        /// </summary>
        public int Round => PrefsUtils.Round;
        public override string ToString() => Name;
    }

    /// <summary>
    /// The last two strings are compared with the UI's TryPlacement and the root node's name, so
    /// they must match those letter for letter.
    /// </summary>
    public static readonly Case Throw = new("throw", 4, "MablesTry", "ThrowMarbles");
    public static readonly Case Bowl = new("bowls", 10, "bowlsTry", "Bowls");
    public static readonly Case Hand = new("hand", 4, "HandGameTry", "HandGame");
    /// <summary>
    /// Static fields are initialised in the order they are written, so this has to stay below the
    /// three cases; above them it would hold nulls.
    /// </summary>
    private static readonly Case[] All = { Throw, Bowl, Hand };

    public static TheoryData<string> Games => new() { "throw", "bowls", "hand" };

    /// <summary>
    /// Three games, three values of cf_type_game_lose and an ad present or not make 18 cases.
    /// </summary>
    public static TheoryData<string, int, bool> RetryCases()
    {
        var d = new TheoryData<string, int, bool>();
        foreach (var g in All)
            foreach (int t in new[] { 0, 1, 2 })
                foreach (bool ad in new[] { true, false })
                    d.Add(g.Name, t, ad);
        return d;
    }

    private static Case Named(string name) => All.First(c => c.Name == name);

    /// <summary>
    /// Searches for the shared base type in the day's tree, which lets one helper serve the three
    /// games.
    /// </summary>
    private static MarbleGameUi UiOf(MarblesRun r) => r.Day.GetComponentInChildren<MarbleGameUi>()!;

    private static MarblesRun Run(Case c, Action<GameSettings>? configure = null, Action? beforeScene = null, int seed = 1234)
    {
        var r = new MarblesRun(c.Level, configure, beforeScene, seed, c.Catalog);
        Assert.Equal(c.Root, r.Day.Name);
        r.Settle();
        return r;
    }

    /// <summary>
    /// Expects exactly one loss event in the run, so it can be used once per run and needs a game
    /// that is still at its start.
    /// </summary>
    private static void Lose(MarblesRun r, Case c)
    {
        var p = c.Player();
        r.Play(p, AutoSkill.Careless);
        Assert.True(UiOf(r).m_PanelLose!.ActiveSelf);
        Assert.Equal(1, r.Count(MarblesRun.Ev(RoundFlow.EventLose, c.Round)));
    }

    /// <summary>The game is back at its start: its menu up, its end panels down, a new game ready.</summary>
    private static void AssertRestarted(MarblesRun r, Case c)
    {
        var ui = UiOf(r);
        Assert.True(ui.m_PanelMenuGame!.ActiveSelf);
        Assert.False(ui.m_PanelLose!.ActiveSelf);
        Assert.False(ui.m_PanelCompleted!.ActiveSelf);
        switch (c.Name)
        {
            case "throw":
                var t = ThrowMarblesController.Instance!;
                Assert.Equal(4, t.amountMarble);
                Assert.Equal(0, t.indexMarble);
                Assert.NotNull(t.MarbleInHand);
                Assert.False(t.Decided);
                break;
            case "bowls":
                var b = BowlsController.Instance!;
                Assert.False(b.stopMoveToBowls);
                // -1 means no bowl holds the marbles yet; a leftover index would point at the bowl
                // of the lost game.
                Assert.Equal(-1, b.TargetBowl);
                Assert.All(b.listMarbles, m => Assert.Same(b.ingameTransform, m.Parent));
                // The unused bowl is left out here, while the collider check below includes it.
                Assert.All(b.listBowls.Where(x => x.ActiveSelf), x => Assert.Equal(-1f, x.Up.Y, 3));
                Assert.All(b.listBowls, x => Assert.False(x.GetComponent<Collider>()!.Enabled));
                Assert.True(CameraSwapBowls.Instance!.Moving, "the camera glides in again");
                break;
            default:
                var h = HandGameController.Instance!;
                Assert.False(((UIHandGameController)ui).timerIsRunning);
                // The end of the game moved the table to x = -3, and the slide back takes time, so
                // it is checked after a pause.
                r.Seconds(1.1f);
                Assert.Equal(0f, h.table!.Position.X, 2); // the table slid back
                break;
        }
        // and the new game plays: a careful player wins it
        r.Play(c.Player(), AutoSkill.Careful);
        Assert.True(ui.m_PanelCompleted.ActiveSelf);
    }

    [Fact]
    public void The_host_plays_throw_marbles_on_day_4_bowls_on_day_10_and_any_of_the_three_from_season_3()
    {
        // The runs are opened in blocks so that one is disposed before the next begins; the
        // controllers are reached through a static Instance.
        using (var r = new MarblesRun(4))
        {
            Assert.Equal("ThrowMarbles", r.Day.Name);
            Assert.NotNull(r.Day.GetComponent<ThrowMarblesController>());
            Assert.Null(r.Day.GetComponentInChildren<PlaceholderDay>());
        }
        using (var r = new MarblesRun(10))
        {
            Assert.Equal("Bowls", r.Day.Name);
            Assert.NotNull(r.Day.GetComponentInChildren<BowlsController>());
        }
        var seen = new Dictionary<string, int>();
        // The seed decides which game day 16 gets. The first seed that yields each name is kept,
        // and the twelve together must yield the three games.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var r = new MarblesRun(16, seed: seed);
            seen.TryAdd(r.Day.Name, seed);
            Assert.NotNull(r.Day.GetComponent<MarbleDayRoot>());
            Assert.Null(r.Day.GetComponentInChildren<PlaceholderDay>());
        }
        Assert.Equal(new[] { "Bowls", "HandGame", "ThrowMarbles" }, seen.Keys.Order());
        // each is the real game: its careful player wins it on day 16
        foreach (var (name, seed) in seen)
        {
            // The same seed picks the same game again, so the name found above can be used to
            // choose the matching player.
            using var r = new MarblesRun(16, seed: seed);
            r.Settle();
            var c = All.First(x => x.Root == name);
            r.Play(c.Player(), AutoSkill.Careful);
            Assert.True(UiOf(r).m_PanelCompleted!.ActiveSelf, name);
            // Day 16 is season (16 - 1) / 6 + 1 = 3 and place (16 - 1) % 6 = 3.
            Assert.Contains(Harness.Ev(RoundFlow.EventWin, 3, 3), r.Analytics);
        }
    }

    /// <summary>
    /// With type 0 a rewarded ad is the price: if there is none, the notice plays and the game
    /// stays on the lose panel. With 1 or 2 an interstitial is shown if one is available, and
    /// otherwise the restart follows at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(RetryCases))]
    public void Retry_is_paid_as_cf_type_game_lose_says_and_restarts_the_game(string game, int loseType, bool adAvailable)
    {
        var c = Named(game);
        using var r = Run(c, s =>
        {
            s.AdFillRewarded = adAvailable ? 1 : 0;
            s.AdFillInterstitial = adAvailable ? 1 : 0;
            s.AdRewardSeconds = 2f;
        }, () => Prefs.SetInt("cf_type_game_lose", loseType));
        Lose(r, c);
        var ui = UiOf(r);
        Assert.Equal(c.Placement, ui.TryPlacement);
        Assert.Equal(c.Placement, ui.m_PanelLose!.GetComponent<LoseScreen>()!.placement);
        string tryEvent = MarblesRun.Ev(RoundFlow.EventTry, c.Round);
        r.H.Click(ui.m_ButtonResetLevel[0]);

        if (loseType == 0)
        {
            // Type 0 sends the try event after the reward has been earned, so there is none at the
            // click. The other types send it on the click, and the shared check further down
            // expects one for both.
            Assert.Equal(0, r.Count(tryEvent));
            if (!adAvailable)
            {
                Assert.Equal(1, r.H.Host.noAds!.PlayCount);
                Assert.True(ui.m_PanelLose.ActiveSelf);
                Assert.False(ui.m_PanelMenuGame!.ActiveSelf);
                return;
            }
            Assert.True(r.H.Ads.ShowingRewarded);
            // Stays just past the 2 s reward time, so that the card is closed with the reward
            // earned.
            r.Seconds(r.H.Ads.RewardSeconds + 0.1f);
            Assert.True(ui.m_PanelLose.ActiveSelf, "the restart waits for the card to close");
            r.H.Ads.CloseCard();
            r.Frames(2);
        }
        else
        {
            Assert.Equal(1, r.Count(tryEvent));
            if (adAvailable)
            {
                Assert.True(r.H.Ads.IsShowing);
                Assert.False(r.H.Ads.ShowingRewarded);
                Assert.True(SDKManager.Instance!.PopupShowFirstAds!.ActiveSelf);
                Assert.True(ui.m_PanelLose.ActiveSelf);
                r.H.Ads.CloseCard();
                Assert.True(r.Until(() => !SDKManager.Instance.PopupShowFirstAds.ActiveSelf, 1f));
            }
        }
        Assert.Equal(1, r.Count(tryEvent));
        // A retry stays on the same day: the level is unchanged and no next event goes out.
        Assert.Equal(c.Level, GameRes.Level);
        Assert.DoesNotContain(r.Analytics, e => e.StartsWith("next_", StringComparison.Ordinal));
        Assert.True(ui.Outcome.IsDefeat, "the day counts as lost until the next result");
        AssertRestarted(r, c);
        // It is the win inside AssertRestarted that clears the defeat, so the two checks must stay
        // on either side of that call.
        Assert.False(ui.Outcome.IsDefeat);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void A_retry_paid_by_an_interstitial_shows_it_with_the_games_placement(string game)
    {
        var c = Named(game);
        // Declared before the run, so it is disposed after it and is still there for requests sent
        // while the run closes.
        using var server = new TestServer(_ => (200, "{\"status\":1,\"msg\":\"ok\"}"));
        using var r = Run(c, s =>
        {
            s.ApiBaseUrl = server.BaseUrl;
            s.AdFillInterstitial = 1;
        }, () => Prefs.SetInt("cf_type_game_lose", 2));
        Lose(r, c);
        r.H.Click(UiOf(r).m_ButtonResetLevel[0]);
        Assert.True(r.H.Ads.IsShowing);
        var where = "\"where\":\"" + c.Placement + "\"";
        var end = DateTime.UtcNow.AddSeconds(5);
        // The report travels over HTTP, so the wait is in real time, up to 5 s, while frames keep
        // the game running.
        while (DateTime.UtcNow < end && !server.Requests.Any(q => q.Body.Contains(where, StringComparison.Ordinal)))
        {
            r.Frames(1);
            Thread.Sleep(2);
        }
        Assert.Contains(server.Requests, q => q.Body.Contains(where, StringComparison.Ordinal) && q.Body.Contains("Interstitial", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("throw", false)]
    [InlineData("throw", true)]
    [InlineData("bowls", false)]
    [InlineData("bowls", true)]
    [InlineData("hand", false)]
    [InlineData("hand", true)]
    public void Next_after_a_loss_puts_the_day_on_the_defeat_list_and_rolls_back_in_game_mode(string game, bool gameMode)
    {
        var c = Named(game);
        using var r = Run(c, s => s.AdFillInterstitial = 0, () => { if (gameMode) Prefs.SetInt("cf_game_mode", 1); });
        Lose(r, c);
        // the defeat list is written before the host rolls back
        var order = new List<string>();
        // The host writes this line when it rolls back, so the handler captures how long the
        // defeat list is at that moment. The event is static, so the handler must be removed even
        // if the click throws, or it would go on listening in later tests.
        Log.LineWritten += Watch;
        void Watch(string line) { if (line == "aaaaa") order.Add("host:" + PrefsUtils.DefeatLevels.Count); }
        try
        {
            r.H.Click(UiOf(r).m_ButtonNextLevel[1]);
        }
        finally { Log.LineWritten -= Watch; }

        // the next event names the day the host moves on from: the rolled-back one in game mode
        int from = gameMode ? c.Level - 4 : c.Level;
        // Day 10 in game mode goes back to 6, which is round 1, place 5. Day 4 goes back to 0:
        // integer division and remainder round towards zero, so -1 / 6 + 1 is round 1 and -1 % 6
        // is place -1.
        Assert.Contains(Harness.Ev(RoundFlow.EventNext, (from - 1) / 6 + 1, (from - 1) % 6), r.Analytics);
        if (gameMode)
        {
            // day 4 goes back by 4 to the last day of the season before (0 on day 4), then on to its first day
            Assert.Equal(new[] { "host:1" }, order);
            // Back by four and then on by one: day 10 ends on 7 and day 4 on 1.
            Assert.Equal(c.Level - 4 + 1, GameRes.Level);
        }
        else
        {
            Assert.Empty(order);
            Assert.Equal(c.Level + 1, GameRes.Level);
            Assert.Equal(new List<int> { 3 }, PrefsUtils.DefeatLevels);
        }
    }

    /// <summary>
    /// Game mode is on here, so the missing rollback line shows that it takes a defeat, not the
    /// mode alone, to send the player back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Games))]
    public void Next_after_a_win_moves_on_with_no_defeat(string game)
    {
        var c = Named(game);
        using var r = Run(c, s => s.AdFillInterstitial = 0, () => Prefs.SetInt("cf_game_mode", 1));
        r.Play(c.Player(), AutoSkill.Careful);
        var ui = UiOf(r);
        Assert.True(ui.m_PanelCompleted!.ActiveSelf);
        // Taken after the win has been paid, so the later comparison shows that Next pays nothing
        // more.
        int gold = GameRes.Gold;
        r.H.Click(ui.m_ButtonNextLevel[0]);
        Assert.Equal(c.Level + 1, GameRes.Level);
        Assert.Empty(PrefsUtils.DefeatLevels);
        Assert.DoesNotContain("aaaaa", Log.Captured());
        Assert.Equal(gold, GameRes.Gold);
        // Round is read after the move, which works because days 5 and 11 are in the same seasons
        // as days 4 and 10.
        Assert.Contains(Harness.Ev(RoundFlow.EventNext, PrefsUtils.Round, 3), r.Analytics);
        Assert.NotEqual(c.Root, r.H.Host.CurrentGame!.Name);
    }
}
