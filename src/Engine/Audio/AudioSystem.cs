namespace Engine;

/// <summary>The sound side of a world: the backend its sources talk to, the global pause and
/// volume, and the clock of every playing source (sources run on real time, so slow motion does
/// not stretch sounds). Stepped once per frame. Disposing it (with its world) silences what the
/// world still plays on the backend, which outlives the world.</summary>
public sealed class AudioSystem : IWorldSystem, IFrameSystem, IDisposable
{
    /// <summary>The backend new worlds start with (the desktop sets its device here).</summary>
    public static IAudioBackend DefaultBackend { get; set; } = NullAudioBackend.Instance;

    private World _world = null!;
    private IAudioBackend _backend = NullAudioBackend.Instance;
    private readonly List<(int voice, double end)> _looseOneShots = new();
    private bool _paused;
    private float _volume = 1f;
    private double _now;

    public void Attach(World world) { _world = world; _backend = DefaultBackend; }

    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? NullAudioBackend.Instance;
    }

    /// <summary>Pauses every sound of the application (sources keep their place).</summary>
    public bool Paused
    {
        get => _paused;
        set { if (_paused == value) return; _paused = value; _backend.SetPaused(value); }
    }

    /// <summary>Overall volume 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); _backend.SetMasterVolume(_volume); }
    }

    /// <summary>Real seconds this system has run (the sources' clock).</summary>
    public double Now => _now;

    /// <summary>The enabled sources of the world.</summary>
    public SystemList<AudioSource> Sources { get; } = new();

    /// <summary>Plays a clip once, not tied to any source.</summary>
    public int PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return 0;
        int v = _backend.Play(clip, Math.Max(0f, volume), 1f, false, true);
        if (v > 0) _looseOneShots.Add((v, _now + clip.Length));
        return v;
    }

    public void FrameStep()
    {
        float dt = _world.Time.UnscaledDeltaTime;
        if (!_paused)
        {
            _now += dt;
            // each source on its own, so one that fails does not hold up the others
            foreach (var s in Sources)
                _world.Guard((s, dt, now: _now), static x => x.s.Advance(x.dt, x.now), static x => World.Describe(x.s));
        }
        for (int i = _looseOneShots.Count - 1; i >= 0; i--) if (_looseOneShots[i].end <= _now) _looseOneShots.RemoveAt(i);
        _backend.Update();
    }

    /// <summary>Stops every voice the world's sources and loose one-shots still play.</summary>
    public void Dispose()
    {
        foreach (var s in Sources) s.Stop();
        foreach (var (voice, _) in _looseOneShots) _backend.Stop(voice);
        _looseOneShots.Clear();
    }
}

/// <summary>Static access to the current world's output, the way game code pauses all sound.</summary>
public static class AudioListener
{
    private static AudioSystem? Sys => World.Current?.GetSystem<AudioSystem>();
    public static bool pause { get => Sys?.Paused ?? false; set { var s = Sys; if (s != null) s.Paused = value; } }
    public static float volume { get => Sys?.Volume ?? 1f; set { var s = Sys; if (s != null) s.Volume = value; } }
}
