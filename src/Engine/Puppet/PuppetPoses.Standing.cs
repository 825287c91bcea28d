/*
 * Builds the poses made on the feet, from standing and walking to dances, moods and tasks, along
 * with sitting and kneeling. Cyclic motion comes from Sin, Cos and Wave01 of t, and one-off
 * gestures from Smooth envelopes. Stand, GuardLegs and Guard are bases that other poses, including
 * the fighting ones, write first and then partly replace. Poses that bend the legs usually call
 * Plant once both are set, and add hops or shifts of the hips or root after it. Methods with a
 * variant number v treat unlisted values as their default.
 */
using static Engine.PuppetJoint;

namespace Engine;

// Puppet motions on the feet: standing, walking and running, dances and moods, tasks.
internal static partial class PuppetPoses
{
    // ---------------- standing ----------------
    private static void Stand(PoseWriter w, float t, float breath = 1f)
    {
        // breath scales the sway of spine, head and arms. The head moves against the spine, -0.8
        // to 1.2, so the gaze stays steadier than the chest.
        float b = Sin(t) * breath;
        w.Set(Spine, 2f + 1.2f * b);
        w.Set(Head, -2f - 0.8f * b);
        w.Arm(L, 0, 0, 7f + b, -10f);
        w.Arm(R, 0, 0, 7f + b, -10f);
        w.Leg(L, 0, 3, 2, -2);
        w.Leg(R, 0, 3, 2, -2);
    }

    private static void Idle(PoseWriter w, float t, int v)
    {
        switch (v)
        {
            case 1: // looking around
                Stand(w, t);
                // Head and spine follow the same sine, so the chest turns along with the gaze, at
                // a fifth of the angle.
                w.Set(Head, -2f, 50f * Sin(t), 0);
                w.Set(Spine, 2f, 10f * Sin(t), 0);
                break;
            case 2: // hands on hips, weight on one leg
                Stand(w, t);
                w.Arm(L, 10, 0, 40, -20, 0, -100);
                w.Arm(R, 10, 0, 40, -20, 0, -100);
                w.Set(Hips, 0, 0, 3f + 1.5f * Sin(t));
                // This leg replaces the one from Stand and bends more than the other, so the pose
                // is planted again.
                w.Leg(R, 0, 5, 10, -10);
                Plant(w);
                break;
            case 3: // arms crossed, tapping a foot
                Stand(w, t);
                w.Arm(L, -32, 0, 12, -95, -70);
                w.Arm(R, -28, 0, 14, -100, -75);
                // Clamping the sine at 0 keeps the foot still for half of each beat and moves it
                // in the other half, which makes separate taps instead of a rocking foot.
                w.Leg(R, 0, 4, 4, -4 - 18f * MathF.Max(0f, Sin(t, 6)));
                break;
            case 4: // scratching the head
            {
                Stand(w, t);
                // An envelope that rises over 0.1 to 0.25 and falls over 0.65 to 0.8. Everything
                // in the gesture is weighted by k, so it starts and ends in the standing pose.
                float k = Smooth(0.1f, 0.25f, t) * (1f - Smooth(0.65f, 0.8f, t));
                w.Arm(R, -30f * k, 0, Mix(7, 105, k), Mix(-10, -15, k), 0, 120f * k);
                w.Hand(R, 15f * Sin(t, 10) * k);
                w.Set(Head, -2f + 6f * k, 0, -8f * k);
                break;
            }
            case 5: // deep breathing
                // Stronger breathing through the factor 2.5, with the hips moving slightly on the
                // same sine.
                Stand(w, t, 2.5f);
                w.HipsPos.Y = -0.006f * Sin(t);
                break;
            default:
                Stand(w, t);
                w.Set(Hips, 0, 0, 1.5f * Sin(t));
                w.Set(Spine, 2f + 1.2f * Sin(t), 0, -1.5f * Sin(t));
                break;
        }
    }

    private static void Look(PoseWriter w, float t)
    {
        Stand(w, t, 0.5f);
        // The chest is held at a fixed lean and the arms close to the body, so the slow turn of
        // the head is what catches the eye.
        w.Set(Spine, -2f);
        w.Set(Head, 0, 25f * Sin(t), 0);
        w.Arm(L, 0, 0, 4, -4);
        w.Arm(R, 0, 0, 4, -4);
    }

    private static void Walk(PoseWriter w, float t)
    {
        float s = Sin(t), c = Cos(t);
        float tl = -25f * s, tr = 25f * s;
        // The cosine bends a knee while its own thigh swings forward, which is when the foot has
        // to clear the ground. With s = 0 and c = 1 the left knee is at 40 and the right,
        // supporting one at 5.
        float kl = 5f + 35f * MathF.Max(0f, c), kr = 5f + 35f * MathF.Max(0f, -c);
        // The foot takes back 60 percent of the leg's tilt, so it rolls with the step instead of
        // staying flat.
        w.Leg(L, tl, 3, kl, -(tl + kl) * 0.6f);
        w.Leg(R, tr, 3, kr, -(tr + kr) * 0.6f);
        // The arms swing against the leg on their own side, and the spine turns against the hips
        // in the same way.
        w.Arm(L, 22f * s, 0, 8, -15f - 10f * MathF.Max(0f, -s));
        w.Arm(R, -22f * s, 0, 8, -15f - 10f * MathF.Max(0f, s));
        w.Set(Hips, 0, -6f * s, 0);
        w.Set(Spine, 3f, 9f * s, 0);
        w.Set(Head, -2f, -3f * s, 0);
        Plant(w);
    }

    private static void Run(PoseWriter w, float t, int v)
    {
        float s = Sin(t), c = Cos(t);
        // Variant 2 leans furthest, 28 degrees, and holds both arms back; variant 1 leans 16 with
        // a longer stride; other values give the plain run.
        float lean = v == 2 ? 28f : v == 1 ? 16f : 10f;
        float amp = v == 1 ? 52f : 45f;
        // The -20 shifts the whole swing forward, so the thighs run from -65 to 25 in the plain
        // run.
        float tl = -20f - amp * s, tr = -20f + amp * s;
        float kl = 25f + 75f * MathF.Max(0f, c), kr = 25f + 75f * MathF.Max(0f, -c);
        w.Leg(L, tl, 4, kl, 15f - (tl + kl) * 0.4f);
        w.Leg(R, tr, 4, kr, 15f - (tr + kr) * 0.4f);
        if (v == 2)
        {
            w.Arm(L, 35, 0, 18, -40);
            w.Arm(R, 35, 0, 18, -40);
        }
        else
        {
            w.Arm(L, 45f * s, 0, 10, -85);
            w.Arm(R, -45f * s, 0, 10, -85);
        }
        w.Set(Hips, 0, -10f * s, 0);
        w.Set(Spine, lean, 10f * s, 0);
        // Takes back 60 percent of the lean to keep the eyes ahead: a lean of 28 gives -16.8.
        w.Set(Head, -lean * 0.6f, -4f * s, 0);
        Plant(w);
        // Added after Plant, on top of the planted height. It runs from -0.02 as the legs pass
        // each other to 0.03 at full stride, twice per cycle.
        w.HipsPos.Y += 0.05f * MathF.Abs(s) - 0.02f;
    }

    private static void GuardLegs(PoseWriter w, float bounce)
    {
        w.Set(Hips, 0, 25f, 0);
        // The ankle takes off what bounce adds to the knee, so the angles of each leg still sum to
        // 0 and the feet stay level: -22 + 30 - 8 and 12 + 26 - 38. The legs are planted here, so
        // callers that just pose the upper body need not do it.
        w.Leg(L, -22f, 8, 30f + 6f * bounce, -8f - 6f * bounce);
        w.Leg(R, 12f, 8, 26f + 6f * bounce, -38f - 6f * bounce);
        Plant(w);
    }

    private static void Guard(PoseWriter w, float t)
    {
        float b = Sin(t, 2);
        GuardLegs(w, b);
        // Together with the hips at 25, the turns of spine and head, -5 and -20, add up to 0: the
        // body stands side-on while the face looks ahead. The fighting poses repeat these numbers
        // as their starting angles.
        w.Set(Spine, 8f, -5f, 0);
        w.Set(Head, 5f, -20f, 0);
        w.Arm(L, -65f + 3f * b, -10, 18, -110);
        w.Arm(R, -50f + 3f * b, -15, 22, -125);
    }

    private static void Crouch(PoseWriter w, float t)
    {
        // Thigh, knee and foot sum to 0 on both sides, so the feet are flat although the legs bend
        // by different amounts.
        w.Leg(L, -70, 6, 110, -40);
        w.Leg(R, -62, 6, 100, -38);
        Plant(w);
        w.Set(Spine, 28f, 5f * Sin(t), 0);
        w.Set(Head, -18f);
        w.Arm(L, -35, 0, 12, -40);
        w.Arm(R, -30, 0, 12, -45);
    }

    private static void Sit(PoseWriter w, float t)
    {
        w.Leg(L, -90, 5, 4, 5);
        w.Leg(R, -88, 7, 10, 5);
        // The legs are stretched out in front and carry no weight, so the hips are lowered by a
        // fixed amount instead of being planted.
        w.HipsPos.Y = -0.76f;
        w.Set(Spine, -15f + 1.5f * Sin(t));
        w.Set(Head, 8f);
        w.Arm(L, 35, 0, 15, 0);
        w.Arm(R, 35, 0, 15, 0);
    }

    private static void Kneel(PoseWriter w, float t)
    {
        w.Leg(L, -90, 6, 90, 0);
        // The right thigh hangs straight down with the knee at 90, which lays the shin along the
        // ground; the left foot stands flat in front.
        w.Leg(R, 0, 6, 90, 50);
        Plant(w);
        w.Set(Spine, 5f + Sin(t));
        w.Set(Head, 3f);
        w.Arm(L, -40, 0, 10, -70);
        w.Arm(R, 0, 0, 8, -15);
    }

    // ---------------- dances and moods ----------------
    private static void Dance(PoseWriter w, float t, int v)
    {
        switch (v)
        {
            case 1: // the twist
            {
                float tw = Sin(t, 4);
                w.Set(Hips, 0, 35f * tw, 0);
                // The spine turns back further than the hips turn out, -45 against 35, so the
                // shoulders end up 10 degrees the other way.
                w.Set(Spine, 6f, -45f * tw, 0);
                w.Set(Head, -4f, 12f * tw, 0);
                // The clamped sines move one foot at a time: at tw = -1 the left foot goes from
                // -25 to -3 while the right stays level.
                w.Leg(L, -25, 6, 50, -25 + 22f * MathF.Max(0f, -tw));
                w.Leg(R, -25, 6, 50, -25 + 22f * MathF.Max(0f, tw));
                Plant(w);
                w.Arm(L, -30f + 25f * tw, 0, 35, -95);
                w.Arm(R, -30f - 25f * tw, 0, 35, -95);
                break;
            }
            case 2: // jumping jacks
            {
                float j = Wave01(t, 2);
                float hop = MathF.Abs(Sin(t, 2));
                w.Arm(L, 0, 0, Mix(12, 168, j), Mix(-10, -4, j));
                w.Arm(R, 0, 0, Mix(12, 168, j), Mix(-10, -4, j));
                // The knees are bent to 30 on the ground and open to 8 at the top of the hop.
                // Thigh and foot take 0.4 and 0.6 of the knee, so the three sum to 0 and the soles
                // stay level.
                float knee = 8f + 22f * (1f - hop);
                w.Leg(L, -knee * 0.4f, Mix(3, 17, j), knee, -knee * 0.6f);
                w.Leg(R, -knee * 0.4f, Mix(3, 17, j), knee, -knee * 0.6f);
                Plant(w);
                // The hop comes after Plant, because it has to lift the body off the planted
                // height.
                w.RootPos.Y += 0.12f * hop;
                w.Set(Head, -12f * j);
                w.Set(Spine, -4f * j);
                break;
            }
            case 3: // hip-hop bounce with both arms sweeping side to side
            {
                float s = Sin(t, 2), kb = Wave01(t, 4);
                w.Set(Spine, 15f, 0, -10f * s);
                w.Set(Head, 10f * kb - 4f, 20f * s, 0);
                // Arm angles are mirrored between the sides, so opposite signs sweep both arms the
                // same way. The legs and the root shift use the same s and follow the sweep.
                w.Arm(L, -50, -35f * s, 20, -85);
                w.Arm(R, -50, 35f * s, 20, -85);
                w.Leg(L, -10f * kb - 5f, 8f - 6f * s, 25f * kb + 10f, -(25f * kb + 10f) * 0.6f);
                w.Leg(R, -10f * kb - 5f, 8f + 6f * s, 25f * kb + 10f, -(25f * kb + 10f) * 0.6f);
                Plant(w);
                w.RootPos.X += 0.08f * s;
                break;
            }
            default: // disco: point up to the right, then down across, hand on the hip
            {
                float pt = Wave01(t, 2), kb = Wave01(t, 4);
                // pt = 0 is the low point across the body and pt = 1 the high point out to the
                // side, with the arm straightening on the way up.
                w.Arm(R, Mix(-45, -20, pt), Mix(-35, 0, pt), Mix(-5, 150, pt), Mix(-20, 0, pt));
                // The same angles as the hands on hips in Idle.
                w.Arm(L, 10, 0, 40, -20, 0, -100);
                w.Set(Hips, 0, 0, 8f * Sin(t, 2));
                w.Set(Spine, 3f, 0, -6f * Sin(t, 2));
                w.Set(Head, -6f + 6f * kb, 0, 8f * Sin(t, 2));
                w.Leg(L, -8f * kb - 6f * pt, 5f + 12f * pt, 18f * kb, -10f * kb);
                w.Leg(R, -8f * kb, 5, 18f * kb, -10f * kb);
                Plant(w);
                break;
            }
        }
    }

    private static void Victory(PoseWriter w, float t)
    {
        // Clamped at 0, so the puppet rests on the ground for half of each cycle, unlike the
        // jumping jacks, where the absolute value gives one hop right after another.
        float pump = Wave01(t, 2), hop = MathF.Max(0f, Sin(t, 2));
        w.Arm(L, -15, 0, 150f + 12f * pump, -15f - 25f * pump);
        w.Arm(R, -15, 0, 150f + 12f * pump, -15f - 25f * pump);
        float knee = 10f + 18f * (1f - hop);
        w.Leg(L, -knee * 0.4f, 4, knee, -knee * 0.6f);
        w.Leg(R, -knee * 0.4f, 4, knee, -knee * 0.6f);
        Plant(w);
        w.RootPos.Y += 0.08f * hop;
        w.Set(Spine, -8f);
        w.Set(Head, -15f);
    }

    private static void Cheer(PoseWriter w, float t)
    {
        float p = Wave01(t, 2);
        Stand(w, t);
        // The arm straightens as it rises, from -60 to -5 at the elbow, which makes a punch into
        // the air; the hips dip by 0.02 at the same moment.
        w.Arm(R, Mix(-150, -175, p), 0, 25, Mix(-60, -5, p));
        w.Arm(L, -40, 0, 15, -100f + 20f * p);
        w.Set(Spine, -6f);
        w.Set(Head, -10f);
        w.HipsPos.Y = -0.02f * p;
    }

    private static void Clap(PoseWriter w, float t)
    {
        float clap = Wave01(t);
        Stand(w, t);
        // Both arms get the same values, and since they are mirrored the forearms swing in
        // together and meet in the middle.
        w.Arm(L, -40, 0, 12, -75, Mix(-10, -40, clap));
        w.Arm(R, -40, 0, 12, -75, Mix(-10, -40, clap));
        w.Set(Spine, 5f);
        w.Set(Head, -6f);
        w.HipsPos.Y = -0.015f * clap;
    }

    private static void Wave(PoseWriter w, float t)
    {
        Stand(w, t);
        // The upper arm stays raised at 140, and the last value alone swings the forearm.
        w.Arm(R, -15, 0, 140, -25, 0, 25f * Sin(t, 2));
        w.Set(Head, -3f, 0, -6f);
    }

    private static void Sad(PoseWriter w, float t)
    {
        float s = Sin(t);
        w.Set(Spine, 12f + 3f * s);
        w.Set(Neck, 8f);
        // The phase of 0.3 keeps the sideways tilt out of step with the nod, so the head sways
        // loosely instead of moving along one line.
        w.Set(Head, 26f + 3f * s, 0, 3f * Sin(t, 1, 0.3f));
        w.Arm(L, -6, 0, 3, -6);
        w.Arm(R, -6, 0, 3, -6);
        w.Leg(L, 0, 2, 8, -8);
        w.Leg(R, 0, 2, 8, -8);
        Plant(w);
    }

    private static void Scared(PoseWriter w, float t)
    {
        float tr = 2f * Sin(t, 8);
        w.Leg(L, -45, 8, 70, -25);
        w.Leg(R, -45, 8, 70, -25);
        Plant(w);
        w.Set(Spine, 30f, 0, tr);
        // The head takes the opposite tremble to the spine, so the body shakes while the head
        // stays nearly upright.
        w.Set(Head, 20f, 0, -tr);
        w.Arm(L, -140, -20, 45, -140);
        w.Arm(R, -140, -20, 45, -140);
    }

    private static void Dizzy(PoseWriter w, float t)
    {
        // Sine on one axis and cosine on the other carry the head round in an oval, 10 degrees by
        // 14, and not back and forth. The hips lean against the spine to keep the balance.
        w.Set(Head, 10f * Sin(t), 0, 14f * Cos(t));
        w.Set(Spine, 6f, 0, 6f * Sin(t));
        w.Set(Hips, 0, 0, -4f * Sin(t));
        w.Arm(L, 5f * Sin(t), 0, 18f + 6f * Cos(t), -20);
        w.Arm(R, -5f * Sin(t), 0, 18f - 6f * Cos(t), -20);
        w.Leg(L, 0, 7, 12, -12);
        w.Leg(R, 0, 7, 12, -12);
        Plant(w);
    }

    private static void Block(PoseWriter w, float t)
    {
        // Uses GuardLegs and not Guard, since the arms, spine and head have their own values here,
        // and halves the bounce for a firmer stance.
        GuardLegs(w, Sin(t, 2) * 0.5f);
        w.Set(Spine, 15f, -5f, 0);
        w.Set(Head, 18f, -20f, 0);
        w.Arm(L, -100, -28, 10, -125);
        w.Arm(R, -100, -28, 10, -125);
    }

    private static void Roar(PoseWriter w, float t)
    {
        // Rises over the first quarter and falls after 0.85. The tremor is weighted by it too, so
        // the head is still at both ends.
        float build = Smooth(0f, 0.25f, t) * (1f - Smooth(0.85f, 1f, t));
        float shake = 3f * Sin(t, 9) * build;
        w.Set(Spine, -18f * build);
        w.Set(Head, -28f * build + shake);
        w.Arm(L, -20f * build, 0, 10f + 50f * build, -10f - 50f * build);
        w.Arm(R, -20f * build, 0, 10f + 50f * build, -10f - 50f * build);
        w.Leg(L, -5f * build, 4f + 10f * build, 10f + 20f * build, -8f - 14f * build);
        w.Leg(R, -5f * build, 4f + 10f * build, 10f + 20f * build, -8f - 14f * build);
        Plant(w);
    }

    // ---------------- tasks ----------------
    private static void Draw(PoseWriter w, float t)
    {
        // A fast, small tremor that goes to the drawing arm alone, while the torso sways slowly.
        float tremble = 1.5f * Sin(t, 12);
        w.Leg(L, -55, 6, 85, -30);
        w.Leg(R, -25, 6, 65, -40);
        Plant(w);
        w.Set(Spine, 28f, 4f * Sin(t), 0);
        w.Set(Head, -8f);
        w.Arm(R, -78f + tremble, 0, 6, -18);
        w.Hand(R, -10);
        w.Arm(L, -35, -20, 15, -100);
    }

    private static void Pull(PoseWriter w, float t)
    {
        // pelvis tipped back, front leg braced straight, back leg bent under, arms reaching for the rope
        float s = Sin(t);
        // The legs hang from the tilted hips, so the tilt counts towards the feet: at s = 0 the
        // front leg gives -20 - 15 + 2 + 33 = 0, a level sole.
        w.Set(Hips, -20f - 3f * s);
        w.Leg(L, -15, 6, 2, 33);
        w.Leg(R, 20, 6, 45 + 5f * s, -45 - 5f * s);
        Plant(w);
        w.Set(Spine, -10f + 3f * s);
        w.Set(Head, 22f);
        w.Arm(L, -50f + 5f * s, -8, 6, -12);
        w.Arm(R, -50f + 5f * s, -8, 6, -12);
    }

    private static void Push(PoseWriter w, float t)
    {
        // leaning into it: one leg bent in front, the other straight behind, slow steps
        float s = Sin(t);
        w.Set(Hips, 15f);
        // The sine parts of thigh and knee cancel, so with the hips at 15 the front foot stays
        // level through the whole step. The back leg keeps its knee nearly straight and moves from
        // the hip.
        w.Leg(L, -35f - 8f * s, 5, 40f + 8f * s, -20);
        w.Leg(R, 15f + 8f * s, 5, 2, -20f);
        Plant(w);
        w.Set(Spine, 15f);
        w.Set(Head, -28f);
        w.Arm(L, -68, -10, 5, -25f - 10f * Sin(t, 2));
        // The phase offset keeps the two elbows out of step, so the arms push in turn.
        w.Arm(R, -68, -10, 5, -25f - 10f * Sin(t, 2, 0.5f));
    }
}
