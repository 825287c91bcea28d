/*
 * Runs the glass-bridge crowd through simulated play and checks head count, turn timing, guesses,
 * falls and the guards' volley. Each test builds its own GlassDay, moves it on by frames or
 * seconds, then reads what the bots recorded about themselves, such as Waits and Targets. Bots are
 * addressed by list position, which the first test ties to their id. Random draws are either
 * checked against a range or replaced through a bot's Coin. Timing checks sit just before and just
 * after a due moment, so the order of the time steps inside a test matters.
 */
using System.Numerics;
using Engine;
using Game;
using GlassBridgeGame;

namespace Game.Tests.GlassBridge;

/// <summary>The crowd: how many, where, when their turns start, how they wait and guess, and the guards' volley.</summary>
public class GlassBridgeBotTests
{
    /// <summary>A coin that always shows 1 and draws at the top of every range: the bot always guesses the breaking pane.</summary>
    private sealed class AlwaysOne : Random
    {
        /// <summary>
        /// The upper bound of Next is exclusive, so maxValue - 1 is the highest legal draw: Next(2)
        /// gives 1 and Next(0, 4) gives 3.
        /// </summary>
        public override int Next(int maxValue) => maxValue - 1;
        public override int Next(int minValue, int maxValue) => maxValue - 1;
        public override double NextDouble() => 0.999;
    }

    [Theory]
    [InlineData(5, 8)]
    [InlineData(10, 8)]
    [InlineData(11, 9)]
    public void Eight_bots_or_two_fewer_than_the_pairs_above_ten(int pairs, int bots)
    {
        // The pair count has to be in Prefs before the scene is built, hence beforeScene. Ten
        // pairs give 8 by either reading of the rule (10 - 2 = 8); eleven is the first case where
        // the subtraction shows, 11 - 2 = 9.
        using var d = new GlassDay(beforeScene: () => Prefs.SetInt("glassCount", pairs));
        d.Frames(3);
        Assert.Equal(bots, d.Bots.BotMovings.Count);
        Assert.Equal(bots, d.Bots.botCount);
        Assert.Equal(Enumerable.Range(0, bots), d.Bots.BotMovings.Select(b => b.id));
        foreach (var b in d.Bots.BotMovings)
        {
            var s = b.Node.LocalScale;
            foreach (var c in new[] { s.X, s.Y, s.Z }) Assert.InRange(c, 0.8f, 1.1f);
            var p = b.Node.LocalPosition;
            // Bot 0 has a fixed starting place, while the others are only held to a range.
            if (b.id == 0) { Assert.Equal(-0.6f, p.X, 3); Assert.Equal(-1.6f, p.Z, 3); }
            else { Assert.InRange(p.X, -1.2f, 1.2f); Assert.InRange(p.Z, -3.5f, -2f); }
            Assert.Equal("Player", b.Node.Tag);
            Assert.Same(d.Bridge, b.SetUpBridge);
            Assert.InRange(b.desiredPos.X, -1.5f, 1.5f);
            Assert.InRange(b.desiredPos.Z, -4f, -2f);
        }
        // the scales are drawn per axis
        Assert.Contains(d.Bots.BotMovings, b => b.Node.LocalScale.X != b.Node.LocalScale.Y);
    }

    [Fact]
    public void Bot_turns_start_half_a_second_into_play_one_every_three_and_a_half_seconds()
    {
        using var d = new GlassDay();
        d.AtMenu();
        d.PressPlay();
        Assert.True(d.Until(() => d.Player.OnPlay, 3f));
        var bots = d.Bots.BotMovings;
        Assert.All(bots, b => Assert.False(b.InTurnLoop));
        // 0.4 s and then 0.2 s more straddle the half-second mark, leaving the test at 0.6 s into
        // play for the loop below.
        d.Seconds(0.4f);
        Assert.False(bots[0].InTurnLoop);
        d.Seconds(0.2f);
        Assert.True(bots[0].InTurnLoop);
        Assert.False(bots[1].InTurnLoop);
        // Bot i is due at 0.5 + 3.5 x i seconds. For bot 1 that is 4.0 s: the checks fall at 0.6 +
        // 3.3 = 3.9 s and at 4.1 s. Each pass adds 3.5 s in total, so the margin stays 0.1 s on
        // both sides.
        for (int i = 1; i <= 3; i++)
        {
            d.Seconds(3.3f);
            Assert.False(bots[i].InTurnLoop, $"bot {i} still waits");
            d.Seconds(0.2f);
            // A bot that has fallen is out of its turn loop, so isFail also counts as proof that
            // it started.
            Assert.True(bots[i].InTurnLoop || bots[i].isFail, $"bot {i} has started");
        }
    }

    [Fact]
    public void Each_bot_waits_as_its_number_says_the_last_of_nine_four_seconds()
    {
        using var d = new GlassDay(beforeScene: () => Prefs.SetInt("glassCount", 11));
        d.StartRound();
        // The last bot's turn begins 0.5 + 8 x 3.5 = 28.5 s into play, so 40 s leaves it time to
        // record a wait.
        d.Seconds(40f);
        var bots = d.Bots.BotMovings;
        Assert.Equal(9, bots.Count);
        foreach (var b in bots)
        {
            Assert.NotEmpty(b.Waits);
            var allowed = b.id switch
            {
                0 => new[] { 0f, 1f, 2f, 3f },
                1 or 2 or 3 => new[] { 2.5f },
                4 or 5 => new[] { 2f, 3f },
                6 or 7 => new[] { 3f },
                _ => new[] { 4f },
            };
            // a bot whose next holding pane is taken waits 2.5 s instead
            Assert.All(b.Waits, w => Assert.True(allowed.Contains(w) || w == 2.5f, $"bot {b.id} waited {w}"));
        }
        // Bot 0 must record at least two different waits, which shows that its wait is not one
        // fixed number.
        Assert.Contains(bots[0].Waits, w => w != bots[0].Waits[0]);
        Assert.All(bots.Where(b => b.id is >= 1 and <= 3), b => Assert.All(b.Waits, w => Assert.Equal(2.5f, w)));
    }

    [Fact]
    public void Alone_on_the_bridge_the_last_of_nine_bots_waits_four_seconds_before_each_jump()
    {
        using var d = new GlassDay(beforeScene: () => Prefs.SetInt("glassCount", 11));
        d.AtMenu();
        var bots = d.Bots.BotMovings;
        var last = bots[8];
        // With the other eight inactive no one can occupy a pane ahead, so the 2.5 s substitute
        // wait cannot replace the four seconds under test.
        foreach (var b in bots.Take(8)) b.Node.SetActive(false);
        d.PressPlay();
        Assert.True(d.Until(() => d.Player.OnPlay, 3f));
        // its turn comes 8 x 3.5 s after the others' would have begun
        d.Seconds(0.5f + 8 * 3.5f - 0.1f);
        Assert.False(last.InTurnLoop);
        d.Seconds(0.2f);
        Assert.True(last.InTurnLoop);
        // The turn began about 0.1 s ago, so this stops at 3.9 s of the wait; the next 0.3 s
        // carries it past 4 s and the first jump is recorded.
        d.Seconds(3.8f);
        Assert.Empty(last.Targets);
        d.Seconds(0.3f);
        Assert.Single(last.Targets);
        Assert.Equal(4f, last.Waits[0]);
        // The first guess may be the breaking pane, in which case no second jump comes. The loop
        // therefore also ends on isFail, and the second wait is checked only if there was one.
        Assert.True(d.Until(() => last.Targets.Count == 2 || last.isFail, 8f));
        if (last.Targets.Count == 2) Assert.Equal(4f, last.Waits[1]);
        Assert.All(bots.Take(8), b => Assert.Empty(b.Targets));
    }

    [Fact]
    public void A_coin_on_the_breaking_pane_shatters_it_and_a_later_coin_on_the_gap_takes_the_holding_pane()
    {
        using var d = new GlassDay();
        d.StartRound();
        var bots = d.Bots.BotMovings;
        bots[0].Coin = new AlwaysOne();
        bots[1].Coin = new AlwaysOne();
        // Glasses and GlassesBreak run in step: the same index gives the holding and the breaking
        // pane of one pair.
        var hold0 = d.Bridge.Glasses[0];
        var break0 = d.Bridge.GlassesBreak[0];

        Assert.True(d.Until(() => bots[0].isFail, 8f), "bot 0 guesses the breaking pane and falls");
        Assert.Same(break0.Node, bots[0].Targets[0]);
        Assert.True(break0.IsShattered);
        Assert.Equal(Glass.Broken, break0.status);
        Assert.True(d.Until(() => bots[0].b, 2f));
        Assert.False(bots[0].InTurnLoop, "a falling bot's turns end");

        // bot 1's coin shows the breaking pane again, but it is gone: it takes the holding one, then guesses on
        Assert.True(d.Until(() => bots[1].Targets.Count >= 1, 10f));
        Assert.Same(hold0.Node, bots[1].Targets[0]);
        Assert.True(d.Until(() => bots[1].isFail, 12f));
        // Targets keeps the jumps in order. Bot 0 never got past the first pair, so the second
        // pair's breaking pane is still whole when bot 1 guesses it.
        Assert.Same(d.Bridge.GlassesBreak[1].Node, bots[1].Targets[1]);
        Assert.True(bots[1].botMove);
    }

    [Fact]
    public void A_broken_pane_stays_broken_and_a_contestant_who_lands_there_falls_through()
    {
        using var d = new GlassDay();
        d.StartRound();
        var bots = d.Bots.BotMovings;
        bots[0].Coin = new AlwaysOne();
        var gone = d.Bridge.GlassesBreak[0];
        Assert.True(d.Until(() => bots[0].isFail, 8f));
        Assert.True(gone.IsShattered);

        // the player cannot tap the gap
        d.Tap(gone);
        Assert.Equal(0, d.Player.JumpCount);

        // a bot that lands there falls; the pane neither breaks again nor holds
        var late = bots[4];
        // Bot 4's own turn comes only 0.5 + 4 x 3.5 = 14.5 s into play, so the jump is ordered
        // directly.
        late.BotJump(gone.Node);
        Assert.True(d.Until(() => late.b, 4f), "it falls through the gap");
        Assert.False(late.isFail, "no pane broke under it");
        Assert.Equal(Glass.Broken, gone.status);
        Assert.False(gone.Collider!.Enabled);
        // The one shatter counted is bot 0's; the later landing must not add another.
        Assert.Equal(1, gone.ShatterCount);
    }

    [Fact]
    public void Bots_never_jump_once_the_round_is_lost()
    {
        using var d = new GlassDay();
        d.StartRound();
        // Bot 0 starts at 0.5 s and waits 3 s at most, so it has jumped by the time the loss is
        // reported. Without that the closing check for a jump would fail, and equal counts would
        // prove nothing.
        d.Seconds(5f);
        d.GB.OnLose();
        var jumps = d.Bots.BotMovings.Select(b => b.Targets.Count).ToList();
        d.Seconds(30f);
        Assert.Equal(jumps, d.Bots.BotMovings.Select(b => b.Targets.Count).ToList());
        Assert.Contains(jumps, j => j > 0);
    }

    [Fact]
    public void The_final_volley_shoots_the_bots_that_never_left_the_start()
    {
        using var d = new GlassDay(s => s.AdFillInterstitial = 0);
        var player = new GlassAutoPlayer();
        var ctx = new AutoPlayContext(d.H.World, d.Input, d.H.Host.CurrentGame!, AutoSkill.Careful);
        // The scripted player is stepped until the volley begins, and the lambda stops on that
        // very step, so the split into stayed and left below is taken before the shooting has run
        // on.
        Assert.True(d.Until(() => { ctx.StepWith(player); return BotController.Instance?.VolleyStarted == true; }, 60f));
        var bots = d.Bots.BotMovings;
        // who had landed a jump when the wave reached the end of the bridge
        var stayed = bots.Where(b => !b.botMove).ToList();
        var left = bots.Where(b => b.botMove).ToList();
        Assert.NotEmpty(stayed);
        Assert.NotEmpty(left);
        d.Seconds(0.2f * stayed.Count + 1f);
        // A bot may still jump off the start while the guards are firing, so having moved excuses
        // it from being shot. For the same reason the shot count may be lower than stayed.Count.
        Assert.All(stayed, b => Assert.True(b.WasShot || b.botMove, $"bot {b.id} is shot"));
        Assert.All(left, b => Assert.False(b.WasShot));
        Assert.InRange(d.Bots.VolleyShots, 1, stayed.Count);
        // Three separate tallies have to agree: the volley's own count, the guns' shots and the
        // bots hit. That means one shot for each bot hit.
        Assert.Equal(d.Bots.VolleyShots, d.Bots.gun.Sum(g => g!.ShotCount));
        Assert.Equal(d.Bots.VolleyShots, bots.Count(b => b.WasShot));
        // the volley is fired once
        d.Bridge.isbreaking = true;
        d.Seconds(1f);
        Assert.Equal(d.Bots.VolleyShots, bots.Count(b => b.WasShot));
        Assert.Equal(d.Bots.VolleyShots, d.Bots.gun.Sum(g => g!.ShotCount));
    }

    [Fact]
    public void A_milling_bot_walks_to_its_point_and_turns_to_the_next()
    {
        using var d = new GlassDay();
        d.AtMenu();
        var bot = d.Bots.BotMovings[3];
        bot.a = true;
        var goal = bot.desiredPos;
        d.Seconds(2.5f);
        // Only X and Z are compared, so height plays no part in the distance to the goal.
        Assert.True(Vector2.Distance(new Vector2(goal.X, goal.Z), new Vector2(bot.Node.Position.X, bot.Node.Position.Z)) > 0.1f, "it waits three seconds first");
        Assert.True(d.Until(() => bot.desiredPos != goal, 6f), "it reaches the point and picks a new one");
        Assert.InRange(bot.desiredPos.X, -1.5f, 1.5f);
        Assert.InRange(bot.desiredPos.Z, -4f, -2f);
        // The timer is back at zero to two decimals in the step that picked the new point, so the
        // next wait starts afresh.
        Assert.Equal(0f, bot.timer, 2);
        Assert.Equal(90f, BotMoving.AngleTo(Vector3.UnitX, Vector3.UnitZ), 3);
    }
}
