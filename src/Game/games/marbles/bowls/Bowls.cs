using System.Collections;
using System.Numerics;
using Engine;

namespace Marbles;

/// <summary>One bowl: it takes the player's tap once the shuffle is over (its collider is on only then), turns
/// over and slides away to show what was under it. The only children a bowl has are the marbles under it.</summary>
public sealed class Bowls : Component
{
    /// <summary>Where the bowl slides to once it is opened.</summary>
    public Node? positonOpenBowls;
    /// <summary>The bowl has been opened.</summary>
    public bool IsCheckBowls;
    public Vector3 positionOrigin;
    public Quaternion rotationOrigin = Quaternion.Identity;
    /// <summary>The running slide.</summary>
    public Routine? Cor_Moving;
    /// <summary>How fast an opened bowl slides away (units per second).</summary>
    public const float SlideSpeed = 2f;

    /// <summary>Taps this bowl has taken.</summary>
    public int Taps { get; private set; }

    public override void Awake()
    {
        positionOrigin = Node.Position;
        rotationOrigin = Node.Rotation;
        World.GetSystem<PointerEvents>();
    }

    /// <summary>Back in place, upside down, closed, still.</summary>
    public void ResetData()
    {
        StopAllCoroutines();
        Cor_Moving = null;
        Node.DOKill();
        IsCheckBowls = false;
        Node.Position = positionOrigin;
        Node.Rotation = MathUtil.Euler(-180f, 0f, 0f);
    }

    public override void OnMouseDown()
    {
        var game = BowlsController.Instance;
        Taps++;
        if (Node.ChildCount == 0 || IsCheckBowls)
        {
            Log.Info("Lose");
            IsCheckBowls = true;
            OpenAnimation();
            StartSlide();
            game?.Lose();
            return;
        }
        IsCheckBowls = true;
        Log.Info("Win");
        OpenAnimation();
        // the marbles stay on the table as the bowl lifts away
        var root = MarbleDay.RootOf(Node);
        for (int k = 0; k < 2 && Node.ChildCount > 0; k++) Node.GetChild(0).SetParent(root, true);
        StartSlide();
        game?.Win();
    }

    /// <summary>The bowl turns over to (350, qy, qz) in 0.35 s, qy and qz being its rotation's quaternion
    /// components read as degrees (next to nothing: it ends open side up, tipped towards the player).</summary>
    private void OpenAnimation()
    {
        var q = Node.Rotation;
        Node.DORotate(new Vector3(350f, q.Y, q.Z), 0.35f);
    }

    private void StartSlide() => Cor_Moving = StartCoroutine(Slide());

    private IEnumerator Slide()
    {
        while (positonOpenBowls != null)
        {
            Node.Position = MathUtil.MoveTowards(Node.Position, positonOpenBowls.Position, SlideSpeed * Time.deltaTime);
            yield return null;
        }
    }
}
