/*
 * Each class here turns an eased progress value into writes on a target: packed floats, Euler or
 * quaternion rotations, blended rotations, a jump, or nothing at all for a plain timer. Startup
 * captures the state the tween begins from and derives the change, and ApplyProgress combines the
 * two, so Startup has to run first. ApplyProgress also takes a count of completed incremental
 * loops, which shifts the result by that many whole changes. Except in the blended rotation, whose
 * steps build on the node's current rotation, each position or rotation is computed from the
 * captured start, so rounding does not build up from frame to frame.
 */
using System.Numerics;

namespace Engine;

/// <summary>What a <see cref="ValueTweener"/> reads and writes. One tween object per tween, no closures.</summary>
internal enum TweenProp
{
    Position, LocalPosition,
    PositionX, PositionY, PositionZ,
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalScale, LocalScaleX, LocalScaleY, LocalScaleZ,
    CameraFieldOfView,
    GraphicColor, GraphicAlpha,
    MaterialColor, MaterialAlpha,
    CanvasGroupAlpha,
    AnchorPos, AnchorPosX, AnchorPosY, SizeDelta,
    FillAmount,
    /// <summary>
    /// The custom entries must stay last, with CustomFloat first among them: ValueTweener.Get tests
    /// for them with a &gt;= comparison.
    /// </summary>
    CustomFloat, CustomVector2, CustomVector3, CustomColor,
}

/// <summary>Tween of up to four floats (position, scale, colour, alpha, field of view, custom getter):
/// value = start + change × (loops + eased).</summary>
internal sealed class ValueTweener : Tweener
{
    private readonly TweenProp _prop;
    private readonly object? _obj;
    private readonly Delegate? _getter;
    private readonly Delegate? _setter;
    /// <summary>
    /// Scalars live in X, two-part values in X and Y, colours in all four lanes. _end holds an
    /// offset while _relative is set, until Startup turns it into an absolute value.
    /// </summary>
    private Vector4 _start, _end, _change;
    /// <summary>
    /// Set once _start has been supplied by WithStart or From, so Startup does not overwrite it
    /// with the current value.
    /// </summary>
    private bool _fixedStart;

    /// <summary>
    /// The object must be of the type that Get and Set cast to for this prop. For custom props the
    /// delegates must match exactly, for example Func&lt;float&gt; and Action&lt;float&gt; for
    /// CustomFloat.
    /// </summary>
    internal ValueTweener(TweenProp prop, object? obj, Vector4 end, float duration, Delegate? getter = null, Delegate? setter = null)
    {
        _prop = prop; _obj = obj; _end = end; _duration = duration;
        _getter = getter; _setter = setter;
    }

    /// <summary>A tween whose start value is given rather than read (DOVirtual.Float).</summary>
    internal ValueTweener WithStart(Vector4 start) { _start = start; _fixedStart = true; return this; }

    internal Vector4 EndValue => _end;

    /// <summary>
    /// Swaps the direction: the current value becomes the end and the given value the start. With a
    /// current value of 2 and an end of 5, the tween runs from 5 to 2, or from 7 to 2 when
    /// isRelative is true. The start is written at once, so the target jumps before the first
    /// progress step.
    /// </summary>
    public override Tweener From(bool isRelative = false)
    {
        var cur = Get();
        var from = isRelative ? cur + _end : _end;
        _end = cur;
        _start = from;
        _fixedStart = true;
        // The end is now an absolute value; leaving the flag set would make Startup add the start
        // to it again.
        _relative = false;
        Set(from);
        return this;
    }

    private protected override void Startup()
    {
        if (!_fixedStart) _start = Get();
        // Replaces the offset with the absolute end in place, so this step expects _end to still
        // hold the offset.
        if (_relative) _end = _start + _end;
        _change = _end - _start;
    }

    /// <summary>
    /// With start 10, change 4, two finished loops and eased 0.5 this writes 10 + 4 × 2.5 = 20.
    /// Eased values outside 0 to 1 are not clamped, so an overshooting ease goes past the end.
    /// </summary>
    private protected override void ApplyProgress(float eased, int incrementalLoops) =>
        Set(_start + _change * (incrementalLoops + eased));

    /// <summary>
    /// The packing helpers fill unused lanes with zero, so the arithmetic on whole vectors leaves
    /// those lanes at zero.
    /// </summary>
    private static Vector4 V(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0f, 0f);
    private static Vector4 V(float f) => new(f, 0f, 0f, 0f);
    private static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private Vector4 Get()
    {
        // A custom tween without a getter has nothing to read, so it reports the stored start,
        // which is zero unless WithStart or From has set it.
        if (_getter == null && _prop >= TweenProp.CustomFloat) return _start;
        switch (_prop)
        {
            case TweenProp.Position: return V(((Node)_obj!).Position);
            case TweenProp.LocalPosition: return V(((Node)_obj!).LocalPosition);
            case TweenProp.PositionX: return V(((Node)_obj!).Position.X);
            case TweenProp.PositionY: return V(((Node)_obj!).Position.Y);
            case TweenProp.PositionZ: return V(((Node)_obj!).Position.Z);
            case TweenProp.LocalPositionX: return V(((Node)_obj!).LocalPosition.X);
            case TweenProp.LocalPositionY: return V(((Node)_obj!).LocalPosition.Y);
            case TweenProp.LocalPositionZ: return V(((Node)_obj!).LocalPosition.Z);
            case TweenProp.LocalScale: return V(((Node)_obj!).LocalScale);
            case TweenProp.LocalScaleX: return V(((Node)_obj!).LocalScale.X);
            case TweenProp.LocalScaleY: return V(((Node)_obj!).LocalScale.Y);
            case TweenProp.LocalScaleZ: return V(((Node)_obj!).LocalScale.Z);
            case TweenProp.CameraFieldOfView: return V(((Camera)_obj!).FieldOfView);
            case TweenProp.GraphicColor: return V(((Graphic)_obj!).Color);
            case TweenProp.GraphicAlpha: return V(((Graphic)_obj!).Color.A);
            case TweenProp.MaterialColor: return V(((Material)_obj!).Color);
            case TweenProp.MaterialAlpha: return V(((Material)_obj!).Color.A);
            case TweenProp.CanvasGroupAlpha: return V(((CanvasGroup)_obj!).Alpha);
            case TweenProp.AnchorPos: return V(((RectTransform)_obj!).AnchoredPosition);
            case TweenProp.AnchorPosX: return V(((RectTransform)_obj!).AnchoredPosition.X);
            case TweenProp.AnchorPosY: return V(((RectTransform)_obj!).AnchoredPosition.Y);
            case TweenProp.SizeDelta: return V(((RectTransform)_obj!).SizeDelta);
            case TweenProp.FillAmount: return V(((Image)_obj!).FillAmount);
            case TweenProp.CustomFloat: return V(((Func<float>)_getter!)());
            case TweenProp.CustomVector2: return V(((Func<Vector2>)_getter!)());
            case TweenProp.CustomVector3: return V(((Func<Vector3>)_getter!)());
            case TweenProp.CustomColor: return V(((Func<Color>)_getter!)());
            default: return default;
        }
    }

    /// <summary>
    /// Unpacks the lanes the way Get packed them. A single-axis or alpha value is always taken from
    /// v.X, even when it goes to Y, Z or A.
    /// </summary>
    private void Set(Vector4 v)
    {
        switch (_prop)
        {
            case TweenProp.Position: ((Node)_obj!).Position = V3(v); break;
            case TweenProp.LocalPosition: ((Node)_obj!).LocalPosition = V3(v); break;
            // The single-component cases read the whole value afresh and replace one part, so
            // changes made elsewhere to the other parts between steps survive.
            case TweenProp.PositionX: { var n = (Node)_obj!; var p = n.Position; p.X = v.X; n.Position = p; break; }
            case TweenProp.PositionY: { var n = (Node)_obj!; var p = n.Position; p.Y = v.X; n.Position = p; break; }
            case TweenProp.PositionZ: { var n = (Node)_obj!; var p = n.Position; p.Z = v.X; n.Position = p; break; }
            case TweenProp.LocalPositionX: { var n = (Node)_obj!; var p = n.LocalPosition; p.X = v.X; n.LocalPosition = p; break; }
            case TweenProp.LocalPositionY: { var n = (Node)_obj!; var p = n.LocalPosition; p.Y = v.X; n.LocalPosition = p; break; }
            case TweenProp.LocalPositionZ: { var n = (Node)_obj!; var p = n.LocalPosition; p.Z = v.X; n.LocalPosition = p; break; }
            case TweenProp.LocalScale: ((Node)_obj!).LocalScale = V3(v); break;
            case TweenProp.LocalScaleX: { var n = (Node)_obj!; var s = n.LocalScale; s.X = v.X; n.LocalScale = s; break; }
            case TweenProp.LocalScaleY: { var n = (Node)_obj!; var s = n.LocalScale; s.Y = v.X; n.LocalScale = s; break; }
            case TweenProp.LocalScaleZ: { var n = (Node)_obj!; var s = n.LocalScale; s.Z = v.X; n.LocalScale = s; break; }
            case TweenProp.CameraFieldOfView: ((Camera)_obj!).FieldOfView = v.X; break;
            case TweenProp.GraphicColor: ((Graphic)_obj!).Color = C(v); break;
            case TweenProp.GraphicAlpha: { var g = (Graphic)_obj!; var c = g.Color; c.A = v.X; g.Color = c; break; }
            case TweenProp.MaterialColor: ((Material)_obj!).Color = C(v); break;
            case TweenProp.MaterialAlpha: { var m = (Material)_obj!; var c = m.Color; c.A = v.X; m.Color = c; break; }
            case TweenProp.CanvasGroupAlpha: ((CanvasGroup)_obj!).Alpha = v.X; break;
            case TweenProp.AnchorPos: ((RectTransform)_obj!).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProp.AnchorPosX: { var r = (RectTransform)_obj!; var p = r.AnchoredPosition; p.X = v.X; r.AnchoredPosition = p; break; }
            case TweenProp.AnchorPosY: { var r = (RectTransform)_obj!; var p = r.AnchoredPosition; p.Y = v.X; r.AnchoredPosition = p; break; }
            case TweenProp.SizeDelta: ((RectTransform)_obj!).SizeDelta = new Vector2(v.X, v.Y); break;
            case TweenProp.FillAmount: ((Image)_obj!).FillAmount = v.X; break;
            // Custom props need a setter, since there is no fallback here like the one Get has for
            // a missing getter.
            case TweenProp.CustomFloat: ((Action<float>)_setter!)(v.X); break;
            case TweenProp.CustomVector2: ((Action<Vector2>)_setter!)(new Vector2(v.X, v.Y)); break;
            case TweenProp.CustomVector3: ((Action<Vector3>)_setter!)(V3(v)); break;
            case TweenProp.CustomColor: ((Action<Color>)_setter!)(C(v)); break;
        }
    }
}

/// <summary>Rotation given as Euler angles (DORotate, DOLocalRotate), in one of the <see cref="RotateMode"/>s.</summary>
internal sealed class EulerRotationTweener : Tweener
{
    private readonly Node _node;
    private readonly bool _local;
    private readonly RotateMode _mode;
    /// <summary>
    /// A target orientation in the absolute modes, but an amount to turn by when relative or in the
    /// axis-add modes.
    /// </summary>
    private Vector3 _endValue;
    /// <summary>
    /// Base for the axis-add modes, which multiply quaternions; the other modes add angles to
    /// _start instead.
    /// </summary>
    private Quaternion _startQ;
    private Vector3 _start, _change;

    internal EulerRotationTweener(Node node, bool local, Vector3 endEuler, float duration, RotateMode mode)
    {
        _node = node; _local = local; _endValue = endEuler; _duration = duration; _mode = mode;
    }

    private Quaternion Current => _local ? _node.LocalRotation : _node.Rotation;

    private protected override void Startup()
    {
        _startQ = Current;
        _start = MathUtil.ToEuler(_startQ);
        switch (_mode)
        {
            // Each axis takes its own shorter way round. From 350° to 10° the difference is -340,
            // which becomes +20, so the angle runs from 350 to 370 rather than back through 180.
            case RotateMode.Fast when !_relative:
                var d = _endValue - _start;
                _change = new Vector3(Shortest(d.X), Shortest(d.Y), Shortest(d.Z));
                break;
            case RotateMode.Fast:
            case RotateMode.FastBeyond360:
                // No shortening here, so a relative 720 makes two full turns, even in Fast mode.
                _change = _relative ? _endValue : _endValue - _start;
                break;
            default: // axis-add: the value is the amount
                _change = _endValue;
                break;
        }
    }

    /// <summary>The signed turn of at most 180° that covers <paramref name="d"/> degrees.</summary>
    internal static float Shortest(float d)
    {
        // The remainder keeps the sign of d and lies strictly between -360 and 360, so one
        // correction is enough: 190 gives -170 and -190 gives 170. Exactly 180 or -180 keeps its
        // sign.
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private protected override void ApplyProgress(float eased, int incrementalLoops)
    {
        var v = _change * (incrementalLoops + eased);
        // In a quaternion product the right-hand rotation applies first. Putting the turn on the
        // right therefore rotates about the node's own starting axes, and on the left about the
        // axes of the space being written. The remaining modes interpolate the angles themselves,
        // which allows turns beyond 180°.
        Quaternion q = _mode switch
        {
            RotateMode.LocalAxisAdd => _startQ * MathUtil.Euler(v),
            RotateMode.WorldAxisAdd => MathUtil.Euler(v) * _startQ,
            _ => MathUtil.Euler(_start + v),
        };
        if (_local) _node.LocalRotation = q; else _node.Rotation = q;
    }
}

/// <summary>Rotation to a quaternion or towards a point (DORotateQuaternion, DOLookAt): spherical interpolation,
/// the shortest way.</summary>
internal sealed class QuaternionTweener : Tweener
{
    private readonly Node _node;
    private readonly bool _local;
    private readonly bool _lookAt;
    private readonly Vector3 _lookTarget;
    private readonly Vector3? _up;
    private Quaternion _end;
    /// <summary>
    /// _delta is the rotation that takes _start to _end when multiplied on the left; it is used for
    /// repeating whole loops.
    /// </summary>
    private Quaternion _start, _delta;

    internal QuaternionTweener(Node node, bool local, Quaternion end, float duration)
    {
        _node = node; _local = local; _end = end; _duration = duration;
    }

    /// <summary>
    /// Leaves _local false, so the look direction and the result are both in world space. _end is
    /// worked out in Startup, from where the node stands then.
    /// </summary>
    internal QuaternionTweener(Node node, Vector3 lookTarget, Vector3? up, float duration)
    {
        _node = node; _lookAt = true; _lookTarget = lookTarget; _up = up; _duration = duration;
    }

    private protected override void Startup()
    {
        _start = _local ? _node.LocalRotation : _node.Rotation;
        if (_lookAt)
        {
            var dir = _lookTarget - _node.Position;
            // A target practically at the node's position gives no direction, so the node keeps
            // its starting rotation.
            _end = dir.LengthSquared() > 1e-12f ? MathUtil.LookRotation(dir, _up) : _start;
        }
        else if (_relative) _end = Quaternion.Normalize(_start * _end);
        // A quaternion and its negative describe the same rotation. Picking the sign nearer to
        // _start keeps the turn in _delta at 180° or less, so Pow repeats the short way.
        if (Quaternion.Dot(_start, _end) < 0f) _end = Quaternion.Negate(_end);
        _delta = Quaternion.Normalize(_end * Quaternion.Inverse(_start));
    }

    private protected override void ApplyProgress(float eased, int incrementalLoops)
    {
        var q = Quaternion.Slerp(_start, _end, eased);
        // Adds the finished loops on top of the current one about the same axis. With 90° per
        // loop, two loops done and eased 0.5, the slerp gives 45° and this adds 180°, for 225° in
        // total.
        if (incrementalLoops > 0) q = Pow(_delta, incrementalLoops) * q;
        q = Quaternion.Normalize(q);
        if (_local) _node.LocalRotation = q; else _node.Rotation = q;
    }

    /// <summary>
    /// Repeats a unit rotation n times by recovering its axis and angle and multiplying the angle.
    /// W is the cosine of half the angle, hence the factor of 2.
    /// </summary>
    private static Quaternion Pow(Quaternion q, int n)
    {
        // Rounding can push W slightly past 1, where Acos would return NaN.
        float w = Math.Clamp(q.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        // s is the sine of half the angle. Near zero there is no usable axis to divide out, and
        // the turn is negligible.
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, angle * n);
    }
}

/// <summary>Blendable relative rotation (DOBlendableRotateBy, DOBlendableLocalRotateBy): each frame only the
/// change since the last frame is applied on top of the node's current rotation, so several of them on one node
/// (and other rotations) add up.</summary>
internal sealed class BlendRotateTweener : Tweener
{
    private readonly Node _node;
    private readonly bool _local;
    private readonly RotateMode _mode;
    private readonly Vector3 _by;
    /// <summary>
    /// _prev is the rotation this tween alone had reached at its last step, not the node's actual
    /// rotation, which other tweens may have changed.
    /// </summary>
    private Quaternion _startQ, _prev;
    private Vector3 _startEuler;

    internal BlendRotateTweener(Node node, bool local, Vector3 by, float duration, RotateMode mode)
    {
        _node = node; _local = local; _by = by; _duration = duration; _mode = mode;
        _relative = true;
    }

    /// <summary>
    /// Gives the rotation this tween would have at a given multiple of _by if nothing else moved
    /// the node; ApplyProgress uses only differences between such results.
    /// </summary>
    private Quaternion At(float factor)
    {
        var v = _by * factor;
        return _mode switch
        {
            RotateMode.LocalAxisAdd => _startQ * MathUtil.Euler(v),
            RotateMode.WorldAxisAdd => MathUtil.Euler(v) * _startQ,
            _ => MathUtil.Euler(_startEuler + v),
        };
    }

    private protected override void Startup()
    {
        _startQ = _local ? _node.LocalRotation : _node.Rotation;
        _startEuler = MathUtil.ToEuler(_startQ);
        // Taken through At rather than copied from _startQ, so the first difference compares two
        // results of the same Euler conversion.
        _prev = At(0f);
    }

    private protected override void ApplyProgress(float eased, int incrementalLoops)
    {
        var x = At(incrementalLoops + eased);
        // The step that turns _prev into x. If a 90° turn moves from eased 0.25 to 0.5, this is
        // the 22.5° between them; when the eased value falls, it turns back.
        var diff = x * Quaternion.Inverse(_prev);
        _prev = x;
        if (_local) _node.LocalRotation = diff * _node.LocalRotation;
        else _node.Rotation = diff * _node.Rotation;
    }
}

/// <summary>Jump (DOJump, DOLocalJump): the straight line from start to end at the eased progress, with
/// <c>numJumps</c> parabolic arcs of height <c>jumpPower</c> added to y; it lands exactly on the end.</summary>
internal sealed class JumpTweener : Tweener
{
    private readonly Node _node;
    private readonly bool _local;
    private readonly float _power;
    /// <summary>
    /// At least 1: the constructor raises zero and negative counts.
    /// </summary>
    private readonly int _jumps;
    private Vector3 _end, _start, _change;

    internal JumpTweener(Node node, bool local, Vector3 end, float power, int jumps, float duration)
    {
        _node = node; _local = local; _end = end; _power = power; _jumps = Math.Max(1, jumps); _duration = duration;
    }

    private protected override void Startup()
    {
        _start = _local ? _node.LocalPosition : _node.Position;
        // As in ValueTweener, _end is an offset until this line makes it absolute.
        if (_relative) _end = _start + _end;
        _change = _end - _start;
    }

    private protected override void ApplyProgress(float eased, int incrementalLoops)
    {
        // Incremental loops shift the whole line, so each loop takes off from where the previous
        // one landed.
        var p = _start + _change * (incrementalLoops + eased);
        float u = eased * _jumps;
        // The position within the current hop, from 0 up to but not including 1. With two jumps,
        // eased 0.25 gives u = 0.5, the top of the first hop, and eased 1 gives u = 2 and h = 0,
        // so no height is left on landing.
        float h = u - MathF.Floor(u);
        if (eased > 1f || eased < 0f) h = 0f; // no extra hop while an ease overshoots
        // 4h(1 - h) is 0 at both ends of a hop and 1 at its middle, so the peak adds exactly
        // _power to the line.
        p.Y += _power * 4f * h * (1f - h);
        if (_local) _node.LocalPosition = p; else _node.Position = p;
    }
}

/// <summary>A tween that animates nothing: a timer for DOVirtual.DelayedCall.</summary>
internal sealed class CallbackTween : Tween
{
    /// <summary>
    /// Only the duration matters to the result; both overrides are empty because there is no target
    /// to read or write.
    /// </summary>
    internal CallbackTween(float duration) { _duration = duration; _ease = Ease.Linear; }
    private protected override void Startup() { }
    private protected override void ApplyProgress(float eased, int incrementalLoops) { }
}
