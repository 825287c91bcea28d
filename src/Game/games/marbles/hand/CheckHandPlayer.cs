using System.Collections;
using Engine;

namespace Marbles;

/// <summary>The player's selector: its arrow swings during the player's turn until the stop button is pressed;
/// 2 s later the round is judged. One press counts per turn: the button goes grey and further presses are
/// ignored until the next round. The player's panel (hand and button) shows only while the selector is.</summary>
public sealed class CheckHandPlayer : BaseCheckHand
{
    public TypeHand typeHand = TypeHand.Rock;
    /// <summary>The stop button.</summary>
    public Button? m_BtnCheckHandType;
    /// <summary>The player's part of the screen, shown with the selector.</summary>
    public Node? panel;

    private Routine? _judge;

    /// <summary>Presses of the stop button that started a judgement.</summary>
    public int Judgements { get; private set; }
    /// <summary>Presses ignored because the turn's press was already made.</summary>
    public int IgnoredPresses { get; private set; }

    public override void OnEnable() => panel?.SetActive(true);
    public override void OnDisable() => panel?.SetActive(false);

    public override void Init()
    {
        base.Init();
        CancelJudgement();
        if (m_BtnCheckHandType != null) m_BtnCheckHandType.Interactable = true;
    }

    /// <summary>The stop button: the arrow stops where it stood at the last physics step and the round is
    /// judged 2 s later; a press once the arrow is stopped starts nothing.</summary>
    public override void StopArowCheckHand()
    {
        if (m_IsStop || !Node.ActiveInHierarchy)
        {
            IgnoredPresses++;
            return;
        }
        base.StopArowCheckHand();
        Judgements++;
        if (m_BtnCheckHandType != null) m_BtnCheckHandType.Interactable = false;
        _judge = StartCoroutine(Judge());
    }

    private IEnumerator Judge()
    {
        yield return new WaitSeconds(2f);
        _judge = null;
        HandGameController.Instance?.ActionCheckWin?.Invoke();
    }

    /// <summary>Drops a judgement still waiting (the game ended meanwhile).</summary>
    public void CancelJudgement()
    {
        if (_judge != null) StopCoroutine(_judge);
        _judge = null;
    }

    public override void HandTypeScissors() { base.HandTypeScissors(); typeHand = TypeHand.Scissors; }
    public override void HandTypeRock() { base.HandTypeRock(); typeHand = TypeHand.Rock; }
    public override void HandTypePaper() { base.HandTypePaper(); typeHand = TypeHand.Paper; }
}
