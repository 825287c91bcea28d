using System.Collections;
using System.Globalization;
using Engine;
using Game;

namespace GlassBridgeGame;

/// <summary>The round's clock and its play button. The clock counts down in hundredths from four seconds a pair,
/// turns red in the last fifteen seconds, and when it runs out the bridge shatters, the guards fire at a player
/// who never left the start, and the round is lost at the end of the time-out window.</summary>
public sealed class UiControler : Component
{
    public static UiControler? Instance { get; private set; }
    static UiControler() { World.RegisterReset(() => Instance = null); }

    /// <summary>Seconds of time per pair.</summary>
    public const int SecondsPerPair = 4;
    /// <summary>The clock turns red below this many seconds.</summary>
    public const int RedBelow = 15;
    public static readonly Color Red = new(1f, 0.2f, 0.2f);

    public Node? TimeOn;
    public Text? textSecond, textDevide, textTick;
    public SetUpBridge? SetUpBridge;
    public Button? BntPlay;
    public Node? UIIngame;
    public float TimeBreak;
    public bool OnTime;
    /// <summary>Remaining time in hundredths of a second.</summary>
    public float p;
    public float s, t;
    public bool isFail;

    private bool _started;

    /// <summary>The round's time limit in seconds ("timePlay").</summary>
    public static int timePlay
    {
        get => Prefs.GetInt("timePlay", 60);
        set => Prefs.SetInt("timePlay", value);
    }

    /// <summary>The time-out has happened (the clock reached zero).</summary>
    public bool TimedOut { get; private set; }

    public override void Awake()
    {
        Instance = this;
        BntPlay?.AddListener(StartGame);
        TimeOn?.SetActive(false);
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start()
    {
        int count = SetUpBridge?.glassCount ?? SetUpBridge.MinCount;
        timePlay = SecondsPerPair * count;
        p = timePlay * 100f;
        TimeBreak = count * 0.2f;
        if (textSecond != null) textSecond.text = timePlay.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The play button: the preview starts, the bots' turns are scheduled, the menu and the button go.</summary>
    public void StartGame()
    {
        if (_started) return;
        _started = true;
        var setUp = SetUpBridge;
        if (setUp != null) setUp.isFlicker = true;
        int count = setUp?.glassCount ?? SetUpBridge.MinCount;
        StartCoroutine(StartBots(count * 0.2f + 0.5f));
        GlassBridge.Instance?.OnClickPlay();
        BntPlay?.Node.SetActive(false);
    }

    private static IEnumerator StartBots(float delay)
    {
        yield return new WaitSeconds(delay);
        BotController.Instance?.BotMove();
    }

    public override void Update()
    {
        if (!OnTime) return;
        p -= Time.deltaTime * 100f;
        s = MathF.Truncate(p / 100f);
        t = MathF.Truncate(p % 100f);
        if (p > 0f)
        {
            if (textSecond != null) textSecond.text = TwoDigits(s);
            if (textTick != null) textTick.text = TwoDigits(t);
            ColorTime(s < RedBelow ? Red : Color.White);
            return;
        }
        TimedOut = true;
        TimeBreak -= Time.deltaTime;
        var setUp = SetUpBridge;
        var player = PlayerManager.Instance;
        if (TimeBreak >= -0.2f)
        {
            if (setUp != null) setUp.isbreaking = true;
            player?.PlayerDie();
            return;
        }
        if (setUp != null) setUp.isbreaking = false;
        if (isFail) return;
        isFail = true;
        if (player != null) player.isFail = true;
        if (player == null || !player.isWin) GlassBridge.Instance?.OnLose();
    }

    private static string TwoDigits(float v)
    {
        int n = (int)v;
        return n < 10 ? "0" + n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The hundredths read "00" (the bridge is breaking).</summary>
    public void TimeEnd()
    {
        if (textTick != null) textTick.text = "00";
    }

    public void ColorTime(Color color)
    {
        if (textSecond != null) textSecond.Color = color;
        if (textDevide != null) textDevide.Color = color;
        if (textTick != null) textTick.Color = color;
    }
}
