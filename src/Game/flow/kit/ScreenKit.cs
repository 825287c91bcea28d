using System.Numerics;
using Engine;
using HideAndSeek;

namespace Game;

/// <summary>The colours a day's screens are drawn in.</summary>
public sealed record ScreenTheme
{
    /// <summary>Text on light cards.</summary>
    public Color Ink { get; init; } = new(0.09f, 0.1f, 0.2f);
    /// <summary>The day's colour: game name, lose card, second-chance title (the kit darkens or lightens it
    /// where text must read on it or in it).</summary>
    public Color Accent { get; init; } = new(0.78f, 0.3f, 0.05f);
    /// <summary>Play, win title, revive.</summary>
    public Color Go { get; init; } = new(0.14f, 0.33f, 0.78f);
    /// <summary>The Next button of the win screen.</summary>
    public Color Next { get; init; } = new(0.1f, 0.47f, 0.24f);
    /// <summary>Light cards (win, second chance).</summary>
    public Color Card { get; init; } = new(0.99f, 0.96f, 0.9f);
    /// <summary>Dark boxes over the scene (title, how-to, money, strip).</summary>
    public Color Box { get; init; } = new(0.06f, 0.08f, 0.16f);

    /// <summary>How opaque the dark boxes over the 3D scene are: enough for white text to read over a white sky.</summary>
    public const float BoxAlpha = 0.88f;

    /// <summary>A dark box over the scene, as the eye sees it in the worst case (over white).</summary>
    public Color BoxOverWhite => Contrast.Over(Box.WithAlpha(BoxAlpha), Color.White);

    /// <summary><paramref name="c"/> made readable on <paramref name="background"/>.</summary>
    public static Color On(Color c, Color background) => Contrast.Readable(c, background);

    /// <summary>The red-light day's colours; a day that says nothing else is drawn in them.</summary>
    public static readonly ScreenTheme Default = new();
}

/// <summary>Handles of the screens <see cref="ScreenKit"/> builds: the panel to show and hide, its card,
/// its component and its buttons.</summary>
public readonly record struct MenuParts<T>(Node Panel, T Menu, Text Title, Button? Play) where T : DayMenu;
public readonly record struct WinParts<T>(Node Panel, Image Card, T Screen, Button Next) where T : WinScreen;
public readonly record struct LoseParts<T>(Node Panel, Image Card, T Screen, RectTransform Next, RectTransform Retry, SwitchGameLose Layout) where T : LoseScreen;
public readonly record struct ChanceParts<T>(Node Panel, Image Card, T Screen, Button Accept, Button Decline) where T : SecondChanceScreen;
public readonly record struct TimeBoxParts(Image Box, Text Seconds, Text Dots, Text Hundredths);

/// <summary>The card-and-panel screens every day shows, built in one idiom: a start menu with the season,
/// the game's name, a how-to line, the season strip and the gold; the in-game HUD pieces; the win screen
/// with its prize; the lose screen with Retry and Next in the switchable layout of "cf_type_game_lose"; and
/// the second-chance offer. Each screen builder takes the component type so a day can put its own subclass
/// (with its own handler names) on it; the plain kit types work with their action fields.</summary>
public static class ScreenKit
{
    /// <summary>The mark of a button that plays a rewarded video.</summary>
    public const string Video = "▶ ";

    public static string VideoLabel(string text, bool video) => video ? Video + text : text;

    /// <summary>The four looks of the season strip: passed, current, upcoming, lost.</summary>
    public static readonly SpriteLook[] StripSprites =
    {
        new("circle", new Color(0.25f, 0.8f, 0.4f)),
        new("star", new Color(1f, 0.82f, 0.2f)),
        new("ring", new Color(1f, 1f, 1f, 0.7f)),
        new("skull", new Color(0.95f, 0.25f, 0.25f)),
    };

    private static readonly Color Grey = new(0.4f, 0.4f, 0.45f);
    private static readonly Color PrizeGold = new(0.72f, 0.46f, 0.02f);
    private static readonly Color Gold = new(1f, 0.85f, 0.2f);

    // ------------------------------------------------------------------ pieces

    /// <summary>The day's canvas under its root.</summary>
    public static Node Canvas(Node root, string name, int sortOrder = 10)
    {
        var canvas = Ui.Canvas(name, sortOrder);
        canvas.SetParent(root, false);
        return canvas;
    }

    /// <summary>A full-screen panel; with a colour, it dims what lies under it (and takes the pointer).</summary>
    public static Node Overlay(Node canvas, string name, Color? dim = null)
    {
        var n = Ui.Panel(canvas, name);
        if (dim.HasValue) n.AddComponent(new Image { Color = dim.Value });
        return n;
    }

    /// <summary>A rounded card in the middle of <paramref name="parent"/>.</summary>
    public static Image Card(Node parent, Vector2 size, Color color, float radius = 56f)
    {
        var card = Ui.Image(parent, "Card", color, rt => rt.At(0.5f, 0.5f, size));
        card.Shape = ImageShape.Rounded; card.CornerRadius = radius;
        return card;
    }

    /// <summary>A rounded box that lets the pointer through (labels, counters, money).</summary>
    public static Image Box(Node parent, string name, Color color, Action<RectTransform> place, float radius = 30f)
    {
        var box = Ui.Image(parent, name, color, place);
        box.Shape = ImageShape.Rounded; box.CornerRadius = radius; box.RaycastTarget = false;
        return box;
    }

    /// <summary>A picture the renderer knows by name ("coin", "heart", "skull", "star", "hand"...).</summary>
    public static Image Icon(Node parent, string name, string sprite, Color color, Action<RectTransform> place)
    {
        var img = Ui.Image(parent, name, color, place);
        img.Sprite = sprite; img.RaycastTarget = false;
        return img;
    }

    /// <summary>A bold title at the top of a card.</summary>
    public static Text CardTitle(Node card, string text, float size, Color color, float width = 840f, float height = 170f) =>
        Bold(Ui.Text(card, "Title", text, size, color, rt => rt.At(0.5f, 1f, new Vector2(width, height), new Vector2(0, -50))));

    public static Text Bold(Text t) { t.Bold = true; return t; }
    public static Text Plain(Text t) { t.Outline = null; return t; }

    /// <summary>The season strip: six day icons drawn as passed, current, upcoming or lost.</summary>
    public static Stage SeasonStrip(Node parent, float y, ScreenTheme? theme = null)
    {
        theme ??= ScreenTheme.Default;
        var back = Box(parent, "SeasonStrip", theme.Box.WithAlpha(ScreenTheme.BoxAlpha), rt => rt.At(0.5f, 0.5f, new Vector2(780, 170), new Vector2(0, y)), 40);
        var strip = back.Node;
        var icons = Ui.Panel(strip, "Icons");
        var group = icons.AddComponent(new HorizontalOrVerticalLayoutGroup { spacing = 34 });
        icons.AddComponent(new RefreshLayoutGroup { layoutGroup = group, delay = 0f });
        for (int i = 0; i < 6; i++)
        {
            var img = Ui.Image(icons, "Day" + (i + 1), Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(84, 84), new Vector2(0, 14)));
            img.RaycastTarget = false;
            Ui.Text(img.Node, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Color.White, rt => rt.At(0.5f, 0f, new Vector2(90, 36), new Vector2(0, -40)));
        }
        group.Rebuild();
        return strip.AddComponent(new Stage { sprites = StripSprites });
    }

    /// <summary>A coin and the gold, in a dark box of <paramref name="width"/>.</summary>
    public static T MoneyBox<T>(Node parent, string name, Action<RectTransform> place, float width, float fontSize, Color box) where T : GoldBar, new()
    {
        var money = Box(parent, name, box, place);
        Icon(money.Node, "Coin", "coin", Gold, rt => rt.At(0f, 0.5f, new Vector2(70, 70), new Vector2(16, 0)));
        var text = Ui.Text(money.Node, "Gold", "0", fontSize, Color.White, rt => rt.At(1f, 0.5f, new Vector2(width - 80, 90), new Vector2(-16, 0)), TextAnchor.MiddleRight);
        return money.Node.AddComponent(new T { txt = text });
    }

    // ------------------------------------------------------------------ menu

    /// <summary>The start menu: a title box with "ROUND n" and the game's name, the season strip, the gold, the
    /// how-to line and (with a label) the Play button, which calls the menu's <see cref="DayMenu.OnClickPlay"/>.</summary>
    public static MenuParts<T> Menu<T>(Node canvas, ScreenTheme theme, string gameName, string howTo, string? playLabel = "PLAY")
        where T : DayMenu, new() => Menu<T, GoldBar>(canvas, theme, gameName, howTo, playLabel);

    public static MenuParts<T> Menu<T, TGold>(Node canvas, ScreenTheme theme, string gameName, string howTo, string? playLabel = "PLAY")
        where T : DayMenu, new() where TGold : GoldBar, new()
    {
        var menu = Ui.Panel(canvas, "MainMenu");
        var comp = menu.AddComponent(new T());
        // the title and the gold keep clear of a notch; the rest sits in the middle and low
        var top = Ui.Panel(menu, "Top");
        top.AddComponent(new SafeAreaPanel());
        var title = Box(top, "TitleBox", theme.Box.WithAlpha(ScreenTheme.BoxAlpha), rt => rt.At(0.5f, 1f, new Vector2(900, 290), new Vector2(0, -40)), 50);
        comp.roundText = Bold(Ui.Text(title.Node, "Round", "ROUND 1", 130, Color.White, rt => rt.At(0.5f, 1f, new Vector2(860, 150), new Vector2(0, -20))));
        var name = Bold(Ui.Text(title.Node, "Game", gameName, 62, ScreenTheme.On(Color.Lerp(theme.Accent, Color.White, 0.35f), theme.BoxOverWhite), rt => rt.At(0.5f, 0f, new Vector2(860, 90), new Vector2(0, 30))));
        var stripHome = Ui.Panel(menu, "StripHome");
        stripHome.GetComponent<RectTransform>()!.At(0.5f, 0f, new Vector2(820, 190), new Vector2(0, 760));
        SeasonStrip(stripHome, 0, theme);
        MoneyBox<TGold>(top, "Money", rt => rt.At(1f, 1f, new Vector2(360, 90), new Vector2(-40, -350)), 360, 48, theme.Box.WithAlpha(ScreenTheme.BoxAlpha));
        HowTo(menu, howTo, 565);
        Button? play = null;
        if (playLabel != null)
            play = Ui.Button(menu, "PlayButton", playLabel, ScreenTheme.On(theme.Go, Color.White), rt => rt.At(0.5f, 0f, new Vector2(560, 190), new Vector2(0, 330)), comp.OnClickPlay, 90);
        return new MenuParts<T>(menu, comp, name, play);
    }

    /// <summary>A line or two of how to play, in a dark box <paramref name="y"/> above the bottom.</summary>
    public static Text HowTo(Node parent, string text, float y)
    {
        var back = Box(parent, "HowToBack", ScreenTheme.Default.Box.WithAlpha(ScreenTheme.BoxAlpha), rt => rt.At(0.5f, 0f, new Vector2(940, 160), new Vector2(0, y)), 24f);
        return Ui.Text(back.Node, "HowTo", text, 46, Color.White);
    }

    // ------------------------------------------------------------------ HUD

    /// <summary>The in-game panel, kept below the phone's notch.</summary>
    public static Node Hud(Node canvas)
    {
        var hud = Ui.Panel(canvas, "InGame");
        hud.AddComponent(new CanvasPropertyOverrider { isSafeCanvas = true });
        return hud;
    }

    /// <summary>An on-screen joystick over the whole panel: it appears where the finger goes down.</summary>
    public static Joystick Joystick(Node hud)
    {
        var joyNode = Ui.Panel(hud, "Joystick");
        var joyBase = Icon(joyNode, "Base", "ring", new Color(1, 1, 1, 0.28f), rt => rt.At(0.5f, 0.5f, new Vector2(300, 300)));
        var joyKnob = Icon(joyNode, "Knob", "circle", new Color(1, 1, 1, 0.5f), rt => rt.At(0.5f, 0.5f, new Vector2(130, 130)));
        return joyNode.AddComponent(new Joystick
        {
            Radius = 140f,
            Base = joyBase.Node.GetComponent<RectTransform>(),
            Knob = joyKnob.Node.GetComponent<RectTransform>(),
        });
    }

    /// <summary>The clock at the top: seconds, a separator and hundredths.</summary>
    public static TimeBoxParts TimeBox(Node hud, ScreenTheme theme, string seconds = "30")
    {
        var box = Box(hud, "TimeBox", theme.Box.WithAlpha(ScreenTheme.BoxAlpha), rt => rt.At(0.5f, 1f, new Vector2(420, 150), new Vector2(0, -40)), 40);
        var s = Bold(Ui.Text(box.Node, "Seconds", seconds, 110, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(170, 130), new Vector2(-105, 0)), TextAnchor.MiddleRight));
        var dots = Bold(Ui.Text(box.Node, "Dots", ":", 100, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(40, 130), new Vector2(0, 6))));
        var h = Bold(Ui.Text(box.Node, "Hundredths", "00", 80, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(170, 120), new Vector2(105, -8)), TextAnchor.MiddleLeft));
        return new TimeBoxParts(box, s, dots, h);
    }

    /// <summary>A thin bar <paramref name="y"/> below the top; returns its fill (horizontal, empty).</summary>
    public static Image ProgressBar(Node hud, string name, float y, Vector2 size, Color fillColor)
    {
        var back = Box(hud, name, new Color(0, 0, 0, 0.45f), rt => rt.At(0.5f, 1f, size, new Vector2(0, y)), size.Y / 2f);
        var fill = Ui.Image(back.Node, "Fill", fillColor, rt => rt.Stretch(4, 4, 4, 4));
        fill.FillMethod = FillMethod.Horizontal; fill.FillAmount = 0f; fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>A counter at the top left: an icon and a number; returns the box and the number's text.</summary>
    public static (Image Box, Text Count) CounterBox(Node hud, ScreenTheme theme, string sprite, Color iconColor, string initial)
    {
        var box = Box(hud, "Counter", theme.Box.WithAlpha(ScreenTheme.BoxAlpha), rt => rt.At(0f, 1f, new Vector2(250, 110), new Vector2(40, -60)));
        Icon(box.Node, "Icon", sprite, iconColor, rt => rt.At(0f, 0.5f, new Vector2(70, 70), new Vector2(20, 0)));
        var count = Bold(Ui.Text(box.Node, "Count", initial, 64, Color.White, rt => rt.At(1f, 0.5f, new Vector2(150, 100), new Vector2(-16, 0)), TextAnchor.MiddleRight));
        return (box, count);
    }

    /// <summary>The sliding hand with a hint above it, near the bottom; hidden and shown by the day.</summary>
    public static Node HandHint(Node hud, string hint)
    {
        var hand = Ui.Panel(hud, "Hand");
        hand.AddComponent(new SafeAreaPanel());
        var img = Icon(hand, "HandImage", "hand", Color.White, rt => rt.At(0.5f, 0f, new Vector2(170, 170), new Vector2(0, 340)));
        // the hint sits low, above the banner's strip and under the runner, on a dark box so it reads on sand or sky
        var back = Box(hand, "HintBack", ScreenTheme.Default.Box.WithAlpha(ScreenTheme.BoxAlpha), rt => rt.At(0.5f, 0f, new Vector2(900, 150), new Vector2(0, 175)), 30f);
        Bold(Ui.Text(back.Node, "Hint", hint, 50, Color.White, rt => rt.Stretch(24, 10, 24, 10)));
        hand.AddComponent(new HintHand { handImage = img.Node.GetComponent<RectTransform>() });
        return hand;
    }

    // ------------------------------------------------------------------ win

    /// <summary>The win screen "GameComplete": title, season strip, the prize and the new total, and Next
    /// (the screen's <see cref="WinScreen.OnNext"/>).</summary>
    public static WinParts<T> Win<T>(Node canvas, ScreenTheme theme, string title) where T : WinScreen, new() =>
        Win<T, GoldBar>(canvas, theme, title);

    public static WinParts<T> Win<T, TGold>(Node canvas, ScreenTheme theme, string title) where T : WinScreen, new() where TGold : GoldBar, new()
    {
        var win = Overlay(canvas, "GameComplete", new Color(0, 0, 0, 0.5f));
        var comp = win.AddComponent(new T());
        var card = Card(win, new Vector2(900, 1080), theme.Card);
        CardTitle(card.Node, title, 104, ScreenTheme.On(theme.Go, theme.Card), 840f, 150f);
        SeasonStrip(card.Node, 250, theme);
        Plain(Ui.Text(card.Node, "PrizeLabel", "PRIZE", 44, ScreenTheme.On(Grey, theme.Card), rt => rt.At(0.5f, 0.5f, new Vector2(800, 66), new Vector2(0, 131))));
        var prize = Bold(Ui.Text(card.Node, "Prize", "", 88, ScreenTheme.On(PrizeGold, theme.Card), rt => rt.At(0.5f, 0.5f, new Vector2(820, 130), new Vector2(0, 30))));
        prize.Outline = null;
        comp.prizeText = prize;
        comp.moneyBar = MoneyBox<TGold>(card.Node, "Total", rt => rt.At(0.5f, 0.5f, new Vector2(560, 100), new Vector2(0, -100)), 560, 50, theme.Box.WithAlpha(0.8f));
        var next = Ui.Button(card.Node, "NextButton", "NEXT", ScreenTheme.On(theme.Next, Color.White), rt => rt.At(0.5f, 0f, new Vector2(540, 170), new Vector2(0, 80)), comp.OnNext, 76);
        return new WinParts<T>(win, card, comp, next);
    }

    // ------------------------------------------------------------------ lose

    /// <summary>The lose screen "GameLose": title, an icon, the season strip and the two buttons that
    /// <see cref="SwitchGameLose"/> arranges by "cf_type_game_lose" each time the screen is shown. Next starts
    /// in the main (upper) slot offering the skip ("▶ SKIP DAY" when a video pays it); Retry starts below,
    /// and trades places with Next when a retry is the main offer. Retry's label carries the video mark while
    /// a retry costs a rewarded video.</summary>
    public static LoseParts<T> Lose<T>(Node canvas, ScreenTheme theme, string title, string icon = "skull") where T : LoseScreen, new()
    {
        var lose = Overlay(canvas, "GameLose", new Color(0.25f, 0f, 0.02f, 0.55f));
        var comp = lose.AddComponent(new T());
        lose.AddComponent(new UiAnimation());
        // the card is the day's colour, dark enough for white text
        var loseColour = ScreenTheme.On(theme.Accent, Color.White);
        var card = Card(lose, new Vector2(900, 1080), loseColour.WithAlpha(1f));
        CardTitle(card.Node, title, 110, Color.White);
        Icon(card.Node, char.ToUpperInvariant(icon[0]) + icon[1..], icon, new Color(1, 1, 1, 0.95f), rt => rt.At(0.5f, 1f, new Vector2(150, 150), new Vector2(0, -230)));
        SeasonStrip(card.Node, 90, theme);
        var buttons = Ui.Panel(card.Node, "Buttons");
        var next = LoseButton(buttons, theme, "NextButton", new Vector2(0, -640), new Vector2(600, 170), 1f, comp.OnNext,
            (Video + "SKIP DAY", 64), ("NO, THANKS", 52), ("NEXT", 64), ("lose this day", 34));
        var retry = LoseButton(buttons, theme, "RetryButton", new Vector2(0, -870), new Vector2(460, 130), 0f, comp.OnRetry,
            ("RETRY", 56), (comp.retryText, 60), ("with a short ad", 30));
        comp.retryVideoLabel = retry.Node.GetChild(1).GetComponent<Text>();
        // the usual video badge on the corner of a button that plays a rewarded video
        comp.retryVideoIcon = VideoBadge(retry.Node.GetChild(1), new Vector2(-14, 14)).Node;
        VideoBadge(next.Node.GetChild(0), new Vector2(-14, 14));
        var layout = lose.AddComponent(new SwitchGameLose
        {
            rectCase1 = next,
            rectCase2 = retry,
            anicase1 = UiClip.Pop("LoseCase1", 0.35f, 0.7f),
            anicase2 = UiClip.Pop("LoseCase2", 0.35f, 0.7f),
        });
        return new LoseParts<T>(lose, card, comp, next, retry, layout);
    }

    private static RectTransform LoseButton(Node parent, ScreenTheme theme, string name, Vector2 pos, Vector2 size, float alpha, Action onClick, params (string text, float size)[] labels)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent(new RectTransform());
        rt.At(0.5f, 1f, size, pos);
        var img = n.AddComponent(new Image { Color = new Color(1, 1, 1, alpha), Shape = ImageShape.Rounded, CornerRadius = 40, Gloss = true });
        n.AddComponent(new Button()).AddListener(onClick);
        var ink = n.AddComponent(new LoseButtonInk { image = img, onButton = ScreenTheme.On(theme.Ink, Color.White), onCard = Color.White });
        for (int i = 0; i < labels.Length; i++)
        {
            var (text, fs) = labels[i];
            bool small = fs < 40;
            var t = Ui.Text(n, "Label" + i, text, fs, theme.Ink, r => { if (small) r.At(0.5f, 0f, new Vector2(size.X, 40), new Vector2(0, -44)); else r.Stretch(16, 8, 16, 8); });
            t.Bold = !small;
            t.Outline = null;
            (small ? ink.below : ink.labels).Add(t);
        }
        ink.Apply();
        return rt;
    }

    /// <summary>A small round badge with a play mark at the top-left corner of <paramref name="label"/>'s
    /// rectangle: the sign of a rewarded video. It shows and hides with the label.</summary>
    public static Image VideoBadge(Node label, Vector2 offset)
    {
        var badge = Icon(label, "VideoIcon", "video", Color.White, rt => rt.At(0f, 1f, new Vector2(64, 64), offset));
        return badge;
    }

    // ------------------------------------------------------------------ second chance

    /// <summary>The second-chance offer "SecondChance": title, a beating heart, a line of what it gives, the
    /// accept button (a rewarded video) and the decline button.</summary>
    public static ChanceParts<T> SecondChance<T>(Node canvas, ScreenTheme theme, string title, string body, string accept = "REVIVE") where T : SecondChanceScreen, new()
    {
        var sc = Overlay(canvas, "SecondChance", new Color(0, 0, 0, 0.6f));
        var comp = sc.AddComponent(new T());
        var card = Card(sc, new Vector2(880, 900), theme.Card);
        CardTitle(card.Node, title, 96, ScreenTheme.On(theme.Accent, theme.Card), 820, 160);
        comp.pulse = Icon(card.Node, "Heart", "heart", theme.Accent, rt => rt.At(0.5f, 1f, new Vector2(150, 150), new Vector2(0, -220))).Node;
        Plain(Ui.Text(card.Node, "Body", body, 50, ScreenTheme.On(theme.Ink, theme.Card), rt => rt.At(0.5f, 0.5f, new Vector2(800, 150), new Vector2(0, 0))));
        var yes = Ui.Button(card.Node, "AcceptButton", Video + accept, ScreenTheme.On(theme.Go, Color.White), rt => rt.At(0.5f, 0f, new Vector2(560, 160), new Vector2(0, 195)), comp.OnAccept, 72);
        VideoBadge(yes.Node, new Vector2(-14, 14));
        var no = Ui.Button(card.Node, "DeclineButton", "NO, THANKS", new Color(0.36f, 0.38f, 0.44f), rt => rt.At(0.5f, 0f, new Vector2(420, 110), new Vector2(0, 60)), comp.OnDecline, 46);
        return new ChanceParts<T>(sc, card, comp, yes, no);
    }
}
