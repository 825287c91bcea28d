using System.Numerics;
using System.Text;
using Engine;
using static Engine.Tests.PhysicsScene;

namespace Engine.Tests;

/// <summary>The same scene gives the same simulation to the last bit, whatever order Jitter meets its contacts in.
/// Jitter's broad phase keeps its candidate pairs in a hash set placed by hash codes that .NET seeds anew in every
/// process, so from one run to the next the contacts found in one step reach the solver in another order. Inside one
/// process the same order comes back every time; colliders far away from the scene, made before it, move the scene's
/// pairs to other places of that set and so stand in for another process.</summary>
public class PhysicsRepeatTests
{
    /// <summary>A heap of balls and boxes dropped together onto a floor, with <paramref name="strangers"/> static
    /// colliders far away made first; every body's pose and velocity, bit for bit, after two seconds, and every
    /// collision callback in the order the components heard them.</summary>
    private static (string Poses, string Calls) Heap(int strangers)
    {
        using var w = NewWorld();
        for (int i = 0; i < strangers; i++) Box(w, "Far" + i, new Vector3(500 + 3 * i, 0, 500), Vector3.One);
        var calls = new List<string>();
        var floor = Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        floor.AddComponent<CallLog>().Calls = calls;
        var bodies = new List<Node>();
        for (int i = 0; i < 12; i++)
        {
            // close enough that neighbours touch in the first step, so many contacts are new at once
            var p = new Vector3(i % 4 * 0.95f - 1.4f, 0.5f + i / 4 * 0.9f, (i % 3 - 1) * 0.3f);
            var n = i % 3 == 2 ? Box(w, "Body" + i, p, new Vector3(0.9f)) : Ball(w, "Body" + i, p, 0.48f);
            if (n.GetComponent<Rigidbody>() == null) n.AddComponent<Rigidbody>();
            n.AddComponent<CallLog>().Calls = calls;
            bodies.Add(n);
        }
        w.StepSeconds(2f);
        var sb = new StringBuilder();
        foreach (var n in bodies)
        {
            var rb = n.GetComponent<Rigidbody>()!;
            foreach (float f in new[] { n.Position.X, n.Position.Y, n.Position.Z, n.Rotation.X, n.Rotation.Y, n.Rotation.Z, n.Rotation.W, rb.Velocity.X, rb.Velocity.Y, rb.Velocity.Z })
                sb.Append(BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
            sb.Append('\n');
        }
        return (sb.ToString(), string.Join('\n', calls));
    }

    [Fact]
    public void The_heap_settles_the_same_way_whatever_else_is_in_the_world()
    {
        var first = Heap(0);
        Assert.Contains(" enter Floor", first.Calls);
        for (int strangers = 1; strangers <= 6; strangers++)
        {
            var other = Heap(strangers);
            Assert.True(first.Poses == other.Poses, $"with {strangers} colliders far away the heap ends elsewhere:\n{first.Poses}\n{other.Poses}");
            Assert.True(first.Calls == other.Calls, $"with {strangers} colliders far away the callbacks come in another order");
        }
    }

    /// <summary>Writes every collision callback of its node into a list shared by the scene.</summary>
    private sealed class CallLog : Component
    {
        public List<string> Calls = null!;
        public override void OnCollisionEnter(Collision c) => Calls.Add($"{Node.Name} enter {c.Node.Name}");
        public override void OnCollisionExit(Collision c) => Calls.Add($"{Node.Name} exit {c.Node.Name}");
    }

    [Fact]
    public void A_rolling_ball_keeps_its_shape_and_its_contacts()
    {
        using var w = NewWorld();
        Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var ball = Ball(w, "Ball", new Vector3(0, 0.5f, 0), 0.5f);
        var rb = ball.GetComponent<Rigidbody>() ?? ball.AddComponent<Rigidbody>();
        w.StepSeconds(0.5f);
        var phys = w.GetSystem<PhysicsSystem>();
        int before = phys.Rebuilds;
        rb.Velocity = new Vector3(3f, 0f, 0f);
        w.StepSeconds(2f);
        // it rolled (turned a long way about Z) without its shape being made again
        Assert.True(ball.Position.X > 2f, $"the ball rolled to {ball.Position.X}");
        Assert.True(MathF.Abs(ball.Rotation.Z) > 0.3f, $"the ball turned: {ball.Rotation}");
        Assert.Equal(before, phys.Rebuilds);
    }
}
