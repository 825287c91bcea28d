using System.Numerics;
using Engine;
using Game;
using plexon.sdk;

namespace FR;

/// <summary>The menu: Play, the two upgrade buttons, the character choice, the settings and the level.</summary>
public sealed class MenuUI : Component
{
    public Button? startBtn;
    public UpgradeButton? atkUpgradeBtn, healthUpgradeBtn;
    public Button? selectCharacterBtn;
    public Button? settingBtn;
    public Text? levelText;
    public Node[] iconCharacter = Array.Empty<Node>();
}

/// <summary>The road's screen: progress along the road, the power bar and the energy bar with its full marker.</summary>
public sealed class IngameUI : Component
{
    public Image? fillBar;
    public Image? powerBar;
    public Image? fillBarHPPlus;
    public Node? powerBarHPPlus;
}

/// <summary>The arena's screen: the player's health and the boss's.</summary>
public sealed class BattleUI : Component
{
    public PlayerHPbar? playerHPBar;
    public Image? bossHPBar;

    public void StatusBossHPBar(bool active)
    {
        var parent = bossHPBar?.Node.Parent;
        parent?.SetActive(active);
    }
}

/// <summary>The end panels: the reward panel, the lose panel and the arena's tutorial hint.</summary>
public sealed class EndGameUI : Component
{
    public RewardPanel? endPanel;
    public Node? losePanel;
    public Node? tutorial;

    public void DeactiveAllPanel()
    {
        endPanel?.Node.SetActive(false);
        tutorial?.SetActive(false);
        losePanel?.SetActive(false);
    }
}

/// <summary>A button that also runs <see cref="CallFunc"/> the moment the pointer goes down on it.</summary>
public sealed class ButtonController : Component
{
    public Button? button;
    public Action? CallFunc;
    private bool _was;

    public override void Update()
    {
        var b = button ?? Node.GetComponent<Button>();
        if (b == null) return;
        bool now = World.GetSystem<UiSystem>().IsPressed(b);
        if (now && !_was && b.Interactable) CallFunc?.Invoke();
        _was = now;
    }
}

/// <summary>The screens of the road game and the ways between them: the menu, the road, the arena, the end panels;
/// every way out of a finished level goes back to the menu, reports the level to the season host and builds the
/// next level (or the same one again after a loss).</summary>
public sealed class UIController : Singleton<UIController>
{
    public MenuUI? menuUI;
    public IngameUI? ingameUI;
    public BattleUI? battleUI;
    public Node? barUIBattle;
    public EndGameUI? endGameUI;
    public Node? settingPanel;
    public Button[] continueWithAds = Array.Empty<Button>();
    public Button[] checkOnBackToMenu = Array.Empty<Button>();
    public Button? btOtherGame;
    public Text? coinDisplay;
    public RectTransform? bgbanner;
    /// <summary>Height of the bottom banner in canvas units (its background sits behind it).</summary>
    public float bannerHeight = 150f;

    public int BackToMenus { get; private set; }

    public override void Awake()
    {
        if (bgbanner != null)
        {
            var canvas = Node.GetComponentInParent<Canvas>();
            float h = canvas?.Rect.H ?? 1920f;
            bgbanner.AnchorMin = Vector2.Zero;
            bgbanner.AnchorMax = new Vector2(1f, MathUtil.Clamp01(bannerHeight / h));
            bgbanner.SizeDelta = Vector2.Zero;
            bgbanner.AnchoredPosition = Vector2.Zero;
        }
        foreach (var b in checkOnBackToMenu) b.AddListener(RetryGame);
        foreach (var b in continueWithAds) b.AddListener(ContinueWithAds);
        btOtherGame?.AddListener(() => Log.Info("other games"));
        var menu = menuUI;
        if (menu != null)
        {
            menu.startBtn?.AddListener(() => GameManager.Instance?.ClickToPlay());
            menu.atkUpgradeBtn?.button?.AddListener(() => PlayerStats.Instance?.UpgradeAttack());
            menu.healthUpgradeBtn?.button?.AddListener(() => PlayerStats.Instance?.UpgradeHealth());
            menu.selectCharacterBtn?.AddListener(() => PlayerManager.Instance?.SwapCharacter());
            menu.settingBtn?.AddListener(() => settingPanel?.SetActive(true));
        }
    }

    public override void Start()
    {
        OnMenu();
        Invoke(() => AdsHelper.Instance?.showBanner(AD_BANNER_POS.BOTTOM, 320, 0f), 2f);
    }

    public void OnMenu()
    {
        AudioManager.Instance?.Play("BGMusic", 0.5f, true);
        menuUI?.Node.SetActive(true);
        ingameUI?.Node.SetActive(false);
        barUIBattle?.SetActive(false);
        endGameUI?.DeactiveAllPanel();
        PlayerStats.Instance?.UpdateDisplay();
    }

    public void InGame()
    {
        menuUI?.Node.SetActive(false);
        ingameUI?.Node.SetActive(true);
    }

    public void OnBattle()
    {
        ingameUI?.Node.SetActive(false);
        barUIBattle?.SetActive(true);
    }

    public void OnFinishBattle(bool isWin) => endGameUI?.endPanel?.SetReward(isWin);

    /// <summary>Shows the lose panel (the road was lost).</summary>
    public void OnLose()
    {
        ingameUI?.Node.SetActive(false);
        endGameUI?.losePanel?.SetActive(true);
    }

    public void OnBackToMenu()
    {
        BackToMenus++;
        OnMenu();
        GameManager.Instance?.ResetGame(false);
        // the season host may have taken the screen back
        if (!this.Alive()) return;
        LevelController.Instance?.CreateLevel(GameManager.GameLevel);
        PlayerStats.Instance?.UpdateStat();
        PlayerStats.Instance?.UpdateDisplay();
    }

    public void RetryGame() => OnBackToMenu();

    public void ContinueWithAds()
    {
        Log.Info("aaaaa3");
        var ads = AdsHelper.Instance;
        bool shown = ads != null && ads.showFull(false, 999, false, false, "EndLevel", true, st =>
        {
            if (st is AD_State.AD_SHOW_FAIL or AD_State.AD_SHOW_MISS_CB or AD_State.AD_CLOSE) OnBackToMenu();
        });
        if (!shown) OnBackToMenu();
    }

    /// <summary>The store-rating prompt of the fourth level; the store's own prompt stands in for it.</summary>
    public void RatingGame() { }

    public void TestNextLv() { GameManager.GameLevel += 1; TestLevel(); }
    public void TestBackLv() { GameManager.GameLevel = Math.Max(1, GameManager.GameLevel - 1); TestLevel(); }
    public void TestResetLv() => TestLevel();

    private void TestLevel()
    {
        OnMenu();
        GameManager.Instance?.ResetGame(false);
        if (!this.Alive()) return;
        LevelController.Instance?.CreateLevel(GameManager.GameLevel);
        if (menuUI?.levelText != null) menuUI.levelText.text = "Level " + GameManager.GameLevel;
    }
}

/// <summary>The player's health bar in the arena.</summary>
public sealed class PlayerHPbar : Component
{
    public Text? hpText;
    public Image? fillImage;

    public override void LateUpdate()
    {
        var pm = PlayerManager.Existing;
        if (pm == null) return;
        if (fillImage != null) fillImage.FillAmount = pm.maxHealth <= 0f ? 0f : MathUtil.Clamp01(pm.health / pm.maxHealth);
        if (hpText != null) hpText.text = MathF.Max(0f, MathF.Ceiling(pm.health)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
