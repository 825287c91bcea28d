using System.Collections;
using Engine;
using plexon.sdk;

namespace FR;

/// <summary>A spot on the road where an interstitial may be shown: when the orchestrator says one would show, the
/// waiting popup goes up, and a quarter second later the advertisement is asked for; while it shows, the game's
/// time stands still.</summary>
public sealed class OnShowAds : Component
{
    public bool Fired { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Fired || other.Node.Tag != "Player") return;
        var ads = AdsHelper.Instance;
        if (ads == null || !ads.checkFullWillShow(false, 99, false, true, true)) return;
        Fired = true;
        SDKManager.Instance?.PopupShowFirstAds?.SetActive(true);
        StartCoroutine(Show());
    }

    private IEnumerator Show()
    {
        yield return new WaitSeconds(0.25f);
        var ads = AdsHelper.Instance;
        bool over = false;
        bool shown = ads != null && ads.showFull(false, 999, true, false, "ShowOnRoad", true, st =>
        {
            if (st == AD_State.AD_SHOW_FAIL || st == AD_State.AD_CLOSE)
            {
                over = true;
                Time.timeScale = 1f;
                SDKManager.Instance?.PopupShowFirstAds?.SetActive(false);
            }
            else if (st == AD_State.AD_SHOW) SDKManager.Instance?.PopupShowFirstAds?.SetActive(false);
        });
        // an advertisement that closed before the call returned leaves the time running
        if (shown && !over) Time.timeScale = 0f;
        else
        {
            Time.timeScale = 1f;
            SDKManager.Instance?.PopupShowFirstAds?.SetActive(false);
        }
    }
}
