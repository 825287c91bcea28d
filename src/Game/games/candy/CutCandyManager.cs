using System.Globalization;
using System.Numerics;
using Engine;
using Game;
using plexon.sdk;

namespace CutCandy;

/// <summary>The candy day: the player picks one of four boxes, then cuts the shape out of the candy with a
/// needle that follows the outline by itself. Holding the screen speeds the needle up, letting go slows it down;
/// too fast cracks the candy, too slow runs out of time, reaching the end of the outline wins.
///
/// States (<see cref="stateGame"/>): 0 menu, 1 camera intro (<see cref="stateSub"/> 0, 1, 2), 2 choosing a box,
/// 3 cutting (<see cref="stateSub"/> 0 while the camera and lid move, 1 waiting for the first press, 2 cutting),
/// 4 lost, 6 won. The rules of one frame of cutting are in the file next to this one; the sequences (intro,
/// choosing, the loss and the win) in another.</summary>
public sealed partial class CutCandyManager : Component
{
    public static CutCandyManager? Instance { get; private set; }
    static CutCandyManager() { World.RegisterReset(() => Instance = null); }

    /// <summary>The interstitial placement of a retry.</summary>
    public const string TryPlacement = "cutCandyTry";
    /// <summary>Preference: the number of candy days won.</summary>
    public const string WinCountKey = "coun_win_dif";
    /// <summary>What the name of a clickable box contains.</summary>
    public const string BoxName = "CANDY BOX";
    /// <summary>What the name of the more-games button contains; a press on it does not start the day.</summary>
    public const string OtherGameName = "OtherGame";
    public const string MusicName = "TugOfWarBgSound";

    // height of the trail dots, spacing of the dots, and the needle's lowered model
    public const float DotHeight = 1.34f;
    public const float DotSpacing = 0.014f;
    public static readonly Vector3 NeedleDown = new(0f, -0.38f, 0f);
    public static readonly Vector3 RestingNeedleOffset = new(0.259f, 0.13f, 0.226f);

    // camera poses
    public static readonly Vector3 MenuCameraPosition = new(0f, 3.74f, -3.58f);
    public static readonly Vector3 MenuCameraEuler = new(18.759f, 0f, 0f);
    public static readonly Vector3 IntroStart = new(-1.66f, 2.74f, -15.59f);
    public static readonly Vector3 IntroStartEuler = new(18.759f, 15f, 0f);
    public static readonly Vector3 IntroNear = new(-1.66f, 2.74f, -3.59f);
    public static readonly Vector3 IntroCentre = new(0f, 3.74f, -3.59f);
    public static readonly Vector3 TopDownEuler = new(90f, 0f, 0f);
    public static readonly Vector3 LoseCameraPosition = new(0f, 4f, 1.5f);
    public static readonly Vector3 LoseCameraEuler = new(20f, 180f, 0f);

    // ---- scene references
    public Camera? mainCamera;
    /// <summary>The needle lying in the box until the cut begins.</summary>
    public Node? needleOb;
    /// <summary>The needle that cuts: child 0 is its model (origin at the tip), child 1 its particle effect.</summary>
    public Node? needleObMove;
    public Animator? NeedleAnimator;
    /// <summary>A trail dot, copied under <see cref="dotParent"/> when no free dot is left.</summary>
    public Template? dotPoint;
    public Node? dotParent;
    public AudioClip? gunSound;
    /// <summary>The manager's own audio source (the shot).</summary>
    public AudioSource? audioSource;
    public Node? blood;
    public Node? UIMenu, UITut, UIIngame, UIWarning, UILose, UIWin;
    /// <summary>The gauge's pointer; its parent is the gauge.</summary>
    public RectTransform? RowSpeed;
    /// <summary>Canvas pixels per unit of the gauge (the gauge runs from -120 to 120 units).</summary>
    public float gaugeUnit = 3f;
    public Text? txtTimePlay1, txtTimePlay2, txtTotalMoney, txtWinMoney;
    /// <summary>The shape's name on the in-game screen, and the lose screen's title.</summary>
    public Text? txtShape, txtLoseTitle;
    public Animator? mainCharacter;
    public Node? othersChar;
    public List<CandyOrigin> listCandy = new();

    // ---- the design
    public float MaxSpeedMove = 10f;
    public int stateGame;
    public int stateSub;
    public float timePlay;
    public float TotolTimePlay;
    public bool isHoldNeedle;
    public float tIncreaseSpeed;
    public float speedMove;
    public float subSpeed = 0.005f;
    public int isWarningHoldNeedle;
    public float timeVibrateHodlNeedle;
    public int statePlayAniNeedle;
    public int isOverTime;
    public bool iswin;
    public List<Vector3> listPointMove = new();
    public int idxPoint;
    public Vector3 dirMove;
    public float lentMove;
    public Vector3 posCurrDot;
    public float total4Dotpoint;
    public List<Node> listDotUse = new();
    public List<Node> listDotFree = new();
    public float xNeedleMove;

    /// <summary>The box and candy being cut, and the point 0.2 beyond the box in z (the middle of its candy).</summary>
    public Node? currentBox;
    public CandyOrigin? currentCandy;
    public Vector3 posTarget;

    /// <summary>The defeat flag and leaving the day: the defeat list first (stage 1), then the host.</summary>
    private readonly DayOutcome outcome = new(1, LeaveOrder.DefeatListFirst);
    private Node? _cameraHome;

    public bool IsDefeat => outcome.IsDefeat;
    public Node? Gauge => RowSpeed?.Node.Parent;
    public Node? NeedleModel => needleObMove != null && needleObMove.ChildCount > 0 ? needleObMove.GetChild(0) : null;
    public ParticleEffect? NeedleEffect => needleObMove != null && needleObMove.ChildCount > 1 ? needleObMove.GetChild(1).GetComponent<ParticleEffect>() : null;
    /// <summary>The gauge pointer's position in gauge units (-120 to 120).</summary>
    public float PointerX => RowSpeed == null ? 0f : RowSpeed.AnchoredPosition.X / gaugeUnit;

    /// <summary>The time limit for a player with <paramref name="wins"/> candy days won: 35 s, a second less per
    /// win, never below 30 s.</summary>
    public static float TimeLimitFor(int wins) => Math.Max(35f - wins, 30f);

    public static int WinCount { get => Prefs.GetInt(WinCountKey, 0); set => Prefs.SetInt(WinCountKey, value); }

    public override void Awake()
    {
        Instance = this;
        _cameraHome = mainCamera?.Node.Parent;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void OnEnable()
    {
        // one finger is all the day reads (the desktop has a single pointer)
        startGame();
    }

    /// <summary>Puts the day at its start: the menu, the camera over the table, every candy whole, the trail gone.
    /// Also the restart of a retry.</summary>
    public void startGame()
    {
        StopAllCoroutines();
        KillMotion();

        TotolTimePlay = TimeLimitFor(WinCount);
        timePlay = TotolTimePlay;
        isHoldNeedle = false;
        tIncreaseSpeed = 0f;
        stateGame = 0;
        stateSub = 0;
        isOverTime = 0;
        lentMove = 0f;
        iswin = false;
        // a retry starts from rest, with the needle still and the warning off
        speedMove = 0f;
        subSpeed = 0.005f;
        isWarningHoldNeedle = 0;
        timeVibrateHodlNeedle = 0f;
        statePlayAniNeedle = 0;
        NeedleAnimator?.Play(NeedleMotion.IdleState);
        if (NeedleEffect is { } fx) fx.EmissionRate = 0f;
        if (NeedleModel is { } model) model.LocalPosition = Vector3.Zero;
        SetPointer(-120f);
        currentBox = null;
        currentCandy = null;

        if (mainCamera != null)
        {
            var cam = mainCamera.Node;
            if (_cameraHome != null && cam.Parent != _cameraHome) cam.SetParent(_cameraHome, false);
            cam.LocalScale = Vector3.One;
            cam.LocalPosition = MenuCameraPosition;
            cam.LocalRotation = MathUtil.Euler(MenuCameraEuler);
        }
        Gauge?.SetActive(true);
        needleObMove?.SetActive(false);
        needleOb?.SetActive(true);
        UIMenu?.SetActive(true);
        UIIngame?.SetActive(false);
        UILose?.SetActive(false);
        UIWin?.SetActive(false);
        UITut?.SetActive(false);
        UIWarning?.SetActive(false);
        SetText(txtTimePlay1, ((int)TotolTimePlay).ToString("00", CultureInfo.InvariantCulture));
        SetText(txtTimePlay2, "00");
        SetText(txtTotalMoney, SdkUtil.converMoney((long)GameRes.Gold * 1000L));
        blood?.SetActive(false);
        othersChar?.SetActive(true);
        mainCharacter?.CrossFadeInFixedTime("Idle", 0.1f);

        foreach (var candy in listCandy) RestoreCandy(candy);

        ReturnDots();
        posCurrDot.Y = 1000f;
        total4Dotpoint = 0f;
    }

    /// <summary>The start step for one candy: lid back on, the shape and the outline whole.</summary>
    private static void RestoreCandy(CandyOrigin candy)
    {
        var box = candy.Box;
        if (box != null && box.ChildCount > 0)
        {
            var lid = box.GetChild(0);
            lid.SetActive(true);
            lid.LocalPosition = Vector3.Zero;
        }
        var core = candy.coreCandy;
        if (core != null)
        {
            float sx = core.LocalScale.X;
            if (sx < 0.95f || sx > 1f)
            {
                core.LocalScale = Vector3.One;
                core.Position -= new Vector3(0f, 0.1f, 0f);
            }
            foreach (var part in core.Children)
                if (part.LocalScale.X < 0.95f) part.LocalScale = Vector3.One;
        }
        foreach (var piece in candy.listBounds)
        {
            if (piece.LocalScale.X >= 0.95f) continue;
            piece.LocalScale = Vector3.One;
            piece.Position += new Vector3(0f, 0.01f, 0f);
            PieceLook.Set(piece, cut: false);
        }
        candy.crackLines?.SetActive(false);
    }

    /// <summary>Stops the tweens of the camera, the lids, the shapes and the needle (a restart may come while
    /// they run).</summary>
    private void KillMotion()
    {
        mainCamera?.Node.DOKill();
        NeedleModel?.DOKill();
        foreach (var candy in listCandy)
        {
            var box = candy.Box;
            if (box != null && box.ChildCount > 0) box.GetChild(0).DOKill();
            candy.coreCandy?.DOKill();
        }
    }

    // ------------------------------------------------------------------ the lose and win screens' buttons

    /// <summary>Retry (the lose screen): paid as "cf_type_game_lose" says, then the day starts again.</summary>
    public void onClikcTry()
    {
        if (stateGame != 4) return;
        RoundFlow.Retry(TryPlacement, startGame);
    }

    /// <summary>Next (the win and lose screens): only once the day is decided.</summary>
    public void onClickNext()
    {
        if (stateGame < 4 || stateGame > 6) return;
        nextGame();
    }

    /// <summary>Leaves the day: a lost one goes on the defeat list (stage 1) and rolls back through the host
    /// (<c>OnLoseGame(2)</c>) first; then the host moves on.</summary>
    public void nextGame() => outcome.Leave();

    // ------------------------------------------------------------------ small helpers

    private static void SetText(Text? t, string s) { if (t != null) t.text = s; }

    private void SetPointer(float x)
    {
        if (RowSpeed == null) return;
        var p = RowSpeed.AnchoredPosition;
        RowSpeed.AnchoredPosition = new Vector2(x * gaugeUnit, p.Y);
    }

    private static void Log(string format, params object[] args) =>
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, format, args));
}
