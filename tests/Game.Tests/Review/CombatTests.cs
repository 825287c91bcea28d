using System.Numerics;
using Engine;
using FR;

namespace Game.Tests.Review;

/// <summary>The player's side of the fight: the nearest enemy in reach, the lock-on, the swings and their blows, guns
/// and their first delay, the near-or-far spear, the weapons picked up on the road, the weapon drawn and put away,
/// and the damage the player takes.</summary>
public sealed class CombatTests
{
    /// <summary>Holds every enemy of the line-up where it is now (idle, agent stopped).</summary>
    private static void Freeze(ReviewRun r)
    {
        foreach (var e in r.Level.Arena!.listEnemy)
        {
            e.active = false;
            e.currentState = e.initialState;
            e.StopAgent();
        }
    }

    private static void Put(EnemyController e, Vector3 at) => e.Node.Position = at;

    [Fact]
    public void The_player_attacks_the_nearest_enemy_within_its_weapons_reach_marks_it_and_faces_it_and_lets_go_out_of_reach()
    {
        using var r = new ReviewRun();
        r.LineUp(("Brawler", -5f, 26f), ("Brawler", 0f, 30f), ("Bruiser", 5f, 26f));
        r.Enter();
        Freeze(r);
        var pm = r.Player;
        var cc = pm.playerCombatController!;
        var me = r.Pos;
        var near = r.Enemy(2);
        var second = r.Enemy(0);
        var far = r.Enemy(1);
        Put(near, me + new Vector3(2.8f, 0, 1.5f));
        Put(second, me + new Vector3(-3f, 0, 2f));
        Put(far, me + new Vector3(0, 0, 12f));
        r.Frames(2);
        Assert.Same(near.Node, cc.target);
        Assert.True(pm.isLockOn);
        Assert.True(pm.Animator!.GetBool("isLockOn"));
        // facing it, the lock-on point a fifth of the way to it, the marker over its head
        var to = Vector3.Normalize(near.Node.Position - r.Pos);
        Assert.True(Vector3.Dot(pm.Node.Forward, to) > 0.99f);
        Assert.True(Vector3.Distance(pm.lockTransform!.Position, Vector3.Lerp(r.Pos, near.Node.Position, 0.2f)) < 0.05f);
        var marker = cc.lockOnMarker!;
        Assert.True(marker.ActiveSelf);
        Assert.True(new Vector2(marker.Position.X - near.Node.Position.X, marker.Position.Z - near.Node.Position.Z).Length() < 0.01f);
        Assert.True(marker.Position.Y > near.Node.GetComponent<Collider>()!.Bounds.Max.Y);

        // the nearest one steps back: the next nearest is the target
        Put(near, me + new Vector3(9f, 0, 0));
        r.Frames(2);
        Assert.Same(second.Node, cc.target);
        // none in reach: no target, no lock, the lock point drifts home
        Put(second, me + new Vector3(-9f, 0, 0));
        r.Frames(2);
        Assert.Null(cc.target);
        Assert.False(pm.isLockOn);
        Assert.Equal(0, cc.combo);
        Assert.False(marker.ActiveSelf);
        r.Seconds(1f);
        Assert.True(Vector3.Distance(pm.lockTransform.LocalPosition, new Vector3(0, 3f, 0)) < 0.05f);
        // a dead enemy is never the target
        Put(far, me + new Vector3(0, 0, 2.5f));
        far.TakeDamage(10000f, Vector3.Zero);
        r.Frames(2);
        Assert.Null(cc.target);
    }

    [Fact]
    public void A_close_weapon_swings_its_combo_and_each_blow_lands_on_every_enemy_in_reach_at_the_moment_of_impact()
    {
        using var r = new ReviewRun();
        r.LineUp(("Bruiser", -2f, 18f), ("Bruiser", 2f, 18f), ("Bruiser", 0f, 30f));
        r.Enter();
        Freeze(r);
        var pm = r.Player;
        var me = r.Pos;
        Put(r.Enemy(0), me + new Vector3(-1.8f, 0, 2f));
        Put(r.Enemy(1), me + new Vector3(1.8f, 0, 2f));
        Put(r.Enemy(2), me + new Vector3(0, 0, 9f));
        var sword = Assert.IsType<MeleeWeapon>(pm.currentWeapon);
        float attack = pm.AttackValue;
        var played = new List<string>();
        string last = "";
        for (int f = 0; f < 60 * 3; f++)
        {
            r.Frames(1);
            var s = pm.Animator!.GetCurrentAnimatorStateInfo(1).name;
            if (s != last && s.StartsWith("Sword_Attack", StringComparison.Ordinal)) played.Add(s);
            last = s;
        }
        // the combo runs through the weapon's attacks in order, one swing at a time
        Assert.True(played.Count >= 3, string.Join(",", played));
        Assert.Equal(sword.attackAnimation.Take(3), played.Take(3));
        int blows = pm.playerAnimationHandle!.BlowsLanded;
        Assert.True(blows >= 2);
        // both enemies in reach took every blow; the one out of reach none
        Assert.Equal(r.Enemy(0).maxHealth - blows * attack, r.Enemy(0).health, 1);
        Assert.Equal(r.Enemy(1).maxHealth - blows * attack, r.Enemy(1).health, 1);
        Assert.Equal(r.Enemy(2).maxHealth, r.Enemy(2).health);
    }

    [Fact]
    public void A_gun_holds_fire_for_the_first_0_6_s_then_shoots_at_its_rate_for_three_times_the_attack_a_second()
    {
        using var r = new ReviewRun();
        r.LineUp(("Bruiser", 0f, 27f));
        r.Player.ChangeWeapon(ReviewScene.RifleTemplate());
        var gun = Assert.IsType<RangeWeapon>(r.Player.currentWeapon);
        r.Enter();
        Freeze(r);
        var e = r.Enemy();
        e.maxHealth = e.health = 100000f;
        Put(e, r.Pos + new Vector3(0, 0, 9f));
        // the fight's clock starts now: nothing leaves the muzzle for 0.6 s
        r.Player.playerCombatController!.ResetFight();
        r.Seconds(0.55f);
        Assert.Equal(0, gun.Shots);
        r.Seconds(0.15f);
        Assert.True(gun.Shots >= 1);
        int shots0 = gun.Shots;
        float hp0 = e.health;
        r.Seconds(8f);
        int shots = gun.Shots - shots0;
        // one shot per fire interval: the timer counts the interval down frame by frame and fires on the frame after
        int framesPerShot = (int)MathF.Ceiling(gun.fireRate * 60f - 1e-3f) + 1;
        Assert.InRange(shots, 8 * 60 / framesPerShot - 1, 8 * 60 / framesPerShot + 1);
        float perShot = gun.fireRate * 3f * r.Player.AttackValue;
        Assert.Equal(perShot, r.World.FindAll<BulletController>(true).First(b => b.Node.Name == "Bullet").damage, 3);
        float dealt = hp0 - e.health;
        // every shot hits but those still in flight
        Assert.InRange(dealt, perShot * (shots - 4), perShot * (shots + 1));
        // three times the attack per second of fire interval, whatever the rate (at 60 frames a second the timer
        // comes round a frame after the interval, so the measured rate is a little lower)
        Assert.Equal(3f * r.Player.AttackValue, perShot / gun.fireRate, 3);
        float interval = 8f / shots;
        Assert.InRange(dealt / 8f, perShot / interval * 0.85f, perShot / interval * 1.02f);
        // the bullets come from the pool and go back to it
        var pool = ArenaKit.Pool;
        Assert.True(pool.Created < shots, $"{pool.Created} bullets made for {shots} shots");
    }

    [Fact]
    public void The_spear_strikes_all_around_it_up_close_and_throws_a_bolt_of_0_6_of_the_attack_from_afar()
    {
        using var r = new ReviewRun();
        r.LineUp(("Bruiser", 0f, 30f), ("Bruiser", -3f, 30f));
        r.Player.ChangeWeapon(ReviewScene.SpearTemplate());
        var spear = Assert.IsType<WeaponShoot>(r.Player.currentWeapon);
        Assert.Equal(WeaponType.Both, spear.weaponType);
        r.Enter();
        Freeze(r);
        var far = r.Enemy(0);
        var other = r.Enemy(1);
        Put(far, r.Pos + new Vector3(0, 0, 9f));
        Put(other, r.Pos + new Vector3(-12f, 0, 9f));
        float attack = r.Player.AttackValue;
        Assert.True(r.Until(() => spear.Throws > 0, 3));
        Assert.True(r.Until(() => far.health < far.maxHealth, 2));
        Assert.Equal(far.maxHealth - 0.6f * attack, far.health, 2);
        Assert.Equal(0, spear.Blows);
        // up close: the blow lands on every enemy within its short reach
        Put(far, r.Pos + new Vector3(0.8f, 0, 1.5f));
        Put(other, r.Pos + new Vector3(-0.8f, 0, 1.5f));
        float h1 = far.health, h2 = other.health;
        Assert.True(r.Until(() => spear.Blows > 0, 3));
        Assert.Equal(h1 - attack, far.health, 2);
        Assert.Equal(h2 - attack, other.health, 2);
    }

    [Fact]
    public void A_weapon_on_the_road_shows_its_model_and_running_into_it_arms_the_player_with_it()
    {
        using var r = new ReviewRun();
        r.UseLayout(1);
        var pickup = r.Level.BuiltLayouts[0].GetComponentInChildren<WeaponGroundItem>()!;
        Assert.Equal(GunType.gun1, pickup.guntype);
        r.Frames(2);
        Assert.Contains("index: 0", ReviewRun.LogLines("index: "));
        var shown = Enumerable.Range(0, pickup.listGun!.ChildCount).Where(i => pickup.listGun.GetChild(i).ActiveSelf).ToList();
        Assert.Equal(new[] { 0 }, shown);
        Assert.Contains(pickup.Node.GetComponentsInChildren<TextLabel>(), l => l.Text == "BLASTER");
        Assert.IsType<MeleeWeapon>(r.Player.currentWeapon);
        r.StartRun();
        int fx = r.Player.levelUpFx!.IsPlaying ? 1 : 0;
        r.Player.Node.Position = new Vector3(pickup.Node.Position.X, 0, pickup.Node.Position.Z - 3f);
        Assert.True(r.Until(() => pickup.Taken, 2));
        r.Frames(2);
        Assert.False(pickup.Alive());
        var gun = Assert.IsType<RangeWeapon>(r.Player.currentWeapon);
        Assert.Equal("Blaster", gun.Node.Name);
        Assert.True(r.Player.levelUpFx.IsPlaying || fx == 1);
        // carried on the back on the road
        Assert.Same(r.Player.Animator!.GetBoneTransform(HumanBodyBones.Spine), gun.Node.Parent);
        // a new level starts with the sword again
        r.Player.ResetCharacter();
        Assert.IsType<MeleeWeapon>(r.Player.currentWeapon);
    }

    [Fact]
    public void The_fight_draws_the_weapon_into_the_hand_and_the_win_puts_it_back_on_the_back()
    {
        using var r = new ReviewRun();
        r.LineUp(("Brawler", 0f, 20f));
        var pm = r.Player;
        var spine = pm.Animator!.GetBoneTransform(HumanBodyBones.Spine);
        var hand = pm.Animator.GetBoneTransform(HumanBodyBones.RightHand);
        Assert.Same(spine, pm.currentWeapon!.Node.Parent);
        var back = pm.currentWeapon.Node.LocalPosition;
        r.Enter();
        Assert.Same(hand, pm.currentWeapon.Node.Parent);
        Assert.Equal(Vector3.Zero, pm.currentWeapon.Node.LocalPosition);
        Assert.True(pm.Animator.GetBool("isFight"));
        Assert.True(r.Until(() => r.Level.Arena!.Ended, 20));
        Assert.True(r.Until(() => pm.currentWeapon.Node.Parent == spine, 3));
        Assert.Equal(back, pm.currentWeapon.Node.LocalPosition);
    }

    [Fact]
    public void The_player_is_hurt_only_in_the_fight_with_a_hurt_sound_at_most_every_half_second_and_falls_at_zero()
    {
        using var r = new ReviewRun();
        r.LineUp(("Brawler", 0f, 32f));
        var pm = r.Player;
        // on the road (not in the fight) nothing happens
        pm.TakeDamage(50f, Vector3.Zero);
        Assert.Equal(pm.maxHealth, pm.health);
        var arena = r.Enter();
        Freeze(r);
        var audio = FR.AudioManager.Instance!;
        int before = audio.OneShotsPlayed;
        for (int i = 0; i < 20; i++)
        {
            pm.TakeDamage(2f, Vector3.Zero);
            r.Frames(2);
        }
        // 20 hits over 0.66 s: the hurt sound twice, the first at once
        Assert.Equal(2, audio.OneShotsPlayed - before);
        Assert.Equal(pm.maxHealth - 40f, pm.health);
        Assert.Equal((pm.maxHealth - 40f) / pm.maxHealth, r.Ui.battleUI!.playerHPBar!.fillImage!.FillAmount, 3);
        pm.TakeDamage(10000f, Vector3.Zero);
        Assert.Equal(0f, pm.health);
        Assert.True(pm.isDead);
        Assert.True(arena.Ended);
        Assert.False(arena.Outcome);
        Assert.Equal(GAMESTATES.MENU, r.Game.gameStates);
        Assert.Equal("Defeat", pm.Animator!.GetNextAnimatorStateInfo(1).name is { Length: > 0 } n ? n : pm.Animator.GetCurrentAnimatorStateInfo(1).name);
    }
}
