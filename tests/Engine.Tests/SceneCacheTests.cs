using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>The cached world poses of the scene graph: computed once per change, always what the locals say.</summary>
public class SceneCacheTests
{
    private sealed class CountingWatcher : INodeWatcher
    {
        public readonly Dictionary<Node, int> Heard = new();
        public void NodeChanged(Node node) => Heard[node] = Heard.GetValueOrDefault(node) + 1;
    }

    /// <summary>The world matrix composed from the locals up the chain, with nothing cached.</summary>
    private static Matrix4x4 Composed(Node n)
    {
        var m = Matrix4x4.Identity;
        for (var p = n; p != null; p = p.Parent) m *= p.LocalMatrix;
        return m;
    }

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 4);
    }

    private static (World w, Node a, Node b, Node c) Chain()
    {
        var w = new World { RethrowExceptions = true };
        var a = w.CreateNode("a");
        var b = w.CreateNode("b", a);
        var c = w.CreateNode("c", b);
        a.LocalPosition = new Vector3(1, 2, 3);
        b.LocalPosition = new Vector3(0, 1, 0);
        b.LocalEulerAngles = new Vector3(0, 90, 0);
        c.LocalPosition = new Vector3(0, 0, 2);
        c.LocalScale = new Vector3(2, 2, 2);
        return (w, a, b, c);
    }

    [Fact]
    public void A_parents_move_is_seen_by_cached_children_at_once()
    {
        var (_, a, b, c) = Chain();
        // read everything once so the caches are full
        var before = (c.Position, c.Rotation, c.LossyScale, c.WorldToLocal);
        Assert.Equal(new Vector3(3, 3, 3), before.Position, new Vec3Near(1e-4f));

        a.LocalPosition = new Vector3(-4, 0, 1);
        a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        a.LocalScale = new Vector3(1, 3, 1);
        b.LocalEulerAngles = new Vector3(0, 45, 10);

        foreach (var n in new[] { a, b, c })
        {
            AssertNear(Composed(n), n.LocalToWorld);
            var m = Composed(n);
            Assert.Equal(new Vector3(m.M41, m.M42, m.M43), n.Position, new Vec3Near(1e-4f));
            Assert.True(Matrix4x4.Invert(m, out var inv));
            AssertNear(inv, n.WorldToLocal);
        }
        // the world rotation: the node's own turn first, then each parent's
        var expected = Quaternion.Normalize(Quaternion.Normalize(a.LocalRotation * b.LocalRotation) * c.LocalRotation);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, c.Rotation)) > 0.99999f, $"{expected} vs {c.Rotation}");
        Assert.NotEqual(before.Rotation, c.Rotation);
        Assert.Equal(new Vector3(2, 6, 2), c.LossyScale);

        // setting a world pose goes through the cached parent pose
        c.Position = new Vector3(5, 5, 5);
        Assert.Equal(new Vector3(5, 5, 5), c.Position, new Vec3Near(1e-3f));
        AssertNear(Composed(c), c.LocalToWorld);
    }

    [Fact]
    public void A_version_read_once_differs_after_any_later_change_of_the_node_or_a_parent()
    {
        var (_, a, b, c) = Chain();
        int v0 = c.PoseVersion;
        Assert.Equal(v0, c.PoseVersion);

        a.LocalPosition += Vector3.UnitX;          // c becomes dirty
        int v1 = c.PoseVersion;                    // reading brings it up to date
        Assert.NotEqual(v0, v1);
        a.LocalPosition += Vector3.UnitX;          // a again, with b and c read or not
        b.LocalPosition += Vector3.UnitY;          // and b while c is already dirty
        int v2 = c.PoseVersion;
        Assert.NotEqual(v1, v2);
        AssertNear(Composed(c), c.LocalToWorld);

        // writing the value a node already has is no change
        a.LocalPosition = a.LocalPosition;
        b.LocalRotation = b.LocalRotation;
        c.LocalScale = c.LocalScale;
        Assert.Equal(v2, c.PoseVersion);

        // re-parenting is a change
        c.SetParent(a, true);
        Assert.NotEqual(v2, c.PoseVersion);
    }

    [Fact]
    public void Marking_stops_at_a_subtree_that_is_already_dirty()
    {
        var (_, a, b, c) = Chain();
        var watch = new CountingWatcher();
        foreach (var n in new[] { a, b, c }) n.AddWatcher(watch);
        _ = c.LocalToWorld;

        // three changes high in the chain before anyone reads: the nodes below hear of the first only
        a.LocalPosition = new Vector3(9, 0, 0);
        a.LocalPosition = new Vector3(8, 0, 0);
        a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Assert.Equal(3, watch.Heard[a]);
        Assert.Equal(1, watch.Heard[b]);
        Assert.Equal(1, watch.Heard[c]);

        // once read, the next change reaches them again
        _ = c.Position;
        a.LocalPosition = Vector3.Zero;
        Assert.Equal(2, watch.Heard[c]);
        AssertNear(Composed(c), c.LocalToWorld);
    }

    [Fact]
    public void Posing_a_puppet_marks_each_bone_once_and_the_bones_follow_the_body_in_the_same_frame()
    {
        var w = new World { RethrowExceptions = true };
        var root = PuppetBuilder.Build();
        root.SetParent(w.Root, false);
        var puppet = root.GetComponent<Puppet>()!;
        root.GetComponent<Animator>()!.Play("Run", 0, 0.3f);
        w.StepFrames(3);
        var bones = root.Descendants().ToList();
        foreach (var n in bones) _ = n.LocalToWorld;

        var watch = new CountingWatcher();
        foreach (var n in bones) n.AddWatcher(watch);
        w.StepFrames(1);
        // each node of the puppet hears at most once of the pose it got from above, plus once per write of its own
        // (a joint's rotation, and the armature's and hips' positions): a walk into every child at every written
        // bone would reach a part on the hand once per joint above it
        var joints = new HashSet<Node>
        {
            puppet.Armature, puppet.Hips, puppet.Spine, puppet.Neck, puppet.Head,
            puppet.LeftUpperArm, puppet.LeftLowerArm, puppet.LeftHand, puppet.RightUpperArm, puppet.RightLowerArm, puppet.RightHand,
            puppet.LeftUpperLeg, puppet.LeftLowerLeg, puppet.LeftFoot, puppet.RightUpperLeg, puppet.RightLowerLeg, puppet.RightFoot,
        };
        Assert.True(watch.Heard.Count > 10, "the run pose moves the bones");
        foreach (var (node, heard) in watch.Heard)
        {
            int own = node == puppet.Armature || node == puppet.Hips ? 2 : joints.Contains(node) ? 1 : 0;
            Assert.True(heard <= own + 1, $"{node.Name} heard {heard} times");
        }
        Assert.Equal(1, watch.Heard[puppet.RightHand.Children[0]]);
        foreach (var n in bones) AssertNear(Composed(n), n.LocalToWorld);

        // the body moves: the hand is found where the new pose puts it, before any frame runs
        var hand = puppet.RightHand;
        var handBefore = hand.Position;
        root.Position += new Vector3(3, 0, -2);
        Assert.Equal(handBefore + new Vector3(3, 0, -2), hand.Position, new Vec3Near(1e-4f));
    }

    [Fact]
    public void Queries_see_a_parents_move_a_layer_change_and_a_trigger_switch_in_the_same_frame()
    {
        var w = PhysicsScene.NewWorld();
        var holder = w.CreateNode("holder");
        var box = PhysicsScene.Box(w, "box", new Vector3(0, 0, 0), Vector3.One);
        box.SetParent(holder, true);
        var col = box.GetComponent<BoxCollider>()!;
        w.StepFrames(1);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));

        holder.Position = new Vector3(20, 0, 0);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.True(Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(col, hit.Collider);

        int other = LayerMask.NameToLayer("CacheTestLayer");
        int mask = 1 << other;
        Assert.False(Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, 10f, mask));
        box.Layer = other;
        Assert.True(Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, 10f, mask));
        Assert.False(Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, 10f, 1));

        col.IsTrigger = true;
        Assert.False(Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, 10f, mask, hitTriggers: false));
        Assert.True(Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, 10f, mask, hitTriggers: true));
        col.Size = new Vector3(1, 1, 30);
        Assert.Single(Physics.OverlapSphere(new Vector3(20, 0, 14), 0.2f, mask));
    }
}

/// <summary>Vectors equal within a tolerance.</summary>
internal sealed class Vec3Near : IEqualityComparer<Vector3>
{
    private readonly float _eps;
    public Vec3Near(float eps) { _eps = eps; }
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _eps;
    public int GetHashCode(Vector3 v) => 0;
}
