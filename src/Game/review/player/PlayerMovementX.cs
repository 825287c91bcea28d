/*
 * Steers the road player sideways from pointer drags and drives it forward, keeping nearly all the
 * steering state in one DragSteering object. UpdateScript is the per-frame path: it passes the
 * pointer to the steering, advances z and the progress bar, lets the steering act on the body,
 * then publishes the resulting x and the animator value. FixedUpdate works on the physics step
 * instead, testing a capsule around the player against the Wall layer and easing the yaw through
 * the same steering object. Both return early without a player or outside the INGAME state.
 */
using System.Numerics;
using Engine;
using FT;

namespace FR;

/// <summary>The road steering of the road game's player: the drag steering shared with the course runner, within
/// edges of ±6 that lane limiters change, with the player running forward at <see cref="SpeedZ"/> (unless it hangs
/// from a zipline) and the road's progress bar following. Touching a side rail straightens the player.</summary>
public sealed class PlayerMovementX : Singleton<PlayerMovementX>
{
    public const float DefaultEdge = 6f;

    /// <summary>The shared drag-steering state (pending distance, lateral speed, yaw, edges).</summary>
    public readonly DragSteering steering = new() { edgeLeft = -DefaultEdge, edgeRight = DefaultEdge };
    public PlayerManager? playerManager;
    /// <summary>The player's x after this frame's steering.</summary>
    public float xNew;

    /// <summary>
    /// This property and those below it store nothing themselves: they read and write the steering
    /// object, so a change through either side is seen by both.
    /// </summary>
    public float edgeRight { get => steering.edgeRight; set => steering.edgeRight = value; }
    public float edgeLeft { get => steering.edgeLeft; set => steering.edgeLeft = value; }
    public Vector3 currRotation { get => steering.currRotation; set => steering.currRotation = value; }
    public float CurrRotationY { get => steering.CurrRotationY; set => steering.CurrRotationY = value; }
    public float kcheckzero { get => steering.kcheckzero; set => steering.kcheckzero = value; }
    public float kcheckpx { get => steering.kcheckpx; set => steering.kcheckpx = value; }
    public float xAxis { get => steering.xAxis; set => steering.xAxis = value; }
    public float preposX { get => steering.preposX; set => steering.preposX = value; }
    public float kConvertPxtoWorldUnit { get => steering.kConvertPxtoWorldUnit; set => steering.kConvertPxtoWorldUnit = value; }
    public float minksh { get => steering.minksh; set => steering.minksh = value; }
    public float maxksh { get => steering.maxksh; set => steering.maxksh = value; }
    public float minsh { get => steering.minsh; set => steering.minsh = value; }
    public float maxsh { get => steering.maxsh; set => steering.maxsh = value; }
    public float mindxin { get => steering.mindxin; set => steering.mindxin = value; }
    public float maxndxin { get => steering.maxndxin; set => steering.maxndxin = value; }
    public float speedmoveHozi { get => steering.speedmoveHozi; set => steering.speedmoveHozi = value; }
    public float maxSpeedHori { get => steering.maxSpeedHori; set => steering.maxSpeedHori = value; }
    public float kIncreaseSpeedHori { get => steering.kIncreaseSpeedHori; set => steering.kIncreaseSpeedHori = value; }
    public float dxmove { get => steering.dxmove; set => steering.dxmove = value; }
    public float moveAmount { get => steering.moveAmount; set => steering.moveAmount = value; }
    public float SpeedZ { get => steering.SpeedZ; set => steering.SpeedZ = value; }
    public float tcheckMovePause { get => steering.tcheckMovePause; set => steering.tcheckMovePause = value; }

    /// <summary>Physics steps in which a side rail straightened the player.</summary>
    public int WallTouches { get; private set; }

    private static int _wallMask;
    /// <summary>
    /// The cached mask is static and would outlive a world, so a world reset clears it and the next
    /// read looks the layer up again.
    /// </summary>
    static PlayerMovementX() { World.RegisterReset(() => _wallMask = 0); }
    /// <summary>
    /// Zero means "not looked up yet".
    /// </summary>
    private static int WallMask => _wallMask != 0 ? _wallMask : (_wallMask = LayerMask.GetMask("Wall"));

    /// <summary>Pending distance, speeds and yaw back to rest (edges and speed are set by the reset).</summary>
    public void ResetSteering()
    {
        // Saved around Reset so that the current lane limits and forward speed survive it,
        // whatever Reset does to them.
        float l = edgeLeft, r = edgeRight, z = SpeedZ;
        steering.Reset();
        edgeLeft = l; edgeRight = r; SpeedZ = z;
    }

    public void SetEdges(float left, float right)
    {
        edgeLeft = left;
        edgeRight = right;
    }

    public void UpdateScript(float deltaTime)
    {
        var pm = playerManager;
        // A missing GameManager gives null, which also differs from INGAME and so stops here.
        if (pm == null || GameManager.Existing?.gameStates != GAMESTATES.INGAME) return;
        var input = World.Input;
        float fx = input.PointerPosition.X;
        // Runs ahead of the hanging check, so presses and releases reach the steering on a zipline
        // too.
        steering.Fingers(input.PointerDown, input.PointerUp, input.PointerHeld, fx);
        var body = pm.Node;
        if (!pm.isHanging)
        {
            var p = body.Position;
            body.Position = new Vector3(p.X, p.Y, p.Z + SpeedZ * deltaTime);
            var lc = LevelController.Existing;
            var bar = GameManager.Existing?.uiController?.ingameUI?.fillBar;
            // Uses the z just written: at z 50 on a map 200 long the bar shows 0.25. The length
            // check prevents a division by zero.
            if (bar != null && lc != null && lc.mapLength > 0f) bar.FillAmount = MathUtil.Clamp01(body.Position.Z / lc.mapLength);
            moveAmount = 1f;
        }
        if (input.PointerHeld) steering.Held(body, fx, deltaTime, !pm.isHanging);
        else steering.NotHeld(body, deltaTime);
        // Must follow the steering call, which is handed the body to move.
        xNew = body.Position.X;
        pm.Animator?.SetFloat("moveAmount", moveAmount);
    }

    public override void FixedUpdate()
    {
        var pm = playerManager;
        var cc = pm?.controller;
        if (pm == null || cc == null || !cc.IsActiveAndEnabled || GameManager.Existing?.gameStates != GAMESTATES.INGAME) return;
        var p = pm.Node.Position;
        // Slightly wider than the controller, so a rail it merely rests against still overlaps.
        float r = cc.Radius + 0.02f;
        var a = p + new Vector3(0, r, 0);
        // The capsule stands on the node's position. With height 2 and radius 0.5, r is 0.52 and
        // the sphere centres sit at 0.52 and 1.48; Max keeps the upper centre from dropping below
        // the lower one on a short controller.
        var b = p + new Vector3(0, MathF.Max(r, cc.Height - r), 0);
        if (Physics.OverlapCapsule(a, b, r, WallMask, false).Length == 0) return;
        WallTouches++;
        steering.DecreaseRotation(pm.Node, Time.fixedDeltaTime);
    }
}
