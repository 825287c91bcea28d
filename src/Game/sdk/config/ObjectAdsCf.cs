using System.Globalization;
using Engine;

namespace plexon.sdk;

/// <summary>A level range that overrides the every-N-calls count of interstitials, built from a text
/// "start,end,N". A text that is not exactly three integers, or whose start is not below its end,
/// gives <see cref="deltal4Show"/> -1 (rejected).</summary>
public sealed class IntervalLevelShowfull
{
    public int startlevel;
    public int endLevel;
    public int deltal4Show = -1;

    public IntervalLevelShowfull(string? text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length != 3
            || !RemoteValue.TryInt(parts[0], out startlevel)
            || !RemoteValue.TryInt(parts[1], out endLevel)
            || !RemoteValue.TryInt(parts[2], out var n))
        {
            deltal4Show = -1;
            return;
        }
        deltal4Show = startlevel < endLevel ? n : -1;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", startlevel, endLevel, deltal4Show);
}

/// <summary>The ad configuration of one country or country group. Every field is kept in the
/// preferences under its own key, so a run starts with the last configuration saved.</summary>
public sealed class ObjectAdsCf
{
    /// <summary>Order used for a format whose order string leaves both lists empty: the MAX adapter alone.</summary>
    public const string DefaultStep = "cir:6";

    public string countryCode;

    public int isChangeBNStatic;
    public string stepShowBanner = DefaultStep;
    public List<int> bnStepShowCircle = new();
    public List<int> bnStepShowRe = new();
    /// <summary>The native order text as loaded; the list is what is used.</summary>
    public string stepShowNative = "0,10";
    public List<int> nativeStepShow = new();

    public int fullTotalOfday = 200;
    public int fullLevelStart = 1;
    public int fullDefaultNumover = 1;
    public string intervalnumoverfull = "";
    public List<IntervalLevelShowfull> listIntervalShow = new();
    public int fullDeltatime = 30000;
    public int typeLoadStart = 1;
    public int fullShowPlaying;
    public int fullLoadAdsMobStatic;
    public string stepShowFull = DefaultStep;
    public List<int> fullStepShowCircle = new();
    public List<int> fullStepShowRe = new();
    public string excluseFullrunning = "";
    public List<int> fullExcluseShowRunning = new();

    public int giftTotalOfday = 200;
    public int giftDeltatime = 5000;
    public string stepShowGift = DefaultStep;
    public List<int> giftStepShowCircle = new();
    public List<int> giftStepShowRe = new();

    public int OpenAdShowtype;
    public int OpenAdShowat = 2;
    public int OpenAdIsShowFirstOpen;
    public int OpenAdDelTimeOpen = 30;
    public int openadLvshow = 3;
    public int OpenAdTimeWaitShowFirst = 75;
    public int cfLvStaticAds;
    public int verShowBanner;
    public int stateShowAppLlovin;
    public int levelShowAppLovin = 10;
    public int tryloadApplovin = 1;
    public int loadOtherWhenLoadedApplovinButNotReady;
    public string stepFloorECPMBanner = "";
    public string stepFloorECPMFull = "";

    private static PlayerPrefsBase P => PlayerPrefsBase.Instance;

    /// <summary>A configuration loaded from the stored preferences.</summary>
    public ObjectAdsCf(string countryCode)
    {
        this.countryCode = countryCode;
        loadFromPrefs();
    }

    /// <summary>The orchestrator's scene value that the app-open show type defaults to.</summary>
    private static int DefaultOpenAdShowtype => AdsHelper.Instance.Alive() ? AdsHelper.Instance!.typeShowAnd : 0;

    private void loadFromPrefs()
    {
        isChangeBNStatic = P.getInt("cf_change_bn_sta", 0);
        stepShowBanner = P.getString("cf_step_banner", DefaultStep);
        stepShowNative = P.getString("cf_step_native", "0,10");
        fullTotalOfday = P.getInt("cf_fullTotalOfday", 200);
        fullLevelStart = P.getInt("cf_fullLevelStart", 1);
        fullDefaultNumover = P.getInt("cf_fulldefaultnumover", 1);
        intervalnumoverfull = P.getString("cf_fullNumover", "");
        fullDeltatime = P.getInt("cf_fullDeltatime", 30000);
        typeLoadStart = P.getInt("cf_type_full_start", 1);
        fullShowPlaying = P.getInt("cf_fullShowPlaying", 0);
        fullLoadAdsMobStatic = P.getInt("cf_fullLoadAdsMobStatic", 0);
        stepShowFull = P.getString("cf_step_full", DefaultStep);
        excluseFullrunning = P.getString("cf_full_excluse_run", "");
        giftTotalOfday = P.getInt("cf_giftTotalOfday", 200);
        giftDeltatime = P.getInt("cf_giftDeltatime", 5000);
        stepShowGift = P.getString("cf_step_gift", DefaultStep);
        OpenAdShowtype = P.getInt("cf_open_ad_type", DefaultOpenAdShowtype);
        OpenAdShowat = P.getInt("cf_open_ad_showat", 2);
        OpenAdIsShowFirstOpen = P.getInt("cf_open_ad_show_firstopen", 0);
        OpenAdDelTimeOpen = P.getInt("cf_open_ad_deltime", 30);
        openadLvshow = P.getInt("cf_open_ad_level_show", 3);
        OpenAdTimeWaitShowFirst = P.getInt("cf_open_ad_wait_first", 75);
        cfLvStaticAds = P.getInt("cf_lv_static_ads", 0);
        stateShowAppLlovin = P.getInt("cf_state_show_applovin", 0);
        levelShowAppLovin = P.getInt("lv_show_apploovin", 10);
        tryloadApplovin = P.getInt("cf_try_reload_applovin", 1);
        loadOtherWhenLoadedApplovinButNotReady = P.getInt("cf_load_other_max_loaded", 0);
        stepFloorECPMBanner = P.getString("conf_banner_floor_ecpm", "");
        stepFloorECPMFull = P.getString("conf_full_floor_ecpm", "");
        // the minimum banner API level is only written, never loaded: it starts at 0

        parserStepBanner(stepShowBanner, true);
        parserStepNative(stepShowNative);
        parserStepFull(stepShowFull, true);
        parserStepGift(stepShowGift, true);
        parserIntervalShowFull(intervalnumoverfull);
        parserExcluseFull(excluseFullrunning);
    }

    /// <summary>Takes every scalar field and the order, interval and exclusion strings of
    /// <paramref name="other"/>, re-parsing each string; the native order is re-read from its preference.</summary>
    public void coppyFromOther(ObjectAdsCf other)
    {
        isChangeBNStatic = other.isChangeBNStatic;
        fullTotalOfday = other.fullTotalOfday;
        fullLevelStart = other.fullLevelStart;
        fullDefaultNumover = other.fullDefaultNumover;
        fullDeltatime = other.fullDeltatime;
        typeLoadStart = other.typeLoadStart;
        fullShowPlaying = other.fullShowPlaying;
        fullLoadAdsMobStatic = other.fullLoadAdsMobStatic;
        giftTotalOfday = other.giftTotalOfday;
        giftDeltatime = other.giftDeltatime;
        OpenAdShowtype = other.OpenAdShowtype;
        OpenAdShowat = other.OpenAdShowat;
        OpenAdIsShowFirstOpen = other.OpenAdIsShowFirstOpen;
        OpenAdDelTimeOpen = other.OpenAdDelTimeOpen;
        openadLvshow = other.openadLvshow;
        OpenAdTimeWaitShowFirst = other.OpenAdTimeWaitShowFirst;
        cfLvStaticAds = other.cfLvStaticAds;
        verShowBanner = other.verShowBanner;
        stateShowAppLlovin = other.stateShowAppLlovin;
        levelShowAppLovin = other.levelShowAppLovin;
        tryloadApplovin = other.tryloadApplovin;
        loadOtherWhenLoadedApplovinButNotReady = other.loadOtherWhenLoadedApplovinButNotReady;
        stepFloorECPMBanner = other.stepFloorECPMBanner;
        stepFloorECPMFull = other.stepFloorECPMFull;

        stepShowBanner = other.stepShowBanner;
        parserStepBanner(stepShowBanner, true);
        stepShowFull = other.stepShowFull;
        parserStepFull(stepShowFull, true);
        stepShowGift = other.stepShowGift;
        parserStepGift(stepShowGift, true);
        intervalnumoverfull = other.intervalnumoverfull;
        parserIntervalShowFull(intervalnumoverfull);
        excluseFullrunning = other.excluseFullrunning;
        parserExcluseFull(excluseFullrunning);
        stepShowNative = P.getString("cf_step_native", "0,10");
        parserStepNative(stepShowNative);
    }

    /// <summary>Writes every field to its preference (one file write for the lot).</summary>
    public void saveAllConfig()
    {
        using var batch = Prefs.Store.Batch();
        P.setInt("cf_change_bn_sta", isChangeBNStatic);
        P.setString("cf_step_banner", stepShowBanner);
        P.setString("cf_step_native", stepShowNative);
        P.setInt("cf_fullTotalOfday", fullTotalOfday);
        P.setInt("cf_fullLevelStart", fullLevelStart);
        P.setInt("cf_fulldefaultnumover", fullDefaultNumover);
        P.setString("cf_fullNumover", intervalToString(listIntervalShow));
        P.setInt("cf_fullDeltatime", fullDeltatime);
        P.setInt("cf_type_full_start", typeLoadStart);
        P.setInt("cf_fullShowPlaying", fullShowPlaying);
        P.setInt("cf_fullLoadAdsMobStatic", fullLoadAdsMobStatic);
        P.setString("cf_step_full", stepShowFull);
        P.setString("cf_full_excluse_run", excluseFullrunning);
        P.setInt("cf_giftTotalOfday", giftTotalOfday);
        P.setInt("cf_giftDeltatime", giftDeltatime);
        P.setString("cf_step_gift", stepShowGift);
        P.setInt("cf_open_ad_type", OpenAdShowtype);
        P.setInt("cf_open_ad_showat", OpenAdShowat);
        P.setInt("cf_open_ad_show_firstopen", OpenAdIsShowFirstOpen);
        P.setInt("cf_open_ad_deltime", OpenAdDelTimeOpen);
        P.setInt("cf_open_ad_level_show", openadLvshow);
        P.setInt("cf_open_ad_wait_first", OpenAdTimeWaitShowFirst);
        P.setInt("cf_lv_static_ads", cfLvStaticAds);
        P.setInt("android_build_ver_show_bn", verShowBanner);
        P.setInt("cf_state_show_applovin", stateShowAppLlovin);
        P.setInt("lv_show_apploovin", levelShowAppLovin);
        P.setInt("cf_try_reload_applovin", tryloadApplovin);
        P.setInt("cf_load_other_max_loaded", loadOtherWhenLoadedApplovinButNotReady);
        P.setString("conf_banner_floor_ecpm", stepFloorECPMBanner);
        P.setString("conf_full_floor_ecpm", stepFloorECPMFull);
    }

    // ---------------- order strings ----------------

    /// <summary>Parses an order string "cir:k,k#re:k,k" into the two lists. Parts split on '#'; a part
    /// starting with "cir:" refills the circle, one with "re:" the fallback list (a later one of the same
    /// kind wins); other parts are ignored; key pieces that are not integers are dropped. A string with
    /// neither prefix leaves both lists as they were. Returns whether a list was refilled.</summary>
    public static bool parserStep(string? step, List<int> circle, List<int> re)
    {
        if (string.IsNullOrEmpty(step)) return false;
        bool any = false;
        foreach (var part in step.Split('#', StringSplitOptions.RemoveEmptyEntries))
        {
            List<int>? target = null; string rest = "";
            if (part.StartsWith("cir:", StringComparison.Ordinal)) { target = circle; rest = part[4..]; }
            else if (part.StartsWith("re:", StringComparison.Ordinal)) { target = re; rest = part[3..]; }
            if (target == null) continue;
            target.Clear();
            target.AddRange(parseKeys(rest));
            any = true;
        }
        return any;
    }

    /// <summary>A ','-separated key list; empty and non-integer pieces are dropped.</summary>
    public static List<int> parseKeys(string? text)
    {
        var l = new List<int>();
        if (string.IsNullOrEmpty(text)) return l;
        foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (RemoteValue.TryInt(piece, out var k)) l.Add(k);
        return l;
    }

    private static void withFallback(string? step, List<int> circle, List<int> re, bool fallback)
    {
        parserStep(step, circle, re);
        if (fallback && circle.Count == 0 && re.Count == 0) parserStep(DefaultStep, circle, re);
    }

    /// <summary>Banner order. With the static-banner override allowed and less than 2048 MB of memory the
    /// in-house banner alone ("cir:0") is used.</summary>
    public void parserStepBanner(string? step, bool fallback = false)
    {
        if (isChangeBNStatic != 0 && DeviceInfo.systemMemoryMB < 2048)
        {
            Log.Info("mysdk: Android changeTypeBanner to static banner");
            step = "cir:0";
        }
        withFallback(step, bnStepShowCircle, bnStepShowRe, fallback);
    }

    public void parserStepFull(string? step, bool fallback = false) => withFallback(step, fullStepShowCircle, fullStepShowRe, fallback);
    public void parserStepGift(string? step, bool fallback = false) => withFallback(step, giftStepShowCircle, giftStepShowRe, fallback);

    public void parserStepNative(string? step)
    {
        nativeStepShow.Clear();
        nativeStepShow.AddRange(parseKeys(step));
    }

    /// <summary>The ';'-separated interval entries; only accepted ones (N ≥ 0) are kept, in text order.</summary>
    public void parserIntervalShowFull(string? text)
    {
        listIntervalShow.Clear();
        if (text == null) return;
        foreach (var piece in text.Split(';'))
        {
            var it = new IntervalLevelShowfull(piece);
            if (it.deltal4Show >= 0) listIntervalShow.Add(it);
        }
    }

    public void parserExcluseFull(string? text)
    {
        fullExcluseShowRunning.Clear();
        fullExcluseShowRunning.AddRange(parseKeys(text));
    }

    public static string intervalToString(List<IntervalLevelShowfull> list) => string.Join(";", list.Select(i => i.ToString()));

    /// <summary>The every-N count for <paramref name="level"/>: the first interval containing it, else the default.</summary>
    public int numOverFor(int level)
    {
        foreach (var it in listIntervalShow)
            if (it.startlevel <= level && level <= it.endLevel) return it.deltal4Show;
        return fullDefaultNumover;
    }
}
