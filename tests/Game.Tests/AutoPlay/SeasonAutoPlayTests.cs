using Engine;
using Game;
using HideAndSeek;
using plexon.sdk;

namespace Game.Tests.AutoPlay;

/// <summary>Whole seasons of the shipped game played by the season driver through the real buttons: won
/// throughout, lost in every way of every day, a mixed run that repeats itself exactly from its seed, and the
/// road game of review mode until the gate opens.</summary>
public class SeasonAutoPlayTests
{
    private static readonly string[] Days = { "red light", "candy", "tug of war", "throw marbles", "glass bridge", "course" };

    [Fact]
    public void A_season_in_win_mode_wins_all_six_days_and_reaches_day_7()
    {
        using var r = new AutoPlayRun(AutoPlayMode.Win);
        Assert.True(r.Until(() => r.Driver.Stats.Seasons == 1 && GameManager.Instance != null, 60 * 25), r.Driver.Stats.Line());

        Assert.Equal(7, GameRes.Level);
        Assert.Equal(1, PrefsUtils.Round + 0 - 1);
        var s = r.Driver.Stats;
        Assert.Equal(7, s.Days);
        Assert.Equal(6, s.Wins);
        Assert.Equal(0, s.Losses);
        Assert.Equal(1, s.EndScenes);
        var ev = r.Analytics;
        for (int stage = 0; stage < 6; stage++)
        {
            Assert.Contains(Harness.Ev(RoundFlow.EventWin, 1, stage), ev);
            Assert.Contains(Harness.Ev(RoundFlow.EventNext, 1, stage), ev);
            Assert.DoesNotContain(Harness.Ev(RoundFlow.EventLose, 1, stage), ev);
        }
        Assert.Contains(Harness.Ev(RoundFlow.EventPlay, 2, 0), ev);
        Assert.True(GameRes.Gold > 0, "the won days paid their prizes");
        // every day was left through its own screen's button, in order
        var pressed = r.Driver.Events.Where(e => e.Contains(": press Next", StringComparison.Ordinal)).Select(e => e[(e.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToList();
        Assert.Equal(new[] { "L1 red light", "L2 candy", "L3 tug of war", "L4 throw marbles", "L5 glass bridge", "L6 course", "L6 end scene" },
            pressed.Select(p => p[..p.IndexOf(':', StringComparison.Ordinal)]));
        Assert.Equal(0, r.H.World.ErrorCount);
    }

    [Fact]
    public void A_season_in_lose_mode_loses_every_day_in_each_of_its_ways_retrying_between_them_and_skipping_after_the_last()
    {
        using var r = new AutoPlayRun(AutoPlayMode.Lose);
        Assert.True(r.Until(() => r.Driver.Stats.Seasons == 1, 60 * 40), r.Driver.Stats.Line());

        var s = r.Driver.Stats;
        Assert.Equal(0, s.Wins);
        Assert.Equal(0, s.EndScenes);
        Assert.Equal(7, GameRes.Level);
        var ways = new Dictionary<string, string[]>
        {
            ["red light"] = new[] { RedLightAutoPlayer.ShotInRed, RedLightAutoPlayer.TimeOut },
            ["candy"] = new[] { global::CutCandy.CandyAutoPlayer.Crack, global::CutCandy.CandyAutoPlayer.TimeOut },
            ["tug of war"] = new[] { global::TugWar.TugAutoPlayer.NoTaps, global::TugWar.TugAutoPlayer.OutsideWindow, global::TugWar.TugAutoPlayer.TimeOut },
            ["throw marbles"] = new[] { global::Marbles.ThrowMarblesAutoPlayer.Miss },
            ["glass bridge"] = new[] { global::GlassBridgeGame.GlassAutoPlayer.WrongPane, GlassBridgeGame.GlassAutoPlayer.TimeOut },
            ["course"] = FT.CourseAutoPlayer.Ways,
        };
        var ev = r.Analytics;
        for (int stage = 0; stage < 6; stage++)
        {
            var day = Days[stage];
            // each way of the day reached its lose screen once
            foreach (var way in ways[day]) Assert.Equal(1, s.LossesByWay.GetValueOrDefault($"{day}: {way}"));
            // (the red light's first loss took the second chance, season 1 being odd, and was lost again: the lose
            // screen of a second chance comes only when it is refused or lost again, so still one per way)
            int screens = ways[day].Length;
            // (the course reports only a knock-out: the lost brawl as "..._lose", a runner knocked out by the
            // drain or the poison as "..._lose_running"; a trap or a fall shows its lose screen without an event)
            int events = stage == 5 ? 3 : screens;
            Assert.Equal(events, ev.Count(e => e == Harness.Ev(RoundFlow.EventLose, 1, stage) || e == Harness.Ev(FT.FTCharacter.EventLoseRunning, 1, stage)));
            Assert.Equal(screens - 1, ev.Count(e => e == Harness.Ev(RoundFlow.EventTry, 1, stage)));
            Assert.Equal(1, ev.Count(e => e == Harness.Ev(RoundFlow.EventNext, 1, stage)));
            Assert.DoesNotContain(Harness.Ev(RoundFlow.EventWin, 1, stage), ev);
        }
        Assert.Equal(1, s.ChancesTaken);
        Assert.Contains(Harness.Ev(RoundFlow.EventSecondChance, 1, 0), ev);
        Assert.Equal(6, s.Skips);
        Assert.Equal(s.LossesByWay.Values.Sum() - 6, s.Retries);
        Assert.Equal(0, r.H.World.ErrorCount);
    }

    [Fact]
    public void Lose_mode_refuses_the_second_chance_in_even_seasons()
    {
        using var r = new AutoPlayRun(AutoPlayMode.Lose, level: 7);
        Assert.True(r.Until(() => r.Driver.Stats.Losses >= 1, 120), r.Driver.Stats.Line());
        Assert.Equal(1, r.Driver.Stats.ChancesOffered);
        Assert.Equal(1, r.Driver.Stats.ChancesDeclined);
        Assert.DoesNotContain(Harness.Ev(RoundFlow.EventClickSecondChance, 2, 0), r.Analytics);
        Assert.Contains(Harness.Ev(RoundFlow.EventLose, 2, 0), r.Analytics);
    }

    /// <summary>One mixed season, fixed seed, the run made repeatable: its decisions and its event records.</summary>
    private static (ulong hash, List<string> records, AutoPlayStats stats) MixedSeason(int seed)
    {
        using var r = new AutoPlayRun(AutoPlayMode.Mixed, seed, onWorld: DeterministicRun.Apply);
        Assert.True(r.Until(() => r.Driver.Stats.Seasons == 1, 60 * 40), r.Driver.Stats.Line());
        var records = EventsFile.Records.Select(e =>
            $"{e.Time} {e.Kind} {e.Name} {string.Join(",", (e.Params ?? Array.Empty<KeyValuePair<string, object>>()).Select(p => p.Key + "=" + p.Value))}").ToList();
        return (r.Driver.EventHash, records, r.Driver.Stats);
    }

    [Fact]
    public void The_same_seed_plays_the_same_mixed_season_and_another_seed_another()
    {
        var a = MixedSeason(11);
        var b = MixedSeason(11);
        Assert.Equal(a.hash, b.hash);
        Assert.Equal(a.records, b.records);
        // the mix: wins and losses, retries and skips in one season
        Assert.True(a.stats.Wins > 0 && a.stats.Losses > 0, a.stats.Line());
        Assert.True(a.stats.Retries + a.stats.Skips > 0, a.stats.Line());
        // the event records carry the pinned clock's times, not the wall clock's
        Assert.StartsWith(DeterministicRun.StartMs.ToString(System.Globalization.CultureInfo.InvariantCulture)[..6], a.records[0]);

        var c = MixedSeason(12);
        Assert.NotEqual(a.hash, c.hash);
    }

    [Fact]
    public void While_the_review_gate_is_closed_the_road_game_is_played_and_the_season_starts_once_it_opens()
    {
        using var r = new AutoPlayRun(AutoPlayMode.Win, 5, s => s.PassReviewGame = false);
        r.Driver.ReviewLevelsBeforeGateOpens = 2;
        Assert.True(r.Until(() => r.Driver.Stats.Days == 1, 600), r.Driver.Stats.Line());
        Assert.NotNull(GameManager.Instance);

        Assert.Equal(2, r.Driver.Stats.ReviewLevels);
        Assert.True(GameSettings.Current.PassReviewGame);
        Assert.False(r.H.Host.IsPreviewGame);
        Assert.Equal(1, GameRes.Level);
        Assert.Contains(r.Driver.Events, e => e.EndsWith("the review gate opens", StringComparison.Ordinal));
        // the road game's levels went to the host as finished levels before the day was loaded
        Assert.Equal(2, r.Analytics.Count(e => e == Harness.Ev(RoundFlow.EventNext, 1, 0)));
        Assert.Equal(0, r.H.World.ErrorCount);
    }
}
