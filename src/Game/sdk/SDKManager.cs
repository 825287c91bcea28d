using Engine;

namespace plexon.sdk;

/// <summary>The SDK manager: the review gate and the waiting overlay shown while an interstitial opens.
/// Its other parts, beside this file: SDKManager.Api.cs (start schedule of the API client, frame rate,
/// update notice) and SDKManager.OpenAds.cs (launch counter, new-day check, first-start ad window, in-house
/// open ad).</summary>
public sealed partial class SDKManager : Component
{
    public static SDKManager? Instance { get; private set; }
    static SDKManager() { World.RegisterReset(() => Instance = null); }

    /// <summary>Full-screen blocker shown while an interstitial is opening.</summary>
    public Node? PopupShowFirstAds;
    /// <summary>Frames left before the waiting overlay hides itself.</summary>
    public int isShowWaitShowfull;

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
        isShowWaitShowfull = 0;
        PopupShowFirstAds?.SetActive(false);
    }

    public override void Start() => StartSdkRoutines();

    /// <summary>Started with the manager: the API client's login and resend schedule.</summary>
    partial void StartSdkRoutines();

    /// <summary>True when the store-review gate is passed (a setting can close it).</summary>
    public bool passReviewGame() => Game.GameSettings.Current.PassReviewGame;

    public void showWaitShowFull()
    {
        PopupShowFirstAds?.SetActive(true);
        isShowWaitShowfull = 200;
    }

    public void closeWaitShowFull()
    {
        if (isShowWaitShowfull >= 1)
        {
            isShowWaitShowfull = 0;
            PopupShowFirstAds?.SetActive(false);
        }
    }

    public override void Update()
    {
        if (isShowWaitShowfull > 0)
        {
            isShowWaitShowfull--;
            if (isShowWaitShowfull == 0) PopupShowFirstAds?.SetActive(false);
        }
    }
}
