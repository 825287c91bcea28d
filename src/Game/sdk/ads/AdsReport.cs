using Engine;
using Myapi;

namespace plexon.sdk;

/// <summary>What the orchestrator reports after handing an ad to a network: the lifetime counter of the
/// attribution events' common parameters, the attribution events and the API server's ad record.</summary>
internal static class AdsReport
{
    public static void fullShown(int lifetimeCount, string where)
    {
        setCounter(true, lifetimeCount);
        AdjustHelper.LogEvent(AdjustEventName.AdsFull, null);
        AdjustHelper.LogEvent(AdjustEventName.AdsTotal, null);
        LogEventApi.Instance.LogAds(AdsTypeLog.Interstitial, where);
    }

    public static void giftShown(int lifetimeCount, string where)
    {
        setCounter(false, lifetimeCount);
        AdjustHelper.LogEvent(AdjustEventName.AdsGift, null);
        AdjustHelper.LogEvent(AdjustEventName.AdsTotal, null);
        LogEventApi.Instance.LogAds(AdsTypeLog.Reward, where);
    }

    private static void setCounter(bool full, int value)
    {
        var common = AnalyticCommonParam.Instance;
        if (common.Alive())
        {
            if (full) common!.countShowAdsFull = value; else common!.countShowAdsGift = value;
        }
        else Prefs.SetInt(full ? AnalyticCommonParam.KeyCountShowAdsFull : AnalyticCommonParam.KeyCountShowAdsGift, value);
    }
}
