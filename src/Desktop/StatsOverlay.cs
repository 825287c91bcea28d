using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>The --stats overlay: frame time, draw calls and triangles of the 3D pass, top left of the window.
/// The frame time is smoothed over about half a second so it can be read.</summary>
public static class StatsOverlay
{
    private static double _smoothed = -1;

    public static void Draw(Renderer r, double frameMs)
    {
        _smoothed = _smoothed < 0 ? frameMs : _smoothed + (frameMs - _smoothed) * 0.03;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{_smoothed:0.00} ms ({1000.0 / Math.Max(_smoothed, 1e-3):0} fps)  {r.DrawCalls} draw calls  {r.Triangles:N0} triangles");
        var f = r.Fonts.Normal;
        const float size = 16f;
        var m = Raylib.MeasureTextEx(f, text, size, 1);
        Raylib.DrawRectangle(4, 4, (int)m.X + 12, (int)m.Y + 8, new Color(0, 0, 0, 160));
        Raylib.DrawTextEx(f, text, new Vector2(10, 8), size, 1, Color.White);
    }
}
