using System.Collections;
using Engine;

namespace Marbles;

/// <summary>The opponent's selector: its arrow stops by itself a few seconds after the round begins (2, 3 or 4 s
/// unless "DelayCheckHand" says otherwise), and 2 s later the player's turn comes. Its bar shows while it is the
/// opponent's turn.</summary>
public sealed class CheckHandBot : BaseCheckHand
{
    public const string DelayKey = "DelayCheckHand";

    public TypeHand typeHand = TypeHand.Rock;
    /// <summary>The running stop routine.</summary>
    public Routine? Cor_StopCheckHandType;
    /// <summary>Shown while it is the opponent's turn.</summary>
    public Node? bar;

    /// <summary>The delay of this round's stop.</summary>
    public int LastDelay { get; private set; }

    /// <summary>Seconds before the opponent's arrow stops: the stored "DelayCheckHand", or a fresh draw from 2, 3
    /// and 4 at every read when nothing is stored.</summary>
    public int DelayCheckHand => Prefs.GetInt(DelayKey, World.Random.Next(2, 5));

    public override void OnEnable() => StopCheckHang();

    public override void Init()
    {
        base.Init();
        StopCheckHang();
        LastDelay = DelayCheckHand;
        Cor_StopCheckHandType = StartCoroutine(StopCheckHandType(LastDelay));
    }

    private IEnumerator StopCheckHandType(float delay)
    {
        yield return new WaitSeconds(delay);
        StopArowCheckHand();
        yield return new WaitSeconds(2f);
        Cor_StopCheckHandType = null;
        HandGameController.Instance?.ActionTurn?.Invoke();
    }

    /// <summary>Stops the stop routine if one is running.</summary>
    public void StopCheckHang()
    {
        if (Cor_StopCheckHandType != null) StopCoroutine(Cor_StopCheckHandType);
        Cor_StopCheckHandType = null;
    }

    public void Enable() => bar?.SetActive(true);
    public void Disable() => bar?.SetActive(false);

    public override void HandTypeScissors() { base.HandTypeScissors(); typeHand = TypeHand.Scissors; }
    public override void HandTypeRock() { base.HandTypeRock(); typeHand = TypeHand.Rock; }
    public override void HandTypePaper() { base.HandTypePaper(); typeHand = TypeHand.Paper; }
}
