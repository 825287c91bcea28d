using System.Numerics;
using Engine;

namespace Game;

/// <summary>The small "AUTOPLAY" chip that says the game is playing itself: a dark pill with a blinking dot and the
/// word. It sits in a corner of the safe area over the game (under the advertisement cards), keeps clear of the
/// game's own UI, takes no presses, and goes when the person takes control back.</summary>
public static class AutoPlayChip
{
    /// <summary>Canvas order of the chip: over the days and the host's transition, under the SDK's screens.</summary>
    public const int SortOrder = 900;

    /// <summary>The chip's size in the 1080 x 1920 layout.</summary>
    public static readonly Vector2 Size = new(230, 58);

    /// <summary>The places the chip may take, in order of preference: corners of the safe area and spots along
    /// its sides (anchor, then offset from it). It takes the first one where it covers no other UI.</summary>
    public static readonly (Vector2 Anchor, Vector2 Offset)[] Slots =
    {
        (new(0f, 0f), new(18, 180)), (new(1f, 0f), new(-18, 180)),
        (new(0f, 1f), new(18, -18)), (new(1f, 1f), new(-18, -18)),
        (new(0f, 0f), new(18, 330)), (new(1f, 0f), new(-18, 330)),
        (new(0f, 0.5f), new(18, -120)), (new(1f, 0.5f), new(-18, -120)),
        (new(0f, 0.5f), new(18, 200)), (new(1f, 0.5f), new(-18, 200)),
        (new(0f, 1f), new(18, -300)), (new(1f, 1f), new(-18, -300)),
    };

    public static Node Build(World world)
    {
        var canvas = Ui.Canvas(world, "AutoPlayCanvas", SortOrder);
        var area = Ui.Panel(canvas, "AutoPlayArea");
        area.AddComponent(new SafeAreaPanel());
        var chip = Ui.Image(area, "AutoPlayChip", new Color(0.05f, 0.06f, 0.1f, 0.78f), rt => rt.At(Slots[0].Anchor.X, Slots[0].Anchor.Y, Size, Slots[0].Offset));
        chip.Shape = ImageShape.Rounded;
        chip.CornerRadius = 29f;
        chip.RaycastTarget = false;
        var dot = Ui.Image(chip.Node, "Dot", new Color(1f, 0.3f, 0.3f), rt => rt.At(0f, 0.5f, new Vector2(22, 22), new Vector2(22, 0)));
        dot.Shape = ImageShape.Circle;
        dot.RaycastTarget = false;
        var text = Ui.Text(chip.Node, "Label", "AUTOPLAY", 34, Color.White, rt => rt.Stretch(52, 4, 14, 4), TextAnchor.MiddleLeft);
        text.Bold = true;
        text.Outline = null;
        text.RaycastTarget = false;
        chip.Node.AddComponent(new ChipBlink { dot = dot });
        chip.Node.AddComponent(new ChipPlacer());
        return canvas;
    }

    /// <summary>The window-pixel rectangles of the UI drawn now that the chip at <paramref name="chip"/> covers:
    /// texts, buttons, boxes and pictures of every canvas but the chip's own, leaving out backdrops (anything
    /// as large as half the window, such as a screen's dimming or the advertisement card) that any label lies on.</summary>
    public static List<UiRect> Covered(World world, Node chip)
    {
        var ui = world.GetSystem<UiSystem>();
        var items = ui.Layout();
        var found = new List<UiRect>();
        UiRect? mine = null;
        foreach (var it in items)
            if (it.Graphic.Node == chip) mine = Pixels(it);
        if (mine is not { } c) return found;
        float screen = MathF.Max(1f, world.ScreenWidth * (float)world.ScreenHeight);
        foreach (var it in items)
        {
            if (Under(it.Graphic.Node, chip.Parent ?? chip)) continue;
            if (it.Rect.W < 0.5f || it.Rect.H < 0.5f || it.Alpha * it.Graphic.Color.A < 0.05f) continue;
            if (it.Graphic is Text t && string.IsNullOrWhiteSpace(t.text)) continue;
            var r = Pixels(it);
            if (r.W * r.H > screen * 0.5f) continue;
            var o = UiAudit.Intersection(r, c);
            if (o.W > 1f && o.H > 1f) found.Add(r);
        }
        return found;
    }

    private static UiRect Pixels(UiItem it)
    {
        float k = it.Canvas.ScaleFactor;
        return new UiRect(it.Rect.X * k, it.Rect.Y * k, it.Rect.W * k, it.Rect.H * k);
    }

    private static bool Under(Node n, Node root)
    {
        for (var p = n; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}

/// <summary>Keeps the chip clear of the game's own UI: a few times a second it checks that nothing drawn lies
/// under it and, when something does, moves it to the first free place of <see cref="AutoPlayChip.Slots"/>.</summary>
public sealed class ChipPlacer : Component
{
    private float _next;
    private int _slot;

    /// <summary>The place the chip is in (an index of <see cref="AutoPlayChip.Slots"/>).</summary>
    public int Slot => _slot;

    public override void LateUpdate()
    {
        _next -= Time.unscaledDeltaTime;
        if (_next > 0f) return;
        _next = 0.25f;
        Place();
    }

    /// <summary>Moves the chip to a free place (it stays where it is while that is free).</summary>
    public void Place()
    {
        var rt = Node.GetComponent<RectTransform>();
        var world = Node.World;
        if (rt == null || world == null) return;
        if (AutoPlayChip.Covered(world, Node).Count == 0) return;
        var slots = AutoPlayChip.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            Move(rt, i);
            if (AutoPlayChip.Covered(world, Node).Count == 0) return;
        }
        // nowhere is free (a screen full of UI): back to the first place
        Move(rt, 0);
    }

    private void Move(RectTransform rt, int i)
    {
        _slot = i;
        var (a, o) = AutoPlayChip.Slots[i];
        rt.At(a.X, a.Y, AutoPlayChip.Size, o);
    }
}

/// <summary>Blinks the chip's dot, like a recording light.</summary>
public sealed class ChipBlink : Component
{
    public Image? dot;
    private float _t;

    public override void Update()
    {
        if (dot == null) return;
        _t += Time.unscaledDeltaTime;
        dot.Color = dot.Color.WithAlpha(0.45f + 0.55f * (0.5f + 0.5f * MathF.Cos(_t * 4f)));
    }
}
