using Engine;
using Myapi;
using plexon.sdk;

namespace Game.Tests.Sdk;

/// <summary>The SDK's one clock: every reader sees the same time, tests drive it, a new world puts it back,
/// and the day-based rules take their local date from it.</summary>
public class SdkClockTests
{
    private static long Utc(string iso) => DateTimeOffset.Parse(iso, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();

    /// <summary>A run whose SDK clock reads <paramref name="ms"/> when it is built, in the UTC time zone.</summary>
    private static SdkRun RunAt(long ms, PrefsStore store) =>
        new(store: store, beforeBuild: () =>
        {
            SdkClock.TimeZone = TimeZoneInfo.Utc;
            SdkClock.Set(ms);
        });

    private static SdkRun RunAt(string iso, PrefsStore store) => RunAt(Utc(iso), store);

    [Fact]
    public void The_api_log_the_ads_layer_and_the_event_records_read_one_clock()
    {
        using var run = new SdkRun(beforeBuild: () => LogEventApi.Clock = () => 1_234_567_890_000L);
        Assert.Equal(1_234_567_890_000L, SdkClock.Now());
        Assert.Equal(1_234_567_890_000L, AdsClock.Now());
        Assert.Equal(1_234_567_890_000L, LogEventApi.Clock());
        SdkClock.Advance(2500);
        Assert.Equal(1_234_567_892_500L, LogEventApi.Clock());
        Assert.Equal(1_234_567_892_500L, AdsClock.Now());
        FIRhelper.logEvent("clock_probe");
        Assert.Equal(1_234_567_892_500L, EventsFile.Records.Last(r => r.Name == "clock_probe").Time);
        // the no-ads window reads the same clock
        AdsHelper.Instance!.setStartTimeNoAds();
        Assert.Equal((int)(1_234_567_892_500L / 60000), Prefs.GetInt("time_start_noads_fi", 0));
    }

    [Fact]
    public void The_default_clock_starts_from_the_system_and_follows_the_world()
    {
        using var run = new SdkRun();
        long sys = SdkUtil.systemCurrentMiliseconds();
        Assert.InRange(SdkClock.Now(), sys - 2000, sys + 2000);
        long t0 = SdkClock.Now();
        run.Seconds(90f);
        Assert.InRange(SdkClock.Now() - t0, 89_900, 90_100);
        // set: it reads the value and goes on with the world
        SdkClock.Set(Utc("2031-06-01T08:00:00Z"));
        run.Seconds(1f);
        Assert.InRange(SdkClock.Now() - Utc("2031-06-01T08:00:00Z"), 990, 1010);
    }

    [Fact]
    public void A_new_world_puts_the_clock_back()
    {
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("test+9", TimeSpan.FromHours(9), "test+9", "test+9");
        using (var run = new SdkRun())
        {
            SdkClock.Use(() => 42L);
            SdkClock.TimeZone = tokyo;
            Assert.Equal(42L, SdkClock.Now());
            Assert.Equal(new DateTime(1970, 1, 1, 9, 0, 0, 42), SdkClock.LocalNow());
        }
        using (var run = new SdkRun())
        {
            long sys = SdkUtil.systemCurrentMiliseconds();
            Assert.InRange(SdkClock.Now(), sys - 2000, sys + 2000);
            Assert.Equal(TimeZoneInfo.Local, SdkClock.TimeZone);
        }
        using (var run = new SdkRun())
        {
            SdkClock.Advance(86_400_000L);
            Assert.True(SdkClock.Now() - SdkUtil.systemCurrentMiliseconds() > 86_000_000L);
        }
        using (var run = new SdkRun())
        {
            long sys = SdkUtil.systemCurrentMiliseconds();
            Assert.InRange(SdkClock.Now(), sys - 2000, sys + 2000);
        }
    }

    [Theory]
    // when the next run starts (UTC), whether it is a new calendar day
    [InlineData("2030-03-10T23:59:59Z", false)]
    [InlineData("2030-03-11T00:00:01Z", true)]
    [InlineData("2031-03-10T12:00:00Z", true)]
    public void The_daily_allowances_return_when_a_run_starts_on_a_new_day_of_the_sdk_clock(string nextStart, bool newDay)
    {
        var store = new PrefsStore();
        int total;
        using (var run = RunAt("2030-03-10T23:59:30Z", store))
        {
            var ads = AdsHelper.Instance!;
            run.Frames(2);
            total = ads.currConfig.fullTotalOfday;
            Assert.Equal(total, ads.countFullShowOfDay); // the first run of all is a new day
            Assert.Equal((10, 3, 2030), (Prefs.GetInt("mem_day_4new"), Prefs.GetInt("mem_month_4new"), Prefs.GetInt("mem_year_4new")));

            // an interstitial today takes one from today's allowance
            Assert.True(run.Pump(() => ads.isFull4Show(false, true, false), dt: 1f / 60));
            Assert.True(ads.showFull(false, 1, false, false, "x", false, null));
            Assert.Equal(total - 1, ads.countFullShowOfDay);
            Assert.Equal(total - 1, Prefs.GetInt("mem_ads_count_showFull", -1));

            // midnight passes while the run goes on: the allowance is only renewed at a start
            SdkClock.Set(Utc("2030-03-11T00:00:05Z"));
            run.Seconds(1f);
            Assert.Equal(total - 1, ads.countFullShowOfDay);
        }
        using (var run = RunAt(nextStart, store))
        {
            run.Frames(2);
            int expected = newDay ? total : total - 1;
            Assert.Equal(expected, AdsHelper.Instance!.countFullShowOfDay);
            Assert.Equal(expected, Prefs.GetInt("mem_ads_count_showFull", -1));
            Assert.Equal(newDay, run.Lines.Contains("mysdk: ads helper reset TotalShowGift"));
            Assert.Equal(newDay, EventsFile.Names(EventsFile.KindAttribution).Contains(nameof(AdjustEventName.Retention)));
            var day = SdkClock.LocalNow();
            Assert.Equal((day.Day, day.Month, day.Year), (Prefs.GetInt("mem_day_4new"), Prefs.GetInt("mem_month_4new"), Prefs.GetInt("mem_year_4new")));
        }
    }

    [Theory]
    // minutes of the SDK clock since the notice was last shown, whether it shows again
    [InlineData(1801, true)]
    [InlineData(1800, false)]
    public void The_update_notice_counts_its_1800_minutes_on_the_sdk_clock(int minutes, bool shown)
    {
        long seen = Utc("2030-01-01T00:00:00Z");
        var store = new PrefsStore();
        store.SetInt("update_ver", 20); store.SetInt("update_status", 1);
        store.SetInt("update_ver_show", 19); store.SetInt("update_memtime_show", (int)(seen / 60000));
        using var run = RunAt(seen + minutes * 60_000L, store);
        run.Frames(1);
        Assert.Equal(shown ? 1 : 0, SDKManager.updateNoticeCount);
    }

    [Theory]
    // days of the SDK clock since install, days the notice waits, whether it shows
    [InlineData(3, 3, true)]
    [InlineData(2, 3, false)]
    public void The_update_notice_counts_days_since_install_on_the_sdk_clock(int days, int wait, bool shown)
    {
        var store = new PrefsStore();
        var install = new DateTime(2030, 6, 10);
        store.SetInt("update_day_install", install.Year * 365 + install.DayOfYear);
        store.SetInt("update_ver", 20); store.SetInt("update_status", 2); store.SetInt("update_day_cf", wait);
        using var run = RunAt(new DateTimeOffset(install.AddDays(days).AddHours(12), TimeSpan.Zero).ToUnixTimeMilliseconds(), store);
        run.Frames(1);
        Assert.Equal(shown ? 1 : 0, SDKManager.updateNoticeCount);
    }
}
