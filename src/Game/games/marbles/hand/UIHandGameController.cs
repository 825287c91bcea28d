using System.Collections;
using System.Globalization;
using Engine;
using Game;

namespace Marbles;

/// <summary>The screens and the clock of the hand game: the menu's start button, whose turn it is, the
/// countdown that runs through the whole game (its end is a loss for both), the draw panel with the arrows'
/// speed bonus, and the end panels a few seconds after the result.</summary>
public sealed class UIHandGameController : MarbleGameUi
{
    public const string Placement = "HandGameTry";
    public const string TimeKey = "TimeDownCheck";
    public const string TimeOutLine = "Time has run out!";

    public CheckHandPlayer? handCheckPlayer;
    public CheckHandBot? handCheckBot;
    public Node? m_PanelDraw;
    /// <summary>The countdown on the HUD.</summary>
    public Text? m_TextTimeDownCheck;
    /// <summary>The start button of the menu.</summary>
    public Button? m_ButtonShowIngame;
    /// <summary>The speed bonus on the draw panel.</summary>
    public Text? bonusText;
    public float timeRemaining;
    public bool timerIsRunning;

    /// <summary>The reward shown on the completed panel (the end panel rule's reward text).</summary>
    public Text? m_TextMoneyReward { get => m_TextTotalMoney; set => m_TextTotalMoney = value; }

    /// <summary>A win or a loss has been decided in this game; nothing else may judge it until a fresh start.</summary>
    public bool RoundOver { get; private set; }
    /// <summary>Draws since the last fresh start.</summary>
    public int Draws { get; private set; }

    public override string TryPlacement => Placement;

    /// <summary>Seconds of the countdown of a fresh start: "TimeDownCheck", 120 when nothing is stored.</summary>
    public static float startingTimeDown => Prefs.GetFloat(TimeKey, 120f);

    public override void Start()
    {
        base.Start();
        if (m_ButtonShowIngame != null)
        {
            m_ButtonShowIngame.RemoveAllListeners();
            m_ButtonShowIngame.AddListener(() => SetInit(false));
        }
        if (m_TextTimeDownCheck != null) m_TextTimeDownCheck.text = DisplayTime(startingTimeDown);
    }

    /// <summary>A round begins. A fresh start (not after a draw) fills the countdown and clears the speed bonus.</summary>
    public void SetInit(bool isDraw)
    {
        if (!isDraw)
        {
            timeRemaining = startingTimeDown;
            BaseCheckHand.SPEED_BONUS_TIME = 0f;
            Draws = 0;
        }
        RoundOver = false;
        timerIsRunning = true;
        m_PanelMenuGame?.SetActive(false);
        m_PanelInGame?.SetActive(true);
        HandGameController.Instance?.InitGame();
        handCheckBot?.Init();
        handCheckPlayer?.Init();
    }

    /// <summary>Whose turn it is: the player's (their selector shows, the opponent's bar goes) or the opponent's
    /// (the player's selector hides, the opponent's shows with its bar).</summary>
    public void ActivePanelHand(bool isActive)
    {
        if (isActive)
        {
            handCheckPlayer?.Node.SetActive(true);
            handCheckBot?.Disable();
        }
        else
        {
            handCheckPlayer?.Node.SetActive(false);
            handCheckBot?.Node.SetActive(true);
            handCheckBot?.Enable();
        }
    }

    public override void Update()
    {
        if (!timerIsRunning) return;
        if (timeRemaining > 0f)
        {
            timeRemaining -= Time.deltaTime;
            if (m_TextTimeDownCheck != null) m_TextTimeDownCheck.text = DisplayTime(timeRemaining);
        }
        else
        {
            ShowPanelEndGame(3, true);
            Log.Info(TimeOutLine);
            timeRemaining = 0f;
            timerIsRunning = false;
        }
    }

    /// <summary>Minutes, seconds and thousandths: "{0:00}:{1:00}:{2:000}" (below zero counts as zero).</summary>
    public static string DisplayTime(float t)
    {
        if (t < 0f) t = 0f;
        float minutes = MathF.Floor(t / 60f);
        float seconds = MathF.Floor(t % 60f);
        float fraction = t % 1f * 1000f;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:000}", minutes, seconds, fraction);
    }

    /// <summary>The result of a round: 1 a draw (the round is played again, faster), 2 a win, 3 a loss (with
    /// <paramref name="twoLose"/>: the time ran out and both are shot). The end panel follows 3 s later.</summary>
    public void ShowPanelEndGame(int code, bool twoLose)
    {
        // one result per game: a time-out cannot follow a judged win or loss, nor a judgement a time-out
        if (RoundOver) return;
        m_PanelInGame?.SetActive(false);
        timerIsRunning = false;
        var game = HandGameController.Instance;
        var cam = CameraHandGame.Instance;
        switch (code)
        {
            case 3:
                EndRounds();
                AudioManager.Instance?.PlayOneShot("gun_rifle_shot_04", 1f);
                StartCoroutine(ShowEnd(false));
                cam?.MoveToTarget(false, 0.75f);
                if (twoLose)
                {
                    game?.TwoLose();
                    if (game != null) game.isDefeat = true;
                }
                else game?.Lose();
                break;
            case 2:
                EndRounds();
                AudioManager.Instance?.PlayOneShot("gun_rifle_shot_04", 1f);
                StartCoroutine(ShowEnd(true));
                cam?.MoveToTarget(true, 0.75f);
                game?.Win();
                break;
            case 1:
                game?.Draw();
                BaseCheckHand.SPEED_BONUS_TIME += 50f;
                Draws++;
                StartCoroutine(DrawRoutine());
                break;
        }
    }

    /// <summary>No turn may follow a decided game: the opponent's stop and the player's pending judgement end,
    /// and a press of the stop button starts nothing.</summary>
    private void EndRounds()
    {
        RoundOver = true;
        handCheckBot?.StopCheckHang();
        handCheckPlayer?.CancelJudgement();
        // both arrows stand still on a decided game (a time-out stops the player's mid-swing)
        if (handCheckBot != null) handCheckBot.m_IsStop = true;
        if (handCheckPlayer != null) handCheckPlayer.m_IsStop = true;
        if (handCheckPlayer?.m_BtnCheckHandType != null) handCheckPlayer.m_BtnCheckHandType.Interactable = false;
    }

    private IEnumerator ShowEnd(bool won)
    {
        yield return new WaitSeconds(3f);
        ShowPanelEndGame(won);
    }

    private IEnumerator DrawRoutine()
    {
        yield return new WaitSeconds(0.5f);
        if (bonusText != null) bonusText.text = "ARROWS +" + BaseCheckHand.SPEED_BONUS_TIME.ToString("0", CultureInfo.InvariantCulture) + "°/s FASTER";
        m_PanelDraw?.SetActive(true);
        yield return new WaitSeconds(2f);
        m_PanelDraw?.SetActive(false);
        ResetGame();
        SetInit(true);
    }

    /// <summary>Back to the menu: the gold, the music, every panel but the menu hidden, the characters idle, the
    /// opponent's turn set up, the camera back on its pose. The start button then begins a fresh game.</summary>
    public override void ResetGame()
    {
        RefreshMoney();
        AudioManager.Instance?.Play(MarbleDay.Music, true);
        ShowOnlyMenu();
        m_PanelDraw?.SetActive(false);
        ActivePanelHand(true);
        HandGameController.Instance?.Idle();
        HandGameController.Instance?.InitGame();
        CameraHandGame.Instance?.ResetCamera();
    }
}
