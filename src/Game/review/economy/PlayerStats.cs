using Engine;
using Game;
using plexon.sdk;

namespace FR;

/// <summary>An upgradeable statistic: its value and the price of the next level.</summary>
public sealed class Stats
{
    public int coinRequire;
    public int value;
}

/// <summary>The player's attack and health, bought up level by level with gold or, once something was bought with
/// gold this session, with a rewarded video; and the menu's upgrade buttons and gold that show them.</summary>
public sealed class PlayerStats : Singleton<PlayerStats>
{
    public Stats levelHealth = new();
    public Stats levelAttack = new();
    public UIController? uiController;
    public string iconCoinActive = "coin", iconCoinDeActive = "coin", iconAd = "play";
    public Color iconUpActive = new(0.3f, 0.95f, 0.4f), iconUpDeactive = new(0.55f, 0.55f, 0.6f);
    /// <summary>0 none, 1 attack, 2 health: the statistic last bought with gold this session.</summary>
    public int currentStatsUpgrade;

    public const string ReasonAttack = "UpgradeAtk";
    public const string ReasonHealth = "UpgradeHP";

    public override void Awake() => UpdateStat();

    public override void Start() => UpdateDisplay();

    /// <summary>Attack for attack level <paramref name="a"/> at game level <paramref name="level"/>.</summary>
    public static int AttackFor(int a, int level) => level < 20 ? 5 * a + 20 : level < 30 ? 6 * a + 21 : 7 * a + 23;
    /// <summary>Health for health level <paramref name="h"/> at game level <paramref name="level"/>.</summary>
    public static int HealthFor(int h, int level) => level < 20 ? 20 * h + 180 : level < 30 ? 30 * h + 320 : 40 * h + 460;
    public static int PriceFor(int statLevel) => 150 * statLevel;

    public void LoadStats() => UpdateStat();

    public void UpdateStat()
    {
        int a = Prefs.GetInt("level_attack", 1), h = Prefs.GetInt("level_health", 1), l = GameManager.GameLevel;
        levelAttack.value = AttackFor(a, l);
        levelHealth.value = HealthFor(h, l);
        levelAttack.coinRequire = PriceFor(a);
        levelHealth.coinRequire = PriceFor(h);
    }

    public void UpgradeAttack() => Upgrade(1);
    public void UpgradeHealth() => Upgrade(2);

    private void Upgrade(int which)
    {
        var stat = which == 1 ? levelAttack : levelHealth;
        string key = which == 1 ? "level_attack" : "level_health";
        string reason = which == 1 ? ReasonAttack : ReasonHealth;
        var button = which == 1 ? uiController?.menuUI?.atkUpgradeBtn : uiController?.menuUI?.healthUpgradeBtn;
        if (GameRes.Gold >= stat.coinRequire)
        {
            button?.upgradeFX?.Play();
            if (!SpendGold(stat.coinRequire, reason)) { UpdateDisplay(); return; }
            AudioManager.Instance?.PlayOneShot("Upgrade", 1f);
            PlayerManager.Instance?.levelUpFx?.Play();
            Prefs.SetInt(key, Prefs.GetInt(key, 1) + 1);
            currentStatsUpgrade = which;
            UpdateStat();
            UpdateDisplay();
            return;
        }
        var ads = AdsHelper.Instance;
        int res = ads?.showGift(99, reason, st =>
        {
            if (st != AD_State.AD_REWARD_OK) return;
            AudioManager.Instance?.PlayOneShot("Upgrade", 1f);
            PlayerManager.Instance?.levelUpFx?.Play();
            button?.upgradeFX?.Play();
            Prefs.SetInt(key, Prefs.GetInt(key, 1) + 1);
            currentStatsUpgrade = 0;
            UpdateStat();
            UpdateDisplay();
        }) ?? -2;
        if (res != 0) GameMaster.Instance?.ShowNoAds();
    }

    public void AddGold(int value, string desc)
    {
        GameRes.AddGold(value, desc, true, 0f);
        UpdateDisplay();
    }

    /// <summary>Spends gold; false (and nothing spent) when the balance is short.</summary>
    public bool SpendGold(int value, string desc)
    {
        bool ok = GameRes.AddGold(-Math.Abs(value), desc, true, 0f);
        UpdateDisplay();
        return ok;
    }

    /// <summary>Prices, levels, gold and the buttons' looks: an upgrade the gold does not cover is greyed, or, once
    /// something was bought with gold this session, offered for a video.</summary>
    public void UpdateDisplay()
    {
        var ui = uiController;
        if (ui == null) return;
        int gold = GameRes.Gold;
        if (ui.coinDisplay != null) ui.coinDisplay.text = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var menu = ui.menuUI;
        if (menu == null) return;
        if (menu.levelText != null) menu.levelText.text = "Level " + GameManager.GameLevel;
        Show(menu.atkUpgradeBtn, levelAttack, gold);
        Show(menu.healthUpgradeBtn, levelHealth, gold);
    }

    private void Show(UpgradeButton? b, Stats s, int gold)
    {
        if (b == null) return;
        if (b.price != null) b.price.text = s.coinRequire.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (b.level != null) b.level.text = "+" + s.value;
        b.SetLook(UpgradeButton.Look.Affordable, this);
        if (s.coinRequire > gold)
            b.SetLook(currentStatsUpgrade != 0 ? UpgradeButton.Look.Video : UpgradeButton.Look.Greyed, this);
    }
}

/// <summary>One upgrade button of the menu: its price and level texts and the pieces that show whether it can be
/// bought now (a bobbing notice), not at all (a grey cover) or for a video ("FREE").</summary>
public sealed class UpgradeButton : Component
{
    public enum Look { Affordable, Greyed, Video }

    public Button? button;
    public Node? notifUpgrade;
    public Node? disableBtn;
    public Color iconStatEnable = Color.White, iconStatDisable = new(0.5f, 0.5f, 0.5f);
    public Image? iconStat, iconCoin, iconUp;
    public Text? level, price;
    public ParticleEffect? upgradeFX;

    public Look Current { get; private set; }
    private Tween? _bob;
    private float _notifHome;

    public override void Start()
    {
        if (notifUpgrade == null) return;
        var rt = notifUpgrade.GetComponent<RectTransform>();
        if (rt == null) return;
        _notifHome = rt.AnchoredPosition.Y;
        _bob = rt.DOAnchorPosY(_notifHome + 20f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public override void OnDestroy() => _bob?.Kill();

    public void SetLook(Look look, PlayerStats stats)
    {
        Current = look;
        bool cover = look == Look.Greyed;
        if (iconCoin != null)
        {
            iconCoin.Sprite = look == Look.Video ? stats.iconAd : stats.iconCoinActive;
            iconCoin.Color = look == Look.Greyed ? new Color(0.6f, 0.6f, 0.6f) : look == Look.Video ? Color.White : new Color(1f, 0.85f, 0.2f);
        }
        if (iconUp != null) iconUp.Color = look == Look.Greyed ? stats.iconUpDeactive : stats.iconUpActive;
        if (iconStat != null) iconStat.Color = look == Look.Greyed ? iconStatDisable : iconStatEnable;
        notifUpgrade?.SetActive(look == Look.Affordable);
        disableBtn?.SetActive(cover);
        if (button != null) button.Interactable = !cover;
        if (look == Look.Video && price != null) price.text = "FREE";
    }
}
