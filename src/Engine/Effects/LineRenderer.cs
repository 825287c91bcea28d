using System.Numerics;

namespace Engine;

/// <summary>A polyline drawn as a camera-facing ribbon: aiming lines, laser beams, finish lines.
/// Width and colour run from the first point to the last.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public float StartWidth = 0.1f, EndWidth = 0.1f;
    public Color StartColor = Color.White, EndColor = Color.White;
    /// <summary>Points are world positions (true) or in the node's local axes (false).</summary>
    public bool UseWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;
    public bool Additive;

    /// <summary>Sets both widths.</summary>
    public float Width { get => StartWidth; set { StartWidth = value; EndWidth = value; } }
    /// <summary>Sets both colours.</summary>
    public Color Color { get => StartColor; set { StartColor = value; EndColor = value; } }

    /// <summary>Number of points; growing keeps the existing points and adds zeros.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = p;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(_positions);
    }

    /// <summary>The point in world coordinates, whatever the line's space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Node.TransformPoint(p);
    }

    /// <summary>Width and colour at a fraction 0..1 along the line.</summary>
    public float WidthAt(float t) => MathUtil.LerpUnclamped(StartWidth, EndWidth, MathUtil.Clamp01(t));
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public override void OnEnable() => JoinSystem(static (EffectsSystem s) => s.Lines);
    public override void OnDisable() => LeaveSystem(static (EffectsSystem s) => s.Lines);
}
