using System.Diagnostics.CodeAnalysis;
namespace Engine;

/// <summary>A mono sound: PCM samples in -1..1 at a sample rate. Clips made from a recipe are
/// synthesised the first time their samples are read.</summary>
[SuppressMessage("Naming", "CA1708", Justification = "lower-case aliases keep the clip API the game code is written against")]
public sealed class AudioClip
{
    private readonly object _lock = new();
    private float[]? _samples;
    private readonly Func<int, float[]>? _synth;
    private readonly int _sampleCount;

    public string Name { get; }
    public int SampleRate { get; }
    [SuppressMessage("Performance", "CA1822", Justification = "instance member of the component API")]
    public int Channels => 1;
    /// <summary>Music and ambience meant to be looped without a seam.</summary>
    public bool IsMusic { get; init; }

    /// <summary>A clip over given samples.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name; SampleRate = Math.Max(1, sampleRate);
        _samples = samples ?? Array.Empty<float>();
        _sampleCount = _samples.Length;
    }

    /// <summary>A clip of <paramref name="seconds"/> whose samples <paramref name="synth"/> makes on first use
    /// (it receives the sample rate and returns exactly the clip's sample count).</summary>
    public AudioClip(string name, float seconds, int sampleRate, Func<int, float[]> synth)
    {
        Name = name; SampleRate = Math.Max(1, sampleRate);
        _sampleCount = Math.Max(1, (int)MathF.Round(seconds * SampleRate));
        _synth = synth;
    }

    public bool IsSynthesised { get { lock (_lock) return _samples != null; } }

    public float[] Samples
    {
        get
        {
            var s = _samples;
            if (s != null) return s;
            lock (_lock)
            {
                if (_samples != null) return _samples;
                var made = _synth!(SampleRate);
                if (made.Length != _sampleCount) Array.Resize(ref made, _sampleCount);
                for (int i = 0; i < made.Length; i++)
                {
                    float v = made[i];
                    made[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                }
                _samples = made;
                return made;
            }
        }
    }

    public int SampleCount => _sampleCount;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)_sampleCount / SampleRate;

    // the names game code reads on clips
    public string name => Name;
    public float length => Length;
    public int samples => _sampleCount;
    public int frequency => SampleRate;

    public override string ToString() => $"AudioClip({Name}, {Length:0.00} s)";
}

/// <summary>Clips by name: the ones registered by the game plus the built-in synthesised set.
/// An unknown name gives null and a warning in the log the first time it is asked for.</summary>
public static class AudioClips
{
    private static readonly object _lock = new();
    private static readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    // clips stay for the process; which unknown names were warned about starts again with each world
    static AudioClips() { World.RegisterReset(static () => { lock (_lock) _warned.Clear(); }); }

    /// <summary>The clip of that name, or null (warned once per name).</summary>
    public static AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var c = Find(name);
        if (c != null) return c;
        bool first;
        lock (_lock) first = _warned.Add(name);
        if (first) Log.Warn($"audio: no clip named \"{name}\"");
        return null;
    }

    /// <summary>Like <see cref="Get"/> without the warning.</summary>
    public static AudioClip? Find(string name)
    {
        lock (_lock)
        {
            if (_clips.TryGetValue(name, out var c)) return c;
            c = ClipLibrary.Create(name);
            if (c != null) _clips[name] = c;
            return c;
        }
    }

    public static bool Exists(string name) => Find(name) != null;

    /// <summary>Adds or replaces a clip.</summary>
    public static void Register(AudioClip clip) { lock (_lock) _clips[clip.Name] = clip; }

    /// <summary>Clips for a list of names, skipping unknown ones (a mini-game's clip list).</summary>
    public static List<AudioClip> GetMany(params string[] names)
    {
        var l = new List<AudioClip>(names.Length);
        foreach (var n in names) { var c = Get(n); if (c != null) l.Add(c); }
        return l;
    }

    /// <summary>Every name that resolves: built-in and registered.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var set = new SortedSet<string>(ClipLibrary.Names, StringComparer.Ordinal);
            lock (_lock) foreach (var k in _clips.Keys) set.Add(k);
            return set.ToList();
        }
    }
}
