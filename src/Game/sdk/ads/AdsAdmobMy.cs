/*
 * Loads and shows AdMob interstitials, rewarded videos and one banner through a client obtained
 * from a bridge. Start builds the unit lists and wires the bridge; a load call stores its callback
 * and asks the client, and the Ev methods take the outcome, then report it, step to the next unit
 * or retry. Interstitials and banners walk a list of units, while rewarded videos have a single
 * one. Load callbacks are cleared from their field before they run, so a callback may itself start
 * a new load.
 */
using Engine;

namespace plexon.sdk;

/// <summary>One price-floor step: an AdMob ad unit id.</summary>
public sealed class AdsECPM
{
    public string adsid;
    /// <summary>For banners: this unit has loaded a banner before.</summary>
    public bool isLoaded;
    public AdsECPM(string id) { adsid = id; }
}

/// <summary>The in-house AdMob adapter (registry key 0) with floor-eCPM stepping: an ordered list of ad units,
/// one per price floor, tried from the highest floor down, ending with the adapter's own default unit.</summary>
public class AdsAdmobMy : AdsBase
{
    public List<AdsECPM> listBannerEcpm = new();
    public List<AdsECPM> listFullEcpm = new();
    public int idxCurrEcpmBN, idxCurrEcpmFull;
    /// <summary>
    /// True from a banner request until its last step settles; meanwhile showBanner only updates
    /// the position and loadBanner only replaces the callback.
    /// </summary>
    public bool isProcessShowBN;
    public float membnDxCenter;

    public const string AdmobPrefix = "ca-app-pub";

    public override string getname() => "adsmobMy";

    protected virtual AdsAdmobMyIF? client => AdsAdmobMyBridge.Instance?.adsAdmobIF;
    protected virtual void wireBridge(bool on) => AdsAdmobMyBridge.wire(this, on);
    /// <summary>Floor lists from the configuration (the low-floor variant has none).</summary>
    protected virtual bool useFloors => adsType == 0;
    /// <summary>App-open requests and static-ads mode load the app-open unit (the low-floor variant always
    /// loads its interstitial unit).</summary>
    protected virtual bool useAppOpenUnit => true;
    private bool iPad => false;

    public override void AdsAwake() { isEnable = true; }

    public override void InitAds()
    {
        client?.Initialize();
        isEnable = true;
    }

    private bool _wired;

    public override void Start()
    {
        initECPMFloor();
        // _wired pairs each wiring with one unwiring, even if Start or OnDestroy runs twice.
        if (!_wired) { wireBridge(true); _wired = true; }
    }

    public override void OnDestroy()
    {
        if (_wired) { wireBridge(false); _wired = false; }
    }

    /// <summary>Builds the banner and interstitial floor steps from the configuration, each list ending with
    /// the adapter's own unit.</summary>
    public void initECPMFloor()
    {
        listBannerEcpm.Clear();
        listFullEcpm.Clear();
        if (useFloors)
        {
            try
            {
                addSteps(listBannerEcpm, config?.stepFloorECPMBanner);
                addSteps(listFullEcpm, config?.stepFloorECPMFull);
            }
            catch (Exception e)
            {
                Log.Error("mysdk: adsmobMy floor steps err=" + e.Message);
                // A failure midway could leave half a list, so both are emptied and only the
                // adapter's own units are used.
                listBannerEcpm.Clear();
                listFullEcpm.Clear();
            }
        }
        listBannerEcpm.Add(new AdsECPM(bannerId));
        listFullEcpm.Add(new AdsECPM(fullId));
        idxCurrEcpmBN = 0;
        idxCurrEcpmFull = 0;
    }

    /// <summary>
    /// Keeps the configured order without sorting, so the text must name the highest floor first.
    /// "ca-app-a;x;ca-app-b" gives two steps, and the adapter's own unit makes three; pieces are
    /// not trimmed, so a leading space drops one.
    /// </summary>
    private static void addSteps(List<AdsECPM> list, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var piece in text.Split(';'))
            if (piece.StartsWith("ca-app", StringComparison.Ordinal)) list.Add(new AdsECPM(piece));
    }

    // ---------------- interstitial ----------------

    public override void loadFull(bool isSplashAds, AdCallBack? cb)
    {
        if (isSplashAds && splashId.Length < 10) isSplashAds = false;
        idxCurrEcpmFull = 0;
        // Replaces any callback still waiting, so when a load is already running only the newest
        // caller hears its result.
        cbFullLoad = cb;
        if (isFullLoaded)
        {
            // already loaded: the caller hears so now, as from every other adapter
            cbFullLoad = null;
            cb?.Invoke(AD_State.AD_LOAD_OK);
            return;
        }
        if (isFullLoading) return;
        FullTryLoad = 0;
        tryLoadFull(isSplashAds);
    }

    /// <summary>
    /// Asks for the current unit, or reports AD_LOAD_FAIL once the retries are used up. The retry
    /// count grows only after the last unit fails, and the index stays there: with units A, B, C
    /// and toTryLoad 2 the requests are A, B, C, C, and then the failure is reported.
    /// </summary>
    public override void tryLoadFull(bool isSplashAds)
    {
        if (FullTryLoad >= toTryLoad)
        {
            var c = cbFullLoad; cbFullLoad = null;
            c?.Invoke(AD_State.AD_LOAD_FAIL);
            return;
        }
        if (listFullEcpm.Count == 0) listFullEcpm.Add(new AdsECPM(fullId));
        if (idxCurrEcpmFull >= listFullEcpm.Count) idxCurrEcpmFull = listFullEcpm.Count - 1;
        isSplash = useAppOpenUnit && isSplashAds && splashId.Length >= 10;
        string unit = isSplash ? splashId : listFullEcpm[idxCurrEcpmFull].adsid;
        // Static-ads mode overrides the chosen step with splashId, accepting 6 characters where a
        // splash request needs 10; isSplash stays as set above.
        if (useAppOpenUnit && advhelper != null && advhelper.isChangeToStaticAds && splashId.Length >= 6) unit = splashId;
        if (!unit.Contains(AdmobPrefix))
        {
            // not an AdMob unit: nothing can be loaded, and nothing is said
            isFullLoading = false;
            isFullLoaded = false;
            return;
        }
        isFullLoading = true;
        isFullLoaded = false;
        timeLoadFull = SdkClock.Now();
        client?.loadFull(unit);
    }

    internal void onFullLoadedEv()
    {
        FullTryLoad = 0;
        isFullLoading = false;
        isFullLoaded = true;
        var c = cbFullLoad; cbFullLoad = null;
        c?.Invoke(AD_State.AD_LOAD_OK);
    }

    internal void onFullLoadFailEv(string err)
    {
        isFullLoading = false;
        isFullLoaded = false;
        if (idxCurrEcpmFull < listFullEcpm.Count - 1)
        {
            // More units remain, so the next is tried at once without using up a retry. Passing
            // false makes a failed splash request continue as an ordinary interstitial.
            idxCurrEcpmFull++;
            tryLoadFull(false);
        }
        else
        {
            // The last unit failed: one retry is counted and the request repeated through
            // AdsProcessCB, rather than by recursing inside the failure event.
            AdsProcessCB.Add(() => { FullTryLoad++; tryLoadFull(false); }, 0.01f);
        }
    }

    public override int getFullLoaded(bool isSplashAds) => isFullLoaded ? 1 : 0;

    public override bool showFull(bool isSplashAds, AdCallBack? cb)
    {
        cbFullShow = null;
        if (!isFullLoaded) return false;
        FullTryLoad = 0;
        // A loaded ad can be shown once, so the flag drops before the client is called. Returning
        // true means the show was requested; its outcome comes through cb.
        isFullLoaded = false;
        cbFullShow = cb;
        client?.showFull();
        return true;
    }

    internal void onFullShowedEv() { }

    internal void onFullFailedToShowEv(string err)
    {
        isFullLoading = false;
        isFullLoaded = false;
        var c = cbFullShow;
        cbFullShow = null;
        AdsProcessCB.Add(() => { c?.Invoke(AD_State.AD_SHOW_FAIL); onFullClose(); }, 0.01f);
    }

    internal void onFullDismissedEv()
    {
        isFullLoading = false;
        var c = cbFullShow;
        AdsProcessCB.Add(() => { c?.Invoke(AD_State.AD_CLOSE); onFullClose(); }, 0.01f);
        FullTryLoad = 0;
        cbFullShow = null;
    }

    // ---------------- rewarded ----------------

    public override void loadGift(AdCallBack? cb)
    {
        cbGiftLoad = cb;
        if (isGiftLoaded)
        {
            cbGiftLoad = null;
            cb?.Invoke(AD_State.AD_LOAD_OK);
            return;
        }
        if (isGiftLoading) return;
        GiftTryLoad = 0;
        tryloadGift();
    }

    /// <summary>
    /// There is one rewarded unit, so each failure counts as a try: toTryLoad 3 gives three
    /// requests, then AD_LOAD_FAIL. A limit of 0 fails without asking the client.
    /// </summary>
    public override void tryloadGift()
    {
        if (GiftTryLoad < toTryLoad)
        {
            isGiftLoading = true;
            isGiftLoaded = false;
            timeLoadGift = SdkClock.Now();
            client?.loadGift(giftId);
        }
        else
        {
            var c = cbGiftLoad; cbGiftLoad = null;
            c?.Invoke(AD_State.AD_LOAD_FAIL);
        }
    }

    internal void onGiftLoadedEv()
    {
        GiftTryLoad = 0;
        isGiftLoading = false;
        isGiftLoaded = true;
        var c = cbGiftLoad; cbGiftLoad = null;
        c?.Invoke(AD_State.AD_LOAD_OK);
    }

    internal void onGiftLoadFailEv(string err)
    {
        isGiftLoading = false;
        isGiftLoaded = false;
        AdsProcessCB.Add(() => { GiftTryLoad++; tryloadGift(); }, 0.1f);
    }

    public override bool getGiftLoaded() => isGiftLoaded;

    public override bool showGift(AdCallBack? cb)
    {
        cbGiftShow = null;
        if (!isGiftLoaded) return false;
        isGiftLoaded = false;
        cbGiftShow = cb;
        client?.showGift();
        return true;
    }

    internal void onGiftShowedEv()
    {
        GiftTryLoad = 0;
        post(cbGiftShow, AD_State.AD_SHOW);
    }

    /// <summary>
    /// Only records that the reward was earned; the caller is told nothing here, and the ad's
    /// dismissal goes on to finishGiftShow.
    /// </summary>
    internal void onGiftRewardEv() { isRewardCom = true; }

    internal void onGiftFailedToShowEv(string err)
    {
        isGiftLoading = false;
        isGiftLoaded = false;
        var c = cbGiftShow;
        cbGiftShow = null;
        // The caller gets two states for one failed show, AD_REWARD_FAIL and then AD_SHOW_FAIL, so
        // its callback must cope with both.
        AdsProcessCB.Add(() => { c?.Invoke(AD_State.AD_REWARD_FAIL); c?.Invoke(AD_State.AD_SHOW_FAIL); onGiftClose(); });
    }

    internal void onGiftDismissedEv()
    {
        finishGiftShow();
    }

    // ---------------- banner (kind 0) ----------------

    public override bool showBanner(int type, int pos, int width, AdCallBack? cb, float dxCenter)
    {
        // The index is reset only when no request is open, because the load events use it to find
        // the unit that answered.
        if (!isProcessShowBN) idxCurrEcpmBN = 0;
        var b = dicBanner[0];
        b.isBNShow = true;
        b.posBanner = pos;
        bnWidth = width;
        membnDxCenter = dxCenter;
        if (isProcessShowBN)
        {
            client?.setBannerPos(pos, dxCenter);
            return false;
        }
        // The first unit in list order that has loaded before is shown directly, and the caller
        // gets AD_SHOW. With none, a load starts and its result comes to cb later.
        var had = listBannerEcpm.FirstOrDefault(e => e.isLoaded);
        if (had != null)
        {
            client?.showBanner(had.adsid, pos, iPad, dxCenter);
            post(cb, AD_State.AD_SHOW);
            return true;
        }
        loadBanner(0, cb);
        return false;
    }

    public override void loadBanner(int type, AdCallBack? cb)
    {
        cbBanner = cb;
        if (isProcessShowBN) return;
        BNTryLoad = 0;
        tryLoadBanner(0);
    }

    public override void tryLoadBanner(int type)
    {
        if (listBannerEcpm.Count == 0) listBannerEcpm.Add(new AdsECPM(bannerId));
        if (idxCurrEcpmBN >= listBannerEcpm.Count) idxCurrEcpmBN = 0;
        isProcessShowBN = true;
        var b = dicBanner[0];
        b.isBNLoading = true;
        b.isBNloaded = false;
        timeLoadBN = SdkClock.Now();
        client?.showBanner(listBannerEcpm[idxCurrEcpmBN].adsid, b.posBanner, iPad, membnDxCenter);
    }

    internal void onBannerLoadedEv()
    {
        if (idxCurrEcpmBN < listBannerEcpm.Count) listBannerEcpm[idxCurrEcpmBN].isLoaded = true;
        isProcessShowBN = false;
        var b = dicBanner[0];
        b.isBNLoading = false;
        b.isBNloaded = true;
        b.isBNHasLoaded = true;
        var c = cbBanner; cbBanner = null;
        c?.Invoke(AD_State.AD_LOAD_OK);
        advhelper?.onBannerLoadOk(adsType);
    }

    internal void onBannerLoadFailEv(string err)
    {
        // A failure with no open request is ignored, such as one arriving after the load already
        // succeeded.
        if (!isProcessShowBN) return;
        var b = dicBanner[0];
        // Steps on only while the banner is still wanted: hideBanner clears isBNShow, so a later
        // failure ends the run with AD_LOAD_FAIL.
        if (b.isBNShow && idxCurrEcpmBN < listBannerEcpm.Count - 1)
        {
            idxCurrEcpmBN++;
            if (!listBannerEcpm[idxCurrEcpmBN].isLoaded)
            {
                tryLoadBanner(0);
                return;
            }
            // The next unit has loaded before, so success is reported without requesting it again,
            // and the index returns to 0 below.
            var ok = cbBanner; cbBanner = null;
            var h = advhelper;
            AdsProcessCB.Add(() => { ok?.Invoke(AD_State.AD_LOAD_OK); h?.onBannerLoadOk(adsType); });
        }
        else
        {
            var fail = cbBanner; cbBanner = null;
            var h = advhelper;
            AdsProcessCB.Add(() => { fail?.Invoke(AD_State.AD_LOAD_FAIL); h?.onBannerLoadFail(adsType); });
        }
        idxCurrEcpmBN = 0;
        isProcessShowBN = false;
        b.isBNLoading = false;
    }

    public override void hideBanner(int type)
    {
        dicBanner[0].isBNShow = false;
        client?.hideBanner();
    }

    /// <summary>
    /// Also clears the load flags, which hideBanner keeps; the isLoaded marks in listBannerEcpm
    /// survive both.
    /// </summary>
    public override void destroyBanner(int type)
    {
        var b = dicBanner[0];
        b.isBNLoading = false;
        b.isBNloaded = false;
        b.isBNShow = false;
        client?.hideBanner();
    }

    // natives are not supported
    public override void loadNative(AdCallBack? cb) { }
    public override bool showNative(UiRect pos, AdCallBack? cb) => false;
}

/// <summary>The low-floor AdMob adapter (registry key 10): one interstitial unit, one rewarded unit, no floor
/// steps and no static-ads handling; it talks through its own bridge and client.</summary>
public sealed class AdsAdmobMyLow : AdsAdmobMy
{
    public override string getname() => "adsmobMyLow";
    protected override AdsAdmobMyIF? client => AdsAdmobMyLowBridge.Instance?.adsAdmobIF;
    protected override void wireBridge(bool on) => AdsAdmobMyLowBridge.wire(this, on);
    /// <summary>
    /// Both lists then hold just the adapter's own unit, so an interstitial failure goes straight
    /// to a counted retry.
    /// </summary>
    protected override bool useFloors => false;
    /// <summary>
    /// Makes tryLoadFull skip both uses of splashId, so splash and static-ads requests load fullId.
    /// </summary>
    protected override bool useAppOpenUnit => false;
}
