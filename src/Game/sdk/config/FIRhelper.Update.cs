using Engine;

namespace plexon.sdk;

/// <summary>The update notice: a remote record that asks the player to update the game.</summary>
public sealed partial class FIRhelper
{
    private static PlayerPrefsBase P => PlayerPrefsBase.Instance;

    /// <summary>Stores the notice of "cf_game_update_android" ("status" and "version" required; "day",
    /// "gameid", "title", "des", "link" optional) and runs the check. A record without a usable status or
    /// version is skipped.</summary>
    public void parserUpdateGame(string data)
    {
        if (string.IsNullOrEmpty(data)) return;
        using var doc = RemoteValue.ParseObject(data, "cf_game_update_android");
        if (doc == null) return;
        var o = doc.RootElement;
        const string where = "cf_game_update_android";
        if (!RemoteValue.Int(o, "status", where, out var status) || !RemoteValue.Int(o, "version", where, out var version))
        {
            Log.Warn("mysdk: cf_game_update_android skipped: it needs an integer status and version");
            return;
        }
        int day = RemoteValue.Int(o, "day", where, out var d) ? d : 0;
        using (Prefs.Store.Batch())
        {
            P.setInt("update_ver", version);
            P.setInt("update_status", status);
            P.setInt("update_day_cf", day);
            // without a game id the notice points at this game's own store page
            if (RemoteValue.Text(o, "gameid", where, out var gameid)) P.setString("update_gameid", gameid);
            else Prefs.DeleteKey("update_gameid");
            P.setString("update_link", RemoteValue.Text(o, "link", where, out var link) ? link : "");
            P.setString("update_title", RemoteValue.Text(o, "title", where, out var title) ? title : "");
            P.setString("update_des", RemoteValue.Text(o, "des", where, out var des) ? des : "");
        }
        checkShowUpdate();
    }

    /// <summary>Shows the stored update notice when it applies: a version not below this build's, enough
    /// days since install, and a status other than 0. Status 1 shows once per version (again after 1800
    /// minutes); any other status shows every time.</summary>
    public static void checkShowUpdate()
    {
        int own = AppConfig.verapp;
        int version = P.getInt("update_ver", own);
        int status = P.getInt("update_status", 0);
        int dayCf = P.getInt("update_day_cf", 0);
        string gameid = P.getString("update_gameid", AppConfig.storeId);
        string link = P.getString("update_link", "");
        string title = P.getString("update_title", "");
        string des = P.getString("update_des", "");
        int verShow = P.getInt("update_ver_show", 0);
        int dayInstall = P.getInt("update_day_install", -1);

        var today = SdkClock.LocalNow();
        int todayN = today.Year * 365 + today.DayOfYear;
        int elapsed;
        if (dayInstall < 0)
        {
            P.setInt("update_day_install", todayN);
            elapsed = 0;
        }
        else elapsed = todayN - dayInstall;

        if (version < own || elapsed < dayCf || status == 0) return;
        bool canShow = gameid.Length >= 4 || link.Length >= 11;
        if (status == 1)
        {
            int nowMin = (int)(SdkClock.Now() / 60000L);
            bool due = verShow < own || (long)nowMin - P.getInt("update_memtime_show", 0) > 1800;
            if (!due || !canShow) return;
            SDKManager.showUpdate(version, status, gameid, link, title, des);
            using (Prefs.Store.Batch())
            {
                P.setInt("update_status", 0);
                P.setInt("update_ver_show", own);
                P.setInt("update_memtime_show", nowMin);
            }
        }
        else if (canShow) SDKManager.showUpdate(version, status, gameid, link, title, des);
    }
}
