using System.Collections;
using System.Numerics;
using Engine;
using Game;

namespace Marbles;

/// <summary>The rules of throw marbles: five marbles, one in hand at a time; a marble lying in the pit when a
/// throw is judged wins, five throws without one lose and the player is shot. After the first win on this
/// device every start moves the ground with the pit to a new spot.</summary>
public sealed class ThrowMarblesController : Component
{
    public static ThrowMarblesController? Instance { get; private set; }
    static ThrowMarblesController() { World.RegisterReset(() => Instance = null); }

    public const string CounterKey = "CountDiffThrowMarblesGame";
    /// <summary>The ground's offsets from its place once the game has been won: x in [-0.75, 0.5], z in [0, 2.5].</summary>
    public const float OffsetXMin = -0.75f, OffsetXMax = 0.5f, OffsetZMin = 0f, OffsetZMax = 2.5f;

    public UIThrowMarblesController? uIThrowMarblesController;
    /// <summary>True once the game is lost; false again when won.</summary>
    public bool isDefeat;
    public Animator? animatorPlayer;
    /// <summary>Where the marble in hand is put (its local position is used as a world position).</summary>
    public Node? positionSpawn;
    public Node[] arrPrefabMarble = Array.Empty<Node>();
    /// <summary>The ground that carries the pit.</summary>
    public Node? positionGround;
    public Vector3 savePositionGround;
    public Vector3[] savePositionMarble = Array.Empty<Vector3>();
    /// <summary>Marbles left after the one in hand.</summary>
    public int amountMarble = 4;
    /// <summary>Index of the marble in hand.</summary>
    public int indexMarble = -1;

    /// <summary>The node whose rotation is the player's (the puppet's holder).</summary>
    public Node? playerBody;
    public ParticleEffect? playerBlood;
    public MarbleShooter? shooter;

    /// <summary>0 until this game is first won, 1 from then on.</summary>
    public static int countDifficutThrowMarbles
    {
        get => Prefs.GetInt(CounterKey, 0);
        set => Prefs.SetInt(CounterKey, value);
    }

    /// <summary>Throws judged since the last start.</summary>
    public int Judged { get; private set; }
    /// <summary>The game of this start has been decided.</summary>
    public bool Decided { get; private set; }

    public override void Awake()
    {
        Instance = this;
        if (positionGround != null) savePositionGround = positionGround.Position;
        savePositionMarble = arrPrefabMarble.Select(m => m != null ? m.Position : Vector3.Zero).ToArray();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start() => InitGame();

    /// <summary>(Re)starts a game: the character idles, five marbles, the ground in place (moved after the first
    /// win), every marble back in its box and ready, the music, the screen's hints, the first marble in hand.</summary>
    public void InitGame()
    {
        StopAllCoroutines();
        Idle();
        amountMarble = 4;
        indexMarble = -1;
        Judged = 0;
        Decided = false;
        if (countDifficutThrowMarbles != 0 && positionGround != null)
        {
            var rnd = World.Random;
            float r1 = OffsetXMin + (OffsetXMax - OffsetXMin) * (float)rnd.NextDouble();
            float r2 = OffsetZMin + (OffsetZMax - OffsetZMin) * (float)rnd.NextDouble();
            positionGround.Position = savePositionGround + new Vector3(r1, 0f, r2);
        }
        BallPit.Instance?.ShowIndicator(false);
        for (int i = 0; i < arrPrefabMarble.Length; i++)
        {
            var m = arrPrefabMarble[i];
            if (m == null) continue;
            m.SetActive(false);
            if (i < savePositionMarble.Length) m.Position = savePositionMarble[i];
            m.GetComponent<DragMarble>()?.ResetData();
        }
        AudioManager.Instance?.Play(MarbleDay.Music, true);
        uIThrowMarblesController?.Init();
    }

    /// <summary>Puts the first marble in hand.</summary>
    public void StartGame() => SetActiveMarblesPlayer();

    private void SetActiveMarblesPlayer()
    {
        indexMarble += 1;
        if (indexMarble < 0 || indexMarble >= arrPrefabMarble.Length) return;
        var m = arrPrefabMarble[indexMarble];
        if (m == null) return;
        if (positionSpawn != null) m.Position = positionSpawn.LocalPosition;
        m.SetParent(MarbleDay.RootOf(Node), true);
        m.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        m.SetActive(true);
    }

    /// <summary>The marble in hand, or null between throws.</summary>
    public DragMarble? MarbleInHand
    {
        get
        {
            if (indexMarble < 0 || indexMarble >= arrPrefabMarble.Length) return null;
            var d = arrPrefabMarble[indexMarble]?.GetComponent<DragMarble>();
            return d != null && d.Node.ActiveInHierarchy && !d.m_IsThrow ? d : null;
        }
    }

    /// <summary>The character flicks as a marble leaves the hand.</summary>
    public void OnMarbleThrown()
    {
        if (!Decided) animatorPlayer?.CrossFadeInFixedTime("Throw", 0.08f);
    }

    /// <summary>Judges a throw two seconds after its marble first touched something: a marble in the pit wins;
    /// otherwise a throw is used up, and with none left the game is lost unless one lies in the pit by then.</summary>
    public void CheckCountMarble()
    {
        if (Decided) return;
        Judged++;
        var pit = BallPit.Instance;
        var cam = CameraThrowMarbles.Instance;
        if (pit != null && pit.CheckWin())
        {
            Win();
            cam?.MoveToTargetEndGame(1f);
            return;
        }
        amountMarble -= 1;
        if (amountMarble < 0)
        {
            cam?.MoveToTargetEndGame(1f);
            if (pit != null && pit.CheckWin()) Win(); else Lose();
            return;
        }
        SetActiveMarblesPlayer();
        uIThrowMarblesController?.SetImgMarbles(amountMarble);
    }

    public void Win()
    {
        Decided = true;
        AudioManager.Instance?.Stop();
        StartCoroutine(WinRoutine());
        countDifficutThrowMarbles = 1;
    }

    private IEnumerator WinRoutine()
    {
        isDefeat = false;
        yield return new WaitSeconds(2f);
        AudioManager.Instance?.Stop();
        AudioManager.Instance?.PlayOneShot("Victory", 1f);
        animatorPlayer?.Play(MarbleDay.DanceState(World.Random));
        playerBody?.DOLocalRotate(new Vector3(0f, -120f, 0f), 1f);
        yield return new WaitSeconds(3f);
        uIThrowMarblesController?.ShowPanelEndGame(true);
    }

    public void Lose()
    {
        Decided = true;
        AudioManager.Instance?.Stop();
        AudioManager.Instance?.PlayOneShot("AppError", 1f);
        isDefeat = true;
        StartCoroutine(LoseRoutine());
    }

    private IEnumerator LoseRoutine()
    {
        yield return new WaitSeconds(2f);
        AudioManager.Instance?.Stop();
        AudioManager.Instance?.PlayOneShot("gun_rifle_shot_04", 1f);
        shooter?.Shoot(playerBody, playerBlood);
        animatorPlayer?.Play("Falling 2");
        playerBody?.DOLocalRotate(new Vector3(0f, -160f, 0f), 1f);
        yield return new WaitSeconds(3f);
        uIThrowMarblesController?.ShowPanelEndGame(false);
    }

    /// <summary>The character stands idle, facing the pit.</summary>
    public void Idle()
    {
        animatorPlayer?.Play("Idle");
        if (playerBody != null)
        {
            playerBody.DOKill();
            playerBody.Rotation = Quaternion.Identity;
        }
    }
}
