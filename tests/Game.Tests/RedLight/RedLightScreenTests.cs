using Engine;
using Game;
using HideAndSeek;
using plexon.sdk;

namespace Game.Tests.RedLight;

/// <summary>Every screen of the red-light day, and the SDK's screens over it, laid out at the four window
/// shapes: no two texts or buttons overlap, none leaves the safe area, every text reads.</summary>
public class RedLightScreenTests
{
    public static IEnumerable<object[]> Sizes => ScreenAudit.Sizes.Select(s => new object[] { s.W, s.H });

    /// <summary>A run of the shipped game in a window of the given size, past the transition, banner up.</summary>
    private static RedDay Open(int w, int h, UiRect? safeArea = null)
    {
        var d = new RedDay(s => { s.AdFillInterstitial = 1; s.AdFillRewarded = 1; });
        d.H.World.ScreenWidth = w; d.H.World.ScreenHeight = h;
        if (safeArea != null) d.H.World.GetSystem<UiSystem>().SafeArea = safeArea;
        Assert.True(d.Until(() => !d.H.Host.TransitionRunning && UIManager.Instance?.mainMenu?.ActiveSelf == true && d.H.Ads.BannerVisible, 12f), "menu and banner are up");
        return d;
    }

    private static void AuditDay(RedDay d, List<string> problems)
    {
        var world = d.H.World;
        var banner = d.H.Ads.Banner!;
        var screens = ScreenAudit.Screens(d.Day);
        Assert.Equal(new[] { "InGame", "MainMenu", "GameComplete", "GameLose", "SecondChance" }.Order(), screens.Select(s => s.Name).Order());
        foreach (var screen in screens)
        {
            if (screen.Name == "GameLose")
            {
                // the three layouts of "cf_type_game_lose"
                foreach (int t in new[] { 0, 1, 2 })
                {
                    Prefs.SetInt("cf_type_game_lose", t);
                    screen.SetActive(false);
                    problems.AddRange(ScreenAudit.Check(world, screen, 60, banner).Select(p => $"[lose {t}] {p}"));
                    Assert.True(ScreenAudit.ElementCount(world, screen) >= 3);
                }
                continue;
            }
            if (screen.Name == "InGame")
            {
                d.UI.hand!.SetActive(true);
                problems.AddRange(ScreenAudit.Check(world, screen, 30, banner));
                // the red phase: the label, its frame and skulls
                d.Timer.ChangeState(true);
                world.StepFrames(30);
                problems.AddRange(ScreenAudit.Audit(world, new[] { screen, banner }, $"InGame (red) at {world.ScreenWidth}x{world.ScreenHeight}"));
                d.Timer.ChangeState(false);
                Assert.True(ScreenAudit.ElementCount(world, screen) >= 5);
                continue;
            }
            problems.AddRange(ScreenAudit.Check(world, screen, 60, banner));
            Assert.True(ScreenAudit.ElementCount(world, screen) >= 2, $"{screen.Name} shows texts and buttons");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_of_the_day_holds_in_the_window(int w, int h)
    {
        using var d = Open(w, h);
        var problems = new List<string>();
        AuditDay(d, problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
