using Engine;

namespace FR;

/// <summary>While the road game is on screen the scene's sun shines at <see cref="intensity"/>, which suits the
/// game's bright all-round ambient light; the sun gets its own strength back when the road game goes.</summary>
public sealed class ReviewLight : Component
{
    public float intensity = 0.4f;
    private readonly List<(Light light, float was)> _changed = new();

    public override void OnEnable()
    {
        foreach (var l in World.FindAll<Light>(true))
        {
            _changed.Add((l, l.Intensity));
            l.Intensity = intensity;
        }
    }

    public override void OnDisable()
    {
        foreach (var (l, was) in _changed) if (l.Alive()) l.Intensity = was;
        _changed.Clear();
    }
}
