using System.Numerics;
using Engine;

namespace HideAndSeek;

/// <summary>Keeps the player findable in the crowd, each frame after the camera has moved:
/// <list type="bullet">
/// <item>names above the contestants keep a readable size on screen (they shrink with distance, but never
/// grow past a small cap near the camera) and fade out as they come close to the lens;</item>
/// <item>names never cover each other or the player's marker: the marker is placed first, then the names
/// from the nearest back, and a name that would land on one already placed is hidden (it fades back in
/// once it has room);</item>
/// <item>the player's "YOU" marker keeps its size and is never hidden;</item>
/// <item>a contestant standing between the camera and the player turns see-through, so the player is
/// drawn in front of whoever hides it.</item>
/// </list></summary>
public sealed class CrowdView : Component
{
    public LevelManager? level;
    /// <summary>The player's marker label.</summary>
    public TextLabel? youLabel;
    /// <summary>Line height of a name in world units, as the contestant template sets it.</summary>
    public float nameSize = 0.24f;
    /// <summary>Largest name on screen, as a fraction of the window height.</summary>
    public float maxNameFraction = 0.024f;
    /// <summary>Names smaller than this many pixels are not worth drawing.</summary>
    public float minNamePixels = 7f;
    /// <summary>The marker's height on screen, as fractions of the window height.</summary>
    public float youMinFraction = 0.03f, youMaxFraction = 0.042f;
    /// <summary>Names closer to the camera than <see cref="fadeNear"/> are gone, from <see cref="fadeFull"/> on they are whole.</summary>
    public float fadeNear = 3.5f, fadeFull = 7f;
    /// <summary>How see-through a contestant in front of the player is.</summary>
    public float ghostAlpha = 0.45f;
    /// <summary>Seconds a name takes to fade back in.</summary>
    public float fadeInSeconds = 0.25f;
    /// <summary>Spare pixels kept around every label.</summary>
    public float padding = 3f;

    /// <summary>A label as it was placed this frame: its rectangle on screen (origin top-left) and how
    /// visible it is.</summary>
    public readonly record struct Placed(TextLabel Label, UiRect Rect, float Alpha, float Pixels, bool IsPlayer);

    private readonly List<Placed> _placed = new();
    private readonly Dictionary<TextLabel, float> _shown = new();
    private readonly HashSet<AICharacter> _ghosts = new();
    private readonly List<(AICharacter ai, float depth, UiRect rect, float px)> _work = new();
    private Vector3 _flagScale = new(-1);
    private Vector3 _flagPos;

    /// <summary>The labels drawn this frame (hidden ones are left out).</summary>
    public IReadOnlyList<Placed> Labels => _placed;
    /// <summary>The contestants drawn see-through this frame.</summary>
    public IReadOnlyCollection<AICharacter> Ghosts => _ghosts;

    public static float Focal(Camera cam, int screenHeight) => screenHeight * 0.5f / MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);

    /// <summary>The screen rectangle a text of <paramref name="chars"/> characters, <paramref name="px"/>
    /// pixels high, covers from an anchor at <paramref name="at"/> (a bold sans-serif is about 0.64 of its
    /// height wide per character); <paramref name="hx"/> and <paramref name="vy"/> place the anchor
    /// (0 left/top, 0.5 centre, 1 right/bottom); <paramref name="lines"/> lines are stacked.</summary>
    public static UiRect TextRect(Vector2 at, int chars, float px, float hx, float vy, int lines = 1, float extraLeft = 0f)
    {
        float w = MathF.Max(1, chars) * px * 0.64f, h = px * lines;
        return new UiRect(at.X - w * hx - extraLeft, at.Y - h * vy, w + extraLeft, h);
    }

    private static bool Hits(UiRect a, UiRect b, float pad) =>
        a.X - pad < b.X + b.W && b.X - pad < a.X + a.W && a.Y - pad < b.Y + b.H && b.Y - pad < a.Y + a.H;

    public override void LateUpdate()
    {
        _placed.Clear();
        _blocked.Clear();
        var cam = Camera.Main;
        var lm = level ?? LevelManager.Instance;
        if (cam == null || lm == null) return;
        int sh = Math.Max(1, World.ScreenHeight);
        float focal = Focal(cam, sh);
        var eye = cam.Node.Position;
        var fwd = cam.Node.Forward;

        // the player's marker first: always shown, its size held on screen
        UiRect? playerBody = null;
        float playerDepth = float.MaxValue;
        var player = lm.player;
        if (youLabel != null && youLabel.IsActiveAndEnabled)
        {
            var p = youLabel.AnchorPosition;
            float depth = Vector3.Dot(p - eye, fwd);
            if (depth > cam.NearClip)
            {
                float px = Math.Clamp(youLabel.Size * focal / depth, youMinFraction * sh, youMaxFraction * sh);
                youLabel.Size = px * depth / focal;
                var s = cam.WorldToScreenPoint(p);
                var lines = youLabel.Text.Split('\n');
                var rect = TextRect(new Vector2(s.X, s.Y), lines.Max(l => l.Length), px, 0.5f, 1f, lines.Length);
                _placed.Add(new Placed(youLabel, rect, 1f, px, true));
            }
        }
        if (player != null && player.Node.ActiveInHierarchy)
        {
            playerBody = BodyRect(cam, player.Node.Position, focal, out playerDepth);
            // no name is written across the player
            if (playerBody is { } body) _blocked.Add(body);
        }

        // the names: nearest first, each where nothing placed before it lies
        _work.Clear();
        foreach (var ai in lm.allCharacter)
        {
            if (!ai.Alive() || !ai.Node.ActiveInHierarchy || ai.textMeshPro == null) continue;
            var label = ai.textMeshPro;
            var p = label.Node.Position;
            float depth = Vector3.Dot(p - eye, fwd);
            _work.Add((ai, depth, default, 0f));
        }
        _work.Sort((a, b) => a.depth.CompareTo(b.depth));
        float maxPx = maxNameFraction * sh;
        float dt = Time.unscaledDeltaTime;
        foreach (var (ai, depth, _, _) in _work)
        {
            var label = ai.textMeshPro!;
            float px = depth > cam.NearClip ? nameSize * focal / depth : 0f;
            float k = px > maxPx ? maxPx / px : 1f;
            Resize(ai, k);
            px *= k;
            float near = MathUtil.Clamp01((depth - fadeNear) / MathF.Max(0.01f, fadeFull - fadeNear));
            float want = near;
            if (px < minNamePixels || label.MaxDistance > 0f && Vector3.Distance(label.AnchorPosition, eye) > label.MaxDistance) want = 0f;
            UiRect rect = default;
            if (want > 0f)
            {
                // the name starts at its anchor, its flag sits just left of it
                var s = cam.WorldToScreenPoint(label.AnchorPosition);
                rect = TextRect(new Vector2(s.X, s.Y), label.Text.Length, px, 0f, 0.5f, 1, px * 1.2f);
                // a name cut by the window's edge is not drawn
                if (rect.X < 0f || rect.X + rect.W > World.ScreenWidth || rect.Y < 0f || rect.Y + rect.H > sh) want = 0f;
                foreach (var other in _placed)
                    if (Hits(rect, other.Rect, padding)) { want = 0f; break; }
                foreach (var other in _blocked)
                    if (Hits(rect, other, 0f)) { want = 0f; break; }
            }
            // hidden at once when it would cover another, back in gently once it has room
            float had = _shown.TryGetValue(label, out var h) ? h : 0f;
            float alpha = want <= 0f ? 0f : MathF.Min(want, had + dt / MathF.Max(0.01f, fadeInSeconds));
            _shown[label] = alpha;
            SetAlpha(ai, alpha);
            if (alpha > 0f) _placed.Add(new Placed(label, rect, alpha, px, false));
        }

        // whoever stands between the camera and the player turns see-through
        _wanted.Clear();
        if (playerBody is { } pb)
            foreach (var (ai, _, _, _) in _work)
            {
                if (ai.isDeaded) continue;
                var r = BodyRect(cam, ai.Node.Position, focal, out float d);
                if (d < playerDepth - 0.3f && Hits(r, pb, 0f)) _wanted.Add(ai);
            }
        // the rest (those that moved away, died or went back to the pool) are solid again
        foreach (var ai in _ghosts.ToList()) if (!_wanted.Contains(ai)) SetGhost(ai, false);
        foreach (var ai in _wanted) SetGhost(ai, true);
    }

    private readonly HashSet<AICharacter> _wanted = new();
    private readonly List<UiRect> _blocked = new();

    /// <summary>The screen rectangle of a standing figure (about 0.7 wide, 1.8 tall) at <paramref name="feet"/>.</summary>
    private static UiRect BodyRect(Camera cam, Vector3 feet, float focal, out float depth)
    {
        var top = cam.WorldToScreenPoint(feet + new Vector3(0, 1.8f, 0));
        var bottom = cam.WorldToScreenPoint(feet);
        depth = (top.Z + bottom.Z) * 0.5f;
        float half = depth > 0.05f ? 0.35f * focal / depth : 0f;
        float y0 = MathF.Min(top.Y, bottom.Y), y1 = MathF.Max(top.Y, bottom.Y);
        float cx = (top.X + bottom.X) * 0.5f;
        return new UiRect(cx - half, y0, half * 2f, y1 - y0);
    }

    /// <summary>Scales a contestant's name and flag by <paramref name="k"/> of their template size, the
    /// name kept centred over the head.</summary>
    private void Resize(AICharacter ai, float k)
    {
        var label = ai.textMeshPro!;
        label.Size = nameSize * k;
        var flag = ai.flagNode;
        if (flag != null)
        {
            if (_flagScale.X < 0f) { _flagScale = flag.LocalScale; _flagPos = flag.LocalPosition; }
            flag.LocalScale = _flagScale * k;
            flag.LocalPosition = _flagPos * k;
        }
        var n = label.Node;
        float baseX = -0.5f * AICharacter.PreferredWidthAt(label, nameSize) + 0.185f;
        n.LocalPosition = new Vector3(baseX * k, n.LocalPosition.Y, n.LocalPosition.Z);
    }

    private static void SetAlpha(AICharacter ai, float a)
    {
        var label = ai.textMeshPro!;
        label.Color = label.Color.WithAlpha(a);
        if (label.Outline is { } o) label.Outline = o.WithAlpha(0.85f * a);
        if (ai.flags != null) ai.flags.Material.Color = ai.flags.Material.Color.WithAlpha(a);
    }

    private void SetGhost(AICharacter ai, bool ghost)
    {
        if (ghost == _ghosts.Contains(ai)) return;
        if (ghost) _ghosts.Add(ai); else _ghosts.Remove(ai);
        if (!ai.Alive()) return;
        float a = ghost ? ghostAlpha : 1f;
        var puppet = ai.Node.GetComponentInChildren<Puppet>();
        if (puppet != null)
        {
            var seen = new HashSet<Material>();
            foreach (var r in puppet.Renderers)
                if (seen.Add(r.Material)) r.Material.Color = r.Material.Color.WithAlpha(a);
        }
        if (ai.hair != null) ai.hair.Material.Color = ai.hair.Material.Color.WithAlpha(a);
        // the shirt number would float over the player
        foreach (var b in ai.Node.GetComponentsInChildren<PuppetBadge>()) b.Enabled = !ghost;
    }

    /// <summary>The contestant is drawn see-through now.</summary>
    public bool IsGhost(AICharacter ai) => _ghosts.Contains(ai);
}
