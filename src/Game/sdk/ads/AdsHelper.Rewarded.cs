/*
 * Shows a rewarded video by passing the gates, walking the order for a loaded adapter and handing
 * the show to it. The adapter's states come back through onGiftShowState, which relays them to the
 * caller in _cbGiftShow. A show that reports neither a close nor a failure is given up by the
 * coroutine here or by waitStatusAdsCloseErr, and isGiftCallMissCB lets only one of the two do so.
 */
using System.Collections;
using Engine;

namespace plexon.sdk;

/// <summary>The orchestrator's rewarded videos: the show gates, the walk of the rewarded order, the callbacks
/// relayed to the caller and the missed-callback check.</summary>
public sealed partial class AdsHelper
{
    // ---------------- rewarded state ----------------

    public int countGiftShowOfDay;
    /// <summary>
    /// Time of the last hand-over in SDK clock ms; checkShowGift measures the interval from it.
    /// </summary>
    public long tGiftShow;
    public int idxGiftShowCircle;
    public int idxGiftLoad, stepGiftLoad, countGiftLoad;
    /// <summary>
    /// False while a show awaits its end, true once it has closed, failed or been given up.
    /// </summary>
    public bool isGiftCallMissCB;
    public bool giftIsloadWhenErr;
    public int levelCurr4Gift, level4ApplovinGift;
    private AdCallBack? _cbGiftShow, _cbGiftLoad;

    /// <summary>0 started, -1 not allowed now, -2 no loaded video, -3 another ad on screen.</summary>
    public int showGift(int lv, string showWhere, AdCallBack? cb)
    {
        if (anotherAdOnScreen()) return -3;
        if (idxGiftShowCircle >= listStepShowGiftCircle.Count) idxGiftShowCircle = 0;
        levelCurr4Gift = lv;
        int r = checkShowGift();
        if (r == 2)
        {
            // Too early to show, but the wait is used to get a video ready.
            loadGift4ThisTurn(lv, null);
            return -1;
        }
        if (r != 1) return -1;

        AdsEvents.giftCall();
        giftIsloadWhenErr = true;
        // Stored before the walk, since the adapter may report as soon as it is asked to show.
        _cbGiftShow = cb;
        if (!showGiftCircle())
        {
            if (!isConnected) AdsEvents.giftFailNotConnected();
            _cbGiftShow = null;
            loadGift4ThisTurn(lv, null);
            return -2;
        }
        isGiftCallMissCB = false;
        int n = P.getInt("count_gift_4_point", 0) + 1;
        // Must be saved before checkLogVipAds, which reads it back. With limits 15 and 5 and no
        // interstitials, the fifth video gives 15 points and no report, the sixth 18 points and
        // milestone 15.
        P.setInt("count_gift_4_point", n);
        checkLogVipAds();
        AdsReport.giftShown(n, showWhere);
        statuschekAdsGiftErr = 0;
        StartCoroutine(waitCheckCbGiftErr());
        return 0;
    }

    /// <summary>
    /// With circle A, B, C and the cursor at 2 it tries C, then A; if A is loaded the cursor stays
    /// at 1, so B is first next time. Unloaded adapters passed on the way are asked to load.
    /// </summary>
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
        // The fallback is tried from its first entry every time and leaves the cursor alone.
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
        // The allowance is spent at hand-over and is not returned if the show then fails.
        countGiftShowOfDay = Math.Max(0, countGiftShowOfDay - 1);
        P.setInt("mem_ads_count_showGift", countGiftShowOfDay);
        a.showGift(onGiftShowState);
        isAdsShowing = true;
        // One time serves the rewarded interval, the other the on-screen timeout of
        // anotherAdOnScreen.
        tGiftShow = tShowAdsCheckContinue = now;
        AdsEvents.giftShown(a.adsType);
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
        // isAdsShowing is left set, so the on-screen guard holds until a close, a failure or its
        // own timeout. A late close still reaches the caller.
        _cbGiftShow?.Invoke(AD_State.AD_SHOW_MISS_CB);
    }

    /// <summary>Whether a rewarded video is loaded on a network of the order.</summary>
    public bool isGift4Show() =>
        listStepShowGiftCircle.Any(a => a.getGiftLoaded()) || listStepShowGiftRe.Any(a => a.getGiftLoaded());
}
