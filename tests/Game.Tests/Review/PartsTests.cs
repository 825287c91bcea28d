/*
 * Drives the game through ReviewRun and checks arena control, bridges, water, fire, camera hiding
 * and the level controls one at a time. Each test opens its own run, puts the player, a prop or
 * the pointer into the situation it needs, steps frames, and reads the result from live objects
 * such as Player, Level and Ui. Game time passes only as a test steps it, so waits are counts of
 * frames, spans of seconds or an Until with a limit. Brick assembles the breakable prop for the
 * bridge test.
 */
using System.Numerics;
using Engine;
using FR;

namespace Game.Tests.Review;

/// <summary>The smaller pieces: arena movement with the joystick, brick bridges, water, fire, the visibility switch,
/// the rating check and the level test controls.</summary>
public sealed class PartsTests
{
    [Fact]
    public void In_the_arena_the_joystick_moves_the_player_over_the_floor_and_it_faces_where_it_goes()
    {
        using var r = new ReviewRun();
        var arena = r.Level.Arena!;
        r.StartRun();
        r.H.Input.SetHeld(false);
        // Starting five units short of the road's end saves running the whole level; the run
        // crosses into ENDGAME by itself, with the pointer released so that no drag steers it.
        r.Player.Node.Position = new Vector3(0, 0, r.Level.mapLength - 5f);
        Assert.True(r.Until(() => r.Game.gameStates == GAMESTATES.ENDGAME, 3));
        // the line-up stands back while the joystick is tried
        foreach (var e in arena.listEnemy) { e.active = false; e.currentState = e.initialState; e.StopAgent(); }
        Assert.Equal(1f, r.Ui.battleUI!.playerHPBar!.fillImage!.FillAmount);
        var start = r.Pos;
        // drag up and right on the joystick
        r.H.Input.SetPosition(new Vector2(270, 700));
        r.H.Input.SetHeld(true);
        r.Frames(2);
        // The press at (270, 700) sets the stick's centre and two frames let it register. Moving
        // to (370, 600) is 100 right and 100 up, since screen Y grows downward; equal parts give a
        // heading near 45 degrees, hence the range of 30 to 60 below.
        r.H.Input.SetPosition(new Vector2(370, 600));
        r.Seconds(0.5f);
        var moved = r.Pos - start;
        Assert.True(moved.X > 2f && moved.Z > 2f, moved.ToString());
        Assert.Equal(0f, r.Pos.Y, 1);
        Assert.InRange(MathUtil.Wrap360(r.Player.Node.LocalEulerAngles.Y), 30f, 60f);
        var anim = r.Player.Animator!;
        Assert.True(anim.GetFloat("horizontal") > 0.5f && anim.GetFloat("vertical") > 0.5f);
        r.H.Input.SetHeld(false);
        r.Frames(3);
        var rest = r.Pos;
        r.Seconds(0.3f);
        Assert.Equal(rest.X, r.Pos.X, 3);
        Assert.Equal(0f, anim.GetFloat("horizontal"));
        // arena damage counts only in the fight; the bar follows it
        r.Player.TakeDamage(50f, Vector3.Zero);
        r.Frames(1);
        // Losing 50 leaves 0.75 of the bar, so full health is 200 here. The 500 that follows
        // exceeds the 150 left, and health must stop at 0 instead of going negative.
        Assert.Equal(0.75f, r.Ui.battleUI.playerHPBar.fillImage.FillAmount, 3);
        r.Player.TakeDamage(500f, Vector3.Zero);
        Assert.True(r.Player.isDead);
        Assert.Equal(0f, r.Player.health);
        Assert.True(arena.Ended);
        Assert.False(arena.Outcome);
        Assert.True(r.Until(() => r.Showing("RewardPanel"), 5));
        Assert.Equal("DEFEAT", r.Ui.endGameUI!.endPanel!.battleResult!.text);
        Assert.Equal(1, FR.GameManager.GameLevel);
    }

    /// <summary>
    /// The collider is 0.4 high, so a centre at y -0.2 puts the brick's top at floor height 0. The
    /// shard starts inactive and kinematic, so that breaking shows as a change in both.
    /// </summary>
    private static Node Brick(Node parent, Vector3 at, string name)
    {
        var n = new Node(name, parent) { Position = at };
        n.AddComponent(new BoxCollider { Size = new Vector3(14, 0.4f, 6) });
        var plane = new Node("Plane", n);
        var shard = new Node("Shard", n);
        shard.SetActive(false);
        var rb = shard.AddComponent(new Rigidbody { IsKinematic = true });
        shard.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
        n.AddComponent(new WoodBrick { plane = plane, shatterHolder = new[] { rb } });
        return n;
    }

    [Fact]
    public void On_a_brick_bridge_a_landing_breaks_the_brick_and_bounces_on_while_a_landing_over_the_gap_is_a_fall()
    {
        using var r = new ReviewRun();
        r.StartRun();
        var jump = r.Player.playerJumping!;
        jump.isBridgeJump = true;
        // away from the road, over nothing but the bridge
        r.Player.Node.Position = new Vector3(0, 0, -200f);
        var z = r.Pos.Z;
        // Being 6 long, the brick spans 7 to 13 units ahead of the take-off point, and the jump
        // has to come down within that stretch.
        var brick = Brick(r.World.Root, new Vector3(0, -0.2f, z + 10f), "Brick");
        r.Frames(1);
        jump.StartJumping(0f);
        Assert.True(r.Until(() => brick.GetComponent<WoodBrick>()!.Broken, 2));
        Assert.True(jump.isJumping);
        Assert.False(brick.Find("Plane")!.ActiveSelf);
        var shard = brick.Find("Shard")!;
        Assert.True(shard.ActiveSelf);
        Assert.False(shard.GetComponent<Rigidbody>()!.IsKinematic);

        // the next landing finds only the gap's fall zone under it
        var fall = new Node("TriggerFallDown", r.World.Root) { Position = new Vector3(0, -1f, r.Pos.Z + 12f) };
        // The zone's top lies at -0.5, under the bridge, and it reaches from 3 units behind its
        // reference point, the player, to 27 ahead, so the exact length of the bounce matters
        // little.
        fall.AddComponent(new BoxCollider { Size = new Vector3(20, 1f, 30) });
        Assert.True(r.Until(() => r.Player.isDead, 2));
        // Death is flagged before the drop is over, so the depth is read only 1.6 seconds later.
        r.Seconds(1.6f);
        Assert.Equal(RunnerFall.Depth, r.Pos.Y, 2);
    }

    [Fact]
    public void Water_takes_the_runner_under_the_log_and_back_up()
    {
        using var r = new ReviewRun();
        r.UseLayout(7);
        var ap = new ReviewAutoPlayer();
        var ctx = new AutoPlayContext(r.World, r.H.Input, r.Root, AutoSkill.Careful);
        // The scripted player steers only until the runner is swimming, for at most 600 frames or
        // ten seconds. After that the test just lets time pass, and 1.1 seconds cover each gradual
        // change of height.
        for (int f = 0; f < 60 * 10 && !r.Player.isSwimming; f++) ctx.StepWith(ap);
        Assert.True(r.Player.isSwimming);
        r.Seconds(1.1f);
        Assert.Equal(-3f, r.Pos.Y, 2);
        Assert.True(r.Until(() => !r.Player.isSwimming, 5));
        r.Seconds(1.1f);
        Assert.Equal(0f, r.Pos.Y, 2);
        Assert.False(r.Player.isDead);
    }

    [Fact]
    public void Fire_takes_fifty_health_a_second_from_what_stands_in_it()
    {
        using var r = new ReviewRun();
        var enemy = r.Level.Arena!.listEnemy[0];
        float h = enemy.health;
        var fire = new Node("Fire", r.World.Root) { Position = enemy.Node.Position };
        fire.AddComponent(new BoxCollider { Size = new Vector3(3, 3, 3), IsTrigger = true });
        fire.AddComponent(new FireCollision());
        // a trigger needs a moving body: the enemy gets a kinematic one
        enemy.Node.AddComponent(new Rigidbody { IsKinematic = true });
        r.Seconds(1f);
        // A full second costs 50; the lower bound of 45 tolerates about six frames in which the
        // overlap does not count yet.
        Assert.InRange(h - enemy.health, 45f, 52f);
    }

    [Fact]
    public void Out_of_every_camera_a_node_hides_what_it_holds_and_shows_it_again_in_view()
    {
        using var r = new ReviewRun();
        var cam = CameraController.Instance!.virtualCamera!.Node;
        var n = new Node("Far", r.World.Root) { Position = cam.Position + cam.Forward * 20f };
        var child = new Node("Look", n);
        n.AddComponent(new DistableObjectOutCamera());
        r.Frames(2);
        Assert.True(child.ActiveSelf);
        // Using the camera's own Forward puts the node behind it whichever way it points. The
        // child is what gets checked, because the component sits on the parent.
        n.Position = cam.Position - cam.Forward * 30f;
        r.Frames(2);
        Assert.False(child.ActiveSelf);
        n.Position = cam.Position + cam.Forward * 20f;
        r.Frames(2);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Level_four_asks_for_the_rating_once_and_the_test_controls_move_the_level()
    {
        using var r = new ReviewRun();
        FR.GameManager.GameLevel = 4;
        r.Game.ResetGame(false);
        Assert.Equal(1, Prefs.GetInt("IsFirstShowPopupRating", 0));

        // The level number is static and still 4 from the step above, so it is set again before
        // the controls are tried.
        FR.GameManager.GameLevel = 1;
        r.Ui.TestNextLv();
        Assert.Equal(2, FR.GameManager.GameLevel);
        Assert.Equal("LayoutSpringGaps", r.Level.BuiltLayouts[0].Name);
        Assert.Equal("Level 2", r.Ui.menuUI!.levelText!.text);
        r.Ui.TestBackLv();
        // From level 2 the first step back gives 1 and the second must stay there, as 1 is the
        // lowest level.
        r.Ui.TestBackLv();
        Assert.Equal(1, FR.GameManager.GameLevel);
        r.Ui.TestResetLv();
        Assert.Equal("LayoutWarmUp", r.Level.BuiltLayouts[0].Name);
    }
}
