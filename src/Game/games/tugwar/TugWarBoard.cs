using System.Collections;
using System.Numerics;
using Engine;
using Game;
using plexon.sdk;

namespace TugWar;

/// <summary>The tug-of-war day: the pull between the two teams, the tapping gauge and its moving target window,
/// the clock, the finish (camera, blade, falls, events), the finish screens, the retry and leaving the day.
/// The player's team pulls only while a tap counted in the last 0.3 s; a tap counts when it leaves the gauge
/// strictly inside the window. The enemy team pulls with <see cref="TugEnemy"/>. The rope's centre marker
/// <see cref="ObjMove"/> moves with the difference of the two; 10 units toward a side, or the clock at zero,
/// ends the pull.</summary>
public sealed class TugWarBoard : Component
{
    public static TugWarBoard? Instance { get; private set; }
    static TugWarBoard() { World.RegisterReset(() => Instance = null); }

    public const int Stage = 2;
    public const string TryPlacement = "tugTry";
    public const string TestNextPlacement = "next_game_completed";
    /// <summary>How far the centre marker travels toward a side before the rope is cut.</summary>
    public const float FinishDistance = 10f;
    /// <summary>Units per second of marker travel per unit of force difference.</summary>
    public const float MarkerRate = 0.3f;
    /// <summary>The force of the player's team while a counted tap lasts.</summary>
    public const float PlayerPull = 8f;
    /// <summary>How long a counted tap keeps the player's team pulling.</summary>
    public const float TapPullSeconds = 0.3f;
    public const float TapFill = 0.05f;
    public const float Drain = 0.2f;
    /// <summary>How fast the window's ends slide toward the next window, per second.</summary>
    public const float WindowSpeed = 0.5f;
    public const float WindowPeriod = 4f;
    /// <summary>The clock at the start, in hundredths of a second.</summary>
    public const float StartClock = 4000f;
    /// <summary>How much the enemy force changes when a member falls off during the pull.</summary>
    public const float FallShift = 0.2f;

    // the blade's cut and the finish camera poses (local to their parents unless said otherwise)
    public static readonly Vector3 BladeCutLocal = new(-0.16f, 1f, -16.4613f);
    public static readonly Vector3 WonCamPos = new(-18.35f, 19.9f, -8.37f), WonCamRot = new(41.148f, 43.659f, 2.102f);
    public static readonly Vector3 LostCamPos = new(-18.35f, 19.9f, 5.8f), LostCamRot = new(41.148f, 134.3f, 2.102f);
    /// <summary>The time-out shot, in world space.</summary>
    public static readonly Vector3 TimeOutCamPos = new(-28.8825f, 56.29581f, 1.53f), TimeOutCamRot = new(41.148f, 91.982f, 2.102f);
    public static readonly Vector3 LoseScreenCamPos = new(-1f, 6f, -4f), LoseScreenCamRot = new(23.5f, -357.3f, 2.102f);

    public bool isTest;
    private bool startPull;
    /// <summary>The five target windows as (start, end) pairs.</summary>
    public float[] numFigStartEnd = { 0.3f, 0.7f, 0.65f, 1.0f, 0.2f, 0.55f, 0.4f, 0.7f, 0.4f, 0.65f };
    /// <summary>The rope's centre marker; every team member stands under it.</summary>
    public Node? ObjMove;
    public float TugEnemy = 5f;
    private float TugPlayer;
    private float timePull = TapPullSeconds;
    private float fillNum;
    private float start, end;
    private float timeSpace = WindowPeriod;
    private int indexSpace;
    private float timeCountDown;
    /// <summary>Every team member: 0 to 9 the player's team, 10 and up the enemy team.</summary>
    public Animator[] listAnim = Array.Empty<Animator>();
    public Node? rope, cutRope, cam;
    public Button[] btnNextStage = Array.Empty<Button>();
    private Tween? camMove, camRot;
    public bool isDefeat;

    private readonly DayOutcome outcome = new(Stage, LeaveOrder.HostFirst);
    private Vector3 _markerHome;
    private bool _finished;
    private int _round;
    private Routine? _screenRoutine;

    // ---- what the screens, tests and scripted players read
    public bool IsPulling => startPull;
    /// <summary>The pull has ended (the finish runs or ran) in this round.</summary>
    public bool IsFinished => _finished;
    public float TugPlayerForce => TugPlayer;
    public float Fill => fillNum;
    public float WindowStart => start;
    public float WindowEnd => end;
    public int WindowIndex => indexSpace;
    public float Clock => timeCountDown;
    public float TapTimeLeft => timePull;
    /// <summary>The marker's travel toward the enemy (+) or the player's side (-).</summary>
    public float MarkerZ => ObjMove?.LocalPosition.Z ?? 0f;
    /// <summary>Taps seen during the pull of this round, and how many of them counted.</summary>
    public int Taps { get; private set; }
    public int CountedTaps { get; private set; }
    /// <summary>How the last finish went: won, and whether the clock still had time left.</summary>
    public bool LastWon { get; private set; }
    public bool LastHadTime { get; private set; }
    public Tween? CamMove => camMove;
    public Tween? CamRot => camRot;
    public bool OutcomeIsDefeat => outcome.IsDefeat;

    /// <summary>The members as their components, in the order of <see cref="listAnim"/>.</summary>
    public IEnumerable<Character> Members
    {
        get
        {
            foreach (var a in listAnim)
            {
                var c = a.Alive() ? a.Node.GetComponent<Character>() : null;
                if (c != null) yield return c;
            }
        }
    }

    public override void Awake()
    {
        Instance = this;
        foreach (var b in btnNextStage) b.AddListener(OnClickNextGame);
        isDefeat = false;
        if (ObjMove != null) _markerHome = ObjMove.LocalPosition;
        // the members and the rope never collide with each other or themselves
        int member = TugWarScene.MemberLayer, ropeLayer = TugWarScene.RopeLayer;
        Physics.IgnoreLayerCollision(member, member);
        Physics.IgnoreLayerCollision(member, ropeLayer);
        Physics.IgnoreLayerCollision(ropeLayer, ropeLayer);
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start() => AudioManager.Instance?.Play("TugOfWarBgSound", true);

    public override void OnEnable()
    {
        TugEnemy = 5f;
        indexSpace = 0;
        startPull = false;
        isDefeat = false;
        start = numFigStartEnd[0];
        end = numFigStartEnd[1];
        timeCountDown = StartClock;
        timeSpace = WindowPeriod;
        fillNum = 0.5f;
        camMove?.Kill();
        camRot?.Kill();
        camMove = camRot = null;
        // a new round starts from rest
        TugPlayer = 0f;
        timePull = TapPullSeconds;
        _finished = false;
        _round++;
        Taps = CountedTaps = 0;
        if (ObjMove != null) ObjMove.LocalPosition = _markerHome;
        var ui = UITugWar.Instance;
        if (ui != null)
        {
            ui.UpdateStartEndBar(start, end, fillNum);
            ui.UpdateFill(fillNum);
            ui.UpdateClock(timeCountDown);
            ui.UpdateTug(MarkerZ / FinishDistance);
        }
    }

    /// <summary>The start button: preloads the adverts, cheers, and the pull begins.</summary>
    public void TapToStart()
    {
        if (startPull || _finished) return;
        var ads = AdsHelper.Instance;
        ads?.loadFull4ThisTurn(false, PrefsUtils.Level, false, null);
        ads?.loadGift4ThisTurn(PrefsUtils.Level, null);
        AudioManager.Instance?.PlayOneShot("hey_heyBgSound", 1f);
        startPull = true;
        UITugWar.Instance?.ShowPull();
        foreach (var a in listAnim) if (a.Alive()) a.SetBool("IsPull", true);
    }

    public override void Update()
    {
        if (!startPull) return;
        float dt = Time.deltaTime;
        var ui = UITugWar.Instance;

        // 1. the marker follows the difference of the forces along the world's forward axis
        if (ObjMove != null) ObjMove.Position += Vector3.UnitZ * (dt * MarkerRate * (TugEnemy - TugPlayer));
        ui?.UpdateTug(MarkerZ / FinishDistance);

        // 2. a side has won, or the time is up
        float z = MarkerZ;
        if (z > FinishDistance || z < -FinishDistance || timeCountDown <= 0f)
        {
            FinishGame(timeCountDown, z);
            return;
        }

        // 3. a counted tap pulls for a moment
        timePull -= dt;
        if (timePull <= 0f) TugPlayer = 0f;

        // 4. a tap raises the gauge; it pulls only when the gauge lands strictly inside the window
        if (Input.PointerDown)
        {
            Taps++;
            fillNum += TapFill;
            if (start < fillNum && fillNum < end)
            {
                TugPlayer = PlayerPull;
                timePull = TapPullSeconds;
                CountedTaps++;
            }
        }

        // 5. every four seconds the window heads for the next pair; after the fifth it stays put
        timeSpace -= dt;
        if (timeSpace <= 0f)
        {
            timeSpace = WindowPeriod;
            indexSpace++;
        }
        if (indexSpace <= 4)
        {
            start = MathUtil.MoveTowards(start, numFigStartEnd[indexSpace * 2], dt * WindowSpeed);
            end = MathUtil.MoveTowards(end, numFigStartEnd[indexSpace * 2 + 1], dt * WindowSpeed);
        }

        // 6. the window and the gauge, which drains by itself
        ui?.UpdateStartEndBar(start, end, fillNum);
        fillNum = Math.Clamp(fillNum - dt * Drain, 0f, 1f);
        ui?.UpdateFill(fillNum);

        // 7. the clock, in hundredths
        timeCountDown -= dt * 100f;
        ui?.UpdateClock(timeCountDown);
    }

    /// <summary>A member fell off its platform during the pull: the side that lost it pulls weaker.</summary>
    public void MemberFell(Character c, float localZ)
    {
        if (!startPull) return;
        TugEnemy += localZ < 0f ? FallShift : -FallShift;
    }

    // ------------------------------------------------------------------ the finish

    /// <summary>Ends the pull once: the camera turns to the losing side (or rises over both when the time ran
    /// out), the blade cuts the rope, the losers fall, the result is sent, and the finish screen follows.</summary>
    public void FinishGame(float clock, float z)
    {
        if (_finished) return;
        _finished = true;
        AudioManager.Instance?.Stop();
        startPull = false;
        UITugWar.Instance?.PullEnded();
        int round = _round;
        bool hadTime = clock > 0f;
        bool won = hadTime && z < 0f;
        LastWon = won;
        LastHadTime = hadTime;
        if (cam == null)
        {
            Cut(round, hadTime, won);
            return;
        }
        cam.DOKill();
        if (hadTime)
        {
            camMove = cam.DOLocalMove(won ? WonCamPos : LostCamPos, 1f);
            camRot = cam.DOLocalRotate(won ? WonCamRot : LostCamRot, 1f).OnComplete(() => Cut(round, true, won));
        }
        else
        {
            camMove = cam.DOMove(TimeOutCamPos, 1f);
            camRot = cam.DORotate(TimeOutCamRot, 1f).OnComplete(() => Cut(round, false, false));
        }
    }

    /// <summary>The blade's slide; when it arrives the rope is cut and the round is decided.</summary>
    private void Cut(int round, bool hadTime, bool won)
    {
        if (round != _round) return;
        AudioManager.Instance?.PlayOneShot("sword_sound", 1f);
        if (cutRope == null)
        {
            Decide(round, hadTime, won);
            return;
        }
        cutRope.DOLocalMove(BladeCutLocal, 0.2f).SetEase(Ease.Linear).OnComplete(() => Decide(round, hadTime, won));
    }

    private void Decide(int round, bool hadTime, bool won)
    {
        if (round != _round) return;
        var members = Members.ToList();
        var blade = cutRope?.Position ?? ObjMove?.Position ?? Node.Position;
        if (won)
        {
            for (int i = 0; i < members.Count; i++)
            {
                if (i < 10) members[i].animator?.SetBool("Victory", true);
                else if (members[i].IsStanding) members[i].FallAtFinish(blade, isTest);
            }
            isDefeat = false;
            outcome.Won();
        }
        else
        {
            AudioManager.Instance?.PlayOneShot("AppError", 1f);
            for (int i = 0; i < members.Count; i++)
            {
                bool enemy = i >= 10;
                if (hadTime && enemy) members[i].animator?.SetBool("Victory", true);
                else if (members[i].IsStanding) members[i].FallAtFinish(blade, isTest);
            }
            isDefeat = true;
            outcome.Lost();
        }
        // the rope is cut over the drop and falls
        var cutter = cutRope?.GetComponent<CutRope>();
        var ropeComp = rope?.GetComponent<Rope>();
        if (ropeComp != null)
        {
            cutter?.CutAt(ropeComp);
            ropeComp.Fall();
        }
        _screenRoutine = StartCoroutine(FinishScreen(won, hadTime));
    }

    /// <summary>Four seconds after the cut: the win or the lose screen; a lost pull turns the camera to the
    /// winners.</summary>
    private IEnumerator FinishScreen(bool won, bool hadTime)
    {
        yield return new WaitSeconds(4f);
        var ui = UITugWar.Instance;
        if (won)
        {
            AudioManager.Instance?.PlayOneShot("Victory", 1f);
            ui?.ShowWin();
        }
        else ui?.ShowLose();
        ui?.HideInGame();
        if (hadTime && !won && cam != null)
        {
            camMove = cam.DOLocalMove(LoseScreenCamPos, 1f);
            camRot = cam.DOLocalRotate(LoseScreenCamRot, 1f);
        }
        _screenRoutine = null;
    }

    /// <summary>The finish screen is on its way (the routine waits its four seconds).</summary>
    public bool FinishScreenPending => _screenRoutine is { Running: true };

    // ------------------------------------------------------------------ retry and next

    /// <summary>Retry from the lose screen, paid as "cf_type_game_lose" says.</summary>
    public void RestartLevel() => RoundFlow.Retry(TryPlacement, resetGame);

    /// <summary>Back to the start of the day: music, no screens, and every piece of the board puts itself back
    /// as the board's node is enabled again.</summary>
    public void resetGame()
    {
        isDefeat = false;
        AudioManager.Instance?.Play("TugOfWarBgSound", true);
        var ui = UITugWar.Instance;
        ui?.HideEndScreens();
        Node.SetActive(false);
        Node.SetActive(true);
        ui?.ShowTapFaster();
    }

    /// <summary>Next from the lose screen (the buttons of <see cref="btnNextStage"/>).</summary>
    public void OnClickNextGame() => OnNextStage();

    /// <summary>Leaves the day: a lost day rolls the host back first, then goes on the defeat list.</summary>
    public void OnNextStage() => outcome.Leave();

    /// <summary>Test mode's Next: the board is played again without leaving the day.</summary>
    public void NextLevel()
    {
        var ui = UITugWar.Instance;
        ui?.HideEndScreens();
        Node.SetActive(false);
        AdsHelper.Instance?.showFull(false, 99, false, false, TestNextPlacement, true, _ => { });
        void Again()
        {
            AudioManager.Instance?.Play("TugOfWarBgSound", true);
            Node.SetActive(true);
            UITugWar.Instance?.ShowTapFaster();
        }
        if (ui != null) ui.Invoke(Again, 1f);
        else DOVirtual.DelayedCall(1f, Again);
    }
}
