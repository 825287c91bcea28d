using System.Collections;
using Engine;
using Myapi;

namespace plexon.sdk;

/// <summary>The SDK manager's start schedule (frame rate, API login record, resend of stored records),
/// the frame-rate switch and the update notice.</summary>
public sealed partial class SDKManager
{
    /// <summary>The last update notice presented (version, status, game id, link, title, description).</summary>
    public static (int version, int status, string gameid, string link, string title, string des)? lastUpdateNotice { get; set; }
    /// <summary>Update notices presented in this run.</summary>
    public static int updateNoticeCount { get; set; }

    private static readonly bool _resetRegistered = RegisterApiReset();
    private static bool RegisterApiReset()
    {
        World.RegisterReset(() => { lastUpdateNotice = null; updateNoticeCount = 0; });
        return true;
    }

    partial void StartSdkRoutines() => StartCoroutine(startRoutine());

    /// <summary>After 0.05 s the frame rate, 2 s later the login record, 5 s after that a resend of the stored records.</summary>
    private IEnumerator startRoutine()
    {
        yield return new WaitSeconds(0.05f);
        changeFrameRate();
        yield return new WaitSeconds(2f);
        LogEventApi.Instance.logLogin();
        yield return new WaitSeconds(5f);
        LogEventApi.Instance.pushMemLog();
    }

    /// <summary>Target frame rate from "cf_PFS_And_High" (default 60; a value below 1 keeps 60), vertical sync off.</summary>
    public void changeFrameRate()
    {
        int rate = Prefs.GetInt("cf_PFS_And_High", 60);
        if (rate < 1) rate = 60;
        if (Node?.World != null) World.TargetFrameRate = rate;
        Log.Info("mysdk: Android set pfs=" + rate);
    }

    /// <summary>Presents the update panel (on the desktop: a log line and an on-screen note).</summary>
    public static void showUpdate(int version, int status, string gameid, string link, string title, string description)
    {
        lastUpdateNotice = (version, status, gameid, link, title, description);
        updateNoticeCount++;
        Log.Info($"mysdk: showUpdate version={version} status={status} gameid={gameid} link={link} title={title}");
        PluginBridge.Cue?.Invoke(string.IsNullOrEmpty(title) ? "Update available" : title);
    }
}
