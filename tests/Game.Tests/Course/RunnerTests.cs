/*
 * Runs the course day frame by frame in simulated time and checks what happens to the runner:
 * health, height, forward motion, animation state, sounds and analytics events. Each test builds
 * its own day from a small layout, so only the obstacle under test is in the way, and disposes it
 * at the end. The usual path is to start the run, overwrite a value such as the health, advance by
 * frames, seconds or a condition with a time limit, and then read the state. Overwrites come after
 * the start, except the full health, which is set before a replay. The time limits carry meaning
 * too: several are short enough to rule out another cause.
 */
using System.Numerics;
using Engine;
using FT;
using Game;

namespace Game.Tests.Course;

/// <summary>The runner on the course: health and its drain, jumps, the zipline and the water, through the real
/// day on layouts of the tests' own.</summary>
public class RunnerTests
{
    [Theory]
    [InlineData(50f)]
    [InlineData(100f)]
    [InlineData(300f)]
    public void Every_attempt_starts_at_70_health_whatever_the_full_health_and_drains_5_a_second(float maxHealth)
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(_ => { }, 400));
        d.WaitForStart();
        d.Runner.maxHealth = maxHealth;
        // The full health is changed before the replay, so the new attempt begins under it. The
        // start value stays 70 even when full health is only 50.
        d.Game.Replay();
        Assert.Equal(70f, d.Runner.currentHealth);
        // The bar is clamped to 1: full health 50 gives 70/50, shown as 1, while 100 gives 0.7 and
        // 300 gives about 0.2333.
        Assert.Equal(MathF.Min(1f, 70f / maxHealth), d.Game.playerHBBar!.FillAmount, 4);
        Assert.Equal(Vector3.Zero, d.Pos);
        d.Start();
        // Read after the start instead of assuming 70, so health drained while starting does not
        // count. Two seconds at 5 a second then take 10.
        float h0 = d.Runner.currentHealth;
        d.Seconds(2f);
        Assert.Equal(h0 - 10f, d.Runner.currentHealth, 1);
        // forward at 20 units a second
        Assert.InRange(d.Pos.Z, 40f, 42f);
        Assert.Equal(1f, d.Runner.Animator!.GetFloat("moveAmount"));
    }

    [Fact]
    public void The_course_camera_starts_behind_the_runner_and_trails_it_and_footsteps_sound_only_while_running_or_walking()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(_ => { }, 20));
        d.WaitForStart();
        var cam = d.Game.cameraController!;
        Assert.Equal(d.Pos + cam.offset, cam.Node.Position);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped before comparing.
        Assert.True(MathF.Abs(Quaternion.Dot(cam.Node.Rotation, MathUtil.Euler(15, 0, 0))) > 0.9999f);
        d.Start();
        d.Seconds(1f);
        // a fifth of a second of smoothing trails a runner at 20 a second by about four units
        Assert.InRange((d.Pos + cam.offset - cam.Node.Position).Z, 2f, 5f);
        Assert.Equal((d.Pos + cam.offset).Y, cam.Node.Position.Y, 2);
        Assert.True(d.Audio.Played().Count(c => c.StartsWith("run", StringComparison.Ordinal)) >= 2, "footsteps while running");
        // the footstep event is heard while running or walking in and out, not at the face-off or in the fight
        var h = d.Runner.animatorHandle!;
        Assert.True(d.Until(() => d.Battle.battleState == 0.5f, 6f));
        // The count is taken first and the footstep event is then called by hand, so the
        // comparison shows what that single call did, independent of animation timing.
        int steps = d.Audio.Played().Count(c => c.StartsWith("run", StringComparison.Ordinal));
        h.PlayFootStep();
        Assert.Equal(steps, d.Audio.Played().Count(c => c.StartsWith("run", StringComparison.Ordinal)));
        d.Battle.battleState = 2f;
        h.PlayFootStep();
        Assert.Equal(steps + 1, d.Audio.Played().Count(c => c.StartsWith("run", StringComparison.Ordinal)));
        var step = d.Audio.Events.Last(e => e.Kind == AudioEventKind.Play);
        Assert.Equal(0.3f, step.Value, 3);
    }

    [Fact]
    public void Health_is_capped_at_full_health_and_a_pickup_plays_its_effect_and_sound()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k => k.Hearts(0, 10, 2, 4)));
        d.Start();
        d.Runner.currentHealth = 95f;
        // The highest value is sampled every frame, because the drain lowers health between
        // pickups and the final value would not reveal an overshoot. One frame of drain is 5/60,
        // about 0.083, which is the slack allowed below full health.
        float most = 0f;
        while (d.Pos.Z < 18.5f)
        {
            d.Frames(1);
            most = MathF.Max(most, d.Runner.currentHealth);
        }
        // up to full health (less the drain of the frame) and never past it
        Assert.InRange(most, d.Runner.maxHealth - 5f / 60f - 0.001f, d.Runner.maxHealth);
        Assert.True(d.Runner.healFX!.IsPlaying);
        Assert.Equal(4, d.Played("PickUp"));
        // every heart was taken once and hidden
        var hearts = d.Game.current[0].Node.GetComponentsInChildren<FTItem>(true);
        // Assert.All passes on an empty list, so the four PickUp sounds counted above are what
        // show that there were hearts to check.
        Assert.All(hearts, h => Assert.False(h.renderObj!.ActiveSelf));
        Assert.All(hearts, h => Assert.False(h.GetComponent<Collider>()!.Enabled));
    }

    [Fact]
    public void Drained_to_nothing_the_runner_falls_and_the_lose_panel_shows_without_an_event()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(_ => { }, 600));
        d.Start();
        // At 5 a second, 3 health lasts 0.6 seconds, inside the one second limit below.
        d.Runner.currentHealth = 3f;
        Assert.True(d.Until(() => d.Runner.isDead, 1f));
        Assert.Equal(2, d.Game.gameState);
        Assert.Equal("FallingDeath", d.RunnerState(1));
        // the lose panel fades in over a second while its backing turns a dark red
        var lose = d.Game.endUI!.losePanel!;
        Assert.True(lose.ActiveSelf);
        d.Seconds(0.5f);
        Assert.InRange(lose.GetComponent<CanvasGroup>()!.Alpha, 0.4f, 0.6f);
        // Together with the half second above this makes 1.1 seconds, just past the one second
        // fade, so the panel must be fully opaque.
        d.Seconds(0.6f);
        Assert.Equal(1f, lose.GetComponent<CanvasGroup>()!.Alpha, 3);
        var backing = lose.GetComponent<Image>()!.Color;
        Assert.Equal(FTEndUI.LoseTo, backing);
        // The literal numbers pin the colour itself; comparing with the constant alone would still
        // pass if the constant were changed.
        Assert.Equal(new Color(0.4433962f, 0.0983001f, 0.0983001f, 0.5f), backing);
        Assert.DoesNotContain(d.Analytics, e => e.Contains("_lose", StringComparison.Ordinal));
        // the run is over: no more forward motion, no more drain
        float z = d.Pos.Z, h = d.Runner.currentHealth;
        d.Seconds(1f);
        Assert.Equal(z, d.Pos.Z, 3);
        Assert.Equal(h, d.Runner.currentHealth);
    }

    [Fact]
    public void Poison_that_takes_the_last_health_knocks_the_runner_out_with_the_running_loss_event()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k => k.Poison(0, 12)));
        d.Start();
        // The drain alone would need 3 seconds to use up 15 health, so a death within the 2 second
        // limit has to come from the poison.
        d.Runner.currentHealth = 15f;
        Assert.True(d.Until(() => d.Runner.isDead, 2f));
        // Health ends at exactly 0 and does not go negative, however much the poison takes.
        Assert.Equal(0f, d.Runner.currentHealth);
        Assert.Equal("KO", d.RunnerState(1));
        Assert.Equal(1, d.Count(d.Ev(FTCharacter.EventLoseRunning)));
        // The literal text pins the event format, spelling included: the season counts from 1 and
        // the stage from 0, so 1_5 is the sixth day of the first season.
        Assert.Equal("Seasion_1_5_lose_running", d.Ev(FTCharacter.EventLoseRunning));
        Assert.Equal(2, d.Game.gameState);
        d.Seconds(1.1f);
        Assert.True(d.Game.endUI!.losePanel!.ActiveSelf);
    }

    [Fact]
    public void Poison_costs_health_and_makes_the_runner_stumble_while_it_runs_on()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k => k.Poison(0, 12, 0, -20)));
        d.Start();
        Assert.True(d.Until(() => d.Pos.Z > 12.5f, 2f));
        d.Frames(2);
        // From 70, the poison takes 20 and about 0.65 seconds of drain takes a little over 3,
        // which leaves between 46 and 47.
        Assert.InRange(d.Runner.currentHealth, 44f, 48f);
        Assert.Equal("Stumble", d.RunnerState(1));
        Assert.True(d.Runner.evilDeath!.IsPlaying);
        Assert.Equal(1, d.Played("hurt"));
        float z = d.Pos.Z;
        d.Frames(10);
        Assert.Equal(0f, d.Runner.moveAmount);
        // Ten frames at 20 units a second cover 3.33 units, so the runner keeps practically its
        // full speed although moveAmount is 0. That value feeds the animation and does not drive
        // the forward motion.
        Assert.True(d.Pos.Z > z + 3f, "a stumbling runner keeps moving forward");
    }

    [Theory]
    // far jump, take-off speed: the peak of t (v) - 42.685 t^2, and the time in the air (never under 0.6 s)
    [InlineData(false, 26f, 3.959f, 0.62f)]
    [InlineData(true, 34f, 6.771f, 0.80f)]
    public void A_springboard_throws_the_runner_into_the_jump_curve(bool far, float speed, float peak, float air)
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k => k.Springboard(0, 20, 6, far)));
        d.Start();
        // Before take-off the speed is 26 in both cases (34 - 8 for the far row). The extra 8 of a
        // far board only shows in the curve once the board is hit.
        Assert.Equal(speed - (far ? 8f : 0f), d.Runner.playerJumping!.startJumpingSpeed);
        Assert.True(d.Until(() => d.Runner.playerJumping.isJumping, 2f));
        Assert.Equal("Flip", d.RunnerState(1));
        Assert.Equal(1, d.Played("Jump"));
        Assert.Equal(1, d.Played("Jump1"));
        float top = 0f;
        int frames = 0;
        // The frame limit of two seconds ends the loop if the jump never lands; the air time check
        // below then fails.
        while (d.Runner.playerJumping.isJumping && frames < 120)
        {
            d.Frames(1);
            frames++;
            top = MathF.Max(top, d.Pos.Y);
        }
        Assert.Equal(peak, top, 1);
        Assert.InRange(frames / 60f, air - 0.04f, air + 0.04f);
        Assert.Equal(0f, d.Pos.Y);
        // the board bounced up and settled again
        var board = d.Game.current[0].Node.GetComponentInChildren<FTTriggerJumping>()!;
        Assert.Equal(0.25f, board.target!.LocalScale.Y, 2);
        Assert.False(board.arrowHint!.ActiveSelf);
    }

    [Fact]
    public void A_jump_never_ends_before_0_6_seconds()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k => k.Springboard(0, 20, 6)));
        d.Start();
        var jumping = d.Runner.playerJumping!;
        jumping.startJumpingSpeed = 10f;   // back at the ground after 0.23 s
        Assert.True(d.Until(() => jumping.isJumping, 2f));
        Assert.True(d.Until(() => jumping.jumpingTime > 0.3f, 1f));
        Assert.True(jumping.isJumping, "still in the air by the clock, below the ground by the curve");
        // At 0.3 seconds the curve gives 0.3 * 10 - 42.685 * 0.09, about -0.84.
        Assert.True(d.Pos.Y < 0f);
        Assert.True(d.Until(() => !jumping.isJumping, 1f));
        Assert.InRange(jumping.jumpingTime, 0.6f, 0.62f);
        // By 0.6 seconds the curve has fallen to about -9.4, so landing has to put the runner back
        // on the ground explicitly.
        Assert.Equal(0f, d.Pos.Y);
    }

    [Fact]
    public void A_fake_springboard_bounces_without_a_jump()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k => k.Springboard(0, 20, 6, fake: true)));
        d.Start();
        var board = d.Game.current[0].Node.GetComponentInChildren<FTTriggerJumping>()!;
        // A board at rest has a scale of 0.25, so passing 0.9 shows that it did bounce.
        Assert.True(d.Until(() => board.target!.LocalScale.Y > 0.9f, 2f));
        Assert.False(d.Runner.playerJumping!.isJumping);
        Assert.Equal(0f, d.Pos.Y);
    }

    /// <summary>
    /// Builds the layout shared by the zipline tests: the zipline first, then whatever the caller
    /// adds. With null there is only the zipline.
    /// </summary>
    private static Action<CourseKit> Zip(Action<CourseKit>? more = null) => k =>
    {
        k.Zipline(20, 20);
        more?.Invoke(k);
    };

    [Fact]
    public void The_zipline_jumps_to_the_handle_rides_the_cable_and_drops_past_the_chasm()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(Zip()));
        d.Start();
        Assert.True(d.Until(() => d.Runner.isHanging, 2f));
        var zip = d.Game.current[0].Node.GetComponentInChildren<FTTriggerZipline>()!;
        // The ride works by parenting: under the stick the runner is carried along with it, and
        // letting go must return it to the game's node.
        Assert.Equal(zip.stick, d.Runner.Node.Parent);
        Assert.Equal("Jump To Hang", d.RunnerState(1));
        Assert.Equal(1, d.Played("Jump1"));
        Assert.Equal(0f, d.Runner.moveAmount);
        // the jump to the grip: the hands (2.15 above the feet) at the handle
        d.Seconds(0.55f);
        Assert.Equal(zip.startPos!.Position.Y - CourseScene.HandsHeight, d.Pos.Y, 2);
        // the slide: 20 units at 25 a second, the runner riding along
        float startZ = d.Pos.Z;
        d.Seconds(0.4f);
        Assert.InRange(d.Pos.Z - startZ, 9f, 11f);
        Assert.True(d.Runner.isHanging);
        Assert.True(d.Until(() => !d.Runner.isHanging, 1.5f));
        // the drop: on the ground past the chasm, back under the game, running on
        Assert.Equal(0f, d.Pos.Y, 2);
        Assert.Equal(zip.dropDownPos!.Position.Z, d.Pos.Z, 1);
        Assert.Equal(d.Game.Node, d.Runner.Node.Parent);
        Assert.Equal("Falling To Roll", d.RunnerState(1));
        Assert.Equal(0f, d.Runner.playerJumping!.currentYpos, 2);
        Assert.False(d.Runner.isDead);
        float z = d.Pos.Z;
        d.Seconds(0.5f);
        Assert.True(d.Pos.Z > z + 9f);
    }

    [Fact]
    public void Poison_hit_while_hanging_costs_health_but_the_runner_does_not_stumble()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(Zip()));
        d.StartHolding(270f);
        // Hanging is already true during the jump to the grip, so the second condition is needed
        // to wait for the slide itself.
        Assert.True(d.Until(() => d.Runner.isHanging && d.Runner.playerJumping!.killJumpWhenDie != null, 2f), "sliding");
        // steer right into the poison hanging beside the cable
        float h0 = d.Runner.currentHealth;
        // Steering converts 40 pixels to one unit, so this 96 pixel drag asks for 2.4 units to the
        // right.
        d.DragTo(270f + 2.4f * 40f);
        // In 1.5 seconds the drain takes at most 7.5, so a loss of more than 15 can only be
        // explained by the poison.
        Assert.True(d.Until(() => d.Runner.currentHealth < h0 - 15f, 1.5f), "the poison beside the cable was hit");
        Assert.True(d.Runner.isHanging);
        Assert.Equal("Jump To Hang", d.RunnerState(1));
        Assert.DoesNotContain(d.Analytics, e => e.Contains("lose", StringComparison.Ordinal));
    }

    [Fact]
    public void A_runner_that_dies_on_the_cable_lets_go_and_falls()
    {
        using var d = new CourseDay(catalog: CourseDay.WithLayout(Zip()));
        d.Start();
        Assert.True(d.Until(() => d.Runner.isHanging && d.Runner.playerJumping!.killJumpWhenDie != null, 2f));
        // Slightly above zero, so that the next frame's drain of about 0.083 causes the death
        // through the normal path.
        d.Runner.currentHealth = 0.01f;
        Assert.True(d.Until(() => d.Runner.isDead, 0.5f));
        d.Frames(1);
        Assert.False(d.Runner.isHanging);
        Assert.Equal(d.Game.Node, d.Runner.Node.Parent);
        var fall = d.Runner.playerJumping!.killMoveDown;
        // Set while the fall is in progress and null again once the bottom is reached, as checked
        // below.
        Assert.NotNull(fall);
        d.Seconds(0.5f);
        Assert.True(d.Pos.Y < 3.9f && d.Pos.Y > RunnerJumping.FallDepth);
        // down into the chasm under the cable (whose drop takes over on the way)
        Assert.True(d.Until(() => d.Pos.Y <= RunnerJumping.FallDepth + 0.001f, 2f));
        Assert.Null(d.Runner.playerJumping.killMoveDown);
        Assert.True(d.Game.endUI!.losePanel!.ActiveSelf);
    }

    [Fact]
    public void In_the_water_the_runner_dives_three_down_swims_on_and_jumps_out()
    {
        // a pool from z 40 to 96 between two stretches of road
        using var d = new CourseDay(catalog: CourseDay.WithLayout(k => { k.Road(-6, 40); k.Pool(40, 96); k.Road(96, 160); }, 160, road: false));
        d.Start();
        // The first road ends at z 40, two seconds away at 20 units a second, so the limit leaves
        // one second to spare.
        Assert.True(d.Until(() => d.Runner.isSwimming, 3f));
        Assert.Equal("Run To Dive", d.RunnerState(1));
        float z = d.Pos.Z;
        d.Seconds(1.05f);
        Assert.Equal(-3f, d.Pos.Y, 2);
        Assert.Equal(0f, d.Runner.moveAmount);
        Assert.True(d.Pos.Z > z + 19f, "a swimmer keeps moving forward");
        Assert.True(d.Played("Swimming") >= 1, "strokes are heard");
        // The pool is 56 units long, 2.8 seconds of swimming. After the 1.05 seconds above about
        // 1.75 remain, which fits the limit of 2.
        Assert.True(d.Until(() => !d.Runner.isSwimming, 2f));
        // Leaving the water takes time as well: the height is only checked after the climb from -3
        // back to the road has had a second to finish.
        d.Seconds(1.05f);
        Assert.Equal(0f, d.Pos.Y, 2);
        Assert.False(d.Runner.isDead);
    }
}
