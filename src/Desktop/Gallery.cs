/*
 * Sets up a world of showcase pages for effects, lines, easing curves and puppet animations, and
 * runs the tour through them. Create makes the camera, the header and a list of GalleryPage
 * records, each holding an empty inactive root and a delegate that fills it. GalleryDirector, a
 * component on the camera node, calls that delegate when a page is shown, glides the camera over
 * and destroys the content of the page it left. The small components at the end animate single
 * exhibits from their own timers, so a rebuilt page starts them afresh.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game;

namespace Desktop;

/// <summary>The gallery (<c>--gallery</c>): pages of particle presets, lines, trails and 3D labels,
/// every easing curve, and every humanoid puppet state, laid out side by side along X. The camera
/// moves to a new page every few seconds; Left / Right (or a click) page by hand, P holds the paging.
/// <c>--level N</c> opens page N.</summary>
public static class Gallery
{
    public const float PageSeconds = 4f;
    private const float PageSpacing = 8f;
    private const float CameraDistance = 10.5f;
    private const float ColumnStep = 2.0f;
    private const float RowStep = 2.7f;

    /// <summary>
    /// Puts the fixed parts of the scene in place and registers the pages in display order. No
    /// exhibit exists when this returns; the first page is filled when GalleryDirector.Start runs.
    /// </summary>
    public static World Create(Options o)
    {
        var w = new World(o.Seed ?? 1234);
        w.RenderSettings.Fog = false;
        w.RenderSettings.AmbientMode = AmbientMode.Skybox;
        w.RenderSettings.SkyTop = new Color(0.2f, 0.24f, 0.34f);
        w.RenderSettings.SkyBottom = new Color(0.5f, 0.55f, 0.65f);

        Engine.Light.CreateSun(w, 1.05f);

        var camNode = w.CreateNode("Main Camera");
        camNode.Tag = "MainCamera";
        var cam = camNode.AddComponent(new Engine.Camera { FieldOfView = 60f, FarClip = 300f });

        var canvas = Ui.Canvas(w, "GalleryUI", 5);
        Ui.Image(canvas, "Bar", new Color(0.05f, 0.06f, 0.09f, 0.7f), rt => rt.At(0.5f, 1f, new Vector2(1080, 150), Vector2.Zero));
        // Title and subtitle start empty because GalleryDirector.Show writes both whenever it
        // changes page.
        var title = Ui.Text(canvas, "Title", "", 52, Color.White, rt => rt.At(0.5f, 1f, new Vector2(1040, 80), new Vector2(0, -18)));
        title.Bold = true;
        var sub = Ui.Text(canvas, "Sub", "", 30, new Color(0.8f, 0.85f, 0.95f), rt => rt.At(0.5f, 1f, new Vector2(1040, 50), new Vector2(0, -92)));

        // pages are built when they come into view and emptied once left, so the world stays small
        var pages = new List<GalleryPage>();
        // The page count before the Add serves as the new page's index, so page 0 stands at X = 0,
        // page 1 at 8 and page 2 at 16. The root stays inactive until the director shows it.
        void NewPage(string name, string caption, Action<Node> build)
        {
            var root = w.CreateNode("Page " + pages.Count + " " + name);
            root.Position = new Vector3(pages.Count * PageSpacing, 0, 0);
            root.SetActive(false);
            pages.Add(new GalleryPage(name, caption, root, build));
        }

        NewPage("Particles", "looping presets", BuildParticlePage);
        NewPage("Lines, trails, labels", "ribbons face the camera", BuildLinesPage);
        var eases = EaseFunctions.All;
        // Sixteen curves fill the four by four grid of BuildEasePage. Take returns fewer for the
        // last chunk, so the caption uses chunk.Length: a chunk of 5 starting at i = 16 reads
        // "17-21".
        for (int i = 0; i < eases.Length; i += 16)
        {
            var chunk = eases.Skip(i).Take(16).ToArray();
            NewPage("Easings", $"{i + 1}-{i + chunk.Length} of {eases.Length}", root => BuildEasePage(root, chunk));
        }
        var states = AnimatorController.HumanoidStateNames;
        for (int i = 0; i < states.Count; i += 12)
        {
            var chunk = states.Skip(i).Take(12).ToArray();
            // The lambda runs long after this loop has ended, and a for loop's variable is shared
            // by its closures. Copying i gives each page its own starting index; capturing i
            // itself would hand them all the final value.
            int first = i;
            NewPage("Puppet states", $"{i + 1}-{i + chunk.Length} of {states.Count}", root => BuildPuppetPage(root, chunk, first));
        }

        // The director moves its own Node, so it has to sit on the camera node. StartPage is read
        // in its Start and must be set before that runs. Levels count from 1 and pages from 0: no
        // level opens page 0, and a level out of range is clamped to the first or last page.
        var dir = camNode.AddComponent(new GalleryDirector { Pages = pages, Title = title, Sub = sub, Cam = cam });
        // --level N opens page N as numbered in the header
        dir.StartPage = Math.Clamp((o.Level ?? 1) - 1, 0, pages.Count - 1);
        return w;
    }

    /// <summary>
    /// Gives a grid position local to the page, with columns centred on X = 0 and rows going down
    /// from top. With the defaults, column 0 of row 1 is x = (0 - 1) * 2 = -2 and y = 3.4 - 2.7 =
    /// 0.7.
    /// </summary>
    private static Vector3 Cell(int col, int row, int cols = 3, float colStep = ColumnStep, float rowStep = RowStep, float top = 3.4f) =>
        new((col - (cols - 1) * 0.5f) * colStep, top - row * rowStep, 0f);

    private static TextLabel Label(Node parent, string text, Vector3 at, float size = 0.24f, Color? color = null)
    {
        var n = new Node("Label " + text, parent) { LocalPosition = at };
        return n.AddComponent(new TextLabel { Text = text, Size = size, Color = color ?? Color.White });
    }

    private static void Plate(Node parent, Vector3 at, float width = 1.4f)
    {
        var n = new Node("Plate", parent) { LocalPosition = at, LocalScale = new Vector3(width, 0.06f, 1.0f) };
        n.AddComponent(new ShapeRenderer { Shape = Shape.Cylinder, Color = new Color(0.42f, 0.45f, 0.52f) });
    }

    // ---------------- particles ----------------
    private static void BuildParticlePage(Node page)
    {
        // Effects fill a three-column grid in the order of GameEffects.All, so index 4 lands in
        // column 1 of row 1. A new effect needs no change here unless it wants its own placement
        // or scaling below.
        var all = GameEffects.All;
        for (int i = 0; i < all.Length; i++)
        {
            var (name, make) = all[i];
            var c = Cell(i % 3, i / 3);
            var holder = new Node(name, page) { LocalPosition = c };
            // The effect gets a node of its own under the holder, so it can be shifted, turned,
            // scaled or shuttled without taking the plate and the label along.
            var fxNode = new Node(name + " fx", holder);
            switch (name)
            {
                case "MuzzleFlash":
                    fxNode.LocalPosition = new Vector3(-0.5f, 0.6f, 0);
                    fxNode.LocalRotation = MathUtil.Euler(0, 90, 0);           // fire to the right
                    var gun = new Node("Rifle", holder) { LocalPosition = new Vector3(-0.85f, 0.6f, 0), LocalScale = new Vector3(0.7f, 0.1f, 0.1f) };
                    gun.AddComponent(new ShapeRenderer { Shape = Shape.Cube, Color = new Color(0.15f, 0.15f, 0.17f) });
                    break;
                case "Tracer":
                    fxNode.LocalPosition = new Vector3(0, 0.7f, 0);
                    // The shuttle swings around the local position it finds at Start, which is why
                    // the offset is set on the node beforehand.
                    fxNode.AddComponent(new GalleryShuttle { Amplitude = 0.8f, Period = 0.8f });
                    break;
                case "Confetti": case "Fireworks": fxNode.LocalPosition = new Vector3(0, name == "Fireworks" ? 1.1f : 0.1f, 0); break;
                case "GlassShards":
                    fxNode.LocalPosition = new Vector3(0, 1.0f, 0);
                    fxNode.LocalScale = new Vector3(0.8f, 1f, 0.8f);
                    break;
                default: fxNode.LocalPosition = new Vector3(0, 0.5f, 0); break;
            }
            var fx = make(fxNode, true, true);
            // repeat one-shots often enough to watch them, and keep the big ones inside their cell
            float k = name switch { "Confetti" => 0.4f, "Fireworks" => 0.3f, "GlassShards" => 0.6f, _ => 1f };
            foreach (var e in fxNode.GetComponentsInChildren<ParticleEffect>(true))
            {
                // Raises short durations to at least 0.9 seconds, while MuzzleFlash gets a fixed
                // 0.3. Confetti is then overridden on the next line, so the order of the two
                // matters.
                e.Duration = name is "MuzzleFlash" ? 0.3f : MathF.Max(e.Duration, 0.9f);
                if (name is "Confetti") { e.Duration = 2.5f; e.BurstCount = 70; }
                // Scaling speed and gravity by the same k shrinks the whole flight path by k
                // without changing its timing, since v*t and g*t*t/2 both shrink alike. Size uses
                // the square root so that particles stay visible: Fireworks at k = 0.3 keeps about
                // 55% of its particle size. Emitters other than points become spheres, with the
                // radius scaled too.
                if (k < 1f)
                {
                    e.StartSpeed = new FloatRange(e.StartSpeed.Min * k, e.StartSpeed.Max * k);
                    e.Gravity *= k;
                    e.StartSize = new FloatRange(e.StartSize.Min * MathF.Sqrt(k), e.StartSize.Max * MathF.Sqrt(k));
                    e.EmitShape = e.EmitShape == EmitterShape.Point ? e.EmitShape : EmitterShape.Sphere;
                    e.Radius *= k;
                }
            }
            Plate(holder, new Vector3(0, -0.15f, 0), 1.0f);
            Label(holder, name, new Vector3(0, -0.55f, 0));
        }
    }

    // ---------------- lines, trails and labels ----------------
    private const float LinesTop = 3.3f;

    /// <summary>
    /// Lays out four rows of three exhibits. The puppets in row 0 use their own top of 2.9; the
    /// rows below start from LinesTop with a step of 2.5, which puts them at 0.8, -1.7 and -4.2.
    /// Captions hang 0.55 below their cell, so an exhibit and its label must use the same Cell
    /// arguments.
    /// </summary>
    private static void BuildLinesPage(Node page)
    {
        // two contestants with their shirt numbers above their heads, and a steward
        string[] names = { "12", "58", "STEWARD" };
        Color[] colours = { new(0.55f, 1f, 0.6f), Color.White, new(1f, 0.85f, 0.2f) };
        for (int i = 0; i < 3; i++)
        {
            var c = Cell(i, 0, top: 2.9f);
            // Only the first two names are numeric; the steward takes the other branch, and so
            // "STEWARD" never reaches int.Parse, which would throw. The seed depends on i alone,
            // so a rebuilt page gets the same random sequence.
            var look = i == 2 ? ContestantLooks.Guard() : ContestantLooks.Contestant(int.Parse(names[i], CultureInfo.InvariantCulture), new Random(i + 3));
            var p = PuppetBuilder.Build(look);
            p.SetParent(page, false);
            p.LocalPosition = c;
            // The camera looks from negative Z, and a half turn points the puppet's local +Z
            // towards it.
            p.LocalRotation = MathUtil.Euler(0, 180, 0);
            p.AddComponent(new GalleryStateLoop { State = i == 1 ? "Run" : i == 0 ? "Idle" : "Rifle_Idle" });
            if (i == 2) AddWeapon(p, "Rifle");
            var tag = p.AddComponent(new TextLabel { Text = names[i], Size = 0.32f, Color = colours[i], Offset = new Vector3(0, 2.15f, 0) });
            if (i == 1)
            {
                var dust = new Node("Dust", p) { LocalPosition = new Vector3(0, 0.05f, 0) };
                GameEffects.Dust(dust, true, true);
            }
        }

        // an aiming line that flips between green and red, a closed ring and a tapering zigzag
        var lineRow = Cell(0, 1, rowStep: 2.5f, top: LinesTop);
        var aim = new Node("Aim", page) { LocalPosition = lineRow + new Vector3(-0.6f, 0.3f, 0) };
        // With UseWorldSpace off, the points are relative to the node, so they follow the page's
        // offset along X and the node's own position and rotation.
        var aimLine = aim.AddComponent(new LineRenderer { UseWorldSpace = false, Width = 0.05f, Color = Color.Green });
        aimLine.SetPositions(new[] { Vector3.Zero, new Vector3(1.4f, 0.6f, 0) });
        aim.AddComponent(new GalleryBlink { Line = aimLine });
        Label(page, "line", lineRow + new Vector3(0, -0.55f, 0));

        var ringNode = new Node("Ring", page) { LocalPosition = Cell(1, 1, rowStep: 2.5f, top: LinesTop) + new Vector3(0, 0.35f, 0) };
        var ring = ringNode.AddComponent(new LineRenderer { UseWorldSpace = false, Loop = true, Width = 0.06f, StartColor = new Color(0.3f, 0.8f, 1f), EndColor = new Color(1f, 0.3f, 0.8f) });
        var pts = new Vector3[32];
        // Spaces 32 points evenly around the circle without repeating the first one; Loop draws
        // the closing segment. Point 8 is a quarter turn, at (0, 0.6).
        for (int k = 0; k < pts.Length; k++) { float a = k * MathF.Tau / pts.Length; pts[k] = new Vector3(MathF.Cos(a) * 0.6f, MathF.Sin(a) * 0.6f, 0); }
        ring.SetPositions(pts);
        ringNode.LocalRotation = MathUtil.Euler(25, 0, 0);
        ringNode.AddComponent(new GallerySpin { DegreesPerSecond = new Vector3(0, 35, 0) });
        Label(page, "loop", Cell(1, 1, rowStep: 2.5f, top: LinesTop) + new Vector3(0, -0.55f, 0));

        var zigNode = new Node("Zigzag", page) { LocalPosition = Cell(2, 1, rowStep: 2.5f, top: LinesTop) + new Vector3(-0.7f, 0.3f, 0) };
        var zig = zigNode.AddComponent(new LineRenderer { UseWorldSpace = false, StartWidth = 0.02f, EndWidth = 0.18f, StartColor = Color.Yellow, EndColor = new Color(1f, 0.3f, 0.1f), Additive = true });
        var zp = new Vector3[7];
        // Seven points, 0.23 apart, alternate between heights 0 and 0.5, giving six strokes over a
        // width of 1.38.
        for (int k = 0; k < zp.Length; k++) zp[k] = new Vector3(k * 0.23f, k % 2 == 0 ? 0f : 0.5f, 0);
        zig.SetPositions(zp);
        Label(page, "width, additive", Cell(2, 1, rowStep: 2.5f, top: LinesTop) + new Vector3(0, -0.55f, 0));

        // trails
        var t1 = new Node("Orbiter", page);
        // No start position is set because GalleryOrbit overwrites LocalPosition on each update.
        // Its Center is therefore given in page coordinates, not as an offset from the node.
        t1.AddComponent(new ShapeRenderer { Shape = Shape.Sphere, Color = Color.White });
        t1.LocalScale = new Vector3(0.14f);
        t1.AddComponent(new GalleryOrbit { Center = Cell(0, 2, rowStep: 2.5f, top: LinesTop) + new Vector3(0, 0.3f, 0), Radius = 0.6f, Speed = 2.6f });
        t1.AddComponent(new TrailRenderer { Time = 0.8f, StartWidth = 0.14f, EndWidth = 0f, StartColor = new Color(0.6f, 0.9f, 1f), EndColor = new Color(0.2f, 0.4f, 1f, 0f), MinVertexDistance = 0.03f });
        Label(page, "trail", Cell(0, 2, rowStep: 2.5f, top: LinesTop) + new Vector3(0, -0.55f, 0));

        var t2 = new Node("Eight", page);
        t2.AddComponent(new GalleryOrbit { Center = Cell(1, 2, rowStep: 2.5f, top: LinesTop) + new Vector3(0, 0.3f, 0), Radius = 0.7f, Speed = 2f, FigureEight = true });
        t2.AddComponent(new TrailRenderer { Time = 1.2f, StartWidth = 0.1f, EndWidth = 0.02f, StartColor = new Color(1f, 0.7f, 0.2f), EndColor = new Color(1f, 0.1f, 0.1f, 0f), Additive = true, MinVertexDistance = 0.03f });
        Label(page, "additive trail", Cell(1, 2, rowStep: 2.5f, top: LinesTop) + new Vector3(0, -0.55f, 0));

        var dart = new Node("Dart", page) { LocalPosition = Cell(2, 2, rowStep: 2.5f, top: LinesTop) + new Vector3(0, 0.3f, 0) };
        dart.AddComponent(new GalleryShuttle { Amplitude = 0.8f, Period = 1.2f, Bob = 0.3f });
        dart.AddComponent(new ShapeRenderer { Shape = Shape.Cube, Color = new Color(0.9f, 0.9f, 0.95f) }).Node.LocalScale = new Vector3(0.18f, 0.05f, 0.05f);
        dart.AddComponent(new TrailRenderer { Time = 0.35f, StartWidth = 0.06f, EndWidth = 0f, StartColor = Color.White, EndColor = new Color(1, 1, 1, 0), MinVertexDistance = 0.02f });
        Label(page, "dart", Cell(2, 2, rowStep: 2.5f, top: LinesTop) + new Vector3(0, -0.55f, 0));

        // labels: on a board (not turned to the camera), a countdown, left-aligned lines
        var board = new Node("Board", page) { LocalPosition = Cell(0, 3, rowStep: 2.5f, top: LinesTop) + new Vector3(0, 0.3f, 0.05f), LocalRotation = MathUtil.Euler(0, 25, 8) };
        // Sits 0.02 behind the text, away from the camera, so the two do not fight for the same
        // depth. Both belong to the tilted board, and the text keeps that tilt because FaceCamera
        // is off.
        var quad = new Node("Quad", board) { LocalScale = new Vector3(1.5f, 0.8f, 1f), LocalPosition = new Vector3(0, 0, 0.02f) };
        quad.AddComponent(new ShapeRenderer { Shape = Shape.Quad, Material = new Material(new Color(0.85f, 0.15f, 0.3f)) { Unlit = true } });
        board.AddComponent(new TextLabel { Text = "START", Size = 0.32f, FaceCamera = false, Color = Color.White });
        Label(page, "on a board", Cell(0, 3, rowStep: 2.5f, top: LinesTop) + new Vector3(0, -0.55f, 0));

        var countNode = new Node("Countdown", page) { LocalPosition = Cell(1, 3, rowStep: 2.5f, top: LinesTop) + new Vector3(0, 0.35f, 0) };
        var count = countNode.AddComponent(new TextLabel { Text = "10", Size = 0.8f, Color = new Color(1f, 0.35f, 0.3f), Outline = Color.White, OutlineWidth = 0.04f });
        countNode.AddComponent(new GalleryCountdown { Label = count, From = 10 });
        Label(page, "countdown", Cell(1, 3, rowStep: 2.5f, top: LinesTop) + new Vector3(0, -0.55f, 0));

        var left = new Node("LeftText", page) { LocalPosition = Cell(2, 3, rowStep: 2.5f, top: LinesTop) + new Vector3(-0.7f, 0.6f, 0) };
        left.AddComponent(new TextLabel { Text = "Left-aligned\ntwo lines", Size = 0.22f, Alignment = TextAnchor.UpperLeft, Color = new Color(0.7f, 0.9f, 1f), Outline = null });
        var flag = new Node("Flag", page) { LocalPosition = Cell(2, 3, rowStep: 2.5f, top: LinesTop) + new Vector3(0.45f, -0.05f, 0), LocalScale = new Vector3(0.5f, 0.32f, 1) };
        flag.AddComponent(new ShapeRenderer { Shape = Shape.Quad, Material = new Material(new Color(0.2f, 0.5f, 1f)) { Unlit = true } });
        Label(page, "aligned, flag", Cell(2, 3, rowStep: 2.5f, top: LinesTop) + new Vector3(0, -0.55f, 0));
    }

    // ---------------- easings ----------------
    private static void BuildEasePage(Node page, Ease[] eases)
    {
        const int cols = 4;
        const float box = 1.05f;
        for (int i = 0; i < eases.Length; i++)
        {
            var ease = eases[i];
            var c = Cell(i % cols, i / cols, cols, 1.6f, 2.6f, 3.8f);
            // The cell's origin is the lower left corner of the box, not its centre, so frame,
            // curve and dot can use coordinates from 0 to box directly. The extra 0.2 lifts the
            // box to leave room for the name below.
            var cell = new Node(ease.ToString(), page) { LocalPosition = c + new Vector3(-box / 2, -box / 2 + 0.2f, 0) };

            var frame = new Node("Frame", cell).AddComponent(new LineRenderer { UseWorldSpace = false, Loop = true, Width = 0.015f, Color = new Color(1, 1, 1, 0.35f) });
            frame.SetPositions(new[] { Vector3.Zero, new Vector3(box, 0, 0), new Vector3(box, box, 0), new Vector3(0, box, 0) });

            var curve = new Node("Curve", cell).AddComponent(new LineRenderer { UseWorldSpace = false, Width = 0.045f, StartColor = new Color(0.4f, 0.85f, 1f), EndColor = new Color(1f, 0.55f, 0.3f) });
            var pts = new Vector3[64];
            for (int k = 0; k < pts.Length; k++)
            {
                // Dividing by 63 rather than 64 makes the last sample exactly t = 1, so the curve
                // reaches the end of its box. The eased value is not clamped, and a curve that
                // overshoots is drawn outside the frame. The small negative Z brings the curve in
                // front of the frame.
                float t = k / (float)(pts.Length - 1);
                pts[k] = new Vector3(t * box, EaseFunctions.Evaluate(ease, t) * box, -0.01f);
            }
            curve.SetPositions(pts);

            var dot = new Node("Dot", cell) { LocalScale = new Vector3(0.1f) };
            dot.AddComponent(new ShapeRenderer { Shape = Shape.Sphere, Material = new Material(Color.White) { Unlit = true } });
            // Size has to equal the box used for the curve samples, or the dot would leave the
            // drawn line.
            dot.AddComponent(new GalleryEaseDot { Ease = ease, Size = box });
            var lbl = new Node("Name", cell) { LocalPosition = new Vector3(box / 2, -0.3f, 0) };
            lbl.AddComponent(new TextLabel { Text = ease.ToString(), Size = 0.2f, Color = Color.White });
        }
    }

    // ---------------- puppets ----------------
    private static void BuildPuppetPage(Node page, string[] states, int firstIndex)
    {
        for (int i = 0; i < states.Length; i++)
        {
            var state = states[i];
            var c = Cell(i % 3, i / 3, rowStep: 2.6f, top: 3.5f);
            // firstIndex carries the numbering across pages: the second page starts at 12, so its
            // first puppet is contestant 13 with seed 12. Rebuilding a page repeats the same
            // numbers and seeds.
            var look = ContestantLooks.Contestant(firstIndex + i + 1, new Random(firstIndex + i));
            var p = PuppetBuilder.Build(look);
            p.SetParent(page, false);
            p.LocalPosition = c;
            p.LocalRotation = MathUtil.Euler(0, 200, 0);
            // The text before the first underscore may name a weapon: "Rifle_Idle" gives "Rifle".
            // Requiring us > 0 rules out both a missing underscore (-1) and an empty prefix (0),
            // and the list check keeps out prefixes that are not weapons.
            int us = state.IndexOf('_');
            if (us > 0 && AnimatorController.HumanoidWeapons.Contains(state[..us])) AddWeapon(p, state[..us]);
            p.AddComponent(new GalleryStateLoop { State = state });
            Plate(page, c + new Vector3(0, -0.03f, 0), 1.2f);
            Label(page, state, c + new Vector3(0, -0.35f, 0), 0.22f);
        }
    }

    /// <summary>A simple model in the puppet's hand, named after the weapon so the poses know how it is held.</summary>
    private static void AddWeapon(Node puppetNode, string weapon)
    {
        var puppet = puppetNode.GetComponent<Puppet>();
        // A node without a Puppet, or a puppet without a weapon slot, is left empty-handed rather
        // than treated as an error.
        if (puppet?.WeaponSlot == null) return;
        var n = new Node(weapon, puppet.WeaponSlot);
        bool ranged = weapon is "Pistol" or "Gun" or "Rifle" or "Shotgun";
        var model = new Node("Model", n);
        if (ranged)
        {
            // Ranged weapons stretch along Z and the others along Y. The model is pushed forward
            // by a share of its length so the hand holds it near one end: a spear of 1.5 is
            // centred 0.6 up, and so reaches from -0.15 to 1.35.
            float len = weapon == "Pistol" ? 0.22f : 0.7f;
            model.LocalScale = new Vector3(0.06f, 0.09f, len);
            model.LocalPosition = new Vector3(0, 0, len * 0.35f);
        }
        else
        {
            float len = weapon is "Knife" ? 0.3f : weapon is "Spear" ? 1.5f : 0.85f;
            model.LocalScale = new Vector3(0.05f, len, 0.05f);
            model.LocalPosition = new Vector3(0, len * 0.4f, 0);
        }
        model.AddComponent(new ShapeRenderer { Shape = Shape.Cube, Color = ranged ? new Color(0.15f, 0.15f, 0.17f) : new Color(0.75f, 0.75f, 0.8f) });
    }
}

/// <summary>
/// One entry of the tour. Root lasts for the whole run while its children come and go, and the
/// director takes an empty Root to mean "not built". Build may therefore run many times and must
/// parent what it creates under the node it is given.
/// </summary>
public sealed record GalleryPage(string Name, string Caption, Node Root, Action<Node> Build);

/// <summary>Moves the camera from page to page and keeps the header up to date. Only the page in view
/// (and the one being left) is active, so hidden pages cost nothing and effects restart on arrival.</summary>
public sealed class GalleryDirector : Component
{
    public List<GalleryPage> Pages = new();
    public Text Title = null!, Sub = null!;
    public Engine.Camera Cam = null!;
    public int StartPage;
    public bool AutoPage = true;

    /// <summary>
    /// -1 means no page yet, which lets the first Show get past its same-page check and tells it
    /// there is no page to leave.
    /// </summary>
    private int _page = -1, _prev = -1;
    /// <summary>
    /// _move is the progress of the camera glide from 0 to 1; at 1 no glide is running.
    /// </summary>
    private float _timer, _move = 1f;
    private Vector3 _from;

    public int Page => _page;

    public override void Start() => Show(StartPage, instant: true);

    /// <summary>
    /// The camera stands in front of the page's root, slightly raised, and looks along +Z with no
    /// rotation.
    /// </summary>
    private Vector3 CameraSpot(int page) => Pages[page].Root.Position + new Vector3(0, 0.4f, -10.5f);

    /// <summary>
    /// Switches to a page, building it if needed. Without instant, the camera glides there and the
    /// page being left stays up until Update ends the glide; with instant, the camera jumps and the
    /// other pages are emptied at once.
    /// </summary>
    public void Show(int page, bool instant = false)
    {
        // Wraps in both directions. In C# the remainder keeps the sign, so with 5 pages -1 % 5 is
        // -1; adding 5 and taking the remainder again gives 4, the last page. The list must not be
        // empty.
        page = ((page % Pages.Count) + Pages.Count) % Pages.Count;
        if (page == _page) return;
        _prev = _page;
        _page = page;
        _timer = 0f;
        // Empties built pages that are neither the target nor, during a glide, the one being left.
        // This also catches a page whose glide was cut short by quick paging, as Update would then
        // never get to clear it.
        for (int i = 0; i < Pages.Count; i++)
            if (i != page && (instant || i != _prev) && Pages[i].Root.ChildCount > 0) Clear(i);
        var root = Pages[page].Root;
        // The content is built while the root is still inactive on a first visit, then switched on
        // as a whole. Turning back in mid-glide finds the old page still filled and reuses it.
        if (root.ChildCount == 0) Pages[page].Build(root);
        root.SetActive(true);
        // Starting from the present camera position keeps the motion continuous even when a new
        // page is chosen in the middle of a glide.
        _from = instant || _prev < 0 ? CameraSpot(page) : Node.Position;
        _move = instant ? 1f : 0f;
        Node.Position = _from;
        Node.LocalRotation = Quaternion.Identity;
        var p = Pages[page];
        Title.text = $"{p.Name}  ({page + 1}/{Pages.Count})";
        Sub.text = $"{p.Caption}   \u2190 \u2192 page, P {(AutoPage ? "holds" : "resumes")}";
    }

    public override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Right) || (input.PointerDown && !input.PointerOverUi)) Show(_page + 1);
        else if (input.GetKeyDown(Key.Left)) Show(_page - 1);
        // Toggling must refresh the "holds"/"resumes" hint, which only Show writes. Setting _page
        // to -1 gets past its same-page check; the current page keeps its content, the timer
        // restarts and any glide in progress snaps to its end.
        if (input.GetKeyDown(Key.P)) { AutoPage = !AutoPage; var p = _page; _page = -1; Show(p, instant: true); }

        // Unscaled time keeps the paging and the glide going at the same pace whatever the world's
        // time scale. The timer is reset when Show starts, so the four seconds include the glide.
        _timer += World.Time.UnscaledDeltaTime;
        if (AutoPage && _timer >= Gallery.PageSeconds) Show(_page + 1);

        if (_move < 1f)
        {
            // The glide takes 0.6 seconds, so a frame of 1/60 second advances it by 1/36. The Min
            // makes it end at exactly 1, with the camera on its spot, and only then is the old
            // page cleared.
            _move = MathF.Min(1f, _move + World.Time.UnscaledDeltaTime / 0.6f);
            Node.Position = Vector3.Lerp(_from, CameraSpot(_page), EaseFunctions.Evaluate(Ease.InOutCubic, _move));
            if (_move >= 1f && _prev >= 0 && _prev != _page) Clear(_prev);
        }
    }

    /// <summary>
    /// Hides the page and destroys its children but keeps the root for the next visit. It walks
    /// backwards because each destroyed child leaves the list, which would make a forward loop skip
    /// some.
    /// </summary>
    private void Clear(int page)
    {
        var root = Pages[page].Root;
        root.SetActive(false);
        for (int i = root.ChildCount - 1; i >= 0; i--) World.DestroyImmediate(root.GetChild(i));
    }
}

/// <summary>Keeps a puppet in one animator state: one-shot and held states are played again after a pause.</summary>
public sealed class GalleryStateLoop : Component
{
    public string State = "Idle";
    private Animator? _anim;
    private float _wait;

    public override void OnEnable()
    {
        // Looked up on the same node each time it is enabled, so the state restarts from its
        // beginning. Without an Animator the component does nothing.
        _anim = Node.GetComponent<Animator>();
        _wait = 0f;
        _anim?.Play(State, 0, 0f);
    }

    public override void Update()
    {
        if (_anim == null) return;
        var info = _anim.GetCurrentAnimatorStateInfo(0);
        bool ours = info.name == State;
        // A looping state, or a one-shot still in progress, needs no help and resets the pause.
        // Otherwise the clip has ended or the animator has moved to another state, and after 0.35
        // seconds the wanted state is played again from time 0.
        if (ours && (info.loop || info.normalizedTime < 1f)) { _wait = 0f; return; }
        _wait += World.Time.DeltaTime;
        if (_wait >= 0.35f) { _anim.Play(State, 0, 0f); _wait = 0f; }
    }
}

/// <summary>Circles (or traces a figure eight) around a point, for trails.</summary>
public sealed class GalleryOrbit : Component
{
    public Vector3 Center;
    public float Radius = 0.5f, Speed = 2f;
    public bool FigureEight;
    private float _t;

    public override void Update()
    {
        // _t is an angle in radians and Speed is radians per second: at 2.6 a full circle takes
        // about 2.4 seconds.
        _t += World.Time.DeltaTime * Speed;
        // For the figure eight, Y runs at twice the frequency of X, which makes the path cross
        // itself in the middle. The other branch is an ellipse 0.6 as high as it is wide. Both
        // swing in Z too, giving the trail some depth.
        var off = FigureEight
            ? new Vector3(MathF.Sin(_t) * Radius, MathF.Sin(2 * _t) * Radius * 0.45f, MathF.Cos(_t) * 0.2f)
            : new Vector3(MathF.Cos(_t) * Radius, MathF.Sin(_t) * Radius * 0.6f, MathF.Sin(_t) * Radius * 0.5f);
        Node.LocalPosition = Center + off;
    }
}

/// <summary>Slides back and forth along X (tracer rounds, darts).</summary>
public sealed class GalleryShuttle : Component
{
    /// <summary>
    /// Period is the time in seconds for one full swing there and back, and must not be zero
    /// because it is a divisor. Bob is the height of the vertical sway; at 0 the motion stays on a
    /// straight line.
    /// </summary>
    public float Amplitude = 1f, Period = 1f, Bob;
    private Vector3 _home;
    private float _t;
    public override void Start() => _home = Node.LocalPosition;
    public override void Update()
    {
        _t += World.Time.DeltaTime;
        float a = _t / Period * MathF.Tau;
        Node.LocalPosition = _home + new Vector3(MathF.Sin(a) * Amplitude, MathF.Sin(a * 2f) * Bob, 0);
    }
}

/// <summary>
/// Turns its node at a steady rate, scaling the degrees by the frame time so the speed does not
/// depend on the frame rate.
/// </summary>
public sealed class GallerySpin : Component
{
    public Vector3 DegreesPerSecond;
    public override void Update() => Node.Rotate(DegreesPerSecond * World.Time.DeltaTime);
}

/// <summary>Turns an aiming line red and green.</summary>
public sealed class GalleryBlink : Component
{
    public LineRenderer Line = null!;
    private float _t;
    public override void Update()
    {
        _t += World.Time.DeltaTime;
        // The integer part of _t / 0.8 counts the intervals passed, and even ones are green: at
        // 1.0 second the count is 1, so red, and at 2.0 it is 2, green again.
        Line.Color = (int)(_t / 0.8f) % 2 == 0 ? new Color(0.2f, 1f, 0.3f) : new Color(1f, 0.15f, 0.1f);
    }
}

/// <summary>Counts a label down once a second, then starts again.</summary>
public sealed class GalleryCountdown : Component
{
    public TextLabel Label = null!;
    public int From = 10;
    private float _t;
    public override void Update()
    {
        _t += World.Time.DeltaTime;
        // The remainder is by From + 1 so that zero is shown for a second as well. From 10, second
        // 0 shows 10, second 10 shows 0 and second 11 shows 10 again.
        int left = From - (int)_t % (From + 1);
        Label.Text = left.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Moves a dot along an easing curve: x is time, y the eased value.</summary>
public sealed class GalleryEaseDot : Component
{
    public Ease Ease;
    public float Size = 1f;
    private float _t;
    public override void Update()
    {
        // The phase runs to 1.25 while the curve ends at 1, so each two-second cycle is 1.6
        // seconds of motion and 0.4 seconds of rest at the end point.
        _t = (_t + World.Time.DeltaTime / 1.6f) % 1.25f;
        float t = MathF.Min(1f, _t);
        // Uses the same mapping as the curve drawn by BuildEasePage, which keeps the dot on the
        // line; the Z of -0.03 puts its centre in front of the curve.
        Node.LocalPosition = new Vector3(t * Size, EaseFunctions.Evaluate(Ease, t) * Size, -0.03f);
    }
}
