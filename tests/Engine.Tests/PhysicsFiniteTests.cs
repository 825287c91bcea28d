/*
 * Checks two duties of the physics layer above its solver: refusing input that is no usable
 * number, and holding locked axes. The first class mostly moves a subject beside an identical
 * twin, feeds the bad value to the subject alone, and compares the two after further steps, while
 * the captured log shows what was reported and how often. Its other tests compare static,
 * kinematic and controller nodes with known places or sizes. The second class drives axis-locked
 * runners at a wall and requires finite values and unmoved locked axes. Log capture and
 * Physics.DescribeContext are shared static state, so tests restore them in finally blocks.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Values that are not numbers never reach the simulation: each input a body takes from code refuses
/// NaN and the infinities, says so once per body and kind, and leaves the body doing what it did.</summary>
public class PhysicsFiniteTests
{
    private const float Dt = 1f / 60f;
    private static readonly Vector3 Nan3 = new(float.NaN, 0, 0);

    /// <summary>Two identical floating balls moving side by side; one of them gets the bad value.</summary>
    private sealed class Pair : IDisposable
    {
        /// <summary>
        /// With rethrow on, an exception inside a step fails the test at once instead of only being
        /// counted.
        /// </summary>
        public readonly World W = new() { RethrowExceptions = true };
        public readonly Node Subject, Twin;
        public readonly Rigidbody Rb, TwinRb;
        public readonly SphereCollider Ball;

        public Pair()
        {
            // Both balls hang from one parent, so log lines name them by path, as 'Arena/Subject'
            // and 'Arena/Twin', and one bad parent can affect both.
            var arena = W.CreateNode("Arena");
            Subject = Make(arena, "Subject", new Vector3(0, 5, 0));
            // Twenty metres along z keeps the balls from ever touching: both have a radius of 0.5
            // and the same velocity, so the gap stays constant unless one of them is disturbed.
            Twin = Make(arena, "Twin", new Vector3(0, 5, 20));
            Rb = Subject.GetComponent<Rigidbody>()!;
            TwinRb = Twin.GetComponent<Rigidbody>()!;
            Ball = Subject.GetComponent<SphereCollider>()!;
        }

        private static Node Make(Node parent, string name, Vector3 at)
        {
            var n = new Node(name, parent) { Position = at };
            n.AddComponent<SphereCollider>().Radius = 0.5f;
            // Gravity is off so that nothing but drag changes the motion. The ball moves, turns
            // and slows a little in each step, so a refusal that stopped it, reset its drag or
            // skipped a step would show against the twin.
            var rb = n.AddComponent(new Rigidbody { UseGravity = false, Drag = 0.1f });
            rb.Velocity = new Vector3(1, 0, 0.5f);
            rb.AngularVelocity = new Vector3(0, 1, 0);
            return n;
        }

        public void Steps(int n) { for (int i = 0; i < n; i++) W.Step(Dt); }

        public PhysicsSystem Sys => W.GetSystem<PhysicsSystem>();

        public void Dispose() => W.Dispose();

        /// <summary>The subject moved exactly as its twin did (the twin started 20 m away along z).</summary>
        public void AssertSameAsTwin(string what)
        {
            var off = new Vector3(0, 0, 20);
            Assert.True(Vector3.Distance(Subject.Position + off, Twin.Position) < 1e-4f, $"{what}: subject at {Subject.Position}, twin at {Twin.Position}");
            // The absolute value is needed because q and -q are the same rotation, and their dot
            // product is then -1 instead of 1.
            Assert.True(MathF.Abs(Quaternion.Dot(Subject.Rotation, Twin.Rotation)) > 0.99999f, $"{what}: subject turned {Subject.Rotation}, twin {Twin.Rotation}");
            Assert.True(Vector3.Distance(Rb.Velocity, TwinRb.Velocity) < 1e-4f, $"{what}: velocity {Rb.Velocity} against {TwinRb.Velocity}");
            Assert.True(Vector3.Distance(Rb.AngularVelocity, TwinRb.AngularVelocity) < 1e-4f, $"{what}: angular velocity {Rb.AngularVelocity} against {TwinRb.AngularVelocity}");
        }
    }

    public static TheoryData<string, string, float> Inputs()
    {
        // Builds 65 rows: 21 inputs with three values each, plus two rows for the zero quaternion.
        var d = new TheoryData<string, string, float>();
        string[] cases =
        {
            "velocity", "angular velocity", "force", "force at a point", "point of a force", "explosion", "relative force",
            "torque", "relative torque", "mass", "drag", "angular drag", "node position", "node rotation", "body rotation",
            "move position", "move rotation", "sphere radius", "sphere centre", "node scale", "friction",
        };
        foreach (var c in cases)
            foreach (var v in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
                d.Add(c, Kind(c), v);
        // a zero quaternion is no rotation either
        d.Add("node rotation", "rotation", 0f);
        d.Add("move rotation", "rotation", 0f);
        return d;
    }

    /// <summary>
    /// Gives the word the log line uses for an input. Several inputs share one kind, and since
    /// reporting is once per body and kind, inputs of the same kind also share one line. The last
    /// arm covers the five force inputs, so a new input without its own arm is expected to be
    /// logged as "force".
    /// </summary>
    private static string Kind(string c) => c switch
    {
        "velocity" => "velocity",
        "angular velocity" => "angular velocity",
        "torque" or "relative torque" => "torque",
        "mass" => "mass",
        "drag" or "angular drag" => "drag",
        "node position" or "move position" => "position",
        "node rotation" or "body rotation" or "move rotation" => "rotation",
        "sphere radius" or "sphere centre" or "node scale" or "friction" => "collider size",
        _ => "force",
    };

    private static void Apply(Pair p, string c, float v)
    {
        // Only one component is bad and the others are finite, so a check has to look at each
        // component and refuse the value as a whole. Applying just the finite part would push the
        // subject away from its twin.
        var bad = new Vector3(v, 1, 0);
        var q = v == 0f ? default : new Quaternion(v, 0, 0, 1);
        switch (c)
        {
            case "velocity": p.Rb.Velocity = bad; break;
            case "angular velocity": p.Rb.AngularVelocity = bad; break;
            case "force": p.Rb.AddForce(bad, ForceMode.Impulse); break;
            case "force at a point": p.Rb.AddForceAtPosition(bad, p.Subject.Position); break;
            // Here the force is good and only the point is bad. The point decides the torque, so
            // the push must be dropped entirely, including its linear part.
            case "point of a force": p.Rb.AddForceAtPosition(Vector3.UnitY, bad); break;
            case "explosion": p.Rb.AddExplosionForce(v, p.Subject.Position, 5f); break;
            case "relative force": p.Rb.AddRelativeForce(bad, ForceMode.VelocityChange); break;
            case "torque": p.Rb.AddTorque(bad, ForceMode.Impulse); break;
            case "relative torque": p.Rb.AddRelativeTorque(bad); break;
            case "mass": p.Rb.Mass = v; break;
            case "drag": p.Rb.Drag = v; break;
            case "angular drag": p.Rb.AngularDrag = v; break;
            case "node position": p.Subject.Position = bad; break;
            case "node rotation": p.Subject.Rotation = q; break;
            case "body rotation": p.Rb.Rotation = q; break;
            case "move position": p.Rb.MovePosition(bad); break;
            case "move rotation": p.Rb.MoveRotation(q); break;
            case "sphere radius": p.Ball.Radius = v; break;
            case "sphere centre": p.Ball.Center = bad; break;
            case "node scale": p.Subject.LocalScale = new Vector3(v, 1, 1); break;
            case "friction": p.Ball.Friction = v; break;
            default: throw new ArgumentException(c);
        }
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void A_non_finite_input_is_refused_once_and_the_body_carries_on_as_before(string input, string kind, float value)
    {
        using var p = new Pair();
        Log.StartCapture();
        try
        {
            p.Steps(10);
            // Confirms that the two balls agree before anything bad happens, so a later difference
            // can only come from the refused value.
            p.AssertSameAsTwin("before");
            Apply(p, input, value);
            p.Steps(3);
            Apply(p, input, value);      // the same mistake again is counted, not logged again
            // With the earlier steps this makes 33 in all, long enough for a small change in
            // velocity, mass or drag to grow past the tolerance in AssertSameAsTwin.
            p.Steps(20);

            p.AssertSameAsTwin(input);
            Assert.True(PhysicsSystem.Finite(p.Subject.Position) && PhysicsSystem.Finite(p.Subject.Rotation), $"the node's pose stays a pose: {p.Subject.Position} {p.Subject.Rotation}");
            Assert.Equal(0, p.W.ErrorCount);
            // The space after the kind makes it match as a whole word. The filter ignores the
            // value, so both refusals would be found here if the second had been logged as well.
            var lines = Log.Captured().Where(l => l.Contains("physics: refused a non-finite " + kind + " ", StringComparison.Ordinal)).ToList();
            Assert.Single(lines);
            Assert.Contains("'Arena/Subject'", lines[0]);
            // A lower bound, because the value was applied twice and an input that stays on the
            // node may be refused again in later steps.
            Assert.True(p.Sys.RefusedCount >= 2, $"both refusals counted ({p.Sys.RefusedCount})");
            Assert.DoesNotContain(Log.Captured(), l => l.Contains("'Arena/Twin'", StringComparison.Ordinal));
        }
        finally { Log.StopCapture(); }
    }

    [Fact]
    public void The_first_refusal_names_the_body_the_value_the_frame_and_the_day()
    {
        using var p = new Pair();
        // The hook is static and outlives this world, so the previous value is saved and put back
        // in the finally block.
        var before = Physics.DescribeContext;
        Physics.DescribeContext = () => "day 7 (season 2, stage 0)";
        Log.StartCapture();
        try
        {
            p.Steps(5);
            p.Rb.Velocity = new Vector3(float.NaN, 2, float.PositiveInfinity);
            // Same body and same kind as the line before, so this one must stay silent. The torque
            // that follows is a new kind and gets its own line, which makes two lines from three
            // bad calls.
            p.Rb.Velocity = new Vector3(float.NaN, 0, 0);
            p.Rb.AddTorque(new Vector3(0, float.NegativeInfinity, 0));
            var lines = Log.Captured().Where(l => l.StartsWith("error: physics: ", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, lines.Count);
            // "Frame 5" follows from the five steps taken: they were numbered 0 to 4, and the
            // setter is called before the next. Infinity is printed as a word or as a sign
            // depending on culture, so the word is replaced before comparing.
            Assert.Equal("error: physics: refused a non-finite velocity (NaN, 2, ∞) for 'Arena/Subject' (Rigidbody) at frame 5, day 7 (season 2, stage 0); the body stays as it was",
                lines[0].Replace("Infinity", "∞", StringComparison.Ordinal));
            // Stops at the minus sign because the text after it depends on the culture.
            Assert.Contains("torque (0, -", lines[1]);
            Assert.Contains("'Arena/Subject'", lines[1]);
        }
        finally
        {
            Log.StopCapture();
            Physics.DescribeContext = before;
        }
    }

    [Fact]
    public void A_body_under_a_parent_that_is_no_place_is_named_with_the_parent_and_carries_on_after()
    {
        using var p = new Pair();
        Log.StartCapture();
        try
        {
            p.Steps(2);
            var arena = p.Subject.Parent!;
            // The child's own local position is good; only its world position turns into NaN,
            // through the parent. If physics wrote a world pose back during the bad step, it would
            // spoil this value, and repairing the parent would no longer help.
            var local = p.Subject.LocalPosition;
            arena.LocalPosition = new Vector3(float.NaN, 0, 0);
            p.Steps(1);
            Assert.Equal(local, p.Subject.LocalPosition);
            arena.LocalPosition = Vector3.Zero;
            p.Steps(10);
            // both balls hang from the arena: each is named once
            var line = Assert.Single(Log.Captured(), l => l.Contains("physics: refused a non-finite position", StringComparison.Ordinal) && l.Contains("'Arena/Subject'", StringComparison.Ordinal));
            Assert.Single(Log.Captured(), l => l.Contains("physics: refused a non-finite position", StringComparison.Ordinal) && l.Contains("'Arena/Twin'", StringComparison.Ordinal));
            // The line has to point to the ancestor whose local position is at fault, not just to
            // the body that was refused.
            Assert.Contains("<- Arena local (NaN, 0, 0)", line);
            Assert.True(PhysicsSystem.Finite(p.Subject.Position) && PhysicsSystem.Finite(p.Rb.Velocity), $"{p.Subject.Position} {p.Rb.Velocity}");
            // The balls move about 1.12 m/s, or 0.019 m per step, so 0.05 m allows a difference of
            // a little over two steps but not a ball that stayed behind.
            var lag = Vector3.Distance(p.Subject.Position + new Vector3(0, 0, 20), p.Twin.Position);
            Assert.True(lag < 0.05f, $"{lag} behind its twin");
            Assert.Equal(0, p.W.ErrorCount);
        }
        finally { Log.StopCapture(); }
    }

    [Fact]
    public void A_static_collider_moved_to_no_place_keeps_holding_what_rests_on_it()
    {
        var w = PhysicsScene.NewWorld();
        // Centred at height 1 and 2 high, the table has its top at 2, so the ball with radius 0.5
        // comes to rest with its centre at 2.5. That is the middle of the range checked below.
        var table = PhysicsScene.Box(w, "table", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 3, 0), 0.5f);
        Log.StartCapture();
        try
        {
            w.StepSeconds(2f);
            Assert.InRange(ball.Position.Y, 2.45f, 2.55f);
            // The bad position stays on the node for a full second of simulation. If the collider
            // followed it or vanished, the ball would fall well out of the range in that time.
            table.Position = new Vector3(0, float.NaN, 0);
            w.StepSeconds(1f);
            // A rotation is a different kind from the position already reported, so it adds a
            // second line; the checks below rely on this order.
            table.Rotation = new Quaternion(float.PositiveInfinity, 0, 0, 1);
            w.StepSeconds(1f);
            Assert.InRange(ball.Position.Y, 2.45f, 2.55f);
            var refused = Log.Captured().Where(l => l.Contains("physics: refused a non-finite", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, refused.Count);
            Assert.Contains("refused a non-finite position", refused[0]);
            Assert.Contains("refused a non-finite rotation", refused[1]);
            Assert.All(refused, l => Assert.Contains("'table' (BoxCollider)", l));
        }
        finally { Log.StopCapture(); }
    }

    [Fact]
    public void A_kinematic_body_and_a_controller_stop_where_they_are_when_sent_to_no_place()
    {
        var w = PhysicsScene.NewWorld();
        var pusher = PhysicsScene.Box(w, "pusher", new Vector3(0, 0.5f, 0), Vector3.One);
        var krb = pusher.AddComponent(new Rigidbody { IsKinematic = true });
        var walker = w.CreateNode("walker");
        // Five metres from the pusher, so neither can push the other and both must stay exactly
        // where they were placed.
        walker.Position = new Vector3(5, 0, 0);
        var cc = walker.AddComponent(new CharacterController { Height = 1.8f, Radius = 0.3f, Center = new Vector3(0, 0.9f, 0) });
        Log.StartCapture();
        try
        {
            w.StepFrames(5);
            // The body gets a bad target here and a bad node position on the next line. Both are
            // of kind "position", so a single line is expected for the pusher.
            krb.MovePosition(new Vector3(float.PositiveInfinity, 0.5f, 0));
            pusher.Position = new Vector3(float.NaN, 0.5f, 0);
            cc.Move(new Vector3(float.NaN, 0, 0));
            // Move and SimpleMove share the kind "motion", so the walker too is reported once for
            // two bad calls.
            cc.SimpleMove(new Vector3(0, 0, float.NegativeInfinity));
            w.StepFrames(5);
            Assert.True(Vector3.Distance(pusher.Position, new Vector3(0, 0.5f, 0)) < 1e-4f, $"the kinematic body stayed: {pusher.Position}");
            Assert.True(Vector3.Distance(walker.Position, new Vector3(5, 0, 0)) < 1e-4f, $"the controller stayed: {walker.Position}");
            var lines = Log.Captured();
            Assert.Single(lines, l => l.Contains("refused a non-finite position", StringComparison.Ordinal) && l.Contains("'pusher'", StringComparison.Ordinal));
            Assert.Single(lines, l => l.Contains("refused a non-finite motion", StringComparison.Ordinal) && l.Contains("'walker'", StringComparison.Ordinal));
            Assert.Equal(0, w.ErrorCount);
        }
        finally { Log.StopCapture(); }
    }

    [Theory]
    [InlineData("box size")]
    [InlineData("box centre")]
    [InlineData("capsule radius")]
    [InlineData("capsule height")]
    [InlineData("controller radius")]
    [InlineData("controller height")]
    [InlineData("bounciness")]
    public void A_collider_keeps_its_size_when_given_no_number(string what)
    {
        var w = PhysicsScene.NewWorld();
        var n = w.CreateNode("thing");
        var box = n.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 3) });
        var m = w.CreateNode("capsule");
        var cap = m.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 2f });
        var c = w.CreateNode("controller").AddComponent(new CharacterController { Radius = 0.3f, Height = 1.8f });
        w.StepFrames(2);
        // Taken after two frames and compared for exact equality later. No Rigidbody is added, so
        // nothing moves, and bounds can differ only if a size was accepted. Since the tuple covers
        // all three colliders, a change that leaked into another one would show as well.
        var before = (box.Bounds, cap.Bounds, c.Bounds, box.Bounciness);
        Log.StartCapture();
        try
        {
            switch (what)
            {
                case "box size": box.Size = new Vector3(1, float.NaN, 3); break;
                case "box centre": box.Center = new Vector3(float.PositiveInfinity, 0, 0); break;
                case "capsule radius": cap.Radius = float.NaN; break;
                case "capsule height": cap.Height = float.NegativeInfinity; break;
                case "controller radius": c.Radius = float.NaN; break;
                case "controller height": c.Height = float.PositiveInfinity; break;
                // Handles the "bounciness" row. A new InlineData name without its own case would
                // land here and pass without testing what it names.
                default: box.Bounciness = float.NaN; break;
            }
            w.StepFrames(2);
            Assert.Equal(before, (box.Bounds, cap.Bounds, c.Bounds, box.Bounciness));
            Assert.Single(Log.Captured(), l => l.Contains("physics: refused a non-finite collider size", StringComparison.Ordinal));
        }
        finally { Log.StopCapture(); }
    }

    [Fact]
    public void Gravity_refuses_no_number_and_bodies_keep_falling_as_before()
    {
        var w = PhysicsScene.NewWorld();
        var ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 10, 0));
        Log.StartCapture();
        try
        {
            Physics.Gravity = new Vector3(0, float.NaN, 0);
            // Half a second of free fall covers 0.5 * 9.81 * 0.25, about 1.23 m, which puts the
            // ball near 8.77. Had the refusal turned gravity off, the ball would still be at 10.
            w.StepSeconds(0.5f);
            Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
            Assert.InRange(ball.Position.Y, 8.6f, 8.9f);
            Assert.Single(Log.Captured(), l => l.Contains("physics: refused a non-finite gravity", StringComparison.Ordinal));
        }
        finally { Log.StopCapture(); }
    }

    [Fact]
    public void Forces_that_add_up_to_no_number_are_dropped_together()
    {
        using var p = new Pair();
        Log.StartCapture();
        try
        {
            p.Steps(3);
            // Each push is finite and passes a check of its own, but float.MaxValue added to
            // itself overflows to infinity. The fault exists only in the sum, so it has to be
            // looked for where the forces are combined, and both pushes are dropped because
            // neither is wrong alone.
            p.Rb.AddForce(new Vector3(float.MaxValue, 0, 0), ForceMode.VelocityChange);
            p.Rb.AddForce(new Vector3(float.MaxValue, 0, 0), ForceMode.VelocityChange);
            p.Steps(10);
            p.AssertSameAsTwin("two huge pushes");
            Assert.Single(Log.Captured(), l => l.Contains("physics: refused a non-finite force", StringComparison.Ordinal) && l.Contains("add up", StringComparison.Ordinal));
        }
        finally { Log.StopCapture(); }
    }

    [Fact]
    public void A_step_that_leaves_a_body_without_a_pose_puts_it_back_at_rest()
    {
        using var p = new Pair();
        Log.StartCapture();
        try
        {
            p.Steps(5);
            // The last good position, which the body must return to. There is no comparison with
            // the twin here, because the subject is expected to lose its velocity.
            var at = p.Subject.Position;
            // what a solver blow-up leaves behind: numbers Jitter would not accept through its setters
            p.Rb.Body!.J.Data.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0);
            // The bad number is written straight into the solver's data, past the refusing
            // setters, so only a check after the step can catch it.
            p.Steps(1);
            Assert.True(Vector3.Distance(at, p.Subject.Position) < 1e-4f, $"back where it was: {p.Subject.Position}");
            Assert.Equal(Vector3.Zero, p.Rb.Velocity);
            // The five further steps show that the repair holds: the pose stays finite and the
            // failure is not logged a second time.
            p.Steps(5);
            Assert.True(PhysicsSystem.Finite(p.Subject.Position));
            Assert.Single(Log.Captured(), l => l.Contains("physics: the simulation gave a non-finite pose or velocity", StringComparison.Ordinal) && l.Contains("'Arena/Subject'", StringComparison.Ordinal));
        }
        finally { Log.StopCapture(); }
    }
}

/// <summary>Bodies that may neither turn nor move along an axis (the red-light runners: upright, at one height)
/// against walls square to the world axes. Jitter, given such a lock, has no inverse mass at all along the locked
/// axis, and a contact whose normal or friction direction lies on it divides by zero: the runner's velocity turned
/// NaN now and then on the red-light day. The position locks are held by the physics layer around each step.</summary>
public class PhysicsLockTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Builds a new world with one wall and one runner; the caller disposes the world. The wall
    /// covers x from 4 to 16, y from 0 to 1.4 and z from -26.4 to -25.6, and the expected positions
    /// in the tests are worked out from these faces. Runners start at a smaller z and move towards
    /// +z.
    /// </summary>
    private static (World w, Rigidbody rb) Runner(Vector3 at, RigidbodyConstraints locks, bool gravity = false)
    {
        var w = new World(1) { RethrowExceptions = true };
        var wall = w.CreateNode("LowWall");
        wall.Position = new Vector3(10, 0.7f, -26);
        wall.AddComponent<BoxCollider>().Size = new Vector3(12, 1.4f, 0.8f);
        var r = w.CreateNode("Runner");
        r.Position = at;
        var rb = r.AddComponent(new Rigidbody { UseGravity = gravity, Constraints = locks });
        r.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.9f, 0), Radius = 0.28f, Height = 1.8f });
        return (w, rb);
    }

    public static TheoryData<float> Speeds() => new() { 2f, 3.15f, 5f, 7.5f };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Upright_runners_at_one_height_run_into_a_wall_face_and_stop_there(float speed)
    {
        const RigidbodyConstraints runner = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        for (int i = 0; i < 40; i++)
        {
            // Goes from 5 to 14.75 in quarter metres, which stays inside the wall's span by more
            // than the runner's radius, so each one meets the flat face and not a corner. Varying
            // x also varies where on the face the contact lies.
            float x = 5 + i * 0.25f;
            var (w, rb) = Runner(new Vector3(x, 0, -29f), runner);
            // The runner has 2.32 m to go, from -29 to -26.68. At the slowest speed, 2 m/s, the
            // 120 frames cover up to 4 m, so every speed reaches the wall and keeps pushing
            // against it for a while.
            for (int f = 0; f < 120; f++)
            {
                // Set again before each step, because the contact takes the speed away and a
                // single push would end at the first touch.
                rb.Velocity = new Vector3(0, 0, speed);
                w.Step(Dt);
                var v = rb.Velocity;
                Assert.True(PhysicsSystem.Finite(v), $"speed {speed}, x {x}, frame {f}: velocity {v}");
            }
            var n = rb.Node;
            // A finite velocity after the step is not enough: a bad result can be caught and
            // replaced by rest before the test reads it. The refusal count must therefore be zero
            // as well.
            Assert.Equal(0, w.GetSystem<PhysicsSystem>().RefusedCount);
            // Compared without a tolerance, as is the rotation: a locked axis may not drift even
            // by a rounding error.
            Assert.Equal(0f, n.Position.Y);
            Assert.Equal(Quaternion.Identity, n.Rotation);
            // pressed against the face (z = -26.4) by its radius, neither through it nor thrown back
            Assert.InRange(n.Position.Z, -26.4f - 0.28f - 0.03f, -26.4f - 0.28f + 0.03f);
            // The push is purely along z, so a sideways shift would mean that the contact gave a
            // friction or normal force along x.
            Assert.InRange(n.Position.X, x - 0.01f, x + 0.01f);
            w.Dispose();
        }
    }

    [Fact]
    public void A_crowd_of_runners_steering_along_a_wall_keeps_its_numbers()
    {
        // A fixed seed makes each run use the same starts and steering, so a failure can be
        // repeated. The order of the NextDouble calls is part of that: an extra call changes
        // everything after it.
        var rnd = new Random(3);
        int steps = 0;
        for (int t = 0; t < 60; t++)
        {
            // Starts are spread over x from 5 to 15 and z from -30 to -28, and nothing keeps them
            // apart, so runners can begin close together or overlapping and press on one another
            // as well as on the wall.
            var (w, first) = Runner(new Vector3(5 + (float)rnd.NextDouble() * 10, 0, -30 + (float)rnd.NextDouble() * 2), RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY);
            var crowd = new List<Rigidbody> { first };
            for (int k = 1; k < 6; k++)
            {
                var n = w.CreateNode("Runner" + k);
                n.Position = new Vector3(5 + (float)rnd.NextDouble() * 10, 0, -30 + (float)rnd.NextDouble() * 2);
                crowd.Add(n.AddComponent(new Rigidbody { UseGravity = false, Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY }));
                n.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.9f, 0), Radius = 0.28f, Height = 1.8f });
            }
            for (int f = 0; f < 300; f++, steps++)
            {
                // The sideways speed is drawn anew each frame between -2.5 and 2.5 m/s, while the
                // forward speed stays at 5. The contact with the wall therefore slides back and
                // forth, which keeps changing the friction direction.
                foreach (var rb in crowd) rb.Velocity = 5f * new Vector3((float)rnd.NextDouble() - 0.5f, 0, 1);
                w.Step(Dt);
            }
            Assert.Equal(0, w.GetSystem<PhysicsSystem>().RefusedCount);
            Assert.All(crowd, rb =>
            {
                var p = rb.Node.Position;
                Assert.True(p.Y == 0f && rb.Node.Rotation == Quaternion.Identity, $"{rb.Node.Name} at {p} {rb.Node.Rotation}");
                // The zone is 0.1 shorter than the wall at each end and reaches 0.2 beyond each
                // face. A runner pressed to the near face has its centre at -26.68, just outside
                // the limit of -26.6, so touching passes and sinking in by more than 0.08 fails.
                // Runners that got round an end are allowed.
                bool inWall = MathF.Abs(p.X - 10f) < 6f - 0.1f && p.Z > -26.4f - 0.2f && p.Z < -25.6f + 0.2f;
                Assert.False(inWall, $"{rb.Node.Name} inside the wall at {p}");
            });
            w.Dispose();
        }
        // Guards the test itself: 60 worlds of 300 steps make 18000, so a shortened loop cannot
        // pass unnoticed.
        Assert.Equal(60 * 300, steps);
    }

    /// <summary>
    /// Covers each axis alone, two axes together, all three, and one axis with rotation locked too.
    /// In the other rows the body can turn while its position is held.
    /// </summary>
    public static TheoryData<RigidbodyConstraints> Locks() => new()
    {
        RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ,
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ,
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation,
        RigidbodyConstraints.FreezePosition,
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_locked_axis_holds_against_gravity_pushes_and_a_falling_ball(RigidbodyConstraints locks)
    {
        // The runner starts 8.6 m short of the wall's near face, so the wall plays no part.
        // Nothing lies below it either, so a free y axis really falls.
        var (w, rb) = Runner(new Vector3(0, 3, -35), locks, gravity: true);
        // Set slightly off the runner's axis in x and z, so that the impact also pushes sideways
        // and tests locks on those axes, not just on y.
        var ball = PhysicsScene.Ball(w, "ball", new Vector3(0.2f, 6.5f, -35.1f), 0.4f);
        // the locks hold the body's centre of mass (which is where the node is while it cannot turn)
        w.GetSystem<PhysicsSystem>().SyncStructure();
        // Read after the structure is synced and before any motion is given, so it is the
        // reference for both held and free axes. A body that can turn swings its node around this
        // point, so node positions would seem to move even with the lock holding.
        var start = rb.WorldCenterOfMass;
        rb.Velocity = new Vector3(1, 1, 1);
        // Adds to the velocity set just before, which gives 3 m/s on every axis. A locked axis is
        // thus pushed in two ways, through the setter and through a force.
        rb.AddForce(new Vector3(2, 2, 2), ForceMode.VelocityChange);
        w.StepSeconds(2f);
        var p = rb.WorldCenterOfMass;
        Assert.True(PhysicsSystem.Finite(p), p.ToString());
        Assert.True(ball.Position.Y < 5f, "the ball fell onto or past the runner");
        // Checks both directions of the lock: a locked axis must stay within 0.0001 m and a free
        // one must move more than 0.5 m. Without the second half, a body that was frozen
        // completely would pass every row.
        void Axis(RigidbodyConstraints bit, float now, float then, string name)
        {
            if ((locks & bit) != 0) Assert.True(MathF.Abs(now - then) < 1e-4f, $"{name} held: {then} -> {now}");
            else Assert.True(MathF.Abs(now - then) > 0.5f, $"{name} free: {then} -> {now}");
        }
        Axis(RigidbodyConstraints.FreezePositionX, p.X, start.X, "x");
        Axis(RigidbodyConstraints.FreezePositionY, p.Y, start.Y, "y");
        Axis(RigidbodyConstraints.FreezePositionZ, p.Z, start.Z, "z");
        var v = rb.Velocity;
        // The velocity must be exactly zero as well. Holding only the position could leave a speed
        // on the locked axis that callers would read back.
        if ((locks & RigidbodyConstraints.FreezePositionX) != 0) Assert.Equal(0f, v.X);
        if ((locks & RigidbodyConstraints.FreezePositionY) != 0) Assert.Equal(0f, v.Y);
        if ((locks & RigidbodyConstraints.FreezePositionZ) != 0) Assert.Equal(0f, v.Z);
        w.Dispose();
    }
}
