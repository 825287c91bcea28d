/*
 * Covers how tweens end early and what their callbacks may do meanwhile. Tweens are killed or
 * completed through their own handle, their node, an id, a target object or all at once, and
 * counters show which callbacks ran. The rule behind most checks is that a tween ends once: later
 * Kill or Complete calls on it change nothing. The re-entrancy tests call Kill, Complete or create
 * new tweens from inside callbacks, while the world is in the middle of a step.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests;

public partial class TweenTests
{
    // ------------------------------------------------------------------ kill and complete

    [Fact]
    public void Kill_mid_way_keeps_the_value_and_skips_on_complete()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int done = 0, killed = 0;
        var t = n.DOMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => done++).OnKill(() => killed++);
        w.StepSeconds(0.5f);
        // A plain kill leaves X where the last frame put it, near 5, and fires OnKill without
        // OnComplete. The position is read afterwards and must stay exactly equal through another
        // second of stepping.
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
        // Completing writes the end value exactly, so X is compared without tolerance, and it
        // fires both OnComplete and OnKill. The repeated calls below must leave both counts at 1.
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
        // Just 0.5 s of the 5 s delay has passed, so the start has not been read by a normal
        // update. Complete must read X = 1 first and then add the relative 4 to reach 5; with an
        // unread start of 0 it would end at 4.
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
        // At 2.5 s the third loop is running from 20 to 30. An endless tween has no final loop to
        // jump to, so completing it goes to the end of the current one, 30.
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
        // DOKill returns the number of tweens it ended: the move on the node and the field of view
        // tween on its camera. The second node's tween must run on to 10 and finish by itself.
        Assert.Equal(2, n.DOKill());
        float x = n.Position.X, fov = cam.FieldOfView;
        w.StepSeconds(1f);
        Assert.Equal(x, n.Position.X);
        Assert.Equal(fov, cam.FieldOfView);
        Assert.Equal(10f, other.Position.X);
        Assert.False(o.IsActive());

        cam.DOFieldOfView(90f, 1f);
        n.DOScale(2f, 1f);
        // With complete, the same call moves the component's value as well as the node's to the
        // end, without any step in between.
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
        // The id matches tweens on different nodes. The scale tween on b carries no id and
        // survives, and since the move on b is dead by then, killing by target b finds one tween.
        Assert.Equal(2, DOTween.Kill("intro"));
        Assert.False(ta.IsActive() || tb.IsActive());
        Assert.True(tc.IsActive());
        Assert.Equal(1, DOTween.Kill(b));
        Assert.Equal(1, DOTween.Kill(42));
        Assert.False(td.IsActive());
        var te = a.DOMoveY(3f, 1f);
        // This tween works on a getter and a setter and has no node, yet it must be counted and
        // reached by KillAll.
        var tf = DOTween.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Equal(2, DOTween.TotalActiveTweens());
        Assert.Equal(2, DOTween.KillAll());
        Assert.False(te.IsActive() || tf.IsActive());
        // A frame passes before the system's own count is read, so the check covers its state
        // after an update with nothing left alive.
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
        // b would need 10 s, but it is completed from the other tween's callbacks during the first
        // frames. Complete is called again on later updates and at the end; bDone must still be 1.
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
        // Each OnComplete adds a tween while the world is stepping. X ends at 1 s, Y at about 2 s
        // and Z at about 3 s, so after 1.5 s Y is halfway, and after 3.1 s the chain is done. The
        // tolerance on Y allows for a frame lost between links.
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
        // Declared before it is assigned because the lambda refers to the variable; by the time
        // the first update runs it holds the tween.
        Tween t = null!;
        t = n.DOMoveX(10f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => { if (++updates == 3) t.Kill(); })
            .OnComplete(() => done++);
        w.StepSeconds(1.5f);
        Assert.Equal(3, updates);
        Assert.Equal(0, done);
        // Three frames of 1/60 s at 10 units per second give 0.5, so the value of the third update
        // is kept and no fourth one follows.
        Assert.Equal(0.5f, n.Position.X, 2);

        // killing with complete from inside its own OnUpdate completes once and does not recurse
        int u2 = 0, d2 = 0;
        Tween t2 = null!;
        t2 = n.DOMoveY(10f, 1f).OnUpdate(() => { u2++; t2.Kill(true); }).OnComplete(() => d2++);
        w.StepSeconds(0.5f);
        Assert.Equal(10f, n.Position.Y);
        Assert.Equal(1, d2);
        // Completing may raise OnUpdate once more for the final value, so one or two calls are
        // accepted; recursion would give more.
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
        // DOKill here also hits the tween whose OnComplete is running, followed by Kill and
        // Complete on the same tween. Both counters must stay at 1.
        self = n.DOMoveX(1f, 0.5f).OnComplete(() => { done++; n.DOKill(); self.Kill(); self.Complete(); }).OnKill(() => kills++);
        w.StepSeconds(3f);
        Assert.Equal((1, 1), (done, kills));
        // 3 s is longer than the 2 s of the other two tweens, so values below 3 prove that they
        // were stopped and did not finish.
        Assert.True(n.LocalScale.X < 3f && n.Position.Z < 3f);
        Assert.Equal(0, w.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_other_tweens_go_on_when_errors_are_not_rethrown()
    {
        // A plain World is used so that the exception is recorded in Errors; if it were rethrown,
        // StepSeconds would throw and the test would stop there.
        var w = new World();
        var a = w.CreateNode("a");
        var b = w.CreateNode("b");
        var bad = a.DOMoveX(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        b.DOMoveX(1f, 1f);
        w.StepSeconds(1.1f);
        Assert.False(bad.IsActive());
        Assert.Equal(1f, b.Position.X);
        // One error in 1.1 s of frames shows that the tween was dropped after its first throw;
        // otherwise every update would add another.
        Assert.Equal(1, w.ErrorCount);
        Assert.Contains("boom", w.Errors[0]);
    }
}
