/*
 * Each test opens its own ReviewRun, which supplies the world, the scene root, the player and the
 * level, then acts on the game's components and compares their state with expected values. Between
 * an action and its check a test moves the world on with Frames, Seconds or Until, so the order of
 * action, wait and assertion matters. Values that a component reads while it is built, such as
 * GameLevel, are set before the layout is chosen, and the arena is fetched after that. The two
 * probe singletons at the end give the singleton tests types of their own.
 */
using System.Numerics;
using Engine;
using FR;

namespace Game.Tests.Review;

/// <summary>The road game's services: the scene singletons, the object pool "Game", the camera rig, the arena's
/// line-up and its fight, and the advertisement spot on the road.</summary>
public sealed class CoreTests
{
    [Fact]
    public void A_singleton_is_found_made_when_missing_reported_when_doubled_and_gone_once_destroyed()
    {
        using var r = new ReviewRun();
        var found = FR.GameManager.Instance;
        Assert.NotNull(found);
        Assert.Same(r.Root.GetComponent<FR.GameManager>(), found);

        // none in the scene: one is made on its own node
        Assert.Null(r.World.FindFirst<ProbeSingleton>(true));
        // Reading Instance has a side effect: with none in the world it makes a node named
        // "(singleton) " plus the type's name, and the second read must return that same
        // component, not make another.
        var made = ProbeSingleton.Instance!;
        Assert.Equal("(singleton) ProbeSingleton", made.Node.Name);
        Assert.Same(made, ProbeSingleton.Instance);

        // two in the scene: an error, and the first found
        var extra = r.World.CreateNode("Extra");
        extra.AddComponent(new ProbeSingleton());
        // Destroying the used instance is final for the type. Another component was just added on
        // Extra, yet the next read returns null and logs one line, neither falling back to that
        // copy nor making a new one.
        r.World.DestroyImmediate(made.Node);
        Assert.Null(ProbeSingleton.Instance);
        Assert.Single(ReviewRun.LogLines("[Singleton] Instance 'ProbeSingleton' already destroyed on application quit. Won't create again - returning null."));

        // the host replacing the road game ends its singletons for the rest of the world
        GameSettings.Current.PassReviewGame = true;
        r.H.Host.OnNextGame(true);
        r.Frames(2);
        // A null here shows an ended singleton, not merely an absent one: with nothing in the
        // scene, a first read of Instance would have made a new component.
        Assert.Null(FR.GameManager.Instance);
        Assert.Null(LevelController.Existing);
    }

    [Fact]
    public void Two_copies_of_a_singleton_log_an_error_and_the_first_is_used()
    {
        using var r = new ReviewRun();
        var a = r.World.CreateNode("A").AddComponent(new ProbeSingleton2());
        r.World.CreateNode("B").AddComponent(new ProbeSingleton2());
        // A was added first, so it wins. The single read of Instance is also why exactly one error
        // line is expected.
        Assert.Same(a, ProbeSingleton2.Instance);
        Assert.Single(ReviewRun.LogLines("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."));
    }

    [Fact]
    public void The_pool_Game_hands_out_copies_by_template_name_and_takes_them_back_for_reuse()
    {
        using var r = new ReviewRun();
        var pool = SpawnPool.Get("Game")!;
        Assert.Same(r.Game.pool!.GetComponent<SpawnPool>(), pool);
        pool.prefabs.Add(new Template("Spark", () => new Node("Spark")));
        var a = pool.Spawn("Spark", new Vector3(1, 2, 3), Quaternion.Identity)!;
        var b = pool.Spawn("Spark", Vector3.Zero, Quaternion.Identity, r.Root)!;
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        Assert.Same(r.Root, b.Parent);
        // The counts read as made, handed out and waiting: two copies exist, both are out, none is
        // free.
        Assert.Equal((2, 2, 0), (pool.Created, pool.Spawned, pool.FreeCount));
        pool.Despawn(a);
        // The second return of the same node must change nothing. If it were listed as free twice,
        // the spawn below would leave FreeCount at 1 instead of 0, and two later callers could be
        // given one node.
        pool.Despawn(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(pool.Node, a.Parent);
        var c = pool.Spawn("Spark", new Vector3(0, 5, 0), Quaternion.Identity)!;
        // Reuse hands back the very same object, so a reference kept after Despawn may later point
        // at somebody else's copy.
        Assert.Same(a, c);
        Assert.True(c.ActiveSelf);
        Assert.Equal((2, 2, 0), (pool.Created, pool.Spawned, pool.FreeCount));
        // a template registered by name is found too; an unknown name gives nothing
        Resources.Register(new Template("PoolProbe", () => new Node("PoolProbe")));
        Assert.NotNull(pool.Spawn("PoolProbe", Vector3.Zero, Quaternion.Identity));
        Assert.Null(pool.Spawn("NoSuchThing", Vector3.Zero, Quaternion.Identity));
        Assert.Single(ReviewRun.LogLines("pool \"Game\": no template \"NoSuchThing\""));
    }

    [Fact]
    public void The_menu_camera_and_the_road_camera_and_an_offset_of_time_T_that_lands_after_about_T_squared()
    {
        using var r = new ReviewRun();
        var cam = CameraController.Instance!;
        var rig = cam.virtualCamera!;
        Assert.Equal(FR.GameManager.MenuOffset, rig.m_FollowOffset);
        Assert.Equal(0.35f, rig.smoothDragX);
        Assert.Equal(65f, rig.cameraMain!.FieldOfView);
        Assert.Equal(FR.GameManager.MenuAngle.X, MathUtil.WrapSigned(rig.Node.EulerAngles.X), 1);
        Assert.Equal(FR.GameManager.MenuAngle.Y, MathUtil.WrapSigned(rig.Node.EulerAngles.Y), 1);

        r.StartRun();
        r.Seconds(1.05f);
        Assert.False(cam.OffsetMoving);
        Assert.Equal(FR.GameManager.RoadOffset, rig.m_FollowOffset);
        Assert.Equal(23f, MathUtil.WrapSigned(rig.Node.EulerAngles.X), 1);
        Assert.Equal(0f, MathUtil.WrapSigned(rig.Node.EulerAngles.Y), 1);
        // the camera keeps level with the player along the road
        Assert.Equal(r.Pos.Z + FR.GameManager.RoadOffset.Z, rig.Node.Position.Z, 3);

        var target = new Vector3(0, 20, -20);
        // The second argument is not a duration in seconds. With 2 the offset is still moving
        // after 3.8 s and has landed by 3.8 + 0.4 = 4.2 s, close to 2 x 2 = 4 s.
        cam.SetCameraOffset(target, 2f);
        r.Seconds(3.8f);
        Assert.True(cam.OffsetMoving);
        r.Seconds(0.4f);
        Assert.False(cam.OffsetMoving);
        // The comparison has no tolerance, so the move must end exactly on the target and not just
        // near it.
        Assert.Equal(target, rig.m_FollowOffset);
    }

    [Fact]
    public void Entering_the_arena_closes_it_starts_the_fight_and_beating_the_line_up_wins_the_level()
    {
        using var r = new ReviewRun();
        var arena = r.Level.Arena!;
        var entry = LevelFile.Load().enemyLevelDatas[0];
        Assert.Equal(entry.enemies.Length, arena.listEnemy.Count);
        Assert.All(arena.wall, w => Assert.False(w.ActiveSelf));
        // A copy is needed because an enemy leaves listEnemy when it dies. Checking isDead over
        // the live list after the fight would run over no enemies and pass without proving
        // anything.
        var enemies = arena.listEnemy.ToList();
        Assert.All(enemies, e => Assert.False(e.active));

        r.StartRun();
        // Placing the player 5 units before the end of the map skips the run; the arena must still
        // notice the arrival by itself.
        r.Player.Node.Position = new Vector3(0, 0, r.Level.mapLength - 5f);
        Assert.True(r.Until(() => arena.battleState == 0, 3));
        Assert.All(arena.wall, w => Assert.True(w.ActiveSelf));
        Assert.Equal("BG_Boss", FR.AudioManager.Instance!.lastBG);
        Assert.True(r.Showing("Tutorial"));
        // Entry has two stages. battleState 0 brings the walls, the boss music and the tutorial;
        // ENDGAME brings the player to the anchor, the fight pose, the bar and the active enemies.
        Assert.True(r.Until(() => r.Game.gameStates == GAMESTATES.ENDGAME, 2));
        Assert.Equal(arena.playerAnchor!.Position.Z, r.Pos.Z, 2);
        Assert.True(r.Player.Animator!.GetBool("isFight"));
        Assert.True(r.Showing("BattleBar"));
        Assert.False(r.Showing("BossBar"));
        Assert.All(enemies, e => Assert.True(e.active && e.endGameBattle == arena));

        Assert.True(r.Until(() => arena.Ended, 5));
        Assert.True(arena.Outcome);
        Assert.All(enemies, e => Assert.True(e.isDead));
        Assert.Equal(GAMESTATES.MENU, r.Game.gameStates);
        // The level has already gone up when the arena reports its end, before the reward panel is
        // awaited, so anything the panel works out from GameLevel uses the new number.
        Assert.Equal(2, FR.GameManager.GameLevel);
        Assert.True(r.Until(() => r.Showing("RewardPanel"), 6));
        Assert.False(r.Showing("BattleBar"));
        Assert.True(arena.confettiFX!.IsPlaying || arena.confettiFX.ParticleCount > 0);
        Assert.Equal(55f, CameraController.Instance!.virtualCamera!.cameraMain!.FieldOfView, 1);
    }

    [Fact]
    public void A_boss_in_the_line_up_shows_the_boss_bar()
    {
        using var r = new ReviewRun();
        // The level is set before UseLayout, and the arena is read only afterwards, so the line-up
        // examined is the one made for level 5.
        FR.GameManager.GameLevel = 5;
        r.UseLayout(0);
        var arena = r.Level.Arena!;
        Assert.Contains(arena.listEnemy, e => e.isBoss);
        r.StartRun();
        r.Player.Node.Position = new Vector3(0, 0, r.Level.mapLength - 5f);
        Assert.True(r.Until(() => r.Game.gameStates == GAMESTATES.ENDGAME, 3));
        Assert.True(r.Showing("BossBar"));
    }

    [Fact]
    public void An_interstitial_shown_on_the_road_stops_the_time_until_it_closes()
    {
        // the region's configuration lets interstitials show during play
        using var r = new ReviewRun(s => s.AdFillInterstitial = 1, beforeScene: () => Prefs.SetInt("cf_fullShowPlaying", 1));
        Assert.True(r.Until(() => r.H.Ads.FullLoaded, 10));
        r.UseLayout(3);
        var spot = r.Level.BuiltLayouts[0].GetComponentInChildren<OnShowAds>()!;
        r.StartRun();
        r.Player.Node.Position = new Vector3(-4f, 0, spot.Node.Position.Z - 3f);
        // Fired only says that the spot was triggered; the ad itself is awaited separately, since
        // it may open some frames later.
        Assert.True(r.Until(() => spot.Fired, 2));
        Assert.True(r.Until(() => r.H.Ads.IsShowing, 2));
        Assert.Equal(0f, Time.timeScale);
        float z = r.Pos.Z;
        r.Frames(30);
        // Thirty frames pass with the time scale at 0, so the position must be exactly equal, not
        // just close.
        Assert.Equal(z, r.Pos.Z);
        r.H.Ads.CloseCard();
        r.Frames(3);
        Assert.Equal(1f, Time.timeScale);
        r.Frames(10);
        Assert.True(r.Pos.Z > z);
    }
}

/// <summary>A singleton type no scene holds, for the tests.</summary>
public sealed class ProbeSingleton : Singleton<ProbeSingleton> { }

/// <summary>
/// A second type is needed because static members of a generic class exist once per type argument:
/// whatever the other test leaves behind in Singleton&lt;ProbeSingleton&gt; cannot reach this one.
/// </summary>
public sealed class ProbeSingleton2 : Singleton<ProbeSingleton2> { }
