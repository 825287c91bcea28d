using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests.Ads;

/// <summary>Short-hands over the real scene's ad layer for the ads tests.</summary>
internal static class AdsKit
{
    public static AdsHelper Orch => AdsHelper.Instance!;
    public static AdsMax Max => (AdsMax)Orch.listAds[6];
    public static AdsAdmobMy AdmobMy => (AdsAdmobMy)Orch.listAds[0];
    public static AdsAdmobMyLow AdmobLow => (AdsAdmobMyLow)Orch.listAds[10];
    public static AdSimulator Sim => Orch.Sim;
    public static SimMaxSdk MaxSdk => Sim.Max;
    public static SimAdmobClient AdmobClient(string label) => Sim.AdmobClients.First(c => c.Label == label);

    /// <summary>A harness whose preferences are set before the scene is built (the stored configuration).</summary>
    public static Harness Start(Action<GameSettings>? settings = null, Dictionary<string, object>? prefs = null, int? level = null)
    {
        return new Harness(settings, level, () =>
        {
            if (prefs == null) return;
            foreach (var (k, v) in prefs)
            {
                if (v is int i) Prefs.SetInt(k, i);
                else Prefs.SetString(k, v.ToString()!);
            }
        });
    }

    /// <summary>Steps until the MAX interstitial and rewarded video are loaded.</summary>
    public static void WaitMaxLoaded(Harness h)
    {
        Assert.True(h.Until(() => Max.getFullLoaded(false) > 0 && Max.getGiftLoaded(), 5), "MAX ads did not load");
    }

    /// <summary>Steps until the start-up preloads have settled (the MAX SDK is up and nothing is loading).</summary>
    public static void WaitIdle(Harness h)
    {
        h.Seconds(1.2f);
        Assert.True(h.Until(() => Max.isAdsInited && !Max.isFullLoading && !Max.isGiftLoading && AdsProcessCB.Pending == 0, 5), "ads did not settle");
    }

    /// <summary>Shows an interstitial through the orchestrator, closes its card and waits for the close.</summary>
    public static List<AD_State> ShowAndClose(Harness h, int level = 1, string where = "test")
    {
        var got = new List<AD_State>();
        Assert.True(Orch.showFull(false, level, false, false, where, true, got.Add));
        h.Frames(2);
        Assert.True(Sim.IsShowing);
        Sim.CloseCard();
        Assert.True(h.Until(() => got.Contains(AD_State.AD_CLOSE), 2));
        return got;
    }

    public static int Times(this List<string> l, string name) => l.Count(x => x == name);
}
