/*
 * Drives the player through real pointer taps in a headless round and checks the jump, the fall,
 * the clock and the time-out. Each test makes its own GlassDay, which builds the world and ends
 * with the test. StartRound must come before any tap that should count, because it waits out the
 * preview until play is open. Time moves only when a test steps it, so Seconds followed by Until
 * brackets an event between an earliest and a latest moment.
 */
using System.Numerics;
using Engine;
using Game;
using GlassBridgeGame;
using plexon.sdk;

namespace Game.Tests.GlassBridge;

/// <summary>The player's contestant: what a tap does, the jump, the fall, the clock and the time-out.</summary>
public class GlassBridgePlayerTests
{
    /// <summary>
    /// The expected number is how many jumps were accepted before or besides the ignored taps, so
    /// zero means the player has not left the start platform.
    /// </summary>
    [Theory]
    [InlineData("two pairs ahead")]
    [InlineData("a passed pair")]
    [InlineData("during the wind-up")]
    [InlineData("during the flight")]
    [InlineData("during the preview")]
    [InlineData("the end platform too early")]
    [InlineData("the start platform")]
    public void Taps_that_do_nothing(string when)
    {
        using var d = new GlassDay();
        // This case cannot use StartRound, which returns only once the preview is over, so it
        // opens the menu and presses Play itself.
        if (when == "during the preview")
        {
            d.AtMenu();
            d.PressPlay();
            Assert.True(d.Until(() => d.Bridge.PreviewRunning, 1f));
            d.Frames(10);
            // Checked again just before the tap, or a shorter preview would let the tap land in
            // open play and test something else.
            Assert.True(d.Bridge.PreviewRunning);
            d.Tap(d.Bridge.Glasses[0]);
            Assert.Equal(0, d.Player.JumpCount);
            Assert.False(d.Player.isJumping);
            return;
        }
        d.StartRound();
        var g = d.Bridge.Glasses;
        int expected;
        switch (when)
        {
            // From the start platform only pair 0 is in reach; index 1 and index 2 are both too
            // far, tried once with a holding and once with a breaking pane.
            case "two pairs ahead":
                d.Tap(g[1]);
                d.Tap(d.Bridge.GlassesBreak[2]);
                expected = 0;
                break;
            // Two landed jumps put the player on pair 1, so both panes of pair 0 lie behind and
            // the count must stay at 2.
            case "a passed pair":
                d.JumpTo(g[0]);
                d.JumpTo(g[1]);
                d.Tap(g[0]);
                d.Tap(d.Bridge.GlassesBreak[0]);
                expected = 2;
                break;
            // 0.4 s falls inside the one-second wind-up, which the InFlight check confirms. The
            // later taps try the pair beyond the target and the other pane of the target pair, so
            // a jump can be neither extended nor redirected.
            case "during the wind-up":
                d.Tap(g[0]);
                d.Seconds(0.4f);
                Assert.False(d.Player.InFlight);
                d.Tap(g[1]);
                d.Tap(d.Bridge.GlassesBreak[0]);
                expected = 1;
                break;
            // The flight begins about a second after the tap, hence the 1.5 s limit; the ten extra
            // frames move the tap clearly into the air.
            case "during the flight":
                d.Tap(g[0]);
                Assert.True(d.Until(() => d.Player.InFlight, 1.5f));
                d.Frames(10);
                d.Tap(g[1]);
                expected = 1;
                break;
            case "the end platform too early":
                // a bot's jump onto the last pair has switched the landing collider on
                d.Bridge.ColliderEnd!.Enabled = true;
                d.JumpTo(g[0]);
                // The player stands on pair 0 of five, so an enabled landing collider alone must
                // not be enough for a jump or a win.
                d.TapAt(d.Bridge.ColliderEnd.Node.Position);
                expected = 1;
                break;
            default:
                d.TapAt(new Vector3(0f, GlassBridgeScene.Deck, -3.8f));
                expected = 0;
                break;
        }
        Assert.Equal(expected, d.Player.JumpCount);
        Assert.Equal(expected, d.Player.JumpsStarted);
        // Wind-up and flight take about two seconds together, so 2.5 s lets a running jump land
        // and would also reveal an ignored tap that had been stored and played afterwards.
        d.Seconds(2.5f);
        Assert.Equal(expected, d.Player.JumpCount);
        Assert.False(d.Player.isJumping);
        Assert.False(d.Player.isWin);
    }

    [Fact]
    public void A_jump_winds_up_for_a_second_and_flies_for_a_second()
    {
        using var d = new GlassDay();
        d.StartRound();
        var start = d.Player.Node.Position;
        var target = d.Bridge.GlassesBreak[0].Node.Position;
        // either pane of the next pair can be tapped
        d.Tap(d.Bridge.GlassesBreak[0]);
        Assert.True(d.Player.isJumping);
        Assert.Equal(1, d.Player.JumpCount);
        // With the three frames Tap already stepped this is roughly 0.9 s, just short of take-off;
        // the next 0.65 s lead to about 1.55 s, the middle of the flight.
        d.Seconds(0.85f);
        Assert.False(d.Player.InFlight);
        Assert.False(d.Player.StartJump);
        Assert.True(d.Player.Arrow!.ActiveSelf);
        Assert.True(Vector3.Distance(start, d.Player.Node.Position) < 0.05f, "still on the platform during the wind-up");
        d.Seconds(0.65f);
        Assert.True(d.Player.InFlight);
        Assert.True(d.Player.StartJump);
        Assert.False(d.Player.Arrow.ActiveSelf);
        Assert.True(d.Player.Node.Position.Y > start.Y + 0.5f, "in the air halfway");
        // it lands on the pane, which breaks under it
        Assert.True(d.Until(() => d.Player.isFail, 1f));
        Assert.Equal(target.X, d.Player.Node.Position.X, 1);
        Assert.Equal(target.Z, d.Player.Node.Position.Z, 1);
        Assert.True(d.Bridge.GlassesBreak[0].IsShattered);
    }

    /// <summary>
    /// The isBlock mark has to move with the player: set on the pane it stands on, and cleared on
    /// the old one once the next jump has landed.
    /// </summary>
    [Fact]
    public void Standing_on_a_holding_pane_occupies_it_until_the_next_jump_lands()
    {
        using var d = new GlassDay();
        d.StartRound();
        var g = d.Bridge.Glasses;
        d.JumpTo(g[0]);
        Assert.True(g[0].isBlock);
        Assert.Equal(Glass.Holds, g[0].status);
        Assert.False(g[0].IsShattered);
        Assert.False(d.Player.isFail);
        Assert.True(d.Player.Arrow!.ActiveSelf);
        d.JumpTo(g[1]);
        Assert.False(g[0].isBlock);
        Assert.True(g[1].isBlock);
        Assert.Equal(g[1].Node.Position.Z, d.Player.Node.Position.Z, 2);
    }

    [Fact]
    public void The_last_pair_switches_on_the_landing_and_the_win_follows_the_victory_turn_and_the_wave()
    {
        using var d = new GlassDay(s => s.AdFillInterstitial = 0);
        d.StartRound();
        for (int i = 0; i < 4; i++) d.JumpTo(d.Bridge.Glasses[i]);
        Assert.False(d.Bridge.ColliderEnd!.Enabled);
        // Tap is used here instead of JumpTo because the collider must already be on straight
        // after the tap, while the jump is still under way.
        d.Tap(d.Bridge.Glasses[4]);
        Assert.True(d.Bridge.ColliderEnd.Enabled, "the end platform can be reached from the last pair");
        Assert.True(d.Until(() => !d.Player.isJumping, 3f));
        d.Frames(5);
        d.TapAt(d.Bridge.ColliderEnd.Node.Position);
        // The win is decided by the tap itself, before the landing. The count of 6 is five pairs
        // plus the jump to the platform.
        Assert.True(d.Player.isWin);
        Assert.Equal(6, d.Player.JumpCount);
        Assert.True(d.Until(() => !d.Player.isJumping, 3f));
        Assert.False(d.Ui.OnTime, "the clock stops on the end platform");
        Assert.True(d.Player.offJump);
        Assert.False(d.Ui.TimeOn!.ActiveSelf);
        Assert.Same(d.Player.Node, d.Cam.Node.Parent);
        Assert.Equal(CameraControler.VictorySeat, d.Cam.Node.LocalPosition);
        var anim = d.Player.animator!;
        // Any of the four dances will do, and the next state is looked at as well because the
        // animator may still be blending into it.
        Assert.Contains(Enumerable.Range(1, 4), k => anim.GetCurrentAnimatorStateInfo(0).IsName("Dance" + k) || anim.GetNextAnimatorStateInfo(0).IsName("Dance" + k));
        // the turn takes a second, then the wave starts; the win panel comes count x 0.2 + 2.5 s later
        d.Seconds(0.9f);
        Assert.False(d.Bridge.isbreaking);
        Assert.True(d.Until(() => d.Bridge.isbreaking, 0.3f));
        // For five pairs the delay is 5 x 0.2 + 2.5 = 3.5 s from the start of the wave. Waiting
        // 3.4 s and then at most 0.3 s places the panel between 3.4 and 3.7 s.
        d.Seconds(5 * 0.2f + 2.4f);
        Assert.False(d.GB.UIGameComplete!.ActiveSelf);
        Assert.True(d.Until(() => d.GB.UIGameComplete.ActiveSelf, 0.3f));
        Assert.True(d.Bots.VolleyStarted);
    }

    [Fact]
    public void A_fall_below_the_deck_stops_the_clock_and_the_lose_panel_comes_a_second_after_the_floor()
    {
        using var d = new GlassDay();
        d.StartRound();
        d.Tap(d.Bridge.GlassesBreak[0]);
        Assert.True(d.Until(() => d.Player.isFail, 3f));
        Assert.True(d.Until(() => d.Player.b, 1f));
        Assert.True(d.Player.Node.LocalPosition.Y < PlayerManager.FallHeight);
        Assert.False(d.Ui.OnTime);
        // Read once the clock has stopped and compared exactly at the end, so a single further
        // tick during the fall or the wait would fail the test.
        float clock = d.Ui.p;
        Assert.True(d.Until(() => d.Player.Node.Position.Y < GlassBridgeScene.FloorY + 0.5f, 5f), "the player reaches the chasm floor");
        Assert.False(d.GB.UILose!.ActiveSelf);
        d.Seconds(0.85f);
        Assert.False(d.GB.UILose.ActiveSelf);
        Assert.True(d.Until(() => d.GB.UILose.ActiveSelf, 0.4f));
        Assert.Equal(clock, d.Ui.p);
    }

    [Theory]
    [InlineData(5, 20)]
    [InlineData(8, 32)]
    [InlineData(11, 44)]
    public void The_clock_gives_four_seconds_a_pair_and_turns_red_below_fifteen(int pairs, int seconds)
    {
        // The count is stored before the scene is built because the bridge and the time are worked
        // out from it during the build.
        using var d = new GlassDay(beforeScene: () => Prefs.SetInt("glassCount", pairs));
        d.AtMenu();
        Assert.Equal(seconds, Prefs.GetInt("timePlay", 0));
        Assert.Equal(seconds * 100f, d.Ui.p);
        // The break time is 0.2 s a pair, so 5 pairs give 1 s and 11 give 2.2 s.
        Assert.Equal(pairs * 0.2f, d.Ui.TimeBreak, 4);
        Assert.Equal(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), d.Ui.textSecond!.text);
        Assert.False(d.Ui.TimeOn!.ActiveSelf);

        d.PressPlay();
        Assert.True(d.Until(() => d.Ui.OnTime, 3f));
        Assert.True(d.Ui.TimeOn.ActiveSelf);
        // run down to just above fifteen seconds: white; just below: red
        d.Seconds(seconds - 15.05f);
        Assert.Equal("15", d.Ui.textSecond.text);
        Assert.Equal(Color.White, d.Ui.textSecond.Color);
        // About 14.95 s remain after this step; the text drops the fraction and shows 14. The
        // later 5.5 s leave about 9.45 s, shown as 09.
        d.Seconds(0.1f);
        Assert.Equal("14", d.Ui.textSecond.text);
        Assert.Equal(UiControler.Red, d.Ui.textSecond.Color);
        Assert.Equal(UiControler.Red, d.Ui.textDevide!.Color);
        Assert.Equal(UiControler.Red, d.Ui.textTick!.Color);
        Assert.Equal(2, d.Ui.textTick.text.Length);
        // below ten the seconds keep a leading zero
        d.Seconds(5.5f);
        Assert.Equal("09", d.Ui.textSecond.text);
        Assert.Matches("^[0-9][0-9]$", d.Ui.textTick.text);
    }

    [Fact]
    public void When_the_time_runs_out_before_the_first_jump_the_guards_fire_at_the_player()
    {
        using var d = new GlassDay();
        d.StartRound();
        Assert.True(d.Until(() => d.Ui.TimedOut, 25f));
        // A baseline taken at the time-out, so that only shots fired afterwards count in the
        // comparison below.
        int shotsBefore = d.Bots.gun.Sum(g => g!.ShotCount);
        Assert.True(d.Bridge.isbreaking, "the bridge breaks during the time-out");
        Assert.Equal("00", d.Ui.textTick!.text);
        d.Seconds(0.5f);
        Assert.True(d.Player.ShotsTaken > 0);
        Assert.True(d.Bots.gun.Sum(g => g!.ShotCount) > shotsBefore);
        // the lose panel comes at the end of the window: count x 0.2 + 0.2 s after the time ran out
        Assert.False(d.GB.UILose!.ActiveSelf);
        // Five pairs make the window 5 x 0.2 + 0.2 = 1.2 s. Half a second has passed, so about 0.7
        // s remain.
        Assert.True(d.Until(() => d.GB.UILose.ActiveSelf, 1.0f));
        Assert.True(d.Player.isFail);
        Assert.True(d.Ui.isFail);
        Assert.False(d.Bridge.isbreaking);
        Assert.Equal(1, d.Count(GlassDay.Ev(RoundFlow.EventLose)));
    }

    [Fact]
    public void When_the_time_runs_out_after_the_first_jump_the_player_is_not_shot_but_falls_with_the_bridge()
    {
        using var d = new GlassDay();
        d.StartRound();
        d.JumpTo(d.Bridge.Glasses[0]);
        Assert.True(d.Until(() => d.Ui.TimedOut, 25f));
        // its pane goes in the wave and it falls, which stops the clock; the first routine of the time-out
        // window ends the round two seconds after the time ran out
        Assert.True(d.Until(() => d.Player.b, 1.2f), "the player falls when its pane goes");
        Assert.True(d.Bridge.Glasses[0].IsShattered);
        Assert.False(d.Ui.OnTime);
        Assert.True(d.Until(() => d.GB.UILose!.ActiveSelf, 1.4f));
        Assert.Equal(0, d.Player.ShotsTaken);
        // The volley's shots are taken off the total of all guns, so zero means no gun fired
        // outside the volley.
        Assert.Equal(0, d.Bots.gun.Sum(g => g!.ShotCount) - d.Bots.VolleyShots);
        Assert.True(d.Player.isFail);
        Assert.Equal(1, d.Count(GlassDay.Ev(RoundFlow.EventLose)));
    }
}
