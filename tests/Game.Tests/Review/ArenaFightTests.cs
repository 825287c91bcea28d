using System.Numerics;
using Engine;
using FR;
using Game;
using plexon.sdk;

namespace Game.Tests.Review;

/// <summary>Whole fights, played by the scripted player through the joystick: bosses beaten, an arena lost, what a
/// won arena does to the level and the enemies' strength, and the breakable props of the arena and the road.</summary>
public sealed class ArenaFightTests
{
    [Fact]
    public void A_careful_player_runs_the_road_and_beats_the_first_boss_through_the_real_buttons()
    {
        using var r = new ReviewRun();
        FR.GameManager.GameLevel = 5;
        r.Level.CreateLevel(5);
        r.Frames(5);
        var arena = r.Level.Arena!;
        var boss = Assert.Single(arena.listEnemy, e => e.isBoss);
        Assert.Equal("Warden", boss.enemyStats.name);
        Assert.True(r.Play(AutoSkill.Careful, maxSeconds: 150f));
        Assert.True(arena.Outcome);
        Assert.True(boss.isDead);
        Assert.True(r.Showing("RewardPanel"));
        Assert.Equal("VICTORY", r.Ui.endGameUI!.endPanel!.battleResult!.text);
        Assert.Equal(6, FR.GameManager.GameLevel);
        Assert.False(r.Player.isDead);
        // the boss bar showed the boss's health and went down with it
        Assert.Equal(0f, r.Ui.battleUI!.bossHPBar!.FillAmount, 2);
        Assert.Equal(0, r.World.ErrorCount);
    }

    [Fact]
    public void With_gold_to_spend_the_careful_player_buys_upgrades_on_the_menu_and_wins_the_last_level()
    {
        using var r = new ReviewRun(beforeScene: () => GameRes.Gold = 40000);
        FR.GameManager.GameLevel = 20;
        r.Level.CreateLevel(20);
        r.Frames(5);
        int levels() => Prefs.GetInt("level_attack", 1) + Prefs.GetInt("level_health", 1);
        int before = levels();
        var ap = new ReviewAutoPlayer();
        var ctx = new AutoPlayContext(r.World, r.H.Input, r.Root, AutoSkill.Careful);
        bool ended = false;
        for (int f = 0; f < 60 * 200 && !ended; f++) ended = ctx.StepWith(ap);
        Assert.True(ended, "the level never ended");

        Assert.True(ap.UpgradesBought >= 4, $"{ap.UpgradesBought} upgrades bought");
        Assert.Equal(before + ap.UpgradesBought, levels());
        Assert.True(GameRes.Gold < 40000);
        Assert.True(r.Level.Arena!.Outcome, $"lost with {r.Level.Arena.listEnemy.Count} enemies left");
        Assert.Equal(21, FR.GameManager.GameLevel);
        Assert.Equal(0, r.World.ErrorCount);
    }

    [Theory]
    [InlineData(8, "Grenadier")]
    [InlineData(10, "Rex")]
    [InlineData(12, "Scorcher")]
    [InlineData(14, "Shade")]
    [InlineData(15, "Hexer")]
    [InlineData(17, "Buckshot")]
    public void Every_boss_of_the_level_file_is_beaten_at_its_level_by_the_careful_player(int level, string bossName)
    {
        using var r = new ReviewRun();
        FR.GameManager.GameLevel = level;
        r.UseLayout(0);
        var arena = r.Level.Arena!;
        Assert.Contains(arena.listEnemy, e => e.isBoss && e.enemyStats.name == bossName);
        r.Enter();
        Assert.True(r.Showing("BossBar"));
        Assert.True(r.Fight(AutoSkill.Careful, maxSeconds: 150f), "the fight never ended");
        Assert.True(arena.Outcome, $"lost with {arena.listEnemy.Count} enemies left");
        Assert.True(r.Player.health > 0f);
        Assert.Equal(level + 1, FR.GameManager.GameLevel);
        Assert.Equal(0, r.World.ErrorCount);
    }

    [Fact]
    public void A_careless_player_who_stands_among_the_enemies_falls_and_the_arena_is_lost()
    {
        using var r = new ReviewRun();
        // the dinosaur's arena, on a road without a weapon to pick up: standing before it is no way to win
        FR.GameManager.GameLevel = 10;
        r.UseLayout(0);
        int gold = GameRes.Gold;
        var arena = r.Level.Arena!;
        Assert.True(r.Play(AutoSkill.Careless, "beaten", maxSeconds: 150f));
        Assert.True(arena.Ended);
        Assert.False(arena.Outcome);
        Assert.True(r.Player.isDead);
        Assert.Equal(0f, r.Player.health);
        Assert.NotEmpty(arena.listEnemy);
        Assert.True(r.Showing("RewardPanel"));
        Assert.Equal("DEFEAT", r.Ui.endGameUI!.endPanel!.battleResult!.text);
        // a lost arena pays 50 × the level all the same, and the level stays
        Assert.True(GameRes.Gold >= gold + RewardPanel.EarnedFor(10));
        Assert.Equal(10, FR.GameManager.GameLevel);
        Assert.Equal(0, Prefs.GetInt("level_enemy", 0));
        r.Seconds(2.1f);
        r.Click("SkipButton");
        Assert.True(r.Showing("Menu"));
        Assert.Equal(10, FR.GameManager.GameLevel);
        Assert.Contains(r.Level.Arena!.listEnemy, e => e.enemyStats.name == "Rex");
    }

    [Theory]
    // level 3: brawlers and a bruiser of three moves; level 4: a one-move bomber holds "boss_level" to 1;
    // level 6: a one-move gunner does too, and the third level raises it to 2
    [InlineData(3, 3, 1)]
    [InlineData(4, 1, 0)]
    [InlineData(6, 2, 1)]
    public void A_won_fight_finishes_the_level_and_every_third_raises_boss_level_and_level_enemy(int level, int bossLevel, int levelEnemy)
    {
        using var r = new ReviewRun();
        FR.GameManager.GameLevel = level;
        r.UseLayout(0);
        var arena = r.Enter();
        Assert.True(r.Fight(AutoSkill.Careful, maxSeconds: 120f));
        Assert.True(arena.Outcome);
        Assert.Equal(level + 1, FR.GameManager.GameLevel);
        Assert.Equal(bossLevel, Prefs.GetInt("boss_level", 2));
        Assert.Equal(levelEnemy, Prefs.GetInt("level_enemy", 0));
        // the next arena's fighters are stronger by it
        Assert.True(r.Until(() => r.Showing("RewardPanel"), 8));
        r.Ui.OnBackToMenu();
        r.Seconds(1f);
        r.Enter();
        var e = r.Level.Arena!.listEnemy.First(x => !x.isBoss);
        Assert.Equal(EnemyController.StrengthFor(level + 1, levelEnemy, e.enemyStats.baseHealth, e.enemyStats.baseDamage, false).health, e.maxHealth);
    }

    [Fact]
    public void A_press_in_the_arena_shatters_its_props_while_the_props_of_the_road_behind_stay_whole()
    {
        using var r = new ReviewRun();
        var arena = r.Level.Arena!;
        var road = r.Level.BuiltLayouts[0].FindDeep("Props")!;
        int roadProps = road.ChildCount;
        Assert.True(roadProps >= 5);
        var arenaProps = arena.Node.FindDeep("ArenaProps")!;
        int props = arenaProps.ChildCount;
        Assert.True(props >= 6);
        // at the menu every prop is whole and the far ones sleep
        r.Frames(3);
        Assert.All(arenaProps.Children, c => Assert.False(c.ActiveSelf));
        r.Enter();
        r.Frames(2);
        Assert.All(arenaProps.Children, c => Assert.True(c.ActiveSelf));
        int shattered = CutMeshDestroyed.Shatters;
        var awakeOnRoad = road.GetComponentsInChildren<CutMeshDestroyed>().Count;
        var asleepOnRoad = road.GetComponentsInChildren<CutMeshDestroyed>(true).Where(c => !c.Node.ActiveInHierarchy).ToList();
        Assert.NotEmpty(asleepOnRoad);
        // a press of the joystick: the arena's props break into pieces (and a road prop by the entrance, if awake)
        r.H.Input.Tap(new Vector2(270, 700));
        r.Frames(3);
        Assert.Equal(shattered + props + awakeOnRoad, CutMeshDestroyed.Shatters);
        var pieces = arenaProps.GetComponentsInChildren<CutMeshDestroyed>();
        Assert.True(pieces.Count >= props, $"{pieces.Count} pieces");
        Assert.All(pieces, p => Assert.True(p.IsPiece));
        Assert.All(pieces, p => Assert.NotNull(p.Node.GetComponent<Rigidbody>()));
        // the road's props far behind were asleep and are still whole
        Assert.All(asleepOnRoad, c => Assert.False(c.Node.Destroyed));
        // the pieces fall to the floor and rest on it (a few may fly over the fence)
        r.Seconds(2f);
        var left = pieces.Where(p => p.Alive()).ToList();
        int resting = left.Count(p =>
        {
            var m = p.Node.GetComponent<MeshFilter>()!.sharedMesh!;
            float low = m.vertices.Min(v => p.Node.TransformPoint(v).Y);
            return low >= r.Level.lastPosY - 0.15f && low <= r.Level.lastPosY + 2f;
        });
        Assert.True(resting >= left.Count * 0.7f, $"{resting} of {left.Count} pieces on the floor");
        // pressing on keeps the pieces within their cap
        for (int i = 0; i < 8; i++)
        {
            r.H.Input.Tap(new Vector2(270, 700));
            r.Frames(3);
            Assert.True(CutMeshDestroyed.LivePieces <= CutMeshDestroyed.MaxLivePieces);
        }
        Assert.Equal(0, r.World.ErrorCount);
    }

    [Fact]
    public void On_the_road_a_press_breaks_the_props_near_the_player_only()
    {
        using var r = new ReviewRun();
        var props = r.Level.BuiltLayouts[0].FindDeep("Props")!;
        var whole = props.GetComponentsInChildren<CutMeshDestroyed>(true);
        r.StartRun();
        r.H.Input.SetHeld(false);
        var first = whole.OrderBy(c => c.Node.Position.Z).First();
        r.Player.Node.Position = new Vector3(0, 0, first.Node.Position.Z - 20f);
        r.Frames(3);
        var near = whole.Where(c => c.Node.ActiveInHierarchy).ToList();
        Assert.NotEmpty(near);
        Assert.True(near.Count < whole.Count);
        r.H.Input.Tap(new Vector2(270, 700));
        r.Frames(3);
        Assert.All(near, c => Assert.True(c.Node.Destroyed));
        Assert.All(whole.Except(near), c => Assert.False(c.Node.Destroyed));
    }
}
