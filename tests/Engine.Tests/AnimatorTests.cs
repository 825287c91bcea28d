/*
 * Exercises an Animator's playback, fades, transitions, clip events and state callbacks against
 * small controllers built in code. The usual path is to build a controller, let Make attach it to
 * a node in a fresh world, change the animator through its calls, advance time by stepping the
 * world, and read back the state infos. Animation time moves only through those steps, so each
 * test controls how far a clip or a fade has come. A controller's states, parameters and
 * behaviours are set up before Make, and the first step is what enters the default state.
 */
using Engine;

namespace Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// One frame at 60 frames a second. StepFrames without a step length runs at the same rate,
    /// which is why 150 frames count as 2.5 s in the speed test.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Receives clip events on the animator's node. Controllers name these methods as strings
    /// ("OnStep", "OnBone"), so renaming one here without changing the matching AddEvent call
    /// leaves its event with no receiver.
    /// </summary>
    private sealed class EventCounter : Component
    {
        public int Steps;
        public readonly List<string> Bones = new();
        public void OnStep() => Steps++;
        public void OnBone(string bone) => Bones.Add(bone);
    }

    /// <summary>
    /// Writes enters and exits into one list, so a single comparison checks which callbacks ran,
    /// how often and in what order.
    /// </summary>
    private sealed class Recorder : StateMachineBehaviour
    {
        public readonly List<string> Calls = new();
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("enter " + stateInfo.name);
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("exit " + stateInfo.name);
    }

    /// <summary>
    /// The controller is set in the initialiser, so the animator already has it when it joins the
    /// node. No step is taken here: parameters set by a test before its first step are in place for
    /// the first evaluation.
    /// </summary>
    private static (World world, Animator animator) Make(AnimatorController controller)
    {
        var w = new World(1) { RethrowExceptions = true };
        var n = w.CreateNode("actor");
        var a = n.AddComponent(new Animator { controller = controller });
        return (w, a);
    }

    /// <summary>
    /// A is added first and is therefore the state the animator starts in. Both states loop and no
    /// transition joins them, so a change of state can only come from what the test adds or calls.
    /// </summary>
    private static AnimatorController TwoStates(float lengthA = 1f, float lengthB = 1f)
    {
        var c = new AnimatorController("test");
        c.AddState("A", lengthA, true);
        c.AddState("B", lengthB, true);
        return c;
    }

    [Fact]
    public void Cross_fade_reports_the_next_state_until_it_completes()
    {
        var (w, a) = Make(TwoStates());
        w.Step(Dt);
        a.CrossFadeInFixedTime("B", 0.5f);

        // The fade counts as begun as soon as the call returns; no step is needed before the
        // transition and its target can be read.
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("B"));

        w.StepSeconds(0.25f);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("B"));
        // A quarter of a second into a half-second fade is 0.5 of the way; the band leaves room
        // for a frame of rounding.
        Assert.InRange(a.GetAnimatorTransitionInfo(0).normalizedTime, 0.4f, 0.6f);

        w.StepSeconds(0.3f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // IsName accepts the bare state name as well as the one prefixed with the layer's name.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.B"));
        // With no fade running, the next-state info is an empty one with an empty name, not a
        // leftover of B.
        Assert.False(a.GetNextAnimatorStateInfo(0).IsName("B"));
        Assert.Equal("", a.GetNextAnimatorStateInfo(0).name);
        // the target started at the beginning of the fade, so it has played for its whole length
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.5f, 0.6f);
    }

    [Fact]
    public void Normalised_cross_fade_lasts_a_fraction_of_the_current_state()
    {
        // A lasts 2 s, so a fraction of 0.5 makes a 1 s fade: still running at 0.9 s, over at 1.1
        // s. Were the 0.5 taken as seconds, the first check after the fade starts would already
        // fail.
        var (w, a) = Make(TwoStates(lengthA: 2f));
        w.Step(Dt);
        a.CrossFade("B", 0.5f);      // half of A's 2 s
        w.StepSeconds(0.9f);
        Assert.True(a.IsInTransition(0));
        w.StepSeconds(0.2f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void Trigger_moves_to_its_target_once_and_is_consumed()
    {
        var c = TwoStates();
        c.AddTrigger("Go");
        // A duration of 0 means no fade, so one step is enough to make B the current state.
        c.AddTransition("A", "B", 0f).If("Go");
        c.AddTransition("B", "A", 0f).If("Go");   // would bounce straight back if the trigger stayed set
        var rec = new Recorder();
        c.AddBehaviour("B", rec);
        var (w, a) = Make(c);
        w.StepFrames(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));

        a.SetTrigger("Go");
        // A trigger can be read like a bool: true while it waits, false once a transition has used
        // it.
        Assert.True(a.GetBool("Go"));
        w.Step(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(a.GetBool("Go"));

        w.StepSeconds(1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // The recorder sits on B alone. One enter and no exit over a full second shows that B was
        // neither left nor entered again, which the current state by itself could not prove.
        Assert.Equal(new[] { "enter B" }, rec.Calls);
    }

    [Fact]
    public void ResetTrigger_cancels_a_pending_trigger()
    {
        var c = TwoStates();
        c.AddTransition("A", "B", 0f).If("Go");
        var (w, a) = Make(c);
        // Both calls come before any step, so the transition is never evaluated while the trigger
        // is set.
        a.SetTrigger("Go");
        a.ResetTrigger("Go");
        w.StepFrames(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    [Fact]
    public void Bool_transitions_go_there_and_back()
    {
        var c = TwoStates();
        c.AddBool("isRunning");
        c.AddTransition("A", "B", 0.1f).If("isRunning");
        c.AddTransition("B", "A", 0.1f).IfNot("isRunning");
        var (w, a) = Make(c);
        w.StepFrames(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));

        a.SetBool("isRunning", true);
        // 0.2 s outlasts the 0.1 s fade, so B is the current state by now and not merely the next
        // one.
        w.StepSeconds(0.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.True(a.GetBool("isRunning"));   // bools are not consumed

        a.SetBool("isRunning", false);
        w.StepSeconds(0.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    /// <summary>
    /// Each row gives mode, threshold, value and whether A should give way to B. The rows where
    /// value equals threshold fix the edges: 0.5 is not Greater than 0.5, and 3 does not count as
    /// NotEqual to 3.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.9f, false)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 2f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, 2f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, 3f, false)]
    public void Numeric_conditions_decide_the_transition(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        var c = TwoStates();
        bool isInt = mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual;
        c.AddTransition("A", "B", 0f).AddCondition(mode, threshold, "p");
        var (w, a) = Make(c);
        // Equality modes are tested on an integer parameter and ordering modes on a float one. The
        // value is set before the first step, so no evaluation sees the parameter's initial value
        // instead.
        if (isInt) a.SetInteger("p", (int)value); else a.SetFloat("p", value);
        w.StepFrames(2);
        Assert.Equal(moves, a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void Exit_time_transition_waits_for_the_clip()
    {
        var c = new AnimatorController("t");
        c.AddState("Idle", 1f, true);
        c.AddState("Hit", 0.5f, false);
        // No target is named: leaving Hit leads to Idle, the first state added and so the default.
        // Exit time 1 with no fade means the end of the 0.5 s clip, so Hit still plays at 0.4 s
        // and Idle has taken over at 0.6 s.
        c.AddExitTransition("Hit", 1f, 0f);
        var (w, a) = Make(c);
        a.Play("Hit");
        w.StepSeconds(0.4f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        w.StepSeconds(0.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// Each row plays 3 s of a 1 s clip. A looping clip passes its event at 0.5, 1.5 and 2.5 s,
    /// hence 3; a clip that does not loop passes it once, however long the state stays current.
    /// </summary>
    [Theory]
    [InlineData(true, 1f / 60f, 3)]
    [InlineData(true, 0.3f, 3)]     // frames of 0.3 s step over the event time (0.5 s into each loop)
    [InlineData(true, 0.25f, 3)]    // a frame lands exactly on it
    [InlineData(false, 1f / 60f, 1)]
    [InlineData(false, 0.3f, 1)]
    public void Event_fires_once_per_pass(bool loop, float dt, int expected)
    {
        var c = new AnimatorController("t");
        c.AddState("Clip", 1f, loop);
        c.AddEvent("Clip", 0.5f, "OnStep");
        var (w, a) = Make(c);
        var counter = a.Node.AddComponent<EventCounter>();
        // Rounding rather than truncating keeps a quotient such as 3 / 0.3 from losing a frame to
        // float error; it gives 10 frames, and 180 at 1/60 s.
        int frames = (int)MathF.Round(3f / dt);
        w.StepFrames(frames, dt);
        Assert.Equal(expected, counter.Steps);
        // Normalised time is not wrapped or held at 1: it ends near 3 for the clip that does not
        // loop as well.
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, 2.99f, 3.01f);
    }

    [Fact]
    public void Event_in_seconds_carries_its_argument()
    {
        var c = new AnimatorController("t");
        c.AddState("Punch", 2f, false);
        // With normalized off, 0.5 is seconds, a quarter of the way through this 2 s clip. As a
        // fraction it would fall at 1 s, and nothing would have fired by the 0.55 s check.
        c.AddEvent("Punch", 0.5f, "OnBone", "RightHand", normalized: false);
        var (w, a) = Make(c);
        var counter = a.Node.AddComponent<EventCounter>();
        w.StepSeconds(0.45f);
        Assert.Empty(counter.Bones);
        w.StepSeconds(0.1f);
        Assert.Equal(new[] { "RightHand" }, counter.Bones);
    }

    [Fact]
    public void Behaviour_sees_enter_on_entering_and_exit_after_the_fade_out()
    {
        var c = TwoStates();
        var recA = new Recorder();
        var recB = new Recorder();
        c.AddBehaviour("A", recA);
        c.AddBehaviour("B", recB);
        var (w, a) = Make(c);

        w.Step(Dt);
        Assert.Equal(new[] { "enter A" }, recA.Calls);    // the default state is entered on the first evaluation

        // Play switches without a fade, so a single step delivers both B's enter and A's exit.
        a.Play("B");
        w.Step(Dt);
        Assert.Equal(new[] { "enter B" }, recB.Calls);
        Assert.Equal(new[] { "enter A", "exit A" }, recA.Calls);

        // In a fade the callbacks come apart: the target is entered at the start, while the state
        // being left gets its exit only once the 0.2 s are over.
        a.CrossFadeInFixedTime("A", 0.2f);
        w.Step(Dt);
        Assert.Equal(new[] { "enter A", "exit A", "enter A" }, recA.Calls);
        Assert.Equal(new[] { "enter B" }, recB.Calls);   // still fading out
        w.StepSeconds(0.3f);
        Assert.Equal(new[] { "enter B", "exit B" }, recB.Calls);
    }

    [Fact]
    public void Reset_behaviour_sets_its_bool_on_enter()
    {
        var c = TwoStates();
        c.AddBool("isInteracting", true);
        c.AddBehaviour("A", new SetBoolOnEnter("isInteracting", false));
        var (w, a) = Make(c);
        // The declared default still holds here because attaching the animator does not enter A;
        // the first step does, and that runs the behaviour.
        Assert.True(a.GetBool("isInteracting"));
        w.Step(Dt);
        Assert.False(a.GetBool("isInteracting"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Speed_scales_normalised_time(float speed)
    {
        var (w, a) = Make(TwoStates(lengthA: 0.8f));
        a.speed = speed;
        w.StepFrames(150);           // 2.5 s
        // Over 2.5 s a 0.8 s clip reaches 3.125 at speed 1, 6.25 at speed 2, 1.5625 at speed 0.5
        // and stays at 0 at speed 0. The count runs on past 1 as the clip loops.
        float expected = speed * 2.5f / 0.8f;
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, expected - 0.01f, expected + 0.01f);
    }

    [Fact]
    public void Speed_parameter_multiplies_state_speed()
    {
        var c = TwoStates();
        // The state stores only the parameter's name, and its value is looked up at run time: 30
        // frames are 0.5 s, times 3 gives 1.5 passes of the 1 s clip.
        c.FindState("A")!.speedParameter = "speedAttack";
        var (w, a) = Make(c);
        a.SetFloat("speedAttack", 3f);
        w.StepFrames(30);
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1.49f, 1.51f);
        Assert.Equal(3f, a.GetCurrentAnimatorStateInfo(0).speedMultiplier);
    }

    [Fact]
    public void Missing_state_is_logged_once_and_ignored()
    {
        var (w, a) = Make(TwoStates());
        // A name made fresh for each run keeps log lines from other tests out of the filter below.
        string name = "NoSuchState_" + Guid.NewGuid().ToString("N");
        var lines = new List<string>();
        // Log.LineWritten is static, so lines can arrive from tests running on other threads; the
        // name filter drops those, and the lock guards the list.
        void OnLine(string l) { if (l.Contains(name)) lock (lines) lines.Add(l); }
        Log.LineWritten += OnLine;
        try
        {
            w.StepFrames(3);
            float before = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
            a.Play(name);
            a.CrossFade(name, 0.2f);
            a.CrossFadeInFixedTime(name, 0.2f);
            Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
            Assert.False(a.IsInTransition(0));
            // Exact equality works because no step lies between the two readings. A failed call
            // must not even restart the clip that is playing.
            Assert.Equal(before, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
            Assert.False(a.HasState(0, name));
            Assert.True(a.HasState(0, "B"));
        }
        finally { Log.LineWritten -= OnLine; }
        // Three failed calls of three different kinds share one warning, and asking HasState about
        // the name adds none.
        Assert.Single(lines);
        Assert.StartsWith("warning:", lines[0]);
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_and_parameters()
    {
        var c = TwoStates();
        c.AddBool("flag", true);
        var (w, a) = Make(c);
        a.Play("B");
        a.SetBool("flag", false);
        w.StepSeconds(0.5f);
        // Rebind takes effect at once, without a step: the default state at time exactly 0, and
        // the flag back at its declared true.
        a.Rebind();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.True(a.GetBool("flag"));
    }

    [Fact]
    public void Disabled_animator_does_not_advance()
    {
        var (w, a) = Make(TwoStates());
        w.StepFrames(10);
        float t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        a.enabled = false;
        w.StepFrames(10);
        Assert.Equal(t, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.enabled = true;
        w.StepFrames(10);
        // The clip goes on from where it stopped. Had it restarted, ten frames would only bring it
        // back to about t, and the strict comparison would fail.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > t);
    }

    [Fact]
    public void Humanoid_has_the_game_states_on_every_layer()
    {
        var c = AnimatorController.Humanoid();
        var (w, a) = Make(c);
        Assert.Equal(3, a.layerCount);
        string[] names =
        {
            "Idle", "Idle_1", "Idle_4", "Idle2", "Idle Look", "Breathing Idle", "Look", "Run", "Walk", "Running", "Rolling",
            "Dance", "Dance1", "Dance2", "Dance3", "Dance4", "Dead", "Death", "DeathFall", "FallingDeath", "Falling",
            "Falling 2", "Jump", "Victory", "Sad", "Draw", "Pull", "LayDown", "StandingUp", "KO", "Hit1", "Hit5",
            "Knockback", "Impact", "Fighting Idle", "Finish", "Flip", "Stumble", "Jump To Hang", "Falling To Roll",
            "Run To Dive", "Jump Over", "Run And Swing", "Die", "Defeat", "Unequip", "Empty", "Swim", "Swimming",
            "Zipline", "Push", "Crouch", "Cheer", "Clap", "Shoot", "Aim", "Sword_Idle", "Sword_Attack", "Pistol_Attack1",
        };
        // Each name must exist on each of the three layers, so a caller may pick any of them; the
        // message tells which name and layer are missing.
        for (int layer = 0; layer < 3; layer++)
            foreach (var n in names) Assert.True(a.HasState(layer, n), $"{n} on layer {layer}");
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Empty"));
        // As a speed multiplier 1 changes nothing, whereas 0 would hold a state still.
        Assert.Equal(1f, a.GetFloat("speedAttack"));
    }

    /// <summary>
    /// Most one-shots fall back to their layer's default, Idle on layer 0 and Empty on layer 1. Two
    /// rows differ: KO stays where it is, and Run To Dive leads on into Swimming.
    /// </summary>
    [Theory]
    [InlineData("Hit1", 1, "Empty")]
    [InlineData("Flip", 1, "Empty")]
    [InlineData("Jump", 0, "Idle")]
    [InlineData("KO", 1, "KO")]          // knock-outs hold their pose
    [InlineData("Run To Dive", 0, "Swimming")]
    public void Humanoid_one_shots_return_to_the_layer_default(string state, int layer, string after)
    {
        var (w, a) = Make(AnimatorController.Humanoid());
        a.Play(state, layer);
        // Play has already made the state current, so the length read here is the one-shot's own.
        // The extra 0.5 s leaves time for a fade back.
        w.StepSeconds(a.GetCurrentAnimatorStateInfo(layer).length + 0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(layer).IsName(after), a.GetCurrentAnimatorStateInfo(layer).name);
    }

    [Fact]
    public void Humanoid_parameters_drive_any_state_transitions()
    {
        var (w, a) = Make(AnimatorController.Humanoid());
        a.SetBool("IsPull", true);
        w.StepSeconds(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Pull"));
        // IsPull is still true, so Falling has to win over a Pull condition that also holds.
        a.SetBool("IsFalling", true);
        w.StepSeconds(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Falling"));
        a.SetBool("IsFalling", false);        // a set bool keeps its any-state transition live
        // IsPull has stayed true since the start, so the trigger must win over it and Dead must
        // not be replaced by Pull in the half second that follows.
        a.SetTrigger("Dead");
        w.StepSeconds(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
        Assert.False(a.GetBool("Dead"));
    }
}
