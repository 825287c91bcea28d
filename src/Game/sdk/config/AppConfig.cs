using System.Globalization;
using Engine;
using Game;

namespace plexon.sdk;

/// <summary>The game's identity towards the maker's services, read from the settings.</summary>
public static class AppConfig
{
    /// <summary>Numeric id of the game on the API server.</summary>
    public static int gameID => GameSettings.Current.GameId;
    /// <summary>Build number of this version.</summary>
    public static int verapp => GameSettings.Current.BuildNumber;
    /// <summary>The game's own store id.</summary>
    public static string storeId => GameSettings.Current.StoreId ?? "";
}

/// <summary>What the SDK knows about the device: country, ids and memory. On a phone these come from the
/// platform; here from the settings, the system locale and a generated id kept in the preferences.</summary>
public static class DeviceInfo
{
    private const string DeviceIdKey = "mysdk_device_id";

    /// <summary>Country code: the settings' override, else the region of the system locale ("US" when the
    /// locale names none).</summary>
    public static string countryCode
    {
        get
        {
            var c = GameSettings.Current.CountryCode?.Trim();
            if (!string.IsNullOrEmpty(c)) return c;
            try
            {
                var r = RegionInfo.CurrentRegion.TwoLetterISORegionName;
                if (r.Length == 2 && r != "IV" && char.IsAsciiLetter(r[0]) && char.IsAsciiLetter(r[1])) return r;
            }
            catch (Exception e) when (e is ArgumentException or CultureNotFoundException) { }
            return "US";
        }
    }

    /// <summary>The device id: the settings' value, else an id generated on first use and kept.</summary>
    public static string deviceId
    {
        get
        {
            var s = GameSettings.Current.DeviceId?.Trim();
            if (!string.IsNullOrEmpty(s)) return s;
            var id = Prefs.GetString(DeviceIdKey, "");
            if (id.Length < 3)
            {
                id = Guid.NewGuid().ToString("N");
                Prefs.SetString(DeviceIdKey, id);
            }
            return id;
        }
    }

    /// <summary>The advertising identifier; empty when the platform has none.</summary>
    public static string advertisingId => GameSettings.Current.AdvertisingId?.Trim() ?? "";

    /// <summary>System memory in MB.</summary>
    public static int systemMemoryMB
    {
        get
        {
            int s = GameSettings.Current.SystemMemoryMB;
            if (s > 0) return s;
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes <= 0 ? int.MaxValue : (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
        }
    }
}
