using System.Numerics;
using Engine;

namespace FR;

/// <summary>While the player holds a gun on a target, its right arm points the gun at it (over whatever the legs are
/// doing), so the shots leave the muzzle toward the enemy.</summary>
public sealed class AimPose : Component
{
    public PlayerManager? playerManager;

    public bool Aiming { get; private set; }

    public override void LateUpdate()
    {
        Aiming = false;
        var pm = playerManager;
        if (pm == null || pm.isDead || pm.currentWeapon is not RangeWeapon) return;
        var target = pm.playerCombatController?.target;
        var puppet = pm.CurrentCharacter?.Node.GetComponentInChildren<Puppet>();
        if (target == null || puppet == null || GameManager.Existing?.gameStates != GAMESTATES.ENDGAME) return;
        var shoulder = puppet.RightUpperArm;
        var aimAt = target.Position + new Vector3(0, 1.2f, 0);
        var dir = aimAt - shoulder.Position;
        dir.Y *= 0.3f;
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector3.Normalize(dir);
        // the arm's bones run along their -y: turn the upper arm so that -y points at the target, the rest straight
        shoulder.Rotation = Quaternion.Normalize(FromTo(-Vector3.UnitY, dir));
        puppet.RightLowerArm.LocalRotation = Quaternion.Identity;
        puppet.RightHand.LocalRotation = Quaternion.Identity;
        Aiming = true;
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }
}
