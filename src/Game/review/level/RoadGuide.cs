namespace FR;

/// <summary>What a layout asks of a runner at a point of its road (local z): the lane that is safe there, and the
/// lanes that lose the run in each way (none where that way is not on offer). A scripted player steers by it.</summary>
public readonly record struct GuidePoint(float Z, float Safe, float? Crash = null, float? Fall = null, float? Weak = null);

/// <summary>The guide of one layout, on the layout's root node.</summary>
public sealed class RoadGuide : Engine.Component
{
    public List<GuidePoint> points = new();
}
