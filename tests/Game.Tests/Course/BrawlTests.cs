/*
 * Drives the arena fight in a headless game and judges it by animator states, health, analytics
 * events and the battle's state number. All tests but the last build a day on a 10-unit road, run
 * to the gate and carry on from there; the last plays whole shipped days with the scripted player.
 * The state number orders the fight: 0 on arrival, 0.5 for the face-off, 1 while blows are
 * exchanged, 1.5 during a stagger and 2 once it is decided. Several tests set health, damage or
 * the rival's active flag by hand, so that only one side's behaviour decides the result.
 */
using System.Numerics;
using Engine;
using FT;
using Game;

namespace Game.Tests.Course;

/// <summary>The arena: walking in, the face-off, the fight, the finishing blow and the result, on a short layout
/// so the runner gets there quickly.</summary>
public class BrawlTests
{
    /// <summary>
    /// The road runs from -6 to 10 instead of to the default 120. With no build action nothing else
    /// stands on it, so the runner arrives bare-handed with its full 70 health.
    /// </summary>
    private static CourseDay Short(Action<CourseKit>? build = null) => new(catalog: CourseDay.WithLayout(build ?? (_ => { }), 10));

    /// <summary>Runs to the gate and returns the time of arrival.</summary>
    private static float ToGate(CourseDay d)
    {
        d.Start();
        Assert.True(d.Until(() => d.Battle.battleState == 0f, 4f), "at the arena gate");
        return d.H.World.Time.Time;
    }

    [Fact]
    public void The_fighters_walk_to_their_spots_face_off_and_the_fight_starts_four_seconds_after_the_arrival()
    {
        // Timeline checked here, counted from the arrival: walking until about 3 s, the face-off
        // from 3 s, the fight from 4 s.
        using var d = Short();
        float t0 = ToGate(d);
        Assert.Equal(2, d.Game.gameState);
        Assert.Equal("Walk", d.RunnerState(1));
        Assert.Equal("Walk", CourseDay.StateOf(d.Rival, 1));
        Assert.False(d.Game.enemyHBBar!.Node.Parent!.ActiveSelf);
        var enemyAttacks = new List<string>();
        bool sawFaceOff = false;
        // The 5 s limit ends the loop if the fight does not start; the asserts after the loop then
        // fail instead of the test hanging.
        while (d.Battle.battleState != 1f && d.H.World.Time.Time - t0 < 5f)
        {
            d.Frames(1);
            string s = CourseDay.StateOf(d.Rival, 1);
            // Layer 1 carries the attacks. Names are collected before the fight opens, so one
            // entry means that the rival struck too early.
            if (s.StartsWith("Hit", StringComparison.Ordinal) || s == "Finish") enemyAttacks.Add(s);
            if (d.Battle.battleState == 0.5f && !sawFaceOff)
            {
                sawFaceOff = true;
                Assert.InRange(d.H.World.Time.Time - t0, 2.95f, 3.05f);
                Assert.True(Vector3.Distance(d.Battle.playerAnchor!.Position, d.Pos) < 0.01f);
                Assert.Equal(Quaternion.Identity, d.Runner.Node.Rotation);
                Assert.True(d.Game.enemyHBBar.Node.Parent.ActiveSelf);
                Assert.True(d.Game.endTutorial!.ActiveSelf);
                // The animator is read a frame after the state change, so that it has taken up the
                // idle. The fighting idle plays on layer 0, while layer 1 must be back at Empty.
                d.Frames(1);
                Assert.Equal("Fighting Idle", d.RunnerState(0));
                Assert.Equal("Empty", d.RunnerState(1));
                Assert.Equal("Fighting Idle", CourseDay.StateOf(d.Rival, 0));
                d.Seconds(0.55f);
                var cam = d.Game.cameraController!.Node;
                Assert.True(Vector3.Distance(d.Battle.camAnchor!.Position, cam.Position) < 0.01f);
                // A quaternion and its negative describe the same rotation, so the absolute value
                // of the dot product is compared with 1.
                Assert.True(MathF.Abs(Quaternion.Dot(cam.Rotation, MathUtil.Euler(0, -90, 0))) > 0.9999f);
                // The checks in this block use up one frame, 0.55 s and 0.5 s, about 1.07 s in
                // all. Entered at about 3 s, the block ends near 4.07 s with the fight already on,
                // which is why the upper bound after the loop is 4.1 and not 4.0.
                d.Seconds(0.5f);
                Assert.False(d.Game.endTutorial.ActiveSelf, "the hint shows for a second");
            }
        }
        Assert.True(sawFaceOff);
        Assert.Equal(1f, d.Battle.battleState);
        Assert.InRange(d.H.World.Time.Time - t0, 3.98f, 4.1f);
        Assert.True(d.Rival.active);
        Assert.Empty(enemyAttacks);
        Assert.True(Vector3.Distance(d.Battle.enemyAnchor!.Position, d.Rival.Node.Position) < 0.01f);
    }

    /// <summary>
    /// Plays frame by frame and lists the attack states that the fighter enters on layer 1, up to
    /// the given count. It returns a shorter list when the time runs out, so callers compare the
    /// whole list. The method returns on the frame in which the last attack begins, before that
    /// blow has had time to land.
    /// </summary>
    private static List<string> Attacks(CourseDay d, FTCharacter who, int count, bool tap, float maxSeconds = 20f)
    {
        var seen = new List<string>();
        string last = "";
        int frame = 0;
        for (int i = 0; i < maxSeconds * 60 && seen.Count < count; i++)
        {
            // One tap at most every six frames, about ten a second, and none while an earlier one
            // is still pending.
            if (tap && frame++ % 6 == 0 && !d.Input.Pending) d.Input.Tap(new Vector2(270, 600));
            d.Frames(1);
            string s = CourseDay.StateOf(who, 1);
            bool attack = s.StartsWith("Hit", StringComparison.Ordinal) || s.Contains("_Attack", StringComparison.Ordinal) || s == "Finish";
            if (attack && s != last) seen.Add(s);
            // Clearing the name between attacks lets the same attack count again after a pause,
            // while one that lasts many frames counts once.
            last = attack ? s : "";
        }
        return seen;
    }

    [Fact]
    public void A_bare_handed_runner_punches_through_hit_1_to_5_and_again_1()
    {
        using var d = Short();
        ToGate(d);
        Assert.True(d.Until(() => d.Battle.battleState == 1f, 5f));
        d.Rival.active = false;   // the rival stands still: nothing cuts a punch short
        var seen = Attacks(d, d.Runner, 6, tap: true);
        Assert.Equal(new[] { "Hit1", "Hit2", "Hit3", "Hit4", "Hit5", "Hit1" }, seen);
        // Five blows of 20 have landed, which leaves 100 of 200; the sixth punch has only just
        // begun.
        Assert.Equal(200f - 5 * 20f, d.Rival.currentHealth, 0);
    }

    [Fact]
    public void An_armed_runner_cycles_its_weapons_attacks_from_the_second_one()
    {
        // The bat lies on the way to the gate, so the runner picks it up by running over it.
        using var d = Short(k => k.Weapon("Bat", 0, 4));
        ToGate(d);
        Assert.Equal("Bat", d.Runner.weapon?.weaponName);
        Assert.True(d.Until(() => d.Battle.battleState == 0.5f, 4f));
        d.Frames(1);
        Assert.Equal("Bat_Idle", d.RunnerState(0));
        Assert.True(d.Until(() => d.Battle.battleState == 1f, 2f));
        d.Rival.active = false;
        var seen = Attacks(d, d.Runner, 5, tap: true);
        // The cycle has four attacks, and the one without a number is the first. Starting from the
        // second, the fourth blow wraps round to it and the fifth is Bat_Attack1 again.
        Assert.Equal(new[] { "Bat_Attack1", "Bat_Attack2", "Bat_Attack3", "Bat_Attack", "Bat_Attack1" }, seen);
    }

    [Fact]
    public void Without_taps_the_rival_attacks_about_once_a_second_and_finishes_a_runner_within_one_blow()
    {
        using var d = Short();
        ToGate(d);
        Assert.True(d.Until(() => d.Battle.battleState == 1f, 5f));
        float t = d.H.World.Time.Time;
        // 70 health, 10 a blow: six blows, then the finishing blow at 10 health
        var seen = Attacks(d, d.Rival, 7, tap: false);
        Assert.Equal(new[] { "Hit1", "Hit2", "Hit3", "Hit4", "Hit5", "Hit1", "Finish" }, seen);
        // Seven attacks at roughly one a second; the wide range leaves room for the length of the
        // clips.
        Assert.InRange(d.H.World.Time.Time - t, 6f, 10f);
        Assert.True(d.Battle.IsDecided);
        Assert.Equal(d.Rival, d.Battle.Winner);
        Assert.Equal(2f, d.Battle.battleState);
        Assert.Equal(1, d.Count(d.Ev(RoundFlow.EventLose)));
        // The default day is level 6, which the event names as round 1, stage 5.
        Assert.Equal("Seasion_1_5_lose", d.Ev(RoundFlow.EventLose));
        Assert.Equal(0, d.Count(d.Ev(RoundFlow.EventWin)));
        // the camera closes in on the rival's blow; the runner is knocked out by it
        Assert.True(d.Until(() => d.Runner.isDead, 3f));
        Assert.Equal(1, d.Count(d.Ev(FTCharacter.EventLoseRunning)));
        Assert.True(d.Until(() => d.Game.endUI!.losePanel!.ActiveSelf, 3f));
        Assert.False(d.Game.endUI!.winPanel!.ActiveSelf);
    }

    [Fact]
    public void The_rival_does_not_attack_while_a_fighter_is_staggered()
    {
        using var d = Short();
        ToGate(d);
        Assert.True(d.Until(() => d.Battle.battleState == 1f, 5f));
        // The state is set by hand with no knockback clip behind it, so it holds until the test
        // ends the stagger itself. The 2.5 s watched would otherwise leave time for about two
        // attacks.
        d.Battle.battleState = 1.5f;
        var seen = Attacks(d, d.Rival, 1, tap: false, maxSeconds: 2.5f);
        Assert.Empty(seen);
        // the end of a stagger lets the fight go on
        d.Runner.animatorHandle!.RecoverStagger();
        Assert.Equal(1f, d.Battle.battleState);
        Assert.Single(Attacks(d, d.Rival, 1, tap: false, maxSeconds: 1.2f));
    }

    [Fact]
    public void A_runner_at_10_health_meets_the_rivals_finishing_blow_at_its_first_chance()
    {
        using var d = Short();
        ToGate(d);
        // 10 health equals one blow of the rival, so this shows that the limit for the finishing
        // blow includes the exact value.
        d.Runner.currentHealth = 10f;
        Assert.True(d.Until(() => d.Battle.battleState == 1f, 5f));
        var seen = Attacks(d, d.Rival, 1, tap: false, maxSeconds: 1.2f);
        Assert.Equal(new[] { "Finish" }, seen);
        Assert.Equal(d.Rival, d.Battle.Winner);
    }

    [Fact]
    public void Hits_sound_and_the_health_bar_fills_and_turns_from_green_to_red()
    {
        using var d = Short();
        ToGate(d);
        Assert.True(d.Until(() => d.Battle.battleState == 1f, 5f));
        // Only the increase is compared, so punches heard earlier do not matter.
        int punches = d.Audio.Played().Count(c => c.StartsWith("punch", StringComparison.Ordinal));
        d.Rival.TakeDamage(50f, false);
        Assert.Equal(150f, d.Rival.currentHealth);
        Assert.Equal(punches + 1, d.Audio.Played().Count(c => c.StartsWith("punch", StringComparison.Ordinal)));
        var bar = d.Game.enemyHBBar!;
        // 150 of 200 health is 0.75. The bar is read before another frame runs, so it has to
        // change within the hit itself.
        Assert.Equal(0.75f, bar.FillAmount, 4);
        var c = bar.Color;
        // Each channel runs in a straight line from pure red when empty to (0.3812497, 1, 0) when
        // full. At 0.75 red is about 0.536 and green 0.75.
        Assert.Equal(1f + (0.3812497f - 1f) * 0.75f, c.R, 3);
        Assert.Equal(0.75f, c.G, 3);
        Assert.Equal(0f, c.B, 3);
        d.Frames(1);
        // A plain hit plays on layer 2 and leaves layer 1 free for attacks; the knockback below
        // takes over layer 1 itself.
        Assert.Equal("Impact", CourseDay.StateOf(d.Rival, 2));
        // a knockback blow staggers the fight
        d.Rival.TakeDamage(10f, true);
        Assert.Equal(1.5f, d.Battle.battleState);
        d.Frames(1);
        Assert.Equal("Knockback", CourseDay.StateOf(d.Rival, 1));
        Assert.True(d.Until(() => d.Battle.battleState == 1f, 1.5f), "the stagger ends with its clip");
    }

    [Fact]
    public void The_runners_finishing_blow_slows_time_wins_and_ends_with_the_walk_off_and_the_win_panel()
    {
        using var d = Short();
        ToGate(d);
        Assert.True(d.Until(() => d.Battle.battleState == 1f, 5f));
        // With no damage the rival cannot hurt the runner before the tap has its effect.
        d.Rival.damage = 0f;
        d.Rival.currentHealth = 20f;       // the next blow is the finishing blow
        d.Input.Tap(new Vector2(270, 600));
        Assert.True(d.Until(() => d.Battle.IsDecided, 1f));
        Assert.Equal(d.Runner, d.Battle.Winner);
        Assert.Equal("Finish", d.RunnerState(1));
        Assert.Equal(1, d.Count(d.Ev(RoundFlow.EventWin)));
        Assert.Equal("Seasion_1_5_win", d.Ev(RoundFlow.EventWin));
        // decided is decided: a stagger ending now does not start the fight again, and the rival's blows in the
        // air do no harm
        d.Rival.animatorHandle!.RecoverStagger();
        Assert.Equal(2f, d.Battle.battleState);
        float health = d.Runner.currentHealth;
        // The damage is restored first; with 0 the health would stay the same even if the blow
        // landed.
        d.Rival.damage = 10f;
        d.Rival.SendDamage(true);
        Assert.Equal(health, d.Runner.currentHealth);
        var clock = d.H.World.Time;
        Assert.True(d.Until(() => clock.TimeScale < 0.1f, 2f), "time slows down");
        Assert.Equal(0.05f, clock.TimeScale);
        // The physics step shrinks with the time scale: 0.02 * 0.05 = 0.001. Both must come back
        // together, as checked below.
        Assert.Equal(0.001f, clock.FixedDeltaTime, 5);
        var cam = d.Game.cameraController!.Node;
        Assert.True(Vector3.Distance(d.Battle.playerEndBlowAnchor!.Position, cam.Position) < 0.01f, "the camera closed in on the blow");
        Assert.True(d.Until(() => clock.TimeScale == 1f, 5f), "and runs again");
        Assert.Equal(0.02f, clock.FixedDeltaTime, 5);
        Assert.True(d.Until(() => d.Rival.isDead, 2f));
        Assert.Equal("KO", CourseDay.StateOf(d.Rival, 1));
        // the rival's knock-out is not the player's loss
        Assert.DoesNotContain(d.Analytics, e => e.Contains("lose", StringComparison.Ordinal));
        // two seconds after the blow the winner walks off toward the far gate
        Assert.True(d.Until(() => d.RunnerState(1) == "Walk", 3f));
        float z = d.Pos.Z;
        d.Seconds(1f);
        Assert.True(d.Pos.Z > z + 0.5f);
        // three seconds later the win panel darkens the screen; its button waits for the dark
        Assert.True(d.Until(() => d.Game.endUI!.winPanel!.ActiveSelf, 3f));
        var win = d.Game.endUI!.winPanel!;
        Assert.False(d.Game.showEndScene!.Interactable);
        Assert.False(win.GetChild(0).ActiveSelf);
        d.Seconds(1f);
        // The screen darkens over about two seconds, so alpha is near 0.5 after one. The button
        // and the panel's first child wait for full black.
        Assert.InRange(win.GetComponent<Image>()!.Color.A, 0.4f, 0.6f);
        Assert.False(d.Game.showEndScene.Interactable);
        d.Seconds(1.05f);
        Assert.True(d.Game.showEndScene.Interactable);
        Assert.True(win.GetChild(0).ActiveSelf);
        Assert.Equal(1f, win.GetComponent<Image>()!.Color.A);
        Assert.False(d.Game.endUI.losePanel!.ActiveSelf);
        // still one win, one decision
        Assert.Equal(1, d.Count(d.Ev(RoundFlow.EventWin)));
    }

    [Fact]
    public void A_careful_player_wins_the_brawl_and_a_careless_one_loses_it()
    {
        // The days run one after the other in their own scopes, because the helpers reach the game
        // through the static FightingGame.Instance.
        using (var d = new CourseDay())
        {
            Assert.True(d.Play(AutoSkill.Careful));
            Assert.Equal(d.Runner, d.Battle.Winner);
            Assert.True(d.Game.endUI!.winPanel!.ActiveSelf);
            Assert.True(d.Runner.currentHealth > 20f, "with health to spare");
        }
        using (var d = new CourseDay())
        {
            Assert.True(d.Play(AutoSkill.Careless, "brawl"));
            Assert.Equal(d.Rival, d.Battle.Winner);
            // Full health on the rival shows that the careless player landed no blow at all.
            Assert.Equal(200f, d.Rival.currentHealth);
            Assert.True(d.Game.endUI!.losePanel!.ActiveSelf);
        }
    }
}
