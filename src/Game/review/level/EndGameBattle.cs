/*
 * Runs the closing fight of a level, from line-up to reward panel. Start fills listEnemy;
 * TriggerBattle, placed under the arena node, calls PrepareBattle, whose walk-in tween ends in
 * StartBattle, and that wakes the enemies. While the game state is ENDGAME, LateUpdate keeps the
 * fighters apart and on the floor. Deaths arrive through OnEnemyDie, which shrinks listEnemy and
 * asks CheckBattleState for a verdict; that sets Ended and starts the EndBattle coroutine.
 * battleState and Ended are not reset here, so one arena instance serves one fight.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace FR;

/// <summary>The arena at the end of the road. When it is created it reads the level file and stands up the line-up
/// of the current level; the player entering it starts the fight; the last enemy down (or the player down) ends the
/// level with the celebration or the defeat, then the reward panel.</summary>
public sealed class EndGameBattle : Singleton<EndGameBattle>
{
    /// <summary>
    /// Enemies that still count in the fight; CheckBattleState reads an empty list as victory.
    /// </summary>
    public List<EnemyController> listEnemy = new();
    public LevelData? levels;
    public EnemyLevelData? currentLevel;
    public Node? playerAnchor;
    public Node? anchorSpawnEnemy;
    /// <summary>
    /// Stays -1 until the player enters, then 0; it blocks a second PrepareBattle and keeps
    /// LateUpdate idle before the first.
    /// </summary>
    public int battleState = -1;
    public Node[] wall = Array.Empty<Node>();
    public ParticleEffect? confettiFX;
    public PlayerManager? playerManager;
    /// <summary>Radius of the floor the fighters keep to, around <see cref="anchorSpawnEnemy"/>.</summary>
    public float arenaRadius = 15f;

    /// <summary>Entry of the level file this arena uses.</summary>
    public int EntryIndex { get; private set; } = -1;
    /// <summary>Enemies of the line-up the arena could not make (unknown template).</summary>
    public int MissingEnemies { get; private set; }
    public bool Ended { get; private set; }
    /// <summary>
    /// Null while undecided, then true for a win or false for a defeat, set together with Ended.
    /// </summary>
    public bool? Outcome { get; private set; }

    /// <summary>
    /// Half a turn about Y, so enemies face back down the road, which runs along +z towards them.
    /// </summary>
    public static readonly Vector3 EnemyEuler = new(0, 180, 0);

    public override void Start()
    {
        levels = LevelFile.Load();
        // LevelFile swaps an empty list for the built-in line-ups, so the count is at least 1 and
        // the index is valid. Past the file's end this call also advances the saved "level_index":
        // with six entries and nothing saved, level 7 gets entry 0 and the next such call entry 1.
        EntryIndex = LevelFile.EntryFor(GameManager.GameLevel, levels.enemyLevelDatas.Count);
        currentLevel = levels.enemyLevelDatas[EntryIndex];
        SpawnLineUp(currentLevel);
        // A line-up that names enemies but yields none is replaced; one listed as empty stays
        // empty, and StartBattle then wins at once.
        if (listEnemy.Count == 0 && currentLevel.enemies.Length > 0)
        {
            Log.Warn($"arena: no enemy of level {currentLevel.level} could be made, the built-in line-up stands in");
            SpawnLineUp(LevelFile.FallbackEntry(currentLevel.level));
        }
        Invoke(ReapplySpawn, 1f);
    }

    private void SpawnLineUp(EnemyLevelData entry)
    {
        foreach (var e in entry.enemies)
        {
            var t = Resources.Load(e.objPath);
            if (t == null)
            {
                MissingEnemies++;
                Log.Warn($"arena: no enemy template \"{e.objPath}\"");
                continue;
            }
            var n = World.Instantiate(t, Node);
            n.LocalPosition = e.positionSpawn;
            n.LocalEulerAngles = EnemyEuler;
            // An instance with no controller stays in the scene but does not join listEnemy, so
            // victory does not wait for it.
            var ec = n.GetComponent<EnemyController>() ?? n.GetComponentInChildren<EnemyController>(true);
            if (ec != null) listEnemy.Add(ec);
        }
    }

    private void ReapplySpawn()
    {
        var entry = currentLevel;
        if (entry == null) return;
        for (int i = 0; i < listEnemy.Count && i < entry.enemies.Length; i++)
        {
            if (!listEnemy[i].Alive()) continue;
            listEnemy[i].Node.LocalPosition = entry.enemies[i].positionSpawn;
            listEnemy[i].Node.LocalEulerAngles = EnemyEuler;
        }
    }

    /// <summary>The player walked in: the arena closes, the camera rises and the player walks to its mark.</summary>
    public void PrepareBattle()
    {
        if (battleState >= 0) return;
        battleState = 0;
        playerManager = PlayerManager.Instance;
        var audio = AudioManager.Instance;
        audio?.Stop();
        audio?.Play("BG_Boss", 1f, true);
        var cam = CameraController.Instance;
        if (cam?.virtualCamera != null) cam.virtualCamera.smoothDragX = 1f;
        cam?.SetCameraOffset(new Vector3(0, 20, -20), 3f);
        if (playerManager != null) cam?.LookAtOver(playerManager.Node.Position, 0.75f);
        foreach (var w in wall) w.SetActive(true);
        if (playerManager != null)
        {
            // Without an anchor the target is the player's own Z, so the tween only serves as a
            // 0.85 second delay before StartBattle.
            float z = playerAnchor != null ? playerAnchor.Position.Z : playerManager.Node.Position.Z;
            playerManager.Node.DOMoveZ(z, 0.85f).SetEase(Ease.Linear).OnComplete(StartBattle);
        }
        else StartBattle();
        if (GameManager.GameLevel <= 3)
        {
            var tut = GameManager.Instance?.uiController?.endGameUI?.tutorial;
            if (tut != null)
            {
                tut.SetActive(true);
                // The node may be destroyed within the four seconds, hence the check before hiding
                // it.
                DOVirtual.DelayedCall(4f, () => { if (tut.Alive()) tut.SetActive(false); });
            }
        }
    }

    public void StartBattle()
    {
        var gm = GameManager.Instance;
        if (gm != null) gm.gameStates = GAMESTATES.ENDGAME;
        bool boss = listEnemy.Exists(e => e.Alive() && e.isBoss);
        gm?.uiController?.battleUI?.StatusBossHPBar(boss);
        // Setting active is what lets IdleState hand over to pursuit.
        foreach (var e in listEnemy) if (e.Alive()) e.active = true;
        playerManager?.EnableEndGameFight(this);
        gm?.uiController?.OnBattle();
        // Loops over a copy, because a death during InitBattle would remove from listEnemy and
        // break a foreach over the list itself.
        foreach (var e in listEnemy.ToArray()) if (e.Alive()) e.InitBattle(this);
        // an arena whose line-up could not stand up is won at once
        CheckBattleState();
    }

    /// <summary>During the fight the enemies' agents keep out of each other's way and off the player, and every
    /// fighter stays on the arena's floor.</summary>
    public override void LateUpdate()
    {
        // During the walk-in battleState is already 0 but the state is not yet ENDGAME, so the
        // floor limit does not fight the tween.
        if (battleState < 0 || Ended || GameManager.Existing?.gameStates != GAMESTATES.ENDGAME) return;
        var centre = anchorSpawnEnemy?.Position ?? Node.Position;
        var live = listEnemy.FindAll(e => e.Alive() && !e.isDead);
        for (int i = 0; i < live.Count; i++)
        {
            var a = live[i];
            float ra = a.agent?.Radius ?? 0.8f;
            for (int k = i + 1; k < live.Count; k++)
            {
                var b = live[k];
                float rb = b.agent?.Radius ?? 0.8f;
                var d = b.Node.Position - a.Node.Position;
                d.Y = 0f;
                float len = d.Length(), min = ra + rb;
                if (len >= min) continue;
                // Two enemies on the same spot have no direction between them, and dividing by
                // zero would give NaN positions, so they part along X.
                var push = len > 1e-4f ? d / len : new Vector3(1, 0, 0);
                // Each takes half the overlap: radii of 0.8 and a distance of 1.0 give 0.3 each,
                // ending 1.6 apart.
                float over = (min - len) * 0.5f;
                a.Node.Position -= push * over;
                b.Node.Position += push * over;
            }
            var pm = playerManager;
            if (pm != null && !pm.isDead)
            {
                var d = a.Node.Position - pm.Node.Position;
                d.Y = 0f;
                float len = d.Length(), min = ra + 0.6f;
                // Here the enemy yields the whole overlap, so crowding does not shove the player.
                if (len < min) a.Node.Position += (len > 1e-4f ? d / len : new Vector3(0, 0, 1)) * (min - len);
            }
            // Comes after the pushes, since they can move an enemy off the floor; later passes do
            // not move this enemy again.
            Keep(a.Node, centre, arenaRadius - ra);
        }
        if (playerManager != null) Keep(playerManager.Node, centre, arenaRadius - 0.6f);
    }

    /// <summary>
    /// Pulls a node back to the circle's edge along its own direction, leaving height alone: with
    /// radius 14.2, a node 20 units out along Z returns to 14.2.
    /// </summary>
    private static void Keep(Node n, Vector3 centre, float radius)
    {
        var d = n.Position - centre;
        d.Y = 0f;
        float len = d.Length();
        if (len <= radius || len < 1e-4f) return;
        var p = centre + d / len * radius;
        n.Position = new Vector3(p.X, n.Position.Y, p.Z);
    }

    /// <summary>An enemy of the line-up died.</summary>
    public void OnEnemyDie(EnemyController enemy)
    {
        // Must run before the removal, as it tests whether the dying enemy is the last one listed.
        if (listEnemy.Count == 1 && listEnemy[0] == enemy && enemy.lockTransform != null)
            CameraController.Instance?.LookAtOver(enemy.lockTransform.Position, 0.15f);
        listEnemy.Remove(enemy);
        CheckBattleState();
    }

    public void CheckBattleState()
    {
        if (Ended) return;
        var gm = GameManager.Instance;
        // Victory is tested first, so a last enemy and a player who fall together count as a win.
        if (listEnemy.Count == 0)
        {
            Ended = true;
            Outcome = true;
            if (gm != null) gm.gameStates = GAMESTATES.MENU;
            var anim = playerManager?.Animator;
            anim?.SetFloat("horizontal", 0f);
            anim?.SetFloat("vertical", 0f);
            StartCoroutine(EndBattle(true));
            // Raises the level counter on a win only, and does so before the reward panel opens; a
            // defeat leaves the level as it is.
            LevelController.Instance?.FinishLevel();
        }
        else if (playerManager != null && playerManager.health <= 0f)
        {
            Ended = true;
            Outcome = false;
            if (gm != null) gm.gameStates = GAMESTATES.MENU;
            StartCoroutine(EndBattle(false));
        }
    }

    /// <summary>
    /// The panel comes after about 5 seconds on a win (2 of celebration, then 3) and after 3 on a
    /// defeat or when there is no player.
    /// </summary>
    public IEnumerator EndBattle(bool isWin)
    {
        var pm = playerManager;
        var cam = CameraController.Instance;
        if (isWin && pm != null)
        {
            yield return new WaitSeconds(1f);
            pm.PlayAction("Unequip", 0.1f, false);
            pm.Node.DORotate(new Vector3(0, 180, 0), 0.5f).SetEase(Ease.Linear);
            if (confettiFX != null) confettiFX.Node.Position = pm.Node.Position + new Vector3(0, 15, 0);
            yield return new WaitSeconds(0.8f);
            AudioManager.Instance?.Stop();
            yield return new WaitSeconds(0.2f);
            confettiFX?.Play();
            pm.isLockOn = false;
            AudioManager.Instance?.PlayOneShot("CrowdCheer", 1f);
            // The upper bound is exclusive, so this picks Dance1, Dance2 or Dance3.
            pm.PlayAction("Dance" + World.Random.Next(1, 4), 0.2f, false);
            cam?.virtualCamera?.m_FiewOfView(55f, 2f);
            cam?.SetCameraOffset(new Vector3(0, 7.5f, -15f), 2f);
            cam?.virtualCamera?.m_LookAt(pm.Node);
            var q = Node.Rotation;
            cam?.SetAngleCamera(new Vector3(20f, q.Y, q.Z), 1f);
        }
        if (pm != null && pm.controller != null) pm.controller.Enabled = false;
        GameManager.Instance?.uiController?.barUIBattle?.SetActive(false);
        yield return new WaitSeconds(3f);
        GameManager.Instance?.uiController?.OnFinishBattle(isWin);
    }
}

/// <summary>The arena's entrance: the player running in while on the road starts the arena's fight.</summary>
public sealed class TriggerBattle : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<PlayerManager>() == null) return;
        if (GameManager.Instance?.gameStates != GAMESTATES.INGAME) return;
        var arena = Node.GetComponentInParent<EndGameBattle>();
        arena?.PrepareBattle();
        var col = Node.GetComponent<Collider>();
        // Switched off only after a valid entry, so other colliders or a wrong game state do not
        // use up the trigger.
        if (col != null) col.Enabled = false;
    }
}
