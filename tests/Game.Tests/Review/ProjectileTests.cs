/*
 * Fires the game's weapons in a quieted arena and checks whom they hurt, where they stop and in
 * what state they end. Arena prepares the run, Launch takes a bullet from ArenaKit.Pool and arms
 * it, and AssertReturned confirms that it is back. The rocket is spawned directly because it has
 * its own controller, while the beam, charge and claws are found on the enemy that carries them.
 * Tests note the player's health, step until an effect shows, then compare. The pool hands copies
 * out again, so the state a bullet is left in matters as much as its hit.
 */
using System.Numerics;
using Engine;
using FR;

namespace Game.Tests.Review;

/// <summary>Every projectile kind: taken from the pool "Game", flying on its layer, hurting what it should (and not
/// what it should not), stopping at the ground and fences where it does, and going back to the pool.</summary>
public sealed class ProjectileTests
{
    /// <summary>
    /// Enemies are lined up before the arena is entered; afterwards each is halted and the player
    /// disarmed, so that a loss of health can be put down to the weapon under test. The caller owns
    /// the run and has to dispose it.
    /// </summary>
    private static ReviewRun Arena(string kind = "Brawler", float z = 33f)
    {
        var r = new ReviewRun();
        r.LineUp((kind, 0f, z));
        r.Enter();
        foreach (var e in r.Level.Arena!.listEnemy) { e.active = false; e.currentState = e.initialState; e.StopAgent(); }
        r.Disarm();
        return r;
    }

    /// <summary>
    /// Spawning only takes a copy out; SetInfo then gives it direction, damage and layer. The layer
    /// picks the side: with PlayerBullet the bolt test finds isPlayer set. A name that yields no
    /// node or no BulletController stops the test here with an exception.
    /// </summary>
    private static BulletController Launch(string name, Vector3 at, Vector3 dir, float damage, int layer)
    {
        var n = ArenaKit.Pool.Spawn(name, at, Quaternion.Identity)!;
        var b = n.GetComponent<BulletController>()!;
        b.SetInfo(dir, damage, layer);
        return b;
    }

    /// <summary>
    /// Flight flag, active flag, parent and the pool's own record are checked apart, since a node
    /// could be hidden and still count as spawned. Bombs pass false for meshHidden because their
    /// return switches meshBoom on again.
    /// </summary>
    private static void AssertReturned(BulletController b, bool meshHidden = true)
    {
        Assert.False(b.Flying);
        Assert.False(b.Node.ActiveSelf);
        Assert.Same(ArenaKit.Pool.Node, b.Node.Parent);
        Assert.False(ArenaKit.Pool.IsSpawned(b.Node));
        if (meshHidden) Assert.All(b.mesh, m => Assert.False(m.ActiveSelf));
    }

    [Theory]
    [InlineData("SniperBullet", 8f)]
    [InlineData("BulletNova", 8f)]
    [InlineData("BulletFlameType1", 8f)]
    [InlineData("BulletMagic", 12f)]
    [InlineData("BulletMagic3", 8f)]
    [InlineData("Darts", 10f)]
    [InlineData("BulletFlame2", 3f)]
    public void An_enemy_shot_flies_at_the_player_hurts_it_once_and_goes_back_to_the_pool(string name, float from)
    {
        using var r = Arena();
        var me = r.Pos;
        // The shot starts 1.6 units up and the given distance ahead of the player, then flies back
        // along -Z into its body.
        var at = me + new Vector3(0, 1.6f, from);
        var b = Launch(name, at, -Vector3.UnitZ, 7f, ReviewLayers.EnemyBullet);
        Assert.Equal(ReviewLayers.EnemyBullet, b.Node.Layer);
        Assert.True(b.Flying);
        Assert.All(b.mesh, m => Assert.True(m.ActiveSelf));
        float hp = r.Player.health;
        Assert.True(r.Until(() => r.Player.health < hp, 3), $"{name} never reached the player");
        Assert.Equal(hp - 7f, r.Player.health, 3);
        // One hit together with a loss of exactly 7 rules out a second hit while the shot overlaps
        // the player.
        Assert.Equal(1, b.Hits);
        r.Frames(2);
        AssertReturned(b);
        // the next launch of that kind takes the same copy out again
        int made = ArenaKit.Pool.Created;
        var again = Launch(name, at, -Vector3.UnitZ, 7f, ReviewLayers.EnemyBullet);
        Assert.Same(b, again);
        Assert.Equal(made, ArenaKit.Pool.Created);
    }

    [Fact]
    public void Player_bolts_hurt_enemies_and_never_the_player_and_enemy_shots_never_hurt_enemies()
    {
        using var r = Arena("Bruiser", 25f);
        var e = r.Enemy();
        var me = r.Pos;
        // Standing 8 units straight ahead, the enemy is on the line of both the bolt going out and
        // the shot coming back.
        e.Node.Position = me + new Vector3(0, 0, 8f);
        // a player bolt starting inside the player flies out to the enemy
        var bolt = Launch("Bullet", me + new Vector3(0, 1.5f, 0), Vector3.UnitZ, 11f, ReviewLayers.PlayerBullet);
        Assert.True(bolt.isPlayer);
        Assert.True(Vector3.Dot(bolt.Node.Forward, Vector3.UnitZ) > 0.99f);
        float eh = e.health, ph = r.Player.health;
        Assert.True(r.Until(() => e.health < eh, 2));
        Assert.Equal(eh - 11f, e.health);
        Assert.Equal(ph, r.Player.health);
        // an enemy shot that starts inside the enemy passes through it and hits the player behind
        var shot = Launch("SniperBullet", e.Node.Position + new Vector3(0, 1.5f, 0), -Vector3.UnitZ, 9f, ReviewLayers.EnemyBullet);
        Assert.True(r.Until(() => r.Player.health < ph, 2));
        // Health is still down by just the bolt's 11, so the shot left the enemy alone although it
        // began inside it.
        Assert.Equal(eh - 11f, e.health);
        Assert.Equal(1, shot.Hits);
    }

    [Theory]
    [InlineData("SniperBullet", 5f)]
    [InlineData("BulletMagic3", 4f)]
    [InlineData("BulletMagic", 4f)]
    public void A_shot_that_meets_nothing_goes_back_to_the_pool_after_its_lifetime(string name, float life)
    {
        using var r = Arena();
        // straight up the arena's middle, over the fences
        var b = Launch(name, r.Pos + new Vector3(0, 6f, 0), new Vector3(0.01f, 0, 1f), 5f, ReviewLayers.EnemyBullet);
        // The lifetime is checked from both sides: with 5 seconds, the shot still flies at 4.9 and
        // must be back by 5.1.
        r.Seconds(life - 0.1f);
        Assert.True(b.Flying);
        r.Seconds(0.2f);
        AssertReturned(b);
    }

    [Theory]
    [InlineData("Darts", 1f)]
    [InlineData("BulletFlameType1", 1f)]
    [InlineData("BulletNova", 0f)]
    public void Stars_and_fire_stop_at_a_fence_and_go_after_a_second_pellets_at_once(string name, float linger)
    {
        using var r = Arena();
        var arena = r.Level.Arena!;
        var centre = arena.anchorSpawnEnemy!.Position;
        // from the middle toward the fence on the right, away from the player
        var b = Launch(name, centre + new Vector3(0, 1f, 0), Vector3.UnitX, 5f, ReviewLayers.EnemyBullet);
        float x0 = b.Node.Position.X;
        // Stars report Stuck and fire reports Spent while Flying stays true. Other kinds give
        // false here, so a pellet ends the wait through Flying alone.
        bool Stopped() => b is BulletDarts d ? d.Stuck : b is BulletFlame f && f.Spent;
        // The distance condition catches a shot that gets through the fence: it ends the wait at
        // radius + 2, and the range below, which closes at radius + 1.5, then fails.
        Assert.True(r.Until(() => !b.Flying || Stopped() || b.Node.Position.X > centre.X + ReviewScene.ArenaRadius + 2f, 3));
        // A pellet is already back in the pool when this is read, so the check relies on a
        // returned node keeping its world position.
        float stoppedAt = b.Node.Position.X;
        Assert.InRange(stoppedAt - x0, ReviewScene.ArenaRadius - 2f, ReviewScene.ArenaRadius + 1.5f);
        if (linger == 0f)
        {
            AssertReturned(b);
            return;
        }
        Assert.True(b.Flying);
        Assert.True(Stopped());
        r.Frames(10);
        // stuck at the fence
        Assert.Equal(stoppedAt, b.Node.Position.X, 2);
        r.Seconds(linger);
        AssertReturned(b);
    }

    [Fact]
    public void A_bomb_bounces_twice_then_explodes_and_one_that_hits_the_player_explodes_on_it()
    {
        using var r = Arena();
        var arena = r.Level.Arena!;
        var centre = arena.anchorSpawnEnemy!.Position;
        var bomb = (BulletBomber)Launch("BulletBomber", centre + new Vector3(-6f, 2f, 4f), Vector3.UnitX, 10f, ReviewLayers.EnemyBullet);
        var heights = new List<float>();
        float hp = r.Player.health;
        // Height is sampled every frame for at most 240 frames, or four seconds, so that bounces
        // can be counted from the path as well as from the bomb's own counter.
        for (int f = 0; f < 60 * 4 && bomb.Flying; f++)
        {
            r.Frames(1);
            heights.Add(bomb.Node.Position.Y);
        }
        // This is read after the flight, so the counter has to outlast the return to the pool.
        Assert.Equal(2, bomb.Bounces);
        Assert.True(bomb.Exploded || !bomb.Flying);
        // it rose twice off the floor
        int rises = 0;
        // A rise is a low point between samples: 0.4, 0.2, 0.3 counts once, at the 0.3. The last
        // landing explodes without a rise and adds nothing.
        for (int i = 2; i < heights.Count; i++) if (heights[i - 1] < heights[i - 2] && heights[i] > heights[i - 1]) rises++;
        Assert.Equal(2, rises);
        Assert.Equal(hp, r.Player.health);
        AssertReturned(bomb, meshHidden: false);
        // re-armed for its next throw
        Assert.Equal(2, bomb.bounceTime);
        Assert.True(bomb.colliderBullet!.Enabled);
        Assert.True(bomb.meshBoom!.ActiveSelf);

        var me = r.Pos;
        var thrown = (BulletBomber)Launch("BulletBomber", me + new Vector3(0, 1.2f, 3f), -Vector3.UnitZ, 10f, ReviewLayers.EnemyBullet);
        Assert.True(r.Until(() => r.Player.health < hp, 2));
        Assert.Equal(hp - 10f, r.Player.health);
        Assert.True(thrown.Exploded);
        // The explosion shows as soon as the player is hurt, but the return takes a moment longer.
        r.Seconds(0.3f);
        AssertReturned(thrown, meshHidden: false);
    }

    [Fact]
    public void A_meteor_marks_its_spot_falls_after_a_moment_and_hurts_only_once_it_is_down()
    {
        using var r = Arena();
        var me = r.Pos;
        // The direction is zero because the meteor keeps to its spot; only the rock, thienThach,
        // comes down in local space.
        var m = (BulletMagic2)Launch("BulletMagic2", me + new Vector3(0, 0.1f, 0), Vector3.Zero, 12f, ReviewLayers.EnemyBullet);
        float hp = r.Player.health;
        Assert.True(m.warningCircle!.ActiveSelf);
        Assert.Equal(BulletMagic2.StartHeight, m.thienThach!.LocalPosition.Y, 2);
        Assert.False(m.rockCollider!.Enabled);
        // the player stands in the circle: safe while the rock is up
        r.Seconds(1f);
        Assert.Equal(hp, r.Player.health);
        Assert.True(m.thienThach.LocalPosition.Y > 30f);
        Assert.True(r.Until(() => m.Landed, 2));
        Assert.False(m.warningCircle.ActiveSelf);
        // The hit lands within a few frames of Landed, and striking the player sends the meteor
        // back early. The later one meets nobody and stays its full time.
        r.Frames(3);
        Assert.Equal(hp - 12f, r.Player.health);
        AssertReturned(m);
        // Landing hid the circle, so seeing it active again, with the rock hidden, shows that the
        // return has reset both.
        Assert.True(m.warningCircle.ActiveSelf);
        Assert.False(m.thienThach.ActiveSelf);
        // one out of the way lasts its three seconds
        var far = (BulletMagic2)Launch("BulletMagic2", me + new Vector3(8f, 0.1f, 8f), Vector3.Zero, 12f, ReviewLayers.EnemyBullet);
        r.Seconds(2.9f);
        Assert.True(far.Flying && far.Landed);
        r.Seconds(0.2f);
        AssertReturned(far);
        Assert.Equal(BulletMagic2.StartHeight, far.thienThach!.LocalPosition.Y, 2);
    }

    /// <summary>
    /// The player moves along X alone after endPos is fixed, so stepAside is the distance from the
    /// mark: 2.5 lies within 3 and costs 15 health, while 3.6 lies outside and costs nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.5f, true)]
    [InlineData(3.6f, false)]
    public void A_rocket_fixes_its_mark_when_it_starts_aiming_and_hurts_only_within_3_units_of_it(float stepAside, bool hurts)
    {
        using var r = Arena();
        var pool = ArenaKit.Pool;
        var me = r.Pos;
        var n = pool.Spawn("Rocket", me + new Vector3(6f, 2f, 10f), Quaternion.Identity)!;
        var rocket = n.GetComponent<RocketController>()!;
        rocket.SetInfo(r.Player.Node, new Vector3(-90, 0, 0), 1f, 15f);
        r.Seconds(0.5f);
        // it climbs first
        Assert.True(n.Position.Y > 5f);
        Assert.False(rocket.aimToTarget);
        Assert.True(r.Until(() => rocket.aimToTarget, 1));
        var mark = rocket.endPos;
        Assert.Equal(me.X, mark.X, 2);
        Assert.Equal(me.Z, mark.Z, 2);
        var sign = rocket.sign!;
        Assert.True(sign.ActiveSelf);
        Assert.Equal("WarningMissleSign", sign.Name);
        // the player steps aside once the mark is set
        r.Player.Node.Position = me + new Vector3(stepAside, 0, 0);
        float hp = r.Player.health;
        Assert.True(r.Until(() => rocket.Exploded, 4));
        Assert.Equal(hurts, rocket.HitTarget);
        Assert.Equal(hurts ? hp - 15f : hp, r.Player.health);
        Assert.False(pool.IsSpawned(n));
        // The warning sign is a pooled object of its own, so it has to be released along with the
        // rocket.
        Assert.False(pool.IsSpawned(sign));
        // The blast outlives the rocket and the test holds no reference to it, so it is looked up
        // by name under the pool's node and among the world's particle effects. ActiveSelf skips
        // idle copies.
        var blast = pool.Node.Children.Concat(r.World.FindAll<ParticleEffect>().Select(p => p.Node)).FirstOrDefault(c => c.Name == "NukeConeExplosionFire" && c.ActiveSelf);
        Assert.NotNull(blast);
        r.Seconds(3.1f);
        Assert.False(pool.IsSpawned(blast!));
    }

    [Fact]
    public void The_beam_swings_after_the_player_and_burns_fifty_a_second_while_it_rests_on_the_player()
    {
        using var r = Arena("Rex", 34f);
        var rex = r.Enemy();
        var beam = rex.Node.FindDeep("Beam")!;
        var laser = beam.GetComponent<LaserBeam>()!;
        beam.SetActive(true);
        // pointed at the player from the start
        beam.LookAt(r.Player.lockTransform!.Position);
        float hp = r.Player.health;
        r.Seconds(1f);
        Assert.InRange(hp - r.Player.health, 48f, 52f);
        // The drawn line has to end at the hit effect and start at the beam's node, so what is
        // seen matches where it burns.
        Assert.True(Vector3.Distance(laser.hitFX!.Position, laser.laser!.GetPosition(1)) < 1e-3f);
        Assert.True(Vector3.Distance(laser.laser.GetPosition(0), beam.Position) < 1e-3f);
        // the player dashes aside: the beam trails after it slowly, so a quick step escapes it
        r.Player.Node.Position += new Vector3(7f, 0, 0);
        hp = r.Player.health;
        r.Frames(6);
        // Six frames are a tenth of a second, worth 5 health under the beam; losing less than 3
        // shows that the step got clear of it.
        Assert.True(hp - r.Player.health < 3f);
        r.Seconds(3f);
        // Three seconds could cost up to 150, so more than 20 asks for just over 0.4 seconds of
        // contact, which proves the catch-up without fixing a turning speed.
        Assert.True(hp - r.Player.health > 20f, "the beam never caught up");
    }

    [Fact]
    public void The_charge_hitbox_hurts_the_player_it_meets_and_stuns_the_charger_at_a_fence()
    {
        using var r = Arena("Rex", 30f);
        var rex = r.Enemy();
        var charge = rex.Node.FindDeep("ChargeCollider")!;
        var hit = charge.GetComponent<ChargeCollider>()!;
        var dino = (DinoAnimationHandle)rex.enemyAnimationHandle!;
        float hp = r.Player.health;
        // the charge runs at the player
        dino.Charging();
        Assert.True(dino.isCharging);
        Assert.True(charge.ActiveSelf);
        // The agent is off while the charge moves the enemy and has to be on again once it ends,
        // as checked below.
        Assert.False(rex.agent!.Enabled);
        Assert.True(r.Until(() => r.Player.health < hp, 2));
        Assert.Equal(hp - rex.damage, r.Player.health);
        Assert.Equal(1, hit.PlayerHits);
        Assert.True(r.Until(() => !dino.isCharging, 2));
        Assert.True(rex.agent.Enabled);
        // a charge into a fence: the charger is stunned, its hitbox gone
        var arena = r.Level.Arena!;
        r.Player.Node.Position = arena.anchorSpawnEnemy!.Position + new Vector3(-13f, 0, 0);
        rex.Node.Position = arena.anchorSpawnEnemy.Position + new Vector3(4f, 0, 0);
        // The order matters: the charge takes its goal from where the player stands at this call,
        // 17 units away along X. Moving the player first would send it somewhere else.
        dino.Charging();
        // the player slips away; the charge runs on to where it stood, by the fence
        r.Player.Node.Position += new Vector3(0, 0, -6f);
        Assert.True(r.Until(() => hit.Stuns > 0, 2));
        Assert.False(charge.ActiveSelf);
        Assert.Equal("Stunned", rex.currentAction!.animationName);
        // The stun must also leave no recovery time and no running interaction behind.
        Assert.Equal(0f, rex.recoveryTime);
        Assert.False(rex.isInteracting);
    }

    [Fact]
    public void Claws_hurt_on_touch_then_go_dull_for_half_a_second()
    {
        using var r = Arena("Warden", 30f);
        var w = r.Enemy();
        var both = w.Node.GetComponentsInChildren<MeleeClawsWolverine>();
        Assert.Equal(2, both.Count);
        var claws = both[0];
        // one hand's claws at a time
        both[1].colliderClaws!.Enabled = false;
        both[1].Enabled = false;
        var col = claws.colliderClaws!;
        Assert.Equal(ReviewLayers.EnemyBullet, claws.Node.Layer);
        Assert.True(col.Enabled);
        float hp = r.Player.health;
        // the player walks into the claws
        r.Player.Node.Position = claws.Node.Position - new Vector3(0, 1f, 0);
        Assert.True(r.Until(() => r.Player.health < hp, 1));
        Assert.Equal(hp - claws.damage, r.Player.health);
        Assert.Equal(1, claws.Hits);
        r.Frames(3);
        // Three checks bracket the timing after the hit: still on after 3 frames (0.05 seconds),
        // off by about 0.15, and on again by about 0.65.
        Assert.True(col.Enabled);
        r.Seconds(0.1f);
        Assert.False(col.Enabled);
        r.Seconds(0.5f);
        Assert.True(col.Enabled);
        // touching again hurts again
        r.Player.Node.Position = claws.Node.Position - new Vector3(0, 1f, 0);
        Assert.True(r.Until(() => claws.Hits > 1, 1f));
    }
}
