/*
 * Builds the road game's user interface in code, without a saved scene. BuildScreens is the entry
 * point: it makes one canvas, creates the screens on it from back to front, and stores the widgets
 * in the fields of the UI components that drive them. The returned UIController ties those
 * components together, and Build then wires it to the game manager and player stats. The private
 * helpers make repeated parts such as labels, bars, upgrade tiles and end panels. Sibling order on
 * the canvas decides what draws over what, and screens that are not wanted at the menu are
 * switched off once built. SteerHint runs on the HUD node and restarts when that node is enabled.
 */
using System.Numerics;
using Engine;
using Game;

namespace FR;

/// <summary>The road game's screens: the gold counter, the menu (Play, the attack and health upgrades, the character
/// choice, settings), the road's bars and hint, the arena's health bars and joystick, the reward and lose panels, the
/// settings panel and the fly-to-counter effects.</summary>
public static partial class ReviewScene
{
    /// <summary>
    /// The `with` copies the default theme and replaces two colours, so Card and Ink, used further
    /// down, still come from the default. Go colours the PLAY, CONTINUE and TRY AGAIN buttons, and
    /// Accent fills the lose card.
    /// </summary>
    private static readonly ScreenTheme Theme = ScreenTheme.Default with { Accent = new Color(1f, 0.45f, 0.25f), Go = new Color(0.15f, 0.7f, 0.35f) };
    /// <summary>
    /// Shared backing for the title, gold, player health and tutorial boxes. The 0.72 alpha lets
    /// the road show through, so text on it has to stay bright.
    /// </summary>
    private static readonly Color Panel = new(0.08f, 0.06f, 0.14f, 0.72f);
    private static readonly Color GoldText = new(1f, 0.85f, 0.25f);

    /// <summary>
    /// Bold is set after Ui.Text has made the text. The Text is returned so that callers can store
    /// it for later updates, drop its outline, or use its Node to show and hide it.
    /// </summary>
    private static Text Label(Node parent, string name, string text, float size, Color c, Action<RectTransform> place, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Ui.Text(parent, name, text, size, c, place, align);
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// Makes a dark back with the coloured fill as its child, inset by 6 on each side, and returns
    /// the fill. Code changes FillAmount to move the bar; hiding `back` hides the fill and whatever
    /// else hangs on it. For a 640 x 44 bar the fill area is 628 x 32, so a FillAmount of 0.5 draws
    /// 314 units.
    /// </summary>
    private static Image Bar(Node parent, string name, Action<RectTransform> place, Color fill, out Image back)
    {
        back = ScreenKit.Box(parent, name, new Color(0, 0, 0, 0.55f), place, 20f);
        var f = Ui.Image(back.Node, "Fill", fill, rt => rt.Stretch(6, 6, 6, 6));
        f.FillMethod = FillMethod.Horizontal; f.FillAmount = 1f; f.RaycastTarget = false;
        // The fill's radius is the back's radius less the inset, 20 - 6 = 14, which keeps the two
        // rounded edges parallel. Change the three numbers together.
        f.Shape = ImageShape.Rounded; f.CornerRadius = 14f;
        return f;
    }

    /// <summary>
    /// Creates the screens in drawing order and returns the controller that refers to them. Build
    /// later searches the finished tree for the names "Minus" and "BattleBar" with null-tolerant
    /// lookups, so renaming those nodes would leave the player without that text or joystick and
    /// raise no error here.
    /// </summary>
    private static UIController BuildScreens(Node root)
    {
        var canvas = ScreenKit.Canvas(root, "ReviewCanvas", 10);
        var ui = canvas.AddComponent(new UIController());

        // the strip behind the bottom banner
        var banner = Ui.Image(canvas, "BannerBack", new Color(0.05f, 0.05f, 0.08f, 0.85f), rt => rt.Stretch());
        // The strip is stretched over the canvas when created, so it must not take part in hit
        // tests, or it could catch taps meant for the game.
        banner.RaycastTarget = false;
        ui.bgbanner = banner.Node.GetComponent<RectTransform>();

        // ---- the menu
        var menuNode = Ui.Panel(canvas, "Menu");
        var menu = menuNode.AddComponent(new MenuUI());
        var titleBox = ScreenKit.Box(menuNode, "TitleBox", Panel, rt => rt.At(0.5f, 1f, new Vector2(760, 250), new Vector2(0, -190)), 50);
        Label(titleBox.Node, "Title", "DASH & BRAWL", 108, GoldText, rt => rt.At(0.5f, 1f, new Vector2(740, 140), new Vector2(0, -15)), bold: true);
        menu.levelText = Label(titleBox.Node, "Level", "Level 1", 60, Color.White, rt => rt.At(0.5f, 0f, new Vector2(740, 80), new Vector2(0, 22)), bold: true);
        ScreenKit.HowTo(menuNode, "Drag left and right to steer.\nGrab coins and fruit, dodge the traps,\nthen win the fight in the arena!", 1290).FontSize = 42;
        // The card made by HowTo is found again by its node name and resized for three lines of
        // size 42 text, about 126 units tall inside 190. Both lookups are asserted non-null, so a
        // different name in HowTo would throw here.
        menuNode.FindDeep("HowToBack")!.GetComponent<RectTransform>()!.SizeDelta = new Vector2(960, 190);

        // The null argument is the click handler. The menu's buttons get none at this point;
        // MenuUI receives the buttons through its fields instead.
        menu.startBtn = Ui.Button(menuNode, "PlayButton", "PLAY", Theme.Go, rt => rt.At(0.5f, 0f, new Vector2(560, 190), new Vector2(0, 700)), null, 96);
        // The two tiles are 420 wide and centred at -250 and 250, so their inner edges lie at -40
        // and 40, a gap of 80. Widening a tile means moving both offsets.
        menu.atkUpgradeBtn = UpgradeTile(menuNode, "AttackUpgrade", "ATTACK", "star", new Color(1f, 0.55f, 0.2f), -250f);
        menu.healthUpgradeBtn = UpgradeTile(menuNode, "HealthUpgrade", "HEALTH", "heart", new Color(1f, 0.3f, 0.4f), 250f);

        var choose = Ui.Button(menuNode, "SelectCharacter", "", new Color(0.3f, 0.45f, 0.9f), rt => rt.At(1f, 0.5f, new Vector2(200, 200), new Vector2(-40, -60)), null, 40);
        Label(choose.Node, "Caption", "CHANGE", 34, Color.White, rt => rt.At(0.5f, 0f, new Vector2(200, 50), new Vector2(0, 10)), bold: true);
        // One small portrait for each playable look, in the order of CharacterLooks, which must
        // hold at least two entries. Both are built now and only index 0 starts visible, so
        // changing character is a matter of switching nodes by index.
        var icons = new Node[2];
        for (int i = 0; i < 2; i++)
        {
            var icon = Ui.Panel(choose.Node, "Icon" + i);
            var look = CharacterLooks[i];
            ScreenKit.Icon(icon, "Face", "circle", look.Skin, rt => rt.At(0.5f, 0.5f, new Vector2(96, 96), new Vector2(0, 26)));
            ScreenKit.Icon(icon, "Hair", "circle", look.Hair, rt => rt.At(0.5f, 0.5f, new Vector2(100, 46), new Vector2(0, 70)));
            ScreenKit.Icon(icon, "Shirt", "circle", look.Shirt, rt => rt.At(0.5f, 0.5f, new Vector2(120, 50), new Vector2(0, -34)));
            icon.SetActive(i == 0);
            icons[i] = icon;
        }
        menu.iconCharacter = icons;
        menu.selectCharacterBtn = choose;
        menu.settingBtn = Ui.Button(menuNode, "SettingsButton", "♪", new Color(0.35f, 0.35f, 0.45f), rt => rt.At(0f, 1f, new Vector2(130, 130), new Vector2(40, -40)), null, 70);
        ui.menuUI = menu;

        // ---- gold, always on top
        var goldBox = ScreenKit.Box(canvas, "GoldBox", Panel, rt => rt.At(1f, 1f, new Vector2(330, 110), new Vector2(-40, -50)), 40);
        // Kept in a variable because both coin effects below use this icon's node as the point
        // their particles fly to.
        var coinIcon = ScreenKit.Icon(goldBox.Node, "Coin", "coin", ReviewLooks.Gold, rt => rt.At(0f, 0.5f, new Vector2(80, 80), new Vector2(18, 0)));
        ui.coinDisplay = Label(goldBox.Node, "Gold", "0", 58, Color.White, rt => rt.At(1f, 0.5f, new Vector2(220, 100), new Vector2(-20, 0)), TextAnchor.MiddleRight, true);

        // ---- the road
        var hud = ScreenKit.Hud(canvas);
        var ingame = hud.AddComponent(new IngameUI());
        Label(hud, "RoadLabel", "ROAD", 34, Color.White, rt => rt.At(0.5f, 1f, new Vector2(300, 50), new Vector2(0, -200)), bold: true);
        ingame.fillBar = Bar(hud, "RoadBar", rt => rt.At(0.5f, 1f, new Vector2(640, 44), new Vector2(0, -250)), new Color(0.35f, 0.85f, 1f), out _);
        // Bar returns a full fill, so bars that measure progress, this one and the energy bar,
        // have to be emptied by hand. The power bar keeps its full start.
        ingame.fillBar.FillAmount = 0f;
        Label(hud, "PowerLabel", "POWER", 34, Color.White, rt => rt.At(0f, 1f, new Vector2(300, 50), new Vector2(40, -330)), TextAnchor.MiddleLeft, true);
        ingame.powerBar = Bar(hud, "PowerBar", rt => rt.At(0f, 1f, new Vector2(420, 44), new Vector2(40, -380)), new Color(0.6f, 0.9f, 0.3f), out _);
        Label(hud, "EnergyLabel", "ENERGY", 34, Color.White, rt => rt.At(1f, 1f, new Vector2(300, 50), new Vector2(-40, -330)), TextAnchor.MiddleRight, true);
        // The back is kept here, unlike for the other two HUD bars, because the FULL! label hangs
        // on it and the energy particles fly to it.
        ingame.fillBarHPPlus = Bar(hud, "EnergyBar", rt => rt.At(1f, 1f, new Vector2(420, 44), new Vector2(-40, -380)), new Color(0.3f, 0.9f, 0.35f), out var energyBack);
        ingame.fillBarHPPlus.FillAmount = 0f;
        var full = Label(energyBack.Node, "Full", "FULL!", 40, GoldText, rt => rt.At(0.5f, 0f, new Vector2(200, 60), new Vector2(0, -60)), bold: true);
        // In spite of its name, this field receives the node of the FULL! label, not a bar. The
        // label starts hidden, in step with the empty energy bar.
        ingame.powerBarHPPlus = full.Node;
        full.Node.SetActive(false);
        var pop = Ui.Panel(hud, "DecreasePop");
        pop.GetComponent<RectTransform>()!.At(1f, 1f, new Vector2(260, 80), new Vector2(-120, -440));
        // Build finds this text by the node name "Minus" and gives it to the player's collision
        // handler as textDecreasePower. The panel around it starts hidden, so both the panel and
        // the text matter when the loss is shown.
        Label(pop, "Minus", "-5HP", 56, new Color(1f, 0.3f, 0.3f), rt => rt.Stretch(), bold: true);
        pop.SetActive(false);
        var hint = ScreenKit.HandHint(hud, "DRAG LEFT AND RIGHT TO STEER");
        // The hint is set in the initializer, before the component is attached, so OnEnable
        // already has it whenever it first runs. Sitting on the HUD node makes the hint come back
        // each time the HUD is switched on.
        hud.AddComponent(new SteerHint { hint = hint });
        ui.ingameUI = ingame;

        // ---- the arena
        var battle = Ui.Panel(canvas, "BattleBar");
        var battleUi = battle.AddComponent(new BattleUI());
        // Build looks for this joystick among the children of "BattleBar" and hands it to the
        // player's movement, so it must stay somewhere under that node.
        var joy = ScreenKit.Joystick(battle);
        var hpBack = ScreenKit.Box(battle, "PlayerHP", Panel, rt => rt.At(0.5f, 1f, new Vector2(640, 120), new Vector2(0, -200)), 30);
        ScreenKit.Icon(hpBack.Node, "Heart", "heart", new Color(1f, 0.3f, 0.4f), rt => rt.At(0f, 0.5f, new Vector2(80, 80), new Vector2(16, 0)));
        var hpFill = Bar(hpBack.Node, "Bar", rt => rt.At(1f, 0.5f, new Vector2(520, 50), new Vector2(-20, 0)), new Color(0.3f, 0.9f, 0.4f), out var hpBarBack);
        // The number hangs on the bar's back and is added after the fill, so it draws over the
        // coloured part and does not shrink with it.
        var hpText = Label(hpBarBack.Node, "HP", "200", 38, Color.White, rt => rt.Stretch(), bold: true);
        battleUi.playerHPBar = hpBack.Node.AddComponent(new PlayerHPbar { fillImage = hpFill, hpText = hpText });
        // the boss bar: shown (the fill's parent) only when the line-up has a boss
        battleUi.bossHPBar = Bar(battle, "BossBar", rt => rt.At(0.5f, 1f, new Vector2(640, 44), new Vector2(0, -400)), new Color(0.9f, 0.2f, 0.25f), out var bossBack);
        Label(bossBack.Node, "BossLabel", "BOSS", 40, new Color(1f, 0.4f, 0.4f), rt => rt.At(0.5f, 1f, new Vector2(300, 60), new Vector2(0, 60)), bold: true);
        // Switching off the back, not the fill, hides the dark frame and the BOSS label as well.
        // Whoever shows the boss bar has to switch on the fill's parent for the same reason.
        bossBack.Node.SetActive(false);
        ui.battleUI = battleUi;
        ui.barUIBattle = battle;

        // ---- the end panels
        var endNode = Ui.Panel(canvas, "EndGame");
        var end = endNode.AddComponent(new EndGameUI());
        end.endPanel = BuildReward(endNode);
        // The lose panel needs the controller because its two buttons are stored there, while the
        // reward panel's buttons belong to its own RewardPanel component.
        end.losePanel = BuildLose(endNode, ui);
        var tut = Ui.Panel(endNode, "Tutorial");
        var tutBox = ScreenKit.Box(tut, "Box", Panel, rt => rt.At(0.5f, 0f, new Vector2(940, 200), new Vector2(0, 420)), 30);
        Label(tutBox.Node, "Text", "Your fighter strikes by itself.\nMove with the joystick to keep safe!", 44, Color.White, rt => rt.Stretch(10, 10, 10, 10));
        tut.SetActive(false);
        end.tutorial = tut;
        ui.endGameUI = end;

        // ---- settings
        ui.settingPanel = BuildSettings(canvas);

        // ---- fly-to-counter effects (over everything but the settings)
        var moneyFxUi = Ui.Panel(canvas, "MoneyFXUI");
        // The three effect nodes are added after the screens so that their particles pass over
        // them. Both coin effects end at the coin icon in the gold box, and the energy effect ends
        // at the energy bar; moving those widgets moves the end of the flight too.
        moneyFxUi.AddComponent(new MoneyFXUI { endPos = coinIcon.Node, particleTemplate = FxParticle("coin", ReviewLooks.Gold, 70) });
        var energyFxUi = Ui.Panel(canvas, "EnergyFXUI");
        energyFxUi.AddComponent(new EnergyFXUI { endPos = energyBack.Node, particleTemplate = FxParticle("circle", ReviewLooks.Energy, 50) });
        var moneyFx = Ui.Panel(canvas, "MoneyFx");
        moneyFx.AddComponent(new MoneyFx { endPos = coinIcon.Node, particleTemplate = FxParticle("coin", ReviewLooks.Gold, 80) });
        // The settings panel was created before the effects, so it has to be moved to the end of
        // the canvas. Without this the particles would draw over an open settings panel.
        ui.settingPanel.SetAsLastSibling();

        // The arena and road screens are switched off after their widgets are wired, which leaves
        // the menu as the starting screen. The EndGame node itself stays active; its three panels
        // are hidden one by one.
        battle.SetActive(false);
        hud.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Returns a recipe, not a node: the lambda runs on each build of the template and makes a new
    /// particle with the captured sprite, colour and size. The image ignores pointer hits, so
    /// flying particles do not swallow taps on buttons below them.
    /// </summary>
    private static Template FxParticle(string sprite, Color c, float size) => new("FxParticle", () =>
    {
        var n = new Node("Particle");
        n.AddComponent(new RectTransform { SizeDelta = new Vector2(size, size) });
        n.AddComponent(new Image { Sprite = sprite, Color = c, RaycastTarget = false });
        return n;
    });

    /// <summary>
    /// Builds one shop tile and returns the UpgradeButton that runs it. The button's own caption is
    /// empty because the tile lays out its own caption, level and price texts, and `x` is the
    /// offset from the middle of the screen. Children are added from back to front, so a new part
    /// placed after the cover will not be greyed by it.
    /// </summary>
    private static UpgradeButton UpgradeTile(Node parent, string name, string caption, string sprite, Color iconColor, float x)
    {
        var b = Ui.Button(parent, name, "", new Color(0.98f, 0.95f, 0.88f), rt => rt.At(0.5f, 0f, new Vector2(420, 330), new Vector2(x, 300)), null, 40);
        var img = b.Node.GetComponent<Image>()!;
        img.Shape = ImageShape.Rounded; img.CornerRadius = 40f;
        var icon = ScreenKit.Icon(b.Node, "StatIcon", sprite, iconColor, rt => rt.At(0f, 1f, new Vector2(110, 110), new Vector2(24, -24)));
        // Removing the outline leaves plain ink-coloured text on the pale tile. The white price
        // text keeps its outline.
        Label(b.Node, "Caption", caption, 44, Theme.Ink, rt => rt.At(1f, 1f, new Vector2(260, 60), new Vector2(-20, -30)), TextAnchor.MiddleRight, true).Outline = null;
        var level = Label(b.Node, "Level", "+25", 62, Theme.Ink, rt => rt.At(1f, 1f, new Vector2(260, 80), new Vector2(-20, -90)), TextAnchor.MiddleRight, true);
        level.Outline = null;
        var priceBox = ScreenKit.Box(b.Node, "PriceBox", new Color(0.15f, 0.6f, 0.3f), rt => rt.At(0.5f, 0f, new Vector2(360, 100), new Vector2(0, 24)), 30);
        var coin = ScreenKit.Icon(priceBox.Node, "PriceIcon", "coin", ReviewLooks.Gold, rt => rt.At(0f, 0.5f, new Vector2(70, 70), new Vector2(20, 0)));
        var price = Label(priceBox.Node, "Price", "150", 52, Color.White, rt => rt.At(1f, 0.5f, new Vector2(230, 90), new Vector2(-20, 0)), TextAnchor.MiddleRight, true);
        var up = ScreenKit.Icon(b.Node, "Arrow", "circle", new Color(0.3f, 0.95f, 0.4f), rt => rt.At(0f, 0.5f, new Vector2(64, 64), new Vector2(40, -10)));
        Label(up.Node, "Plus", "+", 56, Color.White, rt => rt.Stretch(), bold: true);
        var notif = ScreenKit.Box(b.Node, "Notice", new Color(0.95f, 0.2f, 0.25f), rt => rt.At(1f, 1f, new Vector2(80, 80), new Vector2(20, 30)), 40);
        notif.Shape = ImageShape.Circle;
        Label(notif.Node, "Mark", "!", 60, Color.White, rt => rt.Stretch(), bold: true);
        var cover = Ui.Image(b.Node, "Cover", new Color(0.3f, 0.3f, 0.35f, 0.55f), rt => rt.Stretch());
        // The cover matches the tile's corner radius of 40 and only greys the look. With
        // RaycastTarget off, taps still reach the button underneath, so refusing a purchase is a
        // matter for code, not for this image.
        cover.Shape = ImageShape.Rounded; cover.CornerRadius = 40f; cover.RaycastTarget = false;
        cover.Node.SetActive(false);
        // Playing on awake is off, or the burst would run when the menu appears and not when an
        // upgrade asks for it.
        var fx = GameEffects.Heal(new Node("UpgradeFx", b.Node), playOnAwake: false);
        return b.Node.AddComponent(new UpgradeButton
        {
            button = b,
            notifUpgrade = notif.Node,
            disableBtn = cover.Node,
            iconStat = icon,
            iconStatEnable = iconColor,
            iconCoin = coin,
            iconUp = up,
            level = level,
            price = price,
            upgradeFX = fx,
        });
    }

    /// <summary>
    /// Builds the win card and returns its component. RewardPanel is attached before the buttons
    /// are made because its methods are passed to them as click handlers, unlike the lose panel,
    /// whose buttons are left without handlers.
    /// </summary>
    private static RewardPanel BuildReward(Node endNode)
    {
        var panel = ScreenKit.Overlay(endNode, "RewardPanel", new Color(0, 0, 0, 0.55f));
        var rp = panel.AddComponent(new RewardPanel());
        var card = ScreenKit.Card(panel, new Vector2(900, 1100), Theme.Card);
        rp.battleResult = ScreenKit.CardTitle(card.Node, "VICTORY", 120, Theme.Go);
        ScreenKit.Icon(card.Node, "Star", "star", ReviewLooks.Gold, rt => rt.At(0.5f, 1f, new Vector2(150, 150), new Vector2(0, -220)));
        Label(card.Node, "EarnLabel", "GOLD EARNED", 44, new Color(0.4f, 0.4f, 0.45f), rt => rt.At(0.5f, 0.5f, new Vector2(800, 70), new Vector2(0, 150))).Outline = null;
        var earnRow = Ui.Panel(card.Node, "EarnRow");
        earnRow.GetComponent<RectTransform>()!.At(0.5f, 0.5f, new Vector2(600, 130), new Vector2(0, 50));
        ScreenKit.Icon(earnRow, "Coin", "coin", ReviewLooks.Gold, rt => rt.At(0f, 0.5f, new Vector2(100, 100), new Vector2(20, 0)));
        rp.coinEarn = Label(earnRow, "CoinEarn", "50", 96, new Color(0.95f, 0.65f, 0.08f), rt => rt.At(1f, 0.5f, new Vector2(400, 130), new Vector2(-60, 0)), TextAnchor.MiddleLeft, true);
        var ad = Ui.Button(card.Node, "BonusButton", "", new Color(0.95f, 0.55f, 0.1f), rt => rt.At(0.5f, 0f, new Vector2(600, 170), new Vector2(0, 280)), rp.WatchAdToGetX2Reward, 60);
        Label(ad.Node, "Video", "▶ BONUS", 56, Color.White, rt => rt.At(0f, 0.5f, new Vector2(330, 150), new Vector2(30, 0)), TextAnchor.MiddleLeft, true);
        rp.bonusCoinText = Label(ad.Node, "BonusCoin", "+100", 56, Color.White, rt => rt.At(1f, 0.5f, new Vector2(230, 150), new Vector2(-30, 0)), TextAnchor.MiddleRight, true);
        // The same button is stored twice: as a node, for showing and hiding it, and as a Button,
        // for its behaviour.
        rp.adBtn = ad.Node;
        rp.watchAdToGetCoin = ad;
        var cont = Ui.Button(card.Node, "ContinueButton", "CONTINUE", Theme.Go, rt => rt.At(0.5f, 0f, new Vector2(560, 170), new Vector2(0, 80)), rp.Resetgame, 70);
        rp.continueBtn = cont.Node;
        // CONTINUE and NO, THANKS share one spot, both centred 165 above the card's bottom edge
        // (80 + 170 / 2 and 110 + 110 / 2), and both call Resetgame. Showing them together would
        // stack them, so RewardPanel holds a node for each.
        var skip = Ui.Button(card.Node, "SkipButton", "NO, THANKS", new Color(0.5f, 0.5f, 0.56f), rt => rt.At(0.5f, 0f, new Vector2(420, 110), new Vector2(0, 110)), rp.Resetgame, 46);
        rp.skipBtn = skip.Node;
        panel.SetActive(false);
        return rp;
    }

    /// <summary>
    /// Returns the bare overlay node, since this panel has no component of its own. The buttons
    /// carry no handlers here and reach the controller through its two arrays: continueWithAds gets
    /// TRY AGAIN and checkOnBackToMenu gets MENU.
    /// </summary>
    private static Node BuildLose(Node endNode, UIController ui)
    {
        var panel = ScreenKit.Overlay(endNode, "LosePanel", new Color(0.25f, 0f, 0.02f, 0.55f));
        var card = ScreenKit.Card(panel, new Vector2(900, 900), Theme.Accent);
        ScreenKit.CardTitle(card.Node, "OUCH!", 130, Color.White);
        ScreenKit.Icon(card.Node, "Skull", "skull", Color.White, rt => rt.At(0.5f, 1f, new Vector2(160, 160), new Vector2(0, -230)));
        Label(card.Node, "Body", "The road got you this time.\nTry the level again!", 48, Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(800, 160), new Vector2(0, 20)));
        var again = Ui.Button(card.Node, "TryAgainButton", "TRY AGAIN", Theme.Go, rt => rt.At(0.5f, 0f, new Vector2(560, 170), new Vector2(0, 200)), null, 70);
        var home = Ui.Button(card.Node, "MenuButton", "MENU", new Color(0.5f, 0.5f, 0.56f), rt => rt.At(0.5f, 0f, new Vector2(380, 110), new Vector2(0, 60)), null, 48);
        ui.continueWithAds = new[] { again };
        ui.checkOnBackToMenu = new[] { home };
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns the dark overlay, not the card, so that switching one node hides the dimming and the
    /// card together. The controller sits on the card and is therefore inactive until the overlay
    /// is shown.
    /// </summary>
    private static Node BuildSettings(Node canvas)
    {
        var holder = ScreenKit.Overlay(canvas, "SettingsPanel", new Color(0, 0, 0, 0.6f));
        var card = ScreenKit.Card(holder, new Vector2(800, 900), Theme.Card);
        ScreenKit.CardTitle(card.Node, "SETTINGS", 96, Theme.Ink);
        var sound = Ui.Button(card.Node, "SoundButton", "SOUND ON", new Color(0.2f, 0.7f, 0.45f), rt => rt.At(0.5f, 0.5f, new Vector2(560, 140), new Vector2(0, 130)), null, 56);
        var vib = Ui.Button(card.Node, "VibrationButton", "VIBRATION ON", new Color(0.2f, 0.7f, 0.45f), rt => rt.At(0.5f, 0.5f, new Vector2(560, 140), new Vector2(0, -40)), null, 56);
        var rate = Ui.Button(card.Node, "RateButton", "RATE US ★", new Color(1f, 0.7f, 0.15f), rt => rt.At(0.5f, 0.5f, new Vector2(560, 140), new Vector2(0, -210)), null, 56);
        var close = Ui.Button(card.Node, "CloseButton", "CLOSE", new Color(0.5f, 0.5f, 0.56f), rt => rt.At(0.5f, 0f, new Vector2(380, 110), new Vector2(0, 50)), null, 50);
        // The initializer is evaluated first, so the sound and vibration buttons have their
        // ButtonController before SettingsController is attached. The rate and close buttons are
        // passed as plain buttons.
        card.Node.AddComponent(new SettingsController
        {
            soundButton = sound.Node.AddComponent(new ButtonController { button = sound }),
            vibrationButton = vib.Node.AddComponent(new ButtonController { button = vib }),
            rattingButton = rate,
            close = close,
        });
        holder.SetActive(false);
        return holder;
    }
}

/// <summary>The road's steering hint: shown when a run starts, gone after the first drag or a few seconds.</summary>
public sealed class SteerHint : Component
{
    /// <summary>
    /// When this is null, both methods below do nothing.
    /// </summary>
    public Node? hint;
    /// <summary>
    /// Seconds since the hint last appeared. Counting stops once the hint is hidden, because Update
    /// returns before adding to it.
    /// </summary>
    private float _shown;

    /// <summary>
    /// Resets the clock before showing the hint. Without the reset, a second run would begin with
    /// the old time and the hint could vanish at once.
    /// </summary>
    public override void OnEnable()
    {
        _shown = 0f;
        hint?.SetActive(true);
    }

    public override void Update()
    {
        if (hint == null || !hint.ActiveSelf) return;
        _shown += Time.deltaTime;
        // Movement in the first half second is ignored, so the press that started the run does not
        // dismiss the hint. After that, a held pointer must move more than 3 units sideways within
        // one update. A slower drag of 2 units per update leaves the hint up until the 4 seconds
        // have passed.
        if (_shown > 4f || (_shown > 0.5f && Input.PointerHeld && MathF.Abs(World.Input.PointerDelta.X) > 3f)) hint.SetActive(false);
    }
}
