/*
 * Fills the SDK's static state through an SdkRun, then builds a bare World and checks that the
 * statics are empty or back at their defaults. The first test finds singleton holders by
 * reflection, so a new SDK type with a matching Instance property or _instance field is checked
 * without being listed here. The second replaces hooks, clock, queues and records by hand.
 * Disposing the run only stops the log capture, so the reset under test is the one the new World
 * brings.
 */
using System.Reflection;
using Engine;
using Myapi;
using plexon.sdk;

namespace Game.Tests.Sdk;

/// <summary>Nothing the SDK keeps in statics survives into a new world.</summary>
public class StaticResetTests
{
    /// <summary>The SDK's types; the game's stateless preference accessor shares the namespace and is left out.</summary>
    private static IEnumerable<Type> SdkTypes() =>
        typeof(SDKManager).Assembly.GetTypes().Where(t => t.Namespace is "plexon.sdk" or "Myapi" && !t.ContainsGenericParameters && t != typeof(PlayerPrefsBase));

    /// <summary>
    /// Null can mean an empty slot or a type with neither member, so callers must first select
    /// types that do have one.
    /// </summary>
    private static object? StaticInstance(Type t)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // a lazily creating accessor would make what it reports: read the field behind it
        var field = t.GetField("_instance", flags);
        // A field that is found ends the search even when it holds null, so the property getter
        // does not run.
        if (field != null) return field.GetValue(null);
        var prop = t.GetProperty("Instance", flags);
        return prop?.GetValue(null);
    }

    [Fact]
    public void Every_sdk_singleton_is_gone_after_a_new_world()
    {
        using (var run = new SdkRun())
        {
            run.Frames(2);
            // The value is discarded; the read is there so that the accessor has run before the
            // reset.
            _ = LogEventApi.Instance;
            // Without instances to clear, the null checks after the new world would prove nothing.
            Assert.NotNull(SDKManager.Instance);
            Assert.NotNull(AdsAdmobMyBridge.Instance);
            Assert.True(AdsProcessCB.Exists);
        }
        var holders = SdkTypes().Where(t => t.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly) != null
                                            || t.GetField("_instance", BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly) != null)
            .Concat(new[] { typeof(AdsAdmobMyBridge), typeof(AdsAdmobMyLowBridge) }).Distinct().ToList();
        // Two known holders guard the reflection query: an empty list would let the loop below
        // pass without checking anything.
        Assert.Contains(typeof(AdsHelper), holders);
        Assert.Contains(typeof(LogEventApi), holders);
        // the bridges' instance is declared on their generic base, once per bridge
        object? bridge(Type b) => b.BaseType!.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)!.GetValue(null);
        // Still set although the run is disposed, so the null seen later comes from the new World.
        Assert.NotNull(bridge(typeof(AdsAdmobMyBridge)));

        _ = new World(1);
        // The bridges are skipped because StaticInstance looks at members declared on the type
        // itself and would report null for them in any case.
        foreach (var t in holders.Where(t => t != typeof(AdsAdmobMyBridge) && t != typeof(AdsAdmobMyLowBridge)))
            Assert.True(StaticInstance(t) == null, t.Name + " kept its instance");
        Assert.Null(bridge(typeof(AdsAdmobMyBridge)));
        Assert.Null(bridge(typeof(AdsAdmobMyLowBridge)));
    }

    [Fact]
    public void Plugin_hooks_clock_queues_and_records_start_afresh_in_a_new_world()
    {
        var defaultActivity = PluginBridge.CurrentActivity;
        using (var run = new SdkRun())
        {
            // Later the counter must read 0, which means something only if it has risen here.
            Assert.True(run.Pump(() => SimWorker.Delivered > 0, dt: 1f / 60), "the simulated networks never answered");
            Assert.NotNull(PluginBridge.Cue); // the scene installs its device cues
            PluginBridge.CurrentActivity = "another";
            PluginBridge.CreateGameUtil = () => throw new InvalidOperationException("stale platform");
            PluginBridge.ShowAppOpenAd = () => throw new InvalidOperationException("stale platform");
            PluginBridge.ConfigAppOpenAd = (a, t, s, f, d) => throw new InvalidOperationException("stale platform");
            MyOpenAdsStaticCtrl.OpenUrl = _ => throw new InvalidOperationException("stale opener");
            MyAdsHelperBridge.isFirst = false;
            SdkClock.Use(() => 7L);
            // No frame is stepped after these two are queued, so both are still waiting when the
            // run ends.
            AdsProcessCB.Add(() => throw new InvalidOperationException("stale callback"), 1f);
            MainThreadDispatcher.Enqueue(() => throw new InvalidOperationException("stale action"));
            FIRhelper.logEvent("before");
            Assert.NotEmpty(EventsFile.Records);
        }

        // SdkRoot.Build is not called for this world, so nothing installs device cues again and
        // Cue can be null.
        _ = new World(2);
        Assert.Null(PluginBridge.Cue);
        Assert.Equal(defaultActivity, PluginBridge.CurrentActivity);
        PluginBridge.CreateGameUtil().vibrate(PluginBridge.CurrentActivity, 1, 1);
        PluginBridge.showAppOpenAd();
        PluginBridge.configAppOpenAd(1, 2, 0, 30);
        // The exact list shows that the default hooks record their calls, and that no call from
        // the earlier run is left.
        Assert.Equal(new[] { "vibrate", "showAppOpenAd", "configAppOpenAd" }, PluginBridge.Calls.Select(c => c.Method));
        MyOpenAdsStaticCtrl.OpenUrl("https://example.com/"); // the system opener again, not the stale one
        Assert.True(MyAdsHelperBridge.isFirst);
        Assert.NotEqual(7L, SdkClock.Now());
        Assert.Equal(0, AdsProcessCB.Pending);
        Assert.Equal(0, MainThreadDispatcher.Pending);
        Assert.Empty(EventsFile.Records);
        Assert.Equal(0, SimWorker.Delivered);
        Assert.Equal(0, FIRhelper.statusInitFir);
        Assert.Empty(FIRhelper.listWaitLog);
    }
}
