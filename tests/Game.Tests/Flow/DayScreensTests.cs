using Engine;

namespace Game.Tests.Flow;

/// <summary>Every screen of every built day, laid out at the four window shapes over the banner: no two texts or
/// buttons overlap, none leaves the safe area, every text reads. (The red-light day has its own, finer test.)</summary>
public class DayScreensTests
{
    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int level in new[] { 2, 3, 4, 5, 6, 10 })
            foreach (var (w, h) in ScreenAudit.Sizes) data.Add(level, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_screens_of_a_day_hold_in_every_window_shape(int level, int w, int h)
    {
        using var run = new Harness(s => { s.AdFillInterstitial = 1; s.AdFillRewarded = 1; }, level: level, catalog: StageCatalog.Default);
        run.World.ScreenWidth = w; run.World.ScreenHeight = h;
        Assert.True(run.Until(() => !run.Host.TransitionRunning && run.Ads.BannerVisible, 15f), "the day and the banner are up");
        var day = run.Host.CurrentGame!;
        var screens = ScreenAudit.Screens(day);
        Assert.NotEmpty(screens);
        var problems = new List<string>();
        foreach (var screen in screens)
            problems.AddRange(ScreenAudit.Check(run.World, screen, 30, run.Ads.Banner!).Select(p => $"[day {level}] {p}"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
