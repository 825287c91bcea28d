/*
 * Tests a procedurally posed humanoid figure: its bone tree, its poses and the way the animator's
 * states drive them. Spawn builds a figure in a small world, and a test then either steps the
 * world, so that time and fades advance, or calls Play at a chosen normalized time followed by
 * PoseNow, which poses the bones without a step. Expected poses come from SampleBone, which is
 * asked for one bone of a named motion at a given time. Results are compared as angles between
 * rotations or as heights above the ground at y 0.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class PuppetTests
{
    /// <summary>
    /// One frame at 60 steps a second; loops that step by it turn frame counts into time, so 42
    /// frames are 0.7 s.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// With no controller given, the builder must supply one that knows the state names used below,
    /// such as "Run" and "Victory", and has an action layer at index 1.
    /// </summary>
    private static (World world, Node node, Animator animator, Puppet puppet) Spawn(AnimatorController? controller = null)
    {
        var w = new World(3) { RethrowExceptions = true };
        var node = PuppetBuilder.Build(new PuppetLook { Number = "58" }, controller);
        node.SetParent(w.Root, false);
        return (w, node, node.GetComponent<Animator>()!, node.GetComponent<Puppet>()!);
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The cap
        // at 1 stops rounding from pushing Acos out of its domain and giving NaN. A dot of 0.7071,
        // for example, gives 45 degrees doubled, so 90.
        float d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(d) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void Named_bones_exist_and_the_figure_stands_on_the_ground_facing_forward()
    {
        var (w, node, animator, puppet) = Spawn();
        w.Step(Dt);
        foreach (var name in new[] { "Hips", "Spine", "Neck", "Head", "Hair", "LeftUpperArm", "LeftLowerArm", "LeftHand",
                     "RightUpperArm", "RightLowerArm", "RightHand", "WeaponSlot", "LeftUpperLeg", "LeftLowerLeg",
                     "LeftFoot", "RightUpperLeg", "RightLowerLeg", "RightFoot" })
            Assert.NotNull(node.FindDeep(name));
        Assert.Same(node.FindDeep("RightHand"), node.FindDeep("WeaponSlot")!.Parent);
        Assert.Same(node.FindDeep("Head"), node.FindDeep("Hair")!.Parent);
        Assert.Same(node.FindDeep("RightHand"), animator.GetBoneTransform(HumanBodyBones.RightHand));
        Assert.Same(puppet.Head, puppet.GetBone(HumanBodyBones.Head));
        Assert.True(animator.isHuman);

        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var r in node.GetComponentsInChildren<ShapeRenderer>())
        {
            // Half the Y scale stands for half the height, ignoring any turn of the shape. That is
            // close enough for an upright figure, which is why the ranges leave some slack.
            var p = r.Node.Position; var s = r.Node.LossyScale;
            top = MathF.Max(top, p.Y + s.Y / 2);
            bottom = MathF.Min(bottom, p.Y - s.Y / 2);
        }
        Assert.InRange(top, 1.7f, 1.9f);
        Assert.InRange(bottom, -0.02f, 0.05f);
        // the face is on the +Z side of the head, the right hand on +X
        Assert.True(node.FindDeep("Nose")!.Position.Z > puppet.Head.Position.Z + 0.1f);
        // Facing +Z with the right hand on +X and Y up is the left-handed convention; a mirrored
        // build would fail here.
        Assert.True(puppet.RightHand.Position.X > 0.2f && puppet.LeftHand.Position.X < -0.2f);
        Assert.NotNull(node.FindDeep("BadgeBack")!.GetComponent<PuppetBadge>());
    }

    [Theory]
    [InlineData("Dead", true)]
    [InlineData("Death", true)]
    [InlineData("KO", true)]
    [InlineData("LayDown", true)]
    [InlineData("Falling 2", true)]
    [InlineData("Defeat", true)]
    [InlineData("FallingDeath", true)]
    [InlineData("Die", true)]
    [InlineData("Idle", false)]
    [InlineData("Victory", false)]
    [InlineData("Sad", false)]
    [InlineData("Draw", false)]
    [InlineData("Pull", false)]
    [InlineData("Fighting Idle", false)]
    public void Lying_poses_put_the_head_near_the_ground(string state, bool lying)
    {
        var (w, _, animator, puppet) = Spawn();
        w.Step(Dt);
        animator.CrossFadeInFixedTime(state, 0.1f);
        // Long enough for the 0.1 s fade to end and for a falling motion to reach its final pose
        // before heights are read.
        w.StepSeconds(2.5f);
        // The point lies 0.12 above the head bone along the head's own axis, so it swings round
        // with the head when the figure lies down.
        float head = puppet.Head.TransformPoint(new Vector3(0, 0.12f, 0)).Y;
        float hips = puppet.Hips.Position.Y;
        if (lying)
        {
            Assert.InRange(head, 0.0f, 0.35f);
            Assert.InRange(hips, 0.0f, 0.35f);
        }
        else
        {
            Assert.True(head > 1.1f, $"head at {head}");
            Assert.True(hips > 0.5f, $"hips at {hips}");
        }
    }

    [Fact]
    public void Run_swings_the_legs_in_opposite_phase()
    {
        var (w, _, animator, puppet) = Spawn();
        animator.Play("Run");
        w.Step(Dt);
        var left = new List<Quaternion>();
        var right = new List<Quaternion>();
        for (int i = 0; i < 42; i++)           // one 0.7 s stride
        {
            w.Step(Dt);
            left.Add(puppet.LeftUpperLeg.LocalRotation);
            right.Add(puppet.RightUpperLeg.LocalRotation);
        }
        float spread = 0f;
        // Measured from the first sample and not between the two extremes, so the result can
        // understate the full swing but can't overstate it.
        foreach (var q in left) spread = MathF.Max(spread, Angle(left[0], q));
        Assert.True(spread > 60f, $"thigh swings only {spread} degrees");
        // when the left thigh is furthest forward the right one is behind it
        int front = 0;
        // Finds the frame where the left thigh reaches furthest forward; the right thigh is then
        // read at that same frame.
        for (int i = 0; i < left.Count; i++)
            if (Forward(left[i]) > Forward(left[front])) front = i;
        Assert.True(Forward(right[front]) < Forward(left[front]) - 0.5f);
    }

    /// <summary>
    /// Turns the hanging direction by the thigh's local rotation and takes Z: 0 when the leg hangs
    /// straight, 0.5 when it is raised 30 degrees forward, negative when it is behind. Being local,
    /// it leaves out any turn of the hips.
    /// </summary>
    private static float Forward(Quaternion thigh) => Vector3.Transform(-Vector3.UnitY, thigh).Z;

    [Fact]
    public void Cross_fade_blends_between_the_two_poses()
    {
        var (w, _, animator, puppet) = Spawn();
        w.StepFrames(10);
        var from = puppet.RightUpperArm.LocalRotation;
        animator.CrossFadeInFixedTime("Victory", 1f);
        // Half of the 1 s fade, so the arm should be well away from both end poses.
        w.StepSeconds(0.5f);
        Assert.True(animator.IsInTransition(0));
        var mid = puppet.RightUpperArm.LocalRotation;
        var next = animator.GetNextAnimatorStateInfo(0);
        // The target is sampled at the time the incoming state has reached by now, since that is
        // the pose being blended in on this frame.
        var to = puppet.SampleBone("Victory", next.normalizedTime, HumanBodyBones.RightUpperArm, next.loop, next.length);

        float whole = Angle(from, to), a = Angle(from, mid), b = Angle(mid, to);
        Assert.True(whole > 90f, $"arms should go up, {whole}");
        Assert.True(a > 0.25f * whole && b > 0.25f * whole, $"{a} + {b} of {whole}");
        // Angles between rotations obey the triangle inequality, so the two parts add up to the
        // whole only on the shortest arc. With a whole of 120, a midpoint at 60 and 60 passes,
        // while a detour gives a larger sum. The 2 degrees allow for the outgoing pose moving
        // during the fade.
        Assert.InRange(a + b, whole - 2f, whole + 2f);   // on the way from one to the other

        // This brings the total to 1.1 s, just past the fade, so the old state should have no
        // weight left in the pose.
        w.StepSeconds(0.6f);
        Assert.Equal("Victory", puppet.currentMotion);
        var now = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(Angle(puppet.RightUpperArm.LocalRotation,
            puppet.SampleBone("Victory", now.normalizedTime, HumanBodyBones.RightUpperArm, now.loop, now.length)) < 0.5f);
    }

    [Fact]
    public void Four_dances_differ()
    {
        var (_, _, _, puppet) = Spawn();
        var bones = new[] { HumanBodyBones.RightUpperArm, HumanBodyBones.LeftUpperArm, HumanBodyBones.Hips, HumanBodyBones.Spine, HumanBodyBones.LeftUpperLeg };
        var dances = new[] { "Dance1", "Dance2", "Dance3", "Dance4" };
        for (int i = 0; i < dances.Length; i++)
            for (int j = i + 1; j < dances.Length; j++)
            {
                float sum = 0f;
                // Each pair is compared at 16 evenly spaced phases over five bones, which makes 80
                // angles. Their mean must pass 10 degrees, so two dances may share some poses but
                // not most of their movement.
                for (int k = 0; k < 16; k++)
                    foreach (var b in bones)
                        sum += Angle(puppet.SampleBone(dances[i], k / 16f, b), puppet.SampleBone(dances[j], k / 16f, b));
                Assert.True(sum / (16 * bones.Length) > 10f, $"{dances[i]} and {dances[j]} look alike");
            }
    }

    /// <summary>
    /// "Xyzzy" is a valid state of the controller that the puppet has no motion for. The pose falls
    /// back to idle, while currentMotion still reports the state's real name.
    /// </summary>
    [Fact]
    public void Unknown_state_is_posed_like_idle()
    {
        var c = new AnimatorController("custom");
        c.AddState("Idle", 3f, true);
        c.AddState("Xyzzy", 3f, true);
        var (w, _, animator, puppet) = Spawn(c);
        animator.Play("Xyzzy", 0, 0.3f);
        puppet.PoseNow();
        // Loop and length repeat what AddState was given, so both samples refer to the same moment
        // of the motion.
        var expected = puppet.SampleBone("Idle", 0.3f, HumanBodyBones.RightUpperArm, true, 3f);
        Assert.True(Angle(expected, puppet.RightUpperArm.LocalRotation) < 0.01f);
        Assert.Equal("Xyzzy", puppet.currentMotion);
    }

    [Fact]
    public void Action_layer_overrides_the_base_and_empty_shows_it_again()
    {
        var (w, _, animator, puppet) = Spawn();
        animator.Play("Run");
        w.StepFrames(5);
        animator.Play("Hit2", 1);               // right cross on the action layer
        w.StepSeconds(0.2f);
        var cur = animator.GetCurrentAnimatorStateInfo(1);
        // The state's own time on layer 1 is used, not 0.2 s, so the check doesn't depend on how
        // the length maps to normalized time.
        var cross = puppet.SampleBone("Hit2", cur.normalizedTime, HumanBodyBones.RightUpperArm, false, cur.length);
        Assert.True(Angle(cross, puppet.RightUpperArm.LocalRotation) < 0.5f);
        Assert.Equal("Hit2", puppet.currentMotion);

        w.StepSeconds(1f);                      // the punch ends and the layer goes back to "Empty"
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Empty"));
        var run = animator.GetCurrentAnimatorStateInfo(0);
        // The pose is compared at the time layer 0 reports now, so the check holds wherever the
        // stride happens to be.
        var runPose = puppet.SampleBone("Run", run.normalizedTime, HumanBodyBones.LeftUpperLeg, true, run.length);
        Assert.True(Angle(runPose, puppet.LeftUpperLeg.LocalRotation) < 0.5f);
        Assert.Equal("Run", puppet.currentMotion);
    }

    [Fact]
    public void Disabled_animator_leaves_the_bones_alone()
    {
        var (w, _, animator, puppet) = Spawn();
        animator.Play("Run");
        w.StepFrames(7);
        var pose = puppet.LeftUpperLeg.LocalRotation;
        animator.enabled = false;                // limp: physics takes over the bones
        puppet.LeftUpperLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        w.StepFrames(7);
        // Exact equality is intended: a single write to this bone during the seven frames would be
        // likely to change it.
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f), puppet.LeftUpperLeg.LocalRotation);
        animator.enabled = true;
        w.StepFrames(2);
        Assert.NotEqual(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f), puppet.LeftUpperLeg.LocalRotation);
        Assert.NotEqual(default, pose);
    }

    [Fact]
    public void Every_humanoid_state_keeps_the_bones_finite()
    {
        var (_, _, animator, puppet) = Spawn();
        // The times cover the start, two points inside, the exact end and 2.5 lengths, so both
        // looping and holding past the end are reached.
        foreach (var name in AnimatorController.HumanoidStateNames)
            foreach (var t in new[] { 0f, 0.37f, 0.81f, 1f, 2.5f })
            {
                animator.Play(name, 0, t);
                puppet.PoseNow();
                foreach (var r in puppet.Renderers)
                {
                    var p = r.Node.Position;
                    Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{name}@{t}");
                    // The figure stands at the world origin, so this distance also catches limbs
                    // flung far away by values that are still finite.
                    Assert.True(p.Length() < 3.5f, $"{name}@{t}: {r.Node.Name} at {p}");
                }
            }
    }
    /// <summary>
    /// Gives the lowest height among the bone origins and the skull top. Origins lie inside the
    /// limbs and not on their surface, so callers allow a few centimetres below zero.
    /// </summary>
    private static float LowestBone(Puppet p)
    {
        // The head's origin is at its lower end, so the top of the skull has to be added for poses
        // in which the figure is upside down.
        float m = p.Head.TransformPoint(new Vector3(0, 0.25f, 0)).Y;   // the top of the skull
        foreach (var n in new[] { p.Hips, p.Spine, p.Neck, p.Head, p.LeftUpperArm, p.LeftLowerArm, p.LeftHand, p.RightUpperArm,
                     p.RightLowerArm, p.RightHand, p.LeftUpperLeg, p.LeftLowerLeg, p.LeftFoot, p.RightUpperLeg, p.RightLowerLeg, p.RightFoot })
            m = MathF.Min(m, n.Position.Y);
        return m;
    }

    [Fact]
    public void Rolling_goes_head_over_heels_on_the_ground_and_ends_standing()
    {
        var (_, _, animator, puppet) = Spawn();
        float headBelowHips = float.MinValue;
        for (int i = 0; i <= 40; i++)
        {
            // Scaling by 0.999 keeps the last sample just short of 1, so the end of the roll is
            // read and not whatever follows it.
            animator.Play("Rolling", 0, i / 40f * 0.999f);
            puppet.PoseNow();
            float low = LowestBone(puppet);
            // The two limits together keep the body in contact with the ground at all 41 samples,
            // neither sinking into it nor lifting off.
            Assert.True(low >= -0.05f, $"sinks to {low} at {i / 40f}");
            Assert.True(low < 0.35f, $"floats at {low} at {i / 40f}");
            float head = puppet.Head.TransformPoint(new Vector3(0, 0.12f, 0)).Y;
            // Samples 16 to 24 cover roughly 0.4 to 0.6 of the roll, where the body should be
            // inverted; the largest drop of the head below the hips is kept.
            if (i >= 16 && i <= 24) headBelowHips = MathF.Max(headBelowHips, puppet.Hips.Position.Y - head);
        }
        Assert.True(headBelowHips > 0.3f, $"the head stays above the hips mid-roll ({headBelowHips})");

        animator.Play("Rolling", 0, 0.999f);
        puppet.PoseNow();
        float endHead = puppet.Head.TransformPoint(new Vector3(0, 0.12f, 0)).Y;
        Assert.True(endHead > puppet.Hips.Position.Y + 0.5f && endHead > 1.4f, $"not standing at the end: head {endHead}");
    }

    [Fact]
    public void Flip_turns_over_in_the_air_and_lands_on_the_feet()
    {
        var (_, _, animator, puppet) = Spawn();
        float peak = 0f; bool upsideDown = false;
        for (int i = 0; i <= 40; i++)
        {
            animator.Play("Flip", 0, i / 40f);
            puppet.PoseNow();
            Assert.True(LowestBone(puppet) >= -0.05f, $"sinks at {i / 40f}");
            float head = puppet.Head.TransformPoint(new Vector3(0, 0.12f, 0)).Y;
            // One inverted sample is enough, since the figure is upright again for the start and
            // the landing.
            if (head < puppet.Hips.Position.Y - 0.2f) upsideDown = true;
            peak = MathF.Max(peak, puppet.Hips.Position.Y);
        }
        Assert.True(upsideDown);
        // The lower limit shows that the hips really leave standing height, and the upper one
        // keeps the jump believable.
        Assert.InRange(peak, 1.3f, 2.0f);
        animator.Play("Flip", 0, 1f);
        puppet.PoseNow();
        Assert.InRange(LowestBone(puppet), -0.02f, 0.1f);
        Assert.True(puppet.Head.TransformPoint(new Vector3(0, 0.12f, 0)).Y > 1.5f);
    }
}
