/*
 * Tests the course layouts in two ways. Three tests instantiate entries of CourseModules.All in a
 * plain World and inspect the node tree without a runner: for its contents, for the component
 * types in it, and for traps staying within their HazardZone as time is stepped. The other two
 * play a run through CourseDay, where Play steers the runner with a given AutoSkill, and then read
 * health, animator state, battle and analytics. Each test builds its own world or day.
 */
using System.Numerics;
using Engine;
using FT;
using Game;

namespace Game.Tests.Course;

/// <summary>The shipped course layouts: what each holds, that the marked stretches hold their traps, and that the
/// scripted runner wins them when careful and loses them in each way when careless.</summary>
public class CourseLayoutTests
{
    /// <summary>
    /// These indices go into both CourseModules.All and CourseModules.Lengths, so the two must line
    /// up. A further layout gets its per-layout checks only once its index is added here, while the
    /// test of component kinds walks All by itself.
    /// </summary>
    public static TheoryData<int> Layouts => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_layout_has_pickups_poison_springboards_water_a_zipline_a_bridge_rolling_balls_and_traps(int index)
    {
        var w = new World(seed: 3) { RethrowExceptions = true };
        var m = w.Instantiate(CourseModules.All[index], w.Root);
        Assert.Equal(CourseModules.Lengths[index], m.GetComponent<FTModule>()!.length);
        var items = m.GetComponentsInChildren<FTItem>();
        Assert.True(items.Count(i => i.healthPoint > 0) >= 20);
        Assert.True(items.Count(i => i.healthPoint < 0) >= 4);
        Assert.Contains(m.GetComponentsInChildren<FTTriggerJumping>(), j => !j.isFakeJump);
        Assert.Equal(2, m.GetComponentsInChildren<FTTriggerWater>().Count);
        Assert.Single(m.GetComponentsInChildren<FTTriggerZipline>());
        Assert.Single(m.GetComponentsInChildren<FTBridgeTrigger>());
        Assert.Single(m.GetComponentsInChildren<FTTriggerRollingBall>());
        Assert.NotEmpty(m.GetComponentsInChildren<FTTriggerFallDown>());
        Assert.True(m.GetComponentsInChildren<FTTrap>().Count >= 8);
        Assert.NotEmpty(m.GetComponentsInChildren<WallControler>());
        // the road is 14 wide wherever there is road
        foreach (var tile in m.Descendants().Where(n => n.Name == "Tile")) Assert.Equal(14f, tile.LocalScale.X);
    }

    [Fact]
    public void The_layouts_between_them_use_every_course_trap_and_moving_obstacle()
    {
        var w = new World(seed: 3) { RethrowExceptions = true };
        var kinds = new HashSet<Type>();
        // One set is filled from all the layouts, so a kind may be missing from one as long as
        // another has it. GetType gives the exact class, so a derived component would not stand in
        // for its base.
        foreach (var t in CourseModules.All)
            foreach (var c in w.Instantiate(t, w.Root).Descendants().SelectMany(n => n.Components)) kinds.Add(c.GetType());
        var expected = new[]
        {
            typeof(FTTrap), typeof(FTSaw), typeof(FTSpikeCylinder), typeof(FTHammerRotate), typeof(FTRollingBall), typeof(FTItem), typeof(FTWeapon),
            typeof(FTTriggerJumping), typeof(FTTriggerWater), typeof(FTTriggerZipline), typeof(FTTriggerFallDown), typeof(FTTriggerRollingBall), typeof(FTBridgeTrigger),
            typeof(ObjectBoxing), typeof(ObjectMove), typeof(Obstacle5_Saw_Horizontal_Movement), typeof(ObjectShake), typeof(ObstaclePatrol),
            typeof(Obstacle_SelfSpinner), typeof(ObjectSpin), typeof(SelfRotate), typeof(Obstacle15_SpikeBarrier_Spin), typeof(Obstacle2_MobileSphere),
            typeof(SlamHammer), typeof(GroundSpike), typeof(SpikeStatic), typeof(BearTrap), typeof(WallControler),
        };
        foreach (var k in expected) Assert.True(kinds.Contains(k), k.Name);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_trap_stays_inside_its_marked_stretch_as_it_moves(int index)
    {
        var w = new World(seed: 3) { RethrowExceptions = true };
        var m = w.Instantiate(CourseModules.All[index], w.Root);
        var zones = m.GetComponentsInChildren<HazardZone>();
        // every trap's harm lies in some marked stretch when the course is built
        w.StepFrames(1);
        foreach (var trap in m.GetComponentsInChildren<FTTrap>())
        {
            var c = trap.GetComponent<Collider>()!;
            var centre = (c.Bounds.Min + c.Bounds.Max) / 2f;
            // Only the centre of the trap's bounds is tested, with 0.3 of slack across the road
            // and 1.5 along it: a zone from X -2 to 2 accepts centres from -2.3 to 2.3. Zones of
            // kind Required do not count as marking a trap.
            Assert.True(zones.Any(z => z.Kind != HazardKind.Required && centre.X >= z.XMin - 0.3f && centre.X <= z.XMax + 0.3f && centre.Z >= z.ZMin - 1.5f && centre.Z <= z.ZMax + 1.5f),
                $"{trap.Node.Name} at {centre} is not marked");
        }
        // and the watched ones never leave theirs sideways over ten seconds of motion
        var watched = zones.Where(z => z.Watched != null).ToList();
        // Without a watched zone the loops below would check nothing and still pass.
        Assert.NotEmpty(watched);
        for (int f = 0; f < 600; f += 3)
        {
            w.StepFrames(3);
            foreach (var z in watched)
                foreach (var c in z.Watched!.GetComponentsInChildren<Collider>())
                {
                    // A collider that is switched off, as the ground spikes' is while they rise,
                    // is not held to the zone.
                    if (!c.Enabled) continue;
                    var (min, max) = c.Bounds;
                    Assert.True(min.X >= z.XMin - 0.05f && max.X <= z.XMax + 0.05f, $"{z.Label} of layout {index} reached {min.X:0.00}..{max.X:0.00} outside {z.XMin:0.00}..{z.XMax:0.00}");
                }
        }
    }

    [Theory]
    [InlineData(6, 0)]
    [InlineData(6, 170)]
    [InlineData(12, 0)]
    [InlineData(12, 97)]
    [InlineData(18, 0)]
    [InlineData(18, 233)]
    public void A_careful_runner_crosses_each_layout_and_wins_the_brawl_whenever_it_starts(int level, int delayFrames)
    {
        // The seed depends on the delay, so the two rows of a level differ in their random numbers
        // as well as in the moment the runner sets off.
        using var d = new CourseDay(level: level, seed: 40 + delayFrames);
        d.WaitForStart();
        d.Frames(delayFrames);
        // Play also returns true for the lost runs in the next test, so the win is shown by the
        // asserts after it, not by this result.
        Assert.True(d.Play(AutoSkill.Careful));
        Assert.False(d.Runner.isDead);
        Assert.Equal(d.Runner, d.Battle.Winner);
        Assert.True(d.Runner.currentHealth > 20f, $"won with {d.Runner.currentHealth} health left");
        Assert.Equal(1, d.Count(d.Ev(RoundFlow.EventWin)));
        Assert.DoesNotContain(d.Analytics, e => e.Contains("lose", StringComparison.Ordinal));
        if (level > 6) Assert.NotNull(d.Runner.weapon);
    }

    [Theory]
    // the careless ways on the first season's layout: where the runner ends, and which events say so
    [InlineData("trap", false, false)]
    [InlineData("fall", false, false)]
    [InlineData("drain", false, false)]
    [InlineData("poison", true, false)]
    [InlineData("brawl", true, true)]
    public void A_careless_runner_loses_in_the_way_it_is_told(string way, bool loseRunning, bool inArena)
    {
        using var d = new CourseDay();
        Assert.True(d.Play(AutoSkill.Careless, way));
        Assert.True(d.Runner.isDead);
        Assert.True(d.Game.endUI!.losePanel!.ActiveSelf);
        // Trap, fall and drain send neither event, poison sends the running one alone, and a lost
        // brawl sends both, once each.
        Assert.Equal(loseRunning ? 1 : 0, d.Count(d.Ev(FTCharacter.EventLoseRunning)));
        Assert.Equal(inArena ? 1 : 0, d.Count(d.Ev(RoundFlow.EventLose)));
        // battleState is below 0 until the fight is reached; the arena gate brings it to 0.
        Assert.Equal(inArena, d.Battle.battleState >= 0f);
        switch (way)
        {
            // Contact kills with health still left, unlike draining, and an X of exactly 0 means
            // the runner ended on the centre line.
            case "trap": Assert.Equal(0f, d.Pos.X); Assert.Equal("FallingDeath", d.RunnerState(1)); Assert.True(d.Runner.currentHealth > 0f); break;
            case "fall": d.Seconds(1.6f); Assert.Equal(RunnerJumping.FallDepth, d.Pos.Y, 1); Assert.Equal("DeathFall", d.RunnerState(1)); break;
            case "drain": Assert.True(d.Runner.currentHealth <= 0f); Assert.Equal("FallingDeath", d.RunnerState(1)); break;
            case "poison": Assert.Equal(0f, d.Runner.currentHealth); Assert.Equal("KO", d.RunnerState(1)); break;
            default: Assert.Equal(200f, d.Rival.currentHealth); break;
        }
    }
}
