namespace Engine;

/// <summary>Clip recipes by name. A recipe says how long a clip is, whether it is a seamless music loop,
/// how a <see cref="Synth"/> builds it and the peak it is normalised to; a clip of that name is made
/// from its recipe the first time it is asked for (<see cref="AudioClips.Get"/>), its samples the first
/// time they are read, the same on every run. The engine ships no recipes: the game registers its own
/// at boot, before any clip is played.</summary>
public static class ClipLibrary
{
    public const int SampleRate = 22050;

    private sealed record Recipe(float Seconds, bool Music, Action<Synth> Build, float Peak);

    private static readonly object _lock = new();
    private static readonly Dictionary<string, Recipe> _recipes = new(StringComparer.Ordinal);

    /// <summary>Adds (or replaces) the recipe of a name. A clip already made from an earlier recipe of the
    /// same name stays what it was, so register before playing.</summary>
    public static void Register(string name, float seconds, bool music, Action<Synth> build, float peak = 0.9f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), "a clip lasts more than zero seconds");
        lock (_lock) _recipes[name] = new Recipe(seconds, music, build, peak);
    }

    /// <summary>The registered names, a snapshot (safe to walk from another thread).</summary>
    public static IReadOnlyList<string> Names { get { lock (_lock) return _recipes.Keys.ToArray(); } }

    public static bool Has(string name) { lock (_lock) return _recipes.ContainsKey(name); }

    /// <summary>A new clip for a registered name (samples made on first use), or null.</summary>
    public static AudioClip? Create(string name)
    {
        Recipe? r;
        lock (_lock) _recipes.TryGetValue(name, out r);
        if (r == null) return null;
        uint seed = Seed(name);
        return new AudioClip(name, r.Seconds, SampleRate, rate =>
        {
            var s = new Synth(rate, r.Seconds, seed) { Wrap = r.Music };
            r.Build(s);
            return s.Done(r.Peak);
        })
        { IsMusic = r.Music };
    }

    private static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return h == 0 ? 1u : h;
    }
}
