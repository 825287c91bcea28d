using Engine;

namespace plexon.sdk;

/// <summary>Device feedback of the SDK: vibration, the store review sheet, and whether the next
/// return to the foreground may show an app-open advertisement. The app-open calls are in
/// GameHelper.OpenAds.cs beside this file.</summary>
public sealed partial class GameHelper : Component
{
    public static GameHelper? Instance { get; private set; }
    static GameHelper() { World.RegisterReset(() => Instance = null); }

    /// <summary>Whether the next return to the foreground may show an app-open advertisement.</summary>
    public bool isAlowShowOpen = true;

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
    }

    /// <summary>(amplitude, length in ms) passed to the plugin for each vibration type.</summary>
    public static (int amplitude, int length) VibrationOf(Type_vibreate type) => type switch
    {
        Type_vibreate.Vib_Max => (100, 200),
        Type_vibreate.Vib_Error => (-1, 70),
        Type_vibreate.Vib_Success => (-1, 60),
        Type_vibreate.Vib_Waring => (-1, 50),
        Type_vibreate.Vib_Light => (70, 40),
        Type_vibreate.Vib_Medium => (85, 55),
        Type_vibreate.Vib_Heavy => (100, 70),
        _ => (60, 35),
    };

    public static void Vibrate(Type_vibreate type)
    {
        if (PlayerPrefsBase.Instance.getInt("key_config_vibrate", 1) == 0) return;
        var (amp, len) = VibrationOf(type);
        GameHelperAndroid.Vibrate(amp, len);
    }

    /// <summary>Opens the store review and keeps the next foreground return free of an app-open ad.</summary>
    public static void rate()
    {
        if (Instance != null) Instance.isAlowShowOpen = false;
        appReview();
    }

    public static bool appReview()
    {
        PluginBridge.CreateGameUtil().appReview(PluginBridge.CurrentActivity);
        return true;
    }
}

/// <summary>The platform side of vibration: a fresh utility object per call.</summary>
public static class GameHelperAndroid
{
    public static void Vibrate(int amply, int lenght) =>
        PluginBridge.CreateGameUtil().vibrate(PluginBridge.CurrentActivity, amply, lenght);
}
