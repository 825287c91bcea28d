namespace Engine;

/// <summary>Frame time of one world: scaled and unscaled deltas, fixed step, time scale.</summary>
public sealed class Clock
{
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    /// <summary>Longest scaled frame that is simulated; longer frames are cut to this.</summary>
    public float MaximumDeltaTime = 1f / 3f;

    internal bool InFixed;
    internal double TimeD;
    internal double UnscaledTimeD;
    internal double FixedTimeD;
    private float _delta, _unscaledDelta;

    public int FrameCount { get; private set; }
    /// <summary>Scaled frame delta; inside a fixed step it is the fixed delta.</summary>
    public float DeltaTime => InFixed ? FixedDeltaTime : _delta;
    public float UnscaledDeltaTime => _unscaledDelta;
    public float SmoothDeltaTime => _delta;
    public float Time => InFixed ? (float)FixedTimeD : (float)TimeD;
    public float UnscaledTime => (float)UnscaledTimeD;
    public float RealtimeSinceStartup => (float)UnscaledTimeD;
    public float FixedTime => (float)FixedTimeD;

    internal void BeginFrame(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        _unscaledDelta = dt;
        _delta = MathF.Min(dt, MaximumDeltaTime) * MathF.Max(0f, TimeScale);
        TimeD += _delta;
        UnscaledTimeD += dt;
    }

    internal void EndFrame() => FrameCount++;
}

/// <summary>Static access to the current world's clock, the way game code reads time.</summary>
public static class Time
{
    private static Clock C => World.Current?.Time ?? Fallback;
    private static readonly Clock Fallback = new();
    public static float deltaTime => C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float time => C.Time;
    public static float unscaledTime => C.UnscaledTime;
    public static float realtimeSinceStartup => C.RealtimeSinceStartup;
    public static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int frameCount => C.FrameCount;
}
