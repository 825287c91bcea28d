using Engine;

namespace Game;

/// <summary>Rearranges a lose screen's two main buttons by "cf_type_game_lose" each time the screen is shown:
/// which children of each button are visible, and whether the two buttons trade places, sizes and
/// (inverted) image alpha. Which button is which is the screen's business.</summary>
public sealed class SwitchGameLose : Component
{
    public UiClip? anicase1, anicase2;
    public RectTransform? rectCase1, rectCase2;
    private bool isSwap;

    /// <summary>The two rectangles are currently exchanged.</summary>
    public bool IsSwap => isSwap;

    public override void OnEnable() => Apply(RoundFlow.LoseType);

    /// <summary>Lays the screen out for lose variant <paramref name="t"/>.</summary>
    public void Apply(int t)
    {
        if (t == 1)
        {
            PlayClip(anicase1);
            Show(rectCase1, 0, true); Show(rectCase1, 1, false); Show(rectCase1, 2, false); Show(rectCase1, 3, false);
            Show(rectCase2, 0, true); Show(rectCase2, 1, false); Show(rectCase2, 2, true);
            if (isSwap) Exchange(false);
        }
        else
        {
            PlayClip(anicase2);
            if (!isSwap) Exchange(true);
            Show(rectCase1, 0, false); Show(rectCase1, 1, t == 0); Show(rectCase1, 2, t == 2); Show(rectCase1, 3, t != 2);
            Show(rectCase2, 0, false); Show(rectCase2, 1, true); Show(rectCase2, 2, false);
        }
    }

    private void PlayClip(UiClip? clip)
    {
        if (clip == null) return;
        var anim = Node.GetComponent<UiAnimation>();
        if (anim == null) return;
        anim.AddClip(clip, clip.name);
        anim.Play(clip.name);
    }

    private static void Show(RectTransform? rect, int child, bool on)
    {
        if (rect == null || child >= rect.Node.ChildCount) return;
        rect.Node.GetChild(child).SetActive(on);
    }

    private void Exchange(bool swapped)
    {
        isSwap = swapped;
        if (rectCase1 == null || rectCase2 == null) return;
        var a = rectCase1; var b = rectCase2;
        // positions: the two rectangles share a parent, so trading their placement trades their positions
        (a.AnchorMin, b.AnchorMin) = (b.AnchorMin, a.AnchorMin);
        (a.AnchorMax, b.AnchorMax) = (b.AnchorMax, a.AnchorMax);
        (a.Pivot, b.Pivot) = (b.Pivot, a.Pivot);
        (a.AnchoredPosition, b.AnchoredPosition) = (b.AnchoredPosition, a.AnchoredPosition);
        (a.SizeDelta, b.SizeDelta) = (b.SizeDelta, a.SizeDelta);
        Invert(a); Invert(b);
    }

    private static void Invert(RectTransform rt)
    {
        var img = rt.Node.GetComponent<Image>();
        if (img == null) return;
        img.Color = new Color(1f, 1f, 1f, 1f - img.Color.A);
    }
}
