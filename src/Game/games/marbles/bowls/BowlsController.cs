using System.Collections;
using System.Numerics;
using Engine;
using Game;

namespace Marbles;

/// <summary>The rules of the bowls game: two marbles fly under one of three or four upturned bowls, the bowls
/// are swapped in pairs about a pivot, faster and more often the more often the player has won, and then the
/// player taps a bowl: the one with the marbles wins (the opponent is shot), any other loses (the player is).
/// The controller's node is the swap pivot, so it holds nothing but bowls.</summary>
public sealed class BowlsController : Component
{
    public enum LevelOfDifficultBowls { Easy = 0, Medium = 1, Hard = 2, Extreme = 3, Crazed = 4, Pro = 5, Hacker = 6 }

    public static BowlsController? Instance { get; private set; }

    /// <summary>The level of the last bowls game in this run of the program (<c>Hacker</c> before any).</summary>
    public static LevelOfDifficultBowls levelOfDifficult { get; set; } = LevelOfDifficultBowls.Hacker;

    static BowlsController()
    {
        World.RegisterReset(() =>
        {
            Instance = null;
            levelOfDifficult = LevelOfDifficultBowls.Hacker;
        });
    }

    public const string CounterKey = "CountDiffBowlsGame";
    public const string NoticeText = "Notice the marbles in the bowl of colors";
    public const string ChooseText = "Choose the marbles in the bowl";
    /// <summary>How fast the marbles fly into their bowl (units per second).</summary>
    public const float MarbleSpeed = 1.5f;

    public UIBowlsController? uiBowlsController;
    /// <summary>Swaps of this game.</summary>
    public int countSwap = 10;
    /// <summary>Seconds of one swap.</summary>
    public float duration = 0.5f;
    /// <summary>True once lost, false once won.</summary>
    public bool isDefeat;
    /// <summary>The bowls, left to right.</summary>
    public Node[] listBowls = Array.Empty<Node>();
    public Node[] listMarbles = Array.Empty<Node>();
    /// <summary>Parent of the marbles between games.</summary>
    public Node? ingameTransform;
    public Animator? animatorPlayer, animatorBot;
    /// <summary>Bowls in play: 3 or 4.</summary>
    public int amountBowls;
    /// <summary>Ends the marbles' flight and marks the end of the shuffle.</summary>
    public bool stopMoveToBowls;
    public Vector3[] positionOriginMarbles = Array.Empty<Vector3>();

    /// <summary>The node whose rotation is the player's, the opponent's, and their blood bursts.</summary>
    public Node? playerBody, botBody;
    public ParticleEffect? playerBlood, botBlood;
    public MarbleShooter? shooter;

    /// <summary>Where the bowls' row is laid out: each bowl's height and depth when the game was built.</summary>
    private Vector3[] _home = Array.Empty<Vector3>();
    private Routine? _start, _flight;

    /// <summary>The bowl the marbles went under in this game (-1 before the draw).</summary>
    public int TargetBowl { get; private set; } = -1;
    /// <summary>Swaps started in this game.</summary>
    public int SwapsDone { get; private set; }
    /// <summary>Every pair drawn in this game, in order.</summary>
    public List<(int First, int Second)> Pairs { get; } = new();
    /// <summary>The game has been decided by a tap.</summary>
    public bool Decided { get; private set; }

    public static int countDifficutBowls
    {
        get => Prefs.GetInt(CounterKey, 0);
        set => Prefs.SetInt(CounterKey, value);
    }

    public static void SetLevelOfDifficult(LevelOfDifficultBowls level) => levelOfDifficult = level;
    public LevelOfDifficultBowls GetLevelOfDifficult() => levelOfDifficult;

    public override void Awake()
    {
        Instance = this;
        _home = listBowls.Select(b => b != null ? b.Position : Vector3.Zero).ToArray();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start()
    {
        positionOriginMarbles = listMarbles.Select(m => m != null ? m.Position : Vector3.Zero).ToArray();
        InitGame();
    }

    /// <summary>The level a counter value selects; a value without a row keeps <paramref name="current"/>.</summary>
    public static LevelOfDifficultBowls LevelFor(int counter, LevelOfDifficultBowls current) => counter switch
    {
        0 => LevelOfDifficultBowls.Easy,
        1 => LevelOfDifficultBowls.Medium,
        2 => LevelOfDifficultBowls.Hard,
        4 => LevelOfDifficultBowls.Extreme,
        5 => LevelOfDifficultBowls.Crazed,
        6 => LevelOfDifficultBowls.Pro,
        7 => LevelOfDifficultBowls.Hacker,
        _ => current,
    };

    /// <summary>Swaps, seconds per swap and bowls of a level.</summary>
    public static (int Swaps, float Duration, int Bowls) ParametersOf(LevelOfDifficultBowls level) => level switch
    {
        LevelOfDifficultBowls.Easy => (5, 0.4f, 3),
        LevelOfDifficultBowls.Medium => (10, 0.25f, 4),
        LevelOfDifficultBowls.Hard => (15, 0.2f, 4),
        LevelOfDifficultBowls.Extreme => (20, 0.175f, 4),
        LevelOfDifficultBowls.Crazed => (20, 0.15f, 4),
        LevelOfDifficultBowls.Pro => (25, 0.15f, 4),
        _ => (30, 0.15f, 4),
    };

    /// <summary>The counter after a win: up by one while it is 3 or less, back to 3 from 4 on.</summary>
    public static int CounterAfterWin(int counter) => counter <= 3 ? counter + 1 : 3;

    /// <summary>Sets a game up: the marbles back in the opponent's dish, every bowl upside down in its place,
    /// the level from the counter and its swaps, and the row of bowls.</summary>
    public void InitGame()
    {
        if (_start != null) StopCoroutine(_start);
        if (_flight != null) StopCoroutine(_flight);
        StopAllCoroutines();
        Node.DOKill();
        stopMoveToBowls = false;
        Decided = false;
        TargetBowl = -1;
        SwapsDone = 0;
        Pairs.Clear();
        AudioManager.Instance?.Play(MarbleDay.Music, true);
        var p = Node.Position;
        Node.Position = new Vector3(0f, 0f, p.Z);
        for (int i = 0; i < listMarbles.Length; i++)
        {
            var m = listMarbles[i];
            if (m == null) continue;
            m.SetParent(ingameTransform, true);
            if (i < positionOriginMarbles.Length) m.Position = positionOriginMarbles[i];
        }
        foreach (var b in MarbleDay.RootOf(Node).GetComponentsInChildren<Bowls>(true)) b.ResetData();
        SetDifficultBowls();
        var (swaps, seconds, bowls) = ParametersOf(levelOfDifficult);
        countSwap = swaps;
        duration = seconds;
        SpawnBowls(bowls);
        uiBowlsController?.ShowLevel(levelOfDifficult, countSwap);
    }

    private void SetDifficultBowls() => levelOfDifficult = LevelFor(countDifficutBowls, levelOfDifficult);

    /// <summary>Lays out <paramref name="n"/> bowls in a row along x round the pivot: bowls 0 and 1 keep their
    /// own height and depth, bowls 2 and 3 take bowl 0's. With three the fourth bowl is left as it is.</summary>
    public void SpawnBowls(int n)
    {
        amountBowls = n;
        float[] offsets = n == 3 ? new[] { -0.45f, 0f, 0.45f } : new[] { -0.6f, -0.2f, 0.2f, 0.6f };
        float x0 = Node.Position.X;
        for (int i = 0; i < n && i < listBowls.Length; i++)
        {
            var b = listBowls[i];
            if (b == null) continue;
            b.SetActive(true);
            var yz = i <= 1 && i < _home.Length ? _home[i] : _home.Length > 0 ? _home[0] : b.Position;
            b.Position = new Vector3(x0 + offsets[i], yz.Y, yz.Z);
        }
    }

    /// <summary>The start button: after 2 s the marbles fly into a bowl drawn at random; 2 s later the swaps.</summary>
    public void StartGame()
    {
        if (_start != null && _start.Running) return;
        _start = StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        yield return new WaitSeconds(2f);
        TargetBowl = World.Random.Next(0, amountBowls);
        var target = listBowls[TargetBowl];
        foreach (var m in listMarbles) m?.SetParent(target, true);
        _flight = StartCoroutine(Flight(target));
        yield return new WaitSeconds(2f);
        for (int i = 0; i < countSwap; i++)
        {
            var (a, b) = RandListBowls();
            Pairs.Add((a, b));
            SetPos(listBowls[a], listBowls[b], duration);
            SwapsDone++;
            yield return new WaitSeconds(duration);
        }
        yield return new WaitSeconds(0.1f);
        stopMoveToBowls = true;
        foreach (var b in listBowls)
        {
            var c = b?.GetComponent<Collider>();
            if (c != null) c.Enabled = true;
        }
        uiBowlsController?.ShowInstruction(ChooseText);
    }

    /// <summary>Each frame until the shuffle ends, each marble moves straight towards its bowl by at most 1.5
    /// units per second (riding along with the bowl, whose child it is).</summary>
    private IEnumerator Flight(Node target)
    {
        while (!stopMoveToBowls)
        {
            foreach (var m in listMarbles)
                if (m != null) m.Position = MathUtil.MoveTowards(m.Position, target.Position, MarbleSpeed * Time.deltaTime);
            yield return null;
        }
    }

    /// <summary>Draws the pair of bowls to swap: never a bowl with itself.</summary>
    public (int First, int Second) RandListBowls() => RandListBowls(World.Random, amountBowls);

    public static (int First, int Second) RandListBowls(Random rnd, int n)
    {
        int first = rnd.Next(0, n);
        int second;
        if (first == 0) second = rnd.Next(1, n);
        else if (first == n - 1) second = rnd.Next(0, first);
        else second = rnd.Next(0, 2) == 0 ? rnd.Next(0, first) : rnd.Next(first + 1, n);
        return (first, second);
    }

    /// <summary>Swaps two bowls: the pivot (this node) lets go of the last pair, stands at the midpoint of the new
    /// one, takes both and turns half a turn about the vertical over <paramref name="seconds"/>, blending with
    /// any turn still running.</summary>
    public void SetPos(Node start, Node end, float seconds)
    {
        var root = MarbleDay.RootOf(Node);
        for (int i = Node.ChildCount - 1; i >= 0; i--) Node.GetChild(i).SetParent(root, true);
        Node.Position = (start.Position + end.Position) / 2f;
        start.SetParent(Node, true);
        end.SetParent(Node, true);
        var e = Node.LocalEulerAngles;
        Node.DOBlendableLocalRotateBy(new Vector3(e.X, 180f, e.Z), seconds, RotateMode.FastBeyond360);
    }

    /// <summary>The bowl with the marbles was tapped.</summary>
    public void Win()
    {
        if (Decided) return;
        Decided = true;
        AudioManager.Instance?.Stop();
        AudioManager.Instance?.PlayOneShot("Victory", 1f);
        SettleBowls();
        countDifficutBowls = CounterAfterWin(countDifficutBowls);
        StartCoroutine(WinRoutine());
    }

    private IEnumerator WinRoutine()
    {
        isDefeat = false;
        yield return new WaitSeconds(2f);
        AudioManager.Instance?.PlayOneShot("gun_rifle_shot_04", 1f);
        shooter?.Shoot(botBody, botBlood);
        animatorBot?.Play("Falling 2");
        animatorPlayer?.Play(MarbleDay.DanceState(World.Random));
        CameraSwapBowls.Instance?.MoveToTargetEndGame(1f, true);
        playerBody?.DOLocalRotate(new Vector3(0f, -160f, 0f), 1f);
        yield return new WaitSeconds(2f);
        uiBowlsController?.ShowPanelEndGame(true);
    }

    /// <summary>Another bowl was tapped.</summary>
    public void Lose()
    {
        if (Decided) return;
        Decided = true;
        AudioManager.Instance?.Stop();
        AudioManager.Instance?.PlayOneShot("AppError", 1f);
        SettleBowls();
        isDefeat = true;
        StartCoroutine(LoseRoutine());
    }

    private IEnumerator LoseRoutine()
    {
        yield return new WaitSeconds(2f);
        AudioManager.Instance?.PlayOneShot("gun_rifle_shot_04", 1f);
        shooter?.Shoot(playerBody, playerBlood);
        animatorPlayer?.Play("Falling 2");
        animatorBot?.Play(MarbleDay.DanceState(World.Random));
        CameraSwapBowls.Instance?.MoveToTargetEndGame(1f, false);
        playerBody?.DOLocalRotate(new Vector3(0f, -160f, 0f), 1f);
        yield return new WaitSeconds(2f);
        uiBowlsController?.ShowPanelEndGame(false);
    }

    /// <summary>No more taps: every bowl's collider goes off, every bowl comes back under the pivot, the
    /// instruction goes.</summary>
    private void SettleBowls()
    {
        foreach (var b in listBowls)
        {
            if (b == null) continue;
            var c = b.GetComponent<Collider>();
            if (c != null) c.Enabled = false;
            b.SetParent(Node, true);
        }
        uiBowlsController?.HideInstruction();
    }

    /// <summary>Both characters idle; the player faces the table again.</summary>
    public void Idle()
    {
        animatorPlayer?.Play("Idle");
        animatorBot?.Play("Idle");
        if (playerBody != null)
        {
            playerBody.DOKill();
            playerBody.Rotation = Quaternion.Identity;
        }
    }
}
