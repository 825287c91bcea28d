using System.Numerics;
using static Engine.PuppetJoint;

namespace Engine;

// Puppet motions off the ground: falling, swimming, flying, hanging, rolls, flips and jumps.
internal static partial class PuppetPoses
{
    // ---------------- air and water ----------------
    private static void Flail(PoseWriter w, float t, float amount)
    {
        w.Arm(L, -20f * Sin(t, 2), 0, 120f + 35f * Sin(t, 2, 0.25f), -30f - 20f * Sin(t, 2, 0.1f));
        w.Arm(R, -20f * Sin(t, 2, 0.5f), 0, 120f + 35f * Sin(t, 2, 0.75f), -30f - 20f * Sin(t, 2, 0.6f));
        w.Leg(L, -30f + 30f * Sin(t, 2), 8, 40f + 25f * Sin(t, 2, 0.25f), 10);
        w.Leg(R, -30f + 30f * Sin(t, 2, 0.5f), 8, 40f + 25f * Sin(t, 2, 0.75f), 10);
        w.Set(Spine, -12f * amount);
        w.Set(Head, -25f * amount);
    }

    private static void DeathFall(PoseWriter w, float t, float sec)
    {
        Flail(w, sec / 0.6f, 1.2f);
        float tilt = Smooth(0f, 1f, t);
        w.Body(new Vector3(0, 0.9f, 0), -40f * tilt, 0, 10f * tilt);
    }

    private static void Swim(PoseWriter w, float t)
    {
        w.Body(new Vector3(0, 0.9f, 0), 80f);
        w.Set(Neck, -10f);
        w.Set(Head, -45f, 10f * Sin(t), 0);
        float a = -360f * t;
        w.Arm(L, a, 0, 12, -15);
        w.Arm(R, a - 180f, 0, 12, -15);
        w.Leg(L, 10f * Sin(t, 3), 3, 10, 40);
        w.Leg(R, -10f * Sin(t, 3), 3, 10, 40);
    }

    private static void Fly(PoseWriter w, float t)
    {
        w.Body(new Vector3(0, 0.9f, 0), 80f);
        w.Set(Head, -60f);
        w.Set(Spine, 3f * Sin(t));
        w.Arm(R, -175, 0, 5, 0);
        w.Arm(L, 5, 0, 10, -5);
        w.Leg(L, 5, 3, 5f + 5f * Sin(t), 40);
        w.Leg(R, 0, 3, 20f + 5f * Sin(t, 1, 0.5f), 40);
    }

    private static void Hang(PoseWriter w, float t)
    {
        w.Arm(L, -172, 0, 12, -8);
        w.Arm(R, -172, 0, 12, -8);
        w.Leg(L, -15f + 8f * Sin(t), 4, 20, 20);
        w.Leg(R, -10f + 8f * Sin(t, 1, 0.5f), 4, 25, 20);
        w.Set(Head, -10f);
        w.Body(new Vector3(0, 2.2f, 0), 5f * Sin(t));
    }

    private static void Swing(PoseWriter w, float t)
    {
        float k = MathF.Max(0f, Sin(t));
        w.Arm(L, -172, 0, 10, -5);
        w.Arm(R, -172, 0, 10, -5);
        w.Leg(L, -20f - 50f * k, 4, 20f + 60f * k, 10);
        w.Leg(R, -20f - 50f * k, 4, 20f + 60f * k, 10);
        w.Set(Head, -10f);
        w.Body(new Vector3(0, 2.2f, 0), 35f * Sin(t));
    }

    private static void Tuck(PoseWriter w, float k)
    {
        w.HipsPos.Y = -0.42f * k;
        w.Leg(L, -125f * k, 5, 140f * k, 15f * k);
        w.Leg(R, -125f * k, 5, 140f * k, 15f * k);
        w.Set(Spine, 55f * k);
        w.Set(Neck, 15f * k);
        w.Set(Head, 25f * k);
        w.Arm(L, -75f * k, 0, 10, -80f * k);
        w.Arm(R, -75f * k, 0, 10, -80f * k);
    }

    private static void FallToRoll(PoseWriter w, float t)
    {
        float r = Smooth(0.15f, 0.75f, t);
        float k = Track(t, [0f, 0.5f, 0.12f, 1f, 0.72f, 1f, 1f, 0f]);
        Tuck(w, k);
        w.Body(new Vector3(0, 0.5f, 0.1f), 360f * r);
    }

    // The tucked ball: knees pulled to the chest, the arms round the shins, the chin on the knees. In the
    // hips' frame its middle sits at BallMid (y, z from the hips joint), and nothing reaches further than
    // about 0.45 from it, so turning it about that point keeps it inside a 0.45 circle. The soles point
    // BallSole degrees behind straight down: the ball sits on its feet after pitching back that much.
    private const float BallCy = -0.02f, BallCz = 0.35f, BallSole = 40f;

    /// <summary>Mixes the limbs from a plain pose (thigh, knee, foot, spine, upper arm and elbow pitch) into the
    /// tucked ball by <paramref name="k"/>.</summary>
    private static void Ball(PoseWriter w, float k, float thigh = 0f, float knee = 2f, float foot = -2f,
        float spine = 2f, float armX = 0f, float elbow = -10f)
    {
        w.Leg(L, Mix(thigh, -100f, k), Mix(3, 6, k), Mix(knee, 155f, k), Mix(foot, 25f, k));
        w.Leg(R, Mix(thigh, -100f, k), Mix(3, 6, k), Mix(knee, 155f, k), Mix(foot, 25f, k));
        w.Set(Spine, Mix(spine, 68f, k));
        w.Set(Neck, 30f * k);
        w.Set(Head, Mix(-2f, 50f, k));
        w.Arm(L, Mix(armX, -9f, k), 0, Mix(7, -8, k), Mix(elbow, -71f, k), -25f * k);
        w.Arm(R, Mix(armX, -9f, k), 0, Mix(7, -8, k), Mix(elbow, -71f, k), -25f * k);
    }

    /// <summary>A forward roll: squats into the ball, rolls once over the head and back about a point 0.45 up
    /// (the ball's radius, so it stays on the ground), and stands up again.</summary>
    private static void Roll(PoseWriter w, float t)
    {
        const float PivotY = 0.45f, PivotZ = 0.05f;
        float k = Track(t, [0f, 0f, 0.16f, 1f, 0.84f, 1f, 1f, 0f]);
        float r = Smooth(0.08f, 0.92f, t);
        Ball(w, k);
        // the hands reach for the ground while the ball tips forward over its front, then hug the shins again
        float hands = Track(t, [0.08f, 0f, 0.18f, 1f, 0.32f, 1f, 0.42f, 0f]);
        float turn = -BallSole * k + 360f * r;
        if (hands > 0f)
        {
            float down = -(turn + 68f * k + 15f);   // the upper arm pointing at the ground a little ahead
            w.Arm(L, Mix(-9, down, hands), 0, Mix(-8, 12, hands), Mix(-71, -15, hands), -25f * (1f - hands));
            w.Arm(R, Mix(-9, down, hands), 0, Mix(-8, 12, hands), Mix(-71, -15, hands), -25f * (1f - hands));
        }
        // put the ball's middle on the pivot
        // (while folding, the feet stay planted until the ball takes over)
        Plant(w);
        float m = k * k;
        w.HipsPos.Y = Mix(w.HipsPos.Y, PivotY - PuppetBuilder.HipsHeight - BallCy, m);
        w.HipsPos.Z = m * (PivotZ - BallCz);
        // the ball's front is flatter than its back: it sinks a little while it tips onto the hands
        float dip = 0.06f * Track(t, [0.2f, 0f, 0.27f, 1f, 0.31f, 1f, 0.37f, 0f]);
        w.Body(new Vector3(0, PivotY, PivotZ), turn);
        w.RootPos.Y -= dip;
    }

    /// <summary>A back somersault: dips, springs up with the arms, tucks, turns over backwards about the
    /// ball's middle some 0.6 up, opens out and lands on the feet with a give in the knees.</summary>
    private static void Flip(PoseWriter w, float t)
    {
        const float Up = 0.6f, Off = 0.2f, Land = 0.84f;
        float dip = Track(t, [0f, 0f, 0.14f, 1f, 0.22f, 0f, Land - 0.02f, 0f, 0.9f, 0.8f, 1f, 0f]);
        float k = Track(t, [0f, 0f, 0.22f, 0f, 0.34f, 1f, 0.64f, 1f, 0.78f, 0f, 1f, 0f]);
        float r = Smooth(0.22f, 0.78f, t);
        float armX = Track(t, [0f, 0f, 0.14f, 45f, 0.22f, -165f, 0.3f, -120f, 0.78f, -90f, 0.9f, -40f, 1f, 0f]);
        float u = MathUtil.Clamp01((t - Off) / (Land - Off));
        float thigh = -70f * dip;
        Ball(w, k, thigh, 110f * dip + 2f, -(thigh + 110f * dip) - 2f, 2f + 30f * dip, armX, -15f);
        float ground = 1f - Smooth(Off - 0.02f, Off + 0.04f, t) + Smooth(Land - 0.02f, Land + 0.02f, t);
        Plant(w, MathUtil.Clamp01(ground) * (1f - k));
        w.HipsPos.Z -= k * BallCz;
        var mid = new Vector3(0, PuppetBuilder.HipsHeight + w.HipsPos.Y + BallCy * k, w.HipsPos.Z + BallCz * k);
        w.Body(mid, -360f * r);
        w.RootPos.Y += Up * 4f * u * (1f - u);
    }

    private static void Jump(PoseWriter w, float t)
    {
        float crouch = Track(t, [0f, 0f, 0.3f, 1f, 0.45f, 1f, 0.52f, 0f, 0.95f, 0.25f, 1f, 0f]);
        float air = Track(t, [0f, 0f, 0.5f, 0f, 0.58f, 1f, 0.9f, 1f, 1f, 0f]);
        float armX = Track(t, [0f, 0f, 0.3f, 35f, 0.45f, 40f, 0.53f, -160f, 0.7f, -90f, 0.95f, -40f, 1f, 0f]);
        float thigh = -55f * crouch - 40f * air, knee = 95f * crouch + 70f * air;
        w.Leg(L, thigh, 4, knee, -(thigh + knee) * (1f - air) + 20f * air);
        w.Leg(R, thigh * 0.9f, 4, knee * 0.95f, -(thigh + knee) * (1f - air) + 20f * air);
        Plant(w, 1f - air);
        w.RootPos.Y += 0.1f * air;
        w.Set(Spine, 25f * crouch + 10f * air);
        w.Set(Head, -15f * crouch);
        w.Arm(L, armX, 0, 12, -15);
        w.Arm(R, armX, 0, 12, -15);
    }

    private static void JumpOver(PoseWriter w, float t)
    {
        float air = Track(t, [0f, 0f, 0.15f, 1f, 0.75f, 1f, 1f, 0f]);
        w.Leg(L, Mix(-10, -80, air), 4, Mix(25, 15, air), 0);
        w.Leg(R, Mix(10, 40, air), 4, Mix(30, 60, air), 20f * air);
        Plant(w, 1f - air);
        w.RootPos.Y += 0.3f * MathF.Sin(MathF.PI * Smooth(0.1f, 0.8f, t));
        w.Arm(L, Mix(10, 40, air), 0, 15, -30);
        w.Arm(R, Mix(-10, -80, air), 0, 15, -20);
        w.Set(Spine, 20f * air + 10f);
        w.Set(Head, -15f * air - 5f);
    }

    private static void Dive(PoseWriter w, float t)
    {
        float a = Smooth(0f, 0.35f, t), tilt = Smooth(0.3f, 0.95f, t);
        float crouch = Track(t, [0f, 0f, 0.25f, 1f, 0.4f, 0f]);
        w.Arm(L, Mix(0, -175, a), 0, 8, -5);
        w.Arm(R, Mix(0, -175, a), 0, 8, -5);
        w.Leg(L, -40f * crouch + 12f * tilt, 3, 60f * crouch, 30f * tilt);
        w.Leg(R, -40f * crouch + 12f * tilt, 3, 60f * crouch, 30f * tilt);
        Plant(w, 1f - tilt);
        w.Set(Spine, 20f * crouch + 5f * (1f - tilt));
        w.Set(Head, -30f * tilt);
        w.Body(new Vector3(0, 0.9f, 0), 80f * tilt);
        w.RootPos.Y += 0.25f * MathF.Sin(MathF.PI * tilt);
    }

    private static void Stumble(PoseWriter w, float t)
    {
        float trip = Track(t, [0f, 0f, 0.15f, 1f, 0.45f, 0.8f, 0.85f, 0f, 1f, 0f]);
        w.Arm(L, -60f * trip, 0, 8f + 45f * trip, -10f - 30f * trip);
        w.Arm(R, -75f * trip, 0, 8f + 35f * trip, -10f - 20f * trip);
        w.Leg(R, -50f * trip, 4, 50f * trip + 2f, -5f);
        w.Leg(L, 15f * trip, 4, 20f * trip + 2f, -20f * trip);
        Plant(w);
        w.Set(Spine, 25f * trip + 2f);
        w.Set(Head, -25f * trip);
        w.Body(Vector3.Zero, 20f * trip);
        w.RootPos.Z += 0.15f * trip;
    }
}
