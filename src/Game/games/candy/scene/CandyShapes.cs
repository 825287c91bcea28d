using System.Numerics;

namespace CutCandy;

/// <summary>One shape pressed into a candy disc, in the disc's own plane: x to the right, y towards the top of the
/// view from above (the world's +z), centred on the disc. <see cref="Outline"/> is the closed line the needle
/// follows (its last point repeats the first); <see cref="Parts"/> are the polygons the shape breaks into, each
/// star-shaped about its own centre.</summary>
public sealed record CandyShape(string Name, string CoreName, Vector2[] Outline, Vector2[][] Parts)
{
    /// <summary>Length of the outline.</summary>
    public float Length => CandyShapes.Length(Outline);
}

/// <summary>The four shapes of the candy day and the polygon helpers that lay them out: a house, a heart, a fish
/// and an umbrella. Every outline is between 1.3 and 1.5 long, so a steady cut at a safe speed takes 15 to 25
/// seconds.</summary>
public static class CandyShapes
{
    /// <summary>Outlines are sampled at most this far apart on their curves.</summary>
    public const float CurveStep = 0.03f;

    public static readonly CandyShape House = BuildHouse();
    public static readonly CandyShape Heart = BuildHeart();
    public static readonly CandyShape Fish = BuildFish();
    public static readonly CandyShape Umbrella = BuildUmbrella();

    /// <summary>The shapes in the order of the four boxes on the table.</summary>
    public static readonly CandyShape[] All = { House, Heart, Fish, Umbrella };

    // ------------------------------------------------------------------ shapes

    private static CandyShape BuildHouse()
    {
        var outline = Close(new[]
        {
            new Vector2(-0.18f, -0.17f), new Vector2(0.18f, -0.17f), new Vector2(0.18f, 0.08f),
            new Vector2(0f, 0.26f), new Vector2(-0.18f, 0.08f),
        });
        var body = Resample(outline, 0.06f);
        return new CandyShape("HOUSE", "House", outline, Fan(body, new Vector2(0, 0.02f), 0.93f));
    }

    private static CandyShape BuildHeart()
    {
        // the classic heart curve, starting at the notch between the lobes and running clockwise on screen
        const int n = 48;
        var raw = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = MathF.Tau * i / n;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            raw[i] = new Vector2(x, y + 3f) * 0.0128f;
        }
        var outline = Close(raw);
        return new CandyShape("HEART", "Heart", outline, Fan(Resample(outline, 0.06f), new Vector2(0, -0.02f), 0.93f));
    }

    private static CandyShape BuildFish()
    {
        // body: an ellipse facing right, open on the left where the tail joins
        var centre = new Vector2(0.05f, 0f);
        const float a = 0.17f, b = 0.11f;
        var body = new List<Vector2>();
        const float gap = 0.42f;   // half the opening, in radians around the left end
        int steps = 22;
        for (int i = 0; i <= steps; i++)
        {
            float t = MathF.PI + gap + (MathF.Tau - 2 * gap) * i / steps;
            body.Add(centre + new Vector2(a * MathF.Cos(t), b * MathF.Sin(t)));
        }
        var top = body[^1];    // upper joint
        var bottom = body[0];  // lower joint
        var tail = new[] { new Vector2(-0.22f, 0.11f), new Vector2(-0.17f, 0f), new Vector2(-0.22f, -0.11f) };
        var outline = new List<Vector2>(body);
        outline.AddRange(tail);
        var closed = Close(outline.ToArray());

        var parts = new List<Vector2[]>();
        parts.AddRange(Fan(Resample(Close(body.ToArray()), 0.06f), centre, 0.93f));
        var tailPoly = new[] { top, tail[0], tail[1], tail[2], bottom };
        parts.AddRange(Fan(Resample(Close(tailPoly), 0.05f), Centroid(tailPoly) + new Vector2(0.01f, 0), 0.9f));
        return new CandyShape("FISH", "Fish", closed, parts.ToArray());
    }

    private static CandyShape BuildUmbrella()
    {
        const float r = 0.175f, rimY = 0.04f, shaft = 0.018f, hookY = -0.125f;
        var hookCentre = new Vector2(-0.04f, hookY);
        const float outer = 0.058f, inner = 0.022f;
        var o = new List<Vector2>();
        // the canopy, from its left tip over the top to its right tip
        int arc = 20;
        for (int i = 0; i <= arc; i++)
        {
            float t = MathF.PI - MathF.PI * i / arc;
            o.Add(new Vector2(r * MathF.Cos(t), rimY + r * MathF.Sin(t)));
        }
        // the rim back to the shaft, down the shaft, round the hook and up again
        o.Add(new Vector2(shaft, rimY));
        o.Add(new Vector2(shaft, hookY));
        int hook = 8;
        for (int i = 1; i <= hook; i++)
        {
            float t = -MathF.PI * i / hook;
            o.Add(hookCentre + new Vector2(outer * MathF.Cos(t), outer * MathF.Sin(t)));
        }
        for (int i = 0; i <= 4; i++)
        {
            float t = MathF.PI + MathF.PI * i / 4;
            o.Add(hookCentre + new Vector2(inner * MathF.Cos(t), inner * MathF.Sin(t)));
        }
        o.Add(new Vector2(-shaft, rimY));
        var outline = Close(o.ToArray());

        var parts = new List<Vector2[]>();
        var canopy = new List<Vector2>();
        for (int i = 0; i <= arc; i++)
        {
            float t = MathF.PI - MathF.PI * i / arc;
            canopy.Add(new Vector2(r * MathF.Cos(t), rimY + r * MathF.Sin(t)));
        }
        parts.AddRange(Fan(Resample(Close(canopy.ToArray()), 0.06f), new Vector2(0, rimY + 0.06f), 0.93f));
        // the shaft in three pieces
        float s = shaft * 0.8f;
        for (int i = 0; i < 3; i++)
        {
            float y0 = rimY - (rimY - hookY) * i / 3f, y1 = rimY - (rimY - hookY) * (i + 1) / 3f;
            parts.Add(Inset(new[] { new Vector2(-s, y0), new Vector2(s, y0), new Vector2(s, y1), new Vector2(-s, y1) }, 0.94f));
        }
        // the hook in four bent pieces
        for (int i = 0; i < 4; i++)
        {
            float t0 = -MathF.PI * i / 4f, t1 = -MathF.PI * (i + 1) / 4f;
            float ro = outer - 0.006f, ri = inner + 0.006f;
            Vector2 P(float rr, float tt) => hookCentre + new Vector2(rr * MathF.Cos(tt), rr * MathF.Sin(tt));
            parts.Add(Inset(new[] { P(ro, t0), P(ro, t1), P(ri, t1), P(ri, t0) }, 0.92f));
        }
        return new CandyShape("UMBRELLA", "Um", outline, parts.ToArray());
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>The polygon with its first point repeated at the end.</summary>
    public static Vector2[] Close(Vector2[] open)
    {
        if (open.Length > 0 && open[0] == open[^1]) return open;
        var c = new Vector2[open.Length + 1];
        Array.Copy(open, c, open.Length);
        c[^1] = open[0];
        return c;
    }

    public static float Length(IReadOnlyList<Vector2> line)
    {
        float l = 0f;
        for (int i = 1; i < line.Count; i++) l += Vector2.Distance(line[i - 1], line[i]);
        return l;
    }

    /// <summary>Points along a closed line at most <paramref name="step"/> apart, keeping every corner.</summary>
    public static Vector2[] Resample(Vector2[] closed, float step)
    {
        var r = new List<Vector2>();
        for (int i = 1; i < closed.Length; i++)
        {
            var a = closed[i - 1]; var b = closed[i];
            int k = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (int j = 0; j < k; j++) r.Add(Vector2.Lerp(a, b, j / (float)k));
        }
        r.Add(closed[^1]);
        return r.ToArray();
    }

    /// <summary>Triangles from <paramref name="hub"/> to each edge of the closed line, shrunk towards the hub.</summary>
    public static Vector2[][] Fan(Vector2[] closed, Vector2 hub, float shrink)
    {
        var parts = new Vector2[closed.Length - 1][];
        for (int i = 1; i < closed.Length; i++)
        {
            var a = hub + (closed[i - 1] - hub) * shrink;
            var b = hub + (closed[i] - hub) * shrink;
            parts[i - 1] = new[] { hub, a, b };
        }
        return parts;
    }

    /// <summary>The polygon shrunk towards its centre.</summary>
    public static Vector2[] Inset(Vector2[] poly, float k)
    {
        var c = Centroid(poly);
        return poly.Select(p => c + (p - c) * k).ToArray();
    }

    /// <summary>Mean of the corners (the pieces are small and nearly regular, so this is their middle).</summary>
    public static Vector2 Centroid(IReadOnlyList<Vector2> poly)
    {
        var s = Vector2.Zero;
        for (int i = 0; i < poly.Count; i++) s += poly[i];
        return s / poly.Count;
    }

    /// <summary>One stretch of the outline cut as a unit: where it starts and ends along the line.</summary>
    public readonly record struct Span(Vector2 From, Vector2 To)
    {
        public Vector2 Middle => (From + To) * 0.5f;
        public float Length => Vector2.Distance(From, To);
    }

    /// <summary>The outline pieces: the line is split at its sharp corners (more than <paramref name="sharpDegrees"/>
    /// of turn), and each straight-ish run into equal stretches near <paramref name="pieceLength"/> long.</summary>
    public static Span[] Pieces(Vector2[] closed, float pieceLength = 0.07f, float sharpDegrees = 35f)
    {
        // corners where the line turns sharply start a new run
        int n = closed.Length;
        var breaks = new List<int> { 0 };
        for (int i = 1; i < n - 1; i++)
        {
            var d0 = closed[i] - closed[i - 1]; var d1 = closed[i + 1] - closed[i];
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(d0), Vector2.Normalize(d1)), -1f, 1f)) * 180f / MathF.PI;
            if (turn > sharpDegrees) breaks.Add(i);
        }
        breaks.Add(n - 1);
        var spans = new List<Span>();
        for (int b = 1; b < breaks.Count; b++)
        {
            var run = closed[breaks[b - 1]..(breaks[b] + 1)];
            float len = Length(run);
            int count = Math.Max(1, (int)MathF.Round(len / pieceLength));
            for (int k = 0; k < count; k++)
                spans.Add(new Span(PointAt(run, len * k / count), PointAt(run, len * (k + 1) / count)));
        }
        return spans.ToArray();
    }

    /// <summary>The point at distance <paramref name="d"/> along a line.</summary>
    public static Vector2 PointAt(IReadOnlyList<Vector2> line, float d)
    {
        for (int i = 1; i < line.Count; i++)
        {
            float l = Vector2.Distance(line[i - 1], line[i]);
            if (d <= l || i == line.Count - 1) return l <= 0f ? line[i] : Vector2.Lerp(line[i - 1], line[i], Math.Clamp(d / l, 0f, 1f));
            d -= l;
        }
        return line.Count > 0 ? line[^1] : Vector2.Zero;
    }
}
