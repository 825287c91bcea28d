namespace Engine;

/// <summary>Steps every enabled animator once a frame (after Update and the routines, before LateUpdate),
/// then poses the puppets from what their animators play. Each animator and each puppet runs on its own
/// through the world's guard, so one that fails does not stop the others.</summary>
public sealed class AnimationSystem : IWorldSystem, IFrameSystem
{
    private World _world = null!;

    internal SystemList<Animator> Animators { get; } = new();
    internal SystemList<Puppet> Puppets { get; } = new();

    public void Attach(World world) => _world = world;

    public int AnimatorCount => Animators.Count;
    public int PuppetCount => Puppets.Count;

    public void FrameStep()
    {
        var time = _world.Time;
        float dt = time.DeltaTime, unscaled = time.UnscaledDeltaTime;

        foreach (var a in Animators)
            if (a.IsActiveAndEnabled)
                _world.Guard((a, dt: a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : dt),
                    static s => s.a.Evaluate(s.dt), static s => World.Describe(s.a));

        foreach (var p in Puppets)
            if (p.IsActiveAndEnabled) _world.Guard((p, dt), static s => s.p.ApplyPose(s.dt), static s => World.Describe(s.p));
    }
}
