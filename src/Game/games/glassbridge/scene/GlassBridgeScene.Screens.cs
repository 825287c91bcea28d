/*
 * Builds the UI for the bridge day in code and hands the controls to the components that run it.
 * BuildPanels, called from Build, fills the fields of GlassBridge with the menu, win and lose
 * controls, so it needs that component to exist first. BuildHud does the same for a bridge's
 * clock, counter, hint and play button, passing them to a BridgeHint and a UiControler it adds
 * itself. Both draw their colours from Theme.
 */
using System.Numerics;
using Engine;
using Game;

namespace GlassBridgeGame;

/// <summary>The day's screens: the start menu, the win and lose panels (on the root, kept across retries) and the
/// bridge's own in-game panel: the clock, the pairs crossed, a line of what to do, and the play button.</summary>
public static partial class GlassBridgeScene
{
    /// <summary>
    /// The with expression copies the default theme and replaces three colours, so the shared
    /// default stays as it was and other settings carry over.
    /// </summary>
    public static readonly ScreenTheme Theme = ScreenTheme.Default with
    {
        Accent = new Color(0.92f, 0.27f, 0.42f),
        Go = new Color(0.1f, 0.68f, 0.36f),
        Box = new Color(0.05f, 0.05f, 0.14f),
    };

    public const string GameName = "GLASS BRIDGE";
    public const string HowTo = "Watch the panes that light up green:\nonly they hold. Tap the next pane to jump!";

    private static void BuildPanels(Node canvas, GlassBridge gb)
    {
        var theme = Theme;
        var menu = ScreenKit.Menu<BridgeMenu>(canvas, theme, GameName, HowTo, playLabel: null);
        gb.UIMenu = menu.Panel;
        gb.textRound = menu.Menu.roundText;
        // Looked up by node name, so renaming "Gold" in the menu leaves this field null without an
        // error.
        gb.textMoney = menu.Panel.FindDeep("Gold")?.GetComponent<Text>();
        gb.bgpass = BuildLegend(menu.Panel);

        var win = ScreenKit.Win<BridgeWin>(canvas, theme, "YOU CROSSED!");
        gb.UIGameComplete = win.Panel;
        gb.textMoneyComplete = win.Screen.prizeText;
        gb.buttonNext = win.Next;

        var lose = ScreenKit.Lose<BridgeLose>(canvas, theme, "ELIMINATED");
        gb.UILose = lose.Panel;
        gb.buttonNext2 = lose.Next.Node.GetComponent<Button>();
        gb.buttonReStart = lose.Retry.Node.GetComponent<Button>();

        // Created with no children here; the node only gives GlassBridge a panel to refer to.
        gb.UISecondChange = Ui.Panel(canvas, "SecondChange");

        // Hidden once their controls have been collected above; the menu is not switched off here.
        win.Panel.SetActive(false);
        lose.Panel.SetActive(false);
        gb.UISecondChange.SetActive(false);
    }

    /// <summary>The white card on the menu that shows which pane is which: a green one holds, a plain one breaks.</summary>
    private static Image BuildLegend(Node menu)
    {
        // Offsets run left to right across the 470-wide card: the second square starts at 226 and
        // ends at 290, its text starts at 300 and ends at 460, so longer words or larger squares
        // need a wider card.
        var card = ScreenKit.Box(menu, "Legend", Color.White, rt => rt.At(0f, 1f, new Vector2(470, 110), new Vector2(40, -350)), 26);
        var green = ScreenKit.Box(card.Node, "Holds", new Color(0.1f, 0.85f, 0.25f), rt => rt.At(0f, 0.5f, new Vector2(64, 64), new Vector2(18, 0)), 8);
        ScreenKit.Plain(Ui.Text(card.Node, "HoldsText", "HOLDS", 36, new Color(0.08f, 0.45f, 0.2f), rt => rt.At(0f, 0.5f, new Vector2(130, 60), new Vector2(88, 0)), TextAnchor.MiddleLeft)).Bold = true;
        var plain = ScreenKit.Box(card.Node, "Breaks", new Color(0.6f, 0.8f, 0.92f), rt => rt.At(0f, 0.5f, new Vector2(64, 64), new Vector2(226, 0)), 8);
        ScreenKit.Icon(plain.Node, "Crack", "skull", new Color(0.2f, 0.25f, 0.35f, 0.8f), rt => rt.At(0.5f, 0.5f, new Vector2(44, 44)));
        ScreenKit.Plain(Ui.Text(card.Node, "BreaksText", "BREAKS", 36, new Color(0.35f, 0.4f, 0.5f), rt => rt.At(0f, 0.5f, new Vector2(160, 60), new Vector2(300, 0)), TextAnchor.MiddleLeft)).Bold = true;
        _ = green;
        return card;
    }

    private static void BuildHud(Node canvas, SetUpBridge setUp)
    {
        var theme = Theme;
        var hud = ScreenKit.Hud(canvas);
        var clock = ScreenKit.TimeBox(hud, theme, "20");
        // "0/5", like the clock's "20", is only the text shown until a component writes to it.
        var (counterBox, counterText) = ScreenKit.CounterBox(hud, theme, "circle", new Color(0.2f, 0.95f, 0.4f), "0/5");
        var hintBack = ScreenKit.Box(hud, "HintBox", new Color(0.05f, 0.05f, 0.14f, 0.7f), rt => rt.At(0.5f, 1f, new Vector2(900, 110), new Vector2(0, -215)), 30);
        var hintText = ScreenKit.Bold(Ui.Text(hintBack.Node, "Hint", "", 54, Color.White));
        hud.AddComponent(new BridgeHint { text = hintText, backing = hintBack.Node, pairs = counterText, pairsBox = counterBox.Node });

        // Blending 35% towards black scales each channel by 0.65, so the theme's green of 0.68
        // becomes about 0.44.
        var play = Ui.Button(hud, "PlayButton", "PLAY", Color.Lerp(theme.Go, Color.Black, 0.35f), rt => rt.At(0.5f, 0f, new Vector2(560, 190), new Vector2(0, 330)), null, 90);
        // Sits on the canvas, not on the hud it holds as UIIngame, so switching the hud off leaves
        // this component's own node active.
        canvas.AddComponent(new UiControler
        {
            TimeOn = clock.Box.Node,
            textSecond = clock.Seconds,
            textDevide = clock.Dots,
            textTick = clock.Hundredths,
            SetUpBridge = setUp,
            BntPlay = play,
            UIIngame = hud,
        });
    }
}
