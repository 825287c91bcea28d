using System.Numerics;

namespace Engine;

/// <summary>A full puppet pose: a local rotation per joint, plus the whole-body offset of the armature and
/// the hips' offset from their rest height.</summary>
internal sealed class PoseBuffer
{
    public const int Count = 17;
    public readonly Quaternion[] Rot = new Quaternion[Count];
    public Vector3 RootPos, HipsPos;

    public PoseBuffer() { for (int i = 0; i < Count; i++) Rot[i] = Quaternion.Identity; }

    public void CopyFrom(PoseBuffer o)
    {
        Array.Copy(o.Rot, Rot, Count);
        RootPos = o.RootPos; HipsPos = o.HipsPos;
    }

    /// <summary>this = a..b at <paramref name="w"/> (either may be this buffer).</summary>
    public void Blend(PoseBuffer a, PoseBuffer b, float w)
    {
        if (w <= 0f) { if (a != this) CopyFrom(a); return; }
        if (w >= 1f) { if (b != this) CopyFrom(b); return; }
        for (int i = 0; i < Count; i++) Rot[i] = Quaternion.Slerp(a.Rot[i], b.Rot[i], w);
        RootPos = Vector3.Lerp(a.RootPos, b.RootPos, w);
        HipsPos = Vector3.Lerp(a.HipsPos, b.HipsPos, w);
    }
}

/// <summary>What a pose function may look at besides the clip time.</summary>
internal readonly struct PoseContext
{
    public readonly PuppetWeapon Weapon;
    public PoseContext(PuppetWeapon weapon) { Weapon = weapon; }
}

internal enum PuppetWeapon { None, Melee, Ranged }

/// <summary>Scratch space a pose function writes Euler angles (degrees) into. Side helpers mirror the
/// sideways (Y, Z) angles for the left limbs, so "outward" and "inward" mean the same on both sides.</summary>
internal sealed class PoseWriter
{
    public const int Left = -1, Right = 1;
    public readonly Vector3[] E = new Vector3[PoseBuffer.Count];
    public Vector3 RootPos, HipsPos;

    public void Clear()
    {
        Array.Clear(E);
        RootPos = HipsPos = Vector3.Zero;
    }

    public void Set(PuppetJoint j, float x, float y = 0, float z = 0) => E[(int)j] = new Vector3(x, y, z);
    public void Add(PuppetJoint j, float x, float y = 0, float z = 0) => E[(int)j] += new Vector3(x, y, z);

    /// <summary>Upper arm: x &lt; 0 raises it forward, z &gt; 0 raises it sideways, y &gt; 0 swings a raised arm
    /// outward. Elbow: ex &lt; 0 bends it; ey &lt; 0 swings a bent forearm inward; ez turns the forearm in the
    /// arm's sideways plane (toward the body from a hanging arm with ez &lt; 0, toward the head from a raised one with ez &gt; 0).</summary>
    public void Arm(int side, float x, float y, float z, float ex, float ey = 0, float ez = 0)
    {
        float s = side;
        E[side == Left ? (int)PuppetJoint.LeftUpperArm : (int)PuppetJoint.RightUpperArm] = new Vector3(x, y * s, z * s);
        E[side == Left ? (int)PuppetJoint.LeftLowerArm : (int)PuppetJoint.RightLowerArm] = new Vector3(ex, ey * s, ez * s);
    }

    public void Hand(int side, float x, float y = 0, float z = 0) =>
        E[side == Left ? (int)PuppetJoint.LeftHand : (int)PuppetJoint.RightHand] = new Vector3(x, y * side, z * side);

    /// <summary>Thigh: x &lt; 0 lifts it forward, z &gt; 0 spreads it outward; knee &gt; 0 bends; foot &gt; 0 points the toes down.</summary>
    public void Leg(int side, float x, float z, float knee, float foot, float y = 0)
    {
        float s = side;
        E[side == Left ? (int)PuppetJoint.LeftUpperLeg : (int)PuppetJoint.RightUpperLeg] = new Vector3(x, y * s, z * s);
        E[side == Left ? (int)PuppetJoint.LeftLowerLeg : (int)PuppetJoint.RightLowerLeg] = new Vector3(knee, 0, 0);
        E[side == Left ? (int)PuppetJoint.LeftFoot : (int)PuppetJoint.RightFoot] = new Vector3(foot, 0, 0);
    }

    /// <summary>Turns the whole body about <paramref name="pivot"/> (armature space): x &gt; 0 pitches forward
    /// (face down at 90), y &gt; 0 turns right, z &gt; 0 rolls to the left.</summary>
    public void Body(Vector3 pivot, float x, float y = 0, float z = 0)
    {
        E[(int)PuppetJoint.Root] = new Vector3(x, y, z);
        var q = MathUtil.Euler(x, y, z);
        RootPos += pivot - Vector3.Transform(pivot, q);
    }

    public void Commit(PoseBuffer dst)
    {
        for (int i = 0; i < PoseBuffer.Count; i++)
        {
            var e = E[i];
            dst.Rot[i] = e == Vector3.Zero ? Quaternion.Identity : MathUtil.Euler(e.X, e.Y, e.Z);
        }
        dst.RootPos = RootPos;
        dst.HipsPos = HipsPos;
    }
}
