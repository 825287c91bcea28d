/*
 * Feeds seeded random junk to the remote-configuration parser and to the "log.dat" loader, and
 * checks that the good parts still take effect. Value, Broken and Odd produce the junk, Json and
 * RegionDoc wrap it into documents, and GarbageLine does the same for log lines. Every generator
 * draws from the Random passed in, so a test repeats the same inputs each time, and adding or
 * reordering a draw changes all inputs after it. The configuration test proves success with a
 * marker number planted in each well-formed document; the log test compares the loaded bodies with
 * the list it wrote.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Myapi;
using plexon.sdk;

namespace Game.Tests.Sdk;

/// <summary>Generated malformed remote documents and "log.dat" files: nothing may escape, and the
/// well-formed parts must still apply.</summary>
public class FuzzTests
{
    /// <summary>
    /// Settings that may receive junk. "fullLevelStart" must stay out of this list, because it
    /// carries the marker and a later junk value would overwrite it.
    /// </summary>
    private static readonly string[] RegionSettings =
    {
        "fullTotalOfday", "defaultFullNumover", "fullLoadAdsMobStatic", "fullShowPlaying", "fullExcluseRun", "fullDeltatime",
        "giftTotalOfday", "giftDeltatime", "Sdk_version_show_banner", "interval_showfull", "bn_change_static", "step_show_banner",
        "step_show_native", "step_show_full", "step_show_gift", "cf_state_show_applovin", "lv_show_apploovin", "cf_open_ad_type",
        "cf_open_ad_showat", "cf_open_ad_deltime", "cf_lv_static_ads", "cf_try_reload_applovin", "cf_load_other_max_loaded",
    };

    /// <summary>
    /// Top-level keys that may receive junk. The two keys holding the marker, "cf_game_mode" and
    /// "ads_region_android", must stay out for the same reason.
    /// </summary>
    private static readonly string[] TopKeys =
    {
        "admob_floor_cpm_android", "cf_game_update_android", "cf_type_game_lose", "cf_PFS_And_High", "LvShowRate1",
        "level_show_request_IDFA_iOS", "cf_ver_pass_review", "is_use_doll", "cf_lv_checkcon", "cf_my_open_ads_android", "unknown_key",
    };

    /// <summary>A JSON value of a random shape: numbers of every size, texts (huge, numeric, broken JSON,
    /// odd characters), booleans, null, and nested arrays and objects up to <paramref name="depth"/>.</summary>
    private static void Value(Random r, Utf8JsonWriter w, int depth)
    {
        // At depth 0 only the nine plain kinds can be drawn; arrays and objects need a depth above
        // 0, and this is what ends the recursion.
        switch (r.Next(depth > 0 ? 12 : 9))
        {
            case 0: w.WriteNumberValue(r.Next(int.MinValue, int.MaxValue)); break;
            // The exponent is at most 299, which stays within the range of a double; the writer
            // throws on infinity.
            case 1: w.WriteNumberValue(r.NextDouble() * Math.Pow(10, r.Next(-5, 300)) * (r.Next(2) == 0 ? -1 : 1)); break;
            case 2: w.WriteStringValue(r.Next(-1000, 100000).ToString(CultureInfo.InvariantCulture)); break;
            case 3: w.WriteStringValue(new string((char)r.Next(32, 127), r.Next(0, 20000))); break;
            case 4: w.WriteStringValue(Broken(r)); break;
            case 5: w.WriteBooleanValue(r.Next(2) == 0); break;
            case 6: w.WriteNullValue(); break;
            // Zero to five small numbers joined by commas or semicolons, such as "3,-1,12": the
            // right shape for a list setting but with unexpected values.
            case 7: w.WriteStringValue(string.Join(r.Next(2) == 0 ? "," : ";", Enumerable.Range(0, r.Next(0, 6)).Select(_ => r.Next(-3, 30).ToString(CultureInfo.InvariantCulture)))); break;
            case 8: w.WriteStringValue(Odd(r)); break;
            case 9:
            case 10:
                w.WriteStartArray();
                for (int i = r.Next(0, 3); i > 0; i--) Value(r, w, depth - 1);
                w.WriteEndArray();
                break;
            default:
                w.WriteStartObject();
                // Names come from Odd, so they may be empty or occur twice in one object.
                for (int i = r.Next(0, 3); i > 0; i--) { w.WritePropertyName(Odd(r)); Value(r, w, depth - 1); }
                w.WriteEndObject();
                break;
        }
    }

    /// <summary>Text that looks like JSON but is not, or is JSON of the wrong shape, or nests very deep.</summary>
    private static string Broken(Random r) => r.Next(7) switch
    {
        0 => "{\"status\":",
        1 => new string('[', r.Next(50, 400)),
        2 => string.Concat(Enumerable.Repeat("{\"a\":", r.Next(60, 300))) + "1" + new string('}', 5),
        3 => "[1,2,3]",
        4 => "{\"status\":2,\"version\":\"twenty\"}",
        5 => "{\"x\":{\"cf_banner\":[1],\"cf_full\":7}}",
        _ => "\"just a string\"",
    };

    private static string Odd(Random r)
    {
        // Up to 11 characters. The range stops below 0x3000, well short of the surrogates, so the
        // text survives UTF-8 unchanged. It never holds a quote, backslash or line feed, so it
        // can't break a line in two.
        var sb = new StringBuilder();
        for (int i = r.Next(0, 12); i > 0; i--)
            sb.Append(r.Next(5) switch { 0 => ',', 1 => ';', 2 => (char)r.Next(0x80, 0x3000), 3 => ' ', _ => (char)r.Next('a', 'z' + 1) });
        return sb.ToString();
    }

    private static string Json(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        // The inner using has to end before ToArray is called, since disposing the writer flushes
        // its last bytes into the stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { SkipValidation = true, MaxDepth = 1000 })) body(w);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>A region document: "default" with the marker, junk members, and junk settings inside every member.</summary>
    private static string RegionDoc(Random r, int marker) => Json(w =>
    {
        w.WriteStartObject();
        w.WriteStartObject("default");
        w.WriteNumber("fullLevelStart", marker);
        // Names are drawn with replacement, so one setting can appear several times with different
        // junk.
        for (int i = r.Next(0, 6); i > 0; i--) { w.WritePropertyName(RegionSettings[r.Next(RegionSettings.Length)]); Value(r, w, r.Next(0, 20)); }
        w.WriteEndObject();
        for (int m = r.Next(0, 4); m > 0; m--)
        {
            var name = r.Next(3) == 0 ? Odd(r) : "vn," + (char)r.Next('a', 'z' + 1) + (char)r.Next('a', 'z' + 1);
            // A name containing "default" could replace the marked region. The check comes before
            // the name is written, as skipping afterwards would leave a name without a value.
            if (name.Contains("default")) continue;
            w.WritePropertyName(name);
            if (r.Next(3) == 0) Value(r, w, r.Next(0, 20));
            else
            {
                w.WriteStartObject();
                for (int i = r.Next(0, 6); i > 0; i--) { w.WritePropertyName(RegionSettings[r.Next(RegionSettings.Length)]); Value(r, w, r.Next(0, 20)); }
                w.WriteEndObject();
            }
        }
        w.WriteEndObject();
    });

    [Fact]
    public void Malformed_remote_documents_never_escape_and_well_formed_members_still_apply()
    {
        var r = new Random(20240611);
        // One run serves all documents, so settings left by earlier ones are still in place when
        // the next is applied.
        using var run = new SdkRun();
        var fir = FIRhelper.Instance!;
        int applied = 0;
        for (int n = 0; n < 2500; n++)
        {
            int marker = r.Next(1, 1000);
            // Every tenth document, which makes 250 garbage and 2250 well-formed ones.
            bool garbage = n % 10 == 9;
            string doc;
            if (garbage)
            {
                // a document that is not a JSON object at all
                doc = r.Next(3) switch { 0 => Broken(r), 1 => Odd(r), _ => "{\"cf_game_mode\":\"" + marker + "\"," };
            }
            else
            {
                doc = Json(w =>
                {
                    w.WriteStartObject();
                    w.WriteString("cf_game_mode", marker.ToString(CultureInfo.InvariantCulture));
                    // The region document is passed as a string, so it is JSON text inside JSON
                    // and gets parsed in a second step.
                    w.WriteString("ads_region_android", RegionDoc(r, marker));
                    for (int i = r.Next(0, 6); i > 0; i--) { w.WritePropertyName(TopKeys[r.Next(TopKeys.Length)]); Value(r, w, r.Next(0, 30)); }
                    w.WriteEndObject();
                });
            }
            // Markers run from 1 to 999, so resetting to -1 keeps a value left by an earlier
            // document from passing the check.
            Prefs.SetInt("cf_game_mode", -1);
            var values = RemoteConfigService.Decode(doc);
            if (values == null)
            {
                // Only garbage may be refused. The reverse isn't required: some of Broken's texts
                // are valid JSON objects, and those are applied without checking a marker.
                Assert.True(garbage, $"a well-formed document was refused: {doc[..Math.Min(200, doc.Length)]}");
                continue;
            }
            fir.activate(values);
            fir.parserConfig();
            if (!garbage)
            {
                Assert.Equal(marker, Prefs.GetInt("cf_game_mode"));
                Assert.Equal(marker, AdsHelper.Instance!.adsConfigAllRegion["default"].fullLevelStart);
                applied++;
            }
            if (n % 200 == 0) run.Frames(1);
        }
        // Guards the test itself: should the generator stop making well-formed documents, the loop
        // would pass without checking anything.
        Assert.True(applied >= 2000);
        Assert.Equal(0, run.World.ErrorCount);
        Assert.DoesNotContain(Log.Captured(), l => l.Contains(" threw: "));
    }

    [Fact]
    public void Malformed_log_files_never_escape_and_every_valid_record_is_loaded()
    {
        var r = new Random(777);
        const string baseUrl = "http://127.0.0.1:9/";
        using var d = new TempDir();
        var path = d.File("log.dat");
        for (int n = 0; n < 1000; n++)
        {
            var expected = new List<string>();
            var bytes = new List<byte>();
            for (int i = r.Next(0, 25); i > 0; i--)
            {
                // About one line in three is a valid record; the rest are garbage, mixed in at
                // random positions.
                if (r.Next(3) == 0)
                {
                    // Semicolons are replaced so that the body can't contain the field separator.
                    var body = "{\"n\":" + n + ",\"i\":" + i + ",\"t\":\"" + Odd(r).Replace("\\", "").Replace("\"", "").Replace(";", ":") + "\"}";
                    // Try counts stay below four. The ids lie decades before the fixed clock, so a
                    // record with four tries would be dropped for its age and break the
                    // comparison.
                    var rec = new ObjectLog { logId = 1_000 + r.Next(), tryCount = r.Next(0, 4), url = baseUrl + "api/logAd?i=" + i, jsonData = body };
                    expected.Add(body);
                    bytes.AddRange(Encoding.UTF8.GetBytes(rec.toData() + (r.Next(4) == 0 ? "\r\n" : "\n")));
                }
                else bytes.AddRange(GarbageLine(r, baseUrl));
            }
            File.WriteAllBytes(path, bytes.ToArray());
            // Built anew for each file because the file is read while the SDK is being built.
            using var run = new SdkRun(s => s.ApiBaseUrl = baseUrl, dataDir: d.Path, beforeBuild: () => LogEventApi.Clock = () => 2_000_000_000_000L);
            var api = LogEventApi.Instance;
            // Compares order as well as content, so a garbage line taken for a record fails just
            // like a lost one.
            Assert.Equal(expected, api.listQueueLog.Select(x => x.jsonData));
        }
    }

    /// <summary>One line that is corrupt by construction, ending in a line break.</summary>
    private static byte[] GarbageLine(Random r, string baseUrl)
    {
        // Case 5 is well formed but addressed to another server, so it must not enter the queue.
        // Case 6 has an id too large for 64 bits. Case 7 exceeds the line limit only once in
        // thirty draws, which keeps the files small.
        string s = r.Next(9) switch
        {
            0 => Odd(r).Replace(";", ""),
            1 => "x;s;0;s;" + baseUrl + "api/a;s;{}",
            2 => "1;s;zero;s;" + baseUrl + "api/a;s;{}",
            3 => "1;s;0;s;" + baseUrl + "api/a;s;{};s;more",
            4 => "1;s;0;s;" + baseUrl + "api/a",
            5 => "1;s;0;s;http://other.example/api/a;s;{}",
            6 => "99999999999999999999;s;0;s;" + baseUrl + "api/a;s;{}",
            7 => r.Next(30) == 0 ? "1;s;0;s;" + baseUrl + "api/a;s;" + new string('x', LogEventApi.MaxLineLength) : "7",
            _ => "",
        };
        var b = new List<byte>(Encoding.UTF8.GetBytes(s));
        if (r.Next(4) == 0) b.InsertRange(0, new byte[] { 0xFF, 0xFE, 0xC3 }); // not UTF-8
        // Without this the next line, possibly a valid record, would merge with the garbage and be
        // lost.
        b.Add((byte)'\n');
        return b.ToArray();
    }
}
