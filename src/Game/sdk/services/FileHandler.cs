using Engine;

namespace plexon.sdk;

/// <summary>Reads files of the SDK's folders.</summary>
public static class FileHandler
{
    /// <summary>The whole file, or null when it cannot be read (the error is logged).</summary>
    public static byte[]? readBytes(string path)
    {
        Log.Info("mysdk: readBytes path=" + path);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("mysdk: readBytes err=" + e.Message);
            return null;
        }
    }
}
