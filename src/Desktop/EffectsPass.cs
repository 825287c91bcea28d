/*
 * Turns the contents of the world's EffectsSystem into raylib draw calls in two stages. Draw3D
 * sends lines and trails through shared point, width and colour arrays into Ribbon, then sorted
 * particle effects into DrawParticles, then surface text and badges into DrawText3D, which
 * measures with LineWidth and emits quads through Glyphs. Draw2D collects the labels that face the
 * camera and draws them as screen text; FaceCamera decides which of the two stages takes a label.
 * 3D geometry is worked out in engine coordinates and converted only in V. The scratch lists and
 * arrays are refilled on every use, so draws on one instance must not overlap.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>Draws the world's effects: particles as camera-facing billboards, lines and trails as
/// camera-facing ribbons (inside the 3D pass, depth-tested but not written), text lying on surfaces
/// (boards, shirt badges) as glyph quads in 3D, and camera-facing 3D text labels projected onto the
/// screen after the 3D pass, sized by distance.</summary>
public sealed unsafe class EffectsPass : IRenderPass3D, IRenderPass2D, IDisposable
{
    /// <summary>
    /// White fills quads and ribbons, the disc serves circles, and the soft puff serves the
    /// remaining particle shapes, sparks included.
    /// </summary>
    private Texture2D _white, _disc, _soft;
    private bool _loaded;
    private readonly List<(float d, ParticleEffect e)> _order = new();
    private readonly List<(float d, TextLabel l)> _labels = new();
    /// <summary>
    /// These three arrays run in parallel: index i holds the position, width and colour of one
    /// ribbon point. They must grow together, and a ribbon has to be drawn before the next one
    /// overwrites them.
    /// </summary>
    private Vector3[] _pts = new Vector3[64];
    private float[] _w = new float[64];
    private EColor[] _c = new EColor[64];

    public int ParticlesDrawn { get; private set; }

    /// <summary>Adds the pass to a renderer's 3D and 2D lists.</summary>
    public static EffectsPass Install(Renderer r)
    {
        // The same instance goes into both lists and owns GPU textures, so whoever keeps the
        // returned pass is the one who can dispose it.
        var p = new EffectsPass();
        r.Passes3D.Add(p);
        r.Passes2D.Add(p);
        return p;
    }

    /// <summary>
    /// Runs from Draw3D and not from a constructor, because uploading a texture needs the graphics
    /// context to exist. Later calls return at the flag.
    /// </summary>
    private void EnsureTextures()
    {
        if (_loaded) return;
        _loaded = true;
        _white = MakeTexture(4, (x, y) => 1f);
        // a disc with a one-pixel soft rim
        _disc = MakeTexture(64, (x, y) =>
        {
            // The 64 texels span -1..1, so one texel is 1/32 wide and the factor 32 takes alpha
            // from 1 to 0 across just one of them: r = 1 - 1/64 gives 0.5.
            float r = MathF.Sqrt(x * x + y * y);
            return Math.Clamp((1f - r) * 32f, 0f, 1f);
        });
        // a puff: smooth fall-off to the edge
        _soft = MakeTexture(64, (x, y) =>
        {
            // Works on the squared radius, which saves the root: at half the radius r2 is 0.25, k
            // is 0.75 and alpha is 0.5625. Both value and slope reach zero at the rim, so no edge
            // shows.
            float r2 = x * x + y * y;
            if (r2 >= 1f) return 0f;
            float k = 1f - r2;
            return k * k;
        });
    }

    /// <summary>A white texture whose alpha is <paramref name="alpha"/> over coordinates -1..1.</summary>
    private static Texture2D MakeTexture(int size, Func<float, float, float> alpha)
    {
        var img = Raylib.GenImageColor(size, size, new RColor(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples at texel centres, which keeps the shape symmetric: with size 4 the
                // coordinates are -0.75, -0.25, 0.25 and 0.75.
                float fx = (x + 0.5f) / size * 2f - 1f, fy = (y + 0.5f) / size * 2f - 1f;
                byte a = (byte)(Math.Clamp(alpha(fx, fy), 0f, 1f) * 255f + 0.5f);
                byte full = 255;
                // Transparent texels stay white too, so filtering across the rim fades the alpha
                // without pulling in a dark fringe.
                Raylib.ImageDrawPixel(ref img, x, y, new RColor(full, full, full, a));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // Trilinear filtering blends between mip levels, so the levels have to be generated before
        // the filter is set.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    // ---------------- 3D ----------------
    public void Draw3D(Renderer r, World world, Engine.Camera cam)
    {
        var sys = world.FindSystem<EffectsSystem>();
        if (sys == null) return;
        EnsureTextures();
        var cn = cam.Node;
        var eye = cn.Position;
        var right = cn.Right; var up = cn.Up; var fwd = cn.Forward;

        // Depth state applies when a batch is flushed, not when its vertices are queued. Geometry
        // queued earlier must go out first, or it would be drawn without depth writes.
        Rlgl.DrawRenderBatchActive();
        // Blended quads that wrote depth would hide whatever is drawn behind them later. The depth
        // test stays on, so solid scenery still covers effects.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        foreach (var line in sys.Lines) if (line.IsActiveAndEnabled) DrawLine(line, eye);
        foreach (var trail in sys.Trails) if (trail.IsActiveAndEnabled) DrawTrail(trail, eye);

        // Sorting is per effect, by its node's position, not per particle. Squared distance is
        // enough, since only the order matters.
        _order.Clear();
        foreach (var e in sys.Particles)
            if (e.ParticleCount > 0 && e.IsActiveAndEnabled) _order.Add((Vector3.DistanceSquared(eye, e.Node.Position), e));
        // additive ones last, the rest far to near
        _order.Sort((a, b) => a.e.Additive != b.e.Additive ? (a.e.Additive ? 1 : -1) : b.d.CompareTo(a.d));
        int drawn = 0;
        foreach (var (_, e) in _order) drawn += DrawParticles(e, eye, right, up, fwd);
        ParticlesDrawn = drawn;

        // text lying on surfaces: boards and shirt badges, depth-tested like the scene
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var l in sys.Labels)
        {
            if (l.FaceCamera || !l.IsActiveAndEnabled || string.IsNullOrEmpty(l.Text)) continue;
            var n = -l.Node.Forward;                            // read from the node's -Z side
            var p = l.AnchorPosition;
            // Drops text seen edge-on or from behind, where it would read mirrored.
            if (Vector3.Dot(n, eye - p) <= 0f) continue;
            if (l.MaxDistance > 0f && Vector3.Distance(p, eye) > l.MaxDistance) continue;
            var f = l.Bold ? r.Fonts.Bold : r.Fonts.Normal;
            var up3 = l.Node.Up;
            // The lift of 0.002 along the normal keeps the glyphs from flickering against the
            // surface they lie on. The reading direction is normal cross up: a normal of (0,0,-1)
            // with up (0,1,0) gives right (1,0,0).
            DrawText3D(f, l.Text, p + n * 0.002f, Vector3.Cross(n, up3), up3, l.Size, l.Alignment, l.Color, l.Outline, l.OutlineWidth);
        }
        DrawBadges(r, world, eye);

        // Flushes the queued glyphs while depth writes are still off; the mask may be switched
        // back only after this.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Converts from engine to render coordinates at the last moment. Vertices sent without it
    /// would land in the wrong space.
    /// </summary>
    private static void V(Vector3 p) { var m = Renderer.M(p); Rlgl.Vertex3f(m.X, m.Y, m.Z); }
    /// <summary>
    /// The colour sticks to the vertices that follow until the next call, so one call can cover a
    /// whole quad or a whole text run.
    /// </summary>
    private static void C(EColor c) { var k = Renderer.ToRl(c); Rlgl.Color4ub(k.R, k.G, k.B, k.A); }

    /// <summary>
    /// Builds one camera-facing quad per visible particle, with corners in the order a, b, c, d
    /// around the edge, and returns the effect's particle count.
    /// </summary>
    private int DrawParticles(ParticleEffect e, Vector3 eye, Vector3 right, Vector3 up, Vector3 fwd)
    {
        var tex = e.Shape switch
        {
            ParticleShape.Quad => _white,
            ParticleShape.Circle => _disc,
            _ => _soft,
        };
        if (e.Additive) Raylib.BeginBlendMode(BlendMode.Additive); else Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        int n = e.ParticleCount, batch = 0;
        for (int i = 0; i < n; i++)
        {
            var p = e.GetParticle(i);
            // An alpha of 0.004 is about one step of an 8-bit channel (1/255), so nothing visible
            // is lost.
            if (p.Color.A <= 0.004f || p.Size <= 0f) continue;
            if (Vector3.Dot(p.Position - eye, fwd) < 0.05f) continue;   // behind the camera
            float h = p.Size * 0.5f;
            Vector3 a, b, c, d;
            if (e.Shape == ParticleShape.Spark)
            {
                var view = Vector3.Normalize(p.Position - eye);
                // Removes the part of the velocity that points along the line of sight, leaving
                // the direction the spark travels as seen on screen.
                var v = p.Velocity - Vector3.Dot(p.Velocity, view) * view;
                float vl = v.Length();
                // A spark flying straight at or away from the eye has no direction on screen; the
                // camera's right stands in, which avoids dividing by zero.
                var along = vl > 1e-4f ? v / vl : right;
                var side = Vector3.Normalize(Vector3.Cross(along, view)) * h;
                // The tail grows with the full speed, not the projected one. Speed 10, stretch
                // 0.05 and size 0.2 give a tail of 0.7 behind the position, plus a head of 0.1 in
                // front.
                float len = p.Velocity.Length() * e.SparkStretch + p.Size;
                var head = p.Position + along * h;
                var tail = p.Position - along * len;
                a = tail - side; b = tail + side; c = head + side; d = head - side;
            }
            else
            {
                float rad = p.Rotation * MathUtil.Deg2Rad;
                float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
                // Half-extents of the quad, turned in the camera plane: at 0 degrees rr is right
                // and uu is up, at 90 degrees rr is up and uu is minus right.
                var rr = (right * cs + up * sn) * h;
                var uu = (up * cs - right * sn) * h;
                a = p.Position - rr - uu; b = p.Position + rr - uu; c = p.Position + rr + uu; d = p.Position - rr + uu;
            }
            C(p.Color);
            Rlgl.TexCoord2f(0, 1); V(a);
            Rlgl.TexCoord2f(1, 1); V(b);
            Rlgl.TexCoord2f(1, 0); V(c);
            Rlgl.TexCoord2f(0, 0); V(d);
            if (++batch >= 2000)
            {
                // keep each immediate-mode run well inside the batch buffer
                Rlgl.End(); Rlgl.DrawRenderBatchActive(); Rlgl.Begin(DrawMode.Quads);
                batch = 0;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return n;
    }

    /// <summary>
    /// Makes room for n points in all three arrays. Growth at least doubles: from 64, a need of 65
    /// gives 128, while a need of 300 gives 300.
    /// </summary>
    private void Ensure(int n)
    {
        if (_pts.Length >= n) return;
        int cap = Math.Max(n, _pts.Length * 2);
        Array.Resize(ref _pts, cap); Array.Resize(ref _w, cap); Array.Resize(ref _c, cap);
    }

    private void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        // The extra slot is for the repeated first point of a closed line.
        Ensure(n + 1);
        for (int i = 0; i < n; i++)
        {
            _pts[i] = line.GetWorldPosition(i);
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            _w[i] = line.WidthAt(t);
            _c[i] = line.ColorAt(t);
        }
        // Repeating the start with its own width and colour lets the last segment close the loop
        // without a step in either.
        if (line.Loop) { _pts[n] = _pts[0]; _w[n] = _w[0]; _c[n] = _c[0]; n++; }
        Ribbon(n, eye, line.Additive, line.Loop);
    }

    private void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int count = trail.PointCount;
        if (count < 1) return;
        Ensure(count + 1);
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            float age = trail.GetPointAge(i);
            _pts[n] = trail.GetPoint(i);
            _w[n] = trail.WidthAtAge(age);
            _c[n] = trail.ColorAtAge(age);
            n++;
        }
        // the head follows the node between dropped points
        var head = trail.Node.Position;
        // Adds the node's current position only while emitting, so a stopped trail does not stay
        // tied to a moving node. The threshold is a squared length, 0.0001 units; a closer head
        // would give a segment with no usable direction.
        if (Vector3.DistanceSquared(head, _pts[n - 1]) > 1e-8f && trail.Emitting)
        {
            _pts[n] = head; _w[n] = trail.WidthAtAge(0f); _c[n] = trail.ColorAtAge(0f); n++;
        }
        // A single dropped point is enough once the head is added; one point alone has no
        // direction and draws nothing.
        if (n >= 2) Ribbon(n, eye, trail.Additive, false);
    }

    /// <summary>A strip through _pts[0..n) that turns its flat side to the eye.</summary>
    private void Ribbon(int n, Vector3 eye, bool additive, bool closed)
    {
        if (additive) Raylib.BeginBlendMode(BlendMode.Additive); else Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vector3 prevL = default, prevR = default;
        for (int i = 0; i < n; i++)
        {
            Vector3 t;
            // In a closed strip the last point repeats the first, so both ends take the same
            // direction across the seam. Four points become n = 5, and the tangent is point 1
            // minus point 3.
            if (closed && (i == 0 || i == n - 1)) t = _pts[1] - _pts[n - 2];
            else if (i == 0) t = _pts[1] - _pts[0];
            else if (i == n - 1) t = _pts[i] - _pts[i - 1];
            else t = _pts[i + 1] - _pts[i - 1];
            var view = _pts[i] - eye;
            var side = Vector3.Cross(t, view);
            float sl = side.Length();
            // When the strip runs straight at the eye the cross product vanishes; the width then
            // pinches to zero here instead of becoming NaN.
            side = sl > 1e-6f ? side / sl * (_w[i] * 0.5f) : Vector3.Zero;
            var l = _pts[i] - side; var r = _pts[i] + side;
            // Joins this edge pair to the previous one, so n points give n - 1 quads that share
            // their edges and leave no gaps at bends.
            if (i > 0)
            {
                C(_c[i - 1]); Rlgl.TexCoord2f(0, 0); V(prevL);
                C(_c[i - 1]); Rlgl.TexCoord2f(1, 0); V(prevR);
                C(_c[i]); Rlgl.TexCoord2f(1, 1); V(r);
                C(_c[i]); Rlgl.TexCoord2f(0, 1); V(l);
            }
            prevL = l; prevR = r;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawBadges(Renderer r, World world, Vector3 eye)
    {
        foreach (var b in world.FindAll<PuppetBadge>())
        {
            if (!b.Enabled || string.IsNullOrEmpty(b.Text)) continue;
            var node = b.Node;
            // the badge is a thin box; its text sits on the face pointing away from the body
            var n = node.LocalPosition.Z >= 0f ? node.Forward : -node.Forward;
            var scale = node.LossyScale;
            // Half the box's thickness reaches its face, and the small lift keeps the text clear
            // of it. Absolute values allow for mirrored scales.
            var p = node.Position + n * (MathF.Abs(scale.Z) * 0.5f + 0.002f);
            if (Vector3.Dot(n, eye - p) <= 0f) continue;
            float h = MathF.Abs(scale.Y) * 0.8f;
            // Compares squares to avoid a root. The limit is 250 text heights: text 0.1 high
            // disappears beyond 25 units.
            if (Vector3.DistanceSquared(p, eye) > h * h * 250f * 250f) continue;   // too small to read
            var up = node.Up;
            DrawText3D(r.Fonts.Bold, b.Text, p, Vector3.Cross(n, up), up, h, TextAnchor.MiddleCenter, b.TextColor, null, 0f,
                maxWidth: MathF.Abs(scale.X) * 0.92f);
        }
    }

    /// <summary>Text as textured quads in a plane spanned by <paramref name="right"/> and <paramref name="up"/>,
    /// <paramref name="height"/> world units per line, anchored at <paramref name="at"/>.</summary>
    private static void DrawText3D(Font font, string text, Vector3 at, Vector3 right, Vector3 up, float height, TextAnchor align,
        EColor color, EColor? outline, float outlineWidth, float maxWidth = 0f)
    {
        right = MathUtil.NormalizeSafe(right); up = MathUtil.NormalizeSafe(up);
        if (right == Vector3.Zero || up == Vector3.Zero || height <= 0f) return;
        var lines = text.Split('\n');
        // World units per font pixel. Spacing stays in font pixels, because it is multiplied by
        // this scale along with the glyph advances.
        float scale = height / font.BaseSize;
        float spacing = font.BaseSize * 0.02f;
        var widths = new float[lines.Length];
        float blockW = 0f;
        for (int i = 0; i < lines.Length; i++) { widths[i] = LineWidth(font, lines[i], spacing) * scale; blockW = MathF.Max(blockW, widths[i]); }
        // Shrinks the text evenly to fit; a maxWidth of 0 means no limit. A block 2 wide with a
        // limit of 1 halves scale, height and line widths together, so alignment still holds.
        if (maxWidth > 0f && blockW > maxWidth)
        {
            float k = maxWidth / blockW;
            scale *= k; height *= k; blockW = maxWidth;
            for (int i = 0; i < widths.Length; i++) widths[i] *= k;
        }
        float blockH = height * lines.Length;
        int a = (int)align;
        // Splits the alignment value into column and row fractions: 5 gives hx 1 and vy 0.5.
        float hx = (a % 3) * 0.5f, vy = (a / 3) * 0.5f;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (outline is { A: > 0f } oc)
        {
            float o = outlineWidth * height;
            // Eight copies, 45 degrees apart, form the outline. They go out before the fill
            // because without depth writes the later quads end up on top.
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4f;
                var off = right * (MathF.Cos(ang) * o) + up * (MathF.Sin(ang) * o);
                Glyphs(font, lines, widths, blockW, blockH, hx, vy, at + off, right, up, height, scale, spacing, oc);
            }
        }
        Glyphs(font, lines, widths, blockW, blockH, hx, vy, at, right, up, height, scale, spacing, color);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Result is in font pixels, with spacing only between characters: three characters get two
    /// gaps. The advance rule must match the one in Glyphs, or centred and right-aligned lines
    /// shift.
    /// </summary>
    private static float LineWidth(Font font, string line, float spacing)
    {
        float w = 0f;
        for (int i = 0; i < line.Length; i++)
        {
            int g = Raylib.GetGlyphIndex(font, line[i]);
            var gi = font.Glyphs[g];
            w += (gi.AdvanceX != 0 ? gi.AdvanceX : font.Recs[g].Width) + (i + 1 < line.Length ? spacing : 0f);
        }
        return w;
    }

    private static void Glyphs(Font font, string[] lines, float[] widths, float blockW, float blockH, float hx, float vy,
        Vector3 at, Vector3 right, Vector3 up, float height, float scale, float spacing, EColor color)
    {
        float tw = font.Texture.Width, th = font.Texture.Height;
        int pad = font.GlyphPadding;
        C(color);
        // top-left corner of the block relative to the anchor
        var topLeft = at - right * (blockW * hx) + up * (blockH * vy);
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            var pen = topLeft + right * ((blockW - widths[li]) * hx) - up * (height * li);
            for (int i = 0; i < line.Length; i++)
            {
                int g = Raylib.GetGlyphIndex(font, line[i]);
                var gi = font.Glyphs[g];
                var rec = font.Recs[g];
                if (line[i] != ' ' && line[i] != '\t')
                {
                    // The quad and its texture rectangle are both widened by the padding, so the
                    // glyph keeps its size and its soft edge is not cut. Font offsets grow
                    // downwards, hence the minus along up.
                    var o = pen + right * ((gi.OffsetX - pad) * scale) - up * ((gi.OffsetY - pad) * scale);
                    var w = right * ((rec.Width + 2 * pad) * scale);
                    var h = up * ((rec.Height + 2 * pad) * scale);
                    float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                    Rlgl.TexCoord2f(u0, v0); V(o);
                    Rlgl.TexCoord2f(u0, v1); V(o - h);
                    Rlgl.TexCoord2f(u1, v1); V(o - h + w);
                    Rlgl.TexCoord2f(u1, v0); V(o + w);
                }
                pen += right * (((gi.AdvanceX != 0 ? gi.AdvanceX : rec.Width) + spacing) * scale);
            }
        }
    }

    // ---------------- 2D: labels ----------------
    public void Draw2D(Renderer r, World world, Engine.Camera cam)
    {
        var sys = world.FindSystem<EffectsSystem>();
        if (sys == null || sys.Labels.Count == 0) return;
        var cn = cam.Node;
        var eye = cn.Position;
        var fwd = cn.Forward;
        _labels.Clear();
        foreach (var l in sys.Labels)
        {
            if (!l.IsActiveAndEnabled || string.IsNullOrEmpty(l.Text)) continue;
            var p = l.AnchorPosition;
            // Depth is measured along the view direction, not as straight distance, because
            // perspective size depends on it. Keeping only depths beyond the near plane also
            // protects the division in DrawLabel.
            float depth = Vector3.Dot(p - eye, fwd);
            if (depth <= cam.NearClip) continue;
            if (l.MaxDistance > 0f && Vector3.Distance(p, eye) > l.MaxDistance) continue;
            if (!l.FaceCamera) continue;   // drawn on its plane in the 3D pass
            _labels.Add((depth, l));
        }
        var ui = world.FindSystem<UiSystem>();
        if (ui != null && ui.Items.Count > 0)
            _labels.RemoveAll(x => x.l.HideUnderUi && ui.CoveredAt(Flat(cam.WorldToScreenPoint(x.l.AnchorPosition))));
        // Far labels first, so nearer ones paint over them; this stage has no depth test to settle
        // it.
        _labels.Sort((a, b) => b.d.CompareTo(a.d));
        // Pixels per world unit at depth 1. A 1080-pixel screen with a 60 degree field of view
        // gives 540 / tan 30, about 935.
        float focal = Raylib.GetScreenHeight() * 0.5f / MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        foreach (var (depth, l) in _labels) DrawLabel(r, cam, l, depth, focal);
    }

    private static Vector2 Flat(Vector3 s) => new(s.X, s.Y);

    private static void DrawLabel(Renderer r, Engine.Camera cam, TextLabel l, float depth, float focal)
    {
        var p = l.AnchorPosition;
        var s = cam.WorldToScreenPoint(p);
        // With a focal value of 935, a label of size 0.5 at depth 10 is about 47 pixels high.
        // Under 3 pixels it is dropped, and above 480 it stops growing.
        float px = l.Size * focal / depth;
        if (px < 3f) return;
        px = MathF.Min(px, 480f);
        const float rot = 0f;
        var font = l.Bold ? r.Fonts.Bold : r.Fonts.Normal;
        float spacing = px * 0.02f;
        var lines = l.Text.Split('\n');
        float lineH = px;
        var sizes = new Vector2[lines.Length];
        float blockW = 0f;
        for (int i = 0; i < lines.Length; i++) { sizes[i] = Raylib.MeasureTextEx(font, lines[i], px, spacing); blockW = MathF.Max(blockW, sizes[i].X); }
        float blockH = lineH * lines.Length;
        int a = (int)l.Alignment;
        float hx = (a % 3) * 0.5f;           // 0 left, 0.5 centre, 1 right
        float vy = (a / 3) * 0.5f;           // 0 upper, 0.5 middle, 1 lower
        var pos = new Vector2(s.X, s.Y);
        var col = Renderer.ToRl(l.Color);
        var outline = l.Outline.HasValue ? Renderer.ToRl(l.Outline.Value) : default;
        // Keeps the outline at least one pixel wide on small labels.
        float ow = MathF.Max(1f, l.OutlineWidth * px);
        for (int i = 0; i < lines.Length; i++)
        {
            // An empty line draws nothing but still takes up its height, since both the block
            // height and the line index count it.
            if (lines[i].Length == 0) continue;
            // origin: where the anchor sits inside this line's box, so rotation turns the block around the anchor
            var origin = new Vector2(blockW * hx - (blockW - sizes[i].X) * hx, blockH * vy - i * lineH);
            if (l.Outline.HasValue && outline.A > 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4f;
                    var off = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * ow;
                    Raylib.DrawTextPro(font, lines[i], pos + off, origin, rot, px, spacing, outline);
                }
            }
            Raylib.DrawTextPro(font, lines[i], pos, origin, rot, px, spacing, col);
        }
    }

    /// <summary>
    /// Clearing the flag makes a second call harmless and lets a later Draw3D build the textures
    /// again.
    /// </summary>
    public void Dispose()
    {
        if (!_loaded) return;
        Raylib.UnloadTexture(_white); Raylib.UnloadTexture(_disc); Raylib.UnloadTexture(_soft);
        _loaded = false;
    }
}
