using System.Numerics;
using Engine;
using Game;
using plexon.sdk;

namespace Marbles;

/// <summary>The screens every marble game has and the way each of them ends: the menu, in-game, completed and
/// lose panels, the gold, the reward of a win, and the Next and Retry buttons. The end panel rule is
/// <see cref="ShowPanelEndGame(bool)"/>; Next leaves the day through the day's <see cref="Outcome"/> (a lost
/// day goes on the defeat list, then the host rolls back in game mode, once per visit), Retry goes through the
/// round flow with the game's interstitial placement and runs <see cref="ResetGame"/> when it is granted.</summary>
public abstract class MarbleGameUi : Component
{
    public Node? m_PanelMenuGame, m_PanelInGame, m_PanelCompleted, m_PanelLose;
    /// <summary>The player's gold (menu).</summary>
    public Text? m_TextMoney;
    /// <summary>The reward shown on the completed panel.</summary>
    public Text? m_TextTotalMoney;
    public Button[] m_ButtonNextLevel = Array.Empty<Button>();
    public Button[] m_ButtonResetLevel = Array.Empty<Button>();

    /// <summary>The result of this visit of the day: the defeat flag, the win and lose events, leaving.</summary>
    public DayOutcome Outcome { get; } = new(MarbleDay.Stage);

    /// <summary>The reward of the last win (0 before one).</summary>
    public int Reward { get; private set; }

    /// <summary>Times the end panel was shown (won or lost).</summary>
    public int EndPanels { get; private set; }

    /// <summary>The interstitial placement of a retry.</summary>
    public abstract string TryPlacement { get; }

    /// <summary>Puts the game back on its menu for another try.</summary>
    public abstract void ResetGame();

    public override void Start()
    {
        foreach (var b in m_ButtonNextLevel)
        {
            if (b == null) continue;
            b.RemoveAllListeners();
            b.AddListener(ButtonNextGame);
        }
        foreach (var b in m_ButtonResetLevel)
        {
            if (b == null) continue;
            b.RemoveAllListeners();
            b.AddListener(ButtonResetGame);
        }
        RefreshMoney();
    }

    /// <summary>The gold on the menu, as thousands written out.</summary>
    public void RefreshMoney()
    {
        if (m_TextMoney == null) return;
        long money = (long)GameRes.Gold * 1000L;
        var gm = GameMaster.Instance;
        if (gm.Alive()) gm!.RefreshTxtMoney(m_TextMoney, money); else m_TextMoney.text = SdkUtil.converMoney(money);
    }

    /// <summary>The end of a marble game: the in-game panel goes; a win draws the reward, adds it to the gold,
    /// shows it and the completed panel; a loss shows the lose panel; then the win or lose event is sent.</summary>
    public void ShowPanelEndGame(bool won)
    {
        EndPanels++;
        m_PanelInGame?.SetActive(false);
        if (won)
        {
            Reward = RoundFlow.AwardPrize(World.Random);
            if (m_TextTotalMoney != null) m_TextTotalMoney.text = "+" + SdkUtil.converMoney((long)Reward * 1000L);
            m_PanelCompleted?.SetActive(true);
            GameHelper.Vibrate(Type_vibreate.Vib_Success);
            Outcome.Won();
        }
        else
        {
            m_PanelLose?.SetActive(true);
            GameHelper.Vibrate(Type_vibreate.Vib_Error);
            Outcome.Lost();
        }
    }

    /// <summary>Next (completed and lose panels).</summary>
    public void ButtonNextGame() => Outcome.Leave();

    /// <summary>Retry (lose panel).</summary>
    public void ButtonResetGame() => RoundFlow.Retry(TryPlacement, ResetGame);

    /// <summary>Hides every panel but the menu.</summary>
    protected void ShowOnlyMenu()
    {
        m_PanelMenuGame?.SetActive(true);
        m_PanelInGame?.SetActive(false);
        m_PanelCompleted?.SetActive(false);
        m_PanelLose?.SetActive(false);
    }
}

/// <summary>The completed panel of a marble game: the reward is drawn and shown by the end panel rule, so
/// showing the panel only refreshes the total.</summary>
public sealed class MarbleWinScreen : WinScreen
{
    public override void OnEnable() => moneyBar?.Refresh();
}

/// <summary>The menu of a marble game (the round line of the kit).</summary>
public sealed class MarbleMenu : DayMenu
{
}

/// <summary>Handles of the screens <see cref="MarbleScreens.Build"/> makes.</summary>
public readonly record struct MarbleScreenParts(Node Canvas, MenuParts<MarbleMenu> Menu, Node Hud, WinParts<MarbleWinScreen> Win, LoseParts<LoseScreen> Lose);

/// <summary>Builds a marble game's screens from the screen kit and hands them to its UI component: the menu
/// (with a start button when the game has one), the HUD panel, the completed panel with its reward and the
/// lose panel whose Retry and Next the UI wires when it starts.</summary>
public static class MarbleScreens
{
    public static MarbleScreenParts Build(Node root, MarbleGameUi ui, ScreenTheme theme, string gameName, string howTo, string? playLabel, string winTitle, string loseTitle)
    {
        var canvas = ScreenKit.Canvas(root, "MarblesCanvas");
        var hud = ScreenKit.Hud(canvas);
        var menu = ScreenKit.Menu<MarbleMenu>(canvas, theme, gameName, howTo, playLabel);
        var win = ScreenKit.Win<MarbleWinScreen>(canvas, theme, winTitle);
        var lose = ScreenKit.Lose<LoseScreen>(canvas, theme, loseTitle);
        lose.Screen.placement = ui.TryPlacement;

        ui.m_PanelMenuGame = menu.Panel;
        ui.m_PanelInGame = hud;
        ui.m_PanelCompleted = win.Panel;
        ui.m_PanelLose = lose.Panel;
        ui.m_TextMoney = menu.Panel.FindDeep("Money")?.GetComponent<GoldBar>()?.txt;
        ui.m_TextTotalMoney = win.Screen.prizeText;
        ui.m_ButtonNextLevel = new[] { win.Next, lose.Next.Node.GetComponent<Button>()! };
        ui.m_ButtonResetLevel = new[] { lose.Retry.Node.GetComponent<Button>()! };

        hud.SetActive(false);
        win.Panel.SetActive(false);
        lose.Panel.SetActive(false);
        return new MarbleScreenParts(canvas, menu, hud, win, lose);
    }

    /// <summary>Moves the menu's season strip and how-to line up under its title, for a game whose menu has no
    /// start button and whose scene needs the lower half of the screen.</summary>
    public static void MenuHigh(MenuParts<MarbleMenu> menu)
    {
        var strip = menu.Panel.FindDeep("StripHome")?.GetComponent<RectTransform>();
        if (strip != null) strip.At(0.5f, 1f, new Vector2(820, 190), new Vector2(0, -465));
        var howTo = menu.Panel.FindDeep("HowToBack")?.GetComponent<RectTransform>();
        if (howTo != null) howTo.At(0.5f, 1f, new Vector2(940, 160), new Vector2(0, -670));
    }

    /// <summary>A dark box with a line of text, for instructions and notes over the scene.</summary>
    public static Text Banner(Node parent, string name, string text, float y, float fontSize = 54f, float width = 960f, float height = 150f, float anchorY = 1f)
    {
        var box = ScreenKit.Box(parent, name, new Color(0.08f, 0.06f, 0.12f, 0.7f), rt => rt.At(0.5f, anchorY, new Vector2(width, height), new Vector2(0, y)), 30f);
        return ScreenKit.Bold(Ui.Text(box.Node, "Text", text, fontSize, Color.White));
    }
}
