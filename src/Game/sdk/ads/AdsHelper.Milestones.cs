using Engine;

namespace plexon.sdk;

/// <summary>Ad-value milestones: 2 points per interstitial and 3 per rewarded video, reported in steps.</summary>
public sealed partial class AdsHelper
{
    /// <summary>Reports an ad-value milestone ("SR_015", ...) when the shown ads cross one.</summary>
    public void checkLogVipAds()
    {
        int points = 2 * P.getInt("count_full_4_point", 0) + 3 * P.getInt("count_gift_4_point", 0);
        if (points <= LowPoint4LogVipAds) return;
        int milestone = StepPoint4LogVipAds == 0 ? 0 : points / StepPoint4LogVipAds * StepPoint4LogVipAds;
        if (milestone == P.getInt("point_last_log_vipads", 0)) return;
        P.setInt("point_last_log_vipads", milestone);
        AdsEvents.vipMilestone(milestone);
    }
}
