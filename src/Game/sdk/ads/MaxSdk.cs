namespace plexon.sdk;

/// <summary>What the mediation SDK tells about a loaded or shown ad.</summary>
public sealed class MaxAdInfo
{
    public string AdUnitIdentifier = "";
    /// <summary>The network that filled the ad ("AppLovin", "Google AdMob", "Facebook", ...).</summary>
    public string NetworkName = "";
    public double Revenue;
}

public enum MaxBannerPosition { TopCenter, BottomCenter }

/// <summary>The AppLovin MAX mediation SDK as the adapter uses it. Its events are raised on the main thread
/// (the SDK's own plugin layer moves them there from its threads).</summary>
public interface IMaxSdk
{
    event Action? OnSdkInitializedEvent;
    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    bool IsInitialized { get; }

    // interstitial and app-open units
    event Action<string, MaxAdInfo>? OnInterstitialLoadedEvent;
    event Action<string, string>? OnInterstitialLoadFailedEvent;
    event Action<string, MaxAdInfo>? OnInterstitialDisplayedEvent;
    event Action<string, string, MaxAdInfo>? OnInterstitialAdFailedToDisplayEvent;
    event Action<string, MaxAdInfo>? OnInterstitialHiddenEvent;
    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    // rewarded
    event Action<string, MaxAdInfo>? OnRewardedAdLoadedEvent;
    event Action<string, string>? OnRewardedAdLoadFailedEvent;
    event Action<string, MaxAdInfo>? OnRewardedAdDisplayedEvent;
    event Action<string, string, MaxAdInfo>? OnRewardedAdFailedToDisplayEvent;
    event Action<string, MaxAdInfo>? OnRewardedAdHiddenEvent;
    event Action<string, MaxAdInfo>? OnRewardedAdReceivedRewardEvent;
    event Action<string, MaxAdInfo>? OnRewardedAdClickedEvent;
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    // banner
    event Action<string, MaxAdInfo>? OnBannerAdLoadedEvent;
    event Action<string, string>? OnBannerAdLoadFailedEvent;
    void CreateBanner(string adUnitId, MaxBannerPosition position);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void UpdateBannerPosition(string adUnitId, MaxBannerPosition position);
    void DestroyBanner(string adUnitId);
}
