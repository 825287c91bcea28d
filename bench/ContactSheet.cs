/*
 * Decodes each input picture, has Shrink reduce it to RGB, sizes a uniform grid from the largest
 * result and copies the pictures in row by row. The finished RGB sheet is widened to opaque RGBA
 * for the PNG encoder. The exit code is 2 for bad usage, 1 for a picture that can't be read and 0
 * once the sheet is written; no output is written before all inputs have decoded.
 */
using Engine;
using plexon.sdk;

namespace Bench;

/// <summary>Lays screenshots side by side into one picture, so a folder of them (a tour, say) can be looked over a
/// few at a time: each one shrunk by a whole factor, in a row of <c>--across</c>, with a dark gap between.</summary>
public static class ContactSheet
{
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("sheet OUT.png [--across N] [--shrink N] FILE.png...");
            return 2;
        }
        string output = args[0];
        // The factor is kept at 1 or more because Shrink divides by it.
        int across = SeasonBench.Arg(args, "--across", 4), shrink = Math.Max(1, SeasonBench.Arg(args, "--shrink", 2));
        var files = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            // The extra step skips the option's value, so "--shrink 3 a.png" leaves only a.png as
            // a picture.
            if (args[i] is "--across" or "--shrink") { i++; continue; }
            files.Add(args[i]);
        }
        if (files.Count == 0) { Console.Error.WriteLine("sheet: no pictures given"); return 2; }
        var pics = new List<(int w, int h, byte[] px)>();
        foreach (var f in files)
        {
            try
            {
                // A null result is thrown with the decoder's message, so a corrupt picture ends in
                // the same catch as a missing file.
                var t = ImageCodec.Decode(File.ReadAllBytes(f), out var error) ?? throw new InvalidDataException(error);
                pics.Add(Shrink(t.Width, t.Height, t.Pixels, 4, shrink));
            }
            catch (Exception e) { Console.Error.WriteLine($"sheet: cannot read {f}: {e.Message}"); return 1; }
        }
        const int gap = 6;
        int cellW = pics.Max(p => p.w), cellH = pics.Max(p => p.h);
        // Rows round up: 5 pictures at 4 across give (5 + 3) / 4 = 2.
        int cols = Math.Min(Math.Max(1, across), pics.Count), rows = (pics.Count + cols - 1) / cols;
        // One gap more than there are cells leaves a border on both outer sides.
        int width = cols * cellW + (cols + 1) * gap, height = rows * cellH + (rows + 1) * gap;
        var sheet = new byte[width * height * 3];
        for (int i = 0; i < sheet.Length; i += 3) { sheet[i] = 24; sheet[i + 1] = 24; sheet[i + 2] = 28; }
        for (int k = 0; k < pics.Count; k++)
        {
            var (w, h, px) = pics[k];
            int ox = gap + (k % cols) * (cellW + gap), oy = gap + (k / cols) * (cellH + gap);
            // A picture smaller than its cell sits at the top left, with the background showing
            // around it.
            for (int y = 0; y < h; y++)
                Buffer.BlockCopy(px, y * w * 3, sheet, ((oy + y) * width + ox) * 3, w * 3);
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < sheet.Length; i += 3, j += 4) { rgba[j] = sheet[i]; rgba[j + 1] = sheet[i + 1]; rgba[j + 2] = sheet[i + 2]; rgba[j + 3] = 255; }
        File.WriteAllBytes(output, ImageCodec.EncodePng(new Texture(width, height, rgba)));
        Console.WriteLine($"{output}: {pics.Count} pictures, {width}x{height}");
        return 0;
    }

    /// <summary>Each block of <paramref name="f"/> by <paramref name="f"/> pixels averaged into one, as RGB.</summary>
    private static (int w, int h, byte[] px) Shrink(int w, int h, byte[] px, int ch, int f)
    {
        // Whole division drops the leftover edge: 101 pixels at a factor of 2 give 50, and the
        // last column is never read.
        int ow = w / f, oh = h / f;
        var o = new byte[ow * oh * 3];
        for (int y = 0; y < oh; y++)
            for (int x = 0; x < ow; x++)
                for (int c = 0; c < 3; c++)
                {
                    int sum = 0;
                    // ch is the byte stride of a source pixel; c stops at 2, so a fourth channel
                    // is stepped over and doesn't affect the average.
                    for (int dy = 0; dy < f; dy++)
                        for (int dx = 0; dx < f; dx++)
                            sum += px[((y * f + dy) * w + x * f + dx) * ch + c];
                    o[(y * ow + x) * 3 + c] = (byte)(sum / (f * f));
                }
        return (ow, oh, o);
    }
}
