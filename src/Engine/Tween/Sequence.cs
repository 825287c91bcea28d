namespace Engine;

/// <summary>A timeline of tweens, intervals and callbacks played as one tween (<see cref="DOTween.Sequence"/>).
/// Tweens put in a sequence leave the system and are driven by it: each starts (and reads its start value)
/// when the timeline reaches it, and its OnComplete runs each time its end is reached. The sequence's own
/// ease (Linear unless set) bends the whole timeline; its loops replay it (Restart rewinds every tween to its
/// start value, Yoyo plays the timeline backwards; Incremental counts as Restart). A sequence has no target
/// unless given one with SetTarget (then DOKill and the target's destruction reach it). Build it before its
/// first frame.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween tween, float at)> _items = new();
    private float _lastStart;
    private float _prevT;
    private int _prevLoop;
    private bool _applied;

    internal Sequence() { _ease = Ease.Linear; }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => _items.Count;

    /// <summary>Adds <paramref name="t"/> at the end of the timeline.</summary>
    public Sequence Append(Tween t) => Place(_duration, t, true);

    /// <summary>Adds <paramref name="t"/> at the start time of the last thing appended, joined or inserted.</summary>
    public Sequence Join(Tween t) => Place(_lastStart, t, true);

    /// <summary>Adds <paramref name="t"/> at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween t) => Place(Math.Max(0f, atPosition), t, true);

    /// <summary>Adds <paramref name="t"/> at the start, pushing everything else later.</summary>
    public Sequence Prepend(Tween t)
    {
        Adopt(t);
        Shift(t.PlacementDuration);
        _items.Insert(0, (t, 0f));
        _lastStart = 0f;
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        _lastStart = _duration;
        _duration += Math.Max(0f, interval);
        return this;
    }

    /// <summary>Adds a pause at the start, pushing everything later.</summary>
    public Sequence PrependInterval(float interval)
    {
        Shift(Math.Max(0f, interval));
        _lastStart = 0f;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        var c = new CallbackTween(0f) { _onComplete = callback };
        return Place(Math.Max(0f, atPosition), c, false);
    }

    /// <summary>Calls <paramref name="callback"/> at the start of the timeline.</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    private Sequence Place(float at, Tween t, bool adopt)
    {
        if (adopt) Adopt(t); else t.Parent = this;
        _items.Add((t, at));
        _lastStart = at;
        _duration = Math.Max(_duration, at + t.PlacementDuration);
        return this;
    }

    private void Adopt(Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (ReferenceEquals(t, this)) throw new ArgumentException("a sequence cannot contain itself");
        if (t.Parent != null) throw new ArgumentException("the tween is already in a sequence");
        if (!t._active) throw new ArgumentException("the tween was already killed or completed");
        t.System?.Detach(t);
        t.Parent = this;
    }

    private void Shift(float by)
    {
        if (by <= 0f) return;
        for (int i = 0; i < _items.Count; i++) _items[i] = (_items[i].tween, _items[i].at + by);
        _duration += by;
    }

    private protected override void Startup() { _applied = false; _prevT = 0f; _prevLoop = 0; }

    private protected override void ApplyProgress(float eased, int incrementalLoops)
    {
        float d = _duration;
        float t = eased * d;
        int loop = CurrentLoop;
        if (!_applied) { _applied = true; _prevT = 0f; _prevLoop = loop; }
        if (loop != _prevLoop)
        {
            // finish the loop that was playing, then start the new one from its beginning (or turn round)
            bool wasBackward = _loopType == LoopType.Yoyo && (_prevLoop & 1) == 1;
            float boundary = wasBackward ? 0f : d;
            Run(_prevT, boundary);
            if (!_active) return;
            if (_loopType == LoopType.Yoyo) _prevT = boundary;
            else { Rewind(); _prevT = 0f; }
            _prevLoop = loop;
        }
        Run(_prevT, t);
        _prevT = t;
    }

    /// <summary>Moves the timeline from <paramref name="from"/> to <paramref name="to"/>, updating every tween whose span meets that range.</summary>
    private void Run(float from, float to)
    {
        if (to >= from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var (tw, at) = _items[i];
                if (to < at || from > at + tw.PlacementDuration) continue;
                tw.GotoNested(to - at);
                if (!_active) return;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var (tw, at) = _items[i];
                if (from < at || to > at + tw.PlacementDuration) continue;
                tw.GotoNested(to - at);
                if (!_active) return;
            }
        }
    }

    /// <summary>Puts every started tween back to its start value, last first.</summary>
    private void Rewind()
    {
        for (int i = _items.Count - 1; i >= 0; i--) _items[i].tween.GotoNested(float.NegativeInfinity);
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].tween.KillSilently();
    }
}
