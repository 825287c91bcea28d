/*
 * Keeps a banner on screen by asking one network at a time until one loads. showBanner stores the
 * placement and resets the try counters; showBNCircle then asks one adapter and runs again from
 * its failure callback, first through the rotating list, then the fallback list. Results reported
 * to onBannerLoadOk and onBannerLoadFail steer the coroutine that restarts a failed request. These
 * paths share isShowBanner, and clearing it stops further retries.
 */
using System.Collections;
using Engine;

namespace plexon.sdk;

/// <summary>The orchestrator's banners: the walk of the banner order and the watchdog that re-shows a banner
/// that failed and never loaded.</summary>
public sealed partial class AdsHelper
{
    // ---------------- banner state ----------------

    public bool isShowBanner;
    public AD_BANNER_POS bnLocation = AD_BANNER_POS.BOTTOM;
    public int bannerWidth;
    public float dxCenter;
    public int typeBn;
    public int typeBnShowing = -1;
    /// <summary>
    /// idxBNShowCircle outlives a request, so the next one starts at the following network. The
    /// others restart in showBanner: stepBNLoad is 0 for the rotating list and 1 for the fallback,
    /// and countBNLoad holds the tries left in that step.
    /// </summary>
    public int idxBNShowCircle, idxBNLoad, stepBNLoad, countBNLoad;
    public bool isCallReloadBanner;
    /// <summary>
    /// 0 is undecided, 1 loaded, -1 failed; the watchdog returns it to 0.
    /// </summary>
    public int statusLoadBanner;
    public bool isLoadBannerok;
    public long tbnLoadFail, tbnLoadOk;
    public int stateMybanner;
    /// <summary>The in-house banner record of "key_my_banner" (image URL, link); not shown in this build.</summary>
    public string myBannerImg = "", myBannerLink = "";

    /// <summary>Whether a banner is wanted on screen.</summary>
    public bool isBannerShowing => isShowBanner;

    /// <summary>Shows (or keeps trying to show) a banner, walking the banner order from its cursor.</summary>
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

    /// <summary>
    /// Each call spends one try, so a chain of failures ends. With two rotating networks and one
    /// fallback, calls one and two use the rotation, call three the fallback, and call four finds
    /// countBNLoad at 0 and reports that no adapter is left.
    /// </summary>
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
            AdsEvents.bannerNoAdapter();
            return;
        }
        typeBnShowing = a.adsType;
        // An adapter may fail inside this call, as the AdsBase default does, so the next try can
        // run nested before it returns.
        a.showBanner(type, (int)bnLocation, bannerWidth, st =>
        {
            if (st == AD_State.AD_LOAD_OK || st == AD_State.AD_SHOW) stateMybanner = -1;
            else if (st == AD_State.AD_LOAD_FAIL && isShowBanner) showBNCircle(type);
        }, dxCenter);
        // The loop has no exit and serves later requests too, so the flag keeps a second one from
        // starting.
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
            yield return SdkClock.Wait(20f);
            if (!isConnected) continue;
            long t = now;
            if (statusLoadBanner == 1)
            {
                if (t - tbnLoadOk > 60000) { statusLoadBanner = 0; tbnLoadOk = tbnLoadFail = t; }
            }
            else if (statusLoadBanner == -1 && t - tbnLoadFail >= 20000 && !isLoadBannerok)
            {
                // Back to undecided, so onBannerLoadFail can record the next failure with a new
                // time.
                statusLoadBanner = 0;
                tbnLoadFail = t;
                if (isShowBanner)
                {
                    Log.Info("ads helper destroy banner and reshow");
                    // Must come before showBanner: it clears isShowBanner, which showBanner sets
                    // again.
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
        // Repeated failures keep the first one's time; otherwise frequent reports would keep
        // pushing the watchdog's 20000 limit away.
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
}
