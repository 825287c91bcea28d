/*
 * Checks the hand game, in which the opponent's arrow swings and stops first, the player then
 * stops their own, and the two hands are judged. HandFirst makes it the game of day 4, and Start
 * stores the counter and loads that day. PressStart and then UntilMyTurn take a run to the point
 * where the player may act, and they must come in that order. Ui, Me and Bot are looked up through
 * the static HandGameController.Instance. The tests cover win, loss, draw and time-out, and also
 * the arrow's sectors and motion, the level speeds and the opponent's delay.
 */
using System.Numerics;
using Engine;
using Game;
using Marbles;
using plexon.sdk;
using Level = Marbles.HandGameController.LevelOfDifficult;

namespace Game.Tests.Marbles;

public class HandGameTests
{
    /// <summary>The shipped games with the hand game as the first marble game, so day 4 plays it.</summary>
    public static readonly StageCatalog HandFirst = StageCatalog.Default with { MarbleGames = () => new[] { HandGameScene.Template() } };

    /// <summary>
    /// Me and Bot both go through this property. The ! has no effect at run time, so a null
    /// Instance would throw here.
    /// </summary>
    private static UIHandGameController Ui => HandGameController.Instance!.uiHandGame!;
    private static CheckHandPlayer Me => Ui.handCheckPlayer!;
    private static CheckHandBot Bot => Ui.handCheckBot!;

    /// <summary>
    /// The counter is written before beforeScene runs, so a test can still overwrite it or add a
    /// time or delay that must be in place when the scene loads.
    /// </summary>
    private static MarblesRun Start(int counter = 0, Action? beforeScene = null, Action<GameSettings>? configure = null)
    {
        var r = new MarblesRun(4, configure, () => { Prefs.SetInt(HandGameController.CounterKey, counter); beforeScene?.Invoke(); }, catalog: HandFirst);
        r.Settle();
        return r;
    }

    /// <summary>
    /// The countdown and the opponent's swing are timed from this click, so tests that measure
    /// seconds take their starting time right after it.
    /// </summary>
    private static void PressStart(MarblesRun r)
    {
        Assert.True(Ui.m_PanelMenuGame!.ActiveSelf);
        r.H.Click(Ui.m_ButtonShowIngame!);
        Assert.False(Ui.m_PanelMenuGame.ActiveSelf);
        Assert.True(Ui.m_PanelInGame!.ActiveSelf);
    }

    /// <summary>Waits for the player's turn: the opponent's arrow stopped, the player's selector up.</summary>
    private static void UntilMyTurn(MarblesRun r) =>
        Assert.True(r.Until(() => Me.Node.ActiveInHierarchy && Bot.m_IsStop && !Me.m_IsStop && Me.m_BtnCheckHandType!.IsActiveAndEnabled, 10f), "the player's turn comes");

    [Fact]
    public void A_careful_player_stops_on_the_hand_that_beats_the_rivals_and_wins()
    {
        using var r = Start();
        var player = new HandGameAutoPlayer();
        float? decided = null;
        var ctx = new AutoPlayContext(r.H.World, r.H.Input, r.Day, AutoSkill.Careful);
        // Steps the player by hand instead of calling r.Play, to catch the moment RoundOver first
        // turns true. The win panel is expected about 3 s after it. The loop stops after 1800
        // steps at the latest.
        for (int f = 0; f < 60 * 30 && !ctx.StepWith(player); f++)
            if (decided == null && Ui.RoundOver) decided = r.H.World.Time.Time;

        // Judge takes the player's hand first: 2 means that hand wins, 3 means it loses.
        Assert.Equal(2, HandGameController.Judge(Me.typeHand, Bot.typeHand));
        // Beats(x) returns the hand that defeats x, not the one x defeats.
        Assert.Equal(HandGameController.Beats(Bot.typeHand), Me.typeHand);
        Assert.Equal(1, Me.Judgements);
        Assert.True(Ui.m_PanelCompleted!.ActiveSelf);
        Assert.InRange(r.H.World.Time.Time - decided!.Value, 2.95f, 3.1f);
        Assert.False(HandGameController.Instance!.isDefeat);
        Assert.False(Ui.Outcome.IsDefeat);
        Assert.Equal(1, r.Count(MarblesRun.Ev(RoundFlow.EventWin)));
        Assert.Equal(0, r.Count(MarblesRun.Ev(RoundFlow.EventLose)));
        Assert.InRange(Ui.Reward, 1000000, 4999999);
        Assert.Equal(Ui.Reward, GameRes.Gold);
        // The long factor matters: a reward of 4999999 times 1000 is 4999999000, beyond the int
        // maximum of 2147483647.
        Assert.Equal("+" + SdkUtil.converMoney(Ui.Reward * 1000L), Ui.m_TextMoneyReward!.text);
        Assert.Equal(1, HandGameController.countDiffHandGame);
        var game = HandGameController.Instance;
        Assert.Equal("Falling 2", game.animatorBot!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Matches("^Dance[123]$", game.animatorPlayer!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(-160f, MathUtil.WrapSigned(game.playerBody!.LocalEulerAngles.Y), 1);
        // The table slides from x = 0 to -3 when the game ends; a retry has to bring it back.
        Assert.Equal(-3f, game.table!.Position.X, 2);
        var cam = CameraHandGame.Instance!;
        Assert.True(Vector3.Distance(cam.m_PostionEndGame!.Position, cam.CameraHandle!.Node.Position) < 0.01f);
        Assert.Equal(75f, cam.CameraHandle.FieldOfView, 2);
    }

    /// <summary>
    /// The loss swaps the roles of the win: the player falls, the opponent dances, no gold is paid,
    /// and the counter stays at 0 so the level is not raised.
    /// </summary>
    [Fact]
    public void A_careless_player_stops_on_the_hand_that_loses_and_is_shot()
    {
        using var r = Start();
        var player = new HandGameAutoPlayer();
        r.Play(player, AutoSkill.Careless, HandGameAutoPlayer.WrongHand);
        Assert.Equal(3, HandGameController.Judge(Me.typeHand, Bot.typeHand));
        Assert.True(Ui.m_PanelLose!.ActiveSelf);
        Assert.True(HandGameController.Instance!.isDefeat);
        Assert.True(Ui.Outcome.IsDefeat);
        Assert.Equal(1, r.Count(MarblesRun.Ev(RoundFlow.EventLose)));
        Assert.Equal(0, r.Count(MarblesRun.Ev(RoundFlow.EventWin)));
        Assert.Equal(0, GameRes.Gold);
        Assert.Equal(0, HandGameController.countDiffHandGame);
        var game = HandGameController.Instance;
        Assert.Equal("Falling 2", game.animatorPlayer!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Matches("^Dance[123]$", game.animatorBot!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(1, game.shooter!.Shots);
        Assert.Equal(-3f, game.table!.Position.X, 2);
    }

    [Fact]
    public void The_countdown_ending_in_the_players_turn_makes_both_fall_and_Next_counts_a_loss()
    {
        using var r = Start(beforeScene: () =>
        {
            // Seven seconds are chosen so that the clock runs out in the player's turn: the
            // opponent swings for the stored 2 s, the turn passes 2 s later, and about 3 s are
            // left.
            Prefs.SetFloat(UIHandGameController.TimeKey, 7f);
            Prefs.SetInt(CheckHandBot.DelayKey, 2);
        }, configure: s => s.AdFillInterstitial = 0);
        PressStart(r);
        Assert.InRange(Ui.timeRemaining, 6.9f, 7f);
        UntilMyTurn(r);
        Assert.InRange(Ui.timeRemaining, 2.5f, 3.1f);
        // the player does nothing; the clock runs out during their turn
        Assert.True(r.Until(() => !Ui.timerIsRunning, 4f));
        Assert.True(Me.Node.ActiveInHierarchy, "it was the player's turn");
        Assert.Equal("00:00:000", Ui.m_TextTimeDownCheck!.text);
        Assert.Contains(UIHandGameController.TimeOutLine, Log.Captured());
        var game = HandGameController.Instance!;
        Assert.True(game.isDefeat);
        r.Frames(2);
        Assert.Equal("Falling 2", game.animatorPlayer!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal("Falling 2", game.animatorBot!.GetCurrentAnimatorStateInfo(0).name);
        Assert.False(Ui.m_PanelInGame!.ActiveSelf);
        // a late press on the stop button judges nothing
        Me.StopArowCheckHand();
        // 2.5 s falls short of the 3 s wait and the further second goes past it, so the two checks
        // enclose the moment the panel appears.
        r.Seconds(2.5f);
        Assert.False(Ui.m_PanelLose!.ActiveSelf, "the lose panel comes 3 s after the time-out");
        Assert.True(r.Until(() => Ui.m_PanelLose.ActiveSelf, 1f));
        // The extra wait gives a second end panel, or a late result of the ignored press, time to
        // show up in the counts below.
        r.Seconds(3f);
        Assert.Equal(1, Ui.EndPanels);
        Assert.Equal(0, Me.Judgements);
        Assert.Equal(1, r.Count(MarblesRun.Ev(RoundFlow.EventLose)));
        Assert.False(Ui.m_PanelCompleted!.ActiveSelf);

        // Next counts the day as lost and leaves it
        r.H.Click(Ui.m_ButtonNextLevel[1]);
        // The list holds the day's zero-based place in its season of six, so day 4 is stored as (4
        // - 1) % 6 = 3.
        Assert.Equal(new List<int> { 3 }, PrefsUtils.DefeatLevels);
        Assert.Equal(5, GameRes.Level);
        Assert.Contains(MarblesRun.Ev(RoundFlow.EventNext), r.Analytics);
    }

    /// <summary>
    /// The scripted player copies the opponent's hand until three draws are counted and then picks
    /// a losing one, so one game shows the bonus growing and ends on a panel that offers a retry.
    /// </summary>
    [Fact]
    public void The_same_hand_is_a_draw_three_draws_add_150_degrees_per_second_and_a_fresh_start_clears_them()
    {
        using var r = Start(beforeScene: () => Prefs.SetInt(CheckHandBot.DelayKey, 2), configure: s => s.AdFillInterstitial = 0);
        // With this value a retry is paid by an interstitial, and with the fill at 0 there is none
        // to show, so the retry below returns to the menu at once.
        Prefs.SetInt("cf_type_game_lose", 2);
        var player = new HandGameAutoPlayer();
        player.Pick = bot => Ui.Draws < 3 ? bot : HandGameAutoPlayer.LosesTo(bot);
        var speeds = new List<(float Bonus, float Mine, float Rival)>();
        var clock = new List<float>();
        int seenDraws = 0;
        bool drawPanelSeen = false;
        var ctx = new AutoPlayContext(r.H.World, r.H.Input, r.Day, AutoSkill.Careful);
        for (int f = 0; f < 60 * 60 && !ctx.StepWith(player); f++)
        {
            drawPanelSeen |= Ui.m_PanelDraw!.ActiveSelf;
            // The draw count changes before the replay begins; waiting for the clock as well means
            // the speeds are read in the new round.
            if (Ui.Draws != seenDraws && Ui.timerIsRunning)
            {
                // a new round after a draw: both arrows at the level's speed plus the bonus so far
                seenDraws = Ui.Draws;
                speeds.Add((BaseCheckHand.SPEED_BONUS_TIME, Me.m_Speed, Bot.m_Speed));
                clock.Add(Ui.timeRemaining);
            }
        }
        Assert.True(drawPanelSeen);
        Assert.Equal(3, Ui.Draws);
        // The Easy speed of 250 plus the bonus: 250 + 50 = 300, then 350, then 400, the same for
        // both arrows.
        Assert.Equal(new[] { (50f, 300f, 300f), (100f, 350f, 350f), (150f, 400f, 400f) }, speeds);
        // the countdown carries on through the draws
        Assert.True(clock[0] < 120f && clock[1] < clock[0] && clock[2] < clock[1], string.Join(" ", clock));
        // draws send no event; the loss that ended the game sends one
        Assert.Equal(0, r.Count(MarblesRun.Ev(RoundFlow.EventWin)));
        Assert.Equal(1, r.Count(MarblesRun.Ev(RoundFlow.EventLose)));
        Assert.True(Ui.m_PanelLose!.ActiveSelf);

        // a retry goes back to the menu; its start is a fresh one: a full countdown and no bonus
        r.H.Click(Ui.m_ButtonResetLevel[0]);
        Assert.True(Ui.m_PanelMenuGame!.ActiveSelf);
        // The bonus is static and survives the retry. It is the start press, not the return to the
        // menu, that sets it to 0, so this check has to come before PressStart.
        Assert.Equal(150f, BaseCheckHand.SPEED_BONUS_TIME);
        PressStart(r);
        Assert.Equal(0f, BaseCheckHand.SPEED_BONUS_TIME);
        Assert.Equal(120f, Ui.timeRemaining, 1);
        Assert.Equal(250f, Me.m_Speed);
        Assert.Equal(250f, Bot.m_Speed);
        Assert.Equal(0, Ui.Draws);
    }

    /// <summary>
    /// Up to and including 32 degrees either way is Rock, beyond that to just under 76 is Paper on
    /// the negative side and Scissors on the positive. At 76 exactly and further out there is no
    /// hand, and HandAt returns null.
    /// </summary>
    [Theory]
    [InlineData(-32f, TypeHand.Rock)]
    [InlineData(32f, TypeHand.Rock)]
    [InlineData(0f, TypeHand.Rock)]
    [InlineData(-31.99f, TypeHand.Rock)]
    [InlineData(-32.01f, TypeHand.Paper)]
    [InlineData(-75.99f, TypeHand.Paper)]
    [InlineData(32.01f, TypeHand.Scissors)]
    [InlineData(75.99f, TypeHand.Scissors)]
    [InlineData(76f, null)]
    [InlineData(-76f, null)]
    [InlineData(-80f, null)]
    [InlineData(81f, null)]
    public void The_sector_under_the_arrow_is_the_hand_and_32_degrees_either_way_is_rock(float angle, TypeHand? hand)
    {
        Assert.Equal(hand, BaseCheckHand.HandAt(angle));
        using var r = Start();
        // Both selectors are tried because typeHand is read from the player and bot classes
        // separately, as the casts below show.
        foreach (BaseCheckHand sel in new BaseCheckHand[] { Me, Bot })
        {
            // start from a hand that differs from the expected one, so "nothing changes" is visible
            sel.m_CurrentPoin = hand == TypeHand.Paper ? 50f : -50f;
            sel.CheckHandType();
            var before = sel is CheckHandPlayer p0 ? p0.typeHand : ((CheckHandBot)sel).typeHand;
            sel.m_CurrentPoin = angle;
            sel.CheckHandType();
            var now = sel is CheckHandPlayer p1 ? p1.typeHand : ((CheckHandBot)sel).typeHand;
            // Without a sector the last hand stands: for 81 the selector was first set to -50,
            // which is Paper, and must still show Paper.
            Assert.Equal(hand ?? before, now);
            Assert.Equal((hand ?? before).ToString(), sel.TextCurrentHand!.text);
            // The icons are indexed by the numeric value of TypeHand, so the order of the list and
            // of the enum must stay the same.
            for (int i = 0; i < 3; i++) Assert.Equal(i == (int)now, sel.IconTypeHands[i].Node.ActiveSelf);
        }
    }

    [Fact]
    public void The_arrows_swing_on_the_physics_steps_between_76_degrees_either_way_and_carry_on_from_round_to_round()
    {
        using var r = Start(2); // Hard: 350 degrees per second
        PressStart(r);
        Assert.Equal(350f, Bot.m_Speed);
        var angles = new List<float>();
        float last = Bot.m_CurrentPoin;
        bool sawMinus = false, sawPlus = false;
        int steps = 0;
        while (!Bot.m_IsStop)
        {
            r.Frames(1);
            // A frame may pass without a physics step, and then the angle is unchanged and there
            // is nothing to measure.
            if (Bot.m_CurrentPoin == last) continue;
            float d = Bot.m_CurrentPoin - last;
            // whole physics steps of 0.02 s at 350 degrees per second
            float perStep = Time.fixedDeltaTime * 350f;
            // One step is 0.02 * 350 = 7 degrees. The difference divided by 7 must be a whole
            // number, give or take a thousandth, whatever the number of steps in the frame.
            Assert.InRange(MathF.Abs(d) / perStep - MathF.Round(MathF.Abs(d) / perStep), -1e-3f, 1e-3f);
            steps += (int)MathF.Round(MathF.Abs(d) / perStep);
            // The arrow turns after it has reached the limit, so it may overshoot by up to one
            // step. From 0 in steps of 7 it passes 76 at the eleventh, on 77.
            Assert.InRange(Bot.m_CurrentPoin, -76f - perStep, 76f + perStep);
            if (Bot.m_CurrentPoin <= -76f) sawMinus = true;
            if (Bot.m_CurrentPoin >= 76f) sawPlus = true;
            Assert.Equal(Bot.m_CurrentPoin, MathUtil.WrapSigned(Bot.Arrow!.LocalEulerAngles.Z), 2);
            angles.Add(Bot.m_CurrentPoin);
            last = Bot.m_CurrentPoin;
        }
        Assert.True(angles[0] < 0f, "the first sweep goes towards negative angles");
        Assert.True(sawMinus && sawPlus, "the arrow turns back at both ends");
        // At 50 steps per second, 2 to 4 s make 100 to 200 steps, with 2 spare at either end.
        Assert.InRange(steps, 2 * 50 - 2, 4 * 50 + 2); // it stopped after 2 to 4 s of steps
        Assert.InRange(Bot.LastDelay, 2, 4);
        Assert.Contains("Speed Rot Arrow: 350", Log.Captured());
        // stopped, the arrow stays; the player's arrow has not moved during the opponent's turn
        float stoppedAt = Bot.m_CurrentPoin;
        // The player's arrow stands at 0 because it gets no steps while the opponent plays; both
        // moving together would show here.
        Assert.Equal(0f, Me.m_CurrentPoin);
        r.Seconds(1f);
        Assert.Equal(stoppedAt, Bot.m_CurrentPoin);
        // the next round starts where it stopped
        Ui.SetInit(false);
        Assert.Equal(stoppedAt, Bot.m_CurrentPoin);
    }

    /// <summary>
    /// The speed is 250 plus 50 per counter step, so 6 gives 250 + 6 * 50 = 550. A counter of 8
    /// does not go further and gets the same level and speed as 6.
    /// </summary>
    [Theory]
    [InlineData(0, Level.Easy, 250f)]
    [InlineData(1, Level.Medium, 300f)]
    [InlineData(2, Level.Hard, 350f)]
    [InlineData(3, Level.Extreme, 400f)]
    [InlineData(4, Level.Crazed, 450f)]
    [InlineData(5, Level.Pro, 500f)]
    [InlineData(6, Level.Hacker, 550f)]
    [InlineData(8, Level.Hacker, 550f)]
    public void The_counter_sets_the_level_and_the_arrows_speed(int counter, Level level, float speed)
    {
        using var r = Start(counter);
        PressStart(r);
        Assert.Equal(level, HandGameController.levelOfDifficult);
        Assert.Equal(speed, Bot.m_Speed);
        Assert.Equal(speed, Me.m_Speed);
    }

    [Fact]
    public void At_six_the_counter_stays_at_six_after_a_win()
    {
        using var r = Start(6);
        r.Play(new HandGameAutoPlayer(), AutoSkill.Careful);
        Assert.True(Ui.m_PanelCompleted!.ActiveSelf);
        Assert.Equal(Level.Hacker, HandGameController.levelOfDifficult);
        Assert.Equal(6, HandGameController.countDiffHandGame);

        // From 5 a win still adds one, which shows that 6 is a cap and not that wins leave a high
        // counter alone.
        using var r2 = Start(5);
        r2.Play(new HandGameAutoPlayer(), AutoSkill.Careful);
        Assert.Equal(6, HandGameController.countDiffHandGame);
    }

    /// <summary>
    /// Presses the stop button twice on the screen and calls its handler twice more directly, then
    /// waits for the result, so both a disabled button and a repeated call are covered.
    /// </summary>
    [Fact]
    public void A_second_stop_press_in_one_turn_starts_no_second_judgement()
    {
        using var r = Start(beforeScene: () => Prefs.SetInt(CheckHandBot.DelayKey, 3));
        PressStart(r);
        UntilMyTurn(r);
        var stop = Me.m_BtnCheckHandType!;
        r.H.Click(stop);
        Assert.True(Me.m_IsStop);
        Assert.Equal(1, Me.Judgements);
        Assert.False(stop.Interactable);
        float at = Me.m_CurrentPoin;
        // pressed again on the screen, and called again directly, within the same turn
        r.H.Click(stop);
        Me.StopArowCheckHand();
        Assert.Equal(1, Me.Judgements);
        // The second click does not reach the handler because the button is no longer
        // interactable, so the direct call is the first one counted as ignored. The later direct
        // call makes it 2.
        Assert.Equal(1, Me.IgnoredPresses);
        r.Seconds(1.5f);
        Me.StopArowCheckHand();
        Assert.Equal(at, Me.m_CurrentPoin);
        // one result: a draw replays the round, a win or a loss ends on one panel
        Assert.True(r.Until(() => Ui.m_PanelDraw!.ActiveSelf || Ui.m_PanelCompleted!.ActiveSelf || Ui.m_PanelLose!.ActiveSelf, 5f));
        r.Seconds(4f);
        // The hand is left to chance, so the result may be a draw or an end. Adding both counters
        // gives the number of results in either case, and it must be one.
        int judged = Ui.Draws + Ui.EndPanels;
        Assert.Equal(1, judged);
        Assert.Equal(1, Me.Judgements);
        Assert.Equal(2, Me.IgnoredPresses);
    }

    [Fact]
    public void The_rivals_delay_is_two_three_or_four_seconds_unless_one_is_stored()
    {
        using var r = Start();
        var seen = new HashSet<int>();
        // With nothing stored, DelayCheckHand draws a new number each time it is read. Code that
        // needs the delay really used has to read LastDelay, since a second read may differ.
        for (int i = 0; i < 200; i++) seen.Add(Bot.DelayCheckHand);
        Assert.Equal(new[] { 2, 3, 4 }, seen.Order());
        Prefs.SetInt(CheckHandBot.DelayKey, 3);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(3, Bot.DelayCheckHand));

        PressStart(r);
        float started = r.H.World.Time.Time;
        Assert.True(r.Until(() => Bot.m_IsStop, 5f));
        // The stored 3 s are the length of the opponent's swing, with a few frames allowed.
        Assert.InRange(r.H.World.Time.Time - started, 2.98f, 3.04f);
        Assert.True(Bot.bar!.ActiveSelf, "the opponent's bar shows during its turn");
        Assert.False(Me.Node.ActiveSelf);
        Assert.True(r.Until(() => Me.Node.ActiveSelf, 2.1f));
        // The turn passes 2 s after the opponent stops: 3 + 2 = 5 s from the start.
        Assert.InRange(r.H.World.Time.Time - started, 4.98f, 5.04f);
        Assert.False(Bot.bar.ActiveSelf);
        Assert.True(Me.panel!.ActiveSelf);
    }

    /// <summary>
    /// Time below zero reads as zero, so an overrun of the last frame never shows a minus sign. The
    /// fractions .5, .25 and .125 are exact in a float, so the thousandths do not depend on
    /// rounding: 61.25 is 1 minute, 1 second and 250.
    /// </summary>
    [Theory]
    [InlineData(120f, "02:00:000")]
    [InlineData(59.5f, "00:59:500")]
    [InlineData(61.25f, "01:01:250")]
    [InlineData(600.125f, "10:00:125")]
    [InlineData(0f, "00:00:000")]
    [InlineData(-3f, "00:00:000")]
    public void The_countdown_reads_minutes_seconds_and_thousandths(float t, string text)
    {
        Assert.Equal(text, UIHandGameController.DisplayTime(t));
    }
}
