/*
 * Turns a PNG file into raw pixels and judges from colour statistics whether it shows anything.
 * Run hands the file's bytes to Decode, which gathers the compressed chunks, inflates them and
 * undoes the row filters with the help of Paeth. Run then makes one pass over the pixels and sets
 * the exit code: 0 for a picture with content, 1 for a blank or unreadable one, 2 when no file is
 * named.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Bench;

/// <summary>Reads an 8-bit RGB/RGBA PNG and fails when the picture is blank (almost one colour).</summary>
public static class PngCheck
{
    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("check-png FILE"); return 2; }
        try
        {
            var (w, h, px, ch) = Decode(File.ReadAllBytes(args[0]));
            var counts = new Dictionary<int, int>();
            long sum = 0, sumSq = 0;
            for (int i = 0; i < w * h; i++)
            {
                int r = px[i * ch], g = px[i * ch + 1], b = px[i * ch + 2];
                // Five bits a channel are kept, so near-equal shades share a bucket: 248 to 255
                // all become 31, and noise can't pass for many colours.
                int key = (r >> 3) << 10 | (g >> 3) << 5 | (b >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                int l = (r * 3 + g * 6 + b) / 10;
                sum += l; sumSq += (long)l * l;
            }
            // Rounding can push the variance of a flat picture just below zero; without the clamp
            // the root would be NaN, and NaN < 3 is false.
            double mean = (double)sum / (w * h), sd = Math.Sqrt(Math.Max(0, (double)sumSq / (w * h) - mean * mean));
            int top = counts.Values.Max();
            double topShare = (double)top / (w * h);
            Console.WriteLine($"{args[0]}: {w}x{h}, {counts.Count} colours, most common {topShare:P0}, luminance mean {mean:0} sd {sd:0}");
            if (counts.Count < 8 || topShare > 0.97 || sd < 3) { Console.Error.WriteLine("the picture is blank"); return 1; }
            return 0;
        }
        catch (Exception e) { Console.Error.WriteLine($"cannot read {args[0]}: {e.Message}"); return 1; }
    }

    public static (int w, int h, byte[] px, int ch) Decode(byte[] file)
    {
        // The 8-byte signature is skipped; each chunk is then length, type, data and checksum,
        // hence the step of 12 + len.
        int pos = 8, w = 0, h = 0, ch = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data); h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8) throw new NotSupportedException("only 8-bit PNGs");
                ch = data[9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException("only RGB/RGBA PNGs") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // The IDAT chunks form one zlib stream split at arbitrary points, so they are inflated
        // only once joined.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = w * ch;
        var outp = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            // Each row is stored as a filter byte plus stride bytes.
            int f = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // Neighbours come from the rows already rebuilt, and count as 0 outside the
                // picture.
                int a = x >= ch ? outp[y * stride + x - ch] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + x] : 0;
                int c = x >= ch && y > 0 ? outp[(y - 1) * stride + x - ch] : 0;
                int v = src[y * (stride + 1) + 1 + x];
                int p = f switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                outp[y * stride + x] = (byte)p;
            }
        }
        return (w, h, outp, ch);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 10 the
        // estimate is 20, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
