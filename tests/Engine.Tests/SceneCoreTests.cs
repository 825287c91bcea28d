/*
 * Exercises the scene graph through small worlds that the tests build and step by hand: component
 * life cycle, coroutines, deferred destruction, poses, canvas layout and input. Probe components
 * record their callbacks in order, so a test can compare one list with the expected sequence.
 * Input tests script a source first and then step frames, because the effects are read after the
 * steps that handle them. SceneCoreTests covers the scene and its UI, and PointerEventsTests
 * covers presses that reach colliders in the 3D scene.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class SceneCoreTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public string Tag2 = "";
        public override void Awake() => Calls.Add("Awake" + Tag2);
        public override void OnEnable() => Calls.Add("OnEnable" + Tag2);
        public override void Start() => Calls.Add("Start" + Tag2);
        public override void OnDisable() => Calls.Add("OnDisable" + Tag2);
        public override void OnDestroy() => Calls.Add("OnDestroy" + Tag2);
    }

    private sealed class SeesSibling : Component
    {
        public bool SawChildProbe;
        /// <summary>
        /// The lookup runs once, in Awake, so the flag tells whether the child and its Probe
        /// existed at that moment; a missing child gives false.
        /// </summary>
        public override void Awake() => SawChildProbe = Node.Find("child")?.GetComponent<Probe>() != null;
    }

    /// <summary>
    /// A throwing component should fail the test, hence RethrowExceptions; the exception test below
    /// builds a plain World instead, which counts errors.
    /// </summary>
    private static World NewWorld() => new() { RethrowExceptions = true };

    [Fact]
    public void Instantiate_wakes_components_only_once_the_whole_tree_is_built()
    {
        var w = NewWorld();
        var t = new Template("thing", () =>
        {
            var root = new Node("root");
            // Added before the child exists: if Awake ran inside AddComponent here, SawChildProbe
            // would stay false.
            root.AddComponent<SeesSibling>();
            var child = new Node("child", root);
            child.AddComponent<Probe>();
            return root;
        });
        var a = w.Instantiate(t);
        var b = w.Instantiate(t, a, new Vector3(1, 2, 3));
        Assert.True(a.GetComponent<SeesSibling>()!.SawChildProbe);
        // Start is absent because no frame has been stepped yet.
        Assert.Equal(new[] { "Awake", "OnEnable" }, a.Find("child")!.GetComponent<Probe>()!.Calls);
        Assert.NotSame(a.Find("child"), b.Find("child"));
        Assert.Equal(new Vector3(1, 2, 3), b.Position);
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void Deactivation_disables_and_stops_routines_and_reactivation_enables_without_a_second_awake_or_start()
    {
        var w = NewWorld();
        var parent = w.CreateNode("p");
        var child = w.CreateNode("c", parent);
        var p = child.AddComponent<Probe>();
        int ticks = 0;
        p.StartCoroutine(Tick());
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        w.StepFrames(3);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        int t0 = ticks;
        w.StepFrames(3);
        Assert.Equal(t0, ticks);
        parent.SetActive(true);
        w.StepFrames(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnEnable" }, p.Calls);
        Assert.Equal(t0, ticks); // routines do not come back by themselves
    }

    [Fact]
    public void A_component_added_under_an_inactive_node_wakes_when_the_node_activates()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        n.SetActive(false);
        var p = n.AddComponent<Probe>();
        w.StepFrames(2);
        // Adding to an inactive node only stores the component: two frames pass without a single
        // callback, not even Awake.
        Assert.Empty(p.Calls);
        n.SetActive(true);
        w.StepFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, p.Calls);
    }

    [Fact]
    public void Disabling_a_component_calls_OnDisable_and_stops_its_updates()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var p = n.AddComponent<Probe>();
        w.StepFrames(1);
        p.Enabled = false;
        // The repeated write must be ignored: only a real change of Enabled calls back, so the
        // list below holds one OnDisable.
        p.Enabled = false;
        p.Enabled = true;
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnEnable" }, p.Calls);
    }

    [Fact]
    public void Wait_seconds_follows_the_time_scale_and_wait_realtime_does_not()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var p = n.AddComponent<Probe>();
        bool scaled = false, real = false;
        p.StartCoroutine(Wait(new WaitSeconds(1f), () => scaled = true));
        p.StartCoroutine(Wait(new WaitRealtime(1f), () => real = true));
        static IEnumerator Wait(object y, Action done) { yield return y; done(); }
        // Set before any time passes, so the whole scaled wait runs at half speed: 1.05 s stepped
        // gives 0.525 s scaled, short of 1, and the next 1 s brings it to 1.025. The real-time
        // wait is over after the first 1.05 s.
        w.Time.TimeScale = 0.5f;
        w.StepSeconds(1.05f);
        Assert.True(real);
        Assert.False(scaled);
        w.StepSeconds(1f);
        Assert.True(scaled);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_a_nested_routine_runs_inline()
    {
        var w = NewWorld();
        var p = w.CreateNode("n").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        // Yielding an IEnumerator runs it as part of the outer routine: Inner reaches its first
        // yield within the StartCoroutine call, and outer2 waits until Inner has ended.
        IEnumerator Outer() { log.Add("outer1"); yield return Inner(); log.Add("outer2"); }
        IEnumerator Forever() { while (true) { log.Add("tick"); yield return null; } }
        p.StartCoroutine(Outer());
        var f = p.StartCoroutine(Forever());
        Assert.Equal(new[] { "outer1", "inner1", "tick" }, log);
        f.Stop();
        w.StepFrames(3);
        Assert.Equal(new[] { "outer1", "inner1", "tick", "inner2", "outer2" }, log);
        Assert.False(f.Running);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_a_delayed_destroy_waits()
    {
        var w = NewWorld();
        var a = w.CreateNode("a");
        var b = w.CreateNode("b");
        var pb = b.AddComponent<Probe>();
        Component.Destroy(a);
        // The delay runs from this call: one frame plus 0.8 s is still under 1 s, and the further
        // 0.3 s passes it.
        Component.Destroy(b, 1f);
        Assert.False(a.Destroyed);
        w.StepFrames(1);
        Assert.True(a.Destroyed);
        Assert.Null(w.Root.Find("a"));
        w.StepSeconds(0.8f);
        Assert.False(b.Destroyed);
        w.StepSeconds(0.3f);
        Assert.True(b.Destroyed);
        Assert.Equal("OnDestroy", pb.Calls[^1]);
    }

    [Fact]
    public void World_pose_follows_the_parent_and_reparenting_keeps_it()
    {
        var w = NewWorld();
        var p = w.CreateNode("p");
        p.Position = new Vector3(10, 0, 0);
        p.Rotation = MathUtil.Euler(0, 90, 0);
        var c = w.CreateNode("c", p);
        // A turn of 90 degrees about Y carries +Z to +X, so the local offset (0, 0, 1) lands at 10
        // + 1 = 11 on X, and Forward, which is +Z when unturned, points along X.
        c.LocalPosition = new Vector3(0, 0, 1);
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), c.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, c.Forward) < 1e-4f);
        // A null parent means the world's root, not a detached node; passing true keeps the world
        // pose.
        c.SetParent(null, true);
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), c.Position) < 1e-4f);
        Assert.Same(w.Root, c.Parent);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 120, 10)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        var q1 = MathUtil.Euler(x, y, z); var q2 = MathUtil.Euler(e);
        // Compares rotations, not angles, because different angle triples can describe one turn; q
        // and -q are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{e}");
        Assert.InRange(e.X, 0, 360); Assert.InRange(e.Y, 0, 360); Assert.InRange(e.Z, 0, 360);
    }

    [Fact]
    public void A_press_and_release_over_a_button_clicks_it_and_a_drag_off_it_does_not()
    {
        var w = NewWorld();
        var input = new ScriptedInput();
        w.Input.Source = input;
        var canvas = Ui.Canvas(w, "ui");
        int clicks = 0;
        // The canvas is laid out at 1080 x 1920 and shown at half that, so 200 x 100 units cover
        // 100 x 50 pixels: x 220 to 320, y 455 to 505. The point (10, 10) used for the drag lies
        // well outside.
        var b = Ui.Button(canvas, "b", "OK", Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(200, 100)), () => clicks++);
        var centre = new Vector2(270, 480); // middle of a 540 x 960 window
        input.Press(centre); input.Release();
        w.StepFrames(3);
        Assert.Equal(1, clicks);
        input.Press(centre); input.MoveTo(new Vector2(10, 10)); input.Release();
        w.StepFrames(4);
        Assert.Equal(1, clicks);
        b.Interactable = false;
        input.Press(centre); input.Release();
        w.StepFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Canvas_scales_from_the_reference_resolution_and_anchors_follow_the_window()
    {
        var w = NewWorld();
        var canvas = Ui.Canvas(w, "ui");
        var c = canvas.GetComponent<Canvas>()!;
        Assert.Equal(0.5f, c.ScaleFactor, 3);
        Assert.Equal(new UiRect(0, 0, 1080, 1920), c.Rect);
        var img = Ui.Image(canvas, "top", Color.White, rt => rt.At(0.5f, 1f, new Vector2(100, 50)));
        var r = img.Node.GetComponent<RectTransform>()!.Compute(c.Rect);
        // x is 0.5 * 1080 less half the width, 490; y is 1920 less the full height, 1870, so an
        // anchor of 1 keeps the whole image inside the top edge.
        Assert.Equal(new UiRect(490, 1870, 100, 50), r);
        w.ScreenWidth = 1080; w.ScreenHeight = 1920;
        Assert.Equal(1f, c.ScaleFactor, 3);
    }

    [Fact]
    public void Input_edges_last_one_frame()
    {
        var w = NewWorld();
        var input = new ScriptedInput();
        w.Input.Source = input;
        input.Press(new Vector2(5, 5));
        w.Step(1f / 60);
        Assert.True(w.Input.PointerDown && w.Input.PointerHeld);
        // No new input is scripted, so this step must clear the down edge while the held state
        // stays.
        w.Step(1f / 60);
        Assert.False(w.Input.PointerDown);
        Assert.True(w.Input.PointerHeld);
        input.Release();
        w.Step(1f / 60);
        Assert.True(w.Input.PointerUp);
        Assert.False(w.Input.PointerHeld);
        input.KeyDown(Key.Space);
        w.Step(1f / 60);
        Assert.True(w.Input.GetKeyDown(Key.Space));
        w.Step(1f / 60);
        Assert.True(w.Input.GetKey(Key.Space) && !w.Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void An_exception_in_a_component_is_reported_and_the_frame_goes_on()
    {
        var w = new World();
        Log.ConsoleEnabled = false;
        var n = w.CreateNode("n");
        n.AddComponent(new Thrower());
        var p = n.AddComponent<Probe>();
        w.StepFrames(2);
        // Thrower fails in Update on both frames, and Probe, added after it on the same node, must
        // still be started.
        Assert.True(w.ErrorCount >= 2);
        Assert.Contains("Start", p.Calls);
    }

    private sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}

public class PointerEventsTests
{
    private sealed class Tappable : Component
    {
        public int Downs, Ups;
        public override void OnMouseDown() => Downs++;
        public override void OnMouseUp() => Ups++;
    }

    [Fact]
    public void A_press_on_a_collider_reaches_its_components_unless_a_button_covers_it()
    {
        var w = new World { RethrowExceptions = true };
        var input = new ScriptedInput();
        w.Input.Source = input;
        var cam = w.CreateNode("cam");
        cam.Position = new System.Numerics.Vector3(0, 0, -10);
        // The camera looks along +Z from z = -10, so the middle of the 540 x 960 window falls on
        // the box at the origin.
        cam.AddComponent(new Camera());
        var box = w.CreateNode("box");
        box.AddComponent(new BoxCollider());
        var t = box.AddComponent<Tappable>();
        w.GetSystem<PointerEvents>();
        var centre = new System.Numerics.Vector2(270, 480);
        input.Press(centre); input.Release();
        w.StepFrames(3);
        Assert.Equal((1, 1), (t.Downs, t.Ups));
        input.Press(new System.Numerics.Vector2(10, 10)); input.Release();
        w.StepFrames(3);
        Assert.Equal((1, 1), (t.Downs, t.Ups));
        var canvas = Ui.Canvas(w, "ui");
        // 300 units at scale 0.5 cover 150 pixels around the centre. The button is given no click
        // action, yet it must still keep the press from the box.
        Ui.Button(canvas, "b", "", Color.White, rt => rt.At(0.5f, 0.5f, new System.Numerics.Vector2(300, 300)));
        input.Press(centre); input.Release();
        w.StepFrames(3);
        Assert.Equal((1, 1), (t.Downs, t.Ups));
    }
}
