/*
 * Builds the in-game boards and their fallback poster from primitive shapes and painted pixels,
 * with no asset files. OneFace and ThreeFace return templates whose builders call Face for each
 * surface and Lamp for the light, both using Bar for their boxes. Face and Lamp add their
 * decoration to the board's listObBoard, which AdMixObject switches on and off with the surfaces.
 * DefaultPicture paints from back to front, using Disc for the sun and Label with the Glyphs table
 * for lettering.
 */
using System.Numerics;
using Engine;

namespace plexon.sdk;

/// <summary>The in-game board templates (one face, three faces) and the default picture drawn in code: a poster
/// for our own "Crate Town" game.</summary>
public static class AdBoards
{
    /// <summary>Width and height of a board face in world units (the 6 × 5 picture size).</summary>
    public static readonly Vector2 FaceSize = new(6f, 5f);
    private static readonly Color PanelColor = new(0.16f, 0.17f, 0.2f);
    private static readonly Color TrimColor = new(0.85f, 0.68f, 0.25f);

    /// <summary>
    /// Nodes, lists and materials are made inside the builder, so each run of it yields a board
    /// that shares none of them with another.
    /// </summary>
    public static Template OneFace() => new("Ads1Face", () =>
    {
        var root = new Node("Ads1Face");
        // The component is filled first and added last, because AdMixObject maps its surfaces only
        // once, on first enable; a face added to the list later would be missing from that map.
        var board = new AdMixObject { adType = 0 };
        board.listAdInfo.Add(Face(root, "Face", Vector3.Zero, 0f, board.listObBoard));
        Lamp(root, new Vector3(0, FaceSize.Y / 2 + 0.45f, 0.1f), board.listObBoard);
        root.AddComponent(board);
        return root;
    });

    public static Template ThreeFace() => new("Ads3Face", () =>
    {
        var root = new Node("Ads3Face");
        var board = new AdMixObject { adType = 1 };
        // three faces around a triangular column, each facing outwards
        float inset = FaceSize.X / (2f * MathF.Tan(MathF.PI / 3f)) + 0.15f;
        // The inset is the distance from the column's axis to each panel's centre: 6 / (2 × tan
        // 60°) ≈ 1.73, the inner radius of a triangle with sides of 6, plus 0.15 gives about 1.88.
        // The yaws are 0, 120 and 240 degrees.
        for (int i = 0; i < 3; i++)
        {
            float yaw = i * 120f;
            // Face turns the holder by this same yaw, so the panel's +Z points along dir, away
            // from the column.
            var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, yaw, 0));
            board.listAdInfo.Add(Face(root, "Face" + i, dir * inset, yaw, board.listObBoard));
        }
        Lamp(root, new Vector3(0, FaceSize.Y / 2 + 0.45f, 0), board.listObBoard);
        root.AddComponent(board);
        return root;
    });

    /// <summary>A backing panel with the picture surface in front (towards the panel's +Z) and a trim around it.</summary>
    private static AdMixInfo Face(Node root, string name, Vector3 pos, float yaw, List<Node> frames)
    {
        var holder = new Node(name, root) { LocalPosition = pos, LocalRotation = MathUtil.Euler(0, yaw, 0) };
        var panel = new Node("Panel", holder) { LocalScale = new Vector3(FaceSize.X + 0.4f, FaceSize.Y + 0.4f, 0.25f) };
        panel.AddComponent(new ShapeRenderer { Shape = Shape.Cube, Material = new Material(PanelColor) });
        // The surface must stay a child of the panel, since AdMixObject finds the backing through
        // the surface's parent. It therefore inherits the panel's scale and has to undo it: 6 /
        // 6.4 × 6.4 = 6 units wide. The depth 0.52 × 0.25 = 0.13 puts it just in front of the
        // panel's face at 0.125, which avoids flicker between the two.
        var surface = new Node("Surface", panel)
        {
            LocalPosition = new Vector3(0, 0, 0.52f),
            LocalScale = new Vector3(FaceSize.X / (FaceSize.X + 0.4f), FaceSize.Y / (FaceSize.Y + 0.4f), 1f),
            // the quad's front looks along -Z: turned round it looks out of the panel
            LocalRotation = MathUtil.Euler(0, 180, 0),
        };
        // This plain grey shows until AdMixObject swaps in a cloned material with a white tint and
        // the picture.
        var sr = surface.AddComponent(new ShapeRenderer { Shape = Shape.Quad, CastShadow = false, Material = new Material(new Color(0.3f, 0.32f, 0.36f)) { Unlit = true } });
        // Hung on the holder, not the panel, so the panel's scale does not stretch the bars.
        var trim = new Node("Trim", holder);
        var tm = new Material(TrimColor);
        // Bar centres lie 0.05 outside the panel's edge: 3.25 against 3.2 across, 2.75 against 2.7
        // up. The extra 0.1 of length lets the bars meet at the corners.
        float hw = FaceSize.X / 2 + 0.25f, hh = FaceSize.Y / 2 + 0.25f;
        Bar(trim, "Top", new Vector3(0, hh, 0.05f), new Vector3(hw * 2 + 0.1f, 0.12f, 0.35f), tm);
        Bar(trim, "Bottom", new Vector3(0, -hh, 0.05f), new Vector3(hw * 2 + 0.1f, 0.12f, 0.35f), tm);
        Bar(trim, "Left", new Vector3(-hw, 0, 0.05f), new Vector3(0.12f, hh * 2 + 0.1f, 0.35f), tm);
        Bar(trim, "Right", new Vector3(hw, 0, 0.05f), new Vector3(0.12f, hh * 2 + 0.1f, 0.35f), tm);
        frames.Add(trim);
        // Without isLoadDefault, AdMixObject.show would skip this surface and leave it grey.
        return new AdMixInfo { mesh = sr, isLoadDefault = true };
    }

    /// <summary>
    /// The size is applied as the node's scale, so the parent must be unscaled for it to come out
    /// in world units.
    /// </summary>
    private static void Bar(Node parent, string name, Vector3 pos, Vector3 size, Material m)
    {
        var n = new Node(name, parent) { LocalPosition = pos, LocalScale = size };
        n.AddComponent(new ShapeRenderer { Shape = Shape.Cube, Material = m });
    }

    /// <summary>A light bar over the board.</summary>
    private static void Lamp(Node root, Vector3 pos, List<Node> frames)
    {
        // Bar and arms hang on one node, so a single entry in frames hides the whole lamp.
        var lamp = new Node("Lamp", root) { LocalPosition = pos };
        var glow = new Color(1f, 0.93f, 0.7f);
        Bar(lamp, "Bar", Vector3.Zero, new Vector3(2.8f, 0.22f, 0.3f), new Material(glow) { Emission = glow * 0.6f });
        Bar(lamp, "ArmL", new Vector3(-1.1f, -0.3f, -0.05f), new Vector3(0.1f, 0.5f, 0.1f), new Material(PanelColor));
        Bar(lamp, "ArmR", new Vector3(1.1f, -0.3f, -0.05f), new Vector3(0.1f, 0.5f, 0.1f), new Material(PanelColor));
        frames.Add(lamp);
    }

    // ---------------------------------------------------------------- the default picture

    /// <summary>The boards' default picture, 240 × 200: a dusk sky, a tower of stacked blocks under a sun, the
    /// title "CRATE TOWN" and a "PLAY NOW" button.</summary>
    public static Texture DefaultPicture()
    {
        // 240 × 200 has the same 6:5 ratio as FaceSize, so the picture is not distorted on a
        // board.
        const int w = 240, h = 200;
        var t = new Texture(w, h) { Name = AdmixHelper.DefaultPictureName };
        var top = new Color(0.22f, 0.14f, 0.42f);
        var bottom = new Color(0.98f, 0.55f, 0.32f);
        // Row 0 is the top. Dividing by h - 1 makes the last row reach the bottom colour exactly,
        // and the float cast prevents an integer division that would give 0 for the rows before
        // it.
        for (int y = 0; y < h; y++) t.Fill(0, y, w, 1, Color.Lerp(top, bottom, y / (float)(h - 1)));
        Disc(t, 182, 84, 22, new Color(1f, 0.86f, 0.42f));
        // ground strip
        t.Fill(0, 158, w, 42, new Color(0.2f, 0.12f, 0.3f));
        // the tower: blocks that shift left and right as they stack
        var blocks = new[]
        {
            new Color(0.2f, 0.75f, 0.9f), new Color(0.95f, 0.3f, 0.45f), new Color(0.35f, 0.85f, 0.45f),
            new Color(1f, 0.78f, 0.2f), new Color(0.6f, 0.45f, 0.95f),
        };
        // One offset per block: a new block colour needs an entry here too, or the loop runs past
        // the end.
        int[] shift = { 0, 7, -5, 4, -3 };
        int bw = 46, bh = 16;
        for (int i = 0; i < blocks.Length; i++)
        {
            int x = 97 + shift[i];
            // Blocks stack upwards from the ground at row 158: the first starts at 142, the fifth
            // at 78. Filling bh - 2 rows leaves a two-row gap under each.
            int y = 158 - (i + 1) * bh;
            t.Fill(x, y, bw, bh - 2, blocks[i]);
            t.Fill(x, y, bw, 3, Color.Lerp(blocks[i], Color.White, 0.45f));
        }
        Label(t, "CRATE TOWN", 3, 12, Color.White);
        // the button
        t.Fill(60, 168, 120, 26, new Color(0.15f, 0.62f, 0.3f));
        t.Fill(60, 168, 120, 4, new Color(0.35f, 0.82f, 0.5f));
        Label(t, "PLAY NOW", 2, 174, Color.White);
        t.Apply();
        return t;
    }

    private static void Disc(Texture t, int cx, int cy, int r, Color c)
    {
        // The casts to uint turn a negative coordinate into a huge number, so one comparison
        // rejects pixels beyond either edge and a disc may overlap the border.
        for (int y = -r; y <= r; y++)
            for (int x = -r; x <= r; x++)
                if (x * x + y * y <= r * r && (uint)(cx + x) < t.Width && (uint)(cy + y) < t.Height) t.SetPixel(cx + x, cy + y, c);
    }

    /// <summary>Writes <paramref name="text"/> centred at row <paramref name="y"/> in 5 × 7 block letters scaled by
    /// <paramref name="scale"/>, with a dark shadow.</summary>
    private static void Label(Texture t, string text, int scale, int y, Color c)
    {
        int adv = 6 * scale;
        // Each letter takes five columns plus one of spacing, and the last spacing is dropped.
        // "CRATE TOWN" at scale 3 is 10 × 18 - 3 = 177 wide and starts at (240 - 177) / 2 = 31.
        int width = text.Length * adv - scale;
        int x0 = (t.Width - width) / 2;
        var shadow = new Color(0.1f, 0.05f, 0.15f, 1f);
        // The whole shadow is painted before any letter, so it cannot cover a neighbour. The
        // offset applies both right and down: 2 pixels at scale 2 or 3.
        foreach (var (dx, col) in new[] { (scale / 2 + 1, shadow), (0, c) })
            for (int i = 0; i < text.Length; i++)
            {
                // A character without a glyph, such as the space, paints nothing but keeps its
                // width, because positions come from the index.
                if (!Glyphs.TryGetValue(text[i], out var rows)) continue;
                for (int gy = 0; gy < 7; gy++)
                    for (int gx = 0; gx < 5; gx++)
                        if (rows[gy][gx] == '#') t.Fill(x0 + i * adv + gx * scale + dx, y + gy * scale + dx, scale, scale, col);
            }
    }

    /// <summary>
    /// Each entry needs seven rows of five characters, as Label indexes them without checking. Only
    /// some capitals exist, so new wording may need new entries.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['W'] = new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#" },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
        ['N'] = new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" },
    };
}
