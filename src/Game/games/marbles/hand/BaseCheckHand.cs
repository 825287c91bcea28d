using System.Globalization;
using Engine;

namespace Marbles;

/// <summary>The three hands, in the order of their pictures.</summary>
public enum TypeHand { Scissors = 0, Rock = 1, Paper = 2 }

/// <summary>A hand selector: an arrow that swings back and forth over three sectors at each physics step while
/// the selector's node is active and it is not stopped. The hand is the sector under the arrow: paper strictly
/// between -76° and -32°, rock from -32° to 32° inclusive, scissors strictly between 32° and 76°; at ±76° or
/// beyond, where the arrow turns back, the hand stays what it was. The angle and direction carry over from
/// round to round.</summary>
public class BaseCheckHand : Component
{
    public const float ANGLE_ARROW_MAX = 76f;
    /// <summary>The sector limits between paper and rock, and between rock and scissors.</summary>
    public const float ROCK_LIMIT = 32f;

    /// <summary>Degrees per second added to every arrow's speed (50 per draw since the last fresh start).</summary>
    public static float SPEED_BONUS_TIME { get; set; }

    static BaseCheckHand() { World.RegisterReset(() => SPEED_BONUS_TIME = 0f); }

    public Node? Arrow;
    /// <summary>The pictures of the three hands, in <see cref="TypeHand"/> order (children of the current-hand icon).</summary>
    public Image[] IconTypeHands = Array.Empty<Image>();
    /// <summary>The picture of the current hand: the one of <see cref="IconTypeHands"/> shown.</summary>
    public Image? CurrentIconHand;
    public Text? TextCurrentHand;
    /// <summary>Degrees per second.</summary>
    public float m_Speed;
    /// <summary>The arrow's angle in degrees.</summary>
    public float m_CurrentPoin;
    public bool m_IsStop;
    /// <summary>False at first: the first sweep goes towards negative angles.</summary>
    public bool m_IsMoveRight;

    /// <summary>The hand the sector under the arrow shows (null before the arrow has been over one).</summary>
    public TypeHand? ShownHand { get; private set; }

    /// <summary>The speed of a level, before the draws' bonus.</summary>
    public static float BaseSpeed(HandGameController.LevelOfDifficult level) => level switch
    {
        HandGameController.LevelOfDifficult.Easy => 250f,
        HandGameController.LevelOfDifficult.Medium => 300f,
        HandGameController.LevelOfDifficult.Hard => 350f,
        HandGameController.LevelOfDifficult.Extreme => 400f,
        HandGameController.LevelOfDifficult.Crazed => 450f,
        HandGameController.LevelOfDifficult.Pro => 500f,
        _ => 550f,
    };

    /// <summary>The hand of an angle, or null at ±76° and beyond.</summary>
    public static TypeHand? HandAt(float angle)
    {
        if (angle > -ANGLE_ARROW_MAX && angle < -ROCK_LIMIT) return TypeHand.Paper;
        if (angle >= -ROCK_LIMIT && angle <= ROCK_LIMIT) return TypeHand.Rock;
        if (angle > ROCK_LIMIT && angle < ANGLE_ARROW_MAX) return TypeHand.Scissors;
        return null;
    }

    /// <summary>A new round: the arrow may swing again, at the level's speed plus the bonus.</summary>
    public virtual void Init()
    {
        m_IsStop = false;
        SetupLevelDifficult();
    }

    public override void FixedUpdate()
    {
        if (m_IsStop) return;
        MoveArrow();
        CheckAngleMaxArrow();
        CheckHandType();
    }

    public virtual void SetupLevelDifficult() => m_Speed = SPEED_BONUS_TIME + BaseSpeed(HandGameController.levelOfDifficult);

    public virtual void CheckHandType()
    {
        switch (HandAt(m_CurrentPoin))
        {
            case TypeHand.Paper: HandTypePaper(); break;
            case TypeHand.Rock: HandTypeRock(); break;
            case TypeHand.Scissors: HandTypeScissors(); break;
        }
    }

    public virtual void HandTypeScissors() => Show(TypeHand.Scissors, "Scissors");
    public virtual void HandTypeRock() => Show(TypeHand.Rock, "Rock");
    public virtual void HandTypePaper() => Show(TypeHand.Paper, "Paper");

    private void Show(TypeHand hand, string name)
    {
        ShownHand = hand;
        if (TextCurrentHand != null) TextCurrentHand.text = name;
        for (int i = 0; i < IconTypeHands.Length; i++)
            if (IconTypeHands[i] != null) IconTypeHands[i].Node.SetActive(i == (int)hand);
    }

    public virtual void MoveArrow()
    {
        float step = Time.fixedDeltaTime * m_Speed;
        m_CurrentPoin += m_IsMoveRight ? step : -step;
        Log.Info("Speed Rot Arrow: " + m_Speed.ToString(CultureInfo.InvariantCulture));
        if (Arrow != null) Arrow.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, m_CurrentPoin);
    }

    public virtual void CheckAngleMaxArrow()
    {
        if (m_CurrentPoin >= ANGLE_ARROW_MAX) m_IsMoveRight = false;
        else if (m_CurrentPoin <= -ANGLE_ARROW_MAX) m_IsMoveRight = true;
    }

    public virtual void StopArowCheckHand() => m_IsStop = true;

    public void DisablePanel() => Node.SetActive(false);
}
