using Engine;

namespace Marbles;

/// <summary>The screens of the bowls game: the menu with its start button, the instruction line (watch the
/// marbles, then choose the bowl), the level of this game, and the end panels with Next and Retry.</summary>
public sealed class UIBowlsController : MarbleGameUi
{
    public const string Placement = "bowlsTry";

    /// <summary>The instruction line, in a box shown with it.</summary>
    public Text? TextInstruction;
    public Node? instructionBox;
    /// <summary>The start button of the menu.</summary>
    public Button? m_ButtonShowIngame;
    /// <summary>The level and swaps of this game, on the HUD.</summary>
    public Text? levelText;

    public override string TryPlacement => Placement;

    public override void Start()
    {
        base.Start();
        if (m_ButtonShowIngame != null)
        {
            m_ButtonShowIngame.RemoveAllListeners();
            m_ButtonShowIngame.AddListener(ButtonShowIngame);
        }
        HideInstruction();
    }

    /// <summary>The start button: the game begins and the player is told to watch the marbles.</summary>
    public void ButtonShowIngame()
    {
        m_PanelMenuGame?.SetActive(false);
        m_PanelInGame?.SetActive(true);
        BowlsController.Instance?.StartGame();
        ShowInstruction(BowlsController.NoticeText);
    }

    public void ShowInstruction(string text)
    {
        if (TextInstruction != null) TextInstruction.text = text;
        instructionBox?.SetActive(true);
    }

    public void HideInstruction() => instructionBox?.SetActive(false);

    public void ShowLevel(BowlsController.LevelOfDifficultBowls level, int swaps)
    {
        if (levelText != null) levelText.text = level.ToString().ToUpperInvariant() + "  ·  " + swaps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " SWAPS";
    }

    /// <summary>Back to the menu with the bowls in a row, the characters idle and the camera gliding in again.</summary>
    public override void ResetGame()
    {
        ShowOnlyMenu();
        HideInstruction();
        BowlsController.Instance?.InitGame();
        BowlsController.Instance?.Idle();
        CameraSwapBowls.Instance?.ResetCamera();
        RefreshMoney();
    }
}
