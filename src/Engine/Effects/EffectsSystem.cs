namespace Engine;

/// <summary>Keeps the enabled effects of a world (particles, lines, trails, 3D labels) and steps the
/// particle emitters once per frame, after Update and the routines. The renderer reads the lists.</summary>
public sealed class EffectsSystem : IWorldSystem, IFrameSystem
{
    private World _world = null!;
    private readonly List<ParticleEffect> _finished = new();

    public SystemList<ParticleEffect> Particles { get; } = new();
    public SystemList<LineRenderer> Lines { get; } = new();
    public SystemList<TrailRenderer> Trails { get; } = new();
    public SystemList<TextLabel> Labels { get; } = new();

    /// <summary>Live particles over every enabled effect.</summary>
    public int ParticleCount
    {
        get { int n = 0; foreach (var p in Particles) n += p.ParticleCount; return n; }
    }

    public void Attach(World world) { _world = world; }

    public void FrameStep()
    {
        foreach (var e in Particles)
        {
            if (e.Destroyed) continue;
            // one failing effect is reported and skipped; the others still step
            if (_world.Guard((e, clock: _world.Time), static s => s.e.Step(s.clock), static s => World.Describe(s.e), out bool due) && due)
                _finished.Add(e);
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
