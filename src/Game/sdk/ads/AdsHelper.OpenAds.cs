using System.Globalization;
using Engine;

namespace plexon.sdk;

/// <summary>App-open eligibility and the pause watch of the orchestrator.</summary>
public sealed partial class AdsHelper
{
    /// <summary>Missed-callback watch states set by the pause messages (1 watching, 2 paused while watching).</summary>
    public int statuschekAdsFullErr, statuschekAdsGiftErr;

    /// <summary>Whether an app-open advertisement may be shown now (first start or a return to the foreground).</summary>
    public bool isShowOpenAds(bool isShowFirst)
    {
        int showat = P.getInt("cf_open_ad_showat", -1);
        int count = P.getInt("mem_gl_count_play", 0);
        int lv = P.getInt("cf_open_ad_level_show", 3);
        int first = P.getInt("cf_open_ad_show_firstopen", 0);
        int level = GameRes.Level;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "mysdk: isShowOpenAds cfcountopenshow={0}, countopenshow={1}, cflv={2}, lv={3}, cfshowfirst={4}, isfirst={5}",
            showat, count, lv, level, first, isShowFirst));
        if (showat < 1 || count < showat || level < lv) return false;
        if (!isShowFirst)
        {
            Log.Info("mysdk: isShowOpenAds true");
            return true;
        }
        if (first >= 1)
        {
            Log.Info("mysdk: isShowOpenAds first true");
            return true;
        }
        return false;
    }

    /// <summary>After a return to the foreground: a show that was being watched when the game went to the
    /// background and has not reported back is given up with <see cref="AD_State.AD_SHOW_MISS_CB"/>.</summary>
    public void waitStatusAdsCloseErr()
    {
        if (statuschekAdsFullErr == 2)
        {
            statuschekAdsFullErr = 0;
            if (!isFullCallMissCB) { isFullCallMissCB = true; isAdsShowing = false; _cbFullShow?.Invoke(AD_State.AD_SHOW_MISS_CB); }
        }
        if (statuschekAdsGiftErr == 2)
        {
            statuschekAdsGiftErr = 0;
            if (!isGiftCallMissCB) { isGiftCallMissCB = true; isAdsShowing = false; _cbGiftShow?.Invoke(AD_State.AD_SHOW_MISS_CB); }
        }
    }
}
