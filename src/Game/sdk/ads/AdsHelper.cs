using System.Collections;
using Engine;

namespace plexon.sdk;

/// <summary>The one component through which game code asks for advertisements: interstitials ("full"),
/// rewarded videos ("gift") and banners. It holds the registry of network adapters, arranges them into the
/// configured network orders, decides whether an ad may be shown now (daily caps, intervals, level gates,
/// every-N-calls counters), walks the order to find a loaded ad, relays the adapter's states to the caller,
/// guards against callbacks that never arrive, keeps banners alive, and reports every show.
/// <para>This file holds the adapter slots, the registry, the shared state and start-up. The other parts:
/// AdsHelper.Config.cs (region configuration), AdsHelper.Orders.cs (network orders and static-ads mode),
/// AdsHelper.Pacing.cs (daily caps, intervals, the on-screen guard and the no-ads window),
/// AdsHelper.Interstitial.cs, AdsHelper.Rewarded.cs, AdsHelper.Preload.cs (the preload walks of both),
/// AdsHelper.Banner.cs (banner order and watchdog), AdsHelper.Milestones.cs (ad-value milestones) and
/// AdsHelper.OpenAds.cs (app-open eligibility and the pause watch).</para></summary>
public sealed partial class AdsHelper : Component
{
    public static AdsHelper? Instance { get; private set; }
    static AdsHelper() { World.RegisterReset(() => Instance = null); }

    // ---------------- adapter slots (scene values) ----------------

    /// <summary>The plain AdMob slot; when assigned, <see cref="adsAdmobMy"/> is registered under key 0.</summary>
    public AdsBase? adsAdmob;
    public AdsBase? adsAdmobMy;
    public AdsBase? adsAdmobLower;
    public AdsBase? adsFb;
    /// <summary>Key 2.</summary>
    public AdsBase? adsVideoNet;
    public AdsBase? adsIron;
    public AdsBase? adsStart;
    public AdsBase? adsVungle;
    public AdsBase? adsApplovinMax;
    public AdsBase? adsMopb;

    /// <summary>The desktop's advertisement card and banner strip (the simulated networks draw through it).</summary>
    public AdSimulator Sim = null!;

    // ---------------- registry and orders ----------------

    public Dictionary<int, AdsBase> listAds = new();
    private readonly List<AdsBase> _registry = new();
    public List<AdsBase> listStepShowFullCircle = new(), listStepShowFullRe = new();
    public List<AdsBase> listStepShowGiftCircle = new(), listStepShowGiftRe = new();
    public List<AdsBase> listStepShowBNCircle = new(), listStepShowBNRe = new();
    public List<AdsBase> listStepShowNative = new();

    // ---------------- scene values ----------------

    public int LowPoint4LogVipAds = 15;
    public int StepPoint4LogVipAds = 5;
    public bool isFullLoadStart = true, isGiftLoadStart = true;
    public bool isFullLoadWhenClose = true, isGiftLoadWhenClose = true;

    // ---------------- shared state ----------------

    public bool isAdsShowing;
    public long tShowAdsCheckContinue;
    /// <summary>Set when created on a platform that initialises the networks itself (all but iOS).</summary>
    public bool isinitafteridfa;

    private static PlayerPrefsBase P => PlayerPrefsBase.Instance;
    /// <summary>The SDK clock (ms since 1970 UTC) that every time rule of the orchestrator reads.</summary>
    private static long now => SdkClock.Now();

    /// <summary>Whether the device reports a network connection.</summary>
    public static bool isConnected => !Game.GameSettings.Current.AdOffline;

    private static int deviceApiLevel => Game.GameSettings.Current.AdDeviceApiLevel;

    // ---------------- creation and start-up ----------------

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
        Sim ??= Node.GetComponent<AdSimulator>()!;
        registerAds();
        initRegionConfig();
        isAdsShowing = false;
        isChangeToStaticAds = false;
        isShowFulled = false;
        typeBnShowing = -1;
        listStepShowFullCircle = new(); listStepShowFullRe = new();
        listStepShowGiftCircle = new(); listStepShowGiftRe = new();
        listStepShowBNCircle = new(); listStepShowBNRe = new();
        countFullShowOfDay = currConfig.fullTotalOfday;
        countGiftShowOfDay = currConfig.giftTotalOfday;
        isinitafteridfa = !GameHelper.requestIDFA();
    }

    private void registerAds()
    {
        listAds.Clear();
        _registry.Clear();
        if (adsAdmob != null) reg(0, adsAdmobMy);
        reg(10, adsAdmobLower);
        reg(1, adsFb);
        reg(2, adsVideoNet);
        reg(3, adsIron);
        reg(4, adsStart);
        reg(5, adsVungle);
        reg(6, adsApplovinMax);
        reg(7, adsMopb);
    }

    private void reg(int key, AdsBase? a)
    {
        if (a == null) return;
        a.advhelper ??= this;
        listAds[key] = a;
        _registry.Add(a);
    }

    public override void Start()
    {
        countBNLoad = 0; idxBNLoad = 0;
        countFullLoad = 0; idxFullLoad = 0;
        countGiftLoad = 0; idxGiftLoad = 0;
        typeBn = -1;
        checkTotalShowGiftFull();
        initListBN();
        initListNative();
        initListFull();
        initListGift();
        if (isinitafteridfa)
        {
            isinitafteridfa = false;
            initAds();
        }
    }

    public void initAds()
    {
        Log.Info("mysdk: adshelper init ads");
        foreach (var a in _registry) a.InitAds();
        StartCoroutine(loadStart());
    }

    private IEnumerator loadStart()
    {
        GameHelper.loadAppOpenAdFull4First();
        yield return new WaitSeconds(1.1f);
        if (isFullLoadStart) loadFull4ThisTurn(false, 99, false, null);
        if (isGiftLoadStart) loadGift4ThisTurn(99, null);
    }

    /// <summary>Rebuilds the network orders from the current configuration.</summary>
    public void reinit()
    {
        if (listAds == null || listStepShowFullCircle == null) return;
        initListBN();
        initListNative();
        initListFull();
        initListGift();
    }

    partial void onRegionConfigApplied()
    {
        initListBN();
        initListNative();
        initListFull();
        initListGift();
        initECPMFloorAdMobMy();
    }

    /// <summary>Rebuilds the AdMob floor steps after a configuration change.</summary>
    public void initECPMFloorAdMobMy()
    {
        if (listAds.TryGetValue(0, out var a) && a is AdsAdmobMy my && a is not AdsAdmobMyLow) my.initECPMFloor();
    }
}
