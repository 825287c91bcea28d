using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Scene helpers shared by the physics tests.</summary>
internal static class PhysicsScene
{
    public static World NewWorld() => new World { RethrowExceptions = true };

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
    public readonly List<string> Events = new();
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
    public override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Node.Name);
    public override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Node.Name);
    public override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Node.Name);
    public override void OnCollisionEnter(Collision c) => Events.Add("CollisionEnter:" + c.Node.Name);
    public override void OnCollisionStay(Collision c) => Events.Add("CollisionStay:" + c.Node.Name);
    public override void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.Node.Name);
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
        Assert.True(ball.Position.Y < 5.5f, "the ball falls under gravity");
        w.StepSeconds(3f);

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
        n.Position = new Vector3(0, 2, 0);
        switch (shape)
        {
            case "box": n.AddComponent<BoxCollider>(); break;
            case "capsule":
                var cap = n.AddComponent<CapsuleCollider>();
                cap.Direction = 0; // lying along x
                break;
            case "mesh":
                var mesh = new Mesh();
                var v = new List<Vector3>();
                for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                mesh.Vertices = v.ToArray();
                n.AddComponent<MeshCollider>().Mesh = mesh;
                break;
            case "scaledSphere":
                n.AddComponent<SphereCollider>().Radius = 0.25f;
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
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping());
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
        ball.Position = new Vector3(10, 3, 0);
        ball.GetComponent<SphereCollider>()!.Radius = 1f;
        w.StepSeconds(2f);
        Assert.Equal(10f, ball.Position.X, 1);
        Assert.InRange(ball.Position.Y, 0.96f, 1.04f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_until_made_dynamic_then_falls_from_where_it_is()
    {
        var w = PhysicsScene.NewWorld();
        var n = PhysicsScene.Ball(w, "crate", new Vector3(2, 10, 0));
        var rb = n.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;

        w.StepSeconds(1f);
        Assert.Equal(10f, n.Position.Y, 3);

        // moved by code while kinematic: the body follows the node
        n.Position = new Vector3(2, 8, 0);
        w.StepSeconds(0.5f);
        Assert.Equal(8f, n.Position.Y, 3);

        rb.IsKinematic = false;
        w.StepSeconds(1f);
        // free fall from 8 for about a second: roughly 4.9 m
        Assert.InRange(n.Position.Y, 8f - 6f, 8f - 3.5f);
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
        foreach (var n in new[] { right, left, far }) n.GetComponent<Rigidbody>()!.UseGravity = false;
        w.StepFrames(2);

        foreach (var n in new[] { right, left, far })
            n.GetComponent<Rigidbody>()!.AddExplosionForce(500f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        w.StepSeconds(0.5f);

        Assert.True(right.GetComponent<Rigidbody>()!.Velocity.X > 1f);
        Assert.True(left.GetComponent<Rigidbody>()!.Velocity.X < -1f);
        Assert.True(right.Position.X > 2.5f && left.Position.X < -2.5f);
        Assert.Equal(Vector3.Zero, far.GetComponent<Rigidbody>()!.Velocity);
        // nearer bodies are pushed harder
        var near = PhysicsScene.Ball(w, "near", new Vector3(0, 0, -8));
        near.GetComponent<Rigidbody>()!.UseGravity = false;
        w.StepFrames(2);
        near.GetComponent<Rigidbody>()!.AddExplosionForce(500f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        w.StepFrames(2);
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
        rb.Drag = 0f;
        w.StepFrames(2);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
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
        root.AddComponent<Rigidbody>();
        var child = w.CreateNode("wheel", root);
        child.LocalPosition = new Vector3(0, -1, 0);
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        var rootLog = root.AddComponent<ContactLog>();

        w.StepSeconds(3f);

        // the child sphere rests on the floor, so the root sits one unit above its centre
        Assert.InRange(child.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, rootLog.Count("CollisionEnter:floor"));
    }

    [Fact]
    public void A_static_collider_moved_by_code_takes_part_at_its_new_place()
    {
        var w = PhysicsScene.NewWorld();
        var floor = PhysicsScene.Box(w, "floor", new Vector3(50, -0.5f, 0), new Vector3(4, 1, 4));
        var ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 1, 0));
        w.StepFrames(1);
        floor.Position = new Vector3(0, -0.5f, 0);
        w.StepSeconds(2f);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);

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
        Physics.IgnoreLayerCollision(ghost, ground);
        PhysicsScene.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), ground);
        var a = PhysicsScene.Ball(w, "ghost", new Vector3(0, 1, 0), layer: ghost);
        var b = PhysicsScene.Ball(w, "solid", new Vector3(3, 1, 0));
        w.StepSeconds(1.5f);
        Assert.True(a.Position.Y < -2f);
        Assert.InRange(b.Position.Y, 0.45f, 0.55f);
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
        frozen.GetComponent<Rigidbody>()!.FreezeRotation = true;
        w.StepFrames(2);
        foreach (var n in new[] { free, frozen })
            n.GetComponent<Rigidbody>()!.AddForceAtPosition(new Vector3(0, 0, 5), n.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        w.StepSeconds(0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(free.Rotation, Quaternion.Identity)) < 0.999f, "the free box spins");
        Assert.True(MathF.Abs(Quaternion.Dot(frozen.Rotation, Quaternion.Identity)) > 0.99999f, "the frozen box does not");
        Assert.True(frozen.Position.Z > 1f);
    }
}

public class PhysicsTriggerTests
{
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
            rb.UseGravity = false;
        }
        if (rb is { IsKinematic: false }) rb.Velocity = new Vector3(0, 0, 5);

        int inside = 0;
        for (int f = 0; f < 180; f++)
        {
            if (rb is { IsKinematic: true }) mover.Position += new Vector3(0, 0, 5f / 60f);
            if (cc != null) cc.Move(new Vector3(0, 0, 5f / 60f));
            w.Step(1f / 60f);
            if (gateLog.Count("TriggerEnter") > gateLog.Count("TriggerExit")) inside++;
        }

        Assert.True(mover.Position.Z > 10f, $"{kind} moved past the gate ({mover.Position})");
        Assert.Equal(1, gateLog.Count("TriggerEnter:runner"));
        Assert.Equal(1, gateLog.Count("TriggerExit:runner"));
        Assert.Equal(1, moverLog.Count("TriggerEnter:gate"));
        Assert.Equal(1, moverLog.Count("TriggerExit:gate"));
        Assert.True(gateLog.Count("TriggerStay:runner") >= 3);
        Assert.InRange(inside, 10, 30); // about 1.8 units of overlap at 5 units/s
        Assert.Equal(0, gateLog.Count("Collision"));
        Assert.True(gateLog.Events.IndexOf("TriggerEnter:runner") < gateLog.Events.IndexOf("TriggerExit:runner"));
    }

    [Fact]
    public void Two_static_colliders_never_trigger_each_other()
    {
        var w = PhysicsScene.NewWorld();
        var zone = PhysicsScene.Box(w, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = zone.AddComponent<ContactLog>();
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
        a.GetComponent<Rigidbody>()!.IsKinematic = true;
        b.GetComponent<Rigidbody>()!.IsKinematic = true;
        w.StepSeconds(0.2f);
        Assert.Equal(1, zoneLog.Count("TriggerEnter:a"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter:b"));

        a.GetComponent<SphereCollider>()!.Enabled = false;
        Component.Destroy(b);
        w.StepSeconds(0.2f);
        Assert.Equal(1, zoneLog.Count("TriggerExit:a"));
        Assert.Equal(1, zoneLog.Count("TriggerExit:b"));
        int stays = zoneLog.Count("TriggerStay");
        w.StepSeconds(0.2f);
        Assert.Equal(stays, zoneLog.Count("TriggerStay"));
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_rigid_body_reports_to_the_body_node_too()
    {
        var w = PhysicsScene.NewWorld();
        var player = w.CreateNode("player");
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
        player.Position = new Vector3(0, 0, 3);
        w.StepFrames(3);

        Assert.Equal(1, coinLog.Count("TriggerEnter:feet"));
        Assert.Equal(1, playerLog.Count("TriggerEnter:coin"));
    }

    [Fact]
    public void A_trigger_moved_onto_a_nav_agent_with_a_collider_is_reported()
    {
        var w = PhysicsScene.NewWorld();
        var enemy = w.CreateNode("enemy");
        enemy.AddComponent<CapsuleCollider>();
        enemy.AddComponent<NavMeshAgent>();
        var bullet = PhysicsScene.Box(w, "bullet", new Vector3(0, 1, -5), new Vector3(0.2f, 0.2f, 0.2f), trigger: true);
        var log = bullet.AddComponent<ContactLog>();
        for (int i = 0; i < 60 && log.Events.Count == 0; i++)
        {
            bullet.Position += new Vector3(0, 0, 0.2f);
            w.Step(1f / 60f);
        }
        Assert.Equal(1, log.Count("TriggerEnter:enemy"));
    }
}

public class PhysicsQueryTests
{
    [Fact]
    public void A_ray_cast_ignores_colliders_on_other_layers_and_hits_the_one_on_its_layer()
    {
        var w = PhysicsScene.NewWorld();
        int obstacle = LayerMask.NameToLayer("PhysTestC");
        PhysicsScene.Box(w, "near", new Vector3(0, 0, 3), Vector3.One, layer: 0);
        PhysicsScene.Box(w, "far", new Vector3(0, 0, 8), Vector3.One, layer: obstacle);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var any));
        Assert.Equal("near", any.Node.Name);
        Assert.Equal(2.5f, any.Distance, 3);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, LayerMask.GetMask("PhysTestC")));
        Assert.Equal("far", hit.Node.Name);
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 7.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, LayerMask.GetMask("PhysTestC")));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ));
    }

    [Fact]
    public void A_collider_moved_by_code_is_found_at_its_new_place_in_the_same_frame()
    {
        var w = PhysicsScene.NewWorld();
        var box = PhysicsScene.Box(w, "pane", new Vector3(10, 0, 0), Vector3.One);
        w.StepFrames(2);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));

        box.Position = new Vector3(0, 0, 0);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("pane", hit.Node.Name);
        Assert.Equal(0.5f, hit.Point.Y, 3);

        // scaling the node scales the collider
        box.LocalScale = new Vector3(1, 4, 1);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(2f, hit.Point.Y, 3);

        // an inactive node is not hit
        box.SetActive(false);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
    }

    public static IEnumerable<object[]> RayShapes()
    {
        // shape, ray origin, direction, expected distance, expected normal
        yield return new object[] { "sphere", new Vector3(0, 0, -5), Vector3.UnitZ, 4f, -Vector3.UnitZ };
        yield return new object[] { "capsule", new Vector3(5, 0.3f, 0), -Vector3.UnitX, 4.5f, Vector3.UnitX };
        yield return new object[] { "capsule", new Vector3(5, 0.8f, 0), -Vector3.UnitX, 4.6f, new Vector3(0.8f, 0.6f, 0) }; // on the upper cap
        yield return new object[] { "capsule", new Vector3(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY };
        // a 2-unit cube turned 45 degrees about Y: the face on the +z side of its -x corner
        yield return new object[] { "rotatedBox", new Vector3(-5, 0, 0.5f), Vector3.UnitX, 5.5f - MathF.Sqrt(2f), new Vector3(-1, 0, 1) / MathF.Sqrt(2f) };
        yield return new object[] { "mesh", new Vector3(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY };
        yield return new object[] { "mesh", new Vector3(-5, 0.5f, 0), Vector3.UnitX, 4f, -Vector3.UnitX };
    }

    [Theory]
    [MemberData(nameof(RayShapes))]
    public void Rays_hit_each_collider_shape_at_the_exact_surface(string shape, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var w = PhysicsScene.NewWorld();
        var n = w.CreateNode(shape);
        switch (shape)
        {
            case "sphere": n.AddComponent<SphereCollider>().Radius = 1f; break;
            case "capsule": n.AddComponent<CapsuleCollider>(); break; // radius 0.5, height 2 along Y
            case "rotatedBox":
                n.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
                n.Rotation = MathUtil.Euler(0, 45, 0);
                break;
            case "mesh":
                // a unit cube's corners, from -1 to 1
                var pts = new List<Vector3>();
                for (int i = 0; i < 8; i++) pts.Add(new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
                n.AddComponent<MeshCollider>().Points = pts.ToArray();
                break;
        }
        Assert.True(Physics.Raycast(origin, dir, out var hit), $"{shape} is hit");
        Assert.Equal(distance, hit.Distance, 2);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 0.02f, $"normal {hit.Normal}");
        Assert.True(Vector3.Distance(origin + dir * distance, hit.Point) < 0.02f);
        // a ray starting inside a collider does not report it
        Assert.False(Physics.Raycast(n.Position, Vector3.UnitY, out _));
    }

    [Fact]
    public void OverlapSphere_and_CheckSphere_respect_layer_masks()
    {
        var w = PhysicsScene.NewWorld();
        int enemy = LayerMask.NameToLayer("PhysTestA");
        int ground = LayerMask.NameToLayer("PhysTestB");
        var e1 = PhysicsScene.Ball(w, "e1", new Vector3(2, 0, 0), body: false, layer: enemy);
        var e2 = PhysicsScene.Ball(w, "e2", new Vector3(0, 0, 4.4f), body: false, layer: enemy);
        PhysicsScene.Ball(w, "e3", new Vector3(0, 0, 9), body: false, layer: enemy);
        PhysicsScene.Box(w, "floor", new Vector3(0, -1, 0), new Vector3(20, 1, 20), layer: ground);

        var enemies = Physics.OverlapSphere(Vector3.Zero, 4f, LayerMask.GetMask("PhysTestA"));
        Assert.Equal(new[] { "e1", "e2" }, enemies.Select(c => c.Node.Name).OrderBy(x => x));

        var all = Physics.OverlapSphere(Vector3.Zero, 4f);
        Assert.Equal(3, all.Length);

        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 0), 0.6f, LayerMask.GetMask("PhysTestB")));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 0), 0.4f, LayerMask.GetMask("PhysTestB")));
        Assert.True(Physics.CheckSphere(new Vector3(2, 0.5f, 0), 0.2f, 1 << enemy));
        Assert.False(Physics.CheckSphere(new Vector3(2, 0.5f, 0), 0.2f, 1 << ground));

        // triggers can be left out
        e1.GetComponent<SphereCollider>()!.IsTrigger = true;
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 4f, 1 << enemy, hitTriggers: false));

        var boxHits = Physics.OverlapBox(new Vector3(0, 0, 4.4f), new Vector3(0.1f, 0.1f, 0.1f));
        Assert.Equal("e2", Assert.Single(boxHits).Node.Name);
        Assert.Equal(e2.GetComponent<SphereCollider>(), boxHits[0]);
    }

    [Fact]
    public void SphereCast_and_RaycastAll_report_hits_in_order()
    {
        var w = PhysicsScene.NewWorld();
        PhysicsScene.Box(w, "a", new Vector3(0, 0, 3), Vector3.One);
        PhysicsScene.Ball(w, "b", new Vector3(0.8f, 0, 6), 0.5f, body: false);
        PhysicsScene.Box(w, "c", new Vector3(0, 0, 9), Vector3.One, layer: 2); // "Ignore Raycast"

        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, Physics.AllLayers);
        Assert.Equal(new[] { "a", "c" }, all.Select(h => h.Node.Name));
        Assert.Single(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f));

        // a thin ray misses the offset ball, a fat sphere hits it
        Assert.True(Physics.SphereCast(new Vector3(0, 0, 4.5f), 0.4f, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("b", hit.Node.Name);
        Assert.InRange(hit.Distance, 0.5f, 1.3f);
        Assert.True(hit.Normal.Z < 0f);
        Assert.False(Physics.Raycast(new Vector3(0, 0, 4.5f), Vector3.UnitZ, 3f));
    }

    [Fact]
    public void RaycastFromScreen_uses_the_main_camera()
    {
        var w = PhysicsScene.NewWorld();
        var cam = w.CreateNode("cam");
        cam.Tag = "MainCamera";
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        PhysicsScene.Box(w, "target", Vector3.Zero, Vector3.One);

        Assert.True(Physics.RaycastFromScreen(new Vector2(w.ScreenWidth / 2f, w.ScreenHeight / 2f), out var hit));
        Assert.Equal("target", hit.Node.Name);
        Assert.False(Physics.RaycastFromScreen(new Vector2(5, 5), out _));
    }

    [Fact]
    public void Layer_names_are_registered_once_and_built_ins_keep_their_indices()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        int a = LayerMask.NameToLayer("PhysTestA");
        int b = LayerMask.NameToLayer("PhysTestB");
        Assert.InRange(a, 6, 31);
        Assert.InRange(b, 6, 31);
        Assert.NotEqual(a, b);
        Assert.Equal(a, LayerMask.NameToLayer("PhysTestA"));
        Assert.Equal("PhysTestB", LayerMask.LayerToName(b));
        Assert.Equal((1 << a) | (1 << b) | 1, LayerMask.GetMask("PhysTestA", "Default", "PhysTestB"));
        Assert.Equal(-1, LayerMask.NameToLayer(""));
        Assert.Equal("", LayerMask.LayerToName(40));
    }
}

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
            cc.Move(new Vector3(0, -10f, 6f) / 60f);
            w.Step(1f / 60f);
        }

        Assert.InRange(player.Position.Z, 3.95f, 4.02f);
        Assert.InRange(player.Position.Y, 0.97f, 1.03f);
        Assert.True(cc.IsGrounded);
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(log.Count("ControllerHit:wall") > 0);

        // sliding: moving diagonally along the wall keeps going sideways
        float x0 = player.Position.X;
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
        Assert.True(agent.RemainingDistance < MathF.Sqrt(200f));
        // it turns to face where it walks (45 degrees toward +x +z)
        w.StepSeconds(1f);
        Assert.Equal(45f, n.EulerAngles.Y, 0);

        w.StepSeconds(6f);
        float d = Vector2.Distance(new Vector2(n.Position.X, n.Position.Z), new Vector2(10, 10));
        Assert.InRange(d, 1.2f, 1.5f + 1e-3f);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance + 1e-3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0.5f, n.Position.Y, 4);

        var before = n.Position;
        w.StepSeconds(1f);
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

        agent.IsStopped = false;
        w.StepSeconds(1f);
        Assert.True(n.Position.Z > z1 + 0.5f);

        agent.ResetPath();
        float z2 = n.Position.Z;
        w.StepSeconds(1f);
        Assert.False(agent.HasPath);
        Assert.Equal(z2, n.Position.Z, 4);

        agent.Warp(new Vector3(5, 0, 5));
        Assert.Equal(new Vector3(5, 0, 5), n.Position);
    }
}
