/*
 * Plays the shell game with bowls and marbles in a simulated run and checks how the stored counter
 * picks the level, how the swaps move the bowls and what a right or wrong tap leads to. Start
 * stores the counter and loads day 10; from there a test either calls PressStart and watches the
 * shuffle itself or lets r.Play drive a BowlsAutoPlayer to the end. Game and Ui go through the
 * static BowlsController.Instance, so they need a loaded scene. The level is static as well and
 * outlives a single game, which several expectations depend on. The pair draw is also tested
 * alone, without a scene.
 */
using System.Numerics;
using Engine;
using Game;
using Marbles;
using plexon.sdk;
using Level = Marbles.BowlsController.LevelOfDifficultBowls;

namespace Game.Tests.Marbles;

public class BowlsTests
{
    /// <summary>
    /// Evaluated on each access, so after LoadGame it gives the controller that Instance holds by
    /// then. A reference kept in a local would stay with the earlier game.
    /// </summary>
    private static BowlsController Game => BowlsController.Instance!;
    private static UIBowlsController Ui => Game.uiBowlsController!;

    /// <summary>Day 10 (season 2) is the bowls game; <paramref name="counter"/> is stored before the day loads.</summary>
    private static MarblesRun Start(int counter = 0, Action<GameSettings>? configure = null, Action? beforeScene = null)
    {
        // The callback writes the counter first and calls beforeScene second, so a test can add
        // prefs or overwrite the counter before the level is picked.
        var r = new MarblesRun(10, configure, () => { Prefs.SetInt(BowlsController.CounterKey, counter); beforeScene?.Invoke(); });
        r.Settle();
        return r;
    }

    /// <summary>
    /// Needs a run that is still at its menu, since the first check expects the menu panel to be
    /// up. The shuffle begins from this click, so a test must save starting positions before
    /// calling it.
    /// </summary>
    private static void PressStart(MarblesRun r)
    {
        Assert.True(Ui.m_PanelMenuGame!.ActiveSelf);
        r.H.Click(Ui.m_ButtonShowIngame!);
        Assert.False(Ui.m_PanelMenuGame.ActiveSelf);
        Assert.True(Ui.m_PanelInGame!.ActiveSelf);
        Assert.Equal(BowlsController.NoticeText, Ui.TextInstruction!.text);
    }

    /// <summary>
    /// Expected x by bowl index, left to right and centred on 0: three bowls stand 0.45 apart, four
    /// stand 0.4 apart.
    /// </summary>
    private static float[] RowX(int n) => n == 3 ? new[] { -0.45f, 0f, 0.45f } : new[] { -0.6f, -0.2f, 0.2f, 0.6f };

    /// <summary>
    /// Measures the swap length from outside: the world time is noted whenever SwapsDone changes,
    /// and the gap between two neighbouring notes is one swap.
    /// </summary>
    [Fact]
    public void Counter_zero_gives_three_bowls_and_five_swaps_of_four_tenths_of_a_second()
    {
        using var r = Start(0);
        Assert.Equal(Level.Easy, BowlsController.levelOfDifficult);
        Assert.Equal((5, 0.4f, 3), (Game.countSwap, Game.duration, Game.amountBowls));
        var fourth = Game.listBowls[3];
        // Kept so that the end of the test can show that no swap touched the unused bowl.
        var fourthAt = fourth.Position;
        Assert.False(fourth.ActiveSelf);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Game.listBowls[i].ActiveSelf);
            Assert.Equal(RowX(3)[i], Game.listBowls[i].Position.X, 3);
            Assert.Equal(-1f, Game.listBowls[i].Up.Y, 3); // upside down
        }

        PressStart(r);
        var starts = new List<float>();
        int seen = 0;
        // The condition doubles as a probe: while Until polls it, it records swap times and checks
        // that the fourth bowl stays hidden. Five swaps of 0.4 s take about 2 s, well inside the
        // 10 s limit.
        Assert.True(r.Until(() =>
        {
            // One entry is added per change seen, so two swaps finishing between two polls would
            // leave fewer than the five entries expected below.
            if (Game.SwapsDone != seen) { seen = Game.SwapsDone; starts.Add(r.H.World.Time.Time); }
            Assert.False(fourth.ActiveSelf);
            return Game.stopMoveToBowls;
        }, 10f));
        Assert.Equal(5, starts.Count);
        // A change is seen at the next poll, not at the exact instant, hence the small margin
        // around 0.4 s.
        for (int i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 0.39f, 0.42f);
        // Index 3 is excluded because that bowl is not in play at this level.
        Assert.All(Game.Pairs, p => Assert.True(p.First is >= 0 and < 3 && p.Second is >= 0 and < 3 && p.First != p.Second));
        Assert.Equal(fourthAt, fourth.Position);
        // the shuffle is over: the bowls take taps and the player is asked to choose
        Assert.All(Game.listBowls, b => Assert.True(b.GetComponent<Collider>()!.Enabled));
        Assert.Equal(BowlsController.ChooseText, Ui.TextInstruction!.text);
        Assert.True(Ui.instructionBox!.ActiveSelf);
    }

    /// <summary>
    /// The rows for 3 and 9 expect Hacker, which holds only while the static level still has its
    /// starting value; a level carried over from an earlier game would show here instead.
    /// </summary>
    [Theory]
    [InlineData(0, Level.Easy, 5, 0.4f, 3)]
    [InlineData(1, Level.Medium, 10, 0.25f, 4)]
    [InlineData(2, Level.Hard, 15, 0.2f, 4)]
    [InlineData(3, Level.Hacker, 30, 0.15f, 4)]   // no row: the level of the run so far, Hacker at the start
    [InlineData(4, Level.Extreme, 20, 0.175f, 4)]
    [InlineData(5, Level.Crazed, 20, 0.15f, 4)]
    [InlineData(6, Level.Pro, 25, 0.15f, 4)]
    [InlineData(7, Level.Hacker, 30, 0.15f, 4)]
    [InlineData(9, Level.Hacker, 30, 0.15f, 4)]   // no row either
    public void The_counter_picks_the_level_and_its_swaps_right_after_the_program_starts(int counter, Level level, int swaps, float seconds, int bowls)
    {
        using var r = Start(counter);
        Assert.Equal(level, BowlsController.levelOfDifficult);
        Assert.Equal((swaps, seconds, bowls), (Game.countSwap, Game.duration, Game.amountBowls));
        Assert.Equal(bowls == 4, Game.listBowls[3].ActiveSelf);
        for (int i = 0; i < bowls; i++) Assert.Equal(RowX(bowls)[i], Game.listBowls[i].Position.X, 3);
        Assert.Contains(swaps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " SWAPS", Ui.levelText!.text);
    }

    /// <summary>
    /// Counterpart of the row for 3 in the theory above: there nothing had been played and the
    /// level is Hacker, here a won game at counter 2 has set it to Hard and loading the next game
    /// leaves it alone.
    /// </summary>
    [Fact]
    public void A_counter_of_three_after_a_game_at_two_keeps_that_games_level()
    {
        using var r = Start(2);
        Assert.Equal(Level.Hard, BowlsController.levelOfDifficult);
        r.Play(new BowlsAutoPlayer(), AutoSkill.Careful);
        Assert.Equal(3, BowlsController.countDifficutBowls);
        // the next bowls game of this run: counter 3 has no row, the level stays Hard
        r.H.Host.LoadGame(MarbleDay.Stage, false);
        r.Frames(2);
        Assert.Equal(Level.Hard, BowlsController.levelOfDifficult);
        Assert.Equal((15, 0.2f, 4), (Game.countSwap, Game.duration, Game.amountBowls));
    }

    /// <summary>
    /// Checks the rule twice: CounterAfterWin as a plain function, then six won games in one run
    /// whose counter has to take the same path.
    /// </summary>
    [Fact]
    public void Each_win_walks_the_counter_up_to_four_and_then_between_three_and_four()
    {
        Assert.Equal(new[] { 1, 2, 3, 4, 3, 4, 3 }, new[] { 0, 1, 2, 3, 4, 3, 4 }.Select(BowlsController.CounterAfterWin));
        // A value beyond the table also goes to 3, so a large stored counter joins the 3 and 4
        // cycle after one win.
        Assert.Equal(3, BowlsController.CounterAfterWin(9));

        using var r = Start(0);
        var walk = new List<int>();
        var levels = new List<Level>();
        for (int game = 0; game < 6; game++)
        {
            // The level is read before the game and the counter after it, so the two lists are
            // offset by one: the fourth game starts at counter 3, is played at Hard and leaves 4.
            levels.Add(BowlsController.levelOfDifficult);
            r.Play(new BowlsAutoPlayer(), AutoSkill.Careful);
            Assert.True(Ui.m_PanelCompleted!.ActiveSelf);
            walk.Add(BowlsController.countDifficutBowls);
            r.H.Host.LoadGame(MarbleDay.Stage, false);
            r.Frames(2);
            r.Settle();
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 3, 4 }, walk);
        // counter 3 keeps the level of the game before it
        Assert.Equal(new[] { Level.Easy, Level.Medium, Level.Hard, Level.Hard, Level.Extreme, Level.Extreme }, levels);
        // With no loss event for round 2, the season of day 10, the walk above consists purely of
        // wins.
        Assert.Equal(0, r.Count(MarblesRun.Ev(RoundFlow.EventLose, 2)));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void The_pair_draw_never_pairs_a_bowl_with_itself(int n)
    {
        var pairs = new HashSet<(int, int)>();
        var partnersOfMiddle = new HashSet<int>();
        // Five fixed seeds with 400 draws make 2000 pairs per n, plenty for each combination to
        // turn up, and fixed seeds make the result repeatable.
        foreach (int seed in new[] { 1, 7, 42, 1234, 99999 })
        {
            var rnd = new Random(seed);
            for (int i = 0; i < 400; i++)
            {
                var (a, b) = BowlsController.RandListBowls(rnd, n);
                Assert.InRange(a, 0, n - 1);
                Assert.InRange(b, 0, n - 1);
                Assert.NotEqual(a, b);
                // Stored smaller index first, so (2, 0) and (0, 2) count as one pair. That gives 3
                // possible pairs for three bowls and 6 for four.
                pairs.Add((Math.Min(a, b), Math.Max(a, b)));
                // Here the order does matter: partners are collected when bowl 1 is drawn first,
                // so it must be seen going left to 0 as well as right to 2 or 3.
                if (a == 1) partnersOfMiddle.Add(b);
            }
        }
        // every pair of bowls gets swapped sooner or later; the second bowl from the left can go either way
        Assert.Equal(n * (n - 1) / 2, pairs.Count);
        Assert.Equal(n == 3 ? new[] { 0, 2 } : new[] { 0, 2, 3 }, partnersOfMiddle.Order());
    }

    /// <summary>
    /// Replays the recorded pairs on a copy of the starting places and compares the outcome with
    /// where the bowls really stand. Position errors would add up over 30 swaps, so the 0.01 limit
    /// also catches a swap that starts before the last one has landed exactly.
    /// </summary>
    [Fact]
    public void Every_swap_trades_the_two_bowls_places_round_a_half_circle_even_when_swaps_follow_each_other()
    {
        using var r = Start(3); // Hacker: 30 swaps of 0.15 s, one right after the other
        var slots = Game.listBowls.Select(b => b.Position).ToArray();
        PressStart(r);
        float maxOffRow = 0f;
        Assert.True(r.Until(() =>
        {
            // Distance from z = 0. Bowls sliding straight along x would add nothing to it.
            foreach (var b in Game.listBowls) maxOffRow = MathF.Max(maxOffRow, MathF.Abs(b.Position.Z));
            return Game.stopMoveToBowls;
        }, 12f));
        Assert.Equal(30, Game.SwapsDone);
        Assert.Equal(30, Game.Pairs.Count);
        Assert.True(maxOffRow > 0.15f, "the bowls go round each other, not through");

        // where each bowl must be if every swap traded the two places: the pairs applied in order
        var expect = (Vector3[])slots.Clone();
        // Pairs hold bowl indices, not places. After (0, 1) and then (1, 2), bowl 0 stands in
        // place 1, bowl 1 in place 2 and bowl 2 in place 0.
        foreach (var (a, b) in Game.Pairs) (expect[a], expect[b]) = (expect[b], expect[a]);
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(expect[i], Game.listBowls[i].Position) < 0.01f, $"bowl {i}: {Game.listBowls[i].Position} instead of {expect[i]}");
        Assert.NotEqual(slots, Game.listBowls.Select(b => b.Position).ToArray());
        // the pivot turned half a turn per swap: 30 half turns, a whole number of full turns
        Assert.Equal(0f, MathUtil.WrapSigned(Game.Node.LocalEulerAngles.Y), 1);
        // the marbles went with their bowl through every swap
        Assert.All(Game.listMarbles, m => Assert.True(Vector3.Distance(m.Position, Game.listBowls[Game.TargetBowl].Position) < 0.01f));
    }

    /// <summary>
    /// The winning bowl is the one the marbles have as parent, wherever they are at that moment.
    /// The test lifts them 12 units and checks that they are still more than 1 unit away when the
    /// tap is allowed.
    /// </summary>
    [Fact]
    public void Tapping_the_bowl_with_the_marbles_wins_even_while_the_marbles_are_still_flying_in()
    {
        using var r = Start(0);
        PressStart(r);
        // TargetBowl is -1 until a bowl has been chosen, so indexing listBowls earlier would
        // throw.
        Assert.True(r.Until(() => Game.TargetBowl >= 0, 3f));
        var target = Game.listBowls[Game.TargetBowl];
        Assert.All(Game.listMarbles, m => Assert.Same(target, m.Parent));
        // send the marbles far off: their flight outlasts the shuffle
        foreach (var m in Game.listMarbles) m.Position += new Vector3(0, 12f, 0);
        // a tap during the shuffle does nothing: the colliders are off
        r.Seconds(2.3f);
        // If the shuffle had ended by now, the tap below would be a valid one and prove nothing
        // about taps during the shuffle.
        Assert.False(Game.stopMoveToBowls);
        var tap = new AutoPlayContext(r.H.World, r.H.Input, r.Day, AutoSkill.Careful).ScreenPointOf(target.Position + new Vector3(0, 0.08f, 0))!.Value;
        r.H.Input.Tap(tap);
        r.Frames(3);
        Assert.False(Game.Decided);
        // Decided shows that no result came out; Taps shows that the bowl itself never got the
        // tap.
        Assert.Equal(0, target.GetComponent<Bowls>()!.Taps);

        var player = new BowlsAutoPlayer();
        var ctx = new AutoPlayContext(r.H.World, r.H.Input, r.Day, AutoSkill.Careful);
        Assert.True(r.Until(() => Game.stopMoveToBowls, 5f));
        Assert.All(Game.listMarbles, m => Assert.True(Vector3.Distance(m.Position, target.Position) > 1f, "still on the way"));
        // Ends when StepWith returns true, or after 600 steps, so a stuck player fails the checks
        // below instead of hanging the test.
        for (int f = 0; f < 600 && !ctx.StepWith(player); f++) { }

        Assert.Same(target, player.Tapped);
        Assert.True(Ui.m_PanelCompleted!.ActiveSelf);
        Assert.False(Game.isDefeat);
        Assert.False(Ui.Outcome.IsDefeat);
        Assert.True(target.GetComponent<Bowls>()!.IsCheckBowls);
        // On a win the marbles pass from the bowl to the day's root, so further movement of the
        // bowl no longer carries them.
        Assert.Equal(0, target.ChildCount);
        Assert.All(Game.listMarbles, m => Assert.Same(r.Day, m.Parent));
        Assert.Equal(1, r.Count(MarblesRun.Ev(RoundFlow.EventWin, 2)));
        Assert.InRange(Ui.Reward, 1000000, 4999999);
        Assert.Equal(Ui.Reward, GameRes.Gold);
        Assert.Equal(1, BowlsController.countDifficutBowls);
        Assert.Equal("Falling 2", Game.animatorBot!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Matches("^Dance[123]$", Game.animatorPlayer!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(1, Game.shooter!.Shots);
        Assert.All(Game.listBowls, b => Assert.False(b.GetComponent<Collider>()!.Enabled));
        Assert.False(Ui.instructionBox!.ActiveSelf);
        Assert.Contains("Win", Log.Captured());
    }

    /// <summary>
    /// Mirror of the win: the player falls and the opponent dances, no gold is paid, and the
    /// counter stays at 1 so the same level comes up again.
    /// </summary>
    [Fact]
    public void Tapping_any_other_bowl_loses_and_the_player_is_shot()
    {
        using var r = Start(1);
        var player = new BowlsAutoPlayer();
        r.Play(player, AutoSkill.Careless, BowlsAutoPlayer.WrongBowl);
        var target = Game.listBowls[Game.TargetBowl];
        Assert.NotSame(target, player.Tapped);
        Assert.True(Ui.m_PanelLose!.ActiveSelf);
        Assert.True(Game.isDefeat);
        Assert.True(Ui.Outcome.IsDefeat);
        Assert.Equal(1, r.Count(MarblesRun.Ev(RoundFlow.EventLose, 2)));
        Assert.Equal(0, r.Count(MarblesRun.Ev(RoundFlow.EventWin, 2)));
        Assert.Equal(0, GameRes.Gold);
        Assert.Equal(1, BowlsController.countDifficutBowls);
        // the marbles are still under the right bowl; the wrong one is open and lifted away
        Assert.All(Game.listMarbles, m => Assert.Same(target, m.Parent));
        var tapped = player.Tapped!.GetComponent<Bowls>()!;
        Assert.True(tapped.IsCheckBowls);
        Assert.True(Vector3.Distance(tapped.positonOpenBowls!.Position, tapped.Node.Position) < 0.05f);
        Assert.Equal("Falling 2", Game.animatorPlayer!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Matches("^Dance[123]$", Game.animatorBot!.GetCurrentAnimatorStateInfo(0).name);
        // WrapSigned turns the angle into its signed form, so a stored 200 degrees compares equal
        // to -160.
        Assert.Equal(-160f, MathUtil.WrapSigned(Game.playerBody!.LocalEulerAngles.Y), 1);
        Assert.Equal(1, Game.shooter!.Shots);
        Assert.Contains("Lose", Log.Captured());
        // no second tap is taken
        r.H.Input.Tap(new AutoPlayContext(r.H.World, r.H.Input, r.Day, AutoSkill.Careful).ScreenPointOf(target.Position) ?? Vector2.Zero);
        r.Frames(3);
        // The tap was aimed at the right bowl, so a count of 0 shows that a lost game cannot be
        // turned into a win afterwards.
        Assert.Equal(0, target.GetComponent<Bowls>()!.Taps);
    }
}
