/*
 * Checks EaseFunctions.Evaluate against known properties of easing curves. One theory runs over
 * EaseFunctions.All and tests the ends, the clamping and the smoothness, so a curve added to that
 * list is covered without new test code. The other tests pin mid values, the overshoot of back and
 * elastic, and the mirror relation between in and out variants. No world or tween is needed,
 * because an ease is a plain function of progress.
 */
using Engine;

namespace Engine.Tests;

public class TweenEaseTests
{
    /// <summary>
    /// xUnit wants one object array per theory case, so each ease is wrapped in an array of length
    /// one. MemberData requires this member to be public and static.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => EaseFunctions.All.Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_and_is_continuous(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // out-of-range progress is clamped
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));

        // no jumps between neighbouring samples (catches a wrong branch constant)
        float prev = 0f;
        // The sample count and the 0.05 limit belong together. With steps of 0.0005 the steep
        // start of OutCirc rises by sqrt(1 - 0.9995²), about 0.032, and passes; with n = 500 the
        // same curve would rise by about 0.063 and fail although it has no jump.
        const int n = 2000;
        for (int i = 1; i <= n; i++)
        {
            float v = EaseFunctions.Evaluate(ease, i / (float)n);
            Assert.True(float.IsFinite(v), $"{ease} at {i / (float)n}");
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps from {prev} to {v} at {i / (float)n}");
            prev = v;
        }
    }

    /// <summary>
    /// Compared to 4 decimal places. The values follow from the curve formulas: InOutCubic at 0.25
    /// is 4 * 0.25³ = 0.0625, and InBounce at 0.5 is 1 - 0.765625 = 0.234375. Unset must give the
    /// OutQuad value, 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Mid_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Fact]
    public void Back_and_elastic_overshoot_and_bounce_stays_in_range()
    {
        // The extremes are searched on a grid of 1/1000 that includes both ends, so a peak between
        // two samples can be missed by a little; the overshoot limits of 0.05 leave room for that.
        float Min(Ease e) => Enumerable.Range(0, 1001).Min(i => EaseFunctions.Evaluate(e, i / 1000f));
        float Max(Ease e) => Enumerable.Range(0, 1001).Max(i => EaseFunctions.Evaluate(e, i / 1000f));
        Assert.True(Min(Ease.InBack) < -0.05f);
        Assert.True(Max(Ease.OutBack) > 1.05f);
        Assert.True(Max(Ease.OutElastic) > 1.05f);
        Assert.True(Min(Ease.InElastic) < -0.05f);
        Assert.True(Min(Ease.OutBounce) >= 0f && Max(Ease.OutBounce) <= 1f);
        // a larger overshoot goes further
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.6f, 3f, 0f) > EaseFunctions.Evaluate(Ease.OutBack, 0.6f));
    }

    [Fact]
    public void In_and_out_variants_mirror_each_other()
    {
        // The relation tested is out(t) = 1 - in(1 - t). For the quad pair at t = 0.3: 1 - 0.7² =
        // 0.51, the same as OutQuad(0.3). Adding 0.05f repeatedly accumulates rounding, hence the
        // tolerance of 1e-4.
        var pairs = new[] { (Ease.InQuad, Ease.OutQuad), (Ease.InCubic, Ease.OutCubic), (Ease.InSine, Ease.OutSine),
            (Ease.InExpo, Ease.OutExpo), (Ease.InCirc, Ease.OutCirc), (Ease.InBack, Ease.OutBack),
            (Ease.InBounce, Ease.OutBounce), (Ease.InElastic, Ease.OutElastic), (Ease.InQuint, Ease.OutQuint) };
        foreach (var (i, o) in pairs)
            for (float t = 0; t <= 1f; t += 0.05f)
            {
                float mirrored = 1f - EaseFunctions.Evaluate(i, 1f - t), outValue = EaseFunctions.Evaluate(o, t);
                Assert.True(MathF.Abs(mirrored - outValue) < 1e-4f, $"{i}/{o} at {t}: {mirrored} vs {outValue}");
            }
    }

    [Fact]
    public void The_list_of_eases_has_every_named_curve()
    {
        // 31 equals Linear plus the In, Out and InOut variants of ten families. Unset is a marker
        // rather than a curve of its own, so it must stay out of the list.
        Assert.Equal(31, EaseFunctions.All.Length);
        Assert.DoesNotContain(Ease.Unset, EaseFunctions.All);
        Assert.Equal(Ease.OutQuad, DOTween.DefaultEase);
    }
}
