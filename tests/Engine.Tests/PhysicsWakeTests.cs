/*
 * Checks that a sleeping rigid body wakes when its support goes away. Each case lets a ball settle
 * on a thin pane, removes the pane's support in one of five ways, then steps on and expects a
 * clear drop. The case name picks both the setup and the removal.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.PhysicsScene;

namespace Engine.Tests;

/// <summary>A body asleep on something that goes away must wake and fall.</summary>
public class PhysicsWakeTests
{
    /// <summary>
    /// Each name must match a case in the switch below; one that matched none would remove nothing
    /// and leave the ball resting.
    /// </summary>
    public static TheoryData<string> Removals() => new() { "disable collider", "deactivate node", "destroy node", "move collider away", "disable one of two colliders" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_sleeping_body_falls_when_its_support_goes(string how)
    {
        using var w = NewWorld();
        var floor = Box(w, "Floor", new Vector3(0, -20, 0), new Vector3(40, 1, 40));
        var pane = Box(w, "Pane", Vector3.Zero, new Vector3(2, 0.2f, 2));
        BoxCollider? second = null;
        if (how == "disable one of two colliders")
        {
            // the support is one collider of a node that keeps another one far away
            second = pane.AddComponent<BoxCollider>();
            second.Center = new Vector3(10, 0, 0);
            second.Size = Vector3.One;
        }
        var ball = Ball(w, "Ball", new Vector3(0, 0.7f, 0), 0.5f);
        var rb = ball.GetComponent<Rigidbody>()!;
        // Sleep has to come first, because a ball still awake would fall without being woken.
        Assert.True(w.StepUntil(rb.IsSleeping, 20f), "the ball never fell asleep on the pane");
        float restY = ball.Position.Y;
        switch (how)
        {
            case "disable collider": pane.GetComponents<BoxCollider>()[0].Enabled = false; break;
            case "deactivate node": pane.SetActive(false); break;
            case "destroy node": Component.Destroy(pane); break;
            // The node stays put and just its collider shifts to x 6, well clear of the ball at x
            // 0.
            case "move collider away": pane.GetComponents<BoxCollider>()[0].Center = new Vector3(6, 0, 0); break;
            case "disable one of two colliders": pane.GetComponents<BoxCollider>()[0].Enabled = false; break;
        }
        w.StepSeconds(0.5f);
        Assert.True(ball.Position.Y < restY - 0.5f, $"the ball stayed at {ball.Position.Y:0.00} ({how})");
        GC.KeepAlive(floor);
        GC.KeepAlive(second);
    }
}
