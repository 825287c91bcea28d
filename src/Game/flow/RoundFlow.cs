using Engine;
using plexon.sdk;

namespace Game;

/// <summary>The end-of-day flow every mini-game shares: prizes, retries paid by an advert as
/// "cf_type_game_lose" decides, second chances, and leaving a day through the host.</summary>
public static class RoundFlow
{
    // analytics names of a day; {0} is the season, {1} the stage of the stored day at the moment of sending
    public const string EventPlay = "Seasion_{0}_{1}_play";
    public const string EventWin = "Seasion_{0}_{1}_win";
    public const string EventLose = "Seasion_{0}_{1}_lose";
    public const string EventTry = "Seasion_{0}_{1}_try";
    public const string EventClickSecondChance = "click_second_chance_{0}_{1}";
    public const string EventSecondChance = "Seasion_{0}_{1}_second_chance";
    public const string EventNext = "next_{0}_{1}";

    /// <summary>Sends one of the day's events with the current season and stage filled in.</summary>
    public static void LogDayEvent(string format) => FIRhelper.logEvent(PrefsUtils.Event(format));

    public static void LogWin() => LogDayEvent(EventWin);
    public static void LogLose() => LogDayEvent(EventLose);
    public static void LogTry() => LogDayEvent(EventTry);

    /// <summary>Lose-screen variant, read fresh at each use.</summary>
    public static int LoseType => Prefs.GetInt("cf_type_game_lose", 0);

    /// <summary>A won day's prize: uniform from 1,000,000 to 4,999,999.</summary>
    public static int DrawPrize(Random rnd) => rnd.Next(1000000, 5000000);

    /// <summary>Draws the prize of a won day, adds it to the stored gold and returns it (win screens call this
    /// when they are first shown).</summary>
    public static int AwardPrize(Random rnd)
    {
        int prize = DrawPrize(rnd);
        GameRes.AddPrize(prize);
        return prize;
    }

    /// <summary>Logs the win, adds the prize to the stored gold and returns it.</summary>
    public static int Win(Random rnd)
    {
        LogWin();
        return AwardPrize(rnd);
    }

    public static void Lose() => LogLose();

    /// <summary>The lose screen's Retry: with variant 0 a rewarded advert pays the restart; otherwise an
    /// interstitial with the game's placement runs first (or none, when none can be shown).</summary>
    public static void Retry(string placement, Action restart)
    {
        var once = new Once(restart);
        if (LoseType == 0)
        {
            int res = AdsHelper.Instance?.showGift(PrefsUtils.Level, "next_round", Rewarded(once, LogTry)) ?? -2;
            if (res != 0) GameMaster.Instance?.ShowNoAds();
            return;
        }
        bool shown = AdsHelper.Instance?.showFull(false, PrefsUtils.Level, false, false, placement, true, st =>
        {
            if (st is AD_State.AD_CLOSE or AD_State.AD_SHOW_FAIL && once.Run()) SDKManager.Instance?.closeWaitShowFull();
        }) ?? false;
        if (shown) SDKManager.Instance?.showWaitShowFull();
        LogTry();
        if (!shown) once.Run();
    }

    /// <summary>Offers the second chance: a rewarded advert with the game's placement revives the player.</summary>
    public static void SecondChance(string placement, Action revive)
    {
        LogDayEvent(EventClickSecondChance);
        int res = AdsHelper.Instance?.showGift(PrefsUtils.Level, placement, Rewarded(new Once(revive), () => LogDayEvent(EventSecondChance))) ?? -2;
        if (res != 0) GameMaster.Instance?.ShowNoAds();
    }

    /// <summary>A rewarded video's callback: the reward runs the action (once) and then <paramref name="paid"/>. The
    /// video's result always comes just before its close, so after a refused reward, a close or a failure nothing is
    /// paid any more and the action is let go.</summary>
    private static AdCallBack Rewarded(Once once, Action paid) => st =>
    {
        if (st == AD_State.AD_REWARD_OK) { if (once.Run()) paid(); }
        else if (st is AD_State.AD_REWARD_FAIL or AD_State.AD_CLOSE or AD_State.AD_SHOW_FAIL) once.Drop();
    };

    /// <summary>An action an advert's callback runs at most once. The SDK keeps the callback until its next advert
    /// of the kind; once the action has run or can no longer run it is dropped, so a day left since is not kept
    /// alive by it.</summary>
    private sealed class Once
    {
        private Action? _action;
        public Once(Action action) { _action = action; }

        /// <summary>Runs the action unless it has run or been dropped; true when it ran now.</summary>
        public bool Run()
        {
            var a = _action;
            _action = null;
            a?.Invoke();
            return a != null;
        }

        public void Drop() => _action = null;
    }

    // ------------------------------------------------------------------ leaving a day
    // A lost day goes on the season's defeat list at every press of Next and, in game mode, rolls the day
    // counter back through the host. The roll-back happens once per visit of the day: Next may be pressed
    // again while a rewarded advert is refused, and a second roll-back would send the player into the season
    // before. `rolledBack` is the caller's memory of it (a field of the day, false when it is created).

    /// <summary>Leaves a won day: the host shows an interstitial and loads the next day.</summary>
    public static void LeaveWonDay() => GameMaster.Instance?.OnNextGame(true);

    /// <summary>Leaves a lost day: the stage goes on the defeat list, then the host rolls back (game mode, once
    /// per visit), then moves on as a loss. Red light, candy and the marble games leave this way.</summary>
    public static void LeaveLostDay(int stage, ref bool rolledBack)
    {
        var gm = GameMaster.Instance;
        if (gm == null) return;
        PrefsUtils.AddDefeatLevels(stage);
        RollBackOnce(gm, stage + 1, ref rolledBack);
        gm.OnNextGame(false);
    }

    /// <summary>Leaves a lost day with the host's roll-back (game mode, once per visit) first and the defeat
    /// list second. Tug of war and the glass bridge leave this way.</summary>
    public static void LeaveLostDayHostFirst(int stage, ref bool rolledBack)
    {
        var gm = GameMaster.Instance;
        if (gm == null) return;
        RollBackOnce(gm, stage + 1, ref rolledBack);
        PrefsUtils.AddDefeatLevels(stage);
        gm.OnNextGame(false);
    }

    /// <summary>Leaves the season's last day, the course, from its lose screen: no defeat list entry, the host
    /// rolls back by six days (game mode, once per visit) and moves on as a loss.</summary>
    public static void LeaveLostCourse(ref bool rolledBack)
    {
        var gm = GameMaster.Instance;
        if (gm == null) return;
        RollBackOnce(gm, 6, ref rolledBack);
        gm.OnNextGame(false);
    }

    private static void RollBackOnce(GameMaster gm, int days, ref bool rolledBack)
    {
        if (rolledBack) return;
        rolledBack = true;
        gm.OnLoseGame(days);
    }
}
