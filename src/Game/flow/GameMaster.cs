/*
 * Hosts the season by turning a stage number into a mini-game under gameHolder and fading a day
 * and season title over it. Start and doNextGame ask the SDK's review gate first: when it passes
 * they load PrefsUtils.Stage, otherwise stage 99, which leaves the holder as it is. A finished
 * game calls OnNextGame, which goes by way of an ad to doNextGame and so back into LoadGame.
 * Progress is kept in prefs and read again on each load, so the level must be changed before
 * LoadGame runs.
 */
using System.Collections;
using Engine;
using plexon.sdk;

namespace Game;

/// <summary>The course game of the last day of a season builds its track for the season after it is created.</summary>
public interface ISeasonCourse
{
    void CreateGame(int round);
}

/// <summary>The season host: picks today's mini-game, creates it under the holder, runs the
/// DAY/SEASON transition over it and advances the day when the player leaves it.</summary>
public sealed class GameMaster : Component
{
    public static GameMaster? Instance { get; private set; }
    /// <summary>Cached template of the more-games text entry.</summary>
    public static Template? PrefabTextAd { get; set; }

    /// <summary>
    /// Statics outlive a world, so both are dropped on reset; otherwise a new world would start
    /// with the old host and template.
    /// </summary>
    static GameMaster() { World.RegisterReset(() => { Instance = null; PrefabTextAd = null; }); }

    // scene references
    public Node gameHolder = null!;
    public Template? hideNSeek;
    public Template? fightingGame;
    public Template? glassBridge;
    public Template[] marbleGames = Array.Empty<Template>();
    public Template? tugWarBoard;
    public Template? cutCandy;
    public Template? endScene;
    public Node? transition;
    public NoticeAnimation? noAds;
    public Text? day;
    public Text? round;
    /// <summary>
    /// Tells whether the game now in the holder was loaded with the gate closed; doNextGame uses
    /// the old value before it sets a new one.
    /// </summary>
    private bool isPreviewgame;
    public string? ttGameDef;

    private Image? _backdrop;
    /// <summary>
    /// Kept so that a new load can stop a transition that is still running.
    /// </summary>
    private Routine? _transitionRoutine;

    public bool IsPreviewGame => isPreviewgame;
    /// <summary>The transition routine is running.</summary>
    public bool TransitionRunning => _transitionRoutine?.Running ?? false;

    public override void Awake()
    {
        Instance = this;
        World.TargetFrameRate = 60;
        _backdrop = transition?.GetComponent<Image>();
    }

    public override void Start()
    {
        int stage;
        if (SDKManager.Instance != null && SDKManager.Instance.passReviewGame())
        {
            isPreviewgame = false;
            int mem = Prefs.GetInt("mem_gcount_glb", -1);
            Log.Info($"mysdk: checkrv start memgl={mem}");
            if (mem == 2)
            {
                Log.Info("mysdk: checkrv start memgl reset");
                Prefs.SetInt("mem_gcount_glb", -1);
                Prefs.SetInt("glassCount", 5);
                Prefs.DeleteKey("mem_gcount_glb");
            }
            stage = PrefsUtils.Stage;
        }
        else
        {
            isPreviewgame = true;
            stage = 99;
        }
        LoadGame(stage, false);
        Delay(3f, LoadAds);
    }

    public static int configGame => Prefs.GetInt("cf_game_mode", 0);

    public bool isUseDoll
    {
        get => Prefs.GetInt("is_use_doll", 0) == 1;
        set => Prefs.SetInt("is_use_doll", value ? 1 : 0);
    }

    public static Template? getAdText()
    {
        // A failed load leaves the cache null, so the next call tries again.
        PrefabTextAd ??= Resources.Load("TextAdPre");
        return PrefabTextAd;
    }

    public void LoadAds() => AdsHelper.Instance?.showBanner(AD_BANNER_POS.BOTTOM, 320, 0);

    public void LoadGame(int stage, bool isPreview)
    {
        RoundFlow.LogDayEvent(RoundFlow.EventPlay);
        // OnLoseGame can take the level to zero or below (level 2 less stage 4 gives -2), so it is
        // raised to 1 here before the title shows it.
        if (PrefsUtils.Level <= 0) PrefsUtils.Level = 1;
        if (stage < 0) stage = 0;
        // Leaves before ClearHolder, so the review game that MainScene put in the holder stays
        // there and no title covers it.
        if (stage == 99)
        {
            transition?.SetActive(false);
            return;
        }
        World.RenderSettings.Fog = false;
        World.RenderSettings.AmbientMode = AmbientMode.Skybox;

        // Two transitions at once would both write the same colours, and the older one would hide
        // the panel while the newer still needed it.
        if (_transitionRoutine != null) StopCoroutine(_transitionRoutine);
        _transitionRoutine = StartCoroutine(Transition());

        ClearHolder();

        // A stage outside 0 to 5 matches no case, so the holder stays empty while the title still
        // plays.
        switch (stage)
        {
            case 0: Spawn(hideNSeek); break;
            case 1: Spawn(cutCandy); break;
            case 2: Spawn(tugWarBoard); break;
            case 3:
            {
                int n = marbleGames.Length;
                if (n == 0) break;
                int r = PrefsUtils.Round;
                // Rounds count from 1. With three marble games, rounds 1 and 2 play entries 0 and
                // 1, and from round 3 on the pick is random among all three.
                Spawn(r < n ? marbleGames[r - 1] : marbleGames[World.Random.Next(n)]);
                break;
            }
            case 4:
                // The flag is static, so it is set before the spawn for the new game to find it
                // false from the start.
                GlassBridgeGame.GlassBridge.isRiver = false;
                Spawn(glassBridge);
                break;
            case 5:
            {
                var n = Spawn(fightingGame);
                n?.GetComponentInChildren<ISeasonCourse>(true)?.CreateGame(PrefsUtils.Round);
                break;
            }
        }
    }

    /// <summary>The node of the current mini-game, if any.</summary>
    public Node? CurrentGame => gameHolder.ChildCount > 0 ? gameHolder.GetChild(gameHolder.ChildCount - 1) : null;

    /// <summary>
    /// A missing template gives null and leaves the holder empty instead of throwing.
    /// </summary>
    private Node? Spawn(Template? t) => t == null ? null : World.Instantiate(t, gameHolder);

    private void ClearHolder()
    {
        // Runs backwards because destroying a child shifts the later ones down; a forward loop
        // would skip some.
        for (int i = gameHolder.ChildCount - 1; i >= 0; i--) World.DestroyImmediate(gameHolder.GetChild(i));
    }

    /// <summary>
    /// Takes about five seconds: one to fade in the day, one for the season, two of hold and one to
    /// fade all out.
    /// </summary>
    private IEnumerator Transition()
    {
        ShowRate();
        if (day != null) day.text = "DAY " + PrefsUtils.Level;
        if (round != null) round.text = "SEASON " + PrefsUtils.Round;
        transition?.SetActive(true);
        var white0 = new Color(1, 1, 1, 0);
        if (day != null) day.Color = white0;
        if (round != null) round.Color = white0;
        if (_backdrop != null) _backdrop.Color = new Color(0, 0, 0, 1);

        float t = 0f;
        while (true)
        {
            if (day != null) day.Color = Color.Lerp(white0, Color.White, t / 1f);
            // Tested after the colour is written, so the last pass, with t at 1 or more, still
            // sets the end colour before the loop stops.
            if (t >= 1f) break;
            yield return null;
            t += Time.deltaTime;
        }
        t = 0f;
        while (true)
        {
            if (round != null) round.Color = Color.Lerp(white0, Color.White, t / 1f);
            if (t >= 1f) break;
            yield return null;
            t += Time.deltaTime;
        }
        yield return new WaitSeconds(2f);
        t = 0f;
        while (true)
        {
            float k = MathUtil.Clamp01(t / 1f);
            if (_backdrop != null) _backdrop.Color = Color.Lerp(new Color(0, 0, 0, 1), new Color(0, 0, 0, 0), k);
            if (day != null) day.Color = Color.Lerp(Color.White, white0, k);
            if (round != null) round.Color = Color.Lerp(Color.White, white0, k);
            if (t >= 1f) break;
            yield return null;
            t += Time.deltaTime;
        }
        transition?.SetActive(false);
    }

    /// <summary>The store-rating prompt on days 7, 13 and 25, at most once each.</summary>
    public void ShowRate()
    {
        int level = PrefsUtils.Level;
        int mask = Prefs.GetInt("mem_r_show_rate", 0);
        // Each prompt day owns one bit of the saved mask: after days 7 and 13 the mask is 3, and
        // day 25 makes it 7. A day reached again after a lost season finds its bit set and
        // returns.
        int bit = level switch { 7 => 1, 13 => 2, 25 => 4, _ => 0 };
        if (bit == 0 || (mask & bit) != 0) return;
        mask |= bit;
        Prefs.SetInt("mem_r_show_rate", mask);
        if (GameHelper.Instance != null) GameHelper.Instance.isAlowShowOpen = false;
        GameHelper.appReview();
    }

    public void OnNextGame(bool iswin)
    {
        // Only a loss with cf_type_game_lose at 1 takes the other branch, where the player must
        // earn the next game with a reward ad.
        if (iswin || Prefs.GetInt("cf_type_game_lose", 0) != 1)
        {
            var ads = AdsHelper.Instance;
            bool shown = ads != null && ads.showFull(false, PrefsUtils.Level, false, false, "cutCandyTry", true, st =>
            {
                if (st == AD_State.AD_CLOSE || st == AD_State.AD_SHOW_FAIL)
                {
                    doNextGame();
                    SDKManager.Instance?.closeWaitShowFull();
                }
            });
            // When the ad was accepted, its callback moves the game on at close or failure; going
            // on here as well would advance the day twice.
            if (shown) { SDKManager.Instance?.showWaitShowFull(); return; }
            doNextGame();
        }
        else
        {
            int res = AdsHelper.Instance?.showGift(PrefsUtils.Level, "next_round", st =>
            {
                if (st == AD_State.AD_REWARD_OK) doNextGame();
            }) ?? -2;
            // Without an ads helper the result is -2, so the notice appears. The player stays in
            // the current game until a reward arrives.
            if (res != 0) ShowNoAds();
        }
    }

    private void doNextGame()
    {
        RoundFlow.LogDayEvent(RoundFlow.EventNext);
        int stage;
        if (SDKManager.Instance != null && SDKManager.Instance.passReviewGame())
        {
            // Finishing the review game does not count as a day: it resets the glass bridge prefs
            // and keeps the level.
            if (isPreviewgame)
            {
                Prefs.SetInt("isWinGlassBridge", 0);
                Prefs.SetInt("glassCount", 5);
                Prefs.SetInt("mem_gcount_glb", -1);
                Prefs.DeleteKey("mem_gcount_glb");
            }
            else PrefsUtils.Level = PrefsUtils.Level + 1;
            isPreviewgame = false;
            stage = PrefsUtils.Stage;
        }
        else
        {
            isPreviewgame = true;
            stage = 99;
        }
        LoadGame(stage, false);
    }

    public void OnLoseGame(int stage)
    {
        if (configGame != 0 && SDKManager.Instance != null && SDKManager.Instance.passReviewGame())
        {
            // Takes back the days played this season: level 10 lost at stage 3 becomes 7.
            PrefsUtils.Level = PrefsUtils.Level - stage;
            Log.Info("aaaaa");
        }
    }

    public void ShowEndScene()
    {
        // Swaps the holder's content directly, without LoadGame, so no title plays and no play
        // event is logged.
        ClearHolder();
        Spawn(endScene);
    }

    public void ShowNoAds() => noAds?.Play();

    public void Delay(float time, Action? callBack) => StartCoroutine(DelayRoutine(time, callBack));

    private static IEnumerator DelayRoutine(float time, Action? cb)
    {
        yield return new WaitSeconds(time);
        cb?.Invoke();
    }

    public void RefreshTxtMoney(Text? txt, long money)
    {
        if (txt != null) txt.text = SdkUtil.converMoney(money);
    }
}
