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

    static MainThreadDispatcher()
    {
        World.RegisterReset(() => { Instance = null; lock (_lock) _queue.Clear(); });
    }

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
