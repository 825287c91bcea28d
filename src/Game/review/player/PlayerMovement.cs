using System.Numerics;
using Engine;

namespace FR;

/// <summary>The player's movement in the arena: the on-screen joystick moves it over the floor relative to the
/// camera, it faces where it goes (unless it is locked on and striking) and gravity keeps it on the floor.</summary>
public sealed class PlayerMovement : Component
{
    public Joystick? joystick;
    public PlayerManager? playerManager;
    public float speed = 15f;
    /// <summary>The combat target, when the fight has one (the player's blend values lean toward it).</summary>
    public Node? target;
    /// <summary>The camera rig whose axes the joystick follows.</summary>
    public Node? cameraRig;

    public void UpdateScript(float delta)
    {
        var pm = playerManager;
        if (pm == null) return;
        float jx = joystick?.Horizontal ?? 0f, jy = joystick?.Vertical ?? 0f;
        Vector3 v;
        if (target.Alive())
        {
            var d = target!.Position - pm.Node.Position;
            float len = new Vector2(d.X, d.Y).Length();
            if (jx * jx + jy * jy < 1e-10f) v = Vector3.Zero;
            else
            {
                v = len > 1e-6f ? new Vector3(d.X / len + jx, d.Y / len + jy, 0f) : new Vector3(jx, jy, 0f);
                if (v.LengthSquared() > 1e-12f) v = Vector3.Normalize(v);
            }
        }
        else v = new Vector3(jx, jy, 0f);
        var anim = pm.Animator;
        anim?.SetFloat("horizontal", v.X);
        anim?.SetFloat("vertical", v.Y);

        var rig = cameraRig ?? CameraController.Existing?.virtualCamera?.Node;
        var right = rig?.Right ?? Vector3.UnitX;
        var forward = rig?.Forward ?? Vector3.UnitZ;
        var move = (right * jx + forward * jy) * delta * speed;
        move.Y = 0f;
        var cc = pm.controller;
        if (cc != null && cc.IsActiveAndEnabled) cc.Move(move);
        else pm.Node.Position += move;
        if (!(pm.isLockOn && pm.isInteracting) && (jx != 0f || jy != 0f))
            pm.Node.LocalEulerAngles = new Vector3(0, MathF.Atan2(jx, jy) * 180f / MathF.PI, 0);
        if (cc != null && cc.IsActiveAndEnabled) cc.Move(new Vector3(0, -30f, 0) * delta);
    }
}
