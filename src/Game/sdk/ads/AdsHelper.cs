using System.Collections;
using System.Text;
using Engine;

namespace plexon.sdk;

/// <summary>The one component through which game code asks for advertisements: interstitials ("full"),
/// rewarded videos ("gift") and banners. It holds the registry of network adapters, arranges them into the
/// configured network orders, decides whether an ad may be shown now (daily caps, intervals, level gates,
/// every-N-calls counters), walks the order to find a loaded ad, relays the adapter's states to the caller,
/// guards against callbacks that never arrive, keeps banners alive, and reports every show.</summary>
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

    // ---------------- interstitial state ----------------

    public int countFullShowOfDay;
    public long tFullShow;
    public int deltaloverCountFull = 100;
    public int idxFullShowCircle;
    public int idxFullLoad, stepFullLoad, countFullLoad;
    public bool isFullCallMissCB;
    public bool fullIsloadWhenErr;
    public int levelCurr4Full, level4ApplovinFull;
    private AdCallBack? _cbFullShow, _cbFullLoad;
    public bool isShowFulled;
    public bool isChangeToStaticAds;

    // ---------------- rewarded state ----------------

    public int countGiftShowOfDay;
    public long tGiftShow;
    public int idxGiftShowCircle;
    public int idxGiftLoad, stepGiftLoad, countGiftLoad;
    public bool isGiftCallMissCB;
    public bool giftIsloadWhenErr;
    public int levelCurr4Gift, level4ApplovinGift;
    private AdCallBack? _cbGiftShow, _cbGiftLoad;

    // ---------------- shared ----------------

    public bool isAdsShowing;
    public long tShowAdsCheckContinue;
    /// <summary>Missed-callback watch states set by the pause messages (1 watching, 2 paused while watching).</summary>
    public int statuschekAdsFullErr, statuschekAdsGiftErr;
    public bool isinitafteridfa;

    // ---------------- banner state ----------------

    public bool isShowBanner;
    public AD_BANNER_POS bnLocation = AD_BANNER_POS.BOTTOM;
    public int bannerWidth;
    public float dxCenter;
    public int typeBn;
    public int typeBnShowing = -1;
    public int idxBNShowCircle, idxBNLoad, stepBNLoad, countBNLoad;
    public bool isCallReloadBanner;
    public int statusLoadBanner;
    public bool isLoadBannerok;
    public long tbnLoadFail, tbnLoadOk;
    public int stateMybanner;
    /// <summary>The in-house banner record of "key_my_banner" (image URL, link); not shown in this build.</summary>
    public string myBannerImg = "", myBannerLink = "";

    /// <summary>Whether a banner is wanted on screen.</summary>
    public bool isBannerShowing => isShowBanner;

    private static PlayerPrefsBase P => PlayerPrefsBase.Instance;
    private static long now => AdsClock.Now();

    // ======================================================================
    // creation and start-up
    // ======================================================================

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

    // ======================================================================
    // network orders
    // ======================================================================

    private bool anyEnabled() => _registry.Any(a => a.isEnable);

    private bool usable(int key, bool anyEnable, out AdsBase a)
    {
        if (!listAds.TryGetValue(key, out a!)) return false;
        if (!a.isEnable && anyEnable) return false;
        return true;
    }

    private static string keysText(List<AdsBase> circle, List<AdsBase> re)
    {
        var sb = new StringBuilder();
        foreach (var a in circle) sb.Append(a.adsType).Append(',');
        foreach (var a in re) sb.Append('_').Append(a.adsType);
        return sb.ToString();
    }

    /// <summary>The interstitial order, with static-ads mode and the low-floor fallback.</summary>
    public void initListFull()
    {
        var cf = currConfig;
        bool anyEnable = anyEnabled();
        listStepShowFullCircle.Clear();
        bool staticOn = isChangeToStaticAds && listAds.TryGetValue(0, out var a0) && a0.isEnable;
        if (staticOn)
        {
            listStepShowFullCircle.Add(listAds[0]);
            Log.Info("mysdk: ads helper add static Ads");
        }
        int staticFallback = -1;
        foreach (var key in cf.fullStepShowCircle)
        {
            if (!usable(key, anyEnable, out var a)) continue;
            if (staticOn)
            {
                if (staticFallback < 0 && key != 0) staticFallback = key;
                continue;
            }
            listStepShowFullCircle.Add(a);
        }
        if (listStepShowFullCircle.Count == 0)
            foreach (var a in _registry) if (a.isEnable) listStepShowFullCircle.Add(a);

        listStepShowFullRe.Clear();
        bool has10 = false;
        if (staticFallback >= 0)
        {
            listStepShowFullRe.Add(listAds[staticFallback]);
            has10 |= staticFallback == 10;
        }
        foreach (var key in cf.fullStepShowRe)
        {
            if (!usable(key, anyEnable, out var a)) continue;
            listStepShowFullRe.Add(a);
            has10 |= key == 10;
        }
        if (!has10 && cf.fullLoadAdsMobStatic == 1 && listAds.TryGetValue(10, out var a10) && a10.android_full_id.Contains(AdsAdmobMy.AdmobPrefix))
            listStepShowFullRe.Add(a10);

        Log.Info("mysdk: adshelper listfull=" + keysText(listStepShowFullCircle, listStepShowFullRe));
        if (idxFullShowCircle >= listStepShowFullCircle.Count) idxFullShowCircle = 0;
    }

    public void initListGift()
    {
        buildPlain(currConfig.giftStepShowCircle, currConfig.giftStepShowRe, listStepShowGiftCircle, listStepShowGiftRe);
        Log.Info("mysdk: adshelper listgift=" + keysText(listStepShowGiftCircle, listStepShowGiftRe));
        if (idxGiftShowCircle >= listStepShowGiftCircle.Count) idxGiftShowCircle = 0;
    }

    public void initListBN()
    {
        buildPlain(currConfig.bnStepShowCircle, currConfig.bnStepShowRe, listStepShowBNCircle, listStepShowBNRe);
        Log.Info("mysdk: adshelper listbn=" + keysText(listStepShowBNCircle, listStepShowBNRe));
        if (idxBNShowCircle >= listStepShowBNCircle.Count) idxBNShowCircle = 0;
        var my = P.getString("key_my_banner", "");
        if (my.Length >= 6)
        {
            var parts = my.Split(';');
            myBannerImg = parts[0];
            myBannerLink = parts.Length > 1 ? parts[1] : "";
        }
    }

    public void initListNative()
    {
        listStepShowNative.Clear();
        foreach (var key in currConfig.nativeStepShow)
            if (listAds.TryGetValue(key, out var a)) listStepShowNative.Add(a);
    }

    private void buildPlain(List<int> cirKeys, List<int> reKeys, List<AdsBase> circle, List<AdsBase> re)
    {
        bool anyEnable = anyEnabled();
        circle.Clear();
        foreach (var key in cirKeys) if (usable(key, anyEnable, out var a)) circle.Add(a);
        if (circle.Count == 0)
            foreach (var a in _registry) if (a.isEnable) circle.Add(a);
        re.Clear();
        foreach (var key in reKeys) if (usable(key, anyEnable, out var a)) re.Add(a);
    }

    /// <summary>Enters static-ads mode at low levels (the in-house AdMob adapter alone in the circle) and
    /// leaves it above <c>cfLvStaticAds</c>.</summary>
    public void checkStaticAdsFull(int lv)
    {
        var cf = currConfig;
        if (!isChangeToStaticAds)
        {
            if (listAds.TryGetValue(0, out var a0) && a0.isEnable && cf.fullLoadAdsMobStatic == 1
                && lv <= cf.cfLvStaticAds && a0.getSplashId().Length >= 6)
            {
                isChangeToStaticAds = true;
                initListFull();
            }
        }
        else if (lv > cf.cfLvStaticAds)
        {
            isChangeToStaticAds = false;
            initListFull();
        }
    }

    // ======================================================================
    // interstitials
    // ======================================================================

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

    /// <summary>Starts an interstitial when the pacing rules allow it and a network has one loaded.</summary>
    public bool showFull(bool isSplash, int level, bool isShowOnPlaying, bool isExcluse, string showWhere, bool ischecknumover, AdCallBack? cb)
    {
        if (isNoAdsTime()) return false;
        if (isShowOnPlaying && currConfig.fullShowPlaying != 1)
        {
            Log.Info("mysdk: showFull return when not allow show on playing");
            return false;
        }
        if (isAdsShowing)
        {
            if (now - tShowAdsCheckContinue < 30000) return false;
            isAdsShowing = false;
        }
        if (!isSplash && ischecknumover)
        {
            deltaloverCountFull++;
            if (deltaloverCountFull < numOver(level)) return false;
        }
        if (idxFullShowCircle >= listStepShowFullCircle.Count) idxFullShowCircle = 0;
        int r = checkShowFull(isSplash, level);
        if (r == 2)
        {
            loadFull4ThisTurn(isSplash, level, ischecknumover, null);
            return false;
        }
        if (r != 1) return false;

        FIRhelper.logEvent("show_ads_full_call");
        if (showWhere == "OpenAds") FIRhelper.logEvent("show_ads_full_open_call");
        fullIsloadWhenErr = true;
        _cbFullShow = cb;
        levelCurr4Full = level;
        var excl = isExcluse || isShowOnPlaying ? currConfig.fullExcluseShowRunning : null;
        if (!showFullCircle(isSplash, showWhere, excl))
        {
            if (!isConnected) FIRhelper.logEvent("show_ads_full_fail_not_con");
            _cbFullShow = null;
            loadFull4ThisTurn(isSplash, level, ischecknumover, null);
            return false;
        }
        isFullCallMissCB = false;
        deltaloverCountFull = 0;
        int n = P.getInt("count_full_4_point", 0) + 1;
        P.setInt("count_full_4_point", n);
        checkLogVipAds();
        AdsReport.fullShown(n, showWhere);
        statuschekAdsFullErr = 0;
        StartCoroutine(waitCheckCbFullErr());
        return true;
    }

    private bool showFullCircle(bool isSplash, string where, List<int>? listExcluse)
    {
        isAdsShowing = false;
        var circle = listStepShowFullCircle;
        int n = circle.Count;
        for (int k = 0; k < n; k++)
        {
            int idx = idxFullShowCircle;
            if (idx >= n) idx = 0;
            idxFullShowCircle = idx + 1 >= n ? 0 : idx + 1;
            var a = circle[idx];
            if (listExcluse != null && listExcluse.Count > 0 && listExcluse.Contains(a.adsType))
            {
                bool maxFromOther = a.adsType == 6 && a.getFullLoaded(isSplash) > 0 && !listExcluse.Contains(a.adsFullSubType);
                if (!maxFromOther) continue;
            }
            if (a.getFullLoaded(isSplash) > 0)
            {
                handFull(a, isSplash, where, true);
                return true;
            }
            if (fullIsloadWhenErr && !skipMax(a, levelCurr4Full, listStepShowFullCircle, listStepShowFullRe))
                a.loadFull(isSplash, null);
        }
        foreach (var a in listStepShowFullRe)
        {
            if (a.getFullLoaded(isSplash) > 0)
            {
                handFull(a, isSplash, where, false);
                return true;
            }
        }
        return false;
    }

    /// <summary>The MAX adapter is passed over at low levels under AppLovin rule 2 when another network exists.</summary>
    private bool skipMax(AdsBase a, int level, List<AdsBase> circle, List<AdsBase> re) =>
        a.adsType == 6 && currConfig.stateShowAppLlovin == 2 && level <= currConfig.levelShowAppLovin
        && (re.Count > 0 || circle.Count >= 2);

    private void handFull(AdsBase a, bool isSplash, string where, bool fromCircle)
    {
        countFullShowOfDay = Math.Max(0, countFullShowOfDay - 1);
        P.setInt("mem_ads_count_showFull", countFullShowOfDay);
        a.showFull(isSplash, onFullShowState);
        if (fromCircle) isShowFulled = true;
        isAdsShowing = true;
        tFullShow = tShowAdsCheckContinue = now;
        FIRhelper.logEvent("show_ads_full");
        if (where == "OpenAds") FIRhelper.logEvent("show_ads_full_open");
        FIRhelper.logEvent("show_ads_full_" + a.adsType);
        FIRhelper.logEvent("show_ads_total");
    }

    private void onFullShowState(AD_State st)
    {
        SdkUtil.logd("mysdk: adshelper full state=" + st);
        if (st == AD_State.AD_CLOSE || st == AD_State.AD_SHOW_FAIL)
        {
            isAdsShowing = false;
            isFullCallMissCB = true;
            statuschekAdsFullErr = 0;
        }
        _cbFullShow?.Invoke(st);
    }

    private IEnumerator waitCheckCbFullErr()
    {
        yield return new WaitSeconds(3f);
        if (isFullCallMissCB) yield break;
        isFullCallMissCB = true;
        SdkUtil.logd("mysdk: ads helper full miss callback");
        _cbFullShow?.Invoke(AD_State.AD_SHOW_MISS_CB);
    }

    /// <summary>Preloads an interstitial for the next chance; <paramref name="cb"/> hears exactly one of
    /// <see cref="AD_State.AD_LOAD_OK"/> or <see cref="AD_State.AD_LOAD_FAIL"/>.</summary>
    public void loadFull4ThisTurn(bool isSplash, int level, bool ischecknumover, AdCallBack? cb)
    {
        // a caller still waiting on an earlier preload is told it will not hear from it
        var superseded = _cbFullLoad;
        _cbFullLoad = null;
        if (superseded != null && superseded != cb) superseded(AD_State.AD_LOAD_FAIL);

        if (isNoAdsTime()) { cb?.Invoke(AD_State.AD_LOAD_FAIL); return; }
        checkStaticAdsFull(level);
        if (ischecknumover && !isSplash && deltaloverCountFull + 1 < numOver(level))
        {
            cb?.Invoke(AD_State.AD_LOAD_FAIL);
            return;
        }
        if ((level < currConfig.fullLevelStart && !isSplash) || countFullShowOfDay < 1)
        {
            cb?.Invoke(AD_State.AD_LOAD_FAIL);
            return;
        }
        _cbFullLoad = cb;
        if (listStepShowFullCircle.Count == 0 && listStepShowFullRe.Count == 0) initListFull();
        if (idxFullShowCircle >= listStepShowFullCircle.Count) idxFullShowCircle = 0;
        if (listStepShowFullCircle.Count == 0)
        {
            stepFullLoad = 1; idxFullLoad = 0; countFullLoad = listStepShowFullRe.Count;
        }
        else
        {
            stepFullLoad = 0; idxFullLoad = idxFullShowCircle; countFullLoad = listStepShowFullCircle.Count;
        }
        if (inFullLists(0, out var a0)) a0.loadFull(isSplash, null);
        if (isSplash && inFullLists(10, out var a10)) a10.loadFull(isSplash, null);
        loadFullCircle(isSplash, level);
    }

    private bool inFullLists(int key, out AdsBase a)
    {
        a = listStepShowFullCircle.FirstOrDefault(x => x.adsType == key) ?? listStepShowFullRe.FirstOrDefault(x => x.adsType == key)!;
        return a != null;
    }

    private void failFullLoad()
    {
        var c = _cbFullLoad;
        _cbFullLoad = null;
        c?.Invoke(AD_State.AD_LOAD_FAIL);
    }

    private void loadFullCircle(bool isSplash, int level)
    {
        if (countFullLoad < 1) { failFullLoad(); return; }
        var list = stepFullLoad == 0 ? listStepShowFullCircle : listStepShowFullRe;
        int i = idxFullLoad;
        level4ApplovinFull = level;
        idxFullLoad = list.Count == 0 ? 0 : (idxFullLoad + 1) % list.Count;
        countFullLoad--;
        if (stepFullLoad == 0 && countFullLoad <= 0)
        {
            stepFullLoad = 1; idxFullLoad = 0; countFullLoad = listStepShowFullRe.Count;
        }
        if (i < 0 || i >= list.Count) { failFullLoad(); return; }
        var a = list[i];
        if (skipMax(a, level, listStepShowFullCircle, listStepShowFullRe))
        {
            AdsProcessCB.Add(() => loadFullCircle(isSplash, level));
            return;
        }
        a.loadFull(isSplash, st =>
        {
            if (st == AD_State.AD_LOAD_OK)
            {
                var c = _cbFullLoad;
                _cbFullLoad = null;
                c?.Invoke(AD_State.AD_LOAD_OK);
            }
            else loadFullCircle(isSplash, level);
        });
    }

    /// <summary>True when <see cref="showFull"/> with the same arguments would show now; changes no counter.</summary>
    public bool checkFullWillShow(bool isSplash, int level, bool isShowOnPlaying, bool isExcluse, bool ischecknumover)
    {
        if (isNoAdsTime()) return false;
        if (isShowOnPlaying && currConfig.fullShowPlaying != 1)
        {
            Log.Info("mysdk: ads helper checkFullWillShow return when not allow show on playing");
            return false;
        }
        if (isAdsShowing)
        {
            if (now - tShowAdsCheckContinue < 30000) return false;
            isAdsShowing = false;
        }
        if (!isSplash && ischecknumover && deltaloverCountFull + 1 < numOver(level)) return false;
        return checkShowFull(isSplash, level) == 1 && isFull4Show(isSplash, true, isExcluse);
    }

    /// <summary>Whether an interstitial is loaded on a usable network of the order.</summary>
    public bool isFull4Show(bool isOpenAds, bool isAll, bool isExcluse)
    {
        var excl = isExcluse ? currConfig.fullExcluseShowRunning : null;
        foreach (var a in listStepShowFullCircle)
        {
            if (excl != null && excl.Contains(a.adsType)) continue;
            if (a.getFullLoaded(isOpenAds) > 0) return true;
        }
        if (!isAll) return false;
        foreach (var a in listStepShowFullRe)
        {
            if (excl != null && excl.Contains(a.adsType)) continue;
            if (a.getFullLoaded(isOpenAds) > 0) return true;
        }
        return false;
    }

    // ======================================================================
    // rewarded videos
    // ======================================================================

    /// <summary>-1 when today's cap is used up, 1 when allowed now, 2 when too early.</summary>
    public int checkShowGift()
    {
        if (countGiftShowOfDay < 1) return -1;
        return now - tGiftShow >= currConfig.giftDeltatime ? 1 : 2;
    }

    /// <summary>0 started, -1 not allowed now, -2 no loaded video, -3 another ad on screen.</summary>
    public int showGift(int lv, string showWhere, AdCallBack? cb)
    {
        if (isAdsShowing)
        {
            if (now - tShowAdsCheckContinue < 30000) return -3;
            isAdsShowing = false;
        }
        if (idxGiftShowCircle >= listStepShowGiftCircle.Count) idxGiftShowCircle = 0;
        levelCurr4Gift = lv;
        int r = checkShowGift();
        if (r == 2)
        {
            loadGift4ThisTurn(lv, null);
            return -1;
        }
        if (r != 1) return -1;

        FIRhelper.logEvent("show_ads_reward_call");
        giftIsloadWhenErr = true;
        _cbGiftShow = cb;
        if (!showGiftCircle())
        {
            if (!isConnected) FIRhelper.logEvent("show_ads_reward_fail_not_con");
            _cbGiftShow = null;
            loadGift4ThisTurn(lv, null);
            return -2;
        }
        isGiftCallMissCB = false;
        int n = P.getInt("count_gift_4_point", 0) + 1;
        P.setInt("count_gift_4_point", n);
        checkLogVipAds();
        AdsReport.giftShown(n, showWhere);
        statuschekAdsGiftErr = 0;
        StartCoroutine(waitCheckCbGiftErr());
        return 0;
    }

    private bool showGiftCircle()
    {
        isAdsShowing = false;
        var circle = listStepShowGiftCircle;
        int n = circle.Count;
        for (int k = 0; k < n; k++)
        {
            int idx = idxGiftShowCircle;
            if (idx >= n) idx = 0;
            idxGiftShowCircle = idx + 1 >= n ? 0 : idx + 1;
            var a = circle[idx];
            if (a.getGiftLoaded())
            {
                handGift(a);
                return true;
            }
            if (giftIsloadWhenErr && !skipMax(a, levelCurr4Gift, listStepShowGiftCircle, listStepShowGiftRe))
                a.loadGift(null);
        }
        foreach (var a in listStepShowGiftRe)
        {
            if (a.getGiftLoaded())
            {
                handGift(a);
                return true;
            }
        }
        return false;
    }

    private void handGift(AdsBase a)
    {
        countGiftShowOfDay = Math.Max(0, countGiftShowOfDay - 1);
        P.setInt("mem_ads_count_showGift", countGiftShowOfDay);
        a.showGift(onGiftShowState);
        isAdsShowing = true;
        tGiftShow = tShowAdsCheckContinue = now;
        FIRhelper.logEvent("show_ads_reward");
        FIRhelper.logEvent("show_ads_reward_" + a.adsType);
        FIRhelper.logEvent("show_ads_total");
    }

    private void onGiftShowState(AD_State st)
    {
        SdkUtil.logd("mysdk: adshelper gift state=" + st);
        if (st == AD_State.AD_CLOSE || st == AD_State.AD_SHOW_FAIL)
        {
            isAdsShowing = false;
            isGiftCallMissCB = true;
            statuschekAdsGiftErr = 0;
        }
        _cbGiftShow?.Invoke(st);
    }

    private IEnumerator waitCheckCbGiftErr()
    {
        yield return new WaitSeconds(3f);
        if (isGiftCallMissCB) yield break;
        isGiftCallMissCB = true;
        SdkUtil.logd("mysdk: ads helper gift miss callback");
        _cbGiftShow?.Invoke(AD_State.AD_SHOW_MISS_CB);
    }

    /// <summary>Preloads a rewarded video; <paramref name="cb"/> hears AD_LOAD_OK or AD_LOAD_FAIL, or nothing
    /// when today's cap is used up.</summary>
    public void loadGift4ThisTurn(int lv, AdCallBack? cb)
    {
        var superseded = _cbGiftLoad;
        _cbGiftLoad = null;
        if (superseded != null && superseded != cb) superseded(AD_State.AD_LOAD_FAIL);

        if (countGiftShowOfDay < 1) return;
        _cbGiftLoad = cb;
        if (listStepShowGiftCircle.Count == 0 && listStepShowGiftRe.Count == 0) initListGift();
        if (idxGiftShowCircle >= listStepShowGiftCircle.Count) idxGiftShowCircle = 0;
        if (listStepShowGiftCircle.Count == 0)
        {
            stepGiftLoad = 1; idxGiftLoad = 0; countGiftLoad = listStepShowGiftRe.Count;
        }
        else
        {
            stepGiftLoad = 0; idxGiftLoad = idxGiftShowCircle; countGiftLoad = listStepShowGiftCircle.Count;
        }
        var a0 = listStepShowGiftCircle.FirstOrDefault(x => x.adsType == 0) ?? listStepShowGiftRe.FirstOrDefault(x => x.adsType == 0);
        a0?.loadGift(null);
        loadGiftCircle(lv);
    }

    private void failGiftLoad()
    {
        var c = _cbGiftLoad;
        _cbGiftLoad = null;
        c?.Invoke(AD_State.AD_LOAD_FAIL);
    }

    private void loadGiftCircle(int lv)
    {
        if (countGiftLoad < 1) { failGiftLoad(); return; }
        var list = stepGiftLoad == 0 ? listStepShowGiftCircle : listStepShowGiftRe;
        int i = idxGiftLoad;
        level4ApplovinGift = lv;
        idxGiftLoad = list.Count == 0 ? 0 : (idxGiftLoad + 1) % list.Count;
        countGiftLoad--;
        if (stepGiftLoad == 0 && countGiftLoad <= 0)
        {
            stepGiftLoad = 1; idxGiftLoad = 0; countGiftLoad = listStepShowGiftRe.Count;
        }
        if (i < 0 || i >= list.Count) { failGiftLoad(); return; }
        var a = list[i];
        if (skipMax(a, lv, listStepShowGiftCircle, listStepShowGiftRe))
        {
            AdsProcessCB.Add(() => loadGiftCircle(lv));
            return;
        }
        a.loadGift(st =>
        {
            if (st == AD_State.AD_LOAD_FAIL || st == AD_State.AD_LOAD_OK_WAIT) loadGiftCircle(lv);
            else
            {
                var c = _cbGiftLoad;
                _cbGiftLoad = null;
                c?.Invoke(AD_State.AD_LOAD_OK);
            }
        });
    }

    /// <summary>Whether a rewarded video is loaded on a network of the order.</summary>
    public bool isGift4Show() =>
        listStepShowGiftCircle.Any(a => a.getGiftLoaded()) || listStepShowGiftRe.Any(a => a.getGiftLoaded());

    // ======================================================================
    // milestones, no-ads window, device
    // ======================================================================

    /// <summary>Reports an ad-value milestone ("SR_015", ...) when the shown ads cross one.</summary>
    public void checkLogVipAds()
    {
        int points = 2 * P.getInt("count_full_4_point", 0) + 3 * P.getInt("count_gift_4_point", 0);
        if (points <= LowPoint4LogVipAds) return;
        int milestone = StepPoint4LogVipAds == 0 ? 0 : points / StepPoint4LogVipAds * StepPoint4LogVipAds;
        if (milestone == P.getInt("point_last_log_vipads", 0)) return;
        P.setInt("point_last_log_vipads", milestone);
        FIRhelper.logEvent(string.Format("SR_{0:000}", milestone));
    }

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

    /// <summary>Whether the device reports a network connection.</summary>
    public static bool isConnected => !Game.GameSettings.Current.AdOffline;

    private static int deviceApiLevel => Game.GameSettings.Current.AdDeviceApiLevel;

    // ======================================================================
    // banners
    // ======================================================================

    public void showBanner(AD_BANNER_POS location, int width, float _dxCenter)
    {
        if (isNoAdsTime()) return;
        if (P.getInt("android_build_ver_show_bn", 0) > deviceApiLevel) return;
        typeBn = 0;
        isShowBanner = true;
        bnLocation = location;
        bannerWidth = width;
        dxCenter = _dxCenter;
        if (listStepShowBNCircle.Count == 0 && listStepShowBNRe.Count == 0) initListBN();
        if (idxBNShowCircle >= listStepShowBNCircle.Count) idxBNShowCircle = 0;
        idxBNLoad = 0;
        if (listStepShowBNCircle.Count > 0) { stepBNLoad = 0; countBNLoad = listStepShowBNCircle.Count; }
        else { stepBNLoad = 1; countBNLoad = listStepShowBNRe.Count; }
        showBNCircle(0);
    }

    private void showBNCircle(int type)
    {
        AdsBase? a = null;
        if (countBNLoad >= 1)
        {
            if (stepBNLoad == 0)
            {
                var c = listStepShowBNCircle;
                if (c.Count > 0)
                {
                    int i = idxBNShowCircle % c.Count;
                    a = c[i];
                    idxBNShowCircle = (i + 1) % c.Count;
                }
                countBNLoad--;
                if (countBNLoad == 0) { stepBNLoad = 1; idxBNLoad = 0; countBNLoad = listStepShowBNRe.Count; }
            }
            else
            {
                var r = listStepShowBNRe;
                if (r.Count > 0)
                {
                    int i = idxBNLoad % r.Count;
                    a = r[i];
                    idxBNLoad = i + 1;
                }
                countBNLoad--;
            }
        }
        if (a == null)
        {
            FIRhelper.logEvent("ErrShowBanner");
            return;
        }
        typeBnShowing = a.adsType;
        a.showBanner(type, (int)bnLocation, bannerWidth, st =>
        {
            if (st == AD_State.AD_LOAD_OK || st == AD_State.AD_SHOW) stateMybanner = -1;
            else if (st == AD_State.AD_LOAD_FAIL && isShowBanner) showBNCircle(type);
        }, dxCenter);
        if (!isCallReloadBanner)
        {
            isCallReloadBanner = true;
            tbnLoadFail = tbnLoadOk = now;
            StartCoroutine(reloadBanner());
        }
    }

    /// <summary>Banner watchdog: every 20 s, re-shows a banner that failed and never loaded.</summary>
    private IEnumerator reloadBanner()
    {
        while (true)
        {
            yield return new WaitRealtime(20f);
            if (!isConnected) continue;
            long t = now;
            if (statusLoadBanner == 1)
            {
                if (t - tbnLoadOk > 60000) { statusLoadBanner = 0; tbnLoadOk = tbnLoadFail = t; }
            }
            else if (statusLoadBanner == -1 && t - tbnLoadFail >= 20000 && !isLoadBannerok)
            {
                statusLoadBanner = 0;
                tbnLoadFail = t;
                if (isShowBanner)
                {
                    Log.Info("ads helper destroy banner and reshow");
                    destroyBanner(0);
                    showBanner(bnLocation, bannerWidth, dxCenter);
                }
            }
        }
    }

    public void onBannerLoadOk(int adsType)
    {
        statusLoadBanner = 1;
        isLoadBannerok = true;
        tbnLoadOk = tbnLoadFail = now;
    }

    public void onBannerLoadFail(int adsType)
    {
        if (statusLoadBanner == -1) return;
        statusLoadBanner = -1;
        tbnLoadFail = now;
    }

    public void hideBanner(int type)
    {
        isShowBanner = false;
        foreach (var a in _registry) a.hideBanner(type);
    }

    public void destroyBanner(int type)
    {
        isShowBanner = false;
        foreach (var a in _registry)
        {
            a.hideBanner(type);
            a.destroyBanner(type);
        }
    }

    // ======================================================================
    // open ads and pause
    // ======================================================================

    /// <summary>Whether an app-open advertisement may be shown now (first start or a return to the foreground).</summary>
    public bool isShowOpenAds(bool isShowFirst)
    {
        int showat = P.getInt("cf_open_ad_showat", -1);
        int count = P.getInt("mem_gl_count_play", 0);
        int lv = P.getInt("cf_open_ad_level_show", 3);
        int first = P.getInt("cf_open_ad_show_firstopen", 0);
        int level = GameRes.Level;
        Log.Info(string.Format("mysdk: isShowOpenAds cfcountopenshow={0}, countopenshow={1}, cflv={2}, lv={3}, cfshowfirst={4}, isfirst={5}",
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
