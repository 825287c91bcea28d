using Engine;
using plexon.sdk;

namespace Game;

/// <summary>The end-of-day flow every mini-game shares: prizes, retries paid by an advert as
/// "cf_type_game_lose" decides, second chances, and leaving a day through the host.</summary>
public static class RoundFlow
{
    /// <summary>Lose-screen variant, read fresh at each use.</summary>
    public static int LoseType => Prefs.GetInt("cf_type_game_lose", 0);

    /// <summary>A won day's prize: uniform from 1,000,000 to 4,999,999.</summary>
    public static int DrawPrize(Random rnd) => rnd.Next(1000000, 5000000);

    /// <summary>Logs the win, adds the prize to the stored gold and returns it.</summary>
    public static int Win(Random rnd)
    {
        FIRhelper.logEvent(PrefsUtils.Event("Seasion_{0}_{1}_win"));
        int prize = DrawPrize(rnd);
        GameRes.AddPrize(prize);
        return prize;
    }

    public static void Lose() => FIRhelper.logEvent(PrefsUtils.Event("Seasion_{0}_{1}_lose"));

    /// <summary>The lose screen's Retry: with variant 0 a rewarded advert pays the restart; otherwise an
    /// interstitial with the game's placement runs first (or none, when none can be shown).</summary>
    public static void Retry(string placement, Action restart)
    {
        int t = LoseType;
        if (t == 0)
        {
            int res = AdsHelper.Instance?.showGift(PrefsUtils.Level, "next_round", st =>
            {
                if (st != AD_State.AD_REWARD_OK) return;
                restart();
                FIRhelper.logEvent(PrefsUtils.Event("Seasion_{0}_{1}_try"));
            }) ?? -2;
            if (res != 0) GameMaster.Instance?.ShowNoAds();
            return;
        }
        bool shown = AdsHelper.Instance?.showFull(false, PrefsUtils.Level, false, false, placement, true, st =>
        {
            if (st != AD_State.AD_CLOSE && st != AD_State.AD_SHOW_FAIL) return;
            restart();
            SDKManager.Instance?.closeWaitShowFull();
        }) ?? false;
        if (shown) SDKManager.Instance?.showWaitShowFull();
        FIRhelper.logEvent(PrefsUtils.Event("Seasion_{0}_{1}_try"));
        if (!shown) restart();
    }

    /// <summary>Offers the second chance: a rewarded advert with the game's placement revives the player.</summary>
    public static void SecondChance(string placement, Action revive)
    {
        FIRhelper.logEvent(PrefsUtils.Event("click_second_chance_{0}_{1}"));
        int res = AdsHelper.Instance?.showGift(PrefsUtils.Level, placement, st =>
        {
            if (st != AD_State.AD_REWARD_OK) return;
            revive();
            FIRhelper.logEvent(PrefsUtils.Event("Seasion_{0}_{1}_second_chance"));
        }) ?? -2;
        if (res != 0) GameMaster.Instance?.ShowNoAds();
    }

    /// <summary>Leaves a finished day. A lost day is put on the defeat list and, in game mode, rolls the
    /// day counter back — once per visit of the day, however often Next is pressed while an advert is
    /// refused. <paramref name="rolledBack"/> is the caller's memory of that.</summary>
    public static void LeaveDay(bool defeated, int stage, ref bool rolledBack, bool hostFirst = false, bool addToList = true)
    {
        var gm = GameMaster.Instance;
        if (gm == null) return;
        if (defeated && !rolledBack)
        {
            rolledBack = true;
            if (hostFirst) { gm.OnLoseGame(stage + 1); if (addToList) PrefsUtils.AddDefeatLevels(stage); }
            else { if (addToList) PrefsUtils.AddDefeatLevels(stage); gm.OnLoseGame(stage + 1); }
        }
        gm.OnNextGame(!defeated);
    }
}
