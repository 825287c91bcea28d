/*
 * Assembles one node that carries two figures, the doll and the monster, each split into a body
 * and a head pivot so that the head can turn by itself. Both figures get a WatcherMotion fed by
 * the one Animator, and a HeadTurnAnim receives both pivots. The AnnabelleDoll component ties it
 * together: it holds the figures, eyes, songs, audio source and red plane. Order matters, because
 * the parts must exist before that component can refer to them, and the WatcherMotions can be
 * linked back to it only afterwards. Build hands the result to the LevelManager.
 */
using System.Numerics;
using Engine;
using Game;

namespace HideAndSeek;

/// <summary>The watcher at the far end: the doll and the monster on one pedestal, sharing the animator and the
/// song's source, with the red glare of its gaze over the field.</summary>
public static partial class RedLightScene
{
    private static AnnabelleDoll BuildWatcher(Node scenery)
    {
        // The player starts at z -57, so the field lies on this node's negative Z side. Positions
        // below are local: a child at z -14 would be level with the scenery's origin.
        var w = new Node("Watcher", scenery) { LocalPosition = new Vector3(0, 0, 14f) };
        var animator = w.AddComponent(new Animator { controller = AnimatorController.SharedHumanoid });
        var source = w.AddComponent(new AudioSource { playOnAwake = false, loop = false, volume = 0.9f });
        Shape3(w, "Pedestal", Shape.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(3.4f, 0.3f, 3.4f), new Color(0.75f, 0.7f, 0.62f));

        // the doll: tall, a big head under a sun hat that turns, back to the field while she sings; dressed in
        // the organisers' plum and mustard over a cream blouse, a ginger braid down her back
        var doll = new Node("Doll", w);
        var dollBody = new Node("Body", doll);
        var skin = new Material(new Color(0.98f, 0.84f, 0.72f));
        // Read yellow and orange as roles, not tones: yellow is the cream of blouse and sleeves,
        // orange the steward's suit colour on skirt, bib, straps, braid tie and hat band.
        var yellow = new Material(new Color(0.98f, 0.95f, 0.86f));                 // the blouse
        var orange = new Material(ContestantLooks.StewardSuit);                     // the pinafore
        var black = new Material(new Color(0.08f, 0.06f, 0.1f));
        var hair = new Material(new Color(0.72f, 0.34f, 0.12f));
        var hat = new Material(ContestantLooks.StewardVisor);
        var white = new Material(new Color(0.97f, 0.97f, 0.97f));
        Shape3(dollBody, "LegL", Shape.Cylinder, new Vector3(-0.45f, 1.4f, 0), new Vector3(0.55f, 2.5f, 0.55f), skin);
        Shape3(dollBody, "LegR", Shape.Cylinder, new Vector3(0.45f, 1.4f, 0), new Vector3(0.55f, 2.5f, 0.55f), skin);
        Shape3(dollBody, "SockL", Shape.Cylinder, new Vector3(-0.45f, 0.75f, 0), new Vector3(0.6f, 0.7f, 0.6f), white);
        Shape3(dollBody, "SockR", Shape.Cylinder, new Vector3(0.45f, 0.75f, 0), new Vector3(0.6f, 0.7f, 0.6f), white);
        // Centred at 0.45 and 0.3 high, the shoes start at y 0.3, the top of the pedestal. The
        // shift of 0.15 in z pushes the toes towards the side the face is on.
        Shape3(dollBody, "ShoeL", Shape.Cube, new Vector3(-0.45f, 0.45f, 0.15f), new Vector3(0.65f, 0.3f, 1.0f), new Color(0.35f, 0.2f, 0.1f));
        Shape3(dollBody, "ShoeR", Shape.Cube, new Vector3(0.45f, 0.45f, 0.15f), new Vector3(0.65f, 0.3f, 1.0f), new Color(0.35f, 0.2f, 0.1f));
        Shape3(dollBody, "Skirt", Shape.Cone, new Vector3(0, 3.55f, 0), new Vector3(3.3f, 2.9f, 3.0f), orange);
        Shape3(dollBody, "Shirt", Shape.Cylinder, new Vector3(0, 4.6f, 0), new Vector3(1.5f, 1.6f, 1.3f), yellow);
        Shape3(dollBody, "Bib", Shape.Cube, new Vector3(0, 4.5f, 0.6f), new Vector3(1.1f, 1.2f, 0.12f), orange);
        // The straps are 1.36 deep against the blouse's 1.3, so they stand out in front and behind
        // instead of vanishing inside it.
        Shape3(dollBody, "StrapL", Shape.Cube, new Vector3(-0.45f, 4.9f, 0), new Vector3(0.2f, 0.9f, 1.36f), orange);
        Shape3(dollBody, "StrapR", Shape.Cube, new Vector3(0.45f, 4.9f, 0), new Vector3(0.2f, 0.9f, 1.36f), orange);
        // The node sits at the shoulder and the sleeve and arm hang from it, so turning the node
        // swings the arm from there. WatcherMotion is given this node, not the shapes.
        var armL = new Node("ArmL", dollBody) { LocalPosition = new Vector3(-0.85f, 5.2f, 0) };
        Shape3(armL, "Sleeve", Shape.Sphere, new Vector3(-0.1f, -0.15f, 0), new Vector3(0.7f, 0.7f, 0.7f), yellow);
        Shape3(armL, "Arm", Shape.Capsule, new Vector3(-0.15f, -1.1f, 0), new Vector3(0.38f, 1.9f, 0.38f), skin);
        var armR = new Node("ArmR", dollBody) { LocalPosition = new Vector3(0.85f, 5.2f, 0) };
        Shape3(armR, "Sleeve", Shape.Sphere, new Vector3(0.1f, -0.15f, 0), new Vector3(0.7f, 0.7f, 0.7f), yellow);
        Shape3(armR, "Arm", Shape.Capsule, new Vector3(0.15f, -1.1f, 0), new Vector3(0.38f, 1.9f, 0.38f), skin);
        Shape3(dollBody, "Neck", Shape.Cylinder, new Vector3(0, 5.55f, 0), new Vector3(0.5f, 0.4f, 0.5f), skin);

        // Whatever must turn with the face hangs under this pivot, with heights measured from it:
        // the head at 1.2 is 6.9 above the watcher's base. The pivot is a sibling of Body, so
        // moving the body node does not carry the head along.
        var dollHead = new Node("HeadPivot", doll) { LocalPosition = new Vector3(0, 5.7f, 0) };
        Shape3(dollHead, "Head", Shape.Sphere, new Vector3(0, 1.2f, 0), new Vector3(2.5f, 2.45f, 2.4f), skin);
        Shape3(dollHead, "HairBack", Shape.Sphere, new Vector3(0, 1.35f, -0.25f), new Vector3(2.65f, 2.45f, 2.45f), hair);
        Shape3(dollHead, "Braid", Shape.Capsule, new Vector3(0, -0.2f, -1.25f), new Vector3(0.55f, 2.4f, 0.55f), hair, new Vector3(-12, 0, 0));
        Shape3(dollHead, "BraidTie", Shape.Sphere, new Vector3(0, -1.3f, -1.5f), new Vector3(0.42f, 0.42f, 0.42f), orange);
        Shape3(dollHead, "HatBrim", Shape.Cylinder, new Vector3(0, 2.25f, 0), new Vector3(3.9f, 0.12f, 3.9f), hat);
        Shape3(dollHead, "HatCrown", Shape.Sphere, new Vector3(0, 2.45f, 0), new Vector3(2.1f, 1.2f, 2.1f), hat);
        Shape3(dollHead, "HatBand", Shape.Cylinder, new Vector3(0, 2.4f, 0), new Vector3(2.05f, 0.22f, 2.05f), orange);
        // The face parts have positive z and the braid negative z. With the pivot unturned the
        // doll therefore looks away from the field.
        Shape3(dollHead, "CheekL", Shape.Sphere, new Vector3(-0.62f, 0.85f, 1.02f), new Vector3(0.4f, 0.22f, 0.1f), new Color(0.98f, 0.6f, 0.6f));
        Shape3(dollHead, "CheekR", Shape.Sphere, new Vector3(0.62f, 0.85f, 1.02f), new Vector3(0.4f, 0.22f, 0.1f), new Color(0.98f, 0.6f, 0.6f));
        Shape3(dollHead, "Mouth", Shape.Sphere, new Vector3(0, 0.62f, 1.12f), new Vector3(0.3f, 0.12f, 0.1f), new Color(0.8f, 0.2f, 0.25f));
        // One glowing material serves both of the doll's pupils and the monster's pupil.
        var eyeGlow = new Material(new Color(0.1f, 0.05f, 0.05f)) { Emission = new Color(0.9f, 0.05f, 0.05f) };
        // White and pupil share a parent so that one node stands for the whole open eye in
        // openEyes. The pupil reaches z 1.2 and the white only 1.155, which keeps the pupil
        // visible in front.
        var openL = new Node("EyeOpenL", dollHead);
        Shape3(openL, "White", Shape.Sphere, new Vector3(-0.42f, 1.3f, 1.08f), new Vector3(0.5f, 0.42f, 0.15f), white);
        Shape3(openL, "Pupil", Shape.Sphere, new Vector3(-0.42f, 1.3f, 1.16f), new Vector3(0.26f, 0.28f, 0.08f), eyeGlow);
        var openR = new Node("EyeOpenR", dollHead);
        Shape3(openR, "White", Shape.Sphere, new Vector3(0.42f, 1.3f, 1.08f), new Vector3(0.5f, 0.42f, 0.15f), white);
        Shape3(openR, "Pupil", Shape.Sphere, new Vector3(0.42f, 1.3f, 1.16f), new Vector3(0.26f, 0.28f, 0.08f), eyeGlow);
        // The closed eyes are separate nodes at nearly the same spot as the open ones. Nothing
        // here hides either set; both are handed to the AnnabelleDoll.
        var shutL = Shape3(dollHead, "EyeShutL", Shape.Cube, new Vector3(-0.42f, 1.25f, 1.12f), new Vector3(0.45f, 0.06f, 0.06f), black);
        var shutR = Shape3(dollHead, "EyeShutR", Shape.Cube, new Vector3(0.42f, 1.25f, 1.12f), new Vector3(0.45f, 0.06f, 0.06f), black);
        // The watcher field has to wait, since the AnnabelleDoll does not exist yet; it is set at
        // the end of the method.
        var dollMotion = doll.AddComponent(new WatcherMotion { animator = animator, body = dollBody, leftArm = armL, rightArm = armR });

        // the monster: hunched, horned, one big eye
        var monster = new Node("Monster", w);
        var monsterBody = new Node("Body", monster);
        var hide = new Material(new Color(0.36f, 0.22f, 0.45f));
        var belly = new Material(new Color(0.55f, 0.4f, 0.62f));
        var claw = new Material(new Color(0.95f, 0.92f, 0.85f));
        Shape3(monsterBody, "LegL", Shape.Capsule, new Vector3(-0.9f, 1.2f, 0), new Vector3(1.1f, 2.6f, 1.1f), hide);
        Shape3(monsterBody, "LegR", Shape.Capsule, new Vector3(0.9f, 1.2f, 0), new Vector3(1.1f, 2.6f, 1.1f), hide);
        Shape3(monsterBody, "Torso", Shape.Capsule, new Vector3(0, 4.0f, 0), new Vector3(3.2f, 4.4f, 2.6f), hide);
        Shape3(monsterBody, "Belly", Shape.Sphere, new Vector3(0, 3.8f, 0.9f), new Vector3(2.2f, 2.8f, 1.2f), belly);
        // Built like the doll's arms, with the node at the shoulder as the point to swing from.
        var marmL = new Node("ArmL", monsterBody) { LocalPosition = new Vector3(-1.7f, 5.3f, 0) };
        Shape3(marmL, "Arm", Shape.Capsule, new Vector3(-0.3f, -1.5f, 0), new Vector3(0.8f, 3.4f, 0.8f), hide);
        // Half a turn about X points the claw down, opposite to the upright horns.
        Shape3(marmL, "Claw", Shape.Cone, new Vector3(-0.35f, -3.4f, 0), new Vector3(0.5f, 0.6f, 0.5f), claw, new Vector3(180, 0, 0));
        var marmR = new Node("ArmR", monsterBody) { LocalPosition = new Vector3(1.7f, 5.3f, 0) };
        Shape3(marmR, "Arm", Shape.Capsule, new Vector3(0.3f, -1.5f, 0), new Vector3(0.8f, 3.4f, 0.8f), hide);
        Shape3(marmR, "Claw", Shape.Cone, new Vector3(0.35f, -3.4f, 0), new Vector3(0.5f, 0.6f, 0.5f), claw, new Vector3(180, 0, 0));
        var monsterHead = new Node("HeadPivot", monster) { LocalPosition = new Vector3(0, 6.0f, 0) };
        Shape3(monsterHead, "Head", Shape.Sphere, new Vector3(0, 1.1f, 0), new Vector3(2.6f, 2.3f, 2.4f), hide);
        // The two horns mirror each other: tilts of 25 and -25 degrees about Z lean each one
        // outwards.
        Shape3(monsterHead, "HornL", Shape.Cone, new Vector3(-0.9f, 2.4f, 0), new Vector3(0.45f, 1.2f, 0.45f), claw, new Vector3(0, 0, 25));
        Shape3(monsterHead, "HornR", Shape.Cone, new Vector3(0.9f, 2.4f, 0), new Vector3(0.45f, 1.2f, 0.45f), claw, new Vector3(0, 0, -25));
        // Five teeth spaced 0.25 apart from x -0.5 to 0.5, so the middle one (i = 2) falls on x 0.
        for (int i = 0; i < 5; i++)
            Shape3(monsterHead, "Tooth" + i, Shape.Cone, new Vector3(-0.5f + i * 0.25f, 0.45f, 1.05f), new Vector3(0.16f, 0.25f, 0.16f), claw, new Vector3(180, 0, 0));
        var mOpen = new Node("EyeOpen", monsterHead);
        Shape3(mOpen, "White", Shape.Sphere, new Vector3(0, 1.35f, 1.05f), new Vector3(1.0f, 0.8f, 0.3f), new Material(new Color(1f, 0.9f, 0.3f)) { Emission = new Color(0.6f, 0.45f, 0f) });
        Shape3(mOpen, "Pupil", Shape.Sphere, new Vector3(0, 1.35f, 1.2f), new Vector3(0.35f, 0.6f, 0.1f), eyeGlow);
        // The lid takes the belly's colour and lies at the eye's height, and stands in for the
        // monster's single eye in closedEyes.
        var mShut = Shape3(monsterHead, "EyeShut", Shape.Sphere, new Vector3(0, 1.35f, 1.0f), new Vector3(1.0f, 0.5f, 0.3f), belly);
        var monsterMotion = monster.AddComponent(new WatcherMotion { animator = animator, body = monsterBody, leftArm = marmL, rightArm = marmR });

        // the red glare of its gaze over the field
        var range = Shape3(w, "Range", Shape.Plane, new Vector3(0, 0.03f, -52.25f), new Vector3(37.5f, 1f, 99f),
            new Material(new Color(1f, 0.05f, 0.05f, 0.16f)) { Unlit = true });

        // Placed on the common parent and given both pivots, so one component serves either
        // figure's head.
        var anim = w.AddComponent(new HeadTurnAnim { dollHead = dollHead, monsterHead = monsterHead });
        // Both eye arrays keep the same order: the doll's left eye, her right eye, then the
        // monster's. An eye added to one needs its partner at the same place in the other to keep
        // them matched.
        var watcher = w.AddComponent(new AnnabelleDoll
        {
            range = range,
            doll = doll,
            monster = monster,
            animator = animator,
            dollAnim = anim,
            source = source,
            dollCounterClip = AudioClips.Get("DollSong"),
            monsterCounterClip = AudioClips.Get("MonsterSong"),
            openEyes = new[] { openL, openR, mOpen },
            closedEyes = new[] { shutL, shutR, mShut },
        });
        // Completes the two-way link: the AnnabelleDoll knows both figures, and each figure's
        // motion now knows the AnnabelleDoll.
        dollMotion.watcher = watcher;
        monsterMotion.watcher = watcher;
        return watcher;
    }
}
