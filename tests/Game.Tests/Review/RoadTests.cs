/*
 * Runs the real game world through ReviewRun and checks what happens to the player at known places
 * on the road. A typical test picks a layout, starts the run, waits with Until for a position or
 * state, and then compares numbers. UseLayout comes before StartRun, and tests without it play the
 * default warm-up road. Some tests skip the run and call the player's methods directly. Positions,
 * speeds and costs are written as plain numbers, so moving a piece of a layout or retuning a speed
 * means changing the values here too.
 */
using System.Numerics;
using Engine;
using FR;

namespace Game.Tests.Review;

/// <summary>The player on the road: steering within its edges, lane limiters, jumps, speed gates, ramps, flights,
/// the zipline, power, the energy bar and death.</summary>
public sealed class RoadTests
{
    [Fact]
    public void Steering_stops_at_the_edges_of_six_either_way()
    {
        using var r = new ReviewRun();
        Assert.Equal((-6f, 6f), (r.Steering.edgeLeft, r.Steering.edgeRight));
        r.StartRun();
        // The drag aims past the edge, so landing on exactly 6 shows that the position is clamped
        // and not merely near.
        r.Drag(260f);
        r.Frames(40);
        Assert.Equal(6f, r.Pos.X, 3);
        // Going from +6 to -6 is 12 units, twice the way from the middle, hence two drags.
        r.Drag(-260f);
        r.Drag(-260f);
        r.Frames(40);
        Assert.Equal(-6f, r.Pos.X, 3);
        // the run went on along +z at 20 units a second all the while
        Assert.InRange(r.Pos.Z, 20f * (r.World.Time.Time - 0.2f) - 25f, 20f * r.World.Time.Time);
        Assert.Equal(1f, r.Player.Animator!.GetFloat("moveAmount"));
    }

    [Theory]
    [InlineData(OnPathPlay.Left, -7f, -4f)]
    [InlineData(OnPathPlay.Right, 4f, 7f)]
    [InlineData(OnPathPlay.PathT, -2f, 2f)]
    [InlineData(OnPathPlay.End, -6f, 6f)]
    public void Lane_limiters_set_the_steering_edges(OnPathPlay path, float left, float right)
    {
        // EdgesOf is static, so no run is built. End gives back -6 and 6, the same pair the
        // steering starts with, which is how a narrowed stretch opens up again.
        Assert.Equal((left, right), A_Path.EdgesOf(path));
    }

    [Fact]
    public void The_narrow_bridge_keeps_the_player_between_minus_two_and_two()
    {
        using var r = new ReviewRun();
        r.UseLayout(4);
        r.StartRun();
        // Asserting the result of Until makes a run that never gets this far fail here, not in a
        // later check with a misleading number.
        Assert.True(r.Until(() => r.Pos.Z > 115f, 20));
        Assert.Equal((-2f, 2f), (r.Steering.edgeLeft, r.Steering.edgeRight));
        r.Drag(300f);
        r.Frames(20);
        Assert.Equal(2f, r.Pos.X, 3);
        r.Drag(-300f);
        r.Drag(-300f);
        r.Frames(20);
        Assert.Equal(-2f, r.Pos.X, 3);
        // By z 155 the narrow stretch is over: the edges are back at six while the height is still
        // 4, so width and height change independently.
        Assert.True(r.Until(() => r.Pos.Z > 155f, 10));
        Assert.Equal((-6f, 6f), (r.Steering.edgeLeft, r.Steering.edgeRight));
        Assert.Equal(4f, r.Pos.Y, 2);
        Assert.False(r.Player.isDead);
    }

    [Fact]
    public void A_springboard_jump_clears_the_pit_and_the_player_cannot_be_hurt_in_the_air()
    {
        using var r = new ReviewRun();
        r.UseLayout(1);
        r.StartRun();
        Assert.True(r.Until(() => r.Player.playerJumping!.isJumping, 10));
        // Both values are read on the first frame the jump is seen, as the baseline for air time
        // and distance.
        float z0 = r.Pos.Z, t0 = r.World.Time.Time;
        Assert.True(r.Player.isInvulnerable);
        float peak = 0f;
        // an obstacle hit in the air costs nothing
        float strength = r.Player.strengthPoint;
        // Stepping a single frame at a time samples every height, so the top of the arc is not
        // skipped.
        while (r.Player.playerJumping!.isJumping)
        {
            r.Frames(1);
            peak = MathF.Max(peak, r.Pos.Y);
        }
        float airtime = r.World.Time.Time - t0;
        Assert.InRange(airtime, 0.6f, 0.7f);
        Assert.InRange(peak, 4f, 4.4f);
        Assert.False(r.Player.isInvulnerable);
        Assert.Equal(0f, r.Pos.Y, 3);
        // At 20 units a second, 0.6 to 0.7 seconds in the air covers 12 to 14 units, more than the
        // 8 between z 44 and z 52.
        Assert.True(r.Pos.Z > 52f && z0 < 44f);
        Assert.False(r.Player.isDead);
        Assert.Equal(strength, r.Player.strengthPoint);
    }

    [Fact]
    public void Barriers_cost_power_on_the_ground_but_not_in_a_jump()
    {
        using var r = new ReviewRun();
        r.StartRun();
        var pm = r.Player;
        Assert.Equal(30f, pm.strengthPoint);
        Assert.True(r.Until(() => r.Pos.Z > 82f, 10));
        Assert.Equal(10f, pm.strengthPoint);                    // ran into the barrier at z 78 in the middle lane
        // The barrier took 20 of the 30 strength. realPoint runs 30 above strengthPoint: 10 goes
        // with 40 here, and the caps are 100 and 130.
        Assert.Equal(40f, pm.realPoint);

        // the same barrier, met in the air
        using var r2 = new ReviewRun();
        // A fresh run is needed because the first player has already lost its strength to this
        // barrier.
        r2.StartRun();
        Assert.True(r2.Until(() => r2.Pos.Z > 70f, 10));
        // The barrier is about 8 units ahead, 0.4 seconds at normal speed, so the jump is still
        // under way when the player meets it.
        r2.Player.playerJumping!.StartJumping(0f);
        Assert.True(r2.Until(() => r2.Pos.Z > 82f, 10));
        Assert.Equal(30f, r2.Player.strengthPoint);
    }

    [Fact]
    public void Losing_more_than_sixty_strength_kills_and_the_lose_panel_follows_two_seconds_later()
    {
        using var r = new ReviewRun();
        r.StartRun();
        var pm = r.Player;
        // 30 - 40 = -10, so strength may go below zero without killing.
        pm.AddPower(-40f, false);
        Assert.False(pm.isDead);
        Assert.Equal(-10f, pm.strengthPoint);
        // This makes -31, a total loss of 61 and just past the limit of 60. Death then sets
        // strength to 0, which is why the next check does not see -31.
        pm.AddPower(-21f, false);
        Assert.True(pm.isDead);
        Assert.Equal(0f, pm.strengthPoint);
        Assert.Equal(GAMESTATES.MENU, r.Game.gameStates);
        float z = r.Pos.Z;
        // 1.9 seconds and then 0.2 more put the two-second delay between two checks. The unchanged
        // z shows that a dead player no longer moves forward.
        r.Seconds(1.9f);
        Assert.False(r.Showing("LosePanel"));
        Assert.Equal(z, r.Pos.Z);
        r.Seconds(0.2f);
        Assert.True(r.Showing("LosePanel"));
        // power is capped: strength at 100, the bar's value at 130
        using var r2 = new ReviewRun();
        // Far more than is needed, so both caps are reached whatever the start value; a realPoint
        // of 130 corresponds to a full bar.
        r2.Player.AddPower(500f, false);
        Assert.Equal((100f, 130f), (r2.Player.strengthPoint, r2.Player.realPoint));
        Assert.Equal(1f, r2.Ui.ingameUI!.powerBar!.FillAmount);
    }

    [Fact]
    public void A_speed_gate_doubles_the_speed_until_the_end_gate()
    {
        using var r = new ReviewRun();
        r.UseLayout(3);
        r.StartRun();
        // The gate lies before z 25, so by now the speed has gone from 20 to 40.
        Assert.True(r.Until(() => r.Pos.Z > 25f, 10));
        Assert.Equal(40f, r.Steering.SpeedZ);
        Assert.True(r.Showing("SpeedFx"));
        float z = r.Pos.Z;
        r.Seconds(1f);
        Assert.InRange(r.Pos.Z - z, 39f, 41f);
        // Without this steering the player would stay in the middle and meet the obstacles, and
        // the speed check at the end needs a living player.
        r.Drag(-160f);          // the left lane passes the spinner and the stamper
        Assert.True(r.Until(() => r.Pos.Z > 175f, 10));
        Assert.False(r.Player.isDead);
        Assert.Equal(20f, r.Steering.SpeedZ);
        Assert.False(r.Showing("SpeedFx"));
    }

    [Fact]
    public void The_ramp_lifts_the_player_to_the_higher_road_and_jumps_start_from_there()
    {
        using var r = new ReviewRun();
        r.UseLayout(4);
        r.StartRun();
        // PathLegs above zero tells that the ramp has taken hold of the player, so the height
        // checked at z 90 comes from the climb.
        Assert.True(r.Until(() => r.Player.playerJumping!.PathLegs > 0, 10));
        Assert.True(r.Until(() => r.Pos.Z > 90f, 10));
        Assert.Equal(4f, r.Pos.Y, 3);
        // currentYpos is the ground height a jump starts from and returns to. It has to follow the
        // ramp, or the landing below would end at 0 and not at 4.
        Assert.Equal(4f, r.Player.playerJumping!.currentYpos, 3);
        r.Player.playerJumping.StartJumping(0f);
        r.Frames(10);
        Assert.True(r.Pos.Y > 5f);
        Assert.True(r.Until(() => !r.Player.playerJumping.isJumping, 2));
        Assert.Equal(4f, r.Pos.Y, 3);
    }

    [Fact]
    public void The_balloons_lift_the_player_forty_units_and_the_end_of_the_flight_brings_it_down_to_roll_on()
    {
        using var r = new ReviewRun();
        r.UseLayout(5);
        r.StartRun();
        // dieIsFly is true for as long as the flight lasts; both its start and its end are awaited
        // through it.
        Assert.True(r.Until(() => r.Player.playerJumping!.dieIsFly, 10));
        Assert.Equal(40f, r.Steering.SpeedZ);
        Assert.True(r.Player.Animator!.GetBool("IsFly"));
        // The lift is gradual, so the height is read only after 2.1 seconds. The descent gets the
        // same time once the flag has dropped.
        r.Seconds(2.1f);
        Assert.Equal(40f, r.Pos.Y, 2);
        Assert.True(r.Until(() => !r.Player.playerJumping!.dieIsFly, 10));
        r.Seconds(2.1f);
        Assert.Equal(0f, r.Pos.Y, 2);
        Assert.Equal(20f, r.Steering.SpeedZ);
        Assert.False(r.Player.Animator!.GetBool("IsFly"));
        Assert.True(r.Player.playerColliderHandle!.CoinsTaken >= 10);
    }

    [Fact]
    public void The_zipline_carries_the_player_over_the_chasm_and_drops_it_on_the_far_side()
    {
        using var r = new ReviewRun();
        r.UseLayout(2);
        r.StartRun();
        Assert.True(r.Until(() => r.Player.isHanging, 10));
        // Kept so that the test can tell whether the player is handed back to the same parent
        // after the ride.
        var holder = r.Game.parentHolder!;
        // These frames let the player get attached to the handle before its parent is checked.
        r.Frames(40);
        Assert.Equal("Stick", r.Player.Node.Parent!.Name);
        float z = r.Pos.Z;
        r.Seconds(0.5f);
        // Half a second at 25 units is 12.5, in the middle of the range; the normal run would give
        // only 10.
        Assert.InRange(r.Pos.Z - z, 11f, 14f);       // the handle slides at 25 units a second
        Assert.True(r.Until(() => !r.Player.isHanging, 5));
        Assert.Equal(holder, r.Player.Node.Parent);
        Assert.Equal(0f, r.Pos.Y, 2);
        Assert.InRange(r.Pos.Z, 130f, 133f);
        Assert.False(r.Player.isDead);
        // From at least z 130, half a second at 20 units leads to about 140, so passing 135 shows
        // that the run has resumed.
        r.Seconds(0.5f);
        Assert.True(r.Pos.Z > 135f);
    }

    [Fact]
    public void Running_into_a_pit_is_a_fall_to_minus_seven_and_a_half()
    {
        using var r = new ReviewRun();
        r.StartRun();
        // Nothing steers, so the player keeps to the middle lane. The barrier at z 78 leaves it 10
        // strength, and the pit near z 150 is what kills it.
        Assert.True(r.Until(() => r.Player.isDead, 15));
        Assert.InRange(r.Pos.Z, 149f, 151f);
        // Death is flagged at the edge, before the fall is over, so the depth is checked only
        // after a wait.
        r.Seconds(1.6f);
        Assert.Equal(-7.5f, r.Pos.Y, 2);
        Assert.Equal(r.Game.parentHolder, r.Player.Node.Parent);
    }

    [Fact]
    public void The_energy_bar_fills_by_one_per_item_shows_its_full_marker_past_fifty_and_an_obstacle_takes_five()
    {
        using var r = new ReviewRun();
        var h = r.Player.playerColliderHandle!;
        var ui = r.Ui.ingameUI!;
        // The 51st call still adds one and leaves the marker hidden. The 52nd finds the amount
        // already past 50, shows the marker and adds nothing, so the amount stops at 51.
        for (int i = 0; i < 51; i++) h.SetFillPower();
        Assert.Equal(51f, h.amountBarPower);
        Assert.False(ui.powerBarHPPlus!.ActiveSelf);
        h.SetFillPower();
        Assert.True(ui.powerBarHPPlus.ActiveSelf);
        Assert.Equal(51f, h.amountBarPower);
        h.TriggerObstacle(5);
        Assert.Equal(46f, h.amountBarPower);
        Assert.Equal("-5HP", h.textDecreasePower!.text);
        // 3 - 5 would be -2; the amount stops at 0.
        h.amountBarPower = 3f;
        h.TriggerObstacle(5);
        Assert.Equal(0f, h.amountBarPower);
        h.ResetFillPower();
        Assert.False(ui.powerBarHPPlus.ActiveSelf);
        Assert.Equal(0f, ui.fillBarHPPlus!.FillAmount);

        // picked up on the road: five bolts in the warm-up's middle lane
        r.StartRun();
        Assert.True(r.Until(() => r.Pos.Z > 125f, 10));
        // EnergyTaken counts pickups on the road only: the 52 direct calls to SetFillPower above
        // do not appear in it.
        Assert.Equal(5, h.EnergyTaken);
        Assert.Equal(5f, h.amountBarPower);
    }

    [Fact]
    public void At_level_two_the_character_choice_is_forced_and_the_menu_button_swaps_it()
    {
        using var r = new ReviewRun();
        Assert.Equal(0, Prefs.GetInt("character_index", 0));
        Assert.Equal("Character0", r.Player.CurrentCharacter!.Node.Name);
        r.Click("SelectCharacter");
        Assert.Equal(1, Prefs.GetInt("character_index", 0));
        Assert.Equal("Character1", r.Player.CurrentCharacter!.Node.Name);
        Assert.True(r.Ui.menuUI!.iconCharacter[1].ActiveSelf);
        Assert.False(r.Ui.menuUI.iconCharacter[0].ActiveSelf);
        r.Click("SelectCharacter");
        Assert.Equal(0, Prefs.GetInt("character_index", 0));

        FR.GameManager.GameLevel = 2;
        // The stored index is 0 before this click; without it, the 0 checked below could simply be
        // left over.
        r.Click("SelectCharacter");
        r.Player.ResetCharacter();
        // stored as 1, then advanced once as the button does: with two characters that is 0
        Assert.Equal(0, Prefs.GetInt("character_index", -1));
        Assert.Equal("Character0", r.Player.CurrentCharacter!.Node.Name);
        // Wrap360 brings the angle into a single turn, so the same heading written as a negative
        // angle still compares equal.
        Assert.Equal(PlayerManager.MenuEuler.Y, MathUtil.Wrap360(r.Player.Node.LocalEulerAngles.Y), 1);
        Assert.Equal(Vector3.Zero, r.Pos);
    }

    [Fact]
    public void Fruit_dresses_the_player_and_an_obstacle_knocks_a_piece_off()
    {
        using var r = new ReviewRun();
        var ch = r.Player.CurrentCharacter!;
        Assert.Empty(ch.listEquiped);
        r.Player.EquipItem((int)RoadPieces.Piece.Hat);
        r.Player.EquipItem((int)RoadPieces.Piece.Vest);
        Assert.Equal(2, ch.listEquiped.Count);
        Assert.All(ch.listEquiped, e => Assert.True(e.Node.ActiveSelf));
        // With true as the second argument the loss also costs a piece of clothing: two worn
        // become one, and Thrown counts it.
        r.Player.AddPower(-5f, true);
        Assert.Single(ch.listEquiped);
        Assert.Equal(1, ch.Thrown);
        ch.ResetOutfit();
        Assert.Empty(ch.listEquiped);
        Assert.All(ch.equipments, e => Assert.False(e.Node.ActiveSelf));

        // the boy's helmet shows its upgrade stages when it is picked up again
        r.Click("SelectCharacter");
        var boy = r.Player.CurrentCharacter!;
        var helmet = boy.equipments.First(e => e.id == (int)RoadPieces.Piece.Hat);
        // Each pickup of the same id goes one step further: the first hides the hair, the second
        // shows stage 0, the third swaps stage 0 for stage 1.
        r.Player.EquipItem(helmet.id);
        Assert.False(boy.hair!.ActiveSelf);
        r.Player.EquipItem(helmet.id);
        Assert.True(helmet.levelModel[0].ActiveSelf);
        r.Player.EquipItem(helmet.id);
        Assert.True(helmet.levelModel[1].ActiveSelf && !helmet.levelModel[0].ActiveSelf);

        // on the road the warm-up's first good fruit gives the girl her hat
        r.Click("SelectCharacter");
        r.StartRun();
        float before = r.Player.strengthPoint;
        // The fruit hangs in the left lane before z 56 and also adds 10 strength, so the drag has
        // to come before that point.
        r.Drag(-160f);
        Assert.True(r.Until(() => r.Pos.Z > 56f, 10));
        Assert.Contains(r.Player.CurrentCharacter!.listEquiped, e => e.id == (int)RoadPieces.Piece.Hat);
        Assert.Equal(before + 10f, r.Player.strengthPoint);
    }
}
