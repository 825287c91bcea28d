/*
 * Checks that tween shortcuts on cameras, UI graphics, materials and nodes drive their targets to
 * the requested values, and where in a frame that happens. Each test builds its own world, starts
 * tweens, advances time by hand and then reads the target back. Mid-way reads use a tolerance or a
 * range, while reads past the end mostly ask for exact equality, since a finished tween must land
 * on its end value. Two small components, Probe and Waiter, look at tweens from inside the frame
 * loop and from a coroutine. The last test steps the tween system directly to measure its
 * allocations.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests;

public partial class TweenTests
{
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

        // The field of view runs 1.25 s while the other undelayed tweens take 1 s, so at 0.5 s it
        // must still be under way and at 1.7 s everything has ended.
        cam.DOFieldOfView(75f, 1.25f);
        img.DOFade(0.25f, 1f);
        img.DOFillAmount(0.5f, 1f);
        // Alpha is part of this blend: the target alpha is 0, so the text must end green and fully
        // transparent, unlike a fade, which leaves the RGB alone.
        text.DOColor(new Color(0, 1, 0, 0), 1f);
        group.DOFade(0f, 1f);
        rt.DOAnchorPos(new Vector2(100, -50), 1f);
        // The delay makes this start at 1.1 s, after the 1 s move has ended, so the two never
        // write Y together. It runs until 1.6 s, within the 1.7 s stepped, and replaces the -50
        // with 7 while X stays at 100.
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
        // The alpha equals the panel's starting 0.5, so just the RGB channels move. Red at half
        // time is 0.4433962 × 0.5 = 0.2217.
        var target = new Color(0.4433962f, 0.0983001f, 0.0983001f, 0.5f);
        group.DOFade(1f, 1f).SetEase(Ease.Linear);
        panel.DOColor(target, 1f).SetEase(Ease.Linear);
        w.StepSeconds(0.5f);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(0.2217f, panel.Color.R, 2);
        // This brings the total to 1.05 s, a little past the end, so that the exact comparisons do
        // not hang on rounding in the summed frame times.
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
        // The tween reaches the local through the two lambdas: the getter supplies the start value
        // 1 and the setter writes each new one. Half way from 1 to 3 gives 2.
        Tweener.To(() => f, x => f = x, 3f, 1f).SetEase(Ease.Linear);
        Tweener.To(() => v, x => v = x, new Vector3(1, 2, 3), 1f);
        // No getter here: both ends are given and each value goes to the callback, so the list
        // records the whole run. Half way from 10 to 20 gives 15.
        DOVirtual.Float(10f, 20f, 1f, x => seen.Add(x)).SetEase(Ease.Linear);
        w.StepSeconds(0.5f);
        Assert.Equal(2f, f, 2);
        Assert.Equal(15f, seen[^1], 1);
        w.StepSeconds(0.6f);
        Assert.Equal(3f, f);
        Assert.Equal(new Vector3(1, 2, 3), v);
        Assert.Equal(20f, seen[^1]);
        // Pairs each value with its successor, so a single backward step anywhere in the run fails
        // the test.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
    }

    [Fact]
    public void From_starts_at_the_given_value_and_returns_to_the_current_one()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        n.LocalScale = new Vector3(2);
        // From turns the tween round: the given 0 becomes the start and the scale held at the
        // call, 2, becomes the end. The start is applied at once, which is why the next line can
        // check it before any step.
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
        // Both calls are due at 1 s. The kill comes at 0.5 s and stepping goes on to 1.1 s, so the
        // first call proves the time was reached and the second proves the kill held.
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
        // The function gets linear progress and returns eased progress: at half time 0.5³ = 0.125,
        // and 0.125 × 10 = 1.25.
        n.DOMoveX(10f, 1f).SetEase(t => t * t * t);
        w.StepSeconds(0.5f);
        Assert.Equal(1.25f, n.Position.X, 2);
    }

    // ------------------------------------------------------------------ frame placement

    private sealed class Probe : Component
    {
        /// <summary>
        /// Starting at -1, a value the test does not accept, makes a callback that was never run
        /// fail the checks instead of passing as 0.
        /// </summary>
        public float InUpdate = -1, InLate = -1;
        public override void Update() => InUpdate = Node.Position.X;
        public override void LateUpdate() => InLate = Node.Position.X;
    }

    /// <summary>
    /// Starts a 0.5 s tween from its coroutine and sets Resumed once the wait on that tween is
    /// over, so the flag shows when the routine continued.
    /// </summary>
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
        // One step covers half of the 0.1 s tween. Update must still see X at 0 and LateUpdate
        // must already see it moved, which places the tween between the two in the same frame.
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
        // 0.6 s in total leaves 0.1 s beyond the tween's length for the component to start and for
        // the routine to resume.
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
        // Six kinds of tween, fifty of each, cover different targets, eases and loop types. Each
        // loops with -1, without end, so none may finish and drop out during the measurement.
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
        // A few ordinary frames come first, so that what the tweens allocate when they start stays
        // out of the measured span.
        w.StepFrames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calling the system directly keeps the rest of the world's step out of the figure, and
        // the counter covers this thread alone, so tests on other threads do not disturb it.
        for (int i = 0; i < 120; i++) sys.FrameStep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // With all 300 still active, the zero cannot come from tweens that had stopped running.
        Assert.Equal(300, sys.ActiveCount);
    }
}
