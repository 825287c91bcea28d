/*
 * Checks that an exception thrown by game code stays contained where it is raised. The main theory
 * asks Arrange for one kind of callback, which registers a throwing callback beside a working one
 * and hands back a closure that is read only after the frames have been stepped. The result is
 * judged by the world's error list, that closure, and the frame numbers a Witness component
 * recorded. Three tests turn RethrowExceptions on instead and expect the exception to come out of
 * the stepping call. Log is shared static state, so captures and listeners are undone in finally
 * blocks.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>The frame loop survives what game code throws: the error is logged and counted, the rest of
/// the frame runs and the next frame steps.</summary>
public class LoopGuardTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Counts the frames whose LateUpdate ran, and the frames of a routine started after the others.</summary>
    private sealed class Witness : Component
    {
        /// <summary>
        /// Holds frame numbers rather than a count, so a skipped or repeated frame shows up as a
        /// gap or a duplicate.
        /// </summary>
        public readonly List<int> LateFrames = new();
        public readonly List<int> RoutineFrames = new();
        public override void LateUpdate() => LateFrames.Add(World.Time.FrameCount);

        public void StartTicking() => StartCoroutine(Tick());

        /// <summary>
        /// Yields before it records, so the call that starts the routine adds nothing and the first
        /// entry comes from a later resumption.
        /// </summary>
        private IEnumerator Tick()
        {
            while (true)
            {
                yield return null;
                RoutineFrames.Add(World.Time.FrameCount);
            }
        }
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Switches the condition from "not yet" to throwing. It never makes the condition true, so
        /// the routine can only wait or fail, and Passed must stay false.
        /// </summary>
        public bool Armed;
        public bool Passed;
        public bool UseWhile;

        public void Begin() => StartCoroutine(Body());

        private bool Condition() => Armed ? throw new InvalidOperationException("condition-boom") : false;

        private IEnumerator Body()
        {
            // WaitWhile waits while its test is true and WaitUntil until its test is true, so the
            // negation makes an unarmed Condition keep both kinds waiting. When armed, the
            // exception escapes through the lambda in the same way.
            if (UseWhile) yield return new WaitWhile(() => !Condition());
            else yield return new WaitUntil(Condition);
            Passed = true;
        }
    }

    /// <summary>
    /// RethrowExceptions is left unset here, so exceptions end up in ErrorCount and Errors instead
    /// of leaving Step.
    /// </summary>
    private static World NewWorld() => new(seed: 5);

    public static TheoryData<bool, bool> WaitKinds => new()
    {
        // WaitUntil / WaitWhile, the condition throws when first tested or on a later frame
        { false, false }, { false, true }, { true, false }, { true, true },
    };

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void A_wait_condition_that_throws_is_logged_and_the_frame_goes_on(bool useWhile, bool throwsLater)
    {
        var w = NewWorld();
        // Armed has to be set before Begin, because the first test of the condition happens inside
        // that call. With throwsLater false it throws there; with throwsLater true it stays quiet
        // until the test arms it two steps later.
        var waiter = w.CreateNode("waiter").AddComponent(new Waiter { UseWhile = useWhile, Armed = !throwsLater });
        var witness = w.CreateNode("witness").AddComponent<Witness>();
        Log.StartCapture();
        try
        {
            w.Step(Dt);
            waiter.Begin();                   // a throw here is in the first test, inside the call
            witness.StartTicking();           // a routine that runs after the waiting one
            // Read after Begin, so in the early-throw rows the failed routine has already had its
            // chance to go. That is why the later comparison demands a drop in the count only when
            // throwsLater is true.
            int routinesBefore = w.Routines.Count;
            w.Step(Dt);
            waiter.Armed = true;
            // FrameCount is read before the step because it is the number callbacks see during
            // that step. Two steps have run, so frame is 2; the next step records 2, and three
            // more steps end on 5, which is frame + 3.
            int frame = w.Time.FrameCount;
            w.Step(Dt);                       // a later throw is in the frame's routine pass

            Assert.Equal(1, w.ErrorCount);
            Assert.Contains("condition-boom", w.Errors[0]);
            Assert.Contains(Log.Captured(), l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains("condition-boom"));
            Assert.False(waiter.Passed);
            Assert.Contains(frame, witness.LateFrames);
            Assert.Contains(frame, witness.RoutineFrames);
            // the failed routine is gone and throws no more; the frames keep stepping
            Assert.True(w.Routines.Count < routinesBefore || !throwsLater);
            w.StepFrames(3);
            Assert.Equal(1, w.ErrorCount);
            Assert.Equal(frame + 3, witness.LateFrames[^1]);
            Assert.Equal(frame + 3, witness.RoutineFrames[^1]);
        }
        finally { Log.StopCapture(); }
    }

    [Fact]
    public void With_rethrow_on_a_throwing_condition_reaches_the_caller()
    {
        // The waiter begins unarmed and is armed afterwards, so the first test inside Begin passes
        // quietly and the exception has to come out of Step, through the routine pass.
        var w = new World { RethrowExceptions = true };
        var waiter = w.CreateNode("waiter").AddComponent(new Waiter());
        w.Step(Dt);
        waiter.Begin();
        waiter.Armed = true;
        var e = Assert.Throws<InvalidOperationException>(() => w.Step(Dt));
        Assert.Equal("condition-boom", e.Message);
    }

    // ------------------------------------------------------------------ callbacks of the systems

    private sealed class Boom : Component
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom-trigger");
        public override void OnMouseDown() => throw new InvalidOperationException("boom-pointer");
        /// <summary>
        /// The animation event finds this method by the name "Step", and Hears declares one with
        /// the same name, so a single event has two receivers on the node.
        /// </summary>
        public void Step() => throw new InvalidOperationException("boom-event");
    }

    /// <summary>
    /// The counterpart of Boom: it has the same callbacks, but counts them. It is added after Boom
    /// on the same node, so a guard around the whole group of receivers, rather than around each
    /// one, would leave Count at zero.
    /// </summary>
    private sealed class Hears : Component
    {
        public int Count;
        public override void OnTriggerEnter(Collider other) => Count++;
        public override void OnMouseDown() => Count++;
        public void Step() => Count++;
    }

    private sealed class ThrowingBehaviour : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("boom-behaviour");
    }

    private sealed class CountingBehaviour : StateMachineBehaviour
    {
        public int Count;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Count++;
    }

    private sealed class ThrowingSource : IInputSource
    {
        public void Poll(RawInput into) => throw new InvalidOperationException("boom-input");
    }

    /// <summary>Plays nothing for clips named "bad" (it throws instead).</summary>
    private sealed class PickyBackend : IAudioBackend
    {
        /// <summary>
        /// Incremented before it is returned, so voice handles start at 1 and zero is never handed
        /// out.
        /// </summary>
        private int _next;
        public readonly List<string> Played = new();
        public int Play(AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
        {
            // Throws before the clip is added to Played, so that list holds only clips whose Play
            // call succeeded.
            if (clip.Name == "bad") throw new InvalidOperationException("boom-audio");
            Played.Add(clip.Name);
            return ++_next;
        }
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetLoop(int voice, bool loop) { }
        public void SetMasterVolume(float volume) { }
        public void SetPaused(bool paused) { }
        public void Update() { }
    }

    /// <summary>Sets up a world where one callback of a kind throws and a second one of the same kind
    /// must still run; returns how to read whether the second one ran.</summary>
    private static Func<bool> Arrange(string kind, World w, ScriptedInput input)
    {
        // In each kind the throwing callback is registered before the working one. If the order
        // were swapped, the working one could run before the failure and the test would no longer
        // show that the pass goes on. A new kind also needs a row in CallbackKinds, and an unknown
        // name throws from the default branch.
        switch (kind)
        {
            case "tween callback":
            {
                // The returned lambda captures this variable, not its present value, so calling it
                // after the frames have run sees what the callback wrote.
                bool done = false;
                var a = w.CreateNode("a"); var b = w.CreateNode("b");
                a.DOMove(Vector3.One, 0.1f).OnComplete(() => throw new InvalidOperationException("boom-tween"));
                b.DOMove(Vector3.One, 0.1f).OnComplete(() => done = true);
                return () => done;
            }
            case "tween setter":
            {
                float v = 0;
                // This tween fails whenever its value is written, not just at completion. The
                // second tween must still land on its end value exactly, since the check is v ==
                // 1f without a tolerance.
                DOTween.To(() => 0f, _ => throw new InvalidOperationException("boom-setter"), 1f, 0.1f);
                DOTween.To(() => v, x => v = x, 1f, 0.1f);
                return () => v == 1f;
            }
            case "delayed call":
            {
                bool done = false;
                DOVirtual.DelayedCall(0.05f, () => throw new InvalidOperationException("boom-delayed"));
                DOVirtual.DelayedCall(0.05f, () => done = true);
                return () => done;
            }
            case "invoke":
            {
                bool done = false;
                var c = w.CreateNode("c").AddComponent<Hears>();
                c.Invoke(() => throw new InvalidOperationException("boom-invoke"), 0.05f);
                c.Invoke(() => done = true, 0.05f);
                return () => done;
            }
            case "scheduled delay":
            {
                bool done = false;
                w.Routines.Delay(0.05f, () => throw new InvalidOperationException("boom-schedule"));
                w.Routines.Delay(0.05f, () => done = true);
                return () => done;
            }
            case "trigger callback":
            {
                // The mover is given no position, so it overlaps the gate at the origin from the
                // start. It is kinematic so that it doesn't fall out. Over all the frames the
                // overlap must be reported once, hence Count == 1 and not at least 1.
                var gate = PhysicsScene.Box(w, "gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
                gate.AddComponent<Boom>();
                var hears = gate.AddComponent<Hears>();
                var mover = w.CreateNode("mover");
                mover.AddComponent<SphereCollider>().Radius = 0.3f;
                var rb = mover.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                return () => hears.Count == 1;
            }
            case "animation event":
            {
                var c = new AnimatorController("guarded");
                c.AddState("A", 1f, true);
                c.AddEvent("A", 0.05f, "Step");
                var n = w.CreateNode("actor");
                n.AddComponent(new Animator { controller = c });
                n.AddComponent<Boom>();
                var hears = n.AddComponent<Hears>();
                return () => hears.Count >= 1;
            }
            case "state behaviour":
            {
                var c = new AnimatorController("guarded");
                c.AddState("A", 1f, true);
                // Kept in a local because the returned lambda reads its Count. Entering state A is
                // one event, so a count of 2 would mean that the failure caused the entry to be
                // repeated.
                var counting = new CountingBehaviour();
                c.AddBehaviour("A", new ThrowingBehaviour());
                c.AddBehaviour("A", counting);
                w.CreateNode("actor").AddComponent(new Animator { controller = c });
                return () => counting.Count == 1;
            }
            case "button click":
            {
                bool done = false;
                var canvas = Ui.Canvas(w, "ui");
                // The throwing handler is passed at creation and the working one is added
                // afterwards with AddListener, so both belong to the same click.
                var b = Ui.Button(canvas, "b", "", Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(300, 300)),
                    () => throw new InvalidOperationException("boom-click"));
                b.AddListener(() => done = true);
                // The press and release are scripted before any frame is stepped; the frames that
                // follow deliver them through the world's input source. The point must fall on the
                // button, or neither listener is called.
                input.Press(new Vector2(270, 480)); input.Release();
                return () => done;
            }
            case "pointer event":
            {
                var cam = w.CreateNode("cam");
                // The camera is moved back along z so that the box at the origin lies in front of
                // it. The scripted point has to hit the box's collider through this camera for
                // either component to hear it.
                cam.Position = new Vector3(0, 0, -10);
                cam.AddComponent(new Camera());
                var box = w.CreateNode("box");
                box.AddComponent(new BoxCollider());
                box.AddComponent<Boom>();
                var hears = box.AddComponent<Hears>();
                w.GetSystem<PointerEvents>();
                input.Press(new Vector2(270, 480)); input.Release();
                return () => hears.Count == 1;
            }
            case "input hook":
            {
                int calls = 0;
                w.AddInputHook(() => throw new InvalidOperationException("boom-hook"));
                w.AddInputHook(() => calls++);
                // Compares against the running frame count, so the second hook must have run
                // exactly once in each frame, although the first one throws in each of them.
                return () => calls == w.Time.FrameCount;
            }
            case "audio source":
            {
                var backend = new PickyBackend();
                w.GetSystem<AudioSystem>().Backend = backend;
                w.CreateNode("bad").AddComponent<AudioSource>().clip = new AudioClip("bad", new float[22050]);
                w.CreateNode("good").AddComponent<AudioSource>().clip = new AudioClip("good", new float[22050]);
                // Requires exactly one entry: the good clip is played once, and the failed one
                // neither appears nor causes the good one to start again.
                return () => backend.Played.SequenceEqual(new[] { "good" });
            }
            default: throw new ArgumentException(kind);
        }
    }

    public static TheoryData<string, string> CallbackKinds => new()
    {
        { "tween callback", "boom-tween" },
        { "tween setter", "boom-setter" },
        { "delayed call", "boom-delayed" },
        { "invoke", "boom-invoke" },
        { "scheduled delay", "boom-schedule" },
        { "trigger callback", "boom-trigger" },
        { "animation event", "boom-event" },
        { "state behaviour", "boom-behaviour" },
        { "button click", "boom-click" },
        { "pointer event", "boom-pointer" },
        { "input hook", "boom-hook" },
        { "audio source", "boom-audio" },
    };

    [Theory]
    [MemberData(nameof(CallbackKinds))]
    public void A_throwing_callback_is_reported_and_the_others_of_its_pass_still_run(string kind, string message)
    {
        var w = NewWorld();
        var input = new ScriptedInput();
        w.Input.Source = input;
        var witness = w.CreateNode("witness").AddComponent<Witness>();
        // Runs after the input source is set and before any step, because some kinds script
        // presses on that source and others only register callbacks with the world.
        var otherRan = Arrange(kind, w, input);

        w.StepFrames(12);

        // Only a lower bound, since the kinds differ in how often they throw: an input hook fails
        // in every frame, a completed tween once. The check below it requires each error to carry
        // the expected message, so a secondary failure caused by the first would be caught.
        Assert.True(w.ErrorCount >= 1, $"{kind}: no error reported");
        Assert.All(w.Errors, e => Assert.Contains(message, e));
        Assert.True(otherRan(), $"{kind}: the callback after the failing one did not run");
        Assert.Equal(12, w.Time.FrameCount);
        // Steps are numbered from 0, so twelve frames must give 0 to 11 in order, with none
        // missing even in the frame that failed.
        Assert.Equal(Enumerable.Range(0, 12), witness.LateFrames);
    }

    [Fact]
    public void A_throwing_input_source_is_reported_every_frame_and_the_frames_still_run()
    {
        var w = NewWorld();
        w.Input.Source = new ThrowingSource();
        var witness = w.CreateNode("witness").AddComponent<Witness>();
        w.StepFrames(4);
        // Poll throws once per frame, and repeated identical errors are still counted: four frames
        // give four errors.
        Assert.Equal(4, w.ErrorCount);
        Assert.All(w.Errors, e => Assert.Contains("boom-input", e));
        Assert.Equal(new[] { 0, 1, 2, 3 }, witness.LateFrames);
    }

    private sealed class ThrowsInUpdate : Component
    {
        public override void Update() => throw new InvalidOperationException("boom-update");
    }

    [Fact]
    public void A_log_listener_that_throws_does_not_break_the_guard_that_logs()
    {
        var w = NewWorld();
        var heard = new List<string>();
        void Throwing(string line) => throw new InvalidOperationException("listener-boom");
        // Keeps only lines about the component's own failure, so other log output cannot disturb
        // the count of three.
        void Hearing(string line) { if (line.Contains("boom-update")) heard.Add(line); }
        // The throwing listener is subscribed first. A plain event call would stop at it, and
        // Hearing would get nothing.
        Log.LineWritten += Throwing;
        Log.LineWritten += Hearing;
        try
        {
            var witness = w.CreateNode("witness").AddComponent<Witness>();
            w.CreateNode("bad").AddComponent<ThrowsInUpdate>();
            w.StepFrames(3);
            // Three frames give three errors, so the listener's own exceptions are not added to
            // the world's count.
            Assert.Equal(3, w.ErrorCount);
            Assert.Equal(3, heard.Count);   // the listener after the failing one still hears every line
            Assert.Equal(new[] { 0, 1, 2 }, witness.LateFrames);
        }
        finally
        {
            Log.LineWritten -= Throwing;
            Log.LineWritten -= Hearing;
        }
    }

    [Fact]
    public void With_rethrow_on_a_throwing_tween_callback_reaches_the_caller()
    {
        var w = new World { RethrowExceptions = true };
        w.CreateNode("a").DOMove(Vector3.One, 0.05f).OnComplete(() => throw new InvalidOperationException("boom-tween"));
        var e = Assert.Throws<InvalidOperationException>(() => w.StepFrames(10));
        Assert.Equal("boom-tween", e.Message);
    }

    [Fact]
    public void With_rethrow_on_an_animation_event_throws_the_receivers_own_exception()
    {
        var w = new World { RethrowExceptions = true };
        var c = new AnimatorController("guarded");
        c.AddState("A", 1f, true);
        c.AddEvent("A", 0.05f, "Step");
        var n = w.CreateNode("actor");
        n.AddComponent(new Animator { controller = c });
        n.AddComponent<Boom>();
        // Assert.Throws accepts only this exact type. The receiver is found by name, and if the
        // call wrapped its exception, as reflection does with TargetInvocationException, this
        // would fail.
        var e = Assert.Throws<InvalidOperationException>(() => w.StepFrames(10));
        Assert.Equal("boom-event", e.Message);
    }
}
