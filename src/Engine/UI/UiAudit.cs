namespace Engine;

/// <summary>Checks of a laid-out UI: the texts and buttons a player reads and presses, whether two of them
/// overlap or leave the window's safe area, and whether each text reads against what is drawn under it.
/// Works on the draw list of <see cref="UiSystem.Layout"/>, so any screen of any game can be checked at any
/// window size without a window.</summary>
public static class UiAudit
{
    public enum ElementKind { Text, Button }

    /// <summary>A text or a button (with the texts it carries, even those that hang outside it), its
    /// rectangle in window pixels (origin bottom-left).</summary>
    public readonly record struct Element(ElementKind Kind, Node Node, UiRect Rect)
    {
        public override string ToString() => $"{Kind} {Path(Node)} {Rect}";
    }

    public readonly record struct Overlap(Element A, Element B, UiRect Area)
    {
        public override string ToString() => $"{A} overlaps {B} by {Area.W:0}x{Area.H:0} px";
    }

    /// <summary>A text and the ratio it reaches against the worst of the scene colours under it.</summary>
    public readonly record struct ContrastIssue(Text Text, Color Seen, Color Backing, double Ratio)
    {
        public override string ToString() => $"'{Text.text.Replace('\n', ' ')}' ({Path(Text.Node)}) reads at {Ratio:0.00}:1 ({Seen} on {Backing})";
    }

    /// <summary>"Canvas/Panel/Button" of a node, for messages.</summary>
    public static string Path(Node n)
    {
        var parts = new List<string>();
        for (var p = n; p != null && p.Parent != null; p = p.Parent) parts.Add(p.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static bool Under(Node n, Node[] roots)
    {
        if (roots.Length == 0) return true;
        for (var p = n; p != null; p = p.Parent)
            foreach (var r in roots) if (p == r) return true;
        return false;
    }

    private static bool IsAncestor(Node a, Node b)
    {
        for (var p = b.Parent; p != null; p = p.Parent) if (p == a) return true;
        return false;
    }

    private static Button? ButtonAbove(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            var b = p.GetComponent<Button>();
            if (b != null) return b;
            if (p.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static UiRect Pixels(UiItem it)
    {
        float k = it.Canvas.ScaleFactor;
        return new UiRect(it.Rect.X * k, it.Rect.Y * k, it.Rect.W * k, it.Rect.H * k);
    }

    private static UiRect Union(UiRect a, UiRect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.W, b.X + b.W), y1 = MathF.Max(a.Y + a.H, b.Y + b.H);
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The area two rectangles share (zero width or height when they do not meet).</summary>
    public static UiRect Intersection(UiRect a, UiRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.W, b.X + b.W), y1 = MathF.Min(a.Y + a.H, b.Y + b.H);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static bool Visible(UiItem it) =>
        it.Rect.W > 0.5f && it.Rect.H > 0.5f && it.Alpha * it.Graphic.Color.A > 0.02f &&
        (it.Graphic is not Text t || !string.IsNullOrWhiteSpace(t.text));

    /// <summary>The visible texts and buttons of the draw list that lie under one of <paramref name="roots"/>
    /// (all of them when none is given). A text on a button counts as part of the button.</summary>
    public static List<Element> Elements(IReadOnlyList<UiItem> items, params Node[] roots)
    {
        var buttons = new Dictionary<Button, UiRect>();
        var order = new List<Button>();
        var texts = new List<Element>();
        foreach (var it in items)
        {
            var n = it.Graphic.Node;
            if (!Under(n, roots)) continue;
            var b = ButtonAbove(n);
            bool isButton = b != null && b.IsActiveAndEnabled;
            if (it.Graphic is Text)
            {
                if (!Visible(it)) continue;
                if (isButton) Add(b!, Pixels(it));
                else texts.Add(new Element(ElementKind.Text, n, Pixels(it)));
            }
            else if (isButton && b!.Node == n && it.Rect.W > 0.5f && it.Rect.H > 0.5f && it.Graphic.RaycastTarget && it.Blocks)
            {
                // a button is there to be pressed even while its picture is see-through
                Add(b, Pixels(it));
            }
        }
        var list = new List<Element>(texts.Count + order.Count);
        foreach (var b in order) list.Add(new Element(ElementKind.Button, b.Node, buttons[b]));
        list.AddRange(texts);
        return list;

        void Add(Button b, UiRect r)
        {
            if (buttons.TryGetValue(b, out var had)) buttons[b] = Union(had, r);
            else { buttons[b] = r; order.Add(b); }
        }
    }

    /// <summary>Every pair of elements that share more than <paramref name="tolerance"/> pixels each way
    /// (an element and one nested in it are not a pair).</summary>
    public static List<Overlap> Overlaps(IReadOnlyList<Element> elements, float tolerance = 1f)
    {
        var found = new List<Overlap>();
        for (int i = 0; i < elements.Count; i++)
            for (int j = i + 1; j < elements.Count; j++)
            {
                var a = elements[i]; var b = elements[j];
                if (IsAncestor(a.Node, b.Node) || IsAncestor(b.Node, a.Node)) continue;
                var area = Intersection(a.Rect, b.Rect);
                if (area.W > tolerance && area.H > tolerance) found.Add(new Overlap(a, b, area));
            }
        return found;
    }

    /// <summary>Elements that reach more than <paramref name="tolerance"/> pixels outside <paramref name="bounds"/>.</summary>
    public static List<Element> Outside(IReadOnlyList<Element> elements, UiRect bounds, float tolerance = 1f) =>
        elements.Where(e => e.Rect.X < bounds.X - tolerance || e.Rect.Y < bounds.Y - tolerance ||
                            e.Rect.X + e.Rect.W > bounds.X + bounds.W + tolerance || e.Rect.Y + e.Rect.H > bounds.Y + bounds.H + tolerance).ToList();

    /// <summary>A text and a picture drawn over it (a box, a strip, a card laid across it).</summary>
    public readonly record struct Covered(Element Text, Node Cover, UiRect Area)
    {
        public override string ToString() => $"{Text} is covered by {Path(Cover)} over {Area.W:0}x{Area.H:0} px";
    }

    /// <summary>The texts under <paramref name="roots"/> over which the draw list later puts a picture that is
    /// more than faintly visible (pictures that belong to the text itself, nested under it, do not count).</summary>
    public static List<Covered> CoveredTexts(IReadOnlyList<UiItem> items, float tolerance = 1f, float minAlpha = 0.3f, params Node[] roots)
    {
        var found = new List<Covered>();
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Graphic is not Text || !Visible(it) || !Under(it.Graphic.Node, roots)) continue;
            var rect = Pixels(it);
            var owner = ButtonAbove(it.Graphic.Node)?.Node ?? it.Graphic.Node;
            for (int j = i + 1; j < items.Count; j++)
            {
                var over = items[j];
                if (over.Graphic is not Image || over.Alpha * over.Graphic.Color.A < minAlpha || over.Rect.W <= 0.5f || over.Rect.H <= 0.5f) continue;
                var n = over.Graphic.Node;
                if (n == owner || IsAncestor(owner, n) || IsAncestor(it.Graphic.Node, n)) continue;
                var area = Intersection(rect, Pixels(over));
                if (area.W > tolerance && area.H > tolerance)
                {
                    found.Add(new Covered(new Element(ElementKind.Text, it.Graphic.Node, rect), n, area));
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>A plain filled picture that hides what lies under the middle of a text.</summary>
    private static bool Backs(UiItem back, UiRect text)
    {
        if (back.Graphic is not Image img || img.Sprite != null || img.Shape == ImageShape.Frame) return false;
        if (img.FillMethod != FillMethod.None && img.FillAmount < 0.999f) return false;
        if (back.Alpha * img.Color.A <= 0.01f || back.Rect.W <= 0.5f || back.Rect.H <= 0.5f) return false;
        var r = Pixels(back);
        var shared = Intersection(r, text);
        return shared.W * shared.H >= 0.9f * text.W * text.H;
    }

    /// <summary>The texts under <paramref name="roots"/> that read below <paramref name="minimum"/> against
    /// what the draw list puts under them (boxes, cards, dimmers, composited with their alpha) over the
    /// worst of <paramref name="scenes"/>, the colours the 3D view may show behind the UI.</summary>
    public static List<ContrastIssue> ContrastIssues(IReadOnlyList<UiItem> items, IReadOnlyList<Color> scenes, double minimum, params Node[] roots)
    {
        var issues = new List<ContrastIssue>();
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Graphic is not Text t || !Visible(it) || !Under(t.Node, roots)) continue;
            var rect = Pixels(it);
            ContrastIssue? worst = null;
            foreach (var scene in scenes)
            {
                var backing = new Color(scene.R, scene.G, scene.B);
                for (int j = 0; j < i; j++)
                {
                    var b = items[j];
                    if (Backs(b, rect)) backing = Contrast.Over(b.Graphic.Color.WithAlpha(b.Graphic.Color.A * b.Alpha), backing);
                }
                var seen = Contrast.Over(t.Color.WithAlpha(t.Color.A * it.Alpha), backing);
                double ratio = Contrast.Ratio(seen, backing);
                if (worst == null || ratio < worst.Value.Ratio) worst = new ContrastIssue(t, seen, backing, ratio);
            }
            if (worst is { } w && w.Ratio < minimum) issues.Add(w);
        }
        return issues;
    }
}
