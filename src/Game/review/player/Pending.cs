/*
 * Moves the player forward along the road and reports its progress to the screen and the animator.
 * PlayerManager calls UpdateScript once a frame during the run, while PlayerJumping holds the jump
 * and flight flags that PlayerManager reads.
 */
using System.Numerics;
using Engine;

namespace FR;

// stand-ins until the runner's steering and jumps are shared
public sealed class PlayerMovementX : Singleton<PlayerMovementX>
{
    public float edgeLeft = -6f, edgeRight = 6f, SpeedZ = 20f, moveAmount, xAxis;
    public PlayerManager? playerManager;
    public void ResetSteering() { }
    public void SetEdges(float l, float r) { edgeLeft = l; edgeRight = r; }
    public void UpdateScript(float dt)
    {
        var pm = playerManager;
        if (pm == null) return;
        // While the player hangs, this step leaves its position alone, but progress is still
        // shown. At speed 20, a frame of 0.05 s moves it 1 unit.
        if (!pm.isHanging) pm.Node.Position += new Vector3(0, 0, SpeedZ * dt);
        var lc = LevelController.Existing;
        var bar = GameManager.Existing?.uiController?.ingameUI?.fillBar;
        // The positive length check avoids dividing by zero; at z 50 on a road of 200 the bar
        // shows 0.25.
        if (bar != null && lc != null && lc.mapLength > 0) bar.FillAmount = MathUtil.Clamp01(pm.Node.Position.Z / lc.mapLength);
        moveAmount = 1f;
        pm.Animator?.SetFloat("moveAmount", moveAmount);
    }
}

public sealed class PlayerJumping : Singleton<PlayerJumping>
{
    public bool isJumping, dieIsFly, isBridgeJump;
    public float currentYpos, startJumpingSpeed = 27f;
    public PlayerManager? playerManager;
    public Node? diff;
    public void ResetJumping() { isJumping = false; }
    public void WhileJumping() { }
    public void StartJumping(float offsetJump) { }
    public void JumpToZipline(Vector3 a, Vector3 b, Vector3 c, Node stick) { }
    public void CheckDie(float d) { }
    public void KillCheckDie() { }
    public void PlayerUp(Vector3[] path) { }
    public void KillAllTweenerMovePath() { }
    public void SpringBoard() { }
    public void EndSpringBoard() { }
}
