namespace Engine;

/// <summary>Keeps the enabled effects of a world (particles, lines, trails, 3D labels) and steps the
/// particle emitters once per frame, after Update and the routines. The renderer reads the lists.</summary>
public sealed class EffectsSystem : IWorldSystem, IFrameSystem
{
    private World _world = null!;
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<TextLabel> _labels = new();
    private readonly List<ParticleEffect> _finished = new();

    public IReadOnlyList<ParticleEffect> Particles => _particles;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<TrailRenderer> Trails => _trails;
    public IReadOnlyList<TextLabel> Labels => _labels;

    /// <summary>Live particles over every enabled effect.</summary>
    public int ParticleCount
    {
        get { int n = 0; foreach (var p in _particles) n += p.ParticleCount; return n; }
    }

    public void Attach(World world) { _world = world; }

    internal void Add(ParticleEffect e) { if (!_particles.Contains(e)) _particles.Add(e); }
    internal void Remove(ParticleEffect e) => _particles.Remove(e);
    internal void Add(LineRenderer l) { if (!_lines.Contains(l)) _lines.Add(l); }
    internal void Remove(LineRenderer l) => _lines.Remove(l);
    internal void Add(TrailRenderer t) { if (!_trails.Contains(t)) _trails.Add(t); }
    internal void Remove(TrailRenderer t) => _trails.Remove(t);
    internal void Add(TextLabel t) { if (!_labels.Contains(t)) _labels.Add(t); }
    internal void Remove(TextLabel t) => _labels.Remove(t);

    public void FrameStep()
    {
        var clock = _world.Time;
        for (int i = 0; i < _particles.Count; i++)
        {
            var e = _particles[i];
            if (e.Destroyed) continue;
            bool due;
            if (_world.RethrowExceptions) due = e.Step(clock);
            else
            {
                try { due = e.Step(clock); }
                catch (Exception ex) { _world.ReportError($"ParticleEffect on '{e.Node?.Name}': {ex}"); continue; }
            }
            if (due) _finished.Add(e);
        }
        // stop actions change activity, so they run once the list is no longer walked
        if (_finished.Count == 0) return;
        foreach (var e in _finished)
        {
            if (e.Destroyed || e.Node == null) continue;
            if (e.StopAction == EffectStopAction.Disable) e.Node.SetActive(false);
            else if (e.StopAction == EffectStopAction.Destroy) World.DestroyNode(e.Node);
        }
        _finished.Clear();
    }
}
