/*
 * Drives a fresh CandyDay per test through simulated taps, clicks and frames, then reads the
 * manager d.M to see where the day has got to. Progress is followed through stateGame: 0 is the
 * menu, 1 the intro flight, 2 choosing a box, 3 the cut, 4 a loss and 6 a win, with stateSub
 * counting the steps inside each. Input counts only in the right state, so the tests first wait
 * for the menu or use ToChoosing and ToCutting. Whole rounds are played by CandyAutoPlayer through
 * an AutoPlayContext with a fixed seed. Near and Facing compare the poses that the camera and
 * objects reach.
 */
using System.Numerics;
using CutCandy;
using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests.Candy;

/// <summary>The sequence of the day, played headless through the pointer: the menu's first press, the camera's
/// flight, picking a box, and the round outcome (win, both losses, retry, Next) of stage 1.</summary>
public class CandyFlowTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together and not
    /// each one alone. Callers widen it where a tween may already have moved on by a frame.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// dropped. The limit of 0.9999 lets through about 1.6 degrees of error, since 2 * acos(0.9999)
    /// is 0.028 radians.
    /// </summary>
    private static void Facing(Vector3 euler, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(euler), actual)) > 0.9999f, $"expected {euler}, got {MathUtil.ToEuler(actual)}");

    [Fact]
    public void The_menu_starts_on_the_first_press_but_not_under_the_title_nor_on_the_more_games_button()
    {
        using var d = new CandyDay();
        // Thirty frames leave the title transition still running, which the next assertion proves;
        // without that, the ignored tap would say nothing about the title.
        d.Frames(30);
        Assert.True(d.H.Host.TransitionRunning);
        d.Tap();
        d.Frames(3);
        Assert.Equal(0, d.M.stateGame);

        d.WaitForMenu();
        // The button is looked up under UIMenu, and its click must be used up there: the card
        // opens and the press is counted, but stateGame stays 0.
        var more = d.H.ButtonNamed("OtherGameButton", d.M.UIMenu);
        d.H.Click(more);
        Assert.Equal(0, d.M.stateGame);
        Assert.True(d.M.UIMenu!.ActiveSelf);
        Assert.Equal(1, d.M.UIMenu.GetComponent<MoreGamesButton>()!.PressCount);
        Assert.True(d.M.UIMenu.FindDeep("MoreGamesCard")!.ActiveSelf);

        // The same kind of tap that was ignored under the title now starts the game, even with the
        // card still open. One frame is enough for the camera to be put at the start of the
        // flight.
        d.Tap();
        d.Frames(1);
        Assert.Equal(1, d.M.stateGame);
        Assert.Equal(0, d.M.stateSub);
        Assert.False(d.M.UIMenu.ActiveSelf);
        var cam = d.M.mainCamera!.Node;
        Near(CutCandyManager.IntroStart, cam.LocalPosition);
        Facing(CutCandyManager.IntroStartEuler, cam.LocalRotation);
    }

    /// <summary>
    /// The cases are a portrait window, a taller portrait one and a landscape one; the expected
    /// height is checked first against TopDownHeight and later against the camera itself.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 4.89f)]
    [InlineData(1080, 2340, 5.834f)]
    [InlineData(960, 540, 4.8f)]
    public void The_intro_flies_in_and_ends_above_the_table_at_a_height_for_the_window(int w, int h, float height)
    {
        Assert.Equal(height, CutCandyManager.TopDownHeight(w, h), 2);
        using var d = new CandyDay();
        // The window size is set before the tap that starts the flight, because the height at
        // which the flight ends depends on it.
        d.World.ScreenWidth = w;
        d.World.ScreenHeight = h;
        d.WaitForMenu();
        d.Tap();
        d.Frames(1);
        var m = d.M;
        var cam = m.mainCamera!.Node;
        int f = 0;
        // Each index holds the first frame in which its stage was seen, and -1 means not yet. The
        // checks inside the loop therefore run once, at the moment of the change.
        int sub1 = -1, sub2 = -1, choose = -1;
        while (f < 400 && choose < 0)
        {
            d.Frames(1); f++;
            // the next move starts in the frame the first one ends, so allow it one frame's step
            if (sub1 < 0 && m.stateSub == 1) { sub1 = f; Near(CutCandyManager.IntroNear, cam.LocalPosition, 0.1f); }
            if (sub2 < 0 && m.stateSub == 2) { sub2 = f; Near(CutCandyManager.IntroCentre, cam.LocalPosition); Facing(CutCandyManager.MenuCameraEuler, cam.LocalRotation); }
            if (m.stateGame == 2) choose = f;
        }
        // 0.5 s wait + 0.686 s; then 0.332 s; then 0.5 s wait + 0.718 s (a frame or two of slack per tween)
        Assert.InRange(sub1, 71 - 1, 71 + 3);
        // At 60 frames a second 0.332 s is 19.9 frames and 0.5 + 0.718 s is 73.1, hence 20 and 73.
        // A stage that was never reached keeps its -1 and makes the difference negative, so it
        // fails here too.
        Assert.InRange(sub2 - sub1, 20 - 1, 20 + 3);
        Assert.InRange(choose - sub2, 73 - 1, 73 + 3);
        Near(new Vector3(0, height, 0), cam.LocalPosition, 2e-3f);
        Facing(CutCandyManager.TopDownEuler, cam.LocalRotation);
        Assert.True(m.UITut!.ActiveSelf);
        Assert.True(m.UITut.GetChild(0).ActiveSelf, "pick-a-box hint");
        Assert.False(m.UITut.GetChild(1).ActiveSelf);
        // from up there every box is on screen
        foreach (var candy in m.listCandy)
        {
            // This is the same point on the box that the picking test taps, so being on screen
            // here means a player can reach it.
            var p = d.ScreenOf(candy.Box!.Position + new Vector3(0, 0.2f, 0.2f));
            Assert.InRange(p.X, 0, w);
            Assert.InRange(p.Y, 0, h);
        }
    }

    [Fact]
    public void Picking_a_box_opens_it_lays_out_its_outline_and_waits_for_the_first_press()
    {
        // Follows one pick from the tap to the wait for the first press. The choice, the outline
        // and the needle are set within one frame of the tap, while the camera and the lid take
        // time.
        using var d = new CandyDay();
        d.ToChoosing();
        var m = d.M;
        // a tap on the bare table between the boxes picks nothing
        d.Input.Tap(d.ScreenOf(new Vector3(0, CandyScene.TableTop, 0.65f)));
        d.Frames(3);
        Assert.Equal(2, m.stateGame);

        var candy = m.listCandy[1];
        var box = candy.Box!;
        // List indices start at 0 and box names at 1, so listCandy[1] is logged as CANDY BOX 2.
        d.Input.Tap(d.ScreenOf(box.Position + new Vector3(0, 0.2f, 0.2f)));
        d.Frames(1);
        Assert.Equal(3, m.stateGame);
        Assert.Equal(0, m.stateSub);
        Assert.Contains("Hit: CANDY BOX 2", Log.Captured());
        Assert.Same(candy, m.currentCandy);
        Assert.Same(box, m.currentBox);
        Near(box.Position + new Vector3(0, 0, 0.2f), m.posTarget);
        var wps = candy.Path!.wps;
        Assert.Equal(wps.Count, m.listPointMove.Count);
        float y = m.needleObMove!.Position.Y;
        // The waypoints are relative to the candy, so delPaths moves them to their place on the
        // table. Their height is replaced by that of the moving needle, which keeps the whole path
        // level with it.
        for (int i = 0; i < wps.Count; i++) Near(new Vector3(wps[i].X + candy.delPaths.X, y, wps[i].Z + candy.delPaths.Z), m.listPointMove[i], 1e-5f);
        Assert.Contains($"check cut candy add point listPointMove={wps.Count}, listp={wps.Count}", Log.Captured());
        Near(m.listPointMove[0], m.needleObMove.Position, 1e-5f);
        // The needle already stands on point 0, so idxPoint names the point it is heading for. The
        // direction can be taken from the raw waypoints because the shift by delPaths cancels out
        // in the difference.
        Assert.Equal(1, m.idxPoint);
        Near(Vector3.Normalize(wps[1] - wps[0]), m.dirMove, 1e-5f);
        Near(box.Position + CutCandyManager.RestingNeedleOffset, m.needleOb!.Position, 1e-5f);
        Assert.False(m.UITut!.GetChild(0).ActiveSelf);
        var music = AudioManager.Instance!.musicSource!;
        Assert.True(music.isPlaying);
        Assert.Equal("TugOfWarBgSound", music.clip!.Name);

        // By now the camera has arrived over the box but stateSub is still 0: the step to 1 comes
        // later, and only then are the lid, the texts and the hint checked.
        d.Seconds(0.75f);
        var bp = box.Position;
        Near(new Vector3(bp.X, 3f, bp.Z + 0.2f), m.mainCamera!.Node.Position);
        Assert.Equal(0, m.stateSub);
        Assert.True(d.Until(() => m.stateSub == 1, 1f));
        Near(new Vector3(bp.X - 1.2f, bp.Y, bp.Z), box.GetChild(0).Position);
        Assert.True(m.UIIngame!.ActiveSelf);
        Assert.True(m.UITut.GetChild(1).ActiveSelf, "hold hint");
        Assert.Equal("CUT OUT THE HEART", m.txtShape!.text);
        // The resting needle and the moving one are separate objects, and while the day waits for
        // the first press only the resting one shows.
        Assert.True(m.needleOb.ActiveSelf);
        Assert.False(m.needleObMove.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_careful_player_cuts_each_shape_out_in_15_to_30_seconds_and_wins(int box)
    {
        // With no interstitial to fill, the Next click at the end loads the following day at once,
        // so the level can be read straight after it.
        using var d = new CandyDay(s => s.AdFillInterstitial = 0);
        var m = d.M;
        var player = new CandyAutoPlayer { box = box };
        var ctx = new AutoPlayContext(d.World, d.Input, d.Day, AutoSkill.Careful, seed: 3);
        int firstPress = -1, won = -1;
        // Read before play starts, since the win lifts the shape and the later check needs its
        // height on the table.
        float coreY = m.listCandy[box].coreCandy!.Position.Y;
        // The cap of 3600 frames is one minute of play; a player that never wins leaves won at -1
        // and fails the assertion after the loop instead of hanging.
        for (int f = 0; f < 60 * 60 && won < 0; f++)
        {
            ctx.StepWith(player);
            // The time is measured from the first press of the cut, when stateSub turns 2, so the
            // menu, the flight and the choosing don't count towards the 15 to 30 seconds.
            if (firstPress < 0 && m.stateGame == 3 && m.stateSub == 2) firstPress = f;
            if (m.stateGame == 6) won = f;
        }
        Assert.True(won > 0, "the cut was finished");
        ctx.StepWith(player);
        float seconds = (won - firstPress) / 60f;
        Assert.InRange(seconds, 15f, 30f);
        Assert.True(m.iswin);
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventWin, 1, 1)));
        Assert.Equal(0, d.Count(Harness.Ev(RoundFlow.EventLose, 1, 1)));
        Assert.InRange(GameRes.Gold, 1000000, 4999999);
        // The text shows the gold times 1000. At the top of the range that is 4,999,999,000, more
        // than an int can hold, so the product is worked out as a long.
        Assert.Equal(SdkUtil.converMoney((long)GameRes.Gold * 1000L), m.txtWinMoney!.text);
        Assert.Equal(1, CutCandyManager.WinCount);
        Assert.False(m.IsDefeat);
        Assert.False(m.Gauge!.ActiveSelf);
        Assert.Empty(m.listDotUse);
        Assert.False(m.othersChar!.ActiveSelf);

        // the shape is lifted, then turned to the camera riding on it; the win screen follows
        var core = m.listCandy[box].coreCandy!;
        Assert.False(m.UIWin!.ActiveSelf);
        d.Seconds(1.05f);
        Assert.Equal(coreY + 0.5f, core.Position.Y, 3);
        // The camera has become a child of the shape, so its local X and Z of 0 mean it sits in
        // line with the shape and will be carried round by the turn.
        Assert.Same(core, m.mainCamera!.Node.Parent);
        Assert.Equal(0f, m.mainCamera.Node.LocalPosition.X, 4);
        Assert.Equal(0f, m.mainCamera.Node.LocalPosition.Z, 4);
        d.Seconds(1.15f);
        // The shape named Um turns the opposite way from the others, so the expected angle depends
        // on the name.
        Facing(core.Name == "Um" ? new Vector3(90, 0, 0) : new Vector3(-90, 0, 0), core.LocalRotation);
        Assert.Equal(1f, core.LocalScale.X, 3);
        Assert.Equal(1, m.stateSub);
        // the camera now looks at the shape's face, level
        var camFwd = m.mainCamera.Node.Forward;
        Assert.True(MathF.Abs(camFwd.Y) < 0.01f, $"camera forward {camFwd}");
        Assert.False(m.UIWin.ActiveSelf);
        Assert.True(d.Until(() => m.UIWin.ActiveSelf, 2.2f));
        // The animator may still be blending, in which case Victory is the next state and not yet
        // the current one; either is accepted.
        Assert.True(m.mainCharacter!.GetCurrentAnimatorStateInfo(0).IsName("Victory") || m.mainCharacter.GetNextAnimatorStateInfo(0).IsName("Victory"));

        // Next leaves a won day: no defeat list entry, the next day loads
        d.H.Click(d.H.ButtonNamed("NextButton", m.UIWin));
        Assert.Equal(3, GameRes.Level);
        Assert.Empty(PrefsUtils.DefeatLevels);
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventNext, 1, 1)));
    }

    [Fact]
    public void A_careless_player_who_never_lets_go_cracks_the_candy_and_is_shot()
    {
        using var d = new CandyDay();
        var m = d.M;
        var player = new CandyAutoPlayer { box = 2 };
        // The Crack variant makes the careless player hold on until the speed passes the limit;
        // the loop stops at the loss or after 30 seconds of frames.
        var ctx = new AutoPlayContext(d.World, d.Input, d.Day, AutoSkill.Careless, CandyAutoPlayer.Crack, seed: 3);
        while (m.stateGame != 4 && ctx.Frame < 60 * 30) ctx.StepWith(player);
        Assert.Equal(4, m.stateGame);
        Assert.Equal(0, m.isOverTime);
        // The crack limit is 206/240 of the top speed, so with a top speed of 10 the needle must
        // be faster than 8.583.
        Assert.True(m.speedMove > m.MaxSpeedMove * 206f / 240f);
        Assert.True(m.currentCandy!.crackLines!.ActiveSelf);
        // A piece scaled below 0.95 reads as cut throughout these tests. A crack shrinks the whole
        // outline that way, and the parts of the shape itself to 0.9.
        Assert.All(m.currentCandy.listBounds, p => Assert.True(p.LocalScale.X < 0.95f));
        Assert.All(m.currentCandy.coreCandy!.Children, p => Assert.Equal(0.9f, p.LocalScale.X, 4));
        Assert.False(m.needleObMove!.ActiveSelf);
        Assert.False(m.needleOb!.ActiveSelf);
        Assert.False(m.othersChar!.ActiveSelf);
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventLose, 1, 1)));
        Assert.True(m.IsDefeat);
        Assert.Equal("IT CRACKED!", m.txtLoseTitle!.text);

        d.Seconds(0.55f);
        Near(CutCandyManager.LoseCameraPosition, m.mainCamera!.Node.LocalPosition);
        Facing(CutCandyManager.LoseCameraEuler, m.mainCamera.Node.LocalRotation);
        Assert.False(m.blood!.ActiveSelf);
        // The blood comes later than the camera: it is still hidden 0.55 s after the loss and
        // showing by 1.05 s.
        d.Seconds(0.5f);
        Assert.True(m.blood.ActiveSelf);
        Assert.True(m.mainCharacter!.GetCurrentAnimatorStateInfo(0).IsName("Dead") || m.mainCharacter.GetNextAnimatorStateInfo(0).IsName("Dead"));
        Assert.False(m.UILose!.ActiveSelf);
        // Tick returns true only once the lose screen is up, so the same call is made on both
        // sides of its appearance.
        Assert.True(player.Tick(ctx) == false);
        Assert.True(d.Until(() => m.UILose.ActiveSelf, 2.1f));
        Assert.True(player.Tick(ctx), "the player reports the end screen");
        Assert.Equal(0, CutCandyManager.WinCount);
    }

    [Fact]
    public void A_careless_player_who_barely_moves_the_needle_runs_out_of_time()
    {
        using var d = new CandyDay();
        var m = d.M;
        var player = new CandyAutoPlayer { box = 0 };
        int firstPress = -1;
        var ctx = new AutoPlayContext(d.World, d.Input, d.Day, AutoSkill.Careless, CandyAutoPlayer.TimeOut, seed: 3);
        while (m.stateGame != 4 && ctx.Frame < 60 * 60)
        {
            ctx.StepWith(player);
            if (firstPress < 0 && m.stateGame == 3 && m.stateSub == 2) firstPress = ctx.Frame;
            // Checked in every frame, so a win fails at once with its own message.
            Assert.True(m.stateGame != 6, "the slow player never finishes");
        }
        Assert.Equal(4, m.stateGame);
        Assert.Equal(2, m.isOverTime);
        Assert.Equal(0f, m.timePlay);
        Assert.Equal("00", m.txtTimePlay1!.text);
        Assert.Equal("00", m.txtTimePlay2!.text);
        // Both ends are read from ctx.Frame after a step, so their difference is the time played:
        // the full 35 seconds, or 2100 frames, give or take 6.
        Assert.InRange((ctx.Frame - firstPress) / 60f, 34.9f, 35.1f);
        Assert.True(m.lentMove > 0.2f, "the needle did move, only too slowly");
        Assert.False(m.currentCandy!.crackLines!.ActiveSelf);
        Assert.Equal("TIME'S UP!", m.txtLoseTitle!.text);
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventLose, 1, 1)));
        Assert.True(d.PlayWith(player, AutoSkill.Careless, CandyAutoPlayer.TimeOut, 5f));
        Assert.True(m.UILose!.ActiveSelf);
    }

    /// <summary>
    /// With lose type 0 Retry goes through a rewarded ad, and with 2 it restarts straight away. The
    /// preference is written before the scene is built.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Retry_restores_every_candy_as_at_the_start_and_makes_no_new_trail_dots(int loseType)
    {
        using var d = new CandyDay(s => { s.AdFillRewarded = 1; s.AdFillInterstitial = 0; s.AdRewardSeconds = 1f; },
            beforeScene: () => Prefs.SetInt("cf_type_game_lose", loseType));
        var m = d.M;
        d.WaitForMenu();
        // The home positions are recorded before anything is cut, keyed by the objects themselves,
        // because Retry must restore these same nodes.
        var pieceHome = m.listCandy.SelectMany(c => c.listBounds).ToDictionary(p => p, p => p.Position);
        var coreHome = m.listCandy.ToDictionary(c => c, c => c.coreCandy!.Position);

        // Cuts candy 1 at a steady pace for the given time, then holds until it cracks. Between
        // speeds 6 and 7 the input is left as it was, so the speed swings inside that band, below
        // the crack limit of 8.583, while the trail grows.
        void CrackAfter(float seconds)
        {
            d.ToCutting(1);
            for (int f = 0; f < seconds * 60; f++)
            {
                if (m.speedMove < 6f) d.Hold(); else if (m.speedMove > 7f) d.Release();
                d.Frames(1);
            }
            d.Hold();
            Assert.True(d.Until(() => m.stateGame == 4, 10f));
            d.Release();
            Assert.True(d.Until(() => m.UILose!.ActiveSelf, 4f));
        }

        CrackAfter(10f);
        // Counts the dots ever made, whether in use or free, since a recycled dot stays under
        // dotParent.
        int made = m.dotParent!.ChildCount;
        Assert.True(made > 50);
        d.H.Click(d.H.ButtonNamed("RetryButton", m.UILose));
        if (loseType == 0)
        {
            Assert.True(d.H.Ads.ShowingRewarded);
            // The card is closed only after its reward time has run out, and two more frames let
            // the restart happen.
            d.Seconds(d.H.Ads.RewardSeconds + 0.1f);
            d.H.Ads.CloseCard();
            d.Frames(2);
        }
        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventTry, 1, 1)));

        // the start of the day, with every candy whole again
        Assert.Equal(0, m.stateGame);
        Assert.True(m.UIMenu!.ActiveSelf);
        Assert.False(m.UILose!.ActiveSelf);
        Assert.False(m.UIIngame!.ActiveSelf);
        Assert.Equal(35f, m.timePlay);
        Assert.Equal(0f, m.lentMove);
        Assert.True(m.IsDefeat, "the day counts as lost until the next result");
        Near(CutCandyManager.MenuCameraPosition, m.mainCamera!.Node.LocalPosition);
        Assert.False(m.blood!.ActiveSelf);
        Assert.True(m.othersChar!.ActiveSelf);
        foreach (var candy in m.listCandy)
        {
            var lid = candy.Box!.GetChild(0);
            Assert.True(lid.ActiveSelf);
            Assert.Equal(Vector3.Zero, lid.LocalPosition);
            Assert.All(candy.coreCandy!.Children, p => Assert.Equal(1f, p.LocalScale.X));
            Near(coreHome[candy], candy.coreCandy.Position, 1e-5f);
            Assert.All(candy.listBounds, p => { Assert.Equal(1f, p.LocalScale.X); Near(pieceHome[p], p.Position, 1e-5f); });
            Assert.False(candy.crackLines!.ActiveSelf);
        }
        Assert.Empty(m.listDotUse);
        // Each dot made in the first cut must now be waiting in the free list.
        Assert.Equal(made, m.listDotFree.Count);
        Assert.Equal(1000f, m.posCurrDot.Y);
        Assert.Equal(0f, m.total4Dotpoint);

        // the same cut again reuses the dots already made
        CrackAfter(10f);
        // An equal count after a second cut of the same length shows that it was drawn from the
        // free dots and that no copy was added.
        Assert.Equal(made, m.dotParent.ChildCount);
        Assert.Equal(2, d.Count(Harness.Ev(RoundFlow.EventLose, 1, 1)));
        Assert.Equal(2, GameRes.Level);
    }

    [Theory]
    // in game mode the host rolls the day back first, so it reports leaving the day it rolled back to
    [InlineData(0, 2, 3, "next_1_1")]
    [InlineData(1, 8, 7, "next_1_5")]
    public void Next_after_a_loss_puts_the_day_on_the_defeat_list_and_rolls_back_through_the_host(int gameMode, int level, int after, string next)
    {
        // The interstitial is made available so that its card stops the day between writing the
        // loss and loading the next one, and both moments can be checked.
        using var d = new CandyDay(s => s.AdFillInterstitial = 1, level: level, beforeScene: () => Prefs.SetInt("cf_game_mode", gameMode));
        var m = d.M;
        // before the day is decided Next does nothing
        m.onClickNext();
        Assert.Equal(level, GameRes.Level);
        Assert.True(d.PlayWith(new CandyAutoPlayer { box = 3 }, AutoSkill.Careless, CandyAutoPlayer.Crack));
        d.H.Click(d.H.ButtonNamed("NextButton", m.UILose));
        // the host's interstitial holds the next day back: the loss is already written
        Assert.True(d.H.Ads.IsShowing);
        Assert.Equal(new List<int> { 1 }, PrefsUtils.DefeatLevels);
        // In game mode the two days are already taken off while the card is up: 8 becomes 6, and
        // closing the card makes it 7. Otherwise the level stays 2 and then becomes 3.
        Assert.Equal(gameMode == 1 ? level - 2 : level, GameRes.Level);
        d.H.Ads.CloseCard();
        d.Frames(3);
        Assert.Equal(after, GameRes.Level);
        if (gameMode == 0) Assert.Equal(new List<int> { 1 }, PrefsUtils.DefeatLevels);
        // OnLoseGame(2) rolls two days back in game mode (it logs its mark), then the host moves one on
        Assert.Equal(gameMode == 1 ? 1 : 0, Log.Captured().Count(l => l == "aaaaa"));
        Assert.Equal(1, d.Count(next));
    }
}
