using System.Numerics;
using Engine;
using FT;
using Game;
using HideAndSeek;
using plexon.sdk;

namespace Game.Tests.Course;

/// <summary>Whole seasons through the host with the shipped catalog: each day played by its own scripted
/// player (the red-light day's careful runner, the stand-ins' Win button where a day is not built yet, the
/// course's scripted runner), the end scene's Next, and the next season's first day.</summary>
public class SeasonTests
{
    /// <summary>Plays whatever day is on screen for one frame; returns a short name of it.</summary>
    private sealed class SeasonPlayer
    {
        private readonly Harness _h;
        private readonly CourseAutoPlayer _course = new();
        private AutoPlayContext? _ctx;
        private Node? _day;
        private int _wait;
        public readonly List<string> Played = new();

        public SeasonPlayer(Harness h) { _h = h; }

        public void Step()
        {
            var gm = _h.Host;
            var day = gm.CurrentGame;
            if (day != _day)
            {
                _day = day;
                _ctx = day == null ? null : new AutoPlayContext(_h.World, _h.Input, day, AutoSkill.Careful);
                if (day != null && day.GetComponent<ReviewPlaceholder>() == null && day.GetComponent<FR.GameManager>() == null) Played.Add(day.Name);
                _wait = 0;
            }
            if (day == null || _h.Ads.IsShowing || gm.TransitionRunning || _h.Input.Pending) { _h.Frames(1); return; }
            if (_wait > 0) { _wait--; _h.Frames(1); return; }

            if (GameManager.Instance is { } red && day.GetComponent<GameManager>() == red) RedLight(red);
            else if (day.GetComponent<PlaceholderDay>() is { } stand) StandIn(stand);
            else if (day.GetComponent<FightingGame>() is { } course) { Course(course); return; }
            else if (day.GetComponent<FTEndScene>() is { } end && end.UiShown) Press(end.ui!.FindDeep("NextButton")!.GetComponent<Button>()!);
            _h.Frames(1);
        }

        private void Press(Button b)
        {
            _ctx!.Click(b);
            _wait = 3;
        }

        private void RedLight(GameManager gm)
        {
            var ui = UIManager.Instance!;
            var lm = LevelManager.Instance!;
            if (ui.gameComplete!.ActiveSelf) { _h.Input.SetHeld(false); Press(ButtonIn(ui.gameComplete, "NextButton")); return; }
            if (ui.mainMenu!.ActiveSelf && gm.stateGame == GameState.Waiting) { Press(ButtonIn(ui.mainMenu, "PlayButton")); return; }
            if (!gm.IsPlaying()) { _h.Input.SetHeld(false); return; }
            // careful: run while the watcher sings with its back turned, stand still the moment it turns
            bool safe = ui.timer!.StateLockAt == 0 && !lm.isLockAt && !lm.annabelleDoll.IsOpen && !lm.player.isComplete;
            _h.Input.SetPosition(new Vector2(_h.World.ScreenWidth * 0.5f, _h.World.ScreenHeight * 0.62f));
            _h.Input.SetHeld(safe);
        }

        private void StandIn(PlaceholderDay day)
        {
            if (day.PlayPanel!.ActiveSelf) Press(ButtonIn(day.PlayPanel, "WinButton"));
            else if (day.WinPanel!.ActiveSelf) Press(ButtonIn(day.WinPanel, "NextButton"));
        }

        private void Course(FightingGame game)
        {
            if (game.endUI!.winPanel!.ActiveSelf)
            {
                if (game.showEndScene!.Interactable) Press(game.showEndScene);
                _h.Frames(1);
                return;
            }
            _ctx!.StepWith(_course);
        }

        private static Button ButtonIn(Node screen, string name) =>
            screen.GetComponentsInChildren<Button>().First(b => b.Node.Name == name && b.IsActiveAndEnabled);
    }

    [Fact]
    public void A_whole_season_of_six_days_ends_in_the_end_scene_and_season_two_starts_with_its_first_day()
    {
        // the days this season player has no driver for yet are played through their stand-ins
        var catalog = StageCatalog.Default with
        {
            CutCandy = StageCatalog.StandIns.CutCandy,
            TugWarBoard = StageCatalog.StandIns.TugWarBoard,
            MarbleGames = StageCatalog.StandIns.MarbleGames,
            GlassBridge = StageCatalog.StandIns.GlassBridge,
        };
        using var h = new Harness(s => s.AdFillInterstitial = 0, catalog: catalog);
        var player = new SeasonPlayer(h);
        for (int i = 0; i < 60 * 400 && !(GameRes.Level == 7 && GameManager.Instance != null && !h.Host.TransitionRunning); i++) player.Step();

        Assert.Equal(7, GameRes.Level);
        Assert.NotNull(GameManager.Instance);
        Assert.Equal(new[] { "HideNSeek", "PlaceholderDay1", "PlaceholderDay2", "PlaceholderDay3", "PlaceholderDay4", "FightingGame", "EndScene", "HideNSeek" }, player.Played);
        var ev = h.Analytics;
        for (int stage = 0; stage < 6; stage++)
        {
            Assert.Contains(Harness.Ev(RoundFlow.EventPlay, 1, stage), ev);
            Assert.Contains(Harness.Ev(RoundFlow.EventWin, 1, stage), ev);
            Assert.Contains(Harness.Ev(RoundFlow.EventNext, 1, stage), ev);
            Assert.DoesNotContain(Harness.Ev(RoundFlow.EventLose, 1, stage), ev);
        }
        Assert.Contains("Seasion_2_0_play", ev);
        Assert.DoesNotContain(ev, e => e.Contains("lose_running", StringComparison.Ordinal));
        Assert.Empty(PrefsUtils.DefeatLevels);
        Assert.True(GameRes.Gold > 0, "the won days paid their prizes");
        Assert.Equal(0, h.World.ErrorCount);
    }
}
