/*
 * Paints the user interface that UiSystem lays out, as raylib 2D calls in window pixels.
 * UiRenderer.Draw walks the layout in the order it is given, so a later item covers an earlier
 * one, and turns the rectangle of each item into window pixels before handing it to DrawImage or
 * DrawText. DrawImage prefers a picture, which DrawPicture fetches from the shared TextureCache,
 * then a named sprite drawn by Sprites, and only then a filled shape. Sizes given in reference
 * pixels are multiplied by the canvas scale k along the way, and colours are faded by the alpha of
 * the item.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using EColor = Engine.Color;
using EImage = Engine.Image;

namespace Desktop;

/// <summary>Draws the UI draw list of the world's canvases, scaled from reference pixels to the window.</summary>
public sealed class UiRenderer
{
    private readonly Fonts _fonts;
    private readonly TextureCache _textures;
    public UiRenderer(Fonts f, TextureCache textures) { _fonts = f; _textures = textures; }

    public void Draw(World world)
    {
        // A world without a UiSystem has nothing to draw, which is no error.
        var ui = world.FindSystem<UiSystem>();
        if (ui == null) return;
        foreach (var it in ui.Layout())
        {
            float k = it.Canvas.ScaleFactor;
            // Layout rectangles have Y running up, so their top edge is Y + H. That corner goes
            // through ToScreen because raylib rectangles start at the top left and grow downwards.
            var tl = it.Canvas.ToScreen(new Vector2(it.Rect.X, it.Rect.Y + it.Rect.H));
            var r = new Rectangle(tl.X, tl.Y, it.Rect.W * k, it.Rect.H * k);
            // Half a pixel or less cannot be seen, and stopping here also keeps zero and negative
            // sizes away from the divisions further down.
            if (r.Width <= 0.5f || r.Height <= 0.5f) continue;
            switch (it.Graphic)
            {
                case EImage img: DrawImage(img, r, it.Alpha, it.RotationDeg, k); break;
                case Text t: DrawText(t, r, it.Alpha, k); break;
            }
        }
    }

    /// <summary>
    /// Only the alpha is multiplied: a colour with alpha 0.5 on an item with alpha 0.5 is drawn at
    /// 0.25.
    /// </summary>
    private static Raylib_cs.Color C(EColor c, float alpha) => Renderer.ToRl(new EColor(c.R, c.G, c.B, c.A * alpha));

    private void DrawImage(EImage img, Rectangle r, float alpha, float rot, float k)
    {
        var col = C(img.Color, alpha);
        // A fully transparent fill ends the image here, so its outline is not drawn either, even
        // if that has a visible colour of its own.
        if (col.A == 0) return;
        if (img.Picture != null) { DrawPicture(img, r, col, rot); return; }
        if (img.Sprite != null) { Sprites.Draw(img.Sprite, r, col, rot); return; }

        // fill
        float f = Math.Clamp(img.FillAmount, 0f, 1f);
        // A radial fill is always a pie slice in the largest circle that fits, and it returns
        // before Shape is looked at. It starts at -90 degrees, the top, and raylib angles grow
        // clockwise on screen: a fill of 0.25 with origin 0 runs from -90 to 0, top to right,
        // while another origin runs the other way to -180.
        if (img.FillMethod == FillMethod.Radial360)
        {
            var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float rad = MathF.Min(r.Width, r.Height) / 2;
            if (f > 0) Raylib.DrawCircleSector(c, rad, -90f, -90f + 360f * f * (img.FillOrigin == 0 ? 1 : -1), 48, col);
            return;
        }
        // Horizontal and vertical fills shrink r itself, so the shape, corners, gloss and outline
        // below follow the filled part. With a width of 200 and a fill of 0.25, origin 0 keeps the
        // left 50 pixels and another origin starts at X + 150.
        if (img.FillMethod == FillMethod.Horizontal)
        {
            if (f <= 0) return;
            float w = r.Width * f;
            r = img.FillOrigin == 0 ? new Rectangle(r.X, r.Y, w, r.Height) : new Rectangle(r.X + r.Width - w, r.Y, w, r.Height);
        }
        else if (img.FillMethod == FillMethod.Vertical)
        {
            if (f <= 0) return;
            float h = r.Height * f;
            // Screen Y runs down, so origin 0, which fills from the bottom, has to move the top
            // edge down by the empty part.
            r = img.FillOrigin == 0 ? new Rectangle(r.X, r.Y + r.Height - h, r.Width, h) : new Rectangle(r.X, r.Y, r.Width, h);
        }

        switch (img.Shape)
        {
            case ImageShape.Circle:
                // DrawEllipse takes its centre as whole pixels, hence the casts; the radii keep
                // their fractions.
                Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, col);
                break;
            case ImageShape.Rounded:
            {
                // raylib wants roundness as a share of half the shorter side, not a radius. A
                // corner radius of 20 at k = 0.5 on a shorter side of 40 gives 20 * 0.5 * 2 / 40 =
                // 0.5, which raylib turns back into 10 pixels. The clamp stops at fully round
                // ends.
                float rr = Math.Clamp(img.CornerRadius * k * 2f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
                Raylib.DrawRectangleRounded(r, rr, 10, col);
                if (img.Gloss)
                {
                    // The highlight covers the upper 45 percent, inset by 3 pixels, and its
                    // strength follows the alpha of the fill so that it fades with the image.
                    var top = new Rectangle(r.X + 3, r.Y + 3, r.Width - 6, r.Height * 0.45f);
                    Raylib.DrawRectangleRounded(top, rr, 10, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(col.A * 0.16f)));
                    Raylib.DrawRectangleRoundedLinesEx(r, rr, 10, MathF.Max(1.5f, 3 * k), new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(col.A * 0.35f)));
                }
                // Drawn last so that it lies over the gloss. Its width is 4 reference pixels but
                // at least 1 window pixel, so it does not vanish in a small window.
                if (img.Outline is { } o) Raylib.DrawRectangleRoundedLinesEx(r, rr, 10, MathF.Max(1f, 4 * k), C(o, alpha));
                break;
            }
            case ImageShape.Frame:
                Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, 6 * k), col);
                break;
            default:
                // DrawRectanglePro places the pivot at the X and Y it is given, so passing the
                // centre with half the size as origin turns the box about its middle. The angle is
                // negated because positive raylib angles turn clockwise.
                if (MathF.Abs(rot) > 0.01f)
                    Raylib.DrawRectanglePro(new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2), -rot, col);
                else
                    Raylib.DrawRectangleRec(r, col);
                if (img.Gloss) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height * 0.45f), new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(col.A * 0.14f)));
                if (img.Outline is { } o2) Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, 4 * k), C(o2, alpha));
                break;
        }
    }

    /// <summary>Draws the image's picture into its rectangle (fitted inside it when the image keeps proportions).
    /// A sprite's rectangle counts from the texture's bottom-left corner; texture rows are stored from the top.</summary>
    private void DrawPicture(EImage img, Rectangle r, Raylib_cs.Color col, float rot)
    {
        var sp = img.Picture!;
        var tex = _textures.Get(sp.Texture);
        // The cache gives null for a destroyed texture or a failed upload, and the picture is then
        // left out. The size check also protects the divisions below.
        if (tex == null || sp.Rect.Width <= 0 || sp.Rect.Height <= 0) return;
        if (img.PreserveAspect)
        {
            // The smaller of the two ratios makes the picture fit both ways. A 100 by 50 sprite in
            // a 200 by 200 box gets s = 2, becomes 200 by 100 and sits 50 pixels below the top.
            float s = MathF.Min(r.Width / sp.Rect.Width, r.Height / sp.Rect.Height);
            float w = sp.Rect.Width * s, h = sp.Rect.Height * s;
            r = new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        // Converts the bottom-up sprite rectangle to top-down rows: in a texture 256 high, a
        // sprite at Y 32 with height 64 starts at row 256 - 32 - 64 = 160.
        var src = new Rectangle(sp.Rect.X, sp.Texture.Height - sp.Rect.Y - sp.Rect.Height, sp.Rect.Width, sp.Rect.Height);
        var dst = new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height);
        Raylib.DrawTexturePro(tex.Value, src, dst, new Vector2(r.Width / 2, r.Height / 2), -rot, col);
    }

    private void DrawText(Text t, Rectangle r, float alpha, float k)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var col = C(t.Color, alpha);
        if (col.A == 0) return;
        var font = t.Bold ? _fonts.Bold : _fonts.Normal;
        float size = t.FontSize * k;
        // Lines break only at newlines in the text; a long line is not wrapped to the rectangle.
        var lines = t.text.Replace("\r", "").Split('\n');
        // Letter spacing grows with the font size, so the measured width stays proportional to the
        // size and BestFit can reach its result in one step.
        float spacing(float s) => s * 0.02f;
        Vector2 MeasureAll(float s)
        {
            float w = 0;
            foreach (var l in lines) w = MathF.Max(w, Raylib.MeasureTextEx(font, l, s, spacing(s)).X);
            return new Vector2(w, lines.Length * s * 1.12f);
        }
        var m = MeasureAll(size);
        // BestFit only shrinks; text that already fits keeps its size.
        if (t.BestFit && (m.X > r.Width || m.Y > r.Height) && m.X > 0)
        {
            // Size 40 measuring 400 wide in a 200 by 60 box gives a scale of 0.5 and a size of 40
            // * 0.5 * 0.98 = 19.6, the 2 percent being a small margin. The floor of 6 wins over
            // fitting, so very long text can still overflow. The block is measured again because
            // its height places the first line.
            float scale = MathF.Min(r.Width / m.X, r.Height / MathF.Max(1, m.Y));
            size = MathF.Max(6f, size * scale * 0.98f);
            m = MeasureAll(size);
        }
        float lineH = size * 1.12f;
        // Relies on the numeric order of the alignment enum, three values to a row: 5 gives h = 2
        // and v = 1, right and middle.
        int h = (int)t.Alignment % 3; // 0 left, 1 centre, 2 right
        int v = (int)t.Alignment / 3; // 0 upper, 1 middle, 2 lower
        float y0 = v switch { 0 => r.Y, 1 => r.Y + (r.Height - m.Y) / 2, _ => r.Y + r.Height - m.Y };
        var outline = t.Outline is { } oc ? C(oc, alpha) : (Raylib_cs.Color?)null;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var lm = Raylib.MeasureTextEx(font, line, size, spacing(size));
            float x = h switch { 0 => r.X, 1 => r.X + (r.Width - lm.X) / 2, _ => r.X + r.Width - lm.X };
            // Whole pixel positions keep the glyphs sharp. Half of the extra line height goes
            // above the text, 1.2 pixels at size 20.
            var p = new Vector2(MathF.Round(x), MathF.Round(y0 + i * lineH + (lineH - size) / 2));
            // The outline is one copy of the line shifted right and down, so it must be drawn
            // before the text that covers it. At size 40 the shift is 1.8 by 2.52 pixels.
            if (outline is { } ol && ol.A > 0)
            {
                float o = MathF.Max(1f, size * 0.045f);
                Raylib.DrawTextEx(font, line, p + new Vector2(o, o * 1.4f), size, spacing(size), ol);
            }
            Raylib.DrawTextEx(font, line, p, size, spacing(size), col);
        }
    }
}

/// <summary>Small pictures drawn in code for images that name a sprite.</summary>
public static class Sprites
{
    /// <summary>
    /// Parts are placed around the centre c in units of s, half the shorter side, so the pictures
    /// keep their proportions in an oblong rectangle.
    /// </summary>
    public static void Draw(string name, Rectangle r, Raylib_cs.Color col, float rot)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float s = MathF.Min(r.Width, r.Height) / 2;
        switch (name)
        {
            case "circle": Raylib.DrawCircleV(c, s, col); break;
            case "ring": Raylib.DrawRing(c, s * 0.75f, s, 0, 360, 48, col); break;
            case "coin":
                // The rim and the inner ring have a fixed colour and take only the alpha of the
                // tint; the face takes the whole tint.
                Raylib.DrawCircleV(c, s, new Raylib_cs.Color((byte)200, (byte)140, (byte)20, col.A));
                Raylib.DrawCircleV(c, s * 0.8f, col);
                Raylib.DrawRing(c, s * 0.45f, s * 0.55f, 0, 360, 32, new Raylib_cs.Color((byte)200, (byte)140, (byte)20, col.A));
                break;
            case "play":
                // raylib expects triangle corners counter-clockwise on screen and culls the
                // others, so the order top left, bottom left, right must stay.
                Raylib.DrawTriangle(new Vector2(c.X - s * 0.5f, c.Y - s * 0.7f), new Vector2(c.X - s * 0.5f, c.Y + s * 0.7f), new Vector2(c.X + s * 0.7f, c.Y), col);
                break;
            case "star":
            {
                // A fan needs its centre first, then the rim. Ten corners alternate between radius
                // s and 0.45 s, starting at the top, and the eleventh repeats the first to close
                // the star. The angle decreases to keep the counter-clockwise order.
                var pts = new Vector2[12];
                pts[0] = c;
                for (int i = 0; i <= 10; i++)
                {
                    float a = -MathF.PI / 2 - i * MathF.PI / 5;
                    float rr = i % 2 == 0 ? s : s * 0.45f;
                    pts[i + 1] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
                }
                Raylib.DrawTriangleFan(pts, pts.Length, col);
                break;
            }
            case "hand":
            {
                // a pointing hand: palm, four fingers folded, index finger up
                Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.45f, c.Y - s * 0.05f, s * 0.9f, s * 0.85f), 0.5f, 8, col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.12f, c.Y - s * 0.95f, s * 0.28f, s * 1.0f), 1f, 8, col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.72f, c.Y + s * 0.05f, s * 0.35f, s * 0.5f), 1f, 8, col);
                break;
            }
            case "video":
            {
                // the rewarded-video badge: a golden disc with a white rim and a dark play mark
                var disc = new Raylib_cs.Color((byte)246, (byte)184, (byte)28, col.A);
                var ink = new Raylib_cs.Color((byte)22, (byte)26, (byte)52, col.A);
                // The tint shows only as the rim that the smaller disc leaves free.
                Raylib.DrawCircleV(c, s, col);
                Raylib.DrawCircleV(c, s * 0.84f, disc);
                Raylib.DrawTriangle(new Vector2(c.X - s * 0.3f, c.Y - s * 0.42f), new Vector2(c.X - s * 0.3f, c.Y + s * 0.42f), new Vector2(c.X + s * 0.46f, c.Y), ink);
                break;
            }
            case "skull":
                Raylib.DrawCircleV(c - new Vector2(0, s * 0.15f), s * 0.7f, col);
                Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.35f, c.Y + s * 0.3f, s * 0.7f, s * 0.45f), col);
                Raylib.DrawCircleV(c + new Vector2(-s * 0.27f, -s * 0.15f), s * 0.18f, Raylib_cs.Color.Black);
                Raylib.DrawCircleV(c + new Vector2(s * 0.27f, -s * 0.15f), s * 0.18f, Raylib_cs.Color.Black);
                break;
            case "heart":
                Raylib.DrawCircleV(c + new Vector2(-s * 0.35f, -s * 0.2f), s * 0.42f, col);
                Raylib.DrawCircleV(c + new Vector2(s * 0.35f, -s * 0.2f), s * 0.42f, col);
                // The upper corners at 0.76 s nearly meet the outer edges of the two circles, 0.35
                // s + 0.42 s = 0.77 s, so the sides run on without a step.
                Raylib.DrawTriangle(new Vector2(c.X - s * 0.76f, c.Y - s * 0.05f), new Vector2(c.X, c.Y + s * 0.8f), new Vector2(c.X + s * 0.76f, c.Y - s * 0.05f), col);
                break;
            default:
                // An unknown name still gives a visible rounded box over the whole rectangle.
                Raylib.DrawRectangleRounded(r, 0.3f, 8, col);
                break;
        }
    }
}
