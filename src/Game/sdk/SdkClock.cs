using Engine;

namespace plexon.sdk;

/// <summary>The SDK's one clock. Every time rule of the SDK reads it: the ads' intervals, daily caps and
/// no-ads window, the adapters' hold-back and time-out windows, the delays of the main-thread queue, the
/// banner watchdog, the new-day check, the update notice, the ages of stored API records and the open-ad
/// timers.
/// <para>It gives wall time in milliseconds since 1970-01-01 UTC (the same scale as
/// <see cref="SdkUtil.systemCurrentMiliseconds"/>) and the local date and time derived from it. By default it
/// starts from the system clock the first time it is read in a world and then advances with that world's
/// unscaled time, so a run in the window follows real time and a headless run follows the frames it steps.
/// Tests may set it, move it on or replace its source; a new world puts it back to the default.</para>
/// <para>Only the main thread reads it: work handed over by other threads is queued untimed and stamped
/// by the main thread when it takes the work.</para></summary>
public static class SdkClock
{
    private static readonly object _lock = new();
    private static Func<long>? _source;
    private static long _offset;
    private static World? _world;
    private static long _epoch;
    private static TimeZoneInfo _zone = TimeZoneInfo.Local;

    static SdkClock() { World.RegisterReset(reset); }

    private static void reset()
    {
        lock (_lock)
        {
            _source = null;
            _offset = 0;
            _world = null;
            _zone = TimeZoneInfo.Local;
        }
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long Now()
    {
        Func<long>? src;
        long offset;
        lock (_lock)
        {
            src = _source;
            offset = _offset;
            if (src == null) return worldNow() + offset;
        }
        return src() + offset;
    }

    /// <summary>The local date and time of <see cref="Now"/> in <see cref="TimeZone"/>.</summary>
    public static DateTime LocalNow() => TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch.AddMilliseconds(Now()), TimeZone);

    /// <summary>The time zone of <see cref="LocalNow"/> (the system's unless a test sets another).</summary>
    public static TimeZoneInfo TimeZone
    {
        get { lock (_lock) return _zone; }
        set { lock (_lock) _zone = value ?? TimeZoneInfo.Local; }
    }

    /// <summary>Replaces the clock's source (null: back to the world-following default); any earlier
    /// <see cref="Set"/> or <see cref="Advance"/> is dropped.</summary>
    public static void Use(Func<long>? source)
    {
        lock (_lock)
        {
            _source = source;
            _offset = 0;
        }
    }

    /// <summary>The default clock from now on reads <paramref name="ms"/> and goes on with the world's time.</summary>
    public static void Set(long ms)
    {
        lock (_lock)
        {
            _source = null;
            _offset = 0;
            _offset = ms - worldNow();
        }
    }

    /// <summary>Moves the clock on by <paramref name="ms"/> (back when negative).</summary>
    public static void Advance(long ms)
    {
        lock (_lock) _offset += ms;
    }

    /// <summary>A routine wait for <paramref name="seconds"/> of this clock.</summary>
    public static WaitUntil Wait(float seconds)
    {
        long due = Now() + (long)Math.Round(seconds * 1000.0);
        return new WaitUntil(() => Now() >= due);
    }

    /// <summary>The system clock when this world was first read, moved on by the world's unscaled time.</summary>
    private static long worldNow()
    {
        var w = World.Current;
        if (w == null) return SdkUtil.systemCurrentMiliseconds();
        long worldMs = (long)Math.Round(w.Time.UnscaledTime * 1000.0);
        if (!ReferenceEquals(w, _world))
        {
            _epoch = SdkUtil.systemCurrentMiliseconds() - worldMs;
            _world = w;
        }
        return _epoch + worldMs;
    }
}
