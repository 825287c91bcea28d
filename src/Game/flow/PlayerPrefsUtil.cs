/*
 * Gives each stored setting a property that ties together its key, type and default. Reads and
 * writes go through PlayerPrefsBase on every access, so nothing is cached here and a change made
 * elsewhere under the same key shows at the next read. Defaults live only in the getters: reading
 * an unset key does not store its default. The key strings identify the saved data, so changing
 * one leaves the value saved under the old key unread.
 */
namespace plexon.sdk;

/// <summary>Named preferences of the review-mode game and the rating settings.</summary>
public static class PlayerPrefsUtil
{
    /// <summary>
    /// Fetched on each use rather than kept, because a world reset replaces the instance.
    /// </summary>
    private static PlayerPrefsBase P => PlayerPrefsBase.Instance;
    private static int I(string k, int d) => P.getInt(k, d);

    /// <summary>
    /// The setters store what they are given without a range check, so callers must pass valid
    /// values.
    /// </summary>
    public static int CharacterIndex { get => I("character_index", 0); set => P.setInt("character_index", value); }
    public static int AudioSetting { get => I("audio_setting", 0); set => P.setInt("audio_setting", value); }
    public static int BossLevel { get => I("boss_level", 2); set => P.setInt("boss_level", value); }
    public static int LevelAttack { get => I("level_attack", 1); set => P.setInt("level_attack", value); }
    public static int LevelHealth { get => I("level_health", 1); set => P.setInt("level_health", value); }
    public static string SkinOwned { get => P.getString("skin_owned", ""); set => P.setString("skin_owned", value); }
    public static int LevelEnemy { get => I("level_enemy", 0); set => P.setInt("level_enemy", value); }
    /// <summary>
    /// Starts at -1, which keeps an unset index distinct from index 0.
    /// </summary>
    public static int levelIndex { get => I("level_index", -1); set => P.setInt("level_index", value); }
    /// <summary>
    /// The key differs from the property name; search for both when tracing this value. Unset reads
    /// as -2, not 0 or -1.
    /// </summary>
    public static int memBonus { get => I("play_level_bonus", -2); set => P.setInt("play_level_bonus", value); }
    public static int levelShowRating1 { get => I("levelShowRating1", 15); set => P.setInt("levelShowRating1", value); }
    /// <summary>
    /// Stored apart from levelShowRating1, so setting one leaves the other unchanged.
    /// </summary>
    public static int levelShowRating2 { get => I("levelShowRating2", 25); set => P.setInt("levelShowRating2", value); }
    public static int isShowRate { get => I("is_show_rate", 1); set => P.setInt("is_show_rate", value); }
    public static int MusicSetting { get => I("MusicSetting", 0); set => P.setInt("MusicSetting", value); }
    /// <summary>
    /// Has its own key, independent of MusicSetting.
    /// </summary>
    public static int BgMusicSetting { get => I("key_config_bgmusic", 0); set => P.setInt("key_config_bgmusic", value); }
    public static int CountSpin5 { get => I("count_spin_5", 0); set => P.setInt("count_spin_5", value); }
    public static int CountJackPot { get => I("count_jackpot", 0); set => P.setInt("count_jackpot", value); }
    public static int CountTutBuilding { get => I("count_tutbuilding", 1); set => P.setInt("count_tutbuilding", value); }
    public static int FirstTutChooseDecent { get => I("first_choose_decent", 0); set => P.setInt("first_choose_decent", value); }
    public static string MemMapLevel { get => P.getString("mem_map", ""); set => P.setString("mem_map", value); }
    public static int isSecondPlay { get => I("second_play", 0); set => P.setInt("second_play", value); }
    public static int CurrentKey { get => I("current_key", 0); set => P.setInt("current_key", value); }
    public static int LevelGoldBonus { get => I("level_gold", 1); set => P.setInt("level_gold", value); }
    public static int CurrentEnemyEquip { get => I("enemy_equip", 1); set => P.setInt("enemy_equip", value); }
    public static int PerGetOnlyKeyOrGift { get => I("PerGetOnlyKeyOrGift", 10); set => P.setInt("PerGetOnlyKeyOrGift", value); }
    public static int countKeyGift { get => I("countKeyGift", 0); set => P.setInt("countKeyGift", value); }
    public static int PerGetKeyAndGift { get => I("PerGetKeyAndGift", 30); set => P.setInt("PerGetKeyAndGift", value); }
    /// <summary>
    /// Unlike the other string settings, this one defaults to a real name instead of empty text.
    /// </summary>
    public static string CurrentBonusGift { get => P.getString("CurrentBonusGift", "head1"); set => P.setString("CurrentBonusGift", value); }
    public static int ProcessGiftBonus { get => I("ProcessGiftBonus", 0); set => P.setInt("ProcessGiftBonus", value); }
    public static int deltaShowAdDeath { get => I("dt_show_ad_death", 1); set => P.setInt("dt_show_ad_death", value); }
    public static int numEnemy { get => I("num_enemy", 3); set => P.setInt("num_enemy", value); }
}
