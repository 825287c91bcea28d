using System.Numerics;
using Engine;

namespace plexon.sdk;

/// <summary>A stand-in ad network for the desktop: slots that load after a delay with a fill rate,
/// a full-window advertisement card (interstitials close at once; a rewarded video pays only when
/// watched to the end) and a banner strip. Fill and timing come from the settings; tests set them.</summary>
public sealed class AdSimulator : Component
{
    public double FillFull = 1, FillGift = 1;
    public float LoadDelay = 0.5f;
    public float RewardSeconds = 5f;
    public float AutoCloseSeconds;
    public float RetryDelay = 5f;

    public bool FullLoaded { get; private set; }
    public bool GiftLoaded { get; private set; }
    public bool IsShowing => _showing;
    public bool ShowingRewarded => _showing && _showingGift;
    public float ShownSeconds => _showing ? Time.unscaledTime - _shownAt : 0f;
    public int ShowCount { get; private set; }
    public string? LastPlacement { get; private set; }

    private bool _loadingFull, _loadingGift;
    private float _fullReadyAt, _giftReadyAt;
    private readonly List<Action<bool>> _fullWaiters = new(), _giftWaiters = new();
    private bool _showing, _showingGift;
    private float _shownAt;
    private Action<AD_State>? _showCb;

    // card UI (built by SdkRoot)
    public Node? Card;
    public Text? CardTitle, CardBody, CardTimer;
    public Button? CloseButton;
    public Node? Banner;

    private static readonly string[] Products =
    {
        "Galaxy Blast - tap to play!", "Merge Farm Tycoon", "Idle Bakery Empire", "Parking Jam 3D", "Word Garden",
        "Knife Master Pro", "Color Sort Puzzle", "Tower Stack Hero",
    };

    public override void Awake()
    {
        var s = Game.GameSettings.Current;
        FillFull = s.AdFillInterstitial; FillGift = s.AdFillRewarded;
        LoadDelay = s.AdLoadDelaySeconds; RewardSeconds = s.AdRewardSeconds; AutoCloseSeconds = s.AdAutoCloseSeconds;
    }

    public override void Start()
    {
        EnsureLoading(false);
        EnsureLoading(true);
        CloseButton?.AddListener(CloseCard);
        Card?.SetActive(false);
    }

    /// <summary>Makes a slot loaded (or empty) right now; for tests and demos.</summary>
    public void SetLoaded(bool gift, bool loaded)
    {
        if (gift) { GiftLoaded = loaded; _loadingGift = false; } else { FullLoaded = loaded; _loadingFull = false; }
    }

    public void EnsureLoading(bool gift)
    {
        if (gift ? GiftLoaded || _loadingGift : FullLoaded || _loadingFull) return;
        float at = Time.unscaledTime + LoadDelay;
        if (gift) { _loadingGift = true; _giftReadyAt = at; } else { _loadingFull = true; _fullReadyAt = at; }
    }

    public void Load(bool gift, Action<bool> done)
    {
        if (gift ? GiftLoaded : FullLoaded) { done(true); return; }
        (gift ? _giftWaiters : _fullWaiters).Add(done);
        EnsureLoading(gift);
    }

    public void Show(bool gift, string placement, Action<AD_State> cb)
    {
        ShowCount++; LastPlacement = placement;
        if (gift) GiftLoaded = false; else FullLoaded = false;
        if (Card != null)
        {
            Card.SetActive(true);
            var rnd = World.Random;
            if (CardTitle != null) CardTitle.text = gift ? "REWARDED VIDEO" : "ADVERTISEMENT";
            if (CardBody != null) CardBody.text = Products[rnd.Next(Products.Length)];
        }
        cb(AD_State.AD_SHOW);
    }

    /// <summary>Closes the card: a rewarded video pays only when it was watched to the end.</summary>
    public void CloseCard()
    {
        if (!_showing) return;
        var cb = _showCb;
        bool paid = _showingGift && ShownSeconds >= RewardSeconds - 1e-4f;
        bool gift = _showingGift;
        _showing = false; _showCb = null;
        Card?.SetActive(false);
        if (gift) cb?.Invoke(paid ? AD_State.AD_REWARD_OK : AD_State.AD_REWARD_FAIL);
        cb?.Invoke(AD_State.AD_CLOSE);
        EnsureLoading(gift);
    }

    public void ShowBanner(AD_BANNER_POS pos) => Banner?.SetActive(true);
    public void HideBanner() => Banner?.SetActive(false);

    public override void Update()
    {
        float now = Time.unscaledTime;
        if (_loadingFull && now >= _fullReadyAt) Finish(false);
        if (_loadingGift && now >= _giftReadyAt) Finish(true);
        if (_showing)
        {
            float shown = ShownSeconds;
            if (CardTimer != null)
            {
                CardTimer.text = _showingGift
                    ? (shown < RewardSeconds ? $"Reward in {MathF.Ceiling(RewardSeconds - shown):0} s" : "Reward earned - close the ad")
                    : "Tap X to close";
            }
            if (AutoCloseSeconds > 0 && shown >= AutoCloseSeconds) CloseCard();
        }
    }

    private void Finish(bool gift)
    {
        bool ok = World.Random.NextDouble() < (gift ? FillGift : FillFull);
        if (gift) { _loadingGift = false; GiftLoaded = ok; } else { _loadingFull = false; FullLoaded = ok; }
        var waiters = gift ? _giftWaiters : _fullWaiters;
        var copy = waiters.ToArray();
        waiters.Clear();
        foreach (var w in copy) w(ok);
        if (!ok)
        {
            // try again a little later, as a network would
            float at = Time.unscaledTime + RetryDelay;
            if (gift) { _loadingGift = true; _giftReadyAt = at; } else { _loadingFull = true; _fullReadyAt = at; }
        }
    }
}
