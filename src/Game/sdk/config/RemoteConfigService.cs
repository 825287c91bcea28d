using System.Text.Json;
using Engine;

namespace plexon.sdk;

/// <summary>The remote-configuration back end of the desktop: reads one JSON object of key -> value
/// from a file or an http/https URL, off the main thread. The text comes back to the caller, which
/// decodes it on the main thread with <see cref="Decode"/>.</summary>
public static class RemoteConfigService
{
    public readonly record struct FetchResult(bool Ok, string Text, string Error);

    /// <summary>Fetches the text of <paramref name="source"/> in the background. The task never faults:
    /// no source, an unreachable one, an error status or an oversized answer give Ok = false.</summary>
    public static Task<FetchResult> FetchAsync(string? source, float timeoutSeconds)
    {
        source = source?.Trim();
        if (string.IsNullOrEmpty(source)) return Task.FromResult(new FetchResult(false, "", "no remote configuration source"));
        if (source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return FetchUrl(source, timeoutSeconds);
        if (source.Contains("://", StringComparison.Ordinal))
            return Task.FromResult(new FetchResult(false, "", "unsupported remote configuration source"));
        return Task.Run(() => ReadFile(source));
    }

    private static async Task<FetchResult> FetchUrl(string url, float timeoutSeconds)
    {
        var req = WebRequest.Get(url);
        req.TimeoutSeconds = timeoutSeconds;
        req.MaxResponseBytes = RemoteValue.MaxDocumentLength * 4;
        await req.Start().ConfigureAwait(false);
        return req.Ok ? new FetchResult(true, req.Text, "") : new FetchResult(false, "", req.Error);
    }

    private static FetchResult ReadFile(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var info = new FileInfo(full);
            if (!info.Exists) return new FetchResult(false, "", "no such file");
            if (info.Length > RemoteValue.MaxDocumentLength * 4L) return new FetchResult(false, "", "file too large");
            return new FetchResult(true, File.ReadAllText(full), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            return new FetchResult(false, "", e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Decodes a fetched document into key -> string values: strings as they are, numbers and
    /// booleans as their JSON text, objects and arrays as their JSON text. Null when the document is not
    /// a JSON object (a failed fetch); members that cannot be read are logged and left out.</summary>
    public static Dictionary<string, string>? Decode(string text)
    {
        using var doc = RemoteValue.ParseObject(text, "remote configuration");
        if (doc == null) return null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var m in doc.RootElement.EnumerateObject())
        {
            string name;
            try { name = m.Name; }
            catch (InvalidOperationException) { Log.Warn("mysdk: remote configuration: a member with an unreadable name skipped"); continue; }
            string? v = m.Value.ValueKind switch
            {
                JsonValueKind.String => RemoteValue.SafeString(m.Value),
                JsonValueKind.Null or JsonValueKind.Undefined => null,
                _ => m.Value.GetRawText(),
            };
            if (v == null)
            {
                Log.Warn($"mysdk: remote configuration: \"{RemoteValue.Short(name)}\" skipped: {RemoteValue.Describe(m.Value)}");
                continue;
            }
            values[name] = v;
        }
        return values;
    }
}
