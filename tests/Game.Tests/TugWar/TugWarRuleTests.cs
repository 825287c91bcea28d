/*
 * Runs whole rounds of the tug-of-war in simulated time and checks the outcome on the board, the
 * screens, the camera, the team members and the rope. Each test builds its own TugDay and disposes
 * it at the end. It either calls WaitForDay and then StartPull and taps by hand, or leaves those
 * steps to Play or PlayUntilFinish with a scripted tapper. Time advances only as the test steps
 * it, so durations are read from the world's clock. Throughout, a positive MarkerZ is the rivals'
 * side and a negative one the player's, and the first ten entries of Members are the player's
 * team.
 */
using System.Numerics;
using Engine;
using Game;
using plexon.sdk;
using TugWar;

namespace Game.Tests.TugWar;

/// <summary>The rules of the pull, played through the real day headless: the marker, the gauge and its window,
/// the clock, the falls from the edges, the three finishes, the ragdolls and the rope.</summary>
public class TugWarRuleTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute dot product. The dot
    /// is the cosine of half the angle between the two, so 0.9999 allows about 1.6 degrees.
    /// </summary>
    private static void AssertRotation(Vector3 euler, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(euler), actual)) > 0.9999f, $"expected {euler}, got {MathUtil.ToEuler(actual)}");

    [Fact]
    public void A_player_who_never_taps_loses_after_about_six_point_seven_seconds_and_the_rivals_cheer_while_the_team_falls()
    {
        using var d = new TugDay(s => s.AdFillInterstitial = 0);
        // NaN means "not seen yet", so the force is stored once, on the frame of the first fall.
        // Two members falling on that same frame would give 5.4 instead of 5.2.
        float firstFallEnemy = float.NaN;
        d.WaitForDay();
        d.StartPull();
        float start = d.H.World.Time.Time;
        while (!d.Board.IsFinished)
        {
            d.Frames(1);
            if (float.IsNaN(firstFallEnemy) && d.Members.Any(m => m.FellOffEdge)) firstFallEnemy = d.Board.TugEnemy;
            // Ends the loop with a failure if the board never finishes; without this bound the
            // test would hang.
            Assert.True(d.H.World.Time.Time - start < 10f, "the pull ends");
        }
        float took = d.H.World.Time.Time - start;
        Assert.InRange(took, 6.2f, 7.0f);
        Assert.True(d.Board.MarkerZ > TugWarBoard.FinishDistance);
        Assert.True(d.Board.LastHadTime);
        Assert.False(d.Board.LastWon);
        // the first member dragged into the player's lose zone makes the rivals stronger by a fifth
        Assert.Equal(5.2f, firstFallEnemy, 3);
        Assert.All(d.Members.Where(m => m.FellOffEdge), m => Assert.True(d.Members.IndexOf(m) < 10, "only the player's team walks off its edge"));
        // The rivals' force starts at 5 and gains 0.2 for each player's member over the edge, so
        // three falls give 5.6.
        Assert.Equal(5f + 0.2f * d.Members.Count(m => m.FellOffEdge), d.Board.TugEnemy, 3);

        // the camera turns to the player's side, the blade comes down and cuts the rope
        Assert.True(d.Until(() => d.Rope.HasFallen, 2f), "the rope is cut and falls");
        // The pose must be read here, right after the cut, because the camera moves on to
        // LoseScreenCamPos once the lose screen is up.
        AssertNear(TugWarBoard.LostCamPos, d.Cam.LocalPosition);
        AssertRotation(TugWarBoard.LostCamRot, d.Cam.LocalRotation);
        AssertNear(TugWarBoard.BladeCutLocal, d.Blade.Node.LocalPosition);
        Assert.Equal(1, d.Count(d.Ev(RoundFlow.EventLose)));
        Assert.Equal(0, d.Count(d.Ev(RoundFlow.EventWin)));
        Assert.True(d.Board.isDefeat);
        Assert.All(d.EnemyTeam, m => Assert.True(m.animator!.GetBool("Victory"), $"{m.Node.Name} cheers"));
        Assert.All(d.PlayerTeam, m => Assert.False(m.IsStanding, $"{m.Node.Name} falls"));

        // they land far below, limp, and the lose screen follows four seconds after the cut
        Assert.True(d.Until(() => d.PlayerTeam.All(m => m.isDead), 4f), "the whole team lands");
        Assert.All(d.PlayerTeam, m => Assert.True(m.IsLimp && m.Node.Position.Y < 2f, $"{m.Node.Name} lies limp on the ground"));
        Assert.All(d.EnemyTeam, m => Assert.True(m.IsStanding && m.Node.Position.Y > TugWarScene.DeckHeight - 0.1f));
        // This wait begins at the landing, not at the cut, so part of the four seconds has already
        // passed and 4.1 is a loose upper bound.
        Assert.True(d.Until(() => d.UI.losePannel!.ActiveSelf, 4.1f));
        Assert.False(d.UI.inGamePannel!.ActiveSelf);
        Assert.False(d.UI.winPannel!.ActiveSelf);
        // and the camera turns to the winners behind the lose screen
        d.Seconds(1.1f);
        AssertNear(TugWarBoard.LoseScreenCamPos, d.Cam.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taps_while_the_gauge_is_outside_the_window_only_raise_the_gauge(bool above)
    {
        using var d = new TugDay(s => s.AdFillInterstitial = 0);
        d.WaitForDay();
        d.StartPull();
        if (above)
        {
            // quick taps push the gauge over the window's top (0.7)
            while (d.Board.Fill < d.Board.WindowEnd + 0.12f) d.Tap();
        }
        else Assert.True(d.Until(() => d.Board.Fill <= 0f, 3.5f), "the gauge drains empty, below the window");
        // the last counted tap has run out
        d.Seconds(0.35f);
        Assert.Equal(0f, d.Board.TugPlayerForce);
        int counted = d.Board.CountedTaps;
        for (int i = 0; i < 4; i++)
        {
            // Checks the test's own precondition: the gauge plus one tap must miss the window,
            // both ends exclusive. If the tuning changes, the failure shows here and not as a
            // puzzling force or count below.
            Assert.False(d.Board.WindowStart < d.Board.Fill + TugWarBoard.TapFill && d.Board.Fill + TugWarBoard.TapFill < d.Board.WindowEnd, "the next tap stays outside");
            float before = d.Board.Fill;
            d.Tap();
            float after = d.Board.Fill;
            // The gauge keeps draining while the tap is played, so the rise may fall short of
            // TapFill by up to three frames of drain at 60 frames a second.
            Assert.InRange(after - before, TugWarBoard.TapFill - 3 * TugWarBoard.Drain / 60f - 1e-4f, TugWarBoard.TapFill);
            Assert.Equal(0f, d.Board.TugPlayerForce);
            Assert.Equal(counted, d.Board.CountedTaps);
            Assert.True(d.UI.warning!.ActiveSelf, "the warning says the taps do not pull");
            Assert.Equal(UITugWar.Outside, d.UI.fill!.Color);
            Assert.Equal(above ? "TOO FAST! WAIT..." : "TAP FASTER!", d.UI.warningText!.text);
        }
        // the marker went the rivals' way all along
        Assert.True(d.Board.MarkerZ > 0f);
    }

    [Fact]
    public void A_tap_that_lands_inside_the_window_pulls_for_three_tenths_of_a_second()
    {
        using var d = new TugDay(s => s.AdFillInterstitial = 0);
        d.WaitForDay();
        d.StartPull();
        float z0 = d.Board.MarkerZ;
        d.Tap();
        Assert.Equal(TugWarBoard.PlayerPull, d.Board.TugPlayerForce);
        Assert.Equal(1, d.Board.CountedTaps);
        Assert.Equal(UITugWar.Inside, d.UI.fill!.Color);
        Assert.False(d.UI.warning!.ActiveSelf);
        // while it lasts the marker comes back toward the player at 0.3 * (5 - 8) = -0.9 a second
        float za = d.Board.MarkerZ;
        // 0.2 seconds is shorter than the 0.3 second pull, so the whole stretch is measured under
        // the player's force: -0.9 * 0.2 = -0.18.
        d.Seconds(0.2f);
        Assert.Equal(-0.9f * 0.2f, d.Board.MarkerZ - za, 2);
        Assert.True(d.Until(() => d.Board.TugPlayerForce == 0f, 0.2f));
        float zb = d.Board.MarkerZ;
        d.Seconds(0.5f);
        // With no tap in force only the rivals pull, at 0.3 * 5 = 1.5 a second, which makes 0.75
        // in half a second.
        Assert.Equal(1.5f * 0.5f, d.Board.MarkerZ - zb, 2);
        Assert.True(z0 > -0.1f);
    }

    [Fact]
    public void A_scripted_tapper_at_about_four_taps_a_second_inside_the_window_wins_and_the_prize_is_added_once()
    {
        using var d = new TugDay(s => s.AdFillInterstitial = 0);
        // Gold is read through the GameRes type and not through this day, so the payout is checked
        // as a difference from the starting amount.
        long gold0 = GameRes.Gold;
        float firstEnemyFall = float.NaN;
        float pullStart = float.NaN, pullEnd = float.NaN;
        // The callback latches three moments while Play drives the round. Each NaN guard keeps the
        // first value, since the conditions stay true on later frames.
        Assert.True(d.Play(AutoSkill.Careful, eachFrame: () =>
        {
            if (float.IsNaN(pullStart) && d.Board.IsPulling) pullStart = d.H.World.Time.Time;
            if (float.IsNaN(pullEnd) && d.Board.IsFinished) pullEnd = d.H.World.Time.Time;
            if (float.IsNaN(firstEnemyFall) && d.Members.Any(m => m.FellOffEdge)) firstEnemyFall = d.Board.TugEnemy;
        }), "the win screen shows");
        Assert.True(d.UI.winPannel!.ActiveSelf);
        Assert.True(d.Board.LastWon);
        Assert.True(d.Board.MarkerZ < -TugWarBoard.FinishDistance);
        float pull = pullEnd - pullStart;
        float rate = d.Board.Taps / pull;
        Assert.InRange(rate, 3.2f, 6f);
        Assert.True(d.Board.CountedTaps >= 0.75f * d.Board.Taps, $"{d.Board.CountedTaps} of {d.Board.Taps} taps counted");
        // The mirror of the losing case: the first rival over the edge takes 0.2 from their force,
        // 5 - 0.2 = 4.8.
        Assert.Equal(4.8f, firstEnemyFall, 3);
        Assert.All(d.Members.Where(m => m.FellOffEdge), m => Assert.True(d.Members.IndexOf(m) >= 10));

        Assert.Equal(1, d.Count(Harness.Ev(RoundFlow.EventWin, 1, 2)));
        Assert.Equal(0, d.Count(Harness.Ev(RoundFlow.EventLose, 1, 2)));
        Assert.False(d.Board.isDefeat);
        var win = d.UI.winPannel.GetComponent<GameCompTug>()!;
        // The exact prize is not fixed here, only its range; the amount read is then used to check
        // both the gold and the text.
        Assert.InRange(win.Prize, 1000000, 4999999);
        Assert.Equal(gold0 + win.Prize, GameRes.Gold);
        // The cast must come before the multiplication: a prize of 4,999,999 times 1000 is far
        // beyond the range of an int.
        Assert.Equal("+" + SdkUtil.converMoney((long)win.Prize * 1000L), win.prizeText!.text);
        // shown again, it pays nothing more
        d.UI.winPannel.SetActive(false);
        d.UI.winPannel.SetActive(true);
        // Gives the reopened panel two frames to act before the gold is read again.
        d.Frames(2);
        Assert.Equal(gold0 + win.Prize, GameRes.Gold);

        AssertNear(TugWarBoard.WonCamPos, d.Cam.LocalPosition);
        AssertRotation(TugWarBoard.WonCamRot, d.Cam.LocalRotation);
        Assert.All(d.PlayerTeam, m => Assert.True(m.animator!.GetBool("Victory") && m.IsStanding));
        Assert.All(d.EnemyTeam, m => Assert.True(m.isDead && m.IsLimp, $"{m.Node.Name} fell"));
    }

    [Fact]
    public void The_window_heads_for_each_pair_in_turn_and_stays_at_the_last_after_twenty_seconds()
    {
        using var d = new TugDay(s => s.AdFillInterstitial = 0);
        // (seconds into the pull, start, end)
        var samples = new (float t, float s, float e)[]
        {
            (2f, 0.3f, 0.7f), (4.2f, 0.4f, 0.8f), (6f, 0.65f, 1f), (8.4f, 0.45f, 0.8f), (10f, 0.2f, 0.55f),
            (14f, 0.4f, 0.7f), (18f, 0.4f, 0.65f), (20.5f, 0.4f, 0.65f), (30f, 0.4f, 0.65f), (39f, 0.4f, 0.65f),
        };
        var seen = new List<(float s, float e, int index)>();
        float pullStart = float.NaN;
        int next = 0;
        // The result of Play is left unchecked because this round is meant to run out of time; the
        // count of samples below shows that it lasted long enough.
        d.Play(AutoSkill.Careless, TugAutoPlayer.TimeOut, 50f, () =>
        {
            if (float.IsNaN(pullStart) && d.Board.IsPulling) pullStart = d.H.World.Time.Time;
            if (float.IsNaN(pullStart) || next >= samples.Length || !d.Board.IsPulling) return;
            // The small tolerance keeps rounding in the summed frame times from pushing a sample
            // to the next frame.
            if (d.H.World.Time.Time - pullStart >= samples[next].t - 1e-3f)
            {
                seen.Add((d.Board.WindowStart, d.Board.WindowEnd, d.Board.WindowIndex));
                next++;
            }
        });
        // Must come before the loop, which indexes both lists by the same number.
        Assert.Equal(samples.Length, seen.Count);
        for (int i = 0; i < samples.Length; i++)
        {
            Assert.True(MathF.Abs(samples[i].s - seen[i].s) < 0.02f && MathF.Abs(samples[i].e - seen[i].e) < 0.02f,
                $"at {samples[i].t} s the window is ({seen[i].s:0.000}, {seen[i].e:0.000}), not ({samples[i].s}, {samples[i].e})");
        }
        Assert.True(seen[^1].index >= 9, "the periods keep counting while the window stays");
        // While moving, the window is compared within 0.02; at 39 seconds it must rest on the last
        // pair to four decimals.
        Assert.Equal(0.4f, seen[^1].s, 4);
        Assert.Equal(0.65f, seen[^1].e, 4);
    }

    [Fact]
    public void A_time_out_with_the_marker_on_the_players_side_is_a_loss_and_both_teams_fall()
    {
        using var d = new TugDay(s => s.AdFillInterstitial = 0);
        float took = d.PlayUntilFinish(AutoSkill.Careless, TugAutoPlayer.TimeOut);
        Assert.InRange(took, 39.9f, 40.1f);
        // Being ahead is not enough: a marker short of the finish distance when the clock runs out
        // still loses.
        Assert.True(d.Board.MarkerZ < 0f, $"the marker is on the player's side ({d.Board.MarkerZ})");
        Assert.False(d.Board.LastHadTime);
        Assert.False(d.Board.LastWon);
        Assert.Equal("00:", d.UI.clock!.text);
        Assert.Equal("00", d.UI.clockS!.text);

        Assert.True(d.Until(() => d.Rope.HasFallen, 2f));
        // This finish is compared as a world pose, whereas the won and lost ones are compared in
        // the camera's local space.
        AssertNear(TugWarBoard.TimeOutCamPos, d.Cam.Position);
        AssertRotation(TugWarBoard.TimeOutCamRot, d.Cam.Rotation);
        Assert.Equal(1, d.Count(d.Ev(RoundFlow.EventLose)));
        Assert.True(d.Board.isDefeat);
        Assert.All(d.Members, m => Assert.False(m.IsStanding || m.animator!.GetBool("Victory"), $"{m.Node.Name} falls and nobody cheers"));
        Assert.True(d.Until(() => d.Members.All(m => m.isDead), 4f), "both teams land below");
        Assert.True(d.Until(() => d.UI.losePannel!.ActiveSelf, 4f));
        // no turn to the winners after a time-out
        d.Seconds(1.2f);
        AssertNear(TugWarBoard.TimeOutCamPos, d.Cam.Position);
    }

    [Fact]
    public void The_clock_shows_forty_and_zero_hundredths_at_the_start_and_turns_red_below_ten_seconds()
    {
        using var d = new TugDay(s => s.AdFillInterstitial = 0);
        d.WaitForDay();
        Assert.True(d.Until(() => !d.H.Host.TransitionRunning, 10f));
        Assert.Equal("40:", d.UI.clock!.text);
        Assert.Equal("00", d.UI.clockS!.text);
        Assert.Equal(UITugWar.ClockWhite, d.UI.clock.Color);
        d.StartPull();
        Assert.True(d.UI.inGamePannel!.ActiveSelf);
        float c0 = d.Board.Clock;
        // Clock counts hundredths of a second, and StartPull itself may use up to a tenth of a
        // second of it.
        Assert.InRange(c0, 3990f, 4000f);
        d.Frames(6);
        // Six frames at 60 a second are 0.1 seconds, or 10 hundredths.
        Assert.Equal(c0 - 10f, d.Board.Clock, 2);
        Assert.Equal("39:", d.UI.clock.text);
        Assert.Equal(((int)(d.Board.Clock % 100f)).ToString("00", System.Globalization.CultureInfo.InvariantCulture), d.UI.clockS.text);

        // the drawing on its own: whole seconds and hundredths, red below 1000
        var ui = d.UI;
        // The digits are cut off, not rounded: 3999.83 shows 39 and 99. Red begins strictly below
        // 1000, so exactly 1000 is still white while 999.5 is red.
        foreach (var (c, s, h, red) in new[] { (3999.83f, "39:", "99", false), (1000f, "10:", "00", false), (999.5f, "09:", "99", true), (5f, "00:", "05", true) })
        {
            ui.UpdateClock(c);
            Assert.Equal(s, ui.clock.text);
            Assert.Equal(h, ui.clockS!.text);
            Assert.Equal(red ? UITugWar.ClockRed : UITugWar.ClockWhite, ui.clock.Color);
            Assert.Equal(ui.clock.Color, ui.clockS.Color);
        }
        // The last row above left the digits red, so 2000 first makes them white. A clock below
        // zero then reads as zero and does not bring the red back.
        ui.UpdateClock(2000f);
        ui.UpdateClock(-3f);
        Assert.Equal("00:", ui.clock.text);
        Assert.Equal("00", ui.clockS.text);
        Assert.Equal(UITugWar.ClockWhite, ui.clock.Color);
    }

    [Fact]
    public void Fallen_members_tumble_as_ragdolls_held_together_by_their_joints_and_the_cut_rope_falls_in_two()
    {
        using var d = new TugDay(s => s.AdFillInterstitial = 0);
        d.PlayUntilFinish(AutoSkill.Careless, TugAutoPlayer.NoTaps);
        var dusted = new HashSet<Character>();
        // Polled on every frame because a puff's particles may be gone by the time the landing is
        // checked; the set remembers whoever had one.
        void Watch() { foreach (var m in d.Members) if (m.FxDead!.ParticleCount > 0) dusted.Add(m); }
        Assert.True(d.Until(() => { Watch(); return d.Rope.HasFallen; }, 2f));
        // the blade broke the one joint over the drop
        var cut = d.Blade.LastCut;
        Assert.NotNull(cut);
        Assert.Equal(1, d.Rope.Joints.Count(j => j.Broken));
        // The anchor is in the joint's own space, so it is turned into a world point before its Z
        // is compared with the middle of the gap.
        Assert.True(MathF.Abs(cut!.Node.TransformPoint(cut.anchor).Z - TugWarScene.Gap.Z) < 1f);
        Assert.All(d.Rope.segments, s => Assert.False(s.IsKinematic));

        // 3.5 seconds for the bodies and the rope to settle, stepped singly so that Watch sees
        // each frame.
        for (int i = 0; i < 210; i++) { d.Frames(1); Watch(); }
        foreach (var m in d.PlayerTeam)
        {
            Assert.True(m.IsLimp, $"{m.Node.Name} is limp");
            Assert.False(m.animator!.enabled);
            Assert.All(m.rbRagDoll, rb => Assert.False(rb.IsKinematic || rb.FreezeRotation));
            Assert.True(m.isDead && dusted.Contains(m), $"{m.Node.Name} landed with a puff of dust");
            var puppet = m.Node.GetComponent<Puppet>()!;
            Assert.True(Vector3.Distance(puppet.Hips.Position, puppet.Head.Position) < 1.1f, $"{m.Node.Name} keeps its head on");
            Assert.True(puppet.Hips.Position.Y < 1.5f, $"{m.Node.Name} lies on the ground ({puppet.Hips.Position.Y})");
            // A ragdoll holds together only if both bodies of a joint keep meeting at its pivot,
            // so the gap between them is limited for each joint.
            foreach (var j in m.Node.GetComponentsInChildren<CharacterJoint>())
                Assert.True(j.IsMade && j.PivotGap < 0.12f, $"{j.Node.Name} of {m.Node.Name}: gap {j.PivotGap}");
        }
        // the limbs came to rest in different places: they tumbled rather than fell as statues
        var hips = d.PlayerTeam.Select(m => m.Node.GetComponent<Puppet>()!.Hips.Rotation).ToList();
        // The first rotation compared with itself gives 1, so a match must be another member,
        // turned at least about 23 degrees away from the first.
        Assert.Contains(hips, q => MathF.Abs(Quaternion.Dot(q, hips[0])) < 0.98f);
        // the rope: it lies on both decks, and each piece's cut end hangs down its platform's wall
        var rope = d.Rope.segments.Select(s => s.Node.Position).ToList();
        bool Hangs(Vector3 p) => p.Y < TugWarScene.DeckHeight - 1f;
        Assert.Contains(rope, p => Hangs(p) && p.Z < TugWarScene.Gap.Z);
        Assert.Contains(rope, p => Hangs(p) && p.Z > TugWarScene.Gap.Z);
        // Accepts heights from 0.2 below to 0.4 above the deck, centred 0.1 above it.
        Assert.True(rope.Count(p => MathF.Abs(p.Y - TugWarScene.DeckHeight - 0.1f) < 0.3f) > 30, "the rest lies on the decks");
        // The finite check is needed as well, since positive infinity from a diverging simulation
        // would pass the comparison with -1.
        Assert.All(rope, p => Assert.True(float.IsFinite(p.Y) && p.Y > -1f));
    }
}
