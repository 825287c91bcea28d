using System.Globalization;
using Engine;

namespace plexon.sdk;

/// <summary>The app-open side of the device helper: the first-start ad and the plugin's own app-open ads.</summary>
public sealed partial class GameHelper
{
    /// <summary>Asks for the advertising identifier; answers whether the answer comes later through the bridge.
    /// Only iOS asks, so here it is always false and the orchestrator initialises the networks at once.</summary>
    public static bool requestIDFA() => false;

    /// <summary>Preloads the first-start ad through the interstitial chain.</summary>
    public static void loadAppOpenAdFull4First()
    {
        var ads = AdsHelper.Instance;
        if (!ads.Alive()) return;
        if (!ads!.isShowOpenAds(true)) return;
        if (Prefs.GetInt("cf_open_ad_type", ads.typeShowAnd) == 0) return;
        ads.loadFull4ThisTurn(true, 99, false, null);
    }

    /// <summary>Shows the first-start ad; true when an interstitial is showing.</summary>
    public static bool showAppOpenAdFirst()
    {
        var gh = Instance;
        bool allowed = gh == null || gh.isAlowShowOpen;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "mysdk: showAppOpenAdFirst isAlowShowOpen={0}", allowed));
        if (!allowed)
        {
            gh!.isAlowShowOpen = true;
            return false;
        }
        var ads = AdsHelper.Instance;
        if (!ads.Alive() || !ads!.isShowOpenAds(true)) return false;
        if (Prefs.GetInt("cf_open_ad_type", ads.typeShowAnd) == 0)
        {
            PluginBridge.showAppOpenAd();
            return false;
        }
        return ads.showFull(true, 99, false, true, AdsEvents.OpenAdsFirstPlacement, false, st =>
        {
            if (st != AD_State.AD_SHOW_FAIL && st != AD_State.AD_CLOSE) return;
            var sdk = SDKManager.Instance;
            if (sdk != null) sdk.flagTimeScale = 0;
            Time.timeScale = 1f;
            sdk?.CBPauseGame?.Invoke(false);
        });
    }

    /// <summary>Passes the app-open settings to the plugin's own app-open ads.</summary>
    public static void configAppOpenAd(int typeShow, int showat, int isShowFirstOpen, int deltime) =>
        PluginBridge.configAppOpenAd(typeShow, showat, isShowFirstOpen, deltime);
}
