namespace Game;

/// <summary>Settings of the SDK's remote configuration, analytics, attribution and API client.</summary>
public sealed partial class GameSettings
{
    /// <summary>Where the remote configuration is fetched from: a JSON file path or an http/https URL
    /// (a JSON object of key -> string values). Empty: every fetch fails and the stored configuration stays.</summary>
    public string RemoteConfigSource { get; set; } = "";
    /// <summary>Seconds of real time a remote-configuration fetch may take.</summary>
    public float RemoteConfigTimeoutSeconds { get; set; } = 15f;
    /// <summary>False makes the analytics back end report missing dependencies (it never becomes ready).</summary>
    public bool FirebaseAvailable { get; set; } = true;

    /// <summary>The device's country code; empty takes the region of the system locale.</summary>
    public string CountryCode { get; set; } = "";
    /// <summary>The device id; empty uses an id generated once and kept in the preferences.</summary>
    public string DeviceId { get; set; } = "";
    /// <summary>The advertising identifier (a desktop has none: empty).</summary>
    public string AdvertisingId { get; set; } = "";
    /// <summary>Device memory in MB as the ad layer sees it; 0 reads the machine's.</summary>
    public int SystemMemoryMB { get; set; }

    /// <summary>Base URL of the maker's API server, e.g. "https://api.example.com/"; empty: the API
    /// client sends nothing and stores nothing.</summary>
    public string ApiBaseUrl { get; set; } = "";
    /// <summary>Seconds of real time an API request may take before it counts as failed.</summary>
    public float ApiTimeoutSeconds { get; set; } = 20f;
    /// <summary>The game's numeric id on the API server.</summary>
    public int GameId { get; set; } = 1025;
    /// <summary>The build number reported to the API server and compared by the update notice.</summary>
    public int BuildNumber { get; set; } = 19;
    /// <summary>The game's own store id (default target of the update notice).</summary>
    public string StoreId { get; set; } = "com.plexon.seasongame";

    /// <summary>Adjust app token (a placeholder until a real one is configured).</summary>
    public string AdjustAppToken { get; set; } = "{YourAppToken}";
    /// <summary>Adjust environment: "Production" or "Sandbox".</summary>
    public string AdjustEnvironment { get; set; } = "Production";
    /// <summary>Adjust event token of each attribution event, by event name (AdsFull, AdsGift, AdsTotal,
    /// LevelFail, LevelPass, ResGet, ResSpend, Retention).</summary>
    public Dictionary<string, string> AdjustEventTokens { get; set; } = new();
}
