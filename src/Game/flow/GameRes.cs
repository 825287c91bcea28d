using System.Collections;
using Engine;
using Myapi;

namespace plexon.sdk;

/// <summary>The player's resource record: the day counter, gold and a few unused counters.</summary>
public static class GameRes
{
    private static PlayerPrefsBase P => PlayerPrefsBase.Instance;

    public static int Level { get => P.getInt("game_res_level", 1); set => P.setInt("game_res_level", value); }
    public static int Gold { get => P.getInt("game_res_gold", 0); set => P.setInt("game_res_gold", value); }
    public static int Crystal { get => P.getInt("game_res_crystal", 0); set => P.setInt("game_res_crystal", value); }
    public static int Heart { get => P.getInt("game_res_heart", 2); set => P.setInt("game_res_heart", value); }
    public static int Magnet { get => P.getInt("game_res_magnet", 0); set => P.setInt("game_res_magnet", value); }
    public static int FirstBuilding { get => P.getInt("game_res_firstbuilding", 0); set => P.setInt("game_res_firstbuilding", value); }
    public static int FirstSpin2 { get => P.getInt("game_res_firstSpin_2", 0); set => P.setInt("game_res_firstSpin_2", value); }
    public static int FirstSwitch { get => P.getInt("game_res_firstswitch", 0); set => P.setInt("game_res_firstswitch", value); }
    public static int IsMan { get => P.getInt("game_res_isman", 0); set => P.setInt("game_res_isman", value); }

    /// <summary>Play-time stamps of a level (milliseconds of the system clock); cleared with each new world.</summary>
    public static long timeStartGame { get; set; }
    public static long timeEndGame { get; set; }
    public static long duarationPlayLv { get; set; }

    static GameRes() { World.RegisterReset(() => timeStartGame = timeEndGame = duarationPlayLv = 0); }
    public static void startLevel() => timeStartGame = SdkUtil.systemCurrentMiliseconds();
    public static void endLevel()
    {
        timeEndGame = SdkUtil.systemCurrentMiliseconds();
        duarationPlayLv = timeEndGame - timeStartGame;
    }

    /// <summary>True when a spend of <paramref name="gold"/> (negative) is affordable.</summary>
    public static bool isAddGold(int gold) => (long)Gold >= -(long)gold;

    /// <summary>Adds a prize to the stored gold, saturating at the largest 32-bit count.</summary>
    public static int AddPrize(int prize)
    {
        long sum = (long)Gold + prize;
        Gold = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        return Gold;
    }

    /// <summary>Adds (or with a negative amount spends) gold. The change is logged before the
    /// balance is checked, so a refused spend is still reported. A refused spend leaves the balance as it was.</summary>
    public static bool AddGold(int gold, string desUpdate, bool isLog, float delayTime)
    {
        if (delayTime > 0f)
        {
            MainThreadDispatcher.Enqueue(Deferred(gold, desUpdate, isLog, delayTime));
            return true;
        }
        return AddGoldNow(gold, desUpdate, isLog);
    }

    private static IEnumerator Deferred(int gold, string des, bool isLog, float delay)
    {
        yield return new WaitSeconds(delay);
        AddGoldNow(gold, des, isLog);
    }

    private static bool AddGoldNow(int g, string desUpdate, bool isLog)
    {
        int before = Gold;
        int after = (int)Math.Clamp((long)before + g, int.MinValue, int.MaxValue);
        if (isLog)
        {
            var map = new Dictionary<string, string> { ["gold"] = g.ToString(System.Globalization.CultureInfo.InvariantCulture), ["des"] = desUpdate };
            AdjustHelper.LogEvent(g >= 1 ? AdjustEventName.ResGet : AdjustEventName.ResSpend, map);
            LogEventApi.Instance.logResource(Level, g >= 1 ? "source" : "sink", "gold", 1, "gold", g, before, after, desUpdate);
        }
        if ((long)before < -(long)g) return false;
        Gold = after;
        return true;
    }
}
