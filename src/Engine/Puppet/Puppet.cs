/*
 * Turns an animator's layer states into joint rotations and offsets for one humanoid. InitSkeleton
 * must run after the node fields are filled, because it captures the joint array, the hips' rest
 * position and the hand's own child count. ApplyPose then works through the layers from the bottom
 * up: EvaluateState picks a motion or a parameter blend, EvaluateMotion has PuppetPoses write
 * angles into the shared writer and commits them to a buffer, and Apply copies the top layer's
 * buffer to the nodes. The scratch buffers are reused, so a result must be consumed before the
 * next evaluation overwrites it.
 */
using System.Numerics;

namespace Engine;

/// <summary>A humanoid made of primitives (see <see cref="PuppetBuilder"/>). After the animators have been
/// evaluated each frame, it poses its bones from what its <see cref="Animator"/> plays: per layer the
/// current state at its normalised time, blended from the pose shown when a cross-fade started toward the
/// next state; a higher layer whose state is "Empty" shows the layers below. States without a pose of
/// their own look like "Idle". A disabled animator leaves the bones where they are.</summary>
public sealed class Puppet : Component
{
    /// <summary>The animator that drives the puppet; when null, the one on this node or a parent.</summary>
    public Animator? animator;
    public PuppetLook look = new();

    public Node Body = null!, Armature = null!, Hips = null!, Spine = null!, Neck = null!, Head = null!, Hair = null!;
    public Node LeftUpperArm = null!, LeftLowerArm = null!, LeftHand = null!;
    public Node RightUpperArm = null!, RightLowerArm = null!, RightHand = null!, WeaponSlot = null!;
    public Node LeftUpperLeg = null!, LeftLowerLeg = null!, LeftFoot = null!;
    public Node RightUpperLeg = null!, RightLowerLeg = null!, RightFoot = null!;
    public Node LeftShoe = null!, RightShoe = null!;
    public Node? BadgeFront, BadgeBack;
    public Material SkinMaterial = null!, ShirtMaterial = null!, TrousersMaterial = null!, ShoeMaterial = null!, HairMaterial = null!;
    public readonly List<ShapeRenderer> Renderers = new();

    /// <summary>Per-puppet phase offset (0..1) of looping poses, so a crowd does not move in lockstep.</summary>
    public float variation;

    // numbers the puppets built since the world was created, so a scene's crowd gets the same
    // phases whatever ran before it
    private static int _built;
    static Puppet() { World.RegisterReset(static () => Interlocked.Exchange(ref _built, 0)); }

    /// <summary>
    /// Listed in PuppetJoint order, so index i here and index i in PoseBuffer.Rot mean the same
    /// joint. It stays empty until InitSkeleton runs, and ApplyPose does nothing while it is.
    /// </summary>
    private Node[] _joints = Array.Empty<Node>();
    private Vector3 _hipsRest;
    private int _rightHandOwnChildren;
    private readonly PoseWriter _writer = new();
    /// <summary>
    /// During a fade _tmpA holds the next state's pose and _tmpB the live outgoing one.
    /// EvaluateState needs _tmpC for its own parameter blends, so _tmpC must not be passed to it as
    /// the destination.
    /// </summary>
    private readonly PoseBuffer _tmpA = new(), _tmpB = new(), _tmpC = new(), _idle = new();
    private PoseBuffer[] _composed = Array.Empty<PoseBuffer>();
    private PoseBuffer[] _snapshot = Array.Empty<PoseBuffer>();
    private int[] _serial = Array.Empty<int>();
    private bool[] _snapValid = Array.Empty<bool>(), _hasComposed = Array.Empty<bool>();
    private float _ownTime;

    /// <summary>Motion shown by the highest layer that is not "Empty" (after the last pose).</summary>
    public string currentMotion { get; private set; } = "Idle";

    internal void InitSkeleton()
    {
        _joints = new[]
        {
            Armature, Hips, Spine, Neck, Head,
            LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
            LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
        };
        _hipsRest = Hips.LocalPosition;
        // The fist and WeaponSlot are counted here, so a higher count later tells HeldWeapon that
        // something was put straight into the hand.
        _rightHandOwnChildren = RightHand.ChildCount;
        // Steps of 0.618034 modulo 1 spread the phases: the first three puppets get about 0.618,
        // 0.236 and 0.854. The atomic increment keeps puppets built on different threads from
        // sharing a number.
        variation = (Interlocked.Increment(ref _built) * 0.618034f) % 1f;
    }

    public override void OnEnable() => JoinSystem(static (AnimationSystem s) => s.Puppets);
    public override void OnDisable() => LeaveSystem(static (AnimationSystem s) => s.Puppets);

    /// <summary>The animator in charge: <see cref="animator"/>, else the nearest one on this node or above.</summary>
    public Animator? DrivingAnimator => animator.Alive() ? animator : Node?.GetComponentInParent<Animator>();

    public Node? GetBone(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.Hips => Hips,
        HumanBodyBones.Spine or HumanBodyBones.Chest or HumanBodyBones.UpperChest => Spine,
        HumanBodyBones.Neck => Neck,
        HumanBodyBones.Head => Head,
        HumanBodyBones.LeftShoulder or HumanBodyBones.LeftUpperArm => LeftUpperArm,
        HumanBodyBones.LeftLowerArm => LeftLowerArm,
        HumanBodyBones.LeftHand => LeftHand,
        HumanBodyBones.RightShoulder or HumanBodyBones.RightUpperArm => RightUpperArm,
        HumanBodyBones.RightLowerArm => RightLowerArm,
        HumanBodyBones.RightHand => RightHand,
        HumanBodyBones.LeftUpperLeg => LeftUpperLeg,
        HumanBodyBones.LeftLowerLeg => LeftLowerLeg,
        HumanBodyBones.LeftFoot or HumanBodyBones.LeftToes => LeftFoot,
        HumanBodyBones.RightUpperLeg => RightUpperLeg,
        HumanBodyBones.RightLowerLeg => RightLowerLeg,
        HumanBodyBones.RightFoot or HumanBodyBones.RightToes => RightFoot,
        _ => null,
    };

    /// <summary>A bone or slot by node name ("RightHand", "WeaponSlot", "Hair", ...).</summary>
    public Node? FindBone(string name) => Node.FindDeep(name);

    /// <summary>Re-colours the puppet (materials are shared by its parts).</summary>
    public void SetColors(Color skin, Color shirt, Color trousers, Color shoe, Color hair)
    {
        SkinMaterial.Color = skin; ShirtMaterial.Color = shirt; TrousersMaterial.Color = trousers;
        ShoeMaterial.Color = shoe; HairMaterial.Color = hair;
    }

    // ---------------- posing ----------------
    /// <summary>The local rotation a motion gives one bone at a normalised time (for tools and tests).</summary>
    public Quaternion SampleBone(string motion, float normalizedTime, HumanBodyBones bone, bool loop = true, float length = 1f)
    {
        // Samples into _tmpC without touching the nodes. No weapon is passed on, and a looping
        // ambient motion still includes this puppet's variation.
        int id = PuppetPoses.Resolve(motion);
        EvaluateMotion(id, normalizedTime, length, loop, _tmpC);
        int j = JointIndex(bone);
        return j < 0 ? Quaternion.Identity : _tmpC.Rot[j];
    }

    /// <summary>
    /// Must group the bones the same way as GetBone, so that a sampled rotation belongs to the node
    /// GetBone returns. Only values outside the enum reach -1.
    /// </summary>
    private static int JointIndex(HumanBodyBones b) => b switch
    {
        HumanBodyBones.Hips => (int)PuppetJoint.Hips,
        HumanBodyBones.Spine or HumanBodyBones.Chest or HumanBodyBones.UpperChest => (int)PuppetJoint.Spine,
        HumanBodyBones.Neck => (int)PuppetJoint.Neck,
        HumanBodyBones.Head => (int)PuppetJoint.Head,
        HumanBodyBones.LeftShoulder or HumanBodyBones.LeftUpperArm => (int)PuppetJoint.LeftUpperArm,
        HumanBodyBones.LeftLowerArm => (int)PuppetJoint.LeftLowerArm,
        HumanBodyBones.LeftHand => (int)PuppetJoint.LeftHand,
        HumanBodyBones.RightShoulder or HumanBodyBones.RightUpperArm => (int)PuppetJoint.RightUpperArm,
        HumanBodyBones.RightLowerArm => (int)PuppetJoint.RightLowerArm,
        HumanBodyBones.RightHand => (int)PuppetJoint.RightHand,
        HumanBodyBones.LeftUpperLeg => (int)PuppetJoint.LeftUpperLeg,
        HumanBodyBones.LeftLowerLeg => (int)PuppetJoint.LeftLowerLeg,
        HumanBodyBones.LeftFoot or HumanBodyBones.LeftToes => (int)PuppetJoint.LeftFoot,
        HumanBodyBones.RightUpperLeg => (int)PuppetJoint.RightUpperLeg,
        HumanBodyBones.RightLowerLeg => (int)PuppetJoint.RightLowerLeg,
        HumanBodyBones.RightFoot or HumanBodyBones.RightToes => (int)PuppetJoint.RightFoot,
        _ => -1,
    };

    /// <summary>Poses the bones now from the animator's current state (the animation system calls this each frame).</summary>
    public void PoseNow() => ApplyPose(0f);

    internal void ApplyPose(float dt)
    {
        if (_joints.Length == 0) return;
        var a = DrivingAnimator;
        if (a == null || !a.isInitialized)
        {
            // A disabled animator freezes the pose. A missing one, or an active one that is not
            // initialised yet, leads to a self-timed idle with a three-second cycle.
            if (a != null && !a.IsActiveAndEnabled) return;
            _ownTime += dt;
            EvaluateMotion(PuppetPoses.IdleId, _ownTime / 3f, 3f, true, _idle);
            currentMotion = "Idle";
            Apply(_idle);
            return;
        }
        if (!a.IsActiveAndEnabled) return;

        int n = a.layerCount;
        EnsureLayers(n);
        var ctx = new PoseContext(HeldWeapon());
        string shown = "Idle";
        for (int l = 0; l < n; l++)
        {
            // The lower layer was finished earlier in this same pass, its weight included, so the
            // loop has to run upward from 0.
            var below = l == 0 ? null : _composed[l - 1];
            var outPose = _composed[l];
            var cur = a.LayerCurrent(l, out float curN);
            var next = a.LayerNext(l, out float nextN, out float fade);
            int serial = a.LayerSerial(l);
            if (serial != _serial[l])
            {
                _serial[l] = serial;
                // Here outPose still holds the layer's pose from the previous call, so the copy
                // must come before anything is evaluated into it. A fade that interrupts another
                // thus starts from the half-blended pose instead of jumping. A layer not composed
                // before has nothing to copy and fades from its live current state.
                _snapValid[l] = next != null && _hasComposed[l];
                if (_snapValid[l]) _snapshot[l].CopyFrom(outPose);
            }

            if (next != null)
            {
                PoseBuffer from;
                if (_snapValid[l]) from = _snapshot[l];
                else { EvaluateState(a, cur, curN, below, ctx, _tmpB); from = _tmpB; }
                EvaluateState(a, next, nextN, below, ctx, _tmpA);
                // Smoothstep eases the fade at both ends: 0.25 gives 0.0625 * 2.5, about 0.156,
                // while 0.5 stays 0.5.
                outPose.Blend(from, _tmpA, fade * fade * (3f - 2f * fade));
                if (!PuppetPoses.IsTransparent(next)) shown = next.motionName;
            }
            else
            {
                EvaluateState(a, cur, curN, below, ctx, outPose);
                if (cur != null && !PuppetPoses.IsTransparent(cur)) shown = cur.motionName;
            }
            if (below != null)
            {
                // Layer 0 has nothing below it, so its weight is not read. Higher up, a weight of
                // 0.25 goes a quarter of the way from the lower pose to this layer's own.
                float w = a.GetLayerWeight(l);
                if (w < 1f) outPose.Blend(below, outPose, w);
            }
            _hasComposed[l] = true;
        }
        currentMotion = shown;
        Apply(n > 0 ? _composed[n - 1] : _idle);
    }

    /// <summary>
    /// Resizing keeps the buffers of layers that remain. Resetting the serials makes ApplyPose
    /// decide afresh on its next pass whether each layer needs a snapshot.
    /// </summary>
    private void EnsureLayers(int n)
    {
        if (_composed.Length == n) return;
        Array.Resize(ref _composed, n);
        Array.Resize(ref _snapshot, n);
        Array.Resize(ref _serial, n);
        Array.Resize(ref _snapValid, n);
        Array.Resize(ref _hasComposed, n);
        for (int i = 0; i < n; i++)
        {
            _composed[i] ??= new PoseBuffer();
            _snapshot[i] ??= new PoseBuffer();
            _serial[i] = int.MinValue;
        }
    }

    /// <summary>
    /// Fills dst completely on every path. A missing or transparent state copies the lower layer;
    /// on the bottom layer it plays idle instead, over three seconds when there is no state to
    /// supply a length.
    /// </summary>
    private void EvaluateState(Animator a, AnimatorState? s, float nt, PoseBuffer? below, in PoseContext ctx, PoseBuffer dst)
    {
        if (s == null || PuppetPoses.IsTransparent(s))
        {
            if (below != null) { dst.CopyFrom(below); return; }
            EvaluateMotion(PuppetPoses.IdleId, nt, s?.length ?? 3f, true, dst, ctx);
            return;
        }
        if (s.poseId < 0) PuppetPoses.Prepare(s);
        if (s.blendParameter != null)
        {
            float x = a.ParameterValue(s.blendParameter);
            // A single parameter is used as it is, so negative values clamp to 0 below. Two count
            // as the length of a vector, whatever its direction: 0.3 and 0.4 give 0.5, a blend
            // halfway.
            float amount = s.blendParameterY == null ? x : MathF.Sqrt(x * x + Sq(a.ParameterValue(s.blendParameterY)));
            amount = MathUtil.Clamp01(amount);
            // Near either end one motion is enough, which saves the second evaluation and the
            // blend.
            if (amount <= 0.001f) { EvaluateMotion(s.blendFromPose, nt, s.length, s.loop, dst, ctx); return; }
            if (amount >= 0.999f) { EvaluateMotion(s.blendToPose, nt, s.length, s.loop, dst, ctx); return; }
            EvaluateMotion(s.blendFromPose, nt, s.length, s.loop, _tmpC, ctx);
            EvaluateMotion(s.blendToPose, nt, s.length, s.loop, dst, ctx);
            dst.Blend(_tmpC, dst, amount);
            return;
        }
        EvaluateMotion(s.poseId, nt, s.length, s.loop, dst, ctx);
    }

    private static float Sq(float v) => v * v;

    private void EvaluateMotion(int poseId, float nt, float length, bool loop, PoseBuffer dst, in PoseContext ctx = default)
    {
        // Looping time wraps into 0..1 after the ambient offset is added: 0.7 with a variation of
        // 0.618 becomes 0.318. Other motions clamp, so a finished one holds its last pose.
        float t = loop ? Frac(nt + (PuppetPoses.IsAmbient(poseId) ? variation : 0f)) : MathUtil.Clamp01(nt);
        // Pose functions set only the joints they move, and some add to RootPos, so without this
        // the previous motion would leak into the new one.
        _writer.Clear();
        // The seconds are not wrapped: a normalised time of 2.5 over a length of 2 gives 5, so
        // motions that use them run on across loops.
        PuppetPoses.Evaluate(poseId, t, MathF.Max(0f, nt) * length, ctx, _writer);
        _writer.Commit(dst);
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    private PuppetWeapon HeldWeapon()
    {
        // The slot's first child takes precedence. If it is inactive the result is None, and the
        // hand itself is not searched.
        Node? held = WeaponSlot.ChildCount > 0 ? WeaponSlot.GetChild(0) : null;
        if (held == null && RightHand.ChildCount > _rightHandOwnChildren)
        {
            foreach (var c in RightHand.Children)
                if (c != WeaponSlot && c.Name != "RightFist" && c.ActiveSelf) { held = c; break; }
        }
        if (held == null || !held.ActiveSelf) return PuppetWeapon.None;
        return PuppetPoses.IsRangedName(held.Name) ? PuppetWeapon.Ranged : PuppetWeapon.Melee;
    }

    private void Apply(PoseBuffer p)
    {
        for (int i = 0; i < _joints.Length; i++)
        {
            var j = _joints[i];
            if (j.LocalRotation != p.Rot[i]) j.LocalRotation = p.Rot[i];
        }
        if (Armature.LocalPosition != p.RootPos) Armature.LocalPosition = p.RootPos;
        // HipsPos is an offset from rest: -0.42 on the built height of 0.92 puts the hips at 0.5.
        var hp = _hipsRest + p.HipsPos;
        if (Hips.LocalPosition != hp) Hips.LocalPosition = hp;
    }
}
