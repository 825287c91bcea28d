using System.Collections;
using System.Numerics;
using Engine;
using Game;

namespace HideAndSeek;

/// <summary>The field of a red-light run: layout and crowd, the light (who may move), the guards' shots,
/// and the time-out.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance { get; private set; }
    static LevelManager() { World.RegisterReset(() => Instance = null); }

    public static readonly Color LineRed = new(0.95f, 0.12f, 0.15f);
    public static readonly Color LineGreen = new(0.15f, 0.85f, 0.3f);

    /// <summary>The five field layouts.</summary>
    public Template[] levels = Array.Empty<Template>();
    public Gun[] gun = Array.Empty<Gun>();
    public Player player = null!;
    /// <summary>The line's material: red during red light, green otherwise.</summary>
    public Material line = new();
    public AnnabelleDoll annabelleDoll = null!;
    /// <summary>One child per contestant: the spawn points.</summary>
    public Node root = null!;
    public List<AICharacter> allCharacter = new();
    public int PlayerCount;
    public bool isLockAt;
    public Node? curLevel;
    public Routine? corotine;

    private Routine? _redRoutine;
    private Routine? _lightCall;

    /// <summary>Index into <see cref="levels"/> of the current layout.</summary>
    public int LevelIndex { get; private set; } = -1;
    /// <summary>Shots fired at contestants and at the player since the layout was loaded.</summary>
    public int ShotsAtContestants { get; private set; }

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start() => LoadLevel();

    public void LoadLevel()
    {
        allCharacter = new List<AICharacter>();
        PlayerCount = 100;
        isLockAt = false;
        ShotsAtContestants = 0;
        // a turn of the watcher still pending from the last run must not paint the new field red
        StopCoroutine(_lightCall); _lightCall = null;
        StopCoroutine(_redRoutine); _redRoutine = null;
        SetLineColor(LineGreen);
        SpawnChar();

        if (curLevel != null) { curLevel.SetActive(false); Destroy(curLevel); curLevel = null; }
        if (levels.Length > 0)
        {
            int round = PrefsUtils.Round;
            LevelIndex = round <= 4 ? Math.Min(round - 1, levels.Length - 1) : World.Random.Next(Math.Min(5, levels.Length));
            curLevel = World.Instantiate(levels[LevelIndex], Node);
        }

        annabelleDoll?.Refesh();
        player?.Reset();
        if (corotine != null) { StopCoroutine(corotine); corotine = null; }
        UIManager.Instance?.playerCounter?.UpdateCounter();
    }

    public void SpawnChar()
    {
        var res = ResourceData.Instance;
        var pool = CrowdPool.Instance;
        if (root == null || res == null || pool == null) return;
        foreach (var point in root.Children)
        {
            var t = res.GetRandomChar();
            if (t == null) continue;
            var pb = pool.GetPoolObjet(t);
            var ai = pb?.Node.GetComponent<AICharacter>();
            if (ai == null) continue;
            ai.Node.SetParent(Node, false);
            ai.Node.Position = point.Position;
            ai.Node.Rotation = Quaternion.Identity;
            allCharacter.Add(ai);
        }
    }

    /// <summary>Destroys the layout and gives every contestant of the run back to the pool.</summary>
    public void PutAllPool()
    {
        if (curLevel != null) { curLevel.SetActive(false); Destroy(curLevel); curLevel = null; }
        foreach (var ai in allCharacter) if (ai.Alive()) ai.PutToPool();
    }

    public void OnRevive()
    {
        player.Revive();
        annabelleDoll.ResumeAnim();
    }

    public void OnPauseGame() => annabelleDoll.PauseAnim();

    /// <summary>The watcher turns to look; 0.6 s later moving is deadly.</summary>
    public void OnLockAt()
    {
        annabelleDoll.OpenEyes();
        StopCoroutine(_lightCall);
        _lightCall = Invoke(SetRed, 0.6f);
    }

    /// <summary>The watcher looks away: at the first green at once, otherwise after its head has turned back (0.1 s).</summary>
    public void OnUnlookAt(bool isFirst)
    {
        StopCoroutine(_lightCall); _lightCall = null;
        if (isFirst) { SetGreen(); return; }
        annabelleDoll.CloseEyes();
        _lightCall = Invoke(SetGreen, 0.1f);
    }

    public void SetRed()
    {
        SetLineColor(LineRed);
        isLockAt = true;
        StopCoroutine(_redRoutine);
        _redRoutine = StartCoroutine(RedLight());
    }

    public void SetGreen()
    {
        SetLineColor(LineGreen);
        annabelleDoll.PlaySound();
        isLockAt = false;
    }

    private void SetLineColor(Color c)
    {
        line.Color = c;
        line.Emission = c * 0.45f;
    }

    /// <summary>While the light is red: a moving player is shot at once, and the contestants marked to die
    /// are shot during the first second, each when its delay has passed, at most four a frame.</summary>
    private IEnumerator RedLight()
    {
        float t = 0f;
        while (isLockAt)
        {
            if (player != null && player.isMoving && !player.isComplete && !player.isDeaded)
            {
                ShootAt(player.Node.Position);
                player.OnDie();
            }
            if (t <= 1f)
            {
                t += Time.deltaTime;
                int shots = 0;
                for (int i = 0; i < allCharacter.Count && shots < 4; i++)
                {
                    var ai = allCharacter[i];
                    if (!ai.Alive() || !ai.Node.ActiveInHierarchy || ai.isDeaded || !ai.isDead || ai.isPass || !(ai.DelayKill < t)) continue;
                    Shoot(ai);
                    shots++;
                }
            }
            yield return null;
        }
        _redRoutine = null;
    }

    private Gun? RandomGun() => gun.Length == 0 ? null : gun[World.Random.Next(gun.Length)];

    private void ShootAt(Vector3 position)
    {
        var g = RandomGun();
        g?.OnActive(new[] { g.MuzzlePosition, position + new Vector3(0, 0.5f, 0) });
    }

    private void Shoot(AICharacter ai)
    {
        ShootAt(ai.Node.Position);
        ai.OnDie();
        ShotsAtContestants++;
        PlayerCount -= 2;
        UIManager.Instance?.playerCounter?.UpdateCounter();
    }

    /// <summary>Orders of a new green phase: up to 9..14 contestants are sent to move into the red light
    /// (80 % each, in list order), the others move for a safe time.</summary>
    public void OnAIUpdateMoving(float durationMoveByTurn)
    {
        var rnd = World.Random;
        int n = rnd.Next(9, 15);
        float b = durationMoveByTurn / (GameManager.Instance?.speed ?? 1f);
        foreach (var ai in allCharacter)
        {
            if (ai.isDead || ai.isPass) continue;
            if (n > 0 && rnd.Next(100) < 80)
            {
                ai.UpDateMoving(RedLightRules.Range(rnd, b + 0.15f, b + 0.5f), RedLightRules.Range(rnd, 0.5f, 1.0f), true);
                n--;
            }
            else ai.UpDateMoving(RedLightRules.Range(rnd, b - 1.2f, b - 0.5f), RedLightRules.Range(rnd, 0.15f, 0.4f), false);
        }
    }

    /// <summary>Time is up: the player is shot (unless it has finished) and the rest of the field within about 3 s.</summary>
    public void KillPlayer()
    {
        if (player.isComplete) return;
        UIManager.Instance?.HideHand();
        if (!player.isDeaded) ShootAt(player.Node.Position);
        player.OnDie();
        if (corotine != null) StopCoroutine(corotine);
        corotine = StartCoroutine(TimeOut());
    }

    private IEnumerator TimeOut()
    {
        float t = Time.deltaTime;
        while (true)
        {
            int shots = 0;
            for (int i = 0; i < allCharacter.Count && shots < 4; i++)
            {
                var ai = allCharacter[i];
                if (!ai.Alive() || !ai.Node.ActiveInHierarchy || ai.isDeaded || ai.isPass || !(ai.DelayKill < t)) continue;
                Shoot(ai);
                shots++;
                yield return WaitEndOfFrame.Instance;
                t += Time.deltaTime;
            }
            yield return WaitEndOfFrame.Instance;
            if (t >= 3f) break;
            t += Time.deltaTime;
        }
        corotine = null;
    }

    /// <summary>The run begins: first green, guns up, the clock starts with the season's time limit.</summary>
    public void OnStartGame()
    {
        OnUnlookAt(true);
        foreach (var g in gun) g.OnRotate();
        float limit = RedLightRules.TimeLimitFor(PrefsUtils.Round, World.Random.Next(100));
        UIManager.Instance?.timer?.StartTiming(limit);
        UIManager.Instance?.ShowHand();
    }

    public bool isPlayerDead() => player != null && player.isDeaded;
}
