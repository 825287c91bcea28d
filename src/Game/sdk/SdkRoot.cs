/*
 * Assembles the SDK branch of the scene in code and wires its parts to one another. Build makes
 * the overlay nodes under a canvas that is not attached yet, adds the components to the SDK root,
 * and attaches the canvas near the end. In between, BuildAdapters sets the client factories on the
 * static PluginBridge, creates bridges and adapters, and hands back an AdsHelper that Build adds
 * later. One AdSimulator links the two sides: it receives the overlay's card and banner, and the
 * simulated clients are built on it. DeviceCues is reached through the PluginBridge.Cue delegate.
 */
using System.Numerics;
using Engine;

namespace plexon.sdk;

/// <summary>Builds the SDK's part of the main scene: the single-instance SDK components and their
/// overlay canvas (waiting blocker, advertisement card, banner strip, device cues).</summary>
public static class SdkRoot
{
    /// <summary>
    /// Each call makes a whole new branch and overwrites the static PluginBridge delegates, so cues
    /// and clients then come from the latest call.
    /// </summary>
    public static Node Build(World world)
    {
        var root = world.CreateNode("SDK");

        // overlay UI first, so the components can be handed their nodes before they wake
        var canvasNode = new Node("SdkCanvas");
        canvasNode.AddComponent(new Canvas { SortOrder = 1000 });
        canvasNode.AddComponent(new UiBootstrap());

        var bannerUi = AdCardUi.Banner(canvasNode);

        var wait = Ui.Panel(canvasNode, "PopupShowFirstAds");
        wait.AddComponent(new Image { Color = new Color(0, 0, 0, 0.72f) });
        Ui.Text(wait, "WaitText", "Loading ad...", 64, Color.White);
        wait.SetActive(false);

        var cardUi = AdCardUi.Card(canvasNode);

        var cue = Ui.Panel(canvasNode, "Cue");
        cue.GetComponent<RectTransform>()!.At(0.5f, 1f, new Vector2(760, 110), new Vector2(0, -420));
        // The backing is no raycast target, so a cue on screen does not swallow taps meant for
        // what lies under it.
        var cueImg = cue.AddComponent(new Image { Color = new Color(0.05f, 0.05f, 0.08f, 0.85f), Shape = ImageShape.Rounded, RaycastTarget = false });
        var cueText = Ui.Text(cue, "CueText", "", 44, Color.White);
        var cues = cue.AddComponent(new DeviceCues { Label = cueText, Back = cueImg });

        // the in-house open ad's static popup
        var house = Ui.Panel(canvasNode, "MyOpenAdsStatic");
        house.AddComponent(new Image { Color = new Color(0.02f, 0.02f, 0.05f, 0.97f) });
        var houseImg = Ui.Image(house, "ImgBg", MyOpenAdsStaticCtrl.WaitingColor, rt => rt.At(0.5f, 0.5f, new Vector2(900, 1500)));
        houseImg.Shape = ImageShape.Rounded; houseImg.CornerRadius = 30; houseImg.PreserveAspect = true;
        // The button sits on the picture's own node, so the whole picture is the tap area; a
        // PressScale of 1 keeps it at full size while pressed.
        var houseTap = houseImg.Node.AddComponent(new Button { PressScale = 1f });
        var houseTag = Ui.Image(house, "AdTag", new Color(0, 0, 0, 0.6f), rt => rt.At(0f, 1f, new Vector2(120, 64), new Vector2(40, -40)));
        houseTag.Shape = ImageShape.Rounded; houseTag.CornerRadius = 16; houseTag.RaycastTarget = false;
        var houseLabel = Ui.Text(houseTag.Node, "Label", "AD", 40, Color.White);
        var houseClose = Ui.Button(house, "BtClose", "X", new Color(0.25f, 0.25f, 0.3f), rt => rt.At(1f, 1f, new Vector2(130, 130), new Vector2(-50, -60)), null, 64);
        // The controller gets its parts in the initializer and the popup is then switched off.
        // SDKManager receives this controller below, so it holds a reference to the popup even
        // while the node is inactive.
        var houseCtrl = house.AddComponent(new MyOpenAdsStaticCtrl { btCclose = houseClose, imgBg = houseImg, btAds = houseTap, label = houseLabel });
        house.SetActive(false);

        // components
        root.AddComponent<MainThreadDispatcher>();
        root.AddComponent<AdsProcessCB>();
        root.AddComponent<ImageLoader>();
        var sim = new AdSimulator
        {
            Card = cardUi.Card,
            CardTitle = cardUi.Title,
            CardBody = cardUi.Product,
            CardTimer = cardUi.Timer,
            CloseButton = cardUi.Close,
            CardArt = cardUi.Art,
            Banner = bannerUi.Banner,
            BannerText = bannerUi.Name,
            CardUi = cardUi,
            BannerUi = bannerUi,
        };
        root.AddComponent(sim);
        // This only constructs the AdsHelper. It is added further down, after SDKManager, and that
        // order has to be kept when components are inserted here.
        BuildAdapters(root, sim, out var ads);
        root.AddComponent(new SDKManager { PopupShowFirstAds = wait, popupMyOpenAds = houseCtrl });
        root.AddComponent<SdkOpenAdsRunner>();
        root.AddComponent<GameHelper>();
        root.AddComponent(ads);
        world.CreateNode("MyAdsHelperBridge", root).AddComponent<MyAdsHelperBridge>();
        root.AddComponent<DesktopNativeLayer>();
        root.AddComponent<FIRhelper>();
        root.AddComponent<AdjustHelper>();
        root.AddComponent<AnalyticCommonParam>();
        root.AddComponent<Myapi.ApiManager>();
        // The templates go in through the initializer because AdmixHelper.Awake builds its first
        // one-face board from Ads1Face; if that were still null, the pool would start empty.
        world.CreateNode("AdmixHelper", root).AddComponent(new AdmixHelper
        {
            Ads1Face = AdBoards.OneFace(),
            Ads3Face = AdBoards.ThreeFace(),
            textureDefault = AdBoards.DefaultPicture(),
        });
        // Attached only now, when the overlay is complete and its popups are already inactive, so
        // no half-built part of it joins the scene.
        canvasNode.SetParent(root, false);
        PluginBridge.Cue = cues.Show;
        return root;
    }

    /// <summary>The ad networks: the simulated platforms behind the plugin factories, the bridges, and one
    /// adapter per registry slot, handed to the orchestrator (which is added after the SDK manager).</summary>
    private static void BuildAdapters(Node root, AdSimulator sim, out AdsHelper ads)
    {
        var s = Game.GameSettings.Current;
        var max = sim.Max;
        // Ids shorter than 10 characters, including an empty setting, are not registered as
        // app-open units: 9 characters are skipped, 10 are added.
        if (s.AdsMaxSplashId.Length >= 10) max.AppOpenUnits.Add(s.AdsMaxSplashId);
        // Both factories are set before the bridges and adapters exist, so a client requested
        // while those wake is already a simulated one. The listener decides the network label: a
        // low listener gives "admoblow", another gives "admob".
        PluginBridge.CreateAdsAdmobMy = (activity, listener) =>
            new SimAdmobClient(sim, listener, AdsAdmobMyAndroid.IsLowListener(listener) ? "admoblow" : "admob");
        PluginBridge.CreateMyAdsOpen = (activity, listener) => new SimMyAdsOpenClient(sim, listener);

        // The root must already belong to a world, which holds because Build makes it with
        // world.CreateNode.
        var world = root.World!;
        world.CreateNode("AdsAdmobMyBridge", root).AddComponent<AdsAdmobMyBridge>();
        world.CreateNode("AdsAdmobMyLowBridge", root).AddComponent<AdsAdmobMyLowBridge>();
        world.CreateNode("MyAdsOpenBridge", root).AddComponent<MyAdsOpenBridge>();

        var holder = world.CreateNode("Adapters", root);
        // Gives each adapter a node of its own under the holder and returns it with its concrete
        // type, so it can be assigned to the matching AdsHelper field without a cast.
        T add<T>(string name, T a) where T : AdsBase { world.CreateNode(name, holder).AddComponent(a); return a; }

        // This adapter and AdsAdmobMy both carry adsType 0, so the number alone does not tell the
        // two apart.
        var admob = add("AdsAdmob", new AdsAdmob { adsType = 0 });
        var admobMy = add("AdsAdmobMy", new AdsAdmobMy
        {
            adsType = 0,
            android_bn_id = s.AdsAdmobBannerId,
            android_full_id = s.AdsAdmobFullId,
            android_gift_id = s.AdsAdmobGiftId,
            android_splash_id = s.AdsAdmobSplashId,
        });
        var admobLow = add("AdsAdmobMyLow", new AdsAdmobMyLow
        {
            adsType = 10,
            android_bn_id = s.AdsAdmobLowBannerId,
            android_full_id = s.AdsAdmobLowFullId,
            android_gift_id = s.AdsAdmobLowGiftId,
        });
        var fb = add("AdsFB", new AdsFB { adsType = 1 });
        var video = add("AdsVideoNet", new AdsVideoNet { adsType = 2 });
        var iron = add("AdsIron", new AdsIron { adsType = 3 });
        // The sdk is the same object whose AppOpenUnits list was filled above, so the adapter and
        // the registered splash unit share one instance.
        var maxAdapter = add("AdsMax", new AdsMax
        {
            adsType = 6,
            sdk = max,
            android_app_id = s.AdsMaxSdkKey,
            android_bn_id = s.AdsMaxBannerId,
            android_full_id = s.AdsMaxFullId,
            android_gift_id = s.AdsMaxGiftId,
            android_splash_id = s.AdsMaxSplashId,
        });
        var mopub = add("AdsMoPub", new AdsMoPub { adsType = 7 });

        ads = new AdsHelper
        {
            Sim = sim,
            adsAdmob = admob,
            adsAdmobMy = admobMy,
            adsAdmobLower = admobLow,
            adsFb = fb,
            adsVideoNet = video,
            adsIron = iron,
            adsApplovinMax = maxAdapter,
            adsMopb = mopub,
        };
    }
}

/// <summary>A small toast for what the device would do (vibrate, review sheet); drawn only in the debug overlay.</summary>
public sealed class DeviceCues : Component
{
    public Text? Label;
    public Image? Back;
    /// <summary>
    /// Moment, in unscaled time, from which Update may hide the cue.
    /// </summary>
    private float _until;

    /// <summary>
    /// The label and its backing are created enabled, so without this an empty dark strip would
    /// show before the first cue.
    /// </summary>
    public override void Start() => Hide();

    public void Show(string text)
    {
        // Both settings must be on. They are read at each call, so switching one off blocks new
        // cues but leaves a visible one to run out.
        if (!Game.GameSettings.Current.DebugOverlay || !Game.GameSettings.Current.ShowDeviceCues || Label == null) return;
        Label.text = text;
        Label.Enabled = true;
        if (Back != null) Back.Enabled = true;
        // A cue stays for 1.2 seconds, and a new one replaces the text and restarts the time:
        // shown at 10.0 and again at 10.5, it hides at 11.7. Unscaled time keeps this independent
        // of the game's time scale.
        _until = Time.unscaledTime + 1.2f;
    }

    private void Hide()
    {
        if (Label != null) Label.Enabled = false;
        if (Back != null) Back.Enabled = false;
    }

    public override void Update()
    {
        // The label's Enabled flag doubles as the "cue is showing" state, so a hidden cue costs no
        // further work.
        if (Label != null && Label.Enabled && Time.unscaledTime >= _until) Hide();
    }
}
