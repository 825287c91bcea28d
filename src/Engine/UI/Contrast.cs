namespace Engine;

/// <summary>Colour contrast as the web accessibility guidelines measure it: relative luminance of the
/// sRGB colour and the ratio (L1 + 0.05) / (L2 + 0.05), from 1 (none) to 21 (black on white). Body
/// text wants at least 4.5.</summary>
public static class Contrast
{
    /// <summary>The ratio ordinary text needs against its background.</summary>
    public const double TextMinimum = 4.5;

    private static double Channel(float c)
    {
        double v = Math.Clamp(c, 0f, 1f);
        return v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    /// <summary>Relative luminance of the colour's RGB (alpha is ignored).</summary>
    public static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The opaque colour seen when <paramref name="top"/> (with its alpha) lies over <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under)
    {
        float a = Math.Clamp(top.A, 0f, 1f);
        return new Color(top.R * a + under.R * (1 - a), top.G * a + under.G * (1 - a), top.B * a + under.B * (1 - a));
    }

    /// <summary><paramref name="text"/> when it already reads at <paramref name="minimum"/> against
    /// <paramref name="background"/>; otherwise the nearest shade toward white or black that does (keeping
    /// its hue as far as it can). The alpha is kept.</summary>
    public static Color Readable(Color text, Color background, double minimum = TextMinimum)
    {
        if (Ratio(text, background) >= minimum) return text;
        // the side with more room: lighter text on dark backgrounds, darker on light ones
        var toward = Ratio(Color.White, background) >= Ratio(Color.Black, background) ? Color.White : Color.Black;
        for (int i = 1; i <= 40; i++)
        {
            var c = Color.Lerp(text, toward, i / 40f);
            if (Ratio(c, background) >= minimum) return c.WithAlpha(text.A);
        }
        return toward.WithAlpha(text.A);
    }
}
