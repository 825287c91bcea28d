using Engine;
using Game;
using plexon.sdk;

namespace GlassBridgeGame;

/// <summary>The glass-bridge day: its panels, the bridge it builds under itself, the win and the loss (each acting
/// once), the retry that builds a new bridge with a new safe path, and leaving the day.</summary>
public sealed class GlassBridge : Component
{
    public static GlassBridge? Instance { get; private set; }

    /// <summary>The day's variant flag; the season host clears it before it creates the day.</summary>
    public static bool isRiver { get; set; }

    static GlassBridge() { World.RegisterReset(() => { Instance = null; isRiver = false; }); }

    public const int Stage = 4;
    public const string TryPlacement = "bridgeTry";
    /// <summary>The caption of the menu, the same in every season.</summary>
    public const string RoundCaption = "ROUND 4";

    public Text? textMoney;
    public Text? textMoneyComplete;
    public Node? UIGameComplete, UIMenu, UILose, UISecondChange;
    public Text? textRound;
    public Template? GlassBridgePrefab;
    /// <summary>The bridge of the river variant (never chosen: the flag is always clear).</summary>
    public Template? RiverBridgePrefab;
    public Button? buttonReStart;
    public Button? buttonNext, buttonNext2;
    public bool isDefeat;
    public Node? heo, logo, stage;
    public Image? bgpass;

    private bool _rolledBack;
    private Node? _bridge;

    /// <summary>The bridge now under the root.</summary>
    public Node? Bridge => _bridge;
    /// <summary>Bridges built so far (the first one and one per retry).</summary>
    public int BridgesBuilt { get; private set; }
    /// <summary>Times the loss acted (once per round).</summary>
    public int LossCount { get; private set; }

    /// <summary>The panels' buttons reach the root through their screens (<see cref="BridgeWin"/>,
    /// <see cref="BridgeLose"/>): Retry calls <see cref="OnButtonRestartGame"/>, both Next buttons
    /// <see cref="OnButtonNext"/>.</summary>
    public override void Awake() => Instance = this;

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void OnEnable()
    {
        if (textRound != null) textRound.text = RoundCaption;
        UILose?.SetActive(false);
        UIGameComplete?.SetActive(false);
        UISecondChange?.SetActive(false);
        UIMenu?.SetActive(true);
        if (!_bridge.Alive()) BuildBridge();
        heo?.SetActive(true);
        logo?.SetActive(false);
        stage?.SetActive(true);
        if (bgpass != null) bgpass.Color = Color.White;
        GameMaster.Instance?.RefreshTxtMoney(textMoney, (long)GameRes.Gold * 1000L);
    }

    private void BuildBridge()
    {
        var t = isRiver && RiverBridgePrefab != null ? RiverBridgePrefab : GlassBridgePrefab;
        if (t == null) return;
        _bridge = World.Instantiate(t, Node);
        BridgesBuilt++;
    }

    /// <summary>The play button's handler: the start menu goes.</summary>
    public void OnClickPlay() => UIMenu?.SetActive(false);

    /// <summary>The player reached the end platform.</summary>
    public void OnComplete()
    {
        isDefeat = false;
        PrefsUtils.isWinGlassBridge = 1;
        UiControler.Instance?.UIIngame?.SetActive(false);
        // the win panel draws the prize, adds it to the gold and shows it as it appears
        UIGameComplete?.SetActive(true);
        RoundFlow.LogWin();
    }

    /// <summary>The player fell or ran out of time; only the first call of a round acts.</summary>
    public void OnLose()
    {
        if (isDefeat) return;
        isDefeat = true;
        LossCount++;
        UiControler.Instance?.UIIngame?.SetActive(false);
        UILose?.SetActive(true);
        PrefsUtils.isWinGlassBridge = 0;
        RoundFlow.LogLose();
    }

    /// <summary>Next, on the win panel and on the lose panel: a lost day rolls the host back first, then goes on
    /// the season's defeat list (once per visit), and the host moves on.</summary>
    public void OnButtonNext()
    {
        if (isDefeat) RoundFlow.LeaveLostDayHostFirst(Stage, ref _rolledBack);
        else RoundFlow.LeaveWonDay();
    }

    /// <summary>Retry on the lose panel, paid as "cf_type_game_lose" says.</summary>
    public void OnButtonRestartGame() => RoundFlow.Retry(TryPlacement, reStartGame);

    /// <summary>Back to the menu with a new bridge: the pairs, rows and safe path are drawn again.</summary>
    public void reStartGame()
    {
        isDefeat = false;
        UILose?.SetActive(false);
        UIGameComplete?.SetActive(false);
        UISecondChange?.SetActive(false);
        UIMenu?.SetActive(true);
        UiControler.Instance?.UIIngame?.SetActive(true);
        var old = Node.ChildCount > 1 ? Node.GetChild(1) : _bridge;
        if (old.Alive()) World.DestroyImmediate(old!);
        _bridge = null;
        BuildBridge();
    }
}
