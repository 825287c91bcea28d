using Engine;

namespace plexon.sdk;

/// <summary>Analytics entry point of the game. (Remote configuration and the early-event queue live here too.)</summary>
public sealed class FIRhelper : Component
{
    public static FIRhelper? Instance { get; private set; }
    static FIRhelper() { World.RegisterReset(() => Instance = null); }

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
    }

    public static void logEvent(string title)
    {
        EventsFile.Write("analytics", title);
        Log.Info("mysdk: fir log1 event=" + title);
    }

    public static void logEvent(string name, string parameter, int value)
    {
        EventsFile.Write("analytics", name, new Dictionary<string, string> { [parameter] = value.ToString() });
        Log.Info("mysdk: fir log2 event=" + name);
    }

    public static void logEvent(string name, string parameter, string value)
    {
        EventsFile.Write("analytics", name, new Dictionary<string, string> { [parameter] = value });
        Log.Info("mysdk: fir log3 event=" + name);
    }
}
