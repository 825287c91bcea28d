using System.Globalization;

namespace plexon.sdk;

/// <summary>The analytics events of the ad layer, named in one place for the orchestrator to call.</summary>
public static class AdsEvents
{
    public const string OpenAdsPlacement = "OpenAds";

    /// <summary>An interstitial passed every gate and the network walk starts.</summary>
    public static void fullCall(string where)
    {
        FIRhelper.logEvent("show_ads_full_call");
        if (where == OpenAdsPlacement) FIRhelper.logEvent("show_ads_full_open_call");
    }

    /// <summary>An interstitial was handed to the adapter registered under <paramref name="adapterKey"/>.</summary>
    public static void fullShown(string where, int adapterKey)
    {
        FIRhelper.logEvent("show_ads_full");
        if (where == OpenAdsPlacement) FIRhelper.logEvent("show_ads_full_open");
        FIRhelper.logEvent("show_ads_full_" + adapterKey.ToString(CultureInfo.InvariantCulture));
        FIRhelper.logEvent("show_ads_total");
    }

    /// <summary>No interstitial was found while the device is offline.</summary>
    public static void fullFailNotConnected() => FIRhelper.logEvent("show_ads_full_fail_not_con");

    /// <summary>A rewarded video passed its gates.</summary>
    public static void giftCall() => FIRhelper.logEvent("show_ads_reward_call");

    /// <summary>A rewarded video was handed to the adapter registered under <paramref name="adapterKey"/>.</summary>
    public static void giftShown(int adapterKey)
    {
        FIRhelper.logEvent("show_ads_reward");
        FIRhelper.logEvent("show_ads_reward_" + adapterKey.ToString(CultureInfo.InvariantCulture));
        FIRhelper.logEvent("show_ads_total");
    }

    /// <summary>No rewarded video was found while the device is offline.</summary>
    public static void giftFailNotConnected() => FIRhelper.logEvent("show_ads_reward_fail_not_con");

    /// <summary>The banner order had no adapter to try.</summary>
    public static void bannerNoAdapter() => FIRhelper.logEvent("ErrShowBanner");

    /// <summary>An ad-value milestone was crossed ("SR_" and the milestone in three digits).</summary>
    public static void vipMilestone(int milestone) =>
        FIRhelper.logEvent(string.Format(CultureInfo.InvariantCulture, "SR_{0:000}", milestone));
}
