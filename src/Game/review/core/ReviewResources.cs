using Engine;

namespace FR;

/// <summary>Text resources of the road game, read by name ("level" is the arena line-ups). They ship inside the
/// game's assembly under "Resources/" with the extension ".json"; a reader set by a test or a tool replaces the
/// shipped ones for the current world. A resource that cannot be read is null, never an exception.</summary>
public static class ReviewResources
{
    private static Func<string, string?>? _reader;

    static ReviewResources() { World.RegisterReset(() => _reader = null); }

    /// <summary>Replaces where resources come from (null: the shipped ones) until the next world.</summary>
    public static Func<string, string?>? Reader { get => _reader; set => _reader = value; }

    /// <summary>The text of the resource <paramref name="name"/>, or null when it does not exist or cannot be read
    /// (the reason is logged).</summary>
    public static string? LoadText(string name)
    {
        try
        {
            if (_reader != null) return _reader(name);
            return Shipped(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Warn($"resource \"{name}\" could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The shipped copy of a resource, or null.</summary>
    public static string? Shipped(string name)
    {
        var asm = typeof(ReviewResources).Assembly;
        using var s = asm.GetManifestResourceStream("Resources/" + name + ".json");
        if (s == null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Names of the shipped resources.</summary>
    public static IEnumerable<string> ShippedNames()
    {
        foreach (var n in typeof(ReviewResources).Assembly.GetManifestResourceNames())
            if (n.StartsWith("Resources/", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
                yield return n["Resources/".Length..^".json".Length];
    }
}
