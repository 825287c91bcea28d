/*
 * Checks single course pieces built with CourseKit, in two settings. The contact tests pass a
 * small layout to CourseDay.WithLayout, call Start, and then either let the runner run into the
 * piece under a time limit or put it there with Touch; health, animator state and the game's
 * panels show the outcome. The motion tests need no runner: they build a piece under the root of a
 * Bare world, step the clock, and compare its pose with the one its pause and leg times give.
 */
using System.Numerics;
using Engine;
using FT;
using Game;

namespace Game.Tests.Course;

/// <summary>Each trap, trigger and pickup of the course on contact with the runner, and the traps' motions.</summary>
public class CourseTrapTests
{
    /// <summary>
    /// Looks under the first entry of Game.current, so the tests call it after Start. A piece that
    /// is missing comes back as null despite the exclamation mark and shows up at its first use.
    /// </summary>
    private static T Find<T>(CourseDay d) where T : class => d.Game.current[0].Node.GetComponentInChildren<T>(true)!;

    public static TheoryData<string> Killers => new() { "bear trap", "saw", "spike cylinder", "rolling ball", "spinner", "slider", "fall" };

    /// <summary>
    /// The names in Killers are the keys here. A name without an arm of its own gets the gap layout
    /// of the last arm, so a new killer needs an entry in both places.
    /// </summary>
    private static Action<CourseKit> KillerLayout(string what) => what switch
    {
        "bear trap" => k => k.BearTraps(0, 0, 20),
        "saw" => k => k.Saw(0, 20, 0f),
        "spike cylinder" => k => k.SpikeCylinder(0, 20, 0f),
        "rolling ball" => k => k.RollingBalls(20, 60, new[] { 0f }),
        "spinner" => k => k.Spinner(0, 24, 3f, 0.6f),
        "slider" => k => k.Slider(0, 20, 0.01f, true, 6f),
        _ => k => { k.Road(-6, 15); k.Gap(15, 40); }
        ,
    };

    [Theory]
    [MemberData(nameof(Killers))]
    public void A_trap_kills_the_runner_on_contact_and_the_lose_panel_shows_without_an_event(string what)
    {
        // The fall layout lays its own road up to z 15 and leaves a gap to 40, so WithLayout is
        // told not to add a road, which would leave nothing to fall into.
        using var d = new CourseDay(catalog: CourseDay.WithLayout(KillerLayout(what), 120, road: what != "fall"));
        d.Start();
        Assert.True(d.Until(() => d.Runner.isDead, 4f), what + " did not kill");
        // State 2 is also what the arena gate leads to, so it does not by itself tell a death from
        // a fight; isDead does.
        Assert.Equal(2, d.Game.gameState);
        Assert.Equal(what == "fall" ? "DeathFall" : "FallingDeath", d.RunnerState(1));
        d.Seconds(1.1f);
        Assert.True(d.Game.endUI!.losePanel!.ActiveSelf);
        Assert.False(d.Game.endUI.winPanel!.ActiveSelf);
        Assert.DoesNotContain(d.Analytics, e => e.Contains("_lose", StringComparison.Ordinal));
        if (what == "fall")
        {
            // Together with the 1.1 s above this gives the fall 1.6 s to reach its full depth
            // before the height is read.
            d.Seconds(0.5f);
            Assert.Equal(RunnerJumping.FallDepth, d.Pos.Y, 2);
        }
    }

    [Fact]
    public void Bear_traps_snap_shut_when_touched()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k => k.BearTraps(0, 0, 20)));
        d.Start();
        var jaw = Find<BearTrap>(d);
        Assert.True(d.Until(() => jaw.Snapped, 2f));
        d.Seconds(0.15f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. A value above 0.9999 means the two rotations are less than about 1.6 degrees
        // apart, since the dot is the cosine of half the angle.
        Assert.True(MathF.Abs(Quaternion.Dot(jaw.Node.LocalRotation, MathUtil.Euler(170, 0, 0))) > 0.9999f);
    }

    [Theory]
    [InlineData("axe")]
    [InlineData("slammer")]
    [InlineData("pounder")]
    [InlineData("glove")]
    [InlineData("spike barrier")]
    [InlineData("turnstile")]
    [InlineData("patrol")]
    [InlineData("star")]
    [InlineData("sliding saw")]
    [InlineData("pop-up spikes")]
    [InlineData("sinking spikes")]
    public void The_harm_on_a_moving_obstacle_kills_on_contact(string label)
    {
        // The obstacles stand around z 60, away from the start, and the test makes the contact
        // itself with Touch instead of waiting for the runner to arrive.
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k =>
        {
            switch (label)
            {
                case "axe": k.Axe(60); break;
                case "slammer": k.Slammer(60); break;
                case "pounder": k.Pounder(0, 60, false); break;
                case "glove": k.Glove(60, true); break;
                case "spike barrier": k.SpikeBarrier(60); break;
                case "turnstile": k.Turnstile(0, 60, 2f); break;
                case "patrol": k.Patrol(-2, 2, 58, 62); break;
                case "star": k.Star(0, 60); break;
                case "sliding saw": k.SlidingSaw(0, 60, 3, true); break;
                case "pop-up spikes": k.PopSpikes(-2, 2, 60); break;
                default: k.SinkSpikes(-2, 2, 60); break;
            }
        }));
        d.Start();
        // every harmful part of the obstacle carries a course trap: touch one where it is now
        var trap = d.Game.current[0].Node.GetComponentsInChildren<FTTrap>()[0];
        var col = trap.GetComponent<Collider>()!;
        // spikes hurt once they are up out of the road
        Assert.True(d.Until(() => col.Enabled && col.Bounds.Max.Y > 0.3f, 4f), "the harmful part is out");
        var (min, max) = col.Bounds;
        // The bounds are read just before the touch because the part keeps moving. The runner is
        // put under the middle of the part, 0.2 below its lowest point but not below the road: a
        // lowest point of 1.0 gives a height of 0.8, and one of 0.1 gives 0.
        d.Touch(((min + max) / 2f) with { Y = MathF.Max(0f, min.Y - 0.2f) });
        Assert.True(d.Runner.isDead, label);
        Assert.Equal("FallingDeath", d.RunnerState(1));
    }

    [Fact]
    public void The_hammer_costs_50_health_without_killing()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k => k.Hammer(60)));
        d.Start();
        var hammer = Find<FTHammerRotate>(d);
        var head = hammer.GetComponent<BoxCollider>()!;
        float before = d.Runner.currentHealth;
        // stand where the head swings through
        var c = head.Node.TransformPoint(head.Center);
        // The collider's Center is in the head's own space, so TransformPoint had to carry it
        // through the present swing angle into the world before the height is lowered by 0.9.
        var at = c with { Y = c.Y - 0.9f };
        d.Touch(at);
        Assert.Equal(before - FTHammerRotate.Blow, d.Runner.currentHealth, 0);
        Assert.False(d.Runner.isDead);
        Assert.Equal(1, d.Played("hurt"));
        Assert.True(d.Runner.evilDeath!.IsPlaying);
    }

    [Fact]
    public void A_weapon_goes_into_the_right_hand_and_a_second_one_replaces_it()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k => { k.Weapon("Bat", 0, 15); k.Weapon("Sword", 0, 30); }));
        d.Start();
        // Listed before the runner reaches the first weapon, so that pickups[0] is the bat lying
        // on the road and not the copy that later sits in the hand.
        var pickups = d.Game.current[0].Node.GetComponentsInChildren<FTWeapon>(true).Where(w => !w.held).ToList();
        Assert.True(d.Until(() => d.Runner.weapon != null, 2f));
        var hand = d.Runner.Animator!.GetBoneTransform(HumanBodyBones.RightHand)!;
        var bat = d.Runner.weapon!;
        Assert.Equal("Bat", bat.Node.Name);
        Assert.Equal(hand, bat.Node.Parent);
        Assert.Equal(new Vector3(0, -0.06f, 0), bat.Node.LocalPosition);
        Assert.False(pickups[0].Node.ActiveSelf);
        Assert.True(d.Until(() => d.Runner.weapon?.weaponName == "Sword", 2f));
        // the earlier copy stays in the hand
        Assert.True(bat.Node.Alive());
        Assert.Equal(hand, bat.Node.Parent);
        Assert.Equal(2, hand.Children.Count(c => c.GetComponent<FTWeapon>() != null));
        // a new attempt starts bare-handed
        d.Game.Replay();
        Assert.Null(d.Runner.weapon);
        Assert.Equal(0, hand.Children.Count(c => c.GetComponent<FTWeapon>() != null));
    }

    [Fact]
    public void The_plate_lowers_the_bridge_and_closes_the_drop_under_it()
    {
        // The two roads leave a hole from z 30 to 46, which the runner can cross only on the
        // lowered bridge.
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k => { k.Road(-6, 30); k.Bridge(0, 20, 30, 46); k.Road(46, 120); }, 120, road: false));
        d.Start();
        var plate = Find<FTBridgeTrigger>(d);
        Assert.NotEqual(0f, plate.bridge!.LocalEulerAngles.X);
        Assert.True(plate.triggerFall!.ActiveSelf);
        Assert.True(d.Until(() => !plate.triggerFall.ActiveSelf, 2f));
        d.Seconds(0.4f);
        var e = plate.bridge.LocalEulerAngles;
        // Euler angles wrap at 360, so a bridge resting a hair under level reads as, say, 359.8;
        // both sides of zero are accepted.
        Assert.True(e.X < 0.5f || e.X > 359.5f, "the bridge is down");
        Assert.Equal(0f, plate.Node.Position.Y, 2);
        // and the runner crosses it
        Assert.True(d.Until(() => d.Pos.Z > 50f, 2f));
        Assert.False(d.Runner.isDead);
    }

    [Fact]
    public void Released_balls_roll_toward_the_plate_at_30_a_second_and_the_gate_drops()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k => k.RollingBalls(20, 80, new[] { -4f, 4f })));
        d.Start();
        var release = Find<FTTriggerRollingBall>(d);
        var ball = release.balls[0];
        Assert.True(d.Until(() => !release.GetComponent<Collider>()!.Enabled, 2f));
        float z0 = ball.Position.Z;
        d.Seconds(1f);
        Assert.Equal(z0 - 30f, ball.Position.Z, 0);
        Assert.Equal(-5f, release.wall!.LocalPosition.Y, 2);
        d.Seconds(1.2f);
        // At 30 a second the 2.2 s since z0 was read would carry a ball 66 on, so finding it at
        // the plate's own z shows that it stops there.
        Assert.Equal(release.Node.Position.Z, ball.Position.Z, 2);
        // between the lanes the runner is untouched
        Assert.False(d.Runner.isDead);
    }

    [Fact]
    public void The_arena_gate_starts_the_fight_sequence_once()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(_ => { }, 10));
        d.Start();
        var gate = d.Battle.Node.GetComponentInChildren<FTTriggerBattle>()!;
        Assert.True(d.Until(() => d.Battle.battleState == 0f, 3f));
        Assert.Equal(2, d.Game.gameState);
        // The switched-off collider is what keeps the gate from starting the sequence a second
        // time.
        Assert.False(gate.GetComponent<Collider>()!.Enabled);
        Assert.Equal(d.Battle, d.Runner.battle);
        Assert.Equal(d.Rival, d.Runner.target);
        Assert.Equal(d.Runner, d.Rival.target);
    }

    // ------------------------------------------------------------------ motions

    private static (World w, Node root) Bare()
    {
        var w = new World(seed: 9) { RethrowExceptions = true };
        var root = w.CreateNode("Root");
        return (w, root);
    }

    [Fact]
    public void A_saw_spins_half_a_turn_every_half_second_and_shuttles_with_a_pause_before_each_leg()
    {
        var (w, root) = Bare();
        var k = new CourseKit(root);
        // The shift of 5 takes the saw from X -3 to 2. Its timetable is: pause until 1 s, leg
        // until 3 s, pause until 4 s, leg back until 6 s. The steps below stop at 0.25, 2, 3, 4
        // and 6 s.
        var saw = k.Saw(-3, 10, 5f);
        // Signed angles make a turn of 90 degrees the negative way read as -90 instead of 270.
        float Angle() => MathUtil.WrapSigned(saw.saw!.LocalEulerAngles.Z);
        w.StepSeconds(0.25f);
        Assert.Equal(-90f, Angle(), 0);
        Assert.Equal(-3f, saw.Node.LocalPosition.X, 3);          // still in its first pause
        w.StepSeconds(1.75f);                                      // 1 s pause, then 1 s of the 2 s leg
        Assert.Equal(-0.5f, saw.Node.LocalPosition.X, 1);
        w.StepSeconds(1f);
        Assert.Equal(2f, saw.Node.LocalPosition.X, 2);
        w.StepSeconds(1f);
        Assert.Equal(2f, saw.Node.LocalPosition.X, 2);            // the pause before the way back
        w.StepSeconds(2f);
        Assert.Equal(-3f, saw.Node.LocalPosition.X, 2);
    }

    [Fact]
    public void A_spike_cylinder_turns_about_its_axis_and_its_legs_take_speedTime()
    {
        var (w, root) = Bare();
        var c = new CourseKit(root).SpikeCylinder(1, 10, 5f, 1.5f);
        w.StepSeconds(0.25f);
        Assert.Equal(-90f, MathUtil.WrapSigned(c.saw!.LocalEulerAngles.Y), 0);
        // The 0.75 s completes the one-second pause and the 1.5 s is one whole leg, from X 1 to 1
        // + 5 = 6.
        w.StepSeconds(0.75f + 1.5f);
        Assert.Equal(6f, c.Node.LocalPosition.X, 2);
    }

    [Fact]
    public void The_hammer_waits_then_swings_to_minus_75_and_on_between_75_and_minus_75()
    {
        var (w, root) = Bare();
        // With a wait of 0.5 s and swings of 1 s the ends fall at 1.5, 2.5 and 3.5 s. The first
        // swing covers 75 degrees from rest, the later ones 150 in the same time.
        var h = new CourseKit(root).Hammer(10, 0.5f, 1f);
        float Z() => MathUtil.WrapSigned(h.Node.LocalEulerAngles.Z);
        w.StepSeconds(0.45f);
        Assert.Equal(0f, Z(), 1);
        w.StepSeconds(1.05f);
        Assert.Equal(-75f, Z(), 0);
        w.StepSeconds(1f);
        Assert.Equal(75f, Z(), 0);
        w.StepSeconds(1f);
        Assert.Equal(-75f, Z(), 0);
    }

    [Fact]
    public void Balls_spin_as_they_wait_and_pickups_turn_a_quarter_a_second()
    {
        var (w, root) = Bare();
        var k = new CourseKit(root);
        k.RollingBalls(0, 30, new[] { 0f });
        var heart = k.Heart(0, 5);
        var poison = k.Poison(2, 5);
        var ball = root.GetComponentInChildren<FTRollingBall>()!;
        var start = ball.ball!.LocalRotation;
        w.StepSeconds(1f);
        Assert.True(Quaternion.Dot(start, ball.ball.LocalRotation) < 0.999f, "the ball turns");
        Assert.Equal(90f, heart.renderObj!.LocalEulerAngles.Y, 0);
        Assert.Equal(90f, poison.renderObj!.LocalEulerAngles.Y, 0);
        var still = new Node("Still", root);
        var model = new Node("Model", still);
        // This item is built by hand to set isObstance, which must keep its model from turning;
        // the exact comparison with Identity shows the rotation was left alone.
        still.AddComponent(new FTItem { isObstance = true, renderObj = model });
        w.StepSeconds(1f);
        Assert.Equal(Quaternion.Identity, model.LocalRotation);
    }
}
