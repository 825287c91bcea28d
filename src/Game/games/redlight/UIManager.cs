using Engine;
using Game;

namespace HideAndSeek;

/// <summary>The screens of the red-light day and the switches between them.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance { get; private set; }
    static UIManager() { World.RegisterReset(() => Instance = null); }

    public Node? secondChance, gameComplete, gameLose, mainMenu, inGame, hand;
    public PlayerCounter? playerCounter;
    public Timer? timer;

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start()
    {
        secondChance?.SetActive(false);
        gameComplete?.SetActive(false);
        gameLose?.SetActive(false);
        inGame?.SetActive(false);
        hand?.SetActive(false);
        ShowMainMenu();
    }

    public void ShowMainMenu() => mainMenu?.SetActive(true);
    public void HideMainMenu() => mainMenu?.SetActive(false);
    public void ShowInGame() => inGame?.SetActive(true);
    public void HideInGame() { inGame?.SetActive(false); hand?.SetActive(false); }
    public void ShowHand() => hand?.SetActive(true);
    public void HideHand() { if (hand != null && hand.ActiveSelf) hand.SetActive(false); }
    public void ShowWin() { HideInGame(); gameComplete?.SetActive(true); }
    public void ShowLose() { HideInGame(); secondChance?.SetActive(false); gameLose?.SetActive(true); }
    public void HideLose() => gameLose?.SetActive(false);
    public void ShowSecondChance() => secondChance?.SetActive(true);
    public void HideSecondChance() => secondChance?.SetActive(false);
}

/// <summary>The main menu: "ROUND " and the season, and the Play button.</summary>
public sealed class MainMenu : DayMenu
{
    public override void OnClickPlay()
    {
        GameManager.Instance?.OnStartGame();
        UIManager.Instance?.ShowInGame();
        UIManager.Instance?.HideMainMenu();
    }
}

/// <summary>The number of contestants still in the game.</summary>
public sealed class PlayerCounter : Component
{
    public Text? text;

    public override void OnEnable() => UpdateCounter();

    public void UpdateCounter()
    {
        var lm = LevelManager.Instance;
        if (text != null && lm != null) text.text = lm.PlayerCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The player's gold on screen (stored thousands shown in full).</summary>
public sealed class MoneyBar : GoldBar
{
}

/// <summary>The win screen: its prize is added to the gold when it is first shown; Next leaves the day.</summary>
public sealed class GameComplete : WinScreen
{
    public void OnNextStage() => GameManager.Instance?.OnNextStage();
    public override void OnNext() => OnNextStage();
}

/// <summary>The lose screen: Retry (paid as "cf_type_game_lose" says) hides the screen and restarts the day;
/// Next leaves it.</summary>
public sealed class GameLose : LoseScreen
{
    public GameLose()
    {
        placement = GameManager.TryPlacement;
        restart = () =>
        {
            UIManager.Instance?.HideLose();
            GameManager.Instance?.OnRestart();
        };
    }

    public void OnRestart() => OnRetry();
    public void OnNextStage() => GameManager.Instance?.OnNextStage();
    public override void OnNext() => OnNextStage();
}

/// <summary>The second-chance offer: a rewarded video revives the player; declining loses the day.</summary>
public sealed class SecondChance : SecondChanceScreen
{
    public SecondChance()
    {
        placement = GameManager.SecondChancePlacement;
        revive = () => GameManager.Instance?.OnSecondChance();
        decline = () => GameManager.Instance?.OnLoseGame();
    }
}
