using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    private static World NewWorld() => new() { RethrowExceptions = true };

    /// <summary>Adds up the signed per-frame change of a node's local Euler Y, so whole turns are counted
    /// even though the Euler read-back wraps at 360.</summary>
    private sealed class TurnTracker
    {
        private readonly Node _n;
        private float _prev;
        public float Total;
        public float MinStep = float.MaxValue, MaxStep = float.MinValue;
        public readonly List<float> Seen = new();
        public TurnTracker(Node n) { _n = n; _prev = n.LocalEulerAngles.Y; }
        public void Sample()
        {
            float y = _n.LocalEulerAngles.Y;
            float d = MathUtil.DeltaAngle(_prev, y);
            Total += d;
            MinStep = MathF.Min(MinStep, d); MaxStep = MathF.Max(MaxStep, d);
            Seen.Add(y);
            _prev = y;
        }
    }

    private static void StepTracked(World w, TurnTracker tr, float seconds)
    {
        int n = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < n; i++) { w.Step(Frame); tr.Sample(); }
    }

    private static bool Near(float a, float b, float tol = 0.5f) => MathF.Abs(MathUtil.DeltaAngle(a, b)) <= tol;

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
        w.StepSeconds(0.5f);
        w.StepSeconds(0.1f);
        Assert.Equal(new Vector3(10, 20, -30), n.Position);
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

        n.DOMoveX(50f, 0.5f);
        n.DOLocalMove(new Vector3(0, 0, 0), 0.5f).SetDelay(1f);
        w.StepSeconds(0.55f);
        Assert.Equal(50f, n.Position.X, 3);
        Assert.Equal(-50f, n.LocalPosition.X, 3);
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
        Assert.Equal(7f, n.Position.X, 2);
    }

    [Fact]
    public void A_zero_duration_tween_jumps_to_the_end_on_its_first_update()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int done = 0;
        var t = n.DOScale(3f, 0f).OnComplete(() => done++);
        Assert.Equal(Vector3.One, n.LocalScale);
        w.Step(Frame);
        Assert.Equal(new Vector3(3), n.LocalScale);
        Assert.Equal(1, done);
        Assert.False(t.IsActive());
        w.Step(Frame);
        Assert.Equal(1, done);
    }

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
        w.StepSeconds(1.5f);
        Assert.Equal(5f, n.Position.X, 1);
        Assert.Equal(1, steps);
        w.StepSeconds(1.6f);
        Assert.Equal(10f, n.Position.X, 4);
        Assert.Equal((3, 1), (steps, done));
    }

    [Fact]
    public void Yoyo_plays_back_and_ends_at_the_start_after_two_loops()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int done = 0;
        n.DOMoveX(10f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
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
        Assert.True(tr.MinStep > 1.4f && tr.MaxStep < 1.6f, $"steady 1.5 degrees a frame, saw {tr.MinStep}..{tr.MaxStep}");
        Assert.True(Near(n.LocalEulerAngles.Y, 90f));
        Assert.True(t.IsActive());
        Assert.InRange(t.CompletedLoops, 4, 5);
    }

    [Fact]
    public void Spinning_saw_turns_by_minus_180_every_half_second_forever()
    {
        var w = NewWorld();
        var saw = w.CreateNode("saw");
        saw.DOLocalRotate(new Vector3(0, 0, -180), 0.5f, RotateMode.FastBeyond360)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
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
        n.DOLocalRotate(n.LocalEulerAngles + new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        StepTracked(w, tr, 2.5f);
        Assert.Equal(900f, tr.Total, 0);
        Assert.True(tr.MinStep > 5.9f, "no step backwards at the loop boundary");
    }

    // ------------------------------------------------------------------ rotation modes

    [Theory]
    [InlineData(RotateMode.Fast, true)]
    [InlineData(RotateMode.FastBeyond360, true)]
    [InlineData(RotateMode.FastBeyond360, false)]
    public void A_rotation_from_0_to_450_about_y_passes_180_and_270_and_ends_at_90(RotateMode mode, bool relative)
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var tr = new TurnTracker(n);
        n.DOLocalRotate(new Vector3(0, 450, 0), 1f, mode).SetRelative(relative).SetEase(Ease.Linear);
        StepTracked(w, tr, 1.1f);
        Assert.Equal(450f, tr.Total, 0);
        Assert.Contains(tr.Seen, y => Near(y, 180f, 3.75f)); // 7.5 degrees a frame
        Assert.Contains(tr.Seen, y => Near(y, 270f, 3.75f));
        Assert.True(Near(n.LocalEulerAngles.Y, 90f, 0.01f));
    }

    [Fact]
    public void Fast_rotation_takes_the_shortest_way()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var tr = new TurnTracker(n);
        n.DOLocalRotate(new Vector3(0, 450, 0), 1f).SetEase(Ease.Linear); // same orientation as 90
        StepTracked(w, tr, 1.1f);
        Assert.Equal(90f, tr.Total, 0);

        var m = w.CreateNode("m");
        var tm = new TurnTracker(m);
        m.DOLocalRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear); // -90 is shorter than +270
        StepTracked(w, tm, 1.1f);
        Assert.Equal(-90f, tm.Total, 0);
        Assert.DoesNotContain(tm.Seen, y => Near(y, 180f, 5f));
    }

    [Fact]
    public void World_rotation_under_a_rotated_parent()
    {
        var w = NewWorld();
        var p = w.CreateNode("p");
        p.LocalEulerAngles = new Vector3(0, 90, 0);
        var n = w.CreateNode("n", p);
        n.DORotate(new Vector3(0, 180, 0), 1f);
        w.StepSeconds(1.05f);
        Assert.True(Near(n.EulerAngles.Y, 180f, 0.01f));
        Assert.True(Near(n.LocalEulerAngles.Y, 90f, 0.01f));
    }

    [Fact]
    public void Axis_add_modes_rotate_about_local_or_parent_axes()
    {
        var w = NewWorld();
        var a = w.CreateNode("a");
        a.LocalEulerAngles = new Vector3(0, 0, 90); // local X now points along world Y
        a.DOLocalRotate(new Vector3(90, 0, 0), 1f, RotateMode.LocalAxisAdd);
        var b = w.CreateNode("b");
        b.LocalEulerAngles = new Vector3(0, 0, 90);
        b.DOLocalRotate(new Vector3(90, 0, 0), 1f, RotateMode.WorldAxisAdd);
        w.StepSeconds(1.05f);
        var qa = MathUtil.Euler(0, 0, 90) * MathUtil.Euler(90, 0, 0);
        var qb = MathUtil.Euler(90, 0, 0) * MathUtil.Euler(0, 0, 90);
        Assert.True(MathF.Abs(Quaternion.Dot(a.LocalRotation, qa)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(b.LocalRotation, qb)) > 0.9999f);
    }

    [Fact]
    public void Quaternion_and_look_at_rotations_end_on_target()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var q = MathUtil.Euler(10, 200, 30);
        n.DORotateQuaternion(q, 0.5f);
        var cam = w.CreateNode("cam");
        cam.Position = new Vector3(0, 5, -10);
        cam.DOLookAt(new Vector3(3, 0, 4), 1f);
        w.StepSeconds(1.05f);
        Assert.True(MathF.Abs(Quaternion.Dot(n.Rotation, q)) > 0.9999f);
        var dir = Vector3.Normalize(new Vector3(3, 0, 4) - cam.Position);
        Assert.True(Vector3.Dot(cam.Forward, dir) > 0.9999f);
    }

    // ------------------------------------------------------------------ blendable rotations

    [Fact]
    public void Two_blendable_rotations_on_one_node_add_up()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var tr = new TurnTracker(n);
        n.DOBlendableLocalRotateBy(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
        n.DOBlendableLocalRotateBy(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
        StepTracked(w, tr, 0.5f);
        Assert.Equal(90f, tr.Total, 1);
        StepTracked(w, tr, 0.6f);
        Assert.Equal(180f, tr.Total, 1);
        Assert.True(Near(n.LocalEulerAngles.Y, 180f, 0.01f));
    }

    [Fact]
    public void Overlapping_blendable_half_turns_of_different_lengths_blend_into_each_other()
    {
        // the bowl swap: successive half turns about the vertical axis, the next one starting before the last ends
        var w = NewWorld();
        var pivot = w.CreateNode("pivot");
        var tr = new TurnTracker(pivot);
        pivot.DOBlendableLocalRotateBy(new Vector3(0, 180, 0), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        StepTracked(w, tr, 1f);
        Assert.Equal(90f, tr.Total, 1);
        pivot.DOBlendableLocalRotateBy(new Vector3(0, 180, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        StepTracked(w, tr, 1f);
        Assert.Equal(360f, tr.Total, 1); // 90 + 90 from the first, 180 from the second
        Assert.True(tr.MaxStep < 4.6f);
        // a plain rotation applied by hand in between is kept
        pivot.LocalRotation = MathUtil.Euler(0, 45, 0) * pivot.LocalRotation;
        tr.Sample();
        pivot.DOBlendableLocalRotateBy(new Vector3(0, -90, 0), 0.5f);
        StepTracked(w, tr, 0.6f);
        Assert.True(Near(pivot.LocalEulerAngles.Y, 360f + 45f - 90f, 0.05f));
    }

    [Fact]
    public void Blendable_world_rotation_adds_to_a_world_rotation_tween()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        n.DOBlendableRotateBy(new Vector3(0, 60, 0), 1f);
        n.DOBlendableRotateBy(new Vector3(0, -20, 0), 0.5f);
        w.StepSeconds(1.05f);
        Assert.True(Near(n.EulerAngles.Y, 40f, 0.01f));
    }

    // ------------------------------------------------------------------ kill and complete

    [Fact]
    public void Kill_mid_way_keeps_the_value_and_skips_on_complete()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int done = 0, killed = 0;
        var t = n.DOMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => done++).OnKill(() => killed++);
        w.StepSeconds(0.5f);
        t.Kill();
        float x = n.Position.X;
        Assert.Equal(5f, x, 1);
        w.StepSeconds(1f);
        Assert.Equal(x, n.Position.X);
        Assert.Equal((0, 1), (done, killed));
        Assert.False(t.IsActive());
        t.Kill(true); // already dead: nothing more
        Assert.Equal((0, 1), (done, killed));
    }

    [Fact]
    public void Kill_with_complete_sets_the_end_value_and_fires_on_complete_once()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int done = 0, killed = 0;
        var t = n.DOMoveX(10f, 1f).OnComplete(() => done++).OnKill(() => killed++);
        w.StepSeconds(0.3f);
        t.Kill(complete: true);
        Assert.Equal(10f, n.Position.X);
        Assert.Equal((1, 1), (done, killed));
        t.Kill(true);
        t.Complete();
        w.StepSeconds(1f);
        Assert.Equal((1, 1), (done, killed));
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_reads_its_start_first()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        n.Position = new Vector3(1, 0, 0);
        int done = 0;
        var t = n.DOMoveX(4f, 1f).SetRelative().SetDelay(5f).OnComplete(() => done++);
        w.StepSeconds(0.5f);
        t.Complete();
        Assert.Equal(5f, n.Position.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Completing_an_endless_loop_ends_the_current_loop()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int done = 0;
        var t = n.DOMoveX(10f, 1f).SetLoops(-1, LoopType.Incremental).OnComplete(() => done++);
        w.StepSeconds(2.5f);
        t.Kill(true);
        Assert.Equal(30f, n.Position.X, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void DOKill_on_a_node_kills_the_tweens_of_the_node_and_its_components_only()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var cam = n.AddComponent<Camera>();
        var other = w.CreateNode("other");
        n.DOMoveX(10f, 1f);
        cam.DOFieldOfView(30f, 1f);
        var o = other.DOMoveX(10f, 1f);
        w.StepSeconds(0.25f);
        Assert.Equal(2, n.DOKill());
        float x = n.Position.X, fov = cam.FieldOfView;
        w.StepSeconds(1f);
        Assert.Equal(x, n.Position.X);
        Assert.Equal(fov, cam.FieldOfView);
        Assert.Equal(10f, other.Position.X);
        Assert.False(o.IsActive());

        cam.DOFieldOfView(90f, 1f);
        n.DOScale(2f, 1f);
        Assert.Equal(2, n.DOKill(complete: true));
        Assert.Equal(90f, cam.FieldOfView);
        Assert.Equal(new Vector3(2), n.LocalScale);
    }

    [Fact]
    public void Kill_by_id_or_target_and_kill_all()
    {
        var w = NewWorld();
        var a = w.CreateNode("a");
        var b = w.CreateNode("b");
        var ta = a.DOMoveX(1f, 1f).SetId("intro");
        var tb = b.DOMoveX(1f, 1f).SetId("intro");
        var tc = b.DOScale(2f, 1f);
        var td = DOVirtual.DelayedCall(3f, () => { }).SetId(42);
        Assert.True(DOTween.IsTweening("intro"));
        Assert.Equal(2, DOTween.Kill("intro"));
        Assert.False(ta.IsActive() || tb.IsActive());
        Assert.True(tc.IsActive());
        Assert.Equal(1, DOTween.Kill(b));
        Assert.Equal(1, DOTween.Kill(42));
        Assert.False(td.IsActive());
        var te = a.DOMoveY(3f, 1f);
        var tf = DOTween.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Equal(2, DOTween.TotalActiveTweens());
        Assert.Equal(2, DOTween.KillAll());
        Assert.False(te.IsActive() || tf.IsActive());
        w.Step(Frame);
        Assert.Equal(0, w.GetSystem<TweenSystem>().ActiveCount);
    }

    // ------------------------------------------------------------------ re-entrancy

    [Fact]
    public void Completing_another_tween_inside_a_callback_is_safe()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int bDone = 0;
        var b = n.DOMoveY(5f, 10f).OnComplete(() => bDone++);
        n.DOMoveX(1f, 0.1f).OnUpdate(() => b.Complete()).OnComplete(() => b.Complete());
        w.StepSeconds(0.2f);
        Assert.Equal(5f, n.Position.Y);
        Assert.Equal(1f, n.Position.X);
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void Tweens_created_in_on_complete_chain_one_after_another()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var log = new List<string>();
        n.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            log.Add("x");
            n.DOMoveY(1f, 1f).SetEase(Ease.Linear).OnComplete(() =>
            {
                log.Add("y");
                n.DOMoveZ(1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("z"));
            });
        });
        w.StepSeconds(1.5f);
        Assert.Equal(new[] { "x" }, log);
        Assert.Equal(0.5f, n.Position.Y, 1);
        w.StepSeconds(1.6f);
        Assert.Equal(new[] { "x", "y", "z" }, log);
        Assert.Equal(Vector3.One, n.Position);
    }

    [Fact]
    public void Killing_in_on_update_stops_at_once()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int updates = 0, done = 0;
        Tween t = null!;
        t = n.DOMoveX(10f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => { if (++updates == 3) t.Kill(); })
            .OnComplete(() => done++);
        w.StepSeconds(1.5f);
        Assert.Equal(3, updates);
        Assert.Equal(0, done);
        Assert.Equal(0.5f, n.Position.X, 2);

        // killing with complete from inside its own OnUpdate completes once and does not recurse
        int u2 = 0, d2 = 0;
        Tween t2 = null!;
        t2 = n.DOMoveY(10f, 1f).OnUpdate(() => { u2++; t2.Kill(true); }).OnComplete(() => d2++);
        w.StepSeconds(0.5f);
        Assert.Equal(10f, n.Position.Y);
        Assert.Equal(1, d2);
        Assert.True(u2 <= 2);
    }

    [Fact]
    public void Killing_the_node_tweens_from_a_callback_and_killing_self_in_on_complete_are_safe()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int done = 0, kills = 0;
        n.DOScale(3f, 2f);
        n.DOMoveZ(3f, 2f);
        Tween self = null!;
        self = n.DOMoveX(1f, 0.5f).OnComplete(() => { done++; n.DOKill(); self.Kill(); self.Complete(); }).OnKill(() => kills++);
        w.StepSeconds(3f);
        Assert.Equal((1, 1), (done, kills));
        Assert.True(n.LocalScale.X < 3f && n.Position.Z < 3f);
        Assert.Equal(0, w.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_other_tweens_go_on_when_errors_are_not_rethrown()
    {
        var w = new World();
        var a = w.CreateNode("a");
        var b = w.CreateNode("b");
        var bad = a.DOMoveX(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        b.DOMoveX(1f, 1f);
        w.StepSeconds(1.1f);
        Assert.False(bad.IsActive());
        Assert.Equal(1f, b.Position.X);
        Assert.Equal(1, w.ErrorCount);
        Assert.Contains("boom", w.Errors[0]);
    }

    // ------------------------------------------------------------------ delay and time

    [Fact]
    public void A_delay_leaves_the_value_alone_and_the_start_is_read_after_it()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        bool started = false;
        var t = n.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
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
        b.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        DOVirtual.DelayedCall(0.5f, () => calls++);
        DOVirtual.DelayedCall(0.5f, () => realCalls++, ignoreTimeScale: true);
        w.Time.TimeScale = 0f;
        w.StepSeconds(0.5f);
        Assert.Equal(0f, a.Position.X);
        Assert.Equal(5f, b.Position.X, 1);
        w.StepSeconds(0.1f);
        Assert.Equal((0, 1), (calls, realCalls));
        w.Time.TimeScale = 2f;
        w.StepSeconds(0.25f);
        Assert.Equal(5f, a.Position.X, 1);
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
        var tc = child.DOScale(2f, 1f).OnComplete(() => done++);
        w.StepSeconds(0.25f);
        Component.Destroy(n);
        w.Step(Frame); // destroyed at the end of this frame
        Assert.True(n.Destroyed && child.Destroyed);
        int seen = updates;
        w.StepSeconds(1f);
        Assert.Equal(seen, updates);
        Assert.Equal((0, 0), (done, kills));
        Assert.False(t.IsActive());
        Assert.False(tc.IsActive());
        t.Kill(true); // still silent
        t.Complete();
        Assert.Equal(0, done);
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
        parent.Position = new Vector3(0, 10, 0);
        var n = w.CreateNode("n", parent);
        var heights = new List<float>();
        n.DOLocalJump(new Vector3(0, 3, 6), 1f, 3, 1.5f).SetEase(Ease.Linear);
        for (int i = 0; i < 100; i++)
        {
            w.Step(Frame);
            var p = n.LocalPosition;
            heights.Add(p.Y - p.Z * 0.5f); // height above the straight line from (0,0,0) to (0,3,6)
        }
        Assert.Equal(new Vector3(0, 3, 6), n.LocalPosition);
        int peaks = 0;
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
        n.DOJump(new Vector3(2, 0, 3), 1f, 1, 1f).SetRelative();
        w.StepSeconds(1.1f);
        Assert.Equal(new Vector3(3, 1, 4), n.Position);
    }

    // ------------------------------------------------------------------ other targets

    [Fact]
    public void Camera_ui_and_material_shortcuts_reach_their_end_values()
    {
        var w = NewWorld();
        var camNode = w.CreateNode("cam");
        var cam = camNode.AddComponent<Camera>();
        var canvas = Ui.Canvas(w, "ui");
        var img = Ui.Image(canvas, "img", new Color(1, 0, 0, 1));
        img.FillMethod = FillMethod.Horizontal;
        var text = Ui.Text(canvas, "t", "hi", 40, Color.White);
        var group = canvas.AddComponent<CanvasGroup>();
        var rt = img.Node.GetComponent<RectTransform>()!;
        var mat = new Material(new Color(0, 0, 1, 1));

        cam.DOFieldOfView(75f, 1.25f);
        img.DOFade(0.25f, 1f);
        img.DOFillAmount(0.5f, 1f);
        text.DOColor(new Color(0, 1, 0, 0), 1f);
        group.DOFade(0f, 1f);
        rt.DOAnchorPos(new Vector2(100, -50), 1f);
        rt.DOAnchorPosY(7f, 0.5f).SetDelay(1.1f);
        mat.DOColor(Color.Red, 1f);
        var mat2 = new Material(Color.White);
        mat2.DOFade(0.5f, 1f);

        w.StepSeconds(0.5f);
        Assert.InRange(cam.FieldOfView, 61f, 74f);
        w.StepSeconds(1.2f);
        Assert.Equal(75f, cam.FieldOfView);
        Assert.Equal(new Color(1, 0, 0, 0.25f), img.Color); // fade keeps the colour
        Assert.Equal(0.5f, img.FillAmount);
        Assert.Equal(new Color(0, 1, 0, 0), text.Color);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Vector2(100, 7), rt.AnchoredPosition);
        Assert.Equal(Color.Red, mat.Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), mat2.Color);
    }

    [Fact]
    public void Lose_panel_fade_and_colour_blend_over_one_second()
    {
        // a lose panel fades its group in over 1 s while its image colour blends to red
        var w = NewWorld();
        var canvas = Ui.Canvas(w, "ui");
        var panel = Ui.Image(canvas, "lose", new Color(0, 0, 0, 0.5f));
        var group = panel.Node.AddComponent(new CanvasGroup { Alpha = 0f });
        var target = new Color(0.4433962f, 0.0983001f, 0.0983001f, 0.5f);
        group.DOFade(1f, 1f).SetEase(Ease.Linear);
        panel.DOColor(target, 1f).SetEase(Ease.Linear);
        w.StepSeconds(0.5f);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(0.2217f, panel.Color.R, 2);
        w.StepSeconds(0.55f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(target, panel.Color);
    }

    [Fact]
    public void Generic_getter_setter_tweens_and_virtual_values()
    {
        var w = NewWorld();
        float f = 1f;
        Vector3 v = Vector3.Zero;
        var seen = new List<float>();
        Tweener.To(() => f, x => f = x, 3f, 1f).SetEase(Ease.Linear);
        Tweener.To(() => v, x => v = x, new Vector3(1, 2, 3), 1f);
        DOVirtual.Float(10f, 20f, 1f, x => seen.Add(x)).SetEase(Ease.Linear);
        w.StepSeconds(0.5f);
        Assert.Equal(2f, f, 2);
        Assert.Equal(15f, seen[^1], 1);
        w.StepSeconds(0.6f);
        Assert.Equal(3f, f);
        Assert.Equal(new Vector3(1, 2, 3), v);
        Assert.Equal(20f, seen[^1]);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
    }

    [Fact]
    public void From_starts_at_the_given_value_and_returns_to_the_current_one()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        n.LocalScale = new Vector3(2);
        n.DOScale(0f, 1f).From().SetEase(Ease.Linear);
        Assert.Equal(Vector3.Zero, n.LocalScale);
        w.StepSeconds(0.5f);
        Assert.Equal(1f, n.LocalScale.X, 2);
        w.StepSeconds(0.6f);
        Assert.Equal(new Vector3(2), n.LocalScale);
    }

    [Fact]
    public void Delayed_call_can_be_cancelled_by_kill()
    {
        var w = NewWorld();
        int a = 0, b = 0;
        DOVirtual.DelayedCall(1f, () => a++);
        var cancel = DOVirtual.DelayedCall(1f, () => b++);
        w.StepSeconds(0.5f);
        cancel.Kill();
        w.StepSeconds(0.6f);
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void Custom_curve_ease()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        n.DOMoveX(10f, 1f).SetEase(t => t * t * t);
        w.StepSeconds(0.5f);
        Assert.Equal(1.25f, n.Position.X, 2);
    }

    // ------------------------------------------------------------------ frame placement

    private sealed class Probe : Component
    {
        public float InUpdate = -1, InLate = -1;
        public override void Update() => InUpdate = Node.Position.X;
        public override void LateUpdate() => InLate = Node.Position.X;
    }

    private sealed class Waiter : Component
    {
        public Tween? T;
        public bool Resumed;
        public override void Start() => StartCoroutine(Run());
        private IEnumerator Run()
        {
            T = Node.DOMoveY(1f, 0.5f);
            yield return T.WaitForCompletion();
            Resumed = true;
        }
    }

    [Fact]
    public void Tweens_run_after_update_and_before_late_update()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var p = n.AddComponent<Probe>();
        n.DOMoveX(10f, 0.1f);
        w.Step(0.05f);
        Assert.Equal(0f, p.InUpdate);
        Assert.True(p.InLate > 0f);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var c = n.AddComponent<Waiter>();
        w.StepSeconds(0.4f);
        Assert.False(c.Resumed);
        w.StepSeconds(0.2f);
        Assert.True(c.Resumed);
        Assert.Equal(1f, n.Position.Y);
    }

    // ------------------------------------------------------------------ cost

    [Fact]
    public void Stepping_hundreds_of_tweens_allocates_nothing()
    {
        var w = NewWorld();
        var sys = w.GetSystem<TweenSystem>();
        for (int i = 0; i < 300; i++)
        {
            var n = w.CreateNode("n" + i);
            switch (i % 6)
            {
                case 0: n.DOMove(new Vector3(i, 1, 2), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: n.DOLocalRotate(new Vector3(0, 90, 0), 0.5f, RotateMode.FastBeyond360).SetRelative().SetLoops(-1, LoopType.Incremental); break;
                case 2: n.DOScale(2f, 0.7f).SetEase(Ease.OutElastic).SetLoops(-1); break;
                case 3: n.DOJump(new Vector3(1, 0, 1), 1f, 2, 0.9f).SetLoops(-1, LoopType.Yoyo); break;
                case 4: n.DOBlendableLocalRotateBy(new Vector3(0, 30, 0), 0.3f).SetLoops(-1, LoopType.Incremental); break;
                default: n.DOLocalMoveY(3f, 0.4f).SetEase(Ease.InOutBounce).SetLoops(-1, LoopType.Restart); break;
            }
        }
        w.StepFrames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) sys.FrameStep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(300, sys.ActiveCount);
    }
}
