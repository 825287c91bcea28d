/*
 * Pins the order of callbacks and coroutine resumptions within one World.Step. A recording
 * component logs a word from each of its callbacks and from a coroutine that Start launches, and
 * the test compares and then clears that log step by step. The coroutine yields a different wait
 * each time, so its resumptions show where each wait ends relative to the callbacks.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        public override void Awake() => Log.Add("Awake");
        public override void OnEnable() => Log.Add("OnEnable");
        public override void Start() { Log.Add("Start"); StartCoroutine(Body()); }
        public override void FixedUpdate() => Log.Add("Fixed");
        public override void Update() => Log.Add("Update");
        public override void LateUpdate() => Log.Add("Late");
        public override void OnDisable() => Log.Add("OnDisable");
        public override void OnDestroy() => Log.Add("OnDestroy");

        private IEnumerator Body()
        {
            Log.Add("R0");
            yield return null;
            Log.Add("R-frame");
            yield return WaitFixed.Instance;
            Log.Add("R-fixed");
            yield return WaitEndOfFrame.Instance;
            Log.Add("R-end");
        }
    }

    [Fact]
    public void One_frame_runs_fixed_update_routines_late_and_end_of_frame_in_order()
    {
        var w = new World { RethrowExceptions = true };
        var n = w.CreateNode("n");
        var r = n.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Log);
        r.Log.Clear();

        w.Step(0.02f); // exactly one fixed step
        // StartCoroutine runs the body up to its first yield inside the call, so R0 lands between
        // Start and Update.
        Assert.Equal(new[] { "Start", "R0", "Update", "Late" }, r.Log);
        r.Log.Clear();

        w.Step(0.02f);
        Assert.Equal(new[] { "Fixed", "Update", "R-frame", "Late" }, r.Log);
        r.Log.Clear();

        // WaitFixed was yielded after the second step's fixed pass, so it ends in this one; the
        // end-of-frame wait yielded there then ends within the same step.
        w.Step(0.02f);
        Assert.Equal(new[] { "Fixed", "R-fixed", "Update", "Late", "R-end" }, r.Log);
        r.Log.Clear();

        Component.Destroy(n);
        Assert.False(n.Destroyed); // deferred to the end of the frame
        w.Step(0.02f);
        Assert.True(n.Destroyed);
        Assert.Equal(new[] { "Fixed", "Update", "Late", "OnDisable", "OnDestroy" }, r.Log);
    }
}
