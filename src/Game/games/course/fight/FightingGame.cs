using Engine;
using Game;

namespace FT;

/// <summary>One course layout; the course runs along +z for <see cref="length"/> units from its origin.</summary>
public sealed class FTModule : Component
{
    public int length;
}

/// <summary>The last day of a season: a course for the season, a first tap to run, the brawl in the arena at its
/// end. A won brawl leads to the season's end scene; a lost day offers a retry paid by an advert or the way back
/// into the season.</summary>
public sealed class FightingGame : Component, ISeasonCourse
{
    public static FightingGame? Instance { get; private set; }
    static FightingGame() { World.RegisterReset(() => Instance = null); }

    /// <summary>The retry's interstitial placement.</summary>
    public const string TryPlacement = "fighting_try";
    /// <summary>The arena stands this far past the end of the course.</summary>
    public const float ArenaGap = 35f;

    /// <summary>Full-screen area whose first press starts the run.</summary>
    public PointerDownArea? startGameBtn;
    public Button? replay, next, showEndScene;
    public FTPlayer? player;
    public FTCameraController? cameraController;
    public Template? battlePrefab;
    public FTBattle? battle;
    public FTEndUI? endUI;
    public Image? playerHBBar, enemyHBBar;
    /// <summary>The fight hint shown for a second at the face-off.</summary>
    public Node? endTutorial;
    public List<AudioClip> audioClips = new();
    public AudioSource? soundPlayer;
    public Node? mapHolder;
    /// <summary>One course layout per season.</summary>
    public List<Template> modules = new();
    public List<FTModule> current = new();
    /// <summary>Index into <see cref="modules"/> of the layout in use.</summary>
    public int lastLevel;
    /// <summary>0 waiting for the first tap, 1 running the course, 2 course over.</summary>
    public int gameState;

    private bool _rolledBack;

    public override void Awake()
    {
        Instance = this;
        World.TargetFrameRate = 60;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // the host may move on in the middle of a slowed finishing blow: time runs normally for the next day
        if (Node.World is { } w)
        {
            w.Time.TimeScale = 1f;
            w.Time.FixedDeltaTime = 0.02f;
        }
    }

    /// <summary>Called once by the season host with the season number.</summary>
    public void CreateGame(int round)
    {
        Instance = this;
        gameState = 0;
        startGameBtn?.AddListener(ClickToStart);
        next?.AddListener(OnClickNext);
        replay?.AddListener(OnClickReplay);
        showEndScene?.AddListener(ShowEndScene);
        endTutorial?.SetActive(false);
        GenMap(round);
    }

    /// <summary>Builds the course of the season: its module (a random one past the last season that has its own)
    /// and the arena past its end.</summary>
    public void GenMap(int level)
    {
        int i = level - 1;
        if (i < 0 || i >= modules.Count) i = World.Random.Next(modules.Count);
        lastLevel = i;
        playerHBBar?.Node.Parent?.SetActive(false);
        var module = SpawnModule();
        if (battlePrefab != null && mapHolder != null)
        {
            var arena = World.Instantiate(battlePrefab, mapHolder, new System.Numerics.Vector3(0, 0.1f, (module?.length ?? 0) + ArenaGap));
            battle = arena.GetComponent<FTBattle>();
        }
        ResetFighters();
    }

    private FTModule? SpawnModule()
    {
        if (modules.Count == 0 || mapHolder == null) return null;
        var node = World.Instantiate(modules[lastLevel], mapHolder, System.Numerics.Vector3.Zero);
        var module = node.GetComponent<FTModule>();
        if (module != null) current.Add(module);
        return module;
    }

    private void ResetFighters()
    {
        player?.ResetCharacter();
        battle?.enemy?.ResetCharacter();
        cameraController?.ResetCamera();
    }

    /// <summary>The first press: the run begins.</summary>
    public void ClickToStart()
    {
        if (gameState != 0) return;
        playerHBBar?.Node.Parent?.SetActive(true);
        gameState = 1;
        startGameBtn?.Node.SetActive(false);
    }

    /// <summary>A new attempt on the same layout: fresh module and arena, the runner back at the start.</summary>
    public void Replay()
    {
        // a retry never inherits the slow motion of a finishing blow
        World.Time.TimeScale = 1f;
        World.Time.FixedDeltaTime = 0.02f;
        foreach (var m in current) if (m.Alive()) Destroy(m.Node);
        endTutorial?.SetActive(false);
        playerHBBar?.Node.Parent?.SetActive(false);
        enemyHBBar?.Node.Parent?.SetActive(false);
        current.Clear();
        var module = SpawnModule();
        if (battle.Alive()) Destroy(battle!.Node);
        battle = null;
        gameState = 0;
        endUI?.Initialize();
        if (battlePrefab != null && mapHolder != null)
        {
            var arena = World.Instantiate(battlePrefab, mapHolder, new System.Numerics.Vector3(0, 0f, (module?.length ?? 0) + ArenaGap));
            battle = arena.GetComponent<FTBattle>();
        }
        ResetFighters();
        startGameBtn?.Node.SetActive(true);
    }

    /// <summary>Retry: paid by a rewarded video or an interstitial as "cf_type_game_lose" says.</summary>
    public void OnClickReplay() => RoundFlow.Retry(TryPlacement, Replay);

    /// <summary>Next from the lose panel: the host rolls back by six days (game mode) and moves on as a loss.</summary>
    public void OnClickNext() => RoundFlow.LeaveLostCourse(ref _rolledBack);

    /// <summary>From the win panel: the season's end scene.</summary>
    public void ShowEndScene() => GameMaster.Instance?.ShowEndScene();

    /// <summary>Plays the first clip named <paramref name="clipName"/> once; an unknown name plays nothing.</summary>
    public void PlaySound(string clipName, float volume)
    {
        if (soundPlayer == null) return;
        var clip = audioClips.Find(c => c.Name == clipName);
        if (clip != null) soundPlayer.PlayOneShot(clip, volume);
    }

    /// <summary>Time runs at <paramref name="timeScale"/>, and so does the physics step (0.02 × the scale). The
    /// change is immediate (the clips that slow time down say when it ends); <paramref name="duration"/> is kept for
    /// the callers and not used.</summary>
    public void SetTimeScale(float timeScale, float duration)
    {
        World.Time.TimeScale = timeScale;
        World.Time.FixedDeltaTime = 0.02f * timeScale;
    }
}
