/*
 * Covers how a single tween runs from creation to its end: timing, start values, relative targets
 * and the three loop types. Each test makes a world and a node, starts a tween through an
 * extension method on the node, and steps the world by hand; no value changes before the first
 * step. Many tests step slightly past the nominal end, so that rounding in the summed frame times
 * cannot leave the tween a frame short. Spins are measured by adding up signed turns, because
 * Euler angles wrap and cannot show more than one revolution.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests;

public partial class TweenTests
{
    // ------------------------------------------------------------------ basics

    [Fact]
    public void A_move_reaches_its_end_at_its_duration_and_completes_once()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int completes = 0, kills = 0, starts = 0;
        var t = n.DOMove(new Vector3(10, 20, -30), 1f).SetEase(Ease.Linear)
            .OnStart(() => starts++).OnComplete(() => completes++).OnKill(() => kills++);
        Assert.Same(n, t.Target);
        Assert.Equal(Vector3.Zero, n.Position); // nothing happens before the first frame
        w.StepSeconds(0.5f);
        Assert.Equal(5f, n.Position.X, 2);
        Assert.Equal(-15f, n.Position.Z, 2);
        Assert.True(t.IsActive() && t.IsPlaying());
        Assert.Equal(0.5f, t.Elapsed, 2);
        Assert.Equal(1f, t.Duration);
        // The two steps together reach 1.1 s. The extra 0.1 s makes sure the end is passed and
        // shows that no callback fires a second time.
        w.StepSeconds(0.5f);
        w.StepSeconds(0.1f);
        Assert.Equal(new Vector3(10, 20, -30), n.Position);
        // The kill count is 1 although nobody called Kill: OnKill also fires when a tween ends by
        // itself. Afterwards the tween is inactive but still reports itself complete.
        Assert.Equal((1, 1, 1), (starts, completes, kills));
        Assert.False(t.IsActive());
        Assert.True(t.IsComplete());
        Assert.Equal(0, w.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var t = n.DOMoveX(10f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        w.StepSeconds(0.5f);
        // OutQuad at half time is 1 - 0.5² = 0.75 of the way, hence 7.5; a linear tween would be
        // at 5.
        Assert.Equal(7.5f, n.Position.X, 2);
    }

    [Fact]
    public void Local_and_axis_moves_touch_only_their_part()
    {
        var w = NewWorld();
        var parent = w.CreateNode("p");
        parent.Position = new Vector3(100, 0, 0);
        var n = w.CreateNode("n", parent);
        n.LocalPosition = new Vector3(1, 2, 3);
        n.DOLocalMoveY(5f, 1f).SetEase(Ease.Linear);
        n.DOLocalMoveZ(-3f, 1f).SetEase(Ease.Linear);   // two axis tweens on one node run side by side
        w.StepSeconds(1.05f);
        Assert.Equal(new Vector3(1, 5, -3), n.LocalPosition);

        // World X 50 under a parent at 100 means local X -50. The delayed local move must not
        // write anything while it waits, otherwise the first check of X would fail.
        n.DOMoveX(50f, 0.5f);
        n.DOLocalMove(new Vector3(0, 0, 0), 0.5f).SetDelay(1f);
        w.StepSeconds(0.55f);
        Assert.Equal(50f, n.Position.X, 3);
        Assert.Equal(-50f, n.LocalPosition.X, 3);
        // Time since both were created is now 1.65 s, past the 1 s delay plus 0.5 s of movement.
        w.StepSeconds(1.1f);
        Assert.Equal(Vector3.Zero, n.LocalPosition);
        Assert.Equal(100f, n.Position.X, 3);
    }

    [Fact]
    public void The_start_value_is_read_when_the_tween_starts_not_when_it_is_created()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        n.DOMoveX(10f, 1f).SetEase(Ease.Linear);
        n.Position = new Vector3(4, 0, 0); // moved after creation, before the first frame
        w.StepSeconds(0.5f);
        // Halfway from 4 to 10 is 7. A start read at creation would have been 0 and would give 5.
        Assert.Equal(7f, n.Position.X, 2);
    }

    [Fact]
    public void A_zero_duration_tween_jumps_to_the_end_on_its_first_update()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int done = 0;
        var t = n.DOScale(3f, 0f).OnComplete(() => done++);
        // Even with zero duration, creating the tween leaves the scale alone; the jump belongs to
        // the first step.
        Assert.Equal(Vector3.One, n.LocalScale);
        w.Step(Frame);
        Assert.Equal(new Vector3(3), n.LocalScale);
        Assert.Equal(1, done);
        Assert.False(t.IsActive());
        w.Step(Frame);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Relative adds the given value to the start, for scales too: Y goes from 2 to 2 + 3 = 5, and
    /// a scale of (1, 1, 1) plus (1, 2, 3) gives (2, 3, 4), not a product.
    /// </summary>
    [Fact]
    public void Relative_moves_and_scales_offset_from_the_start()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        n.LocalPosition = new Vector3(0, 2, 0);
        n.DOLocalMoveY(3f, 1f).SetRelative();
        n.DOScale(new Vector3(1, 2, 3), 1f).SetRelative();
        w.StepSeconds(1.05f);
        Assert.Equal(5f, n.LocalPosition.Y, 4);
        Assert.Equal(new Vector3(2, 3, 4), n.LocalScale);
    }

    // ------------------------------------------------------------------ loops

    [Fact]
    public void Restart_loops_go_back_to_the_start_each_time()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int steps = 0, done = 0;
        n.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart)
            .OnStepComplete(() => steps++).OnComplete(() => done++);
        // 1.5 s is halfway through the second loop: one loop has ended and X is back at 5.
        w.StepSeconds(1.5f);
        Assert.Equal(5f, n.Position.X, 1);
        Assert.Equal(1, steps);
        w.StepSeconds(1.6f);
        Assert.Equal(10f, n.Position.X, 4);
        // OnStepComplete fires at the end of each loop, the last one included, while OnComplete
        // fires once after the third.
        Assert.Equal((3, 1), (steps, done));
    }

    [Fact]
    public void Yoyo_plays_back_and_ends_at_the_start_after_two_loops()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int done = 0;
        n.DOMoveX(10f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        // This stops right at the turning point, where the frame may fall on either side of 1 s,
        // so X is compared to one decimal place.
        w.StepSeconds(1f);
        Assert.Equal(10f, n.Position.X, 1);
        w.StepSeconds(0.5f);
        Assert.Equal(2.5f, n.Position.X, 1); // backwards with the same ease: InQuad(0.5) of the way
        w.StepSeconds(0.6f);
        Assert.Equal(0f, n.Position.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Incremental_loops_add_the_whole_change_again()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var t = n.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        // Each loop begins where the previous one ended: 0 to 10, 10 to 20, 20 to 30. At 1.5 s
        // that gives 15, and the tween rests at 30, not at the 10 it was given.
        w.StepSeconds(1.5f);
        Assert.Equal(15f, n.Position.X, 1);
        w.StepSeconds(2f);
        Assert.Equal(30f, n.Position.X, 4);
        Assert.Equal(3, t.CompletedLoops);
    }

    [Fact]
    public void Endless_incremental_relative_rotation_beyond_360_keeps_turning()
    {
        // +90 degrees about local Y per 1 s loop, linear, relative, FastBeyond360, incremental, forever
        var w = NewWorld();
        var n = w.CreateNode("spinner");
        var tr = new TurnTracker(n);
        var t = n.DOLocalRotate(new Vector3(0, 90, 0), 1f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetRelative().SetLoops(-1, LoopType.Incremental);
        StepTracked(w, tr, 5f);
        Assert.Equal(450f, tr.Total, 0);
        // 90 degrees per second at 60 frames per second is 1.5 degrees a frame. The narrow band
        // would expose a stall or a double step where one loop passes into the next.
        Assert.True(tr.MinStep > 1.4f && tr.MaxStep < 1.6f, $"steady 1.5 degrees a frame, saw {tr.MinStep}..{tr.MaxStep}");
        Assert.True(Near(n.LocalEulerAngles.Y, 90f));
        Assert.True(t.IsActive());
        // 5 s lies exactly on the end of the fifth loop, so rounding decides whether that loop
        // already counts.
        Assert.InRange(t.CompletedLoops, 4, 5);
    }

    [Fact]
    public void Spinning_saw_turns_by_minus_180_every_half_second_forever()
    {
        var w = NewWorld();
        var saw = w.CreateNode("saw");
        saw.DOLocalRotate(new Vector3(0, 0, -180), 0.5f, RotateMode.FastBeyond360)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // The Z angle wraps, so the turn is summed from signed differences between frames. At -6
        // degrees a frame each difference is far below half a turn, which keeps its sign
        // unambiguous.
        float total = 0, prev = 0;
        for (int i = 0; i < 180; i++)
        {
            w.Step(Frame);
            float z = saw.LocalEulerAngles.Z;
            total += MathUtil.DeltaAngle(prev, z);
            prev = z;
        }
        Assert.Equal(-1080f, total, 0); // 3 s = six half turns
    }

    [Fact]
    public void Restart_spin_from_the_current_angles_by_360_loops_seamlessly()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        n.LocalEulerAngles = new Vector3(0, 30, 0);
        var tr = new TurnTracker(n);
        // The target is computed once, here: 30 + 360 = 390 degrees. That is the same orientation
        // as the start at 30, so jumping back at each restart cannot be seen. The speed is 6
        // degrees a frame, and 2.5 s give 900 degrees.
        n.DOLocalRotate(n.LocalEulerAngles + new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        StepTracked(w, tr, 2.5f);
        Assert.Equal(900f, tr.Total, 0);
        Assert.True(tr.MinStep > 5.9f, "no step backwards at the loop boundary");
    }
}
