using System.Globalization;
using System.Numerics;
using CutCandy;
using Engine;
using Game;

namespace Game.Tests.Candy;

/// <summary>The rules of the cut, played through the pointer on the real day: the time limit, the speed model
/// and its thresholds, taps, the clock, the needle's advance round corners and the dotted trail.</summary>
public class CandyRuleTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(0, 35)]
    [InlineData(1, 34)]
    [InlineData(4, 31)]
    [InlineData(5, 30)]
    [InlineData(9, 30)]
    public void The_time_limit_is_35_seconds_less_one_per_candy_win_and_never_below_30(int wins, int limit)
    {
        using var d = new CandyDay(beforeScene: () => Prefs.SetInt(CutCandyManager.WinCountKey, wins));
        d.WaitForMenu();
        Assert.Equal(limit, d.M.TotolTimePlay);
        Assert.Equal(limit, d.M.timePlay);
        Assert.Equal(limit.ToString("00", CultureInfo.InvariantCulture), d.M.txtTimePlay1!.text);
        Assert.Equal("00", d.M.txtTimePlay2!.text);
    }

    /// <summary>The speed rule worked out frame by frame, the way the day states it: a press adds 0.2; once 0.1 s
    /// has passed since the press, every held frame adds 0.02. Returns the index (0 = the press) of the first
    /// frame whose speed passes each threshold.</summary>
    private static (int move, int warn, int crack, int firstGain) HoldFromRest(float max)
    {
        float speed = 0f, t = 0f;
        int move = -1, warn = -1, crack = -1, gain = -1;
        for (int k = 0; k < 2000 && crack < 0; k++)
        {
            if (k == 0) { t = 0f; speed = MathF.Min(speed + 0.2f, max); }
            t += Dt;
            if (t >= 0.1f)
            {
                if (gain < 0) gain = k;
                speed = MathF.Min(speed + 0.02f, max);
            }
            if (move < 0 && speed > max * 26f / 240f) move = k;
            if (warn < 0 && speed > max * 196f / 240f) warn = k;
            if (crack < 0 && speed > max * 206f / 240f) crack = k;
        }
        return (move, warn, crack, gain);
    }

    [Fact]
    public void Holding_from_rest_moves_the_needle_warns_and_cracks_on_the_frames_the_speed_rule_gives()
    {
        using var d = new CandyDay();
        d.ToCutting(0);
        var m = d.M;
        var (move, warn, crack, gain) = HoldFromRest(m.MaxSpeedMove);
        // with the top speed 10 the thresholds are 1.083, 8.167 and 8.583: 45, 399 and 420 gains of 0.02 after the
        // press's 0.2
        Assert.Equal(45, move - gain + 1);
        Assert.Equal(399, warn - gain + 1);
        Assert.Equal(420, crack - gain + 1);

        var start = m.needleObMove!.Position;
        int sawMove = -1, sawWarn = -1, sawCrack = -1;
        d.Hold();
        for (int k = 0; k < 600 && sawCrack < 0; k++)
        {
            d.Frames(1);
            if (sawMove < 0 && m.lentMove > 0f) sawMove = k;
            if (sawWarn < 0 && m.UIWarning!.ActiveSelf) sawWarn = k;
            if (sawCrack < 0 && m.stateGame == 4) sawCrack = k;
            if (k == move - 1)
            {
                // one frame before: the needle has not moved, its animator is still
                Assert.Equal(start, m.needleObMove.Position);
                Assert.True(m.NeedleAnimator!.GetCurrentAnimatorStateInfo(0).IsName("New State"));
                Assert.Equal(0f, m.NeedleEffect!.EmissionRate);
            }
            if (k == move)
            {
                Assert.Equal(1, m.statePlayAniNeedle);
                Assert.Equal(50f, m.NeedleEffect!.EmissionRate);
                Assert.NotEqual(start, m.needleObMove.Position);
            }
        }
        Assert.Equal(move, sawMove);
        Assert.Equal(warn, sawWarn);
        Assert.Equal(crack, sawCrack);
        Assert.Equal(0, m.isOverTime);
        Assert.True(m.NeedleAnimator!.GetCurrentAnimatorStateInfo(0).IsName("NeedleNewMove"));
    }

    [Fact]
    public void Two_short_taps_add_a_fifth_each_and_do_not_move_the_needle()
    {
        using var d = new CandyDay();
        d.ToCutting(1);
        var m = d.M;
        var start = m.needleObMove!.Position;
        d.Tap();
        d.Frames(1);
        Assert.Equal(2, m.stateSub);
        Assert.Equal(0.2f, m.speedMove, 5);
        d.Frames(1);
        Assert.False(m.isHoldNeedle);
        d.Tap();
        d.Frames(1);
        Assert.Equal(0.4f, m.speedMove, 5);
        Assert.True(m.speedMove <= m.MaxSpeedMove * 26f / 240f);
        d.Frames(1);
        d.Seconds(2f);
        Assert.Equal(0f, m.speedMove);
        Assert.Equal(0f, m.lentMove);
        Assert.Equal(start, m.needleObMove.Position);
        Assert.Empty(m.listDotUse);
        Assert.Equal(0, m.statePlayAniNeedle);
        // the taps were the first presses of the cut, so the clock runs
        Assert.True(m.timePlay < m.TotolTimePlay - 1.9f);
    }

    [Fact]
    public void The_clock_does_not_run_before_the_first_press_of_the_cut()
    {
        using var d = new CandyDay();
        d.ToCutting(2);
        var m = d.M;
        d.Seconds(4f);
        Assert.Equal(1, m.stateSub);
        Assert.Equal(35f, m.timePlay);
        Assert.Equal("35", m.txtTimePlay1!.text);
        Assert.Equal("00", m.txtTimePlay2!.text);
        Assert.True(m.UITut!.GetChild(1).ActiveSelf, "the hold hint is up");

        d.Hold();
        d.Frames(1);
        Assert.Equal(2, m.stateSub);
        Assert.False(m.UITut.GetChild(1).ActiveSelf);
        Assert.Equal(35f - Dt, m.timePlay, 4);
        d.Frames(19);
        // 35 - 20/60 = 34.67: whole seconds, then the tenths
        Assert.Equal("34", m.txtTimePlay1.text);
        Assert.Equal("06", m.txtTimePlay2.text);
    }

    [Fact]
    public void A_step_past_a_corner_carries_its_rest_onto_the_next_segment_in_the_same_frame()
    {
        using var d = new CandyDay();
        d.ToCutting(0);
        var m = d.M;
        var pts = m.listPointMove.ToList();
        int corners = 0;
        for (int f = 0; f < 60 * 34 && m.stateGame == 3; f++)
        {
            // keep the speed in the safe band
            if (m.speedMove < 6f) d.Hold(); else if (m.speedMove > 7f) d.Release();
            var before = m.needleObMove!.Position;
            int idx = m.idxPoint;
            float lent = m.lentMove;
            d.Frames(1);
            if (m.stateGame != 3 || m.idxPoint == idx) continue;
            corners++;
            Assert.Equal(idx + 1, m.idxPoint);
            float s = m.speedMove * Dt / 80f;
            float rest = Vector3.Distance(before, pts[idx]);
            Assert.True(s > rest, "the step was longer than what was left of the segment");
            var dir = Vector3.Normalize(pts[idx + 1] - pts[idx]);
            var expected = pts[idx] + dir * (s - rest);
            Assert.True(Vector3.Distance(expected, m.needleObMove.Position) < 1e-5f, $"corner {idx}: at {m.needleObMove.Position}, expected {expected}");
            Assert.Equal(lent + s, m.lentMove, 5);
            Assert.True(Vector3.Distance(dir, m.dirMove) < 1e-5f);
            // a dot marks the corner
            var corner = new Vector3(pts[idx].X, CutCandyManager.DotHeight, pts[idx].Z);
            Assert.Contains(m.listDotUse, dot => Vector3.Distance(dot.Position, corner) < 1e-5f);
            Assert.Contains(Log.Captured(), l => l == $"check cut candy next idx={idx + 1}, to={pts.Count}");
        }
        // the house has five corners after its start; the last is the finish
        Assert.Equal(pts.Count - 2, corners);
        Assert.Equal(6, m.stateGame);
        Assert.Contains(Log.Captured(), l => l == $"check cut candy finish idx={pts.Count}, to={pts.Count}");
    }

    [Fact]
    public void The_trail_is_dotted_0_014_apart_and_its_dots_are_recycled()
    {
        using var d = new CandyDay();
        d.ToCutting(1);
        var m = d.M;
        var corners = m.listPointMove.Select(p => new Vector2(p.X, p.Z)).ToList();
        for (int f = 0; f < 60 * 12; f++)
        {
            if (m.speedMove < 6f) d.Hold(); else if (m.speedMove > 7f) d.Release();
            d.Frames(1);
        }
        var dots = m.listDotUse.Select(n => n.Position).ToList();
        Assert.True(dots.Count > 40);
        Assert.All(dots, p => Assert.Equal(CutCandyManager.DotHeight, p.Y, 5));
        var first = m.listPointMove[0];
        Assert.True(Vector2.Distance(new Vector2(dots[0].X, dots[0].Z), new Vector2(first.X, first.Z)) < 1e-5f, "the trail starts at the first point");
        for (int i = 1; i < dots.Count; i++)
        {
            var a = new Vector2(dots[i - 1].X, dots[i - 1].Z); var b = new Vector2(dots[i].X, dots[i].Z);
            float gap = Vector2.Distance(a, b);
            bool atCorner = corners.Any(c => Vector2.Distance(c, b) < 1e-5f);
            // along a segment the dots are 0.014 apart; a corner dot closes a shorter last gap
            if (atCorner) Assert.True(gap <= 0.014f + 1e-4f, $"dot {i}: {gap}");
            else Assert.Equal(0.014f, gap, 4);
        }

        // the loss takes every dot back; the free list hands them out again before any copy is made
        int made = m.dotParent!.ChildCount;
        Assert.Equal(made, dots.Count);
        d.Hold();
        Assert.True(d.Until(() => m.stateGame == 4, 10f));
        int madeAtCrack = m.dotParent.ChildCount;
        Assert.Empty(m.listDotUse);
        Assert.Equal(madeAtCrack, m.listDotFree.Count);
        Assert.All(m.listDotFree, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void Only_pieces_of_the_candy_being_cut_count_and_only_while_held_past_the_first_0_2()
    {
        using var d = new CandyDay();
        d.ToCutting(3);
        var m = d.M;
        var pieces = m.currentCandy!.listBounds;
        var other = m.listCandy[0].listBounds[3];
        int Cut() => pieces.Count(p => p.LocalScale.X < 0.95f);
        for (int f = 0; f < 60 * 40 && m.stateGame == 3; f++)
        {
            if (m.speedMove < 5.5f) d.Hold(); else if (m.speedMove > 7f) d.Release();
            bool heldBefore = m.isHoldNeedle;
            float lentBefore = m.lentMove;
            int cutBefore = Cut();
            d.Frames(1);
            if (m.stateGame != 3) break;
            int cut = Cut();
            // the cut pieces are always the first ones of the line, and never the last
            for (int i = 0; i < pieces.Count; i++) Assert.Equal(i < cut, pieces[i].LocalScale.X < 0.95f);
            Assert.True(pieces[^1].LocalScale.X >= 0.95f);
            if (lentBefore < 0.2f || !heldBefore) Assert.Equal(cutBefore, cut);
        }
        Assert.Equal(6, m.stateGame);
        // the pieces passed while the finger was up are caught up at the next contact; only the last stretch may stay
        Assert.InRange(pieces.Count(p => p.LocalScale.X < 0.95f), pieces.Count - 4, pieces.Count - 1);
        Assert.Equal(1f, other.LocalScale.X);
    }
}
