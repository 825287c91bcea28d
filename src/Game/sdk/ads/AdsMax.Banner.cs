/*
 * Drives one MAX banner whose state sits in dicBanner[0], whatever type is passed. isBNShow
 * records that the banner is wanted and isShowing that it was put on screen, so a show asked for
 * before creation is carried out by tryLoadBanner. The SDK's load events then answer the waiting
 * caller and inform the orchestrator.
 */
using Engine;

namespace plexon.sdk;

/// <summary>The MAX adapter's banner (kind 0; top or bottom centre) and its unused native operations.</summary>
public sealed partial class AdsMax
{
    /// <summary>
    /// Any position other than TOP falls to bottom centre.
    /// </summary>
    private static MaxBannerPosition mapPos(int pos) => pos == (int)AD_BANNER_POS.TOP ? MaxBannerPosition.TopCenter : MaxBannerPosition.BottomCenter;

    /// <summary>
    /// The new callback replaces a waiting one, which then hears nothing.
    /// </summary>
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
        // Marks the banner as created; the network's own answer comes later through onBannerLoaded
        // or onBannerLoadFailed.
        b.isBNloaded = true;
        sdk.CreateBanner(bannerId, mapPos(b.posBanner));
        timeLoadBN = SdkClock.Now();
        BNTryLoad = 0;
        if (b.isBNShow)
        {
            // A banner not yet on screen needs no move, as CreateBanner was just given the
            // position.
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

    /// <summary>
    /// False means the banner had to be created first, and only then is the callback used; when it
    /// already exists the result is true and the callback is not called.
    /// </summary>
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

    /// <summary>
    /// The banner stays created, so the next showBanner only has to reveal it; after destroyBanner
    /// it must be created again.
    /// </summary>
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
        // Cleared on the first answer, so later loads of the same unit reach only the
        // orchestrator.
        var c = cbBanner; cbBanner = null;
        post(c, AD_State.AD_LOAD_OK);
        var h = advhelper;
        // The helper is checked when the queued action runs, because it may have been destroyed by
        // then.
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
