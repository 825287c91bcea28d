using System.Numerics;
using Engine;
using FT;
using Game;

namespace Game.Tests.Course;

/// <summary>The drag steering: the model on its own (one frame at a time, on a bare node) and through the real
/// course day with the pointer.</summary>
public class SteeringTests
{
    private const float Dt = 1f / 60f;

    private static (DragSteering s, Node body) Model(float x = 0f)
    {
        var s = new DragSteering();
        var body = new Node("Body") { Position = new Vector3(x, 0, 0) };
        return (s, body);
    }

    [Fact]
    public void A_new_runner_starts_with_the_steering_and_health_values_of_its_table()
    {
        var p = new FTPlayer();
        Assert.Null(p.weapon);
        Assert.Equal(5f, p.speedDecrease);
        Assert.Equal(0f, p.attackInputTime);
        Assert.False(p.isHanging);
        Assert.False(p.isSwimming);
        var expected = new (string name, float value)[]
        {
            ("edgeRight", 6.5f), ("edgeLeft", -6.5f), ("CurrRotationY", 0f), ("kcheckzero", 0.001f), ("kcheckpx", 2f),
            ("xAxis", 0f), ("preposX", -1000f), ("kConvertPxtoWorldUnit", 40f), ("minksh", 0.1f), ("maxksh", 1f),
            ("minsh", 0.5f), ("maxsh", 22f), ("mindxin", 0.05f), ("maxndxin", 2f), ("speedmoveHozi", 0f),
            ("maxSpeedHori", 12.5f), ("kIncreaseSpeedHori", 1f), ("dxmove", 0f), ("moveAmount", 0f), ("SpeedZ", 20f),
            ("tcheckMovePause", 0f),
        };
        foreach (var (name, value) in expected)
            Assert.True((float)typeof(FTPlayer).GetProperty(name)!.GetValue(p)! == value, name);
        Assert.Equal(Vector3.Zero, p.currRotation);
        // the fighter's base
        Assert.Equal(200f, p.maxHealth);
        Assert.Equal(20f, p.damage);
        Assert.Equal(1, p.currentCombo);
        Assert.Equal(new Vector3(0, 7, -10), new FTCameraController().offset);
    }

    [Theory]
    // pending distance, cap, step; the interpolation starts at 0.2 (not at 0.05)
    [InlineData(0.1f, 0.5f, 0.1f)]
    [InlineData(0.2f, 0.5f, 0.1f)]
    [InlineData(0.21f, 2.2641f, 0.17385f)]
    [InlineData(1f, 10.9744f, 0.53846f)]
    [InlineData(-1f, 10.9744f, 0.53846f)]
    [InlineData(2f, 22f, 1f)]
    [InlineData(3.5f, 22f, 1f)]
    public void The_speed_cap_and_step_follow_the_pending_distance(float pending, float cap, float step)
    {
        var (s, _) = Model();
        s.xAxis = pending;
        s.IncreaseSpeed();
        Assert.Equal(cap, s.maxSpeedHori, 3);
        Assert.Equal(step, s.kIncreaseSpeedHori, 3);
    }

    [Theory]
    // pending, speed before, speed after
    [InlineData(1f, 0f, 0.53846f)]      // below the cap: one step
    [InlineData(2.5f, 2f, 2.8f)]        // far below a cap of 22 with a step of 1: 0.8 of it
    [InlineData(2.5f, 21.5f, 22f)]      // never past the cap
    [InlineData(0.1f, 4f, 3f)]          // above a cap of 0.5 and more than five times it: down by 1
    [InlineData(0.1f, 0.6f, 0.5f)]      // above the cap: down by a step, not below the smallest speed
    [InlineData(2.5f, 30f, 29f)]        // above the cap, not five times it: down by a step
    public void The_lateral_speed_steps_toward_its_cap(float pending, float before, float after)
    {
        var (s, _) = Model();
        s.xAxis = pending;
        s.speedmoveHozi = before;
        s.IncreaseSpeed();
        Assert.Equal(after, s.speedmoveHozi, 3);
    }

    [Theory]
    [InlineData(-2f, -50f)]
    [InlineData(-0.1f, -10f)]
    [InlineData(0.0005f, 0f)]
    [InlineData(0.1f, 10f)]
    [InlineData(0.5f, 22.5f)]
    [InlineData(1.5f, 50f)]
    public void The_target_yaw_is_45_degrees_a_unit_within_10_and_50(float pending, float yaw)
    {
        var (s, _) = Model();
        s.xAxis = pending;
        Assert.Equal(yaw, s.CalculateRotation(), 3);
    }

    [Theory]
    // current, target, after one frame: 120 degrees a second, 360 across zero, never past the target
    [InlineData(10f, 30f, 12f)]
    [InlineData(10f, -20f, 4f)]
    [InlineData(-10f, 20f, -4f)]
    [InlineData(10f, 11f, 11f)]
    public void The_runner_turns_toward_its_target_yaw(float current, float target, float after)
    {
        var (s, body) = Model();
        s.currRotation = new Vector3(0, current, 0);
        s.CurrRotationY = target;
        s.ChangeRotation(body, Dt);
        Assert.Equal(after, s.currRotation.Y, 3);
        Assert.Equal(MathUtil.Wrap360(after), body.LocalEulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(10f, 7.5f)]
    [InlineData(-1f, 0f)]
    public void Straightening_turns_back_at_150_degrees_a_second(float current, float after)
    {
        var (s, body) = Model();
        s.currRotation = new Vector3(0, current, 0);
        s.DecreaseRotation(body, Dt);
        Assert.Equal(after, s.currRotation.Y, 3);
    }

    [Theory]
    // pending before, finger move in pixels, the log line (null: no reversal), pending after the frame
    [InlineData(-1f, 3f, DragSteering.LogReversalFromLeft, 0f)]
    [InlineData(1f, -3f, DragSteering.LogReversalFromRight, 0f)]
    [InlineData(-1f, 2f, null, -0.95f)]
    [InlineData(1f, -2f, null, 0.95f)]
    [InlineData(0f, 3f, null, 0.075f)]
    public void A_reversal_of_more_than_two_pixels_drops_the_pending_distance_and_halves_the_speed(float pending, float px, string? log, float pendingAfter)
    {
        Log.StartCapture();
        var (s, body) = Model();
        s.Fingers(true, false, true, 300f);
        s.xAxis = pending;
        s.speedmoveHozi = 8f;
        s.currRotation = new Vector3(0, pending < 0 ? -20f : 20f, 0);
        s.Held(body, 300f + px, Dt);
        var lines = Log.Captured();
        Log.StopCapture();
        if (log == null)
        {
            Assert.DoesNotContain(lines, l => l.StartsWith("checkrun:", StringComparison.Ordinal));
            if (pending == 0f)
            {
                Assert.Equal(0.075f, body.Position.X, 3);
                return;
            }
            // no reversal: the 2 px only shorten what is pending, and the runner goes on the old way
            Assert.Equal(MathF.Sign(pending), MathF.Sign(body.Position.X));
            Assert.Equal(MathF.Sign(pending), MathF.Sign(s.xAxis));
            Assert.Equal(pendingAfter, s.xAxis + body.Position.X, 3);
            Assert.True(s.speedmoveHozi > 8f, "the speed was not halved");
            return;
        }
        Assert.Single(lines, log);
        // the old pending distance is gone: the frame moved by the new 3 px only, the other way
        Assert.Equal(pendingAfter, s.xAxis, 3);
        Assert.Equal(px / 40f, body.Position.X, 3);
        // halved from 8 to 4, then one step down toward the small cap of a small pending distance
        Assert.Equal(3f, s.speedmoveHozi, 3);
    }

    [Theory]
    [InlineData(6.4f, 1f, 6.5f)]
    [InlineData(-6.4f, -1f, -6.5f)]
    public void Reaching_an_edge_stops_there_halves_the_yaw_and_drops_the_pending_distance(float x, float pending, float edge)
    {
        var (s, body) = Model(x);
        s.xAxis = pending;
        s.speedmoveHozi = 20f;
        s.currRotation = new Vector3(0, 20f * MathF.Sign(pending), 0);
        s.MoveHorizontal(body, Dt);
        Assert.Equal(edge, body.Position.X, 4);
        Assert.Equal(0f, s.xAxis);
        // 20 halved to 10, then turned toward the target yaw of 45 at 120 degrees a second
        Assert.Equal(12f * MathF.Sign(pending), s.currRotation.Y, 3);
    }

    [Fact]
    public void Through_the_day_a_drag_steers_the_runner_and_it_never_leaves_the_edges()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(_ => { }, 400));
        d.StartHolding(270f);
        Assert.Equal(270f, d.Runner.preposX);
        // 120 px to the right is 3 units
        d.DragTo(390f);
        Assert.InRange(d.Runner.xAxis + d.Pos.X, 2.99f, 3.01f);
        d.Frames(40);
        Assert.Equal(3f, d.Pos.X, 2);
        Assert.True(d.Runner.Node.LocalEulerAngles.Y < 1f || d.Runner.Node.LocalEulerAngles.Y > 359f, "straight again once nothing is pending");
        // far to the right, in steps: stopped at the edge
        float maxX = 0f;
        for (int f = 400; f <= 530; f += 10)
        {
            d.DragTo(f);
            maxX = MathF.Max(maxX, d.Pos.X);
        }
        d.Frames(30);
        maxX = MathF.Max(maxX, d.Pos.X);
        Assert.Equal(6.5f, maxX, 4);
        Assert.Equal(0f, d.Runner.xAxis);
        // and all the way back to the left
        float minX = 10f;
        d.Lift(); d.Frames(1);
        d.Hold(530f); d.Frames(1);
        for (int f = 520; f >= 10; f -= 15)
        {
            d.DragTo(f);
            minX = MathF.Min(minX, d.Pos.X);
        }
        d.Frames(30);
        minX = MathF.Min(minX, d.Pos.X);
        Assert.Equal(-6.5f, minX, 4);
    }

    [Fact]
    public void Through_the_day_a_quick_reversal_is_logged_and_drops_what_was_pending()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(_ => { }, 400));
        d.StartHolding(270f);
        d.DragTo(150f);                   // 3 units to the left pending
        Assert.True(d.Runner.xAxis < -2f);
        float x = d.Pos.X;
        d.DragTo(153f);                   // 3 px back: a reversal
        Assert.Contains(DragSteering.LogReversalFromLeft, Log.Captured());
        Assert.InRange(d.Runner.xAxis, 0f, 0.0751f);
        d.Frames(30);
        Assert.InRange(d.Pos.X, x - 0.01f, x + 0.08f);
        d.DragTo(250f);                   // to the right...
        d.DragTo(247f);                   // ...and 3 px back
        Assert.Contains(DragSteering.LogReversalFromRight, Log.Captured());
    }

    [Fact]
    public void Through_the_day_resting_the_finger_for_a_second_stops_the_lateral_speed_and_lifting_drops_the_pending_distance()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(_ => { }, 400));
        d.StartHolding(270f);
        d.DragTo(300f);
        d.Frames(20);                     // the 0.75 units are worked off; the finger rests
        Assert.Equal(0f, d.Runner.xAxis);
        d.Seconds(0.5f);
        Assert.True(d.Runner.speedmoveHozi >= d.Runner.minsh, "still rolling off after half a second");
        d.Seconds(0.55f);
        Assert.Equal(0f, d.Runner.speedmoveHozi);
        Assert.Equal(d.Runner.minsh, d.Runner.maxSpeedHori);
        Assert.Equal(d.Runner.minksh, d.Runner.kIncreaseSpeedHori);

        // a long drag, then the finger comes up: nothing more happens sideways
        d.DragTo(500f);
        Assert.True(d.Runner.xAxis > 4f);
        d.Lift(); d.Frames(1);
        Assert.Equal(0f, d.Runner.xAxis);
        Assert.Equal(0f, d.Runner.speedmoveHozi);
        float x = d.Pos.X;
        d.Frames(30);
        Assert.Equal(x, d.Pos.X, 4);
    }

    [Fact]
    public void The_tap_that_starts_the_run_is_where_the_finger_steers_from()
    {
        // a finger already down at the start counts as going down on the first running frame
        using var d = new CourseDay(catalog: CourseDay.WithLayout(_ => { }, 400));
        d.StartHolding(100f);
        d.Frames(5);
        Assert.Equal(0f, d.Pos.X, 4);
        Assert.Equal(100f, d.Runner.preposX);
    }
}
