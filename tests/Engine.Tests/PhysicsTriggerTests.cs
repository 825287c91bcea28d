/*
 * Checks which trigger callbacks arrive, at which nodes and how often, when movers, static
 * colliders, child colliders and nav agents overlap a trigger. The scenes come from PhysicsScene,
 * and a ContactLog on the nodes of interest records each callback as text that the tests count by
 * prefix. Since enter and exit are events while stay repeats, the logs are added before the first
 * step and exact counts are expected only for enter and exit.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class PhysicsTriggerTests
{
    /// <summary>
    /// Each name selects another way of moving in the test below: by node position, by velocity or
    /// by CharacterController.Move.
    /// </summary>
    public static IEnumerable<object[]> Movers => new[] { new object[] { "kinematic" }, new object[] { "dynamic" }, new object[] { "controller" } };

    [Theory]
    [MemberData(nameof(Movers))]
    public void A_mover_passing_through_a_trigger_box_enters_once_and_exits_once(string kind)
    {
        var w = PhysicsScene.NewWorld();
        var gate = PhysicsScene.Box(w, "gate", new Vector3(0, 0, 5), new Vector3(4, 4, 1), trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var mover = w.CreateNode("runner");
        var moverLog = mover.AddComponent<ContactLog>();
        Rigidbody? rb = null;
        CharacterController? cc = null;
        if (kind == "controller")
        {
            cc = mover.AddComponent<CharacterController>();
            cc.Radius = 0.4f; cc.Height = 1.6f;
        }
        else
        {
            mover.AddComponent<SphereCollider>().Radius = 0.4f;
            rb = mover.AddComponent<Rigidbody>();
            rb.IsKinematic = kind == "kinematic";
            // Without this the dynamic mover would fall about 4.9 units in the second it takes to
            // reach the gate, and pass below it.
            rb.UseGravity = false;
        }
        // The pattern is also false when rb is null, which is the controller case, so only the
        // dynamic mover gets a velocity.
        if (rb is { IsKinematic: false }) rb.Velocity = new Vector3(0, 0, 5);

        int inside = 0;
        // 180 frames of 1/60 s are 3 seconds, or 15 units at speed 5, which carries each kind well
        // past the gate at z = 5.
        for (int f = 0; f < 180; f++)
        {
            if (rb is { IsKinematic: true }) mover.Position += new Vector3(0, 0, 5f / 60f);
            if (cc != null) cc.Move(new Vector3(0, 0, 5f / 60f));
            w.Step(1f / 60f);
            // Counts the frames that end between enter and exit, which measures how long the
            // overlap is reported.
            if (gateLog.Count("TriggerEnter") > gateLog.Count("TriggerExit")) inside++;
        }

        Assert.True(mover.Position.Z > 10f, $"{kind} moved past the gate ({mover.Position})");
        Assert.Equal(1, gateLog.Count("TriggerEnter:runner"));
        Assert.Equal(1, gateLog.Count("TriggerExit:runner"));
        Assert.Equal(1, moverLog.Count("TriggerEnter:gate"));
        Assert.Equal(1, moverLog.Count("TriggerExit:gate"));
        Assert.True(gateLog.Count("TriggerStay:runner") >= 3);
        // The gate is 1 deep and the mover adds 0.4 on each side: 1.8 / 5 = 0.36 s, or about 22
        // frames.
        Assert.InRange(inside, 10, 30); // about 1.8 units of overlap at 5 units/s
        // The prefix covers enter, stay and exit: a trigger must not produce collision callbacks
        // as well.
        Assert.Equal(0, gateLog.Count("Collision"));
        Assert.True(gateLog.Events.IndexOf("TriggerEnter:runner") < gateLog.Events.IndexOf("TriggerExit:runner"));
    }

    [Fact]
    public void Two_static_colliders_never_trigger_each_other()
    {
        var w = PhysicsScene.NewWorld();
        var zone = PhysicsScene.Box(w, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        // The wall lies wholly inside the zone, but neither node has a Rigidbody, so the overlap
        // must stay silent.
        PhysicsScene.Box(w, "wall", Vector3.Zero, Vector3.One);
        w.StepSeconds(0.5f);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Disabling_or_destroying_an_overlapping_collider_sends_trigger_exit_to_the_other_side()
    {
        var w = PhysicsScene.NewWorld();
        var zone = PhysicsScene.Box(w, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var a = PhysicsScene.Ball(w, "a", Vector3.Zero);
        var b = PhysicsScene.Ball(w, "b", new Vector3(1, 0, 0));
        // Kinematic bodies stay where they were put, so an exit can only come from the disabling
        // and destroying below.
        a.GetComponent<Rigidbody>()!.IsKinematic = true;
        b.GetComponent<Rigidbody>()!.IsKinematic = true;
        w.StepSeconds(0.2f);
        Assert.Equal(1, zoneLog.Count("TriggerEnter:a"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter:b"));

        // The two ways of leaving are tested together: one collider is switched off while its node
        // lives on, the other goes with its node. The name of the destroyed node must still be
        // readable when its exit arrives.
        a.GetComponent<SphereCollider>()!.Enabled = false;
        Component.Destroy(b);
        w.StepSeconds(0.2f);
        Assert.Equal(1, zoneLog.Count("TriggerExit:a"));
        Assert.Equal(1, zoneLog.Count("TriggerExit:b"));
        // Taken after both exits, so any later increase would mean that a removed collider is
        // still treated as inside.
        int stays = zoneLog.Count("TriggerStay");
        w.StepSeconds(0.2f);
        Assert.Equal(stays, zoneLog.Count("TriggerStay"));
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_rigid_body_reports_to_the_body_node_too()
    {
        var w = PhysicsScene.NewWorld();
        var player = w.CreateNode("player");
        // The body is on the parent and the only collider on the child, so the callback has to
        // find its way from one to the other.
        var rb = player.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var playerLog = player.AddComponent<ContactLog>();
        var feet = w.CreateNode("feet", player);
        var feetCol = feet.AddComponent<SphereCollider>();
        feetCol.Radius = 0.3f;
        var coin = PhysicsScene.Box(w, "coin", new Vector3(0, 0, 3), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var coinLog = coin.AddComponent<ContactLog>();

        w.StepFrames(3);
        Assert.Empty(coinLog.Events);
        // Only the parent is moved; the child's collider must come along and reach the coin.
        player.Position = new Vector3(0, 0, 3);
        w.StepFrames(3);

        // The coin is told about the node that holds the collider, "feet", while the log on the
        // body node hears of the coin.
        Assert.Equal(1, coinLog.Count("TriggerEnter:feet"));
        Assert.Equal(1, playerLog.Count("TriggerEnter:coin"));
    }

    [Fact]
    public void A_trigger_moved_onto_a_nav_agent_with_a_collider_is_reported()
    {
        var w = PhysicsScene.NewWorld();
        var enemy = w.CreateNode("enemy");
        enemy.AddComponent<CapsuleCollider>();
        // Neither node has a Rigidbody, and two plain static colliders would not report each
        // other, so the agent is what makes this pair count.
        enemy.AddComponent<NavMeshAgent>();
        var bullet = PhysicsScene.Box(w, "bullet", new Vector3(0, 1, -5), new Vector3(0.2f, 0.2f, 0.2f), trigger: true);
        var log = bullet.AddComponent<ContactLog>();
        // At 0.2 per frame the bullet gets from z = -5 to the enemy at z = 0 in 25 frames. The
        // limit of 60 ends the loop if no event comes.
        for (int i = 0; i < 60 && log.Events.Count == 0; i++)
        {
            bullet.Position += new Vector3(0, 0, 0.2f);
            w.Step(1f / 60f);
        }
        Assert.Equal(1, log.Count("TriggerEnter:enemy"));
    }
}
