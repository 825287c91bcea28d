using System.Globalization;

namespace plexon.sdk;

/// <summary>The analytics events of the ad layer and the placement names it tells apart: the one table the
/// orchestrator, the adapters and the open ads send from, and the one place tests read the names from.</summary>
public static class AdsEvents
{
    // ---------------- placements ----------------

    /// <summary>Placement of an app-open advertisement on a return to the foreground.</summary>
    public const string OpenAdsPlacement = "OpenAds";
    /// <summary>Placement of the first-start app-open advertisement.</summary>
    public const string OpenAdsFirstPlacement = "OpenAds_first";

    // ---------------- event names ----------------

    /// <summary>An interstitial passed every gate and the network walk starts.</summary>
    public const string ShowAdsFullCall = "show_ads_full_call";
    /// <summary>The same, for the placement <see cref="OpenAdsPlacement"/>.</summary>
    public const string ShowAdsFullOpenCall = "show_ads_full_open_call";
    /// <summary>An interstitial was handed to an adapter.</summary>
    public const string ShowAdsFull = "show_ads_full";
    /// <summary>The same, for the placement <see cref="OpenAdsPlacement"/>.</summary>
    public const string ShowAdsFullOpen = "show_ads_full_open";
    /// <summary>Prefix of the per-network interstitial event; the adapter's registry key follows.</summary>
    public const string ShowAdsFullNetworkPrefix = "show_ads_full_";
    /// <summary>No interstitial was found while the device is offline.</summary>
    public const string ShowAdsFullFailNotCon = "show_ads_full_fail_not_con";
    /// <summary>A rewarded video passed its gates.</summary>
    public const string ShowAdsRewardCall = "show_ads_reward_call";
    /// <summary>A rewarded video was handed to an adapter.</summary>
    public const string ShowAdsReward = "show_ads_reward";
    /// <summary>Prefix of the per-network rewarded event; the adapter's registry key follows.</summary>
    public const string ShowAdsRewardNetworkPrefix = "show_ads_reward_";
    /// <summary>No rewarded video was found while the device is offline.</summary>
    public const string ShowAdsRewardFailNotCon = "show_ads_reward_fail_not_con";
    /// <summary>An interstitial or a rewarded video was handed to an adapter.</summary>
    public const string ShowAdsTotal = "show_ads_total";
    /// <summary>The banner order had no adapter to try.</summary>
    public const string ErrShowBanner = "ErrShowBanner";
    /// <summary>Format of an ad-value milestone: "SR_" and the milestone in three digits.</summary>
    public const string VipMilestoneFormat = "SR_{0:000}";

    /// <summary>The per-network interstitial event of the adapter registered under <paramref name="adapterKey"/>.</summary>
    public static string fullNetworkName(int adapterKey) => ShowAdsFullNetworkPrefix + adapterKey.ToString(CultureInfo.InvariantCulture);

    /// <summary>The per-network rewarded event of the adapter registered under <paramref name="adapterKey"/>.</summary>
    public static string giftNetworkName(int adapterKey) => ShowAdsRewardNetworkPrefix + adapterKey.ToString(CultureInfo.InvariantCulture);

    /// <summary>The event of an ad-value milestone ("SR_015" for 15).</summary>
    public static string vipMilestoneName(int milestone) => string.Format(CultureInfo.InvariantCulture, VipMilestone, milestone);

    private static readonly System.Text.CompositeFormat VipMilestone = System.Text.CompositeFormat.Parse(VipMilestoneFormat);

    // ---------------- sending ----------------

    /// <summary>An interstitial passed every gate and the network walk starts.</summary>
    public static void fullCall(string where)
    {
        FIRhelper.logEvent(ShowAdsFullCall);
        if (where == OpenAdsPlacement) FIRhelper.logEvent(ShowAdsFullOpenCall);
    }

    /// <summary>An interstitial was handed to the adapter registered under <paramref name="adapterKey"/>.</summary>
    public static void fullShown(string where, int adapterKey)
    {
        FIRhelper.logEvent(ShowAdsFull);
        if (where == OpenAdsPlacement) FIRhelper.logEvent(ShowAdsFullOpen);
        FIRhelper.logEvent(fullNetworkName(adapterKey));
        FIRhelper.logEvent(ShowAdsTotal);
    }

    /// <summary>No interstitial was found while the device is offline.</summary>
    public static void fullFailNotConnected() => FIRhelper.logEvent(ShowAdsFullFailNotCon);

    /// <summary>A rewarded video passed its gates.</summary>
    public static void giftCall() => FIRhelper.logEvent(ShowAdsRewardCall);

    /// <summary>A rewarded video was handed to the adapter registered under <paramref name="adapterKey"/>.</summary>
    public static void giftShown(int adapterKey)
    {
        FIRhelper.logEvent(ShowAdsReward);
        FIRhelper.logEvent(giftNetworkName(adapterKey));
        FIRhelper.logEvent(ShowAdsTotal);
    }

    /// <summary>No rewarded video was found while the device is offline.</summary>
    public static void giftFailNotConnected() => FIRhelper.logEvent(ShowAdsRewardFailNotCon);

    /// <summary>The banner order had no adapter to try.</summary>
    public static void bannerNoAdapter() => FIRhelper.logEvent(ErrShowBanner);

    /// <summary>An ad-value milestone was crossed.</summary>
    public static void vipMilestone(int milestone) => FIRhelper.logEvent(vipMilestoneName(milestone));
}
