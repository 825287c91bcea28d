using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>A rectangle in canvas units (reference pixels), origin bottom-left, Y up.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
}

/// <summary>Anchored rectangle of a UI node, laid out inside its parent's rectangle.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Stretch to fill the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Anchor at one point of the parent (0..1 each), with a fixed size and offset.</summary>
    public RectTransform At(float ax, float ay, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = AnchorMax = new Vector2(ax, ay);
        Pivot = new Vector2(ax, ay);
        SizeDelta = size; AnchoredPosition = offset;
        return this;
    }

    /// <summary>Rectangle in canvas units given the parent's rectangle (scale is applied about the pivot).</summary>
    public UiRect Compute(UiRect parent)
    {
        float w = parent.W * (AnchorMax.X - AnchorMin.X) + SizeDelta.X;
        float h = parent.H * (AnchorMax.Y - AnchorMin.Y) + SizeDelta.Y;
        float px = parent.X + parent.W * (AnchorMin.X + (AnchorMax.X - AnchorMin.X) * Pivot.X) + AnchoredPosition.X;
        float py = parent.Y + parent.H * (AnchorMin.Y + (AnchorMax.Y - AnchorMin.Y) * Pivot.Y) + AnchoredPosition.Y;
        var s = Node.LocalScale;
        w *= s.X; h *= s.Y;
        return new UiRect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }
}

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale so the whole reference rectangle fits the window (the smaller of the two ratios):
    /// a layout made for the reference size holds in any window shape, and the longer side gains room.</summary>
    Expand,
    /// <summary>Blend the width and height ratios by <see cref="Canvas.Match"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,
}

/// <summary>Root of a UI tree. Its rectangle is the window expressed in reference pixels
/// (1080 x 1920 portrait). By default the scale fits the whole reference rectangle into the window,
/// so a wide window gets a canvas wider than 1080 and a tall one a canvas taller than 1920.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1080, 1920);
    public int SortOrder;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.Expand;
    /// <summary>Width (0) to height (1) blend of <see cref="CanvasScaleMode.MatchWidthOrHeight"/>.</summary>
    public float Match = 0.5f;

    public float ScaleFactor
    {
        get
        {
            var w = Node.World;
            float sw = w?.ScreenWidth ?? 540, sh = w?.ScreenHeight ?? 960;
            sw = MathF.Max(1f, sw); sh = MathF.Max(1f, sh);
            if (ScaleMode == CanvasScaleMode.Expand)
                return MathF.Min(sw / ReferenceResolution.X, sh / ReferenceResolution.Y);
            float lw = MathF.Log2(sw / ReferenceResolution.X), lh = MathF.Log2(sh / ReferenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * Match);
        }
    }

    public UiRect Rect
    {
        get
        {
            var w = Node.World;
            float sw = w?.ScreenWidth ?? 540, sh = w?.ScreenHeight ?? 960;
            float k = ScaleFactor;
            return new UiRect(0, 0, sw / k, sh / k);
        }
    }

    /// <summary>The part of <see cref="Rect"/> inside the window's safe area (the whole canvas when the
    /// platform reports none).</summary>
    public UiRect SafeRect
    {
        get
        {
            var full = Rect;
            var sa = Node.World?.FindSystem<UiSystem>()?.SafeArea;
            if (sa is not { } a) return full;
            float k = ScaleFactor;
            // the safe area is in window pixels with its origin at the bottom left, like the canvas
            var r = new UiRect(a.X / k, a.Y / k, a.W / k, a.H / k);
            float x0 = MathF.Max(full.X, r.X), y0 = MathF.Max(full.Y, r.Y);
            float x1 = MathF.Min(full.X + full.W, r.X + r.W), y1 = MathF.Min(full.Y + full.H, r.Y + r.H);
            return x1 > x0 && y1 > y0 ? new UiRect(x0, y0, x1 - x0, y1 - y0) : full;
        }
    }

    /// <summary>Canvas point to window pixels (origin top-left).</summary>
    public Vector2 ToScreen(Vector2 p)
    {
        float k = ScaleFactor;
        return new Vector2(p.X * k, (Rect.H - p.Y) * k);
    }

    public Vector2 FromScreen(Vector2 screen)
    {
        float k = ScaleFactor;
        return new Vector2(screen.X / k, Rect.H - screen.Y / k);
    }
}

/// <summary>Fits its node to the canvas's safe area (clear of notches and rounded corners), whatever its
/// rectangle says; what is anchored inside it keeps to the safe area.</summary>
public sealed class SafeAreaPanel : Component
{
}

/// <summary>Multiplies the alpha of everything under it; can make the subtree ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}

/// <summary>Something the UI draws: a coloured image or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Takes the pointer (blocks the game under it and lets buttons see presses).</summary>
    public bool RaycastTarget = true;
    public Vector2 Position2D => Node.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
}

public enum ImageShape { Rect, Rounded, Circle, Frame }
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public ImageShape Shape = ImageShape.Rect;
    public float CornerRadius = 24f;
    public FillMethod FillMethod = FillMethod.None;
    /// <summary>0..1; with a fill method set, only that fraction of the image is drawn.</summary>
    public float FillAmount = 1f;
    /// <summary>0: from left / bottom / top for radial; 1: from the other side.</summary>
    public int FillOrigin;
    /// <summary>Name of a picture the renderer knows (icons drawn in code); null for a plain shape.</summary>
    public string? Sprite;
    /// <summary>A picture drawn in the rectangle (tinted by the colour); takes the place of the shape.</summary>
    public Sprite? Picture;
    /// <summary>Keeps the picture's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect;
    /// <summary>A lighter band at the top for a raised look.</summary>
    public bool Gloss;
    public Color? Outline;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    public string text = "";
    public float FontSize = 48f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Bold;
    /// <summary>Shrink the font until the text fits its rectangle.</summary>
    public bool BestFit = true;
    public Color? Outline = new Color(0, 0, 0, 0.6f);
    public Text() { RaycastTarget = false; }
}

public sealed class Button : Component
{
    private readonly List<Action> _listeners = new();
    public bool Interactable = true;
    /// <summary>How much the button shrinks while pressed.</summary>
    public float PressScale = 0.94f;
    public int ClickCount { get; private set; }
    internal bool Pressed;

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the click listeners (the UI calls this on a press and release over the button).
    /// Each listener runs through the world's guard, so one that throws does not stop the others.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        ClickCount++;
        var w = Node.World;
        foreach (var l in _listeners.ToArray())
        {
            if (w == null) l();
            else w.Guard((b: this, l), static s => s.l(), static s => World.Describe(s.b));
        }
    }
}

/// <summary>One entry of the UI draw list.</summary>
public readonly record struct UiItem(Graphic Graphic, UiRect Rect, float Alpha, Canvas Canvas, float RotationDeg, bool Interactable, bool Blocks);

/// <summary>Lays out the canvases, answers the pointer (buttons, blocking) and gives the renderer its draw list.</summary>
public sealed class UiSystem : IWorldSystem, IFrameSystem
{
    private World _w = null!;
    private readonly List<UiItem> _items = new();
    private Button? _pressed;

    public void Attach(World world) { _w = world; world.AddInputHook(ProcessPointer); }

    /// <summary>The window's safe area in pixels, origin at the bottom left (null: the whole window). The
    /// platform layer sets it; tests set it to try a phone with a notch.</summary>
    public UiRect? SafeArea { get; set; }

    /// <summary>Draw list of the last layout, back to front.</summary>
    public IReadOnlyList<UiItem> Items => _items;

    /// <summary>The draw list is rebuilt only when something lays the screen out (every drawn frame, a press
    /// headless): between layouts, entries whose node has been destroyed are dropped, so a day taken off the
    /// screen is not kept alive by the last list.</summary>
    public void FrameStep()
    {
        if (_items.Count == 0 || _w.TreesDestroyed == _destroyedSeen) return;
        _destroyedSeen = _w.TreesDestroyed;
        _items.RemoveAll(static i => i.Graphic.Node is null or { Destroyed: true });
    }

    private int _destroyedSeen;

    /// <summary>Rebuilds the draw list from the current node tree.</summary>
    public IReadOnlyList<UiItem> Layout()
    {
        _items.Clear();
        var canvases = _w.FindAll<Canvas>();
        canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            Walk(c.Node, c.Rect, 1f, c, 0f, true, true);
        }
        return _items;
    }

    private void Walk(Node n, UiRect parentRect, float alpha, Canvas canvas, float rot, bool interact, bool blocks)
    {
        if (!n.ActiveSelf) return;
        var rt = n.GetComponent<RectTransform>();
        var rect = rt != null && n.GetComponent<Canvas>() == null ? rt.Compute(parentRect) : parentRect;
        if (n.GetComponent<SafeAreaPanel>() is { Enabled: true }) rect = canvas.SafeRect;
        var g = n.GetComponent<CanvasGroup>();
        if (g != null && g.Enabled)
        {
            alpha *= g.Alpha; interact &= g.Interactable; blocks &= g.BlocksRaycasts;
        }
        float z = MathUtil.WrapSigned(n.LocalEulerAngles.Z);
        rot += z;
        foreach (var comp in n.Components)
            if (comp is Graphic gr && gr.Enabled && !gr.Destroyed)
                _items.Add(new UiItem(gr, rect, alpha, canvas, rot, interact, blocks));
        foreach (var ch in n.Children) Walk(ch, rect, alpha, canvas, rot, interact, blocks);
    }

    /// <summary>Topmost raycast target under a window pixel, or null.</summary>
    /// <summary>Whether a picture of the last layout that is at least <paramref name="minAlpha"/> opaque covers the
    /// window point <paramref name="screen"/> (pixels from the top left): a panel, a box behind a text, a card.</summary>
    public bool CoveredAt(Vector2 screen, float minAlpha = 0.5f)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.Graphic is not Image img || it.Alpha * img.Color.A < minAlpha) continue;
            if (it.Rect.Contains(it.Canvas.FromScreen(screen))) return true;
        }
        return false;
    }

    public UiItem? HitTest(Vector2 screen)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (!it.Graphic.RaycastTarget || !it.Blocks || it.Alpha <= 0.001f && it.Graphic.Color.A <= 0f) continue;
            var p = it.Canvas.FromScreen(screen);
            if (it.Rect.Contains(p)) return it;
        }
        return null;
    }

    private static Button? ButtonOf(UiItem it)
    {
        for (var n = it.Graphic.Node; n != null; n = n.Parent)
        {
            var b = n.GetComponent<Button>();
            if (b != null) return b;
            if (n.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private void ProcessPointer()
    {
        var input = _w.Input;
        if (!input.PointerDown && !input.PointerUp && !input.PointerHeld) return;
        Layout();
        var hit = HitTest(input.PointerPosition);
        if (hit != null) input.PointerOverUi = true;
        if (input.PointerDown)
        {
            _pressed = null;
            if (hit is { } h && h.Interactable)
            {
                var b = ButtonOf(h);
                if (b != null && b.Interactable && b.IsActiveAndEnabled) { _pressed = b; b.Pressed = true; }
            }
        }
        if (input.PointerUp)
        {
            var b = _pressed;
            _pressed = null;
            if (b != null)
            {
                b.Pressed = false;
                if (hit is { } h && h.Interactable && ButtonOf(h) == b) b.Click();
            }
        }
    }

    [SuppressMessage("Performance", "CA1822", Justification = "instance member of the component API")]
    public bool IsPressed(Button b) => b.Pressed;
}

/// <summary>Small helpers to build UI trees in code.</summary>
public static class Ui
{
    public static Node Canvas(World w, string name, int sortOrder = 0, Node? parent = null)
    {
        var n = new Node(name);
        n.AddComponent(new Canvas { SortOrder = sortOrder });
        n.SetParent(parent ?? w.Root, false);
        w.GetSystem<UiSystem>();
        return n;
    }

    /// <summary>A detached canvas node for templates; the UI system starts when it is placed in a world.</summary>
    public static Node Canvas(string name, int sortOrder = 0)
    {
        var n = new Node(name);
        n.AddComponent(new Canvas { SortOrder = sortOrder });
        n.AddComponent(new UiBootstrap());
        return n;
    }

    public static Node Panel(Node parent, string name, RectTransform? layout = null)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent(new RectTransform());
        if (layout != null) { rt.AnchorMin = layout.AnchorMin; rt.AnchorMax = layout.AnchorMax; rt.Pivot = layout.Pivot; rt.AnchoredPosition = layout.AnchoredPosition; rt.SizeDelta = layout.SizeDelta; }
        else rt.Stretch();
        return n;
    }

    public static Image Image(Node parent, string name, Color color, Action<RectTransform>? place = null)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent(new RectTransform());
        if (place != null) place(rt); else rt.Stretch();
        return n.AddComponent(new Image { Color = color });
    }

    public static Text Text(Node parent, string name, string text, float size, Color color, Action<RectTransform>? place = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent(new RectTransform());
        if (place != null) place(rt); else rt.Stretch();
        return n.AddComponent(new Text { text = text, FontSize = size, Color = color, Alignment = align });
    }

    public static Button Button(Node parent, string name, string label, Color color, Action<RectTransform> place, Action? onClick = null, float fontSize = 56f)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent(new RectTransform());
        place(rt);
        n.AddComponent(new Image { Color = color, Shape = ImageShape.Rounded, Gloss = true });
        var b = n.AddComponent(new Button());
        if (onClick != null) b.AddListener(onClick);
        if (!string.IsNullOrEmpty(label))
        {
            var t = new Node("Label", n);
            t.AddComponent(new RectTransform()).Stretch(16, 8, 16, 8);
            t.AddComponent(new Text { text = label, FontSize = fontSize, Color = Engine.Color.White, Bold = true });
        }
        return b;
    }
}

/// <summary>Makes sure the UI system runs in the world a template's canvas lands in.</summary>
public sealed class UiBootstrap : Component
{
    public override void Awake() => World.GetSystem<UiSystem>();
}
