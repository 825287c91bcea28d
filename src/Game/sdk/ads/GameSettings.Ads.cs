namespace Game;

/// <summary>Settings of the ad layer: the adapters' unit ids and the simulated ad networks that stand in
/// for the mediation SDK and the AdMob plugin on the desktop. The simple knobs of <c>GameSettings.cs</c>
/// (AdFillInterstitial, AdFillRewarded, AdLoadDelaySeconds, AdRewardSeconds, AdAutoCloseSeconds) drive
/// every simulated network; the members below refine them.</summary>
public sealed partial class GameSettings
{
    // ---------------- adapter identifiers (scene values on the phone) ----------------

    /// <summary>Mediation SDK key and unit ids of the MAX adapter.</summary>
    public string AdsMaxSdkKey { get; set; } = "desktop-simulated-max-sdk-key";
    public string AdsMaxBannerId { get; set; } = "a1b2c3d4e5f60001";
    public string AdsMaxFullId { get; set; } = "a1b2c3d4e5f60002";
    public string AdsMaxGiftId { get; set; } = "a1b2c3d4e5f60003";
    /// <summary>App-open unit of the MAX adapter; shorter than 10 characters means none (the interstitial unit serves).</summary>
    public string AdsMaxSplashId { get; set; } = "a1b2c3d4e5f60004";

    /// <summary>Unit ids of the in-house AdMob adapter (key 0).</summary>
    public string AdsAdmobBannerId { get; set; } = "ca-app-pub-0000000000000000/0000000001";
    public string AdsAdmobFullId { get; set; } = "ca-app-pub-0000000000000000/0000000002";
    public string AdsAdmobGiftId { get; set; } = "ca-app-pub-0000000000000000/0000000003";
    public string AdsAdmobSplashId { get; set; } = "";

    /// <summary>Unit ids of the low-floor AdMob adapter (key 10).</summary>
    public string AdsAdmobLowBannerId { get; set; } = "ca-app-pub-0000000000000000/0000000011";
    public string AdsAdmobLowFullId { get; set; } = "ca-app-pub-0000000000000000/0000000012";
    public string AdsAdmobLowGiftId { get; set; } = "ca-app-pub-0000000000000000/0000000013";

    /// <summary>The Android API level the banner gate compares with (a desktop reports a recent one).</summary>
    public int AdDeviceApiLevel { get; set; } = 34;
    /// <summary>The device reports no network connection (simulated networks then fail every load).</summary>
    public bool AdOffline { get; set; }

    // ---------------- simulated networks ----------------

    /// <summary>Probability that a banner request fills.</summary>
    public double AdFillBanner { get; set; } = 1.0;
    /// <summary>Probability that an app-open unit request fills (MAX app-open unit).</summary>
    public double AdFillAppOpen { get; set; } = 1.0;
    /// <summary>Probability that a request of the simulated AdMob plugin fills (multiplied with the
    /// format's fill above).</summary>
    public double AdFillAdmob { get; set; } = 1.0;
    /// <summary>Seconds the mediation SDK takes to initialise.</summary>
    public float AdInitDelaySeconds { get; set; } = 0.2f;
    /// <summary>Extra seconds a banner request takes on top of the load delay.</summary>
    public float AdBannerDelaySeconds { get; set; }
    /// <summary>Networks that fill mediated ads, with weights: "AppLovin=2;Google AdMob=1;Facebook=1".</summary>
    public string AdMaxNetworks { get; set; } = "AppLovin=2;Google AdMob=1;Facebook=1;Mintegral=1";
    /// <summary>Probability that a load request never answers at all (the rewarded time-out then acts).</summary>
    public double AdLoadHangRate { get; set; }
    /// <summary>Probability that displaying a loaded ad fails.</summary>
    public double AdShowFailRate { get; set; }
    /// <summary>Probability that a closed ad never reports its close (the missed-callback check then acts).</summary>
    public double AdLostCloseRate { get; set; }
    /// <summary>Probability that the mediation SDK says a loaded unit is not ready.</summary>
    public double AdNotReadyRate { get; set; }
    /// <summary>AdMob unit ids (or parts of them) that never fill, ';'-separated: handy to watch the floor steps.</summary>
    public string AdAdmobNoFillUnits { get; set; } = "";
    /// <summary>Seed of the simulated networks' draws; 0 draws from the world's random source.</summary>
    public int AdSimSeed { get; set; }
}
