using System.Numerics;
using Engine;

namespace Game;

/// <summary>Lines up the active children of its node in a row or a column, centred, each at its own
/// size, with <see cref="spacing"/> between them. The layout is computed on request (as a layout
/// group does when it is rebuilt), not every frame.</summary>
public sealed class HorizontalOrVerticalLayoutGroup : Component
{
    public bool vertical;
    public float spacing = 16f;
    private float _preferredW, _preferredH;

    public float preferredWidth => _preferredW;
    public float preferredHeight => _preferredH;
    public int RebuildCount { get; private set; }

    private IEnumerable<RectTransform> Items()
    {
        foreach (var c in Node.Children)
        {
            if (!c.ActiveSelf) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt != null) yield return rt;
        }
    }

    public void CalculateLayoutInputHorizontal()
    {
        float w = 0; int n = 0;
        foreach (var rt in Items()) { w = vertical ? MathF.Max(w, rt.SizeDelta.X) : w + rt.SizeDelta.X; n++; }
        if (!vertical && n > 1) w += spacing * (n - 1);
        _preferredW = w;
    }

    public void CalculateLayoutInputVertical()
    {
        float h = 0; int n = 0;
        foreach (var rt in Items()) { h = vertical ? h + rt.SizeDelta.Y : MathF.Max(h, rt.SizeDelta.Y); n++; }
        if (vertical && n > 1) h += spacing * (n - 1);
        _preferredH = h;
    }

    public void SetLayoutHorizontal()
    {
        float x = -_preferredW / 2f;
        foreach (var rt in Items())
        {
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
            if (vertical) { rt.AnchoredPosition = new Vector2(0, rt.AnchoredPosition.Y); continue; }
            rt.AnchoredPosition = new Vector2(x + rt.SizeDelta.X / 2f, rt.AnchoredPosition.Y);
            x += rt.SizeDelta.X + spacing;
        }
    }

    public void SetLayoutVertical()
    {
        float y = _preferredH / 2f;
        foreach (var rt in Items())
        {
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
            if (!vertical) { rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, 0); continue; }
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y - rt.SizeDelta.Y / 2f);
            y -= rt.SizeDelta.Y + spacing;
        }
    }

    /// <summary>Recomputes and applies both directions.</summary>
    public void Rebuild()
    {
        RebuildCount++;
        CalculateLayoutInputHorizontal();
        SetLayoutHorizontal();
        CalculateLayoutInputVertical();
        SetLayoutVertical();
    }
}

/// <summary>Asks its node's layout group for a fresh layout a little after the node is enabled
/// (content that changes while hidden, such as the season strip, is laid out again when shown).</summary>
public sealed class RefreshLayoutGroup : Component
{
    public bool isRefreshOnEnable = true;
    public float delay;
    public HorizontalOrVerticalLayoutGroup? layoutGroup;

    public override void Awake() => layoutGroup ??= Node.GetComponent<HorizontalOrVerticalLayoutGroup>();

    public override void OnEnable()
    {
        if (isRefreshOnEnable) StartCoroutine(Refresh());
    }

    private System.Collections.IEnumerator Refresh()
    {
        if (delay > 0f) yield return new WaitSeconds(delay);
        if (layoutGroup == null) yield break;
        layoutGroup.CalculateLayoutInputHorizontal();
        layoutGroup.SetLayoutHorizontal();
        layoutGroup.CalculateLayoutInputVertical();
        layoutGroup.SetLayoutVertical();
    }
}

/// <summary>Keeps a canvas clear of the phone's notch: on its first frame the top anchor of the node is
/// lowered to the safe area (or to 92 % on squat screens).</summary>
public sealed class CanvasPropertyOverrider : Component
{
    public bool isSafeCanvas;
    /// <summary>Height in pixels of the platform's navigation bar, when the platform tells it.</summary>
    public static int navigationBarHeight { get; set; }
    /// <summary>Screen density; desktop windows count as 160 dots per inch.</summary>
    public static float Dpi { get; set; } = 160f;
    /// <summary>The safe area in window pixels (x, y from the bottom, width, height); the whole window when null.</summary>
    public static Func<UiRect>? SafeArea { get; set; }
    /// <summary>Asks the platform for a dimension resource (name, kind, package) in pixels; null on the desktop.</summary>
    public static Func<string, string, string, int?>? PlatformDimen { get; set; }

    static CanvasPropertyOverrider()
    {
        // the platform's answers belong to one run of the game: a new world asks again
        World.RegisterReset(() =>
        {
            navigationBarHeight = 0;
            Dpi = 160f;
            SafeArea = null;
            PlatformDimen = null;
        });
    }

    public override void Start()
    {
        if (!isSafeCanvas) return;
        var rt = Node.GetComponent<RectTransform>();
        if (rt == null) return;
        float h = World.ScreenHeight, w = World.ScreenWidth;
        if (h <= 0 || w <= 0) return;
        if (h / w < 1.5f) rt.AnchorMax = new Vector2(1f, 0.92f);
        else
        {
            var sa = SafeArea?.Invoke() ?? World.FindSystem<UiSystem>()?.SafeArea ?? new UiRect(0, 0, w, h);
            rt.AnchorMax = new Vector2(1f, (sa.H + 0.5f * sa.Y - 50f * Dpi / 160f) / h);
        }
    }

    public static void GetNavigationBarHeight()
    {
        var px = PlatformDimen?.Invoke("navigation_bar_height", "dimen", "android");
        if (px is int v) navigationBarHeight = v;
    }
}
