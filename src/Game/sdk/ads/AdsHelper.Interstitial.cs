/*
 * Decides whether an interstitial may show now, picks a loaded network and relays its states to
 * the caller. showFull runs the gates, then showFullCircle searches the rotating list and the
 * fallback list, and handFull starts the ad found. The adapter reports to onFullShowState, which
 * passes states on through _cbFullShow, while waitCheckCbFullErr reports a show whose end was not
 * heard in time. checkFullWillShow and isFull4Show answer ahead of time without moving the cursor
 * or the counters.
 */
using System.Collections;
using Engine;

namespace plexon.sdk;

/// <summary>The orchestrator's interstitials: the show gates, the walk of the interstitial order, the
/// callbacks relayed to the caller and the missed-callback check.</summary>
public sealed partial class AdsHelper
{
    // ---------------- interstitial state ----------------

    public int countFullShowOfDay;
    public long tFullShow;
    /// <summary>
    /// Counts paced requests since the last show. Starting at 100 lets the first request through
    /// unless numOver asks for more.
    /// </summary>
    public int deltaloverCountFull = 100;
    public int idxFullShowCircle;
    public int idxFullLoad, stepFullLoad, countFullLoad;
    /// <summary>
    /// True once the current show has ended or been reported as missed; false while an answer is
    /// still awaited.
    /// </summary>
    public bool isFullCallMissCB;
    public bool fullIsloadWhenErr;
    /// <summary>
    /// levelCurr4Full keeps the level of the last attempt, which AdsBase.onFullClose reuses when it
    /// preloads the next ad.
    /// </summary>
    public int levelCurr4Full, level4ApplovinFull;
    private AdCallBack? _cbFullShow, _cbFullLoad;
    public bool isShowFulled;
    public bool isChangeToStaticAds;

    /// <summary>Starts an interstitial when the pacing rules allow it and a network has one loaded.</summary>
    public bool showFull(bool isSplash, int level, bool isShowOnPlaying, bool isExcluse, string showWhere, bool ischecknumover, AdCallBack? cb)
    {
        if (isNoAdsTime()) return false;
        if (isShowOnPlaying && currConfig.fullShowPlaying != 1)
        {
            Log.Info("mysdk: showFull return when not allow show on playing");
            return false;
        }
        if (anotherAdOnScreen()) return false;
        if (!isSplash && ischecknumover)
        {
            // With numOver at 3, the two requests after a show are refused and the third passes.
            // The count is reset only by a successful show, so a request that passes here but
            // finds no ad leaves the next one free to pass.
            deltaloverCountFull++;
            if (deltaloverCountFull < numOver(level)) return false;
        }
        // The list may be shorter than when the cursor was last moved.
        if (idxFullShowCircle >= listStepShowFullCircle.Count) idxFullShowCircle = 0;
        int r = checkShowFull(isSplash, level);
        // 2 refuses the show but starts a load for a later request; anything else but 1 just
        // refuses.
        if (r == 2)
        {
            loadFull4ThisTurn(isSplash, level, ischecknumover, null);
            return false;
        }
        if (r != 1) return false;

        AdsEvents.fullCall(showWhere);
        fullIsloadWhenErr = true;
        // Stored before the walk because an adapter may report a state while its showFull is still
        // running. When this method returns false, cb is not called.
        _cbFullShow = cb;
        levelCurr4Full = level;
        var excl = isExcluse || isShowOnPlaying ? currConfig.fullExcluseShowRunning : null;
        if (!showFullCircle(isSplash, showWhere, excl))
        {
            if (!isConnected) AdsEvents.fullFailNotConnected();
            _cbFullShow = null;
            // Nothing was ready, so a load is started for a later request.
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
            // The cursor moves past each network examined, skipped ones included. With three
            // networks and the cursor at 2, the walk tries 2, 0, 1; if 0 shows, the next walk
            // starts at 1.
            idxFullShowCircle = idx + 1 >= n ? 0 : idx + 1;
            var a = circle[idx];
            if (listExcluse != null && listExcluse.Count > 0 && listExcluse.Contains(a.adsType))
            {
                // An excluded type 6 adapter still passes when its loaded ad carries a subtype
                // outside the list. Excluding 6 alone lets subtype 2 through but stops subtype 6,
                // and Awake sets the subtype equal to the type.
                bool maxFromOther = a.adsType == 6 && a.getFullLoaded(isSplash) > 0 && !listExcluse.Contains(a.adsFullSubType);
                if (!maxFromOther) continue;
            }
            if (a.getFullLoaded(isSplash) > 0)
            {
                handFull(a, isSplash, where, true);
                return true;
            }
            // The walk does not wait for this load; it only prepares the network for a later show.
            if (fullIsloadWhenErr && !skipMax(a, levelCurr4Full, listStepShowFullCircle, listStepShowFullRe))
                a.loadFull(isSplash, null);
        }
        // Fallback networks are tried from the first in fixed order, without moving the cursor or
        // starting loads.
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

    private void handFull(AdsBase a, bool isSplash, string where, bool fromCircle)
    {
        // Counts down the shows left, stopping at 0, and the new value is saved before the ad
        // starts.
        countFullShowOfDay = Math.Max(0, countFullShowOfDay - 1);
        P.setInt("mem_ads_count_showFull", countFullShowOfDay);
        a.showFull(isSplash, onFullShowState);
        if (fromCircle) isShowFulled = true;
        isAdsShowing = true;
        tFullShow = tShowAdsCheckContinue = now;
        AdsEvents.fullShown(where, a.adsType);
    }

    private void onFullShowState(AD_State st)
    {
        SdkUtil.logd("mysdk: adshelper full state=" + st);
        // Only these two states end a show; others are relayed without touching the flags.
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
        // The end was already heard, so there is nothing to report.
        if (isFullCallMissCB) yield break;
        isFullCallMissCB = true;
        SdkUtil.logd("mysdk: ads helper full miss callback");
        // _cbFullShow stays set, so the caller may still receive a late close after this state.
        _cbFullShow?.Invoke(AD_State.AD_SHOW_MISS_CB);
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
        if (anotherAdOnScreen()) return false;
        // Adds 1 to match the increment showFull makes before its own test: a count of 2 passes a
        // limit of 3 in both.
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
        // Without isAll, only the rotating list counts.
        if (!isAll) return false;
        foreach (var a in listStepShowFullRe)
        {
            if (excl != null && excl.Contains(a.adsType)) continue;
            if (a.getFullLoaded(isOpenAds) > 0) return true;
        }
        return false;
    }
}
