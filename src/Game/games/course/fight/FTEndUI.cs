/*
 * Shows one result panel at a time through a coroutine whose handle is kept in _fade. ShowUI stops
 * the running fade, hides both panels and starts the coroutine for the result, which activates its
 * own panel. Initialize only stops and hides, and FightingGame.Replay calls it to clear the result
 * before a new attempt.
 */
using System.Collections;
using Engine;

namespace FT;

/// <summary>The course's result panels. The win panel darkens the screen over 2 s before its content and its
/// button come up; the lose panel fades in over 1 s while its backing turns a dark red.</summary>
public sealed class FTEndUI : Component
{
    public Node? losePanel, winPanel;

    public static readonly Color WinFrom = new(0, 0, 0, 0), WinTo = new(0, 0, 0, 1);
    /// <summary>
    /// Both ends have alpha 0.5, so only the hue shifts; halfway, red is about 0.22.
    /// </summary>
    public static readonly Color LoseFrom = new(0, 0, 0, 0.5f), LoseTo = new(0.4433962f, 0.0983001f, 0.0983001f, 0.5f);
    public const float WinFade = 2f, LoseFade = 1f;

    private Routine? _fade;

    /// <summary>Both panels hidden.</summary>
    public void Initialize()
    {
        StopCoroutine(_fade);
        _fade = null;
        losePanel?.SetActive(false);
        winPanel?.SetActive(false);
    }

    public void ShowUI(bool isWin)
    {
        // A fade left running would keep writing colours and, after a win, bring back the button
        // and content.
        StopCoroutine(_fade);
        losePanel?.SetActive(false);
        winPanel?.SetActive(false);
        _fade = StartCoroutine(isWin ? FadeWin() : FadeLose());
    }

    private IEnumerator FadeWin()
    {
        var panel = winPanel;
        if (panel == null) yield break;
        panel.SetActive(true);
        var img = panel.GetComponent<Image>();
        // Passing true includes inactive nodes, so the button is found even under hidden content.
        var button = panel.GetComponentInChildren<Button>(true);
        var content = panel.ChildCount > 0 ? panel.GetChild(0) : null;
        if (button != null) button.Interactable = false;
        content?.SetActive(false);
        float t = 0f;
        while (t < WinFade)
        {
            if (img != null) img.Color = Color.Lerp(WinFrom, WinTo, t / WinFade);
            yield return null;
            t += Time.deltaTime;
        }
        // The loop draws only while t is below 2 s, so the exact end colour is set here.
        if (img != null) img.Color = WinTo;
        if (button != null) button.Interactable = true;
        content?.SetActive(true);
    }

    private IEnumerator FadeLose()
    {
        var panel = losePanel;
        if (panel == null) yield break;
        panel.SetActive(true);
        var img = panel.GetComponent<Image>();
        var group = panel.GetComponent<CanvasGroup>();
        float t = 0f;
        while (t < LoseFade)
        {
            float k = t / LoseFade;
            if (group != null) group.Alpha = k;
            if (img != null) img.Color = Color.Lerp(LoseFrom, LoseTo, k);
            yield return null;
            t += Time.deltaTime;
        }
        // A missing group or image just skips its part of the fade.
        if (group != null) group.Alpha = 1f;
        if (img != null) img.Color = LoseTo;
    }
}
