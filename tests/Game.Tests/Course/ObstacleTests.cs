/*
 * Tests obstacle components one at a time on plain nodes. Each test makes a world with Bare, sets
 * the component's delays and durations, steps the clock and compares the pose with the one those
 * numbers give for that moment. The triggered traps add a Trigger box and a Mover that waits at z
 * -30: a few frames run first, then the mover is put on the trigger, and further frames let the
 * contact be noticed. The wall test also uses the static FR.GameManager.GameLevel, which outlives
 * a test's own world and goes back to 1 when a new World is made.
 */
using System.Numerics;
using Engine;
using FT;
using Game;

namespace Game.Tests.Course;

/// <summary>A stand-in for the road and bridge games' player: the trigger-started traps react to a component of
/// this name.</summary>
public sealed class PlayerManager : Component { }

/// <summary>The moving obstacles and the trigger-started traps, each in a world of its own, timed from the
/// world's creation.</summary>
public class ObstacleTests
{
    /// <summary>
    /// Each call gives a fresh world with its clock at zero. Some tests call it twice, so that a
    /// second object can be timed from the start after the first world has run on.
    /// </summary>
    private static (World w, Node root) Bare()
    {
        var w = new World(seed: 9) { RethrowExceptions = true };
        return (w, w.CreateNode("Root"));
    }

    /// <summary>
    /// Reads the local z angle as a signed value, so 315 degrees comes back as -45.
    /// </summary>
    private static float Z(Node n) => MathUtil.WrapSigned(n.LocalEulerAngles.Z);

    [Fact]
    public void The_spike_barrier_flips_over_and_back_in_8_and_two_thirds_seconds()
    {
        Assert.Equal(26f / 3f, Obstacle15_SpikeBarrier_Spin.Cycle, 4);
        var (w, root) = Bare();
        var n = new Node("Barrier", root);
        n.AddComponent(new Obstacle15_SpikeBarrier_Spin());
        // time from the start, and the z angle the barrier shows then
        var marks = new (float t, float z)[]
        {
            (1.9f, 0f), (4f, 182.5f), (4f + 1f / 3f, 180f), (6.25f, 180f), (8f + 1f / 3f, -2.5f), (26f / 3f, 0f),
            (26f / 3f + 1.9f, 0f), (26f / 3f + 4f, 182.5f), (52f / 3f, 0f),
        };
        float now = 0f;
        // The marks take in an overshoot of 2.5 degrees at the end of each flip, 182.5 on the way
        // over and -2.5 on the way back. The last three lie one Cycle later and show that the
        // motion repeats without drifting.
        foreach (var (t, z) in marks)
        {
            w.StepSeconds(t - now);
            // Time moves in whole frames of 1/60 s, so now is t rounded up to a frame. The small
            // subtraction stops float error from adding a frame: 1.9 s is 114 frames, and a
            // product of 114.0001 must not become 115.
            now = MathF.Ceiling(t * 60f - 1e-3f) / 60f;
            // DeltaAngle compares round the circle. Z gives at most half a turn either way, so an
            // expected 182.5 is met by a reading of -177.5.
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(z, Z(n))) < 0.5f, $"{t:0.00} s: {Z(n)} instead of {z}");
        }
    }

    [Theory]
    [InlineData(true, 2f, 3f)]
    [InlineData(false, 2f, 3f)]
    public void ObjectMove_swings_between_its_start_and_start_plus_or_minus_the_range(bool fromLeft, float start, float range)
    {
        var (w, root) = Bare();
        var n = new Node("Block", root) { LocalPosition = new Vector3(start, 0, 0) };
        n.AddComponent(new ObjectMove { moving = true, moveFromLeft = fromLeft, movementRange = range, speed = 1f, delay = 0.5f });
        // From a start of 2 with a range of 3 the block covers 2 to 5 when it moves from the left,
        // and -1 to 2 otherwise; the start is an end of the path, not its middle.
        float lo = fromLeft ? start : start - range, hi = fromLeft ? start + range : start;
        float min = float.MaxValue, max = float.MinValue;
        // Nine seconds hold three round trips of 3 s, each made of two delays of 0.5 s and two
        // legs of 1 s. Taking the extremes over every frame shows both that the ends are reached
        // and that they are not passed.
        for (int i = 0; i < 60 * 9; i++)
        {
            w.StepFrames(1);
            min = MathF.Min(min, n.LocalPosition.X);
            max = MathF.Max(max, n.LocalPosition.X);
        }
        Assert.Equal(lo, min, 3);
        Assert.Equal(hi, max, 3);
        // each leg: the delay, then the range in one second
        var (w2, root2) = Bare();
        var m = new Node("Block", root2) { LocalPosition = new Vector3(start, 0, 0) };
        m.AddComponent(new ObjectMove { moving = true, moveFromLeft = fromLeft, movementRange = range, speed = 1f, delay = 0.5f });
        w2.StepSeconds(0.5f);
        Assert.Equal(start, m.LocalPosition.X, 3);
        w2.StepSeconds(1f);
        Assert.Equal(fromLeft ? hi : lo, m.LocalPosition.X, 2);
        // The 1.5 s is the second delay of 0.5 s plus the leg back.
        w2.StepSeconds(1.5f);
        Assert.Equal(start, m.LocalPosition.X, 2);
    }

    [Fact]
    public void ObjectMove_that_is_not_moving_stays_put()
    {
        var (w, root) = Bare();
        var n = new Node("Block", root) { LocalPosition = new Vector3(1, 0, 0) };
        // The range is set all the same, so it is the moving flag alone that holds the block.
        n.AddComponent(new ObjectMove { moving = false, movementRange = 3 });
        w.StepSeconds(3f);
        Assert.Equal(1f, n.LocalPosition.X);
    }

    [Fact]
    public void The_horizontal_saw_moves_in_world_x_after_a_one_second_pause()
    {
        var (w, root) = Bare();
        // The parent is turned a quarter about y, so a move along the saw's local x would show up
        // in world z. The asserts on X 14 and Z 0 tell the two apart.
        var parent = new Node("Turned", root) { LocalPosition = new Vector3(10, 0, 0), LocalEulerAngles = new Vector3(0, 90, 0) };
        var n = new Node("Saw", parent);
        n.AddComponent(new Obstacle5_Saw_Horizontal_Movement { moving = true, moveFromLeft = true, movementRange = 4, speed = 1f, delay = 0.2f });
        // The saw still stands at 0.95 s although delay is 0.2, so the pause is not timed by that
        // value. Pause and leg take about a second each: the stops below, at 2.05, 2.95 and 4.05
        // s, fall just after a leg, before a pause ends, and after the leg back.
        w.StepSeconds(0.95f);
        Assert.Equal(10f, n.Position.X, 3);
        w.StepSeconds(1.1f);
        Assert.Equal(14f, n.Position.X, 1);
        Assert.Equal(0f, n.Position.Z, 3);
        w.StepSeconds(0.9f);
        Assert.Equal(14f, n.Position.X, 1);           // the pause before the way back
        w.StepSeconds(1.1f);
        Assert.Equal(10f, n.Position.X, 1);
    }

    [Fact]
    public void The_glove_punches_out_and_pulls_back_after_each_pause()
    {
        var (w, root) = Bare();
        var mount = new Node("Mount", root);
        var spring = new Node("Spring", mount) { LocalScale = new Vector3(0.1f, 1, 1) };
        var glove = new Node("Glove", mount) { LocalPosition = new Vector3(0.056f, 0, 0) };
        // The component drives two nodes together: the spring's x scale goes from 0.1 to 1 while
        // the glove moves from 0.056 to -0.076. A pause of 1 s comes before each stroke of 0.1 s,
        // so the strokes end at 1.1, 2.2 and 3.3 s.
        mount.AddComponent(new ObjectBoxing { spring = spring, boxing = glove });
        w.StepSeconds(1f);
        Assert.Equal(0.056f, glove.LocalPosition.X, 4);
        w.StepSeconds(0.1f);
        Assert.Equal(1f, spring.LocalScale.X, 3);
        Assert.Equal(-0.076f, glove.LocalPosition.X, 4);
        w.StepSeconds(1f);
        Assert.Equal(-0.076f, glove.LocalPosition.X, 4);
        w.StepSeconds(0.1f);
        Assert.Equal(0.1f, spring.LocalScale.X, 3);
        Assert.Equal(0.056f, glove.LocalPosition.X, 4);
        w.StepSeconds(1.1f);
        Assert.Equal(-0.076f, glove.LocalPosition.X, 4);
    }

    [Theory]
    // stamping, one way, angle reached after the first swing, angle reached after the second
    [InlineData(false, false, 75f, -75f)]
    [InlineData(false, true, 75f, 10f)]
    [InlineData(true, true, 75f, 10f)]
    [InlineData(true, false, 75f, -75f)]
    public void ObjectShake_swings_to_its_target_and_back(bool stamping, bool oneDir, float first, float second)
    {
        var (w, root) = Bare();
        var n = new Node("Axe", root);
        n.AddComponent(new ObjectShake { timeARound = 1f, timeDelay = 0.5f, angleBegin = 10f, angleTarget = 75f, oneDir = oneDir, isStamping = stamping });
        // During the delay the node keeps the rotation it was created with; angleBegin is not
        // applied up front.
        w.StepSeconds(0.5f);
        Assert.True(Quaternion.Dot(n.LocalRotation, Quaternion.Identity) > 0.9999f);
        w.StepSeconds(1f);
        var e1 = stamping ? new Vector3(first, 0, 0) : new Vector3(0, 0, first);
        Assert.True(MathF.Abs(Quaternion.Dot(n.LocalRotation, MathUtil.Euler(e1))) > 0.9999f, "first swing");
        // The second swing follows the first without another delay, ending at 2.5 s. One-way
        // shaking goes back to angleBegin, here 10, while the other kind goes on to the opposite
        // of the target, -75.
        w.StepSeconds(1f);
        // back about x only when stamping one way; otherwise across about z
        var e2 = stamping && oneDir ? new Vector3(second, 0, 0) : new Vector3(0, 0, second);
        Assert.True(MathF.Abs(Quaternion.Dot(n.LocalRotation, MathUtil.Euler(e2))) > 0.9999f, "second swing");
    }

    [Fact]
    public void A_patrol_goes_round_its_path_a_leg_at_a_time()
    {
        var (w, root) = Bare();
        var path = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4) }.Select((p, i) => new Node("P" + i, root) { LocalPosition = p }).ToArray();
        // The patrol component sits on the root and moves targetObj, so the block itself carries
        // no component.
        var block = new Node("Block", root);
        root.AddComponent(new ObstaclePatrol { targetObj = block, path = path, time = 1f, timeDelay = 0.25f });
        // each leg waits a quarter second, then takes one
        w.StepSeconds(0.25f);
        Assert.Equal(Vector3.Zero, block.Position);
        // The limits are the leg times plus a little slack: 1 s here, as the first wait is already
        // over, and 0.25 + 1 s for each later leg. The way back to the first point is the
        // diagonal, about 5.66 against 4, yet it takes the same second, so the speed differs from
        // leg to leg.
        Assert.True(w.StepUntil(() => block.Position.X > 3.999f, 1.1f), "to the second point");
        Assert.True(w.StepUntil(() => block.Position.Z > 3.999f, 1.4f), "to the third point");
        Assert.True(w.StepUntil(() => block.Position.Length() < 0.001f, 1.4f), "round to the first point");
        Assert.True(w.StepUntil(() => block.Position.X > 3.999f && block.Position.Z < 0.001f, 1.4f), "and on again");
    }

    [Theory]
    [InlineData(SpinAxis.y, true, 0f, 90f, 0f)]
    [InlineData(SpinAxis.y, false, 0f, -90f, 0f)]
    [InlineData(SpinAxis.z, true, 0f, 0f, 90f)]
    [InlineData(SpinAxis.x, true, 90f, 0f, 0f)]
    public void A_self_spinner_turns_a_full_round_every_round_time(SpinAxis axis, bool clockwise, float x, float y, float z)
    {
        var (w, root) = Bare();
        var n = new Node("Spinner", root);
        var pivot = new Node("Pivot", n);
        n.AddComponent(new Obstacle_SelfSpinner { pivotRotate = pivot, spinningAxis = axis, timePerRound = 2f, clockwise = clockwise });
        // A quarter of the two-second round, hence the 90 degrees in the rows above.
        w.StepSeconds(0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(pivot.LocalRotation, MathUtil.Euler(x, y, z))) > 0.9999f);
        w.StepSeconds(1.5f);
        // After a full round a quaternion may have come out as the negative of Identity, which is
        // the same rotation; Abs lets both pass.
        Assert.True(MathF.Abs(Quaternion.Dot(pivot.LocalRotation, Quaternion.Identity)) > 0.9999f, "a full round");
        w.StepSeconds(0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(pivot.LocalRotation, MathUtil.Euler(x, y, z))) > 0.9999f, "and again");
    }

    [Fact]
    public void A_spinner_told_not_to_rotate_and_a_spin_on_its_own_node()
    {
        var (w, root) = Bare();
        var still = new Node("Still", root);
        var pivot = new Node("Pivot", still);
        still.AddComponent(new Obstacle_SelfSpinner { pivotRotate = pivot, isRotate = false });
        var spin = new Node("Spin", root);
        // ObjectSpin takes its axis from the enum spinAxis, a different type from the SpinAxis of
        // Obstacle_SelfSpinner.
        spin.AddComponent(new ObjectSpin { spinningAxis = spinAxis.z, timePerRound = 1f, clockwise = false });
        var xyz = new Node("Xyz", root);
        // No pivotRotate is given, and the assert below expects the component's own node to turn
        // instead.
        xyz.AddComponent(new Obstacle_SelfSpinner { spinningAxis = SpinAxis.xyz, timePerRound = 1f });
        w.StepSeconds(0.25f);
        Assert.Equal(Quaternion.Identity, pivot.LocalRotation);
        Assert.Equal(-90f, Z(spin), 0);
        Assert.True(MathF.Abs(Quaternion.Dot(xyz.LocalRotation, MathUtil.Euler(90, 90, 90))) > 0.9999f);
    }

    [Fact]
    public void SelfRotate_adds_its_speed_every_second_the_clockwise_way_negative()
    {
        var (w, root) = Bare();
        var a = new Node("A", root);
        // Clockwise means a negative angle here, whereas clockwise in Obstacle_SelfSpinner turns
        // the positive way; the two flags cannot be swapped for one another.
        a.AddComponent(new SelfRotate { yRotate = true, speed = 10f, clockWise = true });
        var b = new Node("B", root);
        b.AddComponent(new SelfRotate { zRotate = true, speed = 30f, clockWise = false });
        w.StepSeconds(1f);
        Assert.Equal(-10f, MathUtil.WrapSigned(a.LocalEulerAngles.Y), 0);
        Assert.Equal(30f, Z(b), 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pounding_sphere_goes_down_12_squashes_and_comes_back_up(bool initOnAir)
    {
        var (w, root) = Bare();
        var n = new Node("Sphere", root) { LocalPosition = new Vector3(0, 14, 0) };
        // initOnAir says which end of the 12-unit path the start height is. From 14 the sphere
        // goes down to 2 when it is true and up to 26 when it is false, so the second case meets
        // no squash before it is back at 14.
        n.AddComponent(new Obstacle2_MobileSphere { initOnAir = initOnAir });
        w.StepSeconds(0.7f);
        Assert.Equal(initOnAir ? 2f : 26f, n.Position.Y, 2);
        if (!initOnAir)
        {
            w.StepSeconds(0.7f);
            Assert.Equal(14f, n.Position.Y, 2);
            return;
        }
        // The squash takes 0.175 s and the return to full size another 0.175 s. The sphere is
        // already rising during the return: 0.175 + 0.525 makes 0.7 s, the same as the way down.
        w.StepSeconds(0.175f);
        Assert.Equal(Obstacle2_MobileSphere.Squash, n.LocalScale);
        w.StepSeconds(0.175f);
        Assert.True(Vector3.Distance(Vector3.One, n.LocalScale) < 0.001f, "back to its size");
        Assert.True(n.Position.Y > 2.5f, "and on the way up");
        w.StepSeconds(0.525f);
        Assert.Equal(14f, n.Position.Y, 2);
    }

    [Fact]
    public void The_slam_hammer_drops_45_degrees_and_lifts_again()
    {
        var (w, root) = Bare();
        var n = new Node("Slammer", root) { LocalEulerAngles = new Vector3(0, 0, 45) };
        n.AddComponent(new SlamHammer { slamTime = 1f, delay = 1f });
        // The delay comes once, before the first drop. After it the hammer moves without a rest,
        // so the angle is 0 at 2 s, 45 at 3 s and 0 again at 4 s.
        w.StepSeconds(1f);
        Assert.Equal(45f, Z(n), 1);
        w.StepSeconds(1f);
        Assert.Equal(0f, Z(n), 1);
        w.StepSeconds(1f);
        Assert.Equal(45f, Z(n), 1);
        w.StepSeconds(1f);
        Assert.Equal(0f, Z(n), 1);
    }

    [Fact]
    public void Ground_spikes_rise_harmless_and_harm_from_the_top_until_they_rise_again()
    {
        var (w, root) = Bare();
        var n = new Node("Spikes", root);
        var col = n.AddComponent(new BoxCollider { IsTrigger = true });
        // The collider is handed over because the component switches it on and off: off while the
        // spikes rise, on from the top and through the descent. Each 1.3 s step below spans the
        // one-second delay and the short move after it.
        n.AddComponent(new GroundSpike { delay = 1f, isMove = true, coll = col });
        w.StepFrames(1);
        Assert.False(col.Enabled);
        w.StepSeconds(1.3f);
        Assert.Equal(1.5f, n.LocalPosition.Y, 3);
        Assert.True(col.Enabled);
        w.StepSeconds(1.3f);
        Assert.Equal(0f, n.LocalPosition.Y, 3);
        // down again, and at once rising harmless for the next round
        Assert.False(col.Enabled);
        var (w2, root2) = Bare();
        var m = new Node("Spikes", root2);
        var col2 = m.AddComponent(new BoxCollider { IsTrigger = true });
        m.AddComponent(new GroundSpike { delay = 1f, isMove = true, coll = col2 });
        // The first world has already passed the descent, so a second one is stopped inside it: at
        // 2.5 s the spikes have left the top at 1.5 but are not yet down, which they are by about
        // 2.6 s.
        w2.StepSeconds(2.5f);
        Assert.True(col2.Enabled, "harmful while it goes down");
        Assert.True(m.LocalPosition.Y < 1.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Static_spikes_sink_and_rise_unless_they_stay_put(bool isStatic)
    {
        var (w, root) = Bare();
        var n = new Node("Spikes", root);
        // speed acts as the length of the move in seconds: after the one-second delay the spikes
        // sink by 2 within 0.5 s. At half a unit a second that would take 4 s. Each 1.5 s step is
        // therefore one delay and one move.
        n.AddComponent(new SpikeStatic { speed = 0.5f, delay = 1f, isStatic = isStatic });
        w.StepSeconds(1.5f);
        Assert.Equal(isStatic ? 0f : -2f, n.LocalPosition.Y, 3);
        w.StepSeconds(1.5f);
        Assert.Equal(0f, n.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_spike_ball_starts_rolling_down_the_road()
    {
        var (w, root) = Bare();
        var n = new Node("Ball", root) { LocalPosition = new Vector3(0, 5, 0) };
        n.AddComponent(new SphereCollider { Radius = 0.5f });
        // There is no road in this world, so gravity is off to keep the ball from dropping; its
        // motion along z then comes from SpikeBall alone.
        var rb = n.AddComponent(new Rigidbody { UseGravity = false });
        n.AddComponent(new SpikeBall { body = rb, speed = 10f });
        w.StepSeconds(1f);
        Assert.Equal(10f, n.Position.Z, 0);
        var m = new Node("Still", root) { LocalPosition = new Vector3(5, 5, 0) };
        m.AddComponent(new SphereCollider { Radius = 0.5f });
        var rb2 = m.AddComponent(new Rigidbody { UseGravity = false });
        // The control case: with isRoll off and no gravity nothing sets the body moving.
        m.AddComponent(new SpikeBall { body = rb2, isRoll = false });
        w.StepSeconds(1f);
        Assert.Equal(0f, m.Position.Z, 3);
    }

    // ------------------------------------------------------------------ triggered traps

    /// <summary>A mover that carries a component named PlayerManager (or not), placed on the trigger after a frame.</summary>
    private static Node Mover(Node root, bool isPlayer, string tag = "Untagged", bool bridgePlayer = false)
    {
        // Starting at z -30 keeps the mover clear of the trigger, so that moving it to the origin
        // later makes a new contact. The kinematic body lets the test place it by hand without
        // physics carrying it off.
        var n = new Node("Mover", root) { LocalPosition = new Vector3(0, 0, -30), Tag = tag };
        n.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        n.AddComponent(new SphereCollider { Radius = 0.5f });
        // A class of the same simple name in another namespace, hence a different type to the
        // compiler. bridgePlayer has no effect unless isPlayer is set.
        if (isPlayer && bridgePlayer) n.AddComponent(new GlassBridgeGame.PlayerManager());
        else if (isPlayer) n.AddComponent(new PlayerManager());
        return n;
    }

    /// <summary>
    /// Makes just the node and its trigger box, one unit deep along z. The caller adds the trap
    /// component to the same node afterwards, when the collider is already there.
    /// </summary>
    private static Node Trigger(Node root, Vector3 at)
    {
        var t = new Node("Trigger", root) { LocalPosition = at };
        t.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 4, 1) });
        return t;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rolling_balls_set_off_by_the_player_roll_to_the_trigger_and_the_wall_drops(bool isPlayer)
    {
        var (w, root) = Bare();
        var t = Trigger(root, new Vector3(0, 0, 0));
        var ball = new Node("Ball", root) { LocalPosition = new Vector3(0, 1, 60) };
        var wall = new Node("Wall", root) { LocalPosition = new Vector3(0, 1, 50) };
        var trap = t.AddComponent(new TriggerRollingBall { balls = new[] { ball }, wall = wall });
        var mover = Mover(root, isPlayer);
        w.StepFrames(2);
        mover.Position = Vector3.Zero;
        w.StepFrames(3);
        // The trap switches its collider off when it is set off, so the collider's state tells
        // whether the contact counted. For a mover without PlayerManager it must stay on.
        Assert.Equal(!isPlayer, t.GetComponent<Collider>()!.Enabled);
        // rolling at 30 a second toward the trigger, the wall down in 0.3 s
        float z = ball.Position.Z;
        // z was read after the release, so the frames the ball had already rolled do not upset the
        // 30 × 0.5 = 15 expected here.
        w.StepSeconds(0.5f);
        Assert.Equal(isPlayer ? z - 15f : 60f, ball.Position.Z, 1);
        Assert.Equal(isPlayer ? -5f : 1f, wall.LocalPosition.Y, 2);
        // From z 60 at 30 a second the ball needs 2 s. By now about 2.5 s have passed, so a
        // position of 0 means it stopped at the trigger and did not roll past.
        w.StepSeconds(2f);
        Assert.Equal(isPlayer ? 0f : 60f, ball.Position.Z, 2);
        _ = trap;
    }

    [Fact]
    public void Saws_set_off_by_the_player_rise_one_after_another_and_slide_down_the_road()
    {
        var (w, root) = Bare();
        var t = Trigger(root, Vector3.Zero);
        var saws = Enumerable.Range(0, 3).Select(i =>
        {
            var n = new Node("Saw" + i, root) { LocalPosition = new Vector3(i * 3f, -2f, 50) };
            return n.AddComponent(new Saw());
        }).ToArray();
        t.AddComponent(new TriggerSawTrap { saws = saws });
        var mover = Mover(root, true);
        w.StepFrames(2);
        mover.Position = Vector3.Zero;
        w.StepFrames(2);
        Assert.True(saws[0].sliding);
        // The first saw is up and sliding within two frames, with no rise to wait for, while the
        // third must still be idle; that difference is the stagger. The 0.4 s below is enough for
        // the last one to start.
        Assert.Equal(0f, saws[0].Node.LocalPosition.Y);
        Assert.False(saws[2].sliding);
        w.StepSeconds(0.4f);
        Assert.True(saws[2].sliding);
        Assert.Equal(0f, saws[2].Node.LocalPosition.Y, 3);
        float z = saws[1].Node.LocalPosition.Z;
        w.StepSeconds(0.5f);
        Assert.Equal(z - Saw.SlideSpeed * 0.5f, saws[1].Node.LocalPosition.Z, 1);
    }

    [Fact]
    public void Throwing_stars_rise_then_fly_200_toward_minus_z_and_their_holders_sink()
    {
        var (w, root) = Bare();
        var t = Trigger(root, Vector3.Zero);
        var holder = new Node("Holder", root) { LocalPosition = new Vector3(0, -1, 40) };
        var star = new Node("Star", holder);
        var s = holder.AddComponent(new Shuriken { shuriken = star, speed = 100f });
        t.AddComponent(new ShurikenTrigger { shurikens = new[] { s } });
        var mover = Mover(root, true);
        w.StepFrames(2);
        mover.Position = Vector3.Zero;
        w.StepFrames(2);
        Assert.True(s.active);
        Assert.True(w.StepUntil(() => holder.LocalPosition.Y > -0.001f, 0.2f), "the holder rises in 0.15 s");
        // half a second later the star flies at its speed; a second after that the holder sinks in half a second
        Assert.True(w.StepUntil(() => star.LocalPosition.Z < 0f, 0.6f));
        float flying = 0f;
        w.StepSeconds(0.5f); flying += 0.5f;
        // StepUntil stops at the first frame in which the star has moved, so flying can be out by
        // about a frame. At 100 a second a frame covers 1.67, and the tolerance of 2.5 is one and
        // a half of those.
        Assert.InRange(star.LocalPosition.Z, -100f * flying - 2.5f, -100f * flying + 2.5f);
        Assert.Equal(0f, holder.LocalPosition.Y, 3);
        w.StepSeconds(1f); flying += 1f;
        Assert.Equal(-5f, holder.LocalPosition.Y, 1);
        w.StepSeconds(1f);
        // 2.5 s of flight at 100 a second would give 250, so -200 is where the star ends its
        // flight. The position is local to the holder, so the holder's sinking does not enter into
        // it.
        Assert.Equal(-200f, star.LocalPosition.Z, 1);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void A_brick_wall_bursts_for_the_player_only(string tag, bool bursts)
    {
        var (w, root) = Bare();
        var t = Trigger(root, Vector3.Zero);
        var wall = new Node("Wall", t);
        var bricks = Enumerable.Range(0, 3).Select(i =>
        {
            var b = new Node("Brick" + i, wall) { LocalPosition = new Vector3(i - 1f, 0, 1.5f) };
            b.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 0.5f, 0.5f) });
            return b.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        }).ToArray();
        var ctl = t.AddComponent(new WallControler { Wall = wall, force = 500f, radius = 10f });
        // The mover gets no PlayerManager in either row; this trap goes by the node's tag.
        var mover = Mover(root, false, tag);
        w.StepFrames(2);
        mover.Position = Vector3.Zero;
        w.StepFrames(2);
        Assert.Equal(bursts, ctl.Burst);
        w.StepSeconds(0.5f);
        // The bricks are kinematic until the wall bursts, and only then can the force move them.
        // They begin at z 1.5, beyond the mover's reach, so a z above 2 must come from the burst.
        Assert.All(bricks, b => Assert.Equal(!bursts, b.IsKinematic));
        Assert.All(bricks, b => Assert.Equal(bursts, b.Node.Position.Z > 2f));
    }

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(15, 2, false)]
    [InlineData(16, 1, false)]
    [InlineData(1, 2, true)]
    public void Walls_sink_when_the_player_comes_two_of_them_on_the_first_fifteen_levels(int level, int lowered, bool bridgePlayer)
    {
        // The level is static, so this guards against a value left behind by an earlier test.
        Assert.Equal(1, FR.GameManager.GameLevel);
        var (w, root) = Bare();
        // Set after Bare and not before, because making a World puts the level back to 1.
        FR.GameManager.GameLevel = level;
        var t = Trigger(root, Vector3.Zero);
        var walls = Enumerable.Range(0, 4).Select(i => new Node("Wall" + i, root) { LocalPosition = new Vector3(i * 3, 0, 5) }).ToArray();
        var trap = t.AddComponent(new WallTrigger { walls = walls });
        // the glass bridge's own contestant sets it off as well
        var mover = Mover(root, true, bridgePlayer: bridgePlayer);
        w.StepFrames(2);
        mover.Position = Vector3.Zero;
        w.StepFrames(2);
        Assert.True(trap.isTrigger);
        w.StepSeconds(0.6f);
        // The walls start at height 0 and sink by 6. The exact count also fails if too many go
        // down: two up to level 15, one from level 16.
        Assert.Equal(lowered, walls.Count(x => MathF.Abs(x.LocalPosition.Y + 6f) < 0.01f));
        var down = walls.Where(x => x.LocalPosition.Y < -1f).Select(x => Array.IndexOf(walls, x)).ToList();
        // down is in ascending order, so a pair that wraps from the last wall to the first appears
        // as 0 and 3, not as 3 and 0. Any other pair must be neighbours.
        if (lowered == 2) Assert.True(down[1] == down[0] + 1 || down[0] == 0 && down[1] == 3, "the next wall, wrapping");
        // later contacts change nothing
        mover.Position = new Vector3(0, 0, -30);
        // These frames let the mover leave the trigger, so that putting it back makes a second
        // contact for the trap to ignore.
        w.StepFrames(2);
        mover.Position = Vector3.Zero;
        w.StepSeconds(0.6f);
        Assert.Equal(lowered, walls.Count(x => x.LocalPosition.Y < -1f));
        // the level lives in memory only: a new world starts again at 1
        _ = new World(1);
        Assert.Equal(1, FR.GameManager.GameLevel);
    }

    [Fact]
    public void A_bear_trap_snaps_shut_on_any_contact()
    {
        var (w, root) = Bare();
        var t = Trigger(root, Vector3.Zero);
        var trap = t.AddComponent(new BearTrap());
        // Neither a PlayerManager nor a player tag is given, so any body with a collider has to be
        // enough to set the trap off.
        var mover = Mover(root, false);
        w.StepFrames(2);
        mover.Position = Vector3.Zero;
        w.StepFrames(2);
        Assert.True(trap.Snapped);
        w.StepSeconds(0.1f);
        Assert.True(MathF.Abs(Quaternion.Dot(t.LocalRotation, MathUtil.Euler(170, 0, 0))) > 0.9999f);
    }
}
