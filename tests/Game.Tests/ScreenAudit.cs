using Engine;

namespace Game.Tests;

/// <summary>Lays out the screens of a running game at a window size and reports what a player would trip
/// over: two texts or buttons on top of each other, one cut off by the window's safe area, a text that does
/// not read against what lies under it. Any day can be checked: <see cref="Screens"/> lists the panels of
/// its canvases, <see cref="Check"/> shows one of them (alone among its siblings) and audits it.</summary>
public static class ScreenAudit
{
    /// <summary>The window shapes every screen must hold in: portrait phone, small phone, laptop, desktop.</summary>
    public static readonly (int W, int H)[] Sizes = { (540, 960), (360, 640), (1280, 720), (1920, 1080) };

    /// <summary>What the 3D view may show behind a text over the scene: white sky or walls, black shadows,
    /// and the sand of the red-light field.</summary>
    public static readonly Color[] SceneColours = { Color.White, Color.Black, new(0.98f, 0.9f, 0.7f) };

    /// <summary>The screens of a day: each panel directly under one of its canvases.</summary>
    public static List<Node> Screens(Node dayRoot)
    {
        var list = new List<Node>();
        foreach (var c in dayRoot.GetComponentsInChildren<Canvas>(true))
            foreach (var ch in c.Node.Children)
                if (ch.GetComponent<RectTransform>() != null) list.Add(ch);
        return list;
    }

    /// <summary>Shows <paramref name="screen"/> alone among its siblings (plus <paramref name="alsoShown"/>),
    /// lets it settle for <paramref name="settleFrames"/>, lays the world's UI out and returns the problems
    /// found on it and the other shown nodes together, as readable lines.</summary>
    public static List<string> Check(World world, Node screen, int settleFrames = 30, params Node[] alsoShown)
    {
        var parent = screen.Parent;
        if (parent != null)
            foreach (var s in parent.Children) if (s != screen && !alsoShown.Contains(s)) s.SetActive(false);
        screen.SetActive(true);
        world.StepFrames(settleFrames);
        return Audit(world, new[] { screen }.Concat(alsoShown).ToArray(), $"{screen.Name} at {world.ScreenWidth}x{world.ScreenHeight}");
    }

    /// <summary>Audits what is visible now under <paramref name="roots"/>: overlaps, elements outside the safe
    /// area, and texts under the contrast minimum.</summary>
    public static List<string> Audit(World world, Node[] roots, string what)
    {
        var ui = world.GetSystem<UiSystem>();
        var items = ui.Layout();
        var problems = new List<string>();
        var elements = UiAudit.Elements(items, roots.Where(r => r.ActiveInHierarchy).ToArray());
        foreach (var o in UiAudit.Overlaps(elements)) problems.Add($"{what}: {o}");
        foreach (var c in UiAudit.CoveredTexts(items, 1f, 0.3f, roots.Where(r => r.ActiveInHierarchy).ToArray())) problems.Add($"{what}: {c}");
        var safe = SafePixels(world, ui);
        foreach (var e in UiAudit.Outside(elements, safe)) problems.Add($"{what}: {e} is outside the safe area {safe}");
        foreach (var c in UiAudit.ContrastIssues(items, SceneColours, Contrast.TextMinimum, roots.Where(r => r.ActiveInHierarchy).ToArray()))
            problems.Add($"{what}: {c}");
        return problems;
    }

    /// <summary>The safe area in window pixels (the whole window when none is set).</summary>
    public static UiRect SafePixels(World world, UiSystem ui) => ui.SafeArea ?? new UiRect(0, 0, world.ScreenWidth, world.ScreenHeight);

    /// <summary>How many visible texts and buttons lie under the roots (so a check cannot pass on an empty screen).</summary>
    public static int ElementCount(World world, params Node[] roots) =>
        UiAudit.Elements(world.GetSystem<UiSystem>().Layout(), roots).Count;
}
