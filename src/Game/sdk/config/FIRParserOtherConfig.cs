using System.Globalization;
using Engine;

namespace plexon.sdk;

/// <summary>Scalar game switches of the remote configuration, copied into the preferences where game
/// code reads them. A key applies only when its value is non-empty; a value that is not an integer is
/// logged and skipped, leaving the stored one.</summary>
public static class FIRParserOtherConfig
{
    private static PlayerPrefsBase P => PlayerPrefsBase.Instance;

    /// <summary>The remote integer of <paramref name="key"/>; false when empty or not an integer.</summary>
    private static bool remoteInt(string key, out int value)
    {
        value = 0;
        var s = FIRhelper.getString(key);
        if (s.Length == 0) return false;
        if (RemoteValue.TryInt(s, out value)) return true;
        Log.Warn($"mysdk: remote \"{key}\" skipped: \"{RemoteValue.Short(s)}\" is not an integer");
        return false;
    }

    private static void copyInt(string key)
    {
        if (remoteInt(key, out var v)) P.setInt(key, v);
    }

    /// <summary>The identifier-request level, frame rate, rating levels, connection check, review
    /// version, in-game ad objects and doll switches.</summary>
    public static void parserGameSwitch()
    {
        if (remoteInt("level_show_request_IDFA_iOS", out var idfa) && P.getInt("lv_show_request_idfa", 2) > 0)
            P.setInt("lv_show_request_idfa", idfa);
        copyInt("cf_ver_os_show_idfa");
        copyInt("cf_ver_game_show_idfa");
        if (remoteInt("cf_PFS_And_High", out var fps))
        {
            P.setInt("cf_PFS_And_High", fps);
            SDKManager.Instance?.changeFrameRate();
        }
        if (remoteInt("LvShowRate1", out var r1)) PlayerPrefsUtil.levelShowRating1 = r1;
        if (remoteInt("LvShowRate2", out var r2)) PlayerPrefsUtil.levelShowRating2 = r2;
        copyInt("cf_count_open_checkcon");
        copyInt("cf_lv_checkcon");
        if (remoteInt("cf_ver_pass_review", out var ver))
        {
            P.setInt("cf_ver_pass_review", ver);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "mysdk: firhelper ver={0}", ver));
        }
        copyInt("cf_admix_CMP");
        copyInt("cf_admix_enable");
        copyInt("cf_admix_alshow");
        copyInt("is_use_doll");
    }

    /// <summary>The season host's game-configuration switch and the round outcome's lose type.</summary>
    public static void parserInGameConfig()
    {
        copyInt("cf_game_mode");
        copyInt("cf_type_game_lose");
    }
}
