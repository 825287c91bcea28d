using Engine;
using plexon.sdk;

namespace Myapi;

/// <summary>Event records for the maker's API server.</summary>
public sealed class LogEventApi
{
    private static LogEventApi? _instance;
    public static LogEventApi Instance => _instance ??= new LogEventApi();
    static LogEventApi() { World.RegisterReset(() => _instance = null); }

    public void logResource(int lv, string flowtype, string itemtype, int itemid, string currency, int amount, int vaB, int vaA, string des)
    {
        EventsFile.Write("resource", flowtype, new Dictionary<string, string>
        {
            ["lv"] = lv.ToString(), ["flowtype"] = flowtype, ["itemtype"] = itemtype, ["itemid"] = itemid.ToString(),
            ["currency"] = currency, ["amount"] = amount.ToString(), ["vaB"] = vaB.ToString(), ["vaA"] = vaA.ToString(), ["des"] = des,
        });
    }
}
