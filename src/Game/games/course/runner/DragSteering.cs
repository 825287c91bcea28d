using System.Numerics;
using Engine;

namespace FT;

/// <summary>The drag steering of an auto-runner: the finger's sideways travel in pixels becomes a pending
/// distance in world units, which the runner works off at a lateral speed that grows with how much is pending.
/// A quick reversal of the finger drops what is pending and halves the speed, a resting finger lets the speed
/// fall away, lifting the finger drops everything. The runner leans (yaws) toward where it is going and
/// straightens again when nothing is pending. The course runner and the road runner of the review game both
/// steer with it; each holds one and decides itself when it runs and how it moves forward.</summary>
public sealed class DragSteering
{
    /// <summary>Lateral limits of the runner's x.</summary>
    public float edgeRight = 6.5f, edgeLeft = -6.5f;
    /// <summary>Local Euler angles applied to the runner; only y changes.</summary>
    public Vector3 currRotation;
    /// <summary>Target yaw in degrees for <see cref="currRotation"/>.y.</summary>
    public float CurrRotationY;
    /// <summary>Dead zone of the pending lateral distance.</summary>
    public float kcheckzero = 0.001f;
    /// <summary>Finger movement in pixels that counts as a reversal.</summary>
    public float kcheckpx = 2f;
    /// <summary>Pending lateral distance in world units (negative = left).</summary>
    public float xAxis;
    /// <summary>Finger x in pixels at the previous frame.</summary>
    public float preposX = -1000f;
    /// <summary>Pixels per world unit of lateral distance.</summary>
    public float kConvertPxtoWorldUnit = 40f;
    /// <summary>Smallest and largest per-frame speed step.</summary>
    public float minksh = 0.1f, maxksh = 1f;
    /// <summary>Smallest and largest lateral speed.</summary>
    public float minsh = 0.5f, maxsh = 22f;
    /// <summary>Pending-distance range over which the speed cap and step are interpolated.</summary>
    public float mindxin = 0.05f, maxndxin = 2f;
    /// <summary>Current lateral speed.</summary>
    public float speedmoveHozi;
    /// <summary>Current lateral speed cap.</summary>
    public float maxSpeedHori = 12.5f;
    /// <summary>Current per-frame speed step.</summary>
    public float kIncreaseSpeedHori = 1f;
    /// <summary>Lateral displacement applied this frame.</summary>
    public float dxmove;
    /// <summary>1 while running freely, else 0; the runner sends it to its animator.</summary>
    public float moveAmount;
    /// <summary>Forward speed in units per second.</summary>
    public float SpeedZ = 20f;
    /// <summary>Seconds the finger has rested without lateral input.</summary>
    public float tcheckMovePause;

    public const string LogReversalFromLeft = "checkrun: change dir1";
    public const string LogReversalFromRight = "checkrun: change dir2";

    // the finger is being followed: it went down while this runner steered. A finger that was already down
    // when steering began (the tap that starts a run) counts as going down on the first steering frame, so
    // the stale previous x of -1000 never becomes a pending distance.
    private bool _tracking;

    /// <summary>Back to the values of a fresh runner (pending, speeds, yaw, finger memory); the edges and
    /// constants are kept.</summary>
    public void Reset()
    {
        currRotation = Vector3.Zero;
        CurrRotationY = 0f;
        xAxis = 0f;
        preposX = -1000f;
        speedmoveHozi = 0f;
        maxSpeedHori = 12.5f;
        kIncreaseSpeedHori = 1f;
        dxmove = 0f;
        moveAmount = 0f;
        tcheckMovePause = 0f;
        _tracking = false;
    }

    /// <summary>The finger going down or up this frame: pending distance and speed are dropped and the finger's x
    /// is remembered.</summary>
    public void Fingers(bool down, bool up, bool held, float fingerX)
    {
        if (down || held && !_tracking)
        {
            _tracking = true;
            xAxis = 0f;
            speedmoveHozi = 0f;
            preposX = fingerX;
        }
        if (up)
        {
            _tracking = false;
            xAxis = 0f;
            speedmoveHozi = 0f;
            preposX = fingerX;
        }
    }

    /// <summary>One frame with the finger held at <paramref name="fingerX"/>: the reversal check, the new pending
    /// distance, and either a sideways move of <paramref name="body"/> or the slow-down of a resting finger.
    /// With <paramref name="turn"/> false the body keeps its yaw after a sideways move.</summary>
    public void Held(Node body, float fingerX, float dt, bool turn = true)
    {
        float dxPx = fingerX - preposX;
        if (xAxis < -kcheckzero && dxPx > kcheckpx)
        {
            Log.Info(LogReversalFromLeft);
            xAxis = 0f;
            tcheckMovePause = 0f;
            currRotation.Y = -2f;
            speedmoveHozi *= 0.5f;
        }
        else if (xAxis > kcheckzero && dxPx < -kcheckpx)
        {
            Log.Info(LogReversalFromRight);
            xAxis = 0f;
            tcheckMovePause = 0f;
            currRotation.Y = 2f;
            speedmoveHozi *= 0.5f;
        }
        xAxis += dxPx / kConvertPxtoWorldUnit;
        preposX = fingerX;

        if (MathF.Abs(xAxis) > kcheckzero)
        {
            tcheckMovePause = 0f;
            MoveHorizontal(body, dt, turn);
        }
        else
        {
            DecreaseRotation(body, dt);
            speedmoveHozi = MathF.Max(speedmoveHozi - 1f, minsh);
            tcheckMovePause += dt;
            if (tcheckMovePause >= 1f) ResetSpeed();
        }
    }

    /// <summary>One frame without a finger: the speed is reset and the body straightens.</summary>
    public void NotHeld(Node body, float dt)
    {
        ResetSpeed();
        DecreaseRotation(body, dt);
    }

    /// <summary>Lateral speed back to rest: 0, with the smallest cap and step.</summary>
    public void ResetSpeed()
    {
        speedmoveHozi = 0f;
        maxSpeedHori = minsh;
        kIncreaseSpeedHori = minksh;
    }

    /// <summary>The speed cap and step for the pending distance, then one step of the lateral speed toward the
    /// cap (or down from above it).</summary>
    public void IncreaseSpeed()
    {
        float a = MathF.Abs(xAxis);
        float cap, step;
        if (a <= 0.2f) { cap = minsh; step = minksh; }
        else if (a >= 2f) { cap = maxsh; step = maxksh; }
        else
        {
            float f = (a - mindxin) / (maxndxin - mindxin);
            cap = minsh + (maxsh - minsh) * f;
            step = minksh + (maxksh - minksh) * f;
        }
        maxSpeedHori = cap;
        kIncreaseSpeedHori = step;

        float speed = speedmoveHozi;
        if (speed < cap)
        {
            speed += speed < cap * 0.25f && step >= 1f ? step * 0.8f : step;
            speed = MathF.Min(speed, cap);
            speed = MathF.Min(speed, maxsh);
        }
        else
        {
            speed -= speed > 3f && speed > cap * 5f ? 1f : step;
            speed = MathF.Max(speed, minsh);
        }
        speedmoveHozi = speed;
    }

    /// <summary>Works off part of the pending distance: speed update, target yaw, consumption, the edge, then the
    /// move in x and (with <paramref name="turn"/>) the turn toward the target yaw.</summary>
    public void MoveHorizontal(Node body, float dt, bool turn = true)
    {
        IncreaseSpeed();
        float s = speedmoveHozi * 2f * dt;
        var pos = body.Position;
        CurrRotationY = CalculateRotation();
        if (xAxis < -kcheckzero)
        {
            dxmove = -s;
            if (xAxis < -s) xAxis += s;
            else { dxmove = xAxis; xAxis = 0f; }
            if (pos.X + dxmove < edgeLeft)
            {
                dxmove = edgeLeft - pos.X;
                currRotation.Y *= 0.5f;
                xAxis = 0f;
            }
            if (xAxis > -kcheckzero) xAxis = 0f;
        }
        else
        {
            dxmove = s;
            if (xAxis > s) xAxis -= s;
            else { dxmove = xAxis; xAxis = 0f; }
            if (pos.X + dxmove > edgeRight)
            {
                dxmove = edgeRight - pos.X;
                currRotation.Y *= 0.5f;
                xAxis = 0f;
            }
            if (xAxis < kcheckzero) xAxis = 0f;
        }
        body.Position = new Vector3(pos.X + dxmove, pos.Y, pos.Z);
        if (turn) ChangeRotation(body, dt);
    }

    /// <summary>Target yaw for the pending distance: 45 degrees per unit within ±50, at least 10 degrees while
    /// anything is pending, 0 within the dead zone.</summary>
    public float CalculateRotation()
    {
        if (MathF.Abs(xAxis) <= kcheckzero) return 0f;
        float r = Math.Clamp(xAxis * 45f, -50f, 50f);
        if (r < 0f && r > -10f) r = -10f;
        else if (r > 0f && r < 10f) r = 10f;
        return r;
    }

    /// <summary>Turns toward the target yaw at 120 degrees per second, 360 when crossing zero, never past it.</summary>
    public void ChangeRotation(Node body, float dt)
    {
        float cur = currRotation.Y, target = CurrRotationY;
        bool crossing = cur > 0f && target < 0f || cur < 0f && target > 0f;
        currRotation.Y = MathUtil.MoveTowards(cur, target, (crossing ? 360f : 120f) * dt);
        body.LocalEulerAngles = currRotation;
    }

    /// <summary>Straightens toward a yaw of 0 at 150 degrees per second.</summary>
    public void DecreaseRotation(Node body, float dt)
    {
        currRotation.Y = MathUtil.MoveTowards(currRotation.Y, 0f, 150f * dt);
        body.LocalEulerAngles = currRotation;
    }
}
