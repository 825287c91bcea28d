using System.Collections;
using Engine;

namespace plexon.sdk;

/// <summary>What the mediation SDK tells about a loaded or shown ad.</summary>
public sealed class MaxAdInfo
{
    public string AdUnitIdentifier = "";
    /// <summary>The network that filled the ad ("AppLovin", "Google AdMob", "Facebook", ...).</summary>
    public string NetworkName = "";
    public double Revenue;
}

public enum MaxBannerPosition { TopCenter, BottomCenter }

/// <summary>The AppLovin MAX mediation SDK as the adapter uses it. Its events are raised on the main thread
/// (the SDK's own plugin layer moves them there from its threads).</summary>
public interface IMaxSdk
{
    event Action? OnSdkInitializedEvent;
    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    bool IsInitialized { get; }

    // interstitial and app-open units
    event Action<string, MaxAdInfo>? OnInterstitialLoadedEvent;
    event Action<string, string>? OnInterstitialLoadFailedEvent;
    event Action<string, MaxAdInfo>? OnInterstitialDisplayedEvent;
    event Action<string, string, MaxAdInfo>? OnInterstitialAdFailedToDisplayEvent;
    event Action<string, MaxAdInfo>? OnInterstitialHiddenEvent;
    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    // rewarded
    event Action<string, MaxAdInfo>? OnRewardedAdLoadedEvent;
    event Action<string, string>? OnRewardedAdLoadFailedEvent;
    event Action<string, MaxAdInfo>? OnRewardedAdDisplayedEvent;
    event Action<string, string, MaxAdInfo>? OnRewardedAdFailedToDisplayEvent;
    event Action<string, MaxAdInfo>? OnRewardedAdHiddenEvent;
    event Action<string, MaxAdInfo>? OnRewardedAdReceivedRewardEvent;
    event Action<string, MaxAdInfo>? OnRewardedAdClickedEvent;
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    // banner
    event Action<string, MaxAdInfo>? OnBannerAdLoadedEvent;
    event Action<string, string>? OnBannerAdLoadFailedEvent;
    void CreateBanner(string adUnitId, MaxBannerPosition position);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void UpdateBannerPosition(string adUnitId, MaxBannerPosition position);
    void DestroyBanner(string adUnitId);
}

/// <summary>The AppLovin MAX adapter (registry key 6). It holds back or rejects ads filled by AppLovin's own
/// network at low levels, as the remote configuration's <c>stateShowAppLlovin</c> says.</summary>
public sealed class AdsMax : AdsBase
{
    /// <summary>The mediation SDK (set by the scene).</summary>
    public IMaxSdk? sdk;

    public bool isAdsInited;
    public long timeLoadFull4Wait, timeLoadGift4Wait;
    public int fullReloadWithApplovin = 1, giftReloadWithApplovin = 1;
    public string nameFullCurr = "", nameGiftCurr = "";
    /// <summary>Hold-back window of an AppLovin-filled ad, in milliseconds.</summary>
    public int timewaitload = 60000;

    /// <summary>Name of the third mediated network, reported as type 2.</summary>
    public const string ThirdNetworkName = "Mintegral";

    private Routine? _giftTimeout;
    private bool _subscribed;

    public override string getname() => "max";

    public override void AdsAwake() { isEnable = true; }

    public override void OnDestroy() => unsubscribe();

    // ---------------- configuration helpers ----------------

    private int stateApl => config?.stateShowAppLlovin ?? 0;
    private int levelApl => config?.levelShowAppLovin ?? 10;
    private bool lowFull => advhelper != null && advhelper.level4ApplovinFull < levelApl;
    private bool lowGift => advhelper != null && advhelper.level4ApplovinGift < levelApl;
    private bool fullHeld => stateApl == 1 && lowFull && AdsClock.Now() - timeLoadFull4Wait < timewaitload;
    private bool giftHeld => stateApl == 1 && lowGift && AdsClock.Now() - timeLoadGift4Wait < timewaitload;
    private bool loadOtherWhenNotReady => (config?.loadOtherWhenLoadedApplovinButNotReady ?? 0) != 0;

    /// <summary>Registry key of the network that filled an ad.</summary>
    public static int getAdsType(string? name)
    {
        name ??= "";
        if (name.Contains("Google AdMob")) return 0;
        if (name.Contains("Facebook")) return 1;
        if (name.Contains(ThirdNetworkName)) return 2;
        return 6;
    }

    private bool splashUsable => splashId.Length >= 10;

    // ---------------- start-up ----------------

    public override void InitAds()
    {
        isAdsInited = false;
        isEnable = true;
        if (sdk == null) { Log.Warn("mysdk: max adapter has no SDK"); return; }
        sdk.OnSdkInitializedEvent -= onSdkInitialized;
        sdk.OnSdkInitializedEvent += onSdkInitialized;
        sdk.SetSdkKey(appId);
        sdk.InitializeSdk();
    }

    private void onSdkInitialized()
    {
        if (Destroyed) return;
        isAdsInited = true;
        subscribe();
        if (advhelper.Alive())
        {
            advhelper.loadFull4ThisTurn(false, 99, false, null);
            advhelper.loadGift4ThisTurn(99, null);
        }
    }

    private void subscribe()
    {
        if (sdk == null || _subscribed) return;
        _subscribed = true;
        sdk.OnBannerAdLoadedEvent += onBannerLoaded;
        sdk.OnBannerAdLoadFailedEvent += onBannerLoadFailed;
        sdk.OnInterstitialLoadedEvent += onFullLoaded;
        sdk.OnInterstitialLoadFailedEvent += onFullLoadFailed;
        sdk.OnInterstitialDisplayedEvent += onFullDisplayed;
        sdk.OnInterstitialAdFailedToDisplayEvent += onFullDisplayFailed;
        sdk.OnInterstitialHiddenEvent += onFullHidden;
        sdk.OnRewardedAdLoadedEvent += onGiftLoaded;
        sdk.OnRewardedAdLoadFailedEvent += onGiftLoadFailed;
        sdk.OnRewardedAdDisplayedEvent += onGiftDisplayed;
        sdk.OnRewardedAdFailedToDisplayEvent += onGiftDisplayFailed;
        sdk.OnRewardedAdHiddenEvent += onGiftHidden;
        sdk.OnRewardedAdReceivedRewardEvent += onGiftReward;
        sdk.OnRewardedAdClickedEvent += onGiftClicked;
    }

    private void unsubscribe()
    {
        if (sdk == null) return;
        sdk.OnSdkInitializedEvent -= onSdkInitialized;
        if (!_subscribed) return;
        _subscribed = false;
        sdk.OnBannerAdLoadedEvent -= onBannerLoaded;
        sdk.OnBannerAdLoadFailedEvent -= onBannerLoadFailed;
        sdk.OnInterstitialLoadedEvent -= onFullLoaded;
        sdk.OnInterstitialLoadFailedEvent -= onFullLoadFailed;
        sdk.OnInterstitialDisplayedEvent -= onFullDisplayed;
        sdk.OnInterstitialAdFailedToDisplayEvent -= onFullDisplayFailed;
        sdk.OnInterstitialHiddenEvent -= onFullHidden;
        sdk.OnRewardedAdLoadedEvent -= onGiftLoaded;
        sdk.OnRewardedAdLoadFailedEvent -= onGiftLoadFailed;
        sdk.OnRewardedAdDisplayedEvent -= onGiftDisplayed;
        sdk.OnRewardedAdFailedToDisplayEvent -= onGiftDisplayFailed;
        sdk.OnRewardedAdHiddenEvent -= onGiftHidden;
        sdk.OnRewardedAdReceivedRewardEvent -= onGiftReward;
        sdk.OnRewardedAdClickedEvent -= onGiftClicked;
    }

    // ---------------- interstitial ----------------

    public override void loadFull(bool isSplashAds, AdCallBack? cb)
    {
        if (isSplashAds && !splashUsable) isSplashAds = false;
        fullReloadWithApplovin = config?.tryloadApplovin ?? 1;
        cbFullLoad = cb;
        if (!isFullLoading && !isFullLoaded)
        {
            FullTryLoad = 0;
            tryLoadFull(isSplashAds);
        }
        else if (isFullLoading)
        {
            // the pending load answers the latest caller
        }
        else if (fullHeld || getFullLoaded(isSplashAds) < 1)
        {
            var c = cbFullLoad; cbFullLoad = null;
            post(c, AD_State.AD_LOAD_OK_WAIT);
        }
        else
        {
            var c = cbFullLoad; cbFullLoad = null;
            c?.Invoke(AD_State.AD_LOAD_OK);
        }
    }

    public override void tryLoadFull(bool isSplashAds)
    {
        if (isAdsInited && sdk != null && FullTryLoad < toTryLoad)
        {
            isFullLoading = true;
            isFullLoaded = false;
            adsFullSubType = -1;
            isSplash = isSplashAds && splashUsable;
            timeLoadFull = AdsClock.Now();
            sdk.LoadInterstitial(isSplash ? splashId : fullId);
        }
        else
        {
            var c = cbFullLoad; cbFullLoad = null;
            c?.Invoke(AD_State.AD_LOAD_FAIL);
        }
    }

    private bool isOurFullUnit(string unit) => unit == fullId || (splashId.Length > 0 && unit == splashId);

    private void onFullLoaded(string unit, MaxAdInfo info)
    {
        if (!isOurFullUnit(unit)) return;
        nameFullCurr = info.NetworkName ?? "";
        adsFullSubType = getAdsType(nameFullCurr);
        timeLoadFull4Wait = 0;
        int status = 0;
        if (nameFullCurr == "AppLovin" && lowFull)
        {
            if (stateApl == 3 && fullReloadWithApplovin > 0) { status = 3; fullReloadWithApplovin--; }
            else if (stateApl == 1) { status = 1; timeLoadFull4Wait = AdsClock.Now(); }
        }
        FullTryLoad = 0;
        isFullLoading = false;
        isFullLoaded = status != 3;
        if (status == 3) SdkUtil.logd("mysdk: max full discard AppLovin ad at level " + advhelper.level4ApplovinFull);
        AdsProcessCB.Add(() =>
        {
            var c = cbFullLoad; cbFullLoad = null;
            if (c == null) return;
            if (status == 3)
            {
                // the replacement answers the same caller
                cbFullLoad = c;
                tryLoadFull(false);
                return;
            }
            if (status == 1) c(AD_State.AD_LOAD_OK_WAIT);
            else if (loadOtherWhenNotReady && !(sdk?.IsInterstitialReady(unit) ?? false)) c(AD_State.AD_LOAD_OK_WAIT);
            else c(AD_State.AD_LOAD_OK);
        });
    }

    private void onFullLoadFailed(string unit, string error)
    {
        if (!isOurFullUnit(unit)) return;
        isFullLoading = false;
        isFullLoaded = false;
        AdsProcessCB.Add(() =>
        {
            FullTryLoad++;
            tryLoadFull(false);
        }, 0.1f);
    }

    private bool ready(string unit) => sdk != null && !string.IsNullOrEmpty(unit) && sdk.IsInterstitialReady(unit);

    public override int getFullLoaded(bool isSplashAds)
    {
        if (isSplashAds && !splashUsable) isSplashAds = false;
        if (!isFullLoaded) return 0;
        int r;
        if (isSplashAds) r = ready(splashId) ? 2 : ready(fullId) ? 1 : 0;
        else r = ready(fullId) ? 1 : (splashUsable && ready(splashId)) ? 2 : 0;
        if (r > 0 && fullHeld) r = 0;
        return r;
    }

    public override bool showFull(bool isSplashAds, AdCallBack? cb)
    {
        if (isSplashAds && !splashUsable) isSplashAds = false;
        cbFullShow = null;
        int r = getFullLoaded(isSplashAds);
        if (r <= 0) return false;
        FullTryLoad = 0;
        isFullLoaded = false;
        cbFullShow = cb;
        sdk!.ShowInterstitial(r == 2 ? splashId : fullId);
        return true;
    }

    private void onFullDisplayed(string unit, MaxAdInfo info)
    {
        if (!isOurFullUnit(unit)) return;
        if (cbFullShow != null) post(cbFullShow, AD_State.AD_SHOW);
    }

    private void onFullDisplayFailed(string unit, string error, MaxAdInfo info)
    {
        if (!isOurFullUnit(unit)) return;
        isFullLoading = false;
        isFullLoaded = false;
        var c = cbFullShow;
        if (c == null) return;
        cbFullShow = null;
        AdsProcessCB.Add(() => { c(AD_State.AD_SHOW_FAIL); onFullClose(); });
    }

    private void onFullHidden(string unit, MaxAdInfo info)
    {
        if (!isOurFullUnit(unit)) return;
        isFullLoading = false;
        isFullLoaded = false;
        var c = cbFullShow;
        AdsProcessCB.Add(() => { c?.Invoke(AD_State.AD_CLOSE); onFullClose(); }, 0.05f);
        FullTryLoad = 0;
        cbFullShow = null;
    }

    // ---------------- rewarded ----------------

    public override void loadGift(AdCallBack? cb)
    {
        giftReloadWithApplovin = config?.tryloadApplovin ?? 1;
        cbGiftLoad = cb;
        if (!isGiftLoading && !isGiftLoaded)
        {
            GiftTryLoad = 0;
            tryloadGift();
        }
        else if (isGiftLoaded)
        {
            var c = cbGiftLoad; cbGiftLoad = null;
            if (giftHeld) post(c, AD_State.AD_LOAD_OK_WAIT);
            else c?.Invoke(AD_State.AD_LOAD_OK);
        }
    }

    public override void tryloadGift()
    {
        if (isAdsInited && sdk != null && GiftTryLoad < toTryLoad)
        {
            isGiftLoading = true;
            isGiftLoaded = false;
            sdk.LoadRewardedAd(giftId);
            timeLoadGift = AdsClock.Now();
            _giftTimeout?.Stop();
            _giftTimeout = StartCoroutine(giftLoadTimeout());
        }
        else
        {
            var c = cbGiftLoad; cbGiftLoad = null;
            c?.Invoke(AD_State.AD_LOAD_FAIL);
        }
    }

    /// <summary>Abandons a rewarded load that does not answer: 15 s the first time in a run, 45 s later on.</summary>
    private IEnumerator giftLoadTimeout()
    {
        for (int i = 0; i < tLoadGiftErr; i++)
        {
            yield return new WaitRealtime(1f);
            if (!isGiftLoading)
            {
                tLoadGiftErr = 45;
                yield break;
            }
            if (tLoadGiftErr == i + 1 && timeLoadGift > 0)
            {
                SdkUtil.logd("mysdk: max gift load timeout after " + tLoadGiftErr + " s");
                tLoadGiftErr = 45;
                timeLoadGift = 0;
                isGiftLoading = false;
                isGiftLoaded = false;
                GiftTryLoad++;
                _giftTimeout = null;
                tryloadGift();
                yield break;
            }
        }
    }

    private void onGiftLoaded(string unit, MaxAdInfo info)
    {
        if (unit != giftId) return;
        timeLoadGift = 0;
        timeLoadGift4Wait = 0;
        isGiftLoading = false;
        isGiftLoaded = true;
        nameGiftCurr = info.NetworkName ?? "";
        tLoadGiftErr = 45;
        GiftTryLoad = 0;
        int status = 0;
        if (nameGiftCurr == "AppLovin" && lowGift)
        {
            if (stateApl == 3 && giftReloadWithApplovin > 0) { status = 3; giftReloadWithApplovin--; }
            else if (stateApl == 1) { status = 1; timeLoadGift4Wait = AdsClock.Now(); }
        }
        if (status == 3)
        {
            isGiftLoaded = false;
            SdkUtil.logd("mysdk: max gift discard AppLovin ad at level " + advhelper.level4ApplovinGift);
        }
        AdsProcessCB.Add(() =>
        {
            var c = cbGiftLoad; cbGiftLoad = null;
            if (status == 3)
            {
                // the replacement answers the same caller
                cbGiftLoad = c;
                tryloadGift();
                return;
            }
            if (c == null) return;
            if (status == 1) c(AD_State.AD_LOAD_OK_WAIT);
            else if (loadOtherWhenNotReady && !(sdk?.IsRewardedAdReady(unit) ?? false)) c(AD_State.AD_LOAD_OK_WAIT);
            else c(AD_State.AD_LOAD_OK);
        });
    }

    private void onGiftLoadFailed(string unit, string error)
    {
        if (unit != giftId) return;
        isGiftLoading = false;
        isGiftLoaded = false;
        timeLoadGift = 0;
        tLoadGiftErr = 45;
        // the caller hears of the failure, so a preload walk moves on to the next network
        AdsProcessCB.Add(() =>
        {
            var c = cbGiftLoad; cbGiftLoad = null;
            c?.Invoke(AD_State.AD_LOAD_FAIL);
        }, 0.1f);
    }

    public override bool getGiftLoaded()
    {
        if (!isGiftLoaded || string.IsNullOrEmpty(giftId) || sdk == null || !sdk.IsRewardedAdReady(giftId)) return false;
        if (giftHeld) return false;
        if (stateApl == 2 && lowGift) return false;
        return true;
    }

    public override bool showGift(AdCallBack? cb)
    {
        if (!getGiftLoaded()) return false;
        cbGiftShow = cb;
        isGiftLoaded = false;
        sdk!.ShowRewardedAd(giftId);
        return true;
    }

    private void onGiftDisplayed(string unit, MaxAdInfo info)
    {
        if (unit != giftId) return;
        if (cbGiftShow != null) post(cbGiftShow, AD_State.AD_SHOW);
    }

    private void onGiftClicked(string unit, MaxAdInfo info) { if (unit == giftId) isRewardCom = true; }
    private void onGiftReward(string unit, MaxAdInfo info) { if (unit == giftId) isRewardCom = true; }

    private void onGiftDisplayFailed(string unit, string error, MaxAdInfo info)
    {
        if (unit != giftId) return;
        isGiftLoading = false;
        isGiftLoaded = false;
        var c = cbGiftShow;
        if (c == null) return;
        cbGiftShow = null;
        AdsProcessCB.Add(() => { c(AD_State.AD_REWARD_FAIL); c(AD_State.AD_SHOW_FAIL); onGiftClose(); });
    }

    private void onGiftHidden(string unit, MaxAdInfo info)
    {
        if (unit != giftId) return;
        finishGiftShow();
    }

    // ---------------- banner ----------------

    private static MaxBannerPosition mapPos(int pos) => pos == (int)AD_BANNER_POS.TOP ? MaxBannerPosition.TopCenter : MaxBannerPosition.BottomCenter;

    public override void loadBanner(int type, AdCallBack? cb)
    {
        cbBanner = cb;
        if (!dicBanner[0].isBNLoading)
        {
            BNTryLoad = 0;
            tryLoadBanner(0);
        }
    }

    public override void tryLoadBanner(int type)
    {
        if (!isAdsInited || sdk == null || BNTryLoad >= toTryLoad)
        {
            var c = cbBanner; cbBanner = null;
            c?.Invoke(AD_State.AD_LOAD_FAIL);
            return;
        }
        var b = dicBanner[0];
        b.isBNLoading = false;
        b.isBNloaded = true;
        sdk.CreateBanner(bannerId, mapPos(b.posBanner));
        timeLoadBN = AdsClock.Now();
        BNTryLoad = 0;
        if (b.isBNShow)
        {
            if (b.isShowing) sdk.UpdateBannerPosition(bannerId, mapPos(b.posBanner));
            else b.isShowing = true;
            sdk.ShowBanner(bannerId);
        }
        else
        {
            b.isShowing = false;
            sdk.HideBanner(bannerId);
        }
    }

    public override bool showBanner(int type, int pos, int width, AdCallBack? cb, float dxCenter)
    {
        var b = dicBanner[0];
        b.isBNShow = true;
        b.posBanner = pos;
        bnWidth = width;
        if (!b.isBNloaded)
        {
            loadBanner(0, cb);
            return false;
        }
        sdk?.UpdateBannerPosition(bannerId, mapPos(pos));
        sdk?.ShowBanner(bannerId);
        b.isShowing = true;
        return true;
    }

    public override void hideBanner(int type)
    {
        var b = dicBanner[0];
        b.isBNShow = false;
        b.isShowing = false;
        sdk?.HideBanner(bannerId);
    }

    public override void destroyBanner(int type)
    {
        hideBanner(type);
        var b = dicBanner[0];
        b.isBNLoading = false;
        b.isBNloaded = false;
        sdk?.DestroyBanner(bannerId);
    }

    private void onBannerLoaded(string unit, MaxAdInfo info)
    {
        if (unit != bannerId) return;
        var c = cbBanner; cbBanner = null;
        post(c, AD_State.AD_LOAD_OK);
        var h = advhelper;
        AdsProcessCB.Add(() => { if (h.Alive()) h.onBannerLoadOk(adsType); });
    }

    private void onBannerLoadFailed(string unit, string error)
    {
        if (unit != bannerId) return;
        var c = cbBanner; cbBanner = null;
        post(c, AD_State.AD_LOAD_FAIL);
        var h = advhelper;
        AdsProcessCB.Add(() => { if (h.Alive()) h.onBannerLoadFail(adsType); });
    }

    // ---------------- natives (not used) ----------------

    public override void tryLoadNative() { }
    public override void hideNative() { }
}
