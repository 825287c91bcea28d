/*
 * Checks which analytics, attribution and user-property records the SDK produces and in what
 * order. Each test builds an SdkRun, calls the static helpers, steps frames where the back end has
 * to start, and then reads the results back from EventsFile, run.Lines or Prefs. EventsFile is
 * shared static state holding several kinds of record at once, so the assertions filter by Kind
 * before counting. Many of them demand an exact list or a single record, so one extra event fails
 * a test just as a missing one does.
 */
using Engine;
using plexon.sdk;

namespace Game.Tests.Sdk;

public class AnalyticsTests
{
    private static List<EventRecord> Backend => EventsFile.Records.Where(r => r.Kind == "firebase").ToList();

    /// <summary>How the back end received an event: "name", "name(p=int 5)" or "name(p=text x)".</summary>
    private static string Shape(EventRecord r)
    {
        // Handles only events with no parameter or exactly one, because Single throws on more. An
        // int parameter -5 named p on "neg" gives "neg(p=int -5)", so the type is checked along
        // with the value.
        if (r.Params == null) return r.Name;
        var (k, v) = r.Params.Single();
        return $"{r.Name}({k}={(v is int i ? "int " + i : "text " + v)})";
    }

    [Fact]
    public void Early_events_are_flushed_after_the_login_event_in_order_and_keep_their_kind()
    {
        using var run = new SdkRun();
        // the SDK is built; the back end becomes ready only once its initialisation has run on a frame
        FIRhelper.logEvent("bare");
        // Zero and negative numbers must count as real parameters, not as "no parameter"; both
        // come out of the queue with their int value further down.
        FIRhelper.logEvent("int0", "p", 0);
        FIRhelper.logEvent("neg", "p", -5);
        FIRhelper.logEvent("text", "p", "x");
        FIRhelper.logEvent("emptytext", "p", "");
        FIRhelper.logEvent("bare");
        FIRhelper.setUserProperty("vip", "1");
        // No frame has been stepped yet, so the back end can't be ready, and whatever was logged
        // must still be waiting in listWaitLog.
        Assert.Equal(0, FIRhelper.statusInitFir);
        // Seven calls were made but six entries wait: the repeated "bare" is kept twice, and the
        // user property is not queued.
        Assert.Equal(6, FIRhelper.listWaitLog.Count);
        Assert.Empty(Backend);
        Assert.Contains("mysdk: firhelper memlog=bare", run.Lines);
        Assert.Contains("mysdk: firhelper memlog=int0, param=p, int value=0", run.Lines);
        Assert.Contains("mysdk: firhelper memlog=text, param=p, string value=x", run.Lines);
        Assert.Contains("mysdk: fir log1 event=bare", run.Lines);
        Assert.Contains("mysdk: fir log2 event=neg", run.Lines);
        Assert.Contains("mysdk: fir log3 event=text", run.Lines);
        // the engine's analytics service has them all at once
        Assert.Equal(new[] { "bare", "int0", "neg", "text", "emptytext", "bare" }, EventsFile.Names("analytics"));

        Assert.True(run.Pump(() => FIRhelper.statusInitFir == 1, dt: 1f / 60));
        Assert.Contains("mysdk: firHelper InitializeFirebase", run.Lines);
        // "login" comes first although the other events were logged before the back end was ready.
        // The event with an empty text arrives without any parameter, so Shape gives its bare
        // name.
        Assert.Equal(new[] { "login", "bare", "int0(p=int 0)", "neg(p=int -5)", "text(p=text x)", "emptytext", "bare" }, Backend.Select(Shape));
        Assert.Empty(FIRhelper.listWaitLog);
        // The property set too early is lost rather than replayed, which is why the test sets it
        // again below.
        Assert.DoesNotContain(EventsFile.Records, r => r.Kind == "user_property");

        // once ready, events go straight through and user properties are set
        int lines = run.Lines.Count(l => l.Contains("memlog"));
        FIRhelper.logEvent("late", "lv", 3);
        FIRhelper.setUserProperty("vip", "1");
        Assert.Equal("late(lv=int 3)", Shape(Backend.Last()));
        Assert.Equal(lines, run.Lines.Count(l => l.Contains("memlog")));
        var prop = Assert.Single(EventsFile.Records, r => r.Kind == "user_property");
        Assert.Equal(("vip", "1"), (prop.Name, prop.Data!["value"]));
    }

    [Fact]
    public void Without_the_back_end_events_stay_queued_for_the_run()
    {
        using var run = new SdkRun(s => s.FirebaseAvailable = false);
        FIRhelper.logEvent("a");
        // Waits until initialisation has visibly failed, so that "b" is logged after the failure
        // and "a" before it. Both must end up in the same queue.
        Assert.True(run.Pump(() => run.Lines.Any(l => l.StartsWith("mysdk: Could not resolve all Firebase dependencies: ", StringComparison.Ordinal)), dt: 1f / 60));
        run.Seconds(1);
        FIRhelper.logEvent("b", "p", 2);
        Assert.Equal(0, FIRhelper.statusInitFir);
        Assert.Equal(new[] { "a", "b" }, FIRhelper.listWaitLog.Select(q => q.nameevent));
        // An event without an int parameter is marked by the NoInt sentinel, which keeps it
        // distinct from one whose value is 0.
        Assert.Equal(QueueLogFir.NoInt, FIRhelper.listWaitLog[0].vaInt);
        Assert.Equal(2, FIRhelper.listWaitLog[1].vaInt);
        Assert.Empty(Backend);
        // nor is any remote configuration fetched
        Assert.Equal(RemoteFetchStatus.None, FIRhelper.Instance!.LastFetchStatus);
    }

    [Fact]
    public void Creating_the_helper_records_the_login_custom_event_and_reads_the_push_token()
    {
        // The token has to be in the store before SdkRun is built, because the helper's gcmId is
        // checked without stepping a frame.
        var store = new PrefsStore();
        store.SetString("get_gcm_id", "tok-1");
        using var run = new SdkRun(store: store);
        var login = Assert.Single(EventsFile.Records, r => r.Kind == "engine");
        Assert.Equal("Login", login.Name);
        Assert.Equal(1, login.Params!.Single(p => p.Key == "Login").Value);
        Assert.Equal("tok-1", FIRhelper.Instance!.gcmId);
        Assert.Contains("mysdk: fir Start 0", Step(run));
    }

    /// <summary>
    /// Steps first and returns the lines afterwards, so the caller sees what the start routine
    /// logged during that frame.
    /// </summary>
    private static List<string> Step(SdkRun run) { run.Frames(1); return run.Lines; }

    /// <summary>
    /// Each row pairs a map with the full expected parameter list. An empty map and null must give
    /// the same result, and the map's own entries follow the common ones in their given order.
    /// </summary>
    public static TheoryData<Dictionary<string, string>?, string[]> AttributionMaps() => new()
    {
        { new Dictionary<string, string>(), new[] { "Count_show_full=3", "Count_show_gift=0", "gcm_key=tok" } },
        { null, new[] { "Count_show_full=3", "Count_show_gift=0", "gcm_key=tok" } },
        { new Dictionary<string, string> { ["gold"] = "-20", ["des"] = "shop" }, new[] { "Count_show_full=3", "Count_show_gift=0", "gcm_key=tok", "gold=-20", "des=shop" } },
    };

    [Theory]
    [MemberData(nameof(AttributionMaps))]
    public void Attribution_events_carry_the_common_partner_parameters_first(Dictionary<string, string>? map, string[] expected)
    {
        using var run = new SdkRun(s => s.AdjustEventTokens = new() { ["AdsFull"] = "abc123", ["ResSpend"] = "zz9" });
        AnalyticCommonParam.Instance!.countShowAdsFull = 3;
        // Set after the SDK is built, so the expected gcm_key=tok shows that the token is not
        // fixed at construction.
        Prefs.SetString("get_gcm_id", "tok");
        // The "gold" key also selects the event, so the two event names and their two tokens are
        // both covered by the same rows.
        var name = map?.ContainsKey("gold") == true ? AdjustEventName.ResSpend : AdjustEventName.AdsFull;
        AdjustHelper.LogEvent(name, map);
        var rec = Assert.Single(EventsFile.Records, r => r.Kind == "attribution");
        Assert.Equal(name.ToString(), rec.Name);
        Assert.Equal(expected, rec.Params!.Select(p => p.Key + "=" + p.Value));
        Assert.Equal(name == AdjustEventName.AdsFull ? "abc123" : "zz9", rec.Token);
    }

    [Fact]
    public void Attribution_events_without_a_started_client_are_dropped()
    {
        using var run = new SdkRun();
        AdjustHelper.Instance!.isInit = false;
        AdjustHelper.LogEvent(AdjustEventName.Retention);
        Assert.DoesNotContain(EventsFile.Records, r => r.Kind == "attribution");
        AdjustHelper.Instance.isInit = true;
        AdjustHelper.LogEvent(AdjustEventName.Retention);
        // Single proves that the call made while isInit was false was dropped for good, not held
        // back and sent with this one.
        Assert.Equal("", Assert.Single(EventsFile.Records, r => r.Kind == "attribution").Token);
        Assert.Equal(9, AdjustHelper.Instance.listEvent.Count);
    }

    [Fact]
    public void Common_counters_live_in_the_preferences()
    {
        using var run = new SdkRun();
        var c = AnalyticCommonParam.Instance!;
        c.countShowAdsGift = 4; c.spendMoneyBuyGun = 12; c.totalEarnMoney = 5;
        Assert.Equal(4, Prefs.GetInt("analy_pr_countShowAdsGift"));
        // Only the gun spending was set, yet the total reads 12, so the total follows from the
        // individual spending counter.
        Assert.Equal(12, c.totalSpendMoney);
        Assert.Equal(5, Prefs.GetInt("analy_pr_totalEarnMoney"));
    }

    [Fact]
    public void Ad_layer_event_names()
    {
        using var run = new SdkRun();
        // The place "OpenAds" adds an extra "open" event to the general one, whereas "next" below
        // adds none.
        AdsEvents.fullCall("OpenAds");
        AdsEvents.fullShown("next", 6);
        AdsEvents.fullShown("OpenAds", 0);
        AdsEvents.giftCall();
        AdsEvents.giftShown(10);
        AdsEvents.fullFailNotConnected();
        AdsEvents.giftFailNotConnected();
        AdsEvents.bannerNoAdapter();
        // Milestones are padded to three digits: 15 becomes SR_015, while 120 stays SR_120.
        AdsEvents.vipMilestone(15);
        AdsEvents.vipMilestone(120);
        Assert.Equal(new[]
        {
            "show_ads_full_call", "show_ads_full_open_call",
            "show_ads_full", "show_ads_full_6", "show_ads_total",
            "show_ads_full", "show_ads_full_open", "show_ads_full_0", "show_ads_total",
            "show_ads_reward_call",
            "show_ads_reward", "show_ads_reward_10", "show_ads_total",
            "show_ads_full_fail_not_con", "show_ads_reward_fail_not_con", "ErrShowBanner", "SR_015", "SR_120",
        }, EventsFile.Names("analytics"));
    }
}
