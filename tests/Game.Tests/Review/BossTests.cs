/*
 * Checks the attack methods that the special enemies' animation clips call. Arena builds a level
 * with a single enemy, holds it idle and disarms the player, so that what appears in the world
 * comes from the calls the test makes. Most tests then call the animation handle's methods
 * directly and read the result from the live projectiles, mainly through Flying, or from the
 * player's health. The last test goes the other way: it plays a move and waits for the clip itself
 * to raise the event. Projectiles are pooled, so several tests despawn one throw before they count
 * the next.
 */
using System.Numerics;
using Engine;
using FR;

namespace Game.Tests.Review;

/// <summary>The special enemies' animation events: what each throws, fires, bites or summons, and that the events
/// fire from their clips.</summary>
public sealed class BossTests
{
    /// <summary>
    /// The line-up has to be set before Enter, because LineUp rebuilds the level and Enter starts
    /// the fight in whatever arena then stands. The caller owns the returned run and disposes it.
    /// </summary>
    private static ReviewRun Arena(string kind, float z = 32f)
    {
        var r = new ReviewRun();
        r.LineUp((kind, 0f, z));
        r.Enter();
        // Enter has already started the fight, so the enemy is put back to idle here; an attack of
        // its own would add projectiles and spoil the counts.
        foreach (var e in r.Level.Arena!.listEnemy) { e.active = false; e.currentState = e.initialState; e.StopAgent(); }
        r.Disarm();
        return r;
    }

    /// <summary>
    /// The Flying test leaves out bullets that have been despawned but still exist for reuse.
    /// ToList takes a snapshot, so a caller can despawn the bullets while looping over them.
    /// </summary>
    private static List<T> Flying<T>(ReviewRun r) where T : BulletController =>
        r.World.FindAll<T>().Where(b => b.Flying).ToList();

    /// <summary>
    /// Wrapping lets yaws written with a sign be compared with those read from a node: -115 and 245
    /// are the same heading.
    /// </summary>
    private static float Yaw(Node n) => MathUtil.Wrap360(n.EulerAngles.Y);

    [Theory]
    [InlineData("Grenadier", false)]
    [InlineData("Bomber", true)]
    public void A_bomber_throws_single_bombs_two_or_three_times_then_a_fan_of_three(string kind, bool small)
    {
        using var r = Arena(kind);
        var e = r.Enemy();
        var h = (AnimBossBomberHandle)e.enemyAnimationHandle!;
        Assert.Equal(small, h.isEnemy);
        // Holds, for each fan, how many single throws came before it.
        var runs = new List<int>();
        int singles = 0;
        for (int i = 0; i < 60; i++)
        {
            int before = Flying<BulletBomber>(r).Count;
            h.SpawnBullet();
            var now = Flying<BulletBomber>(r);
            int thrown = now.Count - before;
            if (thrown == 1) singles++;
            else
            {
                Assert.Equal(3, thrown);
                runs.Add(singles);
                singles = 0;
                // the fan: straight at the player and 20 degrees to either side
                var yaws = now.Select(b => Yaw(b.Node)).OrderBy(y => y).ToList();
                // Sorting by yaw works because the fan stays clear of the 0/360 seam. A fan aimed
                // at 10 would read 350, 10, 30 and sort as 10, 30, 350, which breaks the 20-degree
                // gaps.
                Assert.Equal(20f, yaws[1] - yaws[0], 1);
                Assert.Equal(20f, yaws[2] - yaws[1], 1);
                var toPlayer = r.Pos - now[0].Node.Position;
                // Atan2 takes X first because yaw 0 points along +Z: a player straight down -Z
                // gives Atan2(0, -1), which is 180 degrees.
                Assert.Equal(MathUtil.Wrap360(MathF.Atan2(toPlayer.X, toPlayer.Z) * MathUtil.Rad2Deg), yaws[1], 0);
            }
            // Clearing the air after each call leaves only the next throw in the list, which the
            // three yaw checks rely on.
            foreach (var b in now) b.DeSpawnBullet();
        }
        // A cycle is two or three singles and a fan, at most four calls, so 60 calls give at least
        // 15 fans; ten is a loose floor.
        Assert.True(runs.Count >= 10);
        Assert.All(runs, n => Assert.InRange(n, 2, 3));
        Assert.Contains(2, runs);
        Assert.Contains(3, runs);
        // thrown at the player, from below the hand, smaller from the small variant
        var one = h.CreateBomb(0f)!;
        // Height is dropped so that only the heading is compared; a dot product above 0.99 means
        // within about 8 degrees.
        var to = r.Pos - one.Node.Position; to.Y = 0;
        Assert.True(Vector3.Dot(one.Node.Forward, Vector3.Normalize(to)) > 0.99f);
        Assert.Equal(h.weapon!.firePoint!.Position.Y - 0.5f, one.Node.Position.Y, 3);
        Assert.Equal(small ? 1f / 1.5f : 1f, one.Node.LocalScale.X, 3);
        Assert.Equal(e.damage, one.damage);
        Assert.Equal(ReviewLayers.EnemyBullet, one.Node.Layer);
    }

    [Theory]
    [InlineData("Buckshot", new[] { 155f, 165f, 175f, 185f })]
    [InlineData("Gunner", new[] { 145f, 155f, 165f, 175f })]
    public void The_shotgun_fires_a_fan_of_four_pellets_at_fixed_yaws(string kind, float[] yaws)
    {
        using var r = Arena(kind);
        var h = (AnimBossNovaHandle)r.Enemy().enemyAnimationHandle!;
        h.SpawnBullet();
        Assert.Equal(yaws, h.LastYaws);
        var pellets = Flying<BulletNova>(r);
        Assert.Equal(4, pellets.Count);
        Assert.Equal(yaws, pellets.Select(p => MathF.Round(Yaw(p.Node))).OrderBy(y => y));
        // each flies along its own yaw
        foreach (var p in pellets) Assert.True(Vector3.Dot(Vector3.Normalize(p.direction), p.Node.Forward) > 0.999f);
        // with no spread the angle stays put; with one it takes 30 degrees
        h.amountBullet = 1;
        h.SpawnBullet();
        // Earlier pellets are still in the air, so LastYaws is read instead of counting bullets.
        // One pellet more than amountBullet is expected: 1 gives two, 30 degrees apart, and 0
        // gives one.
        Assert.Equal(new[] { yaws[0], yaws[0] + 30f }, h.LastYaws);
        h.amountBullet = 0;
        h.SpawnBullet();
        Assert.Equal(new[] { yaws[0] }, h.LastYaws);
    }

    [Fact]
    public void The_caster_turns_and_fires_a_bolt_at_the_player_drops_five_meteors_around_it_and_bursts_ten_shards()
    {
        using var r = Arena("Hexer", 30f);
        var e = r.Enemy();
        var h = (AnimBossMagicHandle)e.enemyAnimationHandle!;
        // Turned aside first, so that the bolt can only head for the player if the event does its
        // own aiming.
        e.Node.Rotation = MathUtil.Euler(0, 90, 0);
        h.SpawnBullet();
        var bolt = Assert.Single(Flying<BulletMagic1>(r));
        var to = r.Pos - h.weapon!.firePoint!.Position; to.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(bolt.direction.X, 0, bolt.direction.Z)), Vector3.Normalize(to)) > 0.98f);
        // The bolt's model yaw is fixed apart from its flight: the node reads 245 degrees while
        // direction points at the player.
        Assert.Equal(MathUtil.Wrap360(-115f), Yaw(bolt.Node), 1);
        float hp = r.Player.health;
        Assert.True(r.Until(() => r.Player.health < hp, 1));

        var me = r.Pos;
        h.SpawnBullet2();
        var meteors = Flying<BulletMagic2>(r);
        Assert.Equal(AnimBossMagicHandle.Meteors, meteors.Count);
        Assert.All(meteors, m =>
        {
            Assert.InRange(m.Node.Position.X - me.X, -10f, 9f);
            Assert.InRange(m.Node.Position.Z - me.Z, -10f, 9f);
            Assert.Equal(me.Y + 0.1f, m.Node.Position.Y, 3);
        });

        h.SpawnBullet3();
        var shards = Flying<BulletMagic3>(r);
        Assert.Equal(AnimBossMagicHandle.Shards, shards.Count);
        var angles = shards.Select(s => MathF.Round(Yaw(s.Node))).OrderBy(a => a).ToArray();
        // Ten shards 36 degrees apart close the circle, at 0, 36 and so on up to 324. The yaws are
        // absolute, so they do not depend on where the caster faces.
        Assert.Equal(Enumerable.Range(0, 10).Select(k => 36f * k), angles);
        var fp = h.weapon.firePoint.Position;
        // Shards start halfway between the caster's origin and its fire point: with those at
        // heights 0 and 2, they start at 1.
        Assert.All(shards, s => Assert.Equal(e.Node.Position.Y + 0.5f * (fp.Y - e.Node.Position.Y), s.Node.Position.Y, 2));
    }

    [Fact]
    public void The_star_thrower_throws_along_its_aim_and_the_second_throw_is_faster()
    {
        using var r = Arena("Shade", 30f);
        var h = (AnimBossNinjaHandle)r.Enemy().enemyAnimationHandle!;
        h.SpawnBulletType1();
        var a = Assert.Single(Flying<BulletDarts>(r));
        Assert.Equal(0f, a.timePlus);
        var p0 = a.Node.Position;
        r.Frames(1);
        float step1 = Vector3.Distance(p0, a.Node.Position);
        a.DeSpawnBullet();
        h.SpawnBulletType2();
        var b = Assert.Single(Flying<BulletDarts>(r));
        Assert.Equal(0.5f, b.timePlus);
        p0 = b.Node.Position;
        r.Frames(1);
        float step2 = Vector3.Distance(p0, b.Node.Position);
        // a fixed distance each frame, not scaled by time
        Assert.Equal(b.speed, step1, 3);
        // timePlus is added to the distance covered per frame, so a speed of 1 would move 1.5
        // units.
        Assert.Equal(b.speed + 0.5f, step2, 3);
    }

    [Fact]
    public void The_flame_thrower_sends_small_blobs_and_a_big_one_and_its_second_event_does_nothing()
    {
        using var r = Arena("Scorcher", 30f);
        var h = (AnimBossFlameHandle)r.Enemy().enemyAnimationHandle!;
        h.SpawnBulletType2();
        Assert.Empty(Flying<BulletFlame>(r));
        h.SpawnBulletType1();
        var small = Assert.Single(Flying<BulletFlame>(r));
        Assert.Equal(1f, small.Node.LocalScale.X, 3);
        Assert.True(Vector3.Dot(small.direction, h.weapon!.firePoint!.Forward) > 0.999f);
        small.DeSpawnBullet();
        h.SpawnBulletType3();
        var big = Assert.Single(Flying<BulletFlame>(r));
        // The pool hands back the very same object, so a scale left over from the big blob would
        // carry into the next small one.
        Assert.Same(small, big);
        Assert.Equal(4f, big.Node.LocalScale.X, 3);
        big.DeSpawnBullet();
        // back at its own size for the next throw
        h.SpawnBulletType1();
        Assert.Equal(1f, Assert.Single(Flying<BulletFlame>(r)).Node.LocalScale.X, 3);
    }

    [Fact]
    public void The_dinosaur_fires_rocket_pairs_bites_sweeps_and_slashes_within_their_reach_and_explodes_as_it_dies()
    {
        using var r = Arena("Rex", 30f);
        var e = r.Enemy();
        var h = (DinoAnimationHandle)e.enemyAnimationHandle!;
        // a pair of rockets from the pods' tubes of that index, climbing, locking on after 1 + 0.1·index s
        h.DeployRocket(2);
        var rockets = r.World.FindAll<RocketController>().Where(x => x.active).ToList();
        Assert.Equal(2, rockets.Count);
        Assert.Equal(e.damage / 5f, rockets[0].damage);
        Assert.All(rockets, x => Assert.True(x.Node.Forward.Y > 0.99f));
        Assert.Contains(rockets, x => Vector3.Distance(x.Node.Position, h.leftFirePoints[2].Position) < 1e-3f);
        Assert.Contains(rockets, x => Vector3.Distance(x.Node.Position, h.rightFirePoints[2].Position) < 1e-3f);
        // Index 2 locks on after 1.2 s, so the checks fall on either side of it, at 1.15 s and
        // 1.25 s.
        r.Seconds(1.15f);
        Assert.All(rockets, x => Assert.False(x.aimToTarget));
        r.Seconds(0.1f);
        Assert.All(rockets, x => Assert.True(x.aimToTarget));
        // the burst goes out sideways and locks on sooner
        h.BurstRocket(0);
        // The first pair has locked on by now, so the aimToTarget filter picks out only the new
        // burst.
        var burst = r.World.FindAll<RocketController>().Where(x => x.active && !x.aimToTarget).ToList();
        Assert.Equal(2, burst.Count);
        Assert.All(burst, x => Assert.True(MathF.Abs(x.Node.Forward.Y) < 1e-3f));
        r.Seconds(0.55f);
        Assert.All(burst, x => Assert.True(x.aimToTarget));

        // the blows reach as far as their parts allow
        var mouth = h.mouth!;
        foreach (var (blow, part, reach) in new (Action, Node, float)[] { (h.Bite, h.mouth!, 7f), (h.TailAttack, h.tail!, 10f), (h.SlashAttack, h.hand!, 10f) })
        {
            r.Frames(1);
            var dir = Vector3.Normalize(new Vector3(1, -0.2f, 0.3f));
            // The direction is a unit vector, so the player stands exactly 0.3 inside the reach
            // and later 0.3 outside it: 6.7 and 7.3 from the mouth for the bite. No frame runs
            // before the blow, so the part cannot move away from the measured spot.
            r.Player.Node.Position = part.Position + dir * (reach - 0.3f);
            float hp = r.Player.health;
            blow();
            Assert.Equal(hp - e.damage, r.Player.health);
            r.Player.Node.Position = part.Position + dir * (reach + 0.3f);
            hp = r.Player.health;
            blow();
            Assert.Equal(hp, r.Player.health);
        }
        h.Roar();
        // death: the first blast with the death cry, every one with a bang and the explosion
        h.DieExplosion();
        h.DieExplosion();
        Assert.Equal(2, h.Explosions);
        Assert.True(h.explosionFX!.IsPlaying);
        Assert.Equal(0, r.World.ErrorCount);
    }

    [Theory]
    [InlineData("Brawler", "Punch", "DealDamage")]
    [InlineData("Bomber", "Throw", "SpawnBullet")]
    [InlineData("Gunner", "Shoot", "SpawnBullet")]
    [InlineData("Hexer", "Summon", "SpawnBullet2")]
    [InlineData("Rex", "Barrage", "DeployRocket")]
    public void The_moves_events_fire_from_their_clips_at_the_moment_they_are_placed(string kind, string move, string ev)
    {
        using var r = Arena(kind, 22f);
        var e = r.Enemy();
        // Close enough for the brawler's punch to connect, since its case counts blows landed.
        r.Player.Node.Position = e.Node.Position + new Vector3(0, 0, -2.5f);
        var state = e.animator!.controller!.FindState(move, 1)!;
        var at = state.events.First(x => x.functionName == ev);
        // Each event leaves a different trace, so the count is of blows, rockets or flying
        // bullets; the test only needs it to rise.
        int Count() => ev switch
        {
            "DealDamage" => e.enemyAnimationHandle!.BlowsLanded,
            "DeployRocket" => ((DinoAnimationHandle)e.enemyAnimationHandle!).RocketsFired,
            _ => r.World.FindAll<BulletController>().Count(b => b.Flying),
        };
        int before = Count();
        e.enemyAnimationHandle!.PlayAnimation(move, true, 0f);
        float start = Time.time;
        Assert.True(r.Until(() => Count() > before, state.length + 0.5f), $"{ev} never came");
        float when = (Time.time - start) / state.length;
        // Event times are fractions of the clip: one placed at 0.4 in a 2 s clip is due at 0.8 s
        // and passes between 0.7 s and 0.9 s.
        Assert.InRange(when, at.time - 0.05f, at.time + 0.05f);
        // and the move clears the interacting flag once it has played out
        Assert.True(e.animator.GetBool("isInteracting"));
        Assert.True(r.Until(() => !e.animator.GetBool("isInteracting"), state.length + 1f));
    }
}
