/*
 * Opens the red-light day in windows of several shapes and has ScreenAudit look for layout and
 * contrast problems on its screens. Open brings the day to the point where menu and banner are up,
 * and AuditDay walks through the screens, switching the lose layout and the light phase on the
 * way, and collects problems in one list so that a failure names them together. Other tests check
 * the contrast of hints, the light bar's fill and the retry button's badge, and one spoils the
 * layout on purpose to show that the audit notices.
 */
using Engine;
using Game;
using HideAndSeek;
using plexon.sdk;
using RTimer = HideAndSeek.Timer;

namespace Game.Tests.RedLight;

/// <summary>Every screen of the red-light day, and the SDK's screens over it, laid out at the four window
/// shapes: no two texts or buttons overlap, none leaves the safe area, every text reads.</summary>
public class RedLightScreenTests
{
    /// <summary>
    /// MemberData needs a static member that yields one object array per case, here the width and
    /// height passed to the test.
    /// </summary>
    public static IEnumerable<object[]> Sizes => ScreenAudit.Sizes.Select(s => new object[] { s.W, s.H });

    /// <summary>A run of the shipped game in a window of the given size, past the transition, banner up.</summary>
    private static RedDay Open(int w, int h, UiRect? safeArea = null)
    {
        // Both advert fills are certain, so what the screens show does not hang on a draw.
        var d = new RedDay(s => { s.AdFillInterstitial = 1; s.AdFillRewarded = 1; });
        d.H.World.ScreenWidth = w; d.H.World.ScreenHeight = h;
        if (safeArea != null) d.H.World.GetSystem<UiSystem>().SafeArea = safeArea;
        // The transition would cover the menu, and the audit needs the banner as an obstacle, so
        // both are waited for before any test goes on.
        Assert.True(d.Until(() => !d.H.Host.TransitionRunning && UIManager.Instance?.mainMenu?.ActiveSelf == true && d.H.Ads.BannerVisible, 12f), "menu and banner are up");
        return d;
    }

    private static void AuditDay(RedDay d, List<string> problems)
    {
        var world = d.H.World;
        var banner = d.H.Ads.Banner!;
        var screens = ScreenAudit.Screens(d.Day);
        // Both lists are sorted, so order does not matter, but a screen added to the day or
        // renamed fails here until it is listed.
        Assert.Equal(new[] { "InGame", "MainMenu", "GameComplete", "GameLose", "SecondChance" }.Order(), screens.Select(s => s.Name).Order());
        foreach (var screen in screens)
        {
            if (screen.Name == "GameLose")
            {
                // the three layouts of "cf_type_game_lose"
                foreach (int t in new[] { 0, 1, 2 })
                {
                    Prefs.SetInt("cf_type_game_lose", t);
                    // Switched off after the type is written, so the layout is chosen anew when
                    // the screen is next shown.
                    screen.SetActive(false);
                    problems.AddRange(ScreenAudit.Check(world, screen, 60, banner).Select(p => $"[lose {t}] {p}"));
                    // An audit of an empty screen would find no problems, so a minimum number of
                    // elements is required too.
                    Assert.True(ScreenAudit.ElementCount(world, screen) >= 3);
                }
                continue;
            }
            if (screen.Name == "InGame")
            {
                // The hand tutorial is switched on so that its hint is audited along with the
                // clock and label.
                d.UI.hand!.SetActive(true);
                problems.AddRange(ScreenAudit.Check(world, screen, 30, banner));
                // the red phase: the label, its frame and skulls
                d.Timer.ChangeState(true);
                world.StepFrames(30);
                problems.AddRange(ScreenAudit.Audit(world, new[] { screen, banner }, $"InGame (red) at {world.ScreenWidth}x{world.ScreenHeight}"));
                // Back to green, so the red label and frame do not stay behind for the screens
                // audited next.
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
    [Fact]
    public void A_phone_with_a_notch_keeps_every_screen_inside_its_safe_area()
    {
        // 1080 x 2340 with a 120-pixel notch at the top and a 60-pixel gesture bar at the bottom
        using var d = Open(1080, 2340, new UiRect(0, 60, 1080, 2160));
        var problems = new List<string>();
        AuditDay(d, problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_audit_catches_the_squashed_menu_of_a_canvas_that_blends_width_and_height()
    {
        // the way the canvases scaled before: at 1280x720 the season strip lay over "ROUND 1"
        using var d = Open(1280, 720);
        // Inactive canvases are included; with the blended scale mode the audit must report the
        // round text as covered, or it could miss a real overlap.
        foreach (var c in d.H.World.Root.GetComponentsInChildren<Canvas>(true)) c.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        var problems = ScreenAudit.Check(d.H.World, d.UI.mainMenu!, 10);
        Assert.Contains(problems, p => p.Contains("TitleBox/Round", StringComparison.Ordinal) && p.Contains("covered by", StringComparison.Ordinal));
    }

    [Fact]
    public void Hints_over_the_scene_read_at_4_5_to_1_in_every_colour_they_take()
    {
        using var d = Open(540, 960);
        d.StartRun();
        var world = d.H.World;
        var inGame = d.UI.inGame!;
        d.UI.hand!.SetActive(true);
        world.StepFrames(2);
        var label = d.Timer.colorText!;
        var back = inGame.FindDeep("LightBack")!.GetComponent<Image>()!;
        var hint = d.UI.hand.FindDeep("Hint")!.GetComponent<Text>()!;
        var hintBack = d.UI.hand.FindDeep("HintBack")!.GetComponent<Image>()!;
        foreach (var scene in ScreenAudit.SceneColours)
        {
            // The backing lets the scene through, so contrast is measured against the blend of the
            // two, not against the backing's own colour.
            var under = Contrast.Over(back.Color, scene);
            Assert.True(Contrast.Ratio(RTimer.GreenText, under) >= 4.5, $"green light over {scene}");
            Assert.True(Contrast.Ratio(RTimer.RedText, under) >= 4.5, $"red light over {scene}");
            var timeBack = Contrast.Over(inGame.FindDeep("TimeBox")!.GetComponent<Image>()!.Color, scene);
            Assert.True(Contrast.Ratio(RTimer.RedText, timeBack) >= 4.5, $"the last ten seconds over {scene}");
            Assert.True(Contrast.Ratio(hint.Color, Contrast.Over(hintBack.Color, scene)) >= 4.5, $"the hand hint over {scene}");
        }
        // and the audit agrees on the live screen, green and red
        Assert.Empty(ScreenAudit.Audit(world, new[] { inGame }, "green"));
        d.Timer.ChangeState(true);
        world.StepFrames(20);
        Assert.Equal("RED LIGHT", label.text);
        Assert.Empty(ScreenAudit.Audit(world, new[] { inGame }, "red"));
    }

    [Fact]
    public void The_light_bar_grows_green_and_drains_red_through_the_red_phase()
    {
        using var d = Open(540, 960);
        d.StartRun();
        var fill = d.Timer.fillImage!;
        // Waits until less than two seconds of green remain, when the growing bar must be more
        // than 0.4 full.
        Assert.True(d.Until(() => d.Timer.MoveTime < 2f, 10f));
        Assert.Equal(RTimer.GreenBar, fill.Color);
        float growing = fill.FillAmount;
        Assert.True(growing > 0.4f);
        // KillTime counts down from killStateTime, so this is 0.3 seconds into the red phase, when
        // the bar has begun to drain.
        Assert.True(d.Until(() => d.Timer.MoveTime <= 0f && d.Timer.KillTime < d.Timer.killStateTime - 0.3f, 5f));
        Assert.True(d.Timer.IsRedState);
        Assert.Equal(RTimer.RedBar, fill.Color);
        float early = fill.FillAmount;
        Assert.InRange(early, 0.2f, 0.95f);
        // Forty frames are two thirds of a second, in which the bar must lose more than a fifth of
        // its full length.
        d.Frames(40);
        Assert.True(fill.FillAmount < early - 0.2f, "the bar drains while the watcher looks");
        // back to green: empty, green again
        Assert.True(d.Until(() => !d.Timer.IsRedState, 5f));
        Assert.Equal(RTimer.GreenBar, fill.Color);
        Assert.True(fill.FillAmount < 0.1f);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void The_retry_that_costs_a_video_carries_the_video_badge(int loseType, bool badge)
    {
        using var d = new RedDay(beforeScene: () => Prefs.SetInt("cf_type_game_lose", loseType));
        d.StartRun();
        // The order matters: the death brings the second-chance offer, and declining it leads to
        // the lose screen with the retry button.
        d.DieInRed();
        d.DeclineToLoseScreen();
        d.Frames(30);
        var retry = d.ButtonIn(d.UI.gameLose, "RetryButton");
        var icon = retry.Node.FindDeep("VideoIcon")!;
        // The icon exists for all three types and is merely hidden for 1 and 2; ActiveInHierarchy
        // also counts a hidden parent.
        Assert.Equal(badge, icon.ActiveInHierarchy);
        Assert.Equal("video", icon.GetComponent<Image>()!.Sprite);
    }
}
