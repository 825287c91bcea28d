/*
 * Connects the ads layer to the MAX SDK: start-up, event subscriptions, the AppLovin level rules
 * and the whole interstitial cycle. InitAds must run first; the SDK's initialised event then sets
 * isAdsInited, subscribes the handlers and asks advhelper for the first loads. loadFull stores a
 * callback and tryLoadFull sends the request, while the SDK's events update isFullLoading and
 * isFullLoaded and answer through the AdsProcessCB queue. App-open and interstitial units share
 * this path, its flags and its callbacks. OnDestroy removes the subscriptions.
 */
using Engine;

namespace plexon.sdk;

/// <summary>The AppLovin MAX adapter (registry key 6). It holds back or rejects ads filled by AppLovin's own
/// network at low levels, as the remote configuration's <c>stateShowAppLlovin</c> says.</summary>
public sealed partial class AdsMax : AdsBase
{
    /// <summary>The mediation SDK (set by the scene).</summary>
    public IMaxSdk? sdk;

    /// <summary>
    /// Gates the interstitial and rewarded requests: while false, they are answered with
    /// AD_LOAD_FAIL and nothing is sent.
    /// </summary>
    public bool isAdsInited;
    /// <summary>
    /// SDK clock times at which a low-level AppLovin ad arrived under state 1; the hold-back window
    /// counts from them.
    /// </summary>
    public long timeLoadFull4Wait, timeLoadGift4Wait;
    /// <summary>
    /// How many AppLovin fills may still be discarded under state 3. Each loadFull or loadGift call
    /// resets its own counter from the configuration, or to 1 without one.
    /// </summary>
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
    /// <summary>
    /// The comparison is strict: with a limit of 10, level 9 is low and level 10 is not. Without
    /// advhelper no level counts as low.
    /// </summary>
    private bool lowFull => advhelper != null && advhelper.level4ApplovinFull < levelApl;
    private bool lowGift => advhelper != null && advhelper.level4ApplovinGift < levelApl;
    /// <summary>
    /// With the default window, an ad stamped at 100000 is held up to 159999 and released at
    /// 160000. Reaching the level releases it earlier, because lowFull is read anew each time.
    /// </summary>
    private bool fullHeld => stateApl == 1 && lowFull && SdkClock.Now() - timeLoadFull4Wait < timewaitload;
    private bool giftHeld => stateApl == 1 && lowGift && SdkClock.Now() - timeLoadGift4Wait < timewaitload;
    private bool loadOtherWhenNotReady => (config?.loadOtherWhenLoadedApplovinButNotReady ?? 0) != 0;

    /// <summary>Registry key of the network that filled an ad.</summary>
    public static int getAdsType(string? name)
    {
        name ??= "";
        // Matches by substring and the first hit wins; a null or unknown name falls through to 6,
        // this adapter's own key.
        if (name.Contains("Google AdMob")) return 0;
        if (name.Contains("Facebook")) return 1;
        if (name.Contains(ThirdNetworkName)) return 2;
        return 6;
    }

    /// <summary>
    /// A shorter id counts as no app-open unit, and callers then fall back to the interstitial
    /// unit.
    /// </summary>
    private bool splashUsable => splashId.Length >= 10;

    // ---------------- start-up ----------------

    public override void InitAds()
    {
        isAdsInited = false;
        isEnable = true;
        if (sdk == null) { Log.Warn("mysdk: max adapter has no SDK"); return; }
        // Removed before it is added, so a repeated InitAds leaves a single subscription. It must
        // be in place before InitializeSdk, or an early event would be missed.
        sdk.OnSdkInitializedEvent -= onSdkInitialized;
        sdk.OnSdkInitializedEvent += onSdkInitialized;
        sdk.SetSdkKey(appId);
        sdk.InitializeSdk();
    }

    private void onSdkInitialized()
    {
        if (Destroyed) return;
        // Must come before the loads below, which fail at once while this is false; the handlers
        // are likewise attached first so that they receive the answers.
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
        // Without the flag, a second initialised event would attach each handler twice, and one
        // SDK event would then be processed twice.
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
        // Removed ahead of the flag check, because InitAds attaches it even if initialisation
        // never completes. The list below must mirror subscribe, or the SDK would keep calling a
        // destroyed adapter.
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
            // An ad is loaded but cannot be shown now: it is held back, or the SDK does not report
            // a unit ready. The caller is told to wait, and no new request goes out.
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
        // The budget check also ends the retry chain: onFullLoadFailed raises FullTryLoad and
        // calls back here until the caller gets AD_LOAD_FAIL.
        if (isAdsInited && sdk != null && FullTryLoad < toTryLoad)
        {
            isFullLoading = true;
            isFullLoaded = false;
            // Stays -1 until onFullLoaded learns which network filled the ad.
            adsFullSubType = -1;
            isSplash = isSplashAds && splashUsable;
            timeLoadFull = SdkClock.Now();
            sdk.LoadInterstitial(isSplash ? splashId : fullId);
        }
        else
        {
            var c = cbFullLoad; cbFullLoad = null;
            c?.Invoke(AD_State.AD_LOAD_FAIL);
        }
    }

    /// <summary>
    /// Both units are requested through the same SDK call, so events for either belong here; the
    /// handlers ignore other units.
    /// </summary>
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
            // Status 3 discards while reloads remain, 1 starts the hold-back, and 0 accepts. Once
            // the counter is 0 under state 3, an AppLovin ad is accepted after all, which keeps
            // the reloading finite.
            if (stateApl == 3 && fullReloadWithApplovin > 0) { status = 3; fullReloadWithApplovin--; }
            else if (stateApl == 1) { status = 1; timeLoadFull4Wait = SdkClock.Now(); }
        }
        // Gives the replacement of a discarded ad a full try budget.
        FullTryLoad = 0;
        isFullLoading = false;
        isFullLoaded = status != 3;
        if (status == 3) SdkUtil.logd("mysdk: max full discard AppLovin ad at level " + advhelper.level4ApplovinFull);
        AdsProcessCB.Add(() =>
        {
            var c = cbFullLoad; cbFullLoad = null;
            // With no caller waiting, a discarded ad is not replaced here; both flags are down, so
            // the next loadFull sends a request.
            if (c == null) return;
            if (status == 3)
            {
                // the replacement answers the same caller
                cbFullLoad = c;
                // The replacement comes from the interstitial unit, even if the discarded ad
                // filled the app-open unit.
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
            // Retries use the interstitial unit, so a failed app-open request falls back to it.
            // With toTryLoad at 3, requests go out at counts 0, 1 and 2, and the third failure
            // brings AD_LOAD_FAIL.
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
        // 2 stands for the app-open unit, 1 for the interstitial and 0 for nothing to show. The
        // requested kind is tried first and the other serves as a fallback; showFull picks the
        // unit id from this number.
        if (isSplashAds) r = ready(splashId) ? 2 : ready(fullId) ? 1 : 0;
        else r = ready(fullId) ? 1 : (splashUsable && ready(splashId)) ? 2 : 0;
        if (r > 0 && fullHeld) r = 0;
        return r;
    }

    public override bool showFull(bool isSplashAds, AdCallBack? cb)
    {
        if (isSplashAds && !splashUsable) isSplashAds = false;
        // Cleared before the checks, so a refused show leaves no earlier callback behind to
        // receive later events.
        cbFullShow = null;
        int r = getFullLoaded(isSplashAds);
        if (r <= 0) return false;
        FullTryLoad = 0;
        // The ad is used up when shown, so loadFull will request another.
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
        // Without a show callback the failure goes unreported and onFullClose is not run.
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
        // The queued step keeps its own copy, because the field is cleared below before that step
        // runs. onFullClose follows the callback and runs even when there is none.
        var c = cbFullShow;
        AdsProcessCB.Add(() => { c?.Invoke(AD_State.AD_CLOSE); onFullClose(); }, 0.05f);
        FullTryLoad = 0;
        cbFullShow = null;
    }
}
