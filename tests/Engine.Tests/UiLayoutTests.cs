/*
 * Checks how a canvas fits windows of different shapes, and what can be asked of the laid-out UI:
 * coverage, the safe area, contrast and overlaps. NewCanvas gives each layout test a world with a
 * fixed window size, and the tests add graphics and lay them out, either by calling Layout or by
 * stepping the world. Positions are then compared with values worked out from the canvas scale,
 * with y counted upward from the bottom edge. The contrast tests need no world and work on colours
 * alone.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>The canvas in any window shape, the safe area, the contrast measure and the layout audit.</summary>
public class UiLayoutTests
{
    /// <summary>
    /// Returns the world, the canvas node and its Canvas component, since tests add children to the
    /// node but read scale and rectangle from the component. The window size is set before the
    /// canvas is made.
    /// </summary>
    private static (World w, Node canvas, Canvas c) NewCanvas(int sw, int sh)
    {
        var w = new World(1) { RethrowExceptions = true };
        w.ScreenWidth = sw; w.ScreenHeight = sh;
        var canvas = Ui.Canvas(w, "ui");
        return (w, canvas, canvas.GetComponent<Canvas>()!);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas size is the
    /// window divided by it. For 1280 × 720 the two are 1.185 and 0.375, so the scale is 0.375, the
    /// height 1920 and the width 1280 / 0.375 = 3413.33. The side with room to spare grows and the
    /// other keeps its reference length.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(360, 640, 1f / 3f, 1080f, 1920f)]
    [InlineData(1280, 720, 0.375f, 3413.33f, 1920f)]
    [InlineData(1920, 1080, 0.5625f, 3413.33f, 1920f)]
    [InlineData(1080, 2400, 1f, 1080f, 2400f)]
    public void The_canvas_holds_the_whole_reference_rectangle_in_any_window(int sw, int sh, float scale, float cw, float ch)
    {
        var (_, _, c) = NewCanvas(sw, sh);
        Assert.Equal(scale, c.ScaleFactor, 3);
        Assert.Equal(cw, c.Rect.W, 0);
        Assert.Equal(ch, c.Rect.H, 0);
        // The slack of 0.1 allows for rounding in the division by the scale.
        Assert.True(c.Rect.W >= 1079.9f && c.Rect.H >= 1919.9f);
    }

    [Fact]
    public void The_blend_of_width_and_height_is_still_there_for_a_canvas_that_asks_for_it()
    {
        var (_, _, c) = NewCanvas(1280, 720);
        c.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        // The blend is the geometric mean of the two ratios: √(1.185 × 0.375) = 0.667. The height
        // is then 720 / 0.667 = 1080 units, well short of 1920, which the next line relies on.
        Assert.Equal(MathF.Sqrt(1280f / 1080f * (720f / 1920f)), c.ScaleFactor, 3);
        Assert.True(c.Rect.H < 1920f, "the blended canvas is squashed in a wide window");
    }

    [Fact]
    public void A_point_is_covered_only_by_an_opaque_picture_over_it()
    {
        var (w, canvas, c) = NewCanvas(1080, 1920);
        var ui = w.GetSystem<UiSystem>();
        // a dark box at the top middle, a faint veil over the left half, a text-only area at the bottom
        Ui.Image(canvas, "Box", new Color(0f, 0f, 0f, 0.8f), rt => rt.At(0.5f, 1f, new Vector2(400, 200), new Vector2(0, -100)));
        Ui.Image(canvas, "Veil", new Color(0f, 0f, 0f, 0.3f), rt => rt.At(0.25f, 0.5f, new Vector2(540, 1920), Vector2.Zero));
        ui.Layout();
        // Points are written in canvas units and turned into screen positions for the query. This
        // one lies 100 units below the top edge, on the dark box.
        var box = c.ToScreen(new Vector2(540, 1920 - 100));
        Assert.True(ui.CoveredAt(box));
        Assert.False(ui.CoveredAt(c.ToScreen(new Vector2(270, 960))), "a veil under half opacity does not count");
        // Neither picture reaches this point, so it shows the answer for bare canvas.
        Assert.False(ui.CoveredAt(c.ToScreen(new Vector2(900, 300))));
        // The same point on the veil counts as covered once the limit drops to 0.2, below the
        // veil's alpha of 0.3.
        Assert.True(ui.CoveredAt(c.ToScreen(new Vector2(270, 960)), minAlpha: 0.2f));
    }

    [Fact]
    public void The_draw_list_lets_go_of_destroyed_nodes_a_frame_later()
    {
        var (w, canvas, _) = NewCanvas(540, 960);
        var ui = w.GetSystem<UiSystem>();
        // The picture that stays guards against a list that was simply emptied: it must still be
        // there when the other has gone.
        var keep = Ui.Image(canvas, "Keep", Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(100, 100), Vector2.Zero));
        var panel = Ui.Panel(canvas, "Day");
        var gone = Ui.Image(panel, "Gone", Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(100, 100), Vector2.Zero));
        Assert.Contains(ui.Layout(), i => i.Graphic == gone);

        // destroyed at the end of the frame it is asked for, dropped from the list in the frame after
        World.DestroyNode(panel);
        w.Step(1f / 60f);
        Assert.True(panel.Destroyed);
        w.Step(1f / 60f);
        // Items is read without a new call to Layout, so this checks what stepping the world left
        // in the list.
        Assert.DoesNotContain(ui.Items, i => i.Graphic == gone);
        Assert.Contains(ui.Items, i => i.Graphic == keep);
    }

    [Fact]
    public void A_safe_area_panel_keeps_what_it_holds_clear_of_the_notch()
    {
        var (w, canvas, c) = NewCanvas(1080, 2340);
        var ui = w.GetSystem<UiSystem>();
        // a notch of 120 pixels at the top, a gesture bar of 60 at the bottom
        ui.SafeArea = new UiRect(0, 60, 1080, 2160);
        // The safe rectangle starts at y = 60 and is 2160 high, so its top is at 2220, which is
        // 120 below the window's 2340. In this window the scale is 1, so pixels and canvas units
        // agree.
        var safe = Ui.Panel(canvas, "Safe");
        safe.AddComponent(new SafeAreaPanel());
        var title = Ui.Image(safe, "Title", Color.White, rt => rt.At(0.5f, 1f, new Vector2(900, 200), new Vector2(0, -10)));
        // Placed with the same numbers as the title but directly on the canvas. The two tops, 2210
        // and 2330, differ by the notch alone, which shows that the panel and not the placement
        // moved the title.
        var loose = Ui.Image(canvas, "Loose", Color.White, rt => rt.At(0.5f, 1f, new Vector2(900, 200), new Vector2(0, -10)));
        var items = ui.Layout();
        var t = items.Single(i => i.Graphic == title).Rect;
        var l = items.Single(i => i.Graphic == loose).Rect;
        Assert.Equal(2220f - 10f, t.Y + t.H, 1);
        Assert.Equal(2340f - 10f, l.Y + l.H, 1);
        Assert.Equal(new UiRect(0, 60, 1080, 2160), c.SafeRect);
    }

    /// <summary>
    /// The ratio is (lighter + 0.05) / (darker + 0.05) in relative luminance. Black and white give
    /// 1.05 / 0.05 = 21, equal colours give 1, and blue, with a luminance of 0.0722, gives 1.05 /
    /// 0.1222 = 8.59.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 21.0)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1.0)]
    [InlineData(0.4667f, 0.4667f, 0.4667f, 1f, 1f, 1f, 4.48)]   // #777 on white, just short of 4.5
    [InlineData(0f, 0f, 1f, 1f, 1f, 1f, 8.59)]                  // blue on white
    public void Contrast_is_measured_as_the_guidelines_do(float r1, float g1, float b1, float r2, float g2, float b2, double ratio)
    {
        Assert.Equal(ratio, Contrast.Ratio(new Color(r1, g1, b1), new Color(r2, g2, b2)), 2);
    }

    [Theory]
    [InlineData(0.5f, 0.8f, 0.5f, 1f, 1f, 1f)]   // a light green on white gets darker
    [InlineData(0.2f, 0.3f, 0.5f, 0.05f, 0.05f, 0.1f)] // a dark blue on near-black gets lighter
    public void A_colour_is_made_readable_on_its_background(float r, float g, float b, float br, float bg, float bb)
    {
        var back = new Color(br, bg, bb);
        var c = Contrast.Readable(new Color(r, g, b), back);
        // The result is measured again with Ratio rather than compared with a fixed colour, so the
        // way Readable picks its shade may change as long as the minimum is met.
        Assert.True(Contrast.Ratio(c, back) >= Contrast.TextMinimum);
        // already readable colours are kept as they are
        Assert.Equal(Color.Black, Contrast.Readable(Color.Black, Color.White));
        // a see-through box is seen mixed with what is under it
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Contrast.Over(new Color(0, 0, 0, 0.5f), Color.White));
    }

    [Fact]
    public void The_audit_finds_overlaps_but_not_what_is_nested_and_counts_a_buttons_hanging_label()
    {
        var (w, canvas, _) = NewCanvas(540, 960);
        var ui = w.GetSystem<UiSystem>();
        Ui.Text(canvas, "A", "first", 40, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(400, 100), new Vector2(0, 0)));
        // The centres are 90 units apart and both boxes are 100 high, so A and B overlap by just
        // 10 units.
        Ui.Text(canvas, "B", "second", 40, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(400, 100), new Vector2(0, 90)));
        var button = Ui.Button(canvas, "Go", "GO", Color.Black, rt => rt.At(0.5f, 0.5f, new Vector2(300, 120), new Vector2(0, -300)));
        // a line under the button, outside its picture, that reaches into the text below it
        Ui.Text(button.Node, "Under", "with a short ad", 30, Color.White, rt => rt.At(0.5f, 0f, new Vector2(300, 60), new Vector2(0, -50)));
        // The top of this box is at -390 and the button's picture ends at -360, so the two do not
        // touch. An overlap with the button can arise only if the hanging line counts as part of
        // it.
        Ui.Text(canvas, "Below", "below", 40, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(400, 60), new Vector2(0, -420)));
        // Has the same rectangle as Below but no text. If it counted as an element, there would be
        // five elements and more overlaps than the two expected.
        Ui.Text(canvas, "Empty", "", 40, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(400, 60), new Vector2(0, -420)));
        var elements = UiAudit.Elements(ui.Layout());
        // The four are A, B, Go and Below; the button's texts are folded into Go.
        Assert.Equal(4, elements.Count);
        var overlaps = UiAudit.Overlaps(elements);
        Assert.Equal(2, overlaps.Count);
        // The order within a pair is left open, so both ways round are accepted here, and the next
        // check sorts the names first.
        Assert.Contains(overlaps, o => o.A.Node.Name == "Go" && o.B.Node.Name == "Below" || o.B.Node.Name == "Go" && o.A.Node.Name == "Below");
        Assert.Contains(overlaps, o => new[] { o.A.Node.Name, o.B.Node.Name }.Order().SequenceEqual(new[] { "A", "B" }));
        // the button's own label is part of it, not a separate element
        Assert.DoesNotContain(elements, e => e.Node.Name == "Label");
        Assert.Empty(UiAudit.Outside(elements, new UiRect(0, 0, 540, 960)));
        // These bounds keep just the lowest 100 pixels of the window. All four elements lie above
        // them, the lowest starting at about 255, so each is reported.
        Assert.Equal(4, UiAudit.Outside(elements, new UiRect(0, 0, 540, 100)).Count);
    }

    [Fact]
    public void The_audit_measures_a_text_against_the_boxes_under_it()
    {
        var (w, canvas, _) = NewCanvas(540, 960);
        var ui = w.GetSystem<UiSystem>();
        var box = Ui.Image(canvas, "Box", new Color(0, 0, 0, 0.85f), rt => rt.At(0.5f, 0.5f, new Vector2(600, 200)));
        // The text is a child of the box and stays 10 units inside it on each side, so the box
        // lies behind the whole of it.
        Ui.Text(box.Node, "OnBox", "reads", 40, Color.White, rt => rt.Stretch(10, 10, 10, 10));
        Ui.Text(canvas, "Bare", "does not", 40, Color.White, rt => rt.At(0.5f, 0f, new Vector2(600, 100), new Vector2(0, 100)));
        // Both backdrops are possible colours behind the canvas, and a text has to read on each.
        // Over white the box still shows as a dark grey of 0.15, which gives white text roughly 15
        // to 1. The bare text meets white on white, ratio 1, and is the single issue.
        var issues = UiAudit.ContrastIssues(ui.Layout(), new[] { Color.White, Color.Black }, Contrast.TextMinimum);
        var issue = Assert.Single(issues);
        Assert.Equal("Bare", issue.Text.Node.Name);
        Assert.Equal(1.0, issue.Ratio, 2);
    }
}
