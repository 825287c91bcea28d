/*
 * Walks the network order asynchronously, one adapter per step, with each failed answer starting
 * the next step. The position lives in shared fields: step 0 is the circle and step 1 the fallback
 * list, with an index and a count of entries left in that step. The waiting caller is held in
 * _cbFullLoad or _cbGiftLoad, which is read when an answer arrives, so the newest caller is the
 * one that hears it. Both formats follow the same scheme but differ in their gates and in which
 * answers count as loaded.
 */
using Engine;

namespace plexon.sdk;

/// <summary>The orchestrator's preload walks: an interstitial or a rewarded video is requested from the
/// adapters of the order, from the show cursor on, until one answers loaded.</summary>
public sealed partial class AdsHelper
{
    /// <summary>Preloads an interstitial for the next chance; <paramref name="cb"/> hears exactly one of
    /// <see cref="AD_State.AD_LOAD_OK"/> or <see cref="AD_State.AD_LOAD_FAIL"/>.</summary>
    public void loadFull4ThisTurn(bool isSplash, int level, bool ischecknumover, AdCallBack? cb)
    {
        // a caller still waiting on an earlier preload is told it will not hear from it
        var superseded = _cbFullLoad;
        // Emptied before anything is called, so the early returns below leave no old callback
        // behind. A caller passing the same callback again is not sent a failure for its earlier
        // request.
        _cbFullLoad = null;
        if (superseded != null && superseded != cb) superseded(AD_State.AD_LOAD_FAIL);

        if (isNoAdsTime()) { cb?.Invoke(AD_State.AD_LOAD_FAIL); return; }
        // Has to run before the lists are read, since it may rebuild them.
        checkStaticAdsFull(level);
        // With a count of 3, a counter of 1 fails here (2 < 3) and a counter of 2 goes on. The
        // counter itself is not changed by a preload.
        if (ischecknumover && !isSplash && deltaloverCountFull + 1 < numOver(level))
        {
            cb?.Invoke(AD_State.AD_LOAD_FAIL);
            return;
        }
        // A splash request passes the level gate but not the daily cap.
        if ((level < currConfig.fullLevelStart && !isSplash) || countFullShowOfDay < 1)
        {
            cb?.Invoke(AD_State.AD_LOAD_FAIL);
            return;
        }
        _cbFullLoad = cb;
        if (listStepShowFullCircle.Count == 0 && listStepShowFullRe.Count == 0) initListFull();
        if (idxFullShowCircle >= listStepShowFullCircle.Count) idxFullShowCircle = 0;
        // An empty circle starts the walk directly in the fallback list.
        if (listStepShowFullCircle.Count == 0)
        {
            stepFullLoad = 1; idxFullLoad = 0; countFullLoad = listStepShowFullRe.Count;
        }
        else
        {
            stepFullLoad = 0; idxFullLoad = idxFullShowCircle; countFullLoad = listStepShowFullCircle.Count;
        }
        // Adapter 0, and on a splash also adapter 10, is requested whatever its place in the
        // order. No callback is given, so these answers neither end nor advance the walk.
        if (inFullLists(0, out var a0)) a0.loadFull(isSplash, null);
        if (isSplash && inFullLists(10, out var a10)) a10.loadFull(isSplash, null);
        loadFullCircle(isSplash, level);
    }

    private bool inFullLists(int key, out AdsBase a)
    {
        a = listStepShowFullCircle.FirstOrDefault(x => x.adsType == key) ?? listStepShowFullRe.FirstOrDefault(x => x.adsType == key)!;
        return a != null;
    }

    /// <summary>
    /// The field is emptied before the call, so a new preload started inside the callback keeps its
    /// own callback.
    /// </summary>
    private void failFullLoad()
    {
        var c = _cbFullLoad;
        _cbFullLoad = null;
        c?.Invoke(AD_State.AD_LOAD_FAIL);
    }

    /// <summary>
    /// Index and count move on before the request, because the answer re-enters this method. With
    /// circle A, B, fallback C and the cursor at 1, it asks B, A, then C, and the next call finds a
    /// count of 0 and reports failure.
    /// </summary>
    private void loadFullCircle(bool isSplash, int level)
    {
        if (countFullLoad < 1) { failFullLoad(); return; }
        var list = stepFullLoad == 0 ? listStepShowFullCircle : listStepShowFullRe;
        int i = idxFullLoad;
        level4ApplovinFull = level;
        idxFullLoad = list.Count == 0 ? 0 : (idxFullLoad + 1) % list.Count;
        countFullLoad--;
        // The list was picked above, so the last circle entry is still requested from the circle
        // although the step already points at the fallback.
        if (stepFullLoad == 0 && countFullLoad <= 0)
        {
            stepFullLoad = 1; idxFullLoad = 0; countFullLoad = listStepShowFullRe.Count;
        }
        // The lists can be rebuilt shorter while an answer is pending, which would leave the index
        // out of range.
        if (i < 0 || i >= list.Count) { failFullLoad(); return; }
        var a = list[i];
        if (skipMax(a, level, listStepShowFullCircle, listStepShowFullRe))
        {
            // The count is already lowered, so passing over an adapter uses up its turn and the
            // walk still ends.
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

    /// <summary>Preloads a rewarded video; <paramref name="cb"/> hears AD_LOAD_OK or AD_LOAD_FAIL, or nothing
    /// when today's cap is used up.</summary>
    public void loadGift4ThisTurn(int lv, AdCallBack? cb)
    {
        var superseded = _cbGiftLoad;
        _cbGiftLoad = null;
        if (superseded != null && superseded != cb) superseded(AD_State.AD_LOAD_FAIL);

        // Rewarded videos are held back only by the daily cap here; the no-ads window, level gate
        // and call counter of interstitials do not apply.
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

    /// <summary>
    /// Steps exactly as loadFullCircle does, on the rewarded fields.
    /// </summary>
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
            // AD_LOAD_OK_WAIT moves on like a failure, and any other state ends the walk as
            // loaded, whereas the interstitial walk accepts AD_LOAD_OK alone.
            if (st == AD_State.AD_LOAD_FAIL || st == AD_State.AD_LOAD_OK_WAIT) loadGiftCircle(lv);
            else
            {
                var c = _cbGiftLoad;
                _cbGiftLoad = null;
                c?.Invoke(AD_State.AD_LOAD_OK);
            }
        });
    }
}
