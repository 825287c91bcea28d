using Engine;

namespace plexon.sdk;

/// <summary>What the orchestrator reports after handing an ad to a network: the lifetime counters of the
/// analytics, the attribution events and the API server's ad record.</summary>
internal static class AdsReport
{
    public static void fullShown(int lifetimeCount, string where)
    {
        AdjustHelper.LogEvent(AdjustEventName.AdsFull, null);
        AdjustHelper.LogEvent(AdjustEventName.AdsTotal, null);
    }

    public static void giftShown(int lifetimeCount, string where)
    {
        AdjustHelper.LogEvent(AdjustEventName.AdsGift, null);
        AdjustHelper.LogEvent(AdjustEventName.AdsTotal, null);
    }
}
