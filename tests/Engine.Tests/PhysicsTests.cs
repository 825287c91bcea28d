/*
 * Provides the scene helpers and the callback recorder used by the physics tests, and checks how
 * rigid bodies move, rest, collide and react to changes made by code. A test builds a world, adds
 * colliders and bodies, steps it for some simulated time and then compares node positions,
 * velocities or recorded events with values worked out by hand. Results that come out of the
 * solver are checked against ranges, since resting bodies may settle a little off the ideal
 * height. Many tests change a node or component between steps, because the simulation has to pick
 * up such changes on its own.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Scene helpers shared by the physics tests.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// The caller owns the world, which is disposable; the helper keeps no reference to it.
    /// </summary>
    public static World NewWorld() => new World { RethrowExceptions = true };

    /// <summary>
    /// Makes a static collider, since no Rigidbody is added; a test that wants a moving box adds
    /// one itself. Size holds full edge lengths around the centre, so a floor of height 1 at y =
    /// -0.5 has its top at y = 0.
    /// </summary>
    public static Node Box(World w, string name, Vector3 pos, Vector3 size, int layer = 0, bool trigger = false)
    {
        var n = w.CreateNode(name);
        n.Position = pos;
        n.Layer = layer;
        var c = n.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return n;
    }

    /// <summary>
    /// Unlike Box, this gives a dynamic body unless body is false, so by default the ball falls as
    /// soon as the world is stepped.
    /// </summary>
    public static Node Ball(World w, string name, Vector3 pos, float radius = 0.5f, bool body = true, int layer = 0)
    {
        var n = w.CreateNode(name);
        n.Position = pos;
        n.Layer = layer;
        n.AddComponent<SphereCollider>().Radius = radius;
        if (body) n.AddComponent<Rigidbody>();
        return n;
    }
}

/// <summary>Records the physics callbacks a node receives.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Entries have the form "Kind:other node" and stand in the order of arrival, so tests can
    /// check order as well as counts.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Matches by prefix: "Collision" counts enter, stay and exit together, while
    /// "CollisionEnter:floor" narrows it to one partner. A name also matches longer names that
    /// start with it, so nodes in one scene need distinct beginnings.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
    public override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Node.Name);
    public override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Node.Name);
    public override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Node.Name);
    public override void OnCollisionEnter(Collision c) => Events.Add("CollisionEnter:" + c.Node.Name);
    public override void OnCollisionStay(Collision c) => Events.Add("CollisionStay:" + c.Node.Name);
    public override void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.Node.Name);
    /// <summary>
    /// The different prefix keeps controller hits out of a count of "Collision".
    /// </summary>
    public override void OnControllerColliderHit(ControllerColliderHit hit) => Events.Add("ControllerHit:" + hit.Node.Name);
}

public class PhysicsDynamicsTests
{
    [Fact]
    public void A_ball_dropped_on_a_box_comes_to_rest_on_top()
    {
        var w = PhysicsScene.NewWorld();
        PhysicsScene.Box(w, "table", new Vector3(0, 1, 0), new Vector3(4, 2, 4)); // top at y = 2
        var ball = PhysicsScene.Ball(w, "ball", new Vector3(0.3f, 6, -0.2f), 0.5f);
        var rb = ball.GetComponent<Rigidbody>()!;

        w.StepSeconds(0.5f);
        // Half a second of free fall is about 1.2 units, from 6 to about 4.8, so the ball is still
        // in the air here.
        Assert.True(ball.Position.Y < 5.5f, "the ball falls under gravity");
        w.StepSeconds(3f);

        // The resting centre is the table top at 2 plus the radius of 0.5. The X range shows that
        // it did not roll away from 0.3.
        Assert.InRange(ball.Position.Y, 2.5f - 0.03f, 2.5f + 0.03f);
        Assert.InRange(ball.Position.X, 0.2f, 0.4f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"velocity {rb.Velocity}");
    }

    [Fact]
    public void A_falling_body_reports_collision_enter_once_on_both_nodes()
    {
        var w = PhysicsScene.NewWorld();
        var floor = PhysicsScene.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 2, 0));
        var ballLog = ball.AddComponent<ContactLog>();

        w.StepSeconds(3f);

        // A count of exactly one, together with no exit below, means the contact must hold while
        // the ball settles and may not be dropped and reported again.
        Assert.Equal(1, ballLog.Count("CollisionEnter:floor"));
        Assert.Equal(1, floorLog.Count("CollisionEnter:ball"));
        Assert.Equal(0, ballLog.Count("CollisionExit"));
        Assert.True(ballLog.Count("CollisionStay:floor") > 0);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("capsule")]
    [InlineData("mesh")]
    [InlineData("scaledSphere")]
    public void Bodies_of_every_shape_settle_on_the_floor_at_their_half_height(string shape)
    {
        var w = PhysicsScene.NewWorld();
        PhysicsScene.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var n = w.CreateNode(shape);
        // Each shape below has a half height of 0.5 once set up, so one expected range serves them
        // all.
        n.Position = new Vector3(0, 2, 0);
        switch (shape)
        {
            case "box": n.AddComponent<BoxCollider>(); break;
            case "capsule":
                var cap = n.AddComponent<CapsuleCollider>();
                // Upright, the default capsule of height 2 would rest at y = 1; lying down, its
                // half height is the radius, 0.5.
                cap.Direction = 0; // lying along x
                break;
            case "mesh":
                var mesh = new Mesh();
                var v = new List<Vector3>();
                // Each bit of i picks one coordinate, so i = 6 gives (-0.5, 0.5, 0.5) and the loop
                // yields the corners of a unit cube.
                for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                mesh.Vertices = v.ToArray();
                // The mesh has vertices but no triangle indices, so the collider has to get its
                // shape from the points alone.
                n.AddComponent<MeshCollider>().Mesh = mesh;
                break;
            case "scaledSphere":
                n.AddComponent<SphereCollider>().Radius = 0.25f;
                // The scale doubles the radius of 0.25 to 0.5. It is set after the collider was
                // added, so the collider must follow it.
                n.LocalScale = new Vector3(2, 2, 2);
                break;
        }
        var rb = n.AddComponent<Rigidbody>();
        w.StepSeconds(3f);
        Assert.InRange(n.Position.Y, 0.47f, 0.53f);
        Assert.True(rb.Velocity.Length() < 0.1f, $"velocity {rb.Velocity}");
    }

    [Fact]
    public void Lifting_a_resting_body_away_by_code_ends_its_contact()
    {
        var w = PhysicsScene.NewWorld();
        PhysicsScene.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 1, 0));
        var log = ball.AddComponent<ContactLog>();
        w.StepSeconds(3f); // long enough to fall asleep
        // Guards the precondition: the move below has to act on a sleeping body, which the solver
        // would otherwise leave alone.
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping());
        // Falling asleep must not count as the end of a contact, or the single exit expected later
        // could come from here.
        Assert.Equal(0, log.Count("CollisionExit"));
        ball.Position = new Vector3(0, 20, 0);
        w.StepFrames(3);
        Assert.Equal(1, log.Count("CollisionExit:floor"));
        Assert.True(ball.Position.Y < 20f, "the teleported body wakes up and falls");
    }

    [Fact]
    public void Moving_a_dynamic_body_by_code_teleports_it_even_when_its_collider_changes_at_the_same_time()
    {
        var w = PhysicsScene.NewWorld();
        PhysicsScene.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 0.5f, 0));
        w.StepSeconds(1f);
        // Position and radius change with no step between them, so one step sees both. Remaking
        // the shape must not put the body back at its old place.
        ball.Position = new Vector3(10, 3, 0);
        ball.GetComponent<SphereCollider>()!.Radius = 1f;
        w.StepSeconds(2f);
        Assert.Equal(10f, ball.Position.X, 1);
        // The new radius is 1, so the ball now rests with its centre at y = 1 instead of 0.5.
        Assert.InRange(ball.Position.Y, 0.96f, 1.04f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_until_made_dynamic_then_falls_from_where_it_is()
    {
        var w = PhysicsScene.NewWorld();
        var n = PhysicsScene.Ball(w, "crate", new Vector3(2, 10, 0));
        var rb = n.GetComponent<Rigidbody>()!;
        // Set before the first step, so the body never gets a chance to fall as a dynamic one.
        rb.IsKinematic = true;

        w.StepSeconds(1f);
        Assert.Equal(10f, n.Position.Y, 3);

        // moved by code while kinematic: the body follows the node
        n.Position = new Vector3(2, 8, 0);
        w.StepSeconds(0.5f);
        Assert.Equal(8f, n.Position.Y, 3);

        // The fall must start from y = 8 and from rest, not from the first height of 10: 8 - 4.9 =
        // 3.1 lies in the range below, while 10 - 4.9 = 5.1 does not.
        rb.IsKinematic = false;
        w.StepSeconds(1f);
        // free fall from 8 for about a second: roughly 4.9 m
        Assert.InRange(n.Position.Y, 8f - 6f, 8f - 3.5f);
        // One second of gravity gives about -9.8, so the limit of -7 leaves ample room.
        Assert.True(rb.Velocity.Y < -7f, $"velocity {rb.Velocity}");
        Assert.Equal(2f, n.Position.X, 2);
    }

    [Fact]
    public void Gravity_off_keeps_a_dynamic_body_floating_and_a_velocity_carries_it()
    {
        var w = PhysicsScene.NewWorld();
        var n = PhysicsScene.Ball(w, "marble", new Vector3(0, 3, 0));
        var rb = n.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        w.StepSeconds(0.5f);
        Assert.Equal(3f, n.Position.Y, 3);

        rb.Velocity = new Vector3(0, 0, 4);
        w.StepSeconds(1f);
        // A speed of 4 for one second carries the body about 4 units, with half a unit of
        // tolerance either way.
        Assert.InRange(n.Position.Z, 3.5f, 4.5f);
        Assert.Equal(3f, n.Position.Y, 3);
    }

    [Fact]
    public void AddExplosionForce_pushes_bodies_away_from_the_centre_and_spares_those_out_of_range()
    {
        var w = PhysicsScene.NewWorld();
        var right = PhysicsScene.Ball(w, "right", new Vector3(2, 0, 0));
        var left = PhysicsScene.Ball(w, "left", new Vector3(-2, 0, 0));
        var far = PhysicsScene.Ball(w, "far", new Vector3(0, 0, 30));
        // With gravity off, any velocity seen later can only come from the explosion.
        foreach (var n in new[] { right, left, far }) n.GetComponent<Rigidbody>()!.UseGravity = false;
        w.StepFrames(2);

        foreach (var n in new[] { right, left, far })
            n.GetComponent<Rigidbody>()!.AddExplosionForce(500f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        w.StepSeconds(0.5f);

        Assert.True(right.GetComponent<Rigidbody>()!.Velocity.X > 1f);
        Assert.True(left.GetComponent<Rigidbody>()!.Velocity.X < -1f);
        Assert.True(right.Position.X > 2.5f && left.Position.X < -2.5f);
        // An exact comparison works because the ball, 30 units out with a radius of 10, must
        // receive no push at all rather than a very small one.
        Assert.Equal(Vector3.Zero, far.GetComponent<Rigidbody>()!.Velocity);
        // nearer bodies are pushed harder
        var near = PhysicsScene.Ball(w, "near", new Vector3(0, 0, -8));
        near.GetComponent<Rigidbody>()!.UseGravity = false;
        w.StepFrames(2);
        near.GetComponent<Rigidbody>()!.AddExplosionForce(500f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        w.StepFrames(2);
        // Despite its name this ball is 8 units from the centre, while "right" stood at 2 when it
        // was pushed. It must therefore end up slower, with the same force and radius.
        Assert.True(near.GetComponent<Rigidbody>()!.Velocity.Length() < right.GetComponent<Rigidbody>()!.Velocity.Length());
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]        // 2 N s on 2 kg
    [InlineData(ForceMode.VelocityChange, 2f, 2f)] // mass does not matter
    [InlineData(ForceMode.Force, 100f, 1f)]        // 100 N for one 0.02 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 50f, 1f)]  // 50 m/s² for one step
    public void AddForce_modes_change_velocity_as_expected(ForceMode mode, float amount, float expectedSpeed)
    {
        var w = PhysicsScene.NewWorld();
        var n = PhysicsScene.Ball(w, "b", Vector3.Zero);
        var rb = n.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Mass = 2f;
        // Any drag would lower the speed within the step and spoil the expected values.
        rb.Drag = 0f;
        w.StepFrames(2);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        // The length matters for two of the modes: Force gives 100 * 0.02 / 2 = 1 and Acceleration
        // gives 50 * 0.02 = 1. Impulse and VelocityChange do not depend on it.
        w.Step(0.02f);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 2);
    }

    [Fact]
    public void Colliders_on_child_nodes_move_with_their_rigid_body()
    {
        var w = PhysicsScene.NewWorld();
        PhysicsScene.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var root = w.CreateNode("cart");
        root.Position = new Vector3(0, 3, 0);
        // The root has a body but no collider of its own; its only shape comes from the child
        // sphere.
        root.AddComponent<Rigidbody>();
        var child = w.CreateNode("wheel", root);
        child.LocalPosition = new Vector3(0, -1, 0);
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        var rootLog = root.AddComponent<ContactLog>();

        w.StepSeconds(3f);

        // the child sphere rests on the floor, so the root sits one unit above its centre
        Assert.InRange(child.Position.Y, 0.45f, 0.55f);
        // The collider that touches the floor is on the child, yet the callback has to arrive at
        // the node holding the Rigidbody.
        Assert.Equal(1, rootLog.Count("CollisionEnter:floor"));
    }

    [Fact]
    public void A_static_collider_moved_by_code_takes_part_at_its_new_place()
    {
        var w = PhysicsScene.NewWorld();
        // The floor starts far to the side, covering x from 48 to 52, so nothing is under the ball
        // at first.
        var floor = PhysicsScene.Box(w, "floor", new Vector3(50, -0.5f, 0), new Vector3(4, 1, 4));
        var ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 1, 0));
        // One frame makes the simulation take in the floor at its old place before it is moved.
        w.StepFrames(1);
        floor.Position = new Vector3(0, -0.5f, 0);
        w.StepSeconds(2f);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);

        // The ball has been resting on the floor for a while, so removing the collider must also
        // set a settled body falling again.
        floor.GetComponent<BoxCollider>()!.Enabled = false;
        w.StepSeconds(1f);
        Assert.True(ball.Position.Y < -1f, "with the floor disabled the ball falls");
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_collide()
    {
        var w = PhysicsScene.NewWorld();
        int ghost = LayerMask.NameToLayer("PhysTestC");
        int ground = LayerMask.NameToLayer("PhysTestB");
        // The pair is set through the static Physics class, not through the world, and before the
        // colliders exist.
        Physics.IgnoreLayerCollision(ghost, ground);
        PhysicsScene.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), ground);
        var a = PhysicsScene.Ball(w, "ghost", new Vector3(0, 1, 0), layer: ghost);
        // A control on the default layer: it must land on the same floor, which proves that the
        // ghost falls through because of its layer and not for lack of a floor.
        var b = PhysicsScene.Ball(w, "solid", new Vector3(3, 1, 0));
        w.StepSeconds(1.5f);
        Assert.True(a.Position.Y < -2f);
        Assert.InRange(b.Position.Y, 0.45f, 0.55f);
        // Asked in the opposite order to the call above, so the setting has to be symmetric.
        Assert.True(Physics.GetIgnoreLayerCollision(ground, ghost));
    }

    [Fact]
    public void Freezing_rotation_keeps_a_body_upright_when_pushed_off_centre()
    {
        var w = PhysicsScene.NewWorld();
        var free = PhysicsScene.Box(w, "free", Vector3.Zero, Vector3.One);
        var frozen = PhysicsScene.Box(w, "frozen", new Vector3(5, 0, 0), Vector3.One);
        foreach (var n in new[] { free, frozen })
        {
            var rb = n.AddComponent<Rigidbody>();
            rb.UseGravity = false;
        }
        // Only this box is frozen; the other gets the same push, which shows that the push would
        // turn a free body.
        frozen.GetComponent<Rigidbody>()!.FreezeRotation = true;
        w.StepFrames(2);
        // The push along z acts 0.5 to the side of the centre, so it both moves the box and gives
        // a turning impulse of 2.5 about Y.
        foreach (var n in new[] { free, frozen })
            n.GetComponent<Rigidbody>()!.AddForceAtPosition(new Vector3(0, 0, 5), n.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        w.StepSeconds(0.5f);
        // The dot product of two unit quaternions is the cosine of half the angle between them,
        // and its absolute value is taken because q and -q are the same rotation. Below 0.999
        // means a turn of more than about 5 degrees; above 0.99999, less than about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(free.Rotation, Quaternion.Identity)) < 0.999f, "the free box spins");
        Assert.True(MathF.Abs(Quaternion.Dot(frozen.Rotation, Quaternion.Identity)) > 0.99999f, "the frozen box does not");
        // Freezing the rotation must not hold back the straight movement.
        Assert.True(frozen.Position.Z > 1f);
    }
}
