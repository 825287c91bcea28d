/*
 * Turns the configured key lists of each ad format into lists of registered adapters. The circle
 * list is walked from a cursor that moves on with use, and the Re list is the fallback behind it.
 * Start, reinit and a new region configuration rebuild the lists, always in place, and a cursor is
 * reset only when it has fallen off the end. checkStaticAdsFull, called by the interstitial
 * preload, flips isChangeToStaticAds and rebuilds the interstitial order, because initListFull
 * reads that flag.
 */
using System.Text;
using Engine;

namespace plexon.sdk;

/// <summary>The orchestrator's network orders: the circle and fallback lists of each format built from the
/// configured order strings and the registered adapters, and the static-ads mode of interstitials.</summary>
public sealed partial class AdsHelper
{
    private bool anyEnabled() => _registry.Any(a => a.isEnable);

    /// <summary>
    /// Unregistered keys are refused. A disabled adapter is refused only while some other adapter
    /// is enabled; with none enabled the configured order is kept as it stands.
    /// </summary>
    private bool usable(int key, bool anyEnable, out AdsBase a)
    {
        if (!listAds.TryGetValue(key, out a!)) return false;
        if (!a.isEnable && anyEnable) return false;
        return true;
    }

    /// <summary>
    /// Circle keys end in a comma and fallback keys start with an underscore, so circle 0, 6 with
    /// fallback 10 reads "0,6,_10".
    /// </summary>
    private static string keysText(List<AdsBase> circle, List<AdsBase> re)
    {
        var sb = new StringBuilder();
        foreach (var a in circle) sb.Append(a.adsType).Append(',');
        foreach (var a in re) sb.Append('_').Append(a.adsType);
        return sb.ToString();
    }

    /// <summary>The interstitial order, with static-ads mode and the low-floor fallback.</summary>
    public void initListFull()
    {
        var cf = currConfig;
        bool anyEnable = anyEnabled();
        listStepShowFullCircle.Clear();
        bool staticOn = isChangeToStaticAds && listAds.TryGetValue(0, out var a0) && a0.isEnable;
        if (staticOn)
        {
            listStepShowFullCircle.Add(listAds[0]);
            Log.Info("mysdk: ads helper add static Ads");
        }
        // Stays -1 unless static mode finds a usable key other than 0. With circle keys 0, 6, 3
        // the circle is adapter 0 alone, 6 leads the fallback list and 3 is left out.
        int staticFallback = -1;
        foreach (var key in cf.fullStepShowCircle)
        {
            if (!usable(key, anyEnable, out var a)) continue;
            if (staticOn)
            {
                if (staticFallback < 0 && key != 0) staticFallback = key;
                continue;
            }
            listStepShowFullCircle.Add(a);
        }
        // When no configured key was usable, the enabled adapters stand in, in the order
        // registerAds added them.
        if (listStepShowFullCircle.Count == 0)
            foreach (var a in _registry) if (a.isEnable) listStepShowFullCircle.Add(a);

        listStepShowFullRe.Clear();
        bool has10 = false;
        if (staticFallback >= 0)
        {
            listStepShowFullRe.Add(listAds[staticFallback]);
            has10 |= staticFallback == 10;
        }
        foreach (var key in cf.fullStepShowRe)
        {
            if (!usable(key, anyEnable, out var a)) continue;
            listStepShowFullRe.Add(a);
            has10 |= key == 10;
        }
        // Adapter 10 goes last, and only if the steps above have not added it already, which is
        // what has10 tracks.
        if (!has10 && cf.fullLoadAdsMobStatic == 1 && listAds.TryGetValue(10, out var a10) && a10.android_full_id.Contains(AdsAdmobMy.AdmobPrefix))
            listStepShowFullRe.Add(a10);

        Log.Info("mysdk: adshelper listfull=" + keysText(listStepShowFullCircle, listStepShowFullRe));
        // The cursor survives a rebuild so that the rotation goes on; a cursor of 2 on a list cut
        // to two entries returns to 0.
        if (idxFullShowCircle >= listStepShowFullCircle.Count) idxFullShowCircle = 0;
    }

    public void initListGift()
    {
        buildPlain(currConfig.giftStepShowCircle, currConfig.giftStepShowRe, listStepShowGiftCircle, listStepShowGiftRe);
        Log.Info("mysdk: adshelper listgift=" + keysText(listStepShowGiftCircle, listStepShowGiftRe));
        if (idxGiftShowCircle >= listStepShowGiftCircle.Count) idxGiftShowCircle = 0;
    }

    public void initListBN()
    {
        buildPlain(currConfig.bnStepShowCircle, currConfig.bnStepShowRe, listStepShowBNCircle, listStepShowBNRe);
        Log.Info("mysdk: adshelper listbn=" + keysText(listStepShowBNCircle, listStepShowBNRe));
        if (idxBNShowCircle >= listStepShowBNCircle.Count) idxBNShowCircle = 0;
        var my = P.getString("key_my_banner", "");
        // A stored value has the form "image;link". One shorter than 6 characters leaves the
        // previous image and link in place, and a missing link becomes empty.
        if (my.Length >= 6)
        {
            var parts = my.Split(';');
            myBannerImg = parts[0];
            myBannerLink = parts.Length > 1 ? parts[1] : "";
        }
    }

    /// <summary>
    /// Disabled adapters are kept here, and an empty result is not filled from the registry as the
    /// other orders are.
    /// </summary>
    public void initListNative()
    {
        listStepShowNative.Clear();
        foreach (var key in currConfig.nativeStepShow)
            if (listAds.TryGetValue(key, out var a)) listStepShowNative.Add(a);
    }

    /// <summary>
    /// Only the circle is refilled from the enabled adapters when it comes out empty; the fallback
    /// list may stay empty.
    /// </summary>
    private void buildPlain(List<int> cirKeys, List<int> reKeys, List<AdsBase> circle, List<AdsBase> re)
    {
        bool anyEnable = anyEnabled();
        circle.Clear();
        foreach (var key in cirKeys) if (usable(key, anyEnable, out var a)) circle.Add(a);
        if (circle.Count == 0)
            foreach (var a in _registry) if (a.isEnable) circle.Add(a);
        re.Clear();
        foreach (var key in reKeys) if (usable(key, anyEnable, out var a)) re.Add(a);
    }

    /// <summary>Enters static-ads mode at low levels (the in-house AdMob adapter alone in the circle) and
    /// leaves it above <c>cfLvStaticAds</c>.</summary>
    public void checkStaticAdsFull(int lv)
    {
        var cf = currConfig;
        if (!isChangeToStaticAds)
        {
            if (listAds.TryGetValue(0, out var a0) && a0.isEnable && cf.fullLoadAdsMobStatic == 1
                && lv <= cf.cfLvStaticAds && a0.getSplashId().Length >= 6)
            {
                // The flag must be set before the rebuild, which reads it. With cfLvStaticAds at
                // 5, level 5 can enter the mode and level 6 leaves it; between flips nothing is
                // rebuilt.
                isChangeToStaticAds = true;
                initListFull();
            }
        }
        else if (lv > cf.cfLvStaticAds)
        {
            isChangeToStaticAds = false;
            initListFull();
        }
    }

    /// <summary>The MAX adapter is passed over at low levels under AppLovin rule 2 when another network exists.</summary>
    private bool skipMax(AdsBase a, int level, List<AdsBase> circle, List<AdsBase> re) =>
        a.adsType == 6 && currConfig.stateShowAppLlovin == 2 && level <= currConfig.levelShowAppLovin
        && (re.Count > 0 || circle.Count >= 2);
}
