/*
 * Checks how tweens keep time and how they end: delays, pausing, time scales, destroyed targets
 * and jump arcs. Each test steps its own world by hand, so elapsed time is known and expected
 * positions can be worked out from progress along the tween. Callbacks raise local counters, which
 * show whether an event fired and how often. The destruction tests rely on the order of a frame,
 * because a node asked to go is destroyed at the end of that frame and its tween is dropped
 * afterwards.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests;

public partial class TweenTests
{
    // ------------------------------------------------------------------ delay and time

    [Fact]
    public void A_delay_leaves_the_value_alone_and_the_start_is_read_after_it()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        bool started = false;
        var t = n.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        // The steps here are 0.25 and 0.125, which binary floats hold exactly. They add up to the
        // 0.5 s delay without rounding, so the checks can sit right on the boundary.
        w.Step(0.25f);
        Assert.Equal(0f, n.Position.X);
        Assert.False(started);
        Assert.False(t.HasStarted());
        n.Position = new Vector3(2, 0, 0); // moved during the delay
        w.Step(0.125f);
        Assert.Equal(2f, n.Position.X);
        Assert.False(started);
        w.Step(0.125f); // the delay ends exactly here
        Assert.True(started);
        // The start has just been read as 2 and progress is 0, so the node has not moved yet. Had
        // the start been taken when the tween was created, the tween would begin from 0.
        Assert.Equal(2f, n.Position.X, 4);
        w.Step(0.25f);
        w.Step(0.25f);
        Assert.Equal(6f, n.Position.X, 4); // 2 + (10 - 2) × 0.5
        w.Step(0.25f);
        w.Step(0.25f);
        Assert.Equal(10f, n.Position.X);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        var w = NewWorld();
        var a = w.CreateNode("a");
        var b = w.CreateNode("b");
        int calls = 0, realCalls = 0;
        a.DOMoveX(10f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on real time, as ignoreTimeScale does for the second
        // delayed call. The other tween and call follow the world's time scale.
        b.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        DOVirtual.DelayedCall(0.5f, () => calls++);
        DOVirtual.DelayedCall(0.5f, () => realCalls++, ignoreTimeScale: true);
        w.Time.TimeScale = 0f;
        w.StepSeconds(0.5f);
        Assert.Equal(0f, a.Position.X);
        Assert.Equal(5f, b.Position.X, 1);
        // 0.6 s of real time carries the unscaled call well past its 0.5 s mark, while the scaled
        // call has seen no time at all.
        w.StepSeconds(0.1f);
        Assert.Equal((0, 1), (calls, realCalls));
        w.Time.TimeScale = 2f;
        // At scale 2, 0.25 s of stepping is 0.5 s of scaled time, which takes the first node half
        // way, to 5.
        w.StepSeconds(0.25f);
        Assert.Equal(5f, a.Position.X, 1);
        // The scaled call falls due right at the 0.5 s just reached. One more frame carries it
        // past the mark, so rounding cannot leave it pending.
        w.Step(Frame);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Pause_and_play_hold_the_tween_where_it_is()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var t = n.DOMoveX(10f, 1f).SetEase(Ease.Linear);
        w.StepSeconds(0.25f);
        t.Pause();
        Assert.False(t.IsPlaying());
        Assert.True(t.IsActive());
        // A whole second, as long as the tween itself, passes while paused and must add nothing.
        // The node stays at 2.5, and after 0.25 s more of play Elapsed reads 0.5 rather than 1.5.
        w.StepSeconds(1f);
        Assert.Equal(2.5f, n.Position.X, 2);
        t.Play();
        w.StepSeconds(0.25f);
        Assert.Equal(5f, n.Position.X, 2);
        Assert.Equal(0.5f, t.Elapsed, 2);
    }

    [Fact]
    public void Per_tween_time_scale_speeds_it_up()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        // The tween's own scale multiplies its time: 0.25 s × 2 = 0.5 s of progress, hence 5.
        n.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetTimeScale(2f);
        w.StepSeconds(0.25f);
        Assert.Equal(5f, n.Position.X, 2);
    }

    // ------------------------------------------------------------------ destroyed targets

    [Fact]
    public void A_destroyed_target_node_stops_its_tween_silently()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int updates = 0, done = 0, kills = 0;
        var t = n.DOMoveX(10f, 1f).OnUpdate(() => updates++).OnComplete(() => done++).OnKill(() => kills++);
        var child = w.CreateNode("child", n);
        // The child has a tween of its own that shares the done counter. Destroying the parent
        // takes the child along, so one zero at the end speaks for both tweens.
        var tc = child.DOScale(2f, 1f).OnComplete(() => done++);
        w.StepSeconds(0.25f);
        Component.Destroy(n);
        w.Step(Frame); // destroyed at the end of this frame
        Assert.True(n.Destroyed && child.Destroyed);
        // Updates ran before the destruction, so the count is taken here and compared later; what
        // matters is that it stops growing.
        int seen = updates;
        w.StepSeconds(1f);
        Assert.Equal(seen, updates);
        // Losing the target counts neither as completion nor as a kill, so code that relies on
        // OnComplete or OnKill is not told about it.
        Assert.Equal((0, 0), (done, kills));
        Assert.False(t.IsActive());
        Assert.False(tc.IsActive());
        t.Kill(true); // still silent
        t.Complete();
        Assert.Equal(0, done);
    }

    [Fact]
    public void A_paused_tween_leaves_with_its_destroyed_target_and_lets_it_go()
    {
        var w = NewWorld();
        var sys = w.GetSystem<TweenSystem>();
        // The nodes and the tween are made in a separate method that hands back weak references,
        // so no local variable here keeps them alive through the collection below.
        var (day, tween) = PausedTweenOnADestroyedDay(w);
        Assert.Equal(1, sys.ActiveCount);
        // A paused tween is still counted after its target has gone. Further frames must remove it
        // although it never plays again, or it would go on holding the nodes.
        w.StepSeconds(0.5f);
        Assert.Equal(0, sys.ActiveCount);
        // The second collection picks up objects that had to wait for their finalizers to run
        // after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(tween.IsAlive, "the tween is gone");
        Assert.False(day.IsAlive, "nothing holds the destroyed nodes any more");
    }

    /// <summary>A day whose head turn is paused (a second chance on offer) when the day is left.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference day, WeakReference tween) PausedTweenOnADestroyedDay(World w)
    {
        var day = w.CreateNode("Day");
        var head = w.CreateNode("HeadPivot", day);
        for (int i = 0; i < 200; i++) w.CreateNode("Prop" + i, day);
        var t = head.DORotate(new Vector3(0, 180, 0), 0.4f);
        w.StepSeconds(0.1f);
        // Paused at 0.1 s of 0.4 s, the tween cannot leave by finishing, so its removal has to
        // come from the destroyed target.
        t.Pause();
        Component.Destroy(day);
        w.Step(Frame);
        // The precondition for the caller: the head went with its parent, yet the tween is still
        // active right after that frame.
        Assert.True(head.Destroyed && t.IsActive());
        return (new WeakReference(day), new WeakReference(t));
    }

    [Fact]
    public void A_destroyed_target_component_stops_its_tween_silently()
    {
        var w = NewWorld();
        var canvas = Ui.Canvas(w, "ui");
        var img = Ui.Image(canvas, "img", Color.White);
        int done = 0;
        var t = img.DOFade(0f, 1f).OnComplete(() => done++);
        w.StepSeconds(0.25f);
        // Here the component goes and its node stays, so the tween has to watch the object it was
        // started on and not just the node.
        Component.Destroy(img);
        w.StepSeconds(1f);
        Assert.False(t.IsActive());
        Assert.Equal(0, done);
    }

    // ------------------------------------------------------------------ jump

    [Fact]
    public void A_jump_lands_on_the_end_and_peaks_at_the_jump_power()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int done = 0;
        n.DOJump(new Vector3(4, 0, 2), 2f, 1, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        float peak = float.MinValue;
        float xAtHalf = 0;
        // 70 frames are about 1.17 s, enough to pass the 1 s landing. Index 29 is the 30th frame,
        // at 0.5 s, where X is half of 4.
        for (int i = 0; i < 70; i++)
        {
            w.Step(Frame);
            peak = MathF.Max(peak, n.Position.Y);
            if (i == 29) xAtHalf = n.Position.X;
        }
        Assert.Equal(2f, peak, 2);
        Assert.Equal(2f, xAtHalf, 2); // linear in x
        Assert.Equal(new Vector3(4, 0, 2), n.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_multi_hop_jump_to_a_higher_point_arcs_above_the_straight_line()
    {
        var w = NewWorld();
        var parent = w.CreateNode("p");
        // The raised parent separates local from world space: a jump that mixed them up would be
        // 10 units off in height.
        parent.Position = new Vector3(0, 10, 0);
        var n = w.CreateNode("n", parent);
        var heights = new List<float>();
        // Three hops in 1.5 s take 30 frames each, so each top falls on a frame, the 15th of its
        // hop, and the sampled peaks come close to the full jump power of 1.
        n.DOLocalJump(new Vector3(0, 3, 6), 1f, 3, 1.5f).SetEase(Ease.Linear);
        for (int i = 0; i < 100; i++)
        {
            w.Step(Frame);
            var p = n.LocalPosition;
            heights.Add(p.Y - p.Z * 0.5f); // height above the straight line from (0,0,0) to (0,3,6)
        }
        Assert.Equal(new Vector3(0, 3, 6), n.LocalPosition);
        int peaks = 0;
        // A peak must rise strictly above the sample before it and be at least equal to the one
        // after, so two equal samples at a top count once. The 0.9 limit leaves out small ripples.
        for (int i = 1; i < heights.Count - 1; i++)
            if (heights[i] > heights[i - 1] && heights[i] >= heights[i + 1] && heights[i] > 0.9f) peaks++;
        Assert.Equal(3, peaks);
        Assert.True(heights.Max() <= 1.0001f && heights.Max() > 0.99f);
        Assert.True(heights.Min() >= -1e-4f);
    }

    [Fact]
    public void A_jump_with_the_default_ease_also_lands_exactly()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        n.Position = new Vector3(1, 1, 1);
        // SetRelative makes the end an offset from the start: (1, 1, 1) + (2, 0, 3) = (3, 1, 4).
        n.DOJump(new Vector3(2, 0, 3), 1f, 1, 1f).SetRelative();
        w.StepSeconds(1.1f);
        Assert.Equal(new Vector3(3, 1, 4), n.Position);
    }
}
