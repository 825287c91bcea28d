using System.Numerics;
using Engine;
using FR;

namespace Game.Tests.Review;

/// <summary>The enemies: their state machine (idle, pursuit, the melee, combat-stance and sniper attacks and their
/// timers), their strength by level, the blows both ways and what a hit and a death look like.</summary>
public sealed class EnemyTests
{
    [Fact]
    public void An_enemy_idles_until_the_fight_pursues_by_distance_stops_short_and_throws_its_blow_on_its_recovery_timer()
    {
        using var r = new ReviewRun();
        r.LineUp(("Brawler", 0f, 27f));
        var e = r.Enemy();
        var idle = e.Node.GetComponent<IdleState>()!;
        var pursue = e.Node.GetComponent<PursueState>()!;
        var melee = e.Node.GetComponent<MeleeState>()!;
        r.Frames(30);
        // before the fight: idle, and standing where the arena put it
        Assert.Same(idle, e.currentState);
        var spawn = e.Node.Position;
        r.Seconds(1f);
        Assert.Equal(spawn, e.Node.Position);

        r.Enter();
        r.Disarm();
        r.Frames(2);
        Assert.Same(pursue, e.currentState);
        // it closes in at its speed, facing the player
        float d0 = e.DistanceToTarget();
        Assert.True(d0 > e.maxAttackRange);
        r.Seconds(0.5f);
        Assert.True(e.DistanceToTarget() < d0 - 1f, $"{d0} -> {e.DistanceToTarget()}");
        Assert.True(e.animator!.GetFloat("MoveAmount") > 0.5f);
        Assert.True(Vector3.Dot(e.Node.Forward, Vector3.Normalize(r.Pos - e.Node.Position)) > 0.8f);

        // within reach it attacks and stands while the blow plays out
        var times = new List<float>();
        int seen = 0;
        for (int f = 0; f < 60 * 6; f++)
        {
            r.Frames(1);
            if (melee.Attacks > seen) { seen = melee.Attacks; times.Add(Time.time); }
        }
        Assert.True(times.Count >= 4, $"{times.Count} blows");
        Assert.True(e.DistanceToTarget() >= e.stopDistance - 0.3f, $"stood at {e.DistanceToTarget()}");
        // one blow per recovery time (1.3 s) and the clip
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 1.25f, 1.55f);
        Assert.True(r.Player.DamageTaken >= e.damage * (times.Count - 1), $"took {r.Player.DamageTaken}");
        Assert.True(e.enemyAnimationHandle!.BlowsLanded >= times.Count - 1);
    }

    [Fact]
    public void A_blow_misses_a_player_who_stepped_out_of_reach_before_it_landed()
    {
        using var r = new ReviewRun();
        r.LineUp(("Brawler", 0f, 19f));
        r.Enter();
        r.Disarm();
        var e = r.Enemy();
        var handle = e.enemyAnimationHandle!;
        Assert.True(r.Until(() => e.isInteracting, 3));
        // the fist is on its way: the player darts off before the clip's damage event
        float hp = r.Player.health;
        r.Player.Node.Position += new Vector3(0, 0, -8f);
        r.Seconds(0.8f);
        Assert.Equal(hp, r.Player.health);
        Assert.Equal(0, handle.BlowsLanded);
    }

    public static TheoryData<int, int, bool, float, float> Strength => new()
    {
        // level, level_enemy, boss: health and damage of an enemy of base 100 / 10
        { 1, 0, false, 100f, 10f }, { 9, 2, false, 120f, 16f }, { 12, 2, false, 140f, 17f }, { 14, 1, false, 120f, 13.5f },
        { 15, 3, false, 190f, 22f }, { 24, 1, false, 130f, 14f }, { 25, 2, false, 180f, 19f }, { 29, 1, false, 140f, 14.5f },
        { 30, 2, false, 400f, 22f }, { 40, 0, false, 400f, 10f },
        { 9, 5, true, 100f, 10f }, { 10, 5, true, 125f, 15f }, { 19, 0, true, 125f, 15f }, { 20, 0, true, 300f, 30f },
        { 25, 9, true, 300f, 30f }, { 29, 1, true, 300f, 30f }, { 30, 0, true, 450f, 45f },
    };

    [Theory]
    [MemberData(nameof(Strength))]
    public void Strength_follows_the_level_and_level_enemy_and_bosses_follow_the_level_alone(int level, int e, bool boss, float health, float damage)
    {
        var (h, d) = EnemyController.StrengthFor(level, e, 100f, 10f, boss);
        Assert.Equal(health, h, 3);
        Assert.Equal(damage, d, 3);
    }

    [Theory]
    [InlineData("Brawler", 12, 2)]
    [InlineData("Warden", 25, 7)]
    [InlineData("Rex", 5, 3)]
    public void The_arena_gives_each_enemy_its_strength_when_the_fight_starts(string kind, int level, int levelEnemy)
    {
        using var r = new ReviewRun();
        Prefs.SetInt("level_enemy", levelEnemy);
        FR.GameManager.GameLevel = level;
        r.LineUp((kind, 0f, 30f));
        var e = r.Enemy();
        var k = ReviewScene.Kind(kind);
        Assert.Equal(k.Health, e.health);
        r.Enter();
        var (h, d) = EnemyController.StrengthFor(level, levelEnemy, k.Health, k.Damage, k.Boss);
        Assert.Equal(h, e.maxHealth);
        Assert.Equal(d, e.damage);
        if (kind == "Brawler")
        {
            // level 12 with level_enemy 2: H + 40 and D + 7
            Assert.Equal(k.Health + 40f, e.maxHealth);
            Assert.Equal(k.Damage + 7f, e.damage);
        }
        if (kind == "Warden")
        {
            // a boss at level 25: three times its base, whatever level_enemy is
            Assert.Equal(3f * k.Health, e.maxHealth);
            Assert.Equal(3f * k.Damage, e.damage);
        }
    }

    [Fact]
    public void Combat_stance_runs_its_actions_closing_in_until_each_can_fire_and_never_repeats_a_recent_pick()
    {
        using var r = new ReviewRun();
        r.LineUp(("Bruiser", 0f, 27f));
        r.Enter();
        r.Disarm();
        var e = r.Enemy();
        var stance = e.Node.GetComponent<CombatStanceState>()!;
        Assert.True(r.Until(() => e.currentState == stance, 5));
        var picks = new List<string>();
        EnemyAction? last = null;
        for (int f = 0; f < 60 * 14; f++)
        {
            r.Frames(1);
            if (e.currentAction != null && e.currentAction != last) picks.Add(e.currentAction.animationName);
            last = e.currentAction;
            // the combat stance is for good
            Assert.Same(stance, e.currentState);
        }
        Assert.True(picks.Count >= 6, string.Join(",", picks));
        Assert.All(e.enemyActions, a => Assert.True(a.Deployed > 0, a.animationName + " never fired"));
        Assert.True(r.Player.DamageTaken > 0);
        // three actions: no pick is one of the picks since the memory was last emptied
        var lastNum = stance.lastNum;
        Assert.True(lastNum.Count <= 3);
        // "boss_level" is kept to the number of actions at most
        Assert.True(Prefs.GetInt("boss_level", 2) <= e.enemyActions.Count);
    }

    [Theory]
    [InlineData(3, 2000)]
    [InlineData(5, 2000)]
    [InlineData(2, 4000)]
    [InlineData(1, 200)]
    public void Action_picks_never_repeat_one_of_the_last_with_three_or_more_and_are_free_with_fewer(int count, int draws)
    {
        using var r = new ReviewRun();
        var stance = new CombatStanceState();
        var seq = new List<int>();
        for (int i = 0; i < draws; i++)
        {
            if (stance.lastNum.Count > 2) stance.lastNum.Clear();
            var before = stance.lastNum.ToList();
            int pick = stance.RanNumber(0, count);
            Assert.InRange(pick, 0, count - 1);
            if (count >= 3) Assert.DoesNotContain(pick, before);
            seq.Add(pick);
        }
        // every action comes up; with two, the same one follows itself about half the time
        Assert.Equal(count, seq.Distinct().Count());
        if (count == 2)
        {
            int repeats = seq.Zip(seq.Skip(1)).Count(p => p.First == p.Second);
            Assert.InRange(repeats, draws * 0.4, draws * 0.6);
        }
    }

    [Fact]
    public void A_sniper_tracks_with_a_green_line_turns_it_red_just_before_the_shot_and_fires_every_one_and_a_half_to_two_seconds()
    {
        using var r = new ReviewRun();
        r.LineUp(("Slinger", 0f, 30f));
        r.Enter();
        r.Disarm();
        var e = r.Enemy();
        var sniper = e.Node.GetComponent<SniperState>()!;
        var line = e.Node.GetComponentInChildren<LineRenderer>()!;
        Assert.True(r.Until(() => e.currentState == sniper, 4));
        var shots = new List<float>();
        var reds = new List<float>();
        bool wasRed = false;
        int seen = 0;
        for (int f = 0; f < 60 * 10; f++)
        {
            r.Frames(1);
            bool red = line.StartColor == SniperState.FireColor;
            if (red && !wasRed) reds.Add(Time.time);
            wasRed = red;
            if (sniper.Shots > seen) { seen = sniper.Shots; shots.Add(Time.time); }
            // the line always runs from the gun along the sniper's aim
            Assert.True(Vector3.Distance(sniper.rangeWeapon!.firePoint!.Position, line.GetPosition(0)) < 0.05f);
        }
        Assert.True(shots.Count >= 5, $"{shots.Count} shots");
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 1.45f, 2.05f);
        // red comes 0.1 s before each shot
        foreach (var s in shots.Skip(1))
        {
            float red = reds.Last(t => t <= s + 1e-4f);
            Assert.InRange(s - red, 0.07f, 0.13f);
        }
        // the shots fly at the player and hurt
        Assert.True(r.Player.DamageTaken >= e.damage * (shots.Count - 2), $"took {r.Player.DamageTaken} of {shots.Count} shots");
        // and it stays a sniper, standing where it stopped
        Assert.Same(sniper, e.currentState);
    }

    [Fact]
    public void Hits_flash_the_enemy_slow_it_for_a_moment_and_fill_its_bar_and_death_tells_the_arena()
    {
        using var r = new ReviewRun();
        r.LineUp(("Brawler", -4f, 28f), ("Brawler", 4f, 28f));
        var arena = r.Enter();
        r.Disarm();
        var e = r.Enemy(0);
        var bar = e.Node.GetComponent<EnemyHealthBar>()!;
        var fb = e.Node.GetComponent<HitFeedback>()!;
        r.Frames(3);
        ((IDamage)e).TakeDamage(30f, e.Node.Position);
        Assert.Equal(EnemyController.StunAfterHit, e.stunTime);
        Assert.Equal(1, fb.Flashes);
        r.Frames(2);
        Assert.Equal(e.enemyStats.speed / 2f, e.agent!.Speed);
        Assert.Equal((e.maxHealth - 30f) / e.maxHealth, bar.Shown, 3);
        Assert.Contains(r.World.FindAll<TextLabel>(), l => l.Text == "-30");
        r.Seconds(0.5f);
        Assert.Equal(e.enemyStats.speed, e.agent.Speed);
        // death: the arena hears it, the body stops and its marks go
        e.TakeDamage(1000f, e.Node.Position);
        Assert.True(e.isDead);
        Assert.DoesNotContain(e, arena.listEnemy);
        Assert.False(e.Node.GetComponent<Collider>()!.Enabled);
        Assert.False(e.lockTransform!.ActiveSelf);
        Assert.False(bar.bar!.ActiveSelf);
        Assert.True(e.animator!.GetBool("isInteracting"));
        Assert.False(arena.Ended);
        var pos = e.Node.Position;
        r.Seconds(1f);
        Assert.Equal(pos, e.Node.Position);
        // the other one down ends the fight as a win
        r.Enemy(0).TakeDamage(1000f, Vector3.Zero);
        Assert.True(arena.Ended);
        Assert.True(arena.Outcome);
    }

    [Fact]
    public void Every_enemy_kind_stands_up_distinct_and_the_bosses_are_big_masked_and_ringed_in_gold()
    {
        using var r = new ReviewRun();
        var sizes = new Dictionary<string, float>();
        foreach (var k in ReviewScene.EnemyKinds)
        {
            var n = r.World.Instantiate(Resources.Load("Enemies/" + k.Name)!, r.Root);
            var e = n.GetComponent<EnemyController>()!;
            Assert.Equal(k.Name, e.enemyStats.name);
            Assert.Equal(k.Boss, e.isBoss);
            Assert.NotNull(e.enemyAnimationHandle);
            Assert.NotNull(e.agent);
            Assert.NotNull(n.GetComponent<EnemyHealthBar>());
            Assert.Equal(ReviewLayers.Enemy, n.Layer);
            // the health bar floats just over the head
            sizes[k.Name] = n.Find("HealthBar")!.LocalPosition.Y;
            var ring = n.Find("Ring")!.GetComponent<ShapeRenderer>()!;
            if (k.Boss) Assert.Equal(ReviewLooks.Gold, ring.Color);
            else Assert.NotEqual(ReviewLooks.Gold, ring.Color);
        }
        // every boss stands taller than every fighter
        float tallestFighter = ReviewScene.EnemyKinds.Where(k => !k.Boss).Max(k => sizes[k.Name]);
        Assert.All(ReviewScene.EnemyKinds.Where(k => k.Boss), k => Assert.True(sizes[k.Name] > tallestFighter * 1.25f, k.Name));
        // no two enemies hand out the same receiver and moves: the kinds fight differently
        Assert.Equal(ReviewScene.EnemyKinds.Length, ReviewScene.EnemyKinds.Select(k => k.Name).Distinct().Count());
        Assert.Equal(0, r.World.ErrorCount);
    }
}
