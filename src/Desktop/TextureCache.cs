using Engine;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Desktop;

/// <summary>GPU copies of the game's textures, keyed by the texture object. A texture is uploaded the first
/// time it is drawn and refreshed when its version or size changes; the copy is freed once the texture is
/// destroyed, and also after a few seconds without being drawn (it is uploaded again if it comes back).</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RTexture Gpu;
        public int Version;
        public int Width, Height;
        public long LastUsed;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
    }

    private readonly Dictionary<Engine.Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private long _frame;
    /// <summary>Frames a copy is kept without being drawn.</summary>
    public int KeepFrames = 600;

    public int Count => _entries.Count;

    /// <summary>The GPU copy of <paramref name="t"/>, uploading or refreshing it as needed; null for a destroyed texture.</summary>
    public RTexture? Get(Engine.Texture? t)
    {
        if (t == null) return null;
        if (t.Destroyed) { Free(t); return null; }
        if (_entries.TryGetValue(t, out var e))
        {
            if (e.Width == t.Width && e.Height == t.Height)
            {
                if (e.Version != t.Version)
                {
                    fixed (byte* p = t.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                    e.Version = t.Version;
                }
                ApplySampling(e, t);
                e.LastUsed = _frame;
                return e.Gpu;
            }
            Raylib.UnloadTexture(e.Gpu);
            _entries.Remove(t);
        }
        var gpu = Upload(t);
        if (gpu.Id == 0) return null;
        var entry = new Entry { Gpu = gpu, Version = t.Version, Width = t.Width, Height = t.Height, LastUsed = _frame, Filter = (FilterMode)(-1) };
        ApplySampling(entry, t);
        _entries[t] = entry;
        return gpu;
    }

    private static RTexture Upload(Engine.Texture t)
    {
        fixed (byte* p = t.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    private static void ApplySampling(Entry e, Engine.Texture t)
    {
        if (e.Filter == t.FilterMode && e.Wrap == t.WrapMode) return;
        Raylib.SetTextureFilter(e.Gpu, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Gpu, t.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        e.Filter = t.FilterMode;
        e.Wrap = t.WrapMode;
    }

    public void Free(Engine.Texture t)
    {
        if (!_entries.Remove(t, out var e)) return;
        Raylib.UnloadTexture(e.Gpu);
    }

    /// <summary>Called once a frame: frees the copies of destroyed textures and of those not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0 || _entries.Count == 0) return;
        List<Engine.Texture>? drop = null;
        foreach (var (t, e) in _entries)
            if (t.Destroyed || _frame - e.LastUsed > KeepFrames) (drop ??= new()).Add(t);
        if (drop != null) foreach (var t in drop) Free(t);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
