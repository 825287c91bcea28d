namespace Engine;

/// <summary>Chainable settings of a tween. Each returns the tween itself (with its own type), so
/// <c>node.DOMove(p, 1).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(done)</c> reads left to right.
/// Settings are meant to be given right after creation; callbacks replace any earlier one of the same kind.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t._ease = ease; t._customEase = null;
        return t;
    }

    /// <summary>Ease with a Back overshoot (default 1.70158) or an Elastic amplitude.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        t._ease = ease; t._customEase = null; t._overshoot = overshootOrAmplitude;
        return t;
    }

    /// <summary>Elastic ease with an amplitude and a period (0 for the default).</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t._ease = ease; t._customEase = null; t._overshoot = amplitude; t._period = period;
        return t;
    }

    /// <summary>A custom curve (like an animation curve): progress 0..1 in, eased progress out (0 at 0 and 1 at 1 to land on the end).</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        t._customEase = curve ?? throw new ArgumentNullException(nameof(curve));
        return t;
    }

    /// <summary>Waits this many seconds before starting; the start value is read when the delay is over.</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        t._delay = delay > 0f && !float.IsNaN(delay) ? delay : 0f;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t._loops = loops < 0 ? -1 : Math.Max(1, loops);
        t._loopType = loopType;
        return t;
    }

    /// <summary>The end value is an offset from the start value (read when the tween starts).</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        t._relative = isRelative;
        return t;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> the tween advances by unscaled time (it runs during a pause by time scale 0).</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween
    {
        t._ignoreTimeScale = ignoreTimeScale;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    /// <summary>Sets the target that <see cref="DOTween.Kill(object, bool)"/> matches and whose destruction stops the tween.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    /// <summary>Speed of this tween relative to the clock (1 normal, 2 twice as fast).</summary>
    public static T SetTimeScale<T>(this T t, float timeScale) where T : Tween
    {
        t.TimeScale = timeScale;
        return t;
    }

    /// <summary>Runs when the tween starts, after its delay and once its start value is captured.</summary>
    public static T OnStart<T>(this T t, Action? action) where T : Tween { t._onStart = action; return t; }
    /// <summary>Runs every frame after the value was written.</summary>
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t._onUpdate = action; return t; }
    /// <summary>Runs at the end of each loop.</summary>
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween { t._onStepComplete = action; return t; }
    /// <summary>Runs once when the tween reaches its end (also through Complete or Kill(true)).</summary>
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t._onComplete = action; return t; }
    /// <summary>Runs once when the tween is killed or completes (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t._onKill = action; return t; }
}
