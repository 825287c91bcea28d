/*
 * Tests the ad boards that AdmixHelper hands out, from the settings that decide their visibility
 * to the pictures on their surfaces. Run stores the settings, starts an SdkRun, and the tests then
 * ask the helper for boards with getAds1Face and give them back with freeAd or freeAll. Prefs, the
 * helper instance and its pool are shared state, so settings must be stored before the run is
 * built. Log lines are compared as well, so changing the wording of a message breaks tests. The
 * last test looks at a board placed in a real game day.
 */
using System.Numerics;
using Engine;
using Game.Tests.RedLight;
using plexon.sdk;

namespace Game.Tests.Sdk;

/// <summary>In-game ad boards: the show/hide decision, the pool, the default pictures and the board in the
/// red-light day.</summary>
public class AdBoardTests
{
    /// <summary>
    /// The settings are written in beforeBuild so that they exist when the SDK starts and reads
    /// them. An int is stored as an int and anything else is cast to string, so a value of another
    /// type throws.
    /// </summary>
    private static SdkRun Run(Dictionary<string, object>? prefs = null, string? dataDir = null) => new(dataDir: dataDir, beforeBuild: () =>
    {
        foreach (var (k, v) in prefs ?? new())
        {
            if (v is int i) Prefs.SetInt(k, i);
            else Prefs.SetString(k, (string)v);
        }
    });

    /// <summary>
    /// Looked up at each use, so it gives the current helper; it can be used only once a run has
    /// been built.
    /// </summary>
    private static AdmixHelper Helper => AdmixHelper.Instance!;

    /// <summary>What the board looks like: frames active, surfaces and their panels drawn.</summary>
    private static bool LooksShown(AdMixObject b) =>
        b.listObBoard.All(n => n.ActiveSelf)
        && b.listAdInfo.All(i => i.mesh!.Enabled && i.mesh.Node.Parent!.GetComponent<ShapeRenderer>()!.Enabled);

    /// <summary>
    /// Not the plain opposite of LooksShown: every part must be off, so a half-shown board fails
    /// both checks.
    /// </summary>
    private static bool LooksHidden(AdMixObject b) =>
        b.listObBoard.All(n => !n.ActiveSelf)
        && b.listAdInfo.All(i => !i.mesh!.Enabled && !i.mesh.Node.Parent!.GetComponent<ShapeRenderer>()!.Enabled);

    /// <summary>
    /// Three, two and two values make 12 combinations with mem_show_CMP at 0. Two more set it to 1
    /// with the other switches on, which suppresses the start message.
    /// </summary>
    public static TheoryData<int, int, int, int> Settings()
    {
        var d = new TheoryData<int, int, int, int>();
        foreach (var alshow in new[] { 0, 1, 2 })
            foreach (var enable in new[] { 0, 1 })
                foreach (var cmp in new[] { 0, 1 })
                    d.Add(alshow, enable, cmp, 0);
        d.Add(1, 1, 1, 1);
        d.Add(0, 1, 1, 1);
        return d;
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_board_shows_on_enable_as_the_settings_decide(int alshow, int enable, int cmp, int memShowCmp)
    {
        using var run = Run(new()
        {
            ["cf_admix_alshow"] = alshow,
            ["cf_admix_enable"] = enable,
            ["cf_admix_CMP"] = cmp,
            ["mem_show_CMP"] = memShowCmp,
        });
        // The helper needs a frame to start and write its message before the log is read.
        run.Frames(1);
        Assert.Equal(alshow, AdmixHelper.cf_admix_alshow);
        // the helper only notes at start that boards may run
        Assert.Equal(enable == 1 && cmp == 1 && memShowCmp <= 0, run.Lines.Contains("mysdk: admix Start"));

        var board = Helper.getAds1Face(new Vector3(1, 2, 3), Vector3.Zero, null)!;
        run.Frames(1);
        // Only cf_admix_alshow decides this. With 1, 0, 0, 0 the board shows although no start
        // message was logged; with 0 or 2 it stays hidden even when enable and CMP are both 1.
        bool shown = alshow == 1;
        Assert.Equal(shown, board.IsShown);
        Assert.True(shown ? LooksShown(board) : LooksHidden(board));
        Assert.Equal(shown, board.isAdLoaded);
        Assert.Contains("mysdk: admix OnEnable isAdLoaded=" + (shown ? "True" : "False"), run.Lines);
        // a shown surface carries the default picture; a hidden one carries none
        var pic = AdMixObject.pictureOf(board.listAdInfo[0]);
        if (shown)
        {
            Assert.Same(Helper.textureDefault, pic);
            Assert.Equal("admixplexon", pic!.Name);
        }
        else Assert.Null(pic);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Without_the_always_show_setting_a_board_shows_only_with_an_advertisement(int alshow)
    {
        using var run = Run(new() { ["cf_admix_alshow"] = alshow });
        var board = Helper.getAds1Face(Vector3.Zero, Vector3.Zero, null)!;
        Assert.False(board.IsShown);
        // The decision is made when a board is enabled, so it has to go back to the pool and be
        // taken out again before the flag set on its surface counts. Being the only free board, it
        // is the one that comes back.
        Helper.freeAd(board);
        board.listAdInfo[0].isAdLoaded = true;
        Assert.Same(board, Helper.getAds1Face(Vector3.Zero, Vector3.Zero, null));
        Assert.True(board.IsShown);
        Assert.True(LooksShown(board));
        Assert.True(board.isAdLoaded);
        // a surface holding an advertisement does not get the default picture over it
        Assert.Null(AdMixObject.pictureOf(board.listAdInfo[0]));
    }

    [Fact]
    public void The_pool_starts_with_the_template_board_and_holds_ten_one_face_boards_at_most()
    {
        // boards that do not show by themselves, so "loaded" is only what the test sets
        using var run = Run(new() { ["cf_admix_alshow"] = 0 });
        var h = Helper;
        Assert.Single(h.listAds1FaceFree);
        var first = h.listAds1FaceFree[0];
        // The template waits inactive but is already set up: dicAds leads from a surface's mesh
        // node to its ad info.
        Assert.False(first.Node.ActiveSelf);
        Assert.True(LooksHidden(first));
        Assert.NotNull(first.dicAds);
        Assert.Same(first.listAdInfo[0], first.dicAds![first.listAdInfo[0].mesh!.Node]);
        Assert.Empty(h.listAds1FaceUse);
        Assert.Empty(h.listAds3FaceFree);

        var target = run.World.CreateNode("Player");
        var boards = new List<AdMixObject>();
        // The first call takes the template from the free list and the other nine have to make new
        // boards, which brings the pool to its limit of ten.
        for (int i = 0; i < 10; i++)
        {
            var b = h.getAds1Face(new Vector3(i, 0, 5), Vector3.UnitX, target);
            Assert.NotNull(b);
            boards.Add(b!);
        }
        Assert.Same(first, boards[0]);
        Assert.Equal(10, boards.Distinct().Count());
        Assert.All(boards, b => Assert.True(b.Node.ActiveSelf));
        Assert.All(boards, b => Assert.Same(target, b.target));
        Assert.Equal(new Vector3(3, 0, 5), boards[3].Node.Position);
        Assert.Equal(new Vector3(3, 0, 5), boards[3].pos);
        Assert.Equal(Vector3.UnitX, boards[3].forward);
        // an eleventh is refused
        Assert.Null(h.getAds1Face(Vector3.Zero, Vector3.Zero, null));
        Assert.Equal(10, h.listAds1FaceUse.Count);

        // freed boards wait in the free list and are taken again, one holding an advertisement first
        h.freeAd(boards[2]);
        h.freeAd(boards[5]);
        Assert.Equal(new[] { boards[2], boards[5] }, h.listAds1FaceFree);
        Assert.False(boards[2].Node.ActiveSelf);
        // Board 2 was freed first, yet board 5 is taken first because it has an advertisement.
        // After board 2 follows, all ten are in use and the next request gets null.
        boards[5].isAdLoaded = true;
        Assert.Same(boards[5], h.getAds1Face(Vector3.Zero, Vector3.Zero, null));
        Assert.Same(boards[2], h.getAds1Face(Vector3.Zero, Vector3.Zero, null));
        Assert.Null(h.getAds1Face(Vector3.Zero, Vector3.Zero, null));

        h.freeAll();
        Assert.Empty(h.listAds1FaceUse);
        Assert.Equal(10, h.listAds1FaceFree.Count);
        Assert.All(boards, b => Assert.False(b.Node.ActiveSelf));
        h.freeAd(boards[0]); // not in use: nothing changes
        Assert.Equal(10, h.listAds1FaceFree.Count);
        Assert.NotNull(h.getAds1Face(Vector3.Zero, Vector3.Zero, null));
        // One board is in use and nine are free, and genAd still makes no new one: free boards
        // count towards the ten as well.
        Assert.Null(h.genAd());
    }

    [Fact]
    public void A_board_drifts_along_its_forward_and_faces_its_target_at_its_own_height()
    {
        using var run = Run();
        var target = run.World.CreateNode("Target");
        // The target stands well above the board, so any tilt or climb towards it would show in
        // the checks.
        target.Position = new Vector3(0, 10, 20);
        var b = Helper.getAds1Face(new Vector3(0, 1, 0), new Vector3(0, 0, 1), target)!;
        run.Seconds(1f);
        // The forward vector has length 1 and the board covers about 2 units in a second, so it
        // drifts at 2 units a second.
        Assert.InRange(b.Node.Position.Z, 1.9f, 2.1f);
        Assert.Equal(1f, b.Node.Position.Y, 3);
        // it looks level at the target: forward points along +Z with no tilt
        Assert.True(Vector3.Distance(Vector3.UnitZ, b.Node.Forward) < 1e-3f, b.Node.Forward.ToString());
        // With the target at the board's own z and off to the side, the level direction is exactly
        // +X, however high the target is.
        target.Position = new Vector3(30, 50, b.Node.Position.Z);
        run.Frames(1);
        Assert.True(Vector3.Distance(Vector3.UnitX, b.Node.Forward) < 1e-2f, b.Node.Forward.ToString());
    }

    [Fact]
    public void Listed_default_pictures_are_loaded_through_the_image_loader_and_rotate()
    {
        using var dir = new TempDir();
        // The two pictures have different patterns, so the pixels tell which entry ended up on a
        // board.
        using var server = new PictureServer(new Dictionary<string, Reply>
        {
            ["/d0.png"] = Reply.Ok(Pictures.Png(60, 50, 1)),
            ["/d1.png"] = Reply.Ok(Pictures.Png(60, 50, 2)),
        });
        var list = server.Url("d0.png") + ";" + server.Url("d1.png");
        using var run = Run(new() { ["admix_6x5"] = list, ["admix_6x5_idx"] = 1 }, dir.Path);
        Assert.Contains("mysdk: admix admix_6x5=" + list, run.Lines);
        var table = Helper.dicDefault[AdmixType.Size6x5];
        Assert.Equal(new[] { server.Url("d0.png"), server.Url("d1.png") }, table.list.Select(e => e.url));
        Assert.Equal(1, table.idx);

        // the first board asks for entry 1: it arrives later and goes on the board
        var a = Helper.getAds1Face(Vector3.Zero, Vector3.Zero, null)!;
        // The index moves on when a picture is requested, not when it arrives: from 1 it wraps to
        // 0 in a list of two, and the new value is stored at once.
        Assert.Equal(0, table.idx);
        Assert.Equal(0, Prefs.GetInt("admix_6x5_idx", -1));
        Assert.True(run.Pump(() => table.list[1].texture != null), "entry 1 never loaded");
        // The texture is in the table now, but the board needs another frame to put it on its
        // surface.
        run.Frames(1);
        var p1 = AdMixObject.pictureOf(a.listAdInfo[0])!;
        Assert.Same(table.list[1].texture, p1);
        Assert.Equal(Pictures.Pattern(60, 50, 2).Pixels, p1.Pixels);
        Assert.Equal("admixplexon", p1.Name);

        // the next board gets entry 0, then entry 1 again, now at once from memory
        var b = Helper.getAds1Face(Vector3.Zero, Vector3.Zero, null)!;
        Assert.True(run.Pump(() => table.list[0].texture != null), "entry 0 never loaded");
        run.Frames(1);
        Assert.Equal(Pictures.Pattern(60, 50, 1).Pixels, AdMixObject.pictureOf(b.listAdInfo[0])!.Pixels);
        // After entry 0 the index stands at 1 again. The texture is already in memory, so it is
        // returned directly, and the index wraps to 0 once more.
        Assert.Same(table.list[1].texture, Helper.getTTDefault(AdmixType.Size6x5, null));
        Assert.Equal(0, Prefs.GetInt("admix_6x5_idx", -1));
        // One request for each picture, in the order of the rotation: the third use did not reach
        // the server.
        Assert.Equal(new[] { "/d1.png", "/d0.png" }, server.Paths);
    }

    [Fact]
    public void An_out_of_range_stored_index_starts_the_rotation_at_the_first_picture()
    {
        using var run = Run(new() { ["admix_6x5"] = "http://127.0.0.1:9/a.png;http://127.0.0.1:9/b.png;http://127.0.0.1:9/c.png", ["admix_6x5_idx"] = 7 });
        // 7 lies outside a list of three and becomes 0.
        Assert.Equal(0, Helper.dicDefault[AdmixType.Size6x5].idx);
        // Nothing is loaded yet, so the result is null, but the request still moves the stored
        // index from 0 to 1.
        Assert.Null(Helper.getTTDefault(AdmixType.Size6x5, null));
        Assert.Equal(1, Prefs.GetInt("admix_6x5_idx", -1));
    }

    [Fact]
    public void The_red_light_day_has_a_board_on_its_far_wall_showing_the_default_picture()
    {
        // The day is built without Run, so no board setting is stored by this test.
        using var day = new RedDay(level: 1);
        day.Seconds(1f);
        var node = day.Day.FindDeep("AdBoard");
        Assert.NotNull(node);
        var board = node!.GetComponent<AdMixObject>()!;
        Assert.True(board.IsShown);
        Assert.True(LooksShown(board));
        var pic = AdMixObject.pictureOf(board.listAdInfo[0]);
        Assert.Same(AdmixHelper.Instance!.textureDefault, pic);
        // 240 by 200 is the 6 to 5 shape of the Size6x5 table.
        Assert.Equal((240, 200), (pic!.Width, pic.Height));
        // it faces the field from the far wall, above the ground
        Assert.True(node.Forward.Z < -0.99f);
        Assert.InRange(node.Position.Y, 3f, 12f);
        Assert.InRange(node.Position.Z, 20f, 23f);
        // the picture is not one flat colour
        Assert.True(Enumerable.Range(0, pic.Width * pic.Height).Select(i => BitConverter.ToInt32(pic.Pixels, i * 4)).Distinct().Count() > 8);
    }
}
