using Engine;

namespace FT;

/// <summary>What a marked stretch of the course does to a runner that is there.</summary>
public enum HazardKind
{
    /// <summary>A trap kills on contact.</summary>
    Deadly,
    /// <summary>Something costs a lot of health (the hammer).</summary>
    Harmful,
    /// <summary>The runner must pass here (a springboard, a bridge plate) or fall.</summary>
    Required,
}

/// <summary>Scene data of a course module: the stretch (x from <see cref="XMin"/> to <see cref="XMax"/>, z from
/// <see cref="ZMin"/> to <see cref="ZMax"/>, in the module's space) that a trap can ever reach while it moves, or
/// that a runner must take. The scripted runner plans its way with these; the tests check that every trap stays
/// inside its stretch.</summary>
public sealed class HazardZone : Component
{
    public HazardKind Kind;
    public float XMin, XMax, ZMin, ZMax;
    /// <summary>The node whose colliders the stretch covers (for the checks), if any.</summary>
    public Node? Watched;
    public string Label = "";

    public bool CoversZ(float z) => z >= ZMin && z <= ZMax;
}
