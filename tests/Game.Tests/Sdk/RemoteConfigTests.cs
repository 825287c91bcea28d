/*
 * Checks how a remote JSON document turns into ad settings per country, stored preferences and
 * update notices. Fetch writes the document to a file, starts an SdkRun on it and waits until it
 * is applied; the tests then read AdsHelper, Prefs and the run's log lines. Tests of the start-up
 * alone fill a PrefsStore instead and step a few frames, and a store handed to several runs
 * carries values from one start to the next. The region settings are JSON text inside a JSON
 * string, so they are encoded twice. The last class covers very large documents and broken text.
 */
using System.Text.Json;
using Engine;
using plexon.sdk;

namespace Game.Tests.Sdk;

/// <summary>
/// The helpers read here are reached through static members, so a test must build its SdkRun before
/// it reads them and dispose of it before it builds another.
/// </summary>
public class RemoteConfigTests
{
    /// <summary>Runs the SDK with a remote document of key -> string values served from a file, until the fetch is applied.</summary>
    private static SdkRun Fetch(TempDir dir, Dictionary<string, string> values, string country = "VN", PrefsStore? store = null)
    {
        // The callers declare the TempDir before the run. Using declarations are disposed in
        // reverse order, so the run ends while its file still exists.
        var path = dir.File("remote.json");
        File.WriteAllText(path, JsonSerializer.Serialize(values));
        var run = new SdkRun(s => { s.RemoteConfigSource = path; s.CountryCode = country; }, store: store);
        run.WaitFetch();
        // Checked in the helper so that a document that could not be read fails here, and not
        // later as a puzzling wrong value.
        Assert.Equal(RemoteFetchStatus.Success, FIRhelper.Instance!.LastFetchStatus);
        return run;
    }

    /// <summary>
    /// Looked up on each use and not kept, so it shows the regions of the current run.
    /// </summary>
    private static Dictionary<string, ObjectAdsCf> Regions => AdsHelper.Instance!.adsConfigAllRegion;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Region_members_inherit_from_default_only_when_it_comes_first(bool defaultFirst)
    {
        const string def = "\"default\":{\"fullDeltatime\":40}";
        const string two = "\"VN,TH\":{\"fullTotalOfday\":5}";
        // Joined by hand because the order of the two members is the very thing under test.
        var doc = "{" + (defaultFirst ? def + "," + two : two + "," + def) + "}";
        using var dir = new TempDir();
        using var run = Fetch(dir, new() { ["ads_region_android"] = doc });

        // The remote 40 is held as 40000, a factor of 1000. The 200 below is the built-in value,
        // as the document does not set it.
        Assert.Equal(40000, Regions["default"].fullDeltatime);
        Assert.Equal(200, Regions["default"].fullTotalOfday);
        // A region copies whatever "default" holds when the region is parsed. With "VN,TH" first
        // there is nothing to copy yet, so both keep the built-in 30000, and the later "default"
        // is not spread back to them.
        int inherited = defaultFirst ? 40000 : 30000;
        foreach (var code in new[] { "VN", "TH" })
        {
            Assert.Equal(5, Regions[code].fullTotalOfday);
            Assert.Equal(inherited, Regions[code].fullDeltatime);
        }
        Assert.Contains("mysdk: parserConfig ads country=VN", run.Lines);
        Assert.Contains("mysdk: parserConfig ads country=TH", run.Lines);
        // the device's country (VN) is applied and saved for the next run
        Assert.Same(Regions["VN"], AdsHelper.Instance!.currConfig);
        Assert.Contains("mysdk: ads helper cf ads=VN", run.Lines);
        // The -1 fallback tells a missing key from a stored value.
        Assert.Equal(5, Prefs.GetInt("cf_fullTotalOfday", -1));
        Assert.Equal(inherited, Prefs.GetInt("cf_fullDeltatime", -1));
        // The constructor loads the saved preferences, which is how the applied region's settings
        // reach the next start.
        Assert.Equal(5, new ObjectAdsCf("next").fullTotalOfday);
        Assert.Contains("mysdk: parserConfig0", run.Lines);
        Assert.Contains("mysdk: parserConfig1", run.Lines);
    }

    [Fact]
    public void A_country_without_an_entry_uses_default()
    {
        using var dir = new TempDir();
        // The two entries use different values, so the 9 checked below can only come from
        // "default".
        using var run = Fetch(dir, new() { ["ads_region_android"] = "{\"default\":{\"giftTotalOfday\":9},\"VN,TH\":{\"giftTotalOfday\":3}}" }, country: "BR");
        Assert.Same(Regions["default"], AdsHelper.Instance!.currConfig);
        Assert.Contains("mysdk: ads helper cf ads=BR", run.Lines);
        Assert.Contains("mysdk: ads helper cf2 ads=default", run.Lines);
        Assert.Equal(9, Prefs.GetInt("cf_giftTotalOfday", -1));
        // the app-open settings of the applied region reach the plugin
        var call = PluginBridge.Calls.Last(c => c.Method == "configAppOpenAd");
        // The last call is taken because the plugin may have been configured before the fetch as
        // well. The document sets only giftTotalOfday, so these arguments are values it did not
        // change.
        Assert.Equal(new object?[] { PluginBridge.CurrentActivity, 1, 2, 0, 30 }, call.Args);
    }

    /// <summary>
    /// Entries are split at ";" and need three integers, the first smaller than the second. In the
    /// last row "5,5,2" has equal ends, "1,2" and "1,2,3,4" have the wrong number of fields and
    /// "a,b,c" has no numbers, so only "3,9,0" stays; a zero in third place is accepted.
    /// </summary>
    [Theory]
    [InlineData("1,10,2;;20,5,3", "1,10,2")]
    [InlineData("", "")]
    [InlineData("1,10,1;11,100,3", "1,10,1;11,100,3")]
    [InlineData("5,5,2;1,2;a,b,c;1,2,3,4;3,9,0", "3,9,0")]
    public void Interval_entries_keep_only_well_formed_increasing_ranges(string interval, string kept)
    {
        using var dir = new TempDir();
        // Serialised here once as the region document; Fetch then serialises it again as a plain
        // string value.
        using var run = Fetch(dir, new() { ["ads_region_android"] = JsonSerializer.Serialize(new Dictionary<string, object> { ["default"] = new Dictionary<string, string> { ["interval_showfull"] = interval } }) });
        var cf = AdsHelper.Instance!.currConfig;
        Assert.Equal(kept, ObjectAdsCf.intervalToString(cf.listIntervalShow));
        // With "?" as the fallback, a key that was never written fails even in the rows that
        // expect an empty string.
        Assert.Equal(kept, Prefs.GetString("cf_fullNumover", "?"));
        Assert.Equal(kept, ObjectAdsCf.intervalToString(new ObjectAdsCf("next").listIntervalShow));
    }

    [Fact]
    public void Interval_list_picks_the_first_range_holding_the_level()
    {
        // Not used by name, but the ObjectAdsCf constructor reads preferences and so needs a run.
        using var run = new SdkRun();
        var cf = new ObjectAdsCf("x") { fullDefaultNumover = 4 };
        cf.parserIntervalShowFull("1,10,1;11,100,3");
        // Level 5 lies in 1 to 10 and gives 1, level 50 lies in 11 to 100 and gives 3, and level
        // 200 lies in no range, so fullDefaultNumover answers with 4.
        Assert.Equal(new[] { 1, 3, 4 }, new[] { 5, 50, 200 }.Select(cf.numOverFor));
    }

    /// <summary>
    /// The store starts with 2. An empty or non-numeric value leaves it, while "0" is a real value
    /// and replaces it.
    /// </summary>
    [Theory]
    [InlineData("", 2)]
    [InlineData("3", 3)]
    [InlineData("0", 0)]
    [InlineData("three", 2)]
    public void Lose_type_applies_only_a_non_empty_integer(string remote, int stored)
    {
        using var dir = new TempDir();
        var store = new PrefsStore();
        store.SetInt("cf_type_game_lose", 2);
        // cf_game_mode travels in the same document and must arrive in all rows, so a refused
        // value does not stop the ones beside it.
        using var run = Fetch(dir, new() { ["cf_type_game_lose"] = remote, ["cf_game_mode"] = "1" }, store: store);
        Assert.Equal(stored, Prefs.GetInt("cf_type_game_lose", -1));
        Assert.Equal(1, Prefs.GetInt("cf_game_mode", -1));
    }

    [Fact]
    public void Game_switches_land_in_their_preferences()
    {
        using var dir = new TempDir();
        using var run = Fetch(dir, new()
        {
            ["level_show_request_IDFA_iOS"] = "7",
            ["cf_PFS_And_High"] = "30",
            ["LvShowRate1"] = "4",
            ["LvShowRate2"] = "8",
            ["cf_count_open_checkcon"] = "6",
            ["cf_lv_checkcon"] = "9",
            ["cf_ver_pass_review"] = "21",
            ["cf_admix_enable"] = "1",
            ["is_use_doll"] = "1",
            ["cf_ver_os_show_idfa"] = "",
            ["cf_admix_CMP"] = "x",
        });
        // The remote name and the preference name differ for this one; the level is stored under
        // lv_show_request_idfa.
        Assert.Equal(7, Prefs.GetInt("lv_show_request_idfa", -1));
        // This value is checked on the running world, so it takes effect at once and not only at
        // the next start.
        Assert.Equal(30, run.World.TargetFrameRate);
        Assert.Contains("mysdk: Android set pfs=30", run.Lines);
        Assert.Equal((4, 8), (PlayerPrefsUtil.levelShowRating1, PlayerPrefsUtil.levelShowRating2));
        Assert.Equal((6, 9, 21, 1, 1), (Prefs.GetInt("cf_count_open_checkcon"), Prefs.GetInt("cf_lv_checkcon"), Prefs.GetInt("cf_ver_pass_review"), Prefs.GetInt("cf_admix_enable"), Prefs.GetInt("is_use_doll")));
        Assert.Contains("mysdk: firhelper ver=21", run.Lines);
        // An empty value and a non-number both leave their key unwritten, not set to 0; the
        // non-number is also reported by the log line checked below.
        Assert.False(Prefs.HasKey("cf_ver_os_show_idfa"));
        Assert.False(Prefs.HasKey("cf_admix_CMP"));
        Assert.Contains(run.Lines, l => l.Contains("\"cf_admix_CMP\" skipped"));
    }

    [Fact]
    public void The_identifier_level_is_not_replaced_once_it_was_reached()
    {
        using var dir = new TempDir();
        var store = new PrefsStore();
        // A stored -1 marks the level as reached. In the test above nothing was stored and the
        // remote 7 was taken; here it must not be.
        store.SetInt("lv_show_request_idfa", -1);
        using var run = Fetch(dir, new() { ["level_show_request_IDFA_iOS"] = "7" }, store: store);
        // The fallback is 0, so a deleted key cannot pass for the stored -1.
        Assert.Equal(-1, Prefs.GetInt("lv_show_request_idfa", 0));
    }

    /// <summary>
    /// Version 19 is high enough and 18 is not. Status 0 shows nothing, status 1 shows on the first
    /// start only, and status 2 shows on both. The row with 19 and status 0 stays hidden because of
    /// its status, since 19 with status 1 is shown.
    /// </summary>
    [Theory]
    // version, status, shown on the first start, shown on the second start
    [InlineData(18, 2, false, false)]
    [InlineData(19, 0, false, false)]
    [InlineData(20, 2, true, true)]
    [InlineData(20, 1, true, false)]
    [InlineData(19, 1, true, false)]
    public void Update_notice_follows_version_and_status(int version, int status, bool first, bool second)
    {
        using var dir = new TempDir();
        var store = new PrefsStore();
        var notice = $"{{\"status\":{status},\"version\":{version},\"title\":\"New season\",\"link\":\"https://example.com/g\"}}";
        using (var run = Fetch(dir, new() { ["cf_game_update_android"] = notice }, store: store))
        {
            // The count starts again with each run: a status 2 notice gives 1 here and 1 again
            // below, not 2.
            Assert.Equal(first ? 1 : 0, SDKManager.updateNoticeCount);
            if (first) Assert.Equal((version, status, "New season"), (SDKManager.lastUpdateNotice!.Value.version, SDKManager.lastUpdateNotice.Value.status, SDKManager.lastUpdateNotice.Value.title));
        }
        // the next start runs the check on what was stored, with no fetch
        using (var run2 = new SdkRun(store: store))
        {
            run2.Frames(2);
            Assert.Equal(second ? 1 : 0, SDKManager.updateNoticeCount);
        }
    }

    /// <summary>
    /// A shown notice sets the status to 0, which uses it up; one held back keeps status 1 and can
    /// still show later.
    /// </summary>
    [Theory]
    [InlineData(1801, true)]
    [InlineData(10, false)]
    public void A_status_one_notice_already_seen_shows_again_after_1800_minutes(int minutesAgo, bool shown)
    {
        var store = new PrefsStore();
        // Whole minutes, the unit of update_memtime_show. The real clock may move on before the
        // check runs, which only makes the age larger, so 1801 stays past the limit and 10 stays
        // far below it.
        int now = (int)(SdkUtil.systemCurrentMiliseconds() / 60000);
        store.SetInt("update_ver", 20); store.SetInt("update_status", 1);
        store.SetInt("update_ver_show", 19); store.SetInt("update_memtime_show", now - minutesAgo);
        using var run = new SdkRun(store: store);
        run.Frames(1);
        Assert.Equal(shown ? 1 : 0, SDKManager.updateNoticeCount);
        Assert.Equal(shown ? 0 : 1, Prefs.GetInt("update_status", -1));
    }

    /// <summary>
    /// One store serves three starts and one condition changes before each of the last two, so each
    /// count has a single cause. Status 2 is used, which is not spent by being shown.
    /// </summary>
    [Fact]
    public void An_update_notice_needs_days_since_install_and_a_target()
    {
        var store = new PrefsStore();
        var today = DateTime.Now;
        // A running day number, set here to two days before today.
        store.SetInt("update_day_install", today.Year * 365 + today.DayOfYear - 2);
        store.SetInt("update_ver", 20); store.SetInt("update_status", 2); store.SetInt("update_day_cf", 3);
        // Two days have passed and three are required, so nothing shows.
        using (var run = new SdkRun(store: store)) { run.Frames(1); Assert.Equal(0, SDKManager.updateNoticeCount); }
        // The days now suffice, which leaves the foreign game id as the only thing holding the
        // notice back.
        store.SetInt("update_day_cf", 2);
        store.SetString("update_gameid", "abc");
        using (var run = new SdkRun(store: store)) { run.Frames(1); Assert.Equal(0, SDKManager.updateNoticeCount); }
        store.DeleteKey("update_gameid"); // this game's own store id is the target
        using (var run = new SdkRun(store: store)) { run.Frames(1); Assert.Equal(1, SDKManager.updateNoticeCount); }
    }

    /// <summary>
    /// Codes are compared exactly, with no trimming and no change of case. "TH, VN" splits into
    /// "TH" and " VN", and the leading space keeps the second from matching a VN device.
    /// </summary>
    [Theory]
    // member name, device country, the entry applied ("default" when none matches)
    [InlineData("VN", "VN", "VN")]
    [InlineData("TH,VN", "VN", "VN")]
    [InlineData("vn", "VN", "default")]
    [InlineData("VN", "vn", "default")]
    [InlineData("TH, VN", "VN", "default")]
    [InlineData(" VN ", "VN", "default")]
    public void Country_codes_match_as_the_document_writes_them(string member, string country, string applied)
    {
        using var dir = new TempDir();
        var doc = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["default"] = new Dictionary<string, int> { ["giftTotalOfday"] = 9 },
            [member] = new Dictionary<string, int> { ["giftTotalOfday"] = 3 },
        });
        using var run = Fetch(dir, new() { ["ads_region_android"] = doc }, country: country);
        // Assert.Same asks for the very object in the region table, so a copy with equal values
        // would fail.
        Assert.Same(Regions[applied], AdsHelper.Instance!.currConfig);
        Assert.Equal(applied == "default" ? 9 : 3, Prefs.GetInt("cf_giftTotalOfday", -1));
        Assert.Equal(applied == "default", run.Lines.Contains("mysdk: ads helper cf2 ads=default"));
        // each piece between commas is a code, spaces and case included
        foreach (var code in member.Split(','))
            Assert.Contains("mysdk: parserConfig ads country=" + code, run.Lines);
    }

    /// <summary>
    /// An order lives in two forms: a held string such as "cir:6" and the lists parsed from it. The
    /// remote value replaces only the lists, while copying a region and saving work from the
    /// string.
    /// </summary>
    [Fact]
    public void Order_settings_replace_the_parsed_lists_but_not_the_held_strings()
    {
        using var dir = new TempDir();
        using var run = Fetch(dir, new() { ["ads_region_android"] = "{\"default\":{\"step_show_full\":\"cir:0#re:10\",\"fullExcluseRun\":\"6,x,7\"},\"VN\":{}}" });
        var def = Regions["default"];
        // The document's "cir:0#re:10" gives 0 in one list and 10 in the other, while the held
        // string two lines down still reads "cir:6".
        Assert.Equal(new[] { 0 }, def.fullStepShowCircle);
        Assert.Equal(new[] { 10 }, def.fullStepShowRe);
        Assert.Equal("cir:6", def.stepShowFull);
        // The "x" is passed over and the numbers around it are kept.
        Assert.Equal(new[] { 6, 7 }, def.fullExcluseShowRunning);
        // a region copied from the base re-parses the base's held string
        Assert.Equal(new[] { 6 }, Regions["VN"].fullStepShowCircle);
        Assert.Empty(Regions["VN"].fullStepShowRe);
        // For the exclusions the remote text itself is held, so the copied region receives it,
        // unlike the order string.
        Assert.Equal("6,x,7", Regions["VN"].excluseFullrunning);
        // The device's country is VN, so this is the VN region's held string, not the lists of
        // "default".
        Assert.Equal("cir:6", Prefs.GetString("cf_step_full", ""));
    }

    [Fact]
    public void Floor_steps_go_to_existing_regions_or_new_ones_copied_from_default()
    {
        using var dir = new TempDir();
        using var run = Fetch(dir, new()
        {
            ["ads_region_android"] = "{\"default\":{\"fullTotalOfday\":11},\"VN\":{}}",
            ["admob_floor_cpm_android"] = "{\"VN,JP\":{\"cf_banner\":\"1,0.5\",\"cf_full\":\"3,2\"},\"TH\":{\"cf_full\":\"9\"},\"bad\":7}",
        });
        // VN already exists and is changed in place.
        Assert.Equal(("1,0.5", "3,2"), (Regions["VN"].stepFloorECPMBanner, Regions["VN"].stepFloorECPMFull));
        // JP had no entry. The 11 shows that it was made from the document's "default" and not
        // from the built-in 200.
        Assert.Equal(11, Regions["JP"].fullTotalOfday);
        Assert.Equal("3,2", Regions["JP"].stepFloorECPMFull);
        Assert.Equal(("", "9"), (Regions["TH"].stepFloorECPMBanner, Regions["TH"].stepFloorECPMFull));
        // A member whose value is not an object creates no region.
        Assert.False(Regions.ContainsKey("bad"));
        // Only the applied region, here VN, is saved; TH's "9" must not end up in the preference.
        Assert.Equal("3,2", Prefs.GetString("conf_full_floor_ecpm", ""));
    }

    /// <summary>
    /// Sections are split at "#"; "cir:" fills the first list and "re:" the second. In
    /// "cir:1#cir:2,x,3" the second section replaces the first and the "x" is dropped, which leaves
    /// 2,3.
    /// </summary>
    [Theory]
    [InlineData("cir:6,0#re:10", "6,0", "10")]
    [InlineData("re:6", "", "6")]
    [InlineData("cir:1#cir:2,x,3", "2,3", "")]
    [InlineData("", "", "")]
    [InlineData("abc#def", "", "")]
    public void Order_strings_fill_circle_and_fallback(string step, string circle, string re)
    {
        var c = new List<int>(); var r = new List<int>();
        ObjectAdsCf.parserStep(step, c, r);
        Assert.Equal(circle, string.Join(",", c));
        Assert.Equal(re, string.Join(",", r));
        // an empty or prefix-less string keeps what was there
        var c2 = new List<int> { 9 }; var r2 = new List<int> { 8 };
        // The lists start with 9 and 8, so a string without a section must return false and leave
        // both numbers in place.
        bool changed = ObjectAdsCf.parserStep(step, c2, r2);
        Assert.Equal(step.Contains(':'), changed);
        if (!changed) Assert.Equal((9, 8), (c2.Single(), r2.Single()));
    }

    [Fact]
    public void Stored_configuration_round_trips_and_a_useless_order_falls_back_to_the_max_adapter()
    {
        using var run = new SdkRun();
        // This order has no "cir:" or "re:" section, so the configuration must fall back to
        // adapter 6 when it is built on the next line.
        Prefs.SetString("cf_step_gift", "nothing");
        var cf = new ObjectAdsCf("x");
        Assert.Equal(new[] { 6 }, cf.giftStepShowCircle);
        Assert.Equal(new[] { 0, 10 }, cf.nativeStepShow);
        cf.fullTotalOfday = 3; cf.giftDeltatime = 1234; cf.OpenAdShowat = -1; cf.stepFloorECPMFull = "2,1"; cf.verShowBanner = 24;
        // For the banner only the string is set. saveAllConfig stores it, and the lists appear
        // when `back` parses it on loading.
        cf.stepShowBanner = "cir:0,6#re:10"; cf.parserIntervalShowFull("2,4,6");
        cf.saveAllConfig();
        var back = new ObjectAdsCf("y");
        Assert.Equal((3, 1234, -1, "2,1"), (back.fullTotalOfday, back.giftDeltatime, back.OpenAdShowat, back.stepFloorECPMFull));
        Assert.Equal(new[] { 0, 6 }, back.bnStepShowCircle);
        Assert.Equal("2,4,6", ObjectAdsCf.intervalToString(back.listIntervalShow));
        // The value is saved under this key but not read back by the constructor, whereas
        // coppyFromOther below does carry the 24 over.
        Assert.Equal(24, Prefs.GetInt("android_build_ver_show_bn", 0));
        Assert.Equal(0, back.verShowBanner); // written on save only
        var copy = new ObjectAdsCf("z");
        // Written after `copy` was built and while `cf` still holds 0,10, so the 7 found in the
        // copy must have been read from the preferences during the copying.
        Prefs.SetString("cf_step_native", "7");
        copy.coppyFromOther(cf);
        Assert.Equal((3, 24, "7"), (copy.fullTotalOfday, copy.verShowBanner, string.Join(",", copy.nativeStepShow)));
    }

    /// <summary>
    /// Both conditions are needed: little memory and the switch set to 1. Then the banner order
    /// shrinks to 0 with no fallback; in the other rows the stored order is used as it stands.
    /// </summary>
    [Theory]
    [InlineData(1024, 1, "0", "")]
    [InlineData(4096, 1, "0,6", "10")]
    [InlineData(1024, 0, "0,6", "10")]
    public void Low_memory_devices_may_switch_to_the_static_banner(int memoryMb, int allow, string circle, string re)
    {
        using var run = new SdkRun(s => s.SystemMemoryMB = memoryMb);
        // The preferences must be in place before the ObjectAdsCf is built, because the order is
        // worked out in its constructor.
        Prefs.SetInt("cf_change_bn_sta", allow);
        Prefs.SetString("cf_step_banner", "cir:0,6#re:10");
        var cf = new ObjectAdsCf("x");
        Assert.Equal(circle, string.Join(",", cf.bnStepShowCircle));
        Assert.Equal(re, string.Join(",", cf.bnStepShowRe));
        Assert.Equal(circle == "0", run.Lines.Contains("mysdk: Android changeTypeBanner to static banner"));
    }

    /// <summary>
    /// Most of these are labels which the test turns into real sources, as temporary paths and a
    /// closed port are known only at run time.
    /// </summary>
    public static TheoryData<string> FailedSources() => new()
    {
        "", "missing.json", "garbage", "array", "truncated", "ftp://127.0.0.1/x", "closed-port",
    };

    [Theory]
    [MemberData(nameof(FailedSources))]
    public void A_failed_fetch_changes_nothing(string kind)
    {
        using var dir = new TempDir();
        // The ftp address has no arm of its own and passes through as it is. "array" is valid JSON
        // but not an object. "truncated" breaks off after a complete cf_game_mode, so it would
        // reveal values being applied before the whole document was read.
        string source = kind switch
        {
            "" => "",
            "missing.json" => dir.File("missing.json"),
            "garbage" => Write(dir, "cfg", "this is not json {"),
            "array" => Write(dir, "cfg", "[{\"cf_game_mode\":\"1\"}]"),
            "truncated" => Write(dir, "cfg", "{\"cf_game_mode\":\"1\", \"ads_region_android\":\"{"),
            "closed-port" => TestServer.ClosedUrl() + "config.json",
            _ => kind,
        };
        var store = new PrefsStore();
        // These values differ from the built-in 200 and from the 1 in the broken documents, so a
        // reset and a partial update would both show.
        store.SetInt("cf_fullTotalOfday", 7);
        store.SetInt("cf_game_mode", 0);
        using var run = new SdkRun(s => s.RemoteConfigSource = source, store: store);
        run.WaitFetch();
        Assert.Equal(RemoteFetchStatus.Failure, FIRhelper.Instance!.LastFetchStatus);
        Assert.Equal(0, FIRhelper.Instance.ParseCount);
        Assert.Equal(7, AdsHelper.Instance!.currConfig.fullTotalOfday);
        Assert.Equal(7, Prefs.GetInt("cf_fullTotalOfday"));
        Assert.Equal(0, Prefs.GetInt("cf_game_mode", -1));
        Assert.Contains(run.Lines, l => l.StartsWith("mysdk: fir fetch failed", StringComparison.Ordinal));
    }

    private static string Write(TempDir d, string name, string text)
    {
        var p = d.File(name);
        File.WriteAllText(p, text);
        return p;
    }

    [Fact]
    public void The_configuration_can_come_from_an_http_source_once_per_run()
    {
        // One value is quoted and the other is a bare number; both forms must be read as integers.
        using var server = new TestServer(r => (200, "{\"cf_game_mode\":\"4\",\"is_use_doll\":1}"));
        using var run = new SdkRun(s => s.RemoteConfigSource = server.BaseUrl + "remote.json");
        run.WaitFetch();
        Assert.Equal(4, Prefs.GetInt("cf_game_mode"));
        Assert.Equal(1, Prefs.GetInt("is_use_doll"));
        // Two more seconds are stepped so that a repeated fetch would have time to reach the
        // server.
        run.Seconds(2);
        Assert.Single(server.Requests);
        Assert.Equal("/remote.json", server.Requests[0].Path);
    }

    [Fact]
    public void Values_of_the_wrong_shape_are_skipped_one_by_one()
    {
        using var dir = new TempDir();
        var region = """
        {"default":{"fullTotalOfday":"abc","fullLevelStart":"4","giftTotalOfday":7.6,"step_show_full":{"x":1},
                    "fullDeltatime":3000000,"giftDeltatime":"2","step_show_gift":"cir:0#re:6","interval_showfull":[1]},
         "VN":5,
         "TH":{"cf_open_ad_deltime":true,"cf_open_ad_level_show":null}}
        """;
        var path = dir.File("remote.json");
        // Put together by hand because Fetch can only write string values, and this document needs
        // a bare number and a null.
        File.WriteAllText(path, "{\"ads_region_android\":" + JsonSerializer.Serialize(region) + ",\"cf_game_mode\":2,\"cf_type_game_lose\":null,\"cf_game_update_android\":\"{\\\"status\\\":\\\"x\\\"}\"}");
        using var run = new SdkRun(s => { s.RemoteConfigSource = path; s.CountryCode = "TH"; });
        run.WaitFetch();
        var def = Regions["default"];
        // "abc" leaves the built-in 200, "4" is read as 4 and 7.6 is rounded to 8. 3000000 times
        // 1000 is 3,000,000,000, above the int limit of 2,147,483,647, so 30000 stays. "2" becomes
        // 2000.
        Assert.Equal((200, 4, 8, 30000, 2000), (def.fullTotalOfday, def.fullLevelStart, def.giftTotalOfday, def.fullDeltatime, def.giftDeltatime));
        // The object given for step_show_full leaves the order at 6, while the valid gift order
        // beside it is still applied.
        Assert.Equal(("6", "0", "6"), (string.Join(",", def.fullStepShowCircle), string.Join(",", def.giftStepShowCircle), string.Join(",", def.giftStepShowRe)));
        Assert.False(Regions.ContainsKey("VN"));
        var th = Regions["TH"];
        // True is read as 1, null leaves the built-in 3, and the 4 is inherited from "default".
        Assert.Equal((1, 3, 4), (th.OpenAdDelTimeOpen, th.openadLvshow, th.fullLevelStart));
        Assert.Same(th, AdsHelper.Instance!.currConfig);
        Assert.Equal(2, Prefs.GetInt("cf_game_mode"));
        // The notice's status is not a number, so nothing of it may be stored under update_status.
        Assert.False(Prefs.HasKey("update_status"));
        foreach (var bad in new[] { "\"fullTotalOfday\" skipped", "\"step_show_full\" skipped", "\"fullDeltatime\" skipped", "\"VN\" skipped", "\"cf_open_ad_level_show\" skipped", "\"cf_type_game_lose\" skipped" })
            Assert.Contains(run.Lines, l => l.Contains(bad));
        // Each bad value has to be passed over by itself, without an exception being logged along
        // the way.
        Assert.DoesNotContain(run.Lines, l => l.Contains(" threw: "));
    }
}

/// <summary>Remote documents that are large or odd in ways a careless server could send.</summary>
public class RemoteConfigBoundsTests
{
    [Fact]
    public void A_region_document_naming_hundreds_of_thousands_of_countries_is_read_up_to_its_bound()
    {
        // about 800 KB: one member whose name lists 200,000 codes, then a member the bound no longer reaches
        var codes = string.Join(",", Enumerable.Range(0, 200_000).Select(i => "c" + (i % 1000).ToString("000", System.Globalization.CultureInfo.InvariantCulture)));
        var doc = "{\"default\":{\"fullTotalOfday\":7},\"" + codes + "\":{\"giftTotalOfday\":3},\"VN\":{\"giftTotalOfday\":4}}";
        // Guards the premise: a document above MaxDocumentLength would test another limit than the
        // one on country codes.
        Assert.InRange(doc.Length, 500_000, RemoteValue.MaxDocumentLength);
        using var dir = new TempDir();
        var path = dir.File("remote.json");
        File.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, string> { ["ads_region_android"] = doc }));
        using var run = new SdkRun(s => { s.RemoteConfigSource = path; s.CountryCode = "VN"; });
        // Started once the run is built, so it times the fetch and the parse but not the set-up.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        run.WaitFetch();
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(2), "the parse took " + sw.Elapsed);
        var regions = AdsHelper.Instance!.adsConfigAllRegion;
        Assert.Equal(7, regions["default"].fullTotalOfday);
        Assert.Equal(3, regions["c000"].giftTotalOfday);
        Assert.False(regions.ContainsKey("VN"), "a member past the bound was read");
        int countryLines = run.Lines.Count(l => l.StartsWith("mysdk: parserConfig ads country=", StringComparison.Ordinal));
        Assert.Equal(FIRhelper.MaxRegionCodes, countryLines);
        // Names count towards the bound even when they repeat, and "default" counts too.
        // "default", 200,000 listed codes and "VN" make 200,002; less the 512 read, that leaves
        // 199,490. So "default" and the first 511 codes are read, and "VN" is not.
        Assert.Single(run.Lines, l => l.Contains("only the first 512 country codes were read, 199490 more skipped", StringComparison.Ordinal));
    }

    // attribute strings cannot hold lone surrogates (they are stored as UTF-8), so the cases are built here
    public static TheoryData<string, string> SurrogateCases() => new()
    {
        { "{\"a\":\"x" + '\uD800' + "y\",\"b\":\"ok\"}", "x\uFFFDy" },
        { "{\"a\":\"" + '\uDC00' + "\",\"b\":\"ok\"}", "\uFFFD" },
        { "{\"a\":\"pair \uD83D\uDE00 kept\",\"b\":\"ok\"}", "pair \uD83D\uDE00 kept" },
        { "{\"a\":\"ends " + '\uD83D' + "\",\"b\":\"ok\"}", "ends \uFFFD" },
    };

    /// <summary>
    /// The cases are a high half followed by a letter, a low half alone, a proper pair, which must
    /// survive, and a high half at the end of the text.
    /// </summary>
    [Theory]
    [MemberData(nameof(SurrogateCases))]
    public void A_lone_surrogate_in_a_text_handed_over_directly_reads_as_a_replacement_character(string text, string a)
    {
        using var run = new SdkRun();
        // Decode is called directly because writing the text to a file as UTF-8 would already
        // replace the lone half.
        var values = RemoteConfigService.Decode(text);
        Assert.NotNull(values);
        Assert.Equal(a, values!["a"]);
        // The member after the damaged one must still be read.
        Assert.Equal("ok", values["b"]);
    }
}
