/*
 * Exercises small reusable components on their own: the season strip, gun, audio manager, rating
 * popups, hair, safe canvas, layout refresh and background. Most tests build a node tree in code,
 * hang it under the world's root with Add, and run simulated frames or call the component
 * directly. Node setup generally comes before Add, since joining the world is what brings the
 * components to life. Random choices are checked by range or consistency, not by a fixed result.
 */
using System.Numerics;
using Engine;
using Game;
using HideAndSeek;
using plexon.sdk;

namespace Game.Tests.Flow;

public class SharedHelpersTests
{
    private static Node Add(Harness h, Node n) { n.SetParent(h.World.Root, false); return n; }

    /// <summary>
    /// Level 12 is stage (12 - 1) % 6 = 5, so the last icon is current. The list 2,2,4 marks icons
    /// 2 and 4 as lost, the duplicate making no difference, and the remaining earlier days count as
    /// passed.
    /// </summary>
    [Theory]
    // level, defeat list, expected looks of the six days (0 passed, 1 current, 2 upcoming, 3 lost)
    [InlineData(1, "", new[] { 1, 2, 2, 2, 2, 2 })]
    [InlineData(3, "0,1", new[] { 3, 3, 1, 2, 2, 2 })]
    [InlineData(5, "1", new[] { 0, 3, 0, 0, 1, 2 })]
    [InlineData(12, "2,2,4", new[] { 0, 0, 3, 0, 3, 1 })]
    public void The_season_strip_marks_passed_current_upcoming_and_lost_days(int level, string defeats, int[] looks)
    {
        using var h = new Harness(level: level);
        h.Frames(1);
        // The list is stored before the strip joins the world, so the strip sees it when it first
        // becomes enabled.
        Prefs.SetString("DefeatLevels", defeats);
        var strip = new Node("Strip");
        var icons = new Node("Icons", strip);
        for (int i = 0; i < 6; i++) new Node("Day" + i, icons).AddComponent(new Image());
        var stage = strip.AddComponent(new Stage { sprites = RedLightScene.StripSprites });
        Add(h, strip);
        Assert.Equal(looks, Enumerable.Range(0, 6).Select(stage.LookOf));
        // refreshed each time it is enabled
        Prefs.SetString("DefeatLevels", "");
        // Toggling the node is what triggers the refresh; with the list now empty, no icon may
        // keep the lost look.
        strip.SetActive(false);
        strip.SetActive(true);
        Assert.DoesNotContain(3, Enumerable.Range(0, 6).Select(stage.LookOf));
    }

    [Fact]
    public void A_shot_flies_a_free_tracer_and_a_busy_pool_still_flashes_and_sounds()
    {
        using var h = new Harness();
        h.Frames(1);
        var rifle = new Node("Rifle");
        var muzzleNode = new Node("Muzzle", rifle) { LocalPosition = new Vector3(0, 0, 0.7f) };
        var muzzle = GameEffects.MuzzleFlash(muzzleNode);
        var src = rifle.AddComponent(new AudioSource { playOnAwake = false, clip = AudioClips.Get("gun_rifle_shot_04") });
        var b = new Node("Bullet");
        var tracer = GameEffects.Tracer(b);
        // An inactive bullet is a free one, so the pool's single tracer has to start hidden for
        // the first shot to use it.
        b.SetActive(false);
        var gun = rifle.AddComponent(new Gun { source = src, muzzle = muzzle, bullet = new[] { tracer } });
        Add(h, rifle); Add(h, b);

        var from = new Vector3(0, 2, 0); var to = new Vector3(0, 1, 10);
        // The array holds the start point and then the target; the tracer is placed at the first
        // at once.
        gun.OnActive(new[] { from, to });
        Assert.True(b.ActiveSelf);
        Assert.Equal(from, b.Position);
        // Just past the 0.1 s flight the tracer has arrived but is still visible. It is hidden by
        // the check 0.05 s later, so a shot fired in between finds no free tracer.
        h.Seconds(0.105f);
        Assert.True(Vector3.Distance(to, b.Position) < 0.01f, "the tracer reaches the target in 0.1 s");
        Assert.True(b.ActiveSelf);
        // a second shot while the only tracer is in flight: flash and sound, no tracer
        gun.OnActive(new[] { from, to });
        // The count rises with each shot, including the one that had no tracer.
        Assert.Equal(2, gun.ShotCount);
        Assert.True(muzzle.IsPlaying);
        Assert.True(src.isPlaying);
        h.Seconds(0.05f);
        Assert.False(b.ActiveSelf);

        // aiming turns the rifle's pivot up
        gun.OnRotate();
        h.Seconds(0.55f);
        var e = rifle.LocalEulerAngles;
        // Euler angles may come back as 305 rather than -55 for the same pitch, so the value is
        // wrapped into the signed range before comparing to one decimal.
        Assert.Equal(-55f, MathUtil.WrapSigned(e.X), 1);
    }

    [Fact]
    public void The_audio_manager_plays_by_name_and_ignores_unknown_names()
    {
        using var h = new Harness();
        h.Frames(1);
        var node = new Node("Audio");
        var am = node.AddComponent(new AudioManager
        {
            musics = AudioClips.GetMany("hey_heyBgSound"),
            soundsFX = AudioClips.GetMany("Victory", "AppError"),
        });
        Add(h, node);
        Assert.Same(am, AudioManager.Instance);
        // An unknown name must leave the source silent and not throw; the valid name afterwards
        // proves the source itself works.
        am.Play("NoSuchMusic", true);
        Assert.False(am.musicSource!.isPlaying);
        am.Play("hey_heyBgSound", true);
        Assert.True(am.musicSource.isPlaying);
        Assert.True(am.musicSource.loop);
        Assert.Equal(1f, am.musicSource.volume);
        am.PlayOneShot("Nope", 1f);
        Assert.Equal(0, am.countPlaying);
        am.PlayOneShot("Victory", 0.5f);
        // The counter follows one-shots recently started: it rises to 1 with the sound and is back
        // at 0 within 0.25 s. The unknown name before it did not raise it.
        Assert.Equal(1, am.countPlaying);
        h.Seconds(0.25f);
        Assert.Equal(0, am.countPlaying);
        am.Pause();
        Assert.True(am.musicSource.IsPaused);
        am.Resume();
        Assert.True(am.musicSource.isPlaying);
        am.Stop();
        Assert.False(am.musicSource.isPlaying);
        // Unlike Pause, which acts on the music source, this sets the static listener flag. It is
        // switched back at the end so that it does not stay set for whatever runs next.
        am.PauseAudio();
        Assert.True(AudioListener.pause);
        am.ResumeAudio();
        Assert.False(AudioListener.pause);
    }

    /// <summary>
    /// Each star's first child is its lit picture, which the tests read with GetChild(0). The popup
    /// joins the world active and is hidden afterwards, so that Show has something to open.
    /// </summary>
    private static (Rating rating, Button rate, Button[] stars) BuildRating(Harness h)
    {
        var pop = new Node("Rating");
        var stars = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            var s = new Node("Star" + i, pop);
            _ = new Node("Lit", s);
            stars[i] = s.AddComponent(new Button());
        }
        var close = new Node("Close", pop).AddComponent(new Button());
        var rate = new Node("Rate", pop).AddComponent(new Button());
        var r = new Rating { closeBtn = close, rateBtn = rate, starBtns = stars };
        pop.AddComponent(r);
        Add(h, pop);
        pop.SetActive(false);
        return (r, rate, stars);
    }

    [Fact]
    public void The_rating_popup_opens_until_the_player_has_rated()
    {
        using var h = new Harness();
        h.Frames(1);
        var (rating, rate, stars) = BuildRating(h);
        rating.Show();
        Assert.True(rating.Node.ActiveSelf);
        // The popup opens with all five stars lit, before any choice is made.
        Assert.Equal(5, stars.Count(s => s.Node.GetChild(0).ActiveSelf));
        // Array index 1 is the second star, so the score becomes 2 and the first two pictures stay
        // lit.
        stars[1].Click();
        Assert.Equal(2, rating.score);
        Assert.Equal(new[] { true, true, false, false, false }, stars.Select(s => s.Node.GetChild(0).ActiveSelf));
        rate.Click();
        Assert.Equal(1, Prefs.GetInt("game_rated", 0));
        Assert.Single(PluginBridge.Calls, c => c.Method == "appReview");
        rating.closeBtn!.Click();
        Assert.False(rating.Node.ActiveSelf);
        // The stored game_rated flag now makes Show do nothing, so the popup stays closed.
        rating.Show();
        Assert.False(rating.Node.ActiveSelf);
    }

    /// <summary>
    /// Three and four stars sit on either side of the threshold. The popup closes in both cases,
    /// but the review is requested for four only.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_star_popup_asks_for_a_review_only_above_three_stars(int stars, bool review)
    {
        using var h = new Harness();
        h.Frames(1);
        var pop = new Node("RatePopup");
        var nodes = new Node[5];
        for (int i = 0; i < 5; i++) { nodes[i] = new Node("Star" + i, pop); _ = new Node("Lit", nodes[i]); }
        var ctl = pop.AddComponent(new RatePopupCtl { stars = nodes, countStar = 5 });
        Add(h, pop);
        Assert.All(nodes, n => Assert.True(n.GetChild(0).ActiveSelf));
        // The argument is a star count starting at 1, not an index: 3 lights exactly three stars.
        ctl.onclickStar(stars);
        Assert.Equal(stars, nodes.Count(n => n.GetChild(0).ActiveSelf));
        ctl.onClickRate();
        Assert.False(pop.ActiveSelf);
        Assert.Equal(review ? 1 : 0, PluginBridge.Calls.Count(c => c.Method == "appReview"));
    }

    [Fact]
    public void Player_hair_and_contestant_hair_come_from_the_hair_resources()
    {
        var seenPlayer = new HashSet<int>();
        for (int seed = 0; seed < 8; seed++)
        {
            using var h = new Harness(seed: seed);
            h.Frames(1);
            var mat = new Material();
            var head = new Node("Head");
            var equip = head.AddComponent(new HeadEquip { MatHair = mat });
            Add(h, head);
            var bot = new Node("Bot");
            var enemy = bot.AddComponent(new EnemyHair { HairBot = HairLibrary.Templates() });
            Add(h, bot);
            // The hair is picked once the nodes are in the world, so a frame is run before the
            // results are read.
            h.Frames(1);
            Assert.InRange(equip.IDHair, 1, 6);
            seenPlayer.Add(equip.IDHair);
            Assert.Equal("Hair" + equip.IDHair, equip.CurrentHair!.Name);
            // The two components number hair differently: IDHair runs from 1 to 6 and matches the
            // resource name, while the enemy's ID runs from 0 to 5 and needs one added, so ID 0 is
            // Hair1.
            Assert.Matches($"^TextHair/Hair{equip.IDHair}/Text[123]$", mat.Texture!);
            // The material must carry the colour registered for its texture as well as the
            // texture's name.
            Assert.True(TextureLook.TryGet(mat.Texture!, out var c) && c == mat.Color);
            Assert.InRange(enemy.ID, 0, 5);
            Assert.Equal("Hair" + (enemy.ID + 1), enemy.Hair!.Name);
            var er = enemy.Hair.GetComponent<MeshRenderer>()!;
            Assert.Matches($"^TextHair/Hair{enemy.ID + 1}/Text[123]$", er.Material.Texture!);
        }
        // Eight seeds must give at least three different styles, which guards against a pick that
        // ignores the random source.
        Assert.True(seenPlayer.Count >= 3);
    }

    /// <summary>
    /// The portrait rows take 50 pixels off the top, so a height of 960 gives 910 / 960, about
    /// 0.948. The screen wider than it is tall uses a fixed 0.92 instead of 750 / 800 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(540, 960, (960f - 50f) / 960f)]
    [InlineData(1080, 1920, (1920f - 50f) / 1920f)]
    [InlineData(960, 800, 0.92f)]
    public void The_safe_canvas_keeps_its_top_below_the_notch(int w, int hgt, float top)
    {
        using var h = new Harness();
        // The size is set before the canvas is added, because its anchors are worked out from the
        // screen.
        h.World.ScreenWidth = w; h.World.ScreenHeight = hgt;
        h.Frames(1);
        var n = new Node("Safe");
        var rt = n.AddComponent(new RectTransform());
        rt.Stretch();
        n.AddComponent(new CanvasPropertyOverrider { isSafeCanvas = true });
        Add(h, n);
        h.Frames(1);
        Assert.Equal(top, rt.AnchorMax.Y, 4);
        Assert.Equal(1f, rt.AnchorMax.X);
    }

    [Fact]
    public void The_layout_refresh_lines_the_children_up_after_its_delay()
    {
        using var h = new Harness();
        h.Frames(1);
        var row = new Node("Row");
        row.AddComponent(new RectTransform());
        var group = row.AddComponent(new HorizontalOrVerticalLayoutGroup { spacing = 10 });
        var kids = new List<RectTransform>();
        for (int i = 0; i < 3; i++) kids.Add(new Node("K" + i, row).AddComponent(new RectTransform { SizeDelta = new Vector2(100, 50) }));
        row.AddComponent(new RefreshLayoutGroup { delay = 0.5f });
        // The row is added while inactive so that the 0.5 s delay begins at the SetActive(true)
        // below and not during setup.
        row.SetActive(false);
        Add(h, row);
        row.SetActive(true);
        h.Seconds(0.3f);
        // At 0.3 s the delay is still running and the children must not have moved; the second
        // wait brings the total to 0.6 s.
        Assert.All(kids, k => Assert.Equal(0f, k.AnchoredPosition.X));
        h.Seconds(0.3f);
        // Three widths of 100 and two gaps of 10 make 320. Centred on zero, neighbouring centres
        // lie 100 + 10 apart, which gives -110, 0 and 110.
        Assert.Equal(new[] { -110f, 0f, 110f }, kids.Select(k => k.AnchoredPosition.X));
        Assert.Equal(320f, group.preferredWidth);
    }

    [Fact]
    public void The_background_takes_one_texture_set()
    {
        using var h = new Harness(seed: 3);
        h.Frames(1);
        // Each path is registered with its own colour, so a material's colour reveals which
        // texture it received.
        TextureLook.Register("Test/A/1", Color.Red); TextureLook.Register("Test/A/2", Color.Green);
        TextureLook.Register("Test/B/1", Color.Blue); TextureLook.Register("Test/B/2", Color.Yellow);
        var m1 = new Material(); var m2 = new Material();
        var n = new Node("Back");
        var bg = n.AddComponent(new BackGroungControler
        {
            matBackGround = new[] { m1, m2 },
            listTextures = new List<string[]> { new[] { "Test/A/1", "Test/A/2" }, new[] { "Test/B/1", "Test/B/2" } },
        });
        Add(h, n);
        h.Frames(1);
        // The chosen set depends on the random draw, so it is read back. Both materials must come
        // from that same set, never one from A and one from B.
        var set = bg.listTextures[bg.ChosenSet];
        Assert.Equal(set[0], m1.Texture);
        Assert.Equal(set[1], m2.Texture);
        Assert.Equal(bg.ChosenSet == 0 ? Color.Red : Color.Blue, m1.Color);
    }
}
