using System.Numerics;
using Engine;

namespace Game;

/// <summary>A short animation of a UI node, sampled by normalised time 0..1.</summary>
public sealed class UiClip
{
    public string name;
    public float length;
    public Action<Node, float> sample;

    public UiClip(string name, float length, Action<Node, float> sample)
    {
        this.name = name; this.length = length; this.sample = sample;
    }

    /// <summary>The node grows from <paramref name="from"/> to full size with a small overshoot.</summary>
    public static UiClip Pop(string name, float length = 0.35f, float from = 0.6f) => new(name, length, (n, t) =>
    {
        float k = EaseFunctions.Evaluate(Ease.OutBack, t);
        float s = from + (1f - from) * k;
        n.LocalScale = new Vector3(s, s, 1f);
    });

    /// <summary>The node rises from <paramref name="offset"/> canvas units below its place.</summary>
    public static UiClip Rise(string name, float length = 0.4f, float offset = 160f)
    {
        Vector2? home = null;
        return new UiClip(name, length, (n, t) =>
        {
            var rt = n.GetComponent<RectTransform>();
            if (rt == null) return;
            if (t <= 0f || home == null) home ??= rt.AnchoredPosition;
            float k = EaseFunctions.Evaluate(Ease.OutCubic, t);
            rt.AnchoredPosition = home.Value + new Vector2(0, -offset * (1f - k));
        });
    }
}

/// <summary>Plays named <see cref="UiClip"/>s on its node (real time, so it also runs while the game is paused).</summary>
public sealed class UiAnimation : Component
{
    private readonly Dictionary<string, UiClip> _clips = new();
    private UiClip? _playing;
    private float _t;

    public string? PlayingName => _playing?.name;
    public bool isPlaying => _playing != null;
    public int PlayCount { get; private set; }

    public void AddClip(UiClip clip, string newName) => _clips[newName] = clip;
    public UiClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var c)) return false;
        _playing = c;
        _t = 0f;
        PlayCount++;
        c.sample(Node, 0f);
        return true;
    }

    public void Stop()
    {
        if (_playing != null) _playing.sample(Node, 1f);
        _playing = null;
    }

    public override void Update()
    {
        if (_playing == null) return;
        _t += Time.unscaledDeltaTime;
        float len = MathF.Max(1e-4f, _playing.length);
        _playing.sample(Node, MathUtil.Clamp01(_t / len));
        if (_t >= len) _playing = null;
    }
}
