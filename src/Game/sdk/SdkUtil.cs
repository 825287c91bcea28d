using System.Globalization;

namespace plexon.sdk;

public static class SdkUtil
{
    /// <summary>Money text: a "." between every group of three digits counted from the right
    /// (1234567 gives 1.234.567). A minus sign is kept in front of the grouped digits.</summary>
    public static string converMoney(long money)
    {
        string digits = money < 0
            ? (money == long.MinValue ? "9223372036854775808" : (-money).ToString(CultureInfo.InvariantCulture))
            : money.ToString(CultureInfo.InvariantCulture);
        if (digits.Length >= 4)
        {
            int n = (digits.Length - 1) / 3;
            var s = digits;
            for (int i = 0, pos = digits.Length - 3; i < n; i++, pos -= 3) s = s.Insert(pos, ".");
            digits = s;
        }
        return money < 0 ? "-" + digits : digits;
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, read from the system. The SDK's own time rules read
    /// <see cref="SdkClock"/>, which starts from this and can be driven by tests.</summary>
    public static long systemCurrentMiliseconds() => (DateTime.UtcNow.Ticks - 621355968000000000L) / 10000L;

    /// <summary>Debug logger of the SDK; prints nothing.</summary>
    public static void logd(string msg) { }
}
