namespace Engine;

/// <summary>Steps every enabled animator once a frame (after Update and the routines, before LateUpdate),
/// then poses the puppets from what their animators play.</summary>
public sealed class AnimationSystem : IWorldSystem, IFrameSystem
{
    private World _world = null!;
    private readonly List<Animator> _animators = new();
    private readonly List<Puppet> _puppets = new();
    private Animator[] _animatorSnapshot = Array.Empty<Animator>();
    private Puppet[] _puppetSnapshot = Array.Empty<Puppet>();
    private bool _animatorsDirty, _puppetsDirty;

    public void Attach(World world) => _world = world;

    public int AnimatorCount => _animators.Count;
    public int PuppetCount => _puppets.Count;

    internal void Add(Animator a) { if (!_animators.Contains(a)) { _animators.Add(a); _animatorsDirty = true; } }
    internal void Remove(Animator a) { if (_animators.Remove(a)) _animatorsDirty = true; }
    internal void Add(Puppet p) { if (!_puppets.Contains(p)) { _puppets.Add(p); _puppetsDirty = true; } }
    internal void Remove(Puppet p) { if (_puppets.Remove(p)) _puppetsDirty = true; }

    public void FrameStep()
    {
        var time = _world.Time;
        float dt = time.DeltaTime, unscaled = time.UnscaledDeltaTime;

        if (_animatorsDirty) { _animatorSnapshot = _animators.ToArray(); _animatorsDirty = false; }
        foreach (var a in _animatorSnapshot)
            if (a.IsActiveAndEnabled) a.Evaluate(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : dt);

        if (_puppetsDirty) { _puppetSnapshot = _puppets.ToArray(); _puppetsDirty = false; }
        foreach (var p in _puppetSnapshot)
            if (p.IsActiveAndEnabled) p.ApplyPose(dt);
    }
}
