/*
 * Drives the road game without a window, either to measure it or to record a playthrough. Run,
 * Script and Arena build their worlds through Boot, attach an input source and advance time in
 * fixed steps of 1/60 second, while Cut needs no game and works on a bare mesh and a small world.
 * The game's objects are reached through static Instance properties, so a world must exist, and in
 * places have run some frames, before they are read. Timings are taken per frame, sorted, and
 * reported as a median and a 95th percentile. Results have to be read out before the world is
 * disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using FR;
using Game;
using plexon.sdk;

namespace Bench;

/// <summary>The road game (the screen while the review gate is closed) headless. <c>review</c> times every simulated
/// frame of a careful run down a long road of three layouts, so that the roadside scenery is at its fullest (every
/// preloaded element of the theme in use); <c>review-arena</c> times the frames of an arena holding every enemy kind
/// at once with every projectile kind in flight; <c>review-cut</c> times the shattering of a 5,000-triangle mesh;
/// <c>review-script</c> plays levels with the scripted player and prints the pointer steps as a window script, with
/// the frames worth a screenshot.</summary>
public static class ReviewBench
{
    /// <summary>The shipped games with the gate closed: the holder keeps the road game.</summary>
    public static readonly StageCatalog Catalog = StageCatalog.Default;

    /// <summary>The long road of the benchmark: warm-up, springboards and the cable crossing (700 units).</summary>
    public static readonly int[] BenchLayouts = { 0, 1, 2 };

    /// <summary>
    /// Opens the game data before the world is created, then hands back a world that has not been
    /// stepped. Callers attach their own input source and run the first frames themselves. The null
    /// passed as the stage leaves the choice of screen to the settings, where PassReviewGame =
    /// false brings up the road game.
    /// </summary>
    private static World Boot(int seed, int startLevel = 0)
    {
        // Fill rates of 0 are meant to keep adverts out of the run, where they would interrupt the
        // scripted player and the timings.
        var settings = new GameSettings { PassReviewGame = false, AdFillInterstitial = 0, AdFillRewarded = 0, ReviewStartLevel = startLevel };
        GameBoot.OpenData(settings, null);
        var world = GameBoot.CreateWorld(null, seed, Catalog);
        return world;
    }

    /// <summary>
    /// Plays the road once per run, each time in a fresh world with its own seed (1, 2, 3 and so
    /// on), so a repeated launch uses the same set of seeds.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = SeasonBench.Arg(args, "--runs", 5);
        Log.ConsoleEnabled = false;
        var medians = new List<double>();
        var p95s = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var (frames, ms, p95, shown, made, won) = PlayRoad(r + 1);
            medians.Add(ms);
            p95s.Add(p95);
            Console.WriteLine($"run {r + 1}: {frames} frames, scenery {shown} shown of {made} made, {(won ? "reached the arena" : "lost")}, median {ms:0.000} ms/frame, p95 {p95:0.000} ms/frame");
        }
        // Both figures are medians across runs: the second is the median of the runs' own 95th
        // percentiles, not a percentile over all frames pooled, so one slow run weighs little.
        Console.WriteLine($"road game, median over {runs} runs: {SeasonBench.Median(medians):0.000} ms per simulated frame on the road (p95 {SeasonBench.Median(p95s):0.000} ms)");
        return 0;
    }

    /// <summary>
    /// Plays one seeded run from boot to its end. The frame count returned is the number of timed
    /// road frames, which leaves out the start-up steps and the frames spent in other game states.
    /// </summary>
    public static (int frames, double medianMs, double p95Ms, int shown, int made, bool won) PlayRoad(int seed)
    {
        var world = Boot(seed);
        var input = new ScriptedInput();
        world.Input.Source = input;
        // Half a second of frames lets the game put its screen up; LevelController.Instance is
        // looked up only afterwards, and a missing one stops the benchmark with a clear message.
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        var lc = LevelController.Instance ?? throw new InvalidOperationException("the road game is not on screen");
        // The level chosen at start-up is replaced by the benchmark's layouts, and GenMap must
        // follow, since it builds the road from currentLevel. The next ten frames let the new map
        // settle before the player is created.
        lc.currentLevel = BenchLayouts.Select(i => lc.modules[i]).ToList();
        lc.GenMap();
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        var root = GameMaster.Instance!.gameHolder.GetChild(0);
        var ctx = new AutoPlayContext(world, input, root, AutoSkill.Careful);
        var player = new ReviewAutoPlayer();
        var gm = FR.GameManager.Instance!;
        var times = new List<double>();
        var sw = new Stopwatch();
        int frames = 0;
        // The cap is 7,200 frames, two minutes of game time, so a player that gets stuck can't
        // hang the benchmark.
        for (; frames < 60 * 120; frames++)
        {
            // The state is read before the step, so the frame that leaves the road still counts as
            // a road frame, and menu or arena frames are stepped but not recorded. The stopwatch
            // surrounds StepWith, so the scripted player's own work is part of the time.
            bool road = gm.gameStates == GAMESTATES.INGAME;
            sw.Restart();
            bool done = ctx.StepWith(player);
            if (road) times.Add(sw.Elapsed.TotalMilliseconds);
            // Requiring a recorded road frame keeps the menu shown before the start from ending
            // the loop at once.
            if (done || (times.Count > 0 && gm.gameStates != GAMESTATES.INGAME && !road && gm.gameStates == GAMESTATES.MENU)) break;
        }
        // The pool and the player belong to the running world, so their figures are taken before
        // Dispose.
        var pool = EnvironmentPooling.Instance!;
        int shown = pool.usedElements.Count, made = pool.Created;
        bool won = !PlayerManager.Instance!.isDead;
        world.Dispose();
        times.Sort();
        // A single zero stands in when no road frame was timed; the indexing below would throw on
        // an empty list.
        if (times.Count == 0) times.Add(0);
        // With 600 sorted times these are elements 300 and 570. The second index stays below the
        // count because 0.95 of it is rounded down.
        return (times.Count, times[times.Count / 2], times[(int)(times.Count * 0.95)], shown, made, won);
    }

    /// <summary>Plays <c>--levels</c> levels carefully from a fresh start and prints the pointer steps as a window
    /// script (one step a line), then the frames worth a screenshot.</summary>
    public static int Script(string[] args)
    {
        // Option values are read one by one, and naming a way to lose also switches the scripted
        // player from careful to careless further down.
        int levels = SeasonBench.Arg(args, "--levels", 3);
        int seed = SeasonBench.Arg(args, "--seed", 7);
        int start = SeasonBench.Arg(args, "--level", 0);
        string? outPath = null, way = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--out") outPath = args[i + 1];
            if (args[i] == "--lose") way = args[i + 1];
        }
        Log.ConsoleEnabled = false;
        var world = Boot(seed, start);
        var input = new ScriptedInput();
        // The recorder sits between the scripted input and the world: the player writes to the
        // inner input, the world polls the recorder, and what the world saw is what gets written
        // down.
        var rec = new Recorder(input);
        world.Input.Source = rec;
        var root = GameMaster.Instance!.gameHolder.GetChild(0);
        var ctx = new AutoPlayContext(world, input, root, way == null ? AutoSkill.Careful : AutoSkill.Careless, way);
        var player = new ReviewAutoPlayer();
        var marks = new List<string>();
        int played = 0;
        bool wasJump = false, wasHang = false, wasArena = false, wasReward = false, wasFly = false;
        // The shatter counter is static, so its present value is the baseline and only later
        // shatters are marked. The -1000 lets the 120-frame spacing rule pass from the first
        // frame.
        int shatters = CutMeshDestroyed.Shatters, mostShots = 0, lastShotsMark = -1000;
        // Allows 3,600 turns of this loop per level, so three levels get at most 10,800. The waits
        // after a level run inside one turn, which is why marks use rec.Frame and not f.
        for (int f = 0; f < 60 * 60 * levels && played < levels; f++)
        {
            bool end = ctx.StepWith(player);
            var pm = PlayerManager.Instance;
            var gm = FR.GameManager.Instance;
            if (pm == null || gm == null) break;
            int lv = FR.GameManager.GameLevel;
            // Missing components count as false, so a player that is not fully set up gives no
            // marks.
            bool jump = pm.playerJumping?.isJumping ?? false, hang = pm.isHanging, fly = pm.playerJumping?.dieIsFly ?? false;
            bool arena = gm.gameStates == GAMESTATES.ENDGAME;
            bool reward = gm.uiController?.endGameUI?.endPanel?.Node.ActiveInHierarchy ?? false;
            // Marks are made only when a flag turns true, and they point some frames ahead so that
            // the screenshot catches the action under way: a jump that begins at frame 500 is
            // marked 512.
            if (jump && !wasJump) marks.Add($"{rec.Frame + 12} jump (level {lv})");
            if (hang && !wasHang) marks.Add($"{rec.Frame + 60} zipline (level {lv})");
            if (fly && !wasFly) marks.Add($"{rec.Frame + 90} flight (level {lv})");
            if (arena && !wasArena)
            {
                var names = LevelController.Instance?.Arena?.listEnemy.Select(e => e.enemyStats.name) ?? Array.Empty<string>();
                marks.Add($"{rec.Frame + 40} arena (level {lv}: {string.Join(", ", names)}; {pm.currentWeapon?.Node.Name})");
            }
            if (reward && !wasReward) marks.Add($"{rec.Frame + 40} reward panel (level {lv})");
            wasJump = jump; wasHang = hang; wasArena = arena; wasReward = reward; wasFly = fly;
            // The counter is compared with the previous frame's value, so several props breaking
            // in one frame give one mark.
            if (CutMeshDestroyed.Shatters > shatters) marks.Add($"{rec.Frame + 6} props shattering (level {lv})");
            shatters = CutMeshDestroyed.Shatters;
            if (arena)
            {
                int shots = world.FindAll<BulletController>().Count(b => b.Flying && b.Node.Layer == ReviewLayers.EnemyBullet)
                    + world.FindAll<RocketController>().Count(x => x.active);
                // A mark needs a new highest count, or at least three shots and more than 120
                // frames since the last one. A lone first shot raises the record to 1 without a
                // mark; a second in flight then gives one. The record carries over from level to
                // level.
                if (shots > mostShots || (shots >= 3 && rec.Frame - lastShotsMark > 120))
                {
                    if (shots >= 2) { marks.Add($"{rec.Frame} {shots} enemy shots in flight (level {lv})"); lastShotsMark = rec.Frame; }
                    mostShots = Math.Max(mostShots, shots);
                }
            }
            bool lost = gm.uiController?.endGameUI?.endPanel?.battleResult?.text == "DEFEAT";
            // A defeat ends the recording with its panel as the last mark, and the level is not
            // counted as played.
            if (end && reward && lost)
            {
                marks.Add($"{rec.Frame + 30} defeat panel (level {lv})");
                break;
            }
            if (end && reward)
            {
                // Continue: back to the menu and on to the next level
                for (int k = 0; k < 200 && !(gm.uiController?.endGameUI?.endPanel?.continueBtn?.ActiveInHierarchy ?? false)
                     && !(gm.uiController?.endGameUI?.endPanel?.skipBtn?.ActiveInHierarchy ?? false); k++) ctx.StepWith(new Idle());
                var skip = root.FindDeep("SkipButton")?.GetComponent<Engine.Button>();
                if (skip != null) ctx.Click(skip);
                for (int k = 0; k < 30; k++) ctx.StepWith(new Idle());
                played++;
                // The level number is read after the click and 30 idle frames, so the mark names
                // the level now offered by the menu.
                marks.Add($"{rec.Frame} menu of level {FR.GameManager.GameLevel}");
            }
        }
        // Steps go to the file or standard output and marks to standard error, so redirecting the
        // output gives a script free of notes.
        var text = rec.Script();
        if (outPath != null) File.WriteAllText(outPath, text);
        else Console.Write(text);
        foreach (var m in marks) Console.Error.WriteLine(m);
        Console.Error.WriteLine($"{rec.Frame} frames recorded");
        return 0;
    }

    /// <summary>The arena with every enemy kind of the game at once, kept alive and attacking, with every projectile kind
    /// in flight: each boss's moves are set off on a short cycle on top of what the fighters do by themselves.</summary>
    public static int Arena(string[] args)
    {
        int runs = SeasonBench.Arg(args, "--runs", 5);
        int frames = SeasonBench.Arg(args, "--frames", 600);
        Log.ConsoleEnabled = false;
        var medians = new List<double>();
        var p95s = new List<double>();
        // Run -1 is a warm-up whose result is dropped, so that first-time compilation does not
        // weigh on the measured runs. It plays seed 1, and the measured runs start at seed 2.
        for (int r = -1; r < runs; r++)
        {
            var (ms, p95, shots, kinds, enemies) = PlayArena(r + 2, frames);
            if (r < 0) continue; // warm-up
            medians.Add(ms);
            p95s.Add(p95);
            Console.WriteLine($"run {r + 1}: {enemies} enemies, {shots:0.0} projectiles in flight on average, {kinds} kinds seen, median {ms:0.000} ms/frame, p95 {p95:0.000} ms/frame");
        }
        Console.WriteLine($"arena, median over {runs} runs: {SeasonBench.Median(medians):0.000} ms per simulated frame (p95 {SeasonBench.Median(p95s):0.000} ms)");
        return 0;
    }

    /// <summary>
    /// Sets up one crowded fight and times its frames. The order matters: the line-up is supplied
    /// before the map is built, and the player is moved to the arena only after play has begun.
    /// </summary>
    public static (double medianMs, double p95Ms, double shots, int kinds, int enemies) PlayArena(int seed, int frames)
    {
        var world = Boot(seed, 10);
        var input = new ScriptedInput();
        world.Input.Source = input;
        // every kind in one line-up
        var kindsList = ReviewScene.EnemyKinds;
        // Enemies stand 2 units apart in x and in three staggered rows in z, so they do not spawn
        // on top of each other: index 4 lands at x = -3, z = 26.
        var entry = new EnemyLevelData { level = 10, enemies = kindsList.Select((k, i) => new EnemyData { objPath = "Enemies/" + k.Name, positionSpawn = new Vector3(-11f + i * 2f, 0, 22f + (i % 3) * 4f) }).ToArray() };
        var data = new LevelData();
        // Levels 1 to 20 share the same enemies, so the line-up does not depend on which level
        // number the game looks up.
        for (int i = 1; i <= 20; i++) data.enemyLevelDatas.Add(new EnemyLevelData { level = i, enemies = entry.enemies });
        var text = LevelFile.Write(data);
        // The generated text replaces the level file for this one resource name; any other name
        // yields null. It has to be in place before GenMap runs.
        ReviewResources.Reader = n => n == LevelFile.ResourceName ? text : null;
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        var lc = LevelController.Instance!;
        // One layout is enough, since the road is only the way to the arena here.
        lc.currentLevel = new List<Template> { lc.modules[0] };
        lc.GenMap();
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        var gm = FR.GameManager.Instance!;
        var pm = PlayerManager.Instance!;
        var ui = gm.uiController!;
        gm.ClickToPlay();
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        // The player is put 5 units short of the map's end instead of running there, and the loop
        // then gives the game up to 200 frames to switch to the arena state. The arena is read
        // only after that.
        pm.Node.Position = new Vector3(0, lc.lastPosY, lc.mapLength - 5f);
        for (int i = 0; i < 200 && gm.gameStates != GAMESTATES.ENDGAME; i++) world.Step(1f / 60f);
        var arena = lc.Arena!;
        // Huge health on both sides keeps the fight going, so the load stays about the same from
        // the first timed frame to the last.
        foreach (var e in arena.listEnemy) { e.maxHealth = e.health = 1e7f; }
        pm.maxHealth = pm.health = 1e9f;
        // the player shoots as well
        pm.ChangeWeapon(ReviewScene.RifleTemplate());
        pm.EquipWeapon();
        // the joystick held and circling, so the player moves through the fight
        input.SetPosition(new Vector2(270, 690));
        input.SetHeld(true);
        // The press is stepped once at the centre point before the pointer starts to move, so the
        // joystick sees a touch down first and a drag afterwards.
        world.Step(1f / 60f);
        var handles = arena.listEnemy.Select(e => e.enemyAnimationHandle).ToList();
        var times = new List<double>(frames);
        var seen = new HashSet<string>();
        double shotSum = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            // The angle grows by 1.3 radians a second, so the pointer goes round its 60-unit
            // circle in about 290 frames.
            float a = f / 60f * 1.3f;
            input.SetPosition(new Vector2(270 + 60 * MathF.Cos(a), 690 + 60 * MathF.Sin(a)));
            // A new beat every half second. The triggers and the counting below lie outside the
            // stopwatch; the time covers only the world step that moves and collides the
            // projectiles.
            if (f % 30 == 0) Trigger(handles, f / 30);
            sw.Restart();
            world.Step(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
            int flying = 0;
            foreach (var b in world.FindAll<BulletController>())
                if (b.Flying) { flying++; seen.Add(b.GetType().Name); }
            foreach (var rk in world.FindAll<RocketController>()) if (rk.active) { flying++; seen.Add("Rocket"); }
            // A beam adds to the kinds seen but not to the number in flight.
            if (world.FindAll<LaserBeam>().Count > 0) seen.Add("Laser");
            shotSum += flying;
        }
        int enemies = arena.listEnemy.Count;
        world.Dispose();
        times.Sort();
        return (times[times.Count / 2], times[(int)(times.Count * 0.95)], shotSum / frames, seen.Count, enemies);
    }

    /// <summary>Sets off one move of each boss in turn (the events their clips would send).</summary>
    private static void Trigger(List<EnemyAnimationHandle?> handles, int beat)
    {
        foreach (var h in handles)
        {
            // Handles that are null or of another type match no case, so those enemies are left to
            // their own behaviour. Where a boss has several moves, the remainder of the beat
            // rotates through them.
            switch (h)
            {
                case AnimBossBomberHandle b: b.SpawnBullet(); break;
                case AnimBossFlameHandle f:
                    if (beat % 2 == 0) f.SpawnBulletType1(); else f.SpawnBulletType3();
                    // and a lobbed blob
                    var fp = f.weapon?.firePoint;
                    // Without a fire point nothing is spawned, so lob is null and the line below,
                    // which relies on fp, does nothing. The added upward 0.6 tilts the throw
                    // before it is normalised.
                    var lob = fp == null ? null : SpawnPool.Get("Game")?.Spawn("BulletFlame2", fp.Position, Quaternion.Identity);
                    lob?.GetComponent<BulletController>()?.SetInfo(Vector3.Normalize(fp!.Forward + Vector3.UnitY * 0.6f), 5f, ReviewLayers.EnemyBullet);
                    break;
                case AnimBossMagicHandle m: if (beat % 3 == 0) m.SpawnBullet(); else if (beat % 3 == 1) m.SpawnBullet2(); else m.SpawnBullet3(); break;
                case AnimBossNinjaHandle n: if (beat % 2 == 0) n.SpawnBulletType1(); else n.SpawnBulletType2(); break;
                case AnimBossNovaHandle v: v.SpawnBullet(); break;
                case DinoAnimationHandle d:
                    // Rockets alternate every second beat and move on by one index every four:
                    // beat 4 deploys number 1, beat 6 bursts number 1, and beat 16 is back at 0.
                    if (beat % 4 == 0) d.DeployRocket(beat / 4 % 4);
                    else if (beat % 4 == 2) d.BurstRocket(beat / 4 % 4);
                    var beam = d.mouth?.FindDeep("Beam");
                    // The beam is on for four beats and off for four, two seconds each way.
                    beam?.SetActive(beat % 8 < 4);
                    break;
            }
        }
    }

    /// <summary>The shattering of a sphere of 5,000 triangles by two rounds of cuts: the cut alone (the four parts), and
    /// the whole shatter in a world (the four pieces made into objects with their renderers, colliders and bodies).</summary>
    public static int Cut(string[] args)
    {
        int runs = SeasonBench.Arg(args, "--runs", 200);
        int cascades = SeasonBench.Arg(args, "--cascades", 2);
        Log.ConsoleEnabled = false;
        var mesh = PropShapes.Sphere(0.6f, 51, 50);
        // The fixed seed gives the same random sequence on each launch, which keeps results
        // comparable. One cutter serves all the cuts.
        var cutter = new CutMeshDestroyed { CutCascades = cascades, random = new Random(5) };
        var cuts = new List<double>();
        var sw = new Stopwatch();
        int tris = 0;
        // Negative indices are warm-up: 30 cuts are made before the first one is recorded.
        for (int i = -30; i < runs; i++)
        {
            sw.Restart();
            var parts = cutter.Shatter(mesh);
            double ms = sw.Elapsed.TotalMilliseconds;
            tris = parts.Sum(p => p.TriangleCount);
            if (i >= 0) cuts.Add(ms);
        }
        cuts.Sort();
        // Each cascade doubles the parts, so 2 gives 4 and 3 gives 8. The triangle total is that
        // of the last cut.
        Console.WriteLine($"cut of {mesh.TriangleCount} triangles, {cascades} cascades ({1 << cascades} parts, {tris} triangles out): median {cuts[cuts.Count / 2]:0.000} ms, p95 {cuts[(int)(cuts.Count * 0.95)]:0.000} ms over {runs} cuts");

        var whole = new List<double>();
        using (var world = new World(3))
        {
            var root = world.CreateNode("Props");
            // Ten warm-up rounds, then at most 100 measured ones however many runs were asked for.
            for (int i = -10; i < Math.Min(runs, 100); i++)
            {
                var n = new Node("Ball");
                n.AddComponent(new MeshFilter { sharedMesh = mesh });
                n.AddComponent(new PropMeshRenderer { materials = new[] { new Material(Color.White) } });
                var c = n.AddComponent(new CutMeshDestroyed { CutCascades = cascades, random = new Random(i + 100) });
                // The ball is complete before it joins the world, and one step passes before the
                // clock starts, so only DestroyMesh is timed.
                n.SetParent(root, false);
                world.Step(1f / 60f);
                sw.Restart();
                c.DestroyMesh();
                double ms = sw.Elapsed.TotalMilliseconds;
                if (i >= 0) whole.Add(ms);
                world.Step(1f / 60f);
                // Pieces are removed each round; left in place they would pile up and slow later
                // rounds.
                foreach (var p in c.LastPieces) Component.Destroy(p);
                world.Step(1f / 60f);
            }
        }
        whole.Sort();
        Console.WriteLine($"shatter in a world (cut, pieces made into objects): median {whole[whole.Count / 2]:0.000} ms, p95 {whole[(int)(whole.Count * 0.95)]:0.000} ms over {whole.Count} shatters");
        return 0;
    }

    /// <summary>
    /// Lets frames pass without touching the input: Tick does nothing and does not report an end,
    /// so the caller's loop decides how long to wait.
    /// </summary>
    private sealed class Idle : IDayAutoPlayer
    {
        public int Stage => 99;
        public IReadOnlyList<string> LoseWays { get; } = Array.Empty<string>();
        public bool Tick(AutoPlayContext ctx) => false;
    }

    /// <summary>Passes a scripted input on and writes down what changed each frame, as window script steps.</summary>
    private sealed class Recorder : IInputSource
    {
        private readonly ScriptedInput _inner;
        private readonly StringBuilder _sb = new();
        private bool _held;
        /// <summary>
        /// Starts off the screen, so no real pointer position equals it.
        /// </summary>
        private Vector2 _pos = new(-1, -1);
        public int Frame { get; private set; }

        public Recorder(ScriptedInput inner) { _inner = inner; }

        /// <summary>
        /// Counts one frame per call, so it relies on the world polling once per step; an extra
        /// poll would shift all later frame numbers.
        /// </summary>
        public void Poll(RawInput into)
        {
            _inner.Poll(into);
            var p = into.PointerPosition;
            // The invariant culture keeps the decimal point, since a comma from the local settings
            // would change the script's format.
            string P(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.##} {v.Y:0.##}");
            // At most one line is written per frame, and a press comes before a move because it
            // carries the position itself. Holding still, or moving while released, writes
            // nothing. A press at frame 10, a drag at 11 and a release at 15 give three lines:
            // down, move and up.
            if (into.PointerHeld && !_held) _sb.Append(Frame).Append(" down ").Append(P(p)).Append('\n');
            else if (!into.PointerHeld && _held) _sb.Append(Frame).Append(" up\n");
            else if (into.PointerHeld && p != _pos) _sb.Append(Frame).Append(" move ").Append(P(p)).Append('\n');
            // The remembered state is updated after the comparison, and Frame last, so a line
            // carries the number of the frame it was seen in, counted from 0.
            _held = into.PointerHeld;
            _pos = p;
            Frame++;
        }

        public string Script() => _sb.ToString();
    }
}
