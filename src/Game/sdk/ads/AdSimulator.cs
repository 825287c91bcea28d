using Engine;

namespace plexon.sdk;

/// <summary>How a simulated load request ends.</summary>
public readonly record struct SimLoad(SimLoad.Kind Outcome, string Network = "", bool NotReady = false)
{
    public enum Kind { Fill, NoFill, Hang }
    public static SimLoad Fill(string network, bool notReady = false) => new(Kind.Fill, network, notReady);
    public static readonly SimLoad NoFill = new(Kind.NoFill);
    /// <summary>The request is never answered.</summary>
    public static readonly SimLoad Hang = new(Kind.Hang);
}

/// <summary>How a simulated show ends.</summary>
public enum SimShow
{
    Normal,
    /// <summary>Displaying fails.</summary>
    Fail,
    /// <summary>The ad shows and closes but its close is never reported.</summary>
    LostClose,
}

/// <summary>The desktop stand-in for the ad networks' screens and servers: the simulated networks
/// (<see cref="SimMaxSdk"/>, <see cref="SimAdmobClient"/>, <see cref="SimMyAdsOpenClient"/>) draw their
/// outcomes here (from the settings, or forced by tests), run their timed work on its clock, and show their
/// ads on its full-window advertisement card (interstitials close with X; a rewarded video pays only when
/// watched to the end) and its banner strip at the bottom of the window.</summary>
public sealed class AdSimulator : Component
{
    public double FillFull = 1, FillGift = 1, FillBanner = 1, FillAppOpen = 1, FillAdmob = 1;
    public float LoadDelay = 0.5f;
    public float InitDelay = 0.2f;
    public float BannerDelay;
    public float RewardSeconds = 5f;
    public float AutoCloseSeconds;
    public double HangRate, ShowFailRate, LostCloseRate, NotReadyRate;
    public List<(string name, double weight)> MaxNetworks = new();
    public List<string> AdmobNoFillUnits = new();

    /// <summary>The simulated mediation SDK the MAX adapter talks to.</summary>
    public SimMaxSdk Max = null!;
    public readonly List<SimAdmobClient> AdmobClients = new();
    public SimMyAdsOpenClient? OpenAds;

    // card UI (built by SdkRoot)
    public Node? Card;
    public Text? CardTitle, CardBody, CardTimer;
    public Button? CloseButton;
    public Button? CardArt;
    public Node? Banner;
    public Text? BannerText;
    /// <summary>The rest of the card and banner (pictures, countdown, debug lines), when built.</summary>
    public AdCardUi.CardParts? CardUi;
    public AdCardUi.BannerParts? BannerUi;

    public Random Rng = new(1);

    /// <summary>The product on the card now, and on the banner.</summary>
    public AdProduct? CardProduct { get; private set; }
    public AdProduct? BannerProduct { get; private set; }

    /// <summary>Network names and other detail of the simulation are drawn only in the debug overlay.</summary>
    public static bool DebugOverlay => Game.GameSettings.Current.DebugOverlay;

    // ---------------- card state ----------------

    private sealed class CardShow
    {
        public bool rewarded;
        public string network = "";
        public Action? onReward, onClick;
        public Action<bool>? onClosed;
        public bool rewardFired;
        public bool lostClose;
        public float shownAt;
    }

    private CardShow? _card;
    public bool IsShowing => _card != null;
    public bool ShowingRewarded => _card is { rewarded: true };
    public float ShownSeconds => _card != null ? Time.unscaledTime - _card.shownAt : 0f;
    public int ShowCount { get; private set; }
    public string? LastNetwork { get; private set; }

    /// <summary>A rewarded video is loaded on a network of the rewarded order.</summary>
    public bool GiftLoaded => AdsHelper.Instance.Alive() && AdsHelper.Instance!.isGift4Show();
    /// <summary>An interstitial is loaded on a network of the interstitial order.</summary>
    public bool FullLoaded => AdsHelper.Instance.Alive() && AdsHelper.Instance!.isFull4Show(false, true, false);

    // ---------------- banner strip ----------------

    private string? _bannerOwner;
    public string? BannerOwner => _bannerOwner;
    public bool BannerVisible => Banner != null && Banner.ActiveSelf;

    // ---------------- timed work ----------------

    private readonly List<(float at, long seq, Action act)> _jobs = new();
    private long _seq;

    // ---------------- forced outcomes ----------------

    private readonly Dictionary<string, Queue<SimLoad>> _forcedLoads = new();
    private readonly Dictionary<string, Queue<SimShow>> _forcedShows = new();

    public override void Awake()
    {
        var s = Game.GameSettings.Current;
        FillFull = s.AdFillInterstitial; FillGift = s.AdFillRewarded; FillBanner = s.AdFillBanner;
        FillAppOpen = s.AdFillAppOpen; FillAdmob = s.AdFillAdmob;
        LoadDelay = s.AdLoadDelaySeconds; InitDelay = s.AdInitDelaySeconds; BannerDelay = s.AdBannerDelaySeconds;
        RewardSeconds = s.AdRewardSeconds; AutoCloseSeconds = s.AdAutoCloseSeconds;
        HangRate = s.AdLoadHangRate; ShowFailRate = s.AdShowFailRate; LostCloseRate = s.AdLostCloseRate; NotReadyRate = s.AdNotReadyRate;
        MaxNetworks = parseNetworks(s.AdMaxNetworks);
        AdmobNoFillUnits = (s.AdAdmobNoFillUnits ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        Rng = s.AdSimSeed != 0 ? new Random(s.AdSimSeed) : new Random(World.Random.Next());
        Max ??= new SimMaxSdk(this);
    }

    public override void Start()
    {
        CloseButton?.AddListener(CloseCard);
        CardArt?.AddListener(ClickCard);
        CardUi?.InstallButton.AddListener(ClickCard);
        BannerUi?.InstallButton.AddListener(() => Log.Info($"adsim: banner tapped ({BannerProduct?.Name})"));
        if (_card == null) Card?.SetActive(false);
        if (_bannerOwner == null) Banner?.SetActive(false);
    }

    /// <summary>"AppLovin=2;Google AdMob=1" → weighted names (a name without weight weighs 1).</summary>
    public static List<(string, double)> parseNetworks(string? text)
    {
        var l = new List<(string, double)>();
        foreach (var piece in (text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = piece.Split('=', 2, StringSplitOptions.TrimEntries);
            double w = 1;
            if (kv.Length == 2 && !double.TryParse(kv[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out w)) w = 1;
            if (kv[0].Length > 0 && w > 0) l.Add((kv[0], w));
        }
        if (l.Count == 0) l.Add(("AppLovin", 1));
        return l;
    }

    // ---------------- forcing (tests and demos) ----------------

    /// <summary>The next loads of <paramref name="key"/> end as given, in order ("max.full", "max.gift",
    /// "max.banner", "max.appopen", "admob.full", "admob.gift", "admob.banner", "admoblow.full", ...).</summary>
    public void ForceLoads(string key, params SimLoad[] outcomes)
    {
        if (!_forcedLoads.TryGetValue(key, out var q)) _forcedLoads[key] = q = new Queue<SimLoad>();
        foreach (var o in outcomes) q.Enqueue(o);
    }

    /// <summary>The next shows of <paramref name="key"/> ("max.full", "max.gift", "admob.full", ...) end as given.</summary>
    public void ForceShows(string key, params SimShow[] outcomes)
    {
        if (!_forcedShows.TryGetValue(key, out var q)) _forcedShows[key] = q = new Queue<SimShow>();
        foreach (var o in outcomes) q.Enqueue(o);
    }

    /// <summary>Draws how a load of <paramref name="key"/> ends, with fill probability <paramref name="fill"/>.</summary>
    public SimLoad DrawLoad(string key, double fill, Func<string> network)
    {
        if (_forcedLoads.TryGetValue(key, out var q) && q.Count > 0) return q.Dequeue();
        if (Game.GameSettings.Current.AdOffline) return SimLoad.NoFill;
        if (HangRate > 0 && Rng.NextDouble() < HangRate) return SimLoad.Hang;
        if (!(Rng.NextDouble() < fill)) return SimLoad.NoFill;
        bool notReady = NotReadyRate > 0 && Rng.NextDouble() < NotReadyRate;
        return SimLoad.Fill(network(), notReady);
    }

    public SimShow DrawShow(string key)
    {
        if (_forcedShows.TryGetValue(key, out var q) && q.Count > 0) return q.Dequeue();
        if (ShowFailRate > 0 && Rng.NextDouble() < ShowFailRate) return SimShow.Fail;
        if (LostCloseRate > 0 && Rng.NextDouble() < LostCloseRate) return SimShow.LostClose;
        return SimShow.Normal;
    }

    /// <summary>A mediated network name drawn by weight.</summary>
    public string DrawMaxNetwork()
    {
        double total = MaxNetworks.Sum(n => n.weight);
        double r = Rng.NextDouble() * total;
        foreach (var (name, w) in MaxNetworks)
        {
            if (r < w) return name;
            r -= w;
        }
        return MaxNetworks[^1].name;
    }

    // ---------------- timed work ----------------

    /// <summary>Runs <paramref name="act"/> on the main thread after <paramref name="seconds"/> of real time.</summary>
    public void Schedule(float seconds, Action act) => _jobs.Add((Time.unscaledTime + Math.Max(0f, seconds), _seq++, act));

    public int PendingJobs => _jobs.Count;

    public override void Update()
    {
        if (_jobs.Count > 0)
        {
            float t = Time.unscaledTime + 1e-5f;
            var due = _jobs.Where(j => j.at <= t).OrderBy(j => j.at).ThenBy(j => j.seq).ToList();
            foreach (var j in due)
            {
                _jobs.Remove(j);
                j.act();
            }
        }
        Max?.Pump();
        if (_card != null)
        {
            float shown = ShownSeconds;
            if (_card.rewarded && !_card.rewardFired && shown >= RewardSeconds - 1e-4f)
            {
                _card.rewardFired = true;
                _card.onReward?.Invoke();
            }
            if (CardTimer != null)
            {
                CardTimer.text = _card.rewarded
                    ? (shown < RewardSeconds ? $"Reward in {MathF.Ceiling(RewardSeconds - shown):0} s" : "Reward earned - close the ad")
                    : "Tap X to close";
            }
            ShowCountdown(_card.rewarded, shown);
            if (AutoCloseSeconds > 0 && shown >= AutoCloseSeconds) CloseCard();
        }
        Max?.Pump();
    }

    // ---------------- the card ----------------

    /// <summary>Puts a network's ad on the card. False when another ad already covers the screen.</summary>
    public bool OpenCard(bool rewarded, string network, Action? onReward, Action? onClick, Action<bool> onClosed, bool lostClose = false, string? title = null, string? body = null)
    {
        if (_card != null) return false;
        _card = new CardShow
        {
            rewarded = rewarded,
            network = network,
            onReward = onReward,
            onClick = onClick,
            onClosed = onClosed,
            lostClose = lostClose,
            shownAt = Time.unscaledTime,
        };
        ShowCount++;
        LastNetwork = network;
        // a made-up product, or the in-house creative's own line
        CardProduct = body == null ? AdCardUi.Products[Rng.Next(AdCardUi.Products.Length)] : new AdProduct(body, "More games from our studio", "", new(0.2f, 0.34f, 0.78f), new(0.97f, 0.55f, 0.13f), "star");
        if (Card != null)
        {
            Card.SetActive(true);
            if (CardTitle != null) CardTitle.text = title ?? (rewarded ? "REWARDED VIDEO" : "ADVERTISEMENT");
            if (CardBody != null) CardBody.text = CardProduct.Name;
            if (CardTimer != null) CardTimer.text = rewarded ? $"Reward in {MathF.Ceiling(RewardSeconds):0} s" : "Tap X to close";
            if (CardUi != null)
            {
                CardUi.Tagline.text = CardProduct.Tagline;
                CardUi.Rating.text = CardProduct.Rating.Length > 0 ? AdCardUi.Stars(CardProduct.Rating) : "";
                CardUi.ArtSky.Color = CardProduct.Sky;
                CardUi.ArtGround.Color = CardProduct.Ground;
                CardUi.ArtPicture.Sprite = CardProduct.Picture;
                CardUi.ArtPicture.Color = Contrast.Readable(CardProduct.Ground, Color.White, 3.0);
                CardUi.Debug.text = DebugOverlay ? $"debug: {(rewarded ? "rewarded" : "interstitial")} from {network}" : "";
            }
            ShowCountdown(rewarded, 0f);
        }
        return true;
    }

    /// <summary>A rewarded video counts down in the corner until it pays; other ads show no countdown.</summary>
    private void ShowCountdown(bool rewarded, float shown)
    {
        if (CardUi == null) return;
        var ring = CardUi.CountdownRing.Node.Parent!;
        bool counting = rewarded && shown < RewardSeconds;
        if (ring.ActiveSelf != counting) ring.SetActive(counting);
        if (!counting) return;
        float left = MathF.Max(0f, RewardSeconds - shown);
        CardUi.CountdownRing.FillAmount = RewardSeconds > 0 ? left / RewardSeconds : 0f;
        CardUi.Countdown.text = MathF.Ceiling(left).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Closes the card: a rewarded video pays only when it was watched to the end.</summary>
    public void CloseCard()
    {
        var c = _card;
        if (c == null) return;
        if (c.rewarded && !c.rewardFired && ShownSeconds >= RewardSeconds - 1e-4f)
        {
            c.rewardFired = true;
            c.onReward?.Invoke();
        }
        _card = null;
        Card?.SetActive(false);
        if (!c.lostClose) c.onClosed?.Invoke(c.rewardFired);
        else Log.Info("adsim: the network lost the close of its ad");
        Max?.Pump();
    }

    /// <summary>A tap on the advertisement itself.</summary>
    public void ClickCard()
    {
        var c = _card;
        if (c == null) return;
        c.onClick?.Invoke();
        Max?.Pump();
    }

    // ---------------- the banner strip ----------------

    public void ShowBannerStrip(string owner, string network, AD_BANNER_POS pos)
    {
        _bannerOwner = owner;
        BannerProduct = AdCardUi.Products[Rng.Next(AdCardUi.Products.Length)];
        if (BannerText != null) BannerText.text = BannerProduct.Name;
        if (BannerUi != null)
        {
            BannerUi.Tagline.text = AdCardUi.Stars(BannerProduct.Rating) + "  ·  FREE";
            BannerUi.Icon.Color = BannerProduct.Sky;
            BannerUi.IconPicture.Sprite = BannerProduct.Picture;
            BannerUi.IconPicture.Color = Contrast.Readable(BannerProduct.Ground, BannerProduct.Sky, 3.0);
            BannerUi.Debug.text = DebugOverlay ? "debug: banner from " + network : "";
            BannerUi.Debug.Node.Parent!.SetActive(DebugOverlay);
        }
        if (Banner != null)
        {
            var rt = Banner.GetComponent<RectTransform>();
            if (rt != null) rt.At(0.5f, pos == AD_BANNER_POS.TOP ? 1f : 0f, rt.SizeDelta);
            Banner.SetActive(true);
        }
    }

    public void HideBannerStrip(string owner)
    {
        if (_bannerOwner != owner) return;
        _bannerOwner = null;
        Banner?.SetActive(false);
    }
}
