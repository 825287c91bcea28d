using Engine;
using Game;

namespace HideAndSeek;

/// <summary>The rules of the red-light day that do not depend on a scene: variant, limits and draws.</summary>
public static class RedLightRules
{
    /// <summary>The doll look ("is_use_doll" = 1) or the monster look.</summary>
    public static bool UseDoll => GameMaster.Instance.Alive() ? GameMaster.Instance!.isUseDoll : Prefs.GetInt("is_use_doll", 0) == 1;

    /// <summary>Seconds of the run: 30 in season 1, 28 in season 2, later 30/27/25 by a draw r in 0..99.</summary>
    public static float TimeLimitFor(int round, int r) =>
        round <= 1 ? 30f : round == 2 ? 28f : r <= 49 ? 30f : r <= 85 ? 27f : 25f;

    /// <summary>Speed of a green phase from season 2 on, by a draw r in 0..99.</summary>
    public static float SpeedFor(int r) => r <= 69 ? 1f : r <= 90 ? 1.5f : 1.25f;

    public static float Range(Random rnd, float min, float max) => min + (max - min) * (float)rnd.NextDouble();
}

/// <summary>The red-light day: game state, the start, the win, the loss, the second chance, the restart
/// and leaving the day.</summary>
public sealed class GameManager : Component
{
    public static GameManager? Instance { get; private set; }
    static GameManager() { World.RegisterReset(() => Instance = null); }

    public const string TryPlacement = "HideSeekTry";
    public const string SecondChancePlacement = "second_chance";

    public float durationMoveByTurn = 5.4f;
    public string[] allName = Array.Empty<string>();
    /// <summary>Hair shapes for the contestants.</summary>
    public Mesh[] hair = Array.Empty<Mesh>();
    /// <summary>Three hair colours per hair shape, in hair order.</summary>
    public Color[] hairTexture = Array.Empty<Color>();
    /// <summary>Flag pictures for the contestants.</summary>
    public Mesh[] flags = Array.Empty<Mesh>();
    public GameState stateGame = GameState.Waiting;
    public bool IsSeconChance = true;
    public float speed = 1f;
    /// <summary>The defeat flag and the way out of the day: the defeat list first, then the host.</summary>
    private readonly DayOutcome outcome = new(0, LeaveOrder.DefeatListFirst);
    private bool _starting;

    public bool IsDefeat => outcome.IsDefeat;

    public override void Awake()
    {
        Instance = this;
        PrefsUtils.DefeatLevels = new List<int>();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public bool IsPlaying() => stateGame == GameState.Playing;

    /// <summary>The menu's Play: the camera glides behind the player, then the run begins.</summary>
    public void OnStartGame()
    {
        if (stateGame != GameState.Waiting || _starting) return;
        _starting = true;
        void Begin()
        {
            _starting = false;
            if (stateGame != GameState.Waiting) return;
            LevelManager.Instance?.OnStartGame();
            stateGame = GameState.Playing;
        }
        var cam = CameraFollow.Instance;
        if (cam != null) cam.MoveToPlayer(Begin); else Begin();
    }

    /// <summary>The player has crossed the line and finished its glide.</summary>
    public void OnCompleteGame()
    {
        if (stateGame == GameState.EndGame) return;
        stateGame = GameState.EndGame;
        Invoke(() => UIManager.Instance?.ShowWin(), 2f);
        outcome.Won();
    }

    /// <summary>The player died (or declined the second chance).</summary>
    public void OnLoseGame()
    {
        stateGame = GameState.EndGame;
        if (IsSeconChance)
        {
            LevelManager.Instance?.OnPauseGame();
            Invoke(() =>
            {
                IsSeconChance = false;
                UIManager.Instance?.ShowSecondChance();
            }, 3f);
        }
        else Invoke(DelayShowLose, 0.3f);
    }

    private void DelayShowLose()
    {
        UIManager.Instance?.ShowLose();
        outcome.Lost();
    }

    /// <summary>The second chance was paid for: ten more seconds and the player gets up where it fell.</summary>
    public void OnSecondChance()
    {
        UIManager.Instance?.timer?.AddTime(10f);
        UIManager.Instance?.HideSecondChance();
        LevelManager.Instance?.OnRevive();
        stateGame = GameState.Playing;
    }

    /// <summary>Retry: the day goes back to its menu with a new layout and crowd.</summary>
    public void OnRestart()
    {
        LevelManager.Instance?.PutAllPool();
        UIManager.Instance?.HideInGame();
        OnLoadGame();
    }

    private void OnLoadGame()
    {
        stateGame = GameState.Waiting;
        _starting = false;
        CameraFollow.Instance?.Reset();
        UIManager.Instance?.ShowMainMenu();
        LevelManager.Instance?.LoadLevel();
        IsSeconChance = false;
    }

    /// <summary>Next, from the win screen and from the lose screen: a lost day goes on the defeat list and
    /// (in game mode, once per visit) rolls the day back; then the host moves on.</summary>
    public void OnNextStage() => outcome.Leave();

    public void OnAIUpdateMoving() => LevelManager.Instance?.OnAIUpdateMoving(durationMoveByTurn);

    public void SetSpeedTurn(float value) => speed = value;
}
