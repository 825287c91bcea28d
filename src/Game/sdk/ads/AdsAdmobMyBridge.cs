using System.Diagnostics.CodeAnalysis;
using Engine;

namespace plexon.sdk;

/// <summary>The client contract of the AdMob plugin object, as the adapters use it.</summary>
public interface AdsAdmobMyIF : IAdsAdmobMyPlugin { }

/// <summary>The platform client: creates the plugin object "plexon.plugin.myads.adsmob.AdsAdmobMy" with the
/// current activity and a listener, forwards every call, and hands the listener's callbacks (which arrive on
/// the plugin's thread) to its bridge.</summary>
public sealed class AdsAdmobMyAndroid : AdsAdmobMyIF
{
    private readonly IAdsAdmobMyPlugin _obj;

    public AdsAdmobMyAndroid(IAdmobBridgeSink bridge)
    {
        _obj = PluginBridge.CreateAdsAdmobMy(PluginBridge.CurrentActivity, new Listener(bridge));
    }

    public void Initialize() => _obj.Initialize();
    public void setBannerPos(int pos, float dxCenter) => _obj.setBannerPos(pos, dxCenter);
    public void showBanner(string adsId, int pos, bool iPad, float dxCenter) => _obj.showBanner(adsId, pos, iPad, dxCenter);
    public void hideBanner() => _obj.hideBanner();
    public void loadFull(string adsId) => _obj.loadFull(adsId);
    public bool showFull() => _obj.showFull();
    public void loadGift(string adsId) => _obj.loadGift(adsId);
    public bool showGift() => _obj.showGift();

    /// <summary>Whether a listener handed to the plugin factory belongs to the low-floor bridge.</summary>
    public static bool IsLowListener(IFAdsAdmobMy listener) => listener is Listener { Bridge: AdsAdmobMyLowBridge };

    /// <summary>The Java listener "plexon.plugin.myads.adsmob.IFAdsAdmobMy": each callback goes to the bridge
    /// method of the same name.</summary>
    private sealed class Listener : IFAdsAdmobMy
    {
        private readonly IAdmobBridgeSink _b;
        public IAdmobBridgeSink Bridge => _b;
        public Listener(IAdmobBridgeSink b) { _b = b; }
        public void onBannerLoaded() => _b.onBannerLoaded();
        public void onBannerLoadFail(string err) => _b.onBannerLoadFail(err);
        public void onBannerClose() => _b.onBannerClose();
        public void onBannerOpen() => _b.onBannerOpen();
        public void onBannerClick() => _b.onBannerClick();
        public void onBannerImpression() => _b.onBannerImpression();
        public void onFullLoaded() => _b.onFullLoaded();
        public void onFullLoadFail(string err) => _b.onFullLoadFail(err);
        public void onFullFailedToShow(string err) => _b.onFullFailedToShow(err);
        public void onFullShowed() => _b.onFullShowed();
        public void onFullDismissed() => _b.onFullDismissed();
        public void onFullImpresstion() => _b.onFullImpresstion();
        public void onGiftLoaded() => _b.onGiftLoaded();
        public void onGiftLoadFail(string err) => _b.onGiftLoadFail(err);
        public void onGiftFailedToShow(string err) => _b.onGiftFailedToShow(err);
        public void onGiftShowed() => _b.onGiftShowed();
        public void onGiftDismissed() => _b.onGiftDismissed();
        public void onGiftImpresstion() => _b.onGiftImpresstion();
        public void onGiftReward() => _b.onGiftReward();
    }
}

/// <summary>What a bridge receives from the plugin listener (on the plugin's thread).</summary>
public interface IAdmobBridgeSink : IFAdsAdmobMy { }

/// <summary>Bridge between an AdMob adapter and its plugin client: owns the client and turns each plugin
/// callback into a static event raised on the main thread through <see cref="AdsProcessCB"/>. Each closed
/// type (<see cref="AdsAdmobMyBridge"/>, <see cref="AdsAdmobMyLowBridge"/>) has its own events.</summary>
public abstract class AdsAdmobMyBridgeBase<TSelf> : Component, IAdmobBridgeSink where TSelf : AdsAdmobMyBridgeBase<TSelf>
{
    [SuppressMessage("Design", "CA1000", Justification = "each bridge type keeps its own single instance")]
    public static TSelf? Instance { get; private set; }

    public AdsAdmobMyIF? adsAdmobIF;

    public static event Action? onBNLoaded;
    public static event Action<string>? onBNLoadFail;
    public static event Action? onBNClose;
    public static event Action? onBNOpen;
    public static event Action? onBNClick;
    public static event Action? onBNImpression;
    public static event Action? onInterstitialLoaded;
    public static event Action<string>? onInterstitialLoadFail;
    public static event Action? onInterstitialShowed;
    public static event Action<string>? onInterstitialFailedToShow;
    public static event Action? onInterstitialDismissed;
    public static event Action? onInterstitialImpresstion;
    public static event Action? onRewardLoaded;
    public static event Action<string>? onRewardLoadFail;
    public static event Action<string>? onRewardFailedToShow;
    public static event Action? onRewardShowed;
    public static event Action? onRewardDismissed;
    public static event Action? onRewardImpresstion;
    public static event Action? onRewardReward;

    static AdsAdmobMyBridgeBase()
    {
        World.RegisterReset(() =>
        {
            Instance = null;
            onBNLoaded = null; onBNLoadFail = null; onBNClose = null; onBNOpen = null; onBNClick = null; onBNImpression = null;
            onInterstitialLoaded = null; onInterstitialLoadFail = null; onInterstitialShowed = null; onInterstitialFailedToShow = null;
            onInterstitialDismissed = null; onInterstitialImpresstion = null;
            onRewardLoaded = null; onRewardLoadFail = null; onRewardFailedToShow = null; onRewardShowed = null;
            onRewardDismissed = null; onRewardImpresstion = null; onRewardReward = null;
        });
    }

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = (TSelf)this;
        adsAdmobIF ??= new AdsAdmobMyAndroid(this);
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    // Called on the plugin's thread: each callback is only queued; the event is raised on the main thread,
    // to whoever listens by then.
    public void onBannerLoaded() => AdsProcessCB.Add(() => onBNLoaded?.Invoke());
    public void onBannerLoadFail(string err) => AdsProcessCB.Add(() => onBNLoadFail?.Invoke(err));
    public void onBannerClose() => AdsProcessCB.Add(() => onBNClose?.Invoke());
    public void onBannerOpen() => AdsProcessCB.Add(() => onBNOpen?.Invoke());
    public void onBannerClick() => AdsProcessCB.Add(() => onBNClick?.Invoke());
    public void onBannerImpression() => AdsProcessCB.Add(() => onBNImpression?.Invoke());
    public void onFullLoaded() => AdsProcessCB.Add(() => onInterstitialLoaded?.Invoke());
    public void onFullLoadFail(string err) => AdsProcessCB.Add(() => onInterstitialLoadFail?.Invoke(err));
    public void onFullFailedToShow(string err) => AdsProcessCB.Add(() => onInterstitialFailedToShow?.Invoke(err));
    public void onFullShowed() => AdsProcessCB.Add(() => onInterstitialShowed?.Invoke());
    public void onFullDismissed() => AdsProcessCB.Add(() => onInterstitialDismissed?.Invoke());
    public void onFullImpresstion() => AdsProcessCB.Add(() => onInterstitialImpresstion?.Invoke());
    public void onGiftLoaded() => AdsProcessCB.Add(() => onRewardLoaded?.Invoke());
    public void onGiftLoadFail(string err) => AdsProcessCB.Add(() => onRewardLoadFail?.Invoke(err));
    public void onGiftFailedToShow(string err) => AdsProcessCB.Add(() => onRewardFailedToShow?.Invoke(err));
    public void onGiftShowed() => AdsProcessCB.Add(() => onRewardShowed?.Invoke());
    public void onGiftDismissed() => AdsProcessCB.Add(() => onRewardDismissed?.Invoke());
    public void onGiftImpresstion() => AdsProcessCB.Add(() => onRewardImpresstion?.Invoke());
    public void onGiftReward() => AdsProcessCB.Add(() => onRewardReward?.Invoke());

    /// <summary>Subscribes or unsubscribes one adapter's handlers.</summary>
    internal static void wire(AdsAdmobMy a, bool on)
    {
        if (on)
        {
            onBNLoaded += a.onBannerLoadedEv; onBNLoadFail += a.onBannerLoadFailEv;
            onInterstitialLoaded += a.onFullLoadedEv; onInterstitialLoadFail += a.onFullLoadFailEv;
            onInterstitialShowed += a.onFullShowedEv; onInterstitialFailedToShow += a.onFullFailedToShowEv;
            onInterstitialDismissed += a.onFullDismissedEv;
            onRewardLoaded += a.onGiftLoadedEv; onRewardLoadFail += a.onGiftLoadFailEv;
            onRewardFailedToShow += a.onGiftFailedToShowEv; onRewardShowed += a.onGiftShowedEv;
            onRewardDismissed += a.onGiftDismissedEv; onRewardReward += a.onGiftRewardEv;
        }
        else
        {
            onBNLoaded -= a.onBannerLoadedEv; onBNLoadFail -= a.onBannerLoadFailEv;
            onInterstitialLoaded -= a.onFullLoadedEv; onInterstitialLoadFail -= a.onFullLoadFailEv;
            onInterstitialShowed -= a.onFullShowedEv; onInterstitialFailedToShow -= a.onFullFailedToShowEv;
            onInterstitialDismissed -= a.onFullDismissedEv;
            onRewardLoaded -= a.onGiftLoadedEv; onRewardLoadFail -= a.onGiftLoadFailEv;
            onRewardFailedToShow -= a.onGiftFailedToShowEv; onRewardShowed -= a.onGiftShowedEv;
            onRewardDismissed -= a.onGiftDismissedEv; onRewardReward -= a.onGiftRewardEv;
        }
    }
}

/// <summary>Bridge of the in-house AdMob adapter (node "AdsAdmobMyBridge").</summary>
public sealed class AdsAdmobMyBridge : AdsAdmobMyBridgeBase<AdsAdmobMyBridge> { }

/// <summary>Bridge of the low-floor AdMob adapter, with a second client of the same plugin class.</summary>
public sealed class AdsAdmobMyLowBridge : AdsAdmobMyBridgeBase<AdsAdmobMyLowBridge> { }
