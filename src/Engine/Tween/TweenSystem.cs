namespace Engine;

/// <summary>Owns and advances the tweens of one world, once per frame after Update and the routines.
/// Scaled tweens advance by the frame's <c>Time.deltaTime</c>, those with <c>SetUpdate(true)</c> by the
/// unscaled delta. Tweens created during the step (in callbacks) get their first update next frame; killed
/// tweens leave the system at once. Updating allocates nothing.</summary>
public sealed class TweenSystem : IWorldSystem, IFrameSystem
{
    private World _world = null!;
    // active top-level tweens in creation order; a tween leaves when it is killed or put in a sequence
    private readonly SystemList<Tween> _items = new();
    private bool _stepping;

    public World World => _world;

    public void Attach(World world) => _world = world;

    /// <summary>The system of the node's world (or of the current world for a node not yet in one).</summary>
    public static TweenSystem Of(Node node) => WorldOf(node.World).GetSystem<TweenSystem>();

    /// <summary>The system of the current world.</summary>
    public static TweenSystem Current => WorldOf(null).GetSystem<TweenSystem>();

    private static World WorldOf(World? w) =>
        w ?? World.Current ?? throw new InvalidOperationException("tweens need a World: create one first");

    /// <summary>Tweens that are still active (playing, paused or waiting for their delay).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _items) if (t._active && t.Parent == null) n++;
            return n;
        }
    }

    internal T Add<T>(T t, object? target) where T : Tween
    {
        t.System = this;
        t.Target = target;
        _items.Add(t);
        return t;
    }

    internal void NoteKilled(Tween t) => _items.Remove(t);

    /// <summary>Hands a tween over to a sequence: the system stops stepping it.</summary>
    internal void Detach(Tween t)
    {
        if (t.System != this) return;
        t.System = null;
        _items.Remove(t);
    }

    public void FrameStep()
    {
        var clock = _world.Time;
        float dt = clock.DeltaTime, udt = clock.UnscaledDeltaTime;
        _stepping = true;
        try
        {
            // a pass over a snapshot: tweens added by callbacks wait for the next frame
            foreach (var t in _items)
            {
                if (!t._active || t.Parent != null) continue;
                float d = t._ignoreTimeScale ? udt : dt;
                // callbacks, getters and setters are game code; a tween that throws is dropped
                if (!_world.Guard((t, d), static s => s.t.Update(s.d), static s => $"tween on {s.t.Target ?? s.t.Id ?? "?"}"))
                    t.KillSilently();
            }
        }
        finally
        {
            _stepping = false;
        }
    }

    // ------------------------------------------------------------------ queries and bulk control

    private static bool Matches(Tween t, object idOrTarget) =>
        ReferenceEquals(t.Target, idOrTarget) || (t.Id != null && t.Id.Equals(idOrTarget));

    private static bool OnNode(Tween t, Node node) =>
        ReferenceEquals(t.Target, node) || (t.Target is Component c && ReferenceEquals(c.Node, node));

    /// <summary>Kills every tween whose id or target is <paramref name="idOrTarget"/>; returns how many.</summary>
    public int Kill(object idOrTarget, bool complete = false)
    {
        int k = 0;
        foreach (var t in _items)
            if (t._active && t.Parent == null && Matches(t, idOrTarget)) { t.Kill(complete); k++; }
        return k;
    }

    /// <summary>Kills every tween whose target is the node or one of its components.</summary>
    public int KillNode(Node node, bool complete = false)
    {
        int k = 0;
        foreach (var t in _items)
            if (t._active && t.Parent == null && OnNode(t, node)) { t.Kill(complete); k++; }
        return k;
    }

    /// <summary>Completes every tween whose id or target is <paramref name="idOrTarget"/>.</summary>
    public int Complete(object idOrTarget)
    {
        int k = 0;
        foreach (var t in _items)
            if (t._active && t.Parent == null && Matches(t, idOrTarget)) { t.Complete(); k++; }
        return k;
    }

    /// <summary>Completes every tween whose target is the node or one of its components.</summary>
    public int CompleteNode(Node node)
    {
        int k = 0;
        foreach (var t in _items)
            if (t._active && t.Parent == null && OnNode(t, node)) { t.Complete(); k++; }
        return k;
    }

    public int Pause(object idOrTarget)
    {
        int k = 0;
        foreach (var t in _items) if (t._active && t.Parent == null && Matches(t, idOrTarget)) { t.Pause(); k++; }
        return k;
    }

    public int Play(object idOrTarget)
    {
        int k = 0;
        foreach (var t in _items) if (t._active && t.Parent == null && Matches(t, idOrTarget)) { t.Play(); k++; }
        return k;
    }

    /// <summary>Kills every tween of this world.</summary>
    public int KillAll(bool complete = false)
    {
        int k = 0;
        foreach (var t in _items)
            if (t._active && t.Parent == null) { t.Kill(complete); k++; }
        return k;
    }

    /// <summary>True when an active tween has that id or target (with <paramref name="alsoPlaying"/>: and is not paused).</summary>
    public bool IsTweening(object idOrTarget, bool alsoPlaying = false)
    {
        foreach (var t in _items)
            if (t._active && t.Parent == null && Matches(t, idOrTarget) && (!alsoPlaying || t.IsPlaying())) return true;
        return false;
    }

    /// <summary>True when an active tween targets the node or one of its components.</summary>
    public bool IsTweeningNode(Node node)
    {
        foreach (var t in _items) if (t._active && t.Parent == null && OnNode(t, node)) return true;
        return false;
    }

    /// <summary>The active tweens with that id or target.</summary>
    public List<Tween> TweensOf(object idOrTarget)
    {
        var l = new List<Tween>();
        foreach (var t in _items) if (t._active && t.Parent == null && Matches(t, idOrTarget)) l.Add(t);
        return l;
    }

    /// <summary>True while the system is inside its frame step.</summary>
    public bool IsStepping => _stepping;
}
