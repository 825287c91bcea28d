using Engine;
using Game;

namespace HideAndSeek;

/// <summary>How one icon of the season strip looks: a sprite the renderer knows and its colour.</summary>
public readonly record struct SpriteLook(string? Sprite, Color Color)
{
    public void ApplyTo(Image img)
    {
        img.Sprite = Sprite;
        img.Color = Color;
    }
}

/// <summary>The season strip: one icon per day of the season under the first child, drawn as passed,
/// current, upcoming or lost each time the strip is enabled.</summary>
public sealed class Stage : Component
{
    /// <summary>Passed, current, upcoming, lost.</summary>
    public SpriteLook[] sprites = Array.Empty<SpriteLook>();

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (Node.ChildCount == 0 || sprites.Length < 4) return;
        var icons = Node.GetChild(0);
        var lost = PrefsUtils.DefeatLevels;
        int stage = PrefsUtils.Stage;
        for (int i = 0; i < icons.ChildCount; i++)
        {
            var img = icons.GetChild(i).GetComponent<Image>();
            if (img == null) continue;
            var look = lost.Contains(i) ? sprites[3] : i < stage ? sprites[0] : i == stage ? sprites[1] : sprites[2];
            look.ApplyTo(img);
        }
    }

    /// <summary>Which of the four looks icon <paramref name="i"/> shows now (0 passed .. 3 lost), for checks.</summary>
    public int LookOf(int i)
    {
        if (Node.ChildCount == 0) return -1;
        var icons = Node.GetChild(0);
        if (i >= icons.ChildCount) return -1;
        var img = icons.GetChild(i).GetComponent<Image>();
        if (img == null) return -1;
        for (int k = 0; k < sprites.Length; k++)
            if (sprites[k].Sprite == img.Sprite && sprites[k].Color == img.Color) return k;
        return -1;
    }
}
