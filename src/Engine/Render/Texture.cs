using System.Numerics;

namespace Engine;

public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>A picture held in memory: <see cref="Width"/> × <see cref="Height"/> pixels of four bytes each
/// (red, green, blue, alpha), the top row first. Materials and UI images refer to it; a renderer uploads its
/// own copy the first time it draws it, again after <see cref="Apply"/>, and frees that copy once the
/// texture is destroyed. Built on any thread; drawn from the main thread.</summary>
public sealed class Texture
{
    /// <summary>Largest side a texture may have (renderers can hold it and it stays within memory bounds).</summary>
    public const int MaxSize = 4096;

    public string Name = "";
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>RGBA bytes, row by row from the top: 4 × Width × Height.</summary>
    public byte[] Pixels { get; private set; }
    public FilterMode FilterMode = FilterMode.Bilinear;
    public TextureWrapMode WrapMode = TextureWrapMode.Repeat;
    /// <summary>Bumped by <see cref="Apply"/> and <see cref="Replace"/> so renderers refresh their copy.</summary>
    public int Version { get; private set; }
    public bool Destroyed { get; private set; }

    public Texture(int width, int height)
    {
        CheckSize(width, height);
        Width = width; Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>A texture over <paramref name="rgba"/> (taken, not copied; 4 × width × height bytes).</summary>
    public Texture(int width, int height, byte[] rgba)
    {
        CheckSize(width, height);
        if (rgba == null || rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width; Height = height;
        Pixels = rgba;
    }

    private static void CheckSize(int w, int h)
    {
        if (w < 1 || h < 1 || w > MaxSize || h > MaxSize) throw new ArgumentOutOfRangeException(nameof(w), $"texture size {w}x{h} outside 1..{MaxSize}");
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Fills the rectangle (x, y from the top-left corner), clipped to the texture.</summary>
    public void Fill(int x, int y, int w, int h, Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        for (int yy = y0; yy < y1; yy++)
            for (int xx = x0; xx < x1; xx++)
            {
                int i = (yy * Width + xx) * 4;
                Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
            }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Tells renderers that the pixels or the sampling settings changed.</summary>
    public void Apply() => Version++;

    /// <summary>Takes new content of another size (a picture read into an existing texture).</summary>
    public void Replace(int width, int height, byte[] rgba)
    {
        CheckSize(width, height);
        if (rgba == null || rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width; Height = height; Pixels = rgba;
        Version++;
    }

    /// <summary>Renderers free their copy and draw nothing for it from now on.</summary>
    public void Destroy() => Destroyed = true;

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}

/// <summary>A rectangle of pixels inside a texture; origin at the texture's bottom-left corner.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>A part of a texture drawn by UI images: a rectangle of it and a pivot (0..1 of the rectangle).</summary>
public sealed class Sprite
{
    public Texture Texture { get; }
    public PixelRect Rect { get; }
    public Vector2 Pivot { get; }

    public Sprite(Texture texture, PixelRect rect, Vector2 pivot)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect; Pivot = pivot;
    }

    public static Sprite Create(Texture texture, PixelRect rect, Vector2 pivot) => new(texture, rect, pivot);
}
