using System.Numerics;
using Engine;
using Game;

namespace Marbles;

/// <summary>The rules of the hand game: the opponent's arrow stops first, then the player stops theirs; rock
/// beats scissors, scissors beat paper, paper beats rock. The same hand is a draw and the round is played again
/// with faster arrows; a win raises the difficulty counter (up to 6).</summary>
public sealed class HandGameController : Component
{
    public enum LevelOfDifficult { Easy = 0, Medium = 1, Hard = 2, Extreme = 3, Crazed = 4, Pro = 5, Hacker = 6 }

    public static HandGameController? Instance { get; private set; }
    public static LevelOfDifficult levelOfDifficult { get; set; }

    static HandGameController()
    {
        World.RegisterReset(() =>
        {
            Instance = null;
            levelOfDifficult = LevelOfDifficult.Easy;
        });
    }

    public const string CounterKey = "CountDiffHandGame";
    public const int CounterMax = 6;

    public UIHandGameController? uiHandGame;
    /// <summary>Called when the opponent's turn is over (the player's turn begins).</summary>
    public Action? ActionTurn;
    /// <summary>Called when the player's stop has been waited out (the round is judged).</summary>
    public Action? ActionCheckWin;
    public Animator? animatorPlayer, animatorBot;
    /// <summary>The table between the two; it slides aside when the game ends.</summary>
    public Node? table;
    /// <summary>True once lost, false once won.</summary>
    public bool isDefeat;

    public Node? playerBody, botBody;
    public ParticleEffect? playerBlood, botBlood;
    public MarbleShooter? shooter;

    public static int countDiffHandGame
    {
        get => Prefs.GetInt(CounterKey, 0);
        set => Prefs.SetInt(CounterKey, value);
    }

    public static void SetLevelOfDifficult(LevelOfDifficult level) => levelOfDifficult = level;
    public LevelOfDifficult GetLevelOfDifficult() => levelOfDifficult;

    public override void Awake()
    {
        Instance = this;
        ActionTurn = TurnPlayer;
        ActionCheckWin = CheckWin;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start() => AudioManager.Instance?.Play(MarbleDay.Music, true);

    /// <summary>A round begins with the opponent's turn at the counter's level; the table slides back in.</summary>
    public void InitGame()
    {
        Idle();
        TurnBot();
        SetDifficult();
        if (table != null)
        {
            table.DOKill();
            table.DOMoveX(0f, 1f);
        }
    }

    /// <summary>The level of a counter value: 0 to 5 name their levels, anything else is <c>Hacker</c>.</summary>
    public static LevelOfDifficult LevelFor(int counter) => counter switch
    {
        0 => LevelOfDifficult.Easy,
        1 => LevelOfDifficult.Medium,
        2 => LevelOfDifficult.Hard,
        3 => LevelOfDifficult.Extreme,
        4 => LevelOfDifficult.Crazed,
        5 => LevelOfDifficult.Pro,
        _ => LevelOfDifficult.Hacker,
    };

    private void SetDifficult() => levelOfDifficult = LevelFor(countDiffHandGame);

    public void Idle()
    {
        if (playerBody != null)
        {
            playerBody.DOKill();
            playerBody.Rotation = Quaternion.Identity;
        }
        animatorPlayer?.Play("Idle");
        animatorBot?.Play("Idle");
    }

    public void TurnBot() => uiHandGame?.ActivePanelHand(false);
    public void TurnPlayer() => uiHandGame?.ActivePanelHand(true);

    /// <summary>The result of a player's hand against the opponent's: 1 a draw, 2 the player wins, 3 the player loses.</summary>
    public static int Judge(TypeHand player, TypeHand bot)
    {
        if (player == bot) return 1;
        return (player, bot) is (TypeHand.Rock, TypeHand.Scissors) or (TypeHand.Scissors, TypeHand.Paper) or (TypeHand.Paper, TypeHand.Rock) ? 2 : 3;
    }

    /// <summary>The hand that beats <paramref name="hand"/>.</summary>
    public static TypeHand Beats(TypeHand hand) => hand switch
    {
        TypeHand.Scissors => TypeHand.Rock,
        TypeHand.Paper => TypeHand.Scissors,
        _ => TypeHand.Paper,
    };

    /// <summary>Judges the round from the two selectors' hands.</summary>
    public void CheckWin()
    {
        var ui = uiHandGame;
        if (ui?.handCheckPlayer == null || ui.handCheckBot == null) return;
        ui.ShowPanelEndGame(Judge(ui.handCheckPlayer.typeHand, ui.handCheckBot.typeHand), false);
    }

    public void Win()
    {
        AudioManager.Instance?.PlayOneShot("Victory", 1f);
        SlideTableAway();
        animatorPlayer?.Play(MarbleDay.DanceState(World.Random));
        playerBody?.DOLocalRotate(new Vector3(0f, -160f, 0f), 1f);
        animatorBot?.Play("Falling 2");
        shooter?.Shoot(botBody, botBlood);
        isDefeat = false;
        countDiffHandGame = Math.Min(countDiffHandGame + 1, CounterMax);
    }

    public void Lose()
    {
        AudioManager.Instance?.PlayOneShot("AppError", 1f);
        SlideTableAway();
        animatorPlayer?.Play("Falling 2");
        animatorBot?.Play(MarbleDay.DanceState(World.Random));
        shooter?.Shoot(playerBody, playerBlood);
        isDefeat = true;
    }

    /// <summary>The time ran out: both are shot.</summary>
    public void TwoLose()
    {
        animatorPlayer?.Play("Falling 2");
        animatorBot?.Play("Falling 2");
        shooter?.Shoot(playerBody, playerBlood);
        botBlood?.Play();
    }

    public void Draw()
    {
        animatorPlayer?.Play("Draw");
        animatorBot?.Play("Draw");
    }

    private void SlideTableAway()
    {
        if (table == null) return;
        table.DOKill();
        table.DOMoveX(-3f, 1f);
    }
}
