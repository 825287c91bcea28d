using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Dynamic bodies turned by code a little every step (runners steering) and by a large jump.</summary>
public class PhysicsSteeringTests
{
    [Theory]
    [InlineData(2f)]   // small turns: written into the awake body in place
    [InlineData(40f)]  // large turns: a teleport
    public void A_body_turned_by_code_each_step_keeps_the_turn_and_still_stands_and_blocks(float degreesPerStep)
    {
        var w = PhysicsScene.NewWorld();
        PhysicsScene.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var runner = w.CreateNode("runner");
        runner.Position = new Vector3(0, 1.2f, 0);
        runner.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 2f, 1.6f) });
        var rb = runner.AddComponent(new Rigidbody { Mass = 80, Constraints = RigidbodyConstraints.FreezeRotation });
        w.StepSeconds(1f);
        Assert.InRange(runner.Position.Y, 0.97f, 1.03f);

        float yaw = 0f;
        for (int i = 0; i < 9; i++)
        {
            yaw += degreesPerStep;
            runner.Rotation = MathUtil.Euler(0, yaw, 0);
            if (i % 2 == 0) rb.WakeUp(); // awake and asleep bodies alike
            w.Step(w.Time.FixedDeltaTime);
            var fwd = runner.Forward;
            var expected = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, yaw, 0));
            Assert.True(Vector3.Dot(fwd, expected) > 0.9999f, $"step {i}: forward {fwd}, expected {expected}");
        }
        w.StepSeconds(0.5f);
        Assert.InRange(runner.Position.Y, 0.97f, 1.03f);
        Assert.InRange(runner.Position.X, -0.05f, 0.05f);

        // the long side now faces along the turned forward: a ray from the side hits the body at its half length
        var side = Vector3.Transform(Vector3.UnitZ, runner.Rotation);
        Assert.True(Physics.Raycast(runner.Position + side * 5f, -side, out var hit, 10f));
        Assert.Equal("runner", hit.Node.Name);
        Assert.Equal(5f - 0.8f, hit.Distance, 2);
    }
}
