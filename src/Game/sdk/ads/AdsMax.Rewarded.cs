/*
 * Loads, times, shows and closes rewarded videos through the MAX SDK. loadGift stores the caller's
 * callback and starts tryloadGift, which sends the request and starts a time-out routine. The
 * SDK's events then update isGiftLoading and isGiftLoaded, and the caller's answer goes through
 * the AdsProcessCB queue. showGift needs getGiftLoaded to agree and uses the ad up, so another
 * show needs another load. Requests are answered with a failure until initialisation has set
 * isAdsInited.
 */
using System.Collections;
using Engine;

namespace plexon.sdk;

/// <summary>The MAX adapter's rewarded videos: load with the AppLovin rules, the load time-out, show and reward.</summary>
public sealed partial class AdsMax
{
    public override void loadGift(AdCallBack? cb)
    {
        // Renews the number of AppLovin fills that may be thrown away. During a pending load the
        // new callback replaces the earlier one, so that load answers the latest caller.
        giftReloadWithApplovin = config?.tryloadApplovin ?? 1;
        cbGiftLoad = cb;
        if (!isGiftLoading && !isGiftLoaded)
        {
            GiftTryLoad = 0;
            tryloadGift();
        }
        else if (isGiftLoaded)
        {
            // Cleared before the call, so a callback that calls loadGift again does not have its
            // new registration wiped.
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
            timeLoadGift = SdkClock.Now();
            // The routine of an answered load may still sit in its one-second wait; left running,
            // it would time the new load too.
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
            yield return SdkClock.Wait(1f);
            if (!isGiftLoading)
            {
                tLoadGiftErr = 45;
                yield break;
            }
            // True in the last pass: with tLoadGiftErr at 15, i is 14 once the fifteenth second
            // has passed.
            if (tLoadGiftErr == i + 1 && timeLoadGift > 0)
            {
                SdkUtil.logd("mysdk: max gift load timeout after " + tLoadGiftErr + " s");
                tLoadGiftErr = 45;
                timeLoadGift = 0;
                isGiftLoading = false;
                isGiftLoaded = false;
                // A time-out uses up one try, so an SDK that stays silent ends in AD_LOAD_FAIL
                // when the count reaches toTryLoad.
                GiftTryLoad++;
                // Forgotten first, because tryloadGift stops the routine held here, which is the
                // one now running.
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
            // Status 3 discards, 1 holds back and 0 accepts. With one reload allowed, the first
            // AppLovin fill is discarded and a second one is accepted, the counter then being 0.
            if (stateApl == 3 && giftReloadWithApplovin > 0) { status = 3; giftReloadWithApplovin--; }
            else if (stateApl == 1) { status = 1; timeLoadGift4Wait = SdkClock.Now(); }
        }
        if (status == 3)
        {
            isGiftLoaded = false;
            SdkUtil.logd("mysdk: max gift discard AppLovin ad at level " + advhelper.level4ApplovinGift);
        }
        AdsProcessCB.Add(() =>
        {
            var c = cbGiftLoad; cbGiftLoad = null;
            // Handled before the null check, so the replacement is loaded even when no caller
            // waits.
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

    /// <summary>
    /// Sends no new request, unlike the interstitial's failure handler, and leaves the try counter
    /// alone.
    /// </summary>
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
        // Set before the SDK call, so a display event raised during that call finds it.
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

    /// <summary>
    /// A click marks the reward as earned, just as the SDK's reward event does.
    /// </summary>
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
}
