using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace plexon.sdk;

/// <summary>Reading remote values defensively: a value of the wrong shape is reported and skipped, so
/// one bad member never keeps the well-formed rest of a document from applying.</summary>
public static class RemoteValue
{
    /// <summary>Deepest nesting accepted in a remote JSON document.</summary>
    public const int MaxDepth = 64;
    /// <summary>Longest remote JSON document accepted (characters).</summary>
    public const int MaxDocumentLength = 1 << 20;
    /// <summary>Longest text accepted for one setting (order strings, floor steps, notice texts).</summary>
    public const int MaxTextLength = 4096;

    private static readonly JsonDocumentOptions DocOptions = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>Parses <paramref name="text"/> as a JSON object; null (and a log line naming
    /// <paramref name="what"/>) when it is too long, not JSON, or not an object.</summary>
    public static JsonDocument? ParseObject(string? text, string what)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (text.Length > MaxDocumentLength)
        {
            Log.Warn($"mysdk: {what} skipped: {text.Length} characters is too long");
            return null;
        }
        // a text handed over directly may hold lone surrogates, which the UTF-8 transcoding refuses; the file
        // and HTTP sources already read such bytes as U+FFFD, so do the same here
        text = ReplaceLoneSurrogates(text);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, DocOptions); }
        catch (JsonException e)
        {
            Log.Warn($"mysdk: {what} skipped: not JSON ({Short(e.Message)})");
            return null;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            Log.Warn($"mysdk: {what} skipped: a JSON {doc.RootElement.ValueKind} where an object belongs");
            doc.Dispose();
            return null;
        }
        return doc;
    }

    /// <summary>The general to-int conversion of remote settings: a JSON integer, a JSON number
    /// (rounded to the nearest integer, halves to even), a numeric string or a boolean.</summary>
    public static bool TryInt(JsonElement e, out int value)
    {
        value = 0;
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                if (e.TryGetInt32(out value)) return true;
                if (e.TryGetDouble(out var d) && !double.IsNaN(d) && d >= int.MinValue - 0.5 && d < int.MaxValue + 0.5)
                {
                    value = (int)Math.Round(d, MidpointRounding.ToEven);
                    return true;
                }
                return false;
            case JsonValueKind.String:
                return TryInt(SafeString(e), out value);
            case JsonValueKind.True: value = 1; return true;
            case JsonValueKind.False: value = 0; return true;
            default: return false;
        }
    }

    /// <summary>Strict decimal integer text (surrounding white space allowed).</summary>
    public static bool TryInt(string? s, out int value)
    {
        value = 0;
        if (s == null || s.Length > 64) return false;
        return int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A text setting: a JSON string (or the literal text of a number) of at most
    /// <see cref="MaxTextLength"/> characters.</summary>
    public static bool TryText(JsonElement e, out string value)
    {
        value = "";
        string? s = e.ValueKind switch
        {
            JsonValueKind.String => SafeString(e),
            JsonValueKind.Number => e.GetRawText(),
            _ => null,
        };
        if (s == null || s.Length > MaxTextLength) return false;
        value = s;
        return true;
    }

    /// <summary>Reads member <paramref name="name"/> of <paramref name="obj"/> as an int; a member of the
    /// wrong shape is logged and reported as absent.</summary>
    public static bool Int(JsonElement obj, string name, string where, out int value)
    {
        value = 0;
        if (!obj.TryGetProperty(name, out var e)) return false;
        if (TryInt(e, out value)) return true;
        Log.Warn($"mysdk: {where}: \"{name}\" skipped: {Describe(e)} is not an integer");
        return false;
    }

    /// <summary>Reads member <paramref name="name"/> as text; a member of the wrong shape is logged and reported as absent.</summary>
    public static bool Text(JsonElement obj, string name, string where, out string value)
    {
        value = "";
        if (!obj.TryGetProperty(name, out var e)) return false;
        if (TryText(e, out value)) return true;
        Log.Warn($"mysdk: {where}: \"{name}\" skipped: {Describe(e)} is not a usable text");
        return false;
    }

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"a text of {SafeString(e)?.Length ?? -1} characters",
        JsonValueKind.Number => "the number " + Short(e.GetRawText()),
        _ => "a JSON " + e.ValueKind,
    };

    /// <summary>The string of a JSON string element; null when it holds text that is not valid UTF-16
    /// (an unpaired surrogate escape).</summary>
    public static string? SafeString(JsonElement e)
    {
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The text with every unpaired surrogate replaced by U+FFFD (the same text when there is none).</summary>
    public static string ReplaceLoneSurrogates(string text)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool lone = char.IsHighSurrogate(c) ? i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]) : char.IsLowSurrogate(c);
            if (char.IsHighSurrogate(c) && !lone)
            {
                sb?.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            if (lone && sb == null) sb = new StringBuilder(text.Length).Append(text, 0, i);
            sb?.Append(lone ? '\uFFFD' : c);
        }
        return sb?.ToString() ?? text;
    }

    public static string Short(string s) => s.Length <= 80 ? s : s[..80] + "...";
}
