using System.Numerics;

namespace Engine;

/// <summary>A ribbon left behind a moving node: it drops a point each time the node has moved
/// <see cref="MinVertexDistance"/>, and forgets points older than <see cref="Time"/> seconds.
/// Width and colour run from the head (start) to the tail (end).</summary>
public sealed class TrailRenderer : Component
{
    private Vector3[] _points = new Vector3[32];
    private float[] _born = new float[32];
    private int _head;   // index of the oldest point in the ring
    private int _count;
    private Vector3 _lastDrop;
    private bool _hasDrop;

    /// <summary>Seconds a point lives.</summary>
    public float Time = 0.5f;
    public float StartWidth = 0.2f, EndWidth;
    public Color StartColor = Color.White, EndColor = Color.White.WithAlpha(0f);
    public float MinVertexDistance = 0.1f;
    /// <summary>New points are added only while emitting; old ones still fade away.</summary>
    public bool Emitting = true;
    public bool Additive;
    public bool UnscaledTime;

    public float Width { get => StartWidth; set => StartWidth = value; }
    public int PointCount => _count;

    private float Now => Node.World == null ? 0f : UnscaledTime ? Node.World.Time.UnscaledTime : Node.World.Time.Time;

    /// <summary>Point <paramref name="i"/> in world coordinates, the oldest first.</summary>
    public Vector3 GetPoint(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        return _points[(_head + i) % _points.Length];
    }

    /// <summary>Seconds since point <paramref name="i"/> was dropped.</summary>
    public float GetPointAge(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        return Now - _born[(_head + i) % _points.Length];
    }

    /// <summary>Forgets every point (a pooled projectile returning to its pool).</summary>
    public void Clear() { _count = 0; _head = 0; _hasDrop = false; }

    public float WidthAtAge(float age) => MathUtil.LerpUnclamped(StartWidth, EndWidth, Time <= 0 ? 1f : MathUtil.Clamp01(age / Time));
    public Color ColorAtAge(float age) => Color.Lerp(StartColor, EndColor, Time <= 0 ? 1f : age / Time);

    public override void OnEnable() => JoinSystem(static (EffectsSystem s) => s.Trails);
    public override void OnDisable() => LeaveSystem(static (EffectsSystem s) => s.Trails);

    public override void LateUpdate() => Sample();

    /// <summary>Drops expired points and adds the node's position when it has moved far enough
    /// (runs after every movement of the frame).</summary>
    public void Sample()
    {
        float now = Now;
        while (_count > 0 && now - _born[_head] >= Time)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var p = Node.Position;
        // measured from the last point dropped, even once it has expired, so a trail at rest stays empty
        if (_hasDrop && Vector3.DistanceSquared(_lastDrop, p) < MinVertexDistance * MinVertexDistance) return;
        _lastDrop = p;
        _hasDrop = true;
        if (_count == _points.Length) Grow();
        int idx = (_head + _count) % _points.Length;
        _points[idx] = p;
        _born[idx] = now;
        _count++;
    }

    private void Grow()
    {
        var np = new Vector3[_points.Length * 2];
        var nb = new float[_points.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            int j = (_head + i) % _points.Length;
            np[i] = _points[j]; nb[i] = _born[j];
        }
        _points = np; _born = nb; _head = 0;
    }
}
