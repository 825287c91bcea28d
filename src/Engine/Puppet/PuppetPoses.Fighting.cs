/*
 * Turns a time t, keyed from 0 to 1, into joint angles and root offsets for a fight, all written
 * through the PoseWriter. Blows taken, strikes and the unarmed finisher start from Guard, melee
 * swings from ArmedIdle. Later calls then replace joints with blends that mostly begin at the
 * stance's own angles, so those numbers have to change together with the stance. Finish hands over
 * to Melee when the context holds a melee weapon.
 */
using System.Numerics;
using static Engine.PuppetJoint;

namespace Engine;

// Puppet motions of a fight: hits taken, strikes, shooting, weapons.
internal static partial class PuppetPoses
{
    // ---------------- fighting ----------------
    private static void Knockback(PoseWriter w, float t)
    {
        // Track lists are time and value pairs. The recoil h peaks at 0.1 and fades out by 0.85,
        // while back stays full from 0.3 to 0.8, so the body straightens while it is still
        // displaced.
        float h = Track(t, [0f, 0f, 0.1f, 1f, 0.45f, 0.8f, 0.85f, 0f, 1f, 0f]);
        float back = Track(t, [0f, 0f, 0.3f, 1f, 0.8f, 1f, 1f, 0f]);
        Guard(w, t);
        w.Set(Spine, Mix(8, -30, h), -5f, 0);
        w.Set(Head, Mix(5, -25, h), -20f * (1f - h), 0);
        w.Arm(L, Mix(-65, -80, h), -10f * (1f - h), Mix(18, 45, h), Mix(-110, -20, h));
        w.Arm(R, Mix(-50, -80, h), -15f * (1f - h), Mix(22, 45, h), Mix(-125, -20, h));
        w.Leg(L, Mix(-22, -35, h), 8, Mix(30, 15, h), Mix(-8, 15, h));
        w.Leg(R, Mix(12, 30, h), 8, Mix(26, 40, h), Mix(-38, -40, h));
        // Guard planted its own legs, but both have been replaced since, so the pose is planted
        // again.
        Plant(w);
        w.Body(Vector3.Zero, -14f * h);
        // Minus Z is backwards. The push reaches 0.25 and returns to 0 at t = 1, so the motion
        // ends on its starting spot.
        w.RootPos.Z -= 0.25f * back;
    }

    /// <summary>
    /// A lighter hit than Knockback: one pulse that peaks at 0.15, with the legs left as Guard
    /// planted them. At the peak the spine has gone from 8 to -14 and the left elbow from -110 to
    /// -80.
    /// </summary>
    private static void Impact(PoseWriter w, float t)
    {
        float e = Track(t, [0f, 0f, 0.15f, 1f, 1f, 0f]);
        Guard(w, t);
        w.Set(Spine, 8f - 22f * e, -5f, 0);
        w.Set(Head, 5f - 25f * e, -20f, 0);
        w.Arm(L, -65f + 20f * e, -10, 18f + 15f * e, -110f + 30f * e);
        w.Arm(R, -50f + 20f * e, -15, 22f + 15f * e, -125f + 30f * e);
    }

    private static void Strike(PoseWriter w, float t, int v)
    {
        Guard(w, t);
        // One signed curve drives the whole blow: below zero is the wind-up, above zero the
        // strike, which is held from 0.3 to 0.5.
        float e = Track(t, [0f, 0f, 0.12f, -0.25f, 0.3f, 1f, 0.5f, 1f, 0.8f, 0f, 1f, 0f]);
        // Splitting by sign means s and wind are never non-zero together. The factor 4 stretches
        // the -0.25 dip to a full 1: at t = 0.12 wind is 1 and s is 0, at t = 0.3 it is the other
        // way round.
        float s = MathF.Max(0f, e), wind = MathF.Max(0f, -e) * 4f;
        switch (v)
        {
            case 0: // left jab
                w.Arm(L, Mix(-65, -88, s), Mix(-10, 0, s), Mix(18, 4, s), Mix(-110, -4, s));
                w.Set(Hips, 0, 25f + 8f * s, 0);
                w.Set(Spine, 8f, -5f + 12f * s, 0);
                break;
            case 1: // right cross
                w.Arm(R, Mix(-50, -90, s), Mix(-15, -8, s), Mix(22, 2, s), Mix(-125, -4, s));
                w.Set(Hips, 0, 25f - 55f * s, 0);
                w.Set(Spine, 8f, -5f - 15f * s, 0);
                w.Set(Head, 5f, -20f + 40f * s, 0);
                w.Leg(R, 12f - 6f * s, 8, 26f + 10f * s, -38f + 25f * s);
                break;
            case 2: // left hook
                w.Arm(L, Mix(-65, -35, s), Mix(-10, 0, s), Mix(18, 80, s), Mix(-110, -100, s));
                w.Set(Spine, 8f, -5f - 15f * wind + 40f * s, 0);
                w.Set(Hips, 0, 25f - 10f * s, 0);
                break;
            case 3: // right uppercut
                // The Smooth factor fades the crouch in, so the hips do not drop at t = 0. The
                // 0.06 part vanishes while s is 1, which makes the body rise with the fist.
                w.HipsPos.Y -= 0.1f * wind + 0.06f * (1f - s) * Smooth(0f, 0.2f, t);
                // Nested blends run through three poses: the upper arm goes from -50 in guard to
                // -20 at full wind-up, then to -150 at the strike.
                w.Arm(R, Mix(Mix(-50, -20, wind), -150, s), -15, 22, Mix(-125, -95, s));
                w.Set(Spine, 8f + 12f * wind - 20f * s, -5f - 20f * s, 0);
                w.Set(Hips, 0, 25f - 30f * s, 0);
                break;
            case 4: // roundhouse kick
            {
                // Delays the knee behind the thigh. Up to 0.25 the knee heads for a folded 90; by
                // 0.4, with s held at 1, it has opened to 8, so the leg snaps out instead of
                // swinging up straight.
                float ext = Smooth(0.25f, 0.4f, t);
                w.Leg(R, Mix(12, -60, s), Mix(8, 55, s), Mix(26, Mix(90, 8, ext), s), Mix(-38, 40, s));
                w.Set(Spine, 8f - 18f * s, -5f, 25f * s);
                w.Set(Hips, 0, 25f - 50f * s, 0);
                break;
            }
            default: // front kick
            {
                // Same late knee as in the roundhouse, here from 100 to 5 while the thigh lifts
                // straight ahead to -95.
                float ext = Smooth(0.25f, 0.4f, t);
                w.Leg(R, Mix(12, -95, s), 8, Mix(26, Mix(100, 5, ext), s), Mix(-38, 30, s));
                w.Set(Spine, 8f - 20f * s, -5f, 0);
                w.Set(Hips, 0, 25f - 20f * s, 0);
                break;
            }
        }
        // The kicks move the right leg without planting again, so the hip height left by Guard is
        // blended to a fixed -0.07 as the kick extends.
        if (v >= 4) w.HipsPos.Y = Mix(w.HipsPos.Y, -0.07f, s);
    }

    private static void Finish(PoseWriter w, float t, in PoseContext c)
    {
        if (c.Weapon == PuppetWeapon.Melee)
        {
            Melee(w, t, 1);
            // Adds a hop to the chop. The half sine is 0 at both ends of the window, so the feet
            // leave and meet the ground without a jump in height.
            w.RootPos.Y += 0.3f * MathF.Sin(MathF.PI * Smooth(0.2f, 0.55f, t));
            return;
        }
        Guard(w, t);
        float wind = Track(t, [0f, 0f, 0.2f, 1f, 0.3f, 0f]);
        // The turn starts just after the crouch peaks at 0.2. The sine of it, air, tucks the left
        // leg, spreads the arms and lifts the body, and is back at 0 when the turn is complete.
        float spin = Smooth(0.22f, 0.62f, t);
        float kick = Track(t, [0f, 0f, 0.35f, 0f, 0.5f, 1f, 0.68f, 1f, 0.85f, 0f, 1f, 0f]);
        float air = MathF.Sin(MathF.PI * spin);
        w.HipsPos.Y -= 0.12f * wind;
        w.Leg(R, Mix(12, -15, kick), Mix(8, 80, kick), Mix(26, 5, kick), Mix(-38, 10, kick));
        w.Leg(L, Mix(-22, -10, air), 8, Mix(30, 50, air), 10f * air);
        w.Set(Spine, 8f - 10f * kick, -5f, 30f * kick);
        w.Arm(L, Mix(-65, -10, air), -10f * (1f - air), Mix(18, 70, air), Mix(-110, -20, air));
        w.Arm(R, Mix(-50, -10, air), -15f * (1f - air), Mix(22, 60, air), Mix(-125, -20, air));
        // A whole turn of 360 degrees ends facing the same way as it began, so nothing has to be
        // unwound afterwards.
        w.Body(Vector3.Zero, 0, -360f * spin, 0);
        w.RootPos.Y += 0.35f * air;
    }

    private static void Shoot(PoseWriter w, float t, bool aimOnly)
    {
        // Recoil and sway exclude each other: aiming has r = 0 and a slow spine sway, a shot has
        // no sway and a kick that peaks at 0.08 and is gone by 0.35. At the peak the right arm
        // rises from -88 to -102.
        float r = aimOnly ? 0f : Track(t, [0f, 0f, 0.08f, 1f, 0.35f, 0f, 1f, 0f]);
        float sway = aimOnly ? 1.5f * Sin(t) : 0f;
        w.Leg(L, -15, 6, 12, 3);
        w.Leg(R, 10, 6, 10, -20);
        Plant(w);
        w.Set(Hips, 0, 10f, 0);
        w.Set(Spine, -4f * r, -10f + sway, 0);
        w.Set(Head, 4f, 0, 0);
        w.Arm(R, -88f - 14f * r, 0, 3, -3f - 10f * r);
        w.Arm(L, -80f - 10f * r, -28, 5, -30);
    }

    private static void ArmedIdle(PoseWriter w, float t, bool ranged)
    {
        float b = Sin(t, 2);
        if (ranged)
        {
            Stand(w, t);
            // These legs replace the ones from Stand, which is why Plant follows.
            w.Leg(L, -10, 6, 8, 2);
            w.Leg(R, 6, 6, 8, -14);
            Plant(w);
            w.Set(Spine, 5f + b);
            w.Arm(R, -40, -8, 8, -45);
            w.Arm(L, -50, -30, 8, -60);
            return;
        }
        // The melee stance shares its legs, spine and head with Guard and differs in the arms.
        // Melee blends from these angles and DrawWeapon ends on them.
        GuardLegs(w, b);
        w.Set(Spine, 8f, -5f, 0);
        w.Set(Head, 5f, -20f, 0);
        w.Arm(R, -35f + 3f * b, 10, 18, -75);
        w.Arm(L, -60f + 3f * b, -10, 18, -110);
    }

    private static void Melee(PoseWriter w, float t, int v)
    {
        ArmedIdle(w, t, false);
        // The dip reaches -1 here, so wind needs no scaling as it does in Strike. The blow lands
        // at 0.48 and is held to 0.62.
        float e = Track(t, [0f, 0f, 0.3f, -1f, 0.48f, 1f, 0.62f, 1f, 0.9f, 0f, 1f, 0f]);
        float wind = MathF.Max(0f, -e), s = MathF.Max(0f, e);
        switch (v)
        {
            case 1: // overhead chop, both hands
            {
                // Both arms are derived from the same x and ex, so the hands travel together: x
                // goes from -35 up to -175, then down to -55.
                float x = Mix(Mix(-35, -175, wind), -55, s), ex = Mix(Mix(-75, -70, wind), -5, s);
                w.Arm(R, x, 10, 18f - 10f * wind, ex);
                w.Arm(L, x + 5f, -25, 12, ex - 10f);
                w.Set(Spine, 8f - 18f * wind + 25f * s, -5f, 0);
                w.Set(Head, 5f + 10f * s, -20f, 0);
                w.HipsPos.Y -= 0.1f * s;
                break;
            }
            case 2: // stab
                w.Arm(R, Mix(Mix(-35, -30, wind), -92, s), Mix(10, -5, s), 18, Mix(Mix(-75, -120, wind), -3, s));
                w.Leg(L, Mix(-22, -40, s), 8, Mix(30, 40, s), Mix(-8, 0, s));
                // The lunge changed the front leg, so it is planted again before the root moves
                // 0.12 forward.
                Plant(w);
                w.Set(Spine, 8f + 15f * s, -5f, 0);
                w.Set(Hips, 0, 25f - 20f * s, 0);
                w.RootPos.Z += 0.12f * s;
                break;
            case 3: // spinning slash
            {
                // Has its own timing and ignores wind and s. The arm is fully out half way through
                // the turn and back in when it ends.
                float spin = Smooth(0.25f, 0.7f, t), k = MathF.Sin(MathF.PI * spin);
                w.Arm(R, Mix(-35, -85, k), Mix(10, 60, k), 18, Mix(-75, -5, k));
                w.Body(Vector3.Zero, 0, -360f * spin, 0);
                break;
            }
            default: // horizontal slash, right to left
                // The sideways angle goes from 10 to 75 at wind-up and to -55 at the strike; spine
                // and hips turn the same way to add reach.
                w.Arm(R, Mix(Mix(-35, -70, wind), -75, s), 10f + 65f * wind - 65f * s, 18, Mix(Mix(-75, -35, wind), -5, s));
                w.Set(Spine, 8f, -5f + 35f * wind - 40f * s, 0);
                w.Set(Hips, 0, 25f + 10f * wind - 30f * s, 0);
                break;
        }
    }

    private static void Throw(PoseWriter w, float t)
    {
        // wind falls from 1 to 0 over 0.45 to 0.55, just as rel rises from 0 to 1, so the arm
        // passes straight from cocked to released.
        float wind = Track(t, [0f, 0f, 0.35f, 1f, 0.45f, 1f, 0.55f, 0f, 1f, 0f]);
        float rel = Track(t, [0f, 0f, 0.45f, 0f, 0.55f, 1f, 0.8f, 1f, 1f, 0f]);
        Stand(w, t);
        w.Arm(R, Mix(Mix(-5, -160, wind), -55, rel), 0, Mix(8, 35, wind), Mix(Mix(-10, -100, wind), -5, rel));
        w.Arm(L, Mix(-5, -70, wind), 0, 10, -20);
        w.Leg(L, -30f * rel - 10f * wind, 4, 15f * rel + 5f, -5f);
        Plant(w);
        w.Set(Spine, -10f * wind + 20f * rel, 35f * wind - 25f * rel, 0);
    }

    private static void DrawWeapon(PoseWriter w, float t)
    {
        float r = Track(t, [0f, 0f, 0.35f, 1f, 0.5f, 1f, 1f, 0f]);
        // Starts at 0.45, before the reach r begins to fade at 0.5. As a nears 1 the outer blends
        // hide r, and the pose ends on the melee angles of ArmedIdle, so the idle can take over
        // smoothly.
        float a = Smooth(0.45f, 1f, t);
        Stand(w, t);
        w.Arm(R, Mix(Mix(0, -165, r), -35, a), Mix(0, 10, a), Mix(Mix(8, 25, r), 18, a), Mix(Mix(-10, -110, r), -75, a));
        w.Arm(L, Mix(0, -60, a), -10f * a, Mix(7, 18, a), Mix(-10, -110, a));
        w.Set(Hips, 0, 25f * a, 0);
        w.Leg(L, -22f * a, Mix(3, 8, a), Mix(2, 30, a), Mix(-2, -8, a));
        w.Leg(R, 12f * a, Mix(3, 8, a), Mix(2, 26, a), Mix(-2, -38, a));
        Plant(w);
        w.Set(Spine, Mix(2, 8, a), -5f * a, 0);
        w.Set(Head, Mix(-2, 5, a), -20f * a, 0);
    }
}
