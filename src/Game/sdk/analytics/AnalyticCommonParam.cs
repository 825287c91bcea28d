using Engine;

namespace plexon.sdk;

/// <summary>Counters kept in the preferences for the common parameters of attribution events.</summary>
public sealed class AnalyticCommonParam : Component
{
    public static AnalyticCommonParam? Instance { get; private set; }
    static AnalyticCommonParam() { World.RegisterReset(() => Instance = null); }

    public override void Awake() => Instance = this;

    private static PlayerPrefsBase P => PlayerPrefsBase.Instance;

    /// <summary>Preference keys of the two ad counters (read also when no instance is live).</summary>
    public const string KeyCountShowAdsFull = "analy_pr_countShowAdsFull", KeyCountShowAdsGift = "analy_pr_countShowAdsGift";

    /// <summary>Interstitials shown, lifetime.</summary>
    public int countShowAdsFull { get => P.getInt(KeyCountShowAdsFull, 0); set => P.setInt(KeyCountShowAdsFull, value); }
    /// <summary>Rewarded videos shown, lifetime.</summary>
    public int countShowAdsGift { get => P.getInt(KeyCountShowAdsGift, 0); set => P.setInt(KeyCountShowAdsGift, value); }
    public int spendMoneyBuySkin { get => P.getInt("analy_pr_spendMoneyBuySkin", 0); set => P.setInt("analy_pr_spendMoneyBuySkin", value); }
    public int selectCurrentGun { get => P.getInt("analy_pr_selectCurrentGun", 0); set => P.setInt("analy_pr_selectCurrentGun", value); }
    public int spendMoneyBuyGun { get => P.getInt("analy_pr_spendMoneyBuyGun", 0); set => P.setInt("analy_pr_spendMoneyBuyGun", value); }
    public int totalEarnMoney { get => P.getInt("analy_pr_totalEarnMoney", 0); set => P.setInt("analy_pr_totalEarnMoney", value); }
    /// <summary>Reads the same stored value as <see cref="spendMoneyBuyGun"/>.</summary>
    public int totalSpendMoney => spendMoneyBuyGun;
}
