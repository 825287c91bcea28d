using System.Text.Json;
using Engine;

namespace plexon.sdk;

/// <summary>The parsers run after each successful remote-configuration fetch.</summary>
public sealed partial class FIRhelper
{
    /// <summary>Builds the region ad configurations ("ads_region_android"), their AdMob floor steps
    /// ("admob_floor_cpm_android"), applies the device's region, then runs the promotion, update-notice,
    /// open-ads, more-games, game-switch and in-game parsers in that order.</summary>
    public void parserConfig()
    {
        Log.Info("mysdk: parserConfig0");
        var ads = AdsHelper.Instance.Alive() ? AdsHelper.Instance : null;
        bool regionRan = false;
        ObjectAdsCf? baseCf = null;

        var region = getRemoteString("ads_region_android");
        if (region.Length > 0)
        {
            if (ads == null) Log.Warn("mysdk: parserConfig ads_region_android skipped: no ads helper");
            else guard("parserConfig ads_region_android", () => regionRan = parserRegion(region, ads, ref baseCf));
        }

        var floor = getRemoteString("admob_floor_cpm_android");
        if (floor.Length > 0 && ads != null) guard("parserConfig admob_floor_cpm_android", () => parserFloorEcpm(floor, ads, baseCf));

        if (regionRan && ads != null) guard("configWithRegion", ads.configWithRegion);

        guard("promotion parser", () => parserGamePromo(getRemoteString("cf_my_game_promo_android")));
        guard("update notice", () => parserUpdateGame(getRemoteString("cf_game_update_android")));
        guard("open ads parser", () => parserMyOpenAds(getRemoteString("cf_my_open_ads_android")));
        guard("more games parser", () => parserMoreGame(getRemoteString("cf_more_game_android")));
        guard("game switches", FIRParserOtherConfig.parserGameSwitch);
        guard("in-game config", FIRParserOtherConfig.parserInGameConfig);
        ParseCount++;
        Log.Info("mysdk: parserConfig1");
    }

    /// <summary>One configuration per country code of each member, in document order; once a "default"
    /// entry exists it is the base every later code copies before its own settings. Returns false (and
    /// changes nothing) when the document is not a JSON object.</summary>
    private static bool parserRegion(string text, AdsHelper ads, ref ObjectAdsCf? baseCf)
    {
        using var doc = RemoteValue.ParseObject(text, "parserConfig ads_region_android");
        if (doc == null) return false;
        var all = ads.adsConfigAllRegion;
        all.Clear();
        var budget = new CodeBudget("ads_region_android");
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (!TryName(member, out var name)) continue;
            if (member.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"mysdk: parserConfig ads_region_android \"{RemoteValue.Short(name)}\" skipped: {RemoteValue.Describe(member.Value)} is not an object");
                continue;
            }
            foreach (var code in budget.Codes(name))
            {
                Log.Info("mysdk: parserConfig ads country=" + code);
                var cf = new ObjectAdsCf(code);
                if (baseCf != null) cf.coppyFromOther(baseCf);
                applyRegionSettings(cf, member.Value, "parserConfig " + code);
                all[code] = cf;
                if (baseCf == null && all.TryGetValue("default", out var def)) baseCf = def;
            }
        }
        budget.Report();
        return true;
    }

    /// <summary>Applies every setting present in a region object; a setting of the wrong shape is logged
    /// and leaves the loaded (or copied) value.</summary>
    private static void applyRegionSettings(ObjectAdsCf cf, JsonElement o, string where)
    {
        int v; string s;
        if (RemoteValue.Int(o, "fullTotalOfday", where, out v)) cf.fullTotalOfday = v;
        if (RemoteValue.Int(o, "fullLevelStart", where, out v)) cf.fullLevelStart = v;
        if (RemoteValue.Int(o, "defaultFullNumover", where, out v)) cf.fullDefaultNumover = v;
        if (RemoteValue.Int(o, "fullLoadAdsMobStatic", where, out v)) cf.fullLoadAdsMobStatic = v;
        if (RemoteValue.Int(o, "fullShowPlaying", where, out v)) cf.fullShowPlaying = v;
        if (RemoteValue.Text(o, "fullExcluseRun", where, out s)) { cf.excluseFullrunning = s; cf.parserExcluseFull(s); }
        if (Seconds(o, "fullDeltatime", where, out v)) cf.fullDeltatime = v;
        if (RemoteValue.Int(o, "giftTotalOfday", where, out v)) cf.giftTotalOfday = v;
        if (Seconds(o, "giftDeltatime", where, out v)) cf.giftDeltatime = v;
        if (RemoteValue.Int(o, "Sdk_version_show_banner", where, out v)) cf.verShowBanner = v;
        if (RemoteValue.Text(o, "interval_showfull", where, out s)) cf.parserIntervalShowFull(s);
        if (RemoteValue.Int(o, "bn_change_static", where, out v)) cf.isChangeBNStatic = v;
        // the order settings replace the parsed lists; the held order strings stay as loaded
        if (RemoteValue.Text(o, "step_show_banner", where, out s)) cf.parserStepBanner(s);
        if (RemoteValue.Text(o, "step_show_native", where, out s)) cf.parserStepNative(s);
        if (RemoteValue.Text(o, "step_show_full", where, out s)) cf.parserStepFull(s);
        if (RemoteValue.Text(o, "step_show_gift", where, out s)) cf.parserStepGift(s);
        if (RemoteValue.Int(o, "cf_state_show_applovin", where, out v)) cf.stateShowAppLlovin = v;
        if (RemoteValue.Int(o, "lv_show_apploovin", where, out v)) cf.levelShowAppLovin = v;
        if (RemoteValue.Int(o, "cf_try_reload_applovin", where, out v)) cf.tryloadApplovin = v;
        if (RemoteValue.Int(o, "cf_load_other_max_loaded", where, out v)) cf.loadOtherWhenLoadedApplovinButNotReady = v;
        if (RemoteValue.Int(o, "cf_open_ad_type", where, out v)) cf.OpenAdShowtype = v;
        if (RemoteValue.Int(o, "cf_open_ad_showat", where, out v)) cf.OpenAdShowat = v;
        if (RemoteValue.Int(o, "cf_open_ad_show_firstopen", where, out v)) cf.OpenAdIsShowFirstOpen = v;
        if (RemoteValue.Int(o, "cf_open_ad_deltime", where, out v)) cf.OpenAdDelTimeOpen = v;
        if (RemoteValue.Int(o, "cf_open_ad_level_show", where, out v)) cf.openadLvshow = v;
        if (RemoteValue.Int(o, "cf_open_ad_wait_first", where, out v)) cf.OpenAdTimeWaitShowFirst = v;
        if (RemoteValue.Int(o, "cf_lv_static_ads", where, out v)) cf.cfLvStaticAds = v;
    }

    /// <summary>A delta time given in seconds, as milliseconds; a value whose milliseconds do not fit is skipped.</summary>
    private static bool Seconds(JsonElement o, string name, string where, out int ms)
    {
        ms = 0;
        if (!RemoteValue.Int(o, name, where, out var sec)) return false;
        long m = sec * 1000L;
        if (m < int.MinValue || m > int.MaxValue)
        {
            Log.Warn($"mysdk: {where}: \"{name}\" skipped: {sec} s is out of range");
            return false;
        }
        ms = (int)m;
        return true;
    }

    /// <summary>AdMob floor steps per country: "cf_banner" and "cf_full" of each member's object.</summary>
    private static void parserFloorEcpm(string text, AdsHelper ads, ObjectAdsCf? baseCf)
    {
        using var doc = RemoteValue.ParseObject(text, "parserConfig admob_floor_cpm_android");
        if (doc == null) return;
        var all = ads.adsConfigAllRegion;
        var budget = new CodeBudget("admob_floor_cpm_android");
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (!TryName(member, out var name)) continue;
            if (member.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"mysdk: parserConfig admob_floor_cpm_android \"{RemoteValue.Short(name)}\" skipped: {RemoteValue.Describe(member.Value)} is not an object");
                continue;
            }
            foreach (var code in budget.Codes(name))
            {
                Log.Info("mysdk: parserConfig ecpm floor country=" + code);
                if (!all.TryGetValue(code, out var cf))
                {
                    cf = new ObjectAdsCf(code);
                    if (baseCf != null) cf.coppyFromOther(baseCf);
                    all[code] = cf;
                }
                var where = "parserConfig ecpm floor " + code;
                if (RemoteValue.Text(member.Value, "cf_banner", where, out var b)) cf.stepFloorECPMBanner = b;
                if (RemoteValue.Text(member.Value, "cf_full", where, out var f)) cf.stepFloorECPMFull = f;
            }
        }
        budget.Report();
    }

    /// <summary>Most country codes one region document may name: every country of the world fits many times
    /// over, while a document naming hundreds of thousands can no longer stall a frame or flood the log.</summary>
    public const int MaxRegionCodes = 512;

    /// <summary>Hands out the country codes of member names (','-separated, as written, empty ones skipped) until
    /// <see cref="MaxRegionCodes"/> have been taken in one document; the rest are counted, not split.</summary>
    private sealed class CodeBudget
    {
        private readonly string _doc;
        private int _taken;
        private long _skipped;

        public CodeBudget(string doc) { _doc = doc; }

        public IEnumerable<string> Codes(string name)
        {
            int start = 0;
            while (start <= name.Length)
            {
                int comma = name.IndexOf(',', start);
                int end = comma < 0 ? name.Length : comma;
                if (_taken >= MaxRegionCodes)
                {
                    // count what is left of this name without cutting it up
                    _skipped += name.AsSpan(start).Count(',') + 1;
                    yield break;
                }
                var code = name[start..end];
                if (code.Length > 0) { _taken++; yield return code; }
                if (comma < 0) yield break;
                start = comma + 1;
            }
        }

        public void Report()
        {
            if (_skipped > 0)
                Log.Warn($"mysdk: parserConfig {_doc}: only the first {MaxRegionCodes} country codes were read, {_skipped} more skipped");
        }
    }

    private static bool TryName(JsonProperty p, out string name)
    {
        try { name = p.Name; return true; }
        catch (InvalidOperationException)
        {
            name = "";
            Log.Warn("mysdk: parserConfig: a member with an unreadable name skipped");
            return false;
        }
    }
}
