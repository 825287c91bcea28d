/*
 * Exercises character joints through their life: made while the world steps, let go when broken,
 * disabled or disposed, and made again afterwards. Most scenes come from two helpers, one building
 * a single box body and the other hanging a bar from a kinematic hook. The tests step the world so
 * the joint can take hold, disturb the bodies, then judge by the pivot gap, by positions and by
 * whether the joint reports itself made. A second class checks that ignored collider pairs
 * disappear with their colliders, including pairs that joints bring about.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class PhysicsJointTests
{
    /// <summary>A box body at <paramref name="pos"/>, kinematic or not.</summary>
    private static Rigidbody Link(World w, string name, Vector3 pos, bool kinematic, Node? parent = null, Vector3? size = null)
    {
        // Without a parent the node is created directly in the world. Position acts as a world
        // position even under a parent: the chain test gives links y 6 below a holder that is
        // itself at y 6.
        var n = parent == null ? w.CreateNode(name) : new Node(name, parent);
        n.Position = pos;
        n.AddComponent<BoxCollider>().Size = size ?? new Vector3(0.2f, 1f, 0.2f);
        return n.AddComponent(new Rigidbody { IsKinematic = kinematic });
    }

    /// <summary>A 1-unit bar hanging from a kinematic hook by a joint at its top end.</summary>
    private static (Rigidbody hook, Rigidbody bar, CharacterJoint joint) Pendulum(World w, float swing = 0f)
    {
        var hook = Link(w, "hook", new Vector3(0, 5, 0), kinematic: true, size: new Vector3(0.2f, 0.2f, 0.2f));
        var bar = Link(w, "bar", new Vector3(0, 4.5f, 0), kinematic: false);
        // The bar is 1 high and centred at y 4.5, so the anchor 0.5 up its own axis lands at y 5,
        // the hook's centre. A swing of 0 leaves the joint free, not locked.
        var joint = bar.Node.AddComponent(new CharacterJoint { connectedBody = hook, anchor = new Vector3(0, 0.5f, 0), axis = -Vector3.UnitY, swingLimit = swing });
        return (hook, bar, joint);
    }

    [Fact]
    public void A_body_held_by_a_joint_hangs_from_its_pivot_instead_of_falling()
    {
        var w = PhysicsScene.NewWorld();
        var (_, bar, joint) = Pendulum(w);
        // The loose body is the control: same size, height and push but no joint, so its fall
        // shows that the joint is what holds the bar.
        var loose = Link(w, "loose", new Vector3(3, 4.5f, 0), kinematic: false);
        // a push sideways: the held bar swings about the pivot, the loose one flies off and falls
        w.StepFrames(2);
        bar.Velocity = new Vector3(2, 0, 0);
        loose.Velocity = new Vector3(2, 0, 0);
        w.StepSeconds(2f);

        Assert.True(joint.IsMade);
        Assert.True(joint.PivotGap < 0.05f, $"pivot gap {joint.PivotGap}");
        var top = bar.Node.TransformPoint(new Vector3(0, 0.5f, 0));
        Assert.True(Vector3.Distance(top, new Vector3(0, 5, 0)) < 0.05f, $"top end at {top}");
        // The bar's centre is half a length from the pivot at whatever angle it swings, so
        // distance is checked here and not height.
        Assert.InRange(Vector3.Distance(bar.Node.Position, new Vector3(0, 5, 0)), 0.45f, 0.55f);
        Assert.True(loose.Node.Position.Y < -5f, $"the loose body falls ({loose.Node.Position.Y})");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(0f)]
    public void A_swing_limit_holds_the_axis_within_its_angle(float limit)
    {
        var w = PhysicsScene.NewWorld();
        var (_, bar, _) = Pendulum(w, limit);
        w.StepFrames(2);
        bar.Velocity = new Vector3(4, 0, 0);
        // The widest angle over two seconds is kept because the bar swings back, and its final
        // angle would say little about the limit.
        float widest = 0f;
        for (int i = 0; i < 120; i++)
        {
            w.Step(1f / 60f);
            var down = bar.Node.TransformDirection(-Vector3.UnitY);
            widest = MathF.Max(widest, MathUtil.Angle(down, -Vector3.UnitY));
        }
        // For a limit of 20 the widest angle must lie between 14 and 26. The lower bound proves
        // that the push really drove the bar to its limit, and the free case must pass 35 with the
        // same push.
        if (limit > 0f) Assert.InRange(widest, limit - 6f, limit + 6f);
        else Assert.True(widest > 35f, $"a free joint swings wide ({widest})");
    }

    [Fact]
    public void Kinematic_links_follow_their_nodes_and_fall_together_as_a_chain_once_released()
    {
        var w = PhysicsScene.NewWorld();
        PhysicsScene.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var holder = w.CreateNode("holder");
        holder.Position = new Vector3(0, 6, 0);
        var links = new List<Rigidbody>();
        var joints = new List<CharacterJoint>();
        for (int i = 0; i < 8; i++)
        {
            // Links are 0.5 long and 0.5 apart, so they touch end to end. Link 1 is centred at x
            // 0.5, and its anchor of -0.25 falls at x 0.25, the right end of link 0.
            var rb = Link(w, "link" + i, new Vector3(i * 0.5f, 6, 0), kinematic: true, parent: holder, size: new Vector3(0.5f, 0.1f, 0.1f));
            rb.Node.Layer = 9;
            links.Add(rb);
            if (i > 0) joints.Add(rb.Node.AddComponent(new CharacterJoint { connectedBody = links[i - 1], anchor = new Vector3(-0.25f, 0, 0) }));
        }
        // All links share layer 9, so this keeps any two of them from colliding, not just jointed
        // neighbours, while they still land on the floor.
        Physics.IgnoreLayerCollision(9, 9);
        // carried along by their parent while kinematic: the joints wait, nothing drifts or blows up
        for (int i = 0; i < 60; i++)
        {
            holder.Position += new Vector3(0, 0, 0.05f);
            w.Step(1f / 60f);
        }
        // Sixty steps of 0.05 carry the holder 3 units along z, and each link must match that to
        // two decimals.
        Assert.All(links, l => Assert.Equal(3f, l.Node.Position.Z, 2));
        Assert.All(joints, j => Assert.True(j.IsMade));

        // All links are released before the next step, so no link is left kinematic to hold up the
        // rest.
        foreach (var l in links) l.IsKinematic = false;
        w.StepSeconds(3f);
        Assert.All(links, l => Assert.InRange(l.Node.Position.Y, 0f, 0.4f));
        Assert.All(joints, j => Assert.True(j.PivotGap < 0.06f, $"pivot gap {j.PivotGap}"));
    }

    [Fact]
    public void A_broken_joint_lets_go_and_a_mended_one_is_made_again()
    {
        var w = PhysicsScene.NewWorld();
        var (_, bar, joint) = Pendulum(w);
        w.StepSeconds(0.5f);
        Assert.True(joint.IsMade);
        joint.Broken = true;
        // The flag takes effect at once: the joint reports itself unmade before the world steps
        // again.
        Assert.False(joint.IsMade);
        w.StepSeconds(1f);
        Assert.True(bar.Node.Position.Y < 1f, $"the bar falls once the joint is broken ({bar.Node.Position.Y})");

        // mended and put back where it hung
        joint.Broken = false;
        // The bar is held kinematic while it is put back upright with its top at the hook. The
        // three frames let the world step in that pose before the bar has to hang on the joint
        // again.
        bar.IsKinematic = true;
        bar.Node.Position = new Vector3(0, 4.5f, 0);
        bar.Node.Rotation = Quaternion.Identity;
        w.StepFrames(3);
        bar.IsKinematic = false;
        w.StepSeconds(1f);
        Assert.True(joint.IsMade);
        Assert.InRange(bar.Node.Position.Y, 4.4f, 4.6f);
    }

    [Fact]
    public void A_joint_is_made_again_when_its_bodies_come_back_after_their_node_was_disabled()
    {
        var w = PhysicsScene.NewWorld();
        var root = w.CreateNode("root");
        var hook = Link(w, "hook", new Vector3(0, 5, 0), kinematic: true, parent: root, size: new Vector3(0.2f, 0.2f, 0.2f));
        var bar = Link(w, "bar", new Vector3(0, 4.5f, 0), kinematic: false, parent: root);
        var joint = bar.Node.AddComponent(new CharacterJoint { connectedBody = hook, anchor = new Vector3(0, 0.5f, 0) });
        w.StepSeconds(0.5f);
        Assert.True(joint.IsMade);

        root.SetActive(false);
        // Disabling the parent unmakes the joint without a step. The bar is then reset to its
        // hanging pose while inactive, so the pivots meet when the bodies return.
        Assert.False(joint.IsMade);
        w.StepFrames(5);
        bar.Node.Position = new Vector3(0, 4.5f, 0);
        bar.Node.Rotation = Quaternion.Identity;
        root.SetActive(true);
        w.StepSeconds(1.5f);
        Assert.True(joint.IsMade);
        Assert.InRange(bar.Node.Position.Y, 4.4f, 4.6f);
        Assert.True(joint.PivotGap < 0.05f);
    }

    [Fact]
    public void A_world_disposed_under_its_joints_leaves_them_quiet()
    {
        var w = PhysicsScene.NewWorld();
        var (_, _, joint) = Pendulum(w);
        w.StepSeconds(0.2f);
        Assert.True(joint.IsMade);
        w.Dispose();
        Assert.False(joint.IsMade);
        // Changing the joint after its world is gone must neither throw nor make it again.
        joint.Broken = true;
        Assert.False(joint.IsMade);
    }
}

/// <summary>Pairs of colliders that ignore each other (the limbs of a joint, code's own pairs) go with their
/// colliders: a long run that builds and destroys ragdolls day after day keeps none of them.</summary>
public class IgnoredPairTests
{
    [Fact]
    public void A_destroyed_collider_is_forgotten_by_those_that_ignored_it()
    {
        var w = PhysicsScene.NewWorld();
        var a = PhysicsScene.Box(w, "a", Vector3.Zero, Vector3.One).GetComponent<BoxCollider>()!;
        var b = PhysicsScene.Box(w, "b", Vector3.One, Vector3.One).GetComponent<BoxCollider>()!;
        var c = PhysicsScene.Box(w, "c", -Vector3.One, Vector3.One).GetComponent<BoxCollider>()!;
        Physics.IgnoreCollision(a, b);
        Physics.IgnoreCollision(c, a);
        Physics.IgnoreCollision(b, c);
        // Each pair is asked for in the opposite order to the one it was set in, since ignoring
        // works both ways.
        Assert.True(Physics.GetIgnoreCollision(b, a) && Physics.GetIgnoreCollision(a, c) && Physics.GetIgnoreCollision(c, b));
        w.Step(1f / 60f);
        World.DestroyNode(a.Node);
        w.Step(1f / 60f);
        Assert.False(Physics.GetIgnoreCollision(b, a));
        Assert.False(Physics.GetIgnoreCollision(c, a));
        Assert.True(Physics.GetIgnoreCollision(b, c), "the pair without the destroyed collider stays");
        // Having lost a, b and c each hold just one partner, the other.
        Assert.Single(b.IgnoredWith!);
        Assert.Single(c.IgnoredWith!);
        Physics.IgnoreCollision(c, b, false);
        // Lifting the last ignore leaves an empty collection, not null, unlike a destroyed
        // collider, whose collection is expected to be null.
        Assert.Empty(b.IgnoredWith!);
        Assert.False(Physics.GetIgnoreCollision(b, c));
    }

    [Fact]
    public void Ragdolls_built_and_destroyed_day_after_day_leave_no_pairs_behind()
    {
        var w = PhysicsScene.NewWorld();
        var floor = PhysicsScene.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).GetComponent<BoxCollider>()!;
        for (int day = 0; day < 50; day++)
        {
            var root = w.CreateNode("Ragdoll" + day);
            Rigidbody? above = null;
            for (int k = 0; k < 6; k++)
            {
                var n = new Node("Limb" + k, root) { Position = new Vector3(0, 3 - k * 0.5f, 0) };
                n.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.5f, 0.2f);
                var rb = n.AddComponent<Rigidbody>();
                if (above != null) n.AddComponent(new CharacterJoint { connectedBody = above, anchor = new Vector3(0, 0.25f, 0) });
                above = rb;
            }
            w.StepFrames(30);
            // The colliders are collected before the destroy so they can still be inspected after
            // it. The check for a non-empty collection keeps the later null check from passing
            // merely because no pair ever existed.
            var limbs = root.GetComponentsInChildren<BoxCollider>();
            Assert.Contains(limbs, l => l.IgnoredWith is { Count: > 0 });
            World.DestroyNode(root);
            w.StepFrames(1);
            Assert.All(limbs, l => Assert.Null(l.IgnoredWith));
        }
        // The floor was never part of an ignored pair, so its collection must not even have been
        // created.
        Assert.Null(floor.IgnoredWith);
    }
}
