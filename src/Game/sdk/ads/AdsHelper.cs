using Engine;

namespace plexon.sdk;

/// <summary>The single ad entry point of the game. Until the full orchestrator is in place it is served
/// by <see cref="AdSimulator"/>: one interstitial and one rewarded slot with a fill rate, shown as a
/// full-window advertisement card. Every callback reaches the caller on the main thread in a later frame.</summary>
public sealed partial class AdsHelper : Component
{
    public static AdsHelper? Instance { get; private set; }
    static AdsHelper() { World.RegisterReset(() => Instance = null); }

    private readonly Queue<(AdCallBack cb, AD_State st)> _pending = new();
    public AdSimulator Sim = null!;

    public bool isBannerShowing { get; private set; }

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
        Sim ??= Node.GetComponent<AdSimulator>() ?? Node.AddComponent<AdSimulator>();
    }

    internal void Post(AdCallBack? cb, AD_State st) { if (cb != null) _pending.Enqueue((cb, st)); }

    public override void Update()
    {
        int n = _pending.Count;
        for (int i = 0; i < n && _pending.Count > 0; i++)
        {
            var (cb, st) = _pending.Dequeue();
            try { cb(st); }
            catch (Exception e) { Log.Error("mysdk: ad callback failed: " + e); }
        }
    }

    /// <summary>Starts an interstitial when one is loaded and nothing else is on screen.</summary>
    public bool showFull(bool isSplash, int level, bool isShowOnPlaying, bool isExcluse, string showWhere, bool ischecknumover, AdCallBack? cb)
    {
        if (!checkFullWillShow(isSplash, level, isShowOnPlaying, isExcluse, ischecknumover))
        {
            Sim.EnsureLoading(false);
            return false;
        }
        Log.Info($"mysdk: showFull where={showWhere} level={level}");
        Sim.Show(false, showWhere, st => Post(cb, st));
        return true;
    }

    /// <summary>0 when a rewarded video is on screen; -1 not allowed now, -2 none loaded, -3 another ad is showing.</summary>
    public int showGift(int lv, string showWhere, AdCallBack? cb)
    {
        if (Sim.IsShowing) return -3;
        if (!Sim.GiftLoaded) { Sim.EnsureLoading(true); return -2; }
        Log.Info($"mysdk: showGift where={showWhere} level={lv}");
        Sim.Show(true, showWhere, st => Post(cb, st));
        return 0;
    }

    public bool checkFullWillShow(bool isSplash, int level, bool isShowOnPlaying, bool isExcluse, bool ischecknumover) =>
        !Sim.IsShowing && Sim.FullLoaded;

    public void loadFull4ThisTurn(bool isSplash, int level, bool ischecknumover, AdCallBack? cb) =>
        Sim.Load(false, ok => Post(cb, ok ? AD_State.AD_LOAD_OK : AD_State.AD_LOAD_FAIL));

    public void loadGift4ThisTurn(int lv, AdCallBack? cb) =>
        Sim.Load(true, ok => Post(cb, ok ? AD_State.AD_LOAD_OK : AD_State.AD_LOAD_FAIL));

    public void showBanner(AD_BANNER_POS location, int width, float dxCenter)
    {
        isBannerShowing = true;
        Sim.ShowBanner(location);
    }

    public void hideBanner(int type)
    {
        isBannerShowing = false;
        Sim.HideBanner();
    }
}
