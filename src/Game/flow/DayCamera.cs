using Engine;

namespace Game;

/// <summary>Makes the camera on its node the one that draws while the day lives: every other enabled
/// camera is switched off when this one is enabled and switched back on when it goes.</summary>
public sealed class DayCamera : Component
{
    private readonly List<Camera> _silenced = new();

    public override void OnEnable()
    {
        foreach (var cam in World.FindAll<Camera>())
        {
            if (cam.Node == Node || !cam.Enabled) continue;
            cam.Enabled = false;
            _silenced.Add(cam);
        }
    }

    public override void OnDisable()
    {
        foreach (var cam in _silenced) if (cam.Alive()) cam.Enabled = true;
        _silenced.Clear();
    }
}
