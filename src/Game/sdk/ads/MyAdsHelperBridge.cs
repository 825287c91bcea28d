/*
 * Turns messages from the native layer into ad actions. A foreground return is queued to the main
 * thread, where doShowOpenAds tries the game's own open ad, then an interstitial, and freezes the
 * game while the latter shows. The pause and resume notices move AdsHelper's two error-check
 * states from 1 to 2 and then start a delayed check for a missed close. On the desktop,
 * DesktopNativeLayer sends the same messages when the application is paused or resumed.
 */
using System.Collections;
using Engine;

namespace plexon.sdk;

/// <summary>Receiver of the native layer's messages (node "MyAdsHelperBridge"): foreground returns, the
/// identifier answer, and the pause and resume notices.</summary>
public sealed class MyAdsHelperBridge : Component
{
    public static MyAdsHelperBridge? Instance { get; private set; }
    /// <summary>True until the first foreground request gets past its checks: that one asks for the app-open unit.</summary>
    public static bool isFirst { get; set; } = true;

    /// <summary>
    /// Static state outlives a scene, so a world reset has to restore it.
    /// </summary>
    static MyAdsHelperBridge() { World.RegisterReset(() => { Instance = null; isFirst = true; }); }

    public override void Awake()
    {
        // A duplicate removes its whole node, not just this component.
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
    }

    /// <summary>The game came back to the foreground.</summary>
    public void showOpenAds(string description) => AdsProcessCB.Add(() => doShowOpenAds(description));

    private void doShowOpenAds(string description)
    {
        Log.Info("mysdk: call here=" + description);
        var ads = AdsHelper.Instance;
        bool showing = ads.Alive() && ads!.isAdsShowing;
        Log.Info("mysdk: isAdsShowing=" + showing);
        var gh = GameHelper.Instance;
        // A one-time skip: whoever sets the flag to false suppresses the next foreground ad, and
        // this return switches it on again.
        if (gh != null && !gh.isAlowShowOpen)
        {
            gh.isAlowShowOpen = true;
            return;
        }
        if (showing || !ads.Alive() || !ads!.isShowOpenAds(false)) return;

        var sdk = SDKManager.Instance;
        // When the game's own open ad is shown, no interstitial is requested and the game is not
        // paused here.
        if (sdk != null && sdk.showMyOpenAds())
        {
            isFirst = false;
            return;
        }
        bool shown = ads.showFull(isFirst, 99, false, false, AdsEvents.OpenAdsPlacement, false, st =>
        {
            // Other states, such as AD_SHOW, must not end the pause; closing and a failed show
            // both do.
            if (st != AD_State.AD_CLOSE && st != AD_State.AD_SHOW_FAIL) return;
            var m = SDKManager.Instance;
            if (m != null) m.flagTimeScale = 0;
            Time.timeScale = 1f;
            m?.CBPauseGame?.Invoke(false);
        });
        // Without an SDKManager the ad still shows, but the game is not paused.
        if (shown && sdk != null)
        {
            sdk.flagTimeScale = 1;
            Time.timeScale = 0f;
            var popup = sdk.PopupShowFirstAds;
            popup?.SetActive(true);
            AdsProcessCB.Add(() => popup?.SetActive(false), 3f);
            sdk.CBPauseGame?.Invoke(true);
        }
        // Used up even when showFull returned false, so the app-open unit is preferred for one
        // attempt; the early returns above leave it true.
        isFirst = false;
    }

    public void requestIDFACallBack(string text)
    {
        Log.Info("mysdk: MyAdsHelperBridge requestIDFACallBack=" + text);
        AdsHelper.Instance?.initAds();
    }

    public void gameIsResignActive(string text)
    {
        var ads = AdsHelper.Instance;
        if (ads == null) return;
        // Just state 1 advances, so a pause in any other state does not arm the check made on
        // resume.
        if (ads.statuschekAdsFullErr == 1) ads.statuschekAdsFullErr = 2;
        if (ads.statuschekAdsGiftErr == 1) ads.statuschekAdsGiftErr = 2;
    }

    public void gameIsBecomeActive(string text)
    {
        Log.Info("MyAdsHelperBridge gameIsBecomeActive");
        var ads = AdsHelper.Instance;
        if (ads != null && (ads.statuschekAdsFullErr == 2 || ads.statuschekAdsGiftErr == 2))
            StartCoroutine(waitCheckAdsCloseErr());
    }

    private IEnumerator waitCheckAdsCloseErr()
    {
        yield return SdkClock.Wait(2f);
        Log.Info("MyAdsHelperBridge waitCheckAdsCloseErr");
        // The instance is looked up again, as it may have gone during the two-second wait.
        AdsHelper.Instance?.waitStatusAdsCloseErr();
    }

    public void iOSCBOnShowCMP(string text) => Log.Info("mysdk: MyAdsHelperBridge iOSCBOnShowCMP=" + text);
    public void iOSCBCMP(string text) => Log.Info("mysdk: MyAdsHelperBridge iOSCBCMP=" + text);
}

/// <summary>The desktop's native layer: when the window loses or regains focus it sends the messages the
/// phone's native layer sends to "MyAdsHelperBridge".</summary>
public sealed class DesktopNativeLayer : Component
{
    public override void OnApplicationPause(bool paused)
    {
        // The node and its methods are found by name, so renaming them in MyAdsHelperBridge means
        // changing these strings too.
        var bridge = World.Root.FindDeep("MyAdsHelperBridge");
        if (bridge == null) return;
        if (paused) bridge.SendMessage("gameIsResignActive", "");
        else
        {
            bridge.SendMessage("gameIsBecomeActive", "");
            bridge.SendMessage("showOpenAds", "applicationDidBecomeActive");
        }
    }
}
