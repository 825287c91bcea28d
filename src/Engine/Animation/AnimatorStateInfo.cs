namespace Engine;

/// <summary>What a layer is playing: the state, its normalised time (integer part = completed loops; it keeps
/// growing past 1 for looping and non-looping states alike), clip length, speed and loop flag.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;
    private readonly string _layerName;
    public readonly float normalizedTime;
    /// <summary>Clip length in seconds.</summary>
    public readonly float length;
    /// <summary>The state's own speed.</summary>
    public readonly float speed;
    /// <summary>Value of the state's speed parameter (1 without one).</summary>
    public readonly float speedMultiplier;
    public readonly bool loop;

    internal AnimatorStateInfo(AnimatorState? state, string layerName, float normalizedTime, float speedMultiplier)
    {
        _state = state;
        _layerName = layerName;
        this.normalizedTime = normalizedTime;
        length = state?.length ?? 0f;
        speed = state?.speed ?? 0f;
        this.speedMultiplier = speedMultiplier;
        loop = state?.loop ?? false;
    }

    /// <summary>The state definition (null when nothing plays, e.g. the next state outside a transition).</summary>
    public AnimatorState? state => _state;
    public string name => _state?.name ?? "";
    public int shortNameHash => _state?.nameHash ?? 0;
    public int fullPathHash => _state == null ? 0 : Animator.StringToHash(_layerName + "." + _state.name);
    public int tagHash => _state?.tag is { } t ? Animator.StringToHash(t) : 0;
    public string tag => _state?.tag ?? "";

    /// <summary>True for the state's short name or its "Layer.State" path.</summary>
    public bool IsName(string stateName)
    {
        if (_state == null || stateName == null) return false;
        var n = _state.name;
        if (stateName == n) return true;
        return stateName.Length == _layerName.Length + 1 + n.Length
               && stateName.StartsWith(_layerName, StringComparison.Ordinal)
               && stateName[_layerName.Length] == '.'
               && stateName.EndsWith(n, StringComparison.Ordinal);
    }

    public bool IsTag(string t) => _state?.tag != null && _state.tag == t;

    public override string ToString() => _state == null ? "AnimatorStateInfo(none)" : $"AnimatorStateInfo({name} @ {normalizedTime:0.###})";
}

/// <summary>Progress of a layer's cross-fade: <see cref="normalizedTime"/> goes 0..1 over <see cref="duration"/> seconds.</summary>
public readonly struct AnimatorTransitionInfo
{
    public readonly float normalizedTime;
    public readonly float duration;
    public readonly bool anyState;
    internal AnimatorTransitionInfo(float normalizedTime, float duration, bool anyState)
    {
        this.normalizedTime = normalizedTime; this.duration = duration; this.anyState = anyState;
    }
}

public enum AnimatorUpdateMode { Normal, UnscaledTime }
