/*
 * Poses the puppet lying, collapsing and getting up, as functions of a time t keyed from 0 to 1.
 * The collapses combine a short jolt, a buckling of the knees and an accelerating tilt from Fall,
 * which LieFront or LieBack turns into body rotation; KO and Defeat call Body themselves. StandUp
 * goes the other way, first in the lying frame and then upright with the feet held in place by
 * FootZ. Root offsets are added after the Body call.
 */
using System.Numerics;
using static Engine.PuppetJoint;

namespace Engine;

// Puppet motions on the ground: lying, dying, knocked out, getting up.
internal static partial class PuppetPoses
{
    // ---------------- on the ground ----------------
    private static void LieFront(PoseWriter w, float k)
    {
        // k runs from 0, upright, to 1, flat on the front. The lift grows with the tilt, so there
        // is no step in height when a fall begins.
        w.Body(Vector3.Zero, 90f * k);
        w.RootPos.Y += 0.12f * k;
    }

    private static void LieBack(PoseWriter w, float k)
    {
        w.Body(Vector3.Zero, -90f * k);
        w.RootPos.Y += 0.13f * k;
    }

    private static void LayDown(PoseWriter w, float t)
    {
        // Fully on the back from the first frame; the sine on the spine is the breathing, and the
        // left knee stays drawn up.
        LieBack(w, 1f);
        w.Set(Spine, 1.5f * Sin(t));
        w.Set(Head, -6f, 15f, 0);
        w.Arm(L, -5, 0, 25, -15);
        w.Arm(R, -5, 0, 25, -15);
        w.Leg(L, -50, 4, 95, -30);
        w.Leg(R, 0, 6, 4, 20);
    }

    /// <summary>
    /// Returns 0 before start and 1 after end, and needs end greater than start, since their
    /// difference is the divisor. With 0.1 and 0.6, t = 0.35 is half way in time but gives 0.25.
    /// </summary>
    private static float Fall(float t, float start, float end)
    {
        float k = MathUtil.Clamp01((t - start) / (end - start));
        return k * k;          // gravity: slow start, fast finish
    }

    private static void DeadForward(PoseWriter w, float t)
    {
        // The jolt j peaks at 0.08, before the fall has begun at 0.1, so the hit reads as the
        // cause. The buckling b ends at 0.15 and not 0, which leaves the knees slightly bent on
        // the ground.
        float j = Track(t, [0f, 0f, 0.08f, 1f, 0.25f, 0f]);
        float k = Fall(t, 0.1f, 0.6f);
        float b = Track(t, [0f, 0f, 0.3f, 1f, 0.6f, 0.3f, 1f, 0.15f]);
        w.Set(Spine, -15f * j + 3f * k);
        // The head turns aside as the body goes down, so the puppet does not end face first.
        w.Set(Head, -20f * j, 70f * k, 0);
        w.Arm(L, Mix(0, -150, k), 0, 8f + 40f * j + 40f * k, Mix(-10, -35, k));
        w.Arm(R, Mix(0, -120, k), 0, 8f + 40f * j + 55f * k, Mix(-10, -60, k));
        w.Leg(L, -12f * b, 4f + 5f * k, 35f * b, 10f + 30f * k);
        w.Leg(R, -6f * b, 4f + 8f * k, 25f * b + 20f * k, 10f + 30f * k);
        LieFront(w, k);
    }

    private static void DeadBack(PoseWriter w, float t)
    {
        float j = Track(t, [0f, 0f, 0.08f, 1f, 0.25f, 0f]);
        float k = Fall(t, 0.1f, 0.6f);
        float b = Track(t, [0f, 0f, 0.3f, 1f, 0.6f, 0.2f, 1f, 0.1f]);
        // The blow folds the torso forward, unlike ShotBack, which arches it back; both then tip
        // over backwards.
        w.Set(Spine, 15f * j);
        w.Set(Head, 20f * j - 5f * k, 35f * k, 0);
        w.Arm(L, -30f * j, 0, 8f + 75f * k, -10f - 20f * k);
        w.Arm(R, -30f * j, 0, 8f + 60f * k, -10f - 45f * k);
        w.Leg(L, -10f * b, 4f + 8f * k, 30f * b, 0);
        w.Leg(R, -10f * b - 25f * k, 4f + 4f * k, 30f * b + 45f * k, 0);
        LieBack(w, k);
    }

    private static void ShotBack(PoseWriter w, float t)
    {
        // Keeps 0.3 of the jolt after the first shock and lets it fade until t = 1, so the torso
        // and arms relax while the body is falling and lying.
        float j = Track(t, [0f, 0f, 0.1f, 1f, 0.3f, 0.3f, 1f, 0f]);
        float k = Fall(t, 0.15f, 0.6f);
        float b = Track(t, [0f, 0f, 0.35f, 1f, 0.6f, 0.15f, 1f, 0.05f]);
        w.Set(Spine, -25f * j);
        w.Set(Head, -25f * j, -30f * k, 0);
        w.Arm(L, -70f * j + 20f * k, 0, 10f + 40f * j + 45f * k, -20f);
        w.Arm(R, -70f * j + 20f * k, 0, 10f + 40f * j + 70f * k, -20f);
        w.Leg(L, -15f * b, 4f + 10f * k, 40f * b, 5f);
        w.Leg(R, -5f * b, 4f + 6f * k, 25f * b, 5f);
        LieBack(w, k);
    }

    private static void KO(PoseWriter w, float t)
    {
        float j = Track(t, [0f, 0f, 0.1f, 1f, 0.35f, 0.5f, 1f, 0f]);
        float twist = Smooth(0.05f, 0.5f, t);
        float k = Fall(t, 0.2f, 0.65f);
        w.Set(Spine, -20f * j);
        w.Set(Head, -30f * j, -40f * k, 0);
        w.Arm(L, -40f * j, 0, 12f + 60f * j + 30f * k, -30);
        w.Arm(R, -20f * j, 0, 12f + 40f * j + 60f * k, -30);
        w.Leg(L, -20f * k, 6f + 6f * k, 10f + 35f * k, 0);
        w.Leg(R, 0, 6f + 8f * k, 8, 0);
        // Calls Body directly because it needs tilt and twist in one rotation; the 0.13 lift
        // repeats the one in LieBack. The twist starts first and is complete at 0.5, before the
        // body lands at 0.65.
        w.Body(Vector3.Zero, -90f * k, 50f * twist, 0);
        w.RootPos.Y += 0.13f * k;
    }

    private static void Defeat(PoseWriter w, float t, int v)
    {
        float kn, k;
        switch (v)
        {
            case 1: kn = Smooth(0f, 0.3f, t); k = Fall(t, 0.35f, 0.7f); break;
            case 2: kn = Smooth(0f, 0.25f, t); k = Fall(t, 0.25f, 0.6f); break;
            // The variants differ in the pause on the knees. Here it lasts from 0.4 to 0.55, in
            // variant 1 from 0.3 to 0.35, and variant 2 starts falling as soon as it kneels.
            default: kn = Smooth(0.05f, 0.4f, t); k = Fall(t, 0.55f, 0.85f); break;
        }
        // Rises while kneeling and falls back while tipping over: the knees reach 90 degrees with
        // k at 0 and end at 5 and 10 with k at 1.
        float knee = kn * (1f - k);
        w.Leg(L, 0, 4, 90f * knee + 5f * k, 50f * knee + 30f * k);
        w.Leg(R, 0, 4, 90f * knee + 10f * k, 50f * knee + 30f * k);
        Plant(w);
        w.Set(Spine, 20f * kn * (1f - k));
        w.Set(Head, 30f * kn * (1f - k), 70f * k, 0);
        w.Arm(L, Mix(-10f * kn, -150f, k), 0, 6f + 40f * k, Mix(-10, -35, k));
        w.Arm(R, Mix(-10f * kn, -110f, k), 0, 6f + 55f * k, Mix(-10, -60, k));
        w.Body(new Vector3(0, 0.05f, 0), 90f * k);
        w.RootPos.Y += 0.12f * k;
    }

    /// <summary>Sits up from lying on the back, draws the feet in, then rises over them.</summary>
    private static void StandUp(PoseWriter w, float t)
    {
        if (t < 0.3f)
        {
            // sitting up, still in the lying frame
            float u = Smooth(0f, 0.3f, t);
            LieBack(w, 1f);
            w.Set(Spine, 80f * u);
            w.Set(Head, -10f + 20f * u);
            w.Leg(L, -30f * u, 5, 60f * u, 0);
            w.Leg(R, -25f * u, 5, 50f * u, 0);
            w.Arm(L, 25f * u, 0, 15, -15);
            w.Arm(R, 25f * u, 0, 15, -15);
            return;
        }
        // The keys continue the sitting pose with the -90 tilt of LieBack folded into the angles:
        // spine 80 becomes -10 and the left thigh -30 becomes -120. Changing one phase without the
        // other makes a visible jump at 0.3.
        float thigh = Track(t, [0.3f, -120f, 0.5f, -115f, 0.7f, -80f, 1f, 0f]);
        float knee = Track(t, [0.3f, 60f, 0.5f, 140f, 0.7f, 110f, 1f, 2f]);
        w.Set(Spine, Track(t, [0.3f, -10f, 0.5f, 45f, 0.7f, 35f, 1f, 2f]));
        w.Set(Head, Track(t, [0.3f, 10f, 0.5f, -15f, 1f, -2f]));
        float armX = Track(t, [0.3f, 25f, 0.5f, -40f, 0.8f, -20f, 1f, 0f]);
        w.Arm(L, armX, 0, 15, -15);
        w.Arm(R, armX, 0, 15, -15);
        // The foot cancels the sum of thigh and knee and so stays level: at 0.5, -115 and 140 add
        // up to 25, and the foot gets -25.
        w.Leg(L, thigh, 5, knee, -(thigh + knee));
        w.Leg(R, thigh * 0.95f, 5, knee * 0.95f, -(thigh + knee) * 0.95f);
        Plant(w);
        // the feet stay where they were drawn in; the body rises over them and settles on the spot at the end
        w.RootPos.Z = Mix(-0.21f, 0f, Smooth(0.85f, 1f, t)) - FootZ(thigh, knee);
    }

    /// <summary>How far in front of the hip joint a leg puts its foot.</summary>
    private static float FootZ(float thigh, float knee)
    {
        // The knee angle is relative to the thigh, so the shin leans by the sum of both. Forward
        // swings are negative, hence the minus sign: thigh -90 with knee 90 puts the foot one
        // Thigh length in front.
        float a1 = thigh * MathUtil.Deg2Rad, a2 = (thigh + knee) * MathUtil.Deg2Rad;
        return -(Thigh * MathF.Sin(a1) + Shin * MathF.Sin(a2));
    }
}
