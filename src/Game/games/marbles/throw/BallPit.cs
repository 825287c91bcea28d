using Engine;

namespace Marbles;

/// <summary>The pit in the ground. Its node sits where a marble lying in it comes to rest; its first child is
/// the aiming ring shown while the player holds a marble ready. The pit test looks at every marble each time,
/// so a marble that rolled in after its own throw was judged still counts.</summary>
public sealed class BallPit : Component
{
    public static BallPit? Instance { get; private set; }
    static BallPit() { World.RegisterReset(() => Instance = null); }

    /// <summary>A marble lies in the pit when its centre is nearer than this to the pit's node (squared).</summary>
    public const float InPitSquared = 0.04f;

    /// <summary>The result of the last test.</summary>
    public bool isCheck;

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public Node? Indicator => Node.ChildCount > 0 ? Node.GetChild(0) : null;

    public void ShowIndicator(bool show) => Indicator?.SetActive(show);

    /// <summary>Whether any marble of the game lies in the pit (active or not, in their order).</summary>
    public bool CheckWin()
    {
        var marbles = ThrowMarblesController.Instance?.arrPrefabMarble ?? Array.Empty<Node>();
        var at = Node.Position;
        foreach (var m in marbles)
        {
            if (m == null) continue;
            if ((at - m.Position).LengthSquared() < InPitSquared)
            {
                isCheck = true;
                return true;
            }
            isCheck = false;
        }
        return false;
    }

    /// <summary>Whether <paramref name="marble"/> lies in the pit (the same test for one marble).</summary>
    public bool Holds(Node marble) => (Node.Position - marble.Position).LengthSquared() < InPitSquared;
}
