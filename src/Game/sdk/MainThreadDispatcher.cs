using System.Collections;
using Engine;

namespace plexon.sdk;

/// <summary>The SDK's main-thread dispatcher: a locked queue of actions, filled from any thread and
/// drained every frame on the main thread by the component of the running scene. A worker only appends its
/// action here; everything the action touches is touched on the main thread.</summary>
public sealed class MainThreadDispatcher : Component
{
    private static readonly Queue<Action> _queue = new();
    private static readonly object _lock = new();
    public static MainThreadDispatcher? Instance { get; private set; }

    private static int _handovers;

    static MainThreadDispatcher()
    {
        World.RegisterReset(() => { Instance = null; lock (_lock) _queue.Clear(); AwaitHandovers = false; });
    }

    /// <summary>When true, each frame's pass first waits (up to <see cref="HandoverWait"/>) until the work handed to
    /// other threads with <see cref="BeginHandover"/> has queued its result, so the result always arrives on the
    /// same frame: a run that must repeat itself exactly (the same seed giving the same run) turns it on. Off, the
    /// result arrives on whichever frame it is ready by.</summary>
    public static bool AwaitHandovers { get; set; }

    /// <summary>The longest one pass waits for handed-over work.</summary>
    public static TimeSpan HandoverWait { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Work handed to another thread that will queue its result here; call <see cref="EndHandover"/>
    /// once it has (or has decided not to).</summary>
    public static void BeginHandover() => Interlocked.Increment(ref _handovers);

    public static void EndHandover() => Interlocked.Decrement(ref _handovers);

    /// <summary>Handed-over work that has not queued its result yet.</summary>
    public static int HandoversInFlight => Volatile.Read(ref _handovers);

    /// <summary>Queues an action for the next frame; safe from any thread.</summary>
    public static void Enqueue(Action a) { lock (_lock) _queue.Enqueue(a); }

    /// <summary>Queues a timed routine that the dispatcher starts on the main thread.</summary>
    public static void Enqueue(IEnumerator routine) =>
        Enqueue(() => { if (Instance.Alive()) Instance!.StartCoroutine(routine); });

    public static int Pending { get { lock (_lock) return _queue.Count; } }

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(this); return; }
        Instance = this;
    }

    /// <summary>Runs the actions queued before this frame's pass began, in order; an action queued meanwhile
    /// (also by one of them) waits for the next frame, so a pass always ends.</summary>
    public override void Update()
    {
        if (AwaitHandovers && HandoversInFlight > 0 && !SpinWait.SpinUntil(() => HandoversInFlight <= 0, HandoverWait))
            Log.Warn("mysdk: dispatcher: work handed to another thread is late");
        int n;
        lock (_lock) n = _queue.Count;
        for (; n > 0; n--)
        {
            Action a;
            lock (_lock)
            {
                if (_queue.Count == 0) break;
                a = _queue.Dequeue();
            }
            try { a(); }
            catch (Exception e) when (!World.RethrowExceptions) { Log.Error("mysdk: dispatcher action failed: " + e.Message); }
        }
    }
}
