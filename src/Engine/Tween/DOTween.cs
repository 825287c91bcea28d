using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>Entry points of the tweening library that are not tied to a target, acting on the current world.</summary>
public static class DOTween
{
    /// <summary>The ease of a tween whose ease was not set.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static TweenSystem Sys => TweenSystem.Current;
    private static TweenSystem? Existing => World.Current?.FindSystem<TweenSystem>();

    /// <summary>Tweens a float read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Sys.Add(new ValueTweener(TweenProp.CustomFloat, null, new Vector4(endValue, 0, 0, 0), duration, getter, setter), null);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Sys.Add(new ValueTweener(TweenProp.CustomVector2, null, new Vector4(endValue.X, endValue.Y, 0, 0), duration, getter, setter), null);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Sys.Add(new ValueTweener(TweenProp.CustomVector3, null, new Vector4(endValue, 0), duration, getter, setter), null);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Sys.Add(new ValueTweener(TweenProp.CustomColor, null, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A), duration, getter, setter), null);

    /// <summary>A new empty sequence in the current world: fill it with Append, Join, Insert, AppendInterval, AppendCallback.</summary>
    public static Sequence Sequence() => Sys.Add(new Sequence(), null);

    /// <summary>Kills the tweens whose id or target is <paramref name="idOrTarget"/>; returns how many.</summary>
    public static int Kill(object idOrTarget, bool complete = false) => Existing?.Kill(idOrTarget, complete) ?? 0;

    /// <summary>Kills every tween of the current world.</summary>
    public static int KillAll(bool complete = false) => Existing?.KillAll(complete) ?? 0;

    public static int Complete(object idOrTarget) => Existing?.Complete(idOrTarget) ?? 0;
    public static int Pause(object idOrTarget) => Existing?.Pause(idOrTarget) ?? 0;
    public static int Play(object idOrTarget) => Existing?.Play(idOrTarget) ?? 0;
    public static bool IsTweening(object idOrTarget, bool alsoPlaying = false) => Existing?.IsTweening(idOrTarget, alsoPlaying) ?? false;
    public static List<Tween> TweensById(object id) => Existing?.TweensOf(id) ?? new List<Tween>();
    public static List<Tween> TweensByTarget(object target) => Existing?.TweensOf(target) ?? new List<Tween>();
    /// <summary>Active tweens of the current world.</summary>
    public static int TotalActiveTweens() => Existing?.ActiveCount ?? 0;
}

/// <summary>Tweens of nothing in particular: a virtual float, a delayed call.</summary>
public static class DOVirtual
{
    /// <summary>Tweens a value from <paramref name="from"/> to <paramref name="to"/>, passing it to <paramref name="onVirtualUpdate"/> every frame.</summary>
    [SuppressMessage("Naming", "CA1720", Justification = "the tween of a plain float value")]
    public static Tweener Float(float from, float to, float duration, Action<float> onVirtualUpdate) =>
        TweenSystem.Current.Add(
            new ValueTweener(TweenProp.CustomFloat, null, new Vector4(to, 0, 0, 0), duration, null, onVirtualUpdate)
                .WithStart(new Vector4(from, 0, 0, 0)), null);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (scaled time,
    /// unless <paramref name="ignoreTimeScale"/>). Kill the returned tween to cancel it.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        var t = TweenSystem.Current.Add(new CallbackTween(delay), null);
        t._onComplete = callback;
        t._ignoreTimeScale = ignoreTimeScale;
        return t;
    }

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at progress <paramref name="t"/> with the ease.</summary>
    public static float EasedValue(float from, float to, float t, Ease ease) => EaseFunctions.EasedValue(from, to, t, ease);

    public static Vector3 EasedValue(Vector3 from, Vector3 to, float t, Ease ease) => from + (to - from) * EaseFunctions.Evaluate(ease, t);
}
