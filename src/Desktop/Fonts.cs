/*
 * Picks a regular and a bold typeface when constructed, taking the first candidate path that
 * yields a usable font and falling back to raylib's built-in one. The constructor passes one
 * shared codepoint list to Load, which builds a mipmapped atlas and has FreeGlyphImages drop the
 * per-glyph bitmaps. The own flags record which fonts came from a file, and Dispose relies on
 * them. Loading creates textures, so a raylib window must be open first.
 */
using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>The UI font: a system TrueType font when one is found (DejaVu, Liberation, Noto), raylib's own otherwise.</summary>
public sealed unsafe class Fonts : IDisposable
{
    private static readonly string[] Regular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf", "C:/Windows/Fonts/arial.ttf",
    };
    private static readonly string[] BoldFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "C:/Windows/Fonts/arialbd.ttf",
    };

    public Font Normal { get; }
    public Font Bold { get; }
    public bool IsSystemFont { get; }
    private readonly bool _ownNormal, _ownBold;
    public const int BaseSize = 72;

    /// <summary>Bytes of glyph bitmaps freed after the atlas was made, and bytes of the atlas textures.</summary>
    public static long GlyphBytesFreed { get; private set; }
    public static long AtlasBytes { get; private set; }

    public Fonts()
    {
        var cps = Codepoints();
        (Normal, _ownNormal) = Load(Regular, cps);
        (Bold, _ownBold) = Load(BoldFiles, cps);
        // When just one face loads, it stands in for the other too. The own flags stay as they
        // were, so Dispose unloads the shared font once and leaves raylib's default font alone.
        if (!_ownBold && _ownNormal) Bold = Normal;
        IsSystemFont = _ownNormal || _ownBold;
        if (!_ownNormal && _ownBold) Normal = Bold;
    }

    // bullets, arrows, stars, ticks and crosses, hearts, notes and dashes the screens use
    private static readonly int[] ExtraGlyphs = { 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2606, 0x25B6, 0x25BC, 0x2713, 0x2717, 0x00B7, 0x2665, 0x266A, 0x2014, 0x2013, 0x2764 };

    private static int[] Codepoints()
    {
        var l = new List<int>();
        for (int c = 32; c < 127; c++) l.Add(c);
        // Covers the accented Latin letters, 224 codepoints from 0xA0 to 0x17F, on top of 95
        // printable ASCII ones. A character outside this list has no glyph in the atlas.
        for (int c = 0xA0; c < 0x180; c++) l.Add(c);
        l.AddRange(ExtraGlyphs);
        return l.ToArray();
    }

    private static (Font, bool) Load(string[] candidates, int[] cps)
    {
        foreach (var p in candidates)
        {
            if (!File.Exists(p)) continue;
            var f = Raylib.LoadFontEx(p, BaseSize, cps, cps.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                // Two bytes per pixel (gray and alpha), with a third added for the mipmap chain: a
                // 1024 x 1024 atlas counts as 2,796,202 bytes.
                AtlasBytes += f.Texture.Width * f.Texture.Height * 2L * 4 / 3;
                FreeGlyphImages(f);
                return (f, true);
            }
        }
        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>Text is drawn from the atlas; the loader's bitmap of every glyph is never read again.</summary>
    private static void FreeGlyphImages(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            // Taken by ref so that clearing it below reaches the font's own glyph array;
            // UnloadFont later finds a null pointer there instead of freeing the bitmap twice.
            ref var img = ref f.Glyphs[i].Image;
            if (img.Data == null) continue;
            GlyphBytesFreed += (long)img.Width * img.Height;
            Raylib.UnloadImage(img);
            img = default;
        }
    }

    public Vector2 Measure(string text, float size, bool bold) =>
        Raylib.MeasureTextEx(bold ? Bold : Normal, text, size, size * 0.02f);

    public void Dispose()
    {
        if (_ownNormal) Raylib.UnloadFont(Normal);
        if (_ownBold) Raylib.UnloadFont(Bold);
    }
}
