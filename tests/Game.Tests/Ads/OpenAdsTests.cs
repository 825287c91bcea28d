/*
 * Checks which ad, if one at all, appears when the game returns to the foreground: an in-house
 * creative, in a popup or through the plugin, or an interstitial from the network chain. Most
 * tests seed Prefs, start a Harness, wait for the loads they need, call Foreground, and then read
 * Sim, PluginBridge, Prefs, the analytics and the log. Stored records and counters have to be
 * seeded before the scene starts, because startup uses them. Other tests feed a record through
 * FIRhelper.parserOpenAds or parse its text directly. Tests that use the cache point the static
 * GameSettings.Current.DataDir at a temporary folder and reset it in a finally block.
 */
using Engine;
using Game;
using Game.Tests.Sdk;
using plexon.sdk;
using static Game.Tests.Ads.AdsKit;

namespace Game.Tests.Ads;

public class OpenAdsTests
{
    /// <summary>
    /// Plays one leave-and-return: pause, then resume. Callers read the ad state straight
    /// afterwards, so whatever the return sets off has to be finished within these two frames.
    /// </summary>
    private static void Foreground(Harness h)
    {
        h.World.SendApplicationPause(true);
        h.World.SendApplicationPause(false);
        h.Frames(2);
    }

    [Fact]
    public void Regaining_focus_sends_showOpenAds_and_shows_an_interstitial_that_stops_the_clock()
    {
        // Startup itself adds one play, so the stored 1 becomes 2 and just reaches the threshold
        // of 2. Level 5 clears the level condition that the theory below breaks with level 2.
        using var h = Start(prefs: new() { ["cf_open_ad_showat"] = 2, ["mem_gl_count_play"] = 1 }, level: 5);
        WaitMaxLoaded(h);
        Assert.Equal(2, Prefs.GetInt("mem_gl_count_play", 0));
        Assert.True(MyAdsHelperBridge.isFirst);
        var seen = new List<bool>();
        // Records the pause notifications in order, so the later asserts can tell one true at the
        // opening and one false at the close from repeated or missing calls.
        SDKManager.Instance!.CBPauseGame = seen.Add;
        Foreground(h);
        var log = Log.Captured();
        Assert.Contains("MyAdsHelperBridge gameIsBecomeActive", log);
        Assert.Contains("mysdk: call here=applicationDidBecomeActive", log);
        Assert.Contains("mysdk: isAdsShowing=False", log);
        Assert.Contains("mysdk: isShowOpenAds true", log);
        Assert.True(Sim.IsShowing);
        Assert.Contains("show_ads_full_open", h.Analytics);
        // The stopped clock and a positive flagTimeScale belong together: while the ad is up the
        // scale is 0 and the flag is above 0, and after the close the scale is 1 and the flag is
        // back at 0.
        Assert.Equal(0f, h.World.Time.TimeScale);
        Assert.True(SDKManager.Instance.flagTimeScale > 0);
        Assert.False(MyAdsHelperBridge.isFirst);
        Assert.Equal(new[] { true }, seen);

        Sim.CloseCard();
        // The clock is not expected to run again at the instant of the close, so the test polls
        // for up to 2 s before it checks the flag and the second notification.
        Assert.True(h.Until(() => h.World.Time.TimeScale == 1f, 2));
        Assert.Equal(0, SDKManager.Instance.flagTimeScale);
        Assert.Equal(new[] { true, false }, seen);

        // another return within the interval: no ad, and the clock keeps running
        Foreground(h);
        Assert.False(Sim.IsShowing);
        Assert.Equal(1f, h.World.Time.TimeScale);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the rest satisfied. With 5 stored launches the count
    /// is well past a threshold of 2, so the rows after the first fail on level or configuration
    /// and not on the counter.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 5)]   // first launch: the counter reads 1 < 2
    [InlineData(5, 2, 2)]   // level below 3
    [InlineData(5, -1, 5)]  // no app-open configuration stored
    [InlineData(5, 0, 5)]   // disabled
    public void No_open_ad_when_not_eligible(int launches, int showat, int level)
    {
        using var h = Start(prefs: new() { ["cf_open_ad_showat"] = showat, ["mem_gl_count_play"] = launches }, level: level);
        WaitMaxLoaded(h);
        Foreground(h);
        // This line shows that the eligibility check really ran. Without it, the missing ad could
        // just as well mean that the return was not noticed.
        Assert.Contains(Log.Captured(), l => l.StartsWith("mysdk: isShowOpenAds cfcountopenshow=", StringComparison.Ordinal));
        Assert.False(Sim.IsShowing);
        Assert.DoesNotContain("show_ads_full_open_call", h.Analytics);
        // isFirst turns false when an open ad shows, as the first test proves; a refused return
        // must leave it true.
        Assert.True(MyAdsHelperBridge.isFirst);
    }

    /// <summary>
    /// With no stored play count, startup brings it to 1, which meets the threshold of 1, so the
    /// rating prompt is the one thing left that can hold back the first return.
    /// </summary>
    [Fact]
    public void After_the_rating_prompt_one_return_is_skipped_and_the_next_shows()
    {
        using var h = Start(prefs: new() { ["cf_open_ad_showat"] = 1 }, level: 5);
        WaitMaxLoaded(h);
        GameHelper.rate();
        Foreground(h);
        Assert.False(Sim.IsShowing);
        // The skipped return leaves the permission on again, which is why the second Foreground
        // needs no further preparation to show an ad.
        Assert.True(GameHelper.Instance!.isAlowShowOpen);
        Assert.DoesNotContain("show_ads_full_call", h.Analytics);
        Foreground(h);
        Assert.True(Sim.IsShowing);
        // Both returns reach the same entry point, so the first was turned down there or later and
        // not lost on the way.
        Assert.Equal(2, Log.Captured().Count(l => l.StartsWith("mysdk: call here=", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_static_in_house_record_with_two_shows_is_tried_twice_then_the_network_chain_serves()
    {
        // a creative address on which nothing listens: the popup opens all the same, without a picture
        var record = new MyOpenAdsOb { idOb = 4, status = 1, countShow = 2, isStatic = 1, linkAds = TestServer.ClosedUrl() + "house.png" };
        // The record and its remaining shows are stored under separate keys. The count key is the
        // one that goes down, while the record text keeps its countShow of 2.
        using var h = Start(prefs: new()
        {
            ["cf_open_ad_showat"] = 1,
            ["my_open_ads_data_mem"] = record.ToString(),
            ["my_open_ads_show_count_mem"] = 2,
            ["my_open_ads_id_mem"] = 4,
        }, level: 5);
        WaitMaxLoaded(h);
        Assert.Contains("mysdk: Sdkmanager loadMyOpenAds data=" + record + ", countshow=2", Log.Captured());
        var popup = SDKManager.Instance!.popupMyOpenAds!;
        for (int i = 0; i < 2; i++)
        {
            Foreground(h);
            Assert.True(popup.IsOpen);
            Assert.False(Sim.IsShowing);
            Assert.False(popup.btCclose!.Node.ActiveSelf);
            // Steps just past the 3 s delay. The button was checked as hidden right after opening,
            // so the two asserts together bracket the moment it appears.
            h.Seconds(3.1f);
            Assert.True(popup.btCclose.Node.ActiveSelf); // status 1: the close button after 3 s
            popup.closePopup();
            // Each open-and-close costs one show: 2 becomes 1 in the first pass (1 - 0) and 0 in
            // the second (1 - 1). At 0 the third return falls through to the interstitial.
            Assert.Equal(1 - i, Prefs.GetInt("my_open_ads_show_count_mem", -1));
        }
        Assert.Contains("mysdk: Sdkmanager showMyOpenAds isStatic=1, isload=False", Log.Captured());
        Foreground(h);
        Assert.False(popup.IsOpen);
        Assert.True(Sim.IsShowing);
        Assert.Contains("mysdk: Sdkmanager showMyOpenAds countshow=0", Log.Captured());
    }

    [Fact]
    public void A_played_in_house_creative_is_downloaded_loaded_and_shown_by_the_plugin()
    {
        using var dir = new TempDir();
        using var server = new PictureServer(new Dictionary<string, Reply>
        {
            ["/creatives/creative-source.html"] = Reply.Ok(System.Text.Encoding.UTF8.GetBytes("Play Crate Town now!\n<html/>"), "text/html"),
        });
        var link = server.Url("creatives/creative-source.html");
        var record = new MyOpenAdsOb { idOb = 7, status = 2, countShow = 3, isStatic = 0, linkAds = link };
        try
        {
            // The harness is built directly here because the data folder and the record must be in
            // place before the scene runs: the load begins at startup, without a return to the
            // foreground.
            using var h = new Harness(level: 5, beforeScene: () =>
            {
                GameSettings.Current.DataDir = dir.Path;
                Prefs.SetInt("cf_open_ad_showat", 1);
                Prefs.SetString("my_open_ads_data_mem", record.ToString());
                Prefs.SetInt("my_open_ads_show_count_mem", 3);
            });
            // the download runs off the main thread on a real socket: give it real time while the frames go on
            Assert.True(PumpReal(h, () => SDKManager.Instance!.isMyAdsOpenLoaded), "the creative never loaded");
            // Comparing the whole path list also proves that the creative was requested exactly
            // once.
            Assert.Equal(new[] { "/creatives/creative-source.html" }, server.Paths);
            var cached = DownLoadUtil.cachePath(link, 0);
            // The cached name is derived from the link and ends in the creative's own extension.
            // The second argument is 0 for this record and 1 in the static popup test, in step
            // with isStatic.
            Assert.Equal(Path.Combine(dir.Path, "caches", DownLoadUtil.url2nameData(link, 0)), cached);
            Assert.EndsWith(".html", cached);
            Assert.StartsWith("Play Crate Town now!", File.ReadAllText(cached));
            Assert.Contains("mysdk: Sdkmanager onMyAdsOpenLoaded", Log.Captured());
            Foreground(h);
            Assert.True(Sim.IsShowing);
            Assert.Equal("house", Sim.LastNetwork);
            var show = PluginBridge.Calls.Last(c => c.Method == "show");
            // The plugin receives the path of the cached copy, not the link, so the download has
            // to be complete before the show.
            Assert.Equal(new object?[] { cached, 0, 0 }, show.Args); // status 2: no "no" button
            Sim.CloseCard();
            Assert.Contains("mysdk: Sdkmanager onMyAdsOpenClose", Log.Captured());
            // A show through the plugin uses up the same counter as the popup does: 3 stored, 2
            // left.
            Assert.Equal(2, Prefs.GetInt("my_open_ads_show_count_mem", -1));
        }
        finally
        {
            // Runs even when an assert fails, since the setting is static and would leak into the
            // next test. The harness, declared inside the try block, is disposed before this line;
            // the server and the folder go afterwards.
            GameSettings.Current.DataDir = "";
        }
    }

    /// <summary>Steps frames while real sockets and threads answer; false after <paramref name="ms"/> of real time.</summary>
    private static bool PumpReal(Harness h, Func<bool> cond, int ms = 10000)
    {
        // Measures real time, because game time moves with the frames and says nothing about how
        // long a socket or thread has had.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // One frame lets main-thread work pick up finished results, and the sleep yields the
        // processor to the download threads.
        while (!cond() && sw.ElapsedMilliseconds < ms) { h.Frames(1); Thread.Sleep(1); }
        // Asks again, so a condition that came true in the very last frame still counts as
        // success.
        return cond();
    }

    /// <summary>
    /// Crosses both record kinds with both spellings of a local file, a plain path and a file URI,
    /// since a rule that knew just one spelling would let the other through.
    /// </summary>
    [Theory]
    [InlineData(0, "path")]
    [InlineData(0, "file")]
    [InlineData(1, "path")]
    [InlineData(1, "file")]
    public void A_record_naming_local_files_reads_nothing(int isStatic, string kind)
    {
        using var dir = new TempDir();
        var secret = dir.File("secret-creative.png");
        // The files exist and hold valid pictures, so an absent picture later cannot be put down
        // to a missing or broken file.
        File.WriteAllBytes(secret, Pictures.Png(8, 8));
        var button = dir.File("secret-button.png");
        File.WriteAllBytes(button, Pictures.Png(4, 4));
        string Link(string p) => kind == "file" ? new Uri(p).AbsoluteUri : p;
        var record = new MyOpenAdsOb { idOb = 8, status = 1, countShow = 2, isStatic = isStatic, linkAds = Link(secret), btNo = Link(button) };
        try
        {
            using var h = new Harness(level: 5, beforeScene: () =>
            {
                GameSettings.Current.DataDir = dir.Path;
                Prefs.SetInt("cf_open_ad_showat", 1);
                Prefs.SetString("my_open_ads_data_mem", record.ToString());
                Prefs.SetInt("my_open_ads_show_count_mem", 2);
            });
            // the same record arriving from the remote configuration also reads nothing
            FIRhelper.parserOpenAds("{\"id\":9,\"status\":1,\"countShow\":2,\"playOnClient\":0,\"isStatic\":" + isStatic
                + ",\"linkAds\":\"" + Link(secret) + "\",\"buttonNo\":\"" + Link(button) + "\"}");
            // The condition is never true, so this simply runs frames for 600 ms of real time,
            // giving a load every chance to happen before its absence is checked.
            PumpReal(h, () => false, 600);
            Assert.False(SDKManager.Instance!.isMyAdsOpenLoaded);
            Assert.Empty(Pictures.FilesUnder(Path.Combine(dir.Path, "caches")));
            Assert.DoesNotContain(PluginBridge.Calls, c => c.Method == "load");
            Assert.DoesNotContain(Log.Captured(), l => l.StartsWith("mysdk: readBytes path=", StringComparison.Ordinal));
            // Shows that the links were looked at and turned down, which the absence checks above
            // could not tell from a record that was ignored.
            Assert.Contains(Log.Captured(), l => l.Contains("refused"));
            Foreground(h);
            var popup = SDKManager.Instance.popupMyOpenAds!;
            if (isStatic == 1)
            {
                // the popup opens as the record says, but with no picture: the file is never read
                Assert.True(popup.IsOpen);
                Assert.Null(popup.imgBg!.Picture);
            }
            else Assert.False(Sim.IsShowing && Sim.LastNetwork == "house");
        }
        finally
        {
            GameSettings.Current.DataDir = "";
        }
    }

    [Fact]
    public void The_static_popup_shows_the_creative_picture_from_the_cache()
    {
        using var dir = new TempDir();
        using var server = new PictureServer(new Dictionary<string, Reply>
        {
            ["/house/open.png"] = Reply.Ok(Pictures.Png(72, 128, 3)),
            ["/house/no.png"] = Reply.Ok(Pictures.Png(16, 16, 4)),
        });
        var link = server.Url("house/open.png");
        var record = new MyOpenAdsOb { idOb = 4, status = 1, countShow = 2, isStatic = 1, linkAds = link, btNo = server.Url("house/no.png"), linkStore = "https://store.example/tower" };
        try
        {
            // The stored id 4 lies below the incoming id 5, which is what allows the remote record
            // to be taken.
            using var h = Start(prefs: new()
            {
                ["cf_open_ad_showat"] = 1,
                ["my_open_ads_show_count_mem"] = 2,
                ["my_open_ads_id_mem"] = 4,
            }, level: 5);
            // the record arrives from the remote configuration: its picture and its button go into the cache
            GameSettings.Current.DataDir = dir.Path;
            FIRhelper.parserOpenAds("{\"id\":5,\"status\":1,\"countShow\":2,\"playOnClient\":0,\"isStatic\":1,\"linkAds\":\"" + link
                + "\",\"buttonNo\":\"" + server.Url("house/no.png") + "\"}");
            // Waits for both pictures, because the popup is later expected to show its creative at
            // once and without another request.
            Assert.True(PumpReal(h, () => DownLoadUtil.isCached(link, 1) && DownLoadUtil.isCached(server.Url("house/no.png"), 1)), "not cached");
            Assert.Equal(new[] { "/house/open.png", "/house/no.png" }, server.Paths);
            WaitMaxLoaded(h);
            Foreground(h);
            var popup = SDKManager.Instance!.popupMyOpenAds!;
            Assert.True(popup.IsOpen);
            Assert.False(Sim.IsShowing);
            // read from the cache: the picture is there at once, and no second request is made
            var pic = popup.imgBg!.Picture;
            Assert.NotNull(pic);
            Assert.Equal((72, 128), (pic!.Texture.Width, pic.Texture.Height));
            // Size and pixels are compared with the pattern generated from the same arguments as
            // the served file, so a placeholder or the smaller button picture would fail.
            Assert.Equal(Pictures.Pattern(72, 128, 3).Pixels, pic.Texture.Pixels);
            Assert.Equal(Color.White, popup.imgBg.Color);
            Assert.Equal(2, server.Hits);
            Assert.Equal("AD", popup.label!.text);
            Assert.DoesNotContain(link, popup.label.text);
        }
        finally
        {
            GameSettings.Current.DataDir = "";
        }
    }

    /// <summary>
    /// Covers the three outcomes in turn: an equal id (4 against 4) changes nothing, a higher one
    /// (5) replaces record, count and id, and an empty text leaves the stored id as it was.
    /// </summary>
    [Fact]
    public void A_remote_record_is_taken_only_when_its_id_is_above_the_stored_one()
    {
        // creative addresses on which nothing listens, so no test reaches outside the machine
        var at = TestServer.ClosedUrl();
        using var h = Start(prefs: new() { ["my_open_ads_id_mem"] = 4 });
        h.Frames(1);
        FIRhelper.parserOpenAds("{\"id\":4,\"status\":1,\"countShow\":9,\"playOnClient\":0,\"isStatic\":1,\"linkAds\":\"" + at + "a.png\"}");
        Assert.Contains("mysdk: parserOpenAds idcf=4, idmem=4", Log.Captured());
        Assert.Equal(0, Prefs.GetInt("my_open_ads_show_count_mem", 0));
        Assert.Equal(0, SDKManager.Instance!.myAdsOpen.idOb);

        FIRhelper.parserOpenAds("{\"id\":5,\"status\":1,\"countShow\":2,\"playOnClient\":0,\"isStatic\":1,\"linkAds\":\"" + at + "a.png\",\"buttonNo\":\"" + at + "no.png\",\"posNo\":\"1\"}");
        Assert.Equal(5, Prefs.GetInt("my_open_ads_id_mem", 0));
        Assert.Equal(2, Prefs.GetInt("my_open_ads_show_count_mem", 0));
        // Pins the stored text form field by field. The MyOpenAdsOb tests below read the same form
        // back, so a change of key or order would break records already saved.
        Assert.Equal("id:5,sta:1,cou:2,play:0,stic:1,link:" + at + "a.png,btn:" + at + "no.png,pno:1",
            Prefs.GetString("my_open_ads_data_mem", ""));
        Assert.Equal(5, SDKManager.Instance.myAdsOpen.idOb);
        Assert.Contains("mysdk: Sdkmanager downMyopenAds", Log.Captured());
        FIRhelper.parserOpenAds("");
        Assert.Equal(5, Prefs.GetInt("my_open_ads_id_mem", 0));
    }

    /// <summary>
    /// The three rows give an interstitial with the overlay, the overlay without a card but with a
    /// showAppOpenAd call to the plugin, and neither of them.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, false)]
    public void The_first_start_ad_opens_within_the_window_when_allowed(int showType, int firstOpen, bool expectCard)
    {
        using var h = Start(prefs: new()
        {
            ["cf_open_ad_showat"] = 1,
            ["cf_open_ad_show_firstopen"] = firstOpen,
            ["cf_open_ad_type"] = showType,
        }, level: 3);
        Assert.True(h.Until(() => Max.getFullLoaded(true) > 0, 3));
        bool overlay = false;
        // The trailing false keeps the poll going for the whole 3 s, while the left side remembers
        // whether the overlay was active at any step; a single look could miss it.
        h.Until(() => (overlay |= SDKManager.Instance!.PopupShowFirstAds!.ActiveSelf) && false, 3f);
        h.Seconds(1f);
        Assert.Equal(expectCard, Sim.IsShowing);
        Assert.Equal(firstOpen == 1, overlay);
        Assert.Equal(expectCard ? 0f : 1f, h.World.Time.TimeScale);
        Assert.Equal(showType == 0 && firstOpen == 1, PluginBridge.Calls.Any(c => c.Method == "showAppOpenAd"));
        if (!expectCard) return;
        Assert.Contains("show_ads_full_call", h.Analytics);
        Assert.True(Orch.isShowFulled);

        // a stopped clock stays stopped without a touch, and a touch gives it back after 200 frames
        h.Frames(250);
        Assert.Equal(0f, h.World.Time.TimeScale);
        // flagTimeScale grows with the frames while the clock is stopped, so after 250 frames it
        // is past 200. Only then does the press below restart the clock and zero the flag.
        Assert.True(SDKManager.Instance!.flagTimeScale > 200);
        h.Input.Press(new System.Numerics.Vector2(5, 5));
        h.Frames(2);
        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.Equal(0, SDKManager.Instance.flagTimeScale);
        h.Input.Release();
    }

    /// <summary>
    /// A text without stic is refused just like a shorter one, and a refused text leaves the fields
    /// at their defaults: id stays 0 although the text says 3. The links contain colons themselves,
    /// so splitting on each colon would cut them.
    /// </summary>
    [Theory]
    [InlineData("id:3,sta:1,cou:2,play:0,stic:1,link:https://a.example/x.png", true, 3, 1, 2, 1, "https://a.example/x.png", "")]
    [InlineData("id:9,sta:2,cou:5,play:1,stic:0,link:https://a.example/x.dat,btn:https://a.example/no.png,pno:10;20", true, 9, 2, 5, 0, "https://a.example/x.dat", "https://a.example/no.png")]
    [InlineData("id:3,sta:1", false, 0, 0, 0, 0, "", "")]
    [InlineData("id:3,sta:1,cou:2,play:0,link:https://a.example/x.png", false, 0, 0, 0, 0, "", "")]
    [InlineData("", false, 0, 0, 0, 0, "", "")]
    public void The_in_house_record_reads_its_stored_text(string text, bool ok, int id, int status, int count, int isStatic, string link, string btn)
    {
        var ob = new MyOpenAdsOb();
        Assert.Equal(ok, ob.fromString(text));
        Assert.Equal((id, status, count, isStatic, link, btn), (ob.idOb, ob.status, ob.countShow, ob.isStatic, ob.linkAds, ob.btNo));
        // Writing must reproduce the text exactly, including leaving out btn and pno when the
        // first row has none.
        if (ok) Assert.Equal(text, ob.ToString());
    }
}
