using System.Numerics;
using Engine;
using Game;

namespace HideAndSeek;

/// <summary>The red-light day's screens, built from the shared screen kit: the HUD (joystick, clock, light
/// label, green bar, contestant counter, hand hint), the menu, the win and lose screens and the second
/// chance.</summary>
public static partial class RedLightScene
{
    private static ScreenTheme Theme => ScreenTheme.Default;

    private static void BuildUi(Node canvas, Player player)
    {
        var ui = canvas.AddComponent(new UIManager());
        var theme = Theme;

        // ---- in-game HUD
        var inGame = ScreenKit.Hud(canvas);
        player.joystick = ScreenKit.Joystick(inGame);
        var clock = ScreenKit.TimeBox(inGame, theme);
        var label = BuildLightLabel(inGame);
        var fill = ScreenKit.ProgressBar(inGame, "FillBack", -336, new Vector2(620, 30), Timer.GreenBar);
        var (counterBox, counterText) = ScreenKit.CounterBox(inGame, theme, "heart", theme.Accent, "100");
        var counter = counterBox.Node.AddComponent(new PlayerCounter { text = counterText });
        var tickSource = inGame.AddComponent(new AudioSource { playOnAwake = false, loop = true, volume = 0.6f, clip = TickClip() });
        var timer = inGame.AddComponent(new Timer
        {
            source = tickSource,
            colorText = label,
            fillImage = fill,
            timeText = clock.Seconds,
            timeTick = clock.Hundredths,
            twoDots = clock.Dots,
            moveStateTime = 6f,
            killStateTime = 2.5f,
        });
        var hand = ScreenKit.HandHint(inGame, "HOLD TO RUN\nLET GO BEFORE IT LOOKS!");

        // ---- the screens
        var menu = ScreenKit.Menu<MainMenu, MoneyBar>(canvas, theme, "RED LIGHT, GREEN LIGHT", "Hold the screen to run, drag to steer.\nStand still when it turns!");
        var win = ScreenKit.Win<GameComplete, MoneyBar>(canvas, theme, "YOU SURVIVED!");
        var lose = ScreenKit.Lose<GameLose>(canvas, theme, "ELIMINATED");
        var chance = ScreenKit.SecondChance<SecondChance>(canvas, theme, "SECOND CHANCE?", "Watch a video to get back up\nand +10 seconds.");

        ui.inGame = inGame;
        ui.mainMenu = menu.Panel;
        ui.gameComplete = win.Panel;
        ui.gameLose = lose.Panel;
        ui.secondChance = chance.Panel;
        ui.hand = hand;
        ui.playerCounter = counter;
        ui.timer = timer;
        inGame.SetActive(false);
        win.Panel.SetActive(false);
        lose.Panel.SetActive(false);
        chance.Panel.SetActive(false);
    }

    /// <summary>"GREEN LIGHT" / "RED LIGHT" under the clock; its children 0 and 1 (a red frame and two
    /// skulls) show only in red.</summary>
    private static Text BuildLightLabel(Node inGame)
    {
        // a dark pill under the label so both colours read over sky and sand; it stays while the label flips
        ScreenKit.Box(inGame, "LightBack", ScreenTheme.Default.Box.WithAlpha(ScreenTheme.BoxAlpha), rt => rt.At(0.5f, 1f, new Vector2(640, 112), new Vector2(0, -209)), 56f);
        var label = ScreenKit.Bold(Ui.Text(inGame, "LightLabel", "GREEN LIGHT", 84, Timer.GreenText, rt => rt.At(0.5f, 1f, new Vector2(600, 104), new Vector2(0, -213))));
        label.Outline = new Color(0, 0, 0, 0.8f);
        var frame = Ui.Image(label.Node, "RedFrame", Timer.RedText.WithAlpha(0.95f), rt => rt.Stretch(-20, -4, -20, -4));
        frame.Shape = ImageShape.Frame; frame.RaycastTarget = false;
        frame.Node.SetActive(false);
        var skulls = Ui.Panel(label.Node, "Skulls");
        ScreenKit.Icon(skulls, "SkullL", "skull", Timer.RedText, rt => rt.At(0f, 0.5f, new Vector2(90, 90), new Vector2(-110, 0)));
        ScreenKit.Icon(skulls, "SkullR", "skull", Timer.RedText, rt => rt.At(1f, 0.5f, new Vector2(90, 90), new Vector2(110, 0)));
        skulls.SetActive(false);
        return label;
    }

    /// <summary>The clock's tick of the last seconds: a short wooden click twice a second (looped).</summary>
    public static AudioClip TickClip()
    {
        const string name = "RedLightTick";
        var c = AudioClips.Find(name);
        if (c != null) return c;
        c = new AudioClip(name, 0.5f, ClipLibrary.SampleRate, rate =>
        {
            var buf = new float[(int)MathF.Round(0.5f * rate)];
            int n = (int)(0.03f * rate);
            for (int i = 0; i < n && i < buf.Length; i++)
            {
                float t = i / (float)rate;
                float env = MathF.Exp(-t * 160f);
                buf[i] = env * (0.6f * MathF.Sin(MathF.Tau * 1900f * t) + 0.3f * MathF.Sin(MathF.Tau * 3100f * t));
            }
            return buf;
        });
        AudioClips.Register(c);
        return c;
    }
}
