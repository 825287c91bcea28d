using Engine;

namespace Marbles;

/// <summary>The screens of throw marbles: the menu and the hints that the first press clears, the marbles left
/// (icon 0 is the marble in hand, icons 1 to 4 the ones after it), and the end panels with Next and Retry.</summary>
public sealed class UIThrowMarblesController : MarbleGameUi
{
    public const string Placement = "MablesTry";

    /// <summary>The hints: the swipe hand and the ring round the marble in hand.</summary>
    public Node? tutorial, tutorialCircle;
    /// <summary>Five marble icons; the one at index 0 is never changed.</summary>
    public Node[] arrMarbles = Array.Empty<Node>();

    public override string TryPlacement => Placement;

    /// <summary>The hints and the in-game panel come up, four marbles wait behind the one in hand, and the
    /// first marble is put in hand.</summary>
    public void Init()
    {
        tutorial?.SetActive(true);
        tutorialCircle?.SetActive(true);
        m_PanelInGame?.SetActive(true);
        SetImgMarbles(4);
        ThrowMarblesController.Instance?.StartGame();
    }

    /// <summary>Icons 4 down to 1: icon i shows exactly when i ≤ <paramref name="amount"/>.</summary>
    public void SetImgMarbles(int amount)
    {
        for (int i = 4; i >= 1; i--)
            if (i < arrMarbles.Length && arrMarbles[i] != null) arrMarbles[i].SetActive(i <= amount);
    }

    public override void Update()
    {
        // the first press on the scene clears the menu and the hints (and starts aiming the marble in hand);
        // presses on the screen's own pieces, such as a cross-promotion button, do not
        if (!World.Input.PointerDown || MarblePointer.OverUi(World)) return;
        tutorial?.SetActive(false);
        tutorialCircle?.SetActive(false);
        m_PanelMenuGame?.SetActive(false);
    }

    /// <summary>Hides the menu (for a start button; the first press does the same).</summary>
    public void Playgame() => m_PanelMenuGame?.SetActive(false);

    /// <summary>Back to the start of the game in the same day: the menu, a fresh set of marbles (the ground
    /// moved once the game has been won), the camera on its first pose, the gold.</summary>
    public override void ResetGame()
    {
        ShowOnlyMenu();
        ThrowMarblesController.Instance?.InitGame();
        CameraThrowMarbles.Instance?.ResetCamera();
        RefreshMoney();
    }
}
