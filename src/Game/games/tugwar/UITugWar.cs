using System.Globalization;
using System.Numerics;
using Engine;
using Game;

namespace TugWar;

/// <summary>The tug-of-war screens: the start screen, the in-game gauge (660 units wide: the fill, the arrow
/// over it, the two markers of the target window, the band between them and the warning), the clock, the tug
/// meter, and the win and lose screens.</summary>
public sealed class UITugWar : Component
{
    public static UITugWar? Instance { get; private set; }
    static UITugWar() { World.RegisterReset(() => Instance = null); }

    public const float GaugeWidth = 660f;
    public static readonly Color Inside = new(0.22f, 0.85f, 0.35f);
    public static readonly Color Outside = new(0.93f, 0.22f, 0.2f);
    public static readonly Color ClockWhite = Color.White;
    public static readonly Color ClockRed = new(1f, 0.25f, 0.22f);

    /// <summary>The start screen with its button.</summary>
    public Node? TapFaster;
    public RectTransform? arrow;
    public Image? fill;
    /// <summary>The markers of the target window.</summary>
    public RectTransform? start, end;
    public Text? clock, clockS;
    public Node? warning;
    public Node? inGamePannel, losePannel, winPannel;

    /// <summary>The band between the window's markers.</summary>
    public RectTransform? zone;
    /// <summary>The gauge with its window, arrow, hint and warning.</summary>
    public Node? gaugeGroup;
    /// <summary>What the warning says: too slow or too fast.</summary>
    public Text? warningText;
    /// <summary>The knob of the tug meter (the marker between the two sides).</summary>
    public RectTransform? tugKnob;
    public float tugHalfWidth = 330f;

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start()
    {
        inGamePannel?.SetActive(false);
        HideEndScreens();
        ShowTapFaster();
    }

    public bool InsideWindow { get; private set; } = true;

    /// <summary>The gauge's fill and the arrow over it.</summary>
    public void UpdateFill(float f)
    {
        if (fill != null) fill.FillAmount = f;
        if (arrow != null) arrow.AnchoredPosition = new Vector2(GaugeWidth * f, 20f);
    }

    /// <summary>The window's markers and band; the fill is green and the warning hidden while the gauge sits
    /// strictly inside the window, red with the warning otherwise.</summary>
    public void UpdateStartEndBar(float s, float e, float f)
    {
        if (start != null) start.AnchoredPosition = new Vector2(GaugeWidth * s, 0f);
        if (end != null) end.AnchoredPosition = new Vector2(GaugeWidth * e, 0f);
        if (zone != null)
        {
            zone.AnchoredPosition = new Vector2(GaugeWidth * s, 0f);
            zone.SizeDelta = new Vector2(GaugeWidth * MathF.Max(0f, e - s), zone.SizeDelta.Y);
        }
        bool inside = s < f && f < e;
        InsideWindow = inside;
        if (fill != null) fill.Color = inside ? Inside : Outside;
        if (warning != null && warning.ActiveSelf == inside) warning.SetActive(!inside);
        if (warningText != null && !inside) warningText.text = f <= s ? "TAP FASTER!" : "TOO FAST! WAIT...";
    }

    /// <summary>The clock from hundredths of a second: "SS:" and "hh"; red below ten seconds. A negative value
    /// shows as zero and leaves the colours alone.</summary>
    public void UpdateClock(float c)
    {
        if (c < 0f)
        {
            if (clock != null) clock.text = "00:";
            if (clockS != null) clockS.text = "00";
            return;
        }
        var col = c < 1000f ? ClockRed : ClockWhite;
        int whole = (int)(c / 100f);
        int hundredths = (int)(c % 100f);
        if (clock != null)
        {
            clock.Color = col;
            clock.text = whole.ToString("00", CultureInfo.InvariantCulture) + ":";
        }
        if (clockS != null)
        {
            clockS.Color = col;
            clockS.text = hundredths.ToString("00", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The tug meter: -1 with the marker all the way on the player's side, 1 on the enemy's. The day's
    /// cameras look at the rope from the side where the player's team stands on the right, so the meter puts
    /// the player's side on the right too.</summary>
    public void UpdateTug(float t)
    {
        if (tugKnob != null) tugKnob.AnchoredPosition = new Vector2(-Math.Clamp(t, -1f, 1f) * tugHalfWidth, tugKnob.AnchoredPosition.Y);
    }

    public void ShowTapFaster() => TapFaster?.SetActive(true);

    /// <summary>The pull begins: the start screen goes, the gauge comes.</summary>
    public void ShowPull()
    {
        TapFaster?.SetActive(false);
        gaugeGroup?.SetActive(true);
        inGamePannel?.SetActive(true);
    }

    public void HideInGame() => inGamePannel?.SetActive(false);

    /// <summary>The pull is over: taps no longer matter, so the gauge and its warning go and leave the view of
    /// the fall clear.</summary>
    public void PullEnded()
    {
        warning?.SetActive(false);
        gaugeGroup?.SetActive(false);
    }
    public void ShowWin() => winPannel?.SetActive(true);
    public void ShowLose() => losePannel?.SetActive(true);

    public void HideEndScreens()
    {
        losePannel?.SetActive(false);
        winPannel?.SetActive(false);
    }

    /// <summary>Next from a screen of the day.</summary>
    public void NextLevel() => TugWarBoard.Instance?.OnNextStage();
}

/// <summary>The start screen: its button starts the pull.</summary>
public sealed class TugMenu : DayMenu
{
    public override void OnClickPlay() => TugWarBoard.Instance?.TapToStart();
}

/// <summary>The win screen: its prize is added to the gold when it is first shown. Next leaves the day, or in
/// test mode plays the board again.</summary>
public sealed class GameCompTug : WinScreen
{
    public void OnNextStage()
    {
        var board = TugWarBoard.Instance;
        if (board == null) return;
        if (board.isTest) board.NextLevel();
        else board.OnNextStage();
    }

    public override void OnNext() => OnNextStage();
}

/// <summary>The lose screen: Retry goes through the board's <see cref="TugWarBoard.RestartLevel"/>; its Next
/// button is one of the board's <see cref="TugWarBoard.btnNextStage"/>, which the board wires itself.</summary>
public sealed class TugLose : LoseScreen
{
    public TugLose() { placement = TugWarBoard.TryPlacement; }

    public override void OnRetry() => TugWarBoard.Instance?.RestartLevel();

    public override void OnNext() { }
}
