namespace plexon.sdk;

/// <summary>An adapter slot without a network behind it: every load is answered at once with
/// <see cref="AD_State.AD_LOAD_FAIL"/>, nothing is ever loaded and every show returns false, so a remote
/// order that names its key simply moves on to the next network.</summary>
public abstract class AdsPlaceholder : AdsBase
{
    public override void InitAds() { }
    public override void AdsAwake() { }

    public override void loadFull(bool isSplashAds, AdCallBack? cb)
    {
        cbFullLoad = cb;
        if (!isFullLoading && !isFullLoaded)
        {
            FullTryLoad = 0;
            tryLoadFull(isSplashAds);
        }
    }

    public override void tryLoadFull(bool isSplashAds)
    {
        var c = cbFullLoad;
        if (c == null) return;
        cbFullLoad = null;
        c(AD_State.AD_LOAD_FAIL);
    }

    public override int getFullLoaded(bool isSplashAds) => 0;

    public override bool showFull(bool isSplashAds, AdCallBack? cb)
    {
        cbFullShow = null;
        return false;
    }

    public override void loadGift(AdCallBack? cb)
    {
        cbGiftLoad = cb;
        if (!isGiftLoading && !isGiftLoaded)
        {
            GiftTryLoad = 0;
            tryloadGift();
        }
    }

    public override void tryloadGift()
    {
        var c = cbGiftLoad;
        if (c == null) return;
        cbGiftLoad = null;
        c(AD_State.AD_LOAD_FAIL);
    }

    public override bool getGiftLoaded() => false;
    public override bool showGift(AdCallBack? cb) => false;

    public override void loadBanner(int type, AdCallBack? cb)
    {
        cbBanner = cb;
        tryLoadBanner(type);
    }

    public override void tryLoadBanner(int type)
    {
        var c = cbBanner;
        if (c == null) return;
        cbBanner = null;
        c(AD_State.AD_LOAD_FAIL);
    }

    public override bool showBanner(int type, int pos, int width, AdCallBack? cb, float dxCenter)
    {
        cb?.Invoke(AD_State.AD_LOAD_FAIL);
        return false;
    }

    public override void hideBanner(int type) { }
    public override void destroyBanner(int type) { }
    public override void tryLoadNative() { }
    public override void loadNative(AdCallBack? cb) { }
    public override bool showNative(Engine.UiRect pos, AdCallBack? cb) => false;
    public override void hideNative() { }
}

/// <summary>Key 1.</summary>
public sealed class AdsFB : AdsPlaceholder { public override string getname() => "fb"; }

/// <summary>Key 2: a further video network slot.</summary>
public sealed class AdsVideoNet : AdsPlaceholder { public override string getname() => "videonet"; }

/// <summary>Key 3.</summary>
public sealed class AdsIron : AdsPlaceholder
{
    /// <summary>Used only by a banner watchdog that never starts in this build.</summary>
    public int statusLoadBanner;
    public override string getname() => "iron";
    public override int getFullLoaded(bool isSplashAds) => isFullLoaded ? 1 : 0;
}

/// <summary>Key 7.</summary>
public sealed class AdsMoPub : AdsPlaceholder { public override string getname() => "MoPub"; }

/// <summary>The plain AdMob slot: its being assigned is what registers the in-house AdMob adapter under key 0.</summary>
public sealed class AdsAdmob : AdsPlaceholder
{
    public override string getname() => "adsmob";

    public override bool showBanner(int type, int pos, int width, AdCallBack? cb, float dxCenter)
    {
        var b = dicBanner[type == 1 ? 1 : 0];
        b.isBNShow = true;
        b.posBanner = pos;
        bnWidth = width;
        return base.showBanner(type, pos, width, cb, dxCenter);
    }
}
