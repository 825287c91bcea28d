/*
 * Plays the part of the ad SDKs inside the process, so ad code can be driven without a real
 * network. A MAX or AdMob load on an initialised client draws its outcome from the shared
 * AdSimulator at once, then waits on the simulator's schedule before flags change and the result
 * is reported. Reports go through SimWorker.Run, which holds up the caller while a pool thread
 * does the work. For SimMaxSdk that work only queues the event, and handlers run when Pump is
 * called; the AdMob and open-ads clients call their listener straight on the worker. The clients
 * share the simulator's card and banner strip.
 */
using Engine;

namespace plexon.sdk;

/// <summary>The simulated networks' own thread: a callback runs on a thread-pool worker, as a network SDK's
/// callbacks do, and the simulation waits for it so that callbacks keep their order.</summary>
public static class SimWorker
{
    /// <summary>How many callbacks ran on a worker (for tests).</summary>
    public static int Delivered => Volatile.Read(ref _delivered);
    /// <summary>Managed id of the thread the last callback ran on.</summary>
    public static int LastThreadId => Volatile.Read(ref _lastThreadId);

    /// <summary>
    /// Written on pool threads and read from others, hence the Interlocked writes and Volatile
    /// reads.
    /// </summary>
    private static int _delivered;
    private static int _lastThreadId;

    static SimWorker()
    {
        World.RegisterReset(() =>
        {
            Interlocked.Exchange(ref _delivered, 0);
            Interlocked.Exchange(ref _lastThreadId, 0);
        });
    }

    /// <summary>
    /// Blocks until the callback has finished or five seconds have passed, so two successive calls
    /// deliver in order unless the first one is late. The caller must not hold a lock that the
    /// callback needs, or it waits out the full five seconds. An exception in the callback is
    /// logged here and not rethrown.
    /// </summary>
    public static void Run(Action a)
    {
        var done = new ManualResetEventSlim(false);
        Exception? err = null;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                Interlocked.Exchange(ref _lastThreadId, Environment.CurrentManagedThreadId);
                a();
            }
            catch (Exception e) { err = e; }
            finally
            {
                // Counted in the finally block, so a callback that threw still counts, and before
                // the event is set, so a caller that has finished waiting already sees the new
                // count.
                Interlocked.Increment(ref _delivered);
                done.Set();
            }
        });
        // On a timeout the event is left undisposed, because the worker still holds it and will
        // call Set when the callback ends. The callback is not cancelled and may overlap whatever
        // the caller does next.
        if (!done.Wait(TimeSpan.FromSeconds(5))) { Log.Warn("adsim: a network callback is late"); return; }
        done.Dispose();
        if (err != null) Log.Error("mysdk: simulated network callback failed: " + err.Message);
    }
}

/// <summary>A stand-in for the AppLovin MAX mediation SDK: it initialises after a delay, loads units with the
/// settings' fill rates and a filling network drawn from the configured names, shows its ads on the
/// simulator's card and banner strip, and reports its events from a worker thread into its own queue, which
/// it raises on the main thread (as the SDK's plugin layer does).</summary>
public sealed class SimMaxSdk : IMaxSdk
{
    private readonly AdSimulator _sim;
    private readonly object _lock = new();
    /// <summary>
    /// Filled on worker threads and emptied by Pump; each access takes _lock.
    /// </summary>
    private readonly Queue<Action> _events = new();
    private readonly Dictionary<string, Unit> _units = new();
    private bool _initStarted;
    public string SdkKey { get; private set; } = "";
    public bool IsInitialized { get; private set; }
    /// <summary>Units serving the app-open format (their fill is <see cref="AdSimulator.FillAppOpen"/>).</summary>
    public readonly HashSet<string> AppOpenUnits = new();
    /// <summary>The calls the adapter made, in order ("LoadInterstitial:unit", ...): the last 2000 at most, so a
    /// long run does not keep them all.</summary>
    public readonly List<string> Calls = new();

    private void call(string what)
    {
        // The 2001st entry drops the oldest 500 and leaves 1501. LoadCount searches this list, so
        // it counts only the calls still kept.
        Calls.Add(what);
        if (Calls.Count > 2000) Calls.RemoveRange(0, 500);
    }

    private sealed class Unit
    {
        public string id = "";
        /// <summary>
        /// ready means an ad is held for showing. notReady marks a filled ad for which the
        /// IsInterstitialReady and IsRewardedAdReady checks still answer false, even though its
        /// loaded event was raised.
        /// </summary>
        public bool loading, ready, notReady;
        public string network = "";
        /// <summary>
        /// Number of the latest load. A scheduled result compares it with the number it started
        /// with and drops itself if they differ.
        /// </summary>
        public int token;
        public bool bannerLoaded, bannerShown;
        public MaxBannerPosition pos = MaxBannerPosition.BottomCenter;
    }

    public SimMaxSdk(AdSimulator sim) { _sim = sim; }

    private Unit unit(string id)
    {
        // Creates the record on first mention of an id, so a show or hide for a unit that was
        // never loaded works on default state instead of throwing.
        if (!_units.TryGetValue(id, out var u)) _units[id] = u = new Unit { id = id };
        return u;
    }

    private MaxAdInfo info(Unit u) => new() { AdUnitIdentifier = u.id, NetworkName = u.network, Revenue = 0.001 };

    /// <summary>Reports an event from the SDK's thread; it is raised on the main thread by <see cref="Pump"/>.</summary>
    private void raise(Action ev) => SimWorker.Run(() => { lock (_lock) _events.Enqueue(ev); });

    /// <summary>Raises the reported events on the main thread, in order.</summary>
    public void Pump()
    {
        while (true)
        {
            Action ev;
            // The lock covers only the dequeue. A handler may call back into the SDK and reach
            // raise, whose worker needs this same lock while the caller waits for it; holding it
            // during ev() would stall that worker. Events queued by a handler are raised in this
            // same pass, since the loop ends only on an empty queue.
            lock (_lock)
            {
                if (_events.Count == 0) return;
                ev = _events.Dequeue();
            }
            ev();
        }
    }

    public event Action? OnSdkInitializedEvent;
    public event Action<string, MaxAdInfo>? OnInterstitialLoadedEvent;
    public event Action<string, string>? OnInterstitialLoadFailedEvent;
    public event Action<string, MaxAdInfo>? OnInterstitialDisplayedEvent;
    public event Action<string, string, MaxAdInfo>? OnInterstitialAdFailedToDisplayEvent;
    public event Action<string, MaxAdInfo>? OnInterstitialHiddenEvent;
    public event Action<string, MaxAdInfo>? OnRewardedAdLoadedEvent;
    public event Action<string, string>? OnRewardedAdLoadFailedEvent;
    public event Action<string, MaxAdInfo>? OnRewardedAdDisplayedEvent;
    public event Action<string, string, MaxAdInfo>? OnRewardedAdFailedToDisplayEvent;
    public event Action<string, MaxAdInfo>? OnRewardedAdHiddenEvent;
    public event Action<string, MaxAdInfo>? OnRewardedAdReceivedRewardEvent;
    public event Action<string, MaxAdInfo>? OnRewardedAdClickedEvent;
    public event Action<string, MaxAdInfo>? OnBannerAdLoadedEvent;
    public event Action<string, string>? OnBannerAdLoadFailedEvent;

    public void SetSdkKey(string sdkKey) { call("SetSdkKey"); SdkKey = sdkKey ?? ""; }

    public void InitializeSdk()
    {
        call("InitializeSdk");
        // Once initialised, a repeated call raises the event again so a late subscriber still
        // hears it. A repeat while the first is still pending does nothing, because the pending
        // one will raise it.
        if (IsInitialized) { _sim.Schedule(0f, () => raise(() => OnSdkInitializedEvent?.Invoke())); return; }
        if (_initStarted) return;
        _initStarted = true;
        _sim.Schedule(_sim.InitDelay, () =>
        {
            IsInitialized = true;
            Log.Info("adsim: MAX SDK initialised");
            raise(() => OnSdkInitializedEvent?.Invoke());
        });
    }

    /// <summary>The number of load requests that reached the SDK for a unit.</summary>
    public int LoadCount(string unitId) => Calls.Count(c => c == "LoadInterstitial:" + unitId || c == "LoadRewardedAd:" + unitId);

    // ---------------- interstitial and app-open ----------------

    public void LoadInterstitial(string adUnitId)
    {
        call("LoadInterstitial:" + adUnitId);
        var u = unit(adUnitId);
        if (!IsInitialized)
        {
            // Failure is scheduled even with zero delay, so it comes as an event like other
            // results and not as part of this call.
            _sim.Schedule(0f, () => raise(() => OnInterstitialLoadFailedEvent?.Invoke(adUnitId, "SDK not initialized")));
            return;
        }
        // A request during a running load is dropped without an event of its own; the running
        // load's result answers both.
        if (u.loading) return;
        bool appOpen = AppOpenUnits.Contains(adUnitId);
        // The outcome is drawn now, not when the delay ends. A unit listed in AppOpenUnits draws
        // under "max.appopen" with FillAppOpen, any other under "max.full" with FillFull.
        var o = _sim.DrawLoad(appOpen ? "max.appopen" : "max.full", appOpen ? _sim.FillAppOpen : _sim.FillFull, _sim.DrawMaxNetwork);
        startLoad(u, o, () => OnInterstitialLoadedEvent?.Invoke(adUnitId, info(u)), () => OnInterstitialLoadFailedEvent?.Invoke(adUnitId, "No fill"));
    }

    private void startLoad(Unit u, SimLoad o, Action loaded, Action failed)
    {
        // Starting a load gives up any ad the unit still held, whatever the new outcome turns out
        // to be.
        u.ready = false;
        // A hang reports nothing, neither loaded nor failed. It returns before loading is set, so
        // a later request for the unit is not blocked.
        if (o.Outcome == SimLoad.Kind.Hang) return;
        u.loading = true;
        int tok = ++u.token;
        _sim.Schedule(_sim.LoadDelay, () =>
        {
            if (u.token != tok) return;
            u.loading = false;
            if (o.Outcome == SimLoad.Kind.Fill)
            {
                // State is written before the event is raised, so a handler that asks for
                // readiness or reads the network name sees the new ad.
                u.ready = true;
                u.notReady = o.NotReady;
                u.network = o.Network;
                raise(loaded);
            }
            else raise(failed);
        });
    }

    public bool IsInterstitialReady(string adUnitId) => _units.TryGetValue(adUnitId, out var u) && u.ready && !u.notReady;

    public void ShowInterstitial(string adUnitId)
    {
        call("ShowInterstitial:" + adUnitId);
        var u = unit(adUnitId);
        // Taken before the card opens, so the displayed and hidden events name the network of this
        // ad even if the unit is reloaded while the card is up.
        var i = info(u);
        if (!u.ready)
        {
            raise(() => OnInterstitialAdFailedToDisplayEvent?.Invoke(adUnitId, "Ad not ready", i));
            return;
        }
        // The ad is used up before the attempt, so a failed display also needs a new load before
        // the next show.
        u.ready = false;
        var sh = _sim.DrawShow("max.full");
        // A drawn failure short-circuits and no card is opened; a card that refuses to open is
        // reported the same way. The hidden event is handed over as the card's close callback.
        if (sh == SimShow.Fail || !_sim.OpenCard(false, "MAX · " + u.network, null, null,
                _ => raise(() => OnInterstitialHiddenEvent?.Invoke(adUnitId, i)), sh == SimShow.LostClose))
        {
            raise(() => OnInterstitialAdFailedToDisplayEvent?.Invoke(adUnitId, "Display failed", i));
            return;
        }
        raise(() => OnInterstitialDisplayedEvent?.Invoke(adUnitId, i));
    }

    // ---------------- rewarded ----------------

    public void LoadRewardedAd(string adUnitId)
    {
        call("LoadRewardedAd:" + adUnitId);
        var u = unit(adUnitId);
        if (!IsInitialized)
        {
            _sim.Schedule(0f, () => raise(() => OnRewardedAdLoadFailedEvent?.Invoke(adUnitId, "SDK not initialized")));
            return;
        }
        if (u.loading) return;
        var o = _sim.DrawLoad("max.gift", _sim.FillGift, _sim.DrawMaxNetwork);
        startLoad(u, o, () => OnRewardedAdLoadedEvent?.Invoke(adUnitId, info(u)), () => OnRewardedAdLoadFailedEvent?.Invoke(adUnitId, "No fill"));
    }

    public bool IsRewardedAdReady(string adUnitId) => _units.TryGetValue(adUnitId, out var u) && u.ready && !u.notReady;

    public void ShowRewardedAd(string adUnitId)
    {
        call("ShowRewardedAd:" + adUnitId);
        var u = unit(adUnitId);
        var i = info(u);
        if (!u.ready)
        {
            raise(() => OnRewardedAdFailedToDisplayEvent?.Invoke(adUnitId, "Ad not ready", i));
            return;
        }
        u.ready = false;
        var sh = _sim.DrawShow("max.gift");
        // Differs from the interstitial by passing reward and click callbacks too. The reward is
        // its own event, separate from the hidden one, so a listener must not take hidden to mean
        // rewarded.
        if (sh == SimShow.Fail || !_sim.OpenCard(true, "MAX · " + u.network,
                () => raise(() => OnRewardedAdReceivedRewardEvent?.Invoke(adUnitId, i)),
                () => raise(() => OnRewardedAdClickedEvent?.Invoke(adUnitId, i)),
                _ => raise(() => OnRewardedAdHiddenEvent?.Invoke(adUnitId, i)), sh == SimShow.LostClose))
        {
            raise(() => OnRewardedAdFailedToDisplayEvent?.Invoke(adUnitId, "Display failed", i));
            return;
        }
        raise(() => OnRewardedAdDisplayedEvent?.Invoke(adUnitId, i));
    }

    // ---------------- banner ----------------

    public void CreateBanner(string adUnitId, MaxBannerPosition position)
    {
        call("CreateBanner:" + adUnitId);
        var u = unit(adUnitId);
        u.pos = position;
        // Creating a banner again forgets the loaded one, so ShowBanner draws nothing until the
        // new load fills.
        u.bannerLoaded = false;
        if (!IsInitialized) return;
        var o = _sim.DrawLoad("max.banner", _sim.FillBanner, _sim.DrawMaxNetwork);
        if (o.Outcome == SimLoad.Kind.Hang) return;
        int tok = ++u.token;
        _sim.Schedule(_sim.LoadDelay + _sim.BannerDelay, () =>
        {
            if (u.token != tok) return;
            if (o.Outcome == SimLoad.Kind.Fill)
            {
                u.bannerLoaded = true;
                u.network = o.Network;
                // ShowBanner may have come before the fill; it only set the flag then, and the
                // strip is drawn here.
                if (u.bannerShown) strip(u);
                var i = info(u);
                raise(() => OnBannerAdLoadedEvent?.Invoke(adUnitId, i));
            }
            else raise(() => OnBannerAdLoadFailedEvent?.Invoke(adUnitId, "No fill"));
        });
    }

    /// <summary>
    /// Only TopCenter maps to the top; any other position lands at the bottom.
    /// </summary>
    private void strip(Unit u) =>
        _sim.ShowBannerStrip("max", "MAX · " + u.network, u.pos == MaxBannerPosition.TopCenter ? AD_BANNER_POS.TOP : AD_BANNER_POS.BOTTOM);

    public void ShowBanner(string adUnitId)
    {
        call("ShowBanner:" + adUnitId);
        var u = unit(adUnitId);
        u.bannerShown = true;
        if (u.bannerLoaded) strip(u);
    }

    public void HideBanner(string adUnitId)
    {
        call("HideBanner:" + adUnitId);
        // bannerLoaded is kept, so a later ShowBanner puts the strip back at once without a new
        // load.
        unit(adUnitId).bannerShown = false;
        _sim.HideBannerStrip("max");
    }

    public void UpdateBannerPosition(string adUnitId, MaxBannerPosition position)
    {
        var u = unit(adUnitId);
        u.pos = position;
        if (u.bannerShown && u.bannerLoaded) strip(u);
    }

    public void DestroyBanner(string adUnitId)
    {
        call("DestroyBanner:" + adUnitId);
        var u = unit(adUnitId);
        // Makes a pending load stale, so it can neither mark the banner loaded again nor raise an
        // event.
        u.token++;
        u.bannerLoaded = false;
        u.bannerShown = false;
        _sim.HideBannerStrip("max");
    }
}

/// <summary>A stand-in for the maker's AdMob plugin object: loads units after a delay (a unit id without the
/// AdMob prefix, or listed as never filling, fails), shows them on the simulator's card and banner strip,
/// and calls its listener from a worker thread, as the plugin does from its Android thread.</summary>
public sealed class SimAdmobClient : IAdsAdmobMyPlugin
{
    private readonly AdSimulator _sim;
    private readonly IFAdsAdmobMy _l;
    /// <summary>"admob" for the in-house adapter's client, "admoblow" for the low-floor one.</summary>
    public readonly string Label;
    private bool _inited;
    /// <summary>
    /// One full and one gift slot per client, not per unit id: a load for a second id while the
    /// first is running is ignored.
    /// </summary>
    private bool _fullLoading, _fullReady, _giftLoading, _giftReady;
    private int _bannerToken;
    private AD_BANNER_POS _bannerPos = AD_BANNER_POS.BOTTOM;
    /// <summary>
    /// Ids that have filled once. Nothing removes them, so showing such an id again draws the strip
    /// immediately while a new request runs.
    /// </summary>
    private readonly HashSet<string> _bannerLoadedUnits = new();
    /// <summary>The calls, in order ("loadFull:unit", ...): the last 2000 at most.</summary>
    public readonly List<string> Calls = new();

    public SimAdmobClient(AdSimulator sim, IFAdsAdmobMy listener, string label)
    {
        _sim = sim; _l = listener; Label = label;
        PluginBridge.Record(PluginBridge.AdsAdmobMyClass, "<init>", PluginBridge.CurrentActivity, PluginBridge.AdmobListenerClass);
        sim.AdmobClients.Add(this);
    }

    private void call(string method, params object?[] args)
    {
        // The first argument is appended only if it is a string: loadFull("x") is kept as
        // "loadFull:x", while setBannerPos(1, 0) is kept as "setBannerPos".
        Calls.Add(args.Length > 0 && args[0] is string s ? method + ":" + s : method);
        if (Calls.Count > 2000) Calls.RemoveRange(0, 500);
        PluginBridge.Record(PluginBridge.AdsAdmobMyClass, method, args);
    }

    private static void tell(Action a) => SimWorker.Run(a);

    private SimLoad draw(string format, string adsId, double fill)
    {
        var key = Label + "." + format;
        // The format's rate is scaled by FillAdmob, so 0.8 with a FillAdmob of 0.5 gives 0.4. The
        // id check below turns only a fill into a no-fill; a hang stays a hang.
        var o = _sim.DrawLoad(key, fill * _sim.FillAdmob, () => "Google AdMob");
        if (o.Outcome == SimLoad.Kind.Fill && (!adsId.Contains(AdsAdmobMy.AdmobPrefix) || _sim.AdmobNoFillUnits.Any(u => adsId.Contains(u))))
            return SimLoad.NoFill;
        return o;
    }

    public void Initialize() { call("Initialize"); _inited = true; }

    public void setBannerPos(int pos, float dxCenter)
    {
        call("setBannerPos", pos, dxCenter);
        _bannerPos = (AD_BANNER_POS)pos;
        // The position is remembered in any case, but the strip is redrawn only while this client
        // owns it, so another network's banner is not replaced.
        if (_sim.BannerOwner == Label) _sim.ShowBannerStrip(Label, "AdMob", _bannerPos);
    }

    public void showBanner(string adsId, int pos, bool iPad, float dxCenter)
    {
        call("showBanner", adsId, pos, iPad, dxCenter);
        _bannerPos = (AD_BANNER_POS)pos;
        if (_bannerLoadedUnits.Contains(adsId)) _sim.ShowBannerStrip(Label, "AdMob", _bannerPos);
        var o = _inited ? draw("banner", adsId, _sim.FillBanner) : SimLoad.NoFill;
        if (o.Outcome == SimLoad.Kind.Hang) return;
        int tok = ++_bannerToken;
        _sim.Schedule(_sim.LoadDelay + _sim.BannerDelay, () =>
        {
            // One token serves all banner ids, so a newer request or hideBanner silences this one.
            // The strip below uses the current _bannerPos, which setBannerPos may have changed
            // during the delay.
            if (tok != _bannerToken) return;
            if (o.Outcome == SimLoad.Kind.Fill)
            {
                _bannerLoadedUnits.Add(adsId);
                _sim.ShowBannerStrip(Label, "AdMob", _bannerPos);
                tell(() => _l.onBannerLoaded());
            }
            else tell(() => _l.onBannerLoadFail("No fill"));
        });
    }

    public void hideBanner()
    {
        call("hideBanner");
        // Without this, a load still pending would bring the strip back after it was hidden.
        _bannerToken++;
        _sim.HideBannerStrip(Label);
    }

    public void loadFull(string adsId)
    {
        call("loadFull", adsId);
        if (_fullLoading) return;
        _fullReady = false;
        var o = _inited ? draw("full", adsId, _sim.FillFull) : SimLoad.NoFill;
        // Returns with _fullLoading still false, so the caller can try again after a hang that
        // gave no callback.
        if (o.Outcome == SimLoad.Kind.Hang) return;
        _fullLoading = true;
        _sim.Schedule(_sim.LoadDelay, () =>
        {
            _fullLoading = false;
            _fullReady = o.Outcome == SimLoad.Kind.Fill;
            if (_fullReady) tell(() => _l.onFullLoaded());
            else tell(() => _l.onFullLoadFail(_inited ? "No fill" : "Not initialized"));
        });
    }

    /// <summary>
    /// False means no ad was held and no callback follows. True means the ad was used up, and the
    /// listener learns whether it was shown or failed, so true alone does not prove a display.
    /// </summary>
    public bool showFull()
    {
        call("showFull");
        if (!_fullReady) return false;
        _fullReady = false;
        var sh = _sim.DrawShow(Label + ".full");
        // The click callback is empty because the listener interface has no click method for full
        // ads.
        if (sh == SimShow.Fail || !_sim.OpenCard(false, "AdMob", null, () => { }, _ => tell(() => _l.onFullDismissed()), sh == SimShow.LostClose))
        {
            tell(() => _l.onFullFailedToShow("Display failed"));
            return true;
        }
        // Both calls share one worker job, so the impression directly follows the showed call; if
        // the first throws, the second is skipped.
        tell(() => { _l.onFullShowed(); _l.onFullImpresstion(); });
        return true;
    }

    public void loadGift(string adsId)
    {
        call("loadGift", adsId);
        if (_giftLoading) return;
        _giftReady = false;
        var o = _inited ? draw("gift", adsId, _sim.FillGift) : SimLoad.NoFill;
        if (o.Outcome == SimLoad.Kind.Hang) return;
        _giftLoading = true;
        _sim.Schedule(_sim.LoadDelay, () =>
        {
            _giftLoading = false;
            _giftReady = o.Outcome == SimLoad.Kind.Fill;
            // The gift slot reports like the full one: the flag is set first, so a listener
            // calling showGift from onGiftLoaded finds the ad ready.
            if (_giftReady) tell(() => _l.onGiftLoaded());
            else tell(() => _l.onGiftLoadFail(_inited ? "No fill" : "Not initialized"));
        });
    }

    public bool showGift()
    {
        call("showGift");
        if (!_giftReady) return false;
        _giftReady = false;
        var sh = _sim.DrawShow(Label + ".gift");
        // Reward and dismissal reach the listener as separate worker jobs, in the order the card
        // invokes them.
        if (sh == SimShow.Fail || !_sim.OpenCard(true, "AdMob", () => tell(() => _l.onGiftReward()), () => { },
                _ => tell(() => _l.onGiftDismissed()), sh == SimShow.LostClose))
        {
            tell(() => _l.onGiftFailedToShow("Display failed"));
            return true;
        }
        tell(() => { _l.onGiftShowed(); _l.onGiftImpresstion(); });
        return true;
    }
}

/// <summary>A stand-in for the in-house open-ads plugin: it "loads" a cached creative file when it exists and
/// plays it on the simulator's card; its listener is called from a worker thread.</summary>
public sealed class SimMyAdsOpenClient : IMyAdsOpenPlugin
{
    private readonly AdSimulator _sim;
    private readonly IFMyAdsOpen _l;

    public SimMyAdsOpenClient(AdSimulator sim, IFMyAdsOpen listener)
    {
        _sim = sim; _l = listener;
        PluginBridge.Record(PluginBridge.MyAdsOpenClass, "<init>", PluginBridge.CurrentActivity, PluginBridge.MyAdsOpenListenerClass);
        // The simulator keeps a single open-ads client, so a newer one takes this one's place.
        sim.OpenAds = this;
    }

    public void load(string path, bool isCache)
    {
        PluginBridge.Record(PluginBridge.MyAdsOpenClass, "load", path, isCache);
        _sim.Schedule(_sim.LoadDelay, () =>
        {
            // Checked after the delay, so a file that arrives in the meantime counts as loaded.
            // isCache is only recorded.
            bool ok = File.Exists(path);
            SimWorker.Run(() => { if (ok) _l.onLoaded(); else _l.onLoadFail("file not found"); });
        });
    }

    /// <summary>
    /// Returns false, with no callback, if the file is missing, cannot be read or the card does not
    /// open. The file's first line becomes the card's text; flagBtNo and isFull are only recorded.
    /// </summary>
    public bool show(string path, int flagBtNo, int isFull)
    {
        PluginBridge.Record(PluginBridge.MyAdsOpenClass, "show", path, flagBtNo, isFull);
        if (!File.Exists(path)) return false;
        string body;
        // The file can vanish or be locked after the existence check, so an IOException is treated
        // as nothing to show.
        try { body = File.ReadLines(path).FirstOrDefault() ?? ""; }
        catch (IOException) { return false; }
        if (!_sim.OpenCard(false, "house", null, null, _ => SimWorker.Run(() => _l.onClose()), false, "OUR GAMES", body)) return false;
        SimWorker.Run(() => _l.onStart());
        return true;
    }

    public void loadAndShow(string path, bool isCache, int flagBtNo, int isFull)
    {
        PluginBridge.Record(PluginBridge.MyAdsOpenClass, "loadAndShow", path, isCache, flagBtNo, isFull);
        _sim.Schedule(_sim.LoadDelay, () =>
        {
            if (!File.Exists(path)) { SimWorker.Run(() => _l.onLoadFail("file not found")); return; }
            // Run waits for the listener, so onLoaded normally ends before show opens the card and
            // sends onStart. show also records its own plugin call, so one successful loadAndShow
            // leaves two records.
            SimWorker.Run(() => _l.onLoaded());
            show(path, flagBtNo, isFull);
        });
    }
}
