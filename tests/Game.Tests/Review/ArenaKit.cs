using System.Numerics;
using Engine;
using FR;

namespace Game.Tests.Review;

/// <summary>Arena set-ups for the fight tests: a line-up of our choosing in every level's arena, the player walked
/// in through the entrance, and short ways to reach the fighters.</summary>
public static class ArenaKit
{
    /// <summary>Every level's arena holds this line-up (kind, x, z relative to the arena); the level is rebuilt.</summary>
    public static void LineUp(this ReviewRun r, params (string Kind, float X, float Z)[] enemies)
    {
        var entry = new EnemyLevelData
        {
            enemies = enemies.Select(e => new EnemyData { objPath = "Enemies/" + e.Kind, positionSpawn = new Vector3(e.X, 0, e.Z) }).ToArray(),
        };
        var data = new LevelData();
        for (int i = 1; i <= 30; i++) data.enemyLevelDatas.Add(new EnemyLevelData { level = i, enemies = entry.enemies });
        var text = LevelFile.Write(data);
        ReviewResources.Reader = name => name == LevelFile.ResourceName ? text : null;
        r.UseLayout(0);
    }

    /// <summary>Presses Play, lets go of the pointer and puts the player at the arena's entrance; returns once the fight
    /// has started.</summary>
    public static EndGameBattle Enter(this ReviewRun r)
    {
        // Play, again until it takes (the host's screens may cover the menu for a moment after a level)
        for (int i = 0; i < 40 && r.Game.gameStates == GAMESTATES.MENU; i++)
        {
            var play = r.Ui.menuUI!.startBtn!;
            if (play.IsActiveAndEnabled) r.H.Click(play);
            r.Frames(12);
        }
        Assert.Equal(GAMESTATES.INGAME, r.Game.gameStates);
        r.H.Input.SetHeld(false);
        r.Player.Node.Position = new Vector3(0, r.Level.lastPosY, r.Level.mapLength - 5f);
        Assert.True(r.Until(() => r.Game.gameStates == GAMESTATES.ENDGAME, 4), "the fight never started");
        return r.Level.Arena!;
    }

    public static EnemyController Enemy(this ReviewRun r, int i = 0) => r.Level.Arena!.listEnemy[i];

    /// <summary>The player's weapon reaches nothing (so the enemies in a test live on).</summary>
    public static void Disarm(this ReviewRun r)
    {
        if (r.Player.currentWeapon != null) r.Player.currentWeapon.attackRange = 0f;
    }

    /// <summary>Plays with the scripted player from where the run stands until the arena has ended.</summary>
    public static bool Fight(this ReviewRun r, Game.AutoSkill skill, string? way = null, float maxSeconds = 120f)
    {
        var ap = new ReviewAutoPlayer();
        var ctx = new Game.AutoPlayContext(r.World, r.H.Input, r.Root, skill, way);
        var arena = r.Level.Arena!;
        int frames = (int)(maxSeconds * 60);
        for (int f = 0; f < frames && !arena.Ended; f++) ctx.StepWith(ap);
        return arena.Ended;
    }

    public static SpawnPool Pool => SpawnPool.Get("Game")!;
}
