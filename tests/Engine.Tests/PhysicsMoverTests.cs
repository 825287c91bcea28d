/*
 * Drives two kinds of mover over simple scenes and checks where they end up. The character
 * controller is moved by the test itself, which passes a displacement and then steps the world
 * each frame. The navigation agent is given a destination once and walks by itself while the world
 * steps. The agent tests then cover arrival, pausing, forgetting the path and warping.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class PhysicsMoverTests
{
    [Fact]
    public void A_character_controller_walking_into_a_wall_stops_at_it()
    {
        var w = PhysicsScene.NewWorld();
        PhysicsScene.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        PhysicsScene.Box(w, "wall", new Vector3(0, 2, 5), new Vector3(10, 4, 1)); // near face at z = 4.5
        var player = w.CreateNode("player");
        player.Position = new Vector3(0, 1, 0);
        var cc = player.AddComponent<CharacterController>();
        cc.Radius = 0.5f; cc.Height = 2f;
        var log = player.AddComponent<ContactLog>();

        for (int f = 0; f < 180; f++)
        {
            // Move takes a distance for this frame, so speeds are divided by 60. The downward part
            // keeps the controller pressed to the floor. Unblocked, 180 frames at 6 units a second
            // would cover 18 units, far past the wall.
            cc.Move(new Vector3(0, -10f, 6f) / 60f);
            w.Step(1f / 60f);
        }

        // The near face at 4.5 less the radius of 0.5 stops the centre at z 4. Half the height of
        // 2 likewise puts it at y 1.
        Assert.InRange(player.Position.Z, 3.95f, 4.02f);
        Assert.InRange(player.Position.Y, 0.97f, 1.03f);
        Assert.True(cc.IsGrounded);
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(log.Count("ControllerHit:wall") > 0);

        // sliding: moving diagonally along the wall keeps going sideways
        float x0 = player.Position.X;
        // Thirty frames at 3 units a second make 1.5 units sideways, so more than 1 shows that the
        // wall blocks only the part of the move that goes into it.
        for (int f = 0; f < 30; f++) { cc.Move(new Vector3(3f, -10f, 3f) / 60f); w.Step(1f / 60f); }
        Assert.True(player.Position.X > x0 + 1f);
        Assert.InRange(player.Position.Z, 3.95f, 4.02f);
    }

    [Fact]
    public void A_character_controller_climbs_a_low_step_but_not_a_high_one()
    {
        var w = PhysicsScene.NewWorld();
        PhysicsScene.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        PhysicsScene.Box(w, "step", new Vector3(0, 0.1f, 4), new Vector3(4, 0.2f, 2));   // 0.2 high
        PhysicsScene.Box(w, "ledge", new Vector3(10, 0.5f, 4), new Vector3(4, 1f, 2));   // 1.0 high
        var low = w.CreateNode("low"); low.Position = new Vector3(0, 1, 0);
        var high = w.CreateNode("high"); high.Position = new Vector3(10, 1, 0);
        var c1 = low.AddComponent<CharacterController>();
        var c2 = high.AddComponent<CharacterController>();
        // Both walk up to 8 units in 120 frames. The obstacles start at z 3: passing 4 means the
        // low one was climbed, and staying under 2.6 means the ledge stopped the other.
        for (int f = 0; f < 120; f++)
        {
            c1.Move(new Vector3(0, -10f, 4f) / 60f);
            c2.Move(new Vector3(0, -10f, 4f) / 60f);
            w.Step(1f / 60f);
        }
        Assert.True(low.Position.Z > 4f, $"low {low.Position}");
        Assert.True(high.Position.Z < 2.6f, $"high {high.Position}");
    }

    [Fact]
    public void A_nav_agent_reaches_its_destination_and_stops_within_the_stopping_distance()
    {
        var w = PhysicsScene.NewWorld();
        var n = w.CreateNode("enemy");
        n.Position = new Vector3(0, 0.5f, 0);
        var agent = n.AddComponent<NavMeshAgent>();
        agent.Speed = 4f;
        agent.StoppingDistance = 1.5f;
        agent.SetDestination(new Vector3(10, 0, 10));
        Assert.True(agent.HasPath);

        w.StepSeconds(0.5f);
        Assert.True(agent.Velocity.Length() > 0.5f);
        // The starting distance on the ground is the root of 200, about 14.14, so a smaller value
        // shows progress.
        Assert.True(agent.RemainingDistance < MathF.Sqrt(200f));
        // it turns to face where it walks (45 degrees toward +x +z)
        w.StepSeconds(1f);
        Assert.Equal(45f, n.EulerAngles.Y, 0);

        w.StepSeconds(6f);
        // Distance is measured on the ground plane because the agent keeps its own height of 0.5
        // although the destination has y 0.
        float d = Vector2.Distance(new Vector2(n.Position.X, n.Position.Z), new Vector2(10, 10));
        Assert.InRange(d, 1.2f, 1.5f + 1e-3f);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance + 1e-3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0.5f, n.Position.Y, 4);

        var before = n.Position;
        w.StepSeconds(1f);
        // Exact equality is meant: an agent that has arrived must not creep or jitter.
        Assert.Equal(before, n.Position);
    }

    [Fact]
    public void A_stopped_nav_agent_waits_and_resumes_and_reset_path_forgets_the_destination()
    {
        var w = PhysicsScene.NewWorld();
        var n = w.CreateNode("agent");
        var agent = n.AddComponent<NavMeshAgent>();
        agent.Speed = 2f;
        agent.SetDestination(new Vector3(0, 0, 20));
        w.StepSeconds(1f);
        float z1 = n.Position.Z;
        Assert.True(z1 > 0.5f);

        agent.IsStopped = true;
        w.StepSeconds(1f);
        Assert.Equal(z1, n.Position.Z, 4);

        // Clearing the flag is enough to go on; the destination is not set again, so the pause
        // must have kept it.
        agent.IsStopped = false;
        w.StepSeconds(1f);
        Assert.True(n.Position.Z > z1 + 0.5f);

        agent.ResetPath();
        float z2 = n.Position.Z;
        w.StepSeconds(1f);
        Assert.False(agent.HasPath);
        Assert.Equal(z2, n.Position.Z, 4);

        agent.Warp(new Vector3(5, 0, 5));
        // Warp moves the node at once, with no step in between.
        Assert.Equal(new Vector3(5, 0, 5), n.Position);
    }
}
