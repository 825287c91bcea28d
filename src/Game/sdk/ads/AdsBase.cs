using Engine;

namespace plexon.sdk;

/// <summary>Network kinds of the older adapter numbering; the ads layer itself identifies adapters by registry key.</summary>
public enum AD_TYPE { TYPE_ADMODE = 0, TYPE_FB = 1, TYPE_IRON = 2, TYPE_OTHER = 3, TYPE_START = 4 }

/// <summary>The ads layer's name for the SDK's one clock (<see cref="SdkClock"/>).</summary>
public static class AdsClock
{
    public static long Now() => SdkClock.Now();

    /// <summary>Replaces the clock's source (null: back to the world-following clock).</summary>
    public static void Use(Func<long>? source) => SdkClock.Use(source);
}

/// <summary>Banner state of one banner kind of an adapter.</summary>
public sealed class BannerType
{
    public bool isBNLoading, isBNloaded, isBNShow, isBNHide, isBNHasLoaded;
    public int posBanner;
    public object? banner;
    public int typeSize;
    public bool isShowing;
}

/// <summary>The contract every ad network adapter implements. The orchestrator asks an adapter to load,
/// asks whether an ad is ready, asks it to show, and hears its states through <see cref="AdCallBack"/>s.</summary>
public abstract class AdsBase : Component
{
    public AdsHelper advhelper = null!;
    public int toTryLoad = 1;
    public int adsType;

    public string android_app_id = "", android_bn_id = "", android_native_id = "", android_splash_id = "", android_full_id = "", android_gift_id = "";
    public string ios_app_id = "", ios_bn_id = "", ios_native_id = "", ios_splash_id = "", ios_full_id = "", ios_gift_id = "";
    public string appId = "", bannerId = "", nativeId = "", splashId = "", fullId = "", giftId = "";

    public bool isEnable;

    public long timeLoadBN;
    public int BNTryLoad;
    public int bnWidth;
    public Dictionary<int, BannerType> dicBanner = new();
    public AdCallBack? cbBanner;

    public bool isNTLoading, isNTloaded;
    public int NTTryLoad;
    public AdCallBack? cbNative;

    public bool isFullLoading, isFullLoaded;
    public long timeLoadFull;
    public int FullTryLoad;
    public bool isSplash;
    public AdCallBack? cbFullLoad, cbFullShow;
    public int adsFullSubType;

    public bool isGiftLoading, isGiftLoaded;
    public long timeLoadGift;
    public int tLoadGiftErr = 15;
    public int GiftTryLoad;
    public bool isRewardCom;
    public AdCallBack? cbGiftLoad, cbGiftShow;

    public long timecall;

    public override void Awake()
    {
        timeLoadBN = 0; timeLoadFull = 0; timeLoadGift = 0;
        isFullLoading = false; isGiftLoading = false;
        appId = android_app_id; bannerId = android_bn_id; splashId = android_splash_id;
        nativeId = android_native_id; giftId = android_gift_id; fullId = android_full_id;
        dicBanner[0] = new BannerType();
        dicBanner[1] = new BannerType();
        isEnable = false;
        adsFullSubType = adsType;
        AdsAwake();
    }

    // ---------------- the contract ----------------

    public virtual string getname() => "base";

    public virtual void tryLoadBanner(int type) { }
    public virtual void loadBanner(int type, AdCallBack? cb) { cb?.Invoke(AD_State.AD_LOAD_FAIL); }
    public virtual bool showBanner(int type, int pos, int width, AdCallBack? cb, float dxCenter) { cb?.Invoke(AD_State.AD_LOAD_FAIL); return false; }
    /// <summary>Custom placement: no adapter of this build supports it.</summary>
    public virtual bool showBanner(int type, UiRect poscustom, AdCallBack? cb) { cb?.Invoke(AD_State.AD_LOAD_FAIL); return false; }
    public virtual void hideBanner(int type) { }
    public virtual void destroyBanner(int type) { }

    public virtual void tryLoadNative() { }
    public virtual void loadNative(AdCallBack? cb) { cb?.Invoke(AD_State.AD_LOAD_FAIL); }
    public virtual bool showNative(UiRect pos, AdCallBack? cb) { cb?.Invoke(AD_State.AD_LOAD_FAIL); return false; }
    public virtual void hideNative() { }

    public virtual void tryLoadFull(bool isSplashAds) { }
    public virtual void loadFull(bool isSplashAds, AdCallBack? cb) { cb?.Invoke(AD_State.AD_LOAD_FAIL); }
    public virtual bool showFull(bool isSplashAds, AdCallBack? cb) => false;

    public virtual void tryloadGift() { }
    public virtual void loadGift(AdCallBack? cb) { cb?.Invoke(AD_State.AD_LOAD_FAIL); }
    public virtual bool showGift(AdCallBack? cb) => false;

    public virtual void InitAds() { }
    public virtual void AdsAwake() { }

    /// <summary>&gt; 0 when an interstitial can be shown now.</summary>
    public virtual int getFullLoaded(bool isSplashAds) => isFullLoaded ? 1 : 0;
    public virtual bool getGiftLoaded() => isGiftLoaded;

    public string getSplashId() => splashId;

    /// <summary>After an interstitial closed: preload the next one when the orchestrator wants that.</summary>
    public void onFullClose()
    {
        var h = advhelper;
        if (h != null && h.isFullLoadWhenClose)
            AdsProcessCB.Add(() => { if (h.Alive()) h.loadFull4ThisTurn(false, h.levelCurr4Full, false, null); }, 0.05f);
    }

    /// <summary>A rewarded video was dismissed: tell the caller whether it paid, then that it closed,
    /// on a later frame, and get ready for the next load.</summary>
    protected void finishGiftShow()
    {
        isGiftLoading = false;
        isGiftLoaded = false;
        var c = cbGiftShow;
        if (c != null)
        {
            var paid = isRewardCom ? AD_State.AD_REWARD_OK : AD_State.AD_REWARD_FAIL;
            AdsProcessCB.Add(() => { c(paid); c(AD_State.AD_CLOSE); onGiftClose(); });
        }
        else AdsProcessCB.Add(onGiftClose);
        isRewardCom = false;
        GiftTryLoad = 0;
        cbGiftShow = null;
    }

    /// <summary>After a rewarded video closed: preload the next one when the orchestrator wants that.</summary>
    public void onGiftClose()
    {
        var h = advhelper;
        if (h != null && h.isGiftLoadWhenClose)
            AdsProcessCB.Add(() => { if (h.Alive()) h.loadGift4ThisTurn(h.levelCurr4Gift, null); }, 0.05f);
    }

    /// <summary>Queues a state for a callback on the main-thread queue (the callback is taken now).</summary>
    protected static void post(AdCallBack? cb, AD_State st, float delay = 0f)
    {
        if (cb == null) return;
        AdsProcessCB.Add(() => cb(st), delay);
    }

    protected ObjectAdsCf? config => advhelper != null ? advhelper.currConfig : null;
}
