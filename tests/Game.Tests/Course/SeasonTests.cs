using System.Numerics;
using Engine;
using FT;
using Game;
using HideAndSeek;
using plexon.sdk;

namespace Game.Tests.Course;

/// <summary>Whole seasons through the host with the shipped catalog: each day played by its own scripted
/// player (the candy, tug-of-war, marble, glass-bridge and course days' players, the red-light day's careful
/// runner, a stand-in's Win button where a day is not built), leaving each won day through its Next button, the
/// end scene's Next, and the next season's first day.</summary>
public class SeasonTests
{
    /// <summary>Plays whatever day is on screen for one frame.</summary>
    private sealed class SeasonPlayer
    {
        private readonly Harness _h;
        private AutoPlayContext? _ctx;
        private IDayAutoPlayer? _player;
        private bool _done;
        private Node? _day;
        private int _wait;
        public readonly List<string> Played = new();

        public SeasonPlayer(Harness h) { _h = h; }

        /// <summary>The scripted player of a day, by what the day is made of (null: the red-light day, a stand-in,
        /// the end scene).</summary>
        private static IDayAutoPlayer? PlayerOf(Node day)
        {
            if (day.GetComponentInChildren<global::CutCandy.CutCandyManager>(true) != null) return new global::CutCandy.CandyAutoPlayer();
            if (day.GetComponentInChildren<global::TugWar.TugWarBoard>(true) != null) return new global::TugWar.TugAutoPlayer();
            if (day.GetComponentInChildren<global::Marbles.UIThrowMarblesController>(true) != null) return new global::Marbles.ThrowMarblesAutoPlayer();
            if (day.GetComponentInChildren<global::Marbles.UIBowlsController>(true) != null) return new global::Marbles.BowlsAutoPlayer();
            if (day.GetComponentInChildren<global::Marbles.UIHandGameController>(true) != null) return new global::Marbles.HandGameAutoPlayer();
            if (day.GetComponentInChildren<GlassBridgeGame.GlassBridge>(true) != null) return new GlassBridgeGame.GlassAutoPlayer();
            if (day.GetComponent<FightingGame>() != null) return new CourseAutoPlayer();
            return null;
        }

        public void Step()
        {
            var gm = _h.Host;
            var day = gm.CurrentGame;
            if (day != _day)
            {
                _day = day;
                _ctx = day == null ? null : new AutoPlayContext(_h.World, _h.Input, day, AutoSkill.Careful);
                _player = day == null ? null : PlayerOf(day);
                _done = false;
                if (day != null && day.GetComponent<ReviewPlaceholder>() == null && day.GetComponent<FR.GameManager>() == null)
                    Played.Add(_player == null ? day.Name : day.Name + " (" + _player.GetType().Name + ")");
                _wait = 0;
            }
            if (day == null || _h.Ads.IsShowing || gm.TransitionRunning && _player == null || _h.Input.Pending && _player == null) { _h.Frames(1); return; }
            if (_wait > 0) { _wait--; _h.Frames(1); return; }

            if (_player != null) { PlayDay(day); return; }
            if (GameManager.Instance is { } red && day.GetComponent<GameManager>() == red) RedLight(red);
            else if (day.GetComponent<PlaceholderDay>() is { } stand) StandIn(stand);
            else if (day.GetComponent<FTEndScene>() is { } end && end.UiShown) Press(end.ui!.FindDeep("NextButton")!.GetComponent<Button>()!);
            _h.Frames(1);
        }

        /// <summary>The day's own player plays until its end screen; then the won day is left through its Next.</summary>
        private void PlayDay(Node day)
        {
            if (!_done)
            {
                _done = _ctx!.StepWith(_player!);
                return;
            }
            if (day.GetComponent<FightingGame>() is { } course)
            {
                if (course.showEndScene!.Interactable && course.endUI!.winPanel!.ActiveSelf) Press(course.showEndScene);
            }
            else if (!_h.Input.Pending && NextOf(day) is { } next) Press(next);
            _h.Frames(1);
        }

        private static Button? NextOf(Node day) =>
            day.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Node.Name == "NextButton" && b.IsActiveAndEnabled && b.Interactable);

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

        private static Button ButtonIn(Node screen, string name) =>
            screen.GetComponentsInChildren<Button>().First(b => b.Node.Name == name && b.IsActiveAndEnabled);
    }

    [Fact]
    public void A_whole_season_of_six_days_ends_in_the_end_scene_and_season_two_starts_with_its_first_day()
    {
        // the shipped game: every day plays for real
        using var h = new Harness(s => s.AdFillInterstitial = 0, catalog: StageCatalog.Default);
        var player = new SeasonPlayer(h);
        for (int i = 0; i < 60 * 600 && !(GameRes.Level == 7 && GameManager.Instance != null && !h.Host.TransitionRunning); i++) player.Step();

        Assert.Equal(7, GameRes.Level);
        Assert.NotNull(GameManager.Instance);
        Assert.Equal(new[]
        {
            "HideNSeek", "CutCandy (CandyAutoPlayer)", "TugWarBoard (TugAutoPlayer)", "ThrowMarbles (ThrowMarblesAutoPlayer)",
            "GlassBridge (GlassAutoPlayer)", "FightingGame (CourseAutoPlayer)", "EndScene", "HideNSeek",
        }, player.Played);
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
