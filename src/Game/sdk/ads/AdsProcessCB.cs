using Engine;

namespace plexon.sdk;

/// <summary>One callback waiting in <see cref="AdsProcessCB"/>.</summary>
public sealed class AdsCBPro
{
    /// <summary><see cref="tAddCb"/> of an entry the main thread has not taken into account yet.</summary>
    public const long NotStamped = long.MinValue;

    public Action cb = null!;
    /// <summary>Delay in milliseconds.</summary>
    public long timeDelay;
    /// <summary>SDK clock time (ms) from which the delay counts, always stamped on the main thread: when the
    /// entry is added there, at once; when another thread hands it over, by the first pass of the queue that
    /// sees it (so no other thread ever reads a clock).</summary>
    public long tAddCb = NotStamped;
}

/// <summary>The ads layer's main-thread queue: callbacks with optional delays, accepted from any thread
/// and run on the main thread, in order, by the live instance each frame. Another thread only appends the
/// raw callback and its delay under the lock; the main thread stamps such an entry with the SDK clock when
/// its pass first meets it, and runs every entry once its delay has passed from its stamp.</summary>
public sealed class AdsProcessCB : Component
{
    public static readonly object queueLock = new();
    private static readonly List<AdsCBPro> _executionQueue = new();
    private static AdsProcessCB? _instance;
    /// <summary>Managed id of the thread that runs the live instance (-1 before there is one).</summary>
    private static int _mainThread = -1;

    /// <summary>Time of the current frame's pass.</summary>
    public long tcurr;

    static AdsProcessCB()
    {
        World.RegisterReset(() =>
        {
            lock (queueLock) _executionQueue.Clear();
            _instance = null;
            Volatile.Write(ref _mainThread, -1);
        });
    }

    /// <summary>The live instance; there must be one in the scene.</summary>
    public static AdsProcessCB Instance()
    {
        var i = _instance;
        if (!i.Alive()) throw new InvalidOperationException("AdsProcessCB: no instance in the scene");
        return i!;
    }

    public static bool Exists => _instance.Alive();

    /// <summary>Entries waiting (for tests and diagnostics).</summary>
    public static int Pending { get { lock (queueLock) return _executionQueue.Count; } }

    /// <summary>Copies of the waiting entries, oldest first (for tests and diagnostics).</summary>
    public static List<AdsCBPro> Snapshot()
    {
        lock (queueLock) return _executionQueue.Select(e => new AdsCBPro { cb = e.cb, timeDelay = e.timeDelay, tAddCb = e.tAddCb }).ToList();
    }

    public override void Awake()
    {
        if (_instance.Alive() && _instance != this) { Destroy(this); return; }
        _instance = this;
        Volatile.Write(ref _mainThread, Environment.CurrentManagedThreadId);
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Enqueue(Action action) => Enqueue(action, 0f);

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="time"/> seconds have passed.</summary>
    public void Enqueue(Action action, float time) => Add(action, time);

    /// <summary>Queues without asking for the instance: for callers on other threads, which must never throw.
    /// On the main thread the delay starts now; from another thread only the list is touched, and the delay
    /// starts when the main thread first sees the entry.</summary>
    public static void Add(Action action, float time = 0f)
    {
        var e = new AdsCBPro { cb = action, timeDelay = Math.Max(0L, (long)Math.Round(time * 1000.0)) };
        if (Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThread)) e.tAddCb = SdkClock.Now();
        lock (queueLock) _executionQueue.Add(e);
    }

    public override void Update()
    {
        Volatile.Write(ref _mainThread, Environment.CurrentManagedThreadId);
        lock (queueLock) { if (_executionQueue.Count == 0) return; }
        tcurr = SdkClock.Now();
        for (int i = 0; ; i++)
        {
            AdsCBPro? due = null;
            lock (queueLock)
            {
                if (i >= _executionQueue.Count) break;
                var e = _executionQueue[i];
                if (e.tAddCb == AdsCBPro.NotStamped) e.tAddCb = tcurr;
                if (e.timeDelay == 0 || tcurr - e.tAddCb >= e.timeDelay)
                {
                    _executionQueue.RemoveAt(i);
                    i--;
                    due = e;
                }
            }
            if (due == null) continue;
            try { due.cb(); }
            catch (Exception ex) when (!World.RethrowExceptions) { Log.Error("mysdk: AdsProcessCB callback failed: " + ex); }
        }
    }
}
