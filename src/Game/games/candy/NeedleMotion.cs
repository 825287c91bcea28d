using System.Numerics;
using Engine;

namespace CutCandy;

/// <summary>Moves the needle's shaft by the state its animator plays: "NeedleNewMove" scratches (a quick rocking
/// about the tip, which stays on the line), "New State" holds it still. The tip is the node's origin.</summary>
public sealed class NeedleMotion : Component
{
    public const string MoveState = "NeedleNewMove";
    public const string IdleState = "New State";

    public Animator? animator;
    /// <summary>The resting tilt of the shaft (Euler degrees).</summary>
    public Vector3 tilt = new(-32f, 0f, -22f);
    private float _t;

    /// <summary>The animator of a needle: the still state first (the default), then the scratching one.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Needle");
        c.AddState(IdleState, 1f, loop: true);
        c.AddState(MoveState, 0.25f, loop: true);
        return c;
    }

    public bool Scratching => animator != null && animator.GetCurrentAnimatorStateInfo(0).IsName(MoveState);

    public override void LateUpdate()
    {
        var e = tilt;
        if (Scratching)
        {
            _t += Time.deltaTime;
            float w = MathF.Sin(_t * MathF.Tau * 9f);
            e += new Vector3(w * 5f, MathF.Sin(_t * MathF.Tau * 4.5f) * 6f, w * 3f);
        }
        Node.LocalRotation = MathUtil.Euler(e);
    }
}
