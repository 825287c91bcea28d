/*
 * Plays DOTween sequences in a small World and checks when their parts run. Each test that plays a
 * sequence creates a world and nodes, builds the sequence from tweens, intervals and callbacks,
 * and then advances time by hand with Step or StepSeconds. Results are read from node transforms,
 * from callback logs or counters, and from the state of the sequence. The world must exist before
 * the nodes and sequences are made, and nothing moves until it is stepped, so expected values
 * depend on the sum of the steps so far.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class TweenSequenceTests
{
    /// <summary>
    /// RethrowExceptions lets an exception thrown inside a callback reach the test and fail it,
    /// instead of being recorded by the world while the test carries on.
    /// </summary>
    private static World NewWorld() => new() { RethrowExceptions = true };

    [Fact]
    public void Append_join_interval_and_callback_play_in_timeline_order()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var log = new List<string>();
        // The resulting timeline: move and scale share 0 to 1 s, the interval fills 1 to 1.5 s,
        // the callback sits at 1.5 s, and the second move runs from 1.5 to 2.5 s. Join adds no
        // length, because it starts together with the tween appended before it.
        var seq = DOTween.Sequence()
            .Append(n.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("x1")))
            .Join(n.DOScale(2f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("cb"))
            .Append(n.DOMoveX(0f, 1f).SetEase(Ease.Linear).OnStart(() => log.Add("x2 start")));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration, 4);
        Assert.Equal(1, w.GetSystem<TweenSystem>().ActiveCount); // the children belong to the sequence

        w.StepSeconds(0.5f);
        Assert.Equal(0.5f, n.Position.X, 2);
        Assert.Equal(1.5f, n.LocalScale.X, 2);
        // Time is now 1.25 s, inside the interval: the first move has completed, while the
        // callback at 1.5 s has yet to fire.
        w.StepSeconds(0.75f);
        Assert.Equal(1f, n.Position.X);
        Assert.Equal(new[] { "x1" }, log);
        // Time is now 1.55 s, just past the point shared by the callback and the second move. The
        // callback was appended first, so it must be logged first.
        w.StepSeconds(0.3f);
        Assert.Equal(new[] { "x1", "cb", "x2 start" }, log);
        w.StepSeconds(0.45f);
        Assert.Equal(0.5f, n.Position.X, 1); // the second move read its start (1) when it began
        w.StepSeconds(0.55f);
        Assert.Equal(0f, n.Position.X);
        Assert.Equal(new[] { "x1", "cb", "x2 start", "done" }, log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void An_endless_restart_sequence_repeats_its_legs()
    {
        // ObjectBoxing: after a delay push out, after a delay pull back, loop
        var w = NewWorld();
        var spring = w.CreateNode("spring");
        spring.LocalScale = new Vector3(0.1f, 1, 1);
        var xs = new List<float>();
        // One loop lasts 1 + 0.1 + 1 + 0.1 = 2.2 s. The last leg ends at 0.1, the scale at which
        // the first leg began, so a restart shows no jump.
        var seq = DOTween.Sequence()
            .AppendInterval(1f)
            .Append(spring.DOScaleX(1f, 0.1f).SetEase(Ease.Linear))
            .AppendInterval(1f)
            .Append(spring.DOScaleX(0.1f, 0.1f).SetEase(Ease.Linear))
            .SetLoops(-1);
        // 420 steps of 1/60 s make 7 s. xs[k] holds the scale after k + 1 steps, which is why the
        // lookup below subtracts 1: At(0.5) rounds to step 30 and reads xs[29].
        for (int i = 0; i < 60 * 7; i++) { w.Step(1f / 60); xs.Add(spring.LocalScale.X); }
        Assert.True(seq.IsActive());
        // pushed out during [1.1, 2.1) and back in during [2.2, 3.2) of every 2.2 s loop
        float At(float t) => xs[(int)MathF.Round(t * 60) - 1];
        Assert.Equal(0.1f, At(0.5f), 3);
        Assert.Equal(1f, At(1.6f), 3);
        // 2.75 s is 0.55 s into the second loop, within its first interval, so the spring must be
        // pulled in again.
        Assert.Equal(0.1f, At(2.25f + 0.5f), 3);
        Assert.Equal(1f, At(2.2f + 1.6f), 3);
        Assert.Equal(0.1f, At(4.4f + 0.5f), 3);
        Assert.Equal(1f, At(4.4f + 1.6f), 3);
        // 7 s / 2.2 s is about 3.2, so three loops have ended by now.
        Assert.True(seq.CompletedLoops >= 3);
    }

    /// <summary>
    /// The second loop runs the whole timeline backwards, so the legs are undone in reverse order.
    /// At 1.5 s the Y leg is back at 0 while X still stands at 2; X returns during the last half
    /// second. OnComplete fires once for both loops together.
    /// </summary>
    [Fact]
    public void A_yoyo_sequence_returns_to_the_start()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int done = 0;
        DOTween.Sequence()
            .Append(n.DOMoveX(2f, 0.5f))
            .Append(n.DOMoveY(3f, 0.5f))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => done++);
        w.StepSeconds(1f);
        Assert.Equal(2f, n.Position.X, 3);
        Assert.Equal(3f, n.Position.Y, 3);
        w.StepSeconds(0.5f);
        Assert.Equal(2f, n.Position.X, 3);
        Assert.Equal(0f, n.Position.Y, 3);
        w.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, n.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_complete_finishes_them()
    {
        var w = NewWorld();
        var a = w.CreateNode("a");
        var b = w.CreateNode("b");
        var inner = a.DOMoveX(10f, 1f);
        var seq = DOTween.Sequence().Append(inner).Append(a.DOMoveY(1f, 1f));
        w.StepSeconds(0.5f);
        // Killing the sequence must also deactivate the tween inside it, and X has to stay where
        // it was at 0.5 s.
        seq.Kill();
        float x = a.Position.X;
        w.StepSeconds(1f);
        Assert.Equal(x, a.Position.X);
        Assert.False(inner.IsActive());

        int cb = 0;
        var s2 = DOTween.Sequence().Append(b.DOMoveX(5f, 1f)).AppendCallback(() => cb++).Append(b.DOMoveY(5f, 1f));
        w.StepSeconds(0.2f);
        // At 0.2 s neither the callback nor the Y move has been reached. Completing has to run
        // through the rest of the timeline: X jumps to 5, the callback fires once, and Y goes to 5
        // although its tween had not begun.
        s2.Kill(complete: true);
        Assert.Equal(new Vector3(5, 5, 0), b.Position);
        Assert.Equal(1, cb);
    }

    [Fact]
    public void Insert_and_prepend_place_tweens_in_time()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var log = new List<(string, float)>();
        float now = 0;
        // Each prepend shifts what is already placed. The inserted move starts at 1 s, is pushed
        // to 1.5 s by the interval and to 1.75 s by the prepended move. The callback is inserted
        // at 0 after those shifts, so it stays at 0.
        var seq = DOTween.Sequence()
            .Insert(1f, n.DOMoveX(1f, 0.5f).OnStart(() => log.Add(("ins", now))))
            .PrependInterval(0.5f)
            .Prepend(n.DOMoveY(1f, 0.25f).OnStart(() => log.Add(("pre", now))))
            .InsertCallback(0f, () => log.Add(("cb0", now)));
        Assert.Equal(0.25f + 0.5f + 1f + 0.5f, seq.Duration, 4);
        // The clock advances before the step, so a callback logs the time at the end of its frame.
        // 150 frames make 2.5 s, enough for the 2.25 s sequence.
        for (int i = 0; i < 150; i++) { now += 1f / 60; w.Step(1f / 60); }
        Assert.Equal(3, log.Count);
        // Both entries lie at time 0; the prepended tween is expected to start before the inserted
        // callback fires.
        Assert.Equal("pre", log[0].Item1);
        Assert.Equal("cb0", log[1].Item1);
        Assert.Equal("ins", log[2].Item1);
        // The start at 1.75 s falls on frame 105. The range also admits frame 106, about 1.767 s,
        // in case summed float steps fall just short.
        Assert.InRange(log[2].Item2, 1.74f, 1.78f);
        Assert.Equal(new Vector3(1, 1, 0), n.Position);
    }

    [Fact]
    public void A_sequence_with_a_destroyed_target_stops_silently_and_a_callback_only_sequence_fires_at_once()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        int done = 0;
        var seq = DOTween.Sequence().Append(n.DOMoveX(1f, 1f)).SetTarget(n).OnComplete(() => done++);
        w.StepSeconds(0.2f);
        Component.Destroy(n);
        // 1.7 s in total is past the 1 s duration, so a sequence that had survived the loss of its
        // target would have raised done.
        w.StepSeconds(1.5f);
        Assert.False(seq.IsActive());
        Assert.Equal(0, done);

        int calls = 0;
        // Without tweens or intervals the sequence has zero length, so one frame must fire both
        // callbacks, and the later steps must not repeat them.
        DOTween.Sequence().AppendCallback(() => calls++).AppendCallback(() => calls++);
        w.Step(1f / 60);
        Assert.Equal(2, calls);
        w.StepSeconds(0.5f);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Killing_the_sequence_from_a_nested_callback_is_safe()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        // The lambda captures the variable, not its value. It is null while the sequence is being
        // built and assigned before the first step can run the callback.
        Sequence seq = null!;
        int after = 0;
        seq = DOTween.Sequence()
            .Append(n.DOMoveX(1f, 0.5f).OnComplete(() => seq.Kill()))
            .Append(n.DOMoveY(1f, 0.5f).OnStart(() => after++));
        w.StepSeconds(1.5f);
        Assert.False(seq.IsActive());
        Assert.Equal(0, after);
        // X is exactly 1 because the end value is written before OnComplete runs and kills the
        // sequence. The Y move never starts.
        Assert.Equal(1f, n.Position.X);
        Assert.Equal(0f, n.Position.Y);
    }

    [Fact]
    public void A_tween_cannot_join_two_sequences()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var t = n.DOMoveX(1f, 1f);
        DOTween.Sequence().Append(t);
        // The first sequence already owns t, and one tween cannot follow two timelines, so Append
        // has to throw.
        Assert.Throws<ArgumentException>(() => DOTween.Sequence().Append(t));
    }
}
