using Engine;

namespace plexon.sdk;

public enum AdjustEventName
{
    AdsFull = 0, AdsGift = 1, AdsTotal = 2, Unused3 = 3, LevelFail = 4, LevelPass = 5, ResGet = 6, ResSpend = 7, Retention = 8,
}

/// <summary>Attribution events.</summary>
public sealed class AdjustHelper : Component
{
    public static AdjustHelper? Instance { get; private set; }
    static AdjustHelper() { World.RegisterReset(() => Instance = null); }

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
    }

    public static void LogEvent(AdjustEventName nameEvent, Dictionary<string, string>? dicparam = null)
    {
        EventsFile.Write("attribution", nameEvent.ToString(), dicparam);
    }
}
