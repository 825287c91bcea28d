namespace Engine;

/// <summary>How a looping tween goes round: back to the start, back and forth, or on from where it ended.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops play backwards (the same ease, mirrored in time), so two loops end at the start.</summary>
    Yoyo,
    /// <summary>Each loop adds the whole change again: loop k goes from start + k × change to start + (k + 1) × change.</summary>
    Incremental,
}

/// <summary>How a rotation tween given as Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end orientation, never more than 180° on an axis.</summary>
    Fast,
    /// <summary>The Euler values are interpolated literally: 0 → 450 turns 1.25 times.</summary>
    FastBeyond360,
    /// <summary>The value is an amount added about the world (parent, for local tweens) axes.</summary>
    WorldAxisAdd,
    /// <summary>The value is an amount added about the node's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>A running animation of a value over time, owned by the <see cref="TweenSystem"/> of a world.
/// Created by the shortcuts (<c>node.DOMove(...)</c>), <see cref="DOTween.To(Func{float}, Action{float}, float, float)"/>
/// and <see cref="DOVirtual"/>; configured with the chainable settings of <see cref="TweenSettingsExtensions"/>.
/// Nothing is read or written before its first frame: the start value is captured when the tween starts,
/// after its delay. Once completed or killed the handle stays valid but inactive.</summary>
public abstract class Tween
{
    internal TweenSystem? System;

    // ---- settings ----
    internal float _duration;
    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease = Ease.Unset;
    internal Func<float, float>? _customEase;
    internal float _overshoot = EaseFunctions.DefaultOvershoot;
    internal float _period;
    internal bool _relative;
    internal bool _ignoreTimeScale;
    internal Action? _onStart, _onUpdate, _onComplete, _onKill, _onStepComplete;

    /// <summary>Multiplies the time this tween advances by (1 = normal speed).</summary>
    public float TimeScale = 1f;
    /// <summary>Free id; <see cref="DOTween.Kill(object, bool)"/> and friends match it as well as the target.</summary>
    public object? Id;

    private object? _target;
    private Node? _targetNode;
    private Component? _targetComp;

    // ---- state ----
    internal bool _active = true;
    private bool _paused;
    private bool _delayDone;
    private bool _started;
    private bool _finishing;
    private bool _completed;
    private float _delayElapsed;
    private float _position;
    private int _completedLoops;

    internal Tween() { }

    /// <summary>The object the tween animates (a node, a component, a material), or what SetTarget gave.</summary>
    public object? Target
    {
        get => _target;
        internal set
        {
            _target = value;
            _targetNode = value as Node;
            _targetComp = value as Component;
        }
    }

    /// <summary>Duration of one loop, in seconds (delay excluded).</summary>
    public float Duration => _duration;
    /// <summary>Delay before the tween starts, in seconds.</summary>
    public float Delay => _delay;
    /// <summary>Number of loops (-1 forever).</summary>
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    /// <summary>The ease in use (OutQuad unless set).</summary>
    public Ease Ease => _ease == Ease.Unset ? DOTween.DefaultEase : _ease;
    public bool IsRelative => _relative;
    public bool IgnoresTimeScale => _ignoreTimeScale;
    /// <summary>Seconds played since the tween started, all loops included, delay excluded.</summary>
    public float Elapsed => _completedLoops * _duration + _position;
    /// <summary>Seconds of the delay already waited.</summary>
    public float ElapsedDelay => _delayElapsed;
    /// <summary>Loops fully played.</summary>
    public int CompletedLoops => _completed ? (_loops < 0 ? _completedLoops + 1 : _loops) : _completedLoops;
    /// <summary>Position inside the current loop, 0..1.</summary>
    public float ElapsedPercentage() => _duration <= 0f ? (_started ? 1f : 0f) : _position / _duration;
    /// <summary>Total duration with every loop (infinity for endless loops).</summary>
    public float TotalDuration => _loops < 0 ? float.PositiveInfinity : _duration * _loops;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive() => _active;
    /// <summary>Active and not paused (also while waiting for its delay).</summary>
    public bool IsPlaying() => _active && !_paused && !_completed;
    /// <summary>True once the tween reached its end (it is then inactive).</summary>
    public bool IsComplete() => _completed;
    /// <summary>True once the delay has passed and the start value was captured.</summary>
    public bool HasStarted() => _started;
    public bool IsPaused() => _paused;

    public void Pause() { if (_active) _paused = true; }
    public void Play() { if (_active) _paused = false; }
    public void TogglePause() { if (_active) _paused = !_paused; }

    /// <summary>A routine wait that ends when the tween completes or is killed: <c>yield return t.WaitForCompletion();</c></summary>
    public WaitUntil WaitForCompletion() => new(() => !_active || _completed);

    /// <summary>Stops the tween. Without <paramref name="complete"/> the value stays where it is and OnComplete
    /// does not run; with it the end value is set and OnComplete runs (once). OnKill runs in both cases.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (complete)
        {
            if (_finishing) return; // already on its way to the end (Kill(true) from its own OnUpdate)
            Complete();
            if (!_active) return;
        }
        KillInternal();
    }

    /// <summary>Jumps to the end value (of the last loop; of the current loop for endless loops), runs
    /// OnUpdate and OnComplete, then kills the tween. A tween still in its delay starts first.</summary>
    public void Complete()
    {
        if (!_active || _completed || _finishing) return;
        if (IsTargetDead()) { KillSilently(); return; }
        if (!_started)
        {
            _delayDone = true;
            _delayElapsed = _delay;
            DoStartup();
            if (!_active || _completed || _finishing) return;
        }
        Finish();
    }

    // ------------------------------------------------------------------ internals

    internal bool IsTargetDead()
    {
        if (_targetNode != null) return _targetNode.Destroyed;
        if (_targetComp != null) return _targetComp.Destroyed || (_targetComp.Node?.Destroyed ?? false);
        return false;
    }

    /// <summary>Stops without any callback (destroyed target, failing tween).</summary>
    internal void KillSilently()
    {
        if (!_active) return;
        _active = false;
        System?.NoteKilled(this);
        OnKilled();
    }

    private void KillInternal()
    {
        if (!_active) return;
        _active = false;
        System?.NoteKilled(this);
        OnKilled();
        _onKill?.Invoke();
    }

    /// <summary>Called once when the tween stops for any reason (a sequence stops its children).</summary>
    private protected virtual void OnKilled() { }

    /// <summary>Loop being applied (valid inside <see cref="ApplyProgress"/>).</summary>
    private protected int CurrentLoop => _completedLoops;

    // ------------------------------------------------------------------ nesting in a sequence

    /// <summary>Set once the tween belongs to a <see cref="Sequence"/>, which drives it instead of the system.</summary>
    internal Sequence? Parent;
    private bool _nestedEnded;

    /// <summary>Seconds the tween takes inside a sequence: delay plus every loop (endless loops count once).</summary>
    internal float PlacementDuration => _delay + _duration * Math.Max(1, _loops);

    /// <summary>Sets a nested tween to <paramref name="time"/> seconds after its place in the sequence (its delay
    /// included): starts it the first time it is reached, writes its value, and runs its OnComplete each
    /// time its end is reached going forwards.</summary>
    internal void GotoNested(float time)
    {
        if (!_active || IsTargetDead()) return;
        float t = time - _delay;
        if (t < 0f)
        {
            _nestedEnded = false;
            if (_started) { _completedLoops = 0; _position = 0f; ApplyAt(0, 0f); }
            return;
        }
        if (!_started)
        {
            _delayDone = true;
            _delayElapsed = _delay;
            DoStartup();
            if (!_active) return;
        }
        int loops = Math.Max(1, _loops);
        int k; float f; bool atEnd;
        if (_duration <= 0f || t >= _duration * loops) { k = loops - 1; f = 1f; atEnd = true; }
        else
        {
            k = Math.Min(loops - 1, (int)(t / _duration));
            f = (t - k * _duration) / _duration;
            atEnd = false;
        }
        _completedLoops = k;
        _position = f * _duration;
        ApplyAt(k, f);
        _onUpdate?.Invoke();
        if (!_active) return;
        if (atEnd)
        {
            if (_nestedEnded) return;
            _nestedEnded = true;
            _onStepComplete?.Invoke();
            if (!_active) return;
            _onComplete?.Invoke();
        }
        else _nestedEnded = false;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds (already chosen scaled or unscaled by the system).</summary>
    internal void Update(float dt)
    {
        if (!_active || _finishing) return;
        // a paused tween whose target is gone goes too: kept, it would hold the destroyed nodes for good
        if (IsTargetDead()) { KillSilently(); return; }
        if (_paused) return;
        dt *= TimeScale;
        if (!(dt >= 0f)) dt = 0f;
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay) return;
            dt = _delayElapsed - _delay;
            _delayElapsed = _delay;
            _delayDone = true;
        }
        if (!_started)
        {
            DoStartup();
            if (!_active || _paused || _finishing) return;
        }
        if (_duration <= 0f) { Finish(); return; }

        _position += dt;
        bool stepped = false;
        if (_position >= _duration)
        {
            stepped = true;
            int wraps = (int)(_position / _duration);
            if (wraps < 1) wraps = 1;
            if (_loops >= 0 && _completedLoops + wraps >= _loops)
            {
                Finish();
                return;
            }
            _completedLoops += wraps;
            _position -= wraps * _duration;
            if (_position < 0f) _position = 0f;
            while (_position >= _duration) { _position -= _duration; _completedLoops++; }
            if (_loops >= 0 && _completedLoops >= _loops) { Finish(); return; }
        }
        ApplyAt(_completedLoops, _position / _duration);
        _onUpdate?.Invoke();
        if (!_active) return;
        if (stepped) _onStepComplete?.Invoke();
    }

    private void DoStartup()
    {
        _started = true;
        Startup();
        _onStart?.Invoke();
    }

    /// <summary>Sets the end state, runs OnUpdate, OnStepComplete and OnComplete, then kills (OnKill).</summary>
    private void Finish()
    {
        _finishing = true;
        int k = _loops < 0 ? _completedLoops : Math.Max(0, _loops - 1);
        _completedLoops = k;
        _position = _duration;
        ApplyAt(k, 1f);
        _onUpdate?.Invoke();
        if (!_active) { _finishing = false; return; }
        _onStepComplete?.Invoke();
        if (!_active) { _finishing = false; return; }
        _completed = true;
        _finishing = false;
        _onComplete?.Invoke();
        KillInternal();
    }

    private void ApplyAt(int loop, float fraction)
    {
        float t = _loopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - fraction : fraction;
        float e = _customEase != null ? _customEase(t) : EaseFunctions.Evaluate(_ease, t, _overshoot, _period);
        ApplyProgress(e, _loopType == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Captures the start values (called once, when the delay has passed).</summary>
    private protected abstract void Startup();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> of a loop that starts
    /// <paramref name="incrementalLoops"/> whole changes after the start.</summary>
    private protected abstract void ApplyProgress(float eased, int incrementalLoops);
}

/// <summary>A tween of one value (the handle type of every shortcut).</summary>
public abstract class Tweener : Tween
{
    internal Tweener() { }

    /// <summary>Makes the given end value the start instead: the target jumps there now and tweens back to
    /// the value it had (plus that value when <paramref name="isRelative"/>). Supported by value tweens
    /// (move, scale, fade, colour, field of view, anchor, custom getters).</summary>
    public virtual Tweener From(bool isRelative = false) =>
        throw new NotSupportedException($"{GetType().Name} does not support From()");

    /// <summary>Generic tween of a float through a getter and a setter.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        DOTween.To(getter, setter, endValue, duration);

    /// <summary>Generic tween of a 3-vector through a getter and a setter.</summary>
    public static Tweener To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 endValue, float duration) =>
        DOTween.To(getter, setter, endValue, duration);

    /// <summary>Generic tween of a 2-vector through a getter and a setter.</summary>
    public static Tweener To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 endValue, float duration) =>
        DOTween.To(getter, setter, endValue, duration);

    /// <summary>Generic tween of a colour through a getter and a setter.</summary>
    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        DOTween.To(getter, setter, endValue, duration);
}
