using System.Collections;
using Engine;

namespace plexon.sdk;

/// <summary>The open-ads part of the SDK manager: the launch counter, the first-start ad window and the
/// in-house open ad.</summary>
public sealed partial class SDKManager
{
    public MyOpenAdsOb myAdsOpen = new();
    public bool isMyAdsOpenLoaded;
    /// <summary>Seconds of the SDK clock since the first-start window opened (1000 or 10000: closed) and at its last check.</summary>
    public float tcheckFirstShow, tpreCheck;
    /// <summary>SDK clock at the previous frame of the first-start window.</summary>
    private long _firstShowClock;
    public int flagTimeScale;
    /// <summary>Told when an open ad pauses (true) or resumes (false) the game; nothing registers it here.</summary>
    public Action<bool>? CBPauseGame;
    /// <summary>The static in-house open-ad popup (scene value).</summary>
    public MyOpenAdsStaticCtrl? popupMyOpenAds;

    private int _newDay = -1;

    /// <summary>The calendar day changed since the last run (kept in "mem_day_4new", "mem_month_4new", "mem_year_4new").</summary>
    public bool flagNewDay
    {
        get
        {
            if (_newDay < 0) _newDay = checkNewDay() ? 1 : 0;
            return _newDay == 1;
        }
    }

    private static bool checkNewDay()
    {
        var today = SdkClock.LocalNow();
        bool isNew = Prefs.GetInt("mem_day_4new", 0) != today.Day || Prefs.GetInt("mem_month_4new", 0) != today.Month
                     || Prefs.GetInt("mem_year_4new", 0) != today.Year;
        if (isNew)
        {
            Prefs.SetInt("mem_day_4new", today.Day);
            Prefs.SetInt("mem_month_4new", today.Month);
            Prefs.SetInt("mem_year_4new", today.Year);
            Log.Info("mysdk: Adjust Helper log retention");
            AdjustHelper.LogEvent(AdjustEventName.Retention, null);
        }
        return isNew;
    }

    // ---------------- first-start window ----------------

    internal void openAdsStart()
    {
        Prefs.SetInt("mem_gl_count_play", Prefs.GetInt("mem_gl_count_play", 0) + 1);
        _ = flagNewDay;
        var ads = AdsHelper.Instance;
        tcheckFirstShow = ads.Alive() && ads!.isShowOpenAds(true) ? 0f : 1000f;
        tpreCheck = 0f;
        _firstShowClock = SdkClock.Now();
        MyAdsOpenBridge.onLoaded += onMyAdsOpenLoaded;
        MyAdsOpenBridge.onLoadFail += onMyAdsOpenLoadFail;
        MyAdsOpenBridge.onOpen += onMyAdsOpenOpen;
        MyAdsOpenBridge.onClose += onMyAdsOpenClose;
        loadMyOpenAds();
    }

    internal void openAdsStop()
    {
        MyAdsOpenBridge.onLoaded -= onMyAdsOpenLoaded;
        MyAdsOpenBridge.onLoadFail -= onMyAdsOpenLoadFail;
        MyAdsOpenBridge.onOpen -= onMyAdsOpenOpen;
        MyAdsOpenBridge.onClose -= onMyAdsOpenClose;
    }

    internal void openAdsFrame()
    {
        var ads = AdsHelper.Instance;
        long clock = SdkClock.Now();
        float elapsed = Math.Max(0L, clock - _firstShowClock) / 1000f;
        _firstShowClock = clock;
        if (ads.Alive() && tcheckFirstShow < ads!.currConfig.OpenAdTimeWaitShowFirst)
        {
            tcheckFirstShow += elapsed;
            if (!ads.isShowFulled)
            {
                if (tcheckFirstShow - tpreCheck >= 0.5f)
                {
                    tpreCheck = tcheckFirstShow;
                    if (ads.isFull4Show(true, true, true))
                    {
                        tcheckFirstShow = 10000f;
                        StartCoroutine(showFirstAds());
                    }
                }
            }
            else tcheckFirstShow = 10000f;
        }
        // a stopped clock is released by a touch once the ad has had 200 frames
        if (flagTimeScale > 0 && Time.timeScale == 0f)
        {
            flagTimeScale++;
            if (Input.PointerHeld && flagTimeScale > 200)
            {
                flagTimeScale = 0;
                Time.timeScale = 1f;
            }
        }
    }

    private IEnumerator showFirstAds()
    {
        PopupShowFirstAds?.SetActive(true);
        yield return SdkClock.Wait(1.5f);
        PopupShowFirstAds?.SetActive(false);
        var ads = AdsHelper.Instance;
        if (ads.Alive() && ads!.isShowFulled) yield break;
        if (GameHelper.showAppOpenAdFirst())
        {
            flagTimeScale = 1;
            Time.timeScale = 0f;
            CBPauseGame?.Invoke(true);
        }
        else flagTimeScale = 0;
    }

    // ---------------- in-house open ad ----------------

    // the bridge raises these on the plugin's thread: they log, and any state change is queued to the main thread
    private void onMyAdsOpenLoaded()
    {
        Log.Info("mysdk: Sdkmanager onMyAdsOpenLoaded");
        AdsProcessCB.Add(() => isMyAdsOpenLoaded = true);
    }

    private void onMyAdsOpenLoadFail(string err) => Log.Info("mysdk: Sdkmanager onMyAdsOpenLoadFail");
    private void onMyAdsOpenOpen() => Log.Info("mysdk: Sdkmanager onMyAdsOpenOpen");
    private void onMyAdsOpenClose() => Log.Info("mysdk: Sdkmanager onMyAdsOpenClose");

    /// <summary>Reads the stored record and gets its creative ready (from the cache, or downloaded).</summary>
    public void loadMyOpenAds()
    {
        var text = Prefs.GetString("my_open_ads_data_mem", "");
        myAdsOpen = new MyOpenAdsOb();
        myAdsOpen.fromString(text);
        int count = Prefs.GetInt("my_open_ads_show_count_mem", 0);
        Log.Info("mysdk: Sdkmanager loadMyOpenAds data=" + text + ", countshow=" + count);
        if (count <= 0 || myAdsOpen.status <= 0 || myAdsOpen.linkAds.Length < 11) return;
        if (!DownLoadUtil.isFetchable(myAdsOpen.linkAds))
        {
            Log.Error("mysdk: Sdkmanager loadMyOpenAds refused link=" + myAdsOpen.linkAds);
            return;
        }
        if (myAdsOpen.isStatic != 1)
        {
            if (DownLoadUtil.isCached(myAdsOpen.linkAds, 0)) MyAdsOpenBridge.Instance?.load(DownLoadUtil.cachePath(myAdsOpen.linkAds, 0), true);
            else downMyopenAds();
        }
        else cachePicture(myAdsOpen.linkAds);
    }

    /// <summary>Downloads the current record's creative (and its "no" button picture) into the cache: a static
    /// creative and the button are pictures fetched through the image loader, a played creative is a file.
    /// Only http and https links are fetched.</summary>
    public void downMyopenAds()
    {
        Log.Info("mysdk: Sdkmanager downMyopenAds");
        var ob = myAdsOpen;
        if (ob.linkAds.Length >= 11)
        {
            if (ob.isStatic == 1) cachePicture(ob.linkAds);
            else
            {
                var link = ob.linkAds;
                DownLoadUtil.download(link, 0, ok =>
                {
                    if (ok) MyAdsOpenBridge.Instance?.load(DownLoadUtil.cachePath(link, 0), true);
                });
            }
        }
        if (ob.btNo.Length >= 11) cachePicture(ob.btNo);
    }

    /// <summary>Puts a picture into the cache unless it is there already.</summary>
    private static void cachePicture(string url)
    {
        if (DownLoadUtil.isCached(url, 1)) return;
        ImageLoader.loadImageTexture(url, 720, 1280, null);
    }

    /// <summary>Tries the in-house open ad; true when it is shown. Each call spends one of the record's shows.</summary>
    public bool showMyOpenAds()
    {
        Log.Info("mysdk: Sdkmanager showMyOpenAds");
        int count = Prefs.GetInt("my_open_ads_show_count_mem", 0);
        Log.Info("mysdk: Sdkmanager showMyOpenAds countshow=" + count);
        if (count <= 0) return false;
        Prefs.SetInt("my_open_ads_show_count_mem", count - 1);
        var ob = myAdsOpen;
        if (ob.status < 1 || ob.linkAds.Length < 11) return false;
        Log.Info("mysdk: Sdkmanager showMyOpenAds isStatic=" + ob.isStatic + ", isload=" + isMyAdsOpenLoaded);
        if (ob.isStatic == 1)
        {
            var popup = popupMyOpenAds ?? MyOpenAdsStaticCtrl.Instance;
            if (popup == null) return false;
            popup.open();
            popup.initAds(ob.status == 1, ob.linkAds, ob.linkStore);
            return true;
        }
        if (!isMyAdsOpenLoaded) return false;
        MyAdsOpenBridge.Instance?.show(DownLoadUtil.cachePath(ob.linkAds, 0), ob.status == 2 ? 0 : 1, 0);
        return true;
    }
}

/// <summary>Runs the SDK manager's open-ads work: at start (the launch counter first) and every frame.</summary>
public sealed class SdkOpenAdsRunner : Component
{
    public override void Start() => SDKManager.Instance?.openAdsStart();
    public override void Update() => SDKManager.Instance?.openAdsFrame();
    public override void OnDestroy() => SDKManager.Instance?.openAdsStop();
}
