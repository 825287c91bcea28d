using System.Buffers.Binary;
using System.IO.Compression;
using Engine;
using StbImageSharp;

namespace plexon.sdk;

/// <summary>Reads PNG and JPEG pictures into textures and writes textures as PNG. A body is taken as a picture
/// only when it starts with a PNG or JPEG signature, is complete (every PNG chunk whole and checked, the JPEG
/// end marker present), has a size within <see cref="Texture.MaxSize"/> and decodes; anything else is
/// refused with a reason. Safe to call from any thread.</summary>
public static class ImageCodec
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    /// <summary>Most pixels a picture may have (a 4096 × 4096 picture is 64 MB of pixels already).</summary>
    public const long MaxPixels = 16L * 1024 * 1024;

    public static bool IsPng(ReadOnlySpan<byte> d) => d.Length >= 8 && d[..8].SequenceEqual(PngSignature);
    public static bool IsJpeg(ReadOnlySpan<byte> d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;

    /// <summary>Null when <paramref name="data"/> is a whole PNG or JPEG picture of an acceptable size,
    /// otherwise why it is not.</summary>
    public static string? Check(byte[]? data)
    {
        if (data == null || data.Length == 0) return "empty body";
        string? whole = IsPng(data) ? CheckPngChunks(data) : IsJpeg(data) ? CheckJpegEnd(data) : "not a PNG or JPEG picture";
        if (whole != null) return whole;
        ImageInfo? info;
        try
        {
            using var ms = new MemoryStream(data, false);
            info = ImageInfo.FromStream(ms);
        }
        catch (Exception e) { return "unreadable header: " + e.Message; }
        if (info == null) return "unreadable header";
        var i = info.Value;
        if (i.Width < 1 || i.Height < 1 || i.Width > Texture.MaxSize || i.Height > Texture.MaxSize || (long)i.Width * i.Height > MaxPixels)
            return $"picture size {i.Width}x{i.Height} not allowed";
        return null;
    }

    /// <summary>Walks the chunks: each must fit the data and match its checksum, IHDR first and IEND last.</summary>
    private static string? CheckPngChunks(byte[] d)
    {
        int p = 8;
        bool first = true;
        while (true)
        {
            if (p + 12 > d.Length) return "PNG cut off";
            uint len = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(p));
            if (len > int.MaxValue || p + 12L + len > d.Length) return "PNG cut off";
            var type = d.AsSpan(p + 4, 4);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(p + 8 + (int)len));
            if (Crc32.Compute(d.AsSpan(p + 4, 4 + (int)len)) != crc) return "PNG chunk damaged";
            if (first && !type.SequenceEqual("IHDR"u8)) return "PNG without header";
            first = false;
            p += 12 + (int)len;
            if (type.SequenceEqual("IEND"u8)) return null;
        }
    }

    /// <summary>A JPEG ends with the end-of-image marker (a few padding bytes after it are tolerated).</summary>
    private static string? CheckJpegEnd(byte[] d)
    {
        int from = Math.Max(2, d.Length - 64);
        for (int i = d.Length - 2; i >= from; i--)
            if (d[i] == 0xFF && d[i + 1] == 0xD9) return null;
        return "JPEG cut off";
    }

    /// <summary>Decodes a checked picture into a texture; null (with the reason) when it is not one.</summary>
    public static Texture? Decode(byte[]? data, out string error)
    {
        error = Check(data) ?? "";
        if (error.Length > 0) return null;
        try
        {
            var img = ImageResult.FromMemory(data!, ColorComponents.RedGreenBlueAlpha);
            if (img?.Data == null || img.Data.Length != img.Width * img.Height * 4) { error = "picture did not decode"; return null; }
            return new Texture(img.Width, img.Height, img.Data);
        }
        catch (Exception e)
        {
            error = "picture did not decode: " + e.Message;
            return null;
        }
    }

    /// <summary>The texture as an 8-bit RGBA PNG.</summary>
    public static byte[] EncodePng(Texture t)
    {
        int w = t.Width, h = t.Height;
        var px = t.Pixels;
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[w * 4 + 1];
            for (int y = 0; y < h; y++)
            {
                row[0] = 0; // no filter
                Buffer.BlockCopy(px, y * w * 4, row, 1, w * 4);
                z.Write(row, 0, row.Length);
            }
        }
        using var png = new MemoryStream();
        png.Write(PngSignature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        WriteChunk(png, "IHDR"u8, ihdr);
        WriteChunk(png, "IDAT"u8, raw.ToArray());
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        type.CopyTo(head[4..]);
        s.Write(head);
        s.Write(data);
        var both = new byte[4 + data.Length];
        type.CopyTo(both);
        data.CopyTo(both.AsSpan(4));
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(both));
        s.Write(crc);
    }

    /// <summary>The CRC-32 of PNG chunks (polynomial 0xEDB88320).</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = Build();

        private static uint[] Build()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        public static uint Compute(ReadOnlySpan<byte> data)
        {
            uint c = 0xFFFFFFFFu;
            foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
            return c ^ 0xFFFFFFFFu;
        }
    }
}
