using Engine;

namespace plexon.sdk;

/// <summary>The orchestrator's pacing rules, all read from the SDK clock: today's allowances and their reset on
/// a new day, the interstitial and rewarded intervals, the every-N-calls counter, the guard against a second
/// ad while one is on screen, and the no-ads window.</summary>
public sealed partial class AdsHelper
{
    /// <summary>How long an ad counts as on screen without a closing callback, in ms.</summary>
    public const long AdsShowingTimeoutMs = 30000;

    /// <summary>Today's allowances from the preferences; on the first start of a new calendar day they return
    /// to the configured daily totals.</summary>
    public void checkTotalShowGiftFull()
    {
        countFullShowOfDay = P.getInt("mem_ads_count_showFull", currConfig.fullTotalOfday);
        countGiftShowOfDay = P.getInt("mem_ads_count_showGift", currConfig.giftTotalOfday);
        if (SDKManager.Instance != null && SDKManager.Instance.flagNewDay)
        {
            Log.Info("mysdk: ads helper reset TotalShowGift");
            countFullShowOfDay = currConfig.fullTotalOfday;
            countGiftShowOfDay = currConfig.giftTotalOfday;
            P.setInt("mem_ads_count_showFull", countFullShowOfDay);
            P.setInt("mem_ads_count_showGift", countGiftShowOfDay);
        }
    }

    /// <summary>The every-N-calls count of the interval entry that covers <paramref name="level"/>.</summary>
    private int numOver(int level) => currConfig.numOverFor(level);

    /// <summary>1 show, 2 too early, 0 or -1 not allowed.</summary>
    public int checkShowFull(bool isSplash, int level)
    {
        long t = now;
        if (isSplash) return t - tFullShow > 5000 ? 1 : 0;
        if (level < currConfig.fullLevelStart) return 0;
        if (countFullShowOfDay <= 0) return -1;
        return t - tFullShow >= currConfig.fullDeltatime ? 1 : 2;
    }

    /// <summary>-1 when today's cap is used up, 1 when allowed now, 2 when too early.</summary>
    public int checkShowGift()
    {
        if (countGiftShowOfDay < 1) return -1;
        return now - tGiftShow >= currConfig.giftDeltatime ? 1 : 2;
    }

    /// <summary>True while an interstitial or rewarded video started less than <see cref="AdsShowingTimeoutMs"/>
    /// ago is on screen; an older one that never reported back is taken as gone.</summary>
    private bool anotherAdOnScreen()
    {
        if (!isAdsShowing) return false;
        if (now - tShowAdsCheckContinue < AdsShowingTimeoutMs) return true;
        isAdsShowing = false;
        return false;
    }

    /// <summary>Starts the 240-minute window without interstitials and banners.</summary>
    public void setStartTimeNoAds() => P.setInt("time_start_noads_fi", (int)(now / 60000));

    public bool isNoAdsTime()
    {
        long minute = now / 60000;
        if (minute - P.getInt("time_start_noads_fi", 0) < 241)
        {
            Log.Info("mysdk: isNoAdsTime true");
            return true;
        }
        return false;
    }
}
