/*
 * Checks the count of ignored collider pairs that the physics system keeps, first for pairs set by
 * hand and then for pairs that come with character joints. Both tests step the world after each
 * change to the scene, then read the count or ask about a pair. The second test repeats build,
 * step and destroy in one world, so that a leftover from any round would show.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Pairs of colliders that ignore each other: the ignore lasts while both live (a collider switched off
/// and on again still ignores its partner), and goes with a destroyed collider, so worlds that build and destroy
/// ragdolls for hours keep no pairs of colliders long gone.</summary>
public class PhysicsIgnoredPairsTests
{
    [Fact]
    public void An_ignored_pair_survives_a_switch_off_and_goes_when_one_of_its_colliders_is_destroyed()
    {
        var w = PhysicsScene.NewWorld();
        var a = PhysicsScene.Box(w, "a", Vector3.Zero, Vector3.One).GetComponent<BoxCollider>()!;
        var b = PhysicsScene.Box(w, "b", new Vector3(3, 0, 0), Vector3.One).GetComponent<BoxCollider>()!;
        var c = PhysicsScene.Box(w, "c", new Vector3(6, 0, 0), Vector3.One).GetComponent<BoxCollider>()!;
        w.StepFrames(1);
        Physics.IgnoreCollision(a, b);
        Physics.IgnoreCollision(a, c);
        var sys = w.GetSystem<PhysicsSystem>();
        Assert.Equal(2, sys.IgnoredPairCount);

        a.Node.SetActive(false);
        w.StepFrames(1);
        a.Node.SetActive(true);
        w.StepFrames(1);
        Assert.True(Physics.GetIgnoreCollision(a, b), "switched off and on, a still ignores b");

        // Lifting the ignore takes the pair a and c out at once, with no step. Only a and b
        // remains, so destroying b must bring the count from 1 to 0.
        Physics.IgnoreCollision(a, c, false);
        Assert.Equal(1, sys.IgnoredPairCount);
        World.DestroyNode(b.Node);
        w.StepFrames(1);
        Assert.Equal(0, sys.IgnoredPairCount);
        Assert.False(Physics.GetIgnoreCollision(a, c));
    }

    [Fact]
    public void Ragdolls_built_and_destroyed_over_and_over_leave_no_ignored_pairs_behind()
    {
        var w = PhysicsScene.NewWorld();
        var sys = w.GetSystem<PhysicsSystem>();
        int most = 0;
        for (int round = 0; round < 30; round++)
        {
            var root = w.CreateNode("doll" + round);
            Rigidbody? above = null;
            for (int i = 0; i < 4; i++)
            {
                var limb = new Node("limb" + i, root) { Position = new Vector3(0, 4 - i, 0) };
                limb.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.9f, 0.2f);
                var rb = limb.AddComponent(new Rigidbody());
                if (above != null) limb.AddComponent(new CharacterJoint { connectedBody = above, anchor = new Vector3(0, 0.5f, 0) });
                above = rb;
            }
            w.StepFrames(3);
            // The peak is read while the doll is alive, which proves that pairs existed before the
            // zero check at the end.
            most = Math.Max(most, sys.IgnoredPairCount);
            World.DestroyNode(root);
            w.StepFrames(1);
        }
        // Four limbs have three joints, one pair each. If pairs piled up over the 30 rounds, the
        // peak would pass 3.
        Assert.Equal(3, most);
        Assert.Equal(0, sys.IgnoredPairCount);
    }
}
