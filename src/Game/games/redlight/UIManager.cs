using System.Numerics;
using Engine;
using Game;
using plexon.sdk;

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
    public void ShowWin() { HideInGame(); gameComplete?.SetActive(true); GameHelper.Vibrate(Type_vibreate.Vib_Success); AudioManager.Instance?.PlayOneShot("Victory", 1f); }
    public void ShowLose() { HideInGame(); secondChance?.SetActive(false); gameLose?.SetActive(true); GameHelper.Vibrate(Type_vibreate.Vib_Error); AudioManager.Instance?.PlayOneShot("AppError", 1f); }
    public void HideLose() => gameLose?.SetActive(false);
    public void ShowSecondChance() => secondChance?.SetActive(true);
    public void HideSecondChance() => secondChance?.SetActive(false);
}

/// <summary>The main menu: "ROUND " and the season, and the Play button.</summary>
public sealed class MainMenu : Component
{
    public Text? roundText;

    public override void OnEnable()
    {
        if (roundText != null) roundText.text = "ROUND " + PrefsUtils.Round;
    }

    public void OnClickPlay()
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
public sealed class MoneyBar : Component
{
    public Text? txt;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (txt == null) return;
        long money = (long)GameRes.Gold * 1000L;
        var gm = GameMaster.Instance;
        if (gm.Alive()) gm!.RefreshTxtMoney(txt, money); else txt.text = SdkUtil.converMoney(money);
    }
}

/// <summary>The win screen: its prize is added to the gold when it is first shown; Next leaves the day.</summary>
public sealed class GameComplete : Component
{
    public Text? prizeText;
    public MoneyBar? moneyBar;
    public int Prize { get; private set; }
    private bool _paid;

    public override void OnEnable()
    {
        if (!_paid)
        {
            _paid = true;
            Prize = RoundFlow.AwardPrize(World.Random);
        }
        if (prizeText != null) prizeText.text = "+" + SdkUtil.converMoney((long)Prize * 1000L);
        moneyBar?.Refresh();
    }

    public void OnNextStage() => GameManager.Instance?.OnNextStage();
}

/// <summary>The lose screen: Retry (paid as "cf_type_game_lose" says) or Next.</summary>
public sealed class GameLose : Component
{
    public void OnRestart() => RoundFlow.Retry(GameManager.TryPlacement, () =>
    {
        UIManager.Instance?.HideLose();
        GameManager.Instance?.OnRestart();
    });

    public void OnNextStage() => GameManager.Instance?.OnNextStage();
}

/// <summary>The second-chance offer: a rewarded video revives the player; declining loses the day.</summary>
public sealed class SecondChance : Component
{
    public Node? pulse;
    private float _t;

    public void OnAccept() => RoundFlow.SecondChance(GameManager.SecondChancePlacement, () => GameManager.Instance?.OnSecondChance());

    public void OnDecline()
    {
        Node.SetActive(false);
        GameManager.Instance?.OnLoseGame();
    }

    public override void Update()
    {
        if (pulse == null) return;
        _t += Time.unscaledDeltaTime;
        float s = 1f + 0.05f * MathF.Sin(_t * 6f);
        pulse.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>The hand that shows how to play: it slides left and right until the first hold.</summary>
public sealed class HandTutorial : Component
{
    public RectTransform? handImage;
    private float _t;
    private Vector2 _home;

    public override void Awake() => _home = handImage?.AnchoredPosition ?? Vector2.Zero;

    public override void Update()
    {
        if (handImage == null) return;
        _t += Time.unscaledDeltaTime;
        handImage.AnchoredPosition = _home + new Vector2(MathF.Sin(_t * 2.5f) * 180f, -MathF.Abs(MathF.Cos(_t * 2.5f)) * 30f);
    }
}
