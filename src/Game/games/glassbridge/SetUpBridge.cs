using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game;

namespace GlassBridgeGame;

/// <summary>The bridge itself: how many pairs it has, where the end platform stands, which pane of each pair holds,
/// the green preview of the safe path, and the final wave that shatters the bridge pair by pair.</summary>
public sealed class SetUpBridge : Component
{
    public static SetUpBridge? Instance { get; private set; }
    static SetUpBridge() { World.RegisterReset(() => Instance = null); }

    public const int MinCount = 5, MaxCount = 11;
    /// <summary>Seconds between two pairs of the final wave.</summary>
    public const float WaveStep = 0.2f;

    public Node? EndGame;
    public Node? Bridge1, Bridge2;
    public float distance = 1.5f;
    public float timeFlicker = 0.2f;
    public float timeSeeAll = 0.5f;
    public List<Glass> Glasses = new();
    public List<Glass> GlassesBreak = new();
    /// <summary>The end platform's landing collider, off until somebody jumps onto the last pair.</summary>
    public Collider? ColliderEnd;
    public bool isFlicker;
    public bool isbreaking;
    public int index;
    public float timeGlass;
    public int OnGlass;

    private bool _countAdjusted;

    /// <summary>The number of pairs ("glassCount").</summary>
    public int glassCount
    {
        get => Prefs.GetInt("glassCount", MinCount);
        set => Prefs.SetInt("glassCount", value);
    }

    /// <summary>The preview routine is running.</summary>
    public bool PreviewRunning { get; private set; }
    /// <summary>Pairs the final wave has reached so far, over the whole round.</summary>
    public int WavePairsStarted { get; private set; }

    public override void Awake()
    {
        Instance = this;
        AdjustCount();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Once per bridge, before its rows are built: after a won bridge the next has one or two pairs
    /// more, never more than eleven.</summary>
    public void AdjustCount()
    {
        if (_countAdjusted) return;
        _countAdjusted = true;
        if (PrefsUtils.isWinGlassBridge == 1) glassCount += World.Random.Next(1, 3);
        if (glassCount >= MaxCount) glassCount = MaxCount;
    }

    public override void Start()
    {
        var rs = World.RenderSettings;
        rs.AmbientMode = AmbientMode.Trilight;
        rs.AmbientSkyColor = new Color(78 / 255f, 99 / 255f, 177 / 255f, 1f);
        rs.AmbientEquatorColor = new Color(49 / 255f, 71 / 255f, 111 / 255f, 1f);
        rs.AmbientGroundColor = new Color(115 / 255f, 124 / 255f, 161 / 255f, 1f);

        int count = glassCount;
        Glasses = new List<Glass>();
        GlassesBreak = new List<Glass>();
        Log.Info("glasscount" + (count / 12f).ToString(CultureInfo.InvariantCulture));

        if (EndGame != null) EndGame.LocalPosition = Vector3.UnitZ * distance * (count + 1);
        for (int i = 0; i < count; i++)
        {
            PaneOf(Bridge1, i)?.Left?.SetActive(true);
            PaneOf(Bridge2, i)?.Right?.SetActive(true);
        }

        var rnd = World.Random;
        for (int i = 0; i < count; i++)
        {
            var a = PaneOf(Bridge1, i);
            var b = PaneOf(Bridge2, i);
            if (a == null || b == null || a.id != i) continue;
            bool firstHolds = rnd.Next(2) == 0;
            var holds = firstHolds ? a : b;
            var breaks = firstHolds ? b : a;
            Glasses.Add(holds);
            holds.status = Glass.Holds;
            GlassesBreak.Add(breaks);
        }
    }

    private static Glass? PaneOf(Node? row, int i) =>
        row != null && i < row.ChildCount ? row.GetChild(i).GetComponentInChildren<Glass>(true) : null;

    public override void Update()
    {
        if (isFlicker)
        {
            isFlicker = false;
            StartCoroutine(Preview());
        }
        if (isbreaking) BreakingWave();
    }

    /// <summary>The holding panes light up one after another, then all together; then the round begins.</summary>
    private IEnumerator Preview()
    {
        PreviewRunning = true;
        for (int i = 0; i < Glasses.Count; i++)
        {
            Glasses[i].OnFlicker(timeFlicker);
            yield return new WaitSeconds(timeFlicker);
        }
        foreach (var g in Glasses) g.OnFlicker(timeSeeAll);
        var ui = UiControler.Instance;
        ui?.TimeOn?.SetActive(true);
        var player = PlayerManager.Instance;
        if (player != null) player.OnPlay = true;
        if (ui != null) ui.OnTime = true;
        index = 0;
        PreviewRunning = false;
    }

    private void BreakingWave()
    {
        UiControler.Instance?.TimeEnd();
        if (OnGlass >= Glasses.Count)
        {
            BotController.Instance?.PlayEndGame();
            isbreaking = false;
            OnGlass = 0;
            return;
        }
        timeGlass += Time.deltaTime;
        if (timeGlass < WaveStep) return;
        Glasses[OnGlass].OnVictory(timeFlicker);
        if (OnGlass < GlassesBreak.Count) GlassesBreak[OnGlass].OnVictory(timeFlicker);
        timeGlass = 0f;
        OnGlass++;
        WavePairsStarted++;
    }
}
